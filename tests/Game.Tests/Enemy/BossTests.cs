/*
 * Runs bosses through simulated time and checks their health bar, music, sight, volleys, stagger
 * and death. Spawn places a boss, GiveBar attaches a bar where a test needs one, and Frame or Run
 * moves the game forward before state and events are checked. Music is observed only through log
 * lines, which the tests count.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Enemy;

public class BossTests : EnemyTestBase
{
    /// <summary>
    /// Assigns the same bar to both fields, so boss code and general enemy code reach one object.
    /// It is initialised before the boss can use it.
    /// </summary>
    static ItemUI_BossHP GiveBar(EnemyAI_Boss boss)
    {
        var bar = new SceneObject("BossBar").AddComponent<ItemUI_BossHP>();
        bar.F_Init();
        boss._Data_Boss._UI_BossHP = bar;
        boss._Data_Boss._UI_HP = bar;
        return bar;
    }

    [Fact]
    public void Boss_starts_standing_keeps_its_bar_plays_its_music_and_remembers_the_player()
    {
        var boss = Spawn<EnemyAI_聚形散气>("聚形散气", new Vector2(0, 0));
        Assert.Equal(EnemyStateName_Type.站立, StateOf(boss));
        var bar = GiveBar(boss);
        boss.F_隐藏();
        Assert.False(bar._可见性);
        Assert.Equal(1, Count(LogLevel.Info, "F_关闭BossBGM"));
        boss.F_显示();
        Assert.True(bar._可见性);
        Assert.True(Count(LogLevel.Info, "F_播放BossBGM") >= 1);

        var p = MakePlayer(new Vector2(9, 0));
        Frame(); Frame();
        Assert.True(boss._Data._视野范围有敌人);
        // Transform and rigid body are moved together, so both place the player 60 units away when
        // the next frames run.
        p.Transform.Position = new Vector2(60, 0);
        p.Owner.GetComponent<RigidBody>().Position = new Vector2(60, 0);
        Frame(); Frame();
        Assert.True(boss._Data._视野范围有敌人, "once seen, never forgotten");

        boss.BeAttack(Hit(10, 0, new Vector2(60, 0)));
        Assert.True(bar._可见性);
        // Showing again forgets the player.
        boss.F_隐藏(); boss.F_显示();
        Assert.False(boss._Data_Boss._已经发现玩家);
    }

    [Fact]
    public void Boss_chases_and_fires_volleys()
    {
        MakePlayer(new Vector2(14, 0));
        var boss = Spawn<EnemyAI_聚形散气>("聚形散气", new Vector2(0, 0));
        // Widens sight to 20 so that the player, 14 units away, is inside it.
        boss._Data._Mono组件._视野范围.Owner.GetComponent<CircleCollider>().Radius = 20;
        Run(8);
        Assert.True(boss.Transform.Position.X > 3, $"closed in to {boss.Transform.Position}");
        Assert.True(RecordingArrow.Launches.Count >= 3);
        // Arrows leave in full volleys, one per spread angle, so the total must divide evenly by
        // the number of angles.
        Assert.Equal(0, RecordingArrow.Launches.Count % boss._List_散射角度.Count);
    }

    [Fact]
    public void Special_stagger_lasts_once_then_the_normal_time_returns()
    {
        var boss = Spawn<EnemyAI_Boss>("聚形散气", Vector2.Zero);
        var d = boss._Data;
        d._下次僵直使用特殊 = true;
        boss.ChangeState(EnemyStateName_Type.僵直);
        // Stops 0.2 s before the special stagger ends; the next 0.4 s carries it 0.2 s past the
        // end.
        Run(d._特殊僵直时间 - 0.2f);
        Assert.Equal(EnemyStateName_Type.僵直, StateOf(boss));
        Run(0.4f);
        Assert.NotEqual(EnemyStateName_Type.僵直, StateOf(boss));
        // The flag is not set again, so this stagger must end within the normal time.
        boss.ChangeState(EnemyStateName_Type.僵直);
        Run(d._僵直时间 + 0.1f);
        Assert.NotEqual(EnemyStateName_Type.僵直, StateOf(boss));
    }

    [Fact]
    public void Boss_death_stops_the_music_hides_the_bar_drops_a_loot_shower_and_vanishes()
    {
        var boss = Spawn<EnemyAI_聚形散气>("聚形散气", new Vector2(2, 0));
        var bar = GiveBar(boss);
        boss.F_显示();
        var m = boss._Data._Mono组件;
        var drops = new List<Vector2>();
        m._Event_爆装备 += p => drops.Add(p);
        int died = 0, gone = 0;
        Vector2 diedAt = default;
        boss._Boss死亡 += () => died++;
        boss._Boss死亡_带位置 += p => diedAt = p;
        boss._Boss死亡_消失后 += () => gone++;
        // Counted beforehand so that only the line logged by the death is measured.
        int offBefore = Count(LogLevel.Info, "F_关闭BossBGM");

        boss.BeAttack(Hit(1e6f, 0, new Vector2(0, 0)));
        Assert.Equal(EnemyStateName_Type.死亡, StateOf(boss));
        Assert.False(bar._可见性);
        Assert.Equal(1, died);
        Assert.Equal(new Vector2(2, 0), diedAt);
        Assert.Equal(offBefore + 1, Count(LogLevel.Info, "F_关闭BossBGM"));

        // 0.5 s thrown back, 1 s lying, 38 drops 0.08 s apart, 1 s of blinking.
        Run(3.9f);
        // Drops start after 1.5 s, leaving 2.4 s of the 3.9, or about 30 drops at 0.08 s each; the
        // range allows for frame rounding. All 38 are out by about 4.5 s, before the next check at
        // 4.7 s.
        Assert.InRange(drops.Count, 25, 37);
        Assert.Equal(0, gone);
        Run(0.8f);
        Assert.Equal(38, drops.Count);
        Assert.Equal(1, gone);
        Assert.True(boss.Owner.ActiveSelf);
        Run(1.0f);
        Assert.False(boss.Owner.ActiveSelf);

        // Showing a boss that has died must bring back neither its object nor its bar.
        boss.F_显示();
        Assert.False(boss.Owner.ActiveSelf);
        Assert.False(bar._可见性);
    }
}
