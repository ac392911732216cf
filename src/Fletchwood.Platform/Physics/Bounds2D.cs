/*
 * Keeps a box as its centre and full size, and works out the half size and both corners from them
 * at each read.
 */
using System.Numerics;

namespace Fletchwood.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds2D
{
    public Vector2 center { get; }
    public Vector2 size { get; }

    public Bounds2D(Vector2 center, Vector2 size)
    {
        this.center = center;
        this.size = size;
    }

    /// <summary>
    /// Corners (0,0) and (4,2) give centre (2,1) and size (4,2); swapped corners give a negative
    /// size.
    /// </summary>
    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    /// <summary>
    /// Points on an edge count as inside.
    /// </summary>
    public bool Contains(Vector2 point)
    {
        Vector2 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y;
    }

    public override string ToString() => $"center {center}, size {size}";
}
