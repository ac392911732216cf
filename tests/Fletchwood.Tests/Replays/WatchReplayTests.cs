/*
 * Plays real matches to their end screens and checks the control there that shows the match again.
 * SessionWorlds holds the current world and swaps it for a playback when asked, then for a new
 * game on the player's store when Back is pressed. The viewer installed in a game's services
 * carries the request from the button: Later passes it on to SessionWorlds, while Noting only
 * writes down the file names.
 */
using Fletchwood.Core;
using Fletchwood.Desktop;
using Fletchwood.Desktop.Window;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Replays;
using Fletchwood.UI;

namespace Fletchwood.Tests.Replays;

public sealed class WatchReplayTests : IDisposable
{
    private readonly RecordedRun run = new();
    private readonly List<GameScene> scenes = new();
    private SessionWorlds? worlds;

    public void Dispose()
    {
        // The worlds and scenes go first because they record into the folder that run.Dispose
        // deletes.
        worlds?.Dispose();
        foreach (var s in scenes) s.Dispose();
        run.Dispose();
    }

    /// <summary>The game as the window opens it: recording into the data folder, with <paramref name="viewer"/> to show replays.</summary>
    private GameScene Game(IPreferences store, IReplayViewer? viewer, int? level)
    {
        var game = new GameScene(prefs: store, startLevel: level, before: w =>
        {
            MatchRecorder.Install(w, run.ReplayFolder, seed: 1);
            if (viewer != null) w.Services.Set(viewer);
        });
        scenes.Add(game);
        return game;
    }

    /// <summary>
    /// The first game needs its viewer before SessionWorlds exists, since SessionWorlds is built
    /// around that game's world. The function is therefore called only when a replay is asked for,
    /// and a null result makes Watch do nothing.
    /// </summary>
    private sealed class Later(Func<SessionWorlds?> worlds) : IReplayViewer
    {
        public void Watch(string file) => worlds()?.Watch(file);
    }

    private static readonly string[] Progress =
        [GamePlayVariable.gold, GamePlayVariable.level, GamePlayVariable.diamond, GamePlayVariable.curScore, GamePlayVariable.countPassLevel];

    [Fact]
    public void Watch_replay_on_the_win_screen_plays_the_match_with_pause_and_2x_and_back_returns_to_the_menu_on_an_untouched_store()
    {
        var store = new MemoryPreferences();
        var game = Game(store, new Later(() => worlds), level: 1);
        // The first function builds a game, on the given store or else the player's own; the
        // second builds the world that plays a replay.
        worlds = new SessionWorlds((s, viewer) => Game(s ?? store, viewer, level: null).world,
            p => GameSession.StartReplay(p, new DesktopOptions { Headless = true }, run.Folders, run.log, DesktopAudio.Silent()),
            run.log, game.world);

        var player = new AutoPlayer(game.world, seed: 2);
        game.RunUntil(() =>
        {
            // The condition also drives the match: each call feeds the built-in player its next
            // input until the win panel is up.
            if (game.ui.endWinPanel!.activeInHierarchy) return true;
            player.Feed();
            return false;
        }, 90f, "the level to be won");
        var watch = game.WhenEndScreenShows(game.ui.endWinPanel!, "WatchReplay");
        // Taken after the win has been counted, so any later difference would come from watching
        // the replay.
        var before = Progress.Select(k => store.GetInt(k)).ToList();

        game.Click(watch);
        // The click only leaves a request; the world is swapped here, outside the frame that
        // handled the click.
        Assert.True(worlds.SwitchIfAsked());
        var playback = worlds.Playback!;
        Assert.NotSame(store, worlds.Current.Prefs);

        while (!playback.Player.Started) worlds.Tick();
        worlds.Transport.Press(ReplayControl.Pause);
        int at = playback.Player.FramesPlayed;
        for (int i = 0; i < 10; i++) worlds.Tick();
        Assert.Equal(at, playback.Player.FramesPlayed);
        worlds.Transport.Press(ReplayControl.Pause);
        worlds.Transport.Press(ReplayControl.Speed);
        worlds.Tick();
        // One tick at double speed plays two frames, and the ten paused ticks before it must have
        // added none.
        Assert.Equal(at + 2, playback.Player.FramesPlayed);
        while (!playback.Over) worlds.Tick();
        Assert.Null(playback.Problem());
        Assert.Equal(playback.Replay.Summary, playback.Summary());
        Assert.Contains("level=2", playback.Summary());

        worlds.Transport.Press(ReplayControl.Back);
        // Back is acted on by the next tick, which ends the playback and opens the menu.
        worlds.Tick();

        Assert.Null(worlds.Playback);
        Assert.Same(store, worlds.Current.Prefs);
        Assert.True(UIManager.instance!.mainPanel!.activeInHierarchy, "back from the replay is the menu");
        Assert.Equal(before, Progress.Select(k => store.GetInt(k)).ToList());
    }

    private sealed class Noting : IReplayViewer
    {
        public readonly List<string> files = new();
        public void Watch(string file) => files.Add(file);
    }

    [Fact]
    public void A_lose_screen_left_up_past_its_recorded_time_still_shows_the_match_it_ends()
    {
        var viewer = new Noting();
        var game = Game(new MemoryPreferences(), viewer, level: 150);
        ToLoseScreen(game);
        // By now the recording has been closed and saved on its own, so the button has to find a
        // finished file and not a running one.
        game.Run(31f); // longer than an end screen is recorded
        Assert.Single(run.Saved());

        game.Click(game.WhenEndScreenShows(game.ui.endLosePanel!, "WatchReplay"));

        Assert.Equal(run.Saved(), viewer.files);
    }

    private static void ToLoseScreen(GameScene game)
    {
        game.RunUntil(() => game.ui.endLosePanel!.activeInHierarchy || game.ui.revivePanel!.activeInHierarchy, 120f, "the hero to fall");
        // The hero's fall may bring up the revive offer first; it has to be declined before the
        // lose screen can appear.
        if (game.ui.revivePanel!.activeInHierarchy) game.ClickWhenShown(game.ui.revivePanel, "NoThanks");
        game.RunUntil(() => game.ui.endLosePanel!.activeInHierarchy, 20f, "the lose screen");
    }

    [Fact]
    public void The_control_is_shown_on_the_lose_screen_only_where_replays_can_be_shown()
    {
        foreach (bool canShow in new[] { true, false })
        {
            var game = Game(new MemoryPreferences(), canShow ? new Later(() => null) : null, level: 150);
            ToLoseScreen(game);
            Assert.Equal(canShow, game.ui.watchReplayLoseGame!.activeInHierarchy);
            // The game also stays in the scenes list, so the test's own Dispose calls Dispose on
            // it a second time.
            game.Dispose();
        }
    }
}
