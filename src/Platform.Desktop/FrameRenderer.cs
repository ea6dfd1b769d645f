/*
 * Turns one DrawList into GPU calls, keeping the order of its commands. Draw clears the window,
 * narrows the viewport to the fitted canvas, then gathers triangle vertices in _verts until the
 * texture changes, the batch grows large or text comes up, when Flush sends them. Runs of text go
 * through the sprite batch instead. The _count pending vertices all belong to _tex, so Flush has
 * to run before _tex changes.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trova.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Trova.Platform.Desktop;

/// <summary>
/// Draws a DrawList into the letterboxed canvas: triangles through one textured, vertex-coloured effect, runs of
/// one texture in one draw call; text through the font system's sprite batch. All colours are premultiplied.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    readonly GraphicsDevice _gd;
    readonly Textures _textures;
    readonly Fonts _fonts;
    readonly BasicEffect _effect;
    readonly SpriteBatch _batch;
    readonly SamplerState _sampler;
    /// <summary>
    /// Grows on demand and is reused between frames; only the first _count entries are pending.
    /// </summary>
    VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[8192];
    int _count;
    Texture2D _tex;
    // GL drivers take big batches, but keep each call a sane size.
    const int MaxBatchVertices = 3 * 20000;

    public FrameRenderer(GraphicsDevice gd, Textures textures, Fonts fonts, bool pixelArt)
    {
        _gd = gd;
        _textures = textures;
        _fonts = fonts;
        _sampler = pixelArt ? SamplerState.PointClamp : SamplerState.LinearClamp;
        // The projection takes canvas units with the origin at the top left and y pointing down,
        // so vertices need no scaling on the CPU.
        _effect = new BasicEffect(gd)
        {
            TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false,
            World = Matrix.Identity, View = Matrix.Identity,
            Projection = Matrix.CreateOrthographicOffCenter(0, Letterbox.CanvasWidth, Letterbox.CanvasHeight, 0, 0, 1),
        };
        _batch = new SpriteBatch(gd);
    }

    /// <summary>
    /// Clamps each channel, then multiplies colour by alpha: (1, 0.5, 0) at alpha 0.5 becomes (0.5,
    /// 0.25, 0, 0.5).
    /// </summary>
    static XnaColor Premultiplied(Trova.Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Draw(DrawList list, RectF fit)
    {
        // The clear happens with the full back buffer as viewport, which leaves the bars around
        // the canvas black.
        var full = _gd.PresentationParameters;
        _gd.Viewport = new Viewport(0, 0, full.BackBufferWidth, full.BackBufferHeight);
        _gd.Clear(XnaColor.Black);
        if (fit.W < 1 || fit.H < 1) return;
        _gd.Viewport = new Viewport((int)fit.X, (int)fit.Y, (int)fit.W, (int)fit.H);
        // Only text needs this factor, as the projection scales triangles. It comes from the width
        // alone and serves both axes, so fit must keep the canvas's proportions.
        float scale = fit.W / Letterbox.CanvasWidth;
        // Loads this frame's missing textures together, before Get would load them one at a time.
        _textures.Prepare(list);

        // The canvas background, as the first quad of the first batch.
        _tex = _textures.White;
        var bg = Premultiplied(list.Background);
        Put(new Vector2(0, 0), bg, Vector2.Zero); Put(new Vector2(Letterbox.CanvasWidth, 0), bg, Vector2.Zero);
        Put(new Vector2(Letterbox.CanvasWidth, Letterbox.CanvasHeight), bg, Vector2.Zero);
        Put(new Vector2(0, 0), bg, Vector2.Zero); Put(new Vector2(Letterbox.CanvasWidth, Letterbox.CanvasHeight), bg, Vector2.Zero);
        Put(new Vector2(0, Letterbox.CanvasHeight), bg, Vector2.Zero);

        var verts = list.Vertices;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.Kind == DrawKind.Triangles)
            {
                var tex = _textures.Get(c.Texture);
                if (tex != _tex) { Flush(); _tex = tex; }
                Copy(verts.Slice(c.VertexStart, c.VertexCount));
                // Tested after the copy, so a command is never split and a batch may exceed the
                // limit by part of one command.
                if (_count >= MaxBatchVertices) Flush();
            }
            else
            {
                // Pending triangles must reach the device first, or they would cover text that
                // comes after them in the list.
                Flush();
                if (!_fonts.HasText) continue;
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, _sampler, DepthStencilState.None, RasterizerState.CullNone);
                for (; i < cmds.Count && cmds[i].Kind == DrawKind.Text; i++)
                {
                    var t = cmds[i];
                    _fonts.Draw(_batch, t.Font, t.Size * scale, t.Text, new Vector2(t.Position.X * scale, t.Position.Y * scale), Premultiplied(t.Color));
                }
                // Steps back because the outer loop advances too: texts at 4 to 6 end the inner
                // loop at 7, and this makes 7 the next command handled.
                i--;
                _batch.End();
            }
        }
        Flush();
    }

    /// <summary>Appends vertices to the batch; the six corners of a quad share a colour, premultiplied once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Copy(ReadOnlySpan<Vertex> src)
    {
        if (_count + src.Length > _verts.Length)
            Array.Resize(ref _verts, Math.Max(_verts.Length * 2, _count + src.Length));
        // Taken after the resize, which may have replaced the array.
        var dst = _verts;
        int n = _count;
        // The cached pair starts out matching, so a first vertex with the default colour is also
        // right.
        Trova.Platform.Color last = default;
        XnaColor pm = Premultiplied(last);
        for (int v = 0; v < src.Length; v++)
        {
            ref readonly var s = ref src[v];
            if (!s.Color.Equals(last)) { last = s.Color; pm = Premultiplied(last); }
            ref var d = ref dst[n++];
            d.Position = new Vector3(s.Position.X, s.Position.Y, 0);
            d.Color = pm;
            d.TextureCoordinate = new Vector2(s.UV.X, s.UV.Y);
        }
        _count = n;
    }

    void Put(Vector2 p, XnaColor c, Vector2 uv)
    {
        if (_count == _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        _verts[_count++] = new VertexPositionColorTexture(new Vector3(p, 0), c, uv);
    }

    void Flush()
    {
        if (_count == 0) return;
        // Set on every flush because the sprite batch changes these device states when it draws
        // text.
        _gd.BlendState = BlendState.AlphaBlend;
        _gd.DepthStencilState = DepthStencilState.None;
        _gd.RasterizerState = RasterizerState.CullNone;
        _gd.SamplerStates[0] = _sampler;
        _effect.Texture = _tex;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _gd.DrawUserPrimitives(PrimitiveType.TriangleList, _verts, 0, _count / 3);
        }
        _count = 0;
    }

    /// <summary>
    /// Releases just what the constructor created; the device, textures and fonts belong to the
    /// caller.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _batch.Dispose();
    }
}
