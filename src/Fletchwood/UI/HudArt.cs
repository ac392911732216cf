/*
 * Builds the interface's icons out of plain circles, rings, rectangles, lines and triangles
 * instead of pictures. When a HudIcon is drawn, it turns its transform into a centre and a radius
 * r, then picks the HudArt method for its kind. Those methods give positions and sizes as
 * fractions of r with Y pointing up, so an icon scales as a whole. Later shapes cover earlier
 * ones, which makes the order of the canvas calls part of each drawing. HudArt keeps only fixed
 * colours, and the two-colour icons get their second colour from the HudIcon's detail.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>The HUD's icons, drawn by code around a centre in the units of the canvas they are given.</summary>
public static class HudArt
{
    private static readonly Color GoldRim = new(0.85f, 0.56f, 0.08f);
    private static readonly Color GoldFace = new(1f, 0.8f, 0.2f);
    private static readonly Color GoldShine = new(1f, 0.95f, 0.7f);

    /// <summary>
    /// Takes no tint: the gold is fixed, so a caller can vary only the place and the size.
    /// </summary>
    public static void Coin(ICanvas c, Vector2 o, float r)
    {
        // The dark disc has the coin's full radius but sits 0.12 r lower, so only a crescent shows
        // under the rim. It must come first, and it makes the icon reach 1.12 r below the centre.
        c.Circle(o + new Vector2(0, -r * 0.12f), r, new Color(0.55f, 0.33f, 0.02f, 0.9f));
        c.Circle(o, r, GoldRim);
        // A face of 0.8 r over a disc of r leaves a rim 0.2 r wide.
        c.Circle(o, r * 0.8f, GoldFace);
        c.Ring(o, r * 0.56f, r * 0.66f, GoldRim.WithAlpha(0.7f));
        c.Circle(o + new Vector2(-r * 0.32f, r * 0.34f), r * 0.16f, GoldShine);
    }

    /// <summary>
    /// The widest line lies at 0.2 r, with the flat crown above it up to 0.55 r and the point below
    /// it at -r. The stone is therefore 2 r wide but only 1.55 r high, and sits low around its
    /// centre.
    /// </summary>
    public static void Diamond(ICanvas c, Vector2 o, float r, Color tint)
    {
        var top = o + new Vector2(0, r * 0.55f);
        var left = o + new Vector2(-r, r * 0.2f);
        var right = o + new Vector2(r, r * 0.2f);
        var tl = o + new Vector2(-r * 0.5f, r * 0.55f);
        var tr = o + new Vector2(r * 0.5f, r * 0.55f);
        var bottom = o + new Vector2(0, -r);
        // Blue is dimmed less than red and green (0.7 against 0.55), so the shaded sides turn
        // bluish, and the tint's alpha is kept.
        var dark = new Color(tint.r * 0.55f, tint.g * 0.55f, tint.b * 0.7f, tint.a);
        var light = Color.Lerp(tint, Color.white, 0.55f);
        // The whole lower half is painted dark first; the narrower triangle over it leaves the
        // dark showing as two side facets.
        c.Triangle(left, right, bottom, dark);
        c.Triangle(o + new Vector2(-r * 0.35f, r * 0.2f), o + new Vector2(r * 0.35f, r * 0.2f), bottom, tint);
        Span<Vector2> crown = [left, tl, tr, right];
        c.Polygon(crown, tint);
        c.Triangle(tl, top + new Vector2(0, 0), o + new Vector2(0, r * 0.2f), light);
    }

    /// <summary>Two rounded bars.</summary>
    public static void PauseGlyph(ICanvas c, Vector2 o, float r, Color color)
    {
        // Bars 0.42 r wide centred at 0.38 r either side have their inner edges at 0.17 r, which
        // leaves a gap of 0.34 r.
        var bar = new Vector2(r * 0.42f, r * 1.5f);
        c.RoundedRect(o + new Vector2(-r * 0.38f, 0), bar, 0.6f, color);
        c.RoundedRect(o + new Vector2(r * 0.38f, 0), bar, 0.6f, color);
    }

    /// <summary>
    /// The tip reaches 0.85 r to the right but the flat side only 0.6 r to the left, because a
    /// triangle's weight lies towards its flat side and it would look off-centre if its box were
    /// centred. VideoGlyph reuses this shape at a smaller radius.
    /// </summary>
    public static void PlayGlyph(ICanvas c, Vector2 o, float r, Color color) =>
        c.Triangle(o + new Vector2(-r * 0.6f, r * 0.8f), o + new Vector2(-r * 0.6f, -r * 0.8f), o + new Vector2(r * 0.85f, 0), color);

    /// <summary>A house: roof and body with a door.</summary>
    public static void HomeGlyph(ICanvas c, Vector2 o, float r, Color color, Color door)
    {
        c.Triangle(o + new Vector2(-r, r * 0.05f), o + new Vector2(r, r * 0.05f), o + new Vector2(0, r * 0.95f), color);
        // The body is r high around -0.45 r, so its top edge meets the foot of the roof at 0.05 r.
        // Move one and the other must follow.
        c.Rect(o + new Vector2(0, -r * 0.45f), new Vector2(r * 1.35f, r * 1.0f), 0, color);
        // Centre and height put the door's foot at -0.95 r, level with the bottom of the body.
        c.Rect(o + new Vector2(0, -r * 0.62f), new Vector2(r * 0.4f, r * 0.66f), 0, door);
    }

    /// <summary>The switch-off mark: a broken ring with a bar through its gap.</summary>
    public static void PowerGlyph(ICanvas c, Vector2 o, float r, Color color, Color back)
    {
        // The ring is drawn closed, and the gap is made by painting over its top with the back
        // colour. That colour has to match whatever lies behind the icon, or the patch shows as a
        // box.
        c.Ring(o - new Vector2(0, r * 0.1f), r * 0.62f, r * 0.86f, color);
        c.Rect(o + new Vector2(0, r * 0.5f), new Vector2(r * 0.62f, r * 0.7f), 0, back);
        // The bar comes after the patch and is 0.24 r wide in a gap of 0.62 r, which leaves 0.19 r
        // free on either side.
        c.Rect(o + new Vector2(0, r * 0.4f), new Vector2(r * 0.24f, r * 1.0f), 0, color);
    }

    /// <summary>A screen with a play mark: the rewarded video.</summary>
    public static void VideoGlyph(ICanvas c, Vector2 o, float r, Color color, Color mark)
    {
        c.RoundedRect(o, new Vector2(r * 2f, r * 1.45f), 0.35f, color);
        // At 0.45 r the play mark reaches 0.36 r up and down, well inside the screen's half height
        // of 0.725 r.
        PlayGlyph(c, o + new Vector2(r * 0.08f, 0), r * 0.45f, mark);
    }

    public static void Heart(ICanvas c, Vector2 o, float r, Color color)
    {
        // The lobes' centres lie 0.9 of a lobe from the middle, so the two circles overlap a
        // little there and leave no slit between them.
        float lobe = r * 0.55f;
        c.Circle(o + new Vector2(-lobe * 0.9f, r * 0.25f), lobe, color);
        c.Circle(o + new Vector2(lobe * 0.9f, r * 0.25f), lobe, color);
        // The triangle's upper corners, at 1.02 r, lie close to the lobes' outer edges at that
        // height (about 1.01 r), so the sides run on from the curves without a visible step.
        c.Triangle(o + new Vector2(-r * 1.02f, r * 0.05f), o + new Vector2(r * 1.02f, r * 0.05f), o + new Vector2(0, -r), color);
        c.Circle(o + new Vector2(-lobe * 1.1f, r * 0.45f), lobe * 0.28f, Color.Lerp(color, Color.white, 0.6f));
    }

    public static void Skull(ICanvas c, Vector2 o, float r, Color bone, Color hollow)
    {
        c.Circle(o + new Vector2(0, r * 0.15f), r * 0.85f, bone);
        // The jaw starts at -0.3 r, inside the cranium that reaches down to -0.7 r, so the two
        // merge into one outline.
        c.RoundedRect(o + new Vector2(0, -r * 0.6f), new Vector2(r * 1.0f, r * 0.6f), 0.4f, bone);
        c.Circle(o + new Vector2(-r * 0.34f, r * 0.1f), r * 0.24f, hollow);
        c.Circle(o + new Vector2(r * 0.34f, r * 0.1f), r * 0.24f, hollow);
        c.Triangle(o + new Vector2(-r * 0.1f, -r * 0.28f), o + new Vector2(r * 0.1f, -r * 0.28f), o + new Vector2(0, -r * 0.1f), hollow);
        // Three slits in the hollow colour divide the jaw into teeth. They run from -0.87 r to
        // -0.57 r and so stop just short of the jaw's lower edge at -0.9 r.
        for (int i = -1; i <= 1; i++)
            c.Rect(o + new Vector2(i * r * 0.26f, -r * 0.72f), new Vector2(r * 0.08f, r * 0.3f), 0, hollow);
    }

    public static void Crown(ICanvas c, Vector2 o, float r, Color color)
    {
        // Heights go by h, a fifth less than the half width w, which keeps the crown broader than
        // it is tall.
        float w = r, h = r * 0.8f;
        Span<Vector2> band = [o + new Vector2(-w, -h * 0.6f), o + new Vector2(w, -h * 0.6f), o + new Vector2(w, -h * 0.1f), o + new Vector2(-w, -h * 0.1f)];
        c.Polygon(band, color);
        // All three spikes stand on the band's top edge at -0.1 h. The side ones begin at 0.3 w
        // and the middle one ends at 0.45 w, so their feet overlap and no gap opens above the
        // band.
        c.Triangle(o + new Vector2(-w, -h * 0.1f), o + new Vector2(-w * 0.3f, -h * 0.1f), o + new Vector2(-w * 0.95f, h * 0.75f), color);
        c.Triangle(o + new Vector2(-w * 0.45f, -h * 0.1f), o + new Vector2(w * 0.45f, -h * 0.1f), o + new Vector2(0, h), color);
        c.Triangle(o + new Vector2(w * 0.3f, -h * 0.1f), o + new Vector2(w, -h * 0.1f), o + new Vector2(w * 0.95f, h * 0.75f), color);
        var gem = new Color(1f, 0.3f, 0.35f);
        c.Circle(o + new Vector2(0, -h * 0.35f), r * 0.14f, gem);
        c.Circle(o + new Vector2(0, h), r * 0.12f, color);
        c.Circle(o + new Vector2(-w * 0.95f, h * 0.75f), r * 0.1f, color);
        c.Circle(o + new Vector2(w * 0.95f, h * 0.75f), r * 0.1f, color);
    }

    /// <summary>A wrapped box: body, a wider lid, a ribbon down the middle and a bow on top.</summary>
    public static void GiftBox(ICanvas c, Vector2 o, float r, Color box, Color ribbon)
    {
        // The box's alpha fades the whole icon, ribbon included.
        var lidShade = Color.Lerp(box, Color.white, 0.18f).WithAlpha(box.a);
        // Multiplying keeps the ribbon's own transparency: a ribbon of alpha 0.8 on a box of alpha
        // 0.5 is drawn at 0.4.
        ribbon = ribbon.WithAlpha(ribbon.a * box.a);
        c.RoundedRect(o + new Vector2(0, -r * 0.3f), new Vector2(r * 1.5f, r * 1.05f), 0.12f, box);
        c.RoundedRect(o + new Vector2(0, r * 0.3f), new Vector2(r * 1.75f, r * 0.42f), 0.2f, lidShade);
        // The ribbon follows the body and the lid so that it crosses both; it spans -0.87 r to
        // 0.63 r, slightly past them at each end.
        c.Rect(o + new Vector2(0, -r * 0.12f), new Vector2(r * 0.3f, r * 1.5f), 0, ribbon);
        c.Triangle(o + new Vector2(0, r * 0.52f), o + new Vector2(-r * 0.7f, r * 0.95f), o + new Vector2(-r * 0.6f, r * 0.5f), ribbon);
        c.Triangle(o + new Vector2(0, r * 0.52f), o + new Vector2(r * 0.7f, r * 0.95f), o + new Vector2(r * 0.6f, r * 0.5f), ribbon);
        // The knot comes last to hide the point where the two bow triangles meet.
        c.Circle(o + new Vector2(0, r * 0.55f), r * 0.16f, Color.Lerp(ribbon, Color.white, 0.3f));
    }

    /// <summary>Three dots, the middle one brighter: something is on its way.</summary>
    public static void LoadingDots(ICanvas c, Vector2 o, float r, Color color)
    {
        for (int i = -1; i <= 1; i++)
            c.Circle(o + new Vector2(i * r * 0.62f, 0), r * 0.2f, i == 0 ? color : color.WithAlpha(color.a * 0.5f));
    }

    // ---- Combat items ----

    /// <summary>A heater shield with a lighter face and a boss down its middle.</summary>
    public static void ShieldItem(ICanvas c, Vector2 o, float r, Color rim, Color face)
    {
        // Corners go round the outline in order, as the polygon's edges join neighbours. The inner
        // outline has its own numbers rather than a single scale, giving a rim of 0.2 r at the
        // sides, 0.18 r on top and 0.26 r at the point.
        Span<Vector2> outer = [o + new Vector2(-r * 0.8f, r * 0.8f), o + new Vector2(r * 0.8f, r * 0.8f), o + new Vector2(r * 0.8f, 0f),
            o + new Vector2(0f, -r), o + new Vector2(-r * 0.8f, 0f)];
        c.Polygon(outer, rim);
        Span<Vector2> inner = [o + new Vector2(-r * 0.6f, r * 0.62f), o + new Vector2(r * 0.6f, r * 0.62f), o + new Vector2(r * 0.6f, r * 0.02f),
            o + new Vector2(0f, -r * 0.74f), o + new Vector2(-r * 0.6f, r * 0.02f)];
        c.Polygon(inner, face);
        c.Rect(o + new Vector2(0f, -r * 0.02f), new Vector2(r * 0.16f, r * 1.25f), 0, rim);
        c.Circle(o + new Vector2(-r * 0.3f, r * 0.4f), r * 0.1f, Color.Lerp(face, Color.white, 0.6f));
    }

    /// <summary>A heart with a white cross: health back.</summary>
    public static void HealItem(ICanvas c, Vector2 o, float r, Color color)
    {
        Heart(c, o, r, color);
        var cross = o + new Vector2(0f, r * 0.05f);
        c.Rect(cross, new Vector2(r * 0.75f, r * 0.24f), 0, Color.white);
        c.Rect(cross, new Vector2(r * 0.24f, r * 0.75f), 0, Color.white);
    }

    /// <summary>An arrow driven through an armour plate.</summary>
    public static void PierceItem(ICanvas c, Vector2 o, float r, Color arrow, Color plate)
    {
        c.RoundedRect(o, new Vector2(r * 0.55f, r * 1.6f), 0.3f, plate);
        c.Rect(o + new Vector2(0f, r * 0.05f), new Vector2(r * 0.14f, r * 1.3f), 0, Color.Lerp(plate, Color.black, 0.35f));
        // Drawn after the plate, so the arrow lies across it. The plate is only 0.275 r to either
        // side, and the shaft sticks out both ways to 0.95 r.
        Arrow(c, o + new Vector2(-r * 0.95f, -r * 0.35f), o + new Vector2(r * 0.95f, r * 0.35f), r * 0.13f, arrow);
    }

    /// <summary>Three arrows slanting down in a volley.</summary>
    public static void ArrowRain(ICanvas c, Vector2 o, float r, Color arrow)
    {
        var along = new Vector2(r * 0.7f, -r * 0.55f);
        for (int i = -1; i <= 1; i++)
        {
            // The offsets combine to a step of -0.3 r across and 0.52 r up for each i: the arrows
            // centre on (0.3, -0.52), (0, 0) and (-0.3, 0.52) times r.
            var centre = o + new Vector2(-i * r * 0.42f, i * r * 0.52f) + new Vector2(i * r * 0.12f, 0f);
            Arrow(c, centre - along, centre + along, r * 0.1f, arrow);
        }
    }

    /// <summary>A target with an arrow in its centre: the headshot.</summary>
    public static void Target(ICanvas c, Vector2 o, float r, Color color, Color back)
    {
        c.Circle(o, r * 0.92f, color);
        c.Circle(o, r * 0.7f, back);
        c.Circle(o, r * 0.48f, color);
        c.Circle(o, r * 0.24f, back);
        // The tip is the target's centre itself, and the arrow stays white whatever colours are
        // passed.
        Arrow(c, o + new Vector2(r * 0.95f, r * 0.75f), o, r * 0.11f, Color.white);
    }

    /// <summary>A round arrow turning back on itself.</summary>
    public static void Replay(ICanvas c, Vector2 o, float r, Color color)
    {
        const int Segments = 14;
        // Angles are in radians. The arc covers 4.7 of the full 6.28, leaving roughly a quarter
        // turn open for the arrowhead.
        float inner = r * 0.55f, outer = r * 0.8f, start = 0.9f, end = 5.6f;
        for (int i = 0; i < Segments; i++)
        {
            // Each piece ends at the angle where the next begins, so the straight lines join into
            // a curve; 14 pieces turn about 19 degrees each.
            float a = start + (end - start) * i / Segments, b = start + (end - start) * (i + 1) / Segments;
            var p = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (inner + outer) * 0.5f;
            var q = o + new Vector2(MathF.Cos(b), MathF.Sin(b)) * (inner + outer) * 0.5f;
            c.Line(p, q, outer - inner, color);
        }
        var tip = o + new Vector2(MathF.Cos(start), MathF.Sin(start)) * (inner + outer) * 0.5f;
        // This is the clockwise tangent at the arc's start. The arc itself runs anticlockwise from
        // there, so the head points away from it into the gap.
        var along = new Vector2(MathF.Sin(start), -MathF.Cos(start));
        var across = new Vector2(MathF.Cos(start), MathF.Sin(start)) * r * 0.42f;
        c.Triangle(tip + along * r * 0.45f, tip + across, tip - across, color);
    }

    // ---- Shop ----

    /// <summary>An admission ticket: a slip with notched ends and a dashed tear line, leaning a little.</summary>
    public static void Ticket(ICanvas c, Vector2 o, float r, Color color, Color notch)
    {
        var size = new Vector2(r * 1.9f, r * 1.05f);
        c.Rect(o, size, 12f, color);
        // The same 12 degrees as the slip's rectangle, now as directions along and across it. The
        // angle is also given to the dashes, so a new lean has to be changed in all these places.
        var along = new Vector2(MathF.Cos(12f * MathF.PI / 180f), MathF.Sin(12f * MathF.PI / 180f));
        var across = new Vector2(-along.Y, along.X);
        // The notches are discs painted over the ends, not holes, so they look cut out only if the
        // notch colour matches the background.
        c.Circle(o - along * size.X * 0.5f, r * 0.2f, notch);
        c.Circle(o + along * size.X * 0.5f, r * 0.2f, notch);
        for (int i = -2; i <= 2; i++)
            c.Rect(o + along * r * 0.42f + across * i * r * 0.2f, new Vector2(r * 0.07f, r * 0.11f), 12f, notch);
        c.Circle(o - along * r * 0.2f, r * 0.2f, Color.Lerp(color, Color.white, 0.5f));
    }

    /// <summary>A wheel of fortune: coloured segments round a hub, with the pointer on top.</summary>
    public static void Wheel(ICanvas c, Vector2 o, float r, Color color, Color other)
    {
        // Keep this even: the colours alternate by index, and an odd count would put two equal
        // ones side by side where the last segment meets the first.
        const int Segments = 8;
        float outer = r * 0.86f;
        c.Circle(o, r * 0.96f, Color.Lerp(color, Color.black, 0.35f));
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments, b = MathF.Tau * (i + 1) / Segments;
            c.Triangle(o, o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer, o + new Vector2(MathF.Cos(b), MathF.Sin(b)) * outer,
                i % 2 == 0 ? color : other);
        }
        c.Circle(o, r * 0.18f, Color.white);
        // The pointer's tip reaches down to 0.66 r, over the segments' outer edge at 0.86 r, so it
        // is drawn after them.
        c.Triangle(o + new Vector2(-r * 0.2f, r * 1.02f), o + new Vector2(r * 0.2f, r * 1.02f), o + new Vector2(0, r * 0.66f), Color.white);
    }

    /// <summary>An arrow pointing left: back.</summary>
    public static void BackGlyph(ICanvas c, Vector2 o, float r, Color color)
    {
        c.Triangle(o + new Vector2(-r * 0.85f, 0), o + new Vector2(-r * 0.1f, r * 0.7f), o + new Vector2(-r * 0.1f, -r * 0.7f), color);
        // The shaft begins at -0.175 r, a little inside the head's base at -0.1 r, so no seam
        // shows.
        c.RoundedRect(o + new Vector2(r * 0.3f, 0), new Vector2(r * 0.95f, r * 0.42f), 0.4f, color);
    }

    /// <summary>A board with three ticked lines: the day's missions.</summary>
    public static void Checklist(ICanvas c, Vector2 o, float r, Color color, Color ink)
    {
        c.RoundedRect(o, new Vector2(r * 1.45f, r * 1.9f), 0.15f, color);
        c.RoundedRect(o + new Vector2(0, r * 0.92f), new Vector2(r * 0.6f, r * 0.26f), 0.5f, ink);
        for (int i = 0; i < 3; i++)
        {
            // Rows sit at 0.42 r, -0.08 r and -0.58 r, all within the board's half height of 0.95
            // r.
            var row = o + new Vector2(0, r * (0.42f - i * 0.5f));
            var tick = row + new Vector2(-r * 0.42f, 0);
            c.Line(tick + new Vector2(-r * 0.14f, r * 0.02f), tick + new Vector2(-r * 0.03f, -r * 0.1f), r * 0.09f, ink);
            c.Line(tick + new Vector2(-r * 0.03f, -r * 0.1f), tick + new Vector2(r * 0.16f, r * 0.14f), r * 0.09f, ink);
            c.Rect(row + new Vector2(r * 0.2f, 0), new Vector2(r * 0.62f, r * 0.1f), 0, ink);
        }
    }

    /// <summary>A cup on a stem and a plinth: an achievement.</summary>
    public static void Trophy(ICanvas c, Vector2 o, float r, Color color)
    {
        var dark = Color.Lerp(color, Color.black, 0.3f);
        // Handles are whole rings drawn before the cup, which then hides their inner parts and
        // leaves only the outer loops.
        c.Ring(o + new Vector2(-r * 0.52f, r * 0.35f), r * 0.16f, r * 0.3f, dark);
        c.Ring(o + new Vector2(r * 0.52f, r * 0.35f), r * 0.16f, r * 0.3f, dark);
        Span<Vector2> cup = [o + new Vector2(-r * 0.62f, r * 0.8f), o + new Vector2(r * 0.62f, r * 0.8f), o + new Vector2(r * 0.3f, -r * 0.05f),
            o + new Vector2(-r * 0.3f, -r * 0.05f)];
        c.Polygon(cup, color);
        // Rounds off the cup's flat bottom, bulging down to -0.28 r.
        c.Circle(o + new Vector2(0, r * 0.02f), r * 0.3f, color);
        c.Rect(o + new Vector2(0, -r * 0.42f), new Vector2(r * 0.18f, r * 0.5f), 0, dark);
        c.RoundedRect(o + new Vector2(0, -r * 0.78f), new Vector2(r * 0.9f, r * 0.28f), 0.3f, color);
        c.Circle(o + new Vector2(-r * 0.25f, r * 0.55f), r * 0.1f, Color.Lerp(color, Color.white, 0.6f));
    }

    /// <summary>A shaft with a head at <paramref name="tip"/> and fletching at <paramref name="nock"/>.</summary>
    private static void Arrow(ICanvas c, Vector2 nock, Vector2 tip, float thickness, Color color)
    {
        // The two ends must differ, since normalising a zero vector gives NaN and would spoil
        // every point worked out below.
        var dir = Vector2.Normalize(tip - nock);
        var side = new Vector2(-dir.Y, dir.X);
        float head = thickness * 3.2f;
        // The shaft stops 0.8 of a head short of the tip while the head is a full length deep, so
        // they overlap and the blunt end of the line stays hidden. For a thickness of 0.1 r the
        // head is 0.32 r long and the shaft ends 0.256 r from the tip.
        c.Line(nock, tip - dir * head * 0.8f, thickness, color);
        c.Triangle(tip, tip - dir * head + side * head * 0.55f, tip - dir * head - side * head * 0.55f, color);
        var feather = Color.Lerp(color, Color.white, 0.45f);
        c.Triangle(nock + dir * head, nock - side * head * 0.5f, nock, feather);
        c.Triangle(nock + dir * head, nock + side * head * 0.5f, nock, feather);
    }
}

/// <summary>
/// A new kind also needs a case in HudIcon.Draw, or it draws nothing. Coin comes first and is
/// therefore the default.
/// </summary>
public enum IconKind { Coin, Diamond, Pause, Play, Home, Video, Heart, Skull, Crown, Power, ShieldItem, HealItem, PierceItem, ArrowRain, Target, Replay, Gift, Loading, Ticket, Wheel, Back, Checklist, Trophy }

/// <summary>One drawn icon of the interface; <see cref="size"/> is its height in reference pixels.</summary>
public sealed class HudIcon : Renderer
{
    public IconKind kind;
    public float size = 64f;
    /// <summary>
    /// Main colour for the kinds that take one. Coin ignores it, apart from being hidden at zero
    /// alpha, and some details such as the crown's gem and the heal cross keep fixed colours.
    /// </summary>
    public Color color = Color.white;
    /// <summary>The second colour some icons use (a door, a play mark, eye holes).</summary>
    public Color detail = new(0.14f, 0.15f, 0.25f);

    public HudIcon() => space = RenderSpace.Interface;

    public override void Draw(ICanvas canvas)
    {
        // Alpha of the main colour hides the entire icon, including parts drawn in the detail
        // colour or in fixed ones.
        if (color.a <= 0f) return;
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        // Half the height after scaling: size 64 at a scale of 0.5 gives 16. Only the vertical
        // scale counts, so a sideways stretch does not distort the icon, and the absolute value
        // keeps the radius from going negative when the object is flipped.
        float r = size * 0.5f * MathF.Abs(transform.lossyScale.Y);
        switch (kind)
        {
            case IconKind.Coin: HudArt.Coin(canvas, o, r); break;
            case IconKind.Diamond: HudArt.Diamond(canvas, o, r, color); break;
            case IconKind.Pause: HudArt.PauseGlyph(canvas, o, r, color); break;
            case IconKind.Play: HudArt.PlayGlyph(canvas, o, r, color); break;
            case IconKind.Home: HudArt.HomeGlyph(canvas, o, r, color, detail); break;
            case IconKind.Video: HudArt.VideoGlyph(canvas, o, r, color, detail); break;
            case IconKind.Heart: HudArt.Heart(canvas, o, r, color); break;
            case IconKind.Skull: HudArt.Skull(canvas, o, r, color, detail); break;
            case IconKind.Crown: HudArt.Crown(canvas, o, r, color); break;
            case IconKind.Power: HudArt.PowerGlyph(canvas, o, r, color, detail); break;
            case IconKind.ShieldItem: HudArt.ShieldItem(canvas, o, r, color, detail); break;
            case IconKind.HealItem: HudArt.HealItem(canvas, o, r, color); break;
            case IconKind.PierceItem: HudArt.PierceItem(canvas, o, r, color, detail); break;
            case IconKind.ArrowRain: HudArt.ArrowRain(canvas, o, r, color); break;
            case IconKind.Target: HudArt.Target(canvas, o, r, color, detail); break;
            case IconKind.Replay: HudArt.Replay(canvas, o, r, color); break;
            case IconKind.Gift: HudArt.GiftBox(canvas, o, r, color, detail); break;
            case IconKind.Loading: HudArt.LoadingDots(canvas, o, r, color); break;
            case IconKind.Ticket: HudArt.Ticket(canvas, o, r, color, detail); break;
            case IconKind.Wheel: HudArt.Wheel(canvas, o, r, color, detail); break;
            case IconKind.Back: HudArt.BackGlyph(canvas, o, r, color); break;
            case IconKind.Checklist: HudArt.Checklist(canvas, o, r, color, detail); break;
            case IconKind.Trophy: HudArt.Trophy(canvas, o, r, color); break;
        }
    }
}
