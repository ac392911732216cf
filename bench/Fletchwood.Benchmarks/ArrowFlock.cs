using Fletchwood.Archery;
using Fletchwood.Platform.Core;

namespace Fletchwood.Benchmarks;

/// <summary>
/// Arrows the benchmark keeps in the air. They come from a pool of their own (a template of their
/// own is a pool key of its own), so an archer's bow never draws one of them; one that landed or
/// left the arena is replaced by a fresh one from that pool and launched again.
/// </summary>
public sealed class ArrowFlock
{
    private readonly List<ArrowController> arrows = new();
    private readonly List<int> pooled = new();
    private World world = null!;
    private Prefab template = null!;
    private Action<ArrowController, int> launch = null!;

    public IReadOnlyList<ArrowController> Arrows => arrows;

    public void Start(World world, Prefab arrowTemplate, int count, Action<ArrowController, int> launch)
    {
        this.world = world;
        template = new Prefab(arrowTemplate.name + " (benchmark)", arrowTemplate.Instantiate);
        this.launch = launch;
        for (int i = 0; i < count; i++)
        {
            arrows.Add(world.Pool.Spawn<ArrowController>(template));
            launch(arrows[i], i);
        }
    }

    public void Relaunch()
    {
        // The pool hands out the last one returned, which may sit at another index: find every slot
        // whose arrow went back first, then refill them, so each slot keeps an arrow of its own.
        pooled.Clear();
        for (int i = 0; i < arrows.Count; i++)
            if (!world.Pool.IsSpawned(arrows[i].gameObject)) pooled.Add(i);
        foreach (int i in pooled) arrows[i] = world.Pool.Spawn<ArrowController>(template);
        for (int i = 0; i < arrows.Count; i++)
            if (!arrows[i].isFly) launch(arrows[i], i);
    }

    public int Flying()
    {
        var seen = new HashSet<ArrowController>();
        foreach (var a in arrows)
            if (a.isFly && world.Pool.IsSpawned(a.gameObject) && a.gameObject.activeInHierarchy && a.rigid is { simulated: true })
                seen.Add(a);
        return seen.Count;
    }

    /// <summary>Throws unless every arrow, each a different one, is in the air: the load the benchmark names is really there.</summary>
    public void CheckAllFlying()
    {
        int n = Flying();
        if (n != arrows.Count)
            throw new InvalidOperationException($"Only {n} of {arrows.Count} benchmark arrows are flying.");
    }
}
