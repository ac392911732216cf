/*
 * Tests the skins shop by clicking its controls in a running scene: upgrades, purchases, skins
 * earned by videos, and the carousel, plus the AutoPlayer that shops by itself. Each test sets up
 * a player through Rig, opens the shop, steps to a skin where needed, and then compares the labels
 * on screen with the stored values and the levels held by UpgradeManager. UpgradeManager.instance
 * is static and belongs to the running game, so it is read only after the Rig has been made.
 * Upgrades and videos take several frames to finish, so the helpers run the scene on before
 * anything is checked.
 */
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Progression;

/// <summary>The skins shop through the real scene and the pointer.</summary>
public class ShopTests
{
    // Catalogue indices used here (content/skins.json).
    private const int Quality3Skin = 4, DiamondSkin = 6, Quality5Skin = 9;

    /// <summary>
    /// Owns one running game with its scripted video network; disposing of it ends the game. The
    /// network is a field initializer, so it exists before the constructor hands it to the scene.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly ScriptedAdNetwork ads = new();
        public readonly GameScene game;

        /// <summary>
        /// Writes the whole store before the scene is made, since the game reads it on starting.
        /// The isFirstPlay mark makes it a returning player, whose holdings are not filled in as
        /// for a new one. With bow or outfit left null, no levels are stored for it.
        /// </summary>
        public Rig(int[] owned, int worn = 0, int gold = 0, int diamond = 0, int watched = 0, int[]? bow = null, int[]? outfit = null)
        {
            var prefs = new MemoryPreferences();
            prefs.SetInt(GamePlayVariable.isFirstPlay, 1);
            prefs.SetInt(GamePlayVariable.level, 1);
            prefs.SetIntArray(GamePlayVariable.skinUnlocked, owned);
            prefs.SetInt(GamePlayVariable.curSkin, worn);
            prefs.SetInt(GamePlayVariable.gold, gold);
            prefs.SetInt(GamePlayVariable.diamond, diamond);
            prefs.SetInt(GamePlayVariable.amountWatchAds, watched);
            if (bow != null) prefs.SetIntArray(GamePlayVariable.bowLevel, bow);
            if (outfit != null) prefs.SetIntArray(GamePlayVariable.outfitLevel, outfit);
            game = new GameScene(prefs: prefs, ads: ads);
        }

        public UIManager ui => game.ui;
        public ShopUIController shop => ui.Shop!;
        public GameObject panel => ui.shopPanel!;

        public void Open()
        {
            game.Click(ui.mainPanel!, "ShopButton");
            // The current card is waited for too, because the helpers and tests read shop.curChar
            // without a check.
            game.RunUntil(() => panel.activeInHierarchy && !ui.transition!.activeInHierarchy && shop.curChar != null, 3f, "the shop to open");
        }

        /// <summary>Steps the carousel with its arrow controls until the skin is on show.</summary>
        public void ShowSkin(int id)
        {
            // Compares catalogue numbers to choose the direction, which relies on the cards
            // standing in that order. Twenty tries bound the loop, so a carousel that is stuck
            // ends in the failed assertion below rather than in an endless run.
            for (int i = 0; i < 20 && shop.curChar!.ID != id; i++)
            {
                game.Click(panel, shop.curChar.ID < id ? "NextButton" : "PrevButton");
                game.Frames(20);
            }
            Assert.Equal(id, shop.curChar!.ID);
        }

        /// <summary>
        /// Presses an upgrade control and waits for the upgrade to finish, shown by its mask being
        /// enabled again. The mask is also enabled at rest, so the wait has meaning only because
        /// the press switches it off first.
        /// </summary>
        public void Upgrade(string button, UIButtonCollider collider)
        {
            game.Click(panel, button);
            game.RunUntil(() => collider() is { enabled: true }, 4f, $"{button} to land");
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// A function rather than the button itself, so that each look during the wait reads the shop's
    /// field afresh.
    /// </summary>
    private delegate Fletchwood.Platform.UI.UIButton? UIButtonCollider();

    /// <summary>
    /// The seven prices add up to 315000, so 400000 gold pays for them all and money never stops
    /// the climb.
    /// </summary>
    [Fact]
    public void A_quality_three_bow_costs_its_seven_steps_and_ends_at_three_point_one_times_its_damage_with_the_button_gone()
    {
        using var rig = new Rig([0, Quality3Skin], worn: Quality3Skin, gold: 400_000);
        rig.Open();
        var shop = rig.shop;
        Assert.Equal(Quality3Skin, shop.curChar!.ID);
        float baseDamage = rig.game.gc.skins[Quality3Skin].damage;

        var costs = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // Read before the press, because the label moves on to the next step's price once the
            // upgrade lands.
            costs.Add(int.Parse(shop.costUpgradeDamage!.text));
            int gold = rig.game.gc.gold;
            rig.Upgrade("UpgradeDamageBtn", () => shop.maskDamageUpgrade);
            Assert.Equal(gold - costs[^1], rig.game.Pref(GamePlayVariable.gold));
        }

        Assert.Equal([5000, 10000, 20000, 30000, 50000, 80000, 120000], costs);
        Assert.False(shop.upgradeDamageBtn!.activeSelf);
        Assert.Equal(7, UpgradeManager.instance!.bowLevel[Quality3Skin]);
        Assert.Equal(7, rig.game.Pref(GamePlayVariable.upgradeDamage));
        float damage = baseDamage * 3.1f;
        Assert.Equal(ShopUIController.DamageText(damage), shop.damageInfo!.text);
        // The bar is full at a damage of 50, whatever the skin.
        Assert.Equal(damage / 50f, shop.progressDamage!.fillAmount, 4);
        // The match uses what the shop shows.
        Assert.Equal(baseDamage * 3.1f, baseDamage + UpgradeManager.instance.GetDamageUpgrade(Quality3Skin), 4);
    }

    /// <summary>
    /// The steps add 12, 14, 16, 18, 20 and 22, each two more than the one before: 16 + 102 = 118,
    /// so the bar ends just short of full.
    /// </summary>
    [Fact]
    public void A_quality_five_outfit_climbs_to_118_of_120_in_six_steps_and_the_button_goes()
    {
        using var rig = new Rig([0, Quality5Skin], worn: Quality5Skin, gold: 2_000_000);
        rig.Open();
        var shop = rig.shop;
        // The value before any step goes in first, which is why six upgrades give seven entries.
        var shown = new List<string> { shop.healthInfo!.text };
        for (int i = 0; i < 6; i++)
        {
            rig.Upgrade("UpgradeHealthBtn", () => shop.maskHealhUpgrade);
            shown.Add(shop.healthInfo.text);
        }
        Assert.Equal(["16/120", "28/120", "42/120", "58/120", "76/120", "96/120", "118/120"], shown);
        Assert.False(shop.upgradeHealthBtn!.activeSelf);
        Assert.Equal(118 / 120f, shop.progressHealth!.fillAmount, 4);
        Assert.Equal(6, rig.game.Pref(GamePlayVariable.upgradeHealth));
    }

    /// <summary>
    /// 44 of 550 is 0.08, the same share as a damage of 4 on the bar's scale of 50. The first step
    /// costs 1000, so 999 gold is one short.
    /// </summary>
    [Fact]
    public void The_first_skin_shows_44_of_550_with_a_fill_of_0_08_and_an_upgrade_short_of_gold_charges_nothing()
    {
        using var rig = new Rig([0], gold: 999);
        rig.Open();
        var shop = rig.shop;
        Assert.Equal("44/550", shop.damageInfo!.text);
        Assert.Equal(0.08f, shop.progressDamage!.fillAmount, 4);
        Assert.Equal("1000", shop.costUpgradeDamage!.text);

        rig.game.Click(rig.panel, "UpgradeDamageBtn");
        // Short of gold: the currency shop opens on its gold page.
        Assert.True(rig.ui.shopPurchasePanel!.activeSelf);
        Assert.True(rig.ui.CurrencyShop!.boardCoin!.activeSelf);
        Assert.Equal(999, rig.game.Pref(GamePlayVariable.gold));
        Assert.Equal(0, UpgradeManager.instance!.bowLevel[0]);
        // The mask is still enabled, so the refused press did not start an upgrade.
        Assert.True(shop.maskDamageUpgrade!.enabled);
    }

    /// <summary>
    /// Only skin 3 changes between the cases. At bow 7 and outfit 6 nothing is left to buy, and one
    /// step missing from either has to light the badge.
    /// </summary>
    [Theory]
    [InlineData(7, 6, false)]
    [InlineData(6, 6, true)]
    [InlineData(7, 5, true)]
    public void The_badge_lights_only_for_a_step_that_can_be_paid_for(int bow, int outfit, bool lit)
    {
        int count = 12;
        // All twelve skins are owned, so no skin for sale can light the badge in place of an
        // upgrade.
        var all = Enumerable.Range(0, count).ToArray();
        var bows = Enumerable.Repeat(7, count).ToArray();
        var outfits = Enumerable.Repeat(6, count).ToArray();
        (bows[3], outfits[3]) = (bow, outfit);
        // Everything owned and at the top but one skin: ten million gold buys nothing else.
        using var rig = new Rig(all, gold: 10_000_000, bow: bows, outfit: outfits);
        // The shop is never opened: the badge has to be right from the start, within two frames.
        rig.game.Frames(2);
        Assert.Equal(lit, rig.shop.notice!.activeSelf);
    }

    [Fact]
    public void A_skin_without_a_gold_price_sells_for_diamonds_and_is_worn_at_once()
    {
        using var rig = new Rig([0], diamond: 59);
        var price = rig.game.gc.skins[DiamondSkin].diamond;
        // A gold price of 0 is what makes the shop ask for diamonds.
        Assert.Equal(0, rig.game.gc.skins[DiamondSkin].gold);
        rig.Open();
        rig.ShowSkin(DiamondSkin);
        var shop = rig.shop;
        Assert.True(shop.diamondIcon!.activeSelf);
        Assert.False(shop.coinIcon!.activeSelf);
        Assert.Equal(price.ToString(), shop.costBuyGold!.text);

        rig.game.Click(rig.panel, "BuyButton");
        Assert.True(rig.ui.shopPurchasePanel!.activeSelf);
        Assert.True(rig.ui.CurrencyShop!.boardDiamond!.activeSelf);
        Assert.Equal(59, rig.game.Pref(GamePlayVariable.diamond));
        // The currency shop lies over the skins shop and has to be closed before the buy control
        // can be pressed again.
        rig.ui.CurrencyShop.PressedBackBtn();

        // Exactly the price, so the purchase must go through and leave 0.
        rig.game.gc.diamond = price;
        rig.game.Click(rig.panel, "BuyButton");
        Assert.Equal(0, rig.game.Pref(GamePlayVariable.diamond));
        Assert.Equal([0, DiamondSkin], rig.game.world.Prefs.GetIntArray(GamePlayVariable.skinUnlocked));
        Assert.Equal(DiamondSkin, rig.game.Pref(GamePlayVariable.curSkin));
        Assert.True(shop.equipObj!.activeSelf);
        Assert.Equal(shop.equippedShop, shop.equipLabel!.text);
        Assert.True(shop.curChar!.isPlaying!.activeSelf);
        // The mark for the worn skin has to leave the old card when the new one gets it.
        Assert.False(rig.shop.scrollCharacter!.characterUIs[0].isPlaying!.activeSelf);
        Assert.Equal(price, shop.diamondsSpentOnSkins);
    }

    /// <summary>
    /// Plays one video through: it must be loaded before the press, and the reward comes before the
    /// close. The press is passed in because both the shop and the menu have a control that starts
    /// one.
    /// </summary>
    private static void WatchVideo(Rig rig, Action press)
    {
        rig.ads.video.FinishLoad();
        press();
        rig.ads.video.Reward();
        rig.ads.video.Close();
        rig.game.Frames(2);
    }

    [Fact]
    public void Videos_in_the_shop_count_toward_skin_5_and_the_fifth_unlocks_it_without_wearing_it()
    {
        using var rig = new Rig([0], watched: 3);
        rig.Open();
        rig.ShowSkin(GameController.AdsSkin);
        var shop = rig.shop;
        Assert.Equal("(3/5)", shop.progressTxtWatchAds!.text);

        WatchVideo(rig, () => rig.game.Click(rig.panel, "WatchAdsButton"));
        Assert.Equal("(4/5)", shop.progressTxtWatchAds.text);
        // Four of the five videos fill 0.8 of the bar.
        Assert.Equal(0.8f, shop.progressImgWatchAds!.fillAmount, 4);
        Assert.False(shop.curChar!.isUse);

        WatchVideo(rig, () => rig.game.Click(rig.panel, "WatchAdsButton"));
        // The skin is added to the owned ones, but the worn one is still 0; a bought skin, by
        // contrast, goes on at once.
        Assert.Equal([0, GameController.AdsSkin], rig.game.world.Prefs.GetIntArray(GamePlayVariable.skinUnlocked));
        Assert.Equal(0, rig.game.Pref(GamePlayVariable.curSkin));
        Assert.True(shop.curChar.isUse);
        Assert.False(shop.watchAds!.activeSelf);
        Assert.True(shop.equipObj!.activeSelf);
        Assert.Equal(shop.equipShop, shop.equipLabel!.text);
        Assert.True(rig.ui.Notice!.character!.activeSelf);

        // Worn only when the player says so.
        rig.game.Click(rig.ui.Notice.character, "BackButton");
        rig.game.Click(rig.panel, "EquipButton");
        Assert.Equal(GameController.AdsSkin, rig.game.Pref(GamePlayVariable.curSkin));
    }

    /// <summary>
    /// Videos watched on the menu and in the shop share one counter, so a fifth video on the menu
    /// completes four counted earlier.
    /// </summary>
    [Fact]
    public void The_fifth_video_on_the_menu_unlocks_skin_5_and_the_shop_shows_it_owned()
    {
        using var rig = new Rig([0], watched: 4);
        WatchVideo(rig, () => rig.game.Click(rig.ui.mainPanel!, "FreeGoldButton"));
        // Gives the gold reward time to land, then closes the notice, so that nothing covers the
        // shop control.
        rig.game.Run(4f);
        rig.game.CloseNotice();
        rig.Open();
        rig.ShowSkin(GameController.AdsSkin);
        Assert.True(rig.shop.curChar!.isUse);
        Assert.False(rig.shop.watchAds!.activeSelf);
        Assert.True(rig.shop.equipObj!.activeSelf);
    }

    /// <summary>
    /// A wheel step of 1 or the right key moves one card on, −1 or the left key one back. The
    /// frames after each input let the carousel settle before the current card is read.
    /// </summary>
    [Fact]
    public void The_wheel_and_the_arrow_keys_step_the_carousel_and_back_returns_to_the_menu()
    {
        using var rig = new Rig([0]);
        rig.Open();
        var shop = rig.shop;
        rig.game.world.Input.FeedWheel(1f);
        rig.game.Frames(40);
        Assert.Equal(1, shop.curChar!.ID);
        rig.game.Key(Key.Right);
        rig.game.Frames(40);
        Assert.Equal(2, shop.curChar!.ID);
        rig.game.Key(Key.Left);
        rig.game.Frames(40);
        rig.game.world.Input.FeedWheel(-1f);
        rig.game.Frames(40);
        Assert.Equal(0, shop.curChar!.ID);
        // At the first card there is nothing further left.
        rig.game.Key(Key.Left);
        rig.game.Frames(30);
        Assert.Equal(0, shop.curChar!.ID);

        rig.game.Click(rig.panel, "BackButton");
        rig.game.RunUntil(() => rig.ui.mainPanel!.activeInHierarchy && !rig.ui.transition!.activeInHierarchy, 3f, "the menu");
        Assert.False(rig.panel.activeInHierarchy);
    }

    [Fact]
    public void The_built_in_player_goes_shopping_for_the_next_step_and_a_thrifty_one_does_not()
    {
        // Each round has a game of its own, disposed of at the end of the round, so nothing bought
        // by the first player reaches the second.
        foreach (bool spending in new[] { true, false })
        {
            using var rig = new Rig([0], gold: 1500);
            var player = new AutoPlayer(rig.game.world, seed: 3, spending: spending);
            var levels = UpgradeManager.instance!;
            // At most 1200 frames, ended early by the first bow step. The thrifty player runs
            // through them all, which gives it time to go wrong.
            for (int i = 0; i < 60 * 20 && levels.bowLevel[0] == 0; i++)
            {
                // The player's input is fed before the frame that is to act on it.
                player.Feed();
                rig.game.world.Frame(GameScene.Frame);
            }
            // The bow's first step adds the most strength for its gold.
            Assert.Equal(spending ? 1 : 0, levels.bowLevel[0]);
            // The step costs 1000 of the 1500 gold, so 500 is left. The thrifty player may still
            // earn some gold, which is why only a lower limit is checked for it.
            Assert.Equal(spending ? 1000 : 0, rig.shop.goldSpentOnUpgrades);
            if (spending) Assert.Equal(500, rig.game.Pref(GamePlayVariable.gold));
            else Assert.True(rig.game.Pref(GamePlayVariable.gold) >= 1500);
        }
    }

    /// <summary>
    /// Asks NextPurchase directly, without running frames: the test sets gold, levels and skins by
    /// hand and looks at the answer. The last value of a Purchase is false for the bow step with no
    /// gold to pay for it, and true for putting on an owned skin, which costs nothing.
    /// </summary>
    [Fact]
    public void The_player_weighs_steps_by_strength_per_gold_and_wears_the_strongest_archer_it_owns()
    {
        using var rig = new Rig([0]);
        var gc = rig.game.gc;
        var levels = UpgradeManager.instance!;
        gc.gold = 0;
        // The bow's first step adds the most for the gold; it is saved up for.
        Assert.Equal(new AutoPlayer.Purchase(AutoPlayer.PurchaseKind.UpgradeBow, 0, 1000, false), AutoPlayer.NextPurchase(gc, levels));
        // With the first archer at the top, an archer that can grow stronger is the way on.
        levels.bowLevel[0] = UpgradeManager.MaxBowLevel;
        levels.outfitLevel[0] = UpgradeManager.MaxOutfitLevel;
        gc.gold = 1_000_000;
        var buy = AutoPlayer.NextPurchase(gc, levels)!.Value;
        Assert.Equal(AutoPlayer.PurchaseKind.BuySkin, buy.kind);
        // Bought, it is still weaker than the old one at the top: the old one stays on, the gold goes into the new one.
        gc.skinUnLock.Add(buy.skin);
        gc.currentSkin = buy.skin;
        Assert.Equal(new AutoPlayer.Purchase(AutoPlayer.PurchaseKind.Equip, 0, 0, true), AutoPlayer.NextPurchase(gc, levels));
        // With the strongest skin back on, the next step must go to the new one. Either the bow or
        // the outfit will do, since which gives more for its gold depends on the skin bought.
        gc.currentSkin = 0;
        var next = AutoPlayer.NextPurchase(gc, levels)!.Value;
        Assert.Equal(buy.skin, next.skin);
        Assert.Contains(next.kind, new[] { AutoPlayer.PurchaseKind.UpgradeBow, AutoPlayer.PurchaseKind.UpgradeOutfit });
    }
}
