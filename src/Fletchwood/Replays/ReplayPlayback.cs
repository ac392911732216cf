using System.Globalization;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Replay;

namespace Fletchwood.Replays;

/// <summary>
/// A recorded match played again in a world of its own: the world is made with the recording's store
/// (a copy in memory), date, screen and real time from here, and starts the recorded kind of match;
/// this puts the random source, clocks and input in place as it starts and feeds the frames.
/// </summary>
public sealed class ReplayPlayback : IMatchWatcher
{
    private readonly ManualClock clock;
    private World? world;
    private ReplayPlayer? player;

    public ReplayPlayback(Replay replay)
    {
        Replay = replay;
        clock = new ManualClock(replay.Clock);
    }

    public Replay Replay { get; }
    public bool Duel => Replay.Mode == "duel";
    /// <summary>The game's clock for the playback world: the recorded date, moved on frame by frame.</summary>
    public IClock Clock => clock;
    /// <summary>The real time for the playback world (its <see cref="WorldOptions.Realtime"/>).</summary>
    public double Realtime => player?.Realtime ?? 0;
    public ReplayPlayer Player => player ?? throw new InvalidOperationException("The playback has no world yet.");
    public bool Over => player is { Finished: true } or { Divergence: not null } or { NeverStarted: true } or { BadFrame: not null };

    /// <summary>Takes the world made for this playback, before its boot.</summary>
    public void Attach(World playbackWorld)
    {
        world = playbackWorld;
        player = new ReplayPlayer(Replay, () => MatchFacts.FighterHash(playbackWorld)) { AdvanceClock = s => clock.Advance(TimeSpan.FromSeconds(s)) };
        playbackWorld.Services.Set<IMatchWatcher>(this);
        playbackWorld.Services.Set(this);
    }

    public void MatchStarting(bool duel, int level)
    {
        if (world == null || Player.Started) return;
        RestoreStore(world);
        Player.MatchStarts(world);
    }

    /// <summary>
    /// The store as the recording found it, and the game state the boot read from it, so this world's
    /// boot (which may have cut a black-list window of its own for the recorded level) leaves no trace.
    /// </summary>
    private void RestoreStore(World w)
    {
        var prefs = w.Prefs;
        prefs.DeleteAll();
        foreach (var row in MemoryPreferences.FromRows(Replay.Store).Rows()) Copy(row, prefs);
        if (GameController.instance is not { } gc) return;
        gc.startLv = prefs.GetInt(GamePlayVariable.startLv);
        gc.endLv = prefs.GetInt(GamePlayVariable.endLv);
        gc.indexBlackList = prefs.GetInt(GamePlayVariable.indexBlackList);
        gc.bossIndex = prefs.GetInt("BossIndex");
        // The boot judged the tutorial on the store as the match found it: gold a new player took in the
        // menu first reads as progress there, though the recorded session had judged it before the gold.
        gc.isPlayTutorial = prefs.GetInt(GamePlayVariable.isPlayTutorial);
        MatchFacts.RestoreSession(Replay.Session);
        gc.blackLists.Clear();
        gc.blackLists.AddRange(prefs.GetIntArray(GamePlayVariable.skinBoss));
        if (prefs.GetIntArray(GamePlayVariable.blackList) is { Length: > 0 } order) gc.blackListSuffle = order;
    }

    private static void Copy(PreferenceRow row, IPreferences to)
    {
        var one = MemoryPreferences.FromRows([row]);
        switch (row.Type)
        {
            case "int": to.SetInt(row.Key, one.GetInt(row.Key)); break;
            case "float": to.SetFloat(row.Key, one.GetFloat(row.Key)); break;
            case "string": to.SetString(row.Key, one.GetString(row.Key)); break;
            default: to.SetIntArray(row.Key, one.GetIntArray(row.Key)); break;
        }
    }

    /// <summary>Plays the next frame; false once it is over.</summary>
    public bool Step() => world != null && Player.Step(world);

    /// <summary>The match summed up as the playback leaves it: the same line as the recording's when it went as recorded.</summary>
    public string Summary() => world == null ? ""
        : MatchFacts.Summary(world, Duel, Player.FramesPlayed, world.Time.timeAsDouble - Replay.Time.Time);

    /// <summary>What went wrong, in a sentence, or null when the playback went as recorded.</summary>
    public string? Problem()
    {
        if (player is null) return null;
        if (player.NeverStarted) return "the recorded match never started in the playback";
        if (player.BadFrame is { } bad) return $"its records of frame {bad} do not read";
        if (player.Divergence is { } d)
            return string.Create(CultureInfo.InvariantCulture,
                $"the playback went its own way at {d.Seconds:0} s of game time (frame {d.Frame}): the fighters no longer stand where they stood when it was recorded");
        return null;
    }
}
