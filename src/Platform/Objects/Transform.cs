/*
 * Stores a scene object's position, rotation and scale relative to its parent and derives the
 * world values by walking up the parent chain on each read, so nothing is cached and a parent's
 * change shows at once. TransformPoint and InverseTransformPoint carry points between the spaces,
 * and Position is built on them. SetParent alters the tree: it moves the transform between child
 * lists or the scene's root list, restores the world placement if asked, then passes scene and
 * active state on to the owner.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>Position, rotation (degrees) and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    public SceneObject Owner { get; }
    internal Transform _parent;
    /// <summary>
    /// Kept in step with _parent: a transform listed here has this one as its _parent, so changes
    /// to either go through SetParent.
    /// </summary>
    internal readonly List<Transform> _children = new();

    Vector2 _localPosition;
    float _localRotation;
    Vector2 _localScale = Vector2.One;
    /// <summary>Sorting depth kept for objects that carry one; 2D games use it sparingly.</summary>
    public float Z;

    internal Transform(SceneObject owner) { Owner = owner; }

    public Transform Parent => _parent;
    /// <summary>
    /// A live view, not a copy: re-parenting a child inside a foreach over it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Vector2 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector2 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        // A parent mirrored on one axis reverses the child's turn: parent rotation 30 with scale
        // (-1, 1) and local rotation 20 gives 10, not 50. A zero scale product counts as
        // unmirrored.
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation * MathF.Sign(_parent.LossyScale.X * _parent.LossyScale.Y == 0 ? 1 : _parent.LossyScale.X * _parent.LossyScale.Y);
        set => _localRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>
    /// Multiplied axis by axis with rotation left out, so it is only approximate when a turned
    /// child sits under an unevenly scaled parent.
    /// </summary>
    public Vector2 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's right axis in world space (rotation only, as facing lives in the scale's sign).</summary>
    public Vector2 Right => Maths.Rotate(Vector2.UnitX, Rotation);
    public Vector2 Up => Maths.Rotate(Vector2.UnitY, Rotation);

    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotate, then move. Local (1, 0) with scale 2, rotation 180 and position (5,
        // 0) becomes (2, 0), (-2, 0) and finally (3, 0).
        var p = Maths.Rotate(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // Undoes the outermost ancestor first, then this transform's own steps in reverse order.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Maths.Rotate(p - _localPosition, -_localRotation);
        // An axis scaled to zero cannot be inverted; it yields 0 so that no infinity or NaN
        // spreads into positions.
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Re-parents; keeps the world position when asked to (the default).</summary>
    public void SetParent(Transform parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so self-parenting is refused too, and it runs
        // before any change, leaving the tree intact on a throw.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant");
        // These three depend on the old parent and must be read before the lists change.
        var world = Position;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else Owner.Scene?.RemoveRoot(Owner);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            Owner.Scene = parent.Owner.Scene;
        }
        else (Owner.Scene ?? Engine.Current.ActiveScene).AddRoot(Owner);
        if (keepWorldPosition)
        {
            // The setter converts through _parent, so the new parent must already be in place.
            Position = world;
            var ps = parent == null ? Vector2.One : parent.LossyScale;
            // World scale 6 under a parent scaled 2 becomes local 3; on a zero parent axis the
            // world scale is stored undivided.
            _localScale = new Vector2(ps.X == 0 ? worldScale.X : worldScale.X / ps.X, ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y);
        }
        Owner.SetSceneRecursive(Owner.Scene);
        Owner.RefreshActive(wasActive);
    }

    public int SiblingIndex
    {
        get => _parent == null ? 0 : _parent._children.IndexOf(this);
        set
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            // The count is taken after the removal: with three children, a value of 5 clamps to 2,
            // which is the last place.
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() { if (_parent != null) SiblingIndex = _parent._children.Count; }
    public void SetAsFirstSibling() { if (_parent != null) SiblingIndex = 0; }

    public Transform Find(string name)
    {
        // "a/b" walks names level by level.
        var parts = name.Split('/');
        Transform t = this;
        foreach (var part in parts)
        {
            Transform next = null;
            // Takes the first match in sibling order and never backtracks: if two children are
            // named "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t._children) if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public override string ToString() => $"Transform({Owner.Name})";
}
