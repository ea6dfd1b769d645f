using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// Props of the tower guards' drill ground: weapon racks, training posts, the drum, banners, targets, the stables.
static class Barracks
{
    static string Prop(string name, int w, int h, float ox, float oy, Action<SKCanvas> d) => Frames.Render("props", name, w, h, ox, oy, d);

    static readonly SKColor Wood = C(0x8a5a3a), DarkWood = C(0x5e3a26), RedLac = C(0xb8342a), Stone = C(0xb8b0a2),
        Gold = C(0xe8b94a), Steel = C(0xc8ccd2), Straw = C(0xe0bf6a), Guard = C(0x2f6a8a);

    public static void Build()
    {
        Prop("prop_兵器架_校场", 300, 250, 150, 236, WeaponRack);
        Prop("prop_木桩", 140, 240, 70, 228, TrainingPost);
        Prop("prop_草人", 190, 240, 95, 228, StrawMan);
        Prop("prop_战鼓", 240, 250, 120, 236, WarDrum);
        Prop("prop_旗杆", 150, 460, 40, 448, BannerPole);
        Prop("prop_箭靶", 200, 240, 100, 228, Target);
        Prop("prop_草垛", 250, 170, 125, 158, HayBales);
        Prop("prop_马槽", 350, 120, 160, 108, Trough);
        Prop("prop_拒马", 300, 150, 150, 138, Barricade);
        Prop("prop_点将台", 420, 240, 210, 226, Platform);
    }

    /// A rack of pole arms and sabres between two posts, a bench of shields at its foot.
    static void WeaponRack(SKCanvas c)
    {
        foreach (var x in new[] { -120f, 108f }) using (var post = RRect(x, -200, 12, 200, 3)) Part(c, post, DarkWood, 3, 1.5f);
        // The weapons lean against the upper rail: spear, halberd, sabre, trident, spear, staff.
        for (int k = 0; k < 6; k++)
        {
            float x = -92 + k * 36, top = -224 + (k % 2) * 14;
            using (var shaft = Capsule(P(x - 6, -12), P(x + 4, top + 20), 7, 6)) Part(c, shaft, k == 5 ? Wood : C(0x9a6a40), 2, 1);
            switch (k % 3)
            {
                case 0: // a spear head with a red tassel
                    using (var tip = Poly(P(x + 4, top - 6), P(x - 4, top + 22), P(x + 12, top + 22))) Part(c, tip, Steel, 2, 1.5f);
                    using (var tas = Smooth(P(x - 2, top + 22), P(x + 10, top + 22), P(x + 12, top + 40), P(x + 4, top + 48), P(x - 4, top + 40))) Part(c, tas, RedLac, 2, 1);
                    break;
                case 1: // a halberd's crescent blade
                    using (var blade = Smooth(P(x + 4, top + 4), P(x + 24, top + 14), P(x + 26, top + 34), P(x + 6, top + 30))) Part(c, blade, Steel, 2, 1.5f);
                    using (var tip2 = Poly(P(x + 4, top - 8), P(x - 2, top + 14), P(x + 10, top + 14))) Part(c, tip2, Steel, 1.5f, 1);
                    break;
                default: // a broad sabre standing point up
                    using (var sab = Smooth(P(x - 2, top + 60), P(x + 10, top + 60), P(x + 16, top + 10), P(x + 4, top - 4), P(x - 4, top + 20))) Part(c, sab, C(0xd8dce2), 2, 1.5f);
                    using (var guard = Capsule(P(x - 8, top + 62), P(x + 16, top + 62), 6, 6)) Part(c, guard, Gold, 1, 1);
                    break;
            }
        }
        foreach (var y in new[] { -186f, -60f }) using (var rail = RRect(-130, y, 260, 14, 4)) Part(c, rail, Wood, 3, 2);
        // Two round shields leaning on the foot of the rack.
        foreach (var (x, col) in new[] { (-64f, RedLac), (52f, Guard) })
        {
            using var sh = Circle(x, -34, 32); Part(c, sh, col, 5, 2);
            using var boss = Circle(x, -34, 9); Part(c, boss, Gold, 2, 1);
            using var rim = Stroke(Shade(col, 0.7f), 3); c.DrawCircle(x, -34, 24, rim);
        }
        using (var bs = RRect(-136, -10, 272, 10, 3)) Part(c, bs, Stone, 2, 1);
    }

    /// A wooden drill post with three arms, the trunk bound with rope and worn pale where it is struck.
    static void TrainingPost(SKCanvas c)
    {
        using (var foot = Smooth(P(-40, 0), P(-30, -14), P(30, -14), P(40, 0))) Part(c, foot, Stone, 3, 1.5f);
        using (var trunk = RRect(-20, -210, 40, 200, 12)) Part(c, trunk, C(0x9a6a44), 6, 2);
        using (var worn = RRect(-12, -160, 24, 60, 10)) Part(c, worn, C(0xc49a6a), 0, 0, false);
        using var rope = Stroke(C(0xd8c890), 4);
        foreach (var y in new[] { -196f, -190f, -60f, -54f, -48f }) c.DrawLine(-20, y, 20, y + 3, rope);
        foreach (var (y, dx) in new[] { (-172f, -1f), (-172f, 1f), (-110f, 1f) })
            using (var arm = Capsule(P(dx * 14, y), P(dx * 56, y - 10), 12, 9)) Part(c, arm, DarkWood, 2, 1);
        using (var cap = Oval(0, -210, 20, 6)) Part(c, cap, C(0x7a5234), 1, 1);
    }

    /// A straw man on a cross, an old guard's cap on his head, a red ring painted on his chest.
    static void StrawMan(SKCanvas c)
    {
        using (var pole = RRect(-7, -220, 14, 220, 3)) Part(c, pole, DarkWood, 3, 1.5f);
        using (var arms = Capsule(P(-70, -158), P(70, -158), 12, 12)) Part(c, arms, DarkWood, 2, 1);
        using (var body = Smooth(P(-36, -170), P(36, -170), P(42, -110), P(30, -70), P(-30, -70), P(-42, -110))) Part(c, body, Straw, 6, 2);
        foreach (var x in new[] { -1f, 1f })
            using (var sl = Smooth(P(x * 30, -170), P(x * 76, -166), P(x * 78, -148), P(x * 30, -146))) Part(c, sl, Straw, 3, 1.5f);
        using var tuft = Stroke(Shade(Straw, 0.75f), 2);
        var rng = new Rng(31);
        for (int k = 0; k < 16; k++) { float x = rng.R(-34, 34), y = rng.R(-160, -78); c.DrawLine(x, y, x + rng.R(-6, 6), y + 12, tuft); }
        foreach (var x in new[] { -1f, 1f }) for (int k = 0; k < 3; k++) c.DrawLine(x * 76, -160 + k * 5, x * 86, -162 + k * 7, tuft);
        using (var ring = Stroke(RedLac, 5)) c.DrawCircle(0, -124, 16, ring);
        using (var dot = Fill(RedLac)) c.DrawCircle(0, -124, 5, dot);
        using (var head = Circle(0, -190, 24)) Part(c, head, Light(Straw, 0.1f), 4, 2);
        using (var hat = Smooth(P(-30, -196), P(-18, -220), P(18, -220), P(30, -196), P(0, -202))) Part(c, hat, Guard, 3, 1.5f);
        using (var rope = Stroke(C(0x8a6a3a), 3)) { c.DrawLine(-36, -96, 36, -92, rope); }
    }

    /// The drill ground's war drum: a red drum slung in a lacquered stand, two sticks resting on top.
    static void WarDrum(SKCanvas c)
    {
        foreach (var (a, b) in new[] { (P(-90, 0), P(-60, -150)), (P(90, 0), P(60, -150)) })
            using (var leg = Capsule(a, b, 16, 12)) Part(c, leg, RedLac, 3, 1.5f);
        using (var brace = Capsule(P(-80, -40), P(80, -40), 10, 10)) Part(c, brace, Shade(RedLac, 0.85f), 2, 1);
        // The drum barrel, seen a little from the side so both heads show.
        using (var barrel = Smooth(P(-82, -190), P(0, -204), P(82, -190), P(90, -130), P(82, -70), P(0, -58), P(-82, -70), P(-90, -130))) Part(c, barrel, C(0xc8402e), 8, 3);
        using (var head = Oval(0, -132, 56, 66)) Part(c, head, C(0xf0dcb0), 5, 2);
        using (var ring = Stroke(C(0x8a2a20), 3)) c.DrawOval(0, -132, 46, 56, ring);
        using (var studs = Fill(Gold))
            for (int k = 0; k < 14; k++) { var d = Dir(k * 360f / 14); c.DrawCircle(d.X * 60, -132 + d.Y * 70, 3.5f, studs); }
        using (var emblem = Stroke(C(0xb8342a), 5)) { c.DrawCircle(0, -132, 18, emblem); c.DrawLine(0, -150, 0, -114, emblem); }
        foreach (var (a, b) in new[] { (P(-66, -214), P(20, -190)), (P(-20, -222), P(66, -200)) })
        {
            using var stick = Capsule(a, b, 8, 7); Part(c, stick, Wood, 2, 1);
            using var knob = Circle(b.X, b.Y, 9); Part(c, knob, RedLac, 2, 1);
        }
    }

    /// A tall pole with the tower guards' long blue pennant and a gold finial.
    static void BannerPole(SKCanvas c)
    {
        using (var foot = RRect(-30, -20, 60, 20, 4)) Part(c, foot, Stone, 3, 1.5f);
        using (var pole = Capsule(P(0, -20), P(0, -420), 14, 10)) Part(c, pole, DarkWood, 3, 1.5f);
        using (var arm = Capsule(P(0, -400), P(96, -400), 8, 7)) Part(c, arm, DarkWood, 2, 1);
        // The pennant hangs from the arm and lifts a little in the wind at its tail.
        using (var flag = Smooth(P(4, -396), P(96, -396), P(100, -300), P(90, -190), P(70, -150), P(52, -196), P(10, -220), P(6, -300))) Part(c, flag, Guard, 6, 2);
        using (var band = Smooth(P(8, -392), P(94, -392), P(96, -372), P(8, -372))) Part(c, band, Gold, 2, 1);
        using (var hem = Stroke(Light(Guard, 0.25f), 3)) { var h = new SKPath(); h.MoveTo(18, -230); h.QuadTo(56, -200, 64, -170); c.DrawPath(h, hem); h.Dispose(); }
        // The guards' mark: a gold ring round a tower of three stacked roofs.
        using (var ring = Stroke(Gold, 5)) c.DrawCircle(52, -312, 26, ring);
        for (int k = 0; k < 3; k++) using (var tier = Poly(P(34 + k * 5, -294 - k * 12), P(70 - k * 5, -294 - k * 12), P(52, -306 - k * 12))) Part(c, tier, Gold, 0, 0, true, 1, Shade(Gold, 0.6f), 2);
        using (var fin = Smooth(P(-8, -420), P(0, -446), P(8, -420), P(0, -414))) Part(c, fin, Gold, 2, 1);
    }

    /// A straw archery boss on a tripod, painted in rings, two bolts still in it.
    static void Target(SKCanvas c)
    {
        foreach (var (a, b) in new[] { (P(-60, 0), P(-10, -170)), (P(60, 0), P(10, -170)), (P(0, -6), P(0, -120)) })
            using (var leg = Capsule(a, b, 12, 9)) Part(c, leg, DarkWood, 2, 1);
        using (var boss = Circle(0, -138, 78)) Part(c, boss, Straw, 8, 3);
        foreach (var (r, col) in new[] { (64f, C(0xf4efe2)), (50f, RedLac), (36f, C(0xf4efe2)), (22f, RedLac), (9f, Gold) })
            using (var f = Fill(col)) c.DrawCircle(0, -138, r, f);
        using var wrap = Stroke(Shade(Straw, 0.7f), 2.5f);
        for (int k = 0; k < 10; k++) { var d = Dir(k * 36 + 10); c.DrawLine(d.X * 66, -138 + d.Y * 66, d.X * 78, -138 + d.Y * 78, wrap); }
        foreach (var (x, y, ang) in new[] { (-16f, -150f, 200f), (26f, -118f, 230f) })
        {
            var d = Dir(ang);
            Humanoid.DrawArrow(c, P(x - d.X * 46, y - d.Y * 46), P(x, y));
        }
    }

    /// Round bales of hay stacked two and one, loose straw at their foot.
    static void HayBales(SKCanvas c)
    {
        foreach (var (x, y) in new[] { (-58f, -54f), (58f, -54f), (0f, -116f) })
        {
            using var bale = RRect(x - 62, y - 44, 124, 88, 34); Part(c, bale, Straw, 8, 3);
            using var end = Oval(x - 40, y, 20, 40); Part(c, end, Light(Straw, 0.1f), 3, 1.5f);
            using var ring = Stroke(Shade(Straw, 0.75f), 2.5f);
            c.DrawOval(x - 40, y, 11, 24, ring);
            using var band = Stroke(C(0x8a6a3a), 3);
            c.DrawLine(x + 4, y - 43, x + 4, y + 43, band); c.DrawLine(x + 34, y - 41, x + 34, y + 41, band);
        }
        using var loose = Stroke(Shade(Straw, 0.8f), 2.5f);
        var rng = new Rng(17);
        for (int k = 0; k < 18; k++) { float x = rng.R(-120, 120); c.DrawLine(x, -2, x + rng.R(-14, 14), -10 - rng.R(0, 8), loose); }
    }

    /// A long wooden horse trough full of water, on two stone feet.
    static void Trough(SKCanvas c)
    {
        foreach (var x in new[] { -100f, 80f }) using (var ft = RRect(x, -24, 20, 24, 3)) Part(c, ft, Stone, 2, 1);
        using (var box = Poly(P(-130, -90), P(130, -90), P(116, -22), P(-116, -22))) Part(c, box, Wood, 6, 2);
        using (var water = Poly(P(-120, -86), P(120, -86), P(116, -74), P(-116, -74))) Part(c, water, C(0x6aa6c8), 0, 2, false);
        using (var shine = Stroke(C(0xd8f0ff), 2.5f)) { c.DrawLine(-80, -81, -40, -81, shine); c.DrawLine(20, -80, 70, -80, shine); }
        using (var rim = Capsule(P(-134, -92), P(134, -92), 9, 9)) Part(c, rim, DarkWood, 2, 1);
        using var plank = Stroke(Shade(Wood, 0.75f), 2);
        for (int k = 1; k < 3; k++) c.DrawLine(-124 + k * 4, -90 + k * 22, 124 - k * 4, -90 + k * 22, plank);
        using (var bucket = Smooth(P(128, -40), P(168, -40), P(162, 0), P(134, 0))) Part(c, bucket, C(0x9a6a40), 3, 1.5f);
    }

    /// A cheval-de-frise: sharpened stakes crossed through a beam, fencing off the yard.
    static void Barricade(SKCanvas c)
    {
        for (int k = 0; k < 5; k++)
        {
            float x = -104 + k * 52;
            foreach (var s in new[] { -1f, 1f })
            {
                using var stake = Capsule(P(x - s * 34, 0), P(x + s * 30, -118), 11, 6);
                Part(c, stake, s < 0 ? Wood : Light(Wood, 0.08f), 2, 1);
                using var tip = Poly(P(x + s * 30 - 5, -116), P(x + s * 36, -132), P(x + s * 30 + 5, -112));
                Part(c, tip, C(0xd8b890), 1, 1);
            }
        }
        using (var beam = Capsule(P(-136, -58), P(136, -58), 18, 18)) Part(c, beam, DarkWood, 3, 1.5f);
        using var rope = Stroke(C(0xd8c890), 3);
        for (int k = 0; k < 5; k++) { float x = -104 + k * 52; c.DrawLine(x - 6, -64, x + 6, -52, rope); }
    }

    /// The drill master's reviewing stand: a stone platform with steps, a railing and two small flags.
    static void Platform(SKCanvas c)
    {
        using (var bs = RRect(-190, -110, 380, 110, 8)) Part(c, bs, Stone, 8, 3);
        using var joint = Stroke(Shade(Stone, 0.82f), 2);
        for (int r = 1; r < 4; r++) c.DrawLine(-188, -r * 27, 188, -r * 27, joint);
        for (int r = 0; r < 4; r++) for (int k = -4; k <= 4; k++) { float x = k * 44 + (r % 2) * 22; if (x > -180 && x < 180) c.DrawLine(x, -r * 27 - 27, x, -r * 27, joint); }
        for (int s = 0; s < 3; s++) using (var step = RRect(-60 + s * 8, -36 + s * 12 - 0, 120 - s * 16, 12, 3)) Part(c, step, Light(Stone, 0.12f), 2, 1);
        using (var top = RRect(-200, -124, 400, 18, 5)) Part(c, top, C(0x9a9488), 4, 2);
        // Railing along the back, red posts and a wooden rail.
        for (int k = 0; k < 9; k++) { float x = -180 + k * 45; using var p = RRect(x - 5, -180, 10, 58, 2); Part(c, p, RedLac, 2, 1); }
        using (var rail = Capsule(P(-184, -176), P(184, -176), 9, 9)) Part(c, rail, Wood, 2, 1);
        foreach (var x in new[] { -170f, 170f })
        {
            using var staff = Capsule(P(x, -124), P(x, -226), 6, 5); Part(c, staff, DarkWood, 1.5f, 1);
            using var fl = Poly(P(x, -226), P(x + (x < 0 ? 40 : -40), -214), P(x, -198)); Part(c, fl, RedLac, 2, 1);
        }
    }
}
