/*
 * Starts the game on a prepared store under a fixed clock, and checks whether that start opened a
 * new mission day or carried on with the old one. The stored LastOpenDayMission decides for a
 * returning player: an earlier, unreadable or far-ahead date opens a new day, while today's, a
 * missing one or one slightly ahead keeps the old. Played seeds values that differ from the reset
 * ones, and AssertNewDay looks for the reset ones afterwards.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Progression;

public class DailyMissionTests
{
    /// <summary>
    /// The expected date in AssertNewDay and the dates in the test cases are chosen around this
    /// day, so they have to change together with it.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 9, 15, 0);

    /// <summary>
    /// Counters that a new day sets to 0 and the same day leaves alone. UseNPierce and
    /// UseNBuffArrow are not listed because they last beyond the day.
    /// </summary>
    private static readonly string[] Resets =
    [
        "UseNHeal", "UseNShield", "WinAbsoluteNTime", "CountPassLevel", "WatchAds", "IsRewardCompleteMission", "IsSpinFree",
    ];

    /// <summary>A player who has played before: mid-way through a day, gift at its 15-minute stage.</summary>
    private static MemoryPreferences Played(string? lastMissionDay)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IsFirstPlay", 1);
        prefs.SetInt("Level", 3);
        prefs.SetIntArray("SkinUnlocked", [0]);
        prefs.SetInt("IsFirstMission", 1);
        // A null leaves the key out of the store altogether, which is the case of a day never
        // stored.
        if (lastMissionDay != null) prefs.SetString("LastOpenDayMission", lastMissionDay);
        prefs.SetIntArray("DailyMission", [2, 0, 2, 0]);
        prefs.SetIntArray("ContentMission", [1, 0, 1, 0]);
        // Any value but 0 would do: it lets a counter that was kept be told from one that was
        // reset.
        foreach (var key in Resets) prefs.SetInt(key, 3);
        prefs.SetInt("UseNPierce", 4);
        prefs.SetInt("UseNBuffArrow", 4);
        prefs.SetInt("TimeOfGift", 15);
        prefs.SetFloat("TimeGift", 100f);
        return prefs;
    }

    /// <summary>
    /// The day is decided while the scene starts, so the store has to be fully seeded before this
    /// call.
    /// </summary>
    private static GameScene Start(IPreferences prefs) => new(prefs: prefs, clock: new ManualClock(Today));

    private static void AssertNewDay(GameScene game)
    {
        var prefs = game.world.Prefs;
        Assert.Equal("2026-12-23", prefs.GetString("LastOpenDayMission"));
        // Four zeros, so this checks the number of missions as well as their cleared progress.
        Assert.Equal(new int[4], prefs.GetIntArray("DailyMission"));
        // Four rows drawn, each from its own slot's list.
        var table = MissionTable.Load(new GameContent(GameContent.LocateFolder()));
        var rows = prefs.GetIntArray("ContentMission");
        Assert.Equal(4, rows.Length);
        // The draw cannot be predicted, so only its range is checked; a list of three missions
        // allows rows 0 to 2.
        for (int i = 0; i < 4; i++) Assert.InRange(rows[i], 0, table.weekMissions[i].contentWeekMissions.Count - 1);
        Assert.Equal(1, prefs.GetInt("IsFirstMission"));
        // The fallback of -1 tells a missing key from a stored 0, so the reset has to write its
        // zeros.
        foreach (var key in Resets) Assert.True(prefs.GetInt(key, -1) == 0, $"{key} is {prefs.GetInt(key, -1)}");
        Assert.Equal(1, prefs.GetInt("TimeOfGift"));
        // Only the scene's first frames of play since the reset.
        Assert.InRange(prefs.GetFloat("TimeGift"), 0f, 0.2f);
        Assert.Equal(1, game.ui.timeGift);
    }

    [Fact]
    public void The_first_start_sets_up_the_day_although_no_mission_day_was_stored()
    {
        // No store is passed in, so there is no history. A missing date is normal here and must
        // not be logged as a warning.
        using var game = new GameScene(clock: new ManualClock(Today));
        AssertNewDay(game);
        Assert.DoesNotContain(game.log.Lines, l => l.StartsWith("WARN"));
    }

    [Theory]
    [InlineData("2026-12-22")] // yesterday
    [InlineData("2026-11-02")] // weeks without playing
    public void A_start_on_a_later_day_resets_the_daily_counters_and_the_gift_but_not_the_lasting_counters(string lastDay)
    {
        using var game = Start(Played(lastDay));
        AssertNewDay(game);
        Assert.Equal(4, game.Pref("UseNPierce"));
        Assert.Equal(4, game.Pref("UseNBuffArrow"));
    }

    [Theory]
    [InlineData("2026-12-23")] // today
    [InlineData(null)]         // never stored: counts as today
    [InlineData("2026-12-30")] // the clock was set back
    public void A_start_on_the_same_day_keeps_the_day_and_the_gift_stage(string? lastDay)
    {
        using var game = Start(Played(lastDay));
        var prefs = game.world.Prefs;
        // The stored date is not moved to today. The one a week ahead stays as it is, and no new
        // day begins because of it.
        Assert.Equal(lastDay ?? "", prefs.GetString("LastOpenDayMission"));
        Assert.Equal(new[] { 2, 0, 2, 0 }, prefs.GetIntArray("DailyMission"));
        Assert.Equal(new[] { 1, 0, 1, 0 }, prefs.GetIntArray("ContentMission"));
        foreach (var key in Resets) Assert.Equal(3, prefs.GetInt(key));
        Assert.Equal(15, prefs.GetInt("TimeOfGift"));
        // The gift's timer goes on from the seeded 100; the margin leaves room for the frames
        // played during the start.
        Assert.InRange(prefs.GetFloat("TimeGift"), 100f, 100.2f);
        Assert.Equal(15, game.ui.timeGift);
    }

    [Theory]
    [InlineData("23/12/2026")]
    // Written while the clock was years ahead: trusting it would hold the missions until then.
    [InlineData("2031-05-01")]
    public void An_unreadable_or_far_ahead_mission_day_starts_a_new_day_and_is_reported_once(string stored)
    {
        using var game = Start(Played(stored));
        AssertNewDay(game);
        // Fails on two warnings as well as on none, and the line has to quote the stored text so
        // that the cause can be found.
        Assert.Single(game.log.Lines, l => l.StartsWith("WARN") && l.Contains(stored));
    }

    [Fact]
    public void A_stored_gift_stage_that_does_not_exist_starts_the_gifts_again_and_is_reported()
    {
        var prefs = Played("2026-12-23");
        // The stored day is today's, so the return to stage 1 can only come from the unknown
        // stage, not from a new day.
        prefs.SetInt("TimeOfGift", 7);
        using var game = Start(prefs);
        Assert.Equal(1, game.ui.timeGift);
        Assert.Equal(1, game.Pref("TimeOfGift"));
        Assert.Single(game.log.Lines, l => l.StartsWith("WARN") && l.Contains("stage 7"));
        // A bad stage must not keep the mission manager from starting.
        Assert.NotNull(DailyMissionManager.instance);
    }
}
