using System.Numerics;
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// Grid direction of the rectangle wipe that covers the screen on a map change.
public enum Enum_矩形运动方向 { NULL = 0, 上 = 1, 右 = 2, 下 = 3, 左 = 4 }

/// Registry and switcher of the maps; every map is created once, hidden, as a child of this object.
public partial class MapManager : Zarn_MonoSingleton<MapManager>
{
    public SOData_Map _mData_Map;
    public Dictionary<int, MapController> _mDict_ID_Map;
    public MapController _Last_MapC;

    public SOData_Map _Data_Map => _mData_Map ??= DataManager.Instance._SOData_Map ?? new SOData_Map();

    public Dictionary<int, MapController> _Dict_ID_Map
    {
        get
        {
            while (F_创建下一张地图()) { }
            return _mDict_ID_Map;
        }
    }

    int _已创建地图数;

    /// <summary>
    /// Creates the next map of the table, hidden; false once every map exists. The boot calls it once a frame
    /// while its screen only waits, so none of its frames stalls on them; anything that needs a map sooner has
    /// the rest built at once.
    /// </summary>
    public bool F_创建下一张地图()
    {
        _mDict_ID_Map ??= new Dictionary<int, MapController>();
        var list = _Data_Map._List_Map_Infp;
        if (_已创建地图数 >= list.Count) return false;
        var info = list[_已创建地图数++];
        // A map's enemies draw their first timers as they are made; the game's own sequence is put back after,
        // so adding a map to the table does not change how any fight plays.
        var kept = Rand.Save();
        try { return F_创建地图(info); }
        finally { Rand.Restore(kept); }
    }

    bool F_创建地图(DataInfo_Map info)
    {
        var obj = Engine.Current.Templates.Create(info._MapController_Prefab, Transform);
        var mapC = obj?.GetComponent<MapController>();
        if (mapC == null)
        {
            // A broken map costs that map, not the game.
            Log.Error($"地图 {info._MapID}: 模板 '{info._MapController_Prefab}' 不是地图");
            if (obj != null) SceneObject.Destroy(obj);
            return true;
        }
        mapC.Init(info._MapID);
        mapC.F_隐藏();
        _mDict_ID_Map[info._MapID] = mapC;
        return true;
    }

    public MapController F_Get地图(int mapID)
    {
        if (_Dict_ID_Map.TryGetValue(mapID, out var m)) return m;
        var msg = string.Format("地图ID {0} 不存在", mapID);
        Log.Error(msg);
        throw new KeyNotFoundException(msg);
    }

    public void F_显示地图(MapController mapC, bool Is重置 = false)
    {
        F_隐藏上一个地图();
        _Last_MapC = mapC;
        mapC.F_显示();
    }

    public void F_隐藏上一个地图()
    {
        if (_Last_MapC == null) return;
        _Last_MapC.F_隐藏();
        _Last_MapC = null;
    }

    public Vector2 F_加载地图_To_传送点(int mapID, int 传送点ID, bool Is重置 = false)
    {
        var m = F_Get地图(mapID);
        F_显示地图(m, Is重置);
        return m.F_Get_传送点(传送点ID);
    }

    public Vector2 F_加载地图_To_上香点(Vector2Int 上香地图ID)
    {
        var m = F_Get地图(上香地图ID.x);
        F_显示地图(m);
        return m.F_Get_上香点();
    }

    public MapController F_得到当前地图() => _Last_MapC ?? throw new InvalidOperationException("当前没有地图");

    public void F_重置()
    {
        foreach (var m in _Dict_ID_Map.Values) m.F_重置();
    }

    public (string 章节名, string 地图名) F_传入地图ID获得大小地图名字(int mapID)
    {
        var chapters = _Data_Map._List_章节地图Name;
        int c = mapID / 100;
        string chapter = c >= 0 && c < chapters.Count ? chapters[c] : "";
        return (chapter, _Data_Map.F_Map_ID_Get_Name(mapID));
    }
}

/// Root of one map: its boundary markers, shrine, teleport zones and enemies.
public partial class MapController : Component
{
    public Transform _Tsf_左边界, _Tsf_右边界, _Tsf_上边界, _Tsf_下边界;
    public Transform _List_Tsf_存档点;
    public Transform _List_Tsf_传送点;
    public Transform _List_Tsf_Enemy;
    public int _mMapID = -1;
    public C_土地庙 _C_土地庙;
    public List<C_传送区域> _List_传送区域;
    public List<IEnemy> _List_Enemy;
    public bool _已经进入初始化;

    public int _MapID => _mMapID;

    public MapController Init(int mapID)
    {
        if (_已经进入初始化) { Log.Info("MapController>>已经初始化！"); return null; }
        _已经进入初始化 = true;
        _mMapID = mapID;
        _List_传送区域 = new List<C_传送区域>();
        _List_Enemy = new List<IEnemy>();
        _C_土地庙 = _List_Tsf_存档点 != null ? FindIn<C_土地庙>(_List_Tsf_存档点) : null;
        if (_List_Tsf_传送点 != null)
            foreach (var ch in _List_Tsf_传送点.Children)
            {
                var z = ch.Owner.GetComponent<C_传送区域>();
                if (z != null) _List_传送区域.Add(z);
            }
        if (_List_Tsf_Enemy != null)
            foreach (var ch in _List_Tsf_Enemy.Children)
            {
                IEnemy e = null;
                foreach (var c in ch.Owner.GetComponents<Component>())
                    if (c is IEnemy ie) { e = ie; break; }
                if (e != null) _List_Enemy.Add(e);
            }
        return this;
    }

    static T FindIn<T>(Transform t) where T : Component
    {
        var c = t.Owner.GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in t.Children) { var r = FindIn<T>(ch); if (r != null) return r; }
        return null;
    }

    public MapController F_显示()
    {
        Owner.SetActive(true);
        F_更新边界();
        foreach (var z in _List_传送区域) z._已上锁 = false;
        foreach (var e in _List_Enemy) e.F_显示();
        Physics.SetLayerCollision(GameLayers.Enemy, GameLayers.Player, true);
        Physics.SetLayerCollision(GameLayers.Enemy, GameLayers.Loot, true);
        return this;
    }

    public MapController F_隐藏()
    {
        if (_List_Enemy != null) foreach (var e in _List_Enemy) e.F_隐藏();
        Owner.SetActive(false);
        return this;
    }

    public MapController F_重置()
    {
        if (_List_Enemy != null) foreach (var e in _List_Enemy) e.F_重置();
        return this;
    }

    public void F_更新边界()
    {
        if (_Tsf_左边界 == null || _Tsf_右边界 == null || _Tsf_上边界 == null || _Tsf_下边界 == null) return;
        var cm = CameraManager.Instance;
        cm.F_刷新边界(_Tsf_左边界.Position, _Tsf_右边界.Position, _Tsf_上边界.Position, _Tsf_下边界.Position, -1);
        cm.F_重置镜头偏移();
    }

    public Vector2 F_Get_传送点(int 传送点ID)
    {
        if (F_是否存在传送点(传送点ID)) return _List_传送区域[传送点ID].F_GetPlayerPos();
        Log.Error($"没有传送点<<{传送点ID}>>的传送区域");
        return Vector2.Zero;
    }

    public Vector2 F_Get_上香点() => _C_土地庙 != null ? _C_土地庙.F_得到范围内随机点() : F_Get_传送点(0);

    public bool F_是否存在传送点(int 传送点ID) => _List_传送区域 != null && 传送点ID >= 0 && 传送点ID < _List_传送区域.Count;
}

/// A trigger area that sends the player to a teleport point of another map.
public partial class C_传送区域 : Component
{
    public int _Next_MapID = -1;
    public int _Next_传送点ID = -1;
    public Transform _PlayerPos;
    public Enum_矩形运动方向 _Dir_进入时遮罩方向;
    public bool _已上锁;
    /// Editor event run after the teleport is asked for: a hook of `C_对话事件_1` on this object by name.
    public string _Event_进入门;
    /// Callbacks added at run time (the boss, tests); run after the editor event.
    public Action _On进入门;

    public Vector2 F_GetPlayerPos()
    {
        var p = (_PlayerPos ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    public void F_显示() => _已上锁 = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameManager._CanPlay) return;
        if (_已上锁) return;
        if (_Next_MapID < 0) return;
        if (_Next_传送点ID < 0) return;
        if (other.Owner.Tag != "Player") return;
        F_触发传送();
    }

    public void F_触发传送()
    {
        GameManager.Instance.F_传送区域_触发传送(_Next_MapID, _Next_传送点ID, _Dir_进入时遮罩方向);
        if (!string.IsNullOrEmpty(_Event_进入门)) C_对话事件_1.F_调用(Owner, _Event_进入门, null);
        _On进入门?.Invoke();
    }
}
