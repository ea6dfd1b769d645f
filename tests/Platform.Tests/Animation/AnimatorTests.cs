/*
 * Checks the animator against small animation files: when events fire, how hooks get their
 * arguments, how states follow each other and what faulty files lead to. The fixture writes the
 * files, AnimationLibrary turns them into sets, and Actor builds an object whose Animator plays
 * one of them. Hooks found by name write into a list in call order, and the tests compare that
 * list after stepping the engine by fixed times. Files are rewritten before the first lookup in a
 * test, so the new text is what gets loaded.
 */
using System.Globalization;

namespace Trova.Platform.Tests.Animation;

/// <summary>
/// The order counts: an event may give the value as a number, and 1 has to mean Run.
/// </summary>
public enum Mode { Stand, Run }

/// <summary>
/// The hook here is private to the base class. Reflection on a derived type does not return private
/// base methods, so the lookup must go up the type chain to find it.
/// </summary>
public class HooksBase : Component
{
    public readonly List<string> Calls = new();
    void F_Ani_Base() => Calls.Add("base");
}

/// <summary>
/// Has one hook for each kind of parameter, mostly private, and each writes its name or type with
/// the value received, so a wrong conversion shows in the text.
/// </summary>
public sealed class Hooks : HooksBase
{
    /// <summary>
    /// Lets a test run code from inside the hook, while the animator is still working through a
    /// step.
    /// </summary>
    public Action OnB;
    void F_Ani_A() => Calls.Add("A");
    void F_Ani_B() { Calls.Add("B"); OnB?.Invoke(); }
    void F_Ani_C() => Calls.Add("C");
    void F_Ani_Int(int v) => Calls.Add($"int:{v}");
    /// <summary>
    /// The invariant culture keeps the decimal point, so the expected text holds on machines that
    /// write a comma.
    /// </summary>
    void F_Ani_Float(float v) => Calls.Add($"float:{v.ToString(CultureInfo.InvariantCulture)}");
    public void F_Ani_Str(string v) => Calls.Add($"string:{v}");
    void F_Ani_Ev(AnimationEvent e) => Calls.Add($"event:{e.Hook}:{e.State}:{e.StringArg}:{e.Animator != null}");
    void F_招式_切换状态(Mode m) => Calls.Add($"enum:{m}");
    void F_Ani_结束动作() => Calls.Add("end");
    /// <summary>
    /// An event carries a single argument, so two parameters make this hook unusable; the load
    /// error test relies on that.
    /// </summary>
    void F_Ani_Two(int a, int b) { }
}

/// <summary>A second receiver on the same object: every component with the hook hears it.</summary>
public sealed class Listener : Component
{
    public int A;
    void F_Ani_A() => A++;
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// A clip lasts its frame count divided by fps: in 瘦, 站立 takes 0.4 s, 攻击_1 0.3 s and 跑 0.2 s.
    /// The set 胖 has no 攻击_1 and runs at half the rate, which the swap test uses.
    /// </summary>
    const string Frames = """
    {"actor":"hero","sets":[
      {"name":"瘦","states":[
        {"name":"站立","fps":10,"loop":true,"frames":["f0","f1","f2","f3"]},
        {"name":"攻击_1","fps":10,"loop":false,"frames":["f0","f1","f2"],"next":"站立"},
        {"name":"跑","fps":10,"loop":true,"frames":["f0","f1"],"triggers":{"停":"站立"}}
      ]},
      {"name":"胖","states":[
        {"name":"站立","fps":5,"loop":true,"frames":["f2"]},
        {"name":"跑","fps":5,"loop":true,"frames":["f0","f1"]}
      ]}
    ]}
    """;

    /// <summary>
    /// The events of 站立 are out of time order on purpose and must still fire as A, B, C. The last
    /// one of 攻击_1 sits at 0.3 s, exactly the clip's end.
    /// </summary>
    const string Events = """
    {"sets":[{"name":"瘦","states":[
      {"name":"站立","events":[{"t":0.35,"hook":"F_Ani_C"},{"t":0,"hook":"F_Ani_A"},{"t":0.1,"hook":"F_Ani_B"}]},
      {"name":"攻击_1","events":[{"t":0.1,"hook":"F_Ani_Int","arg":"3"},{"t":0.3,"hook":"F_Ani_结束动作"}]}
    ]}]}
    """;

    readonly ContentFixture _content;

    public AnimatorTests()
    {
        // Starts each test on a fresh engine, before the fixture sets up its content.
        Engine.Reset();
        _content = new ContentFixture("f0", "f1", "f2", "f3");
        _content.Write("anim/hero.json", Frames);
        _content.Write("anim/hero.events.json", Events);
    }

    public void Dispose() => _content.Dispose();

    static (Animator Ani, Hooks Hooks, SpriteRenderer Sr) Actor(string set = "瘦")
    {
        var o = new SceneObject("hero");
        var sr = o.AddComponent<SpriteRenderer>();
        var h = o.AddComponent<Hooks>();
        var a = o.AddComponent<Animator>();
        a.Controller = AnimationLibrary.Get("hero", set);
        return (a, h, sr);
    }

    static void Run(float dt, int frames) { for (int i = 0; i < frames; i++) Engine.Current.Step(dt); }

    /// <summary>
    /// With events at 0, 0.1 and 0.35 s in a 0.4 s loop, 20 steps of 0.035 s reach 0.7 s: A, B, C,
    /// then A at 0.4 and B at 0.5, with C due at 0.75. The other two cases both cover 1 s and so
    /// give the same eight events.
    /// </summary>
    [Theory]
    [InlineData(0.035f, 1f, 20, "A B C A B")]          // small steps over one wrap
    [InlineData(0.25f, 4f, 1, "A B C A B C A B")]      // one step spanning two and a half passes
    [InlineData(0.25f, 2f, 2, "A B C A B C A B")]      // wraps that fall inside steps
    public void Events_fire_once_per_pass_in_order(float dt, float speed, int frames, string expected)
    {
        var (a, h, _) = Actor();
        a.Speed = speed;
        Run(dt, frames);
        Assert.Equal(expected, string.Join(" ", h.Calls));
    }

    /// <summary>
    /// Arguments convert to the hook's parameter type: 7 may come as a number or as text, an enum
    /// by name or by number, and a hook without parameters takes a null.
    /// </summary>
    [Theory]
    [InlineData("F_Ani_Int", "\"7\"", "int:7")]
    [InlineData("F_Ani_Int", "7", "int:7")]
    [InlineData("F_Ani_Float", "0.5", "float:0.5")]
    [InlineData("F_Ani_Float", "\"2.25\"", "float:2.25")]
    [InlineData("F_Ani_Str", "\"站立\"", "string:站立")]
    [InlineData("F_Ani_Ev", "\"x\"", "event:F_Ani_Ev:招:x:True")]
    [InlineData("F_招式_切换状态", "\"Run\"", "enum:Run")]
    [InlineData("F_招式_切换状态", "1", "enum:Run")]
    [InlineData("F_Ani_Base", "null", "base")]
    public void Hooks_receive_their_argument_by_parameter_type(string hook, string argJson, string expected)
    {
        _content.Write("anim/one.json", """{"sets":[{"name":"s","states":[{"name":"招","fps":10,"loop":false,"frames":["f0","f1"]}]}]}""");
        _content.Write("anim/one.events.json", $$"""{"sets":[{"name":"s","states":[{"name":"招","events":[{"t":0.05,"hook":"{{hook}}","arg":{{argJson}}}]}]}]}""");
        var o = new SceneObject("one");
        o.AddComponent<SpriteRenderer>();
        var h = o.AddComponent<Hooks>();
        o.AddComponent<Animator>().Controller = AnimationLibrary.Get("one", "s");
        // The clip lasts 0.2 s and does not loop, so 0.3 s runs past its end and the event at 0.05
        // s may fire only once.
        Run(0.1f, 3);
        Assert.Equal(new[] { expected }, h.Calls);
        Assert.Empty(AnimationLibrary.Current.Errors);
    }

    [Fact]
    public void Every_component_with_the_hook_hears_the_event()
    {
        var (a, h, _) = Actor();
        // Added after the animator already has its set, and must still be heard by it.
        var l = a.Owner.AddComponent<Listener>();
        Run(0.05f, 1);
        Assert.Equal(1, l.A);
        Assert.Equal(new[] { "A" }, h.Calls);
    }

    [Fact]
    public void Unknown_or_unusable_hook_is_a_load_error_naming_file_set_state_and_event()
    {
        _content.Write("anim/hero.events.json", """
        {"sets":[{"name":"瘦","states":[{"name":"站立","events":[{"t":0.1,"hook":"F_Ani_不存在"},{"t":0.2,"hook":"F_Ani_Two","arg":1},{"t":0.3,"hook":"F_Ani_A"}]}]}]}
        """);
        // Checks the hooks against the component types given, without any object. Two of the three
        // events are at fault, and F_Ani_A is left out of the list because Hooks has it.
        var lines = AnimationLibrary.Validate("hero", typeof(Hooks), typeof(SpriteRenderer), typeof(Animator));
        Assert.Equal(2, lines.Count);
        Assert.Contains("anim/hero.json + anim/hero.events.json", lines[0]);
        Assert.Contains("set '瘦' state '站立' event 'F_Ani_不存在'", lines[0]);
        Assert.Contains("event 'F_Ani_Two'", lines[1]);
        Assert.Contains("parameters", lines[1]);
        Assert.True(_content.Log.Has(LogLevel.Error, "F_Ani_不存在"));

        // Bound to objects without the receiver, the animators report it once and play on.
        _content.Log.Clear();
        Animator a = null;
        // Three objects share the fault, yet the log may hold it only once, not once for each
        // animator.
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("bare");
            o.AddComponent<SpriteRenderer>();
            a = o.AddComponent<Animator>();
            a.Controller = AnimationLibrary.Get("hero", "瘦");
        }
        Run(0.1f, 10);
        Assert.True(_content.Log.Has(LogLevel.Error, "event 'F_Ani_A'"));
        Assert.Equal(1, _content.Log.Lines.Count(l => l.Text.Contains("event 'F_Ani_A'")));
        // One second of a 0.4 s loop is 2.5 passes: the value counts on over the wraps, and it
        // shows that the missing hook did not stop playback.
        Assert.True(a.NormalizedTime > 1);
    }

    [Fact]
    public void Missing_frames_and_broken_files_are_reported_and_the_rest_loads()
    {
        // Holds one good state, one with a missing picture and one with fps 0, which has no usable
        // length and is rejected.
        _content.Write("anim/hero.json", """
        {"sets":[{"name":"瘦","states":[
          {"name":"站立","fps":10,"loop":true,"frames":["f0","f1"]},
          {"name":"坏","fps":10,"loop":true,"frames":["f0","nope","f2"]},
          {"name":"零","fps":0,"frames":["f0"]}
        ]}]}
        """);
        _content.Write("anim/hero.events.json", """{"sets":[{"name":"瘦","states":[{"name":"没有","events":[]}]}]}""");
        // Cut off in the middle, so that parsing fails; the lookup gives null and an error, not an
        // exception.
        _content.Write("anim/broken.json", "{\"sets\":[{\"name\":");
        var lib = AnimationLibrary.Current;
        var set = AnimationLibrary.Get("hero", "瘦");
        Assert.NotNull(set);
        Assert.True(set.HasState("站立"));
        var bad = set.Find("坏");
        Assert.Equal(3, bad.Frames.Length);             // keeps its timing; the gap shows the frame before
        Assert.Same(bad.Frames[0], bad.Frames[1]);
        Assert.False(set.HasState("零"));
        Assert.Contains(lib.Errors, e => e.Contains("anim/hero.json: set '瘦' state '坏'") && e.Contains("'nope'"));
        Assert.Contains(lib.Errors, e => e.Contains("state '零'") && e.Contains("fps"));
        Assert.Contains(lib.Errors, e => e.Contains("anim/hero.events.json: set '瘦' state '没有'"));

        Assert.Null(AnimationLibrary.Get("broken", "x"));
        Assert.Contains(lib.Errors, e => e.StartsWith("anim/broken.json: broken animation file"));
        Assert.Null(AnimationLibrary.Get("nobody", "x"));
        Assert.Contains(lib.Errors, e => e.StartsWith("anim/nobody.json: missing"));
    }

    [Theory]
    [InlineData(1f, 1f, false, true)]
    [InlineData(0f, 1f, false, false)]
    [InlineData(-1f, 1f, false, false)]
    [InlineData(1f, 0f, false, false)]
    [InlineData(1f, 0f, true, true)]    // menus animate while the game is halted
    [InlineData(0f, 0f, true, false)]
    public void Speed_and_time_scale_decide_whether_time_moves(float speed, float timeScale, bool realTime, bool moves)
    {
        var (a, h, _) = Actor();
        // Starts halfway, at 0.2 s of 0.4 s. Another 0.3 s adds 0.75 of a pass and gives 1.25, and
        // crossing the wrap at 0.4 s fires A. When time stands still, no event may fire either.
        a.Play("站立", 0.5f);
        a.Speed = speed;
        a.UseRealTime = realTime;
        Clock.TimeScale = timeScale;
        Run(0.1f, 3);
        if (moves) { Assert.Equal(1.25f, a.NormalizedTime, 3); Assert.Contains("A", h.Calls); }
        else { Assert.Equal(0.5f, a.NormalizedTime, 3); Assert.Empty(h.Calls); }
    }

    [Fact]
    public void A_non_looping_clip_fires_its_last_event_ends_once_and_goes_to_next()
    {
        var (a, h, sr) = Actor();
        var ended = new List<string>();
        a.OnStateEnd += ended.Add;
        a.Play("攻击_1");
        // At 0.2 s the third frame has just begun and the event at 0.1 s has fired; the clip has
        // 0.1 s left.
        Run(0.1f, 2);
        Assert.True(a.IsPlaying("攻击_1"));
        Assert.Equal(new[] { "int:3" }, h.Calls);
        Assert.Equal("f2", sr.Sprite.Name);
        Run(0.1f, 1);
        Assert.Equal(new[] { "攻击_1" }, ended);
        Assert.True(a.IsPlaying("站立"));
        // Only the first two are compared, since the next state may already add its own event at
        // time 0.
        Assert.Equal(new[] { "int:3", "end" }, h.Calls.Take(2));
        // A further second loops 站立 several times; passes of a loop must not be reported as ends.
        Run(0.1f, 10);
        Assert.Single(ended);
    }

    [Fact]
    public void Without_next_the_clip_holds_its_last_frame_at_normalized_one()
    {
        var set = new AnimationSet("code");
        var s0 = new Sprite("a", Texture.White, 0, 0, 1, 1);
        var s1 = new Sprite("b", Texture.White, 0, 0, 1, 1);
        set.Add(new Clip("死亡", 10, false, s0, s1));
        var o = new SceneObject("x");
        var sr = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        // Giving the set is enough to start its first state; no Play call is needed.
        a.Controller = set;
        Run(0.1f, 5);
        Assert.True(a.IsPlaying("死亡"));
        // After 0.5 s of a 0.2 s clip the value is exactly 1, not 2.5 as it would be with a loop.
        Assert.Equal(1f, a.NormalizedTime);
        Assert.Same(s1, sr.Sprite);
    }

    [Fact]
    public void Swapping_the_set_keeps_the_state_when_it_exists_and_restarts_it()
    {
        var (a, _, sr) = Actor();
        a.Play("跑");
        Run(0.1f, 1);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        a.SwapController(AnimationLibrary.Get("hero", "胖"));
        Assert.True(a.IsPlaying("跑"));
        Assert.Equal(0f, a.NormalizedTime);
        // Lengths come from the new set: two frames at 5 fps last 0.4 s and one frame lasts 0.2 s.
        Assert.Equal(0.4f, a.ClipLengths["跑"], 4);
        Assert.Equal(0.2f, a.ClipLengths["站立"], 4);

        a.SwapController(AnimationLibrary.Get("hero", "瘦"));
        a.Play("攻击_1");
        a.Controller = AnimationLibrary.Get("hero", "胖");  // no such state there: the set's first state
        Assert.True(a.IsPlaying("站立"));
        Assert.Equal("f2", sr.Sprite.Name);
    }

    [Fact]
    public void Triggers_follow_the_current_states_transition_and_wait_otherwise()
    {
        var (a, _, _) = Actor();
        a.SetTrigger("停");          // 站立 has no use for it: it waits
        Run(0.05f, 2);
        Assert.True(a.IsPlaying("站立"));
        // The waiting trigger is still set, so the first step in 跑 takes its transition straight
        // back.
        a.Play("跑");
        Run(0.05f, 1);
        Assert.True(a.IsPlaying("站立"));   // consumed by 跑 → 站立

        a.Play("跑");
        a.SetTrigger("停");
        // Taken back before any step could use it, so 跑 goes on.
        a.ResetTrigger("停");
        Run(0.05f, 2);
        Assert.True(a.IsPlaying("跑"));
    }

    [Fact]
    public void A_hook_that_plays_another_state_stops_the_old_clips_events()
    {
        var (a, h, _) = Actor();
        // B fires at 0.1 s in the middle of a step that covers 0.5 s. The rest of the old clip's
        // events, C and the A of the next pass, must be dropped.
        h.OnB = () => a.Play("跑");
        a.Speed = 2;                 // the step reaches past C at 0.35 s
        Run(0.25f, 1);
        Assert.Equal(new[] { "A", "B" }, h.Calls);
        Assert.True(a.IsPlaying("跑"));
    }

    /// <summary>
    /// Fixed numbers are compared because .NET's own string hash differs from one process to the
    /// next, while these must stay the same in every run.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", 723832900)]
    [InlineData("站立", -1119813909)]
    public void State_hashes_are_stable(string name, int hash)
    {
        Assert.Equal(hash, Animator.StringToHash(name));
    }

    [Fact]
    public void Play_by_hash_and_has_state()
    {
        var (a, _, _) = Actor();
        int run = Animator.StringToHash("跑");
        Assert.True(a.HasState(run));
        Assert.True(a.HasState("攻击_1"));
        Assert.False(a.HasState("飞"));
        a.Play(run);
        Assert.Equal(run, a.CurrentStateHash);
        Assert.Equal("跑", a.CurrentStateName);
        a.Play("飞");                // unknown: a warning, the state stays
        Assert.True(a.IsPlaying("跑"));
        Assert.True(_content.Log.Has(LogLevel.Warning, "no state '飞'"));
    }
}

public class AnimatorCopyTests : IDisposable
{
    readonly ContentFixture _content = new("f0");
    public AnimatorCopyTests() => Engine.Reset();
    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_copied_actor_plays_on_its_own()
    {
        var set = new AnimationSet("s");
        var sp = new Sprite("a", Texture.White, 0, 0, 1, 1);
        set.Add(new Clip("站立", 10, true, sp) { Triggers = { ["走"] = "走" } });
        set.Add(new Clip("走", 10, true, sp));
        var o = new SceneObject("orig");
        o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        a.Controller = set;
        // The copy must have its own state and triggers and draw to its own renderer. If these
        // were shared, the trigger would move both actors or change the first one's sprite.
        var copy = SceneObject.Instantiate(o).GetComponent<Animator>();
        copy.SetTrigger("走");
        Engine.Current.Step(0.05f);
        Assert.True(copy.IsPlaying("走"));
        Assert.True(a.IsPlaying("站立"));
        Assert.Same(copy.Owner.GetComponent<SpriteRenderer>(), copy.Target);
    }
}
