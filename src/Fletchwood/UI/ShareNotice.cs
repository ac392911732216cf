using System.Collections;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>A line at the foot of the screen for a few seconds (where a picture went, why there is none). It takes no press.</summary>
public sealed class ShareNotice : Component
{
    public GameObject? banner;
    public UILabel? label;
    public float seconds = 4f;
    private Coroutine? hiding;

    /// <summary>The text on screen now, or null.</summary>
    public string? Showing => banner is { activeSelf: true } && label != null ? label.text : null;

    public void Show(string text)
    {
        if (banner == null || label == null) return;
        label.text = text;
        banner.SetActive(true);
        if (hiding != null) StopCoroutine(hiding);
        hiding = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        // Real time: the notice may show over a paused game.
        yield return new WaitForSecondsRealtime(seconds);
        banner?.SetActive(false);
        hiding = null;
    }
}
