using Microsoft.Xna.Framework.Graphics;
using Trova.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Trova.Platform.Desktop;

/// <summary>
/// GPU copies of the game's textures, uploaded on first use. Images are premultiplied on load so that the whole
/// frame blends with one premultiplied-alpha state (no dark fringes on scaled or filtered edges).
/// </summary>
public sealed class Textures : IDisposable
{
    readonly GraphicsDevice _gd;
    readonly List<Texture2D> _owned = new();
    readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    readonly List<Texture> _bound = new();
    public Texture2D White { get; }
    public Texture2D Dot { get; }

    public Textures(GraphicsDevice gd)
    {
        _gd = gd;
        White = new Texture2D(gd, 1, 1);
        White.SetData(new[] { XnaColor.White });
        _owned.Add(White);
        Dot = MakeDot(gd, 32);
        _owned.Add(Dot);
        Texture.White.Native = White;
        Texture.Dot.Native = Dot;
    }

    static Texture2D MakeDot(GraphicsDevice gd, int n)
    {
        var data = new XnaColor[n * n];
        float r = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                float a = Math.Clamp((1f - d) * 3f, 0f, 1f); // solid middle, soft rim
                data[y * n + x] = new XnaColor(a, a, a, a);
            }
        var t = new Texture2D(gd, n, n);
        t.SetData(data);
        return t;
    }

    /// <summary>The GPU texture; a missing or broken file draws as white and is reported once.</summary>
    public Texture2D Get(Texture t)
    {
        if (t == null) return White;
        if (t.Native is Texture2D ready) return ready;
        var tex = Load(t.Path);
        t.Native = tex ?? White;
        _bound.Add(t);
        return (Texture2D)t.Native;
    }

    Texture2D Load(string path)
    {
        if (string.IsNullOrEmpty(path) || _failed.Contains(path)) return null;
        try
        {
            using var f = File.OpenRead(path);
            var tex = Texture2D.FromStream(_gd, f);
            var data = new XnaColor[tex.Width * tex.Height];
            tex.GetData(data);
            for (int i = 0; i < data.Length; i++)
            {
                var c = data[i];
                if (c.A == 255) continue;
                data[i] = new XnaColor((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
            }
            tex.SetData(data);
            _owned.Add(tex);
            return tex;
        }
        catch (Exception e)
        {
            _failed.Add(path);
            Log.Error($"cannot load texture {path}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        // A later window must upload again, not reuse handles of this device.
        foreach (var t in _bound) t.Native = null;
        _bound.Clear();
        Texture.White.Native = null;
        Texture.Dot.Native = null;
    }
}
