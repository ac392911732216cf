/*
 * Builds the main menu and the reward pop-ups as node trees, and hands the parts that change at
 * run time to UIManager, NotiPanel and the two bonus effects. BuildMainMenu has to run before
 * BuildMissionButton and BuildSettingButton, since it sets ui.mainPanel, under which they build
 * and without which they throw. The pop-ups hang from the canvas instead, and each is switched off
 * once it is complete. Texts created with an empty string are kept in a field so that their owner
 * can fill them in. Colours, words and many positions come from the kit's layout and text tables.
 */
using System.Numerics;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.CrossPromotion;

namespace Fletchwood.Scenes;

/// <summary>
/// The main menu (play, level, best score, the online gift, free gold, quit) and the pop-ups of its
/// rewards: the notice panel and the gold and diamond pop-ups.
/// </summary>
public static class MenuBuilder
{
    /// <summary>Interface units per unit of the fighters' skeleton on the character notice.</summary>
    private const float FigureScale = 48f;

    /// <summary>
    /// Stores the panel in ui before anything is built under it, as the control builders called
    /// later look it up there. Parts in the middle hang from the panel directly; those that must
    /// stay at a screen edge hang from corner nodes.
    /// </summary>
    public static void BuildMainMenu(UiKit k, Transform canvas, UIManager ui)
    {
        var m = k.layout.menu;
        var panel = k.Node(canvas, "MainPanel", Vector2.Zero);
        ui.mainPanel = panel;
        var play = k.Button(panel.transform, "PlayButton", new Vector2(0, -110), new Vector2(460, 150), k.C(p => p.play),
            ui.PressedTapToPlayMainPanel);
        k.Icon(play.transform, "Glyph", new Vector2(-120, 0), IconKind.Play, 70, Color.white);
        k.Text(play.transform, "Label", new Vector2(40, 0), k.T("play"), 78, Color.white);
        ui.levelTxtMainPanel = k.Text(panel.transform, "LevelTxt", new Vector2(0, m.levelY), "", 46, k.C(p => p.text));
        k.Icon(panel.transform, "Crown", new Vector2(-150, m.bestY), IconKind.Crown, 54, k.C(p => p.gold));
        ui.bestScoreTxtMainPanel = k.Text(panel.transform, "BestScoreTxt", new Vector2(-105, m.bestY), "", 42, k.C(p => p.text), TextAlign.Left);
        DuelBuilder.BuildMenuButton(k, panel.transform, ui);

        var topLeft = k.Node(panel.transform, "TopLeft", Vector2.Zero);
        // The signs of the corner vector choose the corner: x is -1 for left and 1 for right, y is
        // 1 for top and -1 for bottom. Offsets of the children then count from that corner, so
        // they keep their distance from the screen edge when its shape changes.
        topLeft.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, 1);
        BuildGiftButton(k, topLeft.transform, ui);
        BuildFreeGoldButton(k, topLeft.transform, ui);

        var corner = k.Node(panel.transform, "BottomLeft", Vector2.Zero);
        corner.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, -1);
        var quit = k.Button(corner.transform, "QuitButton", HudLayout.V(k.layout.quitButton), new Vector2(96, 96), k.C(p => p.panel),
            ui.PressedQuitMainPanel);
        k.Icon(quit.transform, "Glyph", Vector2.Zero, IconKind.Power, 54, Color.white, k.C(p => p.panel));
        // The kit keeps this control so that code holding only the kit can reach it.
        k.quitButton = quit;

        // The operator's corner: a promoted application and the more-games icon, each hidden until it has something to show.
        var right = k.Node(panel.transform, "BottomRightPromotion", Vector2.Zero);
        right.AddComponent<ScreenCornerAnchor>().corner = new Vector2(1, -1);
        var holder = k.Node(right.transform, "CrossPromotion", new Vector2(-330, 115));
        // The slot is built whether or not a promotion manager exists; only the assignment below
        // depends on one.
        var menuIcon = PromotionBuilder.Slot(k, panel, holder, PromotionSlotKind.Menu, new Vector2(150, 150));
        if (CrossPromotionManager.instance is { } promotion) promotion.sprIconMenu = menuIcon;
        PromotionBuilder.MoreGames(k, right.transform, new Vector2(-510, 95), 110);
    }

    /// <summary>The online gift: a dark tile with its countdown while it waits; lit, with a swelling box, once it can be opened.</summary>
    private static void BuildGiftButton(UiKit k, Transform parent, UIManager ui)
    {
        var m = k.layout.menu;
        float tile = m.tileSize;
        // Both tile colours are handed to ui, which needs them to switch the look later. The
        // button itself is created in the waiting colour, in step with the dimmed icon and the
        // disabled state set at the end.
        ui.giftWaitingColor = HudLayout.C(m.giftWaiting);
        ui.giftOpenColor = HudLayout.C(m.giftOpen);
        var gift = k.Button(parent, "GiftButton", HudLayout.V(m.giftButton), new Vector2(tile, tile), ui.giftWaitingColor,
            ui.PressedGiftBtnMainPanel);
        ui.giftMainPanel = gift;
        // The button's target image is the part to recolour, so it is kept apart from the button.
        ui.giftTile = gift.target;
        var box = k.Node(gift.transform, "Box", new Vector2(0, tile * 0.12f));
        ui.giftIcon = k.Icon(box.transform, "Glyph", Vector2.Zero, IconKind.Gift, tile * 0.5f, HudLayout.C(m.giftBox).WithAlpha(UIManager.WaitingIconAlpha),
            HudLayout.C(m.giftRibbon));
        // The tween sits on the Box node and not on the button, so the tile and its countdown keep
        // their size while the box swells. PingPong runs from 1 to giftPulse and back again; z
        // stays at 1 throughout.
        var pulse = box.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(m.giftPulse, m.giftPulse, 1f);
        pulse.duration = m.giftPulseSeconds;
        pulse.style = TweenStyle.PingPong;
        pulse.ease = Ease.InOutSine;
        ui.giftPulse = pulse;
        // Half a tile down and 30 back up puts the line just above the lower edge: a tile of 200
        // gives -70.
        ui.timeGiftTxt = k.Text(gift.transform, "TimeGiftTxt", new Vector2(0, -tile * 0.5f + 30), "", 34, k.C(p => p.text));
        // Waiting until the first tick says otherwise.
        gift.enabled = false;
    }

    /// <summary>Free gold for a video: pressable only while a video is loaded, with dots in its place meanwhile.</summary>
    private static void BuildFreeGoldButton(UiKit k, Transform parent, UIManager ui)
    {
        float tile = k.layout.menu.tileSize;
        var accept = k.C(p => p.accept);
        var free = k.Button(parent, "FreeGoldButton", HudLayout.V(k.layout.menu.freeGoldButton), new Vector2(tile, tile), accept,
            ui.PressedWatchAdsBonusMainPanel);
        // The video and coin glyphs share one parent, so that OnlyWithVideo can swap them as a
        // single object for the loading dots, which stand at the same height of 0.14 tiles.
        var icon = k.Node(free.transform, "Icon", new Vector2(0, tile * 0.14f));
        k.Icon(icon.transform, "Video", new Vector2(-tile * 0.08f, 0), IconKind.Video, tile * 0.34f, Color.white, accept);
        k.Icon(icon.transform, "Coin", new Vector2(tile * 0.2f, -tile * 0.1f), IconKind.Coin, tile * 0.26f, Color.white);
        var loading = k.Icon(free.transform, "Loading", new Vector2(0, tile * 0.14f), IconKind.Loading, tile * 0.4f, Color.white);
        k.Text(free.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("freeGold"), 30, Color.white);
        UiKit.OnlyWithVideo(free, icon, loading.gameObject);
    }

    /// <summary>
    /// The missions control, a tile under the balances at the top right, with the two badges (missions
    /// and achievements) on one spot: either lights it.
    /// </summary>
    public static (GameObject missionBadge, GameObject achievementBadge) BuildMissionButton(UiKit k, UIManager ui)
    {
        // Needs BuildMainMenu to have run; failing here is clearer than a null reference further
        // down.
        var panel = ui.mainPanel ?? throw new InvalidOperationException("The missions control needs the main menu.");
        float tile = k.layout.menu.tileSize;
        var corner = k.Node(panel.transform, "TopRight", Vector2.Zero);
        corner.AddComponent<ScreenCornerAnchor>().corner = new Vector2(1, 1);
        var button = k.Button(corner.transform, "MissionButton", HudLayout.V(k.layout.missions.menuButton), new Vector2(tile, tile),
            HudLayout.C(k.layout.missions.menuTile), ui.PressedMissionBtnMainPanel);
        // MissionArt is added by hand and not through a kit call, so it must also be passed to
        // k.Sort once it is set up, like the other renderers this class adds itself.
        var glyph = k.Node(button.transform, "Glyph", new Vector2(0, tile * 0.12f)).AddComponent<MissionArt>();
        glyph.glyph = MissionGlyph.Scroll;
        glyph.size = tile * 0.44f;
        glyph.color = Color.white;
        k.Sort(glyph);
        k.Text(button.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("missions"), 30, Color.white);
        // The centre lies 12 units inside the tile's upper right corner: a tile of 200 gives (88,
        // 88). The dot is 40 wide, so it stands out 8 units past both edges.
        var badgeAt = new Vector2(tile * 0.5f - 12, tile * 0.5f - 12);
        // Two separate badges, so that each manager can switch its own without asking about the
        // other. When both are on, they cover each other exactly and look like one.
        return (MissionBuilder.Badge(k, button.transform, badgeAt), MissionBuilder.Badge(k, button.transform, badgeAt));
    }

    /// <summary>The settings control: a gear tile in the bottom-left corner, beside the quit control.</summary>
    public static UIButton BuildSettingButton(UiKit k, UIManager ui, Vector2 at, float size)
    {
        var panel = ui.mainPanel ?? throw new InvalidOperationException("The settings control needs the main menu.");
        // A corner node of its own, separate from the one that holds the quit control. Both are
        // anchored alike, so the offset passed in must keep clear of that button.
        var corner = k.Node(panel.transform, "BottomLeftSettings", Vector2.Zero);
        corner.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, -1);
        var button = k.Button(corner.transform, "SettingButton", at, new Vector2(size, size), k.C(p => p.panel), ui.PressedSettingBtnMainPanel);
        var gear = k.Node(button.transform, "Glyph", Vector2.Zero).AddComponent<SettingArt>();
        gear.glyph = SettingGlyph.Gear;
        gear.size = size * 0.56f;
        gear.color = Color.white;
        // The detail colour equals the button's face, so whatever the gear draws in it blends into
        // the tile. Change the two together.
        gear.detail = k.C(p => p.panel);
        k.Sort(gear);
        return button;
    }

    // ---- Notice ----

    public static void BuildNotice(UiKit k, Transform canvas, UIManager ui)
    {
        // Both kinds of notice share this panel and its card. The face builders leave their faces
        // switched off, so showing a notice means turning on the panel and one face, and for a
        // gift also one of the five faces inside it.
        var panel = k.Overlay(canvas, "NotiPanel");
        ui.notiPanel = panel;
        k.Card(panel.transform, new Vector2(780, 660));
        var noti = panel.AddComponent<NotiPanel>();
        BuildCharacterFace(k, panel.transform, noti);
        BuildGiftFaces(k, panel.transform, noti);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the face for a newly won character. The figure gets no skeleton here and the name is
    /// empty; NotiPanel holds both, to be filled in when a character is shown.
    /// </summary>
    private static void BuildCharacterFace(UiKit k, Transform panel, NotiPanel noti)
    {
        var face = k.Node(panel, "Character", Vector2.Zero);
        noti.character = face;
        k.Text(face.transform, "Title", new Vector2(0, 262), k.T("newCharacter"), 60, k.C(p => p.gold));
        var disc = k.Box(face.transform, "Disc", new Vector2(0, 55), new Vector2(270, 270), k.C(p => p.panelEdge), 1f, shadow: false);
        noti.characterDisc = disc;

        var figure = k.Node(face.transform, "Figure", new Vector2(0, -78)).AddComponent<SkeletonAnimation>();
        // The figure has to draw in interface space to appear among the panel's parts. Its
        // skeleton is measured in far smaller units, hence the scale: a figure 2 units tall covers
        // 96 interface units.
        figure.space = RenderSpace.Interface;
        figure.transform.localScale = new Vector3(FigureScale, FigureScale, 1f);
        k.Sort(figure);
        noti.figure = figure;

        noti.characterName = k.Text(face.transform, "Name", new Vector2(0, -122), "", 48, k.C(p => p.text));
        // This line and the next one explain how the character is earned and stand on the same
        // spot. Both are left active here, so whoever opens the notice has to switch one of them
        // off, or the sentences overlap.
        noti.characterChildWatchAds = k.Text(face.transform, "CharacterWatchAds", new Vector2(0, -178), k.T("characterWatchAds"), 30,
            k.C(p => p.mutedText)).gameObject;
        noti.characterChildDailyBonus = k.Text(face.transform, "CharacterDailyBonus", new Vector2(0, -178), k.T("characterDailyBonus"), 30,
            k.C(p => p.mutedText)).gameObject;

        // The two buttons are 240 wide and centred at -135 and 135, which leaves a gap of 30
        // between them.
        var equip = k.Button(face.transform, "EquipButton", new Vector2(-135, -262), new Vector2(240, 90), k.C(p => p.accept),
            noti.PressedEquipButton);
        k.Text(equip.transform, "Label", Vector2.Zero, k.T("equip"), 46, Color.white);
        var back = k.Button(face.transform, "BackButton", new Vector2(135, -262), new Vector2(240, 90), k.C(p => p.decline),
            noti.PressedBackButton);
        k.Text(back.transform, "Label", Vector2.Zero, k.T("back"), 46, Color.white);
        face.SetActive(false);
    }

    /// <summary>
    /// Builds five gift faces under one parent, each switched off by GiftFace, with a single OK
    /// button below that serves them all. That button calls the same handler as the back button of
    /// the character face.
    /// </summary>
    private static void BuildGiftFaces(UiKit k, Transform panel, NotiPanel noti)
    {
        var items = k.layout.items;
        var face = k.Node(panel, "OnlineGift", Vector2.Zero);
        noti.onlineGift = face;
        string gift = k.T("onlineGift"), bonus = k.T("itemBonus");
        // The label follows the amount that is really given: a GiftItems of 1 reads "+1". Changing
        // the constant changes the text with it.
        string one = "+" + UIManager.GiftItems;
        // Each item is described once and reused, so the heal icon has the same colours on the
        // online gift as on the bonus face.
        var heal = new Item(IconKind.HealItem, HudLayout.C(items.heal), Color.white);
        var shield = new Item(IconKind.ShieldItem, HudLayout.C(items.shield), HudLayout.C(items.shieldFace));
        var pierce = new Item(IconKind.PierceItem, HudLayout.C(items.pierce), HudLayout.C(items.piercePlate));
        var rain = new Item(IconKind.ArrowRain, HudLayout.C(items.buffArrow), Color.white);

        noti.onlineGiftChild1 = GiftFace(k, face.transform, "OnlineGiftChild1", gift, k.T("onlineGift1"), [(heal, one), (shield, one)]);
        noti.onlineGiftChild2 = GiftFace(k, face.transform, "OnlineGiftChild2", gift, k.T("onlineGift2"), [(rain, one), (pierce, one)]);
        // The empty count makes GiftFace leave out the number, so a bonus item stands alone on its
        // plate.
        noti.itemBonus1 = GiftFace(k, face.transform, "ItemBonus1", bonus, k.T("itemBonus1"), [(pierce, "")]);
        noti.itemBonus2 = GiftFace(k, face.transform, "ItemBonus2", bonus, k.T("itemBonus2"), [(heal, "")]);
        noti.itemBonus3 = GiftFace(k, face.transform, "ItemBonus3", bonus, k.T("itemBonus3"), [(shield, "")]);

        OkButton(k, face.transform, "GiftOkButton", noti.PressedBackButton);
        face.SetActive(false);
    }

    /// <summary>
    /// An icon with its two colours. As a value type it can be listed in several faces without
    /// sharing state.
    /// </summary>
    private readonly record struct Item(IconKind Kind, Color Tint, Color Detail);

    /// <summary>A title, the items on plates with their counts, and the sentence that says what was given.</summary>
    private static GameObject GiftFace(UiKit k, Transform parent, string name, string title, string text, (Item item, string count)[] shown)
    {
        // Returns the face switched off; the caller stores it where NotiPanel can turn it on.
        var face = k.Node(parent, name, Vector2.Zero);
        k.Text(face.transform, "Title", new Vector2(0, 250), title, 60, k.C(p => p.gold));
        float spacing = 230;
        for (int i = 0; i < shown.Length; i++)
        {
            var (item, count) = shown[i];
            // Centres the row for any number of items. One item gives 0; two give -0.5 and 0.5
            // times 230, so x is -115 and 115. Plates are 190 wide, which leaves 40 between
            // neighbours.
            var at = new Vector2((i - (shown.Length - 1) / 2f) * spacing, 70);
            k.Box(face.transform, "Plate" + i, at, new Vector2(190, 190), k.C(p => p.panelEdge), 0.3f, shadow: false);
            k.Icon(face.transform, "Item" + i, at, item.Kind, 130, item.Tint, item.Detail);
            // The count sits towards the lower right of its plate, offset from the plate's own
            // centre, so it moves along with it.
            if (count.Length > 0) k.Text(face.transform, "Count" + i, at + new Vector2(62, -66), count, 44, k.C(p => p.text));
        }
        k.Text(face.transform, "Text", new Vector2(0, -100), text, 38, k.C(p => p.text));
        face.SetActive(false);
        return face;
    }

    /// <summary>
    /// The caller decides what closing means; the button only passes the press on.
    /// </summary>
    private static void OkButton(UiKit k, Transform parent, string name, Action close)
    {
        var ok = k.Button(parent, name, new Vector2(0, -240), new Vector2(300, 100), k.C(p => p.accept), close);
        k.Text(ok.transform, "Label", Vector2.Zero, k.T("ok"), 52, Color.white);
    }

    // ---- Reward pop-ups ----

    /// <summary>The gold pop-up: the amount beside a big coin, with the flying coins waiting under it.</summary>
    public static void BuildGoldBonus(UiKit k, Transform canvas, UIManager ui)
    {
        // The layout's start point is used three times: for the coins, for the big coin and for
        // the sparks. They have to agree, or the burst would not seem to come out of the big coin.
        var g = k.layout.goldBonus;
        var panel = k.Overlay(canvas, "GetGoldBonusPanel");
        ui.getGoldBonusPanel = panel;
        k.Card(panel.transform, new Vector2(640, 400));
        k.Text(panel.transform, "Title", new Vector2(0, 135), k.T("youGot"), 52, k.C(p => p.mutedText));
        var start = HudLayout.V(g.start);

        // One coin is made per entry of the burst list, so the layout alone sets their number, and
        // an empty list gives none.
        var coins = new CoinJump[g.burst.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = k.Node(panel.transform, "Coin" + (i + 1), start);
            k.Icon(coin.transform, "Icon", Vector2.Zero, IconKind.Coin, g.coinSize, Color.white);
            // Only the end of the flight is set here, and the burst entry is taken as it is, not
            // added to the start point. The effect gets that start separately in startPoint.
            coin.AddComponent<TweenPosition>().to = new Vector3(HudLayout.V(g.burst[i]), 0);
            coins[i] = coin.AddComponent<CoinJump>();
        }
        k.Icon(panel.transform, "BigCoin", start, IconKind.Coin, 150, Color.white);

        var amount = k.Text(panel.transform, "CoinTxt", new Vector2(-90, -4), "", 120, k.C(p => p.gold));
        // The amount grows from 0.4 to full size in a quarter of a second. OutBack overshoots the
        // target slightly before settling, which gives the pop.
        var pop = amount.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.4f, 0.4f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.25f;
        pop.ease = Ease.OutBack;

        var effect = panel.AddComponent<GoldBonusEffect>();
        effect.coinJumps = coins;
        effect.startPoint = new Vector3(start, 0);
        effect.coinTxt = amount;
        effect.coinTxtTween = pop;
        effect.fx = Burst(k, panel.transform, start);
        // Switched off only after every reference is in place, so the effect is complete when the
        // panel is first shown.
        panel.SetActive(false);
    }

    /// <summary>Sparks thrown all round as the coins burst out.</summary>
    private static ParticleEffect Burst(UiKit k, Transform parent, Vector2 at)
    {
        // The sparks hang from the pop-up, so they are hidden along with it. The effect is only
        // configured here; GoldBonusEffect receives it and decides when it plays.
        var fx = k.Node(parent, "Fx", at).AddComponent<ParticleEffect>();
        fx.space = RenderSpace.Interface;
        fx.look = EffectLook.Spark;
        fx.size = 90f;
        fx.duration = 0.6f;
        k.Sort(fx);
        return fx;
    }

    /// <summary>The diamond pop-up: a big diamond and the amount; the flying diamonds grow out of its centre.</summary>
    public static void BuildDiamondBonus(UiKit k, Transform canvas, UIManager ui)
    {
        var d = k.layout.diamondBonus;
        var panel = k.Overlay(canvas, "GetDiamondBonusPanel");
        ui.getDiamondBonusPanel = panel;
        k.Card(panel.transform, new Vector2(520, 440));
        var tint = k.C(p => p.diamond);
        k.Text(panel.transform, "Title", new Vector2(0, 155), k.T("youGot"), 52, k.C(p => p.mutedText));
        k.Icon(panel.transform, "BigDiamond", new Vector2(0, 10), IconKind.Diamond, 150, tint);
        var amount = k.Text(panel.transform, "AmountTxt", new Vector2(0, -135), "", 80, tint);

        var diamonds = new CoinJump[d.burst.Length];
        // The targets are needed twice, by each diamond's own tween and by the effect's pos list.
        // Index i has to mean the same diamond in both, so they are filled in one loop.
        var points = new Vector3[d.burst.Length];
        for (int i = 0; i < diamonds.Length; i++)
        {
            var diamond = k.Node(panel.transform, "Diamond" + (i + 1), Vector2.Zero);
            // Scale zero keeps the diamond invisible at the centre until its TweenScale takes it
            // to full size.
            diamond.transform.localScale = Vector3.Zero;
            k.Icon(diamond.transform, "Icon", Vector2.Zero, IconKind.Diamond, d.diamondSize, tint);
            points[i] = new Vector3(HudLayout.V(d.burst[i]), 0);
            diamond.AddComponent<TweenPosition>().to = points[i];
            diamond.AddComponent<TweenScale>().to = Vector3.One;
            diamonds[i] = diamond.AddComponent<CoinJump>();
        }

        // The sparkle is read from ui at this moment, so the balance display that owns it must be
        // built first; a value assigned to ui afterwards would not reach this effect.
        var effect = panel.AddComponent<DiamondBonusEffect>();
        effect.diamondJumps = diamonds;
        effect.pos = points;
        effect.amountTxt = amount;
        // The sparkle as the diamonds land is the balance's own.
        effect.fx = ui.diamondEffectMainPanel;
        panel.SetActive(false);
    }
}
