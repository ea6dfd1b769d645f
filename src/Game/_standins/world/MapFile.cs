/*
 * The in-memory model of a map: MapData gathers the tile layers, markers, teleports, enemies,
 * props, colliders, zones and spawns as records. Areas are WorldRects, points are Vector2s, and
 * free-form settings travel as MapProperties.
 */
using System.Numerics;

namespace Trova.Game.World;

public readonly partial record struct WorldRect(float X, float Y, float W, float H)
{
    /// <summary>
    /// X and Y are a corner, not the middle: a rectangle (2, 4, 6, 2) has its centre at (5, 5).
    /// </summary>
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public Vector2 Size => new(W, H);
}

public sealed partial class MapProperties
{
    /// <summary>
    /// One shared instance for things without settings, so they need not carry null.
    /// </summary>
    public static readonly MapProperties Empty = new(new Dictionary<string, string>());
    public MapProperties(IReadOnlyDictionary<string, string> values) { }
    /// <summary>
    /// Gives back the fallback, which is null unless the caller passes one; the number and switch
    /// readers likewise default to 0 and false.
    /// </summary>
    public string Str(string name, string fallback = null) => fallback;
    public int Int(string name, int fallback = 0) => fallback;
    public float Float(string name, float fallback = 0) => fallback;
    public bool Bool(string name, bool fallback = false) => fallback;
    public bool Has(string name) => false;
}

public sealed partial class MapTileLayer
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// One flat array, row after row, with row 0 first; it needs at least Width * Height entries.
    /// </summary>
    readonly string[] _cells;
    /// <summary>
    /// Keeps the caller's array itself, so later changes to that array show through the layer.
    /// </summary>
    public MapTileLayer(string name, int width, int height, string[] cellsBottomUp) { Name = name; Width = width; Height = height; _cells = cellsBottomUp; }
    /// <summary>
    /// Outside the grid the answer is null, so neighbour lookups need no bounds check. With Width
    /// 5, (3, 2) reads index 13; without the check, (5, 0) would read index 5, the first cell of
    /// row 1.
    /// </summary>
    public string this[int x, int y] => x < 0 || y < 0 || x >= Width || y >= Height ? null : _cells[y * Width + x];
}

public sealed partial record MapMarkers(Vector2 Left, Vector2 Right, Vector2 Top, Vector2 Bottom);
public sealed partial record MapShrine(Vector2 Position, Vector2 Arrival, float ArrivalRadius, string Sprite, Vector2 ColliderSize);
public sealed partial record MapTeleport(int Index, string Name, WorldRect Rect, int TargetMap, int TargetPoint, Vector2 Arrival, int Wipe, string DoorEvent);
public sealed partial record MapEnemy(string Template, Vector2 Position, int Facing, MapProperties Properties);
public sealed partial record MapProp(string Sprite, Vector2 Position, string SortLayer, Vector2 ColliderSize, bool FadeBehind, MapProperties Properties);
public sealed partial record MapCollider(string Name, WorldRect Rect, string Layer);
public sealed partial record MapZone(string Name, string Kind, WorldRect Rect, MapProperties Properties);
public sealed partial record MapSpawn(string Name, string Kind, Vector2 Position, MapProperties Properties);

public sealed partial record MapData(
    string File, int Id, string Title, int Width, int Height,
    IReadOnlyList<MapTileLayer> TileLayers, MapMarkers Markers, MapShrine Shrine,
    IReadOnlyList<MapTeleport> Teleports, IReadOnlyList<MapEnemy> Enemies, IReadOnlyList<MapProp> Props,
    IReadOnlyList<MapCollider> Colliders, IReadOnlyList<MapZone> Zones, IReadOnlyList<MapSpawn> Spawns);

public sealed partial class MapFileException : Exception
{
    public MapFileException(string file, string message, Exception inner = null) : base(message, inner) { }
}

public static partial class MapFile
{
    /// <summary>
    /// Returns null for any path, so the result must be checked before its layers or lists are
    /// read.
    /// </summary>
    public static MapData Load(string path, IEnumerable<string> knownEnemyKinds = null) => null;
}
