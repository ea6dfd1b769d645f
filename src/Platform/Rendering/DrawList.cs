using System.Numerics;
using System.Runtime.InteropServices;

namespace Trova.Platform;

/// <summary>A PNG image; the backend uploads it on first draw. Headless runs only read its size.</summary>
public sealed class Texture
{
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The backend's own handle (a GPU texture on desktop).</summary>
    public object Native;

    public Texture(string path, int width, int height) { Path = path; Width = width; Height = height; }

    /// <summary>The backend's way to start reading an image before its first draw; none when headless.</summary>
    public static Action<Texture> ReadAhead;

    /// <summary>Starts reading the image in the background, so the frame that first draws it does not wait for
    /// the file (a screen about to open). Nothing happens when it is already on the GPU or has no backend.</summary>
    public void ReadAheadOfUse() { if (Native == null) ReadAhead?.Invoke(this); }

    /// <summary>Reads the size from the PNG header; a missing or broken file gives null and an error line.</summary>
    public static Texture FromPng(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> h = stackalloc byte[24];
            if (f.Read(h) < 24 || h[0] != 0x89 || h[1] != (byte)'P' || h[12] != (byte)'I' || h[13] != (byte)'H')
            {
                Log.Error($"not a PNG image: {path}");
                return null;
            }
            int w = (h[16] << 24) | (h[17] << 16) | (h[18] << 8) | h[19];
            int hh = (h[20] << 24) | (h[21] << 16) | (h[22] << 8) | h[23];
            return new Texture(path, w, hh);
        }
        catch (Exception e)
        {
            Log.Error($"cannot read image {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A 1×1 white texture for flat colour; every backend knows it.</summary>
    public static readonly Texture White = new("(white)", 1, 1);

    /// <summary>A soft round dot (particles); the backend draws it itself.</summary>
    public static readonly Texture Dot = new("(dot)", 32, 32);
}

/// <summary>A rectangle of a texture with a pivot; sizes in world units come from pixels per unit.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Top-left and size in texture pixels.</summary>
    public int X, Y, W, H;
    /// <summary>Pivot as a fraction of the size; PivotY is measured from the bottom edge.</summary>
    public float PivotX = 0.5f, PivotY = 0.5f;
    public float PixelsPerUnit = 64f;

    public Sprite(string name, Texture texture, int x, int y, int w, int h, float px = 0.5f, float py = 0.5f, float ppu = 64f)
    {
        Name = name; Texture = texture; X = x; Y = y; W = w; H = h; PivotX = px; PivotY = py; PixelsPerUnit = ppu;
    }

    public Vector2 WorldSize => new(W / PixelsPerUnit, H / PixelsPerUnit);
    public override string ToString() => Name;
}

public struct Vertex
{
    /// <summary>Canvas pixels of the 1920×1080 reference, origin top-left, y down.</summary>
    public Vector2 Position;
    /// <summary>Texture coordinates 0..1.</summary>
    public Vector2 UV;
    public Color Color;
    public Vertex(Vector2 p, Vector2 uv, Color c) { Position = p; UV = uv; Color = c; }
}

public enum DrawKind { Triangles, Text }

public struct DrawCommand
{
    public DrawKind Kind;
    public Texture Texture;
    public int VertexStart, VertexCount;
    public string Text;
    public string Font;
    public float Size;
    public Vector2 Position;
    public Color Color;
}

/// <summary>
/// What one frame draws, in order, in reference-canvas pixels. World rendering and the UI canvas both fill it;
/// the desktop backend scales it to the window (letterboxed) and batches consecutive commands by texture.
/// </summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new(1024);
    Vertex[] _vertices = new Vertex[8192];
    int _vertexCount;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public Color Background = Color.Black;

    public void Clear() { Commands.Clear(); _vertexCount = 0; }

    Span<Vertex> Reserve(Texture tex, int count)
    {
        if (_vertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + count));
        tex ??= Texture.White;
        int n = Commands.Count;
        if (n > 0)
        {
            // Extend the last run in place when it is of the same texture.
            ref var last = ref CollectionsMarshal.AsSpan(Commands)[n - 1];
            if (last.Kind == DrawKind.Triangles && last.Texture == tex && last.VertexStart + last.VertexCount == _vertexCount)
            {
                last.VertexCount += count;
                var s = _vertices.AsSpan(_vertexCount, count);
                _vertexCount += count;
                return s;
            }
        }
        Commands.Add(new DrawCommand { Kind = DrawKind.Triangles, Texture = tex, VertexStart = _vertexCount, VertexCount = count });
        var span = _vertices.AsSpan(_vertexCount, count);
        _vertexCount += count;
        return span;
    }

    /// <summary>Triangles, three vertices each.</summary>
    public void AddTriangles(Texture tex, ReadOnlySpan<Vertex> verts) => verts.CopyTo(Reserve(tex, verts.Length));

    /// <summary>A quad from four corners (top-left, top-right, bottom-right, bottom-left) and UVs.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void AddQuad(Texture tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTL, Vector2 uvBR, Color c)
    {
        var s = Reserve(tex, 6);
        var uvTR = new Vector2(uvBR.X, uvTL.Y);
        var uvBL = new Vector2(uvTL.X, uvBR.Y);
        s[0] = new Vertex(tl, uvTL, c); s[1] = new Vertex(tr, uvTR, c); s[2] = new Vertex(br, uvBR, c);
        s[3] = new Vertex(tl, uvTL, c); s[4] = new Vertex(br, uvBR, c); s[5] = new Vertex(bl, uvBL, c);
    }

    /// <summary>An axis-aligned rectangle in canvas pixels.</summary>
    public void AddRect(Texture tex, float x, float y, float w, float h, Vector2 uvTL, Vector2 uvBR, Color c) =>
        AddQuad(tex, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), uvTL, uvBR, c);

    public void AddText(string font, float size, string text, Vector2 topLeft, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Size = size, Text = text, Position = topLeft, Color = color });
    }
}

/// <summary>Text measuring. The desktop backend installs the real font metrics; headless runs use an estimate.</summary>
public static class TextMetrics
{
    public const string MainFont = "main";
    public const string TitleFont = "title";

    public static Func<string, float, string, Vector2> Measure = Estimate;

    /// <summary>Wide (CJK) characters are one em, others about half; lines are 1.25 em apart.</summary>
    public static Vector2 Estimate(string font, float size, string text)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size * 1.25f);
        float w = 0, max = 0; int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { max = MathF.Max(max, w); w = 0; lines++; continue; }
            w += ch >= 0x2E80 ? size : size * 0.55f;
        }
        return new Vector2(MathF.Max(max, w), lines * size * 1.25f);
    }
}
