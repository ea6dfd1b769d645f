using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Keyboard and pad: a focus cursor over cells, pot and buttons; confirm puts one unit in the pot (or presses),
// X picks a stack up and puts it down elsewhere (a swap), Esc puts a held stack back or closes.
public partial class UI_烹饪
{
    readonly CookingKeys _按键 = new();
    RectBox _焦点;
    UI烹饪_物品网格 _键盘拿起;
    bool _上层刚关闭;

    public RectBox _当前焦点 => _焦点;
    public UI烹饪_物品网格 _拿起的格子 => _键盘拿起;

    IEnumerable<RectBox> F_焦点节点()
    {
        foreach (var c in _UI烹饪_物品背包._格子列表) if (c.Owner.ActiveInHierarchy) yield return c.GetComponent<RectBox>();
        yield return _RTsf_锅;
        foreach (var b in new[] { _Btn_取回材料, _Btn_烹饪, _Btn_整理背包, _Btn_菜谱, _Btn_关闭 })
            if (b.Ok() && b.Owner.ActiveInHierarchy) yield return b.GetComponent<RectBox>();
        foreach (var c in _UI烹饪_菜肴背包._格子列表) if (c.Owner.ActiveInHierarchy) yield return c.GetComponent<RectBox>();
    }

    void F_重置焦点()
    {
        F_松开();
        _焦点 = _UI烹饪_物品背包._格子列表.FirstOrDefault()?.GetComponent<RectBox>() ?? _RTsf_锅;
        if (_RTsf_焦点框.Ok()) _RTsf_焦点框.Owner.SetActive(false);
    }

    /// <summary>Moves the focus one step; true when it moved.</summary>
    public bool F_移动焦点(NavDirection dir)
    {
        var nodes = F_焦点节点().ToList();
        if (!_焦点.Ok() || !nodes.Contains(_焦点)) { _焦点 = nodes.FirstOrDefault(); F_画焦点(true); return _焦点 != null; }
        var next = CookingKeys.F_最近(nodes, _焦点, dir, n => n.CanvasRect.Center);
        if (next == null) { F_画焦点(false); return false; }
        _焦点 = next;
        F_画焦点(false);
        return true;
    }

    void F_画焦点(bool 立即)
    {
        if (!_RTsf_焦点框.Ok() || !_焦点.Ok()) return;
        _RTsf_焦点框.Owner.SetActive(true);
        _RTsf_焦点框.Transform.SetAsLastSibling();
        var size = _焦点.Size + new Vector2(16, 16);
        var to = _焦点.CanvasRect.Center;
        Tweens.KillTarget(_RTsf_焦点框);
        if (立即) { _RTsf_焦点框.SizeDelta = size; _RTsf_焦点框.CanvasPosition = to; return; }
        var box = _RTsf_焦点框;
        Tweens.To(() => box.CanvasPosition, v => box.CanvasPosition = v, to, 0.1f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(box);
        Tweens.To(() => box.SizeDelta, v => box.SizeDelta = v, size, 0.1f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(box);
    }

    /// <summary>Confirm on the focused element.</summary>
    public void F_确认()
    {
        if (!_焦点.Ok()) return;
        var cell = _焦点.GetComponent<UI烹饪_物品网格>();
        if (cell != null)
        {
            if (_键盘拿起 != null) { F_放下(cell); return; }
            if (!F_放入一份(cell)) F_抖动(_RTsf_锅);
            return;
        }
        if (_焦点 == _RTsf_锅)
        {
            if (_键盘拿起 != null) { F_放下到锅(); return; }
            F_烹饪();
            return;
        }
        var dish = _焦点.GetComponent<UI烹饪_菜肴网格>();
        if (dish != null) { if (!dish.F_选中()) F_抖动(_焦点); return; }
        _焦点.GetComponent<UIButton>()?.Click();
    }

    /// <summary>X / pad west: pick the focused stack up, or put the held one down on the focused cell or the pot.</summary>
    public void F_拿起或放下()
    {
        if (!_焦点.Ok()) return;
        var cell = _焦点.GetComponent<UI烹饪_物品网格>();
        if (_键盘拿起 == null)
        {
            var d = cell?.F_Get_Data_背包中物品();
            if (d == null || d._是否为空) { F_抖动(_焦点); return; }
            _键盘拿起 = cell;
            F_显示_拖动物品预览(cell._Img_框.Color, cell._Img_物品图片);
            return;
        }
        if (cell != null) F_放下(cell);
        else if (_焦点 == _RTsf_锅) F_放下到锅();
        else F_抖动(_焦点);
    }

    void F_放下(UI烹饪_物品网格 target)
    {
        var from = _键盘拿起;
        _键盘拿起 = null;
        if (target == from) { F_隐藏_拖动物品预览(false); return; }
        F_交换格子(from, target);
        F_隐藏_拖动物品预览(true);
    }

    void F_放下到锅()
    {
        var from = _键盘拿起;
        _键盘拿起 = null;
        bool ok = F_放入一份(from);
        F_隐藏_拖动物品预览(ok);
    }

    /// <summary>Drops a held stack back where it came from.</summary>
    void F_松开()
    {
        if (_键盘拿起 == null) return;
        _键盘拿起 = null;
        F_隐藏_拖动物品预览(false);
    }

    static void F_抖动(RectBox box)
    {
        if (!box.Ok()) return;
        Tweens.KillTarget(box.Transform, true);
        Tweens.Shake(box.Transform, 0.25f, new Vector2(8, 0), 20, 0, true, true).SetRealTime().SetTarget(box.Transform);
    }

    /// <summary>True while a panel drawn over this one (timing game, result, recipe book) takes the keys.</summary>
    static bool F_上层面板打开()
    {
        var ui = UIManager.Instance;
        return ui.F_GetUIPanel<UI_QTE>()?._可见性 == true || ui.F_GetUIPanel<UI_烹饪结算>()?._可见性 == true
               || ui.F_GetUIPanel<UI_烹饪菜谱>()?._可见性 == true;
    }

    protected override void OnFrame()
    {
        _按键.F_更新();
        // a key that closed a panel above this frame or last must not act here too
        bool above = F_上层面板打开();
        bool skip = above || _上层刚关闭;
        _上层刚关闭 = above;
        if (!_m可见性 || skip) return;
        var dir = _按键._方向;
        if (dir != null) { F_移动焦点(dir.Value); return; }
        if (_按键._确认) { F_画焦点(false); F_确认(); }
        else if (_按键._拿起) { F_画焦点(false); F_拿起或放下(); }
        else if (_按键._返回)
        {
            if (_键盘拿起 != null) F_松开();
            else F_关闭();
        }
    }
}
