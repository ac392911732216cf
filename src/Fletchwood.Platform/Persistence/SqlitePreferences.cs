using System.Globalization;
using Fletchwood.Platform.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Platform.Persistence;

/// <summary>
/// Preferences in <c>prefs.db</c> (SQLite, WAL). Reads come from an in-memory copy loaded at open; every Set is
/// committed on its own before it returns, so a crash right after it keeps the value. An unreadable file is moved
/// aside and replaced by an empty store. After construction nothing here throws: failures are logged.
/// </summary>
public sealed class SqlitePreferences : IPreferences
{
    public const string FileName = "prefs.db";

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] Sidecars = ["-wal", "-shm"];

    private readonly ILog log;
    private readonly PreferenceCache cache = new();
    private readonly Lock gate = new();
    private SqliteConnection? connection;
    private Statements? statements;
    private bool disposed;

    public SqlitePreferences(string dataFolder, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        Open();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return cache.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return cache.GetString(key, defaultValue);
    }

    public int[] GetIntArray(string key)
    {
        lock (gate) return cache.GetIntArray(key);
    }

    public bool HasKey(string key)
    {
        lock (gate) return cache.HasKey(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        if (value is null) { log.Error($"Preferences: ignored SetString(\"{key}\") with a null value."); return; }
        Set(key, PreferenceValue.FromString(value));
    }

    public void SetIntArray(string key, IReadOnlyList<int> values)
    {
        if (values is null) { log.Error($"Preferences: ignored SetIntArray(\"{key}\") with a null list."); return; }
        Set(key, PreferenceValue.FromIntArray(values));
    }

    public void DeleteKey(string key)
    {
        if (key is null) { log.Error("Preferences: ignored DeleteKey with a null key."); return; }
        lock (gate)
        {
            if (Writable() is { } s)
            {
                try
                {
                    s.DeleteKey.Value = key;
                    s.Delete.ExecuteNonQuery();
                }
                catch (Exception e)
                {
                    LogWriteFailure($"delete preference '{key}'", e);
                }
            }
            cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (Writable() is { } s)
            {
                try
                {
                    s.DeleteAll.ExecuteNonQuery();
                }
                catch (Exception e)
                {
                    LogWriteFailure("delete all preferences", e);
                }
            }
            cache.Clear();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Close();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key is null) { log.Error($"Preferences: ignored a {value.TypeName} Set with a null key."); return; }
        lock (gate)
        {
            // Disk first, then memory; if the disk write fails the value still holds for this session.
            if (Writable() is { } s)
            {
                try
                {
                    s.UpsertKey.Value = key;
                    s.UpsertType.Value = value.TypeName;
                    s.UpsertValue.Value = value.ToText();
                    s.Upsert.ExecuteNonQuery();
                }
                catch (Exception e)
                {
                    LogWriteFailure($"save preference '{key}'", e);
                }
            }
            cache.Set(key, value);
        }
    }

    private Statements? Writable()
    {
        // Without a connection we already logged why at open; only a use after Dispose is news.
        if (statements is null && disposed) log.Error($"Preferences: write ignored, the store at {FilePath} is closed.");
        return statements;
    }

    private void LogWriteFailure(string what, Exception e) =>
        log.Error($"Preferences: could not {what} to {FilePath}: {e.Message}");

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e)
        {
            LogUnsaved($"could not create the folder for {FilePath}", e);
            return;
        }

        // Probe before the real open: SQLite deletes or rewrites -wal/-shm when it opens a broken file,
        // and we want those moved aside untouched along with it.
        string? unreadable = File.Exists(FilePath) ? Probe() : null;
        if (unreadable is null)
        {
            try
            {
                Connect();
                return;
            }
            catch (SqliteException e) when (IsUnreadable(e))
            {
                Close();
                unreadable = e.Message;
            }
            catch (Exception e)
            {
                Close();
                LogUnsaved($"could not open {FilePath}", e);
                return;
            }
        }

        if (!MoveAside(unreadable)) return;
        try
        {
            Connect();
        }
        catch (Exception e)
        {
            Close();
            LogUnsaved($"could not create a fresh store at {FilePath}", e);
        }
    }

    private void LogUnsaved(string what, Exception e)
    {
        cache.Clear();
        log.Error($"Preferences: {what} ({e.Message}); settings will last only until the game closes.");
    }

    /// <summary>Reads the main file without touching its -wal/-shm; returns why it is unreadable, or null.</summary>
    private string? Probe()
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = ImmutableUri(FilePath),
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            };
            using var probe = new SqliteConnection(builder.ToString());
            probe.Open();
            string? check = QuickCheck(probe);
            if (check is not null) return check;
            using var exists = probe.CreateCommand();
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return null;
            using var all = probe.CreateCommand();
            all.CommandText = "SELECT key, type, value FROM prefs";
            using var reader = all.ExecuteReader();
            while (reader.Read())
            {
                for (int i = 0; i < 3; i++) _ = reader.GetValue(i);
            }
            return null;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            return e.Message;
        }
        catch (Exception)
        {
            return null; // the probe only helps; the real open below has the final say
        }
    }

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // so Dispose really closes the file
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        string? check = QuickCheck(connection);
        if (check is not null) throw new SqliteException(check, SqliteCorrupt);
        Execute("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");
        Load();
        statements = new Statements(connection);
    }

    private void Load()
    {
        cache.Clear();
        var malformed = new List<string>();
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            string? type = reader.IsDBNull(1) ? null : reader.GetString(1);
            string? text = reader.IsDBNull(2) ? null : reader.GetString(2);
            if (PreferenceValue.TryParse(type, text, out var value)) cache.Set(key, value);
            else malformed.Add(key);
        }
        if (malformed.Count > 0)
        {
            log.Warning($"Preferences: {malformed.Count} unreadable value(s) in {FilePath} treated as unset: "
                + string.Join(", ", malformed.Take(10)) + (malformed.Count > 10 ? ", ..." : ""));
        }
    }

    private static string? QuickCheck(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read() && problems.Count < 3)
        {
            string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (line == "ok") return null;
            problems.Add(line);
        }
        return problems.Count == 0 ? null : "quick_check: " + string.Join("; ", problems);
    }

    private bool MoveAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Sidecars.Any(s => File.Exists(target + s)); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            // The sidecars keep their suffix after the new name, so SQLite pairs them up if someone opens the copy.
            var moved = new List<string>();
            foreach (string sidecar in Sidecars)
            {
                if (!File.Exists(FilePath + sidecar)) continue;
                File.Move(FilePath + sidecar, target + sidecar);
                moved.Add(sidecar);
            }
            string with = moved.Count == 0 ? "" : $" (with its {string.Join(" and ", moved)} file{(moved.Count > 1 ? "s" : "")})";
            log.Warning($"Preferences file {FilePath} could not be read ({reason}); moved it to {target}{with} and started with empty preferences.");
            return true;
        }
        catch (Exception e)
        {
            LogUnsaved($"{FilePath} could not be read ({reason}) nor moved aside", e);
            return false;
        }
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        statements?.Dispose();
        statements = null;
        connection?.Dispose();
        connection = null;
    }

    // A damaged file, something that isn't a database, or a table we can't use.
    private static bool IsUnreadable(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteError;

    // immutable=1 makes SQLite read only the main file: no locks, no -wal/-shm created or replayed.
    private static string ImmutableUri(string path)
    {
        string[] segments = path.Replace('\\', '/').Split('/');
        string escaped = string.Join("/", segments.Select(Uri.EscapeDataString));
        return "file:" + (escaped.StartsWith('/') ? "" : "/") + escaped + "?immutable=1";
    }

    /// <summary>Prepared once and reused for every write.</summary>
    private sealed class Statements : IDisposable
    {
        public readonly SqliteCommand Upsert;
        public readonly SqliteParameter UpsertKey;
        public readonly SqliteParameter UpsertType;
        public readonly SqliteParameter UpsertValue;
        public readonly SqliteCommand Delete;
        public readonly SqliteParameter DeleteKey;
        public readonly SqliteCommand DeleteAll;

        public Statements(SqliteConnection connection)
        {
            Upsert = connection.CreateCommand();
            Upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) "
                + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertType = Upsert.Parameters.Add("$type", SqliteType.Text);
            UpsertValue = Upsert.Parameters.Add("$value", SqliteType.Text);
            Upsert.Prepare();

            Delete = connection.CreateCommand();
            Delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            Delete.Prepare();

            DeleteAll = connection.CreateCommand();
            DeleteAll.CommandText = "DELETE FROM prefs";
            DeleteAll.Prepare();
        }

        public void Dispose()
        {
            Upsert.Dispose();
            Delete.Dispose();
            DeleteAll.Dispose();
        }
    }
}
