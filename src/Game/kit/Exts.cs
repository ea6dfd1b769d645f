/*
 * Gives the game small stateless helpers, mostly extension methods, for lists, random picks,
 * vectors, transform searches, layer masks and curves. The random helpers draw from Rand; the
 * vector ones work in degrees and treat X and Z of a 3D vector as the flat plane. Searches return
 * null when nothing matches. The curve helpers build on each other: F_抛物线路径 samples 贝塞尔曲线, and
 * F_返回路径长度 can measure the resulting points.
 */
using System.Numerics;
using Trova.Platform;

namespace Zarn;

public static class ListExts
{
    /// <summary>
    /// Scans the whole list by default equality, so the cost of an add grows with the list's
    /// length.
    /// </summary>
    public static void TryAdd<T>(this List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }

    /// <summary>
    /// Unlike TryAdd this does not look for duplicates; "Try" covers just a null or empty source.
    /// </summary>
    public static void TryAddRange<T>(this List<T> list, List<T> listVal)
    {
        if (listVal != null && listVal.Count > 0) list.AddRange(listVal);
    }

    public static void RandOrder<T>(this List<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int r = Rand.Range(0, n);
            (list[i], list[r]) = (list[r], list[i]);
        }
    }

    public static void RandOrder<T>(this T[] array)
    {
        int n = array.Length;
        for (int i = 0; i < n; i++)
        {
            // The partner comes from i onwards, so a place already filled is not touched again.
            int r = Rand.Range(i, n);
            (array[i], array[r]) = (array[r], array[i]);
        }
    }

    public static KeyValuePair<TKey, TValue> GetRanKeyVal<TKey, TValue>(this Dictionary<TKey, TValue> dict)
    {
        if (dict == null || dict.Count == 0) throw new ArgumentException("字典为空");
        int r = Rand.Range(0, dict.Count);
        // ElementAt steps through the entries to reach index r, so a pick costs time in proportion
        // to the dictionary's size.
        return dict.ElementAt(r);
    }

    /// <summary>
    /// The list must not be empty: there is no valid index to return, so the call throws.
    /// </summary>
    public static T GetRanVal<T>(this List<T> list) => list[Rand.Range(0, list.Count)];
    public static T GetRanVal<T>(this T[] array) => array[Rand.Range(0, array.Length)];
}

public static class VectorExts
{
    /// <summary>
    /// The vector is read as a range, X the lower and Y the upper bound, not as a position.
    /// </summary>
    public static float GetRanVal(this Vector2 v) => Rand.Range(v.X, v.Y);
    public static int GetRanVal(this Vector2Int v) => Rand.Range(v.x, v.y);
    /// <summary>
    /// Z plays no part here, nor in the integer overload below.
    /// </summary>
    public static float GetRanVal(this Vector3 v) => Rand.Range(v.X, v.Y);
    public static float GetRanVal(this Vector3Int v) => Rand.Range(v.x, v.y);

    /// <summary>
    /// The vector holds half extents: (3, 2) gives x between -3 and 3 and y between -2 and 2.
    /// </summary>
    public static Vector2 GetRanAreaVal(this Vector2 v) => new(Rand.Range(-v.X, v.X), Rand.Range(-v.Y, v.Y));

    /// <summary>
    /// Squared distance, which saves the root: points 3 and 4 apart on the axes give 25, so compare
    /// with a radius of 5 as 5 * 5.
    /// </summary>
    public static float Distance_2(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);
    public static float Distance_2_2(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>
    /// Drops the height: (1, 2, 3) becomes (1, 3), and converting back gives (1, 0, 3) unless the
    /// overload with y restores it.
    /// </summary>
    public static Vector2 ConvertToVector2(this Vector3 v) => new(v.X, v.Z);
    public static Vector3 ConvertToVector3(this Vector2 v) => new(v.X, 0, v.Y);
    public static Vector3 ConvertToVector3(this Vector2 v, float y) => new(v.X, y, v.Y);

    /// <summary>Rotated counter-clockwise by <paramref name="angle"/> degrees about <paramref name="pivot"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float angle, Vector2 pivot)
    {
        float r = angle * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        var d = v - pivot;
        // Turns the offset from the pivot, then adds the pivot back. (2, 0) by 90 about (1, 0):
        // the offset (1, 0) becomes (0, 1), giving (1, 1).
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    public static Vector3 Rotate(this Vector3 v, float angle, Vector3 axis, Vector3 pivot)
    {
        // The quaternion needs a unit axis, hence the normalising; a zero axis has no direction
        // and yields NaN.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        return pivot + Vector3.Transform(v - pivot, q);
    }
}

public static class TransformExts
{
    /// <summary>Turns the transform so that its right axis points at the point (our transforms turn about z only).</summary>
    public static void LookAt2D(this Transform t, Vector2 point)
    {
        var d = point - t.Position;
        // At the same position there is no direction, so the present rotation is kept rather than
        // turned to 0.
        if (d == Vector2.Zero) return;
        t.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>Every transform of the subtree, root included, depth first, whose name contains <paramref name="name"/>.</summary>
    public static List<Transform> FindChildrens(this Transform t, string name)
    {
        var list = new List<Transform>();
        void Walk(Transform x)
        {
            if (x.Owner.Name != null && x.Owner.Name.Contains(name)) list.Add(x);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(t);
        return list;
    }

    /// <summary>The first descendant (never the root) named exactly <paramref name="name"/>, depth first.</summary>
    public static Transform FindChildren(this Transform t, string name)
    {
        // Each child's whole subtree is searched before its next sibling, so a match deep under
        // the first child wins over a direct second child.
        foreach (var c in t.Children)
        {
            if (c.Owner.Name == name) return c;
            var r = c.FindChildren(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Breadth first, root excluded: the first object named <paramref name="name"/> carrying a T.</summary>
    public static T Get_子物体组件<T>(this Transform t, string name) where T : class
    {
        var queue = new Queue<Transform>(t.Children);
        while (queue.Count > 0)
        {
            var x = queue.Dequeue();
            // A matching name without a T does not end the search; its children are still queued.
            if (x.Owner.Name == name && x.Owner.GetComponent<T>() is { } found) return found;
            foreach (var c in x.Children) queue.Enqueue(c);
        }
        return null;
    }

    public static T GetComponentInPathChildren<T>(this Transform t, string path) where T : class =>
        t.Find(path)?.Owner.GetComponent<T>();

    /// <summary>
    /// 1 means other lies along targetDir, 0 sideways or at the same spot, -1 opposite. targetDir
    /// is not normalised here, so it must have length 1 for this scale to hold.
    /// </summary>
    public static float GetDot(this Transform t, Transform other, Vector2 targetDir)
    {
        var d = other.Position - t.Position;
        if (d == Vector2.Zero) return 0;
        return Vector2.Dot(targetDir, Vector2.Normalize(d));
    }
}

public static class AlphaExts
{
    public static void SetAlpha(this SpriteRenderer sr, float alpha) { var c = sr.Color; c.A = alpha; sr.Color = c; }
}

public static class SpriteExts
{
    /// <summary>A sprite covering the whole texture, pivot at the bottom-left corner.</summary>
    public static Sprite ConvertToSprite(this Texture texture) =>
        new(texture.Path ?? "texture", texture, 0, 0, texture.Width, texture.Height, 0f, 0f);
}

public static class LayerMaskExts
{
    /// <summary>
    /// The layer is wrapped into 0 to 31, negatives included: 33 tests bit 1 and -1 tests bit 31.
    /// </summary>
    public static bool Contains(this int mask, int layer) => (mask & (1 << (((layer % 32) + 32) % 32))) != 0;
}

public static class MyTools
{
    /// <summary>
    /// Quadratic Bézier: t = 0 gives p0 and t = 1 gives p2, while p1 only pulls the curve. At t =
    /// 0.5 the weights are 0.25, 0.5 and 0.25, so heights 0, 10, 0 give 5.
    /// </summary>
    public static Vector3 贝塞尔曲线(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    public static Vector2 贝塞尔曲线(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    /// <summary>Points along the curve from the throw point through the anchor to the target; needs 细节 ≥ 2.</summary>
    public static Vector3[] F_抛物线路径(Vector3 抛出点, Vector3 锚点, Vector3 目标点, int 细节)
    {
        if (细节 <= 0) return Array.Empty<Vector3>();
        var pts = new Vector3[细节];
        // Dividing by 细节 - 1 puts the last sample exactly on the target: 5 points use t = 0, 0.25,
        // 0.5, 0.75, 1. A single point takes t = 0, which avoids 0 / 0.
        for (int i = 0; i < 细节; i++) pts[i] = 贝塞尔曲线(抛出点, 锚点, 目标点, 细节 == 1 ? 0 : i / (float)(细节 - 1));
        return pts;
    }

    /// <summary>
    /// Adds up the straight pieces between neighbours, so for a sampled curve the result approaches
    /// the true length as the samples grow denser.
    /// </summary>
    public static float F_返回路径长度(Vector3[] 路径点)
    {
        if (路径点 == null || 路径点.Length < 2) return 0;
        float len = 0;
        for (int i = 1; i < 路径点.Length; i++) len += Vector3.Distance(路径点[i - 1], 路径点[i]);
        return len;
    }
}
