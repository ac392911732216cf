/*
 * Builds the shop's object tree once, leaves it hidden, and gives the ShopPurchase component on
 * the panel the references it works with. Build copies the offers into that component first,
 * because the gold and item boards read them back from it while they are laid out. Press handlers
 * are methods of the same component, paired with the cards by position in an array. Those two
 * boards place their cards with Slot and dress them with OfferCard and DiamondPrice, while the
 * diamond board only lists texts.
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
/// The currency shop: a card under the balances with three tabs (gold, items, diamonds), a back
/// control, and a board of offer cards for each page. The diamond page sells nothing: it tells where
/// diamonds are earned.
/// </summary>
public static class CurrencyShopBuilder
{
    /// <summary>
    /// Positions inside the card are offsets from its centre, so its edges lie 800 to each side and
    /// 430 above and below.
    /// </summary>
    private static readonly Vector2 CardSize = new(1600, 860);
    /// <summary>The card sits a little low, so the balances above it stay clear.</summary>
    private const float CardY = -40;
    /// <summary>
    /// Shared by the tabs and the back control, so they stand on one line; it counts from the
    /// lowered body, which puts them at 310 on the panel.
    /// </summary>
    private const float TabY = 350;
    /// <summary>
    /// Used for the press box and for both painted looks, so the area that reacts is the area seen.
    /// Tabs stand 400 apart, which leaves 40 between them.
    /// </summary>
    private static readonly Vector2 TabSize = new(360, 96);
    /// <summary>
    /// Must stay below the slot spacing: 460 wide in columns of 490 and 320 tall in rows 350 apart
    /// both leave a gap of 30.
    /// </summary>
    private static readonly Vector2 OfferSize = new(460, 320);
    /// <summary>
    /// Centred at -110 on an offer card, a control this tall ends at -152, just inside the card's
    /// lower edge at -160.
    /// </summary>
    private static readonly Vector2 BuySize = new(300, 84);
    /// <summary>
    /// The outer columns reach 490 + 230 = 720 of the card's 800. The top row ends at 280, under
    /// the tabs' lower edge at 302, and the bottom row at -390, above the card's edge at -430.
    /// </summary>
    private const float Column = 490, TopRow = 120, BottomRow = -230;

    /// <summary>Builds the hidden panel and wires it into the hub; returns its back control.</summary>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        var panel = k.Overlay(canvas, "ShopPurchasePanel");
        ui.shopPurchasePanel = panel;
        var shop = panel.AddComponent<ShopPurchase>();
        var offers = k.layout.currencyShop;
        // The advert's gold range is cloned, so a write to the shop's array does not reach the
        // layout's; the two offer lists below are handed over as they are.
        shop.adGold = (int[])offers.adGold.Clone();
        shop.goldOffers = offers.goldOffers;
        shop.itemOffers = offers.itemOffers;
        shop.ownedWord = k.T("owned");

        // Everything else hangs under this node, so the shift by CardY is applied once and moves
        // the card and its contents together.
        var body = k.Node(panel.transform, "Body", new Vector2(0, CardY));
        k.Card(body.transform, CardSize);

        // Lands at -800 + 100 = -700, so it follows the card's left edge if CardSize changes.
        var back = k.Button(body.transform, "BackButton", new Vector2(-CardSize.X / 2 + 100, TabY), new Vector2(100, 96), k.C(p => p.decline),
            shop.PressedBackBtn);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Back, 54, Color.white);

        (shop.pickCoin, shop.unPickCoin) = Tab(k, body.transform, "TabCoin", -400, IconKind.Coin, k.C(p => p.gold), k.T("shopGold"),
            shop.PressedTabCoin);
        (shop.pickItem, shop.unPickItem) = Tab(k, body.transform, "TabItem", 0, IconKind.ShieldItem, HudLayout.C(k.layout.items.shield),
            k.T("shopItems"), shop.PressedTabItem, HudLayout.C(k.layout.items.shieldFace));
        (shop.pickDiamond, shop.unPickDiamond) = Tab(k, body.transform, "TabDiamond", 400, IconKind.Diamond, k.C(p => p.diamond),
            k.T("shopDiamonds"), shop.PressedTabDiamond);

        // The boards come after the offers are set, since the first two read them from the shop.
        // The diamond board takes no shop because nothing on it can be pressed.
        shop.boardCoin = BuildGoldBoard(k, body.transform, shop);
        shop.boardItem = BuildItemBoard(k, body.transform, shop);
        shop.boardDiamond = BuildDiamondBoard(k, body.transform);
        // Runs only after the tab looks, the boards and the owned labels are assigned, so whatever
        // it switches already exists; moving it up would let it meet empty fields.
        shop.OnStartCoin();
        panel.SetActive(false);
        return back;
    }

    /// <summary>A tab: one press box over its two looks, lit when its page shows and dark otherwise.</summary>
    private static (GameObject pick, GameObject unPick) Tab(UiKit k, Transform parent, string name, float x, IconKind icon, Color tint,
        string label, Action onClick, Color? detail = null)
    {
        // The button itself is clear, and both looks are its children, so swapping looks leaves
        // the press box in place.
        var button = k.Button(parent, name, new Vector2(x, TabY), TabSize, Color.clear, onClick);
        GameObject Look(string look, Color back, Color text, float iconAlpha)
        {
            // Both looks share size, icon and label, and differ only in the colours and the icon's
            // alpha passed in.
            var go = k.Node(button.transform, look, Vector2.Zero);
            k.Box(go.transform, "Back", Vector2.Zero, TabSize, back, 0.45f, shadow: false);
            k.Icon(go.transform, "Icon", new Vector2(-110, 0), icon, 60, tint.WithAlpha(iconAlpha), detail);
            k.Text(go.transform, "Label", new Vector2(30, 0), label, 46, text);
            return go;
        }
        // Neither look is hidden here; the caller stores the pair in the shop, whose code decides
        // which one shows.
        var pick = Look("Pick", k.C(p => p.play), Color.white, 1f);
        var unPick = Look("UnPick", k.C(p => p.panelEdge), k.C(p => p.mutedText), 0.6f);
        return (pick, unPick);
    }

    /// <summary>
    /// Gives the centre of card number index, counted from zero, out of count cards filled row by
    /// row.
    /// </summary>
    private static Vector2 Slot(int index, int count)
    {
        // Three to a row; a short last row is centred.
        int row = index / 3, inRow = Math.Min(3, count - row * 3);
        // Centring works from the cards in this row: with five cards, index 3 has inRow 2 and x =
        // (0 - 0.5) * 490 = -245, and index 4 gets 245. With six cards, index 3 goes to -490.
        float x = (index % 3 - (inRow - 1) / 2f) * Column;
        // There are two rows only. A third would land on BottomRow over the second, so count must
        // not go above six.
        return new Vector2(x, row == 0 ? TopRow : BottomRow);
    }

    // ---- Gold ----

    private static GameObject BuildGoldBoard(UiKit k, Transform parent, ShopPurchase shop)
    {
        var board = k.Node(parent, "BoardCoin", Vector2.Zero);
        // The order matters: buys[i] goes with goldOffers[i]. The names start at 2 because the
        // first card is the video's.
        Action[] buys = [shop.PressedBuyCoin2, shop.PressedBuyCoin3, shop.PressedBuyCoin4, shop.PressedBuyCoin5, shop.PressedBuyCoin6];
        // The extra one is the video card, which makes two full rows of three.
        int count = buys.Length + 1;

        var ad = OfferCard(k, board.transform, "Coin1", Slot(0, count));
        var adPicture = k.Node(ad.transform, "Picture", new Vector2(0, 68));
        k.Icon(adPicture.transform, "Video", new Vector2(-30, 8), IconKind.Video, 80, Color.white, k.C(p => p.panelEdge));
        k.Icon(adPicture.transform, "Coin", new Vector2(40, -22), IconKind.Coin, 64, Color.white);
        // Shows the range as low-high, so adGold needs two entries.
        k.Text(ad.transform, "Amount", new Vector2(0, -28), shop.adGold[0] + "-" + shop.adGold[1], 54, k.C(p => p.gold));
        var watch = k.Button(ad.transform, "BuyCoin1", new Vector2(0, -110), BuySize, k.C(p => p.accept), shop.PressedBuyCoin1);
        // Groups the icon and the word, so they can be swapped as one for the loading dots, which
        // sit at the button's centre.
        var mark = k.Node(watch.transform, "Mark", Vector2.Zero);
        k.Icon(mark.transform, "Video", new Vector2(-62, 0), IconKind.Video, 40, Color.white, k.C(p => p.accept));
        k.Text(mark.transform, "Label", new Vector2(28, 0), k.T("free"), 44, Color.white);
        var loading = k.Icon(watch.transform, "Loading", Vector2.Zero, IconKind.Loading, 60, Color.white);
        // Pressable only while a video is ready, like every video control.
        UiKit.OnlyWithVideo(watch, mark, loading.gameObject);

        // The handlers set the number of cards: a shorter goldOffers would fail on the index, and
        // offers beyond the fifth would not be shown.
        for (int i = 0; i < buys.Length; i++)
        {
            var offer = shop.goldOffers[i];
            var card = OfferCard(k, board.transform, "Coin" + (i + 2), Slot(i + 1, count));
            // The pile follows the card's position and not the gold amount, so offers should be
            // listed from small to large.
            CoinPile(k, card.transform, new Vector2(0, 70), i + 1);
            k.Text(card.transform, "Amount", new Vector2(0, -28), offer.gold.ToString(), 54, k.C(p => p.gold));
            DiamondPrice(k, card.transform, "BuyCoin" + (i + 2), offer.diamonds, buys[i]);
        }
        return board;
    }

    /// <summary>A heap of coins that grows with the offer, from one coin to five; lower coins are drawn first.</summary>
    private static void CoinPile(UiKit k, Transform parent, Vector2 at, int coins)
    {
        var pile = k.Node(parent, "Pile", at);
        // The last arm takes 5 and anything else, and lays six coins; the fifth offer therefore
        // shows six.
        Vector2[] spots = coins switch
        {
            1 => [new(0, 0)],
            2 => [new(-24, -14), new(24, 14)],
            3 => [new(-44, -20), new(44, -20), new(0, 14)],
            4 => [new(-44, -20), new(0, -20), new(44, -20), new(-22, 14)],
            _ => [new(-44, -20), new(0, -20), new(44, -20), new(-22, 14), new(22, 14), new(0, 48)],
        };
        for (int i = 0; i < spots.Length; i++) k.Icon(pile.transform, "Coin" + i, spots[i], IconKind.Coin, 64, Color.white);
    }

    // ---- Items ----

    private static GameObject BuildItemBoard(UiKit k, Transform parent, ShopPurchase shop)
    {
        var board = k.Node(parent, "BoardItem", Vector2.Zero);
        Action[] buys = [shop.PressedBuyItem1, shop.PressedBuyItem2, shop.PressedBuyItem3, shop.PressedBuyItem4, shop.PressedBuyItem5];
        var items = k.layout.items;
        // Sized before the loop, which fills one label per offer, so the shop can find a label by
        // its offer's index.
        shop.ownedTxt = new UILabel?[buys.Length];
        for (int i = 0; i < buys.Length; i++)
        {
            var offer = shop.itemOffers[i];
            var card = OfferCard(k, board.transform, "Item" + (i + 1), Slot(i, buys.Length));
            // The last arm catches every item not named above and shows it as a spin ticket, so a
            // new kind of item needs its own arm. The name is a text key, looked up when the label
            // is made.
            var (icon, tint, detail, name) = offer.item switch
            {
                ShopPurchase.Pierce => (IconKind.PierceItem, HudLayout.C(items.pierce), HudLayout.C(items.piercePlate), "itemPierce"),
                ShopPurchase.Heal => (IconKind.HealItem, HudLayout.C(items.heal), Color.white, "itemHeal"),
                ShopPurchase.BuffArrow => (IconKind.ArrowRain, HudLayout.C(items.buffArrow), Color.white, "itemBuffArrow"),
                ShopPurchase.Shield => (IconKind.ShieldItem, HudLayout.C(items.shield), HudLayout.C(items.shieldFace), "itemShield"),
                _ => (IconKind.Ticket, k.C(p => p.play), k.C(p => p.panelEdge), "itemTicketSpin"),
            };
            k.Icon(card.transform, "Icon", new Vector2(-30, 80), icon, 100, tint, detail);
            k.Text(card.transform, "Amount", new Vector2(40, 60), "+" + offer.amount, 50, k.C(p => p.text), TextAlign.Left);
            k.Text(card.transform, "Name", new Vector2(0, 2), k.T(name), 36, k.C(p => p.text));
            // Starts empty; the shop holds both this label and the word for it.
            shop.ownedTxt[i] = k.Text(card.transform, "Owned", new Vector2(0, -40), "", 28, k.C(p => p.mutedText));
            DiamondPrice(k, card.transform, "BuyItem" + (i + 1), offer.diamonds, buys[i]);
        }
        return board;
    }

    // ---- Diamonds ----

    /// <summary>Where diamonds come from: nothing here is for sale.</summary>
    private static GameObject BuildDiamondBoard(UiKit k, Transform parent)
    {
        var board = k.Node(parent, "BoardDiamond", Vector2.Zero);
        k.Text(board.transform, "Title", new Vector2(0, 232), k.T("diamondsTitle"), 48, k.C(p => p.diamond));

        // The gift and wheel colours come from the menu's layout, so a change there shows here
        // too.
        var menu = k.layout.menu;
        (IconKind icon, Color colour, Color detail, string text)[] sources =
        [
            (IconKind.Gift, HudLayout.C(menu.giftBox), HudLayout.C(menu.giftRibbon), "diamondsOnlineGift"),
            (IconKind.Checklist, k.C(p => p.mutedText), k.C(p => p.panel), "diamondsMissions"),
            (IconKind.Trophy, k.C(p => p.gold), Color.white, "diamondsAchievements"),
            (IconKind.Wheel, k.C(p => p.play), HudLayout.C(menu.giftRibbon), "diamondsWheel"),
            (IconKind.Skull, new Color(0.96f, 0.93f, 0.86f), k.C(p => p.panel), "diamondsBlackList"),
        ];
        for (int i = 0; i < sources.Length; i++)
        {
            var (icon, colour, detail, text) = sources[i];
            // Rows run from 130 down to -270 in steps of 100; at 86 tall they leave 14 between
            // them, and the last ends at -313, clear of the closing text.
            var row = k.Node(board.transform, "Source" + (i + 1), new Vector2(0, 130 - i * 100));
            k.Box(row.transform, "Back", Vector2.Zero, new Vector2(1400, 86), k.C(p => p.panelEdge), 0.4f, shadow: false);
            k.Icon(row.transform, "Icon", new Vector2(-630, 0), icon, 64, colour, detail);
            k.Text(row.transform, "Text", new Vector2(-570, 0), k.T(text), 38, k.C(p => p.text), TextAlign.Left);
        }
        k.Text(board.transform, "Spend", new Vector2(0, -382), k.T("diamondsSpend"), 34, k.C(p => p.mutedText));
        return board;
    }

    // ---- Shared ----

    private static GameObject OfferCard(UiKit k, Transform parent, string name, Vector2 at)
    {
        // The returned node is the card's centre, which the callers' offsets count from.
        var card = k.Node(parent, name, at);
        k.Box(card.transform, "Back", Vector2.Zero, OfferSize, k.C(p => p.panelEdge), 0.2f, shadow: false);
        return card;
    }

    /// <summary>The buy control of a diamond offer: the diamond and its price.</summary>
    private static void DiamondPrice(UiKit k, Transform card, string name, int diamonds, Action onClick)
    {
        // The price is only displayed here. The press goes straight to onClick without a check of
        // the balance, so shown and charged price agree only if the handler uses the same offer.
        var buy = k.Button(card, name, new Vector2(0, -110), BuySize, k.C(p => p.accept), onClick);
        k.Icon(buy.transform, "Diamond", new Vector2(-58, 0), IconKind.Diamond, 48, k.C(p => p.diamond));
        // Left-aligned, so a longer price grows away from the diamond.
        k.Text(buy.transform, "Cost", new Vector2(-22, 0), diamonds.ToString(), 46, Color.white, TextAlign.Left);
    }
}
