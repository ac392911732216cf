using Fletchwood.Platform.Input;
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Desktop;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Replay;
using Fletchwood.UI;

namespace Fletchwood.Tests.Replays;

public sealed class ReplayPlaybackTests
{
    /// <summary>A kind of match, how to record it, and what must have happened in it for the case to mean anything.</summary>
    public sealed record Case(string Name, DesktopOptions Options, int Frames, int Match = 1, Action<IPreferences>? Profile = null,
        Action<World, int>? Each = null, Func<World, bool>? Happened = null, Func<int, float>? FrameTime = null)
    {
        public override string ToString() => Name;
    }

    private static readonly DesktopOptions Auto = new() { Autoplay = AutoPlayer.DefaultSkill, Seed = 5 };

    public static TheoryData<Case> Cases() => new(
        new Case("the first match from the menu", Auto, 4000),
        // Begun by a press on the end screen, in the middle of a frame, after the tutorial of a fresh install.
        new Case("the match after the tutorial", Auto, 4000, Match: 2),
        new Case("level 1, its boss beaten", Auto with { Level = 1 }, 4000, Happened: w => GameController.instance!.level == 2),
        new Case("the match after a win, started by its continue", Auto with { Level = 1 }, 7000, Match: 2),
        new Case("level 30", Auto with { Level = 30 }, 2400),
        new Case("level 150", Auto with { Level = 150 }, 2400),
        new Case("a revive for a video", Auto with { Level = 150, Autoplay = 0f, Seed = 2 }, 6000, Happened: _ => Manager.instance!.isRevive),
        new Case("a boss at level 20", Auto with { Level = 20, Seed = 9 }, 6000, Happened: _ => Manager.instance!.isSpawnBoss),
        new Case("the arrow rain", new DesktopOptions { Level = 3, Seed = 4 }, 900, Profile: p => p.SetInt(GamePlayVariable.buffArrow, 1), Each: PressRainOnce,
            Happened: w => w.Prefs.GetInt(GamePlayVariable.buffArrow) == 0),
        new Case("a duel", new DesktopOptions { Duel = true, Seed = 6 }, 1200, Each: DuelShots),
        // What the run had counted: the third match's end is no longer the run's first (no daily bonus), and a
        // duel after the first skips no frames of its clock.
        new Case("the third match of a run", Auto, 9000, Match: 3),
        new Case("the second duel of a run, begun from the first's end screen", new DesktopOptions { Duel = true, Autoplay = AutoPlayer.DefaultSkill, Seed = 4 }, 15000, Match: 2),
        new Case("a duel by two gamepads", new DesktopOptions { Duel = true, Seed = 8 }, 1500, Each: PadShots,
            Happened: _ => UIManager.instance?.scoreA?.UILabelScore?.text is { } l && UIManager.instance.scoreB?.UILabelScore?.text is { } r && (l != "0" || r != "0")),
        // Its clock is the recorded one only from its start: the duel screen's timers must count from there too.
        new Case("the second duel of a run, begun by its continue", new DesktopOptions { Duel = true, Seed = 6 }, 16000, Match: 2, Each: DuelShotsAndContinue,
            Happened: _ => Manager.instance is { isMove: true }),
        new Case("a duel by the built-in player on both sides", new DesktopOptions { Duel = true, Autoplay = AutoPlayer.DefaultSkill, Seed = 3 }, 2400),
        new Case("a campaign match on a small screen", Auto with { Level = 12, Width = 800, Height = 600, Seed = 3 }, 2400),
        new Case("a windowed match: uneven frames, a stall, a resize", Auto with { Level = 8, Seed = 7 }, 2400, Each: ResizeOnce,
            FrameTime: f => f == 500 ? 0.6f : (f % 7) switch { 0 => 1f / 30, 1 or 2 => 1f / 144, _ => 1f / 60 },
            Happened: w => w.Screen.width == 1024));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_recorded_match_plays_back_to_the_same_results(Case c)
    {
        using var run = new RecordedRun();
        if (c.Profile != null) run.SeedProfile(c.Profile);
        bool happened = c.Happened == null;
        var files = run.Record(c.Options, c.Frames, c.Match, (w, f) =>
        {
            c.Each?.Invoke(w, f);
            if (!happened && GameController.instance is not null && Manager.instance is not null) happened = c.Happened!(w);
        }, c.FrameTime);
        Assert.True(happened, $"The recording of {c.Name} did not show what it is meant to.");
        Assert.True(files.Count >= c.Match, $"{files.Count} replays saved");
        string file = files[c.Match - 1];
        string recorded = run.LoggedSummary(file);

        var profile = run.ProfileRows();
        string analytics = run.Analytics();
        var (code, output, error, playback) = run.Play(file);

        // What the playback does was done once already: neither the profile nor the analytics hear of it again.
        Assert.Equal(profile, run.ProfileRows());
        Assert.Equal(analytics, run.Analytics());
        Assert.True(code == 0, error);
        Assert.Equal(recorded, output);
        Assert.Equal(recorded, playback!.Replay.Summary);
        Assert.Null(playback.Problem());
        Assert.True(playback.Player.FramesPlayed > 100, $"only {playback.Player.FramesPlayed} frames were recorded");
    }

    /// <summary>The window is made smaller in the middle of the match, as a player dragging its corner would.</summary>
    private static void ResizeOnce(World world, int frame)
    {
        if (frame == 700) world.Screen.Resize(1024, 600, false);
    }

    private static void PressRainOnce(World world, int frame)
    {
        if (frame != 200 || UIManager.instance?.buffArrowCollider is not { } rain) return;
        var at = RecordedRun.ScreenPointOf(world, rain);
        world.Input.FeedPointer(at, true);
        world.Input.FeedPointer(at, false);
    }

    /// <summary>Both pads at once: the first leans its stick and pulls a trigger, the second taps its d-pad and holds A, each then lets go.</summary>
    private static void PadShots(World world, int frame)
    {
        int phase = frame % 120;
        world.Input.FeedPad(0, new PadState(true, new Vector2(0f, phase < 20 ? 0.6f : 0f), false, false, false, false,
            phase is >= 20 and < 80 ? 1f : 0f, 0f, false));
        world.Input.FeedPad(1, new PadState(true, Vector2.Zero, phase < 12, false, false, false, 0f, 0f, phase is >= 30 and < 95));
    }

    /// <summary>The duel's shots, and its end screen's continue pressed as soon as it takes presses.</summary>
    private static void DuelShotsAndContinue(World world, int frame)
    {
        DuelShots(world, frame);
        if (frame % 30 != 0 || UIManager.instance?.end2PlayerPanel is not { activeInHierarchy: true } end
            || end.transform.FindDeep("Continue2PlayerGame")?.gameObject.GetComponent<Fletchwood.Platform.UI.UIButton>() is not { isActiveAndEnabled: true } again) return;
        var at = RecordedRun.ScreenPointOf(world, again);
        world.Input.FeedPointer(at, true);
        world.Input.FeedPointer(at, false);
    }

    /// <summary>Each side draws and looses now and then, the left one on its half, the right one on its own.</summary>
    private static void DuelShots(World world, int frame)
    {
        int phase = frame % 150;
        bool left = frame / 150 % 2 == 0;
        float x0 = left ? 300 : 980;
        if (phase is >= 60 and <= 90)
            world.Input.FeedPointer(new Vector2(x0 + (left ? -1 : 1) * (phase - 60) * 6, 360 - (phase - 60) * 2), held: phase < 90);
    }
}
