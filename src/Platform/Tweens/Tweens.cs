using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// Plays the engine's tweens in the advance phase of each frame: scaled ones by the frame time (frozen at time
/// scale 0), real-time ones by the unscaled frame time. The static factories make tweens on the current engine.
/// </summary>
public sealed class Tweens : IEngineService
{
    readonly List<Tween> _active = new(256);
    readonly Stack<AlphaTween> _spareFades = new();

    public void Attach(Engine engine) => engine.AddPhase(FramePhase.Advance, 100, Advance);

    public static Tweens Of(Engine e) => e.Service<Tweens>();
    static Tweens Current => Engine.Current.Service<Tweens>();

    /// <summary>Tweens playing on their own (not counting those inside sequences).</summary>
    public int ActiveCount { get { int n = 0; foreach (var t in _active) if (t._active && t._parent == null) n++; return n; } }

    internal T Add<T>(T t) where T : Tween { _active.Add(t); return t; }

    void Advance()
    {
        float scaled = Clock.DeltaTime, real = Clock.UnscaledDeltaTime;
        int count = _active.Count; // tweens made during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t._active || t._parent != null || t._paused) continue;
            if (t.TargetGone()) { t._active = false; continue; }
            float dt = t.RealTime ? real : scaled;
            if (dt <= 0 && t._started) continue;
            try { t.Tick(dt); }
            catch (Exception e) { Log.Exception(e, "tween"); t._active = false; }
        }
        // drop finished ones, keeping the order so later tweens of one value still win
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t._active && t._parent == null) _active[w++] = t;
            else if (t is AlphaTween f && !t._active) { f.Release(); _spareFades.Push(f); }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>Kills every playing tween made for <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => Current.Kill(target, complete);

    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t._active && t._parent == null && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in Current._active) if (t._active && t._parent == null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        var list = Current._active;
        for (int i = 0; i < list.Count; i++) list[i].Kill(complete);
    }

    // ---- generic ---------------------------------------------------------------------------

    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Current.Add(new FloatTween(getter, setter, to, duration));

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Current.Add(new Vector2Tween(getter, setter, to, duration));

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Current.Add(new ColorTween(getter, setter, to, duration));

    /// <summary>Any settable float (camera size, volumes ...).</summary>
    public static FloatTween Float(Func<float> getter, Action<float> setter, float to, float duration) => To(getter, setter, to, duration);

    public static Sequence Sequence() => Current.Add(new Sequence());

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static Tween Call(float seconds, Action action) => Current.Add(new IdleTween(seconds)).OnComplete(action);

    // ---- transforms ------------------------------------------------------------------------

    public static Vector2Tween Move(Transform t, Vector2 to, float d) =>
        (Vector2Tween)To(() => t.Position, v => t.Position = v, to, d).SetTarget(t);

    public static Vector2Tween LocalMove(Transform t, Vector2 to, float d) =>
        (Vector2Tween)To(() => t.LocalPosition, v => t.LocalPosition = v, to, d).SetTarget(t);

    public static FloatTween LocalMoveX(Transform t, float x, float d) =>
        (FloatTween)To(() => t.LocalPosition.X, v => t.LocalPosition = new Vector2(v, t.LocalPosition.Y), x, d).SetTarget(t);

    public static FloatTween LocalMoveY(Transform t, float y, float d) =>
        (FloatTween)To(() => t.LocalPosition.Y, v => t.LocalPosition = new Vector2(t.LocalPosition.X, v), y, d).SetTarget(t);

    public static Vector2Tween Scale(Transform t, Vector2 to, float d) =>
        (Vector2Tween)To(() => t.LocalScale, v => t.LocalScale = v, to, d).SetTarget(t);

    public static Vector2Tween Scale(Transform t, float to, float d) => Scale(t, new Vector2(to, to), d);

    /// <summary>Local rotation to <paramref name="degrees"/>.</summary>
    public static FloatTween Rotate(Transform t, float degrees, float d) =>
        (FloatTween)To(() => t.LocalRotation, v => t.LocalRotation = v, degrees, d).SetTarget(t);

    /// <summary>Position shake (world, or local with <paramref name="local"/>); ends back where it began.</summary>
    public static ShakeTween Shake(Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true, bool local = false) =>
        Current.Add(new ShakeTween(t, duration, strength, vibrato, randomness, fadeOut, local));

    public static ShakeTween Shake(Transform t, float duration, float strength, int vibrato = 10, float randomness = 90, bool fadeOut = true, bool local = false) =>
        Shake(t, duration, new Vector2(strength, strength), vibrato, randomness, fadeOut, local);

    // ---- renderers and UI --------------------------------------------------------------------

    /// <summary>
    /// Fades a renderer's alpha and gives no handle: the tween is the engine's own and is used again once it has ended
    /// or been killed, so a fade started every time the player walks under a roof makes nothing. Stop it with
    /// <see cref="KillTarget"/> on the renderer.
    /// </summary>
    public static void FadeAlpha(SpriteRenderer r, float alpha, float d, Ease ease = Ease.OutQuad)
    {
        if (r == null) return;
        var s = Current;
        var t = s._spareFades.Count > 0 ? s._spareFades.Pop() : new AlphaTween();
        s.Add(t.Set(r, alpha, d, ease));
    }

    public static FloatTween Fade(SpriteRenderer r, float alpha, float d) =>
        (FloatTween)To(() => r.Color.A, v => r.Color.A = v, alpha, d).SetTarget(r);

    public static ColorTween Colour(SpriteRenderer r, Color c, float d) =>
        (ColorTween)To(() => r.Color, v => r.Color = v, c, d).SetTarget(r);

    public static FloatTween Fade(UIGraphic g, float alpha, float d) =>
        (FloatTween)To(() => g.Color.A, v => g.Color.A = v, alpha, d).SetTarget(g);

    public static ColorTween Colour(UIGraphic g, Color c, float d) =>
        (ColorTween)To(() => g.Color, v => g.Color = v, c, d).SetTarget(g);

    public static FloatTween Fade(CanvasGroup g, float alpha, float d) =>
        (FloatTween)To(() => g.Alpha, v => g.Alpha = v, alpha, d).SetTarget(g);

    public static FloatTween Fill(UIImage i, float amount, float d) =>
        (FloatTween)To(() => i.FillAmount, v => i.FillAmount = v, amount, d).SetTarget(i);

    public static FloatTween MaterialFloat(UIImage i, string name, float to, float d) =>
        (FloatTween)To(() => i.GetFloat(name), v => i.SetFloat(name, v), to, d).SetTarget(i);

    public static FloatTween SliderValue(UISlider s, float to, float d) =>
        (FloatTween)To(() => s.Value, v => s.Value = v, to, d).SetTarget(s);

    /// <summary>The rect's anchored position.</summary>
    public static Vector2Tween Anchor(RectBox r, Vector2 to, float d) =>
        (Vector2Tween)To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, d).SetTarget(r);

    public static Vector2Tween AnchorMin(RectBox r, Vector2 to, float d) =>
        (Vector2Tween)To(() => r.AnchorMin, v => r.AnchorMin = v, to, d).SetTarget(r);

    public static Vector2Tween AnchorMax(RectBox r, Vector2 to, float d) =>
        (Vector2Tween)To(() => r.AnchorMax, v => r.AnchorMax = v, to, d).SetTarget(r);

    public static Vector2Tween Size(RectBox r, Vector2 to, float d) =>
        (Vector2Tween)To(() => r.SizeDelta, v => r.SizeDelta = v, to, d).SetTarget(r);
}
