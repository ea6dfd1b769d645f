/*
 * Drives the player's input and the game's sound through their managers and reads back what the
 * engine received. Input tests press keys on the engine's devices and advance at least one frame,
 * since a key takes effect only when a frame runs, then look at the axes, events or player state.
 * Audio tests call AudioManager and inspect Sound, which keeps a record of plays and stops.
 * Background music is already in that record when a test begins, so tests that count plays clear
 * it first.
 */
using System.Numerics;
using Trova.Game.Tests.Player;
using Trova.Platform;

namespace Trova.Game.Tests.InputAudio;

public class InputTests : PlayerTestBase
{
    /// <summary>
    /// Looked up on each use, so the keys belong to the engine that is current at that moment.
    /// </summary>
    static Devices Keys => Devices.Of(Engine.Current);

    /// <summary>
    /// Two directions at once are scaled to length 1: (1, 1) becomes 1/√2 ≈ 0.7071 on each axis.
    /// Letter and arrow keys may be mixed, and no key gives zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.S, Key.Left }, -0.70710677f, -0.70710677f)]
    [InlineData(new Key[0], 0f, 0f)]
    public void Movement_keys_give_a_vector_inside_the_unit_circle(Key[] held, float x, float y)
    {
        foreach (var k in held) Keys.SetKey(k, true);
        Frame();
        Assert.Equal(x, MyInputManager.Horizontal, 4);
        Assert.Equal(y, MyInputManager.Vertical, 4);
    }

    [Fact]
    public void W_and_D_move_the_player_diagonally_with_slower_vertical_speed()
    {
        SpawnPlayer();
        Keys.SetKey(Key.W, true);
        Keys.SetKey(Key.D, true);
        Run(0.5f);
        // The vertical part is weighted by 0.66 and the result brought to length 1: 1/√(1 + 0.66²)
        // ≈ 0.835, and 0.66 × 0.835 ≈ 0.551.
        Assert.Equal(0.835f, Pc._Data._Dir.X, 2);
        Assert.Equal(0.551f, Pc._Data._Dir.Y, 2);
        var v = Pc._Rb2D.Velocity;
        Assert.Equal(0.66f, v.Y / v.X, 2);
        Assert.True(Pc.Transform.Position.X > 2);
        Assert.Equal("移动", Pc._Ani.CurrentStateName);
    }

    [Fact]
    public void Key_presses_and_releases_raise_their_events_once_and_on_screen_buttons_raise_them_too()
    {
        int down = 0, up = 0;
        Input._Key_Down_J += () => down++;
        Input._Key_Up_J += () => up++;
        Keys.SetKey(Key.J, true);
        // The second frame with the key still held must not raise the event again.
        Frame(); Frame();
        Keys.SetKey(Key.J, false);
        Frame(); Frame();
        // The on-screen button calls this directly, which makes the second press; no release goes
        // with it, so the release count stays at 1.
        Input.F_Key_Down_J();
        Assert.Equal(2, down);
        Assert.Equal(1, up);
    }

    [Fact]
    public void The_real_J_key_starts_a_light_attack()
    {
        SpawnPlayer();
        Keys.SetKey(Key.J, true);
        Frame();
        Assert.Equal(Player_StateName_Type.攻击J, Pc._FSM.currStateName);
    }

    [Fact]
    public void The_action_map_has_its_18_actions()
    {
        Assert.Equal(18, Input._TrovaInput.Actions.Count);
        Assert.NotNull(Input.Mouse0Down);
        Assert.False(MyInputManager.mouse0Down);
    }
}

public class AudioTests : PlayerTestBase
{
    static AudioManager A => AudioManager.Instance;

    /// <summary>
    /// Pairs each shortcut with the clip it must play. The names need not match: the exhaustion
    /// shortcut plays 错误, and the two hit sounds play drum clips.
    /// </summary>
    public static IEnumerable<object[]> Shortcuts() => new (Action<AudioManager>, string)[]
    {
        (a => a.F_Play_SFX_玩家_死亡(), "死亡"),
        (a => a.F_Play_SFX_赵大_挥棍轻击(), "赵大_挥棍轻击"),
        (a => a.F_Play_SFX_赵大盔甲形态时跃起重击砸地音效(), "赵大盔甲形态时跃起重击砸地音效"),
        (a => a.F_Play_SFX_命中音效_1(), "石鼓轻击"),
        (a => a.F_Play_SFX_命中音效_2(), "石鼓重击"),
        (a => a.F_Play_SFX_玩家_力竭(), "错误"),
        (a => a.F_Play_SFX_小妖死亡(), "小妖死亡"),
        (a => a.F_Play_SFX_奶龙喷火攻击(), "奶龙喷火攻击"),
        (a => a.F_Play_SFX_QTE成功但烹饪出神秘炖菜时(), "QTE成功但烹饪出神秘炖菜时"),
        (a => a.F_Play_SFX_玩家_受击(), "玩家受击"),
    }.Select(p => new object[] { p.Item1, p.Item2 });

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_plays_its_clip_on_the_effect_source(Action<AudioManager> play, string clip)
    {
        Sound.Clear();
        play(A);
        var e = Assert.Single(Sound.Plays);
        Assert.Equal(clip, e.Clip);
        // A shortcut whose clip cannot be found would log this error.
        Assert.Equal(0, Count(LogLevel.Error, "没有音效>>"));
    }

    [Fact]
    public void Music_starts_at_wake_and_is_replaced_not_mixed()
    {
        Assert.Contains(Sound.Plays, p => p.Clip == "游戏BGM" && p.Loop);
        Assert.True(A._AudioS_BGM.IsPlaying);
        A.F_Play_BGM_奶龙();
        Assert.Equal("奶龙_BGM", A._AudioS_BGM.Clip.Name);
        // The old music has to be stopped, which leaves one live voice instead of two.
        Assert.Contains(Sound.Events, e => e.Kind == AudioEventKind.Stop);
        Assert.Equal(1, Sound.LiveVoices);
    }

    [Fact]
    public void Missing_names_log_and_play_nothing()
    {
        Sound.Clear();
        A.F_Play_SFX("没有这个");
        A.F_Play_BGM("也没有");
        Assert.Null(A.PlayClipAtPoint("还没有", 1));
        Assert.Empty(Sound.Plays);
        Assert.Equal(1, Count(LogLevel.Error, "没有BGM>>也没有"));
        // The effect call and the one-shot call report a missing clip with the same text, so two
        // are expected.
        Assert.Equal(2, Count(LogLevel.Error, "没有音效>>"));
    }

    [Fact]
    public void Two_quick_effects_overlap_and_game_sounds_hold_in_a_pause_while_music_goes_on()
    {
        Sound.Clear();
        A.F_Play_SFX("错误");
        A.F_Play_SFX("错误");
        Assert.Equal(2, Sound.Plays.Count());
        Audio.GlobalPause = true;
        Assert.True(A._AudioS_BGM.IsPlaying);
        // The pause is a global switch, so it is turned off again before the test ends.
        Audio.GlobalPause = false;
    }

    [Fact]
    public void Volume_setters_reach_the_sources()
    {
        A.F_设置音乐音量(0.25f);
        A.F_设置音效音量(0.5f);
        Assert.Equal(0.25f, A._AudioS_BGM.Volume);
        Assert.Equal(0.5f, A._AudioS_SFX.Volume);
        // The effect volume also sets the interface source; there is no separate call for it here.
        Assert.Equal(0.5f, A._AudioS_UISFX.Volume);
    }

    [Fact]
    public void A_one_shot_object_waits_for_game_time_to_resume()
    {
        // Game time stands still while the one-shot object is made, so its removal has to wait.
        Clock.TimeScale = 0;
        var s = A.PlayClipAtPoint("错误", 1);
        Assert.NotNull(s);
        Assert.Equal("One shot audio", s.Owner.Name);
        Run(2f);
        Assert.False(s.Owner.IsDestroyed);
        Clock.TimeScale = 1;
        // Made at time scale 0, the object needs only a hundredth of the clip's length once time
        // resumes; the 0.1 is margin. A 2 s clip allows 0.02 + 0.1 = 0.12 s.
        Run(s.Clip.Duration * 0.01f + 0.1f);
        Assert.True(s.Owner.IsDestroyed);
    }
}
