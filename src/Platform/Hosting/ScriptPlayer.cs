using System.Globalization;
using System.Numerics;
using System.Text;

namespace Trova.Platform;

/// <summary>Writes an input script's commands into the devices, frame by frame, before each engine step.</summary>
public sealed class ScriptPlayer
{
    readonly InputScript _script;
    int _next;
    int _lastFrame = -1;

    /// <summary>Called for "screenshot" lines; the headless host leaves the default, which logs and skips.</summary>
    public Action<string> Screenshot = path => Log.Info($"input script: screenshot {path} skipped (no window)");
    /// <summary>Called for a "quit" line.</summary>
    public Action Quit;

    public ScriptPlayer(InputScript script) { _script = script ?? InputScript.Empty; }

    public InputScript Script => _script;
    /// <summary>True once every command has been applied.</summary>
    public bool Finished => _next >= _script.Commands.Count;

    /// <summary>Applies the commands of <paramref name="frame"/> (and any skipped earlier ones, in order).</summary>
    public void Apply(Devices d, int frame)
    {
        if (frame != _lastFrame)
        {
            AgeTouches(d);
            _lastFrame = frame;
        }
        var cmds = _script.Commands;
        while (_next < cmds.Count && cmds[_next].Frame <= frame)
        {
            var c = cmds[_next++];
            try { Run(d, c); }
            catch (Exception e) { Log.Exception(e, $"input script line {c.Line}"); }
        }
    }

    /// <summary>A touch reported as begun, moved or ended last frame is stationary or gone this frame.</summary>
    static void AgeTouches(Devices d)
    {
        var t = d.Touches;
        for (int i = t.Count - 1; i >= 0; i--)
        {
            var x = t[i];
            if (x.Phase == TouchPhase.Ended) { t.RemoveAt(i); continue; }
            if (x.Phase != TouchPhase.Stationary) { x.Phase = TouchPhase.Stationary; t[i] = x; }
        }
    }

    void Run(Devices d, InputCommand c)
    {
        switch (c.Kind)
        {
            case InputCommandKind.KeyDown: d.SetKey(c.Key, true); d.KeyPressesThisFrame++; break;
            case InputCommandKind.KeyUp: d.SetKey(c.Key, false); break;
            case InputCommandKind.Mouse: d.MoveMouse(c.Position); break;
            case InputCommandKind.MouseButton: d.SetMouse(c.Button, c.Down); break;
            case InputCommandKind.Scroll: d.MouseScroll = c.Value; break;
            case InputCommandKind.Pad: d.PadConnected = true; d.SetPad(c.Pad, c.Down); break;
            case InputCommandKind.Stick: d.PadConnected = true; d.LeftStick = c.Position; break;
            case InputCommandKind.RightStick: d.PadConnected = true; d.RightStick = c.Position; break;
            case InputCommandKind.Touch: SetTouch(d, c); break;
            case InputCommandKind.Screenshot: Screenshot?.Invoke(c.Path); break;
            case InputCommandKind.Quit: Quit?.Invoke(); break;
        }
    }

    static void SetTouch(Devices d, InputCommand c)
    {
        int i = d.Touches.FindIndex(t => t.Id == c.TouchId);
        var touch = new Touch { Id = c.TouchId, Position = c.Position, Phase = c.Phase };
        if (i < 0)
        {
            if (c.Phase != TouchPhase.Began) Log.Warning($"input script line {c.Line}: touch {c.TouchId} was not down; taken as down");
            touch.Phase = TouchPhase.Began;
            d.Touches.Add(touch);
        }
        else d.Touches[i] = touch;
    }
}

/// <summary>
/// Writes what the devices did each frame as an input script, so a run recorded from a window (or from a
/// script) replays exactly. Call <see cref="Capture"/> after the devices are written and before the step.
/// </summary>
public sealed class InputRecorder
{
    readonly StringBuilder _text = new();
    readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _pad = new bool[(int)PadButton.DpadRight + 1];
    Vector2 _mousePos, _left, _right;
    float _scroll;
    readonly Dictionary<int, (Vector2 Pos, TouchPhase Phase)> _touches = new();
    public int Lines { get; private set; }

    public InputRecorder() { _text.Append("# recorded input: one command a line, frames at 60 a second\n"); }

    public void Capture(Devices d, int frame)
    {
        for (int i = 1; i < _keys.Length; i++)
            if (d.Keys[i] != _keys[i]) { _keys[i] = d.Keys[i]; Line(frame, $"{(_keys[i] ? "down" : "up")} {(Key)i}"); }
        var pos = new Vector2(Math.Clamp(d.MousePosition.X, 0, 1920), Math.Clamp(d.MousePosition.Y, 0, 1080));
        if (pos != _mousePos) { _mousePos = pos; Line(frame, $"mouse {F(pos.X)} {F(pos.Y)}"); }
        for (int i = 0; i < _mouse.Length; i++)
            if (d.Mouse[i] != _mouse[i]) { _mouse[i] = d.Mouse[i]; Line(frame, $"button {((MouseButton)i).ToString().ToLowerInvariant()} {(_mouse[i] ? "down" : "up")}"); }
        if (d.MouseScroll != _scroll) { _scroll = d.MouseScroll; Line(frame, $"scroll {F(_scroll)}"); }
        for (int i = 0; i < _pad.Length; i++)
            if (d.Pad[i] != _pad[i]) { _pad[i] = d.Pad[i]; Line(frame, $"pad {(PadButton)i} {(_pad[i] ? "down" : "up")}"); }
        var ls = Clamp(d.LeftStick); var rs = Clamp(d.RightStick);
        if (ls != _left) { _left = ls; Line(frame, $"stick {F(ls.X)} {F(ls.Y)}"); }
        if (rs != _right) { _right = rs; Line(frame, $"rstick {F(rs.X)} {F(rs.Y)}"); }
        CaptureTouches(d, frame);
    }

    void CaptureTouches(Devices d, int frame)
    {
        foreach (var t in d.Touches)
        {
            var p = new Vector2(Math.Clamp(t.Position.X, 0, 1920), Math.Clamp(t.Position.Y, 0, 1080));
            bool known = _touches.TryGetValue(t.Id, out var was);
            if (t.Phase == TouchPhase.Ended) { if (known) { Line(frame, $"touch {t.Id} {F(p.X)} {F(p.Y)} up"); _touches.Remove(t.Id); } continue; }
            if (!known || t.Phase == TouchPhase.Began && was.Phase != TouchPhase.Began) Line(frame, $"touch {t.Id} {F(p.X)} {F(p.Y)} down");
            else if (p != was.Pos) Line(frame, $"touch {t.Id} {F(p.X)} {F(p.Y)} move");
            _touches[t.Id] = (p, t.Phase);
        }
        // A touch that vanished without an end is ended now.
        if (_touches.Count > d.Touches.Count || _touches.Keys.Any(id => !d.Touches.Exists(t => t.Id == id)))
            foreach (var id in _touches.Keys.Where(id => !d.Touches.Exists(t => t.Id == id)).ToList())
            {
                var p = _touches[id].Pos;
                Line(frame, $"touch {id} {F(p.X)} {F(p.Y)} up");
                _touches.Remove(id);
            }
    }

    static Vector2 Clamp(Vector2 v) => new(Math.Clamp(v.X, -1, 1), Math.Clamp(v.Y, -1, 1));
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    void Line(int frame, string command) { _text.Append(frame).Append(' ').Append(command).Append('\n'); Lines++; }

    /// <summary>Adds a quit at the frame the run ended on, so a replay stops at the same point.</summary>
    public void EndAt(int frame) => Line(frame, "quit");

    public override string ToString() => _text.ToString();

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, _text.ToString());
    }
}
