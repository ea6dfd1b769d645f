/*
 * Draws two round creatures from code and turns them into named animation clips. A pose object
 * holds the numbers for one frame; DrawDragon or DrawQi turns it into shapes, painting from back
 * to front around an origin at the ground line. BuildDragon and BuildQi start from a default pose,
 * derive changed copies with With, render them under numbered names and pass the name lists to
 * Frames.Clip with a speed, a loop flag and, for attacks, a strike frame. Poses are the only state
 * passed from the build methods to the drawing methods, so a picture depends on its pose and the
 * fixed numbers here.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// The dragon boss 奶龙 and the qi spirit 聚形散气: round creatures with their own rigs.
sealed class DPose
{
    /// <summary>
    /// Lift is the height above the ground and BodyRot is in degrees. Sq scales the height and must
    /// stay above zero, because the width is derived from its inverse square root.
    /// </summary>
    public float X, Lift, Lean, Sq = 1, BodyRot;
    /// <summary>
    /// Limb and tail values are angles in degrees handed to Dir, so changing one swings a part
    /// without changing its length.
    /// </summary>
    public float ArmF = 40, ArmB = -20, LegF = 8, LegB = -8, Tail = 0;
    public int Mouth, Eyes; // mouth 0 smile 1 open 2 roar 3 grin; eyes 0 open 1 happy 2 angry 3 hurt 4 knocked out 5 wink
    /// <summary>
    /// Zero switches these extras off, since the drawing tests for values above zero. Ring has two
    /// roles: it turns the rays when Aura is on, and sizes an expanding oval when Aura is off.
    /// </summary>
    public float Fire, Heart, Aura, Crown, Ring, Orb;
    public bool Fist;
    /// <summary>
    /// Copies first, then lets the caller change the copy. The fields are plain values, so a
    /// shallow clone is independent and one base pose can feed many frames without being altered.
    /// </summary>
    public DPose With(Action<DPose> f) { var p = (DPose)MemberwiseClone(); f(p); return p; }
}

static class Creatures
{
    static readonly SKColor Yellow = C(0xf7d24a), Cream = C(0xfff1c4), Orange = C(0xf29a38), Blush = C(0xf58a8a);

    /// <summary>
    /// The ground is y = 0 and y grows downward, so heights are negative. The figure faces right.
    /// Paint order decides what hides what: tail, back limbs and spine go before the body, while
    /// the face, crown and front limbs go after it.
    /// </summary>
    public static void DrawDragon(SKCanvas c, DPose p)
    {
        c.Save();
        float baseY = -p.Lift;
        c.Translate(p.X, baseY);
        // The pivot lies 60 above the feet, and the translation comes first, so the body turns
        // about its own lower half wherever X and Lift have put it.
        if (p.BodyRot != 0) c.RotateDegrees(p.BodyRot, 0, -60);
        // Width follows height so that width squared times height stays constant and a squash
        // looks like a bulge. Sq = 0.7 gives a height of 140 and a half-width of about 103 instead
        // of 86.
        float sq = p.Sq, sx = 1 / MathF.Sqrt(sq);
        float bh = 200 * sq, bw = 86 * sx;
        // The factor 0.52 is just over half the height, which keeps the underside nearly still
        // while the body squashes: it sits at -26 for Sq = 1 and at -24.8 for Sq = 0.7. The fixed
        // hip height of the legs relies on this.
        var centre = new SKPoint(0, -bh * 0.52f - 22);
        if (p.Aura > 0)
        {
            // The alpha is cast to a byte, so Aura times the factor has to stay within 255. The
            // poses here go up to 1, which gives 120 for the glow and 140 for the rays.
            Glow(c, 0, centre.Y, 190, C(0xffd860, (byte)(120 * p.Aura)));
            using var rays = Stroke(C(0xffe9a0, (byte)(140 * p.Aura)), 6);
            // Twelve rays stand 30 degrees apart. Ring turns the whole fan by up to 20 degrees,
            // and Aura lengthens the outer ends from 170 to 190.
            for (int i = 0; i < 12; i++) { var d = Dir(i * 30 + p.Ring * 20); c.DrawLine(centre + Mul(d, 120), centre + Mul(d, 170 + 20 * p.Aura), rays); }
        }
        // Tail behind.
        {
            var t0 = new SKPoint(-bw * 0.7f, -40);
            var t1 = t0 + Mul(Dir(-70 + p.Tail), 60);
            // The second segment starts at the end of the first and swings half as far again,
            // which makes the tail bend: Tail = 8 gives angles of -62 and -18. The spike below
            // repeats this angle to stay in line with the tip.
            var t2 = t1 + Mul(Dir(-30 + p.Tail * 1.5f), 44);
            using (var a = Capsule(t0, t1, 40, 28)) Part(c, a, Yellow, 6, 3);
            using (var b = Capsule(t1, t2, 28, 14)) Part(c, b, Yellow, 5, 2);
            using var spike = Poly(t2 + P(-4, -12), t2 + Mul(Dir(-30 + p.Tail * 1.5f), 22), t2 + P(4, 10));
            Part(c, spike, Orange, 2, 1);
        }
        // Back arm and leg.
        Limb(c, new SKPoint(-bw * 0.3f, centre.Y + 30), p.ArmB, 50, 30, true, false);
        // Hips stay 40 above the ground whatever Sq is; only their sideways spacing follows the
        // body width.
        Leg(c, new SKPoint(-bw * 0.4f, -40), p.LegB, true);
        // Spine ridge.
        for (int i = 0; i < 5; i++)
        {
            // The five spikes stand at -150, -128, -106, -84 and -62 degrees on an ellipse close
            // to the body outline. The body is painted over their bases afterwards.
            float a = -150 + i * 22;
            var d = Dir(a); var b0 = centre + new SKPoint(d.X * bw * 0.98f, d.Y * bh * 0.5f);
            using var sp = Poly(b0 + Mul(Dir(a + 90), 12), b0 + Mul(d, 22), b0 + Mul(Dir(a - 90), 12));
            Part(c, sp, Orange, 2.5f, 1.5f);
        }
        // Body.
        using (var body = Smooth(
            centre + P(0, -bh * 0.5f), centre + P(bw * 0.8f, -bh * 0.42f), centre + P(bw * 1.02f, -bh * 0.05f), centre + P(bw * 0.95f, bh * 0.32f),
            centre + P(bw * 0.55f, bh * 0.5f), centre + P(-bw * 0.55f, bh * 0.5f), centre + P(-bw * 0.98f, bh * 0.28f), centre + P(-bw * 0.98f, -bh * 0.1f), centre + P(-bw * 0.75f, -bh * 0.42f)))
        {
            Part(c, body, Yellow, 10, 4);
            // The belly and ribs reach past the outline on purpose and are cut off by this clip.
            // The Restore at the end of the block must stay, or the horns and face would be
            // clipped too.
            c.Save(); c.ClipPath(body);
            using var belly = Oval(centre.X + bw * 0.35f, centre.Y + bh * 0.22f, bw * 0.62f, bh * 0.3f);
            Part(c, belly, Cream, 6, 3);
            using var rib = Stroke(Shade(Cream, 0.85f), 2.5f);
            for (int i = 0; i < 3; i++) c.DrawLine(centre + P(bw * 0.0f, bh * (0.1f + i * 0.11f)), centre + P(bw * 0.75f, bh * (0.06f + i * 0.11f)), rib);
            c.Restore();
        }
        // Horns.
        foreach (var hx in new[] { -0.1f, 0.38f })
        {
            var hb = centre + P(bw * hx, -bh * 0.47f);
            using var horn = Smooth(hb + P(-9, 4), hb + P(-3, -24), hb + P(6, -30), hb + P(9, 4));
            Part(c, horn, C(0xfff6da), 3, 1.5f);
        }
        // Face.
        var face = centre + P(bw * 0.45f, -bh * 0.2f);
        // The face anchor moves with the body's height and width, but the features keep their
        // size, so a squashed body does not distort the eyes or mouth.
        Eyes(c, face, p.Eyes);
        using (var bl = Fill(Blush.WithAlpha(150))) { c.DrawOval(face + P(-32, 22), new SKSize(11, 6), bl); c.DrawOval(face + P(40, 20), new SKSize(8, 5), bl); }
        Mouth(c, face + P(6, 30), p.Mouth);
        // Crown for the emperor's campaign.
        if (p.Crown > 0)
        {
            // The crown drops into place instead of growing: at Crown = 0.3 it floats 14 units
            // above its resting place, and at 1 it rests 6 above the top of the body.
            var cb = centre + P(bw * 0.12f, -bh * 0.5f - 6 - 20 * (1 - p.Crown));
            using var crown = Poly(cb + P(-34, 0), cb + P(-38, -30), cb + P(-20, -14), cb + P(-6, -38), cb + P(8, -14), cb + P(26, -32), cb + P(26, 0));
            Part(c, crown, C(0xf3c33a), 4, 2);
            using var gem = Circle(cb.X - 6, cb.Y - 10, 5); Part(c, gem, C(0xe03a3a), 1.5f, 1);
        }
        // Front leg and arm.
        Leg(c, new SKPoint(bw * 0.35f, -40), p.LegF, false);
        var sh = new SKPoint(bw * 0.55f, centre.Y + 34);
        // The returned hand point anchors the heart and the glow, so they follow the arm angle
        // without being placed by hand. The same call for the back arm ignores its result.
        var hand = Limb(c, sh, p.ArmF, 52, 32, false, p.Fist);
        if (p.Heart > 0)
        {
            var hc = hand + P(16, -10);
            HeartShape(c, hc.X, hc.Y, 16 * p.Heart, C(0xff5c8a));
        }
        if (p.Orb > 0) { Glow(c, hand.X + 10, hand.Y, 30 * p.Orb, C(0xff9ad0, 200)); }
        // The flame starts just right of the mouth and is painted after the front arm, so it
        // covers the arm where they overlap.
        if (p.Fire > 0) Fire(c, face + P(34, 30), p.Fire);
        // With an aura on, Ring already turns the rays, so the oval is left out.
        if (p.Ring > 0 && p.Aura <= 0)
        {
            // The ring fades as it grows: Ring = 0.3 gives radii of 67 by 46, and Ring = 1 gives
            // 130 by 88 with alpha down to 88.
            using var ring = Stroke(C(0xfff3c0, (byte)(220 * (1 - p.Ring * 0.6f))), 8);
            c.DrawOval(new SKPoint(face.X + 30, face.Y + 30), new SKSize(40 + 90 * p.Ring, 28 + 60 * p.Ring), ring);
        }
        c.Restore();
    }

    /// <summary>
    /// Draws an arm from the shoulder at the given angle and returns the hand's centre in the
    /// caller's coordinates. A back arm takes a darker shade so that it reads as further away.
    /// </summary>
    static SKPoint Limb(SKCanvas c, SKPoint sh, float ang, float len, float w, bool back, bool fist)
    {
        var end = sh + Mul(Dir(ang), len);
        var col = back ? Shade(Yellow, 0.88f) : Yellow;
        using (var a = Capsule(sh, end, w, w * 0.85f)) Part(c, a, col, 5, 2.5f);
        // A fist is a larger circle without claw lines: for the front arm's width of 32 the radius
        // is about 19.8, against 16 for an open hand.
        float r = fist ? w * 0.62f : w * 0.5f;
        using (var h = Circle(end.X, end.Y, r)) Part(c, h, col, 3, 2);
        if (!fist)
        {
            using var cl = Stroke(Ink, 2);
            // Three claw lines fan 30 degrees either side of the arm's own direction, from 0.6 of
            // the radius to the rim, so they turn with the arm.
            for (int i = -1; i <= 1; i++) { var d = Dir(ang + i * 30); c.DrawLine(end + Mul(d, r * 0.6f), end + Mul(d, r), cl); }
        }
        return end;
    }

    /// <summary>
    /// The angle moves the foot around the hip, but the foot shape keeps its orientation and stays
    /// level with its toes to the right during a step.
    /// </summary>
    static void Leg(SKCanvas c, SKPoint hip, float ang, bool back)
    {
        var foot = hip + Mul(Dir(ang), 30);
        var col = back ? Shade(Yellow, 0.88f) : Yellow;
        using (var l = Capsule(hip, foot, 40, 36)) Part(c, l, col, 5, 2.5f);
        using (var f = Smooth(foot + P(-20, 6), foot + P(-14, -8), foot + P(26, -6), foot + P(30, 12), foot + P(-16, 16))) Part(c, f, col, 4, 2);
        using var cl = Fill(Cream);
        for (int i = 0; i < 3; i++) c.DrawCircle(foot + P(14 + i * 6, 10), 3, cl);
    }

    /// <summary>
    /// Draws both eyes for one expression code. The right eye is scaled to 0.85, as it sits on the
    /// far side of a head turned to the right.
    /// </summary>
    static void Eyes(SKCanvas c, SKPoint f, int kind)
    {
        foreach (var (ex, big) in new[] { (-16f, 1f), (30f, 0.85f) })
        {
            var e = f + P(ex, 0);
            using var ink = Fill(Ink);
            using var st = Stroke(Ink, 4.5f);
            switch (kind)
            {
                case 1: { var a = new SKPath(); a.MoveTo(e + P(-10 * big, 4)); a.QuadTo(e + P(0, -10), e + P(10 * big, 4)); c.DrawPath(a, st); break; }
                case 2:
                    c.DrawOval(e, new SKSize(9 * big, 12 * big), ink);
                    using (var w = Fill(SKColors.White)) c.DrawCircle(e + P(-3, -4), 3.2f * big, w);
                    // The brows slope down towards each other. The left one runs from -24 to -16
                    // above the eye's centre and the right one from -16 to -24; the sign of ex
                    // picks the slope.
                    c.DrawLine(e + P(-12, -20 + (ex < 0 ? -4 : 4)), e + P(12, -20 + (ex < 0 ? 4 : -4)), st);
                    break;
                case 3: c.DrawLine(e + P(-9, -6), e + P(7, 0), st); c.DrawLine(e + P(7, 0), e + P(-9, 6), st); break;
                case 4: { c.DrawLine(e + P(-8, -8), e + P(8, 8), st); c.DrawLine(e + P(-8, 8), e + P(8, -8), st); break; }
                case 5:
                    // Just the right eye closes to an arc; the left one repeats the open eye of
                    // the angry case without the brow.
                    if (ex > 0) { var a = new SKPath(); a.MoveTo(e + P(-9, 0)); a.QuadTo(e + P(0, -8), e + P(9, 0)); c.DrawPath(a, st); }
                    else { c.DrawOval(e, new SKSize(9 * big, 12 * big), ink); using var w = Fill(SKColors.White); c.DrawCircle(e + P(-3, -4), 3.2f * big, w); }
                    break;
                default:
                    // Code 0 and values outside 1 to 5 give the open eye, told apart by its
                    // second, smaller highlight.
                    c.DrawOval(e, new SKSize(9 * big, 12 * big), ink);
                    using (var w = Fill(SKColors.White)) { c.DrawCircle(e + P(-3, -4), 3.4f * big, w); c.DrawCircle(e + P(3, 4), 1.6f * big, w); }
                    break;
            }
        }
    }

    static void Mouth(SKCanvas c, SKPoint m, int kind)
    {
        using var st = Stroke(Ink, 3.5f);
        switch (kind)
        {
            case 1: case 2:
                {
                    // An open mouth and a roar share one shape and differ in size alone, 16 by 14
                    // against 26 by 24. The tongue scales with it, while the teeth keep their size
                    // and move outwards.
                    float w = kind == 2 ? 26 : 16, h = kind == 2 ? 24 : 14;
                    using var mo = Smooth(m + P(-w, -4), m + P(w, -6), m + P(w * 0.7f, h * 0.6f), m + P(0, h), m + P(-w * 0.7f, h * 0.6f));
                    Part(c, mo, C(0x8a2a2a), 0, 0);
                    using var tg = Oval(m.X + 2, m.Y + h * 0.55f, w * 0.5f, h * 0.3f); using var tf = Fill(C(0xf06a6a)); c.DrawPath(tg, tf);
                    using var tooth = Fill(SKColors.White);
                    c.DrawRect(m.X - w * 0.55f, m.Y - 5, 7, 6, tooth); c.DrawRect(m.X + w * 0.35f, m.Y - 6, 7, 6, tooth);
                    break;
                }
            case 3:
                {
                    using var mo = Smooth(m + P(-20, -4), m + P(22, -6), m + P(0, 14));
                    Part(c, mo, C(0x8a2a2a), 0, 0);
                    using var tooth = Fill(SKColors.White); c.DrawRect(m.X - 14, m.Y - 5, 30, 5, tooth);
                    break;
                }
            default:
                {
                    // Two curves meet at a raised point in the middle to form the smile. Code 0
                    // and unknown codes end up here.
                    var a = new SKPath(); a.MoveTo(m + P(-16, -4)); a.QuadTo(m + P(-6, 6), m + P(0, -2)); a.QuadTo(m + P(8, 6), m + P(16, -5));
                    c.DrawPath(a, st);
                    break;
                }
        }
    }

    /// <summary>
    /// Paints a flame running right from o, 260 units long at len = 1. The ripple depends only on
    /// the point and layer numbers, so a given length looks the same each time and flicker has to
    /// come from varying len between frames.
    /// </summary>
    public static void Fire(SKCanvas c, SKPoint o, float len)
    {
        float L = 260 * len;
        var cols = new[] { C(0xe8452a), C(0xf7923a), C(0xffd75a), C(0xfff6c8) };
        for (int k = 0; k < 4; k++)
        {
            // Layers go from red outside to pale inside, with half-widths of 38, 30, 22 and 14.
            // Each is also 12 percent of L shorter than the one before, so the outer colours stay
            // visible around it.
            float w = (38 - k * 8);
            var pts = new List<SKPoint>();
            int n = 10;
            // The upper edge runs out from the nozzle and the next loop brings the lower edge
            // back, giving one closed outline of 22 points. Reversing either loop would make the
            // outline cross itself. The flame widens from 0.3 to 1.3 times w, less the ripple.
            for (int i = 0; i <= n; i++) { float t = i / (float)n; pts.Add(o + P(t * L * (1 - k * 0.12f), -w * (0.3f + t) * (0.8f + 0.2f * MathF.Sin(i * 2.3f + k)))); }
            for (int i = n; i >= 0; i--) { float t = i / (float)n; pts.Add(o + P(t * L * (1 - k * 0.12f), w * (0.3f + t) * (0.8f + 0.2f * MathF.Cos(i * 1.7f + k)))); }
            using var path = Smooth(pts.ToArray());
            // The outermost layer alone gets an outline; the inner ones are plain fills, so no
            // dark lines cut through the fire.
            if (k == 0) Part(c, path, cols[k], 5, 0, true); else using (var f = Fill(cols[k])) c.DrawPath(path, f);
        }
    }

    /// <summary>
    /// Builds the heart from two mirrored curves that start and end at the lower tip, 0.95 r below
    /// the centre, and meet in the notch 0.45 r above it. Outline and shading scale with r, so a
    /// small heart is not swamped by its border.
    /// </summary>
    public static void HeartShape(SKCanvas c, float x, float y, float r, SKColor col, bool outline = true)
    {
        var p = new SKPath();
        p.MoveTo(x, y + r * 0.95f);
        p.CubicTo(x - r * 1.6f, y - r * 0.1f, x - r * 0.9f, y - r * 1.35f, x, y - r * 0.45f);
        p.CubicTo(x + r * 0.9f, y - r * 1.35f, x + r * 1.6f, y - r * 0.1f, x, y + r * 0.95f);
        p.Close();
        if (outline) Part(c, p, col, r * 0.25f, r * 0.15f); else using (var f = Fill(col)) c.DrawPath(p, f);
        p.Dispose();
    }

    static string R(string name, DPose p) => Frames.Render("nailong", name, 900, 780, 450, 740, c => DrawDragon(c, p));

    /// <summary>
    /// Defines the dragon's clips. Frame order matters: strike numbers and notes are indexes
    /// counted from zero in these lists, so inserting or removing a pose means updating them, as
    /// well as the frame numbers written out in Docs.
    /// </summary>
    public static void BuildDragon()
    {
        var a = Registry.Actor("nailong", "奶龙");
        var set = a.Set("奶龙");
        var b = new DPose();
        // ToList forces the drawing to happen here, once per pose, and keeps the names in playing
        // order. The state goes into the name, so two calls with the same state would produce the
        // same names twice.
        List<string> Seq(string st, IEnumerable<DPose> ps) => ps.Select((p, i) => R($"nl_{st}_{i}", p)).ToList();

        // Six samples of one sine wave. Sample 6 would equal sample 0, so it is left out and the
        // loop does not pause on a repeated picture.
        Frames.Clip(set, "站立", 8, true, Seq("站立", Enumerable.Range(0, 6).Select(i =>
        { float s = MathF.Sin(i / 6f * MathF.PI * 2); return b.With(p => { p.Sq = 1 + 0.025f * s; p.ArmF = 40 + 6 * s; p.ArmB = -20 - 6 * s; p.Tail = 8 * s; }); })));
        // The bounce uses the absolute cosine, so the body rises twice per cycle. At i = 2 the
        // legs are spread furthest, 26 and -26, and Lift is 0; at i = 0 they are together and Lift
        // is 6.
        Frames.Clip(set, "移动", 10, true, Seq("移动", Enumerable.Range(0, 8).Select(i =>
        { float ph = i / 8f * MathF.PI * 2, s = MathF.Sin(ph); return b.With(p => { p.LegF = 26 * s; p.LegB = -26 * s; p.Lift = 6 * MathF.Abs(MathF.Cos(ph)); p.BodyRot = 4 * s; p.ArmF = 40 - 20 * s; p.ArmB = -20 + 20 * s; p.Tail = 10 * s; }); })));
        // Drawn once and used by two clips that differ in name and speed, which avoids a second
        // set of identical sprites.
        var hurt = Seq("僵直", new[]
        {
            b.With(p => { p.Eyes = 3; p.Mouth = 1; p.BodyRot = -8; p.X = -8; p.Sq = 0.95f; p.ArmF = 150; p.ArmB = 160; }),
            b.With(p => { p.Eyes = 3; p.Mouth = 1; p.BodyRot = -11; p.X = -12; p.Sq = 0.93f; p.ArmF = 160; p.ArmB = 170; }),
            b.With(p => { p.Eyes = 3; p.Mouth = 0; p.BodyRot = -5; p.X = -6; p.ArmF = 100; p.ArmB = 90; }),
        });
        Frames.Clip(set, "僵直", 10, false, hurt);
        Frames.Clip(set, "受击", 12, false, hurt);
        Frames.Clip(set, "死亡前跳跃", 8, true, Seq("死亡前跳跃", Enumerable.Range(0, 4).Select(i => b.With(p => { p.Eyes = 4; p.Mouth = 1; p.Lift = 30 + 10 * i; p.BodyRot = -20 - 8 * i; p.ArmF = 170; p.ArmB = 180; p.LegF = 40; }))));
        // The body falls backwards until it lies at -84 degrees. Turning about a point only 60
        // above the ground would push its wide side more than 20 units below it, so Lift rises to
        // over 30 to bring it back up.
        Frames.Clip(set, "倒地", 10, false, Seq("倒地", new[]
        {
            b.With(p => { p.Eyes = 4; p.Mouth = 1; p.BodyRot = -40; p.Lift = 10; p.ArmF = 160; }),
            b.With(p => { p.Eyes = 4; p.Mouth = 1; p.BodyRot = -70; p.Lift = 24; p.X = -40; p.ArmF = 170; p.LegF = 60; }),
            b.With(p => { p.Eyes = 4; p.Mouth = 0; p.BodyRot = -84; p.Lift = 36; p.X = -60; p.ArmF = 175; p.LegF = 70; p.Sq = 0.96f; }),
            b.With(p => { p.Eyes = 4; p.Mouth = 0; p.BodyRot = -84; p.Lift = 32; p.X = -60; p.ArmF = 180; p.LegF = 70; }),
        }));

        // Two punches: strikes at 3 and 8.
        var pw = b.With(p => { p.ArmF = -40; p.Fist = true; p.BodyRot = -6; p.Eyes = 2; p.Mouth = 3; p.X = -6; });
        var ps = b.With(p => { p.ArmF = 92; p.Fist = true; p.BodyRot = 10; p.X = 26; p.Eyes = 2; p.Mouth = 2; p.LegF = 30; p.LegB = -30; });
        var pw2 = b.With(p => { p.ArmF = 200; p.Fist = true; p.BodyRot = -10; p.Eyes = 2; p.Mouth = 3; p.Sq = 1.04f; });
        var ps2 = b.With(p => { p.ArmF = 60; p.Fist = true; p.BodyRot = 16; p.X = 36; p.Sq = 0.92f; p.Eyes = 2; p.Mouth = 2; p.LegF = 36; p.LegB = -30; });
        // Frames.Clip takes one strike index, so the second punch is recorded only in the note. At
        // 14 fps the blows land at 3 / 14 = 0.214 s and 8 / 14 = 0.571 s.
        Frames.Clip(set, "攻击_1_挥拳", 14, false, Seq("攻击_1_挥拳", new[]
        {
            b, pw, pw.With(p => p.ArmF = -55), ps, ps.With(p => { p.ArmF = 100; }), b.With(p => { p.X = 14; p.Eyes = 2; }),
            pw2, pw2.With(p => p.ArmF = 210), ps2, ps2.With(p => p.Sq = 0.94f), b.With(p => p.X = 20), b.With(p => p.X = 8),
        }), 3, "punch 1 at 3, punch 2 at 8");

        // Fire breath: flame from 4 to 9.
        var inh = b.With(p => { p.Sq = 1.08f; p.BodyRot = -10; p.Mouth = 0; p.Eyes = 1; p.ArmF = 120; p.ArmB = 130; });
        // Fire stays 0 in this base pose; the frames built from it set their own length, so the
        // flame grows from 117 units at 0.45 to 273 at 1.05 and then shrinks.
        var blow = b.With(p => { p.Sq = 0.96f; p.BodyRot = 8; p.Mouth = 2; p.Eyes = 2; p.ArmF = 20; p.ArmB = -40; });
        Frames.Clip(set, "攻击_2_喷火", 12, false, Seq("攻击_2_喷火", new[]
        {
            b, inh.With(p => p.Sq = 1.04f), inh, inh.With(p => p.Sq = 1.1f),
            blow.With(p => p.Fire = 0.45f), blow.With(p => p.Fire = 0.85f), blow.With(p => { p.Fire = 1f; p.BodyRot = 9; }), blow.With(p => { p.Fire = 1.05f; p.BodyRot = 7; }), blow.With(p => p.Fire = 0.95f), blow.With(p => p.Fire = 0.5f),
            b.With(p => { p.Mouth = 1; }), b,
        }), 4, "flame 4-9");

        // Mount Tai: leaves the screen at 4, syncs to the player at 5, lands at 8.
        var crouch = b.With(p => { p.Sq = 0.82f; p.ArmF = 150; p.ArmB = 160; p.Eyes = 2; p.Mouth = 3; });
        // Height and squash work together: the body stretches to 1.2 on the way up and down, and
        // flattens to 0.7 at frame 8, where Lift is back at 0. That contact frame is the strike, 8
        // / 14 = 0.571 s in.
        Frames.Clip(set, "攻击_3_泰山压顶", 14, false, Seq("攻击_3_泰山压顶", new[]
        {
            b, crouch, crouch.With(p => p.Sq = 0.78f),
            b.With(p => { p.Sq = 1.2f; p.Lift = 120; p.ArmF = 170; p.ArmB = 180; p.LegF = 30; p.LegB = -30; p.Eyes = 1; p.Mouth = 1; }),
            b.With(p => { p.Sq = 1.15f; p.Lift = 360; p.ArmF = 175; p.ArmB = 185; p.Eyes = 1; p.Mouth = 1; }),
            b.With(p => { p.Sq = 1.0f; p.Lift = 400; p.BodyRot = 10; p.ArmF = 120; p.ArmB = 130; p.Eyes = 2; p.Mouth = 2; }),
            b.With(p => { p.Sq = 1.15f; p.Lift = 260; p.ArmF = 150; p.ArmB = 160; p.Eyes = 2; p.Mouth = 2; }),
            b.With(p => { p.Sq = 1.2f; p.Lift = 90; p.ArmF = 160; p.ArmB = 170; p.Eyes = 2; p.Mouth = 2; }),
            b.With(p => { p.Sq = 0.7f; p.ArmF = 80; p.ArmB = -80; p.Eyes = 2; p.Mouth = 2; p.LegF = 40; p.LegB = -40; }),
            b.With(p => { p.Sq = 0.78f; p.ArmF = 70; p.ArmB = -70; p.Eyes = 1; p.Mouth = 3; p.LegF = 36; p.LegB = -36; }),
            b.With(p => { p.Sq = 1.06f; p.Eyes = 1; p.Mouth = 3; }),
            b.With(p => { p.Sq = 0.97f; p.Eyes = 5; p.Mouth = 3; }),
            b, b,
        }), 8, "airborne 3-7 (sync to the player at 5), lands at 8");

        // Heart shot: the heart leaves at 5.
        Frames.Clip(set, "攻击_4_发射爱心", 12, false, Seq("攻击_4_发射爱心", new[]
        {
            b, b.With(p => { p.Eyes = 5; p.Mouth = 3; p.ArmF = 120; }), b.With(p => { p.Eyes = 5; p.Mouth = 3; p.ArmF = 130; p.Heart = 0.5f; p.BodyRot = -4; }),
            b.With(p => { p.Eyes = 5; p.Mouth = 3; p.ArmF = 140; p.Heart = 0.9f; p.BodyRot = -8; }), b.With(p => { p.Eyes = 5; p.Mouth = 3; p.ArmF = 140; p.Heart = 1.1f; p.BodyRot = -8; }),
            b.With(p => { p.Eyes = 1; p.Mouth = 1; p.ArmF = 90; p.BodyRot = 8; p.X = 10; }), b.With(p => { p.Eyes = 1; p.Mouth = 3; p.ArmF = 80; p.BodyRot = 6; p.X = 10; }),
            b.With(p => { p.Eyes = 1; p.Mouth = 3; p.X = 6; }), b.With(p => { p.Eyes = 0; p.X = 2; }), b,
        }), 5, "heart leaves at 5 (F_招式_发射爱心)");

        // Laugh: the shock ring bursts at 4.
        Frames.Clip(set, "攻击_5_大笑", 12, false, Seq("攻击_5_大笑", new[]
        {
            b, b.With(p => { p.BodyRot = -10; p.Eyes = 1; p.Mouth = 3; p.ArmF = 100; p.ArmB = 90; }), b.With(p => { p.BodyRot = -14; p.Sq = 1.05f; p.Eyes = 1; p.Mouth = 3; p.ArmF = 120; p.ArmB = 110; }),
            b.With(p => { p.BodyRot = -16; p.Sq = 1.08f; p.Eyes = 1; p.Mouth = 2; p.ArmF = 130; p.ArmB = 120; }),
            b.With(p => { p.BodyRot = 6; p.Sq = 0.94f; p.Eyes = 1; p.Mouth = 2; p.Ring = 0.3f; p.ArmF = 20; p.ArmB = 10; }),
            b.With(p => { p.BodyRot = 8; p.Sq = 0.95f; p.Eyes = 1; p.Mouth = 2; p.Ring = 0.7f; p.ArmF = 30; p.ArmB = 20; }),
            b.With(p => { p.BodyRot = 4; p.Sq = 0.98f; p.Eyes = 1; p.Mouth = 2; p.Ring = 1f; p.ArmF = 50; }),
            b.With(p => { p.BodyRot = -4; p.Eyes = 1; p.Mouth = 3; p.ArmF = 90; p.ArmB = 80; }),
            b.With(p => { p.BodyRot = -2; p.Eyes = 1; p.Mouth = 3; }), b,
        }), 4, "shock ring at 4");

        // The emperor's campaign: a long clip. Dialogue at 4, summons begin at 10, holds for 30 s, ends on the last frame.
        var rise = new List<DPose>
        {
            b, b.With(p => { p.Eyes = 1; p.Mouth = 3; p.ArmF = 100; p.ArmB = 90; }),
            b.With(p => { p.Eyes = 1; p.Mouth = 3; p.ArmF = 140; p.ArmB = 130; p.Aura = 0.3f; p.Sq = 1.03f; }),
            b.With(p => { p.Eyes = 2; p.Mouth = 2; p.ArmF = 150; p.ArmB = 205; p.Aura = 0.6f; p.Sq = 1.06f; p.Crown = 0.3f; }),
            b.With(p => { p.Eyes = 2; p.Mouth = 2; p.ArmF = 148; p.ArmB = 210; p.Aura = 0.9f; p.Sq = 1.08f; p.Crown = 0.7f; }),
            b.With(p => { p.Eyes = 2; p.Mouth = 2; p.ArmF = 145; p.ArmB = 212; p.Aura = 1f; p.Sq = 1.08f; p.Crown = 1f; p.Ring = 0.3f; }),
            b.With(p => { p.Eyes = 1; p.Mouth = 3; p.ArmF = 135; p.ArmB = 200; p.Aura = 1f; p.Crown = 1f; p.Ring = 0.6f; }),
            b.With(p => { p.Eyes = 1; p.Mouth = 3; p.ArmF = 125; p.ArmB = 190; p.Aura = 0.9f; p.Crown = 1f; p.Ring = 0.9f; }),
        };
        // These four poses form the repeated middle of the clip, so they have to join up when
        // played in a circle.
        var hold = Enumerable.Range(0, 4).Select(i => b.With(p =>
        {
            // The sine takes the values 0, 1, 0 and -1, so the arms sway and Aura moves through
            // 0.75, 0.9, 0.75 and 0.6. It never reaches 0, which keeps Ring turning the rays and
            // not drawing the oval.
            float s = MathF.Sin(i / 4f * MathF.PI * 2);
            p.Eyes = 1; p.Mouth = 3; p.ArmF = 125 + 10 * s; p.ArmB = 190 - 10 * s; p.Aura = 0.75f + 0.15f * s; p.Crown = 1; p.Ring = i / 4f; p.Sq = 1 + 0.02f * s;
        })).ToList();
        var end = new List<DPose> { b.With(p => { p.Eyes = 0; p.Crown = 1; p.Aura = 0.4f; p.ArmF = 80; }), b.With(p => { p.Crown = 1; p.Aura = 0.1f; }), b.With(p => p.Crown = 1) };
        var riseN = Seq("攻击_8_龙可是帝王之征_起", rise);
        // The middle part carries its own suffix in the sprite names, so its numbering from 0 does
        // not collide with the opening or closing part.
        var holdN = hold.Select((p, i) => R($"nl_攻击_8_龙可是帝王之征_持_{i}", p)).ToList();
        var endN = Seq("攻击_8_龙可是帝王之征_收", end);
        var all = new List<string>(riseN);
        // Repeats names, not pictures: 58 rounds of 4 make 232 entries from four drawings. With 8
        // opening frames they fill 8 to 239, and the 3 closing frames end at 242, so 243 frames at
        // 8 fps last about 30.4 s.
        for (int k = 0; k < 58; k++) all.AddRange(holdN);
        all.AddRange(endN);
        Frames.Clip(set, "攻击_8_龙可是帝王之征", 8, false, all, 5, "dialogue at 4, summons from 7, hold 8..239 (30 s), end at 242");
    }

    // ---- 聚形散气 -----------------------------------------------------------------------------------------
    sealed class QPose
    {
        /// <summary>
        /// Stretch scales the body's height alone, with no change in width. Fade multiplies the
        /// opacity and belongs between 0 and 1. Spread above 0 loosens the figure and adds mist
        /// puffs.
        /// </summary>
        public float X, Lift, Stretch = 1, Arm = 60, ArmB = -30, Orb, Lean, Fade = 1, Spread;
        /// <summary>
        /// A value of 1 gives slit eyes for pain; other values give the red oval eyes.
        /// </summary>
        public int Face;
        public QPose With(Action<QPose> f) { var p = (QPose)MemberwiseClone(); f(p); return p; }
    }

    /// <summary>
    /// Paints the spirit from back to front as the dragon is painted, but passes the fade to the
    /// figure's parts so that it can dissolve as a whole.
    /// </summary>
    static void DrawQi(SKCanvas c, QPose p)
    {
        var jade = C(0x58c7b2); var mist = C(0xbff3e6);
        float A = p.Fade;
        c.Save();
        // The extra 40 makes the spirit hover: at Lift 0 its origin is already above the ground,
        // and the mist tail hangs down into that gap.
        c.Translate(p.X, -40 - p.Lift);
        c.RotateDegrees(p.Lean, 0, -60);
        Glow(c, 0, -70, 90 + p.Spread * 40, C(0x7ff5d8, (byte)(90 * A)));
        // Body, mask and arm positions are fractions of h and move together when it stretches. The
        // tail uses fixed numbers and keeps its size.
        float h = 120 * p.Stretch;
        // Trailing mist tail.
        using (var tail = Smooth(P(-26, -40), P(26, -40), P(18, 10), P(-6, 34 + p.Spread * 10), P(-30, 20 + p.Spread * 20), P(-22, 0)))
            Part(c, tail, mist, 4, 2, true, A * 0.9f);
        // Back arm wisp.
        Wisp(c, P(-16, -h * 0.55f), p.ArmB, jade, A * 0.85f);
        using (var body = Smooth(P(0, -h * 1.05f), P(38, -h * 0.8f), P(44, -h * 0.35f), P(26, -h * 0.05f), P(-26, -h * 0.05f), P(-44, -h * 0.35f), P(-36, -h * 0.8f)))
        {
            Part(c, body, jade, 8, 3, true, A);
            // Keeps the swirl inside the body. The clip has to be undone before the mask and front
            // arm are drawn.
            c.Save(); c.ClipPath(body);
            using var sw = Stroke(WithA(mist, A * 0.8f), 4);
            var sp = new SKPath(); sp.MoveTo(-20, -h * 0.3f); sp.QuadTo(0, -h * 0.5f, 18, -h * 0.3f); sp.QuadTo(6, -h * 0.1f, -8, -h * 0.25f);
            c.DrawPath(sp, sw); sp.Dispose();
            c.Restore();
        }
        // Opera-style mask face.
        using (var mask = Smooth(P(2, -h * 0.92f), P(34, -h * 0.86f), P(36, -h * 0.6f), P(18, -h * 0.48f), P(0, -h * 0.58f)))
            Part(c, mask, C(0xf4efe4), 3, 1.5f, true, A);
        using (var eye = Fill(WithA(p.Face == 1 ? C(0x3a2216) : C(0xd8303a), A)))
        {
            if (p.Face == 1) { using var st = Stroke(WithA(Ink, A), 3); c.DrawLine(12, -h * 0.76f, 22, -h * 0.72f, st); c.DrawLine(22, -h * 0.76f, 30, -h * 0.72f, st); }
            else { c.DrawOval(16, -h * 0.74f, 5, 3, eye); c.DrawOval(28, -h * 0.73f, 4, 3, eye); }
        }
        using (var st = Stroke(WithA(Ink, A), 2)) { c.DrawLine(10, -h * 0.82f, 22, -h * 0.79f, st); c.DrawLine(24, -h * 0.6f, 30, -h * 0.62f, st); }
        // Drawn after the body and mask so that the arm passes in front. Its tip is where the orb
        // is held.
        var hand = Wisp(c, P(22, -h * 0.5f), p.Arm, jade, A);
        if (p.Orb > 0)
        {
            Glow(c, hand.X + 8, hand.Y, 34 * p.Orb, C(0xbfffe8, 220));
            using var orb = Circle(hand.X + 8, hand.Y, 12 * p.Orb); Part(c, orb, C(0x9ff7df), 3, 2, true, A);
        }
        if (p.Spread > 0)
        {
            // The seed comes from Spread, so a pose gives the same puffs on each run, while
            // another value rearranges them: 0.6 seeds with 60. Adding or reordering the random
            // calls below would change the existing pictures.
            var rng = new Rng((uint)(p.Spread * 100));
            for (int i = 0; i < 7; i++)
            {
                // Puffs drift further sideways as Spread grows, 60 units at most near 0 and 150 at
                // 1.5, while their height range stays the same.
                using var puff = Circle(rng.R(-60, 60) * (1 + p.Spread), -h * 0.5f + rng.R(-50, 50), rng.R(8, 16));
                // Puffs thin out faster than the body: with Spread 1.5 and Fade 0.4, the opacity
                // is 0.4 × 0.4 = 0.16.
                Part(c, puff, mist, 2, 1, true, A * (1 - p.Spread * 0.4f));
            }
        }
        c.Restore();
    }

    /// <summary>
    /// An arm of fixed length that tapers from 16 to 9, without a hand. It returns the tip so that
    /// the caller can attach the orb there.
    /// </summary>
    static SKPoint Wisp(SKCanvas c, SKPoint sh, float ang, SKColor col, float A)
    {
        var end = sh + Mul(Dir(ang), 40);
        using (var a = Capsule(sh, end, 16, 9)) Part(c, a, col, 3, 1.5f, true, A);
        return end;
    }

    /// <summary>
    /// Follows the same scheme as the dragon, with its own render size and name prefix. Lists hold
    /// names in playing order, and the attack's strike index counts from zero.
    /// </summary>
    public static void BuildQi()
    {
        var a = Registry.Actor("juxing_sanqi", "聚形散气");
        var set = a.Set("聚形散气");
        var b = new QPose();
        string R2(string n, QPose p) => Frames.Render("juxing_sanqi", n, 420, 360, 210, 330, c => DrawQi(c, p));
        List<string> Seq(string st, IEnumerable<QPose> ps) => ps.Select((p, i) => R2($"en_qi_{st}_{i}", p)).ToList();
        // Lift swings around 8 by at most 6, so it stays positive and the spirit bobs without
        // sinking below its resting height.
        Frames.Clip(set, "站立", 8, true, Seq("站立", Enumerable.Range(0, 6).Select(i => { float s = MathF.Sin(i / 6f * MathF.PI * 2); return b.With(p => { p.Lift = 8 + 6 * s; p.Stretch = 1 + 0.03f * s; p.Arm = 60 + 8 * s; p.ArmB = -30 - 8 * s; }); })));
        Frames.Clip(set, "移动", 10, true, Seq("移动", Enumerable.Range(0, 6).Select(i => { float s = MathF.Sin(i / 6f * MathF.PI * 2); return b.With(p => { p.Lift = 10 + 5 * s; p.Lean = 12; p.Arm = 20; p.ArmB = -60; p.Stretch = 0.97f + 0.03f * s; }); })));
        // One set of pictures serves both clips below; the sprite names carry the first state
        // only.
        var hurt = Seq("受击", new[] { b.With(p => { p.Lean = -16; p.X = -8; p.Face = 1; p.Stretch = 0.9f; p.Arm = 140; }), b.With(p => { p.Lean = -20; p.X = -12; p.Face = 1; p.Stretch = 0.88f; p.Arm = 150; }), b.With(p => { p.Lean = -8; p.X = -5; p.Face = 1; }) });
        Frames.Clip(set, "受击", 12, false, hurt);
        Frames.Clip(set, "僵直", 10, false, hurt);
        // Spread runs 0, 0.2, 0.4, 0.6, so the first frame has no puffs and the spirit then starts
        // to come apart.
        Frames.Clip(set, "死亡前跳跃", 8, true, Seq("死亡前跳跃", Enumerable.Range(0, 4).Select(i => b.With(p => { p.Lift = 30 + 8 * i; p.Lean = -30 - 10 * i; p.Face = 1; p.Spread = 0.2f * i; }))));
        // Spread continues from the 0.6 where the leap ends and reaches 1.5. Meanwhile the body
        // sinks by 30, shrinks to 0.44 of its height and fades to 0.4, but does not vanish within
        // this clip.
        Frames.Clip(set, "倒地", 10, false, Seq("倒地", Enumerable.Range(0, 4).Select(i => b.With(p => { p.Lift = -10 * i; p.Stretch = 0.8f - 0.12f * i; p.Face = 1; p.Spread = 0.6f + 0.3f * i; p.Fade = 1 - 0.2f * i; }))));
        // The orb grows to 1.25 by frame 4 and is gone at 5, the strike frame, where the separate
        // projectile takes over. At 12 fps that is 5 / 12 = 0.417 s.
        Frames.Clip(set, "攻击_1_散气弹", 12, false, Seq("攻击_1_散气弹", new[]
        {
            b, b.With(p => { p.Arm = -20; p.Orb = 0.4f; p.Lean = -8; }), b.With(p => { p.Arm = -40; p.Orb = 0.8f; p.Lean = -12; p.Stretch = 1.05f; }),
            b.With(p => { p.Arm = -50; p.Orb = 1.1f; p.Lean = -14; p.Stretch = 1.08f; }), b.With(p => { p.Arm = -50; p.Orb = 1.25f; p.Lean = -14; p.Stretch = 1.08f; }),
            b.With(p => { p.Arm = 95; p.Orb = 0; p.Lean = 14; p.X = 8; p.Stretch = 0.94f; }), b.With(p => { p.Arm = 100; p.Lean = 10; p.X = 6; }),
            b.With(p => { p.Arm = 80; p.Lean = 4; p.X = 2; }), b,
        }), 5, "qi bolt leaves at 5 (F_招式_发射弓箭)");
    }
}
