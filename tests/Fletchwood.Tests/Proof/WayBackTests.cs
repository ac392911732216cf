using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Proof;

/// <summary>Screens the built-in player never opens itself, opened by a slip of the hand: it leaves each and plays on.</summary>
public sealed class WayBackTests
{
    [Theory]
    [InlineData("quit question", "QuitButton", false)]
    [InlineData("settings", "SettingButton", false)]
    [InlineData("pause menu", "PauseButton", true)]
    [InlineData("controls card", "PauseButton", true)]
    public void The_built_in_player_leaves_a_screen_it_did_not_open(string what, string opener, bool inMatch)
    {
        using var game = new GameScene(seed: 2, before: GameScene.TodaysBonusTaken);
        if (inMatch) game.Play();
        var ui = game.ui;
        game.Click(inMatch ? ui.gameplayPanel! : ui.mainPanel!, opener);
        // The controls card opens from the pause menu.
        if (what == "controls card") game.ClickWhenShown(ui.pausePanel2!, "ControlsButton");
        GameObject screen = what switch
        {
            "quit question" => ui.quitPanel!,
            "settings" => ui.settingPanel!,
            "controls card" => ui.controlsPanel!,
            _ => ui.pausePanel2!,
        };
        Assert.True(screen.activeInHierarchy, $"the {what} did not open");

        var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: 2);
        for (int i = 0; i < 20 * 60 && screen.activeInHierarchy; i++)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
        }

        Assert.False(screen.activeInHierarchy, $"the built-in player stayed on the {what}");
        Assert.False(game.world.QuitRequested);
        // And on to a match, the one it paused or a new one from the menu.
        for (int i = 0; i < 30 * 60 && game.gc.stateGame != StateGame.RunningGame; i++)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
        }
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
    }
}
