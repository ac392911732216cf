using Fletchwood.Core;
using Fletchwood.UI;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Desktop;

/// <summary>Builds the one world a run plays in, the same way for the window and for headless runs.</summary>
public static class GameSession
{
    public static World Start(DesktopOptions options, DesktopFolders folders, ILog log, int width, int height,
        Func<double>? realtime, DesktopAudio audio, Action<World>? attach = null, GameSettings? settings = null)
    {
        // A screen shown on the example player is the same picture every time unless a seed is asked for.
        int seed = options.Seed ?? (options.Screen != null ? ScreenPreview.Seed : Environment.TickCount);
        log.Info($"Starting {(options.Headless ? "headless" : "windowed")} at {width}x{height}, seed {seed}, data in {folders.Data}");
        IPreferences prefs;
        if (options.Level is { } level)
        {
            log.Info($"Practice match at level {level}: progress is not saved; the profile in {folders.Data} stays as it was.");
            prefs = PracticeStore.Copy(folders.Data, log);
        }
        else if (options.Screen is { } screen)
        {
            log.Info($"Showing the {screen} screen on an example player; the profile in {folders.Data} is not touched.");
            prefs = new MemoryPreferences();
        }
        else prefs = new SqlitePreferences(folders.Data, log);
        var report = options.ReportWrites is { } reportPath && prefs is SqlitePreferences store
            ? WriteReport.Attach(store, reportPath)
            : null;
        IClock? clock = null;
        if (options.ClockOffset is { } days and not 0)
        {
            clock = new OffsetClock(new SystemClock(), TimeSpan.FromDays(days));
            log.Info($"The game's clock is moved by {days} days: today is {DateText.ToText(clock.Now)}.");
        }
        var world = new World(new WorldOptions
        {
            Prefs = prefs,
            Clock = clock,
            Log = log,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            Realtime = realtime,
            CatchExceptions = true,
        });
        if (report != null) world.OnDispose(report.Dispose);
        try
        {
            world.Services.Set(folders);
            // Audio sources ask for the device by its interface.
            world.Services.Set<IAudioDevice>(audio);
            world.Services.Set<Platform.Services.ILinkOpener>(new SystemLinkOpener(log));
            if (options.Language is { } language)
            {
                log.Info($"Language {TextTable.Codes[(int)language]} for this run, kept as the settings' choice.");
                world.Services.Set(new LanguageChoice(language));
            }
            SettingsLoader.Install(world, folders, settings);
            attach?.Invoke(world); // before the boot, so the first scene already draws and can ask for a mode
            GameBoot.Install(world, new BootOptions { StartLevel = options.Level, Screen = options.Screen, StartDuel = options.Duel });
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }
}
