/*
 * Takes one match through pause, resume and a second pause by Esc, pressing the real HUD controls.
 * Resuming is not instant: the match is handed back only after a countdown.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Input;
using Fletchwood.UI;

namespace Fletchwood.Tests.Integration;

public class PauseFlowTests
{
    [Fact]
    public void Pause_then_resume_counts_down_and_the_match_plays_on()
    {
        using var game = new GameScene();
        game.Play();
        var ui = game.ui;

        game.Click(ui.gameplayPanel!, "PauseButton");
        Assert.Equal(StateGame.PauseGame, game.gc.stateGame);
        Assert.Equal(0f, game.world.Time.timeScale);
        game.Frames(60);

        game.Click(ui.pausePanel2!, "ResumeButton");
        // pausePanel is still up right after the press, because the state returns to RunningGame
        // only when the countdown ends.
        Assert.True(ui.pausePanel!.activeSelf);
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the countdown to hand the match back");
        Assert.True(ui.gameplayPanel!.activeSelf);
        Assert.False(ui.pausePanel.activeSelf);

        // Esc pauses the match that was handed back.
        game.Key(Key.Escape);
        Assert.Equal(StateGame.PauseGame, game.gc.stateGame);
    }
}
