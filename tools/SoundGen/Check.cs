namespace SoundGen;

/// Measures the written clips instead of listening to them: format, level, clipping, edges and loop seams.
public static class Check
{
    // Clips the game's code plays by name; each must exist.
    public static readonly string[] Required =
    {
        "游戏BGM", "奶龙_BGM", "死亡", "小怪通用射箭", "小怪通用近战攻击", "赵大_挥棍轻击", "赵大_挥棍重击", "赵大闪避音效",
        "京娘_挥剑第一段", "京娘_挥剑第二段", "奶龙大笑攻击", "奶龙挥拳攻击第一段", "奶龙挥拳攻击第二段", "奶龙喷火攻击",
        "激光音效_小游戏", "将食材放入锅中时音效", "烹饪音效_QTE时", "QTE成功且烹饪出开封菜时", "QTE成功但烹饪出神秘炖菜时",
        "打开秘籍和关闭秘籍时音效", "赵大盔甲形态时重击砸地音效", "赵大盔甲形态时跃起重击砸地音效", "铠甲合体", "小妖死亡",
        "石鼓轻击", "石鼓重击", "错误",
    };

    public static int Run(string dir, List<Clip> clips)
    {
        int bad = 0;
        void Fail(string name, string why) { Console.WriteLine($"FAIL {name}: {why}"); bad++; }

        // The seam measure itself must tell a clean loop from a broken one.
        double[] Sine(double cycles) => Enumerable.Range(0, 22050).Select(i => 0.5 * Math.Sin(2 * Math.PI * cycles * i / 22050)).ToArray();
        bool Passes(double[] x) { var (a, b, la, lb) = Seam(x); return a <= la && b <= lb; }
        if (!Passes(Sine(440)) || Passes(Sine(440.5))) Fail("seam check", "cannot tell a whole-cycle sine loop from a broken one");

        foreach (var req in Required)
            if (!clips.Any(c => c.Name == req)) Fail(req, "no generator for a clip the game plays");

        long total = 0;
        foreach (var c in clips)
        {
            var path = Path.Combine(dir, c.Name + ".wav");
            if (!File.Exists(path)) { Fail(c.Name, "file missing"); continue; }
            total += new FileInfo(path).Length;
            Wav.Info w;
            try { w = Wav.Read(path); }
            catch (InvalidDataException e) { Fail(c.Name, e.Message); continue; }
            if (w.Channels != 1 || w.SampleRate != Wav.Rate || w.Bits != 16) { Fail(c.Name, $"format {w.Channels} ch {w.SampleRate} Hz {w.Bits} bit"); continue; }
            var s = w.Samples.Select(v => v / 32768.0).ToArray();
            if (s.Length < Wav.Rate / 50) { Fail(c.Name, $"only {s.Length} samples"); continue; }

            double peak = Dsp.Peak(s), rms = Dsp.Rms(s);
            double peakDb = 20 * Math.Log10(Math.Max(peak, 1e-9)), rmsDb = 20 * Math.Log10(Math.Max(rms, 1e-9));
            int railHits = w.Samples.Count(v => v >= 32767 || v <= -32767);
            string note = "";
            if (rmsDb < -50) Fail(c.Name, $"near silent (RMS {rmsDb:0.0} dBFS)");
            if (railHits > 0 || peakDb > -0.5) Fail(c.Name, $"clipped (peak {peakDb:0.00} dBFS, {railHits} samples at the rail)");
            if (!c.Loop)
            {
                if (Math.Abs(peakDb - c.Level) > 0.5) Fail(c.Name, $"peak {peakDb:0.0} dBFS, expected {c.Level}");
                // effects start and end at rest, so they never click on or off
                if (Math.Abs(s[0]) > 0.01 || Math.Abs(s[^1]) > 0.01) Fail(c.Name, $"edge not at rest ({s[0]:0.000} … {s[^1]:0.000})");
                // and they ring out on their own rather than being cut off by the end of the file
                int tailN = Math.Min(s.Length / 4, Wav.Rate / 20);
                double tailDb = 20 * Math.Log10(Math.Max(Dsp.Rms(s[^tailN..]), 1e-9));
                if (tailDb > peakDb - 30) Fail(c.Name, $"cut off: last {tailN * 1000 / Wav.Rate} ms at {tailDb:0.0} dBFS");
            }
            else
            {
                if (c.Level <= -12 && Math.Abs(rmsDb - c.Level) > 1.5) Fail(c.Name, $"RMS {rmsDb:0.0} dBFS, expected {c.Level}");
                var (step, slope, stepLimit, slopeLimit) = Seam(s);
                note = $"  seam step {step:0.0000} (limit {stepLimit:0.0000}), slope change {slope:0.0000} (limit {slopeLimit:0.0000})";
                if (step > stepLimit || slope > slopeLimit) Fail(c.Name, "loop seam has a step:" + note);
                // the first play starts from silence, so the first sample must be near zero too
                if (Math.Abs(s[0]) > 0.02) Fail(c.Name, $"loop starts at {s[0]:0.000}, would click on the first play");
            }
            Console.WriteLine($"ok   {c.Name,-24} {s.Length / (double)Wav.Rate,6:0.00} s  peak {peakDb,6:0.0} dBFS  RMS {rmsDb,6:0.0} dBFS{note}");
        }
        foreach (var f in Directory.Exists(dir) ? Directory.GetFiles(dir, "*.wav") : Array.Empty<string>())
            if (!clips.Any(c => c.Name + ".wav" == Path.GetFileName(f))) Fail(Path.GetFileName(f), "stray file no generator writes");

        Console.WriteLine($"total {total / 1048576.0:0.00} MiB in {clips.Count} clips");
        if (total > 10L * 1024 * 1024) Fail("content/audio", "more than 10 MiB");
        Console.WriteLine(bad == 0 ? "all clips pass" : $"{bad} problem(s)");
        return bad == 0 ? 0 : 1;
    }

    /// The jump from the last sample to the first, and the change of slope across the seam, each against
    /// what the clip itself does between neighbouring samples (a high percentile, so a seam that is no worse
    /// than the music's own motion passes, and a real discontinuity does not).
    public static (double step, double slope, double stepLimit, double slopeLimit) Seam(double[] s)
    {
        int n = s.Length;
        double step = Math.Abs(s[0] - s[n - 1]);
        double slopeEnd = s[n - 1] - s[n - 2], slopeStart = s[1] - s[0], slopeSeam = s[0] - s[n - 1];
        double slope = Math.Max(Math.Abs(slopeSeam - slopeEnd), Math.Abs(slopeStart - slopeSeam));
        var d1 = new double[n - 1];
        var d2 = new double[n - 2];
        for (int i = 0; i < n - 1; i++) d1[i] = Math.Abs(s[i + 1] - s[i]);
        for (int i = 0; i < n - 2; i++) d2[i] = Math.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
        Array.Sort(d1); Array.Sort(d2);
        double p99 (double[] a) => a[(int)(a.Length * 0.99)];
        return (step, slope, p99(d1) + 1e-4, p99(d2) + 1e-4);
    }
}
