/*
 * Shows the dishes the player owns as a grid and lets one of them be made the current food. F_更新UI
 * fills the cells from the dish collection, then places the selection frame. A press on a cell
 * goes through F_选中, which writes the dish ID into the DataManager record and calls back into the
 * panel, so the record, not the UI, holds the selection. F_更新_选则框位置 reads it from there, moves the
 * frame and publishes Event_选中的食物_Change. The ID -1 stands for no food throughout.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The dish grid of the cooking panel: one cell per dish of the collection; the current food is framed.</summary>
public partial class UI烹饪_菜肴背包 : Component
{
    public const int _常量_格子数 = 8;

    public UI烹饪_菜肴网格 _模板格子;
    public Transform _Tsf_菜肴网格列表位置;
    List<UI烹饪_菜肴网格> _List_菜肴网格列表;
    public RectBox _RTsf_选择框;
    Tween _Tween_选择框;

    /// <summary>
    /// Null until the first F_更新UI, so an empty array is returned instead; the cast gives both
    /// sides of ?? a common type.
    /// </summary>
    public IReadOnlyList<UI烹饪_菜肴网格> _格子列表 => (IReadOnlyList<UI烹饪_菜肴网格>)_List_菜肴网格列表 ?? Array.Empty<UI烹饪_菜肴网格>();

    protected override void OnFirstFrame()
    {
        if (_模板格子.Ok()) _模板格子.Owner.SetActive(false);
    }

    public void F_更新UI()
    {
        My背包Manager.Instance.F_初始化();
        _List_菜肴网格列表 = CookingLayout.F_显示格子(_List_菜肴网格列表, _模板格子, _Tsf_菜肴网格列表位置, _常量_格子数, "菜肴格子_", this,
            static (cell, owner) => cell.F_Set_UI烹饪_菜肴背包(owner), UI烹饪_菜肴网格._常量_列数, UI烹饪_菜肴网格._常量_格距);
        CookingLayout.F_同步(_常量_格子数, _List_菜肴网格列表, My背包Manager.Instance._List_背包中菜肴);
        F_更新_选则框位置(true);
    }

    public void F_更新_选则框位置(bool 打开时更新)
    {
        var rec = DataManager.Instance._Data_SL;
        int id = rec?._当前选中的食物 ?? -1;
        Log.Info($"F_更新_选则框位置>>菜肴ID:{id}");
        // A slide still running would go on writing CanvasPosition and fight the new placement, so
        // it is killed first.
        if (_Tween_选择框 != null && _Tween_选择框.IsActive) _Tween_选择框.Kill();
        _Tween_选择框 = null;
        // The test for -1 must come before the search: a cell without data also reports -1 and
        // would otherwise match as the selected dish.
        var cell = id == -1 || _List_菜肴网格列表 == null ? null : _List_菜肴网格列表.FirstOrDefault(c => c.F_获得当前菜肴ID() == id);
        if (cell == null)
        {
            Event_选中的食物_Change.Trigger(null, -1);
            _RTsf_选择框.Owner.SetActive(false);
            return;
        }
        _RTsf_选择框.Owner.SetActive(true);
        var target = cell.GetComponent<RectBox>().CanvasPosition;
        // The frame jumps when the panel opens or nothing was selected before, because it has no
        // meaningful place to slide from; otherwise it glides for 0.166.
        if (打开时更新) _RTsf_选择框.CanvasPosition = target;
        else
            _Tween_选择框 = Tweens.To(() => _RTsf_选择框.CanvasPosition, v => _RTsf_选择框.CanvasPosition = v, target, 0.166f)
                .SetEase(Ease.OutQuad).SetRealTime();
        // The picture can be null when the dish has no info record, while the ID is still valid;
        // listeners should test the ID for "nothing selected".
        Event_选中的食物_Change.Trigger(cell.F_Get_Data_背包中菜肴().F_Get_DataInfo_菜肴()?.F_Get图片(), id);
    }

    /// <summary>
    /// Searches the cells, not the collection, so it reports false until F_更新UI has built them.
    /// </summary>
    public bool F_校验菜肴是否存在(int item_菜肴ID, out Data_背包中菜肴 data_背包中菜肴)
    {
        data_背包中菜肴 = null;
        if (_List_菜肴网格列表 == null) return false;
        foreach (var c in _List_菜肴网格列表)
        {
            var d = c.F_Get_Data_背包中菜肴();
            if (d == null || d._菜肴ID != item_菜肴ID) continue;
            data_背包中菜肴 = d;
            return true;
        }
        return false;
    }
}

/// <summary>One dish cell: a silhouette until the dish is cooked once; pressing an unlocked one makes it the food.</summary>
public partial class UI烹饪_菜肴网格 : 烹饪格子<Data_背包中菜肴>, IPointerDown
{
    public const int _常量_列数 = 4;
    public const float _常量_格距 = 128;
    public const float _常量_格子大小 = 116;

    public Color _Co_未解锁颜色 = new(0.12f, 0.09f, 0.07f, 0.85f);
    public SceneObject _GO_锁;
    UI烹饪_菜肴背包 _UI烹饪_菜肴背包;

    public Data_背包中菜肴 F_Get_Data_背包中菜肴() => _Data;
    public int F_获得当前菜肴ID() => _Data?._菜肴ID ?? -1;
    public void F_Set_UI烹饪_菜肴背包(UI烹饪_菜肴背包 owner) => _UI烹饪_菜肴背包 = owner;

    public bool _可选 => _UI烹饪_菜肴背包 != null && _Data != null && !_Data._是否为空 && _Data._是否解锁;

    public override void F_更新UI()
    {
        var d = _Data;
        _GO_内容.SetActive(true);
        if (d != null && !d._是否为空 && d._是否解锁)
        {
            var info = d.F_Get_DataInfo_菜肴();
            F_显示(d._菜肴等级, info?.F_Get图片(), info?._菜肴名字, d._当前数量);
            if (_GO_锁.Ok()) _GO_锁.SetActive(false);
            return;
        }
        _Img_框.Color = My背包Manager.Instance.F_根据等级返回颜色(0);
        DataInfo_菜肴 rec = null;
        // A locked dish is still looked up by ID so that its own picture can be tinted into a
        // silhouette; without a record the image is made fully transparent.
        if (d != null) DataManager.Instance._SOData_菜肴?.F_Try通过ID获得菜肴(d._菜肴ID, out rec);
        if (rec != null) { _Img_物品图片.Sprite = rec.F_Get图片(); _Img_物品图片.Color = _Co_未解锁颜色; }
        else _Img_物品图片.Color = new Color(0, 0, 0, 0);
        _Text_名字.Text = "";
        _Text_数量.Text = "";
        if (_GO_锁.Ok()) _GO_锁.SetActive(d != null);
    }

    public void OnPointerDown(PointerData e)
    {
        // A null event counts as an accepted press; otherwise only the left button or first finger
        // passes.
        if (e != null && !UI烹饪_物品网格.F_是左键或第一指(e)) return;
        F_选中();
    }

    /// <summary>Makes this dish the current food (pointer press or confirm key); locked dishes ignore it.</summary>
    public bool F_选中()
    {
        if (!_可选) return false;
        var rec = DataManager.Instance._Data_SL;
        int previous = rec._当前选中的食物;
        rec._当前选中的食物 = _Data._菜肴ID;
        // Must follow the write above, since the panel reads the new ID back from the record. With
        // previous at -1 the frame snaps into place; going from dish 3 to dish 5 it slides.
        _UI烹饪_菜肴背包.F_更新_选则框位置(previous == -1);
        return true;
    }
}
