namespace MapGen;
using static MapBuilder;

public static partial class Maps
{
    // ---------- chapter 3: the corridor before the dragon's hall ----------

    /// The tower's inner corridor: four courts in a row (a garden, the bell colonnade, the palace kitchen, the
    /// door court), each held by a few of the dragon's guards, met one group at a time, with the hall's door at the east end. The shrine stands
    /// by that door and past the last guards, so a fall in the hall does not mean fighting the corridor again.
    static void M302(MapBuilder b)
    {
        WallTiles(b, 0, 21, 108, 26);
        b.Rect(0, 9, 108, 11, Carpet);                                   // the runner down the whole corridor
        b.Rect(0, 20, 108, 21, GoldBand); b.Rect(0, 2, 108, 3, GoldBand);
        b.Rect(6, 3, 27, 9, Paving); b.Rect(6, 11, 27, 20, Paving);      // the garden court is paved stone
        b.Patch(13, 16, 3, 2, Grass); b.Patch(21, 6, 3, 2, Grass);
        b.Rect(0, 0, 108, 2, CityWall);
        b.Scatter(IsPalace, 0.06f, Gold, Crack);
        b.Scatter(IsStone, 0.06f, Petals, Moss);
        b.Scatter(IsGrass, 0.2f, Flowers, Petals);

        b.EdgeWalls(bottom: 2.5f, top: 5f);

        // West: the way back down to the forecourt; east: the hall's door in the north wall.
        b.Teleport("回绣金楼前", 0.5f, 6, 2, 8, 202, 1, 4.5f, 10, 4);
        b.Teleport("入龙殿", 97, 19.4f, 6, 1.6f, 301, 0, 100, 17.5f, 1);
        b.Prop(GateOpen, 100, 21, 0, 0, fade: true);
        b.Prop(RedLantern, 96.3f, 24, 0, 0, sort: "Foreground"); b.Prop(RedLantern, 103.7f, 24, 0, 0, sort: "Foreground");
        b.Zone("dialogue", "龙殿回廊", 7, 3, 2, 17, I("dialogue", 1012), S("dialogueName", "龙殿回廊"), B("once", true));

        // The garden court: peach trees round a well, lanterns on the wall.
        Tree(b, Peach, 12, 17.5f); Tree(b, Peach, 22, 18); Tree(b, Willow, 26, 4);
        b.Prop(Well, 14, 5.5f, 2.2f, 0.9f);
        b.Prop(SmallBush, 9, 16, 1.6f, 0.5f); b.Prop(Bush, 18, 4, 2.6f, 0.6f);
        b.Prop(LanternString, 16, 20.5f, 0, 0, sort: "Foreground");
        Post(b, 6, 12.5f); Post(b, 6, 7.5f);
        b.Enemies(("绣金楼剑卫", 18, 12), ("绣金楼剑卫", 21, 8.5f));

        // A screen of bamboo and posts between the garden and the colonnade, open along the runner.
        foreach (var y in new[] { 4.5f, 16.5f }) b.Prop(Bamboo, 29.5f, y, 1.6f, 0.6f, fade: true);
        Post(b, 29.5f, 7.5f); Post(b, 29.5f, 13);

        // The bell colonnade: bronze bells in two rows either side of the runner.
        foreach (var x in new float[] { 35, 42, 49 })
        {
            b.Prop(Bell, x, 15.5f, 1.8f, 0.7f, fade: true);
            b.Prop(Bell, x, 4.5f, 1.8f, 0.7f, fade: true);
        }
        foreach (var x in new float[] { 38.5f, 45.5f }) b.Prop(LanternString, x, 20.5f, 0, 0, sort: "Foreground");
        b.Enemies(("身外身法", 42, 9.5f), ("绣金楼风卫", 47, 13.5f));

        // The palace kitchen: the stove against the north wall, wine jars stacked beside it.
        Post(b, 54.5f, 7.5f); Post(b, 54.5f, 13);
        b.Prop(Stove, 64, 17.2f, 2.6f, 0.8f);
        b.Zone("cooking", "灶台", 62, 15.4f, 4, 3.2f, S("text", "烹饪"));
        Jar(b, 59, 18.5f); Jar(b, 60, 18.2f); Jar(b, 59.5f, 17.4f); Jar(b, 68.5f, 18.4f); Jar(b, 69.4f, 18);
        b.Prop(LanternString, 64, 20.5f, 0, 0, sort: "Foreground");
        b.Prop(SmallBush, 58, 4, 1.6f, 0.5f); b.Prop(SmallBush, 70, 4, 1.6f, 0.5f);
        b.Enemies(("绣金楼剑卫", 63, 11), ("绣金楼风卫", 68, 6));

        // The door wardens hold the passage out of the kitchen; beyond them the door court lies quiet, with the
        // shrine by the door well out of their sight.
        Post(b, 73.5f, 7.5f); Post(b, 73.5f, 13);
        b.Enemies(("绣金楼剑卫", 81, 13), ("绣金楼剑卫", 82, 7.5f));
        Post(b, 86.5f, 7.5f); Post(b, 86.5f, 13);
        b.Prop(Bell, 92, 15.5f, 1.8f, 0.7f, fade: true); b.Prop(Bell, 92, 4.5f, 1.8f, 0.7f, fade: true);
        b.Prop(LanternString, 91, 20.5f, 0, 0, sort: "Foreground");
        Tree(b, Peach, 95, 5); b.Prop(SmallBush, 98, 4, 1.6f, 0.5f);
        Jar(b, 94.5f, 18.6f); Jar(b, 95.3f, 18.2f);
        b.Shrine(105.5f, 16.5f, 105, 13.5f, 0.8f);
        Post(b, 106.5f, 8); Post(b, 102.5f, 5.5f);
    }
}
