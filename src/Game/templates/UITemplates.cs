/*
 * Assembles the whole interface tree in code, using UIKit for the single pieces. Register hands
 * Build to the engine's template registry, and Build makes an inactive root and calls one F_
 * method per panel. Each of those methods creates the panel's nodes, adds its panel component and
 * writes the child objects straight into that component's fields, so a new field has to be filled
 * here as well. Siblings made later are drawn in front, which makes the order of calls part of the
 * layout. The one thing kept between builds is the list of panels from other areas, and it is read
 * again on each Build.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>
/// The "UIManager" template: one root canvas with every panel below it, drawn back to front in this order:
/// HUD, status tips, panels added by other areas (cooking), dialogue, main menu, pause, game end, debug, mask.
/// Other areas add their panels with <see cref="F_添加面板"/> before the template is first built; the builder
/// gets the root's transform and returns the panel's object, which must carry its UIPanelBase component.
/// </summary>
public static partial class UITemplates
{
    /// <summary>
    /// Static, so entries outlive a single Build. The order of the list is the order in which these
    /// panels are created and drawn.
    /// </summary>
    public static readonly List<(string 名字, Func<Transform, SceneObject> 构建)> _List_外部面板 = new();

    /// <summary>Adds a panel builder (once per name) to the root of the "UIManager" template.</summary>
    public static void F_添加面板(string 名字, Func<Transform, SceneObject> 构建)
    {
        // A null builder is ignored, and an entry already held under that name stays.
        if (构建 == null) return;
        // Removing before adding moves a repeated name to the end: adding A, B and then A again
        // leaves B, A, so A is now drawn over B.
        _List_外部面板.RemoveAll(p => p.名字 == 名字);
        _List_外部面板.Add((名字, 构建));
    }

    public static void Register(Engine e) => e.Templates.Register(UIManager._模板路径, Build);

    static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Anchor points as fractions of the parent, with y pointing up. Offsets from a top anchor
    /// therefore need a negative y to move inward: TL with V(130, -130) is 130 right of and 130
    /// below the top left corner.
    /// </summary>
    static readonly Vector2 C = V(0.5f, 0.5f), TL = V(0, 1), TR = V(1, 1), BL = V(0, 0), BR = V(1, 0), TC = V(0.5f, 1), BC = V(0.5f, 0);

    public static SceneObject Build()
    {
        var root = new SceneObject("UIManager");
        // Switched off before the first component is added and returned that way, so the panels
        // are wired up under an inactive root. Whoever uses the template has to activate it.
        root.SetActive(false);
        root.AddComponent<RectBox>().Stretch();
        root.AddComponent<Canvas>().SortOrder = 100;
        root.AddComponent<CanvasGroup>();
        var t = root.Transform;

        F_HUD(t);
        F_状态提示(t);
        foreach (var (名字, 构建) in _List_外部面板)
        {
            // Each outside builder runs in its own try, so one that throws is logged by name and
            // the remaining panels are still built.
            try
            {
                var o = 构建(t);
                // A builder may return an object it parented elsewhere or not at all, and it is
                // moved under the root here. A null result adds nothing.
                if (o != null && o.Transform.Parent != t) o.Transform.SetParent(t, false);
            }
            catch (Exception ex) { Log.Exception(ex, "界面面板 " + 名字); }
        }
        F_对话(t);
        F_主菜单(t);
        F_暂停(t);
        F_游戏结算(t);
        F_柳丁(t);
        F_遮罩(t);

        // These two go on last, when the panels already exist below the root.
        root.AddComponent<UI导航>();
        root.AddComponent<UIManager>();
        return root;
    }

    /// <summary>
    /// A panel is a bare node stretched over its parent. It has no image of its own, so it blocks
    /// pointers only where a child is a ray target.
    /// </summary>
    static SceneObject F_面板(string name, Transform parent) => UIKit.F_铺满(name, parent);

    // ---- HUD ----------------------------------------------------------------------------

    static void F_能量条(SceneObject host, string fill, bool trail, float scale, out UIImage solid, out UIImage virt)
    {
        // The layers are siblings inside the frame, made back to front: well, trail, solid. The
        // hex colours show only when a sprite is missing, because F_图片 uses white once it finds
        // one.
        var frame = UIKit.F_图片("框", host.Transform, "ui_bar_frame", UIKit._墨色, C, Vector2.Zero, V(448, 38));
        UIKit.F_图片("底", frame.Transform, "ui_bar_back", Color.FromHex("#2a1d14"), C, Vector2.Zero, V(420, 20));
        // Stays null for bars without a trail, so callers may use it only when they passed trail
        // as true.
        virt = null;
        if (trail)
        {
            // Made before the solid fill and of the same size, so it shows only where its fill
            // reaches further than the solid one.
            virt = UIKit.F_图片("虚", frame.Transform, "ui_bar_trail", Color.FromHex("#f0e6d2"), C, Vector2.Zero, V(420, 20));
            virt.FillMethod = FillMethod.Horizontal;
        }
        solid = UIKit.F_图片("实", frame.Transform, fill, Color.FromHex("#c0392b"), C, Vector2.Zero, V(420, 20));
        solid.FillMethod = FillMethod.Horizontal;
        // Scaling the host resizes the frame, the fills and a label added later together: at 1.15
        // the 448 wide bar appears 515.2 wide.
        host.Transform.LocalScale = V(scale, scale);
    }

    static void F_HUD(Transform root)
    {
        var o = F_面板("UI_InGame", root);
        var hud = o.AddComponent<UI_InGame>();
        var t = o.Transform;

        // Portrait and bars, top left.
        hud._Img_头像 = UIKit.F_图片("头像", t, "portrait_form_瘦", UIKit._纸色, TL, V(130, -130), V(168, 168));
        hud._Img_头像.PreserveAspect = true;
        // Created after the portrait at the same centre, so the larger frame is drawn over the
        // picture's edge.
        UIKit.F_图片("头像框", t, "ui_portrait_frame", UIKit._墨色, TL, V(130, -130), V(200, 200));

        string[] names = { "生命", "怒气", "气力", "饱食度" };
        // Runs parallel to the names array by index. The last entry differs on purpose of lookup:
        // the bar is named 饱食度 but its sprite and its label use 饱食.
        string[] fills = { "ui_bar_fill_生命", "ui_bar_fill_怒气", "ui_bar_fill_气力", "ui_bar_fill_饱食" };
        for (int i = 0; i < 4; i++)
        {
            float scale = i == 0 ? 1.15f : 0.95f;
            // The first bar is larger and gets extra room below it: the centres fall at -70, -140,
            // -180 and -220.
            float y = i == 0 ? -70 : -70 - 30 - 40 * i;
            // The node is placed by its centre and shrinks or grows around it, so half the scaled
            // width is added to keep the left ends in line at x 260. That gives 517.6 for scale
            // 1.15 and 472.8 for 0.95.
            var bar = UIKit.F_节点("能量条_" + names[i], t, TL, V(260 + 224 * scale, y), V(448, 38));
            F_能量条(bar, fills[i], i == 0, scale, out var solid, out var virt);
            var label = UIKit.F_文字("名", bar.Transform, names[i] == "饱食度" ? "饱食" : names[i], 26, UIKit._纸色, V(0, 0.5f), V(62, 1), V(90, 34), outline: true);
            label.RaycastTarget = false;
            if (i == 0)
            {
                // Only the first bar was built with a trail, so only it gets the component that
                // takes both images.
                var hp = bar.AddComponent<ItemUI_生命值_Player>();
                hp._Img_实 = solid; hp._虚 = virt;
                hud._能量条_Player生命 = hp;
            }
            else
            {
                var b = bar.AddComponent<ItemUI_能量条>();
                b._Img_实 = solid;
                // The index picks the field, so reordering the names array means changing this
                // chain too.
                if (i == 1) hud._能量条_怒气 = b; else if (i == 2) hud._能量条_气力 = b; else hud._能量条_饱食度 = b;
            }
        }

        // The selected dish and its uses, under the portrait.
        var dish = UIKit.F_图片("食物框", t, "ui_icon_菜肴框", UIKit._暗色, TL, V(95, -310), V(118, 118));
        // A null sprite gives no error line in F_精灵, and the white fallback becomes the image's
        // colour, ready for a dish sprite set later.
        hud._Img_食物 = UIKit.F_图片("食物", dish.Transform, null, new Color(1, 1, 1, 1), C, Vector2.Zero, V(88, 88));
        hud._Img_食物.PreserveAspect = true;
        var badge = UIKit.F_图片("次数", dish.Transform, "ui_icon_次数", Color.FromHex("#8a2b1f"), V(1, 0), V(-6, 8), V(46, 46));
        hud._Text_食物数量 = UIKit.F_文字("数量", badge.Transform, "0", 26, UIKit._纸色, C, V(0, 2), V(46, 46), outline: true);
        hud._GO_食物数量底 = badge.Owner;
        badge.Owner.SetActive(false);
        UIKit.F_文字("按键", dish.Transform, "R", 22, UIKit._金色, V(0, 0), V(10, 10), V(30, 30), outline: true);
        hud._Img_食物.Owner.SetActive(false);
        // The number starts inactive inside a badge that is inactive too, so both have to be
        // switched on before the count can be seen.
        hud._Text_食物数量.Owner.SetActive(false);

        // Pause, top right.
        hud._Btn_暂停 = UIKit.F_图标按钮("暂停", t, "ui_icon_pause", TR, V(-70, -70), V(78, 78));

        // Widget parents and templates (templates stay inactive; spawners copy them).
        hud._RectBasePos_ItemUI_BossHP = UIKit.F_节点("BossHP", t, BC, V(0, 110), V(1000, 100)).GetComponent<RectBox>();
        // A full-screen holder, unlike the fixed box for the boss bar, so the enemy bars placed in
        // it can sit anywhere on the screen.
        hud._RectBasePos_ItemUI_EnemyHP = UIKit.F_铺满("EnemyHP", t).GetComponent<RectBox>();
        hud._RectBasePos_Tips = UIKit.F_铺满("Tips", t).GetComponent<RectBox>();
        var templates = UIKit.F_铺满("模板", t);
        // The holder is switched off, not the three templates inside it. They are hidden through
        // their parent, and their own active flags stay as created.
        templates.SetActive(false);
        hud._ItemUI_EnemyHP_模板 = F_敌人血条(templates.Transform);
        hud._ItemUI_BossHP_模板 = F_Boss血条(templates.Transform);
        hud._ItemUI_交互_模板 = F_交互提示(templates.Transform);

        // Phone controls.
        var phone = UIKit.F_铺满("手机UI", t);
        hud._GO_手机UI = phone;
        // Nested inside the phone node, so the sticks and buttons can be hidden by themselves or
        // together with the whole phone interface.
        var buttons = UIKit.F_铺满("玩家按钮", phone.Transform);
        hud._GO_玩家按钮 = buttons;
        var bt = buttons.Transform;
        // Both sticks are built and handed over. Nothing in this method chooses between them.
        hud._固定遥感 = F_摇杆("固定遥感", bt, StickMode.Fixed);
        hud._自由遥感 = F_摇杆("自由遥感", bt, StickMode.Floating);
        // Offsets count from the bottom right corner to the button's centre: this one, 170 wide at
        // x -190, covers 105 to 275 units from the right edge.
        hud._Btn_J = F_按键(bt, "J", V(-190, 190), 170);
        hud._Btn_K = F_按键(bt, "K", V(-380, 130), 140);
        hud._Btn_L = F_按键(bt, "L", V(-150, 390), 140);
        hud._Btn_R = F_按键(bt, "R", V(-360, 330), 120);
    }

    static MyButton F_按键(Transform parent, string key, Vector2 pos, float size)
    {
        var img = UIKit.F_图片("Btn_" + key, parent, "ui_btn_" + key, Color.FromHex("#6b3a1f"), BR, pos, V(size, size), raycast: true);
        // The letter is drawn only when the key's sprite is missing, since the flat square would
        // otherwise not say which key it is.
        if (img.Sprite == null) UIKit.F_文字("键", img.Transform, key, 48, UIKit._纸色, C, Vector2.Zero, V(size, size));
        var b = img.Owner.AddComponent<MyButton>();
        b._Img = img;
        return b;
    }

    static TouchStick F_摇杆(string name, Transform parent, StickMode mode)
    {
        // The fixed stick sits bottom left; the floating one takes touches anywhere on the left of the screen.
        var area = mode == StickMode.Fixed
            ? UIKit.F_节点(name, parent, BL, V(240, 240), V(300, 300))
            : UIKit.F_节点(name, parent, BL, V(0, 0), BL, Vector2.Zero, V(900, 700));
        // Fully transparent but still a ray target: this is what makes the whole area, not just
        // the visible disc, receive touches.
        var hit = area.AddComponent<UIImage>();
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = true;
        // Both modes rest at the same spot. The fixed area is centred on (240, 240) with the disc
        // in its middle, while the floating area starts in the screen corner and the disc is
        // offset by (240, 240) within it.
        var bg = UIKit.F_图片("底", area.Transform, "ui_stick_base", new Color(0, 0, 0, 0.35f), mode == StickMode.Fixed ? C : V(0, 0), mode == StickMode.Fixed ? Vector2.Zero : V(240, 240), V(254, 254));
        // A child of the disc, so it moves along when the disc is moved.
        var handle = UIKit.F_图片("柄", bg.Transform, "ui_stick_handle", new Color(1, 1, 1, 0.6f), C, Vector2.Zero, V(114, 114));
        var stick = area.AddComponent<TouchStick>();
        stick.Mode = mode;
        stick.Radius = 110;
        stick.Background = bg.GetComponent<RectBox>();
        stick.Handle = handle.GetComponent<RectBox>();
        return stick;
    }

    /// <summary>
    /// Shared by the enemy and boss bars. The well is smaller than the frame to leave a rim: 146 by
    /// 24 around 134 by 12 leaves 6 on each side. The component sits on the frame object, not on
    /// the parent passed in.
    /// </summary>
    static ItemUI_生命值 F_带虚血条(Transform parent, string frameSprite, Vector2 frameSize, Vector2 wellSize, string fill)
    {
        var frame = UIKit.F_图片("框", parent, frameSprite, UIKit._墨色, C, Vector2.Zero, frameSize);
        UIKit.F_图片("底", frame.Transform, "ui_bar_back", Color.FromHex("#2a1d14"), C, Vector2.Zero, wellSize);
        var virt = UIKit.F_图片("虚", frame.Transform, "ui_bar_trail", Color.FromHex("#f0e6d2"), C, Vector2.Zero, wellSize);
        virt.FillMethod = FillMethod.Horizontal;
        var solid = UIKit.F_图片("实", frame.Transform, fill, Color.FromHex("#c0392b"), C, Vector2.Zero, wellSize);
        solid.FillMethod = FillMethod.Horizontal;
        var bar = frame.Owner.AddComponent<ItemUI_生命值>();
        bar._Img_实 = solid; bar._虚 = virt;
        return bar;
    }

    static ItemUI_EnemyHP F_敌人血条(Transform parent)
    {
        var o = UIKit.F_节点("ItemUI_EnemyHP", parent, C, Vector2.Zero, V(146, 24));
        var w = o.AddComponent<ItemUI_EnemyHP>();
        w._生命条 = F_带虚血条(o.Transform, "ui_bar_small_frame", V(146, 24), V(134, 12), "ui_bar_fill_敌人");
        return w;
    }

    static ItemUI_BossHP F_Boss血条(Transform parent)
    {
        var o = UIKit.F_节点("ItemUI_BossHP", parent, C, Vector2.Zero, V(966, 62));
        var w = o.AddComponent<ItemUI_BossHP>();
        w._生命条 = F_带虚血条(o.Transform, "ui_bossbar_frame", V(966, 62), V(900, 26), "ui_bar_fill_敌人");
        // Starts empty and hangs 26 above the widget's top edge, outside the bar's own box.
        w._名字 = UIKit.F_文字("名字", o.Transform, "", 34, UIKit._纸色, TC, V(0, 26), V(600, 44), outline: true, font: TextMetrics.TitleFont);
        return w;
    }

    static ItemUI_交互 F_交互提示(Transform parent)
    {
        var o = UIKit.F_节点("ItemUI_交互", parent, C, Vector2.Zero, V(126, 126));
        var w = o.AddComponent<ItemUI_交互>();
        var btn = UIKit.F_图标按钮("按钮", o.Transform, "ui_btn_交互", C, Vector2.Zero, V(100, 100));
        w._Btn_交互 = btn;
        // Hangs below the widget: with its centre 34 under the bottom edge and a height of 56, it
        // runs from 6 to 62 below it.
        var tip = UIKit.F_九宫格(UIKit.F_节点("提示", o.Transform, BC, V(0, -34), V(260, 56)), "ui_tooltip", 16, UIKit._暗色);
        w._Text = UIKit.F_文字("Text", tip.Transform, "", 30, UIKit._墨色, C, V(0, 2), V(250, 50));
        // Only a caption. No key is bound here.
        UIKit.F_文字("键", o.Transform, "E", 24, UIKit._金色, V(1, 1), V(-12, -12), V(30, 30), outline: true);
        return w;
    }

    // ---- status tips --------------------------------------------------------------------

    static void F_状态提示(Transform root)
    {
        var o = F_面板("UI_状态提示", root);
        var p = o.AddComponent<UI_状态提示>();
        var overlayNode = UIKit.F_铺满("残血呼吸", o.Transform);
        UIKit.F_图片(overlayNode, "ui_overlay_低血量", new Color(0.6f, 0, 0, 0.35f));
        p._CG_残血呼吸 = overlayNode.AddComponent<CanvasGroup>();
        // Hidden through alpha while the object stays active. The overlay image is no ray target,
        // so covering the screen does not block clicks.
        p._CG_残血呼吸.Alpha = 0;
        // Anchored to the screen's bottom left with its pivot at bottom centre, so the position
        // set on it is where the middle of the bubble's lower edge goes, measured from that
        // corner.
        var bubble = UIKit.F_九宫格(UIKit.F_节点("Tips", o.Transform, BL, BL, BC, Vector2.Zero, V(360, 80)), "ui_tooltip", 16, UIKit._暗色);
        p._Rect_Tips = bubble.GetComponent<RectBox>();
        p._Text_Tips = UIKit.F_文字("Text", bubble.Transform, "", 30, UIKit._纸色, C, V(0, 4), V(340, 70), outline: true);
        p._Text_Tips_固定 = UIKit.F_文字("固定提示", o.Transform, "", 40, UIKit._金色, TC, V(0, -230), V(1400, 60), outline: true);
        p._Text_Tips_固定.Alpha = 0;
    }

    // ---- dialogue -----------------------------------------------------------------------

    static void F_对话(Transform root)
    {
        var o = F_面板("UI_对话", root);
        var p = o.AddComponent<UI_对话>();
        p._打字间隔 = 0.05f;
        var shade = UIKit.F_图片("暗", o.Transform, null, new Color(0, 0, 0, 0.35f), BC, V(0, 200), V(1920, 400));
        // This replaces the colour given as fallback above, so the shade's alpha is 0.3.
        shade.Color = new Color(0, 0, 0, 0.3f);
        // A solid backing so the world and the HUD do not show through the translucent frame.
        UIKit.F_图片("底", o.Transform, null, new Color(0.08f, 0.06f, 0.05f, 0.88f), BC, V(110, 170), V(1420, 230));
        var box = UIKit.F_九宫格(UIKit.F_节点("对话框", o.Transform, BC, V(110, 170), V(1460, 270)), "ui_dialog_box", 48, UIKit._暗色, raycast: true);
        var frame = UIKit.F_图片("头像框", o.Transform, "ui_portrait_frame", UIKit._墨色, BC, V(-700, 200), V(250, 250));
        // Despite the field's name, this is the speaker's portrait, not the box behind the text.
        p._Img_对话框 = UIKit.F_图片("头像", o.Transform, null, UIKit._暗色, BC, V(-700, 200), V(210, 210));
        p._Img_对话框.PreserveAspect = true;
        // The frame was created before the portrait, so it is moved to the end here to be drawn
        // over it. The name plate is created afterwards and therefore still covers the frame.
        frame.Transform.SetAsLastSibling();
        var plate = UIKit.F_九宫格(UIKit.F_节点("名牌", o.Transform, BC, V(-420, 322), V(300, 64)), "ui_name_plate", 26, UIKit._墨色);
        p._Text_说话的人Name = UIKit.F_文字("名字", plate.Transform, "", 34, UIKit._金色, C, V(0, 3), V(290, 60), outline: true);
        p._Text_对话文本 = UIKit.F_文字("文本", box.Transform, "", 40, UIKit._纸色, TL, V(0, 0), V(0, 0), TextAlign.TopLeft);
        // Replaces the zero size given above with a stretch over the box. The text area is 120
        // narrower and 90 lower than the 1460 by 270 box, so 1340 by 180, and sits 6 below centre.
        p._Text_对话文本.GetComponent<RectBox>().Set(BL, TR, C, V(0, -6), V(-120, -90));
        p._Text_对话文本.LineSpacing = 1.25f;
        var more = UIKit.F_文字("继续", box.Transform, "▼", 30, UIKit._金色, BR, V(-50, 40), V(40, 40));
        p._GO_继续提示 = more.Owner;
    }

    // ---- menus --------------------------------------------------------------------------

    static void F_主菜单(Transform root)
    {
        var o = F_面板("UI_MainMenu", root);
        var p = o.AddComponent<UI_MainMenu>();
        var t = o.Transform;
        var bg = UIKit.F_铺满("背景", t);
        // A ray target, so pointers do not pass through the menu to panels drawn behind it.
        UIKit.F_图片(bg, "menu_bg", Color.FromHex("#3b2a1e"), raycast: true);
        UIKit.F_图片("暗角", t, null, new Color(0, 0, 0, 0.25f), C, Vector2.Zero, V(1920, 1080));
        var title = UIKit.F_文字("标题", t, "赵大闯关记", 150, UIKit._金色, TC, V(0, -250), V(1400, 190), font: TextMetrics.TitleFont, outline: true);
        title.OutlineWidth = 5; title.Shadow = true; title.ShadowOffset = V(6, 6);
        UIKit.F_文字("副标题", t, "Trova", 56, UIKit._纸色, TC, V(0, -380), V(600, 70), font: TextMetrics.TitleFont, outline: true);

        // Centre of the first button. The others follow in steps of 125, at -165, -290 and -415,
        // which leaves 15 between buttons 110 high.
        float y = -40;
        p._Btn_开始游戏 = UIKit.F_按钮("开始游戏", t, "开始游戏", C, V(0, y), V(400, 110));
        p._Btn_重新开始 = UIKit.F_按钮("重新开始", t, "重新开始", C, V(0, y - 125), V(400, 110));
        p._Btn_游戏设置 = UIKit.F_按钮("游戏设置", t, "游戏设置", C, V(0, y - 250), V(400, 110));
        p._Btn_退出游戏 = UIKit.F_按钮("退出游戏", t, "退出游戏", C, V(0, y - 375), V(400, 110));

        // Each word serves as node name, caption and the ending of the icon's sprite name, so
        // changing one also changes which sprite is looked up.
        string[] trio = { "点赞", "投币", "收藏" };
        var btns = new UIButton[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -330, -215 and -100 from the right edge, leaving 21 between
            // icons 94 wide.
            var b = UIKit.F_图标按钮(trio[i], t, "ui_icon_" + trio[i], BR, V(-330 + 115 * i, 110), V(94, 94));
            var img = b.GetComponent<UIImage>();
            img.Tint = new Color(0.55f, 0.55f, 0.55f, 1);
            // The same icon again over the greyed one. At fill 0 only the grey shows, and raising
            // the fill uncovers the bright copy in a circular sweep. No field receives this image
            // here.
            var fill = UIKit.F_图片("填充", b.Transform, "ui_icon_" + trio[i], UIKit._金色, C, Vector2.Zero, V(94, 94));
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = 0;
            UIKit.F_文字("字", b.Transform, trio[i], 22, UIKit._纸色, BC, V(0, -18), V(100, 30), outline: true);
            btns[i] = b;
        }
        p._Btn_点赞 = btns[0]; p._Btn_投币 = btns[1]; p._Btn_收藏 = btns[2];
        var thanks = UIKit.F_文字("三连成功", t, "感谢三连！", 34, UIKit._金色, BR, V(-215, 200), V(360, 50), outline: true);
        p._CG_三连成功文本提示 = thanks.Owner.AddComponent<CanvasGroup>();
        UIKit.F_文字("提示", t, "方向键 / W S 选择    回车 / 空格 确认", 24, UIKit._纸色, BL, V(330, 40), V(620, 36), outline: true);
    }

    static void F_暂停(Transform root)
    {
        var o = F_面板("UI_Pause", root);
        var p = o.AddComponent<UI_Pause>();
        // The dimming sheet is a ray target, so clicks beside the window do not reach the panels
        // behind it.
        UIKit.F_图片(UIKit.F_铺满("暗", o.Transform), null, new Color(0, 0, 0, 0.55f), raycast: true).Color = new Color(0, 0, 0, 0.55f);
        var body = UIKit.F_九宫格(UIKit.F_节点("面板", o.Transform, C, Vector2.Zero, V(760, 720)), "ui_panel", 40, Color.FromHex("#e9d9b4"), raycast: true);
        p._RTsf_暂停 = body.GetComponent<RectBox>();
        var b = body.Transform;
        p._Text_标题 = UIKit.F_文字("标题", b, "暂停", 64, UIKit._墨色, TC, V(0, -80), V(600, 80), font: TextMetrics.TitleFont);
        UIKit.F_文字("音乐", b, "音乐", 36, UIKit._墨色, TL, V(130, -200), V(140, 50));
        p._Slider_音乐 = UIKit.F_滑条("Slider_音乐", b, TL, V(440, -200), V(406, 32));
        UIKit.F_文字("音效", b, "音效", 36, UIKit._墨色, TL, V(130, -290), V(140, 50));
        p._Slider_音效 = UIKit.F_滑条("Slider_音效", b, TL, V(440, -290), V(406, 32));
        p._Btn_继续游戏 = UIKit.F_按钮("继续游戏", b, "继续游戏", TC, V(0, -430), V(380, 105));
        p._Btn_返回主页 = UIKit.F_按钮("返回主页", b, "返回主页", TC, V(0, -560), V(380, 105));
        // Has the same place and size as the 继续游戏 button and is drawn over it, so only one of the
        // two can usefully be active at a time.
        p._Btn_关闭 = UIKit.F_按钮("关闭", b, "关闭", TC, V(0, -430), V(380, 105));
        UIKit.F_文字("提示", b, "Esc 返回", 24, UIKit._墨色, BC, V(0, 40), V(300, 34));
    }

    static void F_游戏结算(Transform root)
    {
        var o = F_面板("UI_游戏结算", root);
        var p = o.AddComponent<UI_游戏结算>();
        UIKit.F_图片(UIKit.F_铺满("暗", o.Transform), null, new Color(0, 0, 0, 0.6f), raycast: true).Color = new Color(0, 0, 0, 0.6f);
        var body = UIKit.F_九宫格(UIKit.F_节点("面板", o.Transform, C, Vector2.Zero, V(900, 640)), "ui_panel", 40, Color.FromHex("#e9d9b4"), raycast: true);
        p._RTsf_游戏结算 = body.GetComponent<RectBox>();
        var b = body.Transform;
        UIKit.F_文字("标题", b, "大功告成", 80, UIKit._墨色, TC, V(0, -100), V(800, 100), font: TextMetrics.TitleFont);
        var msg = UIKit.F_文字("正文", b, "奶龙已被降服，赵大一路闯关，终得太平。", 36, UIKit._墨色, TC, V(0, -220), V(760, 110));
        // Lets a message wider than its 760 box run on to another line within the 110 of height.
        msg.Wrap = true;
        p._Btn_继续游戏 = UIKit.F_按钮("继续游戏", b, "继续游戏", TC, V(0, -380), V(380, 105));
        p._Btn_重新游玩 = UIKit.F_按钮("重新游玩", b, "重新游玩", TC, V(0, -505), V(380, 105));
    }

    static void F_柳丁(Transform root)
    {
        var o = F_面板("UI_柳丁", root);
        var p = o.AddComponent<UI_柳丁>();
        // The border scale of 0.6 draws the frame's corners at 19.2 at most instead of 32. The
        // panel is 260 wide and centred at x 150, so it starts 20 from the left edge.
        var body = UIKit.F_九宫格(UIKit.F_节点("面板", o.Transform, V(0, 0.5f), V(150, -96), V(260, 704)), "ui_panel_dark", 32, UIKit._暗色, 0.6f, raycast: true);
        var b = body.Transform;
        UIKit.F_文字("标题", b, "调试", 28, UIKit._金色, TC, V(0, -34), V(240, 40));
        // The position in this array decides which field gets the button below, so labels and
        // assignments must be changed together.
        string[] labels = { "饱食 -20", "饱食 +20", "生命 减半", "生命 +33%", "原地上香", "爆装备", "怒气 满", "Boss生命减半" };
        var btns = new UIButton[labels.Length];
        // The eighth button is centred at -604 and ends at -635, while the frame rate text starts
        // at about -657. A ninth at -676 would run into that text, so the panel has to grow first.
        for (int i = 0; i < labels.Length; i++) btns[i] = UIKit.F_按钮("Btn_" + i, b, labels[i], TC, V(0, -100 - 72 * i), V(210, 62), 26);
        p._Btn_饱食度减 = btns[0]; p._Btn_饱食度加 = btns[1]; p._Btn_生命值减 = btns[2];
        p._Btn_生命值加 = btns[3]; p._Btn_原地上香 = btns[4]; p._Btn_爆装备 = btns[5]; p._Btn_怒气满 = btns[6];
        p._Btn_Boss生命减半 = btns[7];
        var fps = UIKit.F_文字("帧率", b, "FPS:--", 24, UIKit._纸色, BC, V(0, 30), V(220, 34));
        fps.Owner.AddComponent<UI_帧率>()._Text_帧率 = fps;
    }

    static void F_遮罩(Transform root)
    {
        var o = F_面板("UI_LoadingMask", root);
        var p = o.AddComponent<UI_LoadingMask>();
        var circle = UIKit.F_铺满("圆形遮罩", o.Transform);
        var img = circle.AddComponent<UIImage>();
        img.Color = UIKit._墨色;
        // Two separate covers are built: this image with a circular mask, and the plain band
        // below, which starts inactive.
        img.CircleMask = true;
        img.RaycastTarget = true;
        img.SetFloat(UIImage.RadiusProperty, 1);
        img.SetFloat(UIImage.OutlineProperty, 1);
        p._Img_SDF_圆形遮罩 = img;
        var rect = UIKit.F_铺满("矩形遮罩", o.Transform);
        p._Rect_矩形锚点 = rect.GetComponent<RectBox>();
        var fill = rect.AddComponent<UIImage>();
        fill.Color = Color.Black;
        fill.RaycastTarget = true;
        // Ragged ink edges just outside both sides of the band.
        var right = UIKit.F_图片("边_右", rect.Transform, "ui_wipe_edge", UIKit._墨色, V(1, 0.5f), V(130, 0), V(261, 1082));
        // Overrides the placement made above. The edge is tied to the band's right side and full
        // height, so it follows when the band is resized, and it overlaps the band by 3 to leave
        // no gap.
        right.GetComponent<RectBox>().Set(V(1, 0), V(1, 1), V(0, 0.5f), V(-3, 0), V(261, 2));
        // F_图片 leaves a found sprite white, so black is set here to match the band.
        right.Color = Color.Black;
        var left = UIKit.F_图片("边_左", rect.Transform, "ui_wipe_edge", UIKit._墨色, V(0, 0.5f), V(-130, 0), V(261, 1082));
        left.GetComponent<RectBox>().Set(V(0, 0), V(0, 1), V(0, 0.5f), V(3, 0), V(261, 2));
        // Mirrors the edge around its pivot on its left side, so from x 3 it extends outward to
        // -258 instead of into the band.
        left.Transform.LocalScale = V(-1, 1);
        left.Color = Color.Black;
        rect.SetActive(false);
    }
}
