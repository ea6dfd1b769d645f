using System.Numerics;

namespace Trova.Platform;

/// <summary>One pointer (the mouse is id −1, touches keep their own ids), reused from frame to frame.</summary>
public sealed class PointerData
{
    public int PointerId;
    /// <summary>Canvas pixels, y down.</summary>
    public Vector2 Position, Delta, PressPosition;
    public MouseButton Button;
    /// <summary>The object that took the press (down handler, else click handler).</summary>
    public SceneObject PressTarget;
    /// <summary>The object being dragged, once the drag began.</summary>
    public SceneObject DragTarget;
    /// <summary>The object under the pointer this frame (UI first, then the world).</summary>
    public SceneObject Hovered;
    public bool IsDown, Dragging;
    public bool IsTouch => PointerId >= 0;
}

public interface IPointerEnter { void OnPointerEnter(PointerData e); }
public interface IPointerExit { void OnPointerExit(PointerData e); }
public interface IPointerDown { void OnPointerDown(PointerData e); }
public interface IPointerUp { void OnPointerUp(PointerData e); }
public interface IPointerClick { void OnPointerClick(PointerData e); }
/// <summary>Every frame while the press that began on this object is held (sticks follow the finger with it).</summary>
public interface IPointerHeld { void OnPointerHeld(PointerData e); }
public interface IBeginDrag { void OnBeginDrag(PointerData e); }
public interface IDrag { void OnDrag(PointerData e); }
public interface IEndDrag { void OnEndDrag(PointerData e); }
public interface IDrop { void OnDrop(PointerData e); }
public interface ISelect { void OnSelect(PointerData e); }
public interface IDeselect { void OnDeselect(PointerData e); }
public interface ISubmit { void OnSubmit(PointerData e); }

public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// Turns the mouse and touches into pointer events on UI elements and, where no UI is hit, on world objects.
/// Runs in the input phase after the input system (order 100). An event goes to the nearest object, from the hit
/// upward, that has a live component taking it; objects under a group that is not interactable take none.
/// Only the left mouse button presses, clicks and drags.
/// </summary>
public sealed class UIEvents : IEngineService
{
    /// <summary>Canvas pixels → the topmost world object under them (wired to the camera and physics), or null.</summary>
    public static Func<Vector2, SceneObject> WorldPicker;

    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold = 10f;

    Engine _engine;
    readonly Pointer _mouse = new(-1);
    readonly Dictionary<int, Pointer> _touches = new();
    readonly List<int> _gone = new();
    readonly List<RaycastHit> _hits = new();
    readonly List<UISelectable> _selectables = new();
    readonly PointerData _nav = new() { PointerId = -2 };
    bool _mouseWasDown;

    sealed class Pointer
    {
        public readonly PointerData Data;
        public readonly List<SceneObject> Chain = new(), NewChain = new();
        public SceneObject ClickTarget, DragCandidate;
        public bool Seen;
        public Pointer(int id) { Data = new PointerData { PointerId = id }; }
    }

    public static UIEvents Of(Engine e) => e.Service<UIEvents>();
    public static UIEvents Current => Engine.Current.Service<UIEvents>();

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhase(FramePhase.Input, 100, Process);
        engine.Service<UICanvas>();
    }

    public SceneObject Selected { get; private set; }
    public PointerData Mouse => _mouse.Data;

    /// <summary>True when the mouse (or any touch) is over a UI ray target.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var p = pointerId == -1 ? _mouse : _touches.GetValueOrDefault(pointerId);
        if (p == null) return false;
        UICanvas.Of(_engine).RaycastAll(p.Data.Position, _hits);
        return _hits.Count > 0;
    }

    public void RaycastAll(Vector2 canvasPx, List<RaycastHit> hits) => UICanvas.Of(_engine).RaycastAll(canvasPx, hits);

    // ---- frame --------------------------------------------------------------------------

    void Process()
    {
        var dev = _engine.Service<Devices>();
        if (dev.MouseSeen)
        {
            bool down = dev.Mouse[(int)MouseButton.Left];
            Step(_mouse, dev.MousePosition, down, down && !_mouseWasDown, !down && _mouseWasDown, hover: true);
            _mouseWasDown = down;
        }
        foreach (var p in _touches.Values) p.Seen = false;
        for (int i = 0; i < dev.Touches.Count; i++)
        {
            var t = dev.Touches[i];
            if (!_touches.TryGetValue(t.Id, out var p)) _touches[t.Id] = p = new Pointer(t.Id);
            p.Seen = true;
            bool down = t.Phase != TouchPhase.Ended;
            bool was = p.Data.IsDown;
            Step(p, t.Position, down, down && !was, !down && was, hover: down);
        }
        _gone.Clear();
        foreach (var kv in _touches)
            if (!kv.Value.Seen) { if (kv.Value.Data.IsDown) Step(kv.Value, kv.Value.Data.Position, false, false, true, false); _gone.Add(kv.Key); }
            else if (!kv.Value.Data.IsDown) _gone.Add(kv.Key);
        foreach (var id in _gone) _touches.Remove(id);
    }

    SceneObject Pick(Vector2 pos)
    {
        UICanvas.Of(_engine).RaycastAll(pos, _hits);
        if (_hits.Count > 0) return _hits[0].Object;
        if (WorldPicker == null) return null;
        try { return WorldPicker(pos); }
        catch (Exception e) { Log.Exception(e, "world picking"); return null; }
    }

    void Step(Pointer p, Vector2 pos, bool down, bool pressed, bool released, bool hover)
    {
        var d = p.Data;
        d.Delta = pos - d.Position;
        d.Position = pos;
        d.Button = MouseButton.Left;
        var hit = Pick(pos);
        d.Hovered = hit;
        UpdateHover(p, hover ? hit : null);

        if (pressed)
        {
            d.IsDown = true;
            d.PressPosition = pos;
            d.Dragging = false; d.DragTarget = null;
            var downObj = Deliver<IPointerDown>(hit, d, static (h, e) => h.OnPointerDown(e));
            p.ClickTarget = FindHandler<IPointerClick>(hit);
            d.PressTarget = downObj ?? p.ClickTarget;
            p.DragCandidate = FindHandler<IDrag>(hit) ?? FindHandler<IBeginDrag>(hit);
            var sel = FindHandler<ISelect>(hit);
            SetSelected(sel, d);
        }
        if (down && d.IsDown)
        {
            if (d.PressTarget.Ok()) DeliverTo<IPointerHeld>(d.PressTarget, d, static (h, e) => h.OnPointerHeld(e));
            if (!d.Dragging && p.DragCandidate.Ok() && Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                d.DragTarget = p.DragCandidate;
                DeliverTo<IBeginDrag>(d.DragTarget, d, static (h, e) => h.OnBeginDrag(e));
            }
            if (d.Dragging && d.DragTarget.Ok() && d.Delta != Vector2.Zero)
                DeliverTo<IDrag>(d.DragTarget, d, static (h, e) => h.OnDrag(e));
        }
        if (released && d.IsDown)
        {
            d.IsDown = false;
            if (d.PressTarget.Ok()) DeliverTo<IPointerUp>(d.PressTarget, d, static (h, e) => h.OnPointerUp(e));
            if (!d.Dragging && p.ClickTarget.Ok() && FindHandler<IPointerClick>(hit) == p.ClickTarget)
                DeliverTo<IPointerClick>(p.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
            if (d.Dragging)
            {
                Deliver<IDrop>(hit, d, static (h, e) => h.OnDrop(e));
                if (d.DragTarget.Ok()) DeliverTo<IEndDrag>(d.DragTarget, d, static (h, e) => h.OnEndDrag(e));
            }
            d.Dragging = false;
            d.PressTarget = null; d.DragTarget = null; p.ClickTarget = null; p.DragCandidate = null;
            if (!hover) UpdateHover(p, null);
        }
    }

    void UpdateHover(Pointer p, SceneObject hit)
    {
        var nc = p.NewChain;
        nc.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) nc.Add(t.Owner);
        var old = p.Chain;
        if (nc.Count == old.Count)
        {
            bool same = true;
            for (int i = 0; i < nc.Count && same; i++) same = ReferenceEquals(nc[i], old[i]);
            if (same) return;
        }
        for (int i = 0; i < old.Count; i++)
            if (!nc.Contains(old[i]) && old[i].Ok()) DeliverTo<IPointerExit>(old[i], p.Data, static (h, e) => h.OnPointerExit(e));
        for (int i = nc.Count - 1; i >= 0; i--)
            if (!old.Contains(nc[i])) DeliverTo<IPointerEnter>(nc[i], p.Data, static (h, e) => h.OnPointerEnter(e));
        old.Clear();
        old.AddRange(nc);
    }

    // ---- delivery -----------------------------------------------------------------------

    /// <summary>False under a canvas group that does not take input.</summary>
    public static bool TakesInput(SceneObject o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }

    static bool Has<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].IsLive) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a live component of type T.</summary>
    public static SceneObject FindHandler<T>(SceneObject start) where T : class
    {
        if (start.Gone() || !TakesInput(start)) return null;
        for (var t = start.Transform; t != null; t = t.Parent)
            if (Has<T>(t.Owner)) return t.Owner;
        return null;
    }

    static SceneObject Deliver<T>(SceneObject start, PointerData d, Action<T, PointerData> call) where T : class
    {
        var o = FindHandler<T>(start);
        if (o != null) DeliverTo(o, d, call);
        return o;
    }

    static void DeliverTo<T>(SceneObject o, PointerData d, Action<T, PointerData> call) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsLive)
            {
                try { call(h, d); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{o.Name}'"); }
            }
        }
    }

    // ---- selection and navigation -------------------------------------------------------

    internal void AddSelectable(UISelectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(UISelectable s)
    {
        _selectables.Remove(s);
        if (Selected == s.Owner) Selected = null;
    }

    public void SetSelected(SceneObject o) => SetSelected(o, _nav);

    void SetSelected(SceneObject o, PointerData d)
    {
        if (ReferenceEquals(o, Selected)) return;
        var old = Selected;
        Selected = o;
        if (old.Ok()) DeliverTo<IDeselect>(old, d, static (h, e) => h.OnDeselect(e));
        if (o.Ok()) DeliverTo<ISelect>(o, d, static (h, e) => h.OnSelect(e));
    }

    /// <summary>Sends a submit (confirm key or pad button) to the selected object; false when nothing took it.</summary>
    public bool Submit()
    {
        if (Selected.Gone() || !Selected.ActiveInHierarchy || !TakesInput(Selected) || !Has<ISubmit>(Selected)) return false;
        DeliverTo<ISubmit>(Selected, _nav, static (h, e) => h.OnSubmit(e));
        return true;
    }

    /// <summary>
    /// Moves the selection to the nearest interactable control in <paramref name="dir"/> (or lets the selected
    /// control use the move, as a slider does). With nothing selected the top-left control is chosen.
    /// </summary>
    public SceneObject Navigate(NavDirection dir)
    {
        var cur = Selected.Ok() && Selected.ActiveInHierarchy ? Selected.GetComponent<UISelectable>() : null;
        if (cur != null && cur.IsInteractable && cur.Move(dir)) return Selected;
        UISelectable best = null;
        if (cur == null)
        {
            float bestKey = float.MaxValue;
            foreach (var s in _selectables)
            {
                if (!s.IsLive || !s.IsInteractable) continue;
                var c = s.CanvasCentre;
                float key = c.Y * 10000f + c.X;
                if (key < bestKey) { bestKey = key; best = s; }
            }
        }
        else
        {
            var from = cur.CanvasCentre;
            var v = dir switch { NavDirection.Up => -Vector2.UnitY, NavDirection.Down => Vector2.UnitY, NavDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX };
            float bestScore = 0;
            foreach (var s in _selectables)
            {
                if (s == cur || !s.IsLive || !s.IsInteractable) continue;
                var d = s.CanvasCentre - from;
                float dot = Vector2.Dot(d, v);
                if (dot <= 0) continue;
                float score = dot / d.LengthSquared();
                if (score > bestScore) { bestScore = score; best = s; }
            }
        }
        if (best != null) SetSelected(best.Owner);
        return Selected;
    }
}
