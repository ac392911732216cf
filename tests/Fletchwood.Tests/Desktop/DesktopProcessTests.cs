/*
 * Runs Fletchwood.Desktop.dll as a child process and judges it by its exit code, console text, log
 * and stored rows. Start launches it, RunToEnd waits for it under a time limit, and
 * WaitForFirstRunValues polls the store of a run still going, so that a test can kill it at a
 * known point. Read, Rows and Write open the SQLite file directly. Each test case gets its own
 * folder, made in the constructor and deleted in Dispose, so killed runs must have exited before a
 * case ends.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Desktop;

/// <summary>Starts the real program headless on a temporary data folder and looks at what it leaves in prefs.db.</summary>
public sealed partial class DesktopProcessTests : IDisposable
{
    // Far more frames than any run gets through before it is killed, however fast the machine.
    private const string Endless = "1000000000";
    /// <summary>
    /// Limits both a complete run and the polling loop, so a program that hangs ends as a failed
    /// test and does not block the suite.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>First-run values that only the player's own actions change.</summary>
    private static readonly (string Key, string Type, string Value)[] FirstRun =
    [
        ("IsFirstPlay", "int", "1"), ("SkinUnlocked", "intarray", "[0]"), ("Sound", "int", "1"), ("Audio", "int", "1"),
        ("Level", "int", "1"), ("BestScore", "int", "0"), ("Gold", "int", "0"), ("Language", "int", "0"), ("Heal", "int", "1"),
    ];

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name separates the cases as
    /// well as test runs going on at the same time.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-desktop-" + Guid.NewGuid().ToString("N"));

    private string Store => Path.Combine(folder, "prefs.db");

    public DesktopProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Closes idle pooled connections in the whole test process before the folder goes, so that
        // none of them still holds a file in it.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_killed_run_keeps_every_first_run_value_and_the_next_start_keeps_the_progress_made_since()
    {
        using (var run = Start("--headless", "--frames", Endless, "--data-dir", folder))
        {
            // The kill has to come after the values reached the file. Any earlier, the next start
            // could be a first run of its own and would show nothing about kept values.
            WaitForFirstRunValues(run);
            // Had the run ended by itself, it could have closed its store normally, and the kill
            // would test nothing.
            Assert.False(run.HasExited);
            run.Kill(); // SIGKILL: no chance to close the store
            run.WaitForExit();
        }
        // Progress made after the first run: a start that wrote the first-run values again would lose it.
        Write("Gold", "7");

        var (code, output, error) = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(code == 0, error);
        Assert.Matches(SummaryLine(), output);
        // The spaces on both sides stop gold=70 or another field ending in gold from matching.
        Assert.Contains(" gold=7 ", output);
        Assert.Equal(("int", "7"), Read("Gold"));
        // Gold is left out because the test set it to 7; the other eight must still hold what the
        // killed run wrote.
        Assert.All(FirstRun.Where(v => v.Key != "Gold"), v => Assert.Equal((v.Type, v.Value), Read(v.Key)));
        // No file was moved aside, so the store left by the kill was opened as it stood and not
        // replaced.
        Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
    }

    public static TheoryData<string> Damage() => ["random bytes", "store cut to half its length"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_corrupt_store_is_moved_aside_and_replaced_by_a_fresh_first_run_store(string damage)
    {
        if (damage == "random bytes")
        {
            var bytes = new byte[8192];
            // The fixed seed repeats the same bytes in each run, so a failure can be reproduced.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(Store, bytes);
        }
        else
        {
            // A complete run makes a genuine store first, so the cut file still begins like a
            // database and differs in kind from the random bytes.
            Assert.Equal(0, RunToEnd("--headless", "--frames", "30", "--data-dir", folder).Code);
            // The stream is disposed at the end of this block, before the file is read back and
            // the program opens it.
            using var file = new FileStream(Store, FileMode.Open);
            Assert.True(file.Length > 0);
            file.SetLength(file.Length / 2);
        }
        // Taken before the program starts, to be compared with the file it moves aside.
        byte[] damaged = File.ReadAllBytes(Store);

        var (code, output, error) = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(code == 0, error);
        Assert.Matches(SummaryLine(), output);
        // SQLite's -wal and -shm side files may sit beside the moved database under the same
        // prefix; the filter leaves the database itself, which must be there exactly once.
        string moved = Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(damaged, File.ReadAllBytes(moved));
        Assert.Contains(moved, File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.All(FirstRun, v => Assert.Equal((v.Type, v.Value), Read(v.Key)));
    }

    [Fact]
    public void A_second_run_on_a_data_folder_in_use_is_refused_and_a_lock_left_by_a_killed_run_blocks_nothing()
    {
        using (var first = Start("--headless", "--frames", Endless, "--data-dir", folder))
        {
            // Two starts at the same moment would race for the folder. Stored values show that the
            // first run is already using it, so the second one is the run to be refused.
            WaitForFirstRunValues(first);

            var (code, output, error) = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

            Assert.Equal(3, code);
            // A refused run prints no summary line; its message goes to the error stream.
            Assert.Empty(output);
            Assert.Contains($"already running on the data folder {folder}", error);
            Assert.False(first.HasExited, "the refused run must leave the first one alone");
            first.Kill(); // SIGKILL: the lock file stays behind
            first.WaitForExit();
        }
        // The lock file is still there, so the successful start below proves that its mere
        // presence does not count as a running program.
        Assert.True(File.Exists(Path.Combine(folder, "fletchwood.lock")));

        var after = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(after.Code == 0, after.Error);
        Assert.Matches(SummaryLine(), after.Output);
    }

    public static TheoryData<string, bool> UnusableFolders() => new()
    {
        { "a file", true }, { "a file", false },
        { "a path under a file", true }, { "a path under a file", false },
        { "a folder that takes no new files", true }, { "a folder that takes no new files", false },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_hold_progress_exits_2_before_a_window_would_open(string kind, bool headless)
    {
        string file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "not a folder");
        // A path under a file cannot be created because its parent is not a folder, while the
        // read-only folder exists and fails only when something is added to it.
        string dataDir = kind switch
        {
            "a file" => file,
            "a path under a file" => Path.Combine(file, "fletchwood"),
            // Root writes through permission bits, so it gets a folder no one can add files to.
            _ => Environment.UserName == "root" ? "/proc" : ReadOnlyFolder(),
        };
        // No display either: a windowed run that got past the folder would exit 1 instead.
        string[] args = headless ? ["--headless", "--frames", "30", "--data-dir", dataDir] : ["--frames", "30", "--data-dir", dataDir];

        var (code, output, error) = RunToEnd(WithoutDisplay, args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains($"data folder {dataDir}", error);
        // The program must not replace or write to the file that stood in its way.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// Null removes DISPLAY altogether; ":59123" is a well-formed name, but of a display on which
    /// no server is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":59123")]
    public void A_windowed_start_without_an_X_server_says_so_and_exits_1(string? display)
    {
        // Copies the shared dictionary, so setting DISPLAY here does not leak into the other tests
        // that use it.
        var environment = new Dictionary<string, string?>(WithoutDisplay) { ["DISPLAY"] = display };

        var (code, _, error) = RunToEnd(environment, "--frames", "30", "--data-dir", folder);

        Assert.Equal(1, code);
        Assert.Contains("cannot open a window", error);
        Assert.Contains("--headless", error);
        Assert.Contains("xvfb-run", error);
    }

    [Fact]
    public void A_practice_match_at_a_chosen_level_leaves_every_row_of_the_profile_as_it_was()
    {
        Assert.Equal(0, RunToEnd("--headless", "--frames", "30", "--data-dir", folder).Code);
        // Level 30 and gold 500 differ from the first-run 1 and 0, so a reset to first-run values
        // would show up as well as a saved win.
        Write("Level", "30");
        Write("Gold", "500");
        var profile = Rows();

        // Level 1 is below the profile's level, and the built-in player wins it: a win writes level, gold and window.
        var (code, output, error) = RunToEnd("--headless", "--autoplay", "--level", "1", "--frames", "4000", "--seed", "2", "--data-dir", folder);

        Assert.True(code == 0, error);
        // The first digit must be 1 to 9, so at least one match was won; without a win there would
        // be nothing to save and equal rows would prove little.
        Assert.Matches(@" wins=[1-9]\d* ", output);
        // Both lists are in key order, so they compare row by row, and an added or deleted key
        // fails too.
        Assert.Equal(profile, Rows());
        string log = File.ReadAllText(Path.Combine(folder, "log.txt"));
        // The notice must appear once for the run, not once for each match in it.
        Assert.Single(Regex.Matches(log, "Practice match at level 1: progress is not saved"));
    }

    /// <summary>
    /// Start removes variables whose value is null, so these tests behave the same on a desktop and
    /// on a machine with no display.
    /// </summary>
    private static readonly Dictionary<string, string?> WithoutDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private string ReadOnlyFolder()
    {
        string path = Path.Combine(folder, "read-only");
        Directory.CreateDirectory(path);
        // Read and execute let the folder be listed and entered but not added to. It stays empty,
        // so Dispose can still remove it, which needs write permission on the parent.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return path;
    }

    private void WaitForFirstRunValues(Process run)
    {
        var deadline = DateTime.UtcNow + Patience;
        // Read gives null for a missing file, a missing row or a busy store, and null equals no
        // expected pair, so all three simply mean another round.
        while (!FirstRun.All(v => Read(v.Key) == (v.Type, v.Value)))
        {
            // Tested ahead of the deadline, so a crash is reported at once with the program's own
            // error text and not as a timeout half a minute later.
            if (run.HasExited) Assert.Fail($"the run ended early ({run.ExitCode}): {run.StandardError.ReadToEnd()}");
            Assert.True(DateTime.UtcNow < deadline, "the first-run values never reached prefs.db");
            Thread.Sleep(50);
        }
    }

    /// <summary>The one line a headless run prints: nothing before or after it.</summary>
    [GeneratedRegex(@"\Afletchwood: frames=30 scene=\d+ time=\d+\.\d\d level=\d+ gold=\d+ arrows=\d+ pooled=\d+\r?\n\z")]
    private static partial Regex SummaryLine();

    private (string Type, string Value)? Read(string key)
    {
        if (!File.Exists(Store)) return null;
        try
        {
            // Read-only mode keeps a look at the store from creating it, and without pooling the
            // file handle closes together with the connection.
            var builder = new SqliteConnectionStringBuilder { DataSource = Store, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var db = new SqliteConnection(builder.ToString());
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT type, value FROM prefs WHERE key = $key";
            query.Parameters.AddWithValue("$key", key);
            using var row = query.ExecuteReader();
            return row.Read() ? (row.GetString(0), row.GetString(1)) : null;
        }
        catch (SqliteException)
        {
            return null; // not created yet, or busy while the program writes
        }
    }

    /// <summary>Every row of the store, in key order.</summary>
    private List<(string Key, string Type, string Value)> Rows()
    {
        // SQLite errors are not caught here as they are in Read: callers use this between finished
        // runs, when a busy store would be a real failure.
        var builder = new SqliteConnectionStringBuilder { DataSource = Store, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var db = new SqliteConnection(builder.ToString());
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT key, type, value FROM prefs ORDER BY key";
        using var row = query.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (row.Read()) rows.Add((row.GetString(0), row.GetString(1), row.GetString(2)));
        return rows;
    }

    private void Write(string key, string value)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Store, Pooling = false };
        using var db = new SqliteConnection(builder.ToString());
        db.Open();
        using var update = db.CreateCommand();
        update.CommandText = "UPDATE prefs SET value = $value WHERE key = $key";
        update.Parameters.AddWithValue("$key", key);
        update.Parameters.AddWithValue("$value", value);
        // Exactly one row must change; a key that is not in the store would update none and make
        // the rest of the test meaningless.
        Assert.Equal(1, update.ExecuteNonQuery());
    }

    private static Process Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    /// <summary>Starts the program with these environment variables set (null removes one).</summary>
    private static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // The SDK names its own host while tests run; a bare "dotnet" from PATH serves elsewhere.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child's environment starts as a copy of this process's, so variables not named here
        // are passed on unchanged.
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        // The assembly is expected beside the test assembly, and has to be the first argument
        // because the dotnet host takes it as the program to run.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fletchwood.Desktop.dll"));
        // ArgumentList passes each string as one argument, so a path with spaces needs no quoting.
        foreach (string a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
    }

    private static (int Code, string Output, string Error) RunToEnd(params string[] args) =>
        RunToEnd(new Dictionary<string, string?>(), args);

    private static (int Code, string Output, string Error) RunToEnd(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var run = Start(environment, args);
        // Both streams are read while the program runs. Waiting for the exit first could stall for
        // ever, because a child blocks once a pipe that no one reads is full.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(Patience))
        {
            run.Kill();
            // Assert.Fail throws, so the exit code of a killed run is not returned as if it were a
            // result.
            Assert.Fail($"'{string.Join(' ', args)}' did not finish in {Patience.TotalSeconds} s");
        }
        run.WaitForExit();
        // Result waits until each reader has reached the end of its stream, so the texts are
        // complete.
        return (run.ExitCode, output.Result, error.Result);
    }
}
