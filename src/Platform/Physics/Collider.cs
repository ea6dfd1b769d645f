using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// Base of every collider. A collider attaches to the nearest <see cref="RigidBody"/> on its object or above it;
/// without one it is static. Solid colliders push through the physics engine; triggers only report overlaps.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector2 _offset;

    /// <summary>Sensors report overlaps and never push.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; MarkDirty(); } } }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector2 Offset { get => _offset; set { if (_offset != value) { _offset = value; MarkDirty(); } } }

    /// <summary>The body this collider moves with (null: static).</summary>
    public RigidBody AttachedBody => _state?.Body;

    /// <summary>The world-space box around the shape as of the last physics step.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => _state == null ? default : (_state.Shape.Min, _state.Shape.Max);

    internal ColliderState _state;
    internal abstract void FillShape(ref WorldShape s, Vector2 center, Vector2 absScale, float angleRad);

    protected void MarkDirty() { if (_state != null) _state.Dirty = true; }

    protected override void OnCreated() => _state = null; // copies made by Instantiate start fresh
    protected override void OnEnabled() => Engine.Current.Service<PhysicsWorld>().AddCollider(this);
    protected override void OnDisabled() => Engine.Current.Service<PhysicsWorld>().RemoveCollider(this);
}

/// <summary>An axis-aligned box in the object's space (rotated with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector2 _size = Vector2.One;

    /// <summary>Full width and height in local units; the object's scale (absolute) applies.</summary>
    public Vector2 Size { get => _size; set { value = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y)); if (_size != value) { _size = value; MarkDirty(); } } }

    internal override void FillShape(ref WorldShape s, Vector2 center, Vector2 absScale, float angleRad)
    {
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.Half = new Vector2(_size.X * absScale.X, _size.Y * absScale.Y) * 0.5f;
        s.SetAngle(angleRad);
        s.Radius = 0;
        s.UpdateBounds();
    }
}

/// <summary>A circle; its radius follows the larger of the object's two scale axes.</summary>
public sealed class CircleCollider : Collider
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { value = MathF.Abs(value); if (_radius != value) { _radius = value; MarkDirty(); } } }

    internal override void FillShape(ref WorldShape s, Vector2 center, Vector2 absScale, float angleRad)
    {
        s.Kind = ShapeKind.Circle;
        s.Center = center;
        s.Radius = _radius * MathF.Max(absScale.X, absScale.Y);
        s.Half = new Vector2(s.Radius, s.Radius);
        s.SetAngle(0);
        s.UpdateBounds();
    }
}

/// <summary>
/// One solid contact as delivered to the components of both objects. The object is reused for the pair's
/// whole contact; copy the values to keep them past the callback.
/// </summary>
public sealed class Collision
{
    /// <summary>This side's collider.</summary>
    public Collider Collider;
    /// <summary>The other side's collider.</summary>
    public Collider Other;
    public SceneObject OtherObject => Other?.Owner;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 Normal;
    /// <summary>A world point of the contact.</summary>
    public Vector2 Point;
    /// <summary>Velocity of this side relative to the other, at the time of the step.</summary>
    public Vector2 RelativeVelocity;
}
