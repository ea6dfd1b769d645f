/*
 * Runs one loot drop from scatter to pickup. F_Init picks a random item, throws the body and plays
 * two hops on the model; when they end, F_落地 turns the collider into a pickup trigger. The
 * player's touch makes the item recoil, after which OnFrame homes in on the player and destroys it
 * nearby. OnDestroyed then puts the item in the backpack. _CurrTween holds the current sequence
 * and is killed before the next stage replaces it.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// An ingredient that scatters from a defeated enemy, lands, and flies into the backpack when touched.
public partial class C_掉落物品 : Component
{
    public RigidBody _Rb2D;
    public BoxCollider _Co2D;
    public Transform _Tsf_Model;
    public SpriteRenderer _SR_Model;
    public EaseCurve _AniCurve_掉落高度曲线 = EaseCurve.FromPoints((0, 0), (0.5f, 1), (1, 0));
    public Tween _CurrTween;
    public Vector2 _速度 = new(6, 6);
    public float _高度 = 1.5f;
    public float _时间 = 0.6f;
    public Vector2 _Size_收集 = new(1.2f, 1.2f);
    /// <summary>
    /// Negative means no item was drawn; OnDestroyed adds nothing then.
    /// </summary>
    public int _物品ID = -999;
    public Vector2 _RanVal = new(0.8f, 1.2f);
    public bool _开启跟随;
    public Transform _Tsf_目标;
    public float _跟随速度 = 4;
    public Vector2 _平滑速度;
    /// True once the item has landed and can be picked up.
    public bool _已落地;

    public void F_Init()
    {
        var table = DataManager.Instance._SOData_物品;
        var item = table?.F_随机获得一个物品();
        if (item != null)
        {
            _物品ID = item._物品ID;
            if (_SR_Model != null) _SR_Model.Sprite = item.F_Get图片();
        }
        var c = Rand.InsideUnitCircle;
        // One random factor scales speed, height and time together, so a harder throw also flies
        // higher and longer.
        float k = Rand.Range(_RanVal.X, _RanVal.Y);
        if (_Rb2D != null) _Rb2D.Velocity = new Vector2(k * c.X * _速度.X, k * c.Y * 0.66f * _速度.Y);
        _CurrTween?.Kill();
        var model = _Tsf_Model;
        var seq = Tweens.Sequence().SetRealTime();
        if (model != null)
        {
            seq.Append(Hop(model, k * _高度, k * _时间));
            // The second hop is a small bounce. With k = 1 the hops are 1.5 high for 0.6 seconds,
            // then 0.3 high for 0.3, so landing comes after 0.9 seconds.
            seq.Append(Hop(model, 0.2f * k * _高度, 0.5f * k * _时间));
        }
        seq.OnComplete(F_落地);
        _CurrTween = seq;
    }

    Tween Hop(Transform model, float height, float time)
    {
        var t = Tweens.LocalMoveY(model, height, time);
        t.SetEase(_AniCurve_掉落高度曲线);
        // The curve comes back to 0: each hop starts from the ground.
        return t;
    }

    void F_落地()
    {
        if (IsDestroyed) return;
        // Set before the collider becomes a trigger, because OnTriggerEnter ignores contacts until
        // this is true.
        _已落地 = true;
        Owner.Layer = GameLayers.Loot;
        if (_Co2D != null) { _Co2D.IsTrigger = true; _Co2D.Size = _Size_收集; }
        if (_Rb2D != null) { _Rb2D.Type = BodyType.Kinematic; _Rb2D.Velocity = Vector2.Zero; }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A target already set means the pickup has begun, so a second contact cannot restart it.
        if (!_已落地 || _Tsf_目标 != null || other.Owner.Tag != "Player") return;
        _Tsf_目标 = other.Transform;
        if (_Co2D != null) _Co2D.Enabled = false;
        _CurrTween?.Kill();
        var d = _Tsf_目标.Position - Transform.Position;
        // Normalizing a zero vector gives NaN, so an item right on the player gets no recoil
        // direction.
        var dir = d.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(d);
        var seq = Tweens.Sequence().SetRealTime();
        if (_Tsf_Model != null) seq.Join(Hop(_Tsf_Model, 2, 4.5f));
        // Homing waits for this 3-unit recoil to finish; otherwise the tween and OnFrame would
        // both write the position. The 4.5 second model hop outlasts it and goes on during the
        // chase.
        seq.Join(Tweens.Move(Transform, Transform.Position - dir * 3, 0.35f).OnComplete(() => _开启跟随 = true));
        _CurrTween = seq;
    }

    protected override void OnFrame()
    {
        if (!_开启跟随 || (_Tsf_目标 == null || _Tsf_目标.Owner.Gone())) return;
        var pos = Transform.Position;
        var target = _Tsf_目标.Position;
        float d2 = Vector2.DistanceSquared(pos, target);
        Transform.Position = Vectors2.SmoothDamp(pos, target, ref _平滑速度, 0.08f, 999, Clock.DeltaTime);
        // Compares a squared distance measured before this frame's step, so pickup happens within
        // about 1.73 units.
        if (d2 < 3) SceneObject.Destroy(Owner);
    }

    protected override void OnDestroyed()
    {
        _CurrTween?.Kill();
        // The item is granted on destruction, whatever caused it, as long as an id was drawn.
        if (_物品ID >= 0 && My背包Manager.Exists) My背包Manager.Instance.F_添加物品(_物品ID, 1);
    }
}

/// Small vector helpers the world code needs.
public static partial class Vectors2
{
    /// A critically damped spring toward target (the standard smooth-damp).
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float dt)
    {
        // Also keeps the division by dt below from dividing by zero.
        if (dt <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        // Approximates e^-x without calling Exp: smoothTime 0.08 and dt 0.02 give omega 25, x 0.5
        // and about 0.606.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector2.Normalize(change) * maxChange;
        var t = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = t + (change + temp) * exp;
        // A positive dot product means the step went past the target, so it snaps there and the
        // velocity becomes zero.
        if (Vector2.Dot(target - current, output - target) > 0) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
