/*
 * Checks when the game signs in and reports to a leaderboard, what its leaderboard control shows,
 * and how SqliteLeaderboard keeps scores on disk. The first three tests boot a scene through Game,
 * act as a player would, and read the board back with Values; the last two work on a board in a
 * temporary directory. Whether a run reports anything hangs on LeaderboardManager's isAuth, which
 * is settled at the start. The board gets its date from a function, so tests can fix the day or
 * move it.
 */
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.Services;

namespace Fletchwood.Tests.Services;

public sealed class LeaderboardTests
{
    private static readonly DateTime Today = new(2026, 12, 24, 10, 0, 0);

    /// <summary>
    /// A firstTimePlay of 0 leaves the key unset, as on a fresh install. The board is registered
    /// before the scene starts, because the sign-in happens then. Its disposal is tied to the world
    /// even when it is not registered, so callers dispose only the game.
    /// </summary>
    private static (GameScene game, SqliteLeaderboard boards) Game(int firstTimePlay, int? startLevel = null, bool services = true)
    {
        var boards = new SqliteLeaderboard(null, new MemoryLog(), () => Today);
        var prefs = new MemoryPreferences();
        if (firstTimePlay > 0) prefs.SetInt("firstTimePlay", firstTimePlay);
        var game = new GameScene(prefs: prefs, startLevel: startLevel, before: w =>
        {
            if (services) w.Services.Set<IGameServices>(boards);
            w.OnDispose(boards.Dispose);
            GameScene.TodaysBonusTaken(w);
        });
        return (game, boards);
    }

    /// <summary>
    /// Returns what the callback delivered by the time LoadScores comes back. This relies on the
    /// callback running within the call; a later one would leave the result empty.
    /// </summary>
    private static long[] Values(SqliteLeaderboard boards, string id)
    {
        IReadOnlyList<ScoreEntry> rows = [];
        boards.LoadScores(id, 10, r => rows = r);
        return rows.Select(r => r.Value).ToArray();
    }

    [Theory]
    [InlineData(0, false)] // a fresh install: the director marks the first play only as the scene starts
    [InlineData(1, true)]
    public void Only_a_returning_player_is_signed_in_at_start_and_only_then_are_the_new_best_and_the_won_level_kept(int firstTimePlay, bool signedIn)
    {
        var (game, boards) = Game(firstTimePlay, startLevel: 8);
        using var _ = game;
        Assert.Equal(signedIn, LeaderboardManager.Instance!.isAuth);

        game.manager.Pause();
        game.ui.RunEffectScoreInGame(40); // a new best from nothing
        // Gives the score effect half a second to run before the win is reported.
        game.Run(0.5f);
        game.manager.OnWinGame();

        Assert.Equal(signedIn ? [40L] : [], Values(boards, LeaderboardIds.leaderboard_high_score));
        // A win on level 8 is kept as 9. The player who is not signed in leaves both boards empty.
        Assert.Equal(signedIn ? [9L] : [], Values(boards, LeaderboardIds.leaderboard_high_level));
    }

    [Fact]
    public void Signing_in_from_the_leaderboard_control_opens_the_board_but_the_run_still_reports_nothing()
    {
        var (game, boards) = Game(firstTimePlay: 0);
        using var _ = game;
        // Writes a row for the day before straight to the board, without the game, so there is
        // something to show although this run never reports.
        boards.Keep(LeaderboardIds.leaderboard_high_level, DateOnly.FromDateTime(Today).AddDays(-1), 6);

        game.Click(game.ui.mainPanel!, "LeaderboardButton");
        var panel = game.ui.leaderboardPanel!;
        Assert.True(panel.activeInHierarchy);
        // Opening the board does not turn on reporting for the run, which is why the 70 scored
        // below is not kept.
        Assert.False(LeaderboardManager.Instance!.isAuth);
        var boardsShown = game.ui.Leaderboard!;
        // The two lists are judged separately: the empty one shows its notice, while the other
        // shows its single row and hides the unused ones.
        Assert.True(boardsShown.scoreEmpty!.gameObject.activeSelf);
        Assert.False(boardsShown.levelEmpty!.gameObject.activeSelf);
        Assert.Equal(("1.  2026-12-23", "6"), (boardsShown.levelRows[0].day.text, boardsShown.levelRows[0].value.text));
        Assert.False(boardsShown.levelRows[1].day.gameObject.activeInHierarchy);

        game.ui.RunEffectScoreInGame(70);
        game.Run(0.5f);
        Assert.Empty(Values(boards, LeaderboardIds.leaderboard_high_score));

        game.Key(Key.Escape); // Esc is the back control here, not the quit question
        Assert.False(panel.activeSelf);
        Assert.True(game.ui.mainPanel!.activeSelf);
        Assert.False(game.ui.quitPanel?.activeSelf ?? false);

        // The achievements open the same way, on the game's own tab.
        LeaderboardManager.Instance.ShowAchievement();
        Assert.True(game.ui.missionPanel!.activeSelf);
    }

    [Fact]
    public void Without_game_services_the_control_says_the_board_is_unavailable_and_the_menu_stays()
    {
        // A returning player would be signed in at the start, so isAuth is false here only because
        // the services are missing.
        var (game, _) = Game(firstTimePlay: 1, services: false);
        using var __ = game;
        Assert.False(LeaderboardManager.Instance!.isAuth);
        game.Click(game.ui.mainPanel!, "LeaderboardButton");
        Assert.False(game.ui.leaderboardPanel!.activeSelf);
        Assert.True(game.ui.mainPanel!.activeSelf);
        Assert.Equal("The leaderboard is not available right now", game.ui.shareNotice!.Showing);
        LeaderboardManager.Instance.ShowAchievement();
        Assert.Contains("ERROR Sign in fail", game.log.Lines);
        Assert.False(game.ui.missionPanel!.activeSelf);
    }

    [Fact]
    public void The_local_board_keeps_the_best_of_each_day_and_still_has_it_after_a_reopen()
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-boards").FullName;
        try
        {
            // The board's clock reads this variable through the lambda, so assigning to it later
            // moves the board to the next day.
            var day = Today;
            var log = new MemoryLog();
            const string score = LeaderboardIds.leaderboard_high_score, level = LeaderboardIds.leaderboard_high_level;
            using (var boards = new SqliteLeaderboard(dir, log, () => day))
            {
                // Only 150 may survive: 80 and 120 arrive after a higher score and must not
                // replace it. The 90 of the next day is lower still, but gets a row of its own
                // because the best is kept per day.
                foreach (long v in new long[] { 100, 80, 150, 120 }) boards.ReportScore(score, v, ok => Assert.True(ok));
                boards.ReportScore(level, 3, _ => { });
                day = Today.AddDays(1);
                boards.ReportScore(score, 90, _ => { });
            }
            // A second instance on the same directory holds nothing in memory, so its rows must
            // come from the file. They are listed by value, best first, and the limit of 1 then
            // keeps just the 150.
            using (var reopened = new SqliteLeaderboard(dir, log, () => day))
            {
                IReadOnlyList<ScoreEntry> rows = [];
                reopened.LoadScores(score, 10, r => rows = r);
                Assert.Equal([(150L, new DateOnly(2026, 12, 24)), (90L, new DateOnly(2026, 12, 25))], rows.Select(r => (r.Value, r.Day)));
                reopened.LoadScores(score, 1, r => rows = r);
                Assert.Equal([150L], rows.Select(r => r.Value));
                Assert.Equal([3L], Values(reopened, level));
            }
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("WARN") || l.StartsWith("ERROR"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_board_file_is_moved_aside_and_a_fresh_board_takes_its_place()
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-boards").FullName;
        try
        {
            // Padded to 8192 characters so that the file is a sizeable block of wrong content and
            // not merely a short or empty one.
            File.WriteAllText(Path.Combine(dir, SqliteLeaderboard.FileName), "not a database, only text that fills a page or so".PadRight(8192, 'x'));
            var log = new MemoryLog();
            // Declared inside the try, so the board is closed before the finally block deletes its
            // directory.
            using var boards = new SqliteLeaderboard(dir, log, () => Today);
            Assert.True(boards.Available);
            // The damaged file is renamed and kept, not deleted, and the log carries a warning
            // about it.
            Assert.Single(Directory.GetFiles(dir, SqliteLeaderboard.FileName + ".corrupt-*"));
            Assert.Contains(log.Lines, l => l.StartsWith("WARN") && l.Contains("moved aside"));
            // Reporting and reading back shows that the replacement really works, beyond merely
            // claiming to be available.
            boards.ReportScore(LeaderboardIds.leaderboard_high_score, 10, ok => Assert.True(ok));
            Assert.Equal([10L], Values(boards, LeaderboardIds.leaderboard_high_score));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
