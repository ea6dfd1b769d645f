using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Owns the one root canvas; finds its panels at creation and hands them out by exact type.</summary>
public partial class UIManager : Zarn_MonoSingleton<UIManager>
{
    public const string _模板路径 = "UIManager";

    readonly Dictionary<Type, UIPanelBase> _Dict_UIPanel = new();
    readonly List<Type> _List_UIPanelType = new()
    {
        typeof(UI_MainMenu), typeof(UI_InGame), typeof(UI_烹饪), typeof(UI_QTE), typeof(UI_LoadingMask),
        typeof(UI_Pause), typeof(UI_状态提示), typeof(UI_对话), typeof(UI_柳丁), typeof(UI_烹饪结算),
        typeof(UI_烹饪菜谱), typeof(UI_游戏结算),
    };
    CanvasGroup _CG;

    /// <summary>The manager, built from the "UIManager" template the first time it is asked for.</summary>
    public static new UIManager Instance
    {
        get
        {
            if (Exists) return Zarn_MonoSingleton<UIManager>.Instance;
            var found = Engine.Current.FindFirst<UIManager>();
            if (found == null && Engine.Current.Templates.Has(_模板路径))
                Engine.Current.Templates.Create(_模板路径);
            // Without a template the base makes a bare manager: no panels, each missing one reported.
            return Zarn_MonoSingleton<UIManager>.Instance;
        }
    }

    /// <summary>Registered panels in registration order (for the state dump and tests).</summary>
    public IEnumerable<UIPanelBase> _所有面板 => _Dict_UIPanel.Values;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_instance != this) return;
        _CG = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        F_CG_设置可见(_CG, false);
        F_注册全部UIPanel();
        F_初始化所有面板();
        StateDump.Register("panels", () => _Dict_UIPanel.Values
            .Where(p => p.Ok() && p._可见性).Select(p => p.GetType().Name).ToList());
    }

    protected override void OnFirstFrame() => F_直接隐藏所有面板();

    public TUI F_GetUIPanel<TUI>() where TUI : UIPanelBase
    {
        if (!_Dict_UIPanel.TryGetValue(typeof(TUI), out var p) || p.Gone())
            throw new InvalidOperationException(string.Format("没有找到类型为 {0} 的UIPanelBase", typeof(TUI).FullName));
        return (TUI)p;
    }

    /// <summary>The panel of exact type TUI, or null without an error (for callers that can do without it).</summary>
    public TUI F_TryGetUIPanel<TUI>() where TUI : UIPanelBase =>
        _Dict_UIPanel.TryGetValue(typeof(TUI), out var p) && p.Ok() ? (TUI)p : null;

    public void F_Init() => F_CG_设置可见(_CG, true);

    public void F_隐藏所有面板()
    {
        foreach (var p in _Dict_UIPanel.Values.ToList()) if (p.Ok()) p.F_隐藏();
        if (Launcher._开启柳丁) F_TryGetUIPanel<UI_柳丁>()?.F_显示();
    }

    public void F_直接隐藏所有面板()
    {
        foreach (var p in _Dict_UIPanel.Values.ToList()) if (p.Ok()) p.F_直接隐藏();
        if (Launcher._开启柳丁) F_TryGetUIPanel<UI_柳丁>()?.F_显示();
    }

    public void F_注册全部UIPanel()
    {
        _Dict_UIPanel.Clear();
        foreach (var panel in GetComponentsInChildren<UIPanelBase>(true))
        {
            if (panel.Gone()) continue;
            var key = panel.GetType();
            if (_Dict_UIPanel.TryGetValue(key, out var first))
            {
                Log.Warning($"重复UIPanel类型: {key.Name}，将保留第一个实例: {first.Owner.Name}");
                panel.Owner.SetActive(false);
                continue;
            }
            _Dict_UIPanel.Add(key, panel);
        }
        foreach (var t in _List_UIPanelType)
        {
            if (t == null || _Dict_UIPanel.ContainsKey(t)) continue;
            if (typeof(UIPanelBase).IsAssignableFrom(t))
                Log.Error($"缺少必要的UIPanel类型: {t.Name}，请确保在UIManager的子物体中添加该类型的UIPanel组件。");
            else
                Log.Error($"类型 {t.Name} 不是 UIPanelBase 的子类，无法注册。");
        }
    }

    public void F_初始化所有面板()
    {
        foreach (var p in _Dict_UIPanel.Values.ToList()) if (p.Ok()) p.F_Init();
    }

    public static void F_CG_设置可见(CanvasGroup cg, bool 可见)
    {
        if (cg == null) return;
        cg.Alpha = 可见 ? 1 : 0;
        cg.Interactable = 可见;
        cg.BlocksRaycasts = 可见;
    }

    /// <summary>Gives keyboard and pad focus to a menu's first button (its arrow shows).</summary>
    public static void F_选中(UISelectable s)
    {
        if (s.Gone()) return;
        UIEvents.Current.SetSelected(s.Owner);
    }
}

/// <summary>A screen of the game: shown and hidden only through its canvas group, never destroyed in play.</summary>
public partial class UIPanelBase : Component
{
    protected CanvasGroup _mCG;
    protected bool _m可见性;

    public CanvasGroup _CG
    {
        get
        {
            if (_mCG.Gone()) _mCG = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
            return _mCG;
        }
    }

    public virtual bool _可见性 { get => _m可见性; set => _m可见性 = value; }

    public virtual void F_Init()
    {
        Owner.SetActive(true);
        F_直接隐藏();
    }

    public virtual void F_直接显示() { UIManager.F_CG_设置可见(_CG, true); _m可见性 = true; }
    public virtual void F_直接隐藏() { UIManager.F_CG_设置可见(_CG, false); _m可见性 = false; }
    public virtual void F_显示() { UIManager.F_CG_设置可见(_CG, true); _可见性 = true; }
    public virtual void F_隐藏() { UIManager.F_CG_设置可见(_CG, false); _可见性 = false; }
}

/// <summary>A small widget that sits over a point of the world (health bars, prompts, floating texts).</summary>
public abstract partial class ItemUIBase<T> : Component where T : ItemUIBase<T>
{
    protected CanvasGroup _mCG;
    protected bool _m可见性;
    protected Camera _MainCamera;
    RectBox _RTsf;

    public CanvasGroup _CG
    {
        get
        {
            if (_mCG.Gone()) _mCG = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
            return _mCG;
        }
    }

    public virtual bool _可见性
    {
        get => _m可见性;
        set { UIManager.F_CG_设置可见(_CG, value); _m可见性 = value; }
    }

    public virtual T F_Init()
    {
        _RTsf = GetComponent<RectBox>();
        _m可见性 = true;
        _MainCamera = Camera.Main;
        return (T)this;
    }

    /// <summary>Puts the widget over a world point (canvas pixels of the camera's projection; no clamping).</summary>
    public void F_SetPos(Vector2 Pos)
    {
        if (_MainCamera.Gone()) _MainCamera = Camera.Main;
        if (_MainCamera == null) return;
        var px = _MainCamera.WorldToCanvas(new Vector2(Pos.X, Pos.Y));
        if (_RTsf.Gone()) _RTsf = GetComponent<RectBox>();
        if (_RTsf != null) _RTsf.CanvasPosition = px;
    }
}

/// <summary>Respawn bookkeeping record of the panel manager (kept for the state machine's data interface).</summary>
public partial class UIStateData : IStateData
{
    readonly UIManager _mMono;
    public UIManager _Mono => _mMono;
    public bool _Is重生;
    public bool _Next_Is_上香点;
    public int _Next_MapID = -1;
    public int _Next_传送点ID = -1;

    public UIStateData(UIManager mono) { _mMono = mono; }

    public void F_Set_Next_MapInfo(bool next_Is_上香点, int next_MapID, int next_传送点ID)
    {
        _Next_Is_上香点 = next_Is_上香点;
        if (next_Is_上香点) return;
        _Next_MapID = next_MapID;
        _Next_传送点ID = next_传送点ID;
    }
}
