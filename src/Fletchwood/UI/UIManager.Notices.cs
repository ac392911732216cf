namespace Fletchwood.UI;

public sealed partial class UIManager
{
    // The notice panel and the rating prompt come with the settings and services screens; until
    // then these announcements show nothing and change nothing.

    /// <summary>Announces the item gift of a win: face 1 pierce, 2 heal, 3 shield.</summary>
    public void OnShowItemBonus(int face) { }

    /// <summary>Announces the skin unlocked by the fifth watched advertisement.</summary>
    public void OnShowCharWatchAdsBonus() { }

    /// <summary>Asks the player to rate the game.</summary>
    public void OnShowRatePrompt() { }

    /// <summary>The menu's level line arrives with the full main menu.</summary>
    public void SetLevelTxtMainPanel() { }
}
