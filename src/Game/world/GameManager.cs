/*
 * Moves a play-through between halted and running play and carries the player across maps. Respawn
 * and teleport share one path: halt, ask for a mask, swap the map and place the player in the
 * mask's callback, then raise the map-change end event, which this class also hears to spawn the
 * companion. A new game skips the closing mask and enters at the second respawn stage. The static
 * flags _暂停游戏, _CanPlay and _Can上香 gate the play clock, autosave and incense, so a path that halts
 * must also bring them back.
 */
using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// The life of a play-through: start, respawn, incense, teleports, return to the menu, autosave, dialogues, loot.
public partial class GameManager : Zarn_MonoSingleton<GameManager>
{
    public static bool _暂停游戏 { get; set; } = true;
    public static bool _CanPlay { get; set; }
    /// <summary>
    /// Seconds left to the next autosave. From 0.01 a frame of 0.016 leaves -0.006, and the save
    /// comes on the following playing frame.
    /// </summary>
    public float _SaveTimeTimer { get; set; }
    public bool _可以生成同伴 { get; set; } = true;
    public float _自动保存间隔 = 6.66f;
    public PlayerController _PC;
    public static bool _Can上香 = true;
    SceneObject _掉落物品Prefab;

    public const string PlayerTemplate = "Player", CompanionTemplate = "NPCAI_京娘", LootTemplate = "C_掉落物品";

    /// Back to the state of a fresh process (a new engine in tests, the boot).
    public static void F_重置静态()
    {
        // Statics outlive the instance, so these values must match the initialisers above.
        _暂停游戏 = true; _CanPlay = false; _Can上香 = true;
    }

    protected override void OnAwake()
    {
        DataManager._保存请求 = F_保存请求;
        // Runs on the data manager's signal and puts the countdown at 5 seconds instead of
        // _自动保存间隔; with no manager it does nothing.
        DataManager._保存后 = () => { if (Exists) Instance._SaveTimeTimer = 5; };
    }

    protected override void OnFirstFrame()
    {
        var ev = Zarn_EventManager.Instance;
        ev.AddListener<Event_开始游戏>(F_Event_开始游戏);
        ev.AddListener<Event_切换地图_结束>(F_EventArgs_切换地图_结束Args);
        ev.AddListener<Event_特殊场景>(F_特殊场景);
        // Kept so that OnDestroyed unsubscribes from the same engine, even if Engine.Current has
        // changed by then.
        _引擎 = Engine.Current;
        _引擎.QuitRequested += F_退出时保存;
    }

    protected override void OnDestroyed()
    {
        if (_引擎 != null) _引擎.QuitRequested -= F_退出时保存;
        if (!Zarn_EventManager.Exists) return;
        var ev = Zarn_EventManager.Instance;
        ev.RemoveListener<Event_开始游戏>(F_Event_开始游戏);
        ev.RemoveListener<Event_切换地图_结束>(F_EventArgs_切换地图_结束Args);
        ev.RemoveListener<Event_特殊场景>(F_特殊场景);
    }

    // ---- halt / resume ----

    public static void F_暂停() { _暂停游戏 = true; _CanPlay = false; Clock.TimeScale = 0; }
    /// <summary>
    /// Leaves Audio.GlobalPause alone: a path that silenced the sound must restore it itself.
    /// </summary>
    public static void F_继续() { _暂停游戏 = false; _CanPlay = true; Clock.TimeScale = 1; }

    /// A panel of the interface, or null (with a log line) while the interface is not up.
    public static T Panel<T>() where T : UIPanelBase
    {
        if (!UIManager.Exists && !Engine.Current.Templates.Has("UIManager")) return null;
        // A failed lookup turns into null, which is why callers use ?. on the result.
        try { return UIManager.Instance.F_GetUIPanel<T>(); }
        catch (Exception e) { Log.Error($"面板 {typeof(T).Name} 不存在: {e.Message}"); return null; }
    }

    // ---- player ----

    public PlayerController F_GetPlayer()
    {
        // Reuses a living player; otherwise a new one is made at the origin, so a call can create
        // an object. The result is null when the template gives no object or it lacks a
        // PlayerController.
        if (_PC.Ok()) return _PC;
        _PC = null;
        var obj = Engine.Current.Templates.Create(PlayerTemplate);
        if (obj == null) return null;
        obj.Transform.Position = Vector2.Zero;
        _PC = obj.GetComponent<PlayerController>();
        return _PC;
    }

    public void F_清空玩家()
    {
        if (_PC.Ok()) SceneObject.Destroy(_PC.Owner);
        _PC = null;
    }

    // ---- start and respawn ----

    public void F_Event_开始游戏(Event_开始游戏 _)
    {
        _已开始游戏 = true;
        _可以生成同伴 = true;
        MapManager.Instance.F_重置();
        Event_切换地图_开始.Trigger();
        F_重生_第二段();
    }

    public void F_重生() => F_重生_第一段();

    /// <summary>
    /// Stops time and sound before the mask closes; the map swap waits for the mask's callback so
    /// that the change happens behind it.
    /// </summary>
    public void F_重生_第一段()
    {
        MapManager.Instance.F_重置();
        F_暂停();
        Audio.GlobalPause = true;
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, true, false, () =>
        {
            Event_切换地图_开始.Trigger();
            F_重生_第二段();
        });
    }

    /// <summary>
    /// Needs F_重置 and the map-change start event to have gone before, as both callers here do. Time
    /// runs again from this point, but the play flags wait for the last mask's callback.
    /// </summary>
    public void F_重生_第二段()
    {
        Clock.TimeScale = 1;
        Audio.GlobalPause = false;
        _Can上香 = true;
        Panel<UI_InGame>()?.F_显示();
        var data = DataManager.Instance._Data_SL;
        // x is the map ID and -1 means no incense point, also used when there is no save record;
        // the player then goes to teleport point 0 of map 101.
        var point = data?._上香地图ID ?? new Vector2Int(-1, -1);
        var mm = MapManager.Instance;
        if (point.x != -1 && !mm._Dict_ID_Map.ContainsKey(point.x))
        {
            // A save naming a map this build does not have must not leave the player under a closed mask.
            Log.Error($"存档的上香地图 {point.x} 不存在, 回到地图 101");
            point = new Vector2Int(-1, -1);
        }
        Vector2 pos = point.x == -1 ? mm.F_加载地图_To_传送点(101, 0) : mm.F_加载地图_To_上香点(point);
        _PC = F_GetPlayer();
        if (_PC != null)
        {
            CameraManager.Instance._Tsf_跟随目标 = _PC.Transform;
            F_放置玩家(pos);
            _PC.F_重置状态();
        }
        // Raised after the player is placed, because the companion listener takes its spawn
        // position from _PC.
        Event_切换地图_结束.Trigger();
        Event_请求LoadingMask.Trigger_圆形遮罩(0.5f, false, true, () => { _CanPlay = true; _暂停游戏 = false; });
    }

    /// <summary>
    /// Writes the transform and the rigid body so the two hold the same position. _PC must not be
    /// null.
    /// </summary>
    void F_放置玩家(Vector2 pos)
    {
        _PC.Transform.Position = pos;
        _PC.Transform.Z = 0;
        var body = _PC.Owner.GetComponent<RigidBody>();
        if (body != null) body.Position = pos;
    }

    // ---- teleport ----

    public static Vector2Int F_方向(Enum_矩形运动方向 dir)
    {
        switch (dir)
        {
            case Enum_矩形运动方向.上: return new Vector2Int(0, 1);
            case Enum_矩形运动方向.右: return new Vector2Int(1, 0);
            case Enum_矩形运动方向.下: return new Vector2Int(0, -1);
            case Enum_矩形运动方向.左: return new Vector2Int(-1, 0);
        }
        Log.Error($"未知的矩形运动方向 {dir}");
        return new Vector2Int(1, 0);
    }

    public void F_传送区域_触发传送(int mapID, int 传送点ID, Enum_矩形运动方向 方向)
    {
        if (_PC.Gone()) return;
        if (!MapManager.Instance._Dict_ID_Map.ContainsKey(mapID))
        {
            // Refuse before halting: a missing map would otherwise leave the game frozen under the wipe.
            Log.Error($"地图ID {mapID} 不存在");
            return;
        }
        F_暂停();
        var dir = F_方向(方向);
        Event_请求LoadingMask.Trigger_矩形遮罩(0.33f, true, dir, () =>
        {
            Event_切换地图_开始.Trigger();
            var pos = MapManager.Instance.F_加载地图_To_传送点(mapID, 传送点ID);
            // The callback runs later, so the player is checked again; it may have been destroyed
            // during the wipe.
            if (_PC.Ok())
            {
                F_放置玩家(pos);
                _PC.F_切换地图_重置状态();
            }
            // Unlike a respawn, play resumes before the opening wipe, so the last callback has
            // nothing left to do.
            F_继续();
            Event_切换地图_结束.Trigger();
            Event_请求LoadingMask.Trigger_矩形遮罩(0.22f, false, dir, () => { });
        });
    }

    // ---- incense ----

    public void F_上香()
    {
        if (!(_CanPlay && _Can上香)) return;
        F_上香(MapManager.Instance.F_得到当前地图()._MapID, false);
    }

    public void F_上香(int mapID, bool 需要提示)
    {
        if (!(_CanPlay || _Can上香)) return;
        // Stays down until the second respawn stage raises it, so the parameterless call is
        // refused meanwhile.
        _Can上香 = false;
        // Recorded before the respawn, whose second stage reads the incense point from the save
        // data.
        DataManager.Instance.F_上香(mapID, 0);
        F_重生_第一段();
    }

    // ---- loot, experience ----

    public void F_爆装备(Vector2 pos)
    {
        _掉落物品Prefab ??= Engine.Current.Templates.Load(LootTemplate);
        if (_掉落物品Prefab == null) return;
        // Loot belongs to the map it fell on: it hides and shows with it.
        var map = MapManager.Exists ? MapManager.Instance._Last_MapC : null;
        var obj = Engine.Current.Templates.Create(LootTemplate, map != null ? map.Transform : null);
        obj.Transform.Position = pos;
        obj.Transform.Z = 0;
        obj.GetComponent<C_掉落物品>()?.F_Init();
    }

    public void F_获得经验(float val) => Log.Error($"获得经验:{val}");

    // ---- main menu ----

    public void F_返回主页()
    {
        F_暂停();
        F_清空玩家();
        if (UIManager.Exists) UIManager.Instance.F_隐藏所有面板();
        Event_回到主页.Trigger();
        Event_清空同伴.Trigger(false);
        MapManager.Instance.F_隐藏上一个地图();
        // No end event follows here, so the listener that spawns a companion does not run on the
        // way to the menu.
        Event_切换地图_开始.Trigger();
        Panel<UI_MainMenu>()?.F_显示();
        // Hiding the pause panel resumes play; the main page must stay halted.
        F_暂停();
    }

    // ---- cooking ----

    public void F_打开烹饪() => Panel<UI_烹饪>()?.F_显示();
    public void F_关闭烹饪() => Panel<UI_烹饪>()?.F_隐藏();

    // ---- play clock and saves ----

    protected override void OnFrame()
    {
        if (!_CanPlay || _暂停游戏) return;
        var data = DataManager.Instance._Data_SL;
        if (data != null) data._该存档游玩时间 += Clock.DeltaTime;
        if (_SaveTimeTimer >= 0) _SaveTimeTimer -= Clock.DeltaTime;
        else { _SaveTimeTimer = _自动保存间隔; F_保存数据(后台: true); }
    }

    /// The data manager's "save" while a game flow exists; without one (another engine, tools) the record saves itself.
    static void F_保存请求()
    {
        if (Exists) { Instance.F_保存数据(); return; }
        var dm = DataManager.Instance;
        // Takes the first value present: the save's _当前饱食度, then the player data's _初始饱食度, then
        // 100.
        dm.F_保存数据(dm._Data_SL?._当前饱食度 ?? dm._SOData_Player?._初始饱食度 ?? 100);
    }

    Engine _引擎;
    bool _已开始游戏;

    /// Leaving (the window closing, the exit button) keeps the play since the last autosave.
    void F_退出时保存()
    {
        if (_已开始游戏) F_保存数据();
    }

    public void F_保存数据(bool 后台 = false)
    {
        Log.Info("存档");
        _SaveTimeTimer = _自动保存间隔;
        var pc = F_GetPlayer();
        var dm = DataManager.Instance;
        float 饱食度 = pc?._Data?._Curr饱食度 ?? dm._Data_SL?._当前饱食度 ?? 0;
        dm.F_保存数据(饱食度, 后台);
    }

    // ---- dialogue ----

    public void F_触发对话(Enum_对话 对话ID, Action action)
    {
        var record = DataManager.Instance._SOData_对话.F_得到一条对话(对话ID);
        F_暂停();
        Audio.GlobalPause = true;
        _Can上香 = false;
        Log.Error($"触发对话>>{对话ID}");
        var panel = Panel<UI_对话>();
        // Undoes each halt set above, then reports the end, so the caller's action runs with play
        // already resumed.
        void End()
        {
            Clock.TimeScale = 1;
            Audio.GlobalPause = false;
            _暂停游戏 = false; _CanPlay = true; _Can上香 = true;
            F_对话结束回调(record._对话ID, record._回调事件ID, action);
        }
        // Without a panel nothing would call End and the game would stay halted, so it is called
        // at once.
        if (panel == null) { Log.Error($"对话面板不存在, 对话 {对话ID} 直接结束"); End(); return; }
        panel.F_显示();
        panel.F_开始对话(record, End);
    }

    public void F_对话结束回调(int 对话类型ID, int 对话回调事件ID, Action action)
    {
        Log.Error($"对话类型>>{(EnumNames.Name<Enum_对话>(对话类型ID))}----对话回调事件>>{(EnumNames.Name<Enum_对话回调事件>(对话回调事件ID))}");
        if (对话回调事件ID == 2) Log.Error("对话回调2>>我嘞个豆");
        else if (对话回调事件ID == 1) Log.Error("对话回调1>>4544却6文56秦王阿q");
        // Recorded before the action: an action that spawns the companion passes through
        // F_判断对话(1004), which would refuse it if dialogue 1004 were not yet marked done.
        DataManager.Instance.F_完成对话(对话类型ID);
        action?.Invoke();
    }

    // ---- companion ----

    public void F_生成同伴(Vector2? pos = null, bool 生成烟雾 = false, bool 更改朝向 = false)
    {
        if (!_可以生成同伴) return;
        if (!DataManager.Instance.F_判断对话(1004)) { Log.Warning("当前同伴未解锁,无法生成同伴"); return; }
        Vector2 p;
        if (pos.HasValue) p = pos.Value;
        else
        {
            if (_PC.Gone()) return;
            p = _PC.Transform.Position + Rand.InsideUnitCircle;
        }
        var obj = Engine.Current.Templates.Has(CompanionTemplate) ? Engine.Current.Templates.Create(CompanionTemplate) : null;
        if (obj == null) return;
        obj.Transform.Position = p;
        obj.Transform.Z = 0;
        var ai = obj.GetComponent<NPCAI_同伴>();
        if (ai == null) return;
        if (更改朝向) ai.F_玩家转向(-1);
        ai.F_仅强制切换到站立状态();
        if (生成烟雾) ai.F_生成烟雾特效();
    }

    public void F_EventArgs_切换地图_结束Args(Event_切换地图_结束 _)
    {
        Log.Error("F_EventArgs_切换地图_结束Args");
        F_生成同伴(null, false, false);
    }

    /// <summary>
    /// Entering a special scene blocks companions and leaving allows them; a new game also allows
    /// them.
    /// </summary>
    public void F_特殊场景(Event_特殊场景 e) { if (e != null) _可以生成同伴 = !e._是进入; }
}
