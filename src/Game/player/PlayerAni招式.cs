/*
 * Turns the animation events of the player's clips into game effects. Three flags record how far
 * the current move has got; the action states clear and poll them, so the clip decides when a
 * follow-up is accepted and when the move ends. The other events push the body, load and switch
 * the hit box, or pass the call to the controller or the sound manager. The controller puts itself
 * into _Mono when it is created.
 */
using System.Numerics;
using Trova.Platform;

namespace Trova.Game;

/// <summary>Receives the animation events of the player's moves (the clips carry only events, no curves).</summary>
public partial class PlayerAni招式 : Component
{
    public RigidBody _Rb2D;
    public bool _可以预输入;
    public bool _进入后摇;
    public bool _动作已结束;
    public PlayerController _Mono;

    public void F_Ani_开启预输入() => _可以预输入 = true;
    public void F_Ani_进入后摇() => _进入后摇 = true;
    public void F_Ani_结束动作() => _动作已结束 = true;

    public void F_Ani_向前施加力_根据当前缩放_仅左右(float speed)
    {
        if (_Rb2D == null) return;
        // Facing comes from the sign of the X scale: a speed of 8 gives (8, 0) at scale 1 and (-8,
        // 0) at scale -1.
        var t = _Mono != null ? _Mono.Transform : Transform;
        _Rb2D.Velocity = new Vector2(t.LocalScale.X > 0 ? speed : -speed, 0);
    }

    public void F_Ani_更新招式伤害(int 招式ID)
    {
        if (_Mono == null) return;
        var row = _Mono._Data._SOData_Player.F_招式数值(招式ID);
        var box = _Mono._C_攻击判断;
        if (box == null) return;
        box._伤害 = row._伤害系数 * _Mono._Data._攻击力;
        box._击退力度 = row._击退力度;
    }

    public void F_Ani_更新招式伤害_并消耗气力(int 招式ID)
    {
        if (_Mono == null) return;
        F_Ani_更新招式伤害(招式ID);
        var row = _Mono._Data._SOData_Player.F_招式数值(招式ID);
        // The setter clamps the result and restarts the recovery delay, even for a move that costs
        // nothing.
        _Mono._Data._Curr气力 = _Mono._Data._Curr气力 - row._气力消耗;
    }

    public void F_Ani_设置层级(int layer)
    {
        var o = _Mono != null ? _Mono.Owner : Owner;
        o.Layer = layer;
    }

    /// <summary>Opens the hit box for the strike frames of a move.</summary>
    public void F_Ani_打开攻击判断() => _Mono?._C_攻击判断?.F_打开();

    public void F_Ani_关闭攻击判断() => _Mono?._C_攻击判断?.F_关闭();

    // The animator sits on the body sprite's object; these reach the controller on the root.
    public void F_生成_铠甲重击1_特效() => _Mono?.F_生成_铠甲重击1_特效();
    public void F_生成_铠甲重击2_特效() => _Mono?.F_生成_铠甲重击2_特效();
    public void F_玩家转向_自动() => _Mono?.F_玩家转向_自动();
    public void F_玩家转向_强制_自动() => _Mono?.F_玩家转向_强制_自动();

    public void F_Play_SFX_赵大_挥棍轻击() => AudioManager.Instance.F_Play_SFX_赵大_挥棍轻击();
    public void F_Play_SFX_赵大_挥棍重击() => AudioManager.Instance.F_Play_SFX_赵大_挥棍重击();
    public void F_Play_SFX_赵大闪避音效() => AudioManager.Instance.F_Play_SFX_赵大闪避音效();
    public void F_Play_SFX_赵大盔甲形态时重击砸地音效() => AudioManager.Instance.F_Play_SFX_赵大盔甲形态时重击砸地音效();
    public void F_Play_SFX_赵大盔甲形态时跃起重击砸地音效() => AudioManager.Instance.F_Play_SFX_赵大盔甲形态时跃起重击砸地音效();
}
