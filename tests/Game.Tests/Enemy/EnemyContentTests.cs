/*
 * Builds each authored enemy kind from its template and walks its clips event by event, then hits,
 * moves and questions a few live copies. EnemyTestBase prepares tables, templates and clip files
 * before each test, and its Spawn and Hit helpers supply the enemies and the blows. Tables and
 * playthrough bonus sit in the DataManager singleton, so a test sets the bonus before it spawns.
 * The bench class at the end builds a whole arena and lets it run instead of handling single
 * copies.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Enemy;

/// <summary>The kinds' templates and clip events as authored.</summary>
public class EnemyContentTests : EnemyTestBase
{
    /// <summary>
    /// Each id is passed as text because the same text is the template name given to Create.
    /// </summary>
    public static IEnumerable<object[]> Kinds => EnemyTemplates.Kinds.Select(k => new object[] { k.Id.ToString() });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_builds_and_its_clips_are_readable_fights(string kindName)
    {
        // Single also fails the case when two kinds carry the same id.
        var kind = EnemyTemplates.Kinds.Single(k => k.Id.ToString() == kindName);
        var o = Engine.Current.Templates.Create(kindName);
        Assert.NotNull(o);
        var types = o.GetComponents<Component>().Select(c => c.GetType()).ToArray();
        Assert.Empty(AnimationLibrary.Validate(kind.ActorFile, types));
        Assert.Empty(AnimationLibrary.Current.Errors);

        var m = o.GetComponent<EnemyMono组件>();
        var set = m._Ani.Controller;
        Assert.NotNull(set);
        foreach (var st in new[] { "站立", "受击", "僵直", "死亡前跳跃", "倒地" }) Assert.True(set.HasState(st), st);
        // Only melee kinds have to own a move state, since a ranged kind may fight from where it
        // stands.
        if (kind.AI == EnemyTemplates.EnemyAIKind.近战) Assert.True(set.HasState("移动"));

        var rows = DataManager.Instance._SOData_Enemy;
        Assert.True(rows._List_Enemy基础数值.ContainsKey((int)kind.Id));
        foreach (var move in m._Enemy出招控制器._List_招式名字)
        {
            var clip = set.Find(move);
            Assert.NotNull(clip);
            // Every move names its own row (enemy id × 100 + n).
            foreach (var ev in clip.Events.Where(e => e.Hook == "F_招式_更新招式伤害"))
            {
                // Integer division drops the move number: row 1010101 gives 10101, which must be
                // this enemy's id.
                Assert.Equal((int)kind.Id, ev.IntArg / 100);
                Assert.True(rows._List_Enemy招式数值.ContainsKey(ev.IntArg), $"{move}: row {ev.IntArg}");
            }
            // A clear wind-up before the blow or the shot, and a way back out.
            var strike = clip.Events.First(e => e.Hook is "F_招式_打开攻击判断" or "F_招式_发射弓箭");
            // First throws when a move has neither event, so a move that never strikes fails
            // before this check.
            Assert.True(strike.Time >= 0.35f, $"{move}: wind-up {strike.Time}");
            // Last goes by list order, so the event that leaves the attack state must be the final
            // one listed.
            var end = clip.Events.Last();
            Assert.Equal("F_招式_切换状态", end.Hook);
            Assert.True(end.Time <= clip.Length, $"{move}: ends at {end.Time} of {clip.Length}");
            // Every opened hit box closes again within the clip.
            int opens = clip.Events.Count(e => e.Hook == "F_招式_打开攻击判断"), closes = clip.Events.Count(e => e.Hook == "F_招式_关闭攻击判断");
            // A move that opens no hit box passes with 0 and 0.
            Assert.Equal(opens, closes);
        }
        Assert.NotNull(m._Tsf_HP);
        Assert.True(m._Tsf_HP.Position.Y > 2);
        Assert.Equal(2, m._C_攻击判断._阵营);
    }

    [Fact]
    public void Rows_scale_with_the_playthrough_bonus()
    {
        // Set before the spawn, so the bonus is in place when the enemy fills its data.
        DataManager.Instance._周目加成 = 1.5f;
        var ai = Spawn<EnemyAI_小怪>("绣金楼剑卫", Vector2.Zero);
        var r = DataManager.Instance._SOData_Enemy.F_基础数值((int)Enum_Enemy.绣金楼剑卫);
        Assert.Equal(r._生命值 * 1.5f, ai._Data._MaxHP, 3);
        Assert.Equal(r._攻击力 * 1.5f, ai._Data._Atk, 3);
        // The stagger threshold is compared without the factor: the bonus raises life and attack
        // but not this.
        Assert.Equal(r._僵直数值, ai._Data._Max僵直数值);
    }

    [Fact]
    public void Copies_of_a_template_do_not_share_machines_or_data()
    {
        var a = Spawn<EnemyAI_小怪>("绿林草贼", new Vector2(0, 0));
        var b = Spawn<EnemyAI_小怪>("绿林草贼", new Vector2(5, 0));
        Assert.NotSame(a._FSM, b._FSM);
        Assert.NotSame(a._Data, b._Data);
        // Only the first copy is hit; the second must keep full life and its own spawn point.
        a.BeAttack(Hit(10, 0, Vector2.Zero));
        Assert.Equal(b._Data._MaxHP, b._Data._Curr生命);
        Assert.Equal(new Vector2(5, 0), b._Data._StartPos);
    }

    [Fact]
    public void Move_selector_serves_forced_then_fixed_then_queued_then_random()
    {
        var o = new SceneObject("sel");
        var sel = o.AddComponent<Enemy出招控制器>();
        sel._List_招式名字 = new List<string> { "列表" };
        // The empty and null names are dropped, which leaves A and B queued in that order.
        sel.F_批量添加出招(new[] { "A", "", null, "B" });
        sel.F_设置下一招固定招式("强制");
        // The forced move is used up by this call and takes nothing from the queue, so A still
        // comes next.
        Assert.Equal("强制", sel.F_获得一个招式());
        Assert.Equal("A", sel.F_获得一个招式());
        // An empty forced move is consumed with an error and the queue answers.
        sel.F_设置下一招固定招式("");
        Assert.Equal("B", sel.F_获得一个招式());
        Assert.Equal(1, Count(LogLevel.Error, "_下一招固定，但固定招式名字为空"));
        sel._开启固定返回 = true;
        sel._固定招式名字 = "固定";
        Assert.Equal("固定", sel.F_获得一个招式());
        sel._固定招式名字 = "";
        // With the fixed name empty and the queue used up, the choice falls to the list, whose
        // single entry makes the random draw certain.
        Assert.Equal("列表", sel.F_获得一个招式());
        Assert.Equal(1, Count(LogLevel.Error, "固定返回模式开启，但固定招式名字为空"));
        sel._开启固定返回 = false;
        sel._List_招式名字.Clear();
        // With no source left the selector still returns a name, this fallback, rather than null.
        Assert.Equal("拉了", sel.F_获得一个招式());
        sel.F_在末尾加入出招("");
        // A count of one also shows that the batch call above dropped its empty names without this
        // warning.
        Assert.Equal(1, Count(LogLevel.Warning, "尝试添加空的招式名字"));
    }

    [Fact]
    public void Range_detector_counts_entries_and_keeps_the_last_known_position()
    {
        var ai = Spawn<EnemyAI_小怪>("绿林草贼", Vector2.Zero);
        ai._开启游荡模式 = false;
        var sight = ai._Data._Mono组件._视野范围;
        var p = MakePlayer(new Vector2(3, 0));
        Frame(); Frame();
        Assert.True(sight._范围内发现敌人);
        p.Transform.Position = new Vector2(40, 0);
        // The body is moved with the transform so that both hold the same position when the next
        // frame runs.
        p.Owner.GetComponent<RigidBody>().Position = new Vector2(40, 0);
        Frame(); Frame();
        Assert.False(sight._范围内发现敌人);
        // The player was at x = 3 when seen, so a value above 2 shows that the stored position was
        // not cleared when the range emptied.
        Assert.True(sight._目标位置.X > 2, $"last known {sight._目标位置}");
    }
}

public class EnemyBenchSceneTests : EnemyTestBase
{
    [Fact]
    public void Bench_arena_wakes_ten_enemies_that_chase_the_target()
    {
        var s = EnemyBenchScene.Build();
        Assert.Equal(10, s.Enemies.Count);
        Run(3);
        // An enemy already striking counts as awake even if its sight flag is off at this moment.
        Assert.All(s.Enemies, e => Assert.True(e._Data._视野范围有敌人 || StateOf(e) == EnemyStateName_Type.攻击, e.Owner.Name));
        Assert.Contains(s.Enemies, e => StateOf(e) is EnemyStateName_Type.追击 or EnemyStateName_Type.攻击);
    }
}
