using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Desktop;

/// <summary>Starts the real program headless on a temporary data folder and looks at what it leaves in prefs.db.</summary>
public sealed partial class DesktopProcessTests : IDisposable
{
    // Far more frames than any run gets through before it is killed, however fast the machine.
    private const string Endless = "1000000000";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>First-run values that only the player's own actions change.</summary>
    private static readonly (string Key, string Type, string Value)[] FirstRun =
    [
        ("IsFirstPlay", "int", "1"), ("SkinUnlocked", "intarray", "[0]"), ("Sound", "int", "1"), ("Audio", "int", "1"),
        ("Level", "int", "1"), ("BestScore", "int", "0"), ("Gold", "int", "0"), ("Language", "int", "0"), ("Heal", "int", "1"),
    ];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-desktop-" + Guid.NewGuid().ToString("N"));

    private string Store => Path.Combine(folder, "prefs.db");

    public DesktopProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_killed_run_keeps_every_first_run_value_and_the_next_start_keeps_the_progress_made_since()
    {
        using (var run = Start("--headless", "--frames", Endless, "--data-dir", folder))
        {
            var deadline = DateTime.UtcNow + Patience;
            while (!FirstRun.All(v => Read(v.Key) == (v.Type, v.Value)))
            {
                if (run.HasExited) Assert.Fail($"the run ended early ({run.ExitCode}): {run.StandardError.ReadToEnd()}");
                Assert.True(DateTime.UtcNow < deadline, "the first-run values never reached prefs.db");
                Thread.Sleep(50);
            }
            Assert.False(run.HasExited);
            run.Kill(); // SIGKILL: no chance to close the store
            run.WaitForExit();
        }
        // Progress made after the first run: a start that wrote the first-run values again would lose it.
        Write("Gold", "7");

        var (code, output, error) = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(code == 0, error);
        Assert.Matches(SummaryLine(), output);
        Assert.EndsWith(" gold=7", output.TrimEnd());
        Assert.Equal(("int", "7"), Read("Gold"));
        Assert.All(FirstRun.Where(v => v.Key != "Gold"), v => Assert.Equal((v.Type, v.Value), Read(v.Key)));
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
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(Store, bytes);
        }
        else
        {
            Assert.Equal(0, RunToEnd("--headless", "--frames", "30", "--data-dir", folder).Code);
            using var file = new FileStream(Store, FileMode.Open);
            Assert.True(file.Length > 0);
            file.SetLength(file.Length / 2);
        }
        byte[] damaged = File.ReadAllBytes(Store);

        var (code, output, error) = RunToEnd("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(code == 0, error);
        Assert.Matches(SummaryLine(), output);
        string moved = Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(damaged, File.ReadAllBytes(moved));
        Assert.Contains(moved, File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.All(FirstRun, v => Assert.Equal((v.Type, v.Value), Read(v.Key)));
    }

    /// <summary>The one line a headless run prints: nothing before or after it.</summary>
    [GeneratedRegex(@"\Afletchwood: frames=30 scene=\d+ time=\d+\.\d\d level=\d+ gold=\d+\r?\n\z")]
    private static partial Regex SummaryLine();

    private (string Type, string Value)? Read(string key)
    {
        if (!File.Exists(Store)) return null;
        try
        {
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

    private void Write(string key, string value)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = Store, Pooling = false };
        using var db = new SqliteConnection(builder.ToString());
        db.Open();
        using var update = db.CreateCommand();
        update.CommandText = "UPDATE prefs SET value = $value WHERE key = $key";
        update.Parameters.AddWithValue("$key", key);
        update.Parameters.AddWithValue("$value", value);
        Assert.Equal(1, update.ExecuteNonQuery());
    }

    private static Process Start(params string[] args)
    {
        // The SDK names its own host while tests run; a bare "dotnet" from PATH serves elsewhere.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fletchwood.Desktop.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
    }

    private static (int Code, string Output, string Error) RunToEnd(params string[] args)
    {
        using var run = Start(args);
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(Patience))
        {
            run.Kill();
            Assert.Fail($"'{string.Join(' ', args)}' did not finish in {Patience.TotalSeconds} s");
        }
        run.WaitForExit();
        return (run.ExitCode, output.Result, error.Result);
    }
}
