/*
 * Shows three player hints, each driven by an event bound in OnFirstFrame: a pop-up tip, a fixed
 * tip line and a low-health overlay. The pop-up is a real-time tween held in _CurrTween, while
 * OnAfterFrame keeps its box over the player's transform taken from the last event. The overlay
 * has no looping tween; OnAfterFrame eases its alpha toward random targets while _mIs过低 is set.
 * Showing the panel by either route ends in F_重置显示, which hides all three.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Short tips near the player, a fixed tip line and the low-health overlay that breathes.</summary>
public partial class UI_状态提示 : UIPanelBase
{
    Camera _MainCamera;
    public RectBox _Rect_Tips;
    public UIText _Text_Tips;
    public UIText _Text_Tips_固定;
    Transform _Tsf_PlayerUI;
    /// <summary>
    /// Lets the first assignment of _Is过低 through even when it equals the field's default of false.
    /// </summary>
    bool _第一次 = true;
    bool _mIs过低;
    public CanvasGroup _CG_残血呼吸;
    float time_1 = 0.5f;
    float timer;
    float val_1;
    Tween _CurrTween;

    public bool _Is过低
    {
        set
        {
            if (!_第一次 && value == _mIs过低) return;
            _第一次 = false;
            _mIs过低 = value;
            if (!value)
            {
                if (_CG_残血呼吸.Ok()) Tweens.Fade(_CG_残血呼吸, 0, 0.7f);
            }
            else
            {
                // A fade-out still running would fight OnAfterFrame over the alpha, so it is
                // killed. The negative timer makes the next OnAfterFrame choose a target at once.
                if (_CG_残血呼吸.Ok()) Tweens.KillTarget(_CG_残血呼吸);
                timer = -1;
            }
        }
    }

    /// <summary>Whether the overlay is breathing (read by tests and the state dump).</summary>
    public bool _是过低 => _mIs过低;

    protected override void OnCreated()
    {
        _MainCamera = Camera.Main;
        if (_Rect_Tips.Ok()) _Rect_Tips.Transform.LocalScale = Vector2.Zero;
    }

    protected override void OnFirstFrame()
    {
        if (_Rect_Tips.Ok()) _Rect_Tips.Transform.LocalScale = Vector2.Zero;
        var bus = Zarn_EventManager.Instance;
        bus.AddListener<Event_Player状态提示_飘字>(F_显示玩家状态提示_飘字);
        bus.AddListener<Event_Player状态提示_固定开关>(F_显示玩家状态提示_固定开关);
        bus.AddListener<Event_Player状态提示_生命过低>(F_显示玩家状态提示_生命过低);
    }

    public override void F_显示()
    {
        base.F_显示();
        F_重置显示();
    }

    public override void F_直接显示()
    {
        base.F_直接显示();
        F_重置显示();
    }

    void F_重置显示()
    {
        // Runs after the base show call, so these values win over what it set on the group; the
        // hints must not catch clicks.
        _CG.Interactable = false;
        _CG.BlocksRaycasts = false;
        if (_Rect_Tips.Ok()) _Rect_Tips.Transform.LocalScale = Vector2.Zero;
        if (_CG_残血呼吸.Ok()) _CG_残血呼吸.Alpha = 0;
        if (_Text_Tips_固定.Ok()) _Text_Tips_固定.Alpha = 0;
    }

    public void F_显示玩家状态提示_飘字(Event_Player状态提示_飘字 args)
    {
        _Tsf_PlayerUI = args._Tsf_PlayerUI;
        // Two sequences scaling the same box would fight, so a new tip replaces the running one.
        // It lasts 0.2 + 0.75 + 0.2 = 1.15 seconds of real time.
        _CurrTween?.Kill();
        if (_Rect_Tips.Gone()) return;
        var t = _Rect_Tips.Transform;
        t.LocalScale = new Vector2(0.3f, 0.3f);
        if (_Text_Tips.Ok()) _Text_Tips.Text = args._Tips ?? "";
        _CurrTween = Tweens.Sequence()
            .Append(Tweens.Scale(t, 1f, 0.2f))
            .AppendInterval(0.75f)
            .Append(Tweens.Scale(t, 0f, 0.2f))
            .SetRealTime();
    }

    public void F_显示玩家状态提示_固定开关(Event_Player状态提示_固定开关 args)
    {
        if (_Text_Tips_固定.Gone()) return;
        if (args._是显示) { _Text_Tips_固定.Text = args._Tips ?? ""; _Text_Tips_固定.Alpha = 1; }
        else _Text_Tips_固定.Alpha = 0;
    }

    public void F_显示玩家状态提示_生命过低(Event_Player状态提示_生命过低 args) => _Is过低 = args._Is过低;

    protected override void OnAfterFrame()
    {
        if (_Tsf_PlayerUI != null && _Tsf_PlayerUI.Owner.Ok() && _Rect_Tips.Ok())
        {
            if (_MainCamera.Gone()) _MainCamera = Camera.Main;
            if (_MainCamera != null)
            {
                var p = _Tsf_PlayerUI.Position;
                _Rect_Tips.CanvasPosition = _MainCamera.WorldToCanvas(new Vector2(p.X, p.Y));
            }
        }
        if (!_mIs过低 || _CG_残血呼吸.Gone()) return;
        float dt = Clock.DeltaTime;
        timer -= dt;
        if (timer <= 0)
        {
            timer = time_1;
            // Picks from the opposite half of the range, which makes the overlay swing: at alpha
            // 0.2 the next target lies in 0.7 to 1, at 0.8 in 0 to 0.3.
            val_1 = _CG_残血呼吸.Alpha < 0.5f ? Rand.Range(0.7f, 1f) : Rand.Range(0f, 0.3f);
        }
        // Closes a share of the gap per frame: 10% at dt 0.02, so about 93% within the 0.5 second
        // period. The clamp stops a long frame from overshooting.
        _CG_残血呼吸.Alpha += (val_1 - _CG_残血呼吸.Alpha) * Maths.Clamp01(dt * 5);
    }
}
