using System.Text.Json;
using Trova.Platform;
using Zarn;

namespace Trova.Desktop.Tests.Screens;

/// <summary>
/// The charm street in a real window with real mouse input, and the barrier on 201 it opens: closed before, open
/// after a restart that reads the saved completion.
/// </summary>
[Collection("window")]
public class CharmWindowTests
{
    /// From the drill ground's shrine down its lane to the inner city: she arrives on 201 just north of the barrier and
    /// walks south into it.
    static void BarrierScript(ScreenRun run, string shot)
    {
        run.At(160, "tap Enter").At(300, "down A").At(330, "up A").At(330, "down S").At(420, "up S").At(470, "down S").At(530, "up S");
        run.Screenshot(560, shot).At(570, "quit");
    }

    static JsonElement Player(ScreenRun run) => run.Dump().GetProperty("player");

    [WindowFact]
    public void Two_men_charmed_with_the_mouse_open_the_barrier_on_201_for_good()
    {
        string display = XDisplay.Get();
        var done = new[] { 1001, 1002, 1003, 1004 };

        // Before: the barrier stops her.
        using var closed = new ScreenRun("charm-barrier-closed");
        var atGate = new PlayerGameData { _上香地图ID = new Vector2Int(204, 0) };
        atGate._List_对话类型_ID_已完成.AddRange(done.Append(1005).Append(1009));
        closed.Save(atGate);
        BarrierScript(closed, "charm-barrier-closed");
        closed.Run(display);
        closed.AssertShot("charm-barrier-closed");
        Assert.Equal(201, closed.Dump().GetProperty("map").GetInt32());
        Assert.True(Player(closed).GetProperty("pos")[1].GetDouble() > 22.3, "the closed barrier stops her");
        closed.AssertCleanLog();

        // The street: up the lane from 201's shrine, the entry dialogue, two men held under the mouse, the far door.
        // The walk to the lane is timed, not steered: this seed's guards on 201 let her through.
        using var run = new ScreenRun("charm") { Seed = 5 };
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(201, 0) };
        rec._List_对话类型_ID_已完成.AddRange(done);
        run.Save(rec);
        run.At(160, "tap Enter").At(300, "down D").At(300, "down W").At(480, "up W").At(505, "up D").At(505, "down W").At(700, "up W");
        for (int f = 660; f <= 940; f += 20) run.At(f, "tap Space");
        // While she is left of x 16 the camera rests on the street's west end, so each man stands at a fixed point.
        run.At(960, "mouse 900 453").At(965, "button left down").Screenshot(1040, "charm-beam").At(1095, "button left up");
        run.At(1100, "mouse 1266 843").At(1105, "button left down").At(1235, "button left up").At(1240, "mouse 960 1000");
        run.Screenshot(1330, "charm-queue");
        // Back on 201 at the lane's foot with the drops five below her: walk down over them.
        run.At(2060, "down S").At(2110, "up S").At(2112, "down A").At(2130, "up A").At(2132, "down D").At(2168, "up D").At(2250, "quit");
        run.Run(display);
        run.AssertShot("charm-beam");
        run.AssertShot("charm-queue");
        var dump = run.Dump();
        Assert.Equal(201, dump.GetProperty("map").GetInt32());
        Assert.True(dump.GetProperty("record").GetProperty("_已经完成一次电眼逼人").GetBoolean(), "the completion is saved");
        Assert.NotEqual("电眼逼人", Player(run).GetProperty("state").GetString());   // the costume ends with the street
        var log = File.ReadAllText(run.LogPath);
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("+Down")));
        int picked = dump.GetProperty("backpack").GetProperty("items").EnumerateObject().Sum(p => p.Value.GetInt32());
        Assert.Equal(6, picked);                                      // three items per charmed man
        run.AssertCleanLog();

        // After, in a new run of the game reading that save: the barrier lets her through.
        using var open = new ScreenRun("charm-barrier-open");
        var st = new Store(run.Data);
        var saved = Records.FromJson<PlayerGameData>(st.GetString("PlayerData-0.2", ""));
        Assert.True(saved._已经完成一次电眼逼人);
        saved._上香地图ID = new Vector2Int(204, 0);
        saved._List_对话类型_ID_已完成.AddRange(new[] { 1005, 1009 });
        open.Save(saved);
        BarrierScript(open, "charm-barrier-open");
        open.Run(display);
        open.AssertShot("charm-barrier-open");
        Assert.True(Player(open).GetProperty("pos")[1].GetDouble() < 21, "the open barrier lets her through");
        open.AssertCleanLog();
    }
}
