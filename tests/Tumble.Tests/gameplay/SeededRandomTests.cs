/*
 * Checks that SeededRandom, which can take a new seed in place, yields the very numbers that
 * System.Random yields for that seed. Draws takes a long mixed sequence from either generator and
 * the lists are compared, once after construction and once after Reseed, when leftover state would
 * show.
 */
using Xunit;

namespace Tumble.Tests.gameplay;

public sealed class SeededRandomTests
{
    /// <summary>Every kind of draw the game makes, in a mixed order, as numbers that must match exactly.</summary>
    private static List<double> Draws(Random random)
    {
        var drawn = new List<double>();
        var bytes = new byte[5];
        for (int i = 0; i < 400; i++)
        {
            drawn.Add(random.Next());
            drawn.Add(random.Next(7));
            // An empty range gives 0 from both; if it moved the state on in only one of them, the
            // draws after it would part.
            drawn.Add(random.Next(0));
            drawn.Add(random.Next(5, 9));
            drawn.Add(random.Next(-320, 320));
            drawn.Add(random.Next(int.MinValue, int.MaxValue));
            drawn.Add(random.NextDouble());
            random.NextBytes(bytes);
            drawn.AddRange(bytes.Select(b => (double)b));
        }
        return drawn;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 2024)]
    [InlineData(2024, 77)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MinValue, 1798126860)]
    public void It_draws_what_a_new_generator_of_the_seed_draws_and_again_after_a_reseed(int seed, int next)
    {
        var reused = new SeededRandom(seed);
        Assert.Equal(Draws(new Random(seed)), Draws(reused));

        reused.Reseed(next);
        Assert.Equal(Draws(new Random(next)), Draws(reused));
    }

    [Fact]
    public void A_reseed_allocates_nothing_and_bad_bounds_are_refused_as_by_the_generator()
    {
        var random = new SeededRandom(3);
        // One reseed before the measuring keeps one-time costs of the first call out of the count.
        random.Reseed(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) random.Reseed(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Random(1).Next(5, 4));
    }
}
