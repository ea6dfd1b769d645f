using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>
/// A melee hit box: a trigger area switched on by the owner's animations. Each activation hits a target once
/// while it stays inside; leaving and coming back hits again.
/// </summary>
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

    public void F_清空回调() => _攻击命中回调 = static _ => { };

    public void F_清空_本次受击人员() => _Hsah_本次受击人员.Clear();

    protected override void OnCreated()
    {
        // A copy must not share its template's set.
        _Hsah_本次受击人员 = new HashSet<IBeAttack>();
        _攻击命中回调 ??= static _ => { };
        _信息.F_清除();
    }

    攻击信息借用 _信息;

    protected override void OnEnabled() => F_清空_本次受击人员();

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other?.Owner?.GetComponent<IBeAttack>();
        if (target == null) return;
        if (target._阵营 == _阵营) return;
        if (!_Hsah_本次受击人员.Add(target)) return;
        if (F_对角色造成伤害(target)) _攻击命中回调?.Invoke(_伤害);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var target = other?.Owner?.GetComponent<IBeAttack>();
        if (target != null) _Hsah_本次受击人员.Remove(target);
    }

    /// <summary>Hits every target still inside again (animation events of multi-hit moves); no hit callbacks.</summary>
    public void F_对范围人员造成伤害()
    {
        foreach (var t in _Hsah_本次受击人员.ToArray()) F_对角色造成伤害(t);
    }

    public bool F_对角色造成伤害(IBeAttack Character)
    {
        if (Character == null) return false;
        var from = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        var info = _信息.F_借(out bool own);
        info.atk_生命 = _伤害;
        info.atk_僵直 = _僵直伤害;
        info.atk_Pos = new Vector2(from.X, from.Y);
        info.atk_Is远程 = false;
        info.atk_击退力度 = _击退力度;
        info.atk_Is地面 = _是地面伤害;
        info.atk_强破坏力 = _是强破坏力;
        info.atk_有僵直 = _开启僵直效果;
        info.atk_可以被闪避 = _可以被闪避;
        info.atk_强制受击 = _强制受击;
        info.atk_是蓄力攻击 = _是蓄力攻击;
        try { return Character.BeAttack(info); }
        finally { _信息.F_归还(own); }
    }

    /// <summary>Opens the hit box (animation events): a fresh activation with an empty hit set.</summary>
    public void F_打开() { if (!Owner.ActiveSelf) Owner.SetActive(true); }

    /// <summary>Closes the hit box; an open swing never outlives its move.</summary>
    public void F_关闭() { if (Owner.ActiveSelf) Owner.SetActive(false); }
}
