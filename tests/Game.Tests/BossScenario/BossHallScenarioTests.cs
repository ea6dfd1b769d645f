using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.BossScenario;

/// <summary>The dragon hall on the real boot: crafted saves, "开始游戏", keys, and the real panels.</summary>
public class BossHallScenarioTests
{
    const int 遭遇奶龙 = 1006;

    int Count(BossRun r, string fragment) => r.G.Log.Lines.Count(l => l.Text.Contains(fragment));

    [Fact]
    public void The_first_show_flies_over_the_hall_locks_the_door_and_meets_the_boss_once_per_save()
    {
        var store = BossRun.Save(BossRun.Hall);
        var r = new BossRun(store);
        Assert.True(r.Begin(BossRun.Hall), "开始游戏 continues in the hall");
        var spawn = MapManager.Instance.F_Get地图(BossRun.Hall).F_Get_传送点(0);
        Assert.True(Vector2.Distance(spawn, r.P) < 0.5f);
        Assert.True(r.Door._已上锁);

        // The fly-over: the camera leaves its rig, starts high over the boss, and the world stands still.
        var cm = CameraManager.Instance;
        Assert.True(r.G.StepUntil(() => cm._由外部控制中, 10));
        float top = cm._Camera.Transform.Position.Y, biggest = cm._Camera.Size;
        var bossAt = r.Boss.Transform.Position;
        Assert.True(r.G.StepUntil(() =>
        {
            top = MathF.Max(top, cm._Camera.Transform.Position.Y);
            biggest = MathF.Max(biggest, cm._Camera.Size);
            Assert.Equal(0, Clock.TimeScale);
            Assert.Equal(bossAt, r.Boss.Transform.Position);
            Assert.True(r.Door._已上锁);
            return r.G.Dialogue._正在对话;
        }, 60 * 12), "the meeting dialogue follows the fly-over");
        Assert.True(top > bossAt.Y - 4, $"the fly-over looks at the boss first (top {top}, boss {bossAt.Y})");
        Assert.True(biggest > 12);
        r.G.Step(2);
        Assert.False(cm._由外部控制中);
        Assert.Equal(1, Count(r, "触发对话>>遭遇奶龙"));

        Assert.True(r.G.ReadDialogue());
        Assert.True(DataManager.Instance.F_判断对话(遭遇奶龙));
        Assert.True(GameManager._CanPlay);
        Assert.Equal(1, Clock.TimeScale);

        // The locked door does not let the player out while the boss is shown.
        r.WalkTo(r.Door.Transform.Position, 0.3f, 60 * 4, r.Heal);
        r.G.Step(30);
        Assert.Equal(BossRun.Hall, r.G.ShownMap);
        Assert.True(r.Door._已上锁);

        // A restart on the same store: straight into the fight, no fly-over, no second meeting.
        Assert.Contains(遭遇奶龙, RecordJson.FromJson<PlayerGameData>(store.GetString(DataManager._PlayerData_Key))._List_对话类型_ID_已完成);
        var again = new BossRun(store);
        Assert.True(again.Begin(BossRun.Hall));
        again.G.Step(60 * 8);
        Assert.False(CameraManager.Instance._由外部控制中);
        Assert.False(again.G.Dialogue._正在对话);
        Assert.Equal(0, Count(again, "触发对话>>遭遇奶龙"));
        Assert.True(again.Door._已上锁);
    }

    [Fact]
    public void From_the_shrine_before_the_palace_the_gate_leads_into_the_hall_and_its_fly_over()
    {
        var r = new BossRun(BossRun.Save(202));
        Assert.True(r.Begin(202));
        var shrine = MapManager.Instance.F_Get地图(202)._C_土地庙;
        Assert.True(Vector2.Distance(shrine.Transform.Position, r.P) < 3, $"at the shrine ({r.P})");

        // East along the street below the houses, then north through the open gate.
        Assert.True(r.WalkTo(new Vector2(53, 12), 0.8f, 60 * 30, r.Heal), $"east along the street ({r.P})");
        Assert.True(r.WalkTo(new Vector2(61, 19.5f), 0.8f, 60 * 20, r.Heal), $"up to the gate ({r.P})");
        r.G.Press(Key.W, true);
        Assert.True(r.G.StepUntil(() => r.G.ShownMap == BossRun.Hall, 60 * 6), $"the gate leads into the hall ({r.P})");
        r.Release();
        Assert.True(r.G.StepUntil(() => CameraManager.Instance._由外部控制中, 60 * 3), "the hall's first show flies the camera over");
        Assert.True(r.Door._已上锁);
        Assert.True(r.MeetBoss());
        Assert.True(DataManager.Instance.F_判断对话(遭遇奶龙));
    }
}
