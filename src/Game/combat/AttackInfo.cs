using System.Numerics;

namespace Trova.Game;

/// <summary>
/// One hit, filled again for every target; the target may change it (the player reduces the damage in place), so a
/// record is never handed to a second target while the first still holds it.
/// </summary>
public partial class AttackInfo
{
    public float atk_生命;
    public float atk_僵直;
    public float atk_击退力度;
    public Vector2 atk_Pos;
    public bool atk_Is远程;
    public bool atk_Is地面;
    public bool atk_强破坏力;
    public bool atk_有僵直;
    public bool atk_可以被闪避;
    public bool atk_强制受击;
    /// <summary>Stagger seconds to impose; 0.05 or less means the target's default.</summary>
    public float atk_受击时长;
    public bool atk_是蓄力攻击;

    public AttackInfo() => F_清空();
    public AttackInfo(float atk_生命) : this() { this.atk_生命 = atk_生命; }

    /// <summary>A copy to keep: the record a target is handed is lent for the call only.</summary>
    public AttackInfo F_复制() => (AttackInfo)MemberwiseClone();

    /// <summary>Back to a plain hit: nothing of the last target's changes is left.</summary>
    public AttackInfo F_清空()
    {
        atk_生命 = 0;
        atk_僵直 = 0;
        atk_击退力度 = 0;
        atk_Pos = Vector2.Zero;
        atk_Is远程 = false;
        atk_Is地面 = false;
        atk_强破坏力 = false;
        atk_有僵直 = true;
        atk_可以被闪避 = true;
        atk_强制受击 = false;
        atk_受击时长 = -1;
        atk_是蓄力攻击 = false;
        return this;
    }
}

/// <summary>
/// The record a hit box or a shot fills for each target it hits: one kept per attacker, so a fight makes none; a hit
/// given while the record is still out (a target's reaction hitting back at once) gets a record of its own.
/// </summary>
public struct 攻击信息借用
{
    AttackInfo _info;
    bool _借出;

    /// <summary>A cleared record for one target; give it back with <see cref="F_归还"/> once the target is done.</summary>
    public AttackInfo F_借(out bool own)
    {
        own = !_借出;
        if (!own) return new AttackInfo();
        _借出 = true;
        return (_info ??= new AttackInfo()).F_清空();
    }

    public void F_归还(bool own) { if (own) _借出 = false; }

    /// <summary>A copy made from a template keeps none of the template's record.</summary>
    public void F_清除() { _info = null; _借出 = false; }
}

/// <summary>Everything that can be hit. Two targets of the same faction never hurt each other.</summary>
public partial interface IBeAttack
{
    int _阵营 { get; set; }
    Vector2 _BeAttack_Pos { get; set; }
    float _BeAttack_击退力度 { get; set; }
    /// <summary>True when the hit was taken (the attacker then runs its hit callback).</summary>
    bool BeAttack(AttackInfo attackInfo);
}
