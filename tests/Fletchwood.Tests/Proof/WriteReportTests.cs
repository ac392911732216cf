using Fletchwood.Desktop;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Proof;

/// <summary>The write report claims only what the store has committed: a held write is reported when it gets through.</summary>
public sealed class WriteReportTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-report-" + Guid.NewGuid().ToString("N"));
    private string ReportFile => Path.Combine(folder, "writes.txt");

    public WriteReportTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_write_held_by_a_lock_is_reported_only_once_it_commits_and_other_keys_not_at_all()
    {
        var prefs = new SqlitePreferences(folder, new MemoryLog());
        using (var report = WriteReport.Attach(prefs, ReportFile))
        {
            prefs.SetInt("Gold", 40);
            prefs.SetInt("KillEnemy", 3); // a counter, not a balance: not reported
            prefs.SetIntArray("SkinUnlocked", [0, 2]);
            Assert.Equal(["Gold int 40", "SkinUnlocked intarray [0,2]"], File.ReadAllLines(ReportFile));

            using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefs.FilePath, Pooling = false }.ToString()))
            {
                other.Open();
                using (var begin = other.CreateCommand())
                {
                    begin.CommandText = "BEGIN EXCLUSIVE";
                    begin.ExecuteNonQuery();
                }
                prefs.SetInt("Gold", 70);
                Assert.Equal(SaveProblem.Locked, prefs.SaveProblem);
                Assert.Equal(2, File.ReadAllLines(ReportFile).Length);
            }

            prefs.SetInt("Diamond", 5); // the held gold goes out with it
            Assert.Equal(["Gold int 40", "SkinUnlocked intarray [0,2]", "Gold int 70", "Diamond int 5"],
                File.ReadAllLines(ReportFile));
            prefs.DeleteAll();
            Assert.Equal("* - -", File.ReadAllLines(ReportFile)[^1]);
        }
        // Detached: a write after the report is closed is saved and claims nothing.
        prefs.SetInt("Gold", 90);
        prefs.Dispose();
        Assert.Equal(5, File.ReadAllLines(ReportFile).Length);
    }
}
