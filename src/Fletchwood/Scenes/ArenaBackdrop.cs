/*
 * Paints the scenery in world units from back to front, so the order of calls in Draw decides what
 * covers what: sky, sun, clouds, mountains, far hills, pines, near hills. Create adds the
 * component to a new object and takes from the theme the colours Draw needs. Shapes come from
 * sines of an index or of x, so the picture holds still between frames without stored geometry or
 * random numbers. The tint is applied while drawing; the sun and clouds go without it.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Scenes;

/// <summary>
/// The arena's scenery: a sky, far mountains, rolling hills and a row of pines, painted for one
/// 16:9 view and stretched by the background controller on wider screens. The match tints it.
/// </summary>
public sealed class ArenaBackdrop : Renderer, ITintable
{
    private Color skyTop, skyBottom, mountain, hillFar, hillNear, pine;
    public Color color { get; set; } = Color.white;

    public static ArenaBackdrop Create(Transform parent, Theme theme)
    {
        var go = new GameObject("ArenaBackdrop", parent);
        var b = go.AddComponent<ArenaBackdrop>();
        b.sortingLayer = -10;
        b.sortingOrder = -100;
        b.skyTop = Theme.C(theme.skyTop);
        b.skyBottom = Theme.C(theme.skyBottom);
        b.hillFar = Theme.C(theme.hillFar);
        b.hillNear = Theme.C(theme.hillNear);
        // Mountain and pine are mixed from skyTop and hillNear, so those two must be set first.
        b.mountain = Color.Lerp(b.skyTop, Theme.C(theme.ink), 0.35f);
        b.pine = Color.Lerp(b.hillNear, Theme.C(theme.ink), 0.45f);
        return b;
    }

    /// <summary>
    /// Multiplies each channel at draw time and leaves the stored colours alone, so setting white
    /// again brings back the untinted painting.
    /// </summary>
    private Color Tint(Color c) => new(c.r * color.r, c.g * color.g, c.b * color.b, c.a);

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var s = transform.lossyScale;
        var o = new Vector2(p.X, p.Y);
        var size = new Vector2(SceneArt.ViewSize.X * s.X * 1.04f, SceneArt.ViewSize.Y * s.Y * 1.04f);
        float left = o.X - size.X / 2, bottom = o.Y - size.Y / 2, top = o.Y + size.Y / 2;

        // A window taller than the painting sees more sky above and more ground below it.
        if (world.MainCamera is { } cam)
        {
            var eye = cam.transform.position;
            float half = cam.orthographicSize * 1.02f;
            // The strip overlaps the painting's top by 0.05 to leave no seam: with top 9 and the
            // view reaching 10.2 it spans 8.95 to 10.25. Below, only the bottom edge of the hill
            // bands is lowered, not the sky.
            if (eye.Y + half > top)
                c.Rect(new Vector2(o.X, (top + eye.Y + half) / 2), new Vector2(size.X, eye.Y + half - top + 0.1f), 0f, Tint(skyTop));
            bottom = MathF.Min(bottom, eye.Y - half);
        }
        c.VerticalGradient(o, size, Tint(skyTop), Tint(skyBottom));
        c.Circle(o + new Vector2(size.X * 0.33f, size.Y * 0.32f), 1.5f, new Color(1f, 0.97f, 0.8f, 0.95f));
        Clouds(c, o, size);

        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 9; i++)
        {
            float x = left + size.X * (i + 0.3f) / 8.5f;
            // Heights run from 2.3 to 6.7; they are world units, so a wider painting spreads the
            // peaks without making them taller.
            float h = 4.5f + 2.2f * MathF.Sin(i * 2.1f);
            tri[0] = new Vector2(x - 4.2f, o.Y - 1f);
            tri[1] = new Vector2(x + 4.2f, o.Y - 1f);
            tri[2] = new Vector2(x, o.Y - 1f + h);
            c.Polygon(tri, Tint(mountain).WithAlpha(0.55f));
        }

        Band(c, left, bottom, size.X, o.Y - 3.2f, 1.3f, 0.21f, 0.4f, Tint(hillFar));
        for (int i = 0; i < 26; i++)
        {
            float x = left + size.X * (i + 0.5f) / 26f + 0.4f * MathF.Sin(i * 7.3f);
            float baseY = o.Y - 4.6f + 0.6f * MathF.Sin(i * 1.7f);
            float h = 2.1f + 0.5f * MathF.Sin(i * 3.1f);
            c.Triangle(new Vector2(x - 0.7f, baseY), new Vector2(x + 0.7f, baseY), new Vector2(x, baseY + h), Tint(pine));
            // The upper tier starts at 35% of the height and ends at 115%, so it overlaps the
            // lower one.
            c.Triangle(new Vector2(x - 0.55f, baseY + h * 0.35f), new Vector2(x + 0.55f, baseY + h * 0.35f),
                new Vector2(x, baseY + h * 1.15f), Tint(pine));
        }
        Band(c, left, bottom, size.X, o.Y - 6.8f, 1.0f, 0.17f, 2.1f, Tint(hillNear));
    }

    private static void Clouds(ICanvas c, Vector2 o, Vector2 size)
    {
        var white = new Color(1f, 1f, 1f, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            var at = o + new Vector2(size.X * (-0.38f + i * 0.24f), size.Y * (0.28f - 0.07f * (i % 2)));
            c.Circle(at, 0.9f, white);
            c.Circle(at + new Vector2(0.9f, 0.25f), 1.1f, white);
            c.Circle(at + new Vector2(1.9f, 0f), 0.8f, white);
        }
    }

    private static void Band(ICanvas c, float left, float bottom, float width, float baseY, float amplitude,
        float frequency, float phase, Color color)
    {
        const int columns = 40;
        float w = width / columns;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < columns; i++)
        {
            // The crest is a sine of world x, so neighbouring columns get the same height at their
            // shared edge and the hill has no steps.
            float x0 = left + i * w, x1 = x0 + w;
            quad[0] = new Vector2(x0, bottom);
            quad[1] = new Vector2(x1, bottom);
            quad[2] = new Vector2(x1, baseY + amplitude * MathF.Sin(x1 * frequency + phase));
            quad[3] = new Vector2(x0, baseY + amplitude * MathF.Sin(x0 * frequency + phase));
            c.Polygon(quad, color);
        }
    }
}
