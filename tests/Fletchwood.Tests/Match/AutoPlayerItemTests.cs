/*
 * Wounds the hero and lets the built-in player run for 120 frames, then reads stock, gold and the
 * use counter. With one heal owned it must be spent; with none, the gold must stay untouched.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;

namespace Fletchwood.Tests.Match;

/// <summary>The built-in player reaching for the HUD's items, through the pointer.</summary>
public class AutoPlayerItemTests
{
    [Theory]
    [InlineData(1, 0)] // owned: used
    [InlineData(0, 9000)] // only gold: a heal is never bought for it
    public void A_badly_hurt_hero_is_healed_from_stock_only(int heals, int gold)
    {
        using var game = new GameScene(seed: 4, before: GameScene.TutorialPlayed);
        game.Play();
        var player = new AutoPlayer(game.world, 1f, seed: 4);
        var hero = game.Living<PlayerController>().Single();
        (game.gc.heal, game.gc.gold) = (heals, gold);
        // Takes 60 percent of full health, so a hero of 100 would be left with 40 if nothing
        // softened the hit.
        hero.GetHit(hero.hp * 0.6f, false, null, null, Vector2.Zero, 0f);
        float hurt = hero.curHp;

        for (int i = 0; i < 120; i++)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
        }

        // Zero in both rows: the owned heal has been used, and none was bought.
        Assert.Equal(0, game.gc.heal);
        Assert.Equal(gold, game.gc.gold);
        Assert.Equal(heals, game.Pref(GamePlayVariable.useHealItem));
        if (heals > 0) Assert.Equal(hero.hp, hero.curHp);
        else Assert.True(hero.curHp <= hurt);
    }
}
