/*
 * Turns the text of an input script into a list of device commands sorted by frame. Parse strips
 * comments, hands each remaining line to ParseLine and collects the errors it returns; one bad
 * line makes the whole script fail with InputScriptException, so a script is never half loaded.
 * ParseLine splits taps and clicks into a down and an up one frame later. The private constructor
 * then sorts the commands, and RunDriver wraps the script in a ScriptPlayer, which it applies
 * before each engine step.
 */
using System.Globalization;
using System.Numerics;

namespace Trova.Platform;

public enum InputCommandKind { KeyDown, KeyUp, Mouse, MouseButton, Scroll, Pad, Stick, RightStick, Touch, Screenshot, Quit }

/// <summary>One line of an input script, after taps and clicks are split into their down and up.</summary>
public readonly record struct InputCommand(
    int Frame, InputCommandKind Kind, int Line,
    Key Key = Key.None, Vector2 Position = default, MouseButton Button = MouseButton.Left, PadButton Pad = PadButton.South,
    bool Down = false, int TouchId = 0, TouchPhase Phase = TouchPhase.Began, float Value = 0, string Path = null);

public sealed class InputScriptException : Exception
{
    public IReadOnlyList<string> Problems { get; }
    public InputScriptException(IReadOnlyList<string> problems)
        : base("input script: " + string.Join("; ", problems)) { Problems = problems; }
}

/// <summary>
/// A timed list of device changes, one command a line, frames counted from 0 at 60 frames a second:
/// <code>
/// F down KEY | F up KEY | F tap KEY            (tap: down at F, up at F+1)
/// F mouse X Y | F click X Y                    (canvas pixels of 1920×1080; click: left down at F, up at F+1)
/// F button left|right|middle down|up | F scroll V
/// F pad BUTTON down|up | F stick X Y | F rstick X Y
/// F touch ID X Y down|move|up
/// F screenshot PATH | F quit
/// </code>
/// '#' starts a comment; blank lines are skipped.
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<InputCommand> Commands { get; }
    /// <summary>The last frame any command acts on (-1 for an empty script).</summary>
    public int LastFrame { get; }

    /// <summary>
    /// The index tie-break covers generated releases too: after "5 tap" on a key, a "6 down" of it
    /// on a later line sorts behind the release at 6, so the key ends up held.
    /// </summary>
    InputScript(List<InputCommand> commands)
    {
        // Stable by frame: lines of one frame act in the order written.
        Commands = commands.Select((c, i) => (c, i)).OrderBy(p => p.c.Frame).ThenBy(p => p.i).Select(p => p.c).ToList();
        // The sort puts the highest frame last, releases included: a lone tap at frame 10 gives
        // 11.
        LastFrame = Commands.Count == 0 ? -1 : Commands[^1].Frame;
    }

    public static InputScript Empty { get; } = new(new List<InputCommand>());

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Parses a script; every bad line is reported at once, by line number.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<InputCommand>();
        var problems = new List<string>();
        // Null text counts as empty and yields a script without commands.
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var raw = lines[n];
            // The first '#' cuts the line wherever it stands, so a screenshot path cannot contain
            // one.
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            // Parsing goes on after an error so that one attempt reports them all; n + 1 because
            // line numbers start at 1.
            var error = ParseLine(line, n + 1, list);
            if (error != null) problems.Add($"line {n + 1}: {error} (\"{line}\")");
        }
        if (problems.Count > 0) throw new InputScriptException(problems);
        return new InputScript(list);
    }

    /// <summary>
    /// Adds the commands of one trimmed, non-empty line to the list and returns null, or returns
    /// the error text. Each case checks its arguments before its first Add, so a bad line adds
    /// nothing. A tap or click gives both its halves the same source line, ln.
    /// </summary>
    static string ParseLine(string line, int ln, List<InputCommand> list)
    {
        var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None takes digits only, so "-1" and "+5" are refused.
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f))
            return $"'{w[0]}' is not a frame number (0 or more)";
        if (w.Length < 2) return "a command is missing after the frame";
        var verb = w[1].ToLowerInvariant();
        // Null means the count is right. A case must pass this before it reads w[2] and beyond;
        // the 2 stands for the frame and the verb.
        string Need(int count) => w.Length == count + 2 ? null : $"'{verb}' takes {count} argument{(count == 1 ? "" : "s")}";
        switch (verb)
        {
            case "down":
            case "up":
            case "tap":
            {
                if (Need(1) is { } e) return e;
                if (!Devices.TryParseKey(w[2], out var key)) return $"unknown key '{w[2]}'";
                if (verb == "tap")
                {
                    list.Add(new InputCommand(f, InputCommandKind.KeyDown, ln, Key: key));
                    list.Add(new InputCommand(f + 1, InputCommandKind.KeyUp, ln, Key: key));
                }
                else list.Add(new InputCommand(f, verb == "down" ? InputCommandKind.KeyDown : InputCommandKind.KeyUp, ln, Key: key));
                return null;
            }
            case "mouse":
            case "click":
            {
                if (Need(2) is { } e) return e;
                if (!TryXY(w[2], w[3], out var p, out var err)) return err;
                // The move is added before the press and the sort keeps that order, so the button
                // goes down at the new position.
                list.Add(new InputCommand(f, InputCommandKind.Mouse, ln, Position: p));
                if (verb == "click")
                {
                    list.Add(new InputCommand(f, InputCommandKind.MouseButton, ln, Button: MouseButton.Left, Down: true));
                    list.Add(new InputCommand(f + 1, InputCommandKind.MouseButton, ln, Button: MouseButton.Left, Down: false));
                }
                return null;
            }
            case "button":
            {
                if (Need(2) is { } e) return e;
                // Enum.TryParse also accepts numbers, even ones without a member; IsDefined
                // refuses those.
                if (!Enum.TryParse<MouseButton>(w[2], true, out var b) || !Enum.IsDefined(b)) return $"unknown mouse button '{w[2]}' (left, right, middle)";
                if (!TryUpDown(w[3], out bool down)) return $"'{w[3]}' is not down or up";
                list.Add(new InputCommand(f, InputCommandKind.MouseButton, ln, Button: b, Down: down));
                return null;
            }
            case "scroll":
            {
                if (Need(1) is { } e) return e;
                if (!TryFloat(w[2], out var v)) return $"'{w[2]}' is not a number";
                list.Add(new InputCommand(f, InputCommandKind.Scroll, ln, Value: v));
                return null;
            }
            case "pad":
            {
                if (Need(2) is { } e) return e;
                // Numerals are refused outright here, even when they match a defined button, so a
                // pad button must be given by name.
                if (!Enum.TryParse<PadButton>(w[2], true, out var b) || !Enum.IsDefined(b) || int.TryParse(w[2], out _)) return $"unknown pad button '{w[2]}'";
                if (!TryUpDown(w[3], out bool down)) return $"'{w[3]}' is not down or up";
                list.Add(new InputCommand(f, InputCommandKind.Pad, ln, Pad: b, Down: down));
                return null;
            }
            case "stick":
            case "rstick":
            {
                if (Need(2) is { } e) return e;
                if (!TryFloat(w[2], out var x) || !TryFloat(w[3], out var y)) return "the stick takes two numbers";
                // Each axis is checked on its own, so (1, 1) passes although its length is about
                // 1.41.
                if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1) return "stick values lie within -1..1";
                list.Add(new InputCommand(f, verb == "stick" ? InputCommandKind.Stick : InputCommandKind.RightStick, ln, Position: new Vector2(x, y)));
                return null;
            }
            case "touch":
            {
                if (Need(4) is { } e) return e;
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return $"'{w[2]}' is not a touch id";
                if (!TryXY(w[3], w[4], out var p, out var err)) return err;
                TouchPhase phase;
                switch (w[5].ToLowerInvariant())
                {
                    case "down": phase = TouchPhase.Began; break;
                    case "move": phase = TouchPhase.Moved; break;
                    case "up": phase = TouchPhase.Ended; break;
                    default: return $"'{w[5]}' is not down, move or up";
                }
                list.Add(new InputCommand(f, InputCommandKind.Touch, ln, Position: p, TouchId: id, Phase: phase));
                return null;
            }
            case "screenshot":
            {
                if (w.Length < 3) return "'screenshot' takes a file path";
                // The path is cut from the line, not from the split words, so spaces inside it
                // survive: "12 screenshot out/a b.png" gives "out/a b.png". The search finds the
                // verb itself because the frame before it is digits only.
                var path = line[(line.IndexOf(w[1], StringComparison.Ordinal) + w[1].Length)..].Trim();
                list.Add(new InputCommand(f, InputCommandKind.Screenshot, ln, Path: path));
                return null;
            }
            case "quit":
                if (Need(0) is { } q) return q;
                list.Add(new InputCommand(f, InputCommandKind.Quit, ln));
                return null;
            default:
                return $"unknown command '{w[1]}'";
        }
    }

    static bool TryUpDown(string s, out bool down)
    {
        // The out value is false both for "up" and for a word that is neither, so callers must
        // check the result first.
        down = s.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || s.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the machine's settings. The
    /// finite check matters to the callers' range tests: NaN would pass them, being neither below 0
    /// nor above 1920.
    /// </summary>
    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryXY(string xs, string ys, out Vector2 p, out string error)
    {
        p = default; error = null;
        if (!TryFloat(xs, out var x) || !TryFloat(ys, out var y)) { error = "X and Y must be numbers"; return false; }
        if (x < 0 || x > 1920 || y < 0 || y > 1080) { error = $"({xs}, {ys}) lies outside the 1920×1080 canvas"; return false; }
        p = new Vector2(x, y);
        return true;
    }
}
