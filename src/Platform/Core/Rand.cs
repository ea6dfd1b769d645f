using System.Numerics;

namespace Trova.Platform;

/// <summary>One seedable source of uniform random numbers (xoshiro128**), the same on every runtime.</summary>
public static class Rand
{
    static uint _s0, _s1, _s2, _s3;

    static Rand() => Seed(12345);

    public static void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        uint Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (uint)(z ^ (z >> 31));
        }
        _s0 = Next(); _s1 = Next(); _s2 = Next(); _s3 = Next();
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The generator's whole state, set aside around work that must not shift the game's sequence.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3);

    public static State Save() => new(_s0, _s1, _s2, _s3);

    public static void Restore(State s) { _s0 = s.S0; _s1 = s.S1; _s2 = s.S2; _s3 = s.S3; }

    static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>0 (inclusive) to 1 (inclusive).</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Float in [min, max], both inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Integer in [min, max), top exclusive; returns min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.PI * 2f, r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
