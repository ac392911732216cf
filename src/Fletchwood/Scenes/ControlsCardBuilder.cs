using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The controls card (a table of each archer's keys and pad, then a line each for the pads, the keys,
/// the mouse and pausing) and the two controls that open it: a small one on the duel's HUD and a row
/// of the pause menu.
/// </summary>
public static class ControlsCardBuilder
{
    private static readonly Vector2 CardSize = new(1560, 820);
    private const float RowLabelX = -720, AimX = -140, ShootX = 330, PadX = 640;
    private const float HeaderY = 250, RowStep = 72, LinesY = -40, LineStep = 54;

    /// <returns>The card's close control, which Esc presses.</returns>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        var panel = k.Overlay(canvas, "ControlsPanel");
        ui.controlsPanel = panel;
        var card = panel.AddComponent<ControlsCard>();
        k.Card(panel.transform, CardSize);
        k.Text(panel.transform, "Title", new Vector2(0, 345), k.T("controls"), 64, k.C(p => p.text));

        var muted = k.C(p => p.mutedText);
        k.Text(panel.transform, "AimHeader", new Vector2(AimX, HeaderY), k.T("aim"), 38, muted);
        k.Text(panel.transform, "ShootHeader", new Vector2(ShootX, HeaderY), k.T("shoot"), 38, muted);
        k.Text(panel.transform, "PadHeader", new Vector2(PadX, HeaderY), k.T("gamepad"), 38, muted);
        k.Box(panel.transform, "Rule", new Vector2(0, HeaderY - 38), new Vector2(CardSize.X - 120, 4), k.C(p => p.panelEdge), 1f, shadow: false);
        string[] rows = ["leftArcher", "rightArcher", "campain"];
        string[] sides = ["Left", "Right", "Campaign"];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = HeaderY - RowStep * (i + 1) - 10;
            k.Text(panel.transform, sides[i] + "Label", new Vector2(RowLabelX, y), k.T(rows[i]), 38, k.C(p => p.text), TextAlign.Left);
            card.aimCells[i] = k.Text(panel.transform, sides[i] + "Aim", new Vector2(AimX, y), "", 36, k.C(p => p.text));
            card.shootCells[i] = k.Text(panel.transform, sides[i] + "Shoot", new Vector2(ShootX, y), "", 36, k.C(p => p.text));
            card.padCells[i] = k.Text(panel.transform, sides[i] + "Pad", new Vector2(PadX, y), "", 36, k.C(p => p.text));
        }

        UILabel Line(string name, int i) => k.Text(panel.transform, name, new Vector2(0, LinesY - LineStep * i), "", 30, muted);
        card.padAimLine = Line("PadAimLine", 0);
        card.padShootLine = Line("PadShootLine", 1);
        card.keysLine = Line("KeysLine", 2);
        card.mouseLine = Line("MouseLine", 3);
        card.pauseLine = Line("PauseLine", 4);

        var close = k.Button(panel.transform, "CloseButton", new Vector2(0, -345), new Vector2(340, 96), k.C(p => p.accept), ui.PressedCloseControls);
        k.Text(close.transform, "Label", Vector2.Zero, k.T("close"), 48, Color.white);
        panel.SetActive(false);
        return close;
    }

    /// <summary>The duel HUD's small control, beside its pause control in the corner, clear of the scores and the open ground.</summary>
    public static UIButton BuildHudButton(UiKit k, Transform corner, Vector2 pauseAt, UIManager ui)
    {
        var button = k.Button(corner, "ControlsButton", pauseAt + new Vector2(116, 0), new Vector2(96, 96), k.C(p => p.panel),
            ui.PressedControlsInDuel);
        KeyboardGlyph(k, button.transform);
        return button;
    }

    /// <summary>The pause menu's row that opens the card.</summary>
    public static UIButton BuildPauseButton(UiKit k, Transform pauseMenu, Vector2 at, Vector2 size, UIManager ui)
    {
        var button = k.Button(pauseMenu, "ControlsButton", at, size, k.C(p => p.panelEdge), ui.PressedControlsInPause);
        KeyboardGlyph(k, button.transform, new Vector2(-130, 0));
        k.Text(button.transform, "Label", new Vector2(40, 0), k.T("controls"), 42, Color.white);
        return button;
    }

    /// <summary>A small keyboard: a plate with two rows of keys and a space bar.</summary>
    private static void KeyboardGlyph(UiKit k, Transform parent, Vector2 at = default)
    {
        var glyph = k.Node(parent, "Glyph", at);
        k.Box(glyph.transform, "Plate", Vector2.Zero, new Vector2(64, 42), Color.white, 0.25f, shadow: false);
        var key = k.C(p => p.panel);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
                k.Box(glyph.transform, $"Key{row}{col}", new Vector2(-21 + 14 * col, 10 - 12 * row), new Vector2(9, 8), key, 0.3f, shadow: false);
        k.Box(glyph.transform, "Space", new Vector2(0, -14), new Vector2(34, 7), key, 0.5f, shadow: false);
    }
}
