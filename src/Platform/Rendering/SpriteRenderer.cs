/*
 * Sprites are looked up by name in a table that is filled from the JSON sheets on first use, and
 * drawn through components that register themselves with the engine's RenderRegistry when created.
 * Lookups, counts and Add all go through EnsureLoaded first, so a sprite added in code lands after
 * the folder's sheets and replaces one of the same name. LoadSheet does not trigger that load
 * itself. Painters separately keeps the objects that paint after the world, sorted as they are
 * added.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>Draws a sprite at its object's transform; flips with the sign of the scale.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public string SortingLayer = "Default";
    public int SortingOrder;
    /// <summary>Extra flip on top of the scale's sign.</summary>
    public bool FlipX, FlipY;

    public float Alpha { get => Color.A; set => Color.A = value; }

    /// <summary>
    /// Set by RenderRegistry.Add from an increasing counter, so a renderer registered later has a
    /// higher number.
    /// </summary>
    internal int _seq;
    /// <summary>
    /// Must not become readonly: LayerCache.Get changes the struct, and on a readonly field it
    /// would update a copy and look the layer up every time.
    /// </summary>
    internal LayerCache _layer;

    protected override void OnCreated() => Engine.Current.Service<RenderRegistry>().Add(this);
}

/// <summary>Every sprite of content/sprites/*.json by name.</summary>
public sealed class Sprites : IEngineService
{
    readonly Dictionary<string, Sprite> _byName = new();
    /// <summary>
    /// Keyed by the combined image path, so sheets that name the same image share one texture.
    /// </summary>
    readonly Dictionary<string, Texture> _textures = new();
    bool _loaded;

    public void Attach(Engine engine) { }

    public static Sprites Of(Engine e) => e.Service<Sprites>();
    public static Sprite Get(string name) => Engine.Current.Service<Sprites>().Find(name);

    public int Count { get { EnsureLoaded(); return _byName.Count; } }
    public IEnumerable<Sprite> All { get { EnsureLoaded(); return _byName.Values; } }

    /// <summary>The sprite, or null with an error line naming it.</summary>
    public Sprite Find(string name)
    {
        if (TryFind(name, out var s)) return s;
        Log.Error($"missing sprite '{name}'");
        return null;
    }

    public bool TryFind(string name, out Sprite s)
    {
        EnsureLoaded();
        // The null test comes first because a dictionary lookup throws on a null key.
        if (name != null && _byName.TryGetValue(name, out s)) return true;
        s = null;
        return false;
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the work, so a missing folder or a failed load is not tried again on every
        // lookup.
        _loaded = true;
        var dir = ContentPaths.Get("sprites");
        if (!Directory.Exists(dir)) { Log.Warning($"no sprite folder at {dir}"); return; }
        // Ordinal order makes the result repeatable: when two sheets define one name, the later
        // file wins.
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            LoadSheet(file);
    }

    /// <summary>Loads one atlas; a broken sheet is reported with its file and skipped.</summary>
    public void LoadSheet(string jsonPath)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(jsonPath));
            var root = doc.RootElement;
            var image = root.GetProperty("image").GetString();
            float ppu = root.TryGetProperty("ppu", out var p) ? p.GetSingle() : 64f;
            var texPath = Path.Combine(Path.GetDirectoryName(jsonPath)!, image!);
            if (!_textures.TryGetValue(texPath, out var tex))
            {
                tex = Texture.FromPng(texPath);
                // The failure is not cached, so another sheet naming this image tries to load it
                // again.
                if (tex == null) return;
                _textures[texPath] = tex;
            }
            foreach (var e in root.GetProperty("sprites").EnumerateArray())
            {
                var name = e.GetProperty("name").GetString();
                int x = e.GetProperty("x").GetInt32(), y = e.GetProperty("y").GetInt32();
                int w = e.GetProperty("w").GetInt32(), h = e.GetProperty("h").GetInt32();
                float px = e.TryGetProperty("px", out var v1) ? v1.GetSingle() : 0.5f;
                float py = e.TryGetProperty("py", out var v2) ? v2.GetSingle() : 0.5f;
                // The far edges may touch the image's border: x = 96 with w = 32 fits a width of
                // 128, but x = 97 is skipped.
                if (x < 0 || y < 0 || x + w > tex.Width || y + h > tex.Height)
                {
                    Log.Error($"{Path.GetFileName(jsonPath)}: sprite '{name}' lies outside its image");
                    continue;
                }
                if (_byName.ContainsKey(name!)) Log.Warning($"{Path.GetFileName(jsonPath)}: sprite '{name}' defined twice");
                _byName[name!] = new Sprite(name, tex, x, y, w, h, px, py, ppu);
            }
        }
        catch (Exception e)
        {
            // Sprites read before the error stay registered; only the rest of the sheet is lost.
            Log.Error($"{Path.GetFileName(jsonPath)}: broken sprite sheet: {e.Message}");
        }
    }

    /// <summary>Adds a sprite made in code (tests, generated shapes).</summary>
    public void Add(Sprite s) { EnsureLoaded(); _byName[s.Name] = s; }
}

/// <summary>Something that paints into the frame's draw list after the world (the UI canvas, debug overlays).</summary>
public interface ICanvasPainter
{
    int PaintOrder { get; }
    void Paint(DrawList list);
}

/// <summary>The painters of the current engine, in paint order.</summary>
public sealed class Painters : IEngineService
{
    readonly List<ICanvasPainter> _list = new();
    public void Attach(Engine engine) { }
    public IReadOnlyList<ICanvasPainter> List => _list;
    /// <summary>
    /// PaintOrder is read only during this sort, so a later change waits for the next Add.
    /// List.Sort is unstable: painters with equal orders have no guaranteed sequence.
    /// </summary>
    public void Add(ICanvasPainter p) { _list.Add(p); _list.Sort((a, b) => a.PaintOrder.CompareTo(b.PaintOrder)); }
    public void Remove(ICanvasPainter p) => _list.Remove(p);
}
