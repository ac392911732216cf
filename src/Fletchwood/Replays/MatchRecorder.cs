using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Replay;
using Fletchwood.UI;

namespace Fletchwood.Replays;

/// <summary>
/// Records every match of a world into the data folder's replays/: from the director's start to the
/// end screen (left, or shown for the configured time), or to the end of the run. It hears the input
/// at <see cref="GameInput"/>'s feed, so the mouse, the keys and the built-in player are all in it.
/// </summary>
public sealed class MatchRecorder : IInputTap, IMatchWatcher
{
    private readonly World world;
    private readonly string folderPath;
    private readonly ReplayRecorder recorder;
    private ReplayFolder? folder;
    private ReplaySettings? settings;
    private bool duel;
    private double startTime;
    private float endScreenSeconds;
    private MatchFacts.Results lastResults;
    private readonly Func<uint> fighterHash;

    private readonly int seed;

    private MatchRecorder(World world, string folderPath, int seed)
    {
        this.world = world;
        this.seed = seed;
        this.folderPath = folderPath;
        recorder = new ReplayRecorder(world, GameVersion.Current);
        fighterHash = () => MatchFacts.FighterHash(world);
    }

    /// <summary>A match is being recorded (it may be on its end screen).</summary>
    public bool Recording => recorder.Recording;

    /// <summary>The latest match can be watched: it is being recorded, or its replay is saved (its end screen was up long enough).</summary>
    public bool CanWatch => recorder.Recording || matchFile != null;

    // The latest match's file, once saved; none while a match is recorded or before the first.
    private string? matchFile;

    /// <summary>The replay of the latest match that ended, once it is saved.</summary>
    public string? LastReplay { get; private set; }

    public static MatchRecorder? Of(World world) => world.Services.Get<MatchRecorder>();

    /// <summary>
    /// Records every match of <paramref name="world"/> into <paramref name="folderPath"/>; <paramref name="seed"/>
    /// is the one the world was made with, so a playback builds its scenes from the same numbers.
    /// </summary>
    public static MatchRecorder Install(World world, string folderPath, int seed)
    {
        var r = new MatchRecorder(world, folderPath, seed);
        world.Input.Tap = r;
        world.FrameBeginning = r.FrameBegins;
        world.Services.Set(r);
        world.Services.Set<IMatchWatcher>(r);
        // A run that ends in a match keeps what was played of it.
        world.OnDispose(() => r.Save(r.Results(), dropLastFrame: false));
        return r;
    }

    public void Fed(in InputEvent e) => recorder.Fed(e);

    public void MatchStarting(bool duel, int level)
    {
        // The press that started this one is the first thing of it, not the last of the one before.
        Save(lastResults, dropLastFrame: true);
        this.duel = duel;
        matchFile = null;
        startTime = world.Time.timeAsDouble;
        endScreenSeconds = 0f;
        recorder.Begin(duel ? "duel" : "campaign", level, seed, MatchFacts.Session());
        lastResults = Results();
    }

    /// <summary>Ends the recording now (the frame just begun left out) and hands the saved file on; null if there is none.</summary>
    public string? FinishForWatching() => recorder.Recording ? Save(lastResults, dropLastFrame: true) : matchFile;

    private void FrameBegins(float delta, double realtime)
    {
        if (!recorder.Recording) return;
        if (!StillPlaying(delta))
        {
            Save(lastResults, dropLastFrame: true);
            return;
        }
        lastResults = Results();
        recorder.FrameBegins(delta, realtime, fighterHash);
    }

    /// <summary>Whether the last frame left the match going: playing, paused, or its end screen still up.</summary>
    private bool StillPlaying(float delta)
    {
        var gc = GameController.instance;
        if (gc == null) return false;
        if (gc.stateGame is StateGame.RunningGame or StateGame.PauseGame) return true;
        if (gc.stateGame != StateGame.EndGame || !EndScreenShowing()) return false;
        endScreenSeconds += delta;
        settings ??= Settings();
        return endScreenSeconds <= settings.endScreenSeconds;
    }

    private static bool EndScreenShowing() =>
        UIManager.instance is { } ui
        && (ui.endWinPanel is { activeInHierarchy: true } || ui.endLosePanel is { activeInHierarchy: true }
            || ui.end2PlayerPanel is { activeInHierarchy: true });

    private MatchFacts.Results Results() => MatchFacts.Take(world, duel, recorder.FrameCount, world.Time.timeAsDouble - startTime);

    /// <summary>Ends the recording and writes it; its file, or null when there was nothing to keep or it could not be written.</summary>
    private string? Save(MatchFacts.Results results, bool dropLastFrame)
    {
        string summary = results.Line();
        // A match begun in the run's last frame has nothing to play.
        if (recorder.Finish(summary, dropLastFrame) is not { FrameCount: > 0 } replay) return null;
        try
        {
            settings ??= Settings();
            folder ??= new ReplayFolder(folderPath, settings.keep);
            LastReplay = matchFile = folder.Save(replay, DateTime.UtcNow);
            world.Log.Info($"Replay saved: {LastReplay} ({summary})");
            return LastReplay;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The replay of this match could not be saved in {folderPath}: {e.Message}");
            return null;
        }
    }

    private ReplaySettings Settings() =>
        world.Services.Get<GameContent>() is { } content ? content.Load<ReplaySettings>("replay.json") : new ReplaySettings();
}
