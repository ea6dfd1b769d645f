/*
 * Loads the real map files once and asserts that they are complete, linked and walkable. Most
 * tests take a map from the shared Maps cache by id and query its teleports, zones, enemies and
 * shrine directly. Questions about walking go through WalkGrid: build it from a map, Flood from an
 * arrival point, then ask Touches whether the flooded cells meet a target rectangle. Tests share
 * the cached maps, so one that needs altered terrain changes its own grid or a copied map.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;

namespace Trova.Game.Tests.Maps;

/// Checks the story's real maps in content/maps: they load, link up and can be walked.
public class RealMapsTests
{
    // The hostile kinds of the enemy table that a map may place.
    internal static readonly string[] EnemyKinds = { "身外身法", "聚形散气", "绿林草贼", "绿林蟊贼", "绣金楼剑卫", "绣金楼风卫", "奶龙" };
    /// <summary>
    /// Keep this ascending: two tests compare it element by element with a sorted sequence, so an
    /// id out of order fails even when the map exists.
    /// </summary>
    static readonly int[] StoryMaps = { 101, 102, 103, 104, 201, 202, 203, 204, 301, 302 };

    /// <summary>
    /// Filled on first use and then shared by the tests, so the files are parsed once. ToDictionary
    /// throws if two files carry the same id, which fails whichever test reads Maps first.
    /// </summary>
    static Dictionary<int, MapData> _maps;
    static Dictionary<int, MapData> Maps => _maps ??= Directory.GetFiles(ContentPaths.Get("maps"), "*.tmj")
        .Select(f => MapFile.Load(f, EnemyKinds)).ToDictionary(m => m.Id);

    /// <summary>
    /// MemberData wants one argument array per case, hence each id is wrapped in its own object
    /// array.
    /// </summary>
    public static IEnumerable<object[]> Ids => StoryMaps.Select(i => new object[] { i });

    [Fact]
    public void EveryStoryMapIsThereAndIdsMatchFileNames()
    {
        // Sequence equality works both ways: a missing story map fails, and so does an extra .tmj
        // file whose id is not listed.
        Assert.Equal(StoryMaps, Maps.Keys.OrderBy(k => k));
        foreach (var m in Maps.Values) Assert.Equal(m.Id + ".tmj", m.File);
    }

    [Theory, MemberData(nameof(Ids))]
    public void MapIsComplete(int id)
    {
        var m = Maps[id];
        Assert.InRange(m.Width, 48, 120);
        Assert.InRange(m.Height, 24, 36);
        var ground = m.Layer("ground");
        Assert.NotNull(m.Layer("ground_detail"));
        // Walks the full Width by Height area, so a single empty ground cell fails and its
        // coordinates are named in the message.
        for (int x = 0; x < m.Width; x++)
            for (int y = 0; y < m.Height; y++)
                Assert.False(ground[x, y] == null, $"{id}: no ground at ({x}, {y})");
        Assert.NotEmpty(m.Teleports);
        Assert.Contains(m.Props, p => p.FadeBehind);
        Assert.Contains(m.Colliders, c => c.Layer == "Wall");
    }

    [Theory, MemberData(nameof(Ids))]
    public void MarkersEncloseEverything(int id)
    {
        var m = Maps[id];
        var k = m.Markers;
        // Bounds are inclusive, so something standing exactly on the map edge still passes.
        bool Inside(Vector2 p) => p.X >= k.Left.X && p.X <= k.Right.X && p.Y >= k.Bottom.Y && p.Y <= k.Top.Y;
        // Two opposite corners are enough, because both the rectangle and the marker area are
        // axis-aligned.
        bool RectInside(WorldRect r) => Inside(new Vector2(r.X, r.Y)) && Inside(new Vector2(r.Right, r.Top));
        // Pins the markers to the map size, so the Inside checks below also mean "inside the map",
        // not merely inside whatever the markers span.
        Assert.Equal(0, k.Left.X); Assert.Equal(m.Width, k.Right.X); Assert.Equal(0, k.Bottom.Y); Assert.Equal(m.Height, k.Top.Y);
        foreach (var t in m.Teleports) { Assert.True(RectInside(t.Rect), t.Name); Assert.True(Inside(t.Arrival), t.Name); }
        foreach (var e in m.Enemies) Assert.True(Inside(e.Position), e.Template);
        foreach (var p in m.Props) Assert.True(Inside(p.Position), p.Sprite);
        foreach (var c in m.Colliders) Assert.True(RectInside(c.Rect), c.Name);
        foreach (var z in m.Zones) Assert.True(RectInside(z.Rect), z.Name);
        foreach (var s in m.Spawns) Assert.True(Inside(s.Position), s.Name);
        if (m.Shrine != null) Assert.True(RectInside(m.Shrine.ArrivalArea));
    }

    [Fact]
    public void TeleportsLeadToRealPointsAndBack()
    {
        // Disabled teleports are left out, so they may hold a target that is not a loaded map.
        foreach (var m in Maps.Values)
            foreach (var t in m.Teleports.Where(t => t.Enabled))
            {
                Assert.True(Maps.TryGetValue(t.TargetMap, out var target), $"{m.Id} #{t.Index} targets missing map {t.TargetMap}");
                // TargetPoint is an index into the target map's teleport list: with 3 teleports, 0
                // to 2 are valid. This check comes before the list is indexed below.
                Assert.InRange(t.TargetPoint, 0, target.Teleports.Count - 1);
                // The player arrives at the door that leads back where he came from.
                Assert.True(target.Teleports[t.TargetPoint].TargetMap == m.Id, $"{m.Id} #{t.Index} arrives at {target.Id} #{t.TargetPoint}, which does not lead back");
            }
    }

    [Theory, MemberData(nameof(Ids))]
    public void ArrivalPointsAreClearOfZonesAndWalls(int id)
    {
        var m = Maps[id];
        var arrivals = m.Teleports.Select(t => (t.Name, t.Arrival)).ToList();
        if (m.Shrine != null)
        {
            // The arrival area is sampled at its lower-left corner, upper-right corner and centre,
            // not over its whole surface.
            var a = m.Shrine.ArrivalArea;
            arrivals.AddRange(new[] { new Vector2(a.X, a.Y), new Vector2(a.Right, a.Top), a.Center }.Select(p => ("shrine", p)));
        }
        foreach (var (name, p) in arrivals)
        {
            // Runs over disabled teleports too, and over the one the arrival belongs to, so an
            // arrival point has to lie outside its own door.
            foreach (var t in m.Teleports) Assert.False(t.Rect.Contains(p), $"{id}: arrival of {name} lies in teleport {t.Name}");
            // Camera zones are exempt, so an arrival may lie inside one.
            foreach (var z in m.Zones.Where(z => z.Kind != "camera")) Assert.False(z.Rect.Contains(p), $"{id}: arrival of {name} lies in zone {z.Name}");
            // Barriers count as solid here, the stricter setting, so an arrival point must not
            // depend on a barrier being open.
            Assert.True(new WalkGrid(m, barriersClosed: true).Free(p), $"{id}: arrival of {name} is inside a wall");
        }
    }

    [Fact]
    public void EveryMapCanBeReachedFromTheStart()
    {
        // A breadth-first walk over the enabled teleports. Add returns false for a map already
        // seen, so each map is queued once and two-way links cannot loop forever.
        var seen = new HashSet<int> { 101 };
        var queue = new Queue<int>(seen);
        while (queue.Count > 0)
            foreach (var t in Maps[queue.Dequeue()].Teleports.Where(t => t.Enabled))
                if (seen.Add(t.TargetMap)) queue.Enqueue(t.TargetMap);
        // The walk must end with exactly the story maps; one without an incoming route from 101
        // would be missing here.
        Assert.Equal(StoryMaps, seen.OrderBy(i => i));
    }

    [Theory, MemberData(nameof(Ids))]
    public void EveryTeleportCanBeWalkedToFromEveryArrival(int id)
    {
        var m = Maps[id];
        // Barriers are left open, because this asks whether the terrain connects at all; closed
        // barriers have their own tests.
        var grid = new WalkGrid(m, barriersClosed: false);
        foreach (var from in m.Teleports)
        {
            // An arrival inside a solid cell gives an empty flood, which then fails the first
            // check below.
            var reach = grid.Flood(from.Arrival);
            foreach (var to in m.Teleports.Where(t => t.Enabled))
                Assert.True(grid.Touches(reach, to.Rect), $"{id}: teleport {to.Name} cannot be reached from the arrival of {from.Name}");
            // An enemy counts as reachable if the flood enters the 2 by 2 box around it. At (10,
            // 5) the box spans 9 to 11 and 4 to 6, so an enemy close to a wall, whose own cell may
            // be solid, can still pass.
            foreach (var e in m.Enemies)
                Assert.True(grid.Touches(reach, new WorldRect(e.Position.X - 1, e.Position.Y - 1, 2, 2)), $"{id}: {e.Template} at {e.Position} stands out of reach");
        }
    }

    [Fact]
    public void TheCityBarrierClosesTheRoadCompletely()
    {
        var city = Maps[201];
        // Single also asserts that exactly one teleport leads to each of these maps; a second door
        // would throw here.
        var toPalace = city.Teleports.Single(t => t.TargetMap == 204);
        var entry = city.Teleports.Single(t => t.TargetMap == 104).Arrival;
        Assert.Single(city.ZonesOf("barrier"));
        // The flood comes from a second grid with the same map and setting, so its cells line up
        // with the first. The next line repeats the question with barriers open, which shows that
        // the barrier, not some wall, closes the road.
        Assert.False(new WalkGrid(city, barriersClosed: true).Touches(new WalkGrid(city, true).Flood(entry), toPalace.Rect));
        Assert.True(new WalkGrid(city, barriersClosed: false).Touches(new WalkGrid(city, false).Flood(entry), toPalace.Rect));
    }

    [Fact]
    public void TheStockadeIsPlayedInOrderFromTheTrackToTheGrain()
    {
        var camp = Maps[104];
        var start = camp.Teleports.Single(t => t.TargetMap == 103).Arrival;
        var exit = camp.Teleports.Single(t => t.TargetMap == 201);
        // The arrival talk is met at once, before the shrine, and the shrine before the first bandit.
        var arrival = camp.ZonesOf("dialogue").Single(z => z.Properties.Int("dialogue") == 1008).Rect;
        // The zone must begin to the right of the arrival and less than 4 units away: with a start
        // at x = 2, its left edge lies between 2 and 6, both excluded.
        Assert.True(arrival.X > start.X && arrival.X - start.X < 4);
        Assert.True(arrival.Y <= 3 && arrival.Top >= camp.Height - 4, "the arrival talk spans the track so nobody walks round it");
        // Comparing the leftmost enemy is enough to place all of them to the right of the shrine.
        Assert.True(camp.Shrine.Position.X > arrival.Right && camp.Enemies.Min(e => e.Position.X) > camp.Shrine.Position.X);
        // The kitchen stove is in the outer yard, on the way; the master waits in the inner yard by the last talk.
        Assert.InRange(camp.ZonesOf("cooking").Single().Rect.X, camp.Shrine.Position.X, exit.Rect.X);
        var master = camp.Enemies.Single(e => e.Template == "身外身法");
        var talk = camp.ZonesOf("dialogue").Single(z => z.Properties.Int("dialogue") == 1010).Rect;
        Assert.InRange(Vector2.Distance(master.Position, talk.Center), 1, 8);
        // The inner yard is entered only through the gate: with the talk's strip walled off, the exit is out of reach.
        var grid = new WalkGrid(camp, barriersClosed: true);
        // Asked before Block, since Block changes this grid for good. It proves the exit is
        // reachable at first, so the failure to reach it afterwards is caused by the strip alone.
        Assert.True(grid.Touches(grid.Flood(start), exit.Rect));
        grid.Block(talk);
        Assert.False(grid.Touches(grid.Flood(start), exit.Rect), "a way into the inner yard that skips the gate");
    }

    [Fact]
    public void StoryPiecesAreWhereTheStoryNeedsThem()
    {
        Assert.Contains(Maps[101].ZonesOf("dialogue"), z => z.Properties.Int("dialogue") == 1003);
        var meet = Maps[102].ZonesOf("dialogue").Single(z => z.Properties.Int("dialogue") == 1004);
        Assert.False(string.IsNullOrEmpty(meet.Properties.Str("character")));
        Assert.Single(Maps[102].ZonesOf("cooking"));
        Assert.Contains(Maps[203].ZonesOf("dialogue"), z => z.Properties.Int("dialogue") == 1005);
        Assert.Equal("电眼逼人", Maps[203].ZonesOf("special").Single().Properties.Str("scene"));
        Assert.NotEmpty(Maps[203].SpawnsOf("passer"));
        var arena = Maps[301];
        Assert.Single(arena.Enemies, e => e.Template == "奶龙");
        Assert.Equal(5, arena.ZonesOf("wineSpot").Count());
        // The fallback of -1 lies below the allowed range, so a boss lock without a teleport index
        // fails instead of passing as teleport 0.
        Assert.All(arena.ZonesOf("bossLock"), z => Assert.InRange(z.Properties.Int("teleport", -1), 0, arena.Teleports.Count - 1));
        Assert.True(arena.ZonesOf("camera").Count() >= 2);
        foreach (var id in new[] { 101, 102, 104, 201, 202, 204 }) Assert.NotNull(Maps[id].Shrine);
        Assert.Contains(Maps[202].Enemies, e => e.Template == "聚形散气");
        // The corridor before the hall: its shrine is past its last guards, so a fall in the hall does not
        // mean fighting the corridor again, and its kitchen is the last stove before the dragon.
        var corridor = Maps[302];
        var door = corridor.Teleports.Single(t => t.TargetMap == 301);
        Assert.NotNull(corridor.Shrine);
        // The difference is signed: with the shrine at x = 40, each enemy must stand left of x =
        // 24, and one beyond the shrine fails as well.
        Assert.All(corridor.Enemies, e => Assert.True(corridor.Shrine.Position.X - e.Position.X > 16, $"{e.Template} at {e.Position} can see the shrine"));
        Assert.True(Vector2.Distance(corridor.Shrine.Position, door.Rect.Center) < 8);
        Assert.Single(corridor.ZonesOf("cooking"));
        Assert.Contains(corridor.ZonesOf("dialogue"), z => z.Properties.Int("dialogue") == 1012);
        // A new game starts at teleport point 0 of map 101 and must walk into the opening dialogue first.
        var start = Maps[101].Teleports[0].Arrival;
        var opening = Maps[101].ZonesOf("dialogue").Single(z => z.Properties.Int("dialogue") == 1003).Rect;
        Assert.True(opening.X > start.X && opening.X - start.X < 4);
    }

    [Fact]
    public void TheTowerForecourtIsReachedOnlyThroughTheDrillGround()
    {
        // Together these three checks fix the route 201 to 204 to 202 and forbid the shortcut from
        // 201 straight to 202.
        Assert.DoesNotContain(Maps[201].Teleports, t => t.TargetMap == 202);
        Assert.Contains(Maps[201].Teleports, t => t.TargetMap == 204);
        Assert.Contains(Maps[204].Teleports, t => t.TargetMap == 202);
        Assert.Single(Maps[204].ZonesOf("cooking"));
    }

    /// A dialogue the story needs on the way cannot be walked around: with its zone solid, the way on is closed.
    [Theory]
    [InlineData(204, 1009, 201, 202)]
    [InlineData(204, 1011, 201, 202)]
    [InlineData(101, 1003, -1, 102)]
    public void AStoryDialogueZoneCutsTheWayThrough(int map, int dialogue, int fromMap, int toMap)
    {
        var m = Maps[map];
        var zone = m.ZonesOf("dialogue").Single(z => z.Properties.Int("dialogue") == dialogue);
        // A fromMap of -1 picks the first teleport whose target is -1. The link test demands a
        // loaded map behind each enabled teleport, so such a point has to be a disabled one.
        var from = m.Teleports.First(t => t.TargetMap == fromMap).Arrival;
        var to = m.Teleports.Single(t => t.TargetMap == toMap).Rect;
        var open = new WalkGrid(m, barriersClosed: false);
        // Without this check the test below could pass merely because the way was closed already.
        Assert.True(open.Touches(open.Flood(from), to), $"{map}: the way through is open without the zone");
        // The with expression copies the map and gives the copy a new collider list, so the cached
        // map stays unchanged for other tests. As a Wall collider, the zone goes through the same
        // solidity step as real walls.
        var cut = new WalkGrid(m with { Colliders = m.Colliders.Append(new MapCollider("zone", zone.Rect, "Wall")).ToList() }, barriersClosed: false);
        Assert.False(cut.Touches(cut.Flood(from), to), $"{map}: dialogue {dialogue} can be walked around");
    }
}

/// A coarse walkability grid: walls, obstacles, prop bases and (optionally) barriers are solid,
/// grown by the player's half width so gaps narrower than the body count as closed.
sealed class WalkGrid
{
    /// <summary>
    /// Four cells per map unit. Each solid is grown by 0.35, so a gap needs more than about 0.7
    /// units to stay open.
    /// </summary>
    const float Cell = 0.25f, Body = 0.35f;
    readonly int _w, _h;
    readonly bool[,] _solid;

    public WalkGrid(MapData m, bool barriersClosed)
    {
        // The solid cells come from Playthrough.WalkMap, so a change to its rules changes the
        // answers here too.
        _solid = Playthrough.WalkMap.Solid(m, barriersClosed, Cell, Body);
        _w = _solid.GetLength(0); _h = _solid.GetLength(1);
    }

    (int, int) CellOf(Vector2 p) => (Math.Clamp((int)(p.X / Cell), 0, _w - 1), Math.Clamp((int)(p.Y / Cell), 0, _h - 1));
    /// <summary>
    /// Looks only at the cell that holds the point: x = 3.1 gives 12.4, so column 12. CellOf
    /// clamps, so a point on or past the map edge is judged by the nearest border cell.
    /// </summary>
    public bool Free(Vector2 p) { var (x, y) = CellOf(p); return !_solid[x, y]; }

    /// Makes a rectangle solid, to ask what is left reachable without it.
    public void Block(WorldRect r)
    {
        // Cells are chosen by their centres and not grown by Body, unlike the solids from the
        // constructor. A strip from x = 4 to 5 blocks the columns centred at 4.125, 4.375, 4.625
        // and 4.875; a strip thinner than a cell could miss every centre.
        for (int x = 0; x < _w; x++)
            for (int y = 0; y < _h; y++)
                if (r.Contains(new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell))) _solid[x, y] = true;
    }

    /// <summary>
    /// Breadth-first fill over the four direct neighbours. Diagonal steps are left out, so the fill
    /// cannot slip between two solid cells that touch only at a corner.
    /// </summary>
    public bool[,] Flood(Vector2 from)
    {
        var seen = new bool[_w, _h];
        var (sx, sy) = CellOf(from);
        // A start inside a solid returns an all-false array, for which Touches answers false.
        if (_solid[sx, sy]) return seen;
        var q = new Queue<(int, int)>();
        // Cells are marked when queued, not when taken out, so none enters the queue twice.
        q.Enqueue((sx, sy)); seen[sx, sy] = true;
        while (q.Count > 0)
        {
            var (x, y) = q.Dequeue();
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, ny = y + dy;
                // The bounds tests must stay first: the short-circuit keeps the array reads after
                // them within range.
                if (nx < 0 || ny < 0 || nx >= _w || ny >= _h || seen[nx, ny] || _solid[nx, ny]) continue;
                seen[nx, ny] = true; q.Enqueue((nx, ny));
            }
        }
        return seen;
    }

    /// <summary>
    /// Expects a flood from a grid of the same size. It reads only the flood and not _solid, so a
    /// Block made after the flood has no effect on the answer.
    /// </summary>
    public bool Touches(bool[,] reach, WorldRect r)
    {
        for (int x = 0; x < _w; x++)
            for (int y = 0; y < _h; y++)
                if (reach[x, y] && r.Contains(new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell))) return true;
        return false;
    }
}
