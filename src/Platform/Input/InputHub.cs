using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// Reads <see cref="Devices"/> at the start of every frame, compares with the previous frame and runs the enabled
/// actions' callbacks. On-screen controls feed the same actions through virtual values written under a control
/// path: the HUD's J, K, L and R buttons write "&lt;Gamepad&gt;/buttonWest", "&lt;Gamepad&gt;/buttonNorth",
/// "&lt;Gamepad&gt;/buttonEast" and "&lt;Gamepad&gt;/leftShoulder"; the touch stick writes "&lt;Joystick&gt;/stick"
/// (or "&lt;Gamepad&gt;/leftStick"). A virtual value counts even with no pad connected and is not put through
/// the pad's dead zone (the on-screen stick has its own).
/// </summary>
public sealed class InputHub : IEngineService
{
    /// <summary>Sticks of a physical pad read as zero inside this radius.</summary>
    public const float StickDeadZone = 0.2f;
    const float TapSeconds = 0.2f;

    Engine _engine;
    readonly List<InputAction> _actions = new();
    InputAction[] _snapshot = Array.Empty<InputAction>();
    bool _dirty;
    InputFrame _cur = new(), _prev = new();
    readonly InputFrame _live = new();
    readonly Dictionary<string, Vector2> _virtual = new();
    int _touch0Id = -1;
    float _touch0Began;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhase(FramePhase.Input, 0, Update);
    }

    public static InputHub Of(Engine e) => e.Service<InputHub>();

    internal void Add(InputAction a) { if (!_actions.Contains(a)) { _actions.Add(a); _dirty = true; } }
    internal void Remove(InputAction a) { if (_actions.Remove(a)) _dirty = true; }

    /// <summary>Presses or lets go of a control from an on-screen button.</summary>
    public void SetVirtualButton(string controlPath, bool down) => SetVirtual(controlPath, down ? Vector2.UnitX : Vector2.Zero);

    /// <summary>Sets a stick (or pointer position) from an on-screen control; each axis in [-1, 1] for sticks.</summary>
    public void SetVirtualStick(string controlPath, Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) value = Vector2.Zero;
        if (!controlPath.EndsWith("position", StringComparison.OrdinalIgnoreCase) && value.LengthSquared() > 1) value = Vector2.Normalize(value);
        SetVirtual(controlPath, value);
    }

    /// <summary>Lets go of every on-screen control (the HUD hides, the window loses focus).</summary>
    public void ReleaseVirtual() => _virtual.Clear();

    void SetVirtual(string path, Vector2 v)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        var key = path.Trim().ToLowerInvariant();
        if (v == Vector2.Zero) _virtual.Remove(key);
        else _virtual[key] = v;
    }

    internal bool TryVirtual(string key, out Vector2 v)
    {
        if (_virtual.Count == 0) { v = default; return false; }
        return _virtual.TryGetValue(key, out v);
    }

    /// <summary>The devices as they are right now (for the check made when an action is enabled).</summary>
    internal InputFrame LiveFrame()
    {
        _live.CopyFrom(_engine.Service<Devices>(), StickDeadZone);
        return _live;
    }

    void Update()
    {
        (_prev, _cur) = (_cur, _prev);
        var d = _engine.Service<Devices>();
        _cur.CopyFrom(d, StickDeadZone);
        int pressed = 0;
        for (int i = 1; i < _cur.Keys.Length; i++) if (_cur.Keys[i] && !_prev.Keys[i]) pressed++;
        _cur.KeysPressed = pressed;
        TrackTap();

        if (_dirty) { _snapshot = _actions.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Update(_cur); }
            catch (Exception e) { Log.Exception(e, $"input action '{list[i].Name}'"); }
        }
    }

    void TrackTap()
    {
        _cur.Touch0Tap = false;
        var t = _cur.Touches;
        if (t.Count > 0 && t[0].Phase != TouchPhase.Ended)
        {
            if (t[0].Id != _touch0Id) { _touch0Id = t[0].Id; _touch0Began = Clock.UnscaledTime; }
            return;
        }
        // The first finger lifted (ended this frame, or simply gone): a tap when it was short.
        if (_touch0Id >= 0)
        {
            _cur.Touch0Tap = Clock.UnscaledTime - _touch0Began <= TapSeconds + 1e-4f;
            _touch0Id = -1;
        }
    }
}
