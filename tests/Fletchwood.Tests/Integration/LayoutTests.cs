/*
 * Checks, at several window sizes, that the backdrop covers the camera's view and that interface
 * pieces stay inside the visible area. Coverage is worked out without pixels: the backdrop draws
 * into CoverageCanvas, which keeps filled shapes as polygons, and AssertSceneryCoversTheView then
 * tests a grid of points against them. The interface test reads renderer positions and sizes
 * instead, once in the menu and once in a match.
 */
using System.Numerics;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Scenes;
using Fletchwood.UI;

namespace Fletchwood.Tests.Integration;

/// <summary>What is drawn, at every window shape the game supports.</summary>
public class LayoutTests
{
    /// <summary>
    /// The aspects run from 4:3 (1.33) to about 2.37; the two 16:9 sizes differ only in pixel
    /// count.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1024, 768 }, { 1280, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>Filled shapes, to ask which points of the view something covers.</summary>
    private sealed class CoverageCanvas : ICanvas
    {
        /// <summary>
        /// Corners are stored in order around each outline, as Inside needs. Colour is dropped, so
        /// a shape counts as covering whatever its alpha.
        /// </summary>
        private readonly List<Vector2[]> shapes = new();
        /// <summary>
        /// A centre of (0,0) and size of (4,2) give (-2,-1), (2,-1), (2,1), (-2,1).
        /// </summary>
        private void Box(Vector2 c, Vector2 s) => shapes.Add([c - s / 2, c + new Vector2(s.X, -s.Y) / 2, c + s / 2, c + new Vector2(-s.X, s.Y) / 2]);
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void Circle(Vector2 center, float radius, Color color) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) { }
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) => Box(center, size);
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) => Box(center, size);
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => shapes.Add([a, b, c]);
        /// <summary>
        /// A span cannot be kept in a list, so its points are copied out.
        /// </summary>
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) => shapes.Add(points.ToArray());
        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) => Box(center, size);
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;

        public bool Covers(Vector2 p) => shapes.Any(s => Inside(s, p));

        /// <summary>
        /// For a convex outline, a point inside lies on the same side of each edge, whichever way
        /// the corners wind. With the box (-2,-1) to (2,1), the point (3,0) gives +4 for the bottom
        /// edge and -2 for the right one, so it is outside. Values within 1e-5 of zero count for
        /// neither side, which lets points on an edge pass.
        /// </summary>
        private static bool Inside(Vector2[] poly, Vector2 p)
        {
            bool pos = false, neg = false;
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                if (cross > 1e-5f) pos = true;
                if (cross < -1e-5f) neg = true;
            }
            return !(pos && neg);
        }
    }

    private static void AssertSceneryCoversTheView(GameScene game)
    {
        var canvas = new CoverageCanvas();
        // Only the backdrop is drawn, so nothing standing in front of it can hide a gap.
        foreach (var r in game.world.Renderers.Sorted())
            if (r is ArenaBackdrop) r.Draw(canvas);
        var cam = game.world.MainCamera!;
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        var eye = new Vector2(cam.transform.position.X, cam.transform.position.Y);
        var gaps = new List<Vector2>();
        // 25 by 25 points; i / 12 - 1 runs from -1 through 0 at i = 12 to 1, so the view's very
        // edges are tested too.
        for (int i = 0; i <= 24; i++)
            for (int j = 0; j <= 24; j++)
            {
                var p = eye + new Vector2(halfW * (i / 12f - 1f), halfH * (j / 12f - 1f));
                if (!canvas.Covers(p)) gaps.Add(p);
            }
        Assert.True(gaps.Count == 0,
            $"{game.world.Screen.width}x{game.world.Screen.height}: scenery leaves {gaps.Count} points bare, e.g. {string.Join(" ", gaps.Take(4))}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_scenery_fills_the_window_and_is_stretched_once(int width, int height)
    {
        using var game = new GameScene(width: width, height: height);
        AssertSceneryCoversTheView(game);

        // The cast keeps the division from being a whole-number one, where 1024 / 768 would give
        // 1.
        float r = width / (float)height / BGController.ReferenceAspect;
        var backdrop = game.world.Renderers.Sorted().OfType<ArenaBackdrop>().Single();
        // Windows no wider than the reference keep scale 1. lossyScale includes the parents'
        // scales, so stretching both parent and child would show up here as r squared.
        Assert.Equal(MathF.Max(1f, r), backdrop.transform.lossyScale.X, 3);
        Assert.Equal(1f, backdrop.transform.lossyScale.Y, 3);
    }

    [Fact]
    public void The_scenery_is_fitted_again_after_the_window_changes_shape()
    {
        using var game = new GameScene(width: 1280, height: 720);
        game.Play();
        // Going from the widest to the narrowest and back shows a scale that builds on the
        // previous one instead of the current shape.
        foreach (var (w, h) in new[] { (2560, 1080), (1024, 768), (1280, 720) })
        {
            game.world.Screen.Resize(w, h, false);
            game.Frames(2);
            AssertSceneryCoversTheView(game);
            var backdrop = game.world.Renderers.Sorted().OfType<ArenaBackdrop>().Single();
            Assert.Equal(MathF.Max(1f, w / (float)h / BGController.ReferenceAspect), backdrop.transform.lossyScale.X, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_piece_of_the_menu_and_the_hud_lies_inside_the_window(int width, int height)
    {
        using var game = new GameScene(width: width, height: height);
        var half = UIScreen.VisibleSize(game.world) / 2;
        var outside = new List<string>();

        void Check(string when)
        {
            foreach (var r in game.world.Renderers.Sorted())
            {
                if (r.space != RenderSpace.Interface) continue;
                var p = r.transform.position;
                // Other renderers count as a point, so only their position is checked.
                Vector2 size = r switch
                {
                    UIImage image => image.ScaledSize,
                    HudIcon icon => new Vector2(icon.size, icon.size),
                    _ => Vector2.Zero,
                };
                // Dimming layers and banner strips are meant to run past the edges.
                if (size.X >= 3000 || size.Y >= 3000) continue;
                // Positions are measured from the centre of the view, with half a unit of
                // tolerance.
                if (MathF.Abs(p.X) + size.X / 2 > half.X + 0.5f || MathF.Abs(p.Y) + size.Y / 2 > half.Y + 0.5f)
                    outside.Add($"{when}: {r.gameObject.name} under {r.transform.Parent?.gameObject.name} at ({p.X:0},{p.Y:0}) size ({size.X:0},{size.Y:0})");
            }
        }

        Check("menu");
        game.Play();
        Check("match");
        Assert.True(outside.Count == 0, $"visible half-size {half}: " + string.Join("; ", outside));
    }
}
