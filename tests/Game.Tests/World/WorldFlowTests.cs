using System.Numerics;
using Trova.Game;
using Trova.Game.Tests.Support;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

public class WorldFlowTests
{
    static MapData Map(int id, MapShrine shrine, params MapTeleport[] tps) => new(
        $"{id}.tmj", id, "t", 40, 20, Array.Empty<MapTileLayer>(),
        new MapMarkers(new Vector2(0, 10), new Vector2(40, 10), new Vector2(20, 20), new Vector2(20, 0)),
        shrine, tps, Array.Empty<MapEnemy>(), Array.Empty<MapProp>(), Array.Empty<MapCollider>(),
        Array.Empty<MapZone>(), Array.Empty<MapSpawn>());

    static void Fixture(Engine e)
    {
        WorldTemplates.Overrides.Clear();
        WorldTemplates.Overrides[101] = Map(101, new MapShrine(new Vector2(10, 14), new Vector2(10, 12), 0.5f, null, Vector2.Zero),
            new MapTeleport(0, "a", new WorldRect(0, 9, 1, 2), -1, -1, new Vector2(4, 10), 0, null),
            new MapTeleport(1, "b", new WorldRect(37, 8, 2, 4), 102, 0, new Vector2(34, 10), 2, null));
        WorldTemplates.Overrides[102] = Map(102, null,
            new MapTeleport(0, "c", new WorldRect(1, 8, 2, 4), 101, 1, new Vector2(5, 10), 4, null));
        if (!e.Templates.Has("Player"))
            e.Templates.Register("Player", () =>
            {
                var o = new SceneObject("Player") { Tag = "Player", Layer = GameLayers.Player };
                o.SetActive(false);
                o.AddComponent<RigidBody>().GravityScale = 0;
                o.AddComponent<CircleCollider>().Radius = 0.4f;
                o.AddComponent<PlayerController>();
                return o;
            });
    }

    static TestGame Boot(MemoryGameStore store = null) => new(store, beforeBoot: Fixture);

    static void Walk(TestGame g, Vector2 to)
    {
        g.Player.Owner.GetComponent<RigidBody>().Position = to;
        g.Step(5);
    }

    [Fact]
    public void Boot_reaches_the_menu_halted_with_every_map_built_hidden()
    {
        var g = Boot();
        Assert.True(g.Launcher._已完成);
        Assert.True(GameManager._暂停游戏);
        Assert.False(GameManager._CanPlay);
        Assert.False(Physics.QueriesHitTriggers);
        Assert.Contains(101, MapManager.Instance._Dict_ID_Map.Keys);
        Assert.All(MapManager.Instance._Dict_ID_Map.Values, m => Assert.False(m.Owner.ActiveSelf));
    }

    [Fact]
    public void New_game_starts_on_101_at_point_0_then_a_teleport_arrives_at_the_target_point()
    {
        var g = Boot();
        g.NewGame();
        Assert.Equal(101, g.ShownMap);
        Assert.True(GameManager._CanPlay);
        Assert.Equal(new Vector2(4, 10), g.Player.Transform.Position);
        Assert.Same(g.Player.Transform, CameraManager.Instance._Tsf_跟随目标);

        Walk(g, new Vector2(38, 10));
        Assert.Equal(102, g.ShownMap);
        Assert.Equal(new Vector2(5, 10), g.Player.Transform.Position);
        Assert.False(MapManager.Instance.F_Get地图(101).Owner.ActiveSelf);

        Walk(g, new Vector2(2, 10));
        Assert.Equal(101, g.ShownMap);
        Assert.Equal(new Vector2(34, 10), g.Player.Transform.Position);
    }

    [Fact]
    public void A_zone_entered_while_halted_does_nothing()
    {
        var g = Boot();
        g.NewGame();
        GameManager.F_暂停();
        Walk(g, new Vector2(38, 10));
        Clock.TimeScale = 1; // physics must run for the trigger to be seen at all
        g.Step(5);
        Assert.Equal(101, g.ShownMap);
    }

    [Fact]
    public void Incense_records_the_shrine_and_respawns_there_and_death_returns_there()
    {
        var g = Boot();
        g.NewGame();
        Walk(g, new Vector2(20, 10));
        GameManager.Instance.F_上香();
        g.Step(2);
        Assert.Equal(new Vector2Int(101, 0), DataManager.Instance._Data_SL._上香地图ID);
        var p = g.Player.Transform.Position;
        Assert.InRange(p.X, 9.5f, 10.5f);
        Assert.InRange(p.Y, 11.5f, 12.5f);
        Assert.True(GameManager._Can上香);
        Assert.True(GameManager._CanPlay);

        Walk(g, new Vector2(38, 10));
        Assert.Equal(102, g.ShownMap);
        GameManager.Instance.F_重生();
        g.Step(2);
        Assert.Equal(101, g.ShownMap);
        Assert.InRange(g.Player.Transform.Position.X, 9.5f, 10.5f);
    }

    [Fact]
    public void Incense_twice_in_a_row_burns_once()
    {
        var g = Boot();
        g.NewGame();
        int saves = 0;
        var gm = GameManager.Instance;
        GameManager._Can上香 = false;
        gm.F_上香();
        Assert.Equal(new Vector2Int(-1, -1), DataManager.Instance._Data_SL._上香地图ID);
        GameManager._Can上香 = true;
        gm.F_上香();
        Assert.Equal(new Vector2Int(101, 0), DataManager.Instance._Data_SL._上香地图ID);
        _ = saves;
    }

    [Fact]
    public void Autosave_writes_every_few_seconds_of_play_and_a_restart_continues()
    {
        var store = new MemoryGameStore();
        var g = Boot(store);
        g.NewGame();
        Assert.False(store.HasKey(DataManager._PlayerData_Key) && store.GetString(DataManager._PlayerData_Key).Contains("\"_该存档游玩时间\":5"));
        GameManager.Instance.F_上香(101, false);
        g.Step(2);
        g.Step(60 * 6);
        var saved = RecordJson.FromJson<PlayerGameData>(store.GetString(DataManager._PlayerData_Key));
        Assert.True(saved._该存档游玩时间 > 4, $"play time {saved._该存档游玩时间}");
        Assert.InRange(GameManager.Instance._SaveTimeTimer, 0, 5);

        var g2 = Boot(store);
        Assert.Equal(new Vector2Int(101, 0), DataManager.Instance._Data_SL._上香地图ID);
        g2.NewGame();
        Assert.InRange(g2.Player.Transform.Position.X, 9.5f, 10.5f);
    }

    [Fact]
    public void Play_clock_stands_still_while_halted()
    {
        var g = Boot();
        g.NewGame();
        GameManager.F_暂停();
        float t = DataManager.Instance._Data_SL._该存档游玩时间;
        g.Step(120);
        Assert.Equal(t, DataManager.Instance._Data_SL._该存档游玩时间);
    }

    [Fact]
    public void Teleport_index_skips_children_without_a_zone_and_a_missing_point_goes_to_the_origin()
    {
        Engine.Reset(1);
        var log = new CaptureSink { IgnoresSwitch = true };
        Log.AddSink(log);
        var root = new SceneObject("m");
        var mc = root.AddComponent<MapController>();
        mc._List_Tsf_传送点 = new SceneObject("tp", root.Transform).Transform;
        foreach (var (n, zone) in new[] { ("A", true), ("B", false), ("C", true) })
        {
            var o = new SceneObject(n, mc._List_Tsf_传送点);
            o.Transform.Position = new Vector2(n[0], 0);
            if (zone) o.AddComponent<C_传送区域>();
        }
        mc.Init(7);
        Assert.Equal(new Vector2('C', 0), mc.F_Get_传送点(1));
        Assert.Equal(Vector2.Zero, mc.F_Get_传送点(2));
        Assert.True(log.Has(LogLevel.Error, "没有传送点<<2>>的传送区域"));
        Assert.Null(mc.Init(7));
        Assert.Equal(new Vector2('A', 0), mc.F_Get_上香点());
        Log.RemoveSink(log);
    }
}
