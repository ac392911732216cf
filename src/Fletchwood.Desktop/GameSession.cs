using Fletchwood.Core;
using Fletchwood.Replays;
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
        Func<double>? realtime, DesktopAudio audio, Action<World>? attach = null, GameSettings? settings = null, IPreferences? store = null)
    {
        // A screen shown on the example player is the same picture every time unless a seed is asked for.
        int seed = options.Seed ?? (options.Screen != null ? ScreenPreview.Seed : Environment.TickCount);
        log.Info($"Starting {(options.Headless ? "headless" : "windowed")} at {width}x{height}, seed {seed}, data in {folders.Data}");
        IPreferences prefs;
        if (store != null) prefs = store;
        else if (options.Level is { } level)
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
        // The store a replay's way back hands on is reported already.
        var report = store == null && options.ReportWrites is { } reportPath && prefs is SqlitePreferences sqlite
            ? WriteReport.Attach(sqlite, reportPath)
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
        // Every match is recorded, except on the example player of a screen preview.
        if (options.Screen is null) MatchRecorder.Install(world, ReplayFolderOf(folders), seed);
        return Boot(world, options, folders, log, audio, attach, settings,
            new BootOptions { StartLevel = options.Level, Screen = options.Screen, StartDuel = options.Duel });
    }

    /// <summary>The data folder's replays/.</summary>
    public static string ReplayFolderOf(DesktopFolders folders) => Path.Combine(folders.Data, "replays");

    /// <summary>
    /// A world that plays <paramref name="playback"/>'s match again: the recorded store copied into
    /// memory (the profile is never opened), the recorded date, screen and real time, nothing recorded.
    /// </summary>
    public static World StartReplay(ReplayPlayback playback, DesktopOptions options, DesktopFolders folders, ILog log,
        DesktopAudio audio, Action<World>? attach = null, GameSettings? settings = null)
    {
        var r = playback.Replay;
        log.Info($"Playing back a recorded {r.Mode} match at level {r.Level}; the profile in {folders.Data} is not touched.");
        var world = new World(new WorldOptions
        {
            Prefs = MemoryPreferences.FromRows(r.Store),
            Clock = playback.Clock,
            Log = log,
            Seed = r.Seed,
            ScreenWidth = r.ScreenWidth,
            ScreenHeight = r.ScreenHeight,
            Realtime = () => playback.Realtime,
            CatchExceptions = true,
        });
        if (r.FullScreen) world.Screen.Resize(r.ScreenWidth, r.ScreenHeight, true);
        playback.Attach(world);
        void Quiet(World w)
        {
            w.Services.Set<Platform.Services.IAnalytics>(new PlaybackAnalytics());
            w.Services.Set<Platform.Services.ILinkOpener>(new PlaybackLinks(log));
            attach?.Invoke(w);
        }
        return Boot(world, options with { Language = null }, folders, log, audio, Quiet, settings,
            new BootOptions { StartLevel = playback.Duel ? null : r.Level, StartDuel = playback.Duel });
    }

    private static World Boot(World world, DesktopOptions options, DesktopFolders folders, ILog log, DesktopAudio audio,
        Action<World>? attach, GameSettings? settings, BootOptions boot)
    {
        try
        {
            world.Services.Set(folders);
            // Audio sources ask for the device by its interface.
            world.Services.Set<IAudioDevice>(audio);
            world.Services.Set<Platform.Services.ILinkOpener>(new SystemLinkOpener(log));
            // A practice match or a shown screen keeps its board in memory, like its store.
            var boards = new SqliteLeaderboard(options.Level != null || options.Screen != null ? null : folders.Data, log, () => world.Clock.Now);
            world.OnDispose(boards.Dispose);
            if (options.Screen == ScreenPreview.Leaderboard) ShowExampleBoards(boards, DateOnly.FromDateTime(world.Clock.Now));
            world.Services.Set<Platform.Services.IGameServices>(boards);
            if (options.Language is { } language)
            {
                log.Info($"Language {TextTable.Codes[(int)language]} for this run, kept as the settings' choice.");
                world.Services.Set(new LanguageChoice(language));
            }
            SettingsLoader.Install(world, folders, settings);
            attach?.Invoke(world); // before the boot, so the first scene already draws and can ask for a mode
            GameBoot.Install(world, boot);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    private static void ShowExampleBoards(SqliteLeaderboard boards, DateOnly today)
    {
        foreach (var (daysAgo, score, level) in ScreenPreview.ExampleBoards)
        {
            boards.Keep(Services.LeaderboardIds.leaderboard_high_score, today.AddDays(-daysAgo), score);
            boards.Keep(Services.LeaderboardIds.leaderboard_high_level, today.AddDays(-daysAgo), level);
        }
    }
}
