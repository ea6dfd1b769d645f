/*
 * Answers collision queries in world space: overlap of boxes and circles, point containment, and
 * sweeps of a ray or circle. A WorldShape needs its fields filled, then SetAngle, then
 * UpdateBounds, because Overlap and Contains first reject by the stored Min and Max. Box tests
 * then work in the box's own frame or compare projections on the box axes. Cast looks for the
 * earliest contact along the path, using Slab for flat sides and a quadratic for round parts, and
 * gives the normal in world space.
 */
using System.Numerics;

namespace Trova.Platform;

internal enum ShapeKind : byte { Box, Circle }

/// <summary>A collider's shape in world space: an oriented box or a circle, with its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector2 Center, Half; // half extents along the box's own axes
    /// <summary>
    /// Cos and Sin cache the rotation. In a default struct both are 0, which is no rotation, so a
    /// box needs SetAngle before its axes, bounds or local frame mean anything.
    /// </summary>
    public float Radius, Cos, Sin;
    public Vector2 Min, Max;

    public void SetAngle(float rad)
    {
        if (rad == 0) { Cos = 1; Sin = 0; }
        else { Cos = MathF.Cos(rad); Sin = MathF.Sin(rad); }
    }

    public void UpdateBounds()
    {
        // A turned box reaches along a world axis as far as its two half extents projected onto
        // it: Half (2, 1) at a quarter turn gives about (1, 2). Moving, resizing or turning the
        // shape makes Min and Max stale until this runs again.
        Vector2 ext = Kind == ShapeKind.Circle
            ? new Vector2(Radius, Radius)
            : new Vector2(MathF.Abs(Cos) * Half.X + MathF.Abs(Sin) * Half.Y, MathF.Abs(Sin) * Half.X + MathF.Abs(Cos) * Half.Y);
        Min = Center - ext;
        Max = Center + ext;
    }

    public readonly Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        // Rotates by the negative angle, the inverse of ToWorldDir. Lengths are kept, so distances
        // measured in the box's frame hold in the world too.
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }

    public readonly Vector2 ToWorldDir(Vector2 local) => new(local.X * Cos - local.Y * Sin, local.X * Sin + local.Y * Cos);
    public readonly Vector2 AxisX => new(Cos, Sin);
    public readonly Vector2 AxisY => new(-Sin, Cos);
}

/// <summary>Exact tests between the two shape kinds, and ray casts against them.</summary>
internal static class ShapeTests
{
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!BoundsOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Kind == ShapeKind.Circle) return CircleBox(a.Center, a.Radius, b);
        if (b.Kind == ShapeKind.Circle) return CircleBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    public static bool CircleBox(Vector2 c, float r, in WorldShape box)
    {
        var p = box.ToLocal(c);
        // Clamping yields the box point nearest the centre. With Half (2, 1), a local centre (3,
        // 1) and r = 1, q is (2, 1) and the squared distance 1 counts as touching; a centre inside
        // the box gives distance 0.
        var q = Vector2.Clamp(p, -box.Half, box.Half);
        return Vector2.DistanceSquared(p, q) <= r * r;
    }

    public static bool Contains(in WorldShape s, Vector2 p)
    {
        if (p.X < s.Min.X || p.X > s.Max.X || p.Y < s.Min.Y || p.Y > s.Max.Y) return false;
        if (s.Kind == ShapeKind.Circle) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        var l = s.ToLocal(p);
        return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y;
    }

    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        if (a.Sin == 0 && b.Sin == 0) return true; // both axis-aligned: the bounds test was exact
        // Two boxes are apart exactly when one of their face normals separates them, and opposite
        // faces share a normal, so four axes are enough.
        return !Separates(a.AxisX, a, b) && !Separates(a.AxisY, a, b) && !Separates(b.AxisX, a, b) && !Separates(b.AxisY, a, b);
    }

    static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        // The boxes are apart on this axis when the projected centre distance exceeds both
        // projected half extents together; being strict, it lets touching boxes count as
        // overlapping.
        return MathF.Abs(Vector2.Dot(b.Center - a.Center, axis)) > ra + rb;
    }

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> (0 for a ray) from <paramref name="origin"/> along the unit
    /// <paramref name="dir"/> up to <paramref name="maxDist"/>. A start inside reports distance 0.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector2 origin, Vector2 dir, float maxDist, float radius, out float dist, out Vector2 normal)
    {
        dist = 0; normal = default;
        if (s.Kind == ShapeKind.Circle)
        {
            float r = s.Radius + radius;
            var m = origin - s.Center;
            // With dir of unit length the contact solves t² + 2bt + c = 0. For m = (-5, 0), dir =
            // (1, 0) and r = 1: c = 24, b = -5, disc = 1, so t = 4. A positive b means moving
            // away, and the smaller root is the entry point.
            float c = Vector2.Dot(m, m) - r * r;
            if (c <= 0) { dist = 0; normal = -dir; return true; }
            float b = Vector2.Dot(m, dir);
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDist) return false;
            dist = MathF.Max(0, t);
            normal = Maths.Normalized(origin + dir * dist - s.Center);
            return true;
        }
        // Box: work in its own frame; a swept circle hits the box grown by the radius with rounded corners.
        var o = s.ToLocal(origin);
        // A direction is only rotated into the box's frame; ToLocal would also subtract the
        // centre.
        var d = new Vector2(dir.X * s.Cos + dir.Y * s.Sin, -dir.X * s.Sin + dir.Y * s.Cos);
        var h = s.Half;
        if (radius <= 0)
        {
            if (!Slab(o, d, h, maxDist, out dist, out var ln)) return false;
            // Slab reports distance 0 with a zero normal for a start inside or on the edge, so the
            // reversed direction stands in for it.
            normal = dist == 0 ? -dir : s.ToWorldDir(ln);
            return true;
        }
        // The grown bounds are a cheap gate before the exact rounded-corner distance. Settling
        // overlapping starts here keeps Slab's zero normal out of the search below.
        if (MathF.Abs(o.X) <= h.X + radius && MathF.Abs(o.Y) <= h.Y + radius)
        {
            var q = Vector2.Clamp(o, -h, h);
            if (Vector2.DistanceSquared(o, q) <= radius * radius) { dist = 0; normal = -dir; return true; }
        }
        // The rounded box is the union of two boxes, each stretched along one axis, and four
        // corner circles, so the smallest entry distance is the hit. For h = (2, 1), radius 1, o =
        // (-5, 0), d = (1, 0), the first box gives 2 and the second 3, so 2 wins.
        float best = float.PositiveInfinity; Vector2 bestN = default;
        if (Slab(o, d, new Vector2(h.X + radius, h.Y), maxDist, out var t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        if (Slab(o, d, new Vector2(h.X, h.Y + radius), maxDist, out var t2, out var n2) && t2 < best) { best = t2; bestN = n2; }
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y);
            var m = o - corner;
            float b = Vector2.Dot(m, d), c = Vector2.Dot(m, m) - radius * radius;
            float disc = b * b - c;
            if (b > 0 || disc < 0) continue;
            float t = -b - MathF.Sqrt(disc);
            if (t >= 0 && t <= maxDist && t < best) { best = t; bestN = Maths.Normalized(o + d * t - corner); }
        }
        if (float.IsPositiveInfinity(best)) return false;
        dist = best;
        normal = s.ToWorldDir(bestN);
        return true;
    }

    /// <summary>Ray against an axis-aligned box centred at the origin; the normal is in the box's frame.</summary>
    static bool Slab(Vector2 o, Vector2 d, Vector2 h, float maxDist, out float dist, out Vector2 normal)
    {
        dist = 0; normal = default;
        float tmin = 0, tmax = maxDist;
        Vector2 n = default;
        bool inside = true;
        for (int axis = 0; axis < 2; axis++)
        {
            float oo = axis == 0 ? o.X : o.Y, dd = axis == 0 ? d.X : d.Y, hh = axis == 0 ? h.X : h.Y;
            if (oo < -hh || oo > hh) inside = false;
            // A ray nearly parallel to these faces cannot be divided by dd; it either stays
            // between them for its whole length or misses.
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (oo < -hh || oo > hh) return false;
                continue;
            }
            float inv = 1f / dd;
            float t0 = (-hh - oo) * inv, t1 = (hh - oo) * inv;
            float sign = -1;
            // Moving in the positive direction enters through the low face, whose normal is -1;
            // swapped distances mean the high face was entered, with normal +1.
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1; }
            if (t0 > tmin) { tmin = t0; n = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign); }
            if (t1 < tmax) tmax = t1;
            // An empty interval means the axes are not crossed at the same time, or that the entry
            // lies beyond maxDist, where tmax started.
            if (tmin > tmax) return false;
        }
        if (inside) { dist = 0; normal = default; return true; }
        dist = tmin;
        normal = n;
        return true;
    }
}
