/*
 * Supplies the surroundings that boss code calls into: attack data and its receiver, hit boxes and
 * projectiles, and the managers for game flow, sound, camera and panels. An attacker fills an
 * AttackInfo and passes it to a receiver's BeAttack, whose result goes back to the attacker. The
 * manager methods take their arguments and do nothing, and the panel lookup finds no panel.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for the player, world and ui helpers' types (deleted at merge).

public partial class AttackInfo
{
    public float atk_生命;
    public float atk_僵直;
    public float atk_击退力度;
    public Vector2 atk_Pos;
    /// <summary>
    /// True unless the attacker clears it, while the numeric fields start at zero. A bare
    /// AttackInfo thus carries the stagger flag with no stagger amount.
    /// </summary>
    public bool atk_有僵直 = true;
}

public partial interface IBeAttack
{
    /// <summary>
    /// Side of the receiver, an int like the one on hit boxes and projectiles, so that the two can
    /// be compared.
    /// </summary>
    int _阵营 { get; set; }
    Vector2 _BeAttack_Pos { get; set; }
    float _BeAttack_击退力度 { get; set; }
    /// <summary>
    /// The bool is the receiver's answer to the attacker; EnemyAI_Base returns true by default.
    /// </summary>
    bool BeAttack(AttackInfo attackInfo);
}

public partial class C_攻击判断 : Component
{
    public int _阵营;
    public float _伤害 = 10;
    public float _僵直伤害 = 10;
    public float _击退力度 = 5;
}

public partial class C_弹道 : Component
{
    public RigidBody _RB2D;
    public bool _命中销毁 = true;
    public int _阵营;
    public float _伤害 = 10;
    public float _持续时间 = 5;
    public float _speed = 20;
    /// <summary>
    /// The base ignores both arguments, so direction and damage take effect only through an
    /// override; until then the field defaults stand.
    /// </summary>
    public virtual void F_Init(Vector2 dir, float 伤害) { }
}

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    /// <summary>
    /// The game starts paused, and _CanPlay starts false. Both are static, so they outlast any one
    /// manager instance and must be set explicitly.
    /// </summary>
    public static bool _暂停游戏 { get; set; } = true;
    public static bool _CanPlay { get; set; }
    /// <summary>
    /// The action is not invoked here, so nothing placed in it runs as a result of this call.
    /// </summary>
    public void F_触发对话(Enum_对话 对话ID, Action action) { }
    public void F_返回主页() { }
}

public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public void F_Play_BGM_奶龙() { }
    public void F_Play_BGM_游戏BGM() { }
    public void F_Play_SFX_小怪通用射箭() { }
    public void F_Play_SFX_奶龙大笑攻击() { }
    public void F_Play_SFX_奶龙挥拳攻击第一段() { }
    public void F_Play_SFX_奶龙挥拳攻击第二段() { }
    public void F_Play_SFX_奶龙喷火攻击() { }
}

public partial class CameraManager : Zarn_MonoSingleton<CameraManager>
{
    public Camera _Camera;
    public bool _由外部控制中;
    public void F_DOOrthoSize_设置镜头大小(float 大小, float time) { }
    public void F_DO_设置镜头偏移(float time) { }
    public void F_屏幕震动(float 持续时间, float 震动幅度, int 震动频率, bool 淡入淡出) { }
}

public partial class C_传送区域 : Component
{
    public bool _已上锁;
}

public partial class MapController : Component { }

public partial class C_特效 : Component { }

public static partial class MapZoneBuilders
{
    /// <summary>
    /// The builder is neither stored nor called.
    /// </summary>
    public static void Register(string kind, Action<SceneObject, Trova.Game.World.MapZone> build) { }
}

public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    /// <summary>
    /// TUI is constrained to a class type, so default is null and the caller must check before
    /// using the panel.
    /// </summary>
    public TUI F_GetUIPanel<TUI>() where TUI : UIPanelBase => default;
}

public partial class UIPanelBase : Component
{
    public virtual void F_显示() { }
    public virtual void F_隐藏() { }
}

public partial class UI_游戏结算 : UIPanelBase { }
