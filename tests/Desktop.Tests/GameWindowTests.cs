/*
 * Plays the first steps of a new game in a child process and judges the result from what that
 * process leaves behind. The test writes a script of frame-numbered inputs, RunGame starts the
 * desktop program with it and waits, and the checks then read the exit code, screenshots, state
 * dump and log. Variety supplies the test for blank pictures. The files are read only after the
 * process has finished.
 */
using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Trova.Desktop.Tests;

/// <summary>The real game in a real window, driven by an input script the way a player's keys would.</summary>
[Collection("window")]
public class GameWindowTests
{
    /// <summary>
    /// Runs the built desktop assembly through dotnet and returns its exit code and output, which
    /// the caller must check. The fixed seed keeps random choices the same between runs.
    /// </summary>
    static (int Code, string Output) RunGame(string display, string script, string dataDir, string log, string dump, int timeoutMs)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in new[] { "--input-script", script, "--data-dir", dataDir, "--log", log, "--dump-state", dump, "--seed", "7" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Sound goes to dummy drivers, so the run needs no audio device.
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        return Child.Finish(p, timeoutMs);
    }

    /// <summary>How much a picture varies: a blank or single-colour frame scores near zero.</summary>
    static double Variety(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var seen = new HashSet<int>();
        // The step is a multiple of 3, so i stays on a red byte while sampling one pixel in 97.
        // Keeping the top four bits of each channel ignores slight shading: (255, 128, 16) becomes
        // 15, 8, 1, stored as 3969. At most 4096 values are possible.
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            seen.Add((img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | (img.Data[i + 2] >> 4));
        return seen.Count;
    }

    [WindowFact]
    public void A_new_player_boots_starts_a_game_walks_fights_reads_and_pauses()
    {
        string display = XDisplay.Get();
        string dir = Child.Artifacts("game");
        // A fresh name for each run means no earlier save is found, so the game starts as for a
        // new player.
        string data = Path.Combine(Path.GetTempPath(), "trova-window-" + Guid.NewGuid().ToString("N"));
        string script = Path.Combine(dir, "first-steps.txt");
        string S(string name) => Path.Combine(dir, name + ".png");
        // Each entry is a frame number, then an action. D is held from frame 400 to 700 to walk
        // right, and sixteen Space taps, 20 frames apart, read the dialogue before the walk and
        // the fight go on. Changing one frame can shift what later screenshots show.
        File.WriteAllText(script, string.Join('\n', new[]
        {
            $"20 screenshot {S("01-boot")}",
            $"150 screenshot {S("02-menu")}",
            "160 tap Enter",
            $"380 screenshot {S("03-map101")}",
            "400 down D",
            "700 up D",
            $"710 screenshot {S("04-dialogue")}",
            "720 tap Space",
            "740 tap Space",
            "760 tap Space",
            "780 tap Space",
            "800 tap Space",
            "820 tap Space",
            "840 tap Space",
            "860 tap Space",
            "880 tap Space",
            "900 tap Space",
            "920 tap Space",
            "940 tap Space",
            "960 tap Space",
            "980 tap Space",
            "1000 tap Space",
            "1020 tap Space",
            "1060 down D",
            $"1130 screenshot {S("05-walk")}",
            "1140 up D",
            "1150 tap J",
            "1170 tap J",
            "1190 tap J",
            $"1180 screenshot {S("06-fight")}",
            "1220 tap K",
            $"1250 screenshot {S("07-heavy")}",
            "1290 tap Escape",
            $"1320 screenshot {S("08-pause")}",
            "1350 tap Escape",
            "1400 quit",
        }));
        var (code, output) = RunGame(display, script, data, Path.Combine(dir, "first-steps.log"), Path.Combine(dir, "first-steps.json"), 180_000);
        // Checked first, with the captured output in the message, since a failed run may leave no
        // files to read.
        Assert.True(code == 0, $"the game ended with {code}:\n{output}");
        foreach (var shot in new[] { "01-boot", "02-menu", "03-map101", "04-dialogue", "05-walk", "06-fight", "07-heavy", "08-pause" })
        {
            Assert.True(File.Exists(S(shot)), $"no screenshot {shot}");
            // The boot picture only has to exist; the others need more than 40 distinct sampled
            // colours.
            if (shot != "01-boot") Assert.True(Variety(S(shot)) > 40, $"{shot} looks blank");
        }
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "first-steps.json")));
        Assert.Equal(101, dump.RootElement.GetProperty("map").GetInt32());
        var player = dump.RootElement.GetProperty("player");
        // Index 0 is the horizontal position, which the held D key should have raised.
        Assert.True(player.GetProperty("pos")[0].GetDouble() > 8, "the player did not walk right");
        // The opening dialogue (1003) was read to its end and recorded.
        var done = dump.RootElement.GetProperty("record").GetProperty("_List_对话类型_ID_已完成").EnumerateArray().Select(e => e.GetInt32());
        Assert.Contains(1003, done);
        // The engine catches every fault in a hook and logs it with its stack; none may happen.
        var log = File.ReadAllText(Path.Combine(dir, "first-steps.log"));
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("missing sprite", log);
        // Reached only when the checks pass, so a failed run keeps its data folder for inspection.
        // A folder that cannot be deleted does not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
