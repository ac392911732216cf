using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Engines;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Benchmarks;

/// <summary>
/// Whole stretches of play, headless, as the built-in player plays them: one level-1 match from the
/// frame it starts to the win. Each match gets a world of its own, booted to its menu and led into the
/// match by the built-in player before the clock starts (the boot is the start-up benchmark's). The
/// runtime is set as the game ships it (hot methods optimised at once), and ten matches warm it up
/// first: what is measured is a match in a running game, not the compiler's first pass over the
/// code (the first match of a process is the start-up benchmark's and the headless runs' business).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShippedRuntime))]
public class WholeMatchBenchmarks
{
    /// <summary>Far more frames than a won level-1 match takes: a match still going by then is lost or stuck.</summary>
    public const int FrameLimit = 30_000;
    private World? world;
    private AutoPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The load: one real match, won by the built-in player without a loss.
        BuildMatch();
        int frames = MatchFrames = PlayToTheWin();
        Console.WriteLine($"// a level-1 match: {frames} frames, {frames / 60.0:0.00} s of game time");
        if (player.wins != 1 || player.losses != 0)
            throw new InvalidOperationException($"The built-in player ended level 1 with {player.wins} wins and {player.losses} losses.");
        if (frames < 600) throw new InvalidOperationException($"A level-1 match won in {frames} frames is not a whole match.");
        world!.Dispose();
        world = null;
    }

    /// <summary>Frames of the last match played, from its start to the win: a match lasts this ÷ 60 seconds of game time.</summary>
    public static int MatchFrames { get; private set; }

    [IterationSetup]
    public void BuildMatch()
    {
        world?.Dispose();
        world = new World(new WorldOptions { Seed = 1 });
        GameBoot.Install(world, new BootOptions { StartLevel = 1 });
        player = new AutoPlayer(world, seed: 1);
        for (int frame = 0; GameController.instance is not { stateGame: StateGame.RunningGame }; frame++)
        {
            if (frame > FrameLimit) throw new InvalidOperationException("The built-in player never started a match from the menu.");
            player.Feed();
            world.Frame(1f / 60);
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        world?.Dispose();
        world = null;
    }

    [Benchmark]
    public int LevelOneMatchWithTheBuiltInPlayer() => PlayToTheWin();

    /// <summary>The desktop program's runtime setting, which a benchmark process does not read from it.</summary>
    private sealed class ShippedRuntime : ManualConfig
    {
        public ShippedRuntime() =>
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(10).WithIterationCount(15)
                .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")));
    }

    private int PlayToTheWin()
    {
        var w = world!;
        for (int frame = 1; frame <= FrameLimit; frame++)
        {
            player.Feed();
            w.Frame(1f / 60);
            if (player.wins + player.losses > 0) return frame;
        }
        throw new InvalidOperationException($"Level 1 was not over after {FrameLimit} frames.");
    }
}

/// <summary>
/// From nothing to the first frame of the main menu, headless: the world, the boot, the splash and
/// loading scenes, the game scene built and its menu shown. The first launch in a fresh process
/// pays for compiling the game's code, as a player's start does; later ones show the warm cost.
/// It has no setup to check its load in, which would warm the cold launch up: the run itself throws
/// unless the menu is really on screen.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FirstInProcess")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, id: "Warm")]
public class StartUpBenchmarks
{
    /// <summary>Frames a healthy boot needs at most to show the menu.</summary>
    public const int FrameLimit = 3_000;

    [Benchmark]
    public int ToTheFirstMainMenuFrame()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameBoot.Install(world, new BootOptions());
        for (int frame = 1; frame <= FrameLimit; frame++)
        {
            world.Frame(1f / 60);
            if (world.Scenes.ActiveScene.buildIndex == GameBoot.GameScene && UIManager.instance?.mainPanel is { activeInHierarchy: true })
                return frame;
        }
        throw new InvalidOperationException($"No main menu after {FrameLimit} frames.");
    }
}

/// <summary>
/// A hundred matches in a row in one world, played by the built-in player from level 1, for what
/// memory a long session holds on to: the process's peak working set is written to the log at the
/// end, next to the allocation column. The run itself throws unless all hundred matches were played.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1)]
public class LongSessionBenchmarks
{
    public const int Matches = 100;
    /// <summary>Generous for a hundred matches; a session still short of them by then is stuck.</summary>
    public const int FrameLimit = Matches * 20_000;

    [Benchmark]
    public int HundredMatches()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameBoot.Install(world, new BootOptions { StartLevel = 1 });
        var player = new AutoPlayer(world, seed: 1);
        for (int frame = 1; frame <= FrameLimit; frame++)
        {
            player.Feed();
            world.Frame(1f / 60);
            if (player.wins + player.losses >= Matches) return frame;
        }
        throw new InvalidOperationException($"Only {player.wins + player.losses} of {Matches} matches after {FrameLimit} frames.");
    }

    [GlobalCleanup]
    public void Report()
    {
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"// Peak working set after {Matches} matches: {self.PeakWorkingSet64 / (1024 * 1024)} MB");
    }
}
