using System.Numerics;

namespace Trova.Platform;

/// <summary>Base of every collider; the physics service fills in shapes, bodies and contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>Sensors report overlaps and never push.</summary>
    public bool IsTrigger;
    public Vector2 Offset;
}

/// <summary>One solid contact as delivered to the components of both objects.</summary>
public sealed class Collision
{
    /// <summary>This side's collider.</summary>
    public Collider Collider;
    /// <summary>The other side's collider.</summary>
    public Collider Other;
    public SceneObject OtherObject => Other?.Owner;
    public Vector2 Normal;
    public Vector2 Point;
}
