/*
 * Tests the daily missions from the content table and the stored state through to the buttons,
 * badges and rewards on the panel. Most tests build a content folder with known rows through
 * ContentWith, launch a MissionGame on it, write the counters straight into the preferences and
 * then open the panel, which works out its labels and buttons on opening. Launching again keeps
 * the same store and clock, and that is how a second start on the same day or after midnight is
 * played out. The last test loads the mission table alone and checks how faulty data is reported.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Progression;

/// <summary>Today's four missions on the panel, driven through the pointer, across launches and midnight.</summary>
public class MissionPanelTests
{
    // Slot 0: five levels won for 600 gold; slot 1: a heal for 3 diamonds; slot 2: two arrow rains
    // (a lasting counter) for 100 gold; slot 3: a video for 50 gold.
    private static readonly string Everyday = MissionGame.OneRowPerSlot((3, 5, 600, 0), (2, 1, 0, 3), (5, 2, 100, 0), (4, 1, 50, 0));

    /// <summary>
    /// Follows slot 0 from a counter of 7 against a target of 5, through the claim, to a reopened
    /// panel and a second launch. The label and the bar stop at the target: the bar is full at 1,
    /// not 1.4.
    /// </summary>
    [Fact]
    public void A_counter_past_its_target_shows_claim_until_claimed_then_the_check_mark_and_pays_through_the_pop_up()
    {
        using var content = new ContentWith((MissionTable.File, Everyday));
        using var m = new MissionGame();
        m.Launch(content.folder);
        // The counters are written after the launch and before the panel opens, because the launch
        // may reset the day and the opening reads them.
        m.prefs.SetInt(GamePlayVariable.countPassLevel, 7);
        m.prefs.SetInt(GamePlayVariable.countUseHeal, 0);
        m.OpenPanel();

        Assert.Equal("Claim", m.missions.acceptTxt[0]!.text);
        Assert.Equal(1f, m.missions.progressMissionImg[0]!.fillAmount);
        Assert.Equal("0/1", m.missions.acceptTxt[1]!.text);
        Assert.False(m.SlotButton(1).interactable);
        Assert.True(m.missions.goldIcons[0]!.activeSelf && !m.missions.diamondIcons[0]!.activeSelf);
        Assert.True(m.missions.diamondIcons[1]!.activeSelf && m.missions.goldMissions[1]!.text == "3");
        // The amount is coloured by its currency, gold in slot 0 and diamonds in slot 1.
        Assert.NotEqual(m.missions.goldMissions[0]!.color, m.missions.goldMissions[1]!.color);

        int gold = m.game.gc.gold;
        m.game.Click(m.SlotButton(0));
        // In this array 2 marks a claimed slot and 0 an unclaimed one. The claim is stored at the
        // press, before the reward has landed.
        Assert.Equal(new[] { 2, 0, 0, 0 }, m.prefs.GetIntArray(GamePlayVariable.dailyMission));
        Assert.True(m.missions.checkMarks[0]!.activeSelf);
        Assert.False(m.missions.acceptTxt[0]!.gameObject.activeSelf);
        Assert.False(m.SlotButton(0).interactable);
        Assert.True(m.game.ui.getGoldBonusPanel!.activeSelf);
        m.LetRewardLand();
        Assert.Equal(gold + 600, m.game.gc.gold);
        Assert.Equal(gold + 600, m.game.Pref(GamePlayVariable.gold));

        // A second press that slipped through pays nothing.
        m.missions.PressedGetGoldMission1();
        // Calls the handler directly, since the button no longer takes clicks; the handler itself
        // has to refuse a slot that is already claimed.
        m.LetRewardLand();
        Assert.Equal(gold + 600, m.game.gc.gold);

        // Esc leaves the panel as its back control does; the next opening lays it out again, as does the next launch the same day.
        m.game.Key(Key.Escape);
        Assert.True(m.menu.activeInHierarchy && !m.panel.activeInHierarchy);
        m.OpenPanel();
        Assert.True(m.missions.checkMarks[0]!.activeSelf);
        m.Launch(content.folder, seed: 7);
        m.OpenPanel();
        Assert.True(m.missions.checkMarks[0]!.activeSelf);
        // Claiming leaves the counter as it was: only the slot's own mark keeps it from paying
        // again.
        Assert.Equal(7, m.game.Pref(GamePlayVariable.countPassLevel));
    }

    /// <summary>
    /// Covers three cases: launches on the same day, midnight passing while the game runs, and
    /// launches on a new day. The clock starts two minutes before midnight, so the five-minute step
    /// below is enough to cross it.
    /// </summary>
    [Fact]
    public void A_second_launch_the_same_day_keeps_the_rows_and_one_after_midnight_draws_anew_and_resets_the_day()
    {
        using var m = new MissionGame();
        m.Launch(seed: 3);
        var rows = m.prefs.GetIntArray(GamePlayVariable.contentMission);
        m.prefs.SetIntArray(GamePlayVariable.dailyMission, [2, 0, 2, 0]);
        // The daily counters get 4 and must return to 0 on the new day. The arrow rain counter is
        // a lasting one, and its 9 must survive.
        foreach (var key in DailyMissionManager.DailyCounters) m.prefs.SetInt(key, 4);
        m.prefs.SetInt(GamePlayVariable.countUseBuffArrow, 9);

        // Other seeds would draw other rows: the same day must not draw at all.
        for (int seed = 10; seed < 13; seed++)
        {
            m.Launch(seed: seed);
            Assert.Equal(rows, m.prefs.GetIntArray(GamePlayVariable.contentMission));
            Assert.Equal(new[] { 2, 0, 2, 0 }, m.prefs.GetIntArray(GamePlayVariable.dailyMission));
            Assert.Equal(4, m.game.Pref(GamePlayVariable.countPassLevel));
        }

        // Midnight passes while the game runs: the day changes at the next launch only.
        m.clock.Advance(TimeSpan.FromMinutes(5));
        // Runs a second past midnight to show that a running game does not reset the day by
        // itself.
        m.game.Run(1f);
        Assert.Equal(new[] { 2, 0, 2, 0 }, m.prefs.GetIntArray(GamePlayVariable.dailyMission));

        var drawn = new HashSet<string>();
        for (int seed = 20; seed < 26; seed++)
        {
            // Puts the stored day back before each launch, so every seed meets a new day and has
            // to draw. The marks and one counter are filled again too, otherwise the zeros checked
            // below could be left over from the round before.
            m.prefs.SetString(GamePlayVariable.lastOpenDayMission, "2026-12-23");
            m.prefs.SetIntArray(GamePlayVariable.dailyMission, [2, 2, 2, 2]);
            m.prefs.SetInt(GamePlayVariable.countPassLevel, 4);
            m.Launch(seed: seed);
            drawn.Add(string.Join(",", m.prefs.GetIntArray(GamePlayVariable.contentMission)));
            Assert.Equal("2026-12-24", m.prefs.GetString(GamePlayVariable.lastOpenDayMission));
            Assert.Equal(new int[4], m.prefs.GetIntArray(GamePlayVariable.dailyMission));
            foreach (var key in DailyMissionManager.DailyCounters) Assert.Equal(0, m.game.Pref(key));
            // Unlike the daily counters, this value starts the day at 1, not 0.
            Assert.Equal(1, m.game.Pref(GamePlayVariable.timeOfGift));
            Assert.Equal(9, m.game.Pref(GamePlayVariable.countUseBuffArrow));
        }
        // Each new day draws: across six of them the rows are not all the same.
        Assert.True(drawn.Count > 1, $"Every new day drew {string.Join(" ", drawn)}.");
    }

    /// <summary>
    /// Kinds 7, 9 and 10 each read a counter of their own, which stays at 0 here, so the label
    /// remains 0/3. Kind 8 has no counter, which gives an empty label and a null in its row.
    /// </summary>
    [Theory]
    [InlineData(7, "HeadShotMission", "0/3")]
    [InlineData(9, "UpgradeDamageMisson", "0/3")]
    [InlineData(10, "UpgradeHealthMisson", "0/3")]
    [InlineData(8, null, "")]
    public void Headshot_upgrade_and_play_missions_never_complete_in_play_and_never_light_the_badges(int kind, string? counter, string label)
    {
        // All four slots get the same kind, so whichever slot a badge looks at, it meets the
        // mission under test.
        using var content = new ContentWith((MissionTable.File, MissionGame.OneRowPerSlot((kind, 3, 100, 0), (kind, 3, 100, 0), (kind, 3, 100, 0), (kind, 3, 100, 0))));
        using var m = new MissionGame();
        m.Launch(content.folder);
        // The lifetime counters of the same events are not what these missions read.
        foreach (var key in new[] { GamePlayVariable.headShot, GamePlayVariable.upgradeDamage, GamePlayVariable.upgradeHealth, GamePlayVariable.playGameNTime })
            m.prefs.SetInt(key, 40);
        m.OpenPanel();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(label, m.missions.acceptTxt[i]!.text);
            Assert.False(m.SlotButton(i).interactable);
        }
        // Kind 8 has no counter to raise, so its case ends here.
        if (counter == null) return;

        // Were the counter raised some day, the slot could be claimed, yet no badge would tell.
        m.prefs.SetInt(counter, 3);
        m.game.Click(m.panel, "BackButton");
        Assert.False(m.missions.noti!.activeSelf);
        // The panel has to be opened again for the raised counter to be read; 3 of 3 then makes
        // the slot claimable.
        m.OpenPanel();
        Assert.True(m.SlotButton(0).interactable);
        Assert.False(m.missions.notiTabPickMission!.activeSelf);
    }

    [Fact]
    public void The_all_missions_reward_opens_once_all_four_are_claimed_and_is_taken_once_a_day()
    {
        using var content = new ContentWith((MissionTable.File, Everyday));
        using var m = new MissionGame();
        m.Launch(content.folder);
        Assert.False(m.MenuBadge);
        // A lasting counter may finish a mission the moment it is drawn.
        m.prefs.SetInt(GamePlayVariable.countUseBuffArrow, 2);
        // Going home works the badge out again. Two arrow rains meet slot 2's target, so it lights
        // before any other mission is done.
        m.game.ui.OnHome();
        Assert.True(m.MenuBadge);

        // 5 reaches the targets of the other three slots: 5 levels, 1 heal and 1 video.
        foreach (var key in new[] { GamePlayVariable.countPassLevel, GamePlayVariable.countUseHeal, GamePlayVariable.countWatchAds })
            m.prefs.SetInt(key, 5);
        m.OpenPanel();
        var complete = m.game.Button(m.panel, "CompleteButton");
        int diamonds = m.game.gc.diamond;
        for (int i = 0; i < 4; i++)
        {
            // Checked before each claim: the label runs 0/4, 1/4, 2/4, 3/4, and the button stays
            // closed until the fourth slot is claimed.
            Assert.False(complete.interactable);
            Assert.Equal(i + "/4", m.missions.completeMissionTxt!.text);
            m.game.Click(m.SlotButton(i));
            m.LetRewardLand();
        }
        // Only slot 1 pays diamonds, 3 of them. The day's reward adds the table's 2, which makes
        // the 5 checked further down.
        Assert.Equal(diamonds + 3, m.game.gc.diamond);
        // All claimed, the day's reward waiting: the badges stay lit.
        Assert.True(complete.interactable);
        Assert.Equal("Claim", m.missions.completeMissionTxt!.text);
        Assert.True(m.missions.notiTabPickMission!.activeSelf && m.missions.noti!.activeSelf);

        m.game.Click(complete);
        // The reward is marked as taken at the press, before its diamonds land, so a repeated
        // press finds it already taken.
        Assert.Equal(1, m.game.Pref(GamePlayVariable.isRewardCompleteMission));
        m.LetRewardLand();
        Assert.Equal(diamonds + 5, m.game.gc.diamond);
        Assert.False(complete.interactable);
        Assert.True(m.missions.completeMissionCheck!.activeSelf);
        Assert.False(m.missions.notiTabPickMission.activeSelf || m.MenuBadge);
        m.missions.PressedBtnCompleteMission();
        m.LetRewardLand();
        Assert.Equal(diamonds + 5, m.game.gc.diamond);

        // The next day opens it again, once its four missions are claimed.
        m.clock.Advance(TimeSpan.FromHours(1));
        m.Launch(content.folder);
        m.OpenPanel();
        Assert.False(m.game.Button(m.panel, "CompleteButton").interactable);
        Assert.False(m.missions.completeMissionCheck!.activeSelf);
    }

    /// <summary>
    /// Each slot has a single row, so 0 is the only valid index. Slot 0 is valid and keeps its
    /// claim, slot 1 points at row 4 and is drawn again with its claim cleared, slot 2 is kept, and
    /// slot 3 is missing from the stored list and gets a row.
    /// </summary>
    [Fact]
    public void Stored_rows_the_table_does_not_have_are_drawn_again_unclaimed_and_reported()
    {
        using var content = new ContentWith((MissionTable.File, Everyday));
        using var m = new MissionGame();
        // Marks the day as already begun. A new day would draw all the rows again and hide the
        // repair of single slots.
        m.prefs.SetInt(GamePlayVariable.isFirstMission, 1);
        m.prefs.SetString(GamePlayVariable.lastOpenDayMission, "2026-12-23");
        m.prefs.SetIntArray(GamePlayVariable.dailyMission, [2, 2, 0, 0]);
        m.prefs.SetIntArray(GamePlayVariable.contentMission, [0, 4, 0]);
        m.Launch(content.folder);
        Assert.Equal(new int[4], m.prefs.GetIntArray(GamePlayVariable.contentMission));
        Assert.Equal(new[] { 2, 0, 0, 0 }, m.prefs.GetIntArray(GamePlayVariable.dailyMission));
        Assert.Single(m.game.log.Lines, l => l.StartsWith("WARN") && l.Contains("[0, 4, 0]"));
        m.OpenPanel();
        Assert.Equal("Mission of kind 2", m.missions.contentMissions[1]!.text);
    }

    /// <summary>
    /// The cases that start with ROW give one faulty row, which is wrapped below in an otherwise
    /// sound table, so its own fault is the one reported. The others stand for the whole file, the
    /// last of them being broken JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"weekMissions\": [] }", "needs a list for each of the 4 slots")]
    [InlineData("{ \"weekMissions\": [ { \"contentWeekMissions\": [] }, {}, {}, {} ] }", "weekMissions[0] has no missions")]
    [InlineData("ROW{ \"dailyMission\": 11, \"countMission\": 1, \"gold\": 1, \"mission\": [\"x\"] }", "dailyMission 11 is not a mission kind")]
    [InlineData("ROW{ \"dailyMission\": 1, \"countMission\": 0, \"gold\": 1, \"mission\": [\"x\"] }", "countMission 0 must be at least 1")]
    [InlineData("ROW{ \"dailyMission\": 1, \"countMission\": 1, \"mission\": [\"x\"] }", "pays nothing")]
    [InlineData("ROW{ \"dailyMission\": 1, \"countMission\": 1, \"gold\": 5, \"mission\": [] }", "mission needs a text")]
    [InlineData("{ \"weekMissions\": [", "Cannot read game data")]
    public void A_broken_mission_table_stops_the_start_with_its_fault(string json, string fault)
    {
        if (json.StartsWith("ROW"))
        {
            string good = "{ \"contentWeekMissions\": [ { \"dailyMission\": 1, \"countMission\": 1, \"gold\": 5, \"mission\": [\"x\"] } ] }";
            // Cuts off the three letters of the marker and puts the row in the third slot, with
            // good rows in the other three.
            json = "{ \"weekMissions\": [ " + good + ", " + good + ", { \"contentWeekMissions\": [ " + json[3..] + " ] }, " + good + " ] }";
        }
        using var content = new ContentWith((MissionTable.File, json));
        // The exception must be exactly this type, even for unreadable JSON, and its message must
        // name both the fault and the file.
        var e = Assert.Throws<InvalidDataException>(() => MissionTable.Load(new GameContent(content.folder)));
        Assert.Contains(fault, e.Message);
        Assert.Contains("missions.json", e.Message);
    }
}
