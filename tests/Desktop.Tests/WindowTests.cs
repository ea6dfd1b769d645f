/*
 * Tests the desktop window from outside by running it in a child process on an X display. Child
 * starts this test assembly again with the window flag and collects its exit code and output;
 * WindowTests then checks the screenshots, report and key record left in the artifacts folder.
 * Expected pixels are worked out here by sending world points through a fresh camera and the
 * letterbox rectangle. The input test waits for the child's ready file, then sends events with
 * xdotool. The remaining tests need no window and check the key map and the browser address filter
 * in process.
 */
using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Trova.Platform;
using Trova.Platform.Desktop;

namespace Trova.Desktop.Tests;

/// <summary>Runs the window child with the test display and reads what it leaves behind.</summary>
public static class Child
{
    public static string RepoRoot()
    {
        // Climbs from the test binaries to the first folder holding Trova.slnx; Parent is null
        // above the root, which ends the search and falls back to the current directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trova.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string Artifacts(string sub)
    {
        var p = Path.Combine(RepoRoot(), "artifacts", sub);
        // An existing folder is kept with its contents, so callers delete the files they are about
        // to check.
        Directory.CreateDirectory(p);
        return p;
    }

    public static Process Start(string display, params string[] args)
    {
        // Both outputs are redirected, so the caller has to drain them, which Finish does.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The assembly is passed to dotnet as the program, so the flag after it arrives as args[0]
        // in WindowChild.Main.
        psi.ArgumentList.Add(typeof(WindowChild).Assembly.Location);
        psi.ArgumentList.Add(WindowChild.Flag);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy"; // no sound device is needed to draw
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(psi);
    }

    public static (int Code, string Output) Finish(Process p, int timeoutMs)
    {
        // Both streams are read before the wait begins; a child blocked on a full pipe would
        // otherwise never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // On timeout the whole process tree is killed and waited for, so ExitCode can be read; a
        // killed child does not report 0, and the caller's check fails with its output.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); p.WaitForExit(); }
        return (p.HasExited ? p.ExitCode : -1, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// Tests in one collection run one after another, so two windows never compete for the display and
/// its focus; the collection's fixture stops the private server at the end.
/// </summary>
[Collection("window")]
public class WindowTests
{
    static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // Forces four channels whatever the file holds, because Pixel steps by four bytes.
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    static (int R, int G, int B) Pixel(ImageResult img, float x, float y)
    {
        // Fractions are cut off and points outside the image read the nearest edge pixel: x 1300
        // in a 1280-wide image reads column 1279.
        int ix = Math.Clamp((int)x, 0, img.Width - 1), iy = Math.Clamp((int)y, 0, img.Height - 1);
        // Rows are stored one after another at four bytes a pixel: (2, 1) in a 1280-wide image
        // starts at (1280 + 2) * 4 = 5128.
        int i = (iy * img.Width + ix) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    static void Near((int R, int G, int B) got, (int R, int G, int B) want, string what, int tol = 12)
    {
        // Each channel may differ by up to tol, inclusive, which leaves room for rounding in
        // blending and drawing.
        Assert.True(Math.Abs(got.R - want.R) <= tol && Math.Abs(got.G - want.G) <= tol && Math.Abs(got.B - want.B) <= tol,
            $"{what}: expected {want}, got {got}");
    }

    /// <summary>Where a world point lands in a window of the given canvas rectangle.</summary>
    static Vector2 WindowPixel(Vector2 world, RectF fit)
    {
        // The new engine holds only this camera with its default settings, so the answer matches a
        // screenshot only while the demo scene views the world the same way.
        Engine.Reset();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var c = cam.WorldToCanvas(world);
        // Scales from the 1920x1080 canvas into the fitted rectangle: canvas x 960 with a fit 1280
        // wide at X 0 lands on 640.
        return new Vector2(fit.X + c.X * fit.W / 1920f, fit.Y + c.Y * fit.H / 1080f);
    }

    [WindowFact]
    public void Scene_draws_sprites_where_the_camera_puts_them_blends_and_letterboxes()
    {
        // The attribute only looks for a display or the Xvfb tool; starting the server can still
        // fail, and then Reason says why.
        var display = XDisplay.Get();
        Assert.True(display != null, XDisplay.Reason);
        var dir = Child.Artifacts("window");
        // Removes earlier results so that a child which draws nothing cannot pass on old files;
        // deleting a missing file does nothing.
        foreach (var f in new[] { "shot-16x9.png", "shot-4x3.png", "scene-report.txt" }) File.Delete(Path.Combine(dir, f));
        var (code, output) = Child.Finish(Child.Start(display, "scene", dir), 60000);
        Assert.True(code == 0, $"child exit {code}:\n{output}");
        Assert.DoesNotContain("window icon", output);
        var report = File.ReadAllLines(Path.Combine(dir, "scene-report.txt"));

        var wide = Load(Path.Combine(dir, "shot-16x9.png"));
        Assert.Equal((1280, 720), (wide.Width, wide.Height));
        var fit = Letterbox.Fit(1280, 720);
        // Turns 0 to 1 colour parts into rounded bytes: 0.5 * 255 + 0.5 gives 128.
        var bg = ((int)(DemoScene.Background.R * 255 + 0.5f), (int)(DemoScene.Background.G * 255 + 0.5f), (int)(DemoScene.Background.B * 255 + 0.5f));
        Near(Pixel(wide, 640, 100), bg, "background from the camera");
        var red = WindowPixel(DemoScene.RedAt, fit);
        Near(Pixel(wide, red.X, red.Y), (255, 0, 0), "red sprite at its world point");
        // 2 units wide: one unit (40 window px at 1280) either side of the centre; just outside is background.
        Near(Pixel(wide, red.X + 38, red.Y), (255, 0, 0), "red sprite inner edge");
        // The edge is expected at 40, so the probes at 38 and 44 accept only a half-width between
        // them.
        Near(Pixel(wide, red.X + 44, red.Y), bg, "beyond the red sprite");
        var mix = WindowPixel(DemoScene.OverlapAt, fit);
        // Half of red 255 plus half of blue 255 gives about 128 in each.
        Near(Pixel(wide, mix.X, mix.Y), (128, 0, 128), "half-transparent blue over red");
        // 0.8 units is 32 window pixels left of the blue centre, a spot that has to be inside the
        // blue sprite and clear of the red one.
        var blueOnly = WindowPixel(DemoScene.BlueAt - new Vector2(0.8f, 0), fit);
        // The mean of background and pure blue, channel by channel: a background blue of 55 would
        // give (55 + 255) / 2 = 155.
        Near(Pixel(wide, blueOnly.X, blueOnly.Y), ((bg.Item1 + 1) / 2, bg.Item2 / 2, (bg.Item3 + 255) / 2), "half-transparent blue over the background");
        // Images read ahead of their first draw: the one with a file draws, the one without is reported once.
        var late = WindowPixel(DemoScene.LateAt, fit);
        Near(Pixel(wide, late.X, late.Y), (0, 255, 0), "green sprite whose image was read ahead");
        Assert.Single(output.Split('\n'), l => l.Contains("cannot load texture") && l.Contains(DemoScene.MissingImage));

        // Text: bright glyph pixels inside the text box, none expected from the dark box alone.
        int bright = 0;
        // Canvas to window scale, 1280 / 1920 = 2/3; no offset is added below because a 16:9
        // window has no bars.
        float s = fit.W / 1920f;
        for (int y = (int)(DemoScene.TextAt.Y * s); y < (DemoScene.TextAt.Y + DemoScene.TextSize) * s; y++)
            for (int x = (int)(DemoScene.TextAt.X * s); x < (DemoScene.TextAt.X + 900) * s; x++)
                if (Pixel(wide, x, y).R > 200 && Pixel(wide, x, y).G > 200) bright++;
        Assert.True(bright > 400, $"text drew only {bright} bright pixels");
        // Skips the eight characters of "measure " to read the width, in canvas units.
        Assert.Contains(report, l => l.StartsWith("measure ") && float.Parse(l[8..]) > 500);

        int calls = int.Parse(report.First(l => l.StartsWith("drawcalls ")).Split(' ')[1]);
        Assert.InRange(calls, 1, 10); // a batch per texture change, not one per sprite

        var box = Load(Path.Combine(dir, "shot-4x3.png"));
        Assert.Equal((1024, 768), (box.Width, box.Height));
        // A 1024-wide canvas is 1024 * 9 / 16 = 576 high, so bars of (768 - 576) / 2 = 96 rows lie
        // above and below it.
        var fit43 = Letterbox.Fit(1024, 768);
        Near(Pixel(box, 512, 20), (0, 0, 0), "top bar", 2);
        // Two rows outside the canvas on each side, 94 and 674, must still be black; this catches
        // a fit that is slightly too tall.
        Near(Pixel(box, 512, fit43.Y - 2), (0, 0, 0), "top bar edge", 2);
        Near(Pixel(box, 512, fit43.Bottom + 2), (0, 0, 0), "bottom bar", 2);
        Near(Pixel(box, 512, 760), (0, 0, 0), "bottom bar", 2);
        Near(Pixel(box, 512, fit43.Y + 40), bg, "canvas inside the bars");
        var red43 = WindowPixel(DemoScene.RedAt, fit43);
        Near(Pixel(box, red43.X, red43.Y), (255, 0, 0), "red sprite through the 4:3 letterbox");
    }

    [WindowFact]
    public void Real_key_mouse_and_fullscreen_events_reach_the_game()
    {
        var display = XDisplay.Get();
        Assert.True(display != null, XDisplay.Reason);
        var xdotool = XDisplay.FindTool("xdotool");
        // A missing display skips the test, but a missing xdotool fails it.
        Assert.True(xdotool != null, "xdotool is not installed (apt-get install xdotool)");
        var result = Path.Combine(Child.Artifacts("window"), "keys-result.txt");
        File.Delete(result);
        // A ready file left from an earlier run would let the input go out before the new window
        // exists.
        File.Delete(result + ".ready");
        var child = Child.Start(display, "keys", result);
        try
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(result + ".ready") && !child.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(result + ".ready"), "the key-test window never drew");
            // Waits for a window with exactly the title set in Keys and takes the first id
            // printed.
            var id = Xdo(display, xdotool, "search", "--sync", "--name", "^Trova key test$").Trim().Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(id), "window not found");
            // Key events go to the focused window, and a bare Xvfb has no window manager to give
            // focus.
            Xdo(display, xdotool, "windowfocus", "--sync", id);
            Xdo(display, xdotool, "keydown", "j");
            // The child looks at the devices once a frame, so the key stays down long enough for
            // some frame to see it.
            Thread.Sleep(100);
            Xdo(display, xdotool, "keyup", "j");
            // A quarter of the way into a 640×360 window is a quarter of the canvas.
            Xdo(display, xdotool, "mousemove", "--window", id, "160", "90");
            Thread.Sleep(100);
            Xdo(display, xdotool, "mousedown", "1");
            Thread.Sleep(100);
            Xdo(display, xdotool, "mouseup", "1");
            Thread.Sleep(100);
            // Sent after the click because the child ignores the larger size until a click is
            // recorded.
            Xdo(display, xdotool, "keydown", "F11");
            Thread.Sleep(100);
            Xdo(display, xdotool, "keyup", "F11");
        }
        finally
        {
            // A loaded machine (a window replay running beside) can slow the child a lot; it quits itself after 60 s.
            var (code, output) = Child.Finish(child, 90000);
            // Runs even when a step above failed; if the child failed too, this message with its
            // output replaces the earlier one.
            Assert.True(code == 0, $"child exit {code}:\n{output}");
        }
        var lines = File.ReadAllLines(result);
        Assert.Contains(lines, l => l.StartsWith("J down"));
        var click = lines.FirstOrDefault(l => l.StartsWith("click at "));
        Assert.True(click != null, "the click never arrived: " + string.Join(" | ", lines));
        // Skips the nine characters of "click at " and reads the two numbers.
        var xy = click[9..].Split(' ').Select(float.Parse).ToArray();
        // 160 of 640 is a quarter, so 480 of 1920; below, 90 of 360 gives 270 of 1080. Each may be
        // off by ten.
        Assert.InRange(xy[0], 470, 490);
        Assert.InRange(xy[1], 260, 280);
        // Holds on a 1920x1080 display, the size the private Xvfb is started with.
        Assert.Contains(lines, l => l.StartsWith("fullscreen 1920 1080"));
    }

    static string Xdo(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi);
        // Blocks until the tool closes its output, so the --sync waits take place here and the
        // steps stay in order.
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o;
    }
}

public class BrowserAndKeyMapTests
{
    [Fact]
    public void Every_key_of_ours_has_a_window_key() => Assert.Empty(DeviceFeed.Unmapped());

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("relative/page.html")]
    [InlineData("; rm -rf ~")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_absolute_web_addresses_are_opened(string address)
    {
        // Log sinks are shared by the whole process, so this one is removed in the finally even
        // when a check fails.
        var sink = new CaptureSink();
        Log.AddSink(sink);
        try
        {
            Assert.False(WindowHost.OpenInBrowser(address));
            Assert.True(sink.Has(LogLevel.Warning, "only http and https"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
