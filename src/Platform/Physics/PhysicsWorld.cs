using System.Numerics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Trova.Platform;

/// <summary>One hit of a ray or circle cast.</summary>
public struct RayHit
{
    public Collider Collider;
    /// <summary>Where the ray or the swept circle first touches the collider.</summary>
    public Vector2 Point;
    /// <summary>Surface normal at the hit (facing the caster); for a start inside, minus the direction.</summary>
    public Vector2 Normal;
    /// <summary>Centre of the swept circle at the hit (the ray's point for a ray).</summary>
    public Vector2 Centroid;
    public float Distance;
    /// <summary>Distance as a fraction of the cast's length.</summary>
    public float Fraction;
    public readonly bool Hit => Collider != null;
    public readonly SceneObject Object => Collider?.Owner;
    public readonly RigidBody Body => Collider?.AttachedBody;
    public static implicit operator bool(RayHit h) => h.Collider != null;
}

internal sealed class ColliderState
{
    public int Id = -1;
    public Collider Collider;
    public RigidBody Body;
    public WorldShape Shape;
    public Vector2 LocalCenter;          // shape centre relative to the body's position
    public bool Active, Dirty, Solid;
    public AFixture Fixture;
    public ABody OwnBody;                // the static body of a collider without a rigid body
    public ABody FixtureOn;
    // what the fixture was built from
    public ShapeKind BuiltKind;
    public Vector2 BuiltLocal, BuiltHalf;
    public float BuiltRadius, BuiltSin, BuiltCos;
    public int BuiltLayer = -1;
    // the last two fixtures dropped, kept to be put back when the same shape returns (a hidden object shown
    // again, or an offset from a moving body that flips between two values in its last bits)
    public SpareFixture Spare, Spare2;
}

struct SpareFixture
{
    public AFixture Fixture;
    public ShapeKind Kind;
    public Vector2 Local, Half;
    public float Radius, Sin, Cos;

    public readonly bool Fits(in WorldShape sh, Vector2 local) =>
        Fixture != null && Fixture.Body == null && Kind == sh.Kind && Local == local && Half == sh.Half &&
        Radius == sh.Radius && Sin == sh.Sin && Cos == sh.Cos;
}

/// <summary>
/// The 2D physics of one engine: an Aether world for solid bodies, plus our own overlap pass for triggers so
/// that a trigger meets any body type. Steps in <see cref="FramePhase.PhysicsWorld"/>: bodies follow their
/// transforms, the world steps 0.02 s, positions are written back, trigger enter/leave and collision
/// enter/stay are delivered to the live components of both objects (and of the body's object when a collider
/// sits on a child). The static facade <see cref="Physics"/> reaches the current engine's instance.
/// <para>Leaving the world — a collider disabled or destroyed, its object or a parent deactivated, its body
/// disabled or not simulated — reports trigger leave for its contacts at once, inside that call, on both sides
/// (the leaving side's enabled components hear it even though their object is going inactive), and only once.
/// A layer pair switched off, or a collider moving to another body, ends its contacts at the next step.</para>
/// <para>Solid contacts come from Aether, so they need a dynamic body on one side; triggers meet any body
/// types. Colliders on one body, or on one object, never meet each other.</para>
/// </summary>
public sealed class PhysicsWorld : IEngineService, IDisposable
{
    AWorld _world;
    Engine _engine;
    readonly List<ColliderState> _colliders = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<ColliderState> _active = new();
    readonly uint[] _matrix = new uint[32];
    // Aether bodies taken out of the world, empty, waiting to be reused: objects hidden and shown cost nothing
    readonly Stack<ABody> _spareBodies = new();
    int _nextId, _bodyOrder;
    int _stepCount;
    float _acc;
    bool _dispatching, _disposed;

    /// <summary>World gravity in units/s² (top-down: zero).</summary>
    public Vector2 Gravity;
    /// <summary>False: casts and overlaps skip triggers.</summary>
    public bool QueriesHitTriggers = true;
    /// <summary>Master switch of body interpolation (see <see cref="RigidBody"/>).</summary>
    public bool Interpolation = true;
    /// <summary>Sweeps fast dynamic bodies against static and kinematic ones so they never pass through thin
    /// walls. It costs Aether's time-of-impact solver (which allocates); switch off for crowds of slow bodies.</summary>
    public bool ContinuousCollision = true;
    public int StepCount => _stepCount;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) _matrix[i] = uint.MaxValue;
        // Pair records for a crowd made up front: a summon or a clump of enemies starting new pairs takes them here.
        for (int i = 0; i < TriggerRoom / 4; i++) _triggerPool.Push(new TriggerPair());
        for (int i = 0; i < SolidRoom / 4; i++) _solidPool.Push(new SolidPair());
    }

    public void Attach(Engine engine)
    {
        _engine = engine;
        _world = new AWorld(new AVec(0, 0));
        engine.AddPhase(FramePhase.Input, 1000, BeginFrame);
        engine.AddPhase(FramePhase.PhysicsWorld, 0, Step);
        engine.AddPhase(FramePhase.Advance, -1000, ShowInterpolated);
    }

    public void Dispose() { _disposed = true; _world?.Clear(); }

    internal static AVec A(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 V(AVec v) => new(v.X, v.Y);

    // ---- layer matrix ---------------------------------------------------------------------

    public bool GetLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (_matrix[a] & (1u << b)) != 0;

    /// <summary>Whether objects of layers a and b meet (solid contacts, triggers). Contacts of a pair switched
    /// off end at the next step (triggers report leave).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "layers are 0..31");
        if (GetLayerCollision(a, b) == collide) return;
        if (collide) { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
        else { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
        foreach (var s in _colliders)
            if (s.Fixture != null && (s.BuiltLayer == a || s.BuiltLayer == b)) s.Fixture.CollidesWith = (ACategory)_matrix[s.BuiltLayer];
    }

    // ---- registration ---------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        var s = c._state ??= new ColliderState { Collider = c };
        if (s.Id < 0) s.Id = _nextId++;
        if (!_colliders.Contains(s)) _colliders.Add(s);
        s.Body = c.GetComponentInParent<RigidBody>();
        s.Active = c.IsLive && (s.Body == null || s.Body.InWorld);
        ComputeShape(s);
    }

    /// <summary>Colliders of a waiting object meet others as new ones when they come back (see Engine.SendToBack).</summary>
    internal void Renumber(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._state != null && !_colliders.Contains(c._state)) c._state.Id = -1;
    }

    internal void RemoveCollider(Collider c)
    {
        var s = c._state;
        if (s == null || _disposed) return;
        EndContacts(s);
        DropFixture(s);
        if (s.OwnBody != null) { ReleaseBody(s.OwnBody); s.OwnBody = null; }
        _colliders.Remove(s);
        s.Active = false;
        Flush();
    }

    internal void AddBody(RigidBody b)
    {
        if (_disposed) return;
        if (!_bodies.Contains(b)) { b._order = _bodyOrder++; _bodies.Add(b); }
        // Colliders below it now move with it.
        foreach (var s in _colliders) if (s.Collider.Owner != null && IsBelow(s.Collider.Transform, b.Transform)) s.Dirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (_disposed) return;
        EndContactsOfBody(b);
        foreach (var s in _colliders)
            if (s.Body == b) { DropFixture(s); s.Active = false; s.Body = null; s.Dirty = true; }
        if (b._native != null) { ReleaseBody(b._native); b._native = null; }
        _bodies.Remove(b);
    }

    internal void EndContactsOfBody(RigidBody b)
    {
        foreach (var s in _colliders)
            if (s.Body == b && s.Active) { EndContacts(s); DropFixture(s); s.Active = false; }
        Flush();
    }

    static bool IsBelow(Transform t, Transform ancestor)
    {
        for (; t != null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }

    /// <summary>A static body at the position with Aether's defaults, reused from the spares when there is one.</summary>
    ABody TakeBody(Vector2 position)
    {
        if (_spareBodies.Count == 0) return _world.CreateBody(A(position), 0, ABodyType.Static);
        var n = _spareBodies.Pop();
        _world.Add(n);
        n.BodyType = ABodyType.Static;
        n.ResetDynamics();
        n.FixedRotation = false;
        n.IgnoreGravity = false;
        n.SleepingAllowed = true;
        n.LinearDamping = 0;
        n.AngularDamping = 0;
        n.Enabled = true;
        n.Tag = null;
        n.SetTransform(A(position), 0);
        n.Awake = true;
        return n;
    }

    /// <summary>Takes a body out of the world; one left without fixtures is kept for reuse.</summary>
    void ReleaseBody(ABody n)
    {
        if (n.World != null) _world.Remove(n);
        n.Tag = null;
        if (n.FixtureList.Count == 0) _spareBodies.Push(n);
    }

    void DropFixture(ColliderState s)
    {
        if (s.Fixture != null && s.FixtureOn != null && s.FixtureOn.World != null)
        {
            s.FixtureOn.Remove(s.Fixture);
            // Aether recomputes mass from the remaining shapes; ours is set by hand.
            if (s.FixtureOn.Tag is RigidBody rb && rb.Type == BodyType.Dynamic && s.FixtureOn.BodyType == ABodyType.Dynamic) s.FixtureOn.Mass = rb.Mass;
            if (s.Fixture.Body == null)
            {
                s.Spare2 = s.Spare;
                s.Spare = new SpareFixture
                {
                    Fixture = s.Fixture, Kind = s.BuiltKind, Local = s.BuiltLocal, Half = s.BuiltHalf,
                    Radius = s.BuiltRadius, Sin = s.BuiltSin, Cos = s.BuiltCos,
                };
            }
        }
        s.Fixture = null;
        s.FixtureOn = null;
        s.BuiltLayer = -1;
    }

    // ---- shapes ---------------------------------------------------------------------------

    /// <summary>The world shape from the transforms, placed on the body's exact position.</summary>
    void ComputeShape(ColliderState s)
    {
        var c = s.Collider;
        var t = c.Transform;
        var center = t.TransformPoint(c.Offset);
        var sc = t.LossyScale;
        var abs = new Vector2(MathF.Abs(sc.X), MathF.Abs(sc.Y));
        float angle = t.Rotation * (MathF.PI / 180f);
        if (s.Body != null)
        {
            s.LocalCenter = center - s.Body.Transform.Position;
            center = s.Body.Position + s.LocalCenter;
        }
        else s.LocalCenter = Vector2.Zero;
        c.FillShape(ref s.Shape, center, abs, angle);
        s.Dirty = false;
    }

    /// <summary>Re-reads every collider's shape from the transforms now (queries otherwise see the last step).</summary>
    public void SyncTransforms()
    {
        foreach (var s in _colliders) { RefreshAttachment(s); ComputeShape(s); }
    }

    void RefreshAttachment(ColliderState s)
    {
        var c = s.Collider;
        var body = c.GetComponentInParent<RigidBody>();
        if (body != s.Body)
        {
            if (s.Active) EndContacts(s);
            DropFixture(s);
            s.Body = body;
        }
        bool active = c.IsLive && (body == null || body.InWorld);
        if (!active && s.Active) { EndContacts(s); DropFixture(s); }
        s.Active = active;
    }

    // ---- one step -------------------------------------------------------------------------

    void BeginFrame()
    {
        if (Clock.TimeScale > 0) _acc += Clock.DeltaTime;
        // Transforms show exact positions again for this frame's logic and physics.
        foreach (var b in _bodies)
        {
            if (!b._interpolated) continue;
            b._interpolated = false;
            if (b.Owner == null || b.IsDestroyed) continue;
            if (b.Transform.Position == b._written) { b.Transform.Position = b._pos; b._pos = b._written = b.Transform.Position; }
        }
    }

    void ShowInterpolated()
    {
        const float step = Clock.PhysicsStep;
        if (_acc >= step) _acc = 0; // the engine dropped steps after a stall
        if (!Interpolation) return;
        float alpha = Math.Clamp(_acc / step, 0f, 1f);
        foreach (var b in _bodies)
        {
            if (!b.Interpolate || b.Type == BodyType.Static || !b.InWorld || b._prevPos == b._pos) continue;
            if (b.Transform.Position != b._written) continue; // moved by the game this frame: leave it
            var p = Vector2.Lerp(b._prevPos, b._pos, alpha);
            b.Transform.Position = p;
            b._written = b.Transform.Position; // a child's transform may round the value
            b._interpolated = true;
        }
    }

    void Step()
    {
        if (_disposed) return;
        const float dt = Clock.PhysicsStep;
        _acc -= dt;
        if (_acc < 0) _acc = 0;
        _stepCount++;
        SyncBodies(dt);
        SyncColliders();
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousCollision; // process-wide in Aether: set per step
        _world.Step(dt);
        WriteBack();
        FindTriggerPairs();
        FindSolidPairs();
        Flush();
    }

    void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.InWorld)
            {
                if (b._native != null && b._native.Enabled) b._native.Enabled = false;
                continue;
            }
            var n = b._native;
            if (n == null)
            {
                n = b._native = TakeBody(b.Transform.Position);
                n.FixedRotation = true;
                n.IgnoreGravity = true;
                n.SleepingAllowed = false;
                n.Tag = b;
                b._typeDirty = true;
                b._teleport = true;
                b._pos = b._prevPos = b._written = b.Transform.Position;
            }
            if (!n.Enabled) n.Enabled = true;
            if (b._typeDirty)
            {
                b._typeDirty = false;
                n.BodyType = b.Type switch { BodyType.Dynamic => ABodyType.Dynamic, BodyType.Kinematic => ABodyType.Kinematic, _ => ABodyType.Static };
                n.LinearDamping = b.LinearDrag;
                if (b.Type == BodyType.Dynamic) n.Mass = b.Mass;
                n.LinearVelocity = b.Type == BodyType.Static ? default : A(b._velocityRaw);
            }
            var tp = b.Transform.Position;
            if (tp != b._written) { b._pos = b._prevPos = b._written = tp; b._teleport = true; } // moved by the game
            if (b._teleport) { b._teleport = false; n.SetTransform(A(b._pos), 0); }
            switch (b.Type)
            {
                case BodyType.Kinematic:
                    n.LinearVelocity = b._hasTarget ? A((b._target - b._pos) / dt) : A(b._velocityRaw);
                    break;
                case BodyType.Dynamic:
                    if (Gravity != Vector2.Zero && b.GravityScale != 0) n.LinearVelocity += A(Gravity * (b.GravityScale * dt));
                    break;
            }
        }
    }

    void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var s = _colliders[i];
            RefreshAttachment(s);
            if (!s.Active) continue;
            ComputeShape(s);
            s.Solid = !s.Collider.IsTrigger;
            if (!s.Solid) { if (s.Fixture != null) DropFixture(s); continue; }
            BuildFixture(s);
        }
    }

    void BuildFixture(ColliderState s)
    {
        ref var sh = ref s.Shape;
        ABody target;
        Vector2 local;
        if (s.Body != null)
        {
            target = s.Body._native;
            local = s.LocalCenter;
            if (s.OwnBody != null) { DropFixture(s); ReleaseBody(s.OwnBody); s.OwnBody = null; }
            if (target == null) return;
        }
        else
        {
            if (s.OwnBody == null)
            {
                s.OwnBody = TakeBody(sh.Center);
                s.OwnBody.Tag = s;
            }
            else if (V(s.OwnBody.Position) != sh.Center) s.OwnBody.SetTransform(A(sh.Center), 0);
            target = s.OwnBody;
            local = Vector2.Zero;
        }
        int layer = s.Collider.Owner.Layer;
        bool same = s.Fixture != null && s.FixtureOn == target && s.BuiltKind == sh.Kind && s.BuiltLocal == local &&
                    s.BuiltHalf == sh.Half && s.BuiltRadius == sh.Radius && s.BuiltSin == sh.Sin && s.BuiltCos == sh.Cos;
        if (!same)
        {
            DropFixture(s);
            AFixture f;
            if (s.Spare.Fits(sh, local))
            {
                f = s.Spare.Fixture;
                s.Spare = s.Spare2;
                s.Spare2 = default;
                target.Add(f);
            }
            else if (s.Spare2.Fits(sh, local))
            {
                f = s.Spare2.Fixture;
                s.Spare2 = default;
                target.Add(f);
            }
            else
            {
                Shape shape;
                if (sh.Kind == ShapeKind.Circle) shape = new CircleShape(MathF.Max(sh.Radius, 0.001f), 1f) { Position = A(local) };
                else
                {
                    var verts = PolygonTools.CreateRectangle(MathF.Max(sh.Half.X, 0.001f), MathF.Max(sh.Half.Y, 0.001f), A(local), MathF.Atan2(sh.Sin, sh.Cos));
                    shape = new PolygonShape(verts, 1f);
                }
                f = target.CreateFixture(shape);
                f.Friction = 0;
                f.Restitution = 0;
                f.Tag = s;
            }
            s.Fixture = f;
            s.FixtureOn = target;
            s.BuiltKind = sh.Kind; s.BuiltLocal = local; s.BuiltHalf = sh.Half; s.BuiltRadius = sh.Radius; s.BuiltSin = sh.Sin; s.BuiltCos = sh.Cos;
            if (s.Body != null && s.Body.Type == BodyType.Dynamic) target.Mass = s.Body.Mass;
        }
        if (s.BuiltLayer != layer)
        {
            s.BuiltLayer = layer;
            s.Fixture.CollisionCategories = (ACategory)(1u << layer);
            s.Fixture.CollidesWith = (ACategory)_matrix[layer];
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var n = b._native;
            if (n == null || !b.InWorld) continue;
            b._prevPos = b._pos;
            if (b.Type == BodyType.Kinematic)
            {
                if (b._hasTarget) { b._hasTarget = false; n.SetTransform(A(b._target), 0); }
                n.LinearVelocity = A(b._velocityRaw);
            }
            else if (b.Type == BodyType.Dynamic) b._velocityRaw = V(n.LinearVelocity);
            b._pos = V(n.Position);
            b.Transform.Position = b._pos;
            b._written = b.Transform.Position;
            b._pos = b._written; // what the transform can hold exactly
        }
        foreach (var s in _colliders)
        {
            if (!s.Active || s.Body == null) continue;
            s.Shape.Center = s.Body._pos + s.LocalCenter;
            s.Shape.UpdateBounds();
        }
    }

    // ---- contacts -------------------------------------------------------------------------

    enum EventKind : byte { TriggerEnter, TriggerLeave, CollisionEnter, CollisionStay }

    struct ContactEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public RigidBody BodyA, BodyB;
        public SolidPair Solid;
    }

    sealed class TriggerPair { public ColliderState A, B; public int Stamp; public bool Dead; }
    sealed class SolidPair
    {
        public ColliderState A, B; public int Stamp;
        public readonly Collision ForA = new(), ForB = new();
    }

    // A full map keeps about a thousand trigger pairs touching (sight ranges over everything); the tables start with
    // room for twice that, so a crowd pressing closer in steady play never grows them mid-fight.
    const int TriggerRoom = 2048, SolidRoom = 256;
    readonly Dictionary<long, TriggerPair> _triggerPairs = new(TriggerRoom);
    readonly List<TriggerPair> _triggerList = new(TriggerRoom);
    readonly Stack<TriggerPair> _triggerPool = new();
    readonly Dictionary<long, SolidPair> _solidPairs = new(SolidRoom);
    readonly List<SolidPair> _solidList = new(SolidRoom);
    readonly Stack<SolidPair> _solidPool = new();
    readonly List<ContactEvent> _events = new(SolidRoom);

    static long Key(ColliderState a, ColliderState b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    bool Meets(ColliderState a, ColliderState b)
    {
        var oa = a.Collider.Owner; var ob = b.Collider.Owner;
        if (oa == ob) return false;
        if (a.Body != null && a.Body == b.Body) return false;
        return (_matrix[oa.Layer] & (1u << ob.Layer)) != 0;
    }

    void FindTriggerPairs()
    {
        _active.Clear();
        foreach (var s in _colliders) if (s.Active) _active.Add(s);
        int stamp = _stepCount;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Collider.IsTrigger) continue;
            for (int j = 0; j < _active.Count; j++)
            {
                if (j == i) continue;
                var o = _active[j];
                if (o.Collider.IsTrigger && j < i) continue;
                if (!ShapeTests.BoundsOverlap(t.Shape, o.Shape) || !Meets(t, o) || !ShapeTests.Overlap(t.Shape, o.Shape)) continue;
                long key = Key(t, o);
                if (_triggerPairs.TryGetValue(key, out var p)) { p.Stamp = stamp; continue; }
                p = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
                p.A = t.Id < o.Id ? t : o; p.B = t.Id < o.Id ? o : t; p.Stamp = stamp; p.Dead = false;
                _triggerPairs.Add(key, p);
                _triggerList.Add(p);
                Queue(EventKind.TriggerEnter, p.A, p.B, null);
            }
        }
        int w = 0;
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (!p.Dead && p.Stamp != stamp)
            {
                _triggerPairs.Remove(Key(p.A, p.B));
                Queue(EventKind.TriggerLeave, p.A, p.B, null);
                p.Dead = true;
            }
            if (p.Dead) { p.A = p.B = null; _triggerPool.Push(p); continue; }
            _triggerList[w++] = p;
        }
        _triggerList.RemoveRange(w, _triggerList.Count - w);
    }

    void FindSolidPairs()
    {
        int stamp = _stepCount;
        for (var c = _world.ContactList.Next; c != _world.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not ColliderState a || c.FixtureB?.Tag is not ColliderState b) continue;
            if (!a.Active || !b.Active) continue;
            long key = Key(a, b);
            bool fresh = !_solidPairs.TryGetValue(key, out var p);
            if (fresh)
            {
                p = _solidPool.Count > 0 ? _solidPool.Pop() : new SolidPair();
                p.A = a.Id < b.Id ? a : b; p.B = a.Id < b.Id ? b : a;
                _solidPairs.Add(key, p);
                _solidList.Add(p);
            }
            p.Stamp = stamp;
            c.GetWorldManifold(out var normal, out var points);
            var n = V(normal);                 // from fixture A towards fixture B
            int count = c.Manifold.PointCount;
            var point = count >= 2 ? (V(points[0]) + V(points[1])) * 0.5f : V(points[0]);
            if (c.FixtureA.Tag != p.A) n = -n; // now from p.A towards p.B
            Fill(p.ForA, p.A, p.B, -n, point);
            Fill(p.ForB, p.B, p.A, n, point);
            Queue(fresh ? EventKind.CollisionEnter : EventKind.CollisionStay, p.A, p.B, p);
        }
        int w = 0;
        for (int i = 0; i < _solidList.Count; i++)
        {
            var p = _solidList[i];
            if (p.Stamp != stamp)
            {
                _solidPairs.Remove(Key(p.A, p.B));
                p.A = p.B = null;
                _solidPool.Push(p);
                continue;
            }
            _solidList[w++] = p;
        }
        _solidList.RemoveRange(w, _solidList.Count - w);
    }

    static void Fill(Collision c, ColliderState self, ColliderState other, Vector2 normal, Vector2 point)
    {
        c.Collider = self.Collider;
        c.Other = other.Collider;
        c.Normal = normal;
        c.Point = point;
        var va = self.Body != null ? self.Body.Velocity : Vector2.Zero;
        var vb = other.Body != null ? other.Body.Velocity : Vector2.Zero;
        c.RelativeVelocity = va - vb;
    }

    /// <summary>Ends every contact of a collider now: triggers report leave on both sides, once.</summary>
    void EndContacts(ColliderState s)
    {
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (p.Dead || (p.A != s && p.B != s)) continue;
            _triggerPairs.Remove(Key(p.A, p.B));
            p.Dead = true;
            Queue(EventKind.TriggerLeave, p.A, p.B, null);
        }
        for (int i = 0; i < _solidList.Count; i++)
        {
            var p = _solidList[i];
            if (p.A != s && p.B != s) continue;
            _solidPairs.Remove(Key(p.A, p.B));
            _solidList.RemoveAt(i--);
            p.A = p.B = null;
            _solidPool.Push(p);
        }
    }

    void Queue(EventKind k, ColliderState a, ColliderState b, SolidPair solid) =>
        _events.Add(new ContactEvent { Kind = k, A = a.Collider, B = b.Collider, BodyA = a.Body, BodyB = b.Body, Solid = solid });

    void Flush()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerLeave:
                        Deliver(e.A, e.BodyA, e.B, null, e.Kind);
                        Deliver(e.B, e.BodyB, e.A, null, e.Kind);
                        break;
                    default:
                        // The pair's records may be reused by a later event; collisions carry their own copies.
                        Deliver(e.A, e.BodyA, e.B, e.Solid.ForA, e.Kind);
                        Deliver(e.B, e.BodyB, e.A, e.Solid.ForB, e.Kind);
                        break;
                }
            }
        }
        finally { _events.Clear(); _dispatching = false; }
    }

    static void Deliver(Collider self, RigidBody body, Collider other, Collision col, EventKind k)
    {
        var obj = self.Owner;
        if (obj == null) return;
        DeliverTo(obj, other, col, k);
        if (body != null && body.Owner != null && body.Owner != obj) DeliverTo(body.Owner, other, col, k);
    }

    static void DeliverTo(SceneObject obj, Collider other, Collision col, EventKind k)
    {
        var list = obj._components;
        var mask = k <= EventKind.TriggerLeave ? HookMask.Trigger : HookMask.Collision;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c._hooks & mask) == 0) continue;
            // A leave also reaches the components of an object that is going inactive or away right now.
            bool ok = k == EventKind.TriggerLeave ? c.Enabled && !c._destroyed && !obj._destroyed : c.IsLive;
            if (!ok) continue;
            try
            {
                switch (k)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerLeave: c.OnTriggerLeave(other); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(col); break;
                    default: c.OnCollisionStay(col); break;
                }
            }
            catch (Exception e) { Engine.Report(c, k.ToString(), e); }
        }
    }

    // ---- queries --------------------------------------------------------------------------

    const float FarAway = 1e6f;

    bool Candidate(ColliderState s, int mask)
    {
        if (!s.Active) return false;
        if (!QueriesHitTriggers && s.Collider.IsTrigger) return false;
        if ((mask & (1 << s.Collider.Owner.Layer)) == 0) return false;
        if (s.Dirty) ComputeShape(s);
        return true;
    }

    bool CastOne(ColliderState s, Vector2 origin, Vector2 dir, float dist, float radius, Vector2 min, Vector2 max, out RayHit hit)
    {
        hit = default;
        ref var sh = ref s.Shape;
        if (sh.Max.X < min.X || sh.Min.X > max.X || sh.Max.Y < min.Y || sh.Min.Y > max.Y) return false;
        if (!ShapeTests.Cast(sh, origin, dir, dist, radius, out var d, out var n)) return false;
        var centroid = origin + dir * d;
        hit = new RayHit
        {
            Collider = s.Collider, Distance = d, Fraction = dist > 0 && dist < FarAway ? d / dist : 0,
            Normal = n, Centroid = centroid, Point = d == 0 ? origin : centroid - n * radius,
        };
        return true;
    }

    static void Sweep(Vector2 origin, Vector2 dir, float dist, float radius, out Vector2 min, out Vector2 max)
    {
        var end = origin + dir * dist;
        min = Vector2.Min(origin, end) - new Vector2(radius);
        max = Vector2.Max(origin, end) + new Vector2(radius);
    }

    static bool Prepare(ref Vector2 dir, ref float dist)
    {
        if (float.IsNaN(dist) || dist < 0) return false;
        if (dist > FarAway) dist = FarAway;
        float len = dir.Length();
        if (len < 1e-9f || float.IsNaN(len)) return false;
        dir /= len;
        return true;
    }

    /// <summary>The first collider along a circle swept from origin (radius 0: a ray); ties go to the older collider.</summary>
    public RayHit CastCircle(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        if (!Prepare(ref direction, ref distance)) return default;
        radius = MathF.Max(0, radius);
        Sweep(origin, direction, distance, radius, out var min, out var max);
        RayHit best = default;
        foreach (var s in _colliders)
        {
            if (!Candidate(s, layerMask)) continue;
            if (CastOne(s, origin, direction, distance, radius, min, max, out var h) && (best.Collider == null || h.Distance < best.Distance)) best = h;
        }
        return best;
    }

    public RayHit CastRay(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        CastCircle(origin, 0, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int CastRayAll(Vector2 origin, Vector2 direction, float distance, List<RayHit> results, int layerMask = LayerMask.Everything) =>
        CastCircleAll(origin, 0, direction, distance, results, layerMask);

    public int CastCircleAll(Vector2 origin, float radius, Vector2 direction, float distance, List<RayHit> results, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        if (!Prepare(ref direction, ref distance)) return 0;
        radius = MathF.Max(0, radius);
        Sweep(origin, direction, distance, radius, out var min, out var max);
        foreach (var s in _colliders)
        {
            if (!Candidate(s, layerMask)) continue;
            if (CastOne(s, origin, direction, distance, radius, min, max, out var h)) results.Add(h);
        }
        // Insertion sort: stable (older colliders first on ties) and allocation-free.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > x.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
        return results.Count;
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        var probe = new WorldShape { Kind = ShapeKind.Circle, Center = center, Radius = MathF.Max(0, radius), Cos = 1 };
        probe.UpdateBounds();
        return Overlap(probe, results, layerMask);
    }

    /// <summary>Colliders overlapping a box of full <paramref name="size"/> turned by <paramref name="angleDegrees"/>.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        var probe = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = Vector2.Abs(size) * 0.5f };
        probe.SetAngle(angleDegrees * (MathF.PI / 180f));
        probe.UpdateBounds();
        return Overlap(probe, results, layerMask);
    }

    public int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        foreach (var s in _colliders)
            if (Candidate(s, layerMask) && ShapeTests.Contains(s.Shape, point)) results.Add(s.Collider);
        return results.Count;
    }

    /// <summary>The first (oldest) collider containing the point, or null.</summary>
    public Collider OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything)
    {
        foreach (var s in _colliders)
            if (Candidate(s, layerMask) && ShapeTests.Contains(s.Shape, point)) return s.Collider;
        return null;
    }

    int Overlap(in WorldShape probe, List<Collider> results, int mask)
    {
        results.Clear();
        foreach (var s in _colliders)
            if (Candidate(s, mask) && ShapeTests.Overlap(probe, s.Shape)) results.Add(s.Collider);
        return results.Count;
    }
}
