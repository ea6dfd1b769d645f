/*
 * Drives a player-side fighter through a state machine that the subclass fills in F_添加状态. OnFrame
 * updates the current state while play is allowed and she is not phantom, and the states call back
 * here to move, turn, open or close the hit box and count blocked lines. Incoming hits are handed
 * to the current state. Too many blocked checks in a row make her phantom: state changes are
 * refused until she has faded out and been placed at the player. Special-scene events switch her
 * off through a delayed timer.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// A fighter on the player's side: follows the player, runs at enemies in sight and strikes, is staggered and
/// pushed by hits but has no health, and fades back to the player when she keeps running into walls.
/// </summary>
public abstract partial class NPCAI_同伴 : Component, IBeAttack
{
    public bool _无敌_免疫攻击 = false;
    public float _跟随距离 = 2;
    /// <summary>
    /// Copied by the standing state in OnEnter, so a new value takes effect at its next entry.
    /// </summary>
    public float _站立跟随距离 = 4;
    public float _移动速度 = 10;
    public Vector2 _跟随位置偏移 = new(0.75f, 1.5f);
    /// <summary>
    /// Written by the state's BeAttack and read when the stagger state is entered, so it must be
    /// set before that change.
    /// </summary>
    Vector2 _mBeAttack_Pos;
    float _mBeAttack_击退力度;
    public EnemyMono组件 _Mono组件;
    public bool _朝向右边 = true;
    /// <summary>
    /// While true, OnFrame skips the machine and ChangeState does nothing; F_回到玩家 clears it.
    /// </summary>
    public bool _Is虚幻 = false;
    public float _攻击力 = 0;
    /// <summary>
    /// Heading chosen on a state's timer tick and reused on the frames between ticks.
    /// </summary>
    public Vector2 _Dir = Vector2.Zero;
    public Zarn_FSM<EnemyStateName_Type, NPCState_同伴> _FSM;
    public bool _已经进入初始化 = false;
    public int _m连续移动撞墙次数 = 0;
    public bool _TO_死亡 = false;
    public Routine _Cor_受击变色;
    public bool _受伤闪红 = true;
    public EnemyStateName_Type _只读当前状态;

    /// <summary>What blocks her line to the player or the enemy: walls and obstacles, never actors.</summary>
    public static int _常量_撞墙层 => (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);

    /// <summary>Tint of the hit flash.</summary>
    public static readonly Color _常量_受击颜色 = new(1, 0.5f, 0.5f, 1);

    Action<Event_特殊场景> _Event_特殊场景;
    /// <summary>
    /// -1 means that no timer is pending.
    /// </summary>
    int _特殊场景TimerID = -1;

    public virtual int _阵营
    {
        get => 1;
        // The side is fixed: assigning only logs, and the getter still returns 1.
        set => Log.Error("WTF??????");
    }

    public virtual Vector2 _BeAttack_Pos { get => _mBeAttack_Pos; set => _mBeAttack_Pos = value; }
    public virtual float _BeAttack_击退力度 { get => _mBeAttack_击退力度; set => _mBeAttack_击退力度 = value; }

    public RigidBody _Rb2D => _Mono组件 != null ? _Mono组件._Rb2D : null;
    public Animator _Ani => _Mono组件 != null ? _Mono组件._Ani : null;

    /// Companions in the world now (the state dump reads them).
    public static readonly List<NPCAI_同伴> _List_在场 = new();

    protected override void OnCreated()
    {
        _List_在场.Add(this);
        // A copy made from the template gets its own machine and fresh state.
        _Mono组件 = Owner.GetComponent<EnemyMono组件>();
        _Is虚幻 = false;
        _FSM = new Zarn_FSM<EnemyStateName_Type, NPCState_同伴>();
        _TO_死亡 = false;
        _Cor_受击变色 = null;
        _m连续移动撞墙次数 = 0;
        // Read from the scale so that F_玩家转向, which acts only on a change of side, starts in step
        // with the transform.
        _朝向右边 = Transform.LocalScale.X > 0;
        // _Mono组件 must already be set, because each state's Init copies it. The change listener
        // goes in before the first ChangeState so that it is there for it.
        F_添加状态();
        _FSM.AddOnStateChange(F_状态改变);
        ChangeState(EnemyStateName_Type.站立);
        _Event_特殊场景 = F_特殊场景;
        Zarn_EventManager.Instance.AddListener(_Event_特殊场景);
    }

    protected override void OnDestroyed()
    {
        _List_在场.Remove(this);
        if (_Event_特殊场景 != null && Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener(_Event_特殊场景);
        _Event_特殊场景 = null;
        if (_特殊场景TimerID != -1 && Zarn_TimerManager.Exists) Zarn_TimerManager.Instance.RemoveTimer(_特殊场景TimerID);
        if (_Mono组件 != null) Tweens.KillTarget(_Mono组件._SR_Model);
    }

    void F_状态改变(EnemyStateName_Type from, EnemyStateName_Type to)
    {
        _只读当前状态 = to;
        // A swing cut short (stagger, phantom, switch-off) never leaves its hit box open.
        if (from == EnemyStateName_Type.攻击) F_关闭攻击判断();
    }

    // ---- hits ----

    public virtual bool BeAttack(AttackInfo attackInfo)
    {
        // The result is false on every path, even when the state flashed or staggered her, so
        // callers cannot use it to tell whether a hit landed.
        if (attackInfo == null || _无敌_免疫攻击) return false;
        if (_FSM.currState != null && _FSM.currStateName != EnemyStateName_Type.死亡) _FSM.currState.BeAttack(attackInfo);
        return false;
    }

    public IEnumerator Cor_受击变色()
    {
        var sr = _Mono组件 != null ? _Mono组件._SR_Model : null;
        if (!_受伤闪红 || sr.Gone()) { _Cor_受击变色 = null; yield break; }
        float a = sr.Color.A;
        sr.Color = _常量_受击颜色.WithAlpha(a);
        yield return Wait.Seconds(0.15f);
        // The model may be gone after the wait. The alpha is read again because a phantom fade can
        // have changed it meanwhile.
        if (sr.Ok()) sr.Color = Color.White.WithAlpha(sr.Color.A);
        _Cor_受击变色 = null;
    }

    /// <summary>Drops a flash cut short (she was switched off mid-flash): back to her own colour.</summary>
    public void F_清除受击变色()
    {
        if (_Cor_受击变色 != null) StopRoutine(_Cor_受击变色);
        _Cor_受击变色 = null;
        var sr = _Mono组件 != null ? _Mono组件._SR_Model : null;
        if (sr.Ok()) sr.Color = Color.White.WithAlpha(sr.Color.A);
    }

    /// <summary>Restarts the hit flash (called by every state's hit).</summary>
    public void F_开始受击变色()
    {
        // The old routine is stopped first, or its pending reset to white would cut the new flash
        // short.
        if (_Cor_受击变色 != null) StopRoutine(_Cor_受击变色);
        _Cor_受击变色 = null;
        if (_受伤闪红) _Cor_受击变色 = StartRoutine(Cor_受击变色());
    }

    // ---- senses ----

    public virtual bool _视野范围有敌人 =>
        _Mono组件 != null && ((_Mono组件._视野范围.Ok() && _Mono组件._视野范围._范围内发现敌人)
                             || (_Mono组件._攻击范围.Ok() && _Mono组件._攻击范围._范围内发现敌人));

    public virtual bool _攻击范围有敌人 => _Mono组件 != null && _Mono组件._攻击范围.Ok() && _Mono组件._攻击范围._范围内发现敌人;

    public virtual Vector3 _Pos_追击目标位置
    {
        get
        {
            // Without a sight zone the target is her own position, which gives the chase zero
            // distance and no heading.
            if (_Mono组件 == null || _Mono组件._视野范围.Gone()) return new Vector3(Transform.Position, 0);
            var p = _Mono组件._视野范围._目标位置;
            return new Vector3(p.X, p.Y, 0);
        }
    }

    public void F_强制清空追击()
    {
        if (_Mono组件 == null) return;
        // Both zones are cleared because _视野范围有敌人 is true when either one holds an enemy.
        if (_Mono组件._视野范围.Ok()) _Mono组件._视野范围.Clear();
        if (_Mono组件._攻击范围.Ok()) _Mono组件._攻击范围.Clear();
    }

    /// <summary>The live player's transform, or null. She never creates the player herself.</summary>
    public Transform F_玩家Tsf()
    {
        if (!GameManager.Exists) return null;
        var pc = GameManager.Instance._PC;
        return pc.Ok() ? pc.Transform : null;
    }

    // ---- states ----

    public abstract void F_添加状态();

    public virtual void ChangeState(EnemyStateName_Type stateName)
    {
        if (_Is虚幻) return;
        _FSM.ChangeState(stateName);
    }

    public virtual bool _能活动 => !_Is虚幻 && GameManager._CanPlay;

    protected override void OnFrame()
    {
        if (_能活动) _FSM.OnUpdate();
    }

    public void F_招式_切换状态(EnemyStateName_Type name) => ChangeState(name);

    public void F_仅强制切换到站立状态()
    {
        F_强制清空追击();
        ChangeState(EnemyStateName_Type.站立);
    }

    public virtual void F_EventArgs_Player重生(Zarn_EventArgs args)
    {
        F_强制清空追击();
        _TO_死亡 = false;
    }

    public void F_切换场景_PlayerTo正常移动(Zarn_EventArgs args)
    {
        F_强制清空追击();
        var player = F_玩家Tsf();
        if (player != null)
        {
            float r = _跟随位置偏移.GetRanVal();
            var u = Rand.InsideUnitCircle;
            var q = player.Position;
            // Halving Y spreads the landing points over a flat ellipse: with r = 1 and u = (0, 1)
            // she lands 0.5 from the player, with u = (1, 0) a full 1.
            F_放到(new Vector2(q.X + r * u.X, q.Y + r * u.Y * 0.5f));
        }
        ChangeState(EnemyStateName_Type.站立);
    }

    public void F_To正常移动()
    {
        // Leaving 死亡 reactivates her object, so this is refused while a special scene keeps her
        // off.
        if (!_TO_死亡) ChangeState(EnemyStateName_Type.站立);
    }

    // ---- special scene ----

    public void F_特殊场景(Event_特殊场景 args)
    {
        if (args == null) return;
        F_强制清空追击();
        bool 进入 = args._是进入;
        // Only the latest event counts: an enter followed by a leave before the timer fires runs
        // just the leave.
        if (_特殊场景TimerID != -1) Zarn_TimerManager.Instance.RemoveTimer(_特殊场景TimerID);
        _特殊场景TimerID = Zarn_TimerManager.Instance.AddTimer(Owner, 5, () =>
        {
            _特殊场景TimerID = -1;
            if (IsDestroyed) return;
            // Leaving only lowers the flag; she stays inactive until a later ChangeState, such as
            // the one in F_To正常移动.
            _TO_死亡 = 进入;
            // Switched off even while phantom: straight into the machine.
            if (进入) _FSM.ChangeState(EnemyStateName_Type.死亡);
        }, 0, Zarn_UpdateTimeMode.帧计算, 1);
    }

    // ---- effects and movement ----

    public void F_生成烟雾特效()
    {
        if (_FSM.currState != null && _FSM.currStateName == EnemyStateName_Type.死亡) return;
        if (_Mono组件 == null || _Mono组件._GO_烟雾爆炸特效_Prefab.Gone()) return;
        var at = _Mono组件._Tsf_烟雾 != null && !_Mono组件._Tsf_烟雾.Owner.IsDestroyed ? _Mono组件._Tsf_烟雾.Position : Transform.Position;
        // Started without an expiry because the clip's length is known only once it plays. A 0.8 s
        // clip then expires 0.85 s from now, and a missing clip counts as 0.5 s.
        var fx = C_池化特效.F_播放(_Mono组件._GO_烟雾爆炸特效_Prefab, at, float.PositiveInfinity);
        var fxAni = fx.Owner.GetComponent<Animator>();
        if (fxAni != null && fxAni.HasState("播放")) fxAni.Play("播放");
        var clip = fxAni?.CurrentClip;
        fx._到期 = Clock.Time + (clip != null ? clip.Length : 0.5f) + 0.05f;
    }

    public bool F_PlayerMove(Vector2 dir, float speed, bool can转向)
    {
        _Dir = dir;
        var rb = _Rb2D;
        if (rb.Ok())
        {
            var v = rb.Velocity;
            // Closes a share of the gap to the wanted velocity each frame. At 0.02 s the share is
            // 0.4, so from rest toward 10 she reaches 4, then 6.4; from 0.05 s up the clamp gives
            // the full speed at once.
            rb.Velocity = v + (dir * speed - v) * Maths.Clamp01(Clock.DeltaTime * 20);
        }
        if (can转向) F_玩家转向(dir.X);
        // Reports the wanted motion, not the real one: it is true even when a wall holds her, and
        // it picks the clip.
        return dir != Vector2.Zero;
    }

    public void F_玩家转向(float x)
    {
        // Between -0.01 and 0.01 she keeps her side, so near-vertical headings do not make her
        // flip.
        if (x > 0.01f && !_朝向右边)
        {
            _朝向右边 = true;
            Transform.LocalScale = new Vector2(1, 1);
        }
        else if (x < -0.01f && _朝向右边)
        {
            _朝向右边 = false;
            Transform.LocalScale = new Vector2(-1, 1);
        }
    }

    /// <summary>Teleports her body (and the transform) to a point.</summary>
    public void F_放到(Vector2 p)
    {
        var rb = _Rb2D;
        if (rb.Ok()) { rb.Position = p; rb.Velocity = Vector2.Zero; }
        Transform.Position = p;
        Transform.Z = 0;
    }

    /// <summary>Closes the hit box (end of a strike or a swing cut short).</summary>
    public void F_关闭攻击判断()
    {
        var hb = _Mono组件 != null ? _Mono组件._C_攻击判断 : null;
        // A hit box on her own object is left alone, since deactivating it would switch off the
        // whole companion.
        if (hb.Ok() && hb.Owner != Owner && hb.Owner.ActiveSelf) hb.Owner.SetActive(false);
    }

    public void F_打开攻击判断()
    {
        var hb = _Mono组件 != null ? _Mono组件._C_攻击判断 : null;
        if (hb.Ok() && hb.Owner != Owner && !hb.Owner.ActiveSelf) hb.Owner.SetActive(true);
    }

    // ---- stuck behind walls ----

    public int _连续移动撞墙次数
    {
        get => _m连续移动撞墙次数;
        set
        {
            _m连续移动撞墙次数 = value;
            // The fifth blocked check in a row triggers the return. Assigning can therefore make
            // her phantom, so callers check _Is虚幻 afterwards.
            if (_m连续移动撞墙次数 > 4) F_虚幻回到玩家();
        }
    }

    /// <summary>True when walls or obstacles lie on the straight line from her to a point.</summary>
    public bool F_被挡住(Vector2 from, Vector2 dir, float distance)
    {
        // The same threshold as F_单位, which yields no direction at such lengths.
        if (distance <= 1e-5f) return false;
        return Physics.CastRay(from, dir, distance, _常量_撞墙层);
    }

    void F_虚幻回到玩家()
    {
        // Sets the field, not the property, and starts the count afresh for after her return.
        _m连续移动撞墙次数 = 0;
        // Must come before the flag is raised, because ChangeState is ignored while she is
        // phantom.
        ChangeState(EnemyStateName_Type.站立);
        _Is虚幻 = true;
        _Dir = Vector2.Zero;
        var rb = _Rb2D;
        if (rb.Ok()) rb.Velocity = Vector2.Zero;
        Log.Error("撞墙多次，刷新回玩家位置");
        var sr = _Mono组件 != null ? _Mono组件._SR_Model : null;
        var shadow = _Mono组件 != null ? _Mono组件._SR_影子 : null;
        if (shadow.Ok()) { Tweens.KillTarget(shadow); Tweens.Fade(shadow, 0, 0.75f); }
        // With no model there is no fade whose completion could bring her back, so she returns at
        // once.
        if (sr.Gone()) { F_回到玩家(null, shadow); return; }
        Tweens.KillTarget(sr);
        Tweens.Fade(sr, 0, 0.75f).OnComplete(() => F_回到玩家(sr, shadow));
    }

    void F_回到玩家(SpriteRenderer sr, SpriteRenderer shadow)
    {
        if (IsDestroyed) return;
        _Is虚幻 = false;
        var player = F_玩家Tsf();
        // Without a live player she stays where she is and still fades back in.
        if (player != null) F_放到(player.Position);
        if (sr.Ok()) Tweens.Fade(sr, 1, 0.5f);
        if (shadow.Ok()) Tweens.Fade(shadow, 1, 0.5f);
    }
}
