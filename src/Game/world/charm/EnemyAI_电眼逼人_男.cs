using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// A man on the charm street. Pointer enter / exit / down / up drive him (the heroine stops, the beam charges his
/// bar); a full bar charms him for good: hearts, then he follows the heroine at his place in the queue.
/// States: 0 idle, 1 being charmed, 2 charmed.
/// </summary>
public partial class EnemyAI_电眼逼人_男 : Component, IEnemy, IPointerEnter, IPointerExit, IPointerDown, IPointerUp
{
    /// <summary>Distance between two men of the queue.</summary>
    public const float _常量_队列间距 = 2f;

    public Vector2 _Pos_Start;
    /// <summary>Where the beam lands on him (follows the figure shown).</summary>
    public Transform _Tsf_魅惑光线;
    public SpriteRenderer _SR_Model;
    public Sprite _Sprite_默认;
    public Sprite _Sprite_被点击;
    public Sprite _Sprite_被魅惑;
    public ItemUI_EnemyHP _UI_HP;
    /// <summary>Anchor of his bar (follows the figure shown).</summary>
    public Transform _Tsf_UIPos;
    public Collider _Co2D;
    public float _CurrVal;
    public float _MaxVal = 100;
    public List<Animator> _List_预设人物 = new();
    public Animator _Ani_当前人物;
    public ParticleSystem _PS_爱心特效;
    /// <summary>Charm lost per second while not pressed.</summary>
    public float _衰退速度 = 35;
    /// <summary>Charm gained per second while pressed.</summary>
    public float _电击速度 = 50;
    public Transform _Tsf_跟随目标;
    public int _第几位;
    public int _mCurr状态;

    /// <summary>The one-shot burst of hearts played when he is charmed (optional).</summary>
    public SceneObject _GO_爱心爆发;
    Vector2 _Scale_Start = Vector2.One;
    bool _已取血条;

    public int _Curr状态
    {
        get => _mCurr状态;
        set
        {
            // A charmed man stays charmed until he is reset.
            if (_mCurr状态 == 2) return;
            _mCurr状态 = value;
            switch (value)
            {
                case 0:
                    F_播放("站立");
                    F_设置表情(_Sprite_默认);
                    break;
                case 1:
                    F_播放("僵直");
                    F_设置表情(_Sprite_被点击);
                    break;
                case 2:
                    if (_PS_爱心特效.Ok()) _PS_爱心特效.Play();
                    if (_GO_爱心爆发.Ok())
                    {
                        _GO_爱心爆发.SetActive(true);
                        var a = _GO_爱心爆发.GetComponent<Animator>();
                        if (a != null && a.HasState("播放")) a.Play("播放");
                    }
                    F_播放("移动");
                    F_设置表情(_Sprite_被魅惑);
                    Event_电眼逼人.Trigger(this, 5);
                    if (_UI_HP.Ok()) _UI_HP._可见性 = false;
                    break;
            }
        }
    }

    protected override void OnCreated()
    {
        F_记录起点();
        F_获取血条();
        if (_PS_爱心特效.Ok()) _PS_爱心特效.Stop(true);
    }

    /// <summary>Takes the current place and facing as his start (for a copy placed after it was created).</summary>
    public void F_记录起点()
    {
        _Pos_Start = Transform.Position;
        _Scale_Start = Transform.LocalScale;
    }

    void F_获取血条()
    {
        if (_已取血条) return;
        _已取血条 = true;
        try
        {
            var panel = UIManager.Instance.F_GetUIPanel<UI_InGame>();
            _UI_HP = panel?.F_Get_ItemUI_EnemyHP();
        }
        catch (Exception e)
        {
            // Without a HUD he still plays; only the bar is missing.
            Log.Warning($"{Owner.Name}: 没有魅惑条: {e.Message}");
            _UI_HP = null;
        }
        if (_UI_HP.Ok())
        {
            _UI_HP.F_SetVal(_CurrVal, _MaxVal);
            _UI_HP.F_Init();
            _UI_HP._可见性 = false;
        }
    }

    // ---- the map's enemy operations ----

    public virtual void F_重置()
    {
        if (_PS_爱心特效.Ok()) _PS_爱心特效.Stop(true);
        if (_GO_爱心爆发.Ok()) _GO_爱心爆发.SetActive(false);
        _Ani_当前人物 = null;
        if (_List_预设人物.Count > 0)
        {
            _Ani_当前人物 = _List_预设人物.GetRanVal();
            foreach (var a in _List_预设人物)
                if (a.Ok()) a.Owner.SetActive(a == _Ani_当前人物);
            F_采用人物锚点(_Ani_当前人物);
        }
        _Tsf_跟随目标 = null;
        _第几位 = 0;
        if (_Co2D.Ok()) _Co2D.Enabled = true;
        _CurrVal = 0;
        _mCurr状态 = 0;
        F_设置表情(_Sprite_默认);
        if (_UI_HP.Ok()) _UI_HP._可见性 = false;
        Transform.Position = _Pos_Start;
        Transform.LocalScale = _Scale_Start;
        if (_UI_HP.Ok()) _UI_HP.F_SetVal(_CurrVal, _MaxVal);
    }

    public virtual void F_显示()
    {
        F_重置();
        if (_PS_爱心特效.Ok()) _PS_爱心特效.Stop(true);
        Owner.SetActive(true);
        F_播放("站立");
    }

    public virtual void F_隐藏()
    {
        _Ani_当前人物 = null;
        _Tsf_跟随目标 = null;
        if (_UI_HP.Ok()) _UI_HP._可见性 = false;
        Owner.SetActive(false);
    }

    /// <summary>Follow <paramref name="tsf"/> at place <paramref name="第几位"/> of the queue.</summary>
    public void F_设置魅惑被后跟队对象(Transform tsf, int 第几位)
    {
        _Tsf_跟随目标 = tsf;
        _第几位 = 第几位;
    }

    /// <summary>Turn to face the one charming him.</summary>
    public void F_设置电击对象(Transform tsf)
    {
        if (tsf == null) return;
        float dx = tsf.Position.X - Transform.Position.X;
        if (MathF.Abs(dx) < 1e-5f) return;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(MathF.Abs(s.X) * MathF.Sign(dx), s.Y);
    }

    // ---- pointer ----

    public virtual void OnPointerEnter(PointerData e)
    {
        if (!MyInputManager.F_是鼠标左键或者第一个Touch(e)) return;
        Log.Error(Owner.Name + "+Enter");
        Event_电眼逼人.Trigger(this, 1);
    }

    public virtual void OnPointerExit(PointerData e)
    {
        if (!MyInputManager.F_是鼠标左键或者第一个Touch(e)) return;
        Log.Error(Owner.Name + "+Exit");
        _Curr状态 = 0;
        Event_电眼逼人.Trigger(this, 2);
    }

    public virtual void OnPointerDown(PointerData e)
    {
        if (!MyInputManager.F_是鼠标左键或者第一个Touch(e)) return;
        Log.Error(Owner.Name + "+Down");
        _Curr状态 = 1;
        if (_UI_HP.Ok()) _UI_HP._可见性 = true;
        Event_电眼逼人.Trigger(this, 3);
    }

    public virtual void OnPointerUp(PointerData e)
    {
        if (!MyInputManager.F_是鼠标左键或者第一个Touch(e)) return;
        Log.Error(Owner.Name + "+Up");
        _Curr状态 = 0;
        Event_电眼逼人.Trigger(this, 4);
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (_GO_爱心爆发.Ok() && _GO_爱心爆发.ActiveSelf)
        {
            var a = _GO_爱心爆发.GetComponent<Animator>();
            if (a == null || a.NormalizedTime >= 1f) _GO_爱心爆发.SetActive(false);
        }
        switch (_mCurr状态)
        {
            case 2:
                F_跟随(dt);
                return;
            case 1:
                _CurrVal += dt * _电击速度;
                if (_UI_HP.Ok()) _UI_HP.F_SetVal(_CurrVal, _MaxVal);
                if (_CurrVal >= _MaxVal)
                {
                    _Curr状态 = 2;
                    if (_Co2D.Ok()) _Co2D.Enabled = false;
                }
                break;
            default:
                _CurrVal = MathF.Max(0, _CurrVal - dt * _衰退速度);
                if (_UI_HP.Ok()) _UI_HP.F_SetVal(_CurrVal, _MaxVal);
                break;
        }
        if (_UI_HP.Ok() && _Tsf_UIPos != null) _UI_HP.F_SetPos(_Tsf_UIPos.Position);
    }

    void F_跟随(float dt)
    {
        var target = _Tsf_跟随目标;
        if (target == null || target.Owner.Gone()) { F_播放("站立"); return; }
        var ts = target.LocalScale;
        float d = ts.X > 0 ? -_常量_队列间距 : _常量_队列间距;
        var goal = new Vector2(target.Position.X + d * _第几位, target.Position.Y);
        var pos = Transform.Position;
        bool far = Vector2.DistanceSquared(pos, goal) > 1f;
        Transform.Position = pos + (goal - pos) * MathF.Min(1f, 3f * dt);
        Transform.LocalScale = ts;
        F_播放(far ? "移动" : "站立");
    }

    void F_采用人物锚点(Animator figure)
    {
        if (figure == null) return;
        var t = figure.Transform;
        var ui = t.Find("UIPos");
        if (ui != null) _Tsf_UIPos = ui;
        var charm = t.Find("魅惑点");
        if (charm != null) _Tsf_魅惑光线 = charm;
    }

    void F_设置表情(Sprite s)
    {
        if (_SR_Model.Ok() && s != null) _SR_Model.Sprite = s;
    }

    void F_播放(string state)
    {
        var a = _Ani_当前人物;
        if (a.Gone() || !a.HasState(state) || a.IsPlaying(state)) return;
        a.Play(state);
    }
}
