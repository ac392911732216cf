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
/// One fixed step of a busy duel: four archers standing and 60 arrows in flight. Arrows that leave
/// the arena are relaunched so the load stays the same for every measured step.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private World world = null!;
    private readonly List<ArrowController> arrows = new();
    private FighterFactory factory = null!;

    private sealed class Dummy : StickManController { }

    [GlobalSetup]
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
        factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);
        var manager = new GameObject("Manager").AddComponent<Manager>();
        manager.poolTF = new GameObject("Pool").transform;
        manager.hintFire = factory.hintFire;
        world.Frame(1f / 60);

        var spots = new[] { new Vector2(-16, -5), new Vector2(-14, -2), new Vector2(15, -5), new Vector2(17, -2) };
        for (int i = 0; i < spots.Length; i++)
        {
            var root = factory.Fighter<Dummy>("Fighter" + i, TypeStickMan.Creep, i < 2 ? 0 : 1).Instantiate();
            root.transform.position = new Vector3(spots[i], 0);
        }
        for (int i = 0; i < 60; i++) arrows.Add(Launch(i));
        for (int i = 0; i < 10; i++) world.Frame(0.02f);
    }

    // Arrows fly high over the fighters' heads so none sticks during the run.
    private ArrowController Launch(int i)
    {
        var a = world.Pool.Spawn<ArrowController>(factory.arrows["arrow_plain"]);
        a.OnPreStart(7);
        a.transform.position = new Vector3(-18f + (i % 12) * 3f, 9f + (i / 12) * 0.5f, 0);
        a.horizontalSpeed = i % 2 == 0 ? 20f : -20f;
        a.verticalSpeed = 40f;
        a.OnStart(1f, 3f, 2f, false);
        return a;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void PhysicsStepWithFourFightersAnd60Arrows()
    {
        world.Frame(0.02f);
        for (int i = 0; i < arrows.Count; i++)
        {
            var a = arrows[i];
            if (a.isFly) continue;
            a.OnPreStart(7);
            a.transform.position = new Vector3(-18f + (i % 12) * 3f, 9f, 0);
            a.horizontalSpeed = i % 2 == 0 ? 20f : -20f;
            a.verticalSpeed = 40f;
            a.OnStart(1f, 3f, 2f, false);
        }
    }
}
