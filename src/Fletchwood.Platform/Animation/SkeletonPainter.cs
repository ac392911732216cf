/*
 * Paints a posed skeleton through canvas calls alone, keeping no state between calls, so what
 * covers what depends purely on call order. Draw splits the slots into runs of equal layer and
 * sends each run through Paint twice, first for outlines and then for fills. Paint joins the
 * bone's matrix to the world mapping and draws a line, a circle or a head. A head goes on to
 * DrawHead, which stacks hood, skull, face and head wear, placing them through HeadFrame in head
 * radii so they follow the head's size, tilt and facing.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// Draws a posed skeleton with its skin: round-capped limbs with an outline, a head with a face
/// and the skin's head wear. Slots of one layer lay all their outlines first, so limbs of a layer
/// merge into one shape while a nearer layer stays separated from the one behind it.
/// </summary>
public static class SkeletonPainter
{
    private const float OutlineWidth = 0.045f;

    /// <summary>Draws <paramref name="skeleton"/> with skeleton space mapped by <paramref name="toWorld"/>.</summary>
    public static void Draw(ICanvas canvas, Skeleton skeleton, Matrix3x2 toWorld)
    {
        // The determinant is an area factor, so its root is the length factor: a mapping that
        // doubles both axes gives 4, then 2. The absolute value keeps a mirrored mapping positive.
        float scale = MathF.Sqrt(MathF.Abs(toWorld.GetDeterminant()));
        // A mapping collapsed to a line or point has nothing to show, and a zero scale would make
        // OutlineRadii divide by zero.
        if (scale <= 0) return;
        var slots = skeleton.Slots;
        var look = skeleton.Skin;
        int i = 0;
        while (i < slots.Count)
        {
            // A run holds neighbouring slots only, so layers 0, 0, 1, 0 make three runs. The first
            // test matches slot i itself, so end moves past i and the outer loop ends.
            int layer = slots[i].Data.Layer, end = i;
            while (end < slots.Count && slots[end].Data.Layer == layer) end++;
            for (int k = i; k < end; k++) Paint(canvas, slots[k], look, toWorld, scale, outlinePass: true);
            for (int k = i; k < end; k++) Paint(canvas, slots[k], look, toWorld, scale, outlinePass: false);
            i = end;
        }
    }

    private static void Paint(ICanvas c, Slot slot, SkinLook look, Matrix3x2 toWorld, float scale, bool outlinePass)
    {
        var a = slot.Attachment;
        if (a == null) return;
        // Vectors are rows here, so the bone's matrix applies first and the world mapping second;
        // swapped, the limbs would land elsewhere.
        var m = slot.Bone.WorldMatrix * toWorld;
        // Widths and radii are plain numbers that no matrix touches, so they take the scale by
        // hand. It comes from toWorld alone: a bone's own scale moves the end points but thickens
        // nothing.
        float o = OutlineWidth * scale;
        var color = Shade(Role(look, a.Role), a.Shade);
        switch (a.Kind)
        {
            case AttachmentKind.Line:
            {
                var p = Vector2.Transform(new Vector2(a.From, 0), m);
                var q = Vector2.Transform(new Vector2(a.To, 0), m);
                float t = a.Thickness * scale;
                if (outlinePass)
                {
                    // Thickness is a full width, so the outline is added once per side: 0.2 at
                    // scale 1 becomes 0.2 + 2 * 0.045 = 0.29. A circle's radius below takes it
                    // once.
                    if (a.Outlined) Capsule(c, p, q, t + 2 * o, Shade(look.Outline, a.Shade));
                }
                else Capsule(c, p, q, t, color);
                break;
            }
            case AttachmentKind.Circle:
            {
                var p = Vector2.Transform(new Vector2(a.From, 0), m);
                float r = a.Radius * scale;
                if (outlinePass) { if (a.Outlined) c.Circle(p, r + o, Shade(look.Outline, a.Shade)); }
                else c.Circle(p, r, color);
                break;
            }
            case AttachmentKind.Head:
                var head = new HeadFrame(m, a.From, a.Radius, scale, o);
                // This disc lies under the fills of the whole layer; DrawHead lays a second one
                // that also parts the head from limbs filled before it.
                if (outlinePass) c.Circle(head.Centre, head.R + o, look.Outline);
                else DrawHead(c, head, a, look);
                break;
        }
    }

    private static void Capsule(ICanvas c, Vector2 p, Vector2 q, float thickness, Color color)
    {
        c.Line(p, q, thickness, color);
        c.Circle(p, thickness * 0.5f, color);
        c.Circle(q, thickness * 0.5f, color);
    }

    private static Color Role(SkinLook look, PaintRole role) => role switch
    {
        PaintRole.Accent => look.Accent,
        PaintRole.Outline => look.Outline,
        PaintRole.Face => look.Face,
        PaintRole.Ink => look.Ink,
        _ => look.Body,
    };

    /// <summary>
    /// Alpha stays as it was, so a darkened part covers what lies behind it just as well.
    /// </summary>
    private static Color Shade(Color c, float k) => k == 1f ? c : new Color(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Points on a head given as (up, forward) in head radii: up runs along the head bone, forward
    /// is the way the figure faces; the bone matrix carries the flip, so the face turns with it.
    /// </summary>
    private readonly struct HeadFrame(Matrix3x2 m, float along, float radius, float scale, float outline)
    {
        /// <summary>
        /// The radius in world units, for sizes handed straight to the canvas. P uses the unscaled
        /// radius instead, because its matrix already scales.
        /// </summary>
        public readonly float R = radius * scale;
        public readonly float O = outline;
        public Vector2 Centre => P(0, 0);
        /// <summary>
        /// Forward is the bone's negative Y: for a bone pointing along +Y in an unmirrored frame
        /// that is world +X. With along 0.4 and radius 0.5, P(1, 0) is the bone point (0.9, 0) and
        /// P(0, 1) is (0.4, -0.5).
        /// </summary>
        public Vector2 P(float up, float forward) => Vector2.Transform(new Vector2(along + up * radius, -forward * radius), m);
        public float Size(float radii) => radii * R;
        /// <summary>
        /// The outline in head radii, for widths that Stroke multiplies by R again; it needs a head
        /// radius other than zero.
        /// </summary>
        public float OutlineRadii => O / R;
    }

    private static void DrawHead(ICanvas c, in HeadFrame h, AttachmentData a, SkinLook look)
    {
        var accessory = look.Accessory;
        // The hood must come before the skull, which then covers its middle; the other head wear
        // goes over the finished face.
        if (accessory == Accessory.Hood) HoodBack(c, h, look);
        c.Circle(h.Centre, h.R + h.O, look.Outline);
        c.Circle(h.Centre, h.R, Role(look, a.Role));
        // A soft shine on the back of the skull gives the flat disc some volume.
        c.Circle(h.P(0.28f, -0.3f), h.Size(0.32f), Tint(Role(look, a.Role), 1.08f, 0.5f));
        DrawFace(c, h, a.Face, look.Ink);
        switch (accessory)
        {
            case Accessory.Crown: Crown(c, h, look); break;
            case Accessory.Bandana: Bandana(c, h, look); break;
            case Accessory.Horns: Horns(c, h, look); break;
            case Accessory.Helm: Helm(c, h, look); break;
        }
    }

    /// <summary>
    /// Lightens by a factor plus a fixed lift, so even black brightens, and caps at 1: 0.5 with k
    /// 1.08 gives 0.6, while 0.95 would give 1.086 and becomes 1.
    /// </summary>
    private static Color Tint(Color c, float k, float alpha) =>
        new(MathF.Min(1, c.r * k + 0.06f), MathF.Min(1, c.g * k + 0.06f), MathF.Min(1, c.b * k + 0.06f), alpha * c.a);

    private static void Stroke(ICanvas c, in HeadFrame h, float u0, float f0, float u1, float f1, float width, Color color) =>
        Capsule(c, h.P(u0, f0), h.P(u1, f1), h.Size(width), color);

    /// <summary>
    /// The face is seen from the side, so there is one eye, and all features sit at positive
    /// forward values. A first coordinate above zero is nearer the crown, below zero nearer the
    /// chin.
    /// </summary>
    private static void DrawFace(ICanvas c, in HeadFrame h, Expression face, Color ink)
    {
        switch (face)
        {
            case Expression.Blink:
                Stroke(c, h, 0.08f, 0.38f, 0.08f, 0.66f, 0.07f, ink);
                Stroke(c, h, -0.42f, 0.46f, -0.40f, 0.74f, 0.07f, ink);
                break;
            case Expression.Focus:
                Stroke(c, h, 0.12f, 0.36f, 0.08f, 0.70f, 0.11f, ink);
                // The brow drops from 0.40 to 0.26 towards the front, which reads as a frown; Sad
                // slopes its brow the other way.
                Stroke(c, h, 0.40f, 0.30f, 0.26f, 0.74f, 0.08f, ink);
                Stroke(c, h, -0.42f, 0.48f, -0.44f, 0.72f, 0.07f, ink);
                break;
            case Expression.Hurt:
                // Two strokes meet at (0.10, 0.66), a wedge pointing forward for a squeezed eye.
                Stroke(c, h, 0.28f, 0.36f, 0.10f, 0.66f, 0.08f, ink);
                Stroke(c, h, 0.10f, 0.66f, -0.06f, 0.38f, 0.08f, ink);
                c.Circle(h.P(-0.44f, 0.60f), h.Size(0.13f), ink);
                break;
            case Expression.Dead:
                Stroke(c, h, 0.28f, 0.36f, -0.06f, 0.70f, 0.08f, ink);
                Stroke(c, h, -0.06f, 0.36f, 0.28f, 0.70f, 0.08f, ink);
                Stroke(c, h, -0.44f, 0.42f, -0.42f, 0.76f, 0.07f, ink);
                break;
            case Expression.Happy:
                Stroke(c, h, 0.00f, 0.36f, 0.20f, 0.52f, 0.08f, ink);
                Stroke(c, h, 0.20f, 0.52f, 0.00f, 0.70f, 0.08f, ink);
                // The mouth's middle point is its lowest, at -0.52, so the corners turn up; Sad
                // puts the middle highest.
                Stroke(c, h, -0.32f, 0.42f, -0.52f, 0.62f, 0.08f, ink);
                Stroke(c, h, -0.52f, 0.62f, -0.30f, 0.82f, 0.08f, ink);
                break;
            case Expression.Sad:
                c.Circle(h.P(0.08f, 0.52f), h.Size(0.12f), ink);
                Stroke(c, h, 0.30f, 0.34f, 0.40f, 0.70f, 0.07f, ink);
                Stroke(c, h, -0.50f, 0.44f, -0.38f, 0.62f, 0.07f, ink);
                Stroke(c, h, -0.38f, 0.62f, -0.48f, 0.80f, 0.07f, ink);
                break;
            default:
                c.Circle(h.P(0.10f, 0.52f), h.Size(0.13f), ink);
                // The glint must follow the eye dot, or the ink would hide it.
                c.Circle(h.P(0.15f, 0.56f), h.Size(0.045f), new Color(1, 1, 1, 0.85f));
                Stroke(c, h, -0.42f, 0.46f, -0.40f, 0.74f, 0.07f, ink);
                break;
        }
    }

    /// <summary>A filled convex shape with a round-jointed outline.</summary>
    private static void Shape(ICanvas c, ReadOnlySpan<Vector2> points, Color fill, Color outline, float o)
    {
        // The modulo joins the last point back to the first. Lines are centred on the edge at
        // width 2 * o, and the discs fill the gaps at the corners.
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            c.Line(p, q, 2 * o, outline);
            c.Circle(p, o, outline);
        }
        // Filled last, so it hides the inner half of the lines and leaves an outline of width o
        // outside the shape.
        c.Polygon(points, fill);
    }

    private static void HoodBack(ICanvas c, in HeadFrame h, SkinLook look)
    {
        var cloth = Shade(look.Body, 0.85f);
        Span<Vector2> tail = stackalloc Vector2[3];
        tail[0] = h.P(0.55f, -0.75f);
        tail[1] = h.P(-0.45f, -1.0f);
        tail[2] = h.P(-1.05f, -1.65f);
        Shape(c, tail, cloth, look.Outline, h.O);
        // The disc sits up and back from the head's centre, leaving a thin rim in front and a deep
        // one behind. It also hides the tail's two base corners, so the tail seems to grow out of
        // the hood.
        var back = h.P(0.06f, -0.14f);
        c.Circle(back, h.Size(1.2f) + h.O, look.Outline);
        c.Circle(back, h.Size(1.2f), cloth);
        // The skull's outline disc later covers this trim out to R + O, so only what reaches
        // beyond that can show.
        c.Ring(h.Centre, h.R, h.R * 1.14f, look.Accent);
    }

    // Each spike: forward of its two base corners and how high its tip stands, in head radii.
    private static readonly float[] CrownSpikes = { -0.66f, -0.16f, 1.50f, -0.28f, 0.28f, 1.68f, 0.16f, 0.66f, 1.50f };

    private static void Crown(ICanvas c, in HeadFrame h, SkinLook look)
    {
        var gold = look.Accent;
        Span<Vector2> s = stackalloc Vector2[3];
        var spikes = CrownSpikes;
        // Steps through the table in threes; the 9 here and in the loop below must change along
        // with its length.
        for (int i = 0; i < 9; i += 3)
        {
            s[0] = h.P(0.92f, spikes[i]);
            s[1] = h.P(0.92f, spikes[i + 1]);
            // The tip stands midway between the base corners: -0.66 and -0.16 put it at -0.41.
            s[2] = h.P(spikes[i + 2], (spikes[i] + spikes[i + 1]) * 0.5f);
            Shape(c, s, gold, look.Outline, h.O);
        }
        // The band spans 0.70 to 1.00 and is drawn after the spikes, so it covers their feet at
        // 0.92.
        Span<Vector2> band = stackalloc Vector2[4];
        band[0] = h.P(0.70f, -0.66f);
        band[1] = h.P(0.70f, 0.66f);
        band[2] = h.P(1.00f, 0.66f);
        band[3] = h.P(1.00f, -0.66f);
        Shape(c, band, Shade(gold, 0.88f), look.Outline, h.O);
        c.Circle(h.P(0.85f, 0f), h.Size(0.11f), look.Body);
        for (int i = 0; i < 9; i += 3) c.Circle(h.P(spikes[i + 2], (spikes[i] + spikes[i + 1]) * 0.5f), h.Size(0.08f), Tint(gold, 1.1f, 1f));
    }

    private static void Bandana(ICanvas c, in HeadFrame h, SkinLook look)
    {
        var cloth = look.Accent;
        // Both tails get their outlines before either gets its cloth, so they merge where they
        // start. For a head radius of 0.5 at scale 1 the outline is 0.09 radii, making this width
        // 0.34.
        Stroke(c, h, 0.30f, -0.95f, 0.02f, -1.62f, 0.16f + 2 * h.OutlineRadii, look.Outline);
        Stroke(c, h, 0.30f, -0.95f, -0.24f, -1.38f, 0.16f + 2 * h.OutlineRadii, look.Outline);
        Stroke(c, h, 0.30f, -0.95f, 0.02f, -1.62f, 0.16f, cloth);
        Stroke(c, h, 0.30f, -0.95f, -0.24f, -1.38f, 0.16f, cloth);
        // The band follows the tails and the knot comes last, hiding the place where they join.
        Stroke(c, h, 0.34f, 0.92f, 0.30f, -0.94f, 0.30f + 2 * h.OutlineRadii, look.Outline);
        Stroke(c, h, 0.34f, 0.92f, 0.30f, -0.94f, 0.30f, cloth);
        Stroke(c, h, 0.42f, 0.80f, 0.38f, -0.80f, 0.06f, Tint(cloth, 1.1f, 0.7f));
        c.Circle(h.P(0.30f, -0.98f), h.Size(0.16f), Shade(cloth, 0.85f));
    }

    private static void Horns(ICanvas c, in HeadFrame h, SkinLook look)
    {
        Span<Vector2> s = stackalloc Vector2[3];
        // The rear horn, side -1, goes first and darker, so the front one reads as nearer.
        for (int side = -1; side <= 1; side += 2)
        {
            // Both base corners lie about one radius from the centre, so the horn stands on the
            // skull's rim.
            s[0] = h.P(0.91f, 0.42f * side);
            s[1] = h.P(0.57f, 0.82f * side);
            s[2] = h.P(1.62f, 1.0f * side);
            Shape(c, s, side > 0 ? look.Accent : Shade(look.Accent, 0.82f), look.Outline, h.O);
        }
    }

    private static void Helm(ICanvas c, in HeadFrame h, SkinLook look)
    {
        const int steps = 14;
        // Fourteen steps need fifteen points, since both ends of the arc count.
        Span<Vector2> dome = stackalloc Vector2[steps + 1];
        // Angles start at the crown and grow forward, so the arc runs from just below level at the
        // back to 68 degrees in front, 12 degrees a step.
        float from = -100f * (MathF.PI / 180f), to = 68f * (MathF.PI / 180f);
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            dome[i] = h.P(1.1f * MathF.Cos(a), 1.1f * MathF.Sin(a));
        }
        // Shape closes the arc with a straight edge from back to front, which keeps it convex and
        // leaves the lower face open.
        Shape(c, dome, look.Accent, look.Outline, h.O);
        float fu = 1.1f * MathF.Cos(to), ff = 1.1f * MathF.Sin(to);
        float bu = 1.1f * MathF.Cos(from), bf = 1.1f * MathF.Sin(from);
        // The rim runs along that straight edge. Its border is 0.2 against 0.12, so 0.04 radii a
        // side, and grows with the head instead of following OutlineWidth.
        Stroke(c, h, fu, ff, bu, bf, 0.2f, look.Outline);
        Stroke(c, h, fu, ff, bu, bf, 0.12f, Shade(look.Accent, 0.78f));
        // A guard drops from the rim's front end, just ahead of the face.
        Stroke(c, h, fu, ff, -0.18f, 1.04f, 0.2f, look.Outline);
        Stroke(c, h, fu, ff, -0.18f, 1.04f, 0.12f, Shade(look.Accent, 0.78f));
        Stroke(c, h, 0.75f, -0.35f, 0.95f, 0.25f, 0.1f, Tint(look.Accent, 1.15f, 0.6f));
    }
}
