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
    public void From_the_shrine_by_the_halls_door_the_door_leads_into_the_hall_and_its_fly_over()
    {
        var r = new BossRun(BossRun.Save(302));
        Assert.True(r.Begin(302));
        var shrine = MapManager.Instance.F_Get地图(302)._C_土地庙;
        Assert.True(Vector2.Distance(shrine.Transform.Position, r.P) < 4, $"at the shrine ({r.P})");

        // West along the door court, then north through the open door.
        Assert.True(r.WalkTo(new Vector2(100, 18.2f), 0.8f, 60 * 20, r.Heal), $"up to the door ({r.P})");
        r.G.Press(Key.W, true);
        Assert.True(r.G.StepUntil(() => r.G.ShownMap == BossRun.Hall, 60 * 6), $"the door leads into the hall ({r.P})");
        r.Release();
        Assert.True(r.G.StepUntil(() => CameraManager.Instance._由外部控制中, 60 * 3), "the hall's first show flies the camera over");
        Assert.True(r.Door._已上锁);
        Assert.True(r.MeetBoss());
        Assert.True(DataManager.Instance.F_判断对话(遭遇奶龙));
    }
}

/// <summary>Phase two, the robe and the ending panel, from a save that has already met the boss.</summary>
public class BossEndingScenarioTests
{
    static BossRun Fight()
    {
        var r = new BossRun(BossRun.Save(BossRun.Hall, 1006));
        Assert.True(r.Begin(BossRun.Hall));
        r.G.Step(3);
        // The fight's draws follow one seed, not how many maps and enemies the boot happened to build first.
        Rand.Seed(1);
        Assert.False(CameraManager.Instance._由外部控制中);
        return r;
    }

    /// Walks up to the boss and waits for it to enter its attack state.
    static bool UntilAttack(BossRun r, int frames = 60 * 20)
    {
        for (int f = 0; f < frames; f += 10)
        {
            if (r.Boss._FSM.currStateName == EnemyStateName_Type.攻击) { r.Release(); return true; }
            if (r.WalkTo(r.Boss.Transform.Position, 4f, 10, r.Heal)) { r.G.Step(10); r.Heal(); }
        }
        return false;
    }

    [Fact]
    public void Phase_two_starts_once_at_its_fraction_summons_minions_and_cups_and_five_cups_stagger_it()
    {
        var r = Fight();
        var boss = r.Boss;
        var d = boss._Data;
        d._Curr生命 = d._MaxHP * boss._血量百分比_2;
        Assert.True(UntilAttack(r), "the boss comes to fight");
        Assert.True(boss._是二阶段中);
        Assert.True(r.G.StepUntil(() => r.G.Dialogue._正在对话, 60 * 6), "the summoning dialogue opens");
        Assert.True(r.G.Log.Has(LogLevel.Error, "触发对话>>奶龙召唤大军"));
        Assert.True(r.G.ReadDialogue());

        // Invulnerable while the event runs: the player's swings change nothing.
        float hp = d._Curr生命;
        r.WalkTo(boss.Transform.Position, 3f, 60 * 3, r.Heal);
        for (int i = 0; i < 6; i++) { r.G.Tap(Key.J, 3); r.G.Step(12); r.Heal(); }
        Assert.Equal(hp, d._Curr生命);

        // Minions every 2 s and cups one by one; the player walks onto each cup as it appears.
        var seenMinions = new HashSet<EnemyAI_Base>();
        int collected = 0;
        for (int f = 0; f < 60 * 40 && collected < 5; f++)
        {
            r.Heal();
            foreach (var m in boss._List_生成的小怪 ?? new()) seenMinions.Add(m);
            var cup = r.Cups().FirstOrDefault(c => c._Tsf_目标 == null);
            if (cup != null)
            {
                int before = boss._收集酒的数量;
                r.WalkTo(cup.Transform.Position, 0.4f, 60 * 6, r.Heal);
                Assert.True(r.G.StepUntil(() => boss._收集酒的数量 > before, 120), "a touched cup flies into the player and counts");
                collected = boss._收集酒的数量;
                f += 60;
            }
            else r.G.Step();
        }
        Assert.Equal(5, collected);
        Assert.True(seenMinions.Count >= 3, $"minions are summoned during the event ({seenMinions.Count})");
        Assert.Contains(seenMinions, m => m.Ok() && m.GetComponent<EnemyMono组件>()._死亡后销毁);

        // The fifth cup: a 6.66 s stagger that ends the event and its minions.
        Assert.Equal(EnemyStateName_Type.僵直, boss._FSM.currStateName);
        Assert.False(boss._是二阶段中);
        Assert.All(boss._List_生成的小怪, m => Assert.True(m.Gone() || m._Data._Is死亡));
        int stunned = 0;
        while (boss._FSM.currStateName == EnemyStateName_Type.僵直 && stunned < 60 * 10) { r.G.Step(); r.Heal(); stunned++; }
        Assert.InRange(stunned / 60f, 6.4f, 6.9f);

        // Once per show: later attacks at low health are ordinary moves.
        Assert.True(UntilAttack(r));
        Assert.False(boss._是二阶段中);
        Assert.Equal(1, r.G.Log.Lines.Count(l => l.Text.Contains("触发对话>>奶龙召唤大军")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dead_boss_drops_the_robe_which_opens_the_ending_and_its_two_buttons_do_what_they_say(bool keepPlaying)
    {
        var r = Fight();
        var boss = r.Boss;
        // Phase two is spent already (the test above covers it): one blow finishes the boss.
        boss._是2阶段 = true;
        boss._Data._Curr生命 = 1;
        bool dead = false;
        for (int f = 0; f < 60 * 30 && !dead; f += 10)
        {
            r.WalkTo(boss.Transform.Position, 3f, 10, r.Heal);
            r.G.Tap(Key.J, 3);
            dead = boss._Data._Is死亡;
        }
        Assert.True(dead, "the boss falls");
        Assert.Contains((int)Enum_Enemy.奶龙, DataManager.Instance._Data_SL._List_Boss已击败);

        Assert.True(r.G.StepUntil(() => r.Robe() != null, 60 * 4), "the robe flies out");
        // Until it lands and is touched, the ending waits.
        r.G.Step(20);
        Assert.False(r.End._可见性);
        for (int f = 0; f < 60 * 10 && !r.End._可见性; f += 10)
        {
            var robe = r.Robe();
            if (robe != null && robe._Tsf_目标 == null) r.WalkTo(robe.Transform.Position, 0.4f, 10);
            else r.G.Step(10);
        }
        Assert.True(r.End._可见性, "picking the robe up opens the ending");
        Assert.Null(r.Robe());
        Assert.False(GameManager._CanPlay);
        Assert.Equal(0, Clock.TimeScale);
        r.G.Step(30);

        if (keepPlaying)
        {
            r.G.Tap(Key.Enter); // 继续游戏 is selected
            Assert.True(r.G.StepUntil(() => GameManager._CanPlay, 30));
            Assert.False(r.End._可见性);
            Assert.Equal(1, Clock.TimeScale);
            Assert.Equal(BossRun.Hall, r.G.ShownMap);
            var at = r.P;
            r.G.Press(Key.W, true); r.G.Step(30); r.Release();
            Assert.True(r.P.Y > at.Y + 1, "the player walks on in the hall");
            Assert.False(r.Door._已上锁);
        }
        else
        {
            UIManager.F_选中(r.End._Btn_重新游玩);
            r.G.Tap(Key.Enter);
            var menu = UIManager.Instance.F_GetUIPanel<UI_MainMenu>();
            Assert.True(r.G.StepUntil(() => menu._可见性, 120), "back to the main menu");
            var fresh = DataManager.Instance._Data_SL;
            Assert.Equal(new Vector2Int(-1, -1), fresh._上香地图ID);
            Assert.Empty(fresh._List_对话类型_ID_已完成);
            Assert.Empty(fresh._List_Boss已击败);
            Assert.True(r.Begin(101), "开始游戏 now begins the story from its first map");
        }
    }

    [Fact]
    public void The_debug_panels_boss_shortcut_halves_the_shown_boss()
    {
        var r = new BossRun(BossRun.Save(BossRun.Hall, 1006), switches: new BootSwitches { debugPanel = true });
        Assert.True(r.Begin(BossRun.Hall));
        r.G.Step(3);
        var panel = UIManager.Instance.F_GetUIPanel<UI_柳丁>();
        Assert.True(panel._可见性);
        var d = r.Boss._Data;
        float full = d._Curr生命;
        Assert.True(panel._Btn_Boss生命减半.Click());
        Assert.Equal(full / 2, d._Curr生命, 0.01f);
        Assert.True(panel._Btn_Boss生命减半.Click());
        Assert.Equal(full / 4, d._Curr生命, 0.01f);
    }
}
