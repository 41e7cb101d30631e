/*
 * Checks the seeded random source: equal seeds replay equal sequences, whole-number ranges exclude
 * their maximum, and float ranges stay within both ends.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class SeededRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);

        for (var i = 0; i < 100; i++)
        {
            // Whole-number and float draws alternate, so both overloads must advance the two
            // generators in step.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }

        Assert.NotEqual(Draw(new SeededRandom(1)), Draw(new SeededRandom(2)));
        // Seed must give back a value that replays the sequence from its start.
        Assert.Equal(Draw(new SeededRandom(7)), Draw(new SeededRandom(new SeededRandom(7).Seed)));
    }

    [Fact]
    public void IntRangeIsHalfOpenAndCoversEveryValue()
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(-2, 3));
        }

        // With 2000 draws over five values each one turns up, and 3 never does.
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void EmptyIntRangeGivesItsMinimum(int min, int max)
    {
        // Both an empty range (5, 5) and a reversed one (5, 4) give 5 instead of throwing.
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2f)]
    [InlineData(2f, 2f)]
    [InlineData(1e-7f, 1e30f)]
    public void FloatRangeStaysWithinBothEnds(float min, float max)
    {
        var random = new SeededRandom(9);
        for (var i = 0; i < 5000; i++)
        {
            // InRange accepts both ends, so (2, 2) must give 2, and rounding over a span as wide
            // as 1e30 must not pass the maximum.
            var value = random.Range(min, max);
            Assert.InRange(value, min, max);
        }
    }

    private static int[] Draw(IRandomSource random) => Enumerable.Range(0, 20).Select(_ => random.Range(0, int.MaxValue)).ToArray();
}
