using Fletchwood.Platform.Replay;
using Fletchwood.Replays;

namespace Fletchwood.Desktop;

/// <summary>Opening a replay file and telling how its playback went, the same way for the window and headless runs.</summary>
public static class ReplayLoad
{
    /// <summary>The playback went its own way or never reached its match.</summary>
    public const int Diverged = 4;

    /// <summary>The replay in <paramref name="file"/>, or null after one clear line on <paramref name="error"/>.</summary>
    public static Replay? Open(string file, TextWriter error)
    {
        try
        {
            return ReplayFolder.Load(file, GameVersion.Current);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"fletchwood: cannot play the replay {file}: {e.Message}.");
            return null;
        }
    }

    /// <summary>Prints the summary of a finished playback, or says where and how it went astray; the exit code.</summary>
    public static int Report(string file, ReplayPlayback playback, TextWriter output, TextWriter error)
    {
        string summary = playback.Summary();
        string? problem = playback.Problem();
        if (problem == null && summary != playback.Replay.Summary)
            problem = $"it ended with other results than were recorded (recorded \"{playback.Replay.Summary}\")";
        output.WriteLine(summary);
        output.Flush();
        if (problem == null) return 0;
        error.WriteLine($"fletchwood: the replay {file} did not play back as recorded: {problem}.");
        return Diverged;
    }
}
