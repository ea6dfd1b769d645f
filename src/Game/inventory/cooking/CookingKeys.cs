using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>Presses of this frame on the raw devices (keys, pad buttons, stick pushes), for screens that run halted.</summary>
public sealed partial class CookingKeys
{
    readonly bool[] _键 = new bool[(int)Key.F12 + 1];
    readonly bool[] _手柄 = new bool[(int)PadButton.DpadRight + 1];
    readonly bool[] _键按下 = new bool[(int)Key.F12 + 1];
    readonly bool[] _手柄按下 = new bool[(int)PadButton.DpadRight + 1];
    bool _鼠标, _鼠标按下, _触摸, _触摸按下;
    NavDirection? _摇杆方向, _摇杆按下;

    /// <summary>Call once per frame before reading.</summary>
    public void F_更新()
    {
        var d = Devices.Of(Engine.Current);
        for (int i = 0; i < _键.Length; i++) { _键按下[i] = d.Keys[i] && !_键[i]; _键[i] = d.Keys[i]; }
        for (int i = 0; i < _手柄.Length; i++) { _手柄按下[i] = d.Pad[i] && !_手柄[i]; _手柄[i] = d.Pad[i]; }
        bool m = d.Mouse[(int)MouseButton.Left];
        _鼠标按下 = m && !_鼠标; _鼠标 = m;
        bool t = d.Touches.Any(x => x.Phase == TouchPhase.Began);
        _触摸按下 = t && !_触摸; _触摸 = t;
        var s = d.LeftStick;
        NavDirection? dir = null;
        if (s.Length() > 0.6f)
            dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? NavDirection.Right : NavDirection.Left) : (s.Y > 0 ? NavDirection.Up : NavDirection.Down);
        _摇杆按下 = dir != null && dir != _摇杆方向 ? dir : null;
        _摇杆方向 = dir;
    }

    public bool F_按下(Key k) => k != Key.None && _键按下[(int)k];
    public bool F_按下(PadButton b) => _手柄按下[(int)b];
    public bool _鼠标左键按下 => _鼠标按下;
    public bool _触摸按下了 => _触摸按下;

    /// <summary>Confirm: Enter, Space or pad south.</summary>
    public bool _确认 => F_按下(Key.Enter) || F_按下(Key.Space) || F_按下(PadButton.South);
    /// <summary>Back: Esc or pad east.</summary>
    public bool _返回 => F_按下(Key.Escape) || F_按下(PadButton.East);
    /// <summary>Pick up / put down: X or pad west.</summary>
    public bool _拿起 => F_按下(Key.X) || F_按下(PadButton.West);

    /// <summary>Arrows, WASD, d-pad or a push of the left stick.</summary>
    public NavDirection? _方向
    {
        get
        {
            if (F_按下(Key.Up) || F_按下(Key.W) || F_按下(PadButton.DpadUp)) return NavDirection.Up;
            if (F_按下(Key.Down) || F_按下(Key.S) || F_按下(PadButton.DpadDown)) return NavDirection.Down;
            if (F_按下(Key.Left) || F_按下(Key.A) || F_按下(PadButton.DpadLeft)) return NavDirection.Left;
            if (F_按下(Key.Right) || F_按下(Key.D) || F_按下(PadButton.DpadRight)) return NavDirection.Right;
            return _摇杆按下;
        }
    }

    /// <summary>Nearest element in a direction (canvas px, y down), weighted towards the straight line.</summary>
    public static T F_最近<T>(IEnumerable<T> nodes, T from, NavDirection dir, Func<T, Vector2> centre) where T : class
    {
        var v = dir switch { NavDirection.Up => -Vector2.UnitY, NavDirection.Down => Vector2.UnitY, NavDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var c = centre(from);
        T best = null;
        float bestScore = float.MaxValue;
        foreach (var n in nodes)
        {
            if (ReferenceEquals(n, from)) continue;
            var d = centre(n) - c;
            float along = Vector2.Dot(d, v);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = n; }
        }
        return best;
    }
}
