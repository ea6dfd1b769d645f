/*
 * Runs easing functions, tweens and sequences on a fresh engine advanced by hand in steps of 1/60
 * s. Durations therefore become frame counts: 0.5 s is 30 frames, and Run(15) stops half-way. The
 * tests start tweens through the static Tweens calls, run some frames, then compare the driven
 * value and the callbacks with what the ease gives at that time. Engine.Current and Clock are
 * shared static state, so tests depend on the reset in the constructor.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Some tests end with Clock.TimeScale at 0, so the next one counts on this reset for a running
    /// clock.
    /// </summary>
    public TweenTests() { Engine.Reset(); }

    static void Run(int frames) { for (int i = 0; i < frames; i++) Engine.Current.Step(1 / 60f); }

    /// <summary>
    /// Expected values come from the formulas: OutCubic at 0.5 is 1 - 0.5^3 = 0.875, and InOutSine
    /// at 0.25 is (1 - cos(45°)) / 2 = 0.1464.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Eases_give_known_values(Ease e, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(e, t), 4);

    /// <summary>
    /// Eased progress may leave the range 0 to 1, so code using it must not assume a clamp.
    /// </summary>
    [Fact]
    public void OutBack_overshoots_in_the_middle() => Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f) > 1f);

    [Fact]
    public void Curve_passes_through_its_keys_and_holds_its_ends()
    {
        var c = EaseCurve.FromPoints((0, 0), (0.5f, 1), (1, 0));
        Assert.Equal(0, c.Evaluate(0), 4);
        Assert.Equal(1, c.Evaluate(0.5f), 4);
        Assert.Equal(0, c.Evaluate(1), 4);
        Assert.Equal(0, c.Evaluate(2), 4);
        // Between keys the exact shape is left open; a straight line would give 0.5 here.
        Assert.InRange(c.Evaluate(0.25f), 0.3f, 1f);
    }

    [Fact]
    public void Float_tween_reaches_its_end_on_time_and_completes_once()
    {
        float v = 2; int done = 0, updates = 0;
        Tweens.To(() => v, x => v = x, 10, 0.5f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => done++);
        Run(15);
        // A quarter second is half the duration, so the value is 2 + (10 - 2) * 0.5 = 6.
        Assert.Equal(6, v, 2);
        Assert.Equal(0, done);
        Run(15);
        Assert.Equal(10, v, 4);
        Assert.Equal(1, done);
        // One update per frame, the completing frame included.
        Assert.Equal(30, updates);
        Run(5);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.Of(Engine.Current).ActiveCount);
    }

    [Fact]
    public void Scaled_tween_freezes_at_time_scale_zero_and_a_real_time_one_does_not()
    {
        float a = 0, b = 0; int bDone = 0;
        Tweens.To(() => a, x => a = x, 1, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => b, x => b = x, 1, 0.5f).SetEase(Ease.Linear).SetRealTime().OnComplete(() => bDone++);
        Clock.TimeScale = 0;
        Run(30);
        Assert.Equal(0, a);
        Assert.Equal(1, b);
        Assert.Equal(1, bDone);
        Clock.TimeScale = 1;
        // The frozen tween kept its place at 0 and still needs its whole 30 frames once the clock
        // runs again.
        Run(30);
        Assert.Equal(1, a, 4);
    }

    [Fact]
    public void Delay_and_yoyo_loops()
    {
        float v = 0;
        // Frames 1 to 30 are the delay, 31 to 60 go up and 61 to 90 come back down. The delay is
        // spent once, not before each loop.
        var t = Tweens.To(() => v, x => v = x, 1, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, yoyo: true);
        Run(30);
        Assert.Equal(0, v, 3);
        Run(30);
        Assert.Equal(1, v, 3);
        Run(15);
        Assert.Equal(0.5f, v, 2);
        Run(15);
        Assert.Equal(0, v, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Sequence_orders_append_join_insert_interval_and_callbacks()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var s = Tweens.Sequence();
        // On the timeline a runs from 0 to 0.5 s, and b joins it at 0 and ends at 0.25. The
        // interval moves the end to 1 s, where the callback sits. Insert takes an absolute time,
        // so c runs from 0.25 to 0.5 and lengthens nothing: Duration stays 1.
        s.Append(Tweens.To(() => a, x => a = x, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
         .Join(Tweens.To(() => b, x => b = x, 1, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
         .AppendInterval(0.5f)
         .AppendCallback(() => log.Add("call"))
         .Insert(0.25f, Tweens.To(() => c, x => c = x, 1, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("c")))
         .OnComplete(() => log.Add("done"));
        Assert.Equal(1f, s.Duration, 4);
        Run(15);
        Assert.Equal(new[] { "b" }, log);
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(0, c, 2);
        Run(15);
        // Both a and c end at 0.5 s; a, which was added earlier, reports first.
        Assert.Equal(new[] { "b", "a", "c" }, log);
        Run(29);
        Assert.Equal(3, log.Count);
        // The run stood at frame 59, just before the callback at 1 s. Two frames instead of one
        // leave room for rounding in the summed steps.
        Run(2);
        Assert.Equal(new[] { "b", "a", "c", "call", "done" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Appended_tweens_of_one_value_each_start_where_the_last_ended()
    {
        var o = new SceneObject("p");
        o.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        // The second tween must read its start when its turn comes, not when the sequence is built
        // and the scale is still 0.5. At frame 9 (0.15 s) it has run 0.01 s from 1.4 and has
        // barely moved; from 0.5 it would miss the range below.
        Tweens.Sequence().SetRealTime()
            .Append(Tweens.Scale(o.Transform, 1.4f, 0.14f).SetEase(Ease.Linear))
            .Append(Tweens.Scale(o.Transform, 1f, 0.16f).SetEase(Ease.InCubic));
        Clock.TimeScale = 0;
        Run(9);
        Assert.InRange(o.Transform.LocalScale.X, 1.3f, 1.4f);
        Run(20);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Kill_by_target_and_by_handle_with_and_without_completion()
    {
        var o = new SceneObject("k");
        int done = 0;
        Tweens.Move(o.Transform, new Vector2(10, 0), 1).OnComplete(() => done++);
        Tweens.Rotate(o.Transform, 90, 1);
        float v = 0;
        var other = Tweens.To(() => v, x => v = x, 1, 1);
        Run(6);
        // The count covers the move and the rotation; the tween on v belongs to no such target and
        // goes on.
        Assert.Equal(2, Tweens.KillTarget(o.Transform));
        var at = o.Transform.Position;
        Run(6);
        Assert.Equal(at, o.Transform.Position);
        Assert.Equal(0, done);
        Assert.True(other.IsActive);
        // Killing with completion jumps to the end value, while the kill above left the object
        // where it was and fired no OnComplete.
        other.Kill(complete: true);
        Assert.Equal(1, v);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops_silently()
    {
        var o = new SceneObject("d");
        var r = o.AddComponent<SpriteRenderer>();
        int done = 0;
        var t = Tweens.Fade(r, 0, 0.5f).OnComplete(() => done++);
        Run(3);
        SceneObject.Destroy(o);
        // Runs well past the 30 frames of the fade, so a late write to the destroyed renderer or a
        // late OnComplete would show.
        Run(40);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Shake_moves_and_returns_to_its_origin()
    {
        // A fixed seed makes the random offsets, and so the lower bound on maxOff, repeatable.
        Rand.Seed(7);
        var o = new SceneObject("s");
        o.Transform.Position = new Vector2(3, 4);
        float maxOff = 0;
        Tweens.Shake(o.Transform, 0.5f, 0.2f, 10, 90).OnUpdate(() => maxOff = MathF.Max(maxOff, Vector2.Distance(o.Transform.Position, new Vector2(3, 4))));
        Run(40);
        Assert.True(maxOff > 0.05f);
        // The limit is 0.284, just above the 0.283 that an offset of 0.2 on both axes at once
        // would give.
        Assert.True(maxOff <= 0.2f * 1.42f);
        // Exact equality: the end restores the origin itself and leaves no rounding from the
        // offsets.
        Assert.Equal(new Vector2(3, 4), o.Transform.Position);
    }

    [Fact]
    public void Material_float_and_fill_tweens_drive_the_image()
    {
        var o = new SceneObject("i");
        var img = o.AddComponent<UIImage>();
        img.SetFloat("_Radius", 1);
        // SetRealTime on the sequence carries its children along, so both advance with the time
        // scale at 0.
        Tweens.Sequence().SetRealTime()
            .Append(Tweens.MaterialFloat(img, "_Radius", 0, 0.5f).SetEase(Ease.InOutSine))
            .Join(Tweens.Fill(img, 0.25f, 0.5f));
        Clock.TimeScale = 0;
        Run(15);
        Assert.Equal(0.5f, img.GetFloat("_Radius"), 2);
        Run(15);
        Assert.Equal(0, img.GetFloat("_Radius"), 4);
        Assert.Equal(0.25f, img.FillAmount, 4);
    }

    [Fact]
    public void A_handle_free_fade_starts_where_its_renderer_is_and_a_reused_one_leaves_its_last_renderer_alone()
    {
        SpriteRenderer Sprite(float alpha)
        {
            var r = new SceneObject("s").AddComponent<SpriteRenderer>();
            r.Alpha = alpha;
            return r;
        }
        var a = Sprite(1);
        Tweens.FadeAlpha(a, 0.6f, 0.25f);
        Run(15);
        Assert.Equal(0.6f, a.Alpha, 4);
        Assert.Equal(0, Tweens.Of(Engine.Current).ActiveCount);

        // The next fade takes the finished one again: it moves only its own renderer, from that renderer's alpha.
        var b = Sprite(0.2f);
        Tweens.FadeAlpha(b, 1f, 0.5f, Ease.Linear);
        // If the reused fade still held a, the next frames would overwrite this value. Meanwhile b
        // goes from 0.2 to 1 and stands at 0.6 half-way.
        a.Alpha = 0.9f;
        Run(15);
        Assert.Equal(0.6f, b.Alpha, 2);
        Assert.Equal(0.9f, a.Alpha);

        // Killed half-way, the fade stops there; a new one from the same place takes over and ends on time.
        Tweens.KillTarget(b);
        float held = b.Alpha;
        Run(5);
        Assert.Equal(held, b.Alpha);
        // Two fades at once need separate state; sharing one would leave one renderer short of 0.
        Tweens.FadeAlpha(b, 0f, 0.25f, Ease.Linear);
        Tweens.FadeAlpha(a, 0f, 0.25f, Ease.Linear);
        Run(15);
        Assert.Equal(0f, b.Alpha, 4);
        Assert.Equal(0f, a.Alpha, 4);

        // A renderer destroyed mid-fade just ends its fade.
        Tweens.FadeAlpha(a, 1f, 0.25f);
        SceneObject.Destroy(a.Owner);
        Run(20);
        Assert.Equal(0, Tweens.Of(Engine.Current).ActiveCount);
    }

    [Fact]
    public void Steady_tweening_allocates_nothing_per_frame()
    {
        float v = 0;
        var o = new SceneObject("m");
        Tweens.To(() => v, x => v = x, 1, 100);
        Tweens.Sequence().Append(Tweens.LocalMove(o.Transform, new Vector2(5, 5), 50)).Join(Tweens.Rotate(o.Transform, 30, 50));
        // Warm-up: start values are read and first-call costs are paid before the counting begins.
        Run(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone, so parallel tests do not disturb it. One 24-byte
        // object per frame would already make 1440 bytes over 60 frames and fail; the slack is for
        // stray one-off allocations.
        Assert.True(after - before < 1024, $"allocated {after - before} bytes");
    }
}
