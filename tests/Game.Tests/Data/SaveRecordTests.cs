/*
 * Exercises the life of a player record: writing it as JSON, reading it back, loading and saving
 * it through DataManager, and bringing its backpack lists into shape with F_检测背包. Tests that need
 * stored data put it in Store before they touch DataManager.Instance, because the record they then
 * find in _Data_SL comes from that text. Results are read from three places: the record itself,
 * the text left in Store, and the captured Logs. The static hooks _保存后 and _保存请求 let a test count
 * saves.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Data;

public class SaveRecordTests : GameTestBase
{
    /// <summary>
    /// Compared character for character, so key order, the absence of spaces and unescaped Chinese
    /// keys are all part of the format. Float fields holding whole numbers print without a decimal
    /// point: _当前饱食度 gives 100, not 100.0.
    /// </summary>
    const string NewRecordJson =
        "{\"_周目\":1,\"_上香地图ID\":{\"x\":-1,\"y\":-1},\"_该存档游玩时间\":0,\"_当前饱食度\":100,\"_当前选中的食物\":-1," +
        "\"_List_背包中物品\":[],\"_List_背包中菜肴\":[],\"_List_所有上香的地图ID\":[],\"_List_对话类型_ID_已完成\":[]," +
        "\"_List_Boss已击败\":[],\"_已经完成一次电眼逼人\":false}";

    [Fact]
    public void A_new_record_is_written_as_compact_json_in_field_order()
    {
        Assert.Equal(NewRecordJson, RecordJson.ToJson(new PlayerGameData()));
    }

    public enum Kind { A = 3, B = -2 }
    public struct Point { public int x; public float y; }
    /// <summary>
    /// Each field poses a different case to the writer: numbers JSON cannot express, null
    /// references, a negative enum value, nested structs, lists with null entries, a boxed value
    /// and a delegate. A new kind of record field deserves a member here, since the comparison
    /// below covers only what this class and the player record contain.
    /// </summary>
    public class Odd
    {
        public float _nan = float.NaN;
        public double _inf = double.PositiveInfinity;
        public string _none;
        public string _text = "引号\"和\\";
        public Kind _kind = Kind.B;
        public Point _at = new() { x = 4, y = 0.5f };
        public int[] _array = { 1, 2 };
        public List<Point> _points = new() { new Point { x = 1 } };
        /// <summary>
        /// The declared element type is object, so the writer has to decide from each element's
        /// runtime type.
        /// </summary>
        public List<object> _mixed = new() { 1, "x", null, 2.5f, new Point() };
        public List<string> _texts = new() { "a", null };
        public object _boxed = 7;
        public List<int> _nolist;
        public Action _callback = () => { };
        /// <summary>
        /// Stays null by default; an initialiser creating another Odd here would recurse without
        /// end. The test sets it one level deep, which covers both a present and a null child.
        /// </summary>
        public Odd _child;
    }

    /// The save is written by compiled field writers; the plain reflection walk is the reference, byte for byte.
    [Fact]
    public void The_compiled_writer_writes_every_kind_of_field_exactly_as_the_reflection_walk()
    {
        var r = new PlayerGameData { _该存档游玩时间 = 1234.567f, _上香地图ID = new Vector2Int(203, 1), _已经完成一次电眼逼人 = true };
        // Fills the item list to twenty slots; without this call the list is empty and index 3
        // below would throw.
        r.F_检测背包(DataManager.Instance._SOData_物品, DataManager.Instance._SOData_菜肴);
        r._List_背包中物品[3]._物品ID = 10001;
        r._List_背包中物品[3]._当前数量 = 4;
        r._List_对话类型_ID_已完成.AddRange(new[] { 1003, 1004 });
        var odd = new Odd { _child = new Odd() };
        // The last entry is a bare list, so a root that is not a record is compared as well.
        foreach (object o in new object[] { r, new PlayerGameData(), odd, new List<int> { 5, 6 } })
            Assert.Equal(RecordJson.ToJsonByReflection(o), RecordJson.ToJson(o));

        string viaBytes = null;
        // The callback has to run before WriteUtf8 returns, because viaBytes starts as null and is
        // compared straight afterwards.
        RecordJson.WriteUtf8(r, 0, (_, bytes) => viaBytes = System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(RecordJson.ToJson(r), viaBytes);
    }

    [Fact]
    public void Slot_records_write_their_four_or_five_keys_and_not_their_table_cache()
    {
        var r = new PlayerGameData { _该存档游玩时间 = 12.5f };
        var slot = new Data_背包中物品(0) { _是否为空 = false, _物品ID = 10001, _当前数量 = 3 };
        slot.F_Get_DataInfo_物品(); // fills the cache from the real table
        r._List_背包中物品.Add(slot);
        var dish = new Data_背包中菜肴(0) { _是否为空 = false, _是否解锁 = true, _菜肴ID = 20001, _当前数量 = 2 };
        dish.F_Get_DataInfo_菜肴();
        r._List_背包中菜肴.Add(dish);
        r._List_所有上香的地图ID.Add(101);
        var json = RecordJson.ToJson(r);
        Assert.Contains("\"_该存档游玩时间\":12.5,", json);
        // The amount set through _当前数量 is stored under the key _m当前数量. The brace directly after it
        // shows that the filled table cache was left out.
        Assert.Contains("\"_List_背包中物品\":[{\"_是否为空\":false,\"_序号\":0,\"_物品ID\":10001,\"_m当前数量\":3}]", json);
        Assert.Contains("\"_List_背包中菜肴\":[{\"_是否为空\":false,\"_是否解锁\":true,\"_序号\":0,\"_菜肴ID\":20001,\"_m当前数量\":2}]", json);
        Assert.Contains("\"_List_所有上香的地图ID\":[101]", json);

        var back = RecordJson.FromJson<PlayerGameData>(json);
        // Comparing text instead of objects catches a field that is lost or altered while reading,
        // since writing the record again would then give different JSON.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal("野葱", back._List_背包中物品[0].F_Get_DataInfo_物品()._物品名字);
    }

    [Fact]
    public void Missing_keys_keep_new_record_values_and_unknown_keys_are_ignored()
    {
        // The unknown key holds a nested object with an array and sits between two known keys, so
        // the reader must skip the whole value and still pick up 4.25 after it.
        var r = RecordJson.FromJson<PlayerGameData>("{\"_周目\":3,\"未来的字段\":{\"a\":[1,2]},\"_当前饱食度\":4.25}");
        Assert.Equal((3, 4.25f), (r._周目, r._当前饱食度));
        Assert.Equal(new Vector2Int(-1, -1), r._上香地图ID);
        Assert.Equal(-1, r._当前选中的食物);
        Assert.NotNull(r._List_Boss已击败);
    }

    [Fact]
    public void Loading_reads_the_stored_record_and_logs_it()
    {
        // The boss list is an explicit null, not a missing key. Loading has to turn it into an
        // empty list, as Assert.Empty fails on null.
        Store.SetString(DataManager._PlayerData_Key, "{\"_上香地图ID\":{\"x\":102,\"y\":0},\"_List_Boss已击败\":null}");
        var dm = DataManager.Instance;
        Assert.Equal(new Vector2Int(102, 0), dm._Data_SL._上香地图ID);
        Assert.Empty(dm._Data_SL._List_Boss已击败);
        Assert.True(Logs.Has(LogLevel.Info, "读取--PlayerData-0.2"));
        Assert.True(Logs.Has(LogLevel.Info, "{\"_上香地图ID\""));
    }

    /// <summary>
    /// Four kinds of damage: JSON cut short, text that is not JSON, a value of the wrong type, and
    /// valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("{\"_周目\":")]
    [InlineData("这不是存档")]
    [InlineData("{\"_周目\":\"一\"}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_record_is_kept_aside_and_a_new_game_starts(string bad)
    {
        Store.SetString(DataManager._PlayerData_Key, bad);
        var dm = DataManager.Instance;
        Assert.Equal(-1, dm._Data_SL._上香地图ID.x);
        // The replacement record takes its satiety from the player table, not the 100 a bare
        // PlayerGameData carries.
        Assert.Equal(dm._SOData_Player._初始饱食度, dm._Data_SL._当前饱食度);
        Assert.Equal(bad, Store.GetString(DataManager._损坏存档_Key));
        Assert.True(Logs.Has(LogLevel.Error, "无法读取"));
    }

    [Fact]
    public void No_record_starts_over_with_the_tables_satiety_and_starting_over_keeps_the_stored_text()
    {
        var dm = DataManager.Instance;
        Assert.Equal(60, dm._Data_SL._当前饱食度);
        // Moves _上香地图ID away from its starting -1, so finding -1 later proves the reset. The
        // stored text is captured after this call and must survive F_删档重来 unchanged.
        dm.F_上香(101, 0);
        var saved = Store.GetString(DataManager._PlayerData_Key);
        dm.F_删档重来();
        Assert.Equal(-1, dm._Data_SL._上香地图ID.x);
        Assert.Equal(saved, Store.GetString(DataManager._PlayerData_Key));
    }

    [Fact]
    public void Saving_stores_the_satiety_writes_the_store_and_flushes()
    {
        var dm = DataManager.Instance;
        int hooks = 0;
        DataManager._保存后 = () => hooks++;
        // Saving must cope with no record in memory and still write JSON holding the satiety
        // passed in.
        dm._Data_SL = null;
        dm.F_保存数据(42);
        var json = Store.GetString(DataManager._PlayerData_Key);
        Assert.Contains("\"_当前饱食度\":42", json);
        Assert.True(Logs.Has(LogLevel.Info, "保存-PlayerData-0.2-Data:" + json));
        Assert.Equal((1, 1), (Store.SaveCount, hooks));
    }

    [Fact]
    public void Progress_operations_never_duplicate_and_each_saves()
    {
        var dm = DataManager.Instance;
        int saves = 0;
        // Replaces the save request with one that counts and then really saves, passing the
        // current satiety back so it does not change.
        DataManager._保存请求 = () => { saves++; dm.F_保存数据(dm._Data_SL._当前饱食度); };
        dm.F_上香(301, 0); dm.F_上香(301, 0);
        dm.F_完成对话(1004); dm.F_完成对话(1004);
        dm.F_击败Boss(10105); dm.F_击败Boss(10105);
        var r = dm._Data_SL;
        Assert.Equal(new[] { 301 }, r._List_所有上香的地图ID);
        Assert.Equal(new Vector2Int(301, 0), r._上香地图ID);
        Assert.Equal(new[] { 1004 }, r._List_对话类型_ID_已完成);
        Assert.Equal(new[] { 10105 }, r._List_Boss已击败);
        Assert.True(dm.F_判断Boss是否已经击败(10105));
        Assert.False(dm.F_判断Boss是否已经击败(10104));
        // Three operations called twice each: a repeat adds nothing to its list but still requests
        // a save.
        Assert.Equal(6, saves);
        Assert.True(Logs.Has(LogLevel.Error, "上香地点<<301>>"));
        Assert.True(Logs.Has(LogLevel.Error, "击败Bosss<<10105>>"));
    }

    /// <summary>
    /// ID 0 counts as completed without being in the list. An ID with no known dialogue, such as
    /// 4242, is logged by its number in place of a name.
    /// </summary>
    [Theory]
    [InlineData(0, true, "对话:NULL:0")]
    [InlineData(1004, true, "对话:城郊一休息点遇到京娘:已经完成")]
    [InlineData(1006, false, "对话:遭遇奶龙:未触发")]
    [InlineData(4242, false, "对话:4242:未触发")]
    public void Dialogue_completion_answers_with_a_warning_naming_the_dialogue(int id, bool expected, string line)
    {
        var dm = DataManager.Instance;
        dm._Data_SL._List_对话类型_ID_已完成.Add(1004);
        Assert.Equal(expected, dm.F_判断对话(id));
        Assert.True(Logs.Has(LogLevel.Warning, line));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(5000f, 999f)]
    [InlineData(1.2f, 1.2f)]
    public void Main_menu_flag_is_clamped_to_one_through_999(float? stored, float expected)
    {
        // A null case leaves the key unwritten, which must read as 1, just as 0.5 is raised to 1.
        if (stored.HasValue) Store.SetFloat(DataManager._已三连_Key, stored.Value);
        Assert.Equal(expected, DataManager.Instance._已三连);
    }

    [Fact]
    public void Setting_the_main_menu_flag_writes_and_flushes()
    {
        DataManager.Instance._已三连 = 1.2f;
        Assert.Equal(1.2f, Store.GetFloat(DataManager._已三连_Key));
        Assert.Equal(1, Store.SaveCount);
    }
}

public class BackpackNormalisationTests : GameTestBase
{
    /// <summary>
    /// Builds n dishes with consecutive IDs from 30000, so Dishes(3) holds 30000 to 30002 and
    /// expected lists can be written as plain ranges.
    /// </summary>
    static SOData_菜肴 Dishes(int n)
    {
        var t = new SOData_菜肴();
        for (int i = 0; i < n; i++) t._Dict_菜肴[30000 + i] = new DataInfo_菜肴 { _菜肴ID = 30000 + i };
        return t;
    }

    [Theory]
    [InlineData(25)]
    [InlineData(3)]
    [InlineData(0)]
    public void The_backpack_always_has_twenty_slots_numbered_by_position(int stored)
    {
        var r = new PlayerGameData();
        for (int i = 0; i < stored; i++) r._List_背包中物品.Add(new Data_背包中物品(i) { _是否为空 = false, _物品ID = 10001, _当前数量 = 1 });
        r.F_检测背包(DataManager.Instance._SOData_物品, Dishes(5));
        Assert.Equal(20, r._List_背包中物品.Count);
        Assert.Equal(Enumerable.Range(0, 20), r._List_背包中物品.Select(s => s._序号));
        // With 25 stored, the surplus 5 are cut and 20 filled slots remain; with 3 stored, the
        // other 17 are empty padding.
        Assert.Equal(Math.Min(stored, 20), r._List_背包中物品.Count(s => !s._是否为空));
        Assert.True(Logs.Has(LogLevel.Info, "检测背包  SOData_菜肴.Count:5"));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(12, 8)]
    public void The_dish_list_follows_the_first_dishes_of_the_table_and_keeps_progress(int dishes, int slots)
    {
        var r = new PlayerGameData { _List_背包中物品 = null };
        // The saved ID 1 is not in the table. Slot 0 must take ID 30000 yet keep its unlock and
        // its amount of 4, so progress follows position, not dish ID.
        r._List_背包中菜肴.Add(new Data_背包中菜肴(0) { _是否解锁 = true, _当前数量 = 4, _菜肴ID = 1 });
        r.F_检测背包(DataManager.Instance._SOData_物品, Dishes(dishes));
        Assert.Equal(slots, r._List_背包中菜肴.Count);
        Assert.Equal(Enumerable.Range(30000, slots), r._List_背包中菜肴.Select(s => s._菜肴ID));
        Assert.All(r._List_背包中菜肴, s => Assert.False(s._是否为空));
        Assert.True(r._List_背包中菜肴[0]._是否解锁);
        Assert.Equal(4, r._List_背包中菜肴[0]._当前数量);
        Assert.Equal(20, r._List_背包中物品.Count);
    }

    [Fact]
    public void A_saved_slot_of_an_item_the_table_lacks_is_emptied_with_a_warning()
    {
        var r = new PlayerGameData();
        r._List_背包中物品.Add(new Data_背包中物品(0) { _是否为空 = false, _物品ID = 99999, _当前数量 = 2 });
        r.F_检测背包(DataManager.Instance._SOData_物品, Dishes(1));
        Assert.True(r._List_背包中物品[0]._是否为空);
        Assert.True(Logs.Has(LogLevel.Warning, "99999"));
    }
}
