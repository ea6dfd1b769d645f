using System.Numerics;

namespace Trova.Platform;

/// <summary>An axis-aligned rectangle in canvas pixels (origin top-left, y down).</summary>
public struct PixelRect : IEquatable<PixelRect>
{
    public float X, Y, W, H;
    public PixelRect(float x, float y, float w, float h) { X = x; Y = y; W = w; H = h; }
    public float Left => X;
    public float Top => Y;
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public Vector2 Size => new(W, H);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public bool Equals(PixelRect o) => X == o.X && Y == o.Y && W == o.W && H == o.H;
    public override bool Equals(object obj) => obj is PixelRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, W, H);
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {W:0.##}×{H:0.##})";
}

/// <summary>
/// A root of UI: a screen-space overlay covering the 1920×1080 reference canvas. Canvases paint by
/// <see cref="SortOrder"/> (higher on top; equal orders keep creation order). A canvas nested under another is
/// drawn inside its parent's tree but still spans the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 1920f, Height = 1080f;
    internal int _serial;
    int _sortOrder;

    public int SortOrder { get => _sortOrder; set { _sortOrder = value; UICanvas.Of(Engine.Current).MarkDirty(); } }

    protected override void OnEnabled() => UICanvas.Of(Engine.Current).AddCanvas(this);
    protected override void OnDisabled() => UICanvas.Of(Engine.Current).RemoveCanvas(this);
}

/// <summary>
/// Opacity and input switches for a subtree: alpha multiplies down the tree; a group that is not interactable
/// or does not block rays switches that off for everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Maths.Clamp01(value); }
    /// <summary>Takes input: buttons work and pointer events reach the components below.</summary>
    public bool Interactable = true;
    /// <summary>Pointer rays stop at (and pass through) the graphics below only when true.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>Ignores the groups above it.</summary>
    public bool IgnoreParentGroups;
}

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle.
/// Conventions: anchors, pivot and anchored position are measured with y UP from the parent's bottom-left (0..1
/// for anchors and pivot), exactly like a layout tool would show them; the results (<see cref="CanvasRect"/>,
/// <see cref="CanvasPosition"/>) are in canvas pixels, origin top-left, y down. The size is
/// (anchor span × parent size) + <see cref="SizeDelta"/>. The transform's local scale and rotation (degrees,
/// counter-clockwise) act around the pivot; its local position is an extra pixel offset added to the anchored
/// position, so generic move and shake tweens also work on UI.
/// </summary>
public sealed class RectBox : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Anchors 0..1 and no size delta: fills the parent.</summary>
    public RectBox Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    public RectBox Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Laid-out size in the element's own pixels (before scale).</summary>
    public Vector2 Size { get { UILayout.Resolve(Transform, out var r, out _); return new Vector2(r.W, r.H); } }

    /// <summary>Bounding box on the canvas (y down).</summary>
    public PixelRect CanvasRect
    {
        get
        {
            UILayout.Resolve(Transform, out var r, out var m);
            return UILayout.Bounds(r, m);
        }
    }

    /// <summary>Corners on the canvas: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetCanvasCorners(Span<Vector2> four)
    {
        UILayout.Resolve(Transform, out var r, out var m);
        four[0] = UILayout.ToCanvas(new Vector2(r.X, r.Y + r.H), m);
        four[1] = UILayout.ToCanvas(new Vector2(r.X + r.W, r.Y + r.H), m);
        four[2] = UILayout.ToCanvas(new Vector2(r.X + r.W, r.Y), m);
        four[3] = UILayout.ToCanvas(new Vector2(r.X, r.Y), m);
    }

    /// <summary>The pivot's point on the canvas (y down). Setting it moves the anchored position.</summary>
    public Vector2 CanvasPosition
    {
        get { UILayout.Resolve(Transform, out _, out var m); return UILayout.ToCanvas(Vector2.Zero, m); }
        set
        {
            var parent = Transform.Parent;
            Matrix3x2 pm = Matrix3x2.Identity;
            if (parent != null && Owner.GetComponent<Canvas>() == null) UILayout.Resolve(parent, out _, out pm);
            if (!Matrix3x2.Invert(pm, out var inv)) return;
            var inParent = Vector2.Transform(UILayout.FlipY(value), inv);
            UILayout.Resolve(Transform, out _, out var own);
            var current = Vector2.Transform(Vector2.Transform(Vector2.Zero, own), inv);
            AnchoredPosition += inParent - current;
        }
    }

    /// <summary>A canvas point in this element's local pixels (y up, origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPx)
    {
        UILayout.Resolve(Transform, out _, out var m);
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(UILayout.FlipY(canvasPx), inv) : Vector2.Zero;
    }

    /// <summary>The local rectangle: x, y of the bottom-left corner relative to the pivot, and size.</summary>
    public PixelRect LocalRect { get { UILayout.Resolve(Transform, out var r, out _); return r; } }

    /// <summary>Exact test, rotation and scale included.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPx)
    {
        UILayout.Resolve(Transform, out var r, out var m);
        return UILayout.Contains(r, m, canvasPx);
    }
}

/// <summary>Rect layout arithmetic. Local spaces are y up; the canvas is y down (flipped at the very end).</summary>
public static class UILayout
{
    public static Vector2 FlipY(Vector2 p) => new(p.X, Canvas.Height - p.Y);
    public static Vector2 ToCanvas(Vector2 local, in Matrix3x2 m) => FlipY(Vector2.Transform(local, m));

    public static PixelRect Screen => new(0, 0, Canvas.Width, Canvas.Height);

    /// <summary>Lays out one element inside its parent's local rect and matrix.</summary>
    public static void Child(Transform t, RectBox box, in PixelRect parent, in Matrix3x2 parentM, out PixelRect local, out Matrix3x2 m)
    {
        Vector2 pivotPos;
        if (box != null)
        {
            var aMin = new Vector2(parent.X + box.AnchorMin.X * parent.W, parent.Y + box.AnchorMin.Y * parent.H);
            var aMax = new Vector2(parent.X + box.AnchorMax.X * parent.W, parent.Y + box.AnchorMax.Y * parent.H);
            var size = aMax - aMin + box.SizeDelta;
            pivotPos = aMin + (aMax - aMin) * box.Pivot + box.AnchoredPosition + t.LocalPosition;
            local = new PixelRect(-box.Pivot.X * size.X, -box.Pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            // a plain object in a UI tree keeps its parent's rectangle, shifted by its local position
            pivotPos = t.LocalPosition;
            local = parent;
        }
        m = Matrix3x2.CreateScale(t.LocalScale) * Matrix3x2.CreateRotation(t.LocalRotation * Maths.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotPos) * parentM;
    }

    /// <summary>Resolves an element by walking up to its canvas (or the top of its tree).</summary>
    public static void Resolve(Transform t, out PixelRect local, out Matrix3x2 m)
    {
        if (t.Owner.GetComponent<Canvas>() != null || t.Parent == null && t.Owner.GetComponent<RectBox>() == null)
        {
            local = new PixelRect(0, 0, Canvas.Width, Canvas.Height);
            m = Matrix3x2.Identity;
            return;
        }
        PixelRect pr; Matrix3x2 pm;
        if (t.Parent == null) { pr = new PixelRect(0, 0, Canvas.Width, Canvas.Height); pm = Matrix3x2.Identity; }
        else Resolve(t.Parent, out pr, out pm);
        Child(t, t.Owner.GetComponent<RectBox>(), pr, pm, out local, out m);
    }

    public static PixelRect Bounds(in PixelRect r, in Matrix3x2 m)
    {
        var a = ToCanvas(new Vector2(r.X, r.Y), m);
        var b = ToCanvas(new Vector2(r.X + r.W, r.Y), m);
        var c = ToCanvas(new Vector2(r.X + r.W, r.Y + r.H), m);
        var d = ToCanvas(new Vector2(r.X, r.Y + r.H), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public static bool Contains(in PixelRect r, in Matrix3x2 m, Vector2 canvasPx)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(FlipY(canvasPx), inv);
        float x0 = MathF.Min(r.X, r.X + r.W), x1 = MathF.Max(r.X, r.X + r.W);
        float y0 = MathF.Min(r.Y, r.Y + r.H), y1 = MathF.Max(r.Y, r.Y + r.H);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }
}
