/*
 * Checks that ArenaCamera fits the view to the shape of the screen. MainCamera builds a tagged
 * camera in a fresh world, applies the arena data and runs one frame before anything is measured.
 * One test compares fixed screen sizes, the other resizes a live window, and both read the result
 * from the Camera.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Tests.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Tests.Archery;

public class ArenaCameraTests
{
    private static Camera MainCamera(World w)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<ArenaCamera>().Apply(MatchArena.Data());
        w.Frame(1f / 60);
        return cam;
    }

    private static bool Visible(Camera cam, float x, float y)
    {
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return s.X >= 0 && s.X <= cam.world.Screen.width && s.Y >= 0 && s.Y <= cam.world.Screen.height;
    }

    /// <summary>
    /// The rule turns at 16:9, where a height of 23 gives 23 × 16 / 9 = 40.889 wide. The narrower
    /// 1440x1080 keeps that width and grows to 40.889 × 3 / 4 = 30.667 high; the wider 2520x1080
    /// keeps the 23 and widens to 53.667.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 40.889f, 30.667f)]
    [InlineData(1920, 1080, 40.889f, 23f)]
    [InlineData(2520, 1080, 53.667f, 23f)]
    public void The_view_keeps_its_height_on_wide_screens_and_its_width_on_narrow_ones(int screenW, int screenH, float viewW, float viewH)
    {
        using var w = new World(new WorldOptions { Seed = 1, ScreenWidth = screenW, ScreenHeight = screenH });
        var cam = MainCamera(w);

        Assert.Equal(viewH, cam.ViewHeight, 2);
        Assert.Equal(viewW, cam.ViewWidth, 2);
        foreach (float x in (float[])[-19.9f, -13.23f, 13.23f, 19.9f])
        foreach (float y in (float[])[-6.5f, -2f])
            Assert.True(Visible(cam, x, y), $"({x}, {y}) is off a {screenW}x{screenH} screen");
    }

    [Fact]
    public void A_resized_window_is_fitted_on_the_next_frame()
    {
        using var w = new World(new WorldOptions { Seed = 1, ScreenWidth = 1920, ScreenHeight = 1080 });
        var cam = MainCamera(w);

        w.Screen.Resize(1080, 1080, false);
        w.Frame(1f / 60);
        // A square window is narrower than 16:9, so the width holds and the height grows to equal
        // it.
        Assert.Equal(40.889f, cam.ViewWidth, 2);
        Assert.Equal(40.889f, cam.ViewHeight, 2);

        w.Screen.Resize(2560, 1080, false);
        w.Frame(1f / 60);
        Assert.Equal(23f, cam.ViewHeight, 2);
    }
}
