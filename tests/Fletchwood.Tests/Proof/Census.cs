using Fletchwood.Archery;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// What a long run holds at one moment: a leak shows as a count that keeps growing from match to match. Objects
/// are those in the scenes outside the pool's idle holder; the pool keeps as many idle as the busiest moment so
/// far needed (each arrow kind its own), so its idle count grows as new bosses bring new arrows, then stays.
/// </summary>
public readonly record struct Census(int objects, int arrows, int lent, int idle, long memory)
{
    public static Census Take(World world)
    {
        int objects = 0;
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.name != IdleHolder) objects += Count(root.transform);
        var arrows = new List<ArrowController>();
        world.FindAll(arrows);
        int idle = world.Pool.FreeCount();
        return new Census(objects, arrows.Count, world.Pool.LentCount(), idle, GC.GetTotalMemory(forceFullCollection: true));
    }

    // Where the pool keeps what is not lent out.
    private const string IdleHolder = "[Pool]";

    private static int Count(Transform t)
    {
        int n = 1;
        foreach (var child in t.Children) n += Count(child);
        return n;
    }

    /// <summary>
    /// The largest counts of the first and the last tenth of the samples, and whether the last stays within
    /// what the first held (a match in full flight at one sample holds more than a quiet one at another).
    /// </summary>
    public static (Census first, Census last) Tenths(IReadOnlyList<Census> samples)
    {
        int tenth = Math.Max(1, samples.Count / 10);
        static Census Max(IEnumerable<Census> s) =>
            new(s.Max(c => c.objects), s.Max(c => c.arrows), s.Max(c => c.lent), s.Max(c => c.idle), s.Max(c => c.memory));
        return (Max(samples.Take(tenth)), Max(samples.Skip(samples.Count - tenth)));
    }

    public static void AssertFlat(IReadOnlyList<Census> samples, string what)
    {
        var (first, last) = Tenths(samples);
        string figures = $"{what}: first tenth {first}, last tenth {last}";
        // Slack for what a single moment can hold more of: a volley of arrows, a burst of coins, a boss's kit.
        Assert.True(last.objects <= first.objects * 1.05 + 40, figures);
        Assert.True(last.lent <= first.lent * 1.25 + 20, figures);
        // The idle pool may grow to the demand of the busiest match, bounded by what one match can lend at once.
        Assert.True(last.idle <= 200, figures);
        Assert.True(last.arrows <= first.arrows + 30, figures);
        Assert.True(last.memory <= first.memory * 1.3 + 16_000_000, figures);
    }
}
