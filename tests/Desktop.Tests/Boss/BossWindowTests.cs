using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zarn;

namespace Trova.Desktop.Tests.Boss;

/// <summary>The dragon hall in a real window: fly-over, phase two, and the ending panel, from a crafted save.</summary>
[Collection("window")]
public class BossWindowTests
{
    /// An input script written frame by frame: a cursor that only moves forward.
    sealed class Script
    {
        readonly StringBuilder _s = new();
        public int F;
        public Script At(int frame) { F = frame; return this; }
        public Script Wait(int frames) { F += frames; return this; }
        public Script Do(string line) { _s.Append(F).Append(' ').Append(line).Append('\n'); return this; }
        public Script Tap(string key, int times = 1, int every = 15)
        {
            for (int i = 0; i < times; i++) { Do("tap " + key); F += every; }
            return this;
        }
        public Script Hold(string key, int frames) { Do("down " + key); F += frames; return Do("up " + key); }
        public Script Click(int x, int y) { Do($"click {x} {y}"); F += 10; return this; }
        public override string ToString() => _s.ToString();
    }

    // The debug panel's buttons, in canvas px.
    const int PanelX = 150;
    static int PanelButton(int i) => 380 + 72 * i;
    const int 生命加 = 3, Boss生命减半 = 7;

    [WindowFact]
    public void The_hall_in_a_window_flies_over_reaches_phase_two_and_ends_with_the_result_panel()
    {
        string display = XDisplay.Get();
        string dir = Child.Artifacts("boss");
        string data = Path.Combine(Path.GetTempPath(), "trova-boss-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A save at the hall's door that has not yet met the boss.
        var st = new Trova.Platform.Store(data);
        st.SetString("PlayerData-0.2", RecordJson.ToJson(new PlayerGameData { _上香地图ID = new Vector2Int(301, 0), _当前饱食度 = 50 }));
        st.Save();
        string S(string name) => Path.Combine(dir, name + ".png");

        var s = new Script();
        s.At(150).Tap("Enter");
        s.At(480).Do($"screenshot {S("boss-flyover")}");
        // The meeting dialogue, read to its end.
        s.At(860).Tap("Space", 40);
        // Health down past the phase-two fraction, then up to the boss.
        s.Click(PanelX, PanelButton(Boss生命减半)).Click(PanelX, PanelButton(Boss生命减半));
        s.Do($"screenshot {S("boss-debug")}");
        s.Hold("W", 110);
        s.Tap("J", 6, 20);
        // The summoning dialogue, then minions and cups gather while the player keeps its health up.
        s.Tap("Space", 30);
        for (int i = 0; i < 4; i++) s.Click(PanelX, PanelButton(生命加)).Wait(120);
        s.Do($"screenshot {S("boss-phase2")}");
        for (int i = 0; i < 10; i++) s.Click(PanelX, PanelButton(生命加)).Wait(120);
        // After the phase: finish the boss.
        for (int i = 0; i < 8; i++) s.Click(PanelX, PanelButton(Boss生命减半));
        // The boss comes to the player to strike; keep swinging both ways until it falls.
        for (int i = 0; i < 40; i++) { s.Do("down A").Tap("J", 3, 12).Do("up A").Do("down D").Tap("J", 3, 12).Do("up D"); }
        // The robe lands a few steps from the fallen boss, who fell beside the player: walk a widening square
        // spiral (each turn about two steps wider, less than the robe's pickup size) until it is picked up.
        s.Wait(90);
        string[] legs = { "D", "W", "A", "S" };
        for (int leg = 0; leg < 18; leg++) s.Hold(legs[leg % 4], 20 * (leg / 2 + 1));
        s.Wait(60).Do($"screenshot {S("boss-end")}");
        s.Wait(30).Do("quit");
        string script = Path.Combine(dir, "boss.txt");
        File.WriteAllText(script, s.ToString());

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in new[] { "--input-script", script, "--data-dir", data, "--log", Path.Combine(dir, "boss.log"),
                     "--dump-state", Path.Combine(dir, "boss.json"), "--seed", "3", "--debug-panel" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var (code, output) = Child.Finish(p, 300_000);
        Assert.True(code == 0, $"the game ended with {code}:\n{output}");
        foreach (var shot in new[] { "boss-flyover", "boss-phase2", "boss-end" }) Assert.True(File.Exists(S(shot)), $"no screenshot {shot}");

        var log = File.ReadAllText(Path.Combine(dir, "boss.log"));
        Assert.Contains("触发对话>>遭遇奶龙", log);
        Assert.Contains("触发对话>>奶龙召唤大军", log);
        Assert.DoesNotContain("Exception", log);
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "boss.json")));
        Assert.Equal(301, dump.RootElement.GetProperty("map").GetInt32());
        var panels = dump.RootElement.GetProperty("panels").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("UI_游戏结算", panels);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
