/*
 * Delivers each published record to the listeners registered for its type. Dict_Events holds the
 * editable chains and _snapshots a typed array copied from each, which Trigger builds when missing
 * and then reuses. Adding or removing a listener discards that type's array, so the two must be
 * changed together. A listener that adds or removes others during a dispatch therefore affects the
 * next Trigger, not the running one.
 */
using Trova.Platform;

namespace Zarn;

/// <summary>Type-keyed publish/subscribe bus. Listeners run in the order added, over a snapshot of the chain.</summary>
public sealed class Zarn_EventManager : Zarn_MonoSingleton<Zarn_EventManager>
{
    public readonly Dictionary<Type, List<Delegate>> Dict_Events = new();
    // Immutable copies of each chain, rebuilt only after the chain changes, so a dispatch allocates nothing.
    readonly Dictionary<Type, Delegate[]> _snapshots = new();

    public void AddListener<T>(Action<T> listener) => AddListenerInternal(typeof(T), listener);
    public void RemoveListener<T>(Action<T> listener) => RemoveListenerInternal(typeof(T), listener);

    public int GetListenerCount(Type eventID) =>
        eventID != null && Dict_Events.TryGetValue(eventID, out var chain) ? chain.Count : 0;

    /// <summary>
    /// Relies on a chain being removed together with its last listener, so a present key means at
    /// least one.
    /// </summary>
    public bool HasListener(Type eventID) => eventID != null && Dict_Events.ContainsKey(eventID);

    public void AddListenerInternal(Type eventID, Delegate action)
    {
        if (eventID == null) { Log.Error("eventID 是空的"); return; }
        if (action == null) { Log.Error("事件内容是空的"); return; }
        _snapshots.Remove(eventID);
        if (!Dict_Events.TryGetValue(eventID, out var chain))
        {
            Dict_Events[eventID] = new List<Delegate> { action };
            return;
        }
        // A chain holds one exact delegate type, judged by its first entry, so that Trigger can
        // treat its entries as Action<T>.
        if (chain.Count > 0 && chain[0].GetType() != action.GetType())
        {
            Log.Error($"事件类型不匹配: {eventID.FullName}");
            return;
        }
        // Duplicates are accepted: a listener added twice runs twice and needs two removals, each
        // taking the latest copy.
        chain.Add(action);
    }

    public void RemoveListenerInternal(Type eventID, Delegate action)
    {
        if (eventID == null) { Log.Error("eventID 是空的"); return; }
        if (action == null) { Log.Error("事件内容是空的"); return; }
        if (!Dict_Events.TryGetValue(eventID, out var chain)) return;
        if (chain.Count > 0 && chain[0].GetType() != action.GetType())
        {
            Log.Error($"事件类型不匹配: {eventID.FullName}");
            return;
        }
        // Delegates compare by target and method, so an equal listener built anew removes the old one.
        int i = chain.LastIndexOf(action);
        if (i < 0) return;
        _snapshots.Remove(eventID);
        chain.RemoveAt(i);
        if (chain.Count == 0) Dict_Events.Remove(eventID);
    }

    public void Trigger<T>(T args)
    {
        // The key is the compile-time T, not the runtime type of args; this is what lets signals
        // be published with null.
        if (!Dict_Events.TryGetValue(typeof(T), out var chain)) return;
        if (!_snapshots.TryGetValue(typeof(T), out var cached))
        {
            var fresh = new Action<T>[chain.Count];
            for (int i = 0; i < chain.Count; i++)
            {
                if (chain[i] is not Action<T> a)
                {
                    Log.Error($"事件类型不匹配: {(typeof(T).FullName)}");
                    return;
                }
                fresh[i] = a;
            }
            _snapshots[typeof(T)] = cached = fresh;
        }
        // The cast succeeds because the array was created as Action<T>[] and merely stored under
        // its base type Delegate[].
        var snapshot = (Action<T>[])cached;
        for (int n = 0; n < snapshot.Length; n++)
        {
            var listener = snapshot[n];
            // Each call is guarded separately, so a listener that throws is logged and those after
            // it still run.
            try { listener(args); }
            catch (Exception e)
            {
                var m = listener.Method;
                Log.Error($"事件执行异常: {(typeof(T).FullName)}\n监听器: {(m.DeclaringType?.FullName)}.{m.Name}\n{e}");
            }
        }
    }

    public void RemoveAll() { Dict_Events.Clear(); _snapshots.Clear(); }

    protected override void OnDestroyed() => RemoveAll();
}
