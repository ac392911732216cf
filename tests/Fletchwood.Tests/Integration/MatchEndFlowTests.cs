/*
 * Loses a match through the interface and checks that its end holds: it cannot be paused, and
 * leaving for the menu stops the next match from starting. Both tests begin with Lose, which
 * leaves the game in EndGame.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Input;

namespace Fletchwood.Tests.Integration;

public class MatchEndFlowTests
{
    /// <summary>Plays a match and loses it: the hero falls, and the revive offer is declined.</summary>
    private static void Lose(GameScene game)
    {
        var hero = game.manager.player!;
        // One point more than the health left, so the hit kills at any health.
        hero.GetHit(hero.curHp + 1f, false, null, null, Vector2.Zero, 0f);
        game.RunUntil(() => game.ui.revivePanel!.activeInHierarchy, 6f, "the revive offer");
        // The decline control can appear later than its panel, so it is awaited separately before
        // the click.
        game.RunUntil(() => game.ui.revivePanel!.transform.FindDeep("NoThanks")!.gameObject.activeInHierarchy, 6f, "the decline control");
        game.Click(game.ui.revivePanel!, "NoThanks");
        Assert.Equal(StateGame.EndGame, game.gc.stateGame);
    }

    [Fact]
    public void An_ended_match_cannot_be_paused_by_the_pointer_or_the_keys()
    {
        using var game = new GameScene();
        game.Play();
        Lose(game);

        var pause = game.Button(game.ui.gameplayPanel!, "PauseButton");
        if (pause.isActiveAndEnabled) game.ClickAt(game.ScreenPointOf(pause));
        game.Key(Key.Escape);

        Assert.Equal(StateGame.EndGame, game.gc.stateGame);
        Assert.False(game.ui.pausePanel2!.activeSelf);
        Assert.Equal(1f, game.world.Time.timeScale);
    }

    [Fact]
    public void Leaving_for_the_menu_while_the_next_match_is_pending_cancels_it()
    {
        using var game = new GameScene();
        game.Play();
        Lose(game);

        game.ui.PressedPause2Home();
        // Five seconds give a match that was still pending time to start and bring in its
        // fighters.
        game.Run(5f);

        Assert.True(game.ui.mainPanel!.activeSelf);
        Assert.Equal(StateGame.EndGame, game.gc.stateGame);
        Assert.Empty(game.Living<StickManController>());
    }
}
