/*
 * Holds what a map describes: rectangles, zones, spawn points and their free-form text properties.
 * Zones and spawns carry a MapProperties, which keeps strings and converts them at each read,
 * returning the caller's fallback when a key is missing or a number does not parse.
 */
using System.Numerics;

namespace Trova.Game.World;

// Stand-ins for the maps helper's map records (deleted at merge).
public readonly partial record struct WorldRect(float X, float Y, float W, float H)
{
    /// <summary>
    /// Takes X and Y as the corner with the smallest coordinates: X 10 and W 4 give a centre X of
    /// 12.
    /// </summary>
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public Vector2 Size => new(W, H);
}

public sealed partial class MapProperties
{
    /// <summary>
    /// Keeps the caller's dictionary without copying it, so later changes to that dictionary show
    /// in reads.
    /// </summary>
    readonly IReadOnlyDictionary<string, string> _values;
    public MapProperties(IReadOnlyDictionary<string, string> values) { _values = values; }
    /// <summary>
    /// The fallback covers a missing key only; a key stored with an empty text returns that empty
    /// text.
    /// </summary>
    public string Str(string name, string fallback = null) => _values.TryGetValue(name, out var v) ? v : fallback;
    /// <summary>
    /// Parsing ignores the machine's language, so "1.5" reads as 1.5 everywhere, while "1,5" does
    /// not parse and gives the fallback.
    /// </summary>
    public float Float(string name, float fallback = 0) =>
        _values.TryGetValue(name, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;
    /// <summary>
    /// Whole numbers only: "3" reads as 3, but "3.0" or a value beyond the int range gives the
    /// fallback.
    /// </summary>
    public int Int(string name, int fallback = 0) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;
}

public sealed partial record MapZone(string Name, string Kind, WorldRect Rect, MapProperties Properties);
public sealed partial record MapSpawn(string Name, string Kind, Vector2 Position, MapProperties Properties);
