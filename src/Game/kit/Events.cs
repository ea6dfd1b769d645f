/*
 * Defines the messages game code sends through Zarn_EventManager, each type being both the message
 * and the key its listeners subscribe under. A static Trigger fills a record and publishes it
 * under its own type, so senders need no reference to listeners. The call is synchronous: it
 * returns after the listeners have run. Struct records reach each listener as a separate copy,
 * class records as one shared object, and signal records as null, so a listener for a signal must
 * not read its argument.
 */
using System.Numerics;
using Trova.Platform;

namespace Zarn;

// ---- value records: copied to every listener -------------------------------------------------

public struct Event_Player_生命_Change
{
    /// <summary>
    /// The order is current, change, maximum, here and in the four records below. The three share
    /// one type, so swapped arguments still compile.
    /// </summary>
    public float _当前Val, _变动Val, _最大Val;
    public static void Trigger(float 当前Val, float 变动Val, float 最大Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_生命_Change { _当前Val = 当前Val, _变动Val = 变动Val, _最大Val = 最大Val });
}

/// <summary>
/// A struct, so a listener that alters its argument changes its own copy and later listeners still
/// see the published numbers.
/// </summary>
public struct Event_Player_怒气_Change
{
    public float _当前Val, _变动Val, _最大Val;
    public static void Trigger(float 当前Val, float 变动Val, float 最大Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_怒气_Change { _当前Val = 当前Val, _变动Val = 变动Val, _最大Val = 最大Val });
}

public struct Event_Player_气力_Change
{
    public float _当前Val, _变动Val, _最大Val;
    public static void Trigger(float 当前Val, float 变动Val, float 最大Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_气力_Change { _当前Val = 当前Val, _变动Val = 变动Val, _最大Val = 最大Val });
}

public struct Event_Player_饱食度_Change
{
    public float _当前Val, _变动Val, _最大Val;
    public static void Trigger(float 当前Val, float 变动Val, float 最大Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_饱食度_Change { _当前Val = 当前Val, _变动Val = 变动Val, _最大Val = 最大Val });
}

/// <summary>
/// Counts in whole numbers, unlike the float records above, so a fractional value needs an explicit
/// cast at the call.
/// </summary>
public struct Event_Player_食物使用次数_Change
{
    public int _当前Val, _变动Val, _最大Val;
    public static void Trigger(int 当前Val, int 变动Val, int 最大Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_食物使用次数_Change { _当前Val = 当前Val, _变动Val = 变动Val, _最大Val = 最大Val });
}

// ---- reference records: one object shared by every listener ----------------------------------

public sealed class Event_Player_状态头像_Change
{
    public Sprite _当前Val;
    public static void Trigger(Sprite 当前Val) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player_状态头像_Change { _当前Val = 当前Val });
}

public sealed class Event_Player状态提示_固定开关
{
    public string _Tips;
    public bool _是显示;
    /// <summary>Flag first, text second.</summary>
    public static void Trigger(bool 是显示, string tips) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player状态提示_固定开关 { _Tips = tips, _是显示 = 是显示 });
}

/// <summary>
/// Carries a state rather than a moment: true and false go out under the same type, so one listener
/// handles both the warning's start and its end.
/// </summary>
public sealed class Event_Player状态提示_生命过低
{
    public bool _Is过低;
    public static void Trigger(bool 过低) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player状态提示_生命过低 { _Is过低 = 过低 });
}

public sealed class Event_Player状态提示_飘字
{
    public string _Tips;
    /// <summary>
    /// Passes the live transform, not a position, so a listener that keeps it sees later movement.
    /// </summary>
    public Transform _Tsf_PlayerUI;
    public static void Trigger(string tips, Transform tsf_PlayerUI) =>
        Zarn_EventManager.Instance.Trigger(new Event_Player状态提示_飘字 { _Tips = tips, _Tsf_PlayerUI = tsf_PlayerUI });
}

public sealed class Event_清空同伴
{
    public bool _有烟雾生成;
    public static void Trigger(bool 有烟雾生成) =>
        Zarn_EventManager.Instance.Trigger(new Event_清空同伴 { _有烟雾生成 = 有烟雾生成 });
}

public enum Enum_特殊场景 { NULL = 0, 电眼逼人 = 1 }

public enum Enum_过度类型 { 圆形遮罩 = 0, 矩形遮罩 = 1 }

/// <summary>
/// Entering and leaving share this type; a listener must check both _特殊场景 and _是进入 before acting.
/// </summary>
public sealed class Event_特殊场景
{
    public Enum_特殊场景 _特殊场景;
    public bool _是进入;
    public Vector2 _Pos;
    public static void Trigger(Enum_特殊场景 特殊场景, bool 是进入, Vector2 pos) =>
        Zarn_EventManager.Instance.Trigger(new Event_特殊场景 { _特殊场景 = 特殊场景, _是进入 = 是进入, _Pos = pos });
}

/// <summary>Charm mini-game input: 1 enter, 2 leave, 3 press, 4 release, 5 charmed.</summary>
public sealed class Event_电眼逼人
{
    /// <summary>The mini-game's target character (its component).</summary>
    public Component _Enemy;
    /// <summary>
    /// A plain int, so a number outside 1 to 5 is published without any check.
    /// </summary>
    public int _操作;
    public static void Trigger(Component enemy, int 操作) =>
        Zarn_EventManager.Instance.Trigger(new Event_电眼逼人 { _Enemy = enemy, _操作 = 操作 });
}

public sealed class Event_请求LoadingMask
{
    public Enum_过度类型 _Enum_过度类型;
    /// <summary>
    /// These initial values are what the parameterless Trigger sends: a circular mask, since that
    /// enum value is 0, lasting 0.5, not covering, hidden at the end and with no action.
    /// </summary>
    public float _time = 0.5f;
    public bool _是遮盖屏幕 = false;
    public bool _结束后隐藏 = true;
    public bool _圆形遮罩_是往外扩 = false;
    public Vector2Int _dir_矩形运动方向;
    public Action _action;

    public static void Trigger() => Zarn_EventManager.Instance.Trigger(new Event_请求LoadingMask());
    /// <summary>
    /// Publishes the caller's own object, for combinations the two helpers below do not offer.
    /// Listeners share it, so it should not be changed or reused while one may still hold it.
    /// </summary>
    public static void Trigger(Event_请求LoadingMask e) => Zarn_EventManager.Instance.Trigger(e);

    /// <summary>
    /// 结束后隐藏 is derived as the opposite of 是遮盖屏幕: a mask asked to cover the screen is flagged to
    /// stay, one that uncovers it is flagged to hide. The direction field keeps (0, 0).
    /// </summary>
    public static void Trigger_圆形遮罩(float time, bool 是遮盖屏幕, bool 是往外扩, Action action) =>
        Zarn_EventManager.Instance.Trigger(new Event_请求LoadingMask
        {
            _Enum_过度类型 = Enum_过度类型.圆形遮罩, _time = time, _是遮盖屏幕 = 是遮盖屏幕,
            _结束后隐藏 = !是遮盖屏幕, _圆形遮罩_是往外扩 = 是往外扩, _action = action,
        });

    /// <summary>
    /// Same derivation as the circular helper; here _圆形遮罩_是往外扩 keeps its false and dir carries the
    /// movement.
    /// </summary>
    public static void Trigger_矩形遮罩(float time, bool 是遮盖屏幕, Vector2Int dir, Action action) =>
        Zarn_EventManager.Instance.Trigger(new Event_请求LoadingMask
        {
            _Enum_过度类型 = Enum_过度类型.矩形遮罩, _time = time, _是遮盖屏幕 = 是遮盖屏幕,
            _结束后隐藏 = !是遮盖屏幕, _dir_矩形运动方向 = dir, _action = action,
        });
}

/// <summary>
/// The pair (null, -1) announces that no food is selected; a valid ID may still come with a null
/// picture.
/// </summary>
public sealed class Event_选中的食物_Change
{
    public Sprite _当前菜肴图片;
    public int _菜肴id;
    public static void Trigger(Sprite 当前菜肴图片, int 菜肴id) =>
        Zarn_EventManager.Instance.Trigger(new Event_选中的食物_Change { _当前菜肴图片 = 当前菜肴图片, _菜肴id = 菜肴id });
}

// ---- signal records: published with no record object ------------------------------------------

public sealed class Event_Player_死亡
{
    /// <summary>
    /// The type argument must be written out, because null alone gives the compiler nothing to
    /// infer the event key from.
    /// </summary>
    public static void Trigger() => Zarn_EventManager.Instance.Trigger<Event_Player_死亡>(null);
}

public sealed class Event_切换地图_开始
{
    public static void Trigger()
    {
        Log.Error("Event_切换地图_开始");
        Zarn_EventManager.Instance.Trigger<Event_切换地图_开始>(null);
    }
}

public sealed class Event_切换地图_结束
{
    public static void Trigger()
    {
        Log.Error("Event_切换地图_结束");
        Zarn_EventManager.Instance.Trigger<Event_切换地图_结束>(null);
    }
}

public sealed class Event_回到主页
{
    public static void Trigger() => Zarn_EventManager.Instance.Trigger<Event_回到主页>(null);
}

public sealed class Event_开始游戏
{
    public static void Trigger() => Zarn_EventManager.Instance.Trigger<Event_开始游戏>(null);
}
