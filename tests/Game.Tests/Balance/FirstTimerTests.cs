using Trova.Game.Tests.Playthrough;
using Trova.Game.Tests.Support;
using Trova.Platform;
using Xunit.Abstractions;
using Zarn;

namespace Trova.Game.Tests.Balance;

/// A newcomer's whole game from a new record to the ending: it reads, explores, dies now and then, and cooks or
/// does not. The figures are printed for tuning; the run has to reach the ending either way.
public class FirstTimerTests
{
    readonly ITestOutputHelper _out;
    public FirstTimerTests(ITestOutputHelper o) { _out = o; }

    /// An hour of play: a newcomer who has not finished by then is stuck.
    const int FrameCap = 60 * 60 * 60;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_time_player_reaches_the_ending(bool cooks)
    {
        WorldTemplates.Overrides.Clear();
        var g = new TestGame(instantMasks: false, seed: 7);
        var style = new FirstTimer { Cooks = cooks };
        var bot = new PlayBot(g, style);
        int f = 0;
        for (; f < FrameCap && !bot.EndShown; f++) { bot.Tick(); g.Step(); }
        foreach (var line in bot.Trace) _out.WriteLine(line);
        var s = bot.Stats;
        _out.WriteLine($"cooks {cooks}: {f / 3600f:0.0} game minutes ({s.ReadFrames / 3600f:0.0} reading), deaths {bot.Deaths} [{string.Join(" ", s.Deaths.Select(kv => $"{kv.Key}:{kv.Value}"))}]");
        _out.WriteLine($"dishes cooked {s.DishesCooked} of {s.CookRounds}, eaten {s.DishesEaten}");
        _out.WriteLine($"armoured {s.ArmouredFrames / 60f:0}s of {s.PlayFrames / 60f:0}s; dps armoured {s.Dps(true):0.0} ({s.FightFrames[true] / 60f:0}s fighting) other {s.Dps(false):0.0} ({s.FightFrames[false] / 60f:0}s) ratio {(s.Dps(false) > 0 ? s.Dps(true) / s.Dps(false) : 0):0.00}");
        _out.WriteLine($"hurt per fighting second armoured {s.HurtPerSecond(true):0.0} other {s.HurtPerSecond(false):0.0}");
        _out.WriteLine($"hits {s.HitLeads.Count}, under {style.ReactFrames} frames of wind-up {s.UnreadableHits(style.ReactFrames)} (untraced, no swing near {s.HitLeads.Count(l => l.Lead < 0)})");
        foreach (var k in s.HitLeads.GroupBy(l => l.Who))
            _out.WriteLine($"  {k.Key}: {k.Count()} hits, leads {string.Join(" ", k.Select(l => l.Lead).Order())}");
        _out.WriteLine($"boss fight {(s.BossDownFrame - s.BossSeenFrame) / 3600f:0.0} min, deaths in the hall {s.Deaths.GetValueOrDefault(301)}");
        var faults = g.Log.Lines.Where(l => l.Level == LogLevel.Error && (l.Text.Contains("Exception") || l.Text.Contains("异常"))).Select(l => l.Text).Distinct().ToList();
        Assert.Empty(faults);
        Assert.True(bot.EndShown, $"the ending was reached within an hour (at {g.ShownMap} after {f} frames)");
        Assert.True(bot.BossDefeated, "奶龙 was defeated");
        if (cooks) Assert.True(s.DishesCooked > 0, "a dish was cooked at the stove");
        // Fair: no swing lands sooner after its wind-up shows than a hand can answer it.
        Assert.True(s.UnreadableHits(style.ReactFrames) == 0,
            $"hits without a readable wind-up: {string.Join(", ", s.HitLeads.Where(l => l.Lead >= 0 && l.Lead < style.ReactFrames).Select(l => $"{l.Who} {l.Lead}"))}");
    }
}
