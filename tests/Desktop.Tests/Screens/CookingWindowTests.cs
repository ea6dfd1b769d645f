using Zarn;

namespace Trova.Desktop.Tests.Screens;

/// <summary>The stove of map 102 in a real window: mouse drags into the pot, the timing game, the result, eating.</summary>
[Collection("window")]
public class CookingWindowTests
{
    static void Drag(ScreenRun run, int frame, (int x, int y) from, (int x, int y) to, string shotMidway = null)
    {
        run.At(frame, $"mouse {from.x} {from.y}").At(frame + 3, "button left down");
        for (int i = 1; i <= 8; i++)
            run.At(frame + 3 + 2 * i, $"mouse {from.x + (to.x - from.x) * i / 8} {from.y + (to.y - from.y) * i / 8}");
        if (shotMidway != null) run.Screenshot(frame + 12, shotMidway);
        run.At(frame + 22, "button left up");
    }

    static void Click(ScreenRun run, int frame, int x, int y) =>
        run.At(frame, $"mouse {x} {y}").At(frame + 2, "button left down").At(frame + 4, "button left up");

    [WindowFact]
    public void A_player_cooks_at_the_stove_with_the_mouse_plays_the_timing_game_and_eats_with_R()
    {
        using var run = new ScreenRun("cook");
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(102, 0) };
        rec._List_对话类型_ID_已完成.AddRange(new[] { 1001, 1002, 1003 });
        for (int i = 0; i < PlayerGameData._背包格子数; i++) rec._List_背包中物品.Add(new Data_背包中物品(i));
        rec._List_背包中物品[0] = new Data_背包中物品(0) { _是否为空 = false, _物品ID = 10001, _m当前数量 = 2 };   // 野葱
        rec._List_背包中物品[1] = new Data_背包中物品(1) { _是否为空 = false, _物品ID = 10002, _m当前数量 = 1 };   // 鸡蛋
        run.Save(rec);

        // From 102's shrine to the stove, then E; the pot's cells and buttons sit at fixed canvas points.
        run.At(160, "tap Enter").At(300, "down D").At(371, "up D").At(380, "down S").At(393, "up S").At(420, "tap E");
        run.Screenshot(450, "cook-1-pot");
        Drag(run, 470, (175, 350), (960, 480), "cook-2-drag");
        Drag(run, 510, (325, 350), (960, 480));
        Click(run, 560, 820, 840);                                   // 烹饪
        const int probeAt = 600;

        // A headless run of the same script up to here shows where this run's judgement windows fall.
        run.Run(null, lines: run.Lines.Append($"{probeAt} quit"));
        var qte = run.Dump().GetProperty("qte");
        Assert.True(qte.GetProperty("visible").GetBoolean(), "the cook button starts the timing game");
        float d = qte.GetProperty("duration").GetSingle(), t1 = qte.GetProperty("track1").GetSingle();
        var points = qte.GetProperty("points").EnumerateArray().Select(p => p.GetSingle()).ToList();
        Assert.InRange(t1, 0.01f, 0.99f);
        double start = probeAt - t1 * d * 60;                        // the frame the first track began to fill
        int f = 0;
        foreach (var p in points)
        {
            f = (int)Math.Round(start + (1 + p) * d * 60);
            run.At(f, "tap Space");
            if (p == points[0]) run.Screenshot(f + 3, "cook-3-qte");
        }
        int end = (int)Math.Ceiling(start + 2 * d * 60);
        run.Screenshot(end + 40, "cook-4-result");
        run.At(end + 60, "tap Enter");                              // closes the result
        Click(run, end + 80, 1328, 336);                             // the cooked dish becomes the food
        Click(run, end + 100, 1760, 150);                            // closes the pot
        run.At(end + 130, "tap R");
        run.Screenshot(end + 145, "cook-5-eat");
        run.At(end + 260, "quit");
        run.Run(XDisplay.Get());

        foreach (var s in new[] { "cook-1-pot", "cook-2-drag", "cook-3-qte", "cook-4-result", "cook-5-eat" }) run.AssertShot(s);
        var dump = run.Dump();
        var record = dump.GetProperty("record");
        var dish = record.GetProperty("_List_背包中菜肴").EnumerateArray().First(x => x.GetProperty("_菜肴ID").GetInt32() == 20001);
        Assert.True(dish.GetProperty("_是否解锁").GetBoolean(), "葱花炒蛋 is unlocked");
        Assert.Equal(20001, record.GetProperty("_当前选中的食物").GetInt32());
        Assert.Equal(2, dump.GetProperty("player").GetProperty("food").GetInt32());   // one of three uses eaten
        Assert.Contains("QTE_成功>解锁菜肴>20001>葱花炒蛋", File.ReadAllText(run.LogPath));
        Assert.DoesNotContain("UI_烹饪", dump.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        run.AssertCleanLog();
    }
}
