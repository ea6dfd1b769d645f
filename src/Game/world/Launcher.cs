using System.Collections;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// The one component of the boot scene: switches, engine settings, managers in order, then "Game" and the menu.
public partial class Launcher : Component
{
    public bool _m开启Debug;
    public static bool _开启Debug;
    public bool _m是固定遥感;
    public static bool _是固定遥感;
    public bool _m开启柳丁;
    public static bool _开启柳丁;
    public bool _m是PCUI;
    public static bool _是PCUI;
    public UISlider _Slider_进度;
    public UIText _Text_进度;
    public int _测试帧率 = 120;
    public bool 开启垂直同步 = true;
    public static float _镜头默认大小 = 9;
    public static System.Numerics.Vector2 _镜头偏移 = new(0, 3);

    public const string GameScene = "Game";
    /// The load of "Game" while it runs (tests watch it).
    public SceneLoad _Load;
    /// True once the main menu is up.
    public bool _已完成;

    protected override void OnCreated()
    {
        Physics.QueriesHitTriggers = false;
        _开启Debug = _m开启Debug;
        _是固定遥感 = _m是固定遥感;
        _开启柳丁 = _m开启柳丁;
        _是PCUI = _m是PCUI;
        Log.Enabled = false;
        Clock.TargetFrameRate = 60;
        if (开启垂直同步) Clock.VSync = true;
    }

    protected override void OnFirstFrame() => StartRoutine(Cor_启动());

    public static string F_进度文本(float progress) =>
        string.Format("搭建场景中... {0}%", (int)Math.Round(Math.Clamp(progress / 0.9f, 0, 1) * 100, MidpointRounding.ToEven));

    IEnumerator Cor_启动()
    {
        _ = DataManager.Instance;
        _ = CameraManager.Instance;
        _ = MyInputManager.Instance;
        _ = GameManager.Instance;
        _ = MapManager.Instance;
        _ = UIManager.Instance;
        _ = AudioManager.Instance;
        _ = My背包Manager.Instance;
        yield return Wait.RealSeconds(0.1f);
        _Load = Engine.Current.LoadSceneInBackground(GameScene);
        _Load.AllowActivation = false;
        Log.Info("搭建场景中...");
        if (_Text_进度 != null) _Text_进度.Text = "搭建场景中...";
        if (_Slider_进度 != null) _Slider_进度.Value = 0;
        while (_Load.Progress < 0.9f)
        {
            if (_Text_进度 != null) _Text_进度.Text = F_进度文本(_Load.Progress);
            yield return null;
        }
        if (_Slider_进度 != null) Tweens.SliderValue(_Slider_进度, 1, 0.5f).SetEase(Ease.Linear).SetRealTime();
        F_预读菜单图片();
        yield return Cor_等待并建图(0.5f);
        yield return Cor_等待并建图(0.5f);
        // Activation unloads the boot scene and this component with it: the rest runs on completion.
        _Load.Completed += F_场景完成;
        _Load.AllowActivation = true;
    }

    /// Waits the given real seconds, building one map a frame meanwhile (the screen only waits).
    static IEnumerator Cor_等待并建图(float seconds)
    {
        float end = Clock.UnscaledTime + seconds - 1e-5f; // as the engine's own real-time wait
        while (Clock.UnscaledTime < end)
        {
            MapManager.Instance.F_创建下一张地图();
            yield return null;
        }
    }

    /// The menu's images are read while the bar fills, so its first frame does not wait for the files.
    static void F_预读菜单图片()
    {
        var menu = UIManager.Instance.F_TryGetUIPanel<UI_MainMenu>();
        if (menu == null) return;
        foreach (var img in menu.GetComponentsInChildren<UIImage>(includeInactive: true))
            img.Sprite?.Texture?.ReadAheadOfUse();
    }

    void F_场景完成()
    {
        UIManager.Instance.F_Init();
        UIManager.Instance.F_GetUIPanel<UI_MainMenu>()?.F_显示();
        _已完成 = true;
        // The boot is over for the player once the menu has been drawn, which the next frame knows; the bench
        // times the boot up to this line. This component is gone with the boot scene, so the routine has no owner.
        Engine.Current.Routines.Start(null, Cor_菜单就绪());
    }

    static IEnumerator Cor_菜单就绪()
    {
        yield return null;
        Log.Info("main menu ready");
    }
}
