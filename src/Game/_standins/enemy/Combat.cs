/*
 * Data and components for dealing damage: an AttackInfo describes one hit, IBeAttack receives it,
 * and a hit box or projectile carries the settings for it. The attack and launch methods have
 * empty bodies, so the fields hold their defaults until a caller sets them.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public partial class AttackInfo
{
    public float atk_生命 = 0;
    public float atk_僵直 = 0;
    public float atk_击退力度 = 0;
    public Vector2 atk_Pos;
    public bool atk_Is远程 = false;
    public bool atk_Is地面 = false;
    public bool atk_强破坏力 = false;
    /// <summary>
    /// Starts true, as does atk_可以被闪避, so an untouched record staggers and can be dodged.
    /// </summary>
    public bool atk_有僵直 = true;
    public bool atk_可以被闪避 = true;
    public bool atk_强制受击 = false;
    public float atk_受击时长 = -1;
    public bool atk_是蓄力攻击 = false;
    public AttackInfo() { }
    /// <summary>
    /// Sets the damage alone; the field initialisers give the rest, so new AttackInfo(10) has no
    /// knockback and a stagger time of -1.
    /// </summary>
    public AttackInfo(float atk_生命) { this.atk_生命 = atk_生命; }
}

public partial interface IBeAttack
{
    int _阵营 { get; set; }
    Vector2 _BeAttack_Pos { get; set; }
    float _BeAttack_击退力度 { get; set; }
    bool BeAttack(AttackInfo attackInfo);
}

public partial class C_攻击判断 : Component
{
    public int _阵营 = 0;
    public float _伤害 = 10;
    public float _僵直伤害 = 10;
    public float _击退力度 = 5;
    public bool _是地面伤害 = false;
    public bool _可以被闪避 = true;
    public bool _是强破坏力 = false;
    public bool _是蓄力攻击 = false;
    public bool _强制受击 = false;
    public bool _开启僵直效果 = true;
    /// <summary>
    /// Starts as an empty delegate instead of null, so it can be invoked without a check.
    /// </summary>
    public Action<float> _攻击命中回调 = _ => { };
    /// <summary>
    /// Being a set, it holds a target once however often that target is added.
    /// </summary>
    public HashSet<IBeAttack> _Hsah_本次受击人员 = new();
    public void F_清空回调() { }
    public void F_清空_本次受击人员() { }
    public void F_对范围人员造成伤害() { }
    /// <summary>
    /// The result is false for any target, so a caller that tests it sees no hit.
    /// </summary>
    public bool F_对角色造成伤害(IBeAttack Character) => false;
}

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
    public float _speed = 20;
    /// <summary>
    /// The launch overloads are virtual, so a projectile type such as C_弹道_弓箭 can replace them
    /// separately.
    /// </summary>
    public virtual void F_Init(Vector2 dir) { }
    public virtual void F_Init(Vector2 dir, float 伤害) { }
    public virtual void F_Init(Vector2 dir, float 伤害, IBeAttack 排除对象) { }
}

public partial class C_弹道_弓箭 : C_弹道
{
    public Transform _Tsf_Model;
    public Transform _Tsf_影子;
    public Vector2 _Dir;
}
