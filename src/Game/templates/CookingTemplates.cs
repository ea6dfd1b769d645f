/*
 * Builds the widget trees of the four cooking panels and registers one builder per panel name.
 * Each panel builder starts from a shared dimmed root, adds the panel's own component to it,
 * stores in that component's fields the widgets it needs, and returns the root object. Positions
 * are offsets from the parent's centre with y pointing up, and siblings draw in creation order, so
 * moving a line can change what covers what. Widgets with no sprite or text here are blanks to be
 * filled through those fields.
 */
using System.Numerics;
using Trova.Platform;
using static Trova.Game.CookingSkin;

namespace Trova.Game;

/// <summary>The cooking panels, built below the "UIManager" root: the pot screen, the timing game, the result, the book.</summary>
public static partial class CookingTemplates
{
    /// <summary>Adds the four panels to the "UIManager" template; call before the template is first built.
    /// Safe to call again for every new engine: the template keeps one builder per name.</summary>
    public static void Register(Engine e)
    {
        UITemplates.F_添加面板("UI_烹饪", F_构建_烹饪);
        UITemplates.F_添加面板("UI_QTE", F_构建_QTE);
        UITemplates.F_添加面板("UI_烹饪结算", F_构建_烹饪结算);
        UITemplates.F_添加面板("UI_烹饪菜谱", F_构建_烹饪菜谱);
    }

    /// <summary>
    /// Stretches a root over the parent and puts the mask in as its first child, so whatever a
    /// builder adds afterwards draws above it. The dim argument is the mask's opacity: 0.62 for the
    /// pot screen, 0.45 for the timing game, which leaves more of the world visible.
    /// </summary>
    static RectBox F_面板根(string name, Transform parent, float dim)
    {
        var root = F_铺满(name, parent);
        root.Owner.AddComponent<CanvasGroup>();
        var mask = F_铺满("遮罩", root.Transform).Owner.AddComponent<UIImage>();
        mask.Sprite = F_图(UIKit.白图);
        mask.Color = new Color(0.04f, 0.03f, 0.02f, dim); // also keeps clicks off the world below
        return root;
    }

    /// <summary>
    /// Makes a button with an empty label and a picture inset by 13 units on each side: size 84
    /// gives a 58 unit icon, 72 gives 46. The size must stay above 26, or the icon has no area
    /// left.
    /// </summary>
    static UIButton F_图标按钮(string name, Transform parent, string icon, Vector2 pos, float size)
    {
        var b = F_按钮(name, parent, "", pos, new Vector2(size, size));
        F_图片("图标", b.Transform, icon, Vector2.Zero, new Vector2(size - 26, size - 26)).PreserveAspect = true;
        return b;
    }

    // ---- the pot screen ---------------------------------------------------------------------

    public static SceneObject F_构建_烹饪(Transform parent)
    {
        var root = F_面板根("UI_烹饪", parent, 0.62f);
        var t = root.Transform;
        var p = root.Owner.AddComponent<UI_烹饪>();
        F_九宫格("底板", t, "ui_panel", new Vector2(0, -10), new Vector2(1720, 900));
        F_文字("标题", t, "烹饪", new Vector2(0, 395), new Vector2(600, 90), 64, font: TextMetrics.TitleFont, color: _Co_金);
        p._Btn_关闭 = F_图标按钮("关闭", t, "ui_icon_close", new Vector2(800, 390), 84);

        // backpack
        F_墨字("背包标题", t, "背包", new Vector2(-560, 330), new Vector2(400, 60), 42);
        F_九宫格("背包底", t, "ui_panel_dark", new Vector2(-560, 40), new Vector2(650, 490));
        var bagObj = F_矩形("UI烹饪_物品背包", t, new Vector2(-560, 40), new Vector2(600, 450));
        var bag = bagObj.Owner.AddComponent<UI烹饪_物品背包>();
        bag._Tsf_物品网格列表位置 = F_矩形("格子", bagObj.Transform, Vector2.Zero, new Vector2(600, 450)).Transform;
        // The template cell hangs on the backpack object, beside the grid holder and not inside
        // it, so the holder starts with no children.
        bag._模板格子 = F_物品格子(bagObj.Transform);
        p._UI烹饪_物品背包 = bag;
        p._Btn_整理背包 = F_按钮("整理背包", t, "整理", new Vector2(-560, -300), new Vector2(260, 80), "ui_icon_sort");

        // the pot: four places over its mouth
        var pot = F_矩形("锅", t, new Vector2(0, 60), new Vector2(400, 400));
        // The tag is read from the panel class's constant, so code that looks for the pot by that
        // constant keeps matching if its text changes.
        pot.Owner.Tag = UI_烹饪._常量_锅标签;
        var potImg = pot.Owner.AddComponent<UIImage>();
        potImg.Sprite = F_图("ui_cooking_pot");
        potImg.PreserveAspect = true;
        p._RTsf_锅 = pot;
        // Centres lie 106 apart and mirror around the pot's middle, so the 104 wide frames keep a
        // gap of 2. Height 200 is half of the pot's 400, which puts them on its top edge.
        var places = new[] { new Vector2(-159, 200), new Vector2(-53, 200), new Vector2(53, 200), new Vector2(159, 200) };
        // Each pass appends one entry to both lists, so the same index means the same place in
        // either, counted from left to right. Keep the two additions paired.
        foreach (var at in places)
        {
            F_图片("位置框", pot.Transform, "ui_slot", at, new Vector2(104, 104), new Color(1, 1, 1, 0.35f));
            var place = F_图片("食材位置", pot.Transform, null, at, new Vector2(84, 84));
            place.PreserveAspect = true;
            place.Alpha = 0;
            p._List_食材位置.Add(place);
            // A second picture lies exactly over the place and is its child, so it follows the
            // place unless moved itself. Both start fully transparent because neither has a sprite
            // yet.
            var fly = F_图片("复位", place.Transform, null, Vector2.Zero, new Vector2(84, 84));
            fly.PreserveAspect = true;
            fly.Alpha = 0;
            p._List_食材位置_用于复位.Add(fly);
        }
        F_墨字("锅提示", t, "把食材拖进锅里", new Vector2(0, -190), new Vector2(500, 50), 32);
        p._Btn_烹饪 = F_按钮("烹饪", t, "烹饪", new Vector2(-140, -300), new Vector2(250, 80));
        p._Btn_取回材料 = F_按钮("取回材料", t, "取回", new Vector2(140, -300), new Vector2(250, 80));

        // dishes
        F_墨字("菜肴标题", t, "菜肴", new Vector2(560, 330), new Vector2(400, 60), 42);
        F_九宫格("菜肴底", t, "ui_panel_dark", new Vector2(560, 140), new Vector2(580, 300));
        var dishObj = F_矩形("UI烹饪_菜肴背包", t, new Vector2(560, 140), new Vector2(512, 256));
        var dish = dishObj.Owner.AddComponent<UI烹饪_菜肴背包>();
        dish._Tsf_菜肴网格列表位置 = F_矩形("格子", dishObj.Transform, Vector2.Zero, new Vector2(512, 256)).Transform;
        dish._模板格子 = F_菜肴格子(dishObj.Transform);
        // beneath the cells: the chosen dish sits in a gold glow
        var sel = F_图片("选择框", dishObj.Transform, "ui_slot_selected", Vector2.Zero, new Vector2(140, 140), _Co_金);
        // The glow is created after the grid holder and the template cell, so without the move to
        // index 0 it would draw over the dishes.
        sel.Transform.SiblingIndex = 0;
        dish._RTsf_选择框 = sel.GetComponent<RectBox>();
        sel.Owner.SetActive(false);
        p._UI烹饪_菜肴背包 = dish;
        F_墨字("食用提示", t, "选中一道做好的菜，按 R 食用", new Vector2(560, -60), new Vector2(560, 90), 32);
        p._Btn_菜谱 = F_按钮("菜谱", t, "菜谱", new Vector2(560, -300), new Vector2(260, 80), "ui_icon_recipe");

        F_墨字("操作提示", t, "拖动或 Enter 放入一份 · 方向键移动 · X 拿起/放下 · Esc 关闭",
            new Vector2(0, -415), new Vector2(1500, 44), 28);

        // drag preview and focus cursor sit over everything
        var prev = F_矩形("拖动预览", t, Vector2.Zero, new Vector2(120, 120));
        p._Tsf_拖动预览 = prev.Transform;
        p._Img_拖动预览BG框 = F_图片("框", prev.Transform, "ui_slot", Vector2.Zero, new Vector2(120, 120));
        p._Img_拖动预览Img = F_图片("图", prev.Transform, null, Vector2.Zero, new Vector2(86, 86));
        p._Img_拖动预览Img.PreserveAspect = true;
        // Hidden until a drag needs it. The focus frame is created next, so it draws above the
        // preview when both are shown.
        prev.Owner.SetActive(false);
        p._RTsf_焦点框 = F_描边框("焦点框", t, new Vector2(150, 150), 6, _Co_金);
        p._RTsf_焦点框.Owner.SetActive(false);
        return root.Owner;
    }

    /// <summary>A cell's slot frame and its content: the picture, the name below it and the count at its corner.</summary>
    static void F_格子内容<TData>(烹饪格子<TData> cell, Vector2 图片位置, Vector2 图片大小, Vector2 名字位置, Vector2 名字大小,
        float 名字字号, Vector2 数量位置, Vector2 数量大小, float 数量字号) where TData : class
    {
        // The frame sits on the cell's own object while picture, name and count go under the
        // content child. Switching the content off therefore leaves an empty slot still drawn.
        cell._Img_框 = cell.Owner.AddComponent<UIImage>();
        cell._Img_框.Sprite = F_图("ui_slot");
        var content = F_铺满("内容", cell.Transform);
        cell._GO_内容 = content.Owner;
        cell._Img_物品图片 = F_图片("图片", content.Transform, null, 图片位置, 图片大小);
        cell._Img_物品图片.PreserveAspect = true;
        cell._Text_名字 = F_文字("名字", content.Transform, "", 名字位置, 名字大小, 名字字号);
        cell._Text_数量 = F_文字("数量", content.Transform, "", 数量位置, 数量大小, 数量字号, TextAlign.MiddleRight);
    }

    /// <summary>
    /// Builds the backpack's model cell, left inactive so that it is not drawn itself. The side
    /// length comes from the cell class, but the offsets and picture size are plain numbers tuned
    /// to it, so a change to that constant calls for adjusting them too.
    /// </summary>
    static UI烹饪_物品网格 F_物品格子(Transform parent)
    {
        float s = UI烹饪_物品网格._常量_格子大小;
        var r = F_矩形("模板_物品格子", parent, Vector2.Zero, new Vector2(s, s));
        r.Owner.Tag = UI烹饪_物品网格._常量_标签;
        var cell = r.Owner.AddComponent<UI烹饪_物品网格>();
        F_格子内容(cell, new Vector2(0, 10), new Vector2(84, 84), new Vector2(0, -47), new Vector2(s - 6, 32), 25,
            new Vector2(16, 45), new Vector2(s / 2, 36), 31);
        r.Owner.SetActive(false);
        return cell;
    }

    static UI烹饪_菜肴网格 F_菜肴格子(Transform parent)
    {
        float s = UI烹饪_菜肴网格._常量_格子大小;
        var r = F_矩形("模板_菜肴格子", parent, Vector2.Zero, new Vector2(s, s));
        var cell = r.Owner.AddComponent<UI烹饪_菜肴网格>();
        F_格子内容(cell, new Vector2(0, 8), new Vector2(80, 72), new Vector2(0, -41), new Vector2(s - 4, 30), 22,
            new Vector2(14, 40), new Vector2(s / 2, 32), 28);
        // The lock is parented to the content, so it disappears with it when the cell is emptied.
        // The field keeps the object, not the image, so the lock can be switched as a whole.
        cell._GO_锁 = F_图片("锁", cell._GO_内容.Transform, "ui_icon_lock", new Vector2(0, 4), new Vector2(36, 36), new Color(1, 1, 1, 0.8f)).Owner;
        r.Owner.SetActive(false);
        return cell;
    }

    // ---- the timing game --------------------------------------------------------------------

    public const int _常量_判定点数量 = 4;
    /// <summary>
    /// Shared by the track box, both tracks and the holder of the windows, so a horizontal offset
    /// means the same spot in each of them.
    /// </summary>
    public const float _常量_轨道宽度 = 1400;

    public static SceneObject F_构建_QTE(Transform parent)
    {
        var root = F_面板根("UI_QTE", parent, 0.45f);
        var t = root.Transform;
        var q = root.Owner.AddComponent<UI_QTE>();
        F_九宫格("底板", t, "ui_panel", Vector2.Zero, new Vector2(1600, 440));
        F_文字("标题", t, "掌握火候", new Vector2(0, 168), new Vector2(600, 70), 52, font: TextMetrics.TitleFont, color: _Co_金);
        q._Text_准备提示 = F_墨字("准备", t, "准备！", new Vector2(0, 108), new Vector2(400, 56), 44);
        var box = F_矩形("轨道", t, new Vector2(0, -10), new Vector2(_常量_轨道宽度, 180));
        // Only the second track is built with a pointer, so the first call discards the null it
        // gets back.
        q._Slider_1 = F_轨道("轨道1", box.Transform, new Vector2(0, 45), "ui_bar_fill_气力", false, out _);
        q._Slider_2 = F_轨道("轨道2", box.Transform, new Vector2(0, -45), "ui_bar_fill_怒气", true, out var pointer);
        q._Img_指针 = pointer;
        // the windows sit between the two tracks and cover both
        var points = F_矩形("判定点", box.Transform, new Vector2(0, -45), new Vector2(_常量_轨道宽度, 0));
        q._Tsf_判定点 = points.Transform;
        // The windows are all created at offset zero, stacked on the holder's centre; this builder
        // does not spread them along the track.
        for (int i = 0; i < _常量_判定点数量; i++)
        {
            var pr = F_矩形("判定点_" + i, points.Transform, Vector2.Zero, new Vector2(180, 150));
            var pt = pr.Owner.AddComponent<UI_QTE_判定点>();
            pt._RTsf = pr;
            pt._CG = pr.Owner.AddComponent<CanvasGroup>();
            pt._CG.Alpha = 0;
            // The group setting covers the marker child as well as the window image, so clicks
            // pass through both. The group's zero opacity likewise hides the two together.
            pt._CG.BlocksRaycasts = false;
            pt._Img = pr.Owner.AddComponent<UIImage>();
            pt._Img.Sprite = F_图("ui_qte_zone");
            pt._Img.RaycastTarget = false;
            F_图片("标记", pr.Transform, "ui_qte_point_on", new Vector2(0, 86), new Vector2(34, 34));
        }
        // the pointer draws over the windows
        q._Slider_2.Transform.SetAsLastSibling();
        F_墨字("提示", t, "在光带内按下 空格 / J / Enter / 鼠标 —— 每段一次", new Vector2(0, -160), new Vector2(1400, 44), 32);
        return root.Owner;
    }

    /// <summary>
    /// Builds a slider used purely as a display. The pointer result is null unless a pointer was
    /// asked for, so callers must not use it in the other case.
    /// </summary>
    static UISlider F_轨道(string name, Transform parent, Vector2 pos, string fill, bool 有指针, out UIImage pointer)
    {
        var r = F_九宫格(name, parent, "ui_qte_track", pos, new Vector2(_常量_轨道宽度, 50));
        var slider = r.Owner.AddComponent<UISlider>();
        // Players cannot drag the bar, and with no transition it is not tinted for being disabled.
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        var area = F_铺满("填充区", r.Transform);
        // On a stretched rectangle this is added to the parent's size: 1400 by 50 becomes 1384 by
        // 34, a margin of 8 on every side for both fill and pointer.
        area.SizeDelta = new Vector2(-16, -16);
        var f = F_铺满("填充", area.Transform);
        var fi = f.Owner.AddComponent<UIImage>();
        fi.Sprite = F_图(fill);
        fi.RaycastTarget = false;
        slider.FillRect = f;
        pointer = null;
        if (有指针)
        {
            var h = F_铺满("指针区", area.Transform);
            var handle = F_铺满("指针", h.Transform);
            handle.SizeDelta = new Vector2(40, 44);
            slider.HandleRect = handle;
            pointer = handle.Owner.AddComponent<UIImage>();
            pointer.Sprite = F_图("ui_qte_pointer");
            pointer.PreserveAspect = true;
            pointer.RaycastTarget = false;
        }
        // Set last, once the fill and any handle are assigned, so zero applies to both; change
        // listeners are not called.
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    // ---- result and recipe book -------------------------------------------------------------

    public static SceneObject F_构建_烹饪结算(Transform parent)
    {
        var root = F_面板根("UI_烹饪结算", parent, 0.55f);
        var t = root.Transform;
        var r = root.Owner.AddComponent<UI_烹饪结算>();
        F_九宫格("底板", t, "ui_panel", Vector2.Zero, new Vector2(780, 600));
        F_文字("标题", t, "出锅啦", new Vector2(0, 240), new Vector2(500, 70), 56, font: TextMetrics.TitleFont, color: _Co_金);
        F_图片("菜框", t, "ui_icon_菜肴框", new Vector2(0, 80), new Vector2(230, 230));
        // Created after its frame at the same centre, so the dish draws on top with 30 units of
        // frame showing around it.
        r._Img_菜肴图片 = F_图片("菜肴图片", t, null, new Vector2(0, 80), new Vector2(170, 170));
        r._Img_菜肴图片.PreserveAspect = true;
        r._Text_你烹饪出了 = F_墨字("你烹饪出了", t, "", new Vector2(0, -70), new Vector2(700, 56), 42);
        r._Text_配方 = F_墨字("配方", t, "", new Vector2(0, -145), new Vector2(660, 90), 32);
        r._Btn_关闭 = F_按钮("关闭", t, "收下", new Vector2(0, -240), new Vector2(240, 76));
        return root.Owner;
    }

    public static SceneObject F_构建_烹饪菜谱(Transform parent)
    {
        var root = F_面板根("UI_烹饪菜谱", parent, 0.55f);
        var b = root.Owner.AddComponent<UI_烹饪菜谱>();
        // Title, text and close button are children of the page, not of the root, so moving or
        // scaling the page carries them along while the mask stays put.
        var page = F_九宫格("菜谱页", root.Transform, "ui_panel_dark", Vector2.Zero, new Vector2(860, 720));
        b._Tsf_菜谱 = page.Transform;
        F_文字("标题", page.Transform, "菜谱", new Vector2(0, 300), new Vector2(400, 70), 56, font: TextMetrics.TitleFont, color: _Co_金);
        // The box spans y 240 down to -300 on a page reaching from 360 to -360. The title ends at
        // 265, which leaves 25 units between them; text grows downwards from the top left.
        b._Text_菜谱 = F_文字("菜谱", page.Transform, "", new Vector2(0, -30), new Vector2(740, 540), 32, TextAlign.TopLeft);
        b._Text_菜谱.LineSpacing = 1.35f;
        b._Btn_关闭 = F_图标按钮("关闭", page.Transform, "ui_icon_close", new Vector2(380, 310), 72);
        return root.Owner;
    }
}
