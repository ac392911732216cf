/*
 * Plays one clip at a time by writing its tracks' values to the transforms, images and labels they
 * name. A clip must be added before it is played; playing resolves its track paths to objects,
 * poses the first frame and rewinds the event index. Each later update moves the time on, poses
 * the objects and raises the events now due. Event handlers may play or stop clips themselves, so
 * an update checks after each event whether it is still the current run.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

/// <summary>
/// Plays named <see cref="UIClip"/>s on its object and its children, and reports the clips' events
/// through <see cref="onEvent"/> (a panel's last event usually tells the game it is open). A clip
/// shows its first frame when played and counts time from the next frame.
/// </summary>
public sealed class ClipAnimator : Component
{
    /// <summary>
    /// Slack for rounding in summed frame times: an event at 0.5 still fires when the sum comes to
    /// 0.499995.
    /// </summary>
    private const float Epsilon = 1e-5f;

    private readonly Dictionary<string, UIClip> clips = new();
    /// <summary>
    /// Targets found per clip, kept until the clip is added again; a child swapped in the meantime
    /// is not looked up anew.
    /// </summary>
    private readonly Dictionary<UIClip, Binding[]> bindings = new();
    private Binding[] bound = [];
    private int nextEvent;
    private int playFrame = -1;
    /// <summary>
    /// Goes up with each Play and Stop, so a running update can tell that a handler took over.
    /// </summary>
    private int generation;

    /// <summary>Panels open while the game is paused, so clips run on real time unless told otherwise.</summary>
    public bool ignoreTimeScale = true;
    /// <summary>A clip to play whenever the animator is enabled.</summary>
    public string? playOnEnable;

    public event Action<string>? onEvent;

    public UIClip? currentClip { get; private set; }
    public float time { get; private set; }
    public bool isPlaying { get; private set; }

    private readonly struct Binding(ClipTrack track, Transform target, UIImage? image, UILabel? label, IClipFill? fill)
    {
        public readonly ClipTrack track = track;
        public readonly Transform target = target;
        public readonly UIImage? image = image;
        public readonly UILabel? label = label;
        public readonly IClipFill? fill = fill;
    }

    public void AddClip(UIClip clip)
    {
        clips[clip.name] = clip;
        bindings.Remove(clip);
    }

    public bool HasClip(string clipName) => clips.ContainsKey(clipName);

    public void Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip))
            throw new KeyNotFoundException($"'{name}' has no clip '{clipName}'.");
        generation++;
        currentClip = clip;
        bound = Bind(clip);
        time = 0f;
        nextEvent = 0;
        isPlaying = true;
        playFrame = world.Time.frameCount;
        Sample();
    }

    /// <summary>
    /// Leaves the objects posed as they are and raises no further events.
    /// </summary>
    public void Stop()
    {
        generation++;
        isPlaying = false;
    }

    protected override void OnEnable()
    {
        if (playOnEnable != null) Play(playOnEnable);
    }

    protected override void Update()
    {
        if (!isPlaying || world.Time.frameCount == playFrame) return;
        var clip = currentClip!;
        var t = world.Time;
        time += ignoreTimeScale ? t.unscaledDeltaTime : t.deltaTime;
        float duration = clip.Duration;
        int run = generation;

        // A looping clip of zero length would never leave the loop below, so it ends like a
        // one-shot clip.
        if (clip.loop && duration > 0f)
        {
            // With a duration of 1, a time of 0.9 and a step of 1.25 give 2.15: two passes end
            // here, each raising its remaining events, and 0.15 carries over.
            while (time + Epsilon >= duration)
            {
                if (!FireEventsUpTo(duration, run)) return;
                time -= duration;
                nextEvent = 0;
            }
        }
        else if (time + Epsilon >= duration)
        {
            time = duration;
            Sample();
            // Cleared before the last events go out, so a handler that plays another clip is not
            // switched off afterwards.
            isPlaying = false;
            FireEventsUpTo(duration, run);
            return;
        }
        Sample();
        FireEventsUpTo(time, run);
    }

    /// <summary>Fires the events due by <paramref name="until"/>; false when a handler played or stopped a clip.</summary>
    private bool FireEventsUpTo(float until, int run)
    {
        var events = currentClip!.events;
        while (nextEvent < events.Count && events[nextEvent].time <= until + Epsilon)
        {
            // The index moves on before the call, because a handler that calls Play resets it to 0
            // and that must stand.
            var e = events[nextEvent++];
            onEvent?.Invoke(e.name);
            if (generation != run) return false;
        }
        return true;
    }

    private void Sample()
    {
        foreach (var b in bound)
        {
            var v = b.track.Evaluate(time);
            switch (b.track.property)
            {
                case ClipProperty.Position:
                    b.target.localPosition = v;
                    break;
                case ClipProperty.Scale:
                    b.target.localScale = v;
                    break;
                case ClipProperty.Alpha:
                    if (b.image is { isDestroyed: false } image) image.color = image.color.WithAlpha(v.X);
                    if (b.label is { isDestroyed: false } label) label.color = label.color.WithAlpha(v.X);
                    break;
                case ClipProperty.Fill:
                    // A fill driver on the object takes the value; otherwise the image's own fill.
                    if (b.fill != null) b.fill.clipFill = v.X;
                    else if (b.image is { isDestroyed: false } filled) filled.fillAmount = v.X;
                    break;
            }
        }
    }

    private Binding[] Bind(UIClip clip)
    {
        if (bindings.TryGetValue(clip, out var cached)) return cached;
        // Firing stops at the first event not yet due, so events have to be in time order.
        clip.SortEvents();
        var result = new Binding[clip.tracks.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var track = clip.tracks[i];
            track.SortKeys();
            var target = Resolve(track.path)
                         ?? throw new InvalidOperationException($"Clip '{clip.name}' on '{name}': no object at '{track.path}'.");
            var go = target.gameObject;
            result[i] = new Binding(track, target, go.GetComponent<UIImage>(), go.GetComponent<UILabel>(), go.GetComponent<IClipFill>());
        }
        bindings[clip] = result;
        return result;
    }

    /// <summary>
    /// An empty path is the animator's own object; "a/b" finds child a, then b under it, and a
    /// missing step gives null, which Bind turns into an exception.
    /// </summary>
    private Transform? Resolve(string path)
    {
        var t = transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }
}
