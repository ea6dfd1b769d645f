using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The sword fighter 京娘: the companion with her own stand-and-follow and lunge hooks.</summary>
public partial class NPCAI_京娘 : NPCAI_同伴
{
    Vector2 _m攻击方向;

    public override void F_添加状态()
    {
        _FSM.AddState(EnemyStateName_Type.站立, new NPCState_京娘_站立和跟随().Init(this));
        _FSM.AddState(EnemyStateName_Type.追击, new NPCState_同伴_追击().Init(this));
        _FSM.AddState(EnemyStateName_Type.僵直, new NPCState_同伴_受击().Init(this));
        _FSM.AddState(EnemyStateName_Type.攻击, new NPCState_同伴_攻击().Init(this));
        _FSM.AddState(EnemyStateName_Type.死亡, new NPCState_同伴_死亡().Init(this));
    }

    protected override void OnCreated()
    {
        F_读取攻击力();
        base.OnCreated();
    }

    /// <summary>Her attack power from her row of the enemy table; the template's hit box values when it is missing.</summary>
    void F_读取攻击力()
    {
        try
        {
            var table = DataManager.Instance._SOData_Enemy;
            if (table != null)
            {
                var row = table.F_基础数值((int)Enum_Enemy.京娘);
                if (row._EnemyID == (int)Enum_Enemy.京娘) { _攻击力 = row._攻击力; return; }
            }
            Log.Warning("京娘: 敌人表中没有京娘的数值, 使用默认伤害");
        }
        catch (Exception e) { Log.Exception(e, "京娘: 读取攻击力"); }
        var hb = Owner.GetComponent<EnemyMono组件>()?._C_攻击判断;
        _攻击力 = hb.Ok() ? hb._伤害 : 10;
    }

    /// <summary>Lunge: face the target and run at it with the given speed.</summary>
    public void F_招式_更新攻击方向_同步朝向_设置刚体速度(float speed)
    {
        var t = _Pos_追击目标位置;
        var v = new Vector2(t.X, t.Y) - (Vector2)Transform.Position;
        float l = v.Length();
        var d = l <= 1e-5f ? Vector2.Zero : v / l;
        _m攻击方向 = d;
        Transform.LocalScale = new Vector2(d.X > 0 ? 1 : -1, 1);
        var rb = _Rb2D;
        if (rb.Ok()) rb.Velocity = d * speed;
    }

    /// <summary>Keeps the lunge's direction with a new speed (0 stops her at the end of a strike).</summary>
    public void F_招式_设置刚体速度(float speed)
    {
        var rb = _Rb2D;
        if (rb.Ok()) rb.Velocity = _m攻击方向 * speed;
    }

    /// <summary>Damage and knockback of the move from the enemy move table, scaled by her attack power.</summary>
    public void F_招式_更新招式伤害(int 招式ID)
    {
        var hb = _Mono组件 != null ? _Mono组件._C_攻击判断 : null;
        if (hb.Gone()) return;
        var table = DataManager.Instance._SOData_Enemy;
        var row = table != null ? table.F_招式数值(招式ID) : default;
        if (row._Enemy招式ID != 招式ID)
        {
            Log.Warning($"京娘: 没有招式数值 {招式ID}");
            return;
        }
        hb._伤害 = row._伤害系数 * _攻击力;
        hb._击退力度 = row._击退力度;
    }

    public void F_招式_打开攻击判断() => F_打开攻击判断();
    public void F_招式_关闭攻击判断() => F_关闭攻击判断();
}
