/*
 * Checks the drawing side of the platform by building small scenes in the static engine and
 * reading back numbers: camera projection, window letterboxing, sprite order and geometry,
 * particles and lines. Tests that use the engine start from Engine.Reset, then add components to
 * scene objects, advance time with Engine.Current.Step where time matters, and let
 * FrameComposer.Compose fill a DrawList whose vertices and commands are compared with hand-worked
 * values. Those vertices are in canvas pixels, so a Camera must exist to map them to or from world
 * units. Engine, clock and sorting layers are shared static state, which is why setup comes first
 * and changed settings are put back.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Platform.Tests.Rendering;

/// <summary>
/// The expected numbers rest on a 1920×1080 canvas and a default camera at the origin that sees 9
/// units up and down from its centre, so 540 / 9 = 60 pixels per unit.
/// </summary>
public class CameraAndLetterboxTests
{
    [Theory]
    [InlineData(0f, 0f, 960f, 540f)]          // centre of the view
    [InlineData(-16f, 9f, 0f, 0f)]            // top-left corner (half width 9·16/9 = 16)
    [InlineData(16f, -9f, 1920f, 1080f)]      // bottom-right corner
    [InlineData(1f, 1f, 1020f, 480f)]         // 60 px per unit, y down
    public void World_point_lands_on_its_canvas_pixel(float wx, float wy, float cx, float cy)
    {
        Engine.Reset();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var c = cam.WorldToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        // Mapping the computed pixel back, instead of the expected one, checks that the two
        // conversions are inverses of each other, including the turned y axis.
        var back = cam.CanvasToWorld(c);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Projection_follows_camera_position_size_and_viewport()
    {
        Engine.Reset();
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = new Vector2(10, 5);
        // Size is half the visible height, so 540 / 4.5 = 120. The point (11, 6) is one unit right
        // of and above the camera, giving 960 + 120 = 1080 and 540 - 120 = 420.
        cam.Size = 4.5f; // 120 px per unit
        Assert.Equal(new Vector2(1080, 420), cam.WorldToCanvas(new Vector2(11, 6)));
        // The rectangle is in fractions of the canvas with y counted from the bottom, while canvas
        // y runs down. Its centre is therefore at 0.75 · 1920 = 1440 and 0.75 · 1080 = 810.
        cam.ViewportRect = new RectF(0.5f, 0, 0.5f, 0.5f); // bottom-right quarter
        var c = cam.WorldToCanvas(new Vector2(10, 5));
        Assert.Equal(1440f, c.X, 3);
        Assert.Equal(810f, c.Y, 3);
        // Viewport coordinates are relative to the camera's own rectangle, so the point it looks
        // at stays at (0.5, 0.5) wherever that rectangle sits on the canvas.
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(new Vector2(10, 5)));
    }

    [Fact]
    public void Main_is_the_first_live_camera()
    {
        Engine.Reset();
        // Null here also shows that the reset leaves no camera over from an earlier test; without
        // that, the checks below could meet a stranger.
        Assert.Null(Camera.Main);
        var a = new SceneObject("a").AddComponent<Camera>();
        var b = new SceneObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.Main);
        a.Owner.SetActive(false);
        Assert.Same(b, Camera.Main);
        SceneObject.Destroy(b.Owner);
        // Camera a is still inactive, so with b destroyed nothing live is left. The check comes
        // after a full step, so it does not pin down whether b disappears at once or during the
        // step.
        Engine.Current.Step(0.016f);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // 16:9 fills the window
    [InlineData(1024, 768, 0, 96, 1024, 576)]     // 4:3: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]  // 21:9: bars left and right
    [InlineData(801, 600, 0, 74, 801, 451)]       // odd sizes round to whole pixels
    [InlineData(0, 0, 0, 0, 0, 0)]                // minimised
    public void Letterbox_fits_the_canvas(int w, int h, float x, float y, float fw, float fh)
    {
        // The comparison is exact, so the rounding is part of the contract. For 801×600 the height
        // is 801 · 9 / 16 = 450.56, rounded to 451, and the 149 spare pixels split into 74 above
        // and 75 below.
        Assert.Equal(new RectF(x, y, fw, fh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Window_pixels_map_to_canvas_through_the_bars()
    {
        var fit = Letterbox.Fit(1024, 768);
        Assert.Equal(new Vector2(0, 0), Letterbox.WindowToCanvas(fit, new Vector2(0, 96)));
        // The bar is removed before scaling: the fitted picture is 1024 wide, so the factor is
        // 1920 / 1024 = 1.875, and (384 - 96) · 1.875 = 540 while 512 · 1.875 = 960.
        Assert.Equal(new Vector2(960, 540), Letterbox.WindowToCanvas(fit, new Vector2(512, 384)));
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose run around every
/// one of them. Dispose restores the sorting layers because a test here redefines them and they
/// would otherwise stay changed for later tests.
/// </summary>
public class CompositionTests : IDisposable
{
    readonly Texture _sheet = new("sheet.png", 64, 32);
    /// <summary>
    /// The camera has to be created after the reset, since it must belong to the engine state that
    /// the test then composes.
    /// </summary>
    public CompositionTests() { Engine.Reset(); SortingLayers.Reset(); new SceneObject("cam").AddComponent<Camera>(); }
    public void Dispose() => SortingLayers.Reset();

    /// <summary>
    /// Adds one sprite object and returns its renderer for further changes. The position is set
    /// after parenting and is a world position, so a parent's own place does not shift the sprite;
    /// a test that wants a local offset sets LocalPosition afterwards.
    /// </summary>
    SpriteRenderer Put(string name, Vector2 at, string layer = "Default", int order = 0, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        // The sprite takes a 32×32 pixel part of the sheet at 32 pixels per unit. A new one is
        // made per call, so a test can change its pivot without touching other sprites.
        r.Sprite = new Sprite(name, _sheet, 0, 0, 32, 32, 0.5f, 0f, 32f); // 1×1 unit, pivot bottom-centre
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>The names of the sprites in draw order, read back through their left x.</summary>
    static List<string> Order(Dictionary<float, string> byX)
    {
        // Works only for scenes of plain quads: six vertices per sprite with the top-left corner
        // first. Each sprite needs its own rounded left x, since a shared one would overwrite a
        // name in the map, and an x missing from the map throws. A culled sprite is simply absent
        // from the result, so callers keep them all in view.
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        var names = new List<string>();
        var v = list.Vertices;
        for (int i = 0; i < v.Length; i += 6) names.Add(byX[MathF.Round(v[i].Position.X)]);
        return names;
    }

    [Fact]
    public void Sort_by_layer_then_order_then_height_in_y_sorted_layers()
    {
        var byX = new Dictionary<float, string>();
        // The pivot is in the middle of a one-unit-wide sprite, so the left edge is at x - 0.5.
        // The key is rounded exactly as Order rounds the vertex, which absorbs float noise; the y
        // passed here does not matter, as only X is used.
        void P(string n, float x, float y, string layer, int order) { var r = Put(n, new(x, y), layer, order); byX[MathF.Round(Camera.Main.WorldToCanvas(new(x - 0.5f, 0)).X)] = n; }
        P("front-actor", 0, -2, "Actors", 0);
        P("back-actor", 1, 3, "Actors", 0);
        P("ground", 2, -5, "Ground", 0);
        P("effect", 3, 5, "Effects", 0);
        P("actor-high-order", 4, 5, "Actors", 2);
        P("fg-second", 5, 0, "Foreground", 0);
        P("fg-first", 6, -1, "Foreground", -1); // Foreground does not sort by height
        // Within Actors, order beats height: actor-high-order is the highest at y = 5 but has
        // order 2, so it follows both order-0 actors. Those two then go from the higher y to the
        // lower, the lower one being drawn in front.
        Assert.Equal(new[] { "ground", "back-actor", "front-actor", "actor-high-order", "effect", "fg-first", "fg-second" }, Order(byX));

        // The renderers keep their layer names and are not touched again, so the new ranking must
        // be picked up at the next compose. Actors still sorts by height after the redefinition,
        // as back-actor stays before front-actor.
        SortingLayers.Define("Effects", "Actors", "Ground", "Default", "Foreground");
        Assert.Equal(new[] { "effect", "back-actor", "front-actor", "actor-high-order", "ground", "fg-first", "fg-second" }, Order(byX));
    }

    [Fact]
    public void A_sorting_group_sorts_its_sprites_as_one_unit()
    {
        var byX = new Dictionary<float, string>();
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector2(0, -1);
        // The group competes with the bandits as layer Actors, order 0 and the hero's own y of -1.
        // The layers and orders of its children only rank them against each other, so body
        // (Default) comes before weapon (Effects).
        hero.AddComponent<SortingGroup>().SortingLayer = "Actors";
        void P(string n, float x, float y, string layer, int order, Transform parent)
        {
            var r = Put(n, new(x, y), layer, order, parent);
            byX[MathF.Round(Camera.Main.WorldToCanvas(new(x - 0.5f, 0)).X)] = n;
        }
        P("hero-weapon", 0, 2, "Effects", 5, hero.Transform);  // above, but the group's place counts
        P("hero-body", 1, 4, "Default", 0, hero.Transform);
        P("bandit-behind", 2, 0, "Actors", 0, null);            // higher than the hero: behind him
        P("bandit-front", 3, -3, "Actors", 0, null);
        Assert.Equal(new[] { "bandit-behind", "hero-body", "hero-weapon", "bandit-front" }, Order(byX));

        // A group on the renderer's own object counts too: the bandit in front is lifted above everyone.
        var lifted = Engine.Current.FindObject("bandit-front").AddComponent<SortingGroup>();
        lifted.SortingLayer = "Actors"; lifted.SortingOrder = 9;
        Assert.Equal(new[] { "bandit-behind", "hero-body", "hero-weapon", "bandit-front" }, Order(byX));
        lifted.SortingOrder = 0;
        // Ground ranks below Actors, so the sprite moves from last to first although its renderer
        // still names Actors: the group's layer replaces the renderer's own in the comparison with
        // others.
        lifted.SortingLayer = "Ground";
        Assert.Equal(new[] { "bandit-front", "bandit-behind", "hero-body", "hero-weapon" }, Order(byX));
    }

    [Fact]
    public void A_crowded_scene_draws_in_the_documented_order()
    {
        // Ties on layer, order and height (0 and -0 among them), negative orders and nested groups: the order
        // must be layer, order, height where y-sorted, creation; inside a group its own layer, order, creation.
        var rng = new Random(5);
        string[] layers = { "Ground", "Default", "Actors", "Effects" };
        int[] orders = { -3, 0, 2 };
        float[] heights = { -2f, -0f, 0f, 1.5f, 3f };
        // One running number for groups and sprites alike, raised in the order they are created.
        // It is the last tie-breaker, so every creation must take a number at the moment it
        // happens.
        int made = 0;
        var groups = new List<(Transform at, int layer, int order, float y, int seq)>();
        SortingGroup Group(string name, string layer, int order, float y, Transform parent)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = new Vector2(0, y);
            var g = o.AddComponent<SortingGroup>();
            g.SortingLayer = layer; g.SortingOrder = order;
            groups.Add((o.Transform, SortingLayers.IndexOf(layer), order, y, made++));
            return g;
        }
        var outer = Group("outer", "Actors", 0, 0f, null);
        Group("inner", "Effects", 5, 2f, outer.Transform); // only the outermost group counts
        Group("flat", "Default", -3, -0f, null);

        var byX = new Dictionary<float, string>();
        // The sort key for each sprite: gl, go, gy and gs are layer, order, height and creation
        // number of the unit that competes in the scene, while l, o and s are the sprite's own
        // values, which decide only inside a group.
        var expected = new List<(string name, int gl, int go, float gy, int gs, int l, int o, int s)>();
        for (int i = 0; i < 70; i++)
        {
            // Steps of 0.4 units put left edges 24 pixels apart, so the rounded keys stay
            // distinct. They run from -15 to 12.6, inside the view's ±16, so nothing is culled.
            float x = -14.5f + i * 0.4f, y = heights[rng.Next(heights.Length)];
            string layer = layers[rng.Next(layers.Length)];
            int order = orders[rng.Next(orders.Length)];
            int g = rng.Next(5) - 2; // 0..2 a group (by index), else none
            var parent = g >= 0 ? groups[g].at : null;
            string name = "s" + i;
            Put(name, new(x, y), layer, order, parent);
            byX[MathF.Round(Camera.Main.WorldToCanvas(new(x - 0.5f, 0)).X)] = name;
            int seq = made++, li = SortingLayers.IndexOf(layer);
            // A sprite without a group competes with its own values. Index 1 is the inner group,
            // which is replaced by index 0, its outer group, because nesting must not give a
            // sprite a place of its own in the scene.
            var top = g < 0 ? (at: (Transform)null, layer: li, order, y, seq) : groups[g == 1 ? 0 : g];
            expected.Add((name, top.layer, top.order, top.y, top.seq, li, order, seq));
        }
        // Height is negated so that higher things come first, and layers without height sorting
        // get a constant that leaves the tie to creation order. Since 0 and -0 compare equal, they
        // also fall through to creation order.
        var want = expected
            .OrderBy(e => e.gl).ThenBy(e => e.go)
            .ThenBy(e => SortingLayers.IsYSorted(e.gl) ? -e.gy : 0f)
            .ThenBy(e => e.gs).ThenBy(e => e.l).ThenBy(e => e.o).ThenBy(e => e.s)
            .Select(e => e.name).ToList();
        Assert.Equal(want, Order(byX));
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(-1f, false, true)]   // negative scale mirrors
    [InlineData(1f, true, true)]     // FlipX mirrors
    [InlineData(-1f, true, false)]   // both cancel
    public void Flip_by_scale_sign_and_flag(float scaleX, bool flipX, bool mirrored)
    {
        var r = Put("s", new(0, 0));
        r.Sprite.PivotX = 0.25f; // off-centre pivot shows the mirror
        r.Transform.LocalScale = new Vector2(scaleX, 1);
        r.FlipX = flipX;
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        // With the pivot a quarter in from the left, the top-left texel lies 0.25 · 60 = 15 pixels
        // to its left, or to its right when mirrored. Its UV stays (0, 0), because mirroring moves
        // the corners and leaves the texture coordinates alone.
        var tl = list.Vertices[0]; // the image's top-left texel
        float pivotX = Camera.Main.WorldToCanvas(Vector2.Zero).X;
        if (mirrored) Assert.Equal(pivotX + 15f, tl.Position.X, 3);   // 0.25 units right of the pivot
        else Assert.Equal(pivotX - 15f, tl.Position.X, 3);
        Assert.Equal(Vector2.Zero, tl.UV);
    }

    [Fact]
    public void Sprite_quad_uses_atlas_rect_colour_and_rotation()
    {
        var r = Put("s", new(1, 1));
        r.Sprite = new Sprite("s", _sheet, 32, 0, 32, 16, 0.5f, 0.5f, 32f);
        r.Color = new Color(1, 0, 0, 0.5f);
        r.Transform.LocalRotation = 90;
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        Assert.Single(list.Commands);
        Assert.Same(_sheet, list.Commands[0].Texture);
        var v = list.Vertices;
        // The rectangle starts at pixel 32 of a 64×32 sheet and is 32×16 in size, so U runs from
        // 32 / 64 = 0.5 to 1 and V from 0 to 16 / 32 = 0.5. Vertex 0 is the top-left corner and
        // vertex 2 the bottom-right.
        Assert.Equal(new Vector2(0.5f, 0), v[0].UV);
        Assert.Equal(new Vector2(1f, 0.5f), v[2].UV);
        Assert.Equal(0.5f, v[0].Color.A);
        // 1×0.5 units turned a quarter left: the top-left corner goes to the bottom-left, (0.75, 0.5) in the world.
        var expect = Camera.Main.WorldToCanvas(new Vector2(0.75f, 0.5f));
        Assert.Equal(expect.X, v[0].Position.X, 3);
        Assert.Equal(expect.Y, v[0].Position.Y, 3);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-2f, 2f, 30f)]   // mirrored, enlarged, turned parent
    [InlineData(1f, 1f, -90f)]
    public void Child_sprite_follows_its_parents_transform(float sx, float sy, float rot)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector2(2, 1);
        // The two scale factors have the same magnitude in each case, so the child's extra 10
        // degree turn cannot skew the quad and the length and angle checks below hold.
        parent.Transform.LocalScale = new Vector2(sx, sy);
        parent.Transform.LocalRotation = rot;
        var r = Put("child", default, parent: parent.Transform);
        r.Transform.LocalPosition = new Vector2(1, 0.5f);
        r.Transform.LocalRotation = 10;
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        var v = list.Vertices; // TL TR BR, TL BR BL
        var cam = Camera.Main;
        // The pivot is the middle of the bottom edge and sits on the transform's world position.
        var bottomMid = (cam.CanvasToWorld(v[2].Position) + cam.CanvasToWorld(v[5].Position)) / 2;
        var at = r.Transform.Position;
        Assert.Equal(at.X, bottomMid.X, 3);
        Assert.Equal(at.Y, bottomMid.Y, 3);
        // The image's up edge runs along the transform's up axis, as long as the world scale says.
        var up = cam.CanvasToWorld(v[0].Position) - cam.CanvasToWorld(v[5].Position);
        Assert.Equal(MathF.Abs(r.Transform.LossyScale.Y), up.Length(), 3);
        // Up is a direction without the scale's sign, so it is turned round if the world scale is
        // negative in y. A dot product of 1 between unit vectors means that they point the same
        // way.
        var axis = r.Transform.Up * MathF.Sign(r.Transform.LossyScale.Y);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(up), axis), 3);
    }

    [Fact]
    public void Off_screen_hidden_and_transparent_sprites_are_not_drawn()
    {
        Put("on", new(0, 0));
        Put("off", new(40, 0));
        Put("clear", new(1, 0)).Alpha = 0;
        Put("hidden", new(2, 0)).Owner.SetActive(false);
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        // Six vertices are a single quad, the visible one. The culled count of 1 covers only the
        // sprite at x = 40, beyond the view's edge at 16; transparent and inactive sprites are
        // left out without being counted.
        Assert.Equal(6, list.Vertices.Length);
        Assert.Equal(1, FrameComposer.LastCulled);
    }

    /// <summary>
    /// A painter that notes its PaintOrder when called and adds one text command, so a test can see
    /// both the calling order and where its output lands in the list.
    /// </summary>
    sealed class Overlay : ICanvasPainter
    {
        public int PaintOrder { get; init; }
        public List<int> Seen;
        public void Paint(DrawList list) { Seen.Add(PaintOrder); list.AddText("main", 20, "x", Vector2.Zero, Color.White); }
    }

    [Fact]
    public void Painters_draw_after_the_world_in_their_order_and_background_comes_from_the_camera()
    {
        Camera.Main.BackgroundColor = Color.Blue;
        Put("s", new(0, 0));
        var seen = new List<int>();
        var painters = Engine.Current.Service<Painters>();
        // Added in the reverse of their paint order, so the expected 1, 5 can only come from
        // sorting and not from the order of registration.
        painters.Add(new Overlay { PaintOrder = 5, Seen = seen });
        painters.Add(new Overlay { PaintOrder = 1, Seen = seen });
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        Assert.Equal(new[] { 1, 5 }, seen);
        Assert.Equal(DrawKind.Triangles, list.Commands[0].Kind);
        Assert.Equal(DrawKind.Text, list.Commands[1].Kind);
        Assert.Equal(Color.Blue, list.Background);
    }

    [Fact]
    public void Composing_a_steady_scene_allocates_nothing()
    {
        for (int i = 0; i < 500; i++) Put("s" + i, new(i % 30 - 15, i / 30 - 8), i % 2 == 0 ? "Actors" : "Default", i % 3);
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 100;
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Points.AddRange(new[] { new Vector2(0, 0), new Vector2(3, 1), new Vector2(5, -2) });
        var list = new DrawList();
        // Two seconds of warm-up on the same list give buffers time to reach their working size
        // and one-time setup time to happen before measuring. Both loops have the same body, so
        // only steady-state work is counted.
        for (int i = 0; i < 120; i++) { Engine.Current.Step(1 / 60f); FrameComposer.Compose(Engine.Current, list); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { Engine.Current.Step(1 / 60f); FrameComposer.Compose(Engine.Current, list); }
        // The counter is a running total for this thread that garbage collection does not lower,
        // so a single allocation in the 60 frames makes the difference positive.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class ParticleAndLineTests
{
    [Theory]
    [InlineData(1f, 10f, 60, 10)]   // one second at 10 per second
    [InlineData(0f, 10f, 60, 0)]    // paused game: nothing is emitted
    [InlineData(0.5f, 20f, 60, 10)] // half speed
    public void Emission_follows_scaled_time(float timeScale, float rate, int frames, int expected)
    {
        Engine.Reset();
        Clock.TimeScale = timeScale;
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        // A lifetime far longer than the run means no particle dies, so the count equals the
        // number emitted.
        ps.Lifetime = (100, 100);
        for (int i = 0; i < frames; i++) Engine.Current.Step(1 / 60f);
        // Expected is seconds · time scale · rate, for example 1 · 0.5 · 20 = 10. One less is
        // accepted because 60 float steps of 1/60 may add up to just under the last whole
        // particle.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
        Clock.TimeScale = 1;
    }

    [Fact]
    public void Unscaled_systems_run_while_paused()
    {
        Engine.Reset();
        Clock.TimeScale = 0;
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.UseUnscaledTime = true;
        ps.EmissionRate = 30; ps.Lifetime = (100, 100);
        for (int i = 0; i < 30; i++) Engine.Current.Step(1 / 60f);
        // Half a second at 30 per second gives 15, with one less allowed for rounding, although
        // the scaled clock stands still.
        Assert.InRange(ps.ParticleCount, 14, 15);
        Clock.TimeScale = 1;
    }

    [Fact]
    public void Particles_die_stop_and_burst_within_capacity()
    {
        Engine.Reset();
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0; ps.Lifetime = (0.5f, 0.5f); ps.MaxParticles = 8;
        ps.Burst(20);
        Assert.Equal(8, ps.ParticleCount);
        // Forty frames are about 0.67 seconds, past the fixed lifetime of 0.5, so all eight have
        // died.
        for (int i = 0; i < 40; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Stop();
        ps.EmissionRate = 100;
        // A playing system would emit 100 · 0.1 = 10 particles in this step, so zero shows that
        // raising the rate does not restart a stopped one.
        Engine.Current.Step(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_single_cycle_emits_for_its_duration_then_stops()
    {
        Engine.Reset();
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Looping = false; ps.Duration = 0.5f; ps.EmissionRate = 20; ps.Lifetime = (100, 100);
        for (int i = 0; i < 120; i++) Engine.Current.Step(1 / 60f);
        // The cycle gives 0.5 · 20 = 10 particles and the other 1.5 seconds add none. The long
        // lifetime keeps them around, which is why the system is no longer playing but still
        // alive.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void Gravity_size_and_colour_change_over_life()
    {
        Engine.Reset();
        new SceneObject("cam").AddComponent<Camera>();
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0; ps.StartSpeed = (0, 0); ps.Lifetime = (1, 1); ps.StartSize = (1, 1);
        ps.Gravity = new Vector2(0, -10);
        ps.SizeOverLifetime = (1, 0);
        ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
        ps.Burst(1);
        // Thirty frames bring the particle to half of its one-second life, so the fades from 1 to
        // 0 in size and alpha both stand at 0.5.
        for (int i = 0; i < 30; i++) Engine.Current.Step(1 / 60f);
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        var v = list.Vertices;
        Assert.Equal(6, v.Length);
        Assert.Same(Texture.Dot, list.Commands[0].Texture);
        Assert.Equal(0.5f, v[0].Color.A, 2);
        float width = v[1].Position.X - v[0].Position.X;
        Assert.Equal(30f, width, 0); // half of one unit (60 px)
        float centreY = (v[0].Position.Y + v[2].Position.Y) / 2;
        // The exact fall is 10 · 0.5² / 2 = 1.25 units, or 75 pixels. Asking for more than 60
        // leaves room for the error of stepwise integration; canvas y grows downwards, so falling
        // raises it.
        Assert.True(centreY > 540 + 60, "the particle fell"); // about 1.2 units under 0.5 s of gravity 10
    }

    [Theory]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_emit_inside_their_area(ParticleShape shape)
    {
        Engine.Reset();
        new SceneObject("cam").AddComponent<Camera>();
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Shape = shape; ps.ShapeRadius = 1; ps.ShapeBox = new Vector2(2, 2); ps.ConeAngle = 20;
        ps.StartSpeed = (5, 5); ps.EmissionRate = 0; ps.Lifetime = (10, 10); ps.StartSize = (0.01f, 0.01f);
        ps.Burst(50);
        Engine.Current.Step(0.2f); // one unit of flight
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        var v = list.Vertices;
        for (int i = 0; i < v.Length; i += 6)
        {
            // A particle corner stands in for its centre; at size 0.01 the two differ by 0.005
            // units, well within the margins below.
            var w = Camera.Main.CanvasToWorld(v[i].Position);
            if (shape == ParticleShape.Cone)
            {
                Assert.True(w.Y > 0.9f, $"cone goes up: {w}");
                // The angle is measured from straight up, hence X before Y in Atan2. ConeAngle is
                // the full opening, so 20 degrees allow 10 to either side, plus one of tolerance.
                Assert.True(MathF.Abs(MathF.Atan2(w.X, w.Y)) < 11 * Maths.Deg2Rad, $"inside the cone: {w}");
            }
            else if (shape == ParticleShape.Circle) Assert.InRange(w.Length(), 0.9f, 2.1f);
            else { Assert.InRange(w.X, -1.1f, 1.1f); Assert.InRange(w.Y, -0.1f, 2.1f); }
        }
    }

    [Fact]
    public void Line_has_mitred_joins_and_blends_width_and_colour()
    {
        Engine.Reset();
        new SceneObject("cam").AddComponent<Camera>();
        var l = new SceneObject("line").AddComponent<LineRenderer>();
        l.Points.AddRange(new[] { new Vector2(-2, 0), new Vector2(0, 0), new Vector2(0, 2) });
        l.WidthStart = 1; l.WidthEnd = 1;
        l.ColorStart = Color.Red; l.ColorEnd = Color.Blue;
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        var v = list.Vertices;
        // Two segments of six vertices each. In the first, vertices 1 and 2 are its far end, left
        // and right of the direction of travel; vertex 8 is the same corner as vertex 2, but in
        // the second segment, at the end of the line.
        Assert.Equal(12, v.Length);
        var cam = Camera.Main;
        // At the right-angle corner the outer mitre point is (0.5, -0.5), the inner (-0.5, 0.5).
        var inner = cam.CanvasToWorld(v[1].Position);
        var outer = cam.CanvasToWorld(v[2].Position);
        Assert.Equal(-0.5f, inner.X, 3); Assert.Equal(0.5f, inner.Y, 3);
        Assert.Equal(0.5f, outer.X, 3); Assert.Equal(-0.5f, outer.Y, 3);
        Assert.Equal(Color.Red, v[0].Color);
        // Both segments are 2 units long, so the corner lies halfway along the line and has half
        // of the end colour's blue.
        Assert.Equal(0.5f, v[1].Color.B, 3);
        Assert.Equal(Color.Blue, v[8].Color);
    }

    [Fact]
    public void A_reversing_line_keeps_its_mitre_short()
    {
        Engine.Reset();
        new SceneObject("cam").AddComponent<Camera>();
        var l = new SceneObject("line").AddComponent<LineRenderer>();
        // The first turn leaves an angle of only about 0.005 radians, where a full mitre for a
        // half width of 0.1 would reach some 40 units. The second is an exact reversal, where the
        // mitre has no finite length. Both have to be held back for the vertices to stay within
        // half a unit of the points.
        l.Points.AddRange(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 0.01f), new Vector2(2, 0) });
        l.Width = 0.2f;
        var list = new DrawList();
        FrameComposer.Compose(Engine.Current, list);
        foreach (var vx in list.Vertices)
        {
            var w = Camera.Main.CanvasToWorld(vx.Position);
            Assert.InRange(w.X, -0.5f, 2.5f);
            Assert.InRange(w.Y, -0.5f, 0.5f);
        }
    }
}
