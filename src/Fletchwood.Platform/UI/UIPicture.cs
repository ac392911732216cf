using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.UI;

/// <summary>A downloaded picture on the interface, in reference pixels around its transform; nothing is drawn without one.</summary>
public sealed class UIPicture : Renderer
{
    public Picture? picture;
    public Vector2 size = new(150, 150);
    public Color tint = Color.white;

    public UIPicture() => space = RenderSpace.Interface;

    public override void Draw(ICanvas canvas)
    {
        if (picture == null) return;
        var p = transform.position;
        var s = transform.lossyScale;
        canvas.Picture(picture, new Vector2(p.X, p.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)), tint);
    }
}
