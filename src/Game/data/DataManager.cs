using Trova.Platform;

namespace Zarn;

/// <summary>Owns the data tables and the save record, and the progress operations on it.</summary>
public sealed class DataManager : Zarn_MonoSingleton<DataManager>
{
    public const string _PlayerData_Key = "PlayerData-0.2";
    public const string _已三连_Key = "已三连";
    /// <summary>Where a stored record that cannot be read is kept, so that no progress is thrown away.</summary>
    public const string _损坏存档_Key = "PlayerData-0.2-损坏";

    /// <summary>"Save" as the game means it (the game flow passes the player's satiety). Unset: the record's own.</summary>
    public static Action _保存请求;
    /// <summary>Runs after every write of the record (the game flow restarts its autosave countdown).</summary>
    public static Action _保存后;

    public float _周目加成 = 1;
    public PlayerGameData _Data_SL;
    public SOData_Map _SOData_Map;
    public SOData_Enemy _SOData_Enemy;
    public SOData_物品 _SOData_物品;
    public SOData_物品等级 _SOData_物品等级;
    public SOData_菜肴 _SOData_菜肴;
    public SOData_Player _SOData_Player;
    public SOData_Audio _SOData_Audio;
    public SOData_对话 _SOData_对话;
    float _m已三连;

    protected override void OnAwake()
    {
        F_加载数据表();
        F_读取数据();
    }

    /// <summary>Loads the eight tables; a table that cannot load is empty (its error is already logged).</summary>
    public void F_加载数据表()
    {
        var engine = Engine.Current;
        SODataRegistry.EnsureRegistered(engine);
        var a = engine.Assets;
        _SOData_Map = a.Load<SOData_Map>(SODataRegistry.SOData_Map) ?? new SOData_Map();
        _SOData_Enemy = a.Load<SOData_Enemy>(SODataRegistry.SOData_Enemy) ?? new SOData_Enemy();
        _SOData_物品 = a.Load<SOData_物品>(SODataRegistry.SOData_物品) ?? new SOData_物品();
        _SOData_物品等级 = a.Load<SOData_物品等级>(SODataRegistry.SOData_物品等级) ?? new SOData_物品等级();
        _SOData_菜肴 = a.Load<SOData_菜肴>(SODataRegistry.SOData_菜肴) ?? new SOData_菜肴();
        _SOData_Player = a.Load<SOData_Player>(SODataRegistry.SOData_Player) ?? new SOData_Player();
        _SOData_Audio = a.Load<SOData_Audio>(SODataRegistry.SOData_Audio) ?? new SOData_Audio();
        _SOData_对话 = a.Load<SOData_对话>(SODataRegistry.SOData_对话) ?? new SOData_对话();
    }

    public void F_读取数据()
    {
        Log.Info($"读取--{_PlayerData_Key}");
        if (!GameStore.HasKey(_PlayerData_Key)) { F_删档重来(); return; }
        var text = GameStore.GetString(_PlayerData_Key);
        Log.Info(text);
        try
        {
            var rec = RecordJson.FromJson<PlayerGameData>(text) ?? throw new FormatException("存档为 null");
            rec.F_修复空列表();
            _Data_SL = rec;
        }
        catch (Exception e)
        {
            // Keep the damaged text aside rather than letting the next save overwrite it.
            GameStore.SetString(_损坏存档_Key, text);
            GameStore.Save();
            Log.Error($"存档 {_PlayerData_Key} 无法读取, 原文已保存到 {_损坏存档_Key}, 开始新存档: {e.Message}");
            F_删档重来();
        }
    }

    public void F_删档重来()
    {
        _Data_SL = new PlayerGameData();
        _Data_SL._当前饱食度 = _SOData_Player?._初始饱食度 ?? _Data_SL._当前饱食度;
    }

    /// <param name="后台">The autosave: written off the game thread; other saves are on disk when this returns.</param>
    public void F_保存数据(float 饱食度, bool 后台 = false)
    {
        if (_Data_SL == null) F_删档重来();
        _Data_SL._当前饱食度 = 饱食度;
        try { _保存后?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "DataManager._保存后"); }
        if (Log.Wanted)
        {
            var json = RecordJson.ToJson(_Data_SL);
            Log.Info($"保存-PlayerData-0.2-Data:{json}");
            GameStore.SetString(_PlayerData_Key, json);
        }
        // Nobody reads the log: the record goes to the store as bytes, with no text made on the way.
        else RecordJson.WriteUtf8(_Data_SL, 0, static (_, bytes) => GameStore.SetUtf8(_PlayerData_Key, bytes));
        if (后台) GameStore.SaveSoon(); else GameStore.Save();
    }

    /// <summary>Saves the way the game flow does.</summary>
    void F_请求保存()
    {
        if (_保存请求 != null) _保存请求();
        else F_保存数据(_Data_SL?._当前饱食度 ?? _SOData_Player._初始饱食度);
    }

    public void F_上香(int 上香地图ID, int 上香点序号)
    {
        Log.Error($"上香地点<<{上香地图ID}>>");
        if (_Data_SL == null) F_删档重来();
        _Data_SL._List_所有上香的地图ID.TryAdd(上香地图ID);
        _Data_SL._上香地图ID = new Vector2Int(上香地图ID, 上香点序号);
        F_请求保存();
    }

    public bool F_判断对话(int 对话ID)
    {
        var name = EnumNames.Name<Enum_对话>(对话ID);
        if (对话ID == 0) { Log.Warning($"对话:{name}:0"); return true; }
        if (_Data_SL != null && _Data_SL._List_对话类型_ID_已完成.Contains(对话ID))
        {
            Log.Warning($"对话:{name}:已经完成");
            return true;
        }
        Log.Warning($"对话:{name}:未触发");
        return false;
    }

    public bool F_判断对话(Enum_对话 对话) => F_判断对话((int)对话);

    public void F_完成对话(int 对话ID)
    {
        if (_Data_SL == null) F_删档重来();
        _Data_SL._List_对话类型_ID_已完成.TryAdd(对话ID);
        F_请求保存();
    }

    public bool F_判断Boss是否已经击败(int bossID) => _Data_SL != null && _Data_SL._List_Boss已击败.Contains(bossID);

    public void F_击败Boss(int bossID)
    {
        Log.Error($"击败Bosss<<{bossID}>>");
        if (_Data_SL == null) F_删档重来();
        _Data_SL._List_Boss已击败.TryAdd(bossID);
        F_请求保存();
    }

    public float _已三连
    {
        get
        {
            if (_m已三连 < 1)
                _m已三连 = Math.Clamp(GameStore.HasKey(_已三连_Key) ? GameStore.GetFloat(_已三连_Key, 1) : 1f, 1f, 999f);
            return _m已三连;
        }
        set
        {
            _m已三连 = value;
            GameStore.SetFloat(_已三连_Key, value);
            GameStore.Save();
        }
    }
}
