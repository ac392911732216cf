using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Benchmarks;

/// <summary>
/// One frame of a busy campaign match at level 151, without drawing: three creeps shooting at the
/// hero and 40 more arrows in flight; in the second case the boss is on the field with its triple
/// volley. The hero cannot fall, so the match keeps running for as long as the measurement needs.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    private const int ExtraArrows = 40;
    private World world = null!;
    private readonly ArrowFlock arrows = new();
    private Manager manager = null!;

    [Params(false, true)]
    public bool boss;

    [GlobalSetup]
    public void Setup()
    {
        (world, manager) = Level151Match.Open();
        if (boss) Level151Match.SummonBoss(world, manager);
        else if (Enemies<CreepController>().Count != 3)
            throw new InvalidOperationException("No seed opened level 151 with three creeps.");
        arrows.Start(world, manager.fighterFactory!.arrows["arrow_plain"], ExtraArrows, Launch);
        // Long enough for the first extra arrows to leave the arena and be replaced.
        for (int i = 0; i < 300; i++) Frame();
        CheckLoad();
    }

    /// <summary>Throws unless the load the benchmark names is on the field after the warm-up.</summary>
    private void CheckLoad()
    {
        arrows.CheckAllFlying();
        if (manager.player is not { isDie: false }) throw new InvalidOperationException("The hero is down.");
        int creeps = Enemies<CreepController>().Count;
        if (boss)
        {
            if (Enemies<BossController>().Count == 0) throw new InvalidOperationException("The boss is not on the field.");
        }
        else if (creeps != 3) throw new InvalidOperationException($"{creeps} creeps on the field, not 3.");
    }

    private List<T> Enemies<T>() where T : StickManController => Level151Match.Enemies<T>(manager);

    private static void Launch(ArrowController a, int i) => Level151Match.Launch(a, i, team: 0);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame()
    {
        world.Frame(1f / 60);
        arrows.Relaunch();
    }
}
