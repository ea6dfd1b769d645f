/*
 * Draws effect animations, props and 64 px ground tiles with SkiaSharp and hands them over by
 * name, through Frames for effects and props and through Registry for tiles. BuildEffects,
 * BuildProps and BuildGround are the entry points; each passes drawing callbacks to a small helper
 * that sets up the canvas and stores the result. Effects and props are drawn around an origin with
 * y negative upwards, while tiles use plain 0 to 64 coordinates. Random detail comes from
 * generators with fixed seeds, so the order of random calls is part of each design. Cloud and Puff
 * share static fields to merge smoke, so these drawings must run one at a time.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// Effects, props and ground tiles.
static class World
{
    /// <summary>
    /// Files the frame under "effects". The point (ox, oy) is where the drawing's (0, 0) falls
    /// inside the w by h image: height 320 with oy 260 leaves 260 px above the origin and 60 px
    /// below it.
    /// </summary>
    static string FX(string name, int w, int h, float ox, float oy, Action<SKCanvas> d) => Frames.Render("effects", name, w, h, ox, oy, d);

    /// <summary>
    /// Has two modes, chosen by whether a Cloud is open. Outside one, the puff is drawn at once
    /// with its own outline; inside one, nothing reaches the canvas yet and the circle only joins
    /// the shared path.
    /// </summary>
    static void Puff(SKCanvas c, float x, float y, float r, SKColor col, float a)
    {
        // Union gives a new path, so the old one is disposed before the field moves on. Colour and
        // alpha are simply overwritten, so the last puff decides them for the whole cloud, while
        // the radius keeps the largest value seen. Puffs of different colours therefore can't
        // share a cloud.
        if (_cloud != null) { using var q = Circle(x, y, r); var u = _cloud.Op(q, SKPathOp.Union); _cloud.Dispose(); _cloud = u; _cloudC = col; _cloudA = a; _cloudR = Math.Max(_cloudR, r); return; }
        using var p = Circle(x, y, r);
        Part(c, p, col, r * 0.28f, r * 0.12f, true, a, C(0x6a5a50));
    }

    /// <summary>
    /// Working state of the open cloud. A non-null _cloud is the signal that makes Puff collect
    /// instead of draw; the other three only mean something until Cloud has painted the merged
    /// shape.
    /// </summary>
    static SKPath _cloud; static SKColor _cloudC; static float _cloudA, _cloudR;

    /// Puffs drawn inside merge into one cloud with a single outline.
    static void Cloud(SKCanvas c, Action body)
    {
        // The radius is reset here because Puff only ever raises it; without this, a small cloud
        // would inherit the shading size of a bigger one drawn earlier. Calls must not be nested:
        // an inner Cloud would replace this path and set the field to null while the outer body is
        // still running.
        _cloud = new SKPath(); _cloudR = 0;
        body();
        // The field is cleared before painting, so later puffs go back to drawing on their own.
        // The local p now owns the path and has to dispose it.
        var p = _cloud; _cloud = null;
        // Both shading sizes follow the largest puff but have floors for small clouds. A largest
        // radius of 20 gives 6 and 2.4; a radius of 8 would give 2.4 and 0.96, so 3 and 1.5 are
        // used instead. A body that added no puffs draws nothing.
        if (!p.IsEmpty) Part(c, p, _cloudC, Math.Max(3, _cloudR * 0.3f), Math.Max(1.5f, _cloudR * 0.12f), true, _cloudA, C(0x6a5a50));
        p.Dispose();
    }

    /// <summary>
    /// Builds the effect clips one after another. The frame callbacks get the index i and the
    /// progress t, and shapes are computed afresh from these for each frame, so no state is carried
    /// from one frame to the next.
    /// </summary>
    public static void BuildEffects()
    {
        var a = Registry.Actor("effects", "");
        // Renders n frames through the callback, then registers their names as one clip in its own
        // set. Looping clips should derive their phase from i rather than t, because t reaches 1
        // on the last frame and would make the end differ from the start.
        void Clip(string set, int fps, bool loop, int n, Func<int, float, string> frame, string note = "")
        {
            // Progress is i / (n - 1), so the first frame has 0 and the last has 1; frame 4 of 8
            // has 4/7, about 0.57. A clip of one frame gets 1, which avoids dividing zero by zero.
            // ToList makes the lazy query run, and so renders the frames in order, before the clip
            // is registered.
            var names = Enumerable.Range(0, n).Select(i => frame(i, n == 1 ? 1 : i / (float)(n - 1))).ToList();
            Frames.Clip(a.Set(set), "播放", fps, loop, names, -1, note);
        }

        // Smoke puff of a form change: a ring of billows that swell and fade.
        Clip("烟雾", 16, false, 8, (i, t) => FX($"fx_烟雾_{i}", 320, 320, 160, 260, c =>
        {
            // The generator is made anew in each frame with the same seed. Billow k thus gets the
            // same random numbers in all eight frames and appears to move, where a generator
            // shared between frames would make the billows jump about.
            var rng = new Rng(7);
            // Fully opaque up to t = 0.6, then a straight fade to 0 at t = 1. Frame 5 of this clip
            // has t = 5/7, about 0.71, and so an alpha of about 0.71.
            float alpha = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
            Cloud(c, () => { for (int k = 0; k < 9; k++)
            {
                // Nine billows sit 40 degrees apart. The jitter of up to 10 degrees either way
                // leaves neighbours at least 20 degrees apart, so the ring can't open a large gap
                // on one side.
                float ang = k * 40 + rng.R(-10, 10);
                // The square root makes the smoke rush out and then slow down: at t = 0.25 it has
                // already gone half of its 70 px, before the random factor.
                float dist = 20 + 70 * MathF.Sqrt(t) * rng.R(0.7f, 1.1f);
                var d = Dir(ang);
                // The sine swells the billow until t = 0.625, where t * 1.6 is capped at 1, while
                // the last factor shrinks it steadily. Before the random factor the radius starts
                // at 16, is 27 at t = 0.625 and ends at 21.6.
                float r = (16 + 20 * MathF.Sin(MathF.Min(1, t * 1.6f) * MathF.PI * 0.5f)) * rng.R(0.7f, 1.2f) * (1 - 0.4f * t);
                // The ring is centred 80 px above the origin, flattened to 0.8 of its height, and
                // drifts up by 30 px over the clip.
                Puff(c, d.X * dist, -80 + d.Y * dist * 0.8f - 30 * t, r, C(0xf1ece6), alpha);
            } });
        }));
        // Enemy death burst: darker smoke with sparks.
        Clip("烟雾爆炸", 16, false, 8, (i, t) => FX($"fx_烟雾爆炸_{i}", 340, 340, 170, 280, c =>
        {
            var rng = new Rng(11);
            float alpha = t < 0.5f ? 1 : 1 - (t - 0.5f) / 0.5f;
            // The flash lasts only while t is below 0.3, which with eight frames means the first
            // three. The limit also keeps the alpha from going negative before the cast to byte.
            if (t < 0.3f) Glow(c, 0, -80, 90, C(0xffe6a0, (byte)(200 * (1 - t / 0.3f))));
            for (int k = 0; k < 11; k++)
            {
                float ang = rng.R(0, 360), dist = 90 * MathF.Sqrt(t) * rng.R(0.5f, 1.1f);
                var d = Dir(ang);
                float r = (14 + 22 * MathF.Min(1, t * 2)) * rng.R(0.7f, 1.2f) * (1 - 0.5f * t);
                // These puffs are not wrapped in a Cloud, because two colours are mixed here: k =
                // 0, 3, 6 and 9 are darker. Merging them would leave a single colour and lose the
                // broken look.
                Puff(c, d.X * dist, -80 + d.Y * dist * 0.7f - 40 * t, r, k % 3 == 0 ? C(0xb8aca8) : C(0xd9d0ca), alpha);
            }
            for (int k = 0; k < 6; k++)
            {
                // The sparks take their directions from the same generator, after the smoke. The
                // smoke loop uses three numbers per puff in each frame, so the sparks keep their
                // directions from frame to frame; a random call made in only some frames would
                // make them jump.
                var d = Dir(rng.R(0, 360)); float dist = 30 + 110 * t;
                // Both star radii shrink with 1 - t, so the sparks reach size zero on the last
                // frame.
                Star(c, d.X * dist, -80 + d.Y * dist, 9 * (1 - t), 3 * (1 - t), C(0xffd35a), 45, 4);
            }
        }));
        // Hit spark: a white-gold star with streaks.
        Clip("命中火花", 24, false, 5, (i, t) => FX($"fx_命中火花_{i}", 200, 200, 100, 100, c =>
        {
            // Size is set by hand per frame to give a punch: 0.7, 1.1, 0.78, 0.56, 0.34. It peaks
            // on the second frame and then drops by 0.22 each time.
            float s = i == 0 ? 0.7f : i == 1 ? 1.1f : 1 - (i - 1) * 0.22f;
            Glow(c, 0, 0, 70 * s, C(0xfff2b0, (byte)(220 * (1 - t * 0.8f))));
            Star(c, 0, 0, 60 * s, 10 * s, C(0xffe070), 15 + i * 8, 4, true);
            Star(c, 0, 0, 34 * s, 7 * s, SKColors.White, 60 + i * 8, 4);
            using var st = Stroke(C(0xffffff, (byte)(230 * (1 - t))), 3.5f * (1 - t * 0.5f));
            // Streaks lie at fixed angles, 60 degrees apart, and have no random part. Both ends
            // move outwards, the outer one faster, so a streak starts beyond the star's shrinking
            // body and grows by 10 px on top of its scaled length.
            for (int k = 0; k < 6; k++) { var d = Dir(k * 60 + 20); c.DrawLine(Mul(d, 40 * s + 20 * t), Mul(d, 70 * s + 30 * t), st); }
        }));
        // Landing dust: low side billows.
        Clip("落地尘土", 16, false, 6, (i, t) => FX($"fx_落地尘土_{i}", 360, 160, 180, 140, c =>
        {
            float alpha = 1 - t * 0.85f;
            // The two sides are separate clouds, so each gets its own outline. They are mirror
            // images, since side only changes the sign of x and no random numbers are used.
            for (int side = -1; side <= 1; side += 2)
                Cloud(c, () => { for (int k = 0; k < 3; k++)
                {
                    // Larger k means a billow that is both further out and bigger: the distance
                    // factors are 0.5, 0.8 and 1.1, and the base radii on the next step are 12, 22
                    // and 32.
                    float x = side * (24 + 90 * MathF.Sqrt(t) * (0.5f + k * 0.3f));
                    float r = (12 + 10 * k) * (0.6f + 0.6f * MathF.Min(1, t * 2.5f)) * (1 - 0.4f * t);
                    // A centre at 0.8 of the radius above the ground lets the billow dip slightly
                    // below y = 0, so it seems to rest on the floor instead of touching it at one
                    // point.
                    Puff(c, x, -r * 0.8f - 6 * t, r, C(0xdcc7a4), alpha);
                } });
        }));
        // Heart burst of a charmed man.
        Clip("爱心爆发", 14, false, 8, (i, t) => FX($"fx_爱心爆发_{i}", 300, 300, 150, 220, c =>
        {
            var rng = new Rng(5);
            for (int k = 0; k < 8; k++)
            {
                var d = Dir(180 + rng.R(-80, 80)); float dist = 20 + 100 * MathF.Sqrt(t) * rng.R(0.7f, 1.1f);
                // Three factors shape the heart: a random base size, a shrink to nothing between t
                // = 0.7 and 1, and a quick growth from 0.4 to full size by t = 0.2.
                float r = (9 + 6 * rng.F()) * (t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f) * MathF.Min(1, 0.4f + t * 3);
                // Hearts too small to see are skipped, including those of the last frame. The
                // random numbers for this heart are taken before the test, so a skip doesn't shift
                // the values of the hearts after it.
                if (r > 0.5f) Creatures.HeartShape(c, d.X * dist, -70 + d.Y * dist - 30 * t, r, k % 2 == 0 ? C(0xff5c8a) : C(0xff9ab8));
            }
        }));
        // Hearts rising above a charmed man (loops while he is charmed).
        Clip("魅惑爱心", 8, true, 6, (i, t) => FX($"fx_魅惑爱心_{i}", 160, 200, 80, 190, c =>
        {
            for (int k = 0; k < 3; k++)
            {
                // Three hearts share one cycle, a third apart. Frame 4 with k = 2 gives 0.667 +
                // 0.667 = 1.333, which wraps to 0.333. A seventh frame would equal frame 0, so the
                // loop has no seam; the divisor 6 must stay equal to the clip's frame count.
                float ph = (i / 6f + k / 3f) % 1f;
                // The size is zero at both ends of the cycle, which hides the jump from the top of
                // the path back to the bottom.
                float r = 9 * MathF.Sin(ph * MathF.PI);
                if (r > 0.5f) Creatures.HeartShape(c, -26 + k * 26 + 6 * MathF.Sin(ph * 6), -20 - ph * 140, r, C(0xff6b95));
            }
        }));
        // Armoured slam 1: shock ring, cracks and flying rocks.
        Clip("铠甲重击1", 16, false, 9, (i, t) => FX($"fx_铠甲重击1_{i}", 520, 300, 260, 230, c => Slam(c, i, t, 1f, false)));
        // Armoured leaping slam: wider ring and a pillar of golden light.
        Clip("铠甲重击2", 16, false, 10, (i, t) => FX($"fx_铠甲重击2_{i}", 640, 520, 320, 440, c => Slam(c, i, t, 1.3f, true)));
        // 奶龙 landing of Mount Tai.
        Clip("奶龙泰山压顶落地", 14, false, 10, (i, t) => FX($"fx_泰山压顶落地_{i}", 760, 360, 380, 290, c =>
        {
            // The shared slam is drawn first and the extra dust goes on top of it. Slam uses a
            // generator of its own, so changes there leave this dust as it is.
            Slam(c, i, t, 1.5f, false);
            var rng = new Rng(3);
            float alpha = 1 - t * 0.9f;
            for (int k = 0; k < 10; k++)
            {
                // The dust spreads from 60 px to 300 px on either side, which stays within the 380
                // px available left and right of the origin.
                float x = rng.R(-1, 1) * (60 + 240 * MathF.Sqrt(t));
                float r = rng.R(16, 30) * (0.6f + 0.8f * MathF.Min(1, t * 2)) * (1 - 0.35f * t);
                Puff(c, x, -r * 0.7f - 20 * t * rng.F(), r, C(0xe4d3b0), alpha);
            }
        }));
        // Fire stream, looping flicker.
        Clip("喷火", 12, true, 4, (i, t) => FX($"fx_喷火_{i}", 420, 160, 20, 80, c => Creatures.Fire(c, new SKPoint(0, 0), 1f + 0.06f * MathF.Sin(i * 2f))));
        // Loot sparkle: twinkling stars around a dropped item.
        Clip("掉落闪光", 10, true, 8, (i, t) => FX($"fx_掉落闪光_{i}", 120, 120, 60, 90, c =>
        {
            for (int k = 0; k < 3; k++)
            {
                // Same looping phase as the rising hearts, but over eight frames, so the divisor
                // here is 8 and must follow the frame count in the Clip call.
                float ph = (i / 8f + k / 3f) % 1f;
                float s = MathF.Sin(ph * MathF.PI);
                // Each star keeps one fixed spot and only its size pulses, so the stars twinkle in
                // turn without moving.
                var pos = new[] { P(-24, -40), P(20, -58), P(8, -20) }[k];
                Glow(c, pos.X, pos.Y, 18 * s, C(0xfff4b0, 160));
                Star(c, pos.X, pos.Y, 14 * s, 3 * s, C(0xfff8d0), 0, 4);
            }
        }));
        // Incense smoke curling from a lit shrine.
        Clip("上香烟", 8, true, 8, (i, t) => FX($"fx_上香烟_{i}", 120, 220, 60, 210, c =>
        {
            for (int k = 0; k < 5; k++)
            {
                // Five puffs, a fifth of a cycle apart, climb the same 180 px path, so smoke is
                // present at several heights in any frame.
                float ph = (i / 8f + k / 5f) % 1f;
                float x = 10 * MathF.Sin(ph * 7 + k), y = -10 - ph * 180;
                // A puff grows from radius 6 to nearly 18 while its alpha falls from 0.8 towards
                // 0. It has almost vanished when its phase wraps, so the return to the bottom is
                // not seen.
                Puff(c, x, y, 6 + 12 * ph, C(0xe8e4f0), 0.8f * (1 - ph));
            }
        }));
        // Qi gathering / summon glow under a spawning minion.
        Clip("召唤光阵", 12, false, 8, (i, t) => FX($"fx_召唤光阵_{i}", 300, 160, 150, 100, c =>
        {
            // Using (i + 1) / 9 keeps the sine off zero for all eight frames, so even the first
            // and last show something: frame 0 gives about 0.34, and with it a ring alpha of 78.
            // The brightest frames are 3 and 4.
            float s = MathF.Sin((i + 1) / 9f * MathF.PI);
            using var st = Stroke(C(0xffd860, (byte)(230 * s)), 5);
            c.DrawOval(0, 0, 110 * (0.5f + 0.5f * t), 34 * (0.5f + 0.5f * t), st);
            using var st2 = Stroke(C(0xfff3c0, (byte)(200 * s)), 2.5f);
            c.DrawOval(0, 0, 80 * (0.5f + 0.5f * t), 24 * (0.5f + 0.5f * t), st2);
            Glow(c, 0, -30, 80 * s, C(0xffe9a0, (byte)(120 * s)));
        }));
    }

    /// <summary>
    /// Draws one frame of a ground slam at progress t; scale widens cracks, ring, rocks and dust.
    /// The three clips that use it see the same cracks and rock throws, only scaled, because the
    /// generator's seed is fixed. Random numbers go to cracks, then rocks, then dust, so adding a
    /// draw in one of them changes those after it.
    /// </summary>
    static void Slam(SKCanvas c, int i, float t, float scale, bool pillar)
    {
        float s = scale;
        // The light pillar is drawn first so that the rest of the impact lies over it. It does not
        // follow scale, and its top at -420 fits the 440 px above the origin that the one clip
        // using it provides.
        if (pillar && t < 0.6f)
        {
            // k falls from 1 to 0 by t = 0.6 and drives brightness and width together: the pillar
            // narrows from 120 px to 20 px while it fades. The gradient is transparent at the top
            // and strongest at the ground.
            float k = 1 - t / 0.6f;
            using var sh = SKShader.CreateLinearGradient(P(0, -420), P(0, 0), new[] { C(0xfff0a0, 0), C(0xffe080, (byte)(220 * k)) }, SKShaderTileMode.Clamp);
            using var pp = new SKPaint { Shader = sh, IsAntialias = true };
            c.DrawRect(-50 * k - 10, -420, 100 * k + 20, 420, pp);
        }
        // Cracks.
        var rng = new Rng(19);
        float ca = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
        using (var crack = Stroke(C(0x3a2216, (byte)(200 * ca)), 4 * s))
            for (int k = 0; k < 6; k++)
            {
                // Three cracks go right and three go left. They shoot out to full length, 60 to
                // 120 px times the scale, by t = 0.25, and then stay put while the alpha above
                // fades them from t = 0.7.
                float dir = k < 3 ? 1 : -1; float len = (60 + 60 * rng.F()) * s * MathF.Min(1, t * 4);
                var p0 = P(0, 0); var p1 = P(dir * len * 0.5f, rng.R(-8, 8)); var p2 = P(dir * len, rng.R(-14, 14));
                var path = new SKPath(); path.MoveTo(p0); path.LineTo(p1); path.LineTo(p2); c.DrawPath(path, crack); path.Dispose();
            }
        // Shock ring.
        float rr = (40 + 200 * MathF.Sqrt(t)) * s;
        // The ring is an ellipse with 0.28 of its width as height, so it reads as a circle lying
        // on the ground. Its stroke thins from 16 px to 2 px. Its half-width ends at 240 times the
        // scale: 360 px at scale 1.5, still inside that clip's 380 px.
        using (var ring = Stroke(C(0xfff2c0, (byte)(240 * (1 - t))), 14 * (1 - t) + 2)) c.DrawOval(0, -6, rr, rr * 0.28f, ring);
        using (var ring = Stroke(C(0xffc850, (byte)(200 * (1 - t))), 5)) c.DrawOval(0, -6, rr * 0.8f, rr * 0.22f, ring);
        if (t < 0.35f) Glow(c, 0, -20, 120 * s, C(0xfff0b0, (byte)(230 * (1 - t / 0.35f))));
        // Rocks thrown up.
        for (int k = 0; k < 7; k++)
        {
            float vx = rng.R(-1, 1) * 160 * s, vy = rng.R(160, 320) * s;
            // A throw under gravity, with y negative while the rock is in the air. The rock lands
            // when t = vy / (380 * s), and since vy carries the scale too, landing time does not
            // depend on it: a speed of 190 * s lands at t = 0.5, and the range runs from about
            // 0.42 to 0.84.
            float x = vx * t, y = -(vy * t - 380 * s * t * t);
            // A rock that has fallen back below the ground is no longer drawn. Both of its random
            // numbers are already taken at this point, so the later rocks and the dust keep
            // theirs.
            if (y > 0) continue;
            using var rock = Poly(P(x - 7, y), P(x - 2, y - 8), P(x + 7, y - 4), P(x + 5, y + 5), P(x - 4, y + 6));
            Part(c, rock, C(0x9a8a78), 2, 1);
        }
        // Dust at the rim.
        for (int k = 0; k < 6; k++)
        {
            // Six spots spread evenly along the ring's full width: k = 0 gives -rr and k = 5 gives
            // +rr, so the dust travels with the ring.
            float x = (k - 2.5f) / 2.5f * rr;
            float r = (14 + 8 * rng.F()) * s * (0.5f + t) * (1 - 0.6f * t);
            // Two overlapping puffs become one cloud with one outline, the second smaller, lower
            // and to the right. Both fade out with 1 - t and are gone on the last frame.
            Cloud(c, () => { Puff(c, x, -r * 0.6f, r, C(0xe0d0b0), 1 - t); Puff(c, x + r * 0.7f, -r * 0.4f, r * 0.7f, C(0xe0d0b0), 1 - t); });
        }
    }

    // ---- Props ------------------------------------------------------------------------------------------
    static string Prop(string name, int w, int h, float ox, float oy, Action<SKCanvas> d) => Frames.Render("props", name, w, h, ox, oy, d);

    /// <summary>
    /// Draws the still images one by one. Standing props have their foot at y = 0 and grow upwards
    /// into negative y. Within a prop the order of calls is the depth order: what is drawn later
    /// covers what came before, so moving a line can hide a part.
    /// </summary>
    public static void BuildProps()
    {
        var wood = C(0x8a5a3a); var darkWood = C(0x5e3a26); var redLac = C(0xb8342a); var roof = C(0x3f4a5a); var tileRoof = C(0x4a5566);
        var stone = C(0xb8b0a2); var plaster = C(0xefe6d2); var gold = C(0xe8b94a);

        // One drawing serves both states, with the same size and origin, so the lit and unlit
        // images line up exactly. Only the block under lit differs, and the name depends on the
        // same flag.
        void Shrine(bool lit) => Prop(lit ? "prop_土地庙_点亮" : "prop_土地庙", 300, 320, 150, 300, c =>
        {
            // Stone base, red pillars, tiled roof with upturned eaves, altar and idol.
            using (var bs = RRect(-110, -40, 220, 40, 6)) Part(c, bs, stone, 6, 3);
            using (var step = RRect(-90, -56, 180, 20, 4)) Part(c, step, Light(stone, 0.1f), 4, 2);
            using (var wall = RRect(-80, -180, 160, 126, 4)) Part(c, wall, C(0xd9c9a6), 6, 2);
            using (var door = RRect(-46, -150, 92, 96, 8)) Part(c, door, C(0x3a2a26), 4, 0);
            // Little idol inside.
            using (var idol = Smooth(P(-16, -56), P(-14, -96), P(0, -110), P(14, -96), P(16, -56))) Part(c, idol, C(0xc8a05a), 3, 2);
            using (var head = Circle(0, -116, 11)) Part(c, head, C(0xe8c88a), 2, 1.5f);
            using (var beard = Smooth(P(-6, -112), P(6, -112), P(2, -96), P(-2, -96))) Part(c, beard, C(0xf4f2ea), 1, 1);
            // The x values are left edges of 12 px pillars, so -70 and 58 give spans of -70 to -58
            // and 58 to 70, a mirrored pair.
            foreach (var x in new[] { -70f, 58f }) using (var pil = RRect(x, -182, 12, 128, 3)) Part(c, pil, redLac, 3, 2);
            using (var beam = RRect(-98, -196, 196, 18, 4)) Part(c, beam, redLac, 4, 2);
            using (var plaque = RRect(-30, -194, 60, 14, 3)) Part(c, plaque, gold, 2, 1);
            // The roof is traced by hand because its sides curve. Its lower edge is a shallow arc
            // whose control point lies above the eave tips, which makes the tips seem to turn up
            // in relation to it.
            var rf = new SKPath(); rf.MoveTo(-140, -190); rf.QuadTo(-110, -200, -90, -236); rf.LineTo(90, -236); rf.QuadTo(110, -200, 140, -190); rf.QuadTo(0, -206, -140, -190); rf.Close();
            Part(c, rf, tileRoof, 8, 3); rf.Dispose();
            using (var ridge = Capsule(P(-96, -238), P(96, -238), 10, 10)) Part(c, ridge, C(0x2e3642), 3, 1);
            foreach (var x in new[] { -100f, 100f }) using (var orn = Smooth(P(x - 8, -240), P(x, -262), P(x + 8, -240))) Part(c, orn, C(0x2e3642), 2, 1);
            // Incense burner in front.
            using (var burner = Smooth(P(-26, -40), P(-30, -62), P(30, -62), P(26, -40))) Part(c, burner, C(0x8a6a3a), 4, 2);
            using (var rim = Capsule(P(-32, -64), P(32, -64), 8, 8)) Part(c, rim, C(0xa8884a), 2, 1);
            if (lit)
            {
                // The light is added after the whole building, so the glow falls over the idol,
                // pillars and burner rather than being hidden by them.
                Glow(c, 0, -110, 110, C(0xffc860, 110));
                using var stick = Stroke(C(0xb8342a), 3);
                // The sticks fan out: the foot stands at x and the tip at 1.4 times x, so the
                // outer ones lean from 8 to 11.2. The ember glow uses the same factor to stay on
                // the tip.
                foreach (var x in new[] { -8f, 0f, 8f }) { c.DrawLine(x, -66, x * 1.4f, -96, stick); Glow(c, x * 1.4f, -97, 7, C(0xffa040, 255)); }
                foreach (var x in new[] { -70f, 70f }) { using var lamp = Fill(C(0xffe08a)); Glow(c, x + 6, -150, 26, C(0xffd070, 200)); }
            }
        });
        Shrine(false); Shrine(true);

        Prop("prop_铜钟", 200, 260, 100, 250, c =>
        {
            // Bronze bell hanging in a wooden frame.
            foreach (var x in new[] { -80f, 72f }) using (var post = RRect(x, -230, 10, 230, 3)) Part(c, post, darkWood, 3, 1.5f);
            using (var top = RRect(-90, -236, 180, 14, 4)) Part(c, top, wood, 3, 2);
            // Spans the gap between the underside of the top beam, at -236 + 14 = -222, and the
            // crown of the bell at -200.
            using (var hook = Stroke(Ink, 3)) c.DrawLine(0, -222, 0, -200, hook);
            var bell = new SKPath(); bell.MoveTo(-22, -200); bell.CubicTo(-30, -190, -34, -120, -52, -100); bell.LineTo(52, -100); bell.CubicTo(34, -120, 30, -190, 22, -200); bell.Close();
            Part(c, bell, C(0xb0803a), 8, 3); bell.Dispose();
            using (var lip = Capsule(P(-54, -100), P(54, -100), 10, 10)) Part(c, lip, C(0x8a6028), 3, 1.5f);
            using var band = Stroke(C(0x7a5420), 2.5f);
            c.DrawLine(-30, -150, 30, -150, band); c.DrawLine(-36, -130, 36, -130, band);
            using (var knob = Fill(C(0xd8a860))) for (int k = -1; k <= 1; k++) c.DrawCircle(k * 14, -172, 3.5f, knob);
            using (var bs = RRect(-90, -10, 180, 10, 3)) Part(c, bs, stone, 3, 1.5f);
        });

        Prop("prop_灶台", 260, 220, 130, 200, c =>
        {
            // Brick stove with a big wok and a wisp of steam.
            using (var body = RRect(-110, -110, 220, 110, 10)) Part(c, body, C(0xc8785a), 8, 3);
            using var mortar = Stroke(Shade(C(0xc8785a), 0.8f), 2);
            for (int r = 1; r < 4; r++) c.DrawLine(-108, -r * 27, 108, -r * 27, mortar);
            // Upright joints between bricks 32 px wide and 27 px high. Odd rows move by half a
            // brick, 16 px, for a running bond. The test on x drops joints near the rounded
            // corners or outside the stove: row 1 with k = 3 gives 112 and is skipped.
            for (int r = 0; r < 4; r++) for (int k = -3; k <= 3; k++) { float x = k * 32 + (r % 2) * 16; if (x > -100 && x < 100) c.DrawLine(x, -r * 27 - 27, x, -r * 27, mortar); }
            // Comes after the mortar so that the opening covers the joints running through it. The
            // glow and then the flame are layered on the dark opening.
            using (var mouth = RRect(-30, -60, 60, 44, 20)) Part(c, mouth, C(0x2a1a16), 2, 0);
            Glow(c, 0, -30, 34, C(0xff9030, 220));
            using (var flame = Smooth(P(-14, -20), P(-6, -50), P(2, -34), P(10, -54), P(14, -20))) Part(c, flame, C(0xffb040), 3, 2);
            using (var top = RRect(-116, -122, 232, 16, 6)) Part(c, top, C(0x8a8078), 4, 2);
            // The control point is at -64, but a quadratic curve reaches only half way to it, so
            // the bottom of the wok lies at -94. It overlaps the slab drawn before it and seems to
            // sit in it.
            var wok = new SKPath(); wok.MoveTo(-80, -124); wok.QuadTo(0, -64, 80, -124); wok.Close();
            Part(c, wok, C(0x3a3a40), 3, 2); wok.Dispose();
            using (var rimw = Capsule(P(-84, -126), P(84, -126), 7, 7)) Part(c, rimw, C(0x55555e), 2, 1);
            using (var h1 = Capsule(P(84, -126), P(104, -134), 6, 6)) Part(c, h1, darkWood, 1.5f, 1);
            // No cloud is open here, so these are three separate outlined puffs. They rise to the
            // right, getting larger (10, 13, 16) and fainter (0.8, 0.6, 0.4).
            for (int k = 0; k < 3; k++) Puff(c, -20 + k * 22, -150 - k * 14, 10 + k * 3, C(0xf2eee8), 0.8f - k * 0.2f);
            using (var chim = RRect(70, -200, 28, 80, 4)) Part(c, chim, C(0xb86a4e), 4, 2);
        });

        // Open and closed gates share walls, arch, roof and frame, so their images line up. Only
        // the door leaves between the dark opening and the roof depend on the flag.
        void Gate(bool open) => Prop(open ? "prop_城门_开" : "prop_城门_关", 420, 420, 210, 400, c =>
        {
            // City gate: stone towers, red doors with studs, tiled roof.
            using (var wallL = RRect(-200, -300, 90, 300, 4)) Part(c, wallL, C(0x9a9488), 8, 3);
            using (var wallR = RRect(110, -300, 90, 300, 4)) Part(c, wallR, C(0x9a9488), 8, 3);
            using var brick = Stroke(Shade(C(0x9a9488), 0.82f), 2);
            for (int r = 1; r < 10; r++) { c.DrawLine(-198, -r * 30, -112, -r * 30, brick); c.DrawLine(112, -r * 30, 198, -r * 30, brick); }
            using (var arch = RRect(-110, -320, 220, 50, 4)) Part(c, arch, C(0x8a8478), 6, 3);
            using (var hole = Smooth(P(-110, 0), P(-110, -200), P(-70, -262), P(0, -276), P(70, -262), P(110, -200), P(110, 0))) Part(c, hole, C(0x2a2224), 2, 0);
            if (!open)
            {
                foreach (var side in new[] { -1, 1 })
                {
                    // One leaf is described for the right half, and side = -1 mirrors it by
                    // changing the sign of x. The two leaves meet at x = 0 and follow the curve of
                    // the arch with their upper corners.
                    using var door = Poly(P(0, 0), P(0, -272), P(side * 70, -262), P(side * 108, -200), P(side * 108, 0));
                    Part(c, door, redLac, 6, 2);
                    using var stud = Fill(gold);
                    // Six rows of four studs per leaf, 36 px and 20 px apart, mirrored with the
                    // leaf. The highest row is at -210, below the slanted top of the door.
                    for (int r = 0; r < 6; r++) for (int k = 1; k < 5; k++) c.DrawCircle(side * k * 20, -30 - r * 36, 3.5f, stud);
                }
                // Drawn once after both leaves, so the bar lies across the joint between them.
                using (var bar = RRect(-80, -150, 160, 14, 3)) Part(c, bar, darkWood, 3, 1.5f);
            }
            else
            {
                foreach (var side in new[] { -1, 1 })
                {
                    // An open leaf is shown almost edge-on: a strip 28 px wide, from 80 to 108,
                    // against each side of the opening, leaving the dark middle free.
                    using var door = Poly(P(side * 108, 0), P(side * 108, -200), P(side * 96, -220), P(side * 80, -212), P(side * 80, 0));
                    Part(c, door, Shade(redLac, 0.85f), 3, 1);
                }
            }
            // The roof follows the towers and the arch so that it hides their upper edges. The
            // middle of its lower edge is at -326, half way between the eaves at -316 and the
            // control point at -336, which is above the arch's top at -320; the plaque drawn later
            // sits over that area.
            var rf = new SKPath(); rf.MoveTo(-230, -316); rf.QuadTo(-180, -330, -150, -380); rf.LineTo(150, -380); rf.QuadTo(180, -330, 230, -316); rf.QuadTo(0, -336, -230, -316); rf.Close();
            Part(c, rf, roof, 10, 3); rf.Dispose();
            using (var ridge = Capsule(P(-156, -382), P(156, -382), 12, 12)) Part(c, ridge, C(0x2e3642), 3, 1);
            using (var plaque = RRect(-44, -312, 88, 28, 4)) Part(c, plaque, C(0x2a3a5a), 3, 1);
            using (var pb = Stroke(gold, 3)) c.DrawRect(-40, -308, 80, 20, pb);
        });
        Gate(false); Gate(true);

        Prop("prop_城区障碍", 360, 240, 180, 220, c =>
        {
            // Wooden barricade sealed with yellow talismans.
            foreach (var x in new[] { -140f, -46f, 46f, 140f }) using (var post = RRect(x - 9, -180, 18, 180, 4)) Part(c, post, darkWood, 4, 2);
            foreach (var (y, a) in new[] { (-150f, -8f), (-90f, 8f), (-40f, -5f) })
            {
                // The plank is turned about its own middle at (0, y). Save and Restore keep the
                // turn to this plank; without them the angles would add up and tilt the talismans
                // and the chain too.
                c.Save(); c.RotateDegrees(a, 0, y);
                using (var plank = RRect(-170, y - 12, 340, 24, 5)) Part(c, plank, wood, 5, 2);
                c.Restore();
            }
            foreach (var x in new[] { -90f, 0f, 90f })
            {
                using var tal = RRect(x - 12, -136, 24, 58, 2); Part(c, tal, C(0xf2d54a), 3, 1.5f);
                using var ink = Stroke(C(0xc02a20), 2.2f);
                c.DrawLine(x - 5, -126, x + 5, -126, ink); c.DrawLine(x, -130, x, -86, ink); c.DrawLine(x - 6, -106, x + 6, -100, ink);
            }
            using (var chain = Stroke(C(0x6a6a72), 4)) c.DrawLine(-150, -120, 150, -110, chain);
        });

        // Trees and hedges to walk behind.
        Prop("prop_树_柳", 360, 460, 180, 450, c => Tree(c, C(0x7fae5a), true));
        Prop("prop_树_松", 340, 480, 170, 470, c => Pine(c));
        Prop("prop_树_桃", 340, 420, 170, 410, c => Tree(c, C(0xf3a6bc), false));
        Prop("prop_树_槐", 360, 440, 180, 430, c => Tree(c, C(0x5e9a4e), false));
        Prop("prop_灌木", 240, 140, 120, 130, c => Bush(c, 1f, C(0x6aa050)));
        Prop("prop_灌木_小", 160, 100, 80, 95, c => Bush(c, 0.65f, C(0x78ad58)));
        Prop("prop_竹丛", 220, 380, 110, 370, c => Bamboo(c));

        // Houses.
        Prop("prop_民居", 520, 420, 260, 400, c => House(c, 440, 200, plaster, tileRoof, false));
        Prop("prop_民居_2", 460, 400, 230, 380, c => House(c, 380, 180, C(0xe6d8bc), C(0x5a4a42), false));
        Prop("prop_酒楼", 560, 560, 280, 540, c => House(c, 460, 320, C(0xd8b88a), C(0x3a3a48), true));
        Prop("prop_红灯笼", 90, 130, 45, 120, c => Lantern(c, 0, -60, 1f));
        Prop("prop_灯笼串", 520, 140, 260, 120, c =>
        {
            var rope = new SKPath(); rope.MoveTo(-250, -110); rope.QuadTo(0, -40, 250, -110);
            using (var rs = Stroke(Ink, 3)) c.DrawPath(rope, rs); rope.Dispose();
            // The height follows the rope's own curve: the factors reduce to -110 + 35 * (1 - (x /
            // 250)²), which is the quadratic drawn above. In the middle that gives -75, at x = 180
            // about -93. The lantern's centre hangs 36 px lower, which puts its cap 8 px under the
            // rope. Change rope and formula together.
            for (int k = 0; k < 5; k++) { float x = -180 + k * 90; float y = -110 + 70 * (1 - MathF.Pow(x / 250f, 2)) * 0.5f * 2 * 0.5f; Lantern(c, x, y + 36, 0.7f); }
        });
        Prop("prop_灯笼柱", 180, 300, 60, 290, c =>
        {
            using (var post = RRect(-6, -250, 12, 250, 3)) Part(c, post, darkWood, 3, 1.5f);
            using (var arm = Capsule(P(0, -240), P(40, -240), 7, 7)) Part(c, arm, darkWood, 2, 1);
            // Hangs from the free end of the arm, at the same x = 40. At scale 0.8 the cap starts
            // 32 px above the centre, at -228, just under the arm.
            Lantern(c, 40, -196, 0.8f);
            using (var bs = RRect(-18, -12, 36, 12, 3)) Part(c, bs, stone, 2, 1);
        });
        Prop("prop_水井", 200, 200, 100, 190, c =>
        {
            using (var wl = RRect(-70, -70, 140, 70, 10)) Part(c, wl, stone, 6, 3);
            using var st = Stroke(Shade(stone, 0.8f), 2); c.DrawLine(-68, -36, 68, -36, st);
            foreach (var x in new[] { -60f, 52f }) using (var p = RRect(x, -150, 8, 82, 2)) Part(c, p, darkWood, 2, 1);
            using (var rf = Poly(P(-86, -146), P(0, -176), P(86, -146), P(80, -140), P(-80, -140))) Part(c, rf, tileRoof, 4, 2);
        });
        Prop("prop_酒坛", 100, 120, 50, 112, c =>
        {
            using (var jar = Smooth(P(-22, -100), P(22, -100), P(38, -60), P(26, -6), P(-26, -6), P(-38, -60))) Part(c, jar, C(0x8a5a3a), 6, 3);
            using (var lid = RRect(-24, -112, 48, 14, 4)) Part(c, lid, redLac, 2, 1);
            using (var lab = RRect(-14, -74, 28, 28, 2)) Part(c, lab, C(0xf2e2b0), 1.5f, 1);
        });

        Prop("prop_路牌", 200, 240, 100, 230, c =>
        {
            // Wooden signpost marking a map exit.
            using (var post = RRect(-7, -200, 14, 200, 3)) Part(c, post, darkWood, 3, 1.5f);
            using (var board = Poly(P(-70, -190), P(60, -190), P(86, -166), P(60, -142), P(-70, -142))) Part(c, board, wood, 5, 2);
            using (var board2 = Poly(P(70, -130), P(-60, -130), P(-86, -106), P(-60, -82), P(70, -82))) Part(c, board2, Light(wood, 0.1f), 5, 2);
            using var ink = Stroke(C(0x2a1a14), 4);
            c.DrawLine(-50, -166, 40, -166, ink); c.DrawLine(-40, -106, 50, -106, ink);
            using (var gr = Fill(C(0x6aa050))) { c.DrawCircle(-14, -4, 10, gr); c.DrawCircle(12, -3, 8, gr); }
        });
        Prop("prop_篱笆", 260, 130, 130, 120, c =>
        {
            // The rails come before the pickets, so the pickets stand in front of them.
            foreach (var y in new[] { -78f, -40f }) using (var rail = RRect(-124, y, 248, 10, 3)) Part(c, rail, wood, 3, 1.5f);
            for (int k = 0; k < 6; k++)
            {
                float x = -110 + k * 44;
                using var pk = Poly(P(x - 8, 0), P(x - 8, -96), P(x, -110), P(x + 8, -96), P(x + 8, 0));
                Part(c, pk, k % 2 == 0 ? Light(wood, 0.08f) : wood, 3, 1.5f);
            }
        });
        Prop("prop_石狮", 200, 220, 100, 210, c =>
        {
            // Stone guardian lion for the palace gate.
            using (var bs = RRect(-70, -40, 140, 40, 6)) Part(c, bs, C(0xa8a096), 5, 2);
            using (var body = Smooth(P(-50, -40), P(-56, -110), P(-20, -130), P(40, -120), P(54, -60), P(40, -40))) Part(c, body, C(0xc8c0b4), 8, 3);
            using (var mane = Circle(14, -140, 40)) Part(c, mane, C(0xb8b0a4), 7, 3);
            using (var face = Circle(30, -136, 22)) Part(c, face, C(0xd4ccc0), 4, 2);
            using (var eye = Fill(Ink)) { c.DrawCircle(26, -142, 3, eye); c.DrawCircle(40, -142, 3, eye); }
            using (var ball = Circle(-30, -56, 18)) Part(c, ball, C(0xd4ccc0), 4, 2);
            using var curl = Stroke(Shade(C(0xb8b0a4), 0.8f), 3);
            // Five small curls, 40 degrees apart, on a circle of radius 30 around the mane's
            // centre at (14, -140). They stay inside the mane's radius of 40; if the mane moves,
            // these numbers must move with it.
            for (int k = 0; k < 5; k++) { var d = Dir(100 + k * 40); c.DrawCircle(14 + d.X * 30, -140 + d.Y * 30, 5, curl); }
        });

        // Pickups and projectiles.
        Prop("prop_酒杯", 80, 80, 40, 72, c =>
        {
            using (var foot = Capsule(P(-14, -6), P(14, -6), 8, 8)) Part(c, foot, C(0xd8a840), 2, 1);
            using (var stem = RRect(-3, -26, 6, 20, 2)) Part(c, stem, C(0xe8b848), 1, 1);
            var cup = new SKPath(); cup.MoveTo(-24, -56); cup.LineTo(24, -56); cup.QuadTo(20, -26, 0, -24); cup.QuadTo(-20, -26, -24, -56); cup.Close();
            Part(c, cup, C(0xf0c450), 4, 2); cup.Dispose();
            using (var wine = Oval(0, -54, 20, 4)) Part(c, wine, C(0xb03040), 0, 0, false);
            Glow(c, -10, -44, 10, C(0xffffff, 120));
        });
        Prop("prop_龙袍", 200, 170, 100, 160, c =>
        {
            // Folded golden dragon robe.
            using (var robe = Smooth(P(-80, -120), P(-30, -140), P(30, -140), P(80, -120), P(90, -30), P(60, -10), P(-60, -10), P(-90, -30))) Part(c, robe, C(0xf2c43c), 8, 3);
            using (var collar = Poly(P(-30, -140), P(0, -96), P(30, -140), P(18, -140), P(0, -114), P(-18, -140))) Part(c, collar, C(0xc8342a), 2, 1);
            using (var hem = Capsule(P(-80, -24), P(80, -24), 14, 14)) Part(c, hem, C(0x2a6ab0), 3, 1.5f);
            using var wave = Stroke(C(0xf4f0e0), 2.5f);
            // An arc from 180 degrees over 180 more is the upper half of its oval, since angles
            // run clockwise with y pointing down. Five such crests, 24 px wide and 32 px apart,
            // form the wave pattern on the hem.
            for (int k = 0; k < 5; k++) { var a = new SKPath(); a.AddArc(new SKRect(-76 + k * 32, -34, -52 + k * 32, -14), 180, 180); c.DrawPath(a, wave); a.Dispose(); }
            // A coiled dragon in red.
            var d = new SKPath(); d.MoveTo(-40, -60); d.CubicTo(-20, -110, 30, -50, 40, -96); d.CubicTo(46, -110, 30, -118, 22, -104);
            // The same path is stroked twice: 8 px of ink first, then 5 px of red, which leaves an
            // ink rim of 1.5 px on both sides. In the other order the ink would cover the red.
            using (var ds = Stroke(Ink, 8)) c.DrawPath(d, ds);
            using (var ds = Stroke(C(0xd83a2a), 5)) c.DrawPath(d, ds);
            d.Dispose();
            Glow(c, 0, -80, 100, C(0xfff0a0, 60));
        });
        Prop("proj_箭", 130, 30, 65, 15, c => Humanoid.DrawArrow(c, P(-56, 0), P(48, 0)));
        Prop("proj_弩箭", 110, 30, 55, 15, c => Humanoid.DrawArrow(c, P(-44, 0), P(42, 0)));
        Prop("proj_爱心", 90, 90, 45, 45, c => { Glow(c, 0, 0, 40, C(0xff8ab0, 150)); Creatures.HeartShape(c, 0, 4, 26, C(0xff4f86)); });
        Prop("proj_散气弹", 110, 80, 65, 40, c =>
        {
            using (var tail = Smooth(P(-50, 0), P(-10, -16), P(10, 0), P(-10, 16))) Part(c, tail, C(0xbff3e6), 2, 1, true, 0.7f);
            Glow(c, 12, 0, 34, C(0xbfffe8, 200));
            using var orb = Circle(12, 0, 16); Part(c, orb, C(0x8ff0d4), 4, 2.5f);
        });
        // Beam strand segment: a soft horizontal band that the beam stretches between two points.
        Prop("fx_光线段", 64, 40, 0, 20, c =>
        {
            // Colour changes only with y, so the columns are identical and the band can be
            // stretched lengthwise without any visible pattern. Alpha is 0 at -18 and 18, which
            // gives soft upper and lower edges; the five stops must match the five colours.
            using var sh = SKShader.CreateLinearGradient(P(0, -18), P(0, 18), new[] { C(0xff6fa0, 0), C(0xff8fb8, 200), C(0xffffff, 255), C(0xff8fb8, 200), C(0xff6fa0, 0) }, new[] { 0, 0.3f, 0.5f, 0.7f, 1 }, SKShaderTileMode.Clamp);
            using var p = new SKPaint { Shader = sh };
            // Fills the full 64 px from x = 0, with the origin at the left end, so neighbouring
            // segments can meet without a gap.
            c.DrawRect(0, -18, 64, 36, p);
        });
        Prop("fx_光线端", 64, 64, 32, 32, c => { Glow(c, 0, 0, 30, C(0xffb0d0, 230)); Creatures.HeartShape(c, 0, 2, 10, C(0xffffff), false); });
        Prop("fx_影子", 140, 40, 70, 20, c => { using var p = Fill(C(0x2a1a14, 90)); c.DrawOval(0, 0, 60, 14, p); });
        Prop("fx_影子_大", 320, 70, 160, 35, c => { using var p = Fill(C(0x2a1a14, 90)); c.DrawOval(0, 0, 140, 28, p); });
        Prop("fx_交互提示", 70, 70, 35, 35, c =>
        {
            using var b = Circle(0, 0, 26); Part(c, b, C(0xfff4d8), 3, 2);
            Star(c, 0, 0, 14, 5, C(0xe0a030), 0, 4);
        });
        // Emote bubbles over the passers-by: idle, aimed at, charmed.
        foreach (var (name, kind) in new[] { ("fx_表情_默认", 0), ("fx_表情_被点击", 1), ("fx_表情_被魅惑", 2) })
            Prop(name, 90, 90, 45, 84, c =>
            {
                // The bubble's tail ends near (0, -6), just above the image's origin, so the
                // origin marks what the bubble points at. The signs drawn next must fit the body
                // between about -74 and -30.
                using var bub = Smooth(P(-32, -74), P(32, -74), P(34, -30), P(8, -22), P(0, -6), P(-6, -22), P(-32, -30));
                Part(c, bub, C(0xfffaf0), 3, 1.5f);
                // The kind from the list picks the sign: 0 gives three dots, 1 an exclamation mark
                // built from a bar and a dot, anything else a heart.
                if (kind == 0) { using var d = Fill(Ink); for (int k = -1; k <= 1; k++) c.DrawCircle(k * 12, -48, 4, d); }
                else if (kind == 1) { using var ex = Fill(C(0xe0402a)); c.DrawRoundRect(-5, -68, 10, 26, 4, 4, ex); c.DrawCircle(0, -34, 5, ex); }
                else Creatures.HeartShape(c, 0, -48, 16, C(0xff4f86));
            });
        // Both run as part of this method, after the props above, so whoever calls BuildProps must
        // not call them a second time.
        Camp.BuildProps();
        Barracks.Build();
    }

    /// <summary>
    /// Here (x, y) is the middle of the lantern's body, not its hook. The whole reaches from y - 40
    /// * s at the cap to y + 56 * s at the end of the tassel, which callers need to know when
    /// hanging it from something. The glow goes first so that it stays behind the paper.
    /// </summary>
    static void Lantern(SKCanvas c, float x, float y, float s)
    {
        Glow(c, x, y, 50 * s, C(0xffa050, 120));
        using (var top = RRect(x - 14 * s, y - 40 * s, 28 * s, 8 * s, 2)) Part(c, top, C(0x2a2226), 1.5f, 1);
        using (var body = Oval(x, y, 30 * s, 34 * s)) Part(c, body, C(0xd8342a), 6 * s, 3 * s);
        using var rib = Stroke(Shade(C(0xd8342a), 0.75f), 2);
        c.DrawOval(x, y, 14 * s, 33 * s, rib);
        using (var bot = RRect(x - 12 * s, y + 32 * s, 24 * s, 7 * s, 2)) Part(c, bot, C(0x2a2226), 1.5f, 1);
        using var tas = Stroke(C(0xf0c040), 3); c.DrawLine(x, y + 39 * s, x, y + 56 * s, tas);
    }

    /// <summary>
    /// Shared by the leafy trees: a trunk, seven overlapping leaf circles, then hanging strands for
    /// a willow or blossom dots for a pink crown. All crowns use the same centres, and only the
    /// random radii and the colour tell them apart.
    /// </summary>
    static void Tree(SKCanvas c, SKColor leaf, bool willow)
    {
        var bark = C(0x7a5238);
        using (var trunk = Smooth(P(-22, 0), P(-14, -120), P(-30, -200), P(-8, -210), P(6, -150), P(26, -220), P(36, -206), P(16, -120), P(24, 0))) Part(c, trunk, bark, 8, 3);
        // Except for the willow, the seed is the red part of the leaf colour, so trees of
        // different colours get different crowns. Recolouring a tree therefore also changes its
        // shape: 0x5e9a4e seeds with 94, 0xf3a6bc with 243.
        var rng = new Rng(willow ? 3u : (uint)leaf.Red);
        var clumps = new[] { P(-90, -250), P(-30, -300), P(50, -290), P(100, -240), P(0, -240), P(-60, -200), P(70, -200) };
        foreach (var cl in clumps)
        {
            float r = rng.R(55, 75);
            // Each circle is drawn complete with shading and outline, so later entries of the list
            // overlap earlier ones and the crown shows as separate clumps.
            using var blob = Circle(cl.X, cl.Y, r); Part(c, blob, leaf, 14, 6);
        }
        if (willow)
        {
            using var st = Stroke(Shade(leaf, 0.85f), 3);
            for (int k = 0; k < 14; k++)
            {
                // Fourteen strands, 18 px apart from x = -120 to 114, start inside the crown at
                // -220 and end at a random height between -120 and -80. The wider ink stroke that
                // follows gives them a 1 px outline under the leaf colour.
                float x = -120 + k * 18; var a = new SKPath(); a.MoveTo(x, -220); a.QuadTo(x + 10, -150, x - 4, -100 + rng.R(-20, 20));
                using (var ol = Stroke(Ink, 5)) c.DrawPath(a, ol);
                c.DrawPath(a, st); a.Dispose();
            }
        }
        // The colour itself switches the blossom on: only a red part above 0xe0 qualifies, which
        // the pink crown with 0xf3 meets and the greens don't. A new leaf colour that is bright in
        // red would get blossoms too.
        if (leaf.Red > 0xe0)
            for (int k = 0; k < 22; k++) { using var fl = Fill(C(0xfff0f4)); c.DrawCircle(rng.R(-130, 130), rng.R(-340, -190), 3.5f, fl); }
    }

    static void Pine(SKCanvas c)
    {
        using (var trunk = RRect(-14, -180, 28, 180, 6)) Part(c, trunk, C(0x6a4a34), 6, 2);
        var g = C(0x3f7a4e);
        for (int k = 0; k < 4; k++)
        {
            // Tiers run from bottom to top, 75 px higher and 28 px narrower on each side each
            // time: half-widths 150, 122, 94, 66. A tier's tip is 70 px above its y and the next
            // one's lower edge reaches down past it, so no trunk shows between them.
            float y = -130 - k * 75, w = 150 - k * 28;
            using var tier = Smooth(P(-w, y + 10), P(-w * 0.5f, y - 40), P(0, y - 70), P(w * 0.5f, y - 40), P(w, y + 10), P(0, y + 20));
            Part(c, tier, k % 2 == 0 ? g : Light(g, 0.08f), 12, 5);
        }
    }

    static void Bush(SKCanvas c, float s, SKColor col)
    {
        // The order is back to front: three large clumps first, then two lower ones that cover
        // their feet. Positions, radii and shading are all multiplied by s, so a smaller bush
        // keeps its proportions.
        foreach (var (x, y, r) in new[] { (-60f, -40f, 44f), (0f, -62f, 54f), (60f, -42f, 46f), (-24f, -30f, 40f), (30f, -28f, 40f) })
        {
            using var b = Circle(x * s, y * s, r * s); Part(c, b, col, 10 * s, 4 * s);
        }
    }

    static void Bamboo(SKCanvas c)
    {
        var g = C(0x7ab05a);
        var rng = new Rng(21);
        for (int k = 0; k < 5; k++)
        {
            // top is negative, between -350 and -280, because up is negative here. lean is how far
            // the tip stands to the side of the foot.
            float x = -70 + k * 34, top = -rng.R(280, 350), lean = rng.R(-16, 16);
            using var stalk = Capsule(P(x, 0), P(x + lean, top), 13, 10); Part(c, stalk, k % 2 == 0 ? g : Shade(g, 0.9f), 4, 2);
            using var node = Stroke(Shade(g, 0.7f), 2.5f);
            // y and top are both negative, so t is the fraction of the height, from near 0 at the
            // foot to 1 at the tip. Multiplied by lean it keeps the joint on the slanted stalk: at
            // y = -40 with top = -320, t is 0.125, and a lean of 16 moves the joint 2 px.
            for (float y = -40; y > top; y -= 48) { float t = y / top; c.DrawLine(x + lean * t - 7, y, x + lean * t + 7, y, node); }
            for (int l = 0; l < 3; l++)
            {
                float y = top + 30 + l * 50, xx = x + lean * (y / top);
                // Leaves change sides down the stalk, and adding k flips the pattern for the next
                // stalk, so neighbouring stalks don't look alike.
                float dir = (l + k) % 2 == 0 ? 1 : -1;
                using var leaf = Smooth(P(xx, y), P(xx + dir * 30, y - 12), P(xx + dir * 56, y + 4), P(xx + dir * 28, y + 6));
                Part(c, leaf, C(0x5e9a48), 3, 1.5f);
            }
        }
    }

    /// <summary>
    /// Builds a house around x = 0, with the top of the wall at -h and most positions given as
    /// fractions of w and h, so one routine covers the different sizes. Layers go from plinth and
    /// wall to timber, openings, extras and finally the roof. Windows, pillars and the door keep
    /// some fixed pixel sizes, so a much smaller house would crowd them.
    /// </summary>
    static void House(SKCanvas c, float w, float h, SKColor wall, SKColor roofC, bool tall)
    {
        float hw = w / 2;
        using (var bs = RRect(-hw - 10, -18, w + 20, 18, 4)) Part(c, bs, C(0xa8a090), 4, 2);
        using (var wl = RRect(-hw, -h, w, h - 16, 4)) Part(c, wl, wall, 10, 3);
        // Timber frame.
        foreach (var x in new[] { -hw + 4, -hw / 3, hw / 3, hw - 16 }) using (var pil = RRect(x, -h, 12, h - 16, 2)) Part(c, pil, C(0x7a3a2a), 3, 1.5f);
        using (var beam = RRect(-hw, -h, w, 14, 2)) Part(c, beam, C(0x7a3a2a), 3, 1.5f);
        // Door and lattice windows.
        using (var door = RRect(-36, -h * 0.62f, 72, h * 0.62f - 16, 4)) Part(c, door, C(0x5a3024), 4, 1);
        foreach (var x in new[] { -hw * 0.7f, hw * 0.45f })
        {
            using var win = RRect(x, -h * 0.72f, 64, 56, 3); Part(c, win, C(0xf4e8c8), 3, 0);
            using var lat = Stroke(C(0x7a3a2a), 3);
            // Three lines each way, 16 px and 14 px apart, divide the 64 by 56 window into sixteen
            // equal panes.
            for (int k = 1; k < 4; k++) { c.DrawLine(x + k * 16, -h * 0.72f, x + k * 16, -h * 0.72f + 56, lat); c.DrawLine(x, -h * 0.72f + k * 14, x + 64, -h * 0.72f + k * 14, lat); }
        }
        // The extras come before the roof, so the roof covers whatever reaches up under the eaves.
        if (tall)
        {
            // Balcony and a second roof tier, with a banner.
            using (var bal = RRect(-hw - 6, -h * 0.55f - 10, w + 12, 12, 3)) Part(c, bal, C(0x7a3a2a), 3, 1.5f);
            using (var ban = RRect(hw - 70, -h * 0.95f, 34, 110, 3)) Part(c, ban, C(0xf2e2b0), 3, 1.5f);
            using var ink = Stroke(C(0xb02a20), 5);
            c.DrawLine(hw - 60, -h * 0.9f, hw - 46, -h * 0.9f, ink); c.DrawLine(hw - 53, -h * 0.92f, hw - 53, -h * 0.62f, ink);
            Lantern(c, -hw + 40, -h * 0.45f, 0.7f);
            Lantern(c, hw - 40, -h * 0.45f, 0.7f);
        }
        // The eaves stand out 60 px beyond the walls and the ridge line is 80 px above them.
        // Drawing it this late hides the upper ends of wall, beam and pillars; the lower edge runs
        // from -h + 10 at the tips to -h - 2 in the middle.
        var rf = new SKPath(); rf.MoveTo(-hw - 60, -h + 10); rf.QuadTo(-hw - 10, -h - 10, -hw + 20, -h - 80); rf.LineTo(hw - 20, -h - 80); rf.QuadTo(hw + 10, -h - 10, hw + 60, -h + 10); rf.QuadTo(0, -h - 14, -hw - 60, -h + 10); rf.Close();
        Part(c, rf, roofC, 12, 4); rf.Dispose();
        using var tiles = Stroke(Shade(roofC, 0.78f), 2.5f);
        // The lower end of each line lies 1.12 times as far from the centre as the upper one, so
        // the tile rows fan out with the widening roof: x = -210 ends at about -235.
        for (float x = -hw + 10; x < hw; x += 22) c.DrawLine(x, -h - 72, x * 1.12f, -h - 4, tiles);
        using (var ridge = Capsule(P(-hw + 14, -h - 82), P(hw - 14, -h - 82), 12, 12)) Part(c, ridge, Shade(roofC, 0.8f), 3, 1);
        // The tip moves 10 px away from the middle on either side, so the two ridge ends point
        // outwards as a mirrored pair.
        foreach (var x in new[] { -hw + 10, hw - 10 }) using (var orn = Smooth(P(x - 10, -h - 84), P(x + (x < 0 ? -10 : 10), -h - 110), P(x + 10, -h - 84))) Part(c, orn, Shade(roofC, 0.8f), 2, 1);
    }

    // ---- Ground tiles -----------------------------------------------------------------------------------
    static string Tile(string name, Action<SKCanvas, Rng> d, uint seed)
    {
        // Tiles are painted straight onto a 64 by 64 bitmap with (0, 0) in the upper left corner,
        // unlike the props. Anything drawn outside 0 to 64 is cut off.
        using var bmp = NewBitmap(64, 64);
        // The canvas is closed before the pixels are converted, so the drawing is complete by
        // then. The generator starts from the given seed, which makes a tile come out the same on
        // each run.
        using (var c = new SKCanvas(bmp)) d(c, new Rng(seed));
        using var straight = Gfx.Unpremul(bmp);
        // Trimming is turned off because a tile must keep its full 64 px square: an overlay is
        // mostly transparent, and cutting its empty border would change its size and place. The
        // anchor 32, 32 is the middle of the tile.
        Registry.Add("ground", name, straight, 32, 32, trim: false);
        return name;
    }

    /// Draws a feature and its copies across the tile edges so the tile repeats seamlessly.
    static void Wrap(SKCanvas c, Action<float, float> draw, float x, float y)
    {
        // Draws nine copies, one tile apart. A blob at x = 60 with radius 10 reaches 70; its copy
        // at -4 fills 0 to 6 on the other side, so the edges match. The callback must depend only
        // on the position it gets: a random call inside it would make the copies differ. Features
        // must also reach less than 64 px from their point.
        for (int dx = -64; dx <= 64; dx += 64) for (int dy = -64; dy <= 64; dy += 64) draw(x + dx, y + dy);
    }

    /// <summary>
    /// Builds the base tiles by area, then the overlays. Variants of one surface differ by seed and
    /// sometimes by an extra detail. The seeds are grouped by hundreds so that no two tiles share
    /// one; give a new tile a free number.
    /// </summary>
    public static void BuildGround()
    {
        void Base(SKCanvas c, SKColor col) { using var p = Fill(col); c.DrawRect(0, 0, 64, 64, p); }
        // Suburbs: grass.
        for (int v = 0; v < 4; v++)
            Tile($"tile_郊外_草地_{v}", (c, r) =>
            {
                // The callback reads the loop variable v, which a for loop shares between its
                // rounds. This works because Tile runs the callback at once; if it were stored for
                // later, the variants would see the final value of v.
                Base(c, C(0x8cbf5e));
                for (int k = 0; k < 14; k++)
                {
                    // Position and size are drawn before Wrap is called, so the nine copies are
                    // the same patch.
                    float x = r.R(0, 64), y = r.R(0, 64), rr = r.R(5, 12);
                    var col = r.F() < 0.5f ? C(0x7fb455) : C(0x9acb68);
                    Wrap(c, (a, b) => { using var p = Fill(col); c.DrawOval(a, b, rr, rr * 0.6f, p); }, x, y);
                }
                for (int k = 0; k < 10; k++)
                {
                    float x = r.R(0, 64), y = r.R(0, 64);
                    Wrap(c, (a, b) => { using var s = Stroke(C(0x5f9440), 1.6f); c.DrawLine(a, b, a - 2, b - 6, s); c.DrawLine(a + 2, b, a + 3, b - 5, s); }, x, y);
                }
                // Only the last grass variant has flowers. Their centres stay 8 px from the edge
                // and a flower reaches 4.4 px, so they can't be cut and need no Wrap.
                if (v == 3)
                    for (int k = 0; k < 2; k++)
                    {
                        float x = r.R(8, 56), y = r.R(8, 56); var fc = k % 2 == 0 ? C(0xfff4e0) : C(0xf6d35b);
                        using var f = Fill(fc); for (int q = 0; q < 4; q++) { var d = Dir(q * 90 + 45); c.DrawCircle(x + d.X * 2.4f, y + d.Y * 2.4f, 2, f); }
                        using var cc = Fill(C(0xe09030)); c.DrawCircle(x, y, 1.5f, cc);
                    }
            }, (uint)(100 + v));
        // Dirt road.
        for (int v = 0; v < 3; v++)
            Tile($"tile_郊外_土路_{v}", (c, r) =>
            {
                Base(c, C(0xc9a878));
                for (int k = 0; k < 16; k++)
                {
                    float x = r.R(0, 64), y = r.R(0, 64), rr = r.R(4, 10);
                    var col = r.F() < 0.5f ? C(0xbf9c6c) : C(0xd4b588);
                    Wrap(c, (a, b) => { using var p = Fill(col); c.DrawOval(a, b, rr, rr * 0.55f, p); }, x, y);
                }
                for (int k = 0; k < 5; k++)
                {
                    float x = r.R(0, 64), y = r.R(0, 64), rr = r.R(2, 4);
                    // Stones get an outline in a darker earth colour instead of ink, so they stay
                    // quieter than the objects standing on the ground.
                    Wrap(c, (a, b) => { using var pp = Oval(a, b, rr, rr * 0.7f); Part(c, pp, C(0xa89070), 1.2f, 0.8f, true, 1, C(0x7a6048), 1.2f); }, x, y);
                }
            }, (uint)(200 + v));
        // Grass-to-road edges (grass on top, road below; and the reverse).
        foreach (var (name, top) in new[] { ("上", true), ("下", false) })
            for (int v = 0; v < 2; v++)
                Tile($"tile_郊外_路边_{name}_{v}", (c, r) =>
                {
                    Base(c, C(0xc9a878));
                    for (int k = 0; k < 8; k++) { float x = r.R(0, 64), y = r.R(0, 64), rr = r.R(4, 9); Wrap(c, (a, b) => { using var p = Fill(C(0xbf9c6c)); c.DrawOval(a, b, rr, rr * 0.55f, p); }, x, y); }
                    var path = new SKPath();
                    // y0 is the side of the tile that the grass fills from: 0 for grass on top, 64
                    // for grass below. The mean edge is then at 30 or at 34.
                    float y0 = top ? 0 : 64, edge = 30;
                    path.MoveTo(0, y0);
                    // A smooth wave that meets the same height at both sides, so neighbours of any variant join.
                    for (int x = 0; x <= 64; x += 2)
                    {
                        // Both sines are zero at x = 0 and x = 64, so the border has the same
                        // height at both sides. The variant flips the larger wave: at x = 16 the
                        // grass-on-top edge is at 34 for v = 0 and at 26 for v = 1.
                        float wob = 4 * MathF.Sin(x / 64f * MathF.PI * 2) * (v == 0 ? 1 : -1) + 2 * MathF.Sin(x / 64f * MathF.PI * 4);
                        path.LineTo(x, top ? edge + wob : 64 - edge + wob);
                    }
                    path.LineTo(64, y0); path.Close();
                    Part(c, path, C(0x8cbf5e), 0, 0, false);
                    // Outline only the wavy edge, never the tile's sides.
                    var edgeLine = new SKPath();
                    for (int x = 0; x <= 64; x += 2)
                    {
                        // Must stay the same formula as for the filled shape above, or the outline
                        // would leave the edge of the grass.
                        float wob = 4 * MathF.Sin(x / 64f * MathF.PI * 2) * (v == 0 ? 1 : -1) + 2 * MathF.Sin(x / 64f * MathF.PI * 4);
                        var pt = P(x, top ? edge + wob : 64 - edge + wob);
                        if (x == 0) edgeLine.MoveTo(pt); else edgeLine.LineTo(pt);
                    }
                    using (var es = Stroke(C(0x5f8a3e), 2.5f, SKStrokeCap.Butt)) c.DrawPath(edgeLine, es);
                    edgeLine.Dispose();
                    using var tuft = Stroke(C(0x5f9440), 1.6f);
                    // Tufts root on the grass side of the mean edge: 24 to 28 with grass on top,
                    // 40 to 44 with grass below. With x between 4 and 60 the blades stay clear of
                    // the sides, so no copies are needed.
                    for (int k = 0; k < 6; k++) { float x = r.R(4, 60), y = top ? edge - r.R(2, 6) : 64 - edge + r.R(6, 10); c.DrawLine(x, y, x - 2, y - 6, tuft); }
                    path.Dispose();
                }, (uint)(300 + v + (top ? 0 : 10)));
        // City stone paving.
        for (int v = 0; v < 4; v++)
            Tile($"tile_城区_石板_{v}", (c, r) =>
            {
                Base(c, C(0x8e8a84));
                float[] rows = { 0, 32 };
                foreach (var ry in rows)
                {
                    // The second row is shifted by 16 px, or by 24 px in odd variants, so that
                    // upright joints don't line up with those of the first row.
                    float off = ry == 0 ? 0 : 16 + (v % 2) * 8;
                    for (int k = -1; k < 3; k++)
                    {
                        float x = k * 32 + off;
                        var col = Mix(C(0xb4aea4), C(0xa49e94), r.F());
                        // Four slabs 32 px apart cover more than the tile, so k and k + 2 land on
                        // the same place once wrapped. The later one paints over the earlier on
                        // both edges, which keeps the colour of a cut slab equal on both sides.
                        // Slabs 29 px wide in a 32 px grid leave 3 px joints.
                        Wrap(c, (a, b) => { using var s = RRect(a + 1.5f, b + 1.5f, 29, 29, 3); Part(c, s, col, 3, 1.5f, true, 1, C(0x5a5650), 1.6f); }, x, ry);
                    }
                }
                if (v == 3) { using var cr = Stroke(C(0x6a665e), 1.4f); c.DrawLine(10, 40, 20, 46, cr); c.DrawLine(20, 46, 24, 56, cr); }
                using var moss = Fill(C(0x7a9a5a, 120));
                // The heights 1 and 33 lie in the joints above the two rows of slabs, so the moss
                // grows between the stones and not on them.
                for (int k = 0; k < 3; k++) c.DrawCircle(r.R(0, 64), r.F() < 0.5f ? 1 : 33, r.R(1, 2.5f), moss);
            }, (uint)(400 + v));
        // City wall face and wall top.
        for (int v = 0; v < 2; v++)
            Tile($"tile_城区_城墙_{v}", (c, r) =>
            {
                Base(c, C(0x6e6660));
                for (int row = 0; row < 4; row++)
                {
                    float off = row % 2 == 0 ? 0 : 16;
                    for (int k = -1; k < 3; k++)
                    {
                        var col = Mix(C(0x9a908a), C(0x8a807a), r.F());
                        // Odd rows move by half a brick and variant 1 by another 8 px, so the two
                        // variants don't show the same joints. Wrapping settles the doubled bricks
                        // at the sides in the same way as for the paving.
                        float x = k * 32 + off + (v == 1 ? 8 : 0), y = row * 16;
                        Wrap(c, (a, b) => { using var s = RRect(a + 1, b + 1, 30, 14, 2); Part(c, s, col, 2.5f, 1.2f, true, 1, C(0x4a4440), 1.4f); }, x, y);
                    }
                }
            }, (uint)(500 + v));
        Tile("tile_城区_城墙顶", (c, r) =>
        {
            Base(c, C(0x6e6660));
            // The cap runs from -2 to 66, so its outlined ends fall outside the tile and a row of
            // these tiles shows one unbroken cap.
            using (var cap = RRect(-2, 0, 68, 20, 2)) Part(c, cap, C(0x5a606a), 4, 2);
            // Blocks at 4 to 28 and 36 to 60 leave 8 px between them, and the 4 px left at each
            // side add up to the same gap across the seam.
            for (int k = 0; k < 2; k++) { using var m = RRect(k * 32 + 4, 20, 24, 28, 2); Part(c, m, C(0x9a908a), 3, 1.5f); }
        }, 510);
        // Charm street: red brick with gold seams.
        for (int v = 0; v < 3; v++)
            Tile($"tile_电眼街_红砖_{v}", (c, r) =>
            {
                Base(c, C(0x7a2a26));
                for (int row = 0; row < 4; row++)
                {
                    float off = (row % 2) * 16;
                    for (int k = -1; k < 3; k++)
                    {
                        var col = Mix(C(0xb8453a), C(0xa03a30), r.F());
                        Wrap(c, (a, b) => { using var s = RRect(a + 1, b + 1, 30, 14, 2); Part(c, s, col, 2.5f, 1.5f, true, 1, C(0x5a1e1a), 1.4f); }, k * 32 + off, row * 16);
                    }
                }
                if (v == 2) { using var petal = Fill(C(0xf6a0b8)); c.DrawOval(20, 24, 3, 2, petal); c.DrawOval(44, 50, 3, 2, petal); c.DrawOval(52, 12, 2.5f, 1.8f, petal); }
            }, (uint)(600 + v));
        Tile("tile_电眼街_地毯", (c, r) =>
        {
            Base(c, C(0xc0302a));
            using var gold = Stroke(C(0xe8b94a), 3); c.DrawLine(0, 8, 64, 8, gold); c.DrawLine(0, 56, 64, 56, gold);
            using var pat = Stroke(C(0xe08a40), 2);
            // Centres at 16 and 48 are 32 px apart, also across the seam to the next tile, so the
            // pattern keeps its rhythm along the carpet.
            for (int k = 0; k < 2; k++) { var cx = 16 + k * 32; c.DrawCircle(cx, 32, 9, pat); c.DrawLine(cx - 12, 32, cx + 12, 32, pat); }
        }, 610);
        // Palace arena: marble and gold.
        for (int v = 0; v < 3; v++)
            Tile($"tile_宫殿_大理石_{v}", (c, r) =>
            {
                Base(c, C(0xf0ebe2));
                using var vein = Stroke(C(0xcfc6ba), 1.4f);
                for (int k = 0; k < 3; k++)
                {
                    // The vein's bend and end are fixed here, before Wrap, so that a vein leaving
                    // on one side comes in again at the matching place on the other.
                    float x = r.R(0, 64), y = r.R(0, 64), dx = r.R(-30, 30), dy = r.R(-20, 20);
                    Wrap(c, (a, b) => { var p = new SKPath(); p.MoveTo(a, b); p.QuadTo(a + dx * 0.5f + 6, b + dy * 0.5f - 6, a + dx, b + dy); c.DrawPath(p, vein); p.Dispose(); }, x, y);
                }
                // Only the upper and left seams are drawn; the tiles below and to the right bring
                // the other two. Drawing all four would double the line at each joint.
                using var seam = Stroke(C(0xd4c8b4), 2); c.DrawLine(0, 0.5f, 64, 0.5f, seam); c.DrawLine(0.5f, 0, 0.5f, 64, seam);
                // The discs are centred on the corners, so a tile holds a quarter of each. Where
                // four tiles of this variant meet, the quarters form one full gold stud.
                if (v == 2) { using var g = Fill(C(0xe8b94a)); c.DrawCircle(0, 0, 6, g); c.DrawCircle(64, 0, 6, g); c.DrawCircle(0, 64, 6, g); c.DrawCircle(64, 64, 6, g); }
            }, (uint)(700 + v));
        for (int v = 0; v < 2; v++)
            Tile($"tile_宫殿_金边_{v}", (c, r) =>
            {
                Base(c, C(0xb83a2e));
                using (var band = RRect(-2, 18, 68, 28, 0)) Part(c, band, C(0xe8b94a), 4, 2, true, 1, C(0x8a5a1a), 2);
                using var pat = Stroke(C(0x9a6a1a), 2.2f);
                // Each step of the key pattern starts at height 24 and ends at height 40, 16 px
                // further right, exactly where the next begins. The last one ends at 66, which is
                // the start at 2 of the following tile.
                if (v == 0) for (int k = 0; k < 4; k++) { float x = k * 16 + 2; c.DrawLine(x, 24, x + 8, 24, pat); c.DrawLine(x + 8, 24, x + 8, 40, pat); c.DrawLine(x + 8, 40, x + 16, 40, pat); }
                else for (int k = 0; k < 2; k++) c.DrawCircle(16 + k * 32, 32, 8, pat);
            }, (uint)(710 + v));
        BuildDecoration();
    }

    // ---- Decoration overlays (ground_detail layer) -------------------------------------------------------
    // Transparent 64 px tiles laid over any base tile. Every feature keeps clear of the tile edge so a lone
    // overlay never shows a cut, and the outlines are thin and tinted so they sit in the ground, not on it.

    static void Spin(SKCanvas c, float x, float y, float deg, Action draw)
    {
        // Moving first and turning second makes (x, y) the centre of the turn, so the callback can
        // draw around (0, 0). Restore keeps the change away from whatever is drawn next.
        c.Save(); c.Translate(x, y); c.RotateDegrees(deg); draw(); c.Restore();
    }

    /// Spreads n points over the tile, at least minGap apart, inside a margin.
    static List<SKPoint> Spread(Rng r, int n, float minGap, float margin = 9)
    {
        var pts = new List<SKPoint>();
        // Tries random points and keeps those that fit. The limit of 400 tries guarantees an end
        // when n points don't fit at this spacing; the list is then shorter than n, so callers
        // loop over what they get instead of indexing up to n.
        for (int tries = 0; pts.Count < n && tries < 400; tries++)
        {
            var p = P(r.R(margin, 64 - margin), r.R(margin, 64 - margin));
            // All is true for an empty list, so the first point is accepted as it is.
            if (pts.All(q => (q - p).Length >= minGap)) pts.Add(p);
        }
        return pts;
    }

    /// <summary>
    /// Each overlay has its own seed and generator, so an extra random call alters the rest of that
    /// tile only. Loose objects are built in the same order: shadow, body, then fine lines on top.
    /// </summary>
    static void BuildDecoration()
    {
        // A soft contact shadow under a loose object.
        void Drop(SKCanvas c, float x, float y, float rx, float ry)
        {
            // The shadow is moved slightly right and down and must be drawn before its object,
            // which then covers most of it.
            using var p = Fill(C(0x2a1a10, 46)); c.DrawOval(x + 1.2f, y + 1.6f, rx, ry, p);
        }

        // Wildflowers: small five-petal heads in clusters, a few leaves at the foot of each.
        Tile("tile_deco_flowers", (c, r) =>
        {
            // The cream tone fills two of the five places, which makes it the most likely pick.
            SKColor[] petals = { C(0xfff6e8), C(0xf6d35b), C(0xb9c8f2), C(0xf4b3c6), C(0xfff6e8) };
            foreach (var ctr in Spread(r, 3, 22, 12))
            {
                int n = r.I(2, 4);
                for (int i = 0; i < n; i++)
                {
                    float x = ctr.X + r.R(-7, 7), y = ctr.Y + r.R(-6, 6), rr = r.R(1.9f, 2.5f);
                    var pc = petals[r.I(0, petals.Length)];
                    using (var leaf = Stroke(C(0x4f8a36, 220), 1.5f))
                    {
                        c.DrawLine(x, y + 1, x - 3.5f, y + 5.5f, leaf); c.DrawLine(x, y + 1, x + 3, y + 5, leaf);
                    }
                    Drop(c, x, y + 1, rr * 2.4f, rr * 1.3f);
                    // Petals are 72 degrees apart, so a random turn between 0 and 72 already
                    // covers every different position of the flower.
                    float rot = r.R(0, 72);
                    using (var pf = Fill(pc)) using (var ps = Stroke(WithA(Shade(pc, 0.6f), 0.75f), 0.8f))
                        for (int q = 0; q < 5; q++)
                        {
                            var d = Dir(rot + q * 72);
                            c.DrawCircle(x + d.X * rr * 1.1f, y + d.Y * rr * 0.9f, rr, pf);
                            // Outlining petal by petal lets the next petal cover part of the last
                            // outline, which gives the overlap. The disc drawn after the loop
                            // hides the lines that meet in the middle.
                            c.DrawCircle(x + d.X * rr * 1.1f, y + d.Y * rr * 0.9f, rr, ps);
                        }
                    using (var pf = Fill(pc)) c.DrawCircle(x, y, rr * 1.05f, pf);
                    // The yellow flower gets a darker orange eye, because the usual golden one
                    // would hardly show on it.
                    using (var eye = Fill(pc == petals[1] ? C(0xc86a24) : C(0xf0a830))) c.DrawCircle(x, y, rr * 0.6f, eye);
                }
            }
        }, 800);

        // Fallen leaves: pointed ovals with a midrib, autumn colours, each at its own angle.
        Tile("tile_deco_leaves", (c, r) =>
        {
            SKColor[] cols = { C(0xd98a34), C(0xc25a2a), C(0xe0b446), C(0x9a8a3a), C(0xb8702e) };
            foreach (var p in Spread(r, 5, 16, 10))
            {
                // len and wid are half sizes, with the width tied to the length so that small
                // leaves stay in proportion.
                float len = r.R(5.5f, 8), wid = len * r.R(0.42f, 0.55f), ang = r.R(0, 360);
                var col = cols[r.I(0, cols.Length)];
                // Drawn before Spin on purpose: inside the turned canvas the shadow's offset would
                // turn with the leaf, and the light would seem to come from a different side each
                // time.
                Drop(c, p.X, p.Y, len * 0.9f, wid * 0.8f);
                Spin(c, p.X, p.Y, ang, () =>
                {
                    var leaf = new SKPath();
                    // The control points lie left of the middle, so the leaf is broadest near its
                    // stalk and runs out to a point at +len. The real half-width is 0.75 * wid,
                    // half of the control point's height.
                    leaf.MoveTo(-len, 0); leaf.QuadTo(-len * 0.2f, -wid * 1.5f, len, 0); leaf.QuadTo(-len * 0.2f, wid * 1.5f, -len, 0); leaf.Close();
                    Part(c, leaf, col, 1.6f, 1f, true, 1, Shade(col, 0.45f), 1f);
                    leaf.Dispose();
                    using var rib = Stroke(Shade(col, 0.6f), 0.9f);
                    // Begins 2.2 px outside the leaf, so the midrib also forms the stalk.
                    c.DrawLine(-len - 2.2f, 0.6f, len * 0.75f, 0, rib);
                    for (int k = -1; k <= 1; k += 2) { c.DrawLine(-len * 0.3f, 0, len * 0.05f, wid * 0.55f * k, rib); c.DrawLine(len * 0.2f, 0, len * 0.5f, wid * 0.45f * k, rib); }
                });
            }
        }, 801);

        // Pebbles: rounded stones in twos and threes, warm greys, shaded like every other solid.
        Tile("tile_deco_pebbles", (c, r) =>
        {
            SKColor[] cols = { C(0xa49a8c), C(0x8e867c), C(0xb8ac98), C(0x9a8e7e) };
            foreach (var ctr in Spread(r, 3, 20, 12))
            {
                int n = r.I(1, 4);
                for (int i = 0; i < n; i++)
                {
                    // The first stone of a group may have a half-width of up to 4.5, the others
                    // only 3.2, so a group tends to have one main stone.
                    float x = ctr.X + r.R(-6, 6), y = ctr.Y + r.R(-4, 4), rx = r.R(2, i == 0 ? 4.5f : 3.2f), ry = rx * r.R(0.6f, 0.8f);
                    var col = cols[r.I(0, cols.Length)];
                    Drop(c, x, y + ry * 0.4f, rx + 0.6f, ry + 0.4f);
                    float ang = r.R(-25, 25);
                    Spin(c, x, y, ang, () =>
                    {
                        using var st = Smooth(P(-rx, 0), P(-rx * 0.4f, -ry), P(rx * 0.6f, -ry * 0.9f), P(rx, ry * 0.1f), P(rx * 0.3f, ry), P(-rx * 0.6f, ry * 0.85f));
                        Part(c, st, col, 1.4f, 1f, true, 1, C(0x6a5a4c), 0.9f);
                    });
                }
            }
        }, 802);

        // Peach petals blown along the street: notched teardrops, pink, a few overlapping.
        Tile("tile_deco_petals", (c, r) =>
        {
            SKColor[] cols = { C(0xf6a0b8), C(0xf8bccb), C(0xee8aa6), C(0xfbd2dc) };
            foreach (var p in Spread(r, 7, 13, 8))
            {
                float s = r.R(2.6f, 3.6f), ang = r.R(0, 360);
                var col = cols[r.I(0, cols.Length)];
                Drop(c, p.X, p.Y, s * 1.1f, s * 0.7f);
                Spin(c, p.X, p.Y, ang, () =>
                {
                    var pt = new SKPath();
                    // The petal's point is at (0, 1.3 * s) and the right half mirrors the left.
                    // The two straight lines dip to -0.8 * s between shoulders at -1.2 * s, which
                    // cuts the notch at the broad end.
                    pt.MoveTo(0, s * 1.3f);
                    pt.CubicTo(-s * 1.3f, s * 0.4f, -s * 1.1f, -s * 1.1f, -s * 0.3f, -s * 1.2f);
                    pt.LineTo(0, -s * 0.8f); pt.LineTo(s * 0.3f, -s * 1.2f);
                    pt.CubicTo(s * 1.1f, -s * 1.1f, s * 1.3f, s * 0.4f, 0, s * 1.3f); pt.Close();
                    Part(c, pt, col, 1.1f, 0.9f, true, 1, C(0xb0506a, 200), 0.8f);
                    pt.Dispose();
                    using var vein = Stroke(C(0xe07894, 150), 0.7f); c.DrawLine(0, s * 1.0f, 0, -s * 0.2f, vein);
                });
            }
        }, 803);

        // A crack across paving: a wandering main line with short branches, a lit lip on its lower side.
        Tile("tile_deco_crack", (c, r) =>
        {
            var pts = new List<SKPoint>();
            float x = r.R(10, 16), y = r.R(18, 26);
            pts.Add(P(x, y));
            // Walks right in steps of 5 to 8 px until x reaches 52, so the end lies below 60 and
            // inside the tile. Clamping y to 12 to 52 keeps the wandering line off the upper and
            // lower edges.
            while (x < 52) { x += r.R(5, 8); y = Math.Clamp(y + r.R(-5, 6), 12, 52); pts.Add(P(x, y)); }
            void Line(List<SKPoint> l, SKColor col, float w, float dy)
            {
                using var s = Stroke(col, w);
                var p = new SKPath(); p.MoveTo(l[0].X, l[0].Y + dy);
                for (int i = 1; i < l.Count; i++) p.LineTo(l[i].X, l[i].Y + dy);
                c.DrawPath(p, s); p.Dispose();
            }
            var branches = new List<List<SKPoint>>();
            // Branches leave from the third point and the third from last. The line starts at 16
            // or less and gains at most 8 per step, so it needs at least five steps to reach 52.
            // That gives six points or more, and the two indices are valid and different.
            foreach (int i in new[] { 2, pts.Count - 3 })
            {
                var b = new List<SKPoint> { pts[i] };
                // The side is picked once per branch, so both of its pieces go the same way, up or
                // down, while x keeps growing.
                var d = r.F() < 0.5f ? -1 : 1; var q = pts[i];
                for (int k = 0; k < 2; k++) { q = P(q.X + r.R(2, 5), q.Y + d * r.R(4, 7)); b.Add(q); }
                branches.Add(b);
            }
            // The pale lines come first, shifted down by about 1 px, and the dark ones then cover
            // all but their lower rim. That rim looks like a lit edge and gives the crack depth.
            Line(pts, C(0xfff8ec, 70), 2.2f, 1.3f);
            foreach (var b in branches) Line(b, C(0xfff8ec, 60), 1.4f, 1f);
            Line(pts, C(0x2e2620, 150), 1.9f, 0);
            foreach (var b in branches) Line(b, C(0x2e2620, 130), 1.1f, 0);
            using var chip = Fill(C(0x2e2620, 70));
            c.DrawCircle(pts[1].X + 3, pts[1].Y - 3, 1.2f, chip); c.DrawCircle(pts[^2].X - 2, pts[^2].Y + 4, 1f, chip);
        }, 804);

        // Moss: soft cushions built from many small tufts, no outline, darker at the foot and lit on top.
        Tile("tile_deco_moss", (c, r) =>
        {
            foreach (var ctr in Spread(r, 3, 22, 14))
            {
                float w = r.R(7, 10), h = w * 0.6f;
                var tufts = new List<(float x, float y, float rr)>();
                for (int k = 0; k < 16; k++)
                {
                    // The square root spreads the tufts evenly over the oval; a plain random
                    // distance would crowd them in the middle.
                    float a = r.R(0, MathF.PI * 2), d = MathF.Sqrt(r.F());
                    // The last factor runs from 1.2 at the centre to 0.7 at the rim, so the
                    // cushion is thick in the middle and thin at the edge.
                    tufts.Add((ctr.X + MathF.Cos(a) * w * d, ctr.Y + MathF.Sin(a) * h * d, r.R(1.8f, 3.2f) * (1.2f - d * 0.5f)));
                }
                // Shadow, body and light are three separate passes over the stored tufts. Done
                // tuft by tuft, each shadow would fall on its neighbours and the cushion would
                // break up into single dots.
                using (var sh = Fill(C(0x2e4a22, 70))) foreach (var t in tufts) c.DrawCircle(t.x + 0.9f, t.y + 1.3f, t.rr, sh);
                using (var body = Fill(C(0x5e8a3c, 215))) foreach (var t in tufts) c.DrawCircle(t.x, t.y, t.rr, body);
                using (var lit = Fill(C(0x86b056, 200))) foreach (var t in tufts) c.DrawCircle(t.x - t.rr * 0.3f, t.y - t.rr * 0.35f, t.rr * 0.55f, lit);
                using var hi = Fill(C(0xb4d884, 190)); using var dot = Fill(C(0x3f6a2c, 180));
                for (int k = 0; k < 5; k++) c.DrawCircle(ctr.X + r.R(-w, w) * 0.7f, ctr.Y + r.R(-h, h) * 0.7f, r.R(0.5f, 0.9f), k % 2 == 0 ? hi : dot);
            }
        }, 805);

        // Gold inlay for the palace marble: a four-lobed medallion (persimmon-calyx style) with a red
        // enamel heart, set in the middle of the tile.
        Tile("tile_deco_gold", (c, r) =>
        {
            var gold = C(0xe8b94a); var edge = C(0x8a5a1a); var red = C(0xb83a2e);
            using (var ring = Stroke(WithA(edge, 0.55f), 1.2f)) c.DrawCircle(32, 32, 19, ring);
            for (int q = 0; q < 4; q++)
            {
                // The dots sit on the diagonals, between the four lobes, which are turned to 0,
                // 90, 180 and 270 degrees.
                var d = Dir(45 + q * 90);
                using var dot = Circle(32 + d.X * 19, 32 + d.Y * 19, 1.8f); Part(c, dot, gold, 0, 0.6f, true, 1, edge, 1f);
            }
            for (int q = 0; q < 4; q++)
                Spin(c, 32, 32, q * 90, () =>
                {
                    // A lobe: narrow at the centre, swelling outward into a heart-topped tip.
                    var lobe = new SKPath();
                    // The lobe is drawn once, pointing up from the centre, and Spin turns it into
                    // the other three. It starts 3 px from the middle, where the hub of radius 4.2
                    // later covers the joints, and reaches at most 17.5 px, inside the ring of
                    // radius 19.
                    lobe.MoveTo(0, -3);
                    lobe.CubicTo(-6, -6, -10, -12, -6, -15.5f);
                    lobe.CubicTo(-3.5f, -17.5f, -1, -16.5f, 0, -14.5f);
                    lobe.CubicTo(1, -16.5f, 3.5f, -17.5f, 6, -15.5f);
                    lobe.CubicTo(10, -12, 6, -6, 0, -3); lobe.Close();
                    Part(c, lobe, gold, 1.6f, 1f, true, 1, edge, 1.3f);
                    lobe.Dispose();
                    using var inset = Smooth(P(0, -7), P(-2.6f, -11), P(0, -13), P(2.6f, -11));
                    Part(c, inset, red, 0.8f, 0, true, 1, edge, 0.9f);
                });
            using (var hub = Circle(32, 32, 4.2f)) Part(c, hub, gold, 1.2f, 0.8f, true, 1, edge, 1.2f);
            // Sits 0.6 px up and left of the centre, so it reads as a glint on the hub.
            using var pearl = Circle(31.4f, 31.4f, 1.5f); Part(c, pearl, C(0xfff0c0), 0, 0, false);
        }, 806);
    }
}
