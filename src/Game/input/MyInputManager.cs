/*
 * Loads and enables the input action map on the first frame, then forwards its button callbacks as
 * instance events and refreshes two static movement axes on every frame. The static readers for
 * the pointer go through _active, the instance that awoke last, and give zero or false when there
 * is none. If the map can't be loaded, the object keeps running: the on-screen stick still drives
 * the axes and the F_Key methods still raise the events.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// Turns the action map "TrovaPaly" into what play needs: the movement axes, one event per button press and
/// release, the pointer position and the pointer press. On-screen controls raise the very same events.
/// </summary>
public partial class MyInputManager : Zarn_MonoSingleton<MyInputManager>
{
    public const string _常量_MapName = "TrovaPaly";

    /// <summary>
    /// Set in OnAwake and cleared in OnDestroyed only by the instance that still holds it.
    /// </summary>
    static MyInputManager _active;

    public InputActions _TrovaInput { get; private set; }
    public static float Horizontal { get; private set; }
    public static float Vertical { get; private set; }
    public TouchStick _Joystick { get; set; }

    /// <summary>
    /// Starts with an empty handler, so raising it without subscribers does nothing.
    /// </summary>
    public event Action _Key_Down_ESC = static () => { };
    public event Action _Key_Down_Tab = static () => { };
    public event Action _Key_Down_交互 = static () => { };
    public event Action _Key_Down_J = static () => { };
    public event Action _Key_Up_J = static () => { };
    public event Action _Key_Down_K = static () => { };
    public event Action _Key_Up_K = static () => { };
    public event Action _Key_Down_L = static () => { };
    public event Action _Key_Up_L = static () => { };
    public event Action _Key_Down_R = static () => { };
    public event Action _Key_Up_R = static () => { };

    public InputAction wsadAction;
    InputAction _mMouse0, _mMouse0Down;

    /// <summary>
    /// Looked up on first use and then kept. A null result is not kept, so reads made before the
    /// map is loaded simply try again later.
    /// </summary>
    public InputAction Mouse0 => _mMouse0 ??= _TrovaInput?.FindAction("Mouse0");
    public InputAction Mouse0Down => _mMouse0Down ??= _TrovaInput?.FindAction("Mouse0Down");

    protected override void OnAwake()
    {
        _active = this;
        Horizontal = 0;
        Vertical = 0;
    }

    protected override void OnFirstFrame() => F_创建输入();

    void F_创建输入()
    {
        // A second run would subscribe the handlers twice and raise two events per press.
        if (_TrovaInput != null) return;
        try { _TrovaInput = InputActions.LoadContent(_常量_MapName); }
        catch (Exception e) { Log.Exception(e, "MyInputManager: action map " + _常量_MapName); }
        if (_TrovaInput == null) { Log.Error($"没有输入配置>>{_常量_MapName}"); return; }
        _TrovaInput.Enable();
        wsadAction = _TrovaInput.FindAction("WSAD");
        F_订阅("ESC", c => _Key_Down_ESC?.Invoke(), null);
        F_订阅("Tab", c => _Key_Down_Tab?.Invoke(), null);
        F_订阅("交互E", c => _Key_Down_交互?.Invoke(), null);
        F_订阅("J", c => _Key_Down_J?.Invoke(), c => _Key_Up_J?.Invoke());
        F_订阅("K", c => _Key_Down_K?.Invoke(), c => _Key_Up_K?.Invoke());
        F_订阅("L", c => _Key_Down_L?.Invoke(), c => _Key_Up_L?.Invoke());
        F_订阅("使用道具R", c => _Key_Down_R?.Invoke(), c => _Key_Up_R?.Invoke());
    }

    void F_订阅(string name, Action<ActionContext> started, Action<ActionContext> canceled)
    {
        // A missing action is logged and skipped, so the remaining buttons are still wired.
        // Passing null for canceled, as ESC does, means no release event.
        var a = _TrovaInput.FindAction(name);
        if (a == null) { Log.Error($"没有输入动作>>{name}"); return; }
        if (started != null) a.Started += started;
        if (canceled != null) a.Canceled += canceled;
    }

    protected override void OnFrame() => F_更新移动();

    /// <summary>Keyboard or stick plus the on-screen stick; kept within the unit circle, analogue below it.</summary>
    public void F_更新移动()
    {
        var v = wsadAction != null ? wsadAction.ReadValue<Vector2>() : Vector2.Zero;
        var j = _Joystick != null && !_Joystick.IsDestroyed ? _Joystick.Direction : Vector2.Zero;
        var s = v + j;
        // Keys (1, 0) plus stick (0, 1) give (1, 1), squared length 2, scaled to about (0.71,
        // 0.71). A sum such as (0.5, 0) is left alone, and opposite inputs cancel out.
        if (s.LengthSquared() > 1) s = Vector2.Normalize(s);
        Horizontal = s.X;
        Vertical = s.Y;
    }

    protected override void OnDestroyed()
    {
        _TrovaInput?.Disable();
        // When a newer instance has already taken over, its axes must not be zeroed by the old
        // one's removal.
        if (_active == this) { _active = null; Horizontal = 0; Vertical = 0; }
    }

    public static Vector2 mousePosition
    {
        get
        {
            var m = _active != null && !_active.IsDestroyed ? _active.Mouse0 : null;
            return m != null ? m.ReadValue<Vector2>() : Vector2.Zero;
        }
    }

    public static bool mouse0Down
    {
        get
        {
            // True only in the frame of the press, so callers have to poll it every frame.
            var m = _active != null && !_active.IsDestroyed ? _active.Mouse0Down : null;
            return m != null && m.WasPressedThisFrame();
        }
    }

    /// <summary>A left-button event or the first finger.</summary>
    public static bool F_是鼠标左键或者第一个Touch(PointerData e) =>
        e != null && (e.IsTouch ? e.PointerId == 0 : e.Button == MouseButton.Left);

    /// <summary>
    /// These raise the event directly, without the action map. Nothing pairs a down with an up, so
    /// a control must send both itself.
    /// </summary>
    public void F_Key_Down_ESC() => _Key_Down_ESC?.Invoke();
    public void F_Key_Down_Tab() => _Key_Down_Tab?.Invoke();
    public void F_Key_Down_交互E() => _Key_Down_交互?.Invoke();
    public void F_Key_Down_J() => _Key_Down_J?.Invoke();
    public void F_Key_Up_J() => _Key_Up_J?.Invoke();
    public void F_Key_Down_K() => _Key_Down_K?.Invoke();
    public void F_Key_Up_K() => _Key_Up_K?.Invoke();
    public void F_Key_Down_L() => _Key_Down_L?.Invoke();
    public void F_Key_Up_L() => _Key_Up_L?.Invoke();
    public void F_Key_Down_R() => _Key_Down_R?.Invoke();
    public void F_Key_Up_R() => _Key_Up_R?.Invoke();
}
