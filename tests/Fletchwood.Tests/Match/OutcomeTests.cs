using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.Tests.Services;
using Tolvane.Bridge;

namespace Fletchwood.Tests.Match;

public class OutcomeTests
{
    private const float Frame = MatchArena.Frame;

    private static void Seconds(World w, float s)
    {
        for (int i = 0, n = (int)MathF.Round(s / Frame); i < n; i++) w.Frame(Frame);
    }

    private static int Pref(World w, string key) => w.Prefs.GetInt(key);

    [Theory]
    [InlineData(1, 3, 0, 0)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(6, 0, 0, 3)]
    [InlineData(4, 0, 0, 0)]
    [InlineData(9, 0, 0, 0)]
    public void A_win_raises_the_level_and_gives_the_level_gift(int level, int pierce, int heal, int shield)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        a.Start(level);

        a.manager.OnWinGame();

        Assert.Equal(300 + 30 * level, a.manager.countGoldBonus);
        Assert.Equal((level + 1, level + 1), (a.gc.level, Pref(w, GamePlayVariable.level)));
        Assert.Equal((pierce, heal, shield), (a.gc.pierce, a.gc.heal, a.gc.shield));
        Assert.Equal((pierce, heal, shield),
            (Pref(w, GamePlayVariable.pierce), Pref(w, GamePlayVariable.heal), Pref(w, GamePlayVariable.shield)));
        Assert.Equal((StateGame.EndGame, 1), (a.gc.stateGame, a.gc.countPlay));
    }

    [Fact]
    public void The_gold_of_a_level_one_win_reaches_the_balance_through_the_gold_counter()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        var goldLabel = new GameObject("GoldTxt").AddComponent<UILabel>();
        a.ui.goldTxtMainPanel = goldLabel;
        a.Start(1);
        a.gc.gold = 50;

        a.manager.OnWinGame();

        Seconds(w, 8f);
        Assert.Equal((380, 380, "380"), (a.gc.gold, Pref(w, GamePlayVariable.gold), goldLabel.text));
        Assert.Equal(1, Pref(w, GamePlayVariable.countPassLevel));
        // The director and the win screen each count the finished match.
        Assert.Equal(2, Pref(w, GamePlayVariable.playGameNTime));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Only_a_win_at_full_health_counts_as_a_full_health_win(bool hurt, int counted)
    {
        using var a = new LiveArena();
        a.ui.fxWin = new GameObject("FxWin");
        a.ui.fxWin.SetActive(hurt);
        a.Start(2);
        a.Hold();
        if (hurt) a.manager.player!.curHp -= 0.5f;

        a.manager.OnWinGame();
        a.w.Frame(Frame);

        Assert.Equal(counted, Pref(a.w, GamePlayVariable.countWinAbsolute));
        Assert.Equal(!hurt, a.ui.fxWin.activeSelf);
        Assert.Empty(a.manager.characterTF!.Children);
    }

    [Fact]
    public void The_boss_falling_wins_the_level_and_the_next_level_starts_after_the_result()
    {
        using var a = new LiveArena();
        new GameObject("MatchFlow").AddComponent<MatchFlow>();
        a.Start(1);
        a.Hold();
        a.gc.exp = (int)a.manager.expEnough - 1;
        LiveArena.Kill(a.Living<CreepController>().Single());
        a.Seconds(2f + 1.7f);
        var boss = a.Living<BossController>().Single();

        LiveArena.Kill(boss);
        Assert.True(a.manager.isEndGame);
        a.Seconds(3.05f);
        Assert.Equal((2, StateGame.EndGame), (a.gc.level, a.gc.stateGame));
        Assert.Empty(a.manager.characterTF!.Children);

        a.Seconds(2f);
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.False(a.manager.isEndGame);
        Assert.Single(a.Living<PlayerController>());
        Assert.Single(a.Living<CreepController>());
    }

    [Fact]
    public void A_second_fall_in_a_match_goes_straight_to_the_loss()
    {
        using var a = new LiveArena();
        a.Start(5);
        a.Hold();
        a.gc.score = 40;
        LiveArena.Kill(a.manager.player!);
        a.Seconds(3.1f);
        Assert.True(a.manager.isRevive);
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);

        a.manager.SpawnStickManPlayer(true);
        a.w.Frame(Frame);
        LiveArena.Kill(a.manager.player!);
        a.Seconds(3.1f);

        Assert.Equal((StateGame.EndGame, 1, 0, 5), (a.gc.stateGame, a.gc.countPlay, a.gc.score, a.gc.level));
        Assert.Empty(a.manager.characterTF!.Children);
    }

    [Fact]
    public void A_loss_resets_the_score_and_keeps_the_level()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        a.Start(7);
        w.Prefs.SetInt(GamePlayVariable.level, 7);
        (a.gc.score, a.gc.pierce) = (120, 1);
        w.Prefs.SetInt(GamePlayVariable.curScore, 120);

        a.manager.OnLoseGame();

        Assert.Equal((0, 0), (a.gc.score, Pref(w, GamePlayVariable.curScore)));
        Assert.Equal((7, 7), (a.gc.level, Pref(w, GamePlayVariable.level)));
        Assert.Equal((StateGame.EndGame, 1, 1), (a.gc.stateGame, a.gc.countPlay, Pref(w, GamePlayVariable.playGameNTime)));
        Assert.Equal(1, a.gc.pierce);
    }

    [Fact]
    public void Leaving_through_the_pause_menu_records_nothing_and_starts_no_match()
    {
        using var a = new LiveArena();
        new GameObject("MatchFlow").AddComponent<MatchFlow>();
        a.Start(5);
        a.gc.score = 50;
        a.w.Prefs.SetInt(GamePlayVariable.playGameNTime, 3);
        Time.timeScale = 0f;
        a.manager.Pause();

        a.manager.OnBackToMenuWhilePlaying();
        a.w.Frame(Frame);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((StateGame.EndGame, 0, 50, 5), (a.gc.stateGame, a.gc.countPlay, a.gc.score, a.gc.level));
        Assert.Equal(3, Pref(a.w, GamePlayVariable.playGameNTime));
        Assert.Empty(a.manager.characterTF!.Children);
        a.Seconds(3f);
        Assert.Equal(StateGame.EndGame, a.gc.stateGame);
    }

    [Fact]
    public void Pause_and_resume_move_the_match_between_paused_and_running()
    {
        using var a = new LiveArena();
        a.Start(30);
        var hero = a.manager.player!;
        Time.timeScale = 0f;
        a.manager.Pause();
        hero.canFire = false;
        hero.isMove = false;
        Assert.Equal((true, StateGame.PauseGame), (a.manager.isPause, a.gc.stateGame));
        // A jump sequence that ends while the pause menu is open leaves the match paused.
        a.manager.OnResumeGame();
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);

        a.manager.Resume();

        Assert.Equal((false, StateGame.RunningGame, 1f), (a.manager.isPause, a.gc.stateGame, Time.timeScale));
        Assert.True(hero.canFire);
        Assert.Equal(a.manager.isMove, hero.isMove);
    }

    [Theory]
    // Long matches: every fourth finished match, won or lost.
    [InlineData(40f, new[] { 4, 8 })]
    // Short matches: the fourth ends 20 s after the advertising client started and is dropped by
    // the 30 s gate; the eighth, 40 s in, gets through.
    [InlineData(5f, new[] { 8 })]
    public void Every_fourth_finished_match_asks_for_a_full_screen_advertisement(float secondsPerMatch, int[] shownAfter)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var network = new ScriptedAdNetwork();
        w.Services.Set<IAdNetwork>(network);
        var a = MatchArena.Build(w);
        var services = new GameObject("Services");
        services.AddComponent<AdsClient>();
        services.AddComponent<BridgeController>();
        w.Frame(Frame);

        var shown = new List<int>();
        for (int match = 1; match <= 8; match++)
        {
            a.Start(a.gc.level);
            Seconds(w, secondsPerMatch);
            int before = network.InterstitialShows;
            if (match % 2 == 1) a.manager.OnWinGame();
            else a.manager.OnLoseGame();
            if (network.InterstitialShows > before) shown.Add(match);
        }
        Assert.Equal(shownAfter, shown);
    }

    [Fact]
    public void Winning_the_last_level_of_a_black_list_window_cuts_the_next_one()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        var gc = a.gc;
        Assert.Equal((1, 3, 1), (gc.startLv, gc.endLv, gc.indexBlackList));
        var windows = new List<(int, int, int)>();
        for (int level = 1; level <= 6; level++)
        {
            a.Start(level);
            Assert.InRange(gc.level - gc.startLv, 0, gc.blackLists.Count - 1);
            a.manager.OnWinGame();
            windows.Add((gc.startLv, gc.endLv, gc.indexBlackList));
        }
        Assert.Equal([(1, 3, 1), (1, 3, 1), (4, 6, 2), (4, 6, 2), (4, 6, 2), (7, 9, 3)], windows);
        Assert.Equal((7, 9, 3), (Pref(w, GamePlayVariable.startLv), Pref(w, GamePlayVariable.endLv), Pref(w, GamePlayVariable.indexBlackList)));
        Assert.Equal((3, 3, 3), (gc.pierce, gc.heal, gc.shield));
    }

    [Fact]
    public void A_match_at_a_level_outside_the_window_first_cuts_a_window_there()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        a.Start(30);
        Assert.Equal((30, 34, 2), (a.gc.startLv, a.gc.endLv, a.gc.indexBlackList));
        a.gc.stateGame = StateGame.EndGame;
        a.manager.OnStartGame();
        Assert.Equal(2, a.gc.indexBlackList);
    }
}
