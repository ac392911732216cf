/*
 * Launches the real play script three times and compares what it printed and which dotnet commands
 * it ran. The constructor copies the repository into a unique temp folder and writes a wrapper
 * named dotnet; Play puts that wrapper first on PATH and returns the commands added by its own
 * launch. The order of the launches matters: the first has nothing built, the second has no change
 * to pick up, and the third follows a touched content file. Dispose removes the copy, the wrapper
 * and the command list together.
 */
using System.Diagnostics;

namespace Fletchwood.Tests.Desktop;

/// <summary>
/// Runs scripts/play.sh in a fresh copy of the sources, with a dotnet first on PATH that notes every
/// command it is given and then runs the real one, so the test sees what each launch builds.
/// </summary>
public sealed class PlayScriptTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private readonly string root = Path.Combine(Path.GetTempPath(), "fletchwood-play-" + Guid.NewGuid().ToString("N"));
    private string Copy => Path.Combine(root, "repo");
    private string Commands => Path.Combine(root, "dotnet-commands.txt");

    public PlayScriptTests()
    {
        string source = RepositoryRoot();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            string[] parts = relative.Split(Path.DirectorySeparatorChar);
            // Leaving out build output is what forces the first launch to build. Whole path parts
            // are compared, so a folder named "binary" would still be copied.
            if (parts.Any(p => p is "bin" or "obj" or ".git" or "TestResults" or "BenchmarkDotNet.Artifacts")) continue;
            string target = Path.Combine(Copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string wrapper = Path.Combine(root, "bin", "dotnet");
        Directory.CreateDirectory(Path.GetDirectoryName(wrapper)!);
        // "$*" joins the arguments into one logged line, while "$@" hands them on unsplit. The
        // exec replaces the shell, so the real dotnet's output and exit code reach the script
        // unchanged.
        File.WriteAllText(wrapper, $"#!/bin/sh\necho \"$*\" >> '{Commands}'\nexec '{RealDotnet()}' \"$@\"\n");
        // Without the execute bit the search along PATH would pass over the wrapper and no command
        // would be noted.
        File.SetUnixFileMode(wrapper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Play_builds_only_the_program_quietly_and_only_after_a_change()
    {
        var first = Play();
        var second = Play();
        // A minute ahead makes the file newer than anything the first launch built, however coarse
        // the file system's times are.
        File.SetLastWriteTimeUtc(Path.Combine(Copy, "content", "theme.json"), DateTime.UtcNow.AddMinutes(1));
        var third = Play();

        foreach (var run in new[] { first, second, third })
        {
            Assert.True(run.Code == 0, run.Error);
            Assert.Matches(@"\Afletchwood: frames=10 [^\n]*\n\z", run.Output); // the game's line and nothing else
            Assert.Equal("", run.Error);
        }
        Assert.Matches(@"\Abuild \S+/src/Fletchwood\.Desktop -c Release .*\n\S+/Fletchwood\.Desktop\.dll --headless", first.Commands);
        Assert.DoesNotContain("build", second.Commands);
        Assert.StartsWith("build ", third.Commands);
        Assert.False(Directory.Exists(Path.Combine(Copy, "tests", "Fletchwood.Tests", "bin")), "playing built the tests");
    }

    private (int Code, string Output, string Error, string Commands) Play()
    {
        // Remembers how much of the list earlier launches wrote, so the slice at the end holds
        // only this launch's commands. Both lengths count characters of the decoded text, so they
        // agree.
        int seen = File.Exists(Commands) ? File.ReadAllText(Commands).Length : 0;
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (string a in new[] { Path.Combine(Copy, "scripts", "play.sh"), "--headless", "--frames", "10", "--data-dir", "data" })
            start.ArgumentList.Add(a);
        start.Environment["PATH"] = Path.Combine(root, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        // No build servers left running after the test.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["UseSharedCompilation"] = "false";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var run = Process.Start(start)!;
        // Both streams are read while the script runs; a pipe that nobody empties could fill up
        // and block it until the timeout.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(Patience))
        {
            // The script starts dotnet processes of its own, so stopping bash alone could leave
            // them running in the folder that Dispose deletes.
            run.Kill(entireProcessTree: true);
            Assert.Fail($"play.sh did not finish in {Patience.TotalMinutes} minutes");
        }
        run.WaitForExit();
        return (run.ExitCode, output.Result, error.Result, File.ReadAllText(Commands)[seen..]);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // depth of that output folder does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fletchwood.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    // The SDK names its own host while tests run; elsewhere the first dotnet on PATH.
    private static string RealDotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "dotnet")).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("no dotnet on PATH");
}
