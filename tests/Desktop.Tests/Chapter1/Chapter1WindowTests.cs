using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;
using Trova.Platform;

namespace Trova.Desktop.Tests.Chapter1;

/// <summary>
/// Chapter 1 in the real window: the boot and the walk to the tea-house road, 赵大's moves and his armoured form,
/// the first bandit group of 101, and 京娘 fighting beside him on 102. Each run is driven by an input script and
/// judged by its state dump and log, not only by the pictures it leaves.
/// </summary>
[Collection("window")]
public class Chapter1WindowTests
{
    const string SaveKey = "PlayerData-0.2";
    static readonly string Dir = Child.Artifacts("chapter1");

    sealed record Run(string Name, JsonElement Dump, string Log);

    static string Shot(string name) => Path.Combine(Dir, name + ".png");

    /// Runs the game on a fresh data folder (with an optional save already in it) and reads what it left.
    static Run Play(string name, IEnumerable<string> script, string save = null, params string[] extra)
    {
        string display = XDisplay.Get();
        string data = Path.Combine(Path.GetTempPath(), "trova-ch1-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (save != null)
        {
            var st = new Store(data);
            st.SetString(SaveKey, save);
            st.Save();
        }
        string scriptFile = Path.Combine(Dir, name + ".txt"), log = Path.Combine(Dir, name + ".log"), dump = Path.Combine(Dir, name + ".json");
        File.WriteAllText(scriptFile, string.Join('\n', script) + "\n");
        foreach (var f in new[] { log, dump }) if (File.Exists(f)) File.Delete(f);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in new[] { "--input-script", scriptFile, "--data-dir", data, "--log", log, "--dump-state", dump, "--seed", "7" }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var (code, output) = Child.Finish(p, 120_000);
        try { Directory.Delete(data, true); } catch (IOException) { }
        Assert.True(code == 0, $"{name}: the game ended with {code}:\n{output}");
        var text = File.ReadAllText(log);
        // The engine catches every fault in a hook and logs it with its stack; none may happen.
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain("missing sprite", text);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return new Run(name, doc.RootElement.Clone(), text);
    }

    /// A save that continues at a shrine with the given dialogues read.
    static string SaveAt(int map, int[] dialogues, int[] shrines) =>
        "{\"_上香地图ID\":{\"x\":" + map + ",\"y\":0},\"_List_所有上香的地图ID\":[" + string.Join(',', shrines) +
        "],\"_List_对话类型_ID_已完成\":[" + string.Join(',', dialogues) + "]}";

    /// How much a picture varies: a blank or single-colour frame scores near zero.
    static double Variety(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            seen.Add((img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | (img.Data[i + 2] >> 4));
        return seen.Count;
    }

    static void AssertShots(params string[] names)
    {
        foreach (var n in names)
        {
            Assert.True(File.Exists(Shot(n)), $"no screenshot {n}");
            Assert.True(Variety(Shot(n)) > 40, $"{n} looks blank");
        }
    }

    static IEnumerable<string> Taps(string key, int from, int to, int step)
    {
        for (int f = from; f <= to; f += step) yield return $"{f} tap {key}";
    }

    static string[] Cmd(params object[] parts) => parts.SelectMany(p => p is string s ? new[] { s } : (IEnumerable<string>)p).ToArray();

    static int Alive(Run r, int map) => r.Dump.GetProperty("enemies").GetProperty(map.ToString()).GetProperty("alive").GetInt32();
    static int Total(Run r, int map) => r.Dump.GetProperty("enemies").GetProperty(map.ToString()).GetProperty("total").GetInt32();

    [WindowFact]
    public void Boot_progress_then_map_101_then_through_the_east_teleport_to_102()
    {
        var run = Play("world", Cmd(
            $"8 screenshot {Shot("world-boot")}",
            "160 tap Enter",
            $"380 screenshot {Shot("world-101")}",
            "400 down D",
            Taps("Space", 700, 1100, 20), // the opening dialogue, read while walking on
            $"1440 screenshot {Shot("world-102")}",
            "1460 quit"));
        Assert.True(File.Exists(Shot("world-boot")));
        AssertShots("world-101", "world-102");
        Assert.Contains("搭建场景中...", run.Log);
        Assert.Contains("Event_切换地图_结束", run.Log);
        Assert.Equal(102, run.Dump.GetProperty("map").GetInt32());
        // Arrived at the west end of 102, where the road from 101 comes in.
        Assert.InRange(run.Dump.GetProperty("player").GetProperty("pos")[0].GetDouble(), 3, 30);
        Assert.Contains(1003, run.Dump.GetProperty("record").GetProperty("_List_对话类型_ID_已完成").EnumerateArray().Select(e => e.GetInt32()));
    }

    [WindowFact]
    public void Zhaoda_stands_swings_light_and_heavy_and_turns_armoured_at_full_rage()
    {
        var run = Play("player", Cmd(
            "160 tap Enter",
            $"400 screenshot {Shot("player-standing")}",
            "420 tap J",
            $"432 screenshot {Shot("player-light")}",
            "500 tap K",
            $"522 screenshot {Shot("player-heavy")}",
            "600 click 150 816", // the debug panel's "怒气 满"
            $"690 screenshot {Shot("player-armoured")}",
            "700 quit"), SaveAt(101, new[] { 1003 }, new[] { 101 }), "--debug-panel");
        AssertShots("player-standing", "player-light", "player-heavy", "player-armoured");
        Assert.Equal(101, run.Dump.GetProperty("map").GetInt32());
        Assert.Contains("进入攻击状态", run.Log);
        var player = run.Dump.GetProperty("player");
        // 大圣 (form 0) while the full rage burns down.
        Assert.Equal(0, player.GetProperty("form").GetInt32());
        Assert.InRange(player.GetProperty("rage").GetDouble(), 1, 99.9);
    }

    [WindowFact]
    public void The_first_bandit_group_of_101_fights_staggers_and_dies()
    {
        var run = Play("enemy", Cmd(
            "160 tap Enter",
            "400 down D",
            "440 up D",
            Taps("J", 460, 880, 22),
            Taps("K", 600, 880, 150),
            $"720 screenshot {Shot("enemy-fight")}",
            $"780 screenshot {Shot("enemy-stagger")}",
            $"880 screenshot {Shot("enemy-death")}",
            "900 quit"), SaveAt(101, new[] { 1003 }, new[] { 101 }));
        AssertShots("enemy-fight", "enemy-stagger", "enemy-death");
        Assert.Equal(101, run.Dump.GetProperty("map").GetInt32());
        Assert.Contains("<<绿林草贼>>被攻击", run.Log);
        Assert.Contains("玩家被攻击了", run.Log); // they fought back
        Assert.True(Alive(run, 101) < Total(run, 101), "no bandit of 101 died");
        Assert.True(run.Dump.GetProperty("player").GetProperty("health").GetDouble() > 0);
    }

    [WindowFact]
    public void Jingniang_fights_beside_the_player_on_102()
    {
        var run = Play("companion", Cmd(
            "160 tap Enter",
            "400 down D",
            "520 up D",
            Taps("J", 560, 1200, 22),
            $"1000 screenshot {Shot("companion-fight")}",
            "1240 quit"), SaveAt(102, new[] { 1003, 1004 }, new[] { 101, 102 }));
        AssertShots("companion-fight");
        Assert.Equal(102, run.Dump.GetProperty("map").GetInt32());
        Assert.DoesNotContain("当前同伴未解锁", run.Log);
        var companion = run.Dump.GetProperty("companion").EnumerateArray().ToList();
        Assert.Single(companion);
        Assert.Equal("NPCAI_京娘", companion[0].GetProperty("name").GetString());
        Assert.True(Alive(run, 102) < Total(run, 102), "the bandits of 102 all stand");
    }
}
