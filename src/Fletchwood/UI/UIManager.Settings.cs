using System.Collections;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

public sealed partial class UIManager
{
    /// <summary>Seconds <see cref="OpenSetting"/> waits before the panel shows.</summary>
    public const float OpenSettingDelay = 0.5f;

    public GameObject? settingPanel;

    public Setting? Settings => settingPanel?.GetComponent<Setting>();

    /// <summary>The menu's settings control: the settings replace the menu.</summary>
    public void PressedSettingBtnMainPanel()
    {
        mainPanel?.SetActive(false);
        settingPanel?.SetActive(true);
    }

    /// <summary>The settings after a short pause; the panel's promotion slot decides on the banner.</summary>
    public void OpenSetting() => StartCoroutine(OpenSettingLater());

    private IEnumerator OpenSettingLater()
    {
        yield return new WaitForSeconds(OpenSettingDelay);
        PressedSettingBtnMainPanel();
        if (settingPanel?.GetComponent<Tolvane.CrossPromotion.PromotionSlot>() is { } slot) slot.Apply();
        else Settings?.bannerHolder?.SetActive(false);
    }
}
