using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Base of the companion's states: each keeps her AI and her bundle.</summary>
public partial class NPCState_同伴 : IState
{
    public NPCAI_同伴 _Mono;
    public EnemyMono组件 _Mono组件;

    public virtual void OnFixedUpdate() { }

    public virtual NPCState_同伴 Init(NPCAI_同伴 mono)
    {
        _Mono = mono;
        _Mono组件 = mono != null ? mono._Mono组件 : null;
        return this;
    }

    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnUpdate() { }

    /// <summary>She has no health: a hit flashes her, raises her drag and may stagger her.</summary>
    public virtual void BeAttack(AttackInfo attackInfo)
    {
        if (_Mono._Is虚幻) return;
        var rb = _Mono._Rb2D;
        if (rb.Ok()) rb.LinearDrag = 5;
        _Mono._BeAttack_Pos = attackInfo.atk_Pos;
        _Mono._BeAttack_击退力度 = attackInfo.atk_击退力度;
        _Mono.F_开始受击变色();
        if (attackInfo.atk_有僵直) _Mono.ChangeState(EnemyStateName_Type.僵直);
    }

    protected void ChangeState(EnemyStateName_Type name) => _Mono.ChangeState(name);

    protected Vector2 _Pos => _Mono.Transform.Position;

    protected static Vector2 F_单位(Vector2 v)
    {
        float l = v.Length();
        return l <= 1e-5f ? Vector2.Zero : v / l;
    }

    /// <summary>"移动" while moving, "站立" otherwise; a clip already running is left alone.</summary>
    protected void F_播放移动或站立(bool moved)
    {
        var ani = _Mono._Ani;
        if (ani.Gone()) return;
        string s = moved ? "移动" : "站立";
        if (!ani.IsPlaying(s) && ani.HasState(s)) ani.Play(s);
    }

    /// <summary>One blocked-line check toward a point: the wall-bump counter grows on a hit, else resets.</summary>
    protected void F_检测撞墙(Vector2 p, Vector2 d, float D)
    {
        _Mono._连续移动撞墙次数 = _Mono.F_被挡住(p, d, D) ? _Mono._连续移动撞墙次数 + 1 : 0;
    }
}

/// <summary>Idle beside the player; runs after the player on a heading that changes every follow tick.</summary>
public partial class NPCState_同伴_站立和跟随 : NPCState_同伴
{
    public float _站立跟随距离 = 4;
    public float _移动速度 = 10;
    public float _Timer;
    public int 连续跟随但是不动次数;
    public int hitFilter = NPCAI_同伴._常量_撞墙层;

    public override void OnEnter()
    {
        _Mono._Dir = Vector2.Zero;
        _Timer = Rand.Range(0.5f, 0.8f);
        连续跟随但是不动次数 = 0;
        _站立跟随距离 = _Mono._站立跟随距离;
        _移动速度 = _Mono._移动速度;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (_Timer <= 0 && !F_跟随Tick()) return;
        if (F_判断是否追击() && _Mono._视野范围有敌人)
        {
            ChangeState(EnemyStateName_Type.追击);
            return;
        }
        bool moved = _Mono.F_PlayerMove(_Mono._Dir, _移动速度, true);
        F_播放移动或站立(moved);
    }

    /// <summary>False when the frame ends here.</summary>
    bool F_跟随Tick()
    {
        if (F_判断玩家状态并回血()) return false;
        _Timer = Rand.Range(0.5f, 1f);
        var player = _Mono.F_玩家Tsf();
        if (player == null) { _Mono._Dir = Vector2.Zero; return true; }
        var p = _Pos;
        var q = player.Position;
        var d = F_单位(q - p);
        float D = Vector2.Distance(p, q);
        if (D > _站立跟随距离)
        {
            float r = Rand.Range(1f, 3f);
            float a = Rand.Range(-80f, 80f);
            var target = q + (d * r).Rotate(a, Vector2.Zero);
            _Mono._Dir = F_单位(target - q);
            连续跟随但是不动次数 = 0;
        }
        else
        {
            _Mono._Dir = Vector2.Zero;
            if (连续跟随但是不动次数 >= 2) _Mono.F_玩家转向(d.X);
            else 连续跟随但是不动次数++;
        }
        F_检测撞墙(p, d, D);
        return !_Mono._Is虚幻;
    }

    public virtual bool F_判断玩家状态并回血() => false;
    public virtual bool F_判断是否追击() => false;
}

/// <summary>京娘's idle: she chases every enemy she sees.</summary>
public partial class NPCState_京娘_站立和跟随 : NPCState_同伴_站立和跟随
{
    public override bool F_判断是否追击() => true;
}

/// <summary>Closes in on the enemy in sight and strikes at random moments.</summary>
public partial class NPCState_同伴_追击 : NPCState_同伴
{
    public float _跟随距离 = 2;
    public float _移动速度 = 10;
    public float _Timer;
    public int hitFilter = NPCAI_同伴._常量_撞墙层;

    /// <summary>Chance per chase tick that she strikes, wherever the enemy is.</summary>
    public const float _常量_出招概率 = 0.4f;

    public override void OnEnter()
    {
        _Timer = Rand.Range(0.5f, 0.8f);
        _跟随距离 = _Mono._跟随距离;
        _移动速度 = _Mono._移动速度;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (!_Mono._视野范围有敌人)
        {
            _Mono.F_强制清空追击();
            ChangeState(EnemyStateName_Type.站立);
            return;
        }
        if (_Timer <= 0)
        {
            if (Rand.Value < _常量_出招概率)
            {
                ChangeState(EnemyStateName_Type.攻击);
                return;
            }
            _Timer = Rand.Range(0.4f, 0.7f);
            var p = _Pos;
            var t3 = _Mono._Pos_追击目标位置;
            var t = new Vector2(t3.X, t3.Y);
            var d = F_单位(t - p);
            float D = Vector2.Distance(p, t);
            if (D > _跟随距离)
            {
                float r = _Mono._跟随位置偏移.GetRanVal();
                float a = Rand.Range(-60f, 60f);
                _Mono._Dir = F_单位((d * r).Rotate(a, Vector2.Zero));
            }
            else _Mono._Dir = Vector2.Zero;
            F_检测撞墙(p, d, D);
            if (_Mono._Is虚幻) return;
        }
        bool moved = _Mono.F_PlayerMove(_Mono._Dir, _移动速度, true);
        F_播放移动或站立(moved);
    }
}

/// <summary>One sword move picked by the move selector; its clip's events strike and end it.</summary>
public partial class NPCState_同伴_攻击 : NPCState_同伴
{
    string _招式;

    public override void OnEnter()
    {
        _Mono组件?.StopAllRoutines();
        var sel = _Mono组件 != null ? _Mono组件._Enemy出招控制器 : null;
        _招式 = sel.Ok() ? sel.F_获得一个招式() : null;
        var ani = _Mono._Ani;
        if (_招式 != null && ani.Ok() && ani.HasState(_招式)) ani.Play(_招式, 0);
        else
        {
            _招式 = null;
            ChangeState(EnemyStateName_Type.站立);
        }
    }

    public override void OnUpdate()
    {
        // The clip ends the move; a clip that was replaced or ran out without doing so must not hold her here.
        var ani = _Mono._Ani;
        if (_招式 == null || ani.Gone()) return;
        if (!ani.IsPlaying(_招式) || ani.NormalizedTime >= 1f) ChangeState(EnemyStateName_Type.站立);
    }

    public override void OnExit()
    {
        _招式 = null;
        _Mono.F_关闭攻击判断();
    }
}

/// <summary>Knocked back horizontally, away from the blow, for a quarter second.</summary>
public partial class NPCState_同伴_受击 : NPCState_同伴
{
    public float _Timer;

    public override void OnEnter()
    {
        var ani = _Mono._Ani;
        if (ani.Ok() && ani.HasState("受击")) ani.Play("受击", 0);
        float dx = _Pos.X - _Mono._BeAttack_Pos.X;
        var rb = _Mono._Rb2D;
        if (rb.Ok()) rb.Velocity = new Vector2(dx > 0 ? 1 : dx < 0 ? -1 : 0, 0) * _Mono._BeAttack_击退力度;
        _Mono.F_玩家转向(_Mono._BeAttack_Pos.X - _Pos.X);
        _Timer = 0.25f;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (_Timer <= 0) ChangeState(EnemyStateName_Type.站立);
    }
}

/// <summary>Switched off by a special scene: her object is inactive until a state change brings her back.</summary>
public partial class NPCState_同伴_死亡 : NPCState_同伴
{
    public override void OnEnter()
    {
        var rb = _Mono._Rb2D;
        if (rb.Ok()) rb.Velocity = Vector2.Zero;
        _Mono.F_清除受击变色();
        _Mono.Owner.SetActive(false);
    }

    public override void OnExit() => _Mono.Owner.SetActive(true);
}
