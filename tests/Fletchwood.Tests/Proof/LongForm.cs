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

    /// <summary>How often the soak plays a saved match back: every so many, or as FLETCHWOOD_REPLAY_EVERY says (1 = all of them).</summary>
    public static int ReplayEvery(int shortForm, int longForm) =>
        int.TryParse(Environment.GetEnvironmentVariable("FLETCHWOOD_REPLAY_EVERY"), out int every) && every > 0 ? every : Pick(shortForm, longForm);

    /// <summary>A line for the test's output, and for the long form's figures.</summary>
    public static string Figures(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
