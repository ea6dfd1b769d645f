/*
 * Holds the content tables of the game as plain records, together with the lookups on them. The
 * public field names are the keys of the JSON text that SODataRegistry loads through RecordJson,
 * so renaming a field changes the file format. Initializers give the values used when a key is
 * missing or a table is replaced by an empty one. Lookups treat an unknown id in different ways:
 * maps, dialogues and items throw, dishes return null, and enemy and player rows fall back to the
 * first row through SODataLookup.
 */
using Trova.Platform;

namespace Zarn;

/// <summary>Raised by a lookup whose id the table lacks; the caller's operation is abandoned.</summary>
public sealed class DataLookupException : Exception
{
    public DataLookupException(string message) : base(message) { }
}

// ---- maps -------------------------------------------------------------------------------------

public class DataInfo_Map
{
    public int _MapID;
    public string _MapName;
    public string _Path_MapC_Prefab;
    /// <summary>Template path of the map object (its root carries the map controller).</summary>
    public string _MapController_Prefab;
}

public class SOData_Map
{
    public List<DataInfo_Map> _List_Map_Infp = new();
    public List<string> _List_章节地图Name = new();

    /// <summary>
    /// Scans in list order and returns the first match, skipping null entries. The name and path
    /// lookups below pass its exception on to their callers.
    /// </summary>
    DataInfo_Map Find(int mapID)
    {
        foreach (var m in _List_Map_Infp) if (m != null && m._MapID == mapID) return m;
        throw new DataLookupException(string.Format("没找到该ID对应的地图<<{0}", mapID));
    }

    public string F_Map_ID_Get_Name(int mapID) => Find(mapID)._MapName;
    public string F_Get地图Path(int mapID) => Find(mapID)._Path_MapC_Prefab;

    /// <summary>Chapter entry of a map (map id / 100), or "" when the list is short.</summary>
    public string F_章节名(int mapID)
    {
        // Integer division: map 203 belongs to entry 2, the third name. It rounds toward zero, so
        // -50 gives entry 0, while -150 gives -1 and hence "".
        int i = mapID / 100;
        return i >= 0 && i < _List_章节地图Name.Count ? _List_章节地图Name[i] : "";
    }
}

// ---- enemies ----------------------------------------------------------------------------------

public struct DataInfo_Enemy基础数值
{
    public int _EnemyID;
    public string _EnemyName;
    public float _生命值, _攻击力, _僵直数值, _僵直增幅, _僵直上限, _僵直时间, _击杀经验值;
    public float _站立时间_x, _站立时间_y, _追击时间_x, _追击时间_y;
}

public struct DataInfo_Enemy招式数值
{
    public int _Enemy招式ID;
    public string _只读_Enemy招式名称;
    public float _伤害系数, _击退力度;
}

public class SOData_Enemy
{
    /// <summary>
    /// Keys must equal the row's own _EnemyID; the registry's check rejects the table otherwise.
    /// The move table follows the same rule with _Enemy招式ID.
    /// </summary>
    public Zarn_Dictionary<int, DataInfo_Enemy基础数值> _List_Enemy基础数值 = new();
    public Zarn_Dictionary<int, DataInfo_Enemy招式数值> _List_Enemy招式数值 = new();

    /// <summary>
    /// The rows are structs, so the caller gets a copy and cannot change the table through it.
    /// </summary>
    public DataInfo_Enemy基础数值 F_基础数值(int EnemyID) => SODataLookup.OrFirst(_List_Enemy基础数值, EnemyID);
    public DataInfo_Enemy招式数值 F_招式数值(int Enemy招式ID) => SODataLookup.OrFirst(_List_Enemy招式数值, Enemy招式ID);
}

// ---- player -----------------------------------------------------------------------------------

public struct DataInfo_Player状态数值
{
    public int _状态ID;
    public string _状态Name;
    public float _生命, _气力, _攻击力, _气力回转时间, _气力恢复速度, _状态减伤, _攻击速度;
    /// <summary>Sprite name of the form's HUD portrait.</summary>
    public string _图片;
    public Sprite F_Get图片() => SODataLookup.Picture(_图片);
}

public struct DataInfo_Player招式数值
{
    public int _招式ID;
    public string _招式Name;
    public float _伤害系数, _气力消耗, _僵直伤害, _击退力度;
}

public class SOData_Player
{
    /// <summary>
    /// Starting satiety of a reset save record, read by PlayerGameData.F_重置.
    /// </summary>
    public float _初始饱食度 = 60;
    public float _饱食度上限 = 100;
    public float _饱食度消耗速度;
    public float _变身最短维持时间;
    public float _默认受击时长;
    public float _重击状态减伤;
    /// <summary>
    /// Must be greater than _状态_瘦, or the table is rejected at load. Leaving both keys out gives 0
    /// and 0, which fails too.
    /// </summary>
    public float _状态_胖;
    public float _状态_瘦;
    public float _状态_大圣;
    public float _怒气值上限 = 100;
    public float _伤转怒;
    public float _受伤转怒;
    public float _每秒怒气消耗;
    public Zarn_Dictionary<int, DataInfo_Player状态数值> _List_Player状态数值 = new();
    public Zarn_Dictionary<int, DataInfo_Player招式数值> _List_Player招式数值 = new();

    public DataInfo_Player状态数值 F_状态数值(int 状态ID) => SODataLookup.OrFirst(_List_Player状态数值, 状态ID);
    public DataInfo_Player招式数值 F_招式数值(int 招式ID) => SODataLookup.OrFirst(_List_Player招式数值, 招式ID);
}

// ---- items and levels -------------------------------------------------------------------------

public class DataInfo_物品
{
    public bool _是否掉落 = true;
    public int _物品ID;
    public string _物品名字;
    public int _物品等级;
    /// <summary>Sprite name of the item's picture.</summary>
    public string _图片;
    public string _物品描述;
    public Sprite F_Get图片() => SODataLookup.Picture(_图片);
}

public class SOData_物品
{
    // 读取出来是什么就是什么,不要改
    public Zarn_Dictionary<int, DataInfo_物品> _Dict_物品 = new();
    /// <summary>Built from <see cref="_Dict_物品"/> when the table loads: levels ascending, items in table order.</summary>
    [NonSerialized] public Zarn_Dictionary<int, List<DataInfo_物品>> _Dict_等级物品 = new();

    /// <summary>
    /// Rebuilds the index from scratch, so it has to run again after a change to _Dict_物品. Items of
    /// levels 2, 0, 2 give key 0 with one item and key 2 with two. The level field is not
    /// serialized, so loading alone does not fill it.
    /// </summary>
    public void F_构建等级物品()
    {
        _Dict_等级物品 = new Zarn_Dictionary<int, List<DataInfo_物品>>();
        foreach (var level in _Dict_物品.Values.Where(v => v != null).Select(v => v._物品等级).Distinct().OrderBy(x => x))
            _Dict_等级物品[level] = _Dict_物品.Values.Where(v => v != null && v._物品等级 == level).ToList();
    }

    /// <summary>
    /// Logs and throws on an unknown id, unlike the dish lookup, which returns null. Use the Try
    /// variant where a miss is expected.
    /// </summary>
    public DataInfo_物品 F_通过ID获得物品(int 物品ID)
    {
        if (_Dict_物品.TryGetValue(物品ID, out var r)) return r;
        var msg = string.Format("物品ID <{0}> 未找到。", 物品ID);
        Log.Error(msg);
        throw new KeyNotFoundException(msg);
    }

    public bool F_Try通过ID获得物品(int 物品ID, out DataInfo_物品 物品) => _Dict_物品.TryGetValue(物品ID, out 物品);

    public DataInfo_物品 F_随机获得一个物品() => _Dict_物品.GetRanKeyVal().Value;

    public DataInfo_物品 F_随机获得一个特定等级的物品(int level)
    {
        // Levels come from the index made by F_构建等级物品, so a level that no item has ends here as an
        // exception.
        if (!_Dict_等级物品.TryGetValue(level, out var list) || list == null || list.Count == 0)
            throw new KeyNotFoundException(string.Format("物品等级 <{0}> 未找到。", level));
        return list.GetRanVal();
    }
}

public class DataInfo_物品等级
{
    public string _Name;
    public int _等级;
    /// <summary>
    /// Relative weight for the random draw, not a percentage; the check at load refuses negative
    /// values.
    /// </summary>
    public int _权重;
    public string _RGB;
    public Color _颜色 = Color.White;
}

public class SOData_物品等级
{
    // 需要 0-5: 拉中之拉, 拉完了, 拉了, 没那么拉, 拉, 一般
    public Zarn_Dictionary<int, DataInfo_物品等级> _List_物品等级_1 = new();
    public Zarn_Dictionary<int, DataInfo_物品等级> _List_物品等级_2 = new();

    /// <summary>
    /// Any style other than 2 selects the first table.
    /// </summary>
    Zarn_Dictionary<int, DataInfo_物品等级> Style(int 风格) => 风格 == 2 ? _List_物品等级_2 : _List_物品等级_1;

    public Color F_根据风格和等级返回颜色(int 风格, int 等级) =>
        Style(风格).TryGetValue(等级, out var r) && r != null ? r._颜色 : Color.White;

    /// <summary>
    /// Draws a level by weight: a running sum over the rows in table order is compared with a
    /// random pick, and the row whose sum first reaches the pick gives the level.
    /// </summary>
    public int F_根据风格返回一个随机等级(int 风格)
    {
        var map = Style(风格);
        int total = 0;
        foreach (var r in map.Values) total += r._权重;
        // With all weights at 0 the pick is 0, and the first row is returned.
        int pick = total > 0 ? Rand.Range(0, total) : 0;
        int sum = 0;
        foreach (var r in map.Values)
        {
            sum += r._权重;
            if (sum >= pick) return r._等级;
        }
        return map[0]._等级;
    }
}

// ---- dishes -----------------------------------------------------------------------------------

public class DataInfo_菜肴
{
    public int _菜肴ID;
    public string _菜肴名字;
    public int _物品等级;
    /// <summary>Sprite name of the dish's picture.</summary>
    public string _图片;
    public List<int> _List_合成材料ID = new();
    public string _物品描述;
    public int _最大使用次数;
    public float _回复生命值, _回复饱食度, _回复怒气值;
    public Sprite F_Get图片() => SODataLookup.Picture(_图片);
}

public class SOData_菜肴
{
    public const int _常量_神秘炖菜ID = 20008;

    // 读取出来是什么就是什么,不要改
    public Zarn_Dictionary<int, DataInfo_菜肴> _Dict_菜肴 = new();

    /// <summary>
    /// An unknown id gives null after the log lines, so the caller must test the result.
    /// </summary>
    public DataInfo_菜肴 F_通过ID获得菜肴(int 菜肴ID)
    {
        if (_Dict_菜肴.TryGetValue(菜肴ID, out var r)) return r;
        var msg = string.Format("菜肴ID <{0}> 未找到。", 菜肴ID);
        Log.Error(msg);
        Log.Warning(msg);
        return null;
    }

    public bool F_Try通过ID获得菜肴(int 菜肴ID, out DataInfo_菜肴 菜肴) => _Dict_菜肴.TryGetValue(菜肴ID, out 菜肴);

    public DataInfo_菜肴 F_随机获得一个菜肴() => _Dict_菜肴.GetRanKeyVal().Value;
}

// ---- sounds -----------------------------------------------------------------------------------

public class SO_Item_Audio
{
    public string _音效名;
    /// <summary>File of the clip under content/audio.</summary>
    public string _音效;
}

public class SOData_Audio
{
    public Zarn_Dictionary<string, SO_Item_Audio> _Dict_Audio = new();
}

// ---- dialogues --------------------------------------------------------------------------------

public class DataInfo_对话框
{
    public int _说话人ID;
    public string _说话人Name;
    /// <summary>Sprite name of the speaker's portrait.</summary>
    public string _说话人头像;
    public Sprite F_Get头像() => SODataLookup.Picture(_说话人头像);
}

public class DataInfo_对话内容_Item
{
    /// <summary>
    /// Must name a speaker in _List_对话框; the check at load refuses the whole table otherwise.
    /// </summary>
    public int _说话人ID;
    public string _说话内容;
}

public class DataInfo_一条对话
{
    public int _对话ID;
    public string _只读_对话标题;
    public int _回调事件ID;
    public string _只读_回调事件;
    public List<DataInfo_对话内容_Item> _对话内容 = new();
}

public class SOData_对话
{
    public List<DataInfo_对话框> _List_对话框 = new();
    public List<DataInfo_一条对话> _List_对话内容 = new();

    /// <summary>
    /// Relies on the enum's numeric values being the _对话ID numbers of the table.
    /// </summary>
    public DataInfo_一条对话 F_得到一条对话(Enum_对话 对话) => F_得到一条对话((int)对话);

    /// <summary>
    /// Takes the first entry with the id and throws if there is none, so the result is not null.
    /// </summary>
    public DataInfo_一条对话 F_得到一条对话(int 对话ID)
    {
        foreach (var d in _List_对话内容) if (d != null && d._对话ID == 对话ID) return d;
        throw new DataLookupException(string.Format("没有名称为<<{0}>>的对话!", 对话ID));
    }

    public DataInfo_对话框 F_得到对话框(int 对话框数字ID)
    {
        foreach (var s in _List_对话框) if (s != null && s._说话人ID == 对话框数字ID) return s;
        throw new DataLookupException(string.Format("没有名称为<<{0}>>的对话!", 对话框数字ID));
    }
}

internal static class SODataLookup
{
    /// <summary>The row, or after one error line the first row (the game goes on with it).</summary>
    internal static T OrFirst<T>(Zarn_Dictionary<int, T> map, int id)
    {
        if (map.TryGetValue(id, out var r)) return r;
        Log.Error($"未找到<<{id}>>");
        // Returns in the first pass, so only the first row is taken. An empty table falls through
        // to default, which for the row structs means zeros and null strings.
        foreach (var kv in map) return kv.Value;
        return default;
    }

    /// <summary>
    /// A row without a picture name yields null and the sprite store is not asked.
    /// </summary>
    internal static Sprite Picture(string name) => string.IsNullOrEmpty(name) ? null : Sprites.Get(name);
}
