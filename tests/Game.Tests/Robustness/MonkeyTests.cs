using System.Diagnostics;
using Xunit.Abstractions;

namespace Trova.Game.Tests.Robustness;

/// Random input over every map: no error beyond the game's own traces, no caught exception, no quitting.
public sealed class MonkeyTests(ITestOutputHelper output)
{
    static void RunAll(ITestOutputHelper output, int framesPerMap, int seed)
    {
        var result = new MonkeyRun.Result();
        var sw = Stopwatch.StartNew();
        foreach (var map in MonkeyRun.Maps)
        {
            var t = sw.Elapsed;
            MonkeyRun.Run(map, framesPerMap, seed + map, result);
            output.WriteLine($"map {map}: {framesPerMap} frames in {(sw.Elapsed - t).TotalSeconds:F1} s");
        }
        output.WriteLine($"{result.Frames} frames, {result.PlayFrames} in play, {result.MenuFrames} on the main menu, {result.Restarts} restarts by the exit button, {sw.Elapsed.TotalSeconds:F1} s; maps seen: {string.Join(' ', result.MapsSeen.Order())}");
        Assert.True(result.Faults.Count == 0, $"{result.Faults.Count} faults:\n" + string.Join("\n", result.Faults.Distinct().Take(30)));
        foreach (var m in MonkeyRun.Maps) Assert.Contains(m, result.MapsSeen);
    }

    /// 100 000 frames in all, split over the seven map starts: about 45 s, so it runs with the rest of the
    /// assembly; the trait lets a quick local run leave it out (--filter Category!=Long).
    [Fact, Trait("Category", "Long")]
    public void Monkey_run_of_100000_frames_over_every_map() => RunAll(output, (100_000 + MonkeyRun.Maps.Length - 1) / MonkeyRun.Maps.Length, Seed);

    /// TROVA_MONKEY_SEED replays (or varies) a run; the seed of every fault is in its message.
    static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TROVA_MONKEY_SEED"), out var s) ? s : 1000;
}
