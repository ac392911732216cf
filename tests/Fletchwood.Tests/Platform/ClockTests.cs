using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Tests.Platform;

public class ClockTests
{
    [Theory]
    [InlineData(15, "2027-01-07")]
    [InlineData(-3, "2026-12-20")]
    // Moves past either end of the calendar stop there instead of failing.
    [InlineData(4_000_000, "9999-12-31")]
    [InlineData(-4_000_000, "0001-01-01")]
    public void An_offset_clock_moves_the_date_by_whole_days_and_stops_at_the_calendars_ends(int days, string shown)
    {
        var clock = new OffsetClock(new ManualClock(new DateTime(2026, 12, 23, 9, 30, 0)), TimeSpan.FromDays(days));
        Assert.Equal(shown, DateText.ToText(clock.Now));
    }

    [Theory]
    [InlineData("0001-01-01", "0001-01-01", 0)]
    [InlineData("9999-12-31", "9999-12-30", 1)]
    [InlineData("9999-12-31", "0001-01-01", 3_652_058)]
    // Far ahead, on the first day there is: counted as a new day all the same.
    [InlineData("0001-01-01", "9999-12-31", 1)]
    public void The_day_count_holds_at_the_ends_of_the_calendar(string today, string stored, int days)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("Day", stored);
        var now = DateTime.ParseExact(today, DateText.Format, null);
        Assert.Equal(days, DateText.DaysSinceStored(prefs, "Day", now, new MemoryLog(), "Test"));
    }
}
