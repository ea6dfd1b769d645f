/*
 * Supplies the parts an enemy's AI leans on: trigger areas that report targets, a box of wander
 * points, a hub of references with the death sequence, hooks that shape a move, and a picker that
 * names the next move. The hooks read the chase target from the AI data and write aim and
 * velocity, and they reach the hit box through the hub. Aim is shared state: speed hooks push
 * along the direction an earlier aim hook stored, so aim has to come first. On reuse from a pool
 * the hub's F_复用 resets itself, then the hooks and the picker.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>A trigger area that remembers which units of a tag are inside it and where the first one was last.</summary>
public partial class C_AI_范围检测 : Component
{
    /// <summary>
    /// Kept in order of entry. Index 0 is the unit the getters report, and the next one moves up
    /// when it leaves.
    /// </summary>
    public List<Transform> _List_范围内敌对单位 = new();
    public Vector2 _m目标位置;
    public Transform _m目标Tsf;
    public string _Str_目标Tag = "Player";

    protected override void OnCreated()
    {
        // A copy from a template starts empty.
        _List_范围内敌对单位 = new List<Transform>();
    }

    /// <summary>
    /// Refreshes the cached position from the first unit inside, then returns the cache. With
    /// nobody inside, callers still get the last stored position. A destroyed first entry empties
    /// the whole list, which also turns _范围内发现敌人 false.
    /// </summary>
    public virtual Vector2 _目标位置
    {
        get
        {
            if (_List_范围内敌对单位.Count > 0)
            {
                var t = _List_范围内敌对单位[0];
                if (t == null || t.Owner.IsDestroyed) _List_范围内敌对单位.Clear();
                else _m目标位置 = t.Position;
            }
            return _m目标位置;
        }
    }

    /// <summary>
    /// With an empty list this returns whatever _m目标Tsf last held, which may be null or a unit that
    /// has already left, so check it before use.
    /// </summary>
    public virtual Transform _目标Tsf
    {
        get
        {
            if (_List_范围内敌对单位.Count > 0)
            {
                var t = _List_范围内敌对单位[0];
                if (t == null || t.Owner.IsDestroyed) _List_范围内敌对单位.Clear();
                else _m目标Tsf = t;
            }
            return _m目标Tsf;
        }
    }

    public virtual bool _范围内发现敌人 => _List_范围内敌对单位.Count > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.Owner == null || other.Owner.Tag != _Str_目标Tag) return;
        _List_范围内敌对单位.Add(other.Transform);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other == null || other.Owner == null || other.Owner.Tag != _Str_目标Tag) return;
        if (_List_范围内敌对单位.Count == 0) _m目标位置 = other.Transform.Position;
        _List_范围内敌对单位.Remove(other.Transform);
    }

    protected override void OnDisabled() => Clear();

    /// <summary>
    /// Besides emptying the list, this moves the reported position to the area's own place, so a
    /// disabled area no longer points at an old target.
    /// </summary>
    public void Clear()
    {
        _List_范围内敌对单位.Clear();
        _m目标位置 = Transform.Position;
    }
}

/// <summary>A box from which wandering minions draw their destinations.</summary>
public partial class C_活动范围 : Component
{
    public Vector2 _Pos1;
    public Vector2 _Pos2;
    bool _已计算;

    protected override void OnFirstFrame() => F_计算();

    /// <summary>
    /// Takes the box as centred on this object: position (10, 4) and size (6, 2) give corners (7,
    /// 3) and (13, 5). Without a BoxCollider both corners fall on the position itself.
    /// </summary>
    void F_计算()
    {
        var box = Owner.GetComponent<BoxCollider>();
        var s = box != null ? box.Size : Vector2.Zero;
        var p = Transform.Position;
        _Pos1 = p - s / 2;
        _Pos2 = p + s / 2;
        _已计算 = true;
    }

    public Vector2 F_得到范围内随机点()
    {
        // A minion may ask for a point before OnFirstFrame has run here. Without this check both
        // corners would still be (0, 0).
        if (!_已计算) F_计算();
        float x = Rand.Range(_Pos1.X, _Pos2.X);
        float y = Rand.Range(_Pos1.Y, _Pos2.Y);
        return new Vector2(x, y);
    }
}

/// <summary>References an enemy's parts and runs its death sequence with the loot drop.</summary>
public partial class EnemyMono组件 : Component
{
    public RigidBody _Rb2D;
    public Animator _Ani;
    public Enemy出招控制器 _Enemy出招控制器;
    public EnemyAni招式 _EnemyAni招式;
    public C_攻击判断 _C_攻击判断;
    public C_AI_范围检测 _视野范围;
    public C_AI_范围检测 _攻击范围;
    public SpriteRenderer _SR_Model;
    public SpriteRenderer _SR_影子;
    public Collider _Co2D_自身碰撞器;
    public Transform _Tsf_移动目标;
    public Transform _Tsf_HP;
    public bool _开启跟随;
    public Component _UI_HP_Prefab;
    public C_活动范围 _C_活动范围;
    public Enum_Enemy _EnemyID;
    public Enum_Enemy _EnemyID2;
    public bool _死亡后跳 = true;
    public bool _m死亡后销毁 = false;
    public bool _m死亡后爆装备 = true;
    public Action _Event_Evemy隐藏 = () => { };
    public Action _Event_Evemy死亡 = () => { };
    /// <summary>
    /// Set while a death sequence runs, so that a second death or a reuse can stop it.
    /// </summary>
    public Routine _Cor_死亡;
    public Transform _Tsf_烟雾;
    public SceneObject _GO_烟雾爆炸特效_Prefab;

    public bool _死亡后销毁 { get => _m死亡后销毁; set => _m死亡后销毁 = value; }
    public bool _死亡后爆装备 { get => _m死亡后爆装备; set => _m死亡后爆装备 = value; }

    protected override void OnCreated()
    {
        _Cor_死亡 = null;
        // A copy from a template keeps none of the template's listeners.
        _Event_爆装备 = _ => { };
    }

    /// <summary>
    /// A second call restarts the sequence instead of running two side by side, which would each
    /// drop loot and each release the enemy.
    /// </summary>
    public void F_死亡(Vector2 beAttack_Pos)
    {
        if (_Cor_死亡 != null) StopRoutine(_Cor_死亡);
        _Cor_死亡 = StartRoutine(Cor_死亡(beAttack_Pos));
    }

    /// <summary>
    /// A missing animator or clip is skipped silently. The waits in Cor_死亡 set the pace, so the
    /// sequence still finishes without the clips.
    /// </summary>
    void F_播放(string state)
    {
        if (_Ani.Ok() && _Ani.HasState(state)) _Ani.Play(state);
    }

    /// <summary>
    /// Keeps the width of the current scale and changes only its sign, using the same size for the
    /// height. A width near zero becomes 1, as the enemy would otherwise stay flattened.
    /// </summary>
    void F_面向攻击者(Vector2 beAttack_Pos)
    {
        float s = MathF.Abs(Transform.LocalScale.X);
        if (s < 1e-5f) s = 1;
        Transform.LocalScale = new Vector2(beAttack_Pos.X > Transform.Position.X ? s : -s, s);
    }

    void F_停下()
    {
        if (_Rb2D.Ok()) _Rb2D.Velocity = Vector2.Zero;
    }

    /// <summary>
    /// With the jump, the enemy slides for 0.5 s, falls, drops loot at 0.7 s and lies until 1.1 s,
    /// or 1.5 s without loot. Without the jump it lies until 1.2 s and drops loot then. Both ways
    /// end in one second of blinking before the enemy is released.
    /// </summary>
    IEnumerator Cor_死亡(Vector2 beAttack_Pos)
    {
        F_关闭攻击判断();
        if (_死亡后跳)
        {
            F_播放("死亡前跳跃");
            AudioManager.Instance.F_Play_SFX_小妖死亡();
            float dx = Transform.Position.X - beAttack_Pos.X;
            // Pushes away from the attacker along X only: an enemy at 3 hit from 1 gets +18, hit
            // from 5 it gets -18, and at the same X it stays put.
            if (_Rb2D.Ok()) _Rb2D.Velocity = new Vector2(dx > 0 ? 18 : dx < 0 ? -18 : 0, 0);
            F_面向攻击者(beAttack_Pos);
            yield return Wait.Seconds(0.5f);
            // The body collider stays on during the slide and goes off once the enemy lands. F_复用
            // has to switch it on again.
            if (_Co2D_自身碰撞器.Ok()) _Co2D_自身碰撞器.Enabled = false;
            F_停下();
            F_播放("倒地");
            yield return Wait.Seconds(0.2f);
            // Read once, so that the drop and the length of the pause after it agree even if the
            // flag changes during that pause.
            bool dropped = _死亡后爆装备;
            if (dropped) F_爆装备(5);
            yield return Wait.Seconds(0.4f);
            if (!dropped) yield return Wait.Seconds(0.4f);
        }
        else
        {
            if (_Co2D_自身碰撞器.Ok()) _Co2D_自身碰撞器.Enabled = false;
            F_停下();
            F_播放("受击");
            F_面向攻击者(beAttack_Pos);
            yield return Wait.Seconds(0.35f);
            F_播放("倒地");
            yield return Wait.Seconds(0.85f);
            if (_死亡后爆装备) F_爆装备(5);
        }
        for (int i = 0; i < 5; i++)
        {
            F_透明度(0);
            yield return Wait.Seconds(0.1f);
            F_透明度(1);
            yield return Wait.Seconds(0.1f);
        }
        yield return null;
        // Cleared before the release, so a later F_死亡 or F_复用 does not try to stop a sequence that
        // is already over.
        _Cor_死亡 = null;
        var ai = Owner.GetComponent<EnemyAI_Base>();
        // The pool comes first: for an enemy that has one, _死亡后销毁 is not looked at. Only enemies
        // without a pool are destroyed or switched off here.
        if (ai != null && ai._池 != null) 对象池<EnemyAI_Base>.F_帧末放回(ai._池, ai);
        else if (_死亡后销毁) SceneObject.Destroy(Owner);
        else Owner.SetActive(false);
    }

    /// <summary>A pooled enemy starts again: no death under way, hit box shut, body collider on, fully drawn.</summary>
    internal void F_复用()
    {
        if (_Cor_死亡 != null) StopRoutine(_Cor_死亡);
        _Cor_死亡 = null;
        F_关闭攻击判断();
        // Undoes what the death sequence leaves behind: the collider is off, and a sequence
        // stopped in mid-blink may have left the sprites transparent.
        if (_Co2D_自身碰撞器.Ok()) _Co2D_自身碰撞器.Enabled = true;
        F_透明度(1);
        if (_EnemyAni招式.Ok()) _EnemyAni招式.F_复用();
        if (_Enemy出招控制器.Ok()) _Enemy出招控制器.F_复用();
    }

    void F_透明度(float a)
    {
        if (_SR_Model.Ok()) _SR_Model.SetAlpha(a);
        if (_SR_影子.Ok()) _SR_影子.SetAlpha(a);
    }

    /// <summary>Raised for every item this enemy drops (counters, effects, tests).</summary>
    public Action<Vector2> _Event_爆装备 = _ => { };

    public void F_爆装备(int count)
    {
        for (int i = 0; i < count; i++) F_爆装备一次(Transform.Position);
    }

    /// <summary>One random item at pos through the game flow.</summary>
    public void F_爆装备一次(Vector2 pos)
    {
        GameManager.Instance.F_爆装备(pos);
        _Event_爆装备?.Invoke(pos);
    }

    public void F_生成烟雾()
    {
        if (_GO_烟雾爆炸特效_Prefab.Gone()) return;
        var at = _Tsf_烟雾 != null && !_Tsf_烟雾.Owner.IsDestroyed ? _Tsf_烟雾.Position : Transform.Position;
        // A copy plays the clip its template holds.
        float life = _GO_烟雾爆炸特效_Prefab.GetComponent<Animator>()?.CurrentClip?.Length ?? 0.5f;
        // The effect lives as long as its clip plus a small margin: a 0.4 s clip gives 0.45 s.
        // Without an animator or clip, 0.5 s is assumed.
        C_池化特效.F_播放(_GO_烟雾爆炸特效_Prefab, at, life + 0.05f);
    }

    /// <summary>Closes the hit box (moves that end early must not leave it open).</summary>
    public void F_关闭攻击判断()
    {
        // A hit box on the enemy's own object is left alone, because switching that object off
        // would switch off the whole enemy.
        if (_C_攻击判断.Ok() && _C_攻击判断.Owner != Owner) _C_攻击判断.Owner.SetActive(false);
    }

    public void F_打开攻击判断()
    {
        if (_C_攻击判断.Ok() && _C_攻击判断.Owner != Owner) _C_攻击判断.Owner.SetActive(true);
    }

    // Sound hooks called by clip events.
    public void F_Play_SFX_小怪通用射箭() => AudioManager.Instance.F_Play_SFX_小怪通用射箭();
    public void F_Play_SFX_小怪通用近战攻击() => AudioManager.Instance.F_Play_SFX_小怪通用近战攻击();
    public void F_Play_SFX_京娘_挥剑第一段() => AudioManager.Instance.F_Play_SFX_京娘_挥剑第一段();
    public void F_Play_SFX_京娘_挥剑第二段() => AudioManager.Instance.F_Play_SFX_京娘_挥剑第二段();
}

/// <summary>The hooks attack clips call on their frames: damage, aim, dash, follow-move, drag, layer, end of move.</summary>
public partial class EnemyAni招式 : Component
{
    bool _m跟随移动;
    float _m跟随移动Speed;
    float _mSpeed1;
    public EnemyMono组件 _Mono组件;
    public RigidBody _Rb2D;
    public EnemyAI_Base _MonoAI;
    Vector2 _m目标位置;
    Vector2 _m攻击方向;

    internal void F_复用()
    {
        _m跟随移动 = false;
        _m跟随移动Speed = _mSpeed1 = 0;
        _m目标位置 = _m攻击方向 = Vector2.Zero;
    }

    public bool _跟随移动 { get => _m跟随移动; set => _m跟随移动 = value; }
    public float _跟随移动Speed { get => _m跟随移动Speed; set => _m跟随移动Speed = value; }
    public float _Speed1 { get => _mSpeed1; set => _mSpeed1 = value; }
    public Vector2 _目标位置 { get => _m目标位置; set => _m目标位置 = value; }
    public Vector2 _攻击方向 { get => _m攻击方向; set => _m攻击方向 = value; }

    protected override void OnFirstFrame() => F_查找();

    /// <summary>
    /// When the hub exists its body reference is taken as it is, even if unset. The enemy's own
    /// RigidBody is looked up only without a hub.
    /// </summary>
    void F_查找()
    {
        _Mono组件 = Owner.GetComponent<EnemyMono组件>();
        _Rb2D = _Mono组件.Ok() ? _Mono组件._Rb2D : Owner.GetComponent<RigidBody>();
        _MonoAI = Owner.GetComponent<EnemyAI_Base>();
    }

    /// <summary>
    /// Repeats the lookup when a part is missing, which covers hooks that are called before
    /// OnFirstFrame. False means there is no AI to read a target from, and callers then leave their
    /// values unchanged.
    /// </summary>
    bool F_就绪()
    {
        if (_MonoAI.Gone() || _Mono组件.Gone()) F_查找();
        return _MonoAI.Ok();
    }

    Vector2 F_追击目标()
    {
        var p = _MonoAI._Data._Pos_追击目标位置;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Returns zero for a vector of almost no length, which avoids dividing by zero when the enemy
    /// stands on its target. A move aimed then has no direction and does not travel.
    /// </summary>
    static Vector2 F_单位(Vector2 v)
    {
        float l = v.Length();
        return l <= 1e-5f ? Vector2.Zero : v / l;
    }

    void F_面向攻击方向()
    {
        Transform.LocalScale = new Vector2(_攻击方向.X > 0 ? 1 : -1, 1);
    }

    /// <summary>
    /// Steers the body towards aim times follow speed, a share per frame. At 0.02 s the share is
    /// 0.218, so from rest towards 10 the first frame reaches 2.18. The clamp stops a long frame
    /// from overshooting. Stagger, down and death are left out so that follow-move does not cancel
    /// their knockback.
    /// </summary>
    protected override void OnFrame()
    {
        if (!_m跟随移动 || !F_就绪()) return;
        var fsm = _MonoAI._FSM;
        if (fsm.currState != null && fsm.currStateName is EnemyStateName_Type.僵直 or EnemyStateName_Type.倒地 or EnemyStateName_Type.死亡) return;
        if (_Rb2D.Gone()) return;
        float k = Maths.Clamp01(Clock.DeltaTime * 10.9f);
        var v = _Rb2D.Velocity;
        _Rb2D.Velocity = v + (_攻击方向 * _跟随移动Speed - v) * k;
    }

    /// <summary>
    /// Damage is the move's factor times the enemy's attack: 1.5 with an attack of 20 gives 30. It
    /// is written to the hit box, so it has to run before the strike lands.
    /// </summary>
    public void F_招式_更新招式伤害(int 招式ID)
    {
        if (!F_就绪()) return;
        var row = DataManager.Instance._SOData_Enemy.F_招式数值(招式ID);
        var hb = _Mono组件._C_攻击判断;
        if (hb.Gone()) return;
        hb._伤害 = row._伤害系数 * _MonoAI._Data._Atk;
        hb._击退力度 = row._击退力度;
    }

    public void F_招式_更新攻击方向()
    {
        if (!F_就绪()) return;
        _目标位置 = F_追击目标();
        _攻击方向 = F_单位(_目标位置 - (Vector2)Transform.Position);
    }

    /// <summary>
    /// Turns the aim part of the way to the target without making it unit length again. From (1, 0)
    /// towards (0, 1) with k 0.22 it becomes (0.78, 0.22), about 0.81 long, so a speed applied to
    /// it is lower during a turn.
    /// </summary>
    void F_补间更新攻击方向(float k)
    {
        if (!F_就绪()) return;
        _目标位置 = F_追击目标();
        var d = F_单位(_目标位置 - (Vector2)Transform.Position);
        _攻击方向 += (d - _攻击方向) * k;
        F_面向攻击方向();
    }

    public void F_招式_补间点22更新攻击方向() => F_补间更新攻击方向(0.22f);
    public void F_招式_补间点44更新攻击方向() => F_补间更新攻击方向(0.44f);

    public void F_招式_更新攻击方向_同步朝向()
    {
        F_招式_更新攻击方向();
        F_面向攻击方向();
    }

    /// <summary>
    /// Sets the velocity once along the stored aim. It does not aim, so an aim hook has to run
    /// before it.
    /// </summary>
    public void F_招式_设置刚体速度(float speed)
    {
        _Speed1 = speed;
        if (_Rb2D.Gone()) F_查找();
        if (_Rb2D.Ok()) _Rb2D.Velocity = _攻击方向 * speed;
    }

    public void F_招式_更新攻击方向_同步朝向_设置刚体速度(float speed)
    {
        F_招式_更新攻击方向_同步朝向();
        F_招式_设置刚体速度(speed);
    }

    /// <summary>
    /// Picks a speed that covers the distance plus 2.5 units in the given time, carrying the dash
    /// past the target: 7.5 away in 0.5 s gives 20. The floor of 0.05 s keeps a zero time from
    /// dividing by zero.
    /// </summary>
    public void F_招式_更新攻击方向_同步朝向_自动刚体速度_1(float time)
    {
        F_招式_更新攻击方向_同步朝向();
        float d = Vector2.Distance(Transform.Position, _目标位置);
        F_招式_设置刚体速度((d + 2.5f) / MathF.Max(time, 0.05f));
    }

    /// <summary>
    /// Like the first variant but ends 2.5 units short: 7.5 away in 0.5 s gives 10. Closer than 2.5
    /// the speed turns negative, and the enemy backs off while facing the target.
    /// </summary>
    public void F_招式_更新攻击方向_同步朝向_自动刚体速度_2(float time)
    {
        F_招式_更新攻击方向_同步朝向();
        float d = Vector2.Distance(Transform.Position, _目标位置);
        F_招式_设置刚体速度((d - 2.5f) / MathF.Max(time, 0.05f));
    }

    public void F_招式_启动并设置跟随移动(float speed)
    {
        _跟随移动 = true;
        _跟随移动Speed = speed;
    }

    public void F_招式_bool_设置跟随移动(int 开启跟随移动) => _跟随移动 = 开启跟随移动 != 0;

    public void F_招式_设置层级(int Enum_移动状态)
    {
        // Values outside 0 to 31 are ignored and the current layer stays.
        if (Enum_移动状态 is >= 0 and < 32) Owner.Layer = Enum_移动状态;
    }

    public void F_招式_刚体惯性(float 刚体惯性)
    {
        if (_Rb2D.Gone()) F_查找();
        if (_Rb2D.Ok()) _Rb2D.LinearDrag = 刚体惯性;
    }

    public void F_招式_设置跟随移动速度(float speed) => _跟随移动Speed = speed;

    /// <summary>
    /// Speeds up enemies that are far behind: a speed of 4 becomes 5 at distance 15 and 6.4 at 25.
    /// At exactly 10 it is still 4. Without an AI the speed comes back unchanged.
    /// </summary>
    float F_距离加成(float speed)
    {
        if (!F_就绪()) return speed;
        float d = Vector2.Distance(_MonoAI.Transform.Position, F_追击目标());
        return d > 20 ? speed * 1.6f : d > 10 ? speed * 1.25f : speed;
    }

    public void F_招式_设置跟随移动速度_根据距离加成(float speed) => _跟随移动Speed = F_距离加成(speed);

    /// <summary>
    /// Sets the follow speed for the coming frames and also the velocity at once, so the body does
    /// not have to build up to it. The aim stays as last stored.
    /// </summary>
    public void F_招式_设置跟随移动速度_根据距离加成_并同步方向移动(float speed)
    {
        float s = F_距离加成(speed);
        _跟随移动Speed = s;
        F_招式_设置刚体速度(s);
    }

    public void F_招式_切换状态(EnemyStateName_Type name)
    {
        if (F_就绪()) _MonoAI.ChangeState(name);
    }

    /// <summary>Opens the hit box on the strike frame (clips carry events only).</summary>
    public void F_招式_打开攻击判断()
    {
        if (_Mono组件.Gone()) F_查找();
        _Mono组件?.F_打开攻击判断();
    }

    public void F_招式_关闭攻击判断()
    {
        if (_Mono组件.Gone()) F_查找();
        _Mono组件?.F_关闭攻击判断();
    }

    /// <summary>Smoke burst at the bundle's smoke point (phantom dashes).</summary>
    public void F_招式_生成烟雾()
    {
        if (_Mono组件.Gone()) F_查找();
        _Mono组件?.F_生成烟雾();
    }
}

/// <summary>Picks the next move: a forced one, a fixed one, the planned queue, then a random one.</summary>
public partial class Enemy出招控制器 : Component
{
    public List<string> _List_招式名字 = new();
    public bool _开启固定返回;
    public string _固定招式名字;
    public List<string> _List_顺序出招序列 = new();
    public bool _下一招固定;
    public string _下一招固定招式名字;
    public object _lockObject = new();

    /// <summary>
    /// Each copy gets its own queue and lock, so that enemies made from one template do not consume
    /// each other's planned moves.
    /// </summary>
    protected override void OnCreated()
    {
        _开启固定返回 = false;
        _List_顺序出招序列 = new List<string>();
        _lockObject = new object();
    }

    /// <summary>A pooled enemy starts again with no forced or queued move.</summary>
    internal void F_复用()
    {
        _开启固定返回 = false;
        _下一招固定 = false;
        _下一招固定招式名字 = null;
        lock (_lockObject) _List_顺序出招序列.Clear();
    }

    /// <summary>
    /// Tries the sources in order of priority and falls through when one has no usable name. While
    /// the fixed mode returns a name, the queue is not consumed and waits until the mode is off.
    /// </summary>
    public string F_获得一个招式()
    {
        if (_下一招固定)
        {
            // Cleared before the name is checked, so a forced move counts once and an empty name
            // cannot log an error on every later call.
            _下一招固定 = false;
            if (!string.IsNullOrEmpty(_下一招固定招式名字)) return _下一招固定招式名字;
            Log.Error("Enemy出招控制器: _下一招固定，但固定招式名字为空！");
        }
        if (_开启固定返回)
        {
            if (!string.IsNullOrEmpty(_固定招式名字)) return _固定招式名字;
            Log.Error("Enemy出招控制器: 固定返回模式开启，但固定招式名字为空！");
        }
        lock (_lockObject)
        {
            if (_List_顺序出招序列.Count > 0)
            {
                var s = _List_顺序出招序列[0];
                _List_顺序出招序列.RemoveAt(0);
                return s;
            }
        }
        return F_获取随机招式();
    }

    /// <summary>
    /// An empty list yields a fallback name instead of null. The attack state checks that the
    /// animator knows the name and returns to standing if it does not.
    /// </summary>
    public string F_获取随机招式()
    {
        if (_List_招式名字 == null || _List_招式名字.Count == 0)
        {
            Log.Error("Enemy出招控制器: 招式列表未初始化！或 招式列表为空！");
            return "拉了";
        }
        return _List_招式名字[Rand.Range(0, _List_招式名字.Count)];
    }

    public string F_获取默认招式() => "拉了";

    public void F_设置下一招固定招式(string 招式名字)
    {
        _下一招固定招式名字 = 招式名字;
        _下一招固定 = true;
    }

    public void F_在末尾加入出招(string 招式名字)
    {
        if (string.IsNullOrEmpty(招式名字)) { Log.Warning("Enemy出招控制器: 尝试添加空的招式名字！"); return; }
        lock (_lockObject) _List_顺序出招序列.Add(招式名字);
    }

    /// <summary>
    /// Holds the lock for the whole list, so that moves added from elsewhere under the lock cannot
    /// land in the middle of a planned sequence. Empty names are dropped without a warning.
    /// </summary>
    public void F_批量添加出招(IEnumerable<string> 招式列表)
    {
        if (招式列表 == null) return;
        lock (_lockObject)
            foreach (var s in 招式列表)
                if (!string.IsNullOrEmpty(s)) _List_顺序出招序列.Add(s);
    }

    public void F_清空顺序出招序列()
    {
        lock (_lockObject) _List_顺序出招序列.Clear();
    }
}
