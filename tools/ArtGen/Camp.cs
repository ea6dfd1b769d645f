/*
 * Draws the camp scenery as vector pictures and has them rendered under the "props" group.
 * BuildProps makes a run of Prop calls, each passing a name, canvas size, origin and drawing
 * callback on to Frames.Render. Inside a callback the ground lies near y = 0 and height runs to
 * negative y. Later shapes cover earlier ones, so the order of the drawing calls is part of the
 * picture. Stake, Lash and Flag draw pieces used in several props, and the callbacks share no
 * state but the read-only palette.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// The bandits' stockade: palisade, watchtower, gate, tents, grain carts, banners, the campfire and the weapon rack.
static class Camp
{
    /// <summary>
    /// The origin ox, oy is where the callback's (0, 0) falls on the canvas. A 300 by 260 canvas
    /// with origin 150, 240 leaves x from -150 to 150, 240 units above the ground line and 20 below
    /// it.
    /// </summary>
    static string Prop(string name, int w, int h, float ox, float oy, Action<SKCanvas> d) => Frames.Render("props", name, w, h, ox, oy, d);

    /// <summary>
    /// Shared palette. Props take lighter and darker variants from it through Shade and Light, so a
    /// new Log value recolours the palisade, tower, gate, cart and weapon rack together.
    /// </summary>
    static readonly SKColor Log = C(0x8a6242), DarkLog = C(0x5e3f2a), Rope = C(0xc8a870), Canvas = C(0xd8c8a0),
        Straw = C(0xc8a858), Green = C(0x4f8a3e), Sack = C(0xe2d2a8), Iron = C(0x8a8c92);

    /// A sharpened log standing upright: bark, a lighter cut point and a few grain lines.
    static void Stake(SKCanvas c, float x, float bottom, float top, float w, SKColor col)
    {
        // The shoulders sit 0.8 of the width below the point, so wider logs get longer points: at
        // w = 40 the cut starts 32 units under top. The caller must pass top well above bottom,
        // meaning a smaller y.
        using (var body = Poly(P(x - w / 2, bottom), P(x - w / 2, top + w * 0.8f), P(x, top), P(x + w / 2, top + w * 0.8f), P(x + w / 2, bottom)))
            Part(c, body, col, 4, 2);
        // Inset by 2 units at the sides and the point, so a rim of the bark colour stays visible
        // around the cut wood.
        using (var tip = Poly(P(x - w / 2 + 2, top + w * 0.8f), P(x, top + 2), P(x + w / 2 - 2, top + w * 0.8f))) Part(c, tip, C(0xd8b488), 0, 0, false);
        // Both grain lines scale their upper ends with w (56 and 88 units below top at w = 40),
        // which keeps them under the cut point.
        using var grain = Stroke(Shade(col, 0.8f), 1.6f);
        c.DrawLine(x - w * 0.15f, bottom - 8, x - w * 0.12f, top + w * 1.4f, grain);
        c.DrawLine(x + w * 0.2f, bottom - 20, x + w * 0.18f, top + w * 2.2f, grain);
    }

    /// <summary>
    /// Draws the same line twice, a 6-wide ink stroke and then a 3.5-wide rope stroke, which leaves
    /// 1.25 units of ink showing on either side. The right end drops by 2 so the rope looks wound,
    /// not ruled.
    /// </summary>
    static void Lash(SKCanvas c, float x0, float x1, float y)
    {
        using var r = Stroke(Ink, 6); c.DrawLine(x0, y, x1, y + 2, r);
        using var r2 = Stroke(Rope, 3.5f); c.DrawLine(x0, y, x1, y + 2, r2);
    }

    /// <summary>
    /// px is the pole side and the cloth spreads w to the right and h downwards. The shape is built
    /// from fractions of w and h, so one outline serves the small tent pennant and the tall banner
    /// alike.
    /// </summary>
    static void Flag(SKCanvas c, float px, float top, float w, float h, SKColor col, bool mark)
    {
        // A swallow-tailed banner hanging from the pole's top, bellied by the wind.
        using (var f = Smooth(P(px, top + 4), P(px + w * 0.5f, top - 4), P(px + w, top + 6), P(px + w * 0.8f, top + h * 0.55f),
                   P(px + w * 0.95f, top + h), P(px + w * 0.45f, top + h * 0.86f), P(px, top + h * 0.95f)))
            Part(c, f, col, 5, 2);
        using (var edge = Stroke(C(0xe8c048), 3)) c.DrawLine(px + 3, top + 6, px + 3, top + h * 0.9f, edge);
        // Small flags pass false and stop here with plain cloth and a gold edge.
        if (!mark) return;
        // The stockade's mark, a mountain daubed in yellow brush strokes.
        float cx = px + w * 0.45f, cy = top + h * 0.42f, r = h * 0.2f;
        // Stroke width follows the flag height but never drops below 4: the 150-high banner gets
        // 9, while the 64-high gate flag would get 3.84 and is held at 4.
        using var ink = Stroke(C(0xf0d060), MathF.Max(4, h * 0.06f));
        // The middle stroke starts a full r above the centre and the side strokes only 0.35 r
        // above it; the three end on the same base line at 0.8 r below.
        c.DrawLine(cx, cy - r, cx, cy + r * 0.8f, ink);
        c.DrawLine(cx - r * 0.9f, cy - r * 0.35f, cx - r * 0.9f, cy + r * 0.8f, ink);
        c.DrawLine(cx + r * 0.9f, cy - r * 0.35f, cx + r * 0.9f, cy + r * 0.8f, ink);
        c.DrawLine(cx - r * 0.9f, cy + r * 0.8f, cx + r * 0.9f, cy + r * 0.8f, ink);
    }

    /// <summary>
    /// The callbacks stand alone and can be reordered or dropped without touching one another.
    /// Where a prop needs random variation it makes its own generator inside its callback, so
    /// editing one prop leaves the others' variation as it was.
    /// </summary>
    public static void BuildProps()
    {
        // Palisade: a run of sharpened logs of uneven height, lashed to two rails.
        Prop("prop_寨墙", 300, 260, 150, 240, c =>
        {
            // Constant seed, with one value taken per log from left to right. Taking an extra
            // value inside the loop would change the heights of the logs after it.
            var rng = new Rng(41);
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -4, 140, 10, shadow);
            for (int k = 0; k < 7; k++)
            {
                // Centres run from -126 to 126 in steps of 42. With logs 40 wide that leaves
                // 2-unit gaps and outer edges at -146 and 146, exactly the span of the rails
                // below.
                float x = -126 + k * 42, top = -rng.R(196, 226);
                // Three tones repeat along the run (plain, shaded, light), so neighbouring logs
                // always differ.
                Stake(c, x, 0, top, 40, k % 3 == 1 ? Shade(Log, 0.92f) : k % 3 == 2 ? Light(Log, 0.06f) : Log);
            }
            foreach (var y in new[] { -150f, -60f })
            {
                // y is the rail's centre line, hence the 8 subtracted for a 16-high bar.
                using var rail = RRect(-146, y - 8, 292, 16, 5); Part(c, rail, DarkLog, 3, 1.5f);
            }
            // A second pass, because the ropes must lie over the rails and the rails over the
            // logs. Its x formula and the two heights must match the loops above or the lashings
            // slip off their crossings.
            for (int k = 0; k < 7; k++) { float x = -126 + k * 42; Lash(c, x - 10, x + 10, -150); Lash(c, x - 10, x + 10, -60); }
        });

        // The palisade's end seen along its length: logs stepping away up the screen.
        Prop("prop_寨墙_侧", 110, 300, 55, 280, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -4, 40, 9, shadow);
            // Counts down so the farthest log is painted first and nearer ones overlap it.
            for (int k = 3; k >= 0; k--)
            {
                // A log one step farther away stands 20 units higher on the screen, and odd logs
                // are 14 taller: k = 3 runs from -60 up to -270, k = 0 from 0 up to -196.
                float y = -k * 20, top = y - 196 - (k % 2) * 14;
                Stake(c, (k % 2 == 0 ? -4 : 4), y, top, 42, k % 2 == 0 ? Log : Shade(Log, 0.9f));
            }
            // Spans y from -150 to -134, so the lashing at -142 crosses its middle.
            using var rail = RRect(-26, -150, 52, 16, 5); Part(c, rail, DarkLog, 3, 1.5f);
            Lash(c, -14, 14, -142);
        });

        // Watchtower: four legs with cross braces, a railed platform, a thatched roof and a banner.
        Prop("prop_哨塔", 280, 520, 140, 500, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 70))) c.DrawOval(0, -4, 100, 14, shadow);
            // The outer legs lean inwards from 82 at the ground to 64 at the top. They end at
            // -270, inside the deck's band of -286 to -264, so the deck painted later hides their
            // ends.
            foreach (var (x0, x1) in new[] { (-82f, -64f), (82f, 64f) })
                using (var leg = Capsule(P(x0, 0), P(x1, -270), 16, 13)) Part(c, leg, DarkLog, 4, 1.5f);
            foreach (var (x0, x1) in new[] { (-40f, -36f), (40f, 36f) })
                using (var leg = Capsule(P(x0, -6), P(x1, -270), 12, 10)) Part(c, leg, Shade(DarkLog, 0.85f), 3, 1);
            // The four braces are inked first and then repeated in wood 4 units narrower, giving a
            // 2-unit outline. Inking them together keeps dark edges from cutting across the wood
            // where two braces cross. Both lines need identical coordinates.
            using (var brace = Stroke(Ink, 10)) { c.DrawLine(-78, -30, 70, -150, brace); c.DrawLine(78, -30, -70, -150, brace); c.DrawLine(-70, -160, 66, -252, brace); c.DrawLine(70, -160, -66, -252, brace); }
            using (var brace = Stroke(Log, 6)) { c.DrawLine(-78, -30, 70, -150, brace); c.DrawLine(78, -30, -70, -150, brace); c.DrawLine(-70, -160, 66, -252, brace); c.DrawLine(70, -160, -66, -252, brace); }
            using (var ladder = Stroke(Ink, 5)) { c.DrawLine(-18, 0, -14, -262, ladder); c.DrawLine(14, 0, 12, -262, ladder); }
            // Ten rungs from -24 to -240, stopping short of the deck's underside at -264.
            using (var rung = Stroke(Rope, 3)) for (int k = 1; k < 11; k++) c.DrawLine(-17, -k * 24, 13, -k * 24, rung);
            // Platform and its railing of planks.
            using (var deck = RRect(-96, -286, 192, 22, 4)) Part(c, deck, Log, 4, 2);
            for (int k = 0; k < 9; k++)
            {
                // Nine planks centred from -88 to 88; 18 wide at a 22 step leaves 4-unit gaps.
                // They reach down to -284, overlapping the deck by 2 so no slit shows.
                float x = -88 + k * 22;
                using var plank = RRect(x - 9, -346, 18, 62, 3); Part(c, plank, k % 2 == 0 ? Log : Light(Log, 0.08f), 2, 1);
            }
            // Covers the plank tops at -346 and makes the handrail.
            using (var top = RRect(-98, -352, 196, 12, 3)) Part(c, top, DarkLog, 2, 1);
            // The posts rise to -392, where the roof painted next covers their tops. Draw them
            // after the roof and they would poke through the thatch.
            foreach (var x in new[] { -90f, 84f }) using (var post = RRect(x, -392, 8, 110, 2)) Part(c, post, DarkLog, 2, 1);
            // Thatched roof with a ragged hem.
            using (var roof = Poly(P(-124, -374), P(-40, -424), P(40, -424), P(124, -374), P(96, -366), P(70, -372), P(40, -364), P(0, -372), P(-40, -364), P(-70, -372), P(-100, -366)))
                Part(c, roof, Straw, 6, 3);
            // Eleven lines spaced 9 apart at the ridge and 22 apart near the hem, so the straw
            // fans out with the slope of the roof.
            using (var thatch = Stroke(Shade(Straw, 0.78f), 2)) for (int k = -5; k <= 5; k++) c.DrawLine(k * 9, -420, k * 22, -372, thatch);
            using (var pole = Capsule(P(0, -420), P(0, -494), 7, 6)) Part(c, pole, DarkLog, 2, 1);
            Flag(c, 3, -490, 50, 40, Green, false);
        });

        // Stockade gate: two tall posts, a lintel with the stockade's plaque, log doors swung open.
        Prop("prop_寨门", 540, 420, 270, 400, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -4, 236, 12, shadow);
            // side mirrors the whole half of the gate about x = 0.
            foreach (var side in new[] { -1f, 1f })
            {
                // The open door leaf stands against the wall, logs shortened by the angle.
                for (int k = 0; k < 4; k++) Stake(c, side * (176 + k * 18), 6, -236 + k * 6, 20, Shade(Log, 0.88f));
                using (var bar = Poly(P(side * 170, -160), P(side * 240, -150), P(side * 240, -138), P(side * 170, -148))) Part(c, bar, DarkLog, 2, 1);
                // The half-width is subtracted after mirroring because the rectangle wants its
                // left edge. That gives -166 to -134 and 134 to 166; multiplying (150 - 16) by
                // side would push the left post inwards.
                using (var post = RRect(side * 150 - 16, -330, 32, 330, 6)) Part(c, post, DarkLog, 5, 2);
                using (var cap = Poly(P(side * 150 - 20, -330), P(side * 150, -352), P(side * 150 + 20, -330))) Part(c, cap, Log, 2, 1);
                Lash(c, side * 150 - 16, side * 150 + 16, -300);
                Lash(c, side * 150 - 16, side * 150 + 16, -110);
            }
            // Painted after the posts so the beam crosses in front of them, reaching 24 units past
            // their outer edges.
            using (var lintel = RRect(-190, -300, 380, 30, 6)) Part(c, lintel, Log, 5, 2);
            using (var lintel2 = RRect(-174, -258, 348, 16, 5)) Part(c, lintel2, DarkLog, 3, 1.5f);
            using (var plaque = RRect(-54, -304, 108, 44, 4)) Part(c, plaque, C(0x2f5a34), 3, 1.5f);
            // The gold frame sits 6 units inside the plaque's edge, and the brush strokes below
            // keep within it.
            using (var pb = Stroke(C(0xe8c048), 3)) c.DrawRect(-48, -298, 96, 32, pb);
            using (var ink = Stroke(C(0xf0d060), 4.5f))
            {
                // Two daubed characters' worth of strokes: the plaque reads at a glance without any text.
                c.DrawLine(-34, -290, -12, -290, ink); c.DrawLine(-23, -294, -23, -272, ink); c.DrawLine(-34, -276, -12, -278, ink);
                c.DrawLine(10, -292, 34, -292, ink); c.DrawLine(22, -292, 14, -272, ink); c.DrawLine(18, -282, 34, -272, ink);
            }
            // The stockade's trophy: a pair of crossed sabres over the lintel.
            using (var sab = Stroke(Ink, 7)) { c.DrawLine(-40, -340, 40, -310, sab); c.DrawLine(40, -340, -40, -310, sab); }
            // Repeats the ink lines exactly with a narrower stroke, leaving the ink as an outline.
            using (var sab = Stroke(C(0xd8dce4), 4)) { c.DrawLine(-40, -340, 40, -310, sab); c.DrawLine(40, -340, -40, -310, sab); }
            // Starts at the left post's centre, level with the peak of its cap at -352.
            Flag(c, -150, -352, 50, 64, Green, true);
        });

        // Tent: canvas over a ridge pole, the flap tied back on a dark inside, guy ropes to pegs.
        Prop("prop_帐篷", 330, 250, 165, 230, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -6, 150, 14, shadow);
            using (var guy = Stroke(C(0x7a6040), 2.5f)) { c.DrawLine(-120, -130, -158, -4, guy); c.DrawLine(120, -130, 158, -4, guy); }
            using (var peg = Fill(DarkLog)) { c.DrawRect(-162, -10, 8, 12, peg); c.DrawRect(154, -10, 8, 12, peg); }
            // The rear canvas must go in before the front, which is slightly larger and covers
            // nearly all of it.
            using (var back = Poly(P(-130, -4), P(-10, -200), P(10, -200), P(130, -4))) Part(c, back, Shade(Canvas, 0.88f), 6, 2);
            using (var front = Poly(P(-146, 0), P(-8, -206), P(8, -206), P(146, 0), P(60, -6), P(0, -2), P(-60, -6))) Part(c, front, Canvas, 8, 3);
            using (var seam = Stroke(Shade(Canvas, 0.8f), 2)) { c.DrawLine(-70, -4, -4, -190, seam); c.DrawLine(70, -4, 4, -190, seam); }
            using (var door = Poly(P(-44, -2), P(0, -150), P(44, -2))) Part(c, door, C(0x3a2a24), 2, 0);
            // Overlaps the left edge of the dark doorway, so the opening looks folded back on that
            // side. The doorway has to be painted first.
            using (var flapL = Poly(P(-44, -2), P(0, -150), P(-30, -60), P(-70, -4))) Part(c, flapL, Light(Canvas, 0.1f), 3, 1.5f);
            using (var tie = Stroke(Rope, 3)) c.DrawLine(-46, -70, -28, -66, tie);
            using (var pole = Capsule(P(0, -206), P(0, -226), 8, 6)) Part(c, pole, DarkLog, 1, 1);
            using (var patch = RRect(70, -70, 26, 22, 2)) Part(c, patch, C(0xb8a478), 1.5f, 1);
            Flag(c, 2, -226, 26, 22, Green, false);
        });

        // Grain cart: a two-wheeled cart heaped with sacks, one sack's mouth spilling rice.
        Prop("prop_粮车", 320, 250, 160, 230, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 70))) c.DrawOval(0, -6, 140, 14, shadow);
            // Starts at 110, inside the bed's right end at 120, so the bed painted next hides the
            // joint.
            using (var shaft = Capsule(P(110, -60), P(156, -40), 10, 8)) Part(c, shaft, DarkLog, 2, 1);
            using (var bed = RRect(-120, -92, 240, 30, 4)) Part(c, bed, Log, 4, 2);
            foreach (var x in new[] { -112f, 104f }) using (var side = RRect(x, -124, 10, 40, 2)) Part(c, side, DarkLog, 2, 1);
            // One stream serves both sacks and rice: a value per sack, then two per grain. Adding
            // a sack therefore also moves the grains.
            var rng = new Rng(7);
            foreach (var (x, y, w) in new[] { (-80f, -120f, 60f), (-14f, -124f, 64f), (56f, -118f, 58f), (-48f, -166f, 60f), (22f, -168f, 62f), (-12f, -208f, 56f) })
            {
                // Sacks keep a fixed proportion: a width of 60 gives a height of 43.2. They are
                // listed from the bottom row up, so the upper sacks overlap those they rest on.
                float h = w * 0.72f;
                using var sack = Smooth(P(x - w / 2, y + h / 2), P(x - w / 2 - 4, y), P(x - w / 3, y - h / 2), P(x + w / 3, y - h / 2 - 4), P(x + w / 2 + 4, y), P(x + w / 2, y + h / 2));
                Part(c, sack, rng.F() < 0.5f ? Sack : Shade(Sack, 0.94f), 5, 2);
                // Crosses the raised right corner of the sack. For the first one (x = -80, y =
                // -120, w = 60) it runs from (-66, -139.6) to (-56, -149.6).
                using var tie = Stroke(C(0x8a6a3a), 2.5f); c.DrawLine(x + w / 3 - 6, y - h / 2 + 2, x + w / 3 + 4, y - h / 2 - 8, tie);
                using var stamp = RRect(x - 9, y - 6, 18, 16, 2); Part(c, stamp, C(0xc0402a), 0, 0, false);
            }
            using (var rice = Fill(C(0xf6f0dc))) for (int k = 0; k < 14; k++) c.DrawCircle(84 + rng.R(-8, 26), -74 + rng.R(-6, 10), 2.4f, rice);
            // Wheels: rim, spokes, hub.
            foreach (var x in new[] { -72f, 72f })
            {
                using var rim = Circle(x, -44, 42); Part(c, rim, DarkLog, 3, 1.5f);
                // The smaller disc leaves 12 units of the first one showing as the rim.
                using var inner = Circle(x, -44, 30); Part(c, inner, C(0x4a3020), 0, 0, false);
                using var sp = Stroke(Log, 6);
                // Six spokes 60 degrees apart, turned by 15 so that none lies flat or upright.
                // Their length of 32 runs 2 units into the rim, leaving no gap.
                for (int k = 0; k < 6; k++) { var d = Dir(k * 60 + 15); c.DrawLine(x, -44, x + d.X * 32, -44 + d.Y * 32, sp); }
                using var hub = Circle(x, -44, 9); Part(c, hub, Iron, 2, 1);
            }
        });

        // A heap of grain sacks on the ground.
        Prop("prop_粮袋", 170, 130, 85, 118, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -4, 76, 10, shadow);
            // Its own seed, so changes to the cart's load do not alter this heap.
            var rng = new Rng(13);
            foreach (var (x, y, w) in new[] { (-38f, -26f, 66f), (34f, -24f, 64f), (-2f, -66f, 66f) })
            {
                // Same proportions as on the cart. The two lower bottoms land at about -2 and -1,
                // near the ground, while the third sack, listed last, ends at -42 and overlaps
                // both tops.
                float h = w * 0.72f;
                using var sack = Smooth(P(x - w / 2, y + h / 2), P(x - w / 2 - 4, y), P(x - w / 3, y - h / 2), P(x + w / 3, y - h / 2 - 4), P(x + w / 2 + 4, y), P(x + w / 2, y + h / 2));
                Part(c, sack, rng.F() < 0.5f ? Sack : Shade(Sack, 0.94f), 5, 2);
                using var stamp = RRect(x - 9, y - 6, 18, 16, 2); Part(c, stamp, C(0xc0402a), 0, 0, false);
            }
        });

        // The stockade's banner on a tall pole with a stone footing.
        Prop("prop_寨旗", 150, 380, 40, 360, c =>
        {
            using (var bs = Smooth(P(-26, 0), P(-22, -18), P(0, -24), P(22, -18), P(26, 0))) Part(c, bs, C(0x9a9488), 3, 1.5f);
            // Its foot at -10 lies within the stones, which are already painted, so it reads as
            // planted in them.
            using (var pole = Capsule(P(0, -10), P(0, -344), 10, 8)) Part(c, pole, DarkLog, 3, 1.5f);
            using (var knob = Circle(0, -348, 7)) Part(c, knob, C(0xe8b94a), 1.5f, 1);
            // The cloth reaches x = 100, which is why this prop's origin sits at 40 of 150 instead
            // of the middle.
            Flag(c, 4, -336, 96, 150, Green, true);
        });

        // Campfire: a ring of stones, crossed logs, the flames and their glow.
        Prop("prop_篝火", 170, 190, 85, 160, c =>
        {
            // The wide glow goes behind everything; a smaller, brighter one is laid over the
            // flames further down.
            Glow(c, 0, -50, 90, C(0xffa040, 90));
            foreach (var (x0, x1) in new[] { (-54f, 44f), (54f, -44f), (-10f, 12f) })
                using (var logp = Capsule(P(x0, -10), P(x1, -30), 18, 16)) Part(c, logp, DarkLog, 3, 1.5f);
            for (int k = 0; k < 9; k++)
            {
                // The 9f forces a float division; with whole numbers k / 9 would be 0 for every
                // stone and the ring would collapse into one spot.
                float a = k / 9f * MathF.PI * 2;
                // The ring is 62 wide but only 14 deep each way, a circle seen at a low angle.
                using var st = Oval(MathF.Cos(a) * 62, -14 + MathF.Sin(a) * 14, 14, 10);
                Part(c, st, k % 2 == 0 ? C(0x9a948a) : C(0x8a847a), 2.5f, 1.2f);
            }
            using (var outer = Smooth(P(-36, -18), P(-30, -70), P(-12, -56), P(-4, -118), P(14, -70), P(26, -96), P(36, -18))) Part(c, outer, C(0xf08a30), 4, 2);
            using (var inner = Smooth(P(-18, -20), P(-12, -56), P(0, -46), P(6, -84), P(16, -48), P(20, -20))) Part(c, inner, C(0xffd060), 2, 1.5f, false);
            Glow(c, 0, -40, 34, C(0xfff0b0, 160));
            using var spark = Fill(C(0xffd070));
            c.DrawCircle(-20, -120, 3, spark); c.DrawCircle(18, -138, 2.5f, spark); c.DrawCircle(4, -152, 2, spark);
        });

        // Weapon rack: a frame holding spears, a staff and a saber.
        Prop("prop_兵器架", 220, 230, 110, 210, c =>
        {
            using (var shadow = Fill(C(0x2a1a14, 60))) c.DrawOval(0, -4, 90, 10, shadow);
            foreach (var x in new[] { -84f, 76f }) using (var post = RRect(x, -150, 10, 150, 2)) Part(c, post, DarkLog, 3, 1);
            using (var foot = RRect(-96, -14, 192, 12, 3)) Part(c, foot, DarkLog, 2, 1);
            // kind picks the head: 0 is a spear, 2 a saber, and 1 a bare staff that gets no head,
            // only its own wood colour.
            foreach (var (x, top, kind) in new[] { (-56f, -200f, 0), (-22f, -186f, 1), (14f, -204f, 0), (48f, -176f, 2) })
            {
                using (var shaft = Capsule(P(x, -6), P(x + 4, top + 20), 7, 6)) Part(c, shaft, kind == 1 ? C(0x9a6a3a) : Log, 2, 1);
                if (kind == 0)
                {
                    // The head's base is 2 units below the shaft's end at top + 20, which hides
                    // the joint. Its point stands at x + 4, in line with the shaft's lean.
                    using var head = Poly(P(x, top + 22), P(x + 4, top - 14), P(x + 10, top + 22)); Part(c, head, C(0xd8dce4), 2, 1);
                    using var tas = Stroke(C(0xc8342a), 4); c.DrawLine(x + 2, top + 26, x - 6, top + 44, tas); c.DrawLine(x + 6, top + 26, x + 10, top + 46, tas);
                }
                else if (kind == 2)
                {
                    using var blade = Smooth(P(x + 2, top + 22), P(x + 16, top - 6), P(x + 20, top - 34), P(x + 8, top + 4)); Part(c, blade, C(0xd8dce4), 2, 1);
                }
            }
            // The two bars come last so the weapons stand behind them, held in the frame.
            using (var bar = RRect(-90, -140, 180, 12, 3)) Part(c, bar, Log, 2, 1);
            using (var bar = RRect(-90, -62, 180, 10, 3)) Part(c, bar, Log, 2, 1);
        });
    }
}
