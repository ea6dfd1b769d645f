/*
 * Starts the game as a separate process and judges it by what it leaves behind: exit code, log,
 * state dump, screenshots and the save store. Each test writes an input script, runs the game
 * through RealGame, then reads the log with LoggedSaves or Faults and the stored record with
 * ReadRecord. The two save tests compare the records logged as saved with the one on disk, so they
 * depend on the log's save line carrying the same JSON that RecordJson writes. The store is opened
 * only after the game process has ended.
 */
using System.Diagnostics;
using System.Text;
using StbImageSharp;
using Trova.Game.Tests.Robustness;
using Trova.Platform;
using Zarn;

namespace Trova.Desktop.Tests.Robustness;

/// The real executable against a missing font, a kill in the middle of its autosaves and a closed window.
[Collection("window")]
public class RealGameRobustnessTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Prefix of the log line written for a save. LoggedSaves cuts it off and keeps the rest, which
    /// must be the bare record JSON because callers parse it and compare it as text.
    /// </summary>
    const string SaveLine = "[Info] 保存-PlayerData-0.2-Data:";

    /// <summary>
    /// Scores a picture by the distinct colours in a sample of it: every 97th pixel, each channel
    /// cut to its top four bits. Pixel (200, 100, 50) gives 12, 6, 3 and the key 3171. Near shades
    /// fall together, and a single-colour frame scores 1.
    /// </summary>
    static double Variety(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var seen = new HashSet<int>();
        // The step is a multiple of three bytes, so i stays on a red byte and i + 2 stays inside
        // the data.
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            seen.Add((img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | (img.Data[i + 2] >> 4));
        return seen.Count;
    }

    /// <summary>
    /// Drops each fault that contains one of the expected texts; the match is case-sensitive. With
    /// no expected texts, whatever ExpectedTraces.Faults returns counts against the run.
    /// </summary>
    static List<string> Faults(string log, params string[] expected) =>
        ExpectedTraces.Faults(RealGame.Errors(log)).Where(t => !expected.Any(t.Contains)).ToList();

    /// <summary>
    /// Opens the store as a new reader would and returns its player record, or null when the key is
    /// absent. Whatever is logged above Info level while the store opens comes back in
    /// storeProblems.
    /// </summary>
    static PlayerGameData ReadRecord(string dataDir, out List<string> storeProblems)
    {
        // The sink has to be in place before the Store is built, because the constructor's
        // messages are the ones wanted. The finally block takes it out again so that later logging
        // does not reach it.
        var sink = new CaptureSink();
        Log.AddSink(sink);
        try
        {
            var st = new Store(dataDir);
            storeProblems = sink.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
            var text = st.GetString(DataManager._PlayerData_Key, null);
            return text == null ? null : RecordJson.FromJson<PlayerGameData>(text);
        }
        finally { Log.RemoveSink(sink); }
    }

    [WindowFact]
    public void Without_its_fonts_the_game_says_so_and_still_boots_and_starts_in_a_window()
    {
        var display = XDisplay.Get();
        Assert.True(display != null, XDisplay.Reason);
        var dir = Child.Artifacts("robust");
        var content = RealGame.ContentWithout(rel => rel.StartsWith("fonts/", StringComparison.Ordinal) && rel.EndsWith(".ttf", StringComparison.Ordinal));
        var data = RealGame.TempDir("data");
        string S(string n) => Path.Combine(dir, n + ".png");
        var script = Path.Combine(dir, "font-missing.txt");
        File.WriteAllLines(script, new[] { $"150 screenshot {S("font-missing-menu")}", "160 tap Enter", $"380 screenshot {S("font-missing-map101")}", "400 quit" });
        var log = Path.Combine(dir, "font-missing.log");
        var dump = Path.Combine(dir, "font-missing.json");
        // The artifacts folder has fixed file names, so results of an earlier run could otherwise
        // pass the checks below.
        foreach (var f in new[] { S("font-missing-menu"), S("font-missing-map101"), log, dump }) File.Delete(f);

        using var p = RealGame.Start(display, "--content", content, "--input-script", script, "--data-dir", data, "--log", log, "--dump-state", dump, "--seed", "7");
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        var text = RealGame.ReadLog(log);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{text}");
        // Shows that the run used the stripped copy and not some other content folder.
        Assert.Contains($"content: {content}", text);
        Assert.Contains("font 'main': DroidSansFallbackFull.ttf is missing from", text);
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(101, state.RootElement.GetProperty("map").GetInt32());
        foreach (var shot in new[] { "font-missing-menu", "font-missing-map101" })
            Assert.True(File.Exists(S(shot)) && Variety(S(shot)) > 40, $"{shot} is missing or blank");
        var faults = Faults(text, "no fonts found");
        Assert.True(faults.Count == 0, "unexpected errors:\n" + string.Join("\n", faults));
    }

    /// Walks right and left and reads whatever dialogue opens, for as long as the run lasts.
    static string WalkingScript(string dir)
    {
        var sb = new StringBuilder("160 tap Enter\n");
        // One cycle is 480 frames: from 400, D is held to 600 and A from 640 to 840, and the next
        // cycle starts at 880. Space is tapped at 405, 445 and so on to 845. The cycles reach
        // almost to frame 200000, the limit the kill test passes.
        for (int f = 400; f < 200_000; f += 480)
        {
            sb.Append($"{f} down D\n{f + 200} up D\n{f + 240} down A\n{f + 440} up A\n");
            for (int t = f; t < f + 480; t += 40) sb.Append($"{t + 5} tap Space\n");
        }
        var path = Path.Combine(dir, "walk.txt");
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    /// The records the run logged as it saved them, from whole lines only (a kill may cut the last one).
    static List<string> LoggedSaves(string log)
    {
        // Text after the last newline is dropped: "a\nb\ncu" yields only "a" and "b". With no
        // newline there is no whole line, so the list is empty.
        var end = log.LastIndexOf('\n');
        if (end < 0) return new();
        return log[..end].Split('\n').Where(l => l.StartsWith(SaveLine, StringComparison.Ordinal)).Select(l => l[SaveLine.Length..]).ToList();
    }

    [Fact]
    public void Killing_the_game_during_its_autosaves_never_loses_the_last_good_record()
    {
        var dir = RealGame.TempDir("kill");
        var data = Path.Combine(dir, "data");
        var script = WalkingScript(dir);
        var rng = new Random(14);
        // Below any real play time, so the first round passes the comparison; later rounds compare
        // with the round before. That works because all rounds share one data folder.
        float lastPlayTime = -1;
        int killedMidSave = 0;
        for (int round = 0; round < 10; round++)
        {
            // A log for each round, so the saves counted and compared come from that run alone.
            var log = Path.Combine(dir, $"run-{round}.log");
            using (var p = RealGame.Start(null, "--headless", "--frames", "200000", "--input-script", script, "--data-dir", data, "--log", log, "--seed", (100 + round).ToString()))
            {
                // In play and saving; then a kill at a random moment (headless, saves come several times a second).
                Assert.True(RealGame.WaitFor(() => LoggedSaves(RealGame.ReadLog(log)).Count >= 2 || p.HasExited, 60_000), "no autosave happened");
                // The wait also ends when the process exits, so an early exit is told apart here,
                // before the kill.
                if (p.HasExited) Assert.Fail($"the game ended by itself ({p.ExitCode}):\n{RealGame.ReadLog(log)}");
                // Even rounds kill after a random delay of up to 1.5 seconds; odd rounds aim at a
                // save in progress. The fixed Random seed repeats the same delays in each test
                // run.
                if (round % 2 == 0) Thread.Sleep(rng.Next(0, 1500));
                else
                {
                    // At the start of a save: its temporary file exists from its creation to the rename that commits it.
                    var tmp = Path.Combine(data, Store.TempName);
                    // Spins instead of sleeping because the temporary file is very short-lived.
                    // After 20 seconds without seeing it, the kill goes ahead anyway.
                    var sw = Stopwatch.StartNew();
                    while (!File.Exists(tmp) && sw.ElapsedMilliseconds < 20_000) Thread.SpinWait(50);
                }
                p.Kill(entireProcessTree: true); // SIGKILL: no handler runs
                p.WaitForExit();
                // Must be checked before ReadRecord, since opening the store is expected to clear
                // this file.
                if (File.Exists(Path.Combine(data, Store.TempName))) killedMidSave++; // the save never reached its rename
            }
            var saves = LoggedSaves(RealGame.ReadLog(log));
            var record = ReadRecord(data, out var problems);
            Assert.True(problems.Count == 0, $"round {round}: the store was damaged:\n{string.Join("\n", problems)}");
            Assert.False(File.Exists(Path.Combine(data, Store.TempName)), "an unfinished save was left after opening the store");
            Assert.NotNull(record);
            // The record on disk is the last one written, or the one before it when the kill came mid-save.
            var onDisk = RecordJson.ToJson(record);
            Assert.True(saves.Count > 0 && saves.TakeLast(2).Contains(onDisk), $"round {round}: the record on disk is not one of the last saves");
            Assert.True(record._该存档游玩时间 >= lastPlayTime, $"round {round}: play time went back from {lastPlayTime} to {record._该存档游玩时间}");
            lastPlayTime = record._该存档游玩时间;
        }
        Assert.True(lastPlayTime > 0, "no play time was ever saved");
        // Saves take well under a millisecond here, so a kill seldom lands inside one; the store's own tests cover
        // the files such a kill leaves.
        output.WriteLine($"kills that left an unfinished save: {killedMidSave} of 10");
        // A failure here is tolerated: TempDir has also listed the folder for deletion when the
        // test process ends.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs xdotool on the given display and returns its standard output. The exit code is not
    /// looked at, so the caller has to check the text itself.
    /// </summary>
    static string Xdo(string display, params string[] args)
    {
        var tool = XDisplay.FindTool("xdotool") ?? throw new InvalidOperationException("xdotool is not installed");
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o;
    }

    [WindowFact]
    public void Closing_the_window_in_play_ends_the_game_cleanly_and_keeps_the_record()
    {
        var display = XDisplay.Get();
        Assert.True(display != null, XDisplay.Reason);
        var dir = Child.Artifacts("robust");
        var data = RealGame.TempDir("data");
        var log = Path.Combine(dir, "close-window.log");
        // An old log would satisfy the wait for an autosave before this run had written anything.
        File.Delete(log);
        var script = Path.Combine(dir, "close-window.txt");
        // No quit: the run lasts until the window closes.
        File.WriteAllLines(script, new[] { "160 tap Enter", "400 down D", "460 up D" });

        using var p = RealGame.Start(display, "--input-script", script, "--data-dir", data, "--log", log, "--seed", "7");
        int savesBefore = 0;
        float lastAutosave = 0;
        try
        {
            Assert.True(RealGame.WaitFor(() => LoggedSaves(RealGame.ReadLog(log)).Count >= 1 || p.HasExited, 90_000), "never reached an autosave");
            Assert.False(p.HasExited, "the game ended by itself");
            // Several windows may match the name; the first id is taken. Empty output fails the
            // parse on the next line.
            var id = Xdo(display, "search", "--sync", "--name", "Trova").Trim().Split('\n')[0];
            Assert.True(ulong.TryParse(id, out var window), "the game's window was not found");
            Thread.Sleep(3000); // three seconds of play past the save at the start, well inside the autosave interval
            // Read after the pause, so an autosave that fell within it is counted as before the
            // close.
            var before = LoggedSaves(RealGame.ReadLog(log));
            savesBefore = before.Count;
            lastAutosave = RecordJson.FromJson<PlayerGameData>(before.Last())._该存档游玩时间;
            X11Close.Send(display, window);
            Assert.True(p.WaitForExit(20_000), "the window closed but the process goes on");
        }
        finally { if (!p.HasExited) { p.Kill(true); p.WaitForExit(); } }
        var text = RealGame.ReadLog(log);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{text}");
        var faults = Faults(text);
        Assert.True(faults.Count == 0, "unexpected errors:\n" + string.Join("\n", faults));
        var record = ReadRecord(data, out var problems);
        Assert.Empty(problems);
        Assert.NotNull(record);
        // The play since the last autosave is saved on the way out, and that is the record on disk.
        Assert.True(LoggedSaves(text).Count > savesBefore, "closing the window did not save");
        // About three seconds were played since the last autosave, and more than one of them must
        // be in the record: after an autosave at 5.0 s, it has to hold over 6.0 s.
        Assert.True(record._该存档游玩时间 > lastAutosave + 1, $"the record holds {record._该存档游玩时间} s of play; the last autosave had {lastAutosave} s");
        Assert.Equal(LoggedSaves(text).Last(), RecordJson.ToJson(record));
    }
}
