namespace Trova.Platform;

/// <summary>Frame time as the game reads it.</summary>
public static class Clock
{
    public const float PhysicsStep = 0.02f;

    internal static float _delta, _unscaledDelta, _time, _unscaledTime, _timeScale = 1f;
    internal static int _frame;
    internal static bool _inPhysics;

    /// <summary>Scaled time of this frame (the physics step inside physics hooks).</summary>
    public static float DeltaTime => _inPhysics ? PhysicsStep * (_timeScale > 0 ? 1 : 0) : _delta;
    public static float UnscaledDeltaTime => _unscaledDelta;
    public static float Time => _time;
    public static float UnscaledTime => _unscaledTime;
    public static int FrameCount => _frame;
    public static float FixedDeltaTime => PhysicsStep;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Asked for by the game; the desktop host honours it, the headless host ignores it.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    public static bool VSync { get; set; } = true;

    internal static void Reset()
    {
        _delta = _unscaledDelta = _time = _unscaledTime = 0;
        _timeScale = 1; _frame = 0; _inPhysics = false;
        TargetFrameRate = -1; VSync = true;
    }
}
