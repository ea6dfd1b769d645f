/*
 * Runs a boss fight from the moment its hall is shown until the boss dies or is hidden. Showing
 * the boss binds the hall's marked zones, locks the doors, prepares the wine cups and, after two
 * seconds, may start the camera fly-over. The attack state picks a move and plays its clip; the
 * clip hooks on the boss do the effects, shots, hit boxes and summoning. At low health the attack
 * state sets _是二阶段中, which blocks damage while minions and cups appear. Enough collected cups
 * force a stagger, and leaving the attack state stops the summoning and kills the minions.
 */
using System.Collections;
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// The dragon boss of the hall: the generic boss plus its fly-over, music, locked doors, heart spread, leap,
/// fire breath, and the one-time second phase of summoned minions and wine cups.
/// </summary>
public partial class EnemyAI_奶龙 : EnemyAI_Boss
{
    public const string _常量_二阶段招式 = "攻击_8_龙可是帝王之征";

    public Transform _Tsf_烟雾;
    public SceneObject _GO_奶龙泰山压顶落地特效_Prefab;
    public SceneObject _GO_烟雾特效_Prefab;
    public SceneObject _GO_龙袍_Prefab;
    public bool _需要上锁 = true;
    public List<C_传送区域> _List_传送区域 = new();
    public Transform _Tsf_生成酒的位置集合;
    /// <summary>
    /// A snapshot of the spot positions taken by F_刷新酒位置. Moving a spot afterwards has no effect
    /// until that method runs again.
    /// </summary>
    public List<Vector2> _List_Pos_生成酒位置 = new();
    public SceneObject _爱心Prefab;
    public Transform _Tsf_爱心;
    public Routine _Cor_开始召唤小弟;
    public Routine _Cor_生成酒;
    /// <summary>
    /// Latch for "phase two has been triggered". It stays true after the phase ends so low health
    /// does not start it again; F_显示 clears it. Compare _是二阶段中, which is true just while the phase
    /// is running.
    /// </summary>
    public bool _是2阶段 { get; set; }
    public float _血量百分比_2 = 0.44f;
    public bool _是二阶段中 { get; set; }
    public float _远程小怪生成比例 = 0.3f;
    public List<string> _List_Enemty近战_Prefab = new();
    public List<string> _List_Enemty远程_Prefab = new();
    public SceneObject _Enemy_奶龙_杯酒释兵权_Prefab;
    /// <summary>
    /// Null until the first summon. It can hold dying minions too, so its count is not the number
    /// alive.
    /// </summary>
    public List<EnemyAI_Base> _List_生成的小怪;
    public int _收集酒的数量;

    // Our own arena: the fly-over stops and the minion spawn points come from the hall's map zones.
    public List<C_奶龙场地标记> _List_运镜点 = new();
    public List<Vector2> _List_Pos_小怪生成点 = new();
    /// <summary>More summoned minions than this at once would bury the player; the summon skips a beat instead.</summary>
    public int _小怪同时存在上限 = 6;
    public SceneObject _GO_喷火特效_Prefab;
    public Transform _Tsf_喷火;
    SceneObject _GO_当前喷火;
    bool _已绑定场地;

    public override void F_添加状态()
    {
        _FSM.AddState(EnemyStateName_Type.站立, new EnemyState_Boss_站立().Init(_Data));
        _FSM.AddState(EnemyStateName_Type.僵直, new EnemyState_Boss_受击().Init(_Data));
        _FSM.AddState(EnemyStateName_Type.死亡, new EnemyState_奶龙_死亡().Init(_Data));
        _FSM.AddState(EnemyStateName_Type.追击, new EnemyState_Boss_追击(8).Init(_Data));
        _FSM.AddState(EnemyStateName_Type.攻击, new EnemyState_奶龙_攻击().Init(_Data));
        _是二阶段中 = false;
        // Binding must come before the refresh, because it may create the parent whose children
        // the refresh reads. If the boss has no parent yet, binding does nothing and F_显示 tries
        // again.
        F_绑定场地();
        F_刷新酒位置();
    }

    void F_刷新酒位置()
    {
        _List_Pos_生成酒位置.Clear();
        if (_Tsf_生成酒的位置集合 == null) return;
        foreach (var ch in _Tsf_生成酒的位置集合.Children)
            _List_Pos_生成酒位置.Add(new Vector2(ch.Position.X, ch.Position.Y));
    }

    /// <summary>
    /// Finds the hall's marked zones once: wine spots (by order) become the children of the spot parent,
    /// the locked doors are the map's teleport zones by index, the camera stops are sorted by order.
    /// </summary>
    public void F_绑定场地()
    {
        if (_已绑定场地) return;
        var root = F_地图根();
        // A root equal to the boss itself means it has not been placed in a map yet. Returning
        // before the flag is set leaves a later call free to bind; once set, the flag keeps spawn
        // points from being added twice.
        if (root == null || root == Owner) return;
        _已绑定场地 = true;
        var marks = root.GetComponentsInChildren<C_奶龙场地标记>(true);

        var spots = marks.Where(m => m._Kind == C_奶龙场地标记.酒位置).OrderBy(m => m._Order).ToList();
        // A spot parent that is already assigned wins over the map's wine marks.
        if (spots.Count > 0 && _Tsf_生成酒的位置集合 == null)
        {
            var parent = new SceneObject("生成酒的位置集合", root.Transform);
            foreach (var s in spots)
            {
                var p = new SceneObject("酒" + s._Order, parent.Transform);
                p.Transform.Position = s.Transform.Position;
            }
            _Tsf_生成酒的位置集合 = parent.Transform;
        }

        var doors = root.GetComponentsInChildren<C_传送区域>(true);
        foreach (var m in marks.Where(m => m._Kind == C_奶龙场地标记.锁门))
        {
            // The ID is a position in the list of teleport zones found under the root, so
            // reordering those zones changes which door is locked. With 2 doors, IDs 0 and 1 are
            // valid; 2, or the default -1, is logged and skipped.
            if (m._传送点ID >= 0 && m._传送点ID < doors.Count) { if (!_List_传送区域.Contains(doors[m._传送点ID])) _List_传送区域.Add(doors[m._传送点ID]); }
            else Log.Error($"奶龙: 锁门区域 {m.Owner.Name} 指向不存在的传送点 {m._传送点ID}");
        }

        _List_运镜点 = marks.Where(m => m._Kind == C_奶龙场地标记.运镜).OrderBy(m => m._Order).ToList();
        foreach (var m in marks.Where(m => m._Kind == C_奶龙场地标记.小怪生成点))
            _List_Pos_小怪生成点.Add(m.Transform.Position);
    }

    SceneObject F_地图根()
    {
        // Prefers the map controller above the boss and otherwise climbs to the topmost ancestor,
        // which is the boss itself when it has no parent.
        var mc = Owner.GetComponentInParent<MapController>();
        if (mc != null) return mc.Owner;
        var t = Transform;
        while (t.Parent != null) t = t.Parent;
        return t.Owner;
    }

    public override bool BeAttack(AttackInfo attackInfo)
    {
        // Hits are refused while the phase runs, so damage can neither kill the boss nor stagger
        // it out of the summoning.
        if (_是二阶段中) return false;
        return base.BeAttack(attackInfo);
    }

    public override void F_播放BossBGM()
    {
        base.F_播放BossBGM();
        AudioManager.Instance.F_Play_BGM_奶龙();
    }

    public override void F_关闭BossBGM() => base.F_关闭BossBGM();

    public override void F_显示()
    {
        base.F_显示();
        // Each showing is a new fight, so phase two may trigger again.
        _是2阶段 = false;
        if (!_已绑定场地) { F_绑定场地(); F_刷新酒位置(); }
        // Has to follow the binding above, which fills the door list. F_隐藏 unlocks under the same
        // _需要上锁 test, so changing that field between the two calls would leave the doors locked.
        if (_需要上锁) foreach (var z in _List_传送区域) if (z.Ok()) z._已上锁 = true;
        // One cup is prepared per wine spot, so this too relies on the positions having been read.
        if (_Enemy_奶龙_杯酒释兵权_Prefab != null) Enemy_奶龙_杯酒释兵权.F_备好(_Enemy_奶龙_杯酒释兵权_Prefab, _List_Pos_生成酒位置.Count);
        Clock.TimeScale = 1;
        Zarn_TimerManager.Instance.AddTimer(Owner, 2, () =>
        {
            // The boss may have been destroyed or hidden during the two-second delay.
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
            if (!DataManager.Instance.F_判断对话(Enum_对话.遭遇奶龙)) F_触发运镜();
        }, 0, Zarn_UpdateTimeMode.帧计算, 1);
    }

    public override void F_隐藏()
    {
        base.F_隐藏();
        F_关闭BossBGM();
        if (_需要上锁) foreach (var z in _List_传送区域) if (z.Ok()) z._已上锁 = false;
        // Hiding can interrupt the phase, so its routines and minions are ended here and not left
        // to the attack state.
        if (_是二阶段中) F_停止_龙_可是帝王之征();
        F_关闭喷火();
    }

    // ---- the fly-over ----

    public void F_触发运镜() => StartRoutine(Cor_触发运镜());

    public IEnumerator Cor_触发运镜()
    {
        var cm = CameraManager.Instance;
        cm._由外部控制中 = true;
        var cam = cm._Camera;
        var stops = _List_运镜点.Where(s => s.Ok()).ToList();
        // Game time stands still from here on, so the tweens and waits below run on real time;
        // scaled ones would not advance.
        Clock.TimeScale = 0;
        if (cam != null)
        {
            if (stops.Count > 0)
            {
                cam.Size = stops[0]._Size;
                cam.Transform.Position = stops[0].Transform.Position;
            }
            else
            {
                // No authored stops: from high above the boss down to the player.
                cam.Size = 14;
                cam.Transform.Position = Transform.Position + new Vector2(0, 4);
            }
        }
        yield return null;

        if (stops.Count > 1)
        {
            for (int i = 1; i < stops.Count; i++)
            {
                var s = stops[i];
                // The longer time drives the stop. With _MoveTime 1 and _SizeTime 3 the move is
                // stretched to 3 seconds; with 3 and 1 the zoom ends after 1 second and the camera
                // keeps moving until 3. When both are 0 the camera jumps there without a wait.
                float d = MathF.Max(s._MoveTime, s._SizeTime);
                if (cam != null)
                {
                    var to = s.Transform.Position;
                    if (d > 0)
                    {
                        Tweens.Move(cam.Transform, to, d).SetEase(Ease.InOutSine).SetRealTime(true).SetTarget(cam.Transform);
                        float st = s._SizeTime > 0 ? s._SizeTime : d;
                        var c = cam;
                        if (MathF.Abs(cam.Size - s._Size) > 1e-4f)
                            Tweens.To(() => c.Size, v => c.Size = v, s._Size, st).SetEase(Ease.InOutSine).SetRealTime(true).SetTarget(c);
                    }
                    else { cam.Transform.Position = to; cam.Size = s._Size; }
                }
                if (d > 0) yield return Wait.RealSeconds(d);
            }
        }
        else if (cam != null)
        {
            // Also used when there is exactly one stop, which then serves as the starting view.
            // The move lasts 4 seconds; the zoom starts at 1.5 and takes 2.5, so both end
            // together.
            var to = Transform.Position - new Vector2(0, 10);
            var c = cam;
            Tweens.Move(cam.Transform, to, 4).SetEase(Ease.InOutSine).SetRealTime(true).SetTarget(cam.Transform);
            yield return Wait.RealSeconds(1.5f);
            Tweens.To(() => c.Size, v => c.Size = v, 9, 2.5f).SetEase(Ease.InOutSine).SetRealTime(true).SetTarget(c);
            yield return Wait.RealSeconds(2.5f);
        }

        GameManager.Instance.F_触发对话(Enum_对话.遭遇奶龙, null);
        yield return null;
        // Control returns a frame after the dialogue is triggered, and before the camera manager
        // is asked for its own size and offset changes.
        cm._由外部控制中 = false;
        cm.F_DOOrthoSize_设置镜头大小(9, 2);
        cm.F_DO_设置镜头偏移(2);
    }

    // ---- attack-clip hooks ----

    public void F_招式_泰山压顶_同步玩家位置()
    {
        var p = _Data._Pos_追击目标位置;
        F_设置位置(new Vector2(p.X, p.Y));
    }

    public void F_招式_泰山压顶_落地()
    {
        F_生成特效(_GO_奶龙泰山压顶落地特效_Prefab, Transform.Position, 5);
        CameraManager.Instance.F_屏幕震动(0.35f, 0.6f, 14, true);
    }

    public void F_招式_生成烟雾特效()
    {
        var at = _Tsf_烟雾 != null ? _Tsf_烟雾.Position : Transform.Position;
        F_生成特效(_GO_烟雾特效_Prefab, at, 5);
    }

    public void F_招式_发射爱心()
    {
        AudioManager.Instance.F_Play_SFX_小怪通用射箭();
        if (_爱心Prefab == null) { Log.Error("奶龙: 没有爱心模板"); return; }
        var at = _Tsf_爱心 != null ? _Tsf_爱心.Position : Transform.Position;
        var proto = _爱心Prefab.GetComponent<C_弹道>();
        SceneObject o;
        // A template with a C_弹道 goes through the shot pool; one without is simply copied. The
        // rotation is reset below for both.
        if (proto != null) o = EnemyShots.F_取出(proto, at);
        else
        {
            o = SceneObject.Instantiate(_爱心Prefab);
            o.SetActive(true);
            o.Transform.Position = at;
        }
        o.Transform.Rotation = 0;
        var dir = F_爱心方向(Transform.LocalScale.X, Rand.Range(-55, 55));
        var proj = o.GetComponent<C_弹道>();
        if (proj != null) proj.F_Init(dir, _Data._Atk);
    }

    /// <summary>(±1, 0) turned by a whole number of degrees.</summary>
    public static Vector2 F_爱心方向(float scaleX, int degrees)
    {
        // The sign multiplies both parts, so facing left turns the heart's path half a circle
        // instead of mirroring it. At 30 degrees, a positive scale gives about (0.87, 0.5) and a
        // negative one (-0.87, -0.5). A scale of 0 counts as left.
        float s = scaleX > 0 ? 1 : -1;
        float r = degrees * MathF.PI / 180f;
        return new Vector2(s * MathF.Cos(r), s * MathF.Sin(r));
    }

    public void F_Play_SFX_奶龙大笑攻击() => AudioManager.Instance.F_Play_SFX_奶龙大笑攻击();
    public void F_Play_SFX_奶龙挥拳攻击第一段() => AudioManager.Instance.F_Play_SFX_奶龙挥拳攻击第一段();
    public void F_Play_SFX_奶龙挥拳攻击第二段() => AudioManager.Instance.F_Play_SFX_奶龙挥拳攻击第二段();
    public void F_Play_SFX_奶龙喷火攻击() => AudioManager.Instance.F_Play_SFX_奶龙喷火攻击();

    public void F_招式_龙_可是帝王之征_触发对话()
    {
        GameManager.Instance.F_触发对话(Enum_对话.奶龙召唤大军, null);
        Event_Player状态提示_固定开关.Trigger(true, "拾取酒触发【杯酒释兵权】");
    }

    public void F_招式_龙_可是帝王之征_开启小弟召唤()
    {
        // Old routines are stopped first, so a second call restarts the summoning instead of
        // running two loops at once.
        if (_Cor_开始召唤小弟 != null) StopRoutine(_Cor_开始召唤小弟);
        if (_Cor_生成酒 != null) StopRoutine(_Cor_生成酒);
        _Cor_开始召唤小弟 = StartRoutine(Cor_开始召唤小弟());
        _Cor_生成酒 = StartRoutine(Cor_生成酒());
    }

    public void F_招式_龙_可是帝王之征_回到中心点() { }

    /// <summary>The flame stream: on at the clip's first flame frame, off at its last.</summary>
    public void F_招式_奶龙_喷火(int 开启)
    {
        // Closing first keeps a single flame alive even if the hook fires on twice. Zero ends
        // here; other values start a new flame, parented to the mouth so that it follows the boss.
        F_关闭喷火();
        if (开启 == 0 || _GO_喷火特效_Prefab == null) return;
        var at = _Tsf_喷火 != null ? _Tsf_喷火 : Transform;
        _GO_当前喷火 = SceneObject.Instantiate(_GO_喷火特效_Prefab, at);
        _GO_当前喷火.Transform.LocalPosition = Vector2.Zero;
        _GO_当前喷火.Transform.LocalScale = Vector2.One;
        _GO_当前喷火.SetActive(true);
    }

    void F_关闭喷火()
    {
        if (_GO_当前喷火.Ok()) SceneObject.Destroy(_GO_当前喷火);
        _GO_当前喷火 = null;
    }

    /// <summary>Opens the hit box in the shape of the move: "拳" in front, "火" a long cone, "震" a ring round the body.</summary>
    public void F_招式_奶龙_开启攻击判断(string 形状)
    {
        var hb = _Data._Mono组件._C_攻击判断;
        if (hb.Gone()) return;
        var box = hb.Owner.GetComponent<BoxCollider>();
        // Offsets are box centres: "火" reaches from x = 2 to 11, "震" from -4.5 to 4.5, and the
        // default from 1.4 to 5. Any unknown string gets the default. Without a BoxCollider the
        // existing shape is kept.
        if (box != null)
        {
            (Vector2 off, Vector2 size) = 形状 switch
            {
                "火" => (new Vector2(6.5f, 1.8f), new Vector2(9, 2.6f)),
                "震" => (new Vector2(0, 1.2f), new Vector2(9, 5)),
                _ => (new Vector2(3.2f, 1.8f), new Vector2(3.6f, 3)),
            };
            box.Offset = off;
            box.Size = size;
        }
        // Switching off before on gives a fresh activation even when the box is still open from an
        // earlier hit of the same move.
        hb.Owner.SetActive(false);
        hb.Owner.SetActive(true);
    }

    public void F_招式_奶龙_关闭攻击判断()
    {
        var hb = _Data._Mono组件._C_攻击判断;
        if (hb.Ok()) hb.Owner.SetActive(false);
        // The attack state's OnExit comes through here, so an interrupted move leaves neither its
        // hit box nor its flame behind.
        F_关闭喷火();
    }

    static void F_生成特效(SceneObject prefab, Vector2 at, float life)
    {
        if (prefab == null) return;
        C_池化特效.F_播放(prefab, at, life);
    }

    // ---- phase two ----

    // Waits hold no state: the phase's routines share them.
    static readonly Wait _两秒 = Wait.Seconds(2), _四秒 = Wait.Seconds(4);

    public IEnumerator Cor_开始召唤小弟()
    {
        yield return null;
        while (true)
        {
            F_随机生成一个小怪();
            yield return _两秒;
        }
    }

    public void F_随机生成一个小怪()
    {
        _List_生成的小怪 ??= new List<EnemyAI_Base>();
        // Gone with the map, or back in the pool after its death.
        _List_生成的小怪.RemoveAll(static e => e.Gone() || !e.Owner.ActiveSelf);
        // Dying minions are still active and stay in the list, but they do not use up the limit.
        // With 6 alive nothing is summoned, and the loop tries again two seconds later.
        int alive = 0;
        foreach (var e in _List_生成的小怪) if (e._Data != null && !e._Data._Is死亡) alive++;
        if (alive >= _小怪同时存在上限) return;

        float v = Rand.Value;
        var list = v < _远程小怪生成比例 ? _List_Enemty远程_Prefab : _List_Enemty近战_Prefab;
        // If the chosen kind has no templates the other kind is used, whatever the ratio says.
        if (list == null || list.Count == 0) list = list == _List_Enemty远程_Prefab ? _List_Enemty近战_Prefab : _List_Enemty远程_Prefab;
        if (list == null || list.Count == 0) { Log.Error("奶龙: 没有可召唤的小怪模板"); return; }
        var template = list.GetRanVal();

        Vector2 p = Transform.Position;
        var u = Rand.InsideUnitCircle;
        // This scales a point inside the unit circle, so 8 is not a minimum distance. A point
        // (0.5, -0.5) with r = 20 gives the offset (10, -6); the height is squeezed to 0.6 of the
        // width.
        float r = Rand.Range(8f, 23f);
        var o = new Vector2(u.X * r, u.Y * 0.6f * r);
        Vector2 at;
        float len = o.Length();
        var hit = len > 1e-5f ? Physics.CastRay(p, o / len, 1, 1) : default;
        at = hit ? hit.Point : p + o;
        // The ellipse is wider than the hall: a point behind a wall moves to one of the hall's spawn points.
        if (_List_Pos_小怪生成点.Count > 0 && !F_点在场内(p, at)) at = _List_Pos_小怪生成点.GetRanVal();

        F_生成特效(_GO_烟雾特效_Prefab, at + new Vector2(0, 1.5f), 5);
        var ai = F_召唤(template, at, out bool fresh);
        if (ai == null) return;
        // A reused minion skips this, which keeps it from collecting another C_特效 on each summon.
        if (fresh)
        {
            // A summon belongs to the fight: swept away by a map change, no loot.
            ai.Owner.AddComponent<C_特效>();
            var m = ai.Owner.GetComponent<EnemyMono组件>();
            if (m != null) { m._死亡后销毁 = true; m._死亡后爆装备 = false; }
        }
        _List_生成的小怪.Add(ai);
    }

    static bool F_点在场内(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        // Avoids dividing by zero below when both points coincide.
        if (len < 1e-5f) return true;
        if (Physics.CastRay(from, d / len, len, LayerMask.Of(0))) return false;
        // The ray finds a wall between the points; this finds a target that lies inside a collider
        // on layer 0 or 15.
        return Physics.OverlapPoint(to, LayerMask.Of(0) | LayerMask.Of(15)) == null;
    }

    public IEnumerator Cor_生成酒()
    {
        // The count starts afresh with each phase. Cups then appear one by one at 4, 8, 12 seconds
        // and so on, one per spot, so the hall needs at least five spots for the count in
        // F_玩家收集酒触发 to be reached.
        _收集酒的数量 = 0;
        yield return _四秒;
        for (int i = 0; i < _List_Pos_生成酒位置.Count; i++)
        {
            var q = _List_Pos_生成酒位置[i];
            F_生成特效(_GO_烟雾特效_Prefab, new Vector2(q.X, q.Y + 1.5f), 5);
            if (_Enemy_奶龙_杯酒释兵权_Prefab != null) Enemy_奶龙_杯酒释兵权.F_放出(_Enemy_奶龙_杯酒释兵权_Prefab, q, F_收集酒回调());
            yield return _四秒;
        }
    }

    // One callback for every cup (a copy of the boss makes its own).
    Action _收集酒;
    /// <summary>
    /// Checking Target matters when the field was copied along with a boss: the copied callback
    /// would add to the first boss's count.
    /// </summary>
    Action F_收集酒回调() => _收集酒 != null && _收集酒.Target == this ? _收集酒 : _收集酒 = F_玩家收集酒触发;

    public void F_玩家收集酒触发()
    {
        _收集酒的数量 += 1;
        Log.Error($"F_玩家收集酒触发>>_是二阶段中{(_是二阶段中 ? "True" : "False")},_收集酒的数量:{_收集酒的数量}");
        // Cups already standing are not removed when the phase ends and can still be collected, so
        // the flag is checked as well as the count.
        if (_是二阶段中 && _收集酒的数量 >= 5)
        {
            // The special stagger is set up before the state change so its values are in place
            // when the stagger begins. The change leaves the attack state, whose OnExit ends the
            // phase.
            _Data._下次僵直使用特殊 = true;
            _Data._特殊僵直时间 = 6.66f;
            ChangeState(EnemyStateName_Type.僵直);
        }
    }

    public void F_停止_龙_可是帝王之征()
    {
        if (!_是二阶段中) return;
        Event_Player状态提示_固定开关.Trigger(false, null);
        _是二阶段中 = false;
        if (_Cor_开始召唤小弟 != null) { StopRoutine(_Cor_开始召唤小弟); _Cor_开始召唤小弟 = null; }
        if (_Cor_生成酒 != null) { StopRoutine(_Cor_生成酒); _Cor_生成酒 = null; }
        if (_List_生成的小怪 != null)
        {
            // Loops over a copy, so a death that alters the list cannot break the enumeration.
            foreach (var e in _List_生成的小怪.ToArray())
                if (e.Ok()) e.ChangeState(EnemyStateName_Type.死亡);
            _List_生成的小怪.Clear();
        }
    }
}

/// <summary>The boss's attack: the move selector's move, or the phase-two move once health falls far enough.</summary>
public partial class EnemyState_奶龙_攻击 : EnemyState_Boss
{
    public EnemyAI_奶龙 _Mono_奶龙;

    public override EnemyState_Base Init(Enemy_StateData_Base data)
    {
        // Null for any other boss type, and OnEnter and OnExit use it unchecked, so this state
        // works only on an EnemyAI_奶龙.
        _Mono_奶龙 = data._Mono as EnemyAI_奶龙;
        _Mono_Boss = data._Mono as EnemyAI_Boss;
        return base.Init(data);
    }

    public override void OnEnter()
    {
        var m = _Mono组件;
        m.StopAllRoutines();
        var sel = m._Enemy出招控制器;
        string move = sel != null ? sel.F_获得一个招式() : null;
        var d = _Data;
        var boss = _Mono_奶龙;
        // With 1000 maximum health and the default 0.44, this triggers at about 440 or below and
        // replaces the move just chosen. Both flags are set before the clip plays, so its hooks
        // already see the phase as running.
        if (!boss._是2阶段 && d._Curr生命 <= d._MaxHP * boss._血量百分比_2)
        {
            boss._是2阶段 = true;
            move = EnemyAI_奶龙._常量_二阶段招式;
            boss._是二阶段中 = true;
        }
        // A selector fixed to the phase-two move starts the phase at any health, without setting
        // the latch.
        if (sel != null && sel._开启固定返回 && sel._固定招式名字 == EnemyAI_奶龙._常量_二阶段招式) boss._是二阶段中 = true;
        var ani = _Ani;
        // With no move, or no matching clip, the boss goes back to standing instead of waiting in
        // an attack that cannot play.
        if (ani.Ok() && move != null && ani.HasState(move)) ani.Play(move, 0);
        else ChangeState(EnemyStateName_Type.站立);
    }

    public override void OnExit()
    {
        var m = _Mono组件;
        _Mono.Owner.Layer = 6;
        m.StopAllRoutines();
        var rb = m._Rb2D;
        // A move can be cut off at any point, so body type, drag, collider and clip-driven
        // movement are put back here for the next state.
        if (rb.Ok()) { rb.Type = BodyType.Dynamic; rb.LinearDrag = _Data._StartDrag; }
        if (m._Co2D_自身碰撞器.Ok()) m._Co2D_自身碰撞器.Enabled = true;
        if (m._EnemyAni招式.Ok()) m._EnemyAni招式._跟随移动 = false;
        _Mono_奶龙.F_招式_奶龙_关闭攻击判断();
        if (_Mono_奶龙._是二阶段中) _Mono_奶龙.F_停止_龙_可是帝王之征();
    }
}

/// <summary>The boss's death: the generic one, with the dragon robe instead of a loot shower.</summary>
public partial class EnemyState_奶龙_死亡 : EnemyState_Boss_死亡
{
    public override void OnEnter()
    {
        base.OnEnter();
        DataManager.Instance.F_击败Boss((int)Enum_Enemy.奶龙);
    }

    /// <summary>
    /// Does not call the base routine, so the robe takes the place of the generic drop. Without a
    /// robe template nothing falls.
    /// </summary>
    public override IEnumerator Cor_爆装备()
    {
        yield return Wait.Seconds(0.08f);
        var boss = _Data._Mono as EnemyAI_奶龙;
        if (boss != null && boss._GO_龙袍_Prefab != null)
        {
            // The robe belongs to the hall: it hides with the map until it is picked up.
            var o = SceneObject.Instantiate(boss._GO_龙袍_Prefab, boss.Transform.Parent);
            o.Transform.Position = _Mono组件.Transform.Position;
            o.Transform.Rotation = 0;
            o.SetActive(true);
            // Called after the robe is placed and active, because F_Init starts the toss from
            // where it stands.
            o.GetComponent<Enemy_奶龙_龙袍>()?.F_Init();
        }
        yield return Wait.Seconds(0.08f);
    }
}
