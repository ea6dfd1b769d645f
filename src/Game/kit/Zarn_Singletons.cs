using Trova.Platform;

namespace Zarn;

/// <summary>Shared checks of the three singleton bases. An instance of a previous engine counts as empty.</summary>
internal static class SingletonSlot
{
    internal static bool Live(Component c, Engine owner) => c != null && !c.IsDestroyed && owner == Engine.Current;

    /// <summary>The live instance: the one remembered, else the first in the scenes, else a new object named after the type.</summary>
    internal static T FindOrCreate<T>(ref T instance, ref Engine owner) where T : Component, new()
    {
        if (Live(instance, owner)) return instance;
        instance = null;
        var found = Engine.Current.FindFirst<T>();
        if (found != null) { instance = found; owner = Engine.Current; return instance; }
        // The creation hook of the new component may already have claimed the slot.
        var made = new SceneObject(typeof(T).Name).AddComponent<T>();
        if (!Live(instance, owner)) { instance = made; owner = Engine.Current; }
        return instance;
    }
}

/// <summary>Global singleton: created on demand, survives scene loads; a second instance removes itself.</summary>
public abstract class Zarn_MonoSingleton<T> : Component where T : Zarn_MonoSingleton<T>, new()
{
    protected static T _instance;
    static Engine _engine;

    static bool Has => SingletonSlot.Live(_instance, _engine);

    public static T Instance => SingletonSlot.FindOrCreate(ref _instance, ref _engine);

    /// <summary>True while an instance of this engine exists, without creating one.</summary>
    public static bool Exists => Has;

    /// <summary>The creation step. Overrides must call the base.</summary>
    protected override void OnCreated()
    {
        if (Has && _instance != this) { SceneObject.Destroy(Owner); return; }
        Log.Info($"全局单例：{Owner.Name}");
        _instance = (T)this;
        _engine = Engine.Current;
        Owner.SurviveSceneLoads();
        OnAwake();
    }

    public virtual void Init() { }
    protected virtual void OnAwake() { }
}

/// <summary>One-scene singleton, created on demand; does not survive scene loads.</summary>
public abstract class Zarn_MonoSingleton_Common<T> : Component where T : Zarn_MonoSingleton_Common<T>, new()
{
    protected static T _instance;
    static Engine _engine;

    static bool Has => SingletonSlot.Live(_instance, _engine);

    public static T Instance => SingletonSlot.FindOrCreate(ref _instance, ref _engine);

    protected sealed override void OnCreated()
    {
        if (Has && _instance != this) { SceneObject.Destroy(Owner); return; }
        Log.Info($"单场景单例（可自动创建）：{Owner.Name}");
        _instance = (T)this;
        _engine = Engine.Current;
        OnAwake();
    }

    public virtual void Init() { }
    protected virtual void OnAwake() { }
}

/// <summary>One-scene singleton that is never created on demand: it must be placed in the scene.</summary>
public abstract class Zarn_MonoSingleton_Low<T> : Component where T : Zarn_MonoSingleton_Low<T>
{
    protected static T _instance;
    static Engine _engine;

    static bool Has => SingletonSlot.Live(_instance, _engine);

    public static T Instance
    {
        get
        {
            if (Has) return _instance;
            Log.Warning($"该单例为空<<{(typeof(T).FullName)}>>");
            return null;
        }
    }

    protected override void OnCreated()
    {
        Log.Info($"单场单例（不可自动创建：{Owner.Name}");
        if (Has && _instance != this) { SceneObject.Destroy(Owner); return; }
        _instance = (T)this;
        _engine = Engine.Current;
        OnAwake();
    }

    public virtual void Init() { }
    protected virtual void OnAwake() { }
}

/// <summary>Switchable wrapper over the engine log.</summary>
public static class Zarn_Log
{
    public static bool _IsEnbled { get; set; } = true;

    public static void Log(object message) { if (_IsEnbled) Trova.Platform.Log.Info(message?.ToString() ?? "Null"); }
    public static void LogWarning(object message) { if (_IsEnbled) Trova.Platform.Log.Warning(message?.ToString() ?? "Null"); }
    public static void LogError(object message) { if (_IsEnbled) Trova.Platform.Log.Error(message?.ToString() ?? "Null"); }
}

/// <summary>A record type for handlers that accept any record.</summary>
public class Zarn_EventArgs { }

/// <summary>Kept as a kit type; it has no behaviour.</summary>
public sealed class Zarn_SceneManager : Component { }

/// <summary>Kept as a kit type.</summary>
public sealed class Zarn_Tools { }
