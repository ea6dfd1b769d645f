/*
 * Times an engine step over a random crowd of bodies, walls and trigger zones and passes the
 * median to the report callback against a budget of 1 ms. It resets the engine with a fixed seed,
 * scatters the scene, steps it for 60 frames untimed, and then times 600 steps, each fed a new set
 * of velocities.
 */
using System.Diagnostics;
using System.Numerics;
using Trova.Platform;

namespace Trova.Bench;

/// <summary>One physics step with 200 moving bodies, 100 static colliders and 50 triggers.</summary>
public static class PhysicsBench
{
    public static void Run(Action<string, double, double, string> report)
    {
        var engine = Engine.Reset(11);
        // The game's walls are thick and its actors slow, so it steps without the time-of-impact solver.
        Physics.ContinuousCollision = false;
        for (int i = 0; i < 100; i++)
        {
            var wall = new SceneObject("wall " + i);
            wall.Transform.Position = new Vector2(Rand.Range(-30f, 30f), Rand.Range(-16f, 16f));
            wall.AddComponent<BoxCollider>().Size = new Vector2(2f, 1f);
        }
        for (int i = 0; i < 50; i++)
        {
            var zone = new SceneObject("zone " + i);
            zone.Transform.Position = new Vector2(Rand.Range(-30f, 30f), Rand.Range(-16f, 16f));
            var c = zone.AddComponent<CircleCollider>();
            c.Radius = 1.5f;
            c.IsTrigger = true;
        }
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 200; i++)
        {
            var actor = new SceneObject("actor " + i);
            actor.Transform.Position = new Vector2(Rand.Range(-30f, 30f), Rand.Range(-16f, 16f));
            var rb = actor.AddComponent<RigidBody>();
            rb.Type = BodyType.Dynamic;
            // With no gravity the bodies stay spread over the area rather than falling out of it.
            rb.GravityScale = 0;
            actor.AddComponent<CircleCollider>().Radius = 0.4f;
            bodies.Add(rb);
        }
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);

        const int steps = 600;
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            // New velocities keep the crowd moving through all 600 steps; they are set before the
            // clock starts, so their cost is not in the figure.
            foreach (var rb in bodies) rb.Velocity = Rand.InsideUnitCircle * 3f;
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Clock.PhysicsStep); // exactly one physics step per frame
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        report("physics step, 200 bodies, 100 static colliders, 50 triggers (median)", times[steps / 2], 1.0, "ms");
    }
}
