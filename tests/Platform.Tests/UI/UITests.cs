/*
 * Builds small canvas trees from scene objects and checks layout, painted geometry, text and
 * pointer input on a 1920 by 1080 canvas. Anchored positions count y upwards from the bottom,
 * while CanvasRect, painted vertices and pointer positions count y downwards from the top, so many
 * expected numbers contain 1080 minus something. Paint gives the triangles and commands of the
 * current tree without a frame being run. Input tests change the device state and then call Step,
 * which turns that state into events, so each change needs its own Step. The engine and
 * UIEvents.WorldPicker are static and are reset before each test.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Platform.Tests.Canvases;

public class UITests
{
    /// <summary>
    /// WorldPicker is cleared by hand because a picker left by another test would return an object
    /// from that test's scene.
    /// </summary>
    public UITests() { Engine.Reset(); UIEvents.WorldPicker = null; }

    static void Step() => Engine.Current.Step(1 / 60f);

    /// <summary>
    /// A higher order lies in front, both for the eye and for ray casts.
    /// </summary>
    static SceneObject Root(int order = 0)
    {
        var o = new SceneObject("canvas");
        o.AddComponent<Canvas>().SortOrder = order;
        return o;
    }

    /// <summary>
    /// Anchors and pivot are shares from 0 to 1, measured from the bottom left. Size is added to
    /// the span between the anchors, so it is the full size where they coincide and a difference
    /// where they stretch.
    /// </summary>
    static RectBox Box(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectBox>().Set(aMin, aMax, pivot, pos, size);
    }

    /// <summary>
    /// A new list per call, so measurements never include triangles from an earlier paint.
    /// </summary>
    static DrawList Paint()
    {
        var list = new DrawList();
        UICanvas.Of(Engine.Current).Paint(list);
        return list;
    }

    /// <summary>
    /// First row: the centre anchor lies at (960, 540), so a 100 by 50 box starts at (910, 515).
    /// Second row: 20 up from the bottom with height 50 puts the top at 1080 - 20 - 50 = 1010.
    /// Fifth row: a stretched box with size -40 by -20 loses 20 on the left and right and 10 above
    /// and below. The last row starts at 1920, off the canvas, and is not clamped.
    /// </summary>
    [Theory]
    // anchors min/max, pivot, anchored position, size delta → canvas rect (y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 910, 515, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 1010, 100, 50)]
    [InlineData(0, 1, 0, 1, 0, 1, 0, 0, 200, 100, 0, 0, 200, 100)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1920, 1080)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1880, 1060)]
    [InlineData(1, 0, 1, 1, 1, 0.5f, 0, 0, 300, 0, 1620, 0, 300, 1080)]
    [InlineData(0, 0, 0, 1, 0, 0.5f, 1920, 0, 100, 0, 1920, 0, 100, 1080)]
    public void Rect_layout_follows_anchors_pivot_and_size(float minX, float minY, float maxX, float maxY, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var c = Root();
        var r = Box(c, "r", new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(w, h));
        Assert.Equal(new PixelRect(ex, ey, ew, eh), r.CanvasRect);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_scale_about_the_pivot()
    {
        var c = Root();
        var panel = Box(c, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var child = Box(panel.Owner, "child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));
        // The panel spans x 760 to 1160 and y 440 to 640. The child sits 10 in from its bottom
        // left, so its top is 640 - 10 - 50 = 580.
        Assert.Equal(new PixelRect(770, 580, 50, 50), child.CanvasRect);
        panel.Transform.LocalScale = new Vector2(2, 2);
        Assert.Equal(new PixelRect(560, 340, 800, 400), panel.CanvasRect);
        // Scaling doubles the child's offset as well as its size: x is 560 + 20, and the top is
        // 740 - 20 - 100 = 620.
        Assert.Equal(new PixelRect(580, 620, 100, 100), child.CanvasRect);
        // The setter has to undo the parent's scale of 2 to find an anchored position that reads
        // back as this same point.
        child.CanvasPosition = new Vector2(960, 540);
        Assert.Equal(new Vector2(960, 540), child.CanvasPosition);
    }

    /// <summary>
    /// Sums the triangle areas. Colour is ignored and overlaps count twice, so the result equals
    /// the covered area where triangles do not overlap.
    /// </summary>
    static float Area(DrawList list)
    {
        var v = list.Vertices; float a = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes the winding
            // irrelevant.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// None ignores the amount and paints everything. The radial amounts are whole quarters on
    /// purpose: in a 200 by 100 rect a quarter turn from an axis covers a quarter of the area, but
    /// an eighth of a turn from the top would cover 1250 of 20000, not 2500.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, 0, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 3, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f)]
    public void Fills_cover_their_share_of_the_rect(FillMethod m, int origin, float amount, float share)
    {
        var c = Root();
        var r = Box(c, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100));
        var img = r.Owner.AddComponent<UIImage>();
        img.FillMethod = m; img.FillOrigin = origin; img.FillAmount = amount;
        Assert.Equal(share * 200 * 100, Area(Paint()), 1);
    }

    [Fact]
    public void Horizontal_fill_from_the_left_keeps_the_left_edge()
    {
        var c = Root();
        var r = Box(c, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100));
        var img = r.Owner.AddComponent<UIImage>();
        img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.5f;
        var v = Paint().Vertices;
        Assert.Equal(0, v.ToArray().Min(x => x.Position.X));
        // The right edge stops at half of 200, so the fill is cut and not shifted or centred.
        Assert.Equal(100, v.ToArray().Max(x => x.Position.X));
    }

    [Fact]
    public void Radial_fill_clockwise_from_the_top_covers_the_top_right_quarter()
    {
        var c = Root();
        var r = Box(c, "dial", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = r.Owner.AddComponent<UIImage>();
        img.FillMethod = FillMethod.Radial360; img.FillOrigin = 2; img.FillAmount = 0.25f;
        var v = Paint().Vertices.ToArray();
        // Origin 2 is the top. With y downwards, the top right quarter is x from 960 up and y from
        // 540 down to 0; the small margin absorbs rounding in the cut points.
        Assert.True(v.All(x => x.Position.X >= 960 - 0.01f && x.Position.Y <= 540 + 0.01f));
    }

    /// <summary>True when the painted alpha at <paramref name="p"/> (interpolated over its triangle) is over half.</summary>
    static bool Covered(DrawList list, Vector2 p)
    {
        // Finds the weights of p in each triangle. Weights that are all about zero or more mean
        // that p is inside, and they also blend the corner alphas, so a soft edge counts as
        // covered up to its middle. Layers are not added up: one triangle over half is enough.
        var v = list.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = v[i].Position, b = v[i + 1].Position, c = v[i + 2].Position;
            float den = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            // The divisor is twice the signed area, so a collapsed triangle would divide by zero;
            // it covers nothing anyway.
            if (MathF.Abs(den) < 1e-6f) continue;
            float wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / den;
            float wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / den;
            float wc = 1 - wa - wb;
            // The slight allowance keeps a point on a shared edge from falling between both
            // triangles.
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
            if (wa * v[i].Color.A + wb * v[i + 1].Color.A + wc * v[i + 2].Color.A > 0.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// Lengths are in units of R, half the canvas diagonal. With radius 0.5 and outline 1 the ring
    /// runs from 0.5 R to 1.5 R, so the centre stays open and the corner is painted. An outline of
    /// 0 paints nothing.
    /// </summary>
    [Theory]
    // radius, outline thickness, centre covered, corner covered, mid-ring (0.75 R) covered
    [InlineData(0.5f, 1f, false, true, true)]
    [InlineData(1f, 1f, false, false, false)]
    [InlineData(0f, 1f, true, true, true)]
    [InlineData(0f, 0f, false, false, false)]
    [InlineData(0f, 0.5f, true, false, false)]
    public void Circle_mask_covers_the_ring_between_radius_and_radius_plus_outline(float radius, float outline, bool centre, bool corner, bool mid)
    {
        var c = Root();
        var r = Box(c, "mask", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = r.Owner.AddComponent<UIImage>();
        img.Color = Color.Black; img.CircleMask = true;
        img.SetFloat("_Radius", radius); img.SetFloat("_OutLineThickness", outline);
        var list = Paint();
        // About 1101 px, the distance from the centre to a corner.
        float R = new Vector2(960, 540).Length();
        Assert.Equal(centre, Covered(list, new Vector2(960, 540)));
        // This point is about 1099 px out, just inside R, so a ring starting at radius 1 does not
        // reach it.
        Assert.Equal(corner, Covered(list, new Vector2(2, 2)));
        // The probe lies 0.75 * 0.7 = 0.525 R out, about 409 px along each axis, so it stays on
        // the canvas. That is just beyond a ring that ends at 0.5 R, hence false in the last row.
        Assert.Equal(mid, Covered(list, new Vector2(960, 540) + Vector2.Normalize(new Vector2(1, 1)) * 0.75f * R * 0.7f));
    }

    [Fact]
    public void Chinese_line_wraps_by_characters_and_keeps_punctuation_off_line_starts()
    {
        var lines = new List<string>();
        // the estimate gives CJK one em: 10 characters of 20 px fit in 200 px
        UIText.WrapLines("一二三四五六七八九十，十一十二", "main", 20, 200, lines);
        // Ten characters would fit, but then the comma would open the second line, so the tenth
        // character moves down with it.
        Assert.Equal(new[] { "一二三四五六七八九", "十，十一十二" }, lines);
        // The same list goes in again, and the joined text below would fail if WrapLines kept the
        // earlier lines.
        UIText.WrapLines("the quick brown fox", "main", 20, 120, lines);
        Assert.All(lines, l => Assert.True(TextMetrics.Measure("main", 20, l).X <= 120));
        // Breaks fall at spaces and drop them, so joining with one space restores the sentence.
        Assert.Equal("the quick brown fox", string.Join(" ", lines));
    }

    [Fact]
    public void Text_draws_its_visible_characters_aligned_in_its_rect()
    {
        var c = Root();
        var r = Box(c, "t", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 100));
        var t = r.Owner.AddComponent<UIText>();
        t.Text = "你好世界"; t.FontSize = 20; t.Alignment = TextAlign.TopRight; t.VisibleCharacters = 2;
        var cmd = Paint().Commands.Single(x => x.Kind == DrawKind.Text);
        Assert.Equal("你好", cmd.Text);
        // The offset of 80 is the width of all four characters, not of the two shown, so
        // right-aligned text stays put while it is revealed. The top is 1080 - 100 = 980.
        Assert.Equal(new Vector2(400 - 80, 980), cmd.Position);
    }

    [Fact]
    public void Ray_cast_runs_front_to_back_and_skips_groups_that_do_not_block()
    {
        var back = Root(0); var front = Root(5);
        var a = Box(back, "a", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero); a.Owner.AddComponent<UIImage>();
        var b = Box(front, "b", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero); b.Owner.AddComponent<UIImage>();
        var b2 = Box(b.Owner, "b2", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero); b2.Owner.AddComponent<UIImage>();
        var hits = new List<RaycastHit>();
        UIEvents.Current.RaycastAll(new Vector2(100, 100), hits);
        // The higher canvas comes first, and within it a child lies in front of its parent.
        Assert.Equal(new[] { "b2", "b", "a" }, hits.Select(h => h.Object.Name));
        var g = b.Owner.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        UIEvents.Current.RaycastAll(new Vector2(100, 100), hits);
        // The group on b also covers its child b2, so both drop out and the canvas behind is
        // reached. RaycastAll replaces the list's contents.
        Assert.Equal(new[] { "a" }, hits.Select(h => h.Object.Name));
    }

    /// <summary>
    /// Writes the name of its object and the event to a list that several probes share, so a test
    /// can check the order across objects. Log must be set before the first event arrives.
    /// </summary>
    sealed class Probe : Component, IPointerEnter, IPointerExit, IPointerDown, IPointerUp, IPointerClick, IBeginDrag, IDrag, IEndDrag, IDrop
    {
        public List<string> Log;
        public void OnPointerEnter(PointerData e) => Log.Add($"{Name}:enter");
        public void OnPointerExit(PointerData e) => Log.Add($"{Name}:exit");
        public void OnPointerDown(PointerData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerData e) => Log.Add($"{Name}:click");
        public void OnBeginDrag(PointerData e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerData e) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerData e) => Log.Add($"{Name}:end");
        public void OnDrop(PointerData e) => Log.Add($"{Name}:drop");
    }

    [Fact]
    public void Mouse_gives_enter_down_up_click_then_a_drag_ends_with_a_drop()
    {
        var log = new List<string>();
        var c = Root();
        // A covers x 0 to 100 and B x 300 to 400, both at the very top, since 1080 - 980 - 100 =
        // 0.
        var a = Box(c, "A", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 980), new(100, 100));
        var b = Box(c, "B", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 980), new(100, 100));
        foreach (var r in new[] { a, b }) { r.Owner.AddComponent<UIImage>(); r.Owner.AddComponent<Probe>().Log = log; }
        // a label child without handlers: events bubble to its parent
        var label = Box(a.Owner, "label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The image makes the label the topmost hit, so what A logs has to come up from its child.
        label.Owner.AddComponent<UIImage>();
        var dev = Devices.Of(Engine.Current);
        dev.MoveMouse(new Vector2(50, 50)); Step();
        dev.SetMouse(MouseButton.Left, true); Step();
        dev.SetMouse(MouseButton.Left, false); Step();
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click" }, log);
        log.Clear();
        dev.SetMouse(MouseButton.Left, true); Step();
        dev.MoveMouse(new Vector2(80, 50)); Step();
        dev.MoveMouse(new Vector2(350, 50)); Step();
        dev.SetMouse(MouseButton.Left, false); Step();
        // The press belongs to A: drag, up and end stay with it even with the pointer over B,
        // which gets enter and drop. Drop comes before end, and a drag ends without a click. The
        // first move logs begin and drag in the same frame.
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:exit", "B:enter", "A:drag", "A:up", "B:drop", "A:end" }, log);
    }

    [Fact]
    public void World_objects_get_pointer_events_when_no_UI_is_hit()
    {
        var log = new List<string>();
        var w = new SceneObject("W");
        w.AddComponent<Probe>().Log = log;
        // Asked when no UI is hit; the canvas below has no image, so the pointer falls through.
        // Returning null left of 500 is what ends the hover with an exit.
        UIEvents.WorldPicker = p => p.X > 500 ? w : null;
        Root();
        var dev = Devices.Of(Engine.Current);
        dev.MoveMouse(new Vector2(100, 100)); Step();
        dev.MoveMouse(new Vector2(600, 100)); Step();
        dev.SetMouse(MouseButton.Left, true); Step();
        dev.SetMouse(MouseButton.Left, false); Step();
        dev.MoveMouse(new Vector2(100, 100)); Step();
        Assert.Equal(new[] { "W:enter", "W:down", "W:up", "W:click", "W:exit" }, log);
    }

    [Fact]
    public void Button_clicks_unless_disabled_or_under_a_group_that_takes_no_input()
    {
        var c = Root();
        var r = Box(c, "btn", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        var img = r.Owner.AddComponent<UIImage>();
        var btn = r.Owner.AddComponent<UIButton>();
        int clicks = 0; btn.OnClick += () => clicks++;
        var dev = Devices.Of(Engine.Current);
        // The button fills the bottom left 100 by 100, so its centre is y 1080 - 50 = 1030. Press
        // and release need separate frames to be seen as two changes.
        void Tap() { dev.MoveMouse(new Vector2(50, 1030)); Step(); dev.SetMouse(MouseButton.Left, true); Step(); dev.SetMouse(MouseButton.Left, false); Step(); }
        Tap();
        Assert.Equal(1, clicks);
        Assert.Equal(r.Owner, UIEvents.Current.Selected);
        // The tap left the button selected, so Submit can click it without any pointer.
        Assert.True(UIEvents.Current.Submit());
        Assert.Equal(2, clicks);
        btn.Interactable = false;
        Tap();
        // Gives the tint time to settle on its final colour before it is compared.
        for (int i = 0; i < 10; i++) Step();
        Assert.Equal(2, clicks);
        Assert.Equal(btn.DisabledColour, img.Tint);
        btn.Interactable = true;
        // The group sits on the canvas, an ancestor, and switches the button off although its own
        // Interactable is true again.
        var g = c.AddComponent<CanvasGroup>(); g.Interactable = false;
        Tap();
        Assert.Equal(2, clicks);
        g.Interactable = true;
        Tap();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_reports_changes()
    {
        var c = Root();
        var track = Box(c, "slider", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 500), new(200, 20));
        track.Owner.AddComponent<UIImage>();
        var fill = Box(track.Owner, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var s = track.Owner.AddComponent<UISlider>();
        s.FillRect = fill;
        var seen = new List<float>(); s.OnValueChanged += seen.Add;
        var dev = Devices.Of(Engine.Current);
        // The track's middle is 510 above the bottom, turned here into the downward pointer
        // coordinate 570.
        float y = 1080 - 510;
        dev.MoveMouse(new Vector2(150, y)); Step();
        dev.SetMouse(MouseButton.Left, true); Step();
        // The track runs from x 100 to 300, so (150 - 100) / 200 = 0.25.
        Assert.Equal(0.25f, s.Value, 3);
        dev.MoveMouse(new Vector2(250, y)); Step();
        Assert.Equal(0.75f, s.Value, 3);
        // Far outside the track: the drag keeps hold of the slider, and the value is clamped to 1.
        dev.MoveMouse(new Vector2(900, y)); Step();
        Assert.Equal(1f, s.Value, 3);
        dev.SetMouse(MouseButton.Left, false); Step();
        // Three values for three changes; the release itself reports nothing.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, fill.AnchorMax.X);
        s.Value = 1; // unchanged: no event
        Assert.Equal(3, seen.Count);
        // The order matters: with Max still at 1 the value would be clamped. 3.6 rounds to 4, and
        // the fill shows 4 of 10.
        s.WholeNumbers = true; s.Max = 10; s.Value = 3.6f;
        Assert.Equal(4, s.Value);
        Assert.Equal(0.4f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void Navigation_moves_to_the_nearest_control_in_the_direction()
    {
        var c = Root();
        UIButton Make(string n, float x, float y)
        {
            var r = Box(c, n, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(x, y), new(50, 50));
            r.Owner.AddComponent<UIImage>();
            return r.Owner.AddComponent<UIButton>();
        }
        var top = Make("top", 500, 800); var mid = Make("mid", 500, 500); var right = Make("right", 900, 500);
        var ev = UIEvents.Current;
        // Nothing is selected yet, so the first call picks a starting control and does not move
        // down from it.
        Assert.Equal(top.Owner, ev.Navigate(NavDirection.Down));
        Assert.Equal(mid.Owner, ev.Navigate(NavDirection.Down));
        Assert.Equal(right.Owner, ev.Navigate(NavDirection.Right));
        // Nothing lies further right, so the selection stays and is returned again.
        Assert.Equal(right.Owner, ev.Navigate(NavDirection.Right));
    }

    [Fact]
    public void Touch_stick_reads_direction_and_resets()
    {
        var c = Root();
        // The touch area covers x 0 to 600 and y 480 to 1080 in pointer coordinates, so the first
        // touch falls inside it.
        var area = Box(c, "area", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 600));
        area.Owner.AddComponent<UIImage>();
        var ring = Box(area.Owner, "ring", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var knob = Box(ring.Owner, "knob", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
        var stick = area.Owner.AddComponent<TouchStick>();
        stick.Background = ring; stick.Handle = knob; stick.Radius = 100; stick.Mode = StickMode.Floating;
        var dev = Devices.Of(Engine.Current);
        dev.Touches.Add(new Touch { Id = 3, Position = new Vector2(100, 900), Phase = TouchPhase.Began }); Step();
        // In floating mode the ring jumps to where the finger lands, and later moves are measured
        // from there.
        Assert.Equal(new Vector2(100, 900), ring.CanvasPosition);
        // The same Id marks the same finger. It is 200 px up, twice the radius, so the direction
        // is cut to length 1 and the knob stops at 100. Upwards is positive although the pointer's
        // y shrank.
        dev.Touches[0] = new Touch { Id = 3, Position = new Vector2(100, 700), Phase = TouchPhase.Moved }; Step();
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        Assert.Equal(new Vector2(0, 100), knob.AnchoredPosition);
        dev.Touches[0] = new Touch { Id = 3, Position = new Vector2(105, 900), Phase = TouchPhase.Moved }; Step();
        // 5 px is 0.05 of the radius, small enough to read as no direction at all.
        Assert.Equal(Vector2.Zero, stick.Direction);
        dev.Touches[0] = new Touch { Id = 3, Position = new Vector2(250, 900), Phase = TouchPhase.Moved }; Step();
        // Called with the finger still down and no Step after it, so the direction, the knob and
        // the ring must all return to rest at once.
        stick.F_重置值();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, ring.AnchoredPosition);
    }
}
