/*
 * Checks that a seed fixes the whole sequence of random values, and that each range keeps to its
 * bounds.
 */
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class GameRandomTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new GameRandom(42);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)).ToArray();
        // Element i comes from a fresh generator that discards i values, so for i = 2 it returns
        // the third draw.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => new GameRandom(42)).Select((r, i) => Nth(r, i)).ToArray());
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 10f)).ToArray());
        Assert.Equal(42, a.Seed);

        static float Nth(GameRandom r, int n)
        {
            for (var i = 0; i < n; i++) r.Range(0f, 10f);
            return r.Range(0f, 10f);
        }
    }

    [Fact]
    public void Ranges_keep_to_their_bounds()
    {
        var r = new GameRandom(1);
        var ints = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            // 0.99999994 is the largest float below 1, so 1 itself would fail.
            Assert.InRange(r.Value(), 0f, 0.99999994f);
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
            ints.Add(r.Range(2, 5));
        }
        // The integer upper bound is exclusive: Range(2, 5) yields 2, 3 and 4, while an empty
        // range returns its lower bound.
        Assert.Equal([2, 3, 4], ints.Order());
        Assert.Equal(7, r.Range(7, 7));
    }
}
