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
    public static IHost Create() => null;
}
