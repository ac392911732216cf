using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>
/// The way into the currency shop: the gold and diamond balances, in the menu and in a match, and
/// any purchase that finds too little gold or too few diamonds.
/// </summary>
public sealed partial class UIManager
{
    public GameObject? shopPurchasePanel;
    /// <summary>The currency shop was opened from the main menu, which it gives back on closing.</summary>
    public bool isClickShopPurchase;

    /// <summary>The currency shop's controller, on <see cref="shopPurchasePanel"/>.</summary>
    public ShopPurchase? CurrencyShop => shopPurchasePanel?.GetComponent<ShopPurchase>();

    public void PressedCoinBtn() => OpenFromBalance(s => s.OnStartCoin());

    public void PressedDiamonBtn() => OpenFromBalance(s => s.OnStartDiamond());

    public void OnStartNotEnoughCoin() => ShowCurrencyShop(s => s.OnStartCoin());

    public void OnStartNotEnoughDiamond() => ShowCurrencyShop(s => s.OnStartDiamond());

    private void OpenFromBalance(Action<ShopPurchase> page)
    {
        // The balances sit above every panel, so coins can land on them; a pop-up or question over
        // the screen must still be answered first. The shop's rewards count in game time, which the
        // pause menu stops, so it does not open over it either.
        if (world.Time.timeScale == 0f) return;
        // Nor while the screen fades into another: the fade's swap would open that screen under the shop, and the
        // shop's back control would then bring the menu over it.
        foreach (var cover in new[] { notiPanel, quitPanel, getGoldBonusPanel, getDiamondBonusPanel, transition })
            if (cover is { activeInHierarchy: true }) return;
        if (mainPanel is { activeInHierarchy: true })
        {
            mainPanel.SetActive(false);
            isClickShopPurchase = true;
        }
        else if (IsMatchUnderWay())
        {
            // The match stands still while the shop is open; closing the shop counts it back in.
            Manager.instance!.Pause();
        }
        ShowCurrencyShop(page);
    }

    /// <summary>A match on the HUD that a pause would hold: not won, not lost, with its hero standing.</summary>
    public bool IsMatchUnderWay() =>
        gameplayPanel is { activeInHierarchy: true }
        && Manager.instance is { isEndGame: false, player: { isDestroyed: false, isDie: false } }
        && GameController.instance?.stateGame is StateGame.RunningGame or StateGame.PauseGame;

    private void ShowCurrencyShop(Action<ShopPurchase> page)
    {
        if (CurrencyShop is not { } shop) return;
        page(shop);
        shopPurchasePanel!.SetActive(true);
    }
}
