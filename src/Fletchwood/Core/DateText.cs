using System.Globalization;

namespace Fletchwood.Core;

/// <summary>
/// Stored dates are ISO 8601 day text ("2026-12-23"), written and read culture-invariantly, so a
/// change of the system language never breaks a stored date.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd";

    public static string ToText(DateTime date) => date.Date.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The stored day, or <paramref name="fallback"/> when the text is not a date.</summary>
    public static DateTime Parse(string text, DateTime fallback) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : fallback.Date;
}
