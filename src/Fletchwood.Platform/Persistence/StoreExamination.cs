using Microsoft.Data.Sqlite;

namespace Fletchwood.Platform.Persistence;

/// <summary>
/// A look at a store file before it is used: a full integrity check (the store is small), the layout
/// of its table, and every row that can be read. A healthy store is used as it is; any other is
/// rebuilt from <see cref="Rows"/>.
/// </summary>
internal sealed class StoreExamination
{
    public const string Table = "prefs";

    private static readonly string[] KeyNames = ["key", "name", "k", "pref", "preference", "setting", "id"];
    private static readonly string[] TypeNames = ["type", "kind", "t", "valuetype", "value_type"];
    private static readonly string[] ValueNames = ["value", "val", "v", "data", "content"];

    private readonly List<string> problems = new();

    /// <summary>The readable values, the last written row winning where a key has several.</summary>
    public Dictionary<string, PreferenceValue> Rows { get; } = new(StringComparer.Ordinal);
    /// <summary>Keys whose value could not be read as its type; a healthy store keeps them and reads them as absent.</summary>
    public List<string> Malformed { get; } = new();
    /// <summary>Where the values came from: our table, or one under another name or layout.</summary>
    public string? Source { get; private set; }
    public bool Healthy => problems.Count == 0;
    /// <summary>What is wrong with the file, for the log; null when healthy.</summary>
    public string? Damage => Healthy ? null : string.Join("; ", problems);

    /// <summary>Looks at the store behind an open connection. Throws when the file is not a readable database at all.</summary>
    public static StoreExamination Run(SqliteConnection db)
    {
        var exam = new StoreExamination();
        Tolerate(db, true);
        try
        {
            exam.Look(db);
        }
        finally
        {
            Tolerate(db, false);
        }
        return exam;
    }

    /// <summary>
    /// With writable_schema on, SQLite opens a file shorter than its header says (a cut copy, a full disk) instead of
    /// refusing it whole, so the pages that are there can still be read.
    /// </summary>
    public static void Tolerate(SqliteConnection db, bool on)
    {
        using var command = db.CreateCommand();
        command.CommandText = on ? "PRAGMA writable_schema=ON" : "PRAGMA writable_schema=OFF";
        command.ExecuteNonQuery();
    }

    private void Look(SqliteConnection db)
    {
        try
        {
            if (IntegrityCheck(db) is { } damage) problems.Add(damage);
        }
        catch (SqliteException e) when (SqliteCodes.Primary(e.SqliteErrorCode) == SqliteCodes.Corrupt)
        {
            problems.Add("integrity_check: " + e.Message);
        }

        var layout = FindLayout(db);
        if (layout is null)
        {
            // Nothing of ours in a sound file is a store not yet used; in a damaged one it is beyond saving.
            if (!Healthy) throw new SqliteException($"no readable preferences ({Damage})", SqliteCodes.Corrupt);
            return;
        }
        Source = layout.Table;
        if (!layout.Canonical) problems.Add($"table '{layout.Table}' is not laid out as prefs(key TEXT PRIMARY KEY, type, value)");
        ReadRows(db, layout);
    }

    private static string? IntegrityCheck(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (line == "ok") return null;
            if (lines.Count < 3) lines.Add(line);
        }
        return lines.Count == 0 ? null : "integrity_check: " + string.Join("; ", lines);
    }

    private sealed record Column(string Name, string Type, bool PrimaryKey);

    private sealed record Layout(string Table, int Key, int? Type, int Value, bool Canonical, IReadOnlyList<Column> Columns);

    /// <summary>Our table by name (mapped by column names or, failing that, positions), else any key/value-like table.</summary>
    private static Layout? FindLayout(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var command = db.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY rowid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        string? ours = tables.FirstOrDefault(t => t.Equals(Table, StringComparison.OrdinalIgnoreCase));
        if (ours is not null)
        {
            var columns = Columns(db, ours);
            if ((ByName(ours, columns) ?? ByPosition(ours, columns)) is { } layout) return layout;
        }
        foreach (string table in tables.Where(t => t != ours))
            if (ByName(table, Columns(db, table)) is { } layout) return layout;
        return null;
    }

    private static List<Column> Columns(SqliteConnection db, string table)
    {
        using var command = db.CreateCommand();
        command.CommandText = $"PRAGMA table_info({Quote(table)})";
        using var reader = command.ExecuteReader();
        var columns = new List<Column>();
        while (reader.Read())
            columns.Add(new Column(reader.GetString(1), reader.IsDBNull(2) ? "" : reader.GetString(2), reader.GetInt64(5) > 0));
        return columns;
    }

    private static Layout? ByName(string table, List<Column> columns)
    {
        int key = Find(columns, KeyNames), value = Find(columns, ValueNames), type = Find(columns, TypeNames);
        if (key < 0 || value < 0 || key == value) return null;
        int? typeColumn = type >= 0 && type != key && type != value ? type : null;
        return new Layout(table, key, typeColumn, value, IsCanonical(table, columns), columns);
    }

    private static Layout? ByPosition(string table, List<Column> columns) => columns.Count switch
    {
        >= 3 => new Layout(table, 0, 1, 2, false, columns),
        2 => new Layout(table, 0, null, 1, false, columns),
        _ => null,
    };

    private static int Find(List<Column> columns, string[] names)
    {
        foreach (string name in names)
        {
            int i = columns.FindIndex(c => c.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) return i;
        }
        return -1;
    }

    // Upserts rely on the key being the table's one text primary key; anything else gets rebuilt.
    private static bool IsCanonical(string table, List<Column> columns) =>
        table == Table
        && columns.Count == 3
        && columns[0] is { Name: "key", PrimaryKey: true } key && key.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase)
        && columns[1] is { Name: "type", PrimaryKey: false }
        && columns[2] is { Name: "value", PrimaryKey: false };

    /// <summary>Reads in rowid order; past a damaged page it skips ahead in growing steps to reach the rows beyond.</summary>
    private void ReadRows(SqliteConnection db, Layout layout)
    {
        string columns = string.Join(", ", new[] { layout.Key, layout.Type ?? layout.Key, layout.Value }.Select(i => Quote(layout.Columns[i].Name)));
        string from = Quote(layout.Table);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int duplicates = 0;
        long after = long.MinValue;
        string? readError = null;
        bool byRowid = true;
        while (true)
        {
            try
            {
                using var command = db.CreateCommand();
                command.CommandText = byRowid
                    ? $"SELECT rowid, {columns} FROM {from} WHERE rowid > $after ORDER BY rowid"
                    : $"SELECT 0, {columns} FROM {from}";
                command.Parameters.AddWithValue("$after", after);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    after = reader.GetInt64(0);
                    if (Take(reader, layout) is { } key && !seen.Add(key)) duplicates++;
                }
                break;
            }
            catch (SqliteException e) when (byRowid && after == long.MinValue && SqliteCodes.Primary(e.SqliteErrorCode) == SqliteCodes.Error)
            {
                byRowid = false; // a table without rowids: one plain pass
            }
            catch (SqliteException e) when (SqliteCodes.Primary(e.SqliteErrorCode) == SqliteCodes.Corrupt)
            {
                readError ??= $"rows of '{layout.Table}' unreadable ({e.Message})";
                if (!byRowid || !SkipDamage(db, from, ref after)) break;
            }
        }
        if (readError is not null) problems.Add(readError);
        if (duplicates > 0) problems.Add($"{duplicates} key(s) stored more than once");
    }

    private static bool SkipDamage(SqliteConnection db, string from, ref long after)
    {
        for (long step = 1; step > 0 && step < 1L << 62; step <<= 1)
        {
            if (after > long.MaxValue - step) return false;
            try
            {
                using var command = db.CreateCommand();
                command.CommandText = $"SELECT rowid FROM {from} WHERE rowid > $from ORDER BY rowid LIMIT 1";
                command.Parameters.AddWithValue("$from", after + step);
                if (command.ExecuteScalar() is not long next) return false;
                after = next - 1;
                return true;
            }
            catch (SqliteException e) when (SqliteCodes.Primary(e.SqliteErrorCode) == SqliteCodes.Corrupt)
            {
                // still inside the damage: try further on
            }
        }
        return false;
    }

    /// <summary>Keeps one row's value, a later row of a key replacing an earlier one; returns its key, or null for a keyless row.</summary>
    private string? Take(SqliteDataReader reader, Layout layout)
    {
        if (reader.IsDBNull(1)) return null;
        string key = reader.GetString(1);
        string? text = reader.IsDBNull(3) ? null : reader.GetString(3);
        bool parsed;
        PreferenceValue value;
        if (layout.Type is null)
        {
            parsed = text is not null;
            value = text is null ? default : PreferenceValue.Infer(text);
        }
        else
        {
            parsed = PreferenceValue.TryParse(reader.IsDBNull(2) ? null : reader.GetString(2), text, out value);
        }
        if (parsed)
        {
            Rows[key] = value;
            Malformed.Remove(key);
        }
        // An unreadable later copy leaves an earlier readable one standing.
        else if (!Rows.ContainsKey(key) && !Malformed.Contains(key))
        {
            Malformed.Add(key);
        }
        return key;
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";
}
