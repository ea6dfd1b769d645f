using System.Numerics;
using Trova.Game.World;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The charm street's pieces: the heroine's beam ("Player_爱心光线"), the men ("EnemyAI_电眼逼人_男"), and the
/// map builders of the street marker ("special"), the city barricade ("barrier") and the passers-by ("passer").
/// </summary>
public static partial class CharmTemplates
{
    public const string _Path_爱心光线 = "Player_爱心光线";
    public const string _Path_男 = "EnemyAI_电眼逼人_男";

    /// <summary>The four kinds of passer-by: figure prefix in the sprite sheet, animation actor, set name.</summary>
    public static readonly (string 外观, string 角色, string 动画组)[] _路人种类 =
    {
        ("man_shusheng", "passer_shusheng", "书生"),
        ("man_fushang", "passer_fushang", "富商"),
        ("man_zhuanghan", "passer_zhuanghan", "壮汉"),
        ("man_laohan", "passer_laohan", "老汉"),
    };

    /// <summary>Height of a figure when its sprite is missing (world units).</summary>
    const float _默认身高 = 2.6f;
    const int _Layer_Neutral = 16;
    const int _Layer_Obstacle = 15;

    public static void Register(Engine e)
    {
        // The charm state joins the player's machine by itself (the controller looks for its type);
        // the beam hangs on every player built from the template.
        if (!PlayerTemplates._List_额外构建.Contains(F_装配爱心光线)) PlayerTemplates._List_额外构建.Add(F_装配爱心光线);

        e.Templates.Register(_Path_爱心光线, () => { var o = F_构建爱心光线(); o.SetActive(false); return o; });
        e.Templates.Register(_Path_男, () =>
        {
            var o = new SceneObject(_Path_男);
            o.SetActive(false);
            F_装配男(o, 1);
            return o;
        });

        MapZoneBuilders.Register("special", F_构建特殊场景);
        MapZoneBuilders.Register("barrier", F_构建障碍);
        MapZoneBuilders.Register("spawn:passer", (obj, zone) => F_构建路人(obj, zone.Rect.Center, zone.Properties));
    }

    // ---- map builders ----

    /// <summary>The street marker: where the heroine is placed, and the keyboard / pad pointer.</summary>
    public static void F_构建特殊场景(SceneObject obj, MapZone zone)
    {
        bool was = obj.ActiveSelf;
        obj.SetActive(false);
        obj.Transform.Position = zone.Rect.Center;
        var c = obj.GetComponent<C_特殊场景>() ?? obj.AddComponent<C_特殊场景>();
        var sceneName = zone.Properties.Str("scene", nameof(Enum_特殊场景.电眼逼人));
        if (!Enum.TryParse(sceneName, out Enum_特殊场景 kind))
        {
            Log.Error($"地图区域 {zone.Name}: 未知的特殊场景 '{sceneName}'");
            kind = Enum_特殊场景.NULL;
        }
        c._Enum_特殊场景 = kind;
        var pos = new SceneObject("_Tsf_Pos", obj.Transform);
        pos.Transform.Position = new Vector2(zone.Properties.Float("posX", zone.Rect.Center.X), zone.Properties.Float("posY", zone.Rect.Center.Y));
        c._Tsf_Pos = pos.Transform;
        if (kind == Enum_特殊场景.电眼逼人)
        {
            var cursor = obj.GetComponent<C_电眼逼人_光标>() ?? obj.AddComponent<C_电眼逼人_光标>();
            cursor._Sprite_光标 = F_精灵("proj_爱心");
        }
        obj.SetActive(was);
    }

    /// <summary>The barricade: a solid, drawn block that stands until the charm street has been completed once.</summary>
    public static void F_构建障碍(SceneObject obj, MapZone zone)
    {
        bool was = obj.ActiveSelf;
        obj.SetActive(false);
        obj.Transform.Position = zone.Rect.Center;
        var c = obj.GetComponent<C_城区2障碍_需要完成一次电眼逼人>() ?? obj.AddComponent<C_城区2障碍_需要完成一次电眼逼人>();
        var block = new SceneObject("_GO_障碍", obj.Transform);
        block.Layer = _Layer_Obstacle;
        block.Transform.Position = zone.Rect.Center;
        var box = block.AddComponent<BoxCollider>();
        box.Size = zone.Rect.Size;
        var spriteName = zone.Properties.Str("sprite", "prop_城区障碍");
        var sprite = F_精灵(spriteName);
        if (sprite != null)
        {
            // Props stand on their base: draw the block from the rectangle's bottom edge, repeated across it.
            float w = MathF.Max(sprite.WorldSize.X, 0.01f);
            int n = Math.Max(1, (int)MathF.Round(zone.Rect.W / w));
            float step = zone.Rect.W / n;
            for (int i = 0; i < n; i++)
            {
                var piece = new SceneObject("障碍_" + i, block.Transform);
                piece.Transform.Position = new Vector2(zone.Rect.X + step * (i + 0.5f), zone.Rect.Y);
                var sr = piece.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.SortingLayer = "Default";
            }
        }
        c._GO_障碍 = block;
        obj.SetActive(was);
    }

    /// <summary>A passer-by at a spawn point of the street (the map's enemy list shows, hides and resets him).</summary>
    public static void F_构建路人(SceneObject obj, System.Numerics.Vector2 position, MapProperties props)
    {
        bool was = obj.ActiveSelf;
        obj.SetActive(false);
        // Passers-by are the street's "enemies": the map shows, hides and resets them with the rest.
        var enemies = obj.Transform.Parent?.Parent?.Find("Enemy");
        if (enemies != null) obj.Transform.SetParent(enemies, false);
        obj.Transform.Position = position;
        int facing = props.Int("facing", -1) >= 0 ? 1 : -1;
        F_装配男(obj, facing);
        obj.GetComponent<EnemyAI_电眼逼人_男>()?.F_记录起点();
        obj.SetActive(was);
    }

    /// <summary>Particles along the beam: a box one unit long, fading out over their life.</summary>
    static ParticleSystem F_光线粒子(string name, Transform parent, float 高, float 每秒, (float, float) 寿命, (float, float) 速度,
        (float, float) 大小, int 次序)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.ShapeBox = new Vector2(1, 高);
        ps.EmissionRate = 每秒;
        ps.Lifetime = 寿命;
        ps.StartSpeed = 速度;
        ps.StartSize = 大小;
        ps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0));
        ps.SortingOrder = 次序;
        return ps;
    }

    /// <summary>The heart beam under the player's beam anchor, hidden until the charm state draws it.</summary>
    static void F_装配爱心光线(SceneObject player, PlayerController pc)
    {
        var beam = Engine.Current.Templates.Create(_Path_爱心光线, (pc._Tsf_魅惑光线 ?? player.Transform));
        if (beam == null) return;
        beam.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        pc._Player_爱心光线 = beam.GetComponent<BeamEmitter>();
        pc._Player_爱心光线?.F_强制隐藏();
    }

    // ---- the man ----

    /// <summary>Puts a man together on <paramref name="obj"/> (which should be inactive, so he wakes complete).</summary>
    public static EnemyAI_电眼逼人_男 F_装配男(SceneObject obj, int facing)
    {
        obj.Layer = _Layer_Neutral;
        obj.Transform.LocalScale = new Vector2(facing >= 0 ? 1 : -1, 1);
        var man = obj.AddComponent<EnemyAI_电眼逼人_男>();
        var col = obj.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector2(1.3f, 2.9f);
        col.Offset = new Vector2(0, 1.45f);
        man._Co2D = col;

        var shadow = F_精灵("fx_影子");
        if (shadow != null)
        {
            var sh = new SceneObject("影子", obj.Transform);
            var sr = sh.AddComponent<SpriteRenderer>();
            sr.Sprite = shadow;
            sr.SortingLayer = "Default";
            sr.SortingOrder = -1;
        }

        foreach (var (look, actor, set) in _路人种类)
        {
            var fig = new SceneObject("人物_" + set, obj.Transform);
            var sr = fig.AddComponent<SpriteRenderer>();
            sr.SortingLayer = "Default";
            sr.Sprite = F_精灵(look + "_站立_0");
            float h = sr.Sprite != null ? sr.Sprite.WorldSize.Y : _默认身高;
            var ani = fig.AddComponent<Animator>();
            ani.Controller = AnimationLibrary.Get(actor, set);
            new SceneObject("UIPos", fig.Transform).Transform.LocalPosition = new Vector2(0, h + 1.5f);
            new SceneObject("魅惑点", fig.Transform).Transform.LocalPosition = new Vector2(0, h * 0.8f);
            man._List_预设人物.Add(ani);
        }
        var first = man._List_预设人物[0].Transform;
        man._Tsf_UIPos = first.Find("UIPos");
        man._Tsf_魅惑光线 = first.Find("魅惑点");

        var mood = new SceneObject("表情", obj.Transform);
        mood.Transform.LocalPosition = new Vector2(0.35f, _默认身高 + 0.05f);
        var moodSr = mood.AddComponent<SpriteRenderer>();
        moodSr.SortingLayer = "Default";
        moodSr.SortingOrder = 5;
        man._SR_Model = moodSr;
        man._Sprite_默认 = F_精灵("fx_表情_默认");
        man._Sprite_被点击 = F_精灵("fx_表情_被点击");
        man._Sprite_被魅惑 = F_精灵("fx_表情_被魅惑");
        moodSr.Sprite = man._Sprite_默认;

        var hearts = new SceneObject("爱心特效", obj.Transform);
        hearts.Transform.LocalPosition = new Vector2(0, _默认身高 - 0.2f);
        var ps = hearts.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.EmissionRate = 3.5f;
        ps.Lifetime = (1.1f, 1.7f);
        ps.StartSpeed = (0.3f, 0.7f);
        ps.StartSize = (0.3f, 0.5f);
        ps.Gravity = new Vector2(0, 0.5f);
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.6f;
        ps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0));
        ps.SizeOverLifetime = (1f, 0.6f);
        ps.Sprite = F_精灵("proj_爱心");
        ps.SortingLayer = "Effects";
        man._PS_爱心特效 = ps;

        var burstSet = AnimationLibrary.Get("effects", "爱心爆发");
        if (burstSet != null)
        {
            var burst = new SceneObject("爱心爆发", obj.Transform);
            burst.Transform.LocalPosition = new Vector2(0, 1.6f);
            var bsr = burst.AddComponent<SpriteRenderer>();
            bsr.SortingLayer = "Effects";
            var ba = burst.AddComponent<Animator>();
            ba.Controller = burstSet;
            burst.SetActive(false);
            man._GO_爱心爆发 = burst;
        }
        return man;
    }

    // ---- the beam ----

    /// <summary>The heroine's heart beam: two strands, hearts and sparkles along it, a glow where it lands.</summary>
    public static SceneObject F_构建爱心光线()
    {
        var root = new SceneObject(_Path_爱心光线);
        root.SetActive(false);
        var beam = root.AddComponent<BeamEmitter>();
        var segment = F_精灵("fx_光线段");

        var outer = new SceneObject("光线_外", root.Transform).AddComponent<LineRenderer>();
        outer.Sprite = segment;
        outer.Width = 0.6f;
        outer.ColorStart = Color.FromHex("#ff4f98").WithAlpha(0.6f);
        outer.ColorEnd = Color.FromHex("#ff8fc0").WithAlpha(0.6f);
        outer.SortingOrder = 0;

        var inner = new SceneObject("光线_内", root.Transform).AddComponent<LineRenderer>();
        inner.Sprite = segment;
        inner.Width = 0.22f;
        inner.ColorStart = Color.FromHex("#fff0f6");
        inner.ColorEnd = Color.FromHex("#ffd1e6");
        inner.SortingOrder = 1;

        var hearts = F_光线粒子("爱心粒子", root.Transform, 0.25f, 9f, (0.5f, 0.9f), (0.2f, 0.7f), (0.25f, 0.42f), 2);
        hearts.Sprite = F_精灵("proj_爱心");
        var sparks = F_光线粒子("闪光粒子", root.Transform, 0.4f, 26f, (0.25f, 0.5f), (0.4f, 1.2f), (0.07f, 0.15f), 3);
        sparks.StartColor = Color.FromHex("#fff6fb");

        var target = new SceneObject("目标", root.Transform);
        beam.beamTarget = target.Transform;

        var glow = new SceneObject("落点光", root.Transform);
        var gsr = glow.AddComponent<SpriteRenderer>();
        gsr.Sprite = F_精灵("fx_光线端");
        gsr.SortingLayer = "Effects";
        gsr.SortingOrder = 4;
        gsr.Color = Color.FromHex("#ffc2dd");
        var gps = glow.AddComponent<ParticleSystem>();
        gps.Shape = ParticleShape.Circle;
        gps.ShapeRadius = 0.25f;
        gps.EmissionRate = 14f;
        gps.Lifetime = (0.2f, 0.45f);
        gps.StartSpeed = (0.8f, 1.8f);
        gps.StartSize = (0.06f, 0.14f);
        gps.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0));
        gps.SortingOrder = 5;
        beam.beamTargetHitFX = glow;

        beam.AssignChildBeamsToArray();
        beam.AssignBeamThickness();
        beam.beamLifetime = 0;
        beam.beamFormationTime = 0.25f;
        return root;
    }

    // A missing sprite is reported by the sheet loader; the piece is built without it.
    static Sprite F_精灵(string name) => Sprites.Get(name);
}
