using Fletchwood.Core;

namespace Fletchwood.Progression;

/// <summary>What a daily mission counts, as stored in the mission table.</summary>
public enum DailyMission
{
    WinAbsoluteNTime = 0,
    UseNShield = 1,
    UseNHeal = 2,
    PassNLevel = 3,
    WatchAdsNTimes = 4,
    UseNBuffArrow = 5,
    UseNBreakShied = 6,
    Headshot = 7,
    PlayGameNTimes = 8,
    UpgradeDamage = 9,
    UpgradeHealth = 10,
}

/// <summary>One candidate mission of a slot: what it counts, how far, and what it pays.</summary>
public sealed class ContentWeekMission
{
    public int dailyMission;
    public int countMission;
    /// <summary>Gold paid; below 1 the mission pays <see cref="diamond"/> instead.</summary>
    public int gold;
    public int diamond;
    /// <summary>The mission's text, one per language in the order of the language setting.</summary>
    public List<string> mission = [];

    public string Text(int language) => LocalText.Pick(mission, language);
}

/// <summary>The candidates of one slot; a day draws one of them.</summary>
public sealed class DataMission
{
    public List<ContentWeekMission> contentWeekMissions = [];
}

/// <summary>The daily missions' data, read from content/missions.json.</summary>
public sealed class MissionTable
{
    public const string File = "missions.json";

    /// <summary>One list of candidates per slot; the first four are used.</summary>
    public List<DataMission> weekMissions = [];
    /// <summary>Diamonds for claiming all four missions of a day.</summary>
    public int completeMissionDiamond = 2;

    public static MissionTable Load(GameContent content)
    {
        var table = content.Load<MissionTable>(File);
        var fault = table.FirstFault();
        if (fault != null) throw new InvalidDataException($"The mission table {content.PathOf(File)} is invalid: {fault}");
        return table;
    }

    public string? FirstFault()
    {
        if (weekMissions.Count < DailyMissionManager.Slots)
            return $"weekMissions needs a list for each of the {DailyMissionManager.Slots} slots, found {weekMissions.Count}.";
        if (completeMissionDiamond < 1) return $"completeMissionDiamond {completeMissionDiamond} must be at least 1.";
        for (int s = 0; s < weekMissions.Count; s++)
        {
            var rows = weekMissions[s]?.contentWeekMissions;
            if (rows is not { Count: > 0 }) return $"weekMissions[{s}] has no missions to draw from.";
            for (int r = 0; r < rows.Count; r++)
            {
                var row = rows[r];
                string at = $"weekMissions[{s}].contentWeekMissions[{r}]";
                if (row == null) return $"{at} is empty.";
                if (!Enum.IsDefined((DailyMission)row.dailyMission))
                    return $"{at}.dailyMission {row.dailyMission} is not a mission kind (0 to 10).";
                if (row.countMission < 1) return $"{at}.countMission {row.countMission} must be at least 1.";
                if (row.gold < 1 && row.diamond < 1) return $"{at} pays nothing: give it gold or diamonds.";
                if (row.mission is not { Count: > 0 } || row.mission.Any(string.IsNullOrWhiteSpace)) return $"{at}.mission needs a text.";
            }
        }
        return null;
    }
}

/// <summary>A text in the player's language, or the first language's where it has none.</summary>
internal static class LocalText
{
    public static string Pick(IReadOnlyList<string> texts, int language) =>
        texts.Count == 0 ? "" : texts[language >= 0 && language < texts.Count ? language : 0];
}
