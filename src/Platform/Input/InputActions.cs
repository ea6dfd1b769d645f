/*
 * Reads action maps from JSON and turns device frames into action values, phases and callbacks.
 * Loading runs from Load through Parse and Read to ReadBinding, which builds bindings out of
 * parsed controls; problems are logged and collected in Errors. Enable ties an action to the
 * current engine's InputHub, and from then on Update evaluates the bindings to one Vector2, moves
 * the action's state on and raises its events. Polling methods and callbacks draw on that same
 * stored value. Bindings must be complete before Enable, which sizes the per-binding storage.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Trova.Platform;

public enum ActionKind
{
    /// <summary>Presses: started and performed on press, canceled on release.</summary>
    Button,
    /// <summary>A continuous value: started when it leaves zero, performed on every change, canceled back at zero.</summary>
    Value,
    /// <summary>Performed on every change of the value, zero included; never started.</summary>
    PassThrough,
}

public enum ActionPhase { Waiting, Started, Performed, Canceled }

/// <summary>What a callback of an action receives.</summary>
public readonly struct ActionContext
{
    public readonly InputAction Action;
    public readonly ActionPhase Phase;
    /// <summary>
    /// Copied when the event is raised, so a context that a handler keeps does not follow the
    /// action's later values.
    /// </summary>
    readonly Vector2 _value;
    readonly bool _vector;

    internal ActionContext(InputAction action, ActionPhase phase, Vector2 value, bool vector)
    {
        Action = action; Phase = phase; _value = value; _vector = vector;
    }

    public bool Started => Phase == ActionPhase.Started;
    public bool Performed => Phase == ActionPhase.Performed;
    public bool Canceled => Phase == ActionPhase.Canceled;

    /// <summary>float, Vector2 or bool; see <see cref="InputAction.ReadValue{T}"/>.</summary>
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(_value, _vector);
    /// <summary>
    /// Uses the same threshold as reading the action as bool: a vector counts by its length, the
    /// rest by X.
    /// </summary>
    public bool ReadValueAsButton() => (_vector ? _value.Length() : _value.X) >= InputAction.PressPoint;
}

/// <summary>One part of an action's bindings: a control, a 2D-vector composite or a one-modifier composite.</summary>
abstract class Binding
{
    /// <summary>
    /// Text for InputAction.Bindings, set by the constructor of each kind of binding.
    /// </summary>
    public string Describe;
    public virtual bool IsVector => false;
    public virtual bool IsPosition => false;
    /// <summary>Value this frame; <paramref name="commit"/> false only peeks (no state is kept).</summary>
    public abstract Vector2 Value(InputHub hub, InputFrame f, bool commit);
    /// <summary>A fresh key went down this frame on an "any key" control.</summary>
    public virtual bool FreshAnyPress(InputFrame f) => false;
}

/// <summary>
/// Keeps no state of its own, so commit makes no difference here.
/// </summary>
sealed class ControlBinding : Binding
{
    readonly Control _c;
    public ControlBinding(Control c) { _c = c; Describe = c.Path; }
    public override bool IsVector => _c.IsVector;
    public override bool IsPosition => _c.IsPosition;
    public override Vector2 Value(InputHub hub, InputFrame f, bool commit) => _c.Value(hub, f);
    /// <summary>
    /// KeysPressed counts keys that went down since the previous frame, which the held/not held
    /// value of an any-key control cannot show once one key is down.
    /// </summary>
    public override bool FreshAnyPress(InputFrame f) => _c.IsAnyKey && f.KeysPressed > 0;
}

/// <summary>
/// Builds a vector from four groups of button-like controls, such as W, A, S and D, with several
/// controls allowed in a group.
/// </summary>
sealed class VectorComposite : Binding
{
    readonly Control[][] _parts; // up, down, left, right
    public VectorComposite(string name, Control[][] parts) { _parts = parts; Describe = $"2DVector '{name}'"; }
    public override bool IsVector => true;

    public override Vector2 Value(InputHub hub, InputFrame f, bool commit)
    {
        // The strongest control of one direction. Starting from 0 means an empty group adds
        // nothing and a negative value is ignored.
        float P(int i)
        {
            float m = 0;
            foreach (var c in _parts[i]) m = Math.Max(m, c.Value(hub, f).X);
            return m;
        }
        // Opposite directions subtract, so holding up and down together gives 0 on Y. The indexes
        // follow the up, down, left, right order that ReadBinding fills in.
        var v = new Vector2(P(3) - P(2), P(0) - P(1));
        // Diagonals read as unit length, not 1.41.
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }
}

/// <summary>The button counts while the modifier is held, when the modifier went down first (or together).</summary>
sealed class ModifierComposite : Binding
{
    readonly Control _modifier, _button;
    /// <summary>
    /// What the last committed frame left behind: whether the button was down, and whether its
    /// press found the modifier held.
    /// </summary>
    bool _buttonWasDown, _armed;
    public ModifierComposite(Control modifier, Control button)
    {
        _modifier = modifier; _button = button; Describe = $"OneModifier {modifier.Path} + {button.Path}";
    }

    public override Vector2 Value(InputHub hub, InputFrame f, bool commit)
    {
        bool mod = _modifier.Value(hub, f).X >= InputAction.PressPoint;
        float b = _button.Value(hub, f).X;
        bool down = b >= InputAction.PressPoint;
        bool armed = _armed;
        // The modifier is judged at the moment the button goes down. Holding S and then pressing
        // Ctrl does not trigger Ctrl+S; Ctrl first, or both within one frame, does.
        if (down && !_buttonWasDown) armed = mod;
        if (!down) armed = false;
        // A peek, as made by InputAction.Enable, must not store the press, or the next real frame
        // would no longer see the button go down.
        if (commit) { _armed = armed; _buttonWasDown = down; }
        // Letting go of the modifier gives zero at once, but the press stays armed until the
        // button is released, so pressing the modifier again brings the value back.
        return armed && mod ? new Vector2(b, 0) : Vector2.Zero;
    }
}

/// <summary>An action of a map: its bindings, its phase and callbacks.</summary>
public sealed class InputAction
{
    /// <summary>
    /// The gap between the two keeps a trembling analogue control from pressing repeatedly. A
    /// Button action pressed at 0.6 is still held at 0.4 and is released at 0.3.
    /// </summary>
    internal const float PressPoint = 0.5f, ReleasePoint = 0.375f;

    public string Name { get; }
    public ActionKind Kind { get; }
    /// <summary>"Button", "Axis" or "Vector2".</summary>
    public string ControlType { get; }
    /// <summary>Report a control already held when the action is enabled (else it waits for a fresh press).</summary>
    public bool InitialStateCheck { get; }
    public InputActions Map { get; internal set; }
    /// <summary>
    /// Builds a new array on each call and lists the bindings that could be read, not those left
    /// out with an error.
    /// </summary>
    public IReadOnlyList<string> Bindings => _bindings.Select(b => b.Describe).ToArray();

    public event Action<ActionContext> Started, Performed, Canceled;

    internal readonly List<Binding> _bindings = new();
    readonly bool _vector;
    InputHub _hub;
    /// <summary>
    /// _armed is false while a control held since Enable is being ignored. _active is true between
    /// the start of an actuation and its cancel, or for PassThrough while the value is not zero.
    /// </summary>
    bool _enabled, _armed, _active;
    Vector2 _value;
    /// <summary>
    /// Frame numbers of the latest press, release and perform. The WasThisFrame queries compare
    /// them with the clock, so nothing has to clear them when the next frame begins.
    /// </summary>
    int _pressFrame = -1, _releaseFrame = -1, _performFrame = -1;
    /// <summary>
    /// Used for position bindings: the values of the last committed frame, and a buffer that is
    /// reused so evaluation does not allocate each time.
    /// </summary>
    Vector2[] _lastBindingValues, _scratch;
    int _chosen;

    internal InputAction(string name, ActionKind kind, string controlType, bool initialStateCheck)
    {
        Name = name; Kind = kind; ControlType = controlType ?? "Button"; InitialStateCheck = initialStateCheck;
        // Decides how the value is measured throughout: by length for Vector2, by X for Button and
        // Axis.
        _vector = ControlType == "Vector2";
    }

    public bool Enabled => _enabled;
    public ActionPhase Phase { get; private set; }

    public void Enable()
    {
        var hub = Engine.Current.Service<InputHub>();
        // Enabling twice on the same hub changes nothing, so a held action is not reset. If the
        // current engine has another hub, the action starts afresh on that one.
        if (_enabled && _hub == hub) return;
        _hub = hub;
        _enabled = true;
        _active = false;
        _value = Vector2.Zero;
        // Must exist before the Evaluate call below, which compares positions with it. Starting
        // from zeros, a pointer that already has a position counts as having moved.
        _lastBindingValues = new Vector2[_bindings.Count];
        // Without the initial-state check a control held right now is ignored until it is let go.
        _armed = InitialStateCheck || Actuation(Evaluate(_hub.LiveFrame(), commit: false)) < PressPoint;
        _hub.Add(this);
    }

    public void Disable()
    {
        if (!_enabled) return;
        _enabled = false;
        _hub?.Remove(this);
        // Remembered before the reset, so that listeners who saw the action start also get its
        // cancel. State is cleared before the callback, which therefore reads zero and finds the
        // action disabled.
        bool was = _active;
        _active = false;
        _value = Vector2.Zero;
        Phase = ActionPhase.Waiting;
        if (was) Raise(Canceled, ActionPhase.Canceled);
    }

    /// <summary>The control is held past the press point (a button held, a stick pushed at least half way).</summary>
    public bool IsPressed() => _enabled && _armed && Actuation(_value) >= PressPoint;
    public bool WasPressedThisFrame() => _enabled && _pressFrame == Clock.FrameCount;
    public bool WasReleasedThisFrame() => _enabled && _releaseFrame == Clock.FrameCount;
    public bool WasPerformedThisFrame() => _enabled && _performFrame == Clock.FrameCount;

    /// <summary>float (a button's actuation, a vector's length), Vector2, or bool (pressed).</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(_value, _vector);

    /// <summary>
    /// Reinterprets the value in place to avoid boxing. Each typeof test guarantees that T is
    /// exactly the type being cast from; another type, int for instance, throws.
    /// </summary>
    internal static T Convert<T>(Vector2 v, bool vector) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return Unsafe.As<Vector2, T>(ref v);
        if (typeof(T) == typeof(float)) { float f = vector ? v.Length() : v.X; return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(bool)) { bool b = (vector ? v.Length() : v.X) >= PressPoint; return Unsafe.As<bool, T>(ref b); }
        if (typeof(T) == typeof(double)) { double d = vector ? v.Length() : v.X; return Unsafe.As<double, T>(ref d); }
        throw new InvalidOperationException($"an input action cannot be read as {typeof(T).Name}");
    }

    /// <summary>
    /// Strength as compared with the press and release points. An axis at -0.8 counts as 0.8, so
    /// pushing either way can actuate it.
    /// </summary>
    float Actuation(Vector2 v) => _vector ? v.Length() : Math.Abs(v.X);

    /// <summary>
    /// Reduces the bindings to one value: the strongest, or the one that moved last if any of them
    /// is a position. Positions are pixels, so their lengths say nothing about which device is in
    /// use.
    /// </summary>
    Vector2 Evaluate(InputFrame f, bool commit)
    {
        if (_bindings.Count == 0) return Vector2.Zero;
        bool positions = false;
        foreach (var b in _bindings) positions |= b.IsPosition;
        if (!positions)
        {
            // The most actuated binding drives the action.
            Vector2 best = Vector2.Zero;
            // Below any real actuation, so the first binding is taken even at zero; after that a
            // tie keeps the earlier one.
            float bestM = -1;
            foreach (var b in _bindings)
            {
                // Evaluated for each binding even when it cannot win, because a modifier composite
                // follows its button's presses through this call.
                var v = b.Value(_hub, f, commit);
                float m = Actuation(v);
                if (m > bestM) { bestM = m; best = v; }
            }
            return best;
        }
        // Pointer positions: the binding that moved last drives the action.
        var vals = _scratch ??= new Vector2[_bindings.Count];
        for (int i = 0; i < vals.Length; i++) vals[i] = _bindings[i].Value(_hub, f, commit);
        int chosen = _chosen;
        // Falling back to zero does not count as movement, so a lifted finger does not take the
        // action over from the mouse. If several moved in one frame, the last in the list wins.
        for (int i = 0; i < vals.Length; i++)
            if (vals[i] != _lastBindingValues[i] && vals[i] != Vector2.Zero) chosen = i;
        // The chosen pointer has no position now, so the first binding that has one takes over; if
        // none has, the result is zero.
        if (vals[chosen] == Vector2.Zero)
            for (int i = 0; i < vals.Length; i++) if (vals[i] != Vector2.Zero) { chosen = i; break; }
        // The choice persists across frames: a mouse that rests after moving keeps driving the
        // action until another pointer moves.
        if (commit) { _chosen = chosen; Array.Copy(vals, _lastBindingValues, vals.Length); }
        return vals[chosen];
    }

    /// <summary>
    /// Moves the action on by one frame. It stores state as it goes, and a second call with the
    /// same frame would raise Performed again for a fresh any-key press while another key is held.
    /// </summary>
    internal void Update(InputFrame f)
    {
        if (!_enabled) return;
        var v = Evaluate(f, commit: true);
        float m = Actuation(v);
        if (!_armed)
        {
            // Still held since Enable: the action reads zero and raises nothing until the control
            // drops below 0.375. That same frame then goes on as a normal one.
            if (m >= ReleasePoint) { _value = Vector2.Zero; return; }
            _armed = true;
        }
        var old = _value;
        // Stored before any event is raised, so a handler that polls the action sees the same
        // value as its context.
        _value = v;
        switch (Kind)
        {
            case ActionKind.Button:
                if (!_active && m >= PressPoint)
                {
                    _active = true;
                    _pressFrame = _performFrame = Clock.FrameCount;
                    Phase = ActionPhase.Started; Raise(Started, ActionPhase.Started);
                    // A Started handler may have disabled the action, which has already raised
                    // Canceled; a Performed after that would be out of order. Testing _active also
                    // covers a handler that disabled and enabled it again.
                    if (!_active || !_enabled) return;
                    Phase = ActionPhase.Performed; Raise(Performed, ActionPhase.Performed);
                }
                else if (_active && m < ReleasePoint)
                {
                    // Cleared before the callback so that a handler calling Disable does not cause
                    // a second Canceled.
                    _active = false;
                    _releaseFrame = Clock.FrameCount;
                    Phase = ActionPhase.Canceled; Raise(Canceled, ActionPhase.Canceled);
                    // Canceled is visible in Phase during the callbacks; afterwards the action
                    // rests in Waiting.
                    Phase = ActionPhase.Waiting;
                }
                else if (_active && AnyFresh(f))
                {
                    // "Any key": a new key counts as a new press even while another is held.
                    _pressFrame = _performFrame = Clock.FrameCount;
                    Raise(Performed, ActionPhase.Performed);
                }
                break;
            case ActionKind.Value:
                if (!_active && m > 0)
                {
                    _active = true;
                    // A value starts at any actuation above zero, but counts as a press from 0.5
                    // on. A stick that moves from 0 to 0.2 raises Started and Performed without
                    // WasPressedThisFrame turning true.
                    if (m >= PressPoint) _pressFrame = Clock.FrameCount;
                    _performFrame = Clock.FrameCount;
                    Phase = ActionPhase.Started; Raise(Started, ActionPhase.Started);
                    if (!_active || !_enabled) return;
                    Phase = ActionPhase.Performed; Raise(Performed, ActionPhase.Performed);
                }
                else if (_active && m <= 0)
                {
                    _active = false;
                    // The new value is already zero here, so the previous one tells whether the
                    // control had been pressed. Going from 0.7 to 0 marks a release, from 0.2 to 0
                    // just a cancel.
                    if (Actuation(old) >= PressPoint) _releaseFrame = Clock.FrameCount;
                    Phase = ActionPhase.Canceled; Raise(Canceled, ActionPhase.Canceled);
                    Phase = ActionPhase.Waiting;
                }
                else if (_active && v != old)
                {
                    // Presses are found by comparing this frame with the one before: 0.2 to 0.7
                    // marks a press, 0.7 to 0.3 a release, and 0.6 to 0.8 neither, though
                    // Performed is raised for all three.
                    float om = Actuation(old);
                    if (om < PressPoint && m >= PressPoint) _pressFrame = Clock.FrameCount;
                    if (om >= PressPoint && m < ReleasePoint) _releaseFrame = Clock.FrameCount;
                    _performFrame = Clock.FrameCount;
                    Raise(Performed, ActionPhase.Performed);
                }
                break;
            case ActionKind.PassThrough:
                if (v != old || (!_active && m > 0))
                {
                    float om = Actuation(old);
                    if (om < PressPoint && m >= PressPoint) _pressFrame = Clock.FrameCount;
                    if (om >= PressPoint && m < ReleasePoint) _releaseFrame = Clock.FrameCount;
                    // No Started or Canceled comes from this kind here; the flag lets Disable
                    // raise Canceled if the value was not zero at that point.
                    _active = m > 0;
                    _performFrame = Clock.FrameCount;
                    Phase = ActionPhase.Performed; Raise(Performed, ActionPhase.Performed);
                }
                break;
        }
    }

    bool AnyFresh(InputFrame f)
    {
        foreach (var b in _bindings) if (b.FreshAnyPress(f)) return true;
        return false;
    }

    void Raise(Action<ActionContext> handlers, ActionPhase phase)
    {
        if (handlers == null) return;
        // One context serves all handlers, so they get the same value even if an earlier one
        // disables the action.
        var ctx = new ActionContext(this, phase, _value, _vector);
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run.
        foreach (Action<ActionContext> h in handlers.GetInvocationList())
        {
            try { h(ctx); }
            catch (Exception e) { Log.Exception(e, $"input action '{Name}' {phase} callback"); }
        }
    }

    public override string ToString() => $"{Map?.Name}/{Name}";
}

/// <summary>
/// An action map read from content/input/&lt;name&gt;.json. Bad bindings are reported with the file, action
/// and path and left out; the rest of the map works.
/// </summary>
public sealed class InputActions
{
    readonly List<InputAction> _actions = new();
    /// <summary>
    /// Names are matched with case, unlike control paths.
    /// </summary>
    readonly Dictionary<string, InputAction> _byName = new();
    readonly List<string> _errors = new();

    public string Name { get; private set; }
    public string Collection { get; private set; }
    public string SourceFile { get; private set; }
    public IReadOnlyList<InputAction> Actions => _actions;
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>
    /// A null name gives null like an unknown one; the dictionary itself would throw on it.
    /// </summary>
    public InputAction FindAction(string name) => name != null && _byName.TryGetValue(name, out var a) ? a : null;

    /// <summary>The action by name; an unknown name is an error (it is a typo in code, not content).</summary>
    public InputAction this[string name] =>
        FindAction(name) ?? throw new KeyNotFoundException($"input map '{Name}' has no action '{name}'");

    public void Enable() { foreach (var a in _actions) a.Enable(); }
    public void Disable() { foreach (var a in _actions) a.Disable(); }

    /// <summary>content/input/&lt;mapName&gt;.json; a missing or broken file gives an empty map and an error line.</summary>
    public static InputActions LoadContent(string mapName = "TrovaPaly") => Load(ContentPaths.Get("input", mapName + ".json"));

    public static InputActions Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            // An unreadable file still gives a usable, empty map, so callers can enable it without
            // a null check.
            var m = new InputActions { Name = Path.GetFileNameWithoutExtension(path), SourceFile = path };
            m.Report($"input/{Path.GetFileName(path)}: cannot read the action map: {e.Message}");
            return m;
        }
        // Messages name the file by this short form instead of its full path.
        return Parse(text, "input/" + Path.GetFileName(path));
    }

    public static InputActions Parse(string json, string sourceName)
    {
        var map = new InputActions { SourceFile = sourceName, Name = Path.GetFileNameWithoutExtension(sourceName) };
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Read must finish while the document is open, as its elements are invalid after
            // disposal. The map keeps strings and built objects, no JSON elements.
            map.Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Actions added before the error stay in the map, since Read adds them one at a time.
            map.Report($"{sourceName}: broken action map: {e.Message}");
        }
        return map;
    }

    void Report(string line) { _errors.Add(line); Log.Error(line); }

    void Read(JsonElement root)
    {
        // Replaces the name that Parse took from the file name.
        if (root.TryGetProperty("map", out var mn) && mn.ValueKind == JsonValueKind.String) Name = mn.GetString();
        if (root.TryGetProperty("collection", out var cn) && cn.ValueKind == JsonValueKind.String) Collection = cn.GetString();
        // The one required property: without it GetProperty throws, and Parse reports the map as
        // broken.
        foreach (var ae in root.GetProperty("actions").EnumerateArray())
        {
            var name = ae.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            if (string.IsNullOrEmpty(name)) { Report($"{SourceFile}: an action without a name"); continue; }
            if (_byName.ContainsKey(name)) { Report($"{SourceFile}: action '{name}' defined twice; the first one is kept"); continue; }
            var kindText = ae.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : "Button";
            if (!Enum.TryParse<ActionKind>(kindText, true, out var kind)) { Report($"{SourceFile}: action '{name}': unknown kind '{kindText}'; read as Button"); kind = ActionKind.Button; }
            // Without a control type, a Button action is read as Button and the other kinds as
            // Axis; Vector2 has to be asked for.
            var control = ae.TryGetProperty("control", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : (kind == ActionKind.Button ? "Button" : "Axis");
            if (control is not ("Button" or "Axis" or "Vector2")) { Report($"{SourceFile}: action '{name}': unknown control type '{control}'; read as Button"); control = "Button"; }
            // By default a button held while its map is enabled waits for a fresh press, while a
            // stick already pushed is reported at once. If the property is present, anything but a
            // literal true means false.
            bool isc = ae.TryGetProperty("initialStateCheck", out var i) ? i.ValueKind == JsonValueKind.True : kind != ActionKind.Button;
            var action = new InputAction(name, kind, control, isc) { Map = this };
            if (ae.TryGetProperty("bindings", out var bs) && bs.ValueKind == JsonValueKind.Array)
                foreach (var be in bs.EnumerateArray())
                {
                    var b = ReadBinding(name, be);
                    // A null binding has already been reported. An action left with no bindings is
                    // still added, so looking it up works and it reads zero.
                    if (b != null) action._bindings.Add(b);
                }
            _actions.Add(action);
            _byName[name] = action;
        }
    }

    /// <summary>
    /// Parses a path and reports a failure together with the action and the place in the binding;
    /// the caller decides what to leave out.
    /// </summary>
    Control Ctl(string action, string path, string where = null)
    {
        var c = Control.Parse(path);
        if (c == null) Report($"{SourceFile}: action '{action}'{where}: unknown control path '{path}'");
        return c;
    }

    /// <summary>
    /// Accepts a plain path, an object with a path, or a composite. Null means that the problem was
    /// reported and the binding is to be skipped.
    /// </summary>
    Binding ReadBinding(string action, JsonElement be)
    {
        if (be.ValueKind == JsonValueKind.String)
        {
            var c = Ctl(action, be.GetString());
            return c == null ? null : new ControlBinding(c);
        }
        if (be.ValueKind != JsonValueKind.Object) { Report($"{SourceFile}: action '{action}': a binding must be a path or a composite"); return null; }
        var comp = be.TryGetProperty("composite", out var cp) && cp.ValueKind == JsonValueKind.String ? cp.GetString() : null;
        // Used in messages and descriptions; the composite's type stands in for a missing name.
        var cname = be.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString() : comp;
        switch (comp)
        {
            case "2DVector":
            {
                // The order is a contract with VectorComposite, which addresses the groups by
                // index: 0 up, 1 down, 2 left, 3 right.
                var names = new[] { "up", "down", "left", "right" };
                var parts = new Control[4][];
                if (!be.TryGetProperty("parts", out var ps) || ps.ValueKind != JsonValueKind.Object)
                {
                    Report($"{SourceFile}: action '{action}': 2DVector '{cname}' has no parts");
                    return null;
                }
                // A misspelt part is reported and otherwise ignored, so the directions that are
                // spelt correctly still work.
                foreach (var p in ps.EnumerateObject())
                    if (Array.IndexOf(names, p.Name) < 0) Report($"{SourceFile}: action '{action}': 2DVector '{cname}' has an unknown part '{p.Name}'");
                // A direction that is missing or has no valid path gets an empty array, not null,
                // so VectorComposite can loop over all four.
                for (int i = 0; i < 4; i++)
                {
                    var list = new List<Control>();
                    if (ps.TryGetProperty(names[i], out var pe))
                    {
                        // A part may be one path or a list, for instance W and upArrow both under
                        // up.
                        var paths = pe.ValueKind == JsonValueKind.Array ? pe.EnumerateArray().Select(x => x.GetString()).ToArray() : new[] { pe.GetString() };
                        foreach (var path in paths) { var c = Ctl(action, path, $" part '{names[i]}'"); if (c != null) list.Add(c); }
                    }
                    parts[i] = list.ToArray();
                }
                return new VectorComposite(cname, parts);
            }
            case "OneModifier":
            {
                var mp = be.TryGetProperty("modifier", out var m) ? m.GetString() : null;
                var bp = be.TryGetProperty("binding", out var b) ? b.GetString() : null;
                var mc = Ctl(action, mp, " modifier");
                var bc = Ctl(action, bp, " binding");
                // Both paths are parsed before this test, so two bad ones give two messages. Half
                // a composite is dropped: the button alone would fire without its modifier.
                return mc == null || bc == null ? null : new ModifierComposite(mc, bc);
            }
            case null:
                if (be.TryGetProperty("path", out var pp) && pp.ValueKind == JsonValueKind.String)
                {
                    var c = Ctl(action, pp.GetString());
                    return c == null ? null : new ControlBinding(c);
                }
                Report($"{SourceFile}: action '{action}': a binding without a path or composite");
                return null;
            default:
                Report($"{SourceFile}: action '{action}': unknown composite '{comp}'");
                return null;
        }
    }
}
