using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>The missions panel: daily missions and achievements, opened from the main menu.</summary>
public sealed partial class UIManager
{
    public GameObject? missionPanel;

    /// <summary>The menu's missions control: the panel replaces the menu, on its mission tab.</summary>
    public void PressedMissionBtnMainPanel()
    {
        if (missionPanel == null || DailyMissionManager.instance is not { } missions) return;
        mainPanel?.SetActive(false);
        missionPanel.SetActive(true);
        missions.OnStart();
    }

    /// <summary>The mission and achievement badges, from the counters as they are now.</summary>
    public void SetMissionBadges()
    {
        DailyMissionManager.instance?.SetNoticeMission();
        AchievementManager.instance?.SetNoticeAchievement();
    }
}
