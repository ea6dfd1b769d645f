namespace MapGen;
using static MapBuilder;

/// The tower guards' drill ground behind the city wall, between the inner-city lane and the tower forecourt.
public static partial class Maps
{
    const string GuardRack = "prop_兵器架_校场", DrillPost = "prop_木桩", StrawMan = "prop_草人", WarDrum = "prop_战鼓",
        BannerPole = "prop_旗杆", ArcheryTarget = "prop_箭靶", HayBales = "prop_草垛", Trough = "prop_马槽",
        Stakes = "prop_拒马" /* 4.4 wide */, ReviewStand = "prop_点将台" /* 6.2 */;

    // The walk is a loop: in from the lane at the south-west, east across the yard, north past the stables, west
    // along the barracks row to the small gate at the north-west. A fence of stakes keeps the two halves apart.
    static void M204(MapBuilder b)
    {
        b.Rect(0, 15, 80, 32, Paving);                       // the barracks street
        b.Rect(0, 19, 80, 22, Cobble);
        b.Rect(4, 0, 10, 10, Cobble); b.Rect(10, 7, 15, 10, Cobble); // the lane's end and the path up to the shrine
        b.Rect(15, 3, 80, 14, Dirt); b.Rect(66, 14, 79, 17, Dirt); // the yard and the trodden way north past its east end
        b.Rect(4, 26, 9, 32, Cobble);                        // the way through the wall to the forecourt
        WallTiles(b, 0, 32, 80, 36);
        b.Rect(3, 26, 4, 32, CityWall); b.Rect(9, 26, 10, 32, CityWall);
        DirtEdges(b);
        b.Scatter(IsGrass, 0.08f, Flowers, Pebbles);
        b.Scatter(IsDirt, 0.06f, Pebbles, Crack);
        b.Scatter(IsStone, 0.05f, Crack, Moss);

        b.EdgeWalls(bottom: 1.5f, top: 4f);
        // The fence of stakes between the yard and the barracks street, open at the east end.
        b.Wall(0.5f, 15, 65, 1, "wall_yard_fence");
        for (float x = 17; x < 64; x += 4.5f) b.Prop(Stakes, x, 15.2f);
        b.Prop(Bamboo, 2.5f, 15.6f, 0, 0, fade: true); b.Prop(Bush, 6.5f, 15.4f); b.Prop(Bamboo, 14, 15.6f, 0, 0, fade: true);

        // ---- the lane's end: in from the inner-city lane, the shrine, the arrival talk ----
        b.Teleport("回长街", 4, 1.5f, 6, 1.6f, 201, 2, 7, 5, 3);
        b.Teleport("去绣金楼前", 4, 29.5f, 5, 2, 202, 0, 6.5f, 27.6f, 1);
        b.Zone("dialogue", "初到校场", 8.6f, 1.5f, 1.8f, 13.5f, I("dialogue", 1009), S("dialogueName", "初到校场"), B("once", true));
        b.Shrine(12, 11.6f, 12, 9.2f);
        Post(b, 9, 11); Post(b, 15, 11);
        Post(b, 3, 3); Post(b, 11, 3);
        Tree(b, Willow, 1.5f, 6);

        // ---- the drill yard: straw men and posts, the reviewing stand with its drum, the archery butts ----
        foreach (var x in new[] { 16f, 31f, 47f, 62f }) Tree(b, x % 2 == 0 ? Willow : Locust, x, 2.2f);
        b.Prop(BannerPole, 18, 12.8f, 0.5f, 0.4f);
        b.Prop(StrawMan, 20.5f, 12.6f, 0.6f, 0.4f); b.Prop(StrawMan, 23.2f, 12.4f, 0.6f, 0.4f);
        b.Prop(DrillPost, 26, 12.8f, 0.6f, 0.4f); b.Prop(DrillPost, 21.5f, 5.2f, 0.6f, 0.4f);
        b.Prop(GuardRack, 34, 13, 4, 0.6f);
        b.Prop(ReviewStand, 50, 11.8f, 6, 1.4f);
        b.Prop(WarDrum, 45.6f, 12.6f, 2.4f, 0.8f);
        b.Prop(BannerPole, 53.8f, 12.9f, 0.5f, 0.4f);
        foreach (var y in new[] { 5f, 8.6f, 12.2f }) b.Prop(ArcheryTarget, 67, y, 1.6f, 0.5f);
        b.Prop(DrillPost, 38, 4.4f, 0.6f, 0.4f);
        Jar(b, 29, 3.4f); Jar(b, 29.9f, 3.1f);

        // The squads are pairs, each out of sight of the next, so a newcomer meets them one after another: every
        // death sends him back to the shrine with the whole ground on its feet again.
        // At the straw men: two swordsmen sparring.
        b.Enemies(("绣金楼剑卫", 23, 8), ("绣金楼剑卫", 25.5f, 11));
        // By the weapon rack.
        b.Enemies(("绣金楼剑卫", 35.5f, 7), ("绣金楼剑卫", 37.5f, 10));
        // An instructor of the drill master's art, in front of the reviewing stand.
        b.Enemies(("身外身法", 48.5f, 8.5f));
        // At the butts: a bowman at his practice, a swordsman keeping the range.
        b.Enemies(("绣金楼剑卫", 60, 7), ("绣金楼风卫", 63.5f, 10.6f));

        // ---- the stables corner and the way north ----
        b.Prop(HayBales, 76.5f, 4.2f, 3.4f, 1); b.Prop(HayBales, 71.5f, 3.6f, 3.4f, 1);
        b.Prop(GuardRack, 78, 12.6f, 0, 0);
        Building(b, House2, 73, 25, 6.6f);                  // the stable
        b.Prop(Trough, 72.5f, 22.4f, 4.4f, 0.8f);
        b.Prop(HayBales, 78, 23.4f, 3, 1);
        b.Prop(BannerPole, 67, 24.4f, 0.5f, 0.4f);
        // The stable hands, at the trough and the stable door.
        b.Enemies(("绣金楼剑卫", 70, 18.5f), ("绣金楼剑卫", 74.5f, 20.5f));

        // ---- the barracks row: the mess hall with its stove, the sleeping halls, the armoury ----
        Building(b, House, 16.5f, 25, 7.4f);               // the armoury
        b.Prop(GuardRack, 13.5f, 23.6f, 3.6f, 0.6f); b.Prop(GuardRack, 19.8f, 23.6f, 3.6f, 0.6f);
        b.Prop(BannerPole, 21.6f, 24.4f, 0.5f, 0.4f);
        Building(b, House2, 26, 25, 6.6f);
        Building(b, House, 34, 25, 7.4f);
        b.Prop(BannerPole, 38.8f, 24.4f, 0.5f, 0.4f);
        Building(b, House2, 43.4f, 25, 6.6f);
        Building(b, Inn, 52.5f, 25, 8);                     // the mess hall
        b.Prop(LanternString, 52.5f, 24.4f, 0, 0, sort: "Foreground");
        b.Prop(Stove, 52.5f, 22.3f, 2.6f, 0.8f);
        b.Zone("cooking", "伙房灶台", 50.5f, 20.5f, 4, 3.2f, S("text", "烹饪"));
        Jar(b, 56.8f, 23.4f); Jar(b, 57.7f, 23.1f);
        b.Prop(Bamboo, 60.5f, 25.6f, 1.6f, 0.6f, fade: true);
        b.Prop(Bell, 63, 23.6f, 1.8f, 0.7f);                // the alarm bell
        b.Prop(Well, 41.5f, 17.6f, 2.2f, 0.9f);
        b.Prop(GuardRack, 30, 23.6f, 3.6f, 0.6f);
        b.Prop(StrawMan, 47.6f, 23.8f, 0.6f, 0.4f);
        Jar(b, 38.4f, 23.6f);
        // One footing under the whole row so nobody slips between two halls; the gap is the way to the gate.
        b.Wall(0.5f, 25, 3.5f, 1.8f, "wall_row_w"); b.Wall(9, 25, 70.5f, 1.8f, "wall_row");
        b.Wall(3, 26.8f, 1, 5.2f, "wall_gate_w"); b.Wall(9, 26.8f, 1, 5.2f, "wall_gate_e");
        b.Prop(GateOpen, 6.5f, 29.4f, 0, 0, fade: true);
        b.Prop(RedLantern, 3.5f, 28.5f, 0, 0, sort: "Foreground"); b.Prop(RedLantern, 9.5f, 28.5f, 0, 0, sort: "Foreground");
        foreach (var x in new[] { 30f, 47.5f }) Post(b, x, 16.8f);

        // The mess hall's guards: a swordsman at the stove, a bowman behind him.
        b.Enemies(("绣金楼剑卫", 54.5f, 19), ("绣金楼风卫", 49.5f, 23.4f));
        // Two off duty in front of the sleeping halls.
        b.Enemies(("绣金楼剑卫", 34, 18.5f), ("绣金楼剑卫", 36, 21.5f));

        // Before the gate: the drill master, his last swordsman a few steps ahead of him.
        b.Zone("dialogue", "校场教头", 25, 16, 1.8f, 9, I("dialogue", 1011), S("dialogueName", "校场教头"), B("once", true));
        b.Enemies(("绣金楼剑卫", 19, 19.5f), ("身外身法", 8.5f, 21.5f));
    }
}
