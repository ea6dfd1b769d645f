/*
 * Builds all the art in memory, packs it into sheets, writes and validates them, and reports their
 * sizes. The builders run first and fill Registry, which Packer, the error check and the previews
 * then read, so a new builder belongs before the Pack call. Any registered error ends the run with
 * exit code 1 before the docs and previews. ContactSheet draws optional review images from the
 * sprites still held in memory and saves them under artifacts.
 */
using SkiaSharp;
using ArtGen;
using static ArtGen.Gfx;

// Regenerates every sprite sheet and animation file of the game from code, deterministically.
//   dotnet run --project tools/ArtGen [-- --contact-sheet] [--only GROUP]
var argv = args.ToList();
bool contact = argv.Contains("--contact-sheet");
string root = FindRoot();
Output.Root = root;

var sw = System.Diagnostics.Stopwatch.StartNew();
Actors.Build();
Creatures.BuildDragon();
Creatures.BuildQi();
World.BuildEffects();
World.BuildProps();
World.BuildGround();
Ui.Build();
Ui.BuildPortraits();
Ui.BuildIcons();
Ui.BuildMenu();
var sheets = Packer.Pack(Registry.Sprites);
Output.WriteAll(sheets);
Ui.WriteWindowIcon(root);
Output.Validate(sheets);
// WriteAll has already run at this point, so a failing run can leave new sheets on disk; only the
// exit code and the error output tell that they are unusable.
if (Registry.Errors.Count > 0)
{
    foreach (var e in Registry.Errors) Console.Error.WriteLine("ArtGen error: " + e);
    Console.Error.WriteLine($"ArtGen: {Registry.Errors.Count} error(s); the content is not usable.");
    return 1;
}
Docs.Write(root, sheets);
long total = 0;
foreach (var (sheet, w, h, items) in sheets)
{
    // The size is read back from disk, so this relies on WriteAll having put each sheet at this
    // path; FileInfo.Length throws when the file is absent.
    long size = new FileInfo(Path.Combine(root, "content", "sprites", sheet + ".png")).Length;
    total += size;
    Console.WriteLine($"{sheet,-24} {w,5}x{h,-5} {items.Count,4} sprites {size,9:N0} bytes");
}
Console.WriteLine($"total PNG {total:N0} bytes, {Registry.Sprites.Count} sprites, {Registry.Actors.Count} anim files, {sw.ElapsedMilliseconds} ms");
if (contact) ContactSheet.Write(root, sheets);
if (contact) ContactSheet.Preview(root);
if (contact) ContactSheet.DecoPreview(root);
// Takes the argument after --zoom as a regular expression. It works without --contact-sheet, and a
// trailing --zoom with no value is ignored.
int zi = argv.IndexOf("--zoom");
if (zi >= 0 && zi + 1 < argv.Count) ContactSheet.Zoom(root, argv[zi + 1]);
return 0;

// Climbs from the program's own folder until a folder containing tools/ArtGen turns up, so a run
// from /repo/tools/ArtGen/bin/x yields /repo. If no parent matches, the current directory is used.
static string FindRoot()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d != null && !Directory.Exists(Path.Combine(d.FullName, "tools", "ArtGen"))) d = d.Parent;
    if (d == null) d = new DirectoryInfo(Directory.GetCurrentDirectory());
    return d.FullName;
}

static class ContactSheet
{
    public static void Write(string root, List<(string sheet, int w, int h, List<SpriteEntry> items)> sheets)
    {
        string dir = Path.Combine(root, "artifacts");
        Directory.CreateDirectory(Path.Combine(dir, "contact"));
        var pages = new List<SKBitmap>();
        foreach (var (sheet, _, _, items) in sheets)
        {
            // Ordinal sorting keeps the page order the same under every culture. The width matches
            // colW below, so a page fills one column exactly.
            var page = Page(sheet, items.OrderBy(s => s.Name, StringComparer.Ordinal).ToList(), 1600);
            Output.SavePng(page, Path.Combine(dir, "contact", sheet + ".png"));
            pages.Add(page);
        }
        // All pages stacked, two columns.
        int colW = 1600, gap = 10;
        var cols = new int[2]; var place = new List<(SKBitmap, int, int)>();
        foreach (var p in pages)
        {
            // Each page goes to the shorter column, left on a tie. Heights 500, 300 and 400 fill
            // left, right, right, since 310 is less than 510 after the gaps.
            int c = cols[0] <= cols[1] ? 0 : 1;
            place.Add((p, c * (colW + gap), cols[c]));
            cols[c] += p.Height + gap;
        }
        using var all = new SKBitmap(colW * 2 + gap, Math.Max(cols[0], cols[1]));
        using (var cv = new SKCanvas(all))
        {
            cv.Clear(new SKColor(0x20, 0x22, 0x28));
            foreach (var (p, x, y) in place) cv.DrawBitmap(p, x, y);
        }
        Output.SavePng(all, Path.Combine(dir, "contact-sheet.png"));
        // The pages can only be released here, because place still refers to them while the
        // stacked sheet is drawn.
        foreach (var p in pages) p.Dispose();
        Console.WriteLine("contact sheet: " + Path.Combine(dir, "contact-sheet.png"));
    }

    /// Every ground overlay on the base tiles the maps lay it on, enlarged, in a 3×3 patch of ground.
    public static void DecoPreview(string root)
    {
        var pairs = new (string deco, string[] bases)[]
        {
            ("flowers", new[] { "郊外_草地" }), ("leaves", new[] { "郊外_草地", "郊外_土路" }), ("pebbles", new[] { "郊外_草地", "郊外_土路" }),
            ("petals", new[] { "电眼街_红砖", "城区_石板", "郊外_草地" }), ("crack", new[] { "城区_石板", "郊外_土路", "宫殿_大理石" }),
            ("moss", new[] { "城区_石板", "郊外_草地" }), ("gold", new[] { "宫殿_大理石" }),
        };
        const int z = 2, cell = 64 * 3 * z, gap = 12;
        // Rounds the row count up: the 14 pairs listed above in 4 columns give (14 + 3) / 4 = 4
        // rows.
        int count = pairs.Sum(p => p.bases.Length), cols = 4, rows = (count + cols - 1) / cols;
        using var bmp = new SKBitmap(cols * (cell + gap) + gap, rows * (cell + gap + 16) + gap);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x20, 0x22, 0x28));
        var rng = new Rng(9);
        int i = 0;
        void Draw(string name, float x, float y)
        {
            using var img = SKImage.FromBitmap(Registry.ByName[name].Bmp);
            c.DrawImage(img, new SKRect(x, y, x + 64 * z, y + 64 * z), new SKSamplingOptions(SKFilterMode.Nearest));
        }
        foreach (var (deco, bases) in pairs)
            foreach (var b in bases)
            {
                float ox = gap + (i % cols) * (cell + gap), oy = gap + (i / cols) * (cell + gap + 16);
                // The trailing underscore limits the match to numbered variants of this exact base
                // name; one of them is drawn at random for each of the nine tiles.
                var variants = Registry.Sprites.Where(s => s.Name.StartsWith("tile_" + b + "_")).Select(s => s.Name).ToList();
                for (int ty = 0; ty < 3; ty++) for (int tx = 0; tx < 3; tx++) Draw(variants[rng.I(0, variants.Count)], ox + tx * 64 * z, oy + ty * 64 * z);
                // The overlay goes on the centre and top-right tiles only, leaving seven bare ones
                // to compare against.
                Draw("tile_deco_" + deco, ox + 64 * z, oy + 64 * z);
                Draw("tile_deco_" + deco, ox + 2 * 64 * z, oy);
                Text(c, deco + " / " + b, ox, oy + cell + 13, 12, new SKColor(0xe0, 0xe0, 0xe0));
                i++;
            }
        Output.SavePng(bmp, Path.Combine(root, "artifacts", "deco-preview.png"));
    }

    /// A mock frame of play at the camera's scale (60 px per unit), to judge the art in context.
    public static void Preview(string root)
    {
        const float k = 60f / 64f;
        using var bmp = new SKBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Black);
        var rng = new Rng(5);
        // Places a sprite so that its pivot lands on (x, y). PivotY counts up from the bottom
        // edge: a sprite 128 high with pivot 8, drawn at y = 500, spans 387.5 to 507.5. Unknown
        // names are skipped silently.
        void Spr(string name, float x, float y, float scale = 1, bool flip = false)
        {
            if (!Registry.ByName.TryGetValue(name, out var s)) return;
            float w = s.Bmp.Width * k * scale, h = s.Bmp.Height * k * scale;
            float left = x - s.PivotX * k * scale, top = y - h + s.PivotY * k * scale;
            using var img = SKImage.FromBitmap(s.Bmp);
            c.Save();
            // Mirrors about the vertical line through x, so the pivot stays put while the figure
            // turns.
            if (flip) { c.Translate(x, 0); c.Scale(-1, 1); c.Translate(-x, 0); }
            c.DrawImage(img, new SKRect(left, top, left + w, top + h), new SKSamplingOptions(SKFilterMode.Linear));
            c.Restore();
        }
        float t = 64 * k;
        // With t = 60 this covers 18 rows: grass in 0 to 8, the upper road edge in 9, dirt in 10
        // to 12, the lower edge in 13 and grass again below.
        for (int ty = 0; ty * t < 1080; ty++)
        for (int tx = 0; tx * t < 1920; tx++)
        {
            string n = ty < 9 ? $"tile_郊外_草地_{G()}" : ty == 9 ? $"tile_郊外_路边_上_{rng.I(0, 2)}" : ty < 13 ? $"tile_郊外_土路_{rng.I(0, 3)}" : ty == 13 ? $"tile_郊外_路边_下_{rng.I(0, 2)}" : $"tile_郊外_草地_{G()}";
            string G() => rng.F() < 0.12f ? "3" : rng.I(0, 3).ToString();
            var s = Registry.ByName[n];
            using var img = SKImage.FromBitmap(s.Bmp);
            c.DrawImage(img, new SKRect(tx * t, ty * t, tx * t + t + 0.5f, ty * t + t + 0.5f));
        }
        // Calls paint in order, so whatever must appear in front comes later, and each fx_影子 comes
        // before the figure standing on it.
        Spr("prop_民居", 300, 470); Spr("prop_树_柳", 760, 500); Spr("prop_土地庙_点亮", 1150, 480); Spr("fx_上香烟_3", 1150, 440);
        Spr("prop_树_桃", 1560, 470); Spr("prop_灶台", 1750, 560); Spr("prop_灌木", 520, 560);
        Spr("fx_影子", 700, 820); Spr("zd_shou_攻击_Player_轻攻击_3_4", 700, 820);
        Spr("fx_影子", 480, 760); Spr("jn_攻击_1_刺剑_3", 480, 760);
        Spr("fx_影子", 930, 830); Spr("en_caozei_受击_0", 930, 830, 1, true); Spr("fx_命中火花_1", 900, 740);
        Spr("fx_影子", 1260, 760); Spr("en_maozei_攻击_1_射箭_3", 1260, 760, 1, true);
        Spr("proj_箭", 1120, 690, 1, true);
        Spr("fx_影子", 1500, 880); Spr("en_jianwei_站立_0", 1500, 880, 1, true);
        Spr("icon_item_10012", 820, 900, 0.6f); Spr("fx_掉落闪光_2", 820, 905);
        Spr("prop_灌木_小", 1850, 1000); Spr("prop_树_松", 120, 1100);
        // HUD.
        Spr("portrait_form_瘦", 110, 180, 0.7f); Spr("ui_portrait_frame", 110, 180, 0.9f);
        string[] bars = { "生命", "怒气", "气力", "饱食" };
        for (int i = 0; i < bars.Length; i++)
        {
            float y = 70 + i * 38;
            // Each row slides its fill another 40 px left, so the last ends 120 px short of the
            // first and the bars differ in level.
            Spr("ui_bar_frame", 440, y + 24); Spr("ui_bar_back", 440, y + 14); Spr($"ui_bar_fill_{bars[i]}", 440 - 40 * i, y + 14, 1);
        }
        Spr("ui_icon_pause", 1850, 80); Spr("ui_icon_菜肴框", 1700, 980); Spr("icon_dish_20002", 1700, 985, 0.9f);
        Spr("ui_bar_small_frame", 930, 650); Spr("ui_bar_fill_敌人", 930, 645, 0.3f);
        Output.SavePng(bmp, Path.Combine(root, "artifacts", "scene-preview.png"));
    }

    public static void Zoom(string root, string filter)
    {
        var rx = new System.Text.RegularExpressions.Regex(filter);
        var items = Registry.Sprites.Where(s => rx.IsMatch(s.Name)).ToList();
        // Page takes any zoom above 1 as a fixed scale without its 300 px cap. Hence 1.01 rather
        // than 1 for more than 12 matches; fewer are shown at 1.6.
        using var page = Page(filter, items, 1800, items.Count > 12 ? 1.01f : 1.6f);
        Directory.CreateDirectory(Path.Combine(root, "artifacts"));
        Output.SavePng(page, Path.Combine(root, "artifacts", "zoom.png"));
    }

    /// <summary>
    /// Lays out every cell first, because the bitmap height depends on the last row, then draws.
    /// The caller owns the returned bitmap and has to dispose it.
    /// </summary>
    static SKBitmap Page(string title, List<SpriteEntry> items, int width, float zoom = 1f)
    {
        // Flow layout, cells sized by sprite (capped), with the name under each.
        int pad = 8, label = 14, x = pad, y = 34, rowH = 0;
        var pos = new List<(SpriteEntry, int, int, float)>();
        foreach (var s in items)
        {
            // Without zoom, sprites shrink to fit 300 px but never grow: 600 by 200 gets 0.5, and
            // 100 by 50 stays at 1.
            float k = zoom > 1 ? zoom : Math.Min(1f, Math.Min(300f / s.Bmp.Width, 300f / s.Bmp.Height));
            int w = (int)(s.Bmp.Width * k), h = (int)(s.Bmp.Height * k);
            // A cell is at least 80 px wide, to leave a narrow sprite some room for its name.
            int cw = Math.Max(w, 80);
            if (x + cw + pad > width) { x = pad; y += rowH + label + pad; rowH = 0; }
            pos.Add((s, x, y, k));
            x += cw + pad; rowH = Math.Max(rowH, h);
        }
        int hgt = y + rowH + label + pad * 2;
        var bmp = new SKBitmap(width, hgt);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0xe9, 0xe4, 0xd8));
        Text(c, title, 8, 24, 20, new SKColor(0x30, 0x20, 0x18));
        using var box = Stroke(new SKColor(0, 0, 0, 40), 1);
        using var piv = Fill(new SKColor(220, 30, 30));
        foreach (var (s, px, py, k) in pos)
        {
            int w = (int)(s.Bmp.Width * k), h = (int)(s.Bmp.Height * k);
            var r = new SKRect(px, py, px + w, py + h);
            c.DrawRect(r, box);
            using var img = SKImage.FromBitmap(s.Bmp);
            c.DrawImage(img, r, new SKSamplingOptions(SKFilterMode.Linear));
            // The red dot marks the pivot, with PivotY measured upwards from the sprite's bottom
            // edge.
            c.DrawCircle(px + s.PivotX * k, py + h - s.PivotY * k, 2.5f, piv);
            Text(c, s.Name, px, py + h + 12, 10, new SKColor(0x30, 0x30, 0x30));
        }
        return bmp;
    }
}
