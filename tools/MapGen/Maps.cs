namespace MapGen;
using static MapBuilder;

/// The story's maps, each described in world units (x right, y up, origin at the lower-left corner).
public static partial class Maps
{
    // Ground tiles of content/sprites/ground.json.
    static readonly string[] Grass = { "tile_郊外_草地_0", "tile_郊外_草地_1", "tile_郊外_草地_2", "tile_郊外_草地_3" };
    static readonly string[] Meadow = { "tile_郊外_草地_0", "tile_郊外_草地_3" };
    static readonly string[] Dirt = { "tile_郊外_土路_0", "tile_郊外_土路_1", "tile_郊外_土路_2" };
    static readonly string[] RoadTop = { "tile_郊外_路边_上_0", "tile_郊外_路边_上_1" };
    static readonly string[] RoadBottom = { "tile_郊外_路边_下_0", "tile_郊外_路边_下_1" };
    static readonly string[] Paving = { "tile_城区_石板_0", "tile_城区_石板_2" };
    static readonly string[] Cobble = { "tile_城区_石板_1", "tile_城区_石板_3" };
    static readonly string[] CityWall = { "tile_城区_城墙_0", "tile_城区_城墙_1" };
    const string CityWallTop = "tile_城区_城墙顶";
    static readonly string[] Brick = { "tile_电眼街_红砖_0", "tile_电眼街_红砖_1", "tile_电眼街_红砖_0", "tile_电眼街_红砖_2" };
    const string Carpet = "tile_电眼街_地毯";
    static readonly string[] Palace = { "tile_宫殿_大理石_0", "tile_宫殿_大理石_1", "tile_宫殿_大理石_0", "tile_宫殿_大理石_2" };
    static readonly string[] GoldBand = { "tile_宫殿_金边_0", "tile_宫殿_金边_1" };

    static bool IsDirt(string s) => s != null && s.StartsWith("tile_郊外_土路");
    static bool IsGrass(string s) => s != null && s.StartsWith("tile_郊外_草地");
    static bool IsStone(string s) => s != null && s.StartsWith("tile_城区_石板");
    static bool IsBrick(string s) => s != null && s.StartsWith("tile_电眼街_红砖");
    static bool IsPalace(string s) => s != null && s.StartsWith("tile_宫殿_大理石");

    // Decoration overlays of the ground_detail layer (transparent 64 px tiles).
    const string Flowers = "tile_deco_flowers", Leaves = "tile_deco_leaves", Pebbles = "tile_deco_pebbles",
        Petals = "tile_deco_petals", Crack = "tile_deco_crack", Moss = "tile_deco_moss", Gold = "tile_deco_gold";

    // Props of content/sprites/props.json (widths in world units noted where placement depends on them).
    const string Pine = "prop_树_松", Willow = "prop_树_柳", Peach = "prop_树_桃", Locust = "prop_树_槐";
    const string Bush = "prop_灌木", SmallBush = "prop_灌木_小", Bamboo = "prop_竹丛", Well = "prop_水井";
    const string LanternString = "prop_灯笼串", LanternPost = "prop_灯笼柱", RedLantern = "prop_红灯笼";
    const string Stove = "prop_灶台", WineJar = "prop_酒坛", Bell = "prop_铜钟";
    const string House = "prop_民居" /* 8.1 wide */, House2 = "prop_民居_2" /* 7.2 */, Inn = "prop_酒楼" /* 8.75 */;
    const string GateOpen = "prop_城门_开" /* 6.6 */, GateShut = "prop_城门_关", BarrierSprite = "prop_城区障碍" /* 5.4 */;

    public static IEnumerable<MapBuilder> All()
    {
        yield return Make(101, "城郊·村外小道", 64, 28, Grass, M101);
        yield return Make(102, "城郊·茶亭休息点", 56, 28, Grass, M102);
        yield return Make(103, "城郊·林间道", 80, 28, Meadow, M103);
        yield return Make(104, "城郊·绿林山寨", 112, 30, Meadow, M104);
        yield return Make(201, "城区·长街", 72, 32, Paving, M201);
        yield return Make(202, "城区·绣金楼前", 72, 30, Paving, M202);
        yield return Make(203, "电眼逼人·花街", 80, 24, Paving, M203);
        yield return Make(204, "城区·绣金楼校场", 80, 36, Grass, M204);
        yield return Make(301, "绣金楼·龙殿", 60, 36, Palace, M301);
        yield return Make(302, "绣金楼·龙殿回廊", 108, 26, Palace, M302);
    }

    /// A map of the given size covered with its ground, then drawn by its own method.
    static MapBuilder Make(int id, string title, int w, int h, string[] ground, Action<MapBuilder> draw)
    {
        var b = new MapBuilder(id, title, w, h);
        b.Fill(ground);
        draw(b);
        return b;
    }

    // ---------- shared pieces ----------

    /// A road made of horizontal runs joined by smooth bends, given as (x, centreY) knots.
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

    /// The road's top and bottom rows become the grass-verge tiles.
    static void DirtEdges(MapBuilder b) => b.Verges(IsDirt, RoadTop, RoadBottom);

    /// A band of city wall: wall face with its capping on the top row.
    static void WallTiles(MapBuilder b, int x0, int y0, int x1, int y1)
    {
        b.Rect(x0, y0, x1, y1 - 1, CityWall);
        b.Rect(x0, y1 - 1, x1, y1, CityWallTop);
    }

    /// A row of trees along an edge, staggered so the line reads as a wood and not a fence.
    static void TreeLine(MapBuilder b, float y, float from, float to, float step, params string[] kinds)
    {
        int i = 0;
        for (float x = from; x <= to; x += step, i++)
        {
            float jitter = (b.Next() - 0.5f) * step * 0.5f;
            Tree(b, kinds[i % kinds.Length], x + jitter, y + (i % 2) * 0.6f);
        }
    }

    static void Hedge(MapBuilder b, float y, float from, float to, float step, string sprite = Bush)
    {
        for (float x = from; x <= to; x += step) b.Prop(sprite, x + (b.Next() - 0.5f), y, sprite == Bush ? 2.6f : 1.6f, 0.5f);
    }

    /// A building seen from the front: prop at its base centre, a wall over its footprint.
    static void Building(MapBuilder b, string sprite, float x, float y, float w, float depth = 1.8f)
    {
        b.Prop(sprite, x, y, 0, 0, fade: true);
        b.Wall(x - w / 2, y, w, depth, "wall_" + sprite.Replace("prop_", ""));
    }

    static void Tree(MapBuilder b, string sprite, float x, float y) => b.Prop(sprite, x, y, 0.8f, 0.5f, fade: true);
    static void Post(MapBuilder b, float x, float y) => b.Prop(LanternPost, x, y, 0.5f, 0.4f);
    static void Jar(MapBuilder b, float x, float y) => b.Prop(WineJar, x, y, 0.9f, 0.5f);

    // ---------- chapter 1: the suburbs ----------

    static void M101(MapBuilder b)
    {
        b.Patch(20, 6, 6, 3, Meadow); b.Patch(46, 20, 7, 3, Meadow);
        Road(b, 2, (0, 13), (14, 13), (22, 15), (34, 15), (42, 12), (64, 13));
        b.Rect(9, 17, 16, 20, Dirt); b.Rect(11, 14, 14, 17, Dirt); // the trodden ground in front of the shrine and the path to it
        DirtEdges(b);
        b.Scatter(IsGrass, 0.08f, Flowers, Flowers, Pebbles);
        b.Scatter(IsDirt, 0.05f, Pebbles, Crack);

        b.EdgeWalls();
        TreeLine(b, 25, 2, 62, 3.4f, Pine, Locust, Pine, Peach);
        Hedge(b, 1.2f, 3, 61, 4.5f);

        // Zone 0 is where a new game begins; the village road behind the hero is closed.
        b.Teleport("村口", 0.5f, 10, 2, 7, -1, -1, 4.5f, 13.5f, 4);
        b.Teleport("去茶亭", 61.5f, 10, 2, 7, 102, 0, 59, 13.5f, 2);
        b.Zone("dialogue", "游戏开始", 6.5f, 1.5f, 2, 23.5f, I("dialogue", 1003), S("dialogueName", "游戏开始"), B("once", true));

        b.Shrine(12, 20.5f, 12, 18);
        Post(b, 9, 19.5f); Post(b, 15, 19.5f);
        Post(b, 5.5f, 10.2f);

        // A deserted farmhouse the bandits use as their first camp.
        Building(b, House2, 28, 19.5f, 6.6f);
        Jar(b, 24, 19); Jar(b, 24.9f, 18.6f); Jar(b, 32.5f, 19.2f);
        b.Prop(Bush, 31, 9.5f, 2.6f, 0.6f);
        Tree(b, Locust, 18, 7.5f); Tree(b, Pine, 39, 20); Tree(b, Peach, 40, 7);
        b.Prop(SmallBush, 35, 6, 1.6f, 0.5f); b.Prop(SmallBush, 17, 20, 1.6f, 0.5f);
        b.Prop(Bamboo, 50, 7, 1.6f, 0.6f, fade: true); b.Prop(Bamboo, 54, 20, 1.6f, 0.6f, fade: true);
        Tree(b, Pine, 57, 6.5f); Tree(b, Locust, 47, 21.5f);
        b.Prop(SmallBush, 44, 18, 1.6f, 0.5f); b.Prop(SmallBush, 47.5f, 18.3f, 1.6f, 0.5f);

        // First group: three brawlers and a bowman by the farmhouse.
        b.Enemies(("绿林草贼", 25, 14), ("绿林草贼", 28, 16.5f), ("绿林草贼", 30, 13), ("绿林蟊贼", 33, 17.5f));
        // Second group further on: two brawlers and a bowman on the rise.
        b.Enemies(("绿林草贼", 47, 13), ("绿林草贼", 50, 11), ("绿林蟊贼", 53, 16.5f));
        // The lookouts at the road's end: a brawler on the road, another in the grass, a bowman behind them.
        b.Enemies(("绿林草贼", 58, 14), ("绿林草贼", 59.5f, 11.5f), ("绿林蟊贼", 56, 17));
    }

    static void M102(MapBuilder b)
    {
        Road(b, 2, (0, 13), (16, 13), (20, 12), (36, 12), (40, 13), (56, 13));
        b.Rect(20, 11, 38, 19, Paving); // the yard of the tea house
        DirtEdges(b);
        b.Scatter(IsGrass, 0.1f, Flowers, Flowers, Petals, Pebbles);
        b.Scatter(IsStone, 0.05f, Moss, Crack);

        b.EdgeWalls();
        TreeLine(b, 25, 2, 54, 3.6f, Peach, Locust, Willow);
        Hedge(b, 1.2f, 3, 53, 4f, SmallBush);

        b.Teleport("回村外小道", 0.5f, 10, 2, 7, 101, 1, 4.5f, 13.5f, 4);
        b.Teleport("去林间道", 53.5f, 10, 2, 7, 103, 0, 51, 13.5f, 2);

        b.Shrine(17, 20, 17, 17.6f);
        Building(b, Inn, 29, 19, 8);
        b.Prop(LanternString, 29, 18.4f, 0, 0, sort: "Foreground");
        b.Prop(Stove, 29, 15, 2.6f, 0.8f);
        b.Zone("cooking", "灶台", 27, 13.2f, 4, 3.2f, S("text", "烹饪"));
        Post(b, 23, 15.5f); Post(b, 35, 15.5f);
        Jar(b, 9, 20);
        b.Zone("randomItem", "柳丁的酒坛", 8, 19, 2, 2, I("count", 5), B("debugOnly", true), S("text", "交互"));
        b.Prop(Well, 12, 7.5f, 2.2f, 0.9f);

        // 京娘 waits by the east side of the yard; she joins after the talk.
        b.Zone("dialogue", "城郊一休息点遇到京娘", 38, 8, 3, 13,
            I("dialogue", 1004), S("dialogueName", "城郊一休息点遇到京娘"), B("once", true),
            S("character", "NPCAI_京娘"), S("characterSprite", "jn_站立_0"), F("characterX", 42.5f), F("characterY", 14), I("characterFacing", -1),
            S("endEvent", "F_对话结束后生成同伴"), F("endX", 42.5f), F("endY", 14), B("smoke", true));

        Tree(b, Willow, 6, 6.5f); Tree(b, Peach, 45, 20.5f); Tree(b, Locust, 48, 6.5f);
        b.Prop(SmallBush, 40, 5, 1.6f, 0.5f); b.Prop(Bamboo, 4, 20.5f, 1.6f, 0.6f, fade: true);

        // Two stragglers on the way out.
        b.Enemies(("绿林草贼", 48, 14.5f), ("绿林草贼", 50, 11.5f), ("绿林蟊贼", 51, 17));
    }

    static void M103(MapBuilder b)
    {
        b.Patch(14, 19, 5, 3, Grass); b.Patch(40, 7, 6, 3, Grass); b.Patch(62, 20, 6, 3, Grass);
        Road(b, 2, (0, 13), (10, 13), (18, 16), (30, 16), (38, 11), (52, 11), (60, 15), (72, 15), (76, 13), (80, 13));
        b.Rect(37, 17, 44, 20, Dirt); b.Rect(39, 12, 42, 17, Dirt); // the shrine clearing and the path up to it
        DirtEdges(b);
        b.Scatter(IsGrass, 0.14f, Leaves, Leaves, Moss, Flowers);
        b.Scatter(IsDirt, 0.07f, Leaves, Pebbles);

        b.EdgeWalls();
        TreeLine(b, 25, 2, 78, 2.8f, Pine, Pine, Locust, Bamboo);
        TreeLine(b, 0.8f, 2, 78, 3.8f, Pine, Bamboo);

        b.Teleport("回茶亭", 0.5f, 10, 2, 7, 102, 1, 4.5f, 13.5f, 4);
        b.Teleport("去山寨", 77.5f, 10, 2, 7, 104, 0, 75, 13.5f, 2);

        b.Shrine(40, 20.5f, 40, 17.8f);
        Post(b, 37, 19.5f); Post(b, 43, 19.5f);

        // Thick woods between the bends: trees with small trunks the player can walk behind.
        foreach (var (x, y) in new (float, float)[] { (8, 19), (12, 7), (22, 21.5f), (25, 7), (33, 21.5f), (46, 21), (47, 6), (56, 6), (58, 21.5f), (67, 8), (70, 20.5f), (31, 6) })
            Tree(b, (x + y) % 2 < 1 ? Pine : Locust, x, y);
        b.Prop(Bamboo, 20, 10.5f, 1.6f, 0.6f, fade: true); b.Prop(Bush, 53, 17.5f, 2.6f, 0.6f);
        b.Prop(SmallBush, 64, 10, 1.6f, 0.5f); b.Prop(SmallBush, 27, 12, 1.6f, 0.5f);
        Jar(b, 50, 16); Jar(b, 48.8f, 16.4f); Jar(b, 49.6f, 17.2f);

        // Ambush at the first bend: three brawlers and a bowman above them.
        b.Enemies(("绿林草贼", 22, 16), ("绿林草贼", 25, 14.5f), ("绿林草贼", 27, 18), ("绿林蟊贼", 29, 20));
        // The bandits' cache in the middle.
        b.Enemies(("绿林草贼", 46, 11.5f), ("绿林蟊贼", 52, 14.5f), ("绿林蟊贼", 45, 8));
        // Stragglers of the cache on the climb to the last line.
        b.Enemies(("绿林草贼", 57, 13), ("绿林蟊贼", 58.5f, 17));
        // The last line before the city.
        b.Enemies(("绿林草贼", 63, 15), ("绿林草贼", 66, 13.5f), ("绿林蟊贼", 70, 17.5f));
    }

    // ---------- chapter 2: the city ----------

    static void M201(MapBuilder b)
    {
        b.Rect(0, 10, 72, 17, Cobble);                       // the long street
        b.Rect(31, 17, 36, 28, Cobble); b.Rect(63, 17, 68, 28, Cobble); // lanes north to the flower street and the inner city
        WallTiles(b, 0, 28, 72, 32);
        b.Rect(0, 0, 72, 2, Grass);
        b.Scatter(IsStone, 0.05f, Crack, Moss, Petals);

        b.EdgeWalls(bottom: 1.5f, top: 4f);
        // The house row along the north side, one continuous footing so nobody slips between two houses.
        Building(b, House, 5, 19, 7.4f); Building(b, House2, 13.5f, 19, 6.6f); Building(b, Inn, 22.5f, 19, 8);
        b.Prop(Bamboo, 28.5f, 19.5f, 1.6f, 0.6f, fade: true);
        Building(b, House2, 40, 19, 6.6f); Building(b, House, 48.5f, 19, 7.4f); Building(b, House2, 57, 19, 6.6f);
        b.Prop(Bamboo, 70, 19.5f, 1.6f, 0.6f, fade: true);
        b.Wall(0.5f, 19, 30, 1.8f, "wall_row_w"); b.Wall(36, 19, 26, 1.8f, "wall_row_mid"); b.Wall(69, 19, 2.5f, 1.8f, "wall_row_e");
        // Lane walls up to the city wall; the lanes are 5 wide.
        b.Wall(30, 20.8f, 1, 7.2f, "wall_lane_a_w"); b.Wall(36, 20.8f, 1, 7.2f, "wall_lane_a_e");
        b.Wall(62, 20.8f, 1, 7.2f, "wall_lane_b_w"); b.Wall(68, 20.8f, 1, 7.2f, "wall_lane_b_e");
        b.Rect(30, 21, 31, 28, CityWall); b.Rect(36, 21, 37, 28, CityWall); b.Rect(62, 21, 63, 28, CityWall); b.Rect(68, 21, 69, 28, CityWall);
        b.Prop(GateOpen, 33.5f, 27.6f, 0, 0, fade: true);
        b.Prop(GateOpen, 65.5f, 27.6f, 0, 0, fade: true);
        b.Prop(RedLantern, 30.5f, 24, 0, 0, sort: "Foreground"); b.Prop(RedLantern, 36.5f, 24, 0, 0, sort: "Foreground");

        // The inner-city lane is closed by the barricade until the flower-street game has been played once.
        b.Zone("barrier", "C_城区2障碍_需要完成一次电眼逼人", 63, 21, 5, 1.5f, S("sprite", BarrierSprite), S("flag", "_已经完成一次电眼逼人"));

        // South side: willows by the canal, lantern posts along the kerb, a well and the market's jars.
        foreach (var x in new float[] { 4, 22, 30, 46, 58, 67 }) Tree(b, Willow, x, 3);
        foreach (var x in new float[] { 8, 20, 32, 44, 56, 66 }) Post(b, x, 9.2f);
        b.Prop(Well, 38, 6, 2.2f, 0.9f); Jar(b, 26, 7); Jar(b, 27, 6.6f); Jar(b, 51, 7.5f);
        b.Prop(LanternString, 17, 17.6f, 0, 0, sort: "Foreground"); b.Prop(LanternString, 48, 17.6f, 0, 0, sort: "Foreground");

        b.Teleport("回山寨", 0.5f, 10, 2, 7, 104, 1, 4.5f, 13.5f, 4);
        b.Teleport("去花街", 31, 25.5f, 5, 2, 203, 0, 33.5f, 23, 1);
        b.Teleport("去校场", 63, 25.5f, 5, 2, 204, 0, 65.5f, 23.8f, 1);

        b.Shrine(13, 7.5f, 13, 5);

        b.Enemies(("绣金楼剑卫", 24, 14), ("绣金楼剑卫", 27, 12), ("绣金楼风卫", 30, 15.5f));
        b.Enemies(("绣金楼剑卫", 46, 14.5f), ("绣金楼剑卫", 49, 11.5f), ("绣金楼风卫", 54, 16));
        // The post at the mouth of the inner-city lane: met once the barricade is gone.
        b.Enemies(("绣金楼剑卫", 64, 15), ("绣金楼风卫", 66.5f, 12));
    }

    static void M202(MapBuilder b)
    {
        b.Rect(0, 8, 72, 15, Cobble);
        b.Rect(4, 0, 11, 8, Cobble); // the lane up from the long street
        b.Rect(52, 4, 70, 24, Palace); // the forecourt of the tower
        b.Rect(52, 21, 70, 22, GoldBand); b.Rect(52, 4, 70, 5, GoldBand);
        WallTiles(b, 0, 26, 72, 30);
        b.Scatter(IsStone, 0.05f, Crack, Moss);
        b.Scatter(IsPalace, 0.06f, Gold);

        b.EdgeWalls(bottom: 1.5f, top: 4f);
        Building(b, Inn, 6, 17, 8); Building(b, House, 15, 17, 7.4f); Building(b, Inn, 24, 17, 8);
        Building(b, House2, 32.5f, 17, 6.6f); Building(b, House, 41, 17, 7.4f);
        b.Prop(Bamboo, 47, 17.5f, 1.6f, 0.6f, fade: true);
        b.Wall(0.5f, 17, 49, 1.8f, "wall_row");
        b.Prop(LanternString, 15, 15.6f, 0, 0, sort: "Foreground"); b.Prop(LanternString, 32.5f, 15.6f, 0, 0, sort: "Foreground");
        foreach (var x in new float[] { 26, 38 }) Hedge(b, 4, x, x, 1, Bush);
        foreach (var x in new float[] { 12, 26, 38, 50 }) Post(b, x, 7.2f);
        Post(b, 3.5f, 3); Post(b, 11.5f, 3); // the way back down to the long street
        foreach (var x in new float[] { 20, 32, 44 }) Tree(b, Willow, x, 2.5f);

        // The tower gate in the forecourt's north wall, flanked by bronze bells and lantern posts.
        b.Prop(GateOpen, 61, 22.6f, 0, 0, fade: true);
        b.Wall(50, 22.6f, 8, 3.4f, "wall_tower_w"); b.Wall(64, 22.6f, 7.5f, 3.4f, "wall_tower_e");
        b.Rect(50, 23, 58, 26, CityWall); b.Rect(64, 23, 72, 26, CityWall);
        b.Prop(Bell, 55, 19.5f, 1.8f, 0.7f); b.Prop(Bell, 67, 19.5f, 1.8f, 0.7f);
        foreach (var (x, y) in new (float, float)[] { (54, 6), (68, 6), (54, 13), (68, 13) }) Post(b, x, y);

        b.Teleport("回校场", 4.5f, 1.5f, 6, 2, 204, 1, 7.5f, 6, 3);
        b.Teleport("入绣金楼", 58, 20.6f, 6, 2, 302, 0, 61, 18, 1);

        b.Shrine(16, 7, 16.5f, 4.8f, 0.8f);

        b.Enemies(("绣金楼剑卫", 20, 12), ("绣金楼剑卫", 23, 10), ("绣金楼风卫", 26, 14), ("身外身法", 37, 11.5f));
        b.Enemies(("绣金楼剑卫", 44, 13), ("绣金楼风卫", 47, 9.5f), ("聚形散气", 61, 13));
        // The gate's own bowman, shooting past the mid-boss from beside the tower door.
        b.Enemies(("绣金楼风卫", 64.5f, 18));
    }

    static void M203(MapBuilder b)
    {
        b.Rect(0, 3, 80, 17, Brick);
        b.Rect(0, 9, 80, 11, Carpet); // the runner the heroine walks on
        WallTiles(b, 0, 19, 80, 24);
        b.Scatter(IsBrick, 0.06f, Petals);

        b.EdgeWalls(bottom: 2f, top: 5f);
        string[] fronts = { Inn, House, House2, Inn, House2, House, Inn, House2, House };
        float x0 = 5;
        foreach (var f in fronts)
        {
            float w = f == Inn ? 8.75f : f == House ? 8.1f : 7.2f;
            Building(b, f, x0 + w / 2, 17, w - 0.4f);
            x0 += w + 0.2f;
        }
        b.Wall(0.5f, 17, 79, 1.8f, "wall_fronts");
        for (float x = 6; x < 78; x += 7.5f) b.Prop(RedLantern, x, 16.6f, 0, 0, sort: "Foreground");
        // Trees stand between the near-side passers-by (x 21.1 + 12.2k) so no canopy hides one; low bushes may sit by them.
        for (float x = 14; x < 78; x += 12) b.Prop(Peach, x, 2.4f, 0.8f, 0.5f, fade: true);
        for (float x = 8; x < 78; x += 12) b.Prop(SmallBush, x, 2.6f, 1.6f, 0.5f);

        b.Teleport("回长街", 0.5f, 4, 2, 12, 201, 1, 5.5f, 10, 4);
        b.Teleport("花街尽头", 77.5f, 2, 2, 15, 201, 1, 74, 10, 2, "F_完成一次电眼逼人小游戏");

        // The special-scene marker: not a trigger; posX/posY is where the heroine is placed on entering.
        b.Zone("special", "C_特殊场景", 2.5f, 15, 1, 1, S("scene", "电眼逼人"), F("posX", 5.5f), F("posY", 10));
        b.Zone("dialogue", "小游戏入场", 8, 2, 2, 15, I("dialogue", 1005), S("dialogueName", "小游戏入场"), B("once", true));

        // Passers-by along the street, alternating sides so each one can be aimed at on its own.
        string[] looks = { "man_shusheng", "man_fushang", "man_zhuanghan", "man_laohan" };
        int n = 0;
        for (float x = 15; x <= 70; x += 6.1f, n++)
            b.Spawn("passer", x, n % 2 == 0 ? 13 : 6.5f, S("look", looks[n % looks.Length]), I("facing", -1));
    }

    // ---------- chapter 3: the dragon's hall ----------

    static void M301(MapBuilder b)
    {
        b.Rect(27, 0, 33, 30, Carpet);
        b.Rect(2, 29, 58, 30, GoldBand); b.Rect(2, 2, 27, 3, GoldBand); b.Rect(33, 2, 58, 3, GoldBand);
        WallTiles(b, 0, 31, 60, 36);
        b.Rect(0, 0, 2, 31, CityWall); b.Rect(58, 0, 60, 31, CityWall);
        b.Scatter(IsPalace, 0.07f, Gold, Crack);

        b.EdgeWalls(bottom: 1f, top: 5f, side: 2f);
        b.Prop(GateShut, 30, 31, 0, 0); // the sealed inner door behind the dragon
        foreach (var (x, y) in new (float, float)[] { (8, 27), (52, 27), (8, 18), (52, 18), (8, 9), (52, 9) })
            b.Prop(Bell, x, y, 1.8f, 0.7f, fade: true);
        foreach (var x in new float[] { 14, 22, 38, 46 }) b.Prop(LanternString, x, 30.5f, 0, 0, sort: "Foreground");
        foreach (var (x, y) in new (float, float)[] { (4, 4), (56, 4), (4, 29.5f), (56, 29.5f), (24, 30), (36, 30) }) Post(b, x, y);
        Jar(b, 19, 30); Jar(b, 20, 29.7f); Jar(b, 41, 30); Jar(b, 40, 29.7f);

        b.Teleport("出龙殿", 27, 1, 6, 1.6f, 302, 1, 30, 5, 3);
        b.Zone("bossLock", "锁门", 27, 1, 6, 1.6f, I("teleport", 0));

        b.Enemy("奶龙", 30, 24, -1);

        // Wine cups appear one by one at these spots, in this order.
        var spots = new (float, float)[] { (15, 12), (45, 12), (13, 23), (47, 23), (30, 13) };
        for (int i = 0; i < spots.Length; i++) b.Zone("wineSpot", "酒" + (i + 1), spots[i].Item1 - 0.5f, spots[i].Item2 - 0.5f, 1, 1, I("order", i));

        // The fly-over: the first view frames the whole hall, then it glides down to the entrance and zooms to play size.
        CameraView(b, 0, 30, 22, 14, 0, 0);
        CameraView(b, 1, 30, 14, 14, 4, 0);
        CameraView(b, 2, 30, 9, 9, 0, 2.5f);

        // Where summoned minions may stand: a ring around the hall, clear of the bells.
        foreach (var (x, y) in new (float, float)[] { (12, 15), (48, 15), (20, 26), (40, 26), (18, 6), (42, 6) })
            b.Spawn("minion", x, y);
    }

    /// A camera stop of the fly-over: the rectangle is the view at that size (height 2 × size, 16:9).
    static void CameraView(MapBuilder b, int order, float cx, float cy, float size, float moveTime, float sizeTime)
    {
        float h = size * 2, w = h * 16f / 9f;
        b.Zone("camera", "运镜" + order, cx - w / 2, cy - h / 2, w, h, I("order", order), F("size", size), F("moveTime", moveTime), F("sizeTime", sizeTime));
    }
}
