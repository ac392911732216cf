/*
 * Builds the nodes, texts and buttons of four interface pieces and wires them to the components
 * that run them. LeaderboardPanel, RateManager and ShareNotice receive their rows, faces and
 * labels through fields set here, while UIManager is given the leaderboard panel and the notice.
 * The tile on the main menu can be built only after the main panel exists. Both full panels are
 * hidden once they are filled, and their back buttons go to the caller. Positions are offsets from
 * the parent node with y pointing up, taken partly from k.layout.ranking and partly from numbers
 * in the code.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The leaderboard screen and its tile on the main menu, the rating prompt, the share control of the
/// end screens and the notice that says where a shared picture went.
/// </summary>
public static class RankingBuilder
{
    /// <summary>
    /// With wells 560 wide, columns at -300 and 300 cover -580 to -20 and 20 to 580, which leaves a
    /// gap of 40 between them. Widening a well means moving ColumnX too.
    /// </summary>
    private const float ColumnX = 300, HeadY = 200, RowStep = 62;

    /// <summary>The leaderboard tile in the bottom-right corner of the main menu.</summary>
    public static UIButton BuildMenuButton(UiKit k, UIManager ui)
    {
        // Stops at once when the main menu has not been built, since the tile is parented to its
        // panel.
        var panel = ui.mainPanel ?? throw new InvalidOperationException("The leaderboard control needs the main menu.");
        var r = k.layout.ranking;
        float tile = k.layout.menu.tileSize;
        var corner = k.Node(panel.transform, "BottomRight", Vector2.Zero);
        corner.AddComponent<ScreenCornerAnchor>().corner = new Vector2(1, -1);
        var button = k.Button(corner.transform, "LeaderboardButton", HudLayout.V(r.menuButton), new Vector2(tile, tile),
            HudLayout.C(r.menuTile), ui.PressedLeaderboard);
        // Glyph and label follow the tile's size: for a tile of 200 the glyph is 88 high and 24
        // above the centre, and the label sits at -70, which is 30 above the lower edge.
        k.Icon(button.transform, "Glyph", new Vector2(0, tile * 0.12f), IconKind.Trophy, tile * 0.44f, Color.white);
        k.Text(button.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("leaderboard"), 24, Color.white);
        return button;
    }

    /// <summary>The leaderboard screen: best scores at the left, highest levels at the right. Returns its back control.</summary>
    public static UIButton BuildLeaderboard(UiKit k, Transform canvas, UIManager ui)
    {
        var r = k.layout.ranking;
        var panel = k.Overlay(canvas, "LeaderboardPanel");
        ui.leaderboardPanel = panel;
        var card = HudLayout.V(r.card);
        k.Card(panel.transform, card);
        var boards = panel.AddComponent<LeaderboardPanel>();
        k.Icon(panel.transform, "Trophy", new Vector2(-220, card.Y / 2 - 85), IconKind.Trophy, 70, k.C(p => p.gold));
        k.Text(panel.transform, "Title", new Vector2(30, card.Y / 2 - 85), k.T("leaderboard"), 64, k.C(p => p.gold));
        (boards.scoreRows, boards.scoreEmpty) = Column(k, panel.transform, "Scores", -ColumnX, k.T("bestScores"), IconKind.Crown, r.rows);
        (boards.levelRows, boards.levelEmpty) = Column(k, panel.transform, "Levels", ColumnX, k.T("highestLevels"), IconKind.Target, r.rows);
        var back = k.Button(panel.transform, "BackButton", new Vector2(0, -card.Y / 2 + 75), new Vector2(300, 96), k.C(p => p.decline),
            ui.PressedBackLeaderboard);
        k.Text(back.transform, "Label", Vector2.Zero, k.T("back"), 46, Color.white);
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Builds one column around x and returns its labels for LeaderboardPanel. The rows and the "no
    /// scores" text are all left active here, so choosing between them is up to the receiver.
    /// </summary>
    private static ((UILabel day, UILabel value)[] rows, UILabel empty) Column(UiKit k, Transform parent, string name, float x, string head,
        IconKind icon, int count)
    {
        var column = k.Node(parent, name, new Vector2(x, 0));
        // For five rows, firstRow is 120 and lastRow is 120 - 62 * 4 = -128. Math.Max keeps the
        // well one row high when the count is zero or negative.
        float firstRow = HeadY - 80, lastRow = firstRow - RowStep * (Math.Max(1, count) - 1);
        // The well runs from 50 above the heading to 40 below the last row. With five rows that is
        // 250 down to -168, so its centre is 41 and its height 418.
        k.Box(column.transform, "Well", new Vector2(0, (HeadY + 50 + lastRow - 40) / 2), new Vector2(560, HeadY + 50 - (lastRow - 40)),
            k.C(p => p.barBack), 0.12f, shadow: false);
        k.Icon(column.transform, "Icon", new Vector2(-200, HeadY), icon, 46, k.C(p => p.gold));
        k.Text(column.transform, "Head", new Vector2(-160, HeadY), head, 42, k.C(p => p.text), TextAlign.Left);
        // A negative count from the layout gives an empty array here instead of an exception.
        var rows = new (UILabel day, UILabel value)[Math.Max(0, count)];
        for (int i = 0; i < rows.Length; i++)
        {
            // The first row is gold and the others muted, so the receiver has to put the best
            // entry at index 0.
            var color = i == 0 ? k.C(p => p.gold) : k.C(p => p.mutedText);
            var row = k.Node(column.transform, "Row" + (i + 1), new Vector2(0, firstRow - i * RowStep));
            // Both texts start empty. The day is anchored 50 inside the well's left edge and the
            // value 50 inside its right edge, so long texts grow towards each other.
            rows[i] = (k.Text(row.transform, "Day", new Vector2(-230, 0), "", 36, color, TextAlign.Left),
                k.Text(row.transform, "Value", new Vector2(230, 0), "", 38, color, TextAlign.Right));
        }
        // Shares the height of the second row, 58, so it would overlap that row if both had text.
        var empty = k.Text(column.transform, "Empty", new Vector2(0, firstRow - RowStep), k.T("noScores"), 36, k.C(p => p.mutedText));
        return (rows, empty);
    }

    /// <summary>The rating prompt: the question (in its two faces), the store page and the feedback page. Returns its back control.</summary>
    public static UIButton BuildRate(UiKit k, Transform canvas)
    {
        var r = k.layout.ranking;
        var panel = k.Overlay(canvas, "RatePanel");
        var card = HudLayout.V(r.rateCard);
        k.Card(panel.transform, card);
        // RateManager is attached before the faces because their buttons take its methods as
        // handlers and its fields are filled as each face is made.
        var rate = panel.AddComponent<RateManager>();
        rate.ratePanel = panel;
        float top = card.Y / 2, bottom = -card.Y / 2;

        // The question, the rating face and the feedback face are built on the same spot and none
        // is hidden here. RateManager holds all three and has to keep them from showing together;
        // the same goes for Bonus and NoBonus inside the question.
        var popup = k.Node(panel.transform, "PopupRate", Vector2.Zero);
        rate.PopupRate = popup;
        k.Text(popup.transform, "Title", new Vector2(0, top - 95), k.T("likeOurGame"), 62, k.C(p => p.gold));
        var bonus = k.Node(popup.transform, "Bonus", new Vector2(0, 40));
        rate.bonus = bonus;
        k.Icon(bonus.transform, "Coin", new Vector2(-115, 40), IconKind.Coin, 90, Color.white);
        // The amount is read from RateManager.RateGold, so the promised number changes with that
        // value.
        k.Text(bonus.transform, "Amount", new Vector2(45, 40), "+" + RateManager.RateGold, 76, k.C(p => p.gold));
        k.Text(bonus.transform, "Text", new Vector2(0, -60), k.T("rateBonus"), 38, k.C(p => p.text));
        var noBonus = k.Node(popup.transform, "NoBonus", new Vector2(0, 40));
        rate.noBonus = noBonus;
        k.Icon(noBonus.transform, "Heart", new Vector2(0, 40), IconKind.Heart, 100, k.C(p => p.heart));
        k.Text(noBonus.transform, "Text", new Vector2(0, -60), k.T("pleaseLetUsNow"), 38, k.C(p => p.text));
        Pair(k, popup.transform, bottom + 100, ("LoveItButton", k.T("loveIt"), k.C(p => p.accept), rate.PressedLoveItBtn),
            ("DontLoveButton", k.T("notReally"), k.C(p => p.decline), rate.PressedDontLove));

        var rating = k.Node(panel.transform, "RatingObj", Vector2.Zero);
        rate.RatingObj = rating;
        k.Icon(rating.transform, "Trophy", new Vector2(0, top - 120), IconKind.Trophy, 90, k.C(p => p.gold));
        k.Text(rating.transform, "Text", new Vector2(0, 40), k.T("rateAsk"), 44, k.C(p => p.text));
        // The game object is stored, not the label, so the note can be switched on and off as a
        // whole.
        rate.storePageMissing = k.Text(rating.transform, "NotSet", new Vector2(0, -40), k.T("storeNotSet"), 30, k.C(p => p.mutedText)).gameObject;
        Pair(k, rating.transform, bottom + 100, ("RateNowButton", k.T("rateNow"), k.C(p => p.accept), rate.PressedRateNowBtn),
            ("LaterButton", k.T("later"), k.C(p => p.decline), rate.PressedLaterBtn));

        var feedback = k.Node(panel.transform, "FeedbackObj", Vector2.Zero);
        rate.FeedbackObj = feedback;
        k.Icon(feedback.transform, "Checklist", new Vector2(0, top - 120), IconKind.Checklist, 90, k.C(p => p.text));
        k.Text(feedback.transform, "Text", new Vector2(0, 40), k.T("feedbackAsk"), 44, k.C(p => p.text));
        rate.feedbackMailMissing = k.Text(feedback.transform, "NotSet", new Vector2(0, -40), k.T("mailNotSet"), 30, k.C(p => p.mutedText)).gameObject;
        Pair(k, feedback.transform, bottom + 100, ("FeedbackButton", k.T("sendFeedback"), k.C(p => p.accept), rate.GiveMeFeedBack),
            ("LaterButton", k.T("later"), k.C(p => p.decline), rate.PressedLaterBtn));

        // Closes without an answer, so the prompt may come back in another run.
        var back = k.Button(panel.transform, "BackButton", new Vector2(card.X / 2 - 70, top - 70), new Vector2(84, 84), k.C(p => p.decline),
            rate.PressedBackBtn);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Back, 44, Color.white, k.C(p => p.decline));
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Places two buttons side by side at height y, with the accepting answer passed as left by the
    /// callers here.
    /// </summary>
    private static void Pair(UiKit k, Transform parent, float y, (string name, string text, Color color, Action onClick) left,
        (string name, string text, Color color, Action onClick) right)
    {
        // Buttons 380 wide at -210 and 210 cover -400 to -20 and 20 to 400, so the card has to be
        // wider than 800 to hold them.
        foreach (var (b, x) in new[] { (left, -210f), (right, 210f) })
        {
            var button = k.Button(parent, b.name, new Vector2(x, y), new Vector2(380, 100), b.color, b.onClick);
            k.Text(button.transform, "Label", Vector2.Zero, b.text, 44, Color.white);
        }
    }

    /// <summary>The share control of an end screen: saves a picture of the screen and says where.</summary>
    public static UIButton BuildShareButton(UiKit k, Transform panel, Action onClick)
    {
        var r = k.layout.ranking;
        var share = k.Button(panel, "ShareButton", HudLayout.V(r.shareButton), new Vector2(100, 100), HudLayout.C(r.shareTile), onClick);
        var glyph = k.Node(share.transform, "Glyph", Vector2.Zero).AddComponent<ShareGlyph>();
        glyph.size = 50;
        glyph.color = Color.white;
        k.Sort(glyph);
        return share;
    }

    /// <summary>The notice line at the foot of the screen, above every panel.</summary>
    public static void BuildShareNotice(UiKit k, Transform canvas, UIManager ui)
    {
        var holder = k.Node(canvas, "ShareNotice", Vector2.Zero);
        // The component sits on the holder and not on the banner, so hiding the banner leaves the
        // component's own object active and able to show it again.
        var notice = holder.AddComponent<ShareNotice>();
        notice.seconds = k.layout.ranking.noticeSeconds;
        var banner = k.Node(holder.transform, "Banner", new Vector2(0, -400));
        k.Box(banner.transform, "Pill", Vector2.Zero, new Vector2(1500, 96), k.C(p => p.panel).WithAlpha(0.94f), 1f, shadow: true);
        notice.label = k.Text(banner.transform, "Text", Vector2.Zero, "", 34, k.C(p => p.text));
        notice.banner = banner;
        banner.SetActive(false);
        ui.shareNotice = notice;
    }
}
