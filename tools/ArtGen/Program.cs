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
    long size = new FileInfo(Path.Combine(root, "content", "sprites", sheet + ".png")).Length;
    total += size;
    Console.WriteLine($"{sheet,-24} {w,5}x{h,-5} {items.Count,4} sprites {size,9:N0} bytes");
}
Console.WriteLine($"total PNG {total:N0} bytes, {Registry.Sprites.Count} sprites, {Registry.Actors.Count} anim files, {sw.ElapsedMilliseconds} ms");
if (contact) ContactSheet.Write(root, sheets);
int zi = argv.IndexOf("--zoom");
if (zi >= 0 && zi + 1 < argv.Count) ContactSheet.Zoom(root, argv[zi + 1]);
return 0;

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
            var page = Page(sheet, items.OrderBy(s => s.Name, StringComparer.Ordinal).ToList(), 1600);
            Output.SavePng(page, Path.Combine(dir, "contact", sheet + ".png"));
            pages.Add(page);
        }
        // All pages stacked, two columns.
        int colW = 1600, gap = 10;
        var cols = new int[2]; var place = new List<(SKBitmap, int, int)>();
        foreach (var p in pages)
        {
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
        foreach (var p in pages) p.Dispose();
        Console.WriteLine("contact sheet: " + Path.Combine(dir, "contact-sheet.png"));
    }

    public static void Zoom(string root, string filter)
    {
        var rx = new System.Text.RegularExpressions.Regex(filter);
        var items = Registry.Sprites.Where(s => rx.IsMatch(s.Name)).ToList();
        using var page = Page(filter, items, 1800, items.Count > 12 ? 1.01f : 1.6f);
        Directory.CreateDirectory(Path.Combine(root, "artifacts"));
        Output.SavePng(page, Path.Combine(root, "artifacts", "zoom.png"));
    }

    static SKBitmap Page(string title, List<SpriteEntry> items, int width, float zoom = 1f)
    {
        // Flow layout, cells sized by sprite (capped), with the name under each.
        int pad = 8, label = 14, x = pad, y = 34, rowH = 0;
        var pos = new List<(SpriteEntry, int, int, float)>();
        foreach (var s in items)
        {
            float k = zoom > 1 ? zoom : Math.Min(1f, Math.Min(300f / s.Bmp.Width, 300f / s.Bmp.Height));
            int w = (int)(s.Bmp.Width * k), h = (int)(s.Bmp.Height * k);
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
            c.DrawCircle(px + s.PivotX * k, py + h - s.PivotY * k, 2.5f, piv);
            Text(c, s.Name, px, py + h + 12, 10, new SKColor(0x30, 0x30, 0x30));
        }
        return bmp;
    }
}
