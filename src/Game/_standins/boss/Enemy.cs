/*
 * Defines the enemy model that boss code builds on: an AI component, the data its states share,
 * the states themselves and the component that holds the body's references. A state reaches
 * everything through its data object, which points back to the AI, and from there to the
 * references on the same scene object. State changes go from the state to the AI and on to its
 * state machine. Many virtual methods have empty bodies and serve as hooks for derived enemies.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for the enemy helper's types (deleted at merge).

public enum EnemyStateName_Type { 站立 = 0, 散步 = 1, 追击 = 2, 攻击 = 3, 僵直 = 4, 倒地 = 5, 死亡 = 6, 特殊 = 7 }

public partial interface IEnemy
{
    /// <summary>
    /// Calls a map can make on an enemy without knowing its class; EnemyAI_Base implements them as
    /// empty virtual methods, so an enemy that needs them must override.
    /// </summary>
    void F_隐藏();
    void F_显示();
    void F_重置();
}

public partial class Enemy_StateData_Base : IStateData
{
    /// <summary>
    /// Back reference set by the constructor. The states' shortcuts go through it, so a data object
    /// built with null fails at the first such access.
    /// </summary>
    public EnemyAI_Base _Mono;
    public float _StartDrag;
    public float _MaxHP;
    public float _Curr生命;
    public float _Atk;
    public float _僵直时间;
    public bool _下次僵直使用特殊;
    public float _特殊僵直时间 = 5;
    public bool _Is死亡;
    public bool _Is虚幻;
    public Vector2 _StartPos;
    public Enemy_StateData_Base(EnemyAI_Base mono) { _Mono = mono; }
    /// <summary>
    /// Looks the component up on the owner at each read instead of caching it. Keep the result in a
    /// local variable when using it repeatedly.
    /// </summary>
    public EnemyMono组件 _Mono组件 => _Mono.Owner.GetComponent<EnemyMono组件>();
    /// <summary>
    /// The base has no target and answers the zero vector, which cannot be told from a real target
    /// at the origin; test _Tsf_追击目标 for null instead.
    /// </summary>
    public virtual Vector3 _Pos_追击目标位置 => Vector3.Zero;
    public virtual Transform _Tsf_追击目标 => null;
}

public partial class Enemy_StateData_Boss : Enemy_StateData_Base
{
    public bool _已经发现玩家;
    public Enemy_StateData_Boss(EnemyAI_Base mono) : base(mono) { }
}

public partial class EnemyState_Base : Zarn_State<EnemyState_Base, Enemy_StateData_Base>, IState
{
    public float _Timer;
    public EnemyAI_Base _Mono => _Data._Mono;
    public EnemyMono组件 _Mono组件 => _Data._Mono组件;
    public RigidBody _Rb2D => _Data._Mono组件._Rb2D;
    public Animator _Ani => _Data._Mono组件._Ani;
    /// <summary>
    /// Goes through the AI's virtual ChangeState and not straight to the machine, so an override
    /// there sees changes requested by states too.
    /// </summary>
    public void ChangeState(EnemyStateName_Type name) => _Data._Mono.ChangeState(name);
}

public partial class EnemyState_Boss : EnemyState_Base
{
    public EnemyAI_Boss _Mono_Boss;
}

public partial class EnemyState_Boss_站立 : EnemyState_Boss { }
public partial class EnemyState_Boss_攻击 : EnemyState_Boss { }
public partial class EnemyState_Boss_受击 : EnemyState_Boss { }

public partial class EnemyState_Boss_追击 : EnemyState_Boss
{
    public float _MoveSpeed = 8;
    public EnemyState_Boss_追击() { }
    /// <summary>
    /// Replaces the default speed of 8 for this state object; the parameterless constructor keeps
    /// it.
    /// </summary>
    public EnemyState_Boss_追击(float moveSpeed) { _MoveSpeed = moveSpeed; }
}

public partial class EnemyState_Boss_死亡 : EnemyState_Boss
{
    public float _死亡后等待时间 = 1;
    public EnemyState_Boss_死亡() { }
    public EnemyState_Boss_死亡(float 死亡后等待时间) { _死亡后等待时间 = 死亡后等待时间; }
    /// <summary>
    /// Ends at its first step without yielding, so a caller that waits for it goes on with no delay
    /// of its own. Overrides supply the actual sequence.
    /// </summary>
    public virtual IEnumerator Cor_爆装备() { yield break; }
    public virtual IEnumerator Cor_死亡() { yield break; }
}

public abstract partial class EnemyAI_Base : Component, IEnemy, IBeAttack
{
    /// <summary>
    /// Created with the component but empty; states have to be added before ChangeState can lead to
    /// one.
    /// </summary>
    public Zarn_FSM<EnemyStateName_Type, EnemyState_Base> _FSM = new();
    public Enemy_StateData_Base _mData;
    public virtual Vector2 _BeAttack_Pos { get; set; }
    public virtual float _BeAttack_击退力度 { get; set; }
    /// <summary>
    /// Reads as 2 unless overridden, and the setter discards its value: after assigning 1 the
    /// getter still returns 2. A derived class that must change sides has to override both
    /// accessors.
    /// </summary>
    public virtual int _阵营 { get => 2; set { } }
    /// <summary>
    /// Virtual so that a derived AI can supply its own data type. The base returns the field as it
    /// is, which is null until something assigns it.
    /// </summary>
    public virtual Enemy_StateData_Base _Data => _mData;
    public abstract void Init();
    /// <summary>
    /// The base accepts the attack and returns true without changing any data, so loss of life has
    /// to come from an override.
    /// </summary>
    public virtual bool BeAttack(AttackInfo attackInfo) => true;
    public virtual void F_隐藏() { }
    public virtual void F_显示() { }
    public virtual void F_重置() { }
    public virtual void ChangeState(EnemyStateName_Type name) => _FSM.ChangeState(name);
    public void F_设置位置(Vector2 p) { Transform.Position = p; }
    public void F_设置出生点(Vector2 pos, int facing = 0) { }
}

public partial class EnemyAI_Boss : EnemyAI_Base
{
    public bool _已经进入初始化;
    /// <summary>
    /// Created on first read and kept in _mData. Read this property and not the field, which is
    /// null until then.
    /// </summary>
    public override Enemy_StateData_Base _Data => _mData ??= new Enemy_StateData_Boss(this);
    /// <summary>
    /// The cast holds as long as _mData is a boss data object. Assigning a plain
    /// Enemy_StateData_Base to the field makes this throw InvalidCastException.
    /// </summary>
    public Enemy_StateData_Boss _Data_Boss => (Enemy_StateData_Boss)_Data;
    public override void Init() { }
    public virtual void F_添加状态() { }
    public virtual void F_播放BossBGM() { }
    public virtual void F_关闭BossBGM() { }
}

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
    public Enum_Enemy _EnemyID;
    public bool _死亡后跳 = true;
    public bool _死亡后销毁 { get; set; }
    public bool _死亡后爆装备 { get; set; } = true;
    public Transform _Tsf_烟雾;
    public SceneObject _GO_烟雾爆炸特效_Prefab;
    /// <summary>
    /// Starts as an empty action, so it can be invoked without a null check. Subscribe with += to
    /// keep earlier subscribers; plain assignment drops them.
    /// </summary>
    public Action _Event_Evemy隐藏 = () => { };
    public Action _Event_Evemy死亡 = () => { };
}

public partial class EnemyAni招式 : Component
{
    public bool _跟随移动 { get; set; }
    public void F_招式_更新招式伤害(int 招式ID) { }
    public void F_招式_更新攻击方向() { }
    public void F_招式_更新攻击方向_同步朝向() { }
    public void F_招式_切换状态(EnemyStateName_Type state) { }
}

public partial class C_AI_范围检测 : Component
{
    public string _Str_目标Tag = "Player";
    /// <summary>
    /// The base never reports an enemy; detection comes from an override.
    /// </summary>
    public virtual bool _范围内发现敌人 => false;
    public void Clear() { }
}

public partial class Enemy出招控制器 : Component
{
    public List<string> _List_招式名字 = new();
    public bool _开启固定返回;
    public string _固定招式名字;
    /// <summary>
    /// Returns null here, so the caller must cope with having no move name.
    /// </summary>
    public string F_获得一个招式() => null;
}
