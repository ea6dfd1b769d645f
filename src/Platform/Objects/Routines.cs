/*
 * Runs coroutines for the engine: iterator bodies that yield waits and are picked up again on
 * later frames. Start runs a body to its first wait at once, and Advance, called by Engine.Step
 * after the frame hooks, resumes those that are due. Resume turns what a body yields into wake
 * fields on its Routine, and Due reads those fields back on later passes. Stopping only clears
 * IsRunning; the entry leaves the list at the end of the next Advance.
 */
using System.Collections;

namespace Trova.Platform;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Component Owner;
    /// <summary>
    /// Kept beside Owner so that deactivating or destroying an object can stop the routines of all
    /// its components in one call.
    /// </summary>
    internal SceneObject OwnerObject;
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one is stepped, and the one below continues
    /// when it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// The lowest values mean "no such wait", so all three clock tests in Due pass unless Resume
    /// has set one.
    /// </summary>
    internal float WakeScaled = float.NegativeInfinity, WakeReal = float.NegativeInfinity;
    internal int WakeFrame = int.MinValue;
    internal Func<bool> Until;
    internal Routine WaitFor;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>What a routine can yield. Waits hold no state of their own, so one instance can be shared.</summary>
public abstract class Wait
{
    public static Wait Seconds(float s) => new WaitSeconds(s);
    public static Wait RealSeconds(float s) => new WaitRealSeconds(s);
    public static Wait Frames(int n) => new WaitFrames(n);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
    /// <summary>Resumes at the end of this frame's advance (same as yielding null: next frame).</summary>
    public static readonly Wait NextFrame = new WaitFrames(1);
}

public sealed class WaitSeconds : Wait { public readonly float Duration; public WaitSeconds(float s) { Duration = s; } }
public sealed class WaitRealSeconds : Wait { public readonly float Duration; public WaitRealSeconds(float s) { Duration = s; } }
public sealed class WaitFrames : Wait { public readonly int Count; public WaitFrames(int n) { Count = Math.Max(1, n); } }
public sealed class WaitUntil : Wait { public readonly Func<bool> Condition; public WaitUntil(Func<bool> c) { Condition = c; } }

/// <summary>Runs timed routines once a frame, after the every-frame hooks.</summary>
public sealed class Routines
{
    readonly Engine _engine;
    readonly List<Routine> _running = new();
    /// <summary>
    /// Routines started while Advance is looping. Its loop rereads Count, so adding them to
    /// _running directly would let the same pass visit them.
    /// </summary>
    readonly List<Routine> _added = new();
    bool _advancing;

    internal Routines(Engine e) { _engine = e; }

    public int Count => _running.Count + _added.Count;

    /// <summary>Runs the body up to its first wait now, like a call; the rest follows frame by frame.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, OwnerObject = owner?.Owner };
        if (body == null) { r.IsRunning = false; return r; }
        // A refused start still returns a handle, already ended, so a body that yields it runs
        // straight on instead of waiting.
        if (owner != null && !owner.IsLive)
        {
            Log.Warning($"routine not started: '{owner.Owner?.Name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        // A body that ends without waiting never enters a list.
        if (!Resume(r)) return r;
        if (_advancing) _added.Add(r); else _running.Add(r);
        return r;
    }

    /// <summary>
    /// Only the flag changes, so this may be called from a running body. That body still runs on to
    /// its next yield before it ends.
    /// </summary>
    public void Stop(Routine r) { if (r != null) r.IsRunning = false; }

    public void StopOwnedBy(Component c)
    {
        foreach (var r in _running) if (r.Owner == c) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == c) r.IsRunning = false;
    }

    internal void StopOwnedByObject(SceneObject o)
    {
        foreach (var r in _running) if (r.OwnerObject == o) r.IsRunning = false;
        foreach (var r in _added) if (r.OwnerObject == o) r.IsRunning = false;
    }

    internal void Advance()
    {
        _advancing = true;
        try
        {
            // List order matters to a routine waiting for another: if the other ends earlier in
            // this pass the waiter resumes now, if later, on the next frame.
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (!r.IsRunning) continue;
                if (!Due(r)) continue;
                Resume(r);
            }
        }
        finally { _advancing = false; }
        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
    }

    static bool Due(Routine r)
    {
        // Finished, stopped and failed routines all count as ended here, so the waiter continues
        // in each case.
        if (r.WaitFor != null) { if (r.WaitFor.IsRunning) return false; r.WaitFor = null; return true; }
        if (r.Until != null)
        {
            bool ok;
            // A condition that throws ends its routine; otherwise it would throw and be logged
            // again every frame.
            try { ok = r.Until(); } catch (Exception e) { Log.Exception(e, "routine wait condition"); r.IsRunning = false; return false; }
            if (!ok) return false;
            r.Until = null;
            return true;
        }
        if (Clock.Time < r.WakeScaled) return false;
        if (Clock.UnscaledTime < r.WakeReal) return false;
        if (Clock.FrameCount < r.WakeFrame) return false;
        return true;
    }

    /// <summary>Steps the routine to its next wait; false when it ended.</summary>
    bool Resume(Routine r)
    {
        r.WakeScaled = r.WakeReal = float.NegativeInfinity;
        r.WakeFrame = int.MinValue;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner != null ? $"routine of {r.Owner.GetType().Name} on '{r.Owner.Owner?.Name}'" : "routine");
                r.IsRunning = false;
                return false;
            }
            // The outer iterator goes on in the same frame, so returning from a nested one costs
            // no wait.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                // Yielded in frame 10, this wakes in frame 11, even when the routine was started
                // by a frame hook just before frame 10's Advance.
                case null: r.WakeFrame = Clock.FrameCount + 1; return true;
                // The small slack keeps float rounding from costing an extra frame. At time 2, a
                // 0.5 second wait is due from about 2.49999. A duration of zero or less would be
                // due at once, so the frame number holds it until the next frame.
                case WaitSeconds w: r.WakeScaled = Clock.Time + w.Duration - 1e-5f; if (w.Duration <= 0) r.WakeFrame = Clock.FrameCount + 1; return true;
                case WaitRealSeconds w: r.WakeReal = Clock.UnscaledTime + w.Duration - 1e-5f; if (w.Duration <= 0) r.WakeFrame = Clock.FrameCount + 1; return true;
                case WaitFrames w: r.WakeFrame = Clock.FrameCount + w.Count; return true;
                case WaitUntil w:
                    // Tested right away: if it already holds, the body runs on without giving up
                    // the frame.
                    if (w.Condition()) continue;
                    r.Until = w.Condition; return true;
                case Routine other: if (!other.IsRunning) continue; r.WaitFor = other; return true;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                // Any other yielded value counts as a one-frame wait.
                default: r.WakeFrame = Clock.FrameCount + 1; return true;
            }
        }
        r.IsRunning = false;
        return false;
    }
}
