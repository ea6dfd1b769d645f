/*
 * Holds the player's stats and turns hits, food, time and form changes into new values. Falling
 * satiety picks the form, while full rage asks for form 0 and holds it until the burn has used the
 * rage up. A form request goes through the controller to the current state, which calls F_更换形态_数据
 * here to load that form's row. The resource maxima start at 0 and the setters clamp to them, so
 * F_初始化属性 has to run before the resources can be used.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>Which heavy attack was started: the ordinary one or the hand-switch that follows a light attack.</summary>
public enum Enum_Player重击选项 { 普通重攻击 = 0, 切手技 = 1 }

/// <summary>
/// The player's five resources, the current form and the combo and hit bookkeeping. Every resource changes
/// through a clamping setter that publishes (current, change, maximum).
/// </summary>
public partial class Player_StateData : IStateData
{
    public const float _常量_最低值 = -0.01f;
    public const float _常量_体力门槛 = 5f;
    public const float _常量_低血量 = 0.2f;
    public const float _常量_轻攻击归0时间 = 0.24f;

    public PlayerController _mMono;
    public bool _Is死亡 = false;
    public bool _朝向右边 = true;
    public Vector2 _Dir = Vector2.Zero;
    public bool _在轻攻击中 = false;
    public int _Curr轻攻击序列 = 0;
    public int _Curr重攻击序列 = 0;
    public float _轻攻击序列归0Tiemr = 0;
    public float _重攻击序列归0Tiemr = 0;
    public Enum_Player重击选项 _Enum_Player重击选项 = Enum_Player重击选项.普通重攻击;
    public float _m攻击力 = 0;
    public float _m状态减伤 = 0;
    public float _m攻击速度 = 1;
    public float _m重击状态减伤 = 0;
    float _mMax生命, _mCurr生命;
    float _mMax怒气, _mCurr怒气;
    public float _伤转怒 { get; set; } = 1;
    public float _受伤转怒 { get; set; } = 1;
    public float _每秒怒气消耗 { get; set; } = 10;
    float _mMax气力, _mCurr气力;
    float _mMax饱食度, _mCurr饱食度;
    int _mMax食物使用次数, _mCurr食物使用次数;
    public float _食物回复生命值 { get; set; } = 20;
    public float _食物回复饱食度 { get; set; } = 20;
    public float _食物回复怒气值 { get; set; } = 20;
    public float _m气力_恢复速度 = 0;
    public float _m气力_回转时间 = 0;
    public int _m当前套装 = 0;
    public SOData_Player _SOData_Player;
    public float _气力回转timer = 0;
    public float _本次受击时长 = 0.3f;
    public float _m默认受击时长 = 0.3f;
    /// <summary>
    /// Raised during a heavy attack: an unforced hit then costs health without stagger, and the
    /// heavy combo step is kept.
    /// </summary>
    public bool _释放蓄力状态 = false;
    /// <summary>
    /// While this is false an unforced hit still feeds rage but takes no health.
    /// </summary>
    public bool _可以受击 = false;
    public float _饱食度消耗速度 = 1;
    public bool _触发怒气消耗中 = false;
    public List<int> _List_轻攻击序列 = new()
    {
        Animator.StringToHash("攻击_Player_轻攻击_1"),
        Animator.StringToHash("攻击_Player_轻攻击_2"),
        Animator.StringToHash("攻击_Player_轻攻击_3"),
    };
    public List<int> _List_重攻击序列 = new() { Animator.StringToHash("攻击_Player_重攻击_1") };

    public Player_StateData(PlayerController mono)
    {
        _mMono = mono;
        _SOData_Player = DataManager.Instance._SOData_Player;
    }

    public PlayerController _Mono => _mMono ?? throw new InvalidOperationException("_mMono为空！");

    public float _攻击力 => _m攻击力;
    public float _状态减伤 => _m状态减伤;
    public float _攻击速度 => _m攻击速度;
    public float _重击状态减伤 => _m重击状态减伤;
    public float _Max生命 => _mMax生命;
    public float _Max怒气 => _mMax怒气;
    public float _Max气力 => _mMax气力;
    public float _Max饱食度 => _mMax饱食度;
    public int _Max食物使用次数 => _mMax食物使用次数;
    public float _默认受击时长 => _m默认受击时长;

    /// <summary>
    /// Lets a resource dip slightly below zero: with a maximum of 100, -20 becomes -0.01 and 130
    /// becomes 100. A test for empty must therefore be &lt;= 0, not == 0.
    /// </summary>
    static float F_限制(float v, float max) => v < _常量_最低值 ? _常量_最低值 : v > max ? max : v;

    public float _Curr生命
    {
        get => _mCurr生命;
        set
        {
            float old = _mCurr生命;
            _mCurr生命 = F_限制(value, _mMax生命);
            // Uses the clamped value, and the first test avoids dividing by a maximum of 0. With
            // 100 as the maximum the hint is on at 19 and off at 20.
            Event_Player状态提示_生命过低.Trigger(_mMax生命 > 0 && _mCurr生命 / _mMax生命 < _常量_低血量);
            Event_Player_生命_Change.Trigger(_mCurr生命, _mCurr生命 - old, _mMax生命);
        }
    }

    public float _Curr饱食度
    {
        get => _mCurr饱食度;
        set
        {
            float old = _mCurr饱食度;
            _mCurr饱食度 = F_限制(value, _mMax饱食度);
            // Asked for after the new satiety is stored, because F_获取当前状态下形态 reads the field.
            _当前套装 = F_获取当前状态下形态();
            Event_Player_饱食度_Change.Trigger(_mCurr饱食度, _mCurr饱食度 - old, _mMax饱食度);
        }
    }

    public float _Curr气力
    {
        get => _mCurr气力;
        set
        {
            float old = _mCurr气力;
            _mCurr气力 = F_限制(value, _mMax气力);
            // A write through this setter, even a gain, restarts the delay. F_Update_气力回转 writes
            // the field instead, or recovery would keep stopping itself.
            _气力回转timer = _m气力_回转时间;
            Event_Player_气力_Change.Trigger(_mCurr气力, _mCurr气力 - old, _mMax气力);
        }
    }

    public float _Curr怒气
    {
        get => _mCurr怒气;
        set
        {
            // Rage is frozen while it burns.
            if (_触发怒气消耗中) return;
            _mCurr怒气 = F_限制(value, _mMax怒气);
            if (_mCurr怒气 >= _mMax怒气)
            {
                // The flag goes up before the request. Once form 0 is in place, _当前套装 refuses
                // other forms while the flag stands, so low or high satiety cannot undo it.
                _触发怒气消耗中 = true;
                _当前套装 = 0;
            }
            // The change is sent as a fixed 1, not as the amount gained; the burn in OnUpdate
            // sends -1.
            Event_Player_怒气_Change.Trigger(_mCurr怒气, 1, _mMax怒气);
        }
    }

    public int _Curr食物使用次数
    {
        get => _mCurr食物使用次数;
        set
        {
            int old = _mCurr食物使用次数;
            // The inner Max keeps the upper bound from falling below 0, where Math.Clamp would
            // throw.
            _mCurr食物使用次数 = Math.Clamp(value, 0, Math.Max(0, _mMax食物使用次数));
            Event_Player_食物使用次数_Change.Trigger(_mCurr食物使用次数, _mCurr食物使用次数 - old, _mMax食物使用次数);
        }
    }

    /// <summary>A form request; the current state carries it out (the armoured form is held while rage burns).</summary>
    public int _当前套装
    {
        get => _m当前套装;
        set
        {
            // The satiety setter asks in every stats update, so an equal value must stop here; a
            // change would throw the player back to standing each frame.
            if (value == _m当前套装) return;
            if (_m当前套装 == 0 && _触发怒气消耗中) return;
            // The field is not written here. F_更换形态_数据 does that when the state carries out the
            // request.
            _Mono.F_更换形态(value);
        }
    }

    public void F_初始化组件()
    {
        if (_Mono._C_攻击判断 != null) _Mono._C_攻击判断._阵营 = 1;
        _释放蓄力状态 = false;
        _可以受击 = true;
        _m重击状态减伤 = _SOData_Player?._重击状态减伤 ?? 0;
    }

    public void F_初始化属性()
    {
        var so = _SOData_Player ??= DataManager.Instance._SOData_Player;
        _触发怒气消耗中 = false;
        _mMax饱食度 = so._饱食度上限;
        _mCurr饱食度 = DataManager.Instance._Data_SL?._当前饱食度 ?? so._初始饱食度;
        _mMax怒气 = so._怒气值上限;
        _mCurr怒气 = 0;
        _伤转怒 = so._伤转怒;
        _受伤转怒 = so._受伤转怒;
        _每秒怒气消耗 = so._每秒怒气消耗;
        _m当前套装 = F_获取当前状态下形态();
        // Called directly because _m当前套装 already holds the new form, and the property would drop
        // the request as equal.
        _Mono.F_更换形态(_m当前套装);
        // Runs after the form change has loaded its row, so 100 replaces the row's health; a later
        // form change loads the row again.
        _mMax生命 = _mCurr生命 = 100;
        _mMax气力 = _mCurr气力 = 100;

        // -1 stands for no chosen dish and is also used without save data. An event goes out in
        // each branch, and the controller answers it by loading the charges through F_更新菜肴数据.
        int id = DataManager.Instance._Data_SL?._当前选中的食物 ?? -1;
        if (id == -1) Event_选中的食物_Change.Trigger(null, -1);
        else if (DataManager.Instance._SOData_菜肴 != null && DataManager.Instance._SOData_菜肴.F_Try通过ID获得菜肴(id, out var dish))
            Event_选中的食物_Change.Trigger(dish.F_Get图片(), id);
        else Event_选中的食物_Change.Trigger(null, id);
    }

    public void F_触发所有事件()
    {
        Event_Player_生命_Change.Trigger(_mCurr生命, 1, _mMax生命);
        Event_Player_怒气_Change.Trigger(_mCurr怒气, 1, _mMax怒气);
        Event_Player_气力_Change.Trigger(_mCurr气力, 1, _mMax气力);
        Event_Player_饱食度_Change.Trigger(_mCurr饱食度, 1, _mMax饱食度);
        Event_Player_食物使用次数_Change.Trigger(_mCurr食物使用次数, 0, _mMax食物使用次数);
        Event_Player状态提示_生命过低.Trigger(_mMax生命 > 0 && _mCurr生命 / _mMax生命 < _常量_低血量);
    }

    public void F_更新菜肴数据(int 菜肴ID)
    {
        Log.Info($"F_更新菜肴数据>>{菜肴ID}");
        var table = DataManager.Instance._SOData_菜肴;
        if (菜肴ID != -1 && table != null && table.F_Try通过ID获得菜肴(菜肴ID, out var dish) && dish != null)
        {
            // Choosing a dish fills its charges. The fields are written directly, so one event
            // reports the finished state.
            _mMax食物使用次数 = dish._最大使用次数;
            _mCurr食物使用次数 = dish._最大使用次数;
            _食物回复生命值 = dish._回复生命值;
            _食物回复饱食度 = dish._回复饱食度;
            _食物回复怒气值 = dish._回复怒气值;
            Event_Player_食物使用次数_Change.Trigger(_mMax食物使用次数, 0, _mMax食物使用次数);
            return;
        }
        _mMax食物使用次数 = 0;
        _mCurr食物使用次数 = 0;
    }

    /// <summary>The form satiety asks for: fat above the fat ratio, thin above the thin ratio, otherwise armoured.</summary>
    public int F_获取当前状态下形态()
    {
        var so = _SOData_Player;
        float r = _mMax饱食度 > 0 ? _mCurr饱食度 / _mMax饱食度 : 0;
        if (so == null) return 1;
        // The higher limit is tested first and both tests are strict. With limits of 0.7 and 0.3,
        // 80 of 100 gives 2, 50 gives 1 and 30 gives 0.
        if (r > so._状态_胖) return 2;
        if (r > so._状态_瘦) return 1;
        return 0;
    }

    static readonly int _重攻击1 = Animator.StringToHash("攻击_Player_重攻击_1"), _重攻击2 = Animator.StringToHash("攻击_Player_重攻击_2");

    public void F_更换形态_数据(int val)
    {
        _m当前套装 = val;
        var so = _SOData_Player ??= DataManager.Instance._SOData_Player;
        var row = so.F_状态数值(val);
        Event_Player_状态头像_Change.Trigger(row.F_Get图片());
        _m攻击力 = row._攻击力;
        _m状态减伤 = row._状态减伤;
        // At speed 0 an attack clip would not reach its end event and the attack could not finish,
        // so a row without a positive speed counts as 1.
        _m攻击速度 = row._攻击速度 > 0 ? row._攻击速度 : 1;
        // Health, and stamina below, keep their share of the maximum: 50 of 100 becomes 75 of 150.
        // The share must be taken before the maximum is overwritten; with no maximum yet it counts
        // as full.
        float hr = _mMax生命 > 0 ? _mCurr生命 / _mMax生命 : 1;
        _mCurr生命 = row._生命 * hr;
        _mMax生命 = row._生命;
        float sr = _mMax气力 > 0 ? _mCurr气力 / _mMax气力 : 1;
        _mCurr气力 = row._气力 * sr;
        _mMax气力 = row._气力;
        _m气力_恢复速度 = row._气力恢复速度;
        _m气力_回转时间 = row._气力回转时间;
        // Rage changes the form again and again: the same list, filled anew.
        _List_重攻击序列.Clear();
        _List_重攻击序列.Add(_重攻击1);
        // Form 0 gets a second heavy attack and full stamina, whatever share was carried over.
        if (row._状态ID == 0)
        {
            _List_重攻击序列.Add(_重攻击2);
            _mCurr气力 = _mMax气力;
        }
    }

    public void OnUpdate()
    {
        F_Update_气力回转();
        F_Update_重置轻攻击();
        F_Update_重置重攻击();
        // Goes through the setter so that crossing a limit asks for the new form in the same
        // frame.
        _Curr饱食度 = _mCurr饱食度 - Clock.DeltaTime * _饱食度消耗速度;
        if (_触发怒气消耗中)
        {
            // Written to the field because the setter ignores changes during the burn. At 10 a
            // second, 100 rage lasts 10 s.
            _mCurr怒气 -= Clock.DeltaTime * _每秒怒气消耗;
            Event_Player_怒气_Change.Trigger(_mCurr怒气, -1, _mMax怒气);
            // The form is not changed here; the next satiety update asks again and is no longer
            // refused.
            if (_mCurr怒气 <= 0) _触发怒气消耗中 = false;
        }
    }

    public void F_Update_气力回转()
    {
        // The frame that uses up the delay still returns, so recovery starts one frame later.
        if (_气力回转timer > 0) { _气力回转timer -= Clock.DeltaTime; return; }
        if (_mCurr气力 < _mMax气力)
        {
            _mCurr气力 = Math.Clamp(_mCurr气力 + Clock.DeltaTime * _m气力_恢复速度, 0, _mMax气力);
            Event_Player_气力_Change.Trigger(_mCurr气力, 1, _mMax气力);
        }
    }

    public void F_Update_重置轻攻击()
    {
        // The step is kept during a swing and counted down afterwards. The exit of a light attack
        // sets 0.24 s, so a new one within that time continues the chain and a later one starts at
        // step 0.
        if (_在轻攻击中 || _Curr轻攻击序列 == 0) return;
        if (_轻攻击序列归0Tiemr > 0) _轻攻击序列归0Tiemr -= Clock.DeltaTime;
        if (_轻攻击序列归0Tiemr <= 0) _Curr轻攻击序列 = 0;
    }

    public void F_Update_重置重攻击()
    {
        if (_释放蓄力状态 || _Curr重攻击序列 == 0) return;
        if (_重攻击序列归0Tiemr > 0) _重攻击序列归0Tiemr -= Clock.DeltaTime;
        if (_重攻击序列归0Tiemr <= 0) _Curr重攻击序列 = 0;
    }

    /// <summary>Hit intake after the controller's gate: rage from the raw damage, reductions, then stagger or armour.</summary>
    public bool BeAttack(AttackInfo attackInfo)
    {
        var m = _Mono;
        if (m._Rb2D != null) m._Rb2D.LinearDrag = 5;
        m._BeAttack_Pos = attackInfo.atk_Pos;
        m._BeAttack_击退力度 = attackInfo.atk_击退力度;
        float raw = attackInfo.atk_生命;
        // Filling the rage can change the form at once, so the reduction read below may already be
        // that of form 0.
        _Curr怒气 = _mCurr怒气 + raw * _受伤转怒;
        // The reduced damage is written back into the caller's object, so applying the same object
        // again would reduce it twice.
        attackInfo.atk_生命 = raw * MathF.Max(1 - _m状态减伤, 0);
        Log.Info($"玩家被攻击了！val：{raw}  减伤:{_m状态减伤} val:{attackInfo.atk_生命} ");
        // A forced hit passes both the _可以受击 check and the armour of a heavy attack.
        if (attackInfo.atk_强制受击) { F_受击(attackInfo); return true; }
        if (!_可以受击) return true;
        if (!_释放蓄力状态) { F_受击(attackInfo); return true; }
        // Both reductions multiply: with 0.2 for the form and 0.5 for the heavy attack, a raw 50
        // becomes 40 and then 20.
        _Curr生命 = _mCurr生命 - attackInfo.atk_生命 * MathF.Max(1 - _m重击状态减伤, 0);
        if (_mCurr生命 <= 0) m.ChangeState(Player_StateName_Type.死亡);
        return true;
    }

    void F_受击(AttackInfo a)
    {
        _Curr生命 = _mCurr生命 - a.atk_生命;
        if (_mCurr生命 <= 0) { _Mono.ChangeState(Player_StateName_Type.死亡); return; }
        if (!a.atk_有僵直) return;
        // A duration up to 0.05 s counts as not given. It is stored before the change because the
        // stagger state reads it on entry.
        _本次受击时长 = a.atk_受击时长 > 0.05f ? a.atk_受击时长 : _m默认受击时长;
        _Mono.ChangeState(Player_StateName_Type.僵直);
    }

    /// <summary>One eaten charge: the charge first, then health, satiety and rage through their setters.</summary>
    public void F_吃一次()
    {
        _Curr食物使用次数 = _mCurr食物使用次数 - 1;
        _Curr生命 = _mCurr生命 + _食物回复生命值;
        // Satiety and rage can change the form and so end the eating state; the caller has to
        // check for that afterwards.
        _Curr饱食度 = _mCurr饱食度 + _食物回复饱食度;
        _Curr怒气 = _mCurr怒气 + _食物回复怒气值;
    }
}
