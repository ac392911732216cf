using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Platform.Replay;

/// <summary>
/// Writes one match's frames as they happen: told what was fed and when each frame begins, it keeps
/// the frame's records, a check of the fighters every <see cref="CheckSteps"/> physics steps, and
/// can leave out the frame just begun (the press that left the end screen belongs to the next thing).
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Physics steps between two checks: a second of game time.</summary>
    public const int CheckSteps = 50;

    private readonly World world;
    private readonly string gameVersion;
    private readonly MemoryStream frames = new();
    private readonly BinaryWriter writer;
    private readonly ReplayFrame frame = new();
    private readonly List<InputEvent> fed = new();
    private Replay? start;
    private float lastDelta;
    private double lastRealtime;
    private (int, int, bool) lastScreen;
    private long lastFrameStart, nextCheck;
    private int frameCount;

    public ReplayRecorder(World world, string gameVersion)
    {
        this.world = world;
        this.gameVersion = gameVersion;
        writer = new BinaryWriter(frames);
    }

    public bool Recording => start != null;
    public int FrameCount => frameCount;

    /// <summary>A match starts now, in the middle of a frame: everything it will read is taken as it stands.</summary>
    public void Begin(string mode, int level, int seed, IReadOnlyList<KeyValuePair<string, int>>? session = null)
    {
        var store = world.Prefs is IPreferenceRows rows ? rows.Rows() : [];
        var s = world.Screen;
        start = new Replay
        {
            GameVersion = gameVersion, Mode = mode, Level = level, Seed = seed, RandomState = world.Random.State,
            Time = world.Time.Capture(), FixedSteps = world.FixedStepCount, StartPart = world.framePart, Clock = world.Clock.Now,
            ScreenWidth = s.width, ScreenHeight = s.height, FullScreen = s.fullScreen,
            Store = store, Session = session ?? [], Input = world.Input.Capture(), Summary = "", Frames = [],
        };
        frames.SetLength(0);
        fed.Clear();
        frameCount = 0;
        lastFrameStart = 0;
        lastDelta = ReplayFrames.FirstDelta;
        lastRealtime = world.Time.realtimeAsDouble;
        lastScreen = (s.width, s.height, s.fullScreen);
        nextCheck = world.FixedStepCount + CheckSteps;
    }

    public void Fed(in InputEvent e)
    {
        if (start != null) fed.Add(e);
    }

    /// <summary>A frame begins (before it reads its input); <paramref name="hash"/> sums the fighters up as the last frame left them.</summary>
    public void FrameBegins(float delta, double realtime, Func<uint> hash)
    {
        if (start == null) return;
        frame.Clear();
        frame.Delta = delta;
        double expected = lastRealtime + Math.Max(0f, delta);
        if (realtime != expected) frame.Realtime = realtime;
        lastRealtime = realtime;
        var s = world.Screen;
        if ((s.width, s.height, s.fullScreen) != lastScreen)
        {
            lastScreen = (s.width, s.height, s.fullScreen);
            frame.Screen = lastScreen;
        }
        if (world.FixedStepCount >= nextCheck)
        {
            frame.Check = (world.FixedStepCount - start.FixedSteps, hash());
            while (nextCheck <= world.FixedStepCount) nextCheck += CheckSteps;
        }
        frame.Input.AddRange(fed);
        fed.Clear();
        lastFrameStart = frames.Position;
        ReplayFrames.Write(writer, frame, ref lastDelta);
        frameCount++;
    }

    /// <summary>The match as recorded; without the frame just begun when <paramref name="dropLastFrame"/>.</summary>
    public Replay? Finish(string summary, bool dropLastFrame)
    {
        if (start is not { } s) return null;
        start = null;
        writer.Flush();
        if (dropLastFrame && frameCount > 0)
        {
            frames.SetLength(lastFrameStart);
            frameCount--;
        }
        fed.Clear();
        return new Replay
        {
            GameVersion = s.GameVersion, Mode = s.Mode, Level = s.Level, Seed = s.Seed, RandomState = s.RandomState, Time = s.Time,
            FixedSteps = s.FixedSteps, StartPart = s.StartPart, Clock = s.Clock, ScreenWidth = s.ScreenWidth, ScreenHeight = s.ScreenHeight,
            FullScreen = s.FullScreen, Store = s.Store, Session = s.Session, Input = s.Input, Summary = summary, FrameCount = frameCount,
            Frames = frames.ToArray(),
        };
    }
}
