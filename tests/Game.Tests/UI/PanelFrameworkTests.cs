/*
 * Checks the rules the panels share: how UIManager collects them from its template, reports
 * missing or duplicate types, reveals the root, hides panels and places widgets over world points.
 * The template is built while UIWorld is constructed, so a test that changes the panel list must
 * do it before creating the world. The list of added panels is static, so tests that depend on it
 * run inside WithoutOtherAreas. The last class compares the vertices actually painted for a
 * stretched white sprite.
 */
using System.Numerics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.UI;

public class PanelFrameworkTests
{
    /// <summary>Runs with no panels of other areas added (the list is process-wide), then puts them back.</summary>
    static void WithoutOtherAreas(Action body)
    {
        // ToList makes a copy; a plain reference would be emptied by the Clear that follows,
        // leaving nothing to restore.
        var saved = UITemplates._List_外部面板.ToList();
        UITemplates._List_外部面板.Clear();
        try { body(); }
        finally
        {
            // Cleared again because the body may have added panels of its own. Being in finally,
            // the restore also happens when an assertion fails.
            UITemplates._List_外部面板.Clear();
            UITemplates._List_外部面板.AddRange(saved);
        }
    }

    [Fact]
    public void Template_registers_its_panels_and_reports_only_the_cooking_ones_missing() => WithoutOtherAreas(() =>
    {
        using var w = new UIWorld();
        // The full-width comma ends the type name. Without it, UI_烹饪 would also match the messages
        // for UI_烹饪结算 and UI_烹饪菜谱.
        foreach (var missing in new[] { "UI_烹饪", "UI_QTE", "UI_烹饪结算", "UI_烹饪菜谱" })
            Assert.True(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: " + missing + "，"), missing);
        Assert.False(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: UI_MainMenu"));
        Assert.NotNull(w.Panel<UI_InGame>());
        Assert.NotNull(w.Panel<UI_LoadingMask>());
        var ex = Assert.Throws<InvalidOperationException>(() => w.M.F_GetUIPanel<UI_烹饪>());
        Assert.Equal("没有找到类型为 Trova.Game.UI_烹饪 的UIPanelBase", ex.Message);
        // Nothing can be seen or clicked before the manager reveals the interface.
        var root = w.M.GetComponent<CanvasGroup>();
        Assert.Equal(0, root.Alpha);
        Assert.False(root.Interactable);
        w.M.F_Init();
        Assert.Equal(1, root.Alpha);
        Assert.True(root.BlocksRaycasts);
    });

    [Fact]
    public void Panels_added_by_other_areas_join_the_template_root() => WithoutOtherAreas(() =>
    {
        // Must come before the world is created, whose constructor registers and builds the
        // template. The string is the panel's type name, and the builder attaches its object to
        // the root it receives.
        UITemplates.F_添加面板("UI_烹饪", root =>
        {
            var o = new SceneObject("UI_烹饪", root);
            o.AddComponent<RectBox>().Stretch();
            o.AddComponent<UI_烹饪>();
            return o;
        });
        using var w = new UIWorld();
        Assert.False(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: UI_烹饪，"));
        Assert.True(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: UI_QTE，"));
        var cooking = w.Panel<UI_烹饪>();
        Assert.Same(w.M.Transform, cooking.Transform.Parent);
        // Drawn above the HUD and below the menus and the mask.
        Assert.True(cooking.Transform.SiblingIndex > w.Panel<UI_InGame>().Transform.SiblingIndex);
        Assert.True(cooking.Transform.SiblingIndex < w.Panel<UI_MainMenu>().Transform.SiblingIndex);
    });

    [Fact]
    public void Duplicate_panel_keeps_the_first_and_deactivates_the_second()
    {
        // With build false no manager exists yet and M stays null, which leaves time to register a
        // smaller template under the same name. Panel<T> cannot be used here, so the test works
        // through its own m.
        using var w = new UIWorld(build: false);
        w.Engine.Templates.Register("UIManager", () =>
        {
            var root = new SceneObject("UIManager");
            // The root stays inactive during assembly, and UIManager is added last, when both
            // dialogue panels are already its children.
            root.SetActive(false);
            root.AddComponent<RectBox>().Stretch();
            root.AddComponent<Canvas>();
            new SceneObject("对话A", root.Transform).AddComponent<UI_对话>();
            var b = new SceneObject("对话B", root.Transform);
            b.SetActive(false);
            b.AddComponent<UI_对话>();
            root.AddComponent<UIManager>();
            return root;
        });
        var m = UIManager.Instance;
        Assert.True(w.Sink.Has(LogLevel.Warning, "重复UIPanel类型: UI_对话，将保留第一个实例: 对话A"));
        Assert.Equal("对话A", m.F_GetUIPanel<UI_对话>().Owner.Name);
        Assert.False(m.Transform.Find("对话B").Owner.ActiveSelf);
        Assert.True(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: UI_MainMenu，请确保在UIManager的子物体中添加该类型的UIPanel组件。"));
        Assert.False(w.Sink.Has(LogLevel.Error, "缺少必要的UIPanel类型: UI_对话"));
    }

    /// <summary>
    /// Both ways of hiding must end in the same state; the 0.3 s wait gives the gradual one time to
    /// finish.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hide_all_leaves_only_the_debug_panel_when_it_is_switched_on(bool direct)
    {
        using var w = new UIWorld();
        w.Step();
        // Set after construction, because the UIWorld constructor clears it; Dispose clears it
        // again for later tests.
        Launcher._开启柳丁 = true;
        w.Panel<UI_InGame>().F_显示();
        w.Panel<UI_对话>().F_显示();
        if (direct) w.M.F_直接隐藏所有面板(); else w.M.F_隐藏所有面板();
        w.Seconds(0.3f);
        var shown = w.M._所有面板.Where(p => p._可见性).Select(p => p.GetType().Name).ToList();
        Assert.Equal(new[] { "UI_柳丁" }, shown);
        Assert.Equal(1, w.Panel<UI_柳丁>()._CG.Alpha);
        Assert.Equal(0, w.Panel<UI_InGame>()._CG.Alpha);
    }

    [Fact]
    public void Panel_init_activates_its_object_and_leaves_it_hidden()
    {
        using var w = new UIWorld();
        var p = w.Panel<UI_游戏结算>();
        // Switched off first to show that an active object and a visible panel are separate
        // things: F_Init turns the object on, yet the panel stays hidden and lets clicks pass.
        p.Owner.SetActive(false);
        p.F_Init();
        Assert.True(p.Owner.ActiveSelf);
        Assert.False(p._可见性);
        Assert.False(p._CG.BlocksRaycasts);
    }

    [Fact]
    public void World_widget_sits_over_its_world_point_after_the_frame()
    {
        using var w = new UIWorld();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        w.Step();
        var hud = w.Panel<UI_InGame>();
        var bar = hud.F_Get_ItemUI_EnemyHP();
        Assert.True(bar._可见性);
        // F_SetPos places the bar at once, with no step. World (0, 0) lies under the new camera's
        // centre, which is (960, 540) on a 1920 by 1080 canvas.
        bar.F_SetPos(new Vector2(0, 0));
        var px = bar.GetComponent<RectBox>().CanvasPosition;
        Assert.Equal(960, px.X, 1);
        Assert.Equal(540, px.Y, 1);

        var target = new SceneObject("目标");
        target.Transform.Position = new Vector2(4, 2);
        var tip = SceneObject.Instantiate(hud._ItemUI_交互_模板.Owner, hud._RectBasePos_Tips.Transform);
        var text = tip.AddComponent<ItemUI_文本>();
        tip.SetActive(true);
        text.F_Init();
        // Following a target is different: the position is read after the next frame, and it must
        // agree with the camera's own conversion.
        text.F_SetTarget(target.Transform);
        w.Step();
        var expect = cam.WorldToCanvas(new Vector2(4, 2));
        Assert.Equal(expect.X, text.GetComponent<RectBox>().CanvasPosition.X, 1);
        Assert.Equal(expect.Y, text.GetComponent<RectBox>().CanvasPosition.Y, 1);
    }

    [Fact]
    public void State_dump_lists_the_shown_panels()
    {
        using var w = new UIWorld();
        w.Step();
        w.Panel<UI_MainMenu>().F_显示();
        var dump = w.Engine.Service<StateDump>();
        Assert.Contains("panels", dump.Keys);
        var text = dump.Build(1);
        Assert.Contains("UI_MainMenu", text);
        // The pause panel exists in the template but was not shown, so the dump must leave it out.
        Assert.DoesNotContain("UI_Pause", text);
    }
}

public class WhitePieceTests
{
    /// <summary>
    /// Adds a temporary full-screen image as the root's last child, paints the whole canvas and
    /// returns the texture and a copy of the vertices from the last triangle command. The image is
    /// destroyed before returning, so a second call does not paint over the first one's shade. A
    /// null sprite gives the flat shade used as the reference.
    /// </summary>
    static (Texture tex, Vertex[] verts) PaintStretched(UIWorld w, Sprite sprite)
    {
        var o = new SceneObject("shade", w.M.Owner.Transform);
        o.AddComponent<RectBox>().Stretch();
        var img = o.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = new Color(0.04f, 0.03f, 0.02f, 0.6f);
        var list = new DrawList();
        UICanvas.Of(w.Engine).Paint(list);
        w.Engine.DestroyNow(o);
        var cmd = list.Commands.Last(c => c.Kind == DrawKind.Triangles);   // drawn last, over the hidden panels
        return (cmd.Texture, list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount).ToArray());
    }

    /// <summary>
    /// The names select two separate lookups, UIKit.F_精灵 and CookingSkin.F_图; both must return a
    /// white piece that paints like no sprite at all.
    /// </summary>
    public static TheoryData<string> Resolvers => new() { "kit", "cooking" };

    /// The sheet's copy of the white piece has a clear rim; stretched to the screen it left every edge unshaded.
    [Theory]
    [MemberData(nameof(Resolvers))]
    public void The_white_piece_stretched_to_the_screen_draws_exactly_as_a_flat_shade(string resolver)
    {
        using var w = new UIWorld();
        w.M.F_Init();
        w.Step();
        Assert.True(Sprites.Of(w.Engine).TryFind(UIKit.白图, out _));   // the sheet has one, with its rim
        var white = resolver == "kit" ? UIKit.F_精灵(UIKit.白图) : CookingSkin.F_图(UIKit.白图);
        Assert.NotNull(white);
        var (flatTex, flat) = PaintStretched(w, null);
        var (tex, drawn) = PaintStretched(w, white);
        Assert.Same(flatTex, tex);
        Assert.Equal(flat, drawn);
    }
}
