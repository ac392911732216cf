/*
 * Plays two-player duels in a GameScene by clicking buttons, calling the UI and letting time run.
 * StartDuel brings a scene to a running duel, Kill fells an archer directly, and the tests then
 * read the labels, panels, clock and archers. A fallen archer is replaced by a new object, so
 * playerLeft and playerRight have to be read again after a respawn. Tests that need a duel to
 * finish set its clock to 0.05 s and let it run out, so that the normal ending takes place.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

/// <summary>The two-player duel, played from the menu's control through the real game scene.</summary>
public sealed class DuelTests
{
    /// <summary>
    /// Waits up to five seconds for the running state, so callers can act on the archers at once.
    /// The caller owns the scene and must dispose it.
    /// </summary>
    private static GameScene StartDuel()
    {
        var game = new GameScene(before: GameScene.TodaysBonusTaken);
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the duel to start");
        return game;
    }

    /// <summary>
    /// One more than the current health makes a single hit fatal. It goes straight to GetHit with
    /// no arrow flown, and it has to count against a returned archer whose shield is still up,
    /// which the two-kill case of the end screen relies on.
    /// </summary>
    private static void Kill(PlayerController p, bool headshot) => p.GetHit(p.curHp + 1f, headshot, null, null, Vector2.Zero, 0f);

    /// <summary>
    /// A missing figure or an empty track gives a readable name, so the comparison fails with a
    /// clear message instead of a null reference.
    /// </summary>
    private static string Animation(SkeletonUIController? figure) =>
        figure?.skeletonAnimation?.state.GetCurrent(0)?.Animation.Name ?? "(none)";

    [Fact]
    public void The_menu_control_starts_a_duel_with_one_archer_on_each_side()
    {
        using var game = StartDuel();
        var ui = game.ui;
        Assert.Equal(ModeGame.TwoPlayer, game.gc.modeGame);
        Assert.True(ui.twoPlayerPanel!.activeInHierarchy);
        Assert.False(ui.mainPanel!.activeInHierarchy);
        var archers = game.Living<PlayerController>();
        Assert.Equal(2, archers.Count);
        var (left, right) = (game.manager.playerLeft!, game.manager.playerRight!);
        Assert.Equal((true, 0, DirectionFire.Right), (left.isLeftPlayer, left.ID, left.directionFire));
        Assert.Equal((false, 1, DirectionFire.Left), (right.isLeftPlayer, right.ID, right.directionFire));
        Assert.True(left.transform.position.X < 0 && right.transform.position.X > 0);
        Assert.Equal(2, ui.poolUI2Player!.childCount);
    }

    /// <summary>
    /// A body kill is worth one point and a headshot two, while the kill count rises by one in
    /// both: a headshot on the right archer gives the left side score 2, kills 1, headshots 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, "2", "1", "1")]
    [InlineData(false, false, "1", "1", "0")]
    [InlineData(true, true, "2", "1", "1")]
    public void A_kill_scores_for_the_other_side_and_the_fallen_archer_returns_shielded(bool leftFalls, bool headshot,
        string score, string kills, string headshots)
    {
        using var game = StartDuel();
        var ui = game.ui;
        var victim = leftFalls ? game.manager.playerLeft! : game.manager.playerRight!;
        Kill(victim, headshot);

        // Points go to the side opposite the victim, so when the left archer falls they are read
        // from scoreB and the right player's labels.
        var (bar, kill, head) = leftFalls ? (ui.scoreB!, ui.killTxtRightPlayer!, ui.headshotTxtRightPlayer!)
                                          : (ui.scoreA!, ui.killTxtLeftPlayer!, ui.headshotTxtLeftPlayer!);
        var (otherBar, otherKill) = leftFalls ? (ui.scoreA!, ui.killTxtLeftPlayer!) : (ui.scoreB!, ui.killTxtRightPlayer!);
        Assert.Equal((score, kills, headshots), (bar.UILabelScore!.text, kill.text, head.text));
        Assert.Equal(("0", "0"), (otherBar.UILabelScore!.text, otherKill.text));

        // 3.2 s is long enough for the respawn and short enough that the shield is still up.
        game.Run(3.2f);
        var back = leftFalls ? game.manager.playerLeft! : game.manager.playerRight!;
        Assert.NotSame(victim, back);
        Assert.Equal(2, game.Living<PlayerController>().Count);
        Assert.Equal(leftFalls, back.isLeftPlayer);
        Assert.True(leftFalls ? back.transform.position.X < 0 : back.transform.position.X > 0);
        Assert.True(back.isShield, "a returning archer is shielded");
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
    }

    [Fact]
    public void The_barrier_comes_at_30_seconds_and_the_platforms_move_from_60_respawns_included()
    {
        using var game = StartDuel();
        var barrier = game.ui.barrierPanel!;
        // The runs add up to 29.5, 30.5, 59 and 60 s, so the barrier is checked on both sides of
        // 30 and the platforms before and at 60.
        game.Run(29.5f);
        Assert.False(barrier.activeSelf);
        game.Run(1f);
        Assert.True(barrier.activeSelf);

        game.Run(28.5f);
        Assert.False(game.manager.isMove);
        Assert.False(game.manager.playerLeft!.isMove);
        game.Run(1f);
        Assert.True(game.manager.playerLeft!.isMove && game.manager.playerRight!.isMove);

        Kill(game.manager.playerLeft!, false);
        game.Run(3.2f);
        Assert.True(game.manager.playerLeft!.isMove, "a respawned archer stands on a moving platform too");
    }

    [Fact]
    public void The_clock_skips_its_first_two_running_frames_then_counts_down()
    {
        using var game = StartDuel();
        var clock = game.ui.countdown!;
        clock.jumpFrame = 2;
        clock.currentTime = 50f;
        // jumpFrame is the number of running frames to ignore: two leave 50 untouched, and the
        // third takes off one frame's length.
        game.Frames(2);
        Assert.Equal(50f, clock.currentTime);
        game.Frames(1);
        Assert.Equal(50f - GameScene.Frame, clock.currentTime, 4);
        // 3723 s is 3600 + 2 * 60 + 3, shown with hours; 90 s is under an hour and drops that
        // field.
        Assert.Equal("01:02:03", Fletchwood.Match.CountdownController.TimeText(3723f));
        Assert.Equal("01:30", Fletchwood.Match.CountdownController.TimeText(90f));
    }

    [Fact]
    public void Every_duel_of_a_run_holds_its_clock_for_the_same_first_frames()
    {
        using var game = new GameScene(before: GameScene.TodaysBonusTaken);
        var clock = game.ui.countdown!;
        // Counts the frames until the clock first drops below its full duration, so it has to be
        // called right after a duel starts. The cap of 60 keeps a clock that does not move from
        // hanging the test.
        int Held()
        {
            int frames = 0;
            for (; clock.currentTime >= clock.duration && frames < 60; frames++) game.Frames(1);
            return frames;
        }
        game.ui.PressedTapToPlay2Player();
        int first = Held();
        clock.currentTime = 0.05f;
        game.RunUntil(() => game.gc.stateGame == StateGame.EndGame, 2f, "the duel's end");
        game.ui.PressedContinue2PlayerGame();
        // Checked with no frame in between, so the second count starts from the same point as the
        // first.
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
        Assert.True(first > 0, "the first duel's clock counted from its first frame");
        Assert.Equal(first, Held());
    }

    /// <summary>
    /// A draw gives both figures the win animation; otherwise the side with fewer kills plays lose.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Draw", "win", "win")]
    [InlineData(1, 0, "Left Player Win", "win", "lose")]
    [InlineData(0, 2, "Right Player Win", "lose", "win")]
    public void The_end_screen_names_the_winner_and_both_figures_play(int leftKills, int rightKills, string title, string leftAnim, string rightAnim)
    {
        using var game = StartDuel();
        var ui = game.ui;
        // Each kill is followed by time for the respawn, since the next one needs a living archer
        // in the field. These are body shots, so points and kills agree.
        for (int i = 0; i < leftKills; i++) { Kill(game.manager.playerRight!, false); game.Run(3.2f); }
        for (int i = 0; i < rightKills; i++) { Kill(game.manager.playerLeft!, false); game.Run(3.2f); }
        ui.countdown!.currentTime = 0.05f;
        game.RunUntil(() => ui.end2PlayerPanel!.activeInHierarchy, 2f, "the duel's end screen");

        Assert.Equal(StateGame.EndGame, game.gc.stateGame);
        Assert.False(ui.twoPlayerPanel!.activeInHierarchy);
        Assert.Empty(game.Living<PlayerController>());
        Assert.Equal((title, leftKills.ToString(), rightKills.ToString()),
            (ui.title2PlayerMode!.text, ui.scoreLeftPlayer!.text, ui.scoreRightPlayer!.text));
        Assert.Equal((leftAnim, rightAnim), (Animation(ui.animLeftPlayer), Animation(ui.animRightPlayer)));
    }

    [Theory]
    [InlineData("end screen, home")]
    [InlineData("end screen, replay")]
    [InlineData("pause menu, home")]
    public void A_new_duel_after_one_starts_at_nothing_with_a_full_clock(string way)
    {
        using var game = StartDuel();
        var ui = game.ui;
        // The headshot and the 31 s give the score, the counters, the clock and the barrier
        // something to reset; without them the later checks would pass on an untouched duel.
        Kill(game.manager.playerRight!, true);
        game.Run(31f);
        Assert.True(ui.barrierPanel!.activeSelf);
        if (way.StartsWith("end screen", StringComparison.Ordinal))
        {
            ui.countdown!.currentTime = 0.05f;
            game.RunUntil(() => ui.end2PlayerPanel!.activeInHierarchy, 2f, "the duel's end screen");
        }
        else
        {
            // Leaving mid-duel through the duel HUD's own pause control.
            game.Click(ui.twoPlayerPanel!, "PauseButton");
            Assert.Equal(StateGame.PauseGame, game.gc.stateGame);
        }
        if (way == "end screen, replay")
        {
            game.Click(ui.end2PlayerPanel!, "Continue2PlayerGame");
        }
        else
        {
            // Both ways home lead through the menu, where the old duel's panels and archers must
            // be gone before the next one starts. The replay button skips the menu.
            game.Click(way == "pause menu, home" ? ui.pausePanel2! : ui.end2PlayerPanel!, way == "pause menu, home" ? "HomeButton" : "BackButton");
            Assert.True(ui.mainPanel!.activeInHierarchy);
            Assert.False(ui.end2PlayerPanel!.activeInHierarchy || ui.twoPlayerPanel!.activeInHierarchy);
            Assert.Empty(game.Living<PlayerController>());
            game.Click(ui.mainPanel!, "TwoPlayerButton");
        }
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the new duel");

        Assert.True(ui.twoPlayerPanel!.activeInHierarchy);
        Assert.False(ui.end2PlayerPanel!.activeInHierarchy);
        Assert.Equal(("0", "0"), (ui.scoreA!.UILabelScore!.text, ui.scoreB!.UILabelScore!.text));
        Assert.All(new[] { ui.killTxtLeftPlayer!, ui.killTxtRightPlayer!, ui.headshotTxtLeftPlayer!, ui.headshotTxtRightPlayer! },
            l => Assert.Equal("0", l.text));
        Assert.False(ui.barrierPanel!.activeSelf);
        // The 0.1 s allows for frames that run before the new duel is seen as running.
        Assert.True(ui.countdown!.currentTime > ui.countdown.duration - 0.1f, $"clock at {ui.countdown.currentTime}");
        Assert.Equal(2, game.Living<PlayerController>().Count);
    }

    [Fact]
    public void A_drag_on_each_half_aims_only_that_sides_archer()
    {
        using var game = StartDuel();
        var (left, right) = (game.manager.playerLeft!, game.manager.playerRight!);
        game.Run(0.5f); // both bows nocked
        var input = game.world.Input;
        // The right half, dragged back and to the right as an archer facing left would.
        input.FeedPointer(new Vector2(1000, 400), true);
        game.Frames(1);
        // The press gets a frame of its own before the pointer moves, so the drag has a starting
        // point; it then pulls 1150 - 1000 = 150 to the right.
        input.FeedPointer(new Vector2(1150, 450), true);
        game.Frames(2);
        Assert.True(right.bow!.drawingBow && right.isClick);
        Assert.False(left.bow!.drawingBow || left.isClick);
        input.FeedPointer(new Vector2(1150, 450), false);
        game.Frames(2);
        Assert.False(right.isClick);

        game.Run(1f);
        // The same pull mirrored in the left half, from x 300 to 150, away from the opponent.
        input.FeedPointer(new Vector2(300, 400), true);
        game.Frames(1);
        input.FeedPointer(new Vector2(150, 450), true);
        game.Frames(2);
        Assert.True(left.bow.drawingBow && left.isClick);
        Assert.False(right.isClick);
        input.FeedPointer(new Vector2(150, 450), false);
        game.Frames(2);
        Assert.False(left.isClick);
    }

    [Fact]
    public void A_duel_can_be_started_straight_away_and_its_screens_previewed()
    {
        // The block disposes the first scene before the next is built, so the two do not exist
        // side by side.
        using (var direct = new GameScene(duel: true))
        {
            direct.Frames(2);
            Assert.Equal((StateGame.RunningGame, ModeGame.TwoPlayer), (direct.gc.stateGame, direct.gc.modeGame));
            Assert.False(direct.ui.mainPanel!.activeInHierarchy);
            Assert.Equal(2, direct.Living<PlayerController>().Count);
        }
        // No kill is made here; the preview itself supplies the 5 to 3 result.
        using var preview = new GameScene(screen: ScreenPreview.DuelEnd);
        preview.RunUntil(() => preview.ui.end2PlayerPanel!.activeInHierarchy, 3f, "the previewed end screen");
        Assert.Equal(("Left Player Win", "5", "3"),
            (preview.ui.title2PlayerMode!.text, preview.ui.scoreLeftPlayer!.text, preview.ui.scoreRightPlayer!.text));
    }

    [Fact]
    public void A_paused_duel_keeps_its_clock_and_resumes_on_its_own_hud()
    {
        using var game = StartDuel();
        var ui = game.ui;
        game.Run(1f);
        game.Click(ui.twoPlayerPanel!, "PauseButton");
        // Read after the click, so time that passes while clicking does not count against the
        // pause.
        float held = ui.countdown!.currentTime;
        game.Run(3f);
        Assert.Equal(held, ui.countdown.currentTime);
        game.Click(ui.pausePanel2!, "ResumeButton");
        // The state is waited for, not expected at once. Play must come back on twoPlayerPanel,
        // with gameplayPanel left hidden.
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 6f, "the duel to resume");
        Assert.True(ui.twoPlayerPanel!.activeInHierarchy);
        Assert.False(ui.gameplayPanel!.activeInHierarchy);
        game.Run(1f);
        Assert.True(ui.countdown.currentTime < held);
    }

    [Fact]
    public void Esc_pauses_a_duel_as_its_pause_control_does()
    {
        using var game = StartDuel();
        game.Run(1f);
        game.Key(Fletchwood.Platform.Input.Key.Escape);
        Assert.True(game.ui.pausePanel2!.activeInHierarchy);
        // The scale of 0 shows that game time has stopped, and not merely that a panel was opened.
        Assert.Equal(0f, game.world.Time.timeScale);
    }
}
