/*
 * Builds a closed arena in the current engine and fills it with live enemies, so the cost of their
 * chasing and striking can be measured without a screen. Build registers missing data first, then
 * makes walls, the target and the enemies in that order, all parented to Arena. The target moves
 * itself each frame and counts the blows it takes, so the enemies keep having something to run
 * after.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// A walled arena with awake enemies chasing a circling target, for timing the enemy side headless.
/// Call on a fresh engine; tables and enemy templates are registered when missing.
/// </summary>
public sealed partial class EnemyBenchScene
{
    public SceneObject Arena;
    public EnemyBenchTarget Player;
    public readonly List<EnemyAI_Base> Enemies = new();

    /// <summary>
    /// Build walks this list with i % Length, so it sets the proportions: five in ten are 绿林草贼, and
    /// a count of 12 starts over with two more of them.
    /// </summary>
    static readonly Enum_Enemy[] Mix =
    {
        Enum_Enemy.绿林草贼, Enum_Enemy.绿林草贼, Enum_Enemy.绿林蟊贼, Enum_Enemy.绿林草贼, Enum_Enemy.绣金楼剑卫,
        Enum_Enemy.绿林草贼, Enum_Enemy.绣金楼风卫, Enum_Enemy.绿林草贼, Enum_Enemy.绣金楼剑卫, Enum_Enemy.身外身法,
    };

    public static EnemyBenchScene Build(int count = 10)
    {
        var e = Engine.Current;
        if (!DataManager.Exists) SODataRegistry.RegisterAll(e);
        if (!e.Templates.Has(Enum_Enemy.绿林草贼.ToString())) EnemyTemplates.Register(e);

        var s = new EnemyBenchScene { Arena = new SceneObject("EnemyBenchArena") };
        const float w = 44, h = 22;
        // Each wall is one unit thick and centred half a unit outside, which leaves the inside
        // exactly 0 to 44 by 0 to 22; the extra 2 in length closes the corners.
        Wall(s.Arena, new Vector2(w / 2, -0.5f), new Vector2(w + 2, 1));
        Wall(s.Arena, new Vector2(w / 2, h + 0.5f), new Vector2(w + 2, 1));
        Wall(s.Arena, new Vector2(-0.5f, h / 2), new Vector2(1, h + 2));
        Wall(s.Arena, new Vector2(w + 0.5f, h / 2), new Vector2(1, h + 2));

        var p = new SceneObject("Player", s.Arena.Transform) { Tag = "Player", Layer = 3 };
        p.Transform.Position = new Vector2(w / 2, h / 2);
        var rb = p.AddComponent<RigidBody>();
        rb.Type = BodyType.Kinematic;
        p.AddComponent<CircleCollider>().Radius = 0.4f;
        s.Player = p.AddComponent<EnemyBenchTarget>();
        s.Player._Centre = new Vector2(w / 2, h / 2);

        for (int i = 0; i < count; i++)
        {
            var kind = Mix[i % Mix.Length];
            var o = e.Templates.Create(kind.ToString(), s.Arena.Transform);
            var ai = o?.GetComponent<EnemyAI_Base>();
            // A kind without a template or an enemy component is skipped, so Enemies may hold
            // fewer than count.
            if (ai == null) continue;
            float a = i * MathF.Tau / count;
            // The spawn point must be set before F_显示, which moves the enemy to its stored start
            // position. Enemies stand on an ellipse facing inwards: i = 0 gives (30, 11), right of
            // the centre, facing left.
            ai.F_设置出生点(new Vector2(w / 2 + MathF.Cos(a) * 8, h / 2 + MathF.Sin(a) * 5), MathF.Cos(a) > 0 ? -1 : 1);
            ai.F_显示();
            s.Enemies.Add(ai);
        }
        return s;
    }

    static void Wall(SceneObject arena, Vector2 at, Vector2 size)
    {
        var o = new SceneObject("Wall", arena.Transform) { Layer = 0 };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }
}

/// <summary>The bench's target: circles the arena centre and shrugs off every blow.</summary>
public sealed partial class EnemyBenchTarget : Component, IBeAttack
{
    public Vector2 _Centre;
    public float _半径 = 4;
    public float _角速度 = 0.6f;
    public int _受击次数;
    float _角度;

    public int _阵营 { get => 1; set { } }
    public Vector2 _BeAttack_Pos { get; set; }
    public float _BeAttack_击退力度 { get; set; }
    public bool BeAttack(AttackInfo attackInfo) { _受击次数++; return true; }

    protected override void OnFrame()
    {
        _角度 += _角速度 * Clock.DeltaTime;
        // Halving the sine flattens the path to 4 units across by 2 up; at 0.6 radians a second
        // one lap takes about 10.5 seconds.
        var p = _Centre + new Vector2(MathF.Cos(_角度), MathF.Sin(_角度) * 0.5f) * _半径;
        var rb = Owner.GetComponent<RigidBody>();
        if (rb != null) rb.MovePosition(p); else Transform.Position = p;
    }
}
