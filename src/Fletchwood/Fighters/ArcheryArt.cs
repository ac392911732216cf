/*
 * Draws the fighters' gear and effects from canvas lines, circles and polygons, repainting each
 * from its public fields and its transform on every Draw call. The bow, arrow and helmet send
 * their points through localToWorld2D, so they turn and flip with the object; the others take its
 * position and build their shape along world axes. Within a Draw the order of the calls decides
 * what covers what. Only the arrow trail carries state from frame to frame, filled in LateUpdate
 * and read in Draw.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Fighters;

/// <summary>
/// How a bow looks, from the bow data: its colours and its shape — half its height, how far the
/// limbs bow forward at rest, how far the tips curl forward (a recurve) and how thick the limbs are.
/// </summary>
public readonly record struct BowLook(Color wood, Color grip, float reach = 1.05f, float bend = 0.28f, float curl = 0f, float thickness = 1f)
{
    /// <summary>
    /// Parses both hex colours and copies the numbers, so a look that a renderer keeps does not
    /// follow later changes to the bow data.
    /// </summary>
    public static BowLook Of(BowData data) =>
        new(Color.FromHex(data.wood), Color.FromHex(data.grip), data.reach, data.bend, data.curl, data.thickness);
}

/// <summary>Colours of an arrow template, from the bow data.</summary>
public readonly record struct ArrowLook(Color shaft, Color head, Color fletching, bool barbed);

/// <summary>A bow held at its grip, limbs along local y, shooting toward local +x; it bends as it is drawn.</summary>
public sealed class BowArt : Renderer
{
    public BowLook look;
    /// <summary>
    /// Read only for how far the string is drawn; with none set, the bow is shown at rest.
    /// </summary>
    public BowController? bow;

    public BowArt() => sortingLayer = SortingLayers.BowAndArrow;

    public override void Draw(ICanvas c)
    {
        var m = transform.localToWorld2D;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        // The matrix moves points but not line widths, so widths are scaled by hand; a flipped
        // figure's negative scale must not make them negative.
        float s = MathF.Abs(transform.lossyScale.Y);
        float draw = bow?.drawAmount ?? 0f;
        // Drawn limbs curl forward at the tips and the string comes back toward the archer.
        float bend = look.bend + 0.22f * draw;
        // With the default look, going from draw 0 to draw 1 moves the belly from 0.28 to 0.50 and
        // the tips from −0.05 to −0.30.
        float tipBack = -0.05f - 0.25f * draw;
        // A recurve's tips flick forward again, less so as the string pulls them back.
        float curl = look.curl * (1f - 0.5f * draw);
        float reach = look.reach;
        const int n = 8;
        Span<Vector2> arc = stackalloc Vector2[n * 2 + 1];
        // Seventeen points run from the lower tip (u = −1) through the grip (u = 0, x = bend) to
        // the upper tip (x = tipBack + curl). The eighth power keeps the curl at the tips: halfway
        // along a limb it adds only 0.4% of it.
        for (int i = 0; i <= n * 2; i++)
        {
            float u = (i - n) / (float)n;
            float u2 = u * u;
            float x = bend * (1f - u2) + tipBack * u2 + curl * u2 * u2 * u2 * u2;
            arc[i] = P(x, u * reach);
        }
        var outline = new Color(0.1f, 0.07f, 0.05f);
        float t = look.thickness;
        // The whole outline goes down before any wood, so no dark joint shows over a limb. Near
        // the grip it stands out about 0.035 on each side whatever the thickness.
        for (int i = 0; i < n * 2; i++) c.Line(arc[i], arc[i + 1], (0.07f + 0.13f * t) * s, outline);
        for (int i = 0; i < n * 2; i++)
        {
            // Measured at the segment's middle, so both limbs taper alike, from about 0.13 at the
            // grip to 0.08 at the tips for thickness 1.
            float u = MathF.Abs((i + 0.5f - n) / n);
            c.Line(arc[i], arc[i + 1], (0.13f - 0.05f * u) * t * s, look.wood);
        }
        // At rest the nock lies level with uncurled tips and the string is straight; at draw 1 it
        // is at x = −0.85.
        var nock = P(tipBack - 0.55f * draw, 0f);
        var stringColour = new Color(0.95f, 0.93f, 0.86f);
        c.Line(arc[0], nock, 0.04f * s, stringColour);
        c.Line(nock, arc[n * 2], 0.04f * s, stringColour);
        c.Line(P(bend - 0.02f, -0.2f), P(bend - 0.02f, 0.2f), 0.17f * s, look.grip);
    }
}

/// <summary>An arrow pointing to local −x from its nock at the origin.</summary>
public sealed class ArrowArt : Renderer
{
    public ArrowLook look;
    public float length = 1.7f;
    /// <summary>Where the nock is in this object's space; the point is <see cref="length"/> toward −x from it.</summary>
    public float nockX;

    public ArrowArt() => sortingLayer = SortingLayers.BowAndArrow;

    public override void Draw(ICanvas c)
    {
        var m = transform.localToWorld2D;
        float nock = nockX;
        // Every point is shifted by nockX, so the drawing code can treat the nock as the origin.
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x + nock, y), m);
        float s = MathF.Abs(transform.lossyScale.Y);
        float L = length;
        var dark = new Color(0.12f, 0.09f, 0.07f);
        // The shaft stops 0.2 short of the point, where the head covers its end; the wider dark
        // line leaves a thin rim around the coloured one.
        c.Line(P(-L + 0.2f, 0), P(0.05f, 0), 0.11f * s, dark);
        c.Line(P(-L + 0.2f, 0), P(0.05f, 0), 0.065f * s, look.shaft);
        // Fletching: two vanes at the nock end.
        c.Triangle(P(0.02f, 0), P(0.3f, 0.17f), P(0.42f, 0.17f), look.fletching);
        // The mirrored vane lists its corners in the opposite order, which keeps the winding the
        // same on both sides.
        c.Triangle(P(0.02f, 0), P(0.42f, -0.17f), P(0.3f, -0.17f), look.fletching);
        c.Triangle(P(0.02f, 0), P(0.42f, 0.17f), P(0.18f, 0f), look.fletching);
        c.Triangle(P(0.02f, 0), P(0.18f, 0f), P(0.42f, -0.17f), look.fletching);
        // Head.
        c.Triangle(P(-L - 0.05f, 0), P(-L + 0.28f, 0.13f), P(-L + 0.28f, -0.13f), dark);
        // This sits inside the dark triangle, whose tip reaches 0.05 beyond the arrow's nominal
        // length.
        c.Triangle(P(-L, 0), P(-L + 0.24f, 0.09f), P(-L + 0.24f, -0.09f), look.head);
        // Barbs start at the head's rear corners and sweep back toward the nock.
        if (look.barbed)
        {
            c.Triangle(P(-L + 0.24f, 0.09f), P(-L + 0.36f, 0.16f), P(-L + 0.3f, 0.03f), look.head);
            c.Triangle(P(-L + 0.24f, -0.09f), P(-L + 0.3f, -0.03f), P(-L + 0.36f, -0.16f), look.head);
        }
    }
}

/// <summary>Frost crystals around an ice arrow's head.</summary>
public sealed class IceTipArt : Renderer
{
    public IceTipArt() => sortingLayer = SortingLayers.BowAndArrow;

    public override void Draw(ICanvas c)
    {
        // Only the position is used, so the frost keeps its size and its own spin however the
        // arrow is scaled or turned.
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        float t = world.Time.time;
        c.Circle(o, 0.26f, new Color(0.6f, 0.88f, 1f, 0.35f));
        for (int i = 0; i < 6; i++)
        {
            // Six rays stand 60° apart and turn at 1.5 radians a second, a full turn in about 4.2
            // seconds.
            float a = i * MathF.PI / 3f + t * 1.5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Line(o, o + d * 0.24f, 0.04f, new Color(0.85f, 0.97f, 1f, 0.9f));
        }
        c.Circle(o, 0.08f, new Color(1f, 1f, 1f, 0.95f));
    }
}

/// <summary>A short fading streak behind a flying arrow.</summary>
public sealed class ArrowTrail : Renderer
{
    private const int Capacity = 10;
    private readonly Vector2[] points = new Vector2[Capacity];
    /// <summary>
    /// The points form a ring: head is the next slot to write, and count is how many slots hold a
    /// valid point, up to Capacity.
    /// </summary>
    private int count, head;
    public Color color = new(1f, 1f, 1f, 0.55f);
    public float width = 0.07f;

    public ArrowTrail() => sortingLayer = SortingLayers.BowAndArrow;

    /// <summary>
    /// Old points stay in the array but are out of reach once count is 0. Without this, an arrow
    /// moved to a new start would draw a streak across the jump.
    /// </summary>
    public void Clear() => count = head = 0;

    protected override void LateUpdate()
    {
        var p = transform.position;
        points[head] = new Vector2(p.X, p.Y);
        head = (head + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    public override void Draw(ICanvas c)
    {
        // Walks from the newest point to the oldest, and draws nothing until two exist. With a
        // full ring and head = 3, it joins slot 2 to 1 first and slot 4 to 3 last; adding Capacity
        // keeps the index from going negative.
        for (int i = 1; i < count; i++)
        {
            var a = points[(head - i + Capacity) % Capacity];
            var b = points[(head - i - 1 + Capacity) % Capacity];
            // Width and opacity shrink together, from 0.9 to 0.1 of their full value when the ring
            // is full.
            float f = 1f - i / (float)count;
            c.Line(a, b, width * f, color.WithAlpha(color.a * f));
        }
    }
}

/// <summary>One dot of the aim prediction.</summary>
public sealed class HintDot : Renderer
{
    public Color color = Color.black;
    public float radius = 0.22f;

    public HintDot() => sortingLayer = SortingLayers.Effects;

    public override void Draw(ICanvas c)
    {
        if (color.a <= 0f) return;
        var p = transform.position;
        float r = radius * MathF.Abs(transform.lossyScale.X);
        // The pale disc lies under the dot and shows as a rim a quarter of the radius wide, fading
        // with the dot's own alpha.
        c.Circle(new Vector2(p.X, p.Y), r * 1.25f, new Color(1f, 1f, 1f, color.a * 0.45f));
        c.Circle(new Vector2(p.X, p.Y), r, color);
    }
}

/// <summary>A shimmering bubble around a shielded fighter.</summary>
public sealed class ShieldArt : Renderer
{
    public float radius = 2.1f;

    public ShieldArt() => sortingLayer = SortingLayers.Effects;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        float t = world.Time.time;
        // Maps the sine to 0–1, so the fill's alpha swings between 0.16 and 0.21 about every 1.26
        // seconds.
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 5f);
        c.Circle(o, radius, new Color(0.45f, 0.8f, 1f, 0.16f + 0.05f * pulse));
        c.Ring(o, radius - 0.12f, radius, new Color(0.7f, 0.92f, 1f, 0.75f));
        for (int i = 0; i < 3; i++)
        {
            // The step of 2.094 is a third of a turn in radians, which spaces the three sparks
            // evenly.
            float a = t * 1.6f + i * 2.094f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ring is 0.12 wide, so 0.06 inside the radius puts each spark on its middle line.
            c.Circle(o + d * (radius - 0.06f), 0.12f, new Color(1f, 1f, 1f, 0.8f));
        }
        c.Circle(o + new Vector2(-0.6f, 0.9f), 0.35f, new Color(1f, 1f, 1f, 0.18f));
    }
}

/// <summary>The block of ice a frozen fighter stands in.</summary>
public sealed class FreezeArt : Renderer
{
    public Vector2 size = new(2.6f, 5f);

    public FreezeArt() => sortingLayer = SortingLayers.Effects;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        // The object's position is the block's foot; the centre is raised by half the height so
        // that the ice stands on it.
        var o = new Vector2(p.X, p.Y + size.Y / 2f);
        float w = size.X / 2f, h = size.Y / 2f;
        // Corners run counter-clockwise from the bottom left. The uneven top and the sides 5%
        // beyond the base make it look like rough ice.
        Span<Vector2> block = [o + new Vector2(-w, -h), o + new Vector2(w, -h), o + new Vector2(w * 1.05f, h * 0.8f),
            o + new Vector2(w * 0.4f, h), o + new Vector2(-w * 0.7f, h * 0.95f), o + new Vector2(-w * 1.05f, h * 0.6f)];
        c.Polygon(block, new Color(0.62f, 0.86f, 1f, 0.42f));
        for (int i = 0; i < block.Length; i++)
            c.Line(block[i], block[(i + 1) % block.Length], 0.07f, new Color(0.85f, 0.96f, 1f, 0.9f));
        c.Line(o + new Vector2(-w * 0.6f, h * 0.5f), o + new Vector2(-w * 0.2f, h * 0.8f), 0.09f, new Color(1f, 1f, 1f, 0.7f));
        c.Line(o + new Vector2(w * 0.3f, -h * 0.6f), o + new Vector2(w * 0.7f, -h * 0.1f), 0.06f, new Color(1f, 1f, 1f, 0.5f));
    }
}

/// <summary>Thorny vines wound around a bound fighter.</summary>
public sealed class BindArt : Renderer
{
    public float height = 4.2f;

    public BindArt() => sortingLayer = SortingLayers.Effects;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        var vine = new Color(0.25f, 0.5f, 0.2f);
        var light = new Color(0.45f, 0.75f, 0.3f);
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            // Each segment ends where the next begins. The sine runs through 18 radians over the
            // height, nearly three full waves, swinging 0.75 to either side.
            float u0 = i / (float)n, u1 = (i + 1) / (float)n;
            var a = o + new Vector2(MathF.Sin(u0 * 18f) * 0.75f, u0 * height);
            var b = o + new Vector2(MathF.Sin(u1 * 18f) * 0.75f, u1 * height);
            c.Line(a, b, 0.16f, vine);
            c.Line(a, b, 0.07f, light);
            if (i % 4 == 0) c.Triangle(a, a + new Vector2(0.25f, 0.1f), a + new Vector2(0.05f, 0.2f), vine);
        }
    }
}

/// <summary>A helmet dome with a trim band and an optional plume or horns, centred on the head.</summary>
public sealed class HelmetArt : Renderer
{
    public Color metal = Color.gray;
    public Color trim = Color.black;
    public bool plume;
    public bool horns;
    public float radius = 0.52f;

    public HelmetArt() => sortingLayer = SortingLayers.SkeletonAnimUI;

    public override void Draw(ICanvas c)
    {
        var m = transform.localToWorld2D;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        float r = radius;
        var outline = new Color(0.1f, 0.1f, 0.12f);
        const int n = 12;
        Span<Vector2> dome = stackalloc Vector2[n + 1];
        // Traces a half circle from the +x side over the crown to the −x side, slightly flattened;
        // the fan below fills it from the centre.
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI * i / n;
            dome[i] = P(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.95f);
        }
        for (int i = 0; i < n; i++) c.Triangle(P(0, 0), dome[i], dome[i + 1], metal);
        for (int i = 0; i < n; i++) c.Line(dome[i], dome[i + 1], 0.06f, outline);
        // The dome's outline leaves its flat bottom open, and this band covers that edge.
        c.Line(P(-r * 1.05f, 0), P(r * 1.05f, 0), 0.14f, trim);
        c.Line(P(r * 0.3f, r * 0.75f), P(r * 0.6f, r * 0.5f), 0.06f, new Color(1f, 1f, 1f, 0.6f));
        if (plume)
        {
            // Strands fan out behind the crown toward −x, from (−0.3r, 1.5r) to (−1.3r, 1.02r).
            for (int i = 0; i < 5; i++)
                c.Line(P(0, r * 0.9f), P(-r * (0.3f + 0.25f * i), r * (1.5f - 0.12f * i)), 0.12f, trim);
        }
        if (horns)
        {
            c.Triangle(P(r * 0.8f, r * 0.3f), P(r * 1.5f, r * 1.2f), P(r * 0.95f, r * 0.65f), trim);
            c.Triangle(P(-r * 0.8f, r * 0.3f), P(-r * 0.95f, r * 0.65f), P(-r * 1.5f, r * 1.2f), trim);
        }
    }
}

/// <summary>The floating platform a fighter stands on.</summary>
public sealed class PlatformArt : Renderer
{
    public Vector2 size = new(3.6f, 0.6f);
    public Color top = new(0.42f, 0.68f, 0.3f);
    public Color earth = new(0.45f, 0.3f, 0.18f);

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        float w = size.X / 2f, h = size.Y;
        // The position is the middle of the rock's top edge. The rock reaches 2.4 times size.Y
        // below it, 1.44 by default, so size.Y is not the full depth.
        Span<Vector2> rock = [o + new Vector2(-w, 0), o + new Vector2(w, 0), o + new Vector2(w * 0.7f, -h * 1.4f),
            o + new Vector2(0.2f, -h * 2.4f), o + new Vector2(-w * 0.65f, -h * 1.5f)];
        c.Polygon(rock, earth);
        // The crack is the earth colour with each channel at 70% and the alpha kept, so it follows
        // any earth colour set.
        c.Line(o + new Vector2(-w * 0.3f, -h * 0.8f), o + new Vector2(w * 0.2f, -h * 1.3f), 0.06f, earth with { r = earth.r * 0.7f, g = earth.g * 0.7f, b = earth.b * 0.7f });
        c.RoundedRect(o + new Vector2(0, -h * 0.15f), new Vector2(size.X + 0.1f, h * 0.55f), 0.6f, top);
    }
}
