/*
 * Tests the frame-rate display through three routes: the smoothed frame time it keeps, the text it
 * makes of that time, and the one text call it sends to a canvas. The first tests build a bare
 * world holding just the display, drive it with chosen frame lengths and read its state or what a
 * recording canvas caught. The last test runs the whole game scene instead, to check the F3 key
 * and the drawing order across the menu, a match and the pause menu.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public sealed class ShowFpsTests
{
    /// <summary>Keeps the text calls; the display draws nothing else.</summary>
    private sealed class TextCanvas : ICanvas
    {
        public readonly List<(string text, Vector2 at, float size, Color color, TextAlign align)> texts = new();
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) =>
            texts.Add((text, position, size, color, align));
        /// <summary>
        /// Throwing here and in the shape calls below makes a test fail as soon as the display
        /// draws anything but text.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => throw new InvalidOperationException();
        public void Circle(Vector2 center, float radius, Color color) => throw new InvalidOperationException();
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) => throw new InvalidOperationException();
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) => throw new InvalidOperationException();
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) => throw new InvalidOperationException();
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) => throw new InvalidOperationException();
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => throw new InvalidOperationException();
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => throw new InvalidOperationException();
        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) => throw new InvalidOperationException();
        /// <summary>
        /// Measuring draws nothing, so it answers with a zero size instead of throwing.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    }

    /// <summary>
    /// The world has to come first: the GameObject is handed no world, yet the world's frames drive
    /// its component. The caller disposes the world.
    /// </summary>
    private static (World world, ShowFps fps) NewDisplay(int width = 1280, int height = 720)
    {
        var w = new World(new WorldOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        return (w, new GameObject("ShowFps").AddComponent<ShowFps>());
    }

    /// <summary>
    /// Each step adds a tenth of the gap between the new frame time and the kept one, starting from
    /// zero. Three frames of 0.1 s give 0.01, then 0.01 + 0.009 = 0.019, then 0.019 + 0.0081 =
    /// 0.0271.
    /// </summary>
    [Theory]
    // a tenth of the way to each new frame time
    [InlineData(1f, new[] { 0.1f }, 0.01f)]
    [InlineData(1f, new[] { 0.1f, 0.1f, 0.1f }, 0.0271f)]
    [InlineData(1f, new[] { 0.1f, 0.0f }, 0.009f)]
    // real time: neither the pause's time scale nor the cap on a long frame changes it
    [InlineData(0f, new[] { 1f }, 0.1f)]
    [InlineData(0.5f, new[] { 1f, 1f }, 0.19f)]
    public void The_frame_time_is_smoothed_from_real_frame_time(float timeScale, float[] frames, float expected)
    {
        var (w, fps) = NewDisplay();
        using var _ = w;
        w.Frame(0f); // the display's first frame starts it
        // Starts the average from zero, which the expected values count from.
        fps.deltaTime = 0f;
        w.Time.timeScale = timeScale;
        foreach (float dt in frames) w.Frame(dt);
        Assert.Equal(expected, fps.deltaTime, 5);
    }

    /// <summary>
    /// No frame runs here, so the value set is formatted without smoothing. Both numbers round to
    /// nearest: 0.00695 s is 6.95 ms, shown as 7.0, and 143.9 frames a second, shown as 144.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.0125f, "12.5 ms (80 fps)")]
    [InlineData(0.1f, "100.0 ms (10 fps)")]
    [InlineData(0.00695f, "7.0 ms (144 fps)")]
    [InlineData(0.04f, "40.0 ms (25 fps)")]
    public void The_text_reads_milliseconds_to_a_tenth_and_whole_frames_a_second(float deltaTime, string expected)
    {
        var (w, fps) = NewDisplay();
        using var _ = w;
        fps.deltaTime = deltaTime;
        Assert.Equal(expected, fps.FpsText());
    }

    /// <summary>
    /// The box height is the screen height over 50 with the fraction dropped, not rounded: 1080 /
    /// 50 = 21.6 gives 21. A height of 49 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 14)]
    [InlineData(1280, 800, 16)]
    [InlineData(2560, 1080, 21)]
    [InlineData(1024, 768, 15)]
    [InlineData(640, 49, 0)]
    public void It_draws_in_a_top_left_box_a_fiftieth_of_the_screen_high_in_whole_pixels(int width, int height, int boxPixels)
    {
        var (w, fps) = NewDisplay(width, height);
        using var _ = w;
        w.Frame(1f / 60f);
        var canvas = new TextCanvas();
        fps.Draw(canvas);
        Assert.Empty(canvas.texts); // hidden until asked for

        fps.shown = true;
        fps.Draw(canvas);
        // A box of no height draws nothing, even while the display is shown.
        if (boxPixels == 0)
        {
            Assert.Empty(canvas.texts);
            return;
        }
        var (text, at, size, color, align) = Assert.Single(canvas.texts);
        Assert.Equal(fps.FpsText(), text);
        Assert.Equal(Color.yellow, color);
        Assert.Equal(TextAlign.Left, align);
        // Back in screen pixels (origin bottom left): the left edge, half the box below the top, as tall as the box.
        var screen = UIScreen.ReferenceToScreen(w, at);
        Assert.Equal(0f, screen.X, 3);
        // At 1280 by 720 the box is 14 pixels high, so the text sits at 720 - 7 = 713.
        Assert.Equal(height - boxPixels / 2f, screen.Y, 3);
        // The size reaches the canvas in reference units, so dividing by the units per pixel
        // brings it back to pixels.
        Assert.Equal(boxPixels, size / UIScreen.ReferencePerPixel(w), 3);
    }

    [Fact]
    public void F3_shows_and_hides_it_on_the_menu_in_a_match_and_in_the_pause_menu_and_it_draws_over_everything()
    {
        using var game = new GameScene();
        var fps = game.world.Renderers.Sorted().OfType<ShowFps>().Single();
        Assert.False(fps.shown);

        game.Key(Key.F3);
        Assert.True(fps.shown);
        // The last renderer in sorted order draws on top of the others.
        Assert.Same(fps, game.world.Renderers.Sorted()[^1]);
        game.Key(Key.F3);
        Assert.False(fps.shown);

        game.Play();
        game.Key(Key.F3);
        Assert.True(fps.shown);
        // Pausing stops game time, and the key must still work at a time scale of 0. The display
        // is showing at this point, so the next press hides it and the one after brings it back.
        game.Click(game.ui.gameplayPanel!, "PauseButton");
        Assert.Equal(0f, game.world.Time.timeScale);
        game.Key(Key.F3);
        Assert.False(fps.shown);
        game.Key(Key.F3);
        Assert.True(fps.shown);
        Assert.Same(fps, game.world.Renderers.Sorted()[^1]);
    }
}
