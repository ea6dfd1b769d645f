namespace MapGen;
using static MapBuilder;

/// Chapter one's last map: the bandits' stockade where the stolen grain went.
public static partial class Maps
{
    // Props of the stockade (content/sprites/props.json; widths in world units).
    const string Palisade = "prop_寨墙" /* 4.7 */, PalisadeEnd = "prop_寨墙_侧", Watchtower = "prop_哨塔", CampGate = "prop_寨门" /* 8.4 */;
    const string Tent = "prop_帐篷" /* 5.2 */, GrainCart = "prop_粮车" /* 5 */, Sacks = "prop_粮袋", Banner = "prop_寨旗";
    const string Campfire = "prop_篝火", WeaponRack = "prop_兵器架", Signpost = "prop_路牌";

    static void Tent1(MapBuilder b, float x, float y) => b.Prop(Tent, x, y, 4.2f, 1.0f, fade: true);
    static void Tower(MapBuilder b, float x, float y) => b.Prop(Watchtower, x, y, 2.6f, 0.6f, fade: true);
    static void Flagpole(MapBuilder b, float x, float y) => b.Prop(Banner, x, y, 0.5f, 0.4f, fade: true);

    /// A straight palisade facing the camera from x0 to x1 with its base on y, walled along its foot.
    static void PalisadeRow(MapBuilder b, float x0, float x1, float y, string name, bool fade = false)
    {
        const float step = 4.4f;
        int n = Math.Max(1, (int)MathF.Round((x1 - x0) / step));
        float w = (x1 - x0) / n;
        for (int i = 0; i < n; i++) b.Prop(Palisade, x0 + w * (i + 0.5f), y, 0, 0, fade: fade);
        b.Wall(x0, y - 0.3f, x1 - x0, 1.0f, name);
    }

    /// A palisade running up the screen at x from y0 to y1: its logs seen end-on, one behind the other.
    static void PalisadeColumn(MapBuilder b, float x, float y0, float y1, string name)
    {
        for (float y = y1 - 0.45f; y >= y0; y -= 0.9f) b.Prop(PalisadeEnd, x, y, 0, 0, fade: true);
        b.Wall(x - 0.6f, y0 - 0.3f, 1.2f, y1 - y0 + 0.3f, name);
    }

    static void M104(MapBuilder b)
    {
        // ---- ground: the forest track up to the stockade, the trodden yards inside ----
        b.Patch(14, 20, 5, 3, Grass); b.Patch(44, 6, 5, 2, Grass);
        Road(b, 2, (0, 13), (10, 13), (18, 15), (26, 15), (33, 13), (112, 13));
        b.Rect(9, 17, 16, 21, Dirt); b.Rect(11, 14, 14, 17, Dirt);   // the shrine clearing and its path
        b.Rect(34, 4, 72, 26, Dirt);                                 // the outer yard
        b.Rect(72, 4, 112, 17, Dirt);
        b.Rect(73, 17, 112, 26, Dirt);                               // the inner yard
        // Grass holds on where nobody treads: under the fences and in the yards' corners.
        b.Patch(40, 5, 5, 1.6f, Meadow); b.Patch(66, 5, 6, 1.6f, Meadow); b.Patch(100, 5, 7, 1.6f, Meadow);
        b.Patch(62, 16, 4, 1.5f, Meadow); b.Patch(106, 11, 4, 2, Meadow); b.Patch(36, 24, 2.5f, 1.5f, Meadow);
        b.Patch(80, 25, 4, 1.2f, Meadow); b.Patch(110, 25, 2, 1.2f, Meadow);
        DirtEdges(b);
        b.Scatter(IsGrass, 0.14f, Leaves, Leaves, Moss, Flowers);
        b.Scatter(IsDirt, 0.06f, Pebbles, Crack, Leaves);

        b.EdgeWalls(bottom: 2.5f, top: 3.5f);

        // ---- the approach: woods, the shrine, a lookout tower over the track ----
        TreeLine(b, 27, 2, 30, 2.8f, Pine, Pine, Locust, Bamboo);
        TreeLine(b, 1.6f, 2, 30, 3.6f, Pine, Bamboo);
        foreach (var (x, y) in new (float, float)[] { (5, 20), (19, 21.5f), (25, 6.5f), (9, 6), (28, 20.5f), (17, 8) })
            Tree(b, (x + y) % 2 < 1 ? Pine : Locust, x, y);
        b.Prop(Bush, 21, 9.5f, 2.6f, 0.6f); b.Prop(SmallBush, 6.5f, 9.5f, 1.6f, 0.5f);

        b.Teleport("回林间道", 0.5f, 10, 2, 7, 103, 1, 4.5f, 13.5f, 4);
        b.Teleport("去城门", 110.5f, 18.5f, 1.5f, 6, 201, 0, 107.5f, 21.5f, 2);
        b.Zone("dialogue", "绿林山寨", 6.5f, 2.5f, 2, 24, I("dialogue", 1008), S("dialogueName", "绿林山寨"), B("once", true));

        b.Shrine(12.5f, 21.5f, 12.5f, 18.8f);
        Post(b, 9.5f, 20.5f); Post(b, 15.5f, 20.5f);

        Tower(b, 23, 19.5f);
        b.Prop(Sacks, 26.5f, 18.6f, 2.2f, 0.6f);

        // ---- the outer palisade: a line of logs with a watchtower either side of the track ----
        PalisadeColumn(b, 33, 17.6f, 26.5f, "wall_outer_n");
        PalisadeColumn(b, 33, 2.5f, 9.0f, "wall_outer_s");
        Tower(b, 34.5f, 17.4f); Tower(b, 34.5f, 7.8f);
        Flagpole(b, 31.5f, 18.2f); Flagpole(b, 31.5f, 8.6f);

        // The stockade's own fence along the yards' top and bottom edges.
        PalisadeRow(b, 33.6f, 72, 26.6f, "wall_yard_top");
        PalisadeRow(b, 33.6f, 112, 1.2f, "wall_yard_bottom", fade: true);

        // ---- the outer yard: the bandits' tents, their fire, racks of arms ----
        Tent1(b, 40, 22.5f); Tent1(b, 51, 23); Tent1(b, 62.5f, 22.5f);
        Flagpole(b, 45.5f, 23.5f); Flagpole(b, 57, 23.5f); Flagpole(b, 68, 22);
        b.Prop(WeaponRack, 46, 18.5f, 2.8f, 0.5f); b.Prop(WeaponRack, 66, 18, 2.8f, 0.5f);
        b.Prop(Campfire, 52, 8.5f, 1.8f, 0.6f);
        Jar(b, 47, 6.5f); Jar(b, 47.9f, 6.1f); b.Prop(Sacks, 58, 6, 2.2f, 0.6f);
        b.Prop(Sacks, 69.5f, 21, 2.2f, 0.6f);

        // The camp kitchen in the south-east corner: the stove, its jars and sacks of the stolen grain.
        b.Prop(Stove, 84, 8, 2.6f, 0.8f);
        b.Zone("cooking", "灶台", 82, 5.9f, 4, 3.2f, S("text", "烹饪"));
        Jar(b, 79.5f, 8.4f); Jar(b, 80.4f, 8); Jar(b, 88.5f, 8.6f);
        b.Prop(Sacks, 76, 6, 2.2f, 0.6f); b.Prop(Sacks, 90.5f, 5, 2.2f, 0.6f);
        // The drill ground by the east fence.
        b.Prop(WeaponRack, 103, 9, 2.8f, 0.5f); b.Prop(WeaponRack, 107.5f, 9.5f, 2.8f, 0.5f);
        Flagpole(b, 99.5f, 9.8f); b.Prop(Campfire, 68, 11, 1.8f, 0.6f);
        Jar(b, 109.5f, 5.5f); Jar(b, 108.6f, 5.1f); b.Prop(Sacks, 70, 6.5f, 2.2f, 0.6f);

        // ---- the inner stockade: its front palisade with the gate, the side wall, the grain inside ----
        PalisadeColumn(b, 72.5f, 17.2f, 26.6f, "wall_inner_w");
        PalisadeRow(b, 72.5f, 88.2f, 17.2f, "wall_inner_front_w", fade: true);
        PalisadeRow(b, 95.8f, 112, 17.2f, "wall_inner_front_e", fade: true);
        b.Prop(CampGate, 92, 17.2f, 0, 0, fade: true);
        b.Obstacle(88.1f, 16.9f, 1.8f, 1.0f, "gate_post_w"); b.Obstacle(94.1f, 16.9f, 1.8f, 1.0f, "gate_post_e");
        PalisadeRow(b, 72.5f, 112, 26.6f, "wall_inner_top");
        Tower(b, 109, 15.5f);

        Tent1(b, 77, 23); Tent1(b, 105, 23.5f);
        b.Prop(GrainCart, 85.5f, 22.5f, 4.2f, 0.8f); b.Prop(GrainCart, 92.5f, 23.5f, 4.2f, 0.8f); b.Prop(GrainCart, 99, 22.5f, 4.2f, 0.8f);
        b.Prop(Sacks, 81, 20, 2.2f, 0.6f); b.Prop(Sacks, 103, 19.5f, 2.2f, 0.6f);
        Flagpole(b, 89, 25); Flagpole(b, 96, 25);
        b.Prop(Signpost, 109, 25, 0.5f, 0.4f);

        // The stockade's master waits among the carts: a word before the last fight.
        b.Zone("dialogue", "山寨高人", 89.5f, 17.9f, 5, 1.6f, I("dialogue", 1010), S("dialogueName", "山寨高人"), B("once", true));

        // ---- the bandits, met one group after another ----
        // Lookouts under the tower on the track.
        b.Enemies(("绿林草贼", 21, 14.5f), ("绿林草贼", 24.5f, 12.5f), ("绿林蟊贼", 26, 17));
        // The guards of the outer line.
        b.Enemies(("绿林草贼", 37, 14), ("绿林草贼", 38.5f, 11), ("绿林蟊贼", 37.5f, 18.8f));
        // Round the campfire.
        b.Enemies(("绿林草贼", 49.5f, 10.5f), ("绿林草贼", 54.5f, 10), ("绿林草贼", 52, 13), ("绿林蟊贼", 56, 6.5f));
        // In front of the tents.
        b.Enemies(("绿林草贼", 58, 19.5f), ("绿林草贼", 63, 19), ("绿林蟊贼", 60, 20.5f));
        // The second fire in the middle of the yard.
        b.Enemies(("绿林草贼", 66, 13), ("绿林草贼", 70.5f, 9.5f), ("绿林蟊贼", 71, 15));
        // The cook and his helper.
        b.Enemies(("绿林草贼", 79, 10.5f), ("绿林蟊贼", 86.5f, 4.6f));
        // At drill by the racks on the east fence.
        b.Enemies(("绿林草贼", 104, 6.5f), ("绿林草贼", 108, 11), ("绿林蟊贼", 109.5f, 7.5f));
        // The gate watch.
        b.Enemies(("绿林草贼", 90, 14.8f), ("绿林草贼", 94.5f, 14.5f));
        // The inner yard: the master among the grain carts and his last bandits.
        b.Enemies(("身外身法", 97, 20.5f), ("绿林草贼", 91, 20.5f), ("绿林草贼", 103, 21.5f), ("绿林蟊贼", 101.5f, 19));
        // The back gate's guards, between the grain and the road down to the city.
        b.Enemies(("绿林草贼", 106.5f, 19.5f), ("绿林草贼", 109, 22), ("绿林蟊贼", 110, 19.2f));
        // The grain's keepers idling by the west tent, out of earshot of the gate.
        b.Enemies(("绿林草贼", 77, 20.5f), ("绿林蟊贼", 81.5f, 24.6f));
    }
}
