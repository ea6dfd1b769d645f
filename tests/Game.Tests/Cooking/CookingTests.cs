/*
 * Plays the cooking screens the way a user does, with simulated mouse, keyboard and pad input on
 * the real panels and tables. CookingFixture builds the UI and backpack once per test and offers
 * helpers to stock items, drag, tap and play the timing game. The usual path is Open, put
 * ingredients into the pot, start cooking, run PlayQte, then inspect the backpack, the result
 * panel and the log. Backpack, pot and panels share the same live data, so a unit placed in the
 * pot is missing from its slot until it is returned or spent.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Cooking;

/// <summary>The real "UIManager" template with the four cooking panels added to it, and the real tables.</summary>
public abstract class CookingFixture : GameTestBase
{
    protected readonly My背包Manager Bag;
    protected readonly UI_烹饪 Pot;
    protected readonly UI_QTE Qte;
    protected readonly UI_烹饪结算 Result;
    protected readonly UI_烹饪菜谱 Book;
    protected readonly Devices Dev;

    /// <summary>
    /// Order matters: both template registrations come before the first use of UIManager.Instance,
    /// which builds from them, and the panels can be fetched only after that. The closing frame
    /// lets layout and first updates happen before a test reads positions.
    /// </summary>
    protected CookingFixture()
    {
        Rand.Seed(7);
        Launcher._开启柳丁 = false;
        UITemplates.Register(Engine.Current);
        CookingTemplates.Register(Engine.Current);
        var ui = UIManager.Instance;                       // builds the template: every panel joins and inits
        ui.F_Init();
        Pot = ui.F_GetUIPanel<UI_烹饪>();
        Qte = ui.F_GetUIPanel<UI_QTE>();
        Result = ui.F_GetUIPanel<UI_烹饪结算>();
        Book = ui.F_GetUIPanel<UI_烹饪菜谱>();
        Bag = My背包Manager.Instance;
        Bag.F_初始化();
        Dev = Devices.Of(Engine.Current);
        Frame();
    }

    /// <summary>
    /// Gives the live entry, so it has to be fetched again after a swap or sort, when another entry
    /// may sit at that index.
    /// </summary>
    protected Data_背包中物品 Slot(int i) => Bag._List_背包中物品[i];
    protected Data_背包中菜肴 Dish(int id) => Bag._List_背包中菜肴.First(d => d._菜肴ID == id);
    protected UI烹饪_物品网格 Cell(int i) => Pot._UI烹饪_物品背包._格子列表[i];
    /// <summary>
    /// In canvas coordinates, the same space the simulated mouse is moved in.
    /// </summary>
    protected static Vector2 Centre(Component c) => c.GetComponent<RectBox>().CanvasRect.Center;

    /// <summary>
    /// Items go in before the panel is shown, filling slots in the order given, so the first pair
    /// is in slot 0. Without arguments it just opens the screen.
    /// </summary>
    protected void Open(params (int id, int n)[] items)
    {
        foreach (var (id, n) in items) Bag.F_添加物品(id, n);
        Pot.F_显示();
        Frame();
    }

    protected void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>
    /// Press and release each get their own frame; setting both within one frame would hide the
    /// press from the input code.
    /// </summary>
    protected void Tap(Key k) { Dev.SetKey(k, true); Frame(); Dev.SetKey(k, false); Frame(); }

    /// <summary>
    /// Each change of input is followed by a frame so that press, movement and release are seen
    /// separately. The path is cut into six steps, and the last lands exactly on the target before
    /// the button is let go.
    /// </summary>
    protected void Drag(Vector2 from, Vector2 to)
    {
        Dev.MoveMouse(from); Frame();
        Dev.SetMouse(MouseButton.Left, true); Frame();
        for (int i = 1; i <= 6; i++) { Dev.MoveMouse(Vector2.Lerp(from, to, i / 6f)); Frame(); }
        Dev.SetMouse(MouseButton.Left, false); Frame();
    }

    protected void IntoPot(int cell) => Drag(Centre(Cell(cell)), Centre(Pot._RTsf_锅));

    /// <summary>Plays the running timing game: presses Space once inside every window (or never, or too early).</summary>
    protected void PlayQte(string how)
    {
        // The limit of 600 frames, ten seconds at 60 per second, keeps a panel that fails to close
        // from hanging the test. Any word other than clean or stray presses nothing, which is how
        // a miss is played.
        bool down = false, strayed = false;
        for (int f = 0; f < 600 && Qte._可见性; f++)
        {
            bool press = false;
            var v = Qte._Slider_2.Value;
            if (how == "clean" && v > 0)
            {
                // Aims at the first point still undecided and stays a little inside its window, as
                // the slider moves on before the press is judged. For a point at 0.5 with a range
                // of 0.08, h is 0.04 and it presses between 0.47 and 0.52.
                var next = Qte._判定点列表.Take(Qte._判定点数量).FirstOrDefault(p => !p._已经判定结束);
                float h = Qte._判定范围 * 0.5f;
                press = next != null && v >= next._Val - h + 0.01f && v <= next._Val + h - 0.02f;
            }
            // Fires once, just after the slider starts, while the first point lies at 0.1 or
            // later.
            if (how == "stray" && !strayed && v > 0.01f) { press = true; strayed = true; }
            // Holds the key for one frame at most, so that the next window receives a new press
            // and not a key still held down.
            Dev.SetKey(Key.Space, press && !down);
            down = press && !down;
            Frame();
        }
        Dev.SetKey(Key.Space, false);
    }
}

public class CookingTests : CookingFixture
{
    /// <summary>
    /// Follows one unit of each ingredient from slot to pot to dish. The pot is already empty when
    /// the timing game opens, so the ingredients are paid for before the outcome is known. A stack
    /// of 3 drops to 2, while the single unit leaves an empty slot and a hidden cell.
    /// </summary>
    [Fact]
    public void A_known_recipe_cooked_cleanly_unlocks_the_dish_and_counts_one()
    {
        Open((10001, 3), (10002, 1));
        IntoPot(0);
        IntoPot(1);
        Assert.Equal(new[] { 10001, 10002 }, Pot._锅中物品);
        Assert.Equal(2, Slot(0)._当前数量);
        Assert.True(Slot(1)._是否为空);                 // the last unit left its slot
        Assert.False(Cell(1)._GO_内容.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);

        Pot._Btn_烹饪.Click();
        Assert.True(Qte._可见性);
        Assert.Empty(Pot._锅中物品);                     // spent whatever the outcome
        PlayQte("clean");

        Assert.True(Dish(20001)._是否解锁);
        Assert.Equal(1, Dish(20001)._当前数量);
        Assert.True(Logs.Has(LogLevel.Error, "QTE_成功>解锁菜肴>20001>葱花炒蛋"));
        Assert.True(Result._可见性);
        Assert.Equal("你烹饪出了葱花炒蛋", Result._Text_你烹饪出了.Text);
        Assert.Equal("野葱+鸡蛋", Result._Text_配方.Text);
        var dishCell = Pot._UI烹饪_菜肴背包._格子列表.First(c => c.F_获得当前菜肴ID() == 20001);
        Assert.Equal("1", dishCell._Text_数量.Text);

        Tap(Key.Enter);                                   // closes the result
        Assert.False(Result._可见性);
    }

    /// <summary>
    /// Order is irrelevant but amounts are not: 10002 with 10001 gives dish 20001, while a second
    /// 10001 in the same mix turns it into the stew, 20008.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10002, 10001 }, 20001, "野葱+鸡蛋")]
    [InlineData(new[] { 10011, 10003, 10009 }, 20002, "豆腐+辣椒+花椒")]
    [InlineData(new[] { 10001, 10003 }, 20008, UI_烹饪结算._常量_神秘炖菜文案)]
    [InlineData(new[] { 10001, 10001, 10002 }, 20008, UI_烹饪结算._常量_神秘炖菜文案)]
    public void The_pot_ignores_order_and_unknown_mixes_give_the_mystery_stew(int[] ingredients, int dish, string recipe)
    {
        // Three units of each distinct ingredient are stocked, enough for a mix that uses the same
        // one twice.
        Open(ingredients.Distinct().Select(id => (id, 3)).ToArray());
        foreach (var id in ingredients)
        {
            int slot = Bag._List_背包中物品.FindIndex(s => !s._是否为空 && s._物品ID == id);
            Assert.True(Pot.F_放入一份(Cell(slot)));
        }
        Pot.F_烹饪();
        PlayQte("clean");
        Assert.True(Dish(dish)._是否解锁);
        Assert.Equal(1, Dish(dish)._当前数量);
        Assert.Equal(recipe, Result._Text_配方.Text);
        // Exactly one dish is unlocked, so a stew must not also unlock the recipe it resembles.
        Assert.Equal(1, Bag._List_背包中菜肴.Count(d => d._是否解锁));
    }

    /// <summary>
    /// Both ways of failing must end alike: one failure line in the log, no dish, no result panel
    /// and an empty backpack. Only single units are stocked, so a refund would show at once.
    /// </summary>
    [Theory]
    [InlineData("miss")]
    [InlineData("stray")]
    public void A_miss_or_a_stray_press_fails_without_unlock_or_count_and_spends_the_ingredients(string how)
    {
        Open((10001, 1), (10002, 1));
        IntoPot(0);
        IntoPot(1);
        Pot.F_烹饪();
        PlayQte(how);
        Assert.False(Qte._可见性);
        Assert.False(Dish(20001)._是否解锁);
        Assert.Equal(0, Dish(20001)._当前数量);
        Assert.Equal(1, Count(LogLevel.Error, "QTE_失败>石都没得吃>菜肴>20001>葱花炒蛋"));
        Assert.False(Logs.Has(LogLevel.Error, "QTE_成功"));
        Assert.False(Result._可见性);
        Assert.True(Bag.F_是否为空背包());
        Assert.True(Pot._可见性);                          // back on the pot screen
    }

    [Fact]
    public void A_stray_press_fails_at_once_and_the_panel_hides_after_the_missed_points_have_shown()
    {
        Open((10001, 1), (10002, 1));
        IntoPot(0);
        IntoPot(1);
        Pot.F_烹饪();
        int n = Qte._判定点数量;
        while (Qte._Slider_2.Value < 0.015f) Frame();
        // J is not the key PlayQte uses, yet pressing it outside a window still counts as a stray
        // press.
        Tap(Key.J);
        Assert.Equal(1, Count(LogLevel.Error, "QTE_失败"));
        Assert.True(Qte._可见性);                          // the missed points turn red one by one first
        int frames = 0;
        while (Qte._可见性 && frames < 600) { Frame(); frames++; }
        // Hiding takes 0.3 seconds per point plus two more such steps, with 0.1 seconds of
        // tolerance; three points would give 1.5 seconds, so 1.4 to 1.6 passes. The failure must
        // still be logged only once after the points have turned.
        Assert.InRange(frames / 60f, 0.3f * (n + 2) - 0.1f, 0.3f * (n + 2) + 0.1f);
        Assert.All(Qte._判定点列表.Take(n), p => Assert.True(p._已经判定结束));
        Assert.Equal(1, Count(LogLevel.Error, "QTE_失败"));
    }

    /// <summary>
    /// The counts are restored within the click itself, and the flight is only a picture catching
    /// up. Index 1 is the second ingredient, which must land on the cell it came from. 25 frames
    /// outlast the flight, which has to run although the time scale is zero.
    /// </summary>
    [Fact]
    public void The_take_back_button_returns_the_pot_and_flies_each_ingredient_to_its_cell()
    {
        Open((10001, 2), (10002, 1));
        IntoPot(0);
        IntoPot(1);
        Assert.True(Slot(1)._是否为空);
        Pot._Btn_取回材料.Click();
        Assert.Equal(2, Slot(0)._当前数量);
        Assert.Equal(10002, Slot(1)._物品ID);
        Assert.Empty(Pot._锅中物品);
        var fly = Pot._List_食材位置_用于复位[1];
        Assert.Equal(1f, fly.Alpha);
        Frames(25);                                        // 0.33 s, on real time while halted
        Assert.Equal(0f, fly.Alpha);
        Assert.True(Vector2.Distance(Centre(Cell(1)._Img_物品图片), fly.GetComponent<RectBox>().CanvasPosition) < 1f);
    }

    /// <summary>
    /// The limit of ten follows from the spacing: between 0.1 and 0.9 there is room for nine gaps
    /// of 0.088, or 0.792, while an eleventh point would need 0.88. Asking for 12 must therefore
    /// return fewer. 200 seeds cover many draws, and 1e-5 absorbs float rounding.
    /// </summary>
    [Fact]
    public void Window_points_keep_their_spacing_and_at_most_ten_survive()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            Rand.Seed(seed);
            var v = UI_QTE.F_抽取判定值(4);
            Assert.True(v[0] >= 0.1f - 1e-5f);
            Assert.All(v, x => Assert.True(x <= 0.9f + 1e-5f));
            for (int i = 1; i < v.Count; i++) Assert.True(v[i] - v[i - 1] >= 0.088f - 1e-5f);
            Assert.InRange(UI_QTE.F_抽取判定值(12).Count, 1, 10);
        }
    }

    [Fact]
    public void Dragging_swaps_cells_moves_onto_empty_ones_and_flies_back_from_nothing()
    {
        Open((10001, 2), (10002, 5));
        Drag(Centre(Cell(0)), Centre(Cell(1)));
        Assert.Equal(10002, Slot(0)._物品ID);
        Assert.Equal(10001, Slot(1)._物品ID);
        Assert.Equal("5", Cell(0)._Text_数量.Text);
        Assert.Same(Slot(0), Cell(0).F_Get_Data_背包中物品());

        Drag(Centre(Cell(1)), Centre(Cell(7)));
        Assert.True(Slot(1)._是否为空);
        Assert.Equal(10001, Slot(7)._物品ID);
        // Entries swap places but their serial numbers are rewritten to match the position, which
        // has to hold for all twenty slots.
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal(i, Slot(i)._序号));

        Drag(Centre(Cell(0)), new Vector2(960, 1070));     // the bottom edge: no cell, no pot
        Assert.True(Logs.Has(LogLevel.Info, "没有检测到目标UI"));
        Assert.Equal(10002, Slot(0)._物品ID);
        Assert.True(Pot._Tsf_拖动预览.Owner.ActiveSelf);   // flying back
        Frames(15);
        Assert.False(Pot._Tsf_拖动预览.Owner.ActiveSelf);
    }

    /// <summary>
    /// The pot holds four units. A refused fifth must stay in its slot, otherwise it would be lost.
    /// On closing, the four units join the one left in slot 0, making 5 again, and do not open a
    /// new stack.
    /// </summary>
    [Fact]
    public void A_full_pot_refuses_more_and_closing_returns_the_ingredients()
    {
        Open((10001, 5), (10002, 1));
        for (int i = 0; i < 4; i++) IntoPot(0);
        Assert.Equal(1, Slot(0)._当前数量);
        IntoPot(0);                                        // the fifth does not fit
        Assert.Equal(4, Pot._锅中物品.Count);
        Assert.Equal(1, Slot(0)._当前数量);

        Tap(Key.Escape);                                   // close: back into the backpack, stacking first
        Assert.Equal(5, Slot(0)._当前数量);
        Assert.Empty(Pot._锅中物品);
        Assert.True(Logs.Has(LogLevel.Error, "清空锅>4"));
    }

    /// <summary>
    /// Walks the whole keyboard route in a grid with four cells per row: Down goes from cell 1 to
    /// 5, and Right from cell 3 leaves the grid for the pot. The steps build on each other, so
    /// inserting a key press shifts the focus for all that follow.
    /// </summary>
    [Fact]
    public void Keys_move_the_focus_put_one_unit_in_and_swap_stacks()
    {
        Open((10001, 2), (10002, 3), (10003, 1));
        Assert.Same(Cell(0).GetComponent<RectBox>(), Pot._当前焦点);
        Tap(Key.Right);
        Assert.Same(Cell(1).GetComponent<RectBox>(), Pot._当前焦点);
        Tap(Key.Down);
        Assert.Same(Cell(5).GetComponent<RectBox>(), Pot._当前焦点);
        Tap(Key.Up);
        Tap(Key.Enter);                                    // one unit of 鸡蛋 into the pot
        Assert.Equal(new[] { 10002 }, Pot._锅中物品);
        Assert.Equal(2, Slot(1)._当前数量);

        Tap(Key.X);                                        // pick 鸡蛋 up, carry it two cells right, put it down
        Assert.NotNull(Pot._拿起的格子);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.X);
        Assert.Null(Pot._拿起的格子);
        Assert.Equal(10002, Slot(3)._物品ID);
        Assert.True(Slot(1)._是否为空);

        // West lifts the stack and East drops it where it was. East must not close the screen
        // while a stack is held, and the following steps still need the pot open.
        Dev.SetPad(PadButton.West, true); Frame(); Dev.SetPad(PadButton.West, false); Frame();
        Dev.SetPad(PadButton.East, true); Frame(); Dev.SetPad(PadButton.East, false); Frame();
        Assert.Null(Pot._拿起的格子);                      // pad east puts a held stack back first
        Assert.Equal(10002, Slot(3)._物品ID);

        Tap(Key.Right);                                    // from the last cell of the row: on to the pot
        Assert.Same(Pot._RTsf_锅, Pot._当前焦点);
        Tap(Key.Enter);                                    // confirm on the pot cooks
        Assert.True(Qte._可见性);
        Tap(Key.Left);                                     // the timing game holds the keys
        Assert.Same(Pot._RTsf_锅, Pot._当前焦点);
    }

    /// <summary>
    /// The drag first moves the higher item behind the lower one and leaves gaps, so the button has
    /// to reorder and close up. Both the data and the cells are checked, since the cells must be
    /// refreshed after sorting.
    /// </summary>
    [Fact]
    public void The_sort_button_merges_and_orders_the_cells()
    {
        Open((10012, 1), (10001, 2));
        Drag(Centre(Cell(0)), Centre(Cell(6)));
        Pot._Btn_整理背包.Click();
        Assert.Equal(10012, Slot(0)._物品ID);             // highest level first
        Assert.Equal(10001, Slot(1)._物品ID);
        Assert.Equal("猪肉", Cell(0)._Text_名字.Text);
        Assert.True(Slot(6)._是否为空);
        Assert.False(Cell(6)._GO_内容.ActiveSelf);
    }

    /// <summary>
    /// The listener is added before Open in order to catch the event sent on showing, where -1
    /// means no food is selected. A press on the locked dish leaves the saved choice at -1, and one
    /// on the unlocked dish updates both the save data and the event.
    /// </summary>
    [Fact]
    public void Selecting_a_cooked_dish_publishes_it_as_the_food_and_locked_ones_ignore_presses()
    {
        Dish(20004)._是否解锁 = true;
        Dish(20004)._当前数量 = 2;
        var seen = new List<int>();
        Action<Event_选中的食物_Change> on = e => seen.Add(e._菜肴id);
        Zarn_EventManager.Instance.AddListener(on);
        Open();
        Assert.Equal(-1, seen.Last());                      // nothing chosen yet
        var grid = Pot._UI烹饪_菜肴背包;
        var locked = grid._格子列表.First(c => c.F_获得当前菜肴ID() == 20001);
        var cooked = grid._格子列表.First(c => c.F_获得当前菜肴ID() == 20004);

        Dev.MoveMouse(Centre(locked)); Frame();
        Dev.SetMouse(MouseButton.Left, true); Frame(); Dev.SetMouse(MouseButton.Left, false); Frame();
        Assert.Equal(-1, DataManager.Instance._Data_SL._当前选中的食物);
        Assert.Equal("", locked._Text_名字.Text);

        Dev.MoveMouse(Centre(cooked)); Frame();
        Dev.SetMouse(MouseButton.Left, true); Frame(); Dev.SetMouse(MouseButton.Left, false); Frame();
        Assert.Equal(20004, DataManager.Instance._Data_SL._当前选中的食物);
        Assert.Equal(20004, seen.Last());
        Assert.True(grid._RTsf_选择框.Owner.ActiveSelf);
        Assert.Equal(Centre(cooked), grid._RTsf_选择框.CanvasPosition);  // placed at once the first time
        // Removed by the same delegate that was added, so the shared event manager does not keep a
        // reference to this test's list.
        Zarn_EventManager.Instance.RemoveListener(on);
    }

    /// <summary>
    /// Seven lines are expected, one per recipe, so a new recipe in the table changes this number.
    /// The 15 frames let the book fade in fully before it is read.
    /// </summary>
    [Fact]
    public void The_recipe_book_lists_every_recipe_but_the_mystery_stew()
    {
        Open();
        Pot._Btn_菜谱.Click();
        Assert.True(Book._可见性);
        Frames(15);
        Assert.Equal(1f, Book._CG.Alpha, 3);
        var lines = Book._Text_菜谱.Text.Split('\n');
        Assert.Equal(7, lines.Length);
        Assert.Equal("葱花炒蛋=野葱+鸡蛋", lines[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("神秘炖菜"));
        Tap(Key.Escape);
        Assert.False(Book._可见性);
        Assert.True(Pot._可见性);                          // Esc closed only the book
    }
}
