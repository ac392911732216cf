using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;
using Fletchwood.Services;

namespace Fletchwood.Desktop;

/// <summary>Reads the data folder's settings file and registers it, with the analytics log, for the game.</summary>
public static class SettingsLoader
{
    public const string SettingsFile = "settings.json";
    public const string AnalyticsFile = "analytics.jsonl";

    public static GameSettings Install(World world, DesktopFolders folders, GameSettings? loaded = null)
    {
        var settings = loaded ?? Load(PathIn(folders), world.Log);
        world.Services.Set(settings);
        world.Services.Set<IAnalytics>(new FileAnalytics(Path.Combine(folders.Data, AnalyticsFile), world.Log));
        // Downloaded promotion artwork and videos may be thrown away, so they go to the cache.
        world.Services.Set(new CacheFolder(folders.Cache));
        return settings;
    }

    public static string PathIn(DesktopFolders folders) => Path.Combine(folders.Data, SettingsFile);

    /// <summary>
    /// The file is optional; one that cannot be read or understood is reported in one line and the defaults are used.
    /// A value brought into its range and a field the game does not know are one warning each.
    /// </summary>
    public static GameSettings Load(string path, ILog log)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            return GameSettings.Parse(File.ReadAllText(path), problem => log.Warning($"Settings file {path}: {problem}."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"Settings file {path} ignored, defaults used: {e.Message}");
            return new GameSettings();
        }
    }
}
