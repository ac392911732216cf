namespace Fletchwood.Platform.Diagnostics;

/// <summary>Free-text diagnostics. The game never fails on a log line.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Keeps every line in memory; used by headless runs and tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Info(string message) => lines.Add(message);
    public void Warning(string message) => lines.Add("WARN " + message);
    public void Error(string message) => lines.Add("ERROR " + message);
}
