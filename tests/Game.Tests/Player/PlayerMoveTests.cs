/*
 * Drives a real player through key presses and hits and checks states, clips, stats and sounds. A
 * fresh instance, and so a fresh player, serves each test case. The usual pattern is to press a
 * key or call BeAttack, advance time with Frame, Run or RunUntil, then read State, Clip or D.
 * Several checks run with no frame in between on purpose, because the change has to happen inside
 * the call or the property write itself.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Player;

public class PlayerMoveTests : PlayerTestBase
{
    /// <summary>
    /// Runs after the base constructor, which has already registered the player template and run a
    /// frame.
    /// </summary>
    public PlayerMoveTests() => SpawnPlayer();

    string Clip => Pc._Ani.CurrentStateName;

    /// <summary>Presses J inside the window of the running move and waits for the next one to start.</summary>
    void ChainNext(Action press, string expectClip)
    {
        // Waiting for the window first matters, because a press outside it is dropped. The next
        // step is recognised by its clip name, so expectClip must differ from the clip now
        // playing; each wait is limited to 120 frames, or 2 s.
        Assert.True(RunUntil(() => Moves._可以预输入, 120) > 0, "the pre-input window never opened");
        press();
        Assert.True(RunUntil(() => Clip == expectClip, 120) > 0, $"expected {expectClip}, got {Clip}");
    }

    [Fact]
    public void Four_J_presses_inside_the_window_play_light_steps_1_2_3_1_then_the_player_stands()
    {
        Input.F_Key_Down_J();
        Frame();
        Assert.Equal(Player_StateName_Type.攻击J, State);
        Assert.Equal("攻击_Player_轻攻击_1", Clip);
        ChainNext(Input.F_Key_Down_J, "攻击_Player_轻攻击_2");
        ChainNext(Input.F_Key_Down_J, "攻击_Player_轻攻击_3");
        // The third step wraps round to the first, which shows that the combo is a cycle and does
        // not end at 3.
        ChainNext(Input.F_Key_Down_J, "攻击_Player_轻攻击_1");
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 120) > 0);
        Assert.True(Plays("赵大_挥棍轻击") >= 4);
    }

    [Fact]
    public void J_outside_the_window_is_dropped()
    {
        Input.F_Key_Down_J();
        Frame();
        Input.F_Key_Down_J(); // still before the window
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 120) > 0);
        // Had the second press been kept, another step would have run and moved the sequence on.
        Assert.Equal(1, D._Curr轻攻击序列);
    }

    [Theory]
    [InlineData(0.1f, "攻击_Player_轻攻击_2")]
    [InlineData(0.5f, "攻击_Player_轻攻击_1")]
    public void The_light_combo_survives_0_24_s_after_a_move_ends(float wait, string expected)
    {
        Input.F_Key_Down_J();
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 120) > 0);
        // The wait counts from the first standing frame: 0.1 s falls within the 0.24 s memory and
        // continues with step 2, while 0.5 s is past it and starts over.
        Run(wait);
        Input.F_Key_Down_J();
        Frame();
        Assert.Equal(expected, Clip);
    }

    [Fact]
    public void K_inside_a_light_window_is_the_hand_switch_and_later_K_is_the_plain_heavy()
    {
        Input.F_Key_Down_J();
        ChainNext(Input.F_Key_Down_K, "攻击_Player_切手技_1");
        Assert.Equal(Player_StateName_Type.攻击K, State);
        Assert.Equal(Enum_Player重击选项.切手技, D._Enum_Player重击选项);
        Assert.True(D._释放蓄力状态);
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 120) > 0);
        Assert.False(D._释放蓄力状态);
        // Outlasts the combo memory, so the next K is no longer taken as a hand switch.
        Run(0.5f);
        // Read just before the press, so the difference below is the cost of this one move.
        float before = D._Curr气力;
        Input.F_Key_Down_K();
        Frame();
        Assert.Equal("攻击_Player_重攻击_1", Clip);
        Assert.Equal(Enum_Player重击选项.普通重攻击, D._Enum_Player重击选项);
        // The heavy move commits its stamina as it starts.
        var row = D._SOData_Player.F_招式数值(1111);
        Assert.Equal(before - row._气力消耗, D._Curr气力, 2);
    }

    [Fact]
    public void The_armoured_form_chains_heavy_1_2_then_1()
    {
        // Filling the rage bar brings on form 0, whose heavy sequence has two steps; the third
        // press therefore wraps back to the first.
        D._Curr怒气 = D._Max怒气;
        Frame();
        Assert.Equal(0, D._当前套装);
        Input.F_Key_Down_K();
        Frame();
        Assert.Equal("攻击_Player_重攻击_1", Clip);
        ChainNext(Input.F_Key_Down_K, "攻击_Player_重攻击_2");
        ChainNext(Input.F_Key_Down_K, "攻击_Player_重攻击_1");
        Assert.True(Plays("赵大盔甲形态时重击砸地音效") >= 1);
        Assert.True(Plays("赵大盔甲形态时跃起重击砸地音效") >= 1);
        Assert.NotEmpty(Engine.Current.FindAll<C_玩家特效>());
    }

    [Fact]
    public void A_dodge_rolls_on_the_dodge_layer_facing_the_way_and_comes_back_to_layer_3()
    {
        Input.F_Key_Down_L();
        Frame();
        Assert.Equal(Player_StateName_Type.闪避, State);
        Assert.Equal(PlayerController._常量_层_闪避, Pc.Owner.Layer);
        Assert.True(Plays("赵大闪避音效") == 1);
        Assert.True(RunUntil(() => Moves._可以预输入, 60) > 0);
        // One more frame after the window opens, so the velocity read below already holds the full
        // roll speed.
        Frame();
        // Full roll speed from the window on: 21 × attack speed, to the right with no input.
        var v = Pc._Rb2D.Velocity;
        Assert.True(v.X > 15 && MathF.Abs(v.Y) < 1e-3f, $"roll velocity {v}");
        // Measured in mid-roll, so the distance below covers only the part after the window
        // opened.
        float x0 = Pc.Transform.Position.X;
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 120) > 0);
        Assert.Equal(PlayerController._常量_层_Player, Pc.Owner.Layer);
        Assert.True(Pc.Transform.Position.X > x0 + 1, "the roll covered ground");
    }

    [Fact]
    public void A_rolling_player_slips_through_an_enemy_hit_box()
    {
        Input.F_Key_Down_L();
        Frame();
        // Created after the roll has begun, so the player is already on the dodge layer when the
        // box appears.
        var o = new SceneObject("enemy box") { Layer = PlayerController._常量_层_攻击判断 };
        o.Transform.Position = Pc.Transform.Position;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        // At roughly 21 units a second, 0.2 s covers about 4 units, so a box 30 wide keeps
        // overlapping the player for the whole run.
        c.Size = new Vector2(30, 4);
        o.AddComponent<C_攻击判断>()._阵营 = 2;
        Run(0.2f);
        Assert.Equal(Player_StateName_Type.闪避, State);
        Assert.Equal(100, D._Curr生命);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void Heavy_and_dodge_need_more_than_5_stamina(float stamina, bool accepted)
    {
        foreach (var (press, state) in new (Action, Player_StateName_Type)[]
                 { (Input.F_Key_Down_K, Player_StateName_Type.攻击K), (Input.F_Key_Down_L, Player_StateName_Type.闪避) })
        {
            // State, sounds and stamina are reset for each key, because an accepted K leaves the
            // player attacking with stamina spent.
            Pc.ChangeState(Player_StateName_Type.站立和移动);
            Sound.Clear();
            D._Curr气力 = stamina;
            press();
            // No frame runs in between, so the press itself must accept or refuse. The limit is
            // strict: exactly 5 is refused with one error sound, 5.01 is accepted in silence.
            Assert.Equal(accepted ? state : Player_StateName_Type.站立和移动, State);
            Assert.Equal(accepted ? 0 : 1, Plays("错误"));
        }
    }

    [Fact]
    public void A_melee_hit_staggers_pushes_away_and_ends_after_the_default_time()
    {
        Pc.F_玩家转向(1);
        Assert.True(Pc.BeAttack(new AttackInfo(10) { atk_Pos = new Vector2(3, 0), atk_击退力度 = 6 }));
        Assert.Equal(Player_StateName_Type.僵直, State);
        // The attacker stands at x = 3, to the right, so a knockback strength of 6 becomes a
        // velocity of -6.
        Assert.Equal(-6, Pc._Rb2D.Velocity.X, 3);
        Assert.True(Pc.Transform.LocalScale.X > 0, "turned towards the attacker on the right");
        Assert.Equal(0.3f, D._本次受击时长, 3);
        int frames = RunUntil(() => State == Player_StateName_Type.站立和移动, 60);
        // 0.3 s at 60 frames a second is 18 frames; the range leaves room for the frame on which
        // the change is noticed.
        Assert.InRange(frames, 17, 20);
        Assert.Equal(100 - 10, D._Curr生命, 2);
        Assert.Equal(10 * D._受伤转怒, D._Curr怒气, 2);
    }

    [Fact]
    public void Hit_protection_refuses_a_second_melee_hit_but_not_a_projectile()
    {
        Assert.True(Pc.BeAttack(new AttackInfo(5)));
        Run(0.2f);
        Assert.False(Pc.BeAttack(new AttackInfo(5)));
        Assert.True(Pc.BeAttack(new AttackInfo(5) { atk_Is远程 = true }));
        // Only the first hit and the projectile count: 100 - 5 - 5 = 90.
        Assert.Equal(90, D._Curr生命, 2);
    }

    [Fact]
    public void During_a_heavy_attack_ordinary_hits_only_hurt_but_forced_hits_stagger()
    {
        Input.F_Key_Down_K();
        Frame();
        Pc.BeAttack(new AttackInfo(20));
        Assert.Equal(Player_StateName_Type.攻击K, State);
        // The hit still costs life, but scaled down: with a reduction of 0.25, for example, 20
        // damage would take 15.
        Assert.Equal(100 - 20 * (1 - D._重击状态减伤), D._Curr生命, 2);
        Run(0.3f);
        Pc.BeAttack(new AttackInfo(20) { atk_强制受击 = true });
        Assert.Equal(Player_StateName_Type.僵直, State);
        Assert.False(D._释放蓄力状态);
    }

    [Fact]
    public void Eating_takes_one_charge_at_recovery_and_a_hit_before_recovery_eats_nothing()
    {
        var dish = DataManager.Instance._SOData_菜肴.F_通过ID获得菜肴(20001);
        // Choosing the dish also fills the number of uses to its maximum.
        Event_选中的食物_Change.Trigger(null, 20001);
        Assert.Equal(dish._最大使用次数, D._Curr食物使用次数);
        D._Curr饱食度 = 10; // stays thin after the meal, so health is not rescaled by a form change
        // Lets the form settle on the new satiety before life is set to 50.
        Frame();
        D._Curr生命 = 50;
        float satiety = D._Curr饱食度;

        Input.F_Key_Down_R();
        Frame();
        Assert.Equal(Player_StateName_Type.吃东西, State);
        // Costs 1 life, which is why the result further down starts from 49 and not 50.
        Pc.BeAttack(new AttackInfo(1) { atk_Pos = new Vector2(-1, 0) });
        Assert.Equal(Player_StateName_Type.僵直, State);
        Assert.Equal(dish._最大使用次数, D._Curr食物使用次数);

        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 60) > 0);
        Input.F_Key_Down_R();
        Assert.True(RunUntil(() => State == Player_StateName_Type.站立和移动, 400) > 0);
        Assert.Equal(dish._最大使用次数 - 1, D._Curr食物使用次数);
        // Healing stops at the maximum, hence the Min.
        Assert.Equal(Math.Min(49 + dish._回复生命值, D._Max生命), D._Curr生命, 1);
        // Satiety falls while time passes, so the check allows 2 points of loss.
        Assert.True(D._Curr饱食度 > satiety + dish._回复饱食度 - 2);
        // Two meals were begun but one sound was played, so the interrupted one stayed silent.
        Assert.Equal(1, Plays("吃东西"));
    }

    [Fact]
    public void Without_charges_R_does_nothing_but_log()
    {
        // After choosing -1 there are no uses left, so the press leaves the state alone and logs
        // exactly one error.
        Event_选中的食物_Change.Trigger(null, -1);
        Input.F_Key_Down_R();
        Assert.Equal(Player_StateName_Type.站立和移动, State);
        Assert.Equal(1, Count(LogLevel.Error, "F_Key_Down_R>_Curr食物使用次数>0"));
    }

    [Theory]
    [InlineData(0.61f, 2, "胖")]
    [InlineData(0.60f, 1, "瘦")]
    [InlineData(0.10f, 1, "瘦")]
    public void Satiety_chooses_the_form_and_its_animation_set(float ratio, int form, string set)
    {
        // The boundary belongs to the thin form: 0.60 still gives form 1, and 0.61 gives form 2.
        D._Curr饱食度 = ratio * D._Max饱食度;
        Frame();
        Assert.Equal(form, D._当前套装);
        Assert.Equal(set, Pc._Ani.Controller.Name);
    }

    [Fact]
    public void Full_rage_turns_the_player_armoured_until_it_drains_back()
    {
        Run(0.6f); // the start's own smoke puff is gone
        Sound.Clear();
        D._Curr生命 = 50; // half health keeps its ratio through the change
        // The checks that follow run without a frame, so writing the full value must itself change
        // form, refill stamina and play the sound.
        D._Curr怒气 = D._Max怒气;
        Assert.True(D._触发怒气消耗中);
        Assert.Equal(0, D._当前套装);
        Assert.Equal("大圣", Pc._Ani.Controller.Name);
        Assert.Equal(1, Plays("铠甲合体"));
        Assert.Equal(D._Max气力, D._Curr气力);
        Assert.Equal(2, D._List_重攻击序列.Count);
        Assert.Equal(0.5f, D._Curr生命 / D._Max生命, 3);
        Assert.Single(Engine.Current.FindAll<C_玩家特效>());

        D._Curr怒气 = 10; // frozen while it burns
        // The write of 10 must not take hold, or the drain time worked out below would be wrong.
        Assert.True(D._Curr怒气 > 90);

        // Maximum divided by drain per second. The first run stops 0.5 s short, still armoured;
        // the next second ends about 0.5 s after the bar is empty.
        float seconds = D._Max怒气 / D._每秒怒气消耗;
        Run(seconds - 0.5f);
        Assert.Equal(0, D._当前套装);
        Run(1f);
        Assert.False(D._触发怒气消耗中);
        Assert.Equal(1, D._当前套装);
        Assert.Equal("瘦", Pc._Ani.Controller.Name);
        Assert.Single(D._List_重攻击序列);
    }

    [Fact]
    public void A_form_change_in_the_middle_of_a_move_returns_to_standing()
    {
        Input.F_Key_Down_J();
        Frame();
        // A full bar is above the 0.6 limit and so forces the fat form during the attack. The move
        // must end at once, with its hit box switched off.
        D._Curr饱食度 = D._Max饱食度;
        Assert.Equal(Player_StateName_Type.站立和移动, State);
        Assert.False(Pc._C_攻击判断.Owner.ActiveSelf);
    }

    [Fact]
    public void Death_throws_the_player_blinks_out_and_the_reset_restores_him()
    {
        int deaths = 0;
        Action<Event_Player_死亡> onDeath = _ => deaths++;
        Zarn_EventManager.Instance.AddListener(onDeath);
        // With 1 life left, the hit of 10 is certain to kill.
        D._Curr生命 = 1;
        Pc.BeAttack(new AttackInfo(10) { atk_Pos = new Vector2(2, 0) });
        Assert.Equal(Player_StateName_Type.死亡, State);
        Assert.True(D._Is死亡);
        Assert.False(GameManager._CanPlay);
        Assert.Equal(1, deaths);
        Assert.Equal(-30, Pc._Rb2D.Velocity.X, 2);
        // Kept in a local so its coroutine field can be read as time passes: still running after
        // 1.3 s, null after 2.4 s.
        var death = (Player_State_死亡)Pc._FSM.currState;
        Run(1.3f);
        Assert.Equal(BodyType.Kinematic, Pc._Rb2D.Type);
        Assert.NotNull(death._Cor_死亡);
        Run(1.1f);
        Assert.Null(death._Cor_死亡);
        Assert.Equal(0, Pc._SR_Model.Alpha);
        Assert.Equal(1, Plays("死亡"));

        // Death turned this flag off, so the test turns it on again before the reset.
        GameManager._CanPlay = true;
        Pc.F_重置状态();
        Assert.Equal(Player_StateName_Type.站立和移动, State);
        Assert.Equal(1, Pc._SR_Model.Alpha);
        Assert.Equal(BodyType.Dynamic, Pc._Rb2D.Type);
        Assert.Equal(100, D._Curr生命);
    }

    [Fact]
    public void While_frozen_keys_do_nothing_stats_stand_still_and_hits_are_refused()
    {
        Pc._静止玩家 = true;
        float satiety = D._Curr饱食度;
        Input.F_Key_Down_J();
        Run(0.5f);
        Assert.Equal(Player_StateName_Type.站立和移动, State);
        // Exact equality, with no tolerance: even a tiny drain during the half second would fail.
        Assert.Equal(satiety, D._Curr饱食度);
        // A projectile is used because it gets past hit protection, so a refusal here can only
        // come from the freeze.
        Assert.False(Pc.BeAttack(new AttackInfo(10) { atk_Is远程 = true }));
    }

    [Fact]
    public void The_state_dump_reports_the_player()
    {
        var json = Engine.Current.Service<StateDump>().Build(1);
        Assert.Contains("\"player\"", json);
        // Matched as raw text, so spacing in the output matters; form 1 is the thin form of a
        // fresh player.
        Assert.Contains("\"form\":1", json);
        Assert.Contains("\"state\":\"站立和移动\"", json);
    }

    [Fact]
    public void The_move_events_name_only_hooks_the_player_has()
    {
        // Checks the move events of zhaoda against the members of these three types; the problems
        // found are joined into the failure message.
        var problems = AnimationLibrary.Validate("zhaoda", typeof(PlayerAni招式), typeof(Animator), typeof(SpriteRenderer));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(AnimationLibrary.Current.Errors, e => e.Contains("events"));
    }
}
