/*
 * Implements the player's actions as states that work on one shared stats object. Attacks, dodge,
 * stagger and eating start a clip on entry and move on to _NextState when the clip's end flag or a
 * timer says so. Keys pressed in the input window of an attack or dodge just change _NextState, so
 * the follow-up begins when the current move is over. Flags, animator speed, drag and hit
 * callbacks set on entry have to be put back in OnExit, because a hit, a form change or death can
 * end a state early.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public enum Player_StateName_Type { 站立和移动 = 0, 攻击J = 1, 攻击K = 2, 闪避 = 3, 僵直 = 4, 死亡 = 5, 吃东西 = 6, 电眼逼人 = 7 }

/// <summary>Base of the player's action states: a countdown to the next state and the key handlers.</summary>
public partial class Player_StateBase : Zarn_State<Player_StateBase, Player_StateData>
{
    public float _Timer;
    public Player_StateName_Type _NextState;

    public PlayerController _Mono => _Data._Mono;
    protected PlayerAni招式 _Ani招式 => _Mono._PlayerAni招式;
    protected Animator _Ani => _Mono._Ani;
    protected RigidBody _Rb => _Mono._Rb2D;

    public void ChangeState(Player_StateName_Type state) => _Mono.ChangeState(state);

    public override void OnEnter() { _Timer = 1; _NextState = Player_StateName_Type.站立和移动; }
    public override void OnExit() { }
    public override void OnUpdate()
    {
        _Timer -= Clock.DeltaTime;
        // This can leave the state, so an override that calls the base must check that it is still
        // current before it goes on.
        if (_Timer <= 0) ChangeState(_NextState);
    }

    public virtual void F_Key_Down_J() { }
    public virtual void F_Key_Up_J() { }
    public virtual void F_Key_Down_K() { }
    public virtual void F_Key_Up_K() { }
    public virtual void F_Key_Down_L() { }
    public virtual void F_Key_Up_L() { }
    public virtual void F_Key_Down_R() { }

    public virtual void F_更换形态Ani(int val)
    {
        // The numbers are loaded first; the second call then ends the current action by returning
        // to standing. Code that asked for the form may therefore go on running in a state that
        // has been left.
        _Data.F_更换形态_数据(val);
        _Mono.F_更换形态Ani(val, true);
    }

    /// <summary>Heavy attacks and dodges need more than 5 stamina; a refusal sounds the exhausted cue.</summary>
    protected bool F_体力足够()
    {
        if (_Data._Curr气力 > Player_StateData._常量_体力门槛) return true;
        AudioManager.Instance.F_Play_SFX_玩家_力竭();
        return false;
    }

    protected bool _窗口 => _Ani招式 != null && _Ani招式._可以预输入;

    /// <summary>
    /// The flags stay up until they are cleared here. A state that skipped this on entry could be
    /// ended at once by the end flag of the previous clip.
    /// </summary>
    protected void F_清空动画标记()
    {
        if (_Ani招式 == null) return;
        _Ani招式._可以预输入 = false;
        _Ani招式._进入后摇 = false;
        _Ani招式._动作已结束 = false;
    }

    protected bool _动作已结束 => _Ani招式 != null && _Ani招式._动作已结束;

    /// <summary>Restarts a state at its first frame.</summary>
    protected void F_从头播放(string state) => _Ani?.Play(state, 0);
    protected void F_从头播放(int hash) => _Ani?.Play(hash, 0);

    /// <summary>Starts a state unless it is already playing.</summary>
    protected void F_播放(string state)
    {
        if (_Ani != null && !_Ani.IsPlaying(state)) _Ani.Play(state, 0);
    }

    protected void F_设置速度(float s) { if (_Ani != null) _Ani.Speed = s; }
}

public partial class Player_State_站立和移动 : Player_StateBase
{
    public override void OnEnter()
    {
        _Timer = 2;
        _NextState = Player_StateName_Type.站立和移动;
        F_播放("站立");
        F_设置速度(1);
        // Clip events can move the player to another layer, and standing brings the normal one
        // back.
        _Mono.Owner.Layer = PlayerController._常量_层_Player;
        if (_Mono._SG != null) _Mono._SG.SortingOrder = 0;
    }

    public override void OnUpdate()
    {
        bool moved = _Mono.F_PlayerMove(12, true, true);
        F_播放(moved ? "移动" : "站立");
    }

    public override void F_Key_Down_J() => ChangeState(Player_StateName_Type.攻击J);
    public override void F_Key_Down_K() { if (F_体力足够()) ChangeState(Player_StateName_Type.攻击K); }
    public override void F_Key_Down_L() { if (F_体力足够()) ChangeState(Player_StateName_Type.闪避); }

    public override void F_Key_Down_R()
    {
        Log.Error($"F_Key_Down_R>_Curr食物使用次数>{_Data._Curr食物使用次数}");
        if (_Data._Curr食物使用次数 > 0) ChangeState(Player_StateName_Type.吃东西);
    }
}

public partial class Player_State_攻击J : Player_StateBase
{
    void F_命中(float _) => AudioManager.Instance.F_Play_SFX_命中音效_1();

    public override void OnEnter()
    {
        _Timer = 1;
        _NextState = Player_StateName_Type.站立和移动;
        // The clip's push events read the scale set here, so the turn has to come before the swing
        // starts.
        _Mono.F_玩家转向(MyInputManager.Horizontal);
        F_清空动画标记();
        F_设置速度(_Data._攻击速度);
        _Data._在轻攻击中 = true;
        var list = _Data._List_轻攻击序列;
        if (list.Count > 0)
        {
            // OnExit counts on past the end of the list, and the wrap happens on use: after the
            // third of three swings the step is 3 and becomes 0.
            _Data._Curr轻攻击序列 %= list.Count;
            F_从头播放(list[_Data._Curr轻攻击序列]);
        }
        // Paired with the removal in OnExit; a callback left behind would play the sound twice on
        // a hit in the next swing.
        if (_Mono._C_攻击判断 != null) _Mono._C_攻击判断._攻击命中回调 += F_命中;
    }

    public override void OnUpdate()
    {
        if (_动作已结束) ChangeState(_NextState);
    }

    public override void OnExit()
    {
        if (_Mono._C_攻击判断 != null) _Mono._C_攻击判断._攻击命中回调 -= F_命中;
        F_设置速度(1);
        _Data._在轻攻击中 = false;
        // The step moves on even when the swing was cut short. Left above 0, it also tells the
        // heavy attack that a light one came just before.
        _Data._Curr轻攻击序列++;
        _Data._轻攻击序列归0Tiemr = Player_StateData._常量_轻攻击归0时间;
    }

    public override void F_Key_Down_J() { if (_窗口) _NextState = Player_StateName_Type.攻击J; }

    public override void F_Key_Down_K()
    {
        // Stamina is checked before the window, so a tired player hears the cue even if the key
        // comes too early.
        if (!F_体力足够()) return;
        if (!_窗口) return;
        _Data._Enum_Player重击选项 = Enum_Player重击选项.切手技;
        _NextState = Player_StateName_Type.攻击K;
    }

    public override void F_Key_Down_L()
    {
        if (!F_体力足够()) return;
        if (_窗口) _NextState = Player_StateName_Type.闪避;
    }
}

public partial class Player_State_攻击K : Player_StateBase
{
    bool _有命中回调;
    void F_命中(float _) => AudioManager.Instance.F_Play_SFX_命中音效_2();

    public override void OnEnter()
    {
        _Timer = 1;
        _NextState = Player_StateName_Type.站立和移动;
        Log.Info("进入攻击状态");
        _Mono.F_玩家转向(MyInputManager.Horizontal);
        F_清空动画标记();
        _Data._释放蓄力状态 = true;
        F_设置速度(_Data._攻击速度);
        // The light step decides the move: a heavy attack straight after a light one finds it
        // above 0 and becomes the hand-switch. After more than 0.24 s of standing the stats have
        // set it back to 0, and the ordinary attack follows.
        _Data._Enum_Player重击选项 = _Data._Curr轻攻击序列 != 0 ? Enum_Player重击选项.切手技 : Enum_Player重击选项.普通重攻击;
        if (_Data._Enum_Player重击选项 == Enum_Player重击选项.切手技) F_切手技();
        else F_普通重攻击();
        _NextState = Player_StateName_Type.站立和移动;
        _有命中回调 = false;
        // Form 0 gets no hit sound from here. The flag remembers whether the callback was added,
        // because the form may be a different one by the time OnExit runs.
        if (_Data._当前套装 != 0 && _Mono._C_攻击判断 != null)
        {
            _Mono._C_攻击判断._攻击命中回调 += F_命中;
            _有命中回调 = true;
        }
    }

    public void F_切手技() => F_从头播放("攻击_Player_切手技_1");

    public void F_普通重攻击()
    {
        var list = _Data._List_重攻击序列;
        if (list.Count == 0) return;
        // The wrap also brings the step back into range after the list has shrunk. In a chain, two
        // entries alternate as 0, 1, 0, while a single entry gives 0 each time.
        _Data._Curr重攻击序列 %= list.Count;
        F_从头播放(list[_Data._Curr重攻击序列]);
        _Data._Curr重攻击序列++;
    }

    public override void OnUpdate()
    {
        if (_动作已结束) ChangeState(_NextState);
    }

    public override void OnExit()
    {
        if (_有命中回调 && _Mono._C_攻击判断 != null) _Mono._C_攻击判断._攻击命中回调 -= F_命中;
        _有命中回调 = false;
        F_设置速度(1);
        _Data._在轻攻击中 = false;
        // Lowered on exit rather than at the clip's end, so an attack that is broken off loses its
        // armour too.
        _Data._释放蓄力状态 = false;
    }

    public override void F_Key_Down_J() { if (_窗口) _NextState = Player_StateName_Type.攻击J; }

    public override void F_Key_Down_K()
    {
        if (!F_体力足够()) return;
        if (_窗口) _NextState = Player_StateName_Type.攻击K;
    }

    public override void F_Key_Down_L()
    {
        if (!F_体力足够()) return;
        if (_窗口) _NextState = Player_StateName_Type.闪避;
    }
}

public partial class Player_State_闪避 : Player_StateBase
{
    public float _翻滚速度 = 21;
    public bool _b_中间加速;
    public bool _b_末端减速;
    public Vector2 dir;

    public override void OnEnter()
    {
        // Needed for a fresh _Dir and facing; the small velocity it sets is replaced below.
        _Mono.F_PlayerMove(1, true, true);
        F_从头播放("闪避");
        // Without a direction held, the dodge goes the way the player faces.
        dir = _Data._Dir.LengthSquared() >= 1e-10f ? _Data._Dir : new Vector2(_Data._朝向右边 ? 1 : -1, 0);
        // Comes on top of the 0.66 in F_PlayerMove: a diagonal _Dir of (0.835, 0.551) ends as
        // about (0.835, 0.33).
        dir.Y *= 0.6f;
        if (_Rb != null)
        {
            _Rb.LinearDrag = 4;
            // The dodge starts at 30 % speed, takes full speed when the input window opens and
            // brakes by drag at the recovery event. With an attack speed of 1 that is 6.3 and then
            // 21.
            _Rb.Velocity = dir * (_翻滚速度 * _Data._攻击速度 * 0.3f);
        }
        F_设置速度(_Data._攻击速度);
        _b_中间加速 = true;
        _b_末端减速 = true;
        F_清空动画标记();
        _NextState = Player_StateName_Type.站立和移动;
    }

    public override void OnUpdate()
    {
        // Must return: OnExit has already set the drag for the next state, and the steps below
        // could change it again.
        if (_动作已结束) { ChangeState(_NextState); return; }
        if (_b_中间加速 && _窗口)
        {
            // Makes this a single step; setting the velocity in each frame would cancel the
            // braking that follows.
            _b_中间加速 = false;
            if (_Rb != null) { _Rb.LinearDrag = 0; _Rb.Velocity = dir * (_翻滚速度 * _Data._攻击速度); }
        }
        if (_b_末端减速 && _Ani招式 != null && _Ani招式._进入后摇)
        {
            _b_末端减速 = false;
            if (_Rb != null) _Rb.LinearDrag = 10;
        }
    }

    public override void OnExit()
    {
        F_设置速度(1);
        _Mono.Owner.Layer = PlayerController._常量_层_Player;
        if (_Rb != null) _Rb.LinearDrag = 5;
    }

    public override void F_Key_Down_J() { if (_窗口) _NextState = Player_StateName_Type.攻击J; }

    public override void F_Key_Down_K()
    {
        if (!F_体力足够()) return;
        if (_窗口) _NextState = Player_StateName_Type.攻击K;
    }
}

public partial class Player_State_僵直 : Player_StateBase
{
    public override void OnEnter()
    {
        F_从头播放("受击");
        AudioManager.Instance.F_Play_SFX_玩家_受击();
        var p = _Mono.Transform.Position;
        var from = _Mono._BeAttack_Pos;
        if (_Rb != null)
        {
            _Rb.LinearDrag = 5;
            float d = p.X - from.X;
            // The push goes away from the attacker along X: player at 3, attacker at 5 and a force
            // of 8 give (-8, 0). At equal X there is no side to choose, so the body just stops.
            _Rb.Velocity = MathF.Abs(d) <= 1e-5f ? Vector2.Zero : new Vector2(MathF.Sign(d) * _Mono._BeAttack_击退力度, 0);
        }
        // Turns the player towards the attacker, against the push; a difference of 0 keeps the
        // facing.
        _Mono.F_玩家转向(from.X - p.X);
        float t = _Data._本次受击时长;
        if (t <= 0.05f) { t = _Data._默认受击时长; _Data._本次受击时长 = t; }
        // OnUpdate is the base's, so this timer ends the stagger, not the clip.
        _Timer = t;
        _NextState = Player_StateName_Type.站立和移动;
    }
}

public partial class Player_State_吃东西 : Player_StateBase
{
    public bool _b_成功吃;

    public override void OnEnter()
    {
        F_从头播放("吃东西");
        if (_Rb != null) _Rb.LinearDrag = 5;
        _b_成功吃 = false;
        if (_Ani招式 != null) { _Ani招式._进入后摇 = false; _Ani招式._动作已结束 = false; }
        // An upper limit: the base leaves after 5 s even if the clip sends no end event.
        _Timer = 5;
        _NextState = Player_StateName_Type.站立和移动;
    }

    public override void OnUpdate()
    {
        var fsm = _Mono._mFSM;
        base.OnUpdate();
        // The timer may just have ended the state, and going on would spend a charge after it was
        // left.
        if (fsm.currState != this) return;
        // Food takes effect at the recovery event, once per entry, so being interrupted earlier
        // costs no charge.
        if (!_b_成功吃 && _Ani招式 != null && _Ani招式._进入后摇)
        {
            _b_成功吃 = true;
            AudioManager.Instance.F_Play_SFX_吃东西();
            _Data.F_吃一次();
            // Eating can change the form, which returns to standing; the old state must not change
            // the state again after that.
            if (fsm.currState != this) return;
        }
        if (_动作已结束) ChangeState(_NextState);
    }
}

public partial class Player_State_死亡 : Player_StateBase
{
    public Color _color_影子 = Color.White;
    public Routine _Cor_死亡;

    public override void OnEnter()
    {
        _Timer = 1;
        _NextState = Player_StateName_Type.站立和移动;
        Log.Info("进入死亡状态");
        _Data._Is死亡 = true;
        // Together with the death flag this closes _能否操作, so OnFrame no longer updates states or
        // stats and new hits are refused. The sequence therefore runs as a routine.
        GameManager._CanPlay = false;
        // Kept because the blinking changes the shadow's alpha; OnExit puts this colour back.
        if (_Mono._SR_影子 != null) _color_影子 = _Mono._SR_影子.Color;
        _Cor_死亡 = _Mono.StartRoutine(Cor_死亡());
        Event_Player_死亡.Trigger();
    }

    public override void OnUpdate() { }

    IEnumerator Cor_死亡()
    {
        var m = _Mono;
        F_从头播放("死亡前跳跃");
        var p = m.Transform.Position;
        var from = m._BeAttack_Pos;
        float d = p.X - from.X;
        if (_Rb != null) _Rb.Velocity = MathF.Abs(d) <= 1e-5f ? Vector2.Zero : new Vector2(MathF.Sign(d) * 30, 0);
        m.F_玩家转向_强制(from.X - p.X);
        AudioManager.Instance.F_Play_SFX_玩家_死亡();
        yield return Wait.Seconds(0.5f);

        // Keeps the body from being pushed about on the ground; OnExit makes it dynamic again.
        if (_Rb != null) { _Rb.Type = BodyType.Kinematic; _Rb.Velocity = Vector2.Zero; }
        F_从头播放("倒地");
        yield return Wait.Seconds(0.75f);

        F_设置透明(0);
        yield return Wait.Seconds(0.1f);
        // Five blinks of 0.2 s take 1 s, so with the waits of 0.5, 0.75 and 0.1 s the rebirth
        // comes after about 2.35 s.
        for (int i = 0; i < 5; i++)
        {
            F_设置透明(1);
            yield return Wait.Seconds(0.1f);
            F_设置透明(0);
            yield return Wait.Seconds(0.1f);
        }
        // Cleared before the rebirth, which can leave this state; OnExit would otherwise stop the
        // routine that is still making the call.
        _Cor_死亡 = null;
        GameManager.Instance.F_重生();
    }

    void F_设置透明(float a)
    {
        if (_Mono._SR_Model != null) _Mono._SR_Model.SetAlpha(a);
        if (_Mono._SR_影子 != null) _Mono._SR_影子.SetAlpha(a);
    }

    public override void OnExit()
    {
        // Leaving early stops the sequence, which would otherwise go on blinking and call F_重生
        // later.
        if (_Cor_死亡 != null) { _Mono.StopRoutine(_Cor_死亡); _Cor_死亡 = null; }
        if (_Rb != null) _Rb.Type = BodyType.Dynamic;
        // The sequence ends with both sprites at alpha 0, so the colours must be restored for the
        // player to be seen again.
        if (_Mono._SR_Model != null) { Tweens.KillTarget(_Mono._SR_Model); _Mono._SR_Model.Color = Color.White; }
        if (_Mono._SR_影子 != null) { Tweens.KillTarget(_Mono._SR_影子); _Mono._SR_影子.Color = _color_影子; }
    }
}
