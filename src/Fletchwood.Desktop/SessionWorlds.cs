using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Replays;

namespace Fletchwood.Desktop;

/// <summary>
/// The worlds of one windowed run, one at a time: the game, or a replay the game asked to show. A
/// replay gets a world of its own (the game's is closed first: every change it made is in its store
/// already) and going back opens the game again at its menu, on the same store: the profile, or the
/// practice copy a --level run plays in.
/// </summary>
public sealed class SessionWorlds : IReplayViewer, IDisposable
{
    private readonly Func<IPreferences?, IReplayViewer, World> startGame;
    private readonly Func<ReplayPlayback, World> startReplay;
    private readonly ILog log;
    private string? pending;
    private IPreferences? keptStore;

    /// <param name="startGame">Opens the game on a store (null: the run's own), with this as its viewer.</param>
    /// <param name="startReplay">Opens a world for a playback.</param>
    public SessionWorlds(Func<IPreferences?, IReplayViewer, World> startGame, Func<ReplayPlayback, World> startReplay, ILog log, World first)
    {
        this.startGame = startGame;
        this.startReplay = startReplay;
        this.log = log;
        Current = first;
    }

    public World Current { get; private set; }
    /// <summary>The playback being shown, or null while the game runs.</summary>
    public ReplayPlayback? Playback { get; private set; }
    public ReplayTransport Transport { get; private set; } = new();
    /// <summary>A run that only shows one replay (--replay): going back ends it.</summary>
    public bool ReplayOnly { get; private init; }
    public bool Ended { get; private set; }

    /// <summary>The worlds of a run that shows <paramref name="playback"/> in <paramref name="world"/> and ends when it is left.</summary>
    public static SessionWorlds ForReplay(ReplayPlayback playback, World world, ILog log) =>
        new((_, _) => throw new InvalidOperationException("A replay-only run opens no game."), _ => world, log, world)
        {
            Playback = playback, ReplayOnly = true,
        };

    public void Watch(string file) => pending = file;

    /// <summary>After a frame of the game: switches to the replay it asked for, if any. True when it did.</summary>
    public bool SwitchIfAsked()
    {
        if (pending is not { } file || Playback != null) return false;
        pending = null;
        var error = new StringWriter();
        if (ReplayLoad.Open(file, error) is not { } replay)
        {
            log.Warning(error.ToString().Trim());
            return false;
        }
        // A practice copy lives only in memory: it goes on after the replay.
        keptStore = Current.Prefs is MemoryPreferences practice ? practice : null;
        Current.Dispose();
        Playback = new ReplayPlayback(replay);
        Transport = new ReplayTransport();
        Current = startReplay(Playback);
        return true;
    }

    /// <summary>One frame of the window while a replay shows: its frames by the transport, back to the game when asked.</summary>
    public void Tick()
    {
        if (Playback is not { } playback) return;
        if (Transport.BackAsked)
        {
            Back();
            return;
        }
        for (int i = 0; i < Transport.FramesPerTick && playback.Step(); i++) { }
    }

    private void Back()
    {
        if (ReplayOnly)
        {
            Ended = true;
            return;
        }
        Current.Dispose();
        Playback = null;
        Current = startGame(keptStore, this);
        keptStore = null;
    }

    public void Dispose() => Current.Dispose();
}
