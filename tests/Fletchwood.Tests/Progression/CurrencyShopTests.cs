/*
 * Checks the shop for gold, items and diamonds by clicking its buttons in a running HUD, then
 * reading back panels, stored counters and match state. The tests that use a HudRig build their
 * own, reach the shop through a balance button or a shortfall call, and find its parts through the
 * small accessors at the top. Gold reaches the store only once its pop-up has closed, so a
 * purchase is followed by a wait before the balance is read. The last test needs no rig: it
 * damages a copy of the HUD layout and expects loading it to fail.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Progression;
using Fletchwood.Tests.Match;
using Fletchwood.Tests.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.Progression;

/// <summary>The currency shop, opened from the balances and used through the pointer.</summary>
public class CurrencyShopTests
{
    /// <summary>
    /// The root under which CoinBtn and DiamonBtn are looked up. The same object serves on the
    /// menu, in a match and over the win screen.
    /// </summary>
    private static GameObject Balances(HudRig rig) => rig.ui.topRight!.gameObject;

    private static GameObject Shop(HudRig rig) => rig.ui.shopPurchasePanel!;

    private static ShopPurchase Controller(HudRig rig) => rig.ui.CurrencyShop!;

    /// <summary>The one board on show, and the tabs lit with it.</summary>
    private static void AssertPage(HudRig rig, string board)
    {
        var s = Controller(rig);
        // The boards and the tab pairs below must keep one order, coin, item, diamond, because the
        // loop matches them by index.
        var boards = new[] { s.boardCoin!, s.boardItem!, s.boardDiamond! };
        // Comparing the active names with a one-element array fails when no board is shown as well
        // as when two are.
        Assert.Equal(new[] { board }, boards.Where(b => b.activeSelf).Select(b => b.name));
        var lit = new[] { (s.pickCoin!, s.unPickCoin!), (s.pickItem!, s.unPickItem!), (s.pickDiamond!, s.unPickDiamond!) };
        for (int i = 0; i < boards.Length; i++)
        {
            bool shown = boards[i].name == board;
            // Both pictures of a tab are checked, so one with both on or both off fails. For
            // BoardItem the expected pairs are (false, true), (true, false), (false, true).
            Assert.Equal((shown, !shown), (lit[i].Item1.activeSelf, lit[i].Item2.activeSelf));
        }
    }

    /// <summary>
    /// The pop-up going away is the signal that its gold has been credited; reading the balance
    /// earlier would give the old figure.
    /// </summary>
    private static void WaitForGoldToLand(HudRig rig) =>
        rig.game.RunUntil(() => !rig.ui.getGoldBonusPanel!.activeSelf, 5f, "the gold pop-up to credit its gold");

    [Theory]
    [InlineData("CoinBtn", "BoardCoin")]
    [InlineData("DiamonBtn", "BoardDiamond")]
    public void A_balance_on_the_menu_opens_its_page_in_the_menus_place_and_back_gives_the_menu_back(string balance, string board)
    {
        using var rig = new HudRig();
        rig.Click(Balances(rig), balance);
        Assert.True(Shop(rig).activeSelf);
        Assert.False(rig.ui.mainPanel!.activeSelf);
        // This flag goes with the shop having replaced the main panel. The shortfall test expects
        // it false, with the main panel left on.
        Assert.True(rig.ui.isClickShopPurchase);
        AssertPage(rig, board);

        rig.Click(Shop(rig), "TabItem");
        AssertPage(rig, "BoardItem");
        rig.Click(Shop(rig), "TabDiamond");
        AssertPage(rig, "BoardDiamond");
        rig.Click(Shop(rig), "TabCoin");
        AssertPage(rig, "BoardCoin");

        rig.Click(Shop(rig), "BackButton");
        Assert.False(Shop(rig).activeSelf);
        Assert.True(rig.ui.mainPanel.activeSelf);
        Assert.False(rig.ui.isClickShopPurchase);
        // Closing over a held match counts it back in, so this makes sure that closing over the
        // menu does not set a match running.
        Assert.NotEqual(StateGame.RunningGame, rig.gc.stateGame);
    }

    [Fact]
    public void A_shortfall_elsewhere_opens_the_shop_over_the_screen_on_its_page_and_closing_leaves_the_screen_as_it_was()
    {
        using var rig = new HudRig();
        rig.ui.OnStartNotEnoughCoin();
        rig.Frames(1);
        Assert.True(Shop(rig).activeSelf);
        AssertPage(rig, "BoardCoin");
        // Not opened from the menu: the screen under it stays as it is.
        Assert.True(rig.ui.mainPanel!.activeSelf);
        Assert.False(rig.ui.isClickShopPurchase);

        // The second shortfall arrives while the shop is already open, and has to turn the page
        // rather than be ignored.
        rig.ui.OnStartNotEnoughDiamond();
        AssertPage(rig, "BoardDiamond");
        rig.Click(Shop(rig), "BackButton");
        Assert.False(Shop(rig).activeSelf);
        Assert.True(rig.ui.mainPanel.activeSelf);
    }

    // Every offer of both pages: its button, its price, the key it adds to and the amount.
    public static TheoryData<string, int, string, int> Offers => new()
    {
        { "BuyCoin2", 1, GamePlayVariable.gold, 1000 },
        { "BuyCoin3", 10, GamePlayVariable.gold, 15000 },
        { "BuyCoin4", 100, GamePlayVariable.gold, 200000 },
        { "BuyCoin5", 200, GamePlayVariable.gold, 500000 },
        { "BuyCoin6", 500, GamePlayVariable.gold, 1500000 },
        { "BuyItem1", 5, GamePlayVariable.pierce, 20 },
        { "BuyItem2", 10, GamePlayVariable.heal, 10 },
        { "BuyItem3", 20, GamePlayVariable.buffArrow, 10 },
        { "BuyItem4", 10, GamePlayVariable.shield, 10 },
        { "BuyItem5", 10, GamePlayVariable.amountTicketSpin, 8 },
    };

    /// <summary>
    /// Each offer is tried twice in one rig, first with cost - 1 diamonds and then with exactly the
    /// cost. For BuyCoin3 that is 9 diamonds, which are kept, then 10, which leave 0 and add 15000
    /// gold.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void One_diamond_short_turns_to_the_diamond_page_and_charges_nothing_and_the_exact_price_buys_the_offer(
        string button, int cost, string key, int amount)
    {
        using var rig = new HudRig();
        bool items = button.StartsWith("BuyItem");
        string tab = items ? "TabItem" : "TabCoin", board = items ? "BoardItem" : "BoardCoin";
        // Taken before any purchase, so the later checks measure the change and do not depend on
        // the stock a new player starts with.
        int before = rig.Pref(key);
        rig.Click(Balances(rig), "CoinBtn");

        rig.gc.diamond = cost - 1;
        rig.Click(Shop(rig), tab);
        rig.Click(Shop(rig), button);
        AssertPage(rig, "BoardDiamond");
        Assert.False(rig.ui.getGoldBonusPanel!.activeSelf);
        // Time runs on after the refusal so that a reward credited late would still be caught by
        // the two checks below.
        rig.Run(3.5f);
        Assert.Equal(cost - 1, rig.gc.diamond);
        Assert.Equal(before, rig.Pref(key));

        rig.gc.diamond = cost;
        // The refusal left the diamond page up, so the offer's own tab has to be chosen again
        // before its button is used.
        rig.Click(Shop(rig), tab);
        AssertPage(rig, board);
        rig.Click(Shop(rig), button);
        // Read from the store straight after the click: the diamonds have to be saved as spent
        // before the wait for the gold.
        Assert.Equal(0, rig.Pref(GamePlayVariable.diamond));
        WaitForGoldToLand(rig);
        Assert.Equal(before + amount, rig.Pref(key));
        Assert.True(Shop(rig).activeSelf);
        // Only the item cards have a stock label to check. The last character of the button's name
        // leads to the card, so BuyItem3 gives Item3.
        if (!items) return;
        // The card's stock follows the purchase.
        var card = Shop(rig).transform.FindDeep("Item" + button[^1])!;
        Assert.Equal(Controller(rig).ownedWord + " " + (before + amount), card.FindDeep("Owned")!.gameObject.GetComponent<Fletchwood.Platform.UI.UILabel>()!.text);
    }

    /// <summary>
    /// The skin comes when the total reaches exactly 5: 4 videos before make 5 and unlock it, while
    /// 0 make 1 and 5 make 6, and neither does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_video_offer_pays_200_to_399_and_the_fifth_video_of_all_unlocks_skin_5(int watchedBefore, bool unlocks)
    {
        using var rig = new HudRig();
        // Written after the rig has started, so the test passes only if the count is read from the
        // store later on, not from a copy made at start-up.
        rig.world.Prefs.SetInt(GamePlayVariable.amountWatchAds, watchedBefore);
        rig.Click(Balances(rig), "CoinBtn");
        // No video has loaded yet, so the offer has to be dead until FinishLoad below.
        Assert.False(rig.game.Button(Shop(rig), "BuyCoin1").interactable);

        rig.ads.video.FinishLoad();
        rig.Click(Shop(rig), "BuyCoin1");
        Assert.Equal(1, rig.ads.video.shows);
        // Reward before Close is the order of a video watched to its end; the test of a video cut
        // short calls Close alone.
        rig.ads.video.Reward();
        rig.ads.video.Close();
        // The amount is not known in advance, so it is read from the pop-up's label, just after
        // the text delay and before the pop-up closes.
        rig.Run(GoldBonusEffect.TextDelay + 0.05f);
        int gold = int.Parse(rig.ui.getGoldBonusPanel!.GetComponent<GoldBonusEffect>()!.coinTxt!.text);
        Assert.InRange(gold, 200, 399);
        // The first counter starts from nothing in a new rig, while the second goes on from the
        // seeded total. With 4 seeded they read 1 and 5.
        Assert.Equal(1, rig.Pref(GamePlayVariable.countWatchAds));
        Assert.Equal(watchedBefore + 1, rig.Pref(GamePlayVariable.amountWatchAds));
        Assert.Equal(unlocks, rig.gc.skinUnLock.Contains(GameController.AdsSkin));
        // The flag is tested along with the panel, so a notice about something else would not pass
        // for the skin's announcement.
        Assert.Equal(unlocks, rig.ui.notiPanel!.activeSelf && rig.ui.Notice!.isWatchAdsBonus);
        // Short of the skin, the skins shop's counter of videos moves on too.
        if (!unlocks) Assert.Equal("(" + (watchedBefore + 1) + "/5)", rig.ui.Shop!.progressTxtWatchAds!.text);
        // The figure shown has to be the figure paid. The store holds no gold beforehand, so the
        // two are simply equal.
        WaitForGoldToLand(rig);
        Assert.Equal(gold, rig.Pref(GamePlayVariable.gold));
    }

    /// <summary>
    /// Closing without a reward must leave both the gold and the count of videos alone, or skipped
    /// videos would bring the skin nearer.
    /// </summary>
    [Fact]
    public void A_video_closed_before_its_reward_gives_nothing()
    {
        using var rig = new HudRig();
        rig.Click(Balances(rig), "CoinBtn");
        rig.ads.video.FinishLoad();
        rig.Click(Shop(rig), "BuyCoin1");
        rig.ads.video.Close();
        rig.Run(3.5f);
        Assert.False(rig.ui.getGoldBonusPanel!.activeSelf);
        Assert.Equal(0, rig.Pref(GamePlayVariable.gold));
        Assert.Equal(0, rig.Pref(GamePlayVariable.amountWatchAds));
        Assert.True(Shop(rig).activeSelf);
    }

    /// <summary>
    /// Opening the shop holds the match, and closing it starts a countdown only if there is still a
    /// match to return to. The two other cases end it while the shop is open.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("the hero falls", false)]
    [InlineData("the boss falls", false)]
    public void A_balance_in_a_match_holds_it_and_closing_counts_it_back_in_unless_it_is_over(string meanwhile, bool resumes)
    {
        using var rig = new HudRig();
        rig.StartMatch();
        int heals = rig.gc.heal;
        // Exactly the price of BuyItem2, the ten heals bought below.
        rig.gc.diamond = 10;

        rig.Click(Balances(rig), "DiamonBtn");
        Assert.True(Shop(rig).activeSelf);
        AssertPage(rig, "BoardDiamond");
        Assert.Equal(StateGame.PauseGame, rig.gc.stateGame);
        Assert.True(rig.manager.isPause);
        // Held, not frozen: the shop's own pop-ups and counters keep running.
        Assert.Equal(1f, rig.world.Time.timeScale);
        Assert.True(rig.ui.gameplayPanel!.activeSelf);

        rig.Click(Shop(rig), "TabItem");
        rig.Click(Shop(rig), "BuyItem2");
        Assert.Equal(heals + 10, rig.gc.heal);
        // The hero really dies in the arena, while the boss's fall is reduced to the isEndGame
        // flag, which closing has to respect by itself.
        switch (meanwhile)
        {
            case "the hero falls": LiveArena.Kill(rig.manager.player!); break;
            case "the boss falls": rig.manager.isEndGame = true; break;
        }
        rig.Click(Shop(rig), "BackButton");
        Assert.False(Shop(rig).activeSelf);
        Assert.Equal(resumes, rig.ui.pausePanel!.activeSelf);
        if (!resumes)
        {
            // A resume is not immediate, so the state is read only after some time has passed.
            rig.Run(1f);
            Assert.NotEqual(StateGame.RunningGame, rig.gc.stateGame);
            return;
        }
        // The item buttons show what was bought while the match stood still.
        Assert.Equal((heals + 10).ToString(), rig.ui.healTxtModeCampainPanel!.text);
        // Still paused just after Back: the match is handed over when the countdown ends, not at
        // the click.
        Assert.Equal(StateGame.PauseGame, rig.gc.stateGame);
        rig.game.RunUntil(() => rig.gc.stateGame == StateGame.RunningGame, 4f, "the countdown to hand the match back");
        Assert.False(rig.manager.isPause);
        Assert.False(rig.ui.pausePanel.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_shop_once_nothing_covers_it_P_does_not_pause_over_it_and_the_pause_menu_keeps_it_shut()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        // Pays for BuyCoin2, whose gold pop-up is what covers the shop further down.
        rig.gc.diamond = 1;
        rig.Click(Balances(rig), "CoinBtn");
        rig.game.Key(Key.P);
        // Two panels are easily confused here: pausePanel2 is the pause menu, and pausePanel shows
        // the countdown that follows closing the shop.
        Assert.False(rig.ui.pausePanel2!.activeSelf);
        Assert.True(Shop(rig).activeSelf);

        rig.Click(Shop(rig), "BuyCoin2");
        Assert.True(rig.ui.getGoldBonusPanel!.activeSelf);
        // Pressed while the pop-up covers the shop, so it must neither close the shop nor cost the
        // player the gold still to be credited.
        rig.game.Key(Key.Escape);
        Assert.True(Shop(rig).activeSelf);
        WaitForGoldToLand(rig);
        Assert.Equal(1000, rig.Pref(GamePlayVariable.gold));

        rig.game.Key(Key.Escape);
        Assert.False(Shop(rig).activeSelf);
        Assert.True(rig.ui.pausePanel!.activeSelf);
        rig.game.RunUntil(() => rig.gc.stateGame == StateGame.RunningGame, 4f, "the match to resume");

        // Time stands still under the pause menu, and with it the shop's rewards: the balances wait.
        rig.Click(rig.ui.gameplayPanel!, "PauseButton");
        rig.Click(Balances(rig), "CoinBtn");
        Assert.False(Shop(rig).activeSelf);
        Assert.True(rig.ui.pausePanel2.activeSelf);
    }

    [Fact]
    public void Over_an_end_screen_Escape_under_a_pop_up_leaves_the_shop_and_the_screen_alone()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        rig.manager.Pause();
        rig.manager.OnWinGame();
        // The win screen brings its controls in late, and a notice may come with them; both are
        // dealt with before the balance is clicked.
        rig.game.RunUntil(() => rig.ui.backBtnWinGame!.activeSelf, 8f, "the win screen's controls");
        rig.game.CloseNotice();
        rig.gc.diamond = 1;
        rig.Click(Balances(rig), "CoinBtn");
        rig.Click(Shop(rig), "BuyCoin2");

        rig.game.Key(Key.Escape);
        Assert.True(Shop(rig).activeSelf);
        Assert.True(rig.ui.endWinPanel!.activeSelf);
        // The menu must stay hidden: Escape may not pass through the shop to the win screen and
        // leave it.
        Assert.False(rig.ui.mainPanel!.activeSelf);

        WaitForGoldToLand(rig);
        rig.game.Key(Key.Escape);
        Assert.False(Shop(rig).activeSelf);
        Assert.True(rig.ui.endWinPanel.activeSelf);
    }

    /// <summary>
    /// The first case cuts out one of the gold offers, the second misspells an item, and the third
    /// puts the lower bound, 400, above the upper, 399.
    /// </summary>
    [Theory]
    [InlineData("{ \"diamonds\": 500, \"gold\": 1500000 }", "", "currencyShop.goldOffers needs 5 offers")]
    [InlineData("\"item\": \"heal\"", "\"item\": \"heals\"", "currencyShop.itemOffers[1].item \"heals\" is not one of")]
    [InlineData("\"adGold\": [200, 399]", "\"adGold\": [400, 399]", "currencyShop.adGold needs two numbers")]
    public void Broken_shop_prices_stop_the_start_with_the_file_and_the_fault(string good, string bad, string fault)
    {
        var content = GameContent.LocateFolder();
        var shipped = File.ReadAllText(Path.Combine(content, HudLayout.File));
        // Replace changes nothing when the text is absent, so without this check a reworded
        // shipped file would be tested undamaged and fail for a misleading reason.
        Assert.Contains(good, shipped);
        var folder = Directory.CreateTempSubdirectory("hud").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, HudLayout.File), shipped.Replace(good, bad));
            Directory.CreateDirectory(Path.Combine(folder, TextTable.Folder));
            // The English texts are copied unchanged, which leaves the damaged layout as the only
            // fault put into the folder.
            File.Copy(Path.Combine(content, TextTable.Folder, "en.json"), Path.Combine(folder, TextTable.Folder, "en.json"));
            var e = Assert.Throws<InvalidDataException>(() => HudLayout.Load(new GameContent(folder)));
            Assert.Contains(Path.Combine(folder, HudLayout.File), e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the folder behind;
            // recursive because it holds files and a subfolder.
            Directory.Delete(folder, true);
        }
    }
}
