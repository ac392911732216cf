using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Progression;

namespace Fletchwood.Benchmarks;

/// <summary>
/// One fixed step of a busy duel: four archers standing and 60 arrows in flight. An arrow that
/// leaves the arena goes back to the pool, so a fresh one is taken and launched in its place and
/// the load stays the same for every measured step. The baseline is the same duel written
/// straight on Aether (<see cref="RawCombatTwin"/>), so the ratio column is ours over raw.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private World world = null!;
    private readonly ArrowFlock arrows = new();
    private FighterFactory factory = null!;
    private RawCombatTwin raw = null!;

    private sealed class Dummy : StickManController { }

    [GlobalSetup(Target = nameof(RawAetherTwin))]
    public void SetupRaw()
    {
        raw = new RawCombatTwin();
        for (int i = 0; i < 200; i++) raw.Step();
        if (raw.Flying() != CombatScene.Arrows)
            throw new InvalidOperationException($"Only {raw.Flying()} of {CombatScene.Arrows} raw arrows are flying.");
    }

    [GlobalSetup(Target = nameof(PhysicsStepWithFourFightersAnd60Arrows))]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 11.5f;
        var content = new GameContent(GameContent.LocateFolder());
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = ArenaData.Load(content).gravity;
        if (gc.gravity != RawCombatTwin.ArrowGravity)
            throw new InvalidOperationException($"The arena's gravity is {gc.gravity}; the raw twin flies its arrows under {RawCombatTwin.ArrowGravity}.");
        factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);
        var manager = new GameObject("Manager").AddComponent<Manager>();
        manager.poolTF = new GameObject("Pool").transform;
        manager.hintFire = factory.hintFire;
        world.Frame(1f / 60);

        foreach (var spot in CombatScene.Spots)
        {
            var root = factory.Fighter<Dummy>("Fighter" + spot.index, TypeStickMan.Creep, spot.team).Instantiate();
            root.transform.position = new Vector3(spot.at, 0);
        }
        arrows.Start(world, factory.arrows["arrow_plain"], CombatScene.Arrows, Launch);
        // Long enough for the first arrows to leave the arena and be replaced.
        for (int i = 0; i < 200; i++) PhysicsStepWithFourFightersAnd60Arrows();
        arrows.CheckAllFlying();
    }

    private static void Launch(ArrowController a, int i)
    {
        a.OnPreStart(7);
        var at = CombatScene.ArrowStart(i);
        var v = CombatScene.ArrowVelocity(i);
        a.transform.position = new Vector3(at, 0);
        a.horizontalSpeed = v.X;
        a.verticalSpeed = v.Y;
        a.OnStart(1f, 3f, 2f, false);
    }

    [GlobalCleanup(Target = nameof(PhysicsStepWithFourFightersAnd60Arrows))]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void RawAetherTwin() => raw.Step();

    [Benchmark]
    public void PhysicsStepWithFourFightersAnd60Arrows()
    {
        world.Frame(CombatScene.Step);
        arrows.Relaunch();
    }
}
