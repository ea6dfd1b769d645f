/*
 * Plays child tweens by storing a start time for each and growing Duration to cover them. The base
 * class's Seek turns elapsed time into a position within one loop, and Evaluate converts that into
 * each child's local time and seeks the child, in the order added. Children must be added before
 * they start.
 */
namespace Trova.Platform;

/// <summary>
/// Tweens and calls laid out on one timeline: <see cref="Append"/> after everything so far, <see cref="Join"/> with
/// the last added, <see cref="Insert"/> at a time. The sequence's own clock (scaled or real) drives its children;
/// theirs is ignored. Yoyo loops play the tweens backwards; timed calls fire on forward passes only.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry { public Tween Tween; public float Start; public bool IsCall; }

    readonly List<Entry> _entries = new();
    /// <summary>
    /// _lastStart is where Join places a tween, and timed calls leave it alone; a _lastTime of -1
    /// means the current pass has not been evaluated yet.
    /// </summary>
    float _lastStart, _lastTime = -1;

    /// <summary>
    /// The base default, OutQuad, would bend the whole timeline and shift every child's timing.
    /// </summary>
    internal Sequence() { SetEase(Ease.Linear); }

    public int Count => _entries.Count;

    public Sequence Append(Tween t) => Add(t, Duration, false);
    public Sequence Join(Tween t) => Add(t, _lastStart, false);
    public Sequence Insert(float atSeconds, Tween t) => Add(t, MathF.Max(0, atSeconds), false);
    /// <summary>
    /// A gap needs no entry: a longer Duration alone moves the next Append later.
    /// </summary>
    public Sequence AppendInterval(float seconds) { Duration += MathF.Max(0, seconds); return this; }
    public Sequence AppendCallback(Action a) => Add(new IdleTween(0).OnComplete(a), Duration, true);
    public Sequence InsertCallback(float atSeconds, Action a) => Add(new IdleTween(0).OnComplete(a), MathF.Max(0, atSeconds), true);

    public new Sequence SetRealTime(bool realTime = true) { base.SetRealTime(realTime); return this; }
    public new Sequence SetTarget(object target) { base.SetTarget(target); return this; }
    public new Sequence OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Sequence OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Sequence SetDelay(float s) { base.SetDelay(s); return this; }
    public new Sequence SetLoops(int loops, bool yoyo = false) { base.SetLoops(loops, yoyo); return this; }
    public new Sequence SetEase(Ease e) { base.SetEase(e); return this; }

    Sequence Add(Tween t, float start, bool isCall)
    {
        if (t == null) return this;
        if (t == this || t._parent != null || !t._active || t._started)
        {
            Log.Warning("a tween that already runs or belongs to a sequence cannot be added to another");
            return this;
        }
        // An endless child has an infinite FullDuration, which would make this sequence's Duration
        // infinite too.
        if (t.Loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays once");
            t.SetLoops(1, t.Yoyo);
        }
        t._parent = this;
        _entries.Add(new Entry { Tween = t, Start = start, IsCall = isCall });
        if (!isCall) _lastStart = start;
        // The child's length is read only here, so delay or loops set on it afterwards do not
        // lengthen the sequence.
        Duration = MathF.Max(Duration, start + t.FullDuration);
        return this;
    }

    protected override void Evaluate(float time)
    {
        float t = Duration <= 0 ? 0 : Maths.Clamp01(EaseValue(time / Duration)) * Duration;
        if (Duration <= 0) t = time;
        bool backward = _lastTime >= 0 && t < _lastTime;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var tw = e.Tween;
            if (!tw._active) continue;
            float local = t - e.Start;
            if (local < 0)
            {
                // A child not yet reached is left alone, so it captures its start value only when
                // its turn comes; one already played goes back to its beginning.
                if (tw._lastSeek < 0) continue;
                local = 0;
            }
            float full = tw.FullDuration;
            if (local > full) local = full;
            if (local == tw._lastSeek) continue;
            if (backward)
            {
                if (e.IsCall) continue;
                // Seek ignores a completed tween, so the flag must be cleared before it can play
                // backwards.
                tw._completed = false;
            }
            tw._lastSeek = local;
            tw.Seek(local);
        }
        _lastTime = t;
    }

    protected override void OnLoopRestart()
    {
        // Without this reset, the jump from the end to 0 would count as backward play and skip the
        // timed calls.
        _lastTime = -1;
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Rewind();
    }

    internal override void KillChildren()
    {
        // Only the flag is cleared, so the children's own kill callbacks do not run.
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween._active = false;
    }
}
