using Fletchwood.Desktop;
using Fletchwood.Match;
using Fletchwood.Tests.Proof;

namespace Fletchwood.Tests.Replays;

/// <summary>
/// Late in a long run the world holds pooled bodies, proxies and contacts of every match before, and
/// things left up by the last match; a playback starts its match in a world that never saw them. Every
/// match kept from a run of some twenty-five must still play back exactly.
/// </summary>
public sealed class LongSessionReplayTests
{
    // 11 and 15 went their own way late in the run (a ragdoll met another arrow; the barrier swept on
    // from where the match before left it); the long form adds more runs.
    public static TheoryData<int> Seeds() => LongForm.On ? new(11, 15, 5, 9, 12, 13, 14) : new(11, 15);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_match_of_a_long_run_plays_back_as_recorded(int seed)
    {
        using var run = new RecordedRun();
        var files = run.Record(new DesktopOptions { Autoplay = AutoPlayer.DefaultSkill, Seed = seed }, 60000, matches: int.MaxValue);
        Assert.True(files.Count >= 20, $"{files.Count} replays saved");
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var (code, output, error, _) = run.Play(file);
            if (code != 0 || output != run.LoggedSummary(file)) wrong.Add($"{Path.GetFileName(file)}: {error}{output}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
