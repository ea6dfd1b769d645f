/*
 * Tests the ways a run is driven and observed without a window: input scripts, the headless host,
 * input recording, state dumps and command-line options. Determinism is the main theme. Walker
 * folds its position and input counts into a running hash, Run collects that hash after each
 * frame, and two runs count as the same when their lists are equal. Engine, log sinks and audio
 * output are static, so a test resets the engine before building on it, and added sinks are
 * removed afterwards.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Platform.Tests.Hosting;

public class InputScriptTests
{
    [Theory]
    [InlineData("0 down W", InputCommandKind.KeyDown, 0)]
    [InlineData("  12 up escape   # closing", InputCommandKind.KeyUp, 12)]
    [InlineData("3 down 7", InputCommandKind.KeyDown, 3)]
    [InlineData("4 mouse 1920 1080", InputCommandKind.Mouse, 4)]
    [InlineData("5 button right down", InputCommandKind.MouseButton, 5)]
    [InlineData("5 scroll -1.5", InputCommandKind.Scroll, 5)]
    [InlineData("6 pad South down", InputCommandKind.Pad, 6)]
    [InlineData("7 stick -1 0.5", InputCommandKind.Stick, 7)]
    [InlineData("7 rstick 0 1", InputCommandKind.RightStick, 7)]
    [InlineData("8 touch 1 100 200 down", InputCommandKind.Touch, 8)]
    [InlineData("9 screenshot artifacts/shot one.png", InputCommandKind.Screenshot, 9)]
    [InlineData("10 QUIT", InputCommandKind.Quit, 10)]
    public void Good_lines(string line, InputCommandKind kind, int frame)
    {
        // The comment and the blank line come first, so the tested line is the third; this shows
        // that skipped lines still count in line numbers.
        var c = Assert.Single(InputScript.Parse("# header\n\n" + line).Commands);
        Assert.Equal((kind, frame, 3), (c.Kind, c.Frame, c.Line));
        if (kind == InputCommandKind.Screenshot) Assert.Equal("artifacts/shot one.png", c.Path);
    }

    [Fact]
    public void Tap_and_click_are_down_then_up_a_frame_later_and_frames_sort_stably()
    {
        var s = InputScript.Parse("5 tap J\n2 click 10 20\n2 down K");
        // A click expands to a move and a press on its own frame and a release on the next; a tap
        // to a key press and release. On frame 2 the click's commands stay ahead of the K press
        // because they were written first.
        Assert.Equal(
            new[] { (2, InputCommandKind.Mouse), (2, InputCommandKind.MouseButton), (2, InputCommandKind.KeyDown), (3, InputCommandKind.MouseButton), (5, InputCommandKind.KeyDown), (6, InputCommandKind.KeyUp) },
            s.Commands.Select(c => (c.Frame, c.Kind)));
        // The implied release of the tap counts, so this is 6 although the highest frame written
        // is 5.
        Assert.Equal(6, s.LastFrame);
    }

    [Theory]
    [InlineData("x down W", "not a frame number")]
    [InlineData("-1 down W", "not a frame number")]
    [InlineData("3", "command is missing")]
    [InlineData("3 down Banana", "unknown key 'Banana'")]
    [InlineData("3 down", "takes 1 argument")]
    [InlineData("3 jump W", "unknown command 'jump'")]
    [InlineData("3 mouse 10", "takes 2 arguments")]
    [InlineData("3 click 2000 10", "outside the 1920×1080 canvas")]
    [InlineData("3 mouse a b", "must be numbers")]
    [InlineData("3 pad Banana down", "unknown pad button")]
    [InlineData("3 pad South sideways", "not down or up")]
    [InlineData("3 stick 2 0", "within -1..1")]
    [InlineData("3 touch 1 10 10 hover", "not down, move or up")]
    [InlineData("3 quit now", "takes 0 arguments")]
    [InlineData("3 screenshot", "takes a file path")]
    public void Bad_lines_name_their_line_and_fault(string line, string fault)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down W\n" + line));
        var p = Assert.Single(e.Problems);
        Assert.StartsWith("line 2: ", p);
        Assert.Contains(fault, p);
    }

    [Fact]
    public void Every_bad_line_is_reported_at_once()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down Q\n1 nope\n2 up W\n3 mouse\n"));
        Assert.Equal(new[] { 2, 4 }, e.Problems.Select(p => int.Parse(p.Split(' ', ':')[1])));
    }
}

/// <summary>Walks with WASD, wanders with random steps, jumps to clicks; its state hash shows the run.</summary>
sealed class Walker : Component
{
    public Vector2 Pos;
    public int Clicks, Touches;
    public ulong Hash = 1469598103934665603UL;

    protected override void OnFrame()
    {
        var d = Devices.Of(Engine.Current);
        var dir = new Vector2((d.IsDown(Key.D) ? 1 : 0) - (d.IsDown(Key.A) ? 1 : 0), (d.IsDown(Key.W) ? 1 : 0) - (d.IsDown(Key.S) ? 1 : 0));
        // A random draw is made on each frame, so the position depends on the seed even when no
        // input is given.
        Pos += dir * 5f * Clock.DeltaTime + Rand.InsideUnitCircle * 0.01f;
        if (d.Mouse[(int)MouseButton.Left]) { Clicks++; Pos = d.MousePosition / 100f; }
        Touches += d.Touches.Count;
        // The stick only counts on frames chosen by a random draw, which ties the effect of input
        // to the state of the generator.
        if (Rand.Range(0, 10) == 0) Pos.X += d.LeftStick.X;
        // Hashing the raw float bits makes even the smallest difference in position show.
        Mix(BitConverter.SingleToInt32Bits(Pos.X)); Mix(BitConverter.SingleToInt32Bits(Pos.Y)); Mix(Clicks); Mix(Touches);
    }

    /// <summary>
    /// Each value is mixed into the result of the previous ones, so order matters. Multiplying by
    /// an odd number loses nothing in 64 bits, so two hashes that differ stay different while they
    /// are fed equal values.
    /// </summary>
    void Mix(int v) { Hash ^= (uint)v; Hash *= 1099511628211UL; }
}

public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Frames count from 0, so the screenshot on 599 falls on the last frame of a 600-frame run.
    /// </summary>
    const string Script = """
        # walk, click, touch, stick
        0 down W
        40 down D
        90 up W
        120 tap A
        200 click 960 540
        250 touch 3 100 100 down
        260 touch 3 150 120 move
        270 touch 3 150 120 up
        300 stick 0.5 -0.25
        350 up D
        400 mouse 10 10
        401 button left down
        420 button left up
        599 screenshot artifacts/end.png
        """;

    readonly CaptureSink _log = new();
    public HeadlessRunTests() => Log.AddSink(_log);
    public void Dispose() { Log.RemoveSink(_log); Audio.Output = null; }

    /// <summary>
    /// Plays one whole run on a fresh engine and returns the walker's hash after each frame. The
    /// reset comes first because Walker reads its devices from Engine.Current.
    /// </summary>
    static List<ulong> Run(int seed, InputScript script, int frames, InputRecorder recorder = null)
    {
        var engine = Engine.Reset(seed);
        var walker = new SceneObject("walker").AddComponent<Walker>();
        var host = new HeadlessHost(engine, script, recorder, frames);
        var hashes = new List<ulong>();
        bool more;
        do
        {
            // The final Step may or may not have run a frame when it returns false, so the frame
            // counter decides whether there is a new hash to keep.
            int before = host.Frame;
            more = host.Step();
            if (host.Frame > before) hashes.Add(walker.Hash); // one hash per frame actually run
        } while (more);
        // Fails if a single step ever advanced more than one frame, which would leave gaps in the
        // comparison.
        Assert.Equal(host.Frame, hashes.Count);
        return hashes;
    }

    [Fact]
    public void The_same_seed_and_script_make_the_same_run_frame_for_frame()
    {
        var script = InputScript.Parse(Script);
        var a = Run(42, script, 600);
        var b = Run(42, script, 600);
        Assert.Equal(600, a.Count);
        Assert.Equal(a, b);
        // Changing only the seed, then only the script, must change the final hash; otherwise the
        // equality above would prove nothing.
        Assert.NotEqual(a[^1], Run(43, script, 600)[^1]);
        Assert.NotEqual(a[^1], Run(42, InputScript.Parse("0 down S"), 600)[^1]);
        Assert.True(_log.Has(LogLevel.Info, "screenshot artifacts/end.png skipped"));
    }

    [Fact]
    public void A_recorded_run_replays_exactly_and_stops_where_it_stopped()
    {
        var recorder = new InputRecorder();
        var first = Run(7, InputScript.Parse(Script), 600, recorder);
        var recorded = InputScript.Parse(recorder.ToString());
        Assert.Equal(600, recorded.LastFrame); // the quit line
        // With 0 passed as the frame count, the recorded quit line is what ends the replay.
        // Comparing the whole lists checks its length as well as each frame.
        var replay = Run(7, recorded, 0);
        Assert.Equal(first, replay);
    }

    [Fact]
    public void A_quit_line_ends_the_run_before_its_frame()
    {
        var engine = Engine.Reset(1);
        var host = new HeadlessHost(engine, InputScript.Parse("25 quit"));
        // A quit on frame 25 lets frames 0 to 24 run, which makes 25.
        Assert.Equal(25, host.Run());
        Assert.Equal(25, Clock.FrameCount);
        Assert.True(engine.QuitWasRequested);
    }

    [Fact]
    public void The_headless_host_records_sound()
    {
        var engine = Engine.Reset(1);
        var host = new HeadlessHost(engine, frames: 3);
        // The host already exists when the sound is played, so the play is caught by its output
        // even though no frame has run yet.
        new SceneObject("SFX").AddComponent<AudioSource>().PlayOneShot(new AudioClip("死亡", new short[800], 8000, 1));
        host.Run();
        Assert.Equal("死亡", Assert.Single(host.AudioOutput.Plays).Clip);
    }
}

public class StateDumpTests
{
    /// <summary>
    /// The field names are the expected JSON keys, so renaming one changes the dump.
    /// </summary>
    sealed class PlayerView { public string state = "Idle"; public float[] pos = { 1.5f, -2 }; }

    [Fact]
    public void Frame_comes_first_then_registered_keys_in_order_and_unregistered_ones_are_absent()
    {
        Engine.Reset(1);
        StateDump.Register("player", () => new PlayerView());
        StateDump.Register("map", () => 101);
        // Registering a key again replaces its provider but keeps its place, so player still comes
        // before map.
        StateDump.Register("player", () => new PlayerView { state = "跑" });
        Assert.Equal("{\"frame\":12,\"player\":{\"state\":\"跑\",\"pos\":[1.5,-2]},\"map\":101}", Engine.Current.Service<StateDump>().Build(12));
        // A reset drops the registrations with the old engine, leaving only the frame number.
        Engine.Reset(1);
        Assert.Equal("{\"frame\":0}", Engine.Current.Service<StateDump>().Build(0));
    }

    [Fact]
    public void A_failing_subsystem_is_left_out_with_an_error()
    {
        var log = new CaptureSink();
        Log.AddSink(log);
        try
        {
            Engine.Reset(1);
            StateDump.Register("enemies", () => throw new InvalidOperationException("boom"));
            StateDump.Register("map", () => 101);
            // The exception is raised while the dump is built; the other keys must still be
            // written, and the log names the failing one.
            Assert.Equal("{\"frame\":1,\"map\":101}", Engine.Current.Service<StateDump>().Build(1));
            Assert.True(log.Has(LogLevel.Error, "state dump 'enemies'"));
        }
        finally { Log.RemoveSink(log); }
    }
}

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(new[] { "--data-dir", "d", "--seed", "-5", "--input-script", "s.txt", "--record", "r.txt", "--headless", "--frames", "600", "--log", "l.txt", "--dump-state", "x.json" });
        // The seed of -5 shows that a leading minus sign is still read as a value, whereas
        // "--headless" after "--frames" is refused as one.
        Assert.Equal(("d", -5, "s.txt", "r.txt", true, 600, "l.txt", "x.json"), (o.DataDir, o.Seed.Value, o.InputScript, o.Record, o.Headless, o.Frames, o.LogFile, o.DumpState));
        var w = LaunchOptions.Parse(new[] { "--window", "1920x1080", "--fullscreen" });
        Assert.Equal((1920, 1080, true), (w.WindowWidth, w.WindowHeight, w.Fullscreen));
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("'0' is not a whole number of at least 1", "--frames", "0")]
    [InlineData("'abc' is not a whole number", "--seed", "abc")]
    [InlineData("not a size like 1280x720", "--window", "big")]
    [InlineData("not a size like 1280x720", "--window", "10x10")]
    [InlineData("needs --frames N or an --input-script", "--headless")]
    [InlineData("--fullscreen has no meaning", "--headless", "--frames", "1", "--fullscreen")]
    public void Bad_options_say_what_is_wrong(string message, params string[] args)
    {
        // The first string of each row is the expected message and the rest become the arguments.
        // A size of 10x10 is well formed yet refused, and a headless run must be given something
        // that can end it.
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
