using BenchmarkDotNet.Attributes;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Benchmarks;

/// <summary>
/// The per-frame draw sort over a busy scene's renderers (both spaces, many layers and orders, some
/// orders changing every frame as stuck arrows do), and one renderer switched off and on again as
/// pooled things are. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    private const int Count = 400;
    private World world = null!;
    private readonly List<Mark> marks = new();
    private int frame;

    private sealed class Mark : Renderer
    {
        public override void Draw(ICanvas canvas) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        for (int i = 0; i < Count; i++)
        {
            var m = new GameObject("mark " + i).AddComponent<Mark>();
            m.space = i % 5 == 0 ? RenderSpace.Interface : RenderSpace.World;
            m.sortingLayer = i % 7 - 3;
            m.sortingOrder = i % 11;
            marks.Add(m);
        }
        world.Frame(1f / 60);
        if (world.Renderers.Count != Count) throw new InvalidOperationException($"{world.Renderers.Count} renderers live, not {Count}.");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int SortEveryFrame()
    {
        frame++;
        for (int i = 0; i < 8; i++) marks[(frame * 31 + i * 53) % Count].sortingOrder = (frame + i) % 11;
        return world.Renderers.Sorted().Count;
    }

    [Benchmark]
    public int SwitchOneOffAndOn()
    {
        var m = marks[frame++ % Count];
        m.enabled = false;
        m.enabled = true;
        return world.Renderers.Count;
    }
}
