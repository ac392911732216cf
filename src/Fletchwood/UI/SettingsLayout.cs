/*
 * Holds the sizes, positions and colours of the settings panel as public fields, filled from a
 * JSON file. Load reads the file, then runs FirstFault on the result and throws if it names a
 * fault, so a caller gets a layout only after it has passed. Positions such as titleY and musicY
 * are not range-checked.
 */
using System.Text.RegularExpressions;
using Fletchwood.Core;

namespace Fletchwood.UI;

/// <summary>The settings panel's scene values, read from content/settingspanel.json.</summary>
public sealed partial class SettingsLayout
{
    public const string File = "settingspanel.json";

    /// <summary>Bottom-left corner of the visible interface to the menu's settings control, beside the quit control.</summary>
    public float[] menuButton = [210, 80];
    public float menuButtonSize = 96;
    public float[] card = [1040, 800];
    public float titleY = 320;
    /// <summary>Left end of the row names.</summary>
    public float labelX = -380;
    /// <summary>
    /// Y grows upward: the four rows step down by 125 (180, 55, -70, -195) and backY lies 120 below
    /// the last.
    /// </summary>
    public float musicY = 180, effectsY = 55, languageY = -70, moreGameY = -195, backY = -315;
    public float switchX;
    public float[] switchSize = [180, 80];
    public float sliderX = 300;
    public float[] sliderSize = [320, 22];
    public float knobSize = 54;
    public float plateX = 185;
    public float[] plateSize = [330, 86];
    public float arrowSize = 86;
    public float[] buttonSize = [420, 96];
    public string switchOn = "#46c15a";
    public string switchOff = "#5a6080";
    public string sliderFill = "#57d3ff";
    public string knob = "#ffffff";

    /// <summary>Reads and checks the file; a broken file stops the start with its name and the fault.</summary>
    public static SettingsLayout Load(GameContent content)
    {
        var data = content.Load<SettingsLayout>(File);
        var fault = data.FirstFault();
        if (fault != null) throw new InvalidDataException($"The settings layout {content.PathOf(File)} is invalid: {fault}");
        return data;
    }

    public string? FirstFault()
    {
        // Must come before the size loop, which reads size[0] and size[1]; the pattern rejects
        // null as well as a wrong length.
        foreach (var (name, xy) in new[]
                 {
                     ("menuButton", menuButton), ("card", card), ("switchSize", switchSize), ("sliderSize", sliderSize),
                     ("plateSize", plateSize), ("buttonSize", buttonSize),
                 })
            if (xy is not { Length: 2 }) return $"{name} needs two numbers.";
        // menuButton is absent because it is a position, which may be zero or negative. The
        // negated test also rejects NaN, which size <= 0 would let through.
        foreach (var (name, size) in new[] { ("card", card), ("switchSize", switchSize), ("sliderSize", sliderSize), ("plateSize", plateSize), ("buttonSize", buttonSize) })
            if (!(size[0] > 0f && size[1] > 0f)) return $"{name} must be positive.";
        if (!(menuButtonSize > 0f && knobSize > 0f && arrowSize > 0f)) return "menuButtonSize, knobSize and arrowSize must be positive.";
        // "#46c15a" and "#46c15aff" pass; the short form "#46c" and a null are reported.
        foreach (var (name, hex) in new[] { ("switchOn", switchOn), ("switchOff", switchOff), ("sliderFill", sliderFill), ("knob", knob) })
            if (hex == null || !HexColour().IsMatch(hex)) return $"{name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
        return null;
    }

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex HexColour();
}
