/*
 * Draws interface art as SkiaSharp vector shapes, through five entry methods: Build,
 * BuildPortraits, BuildIcons, BuildMenu and WriteWindowIcon. The first three hand a name, a size
 * and a drawing callback to Frames.Render, BuildMenu paints one full-screen bitmap and passes it
 * to Registry.Add, and WriteWindowIcon saves a PNG directly. None of the five reads what another
 * has produced, so their order among themselves does not matter here. Build fills Slices and
 * BuildPortraits fills Portraits as they go, so a reader of those lists has to run afterwards, and
 * a second run appends the rows again. BuildIcons is driven by the Items and Dishes tables, whose
 * names select the picture.
 */
using SkiaSharp;
using static ArtGen.Gfx;

namespace ArtGen;

/// UI skin, icons, portraits, menu backdrop and window icon.
static class Ui
{
    /// <summary>
    /// Callbacks draw in local coordinates from 0 to w and 0 to h, while the requested frame is 8
    /// pixels larger in both directions with 4, 4 passed along. The bar frame of 440 by 40 is
    /// therefore requested as 448 by 48. Keep the w and h given here equal to the extent the
    /// callback draws, since nothing checks them against each other.
    /// </summary>
    static string U(string name, int w, int h, Action<SKCanvas> d) => Frames.Render("ui", name, w + 8, h + 8, 4, 4, d);
    /// <summary>
    /// Shared palette: a change here recolours the pieces that use the field, but not those that
    /// repeat the value as a literal. Lock and the ring in WriteWindowIcon, for example, spell out
    /// the same number as GoldC, and the stick pieces spell out the one in Paper.
    /// </summary>
    static readonly SKColor Paper = C(0xf4e8cc), PaperDark = C(0xd9c49a), Lacquer = C(0x8e2a22), GoldC = C(0xe0b04a), Wood = C(0x5a3a28);

    /// Nine-slice borders (pixels) of the stretchable pieces, written into docs/art.md.
    public static readonly List<(string name, int border)> Slices = new();

    /// <summary>
    /// A stretchable piece takes two steps, a U call that draws it and a Slices row under the same
    /// name. The name is typed twice and nothing links the two, so rename both together. Pieces
    /// without a row, such as the slots and round buttons, have no border recorded. Within a
    /// callback later shapes cover earlier ones, so the order of the statements is the layering.
    /// </summary>
    public static void Build()
    {
        // Bars: frame, dark back, fills per resource, trailing-damage layer.
        U("ui_bar_frame", 440, 40, c =>
        {
            // SkiaSharp paths and paints hold native memory, so they are released through using or
            // an explicit Dispose. The block form also keeps the variable local to its statement,
            // which lets one callback reuse short names.
            using (var o = RRect(0, 4, 440, 32, 16)) Part(c, o, Wood, 3, 1.5f);
            using (var inner = RRect(10, 10, 420, 20, 10)) Part(c, inner, C(0x2a1c18), 0, 0);
            // The caps sit 6 pixels in from either end, at 6 and 434 of 440, and are drawn last so
            // they cover the rounded ends of the frame. The using variables are released at the
            // end of each pass of the loop.
            foreach (var x in new[] { 6f, 434f }) { using var cap = Circle(x, 20, 12); Part(c, cap, GoldC, 3, 2); using var d = Fill(Lacquer); c.DrawCircle(x, 20, 4.5f, d); }
        });
        Slices.Add(("ui_bar_frame", 20));
        U("ui_bar_back", 420, 20, c => { using var p = RRect(0, 0, 420, 20, 10); Part(c, p, C(0x2a1c18), 0, 0, false); });
        // The first tuple value becomes the end of the sprite name, so renaming an entry renames
        // the sprite. The loop variables are new in each pass, so a callback keeps its own colour
        // even if it were run after the loop had moved on.
        foreach (var (name, col) in new[] { ("生命", C(0xd8403a)), ("怒气", C(0xf29a30)), ("气力", C(0x4fb08a)), ("饱食", C(0xd8b448)), ("敌人", C(0xc8383a)), ("魅惑", C(0xff6f9c)) })
            U($"ui_bar_fill_{name}", 420, 20, c =>
            {
                using var p = RRect(0, 0, 420, 20, 10);
                Part(c, p, col, 6, 0, false);
                // The highlight strip is inset 6 pixels at both ends (6 + 408 = 414 of 420) so
                // that it stays clear of the rounded ends of the bar, and it takes a lightened
                // form of the bar's own colour so a new resource needs only one colour.
                using var hl = RRect(6, 3, 408, 5, 2.5f); using var f = Fill(Light(col, 0.45f)); c.DrawPath(hl, f);
            });
        U("ui_bar_trail", 420, 20, c => { using var p = RRect(0, 0, 420, 20, 10); Part(c, p, C(0xfff0d8), 0, 0, false); });
        U("ui_bar_small_frame", 140, 18, c => { using var o = RRect(0, 0, 140, 18, 9); Part(c, o, Wood, 2, 1); using var i = RRect(4, 4, 132, 10, 5); Part(c, i, C(0x2a1c18), 0, 0, false); });
        Slices.Add(("ui_bar_small_frame", 9));
        U("ui_bossbar_frame", 960, 56, c =>
        {
            using (var o = RRect(20, 8, 920, 40, 10)) Part(c, o, C(0x3a2420), 4, 2);
            using (var inner = RRect(34, 16, 892, 24, 6)) Part(c, inner, C(0x1a1010), 0, 0);
            foreach (var x in new[] { 20f, 940f })
            {
                // The x < 100 test mirrors the diamond so that its longer point faces the middle.
                // At x = 20 the side points are 46 and 0, and at x = 940 they are 914 and 960, so
                // the outer tips land exactly on the edges of the 960 wide piece.
                using var orn = Poly(P(x, 0), P(x + (x < 100 ? 26 : -26), 28), P(x, 56), P(x + (x < 100 ? -20 : 20), 28));
                Part(c, orn, GoldC, 4, 2);
            }
        });
        Slices.Add(("ui_bossbar_frame", 40));

        // Panels: paper scroll, dark lacquer, dialogue box, slots.
        U("ui_panel", 256, 256, c =>
        {
            using (var p = RRect(0, 0, 256, 256, 18)) Part(c, p, Lacquer, 4, 2);
            using (var inner = RRect(14, 14, 228, 228, 10)) Part(c, inner, Paper, 6, 2);
            using var line = Stroke(PaperDark, 2); c.DrawRoundRect(24, 24, 208, 208, 6, 6, line);
            // The studs are centred on the corners of the paper rectangle above: 14 and 14 + 228 =
            // 242. Move them together with that rectangle.
            foreach (var (x, y) in new[] { (14f, 14f), (242f, 14f), (14f, 242f), (242f, 242f) }) { using var k = Circle(x, y, 9); Part(c, k, GoldC, 2, 1.5f); }
        });
        // The corner detail has to fit inside the border or it would be stretched. The paper
        // corner ends at 14 + 10 = 24, the studs at 14 + 9 = 23 and the curve of the inner line at
        // 24 + 6 = 30, so 40 leaves only straight edges to stretch.
        Slices.Add(("ui_panel", 40));
        U("ui_panel_dark", 256, 256, c =>
        {
            using (var p = RRect(0, 0, 256, 256, 16)) Part(c, p, C(0x2a201e), 4, 2);
            using var line = Stroke(GoldC, 2.5f); c.DrawRoundRect(10, 10, 236, 236, 10, 10, line);
        });
        Slices.Add(("ui_panel_dark", 32));
        U("ui_dialog_box", 512, 200, c =>
        {
            using (var p = RRect(0, 10, 512, 180, 14)) Part(c, p, C(0x2a201e, 235), 4, 2);
            using var line = Stroke(GoldC, 2.5f); c.DrawRoundRect(10, 20, 492, 160, 8, 8, line);
            // Both diamonds are centred on y = 100, the middle of the box, which runs from 10 to
            // 190. Their x centres, 20 and 492, are 20 pixels in from either side of the 512 wide
            // piece.
            foreach (var x in new[] { 20f, 492f }) { using var d = Poly(P(x - 10, 100), P(x, 86), P(x + 10, 100), P(x, 114)); Part(c, d, GoldC, 2, 1); }
        });
        Slices.Add(("ui_dialog_box", 48));
        // A radius of 24 on a height of 48 makes the ends full half circles. The border of 26
        // recorded below is just wider than that radius, so the round ends are not stretched.
        U("ui_name_plate", 240, 56, c => { using var p = RRect(0, 4, 240, 48, 24); Part(c, p, Lacquer, 4, 2); using var l = Stroke(GoldC, 2); c.DrawRoundRect(8, 11, 224, 34, 17, 17, l); });
        Slices.Add(("ui_name_plate", 26));
        // The normal, selected and locked slots use the same outer and inner rectangles and differ
        // in colours and in what is added on top. Keep the geometry equal, or a slot will appear
        // to jump when its state changes.
        U("ui_slot", 110, 110, c => { using var p = RRect(0, 0, 110, 110, 14); Part(c, p, C(0xe6d6b2), 5, 2); using var i = RRect(8, 8, 94, 94, 9); Part(c, i, C(0xf6ecd6), 0, 0, false); });
        U("ui_slot_selected", 110, 110, c => { using var p = RRect(0, 0, 110, 110, 14); Part(c, p, GoldC, 5, 2); using var i = RRect(8, 8, 94, 94, 9); Part(c, i, C(0xfff6dc), 0, 0, false); Glow(c, 55, 55, 50, C(0xffffff, 60)); });
        U("ui_slot_locked", 110, 110, c => { using var p = RRect(0, 0, 110, 110, 14); Part(c, p, C(0x8a7e70), 5, 2); using var i = RRect(8, 8, 94, 94, 9); Part(c, i, C(0x6e6458), 0, 0, false); Lock(c, 55, 58, 1); });
        U("ui_tooltip", 128, 96, c => { using var p = RRect(0, 0, 128, 96, 10); Part(c, p, C(0xfff8e8), 3, 1.5f); });
        Slices.Add(("ui_tooltip", 16));
        U("ui_cooking_pot", 380, 300, c =>
        {
            Glow(c, 190, 200, 170, C(0xffa040, 70));
            // The legs go down before the pot so that its body hides their upper ends, and the rim
            // and soup follow so that they cover the pot's flat top edge at y = 110.
            using (var legs = Stroke(Ink, 10)) { c.DrawLine(110, 250, 90, 296, legs); c.DrawLine(270, 250, 290, 296, legs); }
            var pot = new SKPath(); pot.MoveTo(30, 110); pot.CubicTo(30, 270, 350, 270, 350, 110); pot.Close();
            Part(c, pot, C(0x3e3a40), 10, 3); pot.Dispose();
            using (var rim = Capsule(P(20, 108), P(360, 108), 22, 22)) Part(c, rim, C(0x5a545c), 4, 2);
            using (var soup = Oval(190, 108, 162, 12)) Part(c, soup, C(0xc87a3a), 0, 0, false);
            foreach (var x in new[] { 8f, 372f }) using (var h = Circle(x, 120, 14)) Part(c, h, C(0x5a545c), 3, 1.5f);
            // Three wisps of steam, 50 pixels apart, each made of two joined curves that bend
            // first left and then right. They share one paint, while each path is created and
            // released inside the loop.
            using (var st = Stroke(C(0xffffff, 140), 6)) for (int k = 0; k < 3; k++) { var a = new SKPath(); a.MoveTo(140 + k * 50, 90); a.QuadTo(124 + k * 50, 60, 144 + k * 50, 34); a.QuadTo(160 + k * 50, 14, 146 + k * 50, 0); c.DrawPath(a, st); a.Dispose(); }
        });
        // QTE pieces.
        U("ui_qte_track", 720, 44, c => { using var p = RRect(0, 4, 720, 36, 18); Part(c, p, C(0x2a1c18), 3, 1); using var l = Stroke(GoldC, 2.5f); c.DrawRoundRect(6, 10, 708, 24, 12, 12, l); });
        Slices.Add(("ui_qte_track", 22));
        U("ui_qte_zone", 80, 28, c => { using var p = RRect(0, 0, 80, 28, 12); Part(c, p, C(0x6fcf7a), 3, 2); });
        Slices.Add(("ui_qte_zone", 12));
        // The tip is the first point, bottom centre at 18, 70, so the picture points downwards and
        // x = 18 is the spot that has to line up with the track.
        U("ui_qte_pointer", 36, 70, c => { using var p = Poly(P(18, 70), P(0, 40), P(8, 40), P(8, 0), P(28, 0), P(28, 40), P(36, 40)); Part(c, p, C(0xfff4d8), 3, 1.5f); });
        U("ui_qte_point_off", 40, 40, c => { using var p = Circle(20, 20, 17); Part(c, p, C(0x6a605a), 3, 1.5f); });
        // The glow is drawn first so that it only shows as a halo around the disc. The disc has
        // the same centre and radius as in the off picture, so swapping the two does not move it.
        U("ui_qte_point_on", 40, 40, c => { Glow(c, 20, 20, 20, C(0xffe070, 200)); using var p = Circle(20, 20, 17); Part(c, p, C(0xf6c840), 4, 2); });

        // Buttons in four looks.
        foreach (var (look, face, text, dy) in new[] { ("normal", Lacquer, GoldC, 0f), ("hover", C(0xb23a2e), C(0xffd870), 0f), ("pressed", C(0x6e201a), GoldC, 3f), ("disabled", C(0x7a706a), C(0xb0a898), 0f) })
            U($"ui_btn_{look}", 300, 88, c =>
            {
                // The pressed look drops the shadow and moves the face down by 3 pixels, which
                // reads as the button sinking. The face then ends at 81 instead of 78, still
                // within the 88 pixel height, whose lower part the shadow fills in the other
                // looks.
                if (look != "pressed") { using var sh = RRect(2, 10, 296, 78, 20); using var f = Fill(C(0x2a1810, 120)); c.DrawPath(sh, f); }
                using var b = RRect(0, dy, 300, 78, 20); Part(c, b, face, 6, 3);
                using var l = Stroke(text, 2.5f); c.DrawRoundRect(8, 8 + dy, 284, 62, 14, 14, l);
                if (look == "hover") Glow(c, 150, 40, 120, C(0xffe0a0, 50));
            });
        // These names repeat the looks listed in the loop above. A look added there also needs
        // adding here, or its sprite is drawn with no border recorded.
        foreach (var look in new[] { "normal", "hover", "pressed", "disabled" }) Slices.Add(($"ui_btn_{look}", 28));
        // Slider.
        U("ui_slider_track", 400, 22, c => { using var p = RRect(0, 2, 400, 18, 9); Part(c, p, C(0x2a1c18), 2, 1); });
        Slices.Add(("ui_slider_track", 10));
        U("ui_slider_fill", 400, 14, c => { using var p = RRect(0, 0, 400, 14, 7); Part(c, p, GoldC, 3, 1.5f, false); });
        Slices.Add(("ui_slider_fill", 8));
        U("ui_slider_handle", 44, 44, c => { using var p = Circle(22, 22, 19); Part(c, p, Lacquer, 4, 2); using var i = Circle(22, 22, 8); Part(c, i, GoldC, 2, 1); });
        // On-screen stick.
        U("ui_stick_base", 260, 260, c =>
        {
            using var p = Circle(130, 130, 124); Part(c, p, C(0x2a201e, 120), 0, 0, true, 1, C(0xf4e8cc, 160), 4);
            using var l = Stroke(C(0xf4e8cc, 110), 3); c.DrawCircle(130, 130, 96, l);
            using var a = Fill(C(0xf4e8cc, 150));
            // Four arrowheads, a quarter turn apart. The vector d points outwards and s is at
            // right angles to it, so each triangle has its tip at radius 112 and a base 16 wide at
            // radius 100. That keeps the arrows between the ring at 96 and the edge of the disc at
            // 124.
            for (int k = 0; k < 4; k++) { var d = Dir(k * 90); var tip = P(130 + d.X * 112, 130 + d.Y * 112); var s = Dir(k * 90 + 90); using var tri = Poly(tip, P(130 + d.X * 100 + s.X * 8, 130 + d.Y * 100 + s.Y * 8), P(130 + d.X * 100 - s.X * 8, 130 + d.Y * 100 - s.Y * 8)); c.DrawPath(tri, a); }
        });
        U("ui_stick_handle", 120, 120, c => { using var p = Circle(60, 60, 54); Part(c, p, C(0xf4e8cc, 220), 8, 3); using var i = Circle(60, 60, 30); Part(c, i, C(0xe6d6b2, 220), 3, 1); });
        // J K L R buttons with their action pictures.
        foreach (var (key, col) in new[] { ("J", C(0xc8402e)), ("K", C(0xd8862a)), ("L", C(0x3a8ab0)), ("R", C(0x5aa050)) })
            U($"ui_btn_{key}", 150, 150, c =>
            {
                // The face is made partly transparent through WithAlpha, which keeps the red,
                // green and blue of the tuple colour, so the table above can list plain colours.
                using var b = Circle(75, 75, 70); Part(c, b, col.WithAlpha(220), 8, 4, true, 1, C(0x2a1810), 3.5f);
                using var r = Stroke(C(0xfff4d8, 180), 3); c.DrawCircle(75, 75, 60, r);
                var w = C(0xfff6e4);
                // There is no default case: a key added to the loop without a picture here still
                // gets the disc and ring, but nothing on them.
                switch (key)
                {
                    case "J": using (var s = Capsule(P(40, 110), P(112, 38), 11, 11)) Part(c, s, w, 2, 1); break;
                    case "K":
                        Star(c, 75, 75, 40, 16, w, 0, 6, true);
                        break;
                    case "L":
                        // Skia measures arc angles clockwise from the right-hand side, so a start
                        // of 200 and a sweep of 250 runs from the left, over the top and down the
                        // right side to 450, which is the bottom.
                        using (var st = Stroke(w, 9)) { var a = new SKPath(); a.AddArc(new SKRect(36, 36, 114, 114), 200, 250); c.DrawPath(a, st); a.Dispose(); }
                        using (var tri = Poly(P(100, 40), P(122, 56), P(98, 66))) Part(c, tri, w, 1, 0);
                        break;
                    case "R":
                        // The path is declared directly in the case, without braces, so its name
                        // is in scope for the whole switch. It is disposed by hand once Part has
                        // drawn it.
                        var bowl = new SKPath(); bowl.MoveTo(36, 76); bowl.LineTo(114, 76); bowl.QuadTo(110, 114, 75, 116); bowl.QuadTo(40, 114, 36, 76); bowl.Close();
                        Part(c, bowl, w, 2, 1); bowl.Dispose();
                        using (var ch = Stroke(w, 5)) { c.DrawLine(84, 70, 112, 36, ch); c.DrawLine(94, 72, 120, 42, ch); }
                        break;
                }
            });
        U("ui_btn_交互", 130, 130, c => { using var b = Circle(65, 65, 60); Part(c, b, C(0xe0b04a, 230), 7, 3); using var hand = Smooth(P(50, 92), P(46, 60), P(58, 40), P(70, 56), P(84, 54), P(88, 92)); Part(c, hand, C(0xfff6e4), 2, 1); });

        // Small icons.
        U("ui_pointer", 48, 60, c => { using var p = Poly(P(2, 2), P(44, 30), P(24, 34), P(34, 56), P(26, 60), P(16, 38), P(2, 50)); Part(c, p, C(0xfff6e4), 3, 1.5f); });
        U("ui_icon_pause", 80, 80, c => { using var b = Circle(40, 40, 36); Part(c, b, Lacquer, 5, 2); using var w = Fill(C(0xfff0d0)); c.DrawRoundRect(24, 22, 11, 36, 3, 3, w); c.DrawRoundRect(45, 22, 11, 36, 3, 3, w); });
        U("ui_icon_close", 64, 64, c => { using var b = Circle(32, 32, 28); Part(c, b, Lacquer, 4, 2); using var s = Stroke(C(0xfff0d0), 7); c.DrawLine(20, 20, 44, 44, s); c.DrawLine(44, 20, 20, 44, s); });
        U("ui_icon_sort", 64, 64, c => { using var b = Circle(32, 32, 28); Part(c, b, Wood, 4, 2); using var s = Stroke(C(0xfff0d0), 5); c.DrawLine(18, 22, 46, 22, s); c.DrawLine(18, 32, 40, 32, s); c.DrawLine(18, 42, 32, 42, s); });
        U("ui_icon_recipe", 80, 80, c =>
        {
            using var book = RRect(10, 10, 60, 62, 6); Part(c, book, C(0x3a6a5a), 5, 2);
            using var sp = RRect(10, 10, 12, 62, 3); Part(c, sp, C(0x2a4a40), 2, 1);
            using var lab = RRect(32, 22, 30, 14, 2); Part(c, lab, Paper, 1.5f, 1);
        });
        U("ui_icon_settings", 72, 72, c =>
        {
            var g = new List<SKPoint>();
            // Sixteen points at 22.5 degree steps complete the circle. Even ones lie at radius 32
            // and odd ones at 25, which gives eight pointed teeth; an odd number of points would
            // put two equal radii next to each other where the outline closes.
            for (int k = 0; k < 16; k++) { var d = Dir(k * 22.5f); float r = k % 2 == 0 ? 32 : 25; g.Add(P(36 + d.X * r, 36 + d.Y * r)); }
            using var gear = Poly(g.ToArray()); Part(c, gear, C(0xb8a890), 4, 2);
            using var hole = Circle(36, 36, 10); Part(c, hole, C(0x4a3a30), 1, 0);
        });
        U("ui_icon_lock", 64, 64, c => Lock(c, 32, 36, 1.2f));
        U("ui_icon_点赞", 96, 96, c =>
        {
            using var b = Circle(48, 48, 44); Part(c, b, C(0x3aa8d8), 6, 3);
            using var thumb = Smooth(P(30, 72), P(28, 44), P(44, 40), P(50, 18), P(60, 24), P(58, 40), P(72, 42), P(72, 70));
            Part(c, thumb, C(0xfff6e4), 2, 1);
        });
        U("ui_icon_投币", 96, 96, c =>
        {
            using var b = Circle(48, 48, 44); Part(c, b, C(0x3aa8d8), 6, 3);
            using var coin = Circle(48, 48, 24); Part(c, coin, C(0xf6d35b), 4, 2);
            // The square takes the same blue as the badge behind the coin, so it looks like a hole
            // through it. Change both colours together.
            using var sq = RRect(41, 41, 14, 14, 1); Part(c, sq, C(0x3aa8d8), 0, 0);
        });
        U("ui_icon_收藏", 96, 96, c => { using var b = Circle(48, 48, 44); Part(c, b, C(0x3aa8d8), 6, 3); Star(c, 48, 50, 28, 12, C(0xfff6e4), 0, 5, true); });
        U("ui_icon_菜肴框", 120, 120, c => { using var p = Circle(60, 60, 56); Part(c, p, C(0x2a201e, 200), 3, 1, true, 1, GoldC, 4); });
        U("ui_icon_次数", 48, 48, c => { using var p = Circle(24, 24, 20); Part(c, p, Lacquer, 3, 1.5f, true, 1, GoldC, 2.5f); });
        U("ui_portrait_frame", 200, 200, c =>
        {
            // One circle is stroked twice, 10 wide in ink and then 6 wide in gold, which leaves a
            // 2 pixel dark line on both sides of the gold. Reversing the order would hide the
            // gold.
            using var o = Circle(100, 100, 94); using var st = Stroke(Ink, 10); c.DrawPath(o, st);
            using var g = Stroke(GoldC, 6); c.DrawPath(o, g);
            foreach (var a in new[] { 45f, 135f, 225f, 315f }) { var d = Dir(a); using var k = Circle(100 + d.X * 94, 100 + d.Y * 94, 8); Part(c, k, Lacquer, 2, 1); }
        });
        U("ui_wipe_edge", 256, 1080, c =>
        {
            // Ink-brush edge of the rectangle wipe (solid on the left, ragged on the right).
            var rng = new Rng(77);
            var p = new SKPath(); p.MoveTo(0, 0); p.LineTo(200, 0);
            // Moves down the right side in steps of 30, giving 37 points from 0 to 1080 inclusive,
            // each with x shifted from 200 by a random amount between -30 and 50. The left side is
            // straight, so only the right edge is ragged.
            for (int y = 0; y <= 1080; y += 30) p.LineTo(200 + rng.R(-30, 50), y);
            p.LineTo(0, 1080); p.Close();
            using var f = Fill(C(0x1e1614)); c.DrawPath(p, f); p.Dispose();
            using var sp = Fill(C(0x1e1614));
            // The splashes come from the same generator as the edge, so adding or removing a
            // random draw above also moves them. Their centres start at 200, the mean line of the
            // brush edge, so some merge with it and others stand free.
            for (int k = 0; k < 26; k++) c.DrawCircle(rng.R(200, 254), rng.R(0, 1080), rng.R(2, 8), sp);
        });
        U("ui_white", 8, 8, c => { using var f = Fill(SKColors.White); c.DrawRect(0, 0, 8, 8, f); });
        Slices.Add(("ui_white", 2));

        // Low-health overlay: a red vignette (its own sheet so its palette stays smooth).
        Frames.Render("ui_overlay", "ui_overlay_低血量", 480, 270, 0, 0, c =>
        {
            // The gradient is clear up to 0.55 of the radius, which is 154 pixels from the centre.
            // The middle of the top edge is only 135 away and stays clear, the middle of a side is
            // 240 away (0.86) and is clearly tinted, and the corners at about 275 come close to
            // the last colour.
            using var sh = SKShader.CreateRadialGradient(P(240, 135), 280, new[] { C(0xc01010, 0), C(0xc01010, 0), C(0xb00808, 150), C(0x800000, 230) }, new[] { 0, 0.55f, 0.85f, 1f }, SKShaderTileMode.Clamp);
            using var p = new SKPaint { Shader = sh };
            c.DrawRect(0, 0, 480, 270, p);
        });
    }

    /// <summary>
    /// The point x, y lies inside the body, not at its centre: the body reaches from 10 above it to
    /// 18 below, and the shackle up to 26 above, before scaling by s. The depth values given to
    /// Part are not scaled, so shading keeps its thickness at other sizes.
    /// </summary>
    static void Lock(SKCanvas c, float x, float y, float s)
    {
        // The arc starts at the left and sweeps 180 degrees over the top. Ink at width 9 goes
        // under grey at width 5, leaving an outline of 2 on either side, and the body is drawn
        // last over the lower part.
        using (var sh = Stroke(Ink, 9 * s)) c.DrawArc(new SKRect(x - 13 * s, y - 26 * s, x + 13 * s, y + 2 * s), 180, 180, false, sh);
        using (var sh = Stroke(C(0xb8b0a8), 5 * s)) c.DrawArc(new SKRect(x - 13 * s, y - 26 * s, x + 13 * s, y + 2 * s), 180, 180, false, sh);
        using var body = RRect(x - 18 * s, y - 10 * s, 36 * s, 28 * s, 5 * s); Part(c, body, C(0xe0b04a), 3, 1.5f);
    }

    // ---- Portraits --------------------------------------------------------------------------------------
    static void Bust(string name, SKColor bg, Action<SKCanvas> draw)
    {
        // Portraits take the full 256 by 256 frame with no margin added, so draw works in frame
        // coordinates. Whatever it paints outside the circle is cut away, which is why the figures
        // may run past the bottom of the frame. It must balance its own Save and Restore calls, or
        // the Restore here would undo the wrong state and leave the clip on.
        Frames.Render("portraits", name, 256, 256, 0, 0, c =>
        {
            using var clip = Circle(128, 128, 124);
            using (var f = Fill(bg)) c.DrawPath(clip, f);
            c.Save(); c.ClipPath(clip, SKClipOperation.Intersect, true);
            Glow(c, 90, 80, 150, C(0xffffff, 70));
            draw(c);
            c.Restore();
            // The ring is centred on the edge of the clip circle, radius 124, and 5 wide. It has
            // to come after Restore, because under the clip its outer half would be lost;
            // unclipped it reaches 126.5 and still fits in the frame.
            using var ring = Stroke(Ink, 5); c.DrawPath(clip, ring);
        });
    }

    /// <summary>
    /// Draws a figure so enlarged that only its upper part falls inside the portrait. Weapon is
    /// cleared on the style whatever the caller set, so no portrait drawn here holds one.
    /// </summary>
    static void HumanBust(SKCanvas c, Style s, Pose p, float scale = 2.6f, float dy = 0)
    {
        c.Save();
        // The 140 * scale term pins one height of the figure: a point 140 units above its origin
        // lands at y = 150 whatever the scale, before dy is added. At scale 2.6 the origin is at
        // 514, far below the frame, and the frame's bottom edge cuts at about 99 units above the
        // origin. The first portrait uses scale 2.3 and dy 40, so its pinned height is at 190.
        c.Translate(112, 150 + 140 * scale + dy);
        c.Scale(scale);
        s.Weapon = Weapon.None;
        Humanoid.Draw(c, s, p);
        c.Restore();
    }

    /// <summary>
    /// Pairs of sprite name and a note on where the portrait is used. It is empty until
    /// BuildPortraits has run.
    /// </summary>
    public static List<(string name, string who)> Portraits = new();

    public static void BuildPortraits()
    {
        // The base pose for the human portraits below; the variants only change Face on top of it,
        // so an adjustment to the arm values here carries over to them.
        var calm = Moves.Relaxed(Weapon.None).With(p => { p.FUp = 20; p.FFore = 40; p.Stow = true; });
        var smile = calm.With(p => p.Face = 5);
        // Drawing and listing happen in one step, so a portrait added through this function cannot
        // be missing from Portraits. Calling Bust directly would skip the list.
        void Add(string file, string who, SKColor bg, Action<SKCanvas> d) { Bust(file, bg, d); Portraits.Add((file, who)); }
        // Form portraits for the HUD.
        Add("portrait_form_大圣", "form 0 大圣 (HUD)", C(0xf6d77a), c => HumanBust(c, Actors.ZhaodaSage(), calm.With(p => p.Face = 4), 2.3f, 40));
        Add("portrait_form_瘦", "form 1 瘦 (HUD)", C(0xa8c8e0), c => HumanBust(c, Actors.ZhaodaThin(), calm));
        Add("portrait_form_胖", "form 2 胖 (HUD)", C(0xf0c8a0), c => HumanBust(c, Actors.ZhaodaFat(), smile, 2.5f));
        Add("portrait_form_女装", "charm costume (HUD, _Sprite_女装头像)", C(0xf8c8d8), c => HumanBust(c, Actors.ZhaodaDress(), smile));
        // Speakers.
        Add("portrait_赵大", "speaker 赵大", C(0xc8dcb8), c => HumanBust(c, Actors.ZhaodaThin(), smile));
        Add("portrait_京娘", "speaker 京娘", C(0xf4d0c8), c => HumanBust(c, Actors.Jingniang(), smile));
        Add("portrait_奶龙", "speaker 奶龙", C(0xfbe7a6), c =>
        {
            // The dragon does not go through HumanBust and needs its own placement. With the
            // origin at y = 380 and scale 1.15, only what lies more than about 108 units above the
            // origin is inside the frame, since (256 - 380) / 1.15 is about -108.
            c.Save(); c.Translate(120, 380); c.Scale(1.15f);
            Creatures.DrawDragon(c, new DPose { Mouth = 3, Eyes = 5 });
            c.Restore();
        });
        Add("portrait_旁白", "speaker narrator", C(0xe8dcc0), c =>
        {
            // A brush resting on an open scroll.
            using (var sc = RRect(40, 90, 176, 110, 8)) Part(c, sc, C(0xfaf2dc), 5, 2);
            foreach (var x in new[] { 34f, 210f }) using (var rod = RRect(x, 82, 14, 126, 6)) Part(c, rod, C(0x8a3a2a), 3, 1.5f);
            using var ink = Stroke(C(0x3a2a26), 4);
            // Four upright strokes, 26 pixels apart, counted from the right: x is 150, 124, 98 and
            // 72. They are drawn before the brush so that it lies over the writing.
            for (int k = 0; k < 4; k++) c.DrawLine(150 - k * 26, 108, 150 - k * 26, 180, ink);
            using (var brush = Capsule(P(120, 190), P(210, 50), 12, 10)) Part(c, brush, C(0x7a5a3a), 3, 1.5f);
            using (var tip = Smooth(P(112, 204), P(116, 184), P(128, 190), P(118, 212))) Part(c, tip, C(0x2a2222), 2, 1);
        });
        Add("portrait_山贼头目", "speaker bandit chief", C(0xd8c8a0), c => HumanBust(c, Bandit(), calm.With(p => p.Face = 4)));
        Add("portrait_守卫", "speaker guard", C(0xb8ccd0), c => HumanBust(c, Actors.Jianwei(), calm));
        // This style is written out in place instead of coming from Actors, so members not listed
        // here keep whatever defaults Style gives them.
        Add("portrait_路人", "speaker passer-by", C(0xd0e4d0), c => HumanBust(c, new Style { Top = C(0x9cc8ae), Top2 = C(0x7aa88e), Trim = C(0xf2efe0), HairKind = HairK.Scholar, Accent = C(0x3a4a5a), LongSleeve = true, Robe = 1.3f }, smile));
    }

    static Style Bandit()
    {
        // Starts from the Caozei style and overrides only colours, torso width and head radius, so
        // later changes to the remaining values of that style also reach this portrait.
        var s = Actors.Caozei();
        s.Accent = C(0xa03028); s.Top = C(0x6a4a32); s.TorsoW = 36; s.HeadR = 21;
        return s;
    }

    // ---- Icons ------------------------------------------------------------------------------------------
    public static readonly List<(int id, string name, int level, string desc)> Items = new()
    {
        (10001, "野葱", 0, "路边随手拔的野葱，香气冲鼻。"),
        (10002, "鸡蛋", 0, "农家散养鸡下的蛋，圆滚滚。"),
        (10003, "豆腐", 0, "白嫩豆腐，一碰就颤。"),
        (10004, "青菜", 0, "刚摘的青菜，叶上还带着露水。"),
        (10005, "大米", 0, "一小袋新米，颗粒饱满。"),
        (10006, "萝卜", 1, "又白又脆的大萝卜。"),
        (10007, "面粉", 1, "磨得细细的面粉，能做包子馒头。"),
        (10008, "蘑菇", 1, "山里采的蘑菇，鲜得很。"),
        (10009, "辣椒", 1, "红艳艳的辣椒，吃一口冒汗。"),
        (10010, "红枣", 1, "晒干的红枣，甜中带香。"),
        (10011, "花椒", 2, "麻得舌头打颤的好花椒。"),
        (10012, "猪肉", 2, "肥瘦相间的五花肉。"),
        (10013, "鸡腿", 2, "一只肥美的大鸡腿。"),
        (10014, "莲藕", 2, "塘里挖的莲藕，断了还连着丝。"),
        (10015, "鲤鱼", 3, "活蹦乱跳的黄河鲤鱼。"),
        (10016, "虾", 3, "青壳河虾，煮熟就变红。"),
        (10017, "牛肉", 3, "上好的黄牛肉，筋道有嚼劲。"),
        (10018, "羊肉", 3, "草原来的羊肉，膻香扑鼻。"),
        (10019, "螃蟹", 4, "秋天的大闸蟹，满壳蟹黄。"),
        (10020, "人参", 4, "长白山老参，须根齐全。"),
        (10021, "燕窝", 5, "金丝燕的窝，宫里才吃得起。"),
        (10022, "鹿茸", 5, "稀罕的鹿茸，大补元气。"),
    };

    /// <summary>
    /// The id becomes part of the sprite name, and the name must match a case label in Dish
    /// exactly, since that is how the picture is chosen. The recipe is plain text and is not parsed
    /// here; the numbers in it are ids from Items and have to be kept in step by hand.
    /// </summary>
    public static readonly List<(int id, string name, int level, string desc, string recipe)> Dishes = new()
    {
        (20001, "葱花炒蛋", 1, "金黄的炒蛋撒上野葱花，家常的味道。", "野葱 10001 + 鸡蛋 10002"),
        (20002, "麻婆豆腐", 2, "又麻又辣又烫，下饭一绝。", "豆腐 10003 + 辣椒 10009 + 花椒 10011"),
        (20003, "红烧肉", 3, "酱色红亮，入口即化。", "猪肉 10012 + 红枣 10010"),
        (20004, "清蒸鲤鱼", 3, "鱼肉雪白，葱香四溢。", "鲤鱼 10015 + 野葱 10001"),
        (20005, "宫保鸡丁", 3, "鸡丁滑嫩，辣中带甜。", "鸡腿 10013 + 辣椒 10009 + 花椒 10011"),
        (20006, "人参炖鸡", 4, "一锅热汤，喝完浑身是劲。", "人参 10020 + 鸡腿 10013"),
        (20007, "燕窝羹", 5, "宫廷御膳，一口千金。", "燕窝 10021 + 红枣 10010"),
        (20008, "神秘炖菜", 0, "什么都往锅里扔的结果……能吃，大概。", "any combination without a recipe"),
        (20009, "蟹黄包", 4, "皮薄馅大，一咬流油。", "螃蟹 10019 + 面粉 10007"),
        (20010, "羊肉泡馍", 3, "大碗羊汤泡着掰碎的馍，暖胃。", "羊肉 10018 + 面粉 10007"),
    };

    /// <summary>
    /// Icons are 96 by 96 with no margin added, unlike the pieces made through U, so the drawing
    /// code below uses frame coordinates directly and has to leave its own room at the edges.
    /// </summary>
    static void Icon(string name, Action<SKCanvas> d) => Frames.Render("icons", name, 96, 96, 0, 0, c =>
    {
        d(c);
    });

    public static void BuildIcons()
    {
        // Files are named by id while pictures are chosen by name, so renaming an entry keeps its
        // file name but loses its picture until the matching case label is changed too.
        foreach (var it in Items) Icon($"icon_item_{it.id}", c => Ingredient(c, it.name));
        foreach (var di in Dishes) Icon($"icon_dish_{di.id}", c => Dish(c, di.name));
    }

    /// <summary>
    /// Draws one ingredient, chosen by its exact name. Parts are layered back to front, so stalks,
    /// tails and legs that should disappear behind a body come before it in their case.
    /// </summary>
    static void Ingredient(SKCanvas c, string n)
    {
        switch (n)
        {
            case "野葱":
                // The three stalks turn around the shared point 48, 80 near their roots, so their
                // tops fan out while the roots stay together. A negative angle leans to the left.
                // Save and Restore keep one stalk's turn from adding to the next.
                foreach (var (x, a) in new[] { (36f, -12f), (48f, 0f), (60f, 12f) })
                {
                    c.Save(); c.RotateDegrees(a, 48, 80);
                    using (var g = Capsule(P(x, 16), P(x, 56), 9, 10)) Part(c, g, C(0x5aa844), 3, 1.5f);
                    using (var w = Capsule(P(x, 56), P(x, 80), 10, 11)) Part(c, w, C(0xf4f0e0), 3, 1.5f);
                    c.Restore();
                }
                break;
            case "鸡蛋":
                using (var e = Smooth(P(48, 14), P(72, 40), P(68, 78), P(48, 86), P(28, 78), P(24, 40))) Part(c, e, C(0xf6e2c4), 8, 3);
                using (var e2 = Oval(64, 74, 16, 12)) Part(c, e2, C(0xfaf2e6), 4, 2);
                break;
            case "豆腐":
                // The three faces share the corner 46, 56 and their common edges use identical
                // points. Move a corner in every face that has it, or a gap opens. Going from top
                // to left to right, the faces get darker, which gives the block its depth.
                using (var top = Poly(P(16, 40), P(52, 24), P(82, 38), P(46, 56))) Part(c, top, C(0xfffbee), 2, 1);
                using (var l = Poly(P(16, 40), P(46, 56), P(46, 84), P(16, 68))) Part(c, l, C(0xf0e8d4), 3, 1);
                using (var r = Poly(P(46, 56), P(82, 38), P(82, 66), P(46, 84))) Part(c, r, C(0xded2b8), 3, 1);
                break;
            case "青菜":
                using (var st = Smooth(P(40, 86), P(36, 50), P(48, 40), P(60, 50), P(56, 86))) Part(c, st, C(0xe8f0d0), 3, 1.5f);
                foreach (var (x, y, r) in new[] { (30f, 34f, 20f), (66f, 34f, 20f), (48f, 22f, 22f) }) using (var lf = Circle(x, y, r)) Part(c, lf, C(0x5aa844), 5, 2);
                break;
            case "大米":
                using (var bag = Smooth(P(26, 30), P(48, 22), P(70, 30), P(80, 82), P(16, 82))) Part(c, bag, C(0xe8d8b0), 6, 2);
                using (var tie = Capsule(P(34, 30), P(62, 30), 8, 8)) Part(c, tie, C(0xb8402e), 2, 1);
                using (var w = Fill(C(0xfffcf4))) for (int k = 0; k < 7; k++) c.DrawOval(30 + k * 6, 20 + (k % 2) * 4, 3, 2, w);
                break;
            case "萝卜":
                using (var rb = Smooth(P(34, 36), P(62, 36), P(58, 70), P(48, 92), P(38, 70))) Part(c, rb, C(0xf6f2ea), 6, 2);
                // The leaf is one shape turned by -20, 0 and 20 degrees around 48, 36, the top of
                // the root, so the leaves spread from a single spot.
                foreach (var a in new[] { -20f, 0f, 20f }) { c.Save(); c.RotateDegrees(a, 48, 36); using (var lf = Smooth(P(44, 36), P(38, 10), P(48, 4), P(54, 36))) Part(c, lf, C(0x5aa844), 3, 1.5f); c.Restore(); }
                break;
            case "面粉":
                using (var bag = Smooth(P(22, 34), P(48, 24), P(74, 34), P(78, 86), P(18, 86))) Part(c, bag, C(0xf8f2e4), 6, 2);
                using (var lab = RRect(34, 50, 28, 22, 3)) Part(c, lab, C(0x3a6ab0), 2, 1);
                using (var puff = Circle(48, 20, 10)) Part(c, puff, C(0xffffff), 2, 1, true, 0.8f);
                break;
            case "蘑菇":
                using (var stem = Smooth(P(38, 86), P(40, 50), P(56, 50), P(58, 86))) Part(c, stem, C(0xf4ead6), 3, 1.5f);
                using (var cap = Smooth(P(12, 54), P(48, 14), P(84, 54), P(48, 60))) Part(c, cap, C(0xb8603a), 6, 3);
                using (var sp = Fill(C(0xfff0e0))) { c.DrawCircle(36, 38, 5, sp); c.DrawCircle(58, 32, 4, sp); c.DrawCircle(66, 46, 3, sp); }
                break;
            case "辣椒":
                using (var ch = Smooth(P(30, 26), P(50, 22), P(62, 48), P(70, 82), P(52, 60), P(34, 40))) Part(c, ch, C(0xe03028), 6, 3);
                using (var stm = Capsule(P(30, 26), P(26, 12), 8, 5)) Part(c, stm, C(0x4a9a3a), 2, 1);
                break;
            case "红枣":
                foreach (var (x, y) in new[] { (34f, 58f), (60f, 52f), (48f, 34f) }) using (var d = Oval(x, y, 17, 20)) Part(c, d, C(0xa8282a), 5, 2.5f);
                break;
            case "花椒":
                foreach (var (x, y) in new[] { (32f, 50f), (50f, 40f), (64f, 56f), (44f, 64f), (58f, 74f) }) using (var d = Circle(x, y, 11)) Part(c, d, C(0xb8402e), 3, 1.5f);
                using (var br = Stroke(C(0x5a3a2a), 3)) c.DrawLine(50, 20, 50, 40, br);
                break;
            case "猪肉":
                using (var m = Smooth(P(14, 40), P(48, 26), P(84, 40), P(80, 70), P(18, 72))) Part(c, m, C(0xf08a8a), 6, 3);
                using (var fat = Stroke(C(0xfff0e8), 6)) { c.DrawLine(20, 50, 78, 48, fat); c.DrawLine(22, 62, 76, 62, fat); }
                break;
            case "鸡腿":
                using (var bone = Capsule(P(62, 66), P(82, 86), 10, 10)) Part(c, bone, C(0xf8f2e4), 2, 1);
                using (var knob = Circle(84, 84, 8)) Part(c, knob, C(0xf8f2e4), 2, 1);
                using (var meat = Smooth(P(20, 30), P(44, 14), P(66, 34), P(66, 66), P(40, 60))) Part(c, meat, C(0xd8883a), 7, 3);
                break;
            case "莲藕":
                foreach (var x in new[] { 30f, 66f }) using (var s = Oval(x, 54, 20, 26)) Part(c, s, C(0xf2dcc8), 5, 2);
                // Five holes at 72 degree steps on a small ellipse around 66, 54, the centre of
                // the second piece. Only that piece shows a cut face, as it is drawn later and
                // overlaps the first.
                using (var cut = Fill(C(0xc8a890))) for (int k = 0; k < 5; k++) { var d = Dir(k * 72); c.DrawCircle(66 + d.X * 10, 54 + d.Y * 12, 3.5f, cut); }
                break;
            case "鲤鱼":
                using (var tail = Poly(P(18, 48), P(4, 30), P(8, 48), P(4, 66))) Part(c, tail, C(0xe07a3a), 3, 1.5f);
                using (var body = Smooth(P(16, 48), P(50, 26), P(86, 44), P(86, 54), P(50, 70))) Part(c, body, C(0xf29a48), 6, 3);
                using (var eye = Fill(Ink)) c.DrawCircle(74, 44, 3.5f, eye);
                // Three arcs, 12 pixels apart, each starting at -60 degrees and sweeping 120,
                // which keeps just the right-hand side of its ellipse and gives curved scale
                // marks.
                using (var sc = Stroke(C(0xfff0c8), 2)) for (int k = 0; k < 3; k++) { var a = new SKPath(); a.AddArc(new SKRect(32 + k * 12, 40, 44 + k * 12, 56), -60, 120); c.DrawPath(a, sc); a.Dispose(); }
                break;
            case "虾":
                {
                    // This case needs its braces: without them sp would belong to the whole switch
                    // and clash with the sp declared in the mushroom case.
                    var sp = new SKPath(); sp.AddArc(new SKRect(20, 20, 76, 76), 200, 250);
                    // The same arc is stroked 24 wide in ink and then 19 wide in orange, leaving
                    // an outline of 2.5 on both sides. The arc has radius 28, so the orange band
                    // covers radii 18.5 to 37.5, and the segment lines below run from 20 to 36 to
                    // stay within it.
                    using (var o = Stroke(Ink, 24)) c.DrawPath(sp, o);
                    using (var f = Stroke(C(0xf0683a), 19)) c.DrawPath(sp, f);
                    using (var seg = Stroke(C(0xffb090), 2)) for (int k = 0; k < 5; k++) { var d = Dir(-20 + k * 50); c.DrawLine(48 + d.X * 20, 48 + d.Y * 20, 48 + d.X * 36, 48 + d.Y * 36, seg); }
                    using (var ant = Stroke(C(0xf0683a), 2)) { c.DrawLine(70, 34, 90, 14, ant); c.DrawLine(68, 30, 84, 8, ant); }
                    sp.Dispose();
                    break;
                }
            case "牛肉":
                using (var m = Smooth(P(14, 44), P(48, 24), P(84, 42), P(76, 74), P(22, 74))) Part(c, m, C(0xc0403a), 6, 3);
                using (var mar = Stroke(C(0xf8d8d0), 2.5f)) { c.DrawLine(30, 50, 46, 60, mar); c.DrawLine(54, 40, 70, 56, mar); c.DrawLine(40, 66, 60, 64, mar); }
                break;
            case "羊肉":
                using (var bone = Capsule(P(20, 76), P(36, 60), 10, 10)) Part(c, bone, C(0xf8f2e4), 2, 1);
                using (var m = Smooth(P(30, 58), P(40, 22), P(72, 18), P(84, 46), P(60, 72))) Part(c, m, C(0xd8706a), 6, 3);
                using (var fat = Smooth(P(46, 26), P(72, 22), P(78, 36), P(58, 34))) Part(c, fat, C(0xfff0e4), 2, 1);
                break;
            case "螃蟹":
                // The legs start 8 pixels apart at the body and end 10 apart, so they spread
                // outwards. The body drawn next covers their inner ends.
                using (var legs = Stroke(C(0xc83a2a), 5)) for (int k = 0; k < 3; k++) { c.DrawLine(30, 56 + k * 8, 10, 66 + k * 10, legs); c.DrawLine(66, 56 + k * 8, 86, 66 + k * 10, legs); }
                using (var body = Oval(48, 56, 30, 22)) Part(c, body, C(0xe0482e), 6, 3);
                foreach (var x in new[] { 20f, 76f }) using (var cl = Circle(x, 28, 12)) Part(c, cl, C(0xe0482e), 4, 2);
                using (var eye = Fill(Ink)) { c.DrawCircle(40, 42, 3, eye); c.DrawCircle(56, 42, 3, eye); }
                break;
            case "人参":
                using (var root = Smooth(P(40, 30), P(58, 30), P(62, 60), P(72, 86), P(56, 72), P(48, 90), P(40, 72), P(24, 84), P(34, 60))) Part(c, root, C(0xe8c89a), 6, 2.5f);
                foreach (var a in new[] { -30f, 0f, 30f }) { c.Save(); c.RotateDegrees(a, 49, 30); using (var lf = Oval(49, 14, 7, 14)) Part(c, lf, C(0x4a9a3a), 2, 1); c.Restore(); }
                using (var b = Fill(C(0xd83a2a))) c.DrawCircle(49, 10, 5, b);
                break;
            case "燕窝":
                // A crescent made of two curves between the same end points, 12, 44 and 84, 44. In
                // the middle the lower curve passes through y = 72 and the upper one through y =
                // 52, since a quadratic curve goes only halfway towards its control point.
                var nest = new SKPath(); nest.MoveTo(12, 44); nest.QuadTo(48, 100, 84, 44); nest.QuadTo(48, 60, 12, 44); nest.Close();
                Part(c, nest, C(0xf8ecd0), 6, 2); nest.Dispose();
                using (var st = Stroke(C(0xd8c8a0), 2)) for (int k = 0; k < 6; k++) c.DrawLine(20 + k * 11, 52, 28 + k * 10, 72, st);
                Glow(c, 48, 50, 40, C(0xfff8d0, 80));
                break;
            case "鹿茸":
                using (var a1 = Capsule(P(40, 86), P(36, 20), 12, 8)) Part(c, a1, C(0xb88a5a), 4, 2);
                using (var a2 = Capsule(P(38, 54), P(66, 26), 10, 7)) Part(c, a2, C(0xb88a5a), 3, 1.5f);
                using (var a3 = Capsule(P(37, 36), P(18, 18), 8, 6)) Part(c, a3, C(0xb88a5a), 3, 1.5f);
                using (var fuzz = Stroke(C(0xe8c8a0), 2)) { c.DrawLine(30, 70, 46, 70, fuzz); c.DrawLine(30, 50, 46, 48, fuzz); }
                break;
            default:
                // Fallback for a name with no case of its own: a plain grey disc, so a new item
                // still gets a visible icon.
                using (var q = Circle(48, 48, 30)) Part(c, q, C(0xcccccc), 4, 2);
                break;
        }
    }

    /// <summary>
    /// Draws the vessel that a dish is then painted on, so Dish calls it before adding the food.
    /// The plate form returns early without using the food colour, which means the caller paints
    /// the whole meal itself; the bowl form fills in a surface of that colour.
    /// </summary>
    static void Bowl(SKCanvas c, SKColor food, bool plate = false)
    {
        if (plate)
        {
            using var pl = Oval(48, 64, 42, 18); Part(c, pl, C(0xf6f4ee), 4, 2);
            using var rim = Stroke(C(0x3a6ab0), 2.5f); c.DrawOval(48, 64, 34, 13, rim);
            return;
        }
        // The food oval spans y from 34 to 62, and the bowl drawn next starts at y = 50, so only
        // the upper part stays visible, like a surface seen over the rim.
        using (var fd = Oval(48, 48, 36, 14)) Part(c, fd, food, 3, 2);
        var b = new SKPath(); b.MoveTo(10, 50); b.LineTo(86, 50); b.QuadTo(82, 86, 48, 88); b.QuadTo(14, 86, 10, 50); b.Close();
        Part(c, b, C(0xf6f4ee), 6, 2); b.Dispose();
        using var band = Stroke(C(0x3a6ab0), 3); c.DrawLine(16, 62, 80, 62, band);
    }

    /// <summary>
    /// Draws one dish, chosen by its exact name: first the vessel, then the food, then steam or
    /// glow where there is any. There is no default case, so a name without a picture leaves the
    /// icon empty, unlike in Ingredient.
    /// </summary>
    static void Dish(SKCanvas c, string n)
    {
        switch (n)
        {
            case "葱花炒蛋":
                Bowl(c, C(0xf6cc40), true);
                using (var egg = Smooth(P(20, 58), P(36, 44), P(58, 46), P(78, 56), P(60, 70), P(30, 70))) Part(c, egg, C(0xf8d040), 4, 2);
                // The remainder of k by 3 places the dots in rows at y = 54, 58 and 62 in turn, so
                // they look scattered without needing random numbers.
                using (var g = Fill(C(0x4aa040))) for (int k = 0; k < 7; k++) c.DrawCircle(28 + k * 7, 54 + (k % 3) * 4, 2.5f, g);
                break;
            case "麻婆豆腐":
                Bowl(c, C(0xc8402a));
                using (var w = Fill(C(0xfff4e4))) for (int k = 0; k < 5; k++) c.DrawRect(24 + k * 10, 42 + (k % 2) * 5, 8, 7, w);
                using (var g = Fill(C(0x4aa040))) { c.DrawCircle(40, 44, 2, g); c.DrawCircle(62, 48, 2, g); }
                break;
            case "红烧肉":
                Bowl(c, C(0x8a3a22), true);
                foreach (var (x, y) in new[] { (30f, 54f), (50f, 50f), (66f, 58f), (42f, 64f) })
                {
                    // The cubes are placed by their centre x, y and drawn in list order, each with
                    // its strip of fat straight after it, so a later cube covers both parts of an
                    // earlier one where they overlap.
                    using var cube = RRect(x - 10, y - 10, 20, 18, 4); Part(c, cube, C(0xa8442a), 3, 2);
                    using var fat = Stroke(C(0xf0c0a0), 2); c.DrawLine(x - 8, y - 2, x + 8, y - 2, fat);
                }
                break;
            case "清蒸鲤鱼":
                Bowl(c, C(0xffffff), true);
                using (var fish = Smooth(P(14, 62), P(46, 48), P(82, 60), P(46, 74))) Part(c, fish, C(0xf2e2cc), 4, 2);
                using (var tl = Poly(P(14, 62), P(6, 52), P(8, 72))) Part(c, tl, C(0xe8d0b0), 2, 1);
                using (var sc = Stroke(C(0x4aa040), 2.5f)) { c.DrawLine(34, 56, 44, 62, sc); c.DrawLine(48, 54, 58, 62, sc); }
                using (var red = Stroke(C(0xd83a2a), 2)) c.DrawLine(40, 60, 56, 58, red);
                break;
            case "宫保鸡丁":
                Bowl(c, C(0xd06a2a), true);
                using (var d = Fill(C(0xe8a04a))) for (int k = 0; k < 6; k++) c.DrawRoundRect(22 + k * 9, 50 + (k % 2) * 8, 10, 9, 2, 2, d);
                using (var ch = Fill(C(0xd8302a))) { c.DrawOval(36, 52, 5, 2.5f, ch); c.DrawOval(60, 60, 5, 2.5f, ch); }
                using (var pn = Fill(C(0xe8c890))) { c.DrawOval(48, 54, 3.5f, 2.5f, pn); c.DrawOval(70, 54, 3.5f, 2.5f, pn); }
                break;
            case "人参炖鸡":
                Bowl(c, C(0xf0d49a));
                using (var gin = Capsule(P(30, 44), P(60, 50), 8, 5)) Part(c, gin, C(0xe8c89a), 2, 1);
                using (var leg = Circle(62, 44, 8)) Part(c, leg, C(0xe0a86a), 2, 1);
                SteamOver(c);
                break;
            case "燕窝羹":
                Bowl(c, C(0xfff4dc));
                using (var d = Fill(C(0xa8282a))) { c.DrawCircle(40, 46, 4, d); c.DrawCircle(58, 50, 4, d); }
                Glow(c, 48, 44, 36, C(0xfff4b0, 110));
                Star(c, 70, 28, 8, 2, C(0xfff8d0), 0, 4);
                break;
            case "神秘炖菜":
                Bowl(c, C(0x6a7a3a));
                using (var bub = Fill(C(0x8a9a4a))) { c.DrawCircle(38, 46, 5, bub); c.DrawCircle(56, 44, 4, bub); c.DrawCircle(48, 50, 3, bub); }
                using (var bone = Capsule(P(60, 30), P(74, 16), 6, 6)) Part(c, bone, C(0xf4f0e4), 1.5f, 1);
                using (var sk = Stroke(C(0x9a7ad0), 3)) { var a = new SKPath(); a.MoveTo(30, 40); a.QuadTo(24, 26, 34, 14); a.QuadTo(40, 6, 32, 0); c.DrawPath(a, sk); a.Dispose(); }
                using (var q = Fill(C(0x3a2a26))) { c.DrawCircle(46, 70, 0.1f, q); }
                break;
            case "蟹黄包":
                Bowl(c, C(0xffffff), true);
                foreach (var (x, y) in new[] { (32f, 56f), (62f, 56f), (47f, 44f) })
                {
                    // The bun is shaped around its centre x, y, and the third centre, higher up
                    // and drawn last, makes that bun sit on top of the other two.
                    using var bun = Smooth(P(x - 16, y + 8), P(x, y - 12), P(x + 16, y + 8), P(x, y + 12)); Part(c, bun, C(0xfbf1dc), 3, 1.5f);
                    using var top = Fill(C(0xf29a30)); c.DrawCircle(x, y - 7, 3, top);
                }
                break;
            case "羊肉泡馍":
                Bowl(c, C(0xe8dcc4));
                using (var m = Fill(C(0xc8786a))) { c.DrawRoundRect(28, 42, 14, 8, 2, 2, m); c.DrawRoundRect(54, 46, 14, 8, 2, 2, m); }
                using (var bread = Fill(C(0xf4e2b8))) { c.DrawRect(42, 40, 8, 8, bread); c.DrawRect(36, 50, 8, 7, bread); c.DrawRect(60, 40, 7, 7, bread); }
                using (var g = Fill(C(0x4aa040))) c.DrawCircle(50, 52, 2.5f, g);
                SteamOver(c);
                break;
        }
    }

    /// <summary>
    /// Two wisps above the bowl, 18 pixels apart, rising from y = 36 to the very top of the icon.
    /// Call it last, so that the half-transparent white lies over the food.
    /// </summary>
    static void SteamOver(SKCanvas c)
    {
        using var st = Stroke(C(0xffffff, 170), 3.5f);
        for (int k = 0; k < 2; k++) { var a = new SKPath(); a.MoveTo(40 + k * 18, 36); a.QuadTo(34 + k * 18, 24, 42 + k * 18, 14); a.QuadTo(48 + k * 18, 6, 42 + k * 18, 0); c.DrawPath(a, st); a.Dispose(); }
    }

    // ---- Menu backdrop and window icon ------------------------------------------------------------------
    public static void BuildMenu()
    {
        // The backdrop is a single large picture and does not go through Frames.Render; the bitmap
        // is made here and registered directly.
        using var bmp = NewBitmap(1920, 1080);
        using (var c = new SKCanvas(bmp)) PaintMenu(c);
        // The canvas is closed by the block above before the pixels are read. Drawing is done with
        // alpha multiplied into the colours, and this step turns them back into straight alpha.
        using var straight = Gfx.Unpremul(bmp);
        // The point 960, 540 is the centre of the 1920 by 1080 picture, so it has to change with
        // the bitmap size.
        Registry.Add("menu_bg", "menu_bg", straight, 960, 540, trim: false);
    }

    /// <summary>
    /// Paints from far to near, so each step may cover the ones before it: sky, sun and clouds,
    /// three mountain ranges with mist between them, town, lanterns, road, branch, willow, birds
    /// and a final darkening of the edges. Moving a block changes what hides what.
    /// </summary>
    static void PaintMenu(SKCanvas c)
    {
        // Dusk sky, soft from pale gold at the top to rose at the horizon.
        using (var sh = SKShader.CreateLinearGradient(P(0, 0), P(0, 760), new[] { C(0xf8ead0), C(0xf6d9b0), C(0xf0bf98), C(0xe4a490) }, new[] { 0, 0.35f, 0.7f, 1 }, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = sh }) c.DrawRect(0, 0, 1920, 1080, p);
        // Sun with a wide halo.
        Glow(c, 1380, 330, 420, C(0xfff2d0, 120));
        using (var sun = Fill(C(0xfff6e2))) c.DrawCircle(1380, 330, 84, sun);
        // One generator serves the clouds, roofs, windows, willow and birds in turn, so an extra
        // draw in an early block changes the later ones too. The mountains and the blossoms have
        // generators of their own and are not affected.
        var rng = new Rng(2024);
        // Long thin clouds.
        for (int k = 0; k < 9; k++)
        {
            float x = rng.R(-100, 1900), y = rng.R(90, 420), w = rng.R(180, 420);
            using var cl = Fill(C(0xfff4e6, (byte)rng.R(70, 130)));
            // The width values are radii, so a cloud is twice w across. The second, smaller oval
            // sits 12 pixels higher and to the right, and as both are half transparent their
            // overlap looks denser.
            c.DrawOval(x, y, w, rng.R(10, 20), cl);
            c.DrawOval(x + w * 0.3f, y - 12, w * 0.5f, rng.R(8, 14), cl);
        }
        // Mountain ranges; each nearer range is darker and hazier at its foot (atmospheric depth).
        void Range(float baseY, float amp, SKColor top, SKColor foot, uint seed, int peaks, bool strokes)
        {
            // The ridge and the slope strokes draw from this generator, the ridge first, so
            // turning strokes off leaves the outline unchanged. The outline begins and ends
            // outside the picture, at x = -20 and 1960 and y = 1100.
            var r = new Rng(seed);
            var pts = new List<SKPoint> { P(-20, 1100), P(-20, baseY) };
            float step = 1960f / peaks;
            for (int i = 0; i <= peaks; i++)
            {
                float x = i * step;
                // Each pass adds a low point half a step before x and a peak at x. For the
                // farthest range, with baseY 560 and amp 330, low points lie between y = 428 and
                // 527 and peaks between 230 and 378.5, so a peak is always above the low point
                // beside it.
                pts.Add(P(x - step * 0.5f, baseY - r.R(0.1f, 0.4f) * amp));
                pts.Add(P(x, baseY - r.R(0.55f, 1f) * amp));
            }
            pts.Add(P(1960, baseY)); pts.Add(P(1960, 1100));
            var p = new SKPath(); p.MoveTo(pts[0]);
            for (int i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1]; var b = pts[i];
                // The control point is halfway between the two points and 6 pixels above the
                // higher one, as a smaller y is higher up. Slopes therefore bulge upwards and look
                // rounded instead of running straight.
                p.QuadTo(P((a.X + b.X) / 2, Math.Min(a.Y, b.Y) - 6), b);
            }
            p.Close();
            using (var sh = SKShader.CreateLinearGradient(P(0, baseY - amp), P(0, baseY + 60), new[] { top, foot }, SKShaderTileMode.Clamp))
            using (var f = new SKPaint { Shader = sh, IsAntialias = true }) c.DrawPath(p, f);
            if (strokes)
            {
                // Dry-brush texture strokes down the slopes.
                c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
                using var br = Stroke(Shade(top, 0.88f).WithAlpha(90), 3);
                using var hl = Stroke(Light(top, 0.3f).WithAlpha(110), 2.5f);
                for (int i = 0; i < 70; i++)
                {
                    float x = r.R(0, 1920), y = baseY - r.R(0, amp);
                    var s2 = new SKPath(); s2.MoveTo(x, y); s2.QuadTo(x + r.R(-20, 20), y + 30, x + r.R(-40, 40), y + r.R(50, 110));
                    // One stroke in three is a highlight: 24 of the 70, for i = 0, 3 and so on up
                    // to 69.
                    c.DrawPath(s2, i % 3 == 0 ? hl : br); s2.Dispose();
                }
                c.Restore();
            }
            // The whole closed outline is stroked, yet only the ridge shows, because the sides and
            // the bottom lie outside the picture.
            using var rim = Stroke(Light(top, 0.35f).WithAlpha(200), 3); c.DrawPath(p, rim);
            p.Dispose();
        }
        void Mist(float y, float h, byte a)
        {
            // The band covers h pixels above and below y and fades to nothing at both edges, so it
            // leaves no visible seam. Mist(560, 70, 200) covers rows 490 to 630 and is strongest
            // at 560, the foot of the first range.
            using var sh = SKShader.CreateLinearGradient(P(0, y - h), P(0, y + h), new[] { C(0xf6e2d0, 0), C(0xf6e2d0, a), C(0xf6e2d0, 0) }, SKShaderTileMode.Clamp);
            using var p = new SKPaint { Shader = sh }; c.DrawRect(0, y - h, 1920, h * 2, p);
        }
        // The ranges go from far to near, with a lower base and smaller height each time, and the
        // mist over each foot has to be drawn before the next range so that the nearer one stands
        // in front of it.
        Range(560, 330, C(0xd4b2ac), C(0xe8c8b8), 11, 6, true);
        Mist(560, 70, 200);
        Range(670, 270, C(0xb08e96), C(0xd0aeae), 12, 8, true);
        // Placed after the second range and before the third, so that it stands on the second
        // while nearer layers can still cover it.
        Pagoda(c, 420, 530, 1.0f, C(0x8a6e78));
        Mist(680, 60, 190);
        Range(790, 210, C(0x846c7c), C(0xa88a92), 13, 9, true);
        Mist(800, 50, 150);
        // Town rooftops with warm windows.
        var roofC = C(0x4e4050); var wallC = C(0x76606a);
        for (int i = 0; i < 14; i++)
        {
            // House starts are spaced 150 apart from -40 to 1910, give or take 20. Two neighbours
            // start at most 190 apart, while walls are at least 160 wide with eaves reaching 30
            // further on each side, so the roofs always overlap sideways. Walls reach 200 below y,
            // at least to 1060, where the road drawn later hides their lower ends.
            float x = -40 + i * 150 + rng.R(-20, 20), w = rng.R(160, 230), h = rng.R(60, 120), y = 920 - rng.R(0, 60);
            using (var sh = SKShader.CreateLinearGradient(P(0, y - h), P(0, y + 100), new[] { wallC, Shade(wallC, 0.85f) }, SKShaderTileMode.Clamp))
            using (var wall = new SKPaint { Shader = sh }) c.DrawRect(x, y - h, w, h + 200, wall);
            // The eaves stick out 30 pixels past the walls and the ridge is drawn in by 20, with
            // curved sides that give the upswept corners. The roof stands 56 pixels high on any
            // house.
            var rf = new SKPath(); rf.MoveTo(x - 30, y - h + 6); rf.QuadTo(x, y - h - 6, x + 20, y - h - 50); rf.LineTo(x + w - 20, y - h - 50); rf.QuadTo(x + w, y - h - 6, x + w + 30, y - h + 6); rf.Close();
            using (var f = Fill(roofC)) c.DrawPath(rf, f);
            using (var hl = Stroke(C(0xf0b890, 160), 3)) c.DrawPath(rf, hl);
            rf.Dispose();
            for (int k = 0; k < 2; k++)
                if (rng.F() < 0.7f)
                {
                    // Places the windows 30 pixels in from either wall. With w = 200 the first
                    // covers 30 to 60 and the second 140 to 170, measured from x. The random draw
                    // in the condition is taken whether or not a window appears, so a skipped
                    // window does not shift the numbers for later houses.
                    float wx = x + 30 + k * (w - 90), wy = y - h + 30;
                    Glow(c, wx + 15, wy + 13, 40, C(0xffc070, 90));
                    using var win = Fill(C(0xf8d088)); c.DrawRect(wx, wy, 30, 26, win);
                    using var lat = Stroke(C(0x6a4a3a), 2); c.DrawLine(wx + 15, wy, wx + 15, wy + 26, lat); c.DrawLine(wx, wy + 13, wx + 30, wy + 13, lat);
                }
        }
        // Lanterns strung between the roofs.
        var rope = new SKPath(); rope.MoveTo(0, 780); for (int k = 0; k < 9; k++) rope.QuadTo(105 + k * 210, 830, 210 + k * 210, 790);
        using (var rs = Stroke(C(0x4a3a3a), 2.5f)) c.DrawPath(rope, rs);
        rope.Dispose();
        for (int k = 0; k < 9; k++)
        {
            // The lanterns hang at the lowest part of each rope span: the spans are 210 wide and
            // the rope's curve reaches about y = 810 in the middle, just below the lantern's top
            // edge at 822 - 16 = 806. Change the spacing and heights together with the rope.
            float x = 105 + k * 210, y = 822;
            Glow(c, x, y, 46, C(0xffa050, 140));
            using var l = Fill(C(0xd8342a)); c.DrawOval(x, y, 13, 16, l);
            using var hl = Fill(C(0xf87050)); c.DrawOval(x - 4, y - 4, 5, 8, hl);
        }
        // Road in the foreground.
        var road = new SKPath(); road.MoveTo(0, 1080); road.LineTo(0, 990); road.QuadTo(960, 940, 1920, 1000); road.LineTo(1920, 1080); road.Close();
        using (var sh = SKShader.CreateLinearGradient(P(0, 950), P(0, 1080), new[] { C(0x6a5450), C(0x4a3a3a) }, SKShaderTileMode.Clamp))
        using (var f = new SKPaint { Shader = sh, IsAntialias = true }) c.DrawPath(road, f);
        road.Dispose();
        // A blossoming peach branch reaching in from the upper left.
        var branch = new SKPath(); branch.MoveTo(-20, 60); branch.CubicTo(200, 90, 320, 60, 520, 150);
        using (var bs = Stroke(C(0x4a3030), 16)) c.DrawPath(branch, bs);
        var twig = new SKPath(); twig.MoveTo(240, 80); twig.QuadTo(300, 20, 380, 10); twig.MoveTo(380, 110); twig.QuadTo(420, 180, 470, 210);
        using (var ts = Stroke(C(0x4a3030), 7)) c.DrawPath(twig, ts);
        branch.Dispose(); twig.Dispose();
        var prng = new Rng(9);
        for (int k = 0; k < 34; k++)
        {
            // The value t picks a place along a straight line from 20, 70 to 500, 140, which
            // roughly follows the branch, and the random offsets scatter the blossoms around it.
            // Keep these numbers in step if the branch is moved.
            float t = prng.F(); float x = 20 + t * 480 + prng.R(-30, 30), y = 70 + t * 70 + prng.R(-40, 40);
            float r = prng.R(7, 13);
            using var pet = Fill(prng.F() < 0.5f ? C(0xf6a6bc) : C(0xfac4d2));
            // Five petals at 72 degree steps, with k * 11 turning each blossom a little further
            // than the last. Petal centres lie at 0.6 r and have radius 0.55 r, so neighbours
            // overlap and the flower reaches 1.15 r.
            for (int q = 0; q < 5; q++) { var d = Dir(q * 72 + k * 11); c.DrawCircle(x + d.X * r * 0.6f, y + d.Y * r * 0.6f, r * 0.55f, pet); }
            using var cen = Fill(C(0xe86a8a)); c.DrawCircle(x, y, r * 0.25f, cen);
        }
        // Falling petals.
        for (int k = 0; k < 24; k++) { using var pet = Fill(C(0xf6a6bc, 200)); c.DrawOval(prng.R(0, 1920), prng.R(100, 1000), 5, 3, pet); }
        // Willow on the right in soft plum.
        using (var tr = Fill(C(0x4a3640)))
        {
            var trunk = new SKPath(); trunk.MoveTo(1700, 1080); trunk.QuadTo(1720, 800, 1670, 600); trunk.LineTo(1708, 596); trunk.QuadTo(1770, 800, 1760, 1080); trunk.Close();
            c.DrawPath(trunk, tr); trunk.Dispose();
        }
        using (var ws = Stroke(C(0x5a6a50, 230), 4))
        using (var wl = Stroke(C(0x7a8a60, 200), 2.5f))
            for (int k = 0; k < 30; k++)
            {
                // All 30 strands start at 1690, 590, near the top of the trunk, and arch out to x
                // values spaced 16 apart from about 1480 to 1944. The last ones run past the right
                // edge, so the crown is cut off there.
                float x = 1480 + k * 16 + rng.R(-6, 6); var a = new SKPath(); a.MoveTo(1690, 590); a.QuadTo(x, 560, x + rng.R(-10, 10), 880 + rng.R(-60, 60));
                c.DrawPath(a, k % 2 == 0 ? ws : wl); a.Dispose();
            }
        // Flying birds.
        using (var bird = Stroke(C(0x5a4448), 3))
            for (int k = 0; k < 6; k++)
            {
                float x = 900 + k * 60 + rng.R(-20, 20), y = 200 + rng.R(-40, 60);
                var a = new SKPath(); a.MoveTo(x - 12, y); a.QuadTo(x - 5, y - 8, x, y); a.QuadTo(x + 5, y - 8, x + 12, y); c.DrawPath(a, bird); a.Dispose();
            }
        // Gentle vignette to hold the eye in the centre where the menu sits.
        using (var sh = SKShader.CreateRadialGradient(P(960, 540), 1150, new[] { C(0x000000, 0), C(0x000000, 0), C(0x2a1410, 110) }, new[] { 0, 0.6f, 1 }, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = sh }) c.DrawRect(0, 0, 1920, 1080, p);
    }

    /// <summary>
    /// Draws a six-tier tower in one flat colour, with x as its middle line and baseY as the
    /// ground. The scale s applies to the tiers, while the 12 pixel eaves and the spire keep a
    /// fixed size.
    /// </summary>
    static void Pagoda(SKCanvas c, float x, float baseY, float s, SKColor col)
    {
        using var f = Fill(col);
        for (int k = 0; k < 6; k++)
        {
            // A tier rises 34 above the one below and narrows by 9, so the half width goes from 70
            // down to 25 at scale 1. Each roof peaks 40 above its own base, 6 higher than where
            // the next tier starts, so the shapes join without gaps.
            float w = (70 - k * 9) * s, y = baseY - k * 34 * s;
            c.DrawRect(x - w * 0.6f, y - 28 * s, w * 1.2f, 28 * s, f);
            var rf = new SKPath(); rf.MoveTo(x - w - 12, y - 26 * s); rf.QuadTo(x - w * 0.5f, y - 32 * s, x - w * 0.4f, y - 40 * s); rf.LineTo(x + w * 0.4f, y - 40 * s); rf.QuadTo(x + w * 0.5f, y - 32 * s, x + w + 12, y - 26 * s); rf.Close();
            c.DrawPath(rf, f); rf.Dispose();
        }
        // The spire's foot is at 6 * 34 = 204 above the base. The topmost roof ends at 5 * 34 + 40
        // = 210, so at scale 1 the foot is sunk 6 pixels into it and no gap shows.
        c.DrawRect(x - 3, baseY - 6 * 34 * s - 30, 6, 30, f);
    }

    /// <summary>
    /// Writes the icon straight to content/sprites below the given root, without going through
    /// Frames or Registry, so it becomes neither a frame nor a registry entry through this method.
    /// </summary>
    public static void WriteWindowIcon(string root)
    {
        using var bmp = NewBitmap(256, 256);
        using (var c = new SKCanvas(bmp))
        {
            using var bg = RRect(8, 8, 240, 240, 48); Part(c, bg, C(0xb8342a), 10, 4, true, 1, Ink, 6);
            using var ring = Stroke(C(0xe0b04a), 6); c.DrawRoundRect(24, 24, 208, 208, 36, 36, ring);
            c.Save(); c.ClipRoundRect(new SKRoundRect(new SKRect(27, 27, 229, 229), 33), SKClipOperation.Intersect, true);
            // The origin is placed at y = 262, below the clip's lower edge at 229, so the lowest
            // 23 units or so of the figure are cut off at scale 1.45. Translate comes before
            // Scale, so 118, 262 are icon pixels.
            c.Translate(118, 262); c.Scale(1.45f);
            var s = Actors.ZhaodaThin();
            Humanoid.Draw(c, s, Moves.Stance(Weapon.Staff).With(p => p.Face = 4));
            c.Restore();
        }
        // The pixels are converted to straight alpha only after the canvas block has ended, in the
        // same order as in BuildMenu.
        using var straight = Gfx.Unpremul(bmp);
        Png.Save(straight, Path.Combine(root, "content", "sprites", "icon_256.png"), false);
    }
}
