using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Rendering;

/// <summary>Art drawn by a piece of code handed in by the scene builder (backgrounds, logos).</summary>
public sealed class DrawnRenderer : Renderer
{
    public Action<ICanvas, Transform>? draw;

    public override void Draw(ICanvas canvas) => draw?.Invoke(canvas, transform);
}
