/*
 * Keeps the life-cycle state of behaviour attached to a scene object and runs its hooks. The Run
 * methods set the state flags and call the matching hook, while the Enabled setter triggers
 * created, enabled and disabled itself when the owner is active. The first-frame hook does not run
 * on enabling: RunEnabled only marks the component as pending with the engine. Routines are
 * started under this component as owner, so they can be stopped together.
 */
using System.Collections;
using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks a subclass overrides:
/// created → enabled → first frame → every frame → after every frame; physics step; contacts; disabled; destroyed.
/// </summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; }
    bool _enabled = true;
    /// <summary>
    /// _enabledCalled is true between RunEnabled and RunDisabled, which keeps those hooks paired.
    /// _created and _started are not cleared by disabling.
    /// </summary>
    internal bool _created, _enabledCalled, _started, _destroyed, _destroyQueued;
    internal HookMask _hooks;

    /// <summary>
    /// Needs an owner and throws without one, whereas Name then gives null.
    /// </summary>
    public Transform Transform => Owner.Transform;
    public string Name => Owner?.Name;
    public bool IsDestroyed => _destroyed || Owner == null || Owner._destroyed;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsLive => _enabled && !_destroyed && Owner != null && Owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // On an inactive object only the wish is stored and no hook runs.
            if (_destroyed || Owner == null || !Owner.ActiveInHierarchy) return;
            // The first enabling runs created, then enabled; later ones run enabled alone.
            // _enabledCalled is tested after RunCreated because OnCreated may switch Enabled off
            // and on again, which already runs RunEnabled.
            if (value) { if (!_created) RunCreated(); if (!_enabledCalled) RunEnabled(); }
            else if (_enabledCalled) RunDisabled();
        }
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision contact) { }
    protected internal virtual void OnCollisionStay(Collision contact) { }
    /// <summary>The window gained or lost focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>
    /// The flag is set before the hook, so code that toggles Enabled inside OnCreated does not
    /// start creation again.
    /// </summary>
    internal void RunCreated() { _created = true; Engine.Guard(this, "created", static c => c.OnCreated()); }
    internal void RunEnabled() { _enabledCalled = true; Engine.Current.MarkPendingStart(this); Engine.Guard(this, "enabled", static c => c.OnEnabled()); }
    internal void RunDisabled()
    {
        _enabledCalled = false;
        Engine.Guard(this, "disabled", static c => c.OnDisabled());
    }
    internal void RunFirstFrame() { _started = true; Engine.Guard(this, "first frame", static c => c.OnFirstFrame()); }
    /// <summary>
    /// The exception is caught here, so a failing hook is reported and does not break the caller's
    /// loop over other components.
    /// </summary>
    internal void RunFrame() { try { OnFrame(); } catch (Exception e) { Engine.Report(this, "frame", e); } }
    internal void RunAfterFrame() { try { OnAfterFrame(); } catch (Exception e) { Engine.Report(this, "after frame", e); } }
    internal void RunPhysicsStep() { try { OnPhysicsStep(); } catch (Exception e) { Engine.Report(this, "physics step", e); } }
    internal void RunDestroyed() { Engine.Guard(this, "destroyed", static c => c.OnDestroyed()); }

    // Routines: stopped when the owner is deactivated or this component is destroyed.
    public Routine StartRoutine(IEnumerator body) => Engine.Current.Routines.Start(this, body);
    /// <summary>
    /// Null is ignored, so a caller may pass a routine it never started.
    /// </summary>
    public void StopRoutine(Routine r) { if (r != null) Engine.Current.Routines.Stop(r); }
    public void StopAllRoutines() => Engine.Current.Routines.StopOwnedBy(this);

    public T GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>
    /// Copies references, not the objects behind them, along with Owner and the life-cycle flags.
    /// Until those are replaced, the copy of a created component also counts as created.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}

/// <summary>
/// Each value is its own bit, so hooks combine: Frame | Physics is 5, and &amp; tests for one of
/// them.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0, Frame = 1, AfterFrame = 2, Physics = 4, Trigger = 8, Collision = 16, Focus = 32
}
