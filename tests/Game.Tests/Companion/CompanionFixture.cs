using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Companion;

/// <summary>An enemy-side target that records every hit it takes.</summary>
public sealed class TestEnemy : HitRecorder
{
    protected override int Side => 2;
}

/// <summary>A fresh world with the companion template, a player standing at the origin and play allowed.</summary>
public abstract class CompanionTestBase : GameTestBase
{
    protected readonly SceneObject Player;

    protected CompanionTestBase()
    {
        Rand.Seed(7);
        Physics.QueriesHitTriggers = false;
        GameLayers.Define();
        CompanionTemplates.Register(Engine.Current);
        Player = new SceneObject("Player") { Tag = "Player", Layer = GameLayers.Player };
        var pc = Player.AddComponent<PlayerController>();
        // Only its transform matters here; the player's own frame work stays off.
        pc.Enabled = false;
        GameManager.Instance._PC = pc;
        GameManager._CanPlay = true;
        GameManager._暂停游戏 = false;
    }

    public override void Dispose()
    {
        GameManager._CanPlay = false;
        GameManager._暂停游戏 = true;
        base.Dispose();
    }

    /// <summary>She arrives at a point, forced to stand the way the game flow does after spawning her.</summary>
    protected NPCAI_同伴 Spawn(Vector2 at)
    {
        var obj = Engine.Current.Templates.Create(CompanionTemplates.Path_京娘);
        var ai = obj.GetComponent<NPCAI_同伴>();
        ai.F_放到(at);
        ai.F_仅强制切换到站立状态();
        return ai;
    }

    protected static TestEnemy Enemy(Vector2 at, float radius = 0.4f)
    {
        var o = new SceneObject("TestEnemy") { Tag = "Enemy", Layer = GameLayers.Enemy };
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Type = BodyType.Kinematic;
        var col = o.AddComponent<CircleCollider>();
        col.Radius = radius;
        col.Offset = new Vector2(0, radius); // a body standing on its feet, as the enemies are built
        return o.AddComponent<TestEnemy>();
    }

    protected static SceneObject WallAt(Vector2 at, Vector2 size, int layer)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    protected static EnemyStateName_Type State(NPCAI_同伴 ai) => ai._FSM.currStateName;
}
