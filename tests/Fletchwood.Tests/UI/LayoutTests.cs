/*
 * Drives a running game from screen to screen by pressing its own buttons, and measures the live
 * buttons at each stop. Check lets the screen settle, has Collect walk the canvas for buttons,
 * then tests them against the window edges and against one another. The stops share one game, so
 * each press depends on the screen the one before it left open, and a new stop must return to
 * where the next begins. Problems go into one list that is asserted at the end, so a failure names
 * the faults of the whole tour.
 */
using System.Globalization;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Replays;
using Fletchwood.Tests.Match;

namespace Fletchwood.Tests.UI;

/// <summary>
/// Every screen the harness can reach, on four window shapes: each live button lies wholly on the
/// screen, and no two live interactable buttons of one panel overlap. The canvas is walked for
/// whatever buttons are live, so panels added later are checked without a change here.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each window shape records into a folder of its
    /// own.
    /// </summary>
    private readonly string replays = Path.Combine(Path.GetTempPath(), "fw-layout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the duel cases never hand this path to
        // a recorder.
        if (Directory.Exists(replays)) Directory.Delete(replays, recursive: true);
    }

    /// <summary>The game as the window opens it: it records its matches and can show them, so the end screens carry their Watch replay control.</summary>
    private void AsTheWindowOpensIt(World w)
    {
        MatchRecorder.Install(w, replays, seed: 1);
        w.Services.Set<IReplayViewer>(new NoViewer());
    }

    private sealed class NoViewer : IReplayViewer
    {
        public void Watch(string file) { }
    }

    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 },  // 16:9
        { 1280, 800 },  // 16:10
        { 2560, 1080 }, // 21:9
        { 1024, 768 },  // 4:3
    };

    /// <summary>
    /// A button as its centre and half its size. Two boxes overlap when, on both axes, their
    /// centres are closer than the sum of their halves less the slack. With halves of 50 and 50 the
    /// limit is 99.5, so centres 100 apart are clear and 99 apart overlap.
    /// </summary>
    private readonly record struct Box(UIButton button, string panel, Vector2 center, Vector2 half)
    {
        public bool Overlaps(Box o) =>
            MathF.Abs(center.X - o.center.X) < half.X + o.half.X - Slack && MathF.Abs(center.Y - o.center.Y) < half.Y + o.half.Y - Slack;
    }

    // Boxes that only touch, or round to touching, do not overlap.
    private const float Slack = 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_keeps_its_buttons_on_the_screen_and_apart(int width, int height)
    {
        using var game = new GameScene(width: width, height: height, before: AsTheWindowOpensIt);
        var problems = new List<string>();

        Check(game, "main menu", problems);
        game.Click(game.ui.mainPanel!, "QuitButton");
        Check(game, "quit question", problems);
        // The question is answered "no" so that the tour goes on from the main menu. The later
        // BackButton presses serve the same end.
        game.Click(game.ui.quitPanel!, "QuitNo");
        var shop = game.ui.shopPurchasePanel!;
        game.Click(game.ui.topRight!.gameObject, "CoinBtn");
        Check(game, "currency shop, gold", problems);
        game.Click(shop, "TabItem");
        Check(game, "currency shop, items", problems);
        game.Click(shop, "TabDiamond");
        Check(game, "currency shop, diamonds", problems);
        game.Click(shop, "BackButton");
        game.Click(game.ui.mainPanel!, "MissionButton");
        Check(game, "missions", problems);
        game.Click(game.ui.missionPanel!, "AchievementTab");
        Check(game, "achievements", problems);
        game.Click(game.ui.missionPanel!, "BackButton");
        game.Click(game.ui.mainPanel!, "SpinLuckyButton");
        // The wheel's panel must be showing and the transition gone, or the buttons would be
        // measured in mid-change.
        game.RunUntil(() => game.ui.luckySpinPanel!.activeInHierarchy && !game.ui.transition!.activeSelf, 3f, "the wheel");
        Check(game, "lucky spin", problems);
        game.Click(game.ui.luckySpinPanel!, "BackButton");
        game.Click(game.ui.mainPanel!, "BlackListButton");
        Check(game, "black list", problems);
        game.Click(game.ui.blackListPanel!, "BackButton");

        game.Play();
        Check(game, "match", problems);
        game.Click(game.ui.gameplayPanel!, "PauseButton");
        Check(game, "pause menu", problems);
        game.Click(game.ui.pausePanel2!, "ResumeButton");
        // Time must be running again before the kill, since the waits that follow depend on the
        // match moving on.
        game.RunUntil(() => game.world.Time.timeScale > 0f && !game.ui.pausePanel!.activeSelf, 6f, "the match to resume");

        LiveArena.Kill(game.manager.player!);
        game.RunUntil(() => game.ui.revivePanel!.activeSelf, 6f, "the revive offer");
        // The decline button goes live later than the offer itself. Waiting for it puts it among
        // the measured buttons and makes the press below possible.
        game.RunUntil(() => game.Button(game.ui.revivePanel!, "NoThanks").isActiveAndEnabled, 6f, "the decline control");
        Check(game, "revive offer", problems);
        game.Click(game.ui.revivePanel!, "NoThanks");
        game.Run(4f);
        // The run's first finished match opens the daily bonus over its end screen.
        var calendar = DailyBonusManager.instance!.dailyBonusPanel!;
        // Fails here, with a clear cause, if the calendar did not open; the presses on it below
        // would otherwise be the first to go wrong.
        Assert.True(calendar.activeInHierarchy);
        Check(game, "daily bonus", problems);
        // A claim leaves the calendar open with its controls changed, so it is measured again
        // before it is closed.
        game.Click(calendar, "ClaimButton");
        Check(game, "daily bonus after a claim", problems);
        game.Click(calendar, "CloseButton");
        Check(game, "lose screen", problems);

        game.ReplayAfterLoss();
        game.manager.Pause();
        // The win is called directly rather than played for. The wait below then holds until the
        // win screen's back button is shown.
        game.manager.OnWinGame();
        game.RunUntil(() => game.ui.backBtnWinGame!.activeSelf, 8f, "the win screen's controls");
        Check(game, "win screen", problems);

        // The window shape goes into the message because the problem lines do not carry it.
        Assert.True(problems.Count == 0, $"At {width}×{height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_duel_screens_keep_their_buttons_on_the_screen_and_apart(int width, int height)
    {
        // No recorder or viewer is installed here, unlike the tour above.
        using var game = new GameScene(width: width, height: height);
        var problems = new List<string>();
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        Check(game, "duel", problems);
        // Cuts the duel's clock to a twentieth of a second, so its end screen comes up within the
        // 2 s limit instead of after a full duel.
        game.ui.countdown!.currentTime = 0.05f;
        game.RunUntil(() => game.ui.end2PlayerPanel!.activeInHierarchy, 2f, "the duel's end screen");
        Check(game, "duel end screen", problems);
        Assert.True(problems.Count == 0, $"At {width}×{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>Lets the panels' pop-ins settle with the mouse away, then measures every live button on the canvas.</summary>
    private static void Check(GameScene game, string screen, List<string> problems)
    {
        game.world.Input.FeedPointer(Vector2.Zero, false, overScreen: false);
        game.Run(0.5f);
        // Positions are measured from the middle of the screen, so the edges lie at plus and minus
        // half the visible size: a view 1280 wide runs from -640 to 640.
        var half = UIScreen.VisibleSize(game.world) * 0.5f;
        var boxes = new List<Box>();
        Collect(game.ui.transform, null, boxes);
        // With no buttons found the loops below would pass without testing anything.
        Assert.NotEmpty(boxes);

        var live = new List<Box>();
        foreach (var b in boxes)
        {
            // A full-screen blocker behind a pop-up is meant to reach past every edge.
            if (!b.button.interactable && b.half.X >= half.X && b.half.Y >= half.Y) continue;
            // Buttons that cannot be pressed stay in the list for the edge test, and are left out
            // of the overlap test further down.
            live.Add(b);
            var min = b.center - b.half;
            var max = b.center + b.half;
            // An edge may pass the screen's by up to the slack: with a half width of 640, a right
            // edge at 640.4 is accepted and one at 640.6 is reported.
            if (min.X < -half.X - Slack || min.Y < -half.Y - Slack || max.X > half.X + Slack || max.Y > half.Y + Slack)
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{screen}: '{b.button.name}' ({min.X:0}..{max.X:0}, {min.Y:0}..{max.Y:0}) leaves the screen (±{half.X:0}, ±{half.Y:0})"));
        }
        // Starting j after i takes each pair once and never compares a button with itself.
        for (int i = 0; i < live.Count; i++)
            for (int j = i + 1; j < live.Count; j++)
            {
                Box a = live[i], c = live[j];
                // Buttons of different panels may cover one another, as a pop-up does to the
                // screen beneath it, so a pair counts only within one panel.
                if (a.panel == c.panel && a.button.interactable && c.button.interactable && a.Overlaps(c))
                    problems.Add($"{screen}: '{a.button.name}' and '{c.button.name}' overlap on '{a.panel}'");
            }
    }

    /// <summary>Every live button under <paramref name="node"/>, with the canvas's child it belongs to as its panel.</summary>
    private static void Collect(Transform node, string? panel, List<Box> into)
    {
        foreach (var child in node.Children)
        {
            var go = child.gameObject;
            // An inactive object hides all that is under it, so the whole branch is skipped.
            if (!go.activeInHierarchy) continue;
            // The first call passes null, so each direct child of the canvas lends its name, and
            // deeper calls hand that name down unchanged.
            string owner = panel ?? go.name;
            // A disabled button is not recorded, but its children are still walked below.
            if (go.GetComponent<UIButton>() is { isActiveAndEnabled: true } button)
            {
                var p = child.position;
                var s = child.lossyScale;
                // The size is multiplied by the scale inherited from the parents, then halved: 200
                // wide at scale 0.8 gives a half width of 80. The absolute value keeps the size
                // positive on a mirrored object.
                into.Add(new Box(button, owner, new Vector2(p.X, p.Y),
                    new Vector2(button.size.X * MathF.Abs(s.X), button.size.Y * MathF.Abs(s.Y)) * 0.5f));
            }
            Collect(child, owner, into);
        }
    }
}
