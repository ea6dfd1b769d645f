/*
 * Drives a complete game with a scripted bot and checks how far the story got. Each test hands
 * Play a stop condition; Play builds a seeded game, alternates bot and engine until the condition
 * holds or the frame cap is hit, and fails on logged exceptions. The test then checks the bot's
 * tallies and the game's singletons, which still hold the state of the run just played.
 */
using Trova.Game.Tests.Support;
using Trova.Platform;
using Xunit.Abstractions;
using Zarn;

namespace Trova.Game.Tests.Playthrough;

/// The story played by the scripted player from a new record, through the real boot, menus and maps.
public class WholeGameTests
{
    readonly ITestOutputHelper _out;
    public WholeGameTests(ITestOutputHelper o) { _out = o; }

    /// <summary>
    /// Reaching the cap ends the run without an error, so each test must assert its own goal after
    /// Play returns.
    /// </summary>
    const int FrameCap = 90_000;

    (TestGame g, PlayBot bot, int frames) Play(Func<PlayBot, bool> until, int cap = FrameCap)
    {
        // The overrides are static, so entries left by an earlier test would carry into this run.
        WorldTemplates.Overrides.Clear();
        var g = new TestGame(instantMasks: false, seed: 7);
        var bot = new PlayBot(g);
        int f = 0;
        // The condition is tested before each frame, so f counts the frames stepped. The bot ticks
        // first so that its input is in place when the engine steps.
        for (; f < cap && !until(bot); f++) { bot.Tick(); g.Step(); }
        // Written before the fault check, so a failing run still shows its trace.
        foreach (var line in bot.Trace) _out.WriteLine(line);
        _out.WriteLine($"frames {f} (game time {Clock.Time:0}s), deaths {bot.Deaths}, kills {bot.Kills}, charmed {bot.Charmed}, maps {string.Join(" ", bot.MapsVisited)}, at {g.Player?.Transform.Position}");
        // The fixed traces are error-level by design; anything the engine caught is a fault.
        var faults = g.Log.Lines.Where(l => l.Level == LogLevel.Error && (l.Text.Contains("Exception") || l.Text.Contains("异常"))).Select(l => l.Text).Distinct().ToList();
        Assert.Empty(faults);
        return (g, bot, f);
    }

    static bool Done(int dialogue) => DataManager.Instance.F_判断对话(dialogue);

    [Fact]
    public void From_a_new_record_through_the_charm_street_and_back_to_the_city()
    {
        // Map 201 is also visited before the charm street, so the map alone would stop the run too
        // early; the flag alone could stop it while still on 203.
        var (g, bot, _) = Play(b => DataManager.Instance._Data_SL._已经完成一次电眼逼人 && b.MapsVisited.LastOrDefault() == 201);

        Assert.True(DataManager.Instance._Data_SL._已经完成一次电眼逼人, "the charm street was completed");
        Assert.True(bot.Charmed > 0, "the mouse charmed passers-by");
        Assert.Equal(new[] { 101, 102, 103, 104, 201, 203, 201 }, bot.MapsVisited.Take(7));
        foreach (var d in new[] { 1003, 1004, 1008, 1010, 1005 }) Assert.True(Done(d), $"dialogue {d} completed");
        Assert.True(bot.CompanionSeen, "京娘 joined");
    }

    [Fact]
    public void From_a_new_record_past_the_tower_guards_into_the_dragon_hall()
    {
        var (g, bot, _) = Play(b => b.MapsVisited.Contains(301) && GameManager._CanPlay);

        Assert.Equal(301, g.ShownMap);
        Assert.Equal(new[] { 101, 102, 103, 104, 201, 203, 204, 202, 302, 301 }, bot.MapsVisited.Distinct());
        foreach (var d in new[] { 1003, 1004, 1008, 1010, 1005, 1009, 1011 }) Assert.True(Done(d), $"dialogue {d} completed");
        Assert.True(DataManager.Instance._Data_SL._已经完成一次电眼逼人, "the charm street was completed");
        Assert.True(bot.CompanionSeen, "京娘 joined");
    }

    [Fact]
    public void The_whole_game_from_a_new_record_to_the_ending()
    {
        var (g, bot, _) = Play(b => b.EndShown);

        Assert.True(bot.EndShown, "the game-end panel is shown");
        // The story's order: the road, the forest, the stockade, the city, the charm street, back, the drill ground,
        // the tower, the corridor, the hall.
        var firsts = bot.MapsVisited.Distinct().ToArray();
        // Distinct keeps first visits only: 201, 203, 201 counts as 201, 203.
        Assert.Equal(new[] { 101, 102, 103, 104, 201, 203, 204, 202, 302, 301 }, firsts);
        Assert.Equal(301, bot.MapsVisited.Last());
        foreach (var d in new[] { 1003, 1004, 1008, 1010, 1005, 1009, 1011, 1012, 1006 }) Assert.True(Done(d), $"dialogue {d} completed");
        Assert.True(bot.CompanionSeen, "京娘 joined");
        Assert.True(DataManager.Instance._Data_SL._已经完成一次电眼逼人, "the charm street was completed");
        Assert.True(bot.BossDefeated, "奶龙 was defeated");
        Assert.True(Done(1007), "phase two's dialogue 奶龙召唤大军 was read");
        // The prefix ends in True, so cups logged outside phase two don't count.
        Assert.True(g.Log.Lines.Count(l => l.Text.StartsWith("F_玩家收集酒触发>>_是二阶段中True")) >= 5, "five cups were collected in phase two");
    }
}
