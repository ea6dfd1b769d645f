/*
 * Numeric ids cast to int for table lookups and for the save record's list of finished dialogues,
 * so renumbering a member breaks the match with stored data.
 */
namespace Zarn;

public enum Enum_Enemy
{
    NULL = 0,
    身外身法 = 10001,
    聚形散气 = 10002,
    绿林草贼 = 10101,
    绿林蟊贼 = 10102,
    绣金楼剑卫 = 10103,
    绣金楼风卫 = 10104,
    奶龙 = 10105,
    京娘 = 10106,
}

public enum Enum_对话
{
    /// <summary>
    /// DataManager.F_判断对话 treats id 0 as already done.
    /// </summary>
    NULL = 0,
    对话1 = 1001,
    对话2 = 1002,
    游戏开始 = 1003,
    城郊一休息点遇到京娘 = 1004,
    小游戏入场 = 1005,
    遭遇奶龙 = 1006,
    奶龙召唤大军 = 1007,
}

public enum Enum_对话回调事件
{
    NULL = 0,
    对话回调1 = 1,
    对话回调2 = 2,
}

public static class EnumNames
{
    /// <summary>The member's name, or the number when the value is not a member.</summary>
    public static string Name<T>(int value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? ((T)(object)value).ToString() : value.ToString();
}
