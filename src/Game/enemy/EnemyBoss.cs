/*
 * Runs boss enemies: their data and health bar, their music and death events, and the five states
 * they fight in. Creation leads to Init, which fills health, adds the states and enters 站立; from
 * there a sighted player leads to 追击, which repeats in short steps until a drawn count allows 攻击.
 * BeAttack in the base class forces 僵直 or 死亡 from outside the states. All states share one
 * Enemy_StateData_Boss, whose _Is死亡 flag blocks further state changes and hits. Death therefore
 * plays out in a routine that ends by hiding the boss.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Boss data: the boss bar and the latched "player found" flag.</summary>
public partial class Enemy_StateData_Boss : Enemy_StateData_Base
{
    public ItemUI_BossHP _UI_BossHP;
    public bool _Is飞升 = false;
    public bool _已经发现玩家 = false;

    /// <summary>
    /// The base constructor calls the virtual F_获取血条UI, so the bar is fetched before this body
    /// would run. An override used there can rely on field initialisers, which run earlier, but not
    /// on work done in this constructor.
    /// </summary>
    public Enemy_StateData_Boss(EnemyAI_Base mono) : base(mono) { }

    public override bool _视野范围有敌人
    {
        get
        {
            // Once set, the flag answers without asking the sight range again, so a player who
            // walks out of range is still chased. F_显示 and F_隐藏 clear it.
            if (_已经发现玩家) return true;
            var sight = _Mono组件._视野范围;
            if (sight.Ok() && sight._范围内发现敌人) { _已经发现玩家 = true; return true; }
            return false;
        }
    }

    public override void F_获取血条UI()
    {
        var panel = F_得到InGame面板();
        if (panel.Gone()) return;
        var m = _Mono组件;
        // A prefab of the boss type wins over the panel's own bar, and _开启跟随 decides which panel
        // call creates it; the same switch later lets F_设置UI位置 move the bar.
        if (m._UI_HP_Prefab is ItemUI_BossHP prefab && prefab.Ok())
            _UI_BossHP = m._开启跟随 ? panel.F_生成敌人HP(prefab) : panel.F_生成敌人BossHP(prefab);
        else
            _UI_BossHP = panel.F_Get_ItemUI_BossHP();
        if (_UI_BossHP.Gone()) { _UI_BossHP = null; return; }
        _UI_BossHP.F_Init();
        _UI_BossHP._可见性 = false;
        // Health is still 0 when the constructor gets here; F_显示 fills it and sets the bar again.
        _UI_BossHP.F_SetVal(_Curr生命, _MaxHP);
        _UI_BossHP.F_设置名字(m._EnemyID.ToString());
        // Sharing the bar with the base field lets the base code refresh, hide and destroy it as
        // it does a common enemy's.
        _UI_HP = _UI_BossHP;
    }

    public override void F_设置UI血量(float currHP, float maxHP, bool _可见性)
    {
        if (_UI_BossHP.Gone()) return;
        _UI_BossHP._可见性 = _可见性;
        _UI_BossHP.F_SetVal(currHP, maxHP);
    }

    public override void F_设置UI位置(Vector2 pos)
    {
        if (_UI_BossHP.Gone() || !_Mono组件._开启跟随) return;
        _UI_BossHP.F_SetPos(pos);
    }

    public override void F_显示()
    {
        base.F_显示();
        _已经发现玩家 = false;
    }

    public override void F_隐藏()
    {
        base.F_隐藏();
        _已经发现玩家 = false;
    }
}

/// <summary>
/// Boss AI: never forgets the player once seen, chases in short steps, strikes after a drawn number of
/// steps, keeps its bar up, plays its own music and dies with a long sequence and a loot shower.
/// Boss kinds derive from it and override the virtual operations.
/// </summary>
public partial class EnemyAI_Boss : EnemyAI_Base
{
    public bool _已经进入初始化 = false;
    Action _m_Boss死亡 = () => { };
    Action<Vector2> _m_Boss死亡_带位置 = _ => { };
    Action _m_Boss死亡_消失后 = () => { };
    Action<Vector2> _m_Boss死亡_带位置_消失后 = _ => { };
    public Enemy_StateData_Boss _mDataBoss;

    public event Action _Boss死亡 { add => _m_Boss死亡 += value; remove => _m_Boss死亡 -= value; }
    public event Action<Vector2> _Boss死亡_带位置 { add => _m_Boss死亡_带位置 += value; remove => _m_Boss死亡_带位置 -= value; }
    public event Action _Boss死亡_消失后 { add => _m_Boss死亡_消失后 += value; remove => _m_Boss死亡_消失后 -= value; }
    public event Action<Vector2> _Boss死亡_带位置_消失后 { add => _m_Boss死亡_带位置_消失后 += value; remove => _m_Boss死亡_带位置_消失后 -= value; }

    public virtual Enum_对话 _对话类型_见面 => Enum_对话.NULL;
    public virtual Enum_对话 _对话类型_死亡 => Enum_对话.NULL;

    public Enemy_StateData_Boss _Data_Boss
    {
        // Reading _Data creates the data on first use, and that is what fills _mDataBoss;
        // returning the field alone could give null.
        get { _ = _Data; return _mDataBoss; }
    }

    public override Enemy_StateData_Base _Data
    {
        get
        {
            if (_首次更新Data || _mData == null)
            {
                _首次更新Data = false;
                // _mData is assigned only after the constructor returns, so code run inside it
                // must not read _Data, or a second construction would start.
                _mDataBoss = new Enemy_StateData_Boss(this);
                _mData = _mDataBoss;
            }
            return _mData;
        }
    }

    protected override void OnCreated()
    {
        // A copy from a template keeps none of the template's listeners.
        _m_Boss死亡 = () => { };
        _m_Boss死亡_带位置 = _ => { };
        _m_Boss死亡_消失后 = () => { };
        _m_Boss死亡_带位置_消失后 = _ => { };
        // The map may have shown, hidden or reset the boss before it woke: its own data is kept then, and a
        // template's copied data is dropped by the base's one-time set-up below.
        _mDataBoss = _mData as Enemy_StateData_Boss;
        base.OnCreated();
    }

    public override void Init()
    {
        // Running the rest twice would refill health and add the states again.
        if (_已经进入初始化) { Log.Info(Owner.Name + ">>已经初始化！"); return; }
        _已经进入初始化 = true;
        var d = _Data;
        d.F_重置死亡状态();
        // The data starts with 0 health, and this raises it to _MaxHP. It also hides the bar,
        // which is why the bar is switched on again at the end of Init.
        d.F_显示();
        var rb = d._Mono组件._Rb2D;
        if (rb.Ok()) d._StartDrag = rb.LinearDrag;
        F_添加状态();
        // The states have to be in the machine before the first one is entered.
        ChangeState(EnemyStateName_Type.站立);
        Log.Info($"初始化<<{Owner.Name}>>结束");
        d.F_设置UI血量(d._Curr生命, d._MaxHP, true);
        Log.Warning($"{Owner.Name}生命值>>{d._Curr生命}");
    }

    /// <summary>
    /// Override this to give a boss kind its own states. Init on each state reads the data, and the
    /// chase draws its first strike count there, so the table numbers must already be loaded.
    /// </summary>
    public virtual void F_添加状态()
    {
        var d = _Data;
        _FSM.AddState(EnemyStateName_Type.站立, new EnemyState_Boss_站立().Init(d));
        _FSM.AddState(EnemyStateName_Type.僵直, new EnemyState_Boss_受击().Init(d));
        _FSM.AddState(EnemyStateName_Type.死亡, new EnemyState_Boss_死亡(1).Init(d));
        _FSM.AddState(EnemyStateName_Type.追击, new EnemyState_Boss_追击(8).Init(d));
        _FSM.AddState(EnemyStateName_Type.攻击, new EnemyState_Boss_攻击().Init(d));
    }

    public override void F_显示()
    {
        base.F_显示();
        var d = _Data_Boss;
        // The base call leaves the bar hidden, so it is turned back on here for a living boss. A
        // dead one was left inactive by the base and gets neither bar nor music.
        if (d._UI_BossHP.Ok()) d._UI_BossHP._可见性 = !d._Is死亡;
        if (!d._Is死亡) F_播放BossBGM();
    }

    public override void F_隐藏()
    {
        base.F_隐藏();
        F_关闭BossBGM();
    }

    public virtual void F_播放BossBGM() => Log.Info("F_播放BossBGM");

    /// <summary>
    /// Ending boss music means starting the game's normal track. A death comes through here twice,
    /// once as it begins and once when F_隐藏 closes the sequence, so an override must bear repeated
    /// calls.
    /// </summary>
    public virtual void F_关闭BossBGM()
    {
        Log.Info("F_关闭BossBGM");
        AudioManager.Instance.F_Play_BGM_游戏BGM();
    }

    public void F_Action_Boss死亡()
    {
        F_关闭BossBGM();
        _m_Boss死亡?.Invoke();
        _m_Boss死亡_带位置?.Invoke(Transform.Position);
    }

    public void F_Action_Boss死亡_消失后()
    {
        _m_Boss死亡_消失后?.Invoke();
        _m_Boss死亡_带位置_消失后?.Invoke(Transform.Position);
    }

    protected override void OnCollisionEnter(Collision c) => F_碰撞开始(c);
    protected override void OnCollisionStay(Collision c) => F_碰撞持续(c);

    public virtual void F_碰撞开始(Collision c)
    {
        var rb = _Data._Mono组件._Rb2D;
        if (rb.Ok()) rb.LinearDrag = _Data._StartDrag;
    }

    /// <summary>The player leaning on the boss stops it: a boss cannot shove the player by walking.</summary>
    public virtual void F_碰撞持续(Collision c)
    {
        var rb = _Data._Mono组件._Rb2D;
        if (rb.Gone()) return;
        // Only the speed of this moment is cleared; a running chase builds it up again from zero
        // in its next update.
        if (c?.OtherObject != null && c.OtherObject.Tag == "Player") rb.Velocity = Vector2.Zero;
        rb.LinearDrag = _Data._StartDrag;
    }
}

public partial class EnemyState_Boss : EnemyState_Base
{
    public EnemyAI_Boss _Mono_Boss;

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        base.Init(data);
        // Null when the owner is not a boss, hence the null checks where the death state uses it.
        _Mono_Boss = data._Mono as EnemyAI_Boss;
        return this;
    }

    /// <summary>Boss facing: exactly (1, 1) or (-1, 1).</summary>
    protected void F_Boss面向(bool right) => _Mono.Transform.LocalScale = new Vector2(right ? 1 : -1, 1);
}

public partial class EnemyState_Boss_站立 : EnemyState_Boss
{
    public float _1 = 0.7575777f;
    public float _2 = 1.8114514f;
    public int _AniID_站立 = Animator.StringToHash("站立");

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        base.Init(data);
        F_计算攻击欲望();
        return this;
    }

    /// <summary>
    /// Init calls this to replace the field defaults with the table's standing times, the bounds of
    /// the draw in OnEnter.
    /// </summary>
    public virtual void F_计算攻击欲望()
    {
        _1 = _Data._站立时间_x;
        _2 = _Data._站立时间_y;
    }

    public override void OnEnter()
    {
        F_播放(_AniID_站立);
        if (_Mono组件._EnemyAni招式.Ok()) _Mono组件._EnemyAni招式._跟随移动 = false;
        _Velocity = Vector2.Zero;
        _Timer = Rand.Range(_1, _2);
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (_Timer > 0) return;
        // With nobody in sight it enters 站立 again, which draws a new waiting time.
        ChangeState(_Data._视野范围有敌人 ? EnemyStateName_Type.追击 : EnemyStateName_Type.站立);
    }
}

public partial class EnemyState_Boss_追击 : EnemyState_Boss
{
    public Vector2 _MoveDirSpeed;
    public float _MoveSpeed = 8;
    public readonly 攻击欲望 _欲望 = new();
    public float _间隔 = 0.2f;
    public int _AniID_站立 = Animator.StringToHash("站立");
    public int _AniID_移动 = Animator.StringToHash("移动");

    public EnemyState_Boss_追击() { }
    public EnemyState_Boss_追击(float moveSpeed) { _MoveSpeed = moveSpeed; }

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        base.Init(data);
        // Turns the two chase times into step counts using _间隔. Times of 1.1 and 2.1 seconds give
        // bounds of 6 and 11; if 6 is drawn, the strike comes after the seventh step, about 1.4
        // seconds. Changing _间隔 afterwards alters the length of a step but not the count.
        _欲望.F_计算(_Data, _间隔);
        return this;
    }

    public override void OnEnter()
    {
        // Counted on every entry and cleared only by a strike, so steps made before a stagger
        // still count after it.
        _欲望.F_记一步();
        Vector2 p = _Pos;
        var t3 = _Data._Pos_追击目标位置;
        var t = new Vector2(t3.X, t3.Y);
        _Timer = _间隔;
        F_Boss面向(p.X < t.X);
        // From 6 units away the boss runs to a point 3 to 5 units short of the target, on its own
        // side. From (10, 0) to a target at (2, 0), with r = 4 and j = 0, the goal is (6, 0) and
        // the speed (-8, 0). Nearer than 6 it stands and waits for its strike.
        if (Vector2.Distance(p, t) >= 6)
        {
            F_播放(_AniID_移动);
            float r = Rand.Range(3f, 5f);
            float j = Rand.Range(-0.5f, 0.5f);
            float s = t.X < p.X ? 1 : -1;
            var dest = new Vector2(t.X + r * s, t.Y + j);
            var v = dest - p;
            float l = v.Length();
            _MoveDirSpeed = (l <= 1e-5f ? Vector2.Zero : v / l) * _MoveSpeed;
            var marker = _Mono组件._Tsf_移动目标;
            if (marker != null) marker.Position = dest;
        }
        else
        {
            F_播放(_AniID_站立);
            _MoveDirSpeed = Vector2.Zero;
        }
    }

    public override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _Timer -= dt;
        if (_Timer > 0)
        {
            var v = _Velocity;
            // Closes part of the gap to the wanted speed each frame: at 60 frames a second about
            // 18%, so 0 becomes roughly 1.45 of 8. The clamp keeps a frame longer than about 0.09
            // seconds from overshooting.
            _Velocity = v + (_MoveDirSpeed - v) * Maths.Clamp01(dt * 10.9f);
            return;
        }
        // F_判断出手 restarts the count when it says yes, so ask it once per step. Otherwise the state
        // enters itself again, and OnEnter aims the next step at the target's new position.
        ChangeState(_欲望.F_判断出手() ? EnemyStateName_Type.攻击 : EnemyStateName_Type.追击);
    }
}

public partial class EnemyState_Boss_攻击 : EnemyState_Boss
{
    public override void OnEnter()
    {
        // Routines left from an earlier move must not act during this one.
        _Mono组件.StopAllRoutines();
        var move = _Mono组件._Enemy出招控制器.Ok() ? _Mono组件._Enemy出招控制器.F_获得一个招式() : "拉了";
        // A move the animator does not know would leave the boss with nothing to play, so it
        // returns to 站立. Otherwise the move starts from its beginning, and no timer here ends it.
        if (_Ani.Ok() && _Ani.HasState(move)) _Ani.Play(move, 0);
        else ChangeState(EnemyStateName_Type.站立);
    }

    public override void OnExit()
    {
        // Belongs in OnExit because a stagger or death can cut a move short, and the hit box,
        // layer, drag and collider must be restored then too.
        F_收招();
    }
}

public partial class EnemyState_Boss_受击 : EnemyState_Boss
{
    /// <summary>
    /// Holds the 僵直 animation despite its name; the short hit animation is the field of the same
    /// name in EnemyAI_Base.
    /// </summary>
    public int _AniID_受击 = Animator.StringToHash("僵直");

    public override void OnEnter()
    {
        F_播放(_AniID_受击);
        F_Boss面向(_Mono._BeAttack_Pos.X > _Pos.X);
        if (_Data._下次僵直使用特殊)
        {
            // The special stagger is used up by one entry; the next lasts _僵直时间 again unless the
            // flag is set anew.
            _Data._下次僵直使用特殊 = false;
            _Timer = _Data._特殊僵直时间;
        }
        else _Timer = _Data._僵直时间;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (_Timer <= 0) ChangeState(EnemyStateName_Type.站立);
    }
}

public partial class EnemyState_Boss_死亡 : EnemyState_Boss
{
    public float _死亡后等待时间 = 1;
    public int _AniID_受击 = Animator.StringToHash("僵直");
    public int _AniID_倒地 = Animator.StringToHash("倒地");

    public EnemyState_Boss_死亡() { }
    public EnemyState_Boss_死亡(float 死亡后等待时间) { _死亡后等待时间 = 死亡后等待时间; }

    public override void OnEnter()
    {
        _Data.F_设置UI血量(_Data._Curr生命, _Data._MaxHP, false);
        // Set here and not before the state change, because ChangeState refuses a dead enemy. From
        // now on OnFrame no longer updates the machine, so what follows has to run as a routine.
        _Data._Is死亡 = true;
        _Mono组件.F_关闭攻击判断();
        _Mono_Boss?.F_Action_Boss死亡();
        _Mono.StartRoutine(Cor_死亡());
    }

    public virtual IEnumerator Cor_爆装备()
    {
        // 38 drops at 0.08 seconds apart take about 3 seconds, and Cor_死亡 waits for them all.
        for (int i = 0; i < 38; i++)
        {
            _Mono组件.F_爆装备一次(_Mono组件.Transform.Position);
            yield return Wait.Seconds(0.08f);
        }
    }

    /// <summary>
    /// With a wait of 1 second the whole sequence lasts about 5.5 seconds: 0.5 of knockback, 1
    /// lying down, 3 of loot and 1 of blinking.
    /// </summary>
    public virtual IEnumerator Cor_死亡()
    {
        var m = _Mono组件;
        if (m._Co2D_自身碰撞器.Ok()) m._Co2D_自身碰撞器.Enabled = false;
        F_播放(_AniID_受击);
        float dx = _Pos.X - _Mono._BeAttack_Pos.X;
        // Pushes the body away from the point of the last hit; when both share the same x there is
        // no push.
        _Velocity = new Vector2(dx > 0 ? 10 : dx < 0 ? -10 : 0, 0);
        F_Boss面向(_Mono._BeAttack_Pos.X > _Pos.X);
        yield return Wait.Seconds(0.5f);
        _Velocity = Vector2.Zero;
        F_播放(_AniID_倒地);
        yield return Wait.Seconds(_死亡后等待时间);
        yield return Cor_爆装备();
        // Must come before F_隐藏, which moves the boss back to its start position: listeners are
        // handed the place where it died.
        _Mono_Boss?.F_Action_Boss死亡_消失后();
        for (int i = 0; i < 5; i++)
        {
            if (m._SR_Model.Ok()) m._SR_Model.SetAlpha(0);
            if (m._SR_影子.Ok()) m._SR_影子.SetAlpha(0);
            yield return Wait.Seconds(0.1f);
            if (m._SR_Model.Ok()) m._SR_Model.SetAlpha(1);
            if (m._SR_影子.Ok()) m._SR_影子.SetAlpha(1);
            yield return Wait.Seconds(0.1f);
        }
        yield return null;
        // _Is死亡 stays set, so a later F_显示 keeps the boss inactive until F_重置 clears it.
        _Mono.F_隐藏();
    }
}

/// <summary>
/// The mid-boss that guards the tower gate: a qi spirit that keeps its distance and answers in
/// fans of qi bolts.
/// </summary>
public partial class EnemyAI_聚形散气 : EnemyAI_Boss
{
    public C_弹道_弓箭 _弓箭Prefab;
    public Transform _Tsf_弓箭;
    public string _弓箭Sprite = "proj_散气弹";
    /// <summary>Angles of one volley's bolts in degrees around the aim.</summary>
    public List<float> _List_散射角度 = new() { -14f, 0f, 14f };

    public void F_招式_发射弓箭()
    {
        AudioManager.Instance.F_Play_SFX_小怪通用射箭();
        // The list's length is the number of bolts: the default three go 14 degrees to either side
        // and straight along the aim, with one sound for the volley.
        foreach (var a in _List_散射角度) EnemyShots.F_发射(this, _弓箭Prefab, _Tsf_弓箭, _弓箭Sprite, a);
    }
}
