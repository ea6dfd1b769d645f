/*
 * Exercises the backpack manager on the slot list it shares with the save record, then its lookup
 * from cooking ingredients to a dish ID. Each class starts from the GameTestBase constructor,
 * which resets the engine and installs an in-memory store and a log capture. BackpackTests and
 * RecipeTests then fetch the manager and call F_初始化 themselves, while BackpackStartTests leaves
 * that work to the first frame. Tests lay out slots by writing the records directly, call the
 * manager, and check the list, the return value and the captured log.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Inventory;

public class BackpackTests : GameTestBase
{
    readonly My背包Manager _bag;

    public BackpackTests()
    {
        _bag = My背包Manager.Instance;
        // Called by hand because these tests run no frame; until a frame or this call the slot
        // list is empty, and Slot(0) would throw.
        _bag.F_初始化();
    }

    /// <summary>
    /// Looks the record up anew on each call, so after a swap it gives the record now at that
    /// index.
    /// </summary>
    Data_背包中物品 Slot(int i) => _bag._List_背包中物品[i];

    /// <summary>
    /// Writes the record directly instead of through F_添加物品, so a test can leave gaps and split one
    /// item over several slots, which adding would stack together. The slot's _序号 stays as it was.
    /// </summary>
    void Put(int slot, int id, int count)
    {
        var s = Slot(slot);
        s._是否为空 = false; s._物品ID = id; s._当前数量 = count;
    }

    [Fact]
    public void The_manager_shares_the_save_records_lists()
    {
        var rec = DataManager.Instance._Data_SL;
        Assert.Same(rec._List_背包中物品, _bag._List_背包中物品);
        Assert.Same(rec._List_背包中菜肴, _bag._List_背包中菜肴);
        Assert.Equal(20, _bag._格子最大数量);
        _bag.F_添加物品(10002, 2);
        // The add went through the manager, yet it shows in the record's JSON with no copy step,
        // because both hold the same list. The count is stored under the name _m当前数量.
        Assert.Contains("\"_物品ID\":10002,\"_m当前数量\":2", RecordJson.ToJson(rec));

        DataManager.Instance.F_删档重来();
        // After the save is wiped the manager has to be synced; the check then compares it with
        // the record DataManager holds now, not with rec.
        _bag.F_同步数据();
        Assert.Same(DataManager.Instance._Data_SL._List_背包中物品, _bag._List_背包中物品);
        Assert.True(_bag.F_是否为空背包());
    }

    [Fact]
    public void Stacking_comes_before_filling_an_empty_slot()
    {
        Put(4, 10001, 5);
        // The return value is the amount that found no place, so 0 means everything went in. Slots
        // 0 to 3 are free, but the stack in slot 4 is topped up first: 5 + 3 = 8.
        Assert.Equal(0, _bag.F_添加物品(10001, 3));
        Assert.Equal(8, Slot(4)._当前数量);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Slot(i)._是否为空));
        Assert.Equal(0, _bag.F_添加物品(10002, 1));
        Assert.Equal(10002, Slot(0)._物品ID);
    }

    [Fact]
    public void A_full_backpack_refuses_the_whole_amount()
    {
        // Fills the slots with 10001 to 10019 and, as 19 % 19 is 0, 10001 again in the last one.
        // Item 10020 thus has neither a stack to join nor a free slot, and all 4 come back.
        for (int i = 0; i < 20; i++) Put(i, 10001 + i % 19, 1);
        Assert.Equal(4, _bag.F_添加物品(10020, 4));
        Assert.True(Logs.Has(LogLevel.Error, "添加物品>添加失败数量:4"));
        Assert.DoesNotContain(_bag._List_背包中物品, s => s._物品ID == 10020);
        Assert.False(_bag.F_该背包是否有空位());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Adding_nothing_changes_nothing(int count)
    {
        // Zero and negative counts return 0, the same value as a complete add, so a caller can't
        // tell the two apart by the result.
        Assert.Equal(0, _bag.F_添加物品(10001, count));
        Assert.True(_bag.F_是否为空背包());
    }

    [Fact]
    public void Adding_an_unknown_item_stops_with_the_tables_error()
    {
        // The item lookup throws before any slot is written, which is why the backpack is still
        // empty afterwards.
        Assert.Throws<KeyNotFoundException>(() => _bag.F_添加物品(424242, 1));
        Assert.True(_bag.F_是否为空背包());
        Assert.True(Logs.Has(LogLevel.Error, "物品ID <424242> 未找到。"));
    }

    [Fact]
    public void Random_add_puts_one_real_item_and_logs_it()
    {
        // The argument is the amount of one random item, not a number of items. Its ID is not
        // known beforehand, so the log is matched against the ID read back from slot 0.
        _bag.F_随机添加物品(5);
        var s = Slot(0);
        Assert.False(s._是否为空);
        Assert.Equal(5, s._当前数量);
        Assert.True(Logs.Has(LogLevel.Info, $"随机添加>物品{s._物品ID}>数量:5"));
    }

    [Fact]
    public void Sorting_merges_stacks_orders_by_level_then_id_and_keeps_the_slot_count()
    {
        Put(0, 10001, 2);   // level 0
        Put(3, 10018, 1);   // level 5
        Put(5, 10001, 3);
        Put(7, 10011, 4);   // level 3
        Put(9, 10013, 1);   // level 3
        // Both stacks of 10001 merge to 2 + 3 = 5. Higher levels come first, so 10018 leads; 10011
        // and 10013 share level 3 and go by ascending ID; 10001 at level 0 is last.
        _bag.F_整理背包();
        Assert.Equal(20, _bag._List_背包中物品.Count);
        // Each _序号 must equal the record's index again after the sort.
        Assert.Equal(Enumerable.Range(0, 20), _bag._List_背包中物品.Select(s => s._序号));
        Assert.Equal(new[] { (10018, 1), (10011, 4), (10013, 1), (10001, 5) },
            _bag._List_背包中物品.Where(s => !s._是否为空).Select(s => (s._物品ID, s._当前数量)));
        Assert.All(_bag._List_背包中物品.Skip(4), s => Assert.True(s._是否为空));
        // Sorting has to keep the list object itself; with a new list the save record would still
        // hold the old order.
        Assert.Same(DataManager.Instance._Data_SL._List_背包中物品, _bag._List_背包中物品);
    }

    [Fact]
    public void Swapping_exchanges_records_and_renumbers_them()
    {
        Put(0, 10001, 1);
        Put(5, 10002, 2);
        _bag.F_交换两个物品(0, 5);
        // The records themselves trade places, and each takes the _序号 of the index it lands on.
        Assert.Equal((10002, 0), (Slot(0)._物品ID, Slot(0)._序号));
        Assert.Equal((10001, 5), (Slot(5)._物品ID, Slot(5)._序号));
        _bag.F_交换两个物品(3, 3);
        Assert.True(Logs.Has(LogLevel.Error, "My背包Manager>交换物品>失败:两个序号相同"));
        // Valid indexes end at 19, so 20 is refused and slot 0 keeps its item.
        _bag.F_交换两个物品(0, 20);
        Assert.Equal(10002, Slot(0)._物品ID);
    }

    [Fact]
    public void Removing_by_slot_by_count_and_across_stacks()
    {
        Put(0, 10005, 4); Put(1, 10005, 4); Put(2, 10005, 4);
        // Ten are taken from the lowest slot upwards: 4 from slot 0, 4 from slot 1 and 2 from slot
        // 2, which leaves 2 there.
        _bag.F_移除物品_物品ID(10005, 10);
        Assert.True(Slot(0)._是否为空);
        Assert.True(Slot(1)._是否为空);
        Assert.Equal(2, Slot(2)._当前数量);

        // Taking the exact remaining amount marks the slot empty instead of leaving a stack of
        // zero.
        Assert.True(_bag.F_移除物品_序号(2, 2));
        Assert.True(Slot(2)._是否为空);
        Put(3, 10006, 1);
        Assert.True(_bag.F_移除物品_序号(3));
        Assert.True(_bag.F_是否为空背包());

        // Outside 0 to 19 removal returns false and the lookup returns null; neither throws.
        Assert.False(_bag.F_移除物品_序号(20));
        Assert.False(_bag.F_移除物品_序号(-1, 1));
        Assert.Null(_bag.F_根据序号得到_背包物品(21));
        Assert.True(Logs.Has(LogLevel.Error, "移除>物品序号20>失败:序号超出范围"));
        Assert.True(Logs.Has(LogLevel.Error, "My背包Manager>根据序号得到>物品序号(21>)失败:序号超出范围"));
    }

    [Fact]
    public void Clearing_empties_every_slot()
    {
        Put(0, 10001, 1); Put(19, 10002, 1);
        _bag.F_清空背包();
        Assert.True(_bag.F_是否为空背包());
    }

    [Fact]
    public void A_refilled_slot_never_returns_the_old_items_record()
    {
        Put(0, 10001, 1);
        Assert.Equal("野葱", Slot(0).F_Get_DataInfo_物品()._物品名字);
        // The lookup above ran with the old ID, so a record cached there and not refreshed would
        // still answer 野葱 here.
        Slot(0)._物品ID = 10002;
        Assert.Equal("鸡蛋", Slot(0).F_Get_DataInfo_物品()._物品名字);
        Assert.Equal(0, Slot(0)._物品等级);
    }

    [Fact]
    public void Level_colour_comes_from_style_one()
    {
        // The level serves as an index into the first style's list; level 9 must give white.
        Assert.Equal(DataManager.Instance._SOData_物品等级._List_物品等级_1[5]._颜色, _bag.F_根据等级返回颜色(5));
        Assert.Equal(Color.White, _bag.F_根据等级返回颜色(9));
    }
}

public class RecipeTests : GameTestBase
{
    readonly My背包Manager _bag;

    public RecipeTests()
    {
        _bag = My背包Manager.Instance;
        _bag.F_初始化();
    }

    /// <summary>
    /// The first two rows hold one recipe in both orders. Adding a second 10001 to it changes the
    /// dish from 20001 to 20008, so repeats matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10002, 10001 }, 20001)]
    [InlineData(new[] { 10001, 10002 }, 20001)]
    [InlineData(new[] { 10011, 10003, 10009 }, 20002)]
    [InlineData(new[] { 10010, 10021 }, 20007)]
    [InlineData(new[] { 10001, 10001, 10002 }, 20008)]
    [InlineData(new[] { 10015 }, 20008)]
    public void A_pot_resolves_to_its_dish_whatever_the_order(int[] pot, int dish)
    {
        Assert.Equal(dish, _bag.F_根据配方返回对应菜肴(pot.ToList()));
    }

    [Fact]
    public void An_empty_pot_makes_nothing_and_the_callers_list_is_sorted()
    {
        Assert.Equal(-1, _bag.F_根据配方返回对应菜肴(new List<int>()));
        Assert.Equal(-1, _bag.F_根据配方返回对应菜肴(null));
        // The lookup sorts the list it is given in place, so a caller that needs its own order
        // must pass a copy.
        var pot = new List<int> { 10009, 10003, 10010 };
        _bag.F_根据配方返回对应菜肴(pot);
        Assert.Equal(new[] { 10003, 10009, 10010 }, pot);
    }

    [Fact]
    public void The_hash_counts_repeats_and_ignores_order()
    {
        // The hash starts at 17 and takes in each ID in ascending order as hash * 31 + ID. For {
        // 2, 1 } that is 17 * 31 + 1 = 528, then 528 * 31 + 2 = 16370.
        Assert.Equal(17, My背包Manager.F_计算配方哈希值(new List<int>()));
        Assert.Equal(My背包Manager.F_计算配方哈希值(new List<int> { 3, 1, 2 }), My背包Manager.F_计算配方哈希值(new List<int> { 1, 2, 3 }));
        Assert.NotEqual(My背包Manager.F_计算配方哈希值(new List<int> { 1, 1, 2 }), My背包Manager.F_计算配方哈希值(new List<int> { 1, 2 }));
        Assert.Equal(unchecked((17 * 31 + 1) * 31 + 2), My背包Manager.F_计算配方哈希值(new List<int> { 2, 1 }));
    }

    [Fact]
    public void With_two_dishes_of_one_recipe_the_first_listed_is_cooked()
    {
        var dishes = DataManager.Instance._SOData_菜肴;
        var copy = new DataInfo_菜肴 { _菜肴ID = 29999, _List_合成材料ID = new List<int> { 10002, 10001 } };
        // The dictionary lists entries in insertion order, so 29999 goes in before the existing
        // dishes, among them 20001 with the same ingredients.
        var reordered = new Zarn_Dictionary<int, DataInfo_菜肴> { [29999] = copy };
        foreach (var kv in dishes._Dict_菜肴) reordered[kv.Key] = kv.Value;
        dishes._Dict_菜肴 = reordered;
        // Recipes are looked up in a prepared table, which must be rebuilt after the dishes
        // change. The first dish entered for a recipe keeps it.
        _bag.F_Init_初始化菜肴配方哈值();
        Assert.Equal(29999, _bag.F_根据配方返回对应菜肴(new List<int> { 10001, 10002 }));
    }
}

public class BackpackStartTests : GameTestBase
{
    [Fact]
    public void On_its_first_frame_the_manager_binds_to_the_save_record_and_builds_the_recipes()
    {
        // The save text must be in the store before anything touches the manager or DataManager,
        // so that the record is loaded from it.
        Store.SetString(DataManager._PlayerData_Key,
            "{\"_List_背包中物品\":[{\"_是否为空\":false,\"_序号\":0,\"_物品ID\":10013,\"_m当前数量\":6}]}");
        var bag = My背包Manager.Instance;
        Assert.Empty(bag._List_背包中物品);
        Frame();
        // The save holds one slot; binding fills the list up to 20 and keeps the saved slot at
        // index 0.
        Assert.Equal(20, bag._List_背包中物品.Count);
        Assert.Equal((10013, 6), (bag._List_背包中物品[0]._物品ID, bag._List_背包中物品[0]._当前数量));
        Assert.Equal(8, bag._List_背包中菜肴.Count);
        Assert.Equal(20005, bag.F_根据配方返回对应菜肴(new List<int> { 10011, 10013, 10009 }));
    }
}
