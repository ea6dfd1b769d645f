/*
 * Turns linear progress into eased progress in two ways: Eases computes a formula picked by enum
 * value, and EaseCurve interpolates between sorted keys. Tween.EaseValue asks the curve when one
 * is set and the formula otherwise. Neither keeps state between evaluations, so progress may jump
 * or run backwards. Eases does not clamp its input, while a curve with keys holds its end values.
 */
namespace Trova.Platform;

/// <summary>Shapes of a tween's progress. Tweens start with <see cref="OutQuad"/>; sequences with <see cref="Linear"/>.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    OutBounce,
}

public static class Eases
{
    const float Back = 1.70158f;

    /// <summary>Eased value of progress <paramref name="t"/> in 0..1 (Back eases overshoot).</summary>
    public static float Evaluate(Ease e, float t)
    {
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (Back + 1f) * u * u * u + Back * u * u; }
            case Ease.InOutBack:
            {
                const float c = Back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }
            case Ease.OutBounce:
            {
                // The arcs share one steepness, n = d * d, so the first reaches 1 at t = 1 / d.
                // Each later branch centres t on its own arc and lifts it so the arcs meet at 1:
                // at t = 2 / d the offset is 0.5 / d, giving 0.25 + 0.75.
                const float n = 7.5625f, d = 2.75f;
                if (t < 1f / d) return n * t * t;
                if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            }
            default: return t;
        }
    }
}

public struct CurveKey
{
    public float Time, Value, InTangent, OutTangent;
    public CurveKey(float time, float value, float inTangent, float outTangent) { Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; }
    /// <summary>
    /// NaN marks a tangent as unset; the EaseCurve constructor replaces it with a computed slope.
    /// </summary>
    public CurveKey(float time, float value) : this(time, value, float.NaN, float.NaN) { }
}

/// <summary>
/// A curve through keyframes with Hermite segments, used as a custom ease (and for drop heights).
/// Keys without tangents get smooth ones from their neighbours.
/// </summary>
public sealed class EaseCurve
{
    readonly CurveKey[] _keys;
    public IReadOnlyList<CurveKey> Keys => _keys;

    public EaseCurve(params CurveKey[] keys)
    {
        // Sorting builds a new array, so filling in tangents leaves the caller's keys unchanged;
        // equal times keep their given order.
        _keys = (keys ?? Array.Empty<CurveKey>()).OrderBy(k => k.Time).ToArray();
        for (int i = 0; i < _keys.Length; i++)
        {
            float auto = 0;
            if (_keys.Length > 1)
            {
                // The slope runs from the previous key to the next, an end key standing in for its
                // missing neighbour: keys (0,0), (1,1), (3,2) get 1, 2/3 and 1/2.
                var a = _keys[Math.Max(0, i - 1)];
                var b = _keys[Math.Min(_keys.Length - 1, i + 1)];
                auto = b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0;
            }
            if (float.IsNaN(_keys[i].InTangent)) _keys[i].InTangent = auto;
            if (float.IsNaN(_keys[i].OutTangent)) _keys[i].OutTangent = auto;
        }
    }

    /// <summary>From (time, value) pairs.</summary>
    public static EaseCurve FromPoints(params (float Time, float Value)[] points) =>
        new(points.Select(p => new CurveKey(p.Time, p.Value)).ToArray());

    public static EaseCurve Linear01() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    /// <summary>Value at <paramref name="t"/>; before the first key or after the last the end value holds.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return t;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // Finds the segment that ends at or after t. Two inner keys at one time make a step: that
        // exact time gives the first key's value, and later times start from the second.
        int i = 0;
        while (i < k.Length - 2 && t > k[i + 1].Time) i++;
        var a = k[i]; var b = k[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        // Tangents are slopes per unit of time, but s runs from 0 to 1 across the segment, so dt
        // scales them.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
