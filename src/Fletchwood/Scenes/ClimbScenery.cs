using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Scenes;

/// <summary>
/// One of the three stacked pieces of scenery a climbing hero passes: the canyon's rock walls at
/// both sides of the view with pines on their ledges, and clouds drifting between them. Pieces
/// are drawn above the arena's own painting only, which shows the ground.
/// </summary>
public sealed class ClimbScenery : Renderer
{
    private Color rock, rockShade, pine, cloud;
    /// <summary>Each piece looks a little different, so the leap-frogged ones do not repeat.</summary>
    public int variant;

    public static ClimbScenery Create(Transform parent, Theme theme, int variant)
    {
        var go = new GameObject("BGUpdate" + (variant + 1), parent);
        var s = go.AddComponent<ClimbScenery>();
        s.variant = variant;
        // In front of the arena's painting, whose sky would cover it, behind everything else.
        s.sortingLayer = -10;
        s.sortingOrder = -95;
        var ink = Theme.C(theme.ink);
        s.rock = Color.Lerp(Theme.C(theme.hillFar), ink, 0.45f);
        s.rockShade = Color.Lerp(s.rock, ink, 0.3f);
        s.pine = Color.Lerp(Theme.C(theme.hillNear), ink, 0.45f);
        s.cloud = new Color(1f, 1f, 1f, 0.75f);
        return s;
    }

    /// <summary>The top of the arena's painting, where the pieces begin to show.</summary>
    public static float GroundTop => SceneArt.ViewSize.Y / 2f * 1.04f;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        float sx = transform.lossyScale.X;
        float bottom = MathF.Max(p.Y - BGController.PieceHeight / 2f, GroundTop);
        float top = p.Y + BGController.PieceHeight / 2f;
        if (bottom >= top) return;
        float edge = SceneArt.ViewSize.X / 2f * sx;

        const float step = 2f;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (float y0 = bottom; y0 < top; y0 += step)
        {
            float y1 = MathF.Min(y0 + step, top);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // The wall's face wanders in and out with height; it reaches past the widest screen.
                float in0 = Inner(y0, side, edge), in1 = Inner(y1, side, edge);
                quad[0] = new Vector2(side * (edge + 30f), y0);
                quad[1] = new Vector2(side * in0, y0);
                quad[2] = new Vector2(side * in1, y1);
                quad[3] = new Vector2(side * (edge + 30f), y1);
                c.Polygon(quad, rock);
                c.Line(new Vector2(side * in0, y0), new Vector2(side * in1, y1), 0.25f, rockShade);
            }
        }

        // Ledges with a pine, every so often up each wall.
        for (int i = 0; i < 6; i++)
        {
            int side = (i + variant) % 2 == 0 ? -1 : 1;
            float y = p.Y - 27f + i * 10f + 2f * MathF.Sin(i * 2.3f + variant);
            if (y < bottom || y > top - 3f) continue;
            if (y < GroundTop + RiseHeight) continue;
            float x = side * Inner(y, side, edge);
            c.Rect(new Vector2(x - side * 0.8f, y), new Vector2(2.4f, 0.6f), 0f, rockShade);
            float px = x - side * 1.1f;
            c.Triangle(new Vector2(px - 0.6f, y + 0.3f), new Vector2(px + 0.6f, y + 0.3f), new Vector2(px, y + 2.2f), pine);
            c.Triangle(new Vector2(px - 0.45f, y + 1f), new Vector2(px + 0.45f, y + 1f), new Vector2(px, y + 2.8f), pine);
        }

        for (int i = 0; i < 5; i++)
        {
            float y = p.Y - 24f + i * 12f + 3f * MathF.Sin(i * 1.9f + variant * 2.1f);
            if (y < bottom + 1f || y > top - 1f) continue;
            var at = new Vector2(edge * 0.6f * MathF.Sin(i * 2.7f + variant * 1.3f), y);
            c.Circle(at, 1f, cloud);
            c.Circle(at + new Vector2(1f, 0.3f), 1.25f, cloud);
            c.Circle(at + new Vector2(2.1f, 0f), 0.9f, cloud);
        }
    }

    /// <summary>How far above the painting's top the walls take to grow in from the sides of the view.</summary>
    private const float RiseHeight = 8f;

    /// <summary>The wall's inner edge: it grows in from beyond the view over the first stretch above the painting.</summary>
    private float Inner(float y, int side, float edge)
    {
        float t = Math.Clamp((y - GroundTop) / RiseHeight, 0f, 1f);
        return edge + 0.5f - (2.1f + Face(y, side)) * t * t * (3f - 2f * t);
    }

    private float Face(float y, int side) =>
        0.9f + 0.8f * MathF.Sin(y * 0.31f + side * 1.7f + variant) + 0.4f * MathF.Sin(y * 0.83f + side);
}
