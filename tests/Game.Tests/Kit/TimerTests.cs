/*
 * Tests when timers fire, by stepping the engine in frames of 0.1 seconds and counting callbacks.
 * A timer added through the manager first waits, joins _Times on the next update, and then
 * advances by scaled time, unscaled time or frames, depending on its mode. It leaves the list once
 * its count is used up, it is cancelled or its owner is destroyed. Expected frames often span two
 * values because repeated float steps of 0.1 may reach a limit one frame late.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Kit;

public class TimerTests : GameTestBase
{
    static Zarn_TimerManager Timers => Zarn_TimerManager.Instance;
    readonly SceneObject _owner = new("owner");
    int _fired;
    void Fire() => _fired++;

    /// <summary>
    /// Gives the 1-based number of the frame in which the first callback came, or -1 if none came
    /// within max. It reads _fired, which must still be 0 when it is called.
    /// </summary>
    int FramesUntilFired(int max, float dt = 0.1f)
    {
        for (int i = 1; i <= max; i++) { Frame(dt); if (_fired > 0) return i; }
        return -1;
    }

    [Fact]
    public void A_one_second_timer_fires_once_when_the_scaled_time_reaches_it_then_goes()
    {
        Timers.AddTimer(_owner, 1f, Fire, 0, Zarn_UpdateTimeMode.默认, 1);
        Assert.InRange(FramesUntilFired(20), 10, 11);
        for (int i = 0; i < 20; i++) Frame(0.1f);
        Assert.Equal(1, _fired);
        Assert.Empty(Timers._Times);
    }

    [Theory]
    [InlineData(Zarn_UpdateTimeMode.默认, -1)]
    [InlineData(Zarn_UpdateTimeMode.未缩放时间, 10)]
    public void At_time_scale_zero_only_unscaled_timers_advance(Zarn_UpdateTimeMode mode, int expectedFrame)
    {
        Clock.TimeScale = 0;
        Timers.AddTimer(_owner, 1f, Fire, 0, mode, 1);
        int f = FramesUntilFired(30);
        // The default mode must not fire at all, while unscaled time still needs 1 / 0.1 = 10
        // frames, with one to spare for rounding.
        if (expectedFrame < 0) Assert.Equal(-1, f); else Assert.InRange(f, expectedFrame, expectedFrame + 1);
    }

    [Fact]
    public void Frame_mode_counts_the_merging_update_as_frame_one()
    {
        // The 2 means frames here, not seconds. The update that takes the timer in already counts
        // as one, so it fires on the second.
        Timers.AddTimer(_owner, 2f, Fire, 0, Zarn_UpdateTimeMode.帧计算, 1);
        Assert.Equal(2, FramesUntilFired(5));
    }

    [Fact]
    public void The_start_delay_is_counted_first_and_adds_nothing_to_the_cycle()
    {
        Timers.AddTimer(_owner, 1f, Fire, 0.5f, Zarn_UpdateTimeMode.默认, 1);
        // 0.5 seconds of delay and then the full 1 second make 1.5 seconds, or 15 frames.
        Assert.InRange(FramesUntilFired(30), 15, 16);
    }

    [Fact]
    public void Repeating_timer_runs_its_count_then_is_discarded()
    {
        Timers.AddTimer(_owner, 0.2f, Fire, 0, Zarn_UpdateTimeMode.默认, 3);
        // Three cycles need 0.6 seconds; running 3 seconds leaves ample room for an unwanted
        // fourth.
        for (int i = 0; i < 30; i++) Frame(0.1f);
        Assert.Equal(3, _fired);
        Assert.Empty(Timers._Times);
    }

    [Fact]
    public void Cancelled_or_orphaned_timers_never_fire()
    {
        int pending = Timers.AddTimer(_owner, 0.1f, Fire, 0, Zarn_UpdateTimeMode.默认, 1);
        // Cancelled before any frame, so the timer is still waiting to join the list when it is
        // removed.
        Timers.RemoveTimer(pending);
        var doomed = new SceneObject("doomed");
        Timers.AddTimer(doomed, 0.5f, Fire, 0, Zarn_UpdateTimeMode.默认, 1);
        Frame(0.1f);
        // The owner goes after 0.1 of the timer's 0.5 seconds, and the timer must go with it.
        SceneObject.Destroy(doomed);
        for (int i = 0; i < 10; i++) Frame(0.1f);
        Assert.Equal(0, _fired);
        Assert.Empty(Timers._Times);
    }

    [Fact]
    public void Without_focus_nothing_advances_but_new_timers_still_join()
    {
        Timers.AddTimer(_owner, 0.1f, Fire, 0, Zarn_UpdateTimeMode.默认, 1);
        Engine.Current.NotifyFocus(false);
        for (int i = 0; i < 5; i++) Frame(0.1f);
        Assert.Equal(0, _fired);
        // The timer joined the list without focus but gathered no time: 0.5 seconds passed and it
        // needs just 0.1.
        Assert.Single(Timers._Times);
        Engine.Current.NotifyFocus(true);
        Frame(0.1f);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Re_adding_a_running_id_replaces_it_and_restarts_its_time()
    {
        Timers.AddTimer(_owner, 7, 0.5f, Fire, 0, Zarn_UpdateTimeMode.默认, 1);
        Assert.True(Logs.Has(LogLevel.Info, "AddTimes>>添加>>ID>>7"));
        // Brings the first timer to about 0.4 of its 0.5 seconds, so it would fire soon if it were
        // not replaced.
        for (int i = 0; i < 4; i++) Frame(0.1f);
        int second = 0;
        Timers.AddTimer(_owner, 7, 0.5f, () => second++, 0, Zarn_UpdateTimeMode.默认, 1);
        // Replaces the timer again before a frame has run; if both were kept, second would end at
        // 2.
        Timers.AddTimer(_owner, 7, 0.5f, () => second++, 0, Zarn_UpdateTimeMode.默认, 1);
        Assert.True(Logs.Has(LogLevel.Info, "AddTimes>>修改>>ID>>7"));
        for (int i = 0; i < 4; i++) Frame(0.1f);
        // About 0.8 seconds after the first add neither has fired, since the replacement began at
        // zero and has reached 0.4.
        Assert.Equal((0, 0), (_fired, second));
        for (int i = 0; i < 2; i++) Frame(0.1f);
        Assert.Equal((0, 1), (_fired, second));
    }
}
