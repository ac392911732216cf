using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom left, y up), the 1920 × 1080 reference space of
/// the interface (origin at the screen centre, y up) and the world.
/// </summary>
public static class UIScreen
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;
    /// <summary>Wider than this the interface keeps its height; otherwise its width.</summary>
    public const float WideAspect = 1.78f;

    /// <summary>Reference units per screen pixel.</summary>
    public static float ReferencePerPixel(int screenWidth, int screenHeight) =>
        (float)screenWidth / screenHeight > WideAspect ? ReferenceHeight / screenHeight : ReferenceWidth / screenWidth;

    public static float ReferencePerPixel(World world) => ReferencePerPixel(world.Screen.width, world.Screen.height);

    public static Vector2 ScreenToReference(World world, Vector2 screen)
    {
        var s = world.Screen;
        return (screen - new Vector2(s.width * 0.5f, s.height * 0.5f)) * ReferencePerPixel(s.width, s.height);
    }

    public static Vector2 ScreenToReference(Vector2 screen) => ScreenToReference(World.Current, screen);

    public static Vector2 ReferenceToScreen(World world, Vector2 reference)
    {
        var s = world.Screen;
        return reference / ReferencePerPixel(s.width, s.height) + new Vector2(s.width * 0.5f, s.height * 0.5f);
    }

    /// <summary>The part of the reference space the window shows: wider than 1920 on wide screens, taller on narrow ones.</summary>
    public static Vector2 VisibleSize(World world)
    {
        var s = world.Screen;
        return new Vector2(s.width, s.height) * ReferencePerPixel(s.width, s.height);
    }

    /// <summary>
    /// Places a world point on the interface (health bars, floating texts): its screen point relative
    /// to the world origin's screen point, in reference units.
    /// </summary>
    public static Vector2 WorldToReference(Camera camera, Vector3 worldPoint)
    {
        var p = camera.WorldToScreenPoint(worldPoint);
        var origin = camera.WorldToScreenPoint(Vector3.Zero);
        return new Vector2(p.X - origin.X, p.Y - origin.Y) * ReferencePerPixel(camera.world);
    }

    public static Vector2 WorldToReference(World world, Vector3 worldPoint) =>
        WorldToReference(world.MainCamera ?? throw new InvalidOperationException("No main camera to place a world point with."),
            worldPoint);

    public static Vector2 WorldToReference(Vector3 worldPoint) => WorldToReference(World.Current, worldPoint);
}
