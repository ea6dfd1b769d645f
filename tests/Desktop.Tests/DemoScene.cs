/*
 * Builds a fixed scene whose positions, colours and text are shared as public fields, so a window
 * check can know what to look for and where. Build resets the engine, writes two PNG sheets into
 * the given folder, places sprites, particles and a line in world units, and adds a painter that
 * draws text in canvas coordinates. Late and LateMissing are static and set by Build, so it has to
 * run before a caller can show them, and another Build replaces them.
 */
using System.Numerics;
using Trova.Platform;
using Trova.Platform.Desktop;

namespace Trova.Desktop.Tests;

/// <summary>A small scene for window checks: known sprites, a translucent overlap, particles, a line, CJK text.</summary>
public static class DemoScene
{
    public static readonly Color Background = Color.FromBytes(40, 80, 40);
    /// <summary>
    /// The squares at x 5 (red) and x 4 (blue) are two units wide, covering 4 to 6 and 3 to 5, so
    /// they share x 4 to 5. OverlapAt at x 4.4 lies inside that strip; moving either square means
    /// moving this point too.
    /// </summary>
    public static readonly Vector2 RedAt = new(-6, 3), BlueAt = new(4, -2), OverlapAt = new(4.4f, -2), LateAt = new(9, 4);
    /// <summary>Shown some frames in, after its image was read ahead (as a screen about to open does).</summary>
    public static SceneObject Late, LateMissing;
    /// <summary>
    /// Build writes no file of this name, which is what leaves LateMissing without an image.
    /// </summary>
    public const string MissingImage = "demo-missing.png";
    public const string Text = "赵大 京娘 奶龙 Trova 123";
    public static readonly Vector2 TextAt = new(120, 880);
    public const float TextSize = 72;

    /// <summary>Writes a 64×32 sheet: left half opaque red, right half opaque blue (or all one colour).</summary>
    public static string WriteSheet(string dir, string name = "demo-sheet.png", (byte R, byte G, byte B)? solid = null)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        var px = new byte[64 * 32 * 4];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
            {
                // Four bytes per pixel, row by row: x 40, y 1 gives (64 + 40) * 4 = 416.
                int i = (y * 64 + x) * 4;
                if (solid is { } c) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; }
                else if (x < 32) { px[i] = 255; } else { px[i + 2] = 255; }
                // The array starts zeroed, so without this the pixels would be fully transparent.
                px[i + 3] = 255;
            }
        PngFile.Write(path, 64, 32, px);
        return path;
    }

    public static Engine Build(string sheetDir)
    {
        // SceneObject takes no engine argument, so the reset has to come before the first object
        // is made. The fixed seed 7 keeps random choices repeatable.
        var e = Engine.Reset(7);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Background;
        var tex = Texture.FromPng(WriteSheet(sheetDir));
        var red = new Sprite("red", tex, 0, 0, 32, 32, 0.5f, 0.5f, 32);   // 1×1 unit
        var blue = new Sprite("blue", tex, 32, 0, 32, 32, 0.5f, 0.5f, 32);

        var a = new SceneObject("red");
        a.Transform.Position = RedAt;
        a.Transform.LocalScale = new Vector2(2, 2);
        a.AddComponent<SpriteRenderer>().Sprite = red;

        // An opaque red square under a half-transparent blue one: the overlap must be purple.
        var under = new SceneObject("under");
        under.Transform.Position = new Vector2(5, -2);
        under.Transform.LocalScale = new Vector2(2, 2);
        var ur = under.AddComponent<SpriteRenderer>();
        ur.Sprite = red; ur.SortingOrder = 0;
        var over = new SceneObject("over");
        over.Transform.Position = BlueAt;
        over.Transform.LocalScale = new Vector2(2, 2);
        var or = over.AddComponent<SpriteRenderer>();
        or.Sprite = blue; or.SortingOrder = 1; or.Alpha = 0.5f;

        // Green, from a sheet of its own that nothing draws before the object shows.
        var lateTex = Texture.FromPng(WriteSheet(sheetDir, "demo-late.png", (0, 255, 0)));
        Late = new SceneObject("late");
        Late.Transform.Position = LateAt;
        Late.Transform.LocalScale = new Vector2(2, 2);
        Late.AddComponent<SpriteRenderer>().Sprite = new Sprite("green", lateTex, 0, 0, 32, 32, 0.5f, 0.5f, 32);
        Late.SetActive(false);
        // The size is given by hand because there is no file to read it from.
        var missing = new Texture(Path.Combine(sheetDir, MissingImage), 32, 32);
        LateMissing = new SceneObject("late missing");
        LateMissing.Transform.Position = LateAt + new Vector2(0, -3);
        LateMissing.AddComponent<SpriteRenderer>().Sprite = new Sprite("gone", missing, 0, 0, 32, 32, 0.5f, 0.5f, 32);
        LateMissing.SetActive(false);

        var fx = new SceneObject("sparks");
        fx.Transform.Position = new Vector2(-8, -5);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone; ps.ConeAngle = 40; ps.EmissionRate = 60; ps.Lifetime = (1, 1.5f);
        ps.StartSpeed = (3, 5); ps.StartSize = (0.3f, 0.5f); ps.Gravity = new Vector2(0, -3);
        ps.StartColor = Color.FromBytes(255, 200, 80);
        // The end colour has zero alpha, so a spark fades out as it ages.
        ps.ColorOverLifetime = (Color.White, new Color(1, 0.3f, 0.1f, 0));

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Points.AddRange(new[] { new Vector2(-14, -7), new Vector2(-10, -3), new Vector2(-6, -7), new Vector2(-2, -3) });
        line.WidthStart = 0.2f; line.WidthEnd = 0.6f;
        line.ColorStart = Color.White; line.ColorEnd = Color.Yellow;

        e.Service<Painters>().Add(new TextPainter());
        return e;
    }

    sealed class TextPainter : ICanvasPainter
    {
        public int PaintOrder => 0;
        public void Paint(DrawList list)
        {
            // The backdrop starts 20 to the left of and above the text, at (100, 860), and is
            // added first so that the text lies over it.
            list.AddRect(Texture.White, TextAt.X - 20, TextAt.Y - 20, 1100, 130, Vector2.Zero, Vector2.One, new Color(0, 0, 0, 0.6f));
            list.AddText(TextMetrics.MainFont, TextSize, Text, TextAt, Color.White);
            // A second font is exercised here, well away from the backdrop.
            list.AddText(TextMetrics.TitleFont, 48, "标题 Title", new Vector2(1300, 60), Color.Yellow);
        }
    }
}
