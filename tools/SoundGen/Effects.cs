/*
 * Synthesises the game's sound effects from code instead of recordings. Each clip pairs a name
 * with a render function that builds raw samples out of noise sweeps, tones, plucks and metal
 * partials. A typical recipe allocates a buffer, mixes layers into it at second offsets turned
 * into samples by Len, then may apply SoftClip or Reverb. The buffer fixes the clip's length,
 * because Add drops whatever falls outside it and Reverb returns as many samples as it gets. Every
 * layer draws from the one Rng passed in, so adding, removing or reordering a random layer changes
 * all the later noise in that clip.
 */
using static SoundGen.Dsp;
using K = SoundGen.Biquad.Kind;

namespace SoundGen;

/// <summary>
/// Name is also the file name without ".wav", which is how Check finds the clip. Level is in dBFS:
/// Check compares it with the peak of a one-shot, within 0.5 dB, but with the RMS of a loop, and
/// then only when it is -12 or lower.
/// </summary>
public sealed record Clip(string Name, string Description, bool Loop, Func<Rng, double[]> Render, double Level);

/// Every effect clip. Names are the keys of the sound table; the game plays them by these names.
public static class Effects
{
    // Normal effects peak at -3 dBFS; sounds that repeat very often sit lower so they never tire the ear.
    const double Full = -3, Soft = -9;

    // Pentatonic notes (MIDI) used by chimes and jingles: D major pentatonic.
    static readonly int[] Penta = { 62, 64, 66, 69, 71, 74, 76, 78, 81, 83, 86, 88, 90, 93 };

    /// <summary>
    /// Each call builds new records but renders nothing; the lambdas run when Render is invoked.
    /// Names must stay unique, since two clips with one name would share one path on disk.
    /// </summary>
    public static IEnumerable<Clip> All() => new[]
    {
        // ---- player ----
        new Clip("赵大_挥棍轻击", "light staff swing: short mid whoosh with a wooden body", false, r =>
        {
            // Whoosh returns a fresh array, so the first layer doubles as the mixing buffer and
            // its 0.30 s becomes the clip's length.
            var y = Whoosh(0.30, r, 500, 2400, 0.4, 1.4);
            Add(y, Mul(Whoosh(0.30, r, 200, 700, 0.45, 2), t => 0.8), 0);
            return y;
        }, Full),
        new Clip("赵大_挥棍重击", "heavy staff swing: long low whoosh with a sub swell", false, r =>
        {
            // Both whooshes and the tone last 0.55 s, so no layer is trimmed. The loudness humps
            // peak at 0.5 and 0.55 of the length, which lets the low layers swell just after the
            // bright one.
            var y = Whoosh(0.55, r, 250, 1500, 0.5, 1.1);
            Add(y, Whoosh(0.55, r, 120, 450, 0.55, 2.5), 0, 1.2);
            Add(y, Tone(0.55, t => 70 + 30 * t, t => 0.25 * Hump(t / 0.55, 0.55)), 0);
            // With drive 1.5 a sample of 1.0 stays at 1.0 while very quiet samples gain about 1.66
            // times (1.5 / tanh 1.5), so the swing sounds denser without growing much in peak.
            return SoftClip(y, 1.5);
        }, Full),
        new Clip("赵大闪避音效", "dodge roll: quick cloth swish with a flutter", false, r =>
        {
            // The band centre climbs from 2500 Hz to 5500 Hz at the midpoint and returns. The 28
            // Hz factor swings the level between 0.5 and 1.0, which gives the flutter.
            var y = NoiseSweep(0.35, r, K.BandPass, t => 2500 + 3000 * Math.Sin(Math.PI * t / 0.35), 1.0,
                t => Hump(t / 0.35, 0.3, 1.5) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 28 * t)));
            Add(y, Whoosh(0.35, r, 300, 900, 0.35, 1.5), 0, 0.7);
            return y;
        }, Full),
        new Clip("赵大盔甲形态时重击砸地音效", "armoured slam: deep ground boom, rumble and flying debris", false, r => Slam(r, 0.0, 1.0), Full),
        new Clip("赵大盔甲形态时跃起重击砸地音效", "armoured leaping slam: rising rush, then a bigger boom and debris", false, r =>
        {
            // A slam of size 1.3 lasts 0.9 * 1.3 = 1.17 s and starts at 0.33 s, so it would run to
            // 1.50 s; this buffer ends it at 1.35 s.
            var y = new double[Len(1.35)];
            // The rush is still growing when it ends at 0.35 s. The slam enters at 0.33 s, so its
            // attack covers the rush's closing 10 ms fade and no gap opens between them.
            Add(y, NoiseSweep(0.35, r, K.BandPass, t => 300 + 2500 * Math.Pow(t / 0.35, 2), 1.2, t => Math.Pow(t / 0.35, 2) * 0.8), 0);
            Add(y, Slam(r, 0.0, 1.3), Len(0.33));
            return y;
        }, Full),
        new Clip("铠甲合体", "armour fusion: rising surge, then a roaring burst with bronze shimmer", false, r =>
        {
            double n = 1.7;
            var y = new double[Len(n)];
            Add(y, NoiseSweep(0.7, r, K.BandPass, t => 200 + 3500 * Math.Pow(t / 0.7, 2.2), 2, t => Math.Pow(t / 0.7, 1.8)), 0, 0.7);
            // The exponent runs from 0 to 2 over the surge, so the pitch rises two octaves, from
            // 110 Hz to 440 Hz.
            Add(y, Tone(0.7, t => 110 * Math.Pow(2, 2 * t / 0.7), t => 0.25 * Math.Pow(t / 0.7, 2)), 0);
            // The burst begins 20 ms before the 0.7 s surge ends. Its longest layers last 1.0 s
            // and finish at 1.68 s, just inside the 1.7 s buffer, so a later hit or a longer layer
            // needs a longer n.
            int hit = Len(0.68);
            Add(y, Thump(1.0, 150, 40, 0.08, 0.35), hit, 1.2);
            Add(y, Roar(r, 0.9, 95, 70), hit, 0.7);
            Add(y, Metal(1.0, 420, new[] { (1.0, 0.5, 0.5), (1.59, 0.35, 0.4), (2.36, 0.3, 0.3), (3.9, 0.2, 0.2), (5.3, 0.15, 0.15) }, r), hit, 0.6);
            Add(y, NoiseSweep(0.8, r, K.HighPass, t => 4000, 0.7, t => AD(t, 0.002, 0.15)), hit, 0.35);
            // Clipping comes before the reverb so that only the dry mix is distorted; the other
            // way round, the echoes would be squashed together with the hit.
            return Reverb(SoftClip(y, 1.3), 0.25);
        }, Full),
        new Clip("死亡", "player death: heavy blow, a falling pipa phrase and a low gong", false, r =>
        {
            var y = new double[Len(1.8)];
            Add(y, Thump(0.5, 140, 45, 0.06, 0.15), 0, 1.0);
            // Played an octave lower than written, because 12 is subtracted below: MIDI 69, 66,
            // 64, 62, 57. They start 0.17 s apart from 0.12 s, so the last 0.9 s pluck ends at
            // 1.70 s, inside the buffer.
            int[] down = { 81, 78, 76, 74, 69 };
            for (int i = 0; i < down.Length; i++) Add(y, Pluck(Midi(down[i] - 12), 0.9, r, 0.45, 0.995), Len(0.12 + i * 0.17), 0.55);
            Add(y, Gong(r, 1.2, 130, 0.97), Len(0.5), 0.4);
            return Reverb(y, 0.3);
        }, Full),
        new Clip("错误", "refused action (out of stamina): two muted low buzzes", false, r =>
        {
            var y = new double[Len(0.3)];
            // Two 0.1 s buzzes start at 0 and 0.13 s, leaving 30 ms of silence that separates
            // them. Odd harmonics fall as 1/h and even ones are cut to 0.3/h, which gives a
            // hollow, reedy tone.
            for (int k = 0; k < 2; k++)
                Add(y, Harmonic(0.1, t => 150, t => AD(t, 0.004, 0.05), h => h % 2 == 1 ? 1.0 / h : 0.3 / h, 12), Len(0.13 * k));
            return new Biquad(K.LowPass, 1400, 0.7).Run(y);
        }, Full),
        new Clip("石鼓轻击", "light hit: meaty punch thump with a short crack", false, r => Hit(r, 0.5, 170, 60, 0.10, 0.6), Full),
        new Clip("石鼓重击", "heavy hit: deeper thump with crunch and grit", false, r => Hit(r, 0.75, 130, 45, 0.17, 1.0), Full),
        new Clip("玩家受击", "player hurt: dull body blow with a short breath grunt", false, r =>
        {
            var y = Hit(r, 0.5, 120, 50, 0.1, 0.4);
            // The formant tuples are centre frequency, bandwidth and gain. The pitch drops from
            // 200 Hz to 155 Hz over 0.18 s, and breath at 0.4 instead of the default 0.05 makes it
            // a gasp more than a note.
            Add(y, Voice(0.18, t => 200 - 250 * t, t => Hump(t / 0.18, 0.2), new[] { (700.0, 130.0, 1.0), (1150.0, 160.0, 0.6), (2600.0, 250.0, 0.2) }, r, 0.4), Len(0.02), 0.6);
            return y;
        }, Full),
        new Clip("脚步_1", "footstep on packed earth (left)", false, r => Step(r, 1.0), Soft),
        new Clip("脚步_2", "footstep on packed earth (right)", false, r => Step(r, 0.85), Soft),
        new Clip("吃东西", "eating: three crunchy bites and a swallow", false, r =>
        {
            var y = new double[Len(0.85)];
            for (int k = 0; k < 3; k++)
            {
                // The first 900 is the density in bursts per second, about 108 over 0.12 s; the
                // last 900 is the high-pass cutoff in Hz.
                var c = Crackle(0.12, r, 900, t => AD(t, 0.003, 0.04), 900);
                Add(y, c, Len(k * 0.2), 1.0);
                Add(y, NoiseSweep(0.1, r, K.BandPass, t => 1800, 1.5, t => AD(t, 0.002, 0.03)), Len(k * 0.2), 0.4);
            }
            // The swallow starts after the third bite, which ends by 0.52 s, and finishes at 0.81
            // s inside the 0.85 s buffer.
            Add(y, Tone(0.15, t => 220 + 400 * t, t => Hump(t / 0.15, 0.3) * 0.3), Len(0.66));
            return y;
        }, Full),
        new Clip("回血", "healing: rising pentatonic chimes with a shimmer", false, r =>
        {
            var y = new double[Len(1.1)];
            int[] notes = { 74, 78, 81, 86 };
            // The notes enter 90 ms apart, so the fourth starts at 0.27 s and its 0.8 s ring ends
            // at 1.07 s, before the 1.1 s buffer does.
            for (int i = 0; i < notes.Length; i++) Add(y, Chime(r, Midi(notes[i]), 0.8), Len(i * 0.09), 0.5);
            // Hump expects a fraction of the length. Passing t itself works only because this
            // layer lasts exactly 1.0 s; another length would need t divided by it.
            Add(y, Crackle(1.0, r, 60, t => Hump(t, 0.3) * 0.3, 6000), 0);
            return Reverb(y, 0.35);
        }, Full),
        new Clip("怒气已满", "rage full: quick surge and a war-drum hit", false, r =>
        {
            var y = new double[Len(0.8)];
            Add(y, NoiseSweep(0.3, r, K.BandPass, t => 400 + 3000 * t / 0.3, 2, t => t / 0.3), 0, 0.5);
            Add(y, Drum(r, 0.5, 110, 0.2), Len(0.28), 1.0);
            // A bend target above 1 makes this gong rise by 2 percent after the strike, where the
            // targets below 1 used for the death and victory gongs make it sag.
            Add(y, Gong(r, 0.5, 600, 1.02), Len(0.28), 0.25);
            return y;
        }, Full),
        new Clip("低血量心跳", "low-health warning heartbeat, lub-dub (loops at 67 bpm)", true, r =>
        {
            // The buffer length is the tempo: 60 / 0.9 s is about 67 beats a minute. Trailing
            // silence here is part of the rhythm.
            var y = new double[Len(0.9)];
            // AddWrap folds a tail that passes the end back to the start. The second beat ends at
            // 0.49 s, so nothing wraps at these lengths, but a longer thump would still loop
            // cleanly.
            AddWrap(y, Thump(0.25, 75, 45, 0.05, 0.06), 0, 1.0);
            AddWrap(y, Thump(0.25, 65, 40, 0.05, 0.05), Len(0.24), 0.7);
            // A filter started from rest would treat the first samples differently from the last
            // and leave a step at the seam. Periodic filters three copies and keeps the third, so
            // the filter state carries across the loop point.
            return Periodic(y, v => new Biquad(K.LowPass, 300, 0.7).Run(v));
        }, Soft),

        // ---- companion ----
        new Clip("京娘_挥剑第一段", "companion sword, first cut: bright whoosh with a blade ring", false, r => Sword(r, 0.35, 1400, 4200, 0.35), Full),
        new Clip("京娘_挥剑第二段", "companion sword, second cut: wider, longer slash with a ring", false, r => Sword(r, 0.45, 900, 3600, 0.5), Full),

        // ---- enemies ----
        new Clip("小怪通用近战攻击", "minion melee swing: rough mid whoosh", false, r =>
        {
            var y = Whoosh(0.35, r, 350, 1300, 0.45, 1.3);
            return Mul(y, t => 0.8 + 0.2 * Math.Sin(2 * Math.PI * 45 * t));
        }, Full),
        new Clip("小怪通用射箭", "bow shot: string twang, thwip and the arrow's hiss", false, r =>
        {
            var y = new double[Len(0.5)];
            // Pluck takes its decay for a 220 Hz string and raises it to the power 220 / freq, so
            // 0.86 becomes about 0.71 per pass at 98 Hz. The string dies within a few cycles and
            // reads as a twang, not a note.
            Add(y, Pluck(98, 0.4, r, 0.4, 0.86, 0.5), 0, 1.0);
            Add(y, Thump(0.12, 160, 80, 0.02, 0.03), 0, 0.4);
            Add(y, Tone(0.08, t => 900 - 7000 * t, t => AD(t, 0.001, 0.02)), 0, 0.5);
            Add(y, NoiseSweep(0.45, r, K.BandPass, t => 5000 - 4000 * t, 2, t => AD(t, 0.02, 0.12)), Len(0.02), 0.5);
            return y;
        }, Full),
        new Clip("箭矢命中", "arrow strikes: woody thunk", false, r =>
        {
            var y = Thump(0.25, 260, 90, 0.02, 0.05);
            // The narrow band keeps little of the noise's energy, hence a gain of 2 while the
            // other layer is turned down.
            Add(y, NoiseSweep(0.1, r, K.BandPass, t => 900, 3, t => AD(t, 0.001, 0.02)), 0, 2);
            Add(y, Pluck(180, 0.25, r, 0.3, 0.97), 0, 0.4);
            return y;
        }, Full),
        new Clip("弹道反弹", "projectile parried: sharp metal clang and a spin-back whoosh", false, r =>
        {
            var y = Metal(0.5, 1250, new[] { (1.0, 0.6, 0.12), (1.47, 0.4, 0.1), (2.09, 0.35, 0.07), (2.95, 0.25, 0.05) }, r, 0.004);
            // The constant envelope still ends at rest: FadeEnd limits itself to half the buffer,
            // so this 10 ms click holds for 5 ms and fades over the other 5.
            Add(y, NoiseSweep(0.01, r, K.HighPass, t => 3000, 0.7, t => 1), 0, 0.6);
            Add(y, Whoosh(0.3, r, 1200, 3500, 0.3, 1.5), Len(0.05), 0.6);
            return y;
        }, Full),
        new Clip("小妖死亡", "minion death: yelp falling away and a puff of smoke", false, r =>
        {
            var y = new double[Len(0.75)];
            // The yelp falls from 420 Hz to 168 Hz (420 * 0.4) with a 3 percent wobble nine times
            // a second. Its hump peaks at a tenth of the length, so it starts abruptly and trails
            // off.
            Add(y, Voice(0.4, t => 420 * Math.Pow(0.4, t / 0.4) * (1 + 0.03 * Math.Sin(2 * Math.PI * 9 * t)), t => Hump(t / 0.4, 0.1, 1),
                new[] { (800.0, 120.0, 1.0), (1200.0, 150.0, 0.6), (2500.0, 250.0, 0.25) }, r, 0.1), 0, 0.8);
            Add(y, NoiseSweep(0.5, r, K.LowPass, t => 1200 - 1500 * t, 0.7, t => Hump(t / 0.5, 0.25)), Len(0.2), 0.7);
            return y;
        }, Full),
        new Clip("铜钟_受击", "bronze bell struck: deep clang with slow beating", false, r =>
        {
            // Each tuple is ratio, amplitude and decay in seconds; the low 0.5 partial outlasts
            // the rest. Metal plays each as a pair detuned by 0.25 percent either way, so the 262
            // Hz partial beats about 1.3 times a second.
            var y = Metal(2.6, 262, new[] { (0.5, 0.35, 1.8), (1.0, 0.7, 1.3), (1.19, 0.45, 1.0), (1.56, 0.4, 0.8), (2.0, 0.4, 0.7), (2.51, 0.35, 0.5), (3.31, 0.3, 0.35), (4.2, 0.25, 0.25), (5.4, 0.2, 0.15), (6.8, 0.15, 0.1) }, r, 0.0025);
            Add(y, NoiseSweep(0.03, r, K.BandPass, t => 2500, 1, t => AD(t, 0.0005, 0.008)), 0, 0.8);
            return Reverb(y, 0.2);
        }, Full),

        // ---- boss ----
        new Clip("奶龙大笑攻击", "dragon's laugh attack: booming ha-ha-ha with a growl", false, r =>
        {
            var y = new double[Len(1.7)];
            // Syllables start every 0.26 s and last 0.2 s, each 8 Hz lower and 0.08 quieter than
            // the one before. The fifth ends at 1.29 s, leaving about 0.4 s for the reverb to die
            // away.
            for (int k = 0; k < 5; k++)
            {
                double f = 150 - k * 8, len = 0.2;
                Add(y, Voice(len, t => f * (1 + 0.15 * (1 - t / len)), t => Hump(t / len, 0.15, 1) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 32 * t)),
                    new[] { (750.0, 120.0, 1.0), (1150.0, 140.0, 0.7), (2400.0, 200.0, 0.3) }, r, 0.25), Len(0.05 + k * 0.26), 1.0 - k * 0.08);
            }
            return Reverb(SoftClip(y, 2), 0.3);
        }, Full),
        new Clip("奶龙挥拳攻击第一段", "dragon's punch wind-up: big low whoosh", false, r =>
        {
            var y = Whoosh(0.5, r, 150, 1000, 0.55, 1.0);
            Add(y, Whoosh(0.5, r, 80, 300, 0.6, 3), 0, 1.5);
            return SoftClip(y, 1.5);
        }, Full),
        new Clip("奶龙挥拳攻击第二段", "dragon's punch lands: heavy whoosh ending in a crushing blow", false, r =>
        {
            var y = new double[Len(0.8)];
            // The whoosh is loudest at 0.7 * 0.35 = 0.245 s and is still fading when the blow
            // lands at 0.3 s.
            Add(y, Whoosh(0.35, r, 150, 1200, 0.7, 1.0), 0, 0.8);
            Add(y, Hit(r, 0.45, 110, 38, 0.2, 1.0), Len(0.3), 1.0);
            return SoftClip(y, 1.4);
        }, Full),
        new Clip("奶龙喷火攻击", "dragon's fire breath: roaring flame rush with crackle", false, r =>
        {
            double n = 1.9;
            // The cutoff opens from 900 Hz to 2700 Hz a quarter of the way in and closes again.
            // Multiplying the 11 Hz and 3.1 Hz sines makes the level flicker unevenly between 0.6
            // and 1.0, where one sine would pulse regularly.
            var y = NoiseSweep(n, r, K.LowPass, t => 900 + 1800 * Hump(t / n, 0.25, 1), 0.9,
                t => Hump(t / n, 0.12, 0.8) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 11 * t) * Math.Sin(2 * Math.PI * 3.1 * t)));
            Add(y, Crackle(n, r, 400, t => Hump(t / n, 0.3), 2500), 0, 0.6);
            Add(y, Roar(r, 0.6, 85, 60), 0, 0.5);
            return Reverb(SoftClip(y, 1.5), 0.2);
        }, Full),
        new Clip("奶龙咆哮", "dragon's roar: long growling bellow", false, r => Reverb(SoftClip(Roar(r, 1.8, 110, 65), 1.6), 0.3), Full),
        new Clip("奶龙落地", "dragon lands from a leap: ground boom and dust", false, r => Slam(r, 0.0, 1.1), Full),
        new Clip("召唤小弟", "minions summoned: smoke puff and a small gong", false, r =>
        {
            var y = new double[Len(0.9)];
            Add(y, NoiseSweep(0.6, r, K.LowPass, t => 600 + 2000 * (1 - t / 0.6), 0.7, t => Hump(t / 0.6, 0.15)), 0, 1);
            Add(y, SmallGong(r, 0.8), Len(0.05), 0.6);
            return y;
        }, Full),
        new Clip("酒杯收集", "wine cup collected: porcelain ting and a sparkle", false, r =>
        {
            var y = Metal(0.9, 2300, new[] { (1.0, 0.7, 0.2), (2.32, 0.35, 0.1), (4.25, 0.2, 0.05) }, r, 0.001);
            Add(y, Chime(r, Midi(93), 0.4), Len(0.06), 0.4);
            return Reverb(y, 0.25);
        }, Full),

        // ---- world ----
        new Clip("上香", "incense burnt at a shrine: temple bowl chime over a soft woodfish knock", false, r =>
        {
            var y = new double[Len(4.2)];
            Add(y, WoodBlock(r, 520, 0.6), 0, 0.5);
            // The bowl needs this length: its main partial has a 1.0 s time constant and is down
            // about 34 dB after 3.9 s, while Check wants a one-shot's last stretch at least 30 dB
            // under its peak.
            Add(y, Metal(3.9, 520, new[] { (1.0, 0.8, 1.0), (2.71, 0.35, 0.6), (5.15, 0.15, 0.3), (8.0, 0.06, 0.15) }, r, 0.0015), Len(0.22), 0.8);
            return Reverb(y, 0.35);
        }, Full),
        new Clip("传送", "teleport: swirling rise and fall of air", false, r =>
        {
            double n = 1.0;
            var y = NoiseSweep(n, r, K.BandPass, t => 300 + 3000 * Math.Sin(Math.PI * t / n), 4, t => Hump(t / n, 0.45));
            Add(y, Tone(n, t => 300 + 500 * Math.Sin(Math.PI * t / n) + 40 * Math.Sin(2 * Math.PI * 7 * t), t => 0.2 * Hump(t / n, 0.5)), 0);
            return Reverb(y, 0.35);
        }, Full),
        new Clip("拾取物品", "item picked up: two bright plucks and a glint", false, r =>
        {
            var y = new double[Len(0.4)];
            Add(y, Pluck(Midi(81), 0.35, r, 0.8, 0.97), 0, 0.6);
            Add(y, Pluck(Midi(86), 0.3, r, 0.8, 0.97), Len(0.07), 0.6);
            Add(y, Chime(r, Midi(93), 0.3), Len(0.07), 0.25);
            return y;
        }, Full),
        new Clip("屏障开启", "barrier opens: stone rumble and a release chime", false, r =>
        {
            var y = new double[Len(1.6)];
            // The 13 Hz tremolo moves the level between 0.4 and 1.0, turning steady low noise into
            // a grinding rumble.
            Add(y, Mul(NoiseSweep(1.1, r, K.LowPass, t => 250, 0.8, t => Hump(t / 1.1, 0.3)), t => 0.7 + 0.3 * Math.Sin(2 * Math.PI * 13 * t)), 0);
            Add(y, Crackle(1.1, r, 80, t => Hump(t / 1.1, 0.4), 1500), 0, 0.4);
            Add(y, Chime(r, Midi(78), 0.8), Len(0.8), 0.4);
            return Reverb(y, 0.3);
        }, Full),
        new Clip("激光音效_小游戏", "charm beam: sweet shimmering rise with twinkles", false, r =>
        {
            double n = 1.2;
            var y = Tone(n, t => 620 * Math.Pow(2, t / n) * (1 + 0.012 * Math.Sin(2 * Math.PI * 6 * t)), t => 0.35 * Hump(t / n, 0.2));
            // 930 Hz is 1.5 times 620 Hz and both tones rise one octave, so they stay about a
            // fifth apart throughout.
            Add(y, Tone(n, t => 930 * Math.Pow(2, t / n), t => 0.15 * Hump(t / n, 0.3)), 0);
            // U() is below 1, so the index runs from 6 to 13, the last entry of Penta; a wider
            // factor would read past the array. The latest twinkles can outlast the 1.2 s buffer,
            // and Add trims them.
            for (int k = 0; k < 9; k++) Add(y, Chime(r, Midi(Penta[6 + (int)(r.U() * 8)]), 0.35), Len(k * 0.11 + r.U() * 0.04), 0.18);
            return Reverb(y, 0.3);
        }, Full),
        new Clip("魅惑成功", "a passer-by is charmed: burst of hearts, a sparkling upward run", false, r =>
        {
            var y = new double[Len(1.0)];
            for (int i = 0; i < 6; i++) Add(y, Chime(r, Midi(Penta[5 + i]), 0.5), Len(i * 0.055), 0.4);
            Add(y, Crackle(0.8, r, 120, t => Hump(t / 0.8, 0.2) * 0.4, 6000), Len(0.05));
            return Reverb(y, 0.35);
        }, Full),

        // ---- cooking ----
        new Clip("将食材放入锅中时音效", "ingredient dropped into the pot: bloop and a small splash", false, r =>
        {
            var y = Tone(0.15, t => 250 * Math.Pow(4, t / 0.12), t => Hump(t / 0.15, 0.2, 1));
            Add(y, NoiseSweep(0.25, r, K.BandPass, t => 2500, 1.2, t => AD(t, 0.005, 0.05)), Len(0.04), 0.35);
            // The first drop's buffer is only 0.15 s long, so the second drop at 0.17 s would be
            // discarded by Add. Copying into a longer buffer makes room for it.
            var z = new double[Len(0.35)];
            Add(z, y, 0);
            Add(z, Tone(0.08, t => 500 * Math.Pow(3, t / 0.08), t => Hump(t / 0.08, 0.3, 1) * 0.4), Len(0.17));
            return z;
        }, Full),
        new Clip("烹饪音效_QTE时", "cooking during the timing game: wok sizzle with bubbling", false, r =>
        {
            double n = 4.5;
            // Shared by the hiss and the crackle so they swell and fade as one: up over 0.15 s,
            // then down over the last 0.4 s.
            var env = (Func<double, double>)(t => Math.Min(1, t / 0.15) * Math.Min(1, (n - t) / 0.4));
            var y = Mul(NoiseSweep(n, r, K.HighPass, t => 3500, 0.7, t => 0.15), env);
            Add(y, Crackle(n, r, 700, env, 2500), 0, 1.0);
            // Bubbles come 0.08 to 0.28 s apart and stop 0.3 s before the end. The U() inside the
            // frequency function is drawn for every sample, so changing a bubble's length also
            // shifts the timing of the bubbles after it.
            for (double t0 = 0.05; t0 < n - 0.3; t0 += 0.08 + r.U() * 0.2)
                Add(y, Tone(0.05, t => 300 * Math.Pow(2.5, t / 0.05) * (1 + r.U() * 0.01), t => Hump(t / 0.05, 0.3) * 0.12), Len(t0));
            return y;
        }, Full),
        new Clip("QTE_判定成功", "timing point hit: bright ding", false, r => Reverb(Metal(0.8, Midi(86), new[] { (1.0, 0.8, 0.14), (2.76, 0.25, 0.07), (5.4, 0.1, 0.04) }, r, 0.001), 0.2), Full),
        new Clip("QTE_判定失败", "timing point missed: dull wooden thunk", false, r =>
        {
            var y = WoodBlock(r, 240, 0.3);
            Add(y, Harmonic(0.2, t => 110, t => AD(t, 0.003, 0.06), h => 1.0 / h, 10), 0, 0.5);
            return new Biquad(K.LowPass, 1800, 0.7).Run(y);
        }, Full),
        new Clip("QTE成功且烹饪出开封菜时", "dish cooked: bright guzheng flourish, chime and a small gong", false, r =>
        {
            var y = new double[Len(1.5)];
            int[] run = { 62, 66, 69, 74, 78 };
            for (int i = 0; i < run.Length; i++) Add(y, Pluck(Midi(run[i]), 1.0, r, 0.6, 0.996), Len(i * 0.07), 0.45);
            Add(y, Chime(r, Midi(86), 1.0), Len(0.35), 0.45);
            Add(y, SmallGong(r, 1.0), Len(0.35), 0.35);
            return Reverb(y, 0.3);
        }, Full),
        new Clip("QTE成功但烹饪出神秘炖菜时", "mystery stew: wobbly downward slide, blurps and a bonk", false, r =>
        {
            var y = new double[Len(1.5)];
            // Only odd harmonics at 1/h² sound, the mix of a triangle wave, so the slide from 700
            // Hz to 245 Hz stays soft and round.
            Add(y, Harmonic(0.8, t => 700 * Math.Pow(0.35, t / 0.8) * (1 + 0.04 * Math.Sin(2 * Math.PI * 7 * t)), t => Hump(t / 0.8, 0.1, 1) * 0.5, h => h % 2 == 1 ? 1.0 / (h * h) : 0, 9), 0);
            for (int k = 0; k < 4; k++) Add(y, Tone(0.07, t => 180 * Math.Pow(2.2, t / 0.07), t => Hump(t / 0.07, 0.3) * 0.5), Len(0.55 + k * 0.12 + r.U() * 0.03));
            Add(y, WoodBlock(r, 420, 0.4), Len(1.05), 0.9);
            return Reverb(y, 0.15);
        }, Full),
        new Clip("打开秘籍和关闭秘籍时音效", "recipe book opened or closed: paper page flip", false, r =>
        {
            double n = 0.45;
            // Taking the absolute value doubles the 18 Hz sine to 36 flaps a second, and the level
            // never drops under 0.6 of the hump.
            var y = NoiseSweep(n, r, K.BandPass, t => 1800 + 2500 * t / n, 0.8, t => Hump(t / n, 0.55, 1.2) * (0.6 + 0.4 * Math.Abs(Math.Sin(2 * Math.PI * 18 * t))));
            Add(y, Crackle(n, r, 250, t => Hump(t / n, 0.6), 3000), 0, 0.5);
            Add(y, NoiseSweep(0.05, r, K.LowPass, t => 900, 0.7, t => AD(t, 0.002, 0.015)), Len(0.3), 0.8);
            // The flip fills 0.45 s; the extra 0.15 s is silence, so the clip ends at rest.
            var z = new double[Len(0.6)];
            Add(z, y, 0);
            return z;
        }, Full),

        // ---- interface ----
        new Clip("UI_点击", "button press: crisp wooden tick", false, r => WoodBlock(r, 1500, 0.16), Full),
        new Clip("UI_悬停", "pointer over a button: faint high tick", false, r => Mul(Chime(r, 2600, 0.07), t => AD(t, 0.001, 0.02)), Soft),
        new Clip("UI_打开面板", "panel opens: upward air swish with a soft knock", false, r =>
        {
            var y = new double[Len(0.4)];
            Add(y, NoiseSweep(0.28, r, K.BandPass, t => 700 + 3500 * t / 0.28, 1.5, t => Hump(t / 0.28, 0.7)), 0);
            Add(y, WoodBlock(r, 900, 0.2), Len(0.17), 0.6);
            return y;
        }, Full),
        new Clip("UI_关闭面板", "panel closes: downward air swish with a soft knock", false, r =>
        {
            var y = new double[Len(0.4)];
            // Mirrors the opening swish: the band falls from 4200 Hz to 700 Hz and the loudness
            // peaks early, at 0.3 of the length instead of 0.7.
            Add(y, NoiseSweep(0.28, r, K.BandPass, t => 4200 - 3500 * t / 0.28, 1.5, t => Hump(t / 0.28, 0.3)), 0);
            Add(y, WoodBlock(r, 650, 0.2), Len(0.16), 0.6);
            return y;
        }, Full),
        new Clip("对话打字", "dialogue text blip, one per letter", false, r => Tone(0.045, t => 1150 - 2000 * t, t => AD(t, 0.002, 0.012)), Soft),
        new Clip("UI_开始游戏", "game start from the main menu: big opera gong with a drum roll", false, r =>
        {
            var y = new double[Len(2.6)];
            // Eight strokes 45 ms apart grow from gain 0.3 to 0.72, and the last, at 0.315 s,
            // leads into the gong and big drum at 0.38 s.
            for (int k = 0; k < 8; k++) Add(y, Drum(r, 0.2, 200, 0.05), Len(k * 0.045), 0.3 + k * 0.06);
            Add(y, Gong(r, 2.2, 150, 0.96), Len(0.38), 1.0);
            Add(y, Drum(r, 0.6, 90, 0.25), Len(0.38), 0.8);
            return Reverb(y, 0.3);
        }, Full),
        new Clip("通关", "game clear: gong, rising guzheng sweep and a held flute cadence", false, r =>
        {
            var y = new double[Len(4.2)];
            Add(y, Gong(r, 3.5, 140, 0.97), 0, 0.7);
            int[] gliss = { 62, 64, 66, 69, 71, 74, 76, 78, 81, 83, 86 };
            for (int i = 0; i < gliss.Length; i++) Add(y, Pluck(Midi(gliss[i]), 2.0, r, 0.55, 0.997), Len(0.3 + i * 0.045), 0.3);
            int[] cad = { 78, 81, 76, 74 };
            // One length in seconds per note of cad, so both arrays must have the same number of
            // entries.
            double[] dur = { 0.35, 0.35, 0.45, 2.0 };
            double at = 0.9;
            // Advancing by 92 percent of each note overlaps it slightly with the next, so the
            // flute line sounds connected. The notes start at 0.9, about 1.22, 1.54 and 1.96 s.
            for (int i = 0; i < cad.Length; i++) { Add(y, Music.Flute(r, Midi(cad[i]), dur[i]), Len(at), 0.5); at += dur[i] * 0.92; }
            Add(y, Pluck(Midi(50), 2.5, r, 0.4, 0.998), Len(1.75), 0.5);
            Add(y, Pluck(Midi(62), 2.5, r, 0.5, 0.998), Len(1.75), 0.4);
            Add(y, SmallGong(r, 1.2), Len(1.75), 0.3);
            return Reverb(y, 0.4);
        }, Full),
    };

    // ---- building blocks shared by several clips ----

    static double[] Hit(Rng r, double sec, double f0, double f1, double tau, double grit)
    {
        // The thump's sec sets the length of the whole hit; f0 and f1 are its starting and
        // settling pitch and tau its decay time.
        var y = Thump(sec, f0, f1, 0.03, tau);
        Add(y, NoiseSweep(0.012, r, K.LowPass, t => 3500, 0.7, t => 1), 0, 0.7);
        Add(y, NoiseSweep(0.08, r, K.BandPass, t => 450, 1.2, t => AD(t, 0.001, 0.025)), 0, 1.6);
        // Grit scales both the number of bursts and their loudness, so 0.4 gives 240 bursts a
        // second at 0.4 amplitude, far less than 0.4 of the full crunch.
        Add(y, Crackle(0.2, r, 600 * grit, t => AD(t, 0.002, 0.04) * grit, 1200), 0, 0.5);
        return SoftClip(y, 2.2);
    }

    /// <summary>
    /// Size stretches the length and most of the decays but leaves the pitches alone: a bigger slam
    /// rings longer, not lower.
    /// </summary>
    static double[] Slam(Rng r, double pre, double size)
    {
        double n = 0.9 * size;
        var y = Thump(n, 110, 32, 0.06, 0.3 * size);
        Add(y, NoiseSweep(n, r, K.LowPass, t => 500, 0.8, t => AD(t, 0.003, 0.35 * size)), 0, 0.8);
        Add(y, NoiseSweep(0.05, r, K.BandPass, t => 800, 1, t => AD(t, 0.001, 0.015)), 0, 1.2);
        Add(y, Crackle(n * 0.8, r, 250, t => AD(t, 0.04, 0.2 * size), 1800), Len(0.02), 0.5);
        return Reverb(SoftClip(y, 2.0), 0.15);
    }

    /// <summary>
    /// The pitch glides from fStart to fEnd while the formants stay put, so the throat seems to
    /// keep its size. The 27 Hz tremolo, swinging between 0.5 and 1.0, supplies the growl.
    /// </summary>
    static double[] Roar(Rng r, double sec, double fStart, double fEnd)
        => Voice(sec, t => (fStart + (fEnd - fStart) * t / sec) * (1 + 0.04 * Math.Sin(2 * Math.PI * 5 * t)),
            t => Hump(t / sec, 0.15, 0.8) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 27 * t)),
            new[] { (600.0, 150.0, 1.0), (1000.0, 200.0, 0.7), (2300.0, 300.0, 0.35) }, r, 0.6);

    /// <summary>
    /// Pitch scales the thump and the noise cutoff but not the grit, so the two feet differ in tone
    /// while the ground sounds the same.
    /// </summary>
    static double[] Step(Rng r, double pitch)
    {
        var y = Thump(0.14, 110 * pitch, 60 * pitch, 0.02, 0.03);
        Add(y, NoiseSweep(0.1, r, K.LowPass, t => 1400 * pitch, 0.7, t => AD(t, 0.003, 0.025)), 0, 0.9);
        Add(y, Crackle(0.1, r, 300, t => AD(t, 0.005, 0.03), 2000), Len(0.005), 0.3);
        return y;
    }

    static double[] Sword(Rng r, double sec, double lo, double hi, double peak)
    {
        var y = Whoosh(sec, r, lo, hi, peak, 1.6);
        // The ring starts 60 percent of the way to the whoosh's loudest point, at 0.135 s for a
        // 0.45 s cut peaking at 0.5. It is as long as the whoosh, so Add drops its end.
        Add(y, Metal(sec, 3100, new[] { (1.0, 0.3, 0.15), (1.52, 0.2, 0.12), (2.03, 0.12, 0.08) }, r, 0.003), Len(sec * peak * 0.6), 0.35);
        return y;
    }

    /// <summary>
    /// Decays are fractions of sec, so a shorter chime dies faster instead of being cut off: 0.8 s
    /// gives the main partial a 0.36 s time constant.
    /// </summary>
    public static double[] Chime(Rng r, double f, double sec)
        => Metal(sec, f, new[] { (1.0, 0.8, sec * 0.45), (2.76, 0.25, sec * 0.2), (5.4, 0.1, sec * 0.1) }, r, 0.001);

    /// <summary>
    /// Here sec sets only the buffer length; the decays are fixed, so a larger value mostly adds
    /// silence.
    /// </summary>
    public static double[] WoodBlock(Rng r, double f, double sec)
    {
        var y = NoiseSweep(sec, r, K.BandPass, t => f, 12, t => AD(t, 0.0005, 0.02)) ;
        Add(y, Tone(sec, t => f * 1.0, t => AD(t, 0.0005, 0.03) * 0.4), 0);
        Add(y, Tone(sec, t => f * 2.4, t => AD(t, 0.0005, 0.015) * 0.15), 0);
        return y;
    }

    /// <summary>
    /// The pitch drops from 1.6 times f to f, for example 176 Hz to 110 Hz, and skin noise centred
    /// on 5 times f fades four times faster than the body.
    /// </summary>
    public static double[] Drum(Rng r, double sec, double f, double tau)
    {
        var y = Thump(sec, f * 1.6, f, 0.02, tau);
        Add(y, NoiseSweep(sec, r, K.BandPass, t => f * 5, 1, t => AD(t, 0.001, tau * 0.25)), 0, 0.6);
        return y;
    }

    /// Opera big gong: broad inharmonic spread, pitch sagging after the strike.
    public static double[] Gong(Rng r, double sec, double f, double bendTo)
        => Metal(sec, f, new[] { (1.0, 0.7, sec * 0.5), (1.42, 0.5, sec * 0.4), (1.9, 0.45, sec * 0.35), (2.47, 0.35, sec * 0.25), (3.2, 0.3, sec * 0.18), (4.1, 0.2, sec * 0.12), (5.6, 0.12, sec * 0.08) },
            r, 0.004, t => bendTo + (1 - bendTo) * Math.Exp(-t / 0.25));

    /// Opera small gong: pitch rises after the strike ("tai").
    public static double[] SmallGong(Rng r, double sec)
        => Metal(sec, 820, new[] { (1.0, 0.8, sec * 0.35), (1.5, 0.3, sec * 0.2), (2.3, 0.2, sec * 0.12), (3.4, 0.1, sec * 0.08) },
            r, 0.003, t => 1.06 - 0.06 * Math.Exp(-t / 0.08));
}
