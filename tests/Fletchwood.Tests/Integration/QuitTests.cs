/*
 * Checks the two ways to the quit question, the menu's button and Esc, and that only a yes sets
 * the world's QuitRequested flag. Each test builds its own scene and reads the flag after the
 * panel has closed.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Input;

namespace Fletchwood.Tests.Integration;

public class QuitTests
{
    [Fact]
    public void The_menu_quit_control_asks_first_and_only_yes_closes_the_game()
    {
        using var game = new GameScene();
        var ui = game.ui;

        game.Click(ui.mainPanel!, "QuitButton");
        Assert.True(ui.quitPanel!.activeSelf);
        // The question covers the menu: play cannot be pressed under it.
        Assert.Throws<Xunit.Sdk.TrueException>(() => game.Click(ui.mainPanel!, "PlayButton"));

        game.Click(ui.quitPanel, "QuitNo");
        // No must close the question without raising the flag, so the panel has to be opened again
        // before yes can be tried.
        Assert.False(ui.quitPanel.activeSelf);
        Assert.False(game.world.QuitRequested);

        game.Click(ui.mainPanel!, "QuitButton");
        game.Click(ui.quitPanel, "QuitYes");
        Assert.True(game.world.QuitRequested);
    }

    [Fact]
    public void Esc_on_the_menu_asks_whether_to_quit_and_a_second_Esc_stays()
    {
        using var game = new GameScene();
        var ui = game.ui;

        game.Key(Key.Escape);
        Assert.True(ui.quitPanel!.activeSelf);
        // The same key opens and closes the panel, so the second press counts as a no.
        game.Key(Key.Escape);
        Assert.False(ui.quitPanel.activeSelf);
        Assert.False(game.world.QuitRequested);

        // In a match Esc still pauses, and never asks to quit.
        game.Play();
        game.Key(Key.Escape);
        Assert.Equal(StateGame.PauseGame, game.gc.stateGame);
        Assert.False(ui.quitPanel.activeSelf);
    }
}
