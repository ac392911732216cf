using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Proof;

/// <summary>Found by the monkey: presses in the moment a screen fades into another.</summary>
public sealed class ScreenChangeTests
{
    [Fact]
    public void A_balance_pressed_while_the_menu_fades_into_the_shop_leaves_one_screen_open()
    {
        using var game = new GameScene(seed: 4, before: GameScene.TodaysBonusTaken);
        var ui = game.ui;
        // The balances sit above every screen, the fade included.
        var diamonds = game.Button(game.world.Find("Canvas")!, "DiamonBtn");
        game.Click(ui.mainPanel!, "ShopButton");
        Assert.True(ui.transition!.activeInHierarchy, "no fade to the shop");
        game.ClickAt(game.ScreenPointOf(diamonds));
        game.Run(2f);

        // Whatever the press did, the shop and the menu are never open together, and leaving the currency shop,
        // if it opened, comes back to the shop it was over.
        if (ui.shopPurchasePanel!.activeInHierarchy) game.Click(ui.shopPurchasePanel, "BackButton");
        game.Run(1f);
        Assert.True(ui.shopPanel!.activeInHierarchy ^ ui.mainPanel!.activeInHierarchy,
            $"shop {ui.shopPanel.activeInHierarchy}, menu {ui.mainPanel.activeInHierarchy}");
    }
}
