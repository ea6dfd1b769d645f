/*
 * Runs one of two window scripts in a process of its own and leaves files for the parent test to
 * read. Main picks the script from the second argument and turns its outcome into an exit code.
 * Both scripts build an engine, hand it to WindowHost.Run and do their work inside the per-frame
 * callbacks, sharing state through captured locals. The scene script moves through stages at fixed
 * frame counts and writes its report after the window closes. The key script polls the devices and
 * rewrites its result file at each new event, so a partial record survives an early end.
 */
using Trova.Platform;
using Trova.Platform.Desktop;

namespace Trova.Desktop.Tests;

/// <summary>
/// The child process of the window tests (MonoGame's process-wide state stays out of the test host):
///   scene ARTIFACTS  — draws the demo scene, saves shot-16x9.png, resizes to 4:3, saves shot-4x3.png;
///   keys RESULT      — writes RESULT.ready once drawing, then records the frame the J key went down.
/// </summary>
public static class WindowChild
{
    public const string Flag = "--window-child";

    public static int Main(string[] args)
    {
        // Exit codes tell the parent what happened: 2 for a bad call, 3 for an escaped exception,
        // otherwise the window's own code; the parent accepts only 0.
        if (args.Length < 3 || args[0] != Flag) { Console.Error.WriteLine($"usage: {Flag} scene|keys PATH"); return 2; }
        Log.Enabled = true;
        Log.AddSink(new ConsoleSink());
        try { return args[1] == "scene" ? Scene(args[2]) : args[1] == "keys" ? Keys(args[2]) : 2; }
        catch (Exception e) { Console.Error.WriteLine(e); return 3; }
    }

    static int Scene(string artifacts)
    {
        var e = DemoScene.Build(Path.Combine(artifacts, "demo"));
        // frame rises in AfterDraw, so BeforeFrame sees the number of frames already drawn; stage
        // makes the steps below happen in order.
        int frame = 0, stage = 0;
        var report = new List<string>();
        var opts = new WindowOptions
        {
            Title = "Trova scene test", Width = 1280, Height = 720, VSync = false,
            IconPath = Path.Combine(artifacts, "demo", "demo-sheet.png"),
            BeforeFrame = _ =>
            {
                // Read two images ahead of the frame that first draws them; one of them has no file.
                if (frame == 3) { Read(DemoScene.Late); Read(DemoScene.LateMissing); }
                if (frame == 12) { DemoScene.Late.SetActive(true); DemoScene.LateMissing.SetActive(true); }
            },
            AfterDraw = _ =>
            {
                frame++;
                // The shot is only requested here; the resize waits until frame 32 so that it can
                // be taken at 1280x720.
                if (stage == 0 && frame == 30) { WindowHost.RequestScreenshot(Path.Combine(artifacts, "shot-16x9.png")); stage = 1; }
                else if (stage == 1 && frame == 32)
                {
                    report.Add($"drawcalls {WindowHost.LastDrawCalls}");
                    report.Add($"fit16x9 {WindowHost.CanvasRect.X} {WindowHost.CanvasRect.Y} {WindowHost.CanvasRect.W} {WindowHost.CanvasRect.H}");
                    report.Add($"measure {TextMetrics.Measure(TextMetrics.MainFont, DemoScene.TextSize, DemoScene.Text).X}");
                    // Thirteen frames pass between this resize and the second shot at frame 45,
                    // which gives the new size time to take effect.
                    WindowHost.Resize(1024, 768); stage = 2;
                }
                else if (stage == 2 && frame == 45) { WindowHost.RequestScreenshot(Path.Combine(artifacts, "shot-4x3.png")); stage = 3; }
                else if (stage == 3 && frame == 47)
                {
                    var s = WindowHost.ClientSize;
                    report.Add($"size4x3 {s.X} {s.Y}");
                    report.Add($"fit4x3 {WindowHost.CanvasRect.X} {WindowHost.CanvasRect.Y} {WindowHost.CanvasRect.W} {WindowHost.CanvasRect.H}");
                    stage = 4;
                    e.Quit(); // the engine's own quit closes the window
                }
            },
            ShouldQuit = () => frame > 600,
        };
        int code = WindowHost.Run(e, opts);
        // Reached only when Run returns; a run ended by the 600-frame limit writes whatever lines
        // it had collected.
        File.WriteAllLines(Path.Combine(artifacts, "scene-report.txt"), report);
        return code;
    }

    static int Keys(string result)
    {
        var e = Engine.Reset(1);
        new SceneObject("cam").AddComponent<Camera>();
        int frame = 0;
        bool ready = false, key = false, click = false, full = false;
        var lines = new List<string>();
        var started = DateTime.UtcNow;
        var opts = new WindowOptions
        {
            Title = "Trova key test", Width = 640, Height = 360,
            BeforeFrame = eng =>
            {
                frame++;
                var d = eng.Service<Devices>();
                // The parent sends no input until this file exists, so it appears only on the
                // eleventh frame, once the window is running.
                if (!ready && frame > 10) { File.WriteAllText(result + ".ready", "ready"); ready = true; }
                if (!key && d.IsDown(Key.J)) { key = true; lines.Add($"J down at frame {frame}"); Flush(result, lines); }
                if (!click && d.Mouse[(int)MouseButton.Left]) { click = true; lines.Add($"click at {d.MousePosition.X:0} {d.MousePosition.Y:0}"); Flush(result, lines); }
                var size = WindowHost.ClientSize;
                // Fullscreen counts only after the click has been recorded, so the parent has to
                // send F11 last; setting full ends the run.
                if (!full && click && size.X >= 1900) { full = true; lines.Add($"fullscreen {size.X} {size.Y} fit {WindowHost.CanvasRect}"); Flush(result, lines); }
            },
            ShouldQuit = () => full || (DateTime.UtcNow - started).TotalSeconds > 60,
        };
        int code = WindowHost.Run(e, opts);
        // Writes the file even when no event arrived, so the parent finds an empty list instead of
        // a missing file.
        Flush(result, lines);
        return code;
    }

    static void Read(SceneObject o) => o.GetComponent<SpriteRenderer>().Sprite.Texture.ReadAheadOfUse();

    static void Flush(string path, List<string> lines) => File.WriteAllLines(path, lines);
}
