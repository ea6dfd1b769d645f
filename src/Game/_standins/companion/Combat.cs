/*
 * Turns trigger contacts into attacks. When a collider enters the hit box, its owner's IBeAttack
 * is looked up, checked for side and earlier hits, and given an AttackInfo built from the box's
 * settings. The set of targets already hit is the shared state: entering adds, leaving removes,
 * enabling the box empties it. Configure side and damage before enabling the box, since contacts
 * read them at that moment.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

// Stand-ins for the combat model (player helper). C_攻击判断 mirrors the owner's current code so the
// companion's strikes can be tested end to end; the owner's file replaces it at merge.

public partial class AttackInfo
{
    public float atk_生命 = 0;
    public float atk_僵直 = 0;
    public float atk_击退力度 = 0;
    public Vector2 atk_Pos = Vector2.Zero;
    public bool atk_Is远程 = false;
    public bool atk_Is地面 = false;
    public bool atk_强破坏力 = false;
    public bool atk_有僵直 = true;
    public bool atk_可以被闪避 = true;
    public bool atk_强制受击 = false;
    public float atk_受击时长 = -1;
    public bool atk_是蓄力攻击 = false;
    public AttackInfo() { }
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
    public Action<float> _攻击命中回调 = static _ => { };
    public HashSet<IBeAttack> _Hsah_本次受击人员 = new();

    /// <summary>
    /// Resets to an empty action, not null, which also removes every subscriber.
    /// </summary>
    public void F_清空回调() => _攻击命中回调 = static _ => { };
    public void F_清空_本次受击人员() => _Hsah_本次受击人员.Clear();

    protected override void OnCreated() { _Hsah_本次受击人员 = new HashSet<IBeAttack>(); }
    /// <summary>
    /// Each activation is a new strike: targets hit during the previous one can be hit again.
    /// </summary>
    protected override void OnEnabled() => F_清空_本次受击人员();

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other?.Owner?.GetComponent<IBeAttack>();
        // Add comes last on purpose of order: a target on the same side is never recorded. It
        // returns false for a target already in the set, so an enemy with two colliders entering
        // one swing is hit once.
        if (target == null || target._阵营 == _阵营 || !_Hsah_本次受击人员.Add(target)) return;
        // The callback runs only if the target accepted the attack, and receives the configured
        // damage, not the life actually lost.
        if (F_对角色造成伤害(target)) _攻击命中回调?.Invoke(_伤害);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var target = other?.Owner?.GetComponent<IBeAttack>();
        // Forgetting the target on exit lets it be hit again if it comes back while the box is
        // still active.
        if (target != null) _Hsah_本次受击人员.Remove(target);
    }

    /// <summary>
    /// Strikes again at the targets now in the set. The copy is needed because an attack may
    /// disable or remove objects and so change the set during the loop. This path does not invoke
    /// the hit callback.
    /// </summary>
    public void F_对范围人员造成伤害() { foreach (var t in _Hsah_本次受击人员.ToArray()) F_对角色造成伤害(t); }

    public bool F_对角色造成伤害(IBeAttack Character)
    {
        if (Character == null) return false;
        // The blow comes from the parent's position when there is one, so a box held in front of a
        // fighter reports the fighter's place as the attack's source.
        var from = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        // A fresh object per target, so a receiver that alters it does not affect the next. Fields
        // not set here keep their defaults, such as -1 for atk_受击时长.
        return Character.BeAttack(new AttackInfo
        {
            atk_生命 = _伤害, atk_僵直 = _僵直伤害, atk_Pos = from, atk_击退力度 = _击退力度,
            atk_Is地面 = _是地面伤害, atk_强破坏力 = _是强破坏力, atk_有僵直 = _开启僵直效果,
            atk_可以被闪避 = _可以被闪避, atk_强制受击 = _强制受击, atk_是蓄力攻击 = _是蓄力攻击,
        });
    }
}
