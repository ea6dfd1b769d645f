namespace Trova.Platform;

/// <summary>
/// What every host does around each frame: play the input script into the devices, record them, count frames
/// and decide when the run ends. The headless host and the window host share it, so a script drives both alike.
/// </summary>
public sealed class RunDriver
{
    public readonly Engine Engine;
    public ScriptPlayer Script { get; }
    public InputRecorder Recorder { get; }
    /// <summary>Stop after this many frames; 0 or less: no limit.</summary>
    public int FrameLimit { get; }
    /// <summary>Frames run so far; the script's frame numbers count these.</summary>
    public int Frame { get; private set; }
    public bool Ended { get; private set; }
    /// <summary>A script fixes the frame time at 1/60 s so its frame numbers mean the same everywhere.</summary>
    public float? FixedFrameTime { get; }

    public RunDriver(Engine engine, InputScript script = null, InputRecorder recorder = null, int frameLimit = 0, float? fixedFrameTime = null)
    {
        Engine = engine;
        Recorder = recorder;
        FrameLimit = frameLimit;
        FixedFrameTime = script != null ? 1f / 60f : fixedFrameTime;
        if (script != null) Script = new ScriptPlayer(script) { Quit = () => engine.Quit() };
        engine.QuitRequested += () => Ended = true;
        if (engine.QuitWasRequested) Ended = true;
    }

    /// <summary>
    /// Call after the backend wrote the devices and before <see cref="Engine.Step"/>; false when the run ends
    /// here instead (a "quit" line of frame F ends the run after F frames).
    /// </summary>
    public bool BeforeStep()
    {
        if (Ended) return false;
        var d = Devices.Of(Engine);
        Script?.Apply(d, Frame);
        if (Ended) { Recorder?.EndAt(Frame); return false; }
        Recorder?.Capture(d, Frame);
        return true;
    }

    /// <summary>Call after the step; false once the run should end (quit or frame limit).</summary>
    public bool AfterStep()
    {
        Frame++;
        Devices.Of(Engine).KeyPressesThisFrame = 0;
        if (FrameLimit > 0 && Frame >= FrameLimit) Ended = true;
        if (Ended) Recorder?.EndAt(Frame);
        return !Ended;
    }
}

/// <summary>
/// Runs engine frames at a fixed frame time with no window: scripted input, recorded sound. With the same seed
/// and the same script it makes the same run, frame for frame.
/// </summary>
public sealed class HeadlessHost
{
    public RunDriver Driver { get; }
    public RecordingAudioOutput AudioOutput { get; }
    public float FrameTime { get; }
    public Engine Engine => Driver.Engine;
    public int Frame => Driver.Frame;

    public HeadlessHost(Engine engine, InputScript script = null, InputRecorder recorder = null, int frames = 0, float frameTime = 1f / 60f)
    {
        FrameTime = script != null ? 1f / 60f : frameTime;
        Driver = new RunDriver(engine, script, recorder, frames, FrameTime);
        AudioOutput = new RecordingAudioOutput();
        Audio.Output = AudioOutput;
    }

    /// <summary>Runs one frame; false once the run has ended.</summary>
    public bool Step()
    {
        if (!Driver.BeforeStep()) return false;
        Engine.Step(FrameTime);
        return Driver.AfterStep();
    }

    /// <summary>Runs until a quit or the frame limit; returns the frames run.</summary>
    public int Run()
    {
        while (Step()) { }
        return Frame;
    }

    /// <summary>Runs <paramref name="count"/> more frames (or fewer if the run ends).</summary>
    public void Run(int count)
    {
        for (int i = 0; i < count && Step(); i++) { }
    }
}
