/*
 * Takes hits and answers each with a shake, keeping no health. BeAttack logs the damage and calls
 * F_震动, which returns the model to its recorded rest position before starting a new tween.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>The bronze bell: a prop of the enemies' side that shakes when struck and never breaks.</summary>
public partial class C_铜钟 : Component, IBeAttack
{
    public Transform _Tsf_Model;
    public Vector3 _StartPos_Model;
    public Tween _Tween_震动;
    bool _started;

    /// <summary>
    /// Fixed at 2, so hit boxes and projectiles of faction 2 pass it by; writing it logs an error
    /// and changes nothing.
    /// </summary>
    public int _阵营 { get => 2; set => Log.Error("??????"); }
    public Vector2 _BeAttack_Pos { get => Vector2.Zero; set => Log.Error("??????"); }
    public float _BeAttack_击退力度 { get => 1; set => Log.Error("??????"); }

    protected override void OnFirstFrame() => F_记录位置();

    void F_记录位置()
    {
        // Records the rest position once; reading it again during a shake would store a displaced
        // position.
        if (_started) return;
        _started = true;
        _Tsf_Model ??= Transform;
        var p = _Tsf_Model.Position;
        _StartPos_Model = new Vector3(p.X, p.Y, 0);
    }

    public bool BeAttack(AttackInfo attackInfo)
    {
        // A null record is logged as 0 damage and still counts as a hit.
        Log.Warning($"本次攻击造成伤害>>{(attackInfo?.atk_生命 ?? 0)}");
        F_震动();
        // True tells the attacker that the hit was taken, so a hit box runs its hit callback.
        return true;
    }

    public void F_震动()
    {
        // A hit may arrive before the first frame, so the rest position is secured here too.
        F_记录位置();
        if (_Tween_震动 != null && _Tween_震动.IsActive) _Tween_震动.Kill();
        // Stopping a shake midway can leave the model off centre; without this reset, quick hits
        // would make the bell drift.
        _Tsf_Model.Position = new Vector2(_StartPos_Model.X, _StartPos_Model.Y);
        _Tween_震动 = Tweens.Shake(_Tsf_Model, 0.5f, 0.2f, 10, 90, true);
    }

    protected override void OnDestroyed()
    {
        // Stops a running shake so that it does not go on moving the model after the bell is gone.
        if (_Tween_震动 != null && _Tween_震动.IsActive) _Tween_震动.Kill();
    }
}
