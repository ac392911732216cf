namespace Fletchwood.Platform.Core;

/// <summary>Frame timing of one world. Game time is kept in double so long sessions do not drift.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float frameDelta;
    internal bool inFixedStep;
    internal double timeD, unscaledTimeD, fixedTimeD, realtimeD;
    internal double fixedAccumulator;

    public float timeScale = 1f;
    public float fixedDeltaTime = DefaultFixedDeltaTime;
    /// <summary>A long frame (a stall, a breakpoint) counts as at most this much game time.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public int targetFrameRate = -1;

    /// <summary>Scaled and capped; the fixed step inside FixedUpdate.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public float time => (float)(inFixedStep ? fixedTimeD : timeD);
    public double timeAsDouble => inFixedStep ? fixedTimeD : timeD;
    public float unscaledTime => (float)unscaledTimeD;
    public float fixedTime => (float)fixedTimeD;
    public float realtimeSinceStartup => (float)realtimeD;
    public double realtimeAsDouble => realtimeD;
    public int frameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta, double realtime)
    {
        frameCount++;
        unscaledDelta = MathF.Max(0f, unscaledDelta);
        unscaledDeltaTime = unscaledDelta;
        unscaledTimeD += unscaledDelta;
        realtimeD = realtime;
        frameDelta = MathF.Min(unscaledDelta, maximumDeltaTime) * MathF.Max(0f, timeScale);
        timeD += frameDelta;
        smoothDeltaTime = frameCount == 1 ? frameDelta : smoothDeltaTime + (frameDelta - smoothDeltaTime) * 0.2f;
        fixedAccumulator += frameDelta;
    }

    /// <summary>Every clock of this world as it stands, to start another world at the same moment.</summary>
    public TimeSnapshot Capture() => new(timeD, unscaledTimeD, fixedTimeD, realtimeD, fixedAccumulator, frameDelta,
        unscaledDeltaTime, smoothDeltaTime, timeScale, frameCount);

    /// <summary>Puts the clocks where <see cref="Capture"/> found them (the real time keeps coming from the world's source).</summary>
    public void Restore(in TimeSnapshot s)
    {
        (timeD, unscaledTimeD, fixedTimeD, realtimeD, fixedAccumulator) = (s.Time, s.UnscaledTime, s.FixedTime, s.Realtime, s.FixedAccumulator);
        (frameDelta, unscaledDeltaTime, smoothDeltaTime, timeScale, frameCount) = (s.FrameDelta, s.UnscaledDelta, s.SmoothDelta, s.TimeScale, s.FrameCount);
    }
}

/// <summary>The clocks of a world at one moment (see <see cref="TimeState.Capture"/>).</summary>
public readonly record struct TimeSnapshot(double Time, double UnscaledTime, double FixedTime, double Realtime, double FixedAccumulator,
    float FrameDelta, float UnscaledDelta, float SmoothDelta, float TimeScale, int FrameCount);

/// <summary>The current world's timing, read the way components expect it.</summary>
public static class Time
{
    private static TimeState T => World.Current.Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float smoothDeltaTime => T.smoothDeltaTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static int frameCount => T.frameCount;
    public static int targetFrameRate { get => T.targetFrameRate; set => T.targetFrameRate = value; }
}
