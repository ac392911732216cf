/*
 * Builds the win and lose screens from shared pieces and hands the parts that change later to
 * UIManager. BuildWin and BuildLose both start with Screen, which makes the overlay, ribbon,
 * figure and board and returns the labels; they then add their own controls along the bottom, and
 * BuildWin adds the gold row and its flying coins. Appearance comes last, because its clip finds
 * the ribbon and board by their node names, "Title" and "Board". Both panels end up inactive, and
 * activating one plays its clip, whose closing event goes to an EventAnimation on the same panel.
 */
using System.Numerics;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// Lays out the win and lose screens: a ribbon with the result, the player's character on its
/// platform at the left, a board with the level, the score and the counted results, and the ways
/// on along the bottom. Both pop in with an appearance animation whose event starts the counting.
/// </summary>
public static class EndScreenBuilder
{
    /// <summary>
    /// Used both as the clip's own name and as the name the animator plays on enable; the two must
    /// match for the screen to animate.
    /// </summary>
    public const string AppearClip = "appear";

    /// <summary>
    /// Centred on x = 250 and 860 wide, the board spans -180 to 680, which leaves the left of the
    /// screen to the figure.
    /// </summary>
    private static readonly Vector2 BoardAt = new(250, 60), BoardSize = new(860, 500);
    private const float ButtonsY = -472;
    /// <summary>
    /// Doubles as the home button's width, keeping it square.
    /// </summary>
    private const float ButtonHeight = 100;

    /// <returns>The two back controls, which Esc presses.</returns>
    public static UIButton[] Build(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        // The order of the result is win, then lose; HudBuilder.Build keeps it when it merges
        // these into the keyboard's list of back buttons.
        var win = BuildWin(k, canvas, ui, figure);
        var lose = BuildLose(k, canvas, ui, figure);
        return [win, lose];
    }

    /// <summary>
    /// Unlike the lose screen, this one gives UIManager its back and continue buttons as well, so
    /// they can be shown or hidden separately from the panel.
    /// </summary>
    private static UIButton BuildWin(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        var e = k.layout.endScreens;
        var s = Screen(k, canvas, "EndWinPanel", k.T("victory"), HudLayout.C(e.winRibbon), figure);
        var panel = s.panel;
        (ui.endWinPanel, ui.animWinGame) = (panel, s.figure);
        (ui.levelTxtEndWinGameModeCampain, ui.scoreTxtEndWinGameModeCampain) = (s.level, s.score);
        (ui.killTxtWinPanel, ui.headshotTxtWinPanel) = (s.kills, s.headshots);

        // The gold row sits where the coins set off from.
        var gold = k.Node(panel.transform, "GoldWinGame", new Vector2(UIManager.CoinStart.X, UIManager.CoinStart.Y));
        k.Box(gold.transform, "Pill", Vector2.Zero, new Vector2(620, 100), k.C(p => p.panel), 1f, shadow: true);
        k.Box(gold.transform, "Inner", Vector2.Zero, new Vector2(600, 80), k.C(p => p.barBack), 1f, shadow: false);
        k.Icon(gold.transform, "Coin", new Vector2(-235, 0), IconKind.Coin, 76, Color.white);
        k.Text(gold.transform, "Word", new Vector2(-180, 0), k.T("goldWon"), 46, k.C(p => p.mutedText), TextAlign.Left);
        // Right-aligned at 270 inside a pill whose half-width is 310, so longer amounts grow
        // leftwards and keep a 40 margin.
        ui.goldTxtWinPanel = k.Text(gold.transform, "GoldTxt", new Vector2(270, 0), "", 70, k.C(p => p.gold), TextAlign.Right);
        ui.goldWinGame = gold;

        // Clamped because a negative array length throws: a setting of -3 gives an empty array,
        // the loop is skipped, and UIManager still receives an array rather than null.
        var coins = new CoinJump[Math.Max(0, e.coins)];
        // Placed at the panel's origin, so positions inside it equal positions on the panel and
        // CoinStart means the same here as for the gold row.
        var flight = k.Node(panel.transform, "CoinJumps", Vector2.Zero);
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = k.Icon(flight.transform, "Coin" + (i + 1), new Vector2(UIManager.CoinStart.X, UIManager.CoinStart.Y), IconKind.Coin, e.coinSize, Color.white);
            coins[i] = coin.gameObject.AddComponent<CoinJump>();
            // Waits hidden at the start point, behind the same spot as the gold row, until it is
            // switched on for its flight.
            coin.gameObject.SetActive(false);
        }
        ui.coinJumps = coins;

        var back = BackButton(k, panel.transform, ui.PressedBackWinGame);
        ui.backBtnWinGame = back.gameObject;
        RankingBuilder.BuildShareButton(k, panel.transform, ui.PressedShareWinGame);
        ui.watchAdsWinGame = AdControl(k, panel.transform, ui.PressedWatchAdsWinGame).gameObject;
        var next = k.Button(panel.transform, "ContinueWinGame", new Vector2(590, ButtonsY), new Vector2(330, ButtonHeight), k.C(p => p.accept),
            ui.PressedContinueWinGame);
        k.Icon(next.transform, "Glyph", new Vector2(-115, 0), IconKind.Play, 44, Color.white);
        k.Text(next.transform, "Label", new Vector2(25, 0), k.T("continueTxt"), 46, Color.white);
        ui.continueWinGame = next.gameObject;
        // Win and lose share one replay handler; only the stored button objects differ.
        ui.watchReplayWinGame = WatchReplayControl(k, panel.transform, ui.PressedWatchReplay).gameObject;

        // Attached before the panel is switched off, so the clip and its listener are in place
        // when the panel is next enabled.
        Appearance(k, panel, EventAnimation.WinGameEvent);
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Follows BuildWin without the gold row and coins. The button at the right offers a replay
    /// instead of going on, and the back button is only returned, not stored in UIManager.
    /// </summary>
    private static UIButton BuildLose(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        var e = k.layout.endScreens;
        var s = Screen(k, canvas, "EndLosePanel", k.T("defeat"), HudLayout.C(e.loseRibbon), figure);
        var panel = s.panel;
        (ui.endLosePanel, ui.animLoseGame) = (panel, s.figure);
        (ui.levelTxtLoseGame, ui.scoreTxtLoseGame) = (s.level, s.score);
        (ui.killTxtLosePanel, ui.headshotTxtLosePanel) = (s.kills, s.headshots);

        var back = BackButton(k, panel.transform, ui.PressedBackLoseGame);
        RankingBuilder.BuildShareButton(k, panel.transform, ui.PressedShareLoseGame);
        ui.watchAdsLoseGame = AdControl(k, panel.transform, ui.PressedWatchAdsLoseGame).gameObject;
        var replay = k.Button(panel.transform, "ContinueLoseGame", new Vector2(590, ButtonsY), new Vector2(330, ButtonHeight), k.C(p => p.accept),
            ui.PressedContinueLoseGame);
        k.Icon(replay.transform, "Glyph", new Vector2(-115, 0), IconKind.Replay, 50, Color.white);
        k.Text(replay.transform, "Label", new Vector2(25, 0), k.T("replay"), 46, Color.white);
        ui.watchReplayLoseGame = WatchReplayControl(k, panel.transform, ui.PressedWatchReplay).gameObject;

        Appearance(k, panel, EventAnimation.LoseGameEvent);
        panel.SetActive(false);
        return back;
    }

    /// <summary>What both screens share: the dimmed overlay, the ribbon, the figure and the board with its results.</summary>
    private static (GameObject panel, SkeletonUIController? figure, UILabel level, UILabel score, UILabel kills, UILabel headshots) Screen(
        UiKit k, Transform canvas, string name, string title, Color ribbon, SkeletonData? figure)
    {
        // The pieces are built from back to front: overlay, ribbon, figure, then board. The labels
        // in the returned tuple are created left to right, as C# evaluates them, so the order of
        // its elements is also their build order.
        var panel = k.Overlay(canvas, name, k.layout.endScreens.dim);
        Ribbon(k, panel.transform, title, ribbon);
        var preview = Figure(k, panel.transform, figure);
        var board = Board(k, panel.transform);
        return (panel, preview, LevelLabel(k, board), ScoreLabel(k, board),
            Row(k, board, "Kill", KillsY, IconKind.Skull, k.T("kills")),
            Row(k, board, "Headshot", HeadshotsY, IconKind.Target, k.T("headshots")));
    }

    private static void Ribbon(UiKit k, Transform panel, string title, Color colour)
    {
        var ribbon = k.Node(panel, "Title", new Vector2(0, 415));
        // The tail is 900 wide against the band's 760, so 70 shows at either side. It is built
        // first and half transparent, which makes it read as the ribbon's folded ends behind the
        // band.
        k.Box(ribbon.transform, "Tail", new Vector2(0, -8), new Vector2(900, 96), colour.WithAlpha(0.55f), 0.3f, shadow: false);
        k.Box(ribbon.transform, "Band", Vector2.Zero, new Vector2(760, 128), colour, 0.35f, shadow: true);
        k.Text(ribbon.transform, "Txt", Vector2.Zero, title, 92, Color.white);
    }

    /// <summary>
    /// Measured from the board's centre. With rows 96 high, the kills span 28 to -68 and the
    /// headshots -102 to -198, leaving 34 between them and 52 to the board's bottom edge at -250.
    /// </summary>
    private const float KillsY = -20, HeadshotsY = -150;

    /// <summary>
    /// Starts blank because the level is only known when a match ends.
    /// </summary>
    private static UILabel LevelLabel(UiKit k, Transform board) => k.Text(board, "LevelTxt", new Vector2(0, 200), "", 44, k.C(p => p.mutedText));

    private static UILabel ScoreLabel(UiKit k, Transform board) => k.Text(board, "ScoreTxt", new Vector2(0, 110), "0", 100, k.C(p => p.text));

    private static Transform Board(UiKit k, Transform panel)
    {
        var size = BoardSize;
        // The name matters: the appearance clip scales the node called "Board", and everything on
        // the board hangs from it so that it pops up as one piece.
        var board = k.Node(panel, "Board", BoardAt);
        k.Box(board.transform, "Card", Vector2.Zero, size, k.C(p => p.panel), 0.08f, shadow: true);
        // 16 smaller than the card in both directions, so a rim 8 wide of the card's colour stays
        // visible round it.
        var edge = k.Box(board.transform, "Edge", Vector2.Zero, size - new Vector2(16, 16), k.C(p => p.panelEdge).WithAlpha(0.35f), 0.08f, shadow: false);
        edge.gameObject.transform.localPosition = Vector3.Zero;
        return board.transform;
    }

    /// <summary>One counted result: an icon and its word at the left, the number at the right.</summary>
    private static UILabel Row(UiKit k, Transform board, string name, float y, IconKind icon, string word)
    {
        // The row's name prefixes both the node and its number: "Kill" gives "KillRow" and
        // "KillTxt".
        var row = k.Node(board, name + "Row", new Vector2(0, y));
        k.Box(row.transform, "Back", Vector2.Zero, new Vector2(760, 96), k.C(p => p.barBack).WithAlpha(0.45f), 0.5f, shadow: false);
        k.Icon(row.transform, "Icon", new Vector2(-325, 0), icon, 62, Color.white, k.C(p => p.heart));
        k.Text(row.transform, "Word", new Vector2(-270, 0), word, 46, k.C(p => p.mutedText), TextAlign.Left);
        // Only the number is returned, since the icon and word never change. It starts blank and
        // is right-aligned 35 inside the row's edge, so digits line up between the two rows as the
        // counts grow.
        return k.Text(row.transform, name + "Txt", new Vector2(345, 0), "", 60, k.C(p => p.text), TextAlign.Right);
    }

    private static SkeletonUIController? Figure(UiKit k, Transform panel, SkeletonData? data)
    {
        var e = k.layout.endScreens;
        var at = HudLayout.V(e.figure);
        // The slab goes in first, behind the figure, and is built even without one. Its centre is
        // 14 below the feet, which puts its top edge 4 above them.
        k.Box(panel, "Stand", at + new Vector2(0, -14), new Vector2(340, 36), k.C(p => p.panelEdge), 1f, shadow: true);
        // No skeleton data means no figure; the null travels through Screen into UIManager's
        // animWinGame or animLoseGame.
        if (data == null) return null;
        var anim = k.Figure(panel, "Figure", at, e.figureScale, data);
        var preview = anim.gameObject.AddComponent<SkeletonUIController>();
        preview.skeletonAnimation = anim;
        return preview;
    }

    private static UIButton BackButton(UiKit k, Transform panel, Action onClick)
    {
        var back = k.Button(panel, "BackButton", new Vector2(-130, ButtonsY), new Vector2(ButtonHeight, ButtonHeight), k.C(p => p.decline), onClick);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Home, 54, Color.white, k.C(p => p.decline));
        return back;
    }

    /// <summary>Plays the match just finished again; shown only where the program can play replays.</summary>
    private static UIButton WatchReplayControl(UiKit k, Transform panel, Action onClick)
    {
        var watch = k.Button(panel, "WatchReplay", new Vector2(-560, ButtonsY), new Vector2(340, ButtonHeight), k.C(p => p.play), onClick);
        k.Icon(watch.transform, "Glyph", new Vector2(-140, 0), IconKind.Play, 40, Color.white);
        k.Text(watch.transform, "Label", new Vector2(20, 0), k.T("watchReplay"), 40, Color.white);
        // Hidden from the start, so whoever finds that replays are available has to switch it on.
        watch.gameObject.SetActive(false);
        return watch;
    }

    /// <summary>The advertisement for extra gold: pressable only while a video is ready.</summary>
    private static UIButton AdControl(UiKit k, Transform panel, Action onClick)
    {
        var ad = k.Button(panel, "WatchAds", new Vector2(190, ButtonsY), new Vector2(380, ButtonHeight), k.C(p => p.play), onClick);
        // The video icon and the loading glyph share one spot and are handed to OnlyWithVideo
        // together with the button, so the two states can take each other's place without shifting
        // the amount beside them.
        var icon = k.Node(ad.transform, "Icon", new Vector2(-135, 0));
        k.Icon(icon.transform, "Video", Vector2.Zero, IconKind.Video, 44, Color.white, k.C(p => p.play));
        var load = k.Icon(ad.transform, "Load", new Vector2(-135, 0), IconKind.Loading, 44, Color.white);
        k.Icon(ad.transform, "Coin", new Vector2(-45, 0), IconKind.Coin, 50, Color.white);
        // Taken from UIManager's constant, so the amount on the button follows a change there.
        k.Text(ad.transform, "Amount", new Vector2(55, 0), "+" + UIManager.EndScreenAdGold, 48, Color.white);
        UiKit.OnlyWithVideo(ad, icon, load.gameObject);
        return ad;
    }

    /// <summary>The ribbon drops in and the board pops up; the event at the end starts the counting.</summary>
    private static void Appearance(UiKit k, GameObject panel, string eventName)
    {
        // The key times are fractions of this length, so changing the setting stretches the whole
        // animation evenly.
        float t = k.layout.endScreens.appearSeconds;
        // With t = 1, the title grows from 0.2 to 1.08 at 0.55 and settles at 1 by 0.8. The board
        // has two equal keys at 0 and 0.2, which hold it at 0.7 before it grows to full size at
        // 0.8. The event fires at 1, once both are at rest.
        var clip = new UIClip(AppearClip)
            .Scale("Title", 0f, new Vector3(0.2f, 0.2f, 1f))
            .Scale("Title", t * 0.55f, new Vector3(1.08f, 1.08f, 1f))
            .Scale("Title", t * 0.8f, Vector3.One)
            .WithEase("Title", ClipProperty.Scale, Ease.OutQuad)
            .Scale("Board", 0f, new Vector3(0.7f, 0.7f, 1f))
            .Scale("Board", t * 0.2f, new Vector3(0.7f, 0.7f, 1f))
            .Scale("Board", t * 0.8f, Vector3.One)
            .WithEase("Board", ClipProperty.Scale, Ease.OutBack)
            .Event(t, eventName);
        var animator = panel.AddComponent<ClipAnimator>();
        // Runs on scaled time, so the animation slows or stops with the game's time scale.
        animator.ignoreTimeScale = false;
        animator.AddClip(clip);
        animator.playOnEnable = AppearClip;
        // The link between the clip and the counting: without a listener, the event at the end
        // would fire unheard and the results would stay uncounted.
        var receiver = panel.AddComponent<EventAnimation>();
        receiver.Listen(animator);
    }
}
