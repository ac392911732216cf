using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Fletchwood.Platform.Persistence;

/// <summary>
/// Writes held changes to the prefs table in one transaction. It talks to SQLite directly because the
/// ADO.NET layer retries a locked database itself, sleeping 150 ms a time for at least a second,
/// which would stall a frame; here a write waits only the busy timeout it is given.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt upsert, delete, deleteAll;

    public PreferenceWriter(SqliteConnection connection)
    {
        db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        upsert = Prepare("INSERT INTO prefs(key, type, value) VALUES (?1, ?2, ?3) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        deleteAll = Prepare("DELETE FROM prefs");
    }

    /// <summary>What a write came to: SQLite's result code (0 when saved) and its message.</summary>
    public readonly record struct Result(int Code, string Message)
    {
        public bool Saved => Code == raw.SQLITE_OK;
    }

    /// <summary>Writes the changes (a null value deletes its key), after clearing the table when asked; all or nothing.</summary>
    public Result Write(bool clearFirst, IReadOnlyCollection<KeyValuePair<string, PreferenceValue?>> changes, int busyTimeoutMs)
    {
        raw.sqlite3_busy_timeout(db, busyTimeoutMs);
        var result = Exec("BEGIN IMMEDIATE");
        if (!result.Saved) return result;
        if (clearFirst) result = Step(deleteAll);
        foreach (var (key, value) in changes)
        {
            if (!result.Saved) break;
            if (value is { } v)
            {
                raw.sqlite3_bind_text(upsert, 1, key);
                raw.sqlite3_bind_text(upsert, 2, v.TypeName);
                raw.sqlite3_bind_text(upsert, 3, v.ToText());
                result = Step(upsert);
            }
            else
            {
                raw.sqlite3_bind_text(delete, 1, key);
                result = Step(delete);
            }
        }
        if (result.Saved) result = Exec("COMMIT");
        // Some failures end the transaction by themselves; the rest are undone here so the next try starts clean.
        if (!result.Saved && raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
        return result;
    }

    /// <summary>Runs set-up statements on a connection, waiting at most the given time for a lock; throws on failure.</summary>
    public static void Run(SqliteConnection connection, int busyTimeoutMs, params string[] statements)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        raw.sqlite3_busy_timeout(db, busyTimeoutMs);
        foreach (string sql in statements)
        {
            int rc = raw.sqlite3_exec(db, sql);
            if (rc != raw.SQLITE_OK)
                throw new SqliteException($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}' in {sql}.", rc);
        }
    }

    /// <summary>Copies the WAL into the database and cuts it to nothing, giving its disk space back.</summary>
    public void Checkpoint() => raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            string message = Message();
            statement.Dispose();
            throw new SqliteException($"SQLite Error {rc}: '{message}'.", rc);
        }
        return statement;
    }

    private Result Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        var result = rc == raw.SQLITE_DONE ? new Result(raw.SQLITE_OK, "") : new Result(rc, Message());
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return result;
    }

    private Result Exec(string sql)
    {
        int rc = raw.sqlite3_exec(db, sql);
        return rc == raw.SQLITE_OK ? new Result(rc, "") : new Result(rc, Message());
    }

    private string Message() => raw.sqlite3_errmsg(db).utf8_to_string() ?? "unknown error";
}
