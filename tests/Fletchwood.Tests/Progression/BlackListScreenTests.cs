/*
 * Checks the black list screen as the player meets it: opened from the menu, where it shows
 * progress, and opened by winning a window's last level, where it offers a claim. Most tests store
 * a window of levels before the scene starts, then click through the panels and wait on game time,
 * because rows slide in and prizes take time to land. AssertRows compares the screen with the
 * GameController's current bosses. The last test needs no scene and walks the prize run's step
 * arithmetic directly.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Progression;

public class BlackListScreenTests
{
    /// <summary>
    /// An order of the boss skins 1 to 11. Its first three entries are the bosses of the window
    /// stored below.
    /// </summary>
    private static readonly int[] Order = [3, 7, 1, 11, 5, 9, 2, 8, 10, 4, 6];

    /// <summary>A store whose current window is levels 1 to 3 with the player at <paramref name="level"/>.</summary>
    private static Action<World> FirstWindowAt(int level) => w =>
    {
        GameScene.TodaysBonusTaken(w);
        w.Prefs.SetInt("Level", level);
        w.Prefs.SetIntArray("BlackList", Order);
        // Three bosses for levels 1 to 3. The count has to match the stored window, or the start
        // would cut a new window in its place.
        w.Prefs.SetIntArray("SkinBoss", [3, 7, 1]);
        w.Prefs.SetInt("StartLv", 1);
        w.Prefs.SetInt("EndLv", 3);
        w.Prefs.SetInt("IndexBlackList", 1);
        w.Prefs.SetInt("BossIndex", 1);
    };

    /// <summary>
    /// The first shown rows must be visible and the rest hidden. Among the visible ones, the first
    /// defeated rows carry the defeat mark and the others the opposite mark, so 3 and 1 mean one
    /// beaten boss above two open ones.
    /// </summary>
    private static void AssertRows(GameScene game, int shown, int defeated)
    {
        var list = game.ui.BlackList!;
        var gc = game.gc;
        for (int i = 0; i < BlackListUI.Rows; i++)
        {
            var row = list.rows[i];
            Assert.Equal(i < shown, row.gameObject.activeSelf);
            // A hidden row has no boss behind it, so reading blackLists at this index could run
            // past its end.
            if (i >= shown) continue;
            var skin = gc.skins[gc.blackLists[i]];
            Assert.Equal(skin.nameBoss[gc.bossIndex], row.nameBlackList!.text);
            Assert.Equal((i < defeated, i >= defeated), (row.defeat!.activeSelf, row.unDefeat!.activeSelf));
            // Children already destroyed may still be listed, so they are left out. Exactly one
            // live portrait then shows that filling a row again does not pile portraits up.
            var portraits = row.iconParent!.Children.Where(c => !c.gameObject.isDestroyed).Select(c => c.gameObject.GetComponent<BossPortrait>()).ToList();
            var portrait = Assert.Single(portraits);
            Assert.Equal((gc.bossIndex, skin.accessory), (portrait!.variant, portrait.accessory));
        }
    }

    /// <summary>
    /// The defeated count is the level less the window's first level: at level 3 in a window from
    /// 1, two bosses are beaten and the third is still to come.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 2)]
    public void From_the_menu_the_list_marks_the_bosses_of_the_levels_already_won(int level, int shown, int defeated)
    {
        using var game = new GameScene(before: FirstWindowAt(level));
        game.Click(game.ui.mainPanel!, "BlackListButton");
        var list = game.ui.BlackList!;
        game.Run(1f);
        Assert.Equal("List 1", list.indexBlackList!.text);
        Assert.Equal((true, true, false), (list.backBtn!.activeSelf, list.lockObj!.activeSelf, list.claimObj!.activeSelf));
        AssertRows(game, shown, defeated);
        // The rows have slid in.
        Assert.All(list.rows.Take(shown), r => Assert.Equal(0f, r.Slide!.localPosition.X, 0.01f));
        game.Click(game.ui.blackListPanel!, "BackButton");
        Assert.True(game.ui.mainPanel!.activeSelf);
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(22, 5)]
    public void A_window_cut_later_shows_as_many_rows_as_levels(int level, int rows)
    {
        // Only the level is stored, so the start cuts a window beginning there: 10 to 13 gives
        // four rows and 22 to 26 gives five. None is defeated, since the window starts at the
        // player's own level.
        using var game = new GameScene(before: w => w.Prefs.SetInt("Level", level));
        game.Click(game.ui.mainPanel!, "BlackListButton");
        game.Run(1f);
        AssertRows(game, rows, 0);
    }

    [Fact]
    public void Winning_a_windows_last_level_opens_the_completion_screen_whose_claim_cuts_the_next_window_and_runs_the_prizes()
    {
        var ads = new ScriptedAdNetwork();
        using var game = new GameScene(before: FirstWindowAt(3), ads: ads);
        var ui = game.ui;
        game.Play();
        game.manager.Pause();
        // Taken before the win, because the win's gold, the prize and level 3's gift are each
        // measured against these amounts.
        int heal = game.gc.heal, gold = game.Pref("Gold"), diamonds = game.Pref("Diamond");
        game.manager.OnWinGame();
        game.RunUntil(() => ui.blackListPanel!.activeInHierarchy, 8f, "the completion screen");
        var list = ui.BlackList!;
        Assert.Equal((false, false), (list.backBtn!.activeSelf, list.lockObj!.activeSelf));
        AssertRows(game, 3, 3);
        // Nothing is cut before the claim.
        Assert.Equal((1, 3, 1), (game.gc.startLv, game.gc.endLv, game.Pref("IndexBlackList")));

        game.ClickWhenShown(ui.blackListPanel!, "ClaimButton");
        // The claim itself cuts the next window, levels 4 to 6 as list 2, before the prize run has
        // ended.
        Assert.Equal((4, 6, 2), (game.Pref("StartLv"), game.Pref("EndLv"), game.Pref("IndexBlackList")));
        var reward = RewardBlackList.instance!;
        var panel = ui.completeBlackListPanel!;
        game.RunUntil(() => game.Button(panel, "BackCompleteBlackList").isActiveAndEnabled, 8f, "the first prize");
        int first = reward.giftRewarded;
        Assert.InRange(first, 0, 3);
        Assert.True(reward.spinAgain!.activeSelf);
        // Both bonus panels must be gone before the balances are compared, as either kind of prize
        // may have been drawn.
        game.RunUntil(() => !ui.getGoldBonusPanel!.activeInHierarchy && !ui.getDiamondBonusPanel!.activeInHierarchy, 8f, "the prize to land");
        var prize = reward.prizes[first];
        // The win's own gold and the prize, each once.
        gold += game.manager.countGoldBonus;
        // The win's gold is already in gold here, so the prize is added to just one side of the
        // pair. Balances are then polled until they match, since they need not change at once.
        var expected = prize.reward == "gold" ? (gold + prize.amount, diamonds) : (gold, diamonds + prize.amount);
        game.RunUntil(() => (game.Pref("Gold"), game.Pref("Diamond")) == expected, 6f, $"gold and diamonds {expected}");

        // The video has to be loaded before the press. Below, the reward is reported before the
        // close, and together they start the second run.
        ads.video.FinishLoad();
        game.Frames(2);
        game.Click(panel, "SpinAgain");
        ads.video.Reward();
        ads.video.Close();
        game.Frames(2);
        Assert.True(reward.check[first].activeSelf);
        // A different prize index alone could be seen while the run is still going, so the back
        // button and both bonus panels are waited for as well.
        game.RunUntil(() => reward.giftRewarded != first && game.Button(panel, "BackCompleteBlackList").isActiveAndEnabled
            && !ui.getGoldBonusPanel!.activeInHierarchy && !ui.getDiamondBonusPanel!.activeInHierarchy, 10f, "the second prize");
        Assert.False(reward.spinAgain.activeSelf);
        Assert.Equal(1, game.Pref("AmountWatchAds"));

        game.Click(panel, "BackCompleteBlackList");
        Assert.False(panel.activeSelf);
        // Level 3's gift follows the prize.
        Assert.Equal(heal + 3, game.gc.heal);
    }

    [Fact]
    public void Esc_over_the_completion_screen_leaves_the_win_screen_under_it_alone()
    {
        using var game = new GameScene(before: FirstWindowAt(3));
        game.Play();
        game.manager.Pause();
        game.manager.OnWinGame();
        // Waits for the win screen's own back button too. Without it under the list, Escape would
        // have nothing to trigger and the test would prove nothing.
        game.RunUntil(() => game.ui.blackListPanel!.activeInHierarchy && game.ui.backBtnWinGame!.activeSelf, 8f, "the completion screen");
        game.Run(1f);
        game.Key(Fletchwood.Platform.Input.Key.Escape);
        Assert.True(game.ui.endWinPanel!.activeSelf);
        Assert.True(game.ui.blackListPanel!.activeSelf);
        Assert.False(game.ui.mainPanel!.activeSelf);
    }

    /// <summary>
    /// The prize is the step modulo 4. A draw that would stop on the prize already won gives way to
    /// a neighbour: with 0 won, 20 steps end on prize 1 instead of 0, and with 3 won, 23 steps end
    /// on prize 2.
    /// </summary>
    public static TheoryData<int, int[]> Runs() => new()
    {
        // prize already won (−1 none), the prize a draw of 20, 21, 22 and 23 steps stops on
        { -1, [0, 1, 2, 3] },
        { 0, [1, 1, 2, 3] },
        { 1, [0, 0, 2, 3] },
        { 2, [0, 1, 1, 3] },
        { 3, [0, 1, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_never_stops_on_the_prize_already_won(int won, int[] stops)
    {
        for (int k = 0; k < 4; k++)
        {
            // Aim returns both the step to stop at and the step to start from. The start, each
            // step of the walk and the stop must all avoid the won prize, so it is not even passed
            // over.
            var (steps, step) = RewardBlackList.Aim(RewardBlackList.MinSteps + k, won);
            Assert.NotEqual(won, step % 4);
            while (step < steps)
            {
                step = RewardBlackList.Next(step, won);
                Assert.NotEqual(won, step % 4);
            }
            Assert.Equal(stops[k], step % 4);
        }
    }
}
