/*
 * Exercises the preference stores through IPreferences: value round trips, type checks, deletion,
 * and for SQLite also damaged files, foreign table layouts, crashes and failing writes. Tests
 * shared by both stores take a store name and go through Open and Reopen; the SQLite ones prepare
 * or inspect the file with raw SQL or raw bytes. A typical path writes values, reopens the store
 * so that reads must come from disk, and then checks the values, the log and any file moved aside.
 * Folder and log belong to one test instance, and Dispose removes the folder.
 */
using System.Globalization;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private const string Memory = "memory";
    private const string Sqlite = "sqlite";

    /// <summary>
    /// Only the path is made here. The SQLite store creates the folder, so a test that writes files
    /// before opening a store has to create it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    private string DbPath => Path.Combine(folder, "prefs.db");

    public void Dispose()
    {
        // Pooled connections may still hold the database open, and an open file can't be deleted
        // on Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string, string, object> RoundTrips()
    {
        // Seventeen values, each run against both stores. Edges of the ranges, NaN and text that
        // looks like an array are where a conversion to and from text would go wrong.
        var values = new (string Name, object Value)[]
        {
            ("int zero", 0), ("int negative", -1), ("int min", int.MinValue), ("int max", int.MaxValue),
            ("float 1.5", 1.5f), ("float 0.1", 0.1f), ("float epsilon", float.Epsilon), ("float max", float.MaxValue),
            ("float NaN", float.NaN), ("float -inf", float.NegativeInfinity),
            ("string empty", ""), ("string unicode", "Pfeil 🎯 'quoted' \"double\"\nsecond line"), ("string like an array", "[1,2]"),
            ("array order and duplicates", new[] { 0, 5, 5 }), ("array unsorted", new[] { 3, 1, 2 }),
            ("array empty", Array.Empty<int>()), ("array extremes", new[] { int.MinValue, int.MaxValue }),
        };
        var data = new TheoryData<string, string, object>();
        foreach (string store in new[] { Memory, Sqlite })
            foreach (var (name, value) in values) data.Add(store, name, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_read_back_as_written_and_survive_reopening(string store, string name, object value)
    {
        // The name only labels the case in the test results.
        _ = name;
        var prefs = Open(store);
        Write(prefs, "k", value);
        AssertReads(prefs, "k", value);

        // The first read may be answered from memory; after reopening, the SQLite store has only
        // the file to go by.
        prefs = Reopen(prefs);
        AssertReads(prefs, "k", value);
        // Presence doesn't depend on the value: 0, an empty string and an empty array count as set
        // too.
        Assert.True(prefs.HasKey("k"));
        prefs.Dispose();
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, string> StoresAndTypes()
    {
        var data = new TheoryData<string, string>();
        foreach (string store in new[] { Memory, Sqlite })
            foreach (string type in Types) data.Add(store, type);
        return data;
    }

    /// <summary>
    /// The order matters to the type test, which takes the first entry that differs from the type
    /// under test: "float" for "int", and "int" for the rest.
    /// </summary>
    private static readonly string[] Types = ["int", "float", "string", "intarray"];

    [Theory]
    [MemberData(nameof(StoresAndTypes))]
    public void A_key_read_as_another_type_is_absent(string store, string writtenAs)
    {
        var prefs = Open(store);
        // Written first as another type, so this also checks that a Set replaces the stored type.
        string earlier = Types.First(t => t != writtenAs);
        Write(prefs, "k", LooksLikeFive(earlier));
        Write(prefs, "k", LooksLikeFive(writtenAs));

        prefs = Reopen(prefs);
        AssertReads(prefs, "k", LooksLikeFive(writtenAs));
        // For a key last written as int, the float, string and array getters must each give their
        // fallback, although the value 5 could be parsed as a float or read as text.
        foreach (string other in Types.Where(t => t != writtenAs)) AssertAbsentAs(prefs, "k", other);
        Assert.True(prefs.HasKey("k"));
        prefs.Dispose();
    }

    [Theory]
    [InlineData(Memory)]
    [InlineData(Sqlite)]
    public void Absent_and_deleted_keys_read_as_defaults(string store)
    {
        var prefs = Open(store);
        AssertAbsent(prefs, "never-set");

        prefs.SetInt("a", 1);
        prefs.SetString("b", "bow");
        prefs.SetIntArray("c", [1, 2]);
        prefs.DeleteKey("a");
        // Deleting a key that was never set must do nothing, not fail.
        prefs.DeleteKey("never-set");
        prefs = Reopen(prefs);
        AssertAbsent(prefs, "a");
        Assert.Equal("bow", prefs.GetString("b"));

        prefs.DeleteAll();
        prefs = Reopen(prefs);
        AssertAbsent(prefs, "b");
        AssertAbsent(prefs, "c");

        // Clearing must leave a store that still accepts and saves values.
        prefs.SetInt("d", 4);
        prefs = Reopen(prefs);
        Assert.Equal(4, prefs.GetInt("d"));
        prefs.Dispose();
    }

    [Theory]
    [InlineData(Memory)]
    [InlineData(Sqlite)]
    public void Int_arrays_are_copied_in_and_out(string store)
    {
        using var prefs = Open(store);
        int[] source = [1, 2, 3];
        prefs.SetIntArray("stars", source);
        // Changes the caller's array after the set, and the next line changes a returned array.
        // Either would show in the last read if the store shared its own array.
        source[0] = 9;
        prefs.GetIntArray("stars")[1] = 9;
        Assert.Equal([1, 2, 3], prefs.GetIntArray("stars"));
    }

    [Theory]
    [InlineData("int", "abc")]
    [InlineData("int", "1.5")]
    [InlineData("int", "99999999999")]
    [InlineData("int", null)]
    [InlineData("float", "1,5")]
    [InlineData("float", "")]
    [InlineData("intarray", "[1,")]
    [InlineData("intarray", "[1.5]")]
    [InlineData("intarray", "[[1]]")]
    [InlineData("intarray", "{\"a\":1}")]
    [InlineData("intarray", "[1] 2")]
    [InlineData("colour", "5")]
    public void A_malformed_stored_value_reads_as_absent_and_can_be_overwritten(string type, string? raw)
    {
        // Opening and closing a store creates the table, so that the raw insert has somewhere to
        // go.
        new SqlitePreferences(folder, log).Dispose();
        // The second row shows that one unreadable value doesn't take its neighbours with it. The
        // raw text goes into the SQL unescaped, so a new case must not contain a single quote.
        Sql($"INSERT INTO prefs(key, type, value) VALUES ('bad', '{type}', {(raw is null ? "NULL" : $"'{raw}'")}), ('good', 'int', '7')");

        IPreferences prefs = new SqlitePreferences(folder, log);
        AssertAbsent(prefs, "bad");
        Assert.Equal(7, prefs.GetInt("good"));
        // A bad value is a matter for its row, not a reason to replace the whole file.
        Assert.Empty(MovedAside());

        // Overwriting has to replace the type along with the value, since most cases were stored
        // under another one.
        prefs.SetIntArray("bad", [4]);
        prefs = Reopen(prefs);
        Assert.Equal([4], prefs.GetIntArray("bad"));
        prefs.Dispose();
    }

    [Fact]
    public void An_empty_file_is_a_valid_empty_store()
    {
        Directory.CreateDirectory(folder);
        // SQLite takes a file of zero bytes for a new, empty database, so nothing may be logged or
        // moved aside.
        File.WriteAllBytes(DbPath, []);

        IPreferences prefs = new SqlitePreferences(folder, log);
        Assert.False(prefs.HasKey("k"));
        prefs.SetInt("k", 3);
        prefs = Reopen(prefs);
        Assert.Equal(3, prefs.GetInt("k"));
        prefs.Dispose();
        Assert.Empty(log.Lines);
        Assert.Empty(MovedAside());
    }

    [Fact]
    public void The_folder_is_created_and_reported_in_FilePath()
    {
        string nested = Path.Combine(folder, "a", "b");
        // Neither folder level exists yet, so the store has to create the whole path.
        using var prefs = new SqlitePreferences(nested, log);
        prefs.SetInt("k", 1);
        Assert.Equal(Path.Combine(nested, "prefs.db"), prefs.FilePath);
        Assert.True(File.Exists(prefs.FilePath));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("header overwritten")]
    public void A_file_that_is_no_database_is_moved_aside_with_its_sidecars_and_replaced_by_an_empty_store(string damage)
    {
        // The second kind is a real store with damage at its start only, so most of its pages are
        // still genuine. Building it uses the same folder, so it has to happen before the files
        // below are written.
        byte[] content = damage == "random bytes" ? RandomBytes(3 * 4096, seed: 1) : RealStoreWithItsHeaderOverwritten();
        // Different seeds give the two sidecars different bytes, so a mix-up between them would
        // show.
        byte[] wal = RandomBytes(100, seed: 2), shm = RandomBytes(100, seed: 3);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(DbPath, content);
        File.WriteAllBytes(DbPath + "-wal", wal);
        File.WriteAllBytes(DbPath + "-shm", shm);

        IPreferences prefs = new SqlitePreferences(folder, log);

        string line = Assert.Single(log.Lines);
        string moved = Assert.Single(MovedAside());
        Assert.StartsWith("WARN ", line);
        Assert.Contains(moved, line);
        Assert.Contains("started with empty preferences", line);
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", moved);
        // The stamp is the last 16 characters: eight digits, T, six digits and Z. It is read as
        // UTC to match the comparison below.
        var stamp = DateTime.ParseExact(moved[^16..], "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        Assert.InRange(stamp, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(content, File.ReadAllBytes(moved));
        // The sidecars keep their suffix after the new name, so the set that was moved still
        // belongs together.
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
        Assert.Equal(shm, File.ReadAllBytes(moved + "-shm"));

        // In the overwritten store key0 did exist, so this shows that nothing of it was carried
        // over.
        Assert.False(prefs.HasKey("key0"));
        prefs.SetInt("after", 3);
        prefs = Reopen(prefs);
        Assert.Equal(3, prefs.GetInt("after"));
        Assert.False(prefs.HasKey("key0"));
        prefs.Dispose();
        // Still one line: the replacement store reopened without a new complaint.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_store_cut_to_half_keeps_the_rows_that_are_left_in_a_fresh_store()
    {
        byte[] content = HalfOfARealStore();
        byte[] wal = RandomBytes(100, seed: 2);
        File.WriteAllBytes(DbPath, content);
        File.WriteAllBytes(DbPath + "-wal", wal);

        IPreferences prefs = new SqlitePreferences(folder, log);

        string moved = Assert.Single(MovedAside());
        Assert.Equal(content, File.ReadAllBytes(moved));
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
        var kept = Enumerable.Range(0, 300).Where(i => prefs.HasKey("key" + i)).ToList();
        // The bounds demand a partial rescue: at least ten rows survive and at least one is lost.
        Assert.InRange(kept.Count, 10, 299);
        // Each value ends in its own number, so a row rescued under the wrong key would be caught.
        foreach (int i in kept) Assert.Equal(new string('x', 200) + i, prefs.GetString("key" + i));
        string line = Assert.Single(log.Lines);
        Assert.Contains($"carried {kept.Count} readable value(s)", line);

        prefs = Reopen(prefs);
        // The same number after reopening shows that the rescued rows were saved, not just held in
        // memory.
        Assert.Equal(kept.Count, Enumerable.Range(0, 300).Count(i => prefs.HasKey("key" + i)));
        prefs.Dispose();
        Assert.Equal("ok", Sql("PRAGMA integrity_check"));
        Assert.Single(MovedAside());
    }

    [Fact]
    public void A_store_cut_by_one_byte_is_rebuilt_with_one_row_per_key()
    {
        var store = new SqlitePreferences(folder, log);
        for (int i = 0; i < 20; i++) store.SetInt("key" + i, i);
        store.Dispose();
        byte[] whole = File.ReadAllBytes(DbPath);
        // Losing a single byte damages the end of the last page and leaves the rest as it was.
        File.WriteAllBytes(DbPath, whole[..^1]);
        // The damage that slips past a quick check: the key index lost an entry, so an upsert of that key
        // (as an earlier build wrote them) added a second row instead of replacing the first.
        Assert.Equal("ok", Sql("PRAGMA quick_check"));
        Assert.NotEqual("ok", Sql("PRAGMA integrity_check"));
        for (int i = 0; i < 20; i++)
            Sql($"INSERT INTO prefs(key, type, value) VALUES ('key{i}', 'int', '{100 + i}') ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        // Twenty upserts on twenty keys leave 21 rows: nineteen replaced their row and one added a
        // second.
        Assert.Equal(21L, Sql("SELECT count(*) FROM prefs"));

        IPreferences prefs = new SqlitePreferences(folder, log);
        Assert.Single(MovedAside());
        // The doubled key has both i and 100 + i on file; the later value has to win.
        for (int i = 0; i < 20; i++) Assert.Equal(100 + i, prefs.GetInt("key" + i));
        // The count is of keys kept, 20, not of the 21 rows read.
        Assert.Contains("carried 20 readable value(s)", Assert.Single(log.Lines));

        // In the rebuilt store a set must replace the row again; the row count below would exceed
        // 20 if it didn't.
        for (int i = 0; i < 20; i++) prefs.SetInt("key" + i, 200 + i);
        prefs = Reopen(prefs);
        for (int i = 0; i < 20; i++) Assert.Equal(200 + i, prefs.GetInt("key" + i));
        prefs.Dispose();
        Assert.Equal(20L, Sql("SELECT count(*) FROM prefs"));
        Assert.Equal("ok", Sql("PRAGMA integrity_check"));
    }

    // Every case holds the same five values, laid out the way some other tool or an older build might have.
    public static TheoryData<string, string> ForeignLayouts() => new()
    {
        { "prefs under other column names", "CREATE TABLE prefs(name TEXT PRIMARY KEY, kind TEXT, val);" + TypedRows("prefs") },
        { "prefs with columns it doesn't name", "CREATE TABLE prefs(a, b, c);" + TypedRows("prefs") },
        { "prefs without a primary key, a key written twice",
            "CREATE TABLE prefs(key TEXT, type TEXT, value); INSERT INTO prefs VALUES ('Level', 'int', '3');" + TypedRows("prefs") },
        { "prefs keyed on key and type together",
            "CREATE TABLE prefs(key TEXT, type TEXT NOT NULL, value, PRIMARY KEY(key, type)); INSERT INTO prefs VALUES ('Level', 'string', '3');"
            + TypedRows("prefs") },
        { "the table renamed", "CREATE TABLE settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value);" + TypedRows("settings") },
        { "a key/value table without types",
            "CREATE TABLE kv(k TEXT, v); INSERT INTO kv VALUES ('Level', 7), ('Gold', 500), ('Volume', 0.5), ('Skins', '[0,3]'), ('Name', 'Robin');" },
    };

    /// <summary>
    /// Gold is spelled 'integer' and stored as '500.0', yet has to come out as the int 500, so each
    /// layout using these rows also covers that conversion.
    /// </summary>
    private static string TypedRows(string table) =>
        $"INSERT INTO {table} VALUES ('Level', 'int', '7'), ('Gold', 'integer', '500.0'), ('Volume', 'float', '0.5'), "
        + "('Skins', 'intarray', '[0,3]'), ('Name', 'string', 'Robin');";

    [Theory]
    [MemberData(nameof(ForeignLayouts))]
    public void Readable_rows_under_a_foreign_layout_are_carried_into_a_fresh_store(string layout, string sql)
    {
        _ = layout;
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(folder);
        Sql(sql);
        // Read before the store opens, to prove later that the file moved aside is byte for byte
        // the one that was found.
        byte[] content = File.ReadAllBytes(DbPath);

        IPreferences prefs = new SqlitePreferences(folder, log);
        // Where Level occurs twice, 7 must win: over an earlier int 3 in one layout, and over a
        // string 3 in another. In the table without types, the kind has to come from the value
        // itself, so 0.5 reads as a float and '[0,3]' as an array.
        AssertFiveValues(prefs);
        string moved = Assert.Single(MovedAside());
        Assert.Equal(content, File.ReadAllBytes(moved));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("WARN ", line);
        Assert.Contains("carried 5 readable value(s)", line);

        prefs = Reopen(prefs);
        AssertFiveValues(prefs);
        prefs.SetInt("Level", 8);
        prefs = Reopen(prefs);
        Assert.Equal(8, prefs.GetInt("Level"));
        prefs.Dispose();
        // Compares the exact text SQLite keeps for the table, so a change to the store's CREATE
        // TABLE statement, even in spacing, has to be repeated here.
        Assert.Equal("CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)", Sql("SELECT sql FROM sqlite_master WHERE name = 'prefs'"));
        // Five rows even for the layouts that began with six, so the duplicates were merged.
        Assert.Equal(5L, Sql("SELECT count(*) FROM prefs"));
        Assert.Single(MovedAside());
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// No fallbacks are passed: a missing row reads as 0, an empty string or an empty array, none
    /// of which is expected here.
    /// </summary>
    private static void AssertFiveValues(IPreferences prefs)
    {
        Assert.Equal(7, prefs.GetInt("Level"));
        Assert.Equal(500, prefs.GetInt("Gold"));
        Assert.Equal(0.5f, prefs.GetFloat("Volume"));
        Assert.Equal([0, 3], prefs.GetIntArray("Skins"));
        Assert.Equal("Robin", prefs.GetString("Name"));
    }

    [Theory]
    [InlineData("integer", "'5'", 5)]
    [InlineData("int", "'500.0'", 500)]
    [InlineData("INT", "5", 5)]
    [InlineData("int", "500.0", 500)]
    [InlineData("int", "'-2e3'", -2000)]
    public void Ints_under_another_type_spelling_or_in_float_form_are_read(string type, string literal, int expected)
    {
        new SqlitePreferences(folder, log).Dispose();
        // The value column has no declared type, so SQLite keeps '5' as text and 5 as a number,
        // and both forms reach the reader.
        Sql($"INSERT INTO prefs(key, type, value) VALUES ('k', '{type}', {literal})");

        using var prefs = new SqlitePreferences(folder, log);
        // The fallback of -1 is no case's expected value, so an unread row can't pass. A float
        // form counts as an int when it is whole: '-2e3' gives -2000, while '1.5' is refused in
        // the malformed cases.
        Assert.Equal(expected, prefs.GetInt("k", -1));
        Assert.Empty(MovedAside());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("real", "'1.5'", 1.5f)]
    [InlineData("double", "0.25", 0.25f)]
    [InlineData("float", "2", 2f)]
    public void Floats_under_another_type_spelling_or_stored_as_numbers_are_read(string type, string literal, float expected)
    {
        new SqlitePreferences(folder, log).Dispose();
        // The literal 2 is stored as an integer under a float type and must still read as 2.
        Sql($"INSERT INTO prefs(key, type, value) VALUES ('k', '{type}', {literal})");

        using var prefs = new SqlitePreferences(folder, log);
        Assert.Equal(expected, prefs.GetFloat("k", -1f));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_set_is_on_disk_before_it_returns()
    {
        using var prefs = new SqlitePreferences(folder, log);
        prefs.SetInt("best", 9);

        // Copy the files while the store is still open: what a killed process leaves behind.
        string crashed = Path.Combine(folder, "crashed");
        Directory.CreateDirectory(crashed);
        // The pattern also catches the -wal and -shm files. A value just set may exist only in the
        // WAL, so copying the database alone could lose it.
        foreach (string file in Directory.GetFiles(folder, "prefs.db*"))
            File.Copy(file, Path.Combine(crashed, Path.GetFileName(file)));

        using var recovered = new SqlitePreferences(crashed, log);
        Assert.Equal(9, recovered.GetInt("best"));
    }

    [Fact]
    public void A_failing_store_logs_once_and_keeps_the_values_for_the_session()
    {
        var prefs = new SqlitePreferences(folder, log);
        prefs.SetInt("best", 1);
        // Removes the table behind the open store's back, so later writes fail for a reason that
        // is neither a lock nor a full disk.
        Sql("DROP TABLE prefs");

        prefs.SetInt("best", 2);
        prefs.DeleteKey("other");
        prefs.SetString("name", "Robin");

        Assert.Equal(2, prefs.GetInt("best"));
        Assert.Equal("Robin", prefs.GetString("name"));
        Assert.Equal(SaveProblem.Failed, prefs.SaveProblem);
        // The deletion counts as a pending change as well, even though the key never existed.
        Assert.Equal(3, prefs.PendingChanges);
        Assert.StartsWith("ERROR ", Assert.Single(log.Lines));

        // Closing still can't write them, and says what is lost.
        prefs.Dispose();
        // The three failed writes gave one line; closing adds the second, which names the keys
        // that couldn't be saved.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("best", log.Lines[1]);
    }

    [Fact]
    public void Numbers_are_stored_culture_invariantly()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = GermanNumbers();
        try
        {
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture)); // the culture really is in effect
            using (var prefs = new SqlitePreferences(folder, log)) prefs.SetFloat("volume", 1.5f);
            using (var prefs = new SqlitePreferences(folder, log)) Assert.Equal(1.5f, prefs.GetFloat("volume"));
            // Checks the stored text itself: a store that both wrote and read "1,5" would pass the
            // round trip above.
            Assert.Equal("1.5", Sql("SELECT value FROM prefs WHERE key = 'volume'"));
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture doesn't leak into other
            // code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    // The repo builds with invariant globalization, where de-DE can't be created; a culture with
    // German number symbols exercises the same formatting and parsing paths.
    private static CultureInfo GermanNumbers()
    {
        CultureInfo culture;
        // Clone gives a writable copy, which the separators below need because the invariant
        // culture is read-only.
        try { culture = (CultureInfo)new CultureInfo("de-DE").Clone(); }
        catch (CultureNotFoundException) { culture = (CultureInfo)CultureInfo.InvariantCulture.Clone(); }
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    private IPreferences Open(string store) =>
        store == Memory ? new MemoryPreferences() : new SqlitePreferences(folder, log);

    // The memory store has no file to reopen; it stays as it is.
    private IPreferences Reopen(IPreferences prefs)
    {
        if (prefs is MemoryPreferences) return prefs;
        // Closing first gives held writes their last chance to be saved before the file is read
        // again. The old reference is spent, so callers assign the result back.
        prefs.Dispose();
        return new SqlitePreferences(folder, log);
    }

    private byte[] HalfOfARealStore()
    {
        var store = new SqlitePreferences(folder, log);
        for (int i = 0; i < 300; i++) store.SetString("key" + i, new string('x', 200) + i);
        store.Dispose();
        byte[] whole = File.ReadAllBytes(DbPath);
        // Guards the premise of the test: 300 rows of just over 200 characters must fill more than
        // 65,536 bytes, so that half the file still holds whole pages of rows.
        Assert.True(whole.Length > 16 * 4096, "the store should span many pages");
        return whole[..(whole.Length / 2)];
    }

    private byte[] RealStoreWithItsHeaderOverwritten()
    {
        var store = new SqlitePreferences(folder, log);
        store.SetInt("key0", 1);
        store.Dispose();
        byte[] bytes = File.ReadAllBytes(DbPath);
        // A SQLite file starts with a 100-byte header; only that is replaced, and the pages after
        // it keep their content.
        RandomBytes(100, seed: 4).CopyTo(bytes, 0);
        // Clears the way for the caller, which writes the returned bytes back together with its
        // own sidecars.
        File.Delete(DbPath);
        return bytes;
    }

    /// <summary>
    /// Moved sidecars match the pattern too and are filtered out, so each incident counts once. The
    /// folder must exist by now, or GetFiles throws.
    /// </summary>
    private string[] MovedAside() =>
        Directory.GetFiles(folder, "prefs.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>
    /// Returns the first column of the first row, or null for a statement without rows. SQLite
    /// integers arrive as long, which is why counts are compared with 20L. Pooling is off so that
    /// the file is released on return and can be rewritten.
    /// </summary>
    private object? Sql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        // A fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Each text form is "5"-like, so a store that ignored the type would parse it as the other types.
    private static object LooksLikeFive(string type) => type switch
    {
        "int" => 5,
        "float" => 5f,
        "string" => "5",
        _ => new[] { 5 },
    };

    private static void Write(IPreferences prefs, string key, object value)
    {
        // Picks the setter by the runtime type of the boxed value. An unsupported type throws, so
        // a new case can't pass without being written.
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            case string s: prefs.SetString(key, s); break;
            case int[] a: prefs.SetIntArray(key, a); break;
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    /// <summary>
    /// The fallbacks -7 and "absent" are values no test writes, so a missing key fails. Arrays have
    /// no fallback here, which is why the round-trip test also asks HasKey.
    /// </summary>
    private static void AssertReads(IPreferences prefs, string key, object expected)
    {
        switch (expected)
        {
            case int i: Assert.Equal(i, prefs.GetInt(key, -7)); break;
            // Compares bit patterns, so NaN matches itself and a float off by the smallest step
            // fails.
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(prefs.GetFloat(key, -7f))); break;
            case string s: Assert.Equal(s, prefs.GetString(key, "absent")); break;
            case int[] a: Assert.Equal(a, prefs.GetIntArray(key)); break;
            default: throw new ArgumentException(expected.GetType().Name);
        }
    }

    /// <summary>
    /// Reads twice where a fallback can be given: once with it and once for the built-in default.
    /// The fallback is 7, not 5, so a store that ignored the type and returned the written five
    /// would be caught.
    /// </summary>
    private static void AssertAbsentAs(IPreferences prefs, string key, string type)
    {
        switch (type)
        {
            case "int": Assert.Equal(7, prefs.GetInt(key, 7)); Assert.Equal(0, prefs.GetInt(key)); break;
            case "float": Assert.Equal(7f, prefs.GetFloat(key, 7f)); Assert.Equal(0f, prefs.GetFloat(key)); break;
            case "string": Assert.Equal("fallback", prefs.GetString(key, "fallback")); Assert.Equal("", prefs.GetString(key)); break;
            default: Assert.Empty(prefs.GetIntArray(key)); break;
        }
    }

    private static void AssertAbsent(IPreferences prefs, string key)
    {
        // Absent under every type and unknown to HasKey, unlike a key of another type, for which
        // HasKey stays true.
        foreach (string type in Types) AssertAbsentAs(prefs, key, type);
        Assert.False(prefs.HasKey(key));
    }
}
