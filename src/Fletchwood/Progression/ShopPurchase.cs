using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;

namespace Fletchwood.Progression;

/// <summary>
/// The currency shop, on <c>shopPurchasePanel</c>: diamonds turn into gold, combat items and spin
/// tickets, and a watched video gives a little gold. Three pages behind three tabs; a purchase short
/// of diamonds turns to the diamond page, which tells where diamonds are earned.
/// </summary>
public sealed class ShopPurchase : Component
{
    /// <summary>The gold page's diamond offers (<see cref="PressedBuyCoin2"/> to <see cref="PressedBuyCoin6"/>).</summary>
    public const int GoldOfferCount = 5;
    /// <summary>The item page's offers (<see cref="PressedBuyItem1"/> to <see cref="PressedBuyItem5"/>).</summary>
    public const int ItemOfferCount = 5;

    // What an item offer gives, by the name the offer tables use.
    public const string Pierce = "pierce", Heal = "heal", BuffArrow = "buffArrow", Shield = "shield", TicketSpin = "ticketSpin";
    public static readonly IReadOnlyList<string> Items = [Pierce, Heal, BuffArrow, Shield, TicketSpin];

    public sealed class GoldOffer
    {
        public int diamonds;
        public int gold;
    }

    public sealed class ItemOffer
    {
        public int diamonds;
        public string item = "";
        public int amount;
    }

    public static ShopPurchase? instance => SingletonSlot<ShopPurchase>.Current;

    // Each tab in its two looks, and each page's board.
    public GameObject? pickCoin, unPickCoin, pickItem, unPickItem, pickDiamond, unPickDiamond;
    public GameObject? boardCoin, boardItem, boardDiamond;

    /// <summary>Gold for the video offer: from the first to the second number, both included.</summary>
    public int[] adGold = [200, 399];
    public GoldOffer[] goldOffers = [];
    public ItemOffer[] itemOffers = [];
    /// <summary>The stock of each item offer's item, shown on its card; index as <see cref="itemOffers"/>.</summary>
    public UILabel?[] ownedTxt = [];
    public string ownedWord = "Owned";

    protected override void OnCreated() => SingletonSlot<ShopPurchase>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<ShopPurchase>.Release(this);

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The shop needs the game state.");

    // ---- Pages ----

    public void OnStartCoin() => ShowPage(boardCoin);

    public void OnStartItem()
    {
        ShowPage(boardItem);
        SetOwnedTxt();
    }

    public void OnStartDiamond() => ShowPage(boardDiamond);

    public void PressedTabCoin() => OnStartCoin();

    public void PressedTabItem() => OnStartItem();

    public void PressedTabDiamond() => OnStartDiamond();

    private void ShowPage(GameObject? board)
    {
        foreach (var b in new[] { boardCoin, boardItem, boardDiamond }) b?.SetActive(b == board);
        pickCoin?.SetActive(board == boardCoin);
        unPickCoin?.SetActive(board != boardCoin);
        pickItem?.SetActive(board == boardItem);
        unPickItem?.SetActive(board != boardItem);
        pickDiamond?.SetActive(board == boardDiamond);
        unPickDiamond?.SetActive(board != boardDiamond);
    }

    // ---- Gold page ----

    /// <summary>Gold for a video, paid only when the video closes after its reward.</summary>
    public void PressedBuyCoin1() => BridgeController.instance?.ShowRewardedAd(new Event(OnAdGoldRewarded), null);

    private void OnAdGoldRewarded()
    {
        int gold = Rng.Range(adGold[0], adGold[1] + 1);
        var ui = UIManager.instance;
        if (Game.CountWatchedAd()) ui?.OnShowCharWatchAdsBonus();
        else ui?.Shop?.SetCountWatchAds(PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds));
        ui?.OnStartGoldBonus(gold);
    }

    public void PressedBuyCoin2() => BuyGold(0);

    public void PressedBuyCoin3() => BuyGold(1);

    public void PressedBuyCoin4() => BuyGold(2);

    public void PressedBuyCoin5() => BuyGold(3);

    public void PressedBuyCoin6() => BuyGold(4);

    private void BuyGold(int index)
    {
        var offer = goldOffers[index];
        var ui = UIManager.instance;
        if (ui == null) return;
        if (Game.diamond < offer.diamonds)
        {
            ui.OnStartNotEnoughDiamond();
            return;
        }
        // The pop-up credits the gold when its coins have landed; the diamonds go at once.
        ui.OnStartGoldBonus(offer.gold);
        ui.RunEffectDiamond(-offer.diamonds, true);
    }

    // ---- Item page ----

    public void PressedBuyItem1() => BuyItem(0);

    public void PressedBuyItem2() => BuyItem(1);

    public void PressedBuyItem3() => BuyItem(2);

    public void PressedBuyItem4() => BuyItem(3);

    public void PressedBuyItem5() => BuyItem(4);

    private void BuyItem(int index)
    {
        var offer = itemOffers[index];
        var ui = UIManager.instance;
        if (ui == null) return;
        var gc = Game;
        if (gc.diamond < offer.diamonds)
        {
            ui.OnStartNotEnoughDiamond();
            return;
        }
        AddItems(gc, offer.item, offer.amount);
        ui.RunEffectDiamond(-offer.diamonds, true);
        SetOwnedTxt();
    }

    /// <summary>Adds to the item's stock and saves it at once, as every gift of items does.</summary>
    private static void AddItems(GameController gc, string item, int amount)
    {
        switch (item)
        {
            case Pierce:
                gc.AddPierce(amount);
                break;
            case Heal:
                gc.AddHeal(amount);
                break;
            case BuffArrow:
                gc.AddBuffArrow(amount);
                break;
            case Shield:
                gc.AddShield(amount);
                break;
            case TicketSpin:
                gc.AddTicketSpin(amount);
                break;
            default:
                throw new InvalidOperationException($"The shop has no item \"{item}\".");
        }
    }

    /// <summary>The stock of an item, by the name the offer tables use.</summary>
    public static int Owned(GameController gc, string item) => item switch
    {
        Pierce => gc.pierce,
        Heal => gc.heal,
        BuffArrow => gc.buffArrow,
        Shield => gc.shield,
        TicketSpin => gc.amountTicketSpin,
        _ => 0,
    };

    private void SetOwnedTxt()
    {
        var gc = GameController.instance;
        if (gc == null) return;
        for (int i = 0; i < ownedTxt.Length && i < itemOffers.Length; i++)
            if (ownedTxt[i] is { } label) label.text = ownedWord + " " + Owned(gc, itemOffers[i].item);
    }

    // ---- Closing ----

    public void PressedBackBtn()
    {
        gameObject.SetActive(false);
        var ui = UIManager.instance;
        if (ui == null) return;
        if (ui.isClickShopPurchase)
        {
            ui.isClickShopPurchase = false;
            ui.mainPanel?.SetActive(true);
            return;
        }
        if (ui.gameplayPanel is { activeInHierarchy: true })
        {
            // A match that ended, or a hero who fell, while the shop was open has nothing to resume.
            if (ui.IsMatchUnderWay()) ResumeMatch(ui);
            return;
        }
        if (ui.luckySpinPanel is { activeInHierarchy: true }) LuckySpin.instance?.RefreshTickets();
    }

    private static void ResumeMatch(UIManager ui)
    {
        PauseController.instance?.OnStart();
        ui.SetHealTxt();
        ui.SetShieldTxt();
        ui.SetPierceTxt();
        ui.SetBuffArrowTxt(false);
    }
}
