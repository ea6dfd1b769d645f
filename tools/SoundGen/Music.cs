/*
 * Renders two seamless music loops offline as sample arrays, each described by a Clip whose render
 * delegate runs only when the caller invokes it. A theme parses numbered notation into MIDI notes,
 * synthesises every note or hit separately, and lays it at a sample offset in a per-instrument
 * buffer exactly as long as the loop. The buffers are then summed, reverberated periodically and
 * rotated slightly. One random generator is threaded through a whole theme, so adding, removing or
 * reordering any call that draws from it changes the sounds rendered after it.
 */
using static SoundGen.Dsp;
using K = SoundGen.Biquad.Kind;

namespace SoundGen;

/// The two music loops. Everything is written with wrap-around so the loop point is inaudible.
public static class Music
{
    /// <summary>
    /// The name is also the random seed and the output file name in Program, so renaming a clip
    /// alters its noise and timing as well. A looping clip at -18 falls under Program's -12 limit
    /// and so goes through FinishLoop, not peak scaling.
    /// </summary>
    public static IEnumerable<Clip> All() => new[]
    {
        new Clip("游戏BGM", "exploration music: guzheng arpeggios, dizi melody, light woodblock and hand drum; 90 bpm, 16 bars, loops", true, GameTheme, -18),
        new Clip("奶龙_BGM", "boss music: driving opera drums, gongs and cymbals under a suona lead; 140 bpm, 20 bars, loops", true, BossTheme, -18),
    };

    /// Jianpu note: "5" sol, "6," low la, "1'" high do, "0" rest; ":n" length in eighths.
    public readonly record struct Note(int? Midi, int Eighths);

    /// <summary>
    /// Semitones above do, indexed by the notation digit 1 to 7. Slot 0 is padding, because a plain
    /// "0" is handled as a rest before the lookup; digits 8 and 9 would run off the end.
    /// </summary>
    static readonly int[] Degree = { 0, 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>
    /// Turns space-separated tokens into notes relative to doMidi. With do at 62, "6,," gives 62 +
    /// 9 - 24 = 47, lasting one eighth because no length is written. A malformed length or an
    /// unknown digit throws.
    /// </summary>
    public static List<Note> Parse(string s, int doMidi)
    {
        var list = new List<Note>();
        foreach (var tok in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            int len = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            string p = parts[0];
            if (p == "0") { list.Add(new Note(null, len)); continue; }
            int m = doMidi + Degree[p[0] - '0'];
            // Octave marks accumulate, and characters other than the two marks are ignored.
            foreach (var c in p.Skip(1)) m += c == '\'' ? 12 : c == ',' ? -12 : 0;
            list.Add(new Note(m, len));
        }
        return list;
    }

    /// Bamboo flute: soft fundamental, few harmonics, breath, delayed vibrato and an optional grace note.
    public static double[] Flute(Rng r, double f, double sec, double grace = 0)
    {
        // The note holds for sec and then fades over tail, so the result is longer than the
        // requested duration and overlaps whatever follows.
        double tail = 0.12, all = sec + tail;
        Func<double, double> freq = t =>
        {
            // A grace above zero replaces the pitch for the first 45 ms only; zero means no grace
            // note.
            double g = grace > 0 && t < 0.045 ? grace : f;
            double scoop = t < 0.06 ? Math.Pow(2, -0.35 / 12 * (1 - t / 0.06)) : 1;
            // Vibrato is absent until 0.18 s and reaches its full 0.6 % depth at 0.43 s, so short
            // notes stay straight.
            double vib = 1 + 0.006 * Math.Min(1, Math.Max(0, (t - 0.18) / 0.25)) * Math.Sin(2 * Math.PI * 5.3 * t);
            return g * scoop * vib;
        };
        Func<double, double> amp = t =>
        {
            double a = Math.Min(1, t / 0.05);
            double rel = t > sec ? Math.Max(0, 1 - (t - sec) / tail) : 1;
            return a * rel * (0.85 + 0.15 * Math.Exp(-t / 0.2));
        };
        var y = Harmonic(all, freq, amp, h => h switch { 1 => 1.0, 2 => 0.32, 3 => 0.12, 4 => 0.05, 5 => 0.03, _ => 0 }, 5);
        // The breath is scaled by the same amp envelope, so it ends with the note; the extra
        // exponential term makes it strongest near the attack.
        var breath = NoiseSweep(all, r, K.BandPass, t => f * 2.2, 1.5, t => amp(t) * (0.09 + 0.1 * Math.Exp(-t / 0.08)));
        Add(y, breath, 0);
        // the bamboo membrane buzz of a dizi: a faint band of highs
        Add(y, NoiseSweep(all, r, K.BandPass, t => 4200, 3, t => amp(t) * 0.04), 0);
        return y;
    }

    /// Suona: a bright double-reed, nasal formants, scooped attacks and a wide shake on long notes.
    public static double[] Suona(double f, double sec, bool shake)
    {
        double tail = 0.05, all = sec + tail;
        Func<double, double> freq = t =>
        {
            // The pitch starts 1.5 semitones low and slides up to the written note in 50 ms.
            double scoop = t < 0.05 ? Math.Pow(2, -1.5 / 12 * (1 - t / 0.05)) : 1;
            double depth = shake ? 0.02 : 0.01;
            double vib = 1 + depth * Math.Min(1, Math.Max(0, (t - 0.12) / 0.2)) * Math.Sin(2 * Math.PI * 6.4 * t);
            return f * scoop * vib;
        };
        Func<double, double> amp = t =>
        {
            double a = Math.Min(1, t / 0.015);
            double rel = t > sec ? Math.Max(0, 1 - (t - sec) / tail) : 1;
            return a * rel * (0.8 + 0.2 * Math.Exp(-t / 0.08));
        };
        var y = Harmonic(all, freq, amp, h => Math.Pow(h, -0.75), 30);
        // The filters carry state from sample to sample, so each note needs its own set, run in
        // order from the first sample.
        var p1 = new Biquad(K.Peak, 1350, 1.2, 8);
        var p2 = new Biquad(K.Peak, 3000, 1.5, 5);
        var lp = new Biquad(K.LowPass, 6500, 0.7);
        for (int i = 0; i < y.Length; i++) y[i] = lp.Run(p2.Run(p1.Run(y[i])));
        return y;
    }

    /// <summary>
    /// Guards hand-written melodies: a miscounted length would shift all later notes against the
    /// bars, so rendering stops with an exception instead.
    /// </summary>
    static void Expect(List<Note> notes, int eighths, string what)
    {
        int sum = notes.Sum(x => x.Eighths);
        if (sum != eighths) throw new InvalidOperationException($"{what}: {sum} eighths, expected {eighths}");
    }

    static readonly int[] PentaSteps = { 0, 2, 4, 7, 9 };
    /// <summary>
    /// Returns the note a number of pentatonic steps from rootMidi. With do 62, root 47 and 3
    /// steps: rel is -15, oct -2, within 9, idx 4; k is 7, so o is 1 and the result is 62 - 12 + 4
    /// = 54. Floor, unlike integer division, keeps within between 0 and 11 for roots below do.
    /// </summary>
    static int PentaAt(int doMidi, int rootMidi, int steps)
    {
        // index of the root inside the pentatonic scale, then move by scale steps
        int rel = rootMidi - doMidi, oct = (int)Math.Floor(rel / 12.0), within = rel - oct * 12;
        int idx = Array.IndexOf(PentaSteps, within);
        // A root outside the scale counts as the do of its octave.
        if (idx < 0) idx = 0;
        int k = idx + steps, o = (int)Math.Floor(k / 5.0);
        return doMidi + (oct + o) * 12 + PentaSteps[k - o * 5];
    }

    // ---------------------------------------------------------------- exploration theme

    static double[] GameTheme(Rng r)
    {
        // An eighth at 90 bpm lasts a third of a second, so this count presumes 22050 samples per
        // second and must change with the sample rate.
        const int eighth = 7350;            // 90 bpm
        const int bar = eighth * 8, bars = 16;
        var mix = new double[bar * bars];
        var zheng = new double[mix.Length];
        var flute = new double[mix.Length];
        var perc = new double[mix.Length];

        const int D = 62; // 1 = D
        string[] roots = { "1,", "6,,", "2,", "5,,", "6,,", "1,", "1,", "5,,", "2,", "6,,", "1,", "5,,", "6,,", "1,", "2,", "1," };
        // Scale steps above the root, one per eighth. Five steps make an octave, so the figure
        // climbs past it to step 7 and returns.
        int[] arp = { 0, 3, 5, 6, 7, 6, 5, 3 };
        for (int b = 0; b < bars; b++)
        {
            int root = Parse(roots[b], D)[0].Midi!.Value;
            for (int e = 0; e < 8; e++)
            {
                int m = PentaAt(D, root + 12, arp[e]);
                double vel = (e == 0 ? 0.9 : e == 4 ? 0.75 : 0.55) * (0.9 + 0.2 * r.U());
                AddWrap(zheng, Pluck(Midi(m), 2.4, r, 0.5, 0.9965, 0.12), b * bar + e * eighth + (int)(r.U() * 120), 0.32 * vel);
            }
            // low string on the downbeat and a softer one on beat three
            AddWrap(zheng, Pluck(Midi(root), 3.0, r, 0.35, 0.998, 0.2), b * bar, 0.5);
            AddWrap(zheng, Pluck(Midi(PentaAt(D, root, 3)), 2.0, r, 0.35, 0.998, 0.2), b * bar + 4 * eighth, 0.3);
        }

        // guzheng lead over the first four bars, doubled an octave down in bars 13-16 under the flute
        var intro = Parse("5:2 6:2 1':2 6:2  5:2 3:2 2:4  1:2 2:2 3:2 5:2  6,:2 1:2 2:2 5,:2", D + 12);
        Expect(intro, 4 * 8, "intro");
        // The intro starts at bar one, and its 32 eighths end exactly where the flute enters.
        int pos = 0;
        foreach (var n in intro)
        {
            if (n.Midi is int m)
            {
                AddWrap(zheng, Pluck(Midi(m), 2.0, r, 0.65, 0.9975, 0.1), pos, 0.55);
                // A four-eighth note gets seven softer repeats, one every sixteenth after the main
                // pluck.
                if (n.Eighths >= 4) // tremolo (yao zhi) on the long note
                    for (int k = 1; k < n.Eighths * 2; k++) AddWrap(zheng, Pluck(Midi(m), 0.5, r, 0.6, 0.996, 0.1), pos + k * eighth / 2, 0.22);
            }
            pos += n.Eighths * eighth;
        }

        var melody = Parse(
            "6,:2 1:2 2:3 3:1  5:4 3:2 2:2  1:2 2:1 3:1 5:2 6:2  5:6 3:2 " +
            "2:3 3:1 5:2 3:2  2:2 1:2 6,:4  1:2 2:2 3:2 2:1 1:1  2:8 " +
            "6:4 1':2 6:2  5:3 6:1 5:2 3:2  2:2 3:2 5:2 6:1 5:1  3:8", D + 12);
        Expect(melody, 12 * 8, "flute melody");
        pos = 4 * bar;
        // Last pitch played; rests leave it unchanged.
        int? prev = null;
        foreach (var n in melody)
        {
            if (n.Midi is int m)
            {
                double len = n.Eighths * eighth / SR;
                // Notes of three or more eighths get a grace one scale step above, unless they
                // open the melody or repeat the previous pitch. For 76 the grace is 78.
                double grace = n.Eighths >= 3 && prev != null && prev != m ? Midi(PentaAt(D, m, 1)) : 0;
                AddWrap(flute, Flute(r, Midi(m), len * 0.97, grace), pos, 0.42);
                prev = m;
            }
            pos += n.Eighths * eighth;
        }

        for (int b = 0; b < bars; b++)
        {
            int at = b * bar;
            AddWrap(perc, Effects.Drum(r, 0.4, 95, 0.14), at, 0.5);
            AddWrap(perc, Effects.Drum(r, 0.3, 110, 0.1), at + 5 * eighth, 0.25);
            AddWrap(perc, Effects.WoodBlock(r, 1100, 0.12), at + 3 * eighth, 0.22);
            AddWrap(perc, Effects.WoodBlock(r, 1100, 0.12), at + 7 * eighth, 0.18);
            if (b % 2 == 0 && b >= 4) AddWrap(perc, Effects.Chime(r, Midi(93), 1.6), at, 0.12);
            for (int e = 0; e < 8; e++)
                AddWrap(perc, NoiseSweep(0.05, r, K.HighPass, t => 6000, 0.7, t => AD(t, 0.002, 0.012)), at + e * eighth + eighth / 2, 0.06);
        }

        for (int i = 0; i < mix.Length; i++) mix[i] = zheng[i] + flute[i] + perc[i];
        // Reverb goes through Periodic so that the echoes of the last bar carry into the first.
        mix = Periodic(mix, v => Reverb(v, 0.45, 0.84, 0.4));
        return StartBeforeDownbeat(mix);
    }

    // ---------------------------------------------------------------- boss theme

    static double[] BossTheme(Rng r)
    {
        const int eighth = 4725;            // 140 bpm
        const int bar = eighth * 8, bars = 20;
        var n = bar * bars;
        var drums = new double[n];
        var metal = new double[n];
        var bass = new double[n];
        var lead = new double[n];
        // An eighth of 4725 samples has no whole half, so positions are rounded individually from
        // the bar start and errors cannot build up: step 1 lands at 2362, step 3 at 7088.
        int Sixteenth(int k) => (int)Math.Round(k * eighth / 2.0);

        // Loudness for each sixteenth of the bar; zero skips the hit.
        double[] ban = { 1, 0, .5, .6, 1, 0, .5, .5, 1, .4, .6, .4, 1, .5, .7, .8 };
        for (int b = 0; b < bars; b++)
        {
            int at = b * bar;
            // The last bar swaps the pattern for a crescendo from 0.4 to 1, leading back into bar
            // one. From its middle, line-up hits a quarter of an eighth later double the rate.
            bool roll = b == bars - 1;
            for (int k = 0; k < 16; k++)
            {
                double v = roll ? 0.4 + 0.6 * k / 15.0 : ban[k];
                if (v > 0) AddWrap(drums, BanGu(r), at + Sixteenth(k), 0.35 * v * (0.9 + 0.2 * r.U()));
                if (roll && k >= 8) AddWrap(drums, BanGu(r), at + Sixteenth(k) + eighth / 4, 0.3 * v);
            }
            AddWrap(drums, Effects.Drum(r, 0.6, 70, 0.22), at, 0.9);
            AddWrap(drums, Effects.Drum(r, 0.6, 70, 0.22), at + 4 * eighth, 0.7);
            if (b % 2 == 1) AddWrap(drums, Effects.Drum(r, 0.6, 75, 0.2), at + 7 * eighth, 0.6);
            AddWrap(drums, Effects.WoodBlock(r, 1700, 0.1), at, 0.35);

            if (b % 2 == 0) AddWrap(metal, Effects.Gong(r, 2.4, 120, 0.95), at, 0.55);
            // Layers enter in turn: cymbals from the second bar, small gongs from the third, the
            // lead from the fifth.
            if (b >= 2)
            {
                AddWrap(metal, Effects.SmallGong(r, 0.45), at + 2 * eighth, 0.22);
                AddWrap(metal, Effects.SmallGong(r, 0.45), at + 6 * eighth, 0.22);
            }
            if (b >= 1)
                for (int e = 1; e < 8; e += 2) AddWrap(metal, NaoBo(r), at + e * eighth, 0.22);
        }

        const int C = 60;
        string[] roots = { "6,,", "6,,", "6,,", "3,", "6,,", "2,", "1,", "6,,", "1,", "2,", "5,,", "6,,", "1,", "2,", "5,,", "3,", "6,,", "1,", "5,,", "6,," };
        // Bass pattern in scale steps from the bar's root. For root 45, steps 3, 5 and 2 give 52,
        // 57 and 50.
        int[] ost = { 0, 0, 3, 0, 5, 0, 3, 2 };
        for (int b = 0; b < bars; b++)
        {
            int root = Parse(roots[b], C)[0].Midi!.Value;
            for (int e = 0; e < 8; e++)
            {
                int m = PentaAt(C, root, ost[e]);
                AddWrap(bass, Pluck(Midi(m), 0.6, r, 0.45, 0.993, 0.3), b * bar + e * eighth, e % 2 == 0 ? 0.55 : 0.4);
            }
        }

        var melody = Parse(
            "6:3 1':1 6:2 5:2  3:2 5:1 3:1 2:4  1:2 2:2 3:2 5:2  6:6 5:1 6:1 " +
            "1':2 6:2 5:2 3:2  2:3 3:1 5:2 3:2  2:2 1:2 6,:2 1:2  6,:8 " +
            "3:2 3:1 5:1 6:2 6:2  1':3 2':1 1':2 6:2  5:2 6:1 5:1 3:2 2:2  3:6 5:2 " +
            "6:1 5:1 6:1 1':1 2':2 1':2  6:2 5:2 3:4  2:2 3:2 5:2 3:1 2:1  6,:4 6,:2 1:2", C + 12);
        Expect(melody, 16 * 8, "suona melody");
        int pos = 4 * bar;
        foreach (var note in melody)
        {
            // Only notes of four or more eighths get the wide shake. The 0.94 shortens the held
            // part, so a single eighth holds about 0.20 s of its 0.21 s before the release.
            if (note.Midi is int m)
                AddWrap(lead, Suona(Midi(m), note.Eighths * eighth / SR * 0.94, note.Eighths >= 4), pos, 0.3);
            pos += note.Eighths * eighth;
        }

        var mix = new double[n];
        for (int i = 0; i < n; i++) mix[i] = drums[i] + metal[i] * 0.8 + bass[i] * 0.8 + lead[i];
        mix = Periodic(mix, v => Reverb(v, 0.3, 0.8, 0.45));
        return StartBeforeDownbeat(mix);
    }

    /// The file starts a few milliseconds before bar one, so the loop point sits in the previous bar's
    /// decaying tail and never on a note's attack. The loop is periodic, so this only moves the seam.
    static double[] StartBeforeDownbeat(double[] loop)
    {
        int lead = Len(0.025), n = loop.Length;
        var y = new double[n];
        // Sample 0 comes from lead samples before the loop's end, and the downbeat moves to index
        // lead. Adding n keeps the index from going negative, since % keeps the sign in C#.
        for (int i = 0; i < n; i++) y[i] = loop[(i - lead + n) % n];
        return y;
    }

    /// Opera clapper drum: a short, tight, high crack.
    static double[] BanGu(Rng r)
    {
        var y = NoiseSweep(0.07, r, K.BandPass, t => 2200, 2.5, t => AD(t, 0.0005, 0.012));
        // The tone falls from 520 to 415 Hz over its 0.07 s, putting a pitched knock under the
        // noise.
        Add(y, Tone(0.07, t => 520 - 1500 * t, t => AD(t, 0.0005, 0.02) * 0.5), 0);
        return y;
    }

    /// Opera cymbals: a bright wash with a short metallic body.
    static double[] NaoBo(Rng r)
    {
        var y = NoiseSweep(0.3, r, K.HighPass, t => 3500, 0.7, t => AD(t, 0.001, 0.07));
        Add(y, Metal(0.3, 1900, new[] { (1.0, 0.3, 0.08), (1.37, 0.25, 0.07), (1.93, 0.2, 0.06), (2.61, 0.2, 0.05) }, r, 0.01), 0, 0.6);
        return y;
    }
}
