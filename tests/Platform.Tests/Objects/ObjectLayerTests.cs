/*
 * Exercises scene objects, components, templates, routines and scene loading by stepping the
 * engine by hand and checking what happened in which order. Small private components do the
 * observing: Recorder and Toucher write to static lists shared by their instances, and Waiter
 * counts finished routines. The constructor resets the engine and gives Recorder a new list, so
 * each test starts from an empty record. Some hooks run inside calls such as AddComponent and
 * SetActive, while others wait for the next Step, and the expected lists depend on that
 * difference.
 */
using System.Collections;
using Trova.Platform;

namespace Trova.Platform.Tests.Objects;

public class ObjectLayerTests
{
    sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        /// <summary>
        /// Set only after AddComponent has returned. On an active object the created and enabled
        /// hooks have run by then, so they are recorded under "r".
        /// </summary>
        public string Id = "r";
        protected override void OnCreated() => Calls.Add($"{Id}:created");
        protected override void OnEnabled() => Calls.Add($"{Id}:enabled");
        protected override void OnFirstFrame() => Calls.Add($"{Id}:first");
        protected override void OnFrame() => Calls.Add($"{Id}:frame");
        protected override void OnAfterFrame() => Calls.Add($"{Id}:after");
        protected override void OnDisabled() => Calls.Add($"{Id}:disabled");
        protected override void OnDestroyed() => Calls.Add($"{Id}:destroyed");
    }

    public ObjectLayerTests() { Engine.Reset(); Recorder.Calls = new(); }

    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destruction_waits_for_the_frame_end()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:created", "r:enabled" }, Recorder.Calls);
        Engine.Current.Step(1 / 60f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:first", "r:frame", "r:after" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Only marks the object. It still gets one full frame, and the disabled and destroyed
        // hooks run at the end of that step.
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        Engine.Current.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "r:frame", "r:after", "r:disabled", "r:destroyed" }, Recorder.Calls);
        Recorder.Calls.Clear();
        Engine.Current.Step(1 / 60f);
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Activation_reaches_children_and_creation_waits_for_first_activation()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        // The parent is inactive, so no hook runs during AddComponent and the new Id is in place
        // when created finally fires. That is why the expected entries start with "c:".
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("c:disabled", Recorder.Calls[^1]);
    }

    [Fact]
    public void Delayed_destruction_runs_after_its_scaled_delay()
    {
        var o = new SceneObject("a");
        SceneObject.Destroy(o, 0.5f);
        // Half a second is 30 frames. The checks sit at 29 frames (0.483 s) and 31 frames (0.517
        // s), so rounding at exactly 30 cannot decide the result.
        for (int i = 0; i < 29; i++) Engine.Current.Step(1 / 60f);
        Assert.False(o.IsDestroyed);
        for (int i = 0; i < 2; i++) Engine.Current.Step(1 / 60f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new(10, 0);
        p.Transform.LocalScale = new(-1, 1);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new(2, 1);
        // The local point is scaled, then moved: 10 + 2 × -1 = 8 and 0 + 1 × 1 = 1. Setting the
        // world position runs this backwards: (12 - 10) / -1 = -2.
        Assert.Equal(new System.Numerics.Vector2(8, 1), c.Transform.Position);
        c.Transform.Position = new(12, 3);
        Assert.Equal(new System.Numerics.Vector2(-2, 3), c.Transform.LocalPosition);
    }

    /// <summary>
    /// Holds a reference to another object of the template, one to itself and a mutable list, the
    /// three things that would leak between instances if copied shallowly.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject Child;
        public Holder Self;
        public List<int> Values = new() { 1, 2 };
    }

    [Fact]
    public void Templates_copy_deep_and_remap_inner_references()
    {
        Engine.Current.Templates.Register("Thing", () =>
        {
            var root = new SceneObject("Thing");
            var child = new SceneObject("Child", root.Transform);
            var h = root.AddComponent<Holder>();
            h.Child = child; h.Self = h;
            return root;
        });
        var a = Engine.Current.Templates.Create("Thing");
        var b = Engine.Current.Templates.Create("Thing");
        var ha = a.GetComponent<Holder>();
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(a.Transform.Find("Child").Owner, ha.Child);
        Assert.Same(ha, ha.Self);
        // Grows one instance's list only; the other must still have its two starting values.
        ha.Values.Add(3);
        Assert.Equal(2, b.GetComponent<Holder>().Values.Count);
        Assert.Null(Engine.Current.Templates.Create("Nope"));
    }

    sealed class Waiter : Component
    {
        public int Seconds, Real, Frames;
        public IEnumerator S() { yield return Wait.Seconds(0.1f); Seconds++; }
        public IEnumerator R() { yield return Wait.RealSeconds(0.1f); Real++; }
        public IEnumerator F() { yield return Wait.Frames(3); Frames++; }
    }

    [Fact]
    public void Routines_at_time_scale_zero_only_finish_real_time_and_frame_waits()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Clock.TimeScale = 0;
        w.StartRoutine(w.S()); w.StartRoutine(w.R()); w.StartRoutine(w.F());
        // Ten frames are 0.167 s of real time, enough for the 0.1 s real wait and the three-frame
        // wait. Scaled time stands still, so the first routine finishes only after the scale
        // returns to 1.
        for (int i = 0; i < 10; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal((0, 1, 1), (w.Seconds, w.Real, w.Frames));
        Clock.TimeScale = 1;
        for (int i = 0; i < 10; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal(1, w.Seconds);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.F());
        w.Owner.SetActive(false);
        // Five frames would be enough for the three-frame wait, so a count of zero means the
        // routine was stopped and not just late.
        for (int i = 0; i < 5; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal(0, w.Frames);
    }

    sealed class Thrower : Component { protected override void OnFrame() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void An_error_in_one_hook_is_logged_and_the_frame_goes_on()
    {
        var sink = new CaptureSink();
        Log.AddSink(sink);
        try
        {
            // Made before the recorder, so its exception comes first in the frame loop and could
            // cut off the others.
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Recorder>();
            Engine.Current.Step(1 / 60f);
            Assert.Contains("r:frame", Recorder.Calls);
            Assert.True(sink.Has(LogLevel.Error, "boom"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Background_scene_load_holds_activation_and_keeps_survivors()
    {
        var keep = new SceneObject("keep");
        keep.SurviveSceneLoads();
        var drop = new SceneObject("drop");
        bool built = false;
        Engine.Current.RegisterScene("Game", s => { built = true; new SceneObject("inGame"); });
        var op = Engine.Current.LoadSceneInBackground("Game");
        // Waits long enough for loading to level off. Progress holds at 0.9 and the scene builder
        // is not called until activation is allowed.
        for (int i = 0; i < 30; i++) Engine.Current.Step(1 / 60f);
        Assert.False(built);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowActivation = true;
        Engine.Current.Step(1 / 60f);
        Assert.True(op.IsDone && built);
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Game", Engine.Current.FindObject("inGame").Scene.Name);
    }

    sealed class Mover : Component
    {
        public SceneObject Waiting;
        protected override void OnFrame()
        {
            Recorder.Calls.Add("m:frame");
            // Cleared after use, so the object is sent back once and not in every frame.
            if (Waiting != null) { Engine.Current.SendToBack(Waiting); Waiting = null; }
        }
    }

    sealed class Toucher : Component
    {
        public static List<string> Touches = new();
        protected internal override void OnTriggerEnter(Collider other) => Touches.Add(Owner.Name);
    }

    static SceneObject Made(string id)
    {
        var o = new SceneObject(id);
        // Tests that use this either clear the record before comparing or look at later hooks,
        // since the first two entries carry the default Id.
        o.AddComponent<Recorder>().Id = id;
        return o;
    }

    [Fact]
    public void An_object_sent_to_the_back_runs_after_everything_made_before_it_and_a_loop_under_way_misses_no_one()
    {
        var pooled = Made("p");
        var a = Made("a");
        var mover = new SceneObject("m").AddComponent<Mover>();
        Made("c");
        Engine.Current.Step(1 / 60f);
        pooled.SetActive(false);
        Recorder.Calls.Clear();

        // Sent back from inside the frame loop, ahead of the runner: the loop still runs everyone once.
        mover.Waiting = pooled;
        Engine.Current.Step(1 / 60f);
        Assert.Equal(new[] { "a:frame", "m:frame", "c:frame", "a:after", "c:after" }, Recorder.Calls);
        Recorder.Calls.Clear();
        pooled.SetActive(true);
        Engine.Current.Step(1 / 60f);
        // "p:enabled" leads because SetActive runs that hook before the step. Within the step, p
        // now comes after c although it was made first.
        Assert.Equal(new[] { "p:enabled", "a:frame", "m:frame", "c:frame", "p:frame", "a:after", "c:after", "p:after" }, Recorder.Calls);

        // An active object stays where it is.
        Recorder.Calls.Clear();
        Engine.Current.SendToBack(a);
        Engine.Current.Step(1 / 60f);
        Assert.Equal("a:frame", Recorder.Calls[0]);
    }

    [Fact]
    public void Colliders_of_an_object_sent_to_the_back_meet_others_as_new_ones()
    {
        Toucher.Touches = new();
        SceneObject Body(string name, System.Numerics.Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var c = o.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            o.AddComponent<Toucher>();
            return o;
        }
        // The waiting one was made first; coming back, it is the newer of the pair, as a fresh copy would be.
        var waiting = Body("waiting", new System.Numerics.Vector2(50, 0));
        // Lets the collider take part in the world at a distance before it is hidden, so that its
        // return is a real reuse.
        Engine.Current.Step(1 / 60f);
        waiting.SetActive(false);
        Body("stayer", System.Numerics.Vector2.Zero);
        Engine.Current.Step(1 / 60f);
        waiting.Transform.Position = System.Numerics.Vector2.Zero;
        Engine.Current.SendToBack(waiting);
        waiting.SetActive(true);
        // Long enough for at least two physics steps of 0.02 s, so the overlap is found in this
        // one call.
        Engine.Current.Step(0.05f);
        // The older object of a pair is told first, so this order shows that the returning one
        // counts as newer.
        Assert.Equal(new[] { "stayer", "waiting" }, Toucher.Touches);
    }
}
