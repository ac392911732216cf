using System.Diagnostics;
using System.Numerics;
using Fletchwood.Desktop;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// A headless run built the way the program builds one (the same session, so every match is recorded into a
/// data folder of its own), on a store kept in memory, and the program itself asked to play a recording back.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "fw-proof-run-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLog log = new();
    public readonly World world;
    private int savedSeen;

    public ProgramRun(int seed, IPreferences prefs, bool duel = false, Action<World>? before = null)
    {
        var folders = new DesktopFolders(dir, Path.Combine(dir, "cache"), Path.Combine(dir, "log.txt"));
        world = GameSession.Start(new DesktopOptions { Headless = true, DataDir = dir, Seed = seed, Duel = duel }, folders, log,
            1280, 720, null, DesktopAudio.Silent(), attach: before, store: prefs);
    }

    /// <summary>The replays saved since the last call, each with the summary line it was saved with.</summary>
    public IEnumerable<(string file, string summary)> NewlySaved()
    {
        const string prefix = "Replay saved: ";
        var lines = log.Lines;
        for (; savedSeen < lines.Count; savedSeen++)
        {
            string line = lines[savedSeen];
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            int open = line.IndexOf(" (fletchwood: ", StringComparison.Ordinal);
            yield return (line[prefix.Length..open], line[(open + 2)..^1]);
        }
    }

    /// <summary>The program plays <paramref name="file"/> back headless: its exit code and what it printed.</summary>
    public static (int code, string output, string error) PlayBack(string file)
    {
        string data = Path.Combine(Path.GetTempPath(), "fw-proof-playback-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Fletchwood.Desktop.dll"), "--headless", "--data-dir", data, "--replay", file })
            start.ArgumentList.Add(a);
        try
        {
            using var run = Process.Start(start) ?? throw new InvalidOperationException("could not start the program");
            var output = run.StandardOutput.ReadToEndAsync();
            var error = run.StandardError.ReadToEndAsync();
            if (!run.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                run.Kill();
                Assert.Fail($"the playback of {file} did not finish in 3 minutes");
            }
            run.WaitForExit();
            return (run.ExitCode, output.Result.TrimEnd(), error.Result);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Presses and lifts the pointer on a control where it is drawn, as a person's click.</summary>
    public void Press(UIButton button)
    {
        var p = button.transform.position;
        var at = UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y));
        world.Input.FeedPointer(at, true);
        world.Frame(GameScene.Frame);
        world.Input.FeedPointer(at, false);
        world.Frame(GameScene.Frame);
    }

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
