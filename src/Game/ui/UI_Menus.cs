/*
 * Runs the menu panels, a debug panel, the frame rate counter and the arrow beside menu buttons.
 * Panels attach their handlers in the first frame; the title menu starts the game from a
 * transition's callback and opens the pause panel as its settings page. The pause and ending
 * panels slide on real time, since the game may be halted, and on hiding they drop input at once
 * but stay drawn until the slide ends. Volumes travel from store to slider to audio source, and
 * are written back when the pause panel hides.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The title screen: begin, restart, settings, quit and the support trio.</summary>
public partial class UI_MainMenu : UIPanelBase
{
    public UIButton _Btn_开始游戏;
    public UIButton _Btn_重新开始;
    public UIButton _Btn_退出游戏;
    public UIButton _Btn_游戏设置;
    public UIButton _Btn_点赞;
    public UIButton _Btn_投币;
    public UIButton _Btn_收藏;
    public CanvasGroup _CG_三连成功文本提示;

    protected override void OnFirstFrame()
    {
        if (_Btn_开始游戏.Ok()) _Btn_开始游戏.OnClick += On_Btn_开始游戏;
        if (_Btn_重新开始.Ok()) _Btn_重新开始.OnClick += On_Btn_重新开始;
        if (_Btn_退出游戏.Ok()) _Btn_退出游戏.OnClick += On_Btn_退出游戏;
        if (_Btn_游戏设置.Ok()) _Btn_游戏设置.OnClick += On_Btn_游戏设置;
        if (_Btn_点赞.Ok()) _Btn_点赞.OnClick += F_三连;
        if (_Btn_投币.Ok()) _Btn_投币.OnClick += F_三连;
        if (_Btn_收藏.Ok()) _Btn_收藏.OnClick += On_Btn_打开频道;
        // With the trio already given, the icon images are made transparent and the thank-you text
        // keeps its own alpha; otherwise the text is hidden until F_三连 fades it in.
        if (F_已三连()) { foreach (var img in F_三连图片()) img.Alpha = 0; }
        else if (_CG_三连成功文本提示.Ok()) _CG_三连成功文本提示.Alpha = 0;
    }

    protected override void OnDestroyed()
    {
        if (_Btn_开始游戏.Ok()) _Btn_开始游戏.OnClick -= On_Btn_开始游戏;
        if (_Btn_重新开始.Ok()) _Btn_重新开始.OnClick -= On_Btn_重新开始;
        if (_Btn_退出游戏.Ok()) _Btn_退出游戏.OnClick -= On_Btn_退出游戏;
        if (_Btn_游戏设置.Ok()) _Btn_游戏设置.OnClick -= On_Btn_游戏设置;
    }

    public override void F_显示()
    {
        base.F_显示();
        // Holds the world still behind the title screen.
        Clock.TimeScale = 0;
        UIManager.F_选中(_Btn_开始游戏);
    }

    public void On_Btn_开始游戏()
    {
        // Turned off first, so a second click cannot start the game again while the transition
        // runs. The real start waits in the callback.
        _CG.Interactable = false;
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, true, false, () =>
        {
            F_隐藏();
            Event_开始游戏.Trigger();
            UIManager.Instance.F_GetUIPanel<UI_状态提示>().F_显示();
        });
    }

    public void On_Btn_重新开始()
    {
        // The wipe comes before the sync, so that the bag takes up the reset data, and both come
        // before the normal start path.
        DataManager.Instance.F_删档重来();
        My背包Manager.Instance.F_同步数据();
        On_Btn_开始游戏();
    }

    public void On_Btn_游戏设置()
    {
        // The title menu stays visible under the settings but must not react. On_Btn_关闭 in
        // UI_Pause makes it interactable again and returns focus to the settings button.
        _CG.Interactable = false;
        UIManager.Instance.F_GetUIPanel<UI_Pause>().F_显示_在主页中(true);
    }

    public void On_Btn_退出游戏() => Engine.Current.Quit();

    /// <summary>
    /// F_三连 stores 1.2 as the mark for done; a tolerant comparison is used because the value is a
    /// float.
    /// </summary>
    static bool F_已三连() => F_约等于(DataManager.Instance._已三连, 1.2f);

    /// <summary>The engine's float comparison: equal within a relative epsilon.</summary>
    public static bool F_约等于(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    IEnumerable<UIImage> F_三连图片()
    {
        foreach (var b in new[] { _Btn_点赞, _Btn_投币, _Btn_收藏 })
        {
            // Buttons that are gone or have no child are skipped, as are first children without an
            // image, so callers may get fewer than three images or none.
            if (b.Gone() || b.Transform.ChildCount == 0) continue;
            var img = b.Transform.GetChild(0).Owner.GetComponent<UIImage>();
            if (img != null) yield return img;
        }
    }

    public void F_三连()
    {
        var dm = DataManager.Instance;
        Log.Error($"GameManager._已三连<<{dm._已三连}");
        if (F_已三连()) return;
        // Marked before the animation starts, so a further click returns above and does not play
        // it twice.
        dm._已三连 = 1.2f;
        var imgs = F_三连图片().ToList();
        for (int i = 0; i < imgs.Count; i++)
        {
            var img = imgs[i];
            img.FillAmount = 0;
            var t = Tweens.Fill(img, 1, 1f).SetEase(Ease.Linear);
            // All fills last one second, so only the last one carries the follow-up; the fade-out
            // and the text then run once, not once per image.
            if (i == imgs.Count - 1)
                t.OnComplete(() =>
                {
                    foreach (var m in imgs) Tweens.Fade(m, 0, 0.5f);
                    if (_CG_三连成功文本提示.Ok()) Tweens.Fade(_CG_三连成功文本提示, 1, 0.5f);
                });
        }
    }

    /// <summary>Opens the makers' channel page, only when the setting is an absolute http(s) address.</summary>
    public void On_Btn_打开频道()
    {
        var url = UISettings.Load().channelUrl;
        if (!UISettings.F_是网页地址(url))
        {
            Log.Error($"频道地址无效，未打开: {((url ?? "(空)"))}");
            return;
        }
        if (!Engine.Current.OpenAddress(url)) Log.Warning($"无法打开频道地址: {url}");
    }
}

/// <summary>Settings and pause: the two volumes, continue, return to the title, close.</summary>
public partial class UI_Pause : UIPanelBase
{
    /// <summary>
    /// Names under which the volumes are stored; changing one makes the player's saved volume fall
    /// back to the default of 1.
    /// </summary>
    public const string _Key_音乐 = "_Slider_音乐";
    public const string _Key_音效 = "_Slider_音效";

    public RectBox _RTsf_暂停;
    public UIButton _Btn_继续游戏;
    public UIButton _Btn_返回主页;
    public UIButton _Btn_关闭;
    public UISlider _Slider_音乐;
    public UISlider _Slider_音效;
    public UIText _Text_标题;
    /// <summary>
    /// The slide in progress. Both show and hide kill it first, so a closing slide cannot go on to
    /// blank a panel that has been reopened.
    /// </summary>
    Tween _CurrTween;
    /// <summary>Frame the panel last opened in, so the key that opened it does not also close it.</summary>
    public int _打开帧 = -1;
    /// <summary>
    /// Set by F_显示_在主页中 on each opening; it decides which button gets focus and what F_返回 does.
    /// </summary>
    public bool _是在主页中;

    protected override void OnFirstFrame()
    {
        if (_Btn_继续游戏.Ok()) _Btn_继续游戏.OnClick += On_Btn_继续游戏;
        if (_Btn_返回主页.Ok()) _Btn_返回主页.OnClick += () => GameManager.Instance.F_返回主页();
        if (_Btn_关闭.Ok()) _Btn_关闭.OnClick += On_Btn_关闭;
        if (_Slider_音乐.Ok()) _Slider_音乐.OnValueChanged += v => { var s = AudioManager.Instance._AudioS_BGM; if (s.Ok()) s.Volume = v; };
        if (_Slider_音效.Ok()) _Slider_音效.OnValueChanged += v =>
        {
            // One slider drives two sources, interface sounds and game sounds, so they always get
            // the same volume from here.
            var am = AudioManager.Instance;
            if (am._AudioS_UISFX.Ok()) am._AudioS_UISFX.Volume = v;
            if (am._AudioS_SFX.Ok()) am._AudioS_SFX.Volume = v;
        };
        // Has to come after the handlers are attached, because the stored volumes reach the audio
        // sources only through them.
        F_读取音量();
    }

    /// <summary>Loads both sliders from the store; the change handlers apply them to the sources.</summary>
    public void F_读取音量()
    {
        F_设置滑条(_Slider_音乐, GameStore.GetFloat(_Key_音乐, 1));
        F_设置滑条(_Slider_音效, GameStore.GetFloat(_Key_音效, 1));
    }

    static void F_设置滑条(UISlider s, float v)
    {
        if (s.Gone()) return;
        // An unusable stored number becomes full volume, since neither NaN nor infinity can be
        // placed on the slider.
        if (float.IsNaN(v) || float.IsInfinity(v)) v = 1;
        // A stored value equal to the slider's own would not fire the handler; nudge it so it always applies.
        if (s.Value == Math.Clamp(v, 0, 1)) s.SetValueWithoutNotify(v >= 0.5f ? 0 : 1);
        // With 1 stored and the slider already at 1, the silent move to 0 makes this a real
        // change, so the handler runs.
        s.Value = v;
    }

    public void On_Btn_继续游戏()
    {
        // Undoes exactly what UI_InGame.On_Btn_暂停 sets; a new halt setting there needs its
        // counterpart here.
        GameManager._暂停游戏 = false;
        GameManager._CanPlay = true;
        Clock.TimeScale = 1;
        F_隐藏();
    }

    public void On_Btn_关闭()
    {
        var menu = UIManager.Instance.F_TryGetUIPanel<UI_MainMenu>();
        if (menu != null)
        {
            // Time and play flags are left alone, because the title screen keeps the game halted.
            // The menu is made interactable before one of its buttons takes focus.
            menu._CG.Interactable = true;
            UIManager.F_选中(menu._Btn_游戏设置);
        }
        F_隐藏();
    }

    /// <summary>Escape or the pad's back button: continue in play, close on the title screen.</summary>
    public void F_返回()
    {
        // Visibility drops as soon as hiding begins, so a key press during the closing slide does
        // nothing.
        if (!_可见性) return;
        if (_是在主页中) On_Btn_关闭(); else On_Btn_继续游戏();
    }

    public void F_显示_在主页中(bool 是在主页中)
    {
        // Stored before F_显示 runs, which reads it to choose the focused button. Play mode offers
        // continue and return; the title screen offers only close.
        _是在主页中 = 是在主页中;
        _Btn_继续游戏?.Owner.SetActive(!是在主页中);
        _Btn_返回主页?.Owner.SetActive(!是在主页中);
        _Btn_关闭?.Owner.SetActive(是在主页中);
        if (_Text_标题.Ok()) _Text_标题.Text = 是在主页中 ? "游戏设置" : "暂停";
        F_显示();
    }

    public override void F_显示()
    {
        _CurrTween?.Kill();
        UIManager.F_CG_设置可见(_CG, true);
        _可见性 = true;
        _打开帧 = Clock.FrameCount;
        if (_RTsf_暂停.Ok())
        {
            // The panel starts 1920 units to the right and slides to its place in 0.2 seconds.
            _RTsf_暂停.AnchoredPosition = new Vector2(1920, 0);
            _CurrTween = Tweens.Anchor(_RTsf_暂停, Vector2.Zero, 0.2f).SetEase(Ease.InOutSine).SetRealTime();
        }
        UIManager.F_选中(_是在主页中 ? _Btn_关闭 : _Btn_继续游戏);
    }

    public override void F_隐藏()
    {
        _CurrTween?.Kill();
        // Every sliding hide saves the volumes. F_直接隐藏 is not overridden, so the instant hide
        // during set-up neither slides nor writes to the store.
        F_保存调息休整相关数据();
        _CG.Interactable = false;
        _CG.BlocksRaycasts = false;
        _可见性 = false;
        if (_RTsf_暂停.Ok())
            _CurrTween = Tweens.Anchor(_RTsf_暂停, new Vector2(1920, 0), 0.2f).SetEase(Ease.InOutSine).SetRealTime()
                .OnComplete(() => _CG.Alpha = 0);
        else _CG.Alpha = 0;
    }

    public void F_保存调息休整相关数据()
    {
        // Only the two volumes are stored. A missing slider leaves its saved value as it was.
        if (_Slider_音乐.Ok()) GameStore.SetFloat(_Key_音乐, _Slider_音乐.Value);
        if (_Slider_音效.Ok()) GameStore.SetFloat(_Key_音效, _Slider_音效.Value);
        GameStore.Save();
    }
}

/// <summary>Shown when the story ends: keep playing, or start over.</summary>
public partial class UI_游戏结算 : UIPanelBase
{
    public RectBox _RTsf_游戏结算;
    public UIButton _Btn_继续游戏;
    public UIButton _Btn_重新游玩;
    Tween _CurrTween;

    protected override void OnFirstFrame()
    {
        if (_Btn_继续游戏.Ok()) _Btn_继续游戏.OnClick += () =>
        {
            // Expects the game to be halted by whoever opened the panel: F_显示 here sets none of
            // these flags, and this button releases them.
            GameManager._暂停游戏 = false;
            GameManager._CanPlay = true;
            Clock.TimeScale = 1;
            F_隐藏();
        };
        if (_Btn_重新游玩.Ok()) _Btn_重新游玩.OnClick += () =>
        {
            // Unlike the title screen's restart, this goes back to the title after the wipe and
            // does not start a new game directly.
            DataManager.Instance.F_删档重来();
            My背包Manager.Instance.F_同步数据();
            GameManager.Instance.F_返回主页();
        };
    }

    public override void F_显示()
    {
        _CurrTween?.Kill();
        UIManager.F_CG_设置可见(_CG, true);
        _可见性 = true;
        if (_RTsf_游戏结算.Ok())
        {
            _RTsf_游戏结算.AnchoredPosition = new Vector2(1920, 0);
            _CurrTween = Tweens.Anchor(_RTsf_游戏结算, Vector2.Zero, 0.2f).SetEase(Ease.InOutSine).SetRealTime();
        }
        UIManager.F_选中(_Btn_继续游戏);
    }

    public override void F_隐藏()
    {
        _CurrTween?.Kill();
        _CG.Interactable = false;
        _CG.BlocksRaycasts = false;
        _可见性 = false;
        if (_RTsf_游戏结算.Ok())
            _CurrTween = Tweens.Anchor(_RTsf_游戏结算, new Vector2(1920, 0), 0.2f).SetEase(Ease.InOutSine).SetRealTime()
                .OnComplete(() => _CG.Alpha = 0);
        else _CG.Alpha = 0;
    }
}

/// <summary>Debug shortcuts on the player's stats and the world.</summary>
public partial class UI_柳丁 : UIPanelBase
{
    public UIButton _Btn_饱食度减, _Btn_饱食度加, _Btn_生命值减, _Btn_生命值加, _Btn_原地上香, _Btn_爆装备, _Btn_怒气满;
    /// <summary>Halves the health of the shown map's living bosses, to reach a late phase quickly when testing.</summary>
    public UIButton _Btn_Boss生命减半;

    protected override void OnFirstFrame()
    {
        if (_Btn_Boss生命减半.Ok()) _Btn_Boss生命减半.OnClick += F_Boss生命减半;
        F_绑定(_Btn_饱食度减, d => d._Curr饱食度 -= 20);
        F_绑定(_Btn_饱食度加, d => d._Curr饱食度 += 20);
        // Takes half of what is left, so 100 goes to 50 and then 25, while the button beside it
        // adds about a third of the maximum.
        F_绑定(_Btn_生命值减, d => d._Curr生命 -= d._Curr生命 * 0.5f);
        F_绑定(_Btn_生命值加, d => d._Curr生命 += d._Max生命 * 0.33f);
        // Full rage at once: the armoured form without a long fight.
        F_绑定(_Btn_怒气满, d => d._Curr怒气 = d._Max怒气);
        if (_Btn_原地上香.Ok()) _Btn_原地上香.OnClick += () => GameManager.Instance.F_上香();
        if (_Btn_爆装备.Ok()) _Btn_爆装备.OnClick += () =>
        {
            var pc = GameManager.Instance.F_GetPlayer();
            if (pc.Gone()) return;
            var p = pc.Transform.Position;
            // The drop lands two units in front of the player, taking a positive horizontal scale
            // as facing right: at x = 10 that is 12, or 8 when the scale is zero or negative.
            GameManager.Instance.F_爆装备(new Vector2(p.X + (pc.Transform.LocalScale.X > 0 ? 2 : -2), p.Y));
        };
    }

    public static void F_Boss生命减半()
    {
        var map = MapManager.Instance?._Last_MapC;
        if (map.Gone()) return;
        foreach (var boss in map.Owner.GetComponentsInChildren<EnemyAI_Boss>())
        {
            var d = boss._Data;
            // Dead bosses and those not active in the scene keep their health.
            if (d == null || d._Is死亡 || !boss.Owner.ActiveInHierarchy) continue;
            d._Curr生命 -= d._Curr生命 * 0.5f;
            d.F_设置UI血量(d._Curr生命, d._MaxHP, true);
        }
    }

    static void F_绑定(UIButton b, Action<Player_StateData> act)
    {
        if (b.Gone()) return;
        b.OnClick += () =>
        {
            // The player is looked up at each click, not when the button is bound, so the shortcut
            // acts on the current one and does nothing when there is none.
            var d = GameManager.Instance.F_GetPlayer()?._Data;
            if (d != null) act(d);
        };
    }
}

/// <summary>Frames per second over a short interval.</summary>
public partial class UI_帧率 : Component
{
    public UIText _Text_帧率;
    public float _更新间隔 = 0.33f;
    /// <summary>
    /// Holds the sum of each frame's own rate (1 / dt), not a time; F_帧率文本 gets it divided by the
    /// frame count.
    /// </summary>
    public float _累积时间;
    public int _间隔内运行帧数;
    public float _Timer;

    protected override void OnCreated()
    {
        // Only a root object is kept across scene loads; under a parent, the counter shares that
        // parent's life.
        if (Transform.Parent == null) Owner.SurviveSceneLoads();
    }

    protected override void OnFirstFrame() => _Timer = _更新间隔;

    // The counter changes three times a second: its texts are made once per whole number, not each time.
    static readonly string[] _文本 = new string[1000];

    public static string F_帧率文本(float fps)
    {
        // Clamped to 0 through 999 to stay inside the text cache: 59.5 gives 60, 2500 gives 999,
        // and NaN or infinity gives 0.
        int n = float.IsFinite(fps) ? (int)Math.Clamp(MathF.Round(fps, MidpointRounding.AwayFromZero), 0, 999) : 0;
        return _文本[n] ??= "FPS:" + n.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    protected override void OnFrame()
    {
        // Counted on real time: the game is often halted at scale 0, where a scaled rate means nothing.
        float dt = Clock.UnscaledDeltaTime;
        _Timer -= dt;
        // A frame with no elapsed time adds no rate but is still counted below.
        if (dt > 0) _累积时间 += 1f / dt;
        _间隔内运行帧数 += 1;
        if (_Timer > 0) return;
        // The result is the mean of the single rates: frames of 0.01 and 0.02 seconds give 100 and
        // 50, so 75 is shown.
        if (_Text_帧率.Ok()) _Text_帧率.Text = F_帧率文本(_间隔内运行帧数 > 0 ? _累积时间 / _间隔内运行帧数 : 0);
        _累积时间 = 0;
        _间隔内运行帧数 = 0;
        _Timer = _更新间隔;
    }
}

/// <summary>The arrow beside a menu button: shown while the button is selected (mouse, keys or pad).</summary>
public partial class C_Button_三角指针 : Component, IPointerEnter, IPointerExit, ISelect, IDeselect
{
    public SceneObject _GO_三角指针;

    protected override void OnFirstFrame()
    {
        if (_GO_三角指针 == null) { Log.Error($"三角指针对象未设置: {Owner.Name}"); return; }
        // The button may have been selected before this first frame, so the arrow takes its state
        // from the current selection.
        _GO_三角指针.SetActive(UIEvents.Current.Selected == Owner);
    }

    public void OnPointerEnter(PointerData e)
    {
        // Hovering selects the button, so mouse, keys and pad share one selection. A disabled
        // button is passed over; an object without a UISelectable may be selected.
        var b = GetComponent<UISelectable>();
        if (b == null || b.IsInteractable) UIEvents.Current.SetSelected(Owner);
    }

    public void OnPointerExit(PointerData e)
    {
        // Clears the selection only while it is still this button, so a pointer moving away does
        // not take focus that keys have already moved elsewhere.
        if (UIEvents.Current.Selected == Owner) UIEvents.Current.SetSelected(null);
    }

    public void OnSelect(PointerData e) => _GO_三角指针?.SetActive(true);
    public void OnDeselect(PointerData e) => _GO_三角指针?.SetActive(false);
}
