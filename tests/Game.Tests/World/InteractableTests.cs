/*
 * Exercises what a player touches in the world, such as dialogue zones, item and cooking spots,
 * loot and fading props, along with the boot screen and the start switches. Most tests start a
 * TestGame, call Play to open the gates, build a zone and a bare player by hand, then step the
 * engine so that physics notices the overlap. The engine, the managers, the clock and the log
 * switch are shared statics, so tests that use them begin with a fresh game or engine, and the two
 * that boot by themselves turn logging on again at the end.
 */
using System.Numerics;
using System.Reflection;
using Trova.Game;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.World;

public class InteractableTests
{
    /// <summary>
    /// Tag and layer mark the object as the player; with no gravity it stays where a test puts it
    /// instead of falling out of the zone.
    /// </summary>
    static SceneObject PlayerAt(Vector2 p)
    {
        var o = new SceneObject("Player") { Tag = "Player", Layer = GameLayers.Player };
        o.Transform.Position = p;
        var b = o.AddComponent<RigidBody>();
        b.GravityScale = 0;
        o.AddComponent<CircleCollider>().Radius = 0.4f;
        return o;
    }

    /// <summary>
    /// The component goes on last, so the trigger box is already there and sized when T starts up.
    /// </summary>
    static T Zone<T>(Vector2 at, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Three steps at 1/60 s are 0.05 s of game time, enough for an overlap to be noticed and
    /// answered.
    /// </summary>
    static void Step(int n = 3) { for (int i = 0; i < n; i++) Engine.Current.Step(1f / 60); }

    static void PressInteract() => TestGame.Interact();

    /// <summary>
    /// Sets the three gates directly, since no new game is started here: zones need play allowed
    /// and not paused, and physics needs a running clock.
    /// </summary>
    static void Play() { GameManager._CanPlay = true; GameManager._暂停游戏 = false; Clock.TimeScale = 1; }

    /// <summary>
    /// Sums amounts over the slots, because one item may be spread over several of them; empty
    /// slots are left out whatever id they hold.
    /// </summary>
    static int Count(int itemId) => My背包Manager.Instance._List_背包中物品.Where(s => !s._是否为空 && s._物品ID == itemId).Sum(s => s._当前数量);
    static int Total() => My背包Manager.Instance._List_背包中物品.Where(s => !s._是否为空).Sum(s => s._当前数量);

    [Fact]
    public void A_dialogue_zone_plays_once_per_save_and_hides_its_character_afterwards()
    {
        var g = new TestGame();
        Play();
        var z = Zone<C_对话>(new Vector2(50, 50), new Vector2(2, 2));
        // Switched off while its fields are set, so that switching it on again runs the enabling
        // code with the dialogue type and the character in place.
        z.Owner.SetActive(false);
        z._Enum_对话类型 = Enum_对话.城郊一休息点遇到京娘;
        var character = new SceneObject("京娘", z.Transform);
        z._GO_对话角色 = character;
        int ended = 0;
        z._On对话结束 = () => ended++;
        z.Owner.SetActive(true);
        Assert.True(character.ActiveSelf);

        var p = PlayerAt(new Vector2(50, 50));
        Step();
        Assert.True(g.Dialogue._正在对话);
        Assert.False(GameManager._CanPlay);
        Assert.True(g.ReadDialogue());
        Assert.Equal(1, ended);
        Assert.True(DataManager.Instance.F_判断对话(1004));
        Assert.True(GameManager._CanPlay);

        // Leaves and enters once more: the dialogue is already on record, so the end callback must
        // not run a second time.
        p.Transform.Position = new Vector2(80, 80); Step();
        p.GetComponent<RigidBody>().Position = new Vector2(50, 50); Step();
        Assert.Equal(1, ended);

        // Enabling reads the record again, as on coming back to the map: the zone counts as played
        // and its character is hidden.
        z.Owner.SetActive(false); z.Owner.SetActive(true);
        Assert.True(z._已触发对话);
        Assert.False(character.ActiveSelf);
        _ = g;
    }

    [Fact]
    public void A_repeatable_dialogue_zone_plays_on_every_entry()
    {
        var g = new TestGame();
        Play();
        var z = Zone<C_对话>(new Vector2(50, 50), new Vector2(2, 2));
        z.Owner.SetActive(false);
        z._Enum_对话类型 = Enum_对话.对话1;
        z._需要重复触发 = true;
        z.Owner.SetActive(true);
        int ended = 0;
        z._On对话结束 = () => ended++;
        var body = PlayerAt(new Vector2(80, 80)).GetComponent<RigidBody>();
        // Each round enters, reads to the end and leaves. Without the walk back to (80, 80) there
        // would be no new entry for the next round to react to.
        for (int i = 0; i < 3; i++)
        {
            body.Position = new Vector2(50, 50); Step(6);
            Assert.True(g.ReadDialogue());
            body.Position = new Vector2(80, 80); Step(6);
        }
        Assert.Equal(3, ended);
        Assert.False(DataManager.Instance._Data_SL._List_对话类型_ID_已完成.Count == 0);
    }

    [Fact]
    public void The_random_item_zone_adds_a_batch_per_press_and_the_cooking_spot_acts_once_per_entry()
    {
        new TestGame();
        Play();
        var jar = Zone<C_交互区域_柳丁_随机道具>(new Vector2(50, 50), new Vector2(2, 2));
        var body = PlayerAt(new Vector2(50, 50)).GetComponent<RigidBody>();
        Step();
        int before = Total();
        // Three presses bring 15 items in all, five a press, without leaving the zone in between.
        for (int i = 0; i < 3; i++) PressInteract();
        Assert.Equal(before + 15, Total());

        var stove = Zone<C_交互区域_烹饪>(new Vector2(60, 50), new Vector2(2, 2));
        body.Position = new Vector2(60, 50); Step();
        // The interact key follows the player: the stove has subscribed, and the jar must have let
        // go, or one press would act on both.
        Assert.True(stove._已订阅交互);
        Assert.False(jar._已订阅交互);
        // The press uses up the subscription, unlike at the jar; only leaving and entering again,
        // as done below, brings it back.
        PressInteract();
        Assert.False(stove._已订阅交互);
        Assert.True(GameManager.Panel<UI_烹饪>()._可见性);   // the pot halts the world until it is closed
        GameManager.Instance.F_关闭烹饪();
        body.Position = new Vector2(80, 80); Step();
        body.Position = new Vector2(60, 50); Step();
        Assert.True(stove._已订阅交互);
    }

    [Fact]
    public void A_dropped_item_lands_then_recoils_and_flies_into_the_backpack()
    {
        new TestGame();
        Play();
        GameManager.Instance.F_爆装备(new Vector2(50, 50));
        Step(1);
        var item = Engine.Current.FindFirst<C_掉落物品>();
        Assert.NotNull(item);
        int id = item._物品ID;
        Assert.True(id >= 0);
        // Taken before the pickup, because a new game's backpack may already hold this item.
        int before = Count(id);
        Step(120);
        Assert.True(item._已落地);
        Assert.Equal(GameLayers.Loot, item.Owner.Layer);
        Assert.True(item._Co2D.IsTrigger);

        var landed = item.Transform.Position;
        var p = PlayerAt(landed + new Vector2(0.3f, 0));
        var body = p.GetComponent<RigidBody>();
        // A kinematic body is not pushed by forces or contacts, so the distance measured below
        // comes from the item's own movement.
        body.Type = BodyType.Kinematic;
        Step(2);
        Assert.NotNull(item._Tsf_目标);
        // A quarter of a second after the pickup begins, the item has gone from 0.3 to more than 2
        // units away; the next 60 steps bring it back and into the backpack.
        Step(15);
        Assert.True(Vector2.Distance(item.Transform.Position, p.Transform.Position) > 2, "the item jumps away first");
        Step(60);
        Assert.True(item.IsDestroyed);
        Assert.Equal(before + 1, Count(id));
    }

    [Fact]
    public void Map_bound_effects_go_at_a_map_change_and_fade_hooks_fade()
    {
        new TestGame();
        Play();
        var fx = new SceneObject("fx").AddComponent<C_特效>();
        Step(1);
        Event_切换地图_开始.Trigger();
        Step(1);
        Assert.True(fx.IsDestroyed);

        var a = new SceneObject("a").AddComponent<C_Ani_事件>();
        var sr = a.Owner.AddComponent<SpriteRenderer>();
        a._List_SR.Add(sr);
        a._淡入淡出时间 = 0.5f;
        a.F_图层淡出();
        // The fade of 0.5 s takes 30 steps; one more allows for rounding in the summed time.
        Step(31);
        Assert.Equal(0, sr.Alpha, 3);
    }

    /// <summary>
    /// The cases fit progress divided by 0.9 and capped at one: 0.45 gives 50%, 0.1 gives 11% and 2
    /// stays at 100%.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "搭建场景中... 50%")]
    [InlineData(0.1f, "搭建场景中... 11%")]
    [InlineData(2f, "搭建场景中... 100%")]
    public void Boot_progress_text(float progress, string text) => Assert.Equal(text, Launcher.F_进度文本(progress));

    [Fact]
    public void The_boot_screen_counts_up_fills_the_bar_then_gives_way_to_the_menu()
    {
        var e = Engine.Reset(1);
        var launcher = GameBoot.Boot(e, new BootSwitches { touchUI = false, debugPanel = true });
        // Put in after Boot but before the first step, which is when the managers come up, so that
        // they work on the memory store.
        GameStore.Backend = new MemoryGameStore();
        var texts = new List<string>();
        var built = new List<int>();
        float bar = 0;
        for (int i = 0; i < 300 && !launcher._已完成; i++)
        {
            e.Step(1f / 60);
            // A text is added only while the launcher lives, but a map count on every step. Both
            // lists start together, so an index into texts is also valid in built.
            if (!launcher.IsDestroyed) { texts.Add(launcher._Text_进度.Text); bar = launcher._Slider_进度.Value; }
            built.Add(MapManager.Exists ? MapManager.Instance._mDict_ID_Map?.Count ?? 0 : 0);
        }
        Assert.True(launcher._已完成);
        // The maps are built while the screen only waits, one a frame, and are all there when the menu shows.
        Assert.All(built.Zip(built.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        // At the first frame showing 67% no map exists yet; building begins only after that text
        // is up.
        Assert.Equal(0, built[texts.IndexOf("搭建场景中... 67%")]);
        Assert.Equal(DataManager.Instance._SOData_Map._List_Map_Infp.Count, built[^1]);
        Assert.Contains("搭建场景中... 33%", texts);
        Assert.Contains("搭建场景中... 67%", texts);
        Assert.Equal(1, bar, 2);
        Assert.True(Launcher._是PCUI);
        Assert.True(Launcher._开启柳丁);
        Assert.False(Log.Enabled);
        Assert.Equal(60, Clock.TargetFrameRate);
        Assert.Equal("Game", e.ActiveScene.Name);
        // Booting switched this static flag off; later tests that read the log would find nothing
        // if it stayed so.
        Log.Enabled = true;
    }

    [Fact]
    public void Building_a_map_leaves_the_games_random_sequence_where_it_was()
    {
        var e = Engine.Reset(1);
        GameBoot.Boot(e, new BootSwitches());
        GameStore.Backend = new MemoryGameStore();
        e.Step(1f / 60); // the managers
        int built = 0;
        // The call returns true for each map it builds and false once none is left. The random
        // state is compared on that last call too, and only true results are counted.
        for (bool more = true; more; )
        {
            var before = Rand.Save();
            more = MapManager.Instance.F_创建下一张地图();
            Assert.Equal(before, Rand.Save());
            if (more) built++;
        }
        Assert.Equal(DataManager.Instance._SOData_Map._List_Map_Infp.Count, built);
        Log.Enabled = true;
    }

    [Theory]
    [InlineData("", false, false, false, false)]
    [InlineData("--debug --touch-ui", true, false, false, true)]
    [InlineData("--fixed-stick --debug-panel --window 800x600", false, true, true, false)]
    public void Boot_switches_from_the_command_line(string line, bool debug, bool stick, bool panel, bool touch)
    {
        // The third case also carries --window with a value of its own, which must not upset the
        // flags around it.
        var s = BootSwitches.FromArgs(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((debug, stick, panel, touch), (s.debug, s.fixedStick, s.debugPanel, s.touchUI));
    }

    [Fact]
    public void Companion_waits_for_its_dialogue_and_an_unknown_wipe_goes_right()
    {
        var g = new TestGame();
        GameManager.Instance.F_生成同伴(Vector2.Zero, false, false);
        Assert.True(g.Log.Has(LogLevel.Warning, "当前同伴未解锁,无法生成同伴"));
        // A direction with no case of its own falls back to (1, 0) and leaves an error in the log
        // instead of throwing.
        Assert.Equal(new Vector2Int(1, 0), GameManager.F_方向(Enum_矩形运动方向.NULL));
        Assert.True(g.Log.Has(LogLevel.Error, "未知的矩形运动方向 NULL"));
    }

    [Fact]
    public void Props_the_player_walks_under_fade_to_see_through_and_back_each_from_where_it_was()
    {
        var g = new TestGame();
        Play();
        var z = Zone<C_场景_玩家在下面就_多个半透明>(new Vector2(60, 60), new Vector2(2, 2));
        var a = new SceneObject("roof", z.Transform).AddComponent<SpriteRenderer>();
        var b = new SceneObject("eave", z.Transform).AddComponent<SpriteRenderer>();
        z._List_SR.Add(a);
        z._List_SR.Add(b);
        b.Alpha = 0.8f; // shown again by OnEnabled: both start opaque
        z.Owner.SetActive(false);
        z.Owner.SetActive(true);
        Assert.Equal(1f, b.Alpha);

        var p = PlayerAt(new Vector2(60, 60));
        Step(2);
        Assert.InRange(a.Alpha, 0.6f, 0.999f); // on its way
        // Two steps left the fade part of the way; with these 20 it has ended, and both sprites
        // rest at 0.6.
        Step(20);
        Assert.Equal(0.6f, a.Alpha, 3);
        Assert.Equal(0.6f, b.Alpha, 3);

        p.GetComponent<RigidBody>().Position = new Vector2(70, 60);
        p.Transform.Position = new Vector2(70, 60);
        Step(21);
        Assert.Equal(1f, a.Alpha, 3);
        Assert.Equal(1f, b.Alpha, 3);
        // Further steps after the fade back must not carry the alpha past 1 or start it again.
        Step(5);
        Assert.Equal(1f, a.Alpha, 3);
    }
}
