using System.Numerics;

namespace Trova.Game;

/// <summary>One hit, built fresh for every target; the target may change it (the player reduces the damage in place).</summary>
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
    /// <summary>Stagger seconds to impose; 0.05 or less means the target's default.</summary>
    public float atk_受击时长 = -1;
    public bool atk_是蓄力攻击 = false;

    public AttackInfo() { }
    public AttackInfo(float atk_生命) { this.atk_生命 = atk_生命; }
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
