namespace SoundGen;

/// Deterministic random numbers (xorshift64*), seeded from the clip name so every run writes the same bytes.
public sealed class Rng
{
    ulong _s;
    public Rng(string seed)
    {
        ulong h = 14695981039346656037UL;
        foreach (var c in System.Text.Encoding.UTF8.GetBytes(seed)) { h ^= c; h *= 1099511628211UL; }
        _s = h == 0 ? 0x9E3779B97F4A7C15UL : h;
    }
    public ulong Next() { _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27; return _s * 2685821657736338717UL; }
    public double U() => (Next() >> 11) * (1.0 / 9007199254740992.0);
    public double N() => U() * 2 - 1;
    public double Range(double a, double b) => a + (b - a) * U();
}

/// RBJ biquad with coefficients that can be changed per sample (for sweeps).
public sealed class Biquad
{
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;
    public enum Kind { LowPass, HighPass, BandPass, Peak }
    readonly Kind _k;
    public Biquad(Kind k, double f, double q, double gainDb = 0) { _k = k; Set(f, q, gainDb); }
    public void Set(double f, double q, double gainDb = 0)
    {
        f = Math.Clamp(f, 10, Wav.Rate * 0.45);
        double w = 2 * Math.PI * f / Wav.Rate, cw = Math.Cos(w), sw = Math.Sin(w), al = sw / (2 * q);
        double A = Math.Pow(10, gainDb / 40), a0;
        switch (_k)
        {
            case Kind.LowPass: b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = b0; a0 = 1 + al; a1 = -2 * cw; a2 = 1 - al; break;
            case Kind.HighPass: b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = b0; a0 = 1 + al; a1 = -2 * cw; a2 = 1 - al; break;
            case Kind.BandPass: b0 = al; b1 = 0; b2 = -al; a0 = 1 + al; a1 = -2 * cw; a2 = 1 - al; break;
            default: b0 = 1 + al * A; b1 = -2 * cw; b2 = 1 - al * A; a0 = 1 + al / A; a1 = -2 * cw; a2 = 1 - al / A; break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }
    public double Run(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
    public double[] Run(double[] x) { var y = new double[x.Length]; for (int i = 0; i < x.Length; i++) y[i] = Run(x[i]); return y; }
}

public static class Dsp
{
    public const double SR = Wav.Rate;
    public static int Len(double sec) => (int)Math.Round(sec * SR);
    public static double T(int i) => i / SR;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// Smooth hump 0→1→0 with its peak at `peak` (fraction of the length).
    public static double Hump(double x, double peak, double shape = 2)
    {
        if (x <= 0 || x >= 1) return 0;
        double v = x < peak ? x / peak : (1 - x) / (1 - peak);
        return Math.Pow(Math.Sin(v * Math.PI / 2), shape);
    }

    /// Linear attack then exponential decay (time constant tau, seconds).
    public static double AD(double t, double attack, double tau)
        => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// Every generator ends in a short fade, so a sound cut at the end of its buffer never clicks.
    public static double[] FadeEnd(double[] y, double sec = 0.01)
    {
        int n = Math.Min(y.Length / 2, Len(sec));
        for (int i = 0; i < n; i++) y[y.Length - 1 - i] *= i / (double)n;
        return y;
    }

    public static void Add(double[] dst, double[] src, int at, double gain = 1)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j >= 0 && j < dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// Adds with wrap-around so a loop stays seamless when a note rings past the end.
    public static void AddWrap(double[] dst, double[] src, int at, double gain = 1)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++) dst[(((at + i) % n) + n) % n] += src[i] * gain;
    }

    /// Runs a stateful process over a loop as if it had been playing forever:
    /// three copies in a row, keep the last one.
    public static double[] Periodic(double[] x, Func<double[], double[]> proc)
    {
        int n = x.Length;
        var tri = new double[n * 3];
        for (int k = 0; k < 3; k++) Array.Copy(x, 0, tri, k * n, n);
        var y = proc(tri);
        var r = new double[n];
        Array.Copy(y, 2 * n, r, 0, n);
        return r;
    }

    /// Sine with a time-varying frequency (phase integrated).
    public static double[] Tone(double sec, Func<double, double> freq, Func<double, double> amp, double phase0 = 0)
    {
        var y = new double[Len(sec)];
        double ph = phase0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = T(i);
            y[i] = Math.Sin(ph) * amp(t);
            ph += 2 * Math.PI * freq(t) / SR;
        }
        return FadeEnd(y);
    }

    /// Band-limited sawtooth-like tone built from harmonics (used for voices and reeds).
    public static double[] Harmonic(double sec, Func<double, double> freq, Func<double, double> amp, Func<int, double> partial, int maxH = 40)
    {
        var y = new double[Len(sec)];
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = T(i), f = freq(t), s = 0;
            for (int h = 1; h <= maxH && h * f < SR * 0.45; h++) s += partial(h) * Math.Sin(ph * h);
            y[i] = s * amp(t);
            ph += 2 * Math.PI * f / SR;
            if (ph > 2 * Math.PI * 1000) ph -= 2 * Math.PI * 1000;
        }
        return FadeEnd(y);
    }

    public static double[] Noise(double sec, Rng r)
    {
        var y = new double[Len(sec)];
        for (int i = 0; i < y.Length; i++) y[i] = r.N();
        return y;
    }

    /// Filtered noise whose band follows `freq(t)`, shaped by `amp(t)`.
    public static double[] NoiseSweep(double sec, Rng r, Biquad.Kind kind, Func<double, double> freq, double q, Func<double, double> amp)
    {
        var y = new double[Len(sec)];
        var f = new Biquad(kind, freq(0), q);
        for (int i = 0; i < y.Length; i++)
        {
            double t = T(i);
            if ((i & 7) == 0) f.Set(freq(t), q);
            y[i] = f.Run(r.N()) * amp(t);
        }
        return FadeEnd(y);
    }

    /// Swing whoosh: band-passed noise, its centre rising then falling, a hump of loudness.
    public static double[] Whoosh(double sec, Rng r, double fLo, double fHi, double peak, double q = 1.2)
        => NoiseSweep(sec, r, Biquad.Kind.BandPass,
            t => { double x = t / sec; return x < peak ? fLo + (fHi - fLo) * Math.Pow(x / peak, 1.5) : fHi - (fHi - fLo) * 0.7 * ((x - peak) / (1 - peak)); },
            q, t => Hump(t / sec, peak, 1.6));

    /// Falling-pitch sine thump: the body of drums and impacts.
    public static double[] Thump(double sec, double f0, double f1, double drop, double tau)
        => Tone(sec, t => f1 + (f0 - f1) * Math.Exp(-t / drop), t => AD(t, 0.002, tau));

    /// Karplus-Strong plucked string (pipa, guzheng, bowstrings).
    public static double[] Pluck(double freq, double sec, Rng r, double bright = 0.5, double decay = 0.996, double pickPos = 0.13)
    {
        int n = Math.Max(2, (int)Math.Round(SR / freq - 0.5));
        var buf = new double[n];
        // Excitation: noise smoothed by brightness, with a comb for pick position.
        double lp = 0;
        for (int i = 0; i < n; i++) { lp += (r.N() - lp) * (0.25 + 0.75 * bright); buf[i] = lp; }
        int pp = Math.Max(1, (int)(n * pickPos));
        var ex = (double[])buf.Clone();
        for (int i = 0; i < n; i++) buf[i] = ex[i] - ex[(i + pp) % n] * 0.8;
        double mean = buf.Average();
        for (int i = 0; i < n; i++) buf[i] -= mean;
        var y = new double[Len(sec)];
        int idx = 0; double prev = buf[n - 1];
        // Decay and loop filter are given for a 220 Hz string and scaled by pitch, so high notes ring
        // about as long as low ones (plain Karplus-Strong kills the top octave in a fraction of a second).
        double scale = Math.Min(1, 220 / freq);
        decay = Math.Pow(decay, 220 / freq);
        double s = 1 - (0.5 - 0.45 * bright) * scale; // loop filter: more brightness keeps more highs
        for (int i = 0; i < y.Length; i++)
        {
            double cur = buf[idx];
            y[i] = cur;
            double nxt = decay * (s * cur + (1 - s) * prev);
            prev = cur;
            buf[idx] = nxt;
            idx = (idx + 1) % n;
        }
        // A pick needs about a millisecond to leave the string; a hard step would click.
        int atk = Math.Min(y.Length, 24);
        for (int i = 0; i < atk; i++) y[i] *= i / (double)atk;
        // Gentle fade at the very end so a cut-off tail never clicks.
        int fade = Math.Min(y.Length, Len(0.04));
        for (int i = 0; i < fade; i++) y[y.Length - 1 - i] *= i / (double)fade;
        return y;
    }

    /// Struck metal: inharmonic partials with their own decays (bells, gongs, cymbal bodies).
    public static double[] Metal(double sec, double f0, (double ratio, double amp, double tau)[] partials, Rng r, double detune = 0.002, Func<double, double>? bend = null)
    {
        var y = new double[Len(sec)];
        foreach (var (ratio, amp, tau) in partials)
        {
            for (int k = 0; k < 2; k++) // pairs of slightly detuned modes make the slow beating of bronze
            {
                double f = f0 * ratio * (1 + (k == 0 ? -detune : detune));
                double ph = r.U() * 6.28;
                for (int i = 0; i < y.Length; i++)
                {
                    double t = T(i);
                    double fb = bend == null ? f : f * bend(t);
                    ph += 2 * Math.PI * fb / SR;
                    y[i] += Math.Sin(ph) * amp * 0.5 * Math.Exp(-t / tau) * Math.Min(1, t / 0.0015);
                }
            }
        }
        return FadeEnd(y, 0.04);
    }

    /// Sparse random crackle (debris, fire, sizzle).
    public static double[] Crackle(double sec, Rng r, double density, Func<double, double> amp, double fLo = 1500)
    {
        var y = new double[Len(sec)];
        for (int i = 0; i < y.Length; i++)
            if (r.U() < density / SR)
            {
                double a = r.Range(0.3, 1) * amp(T(i));
                int len = (int)r.Range(8, 60);
                for (int k = 0; k < len && i + k < y.Length; k++) y[i + k] += r.N() * a * Math.Exp(-k / (len * 0.3));
            }
        return FadeEnd(new Biquad(Biquad.Kind.HighPass, fLo, 0.7).Run(y), 0.03);
    }

    /// Vocal "ah"/"oh" through three formants, from a pulse train of glottal harmonics.
    public static double[] Voice(double sec, Func<double, double> f0, Func<double, double> amp, (double f, double bw, double g)[] formants, Rng r, double breath = 0.05)
    {
        var src = Harmonic(sec, f0, t => 1, h => 1.0 / Math.Pow(h, 0.7), 60);
        var n = Noise(sec, r);
        var y = new double[src.Length];
        foreach (var (f, bw, g) in formants)
        {
            var bp = new Biquad(Biquad.Kind.BandPass, f, f / bw);
            for (int i = 0; i < y.Length; i++) y[i] += bp.Run(src[i] + n[i] * breath) * g;
        }
        for (int i = 0; i < y.Length; i++) y[i] *= amp(T(i));
        return y;
    }

    public static double[] SoftClip(double[] x, double drive)
    {
        var y = new double[x.Length];
        double norm = Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++) y[i] = Math.Tanh(x[i] * drive) / norm;
        return y;
    }

    public static double[] Mul(double[] x, Func<double, double> env)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] * env(T(i));
        return y;
    }

    public static double Peak(double[] x) { double p = 0; foreach (var v in x) p = Math.Max(p, Math.Abs(v)); return p; }
    public static double Rms(double[] x) { double s = 0; foreach (var v in x) s += v * v; return Math.Sqrt(s / Math.Max(1, x.Length)); }

    /// Small Schroeder reverb: parallel combs into series all-passes.
    public static double[] Reverb(double[] x, double wet, double room = 0.82, double damp = 0.35)
    {
        int[] combs = { 1116, 1188, 1277, 1356, 1422, 1491 };
        int[] aps = { 556, 441, 341 };
        double scale = SR / 44100.0;
        var outp = new double[x.Length];
        foreach (var c in combs)
        {
            int n = (int)(c * scale);
            var buf = new double[n]; int idx = 0; double lp = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double o = buf[idx];
                lp = o * (1 - damp) + lp * damp;
                buf[idx] = x[i] * 0.015 + lp * room;
                idx = (idx + 1) % n;
                outp[i] += o;
            }
        }
        foreach (var a in aps)
        {
            int n = (int)(a * scale);
            var buf = new double[n]; int idx = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double b = buf[idx];
                double o = -outp[i] + b;
                buf[idx] = outp[i] + b * 0.5;
                idx = (idx + 1) % n;
                outp[i] = o;
            }
        }
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] + outp[i] * wet;
        return y;
    }

    /// Effects finishing: remove DC and rumble, fade the edges, normalise to a peak level.
    public static double[] FinishEffect(double[] x, double peakDb)
    {
        var y = new Biquad(Biquad.Kind.HighPass, 30, 0.7).Run(x);
        int fin = Math.Min(y.Length / 4, Len(0.0015));
        int fout = Math.Min(y.Length / 5, Len(0.06));
        for (int i = 0; i < fin; i++) y[i] *= i / (double)fin;
        for (int i = 0; i < fout; i++) y[y.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fout);
        double g = Math.Pow(10, peakDb / 20) / Math.Max(1e-9, Peak(y));
        for (int i = 0; i < y.Length; i++) y[i] *= g;
        return y;
    }

    /// Moves a loop's start (by up to maxShift samples) to its quietest, flattest point, so the very first
    /// play starts from near silence; the loop stays periodic, only the seam moves.
    public static double[] StartAtQuietPoint(double[] y, int maxShift)
    {
        int n = y.Length, best = 0;
        double bestScore = double.MaxValue;
        for (int i = 0; i < Math.Min(maxShift, n - 1); i++)
        {
            double score = Math.Abs(y[i]) + 2 * Math.Abs(y[i + 1] - y[i]);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        var r = new double[n];
        for (int i = 0; i < n; i++) r[i] = y[(i + best) % n];
        return r;
    }

    /// Loop finishing: filters run periodically, level set by RMS, peaks held under -1 dBFS by a soft knee.
    public static double[] FinishLoop(double[] x, double rmsDb)
    {
        var y = Periodic(x, v => new Biquad(Biquad.Kind.HighPass, 35, 0.7).Run(v));
        double g = Math.Pow(10, rmsDb / 20) / Math.Max(1e-9, Rms(y));
        for (int i = 0; i < y.Length; i++) y[i] *= g;
        double ceil = Math.Pow(10, -1.0 / 20), knee = ceil * 0.7;
        for (int i = 0; i < y.Length; i++)
        {
            double a = Math.Abs(y[i]);
            if (a > knee) y[i] = Math.Sign(y[i]) * (knee + (ceil - knee) * Math.Tanh((a - knee) / (ceil - knee)));
        }
        return y;
    }
}
