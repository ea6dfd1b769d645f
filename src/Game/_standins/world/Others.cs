/*
 * Player, enemy, panel, prompt and dialogue types that the world code calls while it changes maps
 * and runs interactions. Methods have empty bodies and lookups return null, while properties such
 * as _Data and _可见性 store what they are given.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public partial class PlayerController : Component
{
    public Player_StateData _Data { get; set; }
    public void F_重置状态() { }
    public void F_切换地图_重置状态() { }
}

public partial class Player_StateData
{
    public float _Curr饱食度 { get; set; }
}

public partial interface IEnemy
{
    /// <summary>
    /// Hiding, showing and resetting are separate calls, so hiding an enemy does not by itself
    /// promise a reset.
    /// </summary>
    void F_隐藏();
    void F_显示();
    void F_重置();
}

public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    /// <summary>
    /// Yields null for any panel type, so callers check before showing or hiding.
    /// </summary>
    public TUI F_GetUIPanel<TUI>() where TUI : UIPanelBase => default;
    public void F_Init() { }
    public void F_隐藏所有面板() { }
}

public partial class UIPanelBase : Component
{
    public virtual void F_显示() { }
    public virtual void F_隐藏() { }
}

public partial class UI_InGame : UIPanelBase
{
    /// <summary>
    /// Returns null, so a caller must check before setting the prompt's text or position.
    /// </summary>
    public ItemUI_交互 F_Get_ItemUI_交互() => null;
}

public partial class UI_MainMenu : UIPanelBase { }
public partial class UI_烹饪 : UIPanelBase { }

public partial class UI_对话 : UIPanelBase
{
    /// <summary>
    /// The empty body does not run 结束回调, so steps placed in that callback do not happen after this
    /// call.
    /// </summary>
    public void F_开始对话(DataInfo_一条对话 对话, Action 结束回调) { }
}

public partial class ItemUI_交互 : Component
{
    public bool _可见性 { get; set; }
    public void F_SetPos(Vector2 Pos) { }
    public void F_SetText(string text) { }
}

public partial class MyInputManager : Zarn_MonoSingleton<MyInputManager>
{
    public event Action _Key_Down_交互;
}

public partial class AudioManager : Zarn_MonoSingleton<AudioManager> { }

public partial class NPCAI_同伴 : Component
{
    public void F_玩家转向(float x) { }
    public void F_仅强制切换到站立状态() { }
    public void F_生成烟雾特效() { }
}
