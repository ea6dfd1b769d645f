/*
 * Builds one small map from data written in code and checks what MapBuilder makes of each part of
 * it. The data goes through Build, the root is switched on, and MapController.Init then gives the
 * map its id, after which the controller answers for points, zones and enemies. Sprites and the
 * barrier builder must be registered before Build, because it looks them up by name while creating
 * objects.
 */
using System.Numerics;
using Trova.Game;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

public class MapBuilderTests
{
    /// <summary>
    /// Fills the layer with one tile but leaves cell 0 null, so a 4 by 3 layer has 12 cells and
    /// must give 11 sprites.
    /// </summary>
    static MapTileLayer Ground(int w, int h)
    {
        var cells = new string[w * h];
        for (int i = 0; i < cells.Length; i++) cells[i] = "t_grass";
        cells[0] = null;
        return new MapTileLayer("ground", w, h, cells);
    }

    static MapData Fixture() => new(
        "9.tmj", 9, "fixture", 4, 3, new[] { Ground(4, 3) },
        new MapMarkers(new Vector2(0, 1), new Vector2(4, 1), new Vector2(2, 3), new Vector2(2, 0)),
        new MapShrine(new Vector2(2, 2), new Vector2(2, 1), 0.5f, "t_tree", new Vector2(1, 0.5f)),
        new[] { new MapTeleport(0, "door", new WorldRect(0, 0, 1, 2), 5, 1, new Vector2(1.5f, 1), 3, "F_完成一次电眼逼人小游戏") },
        new[] { new MapEnemy("不存在的贼", new Vector2(1, 1), 1, MapProperties.Empty) },
        new[] { new MapProp("t_tree", new Vector2(3, 1), "Default", new Vector2(1, 0.5f), true, MapProperties.Empty) },
        new[] { new MapCollider("w", new WorldRect(0, 2, 4, 1), "Wall"), new MapCollider("o", new WorldRect(3, 0, 1, 1), "Obstacle") },
        new[] { new MapZone("c", "cooking", new WorldRect(1, 1, 1, 1), MapProperties.Empty), new MapZone("b", "barrier", new WorldRect(2, 0, 1, 1), MapProperties.Empty) },
        Array.Empty<MapSpawn>());

    [Fact]
    public void A_map_file_becomes_ground_markers_shrine_zones_walls_and_props()
    {
        var e = Engine.Reset(1);
        // The log is global, so this sink is taken out again in the finally block even when an
        // assertion fails.
        var log = new CaptureSink { IgnoresSwitch = true };
        Log.AddSink(log);
        try
        {
            Sprites.Of(e).Add(new Sprite("t_grass", Texture.White, 0, 0, 64, 64));
            Sprites.Of(e).Add(new Sprite("t_tree", Texture.White, 0, 0, 64, 128, 0.5f, 0));
            SceneObject seen = null;
            // Keeps the object handed to the custom builder, to show below that it was called and
            // that the object carries its kind.
            MapZoneBuilders.Register("barrier", (o, z) => seen = o);

            var root = MapBuilder.Build(Fixture());
            root.SetActive(true);
            var mc = root.GetComponent<MapController>().Init(9);

            var tiles = root.Transform.Find("Ground/ground").Owner.GetComponentsInChildren<SpriteRenderer>(true);
            Assert.Equal(11, tiles.Count());
            Assert.All(tiles, t => Assert.Equal("Ground", t.SortingLayer));
            Assert.Equal(new Vector2(4, 1), mc._Tsf_右边界.Position);

            Assert.NotNull(mc._C_土地庙);
            var p = mc.F_Get_上香点();
            // The incense point is scattered within 0.5 of (2, 1), so a range is checked on each
            // axis and not an exact position.
            Assert.InRange(p.X, 1.5f, 2.5f);
            Assert.InRange(p.Y, 0.5f, 1.5f);

            var door = Assert.Single(mc._List_传送区域);
            Assert.Equal((5, 1, Enum_矩形运动方向.下), (door._Next_MapID, door._Next_传送点ID, door._Dir_进入时遮罩方向));
            // Arrival uses the teleport's own point (1.5, 1), not the centre of its door area,
            // which is (0.5, 1).
            Assert.Equal(new Vector2(1.5f, 1), mc.F_Get_传送点(0));
            Assert.Equal("F_完成一次电眼逼人小游戏", door._Event_进入门);

            // No template has this name: the enemy is logged and left out, and the rest of the map
            // is still built.
            Assert.True(log.Has(LogLevel.Error, "不存在的贼"));
            Assert.Empty(mc._List_Enemy);

            var walls = root.Transform.Find("Colliders").Children.Select(c => c.Owner).ToList();
            Assert.Equal(new[] { GameLayers.Wall, GameLayers.Obstacle }, walls.Select(w => w.Layer));
            Assert.All(walls, w => Assert.False(w.GetComponent<BoxCollider>().IsTrigger));

            Assert.NotNull(root.GetComponentInChildren<C_场景_玩家在下面就半透明>(true));
            Assert.NotNull(root.GetComponentInChildren<C_交互区域_烹饪>(true));
            Assert.NotNull(seen);
            Assert.Equal("barrier", seen.GetComponent<C_地图区域>()._Kind);
        }
        finally { Log.RemoveSink(log); }
    }
}
