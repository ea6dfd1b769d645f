/*
 * Turns textual control paths into readable controls and takes the per-frame snapshot they read
 * from. InputFrame.CopyFrom copies the devices and applies the stick dead zone, so later device
 * writes do not alter a frame already taken. Control.Parse resolves a path once into a read
 * delegate; Control.Value runs that delegate on the frame it is given, then lets a stronger
 * virtual value from the hub replace the result. Buttons and vectors share one Vector2 shape, with
 * a button's value in X, so callers can treat them alike.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>The devices as one frame saw them (sticks already past the dead zone).</summary>
sealed class InputFrame
{
    /// <summary>
    /// Sized by the last member of Key, as in Devices, so a key's enum value is its index. CopyFrom
    /// copies this array's full length, so both declarations must grow together if a key is added
    /// after F12.
    /// </summary>
    public readonly bool[] Keys = new bool[(int)Key.F12 + 1];
    public readonly bool[] Mouse = new bool[3];
    public readonly bool[] Pad = new bool[(int)PadButton.DpadRight + 1];
    public Vector2 MousePosition, LeftStick, RightStick;
    public float MouseScroll;
    public bool MouseSeen, PadConnected;
    public readonly List<Touch> Touches = new();
    /// <summary>Keys that went down since the previous frame.</summary>
    public int KeysPressed;
    /// <summary>True in the frame the first finger lifted after a short touch.</summary>
    public bool Touch0Tap;

    /// <summary>
    /// KeysPressed and Touch0Tap are not set here: they describe a change between two frames, and
    /// this copy sees just one.
    /// </summary>
    public void CopyFrom(Devices d, float deadZone)
    {
        Array.Copy(d.Keys, Keys, Keys.Length);
        Array.Copy(d.Mouse, Mouse, Mouse.Length);
        Array.Copy(d.Pad, Pad, Pad.Length);
        MousePosition = d.MousePosition;
        MouseScroll = d.MouseScroll;
        MouseSeen = d.MouseSeen;
        PadConnected = d.PadConnected;
        LeftStick = DeadZone(d.LeftStick, deadZone);
        RightStick = DeadZone(d.RightStick, deadZone);
        // Touch is a struct, so the refilled list holds its own copies and ageing a touch in
        // Devices does not reach this frame.
        Touches.Clear();
        Touches.AddRange(d.Touches);
    }

    /// <summary>Radial dead zone, rescaled so the output still runs from 0 to 1 past it.</summary>
    public static Vector2 DeadZone(Vector2 v, float zone)
    {
        // NaN fails the comparison with the zone below and would otherwise flow into the action
        // values.
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        float m = v.Length();
        // With a zone of zero this also catches a centred stick, which would divide by a zero
        // length below.
        if (m <= zone) return Vector2.Zero;
        // With a zone of 0.2, a length of 0.6 becomes (0.6 - 0.2) / 0.8 = 0.5, and a length above
        // 1 is capped at 1. The zone must stay below 1 or the divisor is no longer positive.
        float scaled = Math.Min(1f, (m - zone) / (1f - zone));
        return v / m * scaled;
    }
}

/// <summary>One readable control: a button (value in X) or a vector.</summary>
sealed class Control
{
    public string Path;        // as written
    public string Key;         // lower-case path, the key of virtual values
    public bool IsVector;
    /// <summary>
    /// One position control among an action's bindings makes InputAction pick the binding that
    /// moved last instead of the strongest.
    /// </summary>
    public bool IsPosition;
    public bool IsAnyKey;
    /// <summary>
    /// Left null on sub-controls, since Value returns through Parent before it gets here.
    /// </summary>
    public Func<InputFrame, Vector2> Read;
    /// <summary>Sub-controls (stick/up) read their parent's combined value.</summary>
    public Control Parent;
    public Func<Vector2, Vector2> FromParent;

    /// <summary>
    /// Virtual values are merged at the parent, so an on-screen stick stored under the stick's key
    /// also drives stick/up and the other parts.
    /// </summary>
    public Vector2 Value(InputHub hub, InputFrame f)
    {
        if (Parent != null) return FromParent(Parent.Value(hub, f));
        var v = Read(f);
        if (hub.TryVirtual(Key, out var virt))
        {
            // The stronger source wins and a tie keeps the device's value; the two are not added.
            // A virtual stick at length 0.8 beats a real one at 0.3.
            if (IsVector) { if (virt.LengthSquared() > v.LengthSquared()) v = virt; }
            else if (virt.X > v.X) v = virt;
        }
        return v;
    }

    /// <summary>
    /// Names that are tried before Devices.TryParseKey, which does not know spellings such as
    /// upArrow or leftCtrl. The enum is written in full because the string field Key hides its name
    /// inside this class.
    /// </summary>
    static readonly Dictionary<string, Key> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["upArrow"] = Trova.Platform.Key.Up, ["downArrow"] = Trova.Platform.Key.Down,
        ["leftArrow"] = Trova.Platform.Key.Left, ["rightArrow"] = Trova.Platform.Key.Right,
        ["leftCtrl"] = Trova.Platform.Key.LeftControl, ["rightCtrl"] = Trova.Platform.Key.RightControl,
        ["escape"] = Trova.Platform.Key.Escape, ["enter"] = Trova.Platform.Key.Enter,
    };

    static readonly Dictionary<string, PadButton> PadNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = PadButton.South, ["buttonEast"] = PadButton.East, ["buttonWest"] = PadButton.West,
        ["buttonNorth"] = PadButton.North, ["leftShoulder"] = PadButton.LeftShoulder, ["rightShoulder"] = PadButton.RightShoulder,
        ["leftTrigger"] = PadButton.LeftTrigger, ["rightTrigger"] = PadButton.RightTrigger, ["start"] = PadButton.Start,
        ["select"] = PadButton.Select, ["leftStickPress"] = PadButton.LeftStick, ["rightStickPress"] = PadButton.RightStick,
        ["dpad/up"] = PadButton.DpadUp, ["dpad/down"] = PadButton.DpadDown, ["dpad/left"] = PadButton.DpadLeft,
        ["dpad/right"] = PadButton.DpadRight,
    };

    static Vector2 B(bool b) => b ? Vector2.UnitX : Vector2.Zero;

    /// <summary>Parses "&lt;Device&gt;/control[/part]"; null when the path names nothing we know.</summary>
    public static Control Parse(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim();
        if (!path.StartsWith('<')) return null;
        int close = path.IndexOf('>');
        // The length test comes first so that a path ending at the bracket does not index past its
        // end.
        if (close < 0 || close + 2 > path.Length || path[close + 1] != '/') return null;
        var device = path[1..close].ToLowerInvariant();
        var ctl = path[(close + 2)..];
        // Path keeps the spelling for messages, while the lower-case Key lets differently cased
        // paths share one virtual value.
        var c = new Control { Path = path, Key = path.ToLowerInvariant() };
        var lower = ctl.ToLowerInvariant();
        switch (device)
        {
            case "keyboard":
                if (lower == "anykey")
                {
                    c.IsAnyKey = true;
                    c.Read = f => B(Array.IndexOf(f.Keys, true) >= 0);
                    return c;
                }
                if (KeyNames.TryGetValue(ctl, out var k) || Devices.TryParseKey(ctl, out k))
                {
                    // Resolved once here, so the delegate costs one array read per call.
                    int i = (int)k;
                    c.Read = f => B(f.Keys[i]);
                    return c;
                }
                return null;
            case "mouse":
                switch (lower)
                {
                    case "leftbutton": c.Read = f => B(f.Mouse[(int)MouseButton.Left]); return c;
                    case "rightbutton": c.Read = f => B(f.Mouse[(int)MouseButton.Right]); return c;
                    case "middlebutton": c.Read = f => B(f.Mouse[(int)MouseButton.Middle]); return c;
                    case "position":
                        c.IsVector = c.IsPosition = true;
                        // Zero until the mouse has been used, which InputAction takes as having no
                        // position, so an idle mouse does not displace a touch.
                        c.Read = f => f.MouseSeen ? f.MousePosition : Vector2.Zero;
                        return c;
                    case "scroll": c.IsVector = true; c.Read = f => new Vector2(0, f.MouseScroll); return c;
                }
                return null;
            case "gamepad":
                if (PadNames.TryGetValue(ctl, out var pb))
                {
                    int i = (int)pb;
                    // A disconnected pad reads as released even if its flags are still set.
                    c.Read = f => B(f.PadConnected && f.Pad[i]);
                    return c;
                }
                if (lower == "dpad")
                {
                    c.IsVector = true;
                    c.Read = f => !f.PadConnected ? Vector2.Zero : Maths2.Digital(
                        f.Pad[(int)PadButton.DpadUp], f.Pad[(int)PadButton.DpadDown], f.Pad[(int)PadButton.DpadLeft], f.Pad[(int)PadButton.DpadRight]);
                    return c;
                }
                foreach (var (stick, read) in new (string, Func<InputFrame, Vector2>)[]
                         { ("leftstick", f => f.PadConnected ? f.LeftStick : Vector2.Zero), ("rightstick", f => f.PadConnected ? f.RightStick : Vector2.Zero) })
                {
                    if (lower == stick) { c.IsVector = true; c.Read = read; return c; }
                    if (!lower.StartsWith(stick + "/")) continue;
                    // Cuts the path after the stick's name and parses that: leftStick/up gets
                    // leftStick as its parent. The recursion ends there, because a whole stick
                    // returns above.
                    var parent = Parse(path[..(close + 2 + stick.Length)]);
                    // Each direction keeps its own half of an axis as a positive button value. A
                    // stick at (-0.6, 0.3) gives left 0.6, up 0.3, right 0 and down 0, while x
                    // keeps its sign and gives -0.6.
                    Func<Vector2, Vector2> part = lower[(stick.Length + 1)..] switch
                    {
                        "up" => v => new Vector2(Math.Max(0, v.Y), 0),
                        "down" => v => new Vector2(Math.Max(0, -v.Y), 0),
                        "left" => v => new Vector2(Math.Max(0, -v.X), 0),
                        "right" => v => new Vector2(Math.Max(0, v.X), 0),
                        "x" => v => new Vector2(v.X, 0),
                        "y" => v => new Vector2(v.Y, 0),
                        _ => null,
                    };
                    if (part == null) return null;
                    c.Parent = parent; c.FromParent = part;
                    return c;
                }
                return null;
            case "touchscreen":
                switch (lower)
                {
                    // An ended touch stays in the list for the frame in which it lifts, so the
                    // phase has to be tested as well as the count.
                    case "touch*/press": c.Read = f => B(f.Touches.Exists(t => t.Phase != TouchPhase.Ended)); return c;
                    case "primarytouch/press":
                    case "touch0/press": c.Read = f => B(f.Touches.Count > 0 && f.Touches[0].Phase != TouchPhase.Ended); return c;
                    case "touch0/tap":
                    case "primarytouch/tap": c.Read = f => B(f.Touch0Tap); return c;
                    case "primarytouch/position":
                    case "touch0/position":
                        c.IsVector = c.IsPosition = true;
                        c.Read = f => f.Touches.Count > 0 ? f.Touches[0].Position : Vector2.Zero;
                        return c;
                }
                return null;
            // Devices that only the on-screen controls feed (through InputHub.SetVirtual*).
            case "virtualmouse":
            case "joystick":
            case "onscreen":
                c.IsVector = lower is "position" or "stick";
                c.IsPosition = lower == "position";
                // No device stands behind these, so the read gives zero and whatever the hub holds
                // under Key becomes the value.
                c.Read = _ => Vector2.Zero;
                return c;
        }
        return null;
    }
}

static class Maths2
{
    public static Vector2 Digital(bool up, bool down, bool left, bool right)
    {
        // Opposite directions cancel: left with right gives 0 on X. Up with right gives (1, 1),
        // which is scaled to about (0.71, 0.71) so a diagonal is no stronger than a straight push.
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }
}
