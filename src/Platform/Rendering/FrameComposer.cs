using System.Numerics;

namespace Trova.Platform;

internal struct DrawItem
{
    public int GLayer, GOrder, GSeq, Layer, Order, Seq;
    public float GY;
    public bool YSorted;
    public byte Kind;
    public int Slot;
}

internal sealed class DrawItemComparer : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.GLayer != b.GLayer) return a.GLayer < b.GLayer ? -1 : 1;
        if (a.GOrder != b.GOrder) return a.GOrder < b.GOrder ? -1 : 1;
        // Higher up the screen is further away: drawn first.
        if (a.YSorted && a.GY != b.GY) return a.GY > b.GY ? -1 : 1;
        if (a.GSeq != b.GSeq) return a.GSeq < b.GSeq ? -1 : 1;
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        return a.Seq.CompareTo(b.Seq);
    }
}

/// <summary>Buffers reused by every frame of one engine.</summary>
internal sealed class FrameBuffers
{
    public DrawItem[] Items = new DrawItem[512];
    public int Count;
    /// <summary>Canvas corners of the gathered sprites (TL, TR, BR, BL) by slot.</summary>
    public Vector2[] Corners = new Vector2[512 * 4];
    public Component[] Refs = new Component[512];
    public Vector2[] Left = new Vector2[64], Right = new Vector2[64];
    public float[] Along = new float[64];
    public readonly Comparison<DrawItem> Comparison = new DrawItemComparer().Compare;
}

/// <summary>Fills a frame's draw list: the world through the main camera in sort order, then the canvas painters.</summary>
public static class FrameComposer
{
    const byte KindSprite = 0, KindParticles = 1, KindLine = 2;

    /// <summary>Renderers drawn and sprites left out as off-screen by the last composition (diagnostics, tests).</summary>
    public static int LastDrawn, LastCulled;

    // The view of this frame: canvas = (world - centre) * (kx, -ky) + origin.
    static Vector2 _centre, _origin;
    static float _kx, _ky;
    static RectF _cull;

    public static void Compose(Engine e, DrawList list)
    {
        list.Clear();
        LastDrawn = LastCulled = 0;
        var reg = e.Service<RenderRegistry>();
        var cam = reg.MainCamera();
        if (cam != null)
        {
            var rect = cam.CanvasRect;
            bool full = rect.X <= 0 && rect.Y <= 0 && rect.Right >= Letterbox.CanvasWidth && rect.Bottom >= Letterbox.CanvasHeight;
            list.Background = full ? cam.BackgroundColor : Color.Black;
            if (!full) list.AddRect(Texture.White, rect.X, rect.Y, rect.W, rect.H, Vector2.Zero, Vector2.One, cam.BackgroundColor);
            _centre = cam.Transform.Position;
            var ppu = cam.PixelsPerUnit;
            _kx = ppu.X; _ky = ppu.Y;
            _origin = new Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2);
            _cull = rect;
            DrawWorld(reg, list);
        }
        else list.Background = Color.Black;

        var painters = e.Service<Painters>().List;
        for (int i = 0; i < painters.Count; i++)
        {
            try { painters[i].Paint(list); }
            catch (Exception ex) { Log.Exception(ex, $"painting {painters[i].GetType().Name}"); }
        }
    }

    static Vector2 ToCanvas(Vector2 w) => new((w.X - _centre.X) * _kx + _origin.X, (_centre.Y - w.Y) * _ky + _origin.Y);

    static void DrawWorld(RenderRegistry reg, DrawList list)
    {
        var b = reg.Buffers;
        b.Count = 0;
        RenderRegistry.Compact(reg.SpriteList);
        RenderRegistry.Compact(reg.ParticleList);
        RenderRegistry.Compact(reg.LineList);

        var sprites = reg.SpriteList;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.Sprite == null || r.Color.A <= 0 || !r.IsLive) continue;
            int slot = b.Count;
            EnsureSlots(b, slot + 1);
            if (!SpriteCorners(r, b.Corners.AsSpan(slot * 4, 4))) { LastCulled++; continue; }
            Gather(reg, b, r, r._layer.Get(r.SortingLayer), r.SortingOrder, r._seq, KindSprite, _lastPos.Y);
        }
        var systems = reg.ParticleList;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || !p.IsLive) continue;
            EnsureSlots(b, b.Count + 1);
            Gather(reg, b, p, p._layer.Get(p.SortingLayer), p.SortingOrder, p._seq, KindParticles, p.Transform.Position.Y);
        }
        var lines = reg.LineList;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Points.Count < 2 || !l.IsLive) continue;
            EnsureSlots(b, b.Count + 1);
            Gather(reg, b, l, l._layer.Get(l.SortingLayer), l.SortingOrder, l._seq, KindLine, l.Transform.Position.Y);
        }

        // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
        b.Items.AsSpan(0, b.Count).Sort(b.Comparison);

        for (int i = 0; i < b.Count; i++)
        {
            ref var it = ref b.Items[i];
            switch (it.Kind)
            {
                case KindSprite: EmitSprite((SpriteRenderer)b.Refs[it.Slot], b.Corners.AsSpan(it.Slot * 4, 4), list); break;
                case KindParticles: EmitParticles((ParticleSystem)b.Refs[it.Slot], list); break;
                case KindLine: EmitLine((LineRenderer)b.Refs[it.Slot], b, list); break;
            }
        }
        LastDrawn = b.Count;
        // Let go of the references so destroyed objects are not kept alive by the buffer.
        Array.Clear(b.Refs, 0, b.Count);
    }

    static void EnsureSlots(FrameBuffers b, int n)
    {
        if (n <= b.Items.Length) return;
        int size = Math.Max(n, b.Items.Length * 2);
        Array.Resize(ref b.Items, size);
        Array.Resize(ref b.Refs, size);
        Array.Resize(ref b.Corners, size * 4);
    }

    static void Gather(RenderRegistry reg, FrameBuffers b, Component c, int layer, int order, int seq, byte kind, float y)
    {
        int slot = b.Count++;
        ref var it = ref b.Items[slot];
        it.Kind = kind;
        it.Slot = slot;
        it.Layer = layer; it.Order = order; it.Seq = seq;
        b.Refs[slot] = c;
        var group = reg.GroupsMade > 0 ? OutermostGroup(c.Owner) : null;
        if (group == null)
        {
            it.GLayer = layer; it.GOrder = order; it.GSeq = seq;
            it.GY = y;
        }
        else
        {
            it.GLayer = group._layer.Get(group.SortingLayer); it.GOrder = group.SortingOrder; it.GSeq = group._seq;
            it.GY = group.Transform.Position.Y;
        }
        it.YSorted = SortingLayers.IsYSorted(it.GLayer);
    }

    static Vector2 _lastPos;

    /// <summary>World rotation and scale in one walk up the parents (same rules as Transform.Rotation and LossyScale).</summary>
    static void Pose(Transform t, out float rot, out Vector2 scale)
    {
        var parent = t.Parent;
        if (parent == null) { rot = t.LocalRotation; scale = t.LocalScale; return; }
        Pose(parent, out var prot, out var pscale);
        float flip = pscale.X * pscale.Y;
        rot = prot + t.LocalRotation * (flip < 0 ? -1 : 1);
        scale = pscale * t.LocalScale;
    }

    static SortingGroup OutermostGroup(SceneObject o)
    {
        SortingGroup found = null;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && g.IsLive) { found = g; break; }
        }
        return found;
    }

    /// <summary>The sprite's canvas corners (TL, TR, BR, BL of the image); false when wholly off-screen.</summary>
    static bool SpriteCorners(SpriteRenderer r, Span<Vector2> c)
    {
        var s = r.Sprite;
        var pos = r.Transform.Position;
        Pose(r.Transform, out float rot, out var scale);
        _lastPos = pos;
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 64f;
        float w = s.W / ppu, h = s.H / ppu;
        float sx = scale.X * (r.FlipX ? -1 : 1), sy = scale.Y * (r.FlipY ? -1 : 1);
        float x0 = -s.PivotX * w * sx, x1 = (1 - s.PivotX) * w * sx;
        float y0 = -s.PivotY * h * sy, y1 = (1 - s.PivotY) * h * sy;
        Vector2 tl, tr, br, bl;
        if (rot == 0)
        {
            tl = new(pos.X + x0, pos.Y + y1); tr = new(pos.X + x1, pos.Y + y1);
            br = new(pos.X + x1, pos.Y + y0); bl = new(pos.X + x0, pos.Y + y0);
        }
        else
        {
            float a = rot * Maths.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
            Vector2 R(float x, float y) => new(pos.X + x * cs - y * sn, pos.Y + x * sn + y * cs);
            tl = R(x0, y1); tr = R(x1, y1); br = R(x1, y0); bl = R(x0, y0);
        }
        c[0] = ToCanvas(tl); c[1] = ToCanvas(tr); c[2] = ToCanvas(br); c[3] = ToCanvas(bl);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return maxX > _cull.X && minX < _cull.Right && maxY > _cull.Y && minY < _cull.Bottom;
    }

    static void SpriteUV(Sprite s, out Vector2 uvTL, out Vector2 uvBR)
    {
        var tex = s.Texture ?? Texture.White;
        float tw = tex.Width > 0 ? tex.Width : 1, th = tex.Height > 0 ? tex.Height : 1;
        uvTL = new Vector2(s.X / tw, s.Y / th);
        uvBR = new Vector2((s.X + s.W) / tw, (s.Y + s.H) / th);
    }

    static void EmitSprite(SpriteRenderer r, ReadOnlySpan<Vector2> c, DrawList list)
    {
        var s = r.Sprite;
        SpriteUV(s, out var uvTL, out var uvBR);
        list.AddQuad(s.Texture ?? Texture.White, c[0], c[1], c[2], c[3], uvTL, uvBR, r.Color);
    }

    static void EmitParticles(ParticleSystem p, DrawList list)
    {
        Texture tex;
        Vector2 uvTL, uvBR;
        if (p.Sprite != null) { tex = p.Sprite.Texture ?? Texture.White; SpriteUV(p.Sprite, out uvTL, out uvBR); }
        else { tex = Texture.Dot; uvTL = Vector2.Zero; uvBR = Vector2.One; }
        var origin = p.Transform.Position;
        int n = p.ParticleCount;
        for (int i = 0; i < n; i++)
        {
            p.Get(i, origin, out var wp, out float size, out var color);
            if (color.A <= 0 || size <= 0) continue;
            var cp = ToCanvas(wp);
            float hx = size * 0.5f * _kx, hy = size * 0.5f * _ky;
            if (cp.X + hx < _cull.X || cp.X - hx > _cull.Right || cp.Y + hy < _cull.Y || cp.Y - hy > _cull.Bottom) continue;
            list.AddRect(tex, cp.X - hx, cp.Y - hy, hx * 2, hy * 2, uvTL, uvBR, color);
        }
    }

    static void EmitLine(LineRenderer l, FrameBuffers b, DrawList list)
    {
        int n = l.Points.Count;
        int segs = l.Loop ? n : n - 1;
        int verts = l.Loop ? n + 1 : n;
        if (b.Left.Length < verts)
        {
            int size = Math.Max(verts, b.Left.Length * 2);
            b.Left = new Vector2[size]; b.Right = new Vector2[size]; b.Along = new float[size];
        }
        // Length along the line, for width, colour and texture.
        float total = 0;
        b.Along[0] = 0;
        for (int i = 1; i < verts; i++)
        {
            total += Vector2.Distance(l.WorldPoint(i - 1), l.WorldPoint(i));
            b.Along[i] = total;
        }
        for (int i = 0; i < verts; i++)
        {
            float f = total > 0 ? b.Along[i] / total : (verts > 1 ? (float)i / (verts - 1) : 0);
            b.Along[i] = f;
            var p = l.WorldPoint(i);
            bool hasPrev = l.Loop || i > 0, hasNext = l.Loop || i < verts - 1;
            var d0 = hasPrev ? Maths.Normalized(p - l.WorldPoint(i - 1)) : Vector2.Zero;
            var d1 = hasNext ? Maths.Normalized(l.WorldPoint(i + 1) - p) : Vector2.Zero;
            if (d0 == Vector2.Zero) d0 = d1;
            if (d1 == Vector2.Zero) d1 = d0;
            if (d0 == Vector2.Zero) d0 = d1 = Vector2.UnitX;
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            var m = Maths.Normalized(n0 + n1);
            if (m == Vector2.Zero) m = n0;
            float dot = Vector2.Dot(m, n0);
            float limit = l.MitreLimit > 1 ? 1f / l.MitreLimit : 1f;
            if (dot < limit) dot = limit;
            float half = Maths.LerpUnclamped(l.WidthStart, l.WidthEnd, f) * 0.5f / dot;
            b.Left[i] = ToCanvas(p + m * half);
            b.Right[i] = ToCanvas(p - m * half);
        }
        Texture tex = Texture.White;
        Vector2 uvTL = Vector2.Zero, uvBR = Vector2.One;
        if (l.Sprite != null) { tex = l.Sprite.Texture ?? Texture.White; SpriteUV(l.Sprite, out uvTL, out uvBR); }
        Span<Vertex> v = stackalloc Vertex[6];
        for (int i = 0; i < segs; i++)
        {
            float f0 = b.Along[i], f1 = b.Along[i + 1];
            var c0 = Color.Lerp(l.ColorStart, l.ColorEnd, f0);
            var c1 = Color.Lerp(l.ColorStart, l.ColorEnd, f1);
            float u0 = Maths.LerpUnclamped(uvTL.X, uvBR.X, f0), u1 = Maths.LerpUnclamped(uvTL.X, uvBR.X, f1);
            var a = new Vertex(b.Left[i], new Vector2(u0, uvTL.Y), c0);
            var bb = new Vertex(b.Left[i + 1], new Vector2(u1, uvTL.Y), c1);
            var c = new Vertex(b.Right[i + 1], new Vector2(u1, uvBR.Y), c1);
            var d = new Vertex(b.Right[i], new Vector2(u0, uvBR.Y), c0);
            v[0] = a; v[1] = bb; v[2] = c; v[3] = a; v[4] = c; v[5] = d;
            list.AddTriangles(tex, v);
        }
    }
}
