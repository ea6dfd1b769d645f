/*
 * Checks the game's content through the same loaders the game uses: sprite sheets, animation sets,
 * pictures named by tables and maps, and audio clips. Each test gets a fresh engine from
 * GameTestBase and looks names up in the sprite, animation or audio library, so a misspelt name
 * shows up here and not as a gap during play. The audio tests go further and measure the samples
 * for loudness, clipping and a smooth loop.
 */
using System.Text.RegularExpressions;
using Trova.Platform;
using Zarn;
using Trova.Game.Tests;

namespace Trova.Game.Tests.Content;

/// <summary>Every picture, frame and clip the content names exists, and the sound is fit to play.</summary>
public class ContentTests : GameTestBase
{
    /// <summary>
    /// The floor of 500 sprites guards against passing on an almost empty library, where the loops
    /// below would have little to check. Event times may exceed the clip length by 0.001, since
    /// events placed exactly on the end can round slightly past it. Errors are read last, so those
    /// raised while walking the sets are included.
    /// </summary>
    [Fact]
    public void Every_sheet_loads_and_every_animation_frame_exists()
    {
        var sprites = Sprites.Of(Engine.Current);
        Assert.True(sprites.Count > 500);
        var lib = AnimationLibrary.Of(Engine.Current);
        var actors = lib.Actors().ToList();
        Assert.Contains("zhaoda", actors);
        foreach (var actor in actors)
            foreach (var set in lib.Sets(actor).Values)
                foreach (var clip in set.States)
                {
                    Assert.NotEmpty(clip.Frames);
                    Assert.All(clip.Frames, f => Assert.NotNull(f));
                    Assert.All(clip.Events, e => Assert.InRange(e.Time, 0f, clip.Length + 1e-3f));
                }
        Assert.Empty(lib.Errors);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The three fighting sets must share all twelve states, since a missing one would leave the
    /// hero without a picture for that action. 大圣 needs a second heavy attack as well, while 女装 is
    /// only required to have 移动.
    /// </summary>
    [Fact]
    public void The_four_sets_of_the_hero_have_every_state_the_game_plays()
    {
        string[] fighting = { "站立", "移动", "攻击_Player_轻攻击_1", "攻击_Player_轻攻击_2", "攻击_Player_轻攻击_3",
            "攻击_Player_重攻击_1", "攻击_Player_切手技_1", "闪避", "受击", "吃东西", "死亡前跳跃", "倒地" };
        foreach (var set in new[] { "大圣", "瘦", "胖" })
        {
            var s = AnimationLibrary.Get("zhaoda", set);
            Assert.NotNull(s);
            foreach (var state in fighting) Assert.True(s.HasState(state), $"{set} lacks {state}");
        }
        Assert.True(AnimationLibrary.Get("zhaoda", "大圣").HasState("攻击_Player_重攻击_2"));
        Assert.True(AnimationLibrary.Get("zhaoda", "女装").HasState("移动"));
    }

    /// <summary>
    /// Collects the missing names and asserts once at the end, so a single run reports them all.
    /// Map entries carry their file name.
    /// </summary>
    [Fact]
    public void Every_picture_the_tables_and_maps_name_exists()
    {
        var sprites = Sprites.Of(Engine.Current);
        var missing = SODataReferences.F_图片名(DataManager.Instance).Where(n => !sprites.TryFind(n, out _)).ToList();
        foreach (var file in Directory.GetFiles(ContentPaths.Get("maps"), "*.tmj"))
        {
            var text = File.ReadAllText(file);
            // Reads the sprite property straight from the map text and relies on the keys standing
            // in the order name, type, value.
            foreach (Match m in Regex.Matches(text, "\"name\":\\s*\"sprite\",\\s*\"type\":\\s*\"string\",\\s*\"value\":\\s*\"([^\"]+)\""))
                if (!sprites.TryFind(m.Groups[1].Value, out _)) missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
        }
        Assert.Empty(missing);
    }

    public static IEnumerable<object[]> Clips() =>
        Directory.GetFiles(ContentPaths.Get("audio"), "*.wav").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    /// <summary>
    /// Loudness is the root mean square relative to 32768, in decibels; -50 dB corresponds to an
    /// average level of about 104. The tiny 1e-12 keeps the logarithm finite for pure zeros, giving
    /// -240 dB. A clip without samples yields NaN, which fails the comparison too.
    /// </summary>
    [Fact]
    public void Every_clip_of_the_sound_table_exists_and_is_not_silent()
    {
        var names = SODataReferences.F_音效文件(DataManager.Instance);
        Assert.True(names.Count >= 27);
        foreach (var name in names)
        {
            var clip = AudioClips.Load(name);
            Assert.True(clip != null, $"missing clip {name}");
            double sum = 0;
            int peak = 0;
            foreach (var s in clip.Samples) { sum += (double)s * s; peak = Math.Max(peak, Math.Abs((int)s)); }
            double rmsDb = 20 * Math.Log10(Math.Sqrt(sum / clip.Samples.Length) / 32768.0 + 1e-12);
            Assert.True(rmsDb > -50, $"{name} is silent ({rmsDb:0.0} dBFS)");
            Assert.True(peak < 32767, $"{name} clips");
        }
    }

    [Theory]
    [InlineData("游戏BGM")]
    [InlineData("奶龙_BGM")]
    public void Music_loops_join_without_a_step_at_the_seam(string name)
    {
        var clip = AudioClips.Load(name);
        Assert.True(clip.Duration >= 30, $"{name} is {clip.Duration:0.0} s");
        var s = clip.Samples;
        // Samples of the channels are interleaved, so stepping by ch follows the first channel
        // only, and n is the length per channel.
        int ch = clip.Channels, n = s.Length / ch;
        // The jump across the seam must look like an ordinary step inside the clip.
        var steps = new List<int>(n);
        for (int i = 1; i < n; i++) steps.Add(Math.Abs(s[i * ch] - s[(i - 1) * ch]));
        steps.Sort();
        // With 1000 sorted steps this picks index 990, which keeps a few sharp attacks in the
        // music from raising the limit.
        int typical = steps[(int)(steps.Count * 0.99)];
        int seam = Math.Abs(s[0] - s[(n - 1) * ch]);
        Assert.True(seam <= typical, $"{name}: seam step {seam} against a 99th-percentile step of {typical}");
        // A small jump can still be heard if the wave changes direction abruptly, so the last
        // slope before the seam is compared with the first one after it.
        int slopeEnd = s[(n - 1) * ch] - s[(n - 2) * ch], slopeStart = s[ch] - s[0];
        Assert.True(Math.Abs(slopeStart - slopeEnd) <= 2 * typical, $"{name}: the slope changes at the seam");
    }
}
