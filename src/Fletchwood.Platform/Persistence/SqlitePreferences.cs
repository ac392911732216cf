using System.Globalization;
using Fletchwood.Platform.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Platform.Persistence;

/// <summary>
/// Preferences in <c>prefs.db</c> (SQLite, WAL). Reads come from an in-memory copy loaded at open; every Set is
/// committed on its own before it returns, so a crash right after it keeps the value. A write that cannot be made
/// (disk full, store locked) is held and retried with the next write and at Dispose; <see cref="SaveProblem"/>
/// says so meanwhile. The file's integrity is checked at open: a damaged store is moved aside and its readable
/// rows carried into a fresh one. After construction nothing here throws: failures are logged.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IPreferenceRows
{
    public const string FileName = "prefs.db";

    /// <summary>How long a write waits for another program's lock: a few milliseconds, so a frame never stalls on it.</summary>
    public const int WriteBusyTimeoutMs = 5;
    // Opening and closing are not frames: give a lock that is about to go away a fair chance.
    private const int OpenBusyTimeoutMs = 100;
    private const int DisposeBusyTimeoutMs = 250;
    // Checkpoint every few pages and cut the WAL back after, so it never eats the last space of a nearly full disk.
    private const int CheckpointPages = 16;
    private const int WalSizeLimitBytes = 64 * 1024;
    private static readonly string[] Sidecars = ["-wal", "-shm"];

    private readonly ILog log;
    private readonly int? maxPages;
    private readonly PreferenceCache cache = new();
    private readonly Lock gate = new();
    // Changes not yet on disk, by key; a null value is a delete. Held until a write gets them all through.
    private readonly Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    private bool pendingClear;
    private SqliteConnection? connection;
    private PreferenceWriter? writer;
    // Without a connection: whether one may be opened later (the cache then mirrors the file, so writing it back is safe).
    private bool canReconnect;
    private volatile SaveProblem problem;
    private bool disposed;

    /// <param name="maxPages">
    /// Caps the file at this many pages, so a runaway writer cannot fill the disk; a write past it fails as on a full
    /// disk. Null leaves SQLite's own limit.
    /// </param>
    public SqlitePreferences(string dataFolder, ILog log, int? maxPages = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.maxPages = maxPages;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        Open();
    }

    public string FilePath { get; }

    private string Folder => Path.GetDirectoryName(FilePath)!;

    public SaveProblem SaveProblem => problem;

    /// <summary>
    /// Told of every change once its transaction has committed: the key, its type name and its stored text (null for a
    /// deleted key). A diagnostic listener; it runs under the store's lock, so it must be quick and must not write here.
    /// </summary>
    public Action<string, string?, string?>? Committed { get; set; }

    /// <summary>The key <see cref="Committed"/> names when every key was deleted at once.</summary>
    public const string AllKeys = "*";

    /// <summary>Changes made but not yet on disk.</summary>
    public int PendingChanges
    {
        get { lock (gate) return PendingCount(); }
    }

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

    public IReadOnlyList<PreferenceRow> Rows()
    {
        lock (gate) return cache.Rows();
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
            cache.Remove(key);
            Change(key, null);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            cache.Clear();
            if (!Saving()) return;
            pending.Clear();
            pendingClear = true;
            Flush(WriteBusyTimeoutMs);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Flush(DisposeBusyTimeoutMs);
            int left = PendingCount();
            if (left > 0)
            {
                string keys = string.Join(", ", pending.Keys.Take(10)) + (pending.Count > 10 ? ", ..." : "");
                log.Error($"Preferences: {left} change(s) could not be saved to {FilePath} before closing and are lost"
                    + (pending.Count > 0 ? $": {keys}" : "") + ".");
            }
            Close();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key is null) { log.Error($"Preferences: ignored a {value.TypeName} Set with a null key."); return; }
        lock (gate)
        {
            // Memory first: whatever the disk does, the value holds for this session.
            cache.Set(key, value);
            Change(key, value);
        }
    }

    private void Change(string key, PreferenceValue? value)
    {
        if (!Saving()) return;
        pending[key] = value;
        Flush(WriteBusyTimeoutMs);
    }

    // Whether changes go to disk at all: not after Dispose, nor for a store that could never be opened.
    private bool Saving()
    {
        if (disposed)
        {
            log.Error($"Preferences: write ignored, the store at {FilePath} is closed.");
            return false;
        }
        return writer is not null || canReconnect;
    }

    /// <summary>Writes every held change in one transaction; on failure keeps them all for the next try.</summary>
    private void Flush(int busyTimeoutMs)
    {
        if (pending.Count == 0 && !pendingClear) return;
        if (writer is null && !Reconnect()) return;
        var result = writer!.Write(pendingClear, pending, busyTimeoutMs);
        if (SqliteCodes.Primary(result.Code) == SqliteCodes.Full)
        {
            // The WAL may be what filled the disk: fold it into the database, cut it to nothing, try once more.
            writer.Checkpoint();
            result = writer.Write(pendingClear, pending, busyTimeoutMs);
        }
        if (result.Saved)
        {
            if (Committed is { } committed)
            {
                if (pendingClear) committed(AllKeys, null, null);
                foreach (var (key, value) in pending) committed(key, value?.TypeName, value?.ToText());
            }
            int written = PendingCount();
            pending.Clear();
            pendingClear = false;
            if (problem != SaveProblem.None) log.Info($"Preferences: saving to {FilePath} works again; {written} held change(s) written.");
            problem = SaveProblem.None;
            return;
        }
        Failing(SqliteCodes.ProblemOf(result.Code, Folder), result.Message);
    }

    private bool Reconnect()
    {
        try
        {
            Connect(WriteBusyTimeoutMs);
            return true;
        }
        catch (Exception e)
        {
            Close();
            Failing(SqliteCodes.ProblemOf(e, Folder), e.Message);
            return false;
        }
    }

    // One line when saving starts to fail or fails for a new reason, not one per write: a full disk has no room for a flood.
    private void Failing(SaveProblem now, string why)
    {
        if (now != problem)
        {
            log.Error($"Preferences: cannot save to {FilePath} ({why}); {PendingCount()} change(s) held in memory "
                + "and written as soon as a later write gets through.");
        }
        problem = now;
    }

    private int PendingCount() => pending.Count + (pendingClear ? 1 : 0);

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e)
        {
            Unsaved($"could not create the folder for {FilePath}", e);
            return;
        }

        bool existed = HasContent(FilePath);
        StoreExamination? found = null;
        string? unreadable = null;
        if (existed)
        {
            unreadable = NotADatabase();
            // Then through a read-only connection, which sees the -wal but never checkpoints or deletes it,
            // so what a damaged store leaves aside is what was there.
            if (unreadable is null) Examine(() => OpenConnection(ReadOnly(FilePath)), keepOpen: false, ref found, ref unreadable);
        }

        if (unreadable is null && found is not { Healthy: false })
        {
            try
            {
                Connect(OpenBusyTimeoutMs);
            }
            catch (Exception e)
            {
                Close();
                OpenFailed(e, existed, found);
                return;
            }
            // The read-only look could not run (locks, permissions): look through the real connection instead,
            // and if even that fails, the file is not one to write into blindly.
            if (existed && found is null)
            {
                string? failure = Examine(() => connection!, keepOpen: true, ref found, ref unreadable);
                if (found is null) unreadable ??= failure;
            }
            if (unreadable is null && found is not { Healthy: false })
            {
                if (found is not null) Adopt(found);
                return;
            }
            Close();
        }

        Rebuild(unreadable ?? found!.Damage!, found);
    }

    /// <summary>
    /// Why the main file alone is no database, or null. Read with no locks and without opening its -wal, whose
    /// index SQLite would otherwise rebuild: a file of garbage is moved aside with its sidecars untouched.
    /// </summary>
    private string? NotADatabase()
    {
        try
        {
            using var db = OpenConnection(Immutable(FilePath));
            StoreExamination.Tolerate(db, true);
            using var command = db.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_master";
            command.ExecuteScalar();
            return null;
        }
        catch (SqliteException e) when (SqliteCodes.Primary(e.SqliteErrorCode) is SqliteCodes.Corrupt or SqliteCodes.NotADatabase)
        {
            return e.Message;
        }
        catch (Exception)
        {
            return null; // only a first look; the next one has the final say
        }
    }

    /// <summary>Sets <paramref name="found"/>, or <paramref name="unreadable"/> for a damaged file; returns why it could not look at all.</summary>
    private static string? Examine(Func<SqliteConnection> open, bool keepOpen, ref StoreExamination? found, ref string? unreadable)
    {
        SqliteConnection? db = null;
        try
        {
            db = open();
            found = StoreExamination.Run(db);
            return null;
        }
        catch (SqliteException e) when (SqliteCodes.Primary(e.SqliteErrorCode) is SqliteCodes.Corrupt or SqliteCodes.NotADatabase)
        {
            unreadable = e.Message;
            return null;
        }
        catch (Exception e)
        {
            // Could not look (a lock, permissions, no room for the -shm): the next step has the final say.
            return e.Message;
        }
        finally
        {
            if (!keepOpen) db?.Dispose();
        }
    }

    private void Adopt(StoreExamination found)
    {
        foreach (var (key, value) in found.Rows) cache.Set(key, value);
        if (found.Malformed.Count > 0)
        {
            log.Warning($"Preferences: {found.Malformed.Count} unreadable value(s) in {FilePath} treated as unset: "
                + string.Join(", ", found.Malformed.Take(10)) + (found.Malformed.Count > 10 ? ", ..." : ""));
        }
    }

    /// <summary>Moves a damaged file aside and starts a fresh store holding every value that could be read from it.</summary>
    private void Rebuild(string damage, StoreExamination? found)
    {
        int salvaged = found?.Rows.Count ?? 0;
        string outcome = salvaged == 0
            ? "started with empty preferences"
            : $"carried {salvaged} readable value(s){(found!.Source is "prefs" or null ? "" : $" from table '{found.Source}'")} into a fresh store"
              + (found.Malformed.Count > 0 ? $" ({found.Malformed.Count} unreadable left behind)" : "");
        if (!MoveAside(damage, outcome)) return;
        foreach (var (key, value) in found?.Rows ?? [])
        {
            cache.Set(key, value);
            pending[key] = value;
        }
        // Nothing is lost if the fresh file can't be made yet: the old one is aside and every value is held.
        canReconnect = true;
        try
        {
            Connect(OpenBusyTimeoutMs);
        }
        catch (Exception e)
        {
            Close();
            Failing(SqliteCodes.ProblemOf(e, Folder), e.Message);
            return;
        }
        Flush(WriteBusyTimeoutMs);
    }

    /// <summary>The file is there but can't be opened for writing (no room for the WAL's index, permissions, a lock).</summary>
    private void OpenFailed(Exception e, bool existed, StoreExamination? found)
    {
        if (!existed)
        {
            // No file means nothing to overwrite: hold every change and create the store once it can be.
            canReconnect = true;
            problem = SqliteCodes.ProblemOf(e, Folder);
            log.Error($"Preferences: could not create {FilePath} ({e.Message}); changes are held in memory and saved once it can be written.");
            return;
        }
        // Read the main file alone when the -wal holds nothing it would miss.
        if (found is null && !HasContent(FilePath + "-wal"))
        {
            string? ignored = null;
            Examine(() => OpenConnection(Immutable(FilePath)), keepOpen: false, ref found, ref ignored);
        }
        if (found is { Healthy: true })
        {
            Adopt(found);
            canReconnect = true;
            problem = SqliteCodes.ProblemOf(e, Folder);
            log.Error($"Preferences: could not open {FilePath} for writing ({e.Message}); read it, and changes are held in memory "
                + "and saved once it can be written.");
            return;
        }
        Unsaved($"could not open {FilePath}", e);
    }

    private void Unsaved(string what, Exception e)
    {
        cache.Clear();
        problem = SqliteCodes.ProblemOf(e, Folder);
        log.Error($"Preferences: {what} ({e.Message}); settings will last only until the game closes.");
    }

    private void Connect(int busyTimeoutMs)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // so Dispose really closes the file
        };
        connection = OpenConnection(builder.ToString());
        // Through the writer's path, not ADO.NET commands, so a lock costs only the given wait here too.
        PreferenceWriter.Run(connection, busyTimeoutMs,
            "PRAGMA journal_mode=WAL",
            "PRAGMA synchronous=NORMAL",
            $"PRAGMA wal_autocheckpoint={CheckpointPages}",
            $"PRAGMA journal_size_limit={WalSizeLimitBytes}");
        if (maxPages is { } pages) PreferenceWriter.Run(connection, busyTimeoutMs, $"PRAGMA max_page_count={pages}");
        PreferenceWriter.Run(connection, busyTimeoutMs, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");
        writer = new PreferenceWriter(connection);
    }

    private static SqliteConnection OpenConnection(string connectionString)
    {
        var db = new SqliteConnection(connectionString);
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static string ReadOnly(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString();

    // immutable=1 makes SQLite read only the main file: no locks, no -wal/-shm created or replayed.
    private static string Immutable(string path)
    {
        string[] segments = path.Replace('\\', '/').Split('/');
        string escaped = string.Join("/", segments.Select(Uri.EscapeDataString));
        return ReadOnly("file:" + (escaped.StartsWith('/') ? "" : "/") + escaped + "?immutable=1");
    }

    private static bool HasContent(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists && file.Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private bool MoveAside(string reason, string outcome)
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
            log.Warning($"Preferences file {FilePath} is damaged ({reason}); moved it to {target}{with} and {outcome}.");
            return true;
        }
        catch (Exception e)
        {
            Unsaved($"{FilePath} is damaged ({reason}) and could not be moved aside", e);
            return false;
        }
    }

    private void Close()
    {
        writer?.Dispose();
        writer = null;
        connection?.Dispose();
        connection = null;
    }
}
