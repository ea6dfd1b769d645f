/*
 * Keeps the registered canvases in paint order and walks their object trees for two purposes:
 * drawing graphics into a draw list and finding the graphics under a point. Paint and RaycastAll
 * both sort the list if it is dirty, start from live root canvases and recurse through PaintTree
 * and CastTree, parent before children. Both walks derive rects and matrices the same way, so a
 * change to placement or visiting order in one must be mirrored in the other.
 */
using System.Numerics;

namespace Trova.Platform;

/// <summary>One hit of a pointer ray: the graphic, its object and its canvas.</summary>
public struct RaycastHit
{
    public UIGraphic Graphic;
    public SceneObject Object;
    /// <summary>
    /// The root canvas whose tree was walked, even when the graphic sits under a nested canvas.
    /// </summary>
    public Canvas Canvas;
    /// <summary>Position in the paint order (higher is nearer the viewer).</summary>
    public int Depth;
}

/// <summary>
/// Paints every canvas into the frame's draw list (after the world, paint order 1000) and casts pointer rays
/// through the same trees, so what is hit is exactly what is seen.
/// </summary>
public sealed class UICanvas : IEngineService, ICanvasPainter
{
    public const int Order = 1000;
    readonly List<Canvas> _canvases = new();
    bool _dirty;
    int _serial;
    readonly UIPaint _paint = new();

    public int PaintOrder => Order;
    public static UICanvas Of(Engine e) => e.Service<UICanvas>();
    public void Attach(Engine engine) { engine.Service<Painters>().Add(this); engine.Service<UIEvents>(); }

    public IReadOnlyList<Canvas> Canvases { get { Sort(); return _canvases; } }

    /// <summary>
    /// A canvas that is removed and added again gets a new, higher serial, so it moves behind its
    /// equals in the list and paints over them.
    /// </summary>
    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) { c._serial = ++_serial; _canvases.Add(c); _dirty = true; } }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    /// <summary>
    /// Needed after a SortOrder changes on a listed canvas, since Sort returns early while the flag
    /// is clear.
    /// </summary>
    internal void MarkDirty() => _dirty = true;

    void Sort()
    {
        if (!_dirty) return;
        _dirty = false;
        // insertion sort: stable, no allocation, lists are short
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i]; int j = i - 1;
            while (j >= 0 && Later(_canvases[j], c)) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        // Equal sort orders fall back to the serial: orders 0, 5, 0 with serials 1, 2, 3 end up as
        // serials 1, 3, 2.
        static bool Later(Canvas a, Canvas b) => a.SortOrder > b.SortOrder || a.SortOrder == b.SortOrder && a._serial > b._serial;
    }

    /// <summary>
    /// A canvas below a live canvas is reached by that ancestor's walk; starting from it as well
    /// would paint and hit it twice.
    /// </summary>
    static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } pc && pc.IsLive) return false;
        return true;
    }

    // ---- painting ------------------------------------------------------------------------

    public void Paint(DrawList list)
    {
        Sort();
        _paint.List = list;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsLive || !IsRootCanvas(c)) continue;
            PaintTree(c.Transform, Matrix3x2.Identity, UILayout.Screen, 1f);
        }
        _paint.List = null;
    }

    void PaintTree(Transform t, in Matrix3x2 pm, in PixelRect pr, float alpha)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        PixelRect local; Matrix3x2 m;
        // A nested canvas restarts from the full screen and identity matrix, but still inherits
        // the alpha passed down.
        if (o.GetComponent<Canvas>() != null) { local = UILayout.Screen; m = Matrix3x2.Identity; }
        else UILayout.Child(t, o.GetComponent<RectBox>(), pr, pm, out local, out m);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic gr && gr.Enabled && !gr.IsDestroyed)
            {
                _paint.Matrix = m; _paint.Local = local; _paint.Alpha = alpha;
                // Catching per graphic lets the rest of the tree paint when one throws.
                try { gr.Paint(_paint); }
                catch (Exception e) { Log.Exception(e, $"painting {gr}"); }
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) PaintTree(ch[i], m, local, alpha);
    }

    // ---- ray casts ------------------------------------------------------------------------

    int _depth;

    /// <summary>Every ray target under <paramref name="canvasPx"/>, nearest first. Groups that do not block rays
    /// hide their subtree from rays; invisible (alpha 0) targets still catch them.</summary>
    public void RaycastAll(Vector2 canvasPx, List<RaycastHit> hits)
    {
        hits.Clear();
        Sort();
        _depth = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsLive || !IsRootCanvas(c)) continue;
            CastTree(c, c.Transform, Matrix3x2.Identity, UILayout.Screen, canvasPx, hits);
        }
        // The walk collects hits in paint order, so reversing puts the topmost first.
        hits.Reverse();
    }

    void CastTree(Canvas canvas, Transform t, in Matrix3x2 pm, in PixelRect pr, Vector2 p, List<RaycastHit> hits)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        PixelRect local; Matrix3x2 m;
        if (o.GetComponent<Canvas>() != null) { local = UILayout.Screen; m = Matrix3x2.Identity; }
        else UILayout.Child(t, o.GetComponent<RectBox>(), pr, pm, out local, out m);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic gr && gr.Enabled && !gr.IsDestroyed && gr.RaycastTarget)
            {
                // Counts missed targets too: if the second of three is missed, the hits carry
                // depths 3 and 1.
                _depth++;
                // The inverse matrix brings the flipped point into the graphic's local space; a
                // matrix without an inverse, such as one with zero scale, gives no hit.
                if (UILayout.Contains(local, m, p) && Matrix3x2.Invert(m, out var inv) && gr.HitLocal(Vector2.Transform(UILayout.FlipY(p), inv), local))
                    hits.Add(new RaycastHit { Graphic = gr, Object = o, Canvas = canvas, Depth = _depth });
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) CastTree(canvas, ch[i], m, local, p, hits);
    }
}
