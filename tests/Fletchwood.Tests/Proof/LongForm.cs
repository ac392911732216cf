using System.Globalization;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// The proof suites run a short form in every test run and a long one when FLETCHWOOD_LONG=1 is set
/// (minutes, not seconds: run it before a release and quote its figures).
/// </summary>
public static class LongForm
{
    public static bool On => Environment.GetEnvironmentVariable("FLETCHWOOD_LONG") == "1";

    public static int Pick(int shortForm, int longForm) => On ? longForm : shortForm;

    /// <summary>A line for the test's output, and for the long form's figures.</summary>
    public static string Figures(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
