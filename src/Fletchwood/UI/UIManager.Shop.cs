using System.Collections;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>The skins shop's way in and out: a fade covers the swap between the menu and the shop.</summary>
public sealed partial class UIManager
{
    /// <summary>The fade darkens over this long, the screens swap, then it clears as fast.</summary>
    public const float TransitionSeconds = 0.5f;

    public GameObject? shopPanel;
    /// <summary>The full-screen fade shown while the shop opens or closes.</summary>
    public GameObject? transition;
    public UIImage? transitionImage;

    public ShopUIController? Shop => shopPanel?.GetComponent<ShopUIController>();

    private Coroutine? transitionRoutine;

    public void PressedShopBtnMainPanel() => Fade(() =>
    {
        mainPanel?.SetActive(false);
        shopPanel?.SetActive(true);
        Shop?.OnStart();
    });

    public void PressedBackBtnShopPanel() => Fade(() =>
    {
        Shop?.skeletonUIController?.OnStop();
        shopPanel?.SetActive(false);
        mainPanel?.SetActive(true);
        OnHome();
    });

    /// <summary>The shop's part of coming home: its badge on the menu.</summary>
    private void SetNoticeShop() => Shop?.SetNoticeCharacter();

    private void Fade(Action swap)
    {
        // A second press while a fade runs would swap twice.
        if (transitionRoutine != null) return;
        if (transition == null || !isActiveAndEnabled)
        {
            swap();
            return;
        }
        transitionRoutine = StartCoroutine(FadeRoutine(swap));
    }

    private IEnumerator FadeRoutine(Action swap)
    {
        transition!.SetActive(true);
        float full = transitionImage?.color.a ?? 1f;
        for (float t = 0f; t < TransitionSeconds; t += world.Time.deltaTime)
        {
            SetFade(full * t / TransitionSeconds);
            yield return null;
        }
        SetFade(full);
        swap();
        for (float t = 0f; t < TransitionSeconds; t += world.Time.deltaTime)
        {
            SetFade(full * (1f - t / TransitionSeconds));
            yield return null;
        }
        SetFade(full);
        transition.SetActive(false);
        transitionRoutine = null;
    }

    private void SetFade(float alpha)
    {
        if (transitionImage != null) transitionImage.color = transitionImage.color.WithAlpha(alpha);
    }
}
