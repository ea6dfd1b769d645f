namespace MapGen;
using static MapBuilder;

/// The story's maps, each described in world units (x right, y up, origin at the lower-left corner).
public static class Maps
{
    static readonly string[] Grass = { "tile_grass_0", "tile_grass_1", "tile_grass_2" };
    static readonly string[] DarkGrass = { "tile_grass_dark_0", "tile_grass_dark_1" };
    static readonly string[] Dirt = { "tile_dirt_0", "tile_dirt_1" };
    static readonly string[] Paving = { "tile_paving_0", "tile_paving_1", "tile_paving_2" };
    static readonly string[] Cobble = { "tile_cobble_0", "tile_cobble_1" };
    static readonly string[] Palace = { "tile_palace_0", "tile_palace_1" };

    static bool IsDirt(string s) => s != null && s.StartsWith("tile_dirt");
    static bool IsCobble(string s) => s != null && s.StartsWith("tile_cobble");
    static bool IsCarpet(string s) => s == "tile_carpet";
    static bool IsGrass(string s) => s != null && s.StartsWith("tile_grass");
    static bool IsPaving(string s) => s != null && s.StartsWith("tile_paving");
    static bool IsPalace(string s) => s != null && s.StartsWith("tile_palace");

    public static IEnumerable<MapBuilder> All()
    {
        yield return M101(); yield return M102(); yield return M103();
        yield return M201(); yield return M202(); yield return M203();
        yield return M301();
    }

    // ---------- shared pieces ----------

    /// A road made of horizontal runs joined by short bends, given as (x, centreY) knots.
    static void Road(MapBuilder b, float half, params (int x, int y)[] knots)
    {
        for (int k = 0; k + 1 < knots.Length; k++)
        {
            var (x0, y0) = knots[k]; var (x1, y1) = knots[k + 1];
            for (int x = x0; x <= x1; x++)
            {
                float t = x1 == x0 ? 0 : (x - x0) / (float)(x1 - x0);
                float s = t * t * (3 - 2 * t);
                int cy = (int)MathF.Round(y0 + (y1 - y0) * s);
                b.Rect(x, (int)(cy - half), x + 1, (int)(cy + half), Dirt);
            }
        }
    }

    static void DirtEdges(MapBuilder b) => b.Edges(IsDirt, "tile_edge_dirt_top", "tile_edge_dirt_bottom", "tile_edge_dirt_left", "tile_edge_dirt_right");

    /// A row of trees along the top edge, staggered so the line reads as a wood and not a fence.
    static void TreeLine(MapBuilder b, float y, float from, float to, float step, params string[] kinds)
    {
        int i = 0;
        for (float x = from; x <= to; x += step, i++)
        {
            float jitter = (b.Next() - 0.5f) * step * 0.5f;
            float dy = (i % 2) * 0.6f;
            b.Prop(kinds[i % kinds.Length], x + jitter, y + dy, 0.8f, 0.5f, fade: true);
        }
    }

    static void BottomHedge(MapBuilder b, float y, float from, float to, float step, string sprite = "prop_bush")
    {
        for (float x = from; x <= to; x += step) b.Prop(sprite, x + (b.Next() - 0.5f), y, 1.2f, 0.5f);
    }

    /// A building seen from the front: prop at its base centre, a wall rectangle over its footprint.
    static void Building(MapBuilder b, string sprite, float x, float y, float w, float depth = 1.6f)
    {
        b.Prop(sprite, x, y, 0, 0, fade: true);
        b.Wall(x - w / 2, y, w, depth, sprite.Replace("prop_", "wall_"));
    }

    static void Tree(MapBuilder b, string sprite, float x, float y) => b.Prop(sprite, x, y, 0.8f, 0.5f, fade: true);

    // ---------- chapter 1: the suburbs ----------

    static MapBuilder M101()
    {
        var b = new MapBuilder(101, "城郊·村外小道", 64, 28);
        b.Fill(Grass);
        b.Patch(20, 6, 6, 3, DarkGrass); b.Patch(46, 20, 7, 3, DarkGrass); b.Patch(8, 20, 4, 3, DarkGrass);
        Road(b, 2, (0, 12), (14, 12), (22, 14), (34, 14), (42, 11), (64, 12));
        b.Patch(12, 17, 3, 2, Dirt); // the clearing in front of the shrine
        DirtEdges(b);
        b.Scatter(IsGrass, 0.08f, "tile_deco_flowers_0", "tile_deco_flowers_1", "tile_deco_tuft", "tile_deco_tuft", "tile_deco_pebbles");
        b.Scatter(IsDirt, 0.06f, "tile_deco_pebbles", "tile_deco_crack");

        b.EdgeWalls();
        TreeLine(b, 25, 2, 62, 3.2f, "prop_tree_pine", "prop_tree_round", "prop_tree_pine");
        BottomHedge(b, 1.2f, 3, 61, 4.5f);

        // Zone 0 is where a new game begins; the old village road behind the hero is closed.
        b.Teleport("村口", 0.5f, 9, 2, 7, -1, -1, 4.5f, 12.5f, 4);
        b.Teleport("去休息点", 61.5f, 9, 2, 7, 102, 0, 59, 12.5f, 2);
        b.Zone("dialogue", "游戏开始", 6.5f, 1.5f, 2, 23.5f, I("dialogue", 1003), S("dialogueName", "游戏开始"), B("once", true));

        b.Shrine(12, 18.5f, 12, 16.5f);
        b.Prop("prop_lantern_post", 9.5f, 17.5f, 0.4f, 0.3f);
        b.Prop("prop_lantern_post", 14.5f, 17.5f, 0.4f, 0.3f);
        b.Prop("prop_signpost", 6, 9.2f, 0.4f, 0.3f);

        // A burned-out hut and the bandits' first camp.
        Building(b, "prop_hut", 27, 18.5f, 5);
        b.Prop("prop_cart_broken", 31, 9, 2.4f, 0.8f, fade: true);
        b.Prop("prop_crates", 24, 10, 1.4f, 0.7f);
        b.Prop("prop_barrel", 22.8f, 10.3f, 0.7f, 0.5f);
        Tree(b, "prop_tree_round", 18, 7); Tree(b, "prop_tree_pine", 38, 19); Tree(b, "prop_tree_round", 40, 6.5f);
        b.Prop("prop_rock_big", 35, 6, 1.6f, 0.8f); b.Prop("prop_rock_small", 16, 19, 0.7f, 0.4f);
        b.Prop("prop_log", 50, 7, 2.2f, 0.6f); b.Prop("prop_stump", 54, 19, 0.7f, 0.5f);
        Tree(b, "prop_tree_pine", 57, 6); Tree(b, "prop_tree_round", 47, 21);
        b.Prop("prop_fence", 44, 17, 3, 0.3f); b.Prop("prop_fence", 48, 17, 3, 0.3f);

        // First group: three brawlers and a bowman by the hut.
        b.Enemy("绿林草贼", 25, 13); b.Enemy("绿林草贼", 28, 15.5f); b.Enemy("绿林草贼", 30, 12);
        b.Enemy("绿林蟊贼", 33, 17);
        // Second group further on: two brawlers and a bowman on the rise.
        b.Enemy("绿林草贼", 47, 12); b.Enemy("绿林草贼", 50, 10);
        b.Enemy("绿林蟊贼", 53, 16);
        return b;
    }

    static MapBuilder M102()
    {
        var b = new MapBuilder(102, "城郊·茶亭休息点", 56, 28);
        b.Fill(Grass);
        b.Patch(28, 15, 10, 5, "tile_paving_0", "tile_paving_1"); // the yard of the tea pavilion
        Road(b, 2, (0, 12), (16, 12), (20, 13), (36, 13), (40, 12), (56, 12));
        DirtEdges(b);
        b.Edges(IsPaving, "tile_edge_paving_top", "tile_edge_paving_bottom", "tile_edge_paving_left", "tile_edge_paving_right");
        b.Scatter(IsGrass, 0.1f, "tile_deco_flowers_0", "tile_deco_flowers_1", "tile_deco_petals", "tile_deco_tuft");
        b.Scatter(IsPaving, 0.05f, "tile_deco_moss", "tile_deco_crack");

        b.EdgeWalls();
        TreeLine(b, 25, 2, 54, 3.4f, "prop_tree_blossom", "prop_tree_round", "prop_tree_willow");
        BottomHedge(b, 1.2f, 3, 53, 4f, "prop_hedge");

        b.Teleport("回村外小道", 0.5f, 9, 2, 7, 101, 1, 4.5f, 12.5f, 4);
        b.Teleport("去林间道", 53.5f, 9, 2, 7, 103, 0, 51, 12.5f, 2);

        b.Shrine(18, 19, 18, 17);
        Building(b, "prop_pavilion", 28, 19, 7, 1.4f);
        b.Prop("prop_bench", 24, 15.5f, 1.6f, 0.4f); b.Prop("prop_bench", 32, 15.5f, 1.6f, 0.4f);
        b.Prop("prop_cooking_pot", 28, 14, 1, 0.5f);
        b.Zone("cooking", "灶台", 26.5f, 12.5f, 3, 3, S("text", "烹饪"));
        b.Prop("prop_basket", 9, 20, 0.8f, 0.4f);
        b.Zone("randomItem", "柳丁的篮子", 8, 19, 2, 2, I("count", 5), B("debugOnly", true), S("text", "交互"));
        b.Prop("prop_well", 13, 8, 1.4f, 0.8f);
        b.Prop("prop_lantern_post", 22, 11, 0.4f, 0.3f); b.Prop("prop_lantern_post", 34, 11, 0.4f, 0.3f);
        b.Prop("prop_lantern_hanging", 25.5f, 21.8f, 0, 0, sort: "Foreground");
        b.Prop("prop_lantern_hanging", 30.5f, 21.8f, 0, 0, sort: "Foreground");

        // 京娘 waits by the east side of the yard; she joins after the talk.
        b.Zone("dialogue", "城郊一休息点遇到京娘", 37, 7, 3, 13,
            I("dialogue", 1004), S("dialogueName", "城郊一休息点遇到京娘"), B("once", true),
            S("character", "NPCAI_京娘"), S("characterSprite", "jn_站立_0"), F("characterX", 41.5f), F("characterY", 14), I("characterFacing", -1),
            S("endEvent", "F_对话结束后生成同伴"), F("endX", 41.5f), F("endY", 14), B("smoke", true));

        Tree(b, "prop_tree_willow", 6, 6); Tree(b, "prop_tree_blossom", 44, 20); Tree(b, "prop_tree_round", 48, 6);
        b.Prop("prop_rock_small", 40, 5, 0.7f, 0.4f); b.Prop("prop_stump", 4, 20, 0.7f, 0.5f);

        // Two stragglers on the way out.
        b.Enemy("绿林草贼", 47, 14); b.Enemy("绿林草贼", 49, 10.5f);
        return b;
    }

    static MapBuilder M103()
    {
        var b = new MapBuilder(103, "城郊·林间道", 80, 28);
        b.Fill(DarkGrass);
        b.Patch(14, 18, 5, 3, Grass); b.Patch(40, 8, 6, 3, Grass); b.Patch(62, 19, 6, 3, Grass);
        Road(b, 2, (0, 12), (10, 12), (18, 16), (30, 16), (38, 11), (52, 11), (60, 15), (72, 15), (76, 12), (80, 12));
        b.Patch(40, 17, 3, 2, Dirt); // shrine clearing
        DirtEdges(b);
        b.Scatter(s => s != null && s.StartsWith("tile_grass_dark"), 0.12f, "tile_deco_leaves", "tile_deco_leaves", "tile_deco_mushroom", "tile_deco_tuft", "tile_deco_moss");
        b.Scatter(IsGrass, 0.08f, "tile_deco_flowers_0", "tile_deco_tuft");
        b.Scatter(IsDirt, 0.06f, "tile_deco_leaves", "tile_deco_pebbles");

        b.EdgeWalls();
        TreeLine(b, 25, 2, 78, 2.6f, "prop_tree_pine", "prop_tree_pine", "prop_tree_round");
        TreeLine(b, 0.8f, 2, 78, 3.6f, "prop_tree_pine", "prop_bush");

        b.Teleport("回茶亭", 0.5f, 9, 2, 7, 102, 1, 4.5f, 12.5f, 4);
        b.Teleport("去城门", 77.5f, 9, 2, 7, 201, 0, 75, 12.5f, 2);

        b.Shrine(40, 19, 40, 17);
        b.Prop("prop_lantern_post", 37.5f, 18, 0.4f, 0.3f);

        // Thick woods between the bends: trees with small trunks the player can walk behind.
        foreach (var (x, y) in new (float, float)[] { (8, 19), (12, 7), (22, 21), (25, 7), (33, 21), (44, 21), (47, 6), (56, 6), (58, 21), (67, 8), (70, 20), (31, 6) })
            Tree(b, (x + y) % 2 < 1 ? "prop_tree_pine" : "prop_tree_round", x, y);
        b.Prop("prop_log", 20, 11.5f, 2.2f, 0.6f); b.Prop("prop_rock_big", 52, 17, 1.6f, 0.8f);
        b.Prop("prop_rock_small", 64, 10, 0.7f, 0.4f); b.Prop("prop_stump", 27, 12, 0.7f, 0.5f);
        b.Prop("prop_crates", 50, 15.5f, 1.4f, 0.7f); b.Prop("prop_barrel", 48.8f, 15.8f, 0.7f, 0.5f);

        // Ambush at the first bend: three brawlers and a bowman above them.
        b.Enemy("绿林草贼", 22, 16); b.Enemy("绿林草贼", 25, 14); b.Enemy("绿林草贼", 27, 18);
        b.Enemy("绿林蟊贼", 29, 20);
        // The bandits' cache in the middle.
        b.Enemy("绿林草贼", 46, 11); b.Enemy("绿林蟊贼", 52, 14.5f); b.Enemy("绿林蟊贼", 47, 8);
        // The last line before the city.
        b.Enemy("绿林草贼", 63, 15); b.Enemy("绿林草贼", 66, 13); b.Enemy("绿林蟊贼", 70, 17.5f);
        return b;
    }

    // ---------- chapter 2: the city ----------

    static MapBuilder M201()
    {
        var b = new MapBuilder(201, "城区·长街", 72, 32);
        b.Fill(Paving);
        b.Rect(0, 12, 72, 19, Cobble);
        b.Rect(34, 19, 39, 27, Cobble); // lane up to the flower-street gate
        b.Rect(0, 0, 72, 2, "tile_grass_0", "tile_grass_1");
        b.Edges(IsCobble, "tile_edge_cobble_top", "tile_edge_cobble_bottom", "tile_edge_cobble_left", "tile_edge_cobble_right");
        b.Scatter(IsPaving, 0.06f, "tile_deco_crack", "tile_deco_moss", "tile_deco_puddle");
        b.Scatter(IsCobble, 0.04f, "tile_deco_puddle", "tile_deco_petals");

        b.EdgeWalls(bottom: 1.5f, top: 4f);
        // The row of houses along the north side; the gap at x 34..39 is the lane to the flower street.
        float[] houses = { 4, 10.5f, 17, 23.5f, 29.5f, 43.5f, 50, 56 };
        for (int i = 0; i < houses.Length; i++) Building(b, i % 2 == 0 ? "prop_house_a" : "prop_house_b", houses[i], 22.5f, 5.6f);
        // One continuous footing so nobody slips between two houses into the yards behind them.
        b.Wall(0.5f, 22.5f, 32.5f, 1.6f, "wall_house_row_w");
        b.Wall(41, 22.5f, 18.5f, 1.6f, "wall_house_row_e");
        b.Wall(61, 22.5f, 10.5f, 1.6f, "wall_house_row_inner");
        b.Prop("prop_city_gate", 36.5f, 27, 0, 0, fade: true);
        b.Wall(33, 24.1f, 1, 3.9f, "wall_lane_w"); b.Wall(40, 24.1f, 1, 3.9f, "wall_lane_e");
        // South side: market stalls and willows by the canal.
        foreach (var x in new float[] { 9, 21, 45 }) b.Prop("prop_stall", x, 6, 2.6f, 0.8f, fade: true);
        foreach (var x in new float[] { 4, 15, 27, 33, 51 }) Tree(b, "prop_tree_willow", x, 3);
        foreach (var x in new float[] { 7, 19, 31, 42, 54 }) b.Prop("prop_lantern_post", x, 11.2f, 0.4f, 0.3f);
        b.Prop("prop_well", 39, 7, 1.4f, 0.8f); b.Prop("prop_barrel", 24, 9, 0.7f, 0.5f); b.Prop("prop_crates", 48, 9, 1.4f, 0.7f);

        // The inner-city wall with its only passage; the barrier fills the passage until the flower-street game is done.
        b.Wall(59.5f, 1.5f, 1.5f, 11.5f, "wall_inner_s");
        b.Wall(59.5f, 19, 1.5f, 9f, "wall_inner_n");
        b.Prop("prop_city_wall", 60.25f, 19, 0, 0, fade: true);
        b.Prop("prop_city_wall", 60.25f, 7.5f, 0, 0, fade: true);
        b.Zone("barrier", "C_城区2障碍_需要完成一次电眼逼人", 59.5f, 13, 1.5f, 6, S("sprite", "prop_barrier"), S("flag", "_已经完成一次电眼逼人"), S("text", "需要先完成一次【电眼逼人】"));
        Building(b, "prop_house_b", 66, 22.5f, 5.6f);
        b.Prop("prop_stone_lion", 63, 19.6f, 1, 0.6f); b.Prop("prop_stone_lion", 63, 10.6f, 1, 0.6f);

        b.Teleport("回林间道", 0.5f, 12, 2, 7, 103, 1, 4.5f, 15.5f, 4);
        b.Teleport("去花街", 34, 26, 5, 2, 203, 0, 36.5f, 23, 1);
        b.Teleport("去绣金楼前", 69.5f, 12, 2, 7, 202, 0, 67, 15.5f, 2);

        b.Shrine(14, 20.2f, 14, 17.6f);

        b.Enemy("绣金楼剑卫", 25, 15); b.Enemy("绣金楼剑卫", 28, 13.5f);
        b.Enemy("绣金楼风卫", 31, 18);
        b.Enemy("绣金楼剑卫", 46, 16); b.Enemy("绣金楼剑卫", 49, 13);
        b.Enemy("绣金楼风卫", 53, 18.5f);
        return b;
    }

    static MapBuilder M202()
    {
        var b = new MapBuilder(202, "城区·绣金楼前", 72, 30);
        b.Fill(Paving);
        b.Rect(0, 11, 72, 19, Cobble);
        b.Rect(56, 8, 72, 22, Palace); // the forecourt of the tower
        b.Edges(IsCobble, "tile_edge_cobble_top", "tile_edge_cobble_bottom", "tile_edge_cobble_left", "tile_edge_cobble_right");
        b.Edges(IsPalace, "tile_edge_palace_top", "tile_edge_palace_bottom", "tile_edge_palace_left", "tile_edge_palace_right");
        b.Scatter(IsPaving, 0.05f, "tile_deco_crack", "tile_deco_moss");
        b.Scatter(IsPalace, 0.05f, "tile_deco_gold");

        b.EdgeWalls(bottom: 1.5f, top: 4f);
        float[] houses = { 5, 12, 19, 26, 33, 40 };
        for (int i = 0; i < houses.Length; i++) Building(b, i % 2 == 0 ? "prop_teahouse" : "prop_house_a", houses[i], 21.5f, 5.6f);
        b.Wall(0.5f, 21.5f, 42.5f, 1.6f, "wall_house_row");
        foreach (var x in new float[] { 6, 18, 30, 42 }) b.Prop("prop_hedge", x, 4, 2.6f, 0.6f);
        foreach (var x in new float[] { 12, 24, 36, 48 }) b.Prop("prop_lantern_post", x, 9.6f, 0.4f, 0.3f);
        foreach (var x in new float[] { 10, 22, 34, 46 }) Tree(b, "prop_tree_willow", x, 2.5f);
        // The tower's red pillars frame the forecourt; the palace gate closes the east end.
        foreach (var (x, y) in new (float, float)[] { (58, 20.5f), (64, 20.5f), (58, 8.5f), (64, 8.5f) }) b.Prop("prop_pillar_red", x, y, 0.8f, 0.6f, fade: true);
        b.Prop("prop_stone_lion", 52, 19.5f, 1, 0.6f); b.Prop("prop_stone_lion", 52, 9.5f, 1, 0.6f);
        b.Prop("prop_palace_gate", 70.5f, 11, 0, 0, fade: true);
        b.Wall(69.5f, 19, 2, 7, "wall_palace_n"); b.Wall(69.5f, 1.5f, 2, 9.5f, "wall_palace_s");
        b.Prop("prop_banner_dragon", 67, 24, 0, 0, sort: "Foreground");

        b.Teleport("回长街", 0.5f, 12, 2, 7, 201, 2, 4.5f, 15.5f, 4);
        b.Teleport("入绣金楼", 69.5f, 11, 1.5f, 8, 301, 0, 67, 15, 2);

        b.Shrine(9, 19.2f, 9, 17);

        b.Enemy("绣金楼剑卫", 20, 15); b.Enemy("绣金楼剑卫", 23, 13);
        b.Enemy("绣金楼风卫", 26, 17.5f);
        b.Enemy("身外身法", 38, 15);
        b.Enemy("绣金楼剑卫", 44, 16.5f); b.Enemy("绣金楼风卫", 47, 12);
        b.Enemy("聚形散气", 61, 15);
        return b;
    }

    static MapBuilder M203()
    {
        var b = new MapBuilder(203, "电眼逼人·花街", 80, 24);
        b.Fill(Paving);
        b.Rect(0, 5, 80, 17, Cobble);
        b.Edges(IsCobble, "tile_edge_cobble_top", "tile_edge_cobble_bottom", "tile_edge_cobble_left", "tile_edge_cobble_right");
        b.Scatter(IsCobble, 0.1f, "tile_deco_petals", "tile_deco_petals", "tile_deco_puddle");
        b.Scatter(IsPaving, 0.05f, "tile_deco_moss");

        b.EdgeWalls(bottom: 2f, top: 5f);
        float[] shops = { 5, 12, 19, 26, 33, 40, 47, 54, 61, 68, 75 };
        for (int i = 0; i < shops.Length; i++) Building(b, i % 3 == 0 ? "prop_flower_shop" : i % 3 == 1 ? "prop_shop" : "prop_teahouse", shops[i], 17.5f, 6.4f);
        for (float x = 4; x < 78; x += 6) b.Prop("prop_lantern_hanging", x, 17.2f, 0, 0, sort: "Foreground");
        for (float x = 7; x < 78; x += 9) b.Prop("prop_tree_blossom", x, 2.4f, 0.8f, 0.5f, fade: true);
        for (float x = 11; x < 78; x += 18) b.Prop("prop_stall", x, 3.4f, 2.6f, 0.8f, fade: true);

        b.Teleport("回长街", 0.5f, 5, 2, 12, 201, 1, 5.5f, 11, 4);
        b.Teleport("花街尽头", 77.5f, 2, 2, 15.5f, 201, 1, 74, 11, 2, "F_完成一次电眼逼人小游戏");

        b.Zone("special", "C_特殊场景", 1, 18, 2, 2, S("scene", "电眼逼人"), F("posX", 6), F("posY", 11));
        b.Zone("dialogue", "小游戏入场", 8, 2, 2, 15.5f, I("dialogue", 1005), S("dialogueName", "小游戏入场"), B("once", true));

        // Passers-by along the street, alternating sides so each one can be aimed at on its own.
        string[] looks = { "man_shusheng", "man_fushang", "man_zhuanghan", "man_laohan" };
        int n = 0;
        for (float x = 15; x <= 70; x += 6.1f, n++)
            b.Spawn("passer", x, n % 2 == 0 ? 13.5f : 8, S("look", looks[n % looks.Length]), I("facing", -1));
        return b;
    }

    // ---------- chapter 3: the dragon's hall ----------

    static MapBuilder M301()
    {
        var b = new MapBuilder(301, "绣金楼·龙殿", 60, 36);
        b.Fill(Palace);
        b.Rect(27, 0, 33, 30, "tile_carpet");
        b.Edges(IsCarpet, "tile_edge_carpet_top", "tile_edge_carpet_bottom", "tile_edge_carpet_left", "tile_edge_carpet_right");
        b.Scatter(IsPalace, 0.07f, "tile_deco_gold", "tile_deco_crack");

        b.EdgeWalls(bottom: 1f, top: 5f, side: 1.5f);
        b.Prop("prop_throne", 30, 31, 0, 0);
        foreach (var (x, y) in new (float, float)[] { (8, 28), (52, 28), (8, 18), (52, 18), (8, 8), (52, 8) })
            b.Prop("prop_pillar_red", x, y, 1, 0.7f, fade: true);
        foreach (var x in new float[] { 14, 22, 38, 46 }) b.Prop("prop_banner_dragon", x, 31, 0, 0, sort: "Foreground");
        foreach (var (x, y) in new (float, float)[] { (4, 4), (56, 4), (4, 29), (56, 29) }) b.Prop("prop_brazier", x, y, 0.8f, 0.5f);
        b.Prop("prop_wine_jar", 20, 30.3f, 0.8f, 0.5f); b.Prop("prop_wine_jar", 40, 30.3f, 0.8f, 0.5f);

        b.Teleport("出绣金楼", 27, 1, 6, 1.6f, 202, 1, 30, 5, 3);
        b.Zone("bossLock", "锁门", 27, 1, 6, 1.6f, I("teleport", 0));

        b.Enemy("奶龙", 30, 24, -1);

        // Wine cups appear one by one at these spots, in this order.
        var spots = new (float, float)[] { (15, 12), (45, 12), (13, 23), (47, 23), (30, 13) };
        for (int i = 0; i < spots.Length; i++) b.Zone("wineSpot", "酒" + (i + 1), spots[i].Item1 - 0.5f, spots[i].Item2 - 0.5f, 1, 1, I("order", i));

        // The fly-over: the first view frames the whole hall, then it glides down to the entrance and zooms to play size.
        CameraView(b, 0, 30, 20, 14, 0, 0);
        CameraView(b, 1, 30, 9, 14, 4, 0);
        CameraView(b, 2, 30, 9, 9, 0, 2.5f);

        // Where summoned minions may stand: a ring around the hall, clear of pillars.
        foreach (var (x, y) in new (float, float)[] { (12, 15), (48, 15), (20, 26), (40, 26), (18, 6), (42, 6) })
            b.Spawn("minion", x, y);
        return b;
    }

    /// A camera stop of the fly-over: the rectangle is the view at that size (height 2 × size, 16:9).
    static void CameraView(MapBuilder b, int order, float cx, float cy, float size, float moveTime, float sizeTime)
    {
        float h = size * 2, w = h * 16f / 9f;
        b.Zone("camera", "运镜" + order, cx - w / 2, cy - h / 2, w, h, I("order", order), F("size", size), F("moveTime", moveTime), F("sizeTime", sizeTime));
    }
}
