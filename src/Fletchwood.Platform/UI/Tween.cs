/*
 * Starts tweens that run as components on the target's own object. Each start call finds a fitting
 * tween component or adds one, writes its end values, then resets, times and plays it through
 * Start. Overloads without a from value read the target's current one and forward to the fuller
 * overload. The chained extensions change the returned component in place, so they belong after
 * the start call, which resets the settings.
 */
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

/// <summary>
/// Starts tweens from code. Each property of a target has one tween: starting another replaces it,
/// with fresh settings and without the old run's callbacks.
/// </summary>
public static class Tween
{
    /// <summary>
    /// The start point is captured at this call, so a delay chained on afterwards does not re-read
    /// it.
    /// </summary>
    public static TweenPosition Position(Transform target, Vector3 to, float duration) =>
        Position(target, target.localPosition, to, duration);

    public static TweenPosition Position(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var tw = Reuse<TweenPosition>(target.gameObject);
        tw.from = from;
        tw.to = to;
        return Start(tw, duration);
    }

    public static TweenScale Scale(Transform target, Vector3 to, float duration) =>
        Scale(target, target.localScale, to, duration);

    public static TweenScale Scale(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var tw = Reuse<TweenScale>(target.gameObject);
        tw.from = from;
        tw.to = to;
        return Start(tw, duration);
    }

    public static TweenAlpha Alpha(UIImage target, float to, float duration) => Alpha(target, target.color.a, to, duration);

    public static TweenAlpha Alpha(UIImage target, float from, float to, float duration)
    {
        var tw = FindAlpha(target.gameObject, target, null);
        tw.image = target;
        // Clearing the label stops a reused tween that held both from fading it too;
        // TweenAlpha.Resolve fills in neither while one is set.
        tw.label = null;
        return StartAlpha(tw, from, to, duration);
    }

    public static TweenAlpha Alpha(UILabel target, float to, float duration) => Alpha(target, target.color.a, to, duration);

    public static TweenAlpha Alpha(UILabel target, float from, float to, float duration)
    {
        var tw = FindAlpha(target.gameObject, null, target);
        tw.label = target;
        tw.image = null;
        return StartAlpha(tw, from, to, duration);
    }

    public static TweenFill Fill(UIImage target, float to, float duration) => Fill(target, target.fillAmount, to, duration);

    public static TweenFill Fill(UIImage target, float from, float to, float duration)
    {
        TweenFill? tw = null;
        // An object can hold several fill tweens for different images, so the match is by image;
        // one with no image yet is adopted.
        foreach (var c in target.gameObject.Components)
            if (c is TweenFill f && !f.isDestroyed && (f.image == target || f.image == null)) { tw = f; break; }
        tw ??= target.gameObject.AddComponent<TweenFill>();
        tw.image = target;
        tw.from = from;
        tw.to = to;
        return Start(tw, duration);
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : UITweener
    {
        tween.delay = seconds;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : UITweener
    {
        tween.ease = ease;
        return tween;
    }

    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : UITweener
    {
        tween.ignoreTimeScale = ignore;
        return tween;
    }

    public static T SetStyle<T>(this T tween, TweenStyle style) where T : UITweener
    {
        tween.style = style;
        return tween;
    }

    public static T OnFinished<T>(this T tween, Action callback) where T : UITweener
    {
        tween.AddFinished(callback);
        return tween;
    }

    /// <summary>
    /// One component per type is enough here, since position and scale tweens act on their own
    /// object's transform.
    /// </summary>
    private static T Reuse<T>(GameObject go) where T : UITweener, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    private static TweenAlpha FindAlpha(GameObject go, UIImage? image, UILabel? label)
    {
        // The null tests matter: in a search for an image, label is null and would otherwise equal
        // the unset label of a tween driving another image.
        foreach (var c in go.Components)
            if (c is TweenAlpha a && !a.isDestroyed &&
                ((image != null && a.image == image) || (label != null && a.label == label) || (a.image == null && a.label == null)))
                return a;
        return go.AddComponent<TweenAlpha>();
    }

    private static TweenAlpha StartAlpha(TweenAlpha tw, float from, float to, float duration)
    {
        tw.from = from;
        tw.to = to;
        return Start(tw, duration);
    }

    private static T Start<T>(T tw, float duration) where T : UITweener
    {
        // Resetting first keeps the new duration and the caller's chained settings from being
        // wiped with the old run's.
        tw.ResetSettings();
        tw.duration = duration;
        tw.Play();
        return tw;
    }
}
