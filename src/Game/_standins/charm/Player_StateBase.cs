/*
 * Forms the base for player states. A state finds its controller through the shared data object
 * and asks it for state changes, which the controller passes to its state machine. Key presses and
 * form changes arrive as virtual methods with empty bodies, so a state overrides just the input it
 * reacts to.
 */
using Zarn;

namespace Trova.Game;

// Stand-ins for the player helper's state base, state names and stat object (deleted at merge).
public enum Player_StateName_Type { 站立和移动 = 0, 攻击J = 1, 攻击K = 2, 闪避 = 3, 僵直 = 4, 死亡 = 5, 吃东西 = 6, 电眼逼人 = 7 }

public partial class Player_StateBase : Zarn_State<Player_StateBase, Player_StateData>
{
    public float _Timer;
    /// <summary>
    /// Starts as 站立和移动, the enum's zero value, until a state sets it.
    /// </summary>
    public Player_StateName_Type _NextState;
    /// <summary>
    /// Needs the data object and its _Mono to be set first; reading it earlier, for instance in a
    /// state's constructor, fails on null.
    /// </summary>
    public PlayerController _Mono => _Data._Mono;
    public void ChangeState(Player_StateName_Type state) => _Mono.ChangeState(state);
    public virtual void F_Key_Down_J() { }
    public virtual void F_Key_Up_J() { }
    public virtual void F_Key_Down_K() { }
    public virtual void F_Key_Up_K() { }
    public virtual void F_Key_Down_L() { }
    public virtual void F_Key_Up_L() { }
    public virtual void F_Key_Down_R() { }
    public virtual void F_更换形态Ani(int val) { }
}

public partial class Player_StateData : IStateData
{
    public PlayerController _Mono { get; set; }
    public System.Numerics.Vector2 _Dir;
    public bool _朝向右边 = true;
    /// <summary>
    /// Returns form 1 whatever was passed to F_更换形态_数据, which stores nothing.
    /// </summary>
    public int F_获取当前状态下形态() => 1;
    public void F_更换形态_数据(int val) { }
}
