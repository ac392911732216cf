using System.Numerics;

namespace Fletchwood.Platform.UI;

public enum ClipProperty { Position, Scale, Alpha, Fill }

/// <summary>A value at a time; alpha and fill keys keep their value in x.</summary>
public readonly record struct ClipKey(float time, Vector3 value);

public readonly record struct ClipEvent(float time, string name);

/// <summary>One property of one object over time, eased between neighbouring keys.</summary>
public sealed class ClipTrack
{
    /// <summary>Child names from the animator's object, joined by '/'; empty for the object itself.</summary>
    public string path = "";
    public ClipProperty property;
    public Ease ease = Ease.Linear;
    public readonly List<ClipKey> keys = new();

    internal void SortKeys()
    {
        for (int i = 1; i < keys.Count; i++)
            if (keys[i].time < keys[i - 1].time)
            {
                var sorted = keys.OrderBy(k => k.time).ToList();
                keys.Clear();
                keys.AddRange(sorted);
                return;
            }
    }

    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            float t = span > 0f ? (time - a.time) / span : 1f;
            return Vector3.Lerp(a.value, b.value, Easing.Evaluate(ease, t));
        }
        return keys[^1].value;
    }
}

/// <summary>
/// A named animation of a panel: keyframed tracks and named events. Built in code or read from
/// content; the builder methods keep keys and events in time order.
/// </summary>
public sealed class UIClip(string name)
{
    public readonly string name = name;
    public bool loop;
    /// <summary>At least this long; a clip otherwise lasts until its last key or event.</summary>
    public float length;
    public readonly List<ClipTrack> tracks = new();
    public readonly List<ClipEvent> events = new();

    internal void SortEvents()
    {
        for (int i = 1; i < events.Count; i++)
            if (events[i].time < events[i - 1].time)
            {
                var sorted = events.OrderBy(e => e.time).ToList();
                events.Clear();
                events.AddRange(sorted);
                return;
            }
    }

    public float Duration
    {
        get
        {
            float d = length;
            foreach (var t in tracks)
                if (t.keys.Count > 0) d = MathF.Max(d, t.keys[^1].time);
            if (events.Count > 0) d = MathF.Max(d, events[^1].time);
            return d;
        }
    }

    public UIClip Position(string path, float time, Vector3 value) => Key(path, ClipProperty.Position, time, value);
    public UIClip Scale(string path, float time, Vector3 value) => Key(path, ClipProperty.Scale, time, value);
    public UIClip Alpha(string path, float time, float alpha) => Key(path, ClipProperty.Alpha, time, new Vector3(alpha, 0, 0));
    public UIClip Fill(string path, float time, float amount) => Key(path, ClipProperty.Fill, time, new Vector3(amount, 0, 0));

    public UIClip Key(string path, ClipProperty property, float time, Vector3 value)
    {
        var track = tracks.Find(t => t.path == path && t.property == property);
        if (track == null)
        {
            track = new ClipTrack { path = path, property = property };
            tracks.Add(track);
        }
        int at = track.keys.FindLastIndex(k => k.time <= time) + 1;
        track.keys.Insert(at, new ClipKey(time, value));
        return this;
    }

    public UIClip WithEase(string path, ClipProperty property, Ease ease)
    {
        var track = tracks.Find(t => t.path == path && t.property == property)
                    ?? throw new ArgumentException($"Clip '{name}' has no {property} track for '{path}'.");
        track.ease = ease;
        return this;
    }

    public UIClip Event(float time, string eventName)
    {
        int at = events.FindLastIndex(e => e.time <= time) + 1;
        events.Insert(at, new ClipEvent(time, eventName));
        return this;
    }
}
