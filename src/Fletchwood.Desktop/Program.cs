using Fletchwood.Desktop.Window;

namespace Fletchwood.Desktop;

public static class Program
{
    public const int BadArguments = 2;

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
        if (options.Levels is var (from, to))
        {
            Console.Out.Write(Fletchwood.Match.LevelDifficulty.Csv(from, to));
            return 0;
        }

        var folders = DesktopFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        using var log = new FileLog(folders.LogFile);
        using var shutdown = new ShutdownSignal();
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(options, folders, log, shutdown)
                : DesktopWindow.Run(options, folders, log, shutdown);
        }
        catch (Exception e)
        {
            log.Error($"The game stopped: {e}");
            return 1;
        }
    }
}
