/*
 * Tests how hits are dealt in combat, with melee hit boxes in the first half and arrows in the
 * second. DummyTarget stands in for anyone who can be hit and keeps a record of what reached it,
 * so tests can check how often, by which side and how hard. The hit box tests cover who is hit,
 * how often and what the bell does. The arrow tests cover flight, reflection, reuse from the pool
 * and the ways an arrow ends. PlayerTestBase supplies the real player for the tests that need one.
 */
using System.Numerics;
using Trova.Game.Tests.Player;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Combat;

/// <summary>A plain target with a collider: records the hits it takes.</summary>
public sealed class DummyTarget : Component, IBeAttack
{
    public int Faction = 2;
    /// <summary>
    /// Returned after the hit has been recorded, so a refused hit still shows up in Hits.
    /// </summary>
    public bool Accept = true;
    public readonly List<AttackInfo> Hits = new();
    /// <summary>
    /// Writes are dropped, so code under test cannot change a dummy's side; tests set Faction
    /// instead.
    /// </summary>
    public int _阵营 { get => Faction; set { } }
    public Vector2 _BeAttack_Pos { get; set; }
    public float _BeAttack_击退力度 { get; set; }
    /// <summary>
    /// Keeps a copy, so the record stays as it was even if the caller changes its object
    /// afterwards.
    /// </summary>
    public bool BeAttack(AttackInfo a) { Hits.Add(a.F_复制()); return Accept; }

    public static DummyTarget At(Vector2 p, int faction, float radius = 0.5f)
    {
        var o = new SceneObject("dummy");
        o.Transform.Position = p;
        o.AddComponent<CircleCollider>().Radius = radius;
        var d = o.AddComponent<DummyTarget>();
        d.Faction = faction;
        return d;
    }
}

public class HitBoxTests : PlayerTestBase
{
    /// <summary>
    /// The 2 by 2 trigger reaches 1 unit to each side of its centre, so a target 0.5 away overlaps
    /// it and one at 10 does not.
    /// </summary>
    static C_攻击判断 Box(Vector2 at, int faction, SceneObject parent = null)
    {
        var o = new SceneObject("box", parent?.Transform);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector2(2, 2);
        var b = o.AddComponent<C_攻击判断>();
        b._阵营 = faction;
        return b;
    }

    [Fact]
    public void A_hit_box_hits_the_other_side_once_per_stay_and_again_after_leaving()
    {
        var box = Box(Vector2.Zero, 1);
        var enemy = DummyTarget.At(new Vector2(0.5f, 0), 2);
        var friend = DummyTarget.At(new Vector2(-0.5f, 0), 1);
        float called = 0;
        // Sums the damage passed in, so a total of 7 means exactly one call with the box's damage.
        box._攻击命中回调 += v => called += v;
        box._伤害 = 7;
        for (int i = 0; i < 5; i++) Frame();
        Assert.Single(enemy.Hits);
        Assert.Empty(friend.Hits);
        Assert.Equal(7, called);
        var rec = enemy.Hits[0];
        Assert.Equal(-1, rec.atk_受击时长);
        Assert.Equal(Vector2.Zero, rec.atk_Pos); // no parent: the box's own position
        Assert.False(rec.atk_Is远程);

        // Two frames outside let the box notice that he left; only then does coming back count as
        // a new hit.
        enemy.Transform.Position = new Vector2(10, 0);
        Frame(); Frame();
        enemy.Transform.Position = new Vector2(0.5f, 0);
        Frame(); Frame();
        Assert.Equal(2, enemy.Hits.Count);
    }

    [Fact]
    public void Re_enabling_empties_the_set_and_a_refused_hit_runs_no_callback()
    {
        var box = Box(Vector2.Zero, 1);
        var enemy = DummyTarget.At(new Vector2(0.5f, 0), 2);
        enemy.Accept = false;
        int called = 0;
        box._攻击命中回调 += _ => called++;
        Frame(); Frame();
        // Two frames with the target inside still give one entry: a refused hit also marks him as
        // struck, so he is not tried again during this stay.
        Assert.Single(enemy.Hits);
        box.Owner.SetActive(false);
        // Already empty after switching off, before the box is switched on again. That is what
        // allows the second hit.
        Assert.Empty(box._Hsah_本次受击人员);
        box.Owner.SetActive(true);
        Frame(); Frame();
        Assert.Equal(2, enemy.Hits.Count);
        Assert.Equal(0, called);
    }

    [Fact]
    public void The_players_swing_rings_the_bell_once_per_activation_and_builds_rage()
    {
        SpawnPlayer();
        var bellObj = new SceneObject("铜钟");
        bellObj.Transform.Position = new Vector2(1.4f, 0.3f);
        bellObj.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var bell = bellObj.AddComponent<C_铜钟>();
        Frame();
        float rage = Pc._Data._Curr怒气;

        Input.F_Key_Down_J();
        // The swing is over once she is back in the standing state. The limit of 120 frames keeps
        // a stuck attack from running forever.
        Assert.True(RunUntil(() => Pc._FSM.currStateName == Player_StateName_Type.站立和移动, 120) > 0);
        Assert.Equal(1, Count(LogLevel.Warning, "本次攻击造成伤害>>"));
        Assert.True(bell._Tween_震动 != null);
        // Damage is the move's coefficient times her attack power, and _伤转怒 turns that damage into
        // the rage added below.
        float dealt = Pc._Data._SOData_Player.F_招式数值(1101)._伤害系数 * Pc._Data._攻击力;
        Assert.Equal(rage + dealt * Pc._Data._伤转怒, Pc._Data._Curr怒气, 2);
        Assert.Equal(1, Plays("石鼓轻击"));
        Assert.False(Pc._C_攻击判断.Owner.ActiveSelf);

        Run(0.5f);
        Input.F_Key_Down_J();
        Assert.True(RunUntil(() => Pc._FSM.currStateName == Player_StateName_Type.站立和移动, 120) > 0);
        Assert.Equal(2, Count(LogLevel.Warning, "本次攻击造成伤害>>"));
    }

    [Fact]
    public void A_second_strike_restarts_the_bell_shake_from_rest_and_faction_writes_are_refused()
    {
        var o = new SceneObject("铜钟");
        o.Transform.Position = new Vector2(2, 3);
        var bell = o.AddComponent<C_铜钟>();
        Frame();
        bell.BeAttack(new AttackInfo(1));
        Run(0.1f);
        Assert.NotEqual(new Vector2(2, 3), o.Transform.Position);
        var first = bell._Tween_震动;
        // The second strike ends the running shake and puts the bell back at (2, 3) before
        // starting a new one. Otherwise it would shake around the displaced point and drift with
        // each strike.
        bell.BeAttack(new AttackInfo(1));
        Assert.False(first.IsActive);
        Assert.Equal(new Vector2(2, 3), o.Transform.Position);
        Run(0.6f);
        Assert.True(Vector2.Distance(new Vector2(2, 3), o.Transform.Position) < 0.05f);
        // The write leaves the side at 2 and logs one error.
        bell._阵营 = 1;
        Assert.Equal(2, bell._阵营);
        Assert.Equal(1, Count(LogLevel.Error, "??????"));
    }

    [Fact]
    public void A_state_change_closes_an_open_swing()
    {
        SpawnPlayer();
        Input.F_Key_Down_J();
        // Waits until the hit box is really open; struck earlier, the box would be closed anyway
        // and the last check would prove nothing.
        Assert.True(RunUntil(() => Pc._C_攻击判断.Owner.ActiveSelf, 60) > 0);
        Pc.BeAttack(new AttackInfo(1) { atk_Pos = new Vector2(-3, 0) });
        Assert.Equal(Player_StateName_Type.僵直, Pc._FSM.currStateName);
        Assert.False(Pc._C_攻击判断.Owner.ActiveSelf);
    }
}

public class ProjectileTests : PlayerTestBase
{
    /// <summary>
    /// Sets both the body and the transform, so physics and drawing agree on the position from the
    /// start.
    /// </summary>
    static C_弹道_弓箭 Arrow(Vector2 at)
    {
        var o = Engine.Current.Templates.Create(PlayerTemplates._Path_弓箭);
        var a = o.GetComponent<C_弹道_弓箭>();
        a._RB2D.Position = at;
        o.Transform.Position = at;
        return a;
    }

    [Fact]
    public void An_enemy_arrow_passes_its_own_side_and_comes_back_reflected_three_times_as_hard()
    {
        var shooter = DummyTarget.At(new Vector2(0, 0), 2);
        var ally = DummyTarget.At(new Vector2(3, 0), 2);
        var arrow = Arrow(new Vector2(0, 0));
        // Keeps the arrow alive after a hit, so it can still pass the shooter on its way back.
        arrow._命中销毁 = false;
        arrow.F_Init(new Vector2(1, 0), 10, shooter);
        Run(0.5f);
        Assert.Empty(shooter.Hits);
        Assert.Empty(ally.Hits);
        Assert.True(arrow.Transform.Position.X > 5);

        // Reflected for side 1, it now counts the ally on side 2 as a target. Its damage goes from
        // 10 to 30.
        arrow.F_反弹(1);
        Assert.Equal(-1, arrow._Tsf_Model.Right.X, 3);
        Assert.Equal(-14, arrow._RB2D.Velocity.X, 3);
        Run(0.5f);
        // The ally is hit on the way back; the shooter was excluded at the start and stays so.
        Assert.Single(ally.Hits);
        Assert.Equal(30, ally.Hits[0].atk_生命);
        Assert.True(ally.Hits[0].atk_Is远程);
        Assert.Empty(shooter.Hits);
    }

    [Fact]
    public void A_spent_enemy_arrow_is_shot_again_as_new_and_its_first_flight_never_ends_the_second()
    {
        var prefab = Engine.Current.Templates.Load(PlayerTemplates._Path_弓箭).GetComponent<C_弹道_弓箭>();
        var target = DummyTarget.At(new Vector2(3, 0), 1);
        var first = EnemyShots.F_取出(prefab, Vector2.Zero).GetComponent<C_弹道_弓箭>();
        first._阵营 = 2;
        first.F_Init(new Vector2(1, 0), 10);
        // A hit switches a pooled arrow off instead of destroying it, and so makes it available
        // again.
        Assert.True(RunUntil(() => !first.Owner.ActiveSelf, 60) > 0);
        Assert.Single(target.Hits);
        Assert.False(first.IsDestroyed); // back in the pool, not destroyed

        Run(1f);
        var second = EnemyShots.F_取出(prefab, new Vector2(0, 2)).GetComponent<C_弹道_弓箭>();
        Assert.Same(first, second);
        // A reused arrow must start at the place asked for and not where its last flight ended.
        Assert.Equal(new Vector2(0, 2), second.Transform.Position);
        second.F_Init(new Vector2(1, 0), 7);
        // Past the end of the first flight's lifetime (it began more than a second earlier): the second has its own.
        Run(second._持续时间 - 0.5f);
        Assert.True(second.Owner.ActiveSelf);
        Assert.Single(target.Hits);

        // Back over the same target: hit again, for the new damage.
        var third = EnemyShots.F_取出(prefab, Vector2.Zero).GetComponent<C_弹道_弓箭>();
        // The second arrow is still flying, so the pool has to hand out another one.
        Assert.NotSame(second, third);
        third.F_Init(new Vector2(1, 0), 7);
        Assert.True(RunUntil(() => target.Hits.Count == 2, 60) > 0);
        Assert.Equal(7, target.Hits[1].atk_生命);
        Assert.True(RunUntil(() => !second.Owner.ActiveSelf, 60) > 0); // its own lifetime ends it
    }

    [Fact]
    public void An_arrow_hits_the_player_through_hit_protection_and_is_gone()
    {
        SpawnPlayer(new Vector2(4, 0));
        // This first hit starts her protection. The arrow must still land, which leaves 100 - 5 -
        // 10 = 85 life.
        Assert.True(Pc.BeAttack(new AttackInfo(5)));
        var arrow = Arrow(new Vector2(0, 0));
        arrow.F_Init(new Vector2(1, 0), 10);
        int hits = 0;
        arrow._攻击命中回调 += () => hits++;
        Assert.True(RunUntil(() => arrow.IsDestroyed, 60) > 0);
        Assert.Equal(1, hits);
        Assert.Equal(100 - 5 - 10, Pc._Data._Curr生命, 2);
    }

    [Fact]
    public void Lifetime_by_distance_uses_the_default_speed_and_map_changes_clear_every_arrow()
    {
        var a = Arrow(Vector2.Zero);
        a._speed = 40;
        // The lifetime is worked out from the default speed and not from _speed. It ends after
        // about 0.5 s for a distance of 10, which fits 20 units per second, so at 40 the arrow
        // covers about 20 units instead of 10.
        a.F_Init_按距离销毁(new Vector2(1, 0), 10);
        Run(0.45f);
        Assert.False(a.IsDestroyed);
        Run(0.1f);
        Assert.True(a.IsDestroyed);
        Assert.InRange(a.Transform.Position.X, 17, 21);

        var b = Arrow(Vector2.Zero); b.F_Init(new Vector2(0, 1));
        var c = Arrow(Vector2.Zero); c.F_Init(new Vector2(0, -1));
        // Starting a map change removes arrows in flight, as does returning to the main page
        // below. The frame after each event lets the removal take effect.
        Event_切换地图_开始.Trigger();
        Frame();
        Assert.True(b.IsDestroyed && c.IsDestroyed);
        var d = Arrow(Vector2.Zero); d.F_Init(new Vector2(0, 1));
        Event_回到主页.Trigger();
        Frame();
        Assert.True(d.IsDestroyed);
    }

    /// <summary>
    /// A shot to the left turns the model to the opposite direction: (-1, 0.5) becomes (1, -0.5).
    /// The arrow lies along the same line, but its Right never points left. Both vectors are
    /// normalised before they are compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(-1f, 0.5f, 1f, -0.5f)]
    public void An_angled_arrow_is_always_drawn_pointing_right(float dx, float dy, float rx, float ry)
    {
        var a = Arrow(Vector2.Zero);
        a.F_Init_Angle(new Vector2(dx, dy), 0, 5);
        var want = Vector2.Normalize(new Vector2(rx, ry));
        Assert.Equal(want.X, a._Tsf_Model.Right.X, 3);
        Assert.Equal(want.Y, a._Tsf_Model.Right.Y, 3);
        Assert.Equal(want.Y, a._Tsf_影子.Right.Y, 3);
    }
}
