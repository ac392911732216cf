using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>The lucky wheel's way in from the menu, behind the same fade as the skins shop, and its menu badge.</summary>
public sealed partial class UIManager
{
    public GameObject? luckySpinPanel;
    /// <summary>The menu tile's badge: today's free spin is waiting.</summary>
    public GameObject? noticeLuckySpin;

    public LuckySpin? Wheel => luckySpinPanel?.GetComponent<LuckySpin>();

    public void PressedSpinLuckyBtnBtnMainPanel() => Fade(() =>
    {
        mainPanel?.SetActive(false);
        luckySpinPanel?.SetActive(true);
        Wheel?.OnStartLuckySpin();
    });

    public void SetNoticeLuckySpin() => noticeLuckySpin?.SetActive(PlayerPrefs.GetInt(GamePlayVariable.isSpinFree) == 0);
}
