using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Robustness;

/// A damaged store, a damaged record and missing content each leave a clear line in the log, and the game still
/// boots to its main menu and starts.
public sealed class DamagedStartTests
{
    static string RecordAt(int map) => RecordJson.ToJson(new PlayerGameData { _上香地图ID = new Vector2Int(map, 0) });

    /// A store file holding a record at <paramref name="map"/>; with <paramref name="backup"/> saved twice, so a
    /// good copy stays beside it.
    static void WriteStore(string dir, int map, bool backup)
    {
        var st = new Store(dir);
        st.SetString(DataManager._PlayerData_Key, RecordAt(map));
        st.Save();
        if (backup) { st.SetInt("touched", 1); st.Save(); }
    }

    public static TheoryData<string, bool, int, string> StoreDamage => new()
    {
        // damage, good backup beside it, map the game starts on, fragment of the log line
        { "truncated", false, 101, "starting with an empty store" },
        { "garbage", false, 101, "starting with an empty store" },
        { "empty", false, 101, "the file is empty" },
        { "checksum", false, 101, "the checksum does not match" },
        { "truncated", true, 102, "using the backup" },
        { "garbage", true, 102, "using the backup" },
    };

    [Theory, MemberData(nameof(StoreDamage))]
    public void A_damaged_store_file_is_reported_and_the_game_starts(string damage, bool backup, int map, string message)
    {
        var dir = Temp.Dir("store");
        WriteStore(dir, 102, backup);
        var file = Path.Combine(dir, Store.FileName);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "garbage": File.WriteAllBytes(file, Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "checksum": File.WriteAllText(file, System.Text.Encoding.UTF8.GetString(bytes).Replace("102", "103")); break;
        }

        using var run = new RealBoot(dir);
        Assert.True(run.BootToMenu(), "boots to the main menu");
        Assert.True(run.Log.Has(message), $"the log says what happened: {string.Join("\n", run.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text))}");
        Assert.True(run.Start(map), $"starts on map {map}");
        // The damaged file is kept beside the store, never overwritten.
        Assert.NotEmpty(Directory.GetFiles(dir, Store.FileName + ".damaged-*"));
        AssertNoOtherFaults(run, "store:");
    }

    public static TheoryData<string> BadRecords => new()
    {
        "{\"_周目\":1,\"_上香地图ID\":{\"x\":102",          // cut short
        "not a record at all",
        "null",
        "{\"_上香地图ID\":\"102\",\"_List_背包中物品\":7}",   // parses, wrong types
        "[1,2,3]",
    };

    [Theory, MemberData(nameof(BadRecords))]
    public void A_record_that_does_not_parse_is_kept_aside_and_a_new_one_starts(string record)
    {
        var dir = Temp.Dir("record");
        var st = new Store(dir);
        st.SetString(DataManager._PlayerData_Key, record);
        st.Save();

        using (var run = new RealBoot(dir))
        {
            Assert.True(run.BootToMenu(), "boots to the main menu");
            Assert.True(run.Log.Has(LogLevel.Error, "无法读取"), "the log names the unreadable record");
            Assert.True(run.Start(101), "a new record starts on map 101");
            AssertNoOtherFaults(run, "存档 ");
            for (int i = 0; i < 60 * 8; i++) run.Engine.Step(1f / 60); // past an autosave
        }
        // The unreadable text is kept under its own key; the autosave wrote a good new record.
        var after = new Store(dir);
        Assert.Equal(record, after.GetString(DataManager._损坏存档_Key));
        Assert.NotNull(RecordJson.FromJson<PlayerGameData>(after.GetString(DataManager._PlayerData_Key)));
    }

    public static TheoryData<string[], string> MissingContent => new()
    {
        { new[] { "audio/游戏BGM.wav" }, "游戏BGM" },
        { new[] { "audio/赵大_挥棍轻击.wav", "audio/玩家受击.wav" }, "赵大_挥棍轻击" },
    };

    [Theory, MemberData(nameof(MissingContent))]
    public void A_missing_sound_is_reported_and_the_game_plays_without_it(string[] removed, string named)
    {
        var content = Temp.ContentWithout(removed);
        using var run = new RealBoot(contentRoot: content);
        Assert.True(run.BootToMenu(), "boots to the main menu");
        Assert.True(run.Log.Has(LogLevel.Error, $"cannot load clip '{named}'"), "the log names the missing clip");
        Assert.True(run.Start(101), "starts on map 101");
        // Walk and strike a while: the missing sounds are skipped, nothing else breaks.
        var dev = Devices.Of(run.Engine);
        dev.SetKey(Key.D, true);
        for (int i = 0; i < 120; i++) { dev.SetKey(Key.J, i % 20 < 2); run.Engine.Step(1f / 60); }
        dev.SetKey(Key.D, false);
        Assert.True(GameManager._CanPlay || UIManager.Instance.F_GetUIPanel<UI_对话>()._正在对话);
        AssertNoOtherFaults(run, "audio: cannot load clip", "没有音效>>", "没有BGM>>");
    }

    /// Every error line is a trace of the game's own or the expected complaint.
    static void AssertNoOtherFaults(RealBoot run, params string[] expected)
    {
        var faults = ExpectedTraces.Faults(run.Log).Where(t => !expected.Any(t.Contains)).ToList();
        Assert.True(faults.Count == 0, "unexpected errors:\n" + string.Join("\n", faults));
    }
}

/// Records that parse but hold values no build of the game writes: the game starts and plays on them.
public sealed class OddRecordTests
{
    public static TheoryData<string, string> OddRecords => new()
    {
        { "shrine index past the map's", "{\"_上香地图ID\":{\"x\":102,\"y\":99}}" },
        { "negative shrine index", "{\"_上香地图ID\":{\"x\":103,\"y\":-7}}" },
        { "satiety out of range", "{\"_当前饱食度\":-50}" },
        { "huge satiety", "{\"_当前饱食度\":1e30}" },
        { "selected food past the list", "{\"_当前选中的食物\":999}" },
        { "unknown items and dishes", "{\"_List_背包中物品\":[{\"_是否为空\":false,\"_序号\":0,\"_物品ID\":77777,\"_m当前数量\":5},{\"_是否为空\":false,\"_序号\":0,\"_物品ID\":10001,\"_m当前数量\":-3}],\"_List_背包中菜肴\":[{\"_是否为空\":false,\"_是否解锁\":true,\"_序号\":5,\"_菜肴ID\":99999,\"_m当前数量\":-1}]}" },
        { "too many slots", "{\"_List_背包中物品\":[" + string.Join(",", Enumerable.Range(0, 40).Select(i => $"{{\"_是否为空\":false,\"_序号\":{i},\"_物品ID\":10001,\"_m当前数量\":99999}}")) + "]}" },
        { "null lists", "{\"_List_背包中物品\":null,\"_List_背包中菜肴\":null,\"_List_所有上香的地图ID\":null,\"_List_对话类型_ID_已完成\":null,\"_List_Boss已击败\":null}" },
        { "negative play time", "{\"_该存档游玩时间\":-100,\"_周目\":-3}" },
    };

    [Theory, MemberData(nameof(OddRecords))]
    public void The_game_starts_and_plays_on_an_odd_record(string what, string record)
    {
        var dir = Temp.Dir("odd");
        var st = new Store(dir);
        st.SetString(DataManager._PlayerData_Key, record);
        st.Save();
        using var run = new RealBoot(dir);
        Assert.True(run.BootToMenu(), $"{what}: boots to the main menu");
        var dev = Devices.Of(run.Engine);
        dev.SetKey(Key.Enter, true);
        run.Engine.Step(1f / 60); run.Engine.Step(1f / 60);
        dev.SetKey(Key.Enter, false);
        for (int i = 0; i < 300 && !GameManager._CanPlay; i++) run.Engine.Step(1f / 60);
        Assert.True(GameManager._CanPlay, $"{what}: play starts");
        // Eat, open the backpack and close it, walk, strike; then past an autosave.
        var keys = new[] { Key.R, Key.Tab, Key.Tab, Key.D, Key.J, Key.A, Key.R };
        for (int i = 0; i < 60 * 8; i++)
        {
            var k = keys[(i / 30) % keys.Length];
            dev.SetKey(k, i % 30 < 3);
            run.Engine.Step(1f / 60);
        }
        var faults = ExpectedTraces.Faults(run.Log);
        Assert.True(faults.Count == 0, $"{what}: unexpected errors:\n" + string.Join("\n", faults));
        Assert.NotNull(RecordJson.FromJson<PlayerGameData>(new Store(dir).GetString(DataManager._PlayerData_Key)));
    }
}
