/*
 * Lays out two hidden overlays and a menu button, and hands the run-time classes the objects they
 * fill, switch and animate. Build makes the list first, with Row called for each boss, then the
 * reward panel, and joins the two. Presses inside the panels go to BlackListUI and
 * RewardBlackList, while the menu tile's go to UIManager. BuildMenuTile is a separate entry point
 * that needs the menu's right column to exist already. Words come from k.T by key, colours from
 * the palette or the HUD data.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The black list's screens: the window's bosses (five rows of portrait, name and mark, the header and
/// the claim control), the reward panel with its four prizes, and the menu's tile that opens the list.
/// </summary>
public static class BlackListBuilder
{
    private static readonly Vector2 CardSize = new(1300, 920);
    /// <summary>
    /// Rows are 100 high and 112 apart, which leaves gaps of 12. Five rows sit at 210, 98, -14,
    /// -126 and -238, so the last ends at -288, above the claim control's top at -335; a sixth
    /// would run into it.
    /// </summary>
    private const float RowTop = 210, RowStep = 112;
    private static readonly Vector2 RowSize = new(1120, 100);
    private static readonly Vector2 PrizeSize = new(220, 220);
    /// <summary>
    /// Centre to centre: the 220 wide prizes have 50 between them, and their 248 wide frames 22.
    /// </summary>
    private const float PrizeSpacing = 270;

    /// <summary>Builds both hidden panels and wires them into the hub; returns the list's back control.</summary>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        var b = k.layout.blackList;
        // Checked before anything is made, so invalid data throws without leaving half a screen in
        // the canvas.
        if (b.Fault() is { } fault) throw new InvalidDataException($"The HUD data {HudLayout.File} is invalid: {fault}");
        var back = BuildList(k, canvas, ui, b);
        var reward = BuildReward(k, canvas, ui, b);
        // Possible only now: BuildList has to have created the BlackListUI that ui.BlackList is
        // expected to give, as the ! skips the null check.
        ui.BlackList!.reward = reward;
        return back;
    }

    private static UIButton BuildList(UiKit k, Transform canvas, UIManager ui, HudLayout.BlackListScreen b)
    {
        var panel = k.Overlay(canvas, "BlackListPanel");
        ui.blackListPanel = panel;
        var list = panel.AddComponent<BlackListUI>();
        list.listNo = k.T("listNo");
        var body = k.Node(panel.transform, "Body", new Vector2(0, -20));
        k.Card(body.transform, CardSize);
        k.Icon(body.transform, "Skull", new Vector2(-200, 390), IconKind.Skull, 70, new Color(0.96f, 0.93f, 0.86f), k.C(p => p.panel));
        k.Text(body.transform, "Title", new Vector2(30, 390), k.T("blackList"), 64, k.C(p => p.gold));
        list.indexBlackList = k.Text(body.transform, "IndexBlackList", new Vector2(0, 310), "", 42, k.C(p => p.mutedText));

        // The centre is 90 in from the card's left edge, at x = -560. The button is both kept by
        // the list and returned, so that Build can pass it to its caller.
        var back = k.Button(body.transform, "BackButton", new Vector2(-CardSize.X / 2 + 90, 390), new Vector2(96, 96), k.C(p => p.decline),
            list.PressedBackBtn);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Back, 54, Color.white);
        list.backBtn = back.gameObject;

        var content = k.Node(body.transform, "Content", Vector2.Zero);
        list.content = content.transform;
        list.rows = new BlackListChildren[BlackListUI.Rows];
        for (int i = 0; i < BlackListUI.Rows; i++) list.rows[i] = Row(k, content.transform, i, b);

        // The locked notice and the claim button share one place, so only one should show at a
        // time. Both are left active here and handed to the list, which has to do the switching.
        var lockObj = k.Node(body.transform, "Lock", new Vector2(0, -385));
        k.Box(lockObj.transform, "Back", Vector2.Zero, new Vector2(760, 90), k.C(p => p.panelEdge), 0.45f, shadow: false);
        k.Text(lockObj.transform, "Text", Vector2.Zero, k.T("blackListLocked"), 36, k.C(p => p.mutedText));
        list.lockObj = lockObj;
        var claim = k.Button(body.transform, "ClaimButton", new Vector2(0, -385), new Vector2(380, 100), k.C(p => p.accept), list.PressedClaimBtn);
        k.Text(claim.transform, "Label", Vector2.Zero, k.T("claim"), 52, Color.white);
        list.claimObj = claim.gameObject;
        // Hidden only after everything is wired; ui.blackListPanel keeps the reference needed to
        // show it.
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Builds row i, counted from 0 though the object names count from 1. Portrait holder and name
    /// are left empty for BlackListChildren to fill.
    /// </summary>
    private static BlackListChildren Row(UiKit k, Transform parent, int i, HudLayout.BlackListScreen b)
    {
        var row = k.Node(parent, "Row" + (i + 1), new Vector2(0, RowTop - i * RowStep));
        var child = row.AddComponent<BlackListChildren>();
        // All the row's visible parts hang from Slide, so it can be moved without disturbing the
        // row's own place in the list.
        var slide = k.Node(row.transform, "Slide", Vector2.Zero);
        k.Box(slide.transform, "Back", Vector2.Zero, RowSize, k.C(p => p.panelEdge), 0.4f, shadow: false);
        child.iconParent = k.Node(slide.transform, "IconParent", new Vector2(-RowSize.X / 2 + 70, 0)).transform;
        child.nameBlackList = k.Text(slide.transform, "NameBlackList", new Vector2(-RowSize.X / 2 + 140, 0), "", 44, k.C(p => p.text), TextAlign.Left);
        var defeat = k.Node(slide.transform, "Defeat", new Vector2(RowSize.X / 2 - 170, 0));
        k.Box(defeat.transform, "Stamp", Vector2.Zero, new Vector2(260, 70), HudLayout.C(b.defeated).WithAlpha(0.25f), 0.5f, shadow: false);
        k.Text(defeat.transform, "Text", Vector2.Zero, k.T("defeat"), 38, HudLayout.C(b.defeated));
        child.defeat = defeat;
        // Same place as the Defeat stamp: the two are alternatives, and both start active until
        // one is chosen through the child's fields.
        var unDefeat = k.Node(slide.transform, "UnDefeat", new Vector2(RowSize.X / 2 - 170, 0));
        k.Icon(unDefeat.transform, "Target", Vector2.Zero, IconKind.Target, 62, k.C(p => p.mutedText), k.C(p => p.panelEdge));
        child.unDefeat = unDefeat;
        return child;
    }

    private static RewardBlackList BuildReward(UiKit k, Transform canvas, UIManager ui, HudLayout.BlackListScreen b)
    {
        var panel = k.Overlay(canvas, "CompleteBlackListPanel");
        ui.completeBlackListPanel = panel;
        var reward = panel.AddComponent<RewardBlackList>();
        reward.prizes = b.prizes;
        // The weights are copied, so a change the panel makes to its array does not reach the
        // layout data; the prizes are handed over as they are.
        reward.stepWeights = (int[])b.stepWeights.Clone();
        // Both colours must be set before the loop below, which reads them back for the gift boxes
        // and the amounts.
        reward.rewardedColor = HudLayout.C(b.rewardedColor);
        reward.unRewardedColor = HudLayout.C(b.unRewardedColor);
        // This has to come before the lookup of "Card" below, which expects a direct child of that
        // name carrying a TweenScale; without either, the ! lets a null through and building fails
        // there.
        k.Card(panel.transform, new Vector2(1240, 720));
        // The card's pop-in is the panel's opening animation: its end starts the first run.
        panel.transform.Find("Card")!.gameObject.GetComponent<TweenScale>()!.onFinished += reward.EndCompleteBlackListAnim;
        k.Text(panel.transform, "Title", new Vector2(0, 270), k.T("getAReward"), 64, k.C(p => p.gold));

        int n = RewardBlackList.PrizeCount;
        // The four arrays run in parallel: index i means the same prize in each of them and in
        // b.prizes.
        reward.rewardFrame = new GameObject[n];
        reward.giftImg = new UIImage?[n];
        reward.check = new GameObject[n];
        reward.bonusTxt = new UILabel?[n];
        for (int i = 0; i < n; i++)
        {
            // Centres the row on x = 0: four prizes land at -405, -135, 135 and 405. The 2f
            // matters, as whole-number division would make 3 / 2 into 1 and push the row 135 to
            // the right.
            var at = new Vector2((i - (n - 1) / 2f) * PrizeSpacing, 40);
            var slot = k.Node(panel.transform, "Prize" + i, at);
            // The frame is 28 larger than the prize, so a border of 14 shows on each side. Its
            // blink fades to 0.2 and back, 0.15 each way.
            var frame = k.Box(slot.transform, "RewardFrame", Vector2.Zero, PrizeSize + new Vector2(28, 28), k.C(p => p.gold), 0.3f, shadow: false);
            var blink = frame.gameObject.AddComponent<TweenAlpha>();
            blink.image = frame;
            blink.from = 1f;
            blink.to = 0.2f;
            blink.duration = 0.15f;
            blink.style = TweenStyle.PingPong;
            reward.rewardFrame[i] = frame.gameObject;
            frame.gameObject.SetActive(false);
            reward.giftImg[i] = k.Box(slot.transform, "GiftImg", Vector2.Zero, PrizeSize, reward.unRewardedColor, 0.3f, shadow: true);
            // The data must hold at least PrizeCount prizes, or this index throws.
            var prize = b.prizes[i];
            // Any reward name other than exactly "diamond" gets the coin; this picks the picture
            // only.
            if (prize.reward == "diamond") k.Icon(slot.transform, "Icon", new Vector2(0, 25), IconKind.Diamond, 110, k.C(p => p.diamond));
            else k.Icon(slot.transform, "Icon", new Vector2(0, 25), IconKind.Coin, 110, Color.white);
            reward.bonusTxt[i] = k.Text(slot.transform, "BonusTxt", new Vector2(0, -70), prize.amount.ToString(), 48, reward.rewardedColor);
            var check = k.Node(slot.transform, "Check", new Vector2(70, 70)).AddComponent<MissionArt>();
            check.glyph = MissionGlyph.Check;
            check.size = 80;
            check.color = HudLayout.C(k.layout.missions.check);
            // The check mark is added as a bare component instead of through a kit method such as
            // Box or Icon, so it has to be given its drawing order explicitly.
            k.Sort(check);
            reward.check[i] = check.gameObject;
            check.gameObject.SetActive(false);
        }

        var again = k.Button(panel.transform, "SpinAgain", new Vector2(-210, -250), new Vector2(380, 110), k.C(p => p.play),
            reward.PressedSpinAgainCompleteBlackListPanel);
        // Icon and label share one node, so that OnlyWithVideo receives them as a single object
        // beside the loading icon.
        var mark = k.Node(again.transform, "Mark", Vector2.Zero);
        k.Icon(mark.transform, "Video", new Vector2(-130, 0), IconKind.Video, 50, Color.white, k.C(p => p.play));
        k.Text(mark.transform, "Label", new Vector2(30, 0), k.T("spinAgain"), 44, Color.white);
        var loading = k.Icon(again.transform, "Loading", Vector2.Zero, IconKind.Loading, 60, Color.white);
        UiKit.OnlyWithVideo(again, mark, loading.gameObject);
        reward.spinAgain = again.gameObject;
        var close = k.Button(panel.transform, "BackCompleteBlackList", new Vector2(210, -250), new Vector2(380, 110), k.C(p => p.accept),
            reward.PressedBackBtn);
        k.Text(close.transform, "Label", Vector2.Zero, k.T("ok"), 52, Color.white);
        reward.backCompleteBlackList = close.gameObject;
        panel.SetActive(false);
        return reward;
    }

    /// <summary>The menu's tile, under the wheel's; built with the menu, so it draws as part of it.</summary>
    public static void BuildMenuTile(UiKit k, UIManager ui)
    {
        var b = k.layout.blackList;
        // Covers both a missing main panel and a missing column, so a call made before the menu is
        // built stops here with a clear message.
        var column = ui.mainPanel?.transform.Find("TopRight") ?? throw new InvalidOperationException("The black list's tile needs the menu's right column.");
        float tile = k.layout.menu.tileSize;
        var colour = HudLayout.C(b.menuTile);
        var button = k.Button(column, "BlackListButton", HudLayout.V(b.menuButton), new Vector2(tile, tile), colour, ui.PressedBlackListMainPanel);
        // Glyph and label follow the tile size: at 200 the skull is 96 wide and 24 above the
        // centre, and the label sits at -70, always 30 above the bottom edge. The icon's second
        // colour is the tile's own, matching what lies behind it.
        k.Icon(button.transform, "Glyph", new Vector2(0, tile * 0.12f), IconKind.Skull, tile * 0.48f, new Color(0.96f, 0.93f, 0.86f), colour);
        k.Text(button.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("blackList"), 30, Color.white);
    }
}
