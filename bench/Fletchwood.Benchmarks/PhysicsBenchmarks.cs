using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Benchmarks;

/// <summary>One physics step of a busy match: the ground, eight boxes at rest and sixty arrows sweeping.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Arrows = 60;
    private const float Step = 0.02f;

    private readonly List<RaycastHit2D> hits = new(16);
    private readonly Vector2[] from = new Vector2[Arrows], to = new Vector2[Arrows];
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        new GameObject("ground").AddComponent<EdgeCollider2D>().points = [new(-20, 0), new(20, 0)];
        for (int i = 0; i < 8; i++)
        {
            var box = new GameObject("box " + i);
            box.transform.position = new Vector3(-14 + i * 4, 0.5f, 0);
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
        }
        // One step of flight at 30 units a second, low over the ground so many cross a box.
        var random = new Random(1);
        for (int i = 0; i < Arrows; i++)
        {
            from[i] = new Vector2(random.NextSingle() * 36 - 18, random.NextSingle() * 1.5f);
            float angle = random.NextSingle() * MathF.Tau;
            to[i] = from[i] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (30 * Step);
        }
        for (int i = 0; i < 200; i++) StepWithArrowSweeps(); // the boxes settle
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int StepWithArrowSweeps()
    {
        var physics = world.Physics;
        physics.Step(Step);
        int struck = 0;
        for (int i = 0; i < Arrows; i++) struck += physics.SweepSegment(from[i], to[i], Physics2D.AllLayers, hits);
        return struck;
    }
}
