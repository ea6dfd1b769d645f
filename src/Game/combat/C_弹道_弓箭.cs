/*
 * Adds drawing direction to the base projectile: the base launch sets damage, speed and lifetime,
 * then the sprite and shadow are turned to match. _Dir keeps the launch direction so that a
 * reflection can turn the sprite round.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>An arrow: a projectile whose sprite and shadow point along its flight.</summary>
public partial class C_弹道_弓箭 : C_弹道
{
    public Transform _Tsf_Model;
    public Transform _Tsf_影子;
    public Vector2 _Dir;

    static void F_指向(Transform t, Vector2 right)
    {
        // A direction shorter than about 0.000001 has no usable angle, so the old rotation stays.
        if (t == null || right.LengthSquared() < 1e-12f) return;
        // Degrees counted from the positive x axis: (0, 1) gives 90 and (-1, 0) gives 180.
        t.Rotation = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    public override void F_Init(Vector2 dir, float 攻击力)
    {
        base.F_Init(dir, 攻击力);
        _Dir = dir;
        F_指向(_Tsf_Model, dir);
        F_指向(_Tsf_影子, dir);
    }

    /// <summary>Always drawn pointing rightwards, mirrored vertically when flying left.</summary>
    public void F_Init_Angle(Vector2 dir, float angle, float 攻击力)
    {
        // Calls the base directly, passing by this class's override, which would turn the sprite
        // along the raw direction.
        base.F_Init(dir, 攻击力);
        _Dir = dir;
        // Flying left flips both signs: (-3, 4) becomes (3, -4), about -53 degrees, so the angle
        // stays between -90 and 90.
        var right = new Vector2(MathF.Abs(dir.X), dir.X >= 0 ? dir.Y : -dir.Y);
        F_指向(_Tsf_Model, right);
        F_指向(_Tsf_影子, right);
    }

    public override void F_Init(Vector2 dir, float 攻击力, IBeAttack 排除对象)
    {
        // The base adds the excluded target to the hit set before launching, then calls the
        // two-argument overload, which lands in the override above.
        base.F_Init(dir, 攻击力, 排除对象);
        _Dir = dir;
        F_指向(_Tsf_Model, dir);
        F_指向(_Tsf_影子, dir);
    }

    public override void F_反弹(int 阵营)
    {
        F_指向(_Tsf_Model, -_Dir);
        base.F_反弹(阵营);
    }
}
