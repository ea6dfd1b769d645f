/*
 * Runs an actor's behaviour as a set of named states with one active at a time. States are
 * registered with AddState and typically share one data object handed over by Init; ChangeState
 * then selects the active one, and the owner forwards its frame calls through OnUpdate and
 * OnFixedUpdate.
 */
using Trova.Platform;

namespace Zarn;

public interface IState
{
    void OnEnter();
    void OnUpdate();
    void OnFixedUpdate();
    void OnExit();
}

/// <summary>Marker for the data object an actor's states share.</summary>
public interface IStateData { }

public delegate void FSMDelegate<TStateName>(TStateName oldStateName, TStateName newStateName);

/// <summary>State base bound to the actor's shared data.</summary>
public abstract class Zarn_State<TState, TData> : IState where TState : class where TData : IStateData
{
    public TData _Data;

    /// <summary>
    /// Returns the state itself so creation and setup can be chained; the result is null if the
    /// class does not derive from or implement TState.
    /// </summary>
    public virtual TState Init(TData data) { _Data = data; return this as TState; }
    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
}

/// <summary>Finite-state machine: exit, notify, enter. No same-state or re-entry guard, by design.</summary>
public class Zarn_FSM<TStateName, TState> where TStateName : struct, Enum where TState : class, IState
{
    public TStateName currStateName;
    public TStateName lastStateName;
    public TStateName nextStateName;
    FSMDelegate<TStateName> OnStateChange;
    public TState currState;
    public readonly Dictionary<TStateName, TState> states = new();

    public void AddOnStateChange(FSMDelegate<TStateName> callback) => OnStateChange += callback;
    public void RemoveOnStateChange(FSMDelegate<TStateName> callback) => OnStateChange -= callback;

    /// <summary>
    /// The first registration of a name stays; a second one returns false and is ignored.
    /// </summary>
    public bool AddState(TStateName name, TState state) => states.TryAdd(name, state);

    /// <summary>
    /// Does nothing until the first successful ChangeState.
    /// </summary>
    public virtual void OnUpdate() => currState?.OnUpdate();
    public virtual void OnFixedUpdate() => currState?.OnFixedUpdate();

    public virtual bool ChangeState(TStateName stateName)
    {
        // Looked up before anything is touched, so an unknown name leaves the present state
        // running.
        if (!states.TryGetValue(stateName, out var next))
        {
            Log.Warning($"不存在状态--{stateName}--无法切换。");
            return false;
        }
        nextStateName = stateName;
        // While OnExit runs, currStateName is still the old state and nextStateName already the
        // new one.
        currState?.OnExit();
        lastStateName = currStateName;
        // On the first change there was no earlier state, so callbacks receive the enum's default
        // value as the old name.
        OnStateChange?.Invoke(currStateName, stateName);
        currStateName = stateName;
        currState = next;
        currState.OnEnter();
        return true;
    }
}
