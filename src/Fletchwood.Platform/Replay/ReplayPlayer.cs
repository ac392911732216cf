using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Replay;

/// <summary>Where a playback left the recording: the first check that found the fighters elsewhere.</summary>
public readonly record struct ReplayDivergence(int Frame, double Seconds);

/// <summary>
/// Plays a recorded match into a world made for it: steps the world until its match starts, puts
/// the random source, clocks and input where the recording found them, then feeds each frame as it
/// was fed and compares the fighters at every check.
/// </summary>
public sealed class ReplayPlayer(Replay replay, Func<uint> hash)
{
    /// <summary>Frames the playback world may take to reach its match (the boot and the scene load).</summary>
    public const int MaxStartFrames = 1200;

    private readonly BinaryReader reader = new(new MemoryStream(replay.Frames));
    private readonly ReplayFrame frame = new();
    private float lastDelta = ReplayFrames.FirstDelta;
    private int startFrames;
    private long startSteps;

    public Replay Replay => replay;
    /// <summary>The real time the world reads; the recording's once its match has started.</summary>
    public double Realtime { get; private set; }
    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed { get; private set; }
    public ReplayDivergence? Divergence { get; private set; }
    /// <summary>The frame whose records did not read, if one did not (its file's checksum held, so its writer was at fault).</summary>
    public int? BadFrame { get; private set; }
    /// <summary>The playback world never reached a match of the recorded kind.</summary>
    public bool NeverStarted { get; private set; }
    /// <summary>Moves the game's clock on by a frame's real seconds (the clock the playback world was given).</summary>
    public Action<float>? AdvanceClock { get; init; }

    /// <summary>Called as the playback world's match starts, at the same point of a frame the recorded one started.</summary>
    public void MatchStarts(World world)
    {
        if (Started) return;
        Started = true;
        startSteps = world.FixedStepCount;
        world.Random.State = replay.RandomState;
        world.Time.Restore(replay.Time);
        world.Input.Restore(replay.Input);
        Realtime = replay.Time.Realtime;
    }

    /// <summary>Runs the next frame; false once the playback is over (finished, diverged or never started).</summary>
    public bool Step(World world)
    {
        if (Finished || Divergence != null || NeverStarted || BadFrame != null) return false;
        if (!Started)
        {
            if (++startFrames > MaxStartFrames)
            {
                NeverStarted = true;
                return false;
            }
            Realtime += ReplayFrames.FirstDelta;
            AdvanceClock?.Invoke(ReplayFrames.FirstDelta);
            world.Frame(ReplayFrames.FirstDelta);
            return true;
        }
        bool more;
        try
        {
            more = ReplayFrames.Read(reader, frame, ref lastDelta);
        }
        catch (Exception e) when (e is EndOfStreamException or ReplayFileException)
        {
            BadFrame = FramesPlayed + 1;
            return false;
        }
        if (!more)
        {
            Finished = true;
            return false;
        }
        if (frame.Check is var (steps, expected) && (world.FixedStepCount - startSteps != steps || hash() != expected))
        {
            Divergence = new ReplayDivergence(FramesPlayed + 1, steps * (double)world.Time.fixedDeltaTime);
            return false;
        }
        if (frame.Screen is var (w, h, full)) world.Screen.Resize(w, h, full);
        foreach (var e in frame.Input) e.FeedInto(world.Input);
        Realtime = frame.Realtime ?? Realtime + Math.Max(0f, frame.Delta);
        AdvanceClock?.Invoke(frame.Delta);
        world.Frame(frame.Delta);
        FramesPlayed++;
        return true;
    }
}
