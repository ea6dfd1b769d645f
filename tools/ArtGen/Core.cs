/*
 * Collects rendered sprites and animation data, packs the sprites into sheets and writes them as
 * PNG and JSON under Output.Root. Registry.Add trims a canvas and stores it; Packer.Pack then sets
 * the sheet position on those same entries; Output.WriteAll writes the sheets and animations;
 * Output.Validate reads the files back. The steps depend on that order, since WriteAll needs the
 * positions and Validate needs the files. Registry holds the shared state in plain static
 * collections without locking. Many problems are gathered in Registry.Errors instead of thrown, so
 * the list has to be looked at after the run.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using SkiaSharp;

namespace ArtGen;

/// One finished picture waiting to be packed: trimmed pixels plus its pivot in pixels from the trimmed
/// rectangle's bottom-left corner.
sealed class SpriteEntry
{
    /// <summary>
    /// The group asked for. PackedSheet is where the sprite ended up, which differs when the group
    /// spills, as in "props" and "props_2".
    /// </summary>
    public string Sheet = "";
    public string Name = "";
    public SKBitmap Bmp;
    public float PivotX, PivotY; // pixels: x from the left, y from the bottom
    /// <summary>
    /// Filled in by Packer.Pack. This is the top-left corner with y down, while PivotY counts
    /// upwards.
    /// </summary>
    public int X, Y; // position in the packed sheet
    public string PackedSheet = "";
}

/// <summary>
/// Frames lists sprite names in playing order, and Output.Validate checks that they exist in the
/// written sheets. Strike and Note stay in memory; the JSON carries name, fps, loop and frames.
/// </summary>
sealed class AnimState
{
    public string Name = "";
    public int Fps;
    public bool Loop;
    public List<string> Frames = new();
    public int Strike = -1; // frame index where the blow lands (-1: none)
    public string Note = "";
}

sealed class AnimSet
{
    public string Name = "";
    public List<AnimState> States = new();
}

/// <summary>
/// File is both the lookup key in Registry.Actor and the name of the JSON file. Actor may be empty,
/// in which case WriteAll leaves it out.
/// </summary>
sealed class AnimActor
{
    public string File = "";
    public string Actor = "";
    public List<AnimSet> Sets = new();
}

static class Registry
{
    /// <summary>
    /// Sprites keeps the order of registration and ByName finds duplicates; Add must update the two
    /// together.
    /// </summary>
    public static readonly List<SpriteEntry> Sprites = new();
    public static readonly Dictionary<string, SpriteEntry> ByName = new();
    public static readonly List<AnimActor> Actors = new();
    public static readonly List<string> Errors = new();

    /// Trims the transparent border of a rendered canvas and registers it. originX/originY are the pivot in
    /// canvas pixels (y down, as drawn).
    public static SpriteEntry Add(string sheet, string name, SKBitmap canvas, float originX, float originY, bool trim = true)
    {
        // The first picture registered under a name wins. A later one is reported and dropped, and
        // the caller gets the earlier entry back.
        if (ByName.ContainsKey(name)) { Errors.Add($"duplicate sprite name {name}"); return ByName[name]; }
        // The box is inclusive on all four sides, hence the + 1 in the sizes below.
        int x0 = 0, y0 = 0, x1 = canvas.Width - 1, y1 = canvas.Height - 1;
        if (trim)
        {
            Trim(canvas, out x0, out y0, out x1, out y1);
            // Trim reports an empty canvas as x1 = -1. Falling back to the top-left pixel keeps
            // the size positive, so a blank picture still yields a tiny valid sprite.
            if (x1 < x0) { x0 = y0 = 0; x1 = y1 = 0; }
            // One pixel of air so bilinear sampling never bleeds a neighbour into the edge.
            x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
            // Clamped to the canvas: artwork that touches the border gets no extra pixel on that
            // side.
            x1 = Math.Min(canvas.Width - 1, x1 + 1); y1 = Math.Min(canvas.Height - 1, y1 + 1);
        }
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            // Source and target have the same size, so pixels are copied without scaling. The + 1
            // turns the inclusive corner into the rectangle's exclusive edge.
            c.DrawBitmap(canvas, new SKRect(x0, y0, x1 + 1, y1 + 1), new SKRect(0, 0, w, h));
        }
        // Moves the pivot into the trimmed box and flips y. With origin (150, 240), x0 = 3 and y1
        // = 245 the pivot becomes x = 147, y = 6. It may lie outside the box, for instance when
        // the art floats above its origin.
        var e = new SpriteEntry
        {
            Sheet = sheet, Name = name, Bmp = bmp,
            PivotX = originX - x0,
            PivotY = (y1 + 1) - originY,
        };
        Sprites.Add(e);
        ByName[name] = e;
        return e;
    }

    static void Trim(SKBitmap b, out int x0, out int y0, out int x1, out int y1)
    {
        // Starts with an inside-out box that the first visible pixel corrects. With no such pixel
        // x1 stays -1, which Add tests for.
        x0 = b.Width; y0 = b.Height; x1 = -1; y1 = -1;
        var span = b.GetPixelSpan();
        // Rows are stepped by RowBytes, since a row may be longer than width times pixel size.
        int bpp = b.BytesPerPixel, stride = b.RowBytes;
        for (int y = 0; y < b.Height; y++)
        {
            int row = y * stride;
            for (int x = 0; x < b.Width; x++)
            {
                // Reads the fourth byte as alpha, so the canvas must use a four-byte format with
                // alpha last. Alpha of 0 to 2 counts as empty.
                if (span[row + x * bpp + 3] > 2)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
            }
        }
    }

    /// <summary>
    /// Finds or creates by file. On a repeated call actorName is ignored and the first one stays.
    /// </summary>
    public static AnimActor Actor(string file, string actorName)
    {
        var a = Actors.FirstOrDefault(x => x.File == file);
        if (a == null) { a = new AnimActor { File = file, Actor = actorName }; Actors.Add(a); }
        return a;
    }

    /// <summary>
    /// Finds or creates by name within the actor, so several builders can add states to the same
    /// set.
    /// </summary>
    public static AnimSet Set(this AnimActor a, string name)
    {
        var s = a.Sets.FirstOrDefault(x => x.Name == name);
        if (s == null) { s = new AnimSet { Name = name }; a.Sets.Add(s); }
        return s;
    }
}

/// Shelf packer: tallest first, rows left to right; a group that overflows 2048 high spills into a second sheet.
static class Packer
{
    /// <summary>
    /// MaxSide must agree with the 2048 that Output.Validate tests against.
    /// </summary>
    const int Pad = 2, MaxSide = 2048;

    public static List<(string sheet, int w, int h, List<SpriteEntry> items)> Pack(IEnumerable<SpriteEntry> all)
    {
        var result = new List<(string, int, int, List<SpriteEntry>)>();
        foreach (var g in all.GroupBy(s => s.Sheet))
        {
            // Similar heights share a row, which wastes less space. The ordinal name as last key
            // keeps the layout the same from run to run.
            var items = g.OrderByDescending(s => s.Bmp.Height).ThenByDescending(s => s.Bmp.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
            // A lone background becomes its own sheet at its exact size, with no padding and no
            // search for a width.
            if (items.Count == 1 && g.Key.StartsWith("menu_bg"))
            {
                var it = items[0]; it.X = 0; it.Y = 0; it.PackedSheet = g.Key;
                result.Add((g.Key, it.Bmp.Width, it.Bmp.Height, items));
                continue;
            }
            long area = items.Sum(s => (long)(s.Bmp.Width + Pad) * (s.Bmp.Height + Pad));
            int maxW = items.Max(s => s.Bmp.Width) + Pad;
            // Pick the width that gives the smallest sheet.
            int bestW = MaxSide; long bestArea = long.MaxValue;
            // Tries widths in steps of 32. On equal areas the narrower one stays, and if no width
            // holds the whole group bestW remains MaxSide and the loop below spills into further
            // sheets.
            for (int w = Math.Max(maxW, 256); w <= MaxSide; w += 32)
            {
                int h = ShelfHeight(items, w);
                if (h > MaxSide) continue; // would spill into another sheet
                long a = (long)w * h;
                if (a < bestArea) { bestArea = a; bestW = w; }
            }
            int idx = 0;
            var remaining = items;
            while (remaining.Count > 0)
            {
                string sheet = idx == 0 ? g.Key : g.Key + "_" + (idx + 1);
                var placed = new List<SpriteEntry>();
                var left = new List<SpriteEntry>();
                int x = Pad, y = Pad, rowH = 0, usedW = 0;
                foreach (var s in remaining)
                {
                    // Starts a new row when the sprite and its padding do not fit. With bestW =
                    // 256 and three 100 by 50 sprites, x goes 2, 104, 206; the third would need
                    // 308, so it moves to x = 2, y = 54.
                    if (x + s.Bmp.Width + Pad > bestW) { x = Pad; y += rowH + Pad; rowH = 0; }
                    // Sprites too tall for the space left wait for the next sheet, while the loop
                    // goes on because a shorter one may still fit.
                    if (y + s.Bmp.Height + Pad > MaxSide) { left.Add(s); continue; }
                    s.X = x; s.Y = y; s.PackedSheet = sheet;
                    x += s.Bmp.Width + Pad;
                    rowH = Math.Max(rowH, s.Bmp.Height);
                    usedW = Math.Max(usedW, x);
                    placed.Add(s);
                }
                // An empty sheet that takes nothing would never shrink remaining, so this stops an
                // endless loop.
                if (placed.Count == 0) throw new Exception($"sprite too large for a sheet: {remaining[0].Name}");
                int hgt = placed.Max(s => s.Y + s.Bmp.Height) + Pad;
                result.Add((sheet, Math.Min(usedW, bestW), hgt, placed));
                remaining = left;
                idx++;
            }
        }
        return result;
    }

    /// <summary>
    /// Dry run of the row rule in Pack, without a height limit; the two must wrap alike or the
    /// chosen width is wrong. Three 100 by 50 sprites at w = 256 give 54 + 50 + 2 = 106.
    /// </summary>
    static int ShelfHeight(List<SpriteEntry> items, int w)
    {
        int x = Pad, y = Pad, rowH = 0;
        foreach (var s in items)
        {
            if (x + s.Bmp.Width + Pad > w) { x = Pad; y += rowH + Pad; rowH = 0; }
            x += s.Bmp.Width + Pad;
            rowH = Math.Max(rowH, s.Bmp.Height);
        }
        return y + rowH + Pad;
    }
}

static class Output
{
    static readonly JsonSerializerOptions JsonOpts = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// Set this before WriteAll or Validate; both build their folders from it.
    /// </summary>
    public static string Root = "";

    /// <summary>
    /// Empties the whole sprites folder before writing, whatever the file type, so nothing kept by
    /// hand may live there.
    /// </summary>
    public static void WriteAll(List<(string sheet, int w, int h, List<SpriteEntry> items)> sheets)
    {
        string spriteDir = Path.Combine(Root, "content", "sprites");
        string animDir = Path.Combine(Root, "content", "anim");
        Directory.CreateDirectory(spriteDir);
        Directory.CreateDirectory(animDir);
        // Remove stale generated sheets so a renamed group leaves nothing behind.
        foreach (var f in Directory.GetFiles(spriteDir)) File.Delete(f);
        // Files ending in .events.json are spared, as nothing in this method writes them again.
        foreach (var f in Directory.GetFiles(animDir, "*.json"))
            if (!f.EndsWith(".events.json")) File.Delete(f);

        foreach (var (sheet, w, h, items) in sheets)
        {
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                // Src replaces the target pixels, alpha included, instead of blending them.
                using var p = new SKPaint { BlendMode = SKBlendMode.Src };
                foreach (var s in items) c.DrawBitmap(s.Bmp, s.X, s.Y, p);
            }
            Png.Save(bmp, Path.Combine(spriteDir, sheet + ".png"), !sheet.StartsWith("menu_bg"));
            // Pivots are stored as fractions of the sprite's size, with py measured from the
            // bottom although y counts from the top. A pivot of 147 in a width of 294 becomes 0.5.
            var json = new
            {
                image = sheet + ".png",
                ppu = 64,
                sprites = items.OrderBy(s => s.Name, StringComparer.Ordinal).Select(s => new
                {
                    name = s.Name, x = s.X, y = s.Y, w = s.Bmp.Width, h = s.Bmp.Height,
                    px = MathF.Round(s.PivotX / s.Bmp.Width, 4),
                    py = MathF.Round(s.PivotY / s.Bmp.Height, 4),
                }).ToArray(),
            };
            File.WriteAllText(Path.Combine(spriteDir, sheet + ".json"), JsonSerializer.Serialize(json, JsonOpts) + "\n");
        }

        foreach (var a in Registry.Actors)
        {
            // A dictionary, so that the "actor" key can be left out entirely.
            var json = new Dictionary<string, object>();
            if (!string.IsNullOrEmpty(a.Actor)) json["actor"] = a.Actor;
            json["sets"] = a.Sets.Select(s => new
            {
                name = s.Name,
                states = s.States.Select(st => new { name = st.Name, fps = st.Fps, loop = st.Loop, frames = st.Frames }).ToArray(),
            }).ToArray();
            File.WriteAllText(Path.Combine(animDir, a.File + ".json"), JsonSerializer.Serialize(json, JsonOpts) + "\n");
        }
    }

    public static void SavePng(SKBitmap bmp, string path)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    /// Reads back what was written and checks it the way the game's loader will.
    public static void Validate(List<(string sheet, int w, int h, List<SpriteEntry> items)> sheets)
    {
        // Findings join those already gathered by Add. Unreadable JSON or a missing property still
        // throws.
        var err = Registry.Errors;
        string spriteDir = Path.Combine(Root, "content", "sprites");
        // Filled from the sheets first, then used to check the animation frames, so the two loops
        // cannot swap places.
        var names = new HashSet<string>();
        foreach (var f in Directory.GetFiles(spriteDir, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            string img = doc.RootElement.GetProperty("image").GetString();
            string imgPath = Path.Combine(spriteDir, img);
            // Skipping the file also leaves its names unregistered, so animations using them are
            // reported as well.
            if (!File.Exists(imgPath)) { err.Add($"{f}: image {img} missing"); continue; }
            using var codec = SKCodec.Create(imgPath);
            int W = codec.Info.Width, H = codec.Info.Height;
            if (W > 2048 || H > 2048) err.Add($"{img}: {W}x{H} exceeds 2048");
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                string n = s.GetProperty("name").GetString();
                if (!names.Add(n)) err.Add($"{f}: sprite {n} defined twice across sheets");
                int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32();
                int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
                // Touching the right or bottom edge is allowed: x + w may equal W.
                if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > W || y + h > H) err.Add($"{f}: sprite {n} rect outside {img}");
            }
        }
        foreach (var f in Directory.GetFiles(Path.Combine(Root, "content", "anim"), "*.json"))
        {
            if (f.EndsWith(".events.json")) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            foreach (var set in doc.RootElement.GetProperty("sets").EnumerateArray())
            foreach (var st in set.GetProperty("states").EnumerateArray())
            {
                var frames = st.GetProperty("frames");
                if (frames.GetArrayLength() == 0) err.Add($"{f}: {set.GetProperty("name")}/{st.GetProperty("name")} has no frames");
                foreach (var fr in frames.EnumerateArray())
                    if (!names.Contains(fr.GetString())) err.Add($"{f}: frame {fr.GetString()} is in no atlas");
                if (st.GetProperty("fps").GetInt32() <= 0) err.Add($"{f}: bad fps");
            }
        }
        // Works on the registry and not the files, because Strike is not written to the JSON.
        foreach (var a in Registry.Actors)
        foreach (var s in a.Sets)
        foreach (var st in s.States)
        {
            // An attack with six frames and Strike = 0 passes; five frames, or a Strike left at
            // -1, is reported.
            if (st.Name.StartsWith("攻击_") && (st.Frames.Count < 6 || st.Strike < 0))
                err.Add($"{a.File}/{s.Name}/{st.Name}: attack needs 6+ frames and a strike frame");
        }
    }
}
