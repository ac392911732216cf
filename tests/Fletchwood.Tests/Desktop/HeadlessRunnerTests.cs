using Fletchwood.Archery;
using Fletchwood.Desktop;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Desktop;

public sealed class HeadlessRunnerTests
{
    [Fact]
    public void The_summary_counts_live_arrows_and_every_object_the_pool_holds()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var arrow = new Prefab("arrow", parent =>
        {
            var go = new GameObject("arrow", parent);
            go.AddComponent<ArrowController>();
            return go;
        });
        var coin = new Prefab("coin", parent => new GameObject("coin", parent));

        var flying = Enumerable.Range(0, 3).Select(_ => world.Pool.Spawn(arrow)).ToList();
        var quiver = new GameObject("quiver");
        quiver.SetActive(false);
        world.Pool.Spawn(arrow, quiver.transform);          // lent out under an inactive parent: pooled, not live
        world.Pool.Recycle(flying[0]);                      // free: pooled, not live
        GameObject.Destroy(world.Pool.Spawn(coin));         // destroyed while lent out: gone from both counts
        world.Pool.Spawn(coin);                             // lent out
        new GameObject("nocked").AddComponent<ArrowController>(); // live, never pooled
        world.Frame(HeadlessRunner.FrameTime);

        string line = HeadlessRunner.Summary(world, 1);

        // Live: two flying pool arrows and the nocked one. Pooled: four lent out and one free.
        Assert.EndsWith(" gold=0 arrows=3 pooled=5", line);
    }
}
