/*
 * Builds the dragon boss with all the pieces it spawns, and turns hall map zones into markers.
 * Register stores the piece templates and the boss under fixed names, then links zone kinds to
 * their builders. BuildBoss loads the effects, robe, heart and cup back by those names, so they
 * must be registered before it runs. The zone builders share Mark, which silences the zone's
 * colliders and stores its kind, and then copy map properties into the marker with fallbacks.
 * Sprites and animations come from the current engine and animation library.
 */
using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The dragon boss, its heart, cup and robe, its effects, and the builders of the hall's boss zones.</summary>
public static partial class NailongTemplates
{
    /// <summary>
    /// Each constant is both the key under which a template is registered and the name of its root
    /// object; BuildBoss loads the pieces by the same constants.
    /// </summary>
    public const string Boss = "奶龙", Heart = "奶龙_爱心", Cup = "奶龙_杯酒释兵权", Robe = "奶龙_龙袍",
        Smoke = "奶龙_烟雾特效", Landing = "奶龙_泰山压顶落地特效", Fire = "奶龙_喷火特效";

    /// <summary>The boss's move list: every attack clip but the phase-two one, which the health rule starts.</summary>
    public static readonly string[] Moves = { "攻击_1_挥拳", "攻击_2_喷火", "攻击_3_泰山压顶", "攻击_4_发射爱心", "攻击_5_大笑" };

    public static void Register(Engine e)
    {
        e.Templates.Register(Smoke, () => BuildEffect(Smoke, "烟雾"));
        e.Templates.Register(Landing, () => BuildEffect(Landing, "奶龙泰山压顶落地"));
        e.Templates.Register(Fire, () => BuildEffect(Fire, "喷火"));
        e.Templates.Register(Heart, BuildHeart);
        e.Templates.Register(Cup, BuildCup);
        e.Templates.Register(Robe, BuildRobe);
        e.Templates.Register(Boss, BuildBoss);

        MapZoneBuilders.Register(C_奶龙场地标记.酒位置, F_构建酒位置);
        MapZoneBuilders.Register(C_奶龙场地标记.运镜, F_构建运镜点);
        MapZoneBuilders.Register(C_奶龙场地标记.锁门, F_构建锁门);
        // This kind is registered with a "spawn:" prefix, unlike the three above, while the marker
        // itself stores the kind without the prefix.
        MapZoneBuilders.Register("spawn:" + C_奶龙场地标记.小怪生成点, F_构建小怪生成点);
    }

    // ---- hall zones ----

    static C_奶龙场地标记 Mark(SceneObject o, string kind)
    {
        // The zone stays a plain marker: no trigger, so it never catches the player.
        foreach (var c in o.GetComponents<Collider>()) c.Enabled = false;
        // An existing marker is reused, so running a builder twice on one object overwrites its
        // values and does not stack a second marker.
        var m = o.GetComponent<C_奶龙场地标记>() ?? o.AddComponent<C_奶龙场地标记>();
        m._Kind = kind;
        return m;
    }

    /// <summary>
    /// The order is 0 both when the zone has no properties at all and when it has some but no
    /// "order" among them.
    /// </summary>
    public static void F_构建酒位置(SceneObject o, MapZone z) => Mark(o, C_奶龙场地标记.酒位置)._Order = z.Properties?.Int("order", 0) ?? 0;

    /// <summary>
    /// The fallback is -1 and not 0, so a door without a "teleport" property stays distinguishable
    /// from one that names id 0.
    /// </summary>
    public static void F_构建锁门(SceneObject o, MapZone z) => Mark(o, C_奶龙场地标记.锁门)._传送点ID = z.Properties?.Int("teleport", -1) ?? -1;

    public static void F_构建运镜点(SceneObject o, MapZone z)
    {
        var m = Mark(o, C_奶龙场地标记.运镜);
        var p = z.Properties ?? MapProperties.Empty;
        m._Order = p.Int("order", 0);
        // Without a "size" property, half the zone's height is used: a zone 12 high gives 6. Both
        // times fall back to 0.
        m._Size = p.Float("size", z.Rect.H / 2);
        m._MoveTime = p.Float("moveTime", 0);
        m._SizeTime = p.Float("sizeTime", 0);
    }

    /// <summary>
    /// Reads nothing from the zone; only the kind is recorded.
    /// </summary>
    public static void F_构建小怪生成点(SceneObject o, MapZone z) => Mark(o, C_奶龙场地标记.小怪生成点);

    // ---- pieces: every template is built inactive, so only its copies come alive ----

    static Sprite SpriteOrNull(string name) => Sprites.Of(Engine.Current).TryFind(name, out var s) ? s : null;

    /// <summary>
    /// Links an animation set to a renderer and shows its first non-null frame, so there is a
    /// picture before any clip plays. If the set is missing it logs an error, adds no Animator and
    /// returns null, which callers have to allow for.
    /// </summary>
    static Animator Animate(SceneObject o, SpriteRenderer sr, string actor, string set)
    {
        var lib = AnimationLibrary.Current.Sets(actor);
        if (!lib.TryGetValue(set, out var controller)) { Log.Error($"奶龙: 没有动画 {actor}/{set}"); return null; }
        var ani = o.AddComponent<Animator>();
        ani.Target = sr;
        ani.Controller = controller;
        var first = controller.DefaultState?.Frames.FirstOrDefault(f => f != null);
        if (first != null) sr.Sprite = first;
        return ani;
    }

    public static SceneObject BuildEffect(string name, string effectSet)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.SortingLayer = "Default";
        sr.SortingOrder = 5;
        // The clip is started on the template itself. With a missing set Animate returns null, the
        // call is skipped and the effect is built without a picture.
        Animate(o, sr, "effects", effectSet)?.Play("播放");
        o.AddComponent<C_特效>();
        return o;
    }

    static SceneObject BuildHeart()
    {
        var o = new SceneObject(Heart) { Layer = 12 };
        o.SetActive(false);
        var rb = o.AddComponent<RigidBody>();
        // A kinematic body ignores forces and pushes, so the heart's motion is left to its
        // projectile component.
        rb.Type = BodyType.Kinematic;
        var co = o.AddComponent<CircleCollider>();
        co.IsTrigger = true;
        co.Radius = 0.45f;
        var model = new SceneObject("Model", o.Transform);
        model.AddComponent<SpriteRenderer>().Sprite = SpriteOrNull("proj_爱心");
        var p = o.AddComponent<C_弹道>();
        p._RB2D = rb;
        p._阵营 = 2;
        // Slow enough to read and sidestep: the spread is the danger, not the speed.
        p._speed = 11;
        p._持续时间 = 3;
        p._命中销毁 = true;
        return o;
    }

    static (SceneObject, RigidBody, BoxCollider, Transform) Pickup(string name, string sprite, Vector2 size, bool trigger)
    {
        // The trigger flag decides three things together: the cup (true) is a kinematic trigger on
        // layer 10, the robe (false) a solid dynamic body on layer 11. PlayerTemplates keeps both
        // layers colliding with a rolling player, so a roll still meets either.
        var o = new SceneObject(name) { Layer = trigger ? 10 : 11 };
        o.SetActive(false);
        var rb = o.AddComponent<RigidBody>();
        rb.Type = trigger ? BodyType.Kinematic : BodyType.Dynamic;
        // Drag only matters for the dynamic case, where it brings a pushed robe to rest.
        rb.LinearDrag = 4;
        var co = o.AddComponent<BoxCollider>();
        co.IsTrigger = trigger;
        co.Size = size;
        var shadow = new SceneObject("影子", o.Transform);
        shadow.AddComponent<SpriteRenderer>().Sprite = SpriteOrNull("fx_影子");
        var model = new SceneObject("Model", o.Transform);
        model.AddComponent<SpriteRenderer>().Sprite = SpriteOrNull(sprite);
        return (o, rb, co, model.Transform);
    }

    /// <summary>
    /// Rises quickly and then levels off: 0.8 of the value is reached after 0.35 of the time, and
    /// the last 0.2 takes the remaining 0.65. Each call creates a new curve, so cup and robe do not
    /// share one.
    /// </summary>
    static EaseCurve 落下曲线() => EaseCurve.FromPoints((0, 0), (0.35f, 0.8f), (1, 1));

    static SceneObject BuildCup()
    {
        var (o, rb, co, model) = Pickup(Cup, "prop_酒杯", new Vector2(1.6f, 1.6f), true);
        var c = o.AddComponent<Enemy_奶龙_杯酒释兵权>();
        c._Rb2D = rb; c._Co2D = co; c._Tsf_Model = model; c._AniCurve_掉落高度曲线 = 落下曲线();
        // Cups belong to the fight: a map change sweeps them away.
        o.AddComponent<C_特效>();
        return o;
    }

    /// <summary>
    /// Unlike the cup, the robe gets no C_特效, so it does not take part in the map-change sweep that
    /// component brings.
    /// </summary>
    static SceneObject BuildRobe()
    {
        var (o, rb, co, model) = Pickup(Robe, "prop_龙袍", new Vector2(1.2f, 1.2f), false);
        var r = o.AddComponent<Enemy_奶龙_龙袍>();
        r._Rb2D = rb; r._Co2D = co; r._Tsf_Model = model; r._AniCurve_掉落高度曲线 = 落下曲线();
        return o;
    }

    /// <summary>
    /// Follows the same layout as EnemyTemplates.Build but with fixed numbers, and shares its
    /// layer, tag and component set so the boss is handled as an enemy.
    /// </summary>
    static SceneObject BuildBoss()
    {
        var e = Engine.Current;
        // Built inactive like every enemy template: only the copies come alive and run their creation step.
        var o = new SceneObject(Boss) { Layer = 6, Tag = "Enemy" };
        o.SetActive(false);
        var rb = o.AddComponent<RigidBody>();
        rb.Type = BodyType.Dynamic;
        rb.GravityScale = 0;
        rb.LinearDrag = 8;
        rb.Mass = 20;
        var body = o.AddComponent<CircleCollider>();
        body.Radius = 1.5f;
        // Radius 1.5 around y 1 spans -0.5 to 2.5, so this circle dips below the root's origin,
        // whereas the ordinary enemies' circles start there.
        body.Offset = new Vector2(0, 1);

        var shadow = new SceneObject("影子", o.Transform);
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.Sprite = SpriteOrNull("fx_影子_大");
        var model = new SceneObject("Model", o.Transform);
        var sr = model.AddComponent<SpriteRenderer>();
        sr.SortingLayer = "Default";
        // Null when the animation set is missing; it is then stored as is in the component below.
        var ani = Animate(o, sr, "nailong", "奶龙");

        Transform Child(string name, Vector2 at)
        {
            var c = new SceneObject(name, o.Transform);
            c.Transform.LocalPosition = at;
            return c.Transform;
        }

        var hitObj = new SceneObject("攻击判断", o.Transform) { Layer = 12 };
        var hbox = hitObj.AddComponent<BoxCollider>();
        hbox.IsTrigger = true;
        hbox.Size = new Vector2(3.6f, 3);
        // The box is shifted by its collider offset while the object stays at the root: it covers
        // x 1.4 to 5.0 and y 0.3 to 3.3, in front of the body.
        hbox.Offset = new Vector2(3.2f, 1.8f);
        var hb = hitObj.AddComponent<C_攻击判断>();
        hb._阵营 = 2;
        hitObj.SetActive(false);

        // Makes a circular trigger that looks for the "Player" tag. It sets no local position, so
        // the circle centres on the boss's root and not one unit higher as with other enemies.
        C_AI_范围检测 Detector(string name, float radius)
        {
            var d = new SceneObject(name, o.Transform) { Layer = 14 };
            var c = d.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            c.Radius = radius;
            var det = d.AddComponent<C_AI_范围检测>();
            det._Str_目标Tag = "Player";
            return det;
        }

        var m = o.AddComponent<EnemyMono组件>();
        m._Rb2D = rb;
        m._Ani = ani;
        m._SR_Model = sr;
        m._SR_影子 = ssr;
        m._Co2D_自身碰撞器 = body;
        m._C_攻击判断 = hb;
        m._视野范围 = Detector("视野范围", 18);
        m._攻击范围 = Detector("攻击范围", 6);
        m._Tsf_HP = Child("HP", new Vector2(0, 6.5f));
        m._Tsf_移动目标 = Child("移动目标", Vector2.Zero);
        m._Tsf_烟雾 = Child("烟雾", new Vector2(0, 0.5f));
        m._EnemyID = Enum_Enemy.奶龙;
        m._死亡后跳 = false;
        m._开启跟随 = false;

        var sel = o.AddComponent<Enemy出招控制器>();
        // A copy, so changes to the boss's list leave the static Moves array as it is.
        sel._List_招式名字 = new List<string>(Moves);
        m._Enemy出招控制器 = sel;
        m._EnemyAni招式 = o.AddComponent<EnemyAni招式>();

        // The fields below may be filled after the component is added because the root is
        // inactive: the creation step runs only on copies, which already carry these values.
        var ai = o.AddComponent<EnemyAI_奶龙>();
        ai._Tsf_烟雾 = m._Tsf_烟雾;
        ai._Tsf_爱心 = Child("爱心", new Vector2(2.2f, 2.6f));
        ai._Tsf_喷火 = Child("喷火", new Vector2(2.4f, 2.0f));
        // These six loads run while the boss is being built, so every piece name must be
        // registered by then.
        ai._GO_烟雾特效_Prefab = e.Templates.Load(Smoke);
        ai._GO_奶龙泰山压顶落地特效_Prefab = e.Templates.Load(Landing);
        ai._GO_喷火特效_Prefab = e.Templates.Load(Fire);
        ai._GO_龙袍_Prefab = e.Templates.Load(Robe);
        ai._爱心Prefab = e.Templates.Load(Heart);
        ai._Enemy_奶龙_杯酒释兵权_Prefab = e.Templates.Load(Cup);
        // Helpers are given as template names, not loaded objects. They must match Enum_Enemy
        // names in EnemyTemplates.Kinds, where the first pair is 近战 and the second 远程.
        ai._List_Enemty近战_Prefab = new List<string> { "绿林草贼", "绣金楼剑卫" };
        ai._List_Enemty远程_Prefab = new List<string> { "绿林蟊贼", "绣金楼风卫" };
        return o;
    }
}
