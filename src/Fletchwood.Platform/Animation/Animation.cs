namespace Fletchwood.Platform.Animation;

/// <summary>How a value travels from one key to the next.</summary>
public enum CurveType { Linear, Smooth, Stepped }

/// <summary>A named moment in an animation (the bow is fully drawn, the dance may restart).</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>Keys of one pose value. Bone values are stored relative to the setup pose, aim mixes as they are.</summary>
internal sealed class FloatTimeline(int property, bool relative, float[] times, float[] values, CurveType[] curves)
{
    public readonly int Property = property;
    public readonly bool Relative = relative;
    private readonly float[] times = times, values = values;
    private readonly CurveType[] curves = curves;

    public float Sample(float time)
    {
        if (time <= times[0]) return values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return values[last];
        // A timeline has a handful of keys: a scan from the start beats a binary search there.
        int i = 1;
        while (times[i] < time) i++;
        if (times[i] == time) return values[i];
        i--;
        float t = (time - times[i]) / (times[i + 1] - times[i]);
        switch (curves[i])
        {
            case CurveType.Stepped: return values[i];
            case CurveType.Smooth: t = t * t * (3f - 2f * t); break;
        }
        return values[i] + (values[i + 1] - values[i]) * t;
    }
}

/// <summary>Which attachment a slot shows from each key on (null hides the slot).</summary>
internal sealed class SlotTimeline(int slot, float[] times, string?[] names)
{
    public readonly int Slot = slot;

    public string? Sample(float time)
    {
        int i = Array.BinarySearch(times, time);
        if (i < 0) i = ~i - 1;
        return names[Math.Max(0, i)];
    }
}

/// <summary>A named piece of motion: keyed bone rotations and offsets, aim strengths, slot changes and events.</summary>
public sealed class Animation
{
    internal readonly FloatTimeline[] floatTimelines;
    internal readonly SlotTimeline[] slotTimelines;
    private readonly FloatTimeline?[] byProperty;
    private readonly SlotTimeline?[] bySlot;

    public string Name { get; }
    public float Duration { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal Animation(string name, float duration, FloatTimeline[] floats, SlotTimeline[] slots, AnimationEvent[] events,
        int propertyCount, int slotCount)
    {
        Name = name;
        Duration = duration;
        floatTimelines = floats;
        slotTimelines = slots;
        Events = events;
        byProperty = new FloatTimeline?[propertyCount];
        foreach (var t in floats) byProperty[t.Property] = t;
        bySlot = new SlotTimeline?[slotCount];
        foreach (var t in slots) bySlot[t.Slot] = t;
    }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/>; values this animation does not key are left alone.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        time = LocalTime(time, loop);
        foreach (var t in floatTimelines)
        {
            float v = t.Sample(time);
            skeleton.SetProperty(t.Property, t.Relative ? skeleton.SetupProperty(t.Property) + v : v);
        }
        foreach (var t in slotTimelines) skeleton.Slots[t.Slot].SetAttachment(t.Sample(time));
    }

    /// <summary>Where in its own timeline an animation that has played for <paramref name="time"/> seconds is.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (Duration <= 0) return 0;
        if (!loop) return Math.Clamp(time, 0, Duration);
        float t = time % Duration;
        return t < 0 ? t + Duration : t;
    }

    internal bool TrySample(int property, float time, Skeleton skeleton, out float value)
    {
        var t = byProperty[property];
        if (t == null)
        {
            value = 0;
            return false;
        }
        float v = t.Sample(time);
        value = t.Relative ? skeleton.SetupProperty(property) + v : v;
        return true;
    }

    internal SlotTimeline? SlotTimelineFor(int slot) => bySlot[slot];

    public override string ToString() => Name;
}
