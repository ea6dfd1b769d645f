using System.Numerics;

namespace Trova.Platform;

/// <summary>
/// A busy arena for timing physics steps: dynamic circles with drag bouncing about, static wall boxes and
/// kinematic trigger zones sweeping through. Deterministic for a given <see cref="Rand"/> seed. Build it after
/// Engine.Reset(), then time Engine.Current.Step(0.02f) (one physics step per call).
/// </summary>
public static class PhysicsBenchScene
{
    public static SceneObject Build(int dynamic = 200, int statics = 100, int triggers = 50)
    {
        var root = new SceneObject("PhysicsBench");
        const float half = 15f;
        for (int i = 0; i < statics; i++)
        {
            var o = new SceneObject($"Wall{i}", root.Transform);
            o.Transform.Position = new Vector2(Rand.Range(-half, half), Rand.Range(-half * 0.6f, half * 0.6f));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(Rand.Range(0.5f, 2f), Rand.Range(0.5f, 2f));
        }
        for (int i = 0; i < dynamic; i++)
        {
            var o = new SceneObject($"Mover{i}", root.Transform);
            o.Transform.Position = new Vector2(Rand.Range(-half, half), Rand.Range(-half * 0.6f, half * 0.6f));
            var rb = o.AddComponent<RigidBody>();
            rb.LinearDrag = 0.5f;
            rb.Velocity = Rand.InsideUnitCircle * 4f;
            o.AddComponent<CircleCollider>().Radius = 0.3f;
        }
        for (int i = 0; i < triggers; i++)
        {
            var o = new SceneObject($"Zone{i}", root.Transform);
            o.Transform.Position = new Vector2(Rand.Range(-half, half), Rand.Range(-half * 0.6f, half * 0.6f));
            var rb = o.AddComponent<RigidBody>();
            rb.Type = BodyType.Kinematic;
            rb.Velocity = Rand.InsideUnitCircle * 2f;
            var t = o.AddComponent<BoxCollider>();
            t.Size = new Vector2(1.5f, 1.5f);
            t.IsTrigger = true;
        }
        return root;
    }
}
