using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.UI;

namespace Fletchwood.Progression;

/// <summary>
/// The daily reset: once when the game scene starts, a new calendar day clears the daily counters,
/// the free lucky spin and the online gift. It also drives the online gift's timer at every physics step.
/// </summary>
public sealed class DailyMissionManager : Component
{
    public const int Slots = 4;

    /// <summary>The counters a new day sets back to 0; the pierce and arrow-rain counters keep growing.</summary>
    public static readonly IReadOnlyList<string> DailyCounters =
    [
        GamePlayVariable.countUseHeal, GamePlayVariable.countUseShield, GamePlayVariable.countWinAbsolute,
        GamePlayVariable.countPassLevel, GamePlayVariable.countWatchAds, GamePlayVariable.isRewardCompleteMission,
        GamePlayVariable.isSpinFree,
    ];

    public static DailyMissionManager? instance => SingletonSlot<DailyMissionManager>.Current;

    protected override void OnCreated() => SingletonSlot<DailyMissionManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<DailyMissionManager>.Release(this);

    protected override void Start() => UpdateDateDataDailyMission();

    protected override void FixedUpdate() => UIManager.instance?.SetTimeGiftTextMainPanel();

    /// <summary>The new-day test. A calendar day that changes while the game runs counts from the next start.</summary>
    public void UpdateDateDataDailyMission()
    {
        if (PlayerPrefs.GetInt(GamePlayVariable.isFirstMission) == 0)
        {
            PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, new int[Slots]);
            PlayerPrefs.SetInt(GamePlayVariable.isFirstMission, 1);
        }
        else if (DaysSinceLastMissionDay() <= 0)
        {
            LoadGiftStage();
            return;
        }

        PlayerPrefs.SetString(GamePlayVariable.lastOpenDayMission, DateText.ToText(world.Clock.Now));
        PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, new int[Slots]);
        // Today's four mission rows are drawn here once missions exist.
        foreach (var key in DailyCounters) PlayerPrefs.SetInt(key, 0);
        PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, UIManager.GiftStages[0]);
        PlayerPrefs.SetFloat(GamePlayVariable.timeGift, 0f);
        LoadGiftStage();
    }

    /// <summary>
    /// Whole days from the stored mission day to today; a clock set back gives a negative count. An
    /// absent date counts as today; one that cannot be read, or lies far ahead, counts as yesterday,
    /// so the day starts afresh.
    /// </summary>
    private int DaysSinceLastMissionDay() =>
        DateText.DaysSinceStored(world.Prefs, GamePlayVariable.lastOpenDayMission, world.Clock.Now, world.Log, "Daily missions");

    private void LoadGiftStage()
    {
        int stored = PlayerPrefs.GetInt(GamePlayVariable.timeOfGift);
        int stage = UIManager.KnownGiftStage(stored, world.Log);
        // Stored back, so a damaged stage is reported once and not at every start.
        if (stage != stored) PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, stage);
        if (UIManager.instance is { } ui) ui.timeGift = stage;
    }
}
