/*
 * Connects the content tables to the engine's asset store and guards their quality. RegisterAll
 * gives the store one loader per table; each loader calls Load, which finds the file, parses it
 * with RecordJson and runs the matching Check overload. A check throws SODataException at the
 * first bad entry, and Load turns that into one log line and an empty table. The dish check also
 * needs the item table, which it fetches from the same asset store.
 */
using Trova.Platform;

namespace Zarn;

/// <summary>A content error found while loading a table: names the file and the entry.</summary>
public sealed class SODataException : Exception
{
    public SODataException(string message) : base(message) { }
}

/// <summary>
/// Registers a loader for every "SOData/..." asset. Each reads content/SOData/&lt;name&gt;.json and checks it;
/// a broken table is reported once at error level and replaced by an empty one so the game keeps running.
/// </summary>
public static class SODataRegistry
{
    /// <summary>
    /// These constants share their names with the table classes: inside this class SOData_Map is
    /// the key string in an expression and the class in a type position, as in
    /// Load&lt;SOData_Map&gt;.
    /// </summary>
    public const string SOData_Map = "SOData/SOData_Map";
    public const string SOData_Enemy = "SOData/SOData_Enemy";
    public const string SOData_物品 = "SOData/SOData_物品";
    public const string SOData_物品等级 = "SOData/SOData_物品等级";
    public const string SOData_菜肴 = "SOData/SOData_菜肴";
    public const string SOData_Player = "SOData/SOData_Player";
    public const string SOData_Audio = "SOData/SOData_Audio";
    public const string SOData_对话 = "SOData/SOData_对话";

    /// <summary>
    /// RegisterAll does not read this list, so a new table has to be added in both places.
    /// </summary>
    public static readonly string[] All =
        { SOData_Map, SOData_Enemy, SOData_物品, SOData_物品等级, SOData_菜肴, SOData_Player, SOData_Audio, SOData_对话 };

    /// <summary>
    /// Keys are held weakly, so an entry here does not keep a discarded engine alive. The stored
    /// value is only a marker.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> _registered = new();

    /// <summary>Registers the loaders once per engine.</summary>
    public static void EnsureRegistered(Engine engine)
    {
        if (_registered.TryGetValue(engine, out _)) return;
        RegisterAll(engine);
    }

    public static void RegisterAll(Engine engine)
    {
        // Marks the engine even when this method is called directly, so a later EnsureRegistered
        // does nothing.
        _registered.AddOrUpdate(engine, true);
        var a = engine.Assets;
        a.Register(SOData_Map, () => Load<SOData_Map>("SOData_Map", Check));
        a.Register(SOData_Enemy, () => Load<SOData_Enemy>("SOData_Enemy", Check));
        a.Register(SOData_物品, () => Load<SOData_物品>("SOData_物品", Check));
        a.Register(SOData_物品等级, () => Load<SOData_物品等级>("SOData_物品等级", Check));
        // The lambda asks for the item table when it runs. If that table came back empty, any dish
        // with a material fails its check and the dish table becomes empty as well.
        a.Register(SOData_菜肴, () => Load<SOData_菜肴>("SOData_菜肴",
            (f, t) => Check(f, t, engine.Assets.Load<SOData_物品>(SOData_物品))));
        a.Register(SOData_Player, () => Load<SOData_Player>("SOData_Player", Check));
        a.Register(SOData_Audio, () => Load<SOData_Audio>("SOData_Audio", Check));
        a.Register(SOData_对话, () => Load<SOData_对话>("SOData_对话", Check));
    }

    /// <summary>Reads and checks one table; never throws. A table that fails comes back empty.</summary>
    public static T Load<T>(string name, Action<string, T> check) where T : class, new()
    {
        string file = name + ".json";
        string path;
        try { path = ContentPaths.Get("SOData", file); }
        catch (Exception e) { Log.Error($"SOData/{file}: {e.Message}"); return Empty<T>(); }
        if (!File.Exists(path)) { Log.Error($"SOData/{file}: 文件不存在 ({path})"); return Empty<T>(); }
        T table;
        // Covers read errors, malformed JSON and values of the wrong type; for the last, the
        // message contains the path to the value.
        try { table = RecordJson.FromJson<T>(File.ReadAllText(path)); }
        catch (Exception e) { Log.Error($"SOData/{file}: 无法解析: {e.Message}"); return Empty<T>(); }
        // A file holding just the JSON word null parses without error but yields no object.
        if (table == null) { Log.Error($"SOData/{file}: 内容为空"); return Empty<T>(); }
        // One bad entry costs the whole table, since the good rows are discarded with it.
        try { check?.Invoke($"SOData/{file}", table); }
        catch (SODataException e) { Log.Error(e.Message); return Empty<T>(); }
        return table;
    }

    /// <summary>
    /// An empty table still carries its field initializers, so an empty player table has 60
    /// starting satiety.
    /// </summary>
    static T Empty<T>() where T : class, new()
    {
        var t = new T();
        if (t is SOData_物品 items) items.F_构建等级物品();
        return t;
    }

    /// <summary>
    /// Produces texts such as "SOData/SOData_物品.json: 物品 7: 没有名字".
    /// </summary>
    static SODataException Bad(string file, string entry, string what) => new($"{file}: {entry}: {what}");

    // ---- checks -----------------------------------------------------------------------------

    static void Check(string f, SOData_Map t)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < t._List_Map_Infp.Count; i++)
        {
            // A null entry has no id to report, so the message gives its list index.
            var m = t._List_Map_Infp[i] ?? throw Bad(f, $"_List_Map_Infp[{i}]", "空记录");
            if (!seen.Add(m._MapID)) throw Bad(f, $"地图 {m._MapID}", "ID 重复");
            if (string.IsNullOrEmpty(m._MapName)) throw Bad(f, $"地图 {m._MapID}", "没有名字");
            // Same division as F_章节名: map 203 needs at least three chapter names.
            if (m._MapID / 100 >= t._List_章节地图Name.Count) throw Bad(f, $"地图 {m._MapID}", "没有对应的章节名");
        }
    }

    static void Check(string f, SOData_Enemy t)
    {
        foreach (var (k, v) in t._List_Enemy基础数值)
            if (v._EnemyID != k) throw Bad(f, $"敌人 {k}", $"_EnemyID 是 {v._EnemyID}");
        foreach (var (k, v) in t._List_Enemy招式数值)
            if (v._Enemy招式ID != k) throw Bad(f, $"招式 {k}", $"_Enemy招式ID 是 {v._Enemy招式ID}");
    }

    static void Check(string f, SOData_物品 t)
    {
        foreach (var (k, v) in t._Dict_物品)
        {
            if (v == null) throw Bad(f, $"物品 {k}", "空记录");
            if (v._物品ID != k) throw Bad(f, $"物品 {k}", $"_物品ID 是 {v._物品ID}");
            if (string.IsNullOrEmpty(v._物品名字)) throw Bad(f, $"物品 {k}", "没有名字");
        }
        // Runs only after the rows have passed, because the level index is not part of the file.
        t.F_构建等级物品();
    }

    static void Check(string f, SOData_物品等级 t)
    {
        foreach (var (style, map) in new[] { ("_List_物品等级_1", t._List_物品等级_1), ("_List_物品等级_2", t._List_物品等级_2) })
            foreach (var (k, v) in map)
            {
                if (v == null) throw Bad(f, $"{style} 等级 {k}", "空记录");
                // Key and _等级 must agree because the colour lookup goes by key while the random
                // draw returns _等级.
                if (v._等级 != k) throw Bad(f, $"{style} 等级 {k}", $"_等级 是 {v._等级}");
                // A negative weight would make the running sum of the draw fall.
                if (v._权重 < 0) throw Bad(f, $"{style} 等级 {k}", "权重小于 0");
            }
    }

    static void Check(string f, SOData_菜肴 t, SOData_物品 items)
    {
        foreach (var (k, v) in t._Dict_菜肴)
        {
            if (v == null) throw Bad(f, $"菜肴 {k}", "空记录");
            if (v._菜肴ID != k) throw Bad(f, $"菜肴 {k}", $"_菜肴ID 是 {v._菜肴ID}");
            // A null material list counts as a dish without materials.
            foreach (var id in v._List_合成材料ID ?? new List<int>())
                if (items == null || !items._Dict_物品.ContainsKey(id))
                    throw Bad(f, $"菜肴 {k} ({v._菜肴名字})", $"材料 {id} 不在物品表中");
        }
    }

    static void Check(string f, SOData_Player t)
    {
        // Without any form, a state lookup would have no first row to fall back on and would
        // return zeros.
        if (t._List_Player状态数值.Count == 0) throw Bad(f, "_List_Player状态数值", "没有形态");
        foreach (var (k, v) in t._List_Player状态数值)
            if (v._状态ID != k) throw Bad(f, $"形态 {k}", $"_状态ID 是 {v._状态ID}");
        foreach (var (k, v) in t._List_Player招式数值)
            if (v._招式ID != k) throw Bad(f, $"招式 {k}", $"_招式ID 是 {v._招式ID}");
        // Equal values are refused too.
        if (!(t._状态_胖 > t._状态_瘦)) throw Bad(f, "_状态_胖", "必须大于 _状态_瘦");
    }

    static void Check(string f, SOData_Audio t)
    {
        foreach (var (k, v) in t._Dict_Audio)
        {
            if (v == null) throw Bad(f, $"音效 {k}", "空记录");
            if (string.IsNullOrEmpty(v._音效)) throw Bad(f, $"音效 {k}", "没有音效文件");
        }
    }

    static void Check(string f, SOData_对话 t)
    {
        // Filled completely before the dialogues are checked, since their lines are tested against
        // it.
        var speakers = new HashSet<int>();
        foreach (var s in t._List_对话框)
        {
            if (s == null) throw Bad(f, "_List_对话框", "空记录");
            if (!speakers.Add(s._说话人ID)) throw Bad(f, $"说话人 {s._说话人ID}", "ID 重复");
        }
        // The panel opens every dialogue on speaker 0's portrait.
        if (!speakers.Contains(0)) throw Bad(f, "说话人 0", "缺少说话人 0");
        foreach (var d in t._List_对话内容)
        {
            if (d == null) throw Bad(f, "_List_对话内容", "空记录");
            var entry = $"对话 {EnumNames.Name<Enum_对话>(d._对话ID)}";
            if (d._对话内容 == null || d._对话内容.Count == 0) throw Bad(f, entry, "没有台词");
            // The message counts lines from 1, so index 0 is reported as 第 1 句.
            for (int i = 0; i < d._对话内容.Count; i++)
                if (!speakers.Contains(d._对话内容[i]._说话人ID))
                    throw Bad(f, $"{entry} 第 {i + 1} 句", $"说话人 {d._对话内容[i]._说话人ID} 不存在");
        }
    }
}
