/*
 * Turns the command line into a LaunchOptions or throws UsageException. Parse walks the arguments
 * once, with local functions that fetch and check the value of the current option. A repeated
 * option overwrites its earlier value, except the game switches, which pile up in a list. Rules
 * that involve several options wait until after the loop, since options may come in any order.
 * Only --content looks at the disk; the other paths are stored as given.
 */
using System.Globalization;

namespace Trova.Platform;

public sealed class UsageException : Exception { public UsageException(string message) : base(message) { } }

/// <summary>The program's command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Null means the option was not given; Parse opens none of these paths.
    /// </summary>
    public string DataDir, InputScript, Record, LogFile, DumpState;
    /// <summary>Full path of the content folder given with --content; null: found above the program.</summary>
    public string ContentDir;
    /// <summary>
    /// Null when not given, which keeps that case apart from an explicit seed of 0.
    /// </summary>
    public int? Seed;
    public bool Headless, Fullscreen;
    /// <summary>0: no limit.</summary>
    public int Frames;
    public int WindowWidth = 1280, WindowHeight = 720;
    /// <summary>
    /// Set only by --window, so an explicit 1280x720 can be told from the default.
    /// </summary>
    public bool WindowSizeGiven;
    /// <summary>Switches handed to the game's boot as they were given.</summary>
    public readonly List<string> GameSwitches = new();

    public const string Usage =
        "usage: Trova [options]\n" +
        "  --data-dir DIR       folder of the saved store (default: the user's data folder)\n" +
        "  --content DIR        the game's content folder (default: the one found above the program)\n" +
        "  --seed N             seed of the random numbers (a run is repeatable with the same seed and script)\n" +
        "  --input-script FILE  play input from FILE (frames at a fixed 60 per second)\n" +
        "  --record FILE        write the input of this run to FILE in the script format\n" +
        "  --headless           run without a window or sound\n" +
        "  --frames N           stop after N frames\n" +
        "  --log FILE           write every log line to FILE\n" +
        "  --dump-state FILE    write the game state as JSON to FILE when the run ends\n" +
        "  --window WxH         window size in pixels (default 1280x720)\n" +
        "  --fullscreen         start in full screen\n" +
        "  --debug              the game's debug switch\n" +
        "  --fixed-stick        fixed on-screen joystick instead of the floating one\n" +
        "  --debug-panel        keep the debug panel shown\n" +
        "  --touch-ui           phone controls on screen (default: desktop layout)\n" +
        "  --help               this text\n";

    /// <summary>Parses the arguments; <see cref="UsageException"/> names the bad option or value.</summary>
    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the next argument and moves i onto it, so the loop's own step then passes over
            // it. A following word that starts with "--" counts as a missing value, while a single
            // dash is accepted: "--seed -5" gives -5.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // With min at int.MinValue the error text leaves out the lower bound, as there is none
            // to name.
            int Int(string v, int min)
            {
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new UsageException($"{a}: '{v}' is not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--content":
                {
                    // Only an existing folder that holds the game's tables: a typo fails here, not halfway into a boot.
                    var v = Value();
                    string full;
                    // Only the malformed-path exceptions become usage errors; others pass through.
                    try { full = Path.GetFullPath(v); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    { throw new UsageException($"--content: '{v}' is not a folder path"); }
                    if (!Directory.Exists(full)) throw new UsageException($"--content: '{v}' is not an existing folder");
                    if (!Directory.Exists(Path.Combine(full, "SOData"))) throw new UsageException($"--content: '{v}' has no SOData folder; it is not the game's content");
                    o.ContentDir = full;
                    break;
                }
                case "--seed": o.Seed = Int(Value(), int.MinValue); break;
                case "--input-script": o.InputScript = Value(); break;
                case "--record": o.Record = Value(); break;
                case "--headless": o.Headless = true; break;
                // The minimum of 1 leaves 0 free to mean that no limit was given.
                case "--frames": o.Frames = Int(Value(), 1); break;
                case "--log": o.LogFile = Value(); break;
                case "--dump-state": o.DumpState = Value(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--debug": case "--fixed-stick": case "--debug-panel": case "--touch-ui": o.GameSwitches.Add(a); break;
                case "--window":
                {
                    var v = Value();
                    var parts = v.ToLowerInvariant().Split('x');
                    // NumberStyles.None refuses signs and spaces, so "1280 x 720" fails even as
                    // one argument. The limits are inclusive: 320x180 and 16384x16384 both pass.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 320 || h < 180 || w > 16384 || h > 16384)
                        throw new UsageException($"--window: '{v}' is not a size like 1280x720 (at least 320x180)");
                    o.WindowWidth = w; o.WindowHeight = h; o.WindowSizeGiven = true;
                    break;
                }
                // Help leaves through the same exception with a null message, and at once: later
                // arguments are not read, but a bad option before it is reported first.
                case "--help": case "-h": throw new UsageException(null);
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.Fullscreen) throw new UsageException("--fullscreen has no meaning with --headless");
        // RunDriver treats 0 frames as no limit, so a headless run with neither option would have
        // nothing here to end it. Naming a script is enough to pass; the file is not opened at
        // this point.
        if (o.Headless && o.Frames == 0 && o.InputScript == null)
            throw new UsageException("--headless needs --frames N or an --input-script that ends with quit");
        return o;
    }
}
