/*
 * Runs the achievements tab in a launched game held by MissionGame, and checks rows, claims and
 * the menu badge against the shipped table. A test usually stores counters or the "Achievement"
 * array first, then calls Launch and opens the tab, so the checks see what the game made of the
 * stored values. That array holds the number of tiers claimed per row, which is also the index of
 * the tier on show until the ladder is finished. The last test starts no game and feeds broken
 * JSON straight to AchievementTable.Load.
 */
using Fletchwood.Core;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Progression;

/// <summary>The achievements tab: rows, tiers and their claims through the pointer, and the menu badge.</summary>
public class AchievementTests
{
    /// <summary>
    /// Loaded once from the real content folder and only read by the tests. Where a test relies on
    /// a particular number it asserts Threshold first, so a retuned table fails on that line and
    /// not later on a puzzling label.
    /// </summary>
    private static readonly AchievementTable Shipped = AchievementTable.Load(new GameContent(GameContent.LocateFolder()));

    private static int Threshold(int row, int tier) => Shipped.achievement[row].contentWeekMissions[tier].countMission;

    [Fact]
    public void A_new_player_gets_fifteen_rows_at_their_first_tier_and_sees_level_1_of_5()
    {
        using var m = new MissionGame(newPlayer: true);
        m.Launch();
        var game = m.game;
        // Fifteen zeros mean no tier is claimed, so each row stands at tier index 0.
        Assert.Equal(new int[15], game.world.Prefs.GetIntArray("Achievement"));
        m.OpenAchievements();
        var a = m.achievements;
        Assert.Equal(5, Threshold(0, 0));
        Assert.Equal("1/5", a.progressTxt[0]!.text);
        // The bar is count over threshold: level 1 of 5 gives 0.2, compared to three decimals.
        Assert.Equal(0.2f, a.progressImg[0]!.fillAmount, 3);
        Assert.Equal("Reach level 5", a.contentTxt[0]!.text);
        Assert.Equal(Shipped.achievement[0].contentWeekMissions[0].diamond.ToString(), a.bonusTxt[0]!.text);
        Assert.False(m.RowButton(0).interactable);
        // The reserved row measures nothing, so it is not on the panel.
        Assert.Null(game.ui.missionPanel!.transform.FindDeep("Achievement7"));
        Assert.Equal(14, Enumerable.Range(0, 15).Count(i => a.contentTxt[i] != null));
        Assert.False(m.MenuBadge);
    }

    [Fact]
    public void Two_cleared_black_lists_reach_a_threshold_2_tier()
    {
        using var m = new MissionGame();
        // Row 2 starts with one tier claimed, which puts it on tier index 1, the one with
        // threshold 2.
        m.prefs.SetIntArray("Achievement", [0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        m.Launch();
        Assert.Equal(2, Threshold(2, 1));
        // The index is the number of the list being played, so the cleared lists are one fewer: 2
        // means one cleared, short of the threshold, and 3 below means two, which reaches it.
        // OnHome is called after each change so that the badge is worked out again.
        m.game.gc.indexBlackList = 2;
        m.game.ui.OnHome();
        Assert.False(m.MenuBadge);

        m.game.gc.indexBlackList = 3;
        m.game.ui.OnHome();
        Assert.True(m.MenuBadge);
        m.OpenAchievements();
        Assert.Equal("Claim", m.achievements.progressTxt[2]!.text);
        Assert.True(m.achievements.notiTabPickAchievement!.activeSelf || m.achievements.notiTabUnPickAchievement!.activeSelf);
    }

    [Theory]
    [InlineData(new[] { 0 }, "1/2")]
    [InlineData(new[] { 0, 0 }, "Claim")] // one skin listed twice counts twice
    [InlineData(new[] { 0, 5, 5 }, "Claim")]
    public void Every_entry_of_the_unlocked_list_counts_toward_the_skins_row(int[] unlocked, string label)
    {
        using var m = new MissionGame();
        m.prefs.SetIntArray(GamePlayVariable.skinUnlocked, unlocked);
        m.Launch();
        // With a threshold of 2, one entry reads "1/2" and two entries read "Claim", even when
        // both name skin 0.
        Assert.Equal(2, Threshold(1, 0));
        m.OpenAchievements();
        Assert.Equal(label, m.achievements.progressTxt[1]!.text);
    }

    [Fact]
    public void Tiers_reached_together_are_claimed_one_press_at_a_time_and_the_last_shows_the_check_mark()
    {
        using var m = new MissionGame();
        int last = Shipped.achievement[8].contentWeekMissions.Count - 1;
        // Thresholds climb within a row, so a counter equal to the third tier's threshold has
        // reached tiers 0, 1 and 2 at once.
        m.prefs.SetInt(GamePlayVariable.killEnemy, Threshold(8, 2));
        m.Launch();
        m.OpenAchievements();
        int diamonds = m.game.gc.diamond, paid = 0;
        for (int tier = 0; tier < 3; tier++)
        {
            Assert.Equal("Claim", m.achievements.progressTxt[8]!.text);
            Assert.Equal(Shipped.achievement[8].contentWeekMissions[tier].mission[0], m.achievements.contentTxt[8]!.text);
            m.game.Click(m.RowButton(8));
            paid += Shipped.achievement[8].contentWeekMissions[tier].diamond;
            Assert.Equal(tier + 1, m.prefs.GetIntArray("Achievement")[8]);
            // The diamonds arrive some time after the press, so each reward must land before the
            // next claim and before the total is compared below.
            m.LetRewardLand();
        }
        Assert.Equal(diamonds + paid, m.game.gc.diamond);
        // Three claims move the row on to tier index 3 while the kill counter stays put, so the
        // label shows the old count against the next threshold and the button is closed again.
        Assert.Equal(Threshold(8, 2) + "/" + Threshold(8, 3), m.achievements.progressTxt[8]!.text);
        Assert.False(m.RowButton(8).interactable);
        // A press after the tier closed pays nothing.
        m.achievements.GetDiamondBonus(8);
        Assert.Equal(3, m.prefs.GetIntArray("Achievement")[8]);

        // Jumps to the last tier with its threshold passed by 10. The panel is already open, so
        // leaving the tab and coming back makes it show the new values.
        m.prefs.SetIntArray("Achievement", [0, 0, 0, 0, 0, 0, 0, 0, last, 0, 0, 0, 0, 0, 0]);
        m.prefs.SetInt(GamePlayVariable.killEnemy, Threshold(8, last) + 10);
        m.game.Click(m.panel, "MissionTab");
        m.game.Click(m.panel, "AchievementTab");
        m.game.Click(m.RowButton(8));
        Assert.True(m.achievements.checkMark[8]!.activeSelf);
        Assert.False(m.achievements.bonusTxt[8]!.gameObject.activeSelf);
        Assert.False(m.achievements.progressTxt[8]!.gameObject.activeSelf);
        // Once the last tier is claimed the stored number equals the tier count and no longer
        // indexes a tier, so the row has to keep the last tier's text.
        Assert.Equal(Shipped.achievement[8].contentWeekMissions[last].mission[0], m.achievements.contentTxt[8]!.text);
        Assert.False(m.RowButton(8).interactable);
        m.LetRewardLand();

        // Finished it stays, on the next opening too.
        m.game.Click(m.panel, "BackButton");
        m.OpenAchievements();
        Assert.True(m.achievements.checkMark[8]!.activeSelf);
    }

    [Theory]
    [InlineData(8, "KillEnemy", false)]
    [InlineData(9, "HeadShot", false)]
    [InlineData(13, "UpgradeDamage", false)]
    [InlineData(14, "UpgradeHealth", false)]
    [InlineData(7, "UseHealItem", true)]
    [InlineData(12, "UseBuffArrowItem", true)]
    [InlineData(3, "PlayGameNTime", true)]
    public void Kills_headshots_and_upgrades_are_claimable_on_the_tab_but_do_not_light_the_badges(int row, string counter, bool badge)
    {
        using var m = new MissionGame();
        // Exactly the first threshold is enough to make the tier claimable. It is stored before
        // Launch because the menu badge is checked before the tab has been opened.
        m.prefs.SetInt(counter, Threshold(row, 0));
        m.Launch();
        Assert.Equal(badge, m.MenuBadge);
        m.OpenAchievements();
        Assert.True(m.RowButton(row).interactable);
        Assert.Equal(badge, m.achievements.notiTabPickAchievement!.activeSelf);
    }

    [Fact]
    public void A_short_stored_ladder_keeps_its_claimed_tiers_and_is_padded()
    {
        using var m = new MissionGame();
        m.prefs.SetIntArray("Achievement", [2, 1]);
        m.Launch();
        // The claimed counts 2 and 1 stay in their rows and thirteen zeros fill the rest. The
        // single warning below reports the length that was found.
        Assert.Equal([2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], m.prefs.GetIntArray("Achievement"));
        Assert.Single(m.game.log.Lines, l => l.StartsWith("WARN") && l.Contains("held 2 rows"));
    }

    /// <summary>
    /// A change starting with a brace is the whole file, "SWAP" exchanges rows 3 and 4, and "TIERS"
    /// is followed by the JSON that replaces the tiers of row 4.
    /// </summary>
    [Theory]
    [InlineData("{ \"achievement\": [] }", "needs 15 rows")]
    [InlineData("SWAP", "row 3 must be of kind 3")]
    [InlineData("TIERS[]", "achievement[4] has no tiers")]
    [InlineData("TIERS[{ \"countMission\": 5, \"diamond\": 1, \"mission\": [\"a\"] }, { \"countMission\": 5, \"diamond\": 1, \"mission\": [\"b\"] }]", "must climb above")]
    [InlineData("TIERS[{ \"countMission\": 0, \"diamond\": 1, \"mission\": [\"a\"] }]", "countMission 0 must be at least 1")]
    [InlineData("TIERS[{ \"countMission\": 3, \"diamond\": 1, \"mission\": [\"\"] }]", "mission needs a text")]
    public void A_broken_achievement_table_stops_the_start_with_its_fault(string change, string fault)
    {
        string Row(int kind, string tiers) => $"{{ \"typeAchievement\": {kind}, \"contentWeekMissions\": {tiers} }}";
        // The other rows get this valid single tier, so the fault under test is the only one the
        // loader can report.
        const string Good = "[{ \"countMission\": 1, \"diamond\": 1, \"mission\": [\"a\"] }]";
        var rows = Enumerable.Range(0, 15).Select(i => Row(i, Good)).ToArray();
        // Both rows stay well formed and the count stays at 15, so only the rule that a row's kind
        // equals its position is broken.
        if (change == "SWAP") (rows[3], rows[4]) = (Row(4, Good), Row(3, Good));
        else if (change.StartsWith("TIERS")) rows[4] = Row(4, change[5..]);
        string json = change.StartsWith('{') ? change : "{ \"achievement\": [" + string.Join(", ", rows) + "] }";
        using var content = new ContentWith((AchievementTable.File, json));
        var e = Assert.Throws<InvalidDataException>(() => AchievementTable.Load(new GameContent(content.folder)));
        Assert.Contains(fault, e.Message);
        Assert.Contains("achievements.json", e.Message);
    }
}
