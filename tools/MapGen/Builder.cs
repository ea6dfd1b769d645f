/*
 * Collects a map in memory as two tile grids and a list of objects per named layer, then
 * serialises the lot in one pass. Painting calls write sprite names straight into the grids, so
 * later ones overwrite earlier ones, and the verge and scatter passes read the finished ground and
 * belong after it. The helpers for shrines, enemies, walls and the like reduce to a point or a box
 * with typed properties. Nothing is numbered until ToJson, which derives tile, layer and object
 * ids from what has been collected. Tile variety comes from hashing coordinates with the map id,
 * so the same calls give the same map.
 */
using System.Globalization;
using System.Text;

namespace MapGen;

/// A property value written into the map file with its Tiled type.
public readonly record struct Prop(string Name, string Type, object Value);

/// One object of an object layer, in world units (y up); converted to Tiled pixels on write.
public sealed class MapObject
{
    public string Name = "";
    public string Type = "";
    public float X, Y, W, H; // rect: X,Y = lower-left corner; point: W = H = 0
    /// <summary>
    /// Set for objects without an extent; the writer then adds Tiled's "point" flag.
    /// </summary>
    public bool Point;
    public List<Prop> Props = new();
}

/// Describes one map in world units and writes it as Tiled JSON.
public sealed class MapBuilder
{
    public const int TilePx = 64;
    public readonly int Id, W, H;
    public readonly string Title;
    /// <summary>
    /// Indexed [x, y] with y counted from the bottom. A null cell is empty and is written as tile
    /// 0.
    /// </summary>
    readonly string[,] _ground, _detail;
    /// <summary>
    /// The constructor creates one list per name in LayerOrder; adding to a name outside it throws
    /// KeyNotFoundException.
    /// </summary>
    readonly Dictionary<string, List<MapObject>> _layers = new();
    /// <summary>
    /// Also the order in the file. Ids 1 and 2 go to the tile layers, so "markers" gets 3 and
    /// "spawns" 10.
    /// </summary>
    public static readonly string[] LayerOrder = { "markers", "shrine", "teleports", "enemies", "props", "colliders", "zones", "spawns" };
    /// <summary>
    /// State of the xorshift generator behind Next. It must not be zero, because shifts and xors of
    /// zero stay zero.
    /// </summary>
    uint _rng;

    public MapBuilder(int id, string title, int w, int h)
    {
        Id = id; Title = title; W = w; H = h;
        _ground = new string[w, h];
        _detail = new string[w, h];
        // The product is computed as a long and cut to its low 32 bits. Setting the lowest bit
        // keeps the seed nonzero, even for id 0, which gives 1.
        _rng = (uint)(id * 2654435761u) | 1u;
        foreach (var l in LayerOrder) _layers[l] = new List<MapObject>();
        // These need the layer lists made just above. Being first in the first object layer, the
        // four border points get object ids 1 to 4.
        Point("markers", "左边界", 0, h / 2f);
        Point("markers", "右边界", w, h / 2f);
        Point("markers", "上边界", w / 2f, h);
        Point("markers", "下边界", w / 2f, 0);
    }

    // ---- deterministic noise ----
    public float Next() { _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5; return (_rng & 0xFFFFFF) / (float)0x1000000; }
    /// <summary>
    /// Depends on nothing but its arguments, so a tile keeps its roll whatever was painted before
    /// it. Callers vary the salt so that separate decisions about one tile use different rolls. The
    /// multiplications are meant to wrap.
    /// </summary>
    static uint Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15; return h;
    }
    /// <summary>
    /// Needs at least one variant, or the modulo divides by zero. Repeating a name raises its
    /// share: Leaves, Leaves, Moss, Flowers gives Leaves two slots in four.
    /// </summary>
    static string Pick(string[] variants, int x, int y, int salt) => variants[Hash(x, y, salt) % (uint)variants.Length];

    // ---- ground painting (tile coordinates, y up: row 0 is the bottom row) ----
    public void Fill(params string[] variants) => Rect(0, 0, W, H, variants);
    /// <summary>
    /// The upper bounds are exclusive and the area is clipped to the map: y0 = 15, y1 = 32 paints
    /// rows 15 to 31.
    /// </summary>
    public void Rect(int x0, int y0, int x1, int y1, params string[] variants)
    {
        for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
                _ground[x, y] = Pick(variants, x, y, Id);
    }
    /// <summary>
    /// Paints an ellipse with a ragged rim; both radii must be nonzero. Distance is measured from
    /// tile centres to the point (cx, cy), which is a tile's lower-left corner.
    /// </summary>
    public void Patch(int cx, int cy, float rx, float ry, params string[] variants)
    {
        for (int x = (int)(cx - rx - 1); x <= cx + rx + 1; x++)
            for (int y = (int)(cy - ry - 1); y <= cy + ry + 1; y++)
            {
                if (x < 0 || y < 0 || x >= W || y >= H) continue;
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // Ranges from 0 to 0.2475, so tiles up to 0.7525 are painted and those beyond 1
                // are not. With centre (14, 20) and radii 5 and 3, tile (18, 20) scores 0.81 +
                // 0.028 = 0.838 and is painted when its roll is 64 or less.
                float wobble = (Hash(x, y, Id + 7) % 100) / 400f;
                if (dx * dx + dy * dy <= 1f - wobble) _ground[x, y] = Pick(variants, x, y, Id + 3);
            }
    }
    /// <summary>
    /// Null means either outside the map or not painted yet.
    /// </summary>
    public string GroundAt(int x, int y) => x >= 0 && y >= 0 && x < W && y < H ? _ground[x, y] : null;
    public void Detail(int x, int y, string sprite) { if (x >= 0 && y >= 0 && x < W && y < H) _detail[x, y] = sprite; }

    /// Turns the top and bottom rows of an area (tiles passing the filter) into verge tiles.
    public void Verges(Func<string, bool> inside, string[] top, string[] bottom)
    {
        // Tests run against this snapshot. Reading the live grid, a tile just turned into a verge
        // would fail the filter, and the tile above it would wrongly count as an edge too.
        var copy = (string[,])_ground.Clone();
        bool In(int x, int y) => x >= 0 && y >= 0 && x < W && y < H && inside(copy[x, y]);
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                if (!In(x, y)) continue;
                // The map's own border is not an edge, hence the y limits. An area one tile high
                // becomes a top verge, since this test comes first.
                if (y < H - 1 && !In(x, y + 1)) _ground[x, y] = Pick(top, x, y, Id + 5);
                else if (y > 0 && !In(x, y - 1)) _ground[x, y] = Pick(bottom, x, y, Id + 5);
            }
    }

    /// Sprinkles decoration over tiles whose ground passes the filter.
    public void Scatter(Func<string, bool> on, float density, params string[] sprites)
    {
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                // Decoration already there is kept, so earlier Detail and Scatter calls win. The
                // filter also receives null for unpainted ground and must cope with it.
                if (_detail[x, y] != null || !on(_ground[x, y])) continue;
                // Density is the share of matching tiles: 0.08 accepts rolls 0 to 79 of 1000. The
                // sprite count is part of the salt, so calls with equally many sprites share the
                // same rolls.
                if ((Hash(x, y, Id + 11 + sprites.Length) % 1000) / 1000f < density)
                    _detail[x, y] = Pick(sprites, x, y, Id + 17);
            }
    }

    // ---- objects (world units, y up) ----
    public MapObject Point(string layer, string name, float x, float y, params Prop[] props)
    {
        var o = new MapObject { Name = name, X = x, Y = y, Point = true };
        o.Props.AddRange(props);
        _layers[layer].Add(o);
        return o;
    }
    public MapObject Box(string layer, string name, float x, float y, float w, float h, params Prop[] props)
    {
        var o = new MapObject { Name = name, X = x, Y = y, W = w, H = h };
        o.Props.AddRange(props);
        _layers[layer].Add(o);
        return o;
    }

    /// <summary>
    /// The type tag is written as given while the value is formatted by its runtime type, so these
    /// four helpers keep the two in step.
    /// </summary>
    public static Prop S(string n, string v) => new(n, "string", v);
    public static Prop I(string n, int v) => new(n, "int", v);
    public static Prop F(string n, float v) => new(n, "float", v);
    public static Prop B(string n, bool v) => new(n, "bool", v);

    public void Shrine(float x, float y, float arriveX, float arriveY, float radius = 1f) =>
        Point("shrine", "C_土地庙", x, y, S("sprite", "prop_土地庙"), F("arrivalRadius", radius), F("arriveX", arriveX), F("arriveY", arriveY),
            F("colliderW", 3f), F("colliderH", 1f));

    /// Wipe: 0 none, 1 up, 2 right, 3 down, 4 left.
    public void Teleport(string name, float x, float y, float w, float h, int targetMap, int targetPoint, float arriveX, float arriveY, int wipe, string doorEvent = null)
    {
        var o = Box("teleports", name, x, y, w, h, I("targetMap", targetMap), I("targetPoint", targetPoint), F("arriveX", arriveX), F("arriveY", arriveY), I("wipe", wipe));
        // Without an event the property is left out altogether, not written empty.
        if (doorEvent != null) o.Props.Add(S("doorEvent", doorEvent));
    }
    public void Enemy(string template, float x, float y, int facing = -1) =>
        Point("enemies", template, x, y, S("template", template), I("facing", facing));

    /// A group of enemies facing left, placed in the order given.
    public void Enemies(params (string template, float x, float y)[] group)
    {
        // The grouping itself is not stored; the members become separate points in the "enemies"
        // layer.
        foreach (var (t, x, y) in group) Enemy(t, x, y);
    }

    public void Prop(string sprite, float x, float y, float cw = 0, float ch = 0, bool fade = false, string sort = "Default") =>
        Point("props", sprite, x, y, S("sprite", sprite), S("sortLayer", sort), F("colliderW", cw), F("colliderH", ch), B("fadeBehind", fade));

    /// <summary>
    /// Walls and obstacles share the "colliders" layer and differ in their "layer" property.
    /// </summary>
    public void Wall(float x, float y, float w, float h, string name = "wall") => Box("colliders", name, x, y, w, h, S("layer", "Wall"));
    public void Obstacle(float x, float y, float w, float h, string name = "obstacle") => Box("colliders", name, x, y, w, h, S("layer", "Obstacle"));
    public MapObject Zone(string kind, string name, float x, float y, float w, float h, params Prop[] props)
    {
        var o = Box("zones", name, x, y, w, h, S("kind", kind));
        o.Props.AddRange(props);
        return o;
    }
    public void Spawn(string kind, float x, float y, params Prop[] props)
    {
        var o = Point("spawns", kind, x, y, S("kind", kind));
        o.Props.AddRange(props);
    }

    /// Wall strips along the four edges; top and bottom are given as thicknesses.
    public void EdgeWalls(float bottom = 1.5f, float top = 3f, float side = 0.5f)
    {
        // The side strips fill just the height between the bottom and top ones, so nothing
        // overlaps. With the defaults on a map 36 high they start at 1.5 and are 31.5 tall. Bottom
        // plus top must stay below H.
        Wall(0, 0, W, bottom, "wall_bottom");
        Wall(0, H - top, W, top, "wall_top");
        Wall(0, bottom, side, H - bottom - top, "wall_left");
        Wall(W - side, bottom, side, H - bottom - top, "wall_right");
    }

    /// <summary>
    /// Hands out the live list, so objects added later show up in it.
    /// </summary>
    public IReadOnlyList<MapObject> Objects(string layer) => _layers[layer];

    // ---- writer ----
    public string ToJson()
    {
        // Gathers only sprites in use. Ordinal sorting makes tile numbers independent of painting
        // order and of the machine's culture.
        var sprites = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in _ground) if (s != null) sprites.Add(s);
        foreach (var s in _detail) if (s != null) sprites.Add(s);
        var tiles = sprites.ToList();
        var gid = new Dictionary<string, int>();
        // Gid 0 means an empty cell, so numbering starts at 1 to match "firstgid". The third
        // sprite has tile id 2 and gid 3.
        for (int i = 0; i < tiles.Count; i++) gid[tiles[i]] = i + 1;

        var sb = new StringBuilder();
        int nextId = 1, layerId = 1;
        sb.Append("{\n");
        sb.Append($" \"type\":\"map\", \"version\":\"1.10\", \"tiledversion\":\"1.10.2\", \"orientation\":\"orthogonal\", \"renderorder\":\"right-down\",\n");
        sb.Append($" \"width\":{W}, \"height\":{H}, \"tilewidth\":{TilePx}, \"tileheight\":{TilePx}, \"infinite\":false, \"compressionlevel\":-1,\n");
        sb.Append($" \"properties\":[{PropJson(I("id", Id))}, {PropJson(S("name", Title))}],\n");
        sb.Append(" \"tilesets\":[{\"firstgid\":1, \"name\":\"ground\", \"tilewidth\":64, \"tileheight\":64, \"margin\":0, \"spacing\":0, \"columns\":0,");
        sb.Append($" \"tilecount\":{tiles.Count}, \"grid\":{{\"orientation\":\"orthogonal\", \"width\":1, \"height\":1}}, \"tiles\":[\n");
        for (int i = 0; i < tiles.Count; i++)
            sb.Append($"   {{\"id\":{i}, \"image\":\"tiles/{tiles[i]}.png\", \"imagewidth\":64, \"imageheight\":64, \"properties\":[{PropJson(S("sprite", tiles[i]))}]}}{(i + 1 < tiles.Count ? "," : "")}\n");
        sb.Append(" ]}],\n \"layers\":[\n");
        foreach (var (name, grid) in new[] { ("ground", _ground), ("ground_detail", _detail) })
        {
            sb.Append($"  {{\"id\":{layerId++}, \"name\":\"{name}\", \"type\":\"tilelayer\", \"x\":0, \"y\":0, \"width\":{W}, \"height\":{H}, \"opacity\":1, \"visible\":true, \"data\":[\n");
            for (int row = 0; row < H; row++)
            {
                int y = H - 1 - row; // Tiled rows run top-down
                sb.Append("   ");
                for (int x = 0; x < W; x++)
                {
                    sb.Append(grid[x, y] == null ? 0 : gid[grid[x, y]]);
                    // JSON allows no trailing comma, so the very last cell goes without one.
                    if (!(row == H - 1 && x == W - 1)) sb.Append(',');
                }
                sb.Append('\n');
            }
            sb.Append("  ]},\n");
        }
        for (int li = 0; li < LayerOrder.Length; li++)
        {
            var name = LayerOrder[li];
            sb.Append($"  {{\"id\":{layerId++}, \"name\":\"{name}\", \"type\":\"objectgroup\", \"draworder\":\"topdown\", \"x\":0, \"y\":0, \"opacity\":1, \"visible\":true, \"objects\":[\n");
            var objs = _layers[name];
            for (int i = 0; i < objs.Count; i++)
            {
                var o = objs[i];
                // Tiled measures y downwards to a box's top edge, so the height is subtracted as
                // well. On a map 36 high, a box at y 1.5 and 1.6 tall lands at 32.9 * 64 = 2105.6.
                // Points have H = 0 and are simply flipped.
                float px = o.X * TilePx, py = (H - o.Y - o.H) * TilePx;
                sb.Append($"   {{\"id\":{nextId++}, \"name\":{Str(o.Name)}, \"type\":\"\", \"x\":{Num(px)}, \"y\":{Num(py)}, \"width\":{Num(o.W * TilePx)}, \"height\":{Num(o.H * TilePx)}, \"rotation\":0, \"visible\":true");
                if (o.Point) sb.Append(", \"point\":true");
                if (o.Props.Count > 0) sb.Append(", \"properties\":[" + string.Join(", ", o.Props.Select(PropJson)) + "]");
                sb.Append(i + 1 < objs.Count ? "},\n" : "}\n");
            }
            sb.Append(li + 1 < LayerOrder.Length ? "  ]},\n" : "  ]}\n");
        }
        // Both counters were advanced after their last use, so they already hold the next free
        // ids.
        sb.Append($" ],\n \"nextlayerid\":{layerId}, \"nextobjectid\":{nextId}\n}}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture guarantees a decimal point; a comma would break the JSON. Trailing
    /// zeros are dropped, so 256 stays "256".
    /// </summary>
    static string Num(float v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
    static string Str(string s) => System.Text.Json.JsonSerializer.Serialize(s, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    static string PropJson(Prop p)
    {
        // Value must not be null: it would match no typed case and fail in the fallback. Booleans
        // are spelled out because .NET prints "True", which is not JSON.
        string v = p.Value switch
        {
            string s => Str(s),
            bool b => b ? "true" : "false",
            float f => Num(f),
            int i => i.ToString(CultureInfo.InvariantCulture),
            _ => Str(p.Value.ToString()),
        };
        return $"{{\"name\":{Str(p.Name)}, \"type\":\"{p.Type}\", \"value\":{v}}}";
    }
}
