using Trova.Platform;
using Zarn;

namespace Trova.Game.Tests.Robustness;

/// Leaving the game keeps the play since the last autosave: the window closing, the exit button on the menu.
public sealed class QuitSaveTests
{
    static float PlayTimeOnDisk(string dir) =>
        RecordJson.FromJson<PlayerGameData>(new Store(dir).GetString(DataManager._PlayerData_Key)) is { } r ? r._该存档游玩时间 : -1;

    static int Saves(RealBoot run) => run.Log.Lines.Count(l => l.Text.StartsWith("保存-PlayerData-0.2-Data:", StringComparison.Ordinal));

    [Theory]
    [InlineData("in play")]
    [InlineData("back on the menu")]
    public void Quitting_saves_the_play_since_the_last_autosave(string where)
    {
        using var run = new RealBoot();
        Assert.True(run.BootToMenu());
        Assert.True(run.Start(101));
        // Right after an autosave, three more seconds of play: well inside the next interval.
        int before = Saves(run);
        for (int i = 0; i < 60 * 8 && Saves(run) == before; i++) run.Engine.Step(1f / 60);
        Assert.True(Saves(run) > before, "no autosave in eight seconds");
        int afterAutosave = Saves(run);
        for (int i = 0; i < 180; i++) run.Engine.Step(1f / 60);
        Assert.Equal(afterAutosave, Saves(run));
        float played = DataManager.Instance._Data_SL._该存档游玩时间;
        Assert.True(PlayTimeOnDisk(run.DataDir) < played - 2.5f);

        if (where == "back on the menu")
        {
            GameManager.Instance.F_返回主页();
            run.Engine.Step(1f / 60);
            UIManager.Instance.F_GetUIPanel<UI_MainMenu>().On_Btn_退出游戏();
        }
        else run.Engine.Quit(); // what the executable does when its window closes or its frames run out
        Assert.Equal(played, PlayTimeOnDisk(run.DataDir), 2);
    }
}
