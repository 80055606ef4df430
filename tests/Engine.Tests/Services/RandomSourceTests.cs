/*
 * Checks that the seeded random source repeats its draws for a given seed and keeps its integer
 * and float ranges within bounds. The seeds are fixed, so a run gives the same result each time.
 */
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Services;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_gives_the_same_draws_and_another_seed_does_not()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray draws the numbers once; left lazy, the sequence would draw fresh ones from a at
        // each comparison.
        var drawsA = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(drawsA, Enumerable.Range(0, 50).Select(_ => b.NextUInt()));
        Assert.NotEqual(drawsA, Enumerable.Range(0, 50).Select(_ => c.NextUInt()));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 3)]
    [InlineData(5, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_includes_both_ends_and_nothing_outside(int min, int max)
    {
        var r = new RandomSource(7);
        // The bounds may be given in either order, so (5, 2) must behave as 2 to 5.
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, lo, hi);
            seen.Add(v);
        }
        // The cast to long matters for the full int range, where hi - lo would wrap to -1 and
        // wrongly start the count. For -3 to 3 the check expects 7 distinct values.
        if ((long)hi - lo < 10)
        {
            Assert.Equal(hi - lo + 1, seen.Count);
        }
    }

    [Fact]
    public void Float_range_stays_within_its_bounds()
    {
        var r = new RandomSource(1);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Range(-0.5f, 0.5f), -0.5f, 0.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
    }
}
