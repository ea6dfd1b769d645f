/*
 * Drives two long scenarios on the real maps: cooking and eating a dish at the stove of map 102,
 * and charming men on street 203, entered from 201. SaveAt writes a record into a memory store,
 * and Continue boots a game on it and starts play from the menu. The helpers then walk, click and
 * drag through the devices, stepping a frame or more after each change so the game sees it. Game
 * state is mostly read to aim the input and check results; the cooking test also halves the
 * player's health directly so that eating has something to restore.
 */
using System.Numerics;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Xunit.Abstractions;
using Zarn;

namespace Trova.Game.Tests.Screens;

/// <summary>Cooking and the charm street on the real boot, real maps and real panels, driven by devices only.</summary>
public class RealBootScenarioTests
{
    readonly ITestOutputHelper _out;
    public RealBootScenarioTests(ITestOutputHelper o) => _out = o;

    /// A store holding a record that continues at a map's shrine (or its point 0) with the given backpack.
    static MemoryGameStore SaveAt(int map, int point, Action<PlayerGameData> edit = null)
    {
        var rec = new PlayerGameData { _上香地图ID = new Vector2Int(map, point) };
        rec._List_对话类型_ID_已完成.AddRange(new[] { 1001, 1002, 1003 });
        // The edit runs before the record is turned into JSON; a later change to it would not
        // reach the store.
        edit?.Invoke(rec);
        var store = new MemoryGameStore();
        store.SetString(DataManager._PlayerData_Key, Records.ToJson(rec));
        return store;
    }

    /// <summary>
    /// Puts n of an item into backpack slot i, first padding the list so the index exists. With i =
    /// 2 on an empty list, slots 0, 1 and 2 are added, then slot 2 is replaced.
    /// </summary>
    static void Slot(PlayerGameData rec, int i, int id, int n)
    {
        while (rec._List_背包中物品.Count <= i) rec._List_背包中物品.Add(new Data_背包中物品(rec._List_背包中物品.Count));
        rec._List_背包中物品[i] = new Data_背包中物品(i) { _是否为空 = false, _物品ID = id, _m当前数量 = n };
    }

    static TestGame Continue(MemoryGameStore store)
    {
        // With instantMasks off the mask panel keeps its own listener, so map changes take many
        // frames and have to be waited for.
        var g = new TestGame(store, instantMasks: false);
        g.Tap(Key.Enter);                                   // "开始游戏" has the focus
        Assert.True(g.StepUntil(() => GameManager._CanPlay && g.Player != null, 400), "the menu starts the saved game");
        return g;
    }

    /// <summary>
    /// Gives canvas coordinates, the same space the mouse is moved in, so the result can go
    /// straight to Click or Drag.
    /// </summary>
    static Vector2 Centre(Component c) => c.GetComponent<RectBox>().CanvasRect.Center;

    /// <summary>
    /// The pointer gets a frame at its new place before the button goes down, so the press lands on
    /// what is under it.
    /// </summary>
    static void Click(TestGame g, Vector2 at)
    {
        var d = Devices.Of(g.Engine);
        d.MoveMouse(at); g.Step();
        d.SetMouse(MouseButton.Left, true); g.Step(2);
        d.SetMouse(MouseButton.Left, false); g.Step();
    }

    /// <summary>
    /// Moves in eight one-frame steps with the button held; the last step is exactly on the target,
    /// so the release drops there.
    /// </summary>
    static void Drag(TestGame g, Vector2 from, Vector2 to)
    {
        var d = Devices.Of(g.Engine);
        d.MoveMouse(from); g.Step();
        d.SetMouse(MouseButton.Left, true); g.Step();
        for (int i = 1; i <= 8; i++) { d.MoveMouse(Vector2.Lerp(from, to, i / 8f)); g.Step(); }
        d.SetMouse(MouseButton.Left, false); g.Step();
    }

    /// Holds the keys until the player stands within reach of the point.
    static void WalkTo(TestGame g, Vector2 target, float reach = 0.6f)
    {
        // Gives up after 20 seconds without failing, so callers must check for themselves that the
        // player arrived.
        for (int f = 0; f < 60 * 20; f++)
        {
            var p = g.Player.Transform.Position;
            var d = target - p;
            if (d.Length() < reach) break;
            // An axis within 0.3 of the target presses neither of its keys: an offset of (1.0,
            // 0.2) holds only D. With both axes inside 0.3 the distance is at most about 0.42,
            // under the default reach of 0.6, so the walk cannot stall short of it. A reach below
            // that could.
            g.Press(Key.D, d.X > 0.3f); g.Press(Key.A, d.X < -0.3f);
            g.Press(Key.W, d.Y > 0.3f); g.Press(Key.S, d.Y < -0.3f);
            g.Step();
        }
        foreach (var k in new[] { Key.A, Key.D, Key.W, Key.S }) g.Press(k, false);
        g.Step(2);
    }

    [Fact]
    public void A_real_recipe_cooked_at_the_102_stove_through_the_pot_and_the_timing_game_is_eaten_with_R()
    {
        var g = Continue(SaveAt(102, 0, r => { Slot(r, 0, 10001, 2); Slot(r, 1, 10002, 1); }));
        Assert.Equal(102, g.ShownMap);
        var ui = UIManager.Instance;
        var stove = MapManager.Instance.F_Get地图(102).GetComponentsInChildren<C_交互区域_烹饪>(true).Single();
        _out.WriteLine($"start {g.Player.Transform.Position} stove {stove.Transform.Position}");
        WalkTo(g, stove.Transform.Position, 1.2f);
        Assert.True(g.StepUntil(() => stove._已订阅交互, 30), $"the stove offers cooking at {g.Player.Transform.Position}");
        _out.WriteLine($"at stove {g.Player.Transform.Position}");

        g.Tap(Key.E);
        var pot = ui.F_GetUIPanel<UI_烹饪>();
        Assert.True(pot._可见性);
        var cells = pot._UI烹饪_物品背包._格子列表;
        _out.WriteLine($"cell0 {Centre(cells[0])} cell1 {Centre(cells[1])} pot {Centre(pot._RTsf_锅)} cook {Centre(pot._Btn_烹饪)} close {Centre(pot._Btn_关闭)}");
        Drag(g, Centre(cells[0]), Centre(pot._RTsf_锅));
        Drag(g, Centre(cells[1]), Centre(pot._RTsf_锅));
        Assert.Equal(new[] { 10001, 10002 }, pot._锅中物品);
        // Slot 0 began with two, so one drag takes a single piece and not the whole stack.
        Assert.Equal(1, My背包Manager.Instance._List_背包中物品[0]._当前数量);

        Click(g, Centre(pot._Btn_烹饪));
        var qte = ui.F_GetUIPanel<UI_QTE>();
        Assert.True(qte._可见性);
        int pressed = 0;
        bool down = false;
        for (int f = 0; f < 600 && qte._可见性; f++)
        {
            var v = qte._Slider_2.Value;
            var next = qte._判定点列表.Take(qte._判定点数量).FirstOrDefault(p => !p._已经判定结束);
            float h = qte._判定范围 * 0.5f;
            // The window is the judging range narrowed at both ends, more at the late end because
            // the press is only seen in the step after the slider is read. With a range of 0.1
            // around 0.5, it presses from 0.46 to 0.53.
            bool press = v > 0 && next != null && v >= next._Val - h + 0.01f && v <= next._Val + h - 0.02f;
            g.Press(Key.Space, press && !down);
            if (press && !down) pressed++;
            // Makes each press last one frame: the next frame always releases, even inside the
            // window, so another point gets a fresh key-down.
            down = press && !down;
            g.Step();
        }
        g.Press(Key.Space, false);
        var result = ui.F_GetUIPanel<UI_烹饪结算>();
        Assert.True(result._可见性, "a clean run shows the result");
        Assert.Equal("你烹饪出了葱花炒蛋", result._Text_你烹饪出了.Text);
        var dish = My背包Manager.Instance._List_背包中菜肴.First(d => d._菜肴ID == 20001);
        Assert.True(dish._是否解锁);
        Assert.Equal(1, dish._当前数量);
        // The game writes this success trace at error level, so an error line here is expected.
        Assert.True(g.Log.Has(LogLevel.Error, "QTE_成功>解锁菜肴>20001>葱花炒蛋"));

        g.Tap(Key.Enter);
        Assert.False(result._可见性);
        var cell = pot._UI烹饪_菜肴背包._格子列表.First(c => c.F_获得当前菜肴ID() == 20001);
        _out.WriteLine($"dish cell {Centre(cell)}");
        Click(g, Centre(cell));
        Assert.Equal(20001, DataManager.Instance._Data_SL._当前选中的食物);
        Click(g, Centre(pot._Btn_关闭));
        Assert.False(pot._可见性);
        Assert.True(GameManager._CanPlay);

        var hud = ui.F_GetUIPanel<UI_InGame>();
        Assert.True(hud._Img_食物.Owner.ActiveSelf, "the HUD shows the chosen dish");
        // This number is not the dish count of 1 checked above: it reads 3 now and 2 after one
        // meal.
        Assert.Equal("3", hud._Text_食物数量.Text);
        var data = g.Player._Data;
        data._Curr生命 = data._Curr生命 * 0.5f;
        float before = data._Curr生命;
        g.Tap(Key.R);
        // The result is ignored on purpose of the next lines: the state is printed first, then the
        // assert below decides.
        g.StepUntil(() => data._Curr生命 > before, 180);
        _out.WriteLine($"state {g.Player._FSM.currStateName} R-log {g.Log.Has(LogLevel.Error, "F_Key_Down_R")}");
        Assert.True(data._Curr生命 > before, $"eating restores health ({before} → {data._Curr生命})");
        Assert.Equal("2", hud._Text_食物数量.Text);
        Assert.DoesNotContain(g.Log.Lines, l => l.Text.Contains("Exception"));
    }

    /// <summary>
    /// Inactive objects are included, so callers filter on ActiveInHierarchy when they mean what is
    /// in play.
    /// </summary>
    static IEnumerable<T> All<T>(TestGame g) where T : Component
        => g.Engine.FindAll<T>(true);

    static int LootOn(int map) => MapManager.Instance.F_Get地图(map).GetComponentsInChildren<C_掉落物品>(true).Count(l => l.Owner.ActiveInHierarchy);

    /// <summary>
    /// Looked up anew on each call, so after a second Continue it finds the new game's barrier.
    /// Single also fails the test if the map has none or several.
    /// </summary>
    static C_城区2障碍_需要完成一次电眼逼人 Barrier() => MapManager.Instance.F_Get地图(201).GetComponentsInChildren<C_城区2障碍_需要完成一次电眼逼人>(true).Single();

    /// Rests the mouse on him, holds the button until the bar is full, lets go.
    void Charm(TestGame g, EnemyAI_电眼逼人_男 man)
    {
        var d = Devices.Of(g.Engine);
        var cam = Camera.Main;
        // Worked out again at each call, because the man's place on the canvas can change from
        // frame to frame.
        Vector2 At() => cam.WorldToCanvas((man._Co2D.Bounds.Min + man._Co2D.Bounds.Max) / 2);
        Assert.True(g.StepUntil(() => At().X < 1500, 60 * 20), $"{man.Owner.Name} comes into view");
        d.MoveMouse(At()); g.Step(3);
        var pc = g.Player.Owner.GetComponent<RigidBody>();
        _out.WriteLine($"{man.Owner.Name} at canvas {At()} world {man.Transform.Position} player {g.Player.Transform.Position} vel {pc.Velocity}");
        Assert.Equal(0f, pc.Velocity.X);                           // the pointer on him stops her
        d.SetMouse(MouseButton.Left, true);
        int frames = 0;
        for (; frames < 240 && man._Curr状态 != 2; frames++) { d.MoveMouse(At()); g.Step(); }
        d.SetMouse(MouseButton.Left, false); g.Step();
        _out.WriteLine($"charmed after {frames} frames");
        Assert.Equal(2, man._Curr状态);
        // Filling 100 at 50 a second takes 2 seconds, which is 120 frames at 60 a second; ten
        // frames either way are allowed.
        Assert.InRange(frames, 110, 130);                          // 100 at 50 a second
        // Takes the pointer off him, since resting it there is what holds her still.
        d.MoveMouse(new Vector2(960, 1000)); g.Step(2);
    }

    [Fact]
    public void The_charm_street_entered_from_201_charmed_by_mouse_and_left_opens_the_barrier_for_good()
    {
        var store = SaveAt(201, 0, r => r._List_对话类型_ID_已完成.Add(1004));
        var g = Continue(store);
        Assert.Equal(201, g.ShownMap);
        Assert.True(Barrier()._GO_障碍.ActiveSelf, "the barrier stands before the first completion");
        Assert.True(g.StepUntil(() => All<NPCAI_同伴>(g).Any(c => c.Owner.ActiveInHierarchy), 60), "京娘 follows");
        _out.WriteLine($"start {g.Player.Transform.Position}");

        WalkTo(g, new Vector2(33.5f, 18f));
        g.Press(Key.W, true);
        Assert.True(g.StepUntil(() => g.ShownMap == 203 && GameManager._CanPlay, 60 * 10), $"the lane leads into the street (at {g.Player.Transform.Position})");
        g.Press(Key.W, false);
        var pc = g.Player;
        Assert.Equal(Player_StateName_Type.电眼逼人, pc._FSM.currStateName);
        Assert.Same(pc._AniCP_女装, pc._Ani.Controller);
        var portrait = UIManager.Instance.F_GetUIPanel<UI_InGame>()._Img_头像.Sprite;
        Assert.NotNull(portrait);                                  // drawn art, not an empty frame
        Assert.Same(pc._Sprite_女装头像, portrait);
        g.Step(30);
        // A companion may still be active on the street only if it is in the 死亡 state.
        Assert.DoesNotContain(All<NPCAI_同伴>(g), c => c.Owner.ActiveInHierarchy && c._FSM.currStateName != EnemyStateName_Type.死亡);

        Assert.True(g.StepUntil(() => g.Dialogue._正在对话, 60 * 5), "the entry dialogue opens");
        Assert.True(g.ReadDialogue());
        // Picks the two nearest men more than 4 units to her right, nearest first, the order in
        // which she meets them. ToList fixes the choice now, before anyone's position changes.
        var men = MapManager.Instance.F_Get地图(203).GetComponentsInChildren<EnemyAI_电眼逼人_男>(true)
            .Where(m => m.Transform.Position.X > pc.Transform.Position.X + 4).OrderBy(m => m.Transform.Position.X).Take(2).ToList();
        foreach (var man in men) Charm(g, man);
        var state = (Player_State_电眼逼人)pc._FSM.currState;
        Assert.Equal(2, state._当前魅惑数量);
        Assert.True(men[0]._第几位 < men[1]._第几位, "the second queues behind the first");

        // Counted while the street is still shown, so the drops that appear with the return to 201
        // are not in it yet.
        int before = LootOn(201);
        // No key is held here; she walks on by herself, with up to 30 seconds to arrive.
        Assert.True(g.StepUntil(() => g.ShownMap == 201 && GameManager._CanPlay, 60 * 30), "she walks to the street's end");
        g.Step(10);
        Assert.Equal(Player_StateName_Type.站立和移动, pc._FSM.currStateName);
        Assert.Equal(before + 6, LootOn(201));
        Assert.True(DataManager.Instance._Data_SL._已经完成一次电眼逼人);
        Assert.False(Barrier()._GO_障碍.ActiveSelf, "the barrier opens after the first completion");
        Assert.DoesNotContain(g.Log.Lines, l => l.Text.Contains("Exception"));

        // Boots a second game on the same store with no save call in the test, so the completion
        // must have been written by the game itself.
        var again = Continue(store);
        Assert.Equal(201, again.ShownMap);
        Assert.False(Barrier()._GO_障碍.ActiveSelf, "and stays open after a restart");
    }
}
