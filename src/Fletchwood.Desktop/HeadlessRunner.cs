using System.Globalization;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Desktop.Window;
using Fletchwood.Match;
using Fletchwood.Replays;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.UI;

namespace Fletchwood.Desktop;

/// <summary>Runs the world without a window, GPU or sound at a fixed 1/60 s per frame.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Frames between the built-in player's progress lines in the log: a minute.</summary>
    public const int ProgressFrames = 3600;

    public static int Run(DesktopOptions options, DesktopFolders folders, ILog log, ShutdownSignal shutdown)
    {
        if (options.Replay is { } file) return RunReplay(file, options, folders, log, shutdown);
        int limit = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        using var world = GameSession.Start(options, folders, log, options.Width, options.Height,
            realtime: null, DesktopAudio.Silent());
        var player = options.Player is { } auto ? new AutoPlayer(world, auto.Skill, options.Seed ?? 1, spending: !options.NoSpending, auto.Sides) : null;
        int frames = 0;
        while (frames < limit && !shutdown.Requested && !world.QuitRequested)
        {
            player?.Feed();
            world.Frame(FrameTime);
            frames++;
            // A long run leaves a trail of its progress, one line a minute, to plot it by.
            if (player != null && frames % ProgressFrames == 0) log.Info("Progress: " + Summary(world, frames, player));
        }
        if (shutdown.Requested) log.Info($"Stopped by {shutdown.Name} after {frames} frames.");
        Console.Out.WriteLine(Summary(world, frames, player));
        Console.Out.Flush();
        return shutdown.Requested ? shutdown.ExitCode : 0;
    }

    /// <summary>Plays a recorded match to its end and prints the summary line its recording ended with.</summary>
    public static int RunReplay(string file, DesktopOptions options, DesktopFolders folders, ILog log, ShutdownSignal shutdown)
    {
        if (ReplayLoad.Open(file, Console.Error) is not { } replay) return Program.BadArguments;
        var playback = new ReplayPlayback(replay);
        using var world = GameSession.StartReplay(playback, options, folders, log, DesktopAudio.Silent());
        while (!shutdown.Requested && playback.Step()) { }
        if (shutdown.Requested)
        {
            log.Info($"Stopped by {shutdown.Name} after {playback.Player.FramesPlayed} frames of the replay.");
            return shutdown.ExitCode;
        }
        return ReplayLoad.Report(file, playback, Console.Out, Console.Error);
    }

    /// <summary>
    /// The one line scripts read: how far the run got, what it left in the store, and how many arrows
    /// fly or stick and pool objects exist at the end, so a leak shows as a count that keeps growing.
    /// </summary>
    /// <summary>
    /// What a duel adds to the line: its scores and winner. With the built-in player they are those of the
    /// last duel it saw end ("none" before one has), with how many it has; otherwise those on screen now,
    /// the winner "none" until the duel ends.
    /// </summary>
    private static string DuelSummary(AutoPlayer? player)
    {
        var ui = UIManager.instance;
        if (player is { duelSides: not DuelSide.None })
            return string.Create(CultureInfo.InvariantCulture,
                $" duels={player.duels} leftScore={player.lastLeftScore} rightScore={player.lastRightScore} winner={player.lastWinner}");
        if (GameController.instance?.modeGame != ModeGame.TwoPlayer || ui == null) return "";
        bool ended = ui.end2PlayerPanel is { activeInHierarchy: true };
        string left = (ended ? ui.scoreLeftPlayer : ui.scoreA?.UILabelScore)?.text ?? "0";
        string right = (ended ? ui.scoreRightPlayer : ui.scoreB?.UILabelScore)?.text ?? "0";
        string winner = !ended ? "none"
            : int.TryParse(left, out int a) && int.TryParse(right, out int b) ? (a > b ? "left" : a < b ? "right" : "draw") : "none";
        return $" leftScore={left} rightScore={right} winner={winner}";
    }

    public static string Summary(World world, int frames, AutoPlayer? player = null)
    {
        var arrows = new List<ArrowController>();
        world.FindAll(arrows);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"fletchwood: frames={frames} scene={world.Scenes.ActiveScene.buildIndex} time={world.Time.time:0.00} "
            + $"level={world.Prefs.GetInt(GamePlayVariable.level)} gold={world.Prefs.GetInt(GamePlayVariable.gold)} "
            + $"arrows={arrows.Count} pooled={world.Pool.LentCount() + world.Pool.FreeCount()}");
        line += DuelSummary(player);
        if (player is null) return line;
        // What the shop took this run; a player that never buys shows zeros.
        var shop = UIManager.instance?.Shop;
        return line + $" wins={player.wins} losses={player.losses} shots={player.shots}"
            + $" upgradeGold={shop?.goldSpentOnUpgrades ?? 0} skinGold={shop?.goldSpentOnSkins ?? 0} skinDiamonds={shop?.diamondsSpentOnSkins ?? 0}";
    }
}
