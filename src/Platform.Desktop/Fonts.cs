using FontStashSharp;
using Trova.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Trova.Platform.Desktop;

/// <summary>
/// The game's fonts by name, rendered with glyphs cached on demand. "main": the CJK face with a Latin face behind
/// it for anything it lacks; "title": a bold Latin face in front of the CJK face. Fonts come from content/fonts,
/// else from the system's font folders; with none the game runs without text and says so once.
/// </summary>
public sealed class Fonts : IDisposable
{
    const string Cjk = "DroidSansFallbackFull.ttf", Latin = "DejaVuSans.ttf", LatinBold = "DejaVuSans-Bold.ttf";

    static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/droid", "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/droid", "/usr/share/fonts/dejavu", "/usr/local/share/fonts",
    };

    readonly Dictionary<string, FontSystem> _systems = new(StringComparer.Ordinal);
    FontSystem _main;

    public bool HasText => _main != null;

    public Fonts()
    {
        _main = Build("main", Cjk, Latin);
        var title = Build("title", LatinBold, Cjk);
        if (_main == null && title == null)
        {
            Log.Error($"no fonts found (looked for {Cjk} and {Latin} in content/fonts and the system font folders): text is not drawn");
            return;
        }
        _main ??= title;
        _systems[TextMetrics.MainFont] = _main;
        _systems[TextMetrics.TitleFont] = title ?? _main;
    }

    /// <summary>Finds a font file: content/fonts first, then the system folders; null when nowhere.</summary>
    public static string Locate(string file)
    {
        try
        {
            var p = ContentPaths.Get("fonts", file);
            if (File.Exists(p)) return p;
        }
        catch (Exception e) { Log.Warning($"content font path: {e.Message}"); }
        foreach (var d in SystemFolders)
        {
            var p = Path.Combine(d, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static string ContentFonts()
    {
        try { return ContentPaths.Get("fonts"); }
        catch (ArgumentException) { return "content/fonts"; }
    }

    static FontSystem Build(string name, params string[] files)
    {
        FontSystem fs = null;
        foreach (var f in files)
        {
            var path = Locate(f);
            if (path == null) { Log.Warning($"font '{name}': {f} is missing from {ContentFonts()} and the system font folders"); continue; }
            if (!path.StartsWith(ContentFonts(), StringComparison.Ordinal))
                Log.Warning($"font '{name}': {f} is missing from {ContentFonts()}; using the system's {path}");
            try
            {
                var bytes = File.ReadAllBytes(path);
                fs ??= new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1, KernelWidth = 0, KernelHeight = 0 });
                fs.AddFont(bytes);
            }
            catch (Exception e) { Log.Error($"font '{name}': cannot load {path}: {e.Message}"); }
        }
        if (fs == null) Log.Warning($"font '{name}': none of {string.Join(", ", files)} found");
        return fs;
    }

    public FontSystem Get(string name) =>
        name != null && _systems.TryGetValue(name, out var fs) ? fs : _main;

    static int Px(float size) => Math.Clamp((int)MathF.Round(size), 1, 512);

    /// <summary>Real metrics in the same pixels as the size; installed into TextMetrics.Measure.</summary>
    public System.Numerics.Vector2 Measure(string font, float size, string text)
    {
        var fs = Get(font);
        if (fs == null || string.IsNullOrEmpty(text)) return TextMetrics.Estimate(font, size, text);
        var v = fs.GetFont(Px(size)).MeasureString(text);
        return new System.Numerics.Vector2(v.X, v.Y);
    }

    /// <summary>Draws at window pixels; the size is already scaled to the window.</summary>
    public void Draw(Microsoft.Xna.Framework.Graphics.SpriteBatch batch, string font, float sizePx, string text,
        Microsoft.Xna.Framework.Vector2 at, XnaColor premultiplied)
    {
        var fs = Get(font);
        if (fs == null) return;
        fs.GetFont(Px(sizePx)).DrawText(batch, text, at, premultiplied);
    }

    public void Dispose()
    {
        foreach (var fs in _systems.Values.Distinct()) fs.Dispose();
        _systems.Clear();
    }
}
