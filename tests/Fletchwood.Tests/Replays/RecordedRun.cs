using System.Numerics;
using Fletchwood.Desktop;
using Fletchwood.Desktop.Window;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Replay;
using Fletchwood.Platform.UI;
using Fletchwood.Replays;

namespace Fletchwood.Tests.Replays;

/// <summary>
/// A run the way the program makes one headless (the same session, recorder and built-in player),
/// in a data folder of its own, and the playback of what it recorded.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "fw-replay-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLog log = new();

    public DesktopFolders Folders => new(dir, Path.Combine(dir, "cache"), Path.Combine(dir, "log.txt"));

    public string ReplayFolder => GameSession.ReplayFolderOf(Folders);

    /// <summary>Rows put into the profile before the run (items in stock and the like).</summary>
    public void SeedProfile(Action<IPreferences> set)
    {
        using var profile = new SqlitePreferences(dir, log);
        set(profile);
    }

    /// <summary>Every row of the player's own store in the data folder.</summary>
    public IReadOnlyList<PreferenceRow> ProfileRows()
    {
        using var profile = new SqlitePreferences(dir, log);
        return profile.Rows().ToList();
    }

    /// <summary>The analytics events logged in the data folder so far.</summary>
    public string Analytics()
    {
        string path = Path.Combine(dir, SettingsLoader.AnalyticsFile);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames at 1/60 s (fewer once <paramref name="matches"/> replays are saved);
    /// <paramref name="each"/> may feed input or look on before every frame. The saved replays, oldest first.
    /// </summary>
    /// <remarks>With <paramref name="frameTime"/> the frames take the seconds it gives and the real time runs apart from them, as in a window.</remarks>
    public IReadOnlyList<string> Record(DesktopOptions options, int frames, int matches = 1, Action<World, int>? each = null,
        Func<int, float>? frameTime = null)
    {
        double real = 0;
        Func<double>? realtime = frameTime == null ? null : () => real;
        using (var world = GameSession.Start(options with { Headless = true, DataDir = dir }, Folders, log, options.Width, options.Height,
                   realtime, DesktopAudio.Silent()))
        {
            // As the headless program makes it: in a duel the built-in player takes the sides the options give it.
            var player = options.Player is { } auto ? new AutoPlayer(world, auto.Skill, options.Seed ?? 1, spending: !options.NoSpending, auto.Sides) : null;
            for (int f = 0; f < frames && Saved().Count < matches; f++)
            {
                player?.Feed();
                each?.Invoke(world, f);
                float dt = frameTime?.Invoke(f) ?? HeadlessRunner.FrameTime;
                // A window's clock is read a little after its frame time was measured.
                real += dt + 0.0003 * (f % 3);
                world.Frame(dt);
            }
        }
        return Saved();
    }

    public IReadOnlyList<string> Saved() => new ReplayFolder(ReplayFolder, 1000).Files();

    /// <summary>The summary line the recording logged as it saved <paramref name="file"/>.</summary>
    public string LoggedSummary(string file)
    {
        string prefix = $"Replay saved: {file} (";
        var line = log.Lines.Single(l => l.StartsWith(prefix, StringComparison.Ordinal));
        return line[prefix.Length..^1];
    }

    /// <summary>Plays a replay file headless as --replay does: the exit code and what it printed.</summary>
    public (int code, string output, string error, ReplayPlayback? playback) Play(string file, Action<World>? after = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        if (ReplayLoad.Open(file, error) is not { } replay) return (Program.BadArguments, output.ToString(), error.ToString(), null);
        var playback = new ReplayPlayback(replay);
        var options = new DesktopOptions { Headless = true, DataDir = dir, Replay = file };
        int code;
        using (var world = GameSession.StartReplay(playback, options, Folders, log, DesktopAudio.Silent()))
        {
            while (playback.Step()) { }
            code = ReplayLoad.Report(file, playback, output, error);
            after?.Invoke(world);
        }
        return (code, output.ToString().TrimEnd(), error.ToString(), playback);
    }

    /// <summary>Where a control of the interface sits on the screen.</summary>
    public static Vector2 ScreenPointOf(World world, UIButton button)
    {
        var p = button.transform.position;
        return UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
