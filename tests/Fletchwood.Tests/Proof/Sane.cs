using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Proof;

/// <summary>What a store may hold after any play, whatever it held before: values a player could have reached.</summary>
public static class Sane
{
    private static readonly string[] NeverNegative =
    [
        GamePlayVariable.gold, GamePlayVariable.diamond, GamePlayVariable.heal, GamePlayVariable.shield,
        GamePlayVariable.pierce, GamePlayVariable.buffArrow, GamePlayVariable.amountTicketSpin,
        GamePlayVariable.bestScore, GamePlayVariable.curScore,
    ];

    /// <param name="written">
    /// The keys the game wrote since the store was tampered with; the store's other values are the tampering's own, kept
    /// as they are (the game keeps them in range where it reads them). Null checks every key: a store the game made.
    /// </param>
    public static void Check(World world, string where, IReadOnlySet<string>? written = null)
    {
        var p = new Written(world.Prefs, written);
        var problems = new List<string>();
        foreach (string key in NeverNegative)
            if (p.Has(key) && p.GetInt(key) < 0) problems.Add($"{key} = {p.GetInt(key)}");
        int level = p.GetInt(GamePlayVariable.level);
        if (p.Has(GamePlayVariable.level) && level is < 1 or > GameController.MaxLevel) problems.Add($"Level = {level}");
        var gc = GameController.instance;
        if (gc != null)
        {
            if (gc.gold < 0 || gc.diamond < 0) problems.Add($"balances in play {gc.gold} / {gc.diamond}");
            if (gc.heal < 0 || gc.shield < 0 || gc.pierce < 0 || gc.buffArrow < 0 || gc.amountTicketSpin < 0)
                problems.Add($"items in play {gc.heal} {gc.shield} {gc.pierce} {gc.buffArrow} tickets {gc.amountTicketSpin}");
            if (gc.level is < 1 or > GameController.MaxLevel) problems.Add($"level in play {gc.level}");
            int skins = gc.skins.Length;
            var unlocked = p.Has(GamePlayVariable.skinUnlocked) ? p.GetIntArray(GamePlayVariable.skinUnlocked) : gc.skinUnLock.ToArray();
            if (unlocked.Any(s => s < 0 || s >= skins)) problems.Add($"SkinUnlocked = [{string.Join(",", unlocked)}]");
            if (gc.currentSkin < 0 || gc.currentSkin >= skins) problems.Add($"wears skin {gc.currentSkin}");
        }
        int day = p.GetInt(GamePlayVariable.day);
        if (p.Has(GamePlayVariable.day) && day is < 0 or > DailyBonusManager.Days) problems.Add($"Day = {day}");
        var tiers = p.GetIntArray(GamePlayVariable.achievement);
        if (p.Has(GamePlayVariable.achievement) && (tiers.Length != AchievementManager.Rows || tiers.Any(t => t < 0))) problems.Add($"Achievement = [{string.Join(",", tiers)}]");
        var missions = p.GetIntArray(GamePlayVariable.dailyMission);
        if (p.Has(GamePlayVariable.dailyMission)
            && (missions.Length != DailyMissionManager.Slots || missions.Any(m => m is < DailyMissionManager.NotClaimed or > DailyMissionManager.Claimed)))
            problems.Add($"DailyMission = [{string.Join(",", missions)}]");
        foreach (string dateKey in new[] { GamePlayVariable.lastOpenDay, GamePlayVariable.lastOpenDayMission })
            if (p.Has(dateKey) && world.Prefs.HasKey(dateKey) && (!DateText.TryParse(p.GetString(dateKey), out var d) || d > world.Clock.Now.Date))
                problems.Add($"{dateKey} = '{p.GetString(dateKey)}'");
        Assert.True(problems.Count == 0, $"{where}: {string.Join("; ", problems)}");
    }

    /// <summary>The store, with the keys that count for the check.</summary>
    private sealed class Written(global::Fletchwood.Platform.Persistence.IPreferences prefs, IReadOnlySet<string>? written)
    {
        public bool Has(string key) => written == null || written.Contains(key);
        public int GetInt(string key) => prefs.GetInt(key);
        public int[] GetIntArray(string key) => prefs.GetIntArray(key);
        public string GetString(string key) => prefs.GetString(key);
    }
}
