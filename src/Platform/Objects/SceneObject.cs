/*
 * Holds the object tree of a scene: each object has a transform, components and a cached active
 * state. SetActive changes the object's own switch, and RefreshActive carries the effect down the
 * tree, running component hooks where the state really flips. AddComponent registers a component
 * with the engine and, on an active object, runs its first hooks at once; on an inactive one they
 * wait for activation. Destroy only queues the work, which Engine.Step does near the end of a
 * frame.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>A named object in a scene: a transform, children and components.</summary>
public sealed class SceneObject
{
    public string Name;
    public string Tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own switch and its parent's state; RefreshActive must run
    /// whenever either changes.
    /// </summary>
    bool _activeInHierarchy;
    /// <summary>
    /// _destroyQueued keeps an undelayed destroy from being queued twice; _destroyed is set by the
    /// engine once the destroy hooks have run.
    /// </summary>
    internal bool _destroyed, _destroyQueued;
    internal readonly List<Component> _components = new();

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object", Transform parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var engine = Engine.Current;
        if (parent != null)
        {
            Scene = parent.Owner.Scene;
            // Linked by hand, without a refresh: the new object has no components or children, so
            // no hook needs to run. Only objects without a parent go into the scene's root list.
            parent._children.Add(Transform);
            Transform._parent = parent;
            _activeInHierarchy = parent.Owner.ActiveInHierarchy;
        }
        else
        {
            Scene = engine.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public int Layer { get => _layer; set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31"); }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// The cached flag can still be true after destruction, so the destroyed test is needed here.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Under an inactive parent the new value is stored but no hook runs; it takes effect when
        // the parent becomes active.
        if (_activeSelf == value || _destroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    internal void RefreshActive(bool wasActiveInHierarchy)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.Owner.ActiveInHierarchy);
        // Nothing changed here, so nothing below can change either. If a parent goes inactive and
        // this child was already switched off, its whole subtree is skipped.
        if (now == wasActiveInHierarchy && now == _activeInHierarchy) return;
        // Stored before the hooks and the children run, because both read the new state through
        // ActiveInHierarchy. Parents' hooks therefore run before their children's.
        _activeInHierarchy = now;
        if (now != wasActiveInHierarchy)
        {
            if (now) OnBecameActive(); else OnBecameInactive();
        }
        // Index loops: activation runs often (hit boxes, effects) and must not allocate.
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            bool childWas = c.Owner._activeInHierarchy && !c.Owner._destroyed;
            c.Owner.RefreshActive(childWas);
        }
    }

    void OnBecameActive()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            // Components added while the object was inactive get their creation hook here, on
            // first activation.
            if (!c._created) c.RunCreated();
            // Checked for each component, since an earlier hook in this loop may have switched the
            // object off again.
            if (c.Enabled && ActiveInHierarchy && !c._enabledCalled) c.RunEnabled();
        }
    }

    void OnBecameInactive()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            // Only components whose enable hook ran get the disable hook, which keeps the two
            // paired.
            if (c._enabledCalled) c.RunDisabled();
        }
        // These routines end for good: activating the object again does not resume them, so they
        // have to be started anew.
        Engine.Current.Routines.StopOwnedByObject(this);
    }

    /// <summary>
    /// Rewrites only the scene reference; moving the root between the scenes' root lists is left to
    /// the caller.
    /// </summary>
    internal void SetSceneRecursive(Scene s)
    {
        Scene = s;
        foreach (var c in Transform._children) c.Owner.SetSceneRecursive(s);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (c.Owner != null) throw new InvalidOperationException("component already attached");
        c.Owner = this;
        _components.Add(c);
        // Done for inactive objects too. The order of registration is the order in which the
        // engine runs the frame hooks, and its loops skip components that are not live.
        Engine.Current.Register(c);
        if (ActiveInHierarchy)
        {
            c.RunCreated();
            // The creation hook may have disabled or destroyed the component or deactivated the
            // object, so everything is tested again.
            if (c.Enabled && ActiveInHierarchy && !c._destroyed) c.RunEnabled();
        }
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        // The component added first wins. Neither its enabled state nor the object's active state
        // is looked at.
        foreach (var c in _components) if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Depth-first, this object first; inactive children are searched only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in Transform._children)
        {
            var r = ch.Owner.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // The whole branch can be skipped, as descendants of an inactive object are inactive too.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        foreach (var ch in Transform._children) ch.Owner.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself, and inactive ancestors count as well.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var r = t.Owner.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Keeps this root object alive when another scene loads.</summary>
    public void SurviveSceneLoads()
    {
        // Loading a scene destroys the roots of the listed scenes, and Survivors is not among
        // them. The object must be a root to be moved, and must leave its old scene's list before
        // SetSceneRecursive overwrites Scene.
        if (Transform.Parent != null) Transform.SetParent(null);
        Scene?.RemoveRoot(this);
        Engine.Current.Survivors.AddRoot(this);
        SetSceneRecursive(Engine.Current.Survivors);
    }

    /// <summary>
    /// The object stays usable until the engine reaches the queue. The delay runs on scaled time: 2
    /// seconds asked for at time 5 destroys it in the first frame whose time is at least 7.
    /// </summary>
    public static void Destroy(SceneObject o, float delaySeconds = 0) => Engine.Current.QueueDestroy(o, delaySeconds);
    public static void Destroy(Component c) => Engine.Current.QueueDestroy(c);

    /// <summary>Copies an object with its children and components; references inside the copy point at the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform parent = null, bool keepWorld = false) =>
        Cloner.Clone(original, parent, keepWorld);

    public static SceneObject Instantiate(SceneObject original, Vector2 position, Transform parent = null)
    {
        var o = Cloner.Clone(original, parent, false);
        // Set after cloning, so whatever Clone itself runs sees the earlier position.
        o.Transform.Position = position;
        return o;
    }

    public override string ToString() => _destroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// A reference to a destroyed object is not null, so a plain null test misses it. As extension
/// methods these can also be called on null.
/// </summary>
public static class Alive
{
    /// <summary>The game's "empty or destroyed" test, inverted.</summary>
    public static bool Ok(this SceneObject o) => o != null && !o.IsDestroyed;
    public static bool Ok(this Component c) => c != null && !c.IsDestroyed;
    public static bool Gone(this SceneObject o) => o == null || o.IsDestroyed;
    public static bool Gone(this Component c) => c == null || c.IsDestroyed;
}
