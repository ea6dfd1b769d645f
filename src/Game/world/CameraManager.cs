/*
 * Follows a target with a camera rig while keeping the view inside a map rectangle. The F_刷新边界 and
 * F_更新 methods turn map edges into limits for the rig, and F_检测边界是否固定 locks an axis on which the
 * map is no larger than the view. After each frame F_跟随 clamps the target to those limits and
 * moves the rig, at once or eased. Shake and offset act on the camera's own transform and zoom on
 * its Size, so they combine with the follow movement. A second component fits the camera's
 * viewport to a fixed aspect.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// Keeps the view on the player inside the shown map's rectangle; shake, zoom pulse, size and offset changes.
public partial class CameraManager : Zarn_MonoSingleton<CameraManager>
{
    public const float RigZ = -15f;

    public Transform _Tsf_跟随目标;
    public Transform _Tsf_Camera;
    public Camera _Camera;
    public bool _水平保持中间;
    public bool _垂直保持0;
    /// <summary>
    /// Limits for the rig's position, not map edges: half the view, and vertically the camera
    /// offset, are already taken off.
    /// </summary>
    public float _CameraMaxX, _CameraMinX, _CameraMaxY, _CameraMinY;
    public float _mCurr镜头大小 = 9;
    public Vector2 _镜头偏移 = new(0, 3);
    public float _左边界X = -16, _右边界X = 16, _上边界Y = 9, _下边界Y = -9;
    public bool _启动补间跟随;
    public float _启动补间跟随Time;
    public float _启动补间跟随Timer;
    public bool _由外部控制中;
    /// <summary>
    /// Raised by F_跟随 with the clamped x, before the rig moves, and not while the horizontal axis
    /// is locked.
    /// </summary>
    public event Action<float> _On_LateUpdate = delegate { };
    public float _补间跟随速度 = 60;

    /// The manager is the "CameraManager" template (rig, camera, letterboxing) when one is registered.
    public static new CameraManager Instance
    {
        // Tries the live instance, then one already in the scene, then the template, and falls
        // back to the base singleton last, so a bare manager is not made while a full rig is
        // available.
        get
        {
            if (Exists) return _instance;
            var found = Engine.Current.FindFirst<CameraManager>();
            if (found != null) return found;
            if (Engine.Current.Templates.Has(CameraTemplates.Path))
            {
                var obj = Engine.Current.Templates.Create(CameraTemplates.Path);
                var cm = obj?.GetComponent<CameraManager>();
                if (cm != null) return cm;
            }
            return Zarn_MonoSingleton<CameraManager>.Instance;
        }
    }

    float Aspect => _Camera != null ? _Camera.Aspect : 16f / 9f;

    public float _Curr镜头大小
    {
        get => _mCurr镜头大小;
        // Changes the camera at once; F_DOOrthoSize_设置镜头大小 is the gradual way. Neither recomputes
        // the limits.
        set { _mCurr镜头大小 = value; if (_Camera != null) _Camera.Size = value; }
    }

    protected override void OnAwake()
    {
        if (_Tsf_Camera == null) _Tsf_Camera = Transform;
        if (_Camera == null) _Camera = Owner.GetComponentInChildren<Camera>(true);
        if (_Camera != null) _Camera.Size = _mCurr镜头大小;
    }

    protected override void OnFirstFrame()
    {
        Zarn_EventManager.Instance.AddListener<Event_切换地图_开始>(F_切换地图_开始);
        F_刷新边界(-1);
        F_重置镜头偏移();
    }

    protected override void OnDestroyed()
    {
        if (Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_切换地图_开始>(F_切换地图_开始);
    }

    void F_切换地图_开始(Event_切换地图_开始 _)
    {
        // A zoom or shake still running would overwrite the default size set next or keep moving
        // the camera on the new map.
        if (_Camera != null) { Tweens.KillTarget(_Camera); Tweens.KillTarget(_Camera.Transform); }
        _Curr镜头大小 = Launcher._镜头默认大小;
    }

    /// <summary>
    /// A negative height means "use the current size"; zero is taken literally.
    /// </summary>
    float H(float camera高度) => camera高度 < 0 ? _mCurr镜头大小 : camera高度;

    /// <summary>
    /// Half the view is h high and h * a wide. The default edges with size 9 at 16:9 give 0 for
    /// both X limits and -3 for both Y limits; the camera sits 3 above the rig, so the view is
    /// centred on 0. It also ends any easing and takes control back from outside code.
    /// </summary>
    public void F_刷新边界(float camera高度)
    {
        Log.Info("F_刷新边界");
        float h = H(camera高度), a = Aspect;
        _CameraMaxX = _右边界X - h * a;
        _CameraMinX = _左边界X + h * a;
        _CameraMaxY = _上边界Y - h - _镜头偏移.Y;
        _CameraMinY = _下边界Y + h - _镜头偏移.Y;
        F_检测边界是否固定(0);
        _启动补间跟随 = false;
        _由外部控制中 = false;
    }

    public void F_刷新边界(float 左边界X, float 右边界X, float 上边界Y, float 下边界Y, float camera高度)
    {
        _左边界X = 左边界X; _右边界X = 右边界X; _上边界Y = 上边界Y; _下边界Y = 下边界Y;
        F_刷新边界(camera高度);
    }

    public void F_刷新边界(Vector2 左边界X, Vector2 右边界X, Vector2 上边界Y, Vector2 下边界Y, float camera高度) =>
        F_刷新边界(左边界X.X, 右边界X.X, 上边界Y.Y, 下边界Y.Y, camera高度);

    /// <summary>
    /// Shifts both limits equally, so the range keeps its width and the lock result still holds.
    /// The next F_刷新边界 drops the shift.
    /// </summary>
    public void F_刷新边界_附带水平偏移(float 水平偏移, float camera高度)
    {
        F_刷新边界(camera高度);
        _CameraMaxX -= 水平偏移;
        _CameraMinX -= 水平偏移;
    }

    void StartEasing(float time)
    {
        // Changes of 0.1 seconds or less snap, and an easing already under way keeps its own
        // timing.
        if (time > 0.1f && !_启动补间跟随) F_设置补间跟随时间(time, 60);
    }

    /// <summary>
    /// Moves one limit and leaves the opposite one as it was, so the lock check must run again
    /// before the next follow step.
    /// </summary>
    public void F_更新上边界(float 上边界Y, float time, float camera高度)
    {
        _上边界Y = 上边界Y;
        _CameraMaxY = 上边界Y - H(camera高度) - _镜头偏移.Y;
        F_检测边界是否固定(0);
        StartEasing(time);
    }

    public void F_更新下边界(float 下边界Y, float time, float camera高度)
    {
        _下边界Y = 下边界Y;
        _CameraMinY = 下边界Y + H(camera高度) - _镜头偏移.Y;
        F_检测边界是否固定(0);
        StartEasing(time);
    }

    public void F_更新左边界(float 左边界X, float time, float camera高度)
    {
        Log.Error("F_更新左边界");
        _CameraMinX = 左边界X + H(camera高度) * Aspect;
        F_检测边界是否固定(0);
        StartEasing(time);
    }

    public void F_更新右边界(float 右边界X, float time, float camera高度)
    {
        Log.Error("F_更新右边界");
        _CameraMaxX = 右边界X - H(camera高度) * Aspect;
        F_检测边界是否固定(0);
        StartEasing(time);
    }

    /// <summary>
    /// Uses the current size and neither rechecks the locks nor starts easing; the lock flags stay
    /// as they were.
    /// </summary>
    public void F_更新上下边界(float 上边界Y, float 下边界Y)
    {
        _上边界Y = 上边界Y; _下边界Y = 下边界Y;
        _CameraMaxY = 上边界Y - _mCurr镜头大小 - _镜头偏移.Y;
        _CameraMinY = 下边界Y + _mCurr镜头大小 - _镜头偏移.Y;
    }

    public void F_设置补间跟随时间(float time, float 补间跟随速度)
    {
        if (_启动补间跟随) return;
        _启动补间跟随 = true;
        _启动补间跟随Time = time;
        _启动补间跟随Timer = 0;
        _补间跟随速度 = 补间跟随速度;
    }

    /// <summary>
    /// Limits that meet or cross mean the view covers the whole map on that axis. A map from -10 to
    /// 10 with a half view of 16 gives max -6 and min 6, so x is held at their midpoint, 0. The
    /// argument is ignored.
    /// </summary>
    public void F_检测边界是否固定(float _)
    {
        var rig = _Tsf_Camera ?? Transform;
        _垂直保持0 = false;
        if (_CameraMaxY - _CameraMinY <= 0)
        {
            _垂直保持0 = true;
            rig.Position = new Vector2(rig.Position.X, (_CameraMinY + _CameraMaxY) / 2 - _镜头偏移.Y);
            rig.Z = RigZ;
        }
        _水平保持中间 = false;
        if (_CameraMaxX - _CameraMinX <= 0)
        {
            _水平保持中间 = true;
            rig.Position = new Vector2((_CameraMinX + _CameraMaxX) / 2, rig.Position.Y);
            rig.Z = RigZ;
        }
    }

    protected override void OnAfterFrame() => F_跟随();

    /// The follow step; runs after every frame's updates so it sees the target's final position.
    public void F_跟随()
    {
        if (_由外部控制中 || (_Tsf_跟随目标 == null || _Tsf_跟随目标.Owner.Gone())) return;
        var rig = _Tsf_Camera ?? Transform;
        var target = _Tsf_跟随目标.Position;
        float x;
        if (_水平保持中间) x = (_CameraMinX + _CameraMaxX) / 2;
        else
        {
            x = target.X < _CameraMinX ? _CameraMinX : target.X > _CameraMaxX ? _CameraMaxX : target.X;
            _On_LateUpdate?.Invoke(x);
        }
        float y = _垂直保持0 ? (_CameraMinY + _CameraMaxY) / 2
            : target.Y < _CameraMinY ? _CameraMinY : target.Y > _CameraMaxY ? _CameraMaxY : target.Y;
        var goal = new Vector2(x, y);
        if (!_启动补间跟随) { rig.Position = goal; rig.Z = RigZ; return; }
        float dt = Clock.DeltaTime;
        _启动补间跟随Timer += dt;
        // This frame still eases; from the next one on the rig sits exactly on the goal.
        if (_启动补间跟随Timer >= _启动补间跟随Time) _启动补间跟随 = false;
        // The share of the remaining gap grows with elapsed time: halfway through, at speed 60 and
        // dt 1/60, it is 0.5. A duration of zero or less jumps straight to the goal.
        float t = _启动补间跟随Time <= 0 ? 1 : Math.Clamp(_启动补间跟随Timer / _启动补间跟随Time * _补间跟随速度 * dt, 0, 1);
        rig.Position = rig.Position + (goal - rig.Position) * t;
        rig.Z += (RigZ - rig.Z) * t;
    }

    public void F_DOOrthoSize_设置镜头大小(float 大小, float time)
    {
        // The field takes the final size at once, so limits computed during the tween already fit
        // the finished zoom.
        _mCurr镜头大小 = 大小;
        if (_Camera == null) return;
        var cam = _Camera;
        Tweens.To(() => cam.Size, v => cam.Size = v, 大小, time).SetTarget(cam);
    }

    public void F_重置镜头偏移()
    {
        // Clears the horizontal part; the vertical offset is kept and applied again.
        _镜头偏移.X = 0;
        if (_Camera != null) _Camera.Transform.LocalPosition = _镜头偏移;
    }

    /// <summary>
    /// The Y limits include the offset, so they stay on the old value until they are next computed.
    /// </summary>
    public void F_设置镜头偏移(Vector2 offset)
    {
        _镜头偏移 = offset;
        if (_Camera != null) _Camera.Transform.LocalPosition = offset;
    }

    /// <summary>
    /// Glides to the stored _镜头偏移, so set that first. Killing the transform's tweens also ends a
    /// shake.
    /// </summary>
    public void F_DO_设置镜头偏移(float time)
    {
        if (_Camera == null) return;
        Tweens.KillTarget(_Camera.Transform);
        Tweens.LocalMove(_Camera.Transform, _镜头偏移, time);
    }

    public void F_屏幕震动(float 持续时间, float 震动幅度, int 震动频率, bool 淡入淡出)
    {
        if (_Camera == null) return;
        Tweens.KillTarget(_Camera.Transform);
        // A shake cut short leaves the camera displaced; without this reset the new one would
        // start from there. Under outside control the position is left alone.
        if (!_由外部控制中) _Camera.Transform.LocalPosition = _镜头偏移;
        Tweens.Shake(_Camera.Transform, 持续时间, new Vector2(震动幅度, 震动幅度), 震动频率, 90, 淡入淡出, local: true);
    }

    public void F_屏幕缩放_闪一下(float 持续时间, float 缩放幅度)
    {
        if (_由外部控制中 || _Camera == null) return;
        var cam = _Camera;
        // Taken before the pulse so the second tween knows where to return: size 9, amplitude 1
        // and 0.2 seconds go to 8 and back to 9 in 0.1 each. _mCurr镜头大小 does not change, so limits
        // ignore the pulse.
        float back = _mCurr镜头大小;
        Tweens.To(() => cam.Size, v => cam.Size = v, back - 缩放幅度, 持续时间 / 2).SetTarget(cam)
            .OnComplete(() => Tweens.To(() => cam.Size, v => cam.Size = v, back, 持续时间 / 2).SetTarget(cam));
    }
}

/// Letterboxes the camera to a fixed aspect whatever the screen's shape.
public partial class Zarn_Camera_Target_screen : Component
{
    /// The screen size in pixels; the desktop host may point this at the window.
    public static Func<(int W, int H)> ScreenSize = () => (1920, 1080);

    public Camera _mCurr_Camera;
    /// Width over height. (A height-over-width value here would squeeze a 16:9 screen to a third.)
    public float _宽高比 = 16f / 9f;
    public int _Curr_宽, _Curr_高;

    public Camera _Curr_Camera => _mCurr_Camera ??= Owner.GetComponent<Camera>();

    protected override void OnCreated() => UpdateCameraRect();

    protected override void OnFrame()
    {
        var (w, h) = ScreenSize();
        // Compares with the size last handled, so the viewport is not recomputed every frame.
        if (w != _Curr_宽 || h != _Curr_高) UpdateCameraRect();
    }

    public void UpdateCameraRect()
    {
        Log.Info("UpdateCameraRect");
        var (w, h) = ScreenSize();
        // Recorded before the early return, so an unusable size such as 0 is not retried until it
        // changes.
        _Curr_宽 = w; _Curr_高 = h;
        if (w <= 0 || h <= 0 || _Curr_Camera == null) return;
        float s = (float)w / h, target = _宽高比;
        if (target > s)
        {
            // A screen narrower than the target gets bars above and below: 1920x1200 is 1.6, k is
            // 0.9, and the view starts at 0.05.
            float k = s / target;
            _Curr_Camera.ViewportRect = new RectF(0, (1 - k) / 2, 1, k);
        }
        else if (target < s)
        {
            // A wider screen gets bars at the sides: 2560x1080 gives k = 0.75, starting at 0.125.
            float k = target / s;
            _Curr_Camera.ViewportRect = new RectF((1 - k) / 2, 0, k, 1);
        }
    }
}
