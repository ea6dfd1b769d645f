/*
 * Measures drawing one generated scene, with and without a window, and how long the built game
 * takes to reach its menu. Run is the windowed path: it uses the display there is or starts one,
 * then calls Measure, which gathers figures in the window's callbacks, and Boot, which builds the
 * game and starts it three times. Headless composes the same scene with no display at all. Scene
 * builds that scene on a freshly reset engine for both. A windowed step that cannot run prints its
 * reason to stderr and yields no figures, so nothing is then reported as over budget.
 */
using System.Diagnostics;
using System.Numerics;
using Trova.Platform;
using Trova.Platform.Desktop;

namespace Trova.Bench;

/// <summary>
/// 2000 sprites from one atlas (plus particles, a line and text) drawn in a real window for about 120 frames:
/// draw calls per frame and milliseconds per frame. Needs a display (DISPLAY or an Xvfb started by the caller).
/// </summary>
public static class WindowBench
{
    public static IEnumerable<(string name, double value, string unit, double budget)> Run()
    {
        Process xvfb = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            xvfb = StartXvfb();
            if (xvfb == null)
            {
                Console.Error.WriteLine("window bench skipped: no DISPLAY and no Xvfb (apt-get install xvfb)");
                return Array.Empty<(string, double, string, double)>();
            }
        }
        // ToArray is needed inside the try: Boot is a lazy iterator, and returned as it stands it
        // would start the game only after the finally block had killed the X server.
        try { return Measure().Concat(Boot()).ToArray(); }
        finally
        {
            if (xvfb != null) { try { xvfb.Kill(); xvfb.WaitForExit(3000); } catch { } xvfb.Dispose(); }
        }
    }

    /// <summary>
    /// Environment.SetEnvironmentVariable on Unix changes only .NET's own copy of the environment,
    /// which child processes get; native code in this process sees the change only through setenv.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>A private X server on a free display; the window library reads DISPLAY from the C environment.</summary>
    static Process StartXvfb()
    {
        var exe = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':')
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (exe == null) return null;
        // Tries displays 151 to 199, passing over a number whose lock file or socket exists; a
        // server that dies or does not open its socket within about 10 s is killed and the next
        // number tried.
        for (int n = 151; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            // Stderr is redirected, so it must be drained: a full pipe would block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            for (int i = 0; i < 200 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { try { p.Kill(); } catch { } continue; }
            Thread.Sleep(200);
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            SetEnv("DISPLAY", $":{n}", 1);
            return p;
        }
        return null;
    }

    /// <summary>The bench scene: 2000 sprites over three layers (one y-sorted), particles, a line and a HUD.</summary>
    static Engine Scene()
    {
        var engine = Engine.Reset(3);
        new SceneObject("cam").AddComponent<Camera>();
        var sheet = WriteSheet();
        var tex = Texture.FromPng(sheet);
        var sprites = new Sprite[8];
        // Tiles run left to right, four to a row: sprite 5 starts at x 32, y 32, the same tile
        // that WriteSheet colours with index 5.
        for (int i = 0; i < 8; i++) sprites[i] = new Sprite("b" + i, tex, (i % 4) * 32, (i / 4) * 32, 32, 32, 0.5f, 0f, 64);
        string[] layers = { "Ground", "Actors", "Effects" };
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("s" + i);
            o.Transform.Position = new Vector2(Rand.Range(-15.5f, 15.5f), Rand.Range(-8.5f, 8.5f));
            var r = o.AddComponent<SpriteRenderer>();
            // The remainders interleave the sprites: neighbours in creation order differ in tile,
            // layer and sorting order, so creation order is not drawing order.
            r.Sprite = sprites[i % 8];
            r.SortingLayer = layers[i % 3];
            r.SortingOrder = i % 4;
        }
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 200; ps.MaxParticles = 400; ps.Sprite = sprites[7];
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        for (int i = 0; i < 20; i++) line.Points.Add(new Vector2(i - 10, MathF.Sin(i)));
        engine.Service<Painters>().Add(new Hud());

        return engine;
    }

    /// <summary>The same scene composed without a window: the engine side of drawing on its own.</summary>
    public static void Headless(Action<string, double, double, string> report)
    {
        var engine = Scene();
        var list = new DrawList();
        for (int i = 0; i < 300; i++) { engine.Step(1f / 60f); FrameComposer.Compose(engine, list); }
        const int frames = 2000;
        var times = new double[frames];
        // The byte count spans Step and Compose together, while the clock in each frame covers
        // Compose alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
            long t0 = Stopwatch.GetTimestamp();
            FrameComposer.Compose(engine, list);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        report("compose 2000 sprites, headless (median)", times[frames / 2], 1.0, "ms");
        report("compose 2000 sprites, headless, bytes per frame", bytes / (double)frames, 0, "B");
    }

    /// <summary>
    /// The lists are filled by AfterDraw while WindowHost.Run runs, and read once it has returned.
    /// Frames 1 to 20 are warm-up; frame 21 is the first recorded, and ShouldQuit answers true from
    /// frame 140.
    /// </summary>
    static IEnumerable<(string name, double value, string unit, double budget)> Measure()
    {
        var engine = Scene();
        const int warm = 20, measured = 120;
        int frame = 0;
        var draws = new List<int>();
        var cpu = new List<double>();
        var compose = new List<double>();
        var bytes = new List<double>();
        long lastBytes = 0;
        var wall = new List<double>();
        var watch = new Stopwatch();
        int code = WindowHost.Run(engine, new WindowOptions
        {
            Title = "Trova window bench", VSync = false,
            AfterDraw = _ =>
            {
                frame++;
                if (frame > warm)
                {
                    draws.Add(WindowHost.LastDrawCalls);
                    cpu.Add(WindowHost.LastDrawMs);
                    compose.Add(WindowHost.LastComposeMs);
                    // The baseline is read again at the end of the callback, so this is what the
                    // thread allocated between one callback and the next, plus any growth of the
                    // three lists above; the median hides those rare growths.
                    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - lastBytes);
                    if (watch.IsRunning) wall.Add(watch.Elapsed.TotalMilliseconds);
                }
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
            },
            ShouldQuit = () => frame >= warm + measured,
        });
        if (code != 0 || draws.Count == 0)
        {
            Console.Error.WriteLine("window bench: the window did not run");
            return Array.Empty<(string, double, string, double)>();
        }
        // Sorts the list in place and takes the upper middle: of 120 values, v[60].
        static double Median(List<double> v) { v.Sort(); return v.Count == 0 ? 0 : v[v.Count / 2]; }
        return new[]
        {
            ("window: draw calls per frame (2000 sprites)", (double)draws.Max(), "calls", 20.0),
            ("window: compose 2000 sprites (median)", Median(compose), "ms", 1.0),
            ("window: compose + draw, CPU (median)", Median(cpu), "ms", 4.0),
            ("window: frame time, wall (median)", Median(wall), "ms", 16.7),
            ("window: bytes allocated per frame (median)", Median(bytes), "B", 0),
        };
    }

    /// <summary>
    /// The boot as a player gets it: from starting the game's Release executable with a fresh record to its log
    /// line "main menu ready" (the menu shown and taking input), in a real window. The median of three starts.
    /// </summary>
    static IEnumerable<(string name, double value, string unit, double budget)> Boot()
    {
        // Climbs from the bench's output folder to the one holding the solution file. The trim
        // matters because GetDirectoryName of a path that ends in a separator only removes the
        // separator; past the root it gives null and the search ends.
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Trova.slnx"))) root = Path.GetDirectoryName(root.TrimEnd('/', '\\'));
        if (root == null) { Console.Error.WriteLine("boot bench skipped: the repository was not found"); yield break; }
        var project = Path.Combine(root, "src", "Desktop");
        // The executable the player runs, built from the sources now in the tree (not timed).
        var build = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", project, "-c", "Release", "-v", "q", "--nologo" }) build.ArgumentList.Add(a);
        using (var b = Process.Start(build))
        {
            // One pipe is read in the background while the other is read to its end; reading them
            // one after the other could deadlock once the unread pipe filled.
            var output = b.StandardOutput.ReadToEndAsync();
            b.StandardError.ReadToEnd();
            b.WaitForExit();
            if (b.ExitCode != 0) { Console.Error.WriteLine("boot bench skipped: the game did not build\n" + output.Result); yield break; }
        }
        var exe = Path.Combine(project, "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Trova.exe" : "Trova");
        var times = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            double ms = BootOnce(exe);
            if (ms < 0) yield break;
            times.Add(ms);
        }
        times.Sort();
        yield return ("boot to an interactive main menu, first run (median of 3)", times[1], "ms", 1500.0);
    }

    /// <summary>
    /// Starts the game once with a data folder that does not exist yet and returns the milliseconds
    /// until its log holds the menu line, or -1 if the game exits or 30 s pass first. The watch
    /// starts before the process, so launch time counts.
    /// </summary>
    static double BootOnce(string exe)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trova-boot-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var log = Path.Combine(dir, "log.txt");
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--log", log, "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double found = -1;
        try
        {
            while (watch.Elapsed.TotalSeconds < 30 && !p.HasExited)
            {
                if (File.Exists(log))
                {
                    // The game still has the log open for writing; without FileShare.ReadWrite
                    // this open would fail on Windows.
                    using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    using var r = new StreamReader(f);
                    if (r.ReadToEnd().Contains("main menu ready")) { found = watch.Elapsed.TotalMilliseconds; break; }
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            // Kills the whole process tree and waits for it before deleting the folder, where the
            // running game still has its log. Failures here are swallowed so that they cannot
            // replace the result.
            try { if (!p.HasExited) p.Kill(true); p.WaitForExit(5000); } catch { }
            try { Directory.Delete(dir, true); } catch { }
        }
        if (found < 0) Console.Error.WriteLine($"boot bench: the game never reported its main menu ({exe})");
        return found;
    }

    sealed class Hud : ICanvasPainter
    {
        public int PaintOrder => 0;
        public void Paint(DrawList list)
        {
            list.AddRect(Texture.White, 20, 20, 400, 60, Vector2.Zero, Vector2.One, new Color(0, 0, 0, 0.5f));
            list.AddText(TextMetrics.MainFont, 36, "赵大 生命 100", new Vector2(30, 30), Color.White);
        }
    }

    /// <summary>A 128×64 atlas of eight coloured tiles with soft edges, written to the temp folder.</summary>
    static string WriteSheet()
    {
        var path = Path.Combine(Path.GetTempPath(), "trova-window-bench.png");
        int w = 128, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division gives 0 to 7: pixel (40, 33) is in row 1, column 1, so tile 5.
                int tile = (y / 32) * 4 + x / 32;
                int i = (y * w + x) * 4;
                float dx = (x % 32) - 15.5f, dy = (y % 32) - 15.5f;
                // Opaque up to 15 pixels from the tile's centre and clear from 16, with a ramp
                // between: at 15.5 the alpha is 0.5, stored as 127.
                float a = Math.Clamp(16 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                px[i] = (byte)(60 + tile * 24); px[i + 1] = (byte)(200 - tile * 20); px[i + 2] = (byte)(90 + tile * 15); px[i + 3] = (byte)(a * 255);
            }
        PngFile.Write(path, w, h, px, System.IO.Compression.CompressionLevel.Fastest);
        return path;
    }
}
