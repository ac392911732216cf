using Fletchwood.Core;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Desktop;

/// <summary>
/// The diagnostic channel behind <c>--report-writes FILE</c>: one line per committed write of a balance, the level,
/// an item count or the skins, "KEY TYPE VALUE" (a deleted key reads "KEY - -"), each line handed to the system
/// before the game goes on. A crash test kills the program at any moment and then checks that the store
/// holds every value reported before the kill.
/// </summary>
public sealed class WriteReport : IDisposable
{
    /// <summary>The keys reported: what a player would miss first after a crash.</summary>
    public static readonly IReadOnlySet<string> Keys = new HashSet<string>(StringComparer.Ordinal)
    {
        GamePlayVariable.gold, GamePlayVariable.diamond, GamePlayVariable.level,
        GamePlayVariable.heal, GamePlayVariable.shield, GamePlayVariable.pierce, GamePlayVariable.buffArrow,
        GamePlayVariable.amountTicketSpin, GamePlayVariable.skinUnlocked, GamePlayVariable.curSkin,
        SqlitePreferences.AllKeys,
    };

    private readonly SqlitePreferences store;
    private readonly StreamWriter output;

    private WriteReport(SqlitePreferences store, StreamWriter output)
    {
        this.store = store;
        this.output = output;
    }

    /// <summary>Starts reporting the store's commits into the file (created or cut to nothing).</summary>
    public static WriteReport Attach(SqlitePreferences store, string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var report = new WriteReport(store, new StreamWriter(stream) { AutoFlush = true });
        store.Committed = report.Committed;
        return report;
    }

    private void Committed(string key, string? type, string? value)
    {
        if (!Keys.Contains(key)) return;
        // Flushed per line: a kill right after this loses nothing the store has already kept.
        output.WriteLine($"{key} {type ?? "-"} {value ?? "-"}");
    }

    /// <summary>Stops reporting: a write after this is kept but not reported, which claims nothing.</summary>
    public void Dispose()
    {
        store.Committed = null;
        output.Dispose();
    }
}
