using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.UI;

/// <summary>
/// A straight line between two points of the interface (the aiming drag). The points are in the
/// line's local space, so a line on an object at the origin takes reference points as they are.
/// </summary>
public sealed class UILine : Renderer
{
    public Vector2 pointA, pointB;
    public float thickness = 6f;
    public Color color = Color.white;
    /// <summary>Round ends keep a thick line from looking cut off.</summary>
    public bool roundCaps = true;

    public UILine() => space = RenderSpace.Interface;

    public void SetPoints(Vector2 a, Vector2 b)
    {
        pointA = a;
        pointB = b;
    }

    public override void Draw(ICanvas canvas)
    {
        if (color.a <= 0f || thickness <= 0f) return;
        var a = transform.TransformPoint(pointA);
        var b = transform.TransformPoint(pointB);
        canvas.Line(a, b, thickness, color);
        if (!roundCaps) return;
        canvas.Circle(a, thickness * 0.5f, color);
        canvas.Circle(b, thickness * 0.5f, color);
    }
}
