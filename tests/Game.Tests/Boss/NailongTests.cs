/*
 * Exercises the boss, its cups, smoke, robe and hearts on zones taken from the real hall map. The
 * constructor builds a temporary content root that links the real data but replaces the animation
 * files with one-frame fixtures, registers the templates, lays out door and zones under a map
 * object, then creates the boss there and runs one frame. Tests change the boss's health or state
 * directly, step time with Run and read the outcome from components, managers and logs. Dispose
 * tears down the game and then deletes the temporary root.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Xunit;
using Zarn;

namespace Trova.Game.Tests;

/// <summary>A minion that only knows it was summoned and told to die.</summary>
public partial class 测试小怪 : EnemyAI_Base
{
    public bool _已死亡;
    /// <summary>
    /// Replaces the base setup, so a minion can be created without enemy data.
    /// </summary>
    public override void Init() { }
    /// <summary>
    /// Remembers only the order to die and ignores other states, which lets the summon test see
    /// that the boss ended its minions.
    /// </summary>
    public override void ChangeState(EnemyStateName_Type name) { if (name == EnemyStateName_Type.死亡) _已死亡 = true; }
}

/// <summary>The boss on the real hall's zones, with fixture frames standing in for the art.</summary>
public class NailongTests : GameTestBase
{
    readonly string _root;
    readonly SceneObject _map;
    readonly C_传送区域 _door;
    readonly EnemyAI_奶龙 _boss;
    readonly Camera _cam;

    /// <summary>
    /// The clips written into the fixture set; a state the boss plays in these tests needs an entry
    /// here.
    /// </summary>
    static readonly string[] States =
        { "站立", "移动", "僵直", "受击", "倒地", "攻击_1_挥拳", "攻击_2_喷火", "攻击_3_泰山压顶", "攻击_4_发射爱心", "攻击_5_大笑", "攻击_8_龙可是帝王之征" };

    public NailongTests()
    {
        // Kept because ContentPaths.Root is redirected below, while the map file is still loaded
        // from the real folder.
        var real = ContentPaths.Root;
        // A new GUID for each instance keeps runs from sharing or deleting each other's folder.
        _root = Path.Combine(Path.GetTempPath(), "trova-boss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "anim"));
        // Everything but the frames comes from the real content: tables, maps, fonts, input, sprites, settings.
        foreach (var d in Directory.GetDirectories(real).Where(d => Path.GetFileName(d) != "anim"))
            Directory.CreateSymbolicLink(Path.Combine(_root, Path.GetFileName(d)), d);
        foreach (var f in Directory.GetFiles(real)) File.Copy(f, Path.Combine(_root, Path.GetFileName(f)));
        // The real events file stays, so the fixture clips carry the real hooks that the last test
        // checks.
        File.Copy(Path.Combine(real, "anim", "nailong.events.json"), Path.Combine(_root, "anim", "nailong.events.json"));
        // Makes the JSON for one set, each state having a single frame at 8 fps; names go in
        // unescaped, so they must not contain quotes.
        string Set(string name, IEnumerable<string> states) =>
            "{\"name\":\"" + name + "\",\"states\":[" + string.Join(",", states.Select(s => "{\"name\":\"" + s + "\",\"fps\":8,\"frames\":[\"fx_fixture\"]}")) + "]}";
        File.WriteAllText(Path.Combine(_root, "anim", "nailong.json"), "{\"sets\":[" + Set("奶龙", States) + "]}");
        File.WriteAllText(Path.Combine(_root, "anim", "effects.json"), "{\"sets\":[" + string.Join(",",
            new[] { "烟雾", "奶龙泰山压顶落地", "喷火" }.Select(n => Set(n, new[] { "播放" }))) + "]}");
        // Redirected once the files are in place and before the templates are registered, so
        // content looked up from here on comes from the temporary root.
        ContentPaths.Root = _root;
        // The one sprite that every fixture frame names; without it the clips would have nothing
        // to show.
        Sprites.Of(Engine.Current).Add(new Sprite("fx_fixture", Texture.White, 0, 0, 64, 64));

        // The real interface and camera rig: the boss bar comes from the in-game panel, the meeting dialogue
        // and the result screen are the real panels, and the fly-over hands the camera back to its rig.
        UITemplates.Register(Engine.Current);
        CameraTemplates.Register(Engine.Current);
        NailongTemplates.Register(Engine.Current);
        // These kinds get a light minion in place of a full enemy, and the summon test casts the
        // spawned ones to it.
        foreach (var t in new[] { "绿林草贼", "绣金楼剑卫", "绿林蟊贼", "绣金楼风卫" })
            Engine.Current.Templates.Register(t, () =>
            {
                var o = new SceneObject(t);
                o.AddComponent<EnemyMono组件>();
                o.AddComponent<测试小怪>();
                return o;
            });

        // The hall: its door, and its boss zones built from the real map file.
        var hall = MapFile.Load(Path.Combine(real, "maps", "301.tmj"));
        _map = new SceneObject("Map_301");
        _map.AddComponent<MapController>();
        var doors = new SceneObject("传送点", _map.Transform);
        _door = new SceneObject("出口", doors.Transform).AddComponent<C_传送区域>();
        var zones = new SceneObject("Zones", _map.Transform);
        // Every zone gets an object at its centre, but only three kinds get a component; the
        // others stay empty.
        foreach (var z in hall.Zones)
        {
            var o = new SceneObject(z.Name, zones.Transform);
            o.Transform.Position = z.Rect.Center;
            if (z.Kind == "wineSpot") NailongTemplates.F_构建酒位置(o, z);
            else if (z.Kind == "camera") NailongTemplates.F_构建运镜点(o, z);
            else if (z.Kind == "bossLock") NailongTemplates.F_构建锁门(o, z);
        }
        var bossAt = hall.Enemies.First(e => e.Template == "奶龙").Position;
        var enemies = new SceneObject("Enemy", _map.Transform);
        // Created after the door and the zones are under the map, so that the boss can find them
        // there.
        var bo = Engine.Current.Templates.Create(NailongTemplates.Boss, enemies.Transform);
        bo.Transform.Position = bossAt;
        _boss = bo.GetComponent<EnemyAI_奶龙>();
        // The map's Init is not called here, so the states are added directly.
        _boss.F_添加状态();
        // With 2000 as the maximum, the phase-two threshold tested below falls on 880.
        _boss._Data._MaxHP = 2000;
        _boss._Data._Curr生命 = 2000;

        _cam = CameraManager.Instance._Camera;
        // The managers settle in their first frame, as they do at boot long before the hall is reached.
        Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        // The recursive delete removes the links themselves, not the real folders behind them; a
        // folder that cannot be deleted does not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static void Run(float seconds, float dt = 1 / 60f)
    {
        // Steps whole frames until the time is used up, so rounding in the float sum can add one
        // frame more.
        for (float t = 0; t < seconds; t += dt) Frame(dt);
    }

    [Fact]
    public void The_hall_gives_five_cup_spots_in_order_the_locked_door_and_the_fly_over_stops()
    {
        Assert.Equal(5, _boss._List_Pos_生成酒位置.Count);
        // The order matters as well as the count, since the first cup is expected on spot 0.
        Assert.Equal(new Vector2(15, 12), _boss._List_Pos_生成酒位置[0]);
        Assert.Equal(new Vector2(30, 13), _boss._List_Pos_生成酒位置[4]);
        Assert.Equal(new[] { _door }, _boss._List_传送区域);
        Assert.Equal(new[] { 0, 1, 2 }, _boss._List_运镜点.Select(s => s._Order));
        Assert.Equal(9, _boss._List_运镜点[2]._Size);
    }

    [Fact]
    public void First_show_flies_the_camera_over_the_hall_and_locks_the_door_until_the_hide()
    {
        _boss.F_显示();
        // Checked before any frame runs: the lock comes with the show itself, not at the end of
        // the fly-over.
        Assert.True(_door._已上锁);
        Frame(); Frame(); Frame();
        var cm = CameraManager.Instance;
        Assert.True(cm._由外部控制中);
        // The game is halted during the flight, so the camera has to move without scaled time.
        Assert.Equal(0, Clock.TimeScale);
        Assert.Equal(14, _cam.Size, 3);
        Assert.True(Vector2.Distance(new Vector2(30, 22), _cam.Transform.Position) < 0.05f);

        // The camera is handed back, but the halted game holds it on the last stop under the meeting
        // dialogue until the player reads it through.
        Run(7);
        var talk = UIManager.Instance.F_GetUIPanel<UI_对话>();
        Assert.True(talk._正在对话);
        Assert.False(cm._由外部控制中);
        Assert.Equal(0, Clock.TimeScale);
        Assert.True(Vector2.Distance(new Vector2(30, 9), _cam.Transform.Position) < 0.01f);
        Assert.Equal(9, _cam.Size, 2);
        // Each tap turns at most one page; the limit of 200 stops a dialogue that never ends from
        // hanging the test.
        for (int i = 0; i < 200 && talk._正在对话; i++) TapKey(Key.J);
        Assert.False(talk._正在对话);
        Run(0.1f);
        // This record is what makes later shows skip the fly-over.
        Assert.True(DataManager.Instance.F_判断对话(Enum_对话.遭遇奶龙));
        Assert.Equal(1, Clock.TimeScale);

        // Then the camera slides back onto its rig.
        Run(2.2f);
        // Compares the local position, because at rest the camera sits at an offset from its rig
        // and not at a fixed world point.
        Assert.True(Vector2.Distance(cm._镜头偏移, _cam.Transform.LocalPosition) < 0.01f);
        Assert.Equal(9, _cam.Size, 2);
        Assert.True(_door._已上锁);

        _boss.F_隐藏();
        Assert.False(_door._已上锁);
    }

    static void TapKey(Key k)
    {
        // One frame down and one frame up, so each call counts as a fresh press and takes two
        // frames.
        var dev = Devices.Of(Engine.Current);
        dev.SetKey(k, true); Frame();
        dev.SetKey(k, false); Frame();
    }

    [Fact]
    public void The_boss_bar_is_the_in_game_panels_named_bar_shown_while_alive_and_hidden_at_death()
    {
        var bar = _boss._Data_Boss._UI_BossHP;
        Assert.NotNull(bar);
        // The boss data and the common enemy data must point at one bar, or damage and visibility
        // would act on different ones.
        Assert.Same(bar, _boss._Data._UI_HP);
        Assert.Same(UIManager.Instance.F_GetUIPanel<UI_InGame>(), bar.GetComponentInParent<UI_InGame>());
        Assert.Equal("奶龙", bar._名字.Text);

        // Marks the meeting as done so that the show goes straight to the fight, with no flight or
        // halted clock.
        DataManager.Instance.F_完成对话((int)Enum_对话.遭遇奶龙);
        _boss.F_显示();
        Assert.True(bar._可见性);
        _boss._FSM.ChangeState(EnemyStateName_Type.死亡);
        Assert.False(bar._可见性);
    }

    [Fact]
    public void Once_the_meeting_dialogue_is_done_the_show_plays_no_fly_over()
    {
        DataManager.Instance.F_完成对话((int)Enum_对话.遭遇奶龙);
        _boss.F_显示();
        // Long enough for a fly-over to have taken the camera, had one started.
        Run(0.2f);
        Assert.False(CameraManager.Instance._由外部控制中);
        Assert.Equal(1, Clock.TimeScale);
        Assert.True(_door._已上锁);
    }

    /// <summary>
    /// 880 of 2000 is 0.44 and still starts the phase; 881 is just above and does not.
    /// </summary>
    [Theory]
    [InlineData(880, true)]
    [InlineData(881, false)]
    public void Phase_two_starts_at_its_health_fraction_once(float hp, bool phase)
    {
        _boss.F_显示();
        _boss._Data._Curr生命 = hp;
        _boss._FSM.ChangeState(EnemyStateName_Type.攻击);
        Assert.Equal(phase, _boss._是二阶段中);
        Assert.Equal(phase, _boss._Data._Mono组件._Ani.IsPlaying(EnemyAI_奶龙._常量_二阶段招式));
        if (!phase) return;
        // A hit during phase two is refused, which BeAttack reports with false.
        Assert.False(_boss.BeAttack(new AttackInfo { atk_生命 = 100 }));

        // Leaving the attack ends the phase, and a second attack at the same 880 health must not
        // start it again.
        _boss._FSM.ChangeState(EnemyStateName_Type.站立);
        Assert.False(_boss._是二阶段中);
        _boss._FSM.ChangeState(EnemyStateName_Type.攻击);
        Assert.False(_boss._是二阶段中);
    }

    [Fact]
    public void Phase_two_summons_a_minion_every_two_seconds_and_a_cup_every_four()
    {
        // The flag is set by hand because the summoning is started directly, without going through
        // the attack state.
        _boss._是二阶段中 = true;
        _boss.F_招式_龙_可是帝王之征_开启小弟召唤();
        Run(8.1f);
        // Five minions in 8.1 s fit one at the start and then at 2, 4, 6 and 8 s; two cups fit 4
        // and 8 s. The extra 0.1 s keeps the last ones clear of rounding.
        Assert.Equal(5, _boss._List_生成的小怪.Count);
        var cups = Engine.Current.FindAll<Enemy_奶龙_杯酒释兵权>();
        Assert.Equal(2, cups.Count);
        Assert.Contains(cups, c => c.Transform.Position == _boss._List_Pos_生成酒位置[0]);
        Assert.All(cups, c => Assert.NotNull(c.Owner.GetComponent<C_特效>()));

        // Copied before the stop, which empties the boss's own list.
        var minions = _boss._List_生成的小怪.Cast<测试小怪>().ToList();
        _boss.F_停止_龙_可是帝王之征();
        Assert.All(minions, m => Assert.True(m._已死亡));
        Assert.Empty(_boss._List_生成的小怪);
        // Longer than both intervals, so a summon still running would add a cup; the two already
        // out stay.
        Run(5);
        Assert.Equal(2, Engine.Current.FindAll<Enemy_奶龙_杯酒释兵权>().Count);
    }

    [Fact]
    public void Five_cups_stagger_the_boss_for_six_point_six_six_seconds_and_end_the_phase()
    {
        _boss.F_显示();
        // Well under the 880 threshold, so the next attack enters phase two.
        _boss._Data._Curr生命 = 500;
        _boss._FSM.ChangeState(EnemyStateName_Type.攻击);
        Assert.True(_boss._是二阶段中);
        for (int i = 0; i < 4; i++) _boss.F_玩家收集酒触发();
        // Four cups change nothing; only the fifth moves the boss from attack to stagger.
        Assert.Equal(EnemyStateName_Type.攻击, _boss._FSM.currStateName);
        _boss.F_玩家收集酒触发();
        Assert.Equal(EnemyStateName_Type.僵直, _boss._FSM.currStateName);
        Assert.Equal(6.66f, _boss._Data._特殊僵直时间);
        Assert.False(_boss._是二阶段中);
        // The log line shows the phase was still on when the count reached five, before the
        // stagger ended it.
        Assert.True(Logs.Has(LogLevel.Error, "F_玩家收集酒触发>>_是二阶段中True,_收集酒的数量:5"));
    }

    SceneObject Player(Vector2 at)
    {
        // A bare player with just tag, layer, body and collider; being kinematic, it stays where
        // it is put.
        var p = new SceneObject("Player") { Tag = "Player", Layer = 3 };
        p.Transform.Position = at;
        p.AddComponent<RigidBody>().Type = BodyType.Kinematic;
        p.AddComponent<CircleCollider>().Radius = 0.5f;
        return p;
    }

    [Fact]
    public void A_touched_cup_hops_back_flies_into_the_player_and_counts_once()
    {
        int got = 0;
        // Instantiated directly and not through F_放出, so this cup is destroyed after the pickup
        // instead of returning to a pool.
        var cup = SceneObject.Instantiate(Engine.Current.Templates.Load(NailongTemplates.Cup));
        cup.SetActive(true);
        cup.Transform.Position = new Vector2(10, 10);
        cup.GetComponent<Enemy_奶龙_杯酒释兵权>().F_Init(() => got++);
        // Half a unit to the right, so the player's 0.5 radius reaches the cup's centre and the
        // touch comes at once.
        Player(new Vector2(10.5f, 10));
        Run(0.1f);
        // The hop goes away from the player, to X below 10, before the cup turns and flies in.
        Assert.True(cup.Transform.Position.X < 10);
        Run(1.5f);
        Assert.True(cup.IsDestroyed);
        Assert.Equal(1, got);
    }

    [Fact]
    public void A_cup_picked_up_comes_back_from_its_pool_untouched_and_counts_once_more_for_its_new_callback()
    {
        int got = 0;
        var tpl = Engine.Current.Templates.Load(NailongTemplates.Cup);
        var cup = Enemy_奶龙_杯酒释兵权.F_放出(tpl, new Vector2(10, 10), () => got++);
        // The model's resting place, noted before the pickup moves it, to compare after reuse.
        var rest = cup._Tsf_Model.LocalPosition;
        var p = Player(new Vector2(10.5f, 10));
        Run(1.6f);
        Assert.Equal(1, got);
        // Switched off but not destroyed: the cup is waiting in its pool.
        Assert.False(cup.IsDestroyed);
        Assert.False(cup.Owner.ActiveSelf);
        // The old player goes first, and a frame passes, so the reused cup meets nobody until a
        // new one is added.
        SceneObject.Destroy(p);
        Frame();

        // The new callback adds 10 so the total tells who was called: 1 + 10 = 11, while a
        // leftover first callback would make it 12.
        var again = Enemy_奶龙_杯酒释兵权.F_放出(tpl, new Vector2(20, 10), () => got += 10);
        Assert.Same(cup, again);
        Assert.True(again.Owner.ActiveSelf);
        Assert.Equal(rest, again._Tsf_Model.LocalPosition);
        Assert.True(again._Co2D.Enabled);
        Assert.Null(again._Tsf_目标);
        Assert.False(again._开启跟随);
        // Nobody near: it stays on its spot, no longer flying after the old player.
        Run(1);
        Assert.Equal(new Vector2(20, 10), again.Transform.Position);
        Assert.Equal(1, got);
        Player(new Vector2(20.5f, 10));
        Run(1.6f);
        Assert.Equal(11, got);

        // Waiting in the pool when the map changes, it is swept away and never handed out again.
        Event_切换地图_开始.Trigger();
        // The map-change event destroys pooled cups; the frame lets that take effect before it is
        // checked.
        Frame();
        Assert.True(cup.IsDestroyed);
        Assert.NotSame(cup, Enemy_奶龙_杯酒释兵权.F_放出(tpl, Vector2.Zero, () => { }));
        // Being swept away must not call the callback either.
        Assert.Equal(11, got);
    }

    [Fact]
    public void A_smoke_goes_back_to_its_pool_when_its_time_is_up_and_plays_again_from_the_start()
    {
        var tpl = Engine.Current.Templates.Load(NailongTemplates.Smoke);
        var a = C_池化特效.F_播放(tpl, new Vector2(1, 1), 0.5f);
        var b = C_池化特效.F_播放(tpl, new Vector2(2, 1), 1f);
        // The first smoke is still playing, so the second needs an instance of its own.
        Assert.NotSame(a, b);
        Run(0.3f);
        Assert.True(a.Owner.ActiveSelf);
        Run(0.3f);
        // 0.6 s have passed: the 0.5 s smoke is back in its pool, while the 1 s one has 0.4 s
        // left.
        Assert.False(a.Owner.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Assert.True(b.Owner.ActiveSelf);

        var c = C_池化特效.F_播放(tpl, new Vector2(3, 1), 5);
        Assert.Same(a, c);
        Assert.Equal(new Vector2(3, 1), c.Transform.Position);
        var ani = c.Owner.GetComponent<Animator>();
        Assert.Equal(tpl.GetComponent<Animator>().CurrentStateName, ani.CurrentStateName);
        // The reused animator must restart at zero and not go on from where the first play
        // stopped.
        Assert.Equal(0, ani.NormalizedTime);
        // Four of the new five seconds; a timer left over from the first 0.5 s play would have
        // switched it off by now.
        Run(4);
        Assert.True(c.Owner.ActiveSelf);
    }

    [Fact]
    public void A_cup_swept_away_by_a_map_change_is_not_counted()
    {
        int got = 0;
        var cup = SceneObject.Instantiate(Engine.Current.Templates.Load(NailongTemplates.Cup));
        cup.SetActive(true);
        cup.GetComponent<Enemy_奶龙_杯酒释兵权>().F_Init(() => got++);
        Frame();
        // Destroyed with no player near, so the callback, which stands for a pickup, has to stay
        // silent.
        SceneObject.Destroy(cup);
        Frame();
        Assert.Equal(0, got);
    }

    [Fact]
    public void Death_records_the_defeat_and_drops_the_robe_which_ends_the_game_when_picked_up()
    {
        DataManager.Instance.F_完成对话((int)Enum_对话.遭遇奶龙);
        _boss.F_显示();
        _boss._FSM.ChangeState(EnemyStateName_Type.死亡);
        // The defeat is recorded on entering the state, before any frame runs and before the robe
        // is dropped.
        Assert.Contains((int)Enum_Enemy.奶龙, DataManager.Instance._Data_SL._List_Boss已击败);

        var death = (EnemyState_奶龙_死亡)_boss._FSM.states[EnemyStateName_Type.死亡];
        // The drop routine is started directly, so the test does not wait for the death clip to
        // reach it.
        _boss.StartRoutine(death.Cor_爆装备());
        Run(0.3f);
        var robe = Engine.Current.FindAll<Enemy_奶龙_龙袍>().Single();
        // The robe hangs under the boss's parent, so it belongs to the map and not to the dying
        // boss.
        Assert.Same(_boss.Transform.Parent, robe.Transform.Parent);

        // These flags are static, so they are set to a running game first; the checks below then
        // prove that the pickup changed them.
        GameManager._CanPlay = true;
        GameManager._暂停游戏 = false;
        // The robe needs time after the drop before it becomes a trigger that can be picked up.
        Run(2);
        Assert.Equal(10, robe.Owner.Layer);
        Assert.True(robe._Co2D.IsTrigger);
        Player(robe.Transform.Position + new Vector2(0.5f, 0));
        Run(1.5f);
        Assert.True(robe.IsDestroyed);
        Assert.False(GameManager._CanPlay);
        Assert.True(GameManager._暂停游戏);
        Assert.Equal(0, Clock.TimeScale);
        Assert.True(UIManager.Instance.F_GetUIPanel<UI_游戏结算>()._可见性);
        Assert.False(Logs.Has(LogLevel.Error, "无法显示游戏结算面板"));
    }

    [Theory]
    [InlineData(1, -55)]
    [InlineData(-1, 54)]
    [InlineData(1, 0)]
    public void Hearts_leave_in_a_whole_degree_spread_on_the_facing_side(float scale, int deg)
    {
        var d = EnemyAI_奶龙.F_爱心方向(scale, deg);
        Assert.Equal(1, d.Length(), 4);
        Assert.Equal(MathF.Sign(scale), MathF.Sign(d.X));
        // Undoes the mirroring to get the degree back. For scale -1 and 54 degrees the direction
        // has to be about (-0.59, -0.81): flipping Y and taking |X| gives atan2(0.81, 0.59), which
        // is 54.
        Assert.Equal(deg, MathF.Round(MathF.Atan2(d.Y * MathF.Sign(scale), MathF.Abs(d.X)) * 180 / MathF.PI), 3);
    }

    [Fact]
    public void Every_hook_of_the_events_file_exists_on_the_boss()
    {
        // Checks the hooks against three component types alone, without building a boss from the
        // full art.
        var lines = AnimationLibrary.Validate("nailong", typeof(EnemyAI_奶龙), typeof(EnemyAni招式), typeof(EnemyMono组件));
        Assert.Empty(lines);
        var set = AnimationLibrary.Get("nailong", "奶龙");
        // Each move, the phase-two one included, must carry the state-change hook among its
        // events.
        foreach (var move in NailongTemplates.Moves.Append(EnemyAI_奶龙._常量_二阶段招式))
            Assert.Contains(set.Find(move).Events, e => e.Hook == "F_招式_切换状态");
    }
}
