namespace Fletchwood.Platform.Core;

/// <summary>The local date and time, replaceable in tests.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>
/// Another clock moved by a fixed span, for playtesting days to come (or gone) without touching the
/// machine's clock. A move past either end of the calendar stops at that end.
/// </summary>
public sealed class OffsetClock(IClock inner, TimeSpan offset) : IClock
{
    public TimeSpan Offset { get; } = offset;

    public DateTime Now
    {
        get
        {
            var now = inner.Now;
            long ticks = Offset.Ticks;
            if (ticks > DateTime.MaxValue.Ticks - now.Ticks) return DateTime.MaxValue;
            if (ticks < DateTime.MinValue.Ticks - now.Ticks) return DateTime.MinValue;
            return now.AddTicks(ticks);
        }
    }
}

/// <summary>
/// A clock the test sets and steps. It keeps the instant in UTC and shows it in its time zone, so
/// changing <see cref="Zone"/> moves the local time the way a trip does, and stepping over a
/// daylight-saving night shows the hour the clock jumps.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime utc;

    /// <summary>A clock in UTC showing <paramref name="now"/>.</summary>
    public ManualClock(DateTime now) : this(now, TimeZoneInfo.Utc) { }

    /// <summary>A clock in <paramref name="zone"/> showing the local time <paramref name="now"/>.</summary>
    public ManualClock(DateTime now, TimeZoneInfo zone)
    {
        Zone = zone;
        Now = now;
    }

    public TimeZoneInfo Zone { get; set; }

    public DateTime Utc => utc;

    /// <summary>The local time in <see cref="Zone"/>; setting it sets the instant that shows it.</summary>
    public DateTime Now
    {
        get => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Zone), DateTimeKind.Unspecified);
        set => utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(value, DateTimeKind.Unspecified), Zone);
    }

    /// <summary>Real time passes: the local time follows, jumps of the zone included.</summary>
    public void Advance(TimeSpan by) => utc += by;
}
