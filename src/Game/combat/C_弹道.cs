using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// A straight-flying projectile: hits each target of another faction once, lives a timed span, and is cleared
/// when a map change begins or the game returns to the main page.
/// </summary>
public partial class C_弹道 : Component
{
    public RigidBody _RB2D;
    public bool _命中销毁 = true;
    public float _击退力度 = 5;
    public int _阵营;
    public float _伤害 = 10;
    public float _僵直伤害;
    public bool _是远程伤害 = true;
    public bool _能被反弹;
    public bool _有僵直 = true;
    public float _持续时间 = 5;
    public Action _攻击命中回调 = static () => { };
    public HashSet<IBeAttack> _Hsah_本次受击人员 = new();
    public float _speed = 20;
    public Action _Event_在触发时;

    bool _subscribed;
    int _timerID;
    Action _销毁;
    /// <summary>Where the shot goes back to instead of being destroyed; set by the shooter that keeps the pool.</summary>
    internal Stack<C_弹道> _池;

    攻击信息借用 _信息;

    protected override void OnCreated()
    {
        _信息.F_清除();
        _Hsah_本次受击人员 = new HashSet<IBeAttack>();
        _RB2D ??= Owner.GetComponent<RigidBody>();
    }

    protected override void OnEnabled()
    {
        _Hsah_本次受击人员.Clear();
        if (_subscribed) return;
        _subscribed = true;
        Zarn_EventManager.Instance.AddListener<Event_切换地图_开始>(F_销毁);
        Zarn_EventManager.Instance.AddListener<Event_回到主页>(F_销毁);
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed || !Zarn_EventManager.Exists) return;
        _subscribed = false;
        Zarn_EventManager.Instance.RemoveListener<Event_切换地图_开始>(F_销毁);
        Zarn_EventManager.Instance.RemoveListener<Event_回到主页>(F_销毁);
    }

    void F_启动计时(float seconds)
    {
        if (_timerID != 0) Zarn_TimerManager.Instance.RemoveTimer(_timerID);
        _timerID = Zarn_TimerManager.Instance.AddTimer(Owner, seconds, _销毁 ??= F_销毁, 0, Zarn_UpdateTimeMode.默认, 1);
    }

    void F_设置速度(Vector2 dir)
    {
        _RB2D ??= Owner.GetComponent<RigidBody>();
        if (_RB2D != null) _RB2D.Velocity = dir * _speed;
    }

    /// <summary>Lives as long as covering the distance takes at the default speed of 20, whatever its own speed.</summary>
    public virtual void F_Init_按距离销毁(Vector2 dir, float dis)
    {
        F_设置速度(dir);
        F_启动计时(dis / 20f);
    }

    public virtual void F_Init(Vector2 dir)
    {
        F_设置速度(dir);
        F_启动计时(_持续时间);
    }

    public virtual void F_Init(Vector2 dir, float 伤害)
    {
        _伤害 = 伤害;
        F_Init(dir);
    }

    public virtual void F_Init(Vector2 dir, float 伤害, float 阴阳伤害) => F_Init(dir, 伤害);

    public virtual void F_Init(Vector2 dir, float 伤害, IBeAttack 排除对象)
    {
        if (排除对象 != null) _Hsah_本次受击人员.Add(排除对象);
        F_Init(dir, 伤害);
    }

    public virtual void F_销毁()
    {
        if (Owner == null || Owner.IsDestroyed) return;
        if (_池 == null) { SceneObject.Destroy(Owner); return; }
        if (!Owner.ActiveSelf) return; // already back in its pool
        if (_timerID != 0 && Zarn_TimerManager.Exists) Zarn_TimerManager.Instance.RemoveTimer(_timerID);
        _timerID = 0;
        Owner.SetActive(false);
        _池.Push(this);
    }

    public void F_销毁(Event_切换地图_开始 _) => F_销毁();
    public void F_销毁(Event_回到主页 _) => F_销毁();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDestroyed || Owner.IsDestroyed) return;
        var target = other?.Owner?.GetComponent<IBeAttack>();
        if (target == null) return;
        if (target._阵营 == _阵营 || _Hsah_本次受击人员.Contains(target)) return;
        _攻击命中回调?.Invoke();
        _Hsah_本次受击人员.Add(target);
        var p = Transform.Position;
        var info = _信息.F_借(out bool own);
        info.atk_生命 = _伤害;
        info.atk_僵直 = _僵直伤害;
        info.atk_击退力度 = _击退力度;
        info.atk_Pos = new Vector2(p.X, p.Y);
        info.atk_Is地面 = false;
        info.atk_强破坏力 = false;
        info.atk_Is远程 = _是远程伤害;
        info.atk_有僵直 = _有僵直;
        try { target.BeAttack(info); }
        finally { _信息.F_归还(own); }
        if (_命中销毁)
        {
            _Event_在触发时?.Invoke();
            F_销毁();
        }
    }

    /// <summary>Sends the projectile back for the new side, three times as hard.</summary>
    public virtual void F_反弹(int 阵营)
    {
        _RB2D ??= Owner.GetComponent<RigidBody>();
        if (_RB2D != null) _RB2D.Velocity = -_RB2D.Velocity;
        _阵营 = 阵营;
        _伤害 *= 3;
    }
}
