/*
 * Turns the text of one map into an immutable-style MapData, rejecting the whole map at the first
 * fault. Load reads the text and hands it to Parse, which opens the JSON document and gives its
 * root to a fresh Reader for that one map. Reader checks the header and size first, since the
 * later conversions depend on the size, then resolves tiles to sprite names and turns each object
 * layer into records. Values are copied out as strings, numbers and records before Parse disposes
 * the document, so the result does not depend on it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Trova.Game.World;

/// Reads a map of content/maps (Tiled JSON, orthogonal, 64 px tiles, embedded tileset) into MapData.
/// Tiled's pixels run y-down from the top-left; the world runs y-up from the lower-left:
/// worldX = px / 64, worldY = (mapHeightTiles * 64 - py) / 64. Any fault throws MapFileException
/// naming the file and the entry; the caller logs it and leaves the map out.
public static partial class MapFile
{
    /// <summary>
    /// Serves both as the required tile size and as the divisor from pixels to world units, so 96
    /// px becomes 1.5 units.
    /// </summary>
    public const int TilePixels = 64;

    /// <summary>
    /// Names are matched exactly, case included. A name added here gets past the layer check in
    /// Read, but its objects stay unread until Read also converts them.
    /// </summary>
    public static readonly IReadOnlyList<string> ObjectLayers = new[] { "markers", "shrine", "teleports", "enemies", "props", "colliders", "zones", "spawns" };
    public static readonly IReadOnlyList<string> TileLayerNames = new[] { "ground", "ground_detail" };
    public static readonly IReadOnlyList<string> ZoneKinds = new[] { "cooking", "randomItem", "dialogue", "barrier", "special", "bossLock", "wineSpot", "camera" };
    public static readonly IReadOnlyList<string> ColliderLayers = new[] { "Wall", "Obstacle" };
    /// <summary>
    /// Each name listed here must occur in the markers layer. Markers also looks the four up by
    /// literal text, so a rename has to be made in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> MarkerNames = new[] { "左边界", "右边界", "上边界", "下边界" };

    /// Loads and checks one map file. knownEnemyKinds: the enemy kind names a template may name; null skips that check.
    public static MapData Load(string path, IEnumerable<string> knownEnemyKinds = null)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFileException(name, "cannot be read: " + e.Message, e);
        }
        // The number in the file name stands in for a missing "id" property: 12.json gives 12,
        // while a name that is not a whole number gives -1.
        int fallbackId = int.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fid) ? fid : -1;
        return Parse(text, name, knownEnemyKinds, fallbackId);
    }

    /// Parses map JSON already in memory; fileName is only used in messages.
    public static MapData Parse(string json, string fileName, IEnumerable<string> knownEnemyKinds = null, int fallbackId = -1)
    {
        JsonDocument doc;
        // Comments and trailing commas are tolerated, so hand-edited files still load.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new MapFileException(fileName, "broken JSON: " + e.Message, e); }
        // The JsonElements handed to Reader are views into this document and become unusable once
        // it is disposed, so nothing returned may keep one.
        using (doc)
        {
            // The names are copied into a set, giving one lookup per enemy; null is passed on as
            // null because Reader takes it as "do not check". The last catch below turns the
            // errors JsonElement raises on wrong value kinds into the same exception type as
            // Reader's own failures.
            try { return new Reader(fileName, knownEnemyKinds == null ? null : new HashSet<string>(knownEnemyKinds)).Read(doc.RootElement, fallbackId); }
            catch (MapFileException) { throw; }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or OverflowException)
            {
                throw new MapFileException(fileName, "malformed map: " + e.Message, e);
            }
        }
    }

    sealed class Reader
    {
        readonly string _file;
        readonly HashSet<string> _enemyKinds;
        /// <summary>
        /// Map size in tiles, set early in Read. PointOf and RectOf need _h to flip y, and Tiles
        /// needs both, so none of them may run before that.
        /// </summary>
        int _w, _h;

        public Reader(string file, HashSet<string> enemyKinds) { _file = file; _enemyKinds = enemyKinds; }

        MapFileException Fail(string message) => new(_file, message);

        public MapData Read(JsonElement root, int fallbackId)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("the root is not an object");
            if (Text(root, "orientation") != "orthogonal") throw Fail($"orientation '{Text(root, "orientation")}' is not orthogonal");
            if (Num(root, "tilewidth") != TilePixels || Num(root, "tileheight") != TilePixels) throw Fail("tiles are not 64 × 64 px");
            if (root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True) throw Fail("infinite maps are not supported");
            // The cast drops fractions, so a width of 0.5 becomes 0 and is refused by the next
            // check.
            _w = (int)Num(root, "width"); _h = (int)Num(root, "height");
            if (_w <= 0 || _h <= 0) throw Fail($"bad size {_w} × {_h}");
            var mapProps = Props(root, "map");
            // The map's own id wins; the fallback applies when the property is absent or does not
            // parse as a whole number.
            int id = mapProps.Int("id", fallbackId);
            string title = mapProps.Str("name", "");

            // Must come before the layer loop, because Tiles translates cell numbers through this
            // table.
            var tileSprites = Tileset(root);
            var tileLayers = new List<MapTileLayer>();
            // Object layers are only collected in the loop and converted afterwards, so their
            // order in the file does not matter. Tile layers are converted at once and keep the
            // file's order.
            var objectLayers = new Dictionary<string, JsonElement>();
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) throw Fail("no layers");
            foreach (var layer in layers.EnumerateArray())
            {
                string type = Text(layer, "type"), lname = Text(layer, "name");
                if (type == "tilelayer")
                {
                    if (!TileLayerNames.Contains(lname)) throw Fail($"unknown tile layer '{lname}'");
                    tileLayers.Add(Tiles(layer, lname, tileSprites));
                }
                else if (type == "objectgroup")
                {
                    if (!ObjectLayers.Contains(lname)) throw Fail($"unknown object layer '{lname}'");
                    if (objectLayers.ContainsKey(lname)) throw Fail($"object layer '{lname}' appears twice");
                    objectLayers[lname] = layer;
                }
                else throw Fail($"layer '{lname}' has unsupported type '{type}'");
            }
            // A missing layer, or one without an objects array, reads as empty. That makes object
            // layers optional, except markers, whose four names are demanded later.
            IEnumerable<JsonElement> Objects(string n) =>
                objectLayers.TryGetValue(n, out var l) && l.TryGetProperty("objects", out var o) && o.ValueKind == JsonValueKind.Array ? o.EnumerateArray() : Enumerable.Empty<JsonElement>();

            var markers = Markers(Objects("markers"));
            var shrine = Shrine(Objects("shrine"));
            // The index is the object's position in the layer, so reordering teleports in the map
            // file changes the point numbers that TargetPoint values refer to. ToList runs the
            // lazy query now, while the document is still open.
            var teleports = Objects("teleports").Select((o, i) => Teleport(o, i)).ToList();
            var enemies = Objects("enemies").Select(Enemy).ToList();
            var props = Objects("props").Select(Prop).ToList();
            var colliders = Objects("colliders").Select(Collider).ToList();
            var zones = Objects("zones").Select(Zone).ToList();
            var spawns = Objects("spawns").Select(Spawn).ToList();
            return new MapData(_file, id, title, _w, _h, tileLayers, markers, shrine, teleports, enemies, props, colliders, zones, spawns);
        }

        // ---- tiles ----

        Dictionary<int, string> Tileset(JsonElement root)
        {
            var map = new Dictionary<int, string>();
            if (!root.TryGetProperty("tilesets", out var sets) || sets.ValueKind != JsonValueKind.Array) return map;
            foreach (var set in sets.EnumerateArray())
            {
                // Only embedded tile definitions can be resolved, since nothing here opens a
                // second file.
                if (set.TryGetProperty("source", out _)) throw Fail($"tileset '{Text(set, "source")}' is external; embed it");
                int first = (int)Num(set, "firstgid");
                // A tileset without per-tile entries adds nothing to the table; a cell using one
                // of its tiles then fails in Tiles.
                if (!set.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array) continue;
                foreach (var t in tiles.EnumerateArray())
                {
                    int tid = (int)Num(t, "id");
                    string sprite = Props(t, $"tile {tid}").Str("sprite");
                    if (string.IsNullOrEmpty(sprite)) throw Fail($"tileset '{Text(set, "name")}' tile {tid} has no sprite property");
                    // Cells refer to tiles by a map-wide number, the set's firstgid plus the
                    // tile's local id: with firstgid 1, local tile 4 is stored under 5.
                    map[first + tid] = sprite;
                }
            }
            return map;
        }

        MapTileLayer Tiles(JsonElement layer, string lname, Dictionary<int, string> sprites)
        {
            if ((int)Num(layer, "width") != _w || (int)Num(layer, "height") != _h) throw Fail($"tile layer '{lname}' is not the map's size");
            if (!layer.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array) throw Fail($"tile layer '{lname}' has no plain data array (use CSV layer format)");
            // The exact count guarantees that the running index below fills the array completely
            // and never leaves it.
            if (data.GetArrayLength() != _w * _h) throw Fail($"tile layer '{lname}' holds {data.GetArrayLength()} cells, not {_w * _h}");
            var cells = new string[_w * _h];
            int i = 0;
            foreach (var cell in data.EnumerateArray())
            {
                // Read as unsigned because a flag in the top bit would not fit an int. Keeping the
                // low 29 bits turns 0x80000005 into 5, so a flipped tile gets the same sprite name
                // and its flip is not recorded.
                uint gid = cell.GetUInt32() & 0x1FFFFFFFu; // strip the flip flags
                int col = i % _w, rowDown = i / _w;
                // Number 0 means an empty cell; its entry stays null, which MapTileLayer treats as
                // no tile.
                if (gid != 0)
                {
                    if (!sprites.TryGetValue((int)gid, out var s)) throw Fail($"tile layer '{lname}' cell ({col}, {rowDown}) uses tile {gid}, which no tileset defines");
                    // The data lists rows from the top, while MapTileLayer wants the bottom row
                    // first. On a map 4 wide and 3 high, cell 1 has column 1 and rowDown 0, so it
                    // lands at (3 - 1 - 0) * 4 + 1 = 9, in the top row.
                    cells[(_h - 1 - rowDown) * _w + col] = s;
                }
                i++;
            }
            return new MapTileLayer(lname, _w, _h, cells);
        }

        // ---- objects ----

        string Label(JsonElement o, string layer) => $"{layer}: '{Text(o, "name")}' (id {(o.TryGetProperty("id", out var id) ? id.ToString() : "?")})";

        /// <summary>
        /// On a map 10 tiles high, pixel (96, 128) becomes x = 1.5 and y = (640 - 128) / 64 = 8.
        /// </summary>
        Vector2 PointOf(JsonElement o) => new(Num(o, "x") / TilePixels, (_h * TilePixels - Num(o, "y")) / TilePixels);

        /// <summary>
        /// Gives the world rectangle of an object, failing on zero or negative sizes, which
        /// includes point objects, and on rotation, which an axis-aligned WorldRect cannot express.
        /// An absent rotation counts as none.
        /// </summary>
        WorldRect RectOf(JsonElement o, string label)
        {
            float w = Num(o, "width") / TilePixels, h = Num(o, "height") / TilePixels;
            if (w <= 0 || h <= 0) throw Fail($"{label} is not a rectangle");
            if (o.TryGetProperty("rotation", out var r) && r.GetDouble() != 0) throw Fail($"{label} is rotated");
            float x = Num(o, "x") / TilePixels, top = (_h * TilePixels - Num(o, "y")) / TilePixels;
            // The object's y marks its upper edge but WorldRect stores the lower one, hence the
            // subtraction. On a map 10 tiles high, y = 128 px with height 64 px gives top 8 and Y
            // 7.
            return new WorldRect(x, top - h, w, h);
        }

        /// <summary>
        /// Requires all four boundary markers; when a name is repeated, the last one counts. Only X
        /// matters for the left and right order, and only Y for bottom and top.
        /// </summary>
        MapMarkers Markers(IEnumerable<JsonElement> objs)
        {
            var found = new Dictionary<string, Vector2>();
            foreach (var o in objs)
            {
                string n = Text(o, "name");
                if (!MarkerNames.Contains(n)) throw Fail($"{Label(o, "markers")} is not one of {string.Join(" ", MarkerNames)}");
                found[n] = PointOf(o);
            }
            // Checked before the lookups below, so a missing marker is reported by name rather
            // than as a missing key.
            foreach (var n in MarkerNames)
                if (!found.ContainsKey(n)) throw Fail($"markers: missing {n}");
            var m = new MapMarkers(found["左边界"], found["右边界"], found["上边界"], found["下边界"]);
            if (m.Left.X >= m.Right.X || m.Bottom.Y >= m.Top.Y) throw Fail("markers: left must lie left of right and bottom below top");
            return m;
        }

        /// <summary>
        /// Returns null when the map has no shrine, so users of MapData.Shrine must allow for that.
        /// </summary>
        MapShrine Shrine(IEnumerable<JsonElement> objs)
        {
            var list = objs.ToList();
            if (list.Count == 0) return null;
            if (list.Count > 1) throw Fail($"shrine: {list.Count} shrines; a map has at most one");
            var o = list[0];
            var p = Props(o, Label(o, "shrine"));
            var pos = PointOf(o);
            float r = p.Float("arrivalRadius", 1);
            if (r < 0) throw Fail($"{Label(o, "shrine")} has a negative arrivalRadius");
            // Arrival properties are taken as world units, without the pixel conversion the
            // object's own position gets. Each falls back separately: a shrine at (5, 8) with
            // neither set receives players around (5, 6.5).
            var arrival = new Vector2(p.Float("arriveX", pos.X), p.Float("arriveY", pos.Y - 1.5f));
            return new MapShrine(pos, arrival, r, p.Str("sprite", "prop_shrine"), new Vector2(p.Float("colliderW"), p.Float("colliderH")));
        }

        MapTeleport Teleport(JsonElement o, int index)
        {
            string label = Label(o, "teleports") + $" #{index}";
            var rect = RectOf(o, label);
            var p = Props(o, label);
            // Only presence is checked, so a forgotten target is an error while a written -1 is
            // accepted and leaves the teleport disabled.
            foreach (var need in new[] { "targetMap", "targetPoint", "arriveX", "arriveY" })
                if (!p.Has(need)) throw Fail($"{label} has no {need}");
            int wipe = p.Int("wipe", 0);
            if (wipe < 0 || wipe > 4) throw Fail($"{label} has wipe {wipe}; 0..4 expected");
            string door = p.Str("doorEvent");
            // Target values that do not parse as whole numbers become -1, which also disables the
            // teleport. An empty door event is stored as null, leaving one value for "none".
            return new MapTeleport(index, Text(o, "name"), rect, p.Int("targetMap", -1), p.Int("targetPoint", -1),
                new Vector2(p.Float("arriveX"), p.Float("arriveY")), wipe, string.IsNullOrEmpty(door) ? null : door);
        }

        MapEnemy Enemy(JsonElement o)
        {
            string label = Label(o, "enemies");
            var p = Props(o, label);
            string template = p.Str("template");
            if (string.IsNullOrEmpty(template)) throw Fail($"{label} has no template");
            if (_enemyKinds != null && !_enemyKinds.Contains(template)) throw Fail($"{label} names the unknown enemy kind '{template}'");
            int facing = p.Int("facing", -1);
            // Facing is reduced to a sign: 0 and above give 1, below 0 gives -1, and a missing
            // value counts as -1. The full property set travels along, so further settings remain
            // readable from the record.
            return new MapEnemy(template, PointOf(o), facing >= 0 ? 1 : -1, p);
        }

        MapProp Prop(JsonElement o)
        {
            string label = Label(o, "props");
            var p = Props(o, label);
            string sprite = p.Str("sprite");
            if (string.IsNullOrEmpty(sprite)) throw Fail($"{label} has no sprite");
            // Missing sizes read as 0, meaning no collider, so only negative values are refused.
            var size = new Vector2(p.Float("colliderW"), p.Float("colliderH"));
            if (size.X < 0 || size.Y < 0) throw Fail($"{label} has a negative collider size");
            return new MapProp(sprite, PointOf(o), p.Str("sortLayer", "Default"), size, p.Bool("fadeBehind"), p);
        }

        MapCollider Collider(JsonElement o)
        {
            string label = Label(o, "colliders");
            var rect = RectOf(o, label);
            // A collider without a layer property is a Wall; a layer that is given must match
            // ColliderLayers exactly.
            string layer = Props(o, label).Str("layer", "Wall");
            if (!ColliderLayers.Contains(layer)) throw Fail($"{label} has layer '{layer}'; Wall or Obstacle expected");
            return new MapCollider(Text(o, "name"), rect, layer);
        }

        MapZone Zone(JsonElement o)
        {
            string label = Label(o, "zones");
            var rect = RectOf(o, label);
            var p = Props(o, label);
            string kind = p.Str("kind");
            if (string.IsNullOrEmpty(kind)) throw Fail($"{label} has no kind");
            if (!ZoneKinds.Contains(kind)) throw Fail($"{label} has the unknown kind '{kind}'");
            // The fallback of 0 lets one comparison catch a missing, unparsable or non-positive
            // id; 2.5 also fails, because Int does not accept a fraction. The camera check below
            // works the same way but allows fractions. Other kinds pass with their properties
            // unchecked.
            if (kind == "dialogue" && p.Int("dialogue", 0) <= 0) throw Fail($"{label} has no dialogue id");
            if (kind == "camera" && p.Float("size", 0) <= 0) throw Fail($"{label} has no camera size");
            return new MapZone(Text(o, "name"), kind, rect, p);
        }

        /// <summary>
        /// Unlike a zone, a spawn may have any non-empty kind; there is no list to check it
        /// against.
        /// </summary>
        MapSpawn Spawn(JsonElement o)
        {
            string label = Label(o, "spawns");
            var p = Props(o, label);
            string kind = p.Str("kind");
            if (string.IsNullOrEmpty(kind)) throw Fail($"{label} has no kind");
            return new MapSpawn(Text(o, "name"), kind, PointOf(o), p);
        }

        // ---- JSON helpers ----

        MapProperties Props(JsonElement o, string label)
        {
            // Objects without properties share the one Empty instance, so readers simply get their
            // fallbacks.
            if (!o.TryGetProperty("properties", out var arr)) return MapProperties.Empty;
            if (arr.ValueKind != JsonValueKind.Array) throw Fail($"{label}: properties are not a list");
            var d = new Dictionary<string, string>();
            foreach (var p in arr.EnumerateArray())
            {
                string n = Text(p, "name");
                if (string.IsNullOrEmpty(n) || !p.TryGetProperty("value", out var v)) throw Fail($"{label}: a property without name or value");
                // Values are flattened to culture-independent text that MapProperties parses back
                // on demand. A number 3 or 3.0 becomes "3" and is readable as Int, whereas 3.5 is
                // readable only as Float. Lists, objects and null keep their raw JSON text. A
                // repeated name overwrites the earlier value.
                d[n] = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
                    _ => v.GetRawText(),
                };
            }
            return new MapProperties(d);
        }

        /// <summary>
        /// Answers null for a missing field, a non-string value or a non-object, so callers can
        /// compare or test the result and raise their own, more precise message.
        /// </summary>
        static string Text(JsonElement o, string name) =>
            o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>
        /// The strict counterpart of Text: an absent or non-numeric field fails the map, naming the
        /// owning object if it has a name. The result is a float, so whole numbers are exact only
        /// up to 16,777,216 before callers cast them to int.
        /// </summary>
        float Num(JsonElement o, string name)
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
                throw Fail($"'{name}' is missing or not a number{(o.ValueKind == JsonValueKind.Object && Text(o, "name") is string n ? $" in '{n}'" : "")}");
            return (float)v.GetDouble();
        }
    }
}
