using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The card that lists the keys and gamepad controls: one row for each duel archer and one for the
/// campaign hero, then a line each for the pads, the keys, the mouse and pausing. The bindings come
/// from controls.json and the words from the language of the moment, written afresh each time it opens.
/// </summary>
public sealed class ControlsCard : Component
{
    /// <summary>The left archer's, the right archer's and the campaign hero's cells.</summary>
    public UILabel?[] aimCells = new UILabel?[3], shootCells = new UILabel?[3], padCells = new UILabel?[3];
    public UILabel? padAimLine, padShootLine, keysLine, mouseLine, pauseLine;

    /// <summary>Writes every cell and line for these bindings in these words.</summary>
    public void Fill(TextTable t, KeyBindings keys)
    {
        KeyBindings.Set[] sets = [keys.duelLeft, keys.duelRight, keys.campaign];
        var pads = keys.pads;
        string[] padNumbers = [Number(pads.duelLeft), Number(pads.duelRight), $"{Number(0)}, {Number(1)}"];
        for (int i = 0; i < sets.Length; i++)
        {
            Set(aimCells[i], $"{KeyList(t, sets[i].aimUp)} / {KeyList(t, sets[i].aimDown)}");
            Set(shootCells[i], KeyList(t, sets[i].draw));
            Set(padCells[i], padNumbers[i]);
        }
        var aims = new List<string>();
        if (pads.aim.Contains(KeyBindings.PadSet.LeftStick, StringComparer.OrdinalIgnoreCase)) aims.Add(t["padLeftStick"]);
        if (pads.aim.Contains(KeyBindings.PadSet.Dpad, StringComparer.OrdinalIgnoreCase)) aims.Add(t["padDpad"]);
        var draws = new List<string>();
        if (pads.draw.Contains(KeyBindings.PadSet.LeftTrigger, StringComparer.OrdinalIgnoreCase)) draws.Add(t["padLeftTrigger"]);
        if (pads.draw.Contains(KeyBindings.PadSet.RightTrigger, StringComparer.OrdinalIgnoreCase)) draws.Add(t["padRightTrigger"]);
        if (pads.draw.Contains(KeyBindings.PadSet.A, StringComparer.OrdinalIgnoreCase)) draws.Add(t["padA"]);
        // A pad that cannot aim says so rather than leave a blank after the colon.
        Set(padAimLine, t["controlsPadAim"].Replace("{0}", aims.Count > 0 ? Alternatives(t, aims) : "–"));
        Set(padShootLine, t["controlsPadShoot"].Replace("{0}", Alternatives(t, draws)));
        Set(keysLine, t["controlsKeys"]);
        Set(mouseLine, t["controlsMouse"]);
        Set(pauseLine, t["controlsPause"]);
    }

    /// <summary>Ways that each do the same, as a sentence says them: "left trigger, right trigger or A".</summary>
    private static string Alternatives(TextTable t, List<string> ways) =>
        ways.Count <= 1 ? string.Join("", ways) : string.Join(", ", ways.Take(ways.Count - 1)) + " " + t["or"] + " " + ways[^1];

    // Pads count from 1 for people.
    private static string Number(int pad) => (pad + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string KeyList(TextTable t, string[] names)
    {
        var shown = new List<string>();
        foreach (var n in names)
            if (Enum.TryParse(n, true, out Key k)) shown.Add(KeyName(t, k));
        return shown.Count == 0 ? "–" : string.Join(", ", shown);
    }

    /// <summary>A key as its cap reads; the arrows are words of the language.</summary>
    public static string KeyName(TextTable t, Key k) => k switch
    {
        Key.Up => t["keyUp"],
        Key.Down => t["keyDown"],
        Key.Left => t["keyLeft"],
        Key.Right => t["keyRight"],
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        _ => k.ToString(),
    };

    private static void Set(UILabel? label, string text)
    {
        if (label != null) label.text = text;
    }
}
