using System.Numerics;
using Trova.Game;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

/// The real boot on the real map files.
public class RealMapTests
{
    static TestGame Boot()
    {
        WorldTemplates.Overrides.Clear();
        return new TestGame();
    }

    static bool RealMapsPresent(TestGame g) =>
        // The map reader and the player land with their own branches; until then there is nothing to walk.
        MapManager.Instance._Dict_ID_Map.ContainsKey(101) && g.Engine.Templates.Has("Player");

    [Fact]
    public void Every_teleport_of_the_chain_arrives_at_its_target_point()
    {
        var g = Boot();
        if (!RealMapsPresent(g)) return;
        g.NewGame();
        Assert.Equal(101, g.ShownMap);
        var start = MapManager.Instance.F_Get地图(101).F_Get_传送点(0);
        Assert.Equal(start, g.Player.Transform.Position);

        foreach (var (id, map) in MapManager.Instance._Dict_ID_Map)
            foreach (var zone in map._List_传送区域)
            {
                if (zone._Next_MapID < 0 || zone._Next_传送点ID < 0) continue;
                // Arrive as a teleport does, at point 0 (not wherever the last zone left the player: that could be
                // inside a dialogue strip, which halts the game).
                g.Player.Owner.GetComponent<RigidBody>().Position = MapManager.Instance.F_加载地图_To_传送点(id, 0);
                g.Step(2);
                if (zone._已上锁) continue;
                g.Player.Owner.GetComponent<RigidBody>().Position = zone.Transform.Position;
                g.StepUntil(() => g.ShownMap == zone._Next_MapID && GameManager._CanPlay, 60);
                Assert.Equal(zone._Next_MapID, g.ShownMap);
                var expect = MapManager.Instance.F_Get地图(zone._Next_MapID).F_Get_传送点(zone._Next_传送点ID);
                Assert.True(Vector2.Distance(expect, g.Player.Transform.Position) < 0.5f, $"{id} → {zone._Next_MapID}:{zone._Next_传送点ID}");
            }
    }
}
