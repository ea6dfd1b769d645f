using Trova.Platform;

namespace Trova.Platform.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Trova";
    /// <summary>A PNG for the window's icon; null keeps the default.</summary>
    public string IconPath { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Wait for the display's refresh; null follows Clock.VSync.</summary>
    public bool? VSync { get; init; }
    /// <summary>Nearest-texel sampling instead of smooth filtering.</summary>
    public bool PixelArt { get; init; }
    /// <summary>Runs after the devices are read and before the frame (an input script writes devices here).</summary>
    public Action<Engine> BeforeFrame { get; init; }
    /// <summary>Asked after BeforeFrame; false skips the step and closes the window (a script's end).</summary>
    public Func<Engine, bool> BeforeStep { get; init; }
    /// <summary>False while an input script drives the devices: the machine's keyboard and mouse would undo its held keys.</summary>
    public bool FeedDevices { get; init; } = true;
    /// <summary>Fixed frame time handed to the engine (script mode); null uses real time.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Runs after a frame was drawn, before it is shown.</summary>
    public Action<Engine> AfterDraw { get; init; }
    /// <summary>Asked once a frame; true closes the window.</summary>
    public Func<bool> ShouldQuit { get; init; }
    /// <summary>Longest frame time handed to the engine, in seconds.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;
}
