/*
 * Joins input, physics, animation, stats and the action machine for the player. On creation it
 * builds fresh stats and a fresh machine through the lazy _Data and _FSM getters, hooks up the
 * input and game events and enters the standing state. While _能否操作 holds, a frame runs the current
 * state and then the stats, and key events reach the state under the same gate. Hits pass that
 * gate and a protection timer before the stats work out the damage. A form request travels from
 * the stats to the current state, which loads the numbers and returns here for the animation set.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The player character: owns the stats and the action machine, takes hits, turns input into movement and
/// facing, forwards the action keys to the current state and swaps the animation set with the form.
/// </summary>
public partial class PlayerController : Component, IBeAttack
{
    public const int _常量_层_Player = 3;
    public const int _常量_层_闪避 = 9;
    public const int _常量_层_攻击判断 = 12;

    /// <summary>States other systems add to the machine (the charm game's state registers itself here).</summary>
    public static readonly List<Func<(Player_StateName_Type 名字, Player_StateBase 状态)>> _List_额外状态 = new();

    /// <summary>
    /// Setting this makes the next read of _Data build a new stats object, while states already in
    /// the machine were initialised with the old one.
    /// </summary>
    public bool _需要重新生成PlayerStateData = true;
    public Player_StateData _mStateData;
    public Zarn_FSM<Player_StateName_Type, Player_StateBase> _mFSM;
    public Vector2 _BeAttack_Pos { get; set; }
    public float _BeAttack_击退力度 { get; set; }
    public bool _静止玩家 { get; set; }
    public RigidBody _Rb2D;
    public Animator _Ani;
    public PlayerAni招式 _PlayerAni招式;
    public C_攻击判断 _C_攻击判断;
    public AnimationSet _AniCP_大圣, _AniCP_瘦, _AniCP_胖, _AniCP_女装;
    public Sprite _Sprite_女装头像;
    public SpriteRenderer _SR_Model;
    public SpriteRenderer _SR_影子;
    public Transform _Tsf_烟雾;
    public Transform _Tsf_魅惑光线;
    public BeamEmitter _Player_爱心光线;
    public string _Prefab_烟雾 = "Effect_烟雾";
    public SortingGroup _SG;
    public float _受击保护时间 = 0.25f;
    public float _受击保护timer = 0;
    public Player_StateName_Type 当前状态_仅显示 = Player_StateName_Type.站立和移动;
    public string _Prefab_铠甲重击1特效 = "Effect_铠甲重击1";
    public string _Prefab_铠甲重击2特效 = "Effect_铠甲重击2";
    public Transform _Tsf_重击1特效, _Tsf_重击2特效;
    public bool _已经注册交互 = false;

    public Player_StateData _Data
    {
        get
        {
            if (_mStateData == null || _需要重新生成PlayerStateData)
            {
                _需要重新生成PlayerStateData = false;
                _mStateData = new Player_StateData(this);
            }
            return _mStateData;
        }
    }

    public Zarn_FSM<Player_StateName_Type, Player_StateBase> _FSM
    {
        get
        {
            if (_mFSM == null) F_生成_FSM();
            return _mFSM;
        }
    }

    public virtual int _阵营 { get => 1; set { } }

    /// <summary>
    /// One gate for the frame update, key events, hits and movement. It reads _Data, so checking it
    /// can create the stats.
    /// </summary>
    public bool _能否操作 => GameManager._CanPlay && !_Data._Is死亡 && !GameManager._暂停游戏 && !_静止玩家;

    protected override void OnCreated()
    {
        // A copy made from the template starts with its own stats and machine.
        _mStateData = null;
        // Cleared together with the stats: the states are initialised with the stats object, so an
        // old machine would go on working on the old one.
        _mFSM = null;
        _需要重新生成PlayerStateData = true;
        _已经注册交互 = false;
        // This read of _Data builds the new stats, so the hit box has its side and hits are
        // allowed before the first state is entered.
        _Data.F_初始化组件();
        F_注册交互事件();
        if (_PlayerAni招式 != null) _PlayerAni招式._Mono = this;
        _Player_爱心光线?.F_强制隐藏();
        _FSM.AddOnStateChange(F_状态改变);
        ChangeState(Player_StateName_Type.站立和移动);
        Zarn_EventManager.Instance.AddListener<Event_特殊场景>(F_EventArgs_Player特殊场景);
        StateDump.Register("player", F_状态快照);
    }

    protected override void OnDestroyed()
    {
        F_注销交互事件();
        // The Exists check keeps teardown from touching a manager that is already gone.
        if (Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_特殊场景>(F_EventArgs_Player特殊场景);
        StateDump.Unregister("player");
    }

    void F_状态改变(Player_StateName_Type from, Player_StateName_Type to)
    {
        当前状态_仅显示 = to;
        // A swing cut short by any state change must not leave its hit box open.
        _C_攻击判断?.F_关闭();
    }

    object F_状态快照()
    {
        // A snapshot may build the stats through _Data but not the machine: the _mFSM field is
        // read directly, and without a machine the state is an empty string.
        var d = _Data;
        var p = Transform.Position;
        return new Dictionary<string, object>
        {
            ["state"] = _mFSM != null ? _mFSM.currStateName.ToString() : "",
            ["pos"] = new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3) },
            ["form"] = d._当前套装,
            ["health"] = MathF.Round(d._Curr生命, 2),
            ["rage"] = MathF.Round(d._Curr怒气, 2),
            ["stamina"] = MathF.Round(d._Curr气力, 2),
            ["satiety"] = MathF.Round(d._Curr饱食度, 2),
            ["food"] = d._Curr食物使用次数,
        };
    }

    void F_生成_FSM()
    {
        var data = _Data;
        _mFSM = new Zarn_FSM<Player_StateName_Type, Player_StateBase>();
        _mFSM.AddState(Player_StateName_Type.站立和移动, new Player_State_站立和移动().Init(data));
        _mFSM.AddState(Player_StateName_Type.攻击J, new Player_State_攻击J().Init(data));
        _mFSM.AddState(Player_StateName_Type.攻击K, new Player_State_攻击K().Init(data));
        _mFSM.AddState(Player_StateName_Type.闪避, new Player_State_闪避().Init(data));
        _mFSM.AddState(Player_StateName_Type.僵直, new Player_State_僵直().Init(data));
        _mFSM.AddState(Player_StateName_Type.死亡, new Player_State_死亡().Init(data));
        _mFSM.AddState(Player_StateName_Type.吃东西, new Player_State_吃东西().Init(data));
        // The charm game's state joins when its type is part of the game.
        var charm = typeof(PlayerController).Assembly.GetType("Trova.Game.Player_State_电眼逼人");
        // A type with another base, an abstract one or one without a public parameterless
        // constructor is passed over, since the cast or CreateInstance would throw on it.
        if (charm != null && typeof(Player_StateBase).IsAssignableFrom(charm) && !charm.IsAbstract
            && charm.GetConstructor(Type.EmptyTypes) != null)
            _mFSM.AddState(Player_StateName_Type.电眼逼人, ((Player_StateBase)Activator.CreateInstance(charm)).Init(data));
        foreach (var make in _List_额外状态)
        {
            var (name, state) = make();
            // The first state added under a name stays, so an entry from the list cannot replace
            // one added above, though its factory has already run.
            if (state != null && !_mFSM.states.ContainsKey(name)) _mFSM.AddState(name, state.Init(data));
        }
    }

    public void ChangeState(Player_StateName_Type stateName) => _FSM.ChangeState(stateName);

    protected override void OnFrame()
    {
        if (_能否操作)
        {
            if (_受击保护timer >= 0) _受击保护timer -= Clock.DeltaTime;
            // The state goes first: when a light attack ends into standing here, the combo time
            // set by its exit already loses this frame's share in _Data.OnUpdate.
            _FSM.OnUpdate();
            _Data.OnUpdate();
        }
        else if (_Data._Is死亡 && _FSM.currStateName != Player_StateName_Type.死亡)
        {
            // Covers a death flag raised in another state: the gate above is then closed, so the
            // machine would otherwise stay where it was.
            ChangeState(Player_StateName_Type.死亡);
        }
    }

    /// <summary>
    /// The result says whether the hit was taken in, not whether health was lost; the stats also
    /// return true for a player who cannot be hurt at the moment.
    /// </summary>
    public virtual bool BeAttack(AttackInfo attackInfo)
    {
        if (attackInfo == null || !_能否操作) return false;
        // Protection refuses melee hits, while a ranged one passes and starts the time afresh.
        // With 0.25 s and a hit at 0, melee at 0.1 is refused, but a ranged hit at 0.1 lands and
        // moves the end to about 0.35.
        if (_受击保护timer > 0 && !attackInfo.atk_Is远程) return false;
        _受击保护timer = _受击保护时间;
        return _Data.BeAttack(attackInfo);
    }

    public bool F_PlayerMove(float speed, bool can转向, bool is缓动)
    {
        if (!_能否操作) return false;
        float h = MyInputManager.Horizontal;
        // Without easing nothing moves and _Dir keeps its last value; the result is false even
        // with a direction held.
        if (!is缓动) return false;
        float v = MyInputManager.Vertical * 0.66f;
        var raw = new Vector2(h, v);
        float len = raw.Length();
        // _Dir is the unit direction that the dodge reads, and the length test avoids a division
        // by zero. The velocity below uses the raw input instead: right and up at speed 12 aims
        // for (12, 7.92), while _Dir is about (0.835, 0.551).
        _Data._Dir = len > 1e-5f ? raw / len : Vector2.Zero;
        if (_Rb2D != null)
        {
            // Closes a share of the gap to the target speed in a frame. At 0.02 s k is 0.4, so
            // from rest towards 12 the speed goes to 4.8 and then 7.68. The clamp prevents
            // overshoot in frames longer than 0.05 s.
            float k = Math.Clamp(Clock.DeltaTime * 20f, 0f, 1f);
            var old = _Rb2D.Velocity;
            _Rb2D.Velocity = old + (new Vector2(h * speed, v * speed) - old) * k;
        }
        if (can转向) F_玩家转向(h);
        return h != 0 || v != 0;
    }

    public void F_玩家转向(float x)
    {
        // The scale is written on a change of side, and an x of 0 keeps the current facing.
        if (x > 0 && !_Data._朝向右边) { _Data._朝向右边 = true; Transform.LocalScale = new Vector2(1, 1); }
        else if (x < 0 && _Data._朝向右边) { _Data._朝向右边 = false; Transform.LocalScale = new Vector2(-1, 1); }
    }

    public void F_玩家转向_自动() => F_玩家转向(MyInputManager.Horizontal);

    public void F_玩家转向_强制(float x)
    {
        // Flag and scale are written even when the side stays the same, which brings the two into
        // step. An x of 0 counts as left.
        _Data._朝向右边 = x > 0;
        Transform.LocalScale = new Vector2(x > 0 ? 1 : -1, 1);
    }

    public void F_玩家转向_强制_自动() => F_玩家转向_强制(MyInputManager.Horizontal);

    /// <summary>
    /// The current state carries out the change, so it can handle it in its own way; with no
    /// current state the request is dropped.
    /// </summary>
    public void F_更换形态(int val) => _FSM.currState?.F_更换形态Ani(val);

    public virtual void F_更换形态Ani(int val, bool 强制更新状态)
    {
        if (_Ani != null)
        {
            // A form outside 0 to 2 uses the set of form 1, and a missing set leaves the present
            // animations in place.
            var set = val switch { 0 => _AniCP_大圣, 1 => _AniCP_瘦, 2 => _AniCP_胖, _ => _AniCP_瘦 };
            if (set != null) _Ani.SwapController(set);
        }
        if (val == 0) AudioManager.Instance.F_Play_SFX_铠甲合体();
        if (强制更新状态)
        {
            F_生成烟雾();
            // Returning to standing breaks off the current action, and the change of state also
            // closes the hit box through F_状态改变.
            ChangeState(Player_StateName_Type.站立和移动);
        }
    }

    SceneObject F_生成特效(string path, Transform at, bool 跟随朝向)
    {
        // An unknown template gives null instead of an error, so a move still works without its
        // effect.
        if (string.IsNullOrEmpty(path) || !Engine.Current.Templates.Has(path)) return null;
        // The effect times itself from its clip (and goes back to its pool then).
        var fx = C_池化特效.F_播放(Engine.Current.Templates.Load(path), (at ?? Transform).Position, float.PositiveInfinity)?.Owner;
        if (fx == null) return null;
        // Copied once after the spawn: the effect faces as the player did at that moment and is
        // not turned here later.
        if (跟随朝向) fx.Transform.LocalScale = Transform.LocalScale;
        return fx;
    }

    public void F_生成烟雾() => F_生成特效(_Prefab_烟雾, _Tsf_烟雾, false);
    public void F_生成_铠甲重击1_特效() => F_生成特效(_Prefab_铠甲重击1特效, _Tsf_重击1特效, true);
    public void F_生成_铠甲重击2_特效() => F_生成特效(_Prefab_铠甲重击2特效, _Tsf_重击2特效, true);

    public void F_重置状态()
    {
        _Data._Is死亡 = false;
        _静止玩家 = false;
        if (_Rb2D != null) _Rb2D.GravityScale = 0;
        _Data.F_初始化属性();
        // F_初始化属性 writes the resource fields directly, so listeners learn the new values from this
        // call.
        _Data.F_触发所有事件();
        // Ends the protection time, so a melee hit right after the reset is taken.
        _受击保护timer = -1;
        ChangeState(Player_StateName_Type.站立和移动);
    }

    public void F_切换地图_重置状态()
    {
        if (_Rb2D != null) _Rb2D.Velocity = Vector2.Zero;
        ChangeState(Player_StateName_Type.站立和移动);
    }

    public void F_注册交互事件()
    {
        // The flag pairs this method with F_注销交互事件. Without it a second call would subscribe the
        // handlers twice, and one key press would act twice.
        if (_已经注册交互) return;
        _已经注册交互 = true;
        var im = MyInputManager.Instance;
        im._Key_Down_J += F_Key_Down_J;
        im._Key_Up_J += F_Key_Up_J;
        im._Key_Down_K += F_Key_Down_K;
        im._Key_Up_K += F_Key_Up_K;
        im._Key_Down_L += F_Key_Down_L;
        im._Key_Up_L += F_Key_Up_L;
        im._Key_Down_R += F_Key_Down_R;
        Zarn_EventManager.Instance.AddListener<Event_选中的食物_Change>(F_Event_选中的食物_Change);
        if (_C_攻击判断 != null) _C_攻击判断._攻击命中回调 += F_攻击命中回调_伤转怒;
    }

    public void F_注销交互事件()
    {
        if (!_已经注册交互) return;
        _已经注册交互 = false;
        if (MyInputManager.Exists)
        {
            var im = MyInputManager.Instance;
            im._Key_Down_J -= F_Key_Down_J;
            im._Key_Up_J -= F_Key_Up_J;
            im._Key_Down_K -= F_Key_Down_K;
            im._Key_Up_K -= F_Key_Up_K;
            im._Key_Down_L -= F_Key_Down_L;
            im._Key_Up_L -= F_Key_Up_L;
            im._Key_Down_R -= F_Key_Down_R;
        }
        if (Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_选中的食物_Change>(F_Event_选中的食物_Change);
        if (_C_攻击判断 != null) _C_攻击判断._攻击命中回调 -= F_攻击命中回调_伤转怒;
    }

    public void F_EventArgs_Player特殊场景(Event_特殊场景 args)
    {
        if (args == null) return;
        if (!args._是进入) { ChangeState(Player_StateName_Type.站立和移动); return; }
        if (args._特殊场景 == Enum_特殊场景.电眼逼人)
        {
            ChangeState(Player_StateName_Type.电眼逼人);
            // The body is stopped and placed after the state change, so speed left over from the
            // old state or its exit does not carry the player away from args._Pos.
            if (_Rb2D != null) { _Rb2D.Velocity = Vector2.Zero; _Rb2D.Position = args._Pos; }
        }
    }

    public void F_Event_选中的食物_Change(Event_选中的食物_Change args)
    {
        if (args != null) _Data.F_更新菜肴数据(args._菜肴id);
    }

    /// <summary>
    /// The setter clamps the sum, ignores it while rage burns and starts the burn at the maximum.
    /// With a factor of 1, a hit for 15 adds 15.
    /// </summary>
    public void F_攻击命中回调_伤转怒(float 伤害) => _Data._Curr怒气 = _Data._Curr怒气 + _Data._伤转怒 * 伤害;

    /// <summary>
    /// Key events arrive outside OnFrame, so the handlers check the gate themselves; a dead or
    /// paused player would otherwise still act.
    /// </summary>
    public void F_Key_Down_J() { if (_能否操作) _FSM.currState?.F_Key_Down_J(); }
    public void F_Key_Up_J() { if (_能否操作) _FSM.currState?.F_Key_Up_J(); }
    public void F_Key_Down_K() { if (_能否操作) _FSM.currState?.F_Key_Down_K(); }
    public void F_Key_Up_K() { if (_能否操作) _FSM.currState?.F_Key_Up_K(); }
    public void F_Key_Down_L() { if (_能否操作) _FSM.currState?.F_Key_Down_L(); }
    public void F_Key_Up_L() { if (_能否操作) _FSM.currState?.F_Key_Up_L(); }
    public void F_Key_Down_R() { if (_能否操作) _FSM.currState?.F_Key_Down_R(); }
}
