/*
 * Drives SqlitePreferences into saves that fail, using a small page cap for a full disk and a
 * second connection for a lock. Each test makes the failure, checks that reads still give the new
 * values and that the problem, the pending count and the log agree, then removes the cause. A
 * later write or Dispose must then save what was held, which a newly opened store on the same
 * folder confirms. Every test works in its own temporary folder.
 */
using System.Diagnostics;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Platform;

/// <summary>Writes that cannot reach the disk (full, locked) are held, never block, and are saved once they can be.</summary>
public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    private string DbPath => Path.Combine(folder, SqlitePreferences.FileName);

    public void Dispose()
    {
        // Pooled connections can keep the file open, which on Windows would make the delete fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("the next write")]
    [InlineData("closing")]
    public void Writes_on_a_full_disk_are_held_and_saved_once_space_is_freed(string savedBy)
    {
        // The page cap stands in for the disk: 12 pages, of which a ballast value takes five.
        var prefs = new SqlitePreferences(folder, log, maxPages: 12);
        prefs.SetString("ballast", new string('b', 18_000));
        Assert.Equal(SaveProblem.None, prefs.SaveProblem);

        string big = new string('x', 30_000);
        // At 4096 bytes a page, 30,000 characters need eight pages, more than the seven the
        // ballast leaves under the cap.
        prefs.SetString("big", big);
        prefs.SetInt("gold", 250);
        Assert.Equal(SaveProblem.DiskFull, prefs.SaveProblem);
        // Both keys wait, yet the two failed writes share one log line.
        Assert.Equal(2, prefs.PendingChanges);
        Assert.Equal(big, prefs.GetString("big"));
        Assert.Equal(250, prefs.GetInt("gold"));
        string failure = Assert.Single(log.Lines);
        Assert.StartsWith("ERROR ", failure);
        Assert.Contains("full", failure);

        // Deleting through a second connection frees pages inside the file, so the held value fits
        // without raising the cap.
        using (var other = Open())
            Execute(other, "DELETE FROM prefs WHERE key = 'ballast'");

        if (savedBy == "the next write")
        {
            prefs.SetInt("level", 3);
            Assert.Equal(SaveProblem.None, prefs.SaveProblem);
            Assert.Equal(0, prefs.PendingChanges);
            Assert.Contains("works again", log.Lines[^1]);
        }
        // In the "closing" case this is the first attempt to save after space was freed, so it
        // must run before the store is reopened.
        prefs.Dispose();

        using var reopened = new SqlitePreferences(folder, log);
        Assert.Equal(big, reopened.GetString("big"));
        Assert.Equal(250, reopened.GetInt("gold"));
        Assert.Equal(savedBy == "the next write" ? 3 : 0, reopened.GetInt("level"));
        // Saving must write the pending keys only; writing back everything the session had set
        // would revive the ballast.
        Assert.False(reopened.HasKey("ballast"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("lost"));
    }

    [Fact]
    public void The_wal_stays_small_however_many_writes_a_session_makes()
    {
        using var prefs = new SqlitePreferences(folder, log);
        long largest = 0;
        for (int i = 0; i < 1500; i++)
        {
            prefs.SetInt("gold", i);
            // Twenty names are reused in turn (name0 to name19), so the data stays small while the
            // WAL receives 3000 writes.
            prefs.SetString("name" + i % 20, new string('n', 300));
            if (i % 50 == 0 && File.Exists(DbPath + "-wal")) largest = Math.Max(largest, new FileInfo(DbPath + "-wal").Length);
        }
        Assert.Equal(1499, prefs.GetInt("gold"));
        // A checkpoint every few pages: well under the megabytes the WAL would otherwise grow to.
        Assert.InRange(largest, 1, 160 * 1024);
    }

    [Theory]
    [InlineData("IMMEDIATE", "the next write")]
    [InlineData("EXCLUSIVE", "the next write")]
    [InlineData("EXCLUSIVE", "closing")]
    public void A_locked_store_answers_at_once_and_saves_everything_once_the_lock_goes(string lockKind, string savedBy)
    {
        var prefs = new SqlitePreferences(folder, log);
        prefs.SetInt("level", 1);

        using (var other = Open())
        {
            // The lock is held by another connection until the ROLLBACK, so no write below can
            // reach the file.
            Execute(other, $"BEGIN {lockKind}");
            var clock = Stopwatch.StartNew();
            prefs.SetInt("level", 2);
            Assert.True(clock.ElapsedMilliseconds < 500, $"a write under a lock took {clock.ElapsedMilliseconds} ms");
            clock.Restart();
            for (int i = 0; i < 10; i++) prefs.SetInt("gold", 100 + i);
            Assert.True(clock.ElapsedMilliseconds < 1000, $"ten writes under a lock took {clock.ElapsedMilliseconds} ms");

            Assert.Equal(2, prefs.GetInt("level"));
            Assert.Equal(109, prefs.GetInt("gold"));
            Assert.Equal(SaveProblem.Locked, prefs.SaveProblem);
            // Pending changes count keys, not writes: eleven writes touched only level and gold,
            // and the last value of each is kept.
            Assert.Equal(2, prefs.PendingChanges);
            Assert.Contains("locked", Assert.Single(log.Lines));
            Execute(other, "ROLLBACK");
        }

        if (savedBy == "the next write")
        {
            prefs.SetInt("heal", 1);
            Assert.Equal(SaveProblem.None, prefs.SaveProblem);
        }
        prefs.Dispose();

        using var reopened = new SqlitePreferences(folder, log);
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal(109, reopened.GetInt("gold"));
        Assert.Equal(savedBy == "the next write" ? 1 : 0, reopened.GetInt("heal"));
    }

    [Fact]
    public void A_store_locked_at_start_is_read_and_written_once_the_lock_goes()
    {
        using (var first = new SqlitePreferences(folder, log))
        {
            first.SetInt("level", 5);
            first.SetInt("gold", 40);
        }
        // An exclusive locking mode keeps every other connection out of the file, readers too.
        using var other = Open();
        Execute(other, "PRAGMA locking_mode=EXCLUSIVE");
        Execute(other, "BEGIN EXCLUSIVE");

        var prefs = new SqlitePreferences(folder, log);
        // The stored values are expected even though the lock is still held.
        Assert.Equal(5, prefs.GetInt("level"));
        Assert.Equal(40, prefs.GetInt("gold"));
        Assert.Equal(SaveProblem.Locked, prefs.SaveProblem);
        var clock = Stopwatch.StartNew();
        prefs.SetInt("gold", 60);
        Assert.True(clock.ElapsedMilliseconds < 500, $"a write that retried opening the store took {clock.ElapsedMilliseconds} ms");
        Assert.Equal(60, prefs.GetInt("gold"));

        Execute(other, "ROLLBACK");
        // In exclusive locking mode the lock outlives the transaction, so ROLLBACK alone is not
        // enough and the connection has to close.
        other.Close();
        prefs.SetInt("level", 6);
        Assert.Equal(SaveProblem.None, prefs.SaveProblem);
        prefs.Dispose();

        using var reopened = new SqlitePreferences(folder, log);
        Assert.Equal(6, reopened.GetInt("level"));
        Assert.Equal(60, reopened.GetInt("gold"));
        // A lock must not be mistaken for damage, which would move the file aside.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    private SqliteConnection Open()
    {
        // Without pooling, closing the connection really closes the file and drops its locks.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
