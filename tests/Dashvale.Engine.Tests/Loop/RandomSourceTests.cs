/*
 * Checks that RandomSource repeats its draws for a given seed, and that integer ranges leave out
 * their upper end while float ranges include it.
 */
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Tests.Loop;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedReplaysTheSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(drawsA, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(drawsA, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void IntegerDrawsExcludeTheUpperBound()
    {
        var random = new RandomSource(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(0, 4));
        }

        // Sorted first, because a HashSet promises no order. An empty range such as 5 to 5 gives
        // its lower end, and -3 to -2 holds the single value -3.
        Assert.Equal([0, 1, 2, 3], seen.Order());
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(-3, random.Range(-3, -2));
    }

    [Fact]
    public void FloatDrawsCanHitBothEnds()
    {
        // With 2^24 steps both ends come up about once in sixteen million draws; a narrow
        // range that rounds to its ends shows the inclusive mapping quickly.
        var random = new RandomSource(7);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            // 1.0000001f is the next float above 1, so the range holds just two values and a draw
            // must come out as one or the other.
            float v = random.Range(1f, 1.0000001f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            Assert.InRange(v, 1f, 1.0000001f);
        }

        Assert.Equal(1f, min);
        Assert.Equal(1.0000001f, max);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
        }
    }
}
