using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Kills the real program with SIGKILL at random moments of an autoplay session and checks that the store
/// then opens whole and holds every value the program reported as committed before the kill.
/// </summary>
public sealed class CrashSafetyProcessTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-crash-" + Guid.NewGuid().ToString("N"));

    private string Store => Path.Combine(folder, "prefs.db");
    private string ReportFile => Path.Combine(folder, "writes.txt");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Every_write_reported_before_a_kill_is_in_the_store_after_it()
    {
        Directory.CreateDirectory(folder);
        int kills = LongForm.Pick(4, 50);
        var random = new Random(20261224);
        int reported = 0, inFlight = 0;
        for (int run = 0; run < kills; run++)
        {
            // Each run goes on from the store the last kill left, so later kills land in a longer career.
            int afterMs = random.Next(300, 4000);
            using (var game = Start("--headless", "--autoplay", "--frames", "1000000000", "--seed", (run + 1).ToString(),
                       "--data-dir", folder, "--report-writes", ReportFile))
            {
                var stderr = game.StandardError.ReadToEndAsync();
                var stdout = game.StandardOutput.ReadToEndAsync();
                await Task.Delay(afterMs);
                if (game.HasExited) Assert.Fail($"run {run} ended before its kill ({game.ExitCode}): {await stderr}");
                game.Kill(); // SIGKILL: no clean-up of any kind
                await game.WaitForExitAsync();
                await stdout;
            }
            var lines = File.ReadAllLines(ReportFile);
            var expected = LastReported(lines);
            var store = Rows();
            // The one write that committed just before the kill may not have reached the report yet.
            var differ = expected.Where(e => store.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).ToList();
            Assert.True(differ.Count <= 1,
                $"kill {run} after {afterMs} ms: the store lost reported writes of {string.Join(", ", differ.Select(k => $"{k} (reported {expected[k]}, stored {store.GetValueOrDefault(k)})"))}");
            Assert.Equal("ok", IntegrityCheck());
            Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
            reported += lines.Length;
            inFlight += differ.Count;
        }

        // A silent channel would prove nothing: the runs must have reported the first-run values and play's writes.
        Assert.True(reported > kills, $"only {reported} writes reported in {kills} runs");

        // The store the last kill left plays on.
        using var after = Start("--headless", "--autoplay", "--frames", "600", "--data-dir", folder);
        var error = after.StandardError.ReadToEndAsync();
        var summary = after.StandardOutput.ReadToEndAsync();
        Assert.True(after.WaitForExit(Patience), "the run after the kills did not finish");
        Assert.True(after.ExitCode == 0, await error);
        Assert.Contains("fletchwood: frames=600 ", await summary);
        output.WriteLine(LongForm.Figures($"{kills} kills, {reported} reported writes, {inFlight} caught between commit and report"));
    }

    /// <summary>The last value reported for each key; a clear of the whole store forgets all before it.</summary>
    private static Dictionary<string, (string Type, string Value)?> LastReported(string[] lines)
    {
        var last = new Dictionary<string, (string, string)?>(StringComparer.Ordinal);
        foreach (string line in lines)
        {
            var parts = line.Split(' ');
            // A line cut by the kill is no report.
            if (parts.Length != 3 || parts[2].Length == 0) continue;
            if (parts[0] == "*") last.Clear();
            else last[parts[0]] = parts[1] == "-" ? null : (parts[1], parts[2]);
        }
        return last;
    }

    private Dictionary<string, (string Type, string Value)?> Rows()
    {
        using var db = Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT key, type, value FROM prefs";
        using var row = query.ExecuteReader();
        var rows = new Dictionary<string, (string, string)?>(StringComparer.Ordinal);
        while (row.Read()) rows[row.GetString(0)] = (row.GetString(1), row.GetString(2));
        return rows;
    }

    private string IntegrityCheck()
    {
        using var db = Open();
        using var query = db.CreateCommand();
        query.CommandText = "PRAGMA integrity_check";
        return (string)query.ExecuteScalar()!;
    }

    // Read-write, so a WAL left by the kill is recovered as the game itself would.
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    private static Process Start(params string[] args)
    {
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
}
