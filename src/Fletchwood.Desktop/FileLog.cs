/*
 * Opens the log once in the constructor, then sends Info, Warning and Error through Write, which
 * stamps the line and appends it under one lock. A failed open or write sets fileBroken, and from
 * then on info lines reach the error writer too. Dispose takes the same lock and drops the file
 * without setting that flag, so later warnings and errors still echo while info lines go nowhere.
 */
using System.Globalization;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Desktop;

/// <summary>
/// Appends each line with a UTC timestamp to the log file and echoes warnings and errors to stderr.
/// Every line is flushed at once so a killed process still leaves its last words. Never throws.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly Lock gate = new();
    private readonly TextWriter errors;
    private StreamWriter? file;
    private bool fileBroken;

    public FileLog(string path, TextWriter? errors = null)
    {
        this.errors = errors ?? Console.Error;
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Append keeps the lines of earlier runs, and the sharing mode lets another process
            // read the log while it is open.
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileBroken = true;
            this.errors.WriteLine($"fletchwood: cannot write the log {path} ({e.Message}); logging to stderr only.");
        }
    }

    public string Path { get; }

    public void Info(string message) => Write("INFO", message, echo: false);
    public void Warning(string message) => Write("WARN", message, echo: true);
    public void Error(string message) => Write("ERROR", message, echo: true);

    private void Write(string level, string message, bool echo)
    {
        // The invariant culture keeps the colons, which other cultures may replace with their own
        // time separator.
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (gate)
        {
            try
            {
                file?.WriteLine($"{stamp} {level} {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                file = null;
                fileBroken = true;
                errors.WriteLine($"fletchwood: log {Path} stopped working ({e.Message}).");
            }
            // The catch above has set fileBroken by now, so the line whose write failed is echoed
            // here even at INFO level.
            if (echo || fileBroken) errors.WriteLine($"fletchwood: {level} {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
