/*
 * Plays the charm street from entering to leaving and checks what the heroine and the men do on
 * the way. Most tests build the street, enter it, then steer the mouse with Mouse and CanvasOf and
 * let frames pass. Resting the pointer on a man stops her, pressing moves him from state 0 to 1
 * and fills his bar, and a full bar makes him 2, after which he follows her. Tests overwrite his
 * charge and decay speeds to make the timing short or exact, counting 60 frames to the second.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Charm;

public class CharmStreetTests : CharmTestBase
{
    [Fact]
    public void Entering_the_street_puts_the_heroine_in_costume_and_leaving_takes_it_off()
    {
        BuildStreet(new Vector2(20, 13));
        EnterStreet();

        // Filters on enter events, since the list holds every scene event since the fixture was
        // made.
        var enter = Assert.Single(SceneEvents, e => e._是进入);
        Assert.Equal(Enum_特殊场景.电眼逼人, enter._特殊场景);
        Assert.Equal(new Vector2(6, 10), enter._Pos);
        Assert.True(Count(LogLevel.Warning, "OnEnable>>特殊场景>>电眼逼人") >= 1);
        Assert.Equal(Player_StateName_Type.电眼逼人, Player._FSM.currStateName);
        Assert.Same(CostumeSet, Player._Ani.Controller);
        Assert.Equal(CostumePortrait, Portraits.Last());
        Assert.Equal(1, Player._SG.SortingOrder);
        Assert.False(Player._Player_爱心光线.Owner.ActiveSelf);
        Assert.True(Scene._进行中);

        // Emptied so that the single event expected next can only come from leaving.
        SceneEvents.Clear();
        LeaveStreet();
        var leave = Assert.Single(SceneEvents);
        Assert.False(leave._是进入);
        Assert.Equal(Player_StateName_Type.站立和移动, Player._FSM.currStateName);
        Assert.Equal(0, Player._SG.SortingOrder);
        Assert.False(Scene._进行中);
    }

    [Fact]
    public void She_walks_right_by_herself_and_ignores_the_keys()
    {
        BuildStreet(new Vector2(40, 13));
        EnterStreet();
        var dev = Devices.Of(Engine.Current);
        dev.SetKey(Key.Left, true);
        dev.SetKey(Key.Up, true);
        // Called on the state directly, past the input layer, to show that the state itself
        // ignores these keys.
        CharmState.F_Key_Down_J();
        CharmState.F_Key_Down_K();
        CharmState.F_Key_Down_L();
        CharmState.F_Key_Down_R();
        float x0 = Player.Transform.Position.X;
        Frames(60);

        Assert.Equal(Player_StateName_Type.电眼逼人, Player._FSM.currStateName);
        // At 6 units per second the 60 frames above carry her about 6 units, and the range below
        // allows half a unit either way.
        Assert.Equal(new Vector2(6, 0), Player._Rb2D.Velocity);
        Assert.Equal(new Vector2(1, 0), Player._Data._Dir);
        Assert.InRange(Player.Transform.Position.X - x0, 5.5f, 6.5f);
        Assert.Equal(10, Player.Transform.Position.Y, 3);
        Assert.Equal("移动", Player._Ani.CurrentStateName);
    }

    // Speeds are per second; the bar holds 100.
    [Theory]
    [InlineData(50f, 35f, 1.0f, 0.5f, 32.5f)]   // half full, then drains for half a second
    [InlineData(50f, 35f, 0.4f, 1.0f, 0f)]      // drains to zero and stays there
    [InlineData(80f, 10f, 1.0f, 2.0f, 60f)]
    public void Holding_fills_his_bar_and_letting_go_drains_it(float charge, float decay, float hold, float release, float expected)
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        man._电击速度 = charge;
        man._衰退速度 = decay;

        // The pointer first rests on him with the button up, so the hover is in place before the
        // press. Hovering alone already brings her to a halt.
        Mouse(CanvasOf(man), false);
        Frame();
        Assert.Equal(0, CharmState._CurrMoveSpeed);

        Mouse(CanvasOf(man), true);
        Frame();
        Assert.Equal(1, man._Curr状态);
        Assert.True(Player._Player_爱心光线.Owner.ActiveSelf);
        // One frame of charging has already run above, so one is taken off: a hold of 1 s is 1 +
        // 59 frames. The release further down is counted the same way.
        Frames((int)MathF.Round(hold * 60) - 1);
        Assert.Equal(charge * hold, man._CurrVal, 1);

        Mouse(CanvasOf(man), false);
        Frame();
        Assert.Equal(0, man._Curr状态);
        Assert.False(Player._Player_爱心光线.Owner.ActiveSelf);
        Frames((int)MathF.Round(release * 60) - 1);
        // Charge times hold minus decay times release, never below zero. Row one: 50 - 17.5 =
        // 32.5. Row two: 20 - 35 would be -15 and stays at 0. Row three: 80 - 20 = 60.
        Assert.Equal(expected, man._CurrVal, 1);
        Assert.Equal(0, CharmState._CurrMoveSpeed); // the pointer still rests on him
    }

    [Fact]
    public void A_full_bar_charms_him_after_max_over_charge_seconds_and_he_queues_behind_her()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        man._电击速度 = 50; // 100 / 50 = 2 s
        Mouse(CanvasOf(man), false);
        Frame();
        Mouse(CanvasOf(man), true);
        int frames = 0;
        // Counts the frames until he turns, with a limit of 600 so that a bar that never fills
        // fails the range check instead of looping forever. 120 frames are expected, give or take
        // one.
        while (man._Curr状态 != 2 && frames < 600) { Frame(); frames++; }

        Assert.InRange(frames / 60f, 2f - 1 / 60f, 2f + 1 / 60f);
        Assert.False(man._Co2D.Enabled);
        Assert.Equal(1, CharmState._当前魅惑数量);
        Assert.Equal(1, man._第几位);
        Assert.Same(Player.Transform, man._Tsf_跟随目标);
        Assert.True(man._PS_爱心特效.IsPlaying);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Text == man.Owner.Name + "+Down");

        // No further pointer events reach him; she walks on; he cannot drop back to 0 or 1.
        Mouse(CanvasOf(man), false);
        Frames(2);
        Assert.Equal(6, CharmState._CurrMoveSpeed);
        man._Curr状态 = 0;
        man._Curr状态 = 1;
        Assert.Equal(2, man._Curr状态);

        // Standing still, she has him exactly one place (2 units) behind her.
        CharmState._CurrMoveSpeed = 0;
        // Four seconds give him time to catch up, and the position is compared to one decimal
        // because he approaches his place gradually.
        Frames(240);
        var p = Player.Transform.Position;
        Assert.Equal(p.X - 2, man.Transform.Position.X, 1);
        Assert.Equal(p.Y, man.Transform.Position.Y, 1);
        // He was built facing -1, so matching her scale shows that he now turns with her.
        Assert.Equal(Player.Transform.LocalScale, man.Transform.LocalScale);
    }

    [Fact]
    public void Moving_off_him_while_pressing_stops_the_charge_and_she_walks_on()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        Mouse(CanvasOf(man), false);
        Frame();
        Mouse(CanvasOf(man), true);
        Frames(30);
        float val = man._CurrVal;
        Assert.True(val > 0);

        // The button stays down while the pointer goes to an empty spot, so the charge must end
        // because he was left and not because of a release.
        Mouse(Cam.WorldToCanvas(new Vector2(20, 2)), true);
        Frame();
        Assert.Equal(0, man._Curr状态);
        Assert.Equal(CharmState._MoveSpeed, CharmState._CurrMoveSpeed);
        Assert.False(Player._Player_爱心光线.Owner.ActiveSelf);
        Frames(10);
        Assert.True(man._CurrVal < val);
        // Releasing away from him must not bring him back into a charge.
        Mouse(Cam.WorldToCanvas(new Vector2(20, 2)), false);
        Frame();
        Assert.Equal(0, man._Curr状态);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(4, 12)]
    public void Leaving_drops_three_items_per_charmed_man_five_below_her_a_frame_later(int charmed, int items)
    {
        // Men at (10, 13), (13, 7), (16, 13) and (19, 7): alternately above and below her path at
        // y 10, and spaced so that the pointer meets one at a time.
        var spots = Enumerable.Range(0, 4).Select(i => new Vector2(10 + 3 * i, i % 2 == 0 ? 13 : 7)).ToArray();
        BuildStreet(spots);
        EnterStreet();
        var men = Men;
        // 100 / 1000 is 0.1 s, or 6 frames, so the 8 frames held below are enough.
        foreach (var m in men) m._电击速度 = 1000;
        for (int i = 0; i < charmed; i++)
        {
            Mouse(CanvasOf(men[i]), false);
            Frame();
            Mouse(CanvasOf(men[i]), true);
            Frames(8);
            Mouse(CanvasOf(men[i]), false);
            Frame();
            Assert.Equal(2, men[i]._Curr状态);
        }
        Assert.Equal(charmed, CharmState._当前魅惑数量);

        LeaveStreet();
        // Stops her so that the position read next is still hers when the items fall in the
        // following frame.
        Player._Rb2D.Velocity = Vector2.Zero;
        var at = Player.Transform.Position;
        // Leaving schedules the drops but does not make them yet.
        Assert.Empty(Drops);
        Frame();
        Assert.Equal(items, Drops.Count);
        // One point for all of them, five units below where she stands.
        Assert.All(Drops, d => Assert.Equal(Drops[0], d));
        // With nobody charmed the list is empty and has no first item to look at.
        if (items > 0)
        {
            Assert.Equal(at.Y - 5, Drops[0].Y, 3);
            Assert.InRange(Drops[0].X, at.X - 0.25f, at.X + 0.25f);
        }
        // The later frames show that the drop happens once and does not repeat.
        Frames(5);
        Assert.Equal(items, Drops.Count);
    }

    [Fact]
    public void Showing_the_street_again_resets_every_man()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        man._电击速度 = 1000;
        Mouse(CanvasOf(man), false);
        Frame();
        Mouse(CanvasOf(man), true);
        Frames(10);
        // Half a second of following moves him away from his start, so finding him at (12, 13)
        // again later proves the reset.
        Mouse(new Vector2(5, 5), false);
        Frames(30);
        Assert.Equal(2, man._Curr状态);
        LeaveStreet();

        // Showing a man resets him, so a second visit starts with an empty bar whatever happened
        // in the first.
        EnterStreet();
        Assert.Equal(0, man._Curr状态);
        Assert.Equal(0, man._CurrVal);
        Assert.True(man._Co2D.Enabled);
        Assert.Null(man._Tsf_跟随目标);
        Assert.Equal(new Vector2(12, 13), man.Transform.Position);
        // -1 is the facing given to the men in BuildStreet; the reset also undoes any turn he made
        // while following.
        Assert.Equal(-1, man.Transform.LocalScale.X);
        Assert.Single(man._List_预设人物, a => a.Owner.ActiveSelf);
        Assert.Same(man._List_预设人物.Single(a => a.Owner.ActiveSelf), man._Ani_当前人物);
    }

    [Fact]
    public void A_man_from_the_template_wakes_complete_and_resets_to_where_he_was_placed()
    {
        BuildStreet();
        var o = Engine.Current.Templates.Create(CharmTemplates._Path_男, Map.Transform);
        var man = o.GetComponent<EnemyAI_电眼逼人_男>();
        Assert.Equal(4, man._List_预设人物.Count);
        Assert.All(man._List_预设人物, a => Assert.Same(o.Transform, a.Transform.Parent));
        // The position has to be set before F_记录起点, because showing him moves him back to the
        // recorded start.
        o.Transform.Position = new Vector2(30, 7);
        man.F_记录起点();
        Map.SetActive(true);
        man.F_显示();
        Assert.Equal(new Vector2(30, 7), man.Transform.Position);
        // Both anchors belong to the chosen figure, so they must be looked up again whenever the
        // figure changes.
        Assert.Same(man._Ani_当前人物.Transform.Find("UIPos"), man._Tsf_UIPos);
        Assert.Same(man._Ani_当前人物.Transform.Find("魅惑点"), man._Tsf_魅惑光线);
        Assert.True(man._Co2D.IsTrigger);
        Assert.False(man._PS_爱心特效.IsPlaying);
    }

    [Fact]
    public void Each_reset_picks_one_of_the_four_figures_at_random()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        // A fixed seed makes the picks repeatable. With four figures, 60 even picks would hardly
        // ever leave one out.
        Rand.Seed(7);
        var seen = new HashSet<Animator>();
        for (int i = 0; i < 60; i++)
        {
            man.F_重置();
            Assert.Single(man._List_预设人物, a => a.Owner.ActiveSelf);
            seen.Add(man._Ani_当前人物);
        }
        Assert.Equal(4, seen.Count);
    }
}
