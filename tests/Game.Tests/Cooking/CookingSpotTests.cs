using System.Numerics;
using Trova.Game.Tests.Support;
using Trova.Platform;

namespace Trova.Game.Tests.Cooking;

/// The real boot on the real map: the stove of map 102 opens the real pot screen.
public class CookingSpotTests
{
    [Fact]
    public void Pressing_E_at_the_stove_of_map_102_opens_the_pot_and_Esc_resumes_the_world()
    {
        var g = new TestGame();
        g.NewGame();
        MapManager.Instance.F_加载地图_To_传送点(102, 0);
        g.Step(2);
        Assert.Equal(102, g.ShownMap);
        Assert.True(GameManager._CanPlay);

        var stove = MapManager.Instance.F_Get地图(102).GetComponentsInChildren<C_交互区域_烹饪>(true).Single();
        g.Player.Owner.GetComponent<RigidBody>().Position = stove.Transform.Position;
        Assert.True(g.StepUntil(() => stove._已订阅交互, 30));

        g.Tap(Key.E);
        var pot = UIManager.Instance.F_GetUIPanel<UI_烹饪>();
        Assert.True(pot._可见性);
        Assert.Equal(1f, pot._CG.Alpha);
        Assert.Equal(0f, Clock.TimeScale);                   // the world halts while cooking
        Assert.False(GameManager._CanPlay);
        Assert.False(UIManager.Instance.F_GetUIPanel<UI_QTE>()._可见性);

        g.Tap(Key.Escape);
        Assert.False(pot._可见性);
        Assert.True(GameManager._CanPlay);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(UIManager.Instance.F_GetUIPanel<UI_Pause>()._可见性);   // Esc closed only the pot
    }
}
