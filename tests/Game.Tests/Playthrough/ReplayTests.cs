using System.Text;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Xunit.Abstractions;
using Zarn;

namespace Trova.Game.Tests.Playthrough;

/// The scripted player's whole game, recorded as an input script, and that script replayed through the boot the
/// executable runs: the same seed and the same keys make the same game, frame for frame.
public class ReplayTests
{
    readonly ITestOutputHelper _out;
    public ReplayTests(ITestOutputHelper o) { _out = o; }

    /// The committed recording; made again with TROVA_RECORD_PLAYTHROUGH=<path> when the game's play changes.
    static string ScriptPath()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "Game.Tests", "Playthrough", "full-game.txt");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("tests/Game.Tests/Playthrough/full-game.txt");
    }
    /// Frames the ending stays on screen before the run quits.
    const int EndingFrames = 120;
    /// A map's screenshot waits for the screen mask to clear.
    const int ArrivalShotDelay = 90;

    /// Plays the bot from a new record to the ending and returns its devices as a script, with a screenshot at
    /// each map's arrival and one of the ending.
    static (string Script, List<(int Frame, int Map)> Arrivals, int Frames, string End) Record()
    {
        var g = new TestGame(instantMasks: false, seed: 7);
        var bot = new PlayBot(g);
        var rec = new InputRecorder();
        var dev = Devices.Of(g.Engine);
        var arrivals = new List<(int, int)>();
        int after = -1;
        for (int f = 0; f < 90_000 && after != 0; f++)
        {
            int seen = bot.MapsVisited.Count;
            bot.Tick();
            if (bot.MapsVisited.Count > seen) arrivals.Add((Clock.FrameCount, bot.MapsVisited[^1]));
            rec.Capture(dev, Clock.FrameCount);
            g.Step();
            if (after < 0 && bot.EndShown) after = EndingFrames;
            else if (after > 0) after--;
        }
        Assert.True(bot.EndShown, "the recording reached the ending");
        int end = Clock.FrameCount;
        string last = Where();
        rec.EndAt(end);
        var lines = rec.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        var shots = arrivals.Select((a, i) => (a.Item1 + ArrivalShotDelay, $"{a.Item1 + ArrivalShotDelay} screenshot artifacts/playthrough/{i + 1:00}-map{a.Item2}.png")).ToList();
        shots.Add((end - 1, $"{end - 1} screenshot artifacts/playthrough/{shots.Count + 1:00}-ending.png"));
        // Each screenshot goes in front of the first command of a later frame, so the file stays in frame order.
        var sb = new StringBuilder();
        int s = 0;
        foreach (var line in lines)
        {
            if (!line.StartsWith('#'))
            {
                int frame = int.Parse(line[..line.IndexOf(' ')]);
                while (s < shots.Count && shots[s].Item1 < frame) sb.Append(shots[s++].Item2).Append('\n');
            }
            sb.Append(line).Append('\n');
        }
        return (sb.ToString(), arrivals, end, last);
    }

    /// Where the run stands: map, frame, the player's place and bars.
    static string Where()
    {
        var pc = GameManager.Instance._PC;
        var p = pc.Transform.Position;
        return $"map {MapManager.Instance._Last_MapC?._MapID} frame {Clock.FrameCount} at {p.X:0.000},{p.Y:0.000} hp {pc._Data._Curr生命:0.00} rage {pc._Data._Curr怒气:0.00}";
    }

    static string TempData() => Path.Combine(Path.GetTempPath(), "trova-replay-" + Guid.NewGuid().ToString("N"));

    static void AssertEnding(CaptureSink log)
    {
        Assert.True(UIManager.Instance.F_GetUIPanel<UI_游戏结算>()._可见性, "the game-end panel is shown");
        Assert.Equal(301, MapManager.Instance._Last_MapC._MapID);
        Assert.True(DataManager.Instance.F_判断对话(1007), "phase two's dialogue was read");
        var faults = log.Lines.Where(l => l.Level == LogLevel.Error && (l.Text.Contains("Exception") || l.Text.Contains("异常"))).Select(l => l.Text).Distinct();
        Assert.Empty(faults);
    }

    /// Boots as the executable does (its own store in a fresh data folder, its boot, its frame loop) and plays the
    /// script to its quit; returns the host and the log.
    public static (HeadlessHost Host, CaptureSink Log) Replay(string scriptText, string dataDir)
    {
        var log = new CaptureSink { IgnoresSwitch = true };
        var engine = Engine.Reset(7);
        Trova.Platform.Log.AddSink(log);
        WorldTemplates.Overrides.Clear();
        var folder = Store.DataFolder;
        Store.DataFolder = dataDir;
        try
        {
            var host = new HeadlessHost(engine, InputScript.Parse(scriptText));
            GameBoot.Boot(engine, null);
            host.Run();
            return (host, log);
        }
        finally { Store.DataFolder = folder; Trova.Platform.Log.RemoveSink(log); }
    }

    [Fact]
    public void The_recorded_whole_game_replays_through_the_real_boot_to_the_ending()
    {
        string data = TempData();
        var (host, log) = Replay(File.ReadAllText(ScriptPath()), data);
        _out.WriteLine($"{Where()}, {host.Frame} frames");
        AssertEnding(log);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void The_scripted_player_and_the_replay_of_its_recording_end_in_the_same_place()
    {
        var (script, arrivals, frames, end) = Record();
        _out.WriteLine($"recorded {frames} frames, {script.Length} chars; arrivals {string.Join(" ", arrivals.Select(a => $"{a.Map}@{a.Frame}"))}");
        var rec = Environment.GetEnvironmentVariable("TROVA_RECORD_PLAYTHROUGH");
        if (!string.IsNullOrEmpty(rec)) File.WriteAllText(rec, script);

        string data = TempData();
        var (_, log) = Replay(script, data);
        // The quit line ends the replay one frame on from the recording's last step, before that frame runs.
        Assert.Equal(end, Where());
        AssertEnding(log);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
