/*
 * Builds the daily reward calendar under a holder that carries the DailyBonusManager, and fills
 * that manager's fields with the parts it switches later. Build loads the rewards, makes a tile
 * for each day, then adds the claim sparkles and the controls. Tile stacks one day's layers and
 * asks Picture to draw its reward, while AdControl makes the claims that need a video. Presses
 * lead to the manager's handlers, and nothing is granted here. Only the panel inside the holder is
 * hidden at the end, not the holder itself.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// Lays out the daily bonus calendar over the end screens: a board with fifteen day tiles, each
/// showing its reward, and the claim controls under them.
/// </summary>
public static class DailyBonusBuilder
{
    /// <summary>
    /// Shared by the close, claim and video controls, so the row under the tiles keeps one height.
    /// </summary>
    private const float ButtonHeight = 100;
    /// <summary>Interface units per unit of the fighters' skeleton on the skin's tile.</summary>
    private const float FigureScale = 21f;

    /// <returns>The calendar's close control, which Esc presses before the end screen's own.</returns>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        var world = canvas.gameObject.world;
        // Uses the content already registered with the world, and opens its own from the located
        // folder when there is none.
        var content = world.Services.Get<GameContent>() ?? new GameContent(GameContent.LocateFolder());
        // Without a game controller the list is empty, and the skin tile falls back to a crown.
        var skins = GameController.instance?.skins ?? [];
        // The count passed on stays at least DailyBonusSkin + 1, so that skin's index counts as
        // valid even when no skins are loaded.
        var data = DailyBonusData.Load(content, Math.Max(skins.Length, NotiPanel.DailyBonusSkin + 1));
        var l = data.layout;

        var holder = k.Node(canvas, "DailyBonus", Vector2.Zero);
        var bonus = holder.AddComponent<DailyBonusManager>();
        // The tiles below are drawn from the same list, so what a tile shows and what the manager
        // holds for that day agree.
        bonus.rewards = data.days;
        bonus.dayWord = k.T("day");
        bonus.todayWord = k.T("today");
        bonus.nextDayWord = k.T("nextDay");
        bonus.claimedWord = k.T("claimed");

        var panel = k.Overlay(holder.transform, "DailyBonusPanel", k.layout.endScreens.dim);
        bonus.dailyBonusPanel = panel;
        var board = k.Node(panel.transform, "Board", new Vector2(0, l.boardY));
        // The scaling sits on the board and not on the panel, so the dim layer behind keeps its
        // full size while the board pops up.
        var pop = board.AddComponent<TweenScale>();
        pop.from = new Vector3(0f, 0f, 1f);
        pop.to = Vector3.One;
        // Taken from the manager, so its code and the animation share a single length.
        pop.duration = DailyBonusManager.BoardPopSeconds;
        // This easing overshoots full size a little before it settles.
        pop.ease = Ease.OutBack;
        bonus.board = pop;

        var size = HudLayout.V(l.board);
        k.Box(board.transform, "Card", Vector2.Zero, size, k.C(p => p.panel), 0.06f, shadow: true);
        // Smaller by 16 in all, so it lies 8 inside the card on every side.
        k.Box(board.transform, "Edge", Vector2.Zero, size - new Vector2(16, 16), k.C(p => p.panelEdge).WithAlpha(0.35f), 0.06f, shadow: false);
        k.Icon(board.transform, "GiftIcon", new Vector2(-250, l.titleY), IconKind.Gift, 76, k.C(p => p.heart), k.C(p => p.gold));
        k.Text(board.transform, "Title", new Vector2(30, l.titleY), k.T("dailybonus"), 72, k.C(p => p.gold));

        var tile = HudLayout.V(l.tile);
        var gap = HudLayout.V(l.gap);
        // Rounds up, so a part-filled last row still counts: 15 days in 4 columns give 18 / 4 = 4
        // rows. The layout's columns must be above zero.
        int rows = (DailyBonusManager.Days + l.columns - 1) / l.columns;
        var days = new DailyBonusManager.Day[DailyBonusManager.Days];
        var cols = new UIButton?[DailyBonusManager.Days];
        // One index ties a tile, its press box and its reward together, so the loaded data must
        // hold a reward for each of these days.
        for (int i = 0; i < days.Length; i++)
        {
            int row = i / l.columns, col = i % l.columns;
            // Centres the grid on x = 0 and y = gridY. With 5 columns, col 0 lies two steps left
            // and col 4 two steps right; with 3 rows, row 0 lies one step above gridY, because y
            // grows upwards.
            var at = new Vector2((col - (l.columns - 1) / 2f) * (tile.X + gap.X), l.gridY + ((rows - 1) / 2f - row) * (tile.Y + gap.Y));
            (days[i], cols[i]) = Tile(k, board.transform, i, at, tile, data.days[i], l, skins, figure, bonus);
        }
        bonus.days = days;
        bonus.cols = cols;

        // The sparkle of a claim moves onto the claimed tile's picture.
        bonus.fxGold = Effect(k, board.transform, "FxGold", EffectLook.Spark, l.effectSize);
        bonus.fxOther = Effect(k, board.transform, "FxOther", EffectLook.Heal, l.effectSize);

        float y = l.buttonsY;
        // Belongs to the board and to neither group below, so it stays in place whichever of them
        // shows.
        var close = k.Button(board.transform, "CloseButton", new Vector2(-500, y), new Vector2(260, ButtonHeight), k.C(p => p.decline), bonus.PressedBackBtn);
        k.Text(close.transform, "Label", Vector2.Zero, k.T("close"), 46, Color.white);

        // Today and NextDay share the same strip under the tiles and overlap, so only one should
        // be active at a time. Today starts shown and NextDay is hidden below.
        var today = k.Node(board.transform, "Today", Vector2.Zero);
        bonus.today = today;
        // Uses the same handler as a press on a tile.
        var claim = k.Button(today.transform, "ClaimButton", new Vector2(-50, y), new Vector2(340, ButtonHeight), k.C(p => p.accept), bonus.PressedClaim);
        k.Text(claim.transform, "Label", Vector2.Zero, k.T("claim"), 50, Color.white);
        AdControl(k, today.transform, "Claimx2Button", new Vector2(350, y), 400, k.T("claimx2"), bonus.PressedClaimx2);

        var next = k.Node(board.transform, "NextDay", Vector2.Zero);
        bonus.nextDay = next;
        AdControl(k, next.transform, "ClaimNextDayButton", new Vector2(200, y), 640, k.T("claimNextDay"), bonus.PressedClaimNextDay);
        next.SetActive(false);

        // Hidden last, once every part is built and wired.
        panel.SetActive(false);
        return close;
    }

    /// <summary>
    /// Stacks one day's tile from back to front, since later children draw over earlier ones:
    /// frame, back, day text, gift, lock veil, claimed cover. It returns the parts the manager
    /// switches and the tile's press box. A fresh tile has both its frame and its veil on, and the
    /// manager still has to set its real state.
    /// </summary>
    private static (DailyBonusManager.Day, UIButton) Tile(UiKit k, Transform parent, int index, Vector2 at, Vector2 size, DailyReward reward,
        DailyBonusData.Layout l, SkinController[] skins, SkeletonData? figure, DailyBonusManager bonus)
    {
        var node = k.Node(parent, "Day" + (index + 1), at);
        var day = new DailyBonusManager.Day();

        // Drawn first: the glowing frame of a day that is claimable (today) or next.
        var glow = k.Node(node.transform, "Claimable", Vector2.Zero);
        // Larger than the tile by 14, so 7 shows around each edge and the back covers the rest.
        k.Box(glow.transform, "Frame", Vector2.Zero, size + new Vector2(14, 14), HudLayout.C(l.claimable), 0.2f, shadow: false);
        day.claimable = glow;

        var back = k.Box(node.transform, "Back", Vector2.Zero, size, k.C(p => p.panelEdge), 0.18f, shadow: true);
        // The press box is put on the tile's own back, so the whole tile reacts and no separate
        // button is drawn.
        var press = back.gameObject.AddComponent<UIButton>();
        press.size = size;
        press.target = back;
        // The hub is looked up at the moment of the press and skipped if there is none; this runs
        // before the claim, in the order the handlers are added.
        press.onClick += () => UIManager.instance?.PressedBtn();
        // The handler is not told which tile was pressed, so it is the enabling of a single press
        // box that ties a press to the right day.
        press.onClick += bonus.PressedClaim;
        // Starts off; the manager reaches it through cols.
        press.enabled = false;

        // Days are numbered from 1 for the player, while the arrays count from 0.
        day.day = k.Text(node.transform, "DayTxt", new Vector2(0, size.Y / 2 - 28), k.T("day") + " " + (index + 1), 32, k.C(p => p.text));
        var gift = k.Node(node.transform, "Gift", new Vector2(0, -6));
        day.gift = gift.transform;
        Picture(k, gift.transform, reward, l, skins, figure);

        // Over the frame too: a day to come is only a promise beside today's.
        var locked = k.Box(node.transform, "Locked", Vector2.Zero, size + new Vector2(14, 14), new Color(0.04f, 0.05f, 0.1f, 0.55f), 0.2f, shadow: false);
        day.unclaimable = locked.gameObject;

        var claimed = k.Node(node.transform, "Claimed", Vector2.Zero);
        // Covers the tile only, not the frame, and is see-through enough to leave the reward
        // visible under the badge.
        k.Box(claimed.transform, "Cover", Vector2.Zero, size, new Color(0.04f, 0.05f, 0.1f, 0.55f), 0.18f, shadow: false);
        // Equal sides with full rounding make a disc.
        var mark = k.Box(claimed.transform, "Badge", new Vector2(0, -10), new Vector2(104, 104), HudLayout.C(l.claimed), 1f, shadow: true);
        CheckMark(k, mark.transform);
        claimed.SetActive(false);
        day.claimed = claimed;
        return (day, press);
    }

    /// <summary>A tick of two white strokes.</summary>
    private static void CheckMark(UiKit k, Transform badge)
    {
        // The two strokes lean opposite ways and cross near (-6, -14), so their square ends
        // overlap there and leave no gap in the tick.
        var shortStroke = k.Box(badge, "Short", new Vector2(-14, -6), new Vector2(14, 36), Color.white, 0f, shadow: false);
        shortStroke.transform.localRotation = 45f;
        var longStroke = k.Box(badge, "Long", new Vector2(9, 4), new Vector2(14, 62), Color.white, 0f, shadow: false);
        longStroke.transform.localRotation = -40f;
    }

    /// <summary>The reward's picture and its amount.</summary>
    private static void Picture(UiKit k, Transform gift, DailyReward reward, DailyBonusData.Layout l, SkinController[] skins, SkeletonData? figure)
    {
        var items = k.layout.items;
        var amountAt = new Vector2(0, -58);
        // Used for items and tickets, as in x3; gold shows the bare number.
        string times = "x" + reward.amount;
        // A reward kind without a case here leaves the tile with no picture and no amount, so a
        // new kind needs one.
        switch (reward.kind)
        {
            case DailyRewardKind.Gold:
                k.Icon(gift, "Coin", new Vector2(0, 10), IconKind.Coin, 78, Color.white);
                k.Text(gift, "Amount", amountAt, reward.amount.ToString(), 40, k.C(p => p.gold));
                break;
            case DailyRewardKind.Heal:
                Item(k, gift, IconKind.HealItem, HudLayout.C(items.heal), Color.white, times);
                break;
            case DailyRewardKind.Shield:
                Item(k, gift, IconKind.ShieldItem, HudLayout.C(items.shield), HudLayout.C(items.shieldFace), times);
                break;
            case DailyRewardKind.Pierce:
                Item(k, gift, IconKind.PierceItem, HudLayout.C(items.pierce), HudLayout.C(items.piercePlate), times);
                break;
            case DailyRewardKind.BuffArrow:
                Item(k, gift, IconKind.ArrowRain, HudLayout.C(items.buffArrow), Color.white, times);
                break;
            case DailyRewardKind.Ticket:
                // Ticket draws only the ticket and its word, so the amount is added separately, at
                // the height Item uses.
                Ticket(k, gift, HudLayout.C(l.ticket));
                k.Text(gift, "Amount", amountAt, times, 40, k.C(p => p.text));
                break;
            case DailyRewardKind.Skin:
                // For a skin the amount is not a quantity but the index into skins.
                Skin(k, gift, reward.amount, skins, figure);
                break;
        }
    }

    private static void Item(UiKit k, Transform gift, IconKind icon, Color tint, Color detail, string amount)
    {
        k.Icon(gift, "Item", new Vector2(0, 10), icon, 84, tint, detail);
        k.Text(gift, "Amount", new Vector2(0, -58), amount, 40, k.C(p => p.text));
    }

    /// <summary>A lucky-spin ticket: a tab with notched ends and the word across it.</summary>
    private static void Ticket(UiKit k, Transform gift, Color colour)
    {
        var at = new Vector2(0, 10);
        k.Box(gift, "Ticket", at, new Vector2(120, 66), colour, 0.25f, shadow: true);
        k.Box(gift, "Inner", at, new Vector2(100, 48), new Color(1f, 1f, 1f, 0.22f), 0.2f, shadow: false);
        // The notches are discs in the colour of the tile's back, centred on the ticket's ends at
        // 60 either side, so they look cut out. They must change along with that colour.
        k.Box(gift, "NotchLeft", at + new Vector2(-60, 0), new Vector2(18, 18), k.C(p => p.panelEdge), 1f, shadow: false);
        k.Box(gift, "NotchRight", at + new Vector2(60, 0), new Vector2(18, 18), k.C(p => p.panelEdge), 1f, shadow: false);
        k.Text(gift, "Word", at, k.T("spinTicket"), 26, Color.white);
    }

    /// <summary>The skin of the last day: the archer itself on a disc of its colour, with its name.</summary>
    private static void Skin(UiKit k, Transform gift, int skin, SkinController[] skins, SkeletonData? figure)
    {
        // An index outside the list gives null, which leads to the plain disc, the crown and an
        // empty name below instead of an error.
        var data = skin >= 0 && skin < skins.Length ? skins[skin] : null;
        var disc = data != null ? Color.FromHex(data.accentColor).WithAlpha(0.45f) : k.C(p => p.panel);
        k.Box(gift, "Disc", new Vector2(0, 8), new Vector2(120, 120), disc, 1f, shadow: false);
        // The figure needs both the shared skeleton and the skin's data; when either is missing
        // the crown stands in.
        if (figure != null && data != null)
        {
            k.Figure(gift, "Figure", new Vector2(0, -50), FigureScale, figure, data.idAnim, NotiPanel.FigureAnimation);
        }
        else k.Icon(gift, "Crown", new Vector2(0, 8), IconKind.Crown, 80, k.C(p => p.gold));
        // The pattern also fails on a missing skin or a missing or empty list of names, so the
        // first name is read only when there is one.
        string name = data is { nameBoss.Length: > 0 } ? data.nameBoss[0] : "";
        k.Text(gift, "Name", new Vector2(0, -62), name, 30, k.C(p => p.gold));
    }

    /// <summary>
    /// Makes an inactive effect, so nothing plays until the manager places it and turns it on.
    /// </summary>
    private static ParticleEffect Effect(UiKit k, Transform parent, string name, EffectLook look, float size)
    {
        var fx = k.Node(parent, name, Vector2.Zero).AddComponent<ParticleEffect>();
        // Puts the particles in the interface's space, where the tiles are, and not in the
        // world's.
        fx.space = RenderSpace.Interface;
        fx.look = look;
        fx.size = size;
        fx.duration = 0.6f;
        k.Sort(fx);
        fx.gameObject.SetActive(false);
        return fx;
    }

    /// <summary>A claim for a video: pressable only while one is ready, with dots in the icon's place meanwhile.</summary>
    private static void AdControl(UiKit k, Transform parent, string name, Vector2 at, float width, string label, Action onClick)
    {
        var ad = k.Button(parent, name, at, new Vector2(width, ButtonHeight), k.C(p => p.play), onClick);
        // Keeps the icon 55 in from the left edge at any width: -145 for 400 and -265 for 640.
        float iconX = -width / 2 + 55;
        var icon = k.Node(ad.transform, "Icon", new Vector2(iconX, 0));
        k.Icon(icon.transform, "Video", Vector2.Zero, IconKind.Video, 44, Color.white, k.C(p => p.play));
        var load = k.Icon(ad.transform, "Load", new Vector2(iconX, 0), IconKind.Loading, 44, Color.white);
        k.Text(ad.transform, "Label", new Vector2(35, 0), label, 44, Color.white);
        // The label is not handed over, so it stays readable while no video is ready and only the
        // icon gives way to the dots.
        UiKit.OnlyWithVideo(ad, icon, load.gameObject);
    }
}
