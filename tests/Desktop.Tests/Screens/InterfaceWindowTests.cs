/*
 * Plays two scripted runs in a real window and checks their screenshots, final state dump and log.
 * The first starts a new game without a save and goes through menu, dialogue and pause; the second
 * starts from a crafted save and changes map. Script frames are fixed, so a change to walking
 * speed or panel timing can move a shot off its moment.
 */
using Zarn;

namespace Trova.Desktop.Tests.Screens;

/// <summary>The interface in a real 1280×720 window: menu, both mask shapes mid-way, HUD, dialogue and pause.</summary>
[Collection("window")]
public class InterfaceWindowTests
{
    [WindowFact]
    public void A_new_game_shows_menu_circle_mask_hud_dialogue_and_pause_and_a_teleport_wipes_with_the_rectangle()
    {
        string display = XDisplay.Get();
        using var run = new ScreenRun("ui");
        run.Screenshot(150, "ui-main-menu").At(160, "tap Enter").Screenshot(175, "ui-mask-circle");
        run.Screenshot(380, "ui-hud");
        run.At(400, "down D").At(700, "up D").Screenshot(730, "ui-dialogue");
        // Seventeen taps, 20 frames apart, read the dialogue through; the check for 1003 below
        // fails if it does not finish.
        for (int f = 740; f <= 1060; f += 20) run.At(f, "tap Space");
        run.At(1100, "tap Escape").Screenshot(1130, "ui-pause").At(1160, "tap Escape").At(1200, "quit");
        run.Run(display);
        foreach (var s in new[] { "ui-main-menu", "ui-mask-circle", "ui-hud", "ui-dialogue", "ui-pause" }) run.AssertShot(s);
        var dump = run.Dump();
        Assert.Equal(101, dump.GetProperty("map").GetInt32());
        Assert.Contains(1003, dump.GetProperty("record").GetProperty("_List_对话类型_ID_已完成").EnumerateArray().Select(e => e.GetInt32()));
        var panels = dump.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToList();
        Assert.Contains("UI_InGame", panels);
        Assert.DoesNotContain("UI_Pause", panels);                   // Escape backed out of the pause panel
        Assert.DoesNotContain("UI_MainMenu", panels);
        run.AssertCleanLog();

        // From 102's shrine west through the gate to 101: the rectangle wipe covers the change of map.
        using var wipe = new ScreenRun("ui-wipe");
        // Save only stores the record; Run writes it into a fresh data folder, so it must be
        // called first.
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(102, 0) };
        rec._List_对话类型_ID_已完成.AddRange(new[] { 1001, 1002, 1003 });
        wipe.Save(rec);
        // A stays held from 318 to 460, so the shot at 412 is taken while she is still walking
        // west.
        wipe.At(160, "tap Enter").At(300, "down S").At(318, "up S").At(318, "down A").Screenshot(412, "ui-mask-rect").At(460, "up A").At(480, "quit");
        wipe.Run(display);
        wipe.AssertShot("ui-mask-rect");
        Assert.Equal(101, wipe.Dump().GetProperty("map").GetInt32());
        wipe.AssertCleanLog();
    }
}
