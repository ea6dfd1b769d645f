/*
 * Turns a map's JSON into a PNG so its layout can be judged by eye. Render first loads the sprite
 * sheets into a table keyed by sprite name, then walks the map's layers in file order. Tile cells
 * are painted at once, while objects are queued as draw actions with a sort height and painted
 * only after every layer has been read. Names absent from the table are gathered and printed at
 * the end, so a missing sprite leaves a gap in the picture and does not stop the run.
 */
using System.Text.Json;
using SkiaSharp;

namespace MapGen;

/// Draws a written map with the real sprites, for checking a layout by eye (never committed).
public static class Preview
{
    const float Px = 16; // pixels per world unit in the picture

    /// <summary>
    /// PivotX and PivotY are fractions of the sprite's size, with PivotY counted up from the bottom
    /// edge; Src is in sheet pixels.
    /// </summary>
    sealed record Spr(SKBitmap Sheet, SKRectI Src, float PivotX, float PivotY, float Ppu);

    public static void Render(string tmjPath, string spriteDir, string outPng)
    {
        var sprites = LoadSprites(spriteDir);
        // Some queued draws read their JsonElement values only when they run, so the document must
        // stay open until the last of them is done.
        using var doc = JsonDocument.Parse(File.ReadAllText(tmjPath));
        var root = doc.RootElement;
        int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
        var gidSprite = new Dictionary<int, string>();
        // Cell numbers are the tile id plus one, because 0 in the layer data means an empty cell.
        // Only the first tileset is read, and the sprite name must be each tile's first property.
        foreach (var t in root.GetProperty("tilesets")[0].GetProperty("tiles").EnumerateArray())
            gidSprite[t.GetProperty("id").GetInt32() + 1] = t.GetProperty("properties")[0].GetProperty("value").GetString();

        using var bmp = new SKBitmap((int)(w * Px), (int)(h * Px));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(40, 40, 48));
        var missing = new SortedSet<string>();
        var objects = new List<(float y, Action draw)>();
        // The queued draws share this paint and run in sorted order, so each one must set its own
        // colour first.
        using var paint = new SKPaint { IsAntialias = true };

        void DrawSprite(string name, float wx, float wy, float alpha = 1)
        {
            if (!sprites.TryGetValue(name, out var s)) { missing.Add(name); return; }
            float sw = s.Src.Width / s.Ppu * Px, sh = s.Src.Height / s.Ppu * Px;
            // Puts the pivot on the world point, flipping y. On a map 26 high, wy 21 lands 80
            // pixels down; with PivotY 0 the sprite's bottom edge sits there.
            float left = wx * Px - s.PivotX * sw, top = (h - wy) * Px - (1 - s.PivotY) * sh;
            paint.Color = SKColors.White.WithAlpha((byte)(alpha * 255));
            c.DrawBitmap(s.Sheet, s.Src, SKRect.Create(left, top, sw, sh), paint);
        }

        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            string name = layer.GetProperty("name").GetString();
            if (layer.GetProperty("type").GetString() == "tilelayer")
            {
                int i = 0;
                foreach (var cell in layer.GetProperty("data").EnumerateArray())
                {
                    // Cells run row by row from the top: at width 108, index 110 is column 2, row
                    // 1.
                    int gid = cell.GetInt32(), col = i % w, row = i / w; i++;
                    if (gid == 0) continue;
                    string sn = gidSprite[gid];
                    if (!sprites.TryGetValue(sn, out var s)) { missing.Add(sn); continue; }
                    c.DrawBitmap(s.Sheet, s.Src, SKRect.Create(col * Px, row * Px, Px, Px));
                }
                continue;
            }
            foreach (var o in layer.GetProperty("objects").EnumerateArray())
            {
                var props = new Dictionary<string, JsonElement>();
                if (o.TryGetProperty("properties", out var pa)) foreach (var p in pa.EnumerateArray()) props[p.GetProperty("name").GetString()] = p.GetProperty("value");
                // The file holds 64 units per world unit with y growing downward; wy turns that
                // into height above the map's bottom edge.
                float x = o.GetProperty("x").GetSingle() / 64, yDown = o.GetProperty("y").GetSingle() / 64;
                float ow = o.GetProperty("width").GetSingle() / 64, oh = o.GetProperty("height").GetSingle() / 64;
                float wy = h - yDown;
                switch (name)
                {
                    case "props":
                    case "shrine":
                        string sp = props["sprite"].GetString();
                        objects.Add((wy, () => DrawSprite(sp, x, wy)));
                        break;
                    case "enemies":
                        objects.Add((wy, () => { paint.Color = SKColors.Red; c.DrawCircle(x * Px, yDown * Px, 5, paint); }));
                        break;
                    case "spawns":
                        // A spawn without a look has no sprite and is marked by an orange dot.
                        string look = props.TryGetValue("look", out var lk) ? lk.GetString() + "_站立_0" : null;
                        objects.Add((wy, () => { if (look != null) DrawSprite(look, x, wy); else { paint.Color = SKColors.Orange; c.DrawCircle(x * Px, yDown * Px, 4, paint); } }));
                        break;
                    case "teleports":
                    case "zones":
                    case "colliders":
                        var col = name == "teleports" ? SKColors.Cyan : name == "colliders" ? SKColors.White.WithAlpha(90) : SKColors.Yellow;
                        // The key -1000 marks an outline, which the two loops at the end use to
                        // keep it above the sprites.
                        objects.Add((-1000, () =>
                        {
                            using var st = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = col };
                            c.DrawRect(SKRect.Create(x * Px, yDown * Px, ow * Px, oh * Px), st);
                        }));
                        if (name == "zones" && props.TryGetValue("characterSprite", out var cs))
                        {
                            // These are already world units with y up, so they are neither divided
                            // by 64 nor flipped.
                            float cx = props["characterX"].GetSingle(), cy = props["characterY"].GetSingle();
                            objects.Add((cy, () => DrawSprite(cs.GetString(), cx, cy)));
                        }
                        // The object's y is its top edge, so subtracting the height gives the
                        // base. A 5 by 1.5 barrier with its lower-left corner at (63, 21) has wy
                        // 22.5 and is drawn at (65.5, 21).
                        if (name == "zones" && props["kind"].GetString() == "barrier")
                            objects.Add((wy - oh, () => DrawSprite(props["sprite"].GetString(), x + ow / 2, wy - oh)));
                        break;
                }
            }
        }
        // Far objects (higher y) first, so nearer ones overlap them; outlines last.
        foreach (var (_, draw) in objects.Where(o => o.y > -1000).OrderByDescending(o => o.y)) draw();
        foreach (var (_, draw) in objects.Where(o => o.y <= -1000)) draw();
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(outPng, data.ToArray());
        if (missing.Count > 0) Console.WriteLine($"{Path.GetFileName(tmjPath)}: sprites not found: {string.Join(" ", missing)}");
    }

    static Dictionary<string, Spr> LoadSprites(string dir)
    {
        var all = new Dictionary<string, Spr>();
        foreach (var json in Directory.GetFiles(dir, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            var r = doc.RootElement;
            // A JSON file that names no image is not a sprite sheet and is passed over.
            if (!r.TryGetProperty("image", out var im)) continue;
            var sheet = SKBitmap.Decode(Path.Combine(dir, im.GetString()));
            if (sheet == null) continue;
            float ppu = r.TryGetProperty("ppu", out var p) ? p.GetSingle() : 64;
            // Sprites of one sheet share its bitmap, which has to outlive this method. If a name
            // occurs twice, the one read last wins.
            foreach (var s in r.GetProperty("sprites").EnumerateArray())
                all[s.GetProperty("name").GetString()] = new Spr(sheet,
                    SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32()),
                    s.GetProperty("px").GetSingle(), s.GetProperty("py").GetSingle(), ppu);
        }
        return all;
    }
}
