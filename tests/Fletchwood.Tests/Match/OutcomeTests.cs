/*
 * Checks what the end of a match leaves behind: level, gold, gifts, score, counters and the
 * black-list window. Each test builds its own arena at a starting level, ends the match through
 * the manager, a kill or the menus, and compares the live state in `a.gc` with the stored
 * preferences. Time moves only when a test runs it, so where the delays stand decides which screen
 * or payout has been reached when an assertion reads it.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Match;

public class OutcomeTests
{
    /// <summary>
    /// Reads the store rather than the controller, so a test that checks both proves a change was
    /// saved as well as applied.
    /// </summary>
    private static int Pref(LiveArena a, string key) => a.w.Prefs.GetInt(key);

    /// <summary>The hero falls, the revive offer comes, and the player declines it.</summary>
    private static void LoseByDeclining(LiveArena a)
    {
        LiveArena.Kill(a.manager.player!);
        // The panel and its decline control are awaited separately, because the panel being open
        // does not mean that NoThanks can be clicked yet.
        a.game.RunUntil(() => a.ui.revivePanel!.activeInHierarchy, 6f, "the revive offer");
        a.game.RunUntil(() => a.ui.revivePanel!.transform.FindDeep("NoThanks")!.gameObject.activeInHierarchy, 6f, "the decline control");
        a.game.Click(a.ui.revivePanel!, "NoThanks");
    }

    /// <summary>
    /// Each row gives the level won, then the pierces, heals and shields it must add. Levels 1, 3
    /// and 6 each give three of one kind, the other rows nothing, and the MaxLevel row also covers
    /// the cap on the next level.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 0)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(6, 0, 0, 3)]
    [InlineData(4, 0, 0, 0)]
    [InlineData(9, 0, 0, 0)]
    [InlineData(GameController.MaxLevel, 0, 0, 0)]
    public void A_win_raises_the_level_and_gives_the_level_gift(int level, int pierce, int heal, int shield)
    {
        using var a = new LiveArena(level);
        a.Hold();
        // A first run starts with one heal.
        var had = (a.gc.pierce, a.gc.heal, a.gc.shield);

        a.manager.OnWinGame();
        // The first match of a run looks at the daily bonus first; none is due, so the gift follows.
        a.game.Run(DailyBonusManager.OfferDelay + 0.1f);
        // Level 3 ends the first black-list window: its prize comes first, the gift on closing it.
        a.game.ClaimBlackListWindow();

        // The bonus follows the level just won, not the one reached: a win at level 3 pays 300 +
        // 90 = 390.
        Assert.Equal(300 + 30 * level, a.manager.countGoldBonus);
        // The last level stays the last: a win there plays it again.
        int next = Math.Min(level + 1, GameController.MaxLevel);
        Assert.Equal((next, next), (a.gc.level, Pref(a, GamePlayVariable.level)));
        var expected = (had.pierce + pierce, had.heal + heal, had.shield + shield);
        // Stock is compared as what the run had plus the gift, so a win at level 1 adds 3 pierces
        // and leaves the starting heal alone.
        Assert.Equal(expected, (a.gc.pierce, a.gc.heal, a.gc.shield));
        Assert.Equal(expected,
            (Pref(a, GamePlayVariable.pierce), Pref(a, GamePlayVariable.heal), Pref(a, GamePlayVariable.shield)));
        Assert.Equal((StateGame.EndGame, 1), (a.gc.stateGame, a.gc.countPlay));
    }

    [Fact]
    public void The_gold_of_a_level_one_win_reaches_the_balance_through_the_gold_counter()
    {
        using var a = new LiveArena(1);
        a.Hold();
        // Puts 50 in the balance first, so the win has to add to existing gold and not just set
        // it.
        a.ui.RunEffectGold(50, false);
        a.Seconds(0.5f);
        Assert.Equal("50", a.ui.goldTxtMainPanel!.text);

        a.manager.OnWinGame();

        a.Seconds(8f);
        // The 50 already held plus 300 + 30 for level 1 makes 380, and controller, store and label
        // must agree on it.
        Assert.Equal((380, 380, "380"), (a.gc.gold, Pref(a, GamePlayVariable.gold), a.ui.goldTxtMainPanel.text));
        Assert.Equal(1, Pref(a, GamePlayVariable.countPassLevel));
        // The director and the win screen each count the finished match.
        Assert.Equal(2, Pref(a, GamePlayVariable.playGameNTime));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Only_a_win_at_full_health_counts_as_a_full_health_win(bool hurt, int counted)
    {
        using var a = new LiveArena(2);
        a.Hold();
        // Starts the effect in the opposite state to the one expected, so in both rows the win
        // itself must switch it.
        a.ui.fxWin!.SetActive(hurt);
        if (hurt) a.manager.player!.curHp -= 0.5f;

        a.manager.OnWinGame();
        a.w.Frame(LiveArena.Frame);

        Assert.Equal(counted, Pref(a, GamePlayVariable.countWinAbsolute));
        Assert.Equal(!hurt, a.ui.fxWin.activeSelf);
        Assert.Empty(a.manager.characterTF!.Children);
    }

    [Fact]
    public void The_boss_falling_wins_the_level_and_continue_starts_the_next_one()
    {
        using var a = new LiveArena(1);
        a.Hold();
        // Leaves the experience one point short, so the single creep killed next is enough to
        // bring the boss.
        a.gc.exp = (int)a.manager.expEnough - 1;
        LiveArena.Kill(a.Living<CreepController>().Single());
        a.Seconds(2f + 1.7f);
        var boss = a.Living<BossController>().Single();

        LiveArena.Kill(boss);
        // The flag is set by the kill itself, before any time runs; the new level and state are
        // read only after the delay.
        Assert.True(a.manager.isEndGame);
        a.Seconds(3.05f);
        Assert.Equal((2, StateGame.EndGame), (a.gc.level, a.gc.stateGame));
        Assert.Empty(a.manager.characterTF!.Children);

        // Nothing starts by itself: the win screen stays until the player goes on.
        a.Seconds(10f);
        Assert.Equal(StateGame.EndGame, a.gc.stateGame);
        Assert.True(a.ui.endWinPanel!.activeSelf);

        a.game.ContinueAfterWin();
        Assert.False(a.manager.isEndGame);
        Assert.Single(a.Living<PlayerController>());
        Assert.Single(a.Living<CreepController>());
    }

    [Fact]
    public void A_second_fall_in_a_match_goes_straight_to_the_loss()
    {
        using var a = new LiveArena(5);
        a.Hold();
        // A score other than zero makes the reset at the loss visible.
        a.gc.score = 40;
        LiveArena.Kill(a.manager.player!);
        a.Seconds(3.1f);
        Assert.True(a.manager.isRevive);
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);

        var revived = a.ReviveByVideo();
        // The revived hero must be the manager's current player, or the second kill would not fall
        // on the one being played.
        Assert.Same(revived, a.manager.player);
        LiveArena.Kill(revived);
        a.Seconds(3.1f);

        // One finished match is counted although the hero fell twice: the revived fall only paused
        // the match.
        Assert.Equal((StateGame.EndGame, 1, 0, 5), (a.gc.stateGame, a.gc.countPlay, a.gc.score, a.gc.level));
        Assert.False(a.ui.revivePanel!.activeSelf);
        Assert.Empty(a.manager.characterTF!.Children);
    }

    [Fact]
    public void A_loss_resets_the_score_and_keeps_the_level()
    {
        using var a = new LiveArena(7);
        a.Hold();
        (a.gc.score, a.gc.pierce) = (120, 1);
        // Stores a score too, so the zero read later comes from the loss and not from a key that
        // was never written.
        a.w.Prefs.SetInt(GamePlayVariable.curScore, 120);

        LoseByDeclining(a);

        Assert.Equal((0, 0), (a.gc.score, Pref(a, GamePlayVariable.curScore)));
        Assert.Equal((7, 7), (a.gc.level, Pref(a, GamePlayVariable.level)));
        // The director and the lose screen each count the finished match.
        Assert.Equal((StateGame.EndGame, 1, 2), (a.gc.stateGame, a.gc.countPlay, Pref(a, GamePlayVariable.playGameNTime)));
        Assert.Equal(1, a.gc.pierce);
    }

    [Fact]
    public void Leaving_through_the_pause_menu_records_nothing_and_starts_no_match()
    {
        using var a = new LiveArena(5);
        a.gc.score = 50;
        // With 3 already stored, both a reset and an extra count would show.
        a.w.Prefs.SetInt(GamePlayVariable.playGameNTime, 3);

        a.game.Click(a.ui.gameplayPanel!, "PauseButton");
        a.game.Click(a.ui.pausePanel2!, "HomeButton");

        // Pausing stops time at scale 0, so leaving from the pause menu has to set it running
        // again.
        Assert.Equal(1f, a.w.Time.timeScale);
        Assert.Equal((StateGame.EndGame, 0, 50, 5), (a.gc.stateGame, a.gc.countPlay, a.gc.score, a.gc.level));
        Assert.Equal(3, Pref(a, GamePlayVariable.playGameNTime));
        Assert.Empty(a.manager.characterTF!.Children);
        a.Seconds(3f);
        Assert.Equal(StateGame.EndGame, a.gc.stateGame);
        Assert.True(a.ui.mainPanel!.activeSelf);
    }

    [Fact]
    public void Pause_and_resume_move_the_match_between_paused_and_running()
    {
        using var a = new LiveArena(30);
        var hero = a.manager.player!;
        a.game.Click(a.ui.gameplayPanel!, "PauseButton");
        Assert.Equal((true, StateGame.PauseGame, 0f), (a.manager.isPause, a.gc.stateGame, a.w.Time.timeScale));
        // As a jump across the arena leaves the hero.
        hero.canFire = false;
        hero.isMove = false;
        // A jump sequence that ends while the pause menu is open leaves the match paused.
        a.manager.OnResumeGame();
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);

        a.game.Click(a.ui.pausePanel2!, "ResumeButton");
        a.game.RunUntil(() => !a.manager.isPause, 5f, "the resume countdown");

        Assert.Equal((StateGame.RunningGame, 1f), (a.gc.stateGame, a.w.Time.timeScale));
        Assert.True(hero.canFire);
        // Movement returns to what the manager allows and is not simply switched on, whereas
        // firing is always restored.
        Assert.Equal(a.manager.isMove, hero.isMove);
    }

    [Theory]
    // Long matches: every fourth finished match, won or lost.
    [InlineData(40f, new[] { 4, 8 })]
    // Short matches with their result screens between them: the fourth ends less than 30 s after
    // the advertising client started and is dropped by the 30 s gate; the eighth gets through.
    [InlineData(5f, new[] { 8 })]
    public void Every_fourth_finished_match_asks_for_a_full_screen_advertisement(float secondsPerMatch, int[] shownAfter)
    {
        using var a = new LiveArena(1);
        var shown = new List<int>();
        for (int match = 1; match <= 8; match++)
        {
            a.game.RunUntil(() => a.gc.stateGame == StateGame.RunningGame, 5f, $"match {match}");
            a.Hold();
            a.Seconds(secondsPerMatch);
            // Taken just before the match ends, so only an advertisement shown by the ending
            // itself is credited to this match.
            int before = a.ads.InterstitialShows;
            // Odd matches are won and even ones lost. An advertisement at match 4 therefore needs
            // the wins of 1 and 3 to count along with the losses.
            bool won = match % 2 == 1;
            if (won) a.manager.OnWinGame();
            else
            {
                a.ui.OnLoseGame();
                a.manager.OnLoseGame();
            }
            if (a.ads.InterstitialShows > before) shown.Add(match);
            if (won) a.game.ContinueAfterWin();
            else a.game.ReplayAfterLoss();
        }
        Assert.Equal(shownAfter, shown);
    }

    [Fact]
    public void Winning_the_last_level_of_a_black_list_window_cuts_the_next_one()
    {
        using var a = new LiveArena(1);
        var gc = a.gc;
        Assert.Equal((1, 3, 1), (gc.startLv, gc.endLv, gc.indexBlackList));
        var had = (gc.pierce, gc.heal, gc.shield);
        var windows = new List<(int, int, int)>();
        for (int level = 1; level <= 6; level++)
        {
            a.game.RunUntil(() => gc.stateGame == StateGame.RunningGame, 5f, $"the match of level {level}");
            Assert.Equal(level, gc.level);
            // The level's offset from the window's start must be a valid index into the list:
            // level 6 in window 4 to 6 gives 2.
            Assert.InRange(gc.level - gc.startLv, 0, gc.blackLists.Count - 1);
            a.Hold();
            a.manager.OnWinGame();
            // Recorded between the win and going on, which is why level 3 still shows window 1 to
            // 3.
            windows.Add((gc.startLv, gc.endLv, gc.indexBlackList));
            a.game.ContinueAfterWin();
        }
        // The win of a window's last level leaves the window in place: claiming its prize cuts the next.
        Assert.Equal([(1, 3, 1), (1, 3, 1), (1, 3, 1), (4, 6, 2), (4, 6, 2), (4, 6, 2)], windows);
        // Going on after level 6 has already cut the third window, 7 to 9, and stored it.
        Assert.Equal((7, 9, 3), (Pref(a, GamePlayVariable.startLv), Pref(a, GamePlayVariable.endLv), Pref(a, GamePlayVariable.indexBlackList)));
        // The six wins include levels 1, 3 and 6, so each kind of item grows by exactly three.
        Assert.Equal((had.pierce + 3, had.heal + 3, had.shield + 3), (gc.pierce, gc.heal, gc.shield));
    }

    [Fact]
    public void A_match_at_a_level_outside_the_window_first_cuts_a_window_there()
    {
        using var a = new LiveArena(30);
        // Starting at level 30 moves the window to begin there, and the index goes from 1 to 2.
        Assert.Equal((30, 34, 2), (a.gc.startLv, a.gc.endLv, a.gc.indexBlackList));
        a.game.Click(a.ui.gameplayPanel!, "PauseButton");
        a.game.Click(a.ui.pausePanel2!, "HomeButton");
        a.game.Play();
        // Level 30 now lies inside the window, so playing again cuts no other and the index stays
        // at 2.
        Assert.Equal((30, 2), (a.gc.level, a.gc.indexBlackList));
    }
}
