using System.Text.Json.Serialization;

namespace Zarn;

/// <summary>One backpack slot, stored inside the save record.</summary>
public class Data_背包中物品
{
    public bool _是否为空 = true;
    public int _序号;
    public int _物品ID;
    [NonSerialized] DataInfo_物品 _DataInfo_物品;
    /// <summary>Written to the save; change it through <see cref="_当前数量"/> only.</summary>
    public int _m当前数量;

    public Data_背包中物品() { }
    public Data_背包中物品(int 序号) { _序号 = 序号; }

    /// <summary>Setting zero or less empties the slot.</summary>
    [JsonIgnore]
    public int _当前数量
    {
        get => _m当前数量;
        set
        {
            if (value <= 0) { _是否为空 = true; _m当前数量 = 0; }
            else _m当前数量 = value;
        }
    }

    [JsonIgnore]
    public int _物品等级 => DataManager.Instance._SOData_物品.F_通过ID获得物品(_物品ID)._物品等级;

    public DataInfo_物品 F_Get_DataInfo_物品()
    {
        if (_DataInfo_物品 == null || _DataInfo_物品._物品ID != _物品ID)
            _DataInfo_物品 = DataManager.Instance._SOData_物品.F_通过ID获得物品(_物品ID);
        return _DataInfo_物品;
    }
}

/// <summary>One entry of the dish collection, stored inside the save record.</summary>
public class Data_背包中菜肴
{
    public bool _是否为空 = true;
    public bool _是否解锁;
    public int _序号;
    public int _菜肴ID;
    [NonSerialized] DataInfo_菜肴 _DataInfo_菜肴;
    /// <summary>Cook count; written to the save. Change it through <see cref="_当前数量"/> only.</summary>
    public int _m当前数量;

    public Data_背包中菜肴() { }
    public Data_背包中菜肴(int 序号) { _序号 = 序号; }

    [JsonIgnore]
    public int _当前数量
    {
        get => _m当前数量;
        set
        {
            if (value <= 0) { _是否为空 = true; _m当前数量 = 0; }
            else _m当前数量 = value;
        }
    }

    [JsonIgnore]
    public int _菜肴等级 => DataManager.Instance._SOData_菜肴.F_通过ID获得菜肴(_菜肴ID)?._物品等级 ?? 0;

    public void F_Init_Set_DataInfo_菜肴(DataInfo_菜肴 record) => _DataInfo_菜肴 = record;

    public DataInfo_菜肴 F_Get_DataInfo_菜肴()
    {
        if (_DataInfo_菜肴 == null || _DataInfo_菜肴._菜肴ID != _菜肴ID)
            _DataInfo_菜肴 = DataManager.Instance._SOData_菜肴.F_通过ID获得菜肴(_菜肴ID);
        return _DataInfo_菜肴;
    }
}
