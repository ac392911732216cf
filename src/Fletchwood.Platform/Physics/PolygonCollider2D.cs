/*
 * Keeps a polygon's corners and, on each shape build, passes offset copies with the body transform
 * to ShapeBuilder.Convex.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fletchwood.Platform.Physics;

/// <summary>A convex outline in local space; edit <see cref="points"/> by assigning a new array.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] points
    {
        get => pointsValue;
        set { pointsValue = value; Refresh(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into)
    {
        // Past 32 points the buffer moves to the heap, which bounds stack use.
        Span<Vector2> shifted = pointsValue.Length <= 32 ? stackalloc Vector2[pointsValue.Length] : new Vector2[pointsValue.Length];
        // Writes to the copy, so pointsValue stays unshifted: corner (-0.5, -0.5) with offset (1,
        // 0) gives (0.5, -0.5).
        for (int i = 0; i < pointsValue.Length; i++) shifted[i] = pointsValue[i] + offset;
        ShapeBuilder.Convex(into, toBody, shifted);
    }
}
