/*
 * Forwards physics settings and queries to the PhysicsWorld of the current engine, looked up on
 * each access, and keeps no state itself. A setting therefore belongs to one engine's world and
 * does not follow when another engine becomes current. Queries that find several colliders come in
 * a form that fills the caller's list and one that returns a new array, both running the same
 * world query.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// Static access to the current engine's <see cref="PhysicsWorld"/> (Engine.Current.Service&lt;PhysicsWorld&gt;()).
/// Queries read the shapes as of the last physics step (plus colliders added or resized since);
/// call <see cref="SyncTransforms"/> after moving colliders by hand to see them at once.
/// </summary>
public static class Physics
{
    public static PhysicsWorld World => Engine.Current.Service<PhysicsWorld>();

    /// <summary>
    /// Added by the world to dynamic bodies before each step, times their GravityScale: (0, -10) at
    /// scale 1 changes the velocity by -0.2 per 0.02 s step.
    /// </summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }
    public static bool Interpolation { get => World.Interpolation; set => World.Interpolation = value; }
    /// <summary>
    /// Read at the start of each step, so a change takes effect from the next one.
    /// </summary>
    public static bool ContinuousCollision { get => World.ContinuousCollision; set => World.ContinuousCollision = value; }

    /// <summary>
    /// Symmetric: the pair is set in both directions. Layers outside 0..31 throw here, while
    /// GetLayerCollision answers false for them.
    /// </summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);
    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);
    /// <summary>By layer names; an unknown name is logged and changes nothing.</summary>
    public static void SetLayerCollision(string a, string b, bool collide)
    {
        int la = Layers.NameToLayer(a), lb = Layers.NameToLayer(b);
        // When both names are unknown, only the first is reported.
        if (la < 0 || lb < 0) { Log.Error($"layer collision: no layer named '{(la < 0 ? a : b)}'"); return; }
        World.SetLayerCollision(la, lb, collide);
    }

    /// <summary>
    /// Also looks up each collider's body and live state again, so it picks up re-parented
    /// colliders as well as moved ones.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The direction is normalised, so its length does not affect the reach; a zero direction or a
    /// negative or NaN distance gives an empty hit. A hit at 4 in a cast of 10 has Fraction 0.4,
    /// but an unlimited cast is capped at 1e6 and reports 0.
    /// </summary>
    public static RayHit CastRay(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.CastRay(origin, direction, distance, layerMask);

    /// <summary>
    /// The list must not be null; it is cleared even when the cast is invalid, and the return value
    /// is its new count.
    /// </summary>
    public static int CastRayAll(Vector2 origin, Vector2 direction, float distance, List<RayHit> results, int layerMask = LayerMask.Everything) =>
        World.CastRayAll(origin, direction, distance, results, layerMask);

    /// <summary>Allocating form; prefer the one that fills a list in code that runs every frame.</summary>
    public static RayHit[] CastRayAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var l = new List<RayHit>();
        World.CastRayAll(origin, direction, distance, l, layerMask);
        return l.ToArray();
    }

    /// <summary>
    /// Distance is how far the centre travels: radius 1 moving right from x = 0 to a wall at x = 5
    /// gives Distance 4 and Point x = 5. A negative radius counts as 0.
    /// </summary>
    public static RayHit CastCircle(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.CastCircle(origin, radius, direction, distance, layerMask);

    public static int CastCircleAll(Vector2 origin, float radius, Vector2 direction, float distance, List<RayHit> results, int layerMask = LayerMask.Everything) =>
        World.CastCircleAll(origin, radius, direction, distance, results, layerMask);

    /// <summary>
    /// Results come in the order the colliders were registered, not by nearness.
    /// </summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapCircle(center, radius, results, layerMask);

    public static Collider[] OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.Everything)
    {
        var l = new List<Collider>();
        World.OverlapCircle(center, radius, l, layerMask);
        return l.ToArray();
    }

    /// <summary>
    /// The size is full width and height with signs dropped: (-4, 2) tests half extents (2, 1).
    /// </summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapBox(center, size, angleDegrees, results, layerMask);

    public static Collider[] OverlapBox(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = LayerMask.Everything)
    {
        var l = new List<Collider>();
        World.OverlapBox(center, size, angleDegrees, l, layerMask);
        return l.ToArray();
    }

    /// <summary>
    /// With several colliders under the point, the one registered earliest wins, whatever its depth
    /// or size.
    /// </summary>
    public static Collider OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything) => World.OverlapPoint(point, layerMask);

    public static int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapPoint(point, results, layerMask);
}
