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
        // From the end, by reference: pooled things come and go at the end of the list, and
        // List.Remove would call Equals on every renderer before them.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i], r)) continue;
            items.RemoveAt(i);
            return;
        }
    }

    /// <summary>The live renderers in drawing order; sorting layers and orders may change between frames.</summary>
    public IReadOnlyList<Renderer> Sorted()
    {
        // Orders can change at any time, so sort every frame, in place. A comparison delegate, kept:
        // sorting with an IComparer makes a new delegate of its Compare at every call.
        items.Sort(Order);
        return items;
    }

    private static readonly Comparison<Renderer> Order = static (x, y) =>
    {
        // Enum.CompareTo takes an object: compare the numbers, or every comparison boxes.
        int c = ((int)x.space).CompareTo((int)y.space);
        if (c != 0) return c;
        c = x.sortingLayer.CompareTo(y.sortingLayer);
        if (c != 0) return c;
        c = x.sortingOrder.CompareTo(y.sortingOrder);
        return c != 0 ? c : x.enableSequence.CompareTo(y.enableSequence);
    };
}
