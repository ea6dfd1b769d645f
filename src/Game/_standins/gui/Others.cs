/*
 * State and calls that the interface panels rely on: pause and play flags, platform switches,
 * input, the three sound sources and the player's values. The static flags are shared by all users
 * in the process, whereas the player's values are reached through PlayerController._Data. The
 * action methods have empty bodies.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

// Stand-ins for other helpers' types (deleted at merge).

public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    /// <summary>
    /// Starts true while _CanPlay starts false, so the game counts as paused and not playable until
    /// something sets both.
    /// </summary>
    public static bool _暂停游戏 { get; set; } = true;
    public static bool _CanPlay { get; set; }
    /// <summary>
    /// Returns null, so a panel must check the player before reading _Data.
    /// </summary>
    public PlayerController F_GetPlayer() => null;
    public void F_返回主页() { }
    public void F_上香() { }
    public void F_爆装备(Vector2 pos) { }
}

public partial class Launcher : Component
{
    public static bool _是固定遥感;
    public static bool _开启柳丁;
    public static bool _是PCUI;
}

public partial class MyInputManager : Zarn_MonoSingleton<MyInputManager>
{
    public InputActions _TrovaInput { get; set; }
    public TouchStick _Joystick { get; set; }
    public event Action _Key_Down_ESC;
    public void F_Key_Down_交互E() { }
    public void F_Key_Down_J() { }
    public void F_Key_Up_J() { }
    public void F_Key_Down_K() { }
    public void F_Key_Up_K() { }
    public void F_Key_Down_L() { }
    public void F_Key_Up_L() { }
    public void F_Key_Down_R() { }
    public void F_Key_Up_R() { }
}

public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public AudioSource _AudioS_BGM;
    public AudioSource _AudioS_UISFX;
    public AudioSource _AudioS_SFX;
}

public partial class PlayerController : Component
{
    public Player_StateData _Data { get; set; }
}

public partial class Player_StateData
{
    public float _Curr饱食度 { get; set; }
    /// <summary>
    /// Plain storage without a clamp: 120 is kept as given even when _Max生命 is 100, so the writer
    /// keeps the range.
    /// </summary>
    public float _Curr生命 { get; set; }
    public float _Max生命 { get; set; }
}

public partial class UI_烹饪 : UIPanelBase { }
public partial class UI_QTE : UIPanelBase { }
public partial class UI_烹饪结算 : UIPanelBase { }
public partial class UI_烹饪菜谱 : UIPanelBase { }
