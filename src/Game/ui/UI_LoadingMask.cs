/*
 * Plays the screen transitions that other code requests over the event bus. Each request shows the
 * panel, kills the running tween, sets the start state and builds a real-time sequence, whose end
 * hides the panel if asked and then runs the caller's action. Every frame, an opening transition
 * gives up the pointer as soon as play is on.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The screen transition: a closing or opening circle, or a band sweeping from one edge; real time.</summary>
public partial class UI_LoadingMask : UIPanelBase
{
    public UIImage _Img_SDF_圆形遮罩;
    public RectBox _Rect_矩形锚点;
    Tween _CurrTween;
    UIImage _Mat_圆形遮罩;
    readonly string _SID_半径 = UIImage.RadiusProperty;
    readonly string _SID_描边厚度 = UIImage.OutlineProperty;
    bool _已订阅;
    bool _遮盖屏幕;

    protected override void OnFirstFrame() => F_订阅();

    protected override void OnFrame() => F_放开输入();

    /// <summary>An opening wipe stops catching the pointer once play runs again: the first click after a map
    /// change must reach the game, not the band still sliding off the screen.</summary>
    void F_放开输入()
    {
        if (_遮盖屏幕 || !_可见性 || !GameManager._CanPlay) return;
        var cg = _CG;
        cg.BlocksRaycasts = false;
        cg.Interactable = false;
    }

    /// <summary>Subscribes once and resets the circle to fully open.</summary>
    public void F_订阅()
    {
        if (_已订阅) return;
        _已订阅 = true;
        Zarn_EventManager.Instance.AddListener<Event_请求LoadingMask>(Event_请求LoadingMask);
        _Mat_圆形遮罩 = _Img_SDF_圆形遮罩;
        _Mat_圆形遮罩?.SetFloat(_SID_半径, 1);
        _Mat_圆形遮罩?.SetFloat(_SID_描边厚度, 1);
    }

    public void Event_请求LoadingMask(Event_请求LoadingMask e)
    {
        if (e == null) return;
        F_直接显示();
        _遮盖屏幕 = e._是遮盖屏幕;
        // Must follow F_直接显示, which makes the panel catch the pointer; an opening wipe during play
        // then releases it without waiting for the next frame.
        F_放开输入();
        bool circle = e._Enum_过度类型 == Enum_过度类型.圆形遮罩;
        _Img_SDF_圆形遮罩?.Owner.SetActive(circle);
        _Rect_矩形锚点?.Owner.SetActive(e._Enum_过度类型 == Enum_过度类型.矩形遮罩);
        _CurrTween?.Kill();
        _CurrTween = null;

        var seq = Tweens.Sequence();
        float d = MathF.Max(0, e._time);
        switch (e._Enum_过度类型)
        {
            case Enum_过度类型.圆形遮罩:
            {
                // The values are outline start and end, then radius start and end, where radius 1
                // is fully open. Closing either shrinks the radius from 1 to 0 or keeps it at 0
                // while the outline grows from 0 to 1; opening runs the reverse of one of these.
                var (o0, o1, r0, r1) = (e._是遮盖屏幕, e._圆形遮罩_是往外扩) switch
                {
                    (true, false) => (1f, 1f, 1f, 0f),
                    (true, true) => (0f, 1f, 0f, 0f),
                    (false, false) => (1f, 0f, 0f, 0f),
                    _ => (1f, 1f, 0f, 1f),
                };
                var m = _Mat_圆形遮罩 ?? _Img_SDF_圆形遮罩;
                if (m != null)
                {
                    m.SetFloat(_SID_描边厚度, o0);
                    m.SetFloat(_SID_半径, r0);
                    seq.Append(Tweens.MaterialFloat(m, _SID_描边厚度, o1, d).SetEase(Ease.InOutSine));
                    seq.Join(Tweens.MaterialFloat(m, _SID_半径, r1, d).SetEase(Ease.InOutSine));
                }
                else seq.AppendInterval(d);
                break;
            }
            case Enum_过度类型.矩形遮罩:
            {
                var (min0, max0, min1, max1) = F_矩形起止(e._是遮盖屏幕, e._dir_矩形运动方向);
                if (_Rect_矩形锚点.Ok())
                {
                    _Rect_矩形锚点.AnchorMin = min0;
                    _Rect_矩形锚点.AnchorMax = max0;
                    seq.Append(Tweens.AnchorMin(_Rect_矩形锚点, min1, d).SetEase(Ease.InOutSine));
                    seq.Join(Tweens.AnchorMax(_Rect_矩形锚点, max1, d).SetEase(Ease.InOutSine));
                }
                else seq.AppendInterval(d);
                break;
            }
            default:
                // An unknown type puts the panel away again, and the request's action is not run.
                seq.Kill();
                Log.Error($"未知的过度类型{((int)e._Enum_过度类型)}");
                F_直接隐藏();
                return;
        }
        bool hide = e._结束后隐藏;
        var action = e._action;
        seq.SetRealTime().OnComplete(() =>
        {
            // The field is cleared and the panel hidden before the action runs, because the action
            // may request the next transition; done afterwards, these steps would drop its tween
            // and hide it.
            _CurrTween = null;
            if (hide) F_隐藏();
            action?.Invoke();
        });
        _CurrTween = seq;
    }

    /// <summary>Start and end anchors of the band for a direction.</summary>
    public static (Vector2 min0, Vector2 max0, Vector2 min1, Vector2 max1) F_矩形起止(bool 是遮盖屏幕, Vector2Int dir)
    {
        Vector2 zero = Vector2.Zero, one = Vector2.One;
        int k = dir.x == 1 && dir.y == 0 ? 0 : dir.x == 0 && dir.y == 1 ? 1 : dir.x == -1 && dir.y == 0 ? 2 : dir.x == 0 && dir.y == -1 ? 3 : 4;
        if (是遮盖屏幕)
        {
            // The band starts with no area and grows to the full screen. For (1, 0) it goes from
            // the line x = 0 to anchors (0, 0) and (1, 1).
            var (a, b) = k switch
            {
                0 => (new Vector2(0, 0), new Vector2(0, 1)),
                1 => (new Vector2(0, 0), new Vector2(1, 0)),
                2 => (new Vector2(1, 0), new Vector2(1, 1)),
                3 => (new Vector2(0, 1), new Vector2(1, 1)),
                _ => (zero, zero),
            };
            return (a, b, zero, one);
        }
        // Opening starts full and shrinks towards the edge it moves to: (1, 0) ends as the line x
        // = 1. Any other direction than the four keeps the band full throughout.
        var (c, f) = k switch
        {
            0 => (new Vector2(1, 0), new Vector2(1, 1)),
            1 => (new Vector2(0, 1), new Vector2(1, 1)),
            2 => (new Vector2(0, 0), new Vector2(0, 1)),
            3 => (new Vector2(0, 0), new Vector2(1, 0)),
            _ => (zero, one),
        };
        return (zero, one, c, f);
    }
}
