/*
 * Checks the SOData tables from several sides: the authored files load and agree with one another,
 * lookups on small hand-made tables return the right row or the right failure, broken files are
 * reported and load empty, and picture and clip names can be collected. DataManager.Instance gives
 * access to the loaded tables, so a test that damages a file must do so before touching it. Those
 * tests work on a private copy of the folder, reached by changing ContentPaths.Root.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Data;

/// <summary>The authored tables of content/SOData.</summary>
public class AuthoredTableTests : GameTestBase
{
    [Fact]
    public void Every_table_loads_with_no_warning_or_error()
    {
        SODataRegistry.RegisterAll(Engine.Current);
        foreach (var path in SODataRegistry.All) Assert.NotNull(Engine.Current.Assets.Load<object>(path));
        var dm = DataManager.Instance;
        // A line at any level other than Info fails the test, so this has to stay after the loads
        // above.
        Assert.DoesNotContain(Logs.Lines, l => l.Level != LogLevel.Info);
        Assert.True(dm._SOData_物品._Dict_物品.Count >= 20);
        // One row per map file, each naming its own file.
        var files = Directory.GetFiles(ContentPaths.Get("maps"), "*.tmj").Select(Path.GetFileName).Order().ToList();
        // Both sides are sorted, so only content counts: a map file without a row, a row without a
        // file, or a duplicate row makes the lists differ.
        Assert.Equal(files, dm._SOData_Map._List_Map_Infp.Select(m => Path.GetFileName(m._Path_MapC_Prefab)).Order());
        Assert.All(dm._SOData_Map._List_Map_Infp, m => Assert.Equal($"maps/{m._MapID}.tmj", m._Path_MapC_Prefab));
        Assert.NotEmpty(dm._SOData_Enemy._List_Enemy基础数值);
        Assert.NotEmpty(dm._SOData_Audio._Dict_Audio);
    }

    [Fact]
    public void No_two_dishes_share_a_recipe_and_every_pot_without_a_recipe_makes_the_stew()
    {
        var dishes = DataManager.Instance._SOData_菜肴._Dict_菜肴;
        // Dishes without ingredients are left out, because the stew is meant to have no recipe.
        // The hash method gets a copy of each list, so nothing it does to its argument can reach
        // the table.
        var hashes = dishes.Values.Where(d => d._List_合成材料ID.Count > 0)
            .Select(d => My背包Manager.F_计算配方哈希值(new List<int>(d._List_合成材料ID))).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        Assert.True(hashes.Count >= 7);
        Assert.True(dishes.TryGetValue(SOData_菜肴._常量_神秘炖菜ID, out var stew));
        Assert.Empty(stew._List_合成材料ID);
        // The collection shows at most 8 dishes; the stew must be one of them so it can be unlocked.
        Assert.InRange(dishes.Count, 1, PlayerGameData._菜肴格子上限);
    }

    [Fact]
    public void Items_span_levels_zero_to_five_and_style_one_has_the_designer_names()
    {
        var dm = DataManager.Instance;
        Assert.Equal(Enumerable.Range(0, 6), dm._SOData_物品._Dict_等级物品.Keys.OrderBy(k => k));
        Assert.All(dm._SOData_物品._Dict_物品.Values, i => Assert.Equal($"icon_item_{i._物品ID}", i._图片));
        Assert.Equal(new[] { "拉中之拉", "拉完了", "拉了", "没那么拉", "拉", "一般" },
            Enumerable.Range(0, 6).Select(k => dm._SOData_物品等级._List_物品等级_1[k]._Name));
        Assert.Equal(6, dm._SOData_物品等级._List_物品等级_2.Count);
    }

    [Fact]
    public void Player_table_has_three_forms_and_a_row_for_every_move_of_each_form()
    {
        var p = DataManager.Instance._SOData_Player;
        Assert.Equal(new[] { "大圣", "瘦", "胖" }, new[] { 0, 1, 2 }.Select(f => p.F_状态数值(f)._状态Name));
        // Move rows are keyed 1000 + form * 100 + move: form 0 move 1 is 1001, and form 2 move 31
        // is 1231.
        foreach (var form in new[] { 0, 1, 2 })
            foreach (var move in new[] { 1, 2, 3, 11, 21, 31 })
                Assert.True(p._List_Player招式数值.ContainsKey(1000 + form * 100 + move), $"form {form} move {move}");
        Assert.True(p._List_Player招式数值.ContainsKey(1012)); // the armoured form's second heavy attack
        Assert.True(p._状态_胖 > p._状态_瘦);
    }

    [Fact]
    public void Every_dialogue_is_a_scene_of_several_lines_and_every_audio_clip_is_named_by_its_key()
    {
        var d = DataManager.Instance._SOData_对话;
        // NULL is skipped because it stands for no dialogue; each other enum member needs a scene
        // of at least five lines, so adding a member means adding its content too.
        foreach (var id in Enum.GetValues<Enum_对话>().Where(v => v != Enum_对话.NULL))
            Assert.True(d.F_得到一条对话(id)._对话内容.Count >= 5, id.ToString());
        Assert.Equal("旁白", d.F_得到对话框(0)._说话人Name);
        var audio = DataManager.Instance._SOData_Audio._Dict_Audio;
        Assert.All(audio, kv => Assert.Equal(kv.Key + ".wav", kv.Value._音效));
        foreach (var clip in new[] { "游戏BGM", "奶龙_BGM", "石鼓轻击", "石鼓重击", "错误", "铠甲合体" })
            Assert.True(audio.ContainsKey(clip), clip);
    }

    [Fact]
    public void Enemy_table_has_every_enemy_kind()
    {
        var e = DataManager.Instance._SOData_Enemy;
        // The row's name must equal the enum member's name, so renaming a member requires the same
        // change in the table.
        foreach (var id in Enum.GetValues<Enum_Enemy>().Where(v => v != Enum_Enemy.NULL))
            Assert.Equal(id.ToString(), e.F_基础数值((int)id)._EnemyName);
    }
}

/// <summary>Lookup rules and failure messages, on small tables.</summary>
public class TableLookupTests : GameTestBase
{
    [Fact]
    public void Missing_enemy_or_player_row_logs_once_and_yields_the_first_row()
    {
        var e = new SOData_Enemy();
        e._List_Enemy基础数值[10101] = new DataInfo_Enemy基础数值 { _EnemyID = 10101, _EnemyName = "first" };
        e._List_Enemy基础数值[10102] = new DataInfo_Enemy基础数值 { _EnemyID = 10102 };
        // 999 matches neither row, so the lookup falls back to 10101, recognisable because only
        // that row has a name.
        Assert.Equal("first", e.F_基础数值(999)._EnemyName);
        Assert.Equal("未找到<<999>>", Assert.Single(Logs.Lines, l => l.Level == LogLevel.Error).Text);
        var p = new SOData_Player();
        p._List_Player状态数值[1] = new DataInfo_Player状态数值 { _状态ID = 1 };
        Assert.Equal(1, p.F_状态数值(7)._状态ID);
    }

    [Fact]
    public void Missing_item_raises_after_one_line_missing_dish_yields_nothing_after_two()
    {
        var items = new SOData_物品();
        var ex = Assert.Throws<KeyNotFoundException>(() => items.F_通过ID获得物品(5));
        Assert.Equal("物品ID <5> 未找到。", ex.Message);
        // Counts the lines logged by the throwing lookup, so it must come before the Try call.
        Assert.Single(Logs.Lines);
        Assert.False(items.F_Try通过ID获得物品(5, out _));
        Assert.Equal("物品等级 <3> 未找到。", Assert.Throws<KeyNotFoundException>(() => items.F_随机获得一个特定等级的物品(3)).Message);
        // Empties the log so that the exact comparison below sees only what the dish lookup
        // writes.
        Logs.Clear();

        Assert.Null(new SOData_菜肴().F_通过ID获得菜肴(20001));
        // Compares the whole log in order: the error comes first, then a warning with the same
        // text.
        Assert.Equal(new[] { (LogLevel.Error, "菜肴ID <20001> 未找到。"), (LogLevel.Warning, "菜肴ID <20001> 未找到。") }, Logs.Lines);
    }

    [Fact]
    public void Map_and_dialogue_lookups_raise_with_their_messages()
    {
        var m = new SOData_Map();
        m._List_Map_Infp.Add(new DataInfo_Map { _MapID = 101, _MapName = "a" });
        // Repeats ID 101 on purpose; the name lookup must return the earlier row, "a".
        m._List_Map_Infp.Add(new DataInfo_Map { _MapID = 101, _MapName = "b" });
        m._List_章节地图Name.AddRange(new[] { "0", "1", "2" });
        Assert.Equal("a", m.F_Map_ID_Get_Name(101));
        Assert.Equal("没找到该ID对应的地图<<7", Assert.Throws<DataLookupException>(() => m.F_Get地图Path(7)).Message);
        // Map 250 gives entry 2 of the chapter names, matching its hundreds digit.
        Assert.Equal("2", m.F_章节名(250));
        var d = new SOData_对话();
        // The message shows the enum member as its number, 1004, not by name.
        Assert.Equal("没有名称为<<1004>>的对话!", Assert.Throws<DataLookupException>(() => d.F_得到一条对话(Enum_对话.城郊一休息点遇到京娘)).Message);
        Assert.Equal("没有名称为<<3>>的对话!", Assert.Throws<DataLookupException>(() => d.F_得到对话框(3)).Message);
    }

    [Fact]
    public void Level_colours_pick_style_two_only_for_two_and_white_when_missing()
    {
        var t = new SOData_物品等级();
        t._List_物品等级_1[1] = new DataInfo_物品等级 { _等级 = 1, _颜色 = Color.Red, _权重 = 1 };
        t._List_物品等级_2[1] = new DataInfo_物品等级 { _等级 = 1, _颜色 = Color.Blue };
        // Styles 0 and 1 both read the first list, and only style 2 reads the second. Level 4 is
        // in neither, which gives white.
        Assert.Equal(Color.Red, t.F_根据风格和等级返回颜色(0, 1));
        Assert.Equal(Color.Red, t.F_根据风格和等级返回颜色(1, 1));
        Assert.Equal(Color.Blue, t.F_根据风格和等级返回颜色(2, 1));
        Assert.Equal(Color.White, t.F_根据风格和等级返回颜色(1, 4));
    }

    [Fact]
    public void Weighted_level_pick_follows_the_weights()
    {
        var t = new SOData_物品等级();
        // The weights 0, 3 and 1 add up to 4, so 400 picks give about 300 of level 1 and 100 of
        // level 2. That gap is wide enough for the comparison to hold despite chance.
        t._List_物品等级_1[0] = new DataInfo_物品等级 { _等级 = 0, _权重 = 0 };
        t._List_物品等级_1[1] = new DataInfo_物品等级 { _等级 = 1, _权重 = 3 };
        t._List_物品等级_1[2] = new DataInfo_物品等级 { _等级 = 2, _权重 = 1 };
        var picks = Enumerable.Range(0, 400).Select(_ => t.F_根据风格返回一个随机等级(1)).ToList();
        Assert.All(picks, p => Assert.InRange(p, 0, 2));
        Assert.True(picks.Count(p => p == 1) > picks.Count(p => p == 2));
    }
}

/// <summary>Broken content files: an error naming the file and the entry, an empty table, no crash.</summary>
public class TableValidationTests : GameTestBase
{
    /// <summary>
    /// Unique per instance, and xUnit creates one instance per test, so no test sees another's
    /// damaged files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "trova-sodata-" + Guid.NewGuid().ToString("N"));

    public TableValidationTests()
    {
        // Has to be read before Root is reassigned at the end, or it would point into the empty
        // copy.
        var real = Path.Combine(ContentPaths.Root, "SOData");
        Directory.CreateDirectory(Path.Combine(_dir, "SOData"));
        foreach (var f in Directory.GetFiles(real)) File.Copy(f, Path.Combine(_dir, "SOData", Path.GetFileName(f)));
        ContentPaths.Root = _dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still in use raises IOException, which is swallowed so that cleanup cannot fail a
        // test; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void Edit(string table, Func<string, string> change)
    {
        var p = Path.Combine(_dir, "SOData", table + ".json");
        File.WriteAllText(p, change(File.ReadAllText(p)));
    }

    /// <summary>
    /// Each row holds the table, the text to find, its replacement and the start of the expected
    /// error. The cases are broken syntax, an ingredient missing from the item table, an unknown
    /// speaker and a value of the wrong type. Some search texts span line breaks and indentation,
    /// so reformatting a table file makes them miss.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "SOData_物品", "\"_Dict_物品\": {", "\"_Dict_物品\": {{", "SOData/SOData_物品.json: 无法解析" },
        { "SOData_菜肴", "10001,\n            10002", "10001,\n            10099", "SOData/SOData_菜肴.json: 菜肴 20001 (葱花炒蛋): 材料 10099 不在物品表中" },
        { "SOData_对话", "\"_说话人ID\": 3,\n          \"_说话内容\": \"我是奶龙", "\"_说话人ID\": 9,\n          \"_说话内容\": \"我是奶龙", "SOData/SOData_对话.json: 对话 遭遇奶龙 第 2 句: 说话人 9 不存在" },
        { "SOData_Player", "\"_生命\": 300", "\"_生命\": \"很多\"", "SOData/SOData_Player.json: 无法解析: $._List_Player状态数值.pairs[0].value._生命: expected number" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_table_is_reported_by_file_and_entry_and_loads_empty(string table, string find, string replace, string message)
    {
        // Replace does nothing when the text is absent, which would leave a valid table; the inner
        // assertion reports that as a stale search text instead.
        Edit(table, s => { Assert.Contains(find, s); return s.Replace(find, replace); });
        var dm = DataManager.Instance;
        // The first error names the broken file (an empty item table then also fails the dishes).
        var err = Logs.Lines.First(l => l.Level == LogLevel.Error);
        Assert.StartsWith(message, err.Text);
        var loaded = table switch
        {
            "SOData_物品" => dm._SOData_物品._Dict_物品.Count,
            "SOData_菜肴" => dm._SOData_菜肴._Dict_菜肴.Count,
            "SOData_对话" => dm._SOData_对话._List_对话内容.Count,
            _ => dm._SOData_Player._List_Player状态数值.Count,
        };
        // One bad entry empties its whole table, not just that row, while the player record is
        // still created.
        Assert.Equal(0, loaded);
        Assert.NotNull(dm._Data_SL);
    }

    [Fact]
    public void A_missing_table_file_is_an_error_and_the_rest_still_load()
    {
        // Deleted before the first use of DataManager.Instance, so loading meets the gap. It must
        // log exactly one error and leave the audio table empty.
        File.Delete(Path.Combine(_dir, "SOData", "SOData_Audio.json"));
        var dm = DataManager.Instance;
        Assert.Contains("SOData/SOData_Audio.json: 文件不存在", Assert.Single(Logs.Lines, l => l.Level == LogLevel.Error).Text);
        Assert.Empty(dm._SOData_Audio._Dict_Audio);
        Assert.NotEmpty(dm._SOData_菜肴._Dict_菜肴);
    }
}

public class TableReferenceTests : GameTestBase
{
    [Fact]
    public void The_tables_name_their_pictures_portraits_and_clips()
    {
        var dm = DataManager.Instance;
        // Gathers names from several tables into one list: item icons, dish icons, portraits of
        // the player's forms and portraits of speakers. A name used twice must appear once.
        var pictures = SODataReferences.F_图片名(dm);
        Assert.Contains("icon_item_10020", pictures);
        Assert.Contains("icon_dish_20008", pictures);
        Assert.Contains("portrait_form_大圣", pictures);
        Assert.Contains("portrait_旁白", pictures);
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.Contains("游戏BGM.wav", SODataReferences.F_音效文件(dm));
    }
}
