using Fletchwood.Core;

namespace Fletchwood.Progression;

/// <summary>What an achievement measures; a row of the table has its position as its kind.</summary>
public enum Achievement
{
    ReachLevels = 0,
    UnlockSkins = 1,
    CompleteBlackList = 2,
    PlayGameNTime = 3,
    SpinLuckySpin = 4,
    WatchAdsNTimes = 5,
    /// <summary>Measures nothing the game raises.</summary>
    Reserved = 6,
    UseHealNTime = 7,
    KillNEnemy = 8,
    HeadshotNTime = 9,
    UseShieldNTime = 10,
    UsePierceNTime = 11,
    UseBuffArrowNTime = 12,
    UpgradeDamageNTime = 13,
    UpgradeHealthNTime = 14,
}

/// <summary>One step of an achievement's ladder.</summary>
public sealed class ContentAchievement
{
    public int countMission;
    public int diamond;
    /// <summary>The tier's text, one per language in the order of the language setting.</summary>
    public List<string> mission = [];

    public string Text(int language) => LocalText.Pick(mission, language);
}

/// <summary>An achievement: its kind and its tiers in climbing order.</summary>
public sealed class DataAchievement
{
    public int typeAchievement;
    public List<ContentAchievement> contentWeekMissions = [];
}

/// <summary>The achievements' data, read from content/achievements.json.</summary>
public sealed class AchievementTable
{
    public const string File = "achievements.json";
    public const int Rows = 15;

    public List<DataAchievement> achievement = [];

    public static AchievementTable Load(GameContent content)
    {
        var table = content.Load<AchievementTable>(File);
        var fault = table.FirstFault();
        if (fault != null) throw new InvalidDataException($"The achievement table {content.PathOf(File)} is invalid: {fault}");
        return table;
    }

    public string? FirstFault()
    {
        if (achievement.Count != Rows) return $"achievement needs {Rows} rows, one per kind, found {achievement.Count}.";
        for (int i = 0; i < Rows; i++)
        {
            var row = achievement[i];
            string at = $"achievement[{i}]";
            if (row == null) return $"{at} is empty.";
            // A claim refreshes the row by its place, so place and kind must agree.
            if (row.typeAchievement != i) return $"{at}.typeAchievement is {row.typeAchievement}; row {i} must be of kind {i}.";
            var tiers = row.contentWeekMissions;
            if (tiers is not { Count: > 0 }) return $"{at} has no tiers.";
            for (int t = 0; t < tiers.Count; t++)
            {
                var tier = tiers[t];
                string tat = $"{at}.contentWeekMissions[{t}]";
                if (tier == null) return $"{tat} is empty.";
                if (tier.countMission < 1) return $"{tat}.countMission {tier.countMission} must be at least 1.";
                if (t > 0 && tier.countMission <= tiers[t - 1].countMission)
                    return $"{tat}.countMission {tier.countMission} must climb above the tier before ({tiers[t - 1].countMission}).";
                if (tier.diamond < 0) return $"{tat}.diamond {tier.diamond} is negative.";
                if (tier.mission is not { Count: > 0 } || tier.mission.Any(string.IsNullOrWhiteSpace)) return $"{tat}.mission needs a text.";
            }
        }
        return null;
    }
}
