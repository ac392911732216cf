/*
 * Splits the size into a width across and a length along the chosen direction, then builds either
 * one circle or a box with a circle centred on each end. Both setters call Refresh, so a change
 * shows once the shapes are rebuilt.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fletchwood.Platform.Physics;

/// <summary>A box with round ends, built as a box and two circles (Aether has no capsule shape).</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 sizeValue = new(0.5f, 1f);
    private CapsuleDirection2D directionValue = CapsuleDirection2D.Vertical;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; Refresh(); }
    }

    public CapsuleDirection2D direction
    {
        get => directionValue;
        set { directionValue = value; Refresh(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into)
    {
        bool vertical = directionValue == CapsuleDirection2D.Vertical;
        float across = vertical ? sizeValue.X : sizeValue.Y;
        float along = vertical ? sizeValue.Y : sizeValue.X;
        float r = across * 0.5f;
        // The round ends take half the width each: the default 0.5 by 1 upright capsule has radius
        // 0.25, a straight part of 0.5, and circle centres 0.25 above and below the offset.
        float straight = along - across;
        if (straight <= 0)
        {
            // Too short for a middle part: the ends meet in one circle.
            ShapeBuilder.Circle(into, toBody, offset, r * radiusScale);
            return;
        }
        var axis = vertical ? new Vector2(0, straight * 0.5f) : new Vector2(straight * 0.5f, 0);
        ShapeBuilder.Box(into, toBody, offset, vertical ? new Vector2(across, straight) : new Vector2(straight, across));
        ShapeBuilder.Circle(into, toBody, offset + axis, r * radiusScale);
        ShapeBuilder.Circle(into, toBody, offset - axis, r * radiusScale);
    }
}
