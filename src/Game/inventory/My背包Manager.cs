/*
 * Works directly on the lists inside the save record, so a change to a slot here is a change to
 * the data that gets saved. F_初始化 takes the tables, indexes the recipes by hash, and lets F_同步数据
 * swap the initial empty lists for the record's. Adding, sorting and searching go by a slot's
 * _是否为空 flag, whatever id or count the slot still carries. When DataManager gets another record,
 * F_同步数据 has to run again, or this class goes on editing the old lists.
 */
using Trova.Platform;

namespace Zarn;

/// <summary>The ingredient backpack, the dish collection and the recipe resolver. Its lists are the save record's.</summary>
public sealed class My背包Manager : Zarn_MonoSingleton<My背包Manager>
{
    /// <summary>Orders from greatest to least.</summary>
    public sealed class DescendingComparer<T> : IComparer<T> where T : IComparable<T>
    {
        /// <summary>
        /// Operands are swapped: Compare(1, 3) asks 3.CompareTo(1), which is positive, so 3 sorts
        /// before 1.
        /// </summary>
        public int Compare(T x, T y) => y.CompareTo(x);
    }

    SOData_物品 _SOData_物品;
    SOData_物品等级 _SOData_物品等级;
    SOData_菜肴 _SOData_菜肴;
    /// <summary>
    /// Slot count taken from the record at the last sync; F_整理背包 rebuilds exactly this many slots.
    /// </summary>
    int _m格子最大数量;
    /// <summary>
    /// After a sync this is the record's own list object. Change it in place; assigning a new list
    /// would cut the link to the save.
    /// </summary>
    public List<Data_背包中物品> _List_背包中物品 = new();
    public List<Data_背包中菜肴> _List_背包中菜肴 = new();
    /// <summary>
    /// Recipe hash to dish id, with hashes from F_计算配方哈希值.
    /// </summary>
    Dictionary<int, int> _Dict_菜肴合成配方哈希值;
    bool _已初始化;

    public int _格子最大数量 { get => _m格子最大数量; set => _m格子最大数量 = value; }

    /// <summary>Slots that hold nothing.</summary>
    public int _空格子数量 => _List_背包中物品.Count(s => s._是否为空);

    protected override void OnFirstFrame() => F_初始化();

    /// <summary>The first-frame work: take the tables, build the recipe index, bind to the save record. Runs once.</summary>
    public void F_初始化()
    {
        if (_已初始化) return;
        _已初始化 = true;
        var dm = DataManager.Instance;
        _SOData_物品 = dm._SOData_物品;
        _SOData_物品等级 = dm._SOData_物品等级;
        _SOData_菜肴 = dm._SOData_菜肴;
        // Needs _SOData_菜肴, so it comes after the tables are taken.
        F_Init_初始化菜肴配方哈值();
        F_同步数据();
    }

    public void F_同步数据()
    {
        var dm = DataManager.Instance;
        if (dm._Data_SL == null) dm.F_删档重来();
        var rec = dm._Data_SL;
        // Runs before the lists are read, so the references and the slot count below reflect its
        // result. The fallback tables let a sync happen before F_初始化.
        rec.F_检测背包(_SOData_物品 ?? dm._SOData_物品, _SOData_菜肴 ?? dm._SOData_菜肴);
        _List_背包中物品 = rec._List_背包中物品;
        _List_背包中菜肴 = rec._List_背包中菜肴;
        _m格子最大数量 = _List_背包中物品.Count;
    }

    // ---- recipes ----------------------------------------------------------------------------

    public void F_Init_初始化菜肴配方哈值()
    {
        _Dict_菜肴合成配方哈希值 = new Dictionary<int, int>();
        if (_SOData_菜肴 == null) return;
        foreach (var dish in _SOData_菜肴._Dict_菜肴.Values)
        {
            if (dish?._List_合成材料ID == null || dish._List_合成材料ID.Count == 0) continue;
            // If two dishes give the same hash, the first in table order stays and the later one
            // is ignored without an exception.
            _Dict_菜肴合成配方哈希值.TryAdd(F_计算配方哈希值(dish._List_合成材料ID), dish._菜肴ID);
        }
    }

    /// <summary>Order-independent hash of an ingredient multiset. Sorts the list in place.</summary>
    public static int F_计算配方哈希值(List<int> list)
    {
        // Sorting is what makes the order irrelevant: both {2, 1} and {1, 2} give 17*31+1 = 528,
        // then 528*31+2 = 16370. Duplicates count, so {1, 1} differs from {1}. Index and lookup
        // must share this method.
        list.Sort();
        int h = 17;
        unchecked { foreach (var x in list) h = h * 31 + x; }
        return h;
    }

    /// <summary>The dish the pot makes: -1 for an empty pot, the mystery stew when no recipe matches.</summary>
    public int F_根据配方返回对应菜肴(List<int> list_材料ID)
    {
        if (list_材料ID == null || list_材料ID.Count == 0) return -1;
        // Builds the index on demand when the pot is asked before F_初始化 has run.
        if (_Dict_菜肴合成配方哈希值 == null || _Dict_菜肴合成配方哈希值.Count == 0)
        {
            _SOData_菜肴 ??= DataManager.Instance._SOData_菜肴;
            F_Init_初始化菜肴配方哈值();
            if (_Dict_菜肴合成配方哈希值.Count == 0) return SOData_菜肴._常量_神秘炖菜ID;
        }
        return _Dict_菜肴合成配方哈希值.TryGetValue(F_计算配方哈希值(list_材料ID), out var id) ? id : SOData_菜肴._常量_神秘炖菜ID;
    }

    // ---- adding -----------------------------------------------------------------------------

    /// <summary>Adds all or nothing; returns the count that did not fit.</summary>
    public int F_添加物品(int 物品Id, int 数量)
    {
        if (数量 <= 0) return 0;
        DataManager.Instance._SOData_物品.F_通过ID获得物品(物品Id);
        // An existing stack takes the whole amount, with no upper limit, so an empty slot is used
        // only for an item not yet held.
        foreach (var s in _List_背包中物品)
            if (!s._是否为空 && s._物品ID == 物品Id) { s._当前数量 = s._当前数量 + 数量; return 0; }
        foreach (var s in _List_背包中物品)
            if (s._是否为空)
            {
                // Must be cleared by hand: the _当前数量 setter can mark a slot empty but never marks
                // it filled.
                s._是否为空 = false;
                s._物品ID = 物品Id;
                s._当前数量 = 数量;
                return 0;
            }
        Log.Error($"添加物品>添加失败数量:{数量}");
        // Nothing was stored at this point, so the full count goes back to the caller.
        return 数量;
    }

    public void F_随机添加物品(int 数量)
    {
        var item = DataManager.Instance._SOData_物品.F_随机获得一个物品();
        F_添加物品(item._物品ID, 数量);
        Log.Info($"随机添加>物品{item._物品ID}>数量:{数量}");
    }

    public Color F_根据等级返回颜色(int 等级) =>
        (_SOData_物品等级 ?? DataManager.Instance._SOData_物品等级).F_根据风格和等级返回颜色(1, 等级);

    // ---- arranging --------------------------------------------------------------------------

    /// <summary>One stack per item, highest level first, ascending id within a level, empty slots last.</summary>
    public void F_整理背包()
    {
        var byLevel = new SortedDictionary<int, SortedDictionary<int, int>>(new DescendingComparer<int>());
        foreach (var s in _List_背包中物品)
        {
            if (s._是否为空) continue;
            int level = s._物品等级;
            if (!byLevel.TryGetValue(level, out var inner)) byLevel[level] = inner = new SortedDictionary<int, int>();
            // Split stacks are merged: 3 and 4 of one id become a total of 7.
            inner[s._物品ID] = inner.GetValueOrDefault(s._物品ID) + s._当前数量;
        }
        // The totals must be complete before this, since the old slots are dropped here and slot
        // references held elsewhere go stale. F_添加物品 fills the first empty slot, so the order of
        // the calls below becomes the slot order.
        _List_背包中物品.Clear();
        for (int i = 0; i < _m格子最大数量; i++) _List_背包中物品.Add(new Data_背包中物品(i));
        foreach (var inner in byLevel.Values)
            foreach (var (id, total) in inner)
                F_添加物品(id, total);
    }

    public void F_交换两个物品(int 序号A, int 序号B)
    {
        if (序号A == 序号B) { Log.Error("My背包Manager>交换物品>失败:两个序号相同"); return; }
        if (序号A < 0 || 序号B < 0 || 序号A >= _List_背包中物品.Count || 序号B >= _List_背包中物品.Count)
        {
            Log.Error($"My背包Manager>交换物品>失败:序号超出范围({序号A},{序号B})");
            return;
        }
        (_List_背包中物品[序号A], _List_背包中物品[序号B]) = (_List_背包中物品[序号B], _List_背包中物品[序号A]);
        // The slot objects themselves changed places, so each number is rewritten to match its
        // list position again.
        _List_背包中物品[序号A]._序号 = 序号A;
        _List_背包中物品[序号B]._序号 = 序号B;
    }

    // ---- queries ----------------------------------------------------------------------------

    public bool F_是否为空背包() => _List_背包中物品.All(s => s._是否为空);

    public bool F_该背包是否有空位() => _List_背包中物品.Any(s => s._是否为空);

    /// <summary>
    /// Returns the live slot, which may be empty, or null after logging when the index is out of
    /// range.
    /// </summary>
    public Data_背包中物品 F_根据序号得到_背包物品(int 序号index)
    {
        if (序号index >= 0 && 序号index < _List_背包中物品.Count) return _List_背包中物品[序号index];
        Log.Error($"My背包Manager>根据序号得到>物品序号({序号index}>)失败:序号超出范围");
        return null;
    }

    // ---- removing ---------------------------------------------------------------------------

    public bool F_移除物品_序号(int 序号)
    {
        if (序号 < 0 || 序号 >= _List_背包中物品.Count)
        {
            Log.Error($"移除>物品序号{序号}>失败:序号超出范围");
            return false;
        }
        // Only the flag changes; the old id and count stay until F_添加物品 overwrites them.
        _List_背包中物品[序号]._是否为空 = true;
        return true;
    }

    public bool F_移除物品_序号(int 序号, int 数量)
    {
        if (序号 < 0 || 序号 >= _List_背包中物品.Count)
        {
            Log.Error($"移除>物品序号{序号}>失败:序号超出范围");
            return false;
        }
        var s = _List_背包中物品[序号];
        // Taking more than is held empties the slot: 3 - 5 = -2, which the setter turns into 0 and
        // empty.
        s._当前数量 = s._当前数量 - 数量;
        return true;
    }

    public void F_移除物品_物品ID(int 物品id, int 数量)
    {
        int left = 数量;
        foreach (var s in _List_背包中物品)
        {
            if (left <= 0) return;
            if (s._是否为空 || s._物品ID != 物品id) continue;
            if (s._当前数量 >= left) { s._当前数量 = s._当前数量 - left; return; }
            // Must precede the zeroing below, which wipes the count being subtracted. Removing 5
            // from stacks of 3 and 4 empties the first, leaves 2 to take, and ends with 2 in the
            // second. If the stacks run out, the rest is dropped silently.
            left -= s._当前数量;
            s._当前数量 = 0;
        }
    }

    public void F_清空背包()
    {
        for (int i = 0; i < _m格子最大数量 && i < _List_背包中物品.Count; i++) _List_背包中物品[i]._是否为空 = true;
    }
}
