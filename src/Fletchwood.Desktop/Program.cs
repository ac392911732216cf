/*
 * Turns the command line into one run and its exit code. Requests that only print or export are
 * answered first and return without touching the data folder. A game run then passes its checks in
 * order: usable folder, readable replay, reachable display, folder lock. Only after the lock is
 * held does the log open and control pass to HeadlessRunner or DesktopWindow, whose result becomes
 * the exit code.
 */
using Fletchwood.Desktop.Window;
using Fletchwood.Match;

namespace Fletchwood.Desktop;

public static class Program
{
    /// <summary>The game stopped on an error, or no window could open.</summary>
    public const int Failed = 1;
    /// <summary>A bad argument, or a data folder that cannot be created or written.</summary>
    public const int BadArguments = 2;
    /// <summary>Another run owns the data folder.</summary>
    public const int AlreadyRunning = 3;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"fletchwood: {e.Message}");
            Console.Error.WriteLine("Try 'fletchwood --help' for the list of options.");
            return BadArguments;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }
        // The pattern matches only when Levels has a value, so without that option control falls
        // through; Wheel below works the same way.
        if (options.Levels is var (from, to))
        {
            LevelDifficulty.WriteCsv(Console.Out, from, to);
            return 0;
        }
        if (options.Wheel is var (segment, fromAngle))
        {
            // The slowdown and turns come from the HUD layout the game content holds, so the
            // simulation needs no world.
            var wheel = Fletchwood.UI.HudLayout.Load(new Core.GameContent(Core.GameContent.LocateFolder())).luckySpin;
            var run = Progression.WheelSpin.Simulate(segment, fromAngle, wheel.decreaseSpeed, wheel.turns);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"steps {run.steps}, launch speed {run.speed:0.####}, rest angle {run.restAngle:0.####}"));
            return 0;
        }
        if (options.ExportSounds is { } soundDir) return SoundExport.Run(soundDir, Console.Out, Console.Error);

        // Everything that can refuse the run does so here, before a file, window or sound device is opened.
        var folders = DesktopFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        // This call also creates the folder, which TryLock needs in order to place its lock file.
        if (DataFolder.Unusable(folders.Data) is { } unusable)
        {
            Console.Error.WriteLine($"fletchwood: {unusable}");
            Console.Error.WriteLine("Progress could not be saved there; choose another folder with --data-dir DIR.");
            return BadArguments;
        }
        // A replay to show in the window is read first: a bad file is told before a window opens.
        Platform.Replay.Replay? replay = null;
        // The load runs only for a windowed replay. A headless one leaves replay null here,
        // because HeadlessRunner opens the file itself.
        if (options.Replay is { } replayFile && !options.Headless && (replay = ReplayLoad.Open(replayFile, Console.Error)) is null)
            return BadArguments;
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"fletchwood: cannot open a window: {noDisplay}.");
            Console.Error.WriteLine("Run with --headless to play without one, or start it under xvfb-run.");
            return Failed;
        }
        DataFolder? owner;
        try
        {
            // Null means another process holds the folder; other failures to open the lock file
            // arrive as exceptions and get their own message and code.
            owner = DataFolder.TryLock(folders.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"fletchwood: cannot lock the data folder {folders.Data}: {e.Message}");
            return BadArguments;
        }
        // Using accepts a null owner. Declared before the log and the shutdown signal, it is
        // disposed after them, so the folder stays locked until the log is closed.
        using var _ = owner;
        if (owner is null)
        {
            Console.Error.WriteLine($"fletchwood: Fletchwood is already running on the data folder {folders.Data}.");
            Console.Error.WriteLine("Close that one first: two at once would overwrite each other's progress.");
            return AlreadyRunning;
        }

        // Opened after the lock is won, so a second copy that is turned away adds nothing to the
        // running copy's log.
        using var log = new FileLog(folders.LogFile);
        using var shutdown = new ShutdownSignal();
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, folders, log, shutdown)
                : DesktopWindow.Run(options, folders, log, shutdown, replay);
        }
        catch (Exception e)
        {
            // The whole exception is logged, stack trace included, and Error echoes it to stderr;
            // the log is still open because its scope encloses this catch.
            log.Error($"The game stopped: {e}");
            return Failed;
        }
    }
}
