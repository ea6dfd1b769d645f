/*
 * Checks that the static Rand generator replays its sequence from a seed and from a saved state;
 * each Draw advances that one shared generator.
 */
using Trova.Platform;

namespace Trova.Platform.Tests.Core;

public class RandTests
{
    static float[] Draw(int n) => Enumerable.Range(0, n).Select(_ => Rand.Value).ToArray();

    [Fact]
    public void A_restored_state_repeats_the_sequence_that_followed_it_and_seeds_repeat_theirs()
    {
        Rand.Seed(42);
        var first = Draw(8);
        Rand.Seed(42);
        Assert.Equal(first, Draw(8));

        var kept = Rand.Save();
        var next = Draw(8);
        Draw(100); // work in between that must not count
        Rand.Restore(kept);
        Assert.Equal(next, Draw(8));
        // These draws continue past the first eight, so equality would mean the generator had not
        // advanced.
        Assert.NotEqual(first, next);
    }
}
