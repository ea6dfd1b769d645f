/*
 * Plays out the life of single minions: noticing, chasing, striking, staggering, dying, reviving,
 * wandering and going home. Tests spawn enemies through EnemyTestBase, act on them with BeAttack
 * or ChangeState, and advance game time with Frame and Run. Run takes an optional check that is
 * called as time advances and ends the run early once it returns true; checks that return false
 * only collect values. Expected numbers are read from the enemy's own data where possible, so
 * retuned tables need not break the tests.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Enemy;

public class MinionTests : EnemyTestBase
{
    [Fact]
    public void Melee_minion_notices_the_player_chases_in_steps_and_strikes_with_the_move_damage()
    {
        var player = MakePlayer(new Vector2(7, 0));
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        Assert.Equal(EnemyStateName_Type.站立, StateOf(ai));

        var m = ai._Data._Mono组件;
        int chaseSteps = 0;
        bool attacked = false, hitBoxOpened = false;
        float openedDamage = 0, openedX = 0, enemyXAtOpen = 0;
        // The callback sees a state change when it happens, so chase steps too short to show up
        // between two checks are counted as well.
        ai._FSM.AddOnStateChange((_, next) =>
        {
            if (next == EnemyStateName_Type.追击) chaseSteps++;
            if (next == EnemyStateName_Type.攻击) attacked = true;
        });
        Run(8, () =>
        {
            if (!hitBoxOpened && m._C_攻击判断.Owner.ActiveSelf)
            {
                hitBoxOpened = true;
                // Damage and positions are taken at the first sight of the open box, because it is
                // closed again by the time the run ends.
                openedDamage = m._C_攻击判断._伤害;
                openedX = m._C_攻击判断.Transform.Position.X;
                enemyXAtOpen = ai.Transform.Position.X;
            }
            // Waiting until the attack is over lets the checks below see the box closed and the
            // layer restored.
            return hitBoxOpened && StateOf(ai) != EnemyStateName_Type.攻击;
        });

        Assert.True(chaseSteps >= 5, $"chase steps {chaseSteps}");
        Assert.True(attacked);
        Assert.True(hitBoxOpened);
        float atk = ai._Data._Atk;
        var rows = DataManager.Instance._SOData_Enemy;
        // Either of the two moves may be drawn, so the damage may be either row's factor times the
        // attack value.
        Assert.Contains(openedDamage, new[] { rows.F_招式数值(1010101)._伤害系数 * atk, rows.F_招式数值(1010102)._伤害系数 * atk });
        Assert.Equal(2, m._C_攻击判断._阵营);
        // It closed in and swung toward the player.
        Assert.True(enemyXAtOpen > 3, $"enemy at {enemyXAtOpen}");
        // The player is to the right, so the box has to open on that side of the enemy.
        Assert.True(openedX > enemyXAtOpen);
        Assert.False(m._C_攻击判断.Owner.ActiveSelf);
        Assert.Equal(6, ai.Owner.Layer);
    }

    [Fact]
    public void Ranged_minion_turns_to_the_player_and_shoots_at_its_interval()
    {
        MakePlayer(new Vector2(-7, 0.5f));
        var ai = Spawn<EnemyAI_远程小怪>("绿林蟊贼", Vector2.Zero);
        var d = ai._Data;
        Run(0.3f);
        // A negative x scale mirrors the model to face left.
        Assert.True(ai.Transform.LocalScale.X < 0, "faces the player on its left");

        Run(14);
        var shots = RecordingArrow.Launches;
        Assert.True(shots.Count >= 3, $"shots {shots.Count}");
        foreach (var s in shots)
        {
            // An arrow carries the plain attack value, without the move factor used for melee
            // blows.
            Assert.Equal(d._Atk, s.Damage);
            // Seen from the origin, the player at (-7, 0.5) gives an x of about -0.997; the looser
            // limit leaves room for the higher muzzle.
            Assert.True(s.Dir.X < -0.9f, $"dir {s.Dir}");
            Assert.InRange(s.Dir.Length(), 0.999f, 1.001f);
        }
        // Interval draw plus the clip's lead-in: never a burst, never a long idle.
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i].Time - shots[i - 1].Time, d._追击时间_x + 0.4f, d._追击时间_y + 1.0f);
        // The arrow leaves from the muzzle, not the feet.
        Assert.True(shots[0].From.Y > 1, $"from {shots[0].From}");
    }

    [Fact]
    public void Ranged_minion_without_arrow_template_logs_and_keeps_fighting()
    {
        MakePlayer(new Vector2(-5, 0));
        var ai = Spawn<EnemyAI_远程小怪>("绣金楼风卫", Vector2.Zero);
        // Cleared after the spawn, so the enemy is complete in every other way when it tries to
        // shoot.
        ai._弓箭Prefab = null;
        Run(6);
        Assert.True(Count(LogLevel.Error, "没有弓箭模板") >= 1);
        Assert.NotNull(StateOf(ai));
    }

    [Fact]
    public void Hits_fill_the_stagger_gauge_and_the_threshold_grows_after_each_stagger()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        var d = ai._Data;
        // Both values are read before the first hit because the threshold changes with each
        // stagger.
        float first = d._Max僵直数值, growth = d._僵直数值增长;
        Assert.True(first > 10 && growth > 0);
        var from = new Vector2(-1, 0);

        // Hits with 10 stagger and 1 damage until the enemy staggers, and returns the number of
        // hits. Each hit has to be accepted, and the limit of 50 ends the loop if the stagger
        // never comes.
        int hitsToStagger(float threshold)
        {
            int n = 0;
            while (StateOf(ai) != EnemyStateName_Type.僵直)
            {
                Assert.True(ai.BeAttack(Hit(1, 10, from)));
                n++;
                Assert.True(n < 50);
            }
            return n;
        }

        // Meeting the threshold exactly is enough: 40 takes 4 hits and 45 takes 5.
        Assert.Equal((int)MathF.Ceiling(first / 10), hitsToStagger(first));
        Assert.Equal(first + growth, d._Max僵直数值);
        // The gauge starts again from zero, and points above the old threshold are not carried
        // over.
        Assert.Equal(0, d._Curr僵直数值);
        // A hit while staggered only hurts.
        float hp = d._Curr生命;
        ai.BeAttack(Hit(1, 10, from));
        Assert.Equal(0, d._Curr僵直数值);
        Assert.Equal(hp - 1, d._Curr生命);

        Run(d._僵直时间 + 0.1f);
        Assert.NotEqual(EnemyStateName_Type.僵直, StateOf(ai));
        // The exact count also shows that nothing from the first stagger is left in the gauge.
        Assert.Equal((int)MathF.Ceiling((first + growth) / 10), hitsToStagger(first + growth));
        Assert.Equal(first + 2 * growth, d._Max僵直数值);

        // Hiding, showing and resetting keep the harder threshold.
        ai.F_隐藏(); ai.F_重置(); ai.F_显示();
        Assert.Equal(first + 2 * growth, d._Max僵直数值);
    }

    [Fact]
    public void A_hit_below_the_stagger_threshold_pushes_the_enemy_away_horizontally()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        ai.BeAttack(Hit(1, 1, new Vector2(2, 3), knock: 5));
        var v = ai._Data._Mono组件._Rb2D.Velocity;
        // The blow at (2, 3) pushes left with 0.8 × 5 = 4. Only its side matters: a normalised
        // direction would give about 0.55 × 5 in x and some speed in y.
        Assert.Equal(-0.8f * 5, v.X, 3);
        Assert.Equal(0, v.Y);
    }

    /// <summary>
    /// The limit is exclusive: 0.1 itself plays nothing, while 0.1001 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    public void Light_hit_animation_needs_stagger_above_a_tenth(float stagger, bool plays)
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        var ani = ai._Data._Mono组件._Ani;
        // Starting from the standing clip means that the hit clip can only come from the blow
        // below.
        ani.Play("站立");
        ai.BeAttack(Hit(1, stagger, new Vector2(-1, 0)));
        Assert.Equal(plays, ani.IsPlaying("受击"));
    }

    [Fact]
    public void A_kill_reports_experience_plays_the_death_and_drops_loot_then_stays_dead_until_reset()
    {
        var map = new SceneObject("Map101");
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", new Vector2(3, 2), map.Transform);
        var m = ai._Data._Mono组件;
        float exp = -1;
        var drops = new List<Vector2>();
        // Handlers are attached before the killing blow, since experience and death are reported
        // during that call.
        ai._Event_击杀经验 += e => exp = e;
        m._Event_爆装备 += p => drops.Add(p);
        int deathEvents = 0;
        m._Event_Evemy死亡 += () => deathEvents++;

        // Damage equal to full life kills. The blow comes from x = 0 and the enemy stands at x =
        // 3, so it is thrown to the right.
        Assert.True(ai.BeAttack(Hit(ai._Data._MaxHP, 0, new Vector2(0, 2))));
        Assert.Equal(ai._Data._击杀经验值, exp);
        Assert.Equal(1, deathEvents);
        Assert.True(ai._Data._Is死亡);
        // A dead enemy refuses the hit and says so by returning false.
        Assert.False(ai.BeAttack(Hit(5, 5, Vector2.Zero)));
        Assert.True(m._Ani.IsPlaying("死亡前跳跃"));
        Assert.True(m._Rb2D.Velocity.X > 0, "thrown away from the blow");

        Run(0.6f);
        Assert.True(m._Ani.IsPlaying("倒地"));
        // The collider goes off once the body lies down, well before the object itself is hidden.
        Assert.False(m._Co2D_自身碰撞器.Enabled);
        Run(0.3f);
        // Loot comes as five separate events, each with its own position.
        Assert.Equal(5, drops.Count);
        Run(1.6f);
        // About 2.5 s after the blow the death is over and the object switches itself off.
        Assert.False(ai.Owner.ActiveSelf);

        // The map is hidden and shown again: the dead stay dead.
        ai.F_隐藏();
        ai.F_显示();
        Assert.False(ai.Owner.ActiveSelf);
        Assert.True(ai._Data._Is死亡);

        // A respawn revives it at its spawn point, whole.
        ai.F_重置();
        ai.F_显示();
        Assert.True(ai.Owner.ActiveSelf);
        Assert.False(ai._Data._Is死亡);
        Assert.Equal(ai._Data._MaxHP, ai._Data._Curr生命);
        Assert.Equal(new Vector2(3, 2), (Vector2)ai.Transform.Position);
        Assert.Equal(EnemyStateName_Type.站立, StateOf(ai));
        Assert.True(m._Co2D_自身碰撞器.Enabled);
        // The revived model must be fully opaque.
        Assert.Equal(1f, m._SR_Model.Color.A);
    }

    [Fact]
    public void A_dead_enemy_refuses_state_changes_and_faction_writes()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        ai._阵营 = 1;
        // The write is refused and logged once, and the side stays 2.
        Assert.Equal(2, ai._阵营);
        Assert.True(Count(LogLevel.Error, "WTF??????") == 1);
        ai.BeAttack(Hit(1e6f, 0, Vector2.Zero));
        // The request is ignored, because only a reset leads out of death.
        ai.ChangeState(EnemyStateName_Type.追击);
        Assert.Equal(EnemyStateName_Type.死亡, StateOf(ai));
    }

    [Fact]
    public void Only_a_few_minions_strike_at_once()
    {
        MakePlayer(new Vector2(0, 0));
        // Six minions stand left and right of the player in turn, at x = -2 or 2 and y from -0.9
        // to 0.6, so all are close enough to want to strike.
        var ais = Enumerable.Range(0, 6).Select(i => Spawn<EnemyAI_小怪>("绿林草贼", new Vector2(i % 2 == 0 ? 2 : -2, (i - 3) * 0.3f))).ToList();
        int most = 0;
        bool any = false;
        Run(10, () =>
        {
            int n = ais.Count(a => StateOf(a) == EnemyStateName_Type.攻击);
            any |= n > 0;
            most = Math.Max(most, n);
            return false;
        });
        Assert.True(any);
        // The lower bound keeps the test from passing when nobody attacks.
        Assert.InRange(most, 1, EnemyAI_Base._同时出手上限);
    }

    [Fact]
    public void Blocked_chase_steps_send_the_enemy_home_as_a_phantom()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", new Vector2(1, 1));
        var wall = new SceneObject("Wall") { Layer = 0 };
        wall.Transform.Position = new Vector2(5, 0);
        // The wall is 20 high and stands at x = 5, across the straight line from (0, 0) to (10, 0)
        // used below.
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 20);
        Frame();
        // The method is called directly with made-up steps. Eleven blocked steps in a row are only
        // counted; the twelfth, below, turns the enemy into a phantom.
        for (int i = 0; i < 11; i++) Assert.True(ai.F_判断撞墙次数是否增加(new Vector2(0, 0), new Vector2(10, 0), out _));
        Assert.False(ai._Data._Is虚幻);
        ai.F_判断撞墙次数是否增加(new Vector2(0, 0), new Vector2(10, 0), out _);
        Assert.True(ai._Data._Is虚幻);
        // A phantom cannot be hit on its way home.
        Assert.False(ai.BeAttack(Hit(1, 1, Vector2.Zero)));
        Run(1.4f);
        Assert.False(ai._Data._Is虚幻);
        Assert.Equal(new Vector2(1, 1), (Vector2)ai.Transform.Position);
        // A short or open step resets the count.
        Assert.False(ai.F_判断撞墙次数是否增加(new Vector2(0, 0), new Vector2(6.5f, 0), out _));
        // The step to x = 6.5 crosses the wall at 5 too, so it is its short length that keeps it
        // from counting.
        Assert.Equal(0, ai._连续移动撞墙次数);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Idle_minions_wander_near_home_or_hold_their_post(bool wander)
    {
        var home = new Vector2(10, 5);
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", home);
        ai._开启游荡模式 = wander;
        ai.Transform.LocalScale = new Vector2(-1, 1);
        // The spawn has already happened, so the stored start scale is set along with the current
        // one; an idle enemy has to keep facing that way.
        ai._Data._StartScale = new Vector2(-1, 1);
        bool wandered = false;
        float maxDx = 0, maxDy = 0;
        Run(20, () =>
        {
            wandered |= StateOf(ai) == EnemyStateName_Type.散步;
            var d = (Vector2)ai.Transform.Position - home;
            maxDx = MathF.Max(maxDx, MathF.Abs(d.X));
            maxDy = MathF.Max(maxDy, MathF.Abs(d.Y));
            return false;
        });
        if (wander)
        {
            Assert.True(wandered);
            // The lower bound proves that it moved, and the upper ones keep it near home, with far
            // less room in y than in x.
            Assert.InRange(maxDx, 0.01f, 4.3f);
            Assert.InRange(maxDy, 0f, 1.3f);
        }
        else
        {
            Assert.False(wandered);
            Assert.True(maxDx < 0.01f && maxDy < 0.01f);
            Assert.True(ai.Transform.LocalScale.X < 0, "faces its spawn direction");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swing_cut_short_by_a_stagger_or_a_kill_closes_its_hit_box(bool kill)
    {
        MakePlayer(new Vector2(1.5f, 0));
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        var hb = ai._Data._Mono组件._C_攻击判断;
        ai.ChangeState(EnemyStateName_Type.攻击);
        // Ends at the first sight of the open box, so the blow below lands in mid-swing; the next
        // check catches a run that merely timed out.
        Run(1, () => hb.Owner.ActiveSelf);
        Assert.True(hb.Owner.ActiveSelf);
        var d = ai._Data;
        // The kill uses full life and no stagger; the other case does 1 damage but fills the whole
        // gauge at once.
        ai.BeAttack(Hit(kill ? d._MaxHP : 1, kill ? 0 : d._Max僵直数值, new Vector2(3, 0)));
        Assert.Equal(kill ? EnemyStateName_Type.死亡 : EnemyStateName_Type.僵直, StateOf(ai));
        // The clip is cut off before its own closing event, so leaving the attack has to close the
        // box.
        Assert.False(hb.Owner.ActiveSelf);
        Assert.Equal(6, ai.Owner.Layer);
    }

    [Fact]
    public void A_hit_tints_the_model_for_a_moment_and_a_hit_during_the_tint_starts_it_again()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        var sr = ai._Data._Mono组件._SR_Model;
        var tint = new Color(1, 0.5f, 0.5f, 1);
        ai.BeAttack(Hit(1, 0, new Vector2(3, 0)));
        Assert.Equal(tint, sr.Color);
        Run(0.1f);
        ai.BeAttack(Hit(1, 0, new Vector2(3, 0)));
        Run(0.1f);
        // This is 0.2 s after the first hit but only 0.1 s after the second, which has to hold the
        // tint on.
        Assert.Equal(tint, sr.Color);
        Run(0.1f);
        // 0.2 s after the last hit the model must be back to plain white.
        Assert.Equal(Color.White, sr.Color);
    }
}
