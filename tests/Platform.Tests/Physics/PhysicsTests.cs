/*
 * Tests the physics layer in three groups: trigger contacts, moving bodies, and ray, circle and
 * overlap queries. Scenes are built from small helpers, the engine is stepped by hand, and results
 * are read from bodies, from query results or from the static lists of ContactLog. Physics
 * advances in fixed steps of 0.02 s whatever the frame length, so 60 frames of 1/60 s make 50
 * steps and a single such frame may make none. Many expected numbers follow from edges: a centre
 * position plus or minus a half width or a radius.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Platform.Tests.Physics;

using Physics = Trova.Platform.Physics;

/// <summary>Writes every contact it hears about as "object:kind:other".</summary>
sealed class ContactLog : Component
{
    /// <summary>
    /// Static, so both sides of a contact write into one list in call order. The constructors of
    /// the trigger and body tests replace it; otherwise lines from an earlier test would be
    /// counted.
    /// </summary>
    public static List<string> Lines = new();
    public static List<Collision> Hits = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}:enter:{other.Name}");
    protected internal override void OnTriggerLeave(Collider other) => Lines.Add($"{Name}:leave:{other.Name}");
    protected internal override void OnCollisionEnter(Collision c) { Lines.Add($"{Name}:hit:{c.Other.Name}"); Hits.Add(c); }
    /// <summary>
    /// Deliberately records nothing, so a contact that lasts many steps still leaves a single hit
    /// line per side.
    /// </summary>
    protected internal override void OnCollisionStay(Collision c) { }
}

public class TriggerTests
{
    public TriggerTests() { Engine.Reset(); ContactLog.Lines = new(); ContactLog.Hits = new(); }

    /// <summary>
    /// From a fresh engine, one frame of 0.0167 s is shorter than a physics step. Two frames, 0.033
    /// s, are the least that completes one, which is why the tests ask for two or more.
    /// </summary>
    static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Current.Step(1 / 60f); }

    /// <summary>
    /// Builds a 2 × 2 trigger, so its edges lie 1 unit from the centre. With body set it hangs on a
    /// static body, otherwise the collider stands alone.
    /// </summary>
    static SceneObject Zone(string name, Vector2 at, bool body = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (body) o.AddComponent<RigidBody>().Type = BodyType.Static;
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector2(2, 2);
        b.IsTrigger = true;
        o.AddComponent<ContactLog>();
        return o;
    }

    static (SceneObject Obj, RigidBody Body) Actor(string name, Vector2 at, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        // Kinematic, so it moves only by the velocity a test gives it and is not pushed out of
        // solids.
        rb.Type = BodyType.Kinematic;
        var c = o.AddComponent<CircleCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = trigger;
        o.AddComponent<ContactLog>();
        return (o, rb);
    }

    [Theory]
    [InlineData(false, false)] // kinematic solid actor into a bodiless trigger
    [InlineData(true, false)]  // ... into a trigger on a static body
    [InlineData(false, true)]  // kinematic trigger into a static trigger
    public void Enter_once_while_inside_and_leave_once_on_exit(bool zoneHasBody, bool actorIsTrigger)
    {
        Zone("zone", Vector2.Zero, zoneHasBody);
        var (_, rb) = Actor("hero", new Vector2(-5, 0), actorIsTrigger);
        rb.Velocity = new Vector2(5, 0); // touches at x = -1.5 (0.7 s), leaves at x = 1.5 (1.3 s)
        // After one second the hero is at x = 0, in the middle of the zone; after another it is at
        // x = 5, well outside. The lists must not grow for the frames spent inside.
        Frames(60);
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone" }, ContactLog.Lines);
        Frames(60);
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone", "zone:leave:hero", "hero:leave:zone" }, ContactLog.Lines);
    }

    public static IEnumerable<object[]> Endings => new[]
    {
        new object[] { "collider disabled" }, new object[] { "object deactivated" }, new object[] { "object destroyed" },
        new object[] { "parent deactivated" }, new object[] { "body not simulated" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Leaving_the_world_while_inside_reports_leave_exactly_once(string how)
    {
        var parent = new SceneObject("parent");
        var zone = Zone("zone", Vector2.Zero);
        // Gives the "parent deactivated" case something to switch off above the zone.
        zone.Transform.SetParent(parent.Transform);
        var (hero, rb) = Actor("hero", Vector2.Zero);
        Frames(2);
        Assert.Equal(2, ContactLog.Lines.Count);
        ContactLog.Lines.Clear();

        switch (how)
        {
            case "collider disabled": zone.GetComponent<BoxCollider>().Enabled = false; break;
            case "object deactivated": zone.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(zone); break;
            case "parent deactivated": parent.SetActive(false); break;
            // The only case that removes the hero's side instead of the zone's; the leave lines
            // must come out the same.
            case "body not simulated": rb.Simulated = false; break;
        }
        // More frames than needed, so a leave reported again in a later step would show up.
        Frames(5);
        Assert.Equal(new[] { "zone:leave:hero", "hero:leave:zone" }, ContactLog.Lines);

        // Coming back inside starts a fresh contact.
        ContactLog.Lines.Clear();
        switch (how)
        {
            case "collider disabled": zone.GetComponent<BoxCollider>().Enabled = true; break;
            case "object deactivated": zone.SetActive(true); break;
            case "parent deactivated": parent.SetActive(true); break;
            case "body not simulated": rb.Simulated = true; break;
            // A destroyed zone cannot come back, so that case ends here.
            default: return;
        }
        Frames(3);
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone" }, ContactLog.Lines);
        Assert.True(hero.Ok());
    }

    [Fact]
    public void Disabling_inside_a_callback_ends_the_contact_once_and_the_frame_goes_on()
    {
        // Added after the zone's ContactLog, so the enter line is written before the collider is
        // switched off. The hero still hears its own enter, and only then do both sides get one
        // leave.
        Zone("zone", Vector2.Zero).AddComponent<Closer>();
        Actor("hero", Vector2.Zero);
        Frames(5);
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone", "zone:leave:hero", "hero:leave:zone" }, ContactLog.Lines);
    }

    sealed class Closer : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>().Enabled = false;
    }

    [Fact]
    public void Switching_a_layer_pair_off_ends_its_contacts_and_on_again_restarts_them()
    {
        var zone = Zone("zone", Vector2.Zero);
        zone.Layer = 3;
        var (hero, _) = Actor("hero", Vector2.Zero);
        hero.Layer = 5;
        Frames(2);
        Assert.Equal(2, ContactLog.Lines.Count);
        ContactLog.Lines.Clear();

        // Switched off as (5, 3) and read as (3, 5): the pair has no order.
        Physics.SetLayerCollision(5, 3, false);
        Assert.False(Physics.GetLayerCollision(3, 5));
        Frames(2);
        Assert.Equal(new[] { "zone:leave:hero", "hero:leave:zone" }, ContactLog.Lines);

        ContactLog.Lines.Clear();
        Physics.SetLayerCollision(3, 5, true);
        Frames(2);
        Assert.Equal(new[] { "zone:enter:hero", "hero:enter:zone" }, ContactLog.Lines);
    }

    [Fact]
    public void A_copied_zone_is_a_zone_of_its_own()
    {
        var zone = Zone("zone", new Vector2(-10, 0));
        var copy = SceneObject.Instantiate(zone, new Vector2(10, 0));
        // Lines identify objects by name, so the copy needs one of its own to be told apart.
        copy.Name = "copy";
        Actor("a", new Vector2(-10, 0));
        Actor("b", new Vector2(10, 0));
        Engine.Current.Step(1 / 60f);
        Engine.Current.Step(1 / 60f);
        Assert.Contains("zone:enter:a", ContactLog.Lines);
        Assert.Contains("copy:enter:b", ContactLog.Lines);
        Assert.Equal(4, ContactLog.Lines.Count);
        zone.SetActive(false);
        // No step runs after the zone is hidden: the two leave lines are written during SetActive.
        Assert.Equal(6, ContactLog.Lines.Count); // the copy's contact is untouched
    }

    [Fact]
    public void Child_hit_box_reports_to_its_own_object_and_the_body_object_but_not_to_its_own_body()
    {
        var (hero, _) = Actor("hero", new Vector2(10, 0));
        var box = new SceneObject("hitbox", hero.Transform);
        box.Transform.LocalPosition = new Vector2(1, 0);
        var hb = box.AddComponent<BoxCollider>();
        hb.IsTrigger = true;
        box.AddComponent<ContactLog>();
        // The foe's left edge is at 10.7 and the hero's own circle ends at 10.5, so the two do not
        // touch. The hero can hear of the foe only through the child's box centred at x = 11.
        var (foe, _) = Actor("foe", new Vector2(11.2f, 0));
        Frames(2);
        // The box has no body of its own and belongs to the one on its parent, which is also why
        // it makes no contact with the hero's circle.
        Assert.Equal(hero.GetComponent<RigidBody>(), hb.AttachedBody);
        Assert.Contains("hitbox:enter:foe", ContactLog.Lines);
        Assert.Contains("hero:enter:foe", ContactLog.Lines);   // the body's object hears its child's hit box
        Assert.Contains("foe:enter:hitbox", ContactLog.Lines);
        Assert.DoesNotContain(ContactLog.Lines, l => l.Contains("enter:hero") && l.StartsWith("hitbox"));
    }

    [Fact]
    public void Growing_a_trigger_at_run_time_and_scaling_its_object_both_count()
    {
        var zone = Zone("zone", Vector2.Zero);
        Actor("hero", new Vector2(3, 0)); // 1 unit short of the 2x2 box
        Frames(2);
        Assert.Empty(ContactLog.Lines);
        // The half width grows to 3, past the hero's left edge at 2.5, so contact begins without
        // either object moving.
        zone.GetComponent<BoxCollider>().Size = new Vector2(6, 2);
        Frames(2);
        Assert.Equal(2, ContactLog.Lines.Count);
        ContactLog.Lines.Clear();
        zone.Transform.LocalScale = new Vector2(-0.5f, 1); // negative scale flips, size stays absolute: half width 1.5
        Frames(2);
        // The shrunken half width of 1.5 falls short of 2.5 again, so both sides leave.
        Assert.Equal(new[] { "zone:leave:hero", "hero:leave:zone" }, ContactLog.Lines);
    }

    [Fact]
    public void Rotated_box_trigger_uses_its_true_shape()
    {
        var zone = Zone("zone", Vector2.Zero);
        zone.GetComponent<BoxCollider>().Size = new Vector2(4, 0.2f);
        zone.Transform.Rotation = 45;
        // The turned box reaches about (2 + 0.1) / √2 = 1.48 on each axis, and this circle's edge
        // comes in to 1.4, so a test of bounds alone would report it. Its centre is some 2.7 units
        // from the box's long axis.
        Actor("corner", new Vector2(1.9f, -1.9f)); // inside the bounds, far from the thin diagonal
        Actor("on", new Vector2(1.2f, 1.2f));
        Frames(2);
        Assert.Contains("zone:enter:on", ContactLog.Lines);
        Assert.DoesNotContain("zone:enter:corner", ContactLog.Lines);
    }
}

public class BodyTests
{
    public BodyTests() { Engine.Reset(); ContactLog.Lines = new(); ContactLog.Hits = new(); }

    [Fact]
    public void Velocity_integrates_exactly_over_one_second_at_fifty_steps()
    {
        var o = new SceneObject("mover");
        var rb = o.AddComponent<RigidBody>();
        rb.Velocity = new Vector2(3, -2);
        // Compared as a difference, so the test does not depend on where the counter starts.
        int steps0 = Physics.World.StepCount;
        for (int i = 0; i < 60; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal(50, Physics.World.StepCount - steps0);
        Assert.Equal(3f, rb.Position.X, 3);
        Assert.Equal(-2f, rb.Position.Y, 3);
        // The velocity comes back unchanged, so this test also relies on gravity being zero unless
        // a test sets it.
        Assert.Equal(new Vector2(3, -2), rb.Velocity);
    }

    [Fact]
    public void Gravity_scale_and_drag_shape_a_falling_body()
    {
        Physics.Gravity = new Vector2(0, -10);
        var a = new SceneObject("a").AddComponent<RigidBody>();
        var b = new SceneObject("b").AddComponent<RigidBody>();
        b.GravityScale = 0;
        var c = new SceneObject("c").AddComponent<RigidBody>();
        c.LinearDrag = 5;
        for (int i = 0; i < 50; i++) Engine.Current.Step(0.02f);
        // Fifty steps of 0.02 s are one second, so free fall reaches 10 × 1 = 10 downwards.
        Assert.InRange(a.Velocity.Y, -10.01f, -9.99f);
        Assert.Equal(Vector2.Zero, b.Velocity);
        Assert.InRange(c.Velocity.Y, -2.1f, -1.5f); // terminal speed g/drag = 2
    }

    [Fact]
    public void Dynamic_body_with_drag_stops_at_a_static_wall_and_reports_the_hit()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector2(5, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(1, 10);
        wall.AddComponent<ContactLog>();

        var ball = new SceneObject("ball");
        var rb = ball.AddComponent<RigidBody>();
        rb.LinearDrag = 0.2f;
        rb.Velocity = new Vector2(12, 0);
        ball.AddComponent<CircleCollider>().Radius = 0.5f;
        ball.AddComponent<ContactLog>();

        // Two seconds are ample: at close to 12 units per second the ball reaches the wall in
        // under half a second, and the rest checks that it stays put and reports no second hit.
        for (int i = 0; i < 120; i++) Engine.Current.Step(1 / 60f);
        Assert.InRange(rb.Position.X, 3.9f, 4.05f); // wall face at 4.5, radius 0.5
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.5f);
        Assert.Equal(new[] { "wall:hit:ball", "ball:hit:wall" }, ContactLog.Lines);
        // Both sides recorded their own Collision. Collider is the receiver's own collider and
        // Other is the one it met, so this picks what the ball was told.
        var ballSide = ContactLog.Hits.Single(h => h.Collider.Name == "ball");
        Assert.True(ballSide.Normal.X < -0.9f); // from the wall towards the ball
        Assert.InRange(ballSide.Point.X, 4.3f, 4.7f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Solid_bodies_meet_only_when_their_layers_do(bool collide)
    {
        Physics.SetLayerCollision(4, 6, collide);
        SceneObject Ball(string name, float x, float vx, int layer)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector2(x, 0);
            o.AddComponent<RigidBody>().Velocity = new Vector2(vx, 0);
            o.AddComponent<CircleCollider>().Radius = 0.5f;
            o.AddComponent<ContactLog>();
            return o;
        }
        var a = Ball("a", -2, 2, 4);
        Ball("b", 2, -2, 6);
        // The balls close in from 4 units apart and would touch after 0.75 s. If their layers
        // ignore each other, a travels 2 × 2 = 4 units in the two seconds and ends at x = 2.
        for (int i = 0; i < 120; i++) Engine.Current.Step(1 / 60f);
        Assert.Equal(collide ? 2 : 0, ContactLog.Lines.Count);
        var x = a.GetComponent<RigidBody>().Position.X;
        if (collide) Assert.True(x < 0, $"a should bounce back or stop short, is at {x}");
        else Assert.Equal(2f, x, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fast_body_stops_at_a_thin_wall_only_with_continuous_collision(bool continuous, bool tunnels)
    {
        Physics.ContinuousCollision = continuous;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector2(3, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 4);
        var o = new SceneObject("shot");
        var rb = o.AddComponent<RigidBody>();
        // Without the continuous check the centre goes 0, 1.6, 3.2. The wall covers 2.95 to 3.05
        // and the radius is 0.1, so neither position overlaps it and the shot passes through.
        rb.Velocity = new Vector2(80, 0); // 1.6 units a step
        o.AddComponent<CircleCollider>().Radius = 0.1f;
        for (int i = 0; i < 10; i++) Engine.Current.Step(0.02f);
        Assert.Equal(tunnels, rb.Position.X > 3);
    }

    // Hidden objects give their physics back and showing them takes it again (reused where the shape
    // is unchanged); a shown solid, or a new one on a reused body, must behave like a fresh one.
    [Theory]
    [InlineData("wall shown again", 2.4f)]
    [InlineData("wall moved while hidden", 4.4f)]
    [InlineData("ball shown again", 2.4f)]
    [InlineData("new ball on the hidden one's body", 2.4f)]
    public void Hidden_and_shown_solids_collide_like_new_ones(string how, float stopAt)
    {
        // The near face is at 2.9, so a ball of radius 0.5 stops with its centre at 2.4. Moved to
        // x = 5, the wall stops it at 4.4.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector2(3, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 4);
        wall.AddComponent<ContactLog>();
        SceneObject Ball(string name, float y)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector2(0, y);
            o.AddComponent<RigidBody>().Velocity = new Vector2(2, 0);
            o.AddComponent<CircleCollider>().Radius = 0.5f;
            o.AddComponent<ContactLog>();
            return o;
        }
        var ball = Ball("ball", 0);
        void Steps(int n) { for (int i = 0; i < n; i++) Engine.Current.Step(0.02f); }
        // The ball is at about x = 0.2 now: moving, but far from the wall, so no hit is recorded
        // before the switch.
        Steps(5);
        switch (how)
        {
            case "wall shown again": wall.SetActive(false); Steps(5); wall.SetActive(true); break;
            case "wall moved while hidden": wall.SetActive(false); Steps(5); wall.Transform.Position = new Vector2(5, 0); wall.SetActive(true); break;
            // The velocity is not set again, so the ball reaches the wall only if its motion
            // survives being hidden.
            case "ball shown again": ball.SetActive(false); Steps(5); ball.SetActive(true); break;
            default:
                SceneObject.Destroy(ball);
                // Destruction waits for the end of a frame, so this step lets the old ball go
                // before the new one is made.
                Steps(1);
                // A different height shows that the new ball kept none of the old one's position.
                ball = Ball("ball", 1);
                break;
        }
        // Five seconds at 2 units per second cover 10 units, enough to reach the wall in each
        // case.
        Steps(250);
        var rb = ball.GetComponent<RigidBody>();
        Assert.InRange(rb.Position.X, stopAt - 0.1f, stopAt + 0.1f);
        Assert.Equal(how.StartsWith("new") ? 1f : 0f, rb.Position.Y, 3);
        // Exactly one hit pair: neither the return of a hidden solid nor the long rest against the
        // wall may add another.
        Assert.Equal(new[] { "wall:hit:ball", "ball:hit:wall" }, ContactLog.Lines);
    }

    [Fact]
    public void Kinematic_move_position_arrives_exactly_and_pushes_a_dynamic_body()
    {
        var pusher = new SceneObject("pusher");
        var k = pusher.AddComponent<RigidBody>();
        k.Type = BodyType.Kinematic;
        pusher.AddComponent<BoxCollider>();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector2(1.5f, 0);
        box.AddComponent<RigidBody>();
        box.AddComponent<BoxCollider>();
        for (int i = 1; i <= 50; i++)
        {
            // The target is set before each step and moves 0.04 at a time, so the last one is 50 ×
            // 0.04 = 2.
            k.MovePosition(new Vector2(i * 0.04f, 0));
            Engine.Current.Step(0.02f);
        }
        Assert.Equal(new Vector2(2f, 0), k.Position);
        // The box started at 1.5 with no speed of its own, so it can only have got this far by
        // being pushed.
        Assert.True(box.GetComponent<RigidBody>().Position.X > 2.9f);
    }

    [Fact]
    public void Transform_is_exact_at_step_times_and_blended_for_drawing_between_them()
    {
        var o = new SceneObject("mover");
        var rb = o.AddComponent<RigidBody>();
        rb.Velocity = new Vector2(1, 0);
        var probe = o.AddComponent<StepProbe>();
        for (int i = 0; i < 7; i++) Engine.Current.Step(1 / 60f); // 7/60 s: five steps and 5/6 of a sixth
        // Every physics hook saw the transform exactly on the step grid.
        Assert.Equal(5, probe.Seen.Count);
        // The first entry is 0: the hook runs before the body is moved in that step, so step k
        // sees the position after k moves.
        for (int k = 0; k < 5; k++) Assert.Equal(k * 0.02f, probe.Seen[k], 5);
        Assert.Equal(0.1f, rb.Position.X, 5);
        // After the frame the drawn position is blended 5/6 of the way from the fourth step to the fifth.
        Assert.Equal(0.08f + 0.02f * 5 / 6f, o.Transform.Position.X, 4);
        Assert.Equal(0.1f, rb.Position.X, 5);
        // With blending off, the transform must equal the body's position after a frame, even
        // between two steps.
        Physics.Interpolation = false;
        Engine.Current.Step(1 / 60f);
        Assert.Equal(rb.Position, o.Transform.Position);
    }

    sealed class StepProbe : Component
    {
        public List<float> Seen = new();
        protected override void OnPhysicsStep() => Seen.Add(Transform.Position.X);
    }

    [Fact]
    public void Moving_the_transform_by_hand_teleports_the_body()
    {
        var o = new SceneObject("mover");
        var rb = o.AddComponent<RigidBody>();
        rb.Velocity = new Vector2(1, 0);
        for (int i = 0; i < 10; i++) Engine.Current.Step(1 / 60f);
        o.Transform.Position = new Vector2(-20, 5);
        // Holds before any step: writing the transform moves the body at once.
        Assert.Equal(new Vector2(-20, 5), rb.Position);
        Engine.Current.Step(0.02f);
        // One step at speed 1 adds 0.02 to -20, so the teleport keeps the velocity.
        Assert.Equal(-19.98f, rb.Position.X, 4);
        Assert.Equal(5f, rb.Position.Y, 4);
    }

    [Fact]
    public void Same_inputs_give_the_same_run()
    {
        string Run()
        {
            // Both runs reset with the same argument and build the same scene, so any difference
            // would come from the simulation or from the order in which bodies are listed.
            Engine.Reset(7);
            PhysicsBenchScene.Build(40, 20, 10);
            for (int i = 0; i < 120; i++) Engine.Current.Step(1 / 60f);
            // The "R" format writes a float so that it reads back exactly, so equal strings mean
            // equal positions with no tolerance.
            return string.Join(";", Engine.Current.FindAll<RigidBody>().Select(b => $"{b.Position.X:R},{b.Position.Y:R}"));
        }
        Assert.Equal(Run(), Run());
    }
}

public class QueryTests
{
    /// <summary>
    /// Lays the targets along the x axis: the trigger zone covers 1.5 to 2.5, the enemy circle 4 to
    /// 6 and the wall 9 to 11. The expected distances in this class come from these edges. The
    /// zone's layer is never set, so it is matched by "Default" and not by the two named layers.
    /// </summary>
    public QueryTests()
    {
        Engine.Reset();
        Layers.Define(8, "Wall");
        Layers.Define(9, "Enemy");
        Wall = new SceneObject("wall") { Layer = 8 };
        Wall.Transform.Position = new Vector2(10, 0);
        Wall.AddComponent<BoxCollider>().Size = new Vector2(2, 20);
        Enemy = new SceneObject("enemy") { Layer = 9 };
        Enemy.Transform.Position = new Vector2(5, 0);
        var rb = Enemy.AddComponent<RigidBody>();
        rb.Type = BodyType.Kinematic;
        Enemy.AddComponent<CircleCollider>().Radius = 1;
        Zone = new SceneObject("zone");
        Zone.Transform.Position = new Vector2(2, 0);
        var z = Zone.AddComponent<BoxCollider>();
        z.Size = new Vector2(1, 1);
        z.IsTrigger = true;
        Engine.Current.Step(1 / 60f);
    }

    readonly SceneObject Wall, Enemy, Zone;

    [Theory]
    //            mask                 hitTriggers  expected  distance
    [InlineData(new string[0],         true,        "zone",   1.5f)]
    [InlineData(new string[0],         false,       "enemy",  4f)]
    [InlineData(new[] { "Wall" },      true,        "wall",   9f)]
    [InlineData(new[] { "Enemy", "Wall" }, false,   "enemy",  4f)]
    [InlineData(new[] { "Default" },   false,       null,     0f)]
    public void Ray_hits_the_nearest_collider_of_the_mask(string[] layers, bool hitTriggers, string expected, float distance)
    {
        // An empty list in the table stands for no filtering, not for a mask that matches nothing.
        int mask = layers.Length == 0 ? LayerMask.Everything : LayerMask.Of(layers);
        Physics.QueriesHitTriggers = hitTriggers;
        // The direction has length 3, yet the expected distances are in world units, so it is
        // normalised first. Fraction is the distance divided by the limit of 50.
        var hit = Physics.CastRay(Vector2.Zero, new Vector2(3, 0), 50, mask);
        Assert.Equal(expected, hit.Object?.Name);
        // A miss carries no object, and its other values are not checked.
        if (expected == null) return;
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(distance / 50, hit.Fraction, 4);
        Assert.Equal(new Vector2(distance, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    [Theory]
    //   origin y  radius  hitTriggers  expected  distance   (casting along +x from x = 0)
    [InlineData(1.8f,  0.3f,  true,  "wall",  8.7f)]   // passes above the enemy circle (1 + 0.3 < 1.8)
    [InlineData(1.2f,  0.3f,  true,  "enemy", 4.5f)]   // grazes the enemy: 5 - sqrt(1.3² - 1.2²)
    [InlineData(0.9f,  0.5f,  true,  "zone",  1.2f)]   // meets the zone's rounded corner (1.5, 0.5): 1.5 - sqrt(0.5² - 0.4²)
    [InlineData(0.9f,  0.5f,  false, "enemy", 3.8f)]   // triggers skipped: 5 - sqrt(1.5² - 0.9²)
    [InlineData(0f,    0.5f,  false, "enemy", 3.5f)]   // head-on
    public void Circle_cast_table(float y, float radius, bool hitTriggers, string expected, float distance)
    {
        Physics.QueriesHitTriggers = hitTriggers;
        var hit = Physics.CastCircle(new Vector2(0, y), radius, Vector2.UnitX, 50);
        Assert.Equal(expected, hit.Object?.Name);
        // The distance is how far the circle's centre travels until first contact. Head-on that is
        // the enemy's edge less the radius, 4 - 0.5 = 3.5.
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Ray_all_lists_every_hit_nearest_first_and_reuses_the_list()
    {
        var list = new List<RayHit>();
        Physics.CastRayAll(new Vector2(0, 0), Vector2.UnitX, 50, list);
        Assert.Equal(new[] { "zone", "enemy", "wall" }, list.Select(h => h.Object.Name));
        Physics.QueriesHitTriggers = false;
        // The call returns the number of hits, here 1. The limit of 4.5 reaches the enemy at 4 but
        // not the wall at 9, and the zone is skipped as a trigger. The list still holds three hits
        // from before, so the enemy at index 0 shows it was cleared.
        Assert.Equal(2, Physics.CastRayAll(new Vector2(0, 0), Vector2.UnitX, 4.5f, list) + 1);
        Assert.Equal("enemy", list[0].Object.Name);
    }

    [Fact]
    public void Overlaps_follow_mask_and_trigger_switch()
    {
        var list = new List<Collider>();
        // The circle spans 2 to 5 on the axis, so it reaches into the zone and the enemy. The mask
        // then leaves only the enemy.
        Assert.Equal(2, Physics.OverlapCircle(new Vector2(3.5f, 0), 1.5f, list));
        Assert.Equal(1, Physics.OverlapCircle(new Vector2(3.5f, 0), 1.5f, list, LayerMask.Of("Enemy")));
        Assert.Equal("zone", Physics.OverlapPoint(new Vector2(2.4f, 0.4f))?.Name);
        Physics.QueriesHitTriggers = false;
        Assert.Null(Physics.OverlapPoint(new Vector2(2.4f, 0.4f)));
        // The box spans 5.5 to 9.5 and overlaps both. They are listed here in the order they were
        // made, not by distance.
        Assert.Equal(new[] { "wall", "enemy" }, Physics.OverlapBox(new Vector2(7.5f, 0), new Vector2(4, 1)).Select(c => c.Name));
        // Turned by 45 degrees, the box reaches 0.57 from its centre, about 6.93 to 8.07, which
        // fits in the gap between enemy and wall.
        Assert.Empty(Physics.OverlapBox(new Vector2(7.5f, 0), new Vector2(0.8f, 0.8f), 45));
    }

    [Fact]
    public void Queries_see_a_collider_added_since_the_last_step_and_a_moved_one_after_sync()
    {
        var post = new SceneObject("post");
        post.Transform.Position = new Vector2(1, 0);
        post.AddComponent<CircleCollider>().Radius = 0.25f;
        // No step has run since the post was added, so the query itself must take new colliders
        // into account.
        Assert.Equal("post", Physics.CastRay(Vector2.Zero, Vector2.UnitX).Object?.Name);
        post.Transform.Position = new Vector2(1, 5);
        // Carries the new transform into the physics world without a step; the ray then passes the
        // old spot and meets the zone.
        Physics.SyncTransforms();
        Assert.Equal("zone", Physics.CastRay(Vector2.Zero, Vector2.UnitX).Object?.Name);
    }

    /// <summary>
    /// A zero direction, a negative length and a NaN component each give a result without a hit
    /// instead of an exception.
    /// </summary>
    [Fact]
    public void Bad_cast_input_hits_nothing()
    {
        Assert.False(Physics.CastRay(Vector2.Zero, Vector2.Zero, 10).Hit);
        Assert.False(Physics.CastRay(Vector2.Zero, Vector2.UnitX, -1).Hit);
        Assert.False(Physics.CastRay(Vector2.Zero, new Vector2(float.NaN, 0), 10).Hit);
    }

    [Fact]
    public void Layer_names()
    {
        Assert.Equal(8, Layers.NameToLayer("Wall"));
        Assert.Equal("Enemy", Layers.LayerToName(9));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal("", Layers.LayerToName(40));
        // The unknown name adds no bit; the result is 256 + 512 = 768. Treating its -1 as a shift
        // would have set a wrong layer.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.Of("Wall", "Enemy", "Nope"));
        // Layers run from 0 to 31, so 32 is refused here, while the name lookup above accepts 40
        // and just finds no name.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerCollision(0, 32, false));
    }
}
