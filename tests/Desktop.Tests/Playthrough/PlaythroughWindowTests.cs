using System.Diagnostics;
using System.Text.Json;

namespace Trova.Desktop.Tests;

/// <summary>The recorded whole game (the scripted player's keys and mouse, seed 7) replayed by the real executable
/// in a window: a screenshot on each map's arrival and of the ending.</summary>
[Collection("window")]
public class PlaythroughWindowTests
{
    [WindowFact]
    public void The_recorded_whole_game_replays_in_a_window_to_the_ending()
    {
        string display = XDisplay.Get();
        string dir = Child.Artifacts("playthrough");
        foreach (var old in Directory.GetFiles(dir, "*.png")) File.Delete(old);
        string data = Path.Combine(Path.GetTempPath(), "trova-playthrough-" + Guid.NewGuid().ToString("N"));
        // The recording names its screenshots under artifacts/playthrough/; here they go to this run's folder.
        var recorded = File.ReadAllText(Path.Combine(Child.RepoRoot(), "tests", "Game.Tests", "Playthrough", "full-game.txt"));
        string script = Path.Combine(dir, "full-game.txt");
        File.WriteAllText(script, recorded.Replace(" screenshot artifacts/playthrough/", " screenshot " + dir + Path.DirectorySeparatorChar));
        var shots = recorded.Split('\n').Where(l => l.Contains(" screenshot ")).Select(l => Path.Combine(dir, Path.GetFileName(l.Trim()))).ToList();
        string log = Path.Combine(dir, "full-game.log"), dumpPath = Path.Combine(dir, "full-game.json");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in new[] { "--input-script", script, "--data-dir", data, "--log", log, "--dump-state", dumpPath, "--seed", "7" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var (code, output) = Child.Finish(p, 1_200_000);
        Assert.True(code == 0, $"the game ended with {code}:\n{output}");

        // A screenshot of every story map's first arrival and one of the ending.
        foreach (var map in new[] { 101, 102, 103, 104, 201, 203, 204, 202, 302, 301 })
            Assert.Contains(shots, s => Path.GetFileName(s).EndsWith($"-map{map}.png"));
        Assert.EndsWith("-ending.png", shots[^1]);
        foreach (var shot in shots) Assert.True(File.Exists(shot), $"no screenshot {Path.GetFileName(shot)}");
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
        Assert.Equal(301, dump.RootElement.GetProperty("map").GetInt32());
        Assert.Contains("UI_游戏结算", dump.RootElement.GetProperty("panels").EnumerateArray().Select(e => e.GetString()));
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain("missing sprite", text);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
