/*
 * Runs the engine inside an XNA-style game window. Run builds the single host, publishes it in a
 * static field that the other static members use to reach it, and blocks until the loop ends. The
 * constructor sets up graphics and starts reading fonts and icon in the background; LoadContent
 * waits for both once a device exists and builds the renderer. After that, Update feeds input and
 * steps the engine, while Draw composes a draw list and renders it into the fitted canvas
 * rectangle. The icon helper decodes the PNG off the main thread and later passes the pixels to
 * SDL through native calls.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Trova.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;
using Key = Trova.Platform.Key;

namespace Trova.Platform.Desktop;

/// <summary>
/// The desktop window: feeds devices, runs one engine frame per drawn frame with the real frame time, and draws
/// the composed frame letterboxed to 16:9. One window per process.
/// </summary>
public sealed class WindowHost : Game
{
    readonly Engine _engine;
    readonly WindowOptions _options;
    readonly GraphicsDeviceManager _graphics;
    readonly DeviceFeed _feed = new();
    /// <summary>
    /// One list reused from frame to frame: FrameComposer fills it and the renderer reads it within
    /// the same Draw.
    /// </summary>
    readonly DrawList _list = new();
    readonly Stopwatch _drawWatch = new();
    Textures _textures;
    Fonts _fonts;
    FrameRenderer _renderer;
    /// <summary>
    /// Written by Fit alone and handed to both the device feed and the renderer, so input and
    /// picture use the same rectangle.
    /// </summary>
    RectF _fit;
    /// <summary>
    /// _focused starts true, so a first Activated event changes nothing. _toggleHeld is last
    /// frame's fullscreen chord, and _fitting blocks re-entry into Fit.
    /// </summary>
    bool _focused = true, _toggleHeld, _fitting, _enterForToggle;
    string _screenshotPath;
    /// <summary>
    /// The measuring function that was replaced; stays null when the fonts had no text and nothing
    /// was swapped.
    /// </summary>
    Func<string, float, string, System.Numerics.Vector2> _oldMeasure;
    // Read while the window and its graphics device are being made: neither needs the device.
    Task<Fonts> _fontsLoading;
    Task<StbImageSharp.ImageResult> _iconLoading;

    /// <summary>
    /// Non-null from the end of construction until Run's finally, so the static members must cope
    /// with null outside that span.
    /// </summary>
    static WindowHost _current;
    /// <summary>
    /// Holds a screenshot request made before a window exists; the constructor picks it up.
    /// </summary>
    static string _pendingScreenshot;

    /// <summary>Draw calls of the last shown frame.</summary>
    public static int LastDrawCalls { get; private set; }
    /// <summary>Milliseconds spent composing and drawing the last frame (CPU side).</summary>
    public static double LastDrawMs { get; private set; }
    /// <summary>Milliseconds of the last frame spent composing the draw list (the engine side of drawing).</summary>
    public static double LastComposeMs { get; private set; }
    /// <summary>Frames drawn since the window opened.</summary>
    public static int FramesDrawn { get; private set; }
    /// <summary>The canvas rectangle in window pixels.</summary>
    public static RectF CanvasRect => _current?._fit ?? default;
    /// <summary>The window's client size in pixels.</summary>
    public static Point ClientSize => _current == null ? Point.Zero : new Point(_current.Window.ClientBounds.Width, _current.Window.ClientBounds.Height);

    /// <summary>Opens the window and runs until it is closed or the engine quits; returns the exit code.</summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        options ??= new WindowOptions();
        try
        {
            // Construction sits inside the try, so a null engine or a failed graphics setup also
            // ends as a logged error and exit code 1.
            using var host = new WindowHost(engine, options);
            _current = host;
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "desktop window");
            return 1;
        }
        finally
        {
            _current = null;
        }
    }

    /// <summary>Saves the next drawn frame as a PNG (the window's pixels, bars included).</summary>
    public static void RequestScreenshot(string pngPath)
    {
        // Only one path is remembered: a second request before the next drawn frame replaces the
        // first.
        if (_current != null) _current._screenshotPath = pngPath;
        else _pendingScreenshot = pngPath;
    }

    /// <summary>Resizes the window's client area (tests, settings).</summary>
    public static void Resize(int width, int height)
    {
        var h = _current;
        if (h == null || width <= 0 || height <= 0) return;
        h._graphics.PreferredBackBufferWidth = width;
        h._graphics.PreferredBackBufferHeight = height;
        h._graphics.ApplyChanges();
        // Refits at once instead of relying on a size event; if one did arrive during
        // ApplyChanges, this repeats the same calculation.
        h.UpdateFit();
    }

    WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options;
        // The manager registers itself with the game and has to exist before the loop starts.
        // Sizes are raised to at least 160 by 90, so a width of 0 opens as 160.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(160, options.Width),
            PreferredBackBufferHeight = Math.Max(90, options.Height),
            SynchronizeWithVerticalRetrace = options.VSync ?? Clock.VSync,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            // Large atlases need the full profile; old drivers still get a window.
            GraphicsProfile = SafeProfile(),
        };
        // With a fixed step the framework could run several updates per draw and report a constant
        // time; this keeps one update per draw with the measured time.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title ?? "Trova";
        Window.ClientSizeChanged += (_, _) => UpdateFit();
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        // The engine comes from the caller and can outlive the window, so UnloadContent undoes
        // this subscription and the address handler.
        _engine.QuitRequested += Exit;
        _engine.OpenAddress = OpenInBrowser;
        // Clearing the static path keeps a later window from taking the same screenshot again.
        if (_pendingScreenshot != null) { _screenshotPath = _pendingScreenshot; _pendingScreenshot = null; }
        // An exception in here surfaces when LoadContent collects the result, and from there
        // reaches Run's catch.
        _fontsLoading = Task.Run(() => new Fonts());
        if (!string.IsNullOrEmpty(options.IconPath)) _iconLoading = Task.Run(() => WindowIcon.Read(options.IconPath));
    }

    /// <summary>
    /// The profile query itself can throw, which is treated like a missing HiDef: the window opens
    /// with Reach.
    /// </summary>
    static GraphicsProfile SafeProfile()
    {
        try { return GraphicsAdapter.DefaultAdapter.IsProfileSupported(GraphicsProfile.HiDef) ? GraphicsProfile.HiDef : GraphicsProfile.Reach; }
        catch (Exception) { return GraphicsProfile.Reach; }
    }

    protected override void LoadContent()
    {
        _textures = new Textures(GraphicsDevice);
        // Blocks until the background read is done. GetResult rethrows the original exception
        // rather than an AggregateException, which keeps the log readable.
        _fonts = _fontsLoading.GetAwaiter().GetResult();
        if (_fonts.HasText)
        {
            // The old function is saved first so that UnloadContent can put it back; text is then
            // measured with the fonts that draw it.
            _oldMeasure = TextMetrics.Measure;
            TextMetrics.Measure = _fonts.Measure;
        }
        _renderer = new FrameRenderer(GraphicsDevice, _textures, _fonts, _options.PixelArt);
        if (_iconLoading != null) WindowIcon.Set(Window.Handle, _iconLoading.GetAwaiter().GetResult());
        UpdateFit();
        // Covers a quit requested before the constructor subscribed, which Update would notice
        // only after stepping the engine once.
        if (_engine.QuitWasRequested) Exit();
    }

    protected override void UnloadContent()
    {
        if (_oldMeasure != null) TextMetrics.Measure = _oldMeasure;
        // The renderer goes first because it was given the fonts and textures. The null checks
        // cover a LoadContent that failed part way.
        _renderer?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _engine.QuitRequested -= Exit;
        _engine.OpenAddress = _ => false;
    }

    void UpdateFit()
    {
        if (_fitting) return; // ApplyChanges may report the size change again
        _fitting = true;
        try { Fit(); }
        finally { _fitting = false; }
    }

    void Fit()
    {
        var b = Window.ClientBounds;
        // With no device yet, the window's own size stands in for the back buffer's.
        int w = GraphicsDevice?.PresentationParameters.BackBufferWidth ?? b.Width;
        int h = GraphicsDevice?.PresentationParameters.BackBufferHeight ?? b.Height;
        // The back buffer follows the window; if the window reports a different size, prefer the window's.
        if (b.Width > 0 && b.Height > 0 && (b.Width != w || b.Height != h))
        {
            // For example, a 1280x720 buffer in a window dragged to 1000x700 is rebuilt as
            // 1000x700 before the letterbox is computed. A window reporting zero size skips this
            // and keeps the buffer.
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
            w = b.Width; h = b.Height;
        }
        _fit = Letterbox.Fit(w, h);
    }

    void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        // Keys are released before the engine hears of the loss, so a key held while switching
        // away does not stay down.
        if (!focused) _engine.Service<Devices>().ReleaseAll();
        _engine.NotifyFocus(focused);
    }

    protected override void Update(GameTime gameTime)
    {
        var kb = Keyboard.GetState();
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        bool toggle = kb.IsKeyDown(Keys.F11) || (alt && kb.IsKeyDown(Keys.Enter));
        // Acts only on the frame the chord goes down; without _toggleHeld, a held F11 would flip
        // the mode each frame.
        if (toggle && !_toggleHeld && IsActive) ToggleFullscreen();
        _toggleHeld = toggle;
        // The Enter of Alt+Enter belongs to the window, not to the game's menus.
        if (alt && kb.IsKeyDown(Keys.Enter)) _enterForToggle = true;
        else if (!kb.IsKeyDown(Keys.Enter)) _enterForToggle = false;

        var devices = _engine.Service<Devices>();
        if (_options.FeedDevices) _feed.Feed(devices, kb, IsActive, _fit);
        // Must follow Feed, which may just have pressed Enter. The flag lasts until Enter itself
        // goes up, so letting go of Alt first does not leak the key into the game.
        if (_enterForToggle) devices.SetKey(Key.Enter, false);
        try { _options.BeforeFrame?.Invoke(_engine); }
        catch (Exception e) { Log.Exception(e, "window before-frame"); }

        bool step = true;
        // A missing callback, or one that throws, leaves step true and the frame goes on.
        try { step = _options.BeforeStep?.Invoke(_engine) ?? true; }
        catch (Exception e) { Log.Exception(e, "window before-step"); }
        if (!step) { Exit(); base.Update(gameTime); return; }

        float dt = _options.FixedFrameTime ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        // NaN needs its own test because comparisons with it are false. With the default limit of
        // 0.1, a 0.25 s stall steps the engine by 0.1 s; a fixed frame time passes through the
        // same limit.
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        if (dt > _options.MaxFrameTime) dt = _options.MaxFrameTime;
        _engine.Step(dt);

        bool quit = false;
        // Asked after the step, so the answer can depend on what this frame did.
        try { quit = _options.ShouldQuit?.Invoke() ?? false; }
        catch (Exception e) { Log.Exception(e, "window should-quit"); }
        if (quit || _engine.QuitWasRequested) Exit();
        base.Update(gameTime);
    }

    void ToggleFullscreen()
    {
        // Without a hardware mode switch, fullscreen is a borderless window at the desktop's
        // resolution, hence the refit afterwards.
        _graphics.HardwareModeSwitch = false;
        _graphics.ToggleFullScreen();
        UpdateFit();
    }

    protected override void Draw(GameTime gameTime)
    {
        _drawWatch.Restart();
        FrameComposer.Compose(_engine, _list);
        // The watch keeps running, so LastDrawMs includes this share: 2 ms composing and 3 ms
        // rendering read as 2 and 5.
        LastComposeMs = _drawWatch.Elapsed.TotalMilliseconds;
        _renderer.Draw(_list, _fit);
        LastDrawMs = _drawWatch.Elapsed.TotalMilliseconds;
        // MonoGame restarts its counters when a frame is presented, so they are read here, before
        // that happens.
        LastDrawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        FramesDrawn++;
        try { _options.AfterDraw?.Invoke(_engine); }
        catch (Exception e) { Log.Exception(e, "window after-draw"); }
        if (_screenshotPath != null)
        {
            var path = _screenshotPath;
            // Cleared before saving, so a path that cannot be written fails once instead of every
            // frame. A request made in AfterDraw is served by this same frame.
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        base.Draw(gameTime);
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(data);
            // Blending can leave alpha below 255 in the back buffer; the PNG would then look
            // see-through.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            // GetFullPath gives a bare file name a folder, the working directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(data);
            using var f = File.Create(path);
            tex.SaveAsPng(f, w, h);
            Log.Info($"screenshot saved: {path}");
        }
        catch (Exception e) { Log.Error($"cannot save screenshot {path}: {e.Message}"); }
    }

    /// <summary>Opens an absolute http or https address in the system browser; anything else is refused.</summary>
    public static bool OpenInBrowser(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"not opening '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            ProcessStartInfo psi;
            // A web address is not an executable, so Windows needs shell execution to find the
            // default browser.
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                // The address goes as one argument, never through a shell.
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var p = Process.Start(psi);
            // Shell execution may return no process when a running browser takes the address, so
            // on Windows null still counts as success.
            return p != null || OperatingSystem.IsWindows();
        }
        catch (Exception e)
        {
            Log.Warning($"cannot open a browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Sets the SDL window's icon from a PNG; failure only costs the icon.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The icon's pixels, or null with a warning; safe on any thread.</summary>
    public static StbImageSharp.ImageResult Read(string pngPath)
    {
        try
        {
            if (!File.Exists(pngPath)) { Log.Warning($"window icon not found: {pngPath}"); return null; }
            // Forcing four channels gives the four bytes per pixel that Set's row size and masks
            // depend on.
            return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(pngPath), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) { Log.Warning($"window icon {pngPath}: {e.Message}"); return null; }
    }

    public static void Set(IntPtr window, StbImageSharp.ImageResult img)
    {
        if (img == null) return;
        try
        {
            if (!TryLoadSdl(out var lib)) { Log.Warning("window icon: SDL not found"); return; }
            // These signatures must match SDL's C functions exactly, as nothing checks them. A
            // missing export throws and ends in the warning below.
            var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)NativeLibrary.GetExport(lib, "SDL_CreateRGBSurfaceFrom");
            var setIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_SetWindowIcon");
            var free = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_FreeSurface");
            fixed (byte* px = img.Data)
            {
                // Rows are width times 4 bytes, so 32 pixels take 128. On little-endian machines
                // the masks read the bytes as R, G, B, A. SDL borrows the pixels rather than
                // copying them, so the array stays pinned until the surface is freed.
                var surface = create(px, img.Width, img.Height, 32, img.Width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                if (surface == IntPtr.Zero) { Log.Warning("window icon: SDL could not take the image"); return; }
                setIcon(window, surface);
                // SDL keeps its own copy of the icon, so the surface can go at once.
                free(surface);
            }
        }
        catch (Exception e) { Log.Warning($"window icon: {e.Message}"); }
    }

    static bool TryLoadSdl(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        foreach (var n in names)
        {
            // Tries beside the program, then the runtimes folder, then the bare name, which leaves
            // the search to the system's loader.
            foreach (var p in new[] { Path.Combine(AppContext.BaseDirectory, n), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n), n })
                if (NativeLibrary.TryLoad(p, out lib)) return true;
        }
        lib = IntPtr.Zero;
        return false;
    }
}
