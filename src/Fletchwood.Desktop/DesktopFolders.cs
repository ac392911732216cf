namespace Fletchwood.Desktop;

/// <summary>
/// Where the program keeps its files: the data folder holds prefs.db (and later leaderboards and
/// screenshots), the cache holds what can be thrown away, the log file lives under the state folder.
/// </summary>
public sealed record DesktopFolders(string Data, string Cache, string LogFile)
{
    private const string AppName = "fletchwood";

    public string Screenshots => Path.Combine(Data, "screenshots");

    /// <summary>The XDG base folders, or all three under <paramref name="dataDir"/> when one is given.</summary>
    public static DesktopFolders Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (dataDir is not null)
        {
            string root = Path.GetFullPath(dataDir);
            return new DesktopFolders(root, Path.Combine(root, "cache"), Path.Combine(root, "log.txt"));
        }

        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            // Relative values are invalid for these variables and must be ignored.
            environment(variable) is { } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);

        return new DesktopFolders(
            Path.Combine(Base("XDG_DATA_HOME", ".local/share"), AppName),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppName),
            Path.Combine(Base("XDG_STATE_HOME", ".local/state"), AppName, "log.txt"));
    }
}
