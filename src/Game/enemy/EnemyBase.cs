using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>State names of enemies and the companion.</summary>
public enum EnemyStateName_Type
{
    站立 = 0,
    散步 = 1,
    追击 = 2,
    攻击 = 3,
    僵直 = 4,
    倒地 = 5,
    死亡 = 6,
    特殊 = 7,
}

/// <summary>What a map does with the enemies it owns.</summary>
public partial interface IEnemy
{
    void F_隐藏();
    void F_显示();
    void F_重置();
}

/// <summary>The numbers one enemy's states share: health, stagger gauge, timings, spawn point, HP bar.</summary>
public partial class Enemy_StateData_Base : IStateData
{
    public EnemyAI_Base _Mono;
    public EnemyMono组件 _mMono组件;
    public float _StartDrag;
    public float _MaxHP;
    public float _Curr生命;
    public float _Atk;
    public float _僵直数值上限;
    public float _僵直数值增长;
    public float _Max僵直数值;
    public float _僵直时间;
    public bool _下次僵直使用特殊;
    public float _特殊僵直时间 = 5;
    public float _Curr僵直数值;
    public float _击杀经验值;
    public float _攻击欲望 = 80;
    public float _站立时间_x, _站立时间_y;
    public float _追击时间_x, _追击时间_y;
    public Vector2 _StartPos;
    public Vector2 _StartScale;
    public bool _Is死亡;
    public bool _Is虚幻;
    public ItemUI_EnemyHP _UI_HP;
    public Dictionary<string, float> _Dict_Anis_name_time;

    public EnemyMono组件 _Mono组件
    {
        get
        {
            if (_mMono组件.Ok()) return _mMono组件;
            _mMono组件 = _Mono.Owner.GetComponent<EnemyMono组件>();
            if (_mMono组件 == null) throw new InvalidOperationException("没有<<EnemyMono组件>>");
            return _mMono组件;
        }
    }

    public Enemy_StateData_Base(EnemyAI_Base mono)
    {
        _特殊僵直时间 = 5;
        _攻击欲望 = 80;
        _Mono = mono;
        var rb = _Mono组件._Rb2D;
        if (rb.Ok()) _StartDrag = rb.LinearDrag;
        F_初始化();
    }

    public virtual bool _视野范围有敌人 =>
        (_Mono组件._视野范围.Ok() && _Mono组件._视野范围._范围内发现敌人) || _攻击范围有敌人;

    public virtual bool _攻击范围有敌人 => _Mono组件._攻击范围.Ok() && _Mono组件._攻击范围._范围内发现敌人;

    public virtual Vector3 _Pos_追击目标位置
    {
        get
        {
            var d = _Mono组件._视野范围;
            if (d.Gone()) return new Vector3(_Mono.Transform.Position, 0);
            var p = d._目标位置;
            return new Vector3(p.X, p.Y, 0);
        }
    }

    public virtual Transform _Tsf_追击目标 => _Mono组件._视野范围.Ok() ? _Mono组件._视野范围._目标Tsf : null;

    public void F_初始化()
    {
        F_读取数值();

        var ani = _Mono组件._Ani;
        if (ani.Ok())
        {
            _Dict_Anis_name_time = new Dictionary<string, float>();
            foreach (var (name, len) in ani.ClipLengths) _Dict_Anis_name_time.TryAdd(name, len);
        }

        F_获取血条UI();

        _StartPos = _Mono.Transform.Position;
        _StartScale = _Mono.Transform.LocalScale;

        var marker = _Mono组件._Tsf_移动目标;
        if (marker != null && !marker.Owner.IsDestroyed) marker.SetParent(_Mono.Transform.Parent, true);

        _Mono._FSM.AddOnStateChange((_, next) => _Mono.当前状态_仅显示 = next);
    }

    /// <summary>The kind's numbers from the table (with the playthrough bonus), and the hit box's share of them.</summary>
    public void F_读取数值()
    {
        var dm = DataManager.Instance;
        var r = dm._SOData_Enemy.F_基础数值((int)_Mono组件._EnemyID);
        float b = dm._周目加成;
        _MaxHP = r._生命值 * b;
        _Max僵直数值 = r._僵直数值;
        _僵直时间 = r._僵直时间;
        _僵直数值上限 = r._僵直上限;
        _僵直数值增长 = r._僵直增幅;
        _Atk = r._攻击力 * b;
        _击杀经验值 = r._击杀经验值;
        _站立时间_x = r._站立时间_x;
        _站立时间_y = r._站立时间_y;
        _追击时间_x = r._追击时间_x;
        _追击时间_y = r._追击时间_y;

        var hb = _Mono组件._C_攻击判断;
        if (hb.Ok())
        {
            hb._伤害 = _Atk;
            hb._击退力度 = 10;
            hb._阵营 = _Mono._阵营;
        }
    }

    /// <summary>A pooled copy back from its death starts with the numbers of a fresh one.</summary>
    public virtual void F_复用()
    {
        F_读取数值();
        _Curr生命 = 0;
        _Curr僵直数值 = 0;
        _下次僵直使用特殊 = false;
        _特殊僵直时间 = 5;
        _Is死亡 = false;
        _Is虚幻 = false;
    }

    public void F_强制清空追击()
    {
        if (_Mono组件._视野范围.Ok()) _Mono组件._视野范围.Clear();
        if (_Mono组件._攻击范围.Ok()) _Mono组件._攻击范围.Clear();
    }

    /// <summary>The in-game panel, or null (logged once) while the HUD is not up.</summary>
    protected static UI_InGame F_得到InGame面板()
    {
        try { return UIManager.Instance.F_GetUIPanel<UI_InGame>(); }
        catch (Exception e)
        {
            if (!_已报告无面板) { _已报告无面板 = true; Log.Warning($"敌人血条: 没有 UI_InGame 面板 ({e.Message})"); }
            return null;
        }
    }
    static bool _已报告无面板;

    public virtual void F_获取血条UI()
    {
        var panel = F_得到InGame面板();
        if (panel.Gone()) return;
        _UI_HP = panel.F_Get_ItemUI_EnemyHP();
        if (_UI_HP.Gone()) { _UI_HP = null; return; }
        _UI_HP.F_Init();
        _UI_HP.F_SetVal(1, 1);
    }

    public virtual void F_设置UI血量(float currHP, float maxHP, bool _可见性)
    {
        if (_UI_HP.Gone()) return;
        _UI_HP._可见性 = _可见性;
        _UI_HP.F_SetVal(currHP, maxHP);
    }

    public virtual void F_设置UI位置(Vector2 pos)
    {
        if (_UI_HP.Gone()) return;
        _UI_HP.F_SetPos(pos);
    }

    public virtual void F_重置死亡状态() => _Is死亡 = false;

    public virtual void F_显示()
    {
        var m = _Mono组件;
        if (m._Co2D_自身碰撞器.Ok()) m._Co2D_自身碰撞器.Enabled = true;
        _Is虚幻 = false;
        _Curr僵直数值 = 0;
        _Curr生命 = _MaxHP;
        _Mono.F_设置位置(_StartPos);
        if (m._SR_Model.Ok()) m._SR_Model.SetAlpha(1);
        if (m._SR_影子.Ok()) m._SR_影子.SetAlpha(1);
        F_强制清空追击();
        F_设置UI血量(_Curr生命, _MaxHP, false);
        if (_UI_HP.Ok()) _UI_HP.F_强制更新();
        if (m._Tsf_移动目标 != null && !m._Tsf_移动目标.Owner.IsDestroyed) m._Tsf_移动目标.Owner.SetActive(true);
    }

    public virtual void F_隐藏()
    {
        var m = _Mono组件;
        _Mono.F_设置位置(_StartPos);
        F_强制清空追击();
        if (m._Tsf_移动目标 != null && !m._Tsf_移动目标.Owner.IsDestroyed) m._Tsf_移动目标.Owner.SetActive(false);
        Log.Info($"{m.Owner.Name}>>F_隐藏>>_UI_HP:{(_UI_HP.Gone() ? "True" : "False")}");
        if (_UI_HP.Ok()) _UI_HP._可见性 = false;
    }

    public virtual void F_销毁()
    {
        if (_UI_HP.Ok()) SceneObject.Destroy(_UI_HP.Owner);
        var marker = _mMono组件.Ok() ? _mMono组件._Tsf_移动目标 : null;
        if (marker != null && !marker.Owner.IsDestroyed) SceneObject.Destroy(marker.Owner);
    }
}

/// <summary>Base of every enemy state.</summary>
/// <summary>
/// An enemy's wish to strike while it chases: every chase step counts, and after a number of steps drawn between
/// the data's two chase times (in steps of the state's interval) it may attack; the count then starts again.
/// </summary>
public sealed class 攻击欲望
{
    public int _累计追击判定次数;
    public int _判断X次后出手;
    public int _1 = 5;
    public int _2 = 10;

    public void F_计算(Enemy_StateData_Base data, float 间隔)
    {
        _1 = (int)(data._追击时间_x / 间隔) + 1;
        _累计追击判定次数 = 0;
        _2 = (int)(data._追击时间_y / 间隔) + 1;
        _判断X次后出手 = Rand.Range(_1, _2);
    }

    public void F_记一步() => _累计追击判定次数 += 1;

    public bool _够了 => _累计追击判定次数 > _判断X次后出手;

    public void F_重来()
    {
        _累计追击判定次数 = 0;
        _判断X次后出手 = Rand.Range(_1, _2);
    }

    /// <summary>True once enough steps went by (and the count starts again).</summary>
    public bool F_判断出手()
    {
        if (!_够了) return false;
        F_重来();
        return true;
    }
}

public partial class EnemyState_Base : Zarn_State<EnemyState_Base, Enemy_StateData_Base>, IState
{
    public float _Timer;

    /// <summary>A pooled enemy starts again: what Init left in the state, with Init's random draws.</summary>
    public virtual void F_复用() => _Timer = 0;
    public EnemyAI_Base _Mono => _Data._Mono;
    public EnemyMono组件 _Mono组件 => _Data._Mono组件;
    public RigidBody _Rb2D => _Data._Mono组件._Rb2D;
    public Animator _Ani => _Data._Mono组件._Ani;
    public void ChangeState(EnemyStateName_Type name) => _Data._Mono.ChangeState(name);

    /// <summary>Body velocity, when the enemy has a body.</summary>
    protected Vector2 _Velocity
    {
        get => _Rb2D.Ok() ? _Rb2D.Velocity : Vector2.Zero;
        set { if (_Rb2D.Ok()) _Rb2D.Velocity = value; }
    }

    protected void F_播放(string state)
    {
        if (_Ani.Ok() && _Ani.HasState(state)) _Ani.Play(state);
    }

    protected void F_播放(int hash)
    {
        if (_Ani.Ok() && _Ani.HasState(hash)) _Ani.Play(hash);
    }

    /// <summary>Faces right or left keeping the size of the x scale.</summary>
    protected void F_面向(bool right)
    {
        float s = MathF.Abs(_Mono.Transform.LocalScale.X);
        if (s < 1e-5f) s = 1;
        _Mono.Transform.LocalScale = new Vector2(right ? s : -s, s);
    }

    protected Vector2 _Pos => _Mono.Transform.Position;

    /// <summary>Puts back what a move changed on the body (layer, drag, own collider, clip-driven motion).</summary>
    protected void F_收招()
    {
        _Mono.Owner.Layer = 6;
        _Mono组件.StopAllRoutines();
        _Mono组件.F_关闭攻击判断();
        if (_Rb2D.Ok())
        {
            _Rb2D.Type = BodyType.Dynamic;
            _Rb2D.LinearDrag = _Data._StartDrag;
        }
        if (_Mono组件._Co2D_自身碰撞器.Ok()) _Mono组件._Co2D_自身碰撞器.Enabled = true;
        if (_Mono组件._EnemyAni招式.Ok()) _Mono组件._EnemyAni招式._跟随移动 = false;
    }
}

/// <summary>
/// Enemy AI base: owns the state machine, takes hits, and is shown, hidden and reset by its map.
/// </summary>
public abstract partial class EnemyAI_Base : Component, IEnemy, IBeAttack
{
    public EnemyStateName_Type 当前状态_仅显示 = EnemyStateName_Type.站立;
    public Zarn_FSM<EnemyStateName_Type, EnemyState_Base> _FSM = new();
    public bool _开启游荡模式 = true;
    public bool _首次更新Data = true;
    public Enemy_StateData_Base _mData;
    Vector2 _mBeAttack_Pos;
    float _mBeAttack_击退力度;
    public float _m连续移动撞墙次数;
    public int _AniID_受击 = Animator.StringToHash("受击");
    bool _已创建;

    /// <summary>Raised with the experience a kill reports.</summary>
    public Action<float> _Event_击杀经验 = _ => { };

    /// <summary>Layers a chase step cannot see through: walls, neutral props, obstacles.</summary>
    public static int _撞墙Mask => LayerMask.Of(0) | LayerMask.Of(15) | LayerMask.Of(16) | NamedMask("中立") | NamedMask("障碍");
    static int NamedMask(string n) { int l = Layers.NameToLayer(n); return l < 0 ? 0 : 1 << l; }

    public virtual Vector2 _BeAttack_Pos { get => _mBeAttack_Pos; set => _mBeAttack_Pos = value; }
    public virtual float _BeAttack_击退力度 { get => _mBeAttack_击退力度; set => _mBeAttack_击退力度 = value; }

    public virtual Enemy_StateData_Base _Data
    {
        get
        {
            if (_首次更新Data || _mData == null)
            {
                _首次更新Data = false;
                _mData = new Enemy_StateData_Base(this);
            }
            return _mData;
        }
    }

    public virtual int _阵营
    {
        get => 2;
        set => Log.Error("WTF??????");
    }

    public virtual float _连续移动撞墙次数
    {
        get => _m连续移动撞墙次数;
        set
        {
            _m连续移动撞墙次数 = value;
            if (_m连续移动撞墙次数 >= 12) F_虚幻回家();
        }
    }

    public virtual bool _能活动 => _mData != null && !_mData._Is死亡 && !_mData._Is虚幻;

    public int F_得到阵营() => _阵营;

    protected override void OnCreated() => F_创建();

    /// <summary>Runs once, whether the engine created the object or the map showed it first.</summary>
    void F_创建()
    {
        if (_已创建) return;
        _已创建 = true;
        // A copy made from a template must not share the template's machine or data.
        _FSM = new Zarn_FSM<EnemyStateName_Type, EnemyState_Base>();
        _mData = null;
        _首次更新Data = true;
        _受击变色到期 = -1;
        _Event_击杀经验 = _ => { };
        Init();
        _FSM.AddOnStateChange((_, next) =>
        {
            if (next == EnemyStateName_Type.死亡) _Data._Mono组件._Event_Evemy死亡?.Invoke();
        });
    }

    protected override void OnFrame()
    {
        F_受击变色结束();
        if (_能活动) _FSM.OnUpdate();
    }

    protected override void OnAfterFrame()
    {
        if (_mData == null) return;
        var hp = _mData._Mono组件._Tsf_HP;
        _mData.F_设置UI位置(hp != null ? hp.Position : Transform.Position);
    }

    public abstract void Init();

    public virtual void F_播放受击动画()
    {
        var s = _FSM.currState == null ? (EnemyStateName_Type?)null : _FSM.currStateName;
        if (s is EnemyStateName_Type.站立 or EnemyStateName_Type.散步 or EnemyStateName_Type.追击)
        {
            var ani = _Data._Mono组件._Ani;
            if (ani.Ok() && ani.HasState(_AniID_受击)) ani.Play(_AniID_受击);
        }
    }

    public virtual bool BeAttack(AttackInfo attackInfo)
    {
        var d = _Data;
        if (d._Is死亡 || d._Is虚幻) return false;
        if (attackInfo.atk_僵直 > 0.1f) F_播放受击动画();
        Log.Info($"<<{Owner.Name}>>被攻击<<{attackInfo.atk_生命}>>  当前生命值:{d._Curr生命}/{d._MaxHP}");
        var m = d._Mono组件;
        if (m._Rb2D.Ok()) m._Rb2D.LinearDrag = d._StartDrag;
        _BeAttack_Pos = attackInfo.atk_Pos;
        _BeAttack_击退力度 = attackInfo.atk_击退力度;
        if (Owner.ActiveInHierarchy) F_受击变色();
        d._Curr生命 -= attackInfo.atk_生命;
        d.F_设置UI血量(d._Curr生命, d._MaxHP, true);
        if (d._Curr生命 <= 0)
        {
            GameManager.Instance.F_获得经验(d._击杀经验值);
            _Event_击杀经验?.Invoke(d._击杀经验值);
            ChangeState(EnemyStateName_Type.死亡);
        }
        else if (!(_FSM.currState != null && _FSM.currStateName == EnemyStateName_Type.僵直) && attackInfo.atk_有僵直)
        {
            d._Curr僵直数值 += attackInfo.atk_僵直;
            if (d._Curr僵直数值 >= d._Max僵直数值)
            {
                d._Curr僵直数值 = 0;
                d._Max僵直数值 += d._僵直数值增长;
                ChangeState(EnemyStateName_Type.僵直);
            }
            else if (m._Rb2D.Ok())
            {
                float s = Transform.Position.X > _BeAttack_Pos.X ? 1 : -1;
                m._Rb2D.Velocity = new Vector2(0.8f * _BeAttack_击退力度 * s, 0);
            }
        }
        return true;
    }

    public virtual void F_隐藏()
    {
        F_创建();
        var m = _Data._Mono组件;
        m._Event_Evemy隐藏?.Invoke();
        m.F_关闭攻击判断();
        _Data.F_隐藏();
        Owner.SetActive(false);
    }

    public virtual void F_显示()
    {
        F_创建();
        if (_Data._Is死亡) { Owner.SetActive(false); return; }
        Owner.SetActive(true);
        var m = _Data._Mono组件;
        if (m._SR_Model.Ok()) m._SR_Model.Color = Color.White;
        m.F_关闭攻击判断();
        _Data.F_显示();
        ChangeState(EnemyStateName_Type.站立);
    }

    public virtual void F_重置()
    {
        F_创建();
        _Data.F_重置死亡状态();
    }

    /// <summary>
    /// A copy of an enemy template placed at a point (its spawn point) and shown. Summons come all through a fight:
    /// one whose death is over waits in its template's pool and is taken again before a new copy is made (fresh
    /// tells which). Null, logged, when the template is missing or is no enemy.
    /// </summary>
    public static EnemyAI_Base F_召唤(string template, Vector2 at, out bool fresh)
    {
        fresh = false;
        var tpl = Engine.Current.Templates.Load(template);
        if (tpl == null) { Log.Error($"召唤: 小怪模板 {template} 无法创建"); return null; }
        var pool = 对象池<EnemyAI_Base>.F_池(tpl);
        var ai = 对象池<EnemyAI_Base>.F_取出(pool);
        if (ai != null)
        {
            ai.Transform.Position = at;
            ai.F_复用(tpl);
            // It runs and collides from here on where a copy made now would.
            Engine.Current.SendToBack(ai.Owner);
            ai.Owner.SetActive(true);
        }
        else
        {
            var obj = Engine.Current.Templates.Create(template);
            if (obj == null) { Log.Error($"召唤: 小怪模板 {template} 无法创建"); return null; }
            obj.Transform.Position = at;
            obj.Transform.Rotation = 0;
            ai = obj.GetComponent<EnemyAI_Base>();
            if (ai == null) { Log.Error($"召唤: 模板 {template} 不是敌人"); SceneObject.Destroy(obj); return null; }
            ai._池 = pool;
            fresh = true;
        }
        ai.F_设置出生点(at);
        ai.F_显示();
        return ai;
    }

    /// <summary>The pool this copy goes back to when its death is over (summoned minions); null: it is destroyed.</summary>
    internal Stack<EnemyAI_Base> _池;

    /// <summary>
    /// A copy that died and waited in its pool starts again as a fresh copy of its template would: no state, the
    /// kind's numbers, the template's facing, layer and body, the same random draws at the same point. The caller
    /// then places it and shows it, as it does a fresh copy.
    /// </summary>
    public virtual void F_复用(SceneObject template)
    {
        F_创建();
        var d = _Data;
        var m = d._Mono组件;
        StopAllRoutines();
        if (m._SR_Model.Ok()) { Tweens.KillTarget(m._SR_Model); m._SR_Model.Color = Color.White; }
        if (m._SR_影子.Ok()) m._SR_影子.SetAlpha(1);
        Transform.LocalScale = template.Transform.LocalScale;
        Transform.Rotation = 0;
        Owner.Layer = template.Layer;
        _m连续移动撞墙次数 = 0;
        _mBeAttack_Pos = default;
        _mBeAttack_击退力度 = 0;
        _受击变色到期 = -1;
        当前状态_仅显示 = EnemyStateName_Type.站立;
        _FSM.currState = null;
        _FSM.currStateName = _FSM.lastStateName = _FSM.nextStateName = default;
        var rb = m._Rb2D;
        if (rb.Ok()) { rb.Type = BodyType.Dynamic; rb.LinearDrag = d._StartDrag; rb.Velocity = Vector2.Zero; }
        m.F_复用();
        d.F_复用();
        // In the order Init made them, so the draws come as a fresh copy's.
        foreach (var s in _FSM.states.Values) s.F_复用();
    }

    public virtual void ChangeState(EnemyStateName_Type name)
    {
        var d = _Data;
        if (d._Is死亡 || d._Is虚幻) return;
        _FSM.ChangeState(name);
    }

    protected override void OnDestroyed()
    {
        if (_mData != null) _mData.F_销毁();
    }

    /// <summary>Wall-bump test of one chase step: counts steps whose long way is blocked.</summary>
    public bool F_判断撞墙次数是否增加(Vector2 startPos, Vector2 targetPos, out Vector2 dir)
    {
        var v = targetPos - startPos;
        float d = v.Length();
        dir = d > 1e-5f ? v / d : Vector2.Zero;
        if (d >= 6.6f && Physics.CastRay(startPos, dir, d, _撞墙Mask))
        {
            _连续移动撞墙次数 = _连续移动撞墙次数 + 1;
            return true;
        }
        _连续移动撞墙次数 = 0;
        return false;
    }

    const float _受击变色时长 = 0.15f;
    /// <summary>Game time the hit tint ends at; below zero: no tint showing.</summary>
    float _受击变色到期 = -1;

    // Hit after hit in a fight: the tint is timed here rather than by a routine started for every hit.
    void F_受击变色()
    {
        var sr = _Data._Mono组件._SR_Model;
        if (sr.Ok()) sr.Color = new Color(1, 0.5f, 0.5f, 1);
        _受击变色到期 = Clock.Time + _受击变色时长 - 1e-5f;
    }

    void F_受击变色结束()
    {
        if (_受击变色到期 < 0 || Clock.Time < _受击变色到期) return;
        _受击变色到期 = -1;
        var sr = _mData?._mMono组件?._SR_Model;
        if (sr.Ok()) sr.Color = new Color(1, 1, 1, 1);
    }

    public void F_在_Event_Evemy显示_中设置为死亡() => _Data._Is死亡 = true;

    /// <summary>Stuck too long: fade out untouchable, reappear at the spawn point.</summary>
    void F_虚幻回家()
    {
        _m连续移动撞墙次数 = 0;
        _Data.F_隐藏();
        ChangeState(EnemyStateName_Type.站立);
        _Data._Is虚幻 = true;
        var sr = _Data._Mono组件._SR_Model;
        if (sr.Gone()) { F_虚幻回家完成(); return; }
        Tweens.KillTarget(sr);
        Tweens.Fade(sr, 0, 0.75f).OnComplete(() =>
        {
            F_虚幻回家完成();
            if (sr.Ok()) Tweens.Fade(sr, 1, 0.5f);
        });
    }

    void F_虚幻回家完成()
    {
        if (_mData == null || IsDestroyed) return;
        _mData._Is虚幻 = false;
        F_设置位置(_mData._StartPos);
    }

    /// <summary>Moves body and transform together (a teleport).</summary>
    public void F_设置位置(Vector2 p)
    {
        var rb = _mData?._mMono组件?._Rb2D ?? Owner.GetComponent<RigidBody>();
        Transform.Position = p;
        if (rb.Ok()) { rb.Position = p; rb.Velocity = Vector2.Zero; }
    }

    /// <summary>
    /// Places the enemy and makes that its spawn point (for maps that place an enemy after creating it).
    /// facing: +1 right, -1 left, 0 keep.
    /// </summary>
    public void F_设置出生点(Vector2 pos, int facing = 0)
    {
        var sc = Transform.LocalScale;
        float s = MathF.Abs(sc.X) < 1e-5f ? 1 : MathF.Abs(sc.X);
        if (facing != 0) Transform.LocalScale = new Vector2(facing > 0 ? s : -s, MathF.Abs(sc.Y) < 1e-5f ? 1 : MathF.Abs(sc.Y));
        F_设置位置(pos);
        if (!_已创建) return;
        _Data._StartPos = pos;
        _Data._StartScale = Transform.LocalScale;
    }

    // ---- attack slots: a few minions strike at once, the others keep circling ----

    static readonly List<EnemyAI_Base> _List_出手中 = new();
    static Engine _出手Engine;

    /// <summary>How many minions may be in an attack at the same time.</summary>
    public static int _同时出手上限 = 2;

    public static bool F_可以出手(EnemyAI_Base who)
    {
        F_整理出手();
        return _List_出手中.Contains(who) || _List_出手中.Count < _同时出手上限;
    }

    public static void F_登记出手(EnemyAI_Base who, bool on)
    {
        F_整理出手();
        if (on) { if (!_List_出手中.Contains(who)) _List_出手中.Add(who); }
        else _List_出手中.Remove(who);
    }

    static void F_整理出手()
    {
        if (_出手Engine != Engine.Current) { _List_出手中.Clear(); _出手Engine = Engine.Current; }
        _List_出手中.RemoveAll(e => e.Gone() || !e.Owner.ActiveInHierarchy || e._mData == null || e._mData._Is死亡
                                     || e._FSM.currState == null || e._FSM.currStateName != EnemyStateName_Type.攻击);
    }
}
