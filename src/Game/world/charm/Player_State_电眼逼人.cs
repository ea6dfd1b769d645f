using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The heroine in costume on the charm street: she walks right by herself, stops while the pointer rests on a man,
/// and gathers the charmed men in a queue. Attack, dodge and eat keys do nothing here; form changes are ignored.
/// </summary>
public partial class Player_State_电眼逼人 : Player_StateBase
{
    /// <summary>Items dropped per charmed man when the street is left.</summary>
    public const int _常量_每人掉落数量 = 3;
    /// <summary>How far below the heroine the items fall.</summary>
    public const float _常量_掉落下移 = 5f;

    public int _当前魅惑数量;
    public float _CurrMoveSpeed = 8;
    public float _MoveSpeed = 6;

    /// <summary>The man the beam is on (pressed and not yet released), for the beam and the cursor.</summary>
    public EnemyAI_电眼逼人_男 _当前电击对象 { get; private set; }

    /// <summary>How one item is dropped; the game flow's loot drop unless a test watches it.</summary>
    public static Action<Vector2> _掉落 = pos => GameManager.Instance.F_爆装备(pos);

    public override void OnEnter()
    {
        var mono = _Mono;
        mono.F_生成烟雾();
        _当前魅惑数量 = 0;
        _CurrMoveSpeed = _MoveSpeed;
        _当前电击对象 = null;
        if (mono._Ani != null && mono._AniCP_女装 != null) mono._Ani.SwapController(mono._AniCP_女装);
        if (mono._SG != null) mono._SG.SortingOrder = 1;
        F_隐藏光线();
        Zarn_EventManager.Instance.AddListener<Event_电眼逼人>(F_Event_电眼逼人);
        Event_Player_状态头像_Change.Trigger(mono._Sprite_女装头像);
    }

    public override void OnUpdate()
    {
        var mono = _Mono;
        float speed = _CurrMoveSpeed;
        _Data._Dir = speed != 0 ? new Vector2(1, 0) : Vector2.Zero;
        if (mono._Rb2D != null) mono._Rb2D.Velocity = new Vector2(speed, 0);
        mono.F_玩家转向(speed);
        F_播放(speed != 0 ? "移动" : "站立");
    }

    public override void OnExit()
    {
        var mono = _Mono;
        int form = _Data.F_获取当前状态下形态();
        _Data.F_更换形态_数据(form);
        mono.F_更换形态Ani(form, false);
        if (mono._SG != null) mono._SG.SortingOrder = 0;
        F_隐藏光线();
        _当前电击对象 = null;
        if (Zarn_EventManager.Exists) Zarn_EventManager.Instance.RemoveListener<Event_电眼逼人>(F_Event_电眼逼人);
        int count = _当前魅惑数量 * _常量_每人掉落数量;
        if (count > 0 && mono.Ok()) mono.StartRoutine(Cor_掉落(mono, count));
    }

    IEnumerator Cor_掉落(PlayerController mono, int count)
    {
        yield return null;
        if (mono.Gone()) yield break;
        var p = mono.Transform.Position;
        var pos = new Vector2(p.X, p.Y - _常量_掉落下移);
        for (int i = 0; i < count; i++)
        {
            try { _掉落(pos); }
            catch (Exception e) { Log.Exception(e, "电眼逼人.掉落"); }
        }
    }

    public void F_Event_电眼逼人(Event_电眼逼人 args)
    {
        if (args == null) return;
        var man = args._Enemy as EnemyAI_电眼逼人_男;
        var mono = _Mono;
        switch (args._操作)
        {
            case 1:
                _CurrMoveSpeed = 0;
                break;
            case 2:
                _CurrMoveSpeed = _MoveSpeed;
                if (_当前电击对象 == man) _当前电击对象 = null;
                F_隐藏光线();
                break;
            case 3:
                var beam = mono._Player_爱心光线;
                _当前电击对象 = man;
                if (beam.Ok()) beam.Owner.SetActive(true);
                AudioManager.Instance.F_Play_SFX_激光音效_小游戏();
                if (man != null)
                {
                    if (beam.Ok()) beam.F_SetTarget(mono._Tsf_魅惑光线 ?? mono.Transform, man._Tsf_魅惑光线 ?? man.Transform);
                    man.F_设置电击对象(mono.Transform);
                }
                break;
            case 4:
                if (_当前电击对象 == man) _当前电击对象 = null;
                F_隐藏光线();
                break;
            case 5:
                if (_当前电击对象 == man) _当前电击对象 = null;
                F_隐藏光线();
                _当前魅惑数量 += 1;
                man?.F_设置魅惑被后跟队对象(mono.Transform, _当前魅惑数量);
                break;
        }
    }

    /// <summary>Form changes wait until the mini-game is over (leaving applies the form satiety asks for).</summary>
    public override void F_更换形态Ani(int val) { }

    void F_隐藏光线()
    {
        var beam = _Mono._Player_爱心光线;
        if (beam.Ok()) beam.F_强制隐藏();
    }

    void F_播放(string state)
    {
        var ani = _Mono._Ani;
        if (ani != null && !ani.IsPlaying(state) && ani.HasState(state)) ani.Play(state);
    }
}
