/*
 * Builds the player and arrow templates and sets the layer collision rules that rolling and hit
 * boxes depend on. Register stores both builders, registers the player's effects and applies the
 * collision rules, which change global physics state. BuildPlayer assembles body, model, hit box
 * and anchors, hands them to PlayerController, picks the starting animation set and finally runs
 * the extra builders other systems have queued. Those must be in the list before the player is
 * built. The arrow is also the shot that EnemyTemplates loads for ranged and boss kinds.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>"Player" (赵大 with his four animation sets, hit box and effect anchors) and the arrow.</summary>
public static partial class PlayerTemplates
{
    public const string _Path_Player = "Player";
    /// <summary>
    /// EnemyTemplates keeps its own constant with the same text to load this template, so the two
    /// have to change together.
    /// </summary>
    public const string _Path_弓箭 = "C_弹道_弓箭";

    /// <summary>Extra parts other systems hang on the player template (the charm beam, for one).</summary>
    public static readonly List<Action<SceneObject, PlayerController>> _List_额外构建 = new();

    public static void Register(Engine e)
    {
        e.Templates.Register(_Path_Player, BuildPlayer);
        e.Templates.Register(_Path_弓箭, BuildArrow);
        EffectTemplates.Register(e);
        F_设置层碰撞();
    }

    /// <summary>
    /// A rolling player meets only walls, obstacles and loot; hit boxes never meet each other or a roll.
    /// </summary>
    public static void F_设置层碰撞()
    {
        const int dodge = PlayerController._常量_层_闪避, hit = PlayerController._常量_层_攻击判断;
        for (int l = 0; l < 32; l++)
        {
            // Walks all 32 layers and overwrites each pairing with the roll layer: 0, 10, 11 and
            // 15 collide, others pass through. Layer 6, where enemies live, is off, so a roll goes
            // through their bodies.
            bool meets = l == 0 || l == 10 || l == 11 || l == 15;
            Physics.SetLayerCollision(dodge, l, meets);
        }
        // The loop only sets pairs that include the roll layer, so hit boxes against each other
        // need this separate call.
        Physics.SetLayerCollision(hit, hit, false);
    }

    static Sprite TrySprite(string name) => Sprites.Of(Engine.Current).TryFind(name, out var s) ? s : null;

    public static SceneObject BuildPlayer()
    {
        var o = new SceneObject("Player");
        o.SetActive(false);
        o.Tag = "Player";
        o.Layer = PlayerController._常量_层_Player;

        var rb = o.AddComponent<RigidBody>();
        rb.Type = BodyType.Dynamic;
        rb.GravityScale = 0;
        rb.LinearDrag = 5;
        rb.Mass = 1;
        var feet = o.AddComponent<BoxCollider>();
        // Only the feet are solid: x -0.45 to 0.45 and y -0.025 to 0.425, so the upper body can
        // overlap things standing behind.
        feet.Size = new Vector2(0.9f, 0.45f);
        feet.Offset = new Vector2(0, 0.2f);
        var sg = o.AddComponent<SortingGroup>();
        sg.SortingLayer = "Default";

        var shadow = new SceneObject("影子", o.Transform);
        var srShadow = shadow.AddComponent<SpriteRenderer>();
        srShadow.Sprite = TrySprite("fx_影子");
        srShadow.SortingLayer = "Default";
        srShadow.SortingOrder = -1;
        srShadow.Color = new Color(1, 1, 1, 0.55f);

        var model = new SceneObject("Model", o.Transform);
        var srModel = model.AddComponent<SpriteRenderer>();
        srModel.SortingLayer = "Actors";
        // The Animator sits on the Model child, not on the root as with enemies. The move
        // component beside it therefore needs the root's body handed over explicitly.
        var ani = model.AddComponent<Animator>();
        ani.Target = srModel;
        var aniMove = model.AddComponent<PlayerAni招式>();
        aniMove._Rb2D = rb;

        var hitObj = new SceneObject("攻击判断", o.Transform);
        hitObj.Layer = PlayerController._常量_层_攻击判断;
        // Centred 1.1 ahead with a width of 2.2, the box starts at the player's own x and reaches
        // 2.2 forward; in y it covers -0.4 to 0.9, around the ground line.
        hitObj.Transform.LocalPosition = new Vector2(1.1f, 0.25f);
        var hitCol = hitObj.AddComponent<BoxCollider>();
        hitCol.IsTrigger = true;
        hitCol.Size = new Vector2(2.2f, 1.3f);
        var hit = hitObj.AddComponent<C_攻击判断>();
        // Side 1 is the player's; enemies' hit boxes and the arrow carry 2.
        hit._阵营 = 1;
        hit._僵直伤害 = 20;
        hitObj.SetActive(false);

        Transform Anchor(string name, Vector2 at)
        {
            var a = new SceneObject(name, o.Transform);
            a.Transform.LocalPosition = at;
            return a.Transform;
        }

        var pc = o.AddComponent<PlayerController>();
        pc._Rb2D = rb;
        pc._Ani = ani;
        pc._PlayerAni招式 = aniMove;
        pc._C_攻击判断 = hit;
        pc._SR_Model = srModel;
        pc._SR_影子 = srShadow;
        pc._SG = sg;
        pc._Tsf_烟雾 = Anchor("烟雾", new Vector2(0, 0.6f));
        pc._Tsf_重击1特效 = Anchor("重击1特效", new Vector2(1.6f, 0));
        pc._Tsf_重击2特效 = Anchor("重击2特效", new Vector2(1.8f, 0));
        pc._Tsf_魅惑光线 = Anchor("魅惑光线", new Vector2(0.35f, 1.7f));
        // The effects are passed as template names, so they need not be loadable while the player
        // is being built.
        pc._Prefab_烟雾 = EffectTemplates._Path_烟雾;
        pc._Prefab_铠甲重击1特效 = EffectTemplates._Path_铠甲重击1;
        pc._Prefab_铠甲重击2特效 = EffectTemplates._Path_铠甲重击2;
        pc._AniCP_大圣 = AnimationLibrary.Get("zhaoda", "大圣");
        pc._AniCP_瘦 = AnimationLibrary.Get("zhaoda", "瘦");
        pc._AniCP_胖 = AnimationLibrary.Get("zhaoda", "胖");
        pc._AniCP_女装 = AnimationLibrary.Get("zhaoda", "女装");
        pc._Sprite_女装头像 = TrySprite("portrait_form_女装");
        // The player starts in the 瘦 set, with its first frame shown before any clip runs. If that
        // set is missing, the Animator gets no controller and the model no picture.
        if (pc._AniCP_瘦 != null)
        {
            ani.SwapController(pc._AniCP_瘦);
            var first = pc._AniCP_瘦.DefaultState;
            if (first != null && first.Frames.Length > 0) srModel.Sprite = first.Frames[0];
        }
        // Runs last so extra parts see a fully wired player. One that throws is logged and the
        // rest still run, but whatever it had already attached stays on the template.
        foreach (var extra in _List_额外构建)
        {
            try { extra(o, pc); }
            catch (Exception ex) { Log.Exception(ex, "Player template extra part"); }
        }
        return o;
    }

    public static SceneObject BuildArrow()
    {
        var o = new SceneObject("C_弹道_弓箭");
        o.SetActive(false);
        // Sharing the hit box layer means arrows pass through hit boxes, other arrows and a
        // rolling player, by the rules in F_设置层碰撞.
        o.Layer = PlayerController._常量_层_攻击判断;
        var rb = o.AddComponent<RigidBody>();
        rb.Type = BodyType.Kinematic;
        rb.GravityScale = 0;
        var col = o.AddComponent<CircleCollider>();
        col.IsTrigger = true;
        // The arrow hits on the ground plane (where feet colliders are); its picture flies above its shadow.
        col.Radius = 0.3f;

        var shadow = new SceneObject("影子", o.Transform);
        shadow.Transform.LocalScale = new Vector2(0.5f, 0.25f);
        var srShadow = shadow.AddComponent<SpriteRenderer>();
        srShadow.Sprite = TrySprite("fx_影子");
        srShadow.SortingLayer = "Actors";
        srShadow.Color = new Color(1, 1, 1, 0.4f);

        var model = new SceneObject("Model", o.Transform);
        // Raises only the picture by 0.9; collider and shadow stay at the root, so changing this
        // does not alter what the arrow hits.
        model.Transform.LocalPosition = new Vector2(0, 0.9f);
        var sr = model.AddComponent<SpriteRenderer>();
        sr.Sprite = TrySprite("proj_箭");
        sr.SortingLayer = "Actors";

        var arrow = o.AddComponent<C_弹道_弓箭>();
        arrow._RB2D = rb;
        arrow._Tsf_Model = model.Transform;
        arrow._Tsf_影子 = shadow.Transform;
        // The template starts on the enemy side, since the enemy builders use it as their shot.
        arrow._阵营 = 2;
        arrow._命中销毁 = true;
        arrow._能被反弹 = true;
        arrow._僵直伤害 = 10;
        arrow._击退力度 = 4;
        arrow._speed = 14;
        arrow._持续时间 = 3;
        return o;
    }
}
