/*
 * Checks the mapping from world and interface coordinates to window pixels at several window
 * shapes. One test compares CanvasSpace.ForCamera with Camera.WorldToScreenPoint for the same
 * points, so that a tap picked through the camera meets what is drawn there. The other maps the
 * corners of the 1920 by 1080 interface box and requires it to stay inside the window while
 * spanning it in at least one direction.
 */
using System.Numerics;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Tests.Desktop;

public sealed class CanvasSpaceTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void World_points_land_where_the_camera_says_so_taps_hit_what_is_drawn(int width, int height)
    {
        using var world = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.localPosition = new Vector3(3.5f, -2f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 11.5f;

        var space = CanvasSpace.ForCamera(new Vector2(3.5f, -2f), camera.orthographicSize, width, height);
        // The first point is the camera's own position, which would pass even with a wrong scale;
        // the other two lie on opposite sides and expose scale and sign.
        foreach (var p in new[] { new Vector2(3.5f, -2f), new Vector2(-20f, 11.5f), new Vector2(10f, -9f) })
        {
            var picked = camera.WorldToScreenPoint(new Vector3(p, 0f)); // bottom-left origin, y up
            var drawn = space.ToScreen(p);                              // top-left origin, y down
            Assert.Equal(picked.X, drawn.X, 3);
            Assert.Equal(height - picked.Y, drawn.Y, 3);
        }
    }

    [Theory]
    [InlineData(1920, 1080)] // 16:9: the reference fills the window
    [InlineData(1280, 720)]
    [InlineData(1024, 768)] // narrower: the width fits, bands above and below
    [InlineData(2560, 1080)] // wider: the height fits, bands left and right
    public void The_reference_interface_fits_inside_the_window_touching_two_edges(int width, int height)
    {
        var space = CanvasSpace.ForInterface(width, height);
        var topLeft = space.ToScreen(new Vector2(-960f, 540f));
        var bottomRight = space.ToScreen(new Vector2(960f, -540f));

        Assert.Equal(new Vector2(width / 2f, height / 2f), space.ToScreen(Vector2.Zero));
        Assert.True(topLeft.X >= -0.01f && topLeft.Y >= -0.01f && bottomRight.X <= width + 0.01f && bottomRight.Y <= height + 0.01f);
        // At 1024x768 the width sets the scale, so the box is 1024 wide and 576 high and just
        // widthFits holds; at 16:9 both hold. The 0.01 allows for float rounding.
        bool widthFits = Math.Abs(bottomRight.X - topLeft.X - width) < 0.01f;
        bool heightFits = Math.Abs(bottomRight.Y - topLeft.Y - height) < 0.01f;
        Assert.True(widthFits || heightFits, $"reference box {topLeft}..{bottomRight} in {width}x{height}");
    }
}
