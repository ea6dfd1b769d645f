/*
 * Builds the colours, paints, paths and bitmaps for drawing with SkiaSharp, plus a seeded number
 * generator. The usual route is to make a path with a shape helper such as Capsule or Smooth, then
 * hand it to Part, which layers fill, shade, highlight and outline on the canvas. Paths, paints
 * and bitmaps returned here are new objects that the caller must dispose. The only state kept is
 * the cached CJK typeface and the running value inside each Rng.
 */
using SkiaSharp;

namespace ArtGen;

/// Drawing vocabulary shared by every group: cel parts with a lower-right shade, an upper-left highlight
/// and a warm dark outline (light comes from the upper left).
static class Gfx
{
    public static readonly SKColor Ink = new(0x3a, 0x22, 0x16);
    public const float Outline = 2.6f;

    /// <summary>
    /// Takes colour as 0xRRGGBB, and the byte casts drop the higher bits: C(0x3A2216) gives the
    /// same channels as Ink.
    /// </summary>
    public static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Each channel has its own factor, so hue shifts as well as brightness. White at the default k
    /// becomes 184, 173, 197; alpha is kept.
    /// </summary>
    public static SKColor Shade(SKColor c, float k = 0.72f)
    {
        // Darker and slightly warmer/purpler, as painted shadow rather than black.
        float r = c.Red * k, g = c.Green * (k - 0.04f), b = c.Blue * (k + 0.03f) + 6;
        return new SKColor(Clamp(r), Clamp(g), Clamp(b), c.Alpha);
    }

    public static SKColor Light(SKColor c, float k = 0.35f)
    {
        // Moves each channel towards 255, 250, 225 rather than pure white, which warms the
        // highlight. A blue above 225 therefore goes down: 255 becomes 244 at k = 0.35.
        float r = c.Red + (255 - c.Red) * k, g = c.Green + (250 - c.Green) * k, b = c.Blue + (225 - c.Blue) * k;
        return new SKColor(Clamp(r), Clamp(g), Clamp(b), c.Alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        Clamp(a.Red + (b.Red - a.Red) * t), Clamp(a.Green + (b.Green - a.Green) * t),
        Clamp(a.Blue + (b.Blue - a.Blue) * t), Clamp(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Replaces the alpha with a 0 to 1 fraction, whereas Wa multiplies the alpha the colour
    /// already has.
    /// </summary>
    public static SKColor WithA(SKColor c, float a) => c.WithAlpha(Clamp(a * 255));

    /// <summary>
    /// Limits the value while it is still an int, because casting 300 straight to byte would wrap
    /// to 44.
    /// </summary>
    static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    /// A cel-shaded part: base fill, shade band on the lower right, highlight rim on the upper left, outline.
    public static void Part(SKCanvas c, SKPath p, SKColor baseC, float shade = 5, float light = 2.5f, bool outline = true,
        float alpha = 1f, SKColor? ink = null, float outlineW = Outline)
    {
        if (p == null || p.IsEmpty) return;
        var b = Wa(baseC, alpha);
        using (var f = Fill(b)) c.DrawPath(p, f);
        if (shade > 0)
        {
            // Subtracting a copy moved up and left leaves a strip of the shape along its lower
            // right edges, up to shade units wide on each axis.
            using var moved = new SKPath(p);
            moved.Transform(SKMatrix.CreateTranslation(-shade, -shade));
            using var band = p.Op(moved, SKPathOp.Difference);
            if (band != null) using (var f = Fill(Wa(Shade(baseC), alpha))) c.DrawPath(band, f);
        }
        if (light > 0)
        {
            // The same subtraction with the copy moved down and right leaves the upper left rim.
            using var moved = new SKPath(p);
            moved.Transform(SKMatrix.CreateTranslation(light, light));
            using var rim = p.Op(moved, SKPathOp.Difference);
            if (rim != null)
            {
                // Keep the highlight off the outline so it reads as a sheen, not a second edge.
                using var inset = new SKPath(rim);
                inset.Transform(SKMatrix.CreateTranslation(0.8f, 0.8f));
                // The shifted rim can poke out of the shape, so it is cut back to p.
                using var sheen = inset.Op(p, SKPathOp.Intersect);
                if (sheen != null) using (var f = Fill(Wa(Light(baseC), alpha))) c.DrawPath(sheen, f);
            }
        }
        // Drawn last to cover the seams of the layers below. The stroke is centred on the edge, so
        // half its width, 1.3 by default, falls outside the path.
        if (outline) using (var s = Stroke(Wa(ink ?? Ink, alpha), outlineW)) c.DrawPath(p, s);
    }

    static SKColor Wa(SKColor c, float a) => a >= 0.999f ? c : c.WithAlpha((byte)(c.Alpha * a));

    /// Tapered capsule from a to b.
    public static SKPath Capsule(SKPoint a, SKPoint b, float wa, float wb)
    {
        var p = new SKPath();
        float ra = wa / 2, rb = wb / 2;
        var d = b - a;
        // The lower limit avoids dividing by zero when a and b coincide.
        float len = MathF.Max(0.001f, d.Length);
        var n = new SKPoint(-d.Y / len, d.X / len);
        var ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        p.MoveTo(a + Mul(n, ra));
        p.LineTo(b + Mul(n, rb));
        // ang + 90 is the direction of n, where the line has just arrived. Sweeping -180 passes
        // through ang itself, so the cap bulges away from a; the second arc does the same behind
        // a.
        p.ArcTo(new SKRect(b.X - rb, b.Y - rb, b.X + rb, b.Y + rb), ang + 90, -180, false);
        p.LineTo(a - Mul(n, ra));
        p.ArcTo(new SKRect(a.X - ra, a.Y - ra, a.X + ra, a.Y + ra), ang - 90, -180, false);
        p.Close();
        return p;
    }

    public static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }
    public static SKPath Oval(float x, float y, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p; }
    /// <summary>
    /// Here x and y are the top left corner, while Circle and Oval take the centre.
    /// </summary>
    public static SKPath RRect(float x, float y, float w, float h, float r) { var p = new SKPath(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p; }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// Closed smooth blob through the points (Catmull-Rom turned into cubic curves).
    public static SKPath Smooth(params SKPoint[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            // The indexes wrap so the curve closes on itself; adding n first keeps i - 1 from
            // going negative. At least one point is needed, as pts[0] is read above.
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            // Each handle is a sixth of the chord between a point's neighbours. Adjoining curves
            // share that direction at their common point, so there is no kink.
            var c1 = p1 + Mul(p2 - p0, 1f / 6); var c2 = p2 - Mul(p3 - p1, 1f / 6);
            p.CubicTo(c1, c2, p2);
        }
        p.Close();
        return p;
    }

    public static SKPoint Mul(SKPoint p, float k) => new(p.X * k, p.Y * k);
    public static SKPoint P(float x, float y) => new(x, y);
    /// <summary>
    /// 0 degrees points down the canvas, 90 right and 180 up, so growing angles turn anticlockwise
    /// on screen. Rot turns clockwise for positive angles.
    /// </summary>
    public static SKPoint Dir(float deg) { float r = deg * MathF.PI / 180; return new SKPoint(MathF.Sin(r), MathF.Cos(r)); }
    public static SKPoint Rot(SKPoint p, SKPoint c, float deg)
    {
        float r = deg * MathF.PI / 180, cs = MathF.Cos(r), sn = MathF.Sin(r);
        var d = p - c;
        return new SKPoint(c.X + d.X * cs - d.Y * sn, c.Y + d.X * sn + d.Y * cs);
    }

    public static SKPath Transformed(SKPath p, SKMatrix m) { var q = new SKPath(p); q.Transform(m); return q; }

    public static SKBitmap NewBitmap(int w, int h)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }

    /// Convert a premultiplied render into straight alpha for saving.
    public static SKBitmap Unpremul(SKBitmap src)
    {
        var dst = new SKBitmap(new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // ReadPixels does the alpha conversion, because dst.Info asks for Unpremul while the
        // source view describes its own format.
        using (var pm = src.PeekPixels()) if (!pm.ReadPixels(dst.Info, dst.GetPixels(), dst.RowBytes, 0, 0)) throw new Exception("unpremultiply failed");
        return dst;
    }

    static SKTypeface _cjk;
    /// <summary>
    /// Looked up once, then shared by later calls, so users must not dispose it. The fallbacks run
    /// in order: system match, font file, default face.
    /// </summary>
    public static SKTypeface Cjk => _cjk ??= SKFontManager.Default.MatchCharacter('赵') ?? SKTypeface.FromFile("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf") ?? SKTypeface.Default;

    /// Text with Latin glyphs from the default face and the rest from the CJK face.
    public static void Text(SKCanvas c, string s, float x, float y, float size, SKColor col, SKTextAlign align = SKTextAlign.Left)
    {
        using var cjk = new SKFont(Cjk, size);
        using var lat = new SKFont(SKTypeface.Default, size);
        using var p = Fill(col);
        float total = 0;
        // Measures with the same per-character font choice as the drawing loop, otherwise centred
        // and right-aligned text would be off. A total of 40 centred on x = 100 starts at 80.
        foreach (var ch in s) total += (ch < 128 ? lat : cjk).MeasureText(ch.ToString());
        float cx = align == SKTextAlign.Center ? x - total / 2 : align == SKTextAlign.Right ? x - total : x;
        foreach (var ch in s)
        {
            var f = ch < 128 ? lat : cjk;
            c.DrawText(ch.ToString(), cx, y, SKTextAlign.Left, f, p);
            cx += f.MeasureText(ch.ToString());
        }
    }

    /// Soft radial glow.
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // Fades to the same colour at zero alpha, so only opacity changes towards the rim.
        using var sh = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { col, col.WithAlpha(0) }, SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = sh, IsAntialias = true };
        c.DrawCircle(x, y, r, p);
    }

    public static void Star(SKCanvas c, float x, float y, float r, float inner, SKColor col, float rot = 0, int points = 4, bool outline = false)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rot + i * 180f / points;
            float rr = i % 2 == 0 ? r : inner;
            // Adding 180 makes the first tip point up when rot is 0. Tips and inner corners then
            // alternate every 180 / points degrees, 45 for four points.
            var d = Dir(a + 180);
            pts[i] = new SKPoint(x + d.X * rr, y + d.Y * rr);
        }
        using var path = Poly(pts);
        if (outline) Part(c, path, col, 0, 0);
        else using (var f = Fill(col)) c.DrawPath(path, f);
    }
}

/// Deterministic random numbers for texture noise.
sealed class Rng
{
    uint _s;
    /// <summary>
    /// The multiplication wraps and spreads nearby seeds apart. Adding 12345 keeps seed 0 from
    /// giving a zero state, which the shifts in Next could never leave.
    /// </summary>
    public Rng(uint seed) { _s = seed * 2654435761u + 12345; }
    public uint Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
    /// <summary>
    /// Uses 24 bits, which a float holds exactly, so the result can be 0 but never 1.
    /// </summary>
    public float F() => (Next() & 0xFFFFFF) / 16777216f;
    public float R(float a, float b) => a + (b - a) * F();
    /// <summary>
    /// b is exclusive and must be greater than a: I(3, 6) yields 3, 4 or 5, and equal bounds divide
    /// by zero.
    /// </summary>
    public int I(int a, int b) => a + (int)(Next() % (uint)(b - a));
}
