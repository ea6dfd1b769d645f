/*
 * Starts the desktop game: Main parses the command line, attaches the log sinks and turns
 * exceptions into exit codes, and Run does the rest in a fixed order. The input script, folders,
 * seed and engine come first, then the driver and a windowed or headless host, then the boot, the
 * frames and the final save, recording and state dump. Exit code 2 means an unusable command line,
 * log file or input script, and 1 a failure later on.
 */
using Trova.Platform;
using Trova.Platform.Desktop;

namespace Trova.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (UsageException e)
        {
            // An exception with an empty message, or --help or -h among the arguments, counts as a
            // request for help: usage goes to stdout with code 0, where a real mistake goes to
            // stderr with code 2.
            if (e.Message == null || e.Message.Length == 0 || args.Contains("--help") || args.Contains("-h")) { Console.Out.Write(LaunchOptions.Usage); return 0; }
            Console.Error.WriteLine("Trova: " + e.Message);
            Console.Error.Write(LaunchOptions.Usage);
            return 2;
        }

        Log.AddSink(new ConsoleSink());
        FileSink fileLog = null;
        if (options.LogFile != null)
        {
            try { fileLog = new FileSink(options.LogFile); Log.AddSink(fileLog); }
            catch (Exception e) { Console.Error.WriteLine($"Trova: --log: cannot write '{options.LogFile}': {e.Message}"); return 2; }
        }

        try { return Run(options); }
        catch (Exception e)
        {
            Log.Exception(e, "Trova");
            return 1;
        }
        finally
        {
            // Runs after the catch above, so a fatal exception is still written to the file before
            // it is closed.
            if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
        }
    }

    static int Run(LaunchOptions o)
    {
        InputScript script = null;
        if (o.InputScript != null)
        {
            try { script = InputScript.Load(o.InputScript); }
            catch (InputScriptException e) { Console.Error.WriteLine($"Trova: {o.InputScript}: {string.Join("\n  ", e.Problems)}"); return 2; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { Console.Error.WriteLine($"Trova: --input-script: cannot read '{o.InputScript}': {e.Message}"); return 2; }
        }

        if (o.DataDir != null) Store.DataFolder = o.DataDir;
        if (o.ContentDir != null) { ContentPaths.Root = o.ContentDir; Log.Info($"content: {o.ContentDir}"); }

        // The seed is logged whichever way it was chosen, so a run can be started again with the
        // same one.
        int seed = o.Seed ?? Environment.TickCount;
        var engine = Engine.Reset(seed);
        Log.Info($"seed {seed}");

        var recorder = o.Record != null ? new InputRecorder() : null;
        int frames = o.Frames;
        if (frames == 0 && o.Headless && script != null && !script.Commands.Any(c => c.Kind == InputCommandKind.Quit))
            frames = script.LastFrame + 2; // a script without quit ends one frame after its last command
        var driver = new RunDriver(engine, script, recorder, frames);

        IHost host;
        if (o.Headless)
        {
            Audio.Output = new RecordingAudioOutput();
            host = new HeadlessRunner();
        }
        else
        {
            host = WindowHosting.Create();
            if (host == null)
            {
                Log.Error("this build has no window host; run with --headless");
                return 1;
            }
            Audio.Output = MonoGameAudioOutput.Open();
        }

        BootEntry.Boot = e => Trova.Game.GameBoot.Boot(e, Trova.Game.BootSwitches.FromArgs(o.GameSwitches));
        try { BootEntry.Boot(engine); }
        catch (Exception e) { Log.Exception(e, "boot"); }

        int code = host.Run(engine, driver, new WindowSettings { Width = o.WindowWidth, Height = o.WindowHeight, Fullscreen = o.Fullscreen });
        // A run that ended by its window closing or its frames running out is a quit too: the game's last save runs.
        if (!engine.QuitWasRequested) engine.Quit();

        // Comes after Quit, which can leave the store with changes still to write.
        if (Store.Current.HasUnsavedChanges) Store.Current.Save();
        if (recorder != null)
        {
            // A failed recording turns code 0 into 1 but leaves a failure code from the host as it
            // was.
            try { recorder.Save(o.Record); }
            catch (Exception e) { Log.Error($"--record: cannot write '{o.Record}': {e.Message}"); code = code == 0 ? 1 : code; }
        }
        if (o.DumpState != null)
        {
            try { engine.Service<StateDump>().Write(o.DumpState, driver.Frame); }
            catch (Exception e) { Log.Error($"--dump-state: cannot write '{o.DumpState}': {e.Message}"); code = code == 0 ? 1 : code; }
        }
        (Audio.Output as IDisposable)?.Dispose();
        return code;
    }
}
