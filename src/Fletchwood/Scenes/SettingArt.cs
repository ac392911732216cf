/*
 * Draws the settings glyphs from simple canvas shapes, with no image files. Draw works out the
 * centre and a half-height r from the transform, then picks the shapes by glyph. Each shape is
 * placed as a fraction of r, so a glyph keeps its proportions at any size.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Scenes;

/// <summary>
/// Each value needs its own case in SettingArt.Draw; a value without one draws nothing.
/// </summary>
public enum SettingGlyph { Gear, Note, Speaker, Globe, ArrowLeft, ArrowRight }

/// <summary>The settings' drawn glyphs; <see cref="size"/> is the height in reference pixels.</summary>
public sealed class SettingArt : Renderer
{
    public SettingGlyph glyph;
    public float size = 64f;
    public Color color = Color.white;
    /// <summary>The colour behind the glyph, for its holes.</summary>
    public Color detail = new(0.14f, 0.15f, 0.25f);

    /// <summary>
    /// Puts the glyph in interface space, which is what makes size count in reference pixels.
    /// </summary>
    public SettingArt() => space = RenderSpace.Interface;

    public override void Draw(ICanvas c)
    {
        if (color.a <= 0f) return;
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        // Half the height after scaling: size 54 at scale 1 gives 27. The absolute value keeps r
        // positive under a mirrored scale.
        float r = size * 0.5f * MathF.Abs(transform.lossyScale.Y);
        switch (glyph)
        {
            case SettingGlyph.Gear:
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth stand 45 degrees apart. The angle is in radians for the sine and
                    // cosine but c.Rect takes degrees, so for i = 2 the tooth sits straight above
                    // the centre, turned by 90.
                    float a = i * MathF.PI / 4;
                    c.Rect(o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.72f, new Vector2(r * 0.42f, r * 0.36f), a * 180f / MathF.PI, color);
                }
                // The disc is drawn after the teeth to cover their inner ends, which start at 0.51
                // r.
                c.Circle(o, r * 0.7f, color);
                // The hole is paint and not a cut-out, so detail has to match whatever lies behind
                // the gear.
                c.Circle(o, r * 0.3f, detail);
                break;
            case SettingGlyph.Note:
                c.Circle(o + new Vector2(-r * 0.5f, -r * 0.6f), r * 0.28f, color);
                c.Circle(o + new Vector2(r * 0.5f, -r * 0.4f), r * 0.28f, color);
                c.Line(o + new Vector2(-r * 0.28f, -r * 0.6f), o + new Vector2(-r * 0.28f, r * 0.7f), r * 0.14f, color);
                c.Line(o + new Vector2(r * 0.72f, -r * 0.4f), o + new Vector2(r * 0.72f, r * 0.9f), r * 0.14f, color);
                c.Line(o + new Vector2(-r * 0.28f, r * 0.62f), o + new Vector2(r * 0.72f, r * 0.82f), r * 0.3f, color);
                break;
            case SettingGlyph.Speaker:
                c.Rect(o + new Vector2(-r * 0.6f, 0), new Vector2(r * 0.4f, r * 0.6f), 0f, color);
                c.Polygon([o + new Vector2(-r * 0.45f, r * 0.3f), o + new Vector2(r * 0.05f, r * 0.75f), o + new Vector2(r * 0.05f, -r * 0.75f),
                    o + new Vector2(-r * 0.45f, -r * 0.3f)], color);
                for (int i = 1; i <= 2; i++)
                {
                    // The sound waves are two arcs of five dots, with radii 0.55 r and 0.9 r. The
                    // outermost dot reaches 1.09 r, slightly beyond the nominal half-size.
                    float rr = r * (0.2f + 0.35f * i);
                    for (int s = -2; s <= 2; s++)
                    {
                        float a = s * 0.28f;
                        c.Circle(o + new Vector2(r * 0.1f, 0) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr, r * 0.09f, color);
                    }
                }
                break;
            case SettingGlyph.Globe:
                c.Ring(o, r * 0.78f, r * 0.95f, color);
                // The bars end at 0.9 r, inside the ring's band of 0.78 r to 0.95 r, so they join
                // it without sticking out.
                c.Rect(o, new Vector2(r * 1.8f, r * 0.14f), 0f, color);
                c.Rect(o, new Vector2(r * 0.14f, r * 1.8f), 0f, color);
                c.Ring(o, r * 0.3f, r * 0.42f, color);
                break;
            case SettingGlyph.ArrowLeft:
                c.Triangle(o + new Vector2(-r * 0.55f, 0), o + new Vector2(r * 0.4f, r * 0.65f), o + new Vector2(r * 0.4f, -r * 0.65f), color);
                break;
            case SettingGlyph.ArrowRight:
                // This is the left arrow turned by 180 degrees, which keeps the corners in the
                // same clockwise order.
                c.Triangle(o + new Vector2(r * 0.55f, 0), o + new Vector2(-r * 0.4f, -r * 0.65f), o + new Vector2(-r * 0.4f, r * 0.65f), color);
                break;
        }
    }
}
