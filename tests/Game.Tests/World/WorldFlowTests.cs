/*
 * Runs the game's flow between maps on two small made-up maps: new game, teleports, incense,
 * death, return to the menu, saving and continuing. Boot hands Fixture to TestGame, which must run
 * it before the boot, because every map is built then. Tests put the player straight into a zone
 * with Walk and read the outcome from the shown map, the player's position and the saved record.
 * The managers are singletons, so after a second Boot their Instance belongs to the newer game.
 */
using System.Numerics;
using Trova.Game;
using Trova.Game.Tests.Support;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

public class WorldFlowTests
{
    /// An enemy that dies on demand and comes back only when reset, like the real ones.
    public class FixtureEnemy : Component, IEnemy
    {
        /// <summary>
        /// While this is set F_显示 does nothing, so the enemy stays hidden when its map is shown
        /// again.
        /// </summary>
        public bool _死亡;
        public int _重置次数;
        public void F_隐藏() => Owner.SetActive(false);
        public void F_显示() { if (!_死亡) Owner.SetActive(true); }
        /// <summary>
        /// Clears the flag and counts the call but does not switch the object on; F_显示 has to
        /// follow before the enemy is seen again.
        /// </summary>
        public void F_重置() { _死亡 = false; _重置次数++; }
        public void Kill() { _死亡 = true; Owner.SetActive(false); }
    }

    /// <summary>
    /// Each map is 40 by 20 with no tiles and one enemy at (30, 5), whose facing of -1 shows up as
    /// a negative X scale.
    /// </summary>
    static MapData Map(int id, MapShrine shrine, params MapTeleport[] tps) => new(
        $"{id}.tmj", id, "t", 40, 20, Array.Empty<MapTileLayer>(),
        new MapMarkers(new Vector2(0, 10), new Vector2(40, 10), new Vector2(20, 20), new Vector2(20, 0)),
        shrine, tps, new[] { new MapEnemy("FixtureEnemy", new Vector2(30, 5), -1, MapProperties.Empty) }, Array.Empty<MapProp>(), Array.Empty<MapCollider>(),
        Array.Empty<MapZone>(), Array.Empty<MapSpawn>());

    static void Fixture(Engine e)
    {
        // The table is static, so maps left by an earlier test go first.
        WorldTemplates.Overrides.Clear();
        // Point 0 leads nowhere (-1) and serves only as the start at (4, 10). Zone b spans x 37 to
        // 39 and y 8 to 12 and leads to point 0 of map 102.
        WorldTemplates.Overrides[101] = Map(101, new MapShrine(new Vector2(10, 14), new Vector2(10, 12), 0.5f, null, Vector2.Zero),
            new MapTeleport(0, "a", new WorldRect(0, 9, 1, 2), -1, -1, new Vector2(4, 10), 0, null),
            new MapTeleport(1, "b", new WorldRect(37, 8, 2, 4), 102, 0, new Vector2(34, 10), 2, null));
        // Leads back to point 1 of map 101, at (34, 10). Both arrival points lie clear of the
        // zones beside them, even with the player's radius of 0.4; otherwise an arrival would set
        // off the way back at once.
        WorldTemplates.Overrides[102] = Map(102, null,
            new MapTeleport(0, "c", new WorldRect(1, 8, 2, 4), 101, 1, new Vector2(5, 10), 4, null));
        e.Templates.Register("FixtureEnemy", () =>
        {
            var o = new SceneObject("FixtureEnemy") { Layer = GameLayers.Enemy };
            // Made inactive, so that the component is added without being enabled and the map
            // decides when the enemy shows.
            o.SetActive(false);
            o.AddComponent<FixtureEnemy>();
            return o;
        });
        // Registered only when no player template is there yet, so an existing one is kept.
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

    /// <summary>
    /// Sets the body's position in one jump instead of walking there, so nothing in between is
    /// touched; five steps let the trigger fire and the map change finish.
    /// </summary>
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

        // (2, 10) lies in zone c of map 102, so this takes the way back and arrives at point 1,
        // not at the start point.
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
        // Only the clock runs again and the pause itself stands, so the zone now sees the player
        // and has to refuse by itself.
        g.Step(5);
        Assert.Equal(101, g.ShownMap);
    }

    [Fact]
    public void Incense_records_the_shrine_and_respawns_there_and_death_returns_there()
    {
        var g = Boot();
        g.NewGame();
        // Far from the shrine on purpose: the call burns at the current map's shrine and moves the
        // player to its incense point near (10, 12).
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
        // Death on map 102 goes by the recorded shrine and not by the current map, so the player
        // is back on 101.
        GameManager.Instance.F_重生();
        g.Step(2);
        Assert.Equal(101, g.ShownMap);
        Assert.InRange(g.Player.Transform.Position.X, 9.5f, 10.5f);
    }

    [Fact]
    public void Killed_enemies_stay_dead_across_map_changes_until_incense_or_death_refreshes_the_world()
    {
        var g = Boot();
        g.NewGame();
        var enemy = (FixtureEnemy)MapManager.Instance.F_Get地图(101)._List_Enemy.Single();
        Assert.True(enemy.Owner.ActiveInHierarchy);
        Assert.Equal(-1, enemy.Transform.LocalScale.X);
        // Leaving and coming back shows the map's enemies again, and the dead one must not take
        // part in that.
        enemy.Kill();
        Walk(g, new Vector2(38, 10));
        Walk(g, new Vector2(2, 10));
        Assert.Equal(101, g.ShownMap);
        Assert.False(enemy.Owner.ActiveSelf);

        GameManager.Instance.F_上香();
        g.Step(2);
        Assert.True(enemy.Owner.ActiveInHierarchy);

        // Killed a second time, because incense and death are two separate ways to refresh the
        // world.
        enemy.Kill();
        GameManager.Instance.F_重生();
        g.Step(2);
        Assert.True(enemy.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Pressing_interact_at_the_shrine_burns_incense_there()
    {
        var g = Boot();
        g.NewGame();
        var shrine = MapManager.Instance.F_Get地图(101)._C_土地庙;
        // The shrine itself stands at (10, 14) and its incense point at (10, 12), so the Y range
        // below shows that the player was moved.
        Walk(g, new Vector2(10, 14));
        Assert.True(shrine._已订阅交互);
        TestGame.Interact();
        g.Step(2);
        Assert.Equal(new Vector2Int(101, 0), DataManager.Instance._Data_SL._上香地图ID);
        Assert.Contains(101, DataManager.Instance._Data_SL._List_所有上香的地图ID);
        Assert.InRange(g.Player.Transform.Position.Y, 11.5f, 12.5f);
        Walk(g, new Vector2(20, 5));
        Assert.False(shrine._已订阅交互);
    }

    [Fact]
    public void A_save_or_a_door_naming_a_missing_map_logs_and_play_goes_on()
    {
        var store = new MemoryGameStore();
        // The record names map 999, which does not exist: the game logs it and starts on 101 as if
        // no shrine were recorded.
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(999, 0) };
        store.SetString(DataManager._PlayerData_Key, RecordJson.ToJson(rec));
        var g = Boot(store);
        g.NewGame();
        Assert.Equal(101, g.ShownMap);
        Assert.True(g.Log.Has(LogLevel.Error, "999"));

        GameManager.Instance.F_传送区域_触发传送(998, 0, Enum_矩形运动方向.右);
        Assert.True(g.Log.Has(LogLevel.Error, "地图ID 998 不存在"));
        Assert.True(GameManager._CanPlay);
        Assert.Equal(101, g.ShownMap);
    }

    [Fact]
    public void Returning_to_the_menu_drops_the_player_hides_the_map_and_halts()
    {
        var g = Boot();
        g.NewGame();
        // Kept beforehand, since the game drops this player on the way to the menu and the next
        // new game brings another.
        var player = g.Player.Owner;
        GameManager.Instance.F_返回主页();
        g.Step(1);
        Assert.True(player.IsDestroyed);
        Assert.Equal(-1, g.ShownMap);
        Assert.True(GameManager._暂停游戏);
        Assert.Equal(0, Clock.TimeScale);
        g.NewGame();
        Assert.Equal(101, g.ShownMap);
        Assert.NotNull(g.Player);
        Assert.False(g.Player.IsDestroyed);
    }

    [Fact]
    public void The_state_dump_names_the_map_the_enemies_the_record_and_the_backpack()
    {
        var g = Boot();
        g.NewGame();
        // Killed first so that alive and total differ, 0 of 1; equal numbers could hide a mix-up.
        MapManager.Instance.F_Get地图(101)._List_Enemy.Cast<FixtureEnemy>().Single().Kill();
        var json = System.Text.Json.JsonDocument.Parse(g.Engine.Service<StateDump>().Build(1)).RootElement;
        Assert.Equal(101, json.GetProperty("map").GetInt32());
        var e101 = json.GetProperty("enemies").GetProperty("101");
        Assert.Equal(0, e101.GetProperty("alive").GetInt32());
        Assert.Equal(1, e101.GetProperty("total").GetInt32());
        Assert.Equal(-1, json.GetProperty("record").GetProperty("_上香地图ID").GetProperty("x").GetInt32());
        Assert.True(json.GetProperty("backpack").TryGetProperty("items", out _));
    }

    [Fact]
    public void Incense_twice_in_a_row_burns_once_and_the_map_form_ignores_the_incense_flag()
    {
        // Masks that never finish: the game stays where the first burn left it.
        var g = new TestGame(beforeBoot: Fixture, instantMasks: false);
        g.NewGame();
        GameManager.F_继续();
        var gm = GameManager.Instance;
        var rec = DataManager.Instance._Data_SL;

        // With the flag down the plain form does nothing and the record keeps its initial (-1,
        // -1). The form with a map id passes regardless and writes (102, 0).
        GameManager._Can上香 = false;
        gm.F_上香();
        Assert.Equal(new Vector2Int(-1, -1), rec._上香地图ID);
        gm.F_上香(102, false);
        Assert.Equal(new Vector2Int(102, 0), rec._上香地图ID);
        Assert.False(GameManager._CanPlay);

        // Ends the halt left by the burn on 102, whose mask is still open, so that the next burn
        // can start.
        GameManager.F_继续();
        GameManager._Can上香 = true;
        gm.F_上香();
        Assert.Equal(new Vector2Int(101, 0), rec._上香地图ID);
        // A burn would never write -5, so it shows whether either of the next two calls touches
        // the record. Neither may while the burn before them is running, not even the form that
        // passes a lowered flag.
        rec._上香地图ID = new Vector2Int(-5, 0);
        gm.F_上香();
        gm.F_上香(101, false);
        Assert.Equal(new Vector2Int(-5, 0), rec._上香地图ID);
    }

    [Fact]
    public void Autosave_writes_every_few_seconds_of_play_and_a_restart_continues()
    {
        var store = new MemoryGameStore();
        var g = Boot(store);
        g.NewGame();
        Assert.False(store.HasKey(DataManager._PlayerData_Key) && store.GetString(DataManager._PlayerData_Key).Contains("\"_该存档游玩时间\":5"));
        // Records the shrine of 101, which the second boot has to find again.
        GameManager.Instance.F_上香(101, false);
        g.Step(2);
        // Six seconds of play, enough for at least one save; the timer checked below has started
        // over and stays within 0 to 5.
        g.Step(60 * 6);
        var saved = RecordJson.FromJson<PlayerGameData>(store.GetString(DataManager._PlayerData_Key));
        Assert.True(saved._该存档游玩时间 > 4, $"play time {saved._该存档游玩时间}");
        Assert.InRange(GameManager.Instance._SaveTimeTimer, 0, 5);

        var g2 = Boot(store);
        Assert.Equal(new Vector2Int(101, 0), DataManager.Instance._Data_SL._上香地图ID);
        g2.NewGame();
        // X near 10 means the shrine; a game without the saved record would start at point 0,
        // where X is 4.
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
            // The letter's character code serves as X, so each point is told by its name: A is 65
            // and C is 67.
            o.Transform.Position = new Vector2(n[0], 0);
            if (zone) o.AddComponent<C_传送区域>();
        }
        mc.Init(7);
        // B has no zone and is not counted, so index 1 is C. Index 2 is past the end and gives the
        // origin along with an error.
        Assert.Equal(new Vector2('C', 0), mc.F_Get_传送点(1));
        Assert.Equal(Vector2.Zero, mc.F_Get_传送点(2));
        Assert.True(log.Has(LogLevel.Error, "没有传送点<<2>>的传送区域"));
        // A second Init on the same controller returns null.
        Assert.Null(mc.Init(7));
        // This map has no shrine, so the incense point falls back to the first teleport point, A.
        Assert.Equal(new Vector2('A', 0), mc.F_Get_上香点());
        Log.RemoveSink(log);
    }
}
