/*
 * Keeps the in-play display up to date by push: the first frame wires the buttons and subscribes
 * to player events, which then update bars, portrait and dish without polling. Showing the panel
 * picks one of the two touch sticks and hands it to the input manager. Other code asks the panel
 * for enemy bars and prompts, which are cloned from templates and then initialised. A health bar's
 * set-value method moves one layer at once and its per-frame method eases the other.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>The heads-up display: the player's bars, portrait, dish, pause button, phone controls and widget spawners.</summary>
public partial class UI_InGame : UIPanelBase
{
    public UIButton _Btn_暂停;
    public RectBox _RectBasePos_ItemUI_BossHP;
    public RectBox _RectBasePos_ItemUI_EnemyHP;
    public RectBox _RectBasePos_Tips;
    public ItemUI_生命值_Player _能量条_Player生命;
    public ItemUI_能量条 _能量条_怒气;
    public ItemUI_能量条 _能量条_气力;
    public ItemUI_能量条 _能量条_饱食度;
    public SceneObject _GO_玩家按钮;
    public MyButton _Btn_J, _Btn_K, _Btn_L, _Btn_R;
    public TouchStick _固定遥感;
    public TouchStick _自由遥感;
    public UIImage _Img_头像;
    public UIImage _Img_食物;
    public UIText _Text_食物数量;
    public SceneObject _GO_手机UI;
    /// <summary>The badge behind the uses count; shown and hidden with it.</summary>
    public SceneObject _GO_食物数量底;
    public ItemUI_BossHP _ItemUI_BossHP_模板;
    public ItemUI_EnemyHP _ItemUI_EnemyHP_模板;
    public ItemUI_交互 _ItemUI_交互_模板;

    bool _已订阅ESC;

    protected override void OnFirstFrame()
    {
        if (_Btn_暂停.Ok()) _Btn_暂停.OnClick += On_Btn_暂停;
        // Press and release are forwarded as a pair, so a held on-screen button acts like a held
        // key. The input manager is looked up at each press, not stored.
        if (_Btn_J.Ok()) { _Btn_J._Down += () => MyInputManager.Instance.F_Key_Down_J(); _Btn_J._Up += () => MyInputManager.Instance.F_Key_Up_J(); }
        if (_Btn_K.Ok()) { _Btn_K._Down += () => MyInputManager.Instance.F_Key_Down_K(); _Btn_K._Up += () => MyInputManager.Instance.F_Key_Up_K(); }
        if (_Btn_L.Ok()) { _Btn_L._Down += () => MyInputManager.Instance.F_Key_Down_L(); _Btn_L._Up += () => MyInputManager.Instance.F_Key_Up_L(); }
        if (_Btn_R.Ok()) { _Btn_R._Down += () => MyInputManager.Instance.F_Key_Down_R(); _Btn_R._Up += () => MyInputManager.Instance.F_Key_Up_R(); }
        F_绑定事件();
    }

    public void F_绑定事件()
    {
        var bus = Zarn_EventManager.Instance;
        bus.AddListener<Event_Player_生命_Change>(e => _能量条_Player生命?.F_SetVal(e._当前Val, e._最大Val));
        bus.AddListener<Event_Player_怒气_Change>(e => _能量条_怒气?.F_SetVal(e._当前Val, e._最大Val));
        bus.AddListener<Event_Player_气力_Change>(e => _能量条_气力?.F_SetVal(e._当前Val, e._最大Val));
        bus.AddListener<Event_Player_饱食度_Change>(e => _能量条_饱食度?.F_SetVal(e._当前Val, e._最大Val));
        bus.AddListener<Event_特殊场景>(On_特殊场景);
        bus.AddListener<Event_Player_状态头像_Change>(e => { if (_Img_头像.Ok()) _Img_头像.Sprite = e._当前Val; });
        bus.AddListener<Event_选中的食物_Change>(On_选中的食物);
        bus.AddListener<Event_Player_食物使用次数_Change>(e => { if (_Text_食物数量.Ok()) _Text_食物数量.Text = e._当前Val.ToString(); });
        // Keyboard and pad players reach the pause panel the same way as the on-screen button.
        if (!_已订阅ESC) { MyInputManager.Instance._Key_Down_ESC += F_ESC打开暂停; _已订阅ESC = true; }
    }

    void On_特殊场景(Event_特殊场景 e)
    {
        // Other special scenes are ignored. Entering this one hides the player buttons and leaving
        // brings them back; both sticks are reset either way.
        if (e._特殊场景 != Enum_特殊场景.电眼逼人) return;
        _GO_玩家按钮?.SetActive(!e._是进入);
        _固定遥感?.F_重置值();
        _自由遥感?.F_重置值();
    }

    void On_选中的食物(Event_选中的食物_Change e)
    {
        // A null picture means that no dish is chosen: picture, count and badge are hidden
        // together and the old sprite stays in place. The number itself comes from a separate
        // event.
        bool has = e._当前菜肴图片 != null;
        _Img_食物?.Owner.SetActive(has);
        _Text_食物数量?.Owner.SetActive(has);
        _GO_食物数量底?.SetActive(has);
        if (has && _Img_食物.Ok()) _Img_食物.Sprite = e._当前菜肴图片;
    }

    /// <summary>The pause button: halt and open the pause panel in in-game mode.</summary>
    public void On_Btn_暂停()
    {
        // These three settings belong together, and the pause panel's continue button puts all
        // three back. The panel still slides in at time scale 0 because its tween runs on real
        // time.
        GameManager._暂停游戏 = true;
        GameManager._CanPlay = false;
        Clock.TimeScale = 0;
        UIManager.Instance.F_GetUIPanel<UI_Pause>().F_显示_在主页中(false);
    }

    /// <summary>The "ESC" action during play opens the pause panel exactly as the button does.</summary>
    public void F_ESC打开暂停()
    {
        if (!_可见性 || !GameManager._CanPlay || GameManager._暂停游戏) return;
        // The lookup that can return null makes the key do nothing when there is no pause panel,
        // so the game is not halted with no way to resume it.
        var pause = UIManager.Instance.F_TryGetUIPanel<UI_Pause>();
        if (pause == null || pause._可见性) return;
        On_Btn_暂停();
    }

    public override void F_显示()
    {
        base.F_显示();
        _GO_玩家按钮?.SetActive(true);
        // The choice is read on each show, so a changed launcher setting takes effect the next
        // time the display opens. The stick given to the input manager must be the one left active
        // here, or input would be read from a hidden stick.
        bool fixedStick = Launcher._是固定遥感;
        _固定遥感?.Owner.SetActive(fixedStick);
        _自由遥感?.Owner.SetActive(!fixedStick);
        MyInputManager.Instance._Joystick = fixedStick ? _固定遥感 : _自由遥感;
        _GO_手机UI?.SetActive(!Launcher._是PCUI);
        _固定遥感?.F_重置值();
        _自由遥感?.F_重置值();
    }

    /// <summary>
    /// F_Init is typed as ItemUI_EnemyHP, the type the inherited base was closed over, so the boss
    /// bar has to be cast back. A missing template gives null.
    /// </summary>
    public ItemUI_BossHP F_Get_ItemUI_BossHP() => F_生成敌人BossHP(_ItemUI_BossHP_模板)?.F_Init() as ItemUI_BossHP;
    public ItemUI_EnemyHP F_Get_ItemUI_EnemyHP() => F_生成敌人HP(_ItemUI_EnemyHP_模板)?.F_Init();
    public ItemUI_交互 F_Get_ItemUI_交互() => F_生成TipsUI(_ItemUI_交互_模板)?.F_Init();

    public T F_生成敌人BossHP<T>(T t) where T : Component => F_复制(t, _RectBasePos_ItemUI_BossHP);
    public T F_生成敌人HP<T>(T t) where T : Component => F_复制(t, _RectBasePos_ItemUI_EnemyHP);
    public T F_生成TipsUI<T>(T t) where T : Component => F_复制(t, _RectBasePos_Tips);

    static T F_复制<T>(T t, RectBox parent) where T : Component
    {
        if (t.Gone()) { Log.Error($"界面模板缺失: {(typeof(T).Name)}"); return null; }
        // With its parent gone, the copy is made without one. It is activated explicitly so that
        // an inactive template can still give a visible copy.
        var copy = SceneObject.Instantiate(t.Owner, parent.Ok() ? parent.Transform : null);
        copy.SetActive(true);
        return copy.GetComponent<T>();
    }
}

/// <summary>A plain filled bar.</summary>
public partial class ItemUI_能量条 : Component
{
    public UIImage _Img_实;

    public virtual void F_SetVal(float currVal, float maxVal)
    {
        // The share is not clamped here: 30 of 120 gives 0.25. A maximum of zero or less empties
        // the bar instead of being divided by.
        if (_Img_实.Ok()) _Img_实.FillAmount = maxVal > 0 ? currVal / maxVal : 0;
    }
}

/// <summary>A bar whose trailing layer drains after the solid one.</summary>
public partial class ItemUI_生命值 : ItemUI_能量条
{
    protected UIImage _Img_虚;
    public UIImage _虚 { get => _Img_虚; set => _Img_虚 = value; }

    protected override void OnFrame() => F_每帧();

    protected virtual void F_每帧()
    {
        if (_Img_实.Gone() || _Img_虚.Gone()) return;
        // Each frame closes a part of the remaining gap, so the trail starts fast and slows down:
        // a frame of 0.02 seconds closes 6 percent. The clamp keeps a frame longer than a third of
        // a second from overshooting.
        _Img_虚.FillAmount += (_Img_实.FillAmount - _Img_虚.FillAmount) * Maths.Clamp01(Clock.DeltaTime * 3);
    }

    public void F_强制更新()
    {
        if (_Img_实.Ok() && _Img_虚.Ok()) _Img_虚.FillAmount = _Img_实.FillAmount;
    }
}

/// <summary>The player's health bar: a loss drains the trail, a heal grows the solid bar into it.</summary>
public partial class ItemUI_生命值_Player : ItemUI_生命值
{
    public UIImage _Img_BG;
    public Color _虚_扣血 = Color.FromHex("#f0e6d2");
    public Color _虚_回血 = Color.FromHex("#7fe08a");
    /// <summary>
    /// Chooses the layer that F_每帧 moves: the trail after a loss, the solid bar otherwise.
    /// </summary>
    bool _is扣血;

    public bool _是扣血 => _is扣血;

    public override void F_SetVal(float currVal, float maxVal)
    {
        if (_Img_实.Gone() || _Img_虚.Gone()) return;
        float r = maxVal > 0 ? Maths.Clamp01(currVal / maxVal) : 0;
        // The new share is compared with the solid layer as drawn, which may still be moving. From
        // 0.8, a value of 50 of 100 drops the solid layer to 0.5 and the trail drains after it; a
        // following 70 of 100 puts the trail at 0.7 and the solid layer grows. An equal share
        // takes the heal path.
        if (_Img_实.FillAmount <= r)
        {
            _is扣血 = false;
            _Img_虚.Color = _虚_回血;
            _Img_虚.FillAmount = r;
        }
        else
        {
            _is扣血 = true;
            _Img_虚.Color = _虚_扣血;
            _Img_实.FillAmount = r;
        }
    }

    protected override void F_每帧()
    {
        if (_Img_实.Gone() || _Img_虚.Gone()) return;
        float k = Maths.Clamp01(Clock.DeltaTime * 3);
        if (_is扣血) _Img_虚.FillAmount += (_Img_实.FillAmount - _Img_虚.FillAmount) * k;
        else _Img_实.FillAmount += (_Img_虚.FillAmount - _Img_实.FillAmount) * k;
    }
}

/// <summary>A held on-screen button: raises down on press and up on release.</summary>
public partial class MyButton : Component, IPointerDown, IPointerUp
{
    public event Action _Down = () => { };
    public event Action _Up = () => { };
    public UIImage _Img;

    public void OnPointerDown(PointerData e)
    {
        if (_Img.Ok()) _Img.Tint = new Color(0.75f, 0.75f, 0.75f, 1);
        _Down?.Invoke();
    }

    public void OnPointerUp(PointerData e)
    {
        if (_Img.Ok()) _Img.Tint = Color.White;
        _Up?.Invoke();
    }
}

/// <summary>An enemy's health bar over its head.</summary>
public partial class ItemUI_EnemyHP : ItemUIBase<ItemUI_EnemyHP>
{
    protected ItemUI_生命值 _ItemUI_生命值;
    public ItemUI_生命值 _生命条 { get => _ItemUI_生命值; set => _ItemUI_生命值 = value; }

    public void F_SetVal(float currVal, float maxVal) => _ItemUI_生命值?.F_SetVal(currVal, maxVal);
    public void F_强制更新() => _ItemUI_生命值?.F_强制更新();
}

/// <summary>An enemy bar with a shield bar.</summary>
public partial class ItemUI_EnemyHP_带盾 : ItemUI_EnemyHP
{
    public ItemUI_生命值 _ItemUI_盾值;
    public void F_SetVal_盾(float currVal, float maxVal) => _ItemUI_盾值?.F_SetVal(currVal, maxVal);
}

/// <summary>A boss bar with its name.</summary>
public partial class ItemUI_BossHP : ItemUI_EnemyHP
{
    UIText _Text_Name;
    public UIText _名字 { get => _Text_Name; set => _Text_Name = value; }

    public void F_设置名字(string str)
    {
        str ??= "";
        // Only the part before the first underscore is shown: Wolf_2 becomes Wolf, a name without
        // one stays whole, and null becomes empty text.
        int i = str.IndexOf('_');
        if (_Text_Name.Ok()) _Text_Name.Text = i >= 0 ? str.Substring(0, i) : str;
    }
}

/// <summary>An interaction prompt: a button that acts as the interaction key, with its text.</summary>
public partial class ItemUI_交互 : ItemUIBase<ItemUI_交互>
{
    public UIButton _Btn_交互;
    public UIText _Text;

    protected override void OnFirstFrame()
    {
        if (_Btn_交互.Ok()) _Btn_交互.OnClick += F_交互;
    }

    public void F_交互() => MyInputManager.Instance.F_Key_Down_交互E();
    public void F_SetText(string text) { if (_Text.Ok()) _Text.Text = text ?? ""; }
}

/// <summary>A floating text that follows a world transform.</summary>
public partial class ItemUI_文本 : ItemUIBase<ItemUI_文本>
{
    public UIText _Text_文本;
    public Transform _TargetPos;

    public void F_SetText(string text) { if (_Text_文本.Ok()) _Text_文本.Text = text ?? ""; }
    public void F_SetColor(Color color) { if (_Text_文本.Ok()) _Text_文本.Color = color; }
    public void F_SetTarget(Transform target) => _TargetPos = target;

    protected override void OnAfterFrame()
    {
        // A lost target leaves the text where it last stood; it is neither hidden nor destroyed
        // here.
        if (_TargetPos == null || _TargetPos.Owner.Gone()) return;
        var p = _TargetPos.Position;
        F_SetPos(new Vector2(p.X, p.Y));
    }
}
