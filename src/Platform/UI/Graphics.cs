using System.Numerics;

namespace Trova.Platform;

/// <summary>What a graphic is handed when it paints: where it is and how opaque its groups make it.</summary>
public sealed class UIPaint
{
    public DrawList List;
    public Matrix3x2 Matrix;
    public PixelRect Local;
    public float Alpha = 1f;
    internal Vertex[] _scratch = new Vertex[1024];

    public Vector2 ToCanvas(Vector2 local) => UILayout.ToCanvas(local, Matrix);
    /// <summary>How many canvas pixels one local pixel spans (for text sizes).</summary>
    public float Scale => new Vector2(Matrix.M11, Matrix.M12).Length();

    internal Span<Vertex> Scratch(int n)
    {
        if (_scratch.Length < n) Array.Resize(ref _scratch, Math.Max(n, _scratch.Length * 2));
        return _scratch.AsSpan(0, n);
    }
}

/// <summary>Something drawn on the UI canvas that pointer rays can hit.</summary>
public abstract class UIGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>Pointer rays stop here (even where it is transparent).</summary>
    public bool RaycastTarget = true;
    /// <summary>Extra multiplier set by buttons and other controls for their looks.</summary>
    public Color Tint = Color.White;

    public float Alpha { get => Color.A; set => Color.A = value; }

    internal abstract void Paint(UIPaint p);

    /// <summary>Ray test in the element's local pixels; the whole rectangle by default.</summary>
    internal virtual bool HitLocal(Vector2 local, in PixelRect r) => true;

    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        c.A *= alpha;
        return c;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or flat colour) filling its rect, optionally cut by a fill amount, or drawn as the circle mask.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public Sprite Sprite;
    public FillMethod FillMethod = FillMethod.None;
    public int FillOrigin;
    float _fill = 1f;
    public float FillAmount { get => _fill; set => _fill = Maths.Clamp01(value); }
    public bool Clockwise = true;
    /// <summary>Fits the sprite's aspect inside the rect, centred.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// Circle mask: the image's colour over its whole rect EXCEPT a clear hole around <see cref="MaskCentre"/>.
    /// With R = the distance from the centre to the farthest corner, the colour covers the ring between
    /// "_Radius"×R and ("_Radius" + "_OutLineThickness")×R; inside the ring is clear, and so is anything past it.
    /// So radius 1 shows everything, radius 0 with thickness 1 covers everything, radius 0 with thickness t is a
    /// disc of t×R growing from the centre. Both edges are softened over <see cref="MaskSoftEdge"/> pixels.
    /// </summary>
    public bool CircleMask;
    public Vector2 MaskCentre = new(0.5f, 0.5f);
    public float MaskSoftEdge = 3f;
    public const string RadiusProperty = "_Radius", OutlineProperty = "_OutLineThickness";
    public const int MaskSegments = 96;

    readonly Dictionary<string, float> _floats = new();

    public void SetFloat(string name, float value) { if (name != null) _floats[name] = value; }
    public float GetFloat(string name, float fallback = 0f) => name != null && _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => name != null && _floats.ContainsKey(name);

    internal override void Paint(UIPaint p)
    {
        var color = DrawColor(p.Alpha);
        if (color.A <= 0) return;
        if (CircleMask) { PaintMask(p, color); return; }
        var r = p.Local;
        if (PreserveAspect && Sprite != null && Sprite.H > 0 && r.H != 0)
        {
            float sa = (float)Sprite.W / Sprite.H, ra = r.W / r.H;
            if (ra > sa) { float w = r.H * sa; r.X += (r.W - w) / 2; r.W = w; }
            else { float h = r.W / sa; r.Y += (r.H - h) / 2; r.H = h; }
        }
        var tex = Sprite?.Texture ?? Texture.White;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One; // top-left, bottom-right
        if (Sprite != null && tex.Width > 0 && tex.Height > 0)
        {
            uv0 = new Vector2((float)Sprite.X / tex.Width, (float)Sprite.Y / tex.Height);
            uv1 = new Vector2((float)(Sprite.X + Sprite.W) / tex.Width, (float)(Sprite.Y + Sprite.H) / tex.Height);
        }
        float a = FillMethod == FillMethod.None ? 1f : _fill;
        if (a <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var q = r;
                q.W = r.W * a;
                if (FillOrigin == 1) q.X = r.X + r.W - q.W;
                Quad(p, tex, r, q, uv0, uv1, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var q = r;
                q.H = r.H * a;
                if (FillOrigin == 1) q.Y = r.Y + r.H - q.H;
                Quad(p, tex, r, q, uv0, uv1, color);
                break;
            }
            case FillMethod.Radial360:
                RadialFan(p, tex, r, a, uv0, uv1, color);
                break;
            default:
                Quad(p, tex, r, r, uv0, uv1, color);
                break;
        }
    }

    static Vector2 UV(Vector2 lp, in PixelRect r, Vector2 uv0, Vector2 uv1)
    {
        float fx = r.W == 0 ? 0 : (lp.X - r.X) / r.W;
        float fy = r.H == 0 ? 0 : (r.Y + r.H - lp.Y) / r.H; // textures are top-down
        return new Vector2(uv0.X + (uv1.X - uv0.X) * fx, uv0.Y + (uv1.Y - uv0.Y) * fy);
    }

    static void Quad(UIPaint p, Texture tex, in PixelRect full, in PixelRect q, Vector2 uv0, Vector2 uv1, Color c)
    {
        var tl = new Vector2(q.X, q.Y + q.H); var tr = new Vector2(q.X + q.W, q.Y + q.H);
        var br = new Vector2(q.X + q.W, q.Y); var bl = new Vector2(q.X, q.Y);
        var s = p.Scratch(6);
        s[0] = new Vertex(p.ToCanvas(tl), UV(tl, full, uv0, uv1), c);
        s[1] = new Vertex(p.ToCanvas(tr), UV(tr, full, uv0, uv1), c);
        s[2] = new Vertex(p.ToCanvas(br), UV(br, full, uv0, uv1), c);
        s[3] = s[0];
        s[4] = s[2];
        s[5] = new Vertex(p.ToCanvas(bl), UV(bl, full, uv0, uv1), c);
        p.List.AddTriangles(tex, s);
    }

    /// <summary>Where a ray from the rect's centre at <paramref name="deg"/> leaves the rect (local pixels).</summary>
    static float BoundaryDistance(in PixelRect r, Vector2 c, float cos, float sin)
    {
        float hx = cos > 0 ? r.X + r.W - c.X : c.X - r.X;
        float hy = sin > 0 ? r.Y + r.H - c.Y : c.Y - r.Y;
        float tx = MathF.Abs(cos) < 1e-6f ? float.MaxValue : hx / MathF.Abs(cos);
        float ty = MathF.Abs(sin) < 1e-6f ? float.MaxValue : hy / MathF.Abs(sin);
        return MathF.Max(0, MathF.Min(tx, ty));
    }

    internal void RadialFan(UIPaint p, Texture tex, in PixelRect r, float amount, Vector2 uv0, Vector2 uv1, Color color)
    {
        var c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        float a0 = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sign = Clockwise ? -1f : 1f;
        float sweep = 360f * amount;
        // sweep offsets of the corners that fall inside the slice, so edges stay straight
        Span<float> stops = stackalloc float[6];
        int n = 0;
        stops[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(r.X + r.W, r.Y + r.H); corners[1] = new(r.X, r.Y + r.H);
        corners[2] = new(r.X, r.Y); corners[3] = new(r.X + r.W, r.Y);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - c;
            float ang = MathF.Atan2(d.Y, d.X) * Maths.Rad2Deg;
            float s = (sign * (ang - a0)) % 360f;
            if (s < 0) s += 360f;
            if (s > 1e-4f && s < sweep - 1e-4f) stops[n++] = s;
        }
        stops[n++] = sweep;
        stops.Slice(0, n).Sort();
        var verts = p.Scratch((n - 1) * 3);
        int v = 0;
        var cc = p.ToCanvas(c); var cuv = UV(c, r, uv0, uv1);
        Vector2 prev = default;
        for (int i = 0; i < n; i++)
        {
            float ang = (a0 + sign * stops[i]) * Maths.Deg2Rad;
            float cos = MathF.Cos(ang), sin = MathF.Sin(ang);
            var pt = c + new Vector2(cos, sin) * BoundaryDistance(r, c, cos, sin);
            if (i > 0)
            {
                verts[v++] = new Vertex(cc, cuv, color);
                verts[v++] = new Vertex(p.ToCanvas(prev), UV(prev, r, uv0, uv1), color);
                verts[v++] = new Vertex(p.ToCanvas(pt), UV(pt, r, uv0, uv1), color);
            }
            prev = pt;
        }
        p.List.AddTriangles(tex, verts.Slice(0, v));
    }

    void PaintMask(UIPaint p, Color color)
    {
        var r = p.Local;
        var c = new Vector2(r.X + r.W * MaskCentre.X, r.Y + r.H * MaskCentre.Y);
        float R = 0;
        R = MathF.Max(R, Vector2.Distance(c, new Vector2(r.X, r.Y)));
        R = MathF.Max(R, Vector2.Distance(c, new Vector2(r.X + r.W, r.Y)));
        R = MathF.Max(R, Vector2.Distance(c, new Vector2(r.X, r.Y + r.H)));
        R = MathF.Max(R, Vector2.Distance(c, new Vector2(r.X + r.W, r.Y + r.H)));
        float ri = MathF.Max(0, GetFloat(RadiusProperty, 1f)) * R;
        float ro = ri + MathF.Max(0, GetFloat(OutlineProperty, 1f)) * R;
        if (ro <= ri || R <= 0) return;
        float soft = MathF.Max(0, MaskSoftEdge);
        var clear = color.WithAlpha(0);

        // ray angles: even steps plus the four corners, so the outer edge follows the rect exactly
        Span<float> angles = stackalloc float[MaskSegments + 5];
        int n = 0;
        for (int i = 0; i <= MaskSegments; i++) angles[n++] = 360f * i / MaskSegments;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(r.X + r.W, r.Y + r.H); corners[1] = new(r.X, r.Y + r.H);
        corners[2] = new(r.X, r.Y); corners[3] = new(r.X + r.W, r.Y);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - c;
            float ang = MathF.Atan2(d.Y, d.X) * Maths.Rad2Deg;
            if (ang < 0) ang += 360f;
            angles[n++] = ang;
        }
        angles.Slice(0, n).Sort();

        int bands = 1 + (ri > 0 && soft > 0 ? 1 : 0) + (soft > 0 ? 1 : 0);
        var verts = p.Scratch((n - 1) * 6 * bands);
        int v = 0;
        for (int i = 0; i < n - 1; i++)
        {
            float a = angles[i] * Maths.Deg2Rad, b = angles[i + 1] * Maths.Deg2Rad;
            if (b - a < 1e-6f) continue;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            float ba = BoundaryDistance(r, c, ca, sa), bb = BoundaryDistance(r, c, cb, sb);
            if (ri > 0 && soft > 0) Band(p, verts, ref v, c, ca, sa, cb, sb, ba, bb, MathF.Max(0, ri - soft), ri, clear, color);
            Band(p, verts, ref v, c, ca, sa, cb, sb, ba, bb, ri, ro, color, color);
            if (soft > 0) Band(p, verts, ref v, c, ca, sa, cb, sb, ba, bb, ro, ro + soft, color, clear);
        }
        if (v > 0) p.List.AddTriangles(Texture.White, verts.Slice(0, v));
    }

    static void Band(UIPaint p, Span<Vertex> verts, ref int v, Vector2 c, float ca, float sa, float cb, float sb,
                     float ba, float bb, float r0, float r1, Color c0, Color c1)
    {
        float ia = MathF.Min(r0, ba), oa = MathF.Min(r1, ba), ib = MathF.Min(r0, bb), ob = MathF.Min(r1, bb);
        if (oa - ia < 1e-4f && ob - ib < 1e-4f) return;
        var da = new Vector2(ca, sa); var db = new Vector2(cb, sb);
        // colours follow the radius actually reached where the rect cuts the band
        Color Mix(float rr) => Color.Lerp(c0, c1, r1 > r0 ? (rr - r0) / (r1 - r0) : 0);
        var pia = new Vertex(p.ToCanvas(c + da * ia), Vector2.Zero, Mix(ia));
        var poa = new Vertex(p.ToCanvas(c + da * oa), Vector2.Zero, Mix(oa));
        var pib = new Vertex(p.ToCanvas(c + db * ib), Vector2.Zero, Mix(ib));
        var pob = new Vertex(p.ToCanvas(c + db * ob), Vector2.Zero, Mix(ob));
        verts[v++] = pia; verts[v++] = poa; verts[v++] = pob;
        verts[v++] = pia; verts[v++] = pob; verts[v++] = pib;
    }
}
