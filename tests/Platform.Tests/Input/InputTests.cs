/*
 * Drives the repository's own input map through simulated devices. Each test changes keys, pad,
 * mouse, touches or on-screen controls, steps the engine, and then reads an action's value, its
 * pressed and released flags, or the callbacks that Record collected. The device changes take
 * effect on an action in the next Frame, so the tests step between two changes whose order
 * matters. Except in the tests that only inspect loading, a map must be enabled before its actions
 * respond.
 */
using System.Numerics;

namespace Trova.Platform.Tests.Input;

public class InputTests : IDisposable
{
    readonly CaptureSink _log = new();
    readonly Devices _dev;
    readonly InputActions _map;

    public InputTests()
    {
        // The reset comes before Devices.Of, so the devices the tests write to are those of the
        // engine that Frame later steps.
        Engine.Reset();
        Log.AddSink(_log);
        _dev = Devices.Of(Engine.Current);
        _map = InputActions.Load(RepoContent("input", "TrovaPaly.json"));
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, and Log is shared through static calls, so
    /// without this every case would leave its sink attached for the cases after it.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>The repository's own content folder (the map under test is the shipped one).</summary>
    static string RepoContent(params string[] parts)
    {
        // Climbs from the test output folder towards the root and takes the first ancestor that
        // holds the file under "content". The parent of the root is null, which ends the loop and
        // leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(new[] { d.FullName, "content" }.Concat(parts).ToArray());
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException(string.Join("/", parts));
    }

    static void Frame() => Engine.Current.Step(1 / 60f);

    /// <summary>
    /// Returns a live list: the handlers keep appending to it in later frames, so a test can
    /// compare it several times. Events raised before this call are not in it.
    /// </summary>
    List<string> Record(string action)
    {
        var log = new List<string>();
        var a = _map[action];
        a.Started += c => log.Add("started");
        a.Performed += c => log.Add("performed");
        a.Canceled += c => log.Add("canceled");
        return log;
    }

    [Fact]
    public void The_shipped_map_has_the_eighteen_actions_in_order_with_every_binding()
    {
        Assert.Empty(_map.Errors);
        Assert.Equal("TrovaPaly", _map.Name);
        Assert.Equal("TrovaInput", _map.Collection);
        Assert.Equal(new[]
        {
            "WSAD", "ESC", "Tab", "柳丁V", "交互E", "使用道具R", "技能1", "技能2", "技能3", "技能4",
            "J", "K", "L", "AnyKeyDown", "AnyKeyDown键盘", "AnyKeyDown手柄", "Mouse0", "Mouse0Down",
        }, _map.Actions.Select(a => a.Name));
        Assert.Equal(ActionKind.Value, _map["WSAD"].Kind);
        Assert.Equal("Vector2", _map["Mouse0"].ControlType);
        // The filter keeps map order, so this list is order-sensitive too. "ESC" and "交互E" are in
        // it and "J" is not, which is what the test of controls held at enabling relies on.
        Assert.Equal(new[] { "WSAD", "ESC", "交互E", "Mouse0", "Mouse0Down" },
            _map.Actions.Where(a => a.InitialStateCheck).Select(a => a.Name));
        Assert.Equal(22, _map["AnyKeyDown手柄"].Bindings.Count);
        Assert.Equal(5, _map["AnyKeyDown"].Bindings.Count);
        Assert.Null(_map.FindAction("nope"));
    }

    /// <summary>
    /// W and D together give (1, 1), whose length is √2, so each part becomes 1/√2 = 0.7071.
    /// Opposite keys cancel to zero, and two keys for the same direction still give 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]
    public void Movement_keys_make_a_unit_vector(Key[] keys, float x, float y)
    {
        _map.Enable();
        foreach (var k in keys) _dev.SetKey(k, true);
        Frame();
        var v = _map["WSAD"].ReadValue<Vector2>();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    /// <summary>
    /// The expected values fit a zone of 0.2 with the rest stretched back to full range: (0.6 -
    /// 0.2) / 0.8 = 0.5, while 0.2 itself still reads 0 and 1 stays 1. The sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, -1f)]
    public void Pad_sticks_have_a_dead_zone(float sx, float sy, float expected)
    {
        _map.Enable();
        _dev.PadConnected = true;
        _dev.LeftStick = new Vector2(sx, sy);
        Frame();
        var v = _map["WSAD"].ReadValue<Vector2>();
        // Each row pushes one axis only, so the check reads whichever axis was pushed.
        Assert.Equal(expected, sx != 0 ? v.X : v.Y, 4);
    }

    [Fact]
    public void A_key_tap_runs_started_performed_canceled_and_pressed_this_frame_lasts_one_frame()
    {
        _map.Enable();
        var log = Record("J");
        var j = _map["J"];
        _dev.SetKey(Key.J, true);
        Frame();
        Assert.Equal(new[] { "started", "performed" }, log);
        Assert.True(j.WasPressedThisFrame());
        Assert.True(j.IsPressed());
        // Nothing changes on the device before this frame, so the pressed flag must drop while the
        // held state stays.
        Frame();
        Assert.False(j.WasPressedThisFrame());
        Assert.True(j.IsPressed());
        _dev.SetKey(Key.J, false);
        Frame();
        Assert.Equal(new[] { "started", "performed", "canceled" }, log);
        Assert.True(j.WasReleasedThisFrame());
        Assert.False(j.IsPressed());
        Frame();
        Assert.False(j.WasReleasedThisFrame());
        Assert.Equal(3, log.Count);
    }

    [Theory]
    [InlineData("J", Key.J, false)]       // held when enabled: waits for a fresh press
    [InlineData("ESC", Key.Escape, true)] // initial-state check: reported at once
    [InlineData("交互E", Key.E, true)]
    public void A_control_held_when_the_action_is_enabled(string action, Key key, bool reportedAtOnce)
    {
        _dev.SetKey(key, true);
        // This frame runs before Enable, so the key is already down when the action wakes up and
        // does not count as a fresh press.
        Frame();
        _map.Enable();
        // Recording starts after Enable, so "at once" means in the first frame afterwards. The
        // second frame shows that the report is not repeated.
        var log = Record(action);
        Frame();
        Frame();
        Assert.Equal(reportedAtOnce ? new[] { "started", "performed" } : Array.Empty<string>(), log);
        Assert.Equal(reportedAtOnce, _map[action].IsPressed());
        _dev.SetKey(key, false);
        Frame();
        _dev.SetKey(key, true);
        Frame();
        Assert.Equal(reportedAtOnce
            ? new[] { "started", "performed", "canceled", "started", "performed" }
            : new[] { "started", "performed" }, log);
    }

    [Fact]
    public void Any_key_fires_for_a_key_pressed_while_another_is_held()
    {
        _map.Enable();
        var any = _map["AnyKeyDown"];
        int performed = 0;
        any.Performed += _ => performed++;
        _dev.SetKey(Key.A, true);
        Frame();
        Assert.True(any.WasPressedThisFrame());
        Frame();
        Assert.False(any.WasPressedThisFrame());
        // A is still down, so the action as a whole never went back to released. It must still
        // report a new press for B, which makes the second performed event.
        _dev.SetKey(Key.B, true);
        Frame();
        Assert.True(any.WasPressedThisFrame());
        Assert.Equal(2, performed);
        _dev.SetKey(Key.A, false);    // letting one go is not a press
        Frame();
        Assert.False(any.WasPressedThisFrame());
        Assert.Equal(2, performed);
    }

    [Fact]
    public void Any_key_also_counts_mouse_pad_and_touch()
    {
        _map.Enable();
        var any = _map["AnyKeyDown"];
        _dev.SetMouse(MouseButton.Left, true);
        Frame();
        Assert.True(any.WasPressedThisFrame());
        // The button is released and a frame passes first, so the touch begins while nothing else
        // is held.
        _dev.SetMouse(MouseButton.Left, false);
        Frame();
        _dev.Touches.Add(new Touch { Id = 3, Phase = TouchPhase.Began });
        Frame();
        Assert.True(any.WasPressedThisFrame());
    }

    [Fact]
    public void On_screen_buttons_and_stick_feed_the_same_actions()
    {
        _map.Enable();
        var hub = InputHub.Of(Engine.Current);
        var log = Record("J");
        hub.SetVirtualButton("<Gamepad>/buttonWest", true);   // no pad connected: the on-screen button still counts
        Frame();
        Assert.Equal(new[] { "started", "performed" }, log);
        hub.SetVirtualButton("<Gamepad>/buttonWest", false);
        Frame();
        Assert.Equal("canceled", log[^1]);

        hub.SetVirtualStick("<Joystick>/stick", new Vector2(-0.5f, 0));
        Frame();
        // The half push arrives unscaled. The stretch seen on the pad stick would have turned 0.5
        // into 0.375.
        Assert.Equal(-0.5f, _map["WSAD"].ReadValue<Vector2>().X, 4);
        _dev.SetKey(Key.D, true);  // the larger input drives the action
        Frame();
        Assert.Equal(1f, _map["WSAD"].ReadValue<Vector2>().X, 4);
        // Both sources have to be let go before the value can return to zero: the on-screen stick
        // here and the D key in the next line.
        hub.ReleaseVirtual();
        _dev.SetKey(Key.D, false);
        Frame();
        Assert.Equal(Vector2.Zero, _map["WSAD"].ReadValue<Vector2>());
    }

    [Theory]
    [InlineData(true, true)]   // modifier first: the skill fires
    [InlineData(false, false)] // button first: only the plain button's action
    public void One_modifier_composites_want_the_modifier_first(bool modifierFirst, bool skillFires)
    {
        _map.Enable();
        _dev.PadConnected = true;
        var skill = Record("技能1");
        _dev.SetPad(modifierFirst ? PadButton.RightTrigger : PadButton.West, true);
        // The frame between the two buttons is what gives them an order; set in the same frame,
        // neither would be first.
        Frame();
        _dev.SetPad(modifierFirst ? PadButton.West : PadButton.RightTrigger, true);
        Frame();
        Assert.Equal(skillFires, skill.Contains("performed"));
        // The plain action on the West button is pressed in both orders, so a firing skill does
        // not suppress it.
        Assert.True(_map["J"].IsPressed());
    }

    [Fact]
    public void Pointer_position_follows_the_device_that_moved()
    {
        _map.Enable();
        var m = _map["Mouse0"];
        Assert.Equal(Vector2.Zero, m.ReadValue<Vector2>());
        _dev.MoveMouse(new Vector2(100, 200));
        Frame();
        Assert.Equal(new Vector2(100, 200), m.ReadValue<Vector2>());
        // The mouse stays at (100, 200), so reading the touch position shows that the latest
        // device to act wins.
        _dev.Touches.Add(new Touch { Id = 0, Position = new Vector2(640, 360), Phase = TouchPhase.Began });
        Frame();
        Assert.Equal(new Vector2(640, 360), m.ReadValue<Vector2>());
    }

    [Fact]
    public void A_short_touch_is_a_tap_for_one_frame()
    {
        _map.Enable();
        var down = _map["Mouse0Down"];
        _dev.Touches.Add(new Touch { Id = 0, Phase = TouchPhase.Began });
        Frame();
        // The tap counts when the touch ends, not when it begins, so nothing is pressed yet.
        Assert.False(down.WasPressedThisFrame());
        _dev.Touches[0] = new Touch { Id = 0, Phase = TouchPhase.Ended };
        Frame();
        Assert.True(down.WasPressedThisFrame());
        _dev.Touches.Clear();
        Frame();
        Assert.False(down.WasPressedThisFrame());
    }

    [Fact]
    public void Disabling_a_held_action_cancels_it_and_it_stays_quiet()
    {
        _map.Enable();
        var log = Record("K");
        _dev.SetKey(Key.K, true);
        Frame();
        // No frame follows before the check, so the canceled event must be raised inside Disable
        // itself.
        _map.Disable();
        Assert.Equal(new[] { "started", "performed", "canceled" }, log);
        _dev.SetKey(Key.K, false);
        Frame();
        _dev.SetKey(Key.K, true);
        Frame();
        Assert.Equal(3, log.Count);
        Assert.False(_map["K"].IsPressed());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        _map.Enable();
        int ran = 0;
        // The throwing handler is subscribed first. A plain multicast call would stop there, so
        // the counter reaches 1 only if handlers are called one by one with the error caught.
        _map["L"].Started += _ => throw new InvalidOperationException("boom");
        _map["L"].Started += _ => ran++;
        _dev.SetKey(Key.L, true);
        Frame();
        Assert.Equal(1, ran);
        Assert.True(_log.Has(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Bad_bindings_are_reported_with_file_action_and_path_and_the_rest_loads()
    {
        // One usable binding, "<Keyboard>/g", sits between an unknown path and an unknown
        // composite. "Move" has one unknown part, and the last action has no name. The second
        // argument is the file name that starts the messages.
        var map = InputActions.Parse("""
        {"map":"M","actions":[
          {"name":"Go","kind":"Button","bindings":["<Keyboard>/nokey","<Keyboard>/g",{"composite":"Wiggle"}]},
          {"name":"Move","kind":"Value","control":"Vector2","bindings":[{"composite":"2DVector","parts":{"up":"<Keyboard>/w","sideways":"<Keyboard>/q"}}]},
          {"kind":"Button"}
        ]}
        """, "input/M.json");
        // Only the nameless action is dropped; the other two survive their bad bindings.
        Assert.Equal(new[] { "Go", "Move" }, map.Actions.Select(a => a.Name));
        Assert.Contains(map.Errors, e => e == "input/M.json: action 'Go': unknown control path '<Keyboard>/nokey'");
        Assert.Contains(map.Errors, e => e.Contains("unknown composite 'Wiggle'"));
        Assert.Contains(map.Errors, e => e.Contains("action 'Move'") && e.Contains("'sideways'"));
        Assert.Contains(map.Errors, e => e.Contains("an action without a name"));
        map.Enable();
        _dev.SetKey(Key.G, true);
        Frame();
        Assert.True(map["Go"].WasPressedThisFrame());

        // Unparsable text does not throw. It yields a map without actions whose first error
        // explains why, and only the indexer throws for a missing name, whereas FindAction returns
        // null.
        var broken = InputActions.Parse("{ not json", "input/B.json");
        Assert.Empty(broken.Actions);
        Assert.StartsWith("input/B.json: broken action map", broken.Errors[0]);
        Assert.Throws<KeyNotFoundException>(() => broken["Go"]);
    }
}
