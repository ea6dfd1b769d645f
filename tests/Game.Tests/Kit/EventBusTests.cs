/*
 * Tests the event bus through the events' static Trigger methods and through the bus's own add and
 * remove calls. A trigger hands its record, or null for a plain signal, to the listeners
 * registered under that event type, in the order they were added. Handlers append to a list, so
 * tests can compare the exact call sequence, and refused or failing calls are read from the
 * captured log.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Kit;

public class EventBusTests : GameTestBase
{
    readonly List<string> _calls = new();
    static Zarn_EventManager Bus => Zarn_EventManager.Instance;

    /// <summary>
    /// Named methods, unlike lambdas, can be passed again for removal and show a readable name in
    /// the error log.
    /// </summary>
    void A(Event_清空同伴 e) => _calls.Add("A");
    void B(Event_清空同伴 e) => _calls.Add("B");
    void Boom(Event_清空同伴 e) => throw new InvalidOperationException("boom");

    [Fact]
    public void Publishing_without_listeners_is_silent()
    {
        Event_清空同伴.Trigger(true);
        Event_Player_死亡.Trigger();
        // Info lines are allowed; anything above that level would mean an unheard event was
        // treated as a problem.
        Assert.DoesNotContain(Logs.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Records_reach_listeners_with_their_fields_and_signals_carry_no_record()
    {
        Event_Player_生命_Change got = default;
        Event_请求LoadingMask mask = null;
        // Starts as a string so that the null check at the end proves the listener ran and was
        // given null.
        bool signalled = false; object signal = "not set";
        Bus.AddListener<Event_Player_生命_Change>(e => got = e);
        Bus.AddListener<Event_请求LoadingMask>(e => mask = e);
        Bus.AddListener<Event_开始游戏>(e => { signalled = true; signal = e; });

        Event_Player_生命_Change.Trigger(40, -10, 100);
        Event_请求LoadingMask.Trigger_矩形遮罩(0.8f, true, Vector2Int.left, null);
        Event_开始游戏.Trigger();

        Assert.Equal((40f, -10f, 100f), (got._当前Val, got._变动Val, got._最大Val));
        Assert.Equal(Enum_过度类型.矩形遮罩, mask._Enum_过度类型);
        Assert.True(mask._是遮盖屏幕);
        // The wipe that covers the screen leaves this false, while a request made without
        // arguments has it true.
        Assert.False(mask._结束后隐藏);
        Assert.Equal(Vector2Int.left, mask._dir_矩形运动方向);
        Assert.True(signalled);
        Assert.Null(signal);
    }

    [Fact]
    public void New_mask_request_has_its_initial_values_and_map_change_signals_log_their_name()
    {
        Event_请求LoadingMask mask = null;
        Bus.AddListener<Event_请求LoadingMask>(e => mask = e);
        Event_请求LoadingMask.Trigger();
        Assert.Equal((0.5f, false, true, false), (mask._time, mask._是遮盖屏幕, mask._结束后隐藏, mask._圆形遮罩_是往外扩));
        Event_切换地图_开始.Trigger();
        Event_切换地图_结束.Trigger();
        // Both map signals write their names at Error level, even though nobody listens here.
        Assert.True(Logs.Has(LogLevel.Error, "Event_切换地图_开始"));
        Assert.True(Logs.Has(LogLevel.Error, "Event_切换地图_结束"));
    }

    [Fact]
    public void Duplicate_listeners_run_per_occurrence_and_removal_takes_one_by_equality()
    {
        // The bus does not filter duplicates: two registrations mean two calls, and each removal
        // takes away one.
        Bus.AddListener<Event_清空同伴>(A);
        Bus.AddListener<Event_清空同伴>(A);
        Assert.Equal(2, Bus.GetListenerCount(typeof(Event_清空同伴)));
        Event_清空同伴.Trigger(false);
        Assert.Equal(new[] { "A", "A" }, _calls);

        Bus.RemoveListener<Event_清空同伴>(A); // a new delegate, equal by owner and handler
        Assert.Equal(1, Bus.GetListenerCount(typeof(Event_清空同伴)));
        Bus.RemoveListener<Event_清空同伴>(A);
        Assert.False(Bus.HasListener(typeof(Event_清空同伴)));
        Assert.Equal(0, Bus.GetListenerCount(typeof(Event_清空同伴)));

        // Removing a handler that isn't registered, or from a type without listeners, does nothing
        // and logs no warning.
        Bus.RemoveListener<Event_清空同伴>(B);
        Bus.RemoveListener<Event_Player_死亡>(_ => { });
        Assert.DoesNotContain(Logs.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_failing_listener_is_logged_once_and_the_rest_still_run()
    {
        Bus.AddListener<Event_清空同伴>(A);
        // Boom sits between A and B, so B in the call list shows that dispatch goes on after the
        // exception.
        Bus.AddListener<Event_清空同伴>(Boom);
        Bus.AddListener<Event_清空同伴>(B);
        Event_清空同伴.Trigger(true);
        Assert.Equal(new[] { "A", "B" }, _calls);
        var err = Assert.Single(Logs.Lines, l => l.Text.StartsWith("事件执行异常"));
        Assert.Contains("事件执行异常: Zarn.Event_清空同伴\n监听器: Trova.Game.Tests.Kit.EventBusTests.Boom\n", err.Text);
        Assert.Contains("boom", err.Text);
    }

    [Fact]
    public void Dispatch_runs_on_a_snapshot_and_nested_publishing_completes_first()
    {
        var order = new List<string>();
        void Late(Event_特殊场景 e) => order.Add("late");
        void Added(Event_特殊场景 e) => order.Add("added");
        Bus.AddListener<Event_特殊场景>(e =>
        {
            order.Add("first");
            // Runs in both dispatches. The nested one adds Added a second time, but its own
            // snapshot was already taken with one, so "added" appears once.
            Bus.AddListener<Event_特殊场景>(Added);
            // Late is gone from the bus by the nested dispatch, yet the outer snapshot still holds
            // it and calls it last.
            Bus.RemoveListener<Event_特殊场景>(Late);
            // The nested event carries false, which stops the recursion after one level.
            if (e._是进入) Event_特殊场景.Trigger(Enum_特殊场景.NULL, false, default);
        });
        Bus.AddListener<Event_特殊场景>(Late);

        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, true, default);
        // outer: first, (nested: first, added), late — the nested dispatch saw the added listener.
        Assert.Equal(new[] { "first", "first", "added", "late" }, order);
    }

    [Fact]
    public void Refused_calls_log_and_leave_the_bus_unchanged()
    {
        // The internal method takes a bare type and delegate, so it accepts combinations that the
        // generic AddListener would not compile.
        Bus.AddListenerInternal(null, (Action<Event_清空同伴>)A);
        Bus.AddListenerInternal(typeof(Event_清空同伴), null);
        Bus.AddListener<Event_清空同伴>(A);
        Bus.AddListenerInternal(typeof(Event_清空同伴), (Action<Event_Player_死亡>)(_ => { }));
        Assert.True(Logs.Has(LogLevel.Error, "eventID 是空的"));
        Assert.True(Logs.Has(LogLevel.Error, "事件内容是空的"));
        Assert.True(Logs.Has(LogLevel.Error, "事件类型不匹配: Zarn.Event_清空同伴"));
        // Of the four attempts just A was registered; the null type, null delegate and mismatched
        // delegate left no trace in the count.
        Assert.Equal(1, Bus.GetListenerCount(typeof(Event_清空同伴)));
    }
}
