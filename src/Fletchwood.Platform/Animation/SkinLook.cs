using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Animation;

/// <summary>What a figure wears on its head.</summary>
public enum Accessory { None, Hood, Crown, Bandana, Horns, Helm }

/// <summary>The colours and head wear that dress one figure; skins are looked up by name.</summary>
public sealed record SkinLook(Color Body, Color Outline, Color Accent, Accessory Accessory)
{
    /// <summary>Head and hands; a warm skin tone unless the skin says otherwise.</summary>
    public Color Face { get; init; } = DefaultFace;
    /// <summary>Eyes and mouth.</summary>
    public Color Ink { get; init; } = DefaultInk;

    public static readonly Color DefaultFace = Color.FromHex("#f3d2b3");
    public static readonly Color DefaultInk = Color.FromHex("#1b1d2b");
    public static readonly Color DefaultOutline = Color.FromHex("#1b1d2b");

    /// <summary>Builds a look from the hex colours and accessory name that content files carry.</summary>
    public static SkinLook FromHex(string body, string accent, string? accessory = null, string? outline = null, string? face = null) =>
        new(Color.FromHex(body), outline == null ? DefaultOutline : Color.FromHex(outline), Color.FromHex(accent),
            ParseAccessory(accessory))
        {
            Face = face == null ? DefaultFace : Color.FromHex(face),
        };

    /// <summary>"hood", "crown", … in any case; unknown or empty names wear nothing.</summary>
    public static Accessory ParseAccessory(string? name) =>
        Enum.TryParse<Accessory>(name, ignoreCase: true, out var a) && Enum.IsDefined(a) ? a : Accessory.None;
}
