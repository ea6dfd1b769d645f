/*
 * Drives a melee and a ranged kind of minion and the shots they fire. Init registers one state
 * object per state name, built on the enemy's _Data. A state's OnEnter sets up clip, velocity or
 * timer, and its OnUpdate picks the next state through ChangeState. The melee kind moves between
 * standing, walking and short chase steps until it may strike, while the ranged kind keeps
 * re-entering its standing state until its interval allows a shot. Both use the same attack state,
 * where the clip takes over. EnemyShots reuses or creates a shot and passes it direction and
 * damage.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Melee minion: stands, wanders, chases in short steps and strikes when it has chased long enough.</summary>
public partial class EnemyAI_小怪 : EnemyAI_Base
{
    public bool _已经进入初始化;

    public override void Init()
    {
        // States are registered once per enemy. A repeated call only logs, so the running state
        // objects are not replaced.
        if (_已经进入初始化) { Log.Info(Owner.Name + ">>已经初始化！"); return; }
        _已经进入初始化 = true;
        _ = _Data;
        F_添加状态();
        Log.Info($"初始化<<{Owner.Name}>>结束");
    }

    /// <summary>
    /// Virtual, so a derived minion can register other states while Init keeps its guard against a
    /// second run.
    /// </summary>
    public virtual void F_添加状态()
    {
        var d = _Data;
        _FSM.AddState(EnemyStateName_Type.站立, new EnemyState_小怪_站立().Init(d));
        _FSM.AddState(EnemyStateName_Type.散步, new EnemyState_小怪_散步().Init(d));
        _FSM.AddState(EnemyStateName_Type.追击, new EnemyState_小怪_追击().Init(d));
        _FSM.AddState(EnemyStateName_Type.攻击, new EnemyState_小怪_攻击().Init(d));
        _FSM.AddState(EnemyStateName_Type.僵直, new EnemyState_小怪_受击().Init(d));
        _FSM.AddState(EnemyStateName_Type.死亡, new EnemyState_小怪_死亡().Init(d));
    }
}

/// <summary>Ranged minion: holds its ground, turns to a target in sight and shoots at a random interval.</summary>
public partial class EnemyAI_远程小怪 : EnemyAI_Base
{
    public bool _已经进入初始化;
    public C_弹道_弓箭 _弓箭Prefab;
    public Transform _Tsf_弓箭;
    /// <summary>Sprite drawn on the shot (a bolt, an arrow); empty keeps the template's own.</summary>
    public string _弓箭Sprite;

    public override void Init()
    {
        if (_已经进入初始化) { Log.Info(Owner.Name + ">>已经初始化！"); return; }
        _已经进入初始化 = true;
        var d = _Data;
        // No walking or chasing state is registered for this kind, so its states must not ask for
        // one.
        _FSM.AddState(EnemyStateName_Type.站立, new EnemyState_远程小怪_站立().Init(d));
        _FSM.AddState(EnemyStateName_Type.攻击, new EnemyState_小怪_攻击().Init(d));
        _FSM.AddState(EnemyStateName_Type.僵直, new EnemyState_远程小怪_受击().Init(d));
        _FSM.AddState(EnemyStateName_Type.死亡, new EnemyState_远程小怪_死亡().Init(d));
    }

    public void F_招式_发射弓箭()
    {
        AudioManager.Instance.F_Play_SFX_小怪通用射箭();
        EnemyShots.F_发射(this, _弓箭Prefab, _Tsf_弓箭, _弓箭Sprite, 0);
    }
}

/// <summary>Shared shot spawning of the ranged minions and shooting bosses.</summary>
public static class EnemyShots
{
    /// <summary>Fires one shot from the muzzle at the chase target, turned by angleDeg. Returns it (null without a template).</summary>
    public static C_弹道_弓箭 F_发射(EnemyAI_Base ai, C_弹道_弓箭 prefab, Transform muzzle, string sprite, float angleDeg)
    {
        if (prefab.Gone())
        {
            Log.Error(ai.Owner.Name + ": 没有弓箭模板");
            return null;
        }
        // Without a living muzzle the shot starts from the enemy's own position. Direction is
        // measured from this same point, so the shot passes through the target.
        Vector2 from = muzzle != null && !muzzle.Owner.IsDestroyed ? muzzle.Position : ai.Transform.Position;
        var go = F_取出(prefab, from);
        var t = ai._Data._Pos_追击目标位置;
        var v = new Vector3(t.X - from.X, t.Y - from.Y, 0);
        var d = v.Length() <= 1e-5f ? Vector3.Zero : v / v.Length();
        var dir = new Vector2(d.X, d.Y);
        if (angleDeg != 0) dir = Maths.Rotate(dir, angleDeg);
        var arrow = go.GetComponent<C_弹道_弓箭>();
        // The sprite is set on each shot, including reused ones. It goes to the arrow's model if
        // there is one, otherwise to the first sprite renderer found below it, inactive ones
        // included. An unknown name leaves the sprite alone.
        if (!string.IsNullOrEmpty(sprite) && Sprites.Of(Engine.Current).TryFind(sprite, out var sp))
        {
            var sr = arrow != null && arrow._Tsf_Model != null ? arrow._Tsf_Model.Owner.GetComponent<SpriteRenderer>() : null;
            sr ??= go.GetComponentInChildren<SpriteRenderer>(true);
            if (sr != null) sr.Sprite = sp;
        }
        if (arrow != null)
        {
            // Replaces the template's side with the shooter's, and must come after F_取出, which
            // resets the side on a reused shot.
            arrow._阵营 = ai._阵营;
            arrow.F_Init(dir, ai._Data._Atk);
        }
        return arrow;
    }

    // Archers (and the dragon's hearts) shoot all the time: a spent shot waits inactive for the next one instead of being destroyed.
    internal static SceneObject F_取出(C_弹道 prefab, Vector2 at)
    {
        var pool = 对象池<C_弹道>.F_池(prefab.Owner);
        var old = 对象池<C_弹道>.F_取出(pool);
        if (old != null)
        {
            // Moved while still inactive, so that the shot does not appear for a moment where the
            // last one ended.
            old.Transform.Position = at;
            old._阵营 = prefab._阵营; // a shot sent back changed sides; the next one starts as its template
            old.Owner.SetActive(true);
            return old.Owner;
        }
        var go = SceneObject.Instantiate(prefab.Owner, at);
        go.SetActive(true);
        var shot = go.GetComponent<C_弹道>();
        // A new shot is told its pool here. Reused ones already carry it.
        if (shot != null) shot._池 = pool;
        return go;
    }
}

public partial class EnemyState_小怪_站立 : EnemyState_Base
{
    public override void OnEnter()
    {
        F_播放("站立");
        _Velocity = Vector2.Zero;
        _Timer = Rand.Range(_Data._站立时间_x, _Data._站立时间_y);
        // A move that was cut short may have left follow-move on, and its OnFrame would go on
        // pushing a standing minion.
        if (_Mono组件._EnemyAni招式.Ok()) _Mono组件._EnemyAni招式._跟随移动 = false;
        if (!_Mono._开启游荡模式) _Mono.Transform.LocalScale = _Data._StartScale;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        // Checked before the timer, so a target in sight wins over a walk due in the same frame.
        if (_Data._视野范围有敌人) { ChangeState(EnemyStateName_Type.追击); return; }
        if (_Timer <= 0)
        {
            _Timer = Rand.Range(_Data._站立时间_x, _Data._站立时间_y);
            ChangeState(EnemyStateName_Type.散步);
        }
    }
}

public partial class EnemyState_小怪_散步 : EnemyState_Base
{
    public Vector2 _targetPos;
    public Vector2 _StartPos;
    public float _Speed = 2;
    public Vector2 _DirSpeed;

    public override void F_复用()
    {
        base.F_复用();
        _targetPos = _StartPos = _DirSpeed = Vector2.Zero;
    }

    /// <summary>
    /// The timer here holds a distance, not seconds: OnUpdate takes speed times time off it. A home
    /// 3 units away at speed 2 is reached after 1.5 s. No arrival test is made, so a blocked minion
    /// also stops when the distance is used up.
    /// </summary>
    public override void OnEnter()
    {
        _StartPos = _Pos;
        if (_Mono._开启游荡模式)
        {
            F_播放("移动");
            var area = _Mono组件._C_活动范围;
            Vector2 dest;
            if (area.Ok()) dest = area.F_得到范围内随机点();
            else
            {
                var u = Rand.InsideUnitCircle;
                // Without an area the destination lies in a flat ellipse around the start, up to 4
                // units sideways and 1 up or down: (0.5, -1) becomes (2, -1).
                dest = _Data._StartPos + new Vector2(u.X * 4, u.Y * 4 * 0.25f);
            }
            _targetPos = dest;
            _Timer = Vector2.Distance(_StartPos, _targetPos);
        }
        else
        {
            _targetPos = _Data._StartPos;
            _Timer = Vector2.Distance(_StartPos, _targetPos);
            // Already close to home, so it goes straight back to standing instead of twitching
            // over a tiny distance.
            if (_Timer < 0.5f) { ChangeState(EnemyStateName_Type.站立); return; }
            F_播放("移动");
        }
        var v = _targetPos - _StartPos;
        float l = v.Length();
        _DirSpeed = (l <= 1e-5f ? Vector2.Zero : v / l) * _Speed;
        F_面向(_DirSpeed.X > 0);
        var marker = _Mono组件._Tsf_移动目标;
        if (marker != null) marker.Position = _targetPos;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime * _Speed;
        _Velocity = _DirSpeed;
        if (_Data._视野范围有敌人) { ChangeState(EnemyStateName_Type.追击); return; }
        if (_Timer < 0) ChangeState(EnemyStateName_Type.站立);
    }
}

public partial class EnemyState_小怪_追击 : EnemyState_Base
{
    public Vector2 _targetPos;
    public Vector2 _StartPos;
    public float _Speed = 4;
    public Vector2 _DirSpeed;
    public readonly 攻击欲望 _欲望 = new();
    public float _间隔 = 0.33f;
    public float _脱离视野后追击Time = 0;

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        // Has to run first, because F_计算 reads _Data.
        base.Init(data);
        _欲望.F_计算(_Data, _间隔);
        return this;
    }

    public override void F_复用()
    {
        base.F_复用();
        _targetPos = _StartPos = _DirSpeed = Vector2.Zero;
        _脱离视野后追击Time = 0;
        _欲望.F_计算(_Data, _间隔);
    }

    public override void OnEnter()
    {
        // Being in sight refills the pursuit time to 5, and each step begun out of sight takes off
        // 0.33. After 15 such steps 0.05 is left, so a 16th follows and the chase ends after about
        // 5.3 s.
        if (_Data._视野范围有敌人) _脱离视野后追击Time = 5;
        else _脱离视野后追击Time -= _间隔;
        _欲望.F_记一步();
        F_播放("移动");
        _StartPos = _Pos;
        var t = _Data._Pos_追击目标位置;
        float r = Rand.Range(1f, 3f);
        float j = Rand.Range(-0.5f, 0.5f);
        // Aims 1 to 3 units short of the target on the minion's own side: from X 10 towards a
        // target at 2, with r 2, it heads for 4. A minion already closer than r steps back.
        float s = t.X < _StartPos.X ? 1 : -1;
        _targetPos = new Vector2(t.X + r * s, t.Y + j);
        // The bump test may send the enemy home; it then is phantom and this step ends there.
        _Mono.F_判断撞墙次数是否增加(_StartPos, _targetPos, out var dir);
        F_面向(dir.X > 0);
        _DirSpeed = dir * _Speed;
        var marker = _Mono组件._Tsf_移动目标;
        if (marker != null) marker.Position = _targetPos;
        _Timer = _间隔;
    }

    public override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _Timer -= dt;
        var v = _Velocity;
        _Velocity = v + (_DirSpeed - v) * Maths.Clamp01(dt * 10.9f);
        // Decisions fall only at the end of a step. The timer is refilled in OnEnter alone, so a
        // further step relies on ChangeState entering the same state anew.
        if (_Timer >= 0) return;
        if (!_Data._视野范围有敌人)
        {
            ChangeState(_脱离视野后追击Time > 0 ? EnemyStateName_Type.追击 : EnemyStateName_Type.站立);
            return;
        }
        // A strike needs the target in reach, enough chase steps and leave from F_可以出手. Failing
        // one of these, the minion takes another step.
        if (!_Data._攻击范围有敌人 || !_欲望._够了 || !EnemyAI_Base.F_可以出手(_Mono))
        {
            ChangeState(EnemyStateName_Type.追击);
            return;
        }
        _欲望.F_重来();
        ChangeState(EnemyStateName_Type.攻击);
    }
}

/// <summary>One move: the clip drives it and ends it through its events.</summary>
public partial class EnemyState_小怪_攻击 : EnemyState_Base
{
    public override void OnEnter()
    {
        // Stops routines still running on the hub before the new move begins.
        _Mono组件.StopAllRoutines();
        var move = _Mono组件._Enemy出招控制器.Ok() ? _Mono组件._Enemy出招控制器.F_获得一个招式() : "拉了";
        if (_Ani.Ok() && _Ani.HasState(move))
        {
            // Only melee swings take a slot; archers shoot whenever their interval allows.
            if (_Mono is EnemyAI_小怪) EnemyAI_Base.F_登记出手(_Mono, true);
            _Ani.Play(move, 0);
        }
        else ChangeState(EnemyStateName_Type.站立);
    }

    public override void OnExit()
    {
        // Done on leaving, however the move ended, so that a swing broken off by a hit does not
        // keep its slot.
        EnemyAI_Base.F_登记出手(_Mono, false);
        F_收招();
    }
}

public partial class EnemyState_小怪_受击 : EnemyState_Base
{
    protected virtual float _时长 => _Data._僵直时间;

    public override void OnEnter()
    {
        F_播放("僵直");
        // Knocks back along X, away from the attacker: hit from 5 while standing at 3 with force 6
        // gives -6. The minion still faces the attacker.
        float s = _Pos.X > _Mono._BeAttack_Pos.X ? 1 : -1;
        _Velocity = new Vector2(_Mono._BeAttack_击退力度 * s, 0);
        F_面向(_Mono._BeAttack_Pos.X > _Pos.X);
        _Timer = _时长;
    }

    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        if (_Timer <= 0) ChangeState(EnemyStateName_Type.站立);
    }
}

public partial class EnemyState_小怪_死亡 : EnemyState_Base
{
    public override void OnEnter()
    {
        // Marked dead before the sequence starts, which then runs in the hub and releases the
        // enemy by itself.
        _Data._Is死亡 = true;
        _Data.F_设置UI血量(1, 1, false);
        _Mono组件.F_死亡(_Mono._BeAttack_Pos);
    }
}

public partial class EnemyState_远程小怪_站立 : EnemyState_Base
{
    /// <summary>
    /// Bounds in seconds for the random shooting interval. Init replaces both defaults with the
    /// chase times from the data, as this kind does not chase.
    /// </summary>
    public float _1 = 0.5f;
    public float _2 = 3.5f;
    public float _攻击间隔;

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        _攻击间隔 = 0;
        base.Init(data);
        _1 = _Data._追击时间_x;
        _2 = _Data._追击时间_y;
        return this;
    }

    public override void F_复用()
    {
        base.F_复用();
        _攻击间隔 = 0;
    }

    /// <summary>
    /// With no target in sight the state is entered again every 0.2 s and draws a new interval.
    /// Once a target is seen it stays put and the last interval runs down: a draw of 2 s means a
    /// shot 2 s after that entry.
    /// </summary>
    public override void OnEnter()
    {
        F_播放("站立");
        _Timer = 0.2f;
        _攻击间隔 = Rand.Range(_1, _2);
    }

    public override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        _Timer -= dt;
        if (_攻击间隔 > 0) _攻击间隔 -= dt;
        if (_Timer > 0) return;
        if (_Data._视野范围有敌人)
        {
            F_面向(_Data._Pos_追击目标位置.X > _Pos.X);
            if (_攻击间隔 > 0) return;
            _攻击间隔 = Rand.Range(_1, _2);
            ChangeState(EnemyStateName_Type.攻击);
            return;
        }
        ChangeState(EnemyStateName_Type.站立);
    }
}

public partial class EnemyState_远程小怪_受击 : EnemyState_小怪_受击
{
    /// <summary>
    /// A fixed stagger time that replaces the one from the data.
    /// </summary>
    protected override float _时长 => 1.6f;
}

public partial class EnemyState_远程小怪_死亡 : EnemyState_小怪_死亡 { }
