/*
 * Builds the frames of humanoid clips as lists of Pose objects, from hand-set numbers laid over a
 * base pose. Stance gives the base for a weapon, Relaxed softens it, and St applies edits to a new
 * one. Idle and Walk compute their offsets from a sine, while attacks list wind-up, strike and
 * recovery poses, often blending back to the stance with Pose.Lerp. An attack also returns the
 * list position of its strike, so inserting a frame before it means raising that number. No state
 * is kept between calls.
 */
namespace ArtGen;

/// Key poses of every humanoid clip. Each attack returns its frames and the index where the blow lands.
static class Moves
{
    /// <summary>
    /// Returns a new Pose on each call, which lets Relaxed and St change it in place. The leg
    /// angles are common to all weapons and the switch adds the rest; fields not set here keep the
    /// defaults of Pose. Among these cases only the staffs set Grip2, which Walk later tests.
    /// </summary>
    public static Pose Stance(Weapon w)
    {
        var p = new Pose { Lean = 5, BThigh = -16, BShin = -10, FThigh = 18, FShin = 6 };
        switch (w)
        {
            case Weapon.Staff: case Weapon.GoldStaff:
                p.FUp = 30; p.FFore = 78; p.Wpn = 122; p.Grip2 = -36; break;
            case Weapon.Sword:
                p.FUp = 38; p.FFore = 82; p.Wpn = 104; p.BUp = -70; p.BFore = 200; break;
            case Weapon.Sabre:
                p.FUp = 22; p.FFore = 64; p.Wpn = 145; p.BUp = -14; p.BFore = 40; break;
            case Weapon.Bow:
                p.FUp = 40; p.FFore = 62; p.BUp = -8; p.BFore = 20; break;
            case Weapon.Crossbow:
                p.FUp = 50; p.FFore = 86; p.BowDraw = 0.35f; break;
            // Catches Weapon.None and any weapon without a case of its own, giving the raised
            // bare-handed guard.
            default:
                p.FUp = 42; p.FFore = 128; p.BUp = 24; p.BFore = 110; break;
        }
        return p;
    }

    public static Pose Relaxed(Weapon w)
    {
        var p = Stance(w);
        p.Lean = 2; p.BThigh = -6; p.BShin = -3; p.FThigh = 8; p.FShin = 3;
        // Only the unarmed figure has these four angles replaced. An armed one keeps the values
        // Stance chose for holding its weapon.
        if (w == Weapon.None) { p.FUp = 8; p.FFore = 20; p.BUp = -8; p.BFore = 6; }
        return p;
    }

    public static List<Pose> Idle(Weapon w, int n = 6, bool relaxed = false)
    {
        var b = relaxed ? Relaxed(w) : Stance(w);
        var r = new List<Pose>();
        for (int i = 0; i < n; i++)
        {
            // One full sine cycle is spread over n frames. Frame n would equal frame 0 and is not
            // emitted, so the loop has no doubled frame. With n = 6, s runs 0, 0.87, 0.87, 0,
            // -0.87, -0.87. The float cast prevents integer division, which would make every step
            // 0.
            float s = MathF.Sin(i / (float)n * MathF.PI * 2);
            r.Add(b.With(p =>
            {
                // Thigh and shin get opposite offsets: at s = 0.87 the stance's FThigh goes from
                // 18 to 20.6 and FShin from 6 to 3.4. The += edits rely on b staying unchanged
                // between frames, or the sway would pile up.
                p.FThigh += 3 * s; p.FShin -= 3 * s; p.BThigh -= 3 * s; p.BShin += 3 * s;
                p.Lean += 1.2f * s; p.FUp += 2 * s; p.BUp -= 2 * s; p.Wpn += 1.5f * s; p.Cloth = 0.3f + 0.3f * s; p.Head = -1.5f * s;
            }));
        }
        return r;
    }

    /// <summary>
    /// stride is the peak thigh angle to either side, and leanAdd is added to the relaxed Lean of
    /// 2, giving 8 by default.
    /// </summary>
    public static List<Pose> Walk(Weapon w, int n = 8, float stride = 26, float leanAdd = 6)
    {
        var b = Relaxed(w);
        var r = new List<Pose>();
        for (int i = 0; i < n; i++)
        {
            float ph = i / (float)n * MathF.PI * 2;
            float s = MathF.Sin(ph), cs = MathF.Cos(ph);
            r.Add(b.With(p =>
            {
                // The two thighs are always mirror images, half a cycle apart. The shins below are
                // computed from these values, so the thighs must be set first.
                p.FThigh = stride * s; p.BThigh = -stride * s;
                // The extra bend applies only while cs is negative, which is when FThigh is
                // decreasing; BShin uses the other half of the cycle. With n = 8, frame 4 has s =
                // 0 and cs = -1, giving FShin = -30 and BShin = -4.
                p.FShin = p.FThigh - 26 * MathF.Max(0, -cs) - 4;
                p.BShin = p.BThigh - 26 * MathF.Max(0, cs) - 4;
                p.Lean = b.Lean + leanAdd;
                // The absolute value gives two rises per cycle, one for each step. With n = 8 the
                // peak of 3 comes at frames 2 and 6, where the thighs are furthest apart.
                p.Lift = 3 * MathF.Abs(MathF.Sin(ph));
                // Unarmed, FUp swings against FThigh and BUp against BThigh. FFore and BFore are
                // set from them afterwards, staying 18 ahead.
                if (w == Weapon.None) { p.FUp = -18 * s; p.FFore = p.FUp + 18; p.BUp = 18 * s; p.BFore = p.BUp + 18; }
                else { p.FUp += 4 * s; p.Wpn += 3 * s; if (float.IsNaN(p.Grip2)) { p.BUp = 16 * s; p.BFore = p.BUp + 16; } }
                p.Cloth = 0.6f + 0.4f * cs; p.Head = 1;
            }));
        }
        return r;
    }

    public static List<Pose> Hit(Weapon w, int n = 3)
    {
        var b = Stance(w);
        // Some fields are set outright and others shifted with -=, so the recoil of FUp, FFore,
        // Wpn and BUp depends on the weapon's stance while the legs and Lean do not.
        var k1 = b.With(p => { p.Lean = -18; p.Head = -12; p.X = -6; p.FUp -= 30; p.FFore -= 40; p.Wpn -= 25; p.BUp -= 30; p.Face = 1; p.FThigh = 30; p.FShin = 24; p.Cloth = 1; });
        var k2 = k1.With(p => { p.Lean = -22; p.X = -9; p.Head = -16; });
        // Comes part of the way back to the stance. Face is written after the blend, so the hurt
        // expression lasts through this frame.
        var k3 = Pose.Lerp(k2, b, 0.45f); k3.Face = 1;
        // Only n == 3 includes the recovering frame; any other value gives the two recoil frames.
        return n == 3 ? new() { k1, k2, k3 } : new() { k1, k2 };
    }

    public static List<Pose> DeathJump(Weapon w)
    {
        var b = Stance(w);
        var r = new List<Pose>();
        for (int i = 0; i < 4; i++)
        {
            // Dividing by 3 makes t run from 0 to exactly 1 over the four frames.
            float t = i / 3f;
            r.Add(b.With(p =>
            {
                // Lift goes 20, 41, 44.7, 28. The 0.9 stops the sine short of its return to zero,
                // so the body is still in the air on the last frame. BodyRot meanwhile goes from
                // -20 to -38, and Fall carries on in the same direction from -55.
                p.Ground = true; p.Lift = 20 + 26 * MathF.Sin(t * MathF.PI * 0.9f); p.BodyRot = -20 - 18 * t; p.Lean = -10; p.Head = -20;
                // The sines of i here and on FUp take i as radians. They give uneven offsets from
                // frame to frame, so the limbs flail instead of moving steadily.
                p.FThigh = 50 + 10 * MathF.Sin(i); p.FShin = 10; p.BThigh = 30; p.BShin = -20;
                p.FUp = 150 + 15 * MathF.Sin(i * 2); p.FFore = 170; p.BUp = 130; p.BFore = 160; p.Wpn = 200 + 20 * i; p.Grip2 = float.NaN;
                p.Face = 1; p.Cloth = 1;
            }));
        }
        return r;
    }

    public static List<Pose> Fall(Weapon w)
    {
        // The final resting pose. The other frames are edits of it, so a change here moves the
        // whole clip.
        var lie = new Pose
        {
            BodyRot = -90, Lean = 0, Head = -8, FThigh = 4, FShin = 0, BThigh = -6, BShin = -2,
            FUp = 160, FFore = 170, BUp = 150, BFore = 175, Wpn = 190, Face = 3, Cloth = 0.2f,
        };
        var f0 = lie.With(p => { p.BodyRot = -55; p.Lift = 14; p.FThigh = 40; p.FShin = 20; p.Face = 1; });
        var f1 = lie.With(p => { p.BodyRot = -82; p.Lift = 4; p.FThigh = 24; });
        // BodyRot has already reached -90 here, but Lift goes back up from 4 to 7 before the last
        // frame, which reads as a small bounce on landing.
        var f2 = lie.With(p => { p.Lift = 7; p.FThigh = 14; p.Head = -14; });
        var f3 = lie.Clone();
        return new() { f0, f1, f2, f3 };
    }

    /// Roll: 0 dip, 1-4 tumble, 5 land, 6-7 rise.
    public static List<Pose> Dodge(Weapon w)
    {
        var b = Stance(w);
        // Starts from a new Pose instead of the stance, so the guard does not show through the
        // tuck. Wpn is 60 + rot, which turns it along with the body: 130, 220, 310, 390.
        Pose Tuck(float rot, float lift) => new Pose
        {
            BodyRot = rot, Lift = lift, Lean = 30, Head = 20, FThigh = 120, FShin = -20, BThigh = 110, BShin = -30,
            FUp = 110, FFore = 30, BUp = 100, BFore = 30, Wpn = 60 + rot, Grip2 = float.NaN, Cloth = 1,
        };
        // The tumble turns through 70, 160, 250 and 330, leaving 30 degrees to a full turn when
        // the landing frame drops the rotation. The list order must match the frame numbers given
        // above.
        var r = new List<Pose>
        {
            b.With(p => { p.Lean = 30; p.FThigh = 60; p.FShin = -10; p.BThigh = -20; p.BShin = -60; p.X = 6; p.Cloth = 1; }),
            Tuck(70, 6), Tuck(160, 12), Tuck(250, 10), Tuck(330, 4),
            b.With(p => { p.Lean = 26; p.FThigh = 80; p.FShin = -6; p.BThigh = 10; p.BShin = -70; p.X = 6; }),
            b.With(p => { p.Lean = 14; p.FThigh = 40; p.FShin = 0; p.BThigh = -10; p.BShin = -30; }),
            b.Clone(),
        };
        return r;
    }

    /// Eat: the meal takes effect at frame 7 (recovery).
    public static List<Pose> Eat(Weapon w)
    {
        // The base is the unarmed relaxed pose whichever weapon is passed, with Stow set so that
        // the edits below inherit it along with Prop = 1.
        var b = Relaxed(Weapon.None).With(p => { p.Prop = 1; p.Stow = true; });
        // The raised pose for frames 2 to 6. face alternates and chew nudges FUp between 92 and
        // 96, so the repeated bites are not identical.
        Pose Up(int face, float chew) => b.With(p => { p.FUp = 92 + chew; p.FFore = 178; p.Head = -4; p.Face = face; p.Lean = 0; });
        // Prop is 1 through frame 6 and 0 from frame 7, the frame at which the meal takes effect.
        // Adding or removing a bite would shift that point. The last frame is built afresh, so it
        // has to set Stow again.
        return new()
        {
            b.With(p => { p.FUp = 20; p.FFore = 60; }),
            b.With(p => { p.FUp = 60; p.FFore = 150; }),
            Up(2, 0), Up(6, 4), Up(0, 2), Up(2, 0), Up(6, 4),
            b.With(p => { p.Prop = 0; p.Face = 5; p.FUp = 30; p.FFore = 70; p.Lean = -4; }),
            b.With(p => { p.Prop = 0; p.Face = 5; p.FUp = 25; p.FFore = 85; p.BUp = 20; p.BFore = 80; p.Lean = -6; }),
            Relaxed(Weapon.None).With(p => p.Stow = true),
        };
    }

    /// <summary>
    /// Applies f to a freshly made stance, so a field that f leaves out keeps its stance value and
    /// nothing carries over from a neighbouring frame.
    /// </summary>
    static Pose St(Weapon w, Action<Pose> f) { var p = Stance(w); f(p); return p; }

    // ---- Staff (赵大) ----------------------------------------------------------------------------------
    public static (List<Pose>, int) StaffLight1(Weapon w)
    {
        var b = Stance(w);
        // The wind-up draws back before the blow: X goes to -4 and then -6, and FUp to -12 and
        // then -20.
        var a1 = St(w, p => { p.Lean = -4; p.X = -4; p.FUp = -12; p.FFore = 62; p.Wpn = 96; p.Grip2 = -40; p.BThigh = -22; p.BShin = -22; p.FThigh = 22; });
        var a2 = a1.With(p => { p.FUp = -20; p.X = -6; p.Lean = -6; });
        // Wpn hardly moves, from 96 to 92, so this is a thrust. The reach comes from X jumping to
        // 12 and FUp swinging from -20 to 86.
        var s1 = St(w, p => { p.Lean = 16; p.X = 12; p.FThigh = 44; p.FShin = 10; p.BThigh = -34; p.BShin = -30; p.FUp = 86; p.FFore = 92; p.Wpn = 92; p.Grip2 = -44; p.SmearFrom = 68; p.SmearW = 14; p.Face = 4; p.Cloth = 1; });
        // Built from s1, so the smear would carry over; NaN switches it off for the held frame.
        var s2 = s1.With(p => { p.FUp = 90; p.X = 14; p.SmearFrom = float.NaN; });
        // The two blends step back towards the stance, 0.45 of the way and then 0.8, both measured
        // from s2.
        var r1 = Pose.Lerp(s2, b, 0.45f);
        var r2 = Pose.Lerp(s2, b, 0.8f);
        return (new() { b, a1, a2, s1, s2, r1, r2 }, 3);
    }

    public static (List<Pose>, int) StaffLight2(Weapon w)
    {
        var b = Stance(w);
        var a1 = St(w, p => { p.Lean = 8; p.FUp = -30; p.FFore = 10; p.Wpn = -40; p.Grip2 = -36; p.FThigh = 30; p.FShin = 0; p.BThigh = -20; p.BShin = -40; });
        var a2 = a1.With(p => { p.FUp = -40; p.Wpn = -55; p.Lean = 12; });
        // Wpn swings 213 degrees in a single frame, from -55 to 158, and the wide smear from -20
        // fills much of that jump.
        var s1 = St(w, p => { p.Lean = -2; p.X = 8; p.FUp = 150; p.FFore = 165; p.Wpn = 158; p.Grip2 = -40; p.FThigh = 36; p.FShin = 8; p.BThigh = -26; p.BShin = -20; p.SmearFrom = -20; p.SmearW = 30; p.Face = 4; p.Cloth = 1; });
        // The follow-through keeps a smear, but one starting at 120 and about half as wide, so the
        // trail fades instead of stopping dead.
        var s2 = s1.With(p => { p.FUp = 160; p.Wpn = 172; p.SmearFrom = 120; p.SmearW = 16; });
        var r1 = Pose.Lerp(s2, b, 0.5f);
        var r2 = Pose.Lerp(s2, b, 0.85f);
        return (new() { b, a1, a2, s1, s2, r1, r2 }, 3);
    }

    public static (List<Pose>, int) StaffLight3(Weapon w)
    {
        var b = Stance(w);
        var a1 = St(w, p => { p.Lean = -8; p.FUp = 160; p.FFore = 190; p.Wpn = 215; p.Grip2 = -40; p.BThigh = -20; p.BShin = -16; p.FThigh = 14; });
        var a2 = a1.With(p => { p.Lean = -12; p.FUp = 170; p.Wpn = 228; p.Head = -6; });
        // A bridging frame that splits the downward swing in two: Wpn goes 228, 150, 70. SmearFrom
        // repeats the 228 of a2, so change both together.
        var m = St(w, p => { p.Lean = 6; p.FUp = 140; p.FFore = 150; p.Wpn = 150; p.Grip2 = -40; p.X = 4; p.SmearFrom = 228; p.SmearW = 18; });
        var s1 = St(w, p => { p.Lean = 24; p.X = 14; p.FUp = 80; p.FFore = 70; p.Wpn = 70; p.Grip2 = -40; p.FThigh = 56; p.FShin = 8; p.BThigh = -36; p.BShin = -44; p.SmearFrom = 175; p.SmearW = 34; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.Wpn = 66; p.FUp = 76; p.SmearFrom = float.NaN; });
        var r1 = Pose.Lerp(s2, b, 0.4f);
        var r2 = Pose.Lerp(s2, b, 0.8f);
        // The blow is at 4 because m sits between the wind-up and s1.
        return (new() { b, a1, a2, m, s1, s2, r1, r2 }, 4);
    }

    /// Overhead two-handed smash into the ground (armoured form: ground slam).
    public static (List<Pose>, int) StaffHeavy1(Weapon w)
    {
        var b = Stance(w);
        // A low gather with Wpn at -100 precedes the lift, giving the heavy blow a longer warning
        // than the light ones.
        var g = St(w, p => { p.Lean = 18; p.FUp = -40; p.FFore = -10; p.Wpn = -100; p.Grip2 = -40; p.FThigh = 50; p.FShin = -10; p.BThigh = -10; p.BShin = -60; });
        var u1 = St(w, p => { p.Lean = -10; p.FUp = 165; p.FFore = 195; p.Wpn = 225; p.Grip2 = -44; p.Lift = 4; p.FThigh = 10; p.BThigh = -14; });
        var u2 = u1.With(p => { p.Lean = -16; p.Wpn = 240; p.FUp = 175; p.Head = -8; p.Lift = 8; });
        // SmearFrom matches the 240 that Wpn reaches in u2, so the trail begins where the raised
        // staff was.
        var m = St(w, p => { p.Lean = 4; p.FUp = 150; p.FFore = 150; p.Wpn = 160; p.Grip2 = -44; p.SmearFrom = 240; p.SmearW = 22; });
        var s1 = St(w, p => { p.Lean = 32; p.X = 18; p.FUp = 70; p.FFore = 58; p.Wpn = 60; p.Grip2 = -44; p.FThigh = 66; p.FShin = 4; p.BThigh = -42; p.BShin = -56; p.SmearFrom = 190; p.SmearW = 44; p.Face = 4; p.Cloth = 1; });
        // s2 and s3 hold the smash almost still to give it weight. s3 is built from s2, so it
        // inherits the cleared smear and the Lift of -1.
        var s2 = s1.With(p => { p.SmearFrom = float.NaN; p.Lift = -1; });
        var s3 = s2.With(p => { p.Lean = 30; });
        var r1 = Pose.Lerp(s3, b, 0.45f);
        var r2 = Pose.Lerp(s3, b, 0.85f);
        // Five poses come before s1: the stance, g, u1, u2 and m.
        return (new() { b, g, u1, u2, m, s1, s2, s3, r1, r2 }, 5);
    }

    /// Leaping slam.
    public static (List<Pose>, int) StaffHeavy2(Weapon w)
    {
        var b = Stance(w);
        var c = St(w, p => { p.Lean = 22; p.FUp = -30; p.FFore = 0; p.Wpn = -70; p.Grip2 = -40; p.FThigh = 70; p.FShin = -20; p.BThigh = 20; p.BShin = -80; });
        // The leap is drawn through Lift, which goes 60, 92, 54 over the three airborne frames,
        // while X moves on by 8 each time.
        var j1 = St(w, p => { p.Lift = 60; p.Lean = -6; p.FUp = 170; p.FFore = 200; p.Wpn = 220; p.Grip2 = -44; p.FThigh = 70; p.FShin = -20; p.BThigh = 30; p.BShin = -50; p.X = 8; p.Cloth = 1; });
        var j2 = j1.With(p => { p.Lift = 92; p.Lean = -14; p.Wpn = 238; p.BodyRot = -8; p.X = 16; p.FThigh = 90; p.BThigh = 50; });
        // Built with St, not from j2, so the BodyRot of -8 does not carry over, and Lift, X and
        // Cloth have to be given again.
        var j3 = St(w, p => { p.Lift = 54; p.Lean = 10; p.FUp = 150; p.FFore = 150; p.Wpn = 150; p.Grip2 = -44; p.FThigh = 60; p.FShin = 0; p.BThigh = 10; p.BShin = -40; p.X = 24; p.SmearFrom = 240; p.SmearW = 26; p.Cloth = 1; });
        // Lift is not set, which puts the figure back at its stance height at the moment of
        // impact.
        var s1 = St(w, p => { p.Lean = 34; p.X = 30; p.FUp = 66; p.FFore = 56; p.Wpn = 58; p.Grip2 = -44; p.FThigh = 84; p.FShin = 0; p.BThigh = -30; p.BShin = -80; p.SmearFrom = 170; p.SmearW = 46; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.SmearFrom = float.NaN; });
        var s3 = s2.With(p => { p.Lean = 30; });
        // Blending to a stance moved to X = 18 leaves X about 24 here, then 6 in r2, so the figure
        // draws back in steps after landing at 30.
        var r1 = Pose.Lerp(s3, b.With(p => p.X = 18), 0.5f);
        var r2 = b.With(p => p.X = 6);
        return (new() { b, c, j1, j2, j3, s1, s2, s3, r1, r2 }, 5);
    }

    /// Hand switch: the staff spins behind the back and sweeps round.
    public static (List<Pose>, int) StaffSwitch(Weapon w)
    {
        var b = Stance(w);
        // Grip2 is NaN in a1 and a2 while the staff spins, so BUp and BFore get angles of their
        // own; a3 sets Grip2 to a number again.
        var a1 = St(w, p => { p.Lean = -6; p.FUp = -50; p.FFore = -30; p.Wpn = -80; p.Grip2 = float.NaN; p.BUp = -30; p.BFore = -10; p.X = -4; });
        var a2 = St(w, p => { p.Lean = -10; p.FUp = 200; p.FFore = 220; p.Wpn = 300; p.Grip2 = float.NaN; p.BUp = -40; p.BFore = -20; p.X = -6; p.SmearFrom = 190; p.SmearW = 18; });
        // Wpn of -20 is the same direction as 340, so the spin continues by 40 degrees from the
        // 300 of a2. Blending between the raw numbers would turn the long way back.
        var a3 = St(w, p => { p.Lean = -4; p.FUp = -70; p.FFore = -60; p.Wpn = -20; p.Grip2 = -36; p.X = -2; p.SmearFrom = -60; p.SmearW = 18; });
        var s1 = St(w, p => { p.Lean = 20; p.X = 20; p.FUp = 92; p.FFore = 96; p.Wpn = 96; p.Grip2 = -40; p.FThigh = 54; p.FShin = 8; p.BThigh = -40; p.BShin = -40; p.SmearFrom = -30; p.SmearW = 40; p.Face = 4; p.Cloth = 1; });
        // The sweep carries on past the blow. SmearFrom is the Wpn of s1, 96, so the two values
        // belong together.
        var s2 = s1.With(p => { p.FUp = 110; p.FFore = 128; p.Wpn = 132; p.X = 24; p.SmearFrom = 96; p.SmearW = 20; });
        // Each blend has its own X target. From 24, X comes back through about 20 and then 10.5,
        // before r3 returns to the plain stance.
        var r1 = Pose.Lerp(s2, b.With(p => p.X = 14), 0.4f);
        var r2 = Pose.Lerp(s2, b.With(p => p.X = 6), 0.75f);
        var r3 = b.Clone();
        return (new() { b, a1, a2, a3, s1, s2, r1, r2, r3 }, 4);
    }

    // ---- Sword (京娘, 剑卫) -----------------------------------------------------------------------------
    public static (List<Pose>, int) SwordThrust(Weapon w)
    {
        var b = Stance(w);
        // Wpn is already at 92 in the wind-up and stays there through the strike, so the blade
        // slides forward along its line instead of swinging.
        var a1 = St(w, p => { p.Lean = -6; p.X = -4; p.FUp = -20; p.FFore = 50; p.Wpn = 92; p.BUp = 40; p.BFore = 110; p.BThigh = -26; p.BShin = -30; });
        var a2 = a1.With(p => { p.FUp = -30; p.X = -6; });
        // BUp and BFore are thrown from 40 and 110 to -80 and -100 as a counterweight to the
        // thrust, while X moves from -6 to 20.
        var s1 = St(w, p => { p.Lean = 20; p.X = 20; p.FUp = 90; p.FFore = 92; p.Wpn = 92; p.BUp = -80; p.BFore = -100; p.FThigh = 58; p.FShin = 10; p.BThigh = -42; p.BShin = -36; p.SmearFrom = 75; p.SmearW = 12; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.X = 23; p.SmearFrom = float.NaN; });
        var r1 = Pose.Lerp(s2, b, 0.5f);
        var r2 = Pose.Lerp(s2, b, 0.85f);
        return (new() { b, a1, a2, s1, s2, r1, r2 }, 3);
    }

    public static (List<Pose>, int) SwordSpin(Weapon w)
    {
        var b = Stance(w);
        var a1 = St(w, p => { p.Lean = 6; p.FUp = -60; p.FFore = -40; p.Wpn = -50; p.BUp = 60; p.BFore = 120; p.FThigh = 30; p.BThigh = -30; p.BShin = -40; });
        // Winds Wpn back from -50 to -80, which makes the cut to 100 in s1 a half turn.
        var a2 = a1.With(p => { p.FUp = -80; p.Wpn = -80; p.Lean = 10; });
        var s1 = St(w, p => { p.Lean = 10; p.X = 12; p.FUp = 95; p.FFore = 100; p.Wpn = 100; p.BUp = -50; p.BFore = -60; p.FThigh = 48; p.FShin = 10; p.BThigh = -38; p.BShin = -30; p.SmearFrom = -70; p.SmearW = 26; p.Face = 4; p.Cloth = 1; });
        // The cut does not stop at the hit: Wpn goes on to 175, with a smear that starts from the
        // 100 it had in s1.
        var s2 = s1.With(p => { p.FUp = 140; p.FFore = 160; p.Wpn = 175; p.X = 16; p.SmearFrom = 100; p.SmearW = 20; });
        var r1 = Pose.Lerp(s2, b, 0.45f);
        var r2 = Pose.Lerp(s2, b, 0.8f);
        var r3 = b.Clone();
        return (new() { b, a1, a2, s1, s2, r1, r2, r3 }, 3);
    }

    public static (List<Pose>, int) SwordRise(Weapon w)
    {
        var b = Stance(w);
        // A crouch with Wpn low, dropping to 0 in a2, sets up the change to 175 in the strike.
        var a1 = St(w, p => { p.Lean = 20; p.FUp = 10; p.FFore = 30; p.Wpn = 20; p.FThigh = 50; p.FShin = 0; p.BThigh = -10; p.BShin = -60; p.BUp = 90; p.BFore = 130; });
        var a2 = a1.With(p => { p.Lean = 24; p.Wpn = 0; });
        var s1 = St(w, p => { p.Lean = -6; p.Lift = 20; p.X = 10; p.FUp = 165; p.FFore = 170; p.Wpn = 175; p.BUp = -40; p.BFore = -20; p.FThigh = 70; p.FShin = 10; p.BThigh = -10; p.BShin = -30; p.SmearFrom = 10; p.SmearW = 28; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.Lift = 28; p.Wpn = 190; p.SmearFrom = float.NaN; });
        // Lift is written after the blend, here and in r2, so the descent from 28 is 10 and then 0
        // instead of the blended heights.
        var r1 = Pose.Lerp(s2, b, 0.45f); r1.Lift = 10;
        var r2 = Pose.Lerp(s2, b, 0.85f); r2.Lift = 0;
        var r3 = b.Clone();
        return (new() { b, a1, a2, s1, s2, r1, r2, r3 }, 3);
    }

    /// Two slashes: strikes at 2 and 5.
    public static (List<Pose>, int, int) SwordDouble(Weapon w)
    {
        var b = Stance(w);
        var a1 = St(w, p => { p.Lean = -6; p.FUp = 160; p.FFore = 190; p.Wpn = 210; p.BUp = 40; p.BFore = 100; });
        var s1 = St(w, p => { p.Lean = 18; p.X = 10; p.FUp = 70; p.FFore = 60; p.Wpn = 50; p.FThigh = 44; p.BThigh = -34; p.BShin = -30; p.SmearFrom = 200; p.SmearW = 26; p.Face = 4; p.Cloth = 1; });
        // Keeps the X of 10 from the first slash, so the figure does not slide back between the
        // blows.
        var a2 = St(w, p => { p.Lean = 8; p.X = 10; p.FUp = -40; p.FFore = -20; p.Wpn = -50; p.FThigh = 40; p.BThigh = -30; });
        var a3 = a2.With(p => { p.FUp = -55; p.Wpn = -70; });
        // The second strike steps on to X = 20 and swings Wpn from -70 to 130, the opposite sense
        // to the first, which goes from 210 to 50.
        var s2 = St(w, p => { p.Lean = 16; p.X = 20; p.FUp = 110; p.FFore = 120; p.Wpn = 130; p.BUp = -60; p.BFore = -80; p.FThigh = 52; p.FShin = 10; p.BThigh = -40; p.BShin = -36; p.SmearFrom = -60; p.SmearW = 30; p.Face = 4; p.Cloth = 1; });
        var s3 = s2.With(p => { p.Wpn = 140; p.SmearFrom = float.NaN; });
        var r1 = Pose.Lerp(s3, b.With(p => p.X = 8), 0.5f);
        var r2 = b.Clone();
        // The two numbers are the positions of s1 and s2. A frame added between the slashes moves
        // only the second; one added before s1 moves both.
        return (new() { b, a1, s1, a2, a3, s2, s3, r1, r2 }, 2, 5);
    }

    // ---- Sabre (草贼) ------------------------------------------------------------------------------------
    public static (List<Pose>, int) SabreChop(Weapon w)
    {
        var b = Stance(w);
        var a1 = St(w, p => { p.Lean = -10; p.FUp = 170; p.FFore = 200; p.Wpn = 225; p.BUp = 30; p.BFore = 60; p.BThigh = -22; p.FThigh = 12; });
        // Goes a little beyond a1, with Wpn at 240, so the chop has further to fall: 240 to 55 in
        // one frame, then settling at 48.
        var a2 = a1.With(p => { p.Lean = -14; p.Wpn = 240; p.FUp = 178; p.Head = -6; });
        var s1 = St(w, p => { p.Lean = 26; p.X = 14; p.FUp = 75; p.FFore = 60; p.Wpn = 55; p.BUp = -30; p.BFore = -10; p.FThigh = 56; p.FShin = 8; p.BThigh = -38; p.BShin = -44; p.SmearFrom = 220; p.SmearW = 32; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.Wpn = 48; p.SmearFrom = float.NaN; });
        // The blends are 0.4 and 0.75, followed by a full stance frame, so the recovery is three
        // frames long.
        var r1 = Pose.Lerp(s2, b, 0.4f);
        var r2 = Pose.Lerp(s2, b, 0.75f);
        var r3 = b.Clone();
        return (new() { b, a1, a2, s1, s2, r1, r2, r3 }, 3);
    }

    public static (List<Pose>, int) SabreSweep(Weapon w)
    {
        var b = Stance(w);
        // Wpn is taken back to -80 and then -100, and the strike brings it round to 104 in a
        // single frame.
        var a1 = St(w, p => { p.Lean = 4; p.FUp = -60; p.FFore = -50; p.Wpn = -80; p.BUp = 50; p.BFore = 90; p.FThigh = 30; p.BThigh = -26; p.BShin = -30; });
        var a2 = a1.With(p => { p.FUp = -75; p.Wpn = -100; p.Lean = 8; });
        var s1 = St(w, p => { p.Lean = 14; p.X = 16; p.FUp = 96; p.FFore = 98; p.Wpn = 104; p.BUp = -40; p.BFore = -30; p.FThigh = 52; p.FShin = 8; p.BThigh = -40; p.BShin = -32; p.SmearFrom = -80; p.SmearW = 30; p.Face = 4; p.Cloth = 1; });
        // Carries the sweep on to 150. The smear starts at 104, the Wpn of s1, and is about half
        // as wide as the first.
        var s2 = s1.With(p => { p.FUp = 130; p.Wpn = 150; p.X = 18; p.SmearFrom = 104; p.SmearW = 16; });
        var r1 = Pose.Lerp(s2, b, 0.45f);
        var r2 = Pose.Lerp(s2, b, 0.8f);
        var r3 = b.Clone();
        return (new() { b, a1, a2, s1, s2, r1, r2, r3 }, 3);
    }

    // ---- Bows (蟊贼, 风卫) ------------------------------------------------------------------------------
    /// The arrow leaves at the release frame.
    public static (List<Pose>, int) Shoot(Weapon w)
    {
        var b = Stance(w);
        // The raised pose that the later frames are edited from. A bow starts at a draw of 0.3 and
        // any other weapon at 0.5, so both grow to 0.7 and then 1.
        var aim = St(w, p => { p.FUp = 86; p.FFore = 90; p.Lean = -2; p.BowDraw = w == Weapon.Bow ? 0.3f : 0.5f; });
        var d1 = aim.With(p => { p.BowDraw = 0.7f; p.Lean = -4; });
        var d2 = aim.With(p => { p.BowDraw = 1f; p.Lean = -6; p.Head = -3; p.Face = 4; });
        // Repeats the full draw for one more frame, so the aim is held before the release.
        var d3 = d2.Clone();
        // Built from aim, not d2, so Face has to be set again. BowDraw falls from 1 to 0 at this
        // frame, which is why the returned index is 5.
        var rel = aim.With(p => { p.BowDraw = 0; p.FUp = 92; p.FFore = 100; p.Lean = -10; p.X = -4; p.BUp = -60; p.BFore = -40; p.Face = 4; });
        var rec = aim.With(p => { p.BowDraw = 0; p.FUp = 70; p.FFore = 80; p.Lean = -4; p.X = -3; });
        return (new() { b, aim, d1, d2, d3, rel, rec, b.Clone() }, 5);
    }

    // ---- Palms (身外身法) --------------------------------------------------------------------------------
    public static (List<Pose>, int) Palm(Weapon w)
    {
        var b = Stance(w);
        // No frame here sets Wpn or Grip2, as the blow is made by the arms. FUp goes back while
        // BUp comes forward, and the strike reverses the two.
        var a1 = St(w, p => { p.Lean = -8; p.X = -4; p.FUp = -30; p.FFore = 40; p.BUp = 60; p.BFore = 120; p.BThigh = -26; p.BShin = -30; p.FThigh = 30; });
        var a2 = a1.With(p => { p.FUp = -40; p.Lean = -10; });
        // A smear is still requested, from 60, although no Wpn angle goes with it.
        var s1 = St(w, p => { p.Lean = 18; p.X = 16; p.FUp = 88; p.FFore = 92; p.BUp = -40; p.BFore = -20; p.FThigh = 56; p.FShin = 8; p.BThigh = -38; p.BShin = -34; p.SmearFrom = 60; p.SmearW = 18; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.X = 19; p.SmearFrom = float.NaN; });
        var r1 = Pose.Lerp(s2, b, 0.5f);
        var r2 = Pose.Lerp(s2, b, 0.85f);
        return (new() { b, a1, a2, s1, s2, r1, r2 }, 3);
    }

    public static (List<Pose>, int) DashPalm(Weapon w)
    {
        var b = Stance(w);
        var c = St(w, p => { p.Lean = 30; p.FThigh = 70; p.FShin = -10; p.BThigh = 10; p.BShin = -70; p.FUp = -20; p.FFore = 20; p.BUp = -30; p.BFore = 0; });
        // The dash is carried by X, which runs 20, 40, 56, 60 from here to s2. The Lift of 10 and
        // 12 lasts only for d1 and d2.
        var d1 = St(w, p => { p.Lean = 40; p.X = 20; p.Lift = 10; p.FThigh = 60; p.FShin = 20; p.BThigh = -50; p.BShin = -60; p.FUp = 60; p.FFore = 80; p.BUp = -60; p.BFore = -50; p.Cloth = 1; });
        var d2 = d1.With(p => { p.X = 40; p.Lift = 12; });
        // FUp and BUp are both 92, so this is a double palm, unlike Palm, where BUp swings behind.
        var s1 = St(w, p => { p.Lean = 22; p.X = 56; p.FUp = 92; p.FFore = 92; p.BUp = 92; p.BFore = 96; p.FThigh = 60; p.FShin = 6; p.BThigh = -44; p.BShin = -40; p.SmearFrom = 30; p.SmearW = 22; p.Face = 4; p.Cloth = 1; });
        var s2 = s1.With(p => { p.X = 60; p.SmearFrom = float.NaN; });
        // The target is a stance at X = 30, which leaves X about 45 after the 60 of s2; the next
        // frame is the plain stance.
        var r1 = Pose.Lerp(s2, b.With(p => p.X = 30), 0.5f);
        var r2 = b.Clone();
        return (new() { b, c, d1, d2, s1, s2, r1, r2 }, 4);
    }

    // ---- Passers-by -----------------------------------------------------------------------------------
    public static List<Pose> Flustered(int n = 3)
    {
        // One base serves all the frames; only FUp and Head change with i, going 120, 128, 136 and
        // -8, -5, -2 for n = 3. The lambda reads the loop's single i, so it has to run before i
        // moves on.
        var b = Relaxed(Weapon.None);
        var r = new List<Pose>();
        for (int i = 0; i < n; i++)
            r.Add(b.With(p => { p.FUp = 120 + 8 * i; p.FFore = 170; p.BUp = 30; p.BFore = 100; p.Head = -8 + 3 * i; p.Lean = -6; p.Face = 5; }));
        return r;
    }
}
