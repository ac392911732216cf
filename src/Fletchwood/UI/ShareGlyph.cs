/*
 * Draws the mark centred on the transform's position, sized by the X scale alone, so uneven
 * scaling does not stretch it.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>The share mark: three dots joined by two lines.</summary>
public sealed class ShareGlyph : Renderer
{
    public float size = 50f;
    public Color color = Color.white;

    public ShareGlyph() => space = RenderSpace.Interface;

    public override void Draw(ICanvas canvas)
    {
        var o = new Vector2(transform.position.X, transform.position.Y);
        float s = size * transform.lossyScale.X;
        // At size 50 and scale 1, a lies 15 right and 16 up, and b 15 left, where both lines meet.
        var a = o + new Vector2(0.3f, 0.32f) * s;
        var b = o + new Vector2(-0.3f, 0f) * s;
        var c = o + new Vector2(0.3f, -0.32f) * s;
        canvas.Line(a, b, s * 0.09f, color);
        canvas.Line(b, c, s * 0.09f, color);
        foreach (var p in new[] { a, b, c }) canvas.Circle(p, s * 0.16f, color);
    }
}
