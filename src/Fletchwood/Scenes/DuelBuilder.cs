/*
 * Builds the two-player interface as plain object trees and leaves the running of it to UIManager
 * and the components it attaches. BuildHud and BuildEnd store their panels, labels and figures in
 * UIManager's fields, bind the buttons to its handlers, and finish by switching their panel off,
 * so nothing shows until it is activated. BuildHud also leaves its pause button on the shared
 * UiKit, from which HudBuilder.Build later hands it to the keyboard. Side and Player are each
 * called twice with mirrored x positions, so the two players' halves stay symmetrical.
 */
using System.Numerics;
using Fletchwood.Match;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The duel's screens: the two-player HUD (a score, kills and headshots for each side, the match
/// clock between them, the pause control and the controls card's) and its end screen with both figures.
/// </summary>
public static class DuelBuilder
{
    /// <summary>
    /// The row height matches the one EndScreenBuilder keeps for itself; change both to keep the
    /// end screens aligned. ButtonHeight also serves as the home button's width, which makes that
    /// button square.
    /// </summary>
    private const float ButtonsY = -472, ButtonHeight = 100;

    /// <summary>The menu's two-player control, under the best score.</summary>
    public static void BuildMenuButton(UiKit k, Transform menu, UIManager ui)
    {
        var button = k.Button(menu, "TwoPlayerButton", new Vector2(0, k.layout.duel.menuButtonY), new Vector2(400, 100), k.C(p => p.accept),
            ui.PressedTapToPlay2Player);
        // Children are placed from the button's centre: on a 400 wide button, -150 puts the icon's
        // centre 50 in from the left edge.
        k.Icon(button.transform, "Left", new Vector2(-150, 0), IconKind.Target, 44, Color.white, k.C(p => p.accept));
        k.Text(button.transform, "Label", new Vector2(20, 0), k.T("twoPlayers"), 44, Color.white);
    }

    public static void BuildHud(UiKit k, Transform canvas, UIManager ui)
    {
        var d = k.layout.duel;
        var panel = k.Node(canvas, "TwoPlayerPanel", Vector2.Zero);
        ui.twoPlayerPanel = panel;
        ui.poolUI2Player = new GameObject("PoolUI2Player", panel.transform).transform;

        var topLeft = k.Node(panel.transform, "TopLeft", Vector2.Zero);
        // (-1, 1) picks the top-left corner, so the positions below are offsets from that corner
        // rather than from the middle of the view.
        topLeft.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, 1);
        var pause = k.Button(topLeft.transform, "PauseButton", HudLayout.V(k.layout.pauseButton), new Vector2(96, 96), k.C(p => p.panel),
            ui.PressedPauseGame);
        k.Icon(pause.transform, "Glyph", Vector2.Zero, IconKind.Pause, 50, Color.white);
        // Kept apart from the campaign's k.pauseButton, because the keyboard is given both.
        k.duelPauseButton = pause;
        ControlsCardBuilder.BuildHudButton(k, topLeft.transform, HudLayout.V(k.layout.pauseButton), ui);

        float y = d.scoreY;
        // The count labels go straight into UIManager's fields through the out arguments; only the
        // sign of x and the colour tell the two sides apart.
        ui.scoreA = Side(k, panel.transform, "Left", -d.scoreX, y, HudLayout.C(d.leftColor), out ui.killTxtLeftPlayer, out ui.headshotTxtLeftPlayer);
        ui.scoreB = Side(k, panel.transform, "Right", d.scoreX, y, HudLayout.C(d.rightColor), out ui.killTxtRightPlayer, out ui.headshotTxtRightPlayer);

        // The clock takes the campaign score's place at the top centre.
        float clockY = k.layout.scoreY;
        k.Box(panel.transform, "ClockBack", new Vector2(0, clockY), new Vector2(220, 90), k.C(p => p.barBack), 1f, shadow: true);
        var label = k.Text(panel.transform, "Countdown", new Vector2(0, clockY), "", 64, k.C(p => p.text));
        // The countdown sits on the label's own object and is given that label to show the time
        // in; when it runs out, it calls the handler that ends the duel.
        var clock = label.gameObject.AddComponent<CountdownController>();
        clock.duration = d.duration;
        clock.timeText = label;
        clock.onCountFinish = new Event(ui.OnEnd2PlayerGame);
        ui.countdown = clock;

        // Must follow both Side calls, since it copies the score bars they have just stored in
        // UIManager.
        var escalation = panel.AddComponent<TwoPlayerController>();
        (escalation.scoreAObj, escalation.scoreBObj) = (ui.scoreA, ui.scoreB);
        escalation.barrierDelay = d.barrierDelay;
        escalation.moveDelay = d.moveDelay;
        panel.SetActive(false);
    }

    /// <summary>One side's score with its kill and headshot counts beneath.</summary>
    private static ScoreBarController Side(UiKit k, Transform panel, string side, float x, float y, Color colour,
        out UILabel? kills, out UILabel? headshots)
    {
        // Everything below hangs from this node, so one position moves the whole side: with x =
        // -500, the skull at -95 lands at -595.
        var root = k.Node(panel, "Score" + side, new Vector2(x, y));
        var score = k.Text(root.transform, "UILabelScore", Vector2.Zero, "0", 84, colour);
        var bar = root.AddComponent<ScoreBarController>();
        bar.UILabelScore = score;
        k.Icon(root.transform, "KillIcon", new Vector2(-95, -70), IconKind.Skull, 34, Color.white);
        kills = k.Text(root.transform, "KillTxt", new Vector2(-70, -70), "0", 34, k.C(p => p.text), TextAlign.Left);
        // The last argument is the icon's detail colour, which ties the target to its player's
        // side.
        k.Icon(root.transform, "HeadshotIcon", new Vector2(25, -70), IconKind.Target, 34, Color.white, colour);
        headshots = k.Text(root.transform, "HeadshotTxt", new Vector2(50, -70), "0", 34, k.C(p => p.text), TextAlign.Left);
        return bar;
    }

    /// <returns>The end screen's back control, which Esc presses.</returns>
    public static UIButton BuildEnd(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        var d = k.layout.duel;
        var e = k.layout.endScreens;
        var panel = k.Overlay(canvas, "End2PlayerPanel", e.dim);
        ui.end2PlayerPanel = panel;
        // The result is not known while the screen is built, so UIManager gets the wording here
        // and the title below starts blank.
        ui.SetDuelWords(k.layout.texts);

        var ribbon = k.Node(panel.transform, "Title", new Vector2(0, 415));
        k.Box(ribbon.transform, "Band", Vector2.Zero, new Vector2(860, 128), HudLayout.C(e.winRibbon), 0.35f, shadow: true);
        ui.title2PlayerMode = k.Text(ribbon.transform, "Txt", Vector2.Zero, "", 84, Color.white);

        (ui.animLeftPlayer, ui.scoreLeftPlayer) = Player(k, panel.transform, "Left", -d.scoreX, d.endScoreY, HudLayout.C(d.leftColor), figure);
        (ui.animRightPlayer, ui.scoreRightPlayer) = Player(k, panel.transform, "Right", d.scoreX, d.endScoreY, HudLayout.C(d.rightColor), figure);
        k.Text(panel.transform, "Colon", new Vector2(0, d.endScoreY), ":", 120, k.C(p => p.text));

        // Centred on -130 and 100 wide, this spans -180 to -80; the replay button at 120, 330
        // wide, spans -45 to 285, leaving 35 between them.
        var back = k.Button(panel.transform, "BackButton", new Vector2(-130, ButtonsY), new Vector2(ButtonHeight, ButtonHeight), k.C(p => p.decline),
            ui.PressedBackWinGame);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Home, 54, Color.white, k.C(p => p.decline));
        var again = k.Button(panel.transform, "Continue2PlayerGame", new Vector2(120, ButtonsY), new Vector2(330, ButtonHeight), k.C(p => p.accept),
            ui.PressedContinue2PlayerGame);
        k.Icon(again.transform, "Glyph", new Vector2(-115, 0), IconKind.Replay, 50, Color.white);
        k.Text(again.transform, "Label", new Vector2(25, 0), k.T("replay"), 46, Color.white);
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Returns the score label in either case, but a null controller when there is no skeleton
    /// data, so users of the figure must allow for null.
    /// </summary>
    private static (SkeletonUIController?, UILabel) Player(UiKit k, Transform panel, string side, float x, float scoreY, Color colour,
        SkeletonData? data)
    {
        var e = k.layout.endScreens;
        var score = k.Text(panel, "Score" + side + "Player", new Vector2(x, scoreY), "0", 120, colour);
        var feet = new Vector2(x, -330);
        // The slab's centre is 14 below the feet and it is 36 high, so its top edge lies 4 above
        // them and the figure appears to stand on it.
        k.Box(panel, "Stand" + side, feet + new Vector2(0, -14), new Vector2(340, 36), k.C(p => p.panelEdge), 1f, shadow: true);
        // Comes after the stand and score, so a duel without figure data still gets a complete
        // result screen.
        if (data == null) return (null, score);
        var anim = k.Figure(panel, "Anim" + side + "Player", feet, e.figureScale, data);
        // The right-hand figure faces the left one.
        if (side == "Right") anim.flipX = true;
        var preview = anim.gameObject.AddComponent<SkeletonUIController>();
        preview.skeletonAnimation = anim;
        return (preview, score);
    }
}
