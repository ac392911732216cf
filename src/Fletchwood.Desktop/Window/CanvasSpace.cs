using System.Numerics;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Maps one drawing space (y up) onto the window's pixels (origin top left, y down). The canvas
/// hands raylib pixel coordinates rather than using its 2D camera, because raylib picks the number
/// of segments for circles, rings and rounded corners from the radius it is given.
/// </summary>
public readonly record struct CanvasSpace(float Scale, Vector2 ScreenCenter, Vector2 Focus)
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;
    /// <summary>Wider than this the interface keeps its height; otherwise its width.</summary>
    public const float WideAspect = 1.78f;

    /// <summary>The world as the camera at <paramref name="focus"/> sees it: half the view's height is the orthographic size.</summary>
    public static CanvasSpace ForCamera(Vector2 focus, float orthographicSize, int width, int height) =>
        new(height / (2f * orthographicSize), new Vector2(width * 0.5f, height * 0.5f), focus);

    /// <summary>The 1920 × 1080 interface, centred on the window.</summary>
    public static CanvasSpace ForInterface(int width, int height) =>
        new(InterfaceScale(width, height), new Vector2(width * 0.5f, height * 0.5f), Vector2.Zero);

    public static float InterfaceScale(int width, int height) =>
        (float)width / height > WideAspect ? height / ReferenceHeight : width / ReferenceWidth;

    public Vector2 ToScreen(Vector2 p) =>
        new(ScreenCenter.X + (p.X - Focus.X) * Scale, ScreenCenter.Y - (p.Y - Focus.Y) * Scale);
}
