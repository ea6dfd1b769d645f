using System.Numerics;

namespace Trova.Platform;

/// <summary>A rectangle of floats: X, Y of one corner and its width and height.</summary>
public struct RectF : IEquatable<RectF>
{
    public float X, Y, W, H;
    public RectF(float x, float y, float w, float h) { X = x; Y = y; W = w; H = h; }
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public bool Equals(RectF o) => X == o.X && Y == o.Y && W == o.W && H == o.H;
    public override bool Equals(object obj) => obj is RectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, W, H);
    public override string ToString() => $"({X}, {Y}, {W}×{H})";
}

/// <summary>Fits the 16:9 canvas into a window of any shape, with black bars on the spare sides.</summary>
public static class Letterbox
{
    public const float CanvasWidth = 1920f, CanvasHeight = 1080f;
    public const float Aspect = CanvasWidth / CanvasHeight;

    /// <summary>The canvas's rectangle in window pixels (origin top-left), whole pixels, centred.</summary>
    public static RectF Fit(int windowW, int windowH)
    {
        if (windowW <= 0 || windowH <= 0) return new RectF(0, 0, Math.Max(windowW, 0), Math.Max(windowH, 0));
        float s = (float)windowW / windowH;
        if (s > Aspect)
        {
            // Wider than the canvas: bars left and right.
            float w = MathF.Round(windowH * Aspect);
            return new RectF(MathF.Floor((windowW - w) / 2), 0, w, windowH);
        }
        float h = MathF.Round(windowW / Aspect);
        return new RectF(0, MathF.Floor((windowH - h) / 2), windowW, h);
    }

    /// <summary>A window pixel to canvas pixels through the letterbox.</summary>
    public static Vector2 WindowToCanvas(RectF fit, Vector2 window) =>
        fit.W <= 0 || fit.H <= 0 ? Vector2.Zero
            : new Vector2((window.X - fit.X) * CanvasWidth / fit.W, (window.Y - fit.Y) * CanvasHeight / fit.H);
}

/// <summary>
/// An orthographic view of the world. Size is the half-height of the view in world units; the view's centre is
/// the object's position. ViewportRect is the part of the canvas it draws into, as fractions (origin bottom-left).
/// </summary>
public sealed class Camera : Component
{
    public float Size = 9f;
    public float Aspect = 16f / 9f;
    public RectF ViewportRect = new(0, 0, 1, 1);
    public Color BackgroundColor = Color.FromBytes(24, 26, 32);
    /// <summary>Among several live cameras the lowest depth is the main one.</summary>
    public int Depth;

    internal int _seq;

    /// <summary>The first live camera (lowest depth, then oldest), or null.</summary>
    public static Camera Main => Engine.Current.Service<RenderRegistry>().MainCamera();

    protected override void OnCreated() => Engine.Current.Service<RenderRegistry>().Add(this);

    public float HalfWidth => Size * Aspect;

    /// <summary>World point to 0..1 of the view, origin bottom-left.</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var c = Transform.Position;
        float s = Size > 1e-4f ? Size : 1e-4f, a = Aspect > 1e-4f ? Aspect : 1e-4f;
        return new Vector2((world.X - c.X) / (2 * s * a) + 0.5f, (world.Y - c.Y) / (2 * s) + 0.5f);
    }

    public Vector2 ViewportToWorld(Vector2 v)
    {
        var c = Transform.Position;
        return new Vector2(c.X + (v.X - 0.5f) * 2 * Size * Aspect, c.Y + (v.Y - 0.5f) * 2 * Size);
    }

    /// <summary>World point to canvas pixels (1920×1080, y down).</summary>
    public Vector2 WorldToCanvas(Vector2 world)
    {
        var v = WorldToViewport(world);
        var r = ViewportRect;
        return new Vector2((r.X + v.X * r.W) * Letterbox.CanvasWidth, (1f - (r.Y + v.Y * r.H)) * Letterbox.CanvasHeight);
    }

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var r = ViewportRect;
        float vx = r.W == 0 ? 0 : (canvas.X / Letterbox.CanvasWidth - r.X) / r.W;
        float vy = r.H == 0 ? 0 : ((1f - canvas.Y / Letterbox.CanvasHeight) - r.Y) / r.H;
        return ViewportToWorld(new Vector2(vx, vy));
    }

    /// <summary>Canvas pixels per world unit (horizontal, vertical) for the current size and viewport.</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            float s = Size > 1e-4f ? Size : 1e-4f, a = Aspect > 1e-4f ? Aspect : 1e-4f;
            return new(ViewportRect.W * Letterbox.CanvasWidth / (2 * s * a), ViewportRect.H * Letterbox.CanvasHeight / (2 * s));
        }
    }

    /// <summary>The viewport in canvas pixels (origin top-left).</summary>
    public RectF CanvasRect => new(ViewportRect.X * Letterbox.CanvasWidth, (1 - ViewportRect.Y - ViewportRect.H) * Letterbox.CanvasHeight,
        ViewportRect.W * Letterbox.CanvasWidth, ViewportRect.H * Letterbox.CanvasHeight);

    /// <summary>The world rectangle the camera sees (x, y of the bottom-left corner).</summary>
    public RectF WorldBounds
    {
        get
        {
            var c = Transform.Position;
            return new RectF(c.X - Size * Aspect, c.Y - Size, 2 * Size * Aspect, 2 * Size);
        }
    }
}
