namespace SoundGen;

/// Writes every clip of the game to content/audio/<name>.wav, or checks the written files (--check).
/// Usage: dotnet run --project tools/SoundGen [-- [--out DIR] [--check] [--table] [--only NAME]]
public static class Program
{
    public static IEnumerable<Clip> AllClips() => Effects.All().Concat(Music.All());

    public static int Main(string[] args)
    {
        string? outDir = null, only = null;
        bool check = false, table = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--check": check = true; break;
                case "--table": table = true; break;
                default: Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2;
            }
        }
        outDir ??= DefaultDir();
        if (check) return Check.Run(outDir, AllClips().ToList());
        if (table) return Table(outDir);

        Directory.CreateDirectory(outDir);
        var clips = AllClips().ToList();
        var dup = clips.GroupBy(c => c.Name).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) { Console.Error.WriteLine($"clip '{dup.Key}' is defined twice"); return 1; }
        foreach (var c in clips)
        {
            if (only != null && c.Name != only) continue;
            var raw = c.Render(new Rng(c.Name));
            var y = c.Loop && c.Level <= -12 ? Dsp.StartAtQuietPoint(Dsp.FinishLoop(raw, c.Level), Dsp.Len(0.02))
                  : c.Loop ? FinishLoopPeak(raw, c.Level)
                  : Dsp.FinishEffect(raw, c.Level);
            var path = Path.Combine(outDir, c.Name + ".wav");
            Wav.Write(path, y);
            Console.WriteLine($"{c.Name,-24} {y.Length / (double)Wav.Rate,6:0.00} s  {new FileInfo(path).Length / 1024.0,7:0.0} KiB");
        }
        return 0;
    }

    /// Markdown rows for docs/sound.md, measured from the written files.
    static int Table(string dir)
    {
        Console.WriteLine("| file | length | loops | description |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var c in AllClips())
        {
            var path = Path.Combine(dir, c.Name + ".wav");
            string len = File.Exists(path) ? $"{Wav.Read(path).Samples.Length / (double)Wav.Rate:0.00} s" : "missing";
            Console.WriteLine($"| `{c.Name}.wav` | {len} | {(c.Loop ? "yes" : "")} | {c.Description} |");
        }
        return 0;
    }

    /// A short looping effect: periodic high-pass, no edge fades (they would click at the loop), peak level.
    static double[] FinishLoopPeak(double[] x, double peakDb)
    {
        var y = Dsp.Periodic(x, v => new Biquad(Biquad.Kind.HighPass, 30, 0.7).Run(v));
        double g = Math.Pow(10, peakDb / 20) / Math.Max(1e-9, Dsp.Peak(y));
        for (int i = 0; i < y.Length; i++) y[i] *= g;
        return y;
    }

    /// content/audio of the repository this tool lives in, found by walking up from the working directory.
    static string DefaultDir()
    {
        var d = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (d != null && !Directory.Exists(Path.Combine(d.FullName, "tools", "SoundGen"))) d = d.Parent;
        return Path.Combine(d?.FullName ?? Directory.GetCurrentDirectory(), "content", "audio");
    }
}
