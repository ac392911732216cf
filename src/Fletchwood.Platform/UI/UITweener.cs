using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// Animates one property of its object from <c>from</c> to <c>to</c>. A tween lives on the object it
/// moves, so it pauses while the object is inactive and ends with it. It shows its start value from
/// the moment it is played, delay included, and counts time from the next frame.
/// </summary>
public abstract class UITweener : Component
{
    private const double Epsilon = 1e-5;

    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.Linear;
    /// <summary>Menus keep animating while the game is paused.</summary>
    public bool ignoreTimeScale;
    public TweenStyle style = TweenStyle.Once;
    /// <summary>Restart whenever the object or component is enabled (panels that pop in when shown).</summary>
    public bool playOnEnable;

    /// <summary>Raised once when a <see cref="TweenStyle.Once"/> tween reaches its end.</summary>
    public event Action? onFinished;

    private double elapsed;
    private int playFrame = -1;

    public bool isPlaying { get; private set; }
    /// <summary>Progress through the current run before easing, 0..1.</summary>
    public float progress { get; private set; }

    public UITweener Play()
    {
        Resolve();
        elapsed = 0;
        progress = 0;
        isPlaying = true;
        playFrame = gameObject.world.Time.frameCount;
        Sample(0f);
        return this;
    }

    public void Stop() => isPlaying = false;

    /// <summary>Applies the value at a progress, eased.</summary>
    public void Sample(float t)
    {
        progress = t;
        if (TargetAlive) Apply(Easing.Evaluate(ease, t));
    }

    /// <summary>Back to the defaults before a fresh start from code; callbacks of the old run are dropped.</summary>
    internal void ResetSettings()
    {
        delay = 0;
        ease = Ease.Linear;
        ignoreTimeScale = false;
        style = TweenStyle.Once;
        onFinished = null;
    }

    internal void AddFinished(Action a) => onFinished += a;

    /// <summary>Finds default targets on the object when none were given.</summary>
    protected virtual void Resolve() { }

    protected virtual bool TargetAlive => true;

    /// <summary>Writes the value at an eased factor (may leave 0..1 for overshooting curves).</summary>
    protected abstract void Apply(float factor);

    protected sealed override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected sealed override void Update()
    {
        if (!isPlaying || world.Time.frameCount == playFrame) return;
        if (!TargetAlive)
        {
            isPlaying = false;
            return;
        }
        var time = world.Time;
        elapsed += ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        double t = elapsed - delay;
        if (t < 0) return;
        double run = duration > 0 ? t / duration : 1.0;
        switch (style)
        {
            case TweenStyle.Loop:
                Sample(duration > 0 ? (float)(run % 1.0) : 1f);
                return;
            case TweenStyle.PingPong:
                double p = duration > 0 ? run % 2.0 : 1.0;
                Sample((float)(p <= 1.0 ? p : 2.0 - p));
                return;
        }
        if (run + Epsilon < 1.0)
        {
            Sample((float)run);
            return;
        }
        Sample(1f);
        isPlaying = false;
        onFinished?.Invoke();
    }
}
