/*
 * Draws side-view human figures from numbers. A Pose holds the angles and offsets of one frame and
 * a Style holds the proportions, colours and outfit. Humanoid.Draw passes both to Solve, which
 * turns them into joint positions, and then paints the parts from back to front over those joints.
 * Coordinates are pixels with y growing downwards and the ground at y = 0, so the caller has to
 * place the canvas origin at the figure's feet. Nothing is kept between calls; animation comes
 * from feeding in poses made with Lerp and With.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// <summary>
/// The kind selects the shapes in DrawHead but has effects elsewhere too: Topknot and Helmet get
/// ribbons in Draw, Wig gets a cuff in DrawArm, and Bald forces a pale brow and beard. A new kind
/// needs a look at those places as well.
/// </summary>
enum HairK { Topknot, Bun, Bandana, StrawHat, GuardCap, Hood, Helmet, Scholar, Merchant, Bald, Wig, Porter }
/// <summary>
/// None and Fan paint nothing in DrawWeapon. Bow and Crossbow also change how Solve places the back
/// arm and how DrawSmear measures its arc.
/// </summary>
enum Weapon { None, Staff, GoldStaff, Sword, Sabre, Bow, Crossbow, Fan }

/// One drawn pose of a side-facing figure (facing right). Limb angles are absolute: 0 points down,
/// 90 forward, 180 up.
sealed class Pose
{
    /// <summary>
    /// X shifts the hip sideways and Lift raises the whole figure. Lean tilts the torso in degrees,
    /// positive forwards, and Head is added on top of Lean.
    /// </summary>
    public float X, Lift, Lean, Head;
    /// <summary>
    /// B is the back limb and F the front one. Because the angles are absolute, raising a thigh
    /// does not swing its shin: thigh and shin both at 30 make a straight leg.
    /// </summary>
    public float BThigh = -4, BShin = -2, FThigh = 6, FShin = 2;
    public float BUp = -10, BFore = 10, FUp = 12, FFore = 30;
    /// <summary>
    /// Wpn uses the limb convention, so 150 points forwards and steeply up. BodyRot rolls the
    /// finished skeleton around the hip.
    /// </summary>
    public float Wpn = 150, BodyRot;
    /// <summary>
    /// NaN means no smear. Otherwise this is the angle where the swing trail starts; it ends at the
    /// weapon's current direction, and SmearW sets its thickness.
    /// </summary>
    public float SmearFrom = float.NaN, SmearW = 26;
    /// <summary>
    /// Above 0.01 the back hand leaves its own angles and goes to the string; at 1 it is pulled 34
    /// px further back than at 0.
    /// </summary>
    public float BowDraw;
    public float Grip2 = float.NaN; // back hand on the weapon, pixels from the front hand along it
    public int Face; // 0 calm, 1 hurt, 2 eating, 3 knocked out, 4 fierce, 5 smile, 6 chewing
    public int Prop; // 1 steamed bun in the front hand, 2 bowl
    public float Cloth; // 0..1 sway of cloth tails
    /// <summary>
    /// When true, Solve moves the figure so that its lowest point touches the ground. When false,
    /// the hip keeps its standing height and only Lift moves it.
    /// </summary>
    public bool Ground = true;
    public bool Stow; // weapon slung on the back

    public Pose Clone() => (Pose)MemberwiseClone();

    /// <summary>
    /// Blends from a (t = 0) to b (t = 1); t is not clamped. Starting from a copy of b means that
    /// whatever is not blended, such as Face, Prop, Ground and Stow, comes from b. Angles run
    /// straight through the numbers, not the short way round: 170 to -170 passes through 0, so
    /// choose key angles accordingly.
    /// </summary>
    public static Pose Lerp(Pose a, Pose b, float t)
    {
        var r = b.Clone();
        float L(float x, float y) => x + (y - x) * t;
        r.X = L(a.X, b.X); r.Lift = L(a.Lift, b.Lift); r.Lean = L(a.Lean, b.Lean); r.Head = L(a.Head, b.Head);
        r.BThigh = L(a.BThigh, b.BThigh); r.BShin = L(a.BShin, b.BShin); r.FThigh = L(a.FThigh, b.FThigh); r.FShin = L(a.FShin, b.FShin);
        r.BUp = L(a.BUp, b.BUp); r.BFore = L(a.BFore, b.BFore); r.FUp = L(a.FUp, b.FUp); r.FFore = L(a.FFore, b.FFore);
        r.Wpn = L(a.Wpn, b.Wpn); r.BodyRot = L(a.BodyRot, b.BodyRot); r.BowDraw = L(a.BowDraw, b.BowDraw);
        r.Cloth = L(a.Cloth, b.Cloth);
        // Blending with NaN would give NaN, so when either pose lacks a second grip the value of b
        // stands.
        if (!float.IsNaN(a.Grip2) && !float.IsNaN(b.Grip2)) r.Grip2 = L(a.Grip2, b.Grip2);
        // In-between frames carry no smear; set it afterwards, for instance through With.
        r.SmearFrom = float.NaN;
        return r;
    }

    /// <summary>
    /// Edits a copy, so a shared base pose can be varied without being changed. The shallow clone
    /// suffices because the fields are all plain values.
    /// </summary>
    public Pose With(Action<Pose> f) { var p = Clone(); f(p); return p; }
}

sealed class Style
{
    public string Key = "";
    public SKColor Skin = C(0xf1c59a), Hair = C(0x2b2220), Top = C(0x5a7fa8), Top2 = C(0x38557a), Trim = C(0xd8c9a8),
        Pants = C(0x4a4a5e), Shoe = C(0x3a2c26), Belt = C(0xb23a2e), Accent = C(0xc8372d), Metal = C(0xcfd6dc);
    public float TorsoW = 30, HipW = 26, Belly, ArmW = 11, LegW = 13, HeadR = 19;
    /// <summary>
    /// Segment lengths in pixels. Thigh and Shin together fix the standing hip height; Upper and
    /// Fore limit how far IK can reach.
    /// </summary>
    public float Thigh = 32, Shin = 32, TorsoLen = 44, Upper = 26, Fore = 24;
    public HairK HairKind = HairK.Topknot;
    public Weapon Weapon = Weapon.None;
    /// <summary>
    /// Grip is the share of the weapon behind the front hand: 130 at 0.35 leaves 45.5 px behind and
    /// 84.5 px ahead.
    /// </summary>
    public float WeaponLen = 130, Grip = 0.35f;
    public float Robe = 0.0f; // skirt length as a fraction of the thigh (1 = to the knee)
    /// <summary>
    /// Armor takes precedence over LongSleeve for the forearm colour. Mask only shows together with
    /// the Hood hair kind.
    /// </summary>
    public bool Cape, Armor, Beard, Stubble, Blush, LongSleeve, Mask, Lipstick;
    public SKColor CapeC = C(0xc0392b);
    public float Alpha = 1;
    /// <summary>
    /// Each colour passed through T in Draw is mixed 72% towards this hue, and a glow is added
    /// behind the body.
    /// </summary>
    public SKColor? Tint; // ghosts are drawn in one hue
    public SKColor SmearC = C(0xfff6e0);
}

static class Humanoid
{
    /// <summary>
    /// Joint positions of one solved pose. Solve moves them by reflection over the public fields,
    /// so each must be an SKPoint, and a newly added one is rolled and grounded with the rest. It
    /// has to stay a class: SetValue on a struct would only change a boxed copy.
    /// </summary>
    sealed class J
    {
        public SKPoint Hip, Neck, HeadC, ShF, ShB, HipF, HipB, KneeF, KneeB, AnkF, AnkB, ElbF, ElbB, WrF, WrB, WBase, WTip, ToeF, ToeB;
    }

    /// <summary>
    /// Flips the y of Dir, so that 0 points up and positive angles tip forwards, which suits the
    /// torso and head.
    /// </summary>
    static SKPoint Up(float deg) { var d = Dir(deg); return new SKPoint(d.X, -d.Y); } // 0 = up

    /// <summary>
    /// Chains the joints outwards from the hip: torso, head, legs, front arm, weapon, and then the
    /// back arm, which may depend on the weapon. Roll and grounding come last, because they need
    /// the complete skeleton.
    /// </summary>
    static J Solve(Style s, Pose p)
    {
        var j = new J();
        float legLen = s.Thigh + s.Shin;
        // The 5 px is the allowance below the ankle, so straight legs of 64 px put the hip at -69
        // and the soles at 0.
        j.Hip = new SKPoint(p.X, -(legLen + 5));
        var t = Up(p.Lean); // hip -> neck
        var perp = new SKPoint(-t.Y, t.X); // forward
        // The forward direction across the torso: (1, 0) when upright, turning to (0, 1) at a Lean
        // of 90.
        perp = new SKPoint(MathF.Cos(p.Lean * MathF.PI / 180), MathF.Sin(p.Lean * MathF.PI / 180));
        j.Neck = j.Hip + Mul(t, s.TorsoLen);
        j.HeadC = j.Neck + Mul(Up(p.Lean + p.Head), s.HeadR * 0.92f + 3);
        j.ShF = j.Neck - Mul(t, 7) + Mul(perp, 2);
        j.ShB = j.Neck - Mul(t, 7) - Mul(perp, 4);
        j.HipF = j.Hip + Mul(perp, 3);
        j.HipB = j.Hip - Mul(perp, 3);
        j.KneeF = j.HipF + Mul(Dir(p.FThigh), s.Thigh);
        j.AnkF = j.KneeF + Mul(Dir(p.FShin), s.Shin);
        j.KneeB = j.HipB + Mul(Dir(p.BThigh), s.Thigh);
        j.AnkB = j.KneeB + Mul(Dir(p.BShin), s.Shin);
        // The foot is flat when the shin is vertical and follows only 35% of its tilt: a shin at
        // -40 gives a foot angle of 76, toes slightly down.
        j.ToeF = j.AnkF + Mul(Dir(90 + p.FShin * 0.35f), 11);
        j.ToeB = j.AnkB + Mul(Dir(90 + p.BShin * 0.35f), 11);
        j.ElbF = j.ShF + Mul(Dir(p.FUp), s.Upper);
        j.WrF = j.ElbF + Mul(Dir(p.FFore), s.Fore);
        var w = Dir(p.Wpn);
        j.WBase = j.WrF - Mul(w, s.WeaponLen * s.Grip);
        j.WTip = j.WrF + Mul(w, s.WeaponLen * (1 - s.Grip));
        // Two-handed hold: the back hand aims at a point on the weapon's line, so BUp and BFore
        // are ignored.
        if (!float.IsNaN(p.Grip2))
        {
            var target = j.WrF + Mul(w, p.Grip2);
            IK(j.ShB, target, s.Upper, s.Fore, out j.ElbB, out j.WrB);
        }
        else if ((s.Weapon == Weapon.Bow || s.Weapon == Weapon.Crossbow) && p.BowDraw > 0.01f)
        {
            // The string hand sits on the line from the front wrist back to the shoulder, 14 px
            // behind the wrist and up to 48 px at full draw. The floor of 1 on the length avoids
            // dividing by zero.
            var armDir = j.WrF - j.ShF; armDir = Mul(armDir, 1 / MathF.Max(1, armDir.Length));
            var target = j.WrF - Mul(armDir, 14 + p.BowDraw * 34);
            IK(j.ShB, target, s.Upper, s.Fore, out j.ElbB, out j.WrB);
        }
        else
        {
            j.ElbB = j.ShB + Mul(Dir(p.BUp), s.Upper);
            j.WrB = j.ElbB + Mul(Dir(p.BFore), s.Fore);
        }

        // Whole-body roll around the hip, then stand on the lowest point.
        var fields = typeof(J).GetFields();
        // The weapon ends and toes turn with the body here, but the angles in the pose do not,
        // which is why DrawTorso and DrawHead apply BodyRot again.
        if (Math.Abs(p.BodyRot) > 0.01f)
            foreach (var f in fields) f.SetValue(j, Rot((SKPoint)f.GetValue(j), j.Hip, p.BodyRot));
        // Finds the largest y among the parts that can touch the ground, each padded by its
        // thickness, so standing, kneeling and lying poses all rest on it. The shift then puts
        // that point at -Lift: a low of -30 with Lift 10 moves everything down by 20.
        if (p.Ground)
        {
            float low = float.MinValue;
            foreach (var pt in new[] { j.AnkF, j.AnkB, j.ToeF, j.ToeB }) low = MathF.Max(low, pt.Y + 5);
            foreach (var pt in new[] { j.KneeF, j.KneeB, j.Hip }) low = MathF.Max(low, pt.Y + s.LegW / 2);
            low = MathF.Max(low, j.HeadC.Y + s.HeadR);
            low = MathF.Max(low, j.Neck.Y + s.TorsoW / 2 - 2);
            float dy = -low - p.Lift;
            foreach (var f in fields) f.SetValue(j, (SKPoint)f.GetValue(j) + new SKPoint(0, dy));
        }
        else
            foreach (var f in fields) f.SetValue(j, (SKPoint)f.GetValue(j) + new SKPoint(0, -p.Lift));
        return j;
    }

    /// <summary>
    /// Places an elbow and wrist for a two-bone arm by the law of cosines. With lengths 26 and 24
    /// and a target 40 px away, the cosine is 1700 / 2080, so the upper arm stands about 35 degrees
    /// off the line to the target.
    /// </summary>
    static void IK(SKPoint sh, SKPoint target, float a, float b, out SKPoint elb, out SKPoint wr)
    {
        var d = target - sh;
        // Keeps the distance within what the bones can span, 2.5 to 49.5 px for lengths 26 and 24,
        // so the triangle below stays solvable even when the target is too near or too far.
        float len = MathF.Min(d.Length, a + b - 0.5f);
        len = MathF.Max(len, MathF.Abs(a - b) + 0.5f);
        float ang = MathF.Atan2(d.Y, d.X);
        float cos = (a * a + len * len - b * b) / (2 * a * len);
        float off = MathF.Acos(Math.Clamp(cos, -1, 1));
        float e = ang + off; // elbow bends downward/backward
        elb = sh + new SKPoint(MathF.Cos(e) * a, MathF.Sin(e) * a);
        // The wrist is set exactly b from the elbow towards the target, so a target out of reach
        // leaves the hand short instead of stretching the forearm.
        var dd = target - elb; float dl = MathF.Max(0.01f, dd.Length);
        wr = elb + Mul(dd, b / dl);
    }

    /// <summary>
    /// Order is depth here: each call covers the earlier ones, so moving a part changes what it
    /// hides. The far limbs go first and the gripping hands last.
    /// </summary>
    public static void Draw(SKCanvas c, Style s, Pose p)
    {
        var j = Solve(s, p);
        float A = s.Alpha;
        SKColor T(SKColor col) => s.Tint.HasValue ? Mix(col, s.Tint.Value, 0.72f) : col;
        // Far limbs use a slightly darker tone of the tinted colour, which sets them apart from
        // the near ones.
        SKColor Back(SKColor col) => Mix(T(col), Shade(T(col), 0.8f), 0.55f);
        // Draws the path and disposes it, so callers hand over a fresh path and must not use it
        // again.
        void Pt(SKPath path, SKColor col, float sh = 4.5f, float li = 2.2f) { Part(c, path, col, sh, li, true, A); path.Dispose(); }

        if (s.Tint.HasValue) Glow(c, j.Hip.X, (j.Hip.Y + j.HeadC.Y) / 2, 95, s.Tint.Value.WithAlpha(60));

        // Cape / scarf tails behind everything.
        if (s.Cape)
        {
            var back = Mul(Up(p.Lean), -1);
            float sway = 14 * p.Cloth;
            var a0 = j.ShB + new SKPoint(-2, 2);
            var a1 = j.ShF;
            // Sway moves the hem fully and the middle by half, so the cape trails from the
            // shoulders.
            var bot = j.Hip + Mul(back, -6) + new SKPoint(-24 - sway, 16);
            var mid = j.Hip + new SKPoint(-18 - sway * 0.5f, -18);
            Pt(Smooth(a1, a0, mid, bot + new SKPoint(-6, 8), bot + new SKPoint(8, 4)), T(s.CapeC), 6, 2);
        }
        if (s.HairKind == HairK.Topknot || s.HairKind == HairK.Helmet)
        {
            // Headband ribbons flow behind the head.
            var hb = j.HeadC + new SKPoint(-s.HeadR * 0.8f, -s.HeadR * 0.25f);
            float sw = 8 * p.Cloth;
            var col = s.HairKind == HairK.Helmet ? s.CapeC : s.Accent;
            Pt(Poly(hb, hb + new SKPoint(-20 - sw, 6 + sw * 0.4f), hb + new SKPoint(-27 - sw, 17), hb + new SKPoint(-16 - sw, 12), hb + new SKPoint(2, 5)), T(col), 3, 1.5f);
        }

        if (p.Stow && s.Weapon != Weapon.None)
        {
            // Weapon slung across the back while the hands are busy.
            var t = Mul(j.Neck - j.Hip, 1f / MathF.Max(1, (j.Neck - j.Hip).Length));
            var mid = j.Hip + Mul(j.Neck - j.Hip, 0.55f) + new SKPoint(-8, 0);
            var dir = Rot(t, new SKPoint(0, 0), 28);
            // DrawWeapon works from these three points, so a partial J is enough for a slung
            // weapon that is not being drawn. It lies centred on the back, 28 degrees off the
            // spine.
            var sj = new J { WBase = mid - Mul(dir, s.WeaponLen * 0.5f), WTip = mid + Mul(dir, s.WeaponLen * 0.5f), WrF = mid };
            DrawWeapon(c, s, sj, p, T, A);
        }
        // Back arm.
        DrawArm(c, s, j.ShB, j.ElbB, j.WrB, true, A, Back, T, p);
        // Legs.
        DrawLeg(c, s, j.HipB, j.KneeB, j.AnkB, j.ToeB, Back, A);
        DrawLeg(c, s, j.HipF, j.KneeF, j.AnkF, j.ToeF, T, A);
        // Torso, skirt, belt.
        DrawTorso(c, s, j, p, T, A);
        // Head.
        DrawHead(c, s, j, p, T, A);
        // Weapon and its smear.
        bool wpnBehind = s.Weapon == Weapon.Staff || s.Weapon == Weapon.GoldStaff ? false : false;
        // The fist is left out here and added after the weapon, so that the fingers close over the
        // grip.
        DrawArm(c, s, j.ShF, j.ElbF, j.WrF, false, A, T, T, p, drawFist: false);
        // The smear goes under the weapon, which then stays crisp at the leading end of its trail.
        if (!float.IsNaN(p.SmearFrom)) DrawSmear(c, s, j, p);
        if (!p.Stow) DrawWeapon(c, s, j, p, T, A);
        // Fists over the grip.
        using (var fist = Circle(j.WrF.X, j.WrF.Y, s.ArmW * 0.55f)) Part(c, fist, T(s.Skin), 2, 1.2f, true, A);
        // A back hand that holds the weapon or string is painted a second time, since the torso
        // and weapon may have covered the one from DrawArm. The conditions mirror those in Solve.
        if ((!float.IsNaN(p.Grip2) && !p.Stow) || ((s.Weapon == Weapon.Bow || s.Weapon == Weapon.Crossbow) && p.BowDraw > 0.01f))
            using (var fist = Circle(j.WrB.X, j.WrB.Y, s.ArmW * 0.52f)) Part(c, fist, Back(s.Skin), 2, 1.2f, true, A);
        if (p.Prop == 1)
        {
            var bp = j.WrF + new SKPoint(6, -8);
            using var bun = Smooth(bp + P(-10, 4), bp + P(0, -9), bp + P(10, 4), bp + P(0, 7));
            Part(c, bun, C(0xfbf1dc), 2.5f, 1.5f, true, A);
            using var pl = Stroke(Shade(C(0xfbf1dc), 0.8f), 1.4f);
            c.DrawLine(bp + P(-3, -4), bp + P(0, 0), pl); c.DrawLine(bp + P(3, -4), bp + P(0, 0), pl);
        }
    }

    /// <summary>
    /// Draws either arm; col decides the shade, Back for the far arm and T for the near one. Upper
    /// arm, forearm, cuff and shoulder plate overlap in that order, which hides the joints.
    /// </summary>
    static void DrawArm(SKCanvas c, Style s, SKPoint sh, SKPoint el, SKPoint wr, bool back, float A,
        Func<SKColor, SKColor> col, Func<SKColor, SKColor> T, Pose p, bool drawFist = true)
    {
        float w = s.ArmW;
        var sleeve = s.Armor ? s.Metal : s.Top;
        using (var up = Capsule(sh, el, w + 2, w)) Part(c, up, col(sleeve), 3.5f, 2f, true, A);
        // The forearm is bare skin unless the style has long sleeves or armour.
        var foreCol = s.LongSleeve || s.Armor ? (s.Armor ? s.Top2 : s.Top) : s.Skin;
        using (var fo = Capsule(el, wr, w, w * 0.85f)) Part(c, fo, col(foreCol), 3.5f, 2f, true, A);
        // The wide cuff runs from 55% to 92% of the forearm; other styles get a narrower wrap from
        // 60% to 90%. Wig gets the cuff even with bare forearms.
        if (s.Armor || s.LongSleeve || s.HairKind == HairK.Wig)
        {
            // Cuff / bracer near the wrist.
            var d = wr - el; var a = el + Mul(d, 0.55f);
            using var cuff = Capsule(a, wr - Mul(d, 0.08f), w + 1.5f, w * 0.95f);
            Part(c, cuff, col(s.Armor ? s.Accent : s.Trim), 2, 1.5f, true, A);
        }
        else
        {
            var d = wr - el; var a = el + Mul(d, 0.6f);
            using var wrap = Capsule(a, wr - Mul(d, 0.1f), w * 0.95f, w * 0.85f);
            Part(c, wrap, col(s.Trim), 2, 1.2f, true, A);
        }
        if (s.Armor)
        {
            // Pauldron.
            using var pa = Oval(sh.X, sh.Y + 2, w * 0.95f, w * 0.75f);
            Part(c, pa, col(s.Metal), 3, 2, true, A);
        }
        if (drawFist) using (var f = Circle(wr.X, wr.Y, w * 0.55f)) Part(c, f, col(s.Skin), 2, 1.2f, true, A);
    }

    /// <summary>
    /// Thigh, shin, wrapping and shoe overlap in that order. The wrapping starts 45% down the shin
    /// and reaches the ankle, where the shoe covers its end.
    /// </summary>
    static void DrawLeg(SKCanvas c, Style s, SKPoint hip, SKPoint knee, SKPoint ank, SKPoint toe, Func<SKColor, SKColor> col, float A)
    {
        float w = s.LegW;
        using (var th = Capsule(hip, knee, w + 3, w)) Part(c, th, col(s.Pants), 4, 2, true, A);
        var lower = s.Armor ? s.Metal : s.Pants;
        using (var sh = Capsule(knee, ank, w, w * 0.8f)) Part(c, sh, col(lower), 4, 2, true, A);
        // Leg wrappings / greaves.
        var d = ank - knee;
        using (var wr = Capsule(knee + Mul(d, 0.45f), ank, w * 0.98f, w * 0.85f)) Part(c, wr, col(s.Armor ? s.Accent : s.Trim), 2.5f, 1.5f, true, A);
        using (var ft = Capsule(ank, toe, w * 0.8f, w * 0.62f)) Part(c, ft, col(s.Shoe), 2.5f, 1.2f, true, A);
    }

    static void DrawTorso(SKCanvas c, Style s, J j, Pose p, Func<SKColor, SKColor> T, float A)
    {
        // t is the unit vector from hip to neck. The outline below is built from t and the forward
        // vector f, so it follows any lean or roll.
        var t = j.Neck - j.Hip; float tl = t.Length; t = Mul(t, 1 / tl);
        var f = new SKPoint(-t.Y, t.X); if (f.X < 0 && MathF.Abs(p.BodyRot) < 90) f = Mul(f, -1);
        f = new SKPoint(t.Y * -1, t.X); // perpendicular
        // Make f point forward (towards +x when upright).
        f = new SKPoint(-t.Y, t.X);
        // A perpendicular can point either way. Comparing it with +x turned by BodyRot picks the
        // chest side, so belly and collar stay in front when the body is rolled.
        if (Vec(f, Rot(new SKPoint(1, 0), new SKPoint(0, 0), p.BodyRot)) < 0) f = Mul(f, -1);
        float tw = s.TorsoW / 2, hw = s.HipW / 2;
        var shF = j.Neck + Mul(f, tw) - Mul(t, 4);
        var shB = j.Neck - Mul(f, tw) - Mul(t, 4);
        var hipF = j.Hip + Mul(f, hw);
        var hipB = j.Hip - Mul(f, hw);
        var midF = j.Hip + Mul(t, tl * 0.5f) + Mul(f, MathF.Max(tw, hw) + s.Belly * 0.5f);
        var midB = j.Hip + Mul(t, tl * 0.5f) - Mul(f, MathF.Max(tw, hw) * 0.95f);
        var top = j.Neck + Mul(t, 3);

        // Skirt of the robe between the knees.
        if (s.Robe > 0)
        {
            // The hem points sit at the Robe fraction between hip and each knee, so the skirt
            // opens with the stride; 0.5 ends halfway down the thighs. It is painted before the
            // torso, which covers its waist.
            var kf = j.Hip + Mul(j.KneeF - j.Hip, s.Robe);
            var kb = j.Hip + Mul(j.KneeB - j.Hip, s.Robe);
            var hemF = kf + Mul(f, 7) + Mul(t, -2);
            var hemB = kb - Mul(f, 7) + Mul(t, -2) + new SKPoint(-5 * p.Cloth, 0);
            var midHem = (hemF + hemB); midHem = Mul(midHem, 0.5f) + Mul(t, -3);
            using var sk = Poly(hipB + Mul(t, 6), hipF + Mul(t, 6), hemF, midHem, hemB);
            Part(c, sk, T(s.Top2), 5, 2, true, A);
            using var hem = Stroke(WithA(T(s.Trim), A), 3.2f);
            c.DrawLine(hemF + Mul(t, 3), midHem + Mul(t, 3), hem);
            c.DrawLine(midHem + Mul(t, 3), hemB + Mul(t, 3), hem);
        }
        using (var body = Smooth(top, shF, midF, hipF, j.Hip - Mul(t, 4), hipB, midB, shB))
        {
            Part(c, body, T(s.Armor ? s.Metal : s.Top), 6, 2.5f, true, A);
            c.Save();
            // Confines the scale rows or collar, drawn longer than needed, to the torso outline.
            // The Restore must come before the belly and belt, which stick out past it.
            c.ClipPath(body);
            if (s.Armor)
            {
                // Scale rows on the cuirass.
                using var sc = Stroke(WithA(Shade(T(s.Metal), 0.7f), A), 1.6f);
                for (int i = 1; i < 5; i++)
                {
                    var a = j.Hip + Mul(t, tl * i / 5f);
                    c.DrawLine(a - Mul(f, 20), a + Mul(f, 20), sc);
                }
                using var plate = Oval(j.Neck.X + f.X * 6 - t.X * 18, j.Neck.Y + f.Y * 6 - t.Y * 18, 9, 9);
                Part(c, plate, T(s.Accent), 2, 1.5f, true, A);
            }
            else
            {
                // Crossed collar of the robe.
                using var col = Stroke(WithA(T(s.Trim), A), 4.2f);
                c.DrawLine(j.Neck + Mul(f, tw * 0.9f) - Mul(t, 2), j.Neck - Mul(f, tw * 0.2f) - Mul(t, 22), col);
                using var ol = Stroke(WithA(Ink, A * 0.8f), 1.2f);
                c.DrawLine(j.Neck + Mul(f, tw * 0.9f) - Mul(t, 5), j.Neck - Mul(f, tw * 0.2f) - Mul(t, 25), ol);
            }
            c.Restore();
        }
        // Drawn after the clip is lifted, so the belly can bulge beyond the torso outline, and
        // before the belt, which then crosses it.
        if (s.Belly > 0)
        {
            var bc = j.Hip + Mul(t, tl * 0.36f) + Mul(f, hw * 0.6f);
            using var belly = Oval(bc.X, bc.Y, s.Belly, s.Belly * 0.95f);
            Part(c, belly, T(s.Top), 6, 3, true, A);
        }
        // Sash belt.
        var b0 = j.Hip + Mul(t, 9);
        // The front end of the belt reaches further with the belly: by default it is 15 + 1 = 16
        // px, and a Belly of 10 makes it 21.5.
        float bw = MathF.Max(tw, hw) + s.Belly * 0.55f + 1;
        using (var belt = Capsule(b0 - Mul(f, hw + 1), b0 + Mul(f, bw), 9, 9)) Part(c, belt, T(s.Belt), 2.5f, 1.5f, true, A);
        if (!s.Armor)
        {
            var kn = b0 - Mul(f, hw - 2);
            // These offsets are in canvas axes, not along t and f, so the loose end hangs
            // downwards however the body leans.
            using var tail = Poly(kn, kn + new SKPoint(-6 - 6 * p.Cloth, 14), kn + new SKPoint(-1 - 6 * p.Cloth, 17), kn + new SKPoint(3, 3));
            Part(c, tail, T(s.Belt), 2, 1, true, A);
        }
        else
        {
            // Armoured tassets over the hips.
            var a = j.Hip + Mul(t, 4);
            using var ts = Poly(a - Mul(f, hw + 3), a + Mul(f, hw + 4), a + Mul(f, hw + 6) - Mul(t, 20), a - Mul(f, hw + 4) - Mul(t, 18));
            Part(c, ts, T(s.Top2), 4, 2, true, A);
            using var rim = Stroke(WithA(T(s.Metal), A), 2.5f);
            c.DrawLine(a + Mul(f, hw + 6) - Mul(t, 18), a - Mul(f, hw + 4) - Mul(t, 16), rim);
        }
    }

    /// <summary>
    /// Dot product; a negative result means that the vectors point to opposite sides.
    /// </summary>
    static float Vec(SKPoint a, SKPoint b) => a.X * b.X + a.Y * b.Y;

    static void DrawHead(SKCanvas c, Style s, J j, Pose p, Func<SKColor, SKColor> T, float A)
    {
        float r = s.HeadR;
        // Neck.
        using (var nk = Capsule(j.Neck + Mul(j.Neck - j.HeadC, -0.1f), j.HeadC, 11, 11)) Part(c, nk, T(s.Skin), 2, 1, true, A);
        // Head shapes are defined around (0, 0) with x towards the face and y down, then rotated
        // and moved to HeadC. BodyRot is added because Solve rolled only the centre point. Most
        // offsets are multiples of r and so scale with HeadR.
        var m = SKMatrix.CreateRotationDegrees(p.Lean + p.Head + p.BodyRot).PostConcat(SKMatrix.CreateTranslation(j.HeadC.X, j.HeadC.Y));
        // Moves a head-space path onto the canvas and draws it shaded and outlined. It disposes
        // the path passed in, as Flat does too.
        void L(SKPath path, SKColor col, float sh = 4, float li = 2)
        {
            using var w = Transformed(path, m); path.Dispose();
            Part(c, w, col, sh, li, true, A);
        }
        // For details without shading or outline, such as eyes and mouth. It does not go through
        // Part, so it has to multiply the alpha itself.
        void Flat(SKPath path, SKColor col, bool stroke = false, float sw = 1.5f)
        {
            using var w = Transformed(path, m); path.Dispose();
            var ca = col.WithAlpha((byte)(col.Alpha * A));
            using var pt = stroke ? Stroke(ca, sw) : Fill(ca);
            c.DrawPath(w, pt);
        }
        var hairC = T(s.Hair);
        // Behind-head pieces.
        switch (s.HairKind)
        {
            // Hair drawn before the skull, which then covers its inner edge. The lower points move
            // back with Cloth, so only the ends swing.
            case HairK.Bun:
                L(Circle(-r * 0.85f, -r * 0.35f, r * 0.5f), hairC);
                L(Smooth(P(-r * 0.7f, 0), P(-r * 1.05f, r * 0.6f), P(-r * 1.0f - 6 * p.Cloth, r * 2.2f), P(-r * 0.55f, r * 1.2f)), hairC);
                break;
            case HairK.Wig:
                L(Circle(-r * 0.55f, -r * 0.95f, r * 0.62f), hairC);
                L(Smooth(P(-r * 0.6f, -r * 0.2f), P(-r * 1.1f, r * 0.5f), P(-r * 0.9f - 5 * p.Cloth, r * 1.9f), P(-r * 0.45f, r * 0.9f)), hairC);
                break;
            case HairK.StrawHat:
                break;
        }
        // Ear and face.
        L(Circle(0, 0, r), T(s.Skin), 4, 2);
        L(Oval(-r * 0.32f, r * 0.12f, r * 0.17f, r * 0.23f), T(s.Skin), 1.5f, 1);
        // Hair cap shapes.
        switch (s.HairKind)
        {
            // These shapes come after the skull and leave the front of the face open. The outer
            // edge lies just beyond r, so no skin shows behind the hair.
            case HairK.Topknot:
                L(Smooth(P(-r * 1.02f, r * 0.35f), P(-r * 0.95f, -r * 0.55f), P(-r * 0.2f, -r * 1.05f), P(r * 0.75f, -r * 0.72f), P(r * 0.55f, -r * 0.45f), P(-r * 0.1f, -r * 0.55f), P(-r * 0.45f, -r * 0.1f), P(-r * 0.6f, r * 0.5f)), hairC, 3, 2);
                L(Circle(-r * 0.15f, -r * 1.18f, r * 0.36f), hairC, 3, 1.5f);
                L(Capsule(P(-r * 0.92f, -r * 0.42f), P(r * 0.92f, -r * 0.52f), 6, 6), T(s.Accent), 2, 1);
                break;
            case HairK.Helmet:
                // Golden fillet crown with two long pheasant plumes.
                L(Smooth(P(-r * 1.1f, r * 0.25f), P(-r * 1.0f, -r * 0.75f), P(0, -r * 1.18f), P(r * 0.95f, -r * 0.62f), P(r * 0.62f, -r * 0.4f), P(-r * 0.2f, -r * 0.5f), P(-r * 0.62f, r * 0.35f)), T(s.Metal), 3, 2.5f);
                L(Circle(r * 0.05f, -r * 0.88f, r * 0.22f), T(s.Accent), 1.5f, 1);
                // Two plumes, the second shifted by 7 px. Each path curves out to the tip and back
                // beside itself, so the fill gives a thin tapering feather.
                for (int k = 0; k < 2; k++)
                {
                    float o = k * 7, sw = 10 * p.Cloth;
                    var pl = new SKPath();
                    pl.MoveTo(r * 0.1f + o, -r * 0.95f);
                    pl.CubicTo(r * 0.8f + o, -r * 2.8f, -r * 1.4f - sw, -r * 3.8f, -r * 2.8f - sw, -r * 2.6f - o);
                    pl.CubicTo(-r * 1.3f - sw, -r * 3.4f, r * 0.5f + o, -r * 2.6f, r * -0.05f + o, -r * 0.95f);
                    L(pl, T(C(0xe9d4a6)), 1.5f, 1);
                }
                break;
            case HairK.Bun:
                L(Smooth(P(-r * 1.02f, r * 0.4f), P(-r * 0.95f, -r * 0.6f), P(-r * 0.1f, -r * 1.05f), P(r * 0.8f, -r * 0.65f), P(r * 0.6f, -r * 0.35f), P(-r * 0.05f, -r * 0.45f), P(-r * 0.45f, 0), P(-r * 0.6f, r * 0.55f)), hairC, 3, 2);
                L(Capsule(P(-r * 0.95f, -r * 0.2f), P(-r * 1.3f - 6 * p.Cloth, r * 0.9f), 5, 3), T(s.Accent), 1.5f, 1);
                L(Capsule(P(-r * 0.4f, -r * 1.25f), P(-r * 1.3f, -r * 0.15f), 3, 3), T(C(0xe8c15a)), 1, 1);
                break;
            case HairK.Wig:
                L(Smooth(P(-r * 1.05f, r * 0.5f), P(-r * 1.0f, -r * 0.65f), P(-r * 0.2f, -r * 1.1f), P(r * 0.85f, -r * 0.7f), P(r * 0.7f, -r * 0.3f), P(0, -r * 0.5f), P(-r * 0.45f, 0.1f), P(-r * 0.55f, r * 0.6f)), hairC, 3, 2);
                for (int k = 0; k < 3; k++)
                {
                    // Places three flowers at -150, -122 and -94 degrees in the Dir convention, an
                    // arc over the rear of the hair bun; the middle one has its own colour.
                    float a = -150 + k * 28;
                    var d = Dir(a); var fc = P(-r * 0.35f + d.X * r * 0.55f, -r * 0.95f + d.Y * r * 0.55f);
                    L(Circle(fc.X, fc.Y, 4.5f), T(k == 1 ? C(0xf6d35b) : C(0xf07aa0)), 1.5f, 1);
                }
                L(Capsule(P(-r * 0.1f, -r * 1.5f), P(-r * 1.1f, -r * 0.7f), 3, 3), T(C(0xe8c15a)), 1, 1);
                break;
            case HairK.Bandana:
                L(Smooth(P(-r * 1.05f, r * 0.2f), P(-r * 0.95f, -r * 0.75f), P(0, -r * 1.12f), P(r * 0.9f, -r * 0.62f), P(r * 0.8f, -r * 0.3f), P(-r * 0.2f, -r * 0.32f)), T(s.Accent), 3, 2);
                L(Poly(P(-r * 0.95f, -r * 0.2f), P(-r * 1.55f - 5 * p.Cloth, r * 0.25f), P(-r * 1.3f, r * 0.5f), P(-r * 0.9f, r * 0.1f)), T(s.Accent), 2, 1);
                break;
            case HairK.StrawHat:
                L(Smooth(P(-r * 0.95f, r * 0.3f), P(-r * 0.9f, -r * 0.4f), P(r * 0.4f, -r * 0.7f), P(r * 0.2f, -r * 0.3f), P(-r * 0.45f, r * 0.45f)), hairC, 2, 1);
                L(Poly(P(-r * 1.9f, -r * 0.35f), P(0, -r * 1.55f), P(r * 1.95f, -r * 0.45f), P(r * 1.6f, -r * 0.3f), P(-r * 1.6f, -r * 0.2f)), T(C(0xd9b46a)), 4, 2);
                Flat(Capsule(P(-r * 0.8f, -r * 0.9f), P(r * 0.8f, -r * 0.95f), 1.6f, 1.6f), Shade(T(C(0xd9b46a)), 0.75f));
                break;
            case HairK.GuardCap:
                L(Smooth(P(-r * 1.05f, r * 0.35f), P(-r * 0.95f, -r * 0.5f), P(r * 0.5f, -r * 0.55f), P(-r * 0.3f, -r * 0.1f), P(-r * 0.55f, r * 0.55f)), hairC, 2, 1);
                L(Smooth(P(-r * 1.0f, -r * 0.35f), P(-r * 0.9f, -r * 1.15f), P(r * 0.2f, -r * 1.35f), P(r * 0.95f, -r * 0.5f), P(0, -r * 0.42f)), T(s.Top2), 3, 2);
                L(Capsule(P(-r * 0.98f, -r * 0.42f), P(r * 0.92f, -r * 0.5f), 5, 5), T(C(0xe0b54a)), 1.5f, 1);
                L(Poly(P(-r * 0.9f, -r * 0.8f), P(-r * 1.9f - 4 * p.Cloth, -r * 0.4f), P(-r * 1.85f - 4 * p.Cloth, -r * 0.15f), P(-r * 0.9f, -r * 0.55f)), T(s.Top2), 2, 1);
                break;
            case HairK.Hood:
                L(Smooth(P(-r * 1.15f, r * 0.8f), P(-r * 1.1f, -r * 0.7f), P(-r * 0.1f, -r * 1.2f), P(r * 0.95f, -r * 0.6f), P(r * 0.7f, -r * 0.3f), P(-r * 0.1f, -r * 0.3f), P(-r * 0.35f, r * 0.5f), P(-r * 0.3f, r * 1.05f)), T(s.Top2), 4, 2);
                // The mask covers the lower face, and the brow, mouth and nose are skipped further
                // down for the same combination.
                if (s.Mask) L(Smooth(P(-r * 0.25f, r * 0.15f), P(r * 1.02f, r * 0.05f), P(r * 0.85f, r * 0.75f), P(-r * 0.1f, r * 0.95f)), T(s.Accent), 2, 1);
                break;
            case HairK.Scholar:
                L(Smooth(P(-r * 1.0f, r * 0.4f), P(-r * 0.95f, -r * 0.5f), P(r * 0.5f, -r * 0.6f), P(-r * 0.3f, -r * 0.1f), P(-r * 0.55f, r * 0.55f)), hairC, 2, 1);
                L(Poly(P(-r * 0.95f, -r * 0.45f), P(-r * 0.85f, -r * 1.45f), P(r * 0.75f, -r * 1.35f), P(r * 0.85f, -r * 0.55f)), T(s.Accent), 3, 2);
                L(Poly(P(-r * 0.9f, -r * 1.2f), P(-r * 1.7f - 5 * p.Cloth, -r * 0.5f), P(-r * 1.5f - 5 * p.Cloth, -r * 0.35f), P(-r * 0.9f, -r * 0.9f)), T(s.Accent), 2, 1);
                break;
            case HairK.Merchant:
                L(Smooth(P(-r * 1.0f, r * 0.4f), P(-r * 0.95f, -r * 0.5f), P(r * 0.5f, -r * 0.6f), P(-r * 0.3f, -r * 0.1f), P(-r * 0.55f, r * 0.55f)), hairC, 2, 1);
                L(Smooth(P(-r * 1.05f, -r * 0.45f), P(-r * 0.8f, -r * 1.3f), P(r * 0.8f, -r * 1.3f), P(r * 1.05f, -r * 0.45f)), T(s.Accent), 3, 2);
                L(Capsule(P(-r * 1.15f, -r * 0.45f), P(r * 1.15f, -r * 0.45f), 6, 6), T(s.Trim), 2, 1);
                L(Circle(0, -r * 1.35f, 4), T(C(0xe0b54a)), 1, 1);
                break;
            case HairK.Bald:
                L(Smooth(P(-r * 1.0f, r * 0.35f), P(-r * 0.9f, -r * 0.2f), P(-r * 0.55f, -r * 0.1f), P(-r * 0.5f, r * 0.5f)), T(C(0xdcdcdc)), 2, 1);
                break;
            case HairK.Porter:
                L(Smooth(P(-r * 1.0f, r * 0.4f), P(-r * 0.95f, -r * 0.5f), P(r * 0.5f, -r * 0.6f), P(-r * 0.3f, -r * 0.1f), P(-r * 0.55f, r * 0.55f)), hairC, 2, 1);
                L(Capsule(P(-r * 0.95f, -r * 0.45f), P(r * 0.9f, -r * 0.55f), 8, 8), T(s.Accent), 2, 1);
                L(Circle(-r * 0.9f, -r * 0.4f, 5), T(s.Accent), 1.5f, 1);
                break;
        }
        // Face: eye, brow, mouth, marks.
        float ex = r * 0.5f, ey = -r * 0.08f;
        var ink = Ink;
        // Faces 0, 2 and 4 share the open eye of the default case and differ only in brow and
        // mouth. Faces 5 and 6 share the smiling arc.
        switch (p.Face)
        {
            case 1: // hurt: squeezed eye
                Flat(Poly(P(ex - 5, ey - 4), P(ex + 3, ey), P(ex - 5, ey + 3)), ink, true, 2);
                break;
            case 3: // knocked out
                Flat(Poly(P(ex - 4, ey - 4), P(ex + 4, ey + 4)), ink, true, 2);
                Flat(Poly(P(ex - 4, ey + 4), P(ex + 4, ey - 4)), ink, true, 2);
                break;
            case 5: case 6: // smile arc
                {
                    var a = new SKPath(); a.MoveTo(ex - 5, ey + 1); a.QuadTo(ex, ey - 5, ex + 5, ey + 1);
                    Flat(a, ink, true, 2.2f);
                    break;
                }
            default:
                Flat(Oval(ex, ey, 2.6f, 3.8f), ink);
                Flat(Circle(ex - 0.8f, ey - 1.5f, 1.0f), SKColors.White);
                break;
        }
        if (s.HairKind != HairK.Hood || !s.Mask)
        {
            // Brow.
            float tilt = p.Face == 4 ? 4 : p.Face == 1 ? -3 : 0;
            // Tilt moves the front end of the brow: 4 pushes it down for a fierce look, and -3
            // lifts it for a hurt one. The rear end moves slightly the other way.
            Flat(Capsule(P(ex - 6, ey - 8 - tilt * 0.3f), P(ex + 5, ey - 8 + tilt), 3, 2.5f), T(s.HairKind == HairK.Bald ? C(0xd8d8d8) : s.Hair));
            // Mouth.
            float mx = r * 0.62f, my = r * 0.5f;
            // Hurt and fierce share a small open mouth, and eating gets a larger round one. Faces
            // 0, 3 and 5 fall through to the line mouth, which curves more for 5.
            if (p.Face == 2 || p.Face == 1 || p.Face == 4)
            {
                Flat(Oval(mx, my, p.Face == 2 ? 4.5f : 3.5f, p.Face == 2 ? 4.5f : 2.6f), C(0x6b2a22));
            }
            else if (p.Face == 6)
            {
                Flat(Oval(mx - 1, my, 4, 2), C(0x6b2a22));
                L(Circle(r * 0.45f, r * 0.42f, 4.5f), T(s.Skin), 1.5f, 1); // puffed cheek
            }
            else
            {
                var a = new SKPath(); a.MoveTo(mx - 4, my - 1); a.QuadTo(mx - 0.5f, my + (p.Face == 5 ? 3 : 1), mx + 3, my - 1.5f);
                Flat(a, s.Lipstick ? C(0xc8304a) : ink, true, s.Lipstick ? 3 : 1.8f);
            }
            // Nose.
            var n = new SKPath(); n.MoveTo(r * 0.92f, r * 0.05f); n.QuadTo(r * 1.08f, r * 0.22f, r * 0.9f, r * 0.28f);
            Flat(n, Shade(T(s.Skin), 0.7f), true, 1.6f);
        }
        if (s.Blush || s.Lipstick) Flat(Oval(r * 0.32f, r * 0.35f, 4.5f, 2.8f), C(0xf07a8a, 150));
        if (s.Stubble) Flat(Smooth(P(r * 0.1f, r * 0.45f), P(r * 0.75f, r * 0.75f), P(r * 0.3f, r * 0.95f), P(-r * 0.2f, r * 0.7f)), C(0x3a3a48, s.Lipstick ? (byte)60 : (byte)34));
        if (s.Beard)
        {
            var bc = s.HairKind == HairK.Bald ? C(0xe8e8e8) : T(s.Hair);
            L(Smooth(P(r * 0.05f, r * 0.45f), P(r * 0.85f, r * 0.6f), P(r * 0.55f, r * 1.35f), P(r * 0.1f, r * 1.55f), P(-r * 0.25f, r * 0.8f)), bc, 2, 1);
        }
    }

    static void DrawWeapon(SKCanvas c, Style s, J j, Pose p, Func<SKColor, SKColor> T, float A)
    {
        var d = j.WTip - j.WBase; float len = d.Length;
        float ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        // Staffs and blades are drawn along the x axis, with the base at 0 and the tip at len,
        // then turned into place. Bow and crossbow skip this matrix and work from the front wrist
        // and the forearm angle.
        var m = SKMatrix.CreateRotationDegrees(ang).PostConcat(SKMatrix.CreateTranslation(j.WBase.X, j.WBase.Y));
        void L(SKPath path, SKColor col, float sh = 2.5f, float li = 1.5f)
        {
            using var w = Transformed(path, m); path.Dispose();
            Part(c, w, col, sh, li, true, A);
        }
        switch (s.Weapon)
        {
            case Weapon.Staff:
                L(Capsule(P(0, 0), P(len, 0), 7.5f, 7.5f), T(C(0x9a6a3c)), 3, 1.5f);
                L(RRect(len - 16, -4.6f, 12, 9.2f, 2), T(C(0x5a4032)));
                L(RRect(4, -4.6f, 12, 9.2f, 2), T(C(0x5a4032)));
                break;
            case Weapon.GoldStaff:
                L(Capsule(P(0, 0), P(len, 0), 8.5f, 8.5f), T(C(0xc43a2a)), 3, 1.5f);
                L(RRect(len - 22, -5.5f, 22, 11, 3), T(C(0xf0c040)), 3, 2);
                L(RRect(0, -5.5f, 22, 11, 3), T(C(0xf0c040)), 3, 2);
                break;
            case Weapon.Sword:
                {
                    float hilt = 20;
                    L(Capsule(P(0, 0), P(hilt, 0), 5, 5), T(C(0x4a2e22)));
                    // The blade starts where the hilt ends and tapers over its last 10 px, so
                    // WeaponLen includes the hilt.
                    L(Poly(P(hilt, -3.2f), P(len - 10, -2.6f), P(len, 0), P(len - 10, 2.6f), P(hilt, 3.2f)), T(s.Metal), 1.6f, 1.2f);
                    L(RRect(hilt - 2, -8, 5, 16, 2), T(C(0xd6a84a)));
                    L(Poly(P(-6, -2), P(-14, -6 - 4 * p.Cloth), P(-12, 2)), T(s.Accent), 1, 1);
                    break;
                }
            case Weapon.Sabre:
                {
                    float hilt = 22;
                    L(Capsule(P(0, 0), P(hilt, 0), 6, 6), T(C(0x3f2a20)));
                    // Both edges are curves ending at a tip 14 px off the axis, which gives the
                    // bend; the later guard covers the seam at the hilt.
                    var b = new SKPath(); b.MoveTo(hilt, -4); b.QuadTo(len * 0.7f, -8, len, -14); b.QuadTo(len - 6, 2, len * 0.6f, 7); b.LineTo(hilt, 5); b.Close();
                    L(b, T(s.Metal), 2.5f, 1.5f);
                    L(Circle(hilt, 0, 6.5f), T(C(0xb58a3c)));
                    break;
                }
            case Weapon.Fan:
                break;
            case Weapon.Bow:
                {
                    // Bow held upright across the front hand.
                    var up = Dir(p.FFore + 180 - 90);
                    var hand = j.WrF;
                    float bl = 56;
                    // The limbs stand at right angles to the forearm: with a level arm at 90 the
                    // top points to 180, straight up. At 56 px each, the bow spans 112 px whatever
                    // WeaponLen says.
                    var top = hand + Mul(Dir(p.FFore - 90 + 180), bl);
                    var bot = hand + Mul(Dir(p.FFore + 90 + 180), bl);
                    var fwd = Dir(p.FFore);
                    var bowPath = new SKPath();
                    bowPath.MoveTo(top);
                    bowPath.QuadTo(hand + Mul(fwd, 26) + Mul(top - hand, 0.5f), hand + Mul(fwd, 8));
                    bowPath.QuadTo(hand + Mul(fwd, 26) + Mul(bot - hand, 0.5f), bot);
                    // A drawn string runs to the back wrist, which Solve placed using the same
                    // 0.01 threshold; keep the two in step. At rest it passes through the front
                    // hand.
                    var draw = p.BowDraw > 0.01f ? j.WrB : hand;
                    using (var sp = Stroke(WithA(C(0xf1ead8), A), 1.6f))
                    {
                        c.DrawLine(top, draw, sp); c.DrawLine(draw, bot, sp);
                    }
                    // The wider ink stroke lies under the coloured one and shows as an outline of
                    // 1.65 px on each side.
                    using (var bs = Stroke(WithA(Ink, A), 7.5f)) c.DrawPath(bowPath, bs);
                    using (var bs = Stroke(WithA(T(C(0x8a5a30)), A), 4.2f)) c.DrawPath(bowPath, bs);
                    bowPath.Dispose();
                    if (p.BowDraw > 0.01f) DrawArrow(c, draw, hand + Mul(fwd, 30), A);
                    break;
                }
            case Weapon.Crossbow:
                {
                    var hand = j.WrF; var fwd = Dir(p.FFore);
                    var tail = hand - Mul(fwd, 26); var nose = hand + Mul(fwd, 30);
                    using (var stock = Capsule(tail, nose, 8, 7)) Part(c, stock, T(C(0x6a4a30)), 2.5f, 1.5f, true, A);
                    var side = Dir(p.FFore + 90);
                    var pa = nose - Mul(fwd, 6) + Mul(side, 24); var pb = nose - Mul(fwd, 6) - Mul(side, 24);
                    var prod = new SKPath(); prod.MoveTo(pa); prod.QuadTo(nose + Mul(fwd, 10), pb);
                    using (var bs = Stroke(WithA(Ink, A), 7)) c.DrawPath(prod, bs);
                    using (var bs = Stroke(WithA(T(s.Metal), A), 4)) c.DrawPath(prod, bs);
                    prod.Dispose();
                    // The string sits 14 px behind the front hand at rest and 11.2 px behind at a
                    // BowDraw of 1. It is not tied to the back hand, unlike the bow's. A bolt
                    // appears above 0.3.
                    var notch = hand - Mul(fwd, 14 * (1 - p.BowDraw * 0.2f));
                    using (var sp = Stroke(WithA(C(0xf1ead8), A), 1.5f)) { c.DrawLine(pa, notch, sp); c.DrawLine(notch, pb, sp); }
                    if (p.BowDraw > 0.3f) DrawArrow(c, notch, nose + Mul(fwd, 6), A);
                    break;
                }
        }
    }

    /// <summary>
    /// Draws from the nock at a towards b, with the point reaching 8 px beyond b. The length floor
    /// of 1 avoids dividing by zero when the two ends coincide.
    /// </summary>
    public static void DrawArrow(SKCanvas c, SKPoint a, SKPoint b, float A = 1)
    {
        using (var s = Stroke(WithA(Ink, A), 4.6f)) c.DrawLine(a, b, s);
        using (var s = Stroke(WithA(C(0xc89a5a), A), 2.2f)) c.DrawLine(a, b, s);
        var d = b - a; float l = MathF.Max(1, d.Length); var u = Mul(d, 1 / l); var n = new SKPoint(-u.Y, u.X);
        using (var head = Poly(b + Mul(u, 8), b + Mul(n, 4), b - Mul(n, 4))) Part(c, head, C(0xcfd6dc), 1, 1, true, A);
        using (var fl = Poly(a, a - Mul(u, 6) + Mul(n, 5), a + Mul(u, 6) + Mul(n, 4), a + Mul(u, 8), a + Mul(u, 6) - Mul(n, 4), a - Mul(u, 6) - Mul(n, 5)))
            Part(c, fl, C(0xe8e2d0), 1, 0, true, A);
    }

    /// <summary>
    /// Paints the swing trail as a crescent around the front shoulder, growing from nothing at
    /// SmearFrom to full width at the current weapon direction.
    /// </summary>
    static void DrawSmear(SKCanvas c, Style s, J j, Pose p)
    {
        var pivot = j.ShF;
        float radius = (j.WTip - pivot).Length;
        // Without a swung weapon the trail follows the fist, 12 px beyond the wrist.
        if (s.Weapon == Weapon.None || s.Weapon == Weapon.Bow || s.Weapon == Weapon.Crossbow) radius = (j.WrF - pivot).Length + 12;
        var tipDir = j.WTip - pivot;
        if (s.Weapon == Weapon.None) tipDir = j.WrF - pivot;
        // X and Y are swapped on purpose: Dir measures from straight down towards the front, so
        // down gives 0 and forwards gives 90.
        float a1 = MathF.Atan2(tipDir.X, tipDir.Y) * 180 / MathF.PI; // in Dir() convention
        if (Math.Abs(p.BodyRot) > 0.01f) a1 -= 0;
        // The loops shift the start by full turns until the sweep is at most 180 degrees. A start
        // of 200 with an end of -30 becomes -160, a sweep of 130. Larger swings cannot be shown as
        // one smear.
        float a0 = p.SmearFrom;
        while (a0 - a1 > 180) a0 -= 360;
        while (a1 - a0 > 180) a0 += 360;
        int n = 22;
        var outer = new List<SKPoint>(); var inner = new List<SKPoint>();
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float a = a0 + (a1 - a0) * t;
            // Thickness is 0 at the start and 85% of SmearW at the end, so the default 26 gives
            // 22.1 px.
            float th = p.SmearW * MathF.Pow(t, 0.8f) * (1 - 0.15f * t);
            var d = Dir(a);
            outer.Add(pivot + Mul(d, radius + 3));
            inner.Add(pivot + Mul(d, radius - th));
        }
        // Reversed so that the outline runs out along the outer arc and back along the inner one;
        // otherwise the polygon would cross itself.
        inner.Reverse();
        var pts = outer.Concat(inner).ToArray();
        using var path = Poly(pts);
        using var sh = SKShader.CreateLinearGradient(pivot + Mul(Dir(a0), radius), pivot + Mul(Dir(a1), radius),
            new[] { s.SmearC.WithAlpha(0), s.SmearC.WithAlpha(150), s.SmearC.WithAlpha(235) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = sh, IsAntialias = true };
        c.DrawPath(path, paint);
        // A thin bright leading edge.
        using var edge = Stroke(Light(s.SmearC, 0.6f).WithAlpha(220), 2.2f);
        // Skipping the first 11 of the 23 points puts the bright edge only on the newer half of
        // the arc.
        var e = new SKPath(); e.AddPoly(outer.Skip(n / 2).ToArray(), false);
        c.DrawPath(e, edge); e.Dispose();
    }
}
