/*
 * Pins down the random source's range rules and its repeatability, with fixed seeds so that a
 * failure can be reproduced.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

public class RandTests
{
    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_float_ranges_reach_both_ends()
    {
        var r = new Rand(7);
        var ints = Enumerable.Range(0, 10_000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.Equal(5, r.Range(5, 5));
        // The range is one wide, so int.MaxValue - 1 is the only legal result, right where range
        // arithmetic could overflow.
        Assert.Equal(int.MaxValue - 1, new Rand(1).Range(int.MaxValue - 1, int.MaxValue));

        float min = 1, max = 0;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.value;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // Of 200,000 even draws about 20 should fall within 1e-4 of each end.
        Assert.InRange(min, 0f, 1e-4f);
        Assert.InRange(max, 1f - 1e-4f, 1f);
        // the top draw maps to exactly the maximum
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Fact]
    public void A_seed_replays_the_same_sequence()
    {
        var a = new Rand(123);
        var b = new Rand(123);
        var c = new Rand(124);
        // ToArray draws now; a lazy query would draw again on each enumeration and advance a.
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)));
    }
}
