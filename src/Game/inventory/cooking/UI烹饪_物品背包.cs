using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The item grid of the cooking panel: one cell per backpack slot, at most the first twelve.</summary>
public partial class UI烹饪_物品背包 : Component
{
    public const int _常量_最多格子 = 12;

    public UI烹饪_物品网格 _模板格子;
    public Transform _Tsf_物品网格列表位置;
    List<UI烹饪_物品网格> _List_物品网格列表;

    public IReadOnlyList<UI烹饪_物品网格> _格子列表 => (IReadOnlyList<UI烹饪_物品网格>)_List_物品网格列表 ?? Array.Empty<UI烹饪_物品网格>();

    protected override void OnFirstFrame()
    {
        if (_模板格子.Ok()) _模板格子.Owner.SetActive(false);
    }

    public void F_更新UI()
    {
        var bag = My背包Manager.Instance;
        bag.F_初始化();
        int n = Math.Min(bag._格子最大数量, _常量_最多格子);
        _List_物品网格列表 = CookingLayout.F_显示格子(_List_物品网格列表, _模板格子, _Tsf_物品网格列表位置, n, "物品格子_", this,
            static (cell, owner) => cell._UI烹饪_物品背包 = owner, UI烹饪_物品网格._常量_列数, UI烹饪_物品网格._常量_格距);
        CookingLayout.F_同步(n, _List_物品网格列表, bag._List_背包中物品);
    }

    /// <summary>The picture of the first visible cell holding the item, and the item's sprite.</summary>
    public Transform F_得到物品ID的Img(int 物品ID, out Sprite sprite)
    {
        sprite = null;
        if (_List_物品网格列表 == null) return null;
        foreach (var cell in _List_物品网格列表)
        {
            if (!cell.Owner.ActiveSelf) continue;
            var d = cell.F_Get_Data_背包中物品();
            if (d == null || d._是否为空 || d._物品ID != 物品ID) continue;
            sprite = d.F_Get_DataInfo_物品()?.F_Get图片();
            return cell._Img_物品图片.Transform;
        }
        return null;
    }
}

/// <summary>A cell of a cooking grid: a frame tinted by grade, and a picture, name and count for one record.</summary>
public abstract partial class 烹饪格子<TData> : Component where TData : class
{
    public UIImage _Img_框;
    public SceneObject _GO_内容;
    public UIImage _Img_物品图片;
    public UIText _Text_名字;
    public UIText _Text_数量;
    protected TData _Data;

    public void F_更新UI(TData record)
    {
        _Data = record;
        F_更新UI();
    }

    public abstract void F_更新UI();

    /// <summary>Shows a record that is there: its grade's frame, its picture in full colour, name and count.</summary>
    protected void F_显示(int 等级, Sprite 图片, string 名字, int 数量)
    {
        _Img_框.Color = My背包Manager.Instance.F_根据等级返回颜色(等级);
        _Img_物品图片.Sprite = 图片;
        _Img_物品图片.Color = Color.White;
        _Text_名字.Text = 名字 ?? "";
        _Text_数量.Text = 数量.ToString();
    }
}

/// <summary>The cell grids of the cooking panel: copies of a template cell, laid out in rows, bound to records.</summary>
public static partial class CookingLayout
{
    /// <summary>Shows <paramref name="count"/> copies of the template under <paramref name="parent"/> (made on first
    /// need; the layout's placeholders go the first time) and hides the rest; returns the list of cells.</summary>
    public static List<T> F_显示格子<T, TOwner>(List<T> cells, T template, Transform parent, int count, string name, TOwner owner,
        Action<T, TOwner> bind, int columns, float pitch) where T : Component
    {
        if (cells == null)
        {
            cells = new List<T>();
            // placeholders of the layout go; the template lives outside the cell parent
            foreach (var child in parent.Children.ToList())
                if (!template.Ok() || child != template.Transform) SceneObject.Destroy(child.Owner);
        }
        for (int i = 0; i < count; i++)
        {
            if (i < cells.Count) { cells[i].Owner.SetActive(true); continue; }
            var copy = SceneObject.Instantiate(template.Owner, parent);
            copy.Name = name + i;
            copy.SetActive(true);
            var cell = copy.GetComponent<T>();
            bind(cell, owner);
            cells.Add(cell);
        }
        for (int i = count; i < cells.Count; i++) cells[i].Owner.SetActive(false);
        F_排列(cells, count, columns, pitch);
        return cells;
    }

    /// <summary>Shows each record in its cell, as far as both lists and the count go.</summary>
    public static void F_同步<TCell, TData>(int count, List<TCell> cells, List<TData> records) where TCell : 烹饪格子<TData> where TData : class
    {
        if (cells == null || records == null) return;
        int n = Math.Min(count, Math.Min(cells.Count, records.Count));
        for (int i = 0; i < n; i++) cells[i].F_更新UI(records[i]);
    }

    /// <summary>Lays cells out in rows from the top-left of their parent.</summary>
    public static void F_排列<T>(IReadOnlyList<T> cells, int count, int columns, float pitch) where T : Component
    {
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count && i < cells.Count; i++)
        {
            var r = cells[i].GetComponent<RectBox>();
            int col = i % columns, row = i / columns;
            r.AnchoredPosition = new System.Numerics.Vector2((col - (columns - 1) / 2f) * pitch, ((rows - 1) / 2f - row) * pitch);
        }
    }
}

/// <summary>One item cell: shows a backpack slot; drag it into the pot or onto another cell.</summary>
public partial class UI烹饪_物品网格 : 烹饪格子<Data_背包中物品>, IPointerEnter, IPointerExit, IPointerDown, IPointerUp, IBeginDrag, IDrag
{
    public const int _常量_列数 = 4;
    public const float _常量_格距 = 150;
    public const float _常量_格子大小 = 136;
    public const string _常量_标签 = "UI烹饪_背包网格";

    public UI烹饪_物品背包 _UI烹饪_物品背包;
    float _双击判定区间 = 0.3f;
    float _第一次点击的时间 = -10;

    public bool _拖动中 { get; set; }

    UI_烹饪 _Panel => GetComponentInParent<UI_烹饪>();

    public Data_背包中物品 F_Get_Data_背包中物品() => _Data;

    public override void F_更新UI()
    {
        var d = _Data;
        if (d == null || d._是否为空)
        {
            _GO_内容.SetActive(false);
            _Img_框.Color = My背包Manager.Instance.F_根据等级返回颜色(0);
            return;
        }
        _GO_内容.SetActive(true);
        var info = d.F_Get_DataInfo_物品();
        F_显示(d._物品等级, info?.F_Get图片(), info?._物品名字, d._当前数量);
    }

    public void F_双击检测()
    {
        if (Clock.Time - _第一次点击的时间 > _双击判定区间) { _第一次点击的时间 = Clock.Time; return; }
        if (_Data == null) return;
        Log.Info($"双击>UI烹饪_背包网格>{(_Data.F_Get_DataInfo_物品()?._物品名字 ?? "")}");
    }

    /// <summary>Left button or the first finger: other buttons and fingers do not drag.</summary>
    public static bool F_是左键或第一指(PointerData e) => e.PointerId < 0 ? e.Button == MouseButton.Left : e.PointerId == 0;

    public void OnPointerEnter(PointerData e) { }
    public void OnPointerExit(PointerData e) { }
    public void OnPointerDown(PointerData e) { }
    public void OnDrag(PointerData e) { _Panel?.F_指针移动(e.Position); }

    public void OnBeginDrag(PointerData e)
    {
        if (_Data == null || _Data._是否为空 || !F_是左键或第一指(e)) return;
        var panel = _Panel;
        if (panel == null) return;
        _拖动中 = true;
        panel.F_指针移动(e.Position);
        panel.F_显示_拖动物品预览(_Img_框.Color, _Img_物品图片);
    }

    public void OnPointerUp(PointerData e)
    {
        if (_Data == null || _Data._是否为空 || !_拖动中 || !F_是左键或第一指(e)) return;
        _拖动中 = false;
        var panel = _Panel;
        if (panel == null) return;
        bool success = false;
        if (!F_获取鼠标下的UI元素(e.Position, out bool 是锅, out var target))
            Log.Info("没有检测到目标UI");
        else if (是锅)
            success = panel.F_放入一份(this);
        else if (target != this)
        {
            panel.F_交换格子(this, target);
            success = true;
        }
        panel.F_隐藏_拖动物品预览(success);
    }

    /// <summary>The pot (which wins over any cell) or the item cell under a canvas point.</summary>
    public bool F_获取鼠标下的UI元素(System.Numerics.Vector2 pos, out bool 是锅, out UI烹饪_物品网格 ui烹饪_背包网格)
    {
        是锅 = false;
        ui烹饪_背包网格 = null;
        var hits = new List<RaycastHit>();
        UIEvents.Of(Engine.Current).RaycastAll(pos, hits);
        foreach (var h in hits)
            if (h.Object.Ok() && h.Object.Tag == UI_烹饪._常量_锅标签) { 是锅 = true; return true; }
        foreach (var h in hits)
        {
            if (!h.Object.Ok() || h.Object.Tag != _常量_标签) continue;
            var cell = h.Object.GetComponent<UI烹饪_物品网格>();
            if (cell == null) continue;
            ui烹饪_背包网格 = cell;
            return true;
        }
        return false;
    }

    /// <summary>Binds another record without refreshing (the swap refreshes both cells after).</summary>
    internal void F_绑定(Data_背包中物品 record) => _Data = record;
}
