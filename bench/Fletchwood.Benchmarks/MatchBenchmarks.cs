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
        // Half the matches at this level stand on moving platforms and open with one creep: take the
        // first seed whose match opens with three.
        for (int seed = 1; ; seed++)
        {
            world = new World(new WorldOptions { Seed = seed });
            GameBoot.Install(world, new BootOptions { StartLevel = 151 });
            for (int i = 0; i < 600 && Manager.instance?.player == null; i++) world.Frame(1f / 60);
            manager = Manager.instance ?? throw new InvalidOperationException("The match did not start.");
            // The hero is placed first; the creeps come on a moment later.
            for (int i = 0; i < 600 && !Enemies<CreepController>(manager).Any(); i++) world.Frame(1f / 60);
            for (int i = 0; i < 60; i++) world.Frame(1f / 60);
            if (Enemies<CreepController>(manager).Count() == 3 || seed == 50) break;
            world.Dispose();
        }
        var hero = manager.player ?? throw new InvalidOperationException("No hero in the match.");
        hero.hp = hero.curHp = 1e9f;
        if (boss)
        {
            // Fill the bar and clear the creeps: the director summons the boss as in play.
            GameController.instance!.exp = (int)manager.expEnough;
            foreach (var creep in Enemies<CreepController>(manager)) creep.GetBomb(1e9f);
            for (int i = 0; i < 600 && !Enemies<BossController>(manager).Any(); i++) world.Frame(1f / 60);
            for (int i = 0; i < 180; i++) world.Frame(1f / 60);
            if (!Enemies<BossController>(manager).Any()) throw new InvalidOperationException("The boss did not come.");
        }
        else if (Enemies<CreepController>(manager).Count() != 3)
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
        int creeps = Enemies<CreepController>(manager).Count();
        if (boss)
        {
            if (!Enemies<BossController>(manager).Any()) throw new InvalidOperationException("The boss is not on the field.");
        }
        else if (creeps != 3) throw new InvalidOperationException($"{creeps} creeps on the field, not 3.");
    }

    private static IEnumerable<T> Enemies<T>(Manager manager) where T : StickManController
    {
        foreach (var root in manager.characterTF!.Children.ToArray())
            if (root.childCount > 0 && root.GetChild(0).gameObject.GetComponent<T>() is { isDie: false } f) yield return f;
    }

    // The extra arrows fly high over the field so they keep flying instead of sticking.
    private static void Launch(ArrowController a, int i)
    {
        a.OnPreStart(0);
        a.transform.position = new Vector3(-18f + (i % 10) * 4f, 12f + (i / 10) * 0.5f, 0);
        a.horizontalSpeed = i % 2 == 0 ? 18f : -18f;
        a.verticalSpeed = 45f;
        a.OnStart(1f, 3f, 2f, false);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame()
    {
        world.Frame(1f / 60);
        arrows.Relaunch();
    }
}
