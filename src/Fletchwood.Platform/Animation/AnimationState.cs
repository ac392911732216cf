namespace Fletchwood.Platform.Animation;

/// <summary>
/// Plays animations on track 0: set one now or queue one after the current, with crossfades.
/// A crossfade blends from the pose shown when the change happened to the new animation, so a
/// change in the middle of another crossfade never jumps.
/// </summary>
public sealed class AnimationState
{
    private TrackEntry? current;
    private readonly float[] fromValues;
    private readonly string?[] fromAttachments;
    private float fromThreshold;
    private bool hasFrom, needsSnapshot, applied;

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Played (looping) when a one-shot animation ends with nothing queued after it.</summary>
    public string? DefaultAnimation { get; set; }

    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, string>? Event;

    public AnimationState(SkeletonData data)
    {
        Data = data;
        fromValues = new float[data.PropertyCount];
        fromAttachments = new string?[data.Slots.Count];
    }

    public TrackEntry? GetCurrent(int track)
    {
        CheckTrack(track);
        return current;
    }

    public TrackEntry SetAnimation(int track, string name, bool loop) => SetAnimation(track, Find(name), loop);

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        CheckTrack(track);
        var entry = new TrackEntry(track, animation, loop, Data.GetMix(current?.Animation, animation));
        if (current != null) current.Next = null;
        Switch(entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A delay of 0 or less is counted back
    /// from the end of the one before (for a playing loop, the end of its current pass), less the
    /// crossfade, so the fade ends as that one ends. On an empty track the animation starts at once.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        CheckTrack(track);
        var animation = Find(name);
        if (current == null) return SetAnimation(track, animation, loop);
        var last = current;
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(track, animation, loop, Data.GetMix(last.Animation, animation));
        float end = last.Animation.Duration;
        if (last == current && last.Loop && end > 0) end *= MathF.Max(1f, MathF.Ceiling(last.TrackTime / end));
        entry.Delay = delay > 0 ? delay : Math.Max(0f, end + delay - entry.MixDuration);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        CheckTrack(track);
        var old = current;
        current = null;
        hasFrom = needsSnapshot = false;
        if (old != null) RaiseEnd(old);
    }

    public void ClearTracks() => ClearTrack(0);

    /// <summary>Advances time: fires events and completions, starts queued entries, falls back to the default.</summary>
    public void Update(float delta)
    {
        if (current == null) return;
        delta *= TimeScale;
        var e = current;
        float before = e.started ? e.TrackTime : -1e-6f;
        e.started = true;
        e.TrackTime += delta * e.TimeScale;
        e.MixTime += delta;
        Fire(e, before, e.TrackTime);
        if (current != e) return; // a handler changed the animation

        if (e.Next is { } next && e.TrackTime >= next.Delay)
        {
            float leftover = e.TrackTime - next.Delay;
            Switch(next);
            if (current == next && leftover > 0)
            {
                next.started = true;
                next.TrackTime = leftover * next.TimeScale;
                next.MixTime = leftover;
                Fire(next, -1e-6f, next.TrackTime);
            }
        }
        else if (e.Next == null && !e.Loop && e.IsComplete && DefaultAnimation != null)
        {
            SetAnimation(0, DefaultAnimation, true);
        }
    }

    /// <summary>Poses the skeleton for the current entry, crossfading from the pose it replaced.</summary>
    public void Apply(Skeleton skeleton)
    {
        var e = current;
        if (e == null) return;
        if (needsSnapshot)
        {
            needsSnapshot = false;
            if (applied && e.MixDuration > 0)
            {
                for (int p = 0; p < fromValues.Length; p++) fromValues[p] = skeleton.GetProperty(p);
                for (int s = 0; s < fromAttachments.Length; s++) fromAttachments[s] = skeleton.Slots[s].Attachment?.Name;
                hasFrom = true;
            }
        }
        applied = true;

        float alpha = e.MixDuration > 0 ? Math.Min(1f, e.MixTime / e.MixDuration) : 1f;
        if (alpha >= 1f) hasFrom = false;
        float time = e.AnimationTime;
        var animation = e.Animation;
        var animated = Data.animatedProperty;
        int boneCount = Data.Bones.Count;
        for (int p = 0; p < animated.Length; p++)
        {
            if (!animated[p]) continue;
            float target = animation.TrySample(p, time, skeleton, out var v) ? v : skeleton.SetupProperty(p);
            if (hasFrom)
            {
                float from = fromValues[p];
                float diff = Skeleton.IsRotation(p, boneCount) ? Skeleton.WrapDegrees(target - from) : target - from;
                target = from + diff * alpha;
            }
            skeleton.SetProperty(p, target);
        }

        var slots = Data.animatedSlot;
        bool keepOld = hasFrom && alpha < fromThreshold;
        for (int s = 0; s < slots.Length; s++)
        {
            if (!slots[s]) continue;
            var slot = skeleton.Slots[s];
            var timeline = animation.SlotTimelineFor(s);
            slot.SetAttachment(keepOld ? fromAttachments[s] : timeline != null ? timeline.Sample(time) : slot.Data.Attachment);
        }
    }

    private void Switch(TrackEntry entry)
    {
        var old = current;
        fromThreshold = old?.AttachmentThreshold ?? 0f;
        current = entry;
        needsSnapshot = true;
        if (old != null) RaiseEnd(old);
        if (current != entry) return;
        entry.RaiseStart();
        Start?.Invoke(entry);
    }

    private void Fire(TrackEntry e, float before, float after)
    {
        float duration = e.Animation.Duration;
        var events = e.Animation.Events;
        if (!e.Loop)
        {
            for (int i = 0; i < events.Count && current == e; i++)
                if (events[i].Time > before && events[i].Time <= after) RaiseEvent(e, events[i].Name);
            if (before < duration && after >= duration && current == e) RaiseComplete(e);
            return;
        }
        // A long step can cross several loops; each pass fires its own events and completion.
        int firstCycle = (int)MathF.Floor(Math.Max(0f, before) / duration);
        int lastCycle = (int)MathF.Floor(after / duration);
        for (int k = firstCycle; k <= lastCycle && current == e; k++)
        {
            float lo = before - k * duration, hi = after - k * duration;
            for (int i = 0; i < events.Count && current == e; i++)
                if (events[i].Time > lo && events[i].Time <= hi) RaiseEvent(e, events[i].Name);
            if (hi >= duration && lo < duration && current == e) RaiseComplete(e);
        }
    }

    private void RaiseEvent(TrackEntry e, string name)
    {
        e.RaiseEvent(name);
        Event?.Invoke(e, name);
    }

    private void RaiseComplete(TrackEntry e)
    {
        e.RaiseComplete();
        Complete?.Invoke(e);
    }

    private void RaiseEnd(TrackEntry e)
    {
        e.RaiseEnd();
        End?.Invoke(e);
    }

    private Animation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation '{name}'.", nameof(name));

    private static void CheckTrack(int track)
    {
        if (track != 0) throw new ArgumentOutOfRangeException(nameof(track), track, "Figures play on track 0 only.");
    }
}
