using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>A pickup of the boss fight: touched by the player it hops back, then flies into them.</summary>
public abstract partial class 奶龙拾取物 : Component
{
    public RigidBody _Rb2D;
    public BoxCollider _Co2D;
    public Transform _Tsf_Model;
    public EaseCurve _AniCurve_掉落高度曲线;
    public Tween _CurrTween;
    public bool _开启跟随;
    public Transform _Tsf_目标;
    public Vector2 _平滑速度;

    /// <summary>Unit vector from a to b, zero when they nearly coincide.</summary>
    public static Vector2 F_方向(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l < 1e-5f ? Vector2.Zero : d / l;
    }

    /// <summary>Critically damped approach of current toward target (smooth time, speed cap, frame time).</summary>
    public static Vector2 F_平滑移动(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var original = target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector2.Normalize(change) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector2.Dot(original - current, output - original) > 0) { output = original; velocity = (output - original) / MathF.Max(dt, 1e-6f); }
        return output;
    }

    /// <summary>Whether a touch picks it up now.</summary>
    protected virtual bool _可拾取 => true;

    /// <summary>It has flown into the player.</summary>
    protected abstract void F_到达();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_可拾取 || _Tsf_目标 != null || other == null || other.Owner.Tag != "Player") return;
        _Tsf_目标 = other.Transform;
        if (_Co2D != null) _Co2D.Enabled = false;
        var d = F_方向(Transform.Position, _Tsf_目标.Position);
        _CurrTween?.Kill();
        var seq = Tweens.Sequence().SetRealTime(true);
        if (_Tsf_Model != null)
        {
            var up = Tweens.LocalMoveY(_Tsf_Model, 2, 4.5f);
            if (_AniCurve_掉落高度曲线 != null) up.SetEase(_AniCurve_掉落高度曲线);
            seq.Join(up);
        }
        seq.Join(Tweens.Move(Transform, Transform.Position - d * 3, 0.35f).OnComplete(() => _开启跟随 = true));
        seq.SetTarget(this);
        _CurrTween = seq;
    }

    protected override void OnFrame()
    {
        if (_Tsf_目标 == null || _Tsf_目标.Owner.Gone() || !_开启跟随) return;
        var c = Transform.Position;
        var t = _Tsf_目标.Position;
        Transform.Position = F_平滑移动(c, t, ref _平滑速度, 0.08f, 999, Clock.DeltaTime);
        if (Vector2.DistanceSquared(c, t) < 3) F_到达();
    }
}

/// <summary>A wine cup of the second phase: touched by the player it hops back, then flies into them and counts.</summary>
public partial class Enemy_奶龙_杯酒释兵权 : 奶龙拾取物
{
    public Vector2 _速度;
    public float _高度;
    public float _时间;
    public Action _Event_回收时触发;
    bool _已收集;
    internal Stack<Enemy_奶龙_杯酒释兵权> _池;
    Vector2 _模型位置;

    public void F_Init(Action callback) => _Event_回收时触发 = callback;

    /// <summary>
    /// Puts a cup of the template at a spot: one picked up earlier comes back from the pool as it first stood,
    /// otherwise a new copy.
    /// </summary>
    public static Enemy_奶龙_杯酒释兵权 F_放出(SceneObject template, Vector2 at, Action onCollected)
    {
        var pool = 对象池<Enemy_奶龙_杯酒释兵权>.F_池(template);
        var cup = 对象池<Enemy_奶龙_杯酒释兵权>.F_取出(pool);
        if (cup != null) cup.F_复原(template);
        else
        {
            cup = F_新杯(template, pool);
            if (cup == null) return null;
        }
        cup.Transform.Position = at;
        cup.Transform.Rotation = 0;
        // Made ahead or used before, it runs from here on where a copy made now would.
        Engine.Current.SendToBack(cup.Owner);
        cup.Owner.SetActive(true);
        cup.F_Init(onCollected);
        return cup;
    }

    /// <summary>The cups of a phase made ahead (the hall being shown), so the fight itself makes none.</summary>
    public static void F_备好(SceneObject template, int count) =>
        对象池<Enemy_奶龙_杯酒释兵权>.F_备好(对象池<Enemy_奶龙_杯酒释兵权>.F_池(template), count, p => F_新杯(template, p));

    /// <summary>A new copy, inactive, belonging to the pool; null (logged) when the template holds no cup.</summary>
    static Enemy_奶龙_杯酒释兵权 F_新杯(SceneObject template, Stack<Enemy_奶龙_杯酒释兵权> pool)
    {
        var o = SceneObject.Instantiate(template);
        var cup = o.GetComponent<Enemy_奶龙_杯酒释兵权>();
        if (cup == null) { Log.Error($"奶龙: 模板 {template.Name} 不是酒杯"); SceneObject.Destroy(o); return null; }
        o.SetActive(false);
        cup._池 = pool;
        cup._模型位置 = cup._Tsf_Model != null ? cup._Tsf_Model.LocalPosition : Vector2.Zero;
        return cup;
    }

    /// <summary>Back as its template stood: untouched, its collider on, the cup at rest on the ground.</summary>
    void F_复原(SceneObject template)
    {
        _CurrTween?.Kill();
        _CurrTween = null;
        _已收集 = false;
        _开启跟随 = false;
        _Tsf_目标 = null;
        _平滑速度 = Vector2.Zero;
        Owner.Layer = template.Layer;
        Transform.LocalScale = template.Transform.LocalScale;
        if (_Tsf_Model != null) _Tsf_Model.LocalPosition = _模型位置;
        if (_Co2D != null) _Co2D.Enabled = true;
        if (_Rb2D != null) _Rb2D.Velocity = Vector2.Zero;
    }

    protected override void F_到达()
    {
        if (_已收集) return;
        _已收集 = true;
        if (_池 != null) 对象池<Enemy_奶龙_杯酒释兵权>.F_帧末放回(_池, this);
        else SceneObject.Destroy(Owner);
    }

    // Only a collected cup counts; one swept away by a map change does not. Put back or destroyed, it counts once.
    protected override void OnDisabled() => F_交付();

    protected override void OnDestroyed()
    {
        F_交付();
        _CurrTween?.Kill();
    }

    void F_交付()
    {
        if (!_已收集) return;
        _已收集 = false;
        _Tsf_目标 = null;
        _Event_回收时触发?.Invoke();
    }
}

/// <summary>The dragon robe: flies out of the dead boss, lands, and when the player picks it up the story ends.</summary>
public partial class Enemy_奶龙_龙袍 : 奶龙拾取物
{
    public Vector2 _速度 = new(6, 6);
    public float _高度 = 3;
    public float _时间 = 0.6f;
    public Vector2 _Size_收集 = new(2.5f, 2.5f);
    public Vector2 _RanVal = new(0.8f, 1.2f);
    bool _已落地;

    public void F_Init()
    {
        var u = Rand.InsideUnitCircle;
        float k = Rand.Range(_RanVal.X, _RanVal.Y);
        if (_Rb2D != null) _Rb2D.Velocity = new Vector2(k * u.X * _速度.X, k * u.Y * 0.66f * _速度.Y);
        _CurrTween?.Kill();
        var seq = Tweens.Sequence().SetRealTime(true);
        if (_Tsf_Model != null)
        {
            var a = Tweens.LocalMoveY(_Tsf_Model, k * _高度, k * _时间);
            var b = Tweens.LocalMoveY(_Tsf_Model, k * _高度 * 0.2f, k * _时间 * 0.5f);
            if (_AniCurve_掉落高度曲线 != null) { a.SetEase(_AniCurve_掉落高度曲线); b.SetEase(_AniCurve_掉落高度曲线); }
            seq.Append(a).Append(b);
        }
        else seq.AppendInterval(k * _时间 * 1.5f);
        seq.OnComplete(F_落地).SetTarget(this);
        _CurrTween = seq;
    }

    void F_落地()
    {
        if (IsDestroyed) return;
        _已落地 = true;
        Owner.Layer = 10;
        if (_Co2D != null)
        {
            _Co2D.IsTrigger = true;
            _Co2D.Size = _Size_收集;
            // Re-arm the trigger so a player already standing on the robe is reported.
            _Co2D.Enabled = false;
            _Co2D.Enabled = true;
        }
        if (_Rb2D != null) { _Rb2D.Type = BodyType.Kinematic; _Rb2D.Velocity = Vector2.Zero; }
    }

    protected override bool _可拾取 => _已落地;

    protected override void F_到达() => F_拾取();

    /// <summary>Picked up: the game halts and the ending panel slides in.</summary>
    public void F_拾取()
    {
        if (IsDestroyed) return;
        SceneObject.Destroy(Owner);
        GameManager._暂停游戏 = true;
        GameManager._CanPlay = false;
        Clock.TimeScale = 0;
        try { UIManager.Instance.F_GetUIPanel<UI_游戏结算>()?.F_显示(); }
        catch (Exception e) { Log.Error($"奶龙龙袍: 无法显示游戏结算面板: {e.Message}"); }
    }

    protected override void OnDestroyed() => _CurrTween?.Kill();
}

/// <summary>What a zone of the boss hall is for: a wine spot, a locked door, a fly-over stop or a minion spawn.</summary>
public partial class C_奶龙场地标记 : Component
{
    public const string 酒位置 = "wineSpot", 锁门 = "bossLock", 运镜 = "camera", 小怪生成点 = "minion";
    public string _Kind;
    public int _Order;
    public int _传送点ID = -1;
    public float _Size = 9;
    public float _MoveTime;
    public float _SizeTime;
}
