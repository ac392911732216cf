/*
 * Drives the pause menu during a running match and checks who owns the screen and the clock at
 * each step. Pausing stops time and swaps the gameplay panel for pausePanel2; resuming lets time
 * run again but keeps the game in its paused state while pausePanel counts down. Leaving for the
 * menu ends the match and empties the arena. Each test builds its own HudRig and starts a match
 * before touching the interface.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Input;
using Fletchwood.Tests.Match;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class PauseTests
{
    [Fact]
    public void Resuming_counts_down_and_then_hands_the_match_back()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        var ui = rig.ui;

        rig.Click(ui.gameplayPanel!, "PauseButton");
        Assert.Equal(0f, rig.world.Time.timeScale);
        Assert.True(ui.pausePanel2!.activeSelf);
        Assert.False(ui.gameplayPanel!.activeSelf);
        Assert.True(rig.manager.isPause);
        Assert.Equal(StateGame.PauseGame, rig.gc.stateGame);
        // Frozen: nothing counts while the menu is open.
        rig.Frames(120);

        rig.Click(ui.pausePanel2, "ResumeButton");
        Assert.Equal(1f, rig.world.Time.timeScale);
        Assert.False(ui.pausePanel2.activeSelf);
        Assert.True(ui.pausePanel!.activeSelf);
        var countdown = PauseController.instance!;
        Assert.Equal(rig.layout.resume.timeCountDown, countdown.timeCountDown);

        var seen = new List<string> { countdown.time!.text };
        // The cap of 600 frames turns a countdown that does not end into a failed assert instead
        // of a hang. The state is checked before the frame runs, because the last frame both ends
        // the countdown and sets the game running.
        for (int frame = 0; countdown.isCountDown && frame < 600; frame++)
        {
            Assert.Equal(StateGame.PauseGame, rig.gc.stateGame);
            rig.world.Frame(HudRig.Frame);
            // Keeps changes of the label, so "3", "3", "2", "2", "1" is recorded as 3, 2, 1.
            if (countdown.time.text != seen[^1]) seen.Add(countdown.time.text);
        }

        Assert.Equal(["3", "2", "1"], seen);
        // The countdown ends on the first frame at or past its length, so it can overshoot by up
        // to a frame; the extra half frame leaves room for rounding.
        Assert.InRange(countdown.curTime, countdown.timeCountDown, countdown.timeCountDown + HudRig.Frame * 1.5f);
        Assert.False(rig.manager.isPause);
        Assert.Equal(StateGame.RunningGame, rig.gc.stateGame);
        Assert.True(ui.gameplayPanel.activeSelf);
        Assert.False(ui.pausePanel.activeSelf);
    }

    [Fact]
    public void Home_leaves_the_match_for_the_menu()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        var ui = rig.ui;
        rig.Click(ui.gameplayPanel!, "PauseButton");

        rig.Click(ui.pausePanel2!, "HomeButton");

        Assert.Equal(1f, rig.world.Time.timeScale);
        Assert.Equal(StateGame.EndGame, rig.gc.stateGame);
        Assert.True(ui.mainPanel!.activeSelf);
        Assert.False(ui.pausePanel2!.activeSelf);
        Assert.False(ui.gameplayPanel!.activeSelf);
        Assert.Empty(rig.game.Living<StickManController>());
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_not_through_the_revive_offer()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        var ui = rig.ui;

        rig.game.Key(Key.Escape);
        Assert.True(ui.pausePanel2!.activeSelf);
        rig.game.Key(Key.Escape);
        Assert.False(ui.pausePanel2.activeSelf);
        Assert.True(ui.pausePanel!.activeSelf);
        // Four seconds outlast the countdown that starts at "3".
        rig.Run(4f);
        Assert.Equal(StateGame.RunningGame, rig.gc.stateGame);

        LiveArena.Kill(rig.manager.player!);
        rig.game.RunUntil(() => ui.revivePanel!.activeSelf, 6f, "the revive offer");
        rig.game.Key(Key.Escape);
        Assert.False(ui.pausePanel2.activeSelf);
        Assert.Equal(1f, rig.world.Time.timeScale);
        Assert.True(ReviveController.instance!.isCountDown);
    }
}
