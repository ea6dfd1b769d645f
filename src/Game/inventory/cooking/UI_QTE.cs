/*
 * Drives one linear sequence that fills _Slider_1 and then _Slider_2, while callbacks on each fill
 * walk the windows by index. F_显示_QTE resets the state, draws new window centres and starts the
 * sequence; OnFrame supplies the press that the second callback consumes. A run ends through the
 * sequence's OnComplete or through F_QTE失败, and both lead to F_隐藏, which drops the callbacks, the
 * tween and the sound. The window component keeps its centre, its flags and its animation, while
 * the panel decides between hit and miss.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The timing game of cooking. The first track fills and reveals the windows; while the second fills the player
/// presses once inside each window, in order. A miss or a stray press fails; a clean run succeeds.
/// </summary>
public partial class UI_QTE : UIPanelBase
{
    public UISlider _Slider_1;
    public UISlider _Slider_2;
    public Animator _Ani_Player指针;
    public UIImage _Img_指针;
    public Color _Co_无 = Color.FromHex("#FFFFFF");
    public Color _Co_有 = Color.FromHex("#7CFF6B");
    public Transform _Tsf_判定点;
    /// <summary>
    /// Only the first _Curr判定点Count entries take part in a run; their centres ascend with the
    /// index.
    /// </summary>
    List<UI_QTE_判定点> _List_判定点;
    Vector2 _Pos_中心点;
    float _宽度;
    float _判定点范围 = 0.05f;
    public Animator _Ani_准备提示;
    /// <summary>The get-ready prompt drawn when no animation set is given.</summary>
    public UIText _Text_准备提示;
    Action _Event_QTE成功;
    Action _Event_QTE失败;
    Tween _CurrTween;
    AudioSource _AudioS_烹饪音效_QTE时;
    int _Curr判定点Count;
    /// <summary>
    /// Next window to reveal (_CurrI1) and to judge (_CurrI2); -1 means no run.
    /// </summary>
    int _CurrI1 = -1;
    int _CurrI2 = -1;
    bool _已初始化;
    readonly CookingKeys _按键 = new();
    /// <summary>
    /// Rewritten by OnFrame every frame, so a press made during the first fill is not carried into
    /// the second.
    /// </summary>
    bool _本帧按下;

    public float _判定范围 => _判定点范围;
    public int _判定点数量 => _Curr判定点Count;
    public IReadOnlyList<UI_QTE_判定点> _判定点列表 { get { F_初始化(); return _List_判定点; } }
    public bool _进行中 => _CurrTween != null && _CurrTween.IsActive;

    /// <summary>Seconds each track takes to fill in the current run.</summary>
    public float _单程时长 { get; private set; }

    protected override void OnFirstFrame()
    {
        // Comes before the registration because the dump reads the window list.
        F_初始化();
        // A scripted run reads the windows of the last run here to aim its presses.
        StateDump.Register("qte", () => new Dictionary<string, object>
        {
            ["visible"] = _可见性,
            ["points"] = _List_判定点.Take(Math.Max(0, _Curr判定点Count)).Select(p => MathF.Round(p._Val, 4)).ToList(),
            ["range"] = MathF.Round(_判定点范围, 4),
            ["duration"] = MathF.Round(_单程时长, 4),
            ["track1"] = MathF.Round(_Slider_1.Value, 4),
            ["track2"] = MathF.Round(_Slider_2.Value, 4),
        });
    }

    void F_初始化()
    {
        if (_已初始化) return;
        _已初始化 = true;
        var track = _Slider_1.GetComponent<RectBox>();
        _Pos_中心点 = track.AnchoredPosition;
        _宽度 = track.Size.X;
        var t2 = _Slider_2.GetComponent<RectBox>();
        // Both tracks get the same width, so a value lies at the same x on each.
        t2.SizeDelta = new Vector2(_宽度, t2.SizeDelta.Y);
        _List_判定点 = _Tsf_判定点.Owner.GetComponentsInChildren<UI_QTE_判定点>(true).ToList();
        // The 180 px band as a fraction of the track: on a 1200 px track it is 0.15. The same 180
        // sets the drawn width below, so change both together or the band no longer shows the
        // accepted range.
        _判定点范围 = 180f / _宽度;
        Log.Info($"UI_QTE>判定值范围>{(180)}/{_宽度}={_判定点范围}");
        foreach (var p in _List_判定点) p.F_设宽度(180f);
    }

    public void F_显示_QTE(Action e_QTE成功, Action e_QTE失败)
    {
        F_初始化();
        base.F_显示();
        Owner.Transform.SetAsLastSibling();
        _Ani_准备提示?.Play("准备", 0);
        F_准备提示();
        if (_CurrTween != null && _CurrTween.IsActive) _CurrTween.Kill();
        _CurrTween = null;
        // A failure routine left from the previous run would otherwise hide the panel in the
        // middle of the new one.
        StopAllRoutines();
        _AudioS_烹饪音效_QTE时 = AudioManager.Instance.PlayClipAtPoint("烹饪音效_QTE时", 1);
        _Event_QTE成功 = e_QTE成功;
        _Event_QTE失败 = e_QTE失败;
        _Slider_1.SetValueWithoutNotify(0);
        _Slider_2.SetValueWithoutNotify(0);
        _Img_指针.Color = _Co_无;

        // May return fewer centres than there are windows; the surplus windows are marked as
        // finished below.
        var v = F_抽取判定值(_List_判定点.Count);
        _Curr判定点Count = v.Count;
        for (int i = 0; i < _List_判定点.Count; i++)
        {
            if (i < _Curr判定点Count)
            {
                _List_判定点[i].F_隐藏并重新赋值(v[i]);
                // Reads the value assigned in the line above, so the order matters.
                _List_判定点[i].F_计算判定点位置(_Pos_中心点, _宽度);
            }
            else _List_判定点[i].F_强制隐藏并结算成功();
        }
        _CurrI1 = 0;
        _CurrI2 = 0;
        // Gives 1.5 to 2 seconds per track, hence 3 to 4 seconds for a full run.
        float d = Rand.Range(0.5f, 1f) + 1f;
        _单程时长 = d;
        var seq = Tweens.Sequence().SetRealTime().SetEase(Ease.Linear);
        seq.Append(Tweens.To(() => _Slider_1.Value, x => _Slider_1.SetValueWithoutNotify(x), 1f, d).SetEase(Ease.Linear).SetRealTime()
            .OnUpdate(F_Tween中检测Slider1的值变化)
            .OnComplete(() => { foreach (var p in _List_判定点) p.F_出现(); }));
        seq.Append(Tweens.To(() => _Slider_2.Value, x => _Slider_2.SetValueWithoutNotify(x), 1f, d).SetEase(Ease.Linear).SetRealTime()
            .OnUpdate(F_Tween中检测Slider2的值变化));
        seq.OnComplete(() =>
        {
            var ok = _Event_QTE成功;
            // Invoked before F_隐藏, which clears the callbacks.
            ok?.Invoke();
            F_隐藏();
        });
        _CurrTween = seq;
    }

    /// <summary>Window centres for n points: in [0.1, 0.9], at least 0.088 apart; the ones pushed past 0.9 drop out.</summary>
    public static List<float> F_抽取判定值(int n)
    {
        const float gap = 0.088f;
        var v = new List<float>(n);
        for (int i = 0; i < n; i++) v.Add(Rand.Range(0.1f, 0.9f));
        v.Sort();
        // Moves crowded centres left, starting from the right: 0.12 and 0.15 become 0.062 and
        // 0.15.
        for (int i = n - 2; i >= 0; i--) if (v[i] > v[i + 1] - gap) v[i] = v[i + 1] - gap;
        for (int i = 0; i < n; i++)
        {
            // The imagined predecessor at 0.012 gives the first centre a floor of 0.1. The pair
            // 0.062 and 0.15 thus becomes 0.1 and 0.188. Ten centres always fit, as 0.1 + 9 *
            // 0.088 = 0.892; an eleventh lands at 0.98 and is cut.
            float p = i == 0 ? 0.1f - gap : v[i - 1];
            if (v[i] < p + gap) v[i] = p + gap;
        }
        while (v.Count > 0 && v[^1] > 0.9f + 1e-6f) v.RemoveAt(v.Count - 1);
        return v;
    }

    public void F_Tween中检测Slider1的值变化()
    {
        if (_CurrI1 < 0 || _CurrI1 >= _Curr判定点Count) return;
        var p = _List_判定点[_CurrI1];
        // Reveals at most one window per update; any that a large step leaves over appear when the
        // first track completes.
        if (_Slider_1.Value >= p._Val) { p.F_出现(); _CurrI1++; }
    }

    public void F_Tween中检测Slider2的值变化()
    {
        bool pressed = _本帧按下;
        _本帧按下 = false; // one press counts once even if the fill updates twice in a frame
        if (pressed) { _Ani_Player指针?.SetTrigger("点击"); F_指针点击(); }
        if (_CurrI2 < 0 || _CurrI2 >= _Curr判定点Count)
        {
            // Every window is already dealt with, so a further press is a stray one.
            if (pressed) F_QTE失败();
            return;
        }
        float v = _Slider_2.Value;
        var p = _List_判定点[_CurrI2];
        // With a range of 0.15, a centre at 0.4 accepts presses from 0.325 to 0.475, both ends
        // included.
        float h = _判定点范围 * 0.5f;
        if (v > p._Val + h)
        {
            _Img_指针.Color = _Co_无;
            // Leaving a window unjudged is a miss. A press in this same update fails too, since it
            // came after the window closed.
            bool fail = !p._已经判定结束 || pressed;
            _CurrI2++;
            if (fail) F_QTE失败();
        }
        else if (v < p._Val - h)
        {
            _Img_指针.Color = _Co_无;
            if (pressed) F_QTE失败();
        }
        else
        {
            _Img_指针.Color = _Co_有;
            // Moving on at once means a second press is tested against the next window, and fails
            // unless that one is open as well. Centres can be closer than the range, so
            // neighbouring windows may overlap.
            if (pressed) { p.F_成功(); _CurrI2++; }
        }
    }

    public void F_QTE失败()
    {
        var fail = _Event_QTE失败;
        // Cleared before the call, so neither result can be reported again if the callback leads
        // back here. The caller hears of the failure at once, before the closing animation.
        _Event_QTE失败 = null;
        _Event_QTE成功 = null;
        fail?.Invoke();
        if (_CurrTween != null && _CurrTween.IsActive) _CurrTween.Kill();
        _CurrTween = null;
        StopAllRoutines();
        StartRoutine(Cor_失败());
    }

    System.Collections.IEnumerator Cor_失败()
    {
        yield return Wait.RealSeconds(0.3f);
        foreach (var p in _List_判定点)
        {
            // Skips hits and surplus windows. With two windows open, the routine takes 0.3 + 2 *
            // 0.3 + 0.3 = 1.2 seconds before hiding.
            if (p._已经判定结束) continue;
            p.F_失败();
            yield return Wait.RealSeconds(0.3f);
        }
        yield return Wait.RealSeconds(0.3f);
        F_隐藏();
    }

    public void F_QTE成功()
    {
        var ok = _Event_QTE成功;
        ok?.Invoke();
        F_隐藏();
    }

    public override void F_隐藏()
    {
        base.F_隐藏();
        if (_CurrTween != null && _CurrTween.IsActive) _CurrTween.Kill();
        _CurrTween = null;
        _CurrI1 = _CurrI2 = -1;
        // Dropped without being invoked, so hiding the panel in mid-run reports neither success
        // nor failure.
        _Event_QTE成功 = null;
        _Event_QTE失败 = null;
        if (_AudioS_烹饪音效_QTE时.Ok()) SceneObject.Destroy(_AudioS_烹饪音效_QTE时.Owner);
        _AudioS_烹饪音效_QTE时 = null;
    }

    public override void F_直接隐藏()
    {
        base.F_直接隐藏();
        _Event_QTE成功 = null;
        _Event_QTE失败 = null;
    }

    // Presses: the pointer press plus Space, J, Enter and pad south, read before the tweens advance.
    protected override void OnFrame()
    {
        // Updated even while the panel is hidden, so a key already held when it opens is not taken
        // for a new press.
        _按键.F_更新();
        _本帧按下 = _m可见性 && (MyInputManager.mouse0Down || _按键._鼠标左键按下 || _按键._触摸按下了 || _按键.F_按下(Key.Space)
                                 || _按键.F_按下(Key.J) || _按键.F_按下(Key.Enter) || _按键.F_按下(PadButton.South));
    }

    void F_指针点击()
    {
        var t = _Img_指针.Transform;
        // Stops the bounce of an earlier press, so two tweens don't drive the same scale.
        Tweens.KillTarget(t);
        t.LocalScale = new Vector2(1.35f, 1.35f);
        Tweens.Scale(t, 1f, 0.15f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(t);
    }

    void F_准备提示()
    {
        if (!_Text_准备提示.Ok()) return;
        var t = _Text_准备提示.Transform;
        Tweens.KillTarget(t);
        // The scale runs on the transform and the fade on the text, so each target is cleared
        // separately.
        Tweens.KillTarget(_Text_准备提示);
        t.LocalScale = new Vector2(1.6f, 1.6f);
        _Text_准备提示.Alpha = 1;
        Tweens.Scale(t, 1f, 0.25f).SetEase(Ease.OutBack).SetRealTime().SetTarget(t);
        // Ends 1.5 seconds after the start, the shortest time the first track can take.
        Tweens.Fade(_Text_准备提示, 0f, 0.4f).SetDelay(1.1f).SetRealTime().SetTarget(_Text_准备提示);
    }
}

/// <summary>One judgement window on the tracks: a band the player must press inside.</summary>
public partial class UI_QTE_判定点 : Component
{
    public CanvasGroup _CG;
    public RectBox _RTsf;
    /// <summary>
    /// Centre of the window as a slider value between 0 and 1.
    /// </summary>
    public float _Val;
    public UIImage _Img;
    public bool _已经出现;
    public bool _已经判定结束;
    public Color _Co_失败颜色 = Color.FromHex("#E0483A");
    Tween _CurrTween;

    protected override void OnCreated()
    {
        _已经出现 = false;
        _已经判定结束 = false;
    }

    /// <summary>The band is as wide as the window it stands for.</summary>
    public void F_设宽度(float px) => _RTsf.SizeDelta = new Vector2(px, _RTsf.SizeDelta.Y);

    void F_停()
    {
        if (_CurrTween != null && _CurrTween.IsActive) _CurrTween.Kill();
        _CurrTween = null;
    }

    public void F_隐藏并重新赋值(float val)
    {
        F_停();
        _Val = val;
        _CG.Alpha = 0;
        _已经出现 = false;
        _已经判定结束 = false;
    }

    /// <summary>
    /// On a 1200 px track, 0.75 gives 900 - 600 = 300 px right of the middle. Only Y is taken from
    /// the centre point.
    /// </summary>
    public void F_计算判定点位置(Vector2 pos_中心点, float 宽度) =>
        _RTsf.AnchoredPosition = new Vector2(_Val * 宽度 - 宽度 * 0.5f, pos_中心点.Y);

    /// <summary>
    /// With both flags set, F_出现 returns at once and the failure routine passes over this window.
    /// </summary>
    public void F_强制隐藏并结算成功()
    {
        _已经出现 = true;
        _已经判定结束 = true;
        F_停();
        _CG.Alpha = 0;
    }

    public void F_出现()
    {
        // Both the first track's updates and its completion call this, so only the first call may
        // animate.
        if (_已经出现) return;
        _已经出现 = true;
        _Img.Color = Color.White;
        Transform.LocalScale = new Vector2(0.5f, 0.5f);
        _CurrTween = F_弹跳(Ease.InCubic).Insert(0, Tweens.Fade(_CG, 0.6f, 0.3f).SetEase(Ease.Linear).SetRealTime());
    }

    public void F_成功()
    {
        if (!F_结束判定()) return;
        _CurrTween = F_弹跳(Ease.Linear).Insert(0, Tweens.Fade(_CG, 1f, 0.2f).SetEase(Ease.Linear).SetRealTime());
    }

    public void F_失败()
    {
        if (!F_结束判定()) return;
        _CurrTween = F_弹跳(Ease.Linear).Insert(0, Tweens.Colour(_Img, _Co_失败颜色, 0.3f).SetEase(Ease.Linear).SetRealTime());
    }

    /// <summary>Ends the point's judgement once; false when it had already ended.</summary>
    bool F_结束判定()
    {
        // The first verdict stands. Stopping the reveal below keeps it from competing with the
        // verdict animation for scale and alpha.
        if (_已经判定结束) return false;
        _已经判定结束 = true;
        F_停();
        return true;
    }

    /// <summary>The point's bounce: up to 1.4 times its size and back, settling with <paramref name="settle"/>.</summary>
    Sequence F_弹跳(Ease settle)
    {
        // Lasts 0.14 + 0.16 = 0.3 seconds. Callers store the result in _CurrTween so that F_停 can
        // end it.
        var s = Tweens.Sequence().SetRealTime().SetEase(Ease.Linear);
        s.Append(Tweens.Scale(Transform, 1.4f, 0.14f).SetEase(Ease.Linear).SetRealTime());
        s.Append(Tweens.Scale(Transform, 1f, 0.16f).SetEase(settle).SetRealTime());
        return s;
    }
}
