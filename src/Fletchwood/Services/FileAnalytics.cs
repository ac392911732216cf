/*
 * Turns each event name into a JSON line through Line and appends it, opening and closing the file
 * per event; the first I/O or access failure sets a flag that makes later calls return at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;

namespace Fletchwood.Services;

/// <summary>
/// Appends each analytics event as one JSON line ({"time": UTC ISO 8601, "event": name}).
/// A file that cannot be written is reported once; the game goes on without analytics.
/// </summary>
public sealed class FileAnalytics(string path, ILog log, Func<DateTime>? utcNow = null) : IAnalytics
{
    private readonly Func<DateTime> utcNow = utcNow ?? (() => DateTime.UtcNow);
    private bool broken;

    public string Path { get; } = path;

    public void LogEvent(string name)
    {
        if (broken) return;
        try
        {
            // GetFullPath comes first because a bare file name has an empty directory part, which
            // CreateDirectory rejects.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            File.AppendAllText(Path, Line(name, utcNow()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            log.Warning($"Analytics stopped: cannot write {Path} ({e.Message}).");
        }
    }

    public static string Line(string name, DateTime utc)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Local 14:00 at UTC+2 becomes 12:00:00.000Z; an Unspecified time is written
            // unshifted, as if already UTC.
            json.WriteString("time", (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
