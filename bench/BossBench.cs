using System.Diagnostics;
using Trova.Game;
using Trova.Platform;
using Zarn;

namespace Trova.Bench;

/// <summary>The dragon hall in phase two: the boss's summons and cups, the HUD, the player and the companion.</summary>
public static class BossBench
{
    const float Dt = 1f / 60f;

    public static void Run(Action<string, double, double, string> report)
    {
        var engine = Engine.Reset(5);
        // A save at the hall's door that has met the boss and been joined by the companion.
        // Written to the game's own store (the bench's folder), which the boot reads and the autosave writes.
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(301, 0) };
        rec._List_对话类型_ID_已完成.AddRange(new[] { 1003, 1004, 1006 });
        Store.Current.SetString(DataManager._PlayerData_Key, RecordJson.ToJson(rec));
        Store.Current.Save();
        var launcher = GameBoot.Boot(engine, new BootSwitches());
        Log.Enabled = false;
        for (int i = 0; i < 2000 && !launcher._已完成; i++) engine.Step(Dt);
        // "开始游戏" as the player presses it.
        var keys = Devices.Of(engine);
        keys.SetKey(Key.Enter, true);
        for (int i = 0; i < 3; i++) engine.Step(Dt);
        keys.SetKey(Key.Enter, false);
        for (int i = 0; i < 600 && MapManager.Instance._Last_MapC?._MapID != 301; i++) engine.Step(Dt);
        for (int i = 0; i < 600 && !GameManager._CanPlay; i++) engine.Step(Dt);
        for (int i = 0; i < 120; i++) engine.Step(Dt); // the mask opens and the hall is shown
        var map = MapManager.Instance._Last_MapC;
        var pc = GameManager.Instance._PC;
        if (pc == null || map?._MapID != 301) { report("boss hall reached", 0, 1, "yes"); return; }
        var boss = map.Owner.GetComponentInChildren<EnemyAI_奶龙>(true);
        pc._Data._可以受击 = false; // the player stands in the crowd; the figure is the crowd's cost
        boss._Data._Curr生命 = boss._Data._MaxHP * boss._血量百分比_2;
        // Beside the boss, so it turns to fight and opens phase two.
        pc.Owner.GetComponent<RigidBody>().Position = boss.Transform.Position + new System.Numerics.Vector2(3, 0);

        var devices = Devices.Of(engine);
        var dialogue = UIManager.Instance.F_GetUIPanel<UI_对话>();
        int frame = 0;
        void Step()
        {
            // The summoning dialogue is read as a player reads it.
            devices.SetKey(Key.Space, dialogue._正在对话 && frame % 6 < 3);
            frame++;
            engine.Step(Dt);
        }
        for (int i = 0; i < 60 * 20 && !boss._是二阶段中; i++) Step();
        // Twelve seconds in: minions keep coming and three cups are out.
        for (int i = 0; i < 60 * 12; i++) Step();
        if (!boss._是二阶段中) { report("boss phase two reached", 0, 1, "yes"); return; }

        const int n = 600; // phase two lasts about thirty seconds here; twelve are gone
        var times = new double[n];
        int outside = 0;
        var alloc = new long[n];
        for (int i = 0; i < n; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long s = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            if (!boss._是二阶段中) outside++;
            alloc[i] = GC.GetAllocatedBytesForCurrentThread() - a;
        }
        if (Environment.GetCommandLineArgs().Contains("--alloc"))
        {
            using var probe = new AllocProbe();
            probe.Start();
            for (int i = 0; i < 600; i++) Step();
            probe.Stop();
            foreach (var kv in probe.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  alloc sample: {kv.Value} × {kv.Key}");
        }
        if (outside > 0) { report("frames of the measurement outside phase two", outside, 0, "frames"); return; }
        Array.Sort(times);
        int minions = boss._List_生成的小怪?.Count(e => e.Ok() && !e._Data._Is死亡) ?? 0;
        int cups = engine.FindAll<Enemy_奶龙_杯酒释兵权>().Count;
        bool companion = engine.FindAll<NPCAI_京娘>().Count > 0;
        report($"boss frame, 301 phase two with {minions} minions, {cups} cups, HUD, player{(companion ? ", companion" : "")} (median)", times[n / 2], 1.0, "ms");
        Program.ReportAllocation("boss frame, 301 phase two", alloc, report);
    }
}
