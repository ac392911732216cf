/*
 * Presses the item buttons of a running match and checks what each press costs, what it does to
 * the hero and when a button stays shut. Each test builds its own GameScene, starts play, sets
 * gold and owned counts through Stock, then clicks or just reads the button. Results are read back
 * from the game controller's fields, the saved prefs and the HUD, which have to agree.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Tests.Integration;

/// <summary>The HUD's four item buttons in a campaign match, pressed through the pointer.</summary>
public class ItemTests
{
    private static PlayerController Hero(GameScene game) => game.Living<PlayerController>().Single();

    /// <summary>
    /// One point of damage takes the hero off full health, which the heal button requires before it
    /// opens.
    /// </summary>
    private static void Hurt(PlayerController hero) => hero.GetHit(1f, false, null, null, Vector2.Zero, 0f);

    private static void Stock(GameScene game, int gold, int heal = 0, int shield = 0, int pierce = 0, int buffArrow = 0)
    {
        var gc = game.gc;
        (gc.gold, gc.heal, gc.shield, gc.pierce, gc.buffArrow) = (gold, heal, shield, pierce, buffArrow);
        // The tests read the HUD straight after this, with no frame in between, so the labels and
        // buttons are refreshed here by hand.
        game.ui.SetShieldTxt();
        game.ui.SetHealTxt();
        game.ui.SetPierceTxt();
        // The cooldown test makes this call in mid-cooldown and expects it to leave the rain
        // button shut and its mask up.
        game.ui.SetBuffArrowTxt(false);
    }

    /// <summary>
    /// Heals cost 3000, so 2999 with none owned is one short and stays shut, while an owned heal
    /// opens the button with no gold at all. The price shows only when none is owned, whether or
    /// not it can be paid.
    /// </summary>
    [Theory]
    [InlineData(2999, 0, true, false, true)]
    [InlineData(3000, 0, true, true, true)]
    [InlineData(5000, 2, false, false, false)] // full health: owned heals wait
    [InlineData(0, 1, true, true, false)]
    public void The_heal_button_opens_only_for_a_hurt_hero_with_a_heal_or_its_price(int gold, int owned, bool hurt, bool usable, bool priceShown)
    {
        using var game = new GameScene();
        game.Play();
        Stock(game, gold, heal: owned);
        // No frame runs between the hit and the asserts, so the button's state must already follow
        // from the hit itself.
        if (hurt) Hurt(Hero(game));

        var ui = game.ui;
        Assert.Equal(usable, ui.healCollider!.interactable);
        Assert.Equal(!usable, ui.healMaskImgModeCampainPanel!.gameObject.activeSelf);
        Assert.Equal(priceShown, ui.valueHealModeCampain!.activeSelf);
        Assert.Equal(owned == 0 ? "" : owned.ToString(), ui.healTxtModeCampainPanel!.text);
    }

    [Fact]
    public void Buying_a_heal_with_the_last_3000_gold_heals_counts_the_gold_down_and_shuts_the_button()
    {
        using var game = new GameScene();
        game.Play();
        Stock(game, 3000);
        var hero = Hero(game);
        Hurt(hero);
        // Stock leaves the gold label alone, so it is set to 3000 here to give the countdown its
        // starting value.
        game.ui.SetGoldTxtMainPanel(3000);

        game.Click(game.ui.gameplayPanel!, "HealButton");
        Assert.Equal(0, game.gc.gold);
        Assert.Equal(0, game.Pref(GamePlayVariable.gold));
        Assert.Equal(hero.hp, hero.curHp);
        Assert.Equal(1, game.Pref(GamePlayVariable.useHealItem));
        Assert.Equal(1, game.Pref(GamePlayVariable.countUseHeal));
        Assert.False(game.ui.healCollider!.interactable);

        var shown = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            game.Frames(1);
            string text = game.ui.goldTxtMainPanel!.text;
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        // The click's own frames may already show the first steps; the count goes down in tenths to 0.
        Assert.Equal("0", shown[^1]);
        // Tenths of 3000 are steps of 300, so 3000, 2700 and so on to 0 make 11 texts. The frames
        // spent by the click may hide the first few, which leaves 7 to 10 distinct ones.
        Assert.All(shown, t => Assert.Equal(0, int.Parse(t) % 300));
        Assert.InRange(shown.Count, 7, 10);
    }

    [Fact]
    public void A_shield_from_stock_leaves_one_of_two_and_the_gold_alone()
    {
        using var game = new GameScene();
        game.Play();
        // 500 gold is below the shield's price of 3000, so only the owned shields can open the
        // button.
        Stock(game, 500, shield: 2);

        game.Click(game.ui.gameplayPanel!, "ShieldButton");

        Assert.Equal(1, game.gc.shield);
        Assert.Equal(1, game.Pref(GamePlayVariable.shield));
        Assert.Equal(500, game.gc.gold);
        Assert.True(Hero(game).isShield);
        Assert.Equal("1", game.ui.shieldTxtModeCampainPanel!.text);
        Assert.False(game.ui.valueShieldModeCampain!.activeSelf);
        Assert.Equal(1, game.Pref(GamePlayVariable.useShieldItem));
        Assert.Equal(1, game.Pref(GamePlayVariable.countUseShield));
    }

    [Theory]
    [InlineData("ShieldButton", 3000, GamePlayVariable.useShieldItem, GamePlayVariable.countUseShield)]
    [InlineData("PierceButton", 1500, GamePlayVariable.usePierceItem, GamePlayVariable.countUsePierce)]
    [InlineData("BuffArrowButton", 6000, GamePlayVariable.useBuffArrowItem, GamePlayVariable.countUseBuffArrow)]
    public void With_none_owned_an_item_costs_its_price_and_a_gold_short_of_it_keeps_the_button_shut(string button, int price,
        string achievement, string daily)
    {
        using var game = new GameScene();
        game.Play();
        var control = game.Button(game.ui.gameplayPanel!, button);

        Stock(game, price - 1);
        Assert.False(control.interactable);

        Stock(game, price);
        Assert.True(control.interactable);
        game.Click(control);

        Assert.Equal(0, game.gc.gold);
        Assert.Equal(1, game.Pref(achievement));
        Assert.Equal(1, game.Pref(daily));
        Assert.False(control.interactable); // nothing owned and no gold left
        var hero = Hero(game);
        // Each item leaves its mark elsewhere: the shield on the hero, pierce on the arrow now in
        // the bow, the rain on its shared instance.
        switch (button)
        {
            case "ShieldButton": Assert.True(hero.isShield); break;
            case "PierceButton": Assert.True(hero.bow!.currentArrow!.GetComponent<ArrowController>()!.isPierce); break;
            case "BuffArrowButton": Assert.True(RainArrow.instance!.isActive); break;
        }
    }

    [Fact]
    public void The_rain_button_stays_shut_for_the_cooldown_while_its_grey_drains_then_opens_again()
    {
        using var game = new GameScene();
        game.Play();
        // With two owned, one is left after the press, so it is the cooldown and not an empty
        // stock that shuts the button.
        Stock(game, 0, buffArrow: 2);
        var ui = game.ui;

        game.Click(ui.gameplayPanel!, "BuffArrowButton");
        Assert.Equal(1, game.gc.buffArrow);
        var mask = ui.buffArrowMaskImgModeCampainPanel!;
        Assert.True(mask.gameObject.activeSelf);
        Assert.False(ui.buffArrowCollider!.interactable);

        // Halfway through a cooldown of about 5 seconds the mask should be near 0.5; the wide
        // range absorbs the frames the click takes.
        game.Run(2.5f);
        Assert.InRange(mask.fillAmount, 0.35f, 0.65f);
        // Another item's refresh leaves the rain's cooldown alone.
        Stock(game, 0, buffArrow: 1);
        Assert.False(ui.buffArrowCollider.interactable);
        Assert.True(mask.gameObject.activeSelf);

        // Together with the first run this makes 5.1 seconds, just past the end of the cooldown.
        game.Run(2.6f);
        Assert.False(RainArrow.instance!.isActive);
        Assert.True(ui.buffArrowCollider.interactable);
        Assert.False(mask.gameObject.activeSelf);
    }

    [Fact]
    public void A_fallen_hero_uses_nothing_and_spends_nothing()
    {
        using var game = new GameScene();
        game.Play();
        // Both items are owned and the gold would cover either price, so only the hero's death can
        // stop the presses.
        Stock(game, 9000, shield: 1, buffArrow: 1);
        var hero = Hero(game);
        Match.LiveArena.Kill(hero);

        game.Click(game.ui.gameplayPanel!, "BuffArrowButton");
        game.Click(game.ui.gameplayPanel!, "ShieldButton");

        Assert.Equal((1, 1, 9000), (game.gc.buffArrow, game.gc.shield, game.gc.gold));
        Assert.False(RainArrow.instance!.isActive);
        Assert.Empty(RainArrowTests.RainArrows(game));
        Assert.Equal(0, game.Pref(GamePlayVariable.useBuffArrowItem));
    }
}
