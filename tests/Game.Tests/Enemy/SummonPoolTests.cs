using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Enemy;

/// A summoned minion whose death is over waits in its template's pool; the next summon takes it again. A copy back
/// from the pool must start exactly as a fresh one: same numbers, same state, same random draws.
public class SummonPoolTests : EnemyTestBase
{
    /// What a minion starts its life with, line by line.
    static List<string> Start(EnemyAI_Base ai)
    {
        var d = ai._Data;
        var m = d._Mono组件;
        var chase = ai._FSM.states.GetValueOrDefault(EnemyStateName_Type.追击) as EnemyState_小怪_追击;
        var stand = ai._FSM.states.GetValueOrDefault(EnemyStateName_Type.站立) as EnemyState_远程小怪_站立;
        var sel = m._Enemy出招控制器;
        var hooks = m._EnemyAni招式;
        return new List<string>
        {
            $"state {StateOf(ai)} last {ai._FSM.lastStateName} timer {ai._FSM.currState?._Timer}",
            $"hp {d._Curr生命}/{d._MaxHP} stagger {d._Curr僵直数值}/{d._Max僵直数值} dead {d._Is死亡} phantom {d._Is虚幻}",
            $"special stagger {d._下次僵直使用特殊} {d._特殊僵直时间} home {d._StartPos} {d._StartScale}",
            $"at {ai.Transform.Position} scale {ai.Transform.LocalScale} layer {ai.Owner.Layer} active {ai.Owner.ActiveInHierarchy}",
            $"body {m._Rb2D.Type} drag {m._Rb2D.LinearDrag} v {m._Rb2D.Velocity} collider {m._Co2D_自身碰撞器.Enabled}",
            $"hit box {m._C_攻击判断.Owner.ActiveSelf} damage {m._C_攻击判断._伤害} knock {m._C_攻击判断._击退力度}",
            $"model {m._SR_Model.Color} shadow {m._SR_影子.Color} clip {m._Ani.CurrentStateName} at {m._Ani.NormalizedTime}",
            $"desire {chase?._欲望._累计追击判定次数}/{chase?._欲望._判断X次后出手} lost sight {chase?._脱离视野后追击Time} shot wait {stand?._攻击间隔}",
            $"moves queued {sel._List_顺序出招序列.Count} next fixed {sel._下一招固定} fixed {sel._开启固定返回}",
            $"follow {hooks._跟随移动} {hooks._跟随移动Speed} aim {hooks._攻击方向} bumps {ai._连续移动撞墙次数} dying {m._Cor_死亡 != null}",
        };
    }

    [Theory]
    [InlineData("绿林草贼")]
    [InlineData("绣金楼剑卫")]
    [InlineData("绿林蟊贼")]
    public void A_minion_back_from_its_pool_after_dying_mid_attack_starts_like_a_fresh_copy(string kind)
    {
        var spawn = new Vector2(2, 1);

        // A fresh copy, summoned just after the seed is set: what every summon there must look like.
        Rand.Seed(11);
        var first = EnemyAI_Base.F_召唤(kind, spawn, out bool fresh);
        Assert.True(fresh);
        var expected = Start(first);
        SceneObject.Destroy(first.Owner);
        Frame();

        // Another copy lives a rough life: it chases, is staggered twice, strikes, and dies in the middle of the move.
        var player = MakePlayer(new Vector2(1.5f, 0));
        var ai = EnemyAI_Base.F_召唤(kind, Vector2.Zero, out fresh);
        Assert.True(fresh);
        var d = ai._Data;
        var m = d._Mono组件;
        for (int i = 0; i < 2; i++)
        {
            ai.BeAttack(Hit(1, d._Max僵直数值, new Vector2(-3, 0)));
            Run(2f);
        }
        // Two of its own moves queued: the strike below takes one, the other is left over at its death.
        var own = m._Enemy出招控制器._List_招式名字[0];
        m._Enemy出招控制器.F_在末尾加入出招(own);
        m._Enemy出招控制器.F_在末尾加入出招(own);
        m._EnemyAni招式._跟随移动 = true;
        ai._连续移动撞墙次数 = 5;
        ai.ChangeState(EnemyStateName_Type.攻击);
        Frame();
        Assert.Equal(EnemyStateName_Type.攻击, StateOf(ai));
        m.F_打开攻击判断();
        ai.Owner.Layer = 9;
        m._Rb2D.LinearDrag = 0.5f;
        ai.BeAttack(Hit(d._MaxHP, 0, new Vector2(3, 0)));
        Assert.True(d._Is死亡);
        Run(4, () => !ai.Owner.ActiveSelf);
        Assert.False(ai.Owner.ActiveSelf);
        Assert.False(ai.IsDestroyed);
        SceneObject.Destroy(player.Owner);
        Frame();

        Rand.Seed(11);
        var again = EnemyAI_Base.F_召唤(kind, spawn, out fresh);
        Assert.False(fresh);
        Assert.Same(ai, again);
        Assert.Equal(expected, Start(again));

        // And it fights again: it sees a player, goes for it (a chase, or a shot from where it stands), and dies again.
        MakePlayer(spawn + new Vector2(4, 0));
        Run(5, () => StateOf(again) is EnemyStateName_Type.追击 or EnemyStateName_Type.攻击);
        Assert.True(d._视野范围有敌人);
        Assert.True(StateOf(again) is EnemyStateName_Type.追击 or EnemyStateName_Type.攻击, $"state {StateOf(again)}");
        Assert.True(again.BeAttack(Hit(d._MaxHP, 0, spawn)));
        Assert.Equal(EnemyStateName_Type.死亡, StateOf(again));
    }

    [Fact]
    public void Two_summons_at_once_are_two_copies_and_one_swept_away_while_waiting_is_never_handed_out()
    {
        var a = EnemyAI_Base.F_召唤("绿林草贼", Vector2.Zero, out _);
        var b = EnemyAI_Base.F_召唤("绿林草贼", new Vector2(3, 0), out bool fresh);
        Assert.True(fresh);
        Assert.NotSame(a, b);
        // a dies first, so b waits on top.
        foreach (var ai in new[] { a, b })
        {
            ai.BeAttack(Hit(ai._Data._MaxHP, 0, new Vector2(-3, 0)));
            Run(4, () => !ai.Owner.ActiveSelf);
            Assert.False(ai.Owner.ActiveSelf);
        }

        // The map that held the waiting b goes away with it.
        SceneObject.Destroy(b.Owner);
        Frame();
        var c = EnemyAI_Base.F_召唤("绿林草贼", Vector2.Zero, out fresh);
        Assert.False(fresh);
        Assert.Same(a, c);
        var d = EnemyAI_Base.F_召唤("绿林草贼", Vector2.Zero, out fresh);
        Assert.True(fresh);
        Assert.NotSame(b, d);
    }

    [Fact]
    public void A_summon_of_an_unknown_template_is_logged_and_gives_nothing()
    {
        Assert.Null(EnemyAI_Base.F_召唤("没有这种敌人", Vector2.Zero, out _));
        Assert.True(Logs.Has(LogLevel.Error, "没有这种敌人"));
    }
}
