using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The drawing surface a renderer paints on. Units are those of the space being drawn: world
/// units for the world, reference pixels (1920 × 1080, origin at the centre) for the interface;
/// y is up in both.
/// </summary>
public interface ICanvas
{
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    void Circle(Vector2 center, float radius, Color color);
    void Ring(Vector2 center, float innerRadius, float outerRadius, Color color);
    void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color);
    void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color);
    void RectOutline(Vector2 center, Vector2 size, float thickness, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A filled convex polygon.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color color);
    void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom);
    /// <summary>Text with its anchor at <paramref name="position"/> (vertically centred).</summary>
    void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center);
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// An image stretched over the box. Surfaces that decode no images draw the box in the tint
    /// instead, which keeps layouts visible in tests and headless runs.
    /// </summary>
    void Picture(Picture picture, Vector2 center, Vector2 size, Color tint) => Rect(center, size, 0f, tint);
}
