/*
 * Provides integer vectors that compare by value, so they can serve as dictionary keys and be
 * compared without rounding trouble.
 */
namespace Zarn;

/// <summary>Integer 2D vector; written to records as {"x":..,"y":..}.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;
    public Vector2Int(int x, int y) { this.x = x; this.y = y; }
    public static readonly Vector2Int zero = new(0, 0);
    /// <summary>
    /// Y grows upwards: up adds 1 to y and down subtracts 1.
    /// </summary>
    public static Vector2Int up => new(0, 1);
    public static Vector2Int down => new(0, -1);
    public static Vector2Int left => new(-1, 0);
    public static Vector2Int right => new(1, 0);
    public bool Equals(Vector2Int o) => x == o.x && y == o.y;
    public override bool Equals(object obj) => obj is Vector2Int v && Equals(v);
    /// <summary>
    /// Must use the same fields as Equals; if equal vectors hashed differently, lookups by key
    /// would miss them.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>Integer 3D vector.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;
    public Vector3Int(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }
    /// <summary>
    /// Compares by value like the 2D type, but == and != are not defined for this struct, so call
    /// Equals.
    /// </summary>
    public bool Equals(Vector3Int o) => x == o.x && y == o.y && z == o.z;
    public override bool Equals(object obj) => obj is Vector3Int v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => $"({x}, {y}, {z})";
}
