using System.Collections;
using System.Reflection;

namespace Trova.Platform;

/// <summary>Template objects registered by resource path; each creation is a deep copy of the template.</summary>
public sealed class Templates
{
    readonly Dictionary<string, Func<SceneObject>> _builders = new();
    readonly Dictionary<string, SceneObject> _built = new();
    SceneObject _store;

    public void Register(string path, Func<SceneObject> build) => _builders[path] = build;
    public bool Has(string path) => _builders.ContainsKey(path);
    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>The template itself (built once, kept inactive); null with an error line when unknown.</summary>
    public SceneObject Load(string path)
    {
        if (_built.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!_builders.TryGetValue(path, out var build)) { Log.Error($"no template at '{path}'"); return null; }
        if (_store.Gone())
        {
            _store = new SceneObject("(templates)");
            _store.SetActive(false);
            _store.SurviveSceneLoads();
        }
        var o = build();
        o.Transform.SetParent(_store.Transform, false);
        _built[path] = o;
        return o;
    }

    /// <summary>A new active copy of the template at <paramref name="path"/>.</summary>
    public SceneObject Create(string path, Transform parent = null)
    {
        var t = Load(path);
        if (t == null) return null;
        var copy = Cloner.Clone(t, parent, false, forceActive: true);
        return copy;
    }
}

/// <summary>Deep copy of an object tree: children, components and their fields; references into the tree are remapped.</summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public static SceneObject Clone(SceneObject original, Transform parent, bool keepWorld, bool forceActive = false)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Src, Component Dst)>();
        // Build the tree inactive so hooks run only once every field is in place.
        var root = CopyTree(original, parent, map, copies, isRoot: true);
        foreach (var (src, dst) in copies) RemapFields(src, dst, map);
        if (keepWorld) root.Transform.Position = original.Transform.Position;
        bool active = forceActive || original.ActiveSelf;
        // Children keep their own active flags; the root switches on last and runs the hooks.
        root.SetActive(active);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component)> copies, bool isRoot)
    {
        var dst = new SceneObject(src.Name, parent);
        if (isRoot) dst.SetActive(false); else dst.SetActive(src.ActiveSelf);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.Z = src.Transform.Z;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        int own = copies.Count;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.Owner = null;
            cc._created = cc._enabledCalled = cc._started = cc._destroyed = cc._destroyQueued = false;
            map[c] = cc;
            copies.Add((c, cc));
        }
        int ownEnd = copies.Count;
        foreach (var ch in src.Transform.Children) CopyTree(ch.Owner, dst.Transform, map, copies, false);
        // Attach after children exist; the tree is inactive so no hook runs yet. Only this object's own copies:
        // walking every copy of the tree at every object made big templates quadratic.
        for (int i = own; i < ownEnd; i++) dst.AddComponent(copies[i].Item2);
        return dst;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            _fields[t] = f;
            return f;
        }
    }

    static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var v = f.GetValue(src);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        if (t.IsValueType || v is string || v is Delegate) return v;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) { var e = arr.GetValue(i); copy.SetValue(e == null ? null : RemapValue(e, map), i); }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var e in src) copy.Add(e == null ? null : RemapValue(e, map));
            return copy;
        }
        return v; // shared: data assets, sprites, clips and other plain references
    }
}
