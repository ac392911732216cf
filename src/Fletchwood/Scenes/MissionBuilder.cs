/*
 * Builds the missions panel, connects DailyMissionManager and AchievementManager to it, and draws
 * its small marks. Build is the entry point: it checks and loads the data, sets up both managers,
 * then makes the tabs and the two boards, and finally asks MenuBuilder for the menu control, so
 * the main menu must already exist. The boards store their parts in arrays of the managers, where
 * one index stands for the same row in every array. Contents that depend on progress start out
 * empty and their claim buttons disabled, until the managers update them. MissionArt renders the
 * check, scroll and cup used on the panel and the menu.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The missions panel: a card with two tabs, today's four missions with the all-missions reward
/// under them, and the achievements in two columns; and its control on the main menu.
/// </summary>
public static class MissionBuilder
{
    /// <summary>
    /// Positions count from the card's centre. The tabs stand at -245 and 245, so a width of 460
    /// leaves 30 between them.
    /// </summary>
    private const float TabsY = 345, TabWidth = 460, TabHeight = 96;
    /// <summary>
    /// One height per mission, 130 apart; with rows 116 high that leaves 14 between them. The list
    /// needs at least as many entries as DailyMissionManager.Slots, or building the board fails on
    /// the index.
    /// </summary>
    private static readonly float[] MissionRowsY = [215, 85, -45, -175];
    private const float MissionRowWidth = 1480, MissionRowHeight = 116;
    /// <summary>
    /// This is 145 below the last mission, a wider step than between missions, which sets the
    /// reward row apart.
    /// </summary>
    private const float CompleteY = -320;
    /// <summary>
    /// Columns centred at -385 and 385 with rows 750 wide leave 20 in the middle. Seven lines at a
    /// step of 95 run from 240 down to -330.
    /// </summary>
    private const float AchievementColumnX = 385, AchievementTopY = 240, AchievementStep = 95;
    private const float AchievementRowWidth = 750, AchievementRowHeight = 88;
    private const int AchievementsPerColumn = 7;

    /// <summary>Builds the panel and the menu control, reads both tables and wires both managers.</summary>
    /// <returns>The panel's back control, which Esc presses.</returns>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        // The layout check and both tables come before the first node, so bad data stops the build
        // without leaving half a panel on the canvas.
        var m = k.layout.missions;
        var fault = m.Fault();
        if (fault != null) throw new InvalidDataException($"The HUD data is invalid: {fault}");
        // Prefers the content registered with the world. Without one, a new GameContent on the
        // located folder is used for this call only and is not registered.
        var content = canvas.gameObject.world.Services.Get<GameContent>() ?? new GameContent(GameContent.LocateFolder());
        var missionTable = MissionTable.Load(content);
        var achievementTable = AchievementTable.Load(content);

        var panel = k.Overlay(canvas, "MissionPanel");
        ui.missionPanel = panel;
        // The frame moves the card and everything on it by cardY, while the overlay behind stays
        // where it is.
        var card = k.Node(panel.transform, "Frame", new Vector2(0, m.cardY));
        k.Card(card.transform, HudLayout.V(m.cardSize));

        // A mission manager that already exists is reused and pointed at the new nodes; otherwise
        // one is added to the panel. The achievement manager is always a new component.
        var missions = DailyMissionManager.instance ?? panel.AddComponent<DailyMissionManager>();
        missions.table = missionTable;
        missions.missionPanel = panel;
        missions.claimWord = k.T("claim");
        // The fields ending in Img take colours here, not images: they are the button backgrounds
        // for each state.
        missions.claimableImg = HudLayout.C(m.claimable);
        missions.claimedImg = HudLayout.C(m.claimed);
        missions.claimableText = HudLayout.C(m.claimableText);
        missions.claimedText = HudLayout.C(m.claimedText);
        missions.claimableAllMissionImg = HudLayout.C(m.claimableAllMission);
        missions.claimedAllMissionImg = HudLayout.C(m.claimedAllMission);
        missions.goldColor = k.C(p => p.gold);
        missions.diamondColor = k.C(p => p.diamond);

        var achievements = panel.AddComponent<AchievementManager>();
        achievements.table = achievementTable;
        // Copied from the mission manager so that both boards use the same word and colours; these
        // lines must therefore stay below the ones that set them.
        achievements.claimWord = missions.claimWord;
        achievements.claimable = missions.claimableImg;
        achievements.unClaimable = missions.claimedImg;

        // The button is centred 95 inside the card's left edge, level with the tabs: a card 1600
        // wide gives x = -705.
        var back = k.Button(card.transform, "BackButton", new Vector2(-m.cardSize[0] / 2 + 95, TabsY), new Vector2(96, 96), k.C(p => p.decline),
            missions.PressedBackBtn);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Home, 52, Color.white, k.C(p => p.decline));

        var missionTab = Tab(k, card.transform, "MissionTab", new Vector2(-245, TabsY), MissionGlyph.Scroll, k.T("missionsTab"),
            missions.OnStartMissionTab);
        (missions.pickMission, missions.unPickMission, missions.notiTabPickMission, missions.notiTabUnPickMission) = missionTab;
        // The mission manager switches the tabs, so it gets the looks of both. The badges of this
        // tab go to the achievement manager instead, which knows whether an achievement can be
        // claimed.
        var achievementTab = Tab(k, card.transform, "AchievementTab", new Vector2(245, TabsY), MissionGlyph.Cup, k.T("achievementsTab"),
            missions.OnStartAchievementTab);
        (missions.pickAchievement, missions.unPickAchievement, achievements.notiTabPickAchievement, achievements.notiTabUnPickAchievement) =
            achievementTab;

        missions.boardMission = BuildMissionBoard(k, card.transform, missions, missionTable);
        missions.boardAchievement = BuildAchievementBoard(k, card.transform, achievements);

        (missions.noti, achievements.noti) = MenuBuilder.BuildMissionButton(k, ui);
        // Opens the mission tab as the starting state. It runs after the tabs, boards and badges
        // are assigned, so the handler finds all of them in place.
        missions.OnStartMissionTab();
        panel.SetActive(false);
        return back;
    }

    /// <summary>A tab in its two looks: lit while it is the open one, dim otherwise; each look has its badge.</summary>
    private static (GameObject pick, GameObject unPick, GameObject pickBadge, GameObject unPickBadge) Tab(UiKit k, Transform parent,
        string name, Vector2 at, MissionGlyph glyph, string word, Action open)
    {
        // The button itself is transparent and only takes the press; what is seen are the two
        // looks under it. Both are returned active, so the manager must show one and hide the
        // other.
        var m = k.layout.missions;
        var size = new Vector2(TabWidth, TabHeight);
        var button = k.Button(parent, name, at, size, Color.clear, open);
        var looks = new GameObject[2];
        var badges = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the lit look and index 1 the dim one; the returned tuple relies on this
            // order.
            bool picked = i == 0;
            var look = k.Node(button.transform, picked ? "Pick" : "UnPick", Vector2.Zero);
            k.Box(look.transform, "Back", Vector2.Zero, size, HudLayout.C(picked ? m.tabPicked : m.tabUnpicked), 0.45f, shadow: picked);
            var tint = picked ? Color.white : k.C(p => p.mutedText);
            Glyph(k, look.transform, "Glyph", new Vector2(-TabWidth / 2 + 60, 0), glyph, 58, tint);
            k.Text(look.transform, "Label", new Vector2(30, 0), word, 46, tint);
            // Every look carries its own badge because a child disappears with its parent. A
            // manager therefore has to switch both, so that the mark is right whichever look is
            // showing.
            badges[i] = Badge(k, look.transform, new Vector2(TabWidth / 2 - 14, TabHeight / 2 - 12));
            looks[i] = look;
        }
        return (looks[0], looks[1], badges[0], badges[1]);
    }

    /// <summary>A red dot with an exclamation mark: something here can be claimed.</summary>
    public static GameObject Badge(UiKit k, Transform parent, Vector2 at)
    {
        // Starts switched off; the caller keeps the returned object and turns it on when there is
        // something to claim.
        var badge = k.Node(parent, "Badge", at);
        k.Box(badge.transform, "Dot", Vector2.Zero, new Vector2(40, 40), HudLayout.C(k.layout.missions.badge), 1f, shadow: true);
        k.Text(badge.transform, "Mark", new Vector2(0, 1), "!", 30, Color.white);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Creates a mark and passes it to k.Sort once its fields are set, so callers need not remember
    /// that step.
    /// </summary>
    private static MissionArt Glyph(UiKit k, Transform parent, string name, Vector2 at, MissionGlyph glyph, float size, Color color)
    {
        var art = k.Node(parent, name, at).AddComponent<MissionArt>();
        art.glyph = glyph;
        art.size = size;
        art.color = color;
        k.Sort(art);
        return art;
    }

    // ---- Missions ----

    private static GameObject BuildMissionBoard(UiKit k, Transform card, DailyMissionManager missions, MissionTable table)
    {
        var m = k.layout.missions;
        var board = k.Node(card, "BoardMission", Vector2.Zero);
        // The order has to match the rows: entry i claims the mission in slot i. Like the row
        // heights, it needs one entry per slot.
        Action[] claims = [missions.PressedGetGoldMission1, missions.PressedGetGoldMission2, missions.PressedGetGoldMission3, missions.PressedGetGoldMission4];
        float half = MissionRowWidth / 2;
        for (int i = 0; i < DailyMissionManager.Slots; i++)
        {
            var row = k.Node(board.transform, "Mission" + (i + 1), new Vector2(0, MissionRowsY[i]));
            k.Box(row.transform, "Back", Vector2.Zero, new Vector2(MissionRowWidth, MissionRowHeight), k.C(p => p.barBack).WithAlpha(0.45f), 0.35f, shadow: false);
            missions.contentMissions[i] = k.Text(row.transform, "ContentTxt", new Vector2(-half + 40, 20), "", 40, k.C(p => p.text), TextAlign.Left);
            // The bar is placed by its centre: half its 660 width is added to the text's left
            // edge, -700, which gives -370, so text and bar begin at the same x.
            missions.progressMissionImg[i] = ProgressBar(k, row.transform, new Vector2(-half + 40 + 330, -30), new Vector2(660, 18));

            // Coin and diamond share one spot, and both start active. The manager holds the two
            // objects so that it can show the one that fits the mission's reward.
            missions.goldIcons[i] = k.Icon(row.transform, "GoldIcon", new Vector2(300, 0), IconKind.Coin, 60, Color.white).gameObject;
            missions.diamondIcons[i] = k.Icon(row.transform, "DiamondIcon", new Vector2(300, 0), IconKind.Diamond, 60, k.C(p => p.diamond)).gameObject;
            missions.goldMissions[i] = k.Text(row.transform, "RewardTxt", new Vector2(345, 0), "", 46, k.C(p => p.gold), TextAlign.Left);

            var claim = k.Button(row.transform, "ClaimButton", new Vector2(half - 150, 0), new Vector2(240, 84), HudLayout.C(m.claimed), claims[i]);
            missions.btns[i] = claim;
            missions.btnImg[i] = claim.target;
            missions.acceptTxt[i] = k.Text(claim.transform, "AcceptTxt", Vector2.Zero, "", 42, HudLayout.C(m.claimedText));
            // The check mark stands exactly where the claim button is, as the two are
            // alternatives: a button before the claim, a mark after it.
            missions.checkMarks[i] = Glyph(k, row.transform, "CheckMark", new Vector2(half - 150, 0), MissionGlyph.Check, 64, HudLayout.C(m.check)).gameObject;
            // Disabled until the manager finds the mission finished, so a reward cannot be taken
            // before the first update.
            claim.interactable = false;
        }

        var complete = k.Node(board.transform, "CompleteMission", new Vector2(0, CompleteY));
        k.Box(complete.transform, "Back", Vector2.Zero, new Vector2(MissionRowWidth, MissionRowHeight), k.C(p => p.panelEdge).WithAlpha(0.5f), 0.35f, shadow: false);
        Glyph(k, complete.transform, "Glyph", new Vector2(-half + 75, 0), MissionGlyph.Cup, 70, k.C(p => p.gold));
        k.Text(complete.transform, "Txt", new Vector2(-half + 135, 0), k.T("allMissions"), 42, k.C(p => p.text), TextAlign.Left);
        k.Icon(complete.transform, "DiamondIcon", new Vector2(300, 0), IconKind.Diamond, 60, k.C(p => p.diamond));
        // Unlike the mission rewards, this amount is written once from the table while building;
        // no field keeps the text for later changes.
        k.Text(complete.transform, "RewardTxt", new Vector2(345, 0), table.completeMissionDiamond.ToString(), 46, k.C(p => p.diamond), TextAlign.Left);
        var button = k.Button(complete.transform, "CompleteButton", new Vector2(half - 150, 0), new Vector2(240, 84), HudLayout.C(m.claimedAllMission),
            missions.PressedBtnCompleteMission);
        missions.completeMissionBtn = button;
        missions.completeMissionImg = button.target;
        missions.completeMissionTxt = k.Text(button.transform, "CompleteTxt", Vector2.Zero, "", 42, HudLayout.C(m.claimedText));
        missions.completeMissionCheck = Glyph(k, complete.transform, "CheckMark", new Vector2(half - 150, 0), MissionGlyph.Check, 64, HudLayout.C(m.check)).gameObject;
        button.interactable = false;
        return board;
    }

    /// <summary>
    /// The holder is 6 units larger than the fill in both directions, which shows as a rim of 3 all
    /// round. Only the fill is returned, starting at zero, and its owner reports progress by
    /// setting fillAmount from 0 to 1.
    /// </summary>
    private static UIImage ProgressBar(UiKit k, Transform parent, Vector2 at, Vector2 size)
    {
        var holder = k.Box(parent, "Progress", at, size + new Vector2(6, 6), k.C(p => p.barBack), 1f, shadow: false);
        var fill = k.Fill(holder.transform, "Fill", size, HudLayout.C(k.layout.missions.progress));
        fill.fillAmount = 0f;
        return fill;
    }

    // ---- Achievements ----

    private static GameObject BuildAchievementBoard(UiKit k, Transform card, AchievementManager achievements)
    {
        var m = k.layout.missions;
        var board = k.Node(card, "BoardAchievement", Vector2.Zero);
        float half = AchievementRowWidth / 2;
        // Counts only the rows that are shown, while i counts all of them, so a hidden achievement
        // leaves no gap on the board.
        int place = 0;
        for (int i = 0; i < AchievementManager.Rows; i++)
        {
            // A hidden row gets no nodes, and its entries in the manager's arrays stay as they
            // were, so code reading them must allow for that.
            if (!AchievementManager.IsShown(i)) continue;
            int column = place / AchievementsPerColumn, line = place % AchievementsPerColumn;
            place++;
            var at = new Vector2(column == 0 ? -AchievementColumnX : AchievementColumnX, AchievementTopY - line * AchievementStep);
            var row = k.Node(board.transform, "Achievement" + (i + 1), at);
            k.Box(row.transform, "Back", Vector2.Zero, new Vector2(AchievementRowWidth, AchievementRowHeight), k.C(p => p.barBack).WithAlpha(0.45f), 0.35f, shadow: false);
            achievements.contentTxt[i] = k.Text(row.transform, "ContentTxt", new Vector2(-half + 26, 16), "", 30, k.C(p => p.text), TextAlign.Left);
            achievements.progressImg[i] = ProgressBar(k, row.transform, new Vector2(-half + 26 + 190, -24), new Vector2(380, 12));
            // The diamond goes with its amount, which a finished row hides.
            achievements.bonusTxt[i] = k.Text(row.transform, "BonusTxt", new Vector2(140, 0), "", 36, k.C(p => p.diamond), TextAlign.Left);
            k.Icon(achievements.bonusTxt[i]!.transform, "DiamondIcon", new Vector2(-30, 0), IconKind.Diamond, 44, k.C(p => p.diamond));
            // The handler needs a copy made in this pass. A for loop has a single i, and a lambda
            // capturing it would see the final value on every press.
            int index = i;
            var claim = k.Button(row.transform, "ClaimButton", new Vector2(half - 100, 0), new Vector2(170, 66), HudLayout.C(m.claimed),
                () => achievements.GetDiamondBonus(index));
            achievements.btnCollider[i] = claim;
            achievements.btnBg[i] = claim.target;
            achievements.progressTxt[i] = k.Text(claim.transform, "ProgressTxt", Vector2.Zero, "", 32, Color.white);
            achievements.checkMark[i] = Glyph(k, row.transform, "CheckMark", new Vector2(half - 100, 0), MissionGlyph.Check, 54, HudLayout.C(m.check)).gameObject;
            achievements.checkMark[i]!.SetActive(false);
            claim.interactable = false;
        }
        // Hidden because the panel opens on the missions.
        board.SetActive(false);
        return board;
    }
}

/// <summary>
/// Every value needs its own case in MissionArt.Draw; one without a case would draw nothing.
/// </summary>
public enum MissionGlyph { Check, Scroll, Cup }

/// <summary>The missions panel's own drawn marks: a check, a mission scroll and a trophy cup.</summary>
public sealed class MissionArt : Renderer
{
    public MissionGlyph glyph;
    public float size = 64f;
    public Color color = Color.white;

    /// <summary>
    /// Sets the space for every instance, so callers that add the component need not do it.
    /// </summary>
    public MissionArt() => space = RenderSpace.Interface;

    public override void Draw(ICanvas c)
    {
        if (color.a <= 0f) return;
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        // All shapes below are multiples of r, so a mark scales as a whole. Size 64 at scale 0.5
        // gives r = 16. Only the vertical scale counts, and Abs keeps r positive under a mirrored
        // parent.
        float r = size * 0.5f * MathF.Abs(transform.lossyScale.Y);
        switch (glyph)
        {
            case MissionGlyph.Check:
                // A faint disc lies behind two strokes that meet at (-0.1r, -0.42r). The last
                // circle, with a radius of half the 0.26r stroke, rounds off that joint.
                c.Circle(o, r, color.WithAlpha(color.a * 0.22f));
                c.Line(o + new Vector2(-r * 0.5f, 0), o + new Vector2(-r * 0.1f, -r * 0.42f), r * 0.26f, color);
                c.Line(o + new Vector2(-r * 0.1f, -r * 0.42f), o + new Vector2(r * 0.55f, r * 0.45f), r * 0.26f, color);
                c.Circle(o + new Vector2(-r * 0.1f, -r * 0.42f), r * 0.13f, color);
                break;
            case MissionGlyph.Scroll:
                c.RoundedRect(o, new Vector2(r * 1.3f, r * 1.7f), 0.2f, color);
                // The writing is a darkened form of the sheet's colour with slightly more blue
                // left: white becomes (0.35, 0.35, 0.45). Alpha is kept, so both fade together.
                var ink = new Color(color.r * 0.35f, color.g * 0.35f, color.b * 0.45f, color.a);
                for (int i = 0; i < 3; i++)
                {
                    // Gives three lines at 0.45r, 0 and -0.45r, each a dot followed by a stroke.
                    float y = r * (0.45f - i * 0.45f);
                    c.Circle(o + new Vector2(-r * 0.35f, y), r * 0.1f, ink);
                    c.Line(o + new Vector2(-r * 0.15f, y), o + new Vector2(r * 0.45f, y), r * 0.13f, ink);
                }
                break;
            case MissionGlyph.Cup:
                // The cup is put together from overlapping parts in one colour: the bowl, a
                // straight strip across its rounded top, a ring on each side as a handle, then the
                // stem and the foot. The overlaps keep gaps from showing between them.
                c.RoundedRect(o + new Vector2(0, r * 0.3f), new Vector2(r * 1.2f, r * 1.0f), 0.5f, color);
                c.Rect(o + new Vector2(0, r * 0.7f), new Vector2(r * 1.2f, r * 0.2f), 0, color);
                c.Ring(o + new Vector2(-r * 0.62f, r * 0.35f), r * 0.2f, r * 0.34f, color);
                c.Ring(o + new Vector2(r * 0.62f, r * 0.35f), r * 0.2f, r * 0.34f, color);
                c.Rect(o + new Vector2(0, -r * 0.4f), new Vector2(r * 0.25f, r * 0.5f), 0, color);
                c.RoundedRect(o + new Vector2(0, -r * 0.75f), new Vector2(r * 0.9f, r * 0.25f), 0.4f, color);
                break;
        }
    }
}
