using System.Globalization;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Core;

/// <summary>
/// Stored dates are ISO 8601 day text ("2026-12-23"), written and read culture-invariantly, so a
/// change of the system language never breaks a stored date. Every day count of the game goes
/// through <see cref="DaysSinceStored"/>, so a clock set back, a stored day far ahead and text that
/// is no date are handled the same way everywhere.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd";

    /// <summary>
    /// How far ahead of today a stored day may lie and still be believed: a clock set back by a trip
    /// or a correction. A day further ahead was written by a clock that was badly wrong, and trusting
    /// it would lock the player out of every daily reward until that day came.
    /// </summary>
    public const int TrustedDaysAhead = 30;

    public static string ToText(DateTime date) => date.Date.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The stored day, or <paramref name="fallback"/> when the text is not a date.</summary>
    public static DateTime Parse(string text, DateTime fallback) =>
        TryParse(text, out var d) ? d : fallback.Date;

    public static bool TryParse(string? text, out DateTime day) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The day before <paramref name="today"/>, or today itself on the first day a calendar has.</summary>
    public static DateTime DayBefore(DateTime today) => today.Date > DateTime.MinValue ? today.Date.AddDays(-1) : today.Date;

    /// <summary>
    /// Whole calendar days from the day stored under <paramref name="key"/> to <paramref name="today"/>
    /// (local dates, times of day ignored, so a time-zone change or a daylight-saving night moves the
    /// count only when the date on the clock changes). An absent key counts as today; a stored day
    /// a little ahead (the clock set back) gives a negative count. Text that is no date, or a day
    /// more than <see cref="TrustedDaysAhead"/> ahead, counts as yesterday: the day is new, the
    /// player's progress stays, and the key is rewritten so the warning is given once.
    /// </summary>
    public static int DaysSinceStored(IPreferences prefs, string key, DateTime today, ILog log, string owner)
    {
        today = today.Date;
        string stored = prefs.GetString(key, ToText(today));
        string? fault = null;
        if (!TryParse(stored, out var day)) fault = $"the stored day \"{stored}\" of \"{key}\" is not a date";
        else
        {
            int days = (today - day.Date).Days;
            if (days >= -TrustedDaysAhead) return days;
            fault = $"the stored day {stored} of \"{key}\" is {-days} days ahead of today ({ToText(today)}), more than a clock set back explains";
        }
        log.Warning($"{owner}: {fault}; counting it as yesterday, so today is a new day.");
        prefs.SetString(key, ToText(DayBefore(today)));
        return 1;
    }
}
