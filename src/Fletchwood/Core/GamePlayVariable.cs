/*
 * Gives the preference store's keys one spelling, so that a read finds what a write left.
 * GameController loads many of them in Start and writes entries back as values change. The text
 * identifies a stored value, not the constant's name: renaming a constant is harmless, but
 * changing its text makes existing saves read as if the value had never been set.
 */
namespace Fletchwood.Core;

/// <summary>
/// The preference keys. "BossIndex", "firstTimePlay" and the four "Enable…" switches of the remote
/// configuration have no constant: they are written as literals where they are used.
/// </summary>
public static class GamePlayVariable
{
    // Progress and balances
    public const string level = "Level";
    public const string gold = "Gold";
    public const string diamond = "Diamond";
    public const string curScore = "CurScore";
    public const string bestScore = "BestScore";
    public const string curSkin = "CurSkin";
    /// <summary>
    /// An integer array whose order and repeats are kept; loading drops indexes outside the skin
    /// catalogue.
    /// </summary>
    public const string skinUnlocked = "SkinUnlocked";

    // Combat items
    public const string heal = "Heal";
    public const string shield = "Shield";
    public const string pierce = "Pierce";
    public const string buffArrow = "BuffArrow";

    // Settings
    public const string sound = "Sound";
    /// <summary>
    /// The stored text differs from the constant's name, so look for "Audio" in a store.
    /// </summary>
    public const string music = "Audio";
    /// <summary>
    /// Holds a TypeLanguage number; anything outside 0 to 2 loads as 0, English.
    /// </summary>
    public const string language = "Language";

    // Black list
    public const string blackList = "BlackList";
    /// <summary>
    /// One skin index per level from startLv to endLv, looked up at level minus startLv; a list
    /// whose length does not match is cut again.
    /// </summary>
    public const string skinBoss = "SkinBoss";
    public const string startLv = "StartLv";
    /// <summary>
    /// Inclusive: a window cut at level 10 spans four levels, so 13 is stored and reaching level 14
    /// cuts the next.
    /// </summary>
    public const string endLv = "EndLv";
    public const string indexBlackList = "IndexBlackList";

    // Start-up and tutorial markers
    public const string isFirstPlay = "IsFirstPlay";
    public const string isPlayTutorial = "IsPlayTutorial";

    // Daily bonus and online gift
    public const string day = "Day";
    public const string lastOpenDay = "LastOpenDay";
    public const string isFirstGetGift = "IsFirstGetGift";
    public const string timeOfGift = "TimeOfGift";
    public const string timeGift = "TimeGift";

    // Daily missions
    public const string dailyMission = "DailyMission";
    public const string contentMission = "ContentMission";
    public const string isRewardCompleteMission = "IsRewardCompleteMission";
    public const string isFirstMission = "IsFirstMission";
    public const string lastOpenDayMission = "LastOpenDayMission";
    public const string countUseHeal = "UseNHeal";
    public const string countUseShield = "UseNShield";
    public const string countUsePierce = "UseNPierce";
    public const string countUseBuffArrow = "UseNBuffArrow";
    public const string countWinAbsolute = "WinAbsoluteNTime";
    public const string countPassLevel = "CountPassLevel";
    public const string countWatchAds = "WatchAds";
    /// <summary>
    /// Must stay distinct from the text of headShot, or the mission and the achievement would share
    /// one counter.
    /// </summary>
    public const string countHeadshot = "HeadShotMission";
    public const string countUpgradeDamage = "UpgradeDamageMisson";
    public const string countUpgradeHealth = "UpgradeHealthMisson";

    // Achievements
    public const string achievement = "Achievement";
    public const string playGameNTime = "PlayGameNTime";
    public const string killEnemy = "KillEnemy";
    public const string headShot = "HeadShot";
    public const string useHealItem = "UseHealItem";
    public const string useShieldItem = "UseShieldItem";
    public const string usePierceItem = "UsePierceItem";
    public const string useBuffArrowItem = "UseBuffArrowItem";
    public const string spinLucky = "SpinLucky";
    /// <summary>
    /// CountWatchedAd raises this together with countWatchAds; the skin unlocks when it equals 5
    /// exactly, so it has to grow by one at a time.
    /// </summary>
    public const string amountWatchAds = "AmountWatchAds";
    public const string upgradeDamage = "UpgradeDamage";
    public const string upgradeHealth = "UpgradeHealth";

    // Lucky spin and upgrades
    public const string isSpinFree = "IsSpinFree";
    /// <summary>
    /// AddTicketSpin keeps the count between 0 and int.MaxValue, and a negative stored value loads
    /// as 0.
    /// </summary>
    public const string amountTicketSpin = "AmountTicketSpin";
    public const string bowLevel = "BowLevel";
    public const string outfitLevel = "OutfitLevel";

    // Platform services
    public const string isRate = "IsRate";
}
