using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-in for the player helper's controller (deleted at merge).
public partial class PlayerController : Component
{
    /// <summary>Extra states the machine registers when it is built (name, factory).</summary>
    public static readonly List<(Player_StateName_Type 名字, Func<Player_StateBase> 创建)> F_注册额外状态 = new();

    public Player_StateData _Data { get; set; }
    public Zarn_FSM<Player_StateName_Type, Player_StateBase> _FSM { get; set; } = new();
    public RigidBody _Rb2D;
    public Animator _Ani;
    public AnimationSet _AniCP_大圣, _AniCP_瘦, _AniCP_胖, _AniCP_女装;
    public Sprite _Sprite_女装头像;
    public SpriteRenderer _SR_Model;
    public SpriteRenderer _SR_影子;
    public Transform _Tsf_魅惑光线;
    public BeamEmitter _Player_爱心光线;
    public SortingGroup _SG;

    public void ChangeState(Player_StateName_Type stateName) => _FSM.ChangeState(stateName);
    public void F_玩家转向(float x) { }
    public void F_生成烟雾() { }
    public virtual void F_更换形态Ani(int val, bool 强制更新状态) { }
}
