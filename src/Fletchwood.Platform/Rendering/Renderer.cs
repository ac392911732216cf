using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Rendering;

public enum RenderSpace { World, Interface }

/// <summary>
/// A component that draws itself with code. Renderers are drawn by space (world first, then the
/// interface), then by sorting layer, then by order, then in the order they were enabled.
/// </summary>
public abstract class Renderer : Component
{
    internal long enableSequence;
    public RenderSpace space = RenderSpace.World;
    public int sortingLayer;
    public int sortingOrder;

    public abstract void Draw(ICanvas canvas);

    internal override void OnEnabledInternal() => world.Renderers.Add(this);
    internal override void OnDisabledInternal() => world.Renderers.Remove(this);
}

/// <summary>The renderers that are live this frame, sorted on demand.</summary>
public sealed class RendererRegistry
{
    private readonly List<Renderer> items = new();
    private long sequence;

    public int Count => items.Count;

    internal void Add(Renderer r)
    {
        r.enableSequence = ++sequence;
        items.Add(r);
    }

    internal void Remove(Renderer r)
    {
        items.Remove(r);
    }

    /// <summary>The live renderers in drawing order; sorting layers and orders may change between frames.</summary>
    public IReadOnlyList<Renderer> Sorted()
    {
        // Orders can change at any time, so sort every frame; the sort is in place and allocation free.
        items.Sort(Order.Instance);
        return items;
    }

    private sealed class Order : IComparer<Renderer>
    {
        public static readonly Order Instance = new();
        public int Compare(Renderer? x, Renderer? y)
        {
            // Enum.CompareTo takes an object: compare the numbers, or every comparison boxes.
            int c = ((int)x!.space).CompareTo((int)y!.space);
            if (c != 0) return c;
            c = x.sortingLayer.CompareTo(y.sortingLayer);
            if (c != 0) return c;
            c = x.sortingOrder.CompareTo(y.sortingOrder);
            return c != 0 ? c : x.enableSequence.CompareTo(y.enableSequence);
        }
    }
}
