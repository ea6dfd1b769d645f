using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The companion 京娘, created by the game flow at every map arrival once she has joined.</summary>
public static partial class CompanionTemplates
{
    public const string Path_京娘 = "NPCAI_京娘";
    public const string Path_烟雾 = "NPCAI_京娘_烟雾";
    public const string ActorFile = "jingniang";
    public const string SetName = "京娘";
    public const string CompanionTag = "Companion";

    /// <summary>Her three sword moves (animator states of her set).</summary>
    public static readonly string[] Moves = { "攻击_1_刺剑", "攻击_2_回旋斩", "攻击_3_挑剑" };

    public const float BodyRadius = 0.42f, Sight = 10, Reach = 2.6f, Drag = 3;
    public static readonly Vector2 HitBoxPos = new(1.1f, 0.7f), HitBoxSize = new(2.2f, 2.0f);

    public static void Register(Engine e)
    {
        e.Templates.Register(Path_京娘, Build京娘);
        e.Templates.Register(Path_烟雾, Build烟雾);
    }

    /// <summary>She neither shoves nor is shoved by the player, and passes through his dodge.</summary>
    public static void F_设置碰撞()
    {
        Physics.SetLayerCollision(GameLayers.Companion, GameLayers.Player, false);
        Physics.SetLayerCollision(GameLayers.Companion, GameLayers.Dodge, false);
        Physics.SetLayerCollision(GameLayers.Companion, GameLayers.Companion, false);
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 local, int layer = -1)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.Layer = layer >= 0 ? layer : parent.Layer;
        return o;
    }

    static Sprite SpriteOrNull(string name) => Sprites.Of(Engine.Current).TryFind(name, out var s) ? s : null;

    /// <summary>Body, shadow, animator, hit box, the two detectors (enemies only), move list, bundle, AI and lifetime.</summary>
    public static SceneObject Build京娘()
    {
        F_设置碰撞();
        var root = new SceneObject(Path_京娘);
        root.SetActive(false);
        root.Layer = GameLayers.Companion;
        root.Tag = CompanionTag;

        var rb = root.AddComponent<RigidBody>();
        rb.Type = BodyType.Dynamic;
        rb.GravityScale = 0;
        rb.LinearDrag = Drag;
        rb.Mass = 1;
        var body = root.AddComponent<CircleCollider>();
        body.Radius = BodyRadius;
        body.Offset = new Vector2(0, BodyRadius);

        var shadow = Child(root, "影子", Vector2.Zero).AddComponent<SpriteRenderer>();
        shadow.Sprite = SpriteOrNull("fx_影子");
        shadow.SortingLayer = "Default";
        shadow.SortingOrder = -1;
        var model = Child(root, "Model", Vector2.Zero).AddComponent<SpriteRenderer>();
        model.SortingLayer = "Default";
        model.Sprite = SpriteOrNull("jn_站立_0");

        var ani = root.AddComponent<Animator>();
        ani.Target = model;
        var set = AnimationLibrary.Get(ActorFile, SetName);
        if (set != null)
        {
            ani.SwapController(set);
            if (set.HasState("站立")) ani.Play("站立");
        }
        else Log.Error($"{Path_京娘}: 没有动画 {ActorFile}/{SetName}");

        // Her sword: the player's side, opened and closed by her clips.
        var hitObj = Child(root, "HitBox", HitBoxPos, GameLayers.HitBox);
        var hitCol = hitObj.AddComponent<BoxCollider>();
        hitCol.IsTrigger = true;
        hitCol.Size = HitBoxSize;
        var hit = hitObj.AddComponent<C_攻击判断>();
        hit._阵营 = 1;
        hit._伤害 = 12;
        hit._僵直伤害 = 10;
        hit._击退力度 = 3;
        hitObj.SetActive(false);

        var sight = F_探测器(root, "视野范围", Sight);
        var reach = F_探测器(root, "攻击范围", Reach);

        var smoke = Child(root, "烟雾", new Vector2(0, 1));
        var hp = Child(root, "HP", new Vector2(0, 2.9f));

        var sel = root.AddComponent<Enemy出招控制器>();
        sel._List_招式名字 = new List<string>(Moves);

        var m = root.AddComponent<EnemyMono组件>();
        m._Rb2D = rb;
        m._Ani = ani;
        m._Enemy出招控制器 = sel;
        m._C_攻击判断 = hit;
        m._视野范围 = sight;
        m._攻击范围 = reach;
        m._SR_Model = model;
        m._SR_影子 = shadow;
        m._Co2D_自身碰撞器 = body;
        m._Tsf_HP = hp.Transform;
        m._Tsf_烟雾 = smoke.Transform;
        m._EnemyID = Enum_Enemy.京娘;
        m._EnemyID2 = Enum_Enemy.京娘;
        m._死亡后爆装备 = false;
        m._GO_烟雾爆炸特效_Prefab = Engine.Current.Templates.Load(Path_烟雾);

        // The AI reads the parts above when it is created; the lifetime finds the AI.
        root.AddComponent<NPCAI_京娘>();
        root.AddComponent<C_同伴>();
        return root;
    }

    /// <summary>A trigger circle on the sensor layer that counts enemies only.</summary>
    static C_AI_范围检测 F_探测器(SceneObject root, string name, float radius)
    {
        var o = Child(root, name, new Vector2(0, 1), GameLayers.Sensor);
        var col = o.AddComponent<CircleCollider>();
        col.IsTrigger = true;
        col.Radius = radius;
        var d = o.AddComponent<C_AI_范围检测>();
        d._Str_目标Tag = "Enemy";
        return d;
    }

    /// <summary>The puff of smoke she appears and vanishes in.</summary>
    static SceneObject Build烟雾() => EffectTemplates.F_烟雾(Path_烟雾, "烟雾", true);
}
