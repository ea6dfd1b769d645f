using Trova.Platform;

namespace Trova.Desktop;

/// <summary>What a window needs from the command line.</summary>
public sealed class WindowSettings
{
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
}

/// <summary>A way to run the engine's frames until the run ends; returns the process exit code.</summary>
public interface IHost
{
    int Run(Engine engine, RunDriver driver, WindowSettings window);
}

/// <summary>The headless run: fixed 1/60 s frames, recorded sound, no window.</summary>
public sealed class HeadlessRunner : IHost
{
    public int Run(Engine engine, RunDriver driver, WindowSettings window)
    {
        float dt = driver.FixedFrameTime ?? 1f / 60f;
        while (driver.BeforeStep())
        {
            engine.Step(dt);
            if (!driver.AfterStep()) break;
        }
        return 0;
    }
}

public static class WindowHosting
{
    /// <summary>
    /// The desktop window host. It opens the window, feeds the devices, calls driver.BeforeStep() before and
    /// driver.AfterStep() after each engine.Step (with driver.FixedFrameTime when set, else the real frame
    /// time), draws, and returns when the window closes or the driver ends. Null while this build has none.
    /// </summary>
    public static IHost Create() => new WindowRunner();
}

/// <summary>The real window: devices from the machine, or from the input script when there is one.</summary>
public sealed class WindowRunner : IHost
{
    public const string Title = "Trova · 赵大闯关记";

    public int Run(Engine engine, RunDriver driver, WindowSettings window)
    {
        if (driver.Script != null) driver.Script.Screenshot = Trova.Platform.Desktop.WindowHost.RequestScreenshot;
        string icon = null;
        try { icon = ContentPaths.Get("sprites", "icon_256.png"); if (!File.Exists(icon)) icon = null; }
        catch (ArgumentException) { icon = null; }
        var options = new Trova.Platform.Desktop.WindowOptions
        {
            Width = window.Width,
            Height = window.Height,
            Fullscreen = window.Fullscreen,
            Title = Title,
            IconPath = icon,
            FixedFrameTime = driver.FixedFrameTime,
            FeedDevices = driver.Script == null,
            BeforeStep = _ => driver.BeforeStep(),
            ShouldQuit = () => !driver.AfterStep(),
        };
        return Trova.Platform.Desktop.WindowHost.Run(engine, options);
    }
}
