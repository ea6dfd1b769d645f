using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;
using Trova.Platform;
using Zarn;

namespace Trova.Desktop.Tests.Screens;

/// <summary>
/// One run of the real executable: a data folder with an optional crafted save, an input script, and what the run
/// leaves behind (exit code, log, state dump). Windowed under the test display, or headless for a probe.
/// </summary>
public sealed class ScreenRun : IDisposable
{
    public readonly string Dir, Data, Name;
    public readonly List<string> Lines = new();
    public int Code { get; private set; }
    public string Output { get; private set; } = "";

    public ScreenRun(string name)
    {
        Name = name;
        Dir = Child.Artifacts("screens");
        Data = Path.Combine(Path.GetTempPath(), "trova-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
    }

    public string Shot(string name) => Path.Combine(Dir, name + ".png");
    public string LogPath => Path.Combine(Dir, Name + ".log");
    public string DumpPath => Path.Combine(Dir, Name + ".json");

    string _save;

    /// The save the menu's "开始游戏" continues from; every run starts from it in a fresh data folder.
    public void Save(PlayerGameData rec) => _save = Records.ToJson(rec);

    /// Keeps what the last run saved for the next one (a restart); otherwise each run starts clean.
    public bool KeepData;

    void PrepareData()
    {
        if (KeepData) return;
        try { Directory.Delete(Data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Directory.CreateDirectory(Data);
        if (_save == null) return;
        var st = new Store(Data);
        st.SetString("PlayerData-0.2", _save);
        st.Save();
    }

    /// The run's random seed: a timed script meets the enemies its seed places.
    public int Seed = 7;

    public ScreenRun At(int frame, string command) { Lines.Add($"{frame} {command}"); return this; }
    public ScreenRun Screenshot(int frame, string name) => At(frame, $"screenshot {Shot(name)}");

    /// Runs the script in a window (display given) or headless (display null).
    public void Run(string display, int timeoutMs = 240_000, IEnumerable<string> lines = null)
    {
        PrepareData();
        string script = Path.Combine(Dir, Name + (display == null ? "-probe" : "") + ".txt");
        File.WriteAllLines(script, lines ?? Lines);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in new[] { "--input-script", script, "--data-dir", Data, "--log", LogPath, "--dump-state", DumpPath, "--seed", Seed.ToString() })
            psi.ArgumentList.Add(a);
        if (display == null) psi.ArgumentList.Add("--headless");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        (Code, Output) = Child.Finish(p, timeoutMs);
        Assert.True(Code == 0, $"{Name} ended with {Code}:\n{Output}");
    }

    public JsonElement Dump() => JsonDocument.Parse(File.ReadAllText(DumpPath)).RootElement;

    /// No fault the engine caught, no missing art.
    public void AssertCleanLog()
    {
        var log = File.ReadAllText(LogPath);
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("missing sprite", log);
    }

    /// How much a picture varies: a blank or single-colour frame scores near zero.
    public static double Variety(string path)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
            seen.Add((img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | (img.Data[i + 2] >> 4));
        return seen.Count;
    }

    /// The shot exists, is 1280×720 (the window's size) and is not blank.
    public void AssertShot(string name)
    {
        var path = Shot(name);
        Assert.True(File.Exists(path), $"no screenshot {name}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(Variety(path) > 40, $"{name} looks blank");
    }

    public void Dispose() { try { Directory.Delete(Data, true); } catch (IOException) { } }
}
