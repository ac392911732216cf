/*
 * Draws a round boss face out of plain shapes. Create makes the object and copies the skin's
 * colours and accessory once, so a later change to the skin does not reach an existing portrait.
 * Draw derives its measures from the backdrop radius r and the head radius hr, so the face scales
 * as a whole. It paints from back to front: backdrop and rim, shoulders, head, accessory, then the
 * features, so changing the order changes what covers what.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>
/// A boss's face for the black list, drawn from its skin: head and headwear in the skin's colours;
/// the second variant glares with red eyes and a scar.
/// </summary>
public sealed class BossPortrait : Renderer
{
    public float size = 120f;
    public Color body = Color.white;
    public Color accent = Color.white;
    public string accessory = "none";
    public int variant;

    public BossPortrait() => space = RenderSpace.Interface;

    /// <summary>The portrait of <paramref name="skin"/> in boss variant <paramref name="variant"/>, under <paramref name="parent"/>.</summary>
    public static BossPortrait Create(Transform parent, SkinController skin, int variant, float size, int layer, int order)
    {
        // The object is named after the icon at the variant's index, or after idAnim when the
        // array is too short: with two icons, variant 2 takes idAnim. The variant must not be
        // negative.
        var go = new GameObject("Portrait_" + (variant < skin.icon.Length ? skin.icon[variant] : skin.idAnim), parent);
        var p = go.AddComponent<BossPortrait>();
        p.size = size;
        p.body = Color.FromHex(skin.bodyColor);
        p.accent = Color.FromHex(skin.accentColor);
        p.accessory = skin.accessory;
        p.variant = variant;
        p.sortingLayer = layer;
        p.sortingOrder = order;
        return p;
    }

    public override void Draw(ICanvas c)
    {
        var pos = transform.position;
        var o = new Vector2(pos.X, pos.Y);
        // Size is a diameter: 120 at scale 1 gives r = 60 and hr = 30. Abs keeps the radius
        // positive when the object is flipped, and only the vertical scale counts, so the portrait
        // stays round.
        float r = size * 0.5f * MathF.Abs(transform.lossyScale.Y);
        var back = variant == 1 ? new Color(0.35f, 0.08f, 0.1f) : new Color(0.12f, 0.14f, 0.24f);
        c.Circle(o, r, back);
        c.Ring(o, r * 0.9f, r, accent);
        // Lowered to leave room for headwear. With r = 60 the centre sits 4.8 below the middle, so
        // the hood's tip, 51 above the centre, ends at 46.2, inside the rim that begins at 54.
        var head = o + new Vector2(0, -r * 0.08f);
        float hr = r * 0.5f;
        // Shoulders in the outfit's colour under the head.
        c.Circle(o + new Vector2(0, -r * 0.62f), r * 0.3f, body);
        c.Circle(head, hr, new Color(0.96f, 0.93f, 0.86f));
        // A name not listed here, such as the default "none", leaves the head bare.
        switch (accessory)
        {
            case "hood":
                // Starts just inside the head's edge, so no gap shows between face and hood.
                c.Ring(head, hr * 0.98f, hr * 1.28f, body);
                c.Triangle(head + new Vector2(-hr * 1.1f, hr * 0.5f), head + new Vector2(hr * 1.1f, hr * 0.5f), head + new Vector2(0, hr * 1.7f), body);
                break;
            case "crown":
                HudArt.Crown(c, head + new Vector2(0, hr * 1.15f), hr * 0.75f, accent);
                break;
            case "bandana":
                c.Rect(head + new Vector2(0, hr * 0.45f), new Vector2(hr * 2.05f, hr * 0.42f), 0, accent);
                c.Triangle(head + new Vector2(hr * 0.9f, hr * 0.5f), head + new Vector2(hr * 1.5f, hr * 0.1f), head + new Vector2(hr * 1.4f, hr * 0.7f), accent);
                break;
            case "horns":
                c.Triangle(head + new Vector2(-hr * 0.8f, hr * 0.55f), head + new Vector2(-hr * 0.35f, hr * 0.8f), head + new Vector2(-hr * 1.2f, hr * 1.5f), accent);
                c.Triangle(head + new Vector2(hr * 0.8f, hr * 0.55f), head + new Vector2(hr * 0.35f, hr * 0.8f), head + new Vector2(hr * 1.2f, hr * 1.5f), accent);
                break;
            case "helm":
                c.Rect(head + new Vector2(0, hr * 0.55f), new Vector2(hr * 2.2f, hr * 0.9f), 0, accent);
                c.Rect(head + new Vector2(0, hr * 0.05f), new Vector2(hr * 0.22f, hr * 0.6f), 0, accent);
                break;
        }
        var eye = variant == 1 ? new Color(1f, 0.2f, 0.15f) : new Color(0.12f, 0.12f, 0.16f);
        // Drawn after the accessory, so a low helm cannot hide the eyes.
        c.Circle(head + new Vector2(-hr * 0.36f, hr * 0.02f), hr * 0.14f, eye);
        c.Circle(head + new Vector2(hr * 0.36f, hr * 0.02f), hr * 0.14f, eye);
        // A frown: the boss means it.
        c.Line(head + new Vector2(-hr * 0.55f, hr * 0.28f), head + new Vector2(-hr * 0.15f, hr * 0.16f), hr * 0.1f, eye);
        c.Line(head + new Vector2(hr * 0.55f, hr * 0.28f), head + new Vector2(hr * 0.15f, hr * 0.16f), hr * 0.1f, eye);
        c.Line(head + new Vector2(-hr * 0.3f, -hr * 0.48f), head + new Vector2(hr * 0.3f, -hr * 0.48f), hr * 0.1f, new Color(0.3f, 0.12f, 0.12f));
        // The scar runs across one eye: its midpoint is 0.4 hr to the side, and that eye's centre
        // is at 0.36.
        if (variant == 1)
            c.Line(head + new Vector2(hr * 0.2f, hr * 0.45f), head + new Vector2(hr * 0.6f, -hr * 0.35f), hr * 0.09f, new Color(0.6f, 0.15f, 0.15f));
    }
}
