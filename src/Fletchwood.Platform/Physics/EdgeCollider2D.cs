/*
 * Keeps the chain's points in local space and, when shapes are built, shifts them by the offset
 * and passes them to ShapeBuilder.Chain with the collider-to-body mapping.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fletchwood.Platform.Physics;

/// <summary>An open chain of segments (ground, view-edge walls); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] pointsValue = [new(-0.5f, 0), new(0.5f, 0)];

    public Vector2[] points
    {
        // Returns the stored array itself: writing to an element skips Refresh, so assign the
        // array back afterwards.
        get => pointsValue;
        set { pointsValue = value; Refresh(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into)
    {
        Span<Vector2> shifted = pointsValue.Length <= 32 ? stackalloc Vector2[pointsValue.Length] : new Vector2[pointsValue.Length];
        for (int i = 0; i < pointsValue.Length; i++) shifted[i] = pointsValue[i] + offset;
        ShapeBuilder.Chain(into, toBody, shifted);
    }
}
