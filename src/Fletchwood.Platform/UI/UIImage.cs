using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.UI;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// A filled box of the interface, in reference pixels around its transform's position. With a fill
/// method it shows only <see cref="fillAmount"/> of itself, from the left or the bottom.
/// </summary>
public class UIImage : Renderer
{
    public Vector2 size = new(100, 100);
    public Color color = Color.white;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 for square corners, 1 for fully round ends.</summary>
    public float roundness;

    public UIImage() => space = RenderSpace.Interface;

    public Vector2 ScaledSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    public override void Draw(ICanvas canvas)
    {
        if (color.a <= 0f) return;
        var p = transform.position;
        var sz = ScaledSize;
        var center = new Vector2(p.X, p.Y);
        float f = Math.Clamp(fillAmount, 0f, 1f);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (f <= 0f) return;
                center.X -= sz.X * (1f - f) * 0.5f;
                sz.X *= f;
                break;
            case FillMethod.Vertical:
                if (f <= 0f) return;
                center.Y -= sz.Y * (1f - f) * 0.5f;
                sz.Y *= f;
                break;
        }
        if (roundness > 0f) canvas.RoundedRect(center, sz, roundness, color);
        else canvas.Rect(center, sz, transform.rotation, color);
    }
}
