/*
 * Parses one small valid map and checks every value that changes on the way from pixels to world
 * units, then breaks that same text in one place at a time. A world unit is one 64-pixel tile, and
 * y is flipped against the map height of 3. Each broken text must raise a MapFileException that
 * starts with the file name and names the faulty entry. Load is tested on a path that does not
 * exist.
 */
using System.Numerics;
using Trova.Game.World;

namespace Trova.Game.Tests.Maps;

/// The reader on small inline maps: coordinate conversion and every kind of broken file.
public class MapFileTests
{
    // A 4 × 3 map with one tile kind per row and one object of each layer. Tiled pixels: y runs down from the top.
    const string Valid = """
    {"orientation":"orthogonal","width":4,"height":3,"tilewidth":64,"tileheight":64,
     "properties":[{"name":"id","type":"int","value":901},{"name":"name","type":"string","value":"试验"}],
     "tilesets":[{"firstgid":1,"name":"ground","tiles":[
        {"id":0,"properties":[{"name":"sprite","type":"string","value":"top"}]},
        {"id":1,"properties":[{"name":"sprite","type":"string","value":"bottom"}]}]}],
     "layers":[
      {"name":"ground","type":"tilelayer","width":4,"height":3,"data":[1,1,1,1, 0,0,0,0, 2,2,2,2]},
      {"name":"markers","type":"objectgroup","objects":[
        {"id":1,"name":"左边界","x":0,"y":96,"point":true},{"id":2,"name":"右边界","x":256,"y":96,"point":true},
        {"id":3,"name":"上边界","x":128,"y":0,"point":true},{"id":4,"name":"下边界","x":128,"y":192,"point":true}]},
      {"name":"teleports","type":"objectgroup","objects":[
        {"id":5,"name":"门","x":192,"y":64,"width":64,"height":128,"properties":[
          {"name":"targetMap","type":"int","value":902},{"name":"targetPoint","type":"int","value":1},
          {"name":"arriveX","type":"float","value":2.5},{"name":"arriveY","type":"float","value":1},
          {"name":"wipe","type":"int","value":2},{"name":"doorEvent","type":"string","value":"F_开门"}]}]},
      {"name":"enemies","type":"objectgroup","objects":[
        {"id":6,"name":"贼","x":64,"y":128,"point":true,"properties":[{"name":"template","type":"string","value":"绿林草贼"},{"name":"facing","type":"int","value":1}]}]},
      {"name":"zones","type":"objectgroup","objects":[
        {"id":7,"name":"灶","x":0,"y":0,"width":128,"height":64,"properties":[{"name":"kind","type":"string","value":"cooking"}]}]}
     ]}
    """;

    /// <summary>
    /// The enemy templates Parse accepts; a template outside this list is an error, and leaving the
    /// list out turns the check off.
    /// </summary>
    static readonly string[] Kinds = { "绿林草贼" };

    [Fact]
    public void ConvertsTiledPixelsToWorldUnitsWithYUp()
    {
        var m = MapFile.Parse(Valid, "901.tmj", Kinds);
        Assert.Equal((901, "试验", 4, 3), (m.Id, m.Title, m.Width, m.Height));
        var g = m.Layer("ground");
        Assert.Equal("bottom", g[0, 0]);   // last data row is the bottom row
        // Tile number 0 in the data means no tile and becomes null.
        Assert.Null(g[2, 1]);
        // Tile 1 is firstgid 1 plus id 0, whose sprite is "top"; the first data row ends up at the
        // highest y, 2.
        Assert.Equal("top", g[3, 2]);
        // x = 4 lies just outside the width of 4 and reads as null, with no exception.
        Assert.Null(g[4, 0]);
        // The marker at y = 96 pixels is 96 / 64 = 1.5 tiles down, so 3 - 1.5 = 1.5 up. This one
        // would look the same without the flip; the top and bottom markers below would not.
        Assert.Equal(new Vector2(0, 1.5f), m.Markers.Left);
        Assert.Equal(new Vector2(2, 3), m.Markers.Top);
        Assert.Equal(new Vector2(2, 0), m.Markers.Bottom);
        var t = m.Teleports.Single();
        // The file gives the upper-left corner, the world rectangle the lower-left. The door's top
        // is at 3 - 64 / 64 = 2 and it is 128 / 64 = 2 high, so its y is 0.
        Assert.Equal(new WorldRect(3, 0, 1, 2), t.Rect);
        // arriveX and arriveY are already in world units and are taken over without scaling or
        // flipping.
        Assert.Equal((902, 1, 2, "F_开门", new Vector2(2.5f, 1)), (t.TargetMap, t.TargetPoint, t.Wipe, t.DoorEvent, t.Arrival));
        // 128 pixels down is 2 tiles, and 3 - 2 = 1.
        Assert.Equal((new Vector2(1, 1), 1), (m.Enemies[0].Position, m.Enemies[0].Facing));
        // The zone touches the top edge at 3 and is 1 high, so its lower edge is at 2.
        Assert.Equal(new WorldRect(0, 2, 2, 1), m.Zones.Single().Rect);
        // The map has no shrine object, which is allowed and gives null.
        Assert.Null(m.Shrine);
    }

    /// <summary>
    /// Each row changes one spot in Valid and pairs it with text the error must contain. Replace
    /// returns its input unchanged when it finds no match, so after an edit to Valid a stale row
    /// would parse without error and fail the test. In the third row 下边界 becomes a second 左边界, and
    /// the reader must report the missing side.
    /// </summary>
    public static IEnumerable<object[]> Broken => new[]
    {
        new object[] { Valid[..40], "broken JSON" },
        new object[] { Valid.Replace("\"上边界\"", "\"上面\""), "'上面'" },
        new object[] { Valid.Replace("{\"id\":4,\"name\":\"下边界\",\"x\":128,\"y\":192,\"point\":true}", "{\"id\":4,\"name\":\"左边界\",\"x\":0,\"y\":96,\"point\":true}"), "missing 下边界" },
        new object[] { Valid.Replace("\"name\":\"zones\"", "\"name\":\"doodads\""), "unknown object layer 'doodads'" },
        new object[] { Valid.Replace("\"value\":\"cooking\"", "\"value\":\"sauna\""), "zones: '灶' (id 7) has the unknown kind 'sauna'" },
        new object[] { Valid.Replace("{\"name\":\"targetMap\",\"type\":\"int\",\"value\":902},", ""), "teleports: '门' (id 5) #0 has no targetMap" },
        new object[] { Valid.Replace("{\"name\":\"targetPoint\",\"type\":\"int\",\"value\":1},", ""), "teleports: '门' (id 5) #0 has no targetPoint" },
        new object[] { Valid.Replace("\"value\":\"绿林草贼\"", "\"value\":\"山大王\""), "enemies: '贼' (id 6) names the unknown enemy kind '山大王'" },
        new object[] { Valid.Replace("\"data\":[1,1,1,1", "\"data\":[7,1,1,1"), "uses tile 7" },
        new object[] { Valid.Replace("\"firstgid\":1,", "\"firstgid\":1,\"source\":\"ground.tsx\","), "external" },
        new object[] { Valid.Replace("\"orientation\":\"orthogonal\"", "\"orientation\":\"isometric\""), "not orthogonal" },
        new object[] { Valid.Replace("\"width\":128,\"height\":64", "\"width\":0,\"height\":0"), "not a rectangle" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void BrokenFilesNameTheFileAndTheEntry(string json, string fragment)
    {
        var e = Assert.Throws<MapFileException>(() => MapFile.Parse(json, "901.tmj", Kinds));
        // The prefix is the name given to Parse as its second argument; no file of that name is
        // read.
        Assert.StartsWith("901.tmj: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// Uses the same altered template that is refused above; without the Kinds argument it passes
    /// through as written.
    /// </summary>
    [Fact]
    public void WithoutKnownKindsAnyTemplateIsAccepted() =>
        Assert.Equal("山大王", MapFile.Parse(Valid.Replace("\"value\":\"绿林草贼\"", "\"value\":\"山大王\""), "901.tmj").Enemies[0].Template);

    [Fact]
    public void AMissingFileIsAMapFileError()
    {
        // The failed read must surface as MapFileException with the file's name, so callers can
        // handle missing and broken maps alike.
        var e = Assert.Throws<MapFileException>(() => MapFile.Load(Path.Combine(Path.GetTempPath(), "no_such_map_901.tmj")));
        Assert.Contains("no_such_map_901.tmj", e.Message);
    }
}
