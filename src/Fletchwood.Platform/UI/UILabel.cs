using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.UI;

/// <summary>A line of interface text in reference pixels.</summary>
public class UILabel : Renderer
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
    /// <summary>A soft drop shadow keeps light text readable on busy backgrounds.</summary>
    public Color shadow = Color.clear;

    public UILabel() => space = RenderSpace.Interface;

    public override void Draw(ICanvas canvas)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var p = transform.position;
        float size = fontSize * MathF.Abs(transform.lossyScale.Y);
        var at = new Vector2(p.X, p.Y);
        // The shadow fades with the text, or a fading label would leave its shadow behind.
        if (shadow.a > 0f)
            canvas.Text(text, at + new Vector2(size * 0.05f, -size * 0.06f), size, shadow.WithAlpha(shadow.a * color.a), alignment);
        canvas.Text(text, at, size, color, alignment);
    }
}
