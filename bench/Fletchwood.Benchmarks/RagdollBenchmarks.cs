using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletchwood.Core;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Benchmarks;

/// <summary>
/// A fighter's fall of death and its clearing: the ragdoll comes, takes one physics step and goes,
/// and the frame ends (what is destroyed goes then). Once the first ragdoll has come and gone, the
/// next takes its bodies, shapes and hinges again.
/// </summary>
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    private World world = null!;
    private SkeletonRagdoll2D ragdoll = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(60, 1);
        var data = SkeletonData.Load(new GameContent(GameContent.LocateFolder()).PathOf("skeleton/stickman.json"));
        var figure = new GameObject("figure");
        figure.transform.position = new Vector3(0, 0.2f, 0);
        var anim = figure.AddComponent<SkeletonAnimation>();
        anim.skeletonData = data;
        anim.loop = true;
        anim.AnimationName = "idle";
        ragdoll = figure.AddComponent<SkeletonRagdoll2D>();
        ragdoll.colliderLayer = 14;
        for (int i = 0; i < 10; i++) world.Frame(1f / 60);
        DeathAndClearing();
        if (ragdoll.IsActive || ragdoll.Bodies.Count != 0) throw new InvalidOperationException("The ragdoll did not go.");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void DeathAndClearing()
    {
        ragdoll.Apply();
        if (ragdoll.Bodies.Count != 11) throw new InvalidOperationException($"{ragdoll.Bodies.Count} ragdoll bodies, not 11.");
        ragdoll.RootRigidbody!.AddForce(new Vector2(20, 40), ForceMode2D.Impulse);
        world.Physics.Step(0.02f);
        ragdoll.Remove();
        world.Frame(0f);
    }
}
