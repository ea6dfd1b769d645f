/*
 * Turns a table of enemy kinds into scene object templates that maps place by name. Register hands
 * the engine one builder per table entry, plus one for the smoke burst. Build then assembles body,
 * model, hit box, detectors and anchors from the entry's numbers, gathers the references in
 * EnemyMono组件 and adds the AI at the end. It looks up sprites, animations and other templates
 * through shared engine state, so Engine.Current and the animation library must be ready when it
 * runs. Ranged and boss kinds also need the arrow template, which PlayerTemplates registers.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The hostile kinds, registered under their kind names (maps place enemies by these names).</summary>
public static partial class EnemyTemplates
{
    /// <summary>
    /// Selects the AI component in Build. Each value other than 近战 also makes Build load the arrow
    /// template, and the switch has no default, so a new value needs its own case.
    /// </summary>
    public enum EnemyAIKind { 近战, 远程, Boss_聚形散气 }

    /// <summary>What differs between the kinds; everything else is the same build.</summary>
    public sealed partial class EnemyKind
    {
        /// <summary>
        /// Its ToString serves as template name, root object name and animation set name inside
        /// ActorFile, so renaming an enum member means renaming the set and the map entries too.
        /// </summary>
        public Enum_Enemy Id;
        public string ActorFile;
        public EnemyAIKind AI;
        public string[] Moves;
        public float Sight;
        /// <summary>
        /// Radius of the attack detector. The two ranged kinds set it equal to Sight (13 and 13, 14
        /// and 14), so both detectors cover the same circle; the others keep it smaller.
        /// </summary>
        public float Reach;
        public float BodyRadius;
        public float HpHeight;
        public float Mass = 1;
        public float Drag = 6;
        public Vector2 HitBoxPos = new(0.9f, 0.9f);
        public Vector2 HitBoxSize = new(1.6f, 1.4f);
        /// <summary>
        /// Local position of the shot anchor. Build makes the anchor for all kinds, but only the
        /// ranged and boss branches pass it to the AI.
        /// </summary>
        public Vector2 Muzzle = new(0.7f, 1.3f);
        public string ShotSprite;
        public string Shadow = "fx_影子";
    }

    public const string Path_烟雾爆炸 = "Enemy_烟雾爆炸";
    public const string Path_弓箭 = "C_弹道_弓箭";

    /// <summary>
    /// These entries are shared, mutable objects: readonly protects only the array reference, so a
    /// changed field affects later builds of that kind.
    /// </summary>
    public static readonly EnemyKind[] Kinds =
    {
        new() { Id = Enum_Enemy.绿林草贼, ActorFile = "lvlin_caozei", AI = EnemyAIKind.近战, Moves = new[] { "攻击_1_劈砍", "攻击_2_横扫" },
                Sight = 9, Reach = 2.4f, BodyRadius = 0.42f, HpHeight = 2.9f },
        new() { Id = Enum_Enemy.绿林蟊贼, ActorFile = "lvlin_maozei", AI = EnemyAIKind.远程, Moves = new[] { "攻击_1_射箭" },
                Sight = 13, Reach = 13, BodyRadius = 0.42f, HpHeight = 2.9f, ShotSprite = "proj_箭" },
        new() { Id = Enum_Enemy.绣金楼剑卫, ActorFile = "xiujinlou_jianwei", AI = EnemyAIKind.近战, Moves = new[] { "攻击_1_刺剑", "攻击_2_连斩" },
                Sight = 10, Reach = 2.8f, BodyRadius = 0.45f, HpHeight = 2.9f, HitBoxPos = new(1.1f, 0.9f), HitBoxSize = new(2.0f, 1.4f) },
        new() { Id = Enum_Enemy.绣金楼风卫, ActorFile = "xiujinlou_fengwei", AI = EnemyAIKind.远程, Moves = new[] { "攻击_1_连弩" },
                Sight = 14, Reach = 14, BodyRadius = 0.42f, HpHeight = 2.9f, ShotSprite = "proj_弩箭" },
        new() { Id = Enum_Enemy.身外身法, ActorFile = "shenwaishen", AI = EnemyAIKind.近战, Moves = new[] { "攻击_1_掌击", "攻击_2_分身突进" },
                Sight = 11, Reach = 3.6f, BodyRadius = 0.5f, HpHeight = 3.4f, Mass = 2, HitBoxPos = new(1.0f, 1.1f), HitBoxSize = new(1.8f, 1.6f) },
        new() { Id = Enum_Enemy.聚形散气, ActorFile = "juxing_sanqi", AI = EnemyAIKind.Boss_聚形散气, Moves = new[] { "攻击_1_散气弹" },
                Sight = 12, Reach = 6, BodyRadius = 0.6f, HpHeight = 3.5f, Mass = 6, Muzzle = new(0.8f, 1.6f), ShotSprite = "proj_散气弹", Shadow = "fx_影子_大" },
    };

    public static void Register(Engine e)
    {
        foreach (var k in Kinds)
        {
            // The delegate closes over its own entry, so a builder that runs after the loop still
            // builds the right kind.
            var kind = k;
            e.Templates.Register(kind.Id.ToString(), () => Build(kind));
        }
        // Build checks for this name at the moment it runs and leaves the smoke prefab null if it
        // is not registered by then.
        e.Templates.Register(Path_烟雾爆炸, Build烟雾爆炸);
    }

    /// <summary>
    /// Returns null for an id without a table entry, such as 奶龙, which has its own builder; with
    /// duplicate ids the first entry wins.
    /// </summary>
    public static EnemyKind F_得到种类(Enum_Enemy id) => Kinds.FirstOrDefault(k => k.Id == id);

    /// <summary>
    /// A negative layer means "leave the new object's layer alone", which suits anchors and
    /// pictures; hit box and detectors pass 12 or 14.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector2 local, int layer = -1)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        if (layer >= 0) o.Layer = layer;
        return o;
    }

    /// <summary>
    /// A missing sprite gives null, so the template is still built, only without that picture.
    /// </summary>
    static Sprite SpriteOrNull(string name) => Sprites.Of(Engine.Current).TryFind(name, out var s) ? s : null;

    /// <summary>
    /// One enemy of a kind, built inactive so only its copies come alive. addAI replaces the kind's AI
    /// (boss kinds with their own AI class build on this); it runs last, after every part is wired.
    /// </summary>
    public static SceneObject Build(EnemyKind k, Func<SceneObject, EnemyAI_Base> addAI = null)
    {
        var root = new SceneObject(k.Id.ToString());
        root.SetActive(false);
        root.Layer = 6;
        root.Tag = "Enemy";

        var rb = root.AddComponent<RigidBody>();
        rb.Type = BodyType.Dynamic;
        rb.GravityScale = 0;
        rb.LinearDrag = k.Drag;
        rb.Mass = k.Mass;
        var body = root.AddComponent<CircleCollider>();
        body.Radius = k.BodyRadius;
        // Raising the circle by its own radius puts its lowest point on the root's origin, at the
        // feet: radius 0.42 spans y 0 to 0.84.
        body.Offset = new Vector2(0, k.BodyRadius);

        var shadow = Child(root, "影子", Vector2.Zero).AddComponent<SpriteRenderer>();
        shadow.Sprite = SpriteOrNull(k.Shadow);
        shadow.SortingLayer = "Default";
        shadow.SortingOrder = -1;
        var modelObj = Child(root, "Model", Vector2.Zero);
        var model = modelObj.AddComponent<SpriteRenderer>();
        model.SortingLayer = "Default";

        var ani = root.AddComponent<Animator>();
        ani.Target = model;
        var set = AnimationLibrary.Get(k.ActorFile, k.Id.ToString());
        // Without an animation set the enemy is still built, but its Animator gets no controller
        // and no standing clip.
        if (set != null)
        {
            ani.SwapController(set);
            if (set.HasState("站立")) ani.Play("站立");
        }

        var hitObj = Child(root, "HitBox", k.HitBoxPos, 12);
        var hitCol = hitObj.AddComponent<BoxCollider>();
        hitCol.IsTrigger = true;
        hitCol.Size = k.HitBoxSize;
        var hit = hitObj.AddComponent<C_攻击判断>();
        // Side 2 is also what the boss's hit box, the hearts and the arrows carry; the player's
        // hit box carries 1.
        hit._阵营 = 2;
        hit._僵直伤害 = 10;
        // The hit box starts switched off, so a fresh copy deals no contact damage through it
        // until it is activated.
        hitObj.SetActive(false);

        // Both detectors are centred one unit above the feet, so a Sight of 9 reaches from y -8 to
        // y 10 relative to the root.
        var sightObj = Child(root, "视野范围", new Vector2(0, 1), 14);
        var sightCol = sightObj.AddComponent<CircleCollider>();
        sightCol.IsTrigger = true;
        sightCol.Radius = k.Sight;
        var sight = sightObj.AddComponent<C_AI_范围检测>();

        var reachObj = Child(root, "攻击范围", new Vector2(0, 1), 14);
        var reachCol = reachObj.AddComponent<CircleCollider>();
        reachCol.IsTrigger = true;
        reachCol.Radius = k.Reach;
        var reach = reachObj.AddComponent<C_AI_范围检测>();

        var hp = Child(root, "HP", new Vector2(0, k.HpHeight));
        var marker = Child(root, "移动目标", Vector2.Zero);
        var smoke = Child(root, "烟雾", new Vector2(0, 1));
        var muzzle = Child(root, "弓箭", k.Muzzle);

        var sel = root.AddComponent<Enemy出招控制器>();
        // Copying the moves gives the selector its own list, so editing it cannot alter the shared
        // kind entry.
        sel._List_招式名字 = new List<string>(k.Moves);
        var hooks = root.AddComponent<EnemyAni招式>();

        var m = root.AddComponent<EnemyMono组件>();
        m._Rb2D = rb;
        m._Ani = ani;
        m._Enemy出招控制器 = sel;
        m._EnemyAni招式 = hooks;
        m._C_攻击判断 = hit;
        m._视野范围 = sight;
        m._攻击范围 = reach;
        m._SR_Model = model;
        m._SR_影子 = shadow;
        m._Co2D_自身碰撞器 = body;
        m._Tsf_移动目标 = marker.Transform;
        m._Tsf_HP = hp.Transform;
        m._Tsf_烟雾 = smoke.Transform;
        m._EnemyID = k.Id;
        m._EnemyID2 = k.Id;
        m._GO_烟雾爆炸特效_Prefab = Engine.Current.Templates.Has(Path_烟雾爆炸) ? Engine.Current.Templates.Load(Path_烟雾爆炸) : null;

        // Melee kinds leave this null. The load tolerates a missing template, and then the AI gets
        // a null prefab. A custom addAI receives only the root, so it has to fetch its own shot.
        C_弹道_弓箭 shot = null;
        if (k.AI != EnemyAIKind.近战)
            shot = Engine.Current.Templates.Load(Path_弓箭)?.GetComponent<C_弹道_弓箭>();

        // The AI goes last: its creation step reads everything above.
        if (addAI != null) { addAI(root); return root; }
        switch (k.AI)
        {
            case EnemyAIKind.近战:
                root.AddComponent<EnemyAI_小怪>();
                break;
            case EnemyAIKind.远程:
                var r = root.AddComponent<EnemyAI_远程小怪>();
                r._弓箭Prefab = shot;
                r._Tsf_弓箭 = muzzle.Transform;
                r._弓箭Sprite = k.ShotSprite;
                break;
            case EnemyAIKind.Boss_聚形散气:
                var b = root.AddComponent<EnemyAI_聚形散气>();
                b._弓箭Prefab = shot;
                b._Tsf_弓箭 = muzzle.Transform;
                b._弓箭Sprite = k.ShotSprite;
                break;
        }
        return root;
    }

    /// <summary>The smoke burst of a vanishing or dashing enemy.</summary>
    static SceneObject Build烟雾爆炸() => EffectTemplates.F_烟雾(Path_烟雾爆炸, "烟雾爆炸", false);
}
