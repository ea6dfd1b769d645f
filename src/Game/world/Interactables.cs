using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// A zone that shows a prompt and acts when the player presses the interaction key inside it.
public partial class C_交互区域 : Component
{
    public Transform _Tsf_UI;
    public ItemUI_交互 _ItemUI_交互;
    public string _Text_交互 = "交互";
    bool _已订阅;

    public bool _已订阅交互 => _已订阅;

    protected override void OnCreated() => F_唤醒();
    protected virtual void F_唤醒() => _ItemUI_交互 = InteractPrompt.Fetch(_Tsf_UI ?? Transform, _Text_交互);

    protected override void OnAfterFrame() => F_更新后();
    protected virtual void F_更新后()
    {
        if (_ItemUI_交互.Ok() && _ItemUI_交互._可见性) InteractPrompt.Place(_ItemUI_交互, _Tsf_UI ?? Transform);
    }

    protected override void OnTriggerEnter(Collider other) => F_进入(other);
    protected virtual void F_进入(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        InteractPrompt.Show(_ItemUI_交互, _Tsf_UI ?? Transform);
        Subscribe(true);
    }

    protected override void OnTriggerLeave(Collider other) => F_离开(other);
    protected virtual void F_离开(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        InteractPrompt.Hide(_ItemUI_交互);
        Subscribe(false);
    }

    protected override void OnDestroyed()
    {
        Subscribe(false);
        if (_ItemUI_交互.Ok()) SceneObject.Destroy(_ItemUI_交互.Owner);
    }

    void Subscribe(bool on)
    {
        if (on == _已订阅) return;
        if (!on && !MyInputManager.Exists) { _已订阅 = false; return; }
        _已订阅 = on;
        if (on) MyInputManager.Instance._Key_Down_交互 += F_交互事件;
        else MyInputManager.Instance._Key_Down_交互 -= F_交互事件;
    }

    public virtual void F_交互事件()
    {
        InteractPrompt.Hide(_ItemUI_交互);
        Subscribe(false);
    }
}

/// The cooking spot: one press opens the cooking panel.
public partial class C_交互区域_烹饪 : C_交互区域
{
    public override void F_交互事件()
    {
        base.F_交互事件();
        GameManager.Instance.F_打开烹饪();
    }
}

/// The debug jar: every press inside adds a batch of one random item.
public partial class C_交互区域_柳丁_随机道具 : C_交互区域
{
    public int _数量 = 5;
    public override void F_交互事件() => My背包Manager.Instance.F_随机添加物品(_数量);
}

/// A zone that plays a scripted dialogue once per save (or on every entry when repeatable).
public partial class C_对话 : Component
{
    public Enum_对话 _Enum_对话类型;
    public bool _需要重复触发;
    public bool _已触发对话;
    /// Editor event at the end of the dialogue: a hook of `C_对话事件_1` on this object, by name.
    public string _Event_对话结束;
    /// The transform handed to the end event's hook.
    public Transform _Tsf_对话结束参数;
    /// Callbacks added at run time.
    public Action _On对话结束;
    public SceneObject _GO_对话角色;
    public SceneObject _GO_烟雾爆炸特效;

    protected override void OnEnabled()
    {
        _已触发对话 = !_需要重复触发 && DataManager.Instance.F_判断对话(_Enum_对话类型);
        Log.Info($"对话是否触发过<<{_Enum_对话类型}<<{(_已触发对话 ? "True" : "False")}");
        if (_GO_对话角色.Ok()) _GO_对话角色.SetActive(!_已触发对话);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player" || _已触发对话) return;
        F_触发对话();
    }

    public void F_触发对话()
    {
        if (_已触发对话) return;
        _已触发对话 = !_需要重复触发;
        GameManager.Instance.F_触发对话(_Enum_对话类型, () =>
        {
            if (!string.IsNullOrEmpty(_Event_对话结束)) C_对话事件_1.F_调用(Owner, _Event_对话结束, _Tsf_对话结束参数);
            _On对话结束?.Invoke();
        });
    }

    public void F_生成烟雾(Transform t) { if (t != null) F_生成烟雾(t.Position); }

    public void F_生成烟雾(Vector2 pos)
    {
        if (_GO_烟雾爆炸特效 == null) return;
        var o = SceneObject.Instantiate(_GO_烟雾爆炸特效);
        o.SetActive(true);
        o.Transform.Position = pos;
        o.Transform.Z = 0;
    }
}

/// Handlers the dialogue zones and doors call after a dialogue or a door.
public partial class C_对话事件_1 : Component
{
    public void F_对话结束后生成同伴(Transform t)
    {
        if (t == null) return;
        GameManager.Instance.F_生成同伴(t.Position, false, true);
    }

    public void F_完成一次电眼逼人小游戏()
    {
        var d = DataManager.Instance;
        if (d._Data_SL == null) d.F_删档重来();
        d._Data_SL._已经完成一次电眼逼人 = true;
        GameManager.Instance.F_保存数据();
    }

    /// Runs the named handler of the object (added when missing); an unknown name is a logged content error.
    public static void F_调用(SceneObject owner, string hook, Transform arg)
    {
        var h = owner.GetComponent<C_对话事件_1>() ?? owner.AddComponent<C_对话事件_1>();
        switch (hook)
        {
            case nameof(F_对话结束后生成同伴): h.F_对话结束后生成同伴(arg ?? owner.Transform); break;
            case nameof(F_完成一次电眼逼人小游戏): h.F_完成一次电眼逼人小游戏(); break;
            default: Log.Error($"'{owner.Name}': 未知的事件 '{hook}'"); break;
        }
    }
}

/// A foreground sprite that turns translucent while the player walks behind it.
public partial class C_场景_玩家在下面就半透明 : Component
{
    public SpriteRenderer _SR;
    public const float _淡变时间 = 0.25f;

    // Walked under all the time: the engine's own fades, which make nothing per pass.
    protected virtual int F_数量() => _SR != null ? 1 : 0;
    protected virtual SpriteRenderer F_第(int i) => _SR;

    protected override void OnEnabled()
    {
        for (int i = 0, n = F_数量(); i < n; i++)
        {
            var r = F_第(i);
            if (r == null) continue;
            Tweens.KillTarget(r);
            r.Alpha = 1;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        F_淡到(0.6f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        F_淡到(1f);
    }

    /// <summary>Each renderer fades from where it is when the fade begins.</summary>
    void F_淡到(float alpha)
    {
        for (int i = 0, n = F_数量(); i < n; i++)
        {
            var r = F_第(i);
            if (r == null) continue;
            Tweens.KillTarget(r);
            Tweens.FadeAlpha(r, alpha, _淡变时间);
        }
    }
}

public partial class C_场景_玩家在下面就_多个半透明 : C_场景_玩家在下面就半透明
{
    public List<SpriteRenderer> _List_SR = new();
    protected override int F_数量() => _List_SR.Count;
    protected override SpriteRenderer F_第(int i) => _List_SR[i];
}

/// Generic hooks that animation clips call at chosen frames.
public partial class C_Ani_事件 : Component
{
    public List<SpriteRenderer> _List_SR = new();
    public float _淡入淡出时间 = 0.5f;

    public void F_销毁() => SceneObject.Destroy(Owner);
    public void F_隐藏() => Owner.SetActive(false);
    public void F_Ani_屏幕震动(float 持续时间) { }
    public void F_设置图层透明度(float val) { foreach (var r in _List_SR) if (r != null) r.Alpha = val; }
    public void F_图层淡入() { foreach (var r in _List_SR) if (r != null) Tweens.Fade(r, 1, _淡入淡出时间); }
    public void F_图层淡出() { foreach (var r in _List_SR) if (r != null) Tweens.Fade(r, 0, _淡入淡出时间); }
}

/// An effect that belongs to the map it was made on: gone when a map change begins.
public partial class C_特效 : Component
{
    bool _已订阅;

    protected override void OnFirstFrame()
    {
        Zarn_EventManager.Instance.AddListener<Event_切换地图_开始>(F_切换地图);
        _已订阅 = true;
    }

    void F_切换地图(Event_切换地图_开始 _) => SceneObject.Destroy(Owner);

    protected override void OnDestroyed()
    {
        if (_已订阅 && Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_切换地图_开始>(F_切换地图);
    }
}
