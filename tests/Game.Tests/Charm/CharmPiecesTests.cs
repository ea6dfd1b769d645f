/*
 * Tests the parts around the charm street one at a time: the barrier that a completed run opens,
 * the cursor for keys and pad, the art the street refers to, and the heart beam. The barrier and
 * beam tests build their object directly, while the cursor tests use the full street from
 * CharmTestBase. Timing checks count frames at 60 to the second. Expected values are mostly worked
 * out from the component's own fields, so tuning those fields does not break the tests.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Charm;

public class CharmBarrierTests : Trova.Game.Tests.GameTestBase
{
    /// <summary>
    /// Returns the barrier with its map still hidden. It reads the completion flag when the map is
    /// shown, so a test must set up the record first and then activate the map.
    /// </summary>
    static C_城区2障碍_需要完成一次电眼逼人 BuildBarrier(out SceneObject map)
    {
        map = new SceneObject("Map_201");
        map.SetActive(false);
        var zone = new SceneObject("C_城区2障碍_需要完成一次电眼逼人", map.Transform);
        var props = new Dictionary<string, string> { ["kind"] = "barrier", ["sprite"] = "prop_城区障碍", ["flag"] = "_已经完成一次电眼逼人" };
        CharmTemplates.F_构建障碍(zone, new MapZone(zone.Name, "barrier", new WorldRect(63, 21, 5, 1.5f), new MapProperties(props)));
        return zone.GetComponent<C_城区2障碍_需要完成一次电眼逼人>();
    }

    [Fact]
    public void The_barrier_stands_until_the_first_completion_and_stays_open_after_a_restart()
    {
        var barrier = BuildBarrier(out var map);
        map.SetActive(true);
        Assert.True(barrier._GO_障碍.ActiveSelf);
        var box = barrier._GO_障碍.GetComponent<BoxCollider>();
        Assert.Equal(new Vector2(5, 1.5f), box.Size);
        Assert.False(box.IsTrigger);

        // What the street's exit door does on completion: set the flag and save.
        DataManager.Instance._Data_SL._已经完成一次电眼逼人 = true;
        // Writes the flag to the store, which is what the second half of the test reads after the
        // restart.
        DataManager.Instance.F_保存数据(80);
        Assert.True(barrier._GO_障碍.ActiveSelf); // read each time the map is shown
        map.SetActive(false);
        map.SetActive(true);
        Assert.False(barrier._GO_障碍.ActiveSelf);

        // A new run reads the saved record.
        Engine.Reset();
        // The same store is attached again after the reset and before the map is shown, so the new
        // run finds the record saved above.
        GameStore.Backend = Store;
        var again = BuildBarrier(out var map2);
        map2.SetActive(true);
        Assert.False(again._GO_障碍.ActiveSelf);
    }

    [Fact]
    public void A_fresh_record_keeps_the_barrier_closed_after_a_restart()
    {
        // Saves a record with the flag unset, so the restart meets an existing record that says
        // "not completed" rather than no record at all.
        DataManager.Instance.F_保存数据(80);
        Engine.Reset();
        GameStore.Backend = Store;
        var barrier = BuildBarrier(out var map);
        map.SetActive(true);
        Assert.True(barrier._GO_障碍.ActiveSelf);
    }
}

public class CharmCursorTests : CharmTestBase
{
    [Fact]
    public void Keys_move_the_cursor_and_J_holds_the_beam_on_the_man_under_it()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        var dev = Devices.Of(Engine.Current);
        Assert.False(Cursor._使用中);

        var list = new DrawList();
        // A cursor that has not been used yet must add nothing to the draw list.
        Cursor.Paint(list);
        Assert.Empty(list.Commands);

        var start = Cursor._Pos;
        dev.SetKey(Key.Right, true);
        // 30 frames are half a second, hence the expected shift of _移动速度 * 0.5 further down. It is
        // compared without decimals, which leaves room for a frame's rounding.
        Frames(30);
        dev.SetKey(Key.Right, false);
        Assert.True(Cursor._使用中);
        Cursor.Paint(list);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Text && c.Text == Cursor._Text_提示);
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Triangles);
        Assert.Equal(start.X + Cursor._移动速度 * 0.5f, Cursor._Pos.X, 0);
        Assert.Equal(start.Y, Cursor._Pos.Y, 3);

        // Puts the cursor straight onto him instead of steering it there; the next frame works out
        // what lies under it.
        Cursor._Pos = CanvasOf(man);
        Frame();
        Assert.Same(man.Owner, Cursor._悬停对象);
        // Hovering is enough to stop her; the beam key has not been pressed yet.
        Assert.Equal(0, CharmState._CurrMoveSpeed);

        dev.SetKey(Key.J, true);
        Frames(30);
        // His state runs 0 idle, 1 being charged, 2 charmed. Letting go of J before the bar is
        // full takes him back to 0.
        Assert.Equal(1, man._Curr状态);
        Assert.True(man._CurrVal > 0);
        Assert.True(Player._Player_爱心光线.Owner.ActiveSelf);
        dev.SetKey(Key.J, false);
        Frame();
        Assert.Equal(0, man._Curr状态);
        Assert.False(Player._Player_爱心光线.Owner.ActiveSelf);

        // The stick moves it off him: aim lost, she walks on.
        dev.PadConnected = true;
        dev.LeftStick = new Vector2(0, -1);
        Frames(20);
        dev.LeftStick = Vector2.Zero;
        Assert.Null(Cursor._悬停对象);
        Assert.Equal(CharmState._MoveSpeed, CharmState._CurrMoveSpeed);
    }

    [Fact]
    public void The_pad_alone_can_charm_a_man()
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        // The bar holds 100, so 200 per second fills it in half a second, or 30 frames. The 40
        // frames South is held below leave a margin.
        man._电击速度 = 200;
        var dev = Devices.Of(Engine.Current);
        dev.PadConnected = true;
        Cursor._Pos = CanvasOf(man) - new Vector2(200, 0);
        dev.SetPad(PadButton.DpadRight, true);
        // Stops the steering loop after 120 frames, so a cursor that never finds him fails the
        // state check below instead of hanging the run.
        int guard = 0;
        while (Cursor._悬停对象 != man.Owner && guard++ < 120) Frame();
        dev.SetPad(PadButton.DpadRight, false);
        dev.SetPad(PadButton.South, true);
        Frames(40);
        dev.SetPad(PadButton.South, false);
        Frame();
        Assert.Equal(2, man._Curr状态);
        Assert.Equal(1, CharmState._当前魅惑数量);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_mouse_or_finger_takes_the_pointer_back(bool mouse)
    {
        BuildStreet(new Vector2(12, 13));
        EnterStreet();
        var man = Men[0];
        var dev = Devices.Of(Engine.Current);
        Cursor._Pos = CanvasOf(man);
        // Space acts as a press just as J does, and it brings the cursor into use without any
        // movement key.
        dev.SetKey(Key.Space, true);
        Frames(5);
        Assert.Equal(1, man._Curr状态);

        // The mouse moves twice with a frame between, so the second move is a change from a
        // position already seen. A new finger needs no such baseline.
        if (mouse) { dev.MoveMouse(new Vector2(100, 100)); Frame(); dev.MoveMouse(new Vector2(160, 120)); }
        else dev.Touches.Add(new Touch { Id = 0, Position = new Vector2(100, 1000), Phase = TouchPhase.Began });
        Frame();
        // Space is still held here, so the charge ends because the pointer was taken back and not
        // because of a release.
        Assert.False(Cursor._使用中);
        Assert.Null(Cursor._悬停对象);
        Assert.Equal(0, man._Curr状态);
    }

    [Fact]
    public void The_cursor_rests_while_the_game_is_halted_or_the_street_not_entered()
    {
        BuildStreet(new Vector2(12, 13));
        Map.SetActive(true);
        var dev = Devices.Of(Engine.Current);
        var start = Cursor._Pos;
        // D stays down for the whole test. Only the conditions around it change, so any movement
        // comes from the gate that has just opened.
        dev.SetKey(Key.D, true);
        Frames(10);
        Assert.Equal(start, Cursor._Pos); // not entered yet

        Event_切换地图_结束.Trigger();
        GameManager._CanPlay = false;
        Frames(10);
        Assert.Equal(start, Cursor._Pos);
        GameManager._CanPlay = true;
        Frames(10);
        Assert.True(Cursor._Pos.X > start.X);
    }
}

public class CharmContentTests : Trova.Game.Tests.GameTestBase
{
    [Fact]
    public void Every_sprite_and_animation_the_street_names_is_drawn()
    {
        // Runs once the art is in content/; until then there is nothing to check.
        if (Sprites.Of(Engine.Current).Count == 0) return;
        var names = new List<string> { "proj_爱心", "fx_光线段", "fx_光线端", "fx_影子", "fx_表情_默认", "fx_表情_被点击", "fx_表情_被魅惑", "prop_城区障碍", "portrait_form_女装" };
        foreach (var (look, _, _) in CharmTemplates._路人种类) names.Add(look + "_站立_0");
        // Collects the missing names rather than testing one by one, so a failure lists them
        // together.
        Assert.Empty(names.Where(n => !Sprites.Of(Engine.Current).TryFind(n, out _)));
        foreach (var (_, actor, set) in CharmTemplates._路人种类)
        {
            var a = AnimationLibrary.Get(actor, set);
            Assert.NotNull(a);
            Assert.All(new[] { "站立", "移动", "僵直" }, st => Assert.True(a.HasState(st), $"{actor}/{set}: {st}"));
        }
        Assert.NotNull(AnimationLibrary.Get("effects", "爱心爆发"));
        // A missing set gives null here, which fails the assertion instead of throwing.
        Assert.True(AnimationLibrary.Get("zhaoda", "女装")?.HasState("移动"));
    }
}

public class BeamEmitterTests : Trova.Game.Tests.GameTestBase
{
    static BeamEmitter MakeBeam()
    {
        var o = CharmTemplates.F_构建爱心光线();
        var b = o.GetComponent<BeamEmitter>();
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// The factor is length / 5 but at least 1: 15 gives 3 and 7.5 gives 1.5, while 2 would give
    /// 0.4 and is raised to 1, so short beams keep the default density.
    /// </summary>
    [Theory]
    [InlineData(15f, 3f)]
    [InlineData(10f, 2f)]
    [InlineData(7.5f, 1.5f)]
    [InlineData(5f, 1f)]
    [InlineData(2f, 1f)]
    public void Longer_beams_emit_more_densely(float length, float factor)
    {
        var beam = MakeBeam();
        var from = new SceneObject("from").Transform;
        var to = new SceneObject("to").Transform;
        to.Position = new Vector2(length, 0);
        beam.F_SetTarget(from, to);
        // The beam works out its density and places its parts during a frame, so one must pass
        // after the target is set.
        Frame();
        Assert.Equal(2, beam.beamSystems.Count);
        for (int i = 0; i < beam.beamSystems.Count; i++)
            Assert.Equal(beam.defaultDensity[i] * factor, beam.beamSystems[i].EmissionRate, 3);
        // Particles spawn along the whole segment, strands run from the emitter to the target.
        var ps = beam.beamSystems[0];
        Assert.Equal(new Vector2(length / 2, 0), ps.Transform.Position);
        Assert.Equal(length, ps.ShapeBox.X, 3);
        // Points are stored from the target back: index 0 is the far end and index 1 the emitter.
        Assert.Equal(new Vector2(length, 0), beam.beams[0].Points[0]);
        Assert.Equal(Vector2.Zero, beam.beams[0].Points[1]);
        Assert.Equal(new Vector2(length, 0), beam.beamTargetHitFX.Transform.Position);
    }

    [Fact]
    public void The_beam_grows_over_a_second_and_stays_until_hidden()
    {
        var beam = MakeBeam();
        Assert.Equal(2, beam.beams.Count);
        var target = new SceneObject("to").Transform;
        target.Position = new Vector2(6, 2);
        beam.F_SetTarget(beam.Transform, target);
        // Half of the one-second growth, so the ratio is near 0.5. The 60 frames after it pass the
        // full second, where the ratio must stop at exactly 1.
        Frames(30);
        Assert.InRange(beam._当前宽度比例, 0.45f, 0.55f);
        Assert.Equal(beam.desiredWidth[0] * beam._当前宽度比例, beam.beams[0].WidthStart, 3);
        Frames(60);
        Assert.Equal(1f, beam._当前宽度比例);
        Assert.Equal(beam.desiredWidth[1], beam.beams[1].WidthStart, 3);
        // Two more seconds show that a beam with the default lifetime does not fade by itself.
        Frames(120);
        Assert.Equal(1f, beam._当前宽度比例);
        beam.F_强制隐藏();
        Assert.False(beam.Owner.ActiveSelf);
    }

    [Fact]
    public void A_timed_beam_grows_holds_and_fades_to_nothing()
    {
        var beam = MakeBeam();
        // Both times are set before the target is given. Forming takes 0.25 s, or 15 frames, so
        // the width is full at frame 20; at frame 60 it is already shrinking and at frame 90 it is
        // exactly 0.
        beam.beamLifetime = 0.5f;
        beam.beamFormationTime = 0.25f;
        var target = new SceneObject("to").Transform;
        target.Position = new Vector2(4, 0);
        beam.F_SetTarget(beam.Transform, target);
        Frames(20);
        Assert.Equal(1f, beam._当前宽度比例);
        Frames(40);
        Assert.True(beam._当前宽度比例 < 1f);
        Frames(30);
        Assert.Equal(0f, beam._当前宽度比例);
        Assert.Equal(0f, beam.beams[0].WidthStart);
    }

    /// <summary>
    /// Repeated here because this class does not derive from CharmTestBase and needs no street.
    /// </summary>
    void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
}
