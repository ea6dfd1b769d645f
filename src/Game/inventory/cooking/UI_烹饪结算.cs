/*
 * Holds the two panels that open over the cooking screen, the cook result and the recipe book,
 * plus the scaling feedback for buttons. UI_烹饪 opens the result from the timing game's success
 * callback and the book from its own button, and it ignores keys while either reports itself
 * visible. Both panels poll their own CookingKeys and close on confirm or back. The result borrows
 * its ingredient line from the book's static F_材料文字. Tweens use real time because the cooking
 * screen holds TimeScale at 0.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The result of a successful cook: the dish's picture, "你烹饪出了…" and its recipe.</summary>
public partial class UI_烹饪结算 : UIPanelBase
{
    public const string _常量_神秘炖菜文案 = "神秘炖菜配方是KFC的最高机密，绝不能泄露给任何人，尤其是M老板！";

    public UIImage _Img_菜肴图片;
    public UIText _Text_你烹饪出了;
    public UIText _Text_配方;
    public UIButton _Btn_关闭;
    bool _已接线;
    readonly CookingKeys _按键 = new();

    protected override void OnFirstFrame() => F_接线();

    void F_接线()
    {
        // F_显示烹饪结算 may come before the first frame, so both call this and the flag keeps the
        // handler single.
        if (_已接线) return;
        _已接线 = true;
        _Btn_关闭.OnClick += () => base.F_隐藏();
    }

    public void F_显示烹饪结算(int 菜肴ID)
    {
        F_接线();
        var dish = DataManager.Instance._SOData_菜肴?.F_Try通过ID获得菜肴(菜肴ID, out var d) == true ? d : null;
        if (dish == null)
        {
            Log.Warning($"未找到ID为【{菜肴ID}】的菜肴数据");
            // An unknown id leaves the panel as it was; the caller has already counted the dish.
            return;
        }
        _Img_菜肴图片.Sprite = dish.F_Get图片();
        _Text_你烹饪出了.Text = "你烹饪出了" + dish._菜肴名字;
        // The mystery stew shows a fixed line in place of its ingredients, just as the book leaves
        // it out.
        if (菜肴ID == SOData_菜肴._常量_神秘炖菜ID)
        {
            AudioManager.Instance.F_Play_SFX_QTE成功但烹饪出神秘炖菜时();
            _Text_配方.Text = _常量_神秘炖菜文案;
        }
        else
        {
            AudioManager.Instance.F_Play_SFX_QTE成功且烹饪出开封菜时();
            _Text_配方.Text = UI_烹饪菜谱.F_材料文字(dish);
        }
        base.F_显示();
        Owner.Transform.SetAsLastSibling();
        // the dish pops in
        var t = _Img_菜肴图片.Transform;
        // Ends a pop still running from the previous result, which would otherwise fight over the
        // scale.
        Tweens.KillTarget(t);
        t.LocalScale = new Vector2(0.4f, 0.4f);
        Tweens.Scale(t, 1f, 0.35f).SetEase(Ease.OutBack).SetRealTime().SetTarget(t);
    }

    protected override void OnFrame()
    {
        _按键.F_更新();
        if (_m可见性 && (_按键._确认 || _按键._返回)) base.F_隐藏();
    }
}

/// <summary>The recipe book: every recipe but the mystery stew, one line each.</summary>
public partial class UI_烹饪菜谱 : UIPanelBase
{
    public UIButton _Btn_关闭;
    public UIText _Text_菜谱;
    public Transform _Tsf_菜谱;
    Tween _CurrTween;
    bool _已初始化;
    readonly CookingKeys _按键 = new();

    protected override void OnFirstFrame() => F_初始化();

    void F_初始化()
    {
        if (_已初始化) return;
        _已初始化 = true;
        _Btn_关闭.OnClick += F_隐藏;
        // The closed pose, so the first opening has something to fade and turn from. The flag
        // keeps a later OnFirstFrame from putting an already open book back into it.
        _CG.Alpha = 0;
        _Tsf_菜谱.LocalRotation = -90;
        // Built once; later changes to the dish table do not reach the page.
        _Text_菜谱.Text = F_菜谱文字();
    }

    /// <summary>"name=a+b" per dish of the table, in table order, without the mystery stew.</summary>
    public static string F_菜谱文字()
    {
        var table = DataManager.Instance._SOData_菜肴;
        if (table == null) return "";
        var lines = new List<string>();
        foreach (var d in table._Dict_菜肴.Values)
        {
            if (d == null || d._菜肴ID == SOData_菜肴._常量_神秘炖菜ID) continue;
            lines.Add(d._菜肴名字 + "=" + F_材料文字(d));
        }
        return string.Join("\n", lines);
    }

    /// <summary>The item names of a dish's ingredients in list order, joined with "+".</summary>
    public static string F_材料文字(DataInfo_菜肴 dish)
    {
        var items = DataManager.Instance._SOData_物品;
        // An id without item data is printed as its number: ids 3 and 7 with only 3 known give the
        // name of 3, then "+7". Repeated ingredients are repeated in the text.
        return string.Join("+", dish._List_合成材料ID.Select(id =>
            items != null && items.F_Try通过ID获得物品(id, out var it) ? it._物品名字 : id.ToString()));
    }

    public override void F_显示() => F_翻动(true);

    public override void F_隐藏() => F_翻动(false);

    /// <summary>Opens the book over the others (fading in, turning upright) or closes it (out, a quarter back).</summary>
    void F_翻动(bool 打开)
    {
        F_初始化();
        AudioManager.Instance.F_Play_SFX_打开秘籍和关闭秘籍时音效();
        // No start values are set below, so reversing halfway carries on from the current fade and
        // angle.
        if (_CurrTween != null && _CurrTween.IsActive) _CurrTween.Kill();
        _CG.Interactable = 打开;
        _CG.BlocksRaycasts = 打开;
        // Input and visibility switch at once, not when the tween ends: a closing book that is
        // still fading takes no clicks and already counts as closed for UI_烹饪.
        _可见性 = 打开;
        if (打开) Owner.Transform.SetAsLastSibling();
        var s = Tweens.Sequence().SetRealTime().SetEase(Ease.Linear);
        s.Append(Tweens.Fade(_CG, 打开 ? 1f : 0f, 0.2f).SetRealTime());
        // Join runs the turn alongside the fade, so the whole move takes 0.2 s, not 0.4.
        s.Join(Tweens.Rotate(_Tsf_菜谱, 打开 ? 0f : -90f, 0.2f).SetRealTime());
        _CurrTween = s;
    }

    protected override void OnFrame()
    {
        _按键.F_更新();
        if (_m可见性 && (_按键._返回 || _按键._确认)) F_隐藏();
    }
}

/// <summary>Button feedback: a small swell on hover and a press dip.</summary>
public partial class UI烹饪_Button : Component, IPointerEnter, IPointerExit, IPointerDown, IPointerUp
{
    /// <summary>
    /// Optional: without an animator only the scaling plays.
    /// </summary>
    public Animator _Ani;

    void F_缩放(float to, float d)
    {
        // Enter, press and release can follow within one tween; stopping the old one leaves a
        // single owner of the scale. Targets are absolute, so interrupted moves do not add up.
        Tweens.KillTarget(Transform);
        Tweens.Scale(Transform, to, d).SetEase(Ease.OutQuad).SetRealTime().SetTarget(Transform);
    }

    public void OnPointerEnter(PointerData e) { _Ani?.Play("选中", 0); F_缩放(1.06f, 0.1f); }
    public void OnPointerExit(PointerData e) => F_缩放(1f, 0.1f);
    public void OnPointerDown(PointerData e) { _Ani?.Play("点击", 0); F_缩放(0.94f, 0.06f); }
    /// <summary>
    /// Release goes to 1, not the hover size, even with the pointer still over the button; the
    /// swell returns on the next enter.
    /// </summary>
    public void OnPointerUp(PointerData e) => F_缩放(1f, 0.1f);
}
