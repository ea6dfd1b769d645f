/*
 * Drives the companion, built from her registered template, through following, fighting, getting
 * stuck and removal. Each test takes the world and player made by CompanionTestBase, calls Spawn
 * to place her and force her to stand, then advances simulated time with Run or Frame and reads
 * her state, transform, sword object or the log. The player stands at the origin throughout, so
 * her x coordinate doubles as her signed distance from him. Runs that take a condition are meant
 * to end early, so the number of seconds is an upper limit. The random seed set in the base keeps
 * her wandering and move choice repeatable.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Companion;

public class CompanionTemplateTests : CompanionTestBase
{
    /// <summary>
    /// Looks at her straight after Spawn, before any frame has run, so all that is checked here
    /// must come from the template and the two calls Spawn makes. The sword object has to start
    /// inactive, because an active one would be able to strike without a move being played.
    /// </summary>
    [Fact]
    public void The_template_builds_her_on_the_player_side_with_her_set_sword_and_enemy_only_detectors()
    {
        var ai = Spawn(new Vector2(1, 0));
        var obj = ai.Owner;
        var m = obj.GetComponent<EnemyMono组件>();
        Assert.IsType<NPCAI_京娘>(ai);
        Assert.NotNull(obj.GetComponent<C_同伴>());
        Assert.Equal(GameLayers.Companion, obj.Layer);
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
        Assert.Equal(1, m._C_攻击判断._阵营);
        Assert.False(m._C_攻击判断.Owner.ActiveSelf);
        Assert.Equal("Enemy", m._视野范围._Str_目标Tag);
        Assert.Equal("Enemy", m._攻击范围._Str_目标Tag);
        Assert.True(m._Ani.HasState("站立") && m._Ani.HasState("移动") && m._Ani.HasState("受击"));
        foreach (var move in m._Enemy出招控制器._List_招式名字) Assert.True(m._Ani.HasState(move), move);
        Assert.NotNull(m._SR_影子.Sprite);
        Assert.Equal(12, ai._攻击力); // her row of the enemy table

        // Her side is fixed: assigning 2 leaves it at 1 and only logs an error, so nothing can
        // turn her sword on the player by changing the property.
        ai._阵营 = 2;
        Assert.Equal(1, ai._阵营);
        Assert.True(Logs.Has(LogLevel.Error, "WTF??????"));
    }

    /// <summary>
    /// Clips call methods by name, so a renamed hook would break only at play time. Validate
    /// compares the names in the actor file with the listed types; a component that gains a hook
    /// used by a clip has to be in that list.
    /// </summary>
    [Fact]
    public void Every_hook_of_her_clips_exists_and_each_move_opens_its_sword_on_the_strike_frame_and_ends_itself()
    {
        Assert.Empty(AnimationLibrary.Validate(CompanionTemplates.ActorFile,
            typeof(NPCAI_京娘), typeof(EnemyMono组件), typeof(Enemy出招控制器), typeof(C_同伴), typeof(Animator), typeof(RigidBody)));
        var set = AnimationLibrary.Get(CompanionTemplates.ActorFile, CompanionTemplates.SetName);
        foreach (var move in CompanionTemplates.Moves)
        {
            var clip = set.Find(move);
            Assert.NotNull(clip);
            var open = clip.Events.Single(e => e.Hook == "F_招式_打开攻击判断");
            var close = clip.Events.Single(e => e.Hook == "F_招式_关闭攻击判断");
            // The sword opens when frame index 3 starts, counted from zero, which is three frame
            // durations into the clip. It must close strictly before the clip ends, and the swing
            // sound may not come later than the opening.
            Assert.Equal(3 / clip.Fps, open.Time, 3);
            Assert.True(close.Time > open.Time && close.Time < clip.Length);
            Assert.Contains(clip.Events, e => e.Hook.StartsWith("F_Play_SFX_京娘_挥剑") && e.Time <= open.Time);
            // The last event sits on the clip's end and switches state. This is how a move
            // finishes, so a clip without it would have nothing here to take her out of the
            // attack.
            var end = clip.Events.Last();
            Assert.Equal("F_招式_切换状态", end.Hook);
            Assert.Equal(clip.Length, end.Time, 3);
        }
    }

    [Fact]
    public void Turning_and_forced_standing_are_what_the_spawner_relies_on()
    {
        var ai = Spawn(Vector2.Zero);
        ai.F_玩家转向(-1);
        Assert.False(ai._朝向右边);
        Assert.Equal(-1, ai.Transform.LocalScale.X);
        // A positive value would normally turn her right. At 0.005 it is too small to count, so
        // the scale stays at -1 from the previous turn and she does not flicker when almost level
        // with her target.
        ai.F_玩家转向(0.005f); // inside the dead zone
        Assert.Equal(-1, ai.Transform.LocalScale.X);
        ai.F_仅强制切换到站立状态();
        Assert.Equal(EnemyStateName_Type.站立, State(ai));

        ai.F_生成烟雾特效();
        var smoke = Engine.Current.FindAll<Animator>().Single(a => a.Owner.Name.StartsWith(CompanionTemplates.Path_烟雾) && a.Owner.ActiveInHierarchy);
        Assert.Equal(ai.Owner.GetComponent<EnemyMono组件>()._Tsf_烟雾.Position, smoke.Transform.Position);
        Assert.Equal("播放", smoke.CurrentStateName);
        Run(1f);
        Assert.False(smoke.Owner.ActiveInHierarchy); // put away for the next puff once this one has played
    }
}

public class CompanionFollowTests : CompanionTestBase
{
    /// <summary>
    /// The limit itself counts as near: at 4.0 she stays, at 9 and -12 she runs, which covers both
    /// sides of the player. For the standing cases the stop condition is false throughout, so the
    /// full 8 seconds pass and any slow drift would show up in the distance check.
    /// </summary>
    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.0f, false)]
    [InlineData(9f, true)]
    [InlineData(-12f, true)]
    public void She_runs_after_a_player_beyond_the_follow_distance_and_stands_within_it(float startX, bool runs)
    {
        var ai = Spawn(new Vector2(startX, 0));
        float D() => Vector2.Distance(ai.Transform.Position, Player.Transform.Position);
        // Her heading wanders up to 80 degrees off the line, so give her time rather than a fixed pace.
        Run(8f, () => runs && D() < 5);
        if (runs) Assert.True(D() < 5, $"still {D()} away");
        else Assert.Equal(MathF.Abs(startX), D(), 1);
        // For the running cases this is read as soon as the distance falls below 5, so following
        // the player has to leave her in 站立 and not in a chase state.
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
    }

    /// <summary>
    /// At x = -2 she is inside the follow distance, so she has no run that could turn her. The
    /// player is on her right and she starts facing left, which means only the idle behaviour can
    /// flip her within the 4 seconds.
    /// </summary>
    [Fact]
    public void Idle_beside_the_player_she_turns_to_face_him_after_two_ticks()
    {
        var ai = Spawn(new Vector2(-2, 0));
        ai.F_玩家转向(-1); // facing away
        Run(4f);
        Assert.True(ai._朝向右边);
    }

    /// <summary>
    /// Starting at 10 puts her beyond the follow distance, where she would otherwise run, so an
    /// unchanged x shows that _CanPlay holds her back.
    /// </summary>
    [Fact]
    public void While_the_game_is_halted_she_does_not_move()
    {
        var ai = Spawn(new Vector2(10, 0));
        GameManager._CanPlay = false;
        Run(2f);
        Assert.Equal(10, ai.Transform.Position.X, 2);
    }
}

public class CompanionFightTests : CompanionTestBase
{
    [Fact]
    public void She_runs_at_an_enemy_in_sight_and_her_sword_damages_it()
    {
        var ai = Spawn(new Vector2(-6, 0));
        var enemy = Enemy(new Vector2(0, 0.5f));
        // Latched with |= because the chase is over by the time a strike lands; looking at the
        // state only after the run could miss it.
        bool chased = false;
        Run(8f, () =>
        {
            chased |= State(ai) == EnemyStateName_Type.追击;
            return enemy.Hits.Count > 0;
        });
        Assert.True(chased);
        Assert.NotEmpty(enemy.Hits);
        var hit = enemy.Hits[0];
        // Damage is her attack value of 12, or 12 × 1.3 = 15.6, depending on the move and the
        // dice. Knockback is likewise one of two values, so a change to either number in her moves
        // has to be reflected here.
        Assert.Contains(hit.atk_生命, new[] { 12f, 12f * 1.3f });
        Assert.True(hit.atk_击退力度 is 3 or 6);
        Run(1f);
        // Every strike closes its sword again.
        Assert.False(ai.Owner.GetComponent<EnemyMono组件>()._C_攻击判断.Owner.ActiveSelf);

        // Once the enemy is gone her chase ends and she goes back to the player.
        SceneObject.Destroy(enemy.Owner);
        Run(0.6f, () => State(ai) == EnemyStateName_Type.站立);
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
    }

    /// <summary>
    /// The ally carries the enemy tag and layer and stands within reach, so neither detection nor
    /// collision layers would spare it. Only its side, equal to hers, is left to stop the hit.
    /// </summary>
    [Fact]
    public void Her_sword_spares_the_player_side()
    {
        var ai = Spawn(Vector2.Zero);
        var ally = new SceneObject("ally") { Tag = "Enemy", Layer = GameLayers.Enemy };
        ally.Transform.Position = new Vector2(1, 0.5f);
        ally.AddComponent<CircleCollider>().Radius = 0.4f;
        var probe = ally.AddComponent<FriendlyTarget>();
        var m = ai.Owner.GetComponent<EnemyMono组件>();
        // Opens the sword through the clip hook without entering an attack, so no clip event
        // closes it. The later check that it is still active proves the zero hits did not come
        // from a closed sword.
        ai.Owner.GetComponent<NPCAI_京娘>().F_招式_打开攻击判断();
        Run(0.2f);
        Assert.True(m._C_攻击判断.Owner.ActiveSelf);
        Assert.Equal(0, probe.Hits);
    }

    /// <summary>
    /// Counts hits and reports side 1 whatever is assigned, so nothing in the attack path can move
    /// it to another side.
    /// </summary>
    sealed class FriendlyTarget : Component, IBeAttack
    {
        public int Hits;
        public int _阵营 { get => 1; set { } }
        public Vector2 _BeAttack_Pos { get; set; }
        public float _BeAttack_击退力度 { get; set; }
        public bool BeAttack(AttackInfo a) { Hits++; return true; }
    }

    /// <summary>
    /// One million damage would end anything with health, yet she survives. Both cases flash her
    /// and raise the drag to 5; only the staggering one changes state and speed. The blow comes
    /// from x = -1, so she is pushed at +8 along x while turning left to face it. After 0.3 seconds
    /// colour and state are back to normal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_flashes_her_and_a_staggering_one_knocks_her_back_but_she_never_dies(bool staggers)
    {
        var ai = Spawn(Vector2.Zero);
        var sr = ai.Owner.GetComponent<EnemyMono组件>()._SR_Model;
        var rb = ai.Owner.GetComponent<RigidBody>();
        var hit = new AttackInfo(1e6f) { atk_Pos = new Vector2(-1, 0), atk_击退力度 = 8, atk_有僵直 = staggers };
        Assert.False(ai.BeAttack(hit));
        Assert.Equal(5, rb.LinearDrag);
        Assert.Equal(0.5f, sr.Color.G, 3);
        if (staggers)
        {
            Assert.Equal(EnemyStateName_Type.僵直, State(ai));
            Assert.Equal(8, rb.Velocity.X, 3); // away from the blow, horizontally
            Assert.Equal(0, rb.Velocity.Y, 3);
            Assert.False(ai._朝向右边); // turned toward the blow
        }
        else Assert.Equal(EnemyStateName_Type.站立, State(ai));
        Run(0.3f);
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
        Assert.Equal(1, sr.Color.G, 3);
        Assert.True(ai.Owner.ActiveSelf && !ai.IsDestroyed);
    }

    /// <summary>
    /// The hit leaves atk_有僵直 at its default, which does stagger her in the mid-swing test, so
    /// staying in 站立 shows that the flag blocked it. The return value is false for a hit she takes
    /// as well, so it cannot tell the two apart.
    /// </summary>
    [Fact]
    public void An_invincible_companion_ignores_hits()
    {
        var ai = Spawn(Vector2.Zero);
        ai._无敌_免疫攻击 = true;
        Assert.False(ai.BeAttack(new AttackInfo(10) { atk_Pos = new Vector2(-1, 0), atk_击退力度 = 8 }));
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
    }

    /// <summary>
    /// A stagger cuts the clip off before its own closing event, so leaving the attack has to close
    /// the sword. The move is fixed in advance to make the timing certain, and the sword is checked
    /// to be open at 0.25 seconds before the hit lands.
    /// </summary>
    [Fact]
    public void A_staggering_hit_mid_swing_closes_her_sword()
    {
        var ai = Spawn(Vector2.Zero);
        var m = ai.Owner.GetComponent<EnemyMono组件>();
        m._Enemy出招控制器.F_设置下一招固定招式("攻击_1_刺剑");
        ai.ChangeState(EnemyStateName_Type.攻击);
        Run(0.25f);
        Assert.True(m._C_攻击判断.Owner.ActiveSelf);
        ai.BeAttack(new AttackInfo(1) { atk_Pos = new Vector2(2, 0), atk_击退力度 = 4 });
        Assert.Equal(EnemyStateName_Type.僵直, State(ai));
        Assert.False(m._C_攻击判断.Owner.ActiveSelf);
    }

    /// <summary>
    /// No frame runs after ChangeState, so the fallback has to happen inside the call itself.
    /// Otherwise she would wait in 攻击 for an end event that no clip delivers.
    /// </summary>
    [Fact]
    public void A_move_without_a_clip_sends_her_back_to_standing()
    {
        var ai = Spawn(Vector2.Zero);
        ai.Owner.GetComponent<Enemy出招控制器>().F_设置下一招固定招式("没有这一招");
        ai.ChangeState(EnemyStateName_Type.攻击);
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
    }
}

public class CompanionStuckTests : CompanionTestBase
{
    /// <summary>
    /// The wall covers x from 4.5 to 5.5 and y from -30 to 30, between her at 10 and the player at
    /// 0, so she cannot get round it in time. Repeated blocked moves make her fade, jump to the
    /// player and fade in again. Both layers must count as blocking.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Wall)]
    [InlineData(GameLayers.Obstacle)]
    public void Walled_off_she_fades_out_and_reappears_at_the_player(int layer)
    {
        var ai = Spawn(new Vector2(10, 0));
        WallAt(new Vector2(5, 0), new Vector2(1, 60), layer);
        var sr = ai.Owner.GetComponent<EnemyMono组件>()._SR_Model;
        Run(10f, () => ai._Is虚幻);
        Assert.True(ai._Is虚幻);
        Assert.True(Logs.Has(LogLevel.Error, "撞墙多次，刷新回玩家位置"));
        // Untouchable while fading.
        ai.BeAttack(new AttackInfo(1) { atk_Pos = new Vector2(20, 0), atk_击退力度 = 9 });
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
        Run(0.8f);
        Assert.False(ai._Is虚幻);
        Assert.True(Vector2.Distance(ai.Transform.Position, Player.Transform.Position) < 0.5f);
        Run(0.6f);
        Assert.Equal(1, sr.Color.A, 2);
    }

    /// <summary>
    /// The wall exists but lies about 20 units above her path, so a check that reacted to the mere
    /// presence of walls would fail here. The counter must also be back at 0, not just below the
    /// limit.
    /// </summary>
    [Fact]
    public void Open_ground_never_counts_as_blocked()
    {
        var ai = Spawn(new Vector2(30, 0));
        WallAt(new Vector2(15, 20), new Vector2(1, 1), GameLayers.Wall); // off her line
        Run(6f);
        Assert.False(Logs.Has(LogLevel.Error, "撞墙多次"));
        Assert.Equal(0, ai._连续移动撞墙次数);
    }
}

public class CompanionLifetimeTests : CompanionTestBase
{
    /// <summary>
    /// Finished puffs are switched off and kept for reuse, so only active ones count. Names are
    /// compared by their beginning.
    /// </summary>
    static int Smokes() => Engine.Current.FindAll<Animator>().Count(a => a.Owner.Name.StartsWith(CompanionTemplates.Path_烟雾) && !a.Owner.IsDestroyed && a.Owner.ActiveInHierarchy);

    public enum Removal { 切换地图, 清空同伴_有烟雾, 清空同伴_无烟雾 }

    static void Remove(Removal how)
    {
        switch (how)
        {
            case Removal.切换地图: Event_切换地图_开始.Trigger(); break;
            case Removal.清空同伴_有烟雾: Event_清空同伴.Trigger(true); break;
            default: Event_清空同伴.Trigger(false); break;
        }
    }

    /// <summary>
    /// Only clearing with true may leave a puff behind. Listener counts are taken before she exists
    /// and compared after she is gone for all three events; a leftover listener would keep calling
    /// into a destroyed object.
    /// </summary>
    [Theory]
    [InlineData(Removal.切换地图, 0)]
    [InlineData(Removal.清空同伴_有烟雾, 1)]
    [InlineData(Removal.清空同伴_无烟雾, 0)]
    public void She_goes_when_a_map_change_begins_or_companions_are_cleared(Removal how, int smokes)
    {
        var ev = Zarn_EventManager.Instance;
        // The game manager and the player listen too once they are up; count from after their first frame.
        _ = GameManager.Instance;
        Frame();
        int clearBefore = ev.GetListenerCount(typeof(Event_清空同伴)), sceneBefore = ev.GetListenerCount(typeof(Event_特殊场景));
        int mapBefore = ev.GetListenerCount(typeof(Event_切换地图_开始));
        var ai = Spawn(new Vector2(2, 0));
        Run(0.5f);
        Remove(how);
        Frame();
        Assert.True(ai.Owner.IsDestroyed);
        Assert.Equal(smokes, Smokes());
        if (how == Removal.切换地图) Assert.True(Logs.Has(LogLevel.Error, "C_同伴>>Event_切换地图_开始"));
        // Nothing of hers keeps listening.
        Assert.Equal(clearBefore, ev.GetListenerCount(typeof(Event_清空同伴)));
        Assert.Equal(sceneBefore, ev.GetListenerCount(typeof(Event_特殊场景)));
        Assert.Equal(mapBefore, ev.GetListenerCount(typeof(Event_切换地图_开始)));
    }

    /// <summary>
    /// No frame passes between Spawn and the removal, so she has to respond to both events before
    /// her first update.
    /// </summary>
    [Theory]
    [InlineData(Removal.切换地图)]
    [InlineData(Removal.清空同伴_无烟雾)]
    public void One_spawned_and_cleared_in_the_same_frame_still_goes(Removal how)
    {
        var ai = Spawn(new Vector2(2, 0));
        Remove(how);
        Frame();
        Assert.True(ai.Owner.IsDestroyed);
    }

    /// <summary>
    /// Four frames after the event she is still on, and she must be off within the next three.
    /// Clearing then asks for smoke with true, but a companion who is already hidden must go
    /// without a puff, even though her object is inactive.
    /// </summary>
    [Fact]
    public void A_special_scene_switches_her_off_five_frames_later_and_clearing_still_removes_her_without_smoke()
    {
        var ai = Spawn(new Vector2(2, 0));
        Frame();
        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, true, Vector2.Zero);
        for (int i = 0; i < 4; i++) Frame();
        Assert.True(ai.Owner.ActiveSelf);
        Run(3 / 60f, () => !ai.Owner.ActiveSelf);
        Assert.False(ai.Owner.ActiveSelf);
        Assert.Equal(EnemyStateName_Type.死亡, State(ai));
        Assert.True(ai._TO_死亡);

        // Leaving only clears the flag; she stays off until replaced.
        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, false, Vector2.Zero);
        Run(0.2f);
        Assert.False(ai._TO_死亡);
        Assert.False(ai.Owner.ActiveSelf);
        // No smoke from a switched-off companion.
        Event_清空同伴.Trigger(true);
        Frame();
        Assert.True(ai.Owner.IsDestroyed);
        Assert.Equal(0, Smokes());
    }

    /// <summary>
    /// The scene is not ended before she is forced to stand, so that call has to reactivate her
    /// object and leave 死亡 by itself.
    /// </summary>
    [Fact]
    public void A_switched_off_companion_comes_back_when_forced_to_stand()
    {
        var ai = Spawn(new Vector2(2, 0));
        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, true, Vector2.Zero);
        Run(0.2f);
        Assert.False(ai.Owner.ActiveSelf);
        ai.F_仅强制切换到站立状态();
        Assert.True(ai.Owner.ActiveSelf);
        Assert.Equal(EnemyStateName_Type.站立, State(ai));
    }
}
