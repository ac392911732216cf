/*
 * Builds the skins shop as a tree of nodes and hands the widgets to a ShopUIController, which the
 * buttons then call. Build checks the layout data, makes the panel and its controller, and passes
 * that controller to one helper per region; each helper stores what it makes in the controller's
 * fields. Order matters: the UiKit gives every widget a rising sorting order, so later widgets
 * draw over earlier ones in the same layer, and BuildSpark reads the bars that BuildBoard stored.
 * The menu tile and the fade are made last, outside the panel, and are reached through the
 * UIManager.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// Lays out the skins shop: the chosen archer dancing on its stand at the left, its name and
/// stars over it; the board of its bow and outfit with their upgrades at the right, the equip, buy
/// or video control under it; and the carousel of every skin along the bottom. Also the menu's tile
/// that opens it, with its badge, and the fade between the two.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// StatRow lays its bars out with these, and BarPoint uses BarWidth again to find a bar's left
    /// end, so changing the width moves the spark's landing point with it.
    /// </summary>
    private const float RowHeight = 110, BarWidth = 330, BarHeight = 40, BarX = 40;

    /// <returns>The shop's back control, which Esc presses.</returns>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui, SkeletonData? figure)
    {
        var s = k.layout.shop;
        // Checked before any node is made, so bad layout data throws without leaving a half-built
        // shop on the canvas.
        if (s.Fault() is { } fault) throw new InvalidDataException($"The HUD data {HudLayout.File} is invalid: {fault}");
        // With no GameController, or one without skins, the list is empty and the carousel is
        // built with no cards.
        var skins = GameController.instance?.skins ?? [];

        var panel = k.Node(canvas, "ShopPanel", Vector2.Zero);
        ui.shopPanel = panel;
        var shop = panel.AddComponent<ShopUIController>();
        // Set before BuildActions, which uses equipShop as its label's first text. Having come
        // through k.T, the word is known to the kit, so that label gets a LabelKey and follows the
        // language.
        shop.equipShop = k.T("equipShop");
        shop.equippedShop = k.T("equippedShop");
        // Made first so that it lies beneath the rest of the panel.
        k.Box(panel.transform, "Backdrop", Vector2.Zero, new Vector2(6000, 6000), k.C(p => p.dim).WithAlpha(s.dim), 0f, shadow: false);
        k.Text(panel.transform, "Title", new Vector2(0, 470), k.T("shopTitle"), 72, k.C(p => p.text));

        var topLeft = k.Node(panel.transform, "TopLeft", Vector2.Zero);
        topLeft.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, 1);
        // Placed by the same layout entry as the pause button, so moving that entry moves this
        // control too.
        var back = k.Button(topLeft.transform, "BackButton", HudLayout.V(k.layout.pauseButton), new Vector2(96, 96), k.C(p => p.decline),
            ui.PressedBackBtnShopPanel);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Home, 54, Color.white, k.C(p => p.decline));

        BuildFigure(k, panel.transform, shop, figure);
        BuildBoard(k, panel.transform, shop);
        BuildActions(k, panel.transform, shop);
        BuildCarousel(k, panel.transform, shop, skins, figure);
        BuildSpark(k, panel.transform, shop);
        // Hidden only once the whole panel is built; the shop starts closed.
        panel.SetActive(false);

        BuildMenuTile(k, ui, shop, figure);
        BuildTransition(k, canvas, ui);
        return back;
    }

    // ---- The archer on show ----

    private static void BuildFigure(UiKit k, Transform panel, ShopUIController shop, SkeletonData? data)
    {
        var s = k.layout.shop;
        var at = HudLayout.V(s.figure);
        k.Box(panel, "Stand", at + new Vector2(0, -14), new Vector2(360, 38), k.C(p => p.panelEdge), 1f, shadow: true);
        shop.nameSkinTxt = k.Text(panel, "NameSkinTxt", new Vector2(at.X, 330), "", 66, k.C(p => p.text));
        // Holds only the lit stars. Each has an unlit twin at the same spot, made just before it
        // and so drawn beneath: hiding a lit star uncovers the dull one.
        shop.qualitys = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the stand: for i = 0 to 4 the offsets are -124, -62, 0, 62 and
            // 124.
            var x = at.X + (i - 2) * 62;
            Star(k, panel, "StarOff" + i, new Vector2(x, 262), 26, HudLayout.C(s.starOff));
            shop.qualitys[i] = Star(k, panel, "Star" + i, new Vector2(x, 262), 26, HudLayout.C(s.star));
        }
        // Without skeleton data the stand, name and stars still exist, but skeletonUIController
        // and figureBow are left unset.
        if (data == null) return;
        var anim = k.Figure(panel, "Figure", at, s.figureScale, data);
        var go = anim.gameObject;
        var controller = go.AddComponent<SkeletonUIController>();
        controller.skeletonAnimation = anim;
        shop.skeletonUIController = controller;

        // The skin's bow in the bow hand, swinging with the dance.
        var hand = k.Node(go.transform, "Bow", Vector2.Zero);
        var follow = hand.AddComponent<BoneFollower>();
        follow.skeletonAnimation = anim;
        follow.boneName = "hand_l";
        var bow = hand.AddComponent<BowArt>();
        bow.space = RenderSpace.Interface;
        // Sorted after the figure, so the bow is drawn over the archer.
        k.Sort(bow);
        shop.figureBow = bow;
    }

    /// <summary>A five-pointed star, drawn as triangles from its centre.</summary>
    private static GameObject Star(UiKit k, Transform parent, string name, Vector2 at, float radius, Color colour)
    {
        var go = k.Node(parent, name, at);
        var art = go.AddComponent<DrawnRenderer>();
        art.space = RenderSpace.Interface;
        // The shape is worked out from the transform passed in at each call, so it follows the
        // node's position and scale; only the radius and colour are fixed here.
        art.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            float r = radius * MathF.Abs(t.lossyScale.Y), inner = r * 0.45f;
            Span<Vector2> rim = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Ten rim points, 36 degrees apart, starting straight up. Even ones lie at the
                // full radius and odd ones at 0.45 of it: i = 0 is the tip at 90 degrees, i = 1
                // the notch at 126.
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                float d = i % 2 == 0 ? r : inner;
                rim[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            }
            // The modulo closes the outline: the last triangle joins rim[9] back to rim[0].
            for (int i = 0; i < 10; i++) c.Triangle(o, rim[i], rim[(i + 1) % 10], colour);
        };
        k.Sort(art);
        return go;
    }

    // ---- Stats and upgrades ----

    private static void BuildBoard(UiKit k, Transform panel, ShopUIController shop)
    {
        var s = k.layout.shop;
        var size = HudLayout.V(s.boardSize);
        var board = k.Node(panel, "Board", HudLayout.V(s.board)).transform;
        k.Box(board, "Card", Vector2.Zero, size, k.C(p => p.panel), 0.08f, shadow: true);
        k.Box(board, "Edge", Vector2.Zero, size - new Vector2(16, 16), k.C(p => p.panelEdge).WithAlpha(0.35f), 0.08f, shadow: false);

        // Holds just the two upgrade buttons, so they can be hidden together while the bars and
        // arrow marks stay on the board.
        var use = k.Node(board, "Use", Vector2.Zero);
        shop.use = use;
        // Rows step down from here by RowHeight. On a board 500 high, damage sits at 165, health
        // at 55 and the arrows at -55.
        float top = size.Y / 2 - 85;
        (shop.progressDamage, shop.damageInfo) = StatRow(k, board, "Damage", top, k.T("damage"), HudLayout.C(s.damageFill), arrow: true);
        (shop.upgradeDamageBtn, shop.maskDamageUpgrade, shop.costUpgradeDamage) =
            UpgradeButton(k, use.transform, "UpgradeDamageBtn", new Vector2(size.X / 2 - 135, top), shop.PressedUpgradeDamage);
        (shop.progressHealth, shop.healthInfo) = StatRow(k, board, "Health", top - RowHeight, k.T("health"), HudLayout.C(s.healthFill), arrow: false);
        (shop.upgradeHealthBtn, shop.maskHealhUpgrade, shop.costUpgradeHealth) =
            UpgradeButton(k, use.transform, "UpgradeHealthBtn", new Vector2(size.X / 2 - 135, top - RowHeight), shop.PressedUpgradeHealth);

        // The arrow marks: how many arrows the bow looses at once, drawn in the skin's arrow colours.
        float y = top - 2 * RowHeight;
        k.Text(board, "ArrowsWord", new Vector2(-size.X / 2 + 40, y), k.T("arrowsWord"), 42, k.C(p => p.mutedText), TextAlign.Left);
        // Filled in step with arts below: the same index gives a mark's node here and its ArrowArt
        // there, so the two must keep one order and length.
        shop.arrows = new GameObject[3];
        var arts = new ArrowArt[3];
        for (int i = 0; i < 3; i++)
        {
            var mark = k.Node(board, "Arrow" + i, new Vector2(-110 + i * 150, y - 34 + i * 0f));
            // The negative X scale mirrors the arrow, and 70 enlarges it from its own units to
            // interface size.
            mark.transform.localScale = new Vector3(-70, 70, 1);
            mark.transform.localRotation = 20f;
            var art = mark.AddComponent<ArrowArt>();
            art.space = RenderSpace.Interface;
            art.nockX = 0.85f;
            k.Sort(art);
            arts[i] = art;
            shop.arrows[i] = mark;
        }
        shop.arrowArts = arts;
    }

    /// <summary>One stat: its icon and word, the bar with its "44/550" label over it.</summary>
    private static (UIImage fill, UILabel info) StatRow(UiKit k, Transform board, string name, float y, string word, Color colour, bool arrow)
    {
        var size = HudLayout.V(k.layout.shop.boardSize);
        var row = k.Node(board, name + "Row", new Vector2(0, y)).transform;
        float left = -size.X / 2 + 40;
        // The flag picks only the icon: the drawn arrow mark for damage, the heart for health.
        if (arrow) Sword(k, row, new Vector2(left + 30, 0), colour);
        else k.Icon(row, "Icon", new Vector2(left + 30, 0), IconKind.Heart, 56, colour);
        k.Text(row, "Word", new Vector2(left + 80, 0), word, 42, k.C(p => p.mutedText), TextAlign.Left);
        // The back is 12 larger than the fill each way, which leaves an even rim of 6 around the
        // centred fill.
        var bar = k.Box(row, "Bar", new Vector2(BarX, 0), new Vector2(BarWidth + 12, BarHeight + 12), k.C(p => p.barBack), 1f, shadow: false);
        var fill = k.Fill(bar.transform, "Fill", new Vector2(BarWidth, BarHeight), colour);
        // Made after the fill so the numbers stay readable over it. It starts empty, so the kit
        // ties no language key to it.
        var info = k.Text(bar.transform, "Info", Vector2.Zero, "", 34, k.C(p => p.text));
        return (fill, info);
    }

    /// <summary>A crossed arrow mark for damage.</summary>
    private static void Sword(UiKit k, Transform parent, Vector2 at, Color colour)
    {
        var mark = k.Node(parent, "Icon", at);
        var art = mark.AddComponent<DrawnRenderer>();
        art.space = RenderSpace.Interface;
        art.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            var d = Vector2.Normalize(new Vector2(1, 1));
            // The shaft runs along the diagonal d, from 26 behind the centre to 18 ahead. The
            // head's tip is at 30 and its base at 12, so shaft and head overlap and no gap shows;
            // the last two lines are the feathers.
            c.Line(o - d * 26, o + d * 18, 7, colour);
            c.Triangle(o + d * 30, o + d * 12 + new Vector2(-d.Y, d.X) * 11, o + d * 12 - new Vector2(-d.Y, d.X) * 11, colour);
            c.Line(o - d * 26, o - d * 16 + new Vector2(-12, 2), 5, colour);
            c.Line(o - d * 26, o - d * 16 + new Vector2(2, -12), 5, colour);
        };
        k.Sort(art);
    }

    /// <summary>
    /// The first two results are the same control, once as its GameObject and once as its UIButton,
    /// so a caller can show or hide it and also govern its pressing. The cost label is returned
    /// empty, to be filled by the controller.
    /// </summary>
    private static (GameObject, UIButton, UILabel) UpgradeButton(UiKit k, Transform parent, string name, Vector2 at, Action onClick)
    {
        var button = k.Button(parent, name, at, new Vector2(230, 86), k.C(p => p.accept), onClick);
        k.Text(button.transform, "Plus", new Vector2(-88, 2), "+", 52, Color.white);
        k.Icon(button.transform, "Coin", new Vector2(-42, 0), IconKind.Coin, 44, Color.white);
        var cost = k.Text(button.transform, "Cost", new Vector2(-14, 0), "", 38, Color.white, TextAlign.Left);
        return (button.gameObject, button, cost);
    }

    // ---- Equip, buy, videos, special ----

    private static void BuildActions(UiKit k, Transform panel, ShopUIController shop)
    {
        var s = k.layout.shop;
        var board = HudLayout.V(s.board);
        // Centred 90 below the board's lower edge. With the board at y = 60 and 500 high, that is
        // 60 - 250 - 90 = -280.
        var at = new Vector2(board.X, board.Y - HudLayout.V(s.boardSize).Y / 2 - 90);
        var size = new Vector2(420, 104);

        // The first of four groups placed at the same point: equip, buy, special and videos. They
        // overlap, so no more than one should be active at a time.
        var equip = k.Node(panel, "EquipObj", at);
        shop.equipObj = equip;
        var equipButton = k.Button(equip.transform, "EquipButton", Vector2.Zero, size, k.C(p => p.accept), shop.PressedEquipSkin);
        shop.equipCollider = equipButton;
        // Made between the button and the label, so when shown it hides the button's face but
        // leaves the words on top.
        var cover = k.Box(equip.transform, "MaskEquip", Vector2.Zero, size, k.C(p => p.panelEdge), 0.45f, shadow: false);
        shop.maskEquip = cover.gameObject;
        shop.equipLabel = k.Text(equip.transform, "EquipLabel", Vector2.Zero, shop.equipShop, 50, Color.white);

        var unUse = k.Node(panel, "UnUse", at);
        shop.unUse = unUse;
        var buy = k.Button(unUse.transform, "BuyButton", Vector2.Zero, size, k.C(p => p.play), shop.PressedBuyByGold);
        k.Text(buy.transform, "Word", new Vector2(-120, 0), k.T("buy"), 50, Color.white);
        // Shares its spot with the diamond icon below, so only the one matching the price's
        // currency should be active.
        shop.coinIcon = k.Icon(buy.transform, "CoinIcon", new Vector2(-10, 0), IconKind.Coin, 56, Color.white).gameObject;
        shop.diamondIcon = k.Icon(buy.transform, "DiamondIcon", new Vector2(-10, 0), IconKind.Diamond, 56, k.C(p => p.diamond)).gameObject;
        shop.costBuyGold = k.Text(buy.transform, "CostBuyGold", new Vector2(30, 0), "", 50, Color.white, TextAlign.Left);

        var special = k.Node(panel, "Special", at);
        shop.special = special;
        k.Box(special.transform, "Plate", Vector2.Zero, new Vector2(620, size.Y), k.C(p => p.barBack), 0.45f, shadow: false);
        shop.specialTxt = k.Text(special.transform, "SpecialTxt", Vector2.Zero, "", 40, k.C(p => p.gold));

        var ads = k.Node(panel, "WatchAds", at);
        shop.watchAds = ads;
        var watch = k.Button(ads.transform, "WatchAdsButton", Vector2.Zero, new Vector2(560, size.Y), k.C(p => p.play), shop.PressedWatchAds);
        k.Icon(watch.transform, "Video", new Vector2(-225, 0), IconKind.Video, 48, Color.white, k.C(p => p.play));
        k.Text(watch.transform, "Word", new Vector2(-180, 18), k.T("watchVideos"), 34, Color.white, TextAlign.Left);
        var bar = k.Box(watch.transform, "Bar", new Vector2(20, -24), new Vector2(300, 22), k.C(p => p.barBack), 1f, shadow: false);
        // Smaller than its bar by 8 each way, leaving a rim of 4.
        shop.progressImgWatchAds = k.Fill(bar.transform, "Fill", new Vector2(292, 14), k.C(p => p.gold));
        shop.progressTxtWatchAds = k.Text(watch.transform, "ProgressTxtWatchAds", new Vector2(240, -22), "", 32, Color.white, TextAlign.Right);
        // All four start hidden, so no control shows here until one group is switched on.
        foreach (var group in new[] { equip, unUse, special, ads }) group.SetActive(false);
    }

    // ---- Carousel ----

    private static void BuildCarousel(UiKit k, Transform panel, ShopUIController shop, SkinController[] skins, SkeletonData? figure)
    {
        var s = k.layout.shop;
        var strip = k.Node(panel, "Carousel", new Vector2(0, s.carouselY));
        k.Box(strip.transform, "Rail", Vector2.Zero, new Vector2(6000, s.cardSize + 40), k.C(p => p.barBack).WithAlpha(0.5f), 0f, shadow: false);
        var row = k.Node(strip.transform, "Row", Vector2.Zero);
        var centre = row.AddComponent<UICenterOnChild>();
        centre.spacing = s.spacing;
        // As large as the rail behind the cards, so a drag can start anywhere along the strip.
        centre.dragArea = new Vector2(6000, s.cardSize + 40);
        centre.snapSpeed = s.snapSpeed;

        // Cards keep the order of skins: a card's place in this array, its ID and its position in
        // the row all come from the same index, so reordering one alone would select the wrong
        // skin.
        var items = new CharacterUI[skins.Length];
        for (int i = 0; i < skins.Length; i++) items[i] = Card(k, row.transform, i, skins[i], figure);
        var scroll = strip.AddComponent<SuperScrollView>();
        scroll.characterUIs = items;
        scroll.centerOnChild = centre;
        scroll.shopUIController = shop;
        scroll.scaleDistance = s.spacing;
        // Half the spacing is the midpoint between neighbours: with cards 200 apart, one is within
        // 100 of the centre until the next is equally near.
        scroll.pickDistance = s.spacing / 2;
        shop.scrollCharacter = scroll;

        // The ring around the card on show, and the steps to either side.
        var frame = k.Node(strip.transform, "Selected", Vector2.Zero).AddComponent<DrawnRenderer>();
        frame.space = RenderSpace.Interface;
        var ring = k.C(p => p.gold);
        // Puts the ring 8 outside the card on each side: a card of 180 gives 98, and so an outline
        // 196 wide.
        float half = s.cardSize / 2 + 8;
        frame.draw = (c, t) => c.RectOutline(new Vector2(t.position.X, t.position.Y), new Vector2(half * 2, half * 2), 6, ring);
        k.Sort(frame);
        StepButton(k, strip.transform, "PrevButton", -1, shop.PressedPrevCharacter);
        StepButton(k, strip.transform, "NextButton", 1, shop.PressedNextCharacter);

        var fx = k.Node(row.transform, "FxUnlock", Vector2.Zero).AddComponent<ParticleEffect>();
        fx.space = RenderSpace.Interface;
        fx.look = EffectLook.Spark;
        fx.size = 120f;
        fx.duration = 0.7f;
        k.Sort(fx);
        // Moved from the row to the strip, keeping its local zero position, so the burst sits at
        // the strip's centre, where the ring is.
        fx.gameObject.transform.SetParent(strip.transform, worldPositionStays: false);
        shop.fxUnlock = fx;
    }

    /// <summary>
    /// The direction is -1 for the left edge and 1 for the right; it sets the anchor, the inward
    /// offset and the way the arrow points.
    /// </summary>
    private static void StepButton(UiKit k, Transform parent, string name, int direction, Action onClick)
    {
        // Kept on the screen's edges, however wide the screen.
        var edge = k.Node(parent, name + "Edge", Vector2.Zero);
        edge.AddComponent<ScreenCornerAnchor>().corner = new Vector2(direction, 0);
        // The offset runs against the direction to bring the button inward: 70 right of the left
        // edge, or 70 left of the right edge.
        var button = k.Button(edge.transform, name, new Vector2(-direction * 70, 0), new Vector2(100, 170), k.C(p => p.panel), onClick);
        var glyph = k.Node(button.transform, "Glyph", Vector2.Zero).AddComponent<DrawnRenderer>();
        glyph.space = RenderSpace.Interface;
        glyph.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            float sc = MathF.Abs(t.lossyScale.Y);
            // For direction 1 the tip is at x = 22 and the base at -16; for -1 the signs flip. The
            // scale is taken as absolute, so a mirrored node does not turn the arrow over.
            c.Triangle(o + new Vector2(direction * 22, 0) * sc, o + new Vector2(-direction * 16, 30) * sc, o + new Vector2(-direction * 16, -30) * sc, Color.white);
        };
        k.Sort(glyph);
    }

    /// <summary>
    /// Makes one card with two backs, own and unOwn, to be switched by ownership. The figure and
    /// the tick hang from the card itself, so they do not depend on which back is active.
    /// </summary>
    private static CharacterUI Card(UiKit k, Transform row, int index, SkinController skin, SkeletonData? figure)
    {
        var s = k.layout.shop;
        var size = new Vector2(s.cardSize, s.cardSize);
        // Cards run to the right from the row's origin: with a spacing of 200, index 3 sits at x =
        // 600.
        var card = k.Node(row, "Character" + index, new Vector2(index * s.spacing, 0));
        var item = card.AddComponent<CharacterUI>();
        item.ID = index;
        item.idAnim = skin.idAnim;
        item.isSpecial = skin.isSpecial;
        item.specialStr = skin.specialStr;
        item.isWatchAds = skin.isWatchAds;

        var own = k.Node(card.transform, "Own", Vector2.Zero);
        k.Box(own.transform, "Back", Vector2.Zero, size, k.C(p => p.panel), 0.2f, shadow: true);
        k.Box(own.transform, "Edge", Vector2.Zero, size - new Vector2(12, 12), Color.FromHex(skin.bodyColor).WithAlpha(0.45f), 0.2f, shadow: false);
        var unOwn = k.Node(card.transform, "UnOwn", Vector2.Zero);
        k.Box(unOwn.transform, "Back", Vector2.Zero, size, HudLayout.C(s.lockedCard), 0.2f, shadow: true);
        item.own = own;
        item.unOwn = unOwn;

        if (figure != null)
        {
            // Stands the figure 22 above the card's lower edge, in this card's own skin. An empty
            // idAnim leaves the skeleton's default skin.
            k.Figure(card.transform, "Figure", new Vector2(0, -s.cardSize / 2 + 22), s.cardFigureScale, figure, skin.idAnim);
        }
        // Over the figure: a padlock on a locked card, a tick on the worn one.
        Padlock(k, unOwn.transform, new Vector2(s.cardSize / 2 - 34, s.cardSize / 2 - 36));
        var worn = k.Node(card.transform, "IsPlaying", new Vector2(s.cardSize / 2 - 30, s.cardSize / 2 - 30));
        var tick = worn.AddComponent<DrawnRenderer>();
        tick.space = RenderSpace.Interface;
        var green = HudLayout.C(s.worn);
        tick.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            float sc = MathF.Abs(t.lossyScale.Y);
            c.Circle(o, 24 * sc, green);
            c.Line(o + new Vector2(-11, 0) * sc, o + new Vector2(-3, -9) * sc, 6 * sc, Color.white);
            c.Line(o + new Vector2(-3, -9) * sc, o + new Vector2(12, 9) * sc, 6 * sc, Color.white);
        };
        k.Sort(tick);
        item.isPlaying = worn;
        // With own and the tick hidden and unOwn left active, a card shows as locked until its
        // state is set.
        own.SetActive(false);
        worn.SetActive(false);
        return item;
    }

    /// <summary>
    /// Parented to the unOwn back, so the lock disappears with it when the skin is owned.
    /// </summary>
    private static void Padlock(UiKit k, Transform parent, Vector2 at)
    {
        var go = k.Node(parent, "Lock", at);
        var art = go.AddComponent<DrawnRenderer>();
        art.space = RenderSpace.Interface;
        var metal = k.C(p => p.mutedText);
        art.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            float sc = MathF.Abs(t.lossyScale.Y);
            c.Ring(o + new Vector2(0, 8) * sc, 9 * sc, 15 * sc, metal);
            // The body, drawn second, reaches up to 6 above the centre and hides the lower part of
            // the ring, so only the shackle's arch shows.
            c.RoundedRect(o - new Vector2(0, 8) * sc, new Vector2(38, 28) * sc, 0.3f, metal);
        };
        k.Sort(art);
    }

    // ---- The upgrade spark ----

    private static void BuildSpark(UiKit k, Transform panel, ShopUIController shop)
    {
        var s = k.layout.shop;
        var go = k.Node(panel, "FxJump", Vector2.Zero);
        var glow = go.AddComponent<DrawnRenderer>();
        glow.space = RenderSpace.Interface;
        var gold = k.C(p => p.gold);
        glow.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            c.Circle(o, 30, gold.WithAlpha(0.35f));
            c.Circle(o, 16, gold);
            c.Circle(o, 7, Color.white);
        };
        k.Sort(glow);
        var trail = k.Node(go.transform, "Particles", Vector2.Zero).AddComponent<ParticleEffect>();
        trail.space = RenderSpace.Interface;
        trail.look = EffectLook.Spark;
        trail.size = 60f;
        // Matches the jump's own length, so the trail lasts as long as the flight.
        trail.duration = EffectJump.Seconds;
        k.Sort(trail);
        var jump = go.AddComponent<EffectJump>();
        jump.shop = shop;
        jump.particles = trail;
        var figure = HudLayout.V(s.figure);
        // The spark leaves from the archer's chest. The chest height is in skeleton units, so it
        // is scaled like the figure: 1.5 units at a scale of 100 would be 150 above the feet.
        jump.startPoint = new Vector3(figure.X, figure.Y + FighterFactory.ChestPosition.Y * s.figureScale, 0);
        // Read once, here, so the bars must already exist and be in their final place; moving them
        // later would not move these targets.
        jump.damagePoint = BarPoint(shop.progressDamage);
        jump.healthPoint = BarPoint(shop.progressHealth);
        shop.fxJump = jump;
        go.SetActive(false);

        shop.fxUpgradeDamage = BarBurst(k, shop.progressDamage);
        shop.fxUpgradeHealth = BarBurst(k, shop.progressHealth);
    }

    /// <summary>The left end of a bar, in the shop panel's space: where a spark lands.</summary>
    private static Vector3 BarPoint(UIImage? bar)
    {
        // A missing bar gives the origin instead of throwing.
        if (bar == null) return Vector3.Zero;
        var p = bar.transform.position;
        // Half the width to the left, then 30 back inside: 135 left of the bar's centre for a
        // width of 330.
        return new Vector3(p.X - BarWidth / 2 + 30, p.Y, 0);
    }

    /// <summary>
    /// Makes the burst as a child of the bar, so it moves with it; no bar gives no burst.
    /// </summary>
    private static ParticleEffect? BarBurst(UiKit k, UIImage? bar)
    {
        if (bar == null) return null;
        var fx = k.Node(bar.transform, "FxUpgrade", Vector2.Zero).AddComponent<ParticleEffect>();
        fx.space = RenderSpace.Interface;
        fx.look = EffectLook.Spark;
        fx.size = 80f;
        fx.duration = 0.5f;
        k.Sort(fx);
        return fx;
    }

    // ---- The menu's tile and the fade ----

    private static void BuildMenuTile(UiKit k, UIManager ui, ShopUIController shop, SkeletonData? figure)
    {
        var s = k.layout.shop;
        // Prefers the menu's top-left corner node and falls back to the main panel. With no main
        // panel there is no tile, and shop.notice stays unset.
        var column = ui.mainPanel?.transform.Find("TopLeft") ?? ui.mainPanel?.transform;
        if (column == null) return;
        float tile = k.layout.menu.tileSize;
        var colour = HudLayout.C(s.menuTile);
        var button = k.Button(column, "ShopButton", HudLayout.V(s.menuButton), new Vector2(tile, tile), colour, ui.PressedShopBtnMainPanel);
        if (figure != null)
        {
            // The feet are set at the top edge of the label strip, which is centred at 30 and 44
            // high, so 30 + 22 = 52 above the tile's lower edge. The figure wears the first skin,
            // or the default if there are none.
            k.Figure(button.transform, "Figure", new Vector2(0, -tile * 0.5f + 52), tile * 0.135f, figure,
                GameController.instance?.skins is { Length: > 0 } skins ? skins[0].idAnim : null);
        }
        k.Box(button.transform, "LabelBack", new Vector2(0, -tile * 0.5f + 30), new Vector2(tile - 16, 44), colour, 0.6f, shadow: false);
        k.Text(button.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("skins"), 32, Color.white);

        // Centred 12 inside the tile's upper right corner; with a dot of 46 it overhangs both
        // edges by 11.
        var badge = k.Node(button.transform, "Notice", new Vector2(tile * 0.5f - 12, tile * 0.5f - 12));
        k.Box(badge.transform, "Dot", Vector2.Zero, new Vector2(46, 46), k.C(p => p.heart), 1f, shadow: true);
        k.Text(badge.transform, "Mark", new Vector2(0, 2), "!", 36, Color.white);
        badge.SetActive(false);
        shop.notice = badge;
        // Sits on the button, not on the badge, because the badge starts inactive.
        button.gameObject.AddComponent<ShopBadge>().shop = shop;
    }

    private static void BuildTransition(UiKit k, Transform canvas, UIManager ui)
    {
        // The kit's layer is shared state. It is raised so that the fade takes the overlay layer
        // and put back at the end; otherwise widgets made later with this kit would land there
        // too.
        int layer = k.layer;
        k.layer = HudBuilder.OverlayLayer;
        var fade = k.Overlay(canvas, "Transition", dimAlpha: 1f);
        // Its own fade runs the show; the overlay's fade-in would fight it.
        if (fade.GetComponent<TweenAlpha>() is { } tween) tween.enabled = false;
        var image = fade.GetComponent<UIImage>()!;
        // Opaque, in the panel colour rather than the overlay's dim one.
        image.color = k.C(p => p.panel).WithAlpha(1f);
        ui.transition = fade;
        ui.transitionImage = image;
        fade.SetActive(false);
        k.layer = layer;
    }
}
