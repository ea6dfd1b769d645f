using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// A running change of some value over time. Created by the <see cref="Tweens"/> factories, it plays on its own
/// from the frame it is made (or inside the <see cref="Sequence"/> it is added to). Settings chain:
/// <c>Tweens.Fade(group, 1, 0.3f).SetRealTime(true).OnComplete(Done)</c>.
/// Time runs as a position: the delay, then the loops; seeking is what both the service and sequences do.
/// </summary>
public abstract class Tween
{
    internal const float Epsilon = 1e-5f;

    internal Sequence _parent;
    internal bool _active = true, _started, _completed, _paused;
    internal float _pos;           // seconds since start, delay included
    internal float _lastSeek = -1; // for sequences: the last local time this child was sought to
    int _lastLoop;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public bool Yoyo { get; private set; }
    public Ease EaseKind { get; private set; } = Ease.OutQuad;
    public EaseCurve Curve { get; private set; }
    public bool RealTime { get; private set; }
    public object Target { get; private set; }
    Action _onUpdate, _onComplete, _onKill;

    /// <summary>True from creation until it completes or is killed.</summary>
    public bool IsActive => _active;
    public bool IsComplete => _completed;
    public bool IsPlaying => _active && !_paused;
    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => _pos;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease) { EaseKind = ease; Curve = null; return this; }
    public Tween SetEase(EaseCurve curve) { Curve = curve; return this; }
    /// <summary>Unscaled time: keeps running while the game is halted at time scale 0.</summary>
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary><paramref name="loops"/> −1 repeats for ever; yoyo plays every second loop backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops; Yoyo = yoyo; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    public Tween OnUpdate(Action a) { _onUpdate = a; return this; }
    public Tween OnComplete(Action a) { _onComplete = a; return this; }
    public Tween OnKill(Action a) { _onKill = a; return this; }
    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete && !_completed)
        {
            if (Loops < 0) { Evaluate(Yoyo ? 0 : Duration); Finish(); }
            else Seek(FullDuration);
        }
        _active = false;
        KillChildren();
        Safe(_onKill, "kill");
    }

    internal virtual void KillChildren() { }

    /// <summary>A tween whose target object is gone stops silently.</summary>
    internal bool TargetGone() => Target switch
    {
        null => false,
        Component c => c.IsDestroyed,
        Transform t => t.Owner == null || t.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal float EaseValue(float t)
    {
        if (Curve != null) return Curve.Evaluate(t);
        return Eases.Evaluate(EaseKind, t);
    }

    /// <summary>Takes the start value when playing begins (after the delay).</summary>
    protected virtual void Capture() { }
    /// <summary>Puts the target at <paramref name="time"/> seconds into one loop.</summary>
    protected abstract void Evaluate(float time);
    /// <summary>Called when a loop starts over from its beginning.</summary>
    protected virtual void OnLoopRestart() { }

    internal void Tick(float dt) => Seek(_pos + dt);

    /// <summary>Moves to <paramref name="pos"/> seconds since start; runs update and completion callbacks.</summary>
    internal void Seek(float pos)
    {
        if (!_active || _completed) return;
        _pos = pos;
        if (pos < Delay) return;
        if (!_started) { _started = true; _lastLoop = 0; Capture(); }
        float lp = pos - Delay;
        bool done = false;
        int loop; float local;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1; local = 0; done = Loops >= 0;
            if (Loops < 0) { Evaluate(0); Safe(_onUpdate, "update"); return; }
        }
        else if (Loops >= 0 && lp >= Duration * Loops - Epsilon)
        {
            loop = Loops - 1; local = Duration; done = true;
        }
        else
        {
            loop = (int)(lp / Duration);
            local = lp - loop * Duration;
        }
        if (loop != _lastLoop)
        {
            // close the loop we left so nothing stops short of its end
            bool wasBack = Yoyo && (_lastLoop & 1) == 1;
            Evaluate(wasBack ? 0 : Duration);
            if (!Yoyo) OnLoopRestart();
            _lastLoop = loop;
        }
        bool back = Yoyo && (loop & 1) == 1;
        Evaluate(back ? Duration - local : local);
        Safe(_onUpdate, "update");
        if (done) Finish();
    }

    void Finish()
    {
        _completed = true;
        if (_parent == null) _active = false;
        Safe(_onComplete, "completion");
    }

    /// <summary>Back to a new tween's settings, for the engine's own tweens that are used again.</summary>
    internal void ResetForReuse(object target, float duration, Ease ease)
    {
        _parent = null;
        _active = true; _started = _completed = _paused = false;
        _pos = 0; _lastSeek = -1; _lastLoop = 0;
        Duration = MathF.Max(0, duration); Delay = 0; Loops = 1; Yoyo = false;
        EaseKind = ease; Curve = null; RealTime = false; Target = target;
        _onUpdate = _onComplete = _onKill = null;
    }

    /// <summary>Sequences restart their children's positions when they loop.</summary>
    internal void Rewind()
    {
        _completed = false; _pos = 0; _lastSeek = -1; _lastLoop = 0;
    }

    static void Safe(Action a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"tween {what} callback"); }
    }
}

/// <summary>A float from its value at start to an end value, through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    readonly Func<float> _get; readonly Action<float> _set;
    float _from; bool _fromSet;
    public float EndValue { get; private set; }

    internal FloatTween(Func<float> get, Action<float> set, float to, float duration)
    { _get = get; _set = set; EndValue = to; Duration = MathF.Max(0, duration); }

    /// <summary>Starts from this value instead of the current one.</summary>
    public FloatTween From(float v) { _from = v; _fromSet = true; return this; }
    protected override void Capture() { if (!_fromSet && !TargetGone()) _from = _get(); }
    protected override void Evaluate(float time)
    {
        if (TargetGone()) return;
        float t = Duration <= 0 ? 1 : time / Duration;
        _set(_from + (EndValue - _from) * EaseValue(t));
    }
}

public sealed class Vector2Tween : Tween
{
    readonly Func<Vector2> _get; readonly Action<Vector2> _set;
    Vector2 _from; bool _fromSet;
    public Vector2 EndValue { get; private set; }

    internal Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    { _get = get; _set = set; EndValue = to; Duration = MathF.Max(0, duration); }

    public Vector2Tween From(Vector2 v) { _from = v; _fromSet = true; return this; }
    protected override void Capture() { if (!_fromSet && !TargetGone()) _from = _get(); }
    protected override void Evaluate(float time)
    {
        if (TargetGone()) return;
        float t = Duration <= 0 ? 1 : time / Duration;
        _set(_from + (EndValue - _from) * EaseValue(t));
    }
}

public sealed class ColorTween : Tween
{
    readonly Func<Color> _get; readonly Action<Color> _set;
    Color _from;
    public Color EndValue { get; private set; }

    internal ColorTween(Func<Color> get, Action<Color> set, Color to, float duration)
    { _get = get; _set = set; EndValue = to; Duration = MathF.Max(0, duration); }

    protected override void Capture() { if (!TargetGone()) _from = _get(); }
    protected override void Evaluate(float time)
    {
        if (TargetGone()) return;
        float t = Duration <= 0 ? 1 : time / Duration;
        float e = EaseValue(t);
        _set(new Color(_from.R + (EndValue.R - _from.R) * e, _from.G + (EndValue.G - _from.G) * e,
                       _from.B + (EndValue.B - _from.B) * e, _from.A + (EndValue.A - _from.A) * e));
    }
}

/// <summary>
/// Jolts a position around where it was when the shake began and ends exactly there. Vibrato is shakes per second;
/// randomness (degrees) is how far each new direction may stray from the opposite of the last.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly Transform _t;
    readonly bool _local, _fadeOut;
    readonly Vector2 _strength;
    readonly int _vibrato;
    readonly float _randomness;
    Vector2 _origin;
    Vector2[] _points;

    internal ShakeTween(Transform t, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, bool local)
    {
        _t = t; Duration = MathF.Max(0, duration); _strength = strength; _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180); _fadeOut = fadeOut; _local = local;
        SetTarget(t);
        SetEase(Ease.Linear);
    }

    public Vector2 Origin => _origin;

    protected override void Capture()
    {
        if (TargetGone()) return;
        _origin = _local ? _t.LocalPosition : _t.Position;
        int n = Math.Max(2, (int)(_vibrato * Duration));
        _points = new Vector2[n];
        float ang = Rand.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) ang = ang + 180f + Rand.Range(-_randomness, _randomness);
            float k = _fadeOut ? (float)(n - 1 - i) / (n - 1) : 1f;
            float r = ang * Maths.Deg2Rad;
            _points[i] = new Vector2(MathF.Cos(r) * _strength.X, MathF.Sin(r) * _strength.Y) * k;
        }
        _points[n - 1] = Vector2.Zero;
    }

    protected override void Evaluate(float time)
    {
        if (TargetGone() || _points == null) return;
        float t = Duration <= 0 ? 1 : Maths.Clamp01(EaseValue(time / Duration));
        int n = _points.Length;
        float f = t * n;
        int i = Math.Min(n - 1, (int)f);
        var a = i == 0 ? Vector2.Zero : _points[i - 1];
        var p = _origin + Vector2.Lerp(a, _points[i], t >= 1 ? 1 : f - i);
        if (_local) _t.LocalPosition = p; else _t.Position = p;
    }
}

/// <summary>
/// A renderer's alpha from its value at start to an end value, with no getter or setter to make: the engine's own
/// fades (see <see cref="Tweens.FadeAlpha"/>) are used again once they end.
/// </summary>
internal sealed class AlphaTween : Tween
{
    SpriteRenderer _r;
    float _from, _to;

    internal AlphaTween Set(SpriteRenderer r, float to, float duration, Ease ease)
    {
        ResetForReuse(r, duration, ease);
        _r = r; _to = to;
        return this;
    }

    internal void Release() => _r = null;

    protected override void Capture() { if (!TargetGone()) _from = _r.Alpha; }
    protected override void Evaluate(float time)
    {
        if (TargetGone()) return;
        float t = Duration <= 0 ? 1 : time / Duration;
        _r.Alpha = _from + (_to - _from) * EaseValue(t);
    }
}

/// <summary>A tween that only waits (used for intervals and timed calls).</summary>
internal sealed class IdleTween : Tween
{
    internal IdleTween(float d) { Duration = MathF.Max(0, d); }
    protected override void Evaluate(float time) { }
}
