/*
 * Plays one continuous run from the main menu through the opening dialogue on map 101 to the
 * arrival on map 102. Each leg holds or taps a key, then steps the game until a condition is met
 * or a step budget runs out, so a stall fails with a message. The legs build on each other: D is
 * let go before the dialogue is read and pressed again afterwards.
 */
using System.Numerics;
using Trova.Game;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

/// The real game from the boot to the second map, played with keys only.
public class FirstStretchTests
{
    [Fact]
    public void From_the_menu_through_the_first_dialogue_to_the_tea_house_road()
    {
        // The override table is static and other tests put made-up maps in it; left there, they
        // would take the place of the real 101 and 102.
        WorldTemplates.Overrides.Clear();
        var g = new TestGame(instantMasks: false);
        var ui = UIManager.Instance;
        Assert.True(ui.F_GetUIPanel<UI_MainMenu>()._可见性);
        Assert.False(GameManager._CanPlay);

        g.Tap(Key.Enter);
        Assert.True(g.StepUntil(() => GameManager._CanPlay && g.ShownMap == 101, 240), "the game starts on map 101");
        var start = MapManager.Instance.F_Get地图(101).F_Get_传送点(0);
        Assert.True(Vector2.Distance(start, g.Player.Transform.Position) < 0.01f);
        Assert.True(ui.F_GetUIPanel<UI_InGame>()._可见性);
        Assert.False(ui.F_GetUIPanel<UI_MainMenu>()._可见性);

        g.Press(Key.D, true);
        Assert.True(g.StepUntil(() => g.Dialogue._正在对话, 300), "walking right reaches the opening dialogue");
        Assert.True(g.Player.Transform.Position.X > start.X + 1);
        Assert.True(g.Log.Has(LogLevel.Error, "触发对话>>游戏开始"));
        g.Press(Key.D, false);
        Assert.True(g.ReadDialogue());
        Assert.True(DataManager.Instance.F_判断对话(1003));
        Assert.True(GameManager._CanPlay);

        g.Press(Key.D, true);
        Assert.True(g.StepUntil(() => g.ShownMap == 102 && GameManager._CanPlay, 60 * 40), $"reaches the east teleport (at {g.Player.Transform.Position})");
        g.Press(Key.D, false);
        var arrive = MapManager.Instance.F_Get地图(102).F_Get_传送点(0);
        Assert.True(Vector2.Distance(arrive, g.Player.Transform.Position) < 0.5f);

        // The fixed traces are error-level by design; anything the engine caught is a fault.
        var faults = g.Log.Lines.Where(l => l.Level == LogLevel.Error && (l.Text.Contains("Exception") || l.Text.Contains("异常"))).ToList();
        Assert.Empty(faults);
    }
}
