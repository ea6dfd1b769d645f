using System.Globalization;
using System.Numerics;

namespace Trova.Game.World;

// Plain records read from a map file. Everything is in world units: 1 tile = 1 unit, x right, y up,
// origin at the lower-left corner of the map.

/// An axis-aligned rectangle; X, Y is its lower-left corner.
public readonly partial record struct WorldRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Top => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public Vector2 Size => new(W, H);
    /// Inclusive of the edges, so a point on the border counts as inside.
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}

/// The custom properties of one object, as invariant text, with typed readers.
public sealed partial class MapProperties
{
    public static readonly MapProperties Empty = new(new Dictionary<string, string>());
    readonly IReadOnlyDictionary<string, string> _values;
    public MapProperties(IReadOnlyDictionary<string, string> values) { _values = values; }

    public IEnumerable<string> Names => _values.Keys;
    public bool Has(string name) => _values.ContainsKey(name);
    public string Str(string name, string fallback = null) => _values.TryGetValue(name, out var v) ? v : fallback;
    public int Int(string name, int fallback = 0) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;
    public float Float(string name, float fallback = 0) =>
        _values.TryGetValue(name, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
    public bool Bool(string name, bool fallback = false) =>
        _values.TryGetValue(name, out var v) && bool.TryParse(v, out var b) ? b : fallback;
}

/// A tile layer as sprite names; row 0 is the bottom row of the map. Null = no tile.
public sealed partial class MapTileLayer
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    readonly string[] _cells;

    public MapTileLayer(string name, int width, int height, string[] cellsBottomUp)
    {
        Name = name; Width = width; Height = height; _cells = cellsBottomUp;
    }

    /// The sprite of the tile covering world [x, x+1) × [y, y+1), or null.
    public string this[int x, int y] => x < 0 || y < 0 || x >= Width || y >= Height ? null : _cells[y * Width + x];
}

public sealed partial record MapMarkers(Vector2 Left, Vector2 Right, Vector2 Top, Vector2 Bottom);

/// The shrine; respawning players are placed in the square of half-size ArrivalRadius around Arrival.
public sealed partial record MapShrine(Vector2 Position, Vector2 Arrival, float ArrivalRadius, string Sprite, Vector2 ColliderSize)
{
    public WorldRect ArrivalArea => new(Arrival.X - ArrivalRadius, Arrival.Y - ArrivalRadius, ArrivalRadius * 2, ArrivalRadius * 2);
}

/// A teleport zone. Its index in MapData.Teleports is its teleport point index. A negative target disables it.
/// Wipe: 0 none, 1 up, 2 right, 3 down, 4 left.
public sealed partial record MapTeleport(int Index, string Name, WorldRect Rect, int TargetMap, int TargetPoint, Vector2 Arrival, int Wipe, string DoorEvent)
{
    public bool Enabled => TargetMap >= 0 && TargetPoint >= 0;
}

public sealed partial record MapEnemy(string Template, Vector2 Position, int Facing, MapProperties Properties);

/// A prop drawn at its base point; ColliderSize (0 = none) is a box centred on the base, FadeBehind turns it translucent.
public sealed partial record MapProp(string Sprite, Vector2 Position, string SortLayer, Vector2 ColliderSize, bool FadeBehind, MapProperties Properties);

/// A solid rectangle; Layer is "Wall" or "Obstacle".
public sealed partial record MapCollider(string Name, WorldRect Rect, string Layer);

/// A zone of one of the kinds in MapFile.ZoneKinds, with its kind's properties.
public sealed partial record MapZone(string Name, string Kind, WorldRect Rect, MapProperties Properties);

/// A spawn point (charm-street passers-by, boss minions); Kind says which.
public sealed partial record MapSpawn(string Name, string Kind, Vector2 Position, MapProperties Properties);

public sealed partial record MapData(
    string File,
    int Id,
    string Title,
    int Width,
    int Height,
    IReadOnlyList<MapTileLayer> TileLayers,
    MapMarkers Markers,
    MapShrine Shrine,
    IReadOnlyList<MapTeleport> Teleports,
    IReadOnlyList<MapEnemy> Enemies,
    IReadOnlyList<MapProp> Props,
    IReadOnlyList<MapCollider> Colliders,
    IReadOnlyList<MapZone> Zones,
    IReadOnlyList<MapSpawn> Spawns)
{
    public MapTileLayer Layer(string name) => TileLayers.FirstOrDefault(l => l.Name == name);
    public IEnumerable<MapZone> ZonesOf(string kind) => Zones.Where(z => z.Kind == kind);
    public IEnumerable<MapSpawn> SpawnsOf(string kind) => Spawns.Where(s => s.Kind == kind);
}

/// A map file that cannot be used; the message names the file and the entry.
public sealed partial class MapFileException : Exception
{
    public string File { get; }
    public MapFileException(string file, string message, Exception inner = null) : base($"{file}: {message}", inner) { File = file; }
}
