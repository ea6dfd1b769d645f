using System.Text.RegularExpressions;
using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Robustness;

/// The error-level lines the game writes on purpose as traces (map changes, dialogues, cooking steps and so on).
/// Every other error line is a fault: a caught exception, a missing asset, a broken lookup.
public static class ExpectedTraces
{
    static readonly Regex[] Patterns =
    {
        new(@"^\?\?\?\?\?\?$"),                                   // the bell's read-only setters
        new(@"^WTF\?\?\?\?\?\?$"),                                 // an enemy's read-only setter
        new(@"^Event_切换地图_(开始|结束)$"),
        new(@"^F_EventArgs_切换地图_结束Args$"),
        new(@"^F_更新(左|右)边界$"),
        new(@"^GameManager\._已三连<<[-0-9.E]+$"),
        new(@"^获得经验:[-0-9.E]+$"),
        new(@"^触发对话>>\S+$"),
        new(@"^对话类型>>\S+----对话回调事件>>\S+$"),
        new(@"^对话回调2>>我嘞个豆$"),
        new(@"^对话回调1>>4544却6文56秦王阿q$"),
        new(@"^.+\+(Enter|Exit|Down|Up)$"),                        // the charm street's pointer traces
        new(@"^添加物品>添加失败数量:\d+$"),                        // a full backpack
        new(@"^My背包Manager>交换物品>失败:两个序号相同$"),           // a slot dropped on itself
        new(@"^清空锅>\d+$"),
        new(@"^配方结果>-?\d+$"),
        new(@"^配方不存在$"),
        new(@"^QTE_成功>解锁菜肴>-?\d+>.*$"),
        new(@"^QTE_失败>石都没得吃>菜肴>-?\d+>.*$"),
        new(@"^上香地点<<-?\d+>>$"),
        new(@"^击败Bosss<<-?\d+>>$"),
        new(@"^F_Key_Down_R>_Curr食物使用次数>-?\d+$"),
        new(@"^C_同伴>>Event_切换地图_开始$"),
        new(@"^撞墙多次，刷新回玩家位置$"),                        // the companion stuck behind a wall
        new(@"^F_玩家收集酒触发>>_是二阶段中(True|False),_收集酒的数量:\d+$"),
    };

    /// "speaker:line" for every line of every dialogue in the table: the dialogue panel traces each one.
    static HashSet<string> DialogueLines()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        // Outside a running game (a test reading the executable's log) the table comes from content.
        var table = (DataManager.Exists ? DataManager.Instance._SOData_对话 : null) ?? SODataRegistry.Load<SOData_对话>("SOData_对话", null);
        foreach (var d in table._List_对话内容)
            foreach (var line in d?._对话内容 ?? new())
            {
                var who = table._List_对话框.Find(b => b != null && b._说话人ID == line._说话人ID);
                if (who != null) set.Add(who._说话人Name + ":" + (line._说话内容 ?? ""));
            }
        return set;
    }

    static HashSet<string> _dialogue;

    public static bool IsExpected(string text)
    {
        if (text == null) return false;
        foreach (var p in Patterns) if (p.IsMatch(text)) return true;
        _dialogue ??= DialogueLines();
        return _dialogue.Contains(text);
    }

    /// Error lines that are not the game's own traces.
    public static List<string> Faults(IEnumerable<string> errorLines) => errorLines.Where(t => !IsExpected(t)).ToList();

    public static List<string> Faults(CaptureSink log)
    {
        lock (log.Lines)
            return log.Lines.Where(l => l.Level == LogLevel.Error && !IsExpected(l.Text)).Select(l => l.Text).ToList();
    }
}
