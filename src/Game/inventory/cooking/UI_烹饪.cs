/*
 * Runs the cooking screen. A unit put in the pot leaves its backpack record at once, so the pot's
 * id list is what remembers it until F_取回材料 adds it back or F_烹饪 uses it up. Drags from the item
 * cells and the keyboard half of the class share F_放入一份, F_交换格子 and the preview pair F_显示_拖动物品预览
 * and F_隐藏_拖动物品预览. F_强制重置锅 empties the pot without giving anything back, so F_取回材料 must run first
 * where ingredients are to be kept. F_显示 stops the game clock, so the tweens here run in real
 * time.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The cooking screen: the first backpack slots, the pot, the dish collection. Ingredients go into the pot by
/// drag and drop or by keys; cooking resolves the recipe and hands the dish to the timing game.
/// </summary>
public partial class UI_烹饪 : UIPanelBase
{
    /// <summary>
    /// Tag an item cell's raycast looks for when a drag is released; the pot's object must carry it
    /// for the drop to count.
    /// </summary>
    public const string _常量_锅标签 = "UI烹饪_锅";
    public const int _常量_神秘炖菜ID = SOData_菜肴._常量_神秘炖菜ID;

    public UIButton _Btn_关闭;
    public UIButton _Btn_取回材料;
    public UIButton _Btn_烹饪;
    public UIButton _Btn_整理背包;
    public UIButton _Btn_菜谱;
    public UI烹饪_物品背包 _UI烹饪_物品背包;
    public UI烹饪_菜肴背包 _UI烹饪_菜肴背包;
    public Transform _Tsf_拖动预览;
    public UIImage _Img_拖动预览BG框;
    public UIImage _Img_拖动预览Img;
    /// <summary>
    /// True while the preview follows the pointer or the focus; already false during the fly-back,
    /// though the preview object is still active then.
    /// </summary>
    bool _显示拖动预览;
    /// <summary>
    /// One id per unit, in the order added: entry i is drawn by _List_食材位置[i], and two units of one
    /// item take two entries.
    /// </summary>
    List<int> _List_锅中物品 = new();
    List<UIImage> _List_锅中物品对应物品_Image = new();
    /// <summary>
    /// The length of this list is the pot's capacity.
    /// </summary>
    public List<UIImage> _List_食材位置 = new();
    /// <summary>
    /// Separate pictures for the return flight, so the pot's own slots can go blank at once.
    /// </summary>
    public List<UIImage> _List_食材位置_用于复位 = new();
    /// <summary>
    /// The picture a preview was lifted from and flies back to; while null, hiding is immediate.
    /// </summary>
    Transform _Tsf_上一个拖动物品位置;
    Tween _Tween_归位动画;

    /// <summary>The pot's hit area (its transform is the fly-back origin).</summary>
    public RectBox _RTsf_锅;
    /// <summary>Keyboard and pad focus cursor.</summary>
    public RectBox _RTsf_焦点框;

    bool _已接线;
    Vector2 _Pos_指针;

    public IReadOnlyList<int> _锅中物品 => _List_锅中物品;
    public bool _预览显示中 => _显示拖动预览;
    public Tween _归位动画 => _Tween_归位动画;

    protected override void OnFirstFrame() => StartRoutine(Cor_启动());

    System.Collections.IEnumerator Cor_启动()
    {
        F_接线();
        F_隐藏_拖动物品预览(true);
        yield return null;
        _UI烹饪_物品背包.F_更新UI();
        _UI烹饪_菜肴背包.F_更新UI();
    }

    void F_接线()
    {
        // Startup and both show methods call this; without the guard the handlers would be added
        // again and one click would run them several times.
        if (_已接线) return;
        _已接线 = true;
        _Btn_关闭.OnClick += F_关闭;
        _Btn_取回材料.OnClick += () =>
        {
            F_取回材料(true);
            _UI烹饪_物品背包.F_更新UI();
            AudioManager.Instance.F_Play_SFX_将食材放入锅中时音效();
        };
        _Btn_菜谱.OnClick += () => UIManager.Instance.F_GetUIPanel<UI_烹饪菜谱>()?.F_显示();
        _Btn_烹饪.OnClick += F_烹饪;
        _Btn_整理背包.OnClick += () =>
        {
            My背包Manager.Instance.F_整理背包();
            _UI烹饪_物品背包.F_更新UI();
        };
    }

    /// <summary>The close button: the pot's ingredients go back to the backpack first.</summary>
    public void F_关闭()
    {
        F_取回材料(false);
        _UI烹饪_物品背包.F_更新UI();
        F_松开();
        GameManager.Instance.F_关闭烹饪();
    }

    public override void F_显示()
    {
        F_接线();
        base.F_显示();
        AudioManager.Instance.F_Play_SFX_将食材放入锅中时音效();
        F_隐藏_拖动物品预览(true);
        // The grid has to be filled before F_重置焦点, which focuses the first cell of its list.
        _UI烹饪_物品背包.F_更新UI();
        _UI烹饪_菜肴背包.F_更新UI();
        F_强制重置锅();
        F_重置焦点();
        GameManager._暂停游戏 = true;
        GameManager._CanPlay = false;
        Clock.TimeScale = 0;
    }

    public override void F_直接显示()
    {
        F_接线();
        base.F_直接显示();
        F_隐藏_拖动物品预览(true);
        _UI烹饪_物品背包.F_更新UI();
        _UI烹饪_菜肴背包.F_更新UI();
        F_强制重置锅();
        F_重置焦点();
    }

    public override void F_隐藏()
    {
        base.F_隐藏();
        F_松开();
        GameManager._暂停游戏 = false;
        GameManager._CanPlay = true;
        Clock.TimeScale = 1;
    }

    // ---- the pot ----------------------------------------------------------------------------

    public bool F_给锅中添加物品(int 物品id, UIImage img)
    {
        if (_List_锅中物品 == null || _List_锅中物品对应物品_Image == null)
        {
            _List_锅中物品 = new List<int>();
            _List_锅中物品对应物品_Image = new List<UIImage>();
        }
        // A full pot is refused before anything changes, so the caller can leave the stack
        // untouched.
        if (_List_锅中物品.Count >= _List_食材位置.Count) return false;
        AudioManager.Instance.F_Play_SFX_将食材放入锅中时音效();
        _List_锅中物品.Add(物品id);
        // The id is already in the list, so the third unit makes Count 3 and lands in slot 2.
        var pos = _List_食材位置[_List_锅中物品.Count - 1];
        pos.Sprite = img?.Sprite;
        pos.Alpha = 1;
        Tweens.KillTarget(pos.Transform);
        pos.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        Tweens.Scale(pos.Transform, 1f, 0.18f).SetEase(Ease.OutBack).SetRealTime().SetTarget(pos.Transform);
        _List_锅中物品对应物品_Image.Add(img);
        return true;
    }

    /// <summary>One unit of a cell's stack into the pot; false (nothing changes) when the pot is full.</summary>
    public bool F_放入一份(UI烹饪_物品网格 cell)
    {
        var d = cell.F_Get_Data_背包中物品();
        if (d == null || d._是否为空) return false;
        if (!F_给锅中添加物品(d._物品ID, cell._Img_物品图片)) return false;
        // Deducted only once the pot has accepted the unit; the other way round, a full pot would
        // swallow it.
        d._当前数量 = d._当前数量 - 1;
        cell.F_更新UI();
        return true;
    }

    /// <summary>Swaps two cells' slots in the backpack and their bound records.</summary>
    public void F_交换格子(UI烹饪_物品网格 a, UI烹饪_物品网格 b)
    {
        var da = a.F_Get_Data_背包中物品();
        var db = b.F_Get_Data_背包中物品();
        if (da == null || db == null || a == b) return;
        // The backpack swaps by slot number, then each cell takes the other's record, so the two
        // cells match the new order without refreshing the whole grid.
        My背包Manager.Instance.F_交换两个物品(da._序号, db._序号);
        a.F_绑定(db);
        b.F_绑定(da);
        a.F_更新UI();
        b.F_更新UI();
    }

    public void F_取回材料(bool 需要动画)
    {
        if (_List_锅中物品 == null || _List_锅中物品.Count == 0) return;
        Log.Error($"清空锅>{_List_锅中物品.Count}");
        var bag = My背包Manager.Instance;
        foreach (var id in _List_锅中物品) bag.F_添加物品(id, 1);
        foreach (var p in _List_食材位置) p.Alpha = 0;
        if (需要动画)
        {
            // The units are back in the backpack by now; refreshing first gives an item whose cell
            // had run empty a picture to fly to.
            _UI烹饪_物品背包.F_更新UI();
            for (int i = 0; i < _List_锅中物品.Count && i < _List_食材位置_用于复位.Count; i++)
            {
                var to = _UI烹饪_物品背包.F_得到物品ID的Img(_List_锅中物品[i], out var sprite);
                // An item with no visible cell just gets no flight; it has already been returned
                // above.
                if (to == null) continue;
                var fly = _List_食材位置_用于复位[i];
                var box = fly.GetComponent<RectBox>();
                Tweens.KillTarget(fly);
                // Back to the start point, since an earlier flight left this picture over a
                // backpack cell.
                box.AnchoredPosition = Vector2.Zero;
                fly.Transform.LocalPosition = Vector2.Zero;
                fly.Alpha = 1;
                fly.Sprite = sprite;
                var target = to.Owner.GetComponent<RectBox>().CanvasPosition;
                Tweens.To(() => box.CanvasPosition, v => box.CanvasPosition = v, target, 0.33f)
                    .SetEase(Ease.InOutSine).SetRealTime().SetTarget(fly).OnComplete(() => fly.Alpha = 0);
            }
        }
        // Cleared last, because both the return and the flights read the ids.
        _List_锅中物品.Clear();
        _List_锅中物品对应物品_Image.Clear();
    }

    public void F_强制重置锅()
    {
        foreach (var p in _List_食材位置) p.Alpha = 0;
        foreach (var f in _List_食材位置_用于复位)
        {
            Tweens.KillTarget(f);
            f.Alpha = 0;
        }
        // New lists rather than Clear, so a list obtained earlier through _锅中物品 keeps its
        // contents.
        _List_锅中物品 = new List<int>();
        _List_锅中物品对应物品_Image = new List<UIImage>();
    }

    public void F_烹饪()
    {
        var bag = My背包Manager.Instance;
        int dish = bag.F_根据配方返回对应菜肴(_List_锅中物品);
        Log.Error($"配方结果>{dish}");
        if (dish == -1) Log.Error("配方不存在");
        else if (_UI烹饪_菜肴背包.F_校验菜肴是否存在(dish, out var record))
        {
            var info = record.F_Get_DataInfo_菜肴();
            string name = info?._菜肴名字 ?? "";
            // The callbacks run after the pot has been emptied, so they rely on the captured
            // record, dish id and name. Only success unlocks the dish and raises its count.
            UIManager.Instance.F_GetUIPanel<UI_QTE>().F_显示_QTE(
                () =>
                {
                    Log.Error($"QTE_成功>解锁菜肴>{record._菜肴ID}>{name}");
                    record._是否解锁 = true;
                    record._当前数量 = record._当前数量 + 1;
                    _UI烹饪_菜肴背包.F_更新UI();
                    UIManager.Instance.F_GetUIPanel<UI_烹饪结算>().F_显示烹饪结算(dish);
                },
                () => Log.Error($"QTE_失败>石都没得吃>菜肴>{record._菜肴ID}>{name}"));
        }
        // Reached on every outcome: with no matching recipe, or a dish missing from the
        // collection, the ingredients are used up as well.
        F_强制重置锅();
        _UI烹饪_物品背包.F_更新UI();
    }

    // ---- the drag preview -------------------------------------------------------------------

    public void F_显示_拖动物品预览(Color co_等级颜色, UIImage img)
    {
        // A fly-back still running would switch the preview off when it ends, so it is stopped
        // before the new one shows.
        if (_Tween_归位动画 != null && _Tween_归位动画.IsActive) _Tween_归位动画.Kill();
        _Tween_归位动画 = null;
        _Img_拖动预览BG框.Color = co_等级颜色;
        _Img_拖动预览Img.Sprite = img.Sprite;
        _Tsf_拖动预览.Owner.SetActive(true);
        _Tsf_上一个拖动物品位置 = img.Transform;
        F_预览框().CanvasPosition = img.GetComponent<RectBox>().CanvasPosition;
        _显示拖动预览 = true;
    }

    public void F_隐藏_拖动物品预览(bool 是强制隐藏)
    {
        // Stops OnAfterFrame from pulling the box towards the pointer while the fly-back moves it.
        _显示拖动预览 = false;
        // Callers pass true when the stack was placed, which hides the preview on the spot; false
        // sends it back to its source first.
        if (_Tsf_上一个拖动物品位置 == null || 是强制隐藏)
        {
            _Tsf_上一个拖动物品位置 = null;
            if (_Tween_归位动画 != null && _Tween_归位动画.IsActive) _Tween_归位动画.Kill();
            _Tween_归位动画 = null;
            _Tsf_拖动预览.Owner.SetActive(false);
            return;
        }
        var box = F_预览框();
        var target = _Tsf_上一个拖动物品位置.Owner.GetComponent<RectBox>().CanvasPosition;
        _Tween_归位动画 = Tweens.To(() => box.CanvasPosition, v => box.CanvasPosition = v, target, 0.2f)
            .SetEase(Ease.OutQuad).SetRealTime().OnComplete(() =>
            {
                _Tsf_拖动预览.Owner.SetActive(false);
                _Tween_归位动画 = null;
            });
    }

    RectBox F_预览框() => _Tsf_拖动预览.Owner.GetComponent<RectBox>();

    /// <summary>Where the dragging pointer is (canvas px); the preview follows it.</summary>
    public void F_指针移动(Vector2 canvasPx) => _Pos_指针 = canvasPx;

    protected override void OnAfterFrame()
    {
        if (!_显示拖动预览) return;
        // A stack held by keys hangs slightly off the focused element; otherwise the preview
        // chases the last pointer position.
        var target = _键盘拿起 != null && _焦点.Ok() ? _焦点.CanvasPosition + new Vector2(18, -18) : _Pos_指针;
        var box = F_预览框();
        // Covers a share of the remaining distance per frame: at 1/60 s that is 0.3. From 1/18 s
        // up the clamp gives 1, so a slow frame lands on the target instead of overshooting.
        // Unscaled time keeps it moving while TimeScale is 0.
        float t = Maths.Clamp01(Clock.UnscaledDeltaTime * 18f);
        box.CanvasPosition += (target - box.CanvasPosition) * t;
    }
}
