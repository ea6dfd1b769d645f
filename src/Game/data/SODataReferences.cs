namespace Zarn;

/// <summary>The names of sprites and clip files that the loaded tables refer to (for the content check).</summary>
public static class SODataReferences
{
    /// <summary>Item and dish pictures, form portraits and speaker portraits, each once, in table order.</summary>
    public static List<string> F_图片名(DataManager dm)
    {
        var names = new List<string>();
        foreach (var i in dm._SOData_物品._Dict_物品.Values) names.TryAdd(i._图片);
        foreach (var d in dm._SOData_菜肴._Dict_菜肴.Values) names.TryAdd(d._图片);
        foreach (var f in dm._SOData_Player._List_Player状态数值.Values) names.TryAdd(f._图片);
        foreach (var s in dm._SOData_对话._List_对话框) names.TryAdd(s._说话人头像);
        names.RemoveAll(string.IsNullOrEmpty);
        return names;
    }

    /// <summary>Clip files under content/audio.</summary>
    public static List<string> F_音效文件(DataManager dm) =>
        dm._SOData_Audio._Dict_Audio.Values.Select(a => a._音效).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToList();
}
