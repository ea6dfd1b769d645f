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
        Texture.ReadAhead = StartReading;
    }

    // Images read ahead of their first draw (main thread only): decoded on the pool, uploaded when drawn.
    readonly Dictionary<Texture, Task<Decoded>> _ahead = new();

    void StartReading(Texture t)
    {
        if (t == null || t.Native != null || _ahead.ContainsKey(t)) return;
        var path = t.Path;
        _ahead[t] = Task.Run(() => Decode(path));
    }

    /// <summary>The image's pixels: the read started ahead when there is one, else read now.</summary>
    Decoded Read(Texture t)
    {
        if (!_ahead.Remove(t, out var reading)) return Decode(t.Path);
        return reading.GetAwaiter().GetResult();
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
        Bind(t, Read(t));
        return (Texture2D)t.Native;
    }

    /// <summary>
    /// Decodes every image this frame draws that is not on the GPU yet, side by side on the thread pool, then
    /// uploads them in order: a new screen (the menu, a map) waits for its largest image, not for all of them.
    /// </summary>
    public void Prepare(DrawList list)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var t = cmds[i].Texture;
            if (cmds[i].Kind != DrawKind.Triangles || t == null || t.Native != null || _pending.Contains(t)) continue;
            _pending.Add(t);
        }
        if (_pending.Count == 0) return;
        try
        {
            if (_pending.Count == 1) Bind(_pending[0], Read(_pending[0]));
            else DecodeSideBySide();
        }
        finally { _pending.Clear(); }
    }

    // Apart from Prepare so that its closure is only made on the frames that need it.
    void DecodeSideBySide()
    {
        var images = new Decoded[_pending.Count];
        var pending = _pending;
        var ahead = new Task<Decoded>[pending.Count];
        for (int i = 0; i < ahead.Length; i++) _ahead.Remove(pending[i], out ahead[i]);
        Parallel.For(0, images.Length, i => images[i] = ahead[i] != null ? ahead[i].GetAwaiter().GetResult() : Decode(pending[i].Path));
        for (int i = 0; i < images.Length; i++) Bind(_pending[i], images[i]);
    }

    readonly List<Texture> _pending = new();

    /// <summary>An image read into premultiplied RGBA bytes, or the reason it could not be.</summary>
    readonly record struct Decoded(int Width, int Height, byte[] Rgba, string Error);

    /// <summary>Reads and premultiplies an image; safe on any thread (no GPU work).</summary>
    Decoded Decode(string path)
    {
        if (string.IsNullOrEmpty(path)) return new Decoded(0, 0, null, null);
        lock (_failed) { if (_failed.Contains(path)) return new Decoded(0, 0, null, null); }
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var px = img.Data;
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a == 255) continue;
                px[i] = (byte)(px[i] * a / 255); px[i + 1] = (byte)(px[i + 1] * a / 255); px[i + 2] = (byte)(px[i + 2] * a / 255);
            }
            return new Decoded(img.Width, img.Height, px, null);
        }
        catch (Exception e) { return new Decoded(0, 0, null, e.Message); }
    }

    void Bind(Texture t, Decoded img)
    {
        Texture2D tex = null;
        if (img.Rgba != null)
        {
            try
            {
                tex = new Texture2D(_gd, img.Width, img.Height);
                tex.SetData(img.Rgba);
                _owned.Add(tex);
            }
            catch (Exception e) { tex?.Dispose(); tex = null; img = img with { Error = e.Message }; }
        }
        if (tex == null && img.Error != null)
        {
            lock (_failed) _failed.Add(t.Path);
            Log.Error($"cannot load texture {t.Path}: {img.Error}");
        }
        t.Native = tex ?? White;
        _bound.Add(t);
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
        if (Texture.ReadAhead == (Action<Texture>)StartReading) Texture.ReadAhead = null;
        _ahead.Clear();
    }
}
