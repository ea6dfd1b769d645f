/*
 * Checks the order in which the state machine leaves, announces and enters states, and what it
 * refuses. Two states share one Data object that records each callback and also holds the machine,
 * so a state can read the machine's names while it is being left. The constructor registers both
 * states and a change listener, and each test then switches states and compares the recorded
 * lines.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Kit;

public class FsmTests : GameTestBase
{
    /// <summary>
    /// 空 has the value 0 and is the machine's name before its first switch; 未注册 is left
    /// unregistered on purpose.
    /// </summary>
    enum S { 空, 站立, 攻击, 未注册 }

    sealed class Data : IStateData { public List<string> Calls = new(); public Zarn_FSM<S, St> Fsm; }

    sealed class St : Zarn_State<St, Data>
    {
        public string Name;
        public Action OnExitDo;
        public override void OnEnter() => _Data.Calls.Add($"enter {Name}");
        /// <summary>
        /// Records the line before running OnExitDo, which lets a test start another switch from
        /// inside the exit.
        /// </summary>
        public override void OnExit() { _Data.Calls.Add($"exit {Name} next={_Data.Fsm.nextStateName}"); OnExitDo?.Invoke(); }
        public override void OnUpdate() => _Data.Calls.Add($"update {Name}");
    }

    readonly Data _d = new();
    readonly Zarn_FSM<S, St> _fsm = new();
    readonly St _stand, _attack;

    public FsmTests()
    {
        _d.Fsm = _fsm;
        _stand = new St { Name = "站立" }.Init(_d);
        _attack = new St { Name = "攻击" }.Init(_d);
        _fsm.AddState(S.站立, _stand);
        _fsm.AddState(S.攻击, _attack);
        // Also records currStateName, which shows that listeners are told before the current name
        // moves on.
        _fsm.AddOnStateChange((o, n) => _d.Calls.Add($"change {o}->{n} curr={_fsm.currStateName}"));
    }

    [Fact]
    public void Switches_run_exit_then_notify_then_enter()
    {
        _fsm.OnUpdate();
        Assert.Empty(_d.Calls);
        Assert.True(_fsm.ChangeState(S.站立));
        Assert.True(_fsm.ChangeState(S.攻击));
        // The first switch has no exit line because there is no state to leave yet.
        Assert.Equal(new[]
        {
            "change 空->站立 curr=空", "enter 站立",
            "exit 站立 next=攻击", "change 站立->攻击 curr=站立", "enter 攻击",
        }, _d.Calls);
        Assert.Equal((S.攻击, S.站立), (_fsm.currStateName, _fsm.lastStateName));
    }

    [Fact]
    public void Switching_to_the_current_state_restarts_it()
    {
        _fsm.ChangeState(S.攻击);
        _d.Calls.Clear();
        // There is no shortcut for the same target: the state is left and entered again.
        _fsm.ChangeState(S.攻击);
        Assert.Equal(new[] { "exit 攻击 next=攻击", "change 攻击->攻击 curr=攻击", "enter 攻击" }, _d.Calls);
    }

    [Fact]
    public void Unknown_state_is_refused_and_a_taken_name_keeps_its_state()
    {
        _fsm.ChangeState(S.站立);
        _d.Calls.Clear();
        Assert.False(_fsm.ChangeState(S.未注册));
        // The target is checked before the current state is left, so a refused switch causes no
        // exit.
        Assert.Empty(_d.Calls);
        Assert.True(Logs.Has(LogLevel.Warning, "不存在状态--未注册--无法切换。"));
        Assert.False(_fsm.AddState(S.站立, _attack));
        Assert.Same(_stand, _fsm.states[S.站立]);
        _fsm.OnUpdate();
        Assert.Equal("update 站立", Assert.Single(_d.Calls));
    }

    [Fact]
    public void A_switch_from_inside_an_exit_runs_nested_and_the_outer_target_wins()
    {
        _fsm.ChangeState(S.站立);
        // Clears itself first; otherwise the nested switch would leave 站立 again and recurse
        // without end. The nested switch re-enters 站立, then the outer one carries on to 攻击.
        _stand.OnExitDo = () => { _stand.OnExitDo = null; _fsm.ChangeState(S.站立); };
        _fsm.ChangeState(S.攻击);
        Assert.Equal(S.攻击, _fsm.currStateName);
        Assert.Same(_attack, _fsm.currState);
    }
}
