using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

/// <summary>
/// A screen or pop-up that is shown and hidden as a whole. Showing can fade the panel's own image
/// in (a dimming backdrop) and pop the panel up from a smaller scale; both run on real time so
/// they work on the pause screen.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>Seconds to fade the panel's image from clear to its colour; 0 shows it at once.</summary>
    public float fadeInDuration;
    /// <summary>Seconds to grow the panel to its size; 0 shows it at once.</summary>
    public float scaleInDuration;
    /// <summary>The share of its size the panel grows from.</summary>
    public float scaleInFrom = 0.8f;
    public Ease scaleInEase = Ease.OutBack;

    private bool restKnown;
    private Vector3 restScale;
    private float restAlpha;

    public bool isShown => gameObject.activeSelf;

    public void Show()
    {
        if (!restKnown)
        {
            // Captured once, so showing again halfway through an animation keeps the real size and colour.
            restKnown = true;
            restScale = transform.localScale;
            restAlpha = gameObject.GetComponent<UIImage>()?.color.a ?? 1f;
        }
        gameObject.SetActive(true);
        if (scaleInDuration > 0f)
            Tween.Scale(transform, restScale * scaleInFrom, restScale, scaleInDuration).SetEase(scaleInEase).SetIgnoreTimeScale();
        if (fadeInDuration > 0f && gameObject.GetComponent<UIImage>() is { } image)
            Tween.Alpha(image, 0f, restAlpha, fadeInDuration).SetIgnoreTimeScale();
    }

    public void Hide() => gameObject.SetActive(false);
}
