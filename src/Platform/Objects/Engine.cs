using System.Reflection;

namespace Trova.Platform;

/// <summary>Where a service's per-frame work runs inside one frame.</summary>
public enum FramePhase
{
    /// <summary>1. Devices are read, action callbacks fire.</summary>
    Input = 0,
    /// <summary>2. Inside each due physics step, after the components' physics hooks: step the world, deliver contacts.</summary>
    PhysicsWorld = 1,
    /// <summary>4. After the every-frame hooks: routines (built in), animators, tweens ...</summary>
    Advance = 2,
    /// <summary>After the after-frame hooks, before deferred destruction.</summary>
    Late = 3,
    /// <summary>After deferred destruction: the frame is final (drawing reads it).</summary>
    EndOfFrame = 4,
}

/// <summary>A piece of the engine that lives as long as one engine (physics, animators, tweens, input, audio ...).</summary>
public interface IEngineService
{
    void Attach(Engine engine);
}

/// <summary>The running world: scenes, objects, components, frames. One current engine at a time.</summary>
public sealed class Engine
{
    static Engine _current;
    public static Engine Current => _current ??= new Engine();

    /// <summary>Throws the old world away and starts a fresh one (time, random seed, objects, services).</summary>
    public static Engine Reset(int seed = 12345)
    {
        _current?.Shutdown();
        Clock.Reset();
        Rand.Seed(seed);
        _current = new Engine();
        return _current;
    }

    readonly Dictionary<Type, IEngineService> _services = new();
    readonly List<(FramePhase Phase, int Order, Action Run)> _phases = new();
    Action[][] _phaseRuns = new Action[5][];
    readonly List<Component> _frameList = new(), _afterList = new(), _physicsList = new(), _focusList = new();
    readonly List<Component> _pendingStart = new();
    readonly List<(SceneObject Obj, Component Comp, float At)> _destroyQueue = new();
    readonly List<Scene> _scenes = new();
    float _physicsAccumulator;
    bool _shutDown;

    public Routines Routines { get; }
    public Templates Templates { get; }
    public Assets Assets { get; }
    public Scene ActiveScene { get; private set; }
    public Scene Survivors { get; }
    public IReadOnlyList<Scene> Scenes => _scenes;
    /// <summary>Raised when a quit is asked for; the host ends the run.</summary>
    public event Action QuitRequested;
    public bool QuitWasRequested { get; private set; }
    /// <summary>Opens an address in the system browser; the desktop host sets it.</summary>
    public Func<string, bool> OpenAddress = _ => false;

    Engine()
    {
        Routines = new Routines(this);
        Templates = new Templates();
        Assets = new Assets();
        Survivors = new Scene("(survivors)");
        var boot = new Scene("Boot");
        _scenes.Add(boot);
        ActiveScene = boot;
        for (int i = 0; i < _phaseRuns.Length; i++) _phaseRuns[i] = Array.Empty<Action>();
    }

    // ---- services -------------------------------------------------------------------------

    /// <summary>The engine's one instance of a service, created and attached on first use.</summary>
    public T Service<T>() where T : class, IEngineService, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var t = new T();
        _services[typeof(T)] = t;
        t.Attach(this);
        return t;
    }

    public bool HasService<T>() where T : class, IEngineService => _services.ContainsKey(typeof(T));

    /// <summary>Adds work to a phase of every frame; lower order runs first.</summary>
    public void AddPhase(FramePhase phase, int order, Action run)
    {
        _phases.Add((phase, order, run));
        var list = _phases.Where(p => p.Phase == phase).OrderBy(p => p.Order).Select(p => p.Run).ToArray();
        _phaseRuns[(int)phase] = list;
    }

    // ---- registration ---------------------------------------------------------------------

    static readonly Dictionary<Type, HookMask> _hookCache = new();

    static HookMask HooksOf(Type t)
    {
        lock (_hookCache)
        {
            if (_hookCache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            bool Over(string name)
            {
                var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                return mi != null && mi.DeclaringType != typeof(Component);
            }
            if (Over("OnFrame")) m |= HookMask.Frame;
            if (Over("OnAfterFrame")) m |= HookMask.AfterFrame;
            if (Over("OnPhysicsStep")) m |= HookMask.Physics;
            if (Over("OnTriggerEnter") || Over("OnTriggerLeave")) m |= HookMask.Trigger;
            if (Over("OnCollisionEnter") || Over("OnCollisionStay")) m |= HookMask.Collision;
            if (Over("OnFocusChanged")) m |= HookMask.Focus;
            _hookCache[t] = m;
            return m;
        }
    }

    internal void Register(Component c)
    {
        c._hooks = HooksOf(c.GetType());
        if ((c._hooks & HookMask.Frame) != 0) _frameList.Add(c);
        if ((c._hooks & HookMask.AfterFrame) != 0) _afterList.Add(c);
        if ((c._hooks & HookMask.Physics) != 0) _physicsList.Add(c);
        if ((c._hooks & HookMask.Focus) != 0) _focusList.Add(c);
    }

    internal void MarkPendingStart(Component c) { if (!c._started) _pendingStart.Add(c); }

    /// <summary>
    /// Puts an inactive object's components, its children's first as a copy registers them, at the back of the frame
    /// order, and has its colliders meet others as new ones: a copy taken from a pool then runs and collides where a
    /// fresh copy made at that moment would. Their old places are left empty until the end of the frame.
    /// </summary>
    public void SendToBack(SceneObject o)
    {
        if (o == null || o._destroyed) return;
        if (o.ActiveInHierarchy) { Log.Error($"'{o.Name}' is active: only a waiting object goes to the back of the frame order"); return; }
        _scratch.Clear();
        CollectInRegisterOrder(o, _scratch);
        MoveBack(_frameList, HookMask.Frame);
        MoveBack(_afterList, HookMask.AfterFrame);
        MoveBack(_physicsList, HookMask.Physics);
        MoveBack(_focusList, HookMask.Focus);
        if (_services.TryGetValue(typeof(PhysicsWorld), out var pw)) ((PhysicsWorld)pw).Renumber(_scratch);
        _scratch.Clear();
        _needsCompact = true;
    }

    readonly List<Component> _scratch = new();
    static readonly Component _vacant = new Vacant();
    sealed class Vacant : Component { }

    static void CollectInRegisterOrder(SceneObject o, List<Component> into)
    {
        var ch = o.Transform._children;
        for (int i = 0; i < ch.Count; i++) CollectInRegisterOrder(ch[i].Owner, into);
        var cs = o._components;
        for (int i = 0; i < cs.Count; i++) into.Add(cs[i]);
    }

    void MoveBack(List<Component> list, HookMask hook)
    {
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c._destroyed || (c._hooks & hook) == 0) continue;
            int at = list.IndexOf(c);
            if (at >= 0) list[at] = _vacant; // a loop running now keeps its places
            list.Add(c);
        }
    }

    // ---- one frame ------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        if (unscaledDelta > 0.25f) unscaledDelta = 0.25f; // a stall never turns into a burst of physics
        Clock._frame++;
        Clock._unscaledDelta = unscaledDelta;
        Clock._unscaledTime += unscaledDelta;
        float scaled = unscaledDelta * Clock.TimeScale;
        Clock._delta = scaled;
        Clock._time += scaled;

        RunPhase(FramePhase.Input);

        // 2. physics steps due
        if (Clock.TimeScale > 0)
        {
            _physicsAccumulator += scaled;
            int guard = 0;
            while (_physicsAccumulator >= Clock.PhysicsStep - 1e-6f && guard++ < 8)
            {
                _physicsAccumulator -= Clock.PhysicsStep;
                Clock._inPhysics = true;
                try
                {
                    var list = _physicsList;
                    for (int i = 0; i < list.Count; i++) { var c = list[i]; if (c._started && c.IsLive) c.RunPhysicsStep(); }
                    RunPhase(FramePhase.PhysicsWorld);
                }
                finally { Clock._inPhysics = false; }
            }
            if (guard >= 8) _physicsAccumulator = 0;
        }

        // 3. first-frame hooks, then every-frame hooks
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c._started && c.IsLive) c.RunFirstFrame();
        }
        _pendingStart.RemoveAll(static c => c._started || c._destroyed);
        {
            var list = _frameList;
            for (int i = 0; i < list.Count; i++) { var c = list[i]; if (c._started && c.IsLive) c.RunFrame(); }
        }

        // 4. routines, then the services that advance (animators, tweens)
        Routines.Advance();
        RunPhase(FramePhase.Advance);

        // 5. after-update hooks
        {
            var list = _afterList;
            for (int i = 0; i < list.Count; i++) { var c = list[i]; if (c._started && c.IsLive) c.RunAfterFrame(); }
        }
        RunPhase(FramePhase.Late);

        // 6. deferred destruction
        RunDestructions();
        RunPhase(FramePhase.EndOfFrame);
    }

    void RunPhase(FramePhase p)
    {
        var runs = _phaseRuns[(int)p];
        for (int i = 0; i < runs.Length; i++)
        {
            try { runs[i](); }
            catch (Exception e) { Log.Exception(e, $"engine phase {p}"); }
        }
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void QueueDestroy(SceneObject o, float delay)
    {
        if (o == null || o._destroyed) return;
        if (delay <= 0) { if (o._destroyQueued) return; o._destroyQueued = true; }
        _destroyQueue.Add((o, null, delay > 0 ? Clock.Time + delay : float.NegativeInfinity));
    }

    internal void QueueDestroy(Component c)
    {
        if (c == null || c._destroyed || c._destroyQueued) return;
        c._destroyQueued = true;
        _destroyQueue.Add((null, c, float.NegativeInfinity));
    }

    void RunDestructions()
    {
        if (_destroyQueue.Count == 0) { Compact(); return; }
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (o, c, at) = _destroyQueue[i];
            if (at > Clock.Time) continue;
            _destroyQueue.RemoveAt(i--);
            if (o != null) DestroyNow(o);
            else if (c != null) DestroyComponentNow(c);
        }
        Compact();
    }

    /// <summary>Destroys at once (used for scene unloads and tests); hooks run as usual.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o == null || o._destroyed) return;
        if (o.ActiveInHierarchy)
            foreach (var c in o._components.ToArray()) if (!c._destroyed && c._enabledCalled) c.RunDisabled();
        foreach (var ch in o.Transform._children.ToArray()) DestroyNow(ch.Owner);
        Routines.StopOwnedByObject(o);
        foreach (var c in o._components.ToArray())
        {
            if (c._destroyed) continue;
            if (c._created) c.RunDestroyed();
            c._destroyed = true;
            Routines.StopOwnedBy(c);
        }
        var parent = o.Transform._parent;
        if (parent != null) parent._children.Remove(o.Transform);
        else o.Scene?.RemoveRoot(o);
        o._destroyed = true;
        _needsCompact = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._enabledCalled) c.RunDisabled();
        if (c._created) c.RunDestroyed();
        c._destroyed = true;
        Routines.StopOwnedBy(c);
        c.Owner?._components.Remove(c);
        _needsCompact = true;
    }

    bool _needsCompact;
    void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _afterList.RemoveAll(static c => c.IsDestroyed);
        _physicsList.RemoveAll(static c => c.IsDestroyed);
        _focusList.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- queries --------------------------------------------------------------------------

    IEnumerable<Scene> LoadedScenes()
    {
        foreach (var s in _scenes) yield return s;
        yield return Survivors;
    }

    /// <summary>The first active, enabled component of a type in the loaded scenes.</summary>
    public T FindFirst<T>() where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var root in s.Roots)
            {
                var r = root.GetComponentInChildren<T>();
                if (r != null && (r is not Component c || c.IsLive)) return r;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var root in s.Roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public SceneObject FindObject(string name)
    {
        foreach (var s in LoadedScenes())
            foreach (var root in s.Roots)
            {
                var r = FindIn(root, name);
                if (r != null) return r;
            }
        return null;
    }

    static SceneObject FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children) { var r = FindIn(c.Owner, name); if (r != null) return r; }
        return null;
    }

    // ---- scenes ---------------------------------------------------------------------------

    readonly Dictionary<string, Action<Scene>> _sceneBuilders = new();

    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    /// <summary>Loads a scene in the background; it replaces the active one when activation is allowed.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build))
            throw new ArgumentException($"no scene named '{name}'");
        var op = new SceneLoad(name);
        Routines.Start(null, LoadRoutine(op, build));
        return op;
    }

    System.Collections.IEnumerator LoadRoutine(SceneLoad op, Action<Scene> build)
    {
        // The build is cheap here; the progress bar still walks (three frames, a third at a time) so the boot screen
        // reads as loading without holding the player up.
        for (int i = 1; i <= 3; i++) { op.Progress = i * 0.3f; yield return null; }
        op.Progress = 0.9f;
        while (!op.AllowActivation) yield return null;
        var scene = new Scene(op.Name);
        foreach (var old in _scenes.ToArray())
        {
            foreach (var root in old.Roots.ToArray()) DestroyNow(root);
            _scenes.Remove(old);
        }
        _scenes.Add(scene);
        ActiveScene = scene;
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene '{op.Name}'"); }
        op.Progress = 1f;
        op.IsDone = true;
        op.Completed?.Invoke();
    }

    // ---- focus, quit ----------------------------------------------------------------------

    public void NotifyFocus(bool focused)
    {
        foreach (var c in _focusList.ToArray())
            if (c.IsLive) { try { c.OnFocusChanged(focused); } catch (Exception e) { Report(c, "focus", e); } }
    }

    public void Quit() { QuitWasRequested = true; QuitRequested?.Invoke(); }

    void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
    }

    // ---- error guard ----------------------------------------------------------------------

    internal static void Guard(Component c, string hook, Action<Component> run)
    {
        try { run(c); }
        catch (Exception e) { Report(c, hook, e); }
    }

    internal static void Report(Component c, string hook, Exception e) =>
        Log.Exception(e, $"{c.GetType().Name} on '{c.Owner?.Name}' ({hook})");
}

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    readonly List<SceneObject> _roots = new();
    public IReadOnlyList<SceneObject> Roots => _roots;
    internal Scene(string name) { Name = name; }
    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    public override string ToString() => Name;
}

/// <summary>A background scene load; activation waits at 0.9 until <see cref="AllowActivation"/>.</summary>
public sealed class SceneLoad
{
    public string Name { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }
    public Action Completed;
    internal SceneLoad(string name) { Name = name; }
}
