using System.Numerics;

namespace Trova.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// Moves an object and the colliders on it and below it. Rotation is frozen (a top-down game turns sprites,
/// not bodies). <see cref="Position"/> is the exact simulated position; with <see cref="Interpolate"/> on, the
/// transform shows a position blended between the last two steps from the end of the every-frame hooks until
/// the next frame's input phase, so 50 Hz steps draw smoothly at any frame rate.
/// </summary>
public sealed class RigidBody : Component
{
    BodyType _type = BodyType.Dynamic;
    internal Vector2 _velocityRaw;
    float _drag, _gravityScale = 1f, _mass = 1f;
    bool _simulated = true;

    public BodyType Type { get => _type; set { if (_type != value) { _type = value; _typeDirty = true; } } }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => _native != null && _type == BodyType.Dynamic ? PhysicsWorld.V(_native.LinearVelocity) : _velocityRaw;
        set { _velocityRaw = value; if (_native != null) _native.LinearVelocity = PhysicsWorld.A(value); }
    }

    /// <summary>Linear damping per second (velocity shrinks by 1/(1+drag·dt) per step).</summary>
    public float LinearDrag { get => _drag; set { _drag = MathF.Max(0, value); if (_native != null) _native.LinearDamping = _drag; } }

    public float GravityScale { get => _gravityScale; set => _gravityScale = value; }

    /// <summary>Mass of a dynamic body, independent of its shapes' areas.</summary>
    public float Mass { get => _mass; set { _mass = MathF.Max(1e-4f, value); if (_native != null && _type == BodyType.Dynamic) _native.Mass = _mass; } }

    /// <summary>Always true: bodies never turn.</summary>
    public bool FreezeRotation => true;

    /// <summary>Draw between steps (see the class note). On by default.</summary>
    public bool Interpolate = true;

    /// <summary>Off: the body and its colliders leave the world (contacts end with leave) but keep their settings.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; if (!value && IsLive) Engine.Current.Service<PhysicsWorld>().EndContactsOfBody(this); }
    }

    /// <summary>The exact simulated position. Setting it teleports the body (and its transform) at once.</summary>
    public Vector2 Position
    {
        get => Owner == null ? _pos : (Transform.Position != _written ? Transform.Position : _pos);
        set
        {
            Transform.Position = value;
            _pos = _prevPos = _written = Transform.Position;
            _hasTarget = false;
            _teleport = true;
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="p"/> during the next step, sweeping through the world
    /// so it pushes dynamic bodies; a dynamic or static body is teleported instead.</summary>
    public void MovePosition(Vector2 p)
    {
        if (_type != BodyType.Kinematic) { Position = p; return; }
        _target = p;
        _hasTarget = true;
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (_type != BodyType.Dynamic) return;
        if (_native != null) _native.ApplyLinearImpulse(PhysicsWorld.A(impulse));
        else _velocityRaw += impulse / _mass;
    }

    // ---- kept by the physics world ----
    internal nkast.Aether.Physics2D.Dynamics.Body _native;
    internal Vector2 _pos, _prevPos, _written, _target;
    internal bool _hasTarget, _teleport, _typeDirty, _registered, _interpolated;
    internal int _order;

    internal bool InWorld => _simulated && IsLive;

    protected override void OnCreated() { _native = null; _registered = false; _interpolated = false; }
    protected override void OnEnabled()
    {
        _pos = _prevPos = _written = Transform.Position;
        _velocityRaw = _type == BodyType.Static ? Vector2.Zero : _velocityRaw;
        Engine.Current.Service<PhysicsWorld>().AddBody(this);
    }
    protected override void OnDisabled() => Engine.Current.Service<PhysicsWorld>().RemoveBody(this);
}
