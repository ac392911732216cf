/*
 * Supplies one circle as its collider's shape: the offset is mapped by toBody, while the radius is
 * a plain number and is scaled separately by radiusScale.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fletchwood.Platform.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; Refresh(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into) =>
        ShapeBuilder.Circle(into, toBody, offset, radiusValue * radiusScale);
}
