/*
 * Turns the live scene into an ordered DrawList once per call to Compose. Compose clears the list,
 * derives the world-to-canvas mapping from the main camera into static fields, draws the world and
 * then lets the painters add on top. DrawWorld gathers visible sprites, particle systems and lines
 * into the engine's reused FrameBuffers, sorts them by packed keys and emits them in that order.
 * The static mapping must be set before ToCanvas or the culling tests run. Sprite quads are
 * computed while gathering, whereas particles and lines are built only when emitted.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trova.Platform;

/// <summary>
/// One renderer of a frame with its place in the draw order packed into two numbers, compared as unsigned in
/// turn: the (group's) layer and order; in y-sorted layers the height, then the (group's) sequence. Only renderers
/// of one sorting group tie on both; they go on by their own layer, order and sequence (kept by slot).
/// </summary>
internal struct DrawItem
{
    /// <summary>
    /// K0 holds the layer in its high half and the order in its low half, so a single comparison
    /// settles both; K1 is looked at only when K0 ties.
    /// </summary>
    public ulong K0, K1;
    /// <summary>
    /// Sorting moves the items but not the side arrays, so Slot is the way back to this renderer's
    /// quad, component and inner keys.
    /// </summary>
    public int Slot;
    public byte Kind;

    /// <summary>A signed number as unsigned with the same order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Signed(int v) => (uint)(v ^ int.MinValue);

    /// <summary>A height as unsigned, higher first: higher up the screen is further away, drawn first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint HigherFirst(float y)
    {
        // Negative zero and NaN have bit patterns that would land elsewhere in the order; both are
        // treated as height 0.
        if (y == 0 || float.IsNaN(y)) y = 0; // -0 sorts with 0
        uint b = BitConverter.SingleToUInt32Bits(y);
        // Inverting negatives and setting the top bit of the rest makes float bits ascend as
        // unsigned; the final inversion turns that round. Heights 1, 0 and -1 become 0x407FFFFF,
        // 0x7FFFFFFF and 0xBF800000, so the highest comes first.
        uint up = (b & 0x80000000u) != 0 ? ~b : b | 0x80000000u;
        return ~up;
    }
}

/// <summary>A sprite's quad as it will be drawn: canvas corners (TL, TR, BR, BL), UVs, colour and texture.</summary>
internal struct Quad
{
    /// <summary>
    /// Only two UV corners are kept, because AddQuad derives the other two from them.
    /// </summary>
    public Vector2 TL, TR, BR, BL, UvTL, UvBR;
    public Color Color;
    public Texture Texture;
}

/// <summary>Buffers reused by every frame of one engine.</summary>
internal sealed class FrameBuffers
{
    /// <summary>
    /// Items, Scratch, Inner, Seq, Quads and Refs share one length and are grown together by
    /// EnsureSlots, which checks only this one.
    /// </summary>
    public DrawItem[] Items = new DrawItem[512];
    public int Count;
    /// <summary>The merge sort's spare half.</summary>
    public DrawItem[] Scratch = new DrawItem[512];
    /// <summary>By slot: the renderer's own layer and order, and its sequence (ties inside a sorting group).</summary>
    public ulong[] Inner = new ulong[512];
    public uint[] Seq = new uint[512];
    /// <summary>The gathered sprites' quads by slot.</summary>
    public Quad[] Quads = new Quad[512];
    public Component[] Refs = new Component[512];
    /// <summary>
    /// Working space for one line at a time, indexed by line vertex rather than by slot; EmitLine
    /// grows and overwrites it.
    /// </summary>
    public Vector2[] Left = new Vector2[64], Right = new Vector2[64];
    public float[] Along = new float[64];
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
    /// <summary>
    /// The camera's viewport in canvas pixels; sprites and particles outside it are dropped.
    /// </summary>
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
            // Clearing the list leaves Background as it was, so it is set with or without a
            // camera. A viewport that does not cover the canvas gets black around it and its own
            // colour as a rectangle beneath the world.
            list.Background = full ? cam.BackgroundColor : Color.Black;
            if (!full) list.AddRect(Texture.White, rect.X, rect.Y, rect.W, rect.H, Vector2.Zero, Vector2.One, cam.BackgroundColor);
            _centre = cam.Transform.Position;
            var ppu = cam.PixelsPerUnit;
            _kx = ppu.X; _ky = ppu.Y;
            // The camera's position lands on the viewport's middle. At 60 pixels per unit on the
            // full canvas the origin is (960, 540), and a point one unit right of and above the
            // camera maps to (1020, 480).
            _origin = new Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2);
            _cull = rect;
            DrawWorld(reg, list);
        }
        else list.Background = Color.Black;

        var painters = e.Service<Painters>().List;
        for (int i = 0; i < painters.Count; i++)
        {
            // A painter that throws is logged and the next ones still run; whatever it had already
            // added stays in the list.
            try { painters[i].Paint(list); }
            catch (Exception ex) { Log.Exception(ex, $"painting {painters[i].GetType().Name}"); }
        }
    }

    static Vector2 ToCanvas(Vector2 w) => new((w.X - _centre.X) * _kx + _origin.X, (_centre.Y - w.Y) * _ky + _origin.Y);

    // The drawing loops run every frame from the first one: compiled optimized straight away rather than
    // spending the first hundreds of frames in unoptimized code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DrawWorld(RenderRegistry reg, DrawList list)
    {
        var b = reg.Buffers;
        b.Count = 0;
        RenderRegistry.Compact(reg.SpriteList);
        RenderRegistry.Compact(reg.ParticleList);
        RenderRegistry.Compact(reg.LineList);
        // With no groups made, Gather can skip the walk up the parents for each renderer.
        bool groups = reg.GroupsMade > 0;

        var sprites = reg.SpriteList;
        // Room for the whole list is made up front, since Gather does not check it and the loop
        // writes straight into Quads. The count is an upper bound, as some sprites will be
        // skipped.
        EnsureSlots(b, b.Count + sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.Sprite == null || r.Color.A <= 0 || !r.IsLive) continue;
            int slot = b.Count;
            // The quad is written to the slot that Gather will claim next. A culled sprite does
            // not advance Count, so the following one reuses the slot.
            if (!SpriteQuad(r, ref b.Quads[slot], out float y)) { LastCulled++; continue; }
            Gather(b, r, groups, r._layer.Get(r.SortingLayer), r.SortingOrder, r._seq, KindSprite, y);
        }
        var systems = reg.ParticleList;
        EnsureSlots(b, b.Count + systems.Count);
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            // A system is not culled as a whole; EmitParticles tests its particles one by one, so
            // a system wholly off-screen still counts in LastDrawn.
            if (p.ParticleCount == 0 || !p.IsLive) continue;
            Gather(b, p, groups, p._layer.Get(p.SortingLayer), p.SortingOrder, p._seq, KindParticles, p.Transform.Position.Y);
        }
        var lines = reg.LineList;
        EnsureSlots(b, b.Count + lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.Points.Count < 2 || !l.IsLive) continue;
            Gather(b, l, groups, l._layer.Get(l.SortingLayer), l.SortingOrder, l._seq, KindLine, l.Transform.Position.Y);
        }

        // Emission follows the sorted order, which is also what lets DrawList merge neighbours of
        // the same texture into one command.
        Sort(b, b.Items, b.Scratch, 0, b.Count);

        var items = b.Items;
        var refs = b.Refs;
        for (int i = 0; i < b.Count; i++)
        {
            ref var it = ref items[i];
            switch (it.Kind)
            {
                case KindSprite:
                    ref var q = ref b.Quads[it.Slot];
                    list.AddQuad(q.Texture, q.TL, q.TR, q.BR, q.BL, q.UvTL, q.UvBR, q.Color);
                    break;
                case KindParticles: EmitParticles((ParticleSystem)refs[it.Slot], list); break;
                case KindLine: EmitLine((LineRenderer)refs[it.Slot], b, list); break;
            }
        }
        LastDrawn = b.Count;
        // Let go of the references so destroyed objects are not kept alive by the buffer.
        Array.Clear(b.Refs, 0, b.Count);
    }

    static void EnsureSlots(FrameBuffers b, int n)
    {
        if (n <= b.Items.Length) return;
        // At least doubling keeps growth rare: needing 513 slots gives 1024. Resizing preserves
        // what earlier loops gathered, while Scratch holds nothing between sorts and is simply
        // replaced.
        int size = Math.Max(n, b.Items.Length * 2);
        Array.Resize(ref b.Items, size);
        Array.Resize(ref b.Refs, size);
        Array.Resize(ref b.Inner, size);
        Array.Resize(ref b.Seq, size);
        Array.Resize(ref b.Quads, size);
        b.Scratch = new DrawItem[size];
    }

    static void Gather(FrameBuffers b, Component c, bool groups, int layer, int order, int seq, byte kind, float y)
    {
        int slot = b.Count++;
        ref var it = ref b.Items[slot];
        it.Kind = kind;
        it.Slot = slot;
        b.Refs[slot] = c;
        var group = groups ? OutermostGroup(c.Owner) : null;
        // Members of a group take its layer, order, sequence and height for the main keys, so they
        // tie with one another and stay together among other renderers.
        int gLayer = layer, gOrder = order, gSeq = seq;
        if (group != null)
        {
            gLayer = group._layer.Get(group.SortingLayer); gOrder = group.SortingOrder; gSeq = group._seq;
            y = group.Transform.Position.Y;
        }
        // Flipping the sign bit keeps negative orders first: order -1 becomes 0x7FFFFFFF and order
        // 0 becomes 0x80000000.
        it.K0 = ((ulong)(uint)gLayer << 32) | DrawItem.Signed(gOrder);
        it.K1 = SortingLayers.IsYSorted(gLayer) ? ((ulong)DrawItem.HigherFirst(y) << 32) | DrawItem.Signed(gSeq) : DrawItem.Signed(gSeq);
        // The renderer's own values are stored apart from the main keys and decide only between
        // items whose K0 and K1 are equal.
        b.Inner[slot] = ((ulong)(uint)layer << 32) | DrawItem.Signed(order);
        b.Seq[slot] = DrawItem.Signed(seq);
    }

    /// <summary>
    /// Merge sort of [lo, hi). Renderers keep their order from frame to frame and come in creation order, so most
    /// halves are already in order and cost one comparison.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Before(FrameBuffers b, in DrawItem x, in DrawItem y)
    {
        // A strict order: equal items give false both ways, which Sort relies on to leave ties in
        // place.
        if (x.K0 != y.K0) return x.K0 < y.K0;
        if (x.K1 != y.K1) return x.K1 < y.K1;
        ulong ix = b.Inner[x.Slot], iy = b.Inner[y.Slot];
        return ix != iy ? ix < iy : b.Seq[x.Slot] < b.Seq[y.Slot];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Sort(FrameBuffers b, DrawItem[] a, DrawItem[] spare, int lo, int hi)
    {
        // Short ranges use insertion sort, where an item already in order costs one comparison.
        if (hi - lo <= 12)
        {
            for (int i = lo + 1; i < hi; i++)
            {
                if (!Before(b, a[i], a[i - 1])) continue;
                var x = a[i];
                int j = i - 1;
                do { a[j + 1] = a[j]; j--; } while (j >= lo && Before(b, x, a[j]));
                a[j + 1] = x;
            }
            return;
        }
        int mid = (lo + hi) >>> 1;
        Sort(b, a, spare, lo, mid);
        Sort(b, a, spare, mid, hi);
        // When the right half's first item does not precede the left half's last, the range is
        // already sorted and no merge is needed.
        if (!Before(b, a[mid], a[mid - 1])) return;
        // Only the left half is copied out. The write position trails r by the number of left
        // items still waiting, so unread right items are never overwritten, and any right items
        // left over are already in place. With lo = 0, mid = 10, l = 3 and r = 12, k is 5, seven
        // behind.
        Array.Copy(a, lo, spare, lo, mid - lo);
        int l = lo, r = mid, k = lo;
        while (l < mid && r < hi) a[k++] = Before(b, a[r], spare[l]) ? a[r++] : spare[l++];
        while (l < mid) a[k++] = spare[l++];
    }

    /// <summary>World rotation and scale in one walk up the parents (same rules as Transform.Rotation and LossyScale).</summary>
    static void Pose(Transform t, out float rot, out Vector2 scale)
    {
        var parent = t.Parent;
        if (parent == null) { rot = t.LocalRotation; scale = t.LocalScale; return; }
        Pose(parent, out var prot, out var pscale);
        // A parent mirrored on one axis reverses the sense of its child's rotation; mirroring on
        // both cancels out. Under a parent at 10 degrees with scale (-1, 1), a local 30 gives -20.
        float flip = pscale.X * pscale.Y;
        rot = prot + t.LocalRotation * (flip < 0 ? -1 : 1);
        scale = pscale * t.LocalScale;
    }

    static SortingGroup OutermostGroup(SceneObject o)
    {
        SortingGroup found = null;
        // The walk goes on to the root and overwrites earlier finds, so the last live group met is
        // the outermost; the break ends only the search of one object's components.
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && g.IsLive) { found = g; break; }
        }
        return found;
    }

    /// <summary>The sprite's quad on the canvas; false when wholly off-screen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool SpriteQuad(SpriteRenderer r, ref Quad q, out float y)
    {
        var s = r.Sprite;
        var t = r.Transform;
        Vector2 pos;
        float rot;
        Vector2 scale;
        // An object without a parent already has its world pose in its local values, which saves
        // the walk up the hierarchy.
        if (t.Parent == null) { pos = t.LocalPosition; rot = t.LocalRotation; scale = t.LocalScale; }
        else { pos = t.Position; Pose(t, out rot, out scale); }
        y = pos.Y;
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 64f;
        float w = s.W / ppu, h = s.H / ppu;
        float sx = scale.X * (r.FlipX ? -1 : 1), sy = scale.Y * (r.FlipY ? -1 : 1);
        // Offsets from the pivot to the edges, in world units. A sprite 128 pixels wide at 64 per
        // unit with a centred pivot spans -1 to 1; FlipX makes that 1 to -1, mirroring the image
        // because the UVs stay with their corners.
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
        tl = ToCanvas(tl); tr = ToCanvas(tr); br = ToCanvas(br); bl = ToCanvas(bl);
        // Flips, negative scales and rotation can put any corner at any extreme, so all four are
        // compared.
        float minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X));
        float maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X));
        float minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y));
        float maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y));
        // Written as a negated conjunction so that a NaN coordinate fails the test and the sprite
        // is dropped. Merely touching the viewport's edge also counts as off-screen.
        if (!(maxX > _cull.X && minX < _cull.Right && maxY > _cull.Y && minY < _cull.Bottom)) return false;
        q.TL = tl; q.TR = tr; q.BR = br; q.BL = bl;
        q.Texture = s.Texture ?? Texture.White;
        SpriteUV(s, out q.UvTL, out q.UvBR);
        q.Color = r.Color;
        return true;
    }

    static void SpriteUV(Sprite s, out Vector2 uvTL, out Vector2 uvBR)
    {
        var tex = s.Texture ?? Texture.White;
        // A texture without a size divides by 1 instead of 0. In a 256-pixel-wide texture, X = 64
        // and W = 32 give 0.25 to 0.375.
        float tw = tex.Width > 0 ? tex.Width : 1, th = tex.Height > 0 ? tex.Height : 1;
        uvTL = new Vector2(s.X / tw, s.Y / th);
        uvBR = new Vector2((s.X + s.W) / tw, (s.Y + s.H) / th);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void EmitParticles(ParticleSystem p, DrawList list)
    {
        Texture tex;
        Vector2 uvTL, uvBR;
        // Without a sprite the particles use the whole of the round dot texture.
        if (p.Sprite != null) { tex = p.Sprite.Texture ?? Texture.White; SpriteUV(p.Sprite, out uvTL, out uvBR); }
        else { tex = Texture.Dot; uvTL = Vector2.Zero; uvBR = Vector2.One; }
        var origin = p.Transform.Position;
        int n = p.ParticleCount;
        for (int i = 0; i < n; i++)
        {
            p.Get(i, origin, out var wp, out float size, out var color);
            if (color.A <= 0 || size <= 0) continue;
            var cp = ToCanvas(wp);
            // Size is in world units, so it is scaled by the view on each axis; the rectangle
            // stays upright whatever the system's rotation.
            float hx = size * 0.5f * _kx, hy = size * 0.5f * _ky;
            if (cp.X + hx < _cull.X || cp.X - hx > _cull.Right || cp.Y + hy < _cull.Y || cp.Y - hy > _cull.Bottom) continue;
            list.AddRect(tex, cp.X - hx, cp.Y - hy, hx * 2, hy * 2, uvTL, uvBR, color);
        }
    }

    static void EmitLine(LineRenderer l, FrameBuffers b, DrawList list)
    {
        int n = l.Points.Count;
        int segs = l.Loop ? n : n - 1;
        // A loop repeats its first point as a last vertex, so the closing segment has its own end
        // fraction of 1: three points give three segments and four vertices. WorldPoint is then
        // also asked for index -1 and for indices past the last point.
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
            // Along holds distances up to here and is turned into fractions from 0 to 1 in place.
            // If the points all coincide, the fractions are spread evenly by index instead of
            // dividing by zero.
            float f = total > 0 ? b.Along[i] / total : (verts > 1 ? (float)i / (verts - 1) : 0);
            b.Along[i] = f;
            var p = l.WorldPoint(i);
            bool hasPrev = l.Loop || i > 0, hasNext = l.Loop || i < verts - 1;
            var d0 = hasPrev ? Maths.Normalized(p - l.WorldPoint(i - 1)) : Vector2.Zero;
            var d1 = hasNext ? Maths.Normalized(l.WorldPoint(i + 1) - p) : Vector2.Zero;
            // An end point or a repeated point has no direction on one side and borrows the other;
            // if neither side has one, the X axis serves so that the line still has a width.
            if (d0 == Vector2.Zero) d0 = d1;
            if (d1 == Vector2.Zero) d1 = d0;
            if (d0 == Vector2.Zero) d0 = d1 = Vector2.UnitX;
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            // The edge is offset along the bisector of the two segment normals. A full reversal
            // makes them cancel, and then the first normal is used.
            var m = Maths.Normalized(n0 + n1);
            if (m == Vector2.Zero) m = n0;
            float dot = Vector2.Dot(m, n0);
            float limit = l.MitreLimit > 1 ? 1f / l.MitreLimit : 1f;
            // Dividing by dot keeps the segments at full width through a bend: a right-angle turn
            // has dot about 0.707 and a stretch of about 1.41. The floor caps spikes at sharp
            // turns: a MitreLimit of 4 allows at most four times the half width, and 1 or less
            // allows no stretch.
            if (dot < limit) dot = limit;
            float half = Maths.LerpUnclamped(l.WidthStart, l.WidthEnd, f) * 0.5f / dot;
            b.Left[i] = ToCanvas(p + m * half);
            b.Right[i] = ToCanvas(p - m * half);
        }
        Texture tex = Texture.White;
        Vector2 uvTL = Vector2.Zero, uvBR = Vector2.One;
        if (l.Sprite != null) { tex = l.Sprite.Texture ?? Texture.White; SpriteUV(l.Sprite, out uvTL, out uvBR); }
        // Allocated once outside the loop, since stack space is released only on return;
        // AddTriangles copies the vertices, so the span can be reused.
        Span<Vertex> v = stackalloc Vertex[6];
        for (int i = 0; i < segs; i++)
        {
            // Neighbouring segments share the edge points and fraction of their common vertex, so
            // position, colour and texture join up. The sprite is stretched once over the whole
            // line, not once per segment.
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
