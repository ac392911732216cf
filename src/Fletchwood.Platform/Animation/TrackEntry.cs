namespace Fletchwood.Platform.Animation;

/// <summary>One animation playing, or queued to play, on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal bool started;

    internal TrackEntry(int trackIndex, Animation animation, bool loop, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds over which this entry fades in from the pose before it; 0 snaps.</summary>
    public float MixDuration { get; set; }
    /// <summary>Seconds this entry has been fading in.</summary>
    public float MixTime { get; internal set; }
    /// <summary>While this entry fades out and the fade is below this fraction, its slot changes stay shown.</summary>
    public float AttachmentThreshold { get; set; }
    /// <summary>For a queued entry: the time on the entry before it at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds played, not wrapped by looping.</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    public TrackEntry? Next { get; internal set; }

    /// <summary>Where in the animation the entry is now.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);
    /// <summary>The animation has played through at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, string>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(string name) => Event?.Invoke(this, name);

    public override string ToString() => Animation.Name;
}
