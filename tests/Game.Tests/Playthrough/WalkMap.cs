using System.Numerics;
using Trova.Game.World;

namespace Trova.Game.Tests.Playthrough;

/// What a player knows of a map's ground: the walls, obstacle boxes, prop bases and the shrine's base, grown by
/// the body's half width, on a quarter-unit grid. Paths are 8-way without cutting corners.
sealed class WalkMap
{
    const float Cell = 0.25f, Body = 0.42f;
    readonly int _w, _h;
    readonly bool[,] _solid;
    public MapData Data { get; }

    public WalkMap(MapData m, bool barriersClosed)
    {
        Data = m;
        _solid = Solid(m, barriersClosed, Cell, Body);
        _w = _solid.GetLength(0); _h = _solid.GetLength(1);
    }

    /// The solid cells of a map on a grid of <paramref name="cell"/> units, every block grown by <paramref name="body"/>.
    public static bool[,] Solid(MapData m, bool barriersClosed, float cell, float body)
    {
        int w = (int)(m.Width / cell), h = (int)(m.Height / cell);
        var solid = new bool[w, h];
        var blocks = m.Colliders.Select(c => c.Rect).ToList();
        blocks.AddRange(m.Props.Where(p => p.ColliderSize.X > 0 && p.ColliderSize.Y > 0)
            .Select(p => new WorldRect(p.Position.X - p.ColliderSize.X / 2, p.Position.Y - p.ColliderSize.Y / 2, p.ColliderSize.X, p.ColliderSize.Y)));
        if (m.Shrine != null && m.Shrine.ColliderSize.X > 0)
            blocks.Add(new WorldRect(m.Shrine.Position.X - m.Shrine.ColliderSize.X / 2, m.Shrine.Position.Y - m.Shrine.ColliderSize.Y / 2, m.Shrine.ColliderSize.X, m.Shrine.ColliderSize.Y));
        if (barriersClosed) blocks.AddRange(m.ZonesOf("barrier").Select(z => z.Rect));
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var c = new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);
                solid[x, y] = blocks.Any(r => c.X > r.X - body && c.X < r.Right + body && c.Y > r.Y - body && c.Y < r.Top + body);
            }
        return solid;
    }

    static Vector2 Centre(int x, int y) => new((x + 0.5f) * Cell, (y + 0.5f) * Cell);
    (int, int) CellOf(Vector2 p) => (Math.Clamp((int)(p.X / Cell), 0, _w - 1), Math.Clamp((int)(p.Y / Cell), 0, _h - 1));
    bool Open(int x, int y) => x >= 0 && y >= 0 && x < _w && y < _h && !_solid[x, y];
    public bool Free(Vector2 p) { var (x, y) = CellOf(p); return !_solid[x, y]; }

    /// The nearest free cell to p (p itself when free).
    public Vector2 Nearest(Vector2 p)
    {
        var (cx, cy) = CellOf(p);
        if (Open(cx, cy)) return p;
        for (int r = 1; r < 40; r++)
            for (int dx = -r; dx <= r; dx++)
                for (int dy = -r; dy <= r; dy++)
                    if ((Math.Abs(dx) == r || Math.Abs(dy) == r) && Open(cx + dx, cy + dy)) return Centre(cx + dx, cy + dy);
        return p;
    }

    static readonly (int dx, int dy)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// Cell centres from (next to) start to goal; null when the goal cannot be reached.
    public List<Vector2> Path(Vector2 start, Vector2 goal)
    {
        var (sx, sy) = CellOf(Nearest(start));
        var (gx, gy) = CellOf(Nearest(goal));
        var cost = new float[_w, _h];
        var from = new int[_w, _h];
        for (int x = 0; x < _w; x++) for (int y = 0; y < _h; y++) { cost[x, y] = float.MaxValue; from[x, y] = -1; }
        var open = new PriorityQueue<(int, int), float>();
        cost[sx, sy] = 0; open.Enqueue((sx, sy), 0);
        while (open.TryDequeue(out var c, out _))
        {
            var (x, y) = c;
            if (x == gx && y == gy) break;
            foreach (var (dx, dy) in Steps)
            {
                int nx = x + dx, ny = y + dy;
                if (!Open(nx, ny)) continue;
                if (dx != 0 && dy != 0 && (!Open(x + dx, y) || !Open(x, y + dy))) continue;
                float nc = cost[x, y] + (dx != 0 && dy != 0 ? 1.414f : 1f);
                if (nc >= cost[nx, ny]) continue;
                cost[nx, ny] = nc; from[nx, ny] = x * _h + y;
                open.Enqueue((nx, ny), nc + MathF.Sqrt((nx - gx) * (nx - gx) + (ny - gy) * (ny - gy)));
            }
        }
        if (from[gx, gy] < 0 && (gx != sx || gy != sy)) return null;
        var path = new List<Vector2>();
        int px = gx, py = gy;
        while (px != sx || py != sy)
        {
            path.Add(Centre(px, py));
            int f = from[px, py]; px = f / _h; py = f % _h;
        }
        path.Reverse();
        if (path.Count == 0) path.Add(Centre(gx, gy));
        return path;
    }

    /// True when the straight segment a→b crosses no solid cell.
    public bool Clear(Vector2 a, Vector2 b)
    {
        float d = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)(d / (Cell * 0.5f)));
        for (int i = 0; i <= n; i++) if (!Free(Vector2.Lerp(a, b, i / (float)n))) return false;
        return true;
    }
}
