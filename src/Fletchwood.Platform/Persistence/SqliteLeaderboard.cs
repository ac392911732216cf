using System.Globalization;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Platform.Persistence;

/// <summary>
/// The desktop's game services: this player's best value of each leaderboard for each day, in
/// <c>leaderboard.db</c> beside the preferences. A file of its own, so a damaged board never costs
/// progress (the preference store moves its whole file aside when it cannot read it) and the board can
/// be deleted or inspected alone. A file that cannot be opened is moved aside and a fresh one made; if
/// even that fails the services are unavailable: sign-in answers false and reports are dropped, logged.
/// </summary>
public sealed class SqliteLeaderboard : IGameServices, IDisposable
{
    public const string FileName = "leaderboard.db";
    public const string LocalPlayer = "You";
    private const int BusyTimeoutMs = 50;

    private readonly ILog log;
    private readonly Func<DateTime> now;
    private SqliteConnection? connection;

    /// <param name="dataFolder">The folder of the file; null keeps the board in memory for this run only.</param>
    public SqliteLeaderboard(string? dataFolder, ILog log, Func<DateTime> now)
    {
        this.log = log;
        this.now = now;
        FilePath = dataFolder == null ? null : Path.Combine(Path.GetFullPath(dataFolder), FileName);
        connection = Open();
    }

    public string? FilePath { get; }

    public bool Available => connection != null;

    private SqliteConnection? Open()
    {
        if (FilePath == null) return TryOpen(":memory:");
        if (TryOpen(FilePath) is { } c) return c;
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        try
        {
            File.Move(FilePath, aside);
            log.Warning($"Leaderboard {FilePath} could not be read; moved aside to {aside} and started afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Leaderboard {FilePath} could not be read or moved aside ({e.Message}); leaderboards are off for this run.");
            return null;
        }
        return TryOpen(FilePath);
    }

    private SqliteConnection? TryOpen(string path)
    {
        SqliteConnection? c = null;
        try
        {
            if (path != ":memory:") Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            Execute(c, $"PRAGMA busy_timeout={BusyTimeoutMs};");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                if (check.ExecuteScalar() as string != "ok") throw new SqliteException("the file is damaged", 11);
            }
            Execute(c, "CREATE TABLE IF NOT EXISTS scores(board TEXT NOT NULL, day TEXT NOT NULL, value INTEGER NOT NULL, PRIMARY KEY(board, day));");
            return c;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Leaderboard {path}: {e.Message}");
            c?.Dispose();
            return null;
        }
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Authenticate(Action<bool> done) => done(connection != null);

    public void ReportScore(string leaderboardId, long score, Action<bool> done) =>
        done(Keep(leaderboardId, DateOnly.FromDateTime(now()), score));

    /// <summary>Keeps <paramref name="score"/> as the day's row of the board if it beats the row there; false when it could not be written.</summary>
    public bool Keep(string leaderboardId, DateOnly day, long score)
    {
        if (connection == null) return false;
        try
        {
            using var command = connection.CreateCommand();
            // Only a better value replaces the day's row.
            command.CommandText = "INSERT INTO scores(board, day, value) VALUES($b, $d, $v) " +
                                  "ON CONFLICT(board, day) DO UPDATE SET value = excluded.value WHERE excluded.value > scores.value;";
            command.Parameters.AddWithValue("$b", leaderboardId);
            command.Parameters.AddWithValue("$d", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            command.Parameters.AddWithValue("$v", score);
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            log.Warning($"Leaderboard {leaderboardId}: {score} not kept: {e.Message}");
            return false;
        }
    }

    /// <summary>There are no local achievements; the request is answered as not done.</summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done) => done(false);

    public void LoadScores(string leaderboardId, int max, Action<IReadOnlyList<ScoreEntry>> done)
    {
        var rows = new List<ScoreEntry>();
        if (connection != null && max > 0)
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT day, value FROM scores WHERE board = $b ORDER BY value DESC, day DESC LIMIT $n;";
                command.Parameters.AddWithValue("$b", leaderboardId);
                command.Parameters.AddWithValue("$n", max);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    if (DateOnly.TryParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        rows.Add(new ScoreEntry(LocalPlayer, reader.GetInt64(1), day));
            }
            catch (SqliteException e)
            {
                log.Warning($"Leaderboard {leaderboardId} could not be read: {e.Message}");
            }
        }
        done(rows);
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }
}
