/*
 * Raises the player events and checks how the HUD, the boss bar, the pause panel and the
 * low-health warning respond. Bar events carry the new value, the change and the maximum, and the
 * sign of the change decides which of the two bar images moves at once and which one catches up.
 * Many checks run straight after an event with no frame between, so they also fix what the
 * handlers must do immediately.
 */
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void Health_bar_drops_then_trail_drains_and_a_heal_grows_the_solid_bar()
    {
        using var w = new UIWorld();
        w.Step();
        var hp = w.Panel<UI_InGame>()._能量条_Player生命;
        // Starts from a full bar and lets it settle, so the later 60 of 100 leaves a known gap
        // from 1 to 0.6 for the trail to drain.
        Event_Player_生命_Change.Trigger(100, 0, 100);
        w.Seconds(1);
        Event_Player_生命_Change.Trigger(60, -40, 100);
        Assert.Equal(0.6f, hp._Img_实.FillAmount, 3);
        Assert.Equal(1f, hp._虚.FillAmount, 3);
        Assert.True(hp._是扣血);
        Assert.Equal(hp._虚_扣血, hp._虚.Color);
        w.Seconds(1);
        Assert.InRange(hp._虚.FillAmount, 0.6f, 0.62f); // about 95 % of the way in a second
        Assert.Equal(0.6f, hp._Img_实.FillAmount, 3);

        // A gain swaps the roles: the trail image jumps to 0.8 in the healing colour, and the
        // solid bar climbs to it from 0.6.
        Event_Player_生命_Change.Trigger(80, 20, 100);
        Assert.False(hp._是扣血);
        Assert.Equal(hp._虚_回血, hp._虚.Color);
        Assert.Equal(0.8f, hp._虚.FillAmount, 3);
        Assert.Equal(0.6f, hp._Img_实.FillAmount, 3);
        w.Seconds(1);
        Assert.InRange(hp._Img_实.FillAmount, 0.79f, 0.8f);
    }

    [Fact]
    public void Trail_freezes_while_the_game_is_halted()
    {
        using var w = new UIWorld();
        w.Step();
        var hp = w.Panel<UI_InGame>()._能量条_Player生命;
        Event_Player_生命_Change.Trigger(50, -50, 100);
        // Halted only after the hit, so the trail has a gap to close and must still stay at 1. The
        // bars follow game time, unlike the dialogue and the mask.
        Clock.TimeScale = 0;
        w.Seconds(1);
        Assert.Equal(1f, hp._虚.FillAmount, 3);
    }

    [Fact]
    public void Other_bars_portrait_and_dish_follow_their_events()
    {
        using var w = new UIWorld();
        w.Step();
        var hud = w.Panel<UI_InGame>();
        Event_Player_怒气_Change.Trigger(25, 5, 100);
        Event_Player_气力_Change.Trigger(3, -1, 4);
        Event_Player_饱食度_Change.Trigger(0, -10, 100);
        // No frame has run since the events, so 25 of 100 and 3 of 4 must already show as 0.25 and
        // 0.75.
        Assert.Equal(0.25f, hud._能量条_怒气._Img_实.FillAmount, 3);
        Assert.Equal(0.75f, hud._能量条_气力._Img_实.FillAmount, 3);
        Assert.Equal(0f, hud._能量条_饱食度._Img_实.FillAmount, 3);

        var face = new Sprite("portrait_form_胖", Texture.White, 0, 0, 8, 8);
        Event_Player_状态头像_Change.Trigger(face);
        Assert.Same(face, hud._Img_头像.Sprite);

        Event_选中的食物_Change.Trigger(face, 20001);
        Event_Player_食物使用次数_Change.Trigger(3, -1, 5);
        Assert.True(hud._Img_食物.Owner.ActiveSelf);
        Assert.Equal("3", hud._Text_食物数量.Text);
        // A null sprite means no dish is selected: the icon and its count are both hidden,
        // although the count was 3.
        Event_选中的食物_Change.Trigger(null, 0);
        Assert.False(hud._Img_食物.Owner.ActiveSelf);
        Assert.False(hud._Text_食物数量.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Showing_the_hud_picks_the_stick_and_the_phone_controls(bool fixedStick, bool pc)
    {
        using var w = new UIWorld();
        w.Step();
        // Set after the world is built, because its constructor clears both flags, and before
        // F_显示, which applies them.
        Launcher._是固定遥感 = fixedStick;
        Launcher._是PCUI = pc;
        var hud = w.Panel<UI_InGame>();
        hud.F_显示();
        Assert.Equal(fixedStick, hud._固定遥感.Owner.ActiveSelf);
        Assert.Equal(!fixedStick, hud._自由遥感.Owner.ActiveSelf);
        // The input manager must hold the stick that is on screen, or movement would be read from
        // the hidden one.
        Assert.Same(fixedStick ? hud._固定遥感 : hud._自由遥感, MyInputManager.Instance._Joystick);
        Assert.Equal(!pc, hud._GO_手机UI.ActiveSelf);

        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, true, default);
        Assert.False(hud._GO_玩家按钮.ActiveSelf);
        Event_特殊场景.Trigger(Enum_特殊场景.电眼逼人, false, default);
        Assert.True(hud._GO_玩家按钮.ActiveSelf);
    }

    /// <summary>
    /// The cut is at the first underscore: a name without one is shown whole, and a leading one
    /// leaves an empty label.
    /// </summary>
    [Theory]
    [InlineData("奶龙_第二阶段", "奶龙")]
    [InlineData("奶龙", "奶龙")]
    [InlineData("_开头", "")]
    public void Boss_bar_shows_the_name_before_the_first_underscore(string name, string shown)
    {
        using var w = new UIWorld();
        w.Step();
        var boss = w.Panel<UI_InGame>().F_Get_ItemUI_BossHP();
        boss.F_设置名字(name);
        Assert.Equal(shown, boss._名字.Text);
        boss.F_SetVal(30, 60);
        Assert.Equal(0.5f, boss._生命条._Img_实.FillAmount, 3);
        // Brings the trail to 0.5 with no frame in between, where it would otherwise take time to
        // catch up.
        boss.F_强制更新();
        Assert.Equal(0.5f, boss._生命条._虚.FillAmount, 3);
    }

    [Fact]
    public void Pause_button_and_escape_halt_and_open_pause_in_game_mode()
    {
        using var w = new UIWorld();
        w.Step();
        var hud = w.Panel<UI_InGame>();
        var pause = w.Panel<UI_Pause>();
        hud.F_显示();
        GameManager._CanPlay = true;
        GameManager._暂停游戏 = false;
        hud.F_ESC打开暂停();
        Assert.True(pause._可见性);
        Assert.False(GameManager._CanPlay);
        Assert.Equal(0, Clock.TimeScale);
        Assert.True(pause._Btn_继续游戏.Owner.ActiveSelf);
        Assert.False(pause._Btn_关闭.Owner.ActiveSelf);
        // A second press while halted does not reopen; Escape on the next frame backs out.
        w.Step();
        w.Tap(Key.Escape);
        Assert.False(pause._可见性);
        Assert.True(GameManager._CanPlay);
        Assert.Equal(1, Clock.TimeScale);
    }

    [Fact]
    public void Low_health_breathes_once_started_and_fades_when_over()
    {
        using var w = new UIWorld();
        w.Step();
        var tips = w.Panel<UI_状态提示>();
        tips.F_显示();
        Event_Player状态提示_生命过低.Trigger(true);
        // Raised twice on purpose: a repeated warning must leave the breathing running.
        Event_Player状态提示_生命过低.Trigger(true);
        Assert.True(tips._是过低);
        var samples = new List<float>();
        for (int i = 0; i < 120; i++) { w.Step(); samples.Add(tips._CG_残血呼吸.Alpha); }
        Assert.True(samples.Max() > 0.5f);
        // The first 40 frames include the rise from 0, which would make the minimum low without
        // any swing; skipping them demands a real fall after the peak.
        Assert.True(samples.Skip(40).Min() < samples.Max() - 0.2f); // it swings, not just rises
        Event_Player状态提示_生命过低.Trigger(false);
        w.Seconds(0.8f);
        Assert.Equal(0, tips._CG_残血呼吸.Alpha, 3);
        Assert.False(tips._CG.BlocksRaycasts);
    }
}
