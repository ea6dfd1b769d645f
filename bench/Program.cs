using System.Diagnostics;
using Trova.Platform;

namespace Trova.Bench;

/// <summary>Headless frame figures, each beside its budget. Exit 1 when any figure is over budget.</summary>
public static class Program
{
    static bool _over;

    public static int Main(string[] args)
    {
        if (args.Contains("--window"))
        {
            foreach (var (name, value, unit, budget) in WindowBench.Run()) Report(name, value, budget, unit);
            return _over ? 1 : 0;
        }
        Log.Enabled = false;
        if (args.Contains("--compose"))
        {
            WindowBench.Headless(Report);
            return _over ? 1 : 0;
        }
        // The game saves as it plays: into a folder of the bench's own, never the player's.
        var data = Path.Combine(Path.GetTempPath(), $"trova-bench-{Environment.ProcessId}");
        Store.DataFolder = data;
        try { return Headless(); }
        finally { try { Directory.Delete(data, true); } catch { /* left for the system's cleaner */ } }
    }

    static int Headless()
    {
        FrameCost(100, 0.10);
        FrameCost(1000, 1.00);
        SteadyAllocation(1000);
        PhysicsBench.Run(Report);
        GameBench.Run(Report);
        BossBench.Run(Report);
        WindowBench.Headless(Report);
        return _over ? 1 : 0;
    }

    /// <summary>Bytes the game thread allocated per frame over a run, and how many of its frames allocated at all.</summary>
    public static void ReportAllocation(string scene, long[] perFrame, Action<string, double, double, string> report)
    {
        long total = 0; int frames = 0;
        foreach (var b in perFrame) { total += b; if (b > 0) frames++; }
        report($"{scene}, bytes allocated per frame ({frames} of {perFrame.Length} frames allocated)", total / (double)perFrame.Length, 0, "bytes");
    }

    /// <summary>Prints one figure as "NAME: VALUE UNIT (budget: VALUE UNIT)".</summary>
    public static void Report(string name, double value, double budget, string unit)
    {
        string F(double v) => v.ToString(v >= 100 || v == Math.Floor(v) ? "0" : "0.000", System.Globalization.CultureInfo.InvariantCulture);
        bool over = value > budget;
        _over |= over;
        Console.WriteLine($"{name}: {F(value)} {unit} (budget: {F(budget)} {unit}){(over ? "  OVER" : "")}");
    }

    /// <summary>A component doing a little per-frame work on its transform, like a simple actor.</summary>
    sealed class Drifter : Component
    {
        float _phase;
        protected override void OnCreated() => _phase = Rand.Range(0f, 6.28f);
        protected override void OnFrame()
        {
            _phase += Clock.DeltaTime;
            var p = Transform.LocalPosition;
            p.X += MathF.Sin(_phase) * 0.01f;
            p.Y += MathF.Cos(_phase) * 0.01f;
            Transform.LocalPosition = p;
        }
    }

    static Engine World(int objects)
    {
        var engine = Engine.Reset(7);
        for (int i = 0; i < objects; i++) new SceneObject("drifter " + i).AddComponent<Drifter>();
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f); // past first frames and the JIT
        return engine;
    }

    static void FrameCost(int objects, double budgetMs)
    {
        var engine = World(objects);
        const int frames = 2000;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Report($"frame, {objects} objects with a per-frame component (median)", times[frames / 2], budgetMs, "ms");
    }

    static void SteadyAllocation(int objects)
    {
        var engine = World(objects);
        const int frames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Step(1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report($"allocated per steady frame, {objects} objects", (after - before) / (double)frames, 0, "bytes");
    }
}
