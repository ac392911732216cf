/*
 * Supplies a rectangle as its collider's shape; setting the size only asks for a rebuild through
 * Refresh, which later calls BuildShapes with the new value.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fletchwood.Platform.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; Refresh(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into) =>
        ShapeBuilder.Box(into, toBody, offset, sizeValue);
}
