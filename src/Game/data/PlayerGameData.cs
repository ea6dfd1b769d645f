using Trova.Platform;

namespace Zarn;

/// <summary>The one save record. Field order is the key order of its JSON text.</summary>
public class PlayerGameData
{
    public const int _背包格子数 = 20;
    public const int _菜肴格子上限 = 8;

    public int _周目 = 1;
    public Vector2Int _上香地图ID = new(-1, -1);
    public float _该存档游玩时间;
    public float _当前饱食度 = 100;
    public int _当前选中的食物 = -1;
    public List<Data_背包中物品> _List_背包中物品 = new();
    public List<Data_背包中菜肴> _List_背包中菜肴 = new();
    public List<int> _List_所有上香的地图ID = new();
    public List<int> _List_对话类型_ID_已完成 = new();
    public List<int> _List_Boss已击败 = new();
    public bool _已经完成一次电眼逼人;

    /// <summary>Back to new-record values; the satiety comes from the player table.</summary>
    public void F_重置(SOData_Player player = null)
    {
        var fresh = new PlayerGameData();
        _周目 = fresh._周目;
        _上香地图ID = fresh._上香地图ID;
        _该存档游玩时间 = fresh._该存档游玩时间;
        _当前饱食度 = player?._初始饱食度 ?? DataManager.Instance._SOData_Player._初始饱食度;
        _当前选中的食物 = fresh._当前选中的食物;
        _List_背包中物品 = fresh._List_背包中物品;
        _List_背包中菜肴 = fresh._List_背包中菜肴;
        _List_所有上香的地图ID = fresh._List_所有上香的地图ID;
        _List_对话类型_ID_已完成 = fresh._List_对话类型_ID_已完成;
        _List_Boss已击败 = fresh._List_Boss已击败;
        _已经完成一次电眼逼人 = fresh._已经完成一次电眼逼人;
    }

    /// <summary>A stored record may carry nulls for lists; they become empty lists.</summary>
    internal void F_修复空列表()
    {
        _List_所有上香的地图ID ??= new List<int>();
        _List_对话类型_ID_已完成 ??= new List<int>();
        _List_Boss已击败 ??= new List<int>();
    }

    /// <summary>Sizes the backpack to 20 slots and the dish list to the first (up to 8) dishes of the table.</summary>
    public void F_检测背包(SOData_物品 items, SOData_菜肴 dishes)
    {
        _List_背包中物品 ??= new List<Data_背包中物品>();
        while (_List_背包中物品.Count < _背包格子数)
            _List_背包中物品.Add(new Data_背包中物品(_List_背包中物品.Count));
        while (_List_背包中物品.Count > _背包格子数)
            _List_背包中物品.RemoveAt(_List_背包中物品.Count - 1);
        for (int i = 0; i < _List_背包中物品.Count; i++)
        {
            var s = _List_背包中物品[i] ??= new Data_背包中物品(i);
            s._序号 = i;
            // A slot of an item the table no longer has could never be used or sorted.
            if (!s._是否为空 && items != null && !items._Dict_物品.ContainsKey(s._物品ID))
            {
                Log.Warning($"存档中的物品 {s._物品ID} 不在物品表中, 第 {i} 格已清空 (数量 {s._m当前数量})");
                s._当前数量 = 0;
            }
        }

        _List_背包中菜肴 ??= new List<Data_背包中菜肴>();
        int count = dishes?._Dict_菜肴.Count ?? 0;
        int n = Math.Min(count, _菜肴格子上限);
        while (_List_背包中菜肴.Count < n)
            _List_背包中菜肴.Add(new Data_背包中菜肴(_List_背包中菜肴.Count));
        while (_List_背包中菜肴.Count > n)
            _List_背包中菜肴.RemoveAt(_List_背包中菜肴.Count - 1);
        Log.Info($"检测背包  SOData_菜肴.Count:{count}");
        if (dishes == null) return;
        int k = 0;
        foreach (var (id, dish) in dishes._Dict_菜肴)
        {
            if (k >= n) break;
            var slot = _List_背包中菜肴[k] ??= new Data_背包中菜肴(k);
            slot._是否为空 = false;
            slot._序号 = k;
            slot._菜肴ID = id;
            slot.F_Init_Set_DataInfo_菜肴(dish);
            k++;
        }
    }
}
