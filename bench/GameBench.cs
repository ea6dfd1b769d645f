using System.Diagnostics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Bench;

/// <summary>The real game, headless: boot to the menu, then the busiest map with every enemy awake.</summary>
public static class GameBench
{
    // The busiest map and the stretch of it the bench walks.
    const int Map = 104;
    const float WalkFrom = 38, WalkTo = 84;

    const float Dt = 1f / 60f;

    public static void Run(Action<string, double, double, string> report)
    {
        long t0 = Stopwatch.GetTimestamp();
        var engine = Engine.Reset(3);
        var launcher = GameBoot.Boot(engine, new BootSwitches());
        Log.Enabled = false;
        int guard = 0;
        while (!launcher._已完成 && guard++ < 2000) engine.Step(Dt);
        // Headless frames run as fast as they can; the boot's own waits (about 1.1 s of game time) are not in this figure.
        report("boot to main menu, headless (CPU)", Stopwatch.GetElapsedTime(t0).TotalSeconds, 1.5, "s");

        Event_开始游戏.Trigger();
        Step(engine, 240);
        // The stockade holds the most enemies of the chain.
        GameManager.Instance.F_传送区域_触发传送(Map, 0, Enum_矩形运动方向.右);
        for (int i = 0; i < 600 && MapManager.Instance._Last_MapC?._MapID != Map; i++) engine.Step(Dt);
        var pc = GameManager.Instance._PC;
        if (pc == null || MapManager.Instance._Last_MapC?._MapID != Map) { report("busiest map reached", 0, 1, "yes"); return; }
        pc._Data._可以受击 = false; // the player only walks here; enemies must keep chasing
        var devices = Devices.Of(engine);

        // Walk the outer yard back and forth from its palisade line to the kitchen, weaving up and down, so its
        // groups wake and follow, joined by the inner yard's bowmen; the map's exits (x 0.5 and 111.5) are never
        // reached.
        int frame = 0;
        bool right = true;
        void Walk()
        {
            var p = pc.Transform.Position;
            if (p.X > WalkTo) right = false;
            else if (p.X < WalkFrom) right = true;
            bool up = frame / 60 % 2 == 0;
            devices.SetKey(Key.D, right);
            devices.SetKey(Key.A, !right);
            devices.SetKey(Key.W, up && p.Y < 19);
            devices.SetKey(Key.S, !up && p.Y > 9);
            frame++;
            engine.Step(Dt);
        }
        // A minute of it first: the shot pools fill and every collider and prompt has been shown once. The arrows
        // fill the player's rage as they land: it goes on until the armoured form has come and gone once too (its
        // effects' first copies and the first hook check of their kind are then behind, as in any longer play).
        int formsSeen = 0, lastForm = pc._Data._m当前套装;
        for (int i = 0; i < 3600 || (formsSeen < 2 && i < 3600 * 5); i++)
        {
            Walk();
            if (pc._Data._m当前套装 != lastForm) { formsSeen++; lastForm = pc._Data._m当前套装; }
        }

        int left = 0;
        const int n = 3600;
        var times = new double[n];
        var alloc = new long[n];
        for (int i = 0; i < n; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long s = Stopwatch.GetTimestamp();
            Walk();
            times[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            if (MapManager.Instance._Last_MapC?._MapID != Map) left++;
            alloc[i] = GC.GetAllocatedBytesForCurrentThread() - a;
        }
        if (Environment.GetCommandLineArgs().Contains("--alloc"))
        {
            using var probe = new AllocProbe();
            probe.Start();
            for (int i = 0; i < 20000; i++) Walk();
            probe.Stop();
            foreach (var kv in probe.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  alloc sample: {kv.Value} × {kv.Key}");
        }
        if (left > 0) { report($"frames of the measurement spent off map {Map}", left, 0, "frames"); return; }
        Array.Sort(times);
        int awake = 0, total = 0;
        foreach (var e in MapManager.Instance._Last_MapC._List_Enemy)
        {
            total++;
            if (e is EnemyAI_Base ai && ai.Ok() && ai.Owner.ActiveInHierarchy) awake++;
        }
        report($"game frame, map {Map} with {awake}/{total} enemies, player and HUD (median)", times[n / 2], 1.0, "ms");
        report($"game frame, map {Map} (95th percentile)", times[(int)(n * 0.95)], 4.0, "ms");
        Program.ReportAllocation($"game frame, map {Map}", alloc, report);
        report("memory after the busiest map", GC.GetTotalMemory(false) / 1048576.0 + 0, 300, "MB");

        // Ten more minutes of the same play: what is still held after a full collection must not grow.
        long held = GC.GetTotalMemory(true);
        for (int i = 0; i < 60 * 600; i++) Walk();
        report($"memory held after ten more minutes on map {Map}, growth", (GC.GetTotalMemory(true) - held) / 1048576.0, 1, "MB");
    }

    static void Step(Engine e, int frames) { for (int i = 0; i < frames; i++) e.Step(Dt); }
}
