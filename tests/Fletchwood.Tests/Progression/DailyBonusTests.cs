using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Progression;

/// <summary>
/// The daily bonus calendar over runs of the game on one device: one store and one clock that the
/// test steps between runs, each run a real game scene played through the pointer.
/// </summary>
public class DailyBonusTests
{
    private static readonly DateTime Install = new(2026, 12, 23, 10, 0, 0);

    /// <summary>One device: the store and the clock outlive each run of the game.</summary>
    private sealed class Device : IDisposable
    {
        public readonly MemoryPreferences prefs = new();
        public readonly ManualClock clock;
        public ScriptedAdNetwork ads = new();
        private GameScene? run;

        public Device(DateTime now, TimeZoneInfo? zone = null) => clock = new ManualClock(now, zone ?? TimeZoneInfo.Utc);

        public GameScene game => run ?? throw new InvalidOperationException("The game is not running.");
        public DailyBonusManager bonus => DailyBonusManager.instance ?? throw new InvalidOperationException("No calendar.");
        public GameObject panel => bonus.dailyBonusPanel!;
        public bool Shown => panel.activeInHierarchy;
        public int Day => prefs.GetInt(GamePlayVariable.day);
        public string LastOpenDay => prefs.GetString(GamePlayVariable.lastOpenDay);

        /// <summary>Starts the game afresh (the last run is closed) and plays a match to its end.</summary>
        public GameScene Launch(bool win = false)
        {
            Start();
            FinishMatch(win);
            return game;
        }

        /// <summary>Starts the game afresh on its menu; the last run is closed.</summary>
        public GameScene Start()
        {
            run?.Dispose();
            ads = new ScriptedAdNetwork();
            run = new GameScene(prefs: prefs, clock: clock, ads: ads);
            return run;
        }

        public void FinishMatch(bool win)
        {
            game.Play();
            EndMatch(win);
        }

        /// <summary>The running match ends, and the calendar has had its moment to open.</summary>
        public void EndMatch(bool win)
        {
            if (win) game.manager.OnWinGame();
            else
            {
                game.ui.OnLoseGame();
                game.manager.OnLoseGame();
            }
            game.Run(DailyBonusManager.OfferDelay + DailyBonusManager.BoardPopSeconds + 0.1f);
        }

        /// <summary>A new run at this local time, a match finished: did the calendar open?</summary>
        public bool OfferedAt(DateTime localNow)
        {
            clock.Now = localNow;
            Launch();
            return Shown;
        }

        public void Click(string name) => game.Click(panel, name);

        /// <summary>A video for a claim, watched to its reward.</summary>
        public void Watch(string control)
        {
            ads.video.FinishLoad();
            game.Frames(2);
            Click(control);
            ads.video.Reward();
            ads.video.Close();
            game.Frames(3);
        }

        public string Label(int tile) => bonus.days[tile].day!.text;

        public void Dispose() => run?.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_run_offers_day_one_after_the_first_match_and_closing_it_shows_the_lose_figure_and_nothing_else(bool escape)
    {
        using var d = new Device(Install);
        d.Launch();

        // The install wrote today's date, yet the very first offer does not wait for a new day.
        Assert.True(d.Shown);
        Assert.Equal(("2026-12-23", 0, 1), (d.LastOpenDay, d.Day, d.prefs.GetInt(GamePlayVariable.isFirstGetGift)));
        Assert.Equal("Today", d.Label(0));
        Assert.Equal(Enumerable.Range(2, 14).Select(n => "Day " + n), Enumerable.Range(1, 14).Select(d.Label));
        Assert.True(d.bonus.today!.activeSelf);
        Assert.False(d.bonus.nextDay!.activeSelf);
        Assert.Equal([true, .. Enumerable.Repeat(false, 14)], d.bonus.cols.Select(c => c!.enabled));
        Assert.False(d.game.ui.animLoseGame!.gameObject.activeSelf);

        int gold = d.game.gc.gold;
        if (escape) d.game.Key(Key.Escape);
        else d.Click("CloseButton");
        d.game.Run(1f);

        Assert.False(d.Shown);
        Assert.True(d.game.ui.animLoseGame.gameObject.activeSelf);
        Assert.True(d.game.ui.endLosePanel!.activeSelf);
        Assert.Equal((0, "2026-12-23", gold), (d.Day, d.LastOpenDay, d.game.gc.gold));

        // Only the first finished match of a run offers it.
        d.game.ReplayAfterLoss();
        d.EndMatch(win: false);
        Assert.False(d.Shown);
        // Not taken, so the next calendar day still offers day 1.
        Assert.False(d.OfferedAt(Install.AddHours(6)));
        Assert.True(d.OfferedAt(Install.AddDays(1)));
        Assert.Equal("Today", d.Label(0));
    }

    [Fact]
    public void A_claim_pays_the_day_and_days_without_play_never_skip_a_day()
    {
        using var d = new Device(Install);
        d.Launch();
        int gold = d.game.gc.gold;
        d.Click("ClaimButton");

        Assert.Equal((gold + 100, 1, "2026-12-23"), (d.game.gc.gold, d.Day, d.LastOpenDay));
        Assert.Equal(gold + 100, d.prefs.GetInt(GamePlayVariable.gold));
        Assert.Equal(("Claimed", "Next day"), (d.Label(0), d.Label(1)));
        Assert.True(d.bonus.days[0].claimed!.activeSelf);
        Assert.False(d.bonus.today!.activeSelf);
        Assert.True(d.bonus.nextDay!.activeSelf);
        Assert.False(d.bonus.cols[0]!.enabled);

        // The same calendar day: taken already.
        Assert.False(d.OfferedAt(Install.AddHours(13).AddMinutes(59)));
        // Nine days away: still day 2 next, three heals.
        Assert.True(d.OfferedAt(Install.AddDays(9)));
        Assert.Equal(("Claimed", "Today", "Day 3"), (d.Label(0), d.Label(1), d.Label(2)));
        int heal = d.game.gc.heal;
        d.Click("ClaimButton");
        Assert.Equal((2, heal + 3, heal + 3), (d.Day, d.game.gc.heal, d.prefs.GetInt(GamePlayVariable.heal)));
    }

    [Fact]
    public void Claim_then_early_claim_takes_two_days_for_no_advertisement_count_and_the_next_day_offers_the_third()
    {
        using var d = new Device(Install);
        d.Launch();
        d.Click("ClaimButton");
        int heal = d.game.gc.heal;
        d.Watch("ClaimNextDayButton");

        Assert.Equal((2, heal + 3), (d.Day, d.game.gc.heal));
        Assert.Equal(("Claimed", "Claimed", "Next day"), (d.Label(0), d.Label(1), d.Label(2)));
        Assert.False(d.bonus.nextDay!.activeSelf);
        Assert.Equal((0, 0), (d.prefs.GetInt(GamePlayVariable.amountWatchAds), d.prefs.GetInt(GamePlayVariable.countWatchAds)));

        Assert.False(d.OfferedAt(Install.AddHours(12)));
        Assert.True(d.OfferedAt(Install.AddDays(1)));
        Assert.Equal("Today", d.Label(2));
    }

    /// <summary>A player part-way through the calendar, who took a day yesterday.</summary>
    private static Device TookDayYesterday(int day)
    {
        var d = new Device(Install);
        d.prefs.SetInt(GamePlayVariable.isFirstPlay, 1);
        d.prefs.SetIntArray(GamePlayVariable.skinUnlocked, [0]);
        d.prefs.SetInt(GamePlayVariable.level, 3);
        d.prefs.SetInt(GamePlayVariable.gold, 40);
        d.prefs.SetInt(GamePlayVariable.isFirstGetGift, 1);
        d.prefs.SetInt(GamePlayVariable.day, day);
        d.prefs.SetString(GamePlayVariable.lastOpenDay, "2026-12-22");
        d.prefs.SetInt(GamePlayVariable.amountWatchAds, 2);
        return d;
    }

    [Theory]
    [InlineData(5, GamePlayVariable.amountTicketSpin, 3)]
    [InlineData(6, GamePlayVariable.shield, 3)]
    [InlineData(9, GamePlayVariable.pierce, 5)]
    [InlineData(11, GamePlayVariable.buffArrow, 5)]
    [InlineData(12, GamePlayVariable.amountTicketSpin, 5)]
    public void An_item_day_adds_its_items_to_the_stock_and_the_store(int day, string key, int amount)
    {
        using var d = TookDayYesterday(day - 1);
        d.prefs.SetInt(key, 2);
        d.Launch();
        Assert.Equal("Today", d.Label(day - 1));
        d.Click("ClaimButton");
        Assert.Equal((day, 2 + amount), (d.Day, d.prefs.GetInt(key)));
    }

    [Fact]
    public void A_doubled_day_ten_gives_1000_gold_and_counts_the_video_for_all_time_only_and_a_video_cut_short_gives_nothing()
    {
        using var d = TookDayYesterday(9);
        d.Launch();
        Assert.Equal("Today", d.Label(9));

        // Closed before its reward: nothing changes.
        d.ads.video.FinishLoad();
        d.game.Frames(2);
        d.Click("Claimx2Button");
        d.ads.video.Close();
        d.game.Frames(3);
        Assert.Equal((9, 40, 2), (d.Day, d.game.gc.gold, d.prefs.GetInt(GamePlayVariable.amountWatchAds)));
        Assert.True(d.bonus.today!.activeSelf);

        int daily = d.prefs.GetInt(GamePlayVariable.countWatchAds);
        d.Watch("Claimx2Button");
        d.game.Run(1f);
        Assert.Equal((10, 1040, 1040), (d.Day, d.game.gc.gold, d.prefs.GetInt(GamePlayVariable.gold)));
        Assert.Equal((3, daily), (d.prefs.GetInt(GamePlayVariable.amountWatchAds), d.prefs.GetInt(GamePlayVariable.countWatchAds)));
        Assert.Equal("1040", d.game.ui.goldTxtMainPanel!.text);
        Assert.Equal("Next day", d.Label(10));
    }

    [Fact]
    public void A_clock_set_back_before_the_last_claim_offers_nothing_until_a_day_after_it()
    {
        using var d = new Device(Install);
        d.Launch();
        d.Click("ClaimButton");

        Assert.False(d.OfferedAt(Install.AddDays(-3)));
        Assert.False(d.OfferedAt(Install.AddDays(-DateText.TrustedDaysAhead)));
        Assert.Equal((1, "2026-12-23"), (d.Day, d.LastOpenDay));
        Assert.DoesNotContain(d.game.log.Lines, l => l.StartsWith("WARN"));
        Assert.True(d.OfferedAt(Install.AddDays(1)));
        Assert.Equal("Today", d.Label(1));
    }

    [Theory]
    [InlineData("2027-02-01")]  // written by a clock far ahead, 40 days
    [InlineData("9999-12-31")]
    [InlineData("23/12/2026")]  // not this game's form
    [InlineData("")]
    public void A_stored_day_far_ahead_or_unreadable_counts_as_a_new_day_said_once_and_the_progress_stays(string stored)
    {
        using var d = TookDayYesterday(4);
        d.prefs.SetString(GamePlayVariable.lastOpenDay, stored);
        d.Launch();

        Assert.True(d.Shown);
        Assert.Equal("Today", d.Label(4));
        Assert.Single(d.game.log.Lines, l => l.StartsWith("WARN") && l.Contains("Daily bonus"));
        Assert.Equal("2026-12-22", d.LastOpenDay);

        // Closed without a claim: offered again, without a second warning.
        d.Click("CloseButton");
        Assert.True(d.OfferedAt(Install.AddHours(1)));
        Assert.DoesNotContain(d.game.log.Lines, l => l.StartsWith("WARN"));
        d.Click("ClaimButton");
        Assert.Equal((5, "2026-12-23"), (d.Day, d.LastOpenDay));
        Assert.False(d.OfferedAt(Install.AddHours(2)));
    }

    public enum Way { Claim, Doubled, Early }

    [Theory]
    [InlineData(Way.Claim)]
    [InlineData(Way.Doubled)]
    [InlineData(Way.Early)]
    public void Day_fifteen_unlocks_skin_nine_announces_it_and_ends_the_calendar_for_good(Way way)
    {
        using var d = TookDayYesterday(way == Way.Early ? 13 : 14);
        d.Launch(win: true);
        int gold = d.game.gc.gold;
        switch (way)
        {
            case Way.Claim: d.Click("ClaimButton"); break;
            case Way.Doubled: d.Watch("Claimx2Button"); break;
            case Way.Early:
                d.Click("ClaimButton");
                Assert.Equal(gold + 1000, d.game.gc.gold);
                d.Watch("ClaimNextDayButton");
                break;
        }
        Assert.Equal(15, d.Day);
        Assert.False(d.bonus.today!.activeSelf);
        Assert.False(d.bonus.nextDay!.activeSelf);
        Assert.Equal("Claimed", d.Label(14));
        Assert.Contains(9, d.prefs.GetIntArray(GamePlayVariable.skinUnlocked));
        Assert.Contains(9, d.game.gc.skinUnLock);

        // The new archer is announced over the calendar once its sparkle has played.
        d.game.Run(1f);
        var notice = NotiPanel.instance!;
        Assert.True(d.game.ui.notiPanel!.activeInHierarchy);
        Assert.True(notice.characterChildDailyBonus!.activeSelf);
        Assert.False(notice.isWatchAdsBonus);
        d.game.Click(d.game.ui.notiPanel, "EquipButton");
        Assert.Equal(9, d.prefs.GetInt(GamePlayVariable.curSkin));

        // Closing goes on with the end of the win: level 3 to 4 brings its heals.
        int heal = d.game.gc.heal;
        d.Click("CloseButton");
        d.game.Run(DailyBonusManager.CloseDelay + 0.1f);
        Assert.Equal(heal + 3, d.game.gc.heal);

        Assert.False(d.OfferedAt(Install.AddDays(1)));
        Assert.False(d.OfferedAt(Install.AddDays(30)));
        Assert.Equal(15, d.Day);
    }

    [Fact]
    public void Replaying_at_once_after_the_first_loss_is_not_interrupted_by_the_calendar()
    {
        using var d = new Device(Install);
        var game = d.Start();
        game.Play();
        game.ui.OnLoseGame();
        game.manager.OnLoseGame();
        game.Click(game.ui.endLosePanel!, "ContinueLoseGame");
        game.Run(2f);
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
        Assert.False(d.Shown);
        Assert.Equal(0, d.Day);
    }

    // ---- The clock over midnight ----

    /// <summary>A zone one hour ahead of UTC that keeps summer time from the last Sunday of March to the last of October.</summary>
    private static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Fletchwood Summer", TimeSpan.FromHours(1), "Fletchwood Summer",
        "Fletchwood Standard", "Fletchwood Daylight",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2100, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    [Fact]
    public void The_day_turns_at_local_midnight_and_nowhere_else()
    {
        using var d = new Device(new DateTime(2026, 12, 23, 23, 50, 0));
        d.Launch();
        d.Click("ClaimButton");
        d.clock.Advance(TimeSpan.FromMinutes(9));
        Assert.False(d.OfferedAt(d.clock.Now)); // 23:59
        d.clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(d.OfferedAt(d.clock.Now));  // 00:01
    }

    [Fact]
    public void A_trip_east_over_midnight_brings_the_next_day_and_a_trip_west_back_before_it_offers_nothing_twice()
    {
        using var d = new Device(new DateTime(2026, 12, 23, 22, 0, 0));
        d.Launch();
        d.Click("ClaimButton");

        // Three hours east: 01:00 on the 24th there, a new day.
        d.clock.Zone = TimeZoneInfo.CreateCustomTimeZone("East", TimeSpan.FromHours(3), "East", "East");
        Assert.Equal(new DateTime(2026, 12, 24, 1, 0, 0), d.clock.Now);
        Assert.True(d.OfferedAt(d.clock.Now));
        d.Click("ClaimButton");
        Assert.Equal((2, "2026-12-24"), (d.Day, d.LastOpenDay));

        // Back west, eight hours behind: the 23rd again, then the 24th already taken.
        d.clock.Zone = TimeZoneInfo.CreateCustomTimeZone("West", TimeSpan.FromHours(-5), "West", "West");
        Assert.Equal(new DateTime(2026, 12, 23, 17, 0, 0), d.clock.Now);
        Assert.False(d.OfferedAt(d.clock.Now));
        d.clock.Advance(TimeSpan.FromHours(8));
        Assert.False(d.OfferedAt(d.clock.Now));
        d.clock.Advance(TimeSpan.FromHours(24));
        Assert.True(d.OfferedAt(d.clock.Now));
        Assert.Equal("Today", d.Label(2));
    }

    [Theory]
    // Spring: at 02:00 on Sunday 28 March 2027 the clocks jump to 03:00.
    [InlineData(2027, 3, 27, 23, 30)]
    // Autumn: at 03:00 on Sunday 31 October 2027 they go back to 02:00, and that hour comes twice.
    [InlineData(2027, 10, 31, 1, 30)]
    public void A_daylight_saving_night_changes_the_day_once(int year, int month, int day, int hour, int minute)
    {
        using var d = new Device(new DateTime(year, month, day, hour, minute, 0), Summer);
        d.Launch();
        d.Click("ClaimButton");
        var claimedOn = d.clock.Now.Date;
        var newDays = new List<DateTime>();
        var offeredOn = new List<DateTime>();
        // A run every hour for the next 30 hours, each claiming what it is offered.
        for (int h = 1; h <= 30; h++)
        {
            d.clock.Advance(TimeSpan.FromHours(1));
            var date = d.clock.Now.Date;
            if (date != claimedOn && !newDays.Contains(date)) newDays.Add(date);
            if (!d.OfferedAt(d.clock.Now)) continue;
            offeredOn.Add(date);
            d.Click("ClaimButton");
        }
        // Exactly one offer on each new local date, however long the night was.
        Assert.Equal(newDays, offeredOn);
        Assert.Equal(1 + offeredOn.Count, d.Day);
    }
}
