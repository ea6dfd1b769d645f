using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Robustness;

/// Boots the real game headless on the engine's own store in a folder of the test's, optionally over another
/// content folder, the way the executable does; restores the process-wide settings on dispose.
public sealed class RealBoot : IDisposable
{
    public readonly string DataDir;
    public readonly CaptureSink Log = new() { IgnoresSwitch = true };
    public Engine Engine { get; private set; }
    readonly string _oldContent;

    public RealBoot(string dataDir = null, string contentRoot = null)
    {
        WorldTemplates.Overrides.Clear(); // the real maps, whatever test ran before
        DataDir = dataDir ?? Temp.Dir("data");
        _oldContent = ContentPaths.Root;
        if (contentRoot != null) ContentPaths.Root = contentRoot;
        AudioClips.Clear();
        Store.DataFolder = DataDir;
    }

    /// Boot to the main menu; false when the boot did not finish.
    public bool BootToMenu()
    {
        Trova.Platform.Log.AddSink(Log);
        Engine = Engine.Reset(1);
        var launcher = GameBoot.Boot(Engine, null);
        for (int i = 0; i < 600 && !launcher._已完成; i++) Engine.Step(1f / 60);
        Engine.Step(1f / 60);
        return launcher._已完成 && UIManager.Instance.F_GetUIPanel<UI_MainMenu>()._可见性 && !GameManager._CanPlay;
    }

    /// "开始游戏" with the keyboard, as a player does; true when play runs on <paramref name="map"/>.
    public bool Start(int map)
    {
        var dev = Devices.Of(Engine);
        dev.SetKey(Key.Enter, true);
        Engine.Step(1f / 60); Engine.Step(1f / 60);
        dev.SetKey(Key.Enter, false);
        for (int i = 0; i < 300; i++)
        {
            if (GameManager._CanPlay && MapManager.Instance._Last_MapC?._MapID == map) return true;
            Engine.Step(1f / 60);
        }
        return false;
    }

    public void Dispose()
    {
        Trova.Platform.Log.RemoveSink(Log);
        ContentPaths.Root = _oldContent;
        AudioClips.Clear();
        Store.DataFolder = Temp.Dir("idle"); // nothing of a later test lands in this test's folder
    }
}

public static class Temp
{
    static readonly List<string> Made = new();

    // Content copies are megabytes each: they go when the test run ends.
    static Temp() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (Made) foreach (var d in Made) try { Directory.Delete(d, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    };

    public static string Dir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), "trova-robust", $"{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }

    /// A copy of the game's content folder without the named files (paths inside content/).
    public static string ContentWithout(params string[] removed)
    {
        var src = ContentPaths.Root;
        var dst = Dir("content");
        foreach (var f in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, f);
            if (removed.Any(r => string.Equals(Path.GetFullPath(Path.Combine(src, r)), f, StringComparison.Ordinal))) continue;
            var to = Path.Combine(dst, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dst;
    }
}
