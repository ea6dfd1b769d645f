/*
 * Turns character looks and pose lists into named frame pictures and playable animation states.
 * Actors.Build drives the character work: it takes a Style, asks Moves for the poses that suit the
 * weapon, and passes both to Frames.Human. Human draws one picture per pose through Frames.Render,
 * then Frames.Clip adds a state that refers to those pictures by name. Render files pictures in
 * the shared Registry, where Build also gets its actors and their sets. Pictures and states are
 * tied only by name strings, so sheet, prefix and state names must stay distinct and stable.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

static class Frames
{
    /// <summary>
    /// Draws one picture, files it in the Registry under the sheet and returns its name, so a
    /// caller can collect names into a clip. The callback runs before the method returns. Both
    /// bitmaps are disposed on the way out, so whatever the Registry keeps must not depend on them
    /// staying alive.
    /// </summary>
    public static string Render(string sheet, string name, int w, int h, float ox, float oy, Action<SKCanvas> draw)
    {
        using var bmp = NewBitmap(w, h);
        // The inner scope closes the canvas before the bitmap is converted, so drawing has ended
        // by the time its pixels are read.
        using (var c = new SKCanvas(bmp))
        {
            // Moves the origin so that the callback's (0, 0) lands on pixel (ox, oy). Callers draw
            // around their own anchor point, with negative y going up, and the same pair is handed
            // to the Registry.
            c.Translate(ox, oy);
            draw(c);
        }
        using var straight = Gfx.Unpremul(bmp);
        var e = Registry.Add(sheet, name, straight, ox, oy);
        // Replaces the pivot with the middle of the entry's own bitmap, not of the requested w and
        // h. A 64 by 40 entry gets (32, 20). On other sheets the pivot stays as Registry.Add set
        // it.
        if (sheet.StartsWith("ui") || sheet == "icons" || sheet == "portraits")
        {
            // Screen pictures pivot on their centre.
            e.PivotX = e.Bmp.Width / 2f; e.PivotY = e.Bmp.Height / 2f;
        }
        return name;
    }

    /// <summary>
    /// Adds a state from names alone and draws nothing, so pictures that already exist can serve a
    /// second state. A strike of -1 stands for clips that give no strike; neither the strike nor an
    /// empty list is checked here.
    /// </summary>
    public static AnimState Clip(AnimSet set, string state, int fps, bool loop, IList<string> frames, int strike = -1, string note = "")
    {
        var st = new AnimState { Name = state, Fps = fps, Loop = loop, Strike = strike, Note = note };
        // Copies the names into the state's own list, so the caller's list can change later
        // without touching this state.
        st.Frames.AddRange(frames);
        set.States.Add(st);
        return st;
    }

    /// Renders the poses of one humanoid clip and adds the state.
    public static AnimState Human(AnimSet set, string sheet, string prefix, Style s, string state, int fps, bool loop, List<Pose> poses, int strike = -1, string note = "")
    {
        var names = new List<string>();
        // List order becomes playback order, and an empty pose list still yields a state, with no
        // frames.
        for (int i = 0; i < poses.Count; i++)
        {
            var p = poses[i];
            // Names count from zero, as in "zd_shou_站立_0". The origin sits at (280, 440) of a 560
            // by 480 canvas, which leaves 280 pixels to each side, 440 above and 40 below; a pose
            // reaching further is cut off.
            names.Add(Render(sheet, $"{prefix}_{state}_{i}", 560, 480, 280, 440, c => Humanoid.Draw(c, s, p)));
        }
        return Clip(set, state, fps, loop, names, strike, note);
    }
}

static class Actors
{
    /// <summary>
    /// The Key ends up in the sheet "zhaoda_shou" and the prefix "zd_shou", so changing it renames
    /// the pictures. Properties left out keep the defaults of Style.
    /// </summary>
    public static Style ZhaodaThin() => new()
    {
        Key = "shou", Top = C(0x5b7fa6), Top2 = C(0x46648a), Trim = C(0xe6d6b0), Pants = C(0x54504e), Belt = C(0xb8402e), Accent = C(0xc8372d),
        TorsoW = 27, HipW = 23, ArmW = 10, LegW = 12, HeadR = 19, Robe = 0.55f, Weapon = Weapon.Staff, WeaponLen = 150, Grip = 0.4f, Stubble = true,
    };

    /// <summary>
    /// Repeats the clothing colours, robe and staff of ZhaodaThin, so a change to the outfit has to
    /// be made in both. The build differs: torso 38 against 27, hips 40 against 23, plus a belly.
    /// </summary>
    public static Style ZhaodaFat() => new()
    {
        Key = "pang", Top = C(0x5b7fa6), Top2 = C(0x46648a), Trim = C(0xe6d6b0), Pants = C(0x54504e), Belt = C(0xb8402e), Accent = C(0xc8372d),
        TorsoW = 38, HipW = 40, Belly = 30, ArmW = 13.5f, LegW = 16, HeadR = 21, Thigh = 29, Shin = 28, TorsoLen = 46, Robe = 0.55f,
        Weapon = Weapon.Staff, WeaponLen = 150, Grip = 0.4f, Stubble = true, Skin = C(0xf3c79c),
    };

    /// <summary>
    /// Uses a longer staff than the other two, 170 against 150, yet Build runs it through the same
    /// staff moves.
    /// </summary>
    public static Style ZhaodaSage() => new()
    {
        Key = "dasheng", Top = C(0xb0302a), Top2 = C(0x8e2a26), Metal = C(0xe8b548), Trim = C(0xf1d27a), Pants = C(0x7a2622), Belt = C(0x3a3a52),
        Accent = C(0xd23a2c), CapeC = C(0xc23428), Armor = true, Cape = true, HairKind = HairK.Helmet, Shoe = C(0x4a3224),
        TorsoW = 34, HipW = 28, ArmW = 12, LegW = 14, HeadR = 19.5f, Thigh = 34, Shin = 33, TorsoLen = 46, Robe = 0,
        Weapon = Weapon.GoldStaff, WeaponLen = 170, Grip = 0.4f, Stubble = true, SmearC = C(0xffe08a),
    };

    /// <summary>
    /// Sets no weapon, in step with Build, which passes Weapon.None to the moves of this set. Build
    /// also spells out "zhaoda_nvz" and "zd_nvz" itself, so a new Key here would not rename the
    /// pictures.
    /// </summary>
    public static Style ZhaodaDress() => new()
    {
        Key = "nvz", Top = C(0xf29ab8), Top2 = C(0xe07aa0), Trim = C(0xfff0c8), Pants = C(0xe07aa0), Belt = C(0xf6d35b), Hair = C(0x2b2220),
        HairKind = HairK.Wig, Lipstick = true, Stubble = true, Robe = 1.35f, LongSleeve = true, Shoe = C(0xb03060),
        TorsoW = 30, HipW = 28, ArmW = 11, LegW = 13, HeadR = 20,
    };

    public static Style Jingniang() => new()
    {
        Key = "jn", Top = C(0xf4eee2), Top2 = C(0xc8372d), Trim = C(0xc8372d), Pants = C(0xf0e6d6), Belt = C(0x2f2f3f), Accent = C(0xd94040),
        HairKind = HairK.Bun, Blush = true, Robe = 1.15f, LongSleeve = true, Shoe = C(0x5a2a2a), Metal = C(0xdfe6ec),
        TorsoW = 24, HipW = 22, ArmW = 9, LegW = 11, HeadR = 18.5f, Thigh = 31, Shin = 31, TorsoLen = 42,
        Weapon = Weapon.Sword, WeaponLen = 92, Grip = 0.12f, SmearC = C(0xe8f4ff),
    };

    /// <summary>
    /// For enemies the Key reaches only the picture prefix, here "en_caozei"; the sheet takes its
    /// name from the first argument of Enemy.
    /// </summary>
    public static Style Caozei() => new()
    {
        Key = "caozei", Top = C(0x8d6a45), Top2 = C(0x6f5236), Trim = C(0xcdb58c), Pants = C(0x4f5a35), Belt = C(0x3c3a2a), Accent = C(0x5f7f3a),
        HairKind = HairK.Bandana, Beard = true, Hair = C(0x2a201c), Robe = 0.45f, Skin = C(0xdba878),
        TorsoW = 32, HipW = 27, ArmW = 12, LegW = 13.5f, HeadR = 19, Weapon = Weapon.Sabre, WeaponLen = 84, Grip = 0.14f, Metal = C(0xc9ced2),
    };

    public static Style Maozei() => new()
    {
        Key = "maozei", Top = C(0x7c8a4c), Top2 = C(0x5e6b38), Trim = C(0xd8c8a0), Pants = C(0x6b5440), Belt = C(0x8a3a2a), Accent = C(0x8a3a2a),
        HairKind = HairK.StrawHat, Stubble = true, Robe = 0.45f, Skin = C(0xe0b080),
        TorsoW = 25, HipW = 22, ArmW = 10, LegW = 12, HeadR = 18, Weapon = Weapon.Bow,
    };

    public static Style Jianwei() => new()
    {
        Key = "jianwei", Top = C(0x2f5662), Top2 = C(0x223e48), Trim = C(0xe0b54a), Pants = C(0x2a2e3a), Belt = C(0xe0b54a), Accent = C(0xb83a30),
        HairKind = HairK.GuardCap, LongSleeve = true, Robe = 0.95f, Skin = C(0xeec196),
        TorsoW = 30, HipW = 25, ArmW = 11, LegW = 13, HeadR = 18.5f, Weapon = Weapon.Sword, WeaponLen = 96, Grip = 0.12f, Metal = C(0xd6dde2),
    };

    /// <summary>
    /// Shares Moves.Shoot with Maozei; the Weapon value is the one thing that differs between the
    /// two calls.
    /// </summary>
    public static Style Fengwei() => new()
    {
        Key = "fengwei", Top = C(0x5a4474), Top2 = C(0x3e2e56), Trim = C(0xd9b24a), Pants = C(0x2e2838), Belt = C(0xd9b24a), Accent = C(0x2a2436),
        HairKind = HairK.Hood, Mask = true, LongSleeve = true, Robe = 0.8f,
        TorsoW = 27, HipW = 23, ArmW = 10.5f, LegW = 12.5f, HeadR = 18.5f, Weapon = Weapon.Crossbow, Metal = C(0xb8c0c8),
    };

    public static Style Shenwai() => new()
    {
        Key = "shenwai", Top = C(0x5a5fb8), Top2 = C(0x44489a), Trim = C(0xb9b8ff), Pants = C(0x3a3c80), Belt = C(0x8c8cff), Accent = C(0x8c8cff),
        HairKind = HairK.Topknot, Robe = 0.85f, Tint = C(0x7a6cff), Alpha = 0.82f, LongSleeve = true,
        TorsoW = 28, HipW = 24, ArmW = 11, LegW = 12.5f, HeadR = 19, Weapon = Weapon.None, SmearC = C(0xc8c0ff),
    };

    /// <summary>
    /// Each look is a factory, so listing the kinds builds no Style. The tuple's key, not
    /// Style.Key, names the actor and pictures; the two are written separately and have to be kept
    /// equal by hand.
    /// </summary>
    static readonly (string key, string name, Func<Style> style)[] Passers =
    {
        ("shusheng", "书生", () => new Style { Key = "shusheng", Top = C(0x9cc8ae), Top2 = C(0x7aa88e), Trim = C(0xf2efe0), Pants = C(0xe8e2cf), Belt = C(0x4a6a5a), Accent = C(0x3a4a5a),
            HairKind = HairK.Scholar, Robe = 1.35f, LongSleeve = true, TorsoW = 25, HipW = 23, ArmW = 10, LegW = 12, HeadR = 18.5f }),
        ("fushang", "富商", () => new Style { Key = "fushang", Top = C(0xc48a3a), Top2 = C(0xa06a2a), Trim = C(0xf4d27a), Pants = C(0x6a3a2a), Belt = C(0x8a2a2a), Accent = C(0x7a2a2a),
            HairKind = HairK.Merchant, Robe = 1.2f, LongSleeve = true, Belly = 18, TorsoW = 34, HipW = 34, ArmW = 12, LegW = 14, HeadR = 20, Beard = true, Thigh = 29, Shin = 28 }),
        ("zhuanghan", "壮汉", () => new Style { Key = "zhuanghan", Top = C(0x6d8fb0), Top2 = C(0x557590), Trim = C(0xd8c8a8), Pants = C(0x4a4038), Belt = C(0xc0603a), Accent = C(0xc0603a),
            HairKind = HairK.Porter, Robe = 0.4f, TorsoW = 38, HipW = 28, ArmW = 14, LegW = 15, HeadR = 19, Stubble = true, Skin = C(0xd8a070) }),
        ("laohan", "老汉", () => new Style { Key = "laohan", Top = C(0x9a8a74), Top2 = C(0x7e6e5a), Trim = C(0xe6dcc8), Pants = C(0x5a5048), Belt = C(0x4a4a5a), Accent = C(0x4a4a5a),
            HairKind = HairK.Bald, Beard = true, Robe = 1.0f, LongSleeve = true, TorsoW = 27, HipW = 24, ArmW = 10, LegW = 12, HeadR = 19, Skin = C(0xe8b890) }),
    };

    /// <summary>
    /// Evaluated lazily in table order, and without calling the style factories.
    /// </summary>
    public static IEnumerable<(string key, string name)> PasserKinds => Passers.Select(p => (p.key, p.name));

    public static void Build()
    {
        // 赵大: four animation sets.
        var zd = Registry.Actor("zhaoda", "赵大");
        // The set name labels the animation set and also picks the notes of the two heavy attacks
        // below, while style.Key names the sheet and pictures.
        foreach (var (setName, style) in new[] { ("大圣", ZhaodaSage()), ("瘦", ZhaodaThin()), ("胖", ZhaodaFat()) })
        {
            var set = zd.Set(setName);
            string sheet = "zhaoda_" + style.Key, pre = "zd_" + style.Key;
            var w = style.Weapon;
            Frames.Human(set, sheet, pre, style, "站立", 8, true, Moves.Idle(w));
            Frames.Human(set, sheet, pre, style, "移动", 12, true, Moves.Walk(w));
            // Attack moves return their poses together with the strike that belongs to them, so
            // the two have to be passed on as a pair.
            var (l1, k1) = Moves.StaffLight1(w); Frames.Human(set, sheet, pre, style, "攻击_Player_轻攻击_1", 16, false, l1, k1, "thrust");
            var (l2, k2) = Moves.StaffLight2(w); Frames.Human(set, sheet, pre, style, "攻击_Player_轻攻击_2", 16, false, l2, k2, "rising swing");
            var (l3, k3) = Moves.StaffLight3(w); Frames.Human(set, sheet, pre, style, "攻击_Player_轻攻击_3", 16, false, l3, k3, "overhead smash");
            // Only the note depends on the set name; poses and strike do not. Renaming the set in
            // the loop header without changing this test would quietly give the plain note.
            var (h1, kh1) = Moves.StaffHeavy1(w); Frames.Human(set, sheet, pre, style, "攻击_Player_重攻击_1", 14, false, h1, kh1, setName == "大圣" ? "ground slam (spawn 铠甲重击1 effect)" : "overhead smash");
            var (h2, kh2) = Moves.StaffHeavy2(w); Frames.Human(set, sheet, pre, style, "攻击_Player_重攻击_2", 14, false, h2, kh2, setName == "大圣" ? "leaping slam (spawn 铠甲重击2 effect)" : "leaping slam");
            var (sw, ks) = Moves.StaffSwitch(w); Frames.Human(set, sheet, pre, style, "攻击_Player_切手技_1", 16, false, sw, ks, "spin sweep");
            // The -1 is the default strike, written out only to reach the note argument.
            Frames.Human(set, sheet, pre, style, "闪避", 16, false, Moves.Dodge(w), -1, "roll: window opens ~2, recovery 5, end 7");
            Frames.Human(set, sheet, pre, style, "受击", 12, false, Moves.Hit(w));
            // This strike is typed by hand instead of coming from Moves, so recheck it, and the 7
            // in the note, whenever the poses of Moves.Eat change.
            Frames.Human(set, sheet, pre, style, "吃东西", 10, false, Moves.Eat(w), 7, "meal applies at 7 (recovery)");
            Frames.Human(set, sheet, pre, style, "死亡前跳跃", 8, true, Moves.DeathJump(w));
            Frames.Human(set, sheet, pre, style, "倒地", 10, false, Moves.Fall(w));
        }
        {
            // This set gets five states and no attack, dodge or eating, so whatever plays it
            // cannot count on the states of the other three sets.
            var style = ZhaodaDress();
            var set = zd.Set("女装");
            string sheet = "zhaoda_nvz", pre = "zd_nvz";
            Frames.Human(set, sheet, pre, style, "站立", 8, true, Moves.Idle(Weapon.None, 6, true));
            Frames.Human(set, sheet, pre, style, "移动", 12, true, Moves.Walk(Weapon.None, 8, 20, 2));
            Frames.Human(set, sheet, pre, style, "受击", 12, false, Moves.Hit(Weapon.None));
            Frames.Human(set, sheet, pre, style, "死亡前跳跃", 8, true, Moves.DeathJump(Weapon.None));
            Frames.Human(set, sheet, pre, style, "倒地", 10, false, Moves.Fall(Weapon.None));
        }

        // 京娘.
        {
            var s = Jingniang();
            var a = Registry.Actor("jingniang", "京娘");
            var set = a.Set("京娘");
            string sheet = "jingniang", pre = "jn";
            Common(set, sheet, pre, s, includeStagger: true);
            var (t, kt) = Moves.SwordThrust(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_刺剑", 16, false, t, kt, "lunge thrust");
            var (sp, ksp) = Moves.SwordSpin(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_2_回旋斩", 16, false, sp, ksp, "sweeping cut");
            var (ri, kri) = Moves.SwordRise(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_3_挑剑", 16, false, ri, kri, "rising cut");
        }

        Enemy("lvlin_caozei", "绿林草贼", Caozei(), (set, sheet, pre, s) =>
        {
            var (c1, k1) = Moves.SabreChop(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_劈砍", 14, false, c1, k1, "overhead chop");
            var (c2, k2) = Moves.SabreSweep(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_2_横扫", 14, false, c2, k2, "side sweep");
        });
        Enemy("lvlin_maozei", "绿林蟊贼", Maozei(), (set, sheet, pre, s) =>
        {
            var (c1, k1) = Moves.Shoot(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_射箭", 12, false, c1, k1, "arrow leaves (F_招式_发射弓箭)");
        });
        Enemy("xiujinlou_jianwei", "绣金楼剑卫", Jianwei(), (set, sheet, pre, s) =>
        {
            var (c1, k1) = Moves.SwordThrust(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_刺剑", 14, false, c1, k1, "lunge thrust");
            // The move has two strikes but a state holds one: the first goes into Strike, the
            // second survives only in the note text.
            var (c2, k2, k3) = Moves.SwordDouble(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_2_连斩", 14, false, c2, k2, $"two cuts: {k2} and {k3}");
        });
        Enemy("xiujinlou_fengwei", "绣金楼风卫", Fengwei(), (set, sheet, pre, s) =>
        {
            var (c1, k1) = Moves.Shoot(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_连弩", 12, false, c1, k1, "bolt leaves (F_招式_发射弓箭)");
        });
        Enemy("shenwaishen", "身外身法", Shenwai(), (set, sheet, pre, s) =>
        {
            var (c1, k1) = Moves.Palm(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_1_掌击", 14, false, c1, k1, "palm strike");
            var (c2, k2) = Moves.DashPalm(s.Weapon); Frames.Human(set, sheet, pre, s, "攻击_2_分身突进", 14, false, c2, k2, "dash palm");
        });

        // Passers-by of the charm street.
        foreach (var (key, name, mk) in Passers)
        {
            var s = mk();
            var a = Registry.Actor("passer_" + key, name);
            var set = a.Set(name);
            // The passers share one sheet, so the key in the prefix is what keeps
            // "man_shusheng_站立_0" apart from "man_fushang_站立_0".
            string sheet = "passers", pre = "man_" + key;
            Frames.Human(set, sheet, pre, s, "站立", 6, true, Moves.Idle(Weapon.None, 4, true));
            Frames.Human(set, sheet, pre, s, "移动", 10, true, Moves.Walk(Weapon.None, 8, 20, 3));
            // Here the stagger has poses of its own and loops, unlike the one in Common, which
            // reuses the hit pictures and plays once.
            Frames.Human(set, sheet, pre, s, "僵直", 6, true, Moves.Flustered());
        }
    }

    static void Common(AnimSet set, string sheet, string pre, Style s, bool includeStagger)
    {
        var w = s.Weapon;
        Frames.Human(set, sheet, pre, s, "站立", 8, true, Moves.Idle(w));
        Frames.Human(set, sheet, pre, s, "移动", 12, true, Moves.Walk(w));
        var hit = Frames.Human(set, sheet, pre, s, "受击", 12, false, Moves.Hit(w));
        // Must follow the hit state, whose picture names it borrows. The same frames run slower:
        // six would take 0.5 seconds at 12 fps and 0.6 at 10.
        if (includeStagger) Frames.Clip(set, "僵直", 10, false, hit.Frames);
        Frames.Human(set, sheet, pre, s, "死亡前跳跃", 8, true, Moves.DeathJump(w));
        Frames.Human(set, sheet, pre, s, "倒地", 10, false, Moves.Fall(w));
    }

    /// <summary>
    /// The file name serves as both actor id and sheet, and kind as both actor name and set name.
    /// Common runs first, so the attacks come after the shared states; the callback receives the
    /// same sheet and prefix, giving names like "en_caozei_攻击_1_劈砍_0".
    /// </summary>
    static void Enemy(string file, string kind, Style s, Action<AnimSet, string, string, Style> attacks)
    {
        var a = Registry.Actor(file, kind);
        var set = a.Set(kind);
        string pre = "en_" + s.Key;
        Common(set, file, pre, s, true);
        attacks(set, file, pre, s);
    }
}
