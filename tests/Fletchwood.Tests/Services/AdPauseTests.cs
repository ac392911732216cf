/*
 * Boots the whole game in a World, feeds it pointer and key input frame by frame, and checks that
 * an advertisement freezes a match and then hands it back in the state it was in. The constructor
 * boots to the game scene and keeps the overlay network. Each test starts a match, opens an
 * advertisement through BridgeController, and lets simulated time pass with Run, Click and
 * PressKey, which are what step the world. Frozen play is proved by comparing the world's clock or
 * Snapshot strings taken before and after that time.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.Tests.Match;
using Fletchwood.UI;
using Tolvane.Bridge;

namespace Fletchwood.Tests.Services;

/// <summary>An advertisement over a match, in the game as it boots, pressed through the pointer like a player would.</summary>
public sealed class AdPauseTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly World world;
    private readonly OverlayAdNetwork overlay;

    /// <summary>
    /// The saved progress goes in with the world and the advertisement settings before
    /// GameBoot.Install, so both are in place when the game boots. The loop then allows at most 300
    /// frames, five simulated seconds, and the assertion after it turns a boot that never arrives
    /// into a clear failure.
    /// </summary>
    public AdPauseTests()
    {
        var prefs = new MemoryPreferences();
        // A returning player past the tutorial, so the creeps shoot from the start.
        prefs.SetInt(GamePlayVariable.isPlayTutorial, 1);
        prefs.SetInt(GamePlayVariable.level, 3);
        world = new World(new WorldOptions { Seed = 7, Prefs = prefs });
        // Long enough that nothing closes by itself while the test watches.
        world.Services.Set(new GameSettings { ads = new GameSettings.AdSettings { loadDelaySeconds = 0.5f, cardSeconds = 40f, videoSeconds = 40f } });
        GameBoot.Install(world, new BootOptions());
        for (int i = 0; i < 300 && world.Scenes.ActiveScene.buildIndex != GameBoot.GameScene; i++) world.Frame(Frame);
        Assert.Equal(GameBoot.GameScene, world.Scenes.ActiveScene.buildIndex);
        overlay = Assert.IsType<OverlayAdNetwork>(world.Services.Get<IAdNetwork>());
        Run(1f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Rounds the frame count, because the float division can land just under a whole number and
    /// truncating would lose a frame. Run(8f) is 480 frames and Run(Frame) exactly one. The pointer
    /// is fed as released each time, so no press lingers.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            world.Input.FeedPointer(Vector2.Zero, false);
            world.Frame(Frame);
        }
    }

    /// <summary>
    /// Takes two frames, one pressed and one released. It asserts only that the button is active,
    /// not that it received the press, which lets a test press a control that lies beneath an
    /// advertisement.
    /// </summary>
    private void Click(UIButton button)
    {
        Assert.True(button.isActiveAndEnabled, $"'{button.gameObject.name}' is not on screen");
        var p = button.transform.position;
        var at = UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y));
        world.Input.FeedPointer(at, true);
        world.Frame(Frame);
        world.Input.FeedPointer(at, false);
        world.Frame(Frame);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so a later press of the same key
    /// counts as a new one.
    /// </summary>
    private void PressKey(Key key)
    {
        world.Input.FeedKey(key, true);
        world.Frame(Frame);
        world.Input.FeedKey(key, false);
        world.Frame(Frame);
    }

    private static UIButton Button(GameObject panel, string name) =>
        panel.transform.FindDeep(name)?.gameObject.GetComponent<UIButton>()
        ?? throw new InvalidOperationException($"No button '{name}' under '{panel.name}'.");

    /// <summary>
    /// Steps one frame at a time, up to 600, until the match runs, an enemy exists and the bow
    /// holds an arrow. Without enemies a snapshot would have nothing that could move or fire.
    /// </summary>
    private void StartMatch()
    {
        Click(Button(UIManager.instance!.mainPanel!, "PlayButton"));
        for (int i = 0; i < 600 && !(GameController.instance!.stateGame == StateGame.RunningGame
                 && ScriptedMatchTests.Enemies().Any() && Manager.instance?.player is { bow.currentArrow: not null }); i++)
            Run(Frame);
        Assert.Equal(StateGame.RunningGame, GameController.instance!.stateGame);
        Assert.True(ScriptedMatchTests.Enemies().Any());
    }

    /// <summary>Everything that would move if the match ran on: the clocks, the hero, each enemy's shot cycle.</summary>
    private string Snapshot()
    {
        // The R format writes each float so that it reads back exactly, so even a tiny advance in
        // a clock or shot cycle changes the string.
        var hero = Manager.instance!.player!;
        var enemies = string.Join(";", ScriptedMatchTests.Enemies().Select(e =>
            $"{e.curTime:R},{e.forceFire:R},{e.isFiring},{e.transform.position}"));
        return $"time={world.Time.time:R} steps={world.FixedStepCount} hero={hero.curHp:R},{hero.transform.position} enemies={enemies}";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_match_stands_still_under_an_advertisement_and_goes_on_when_it_is_closed(bool video)
    {
        StartMatch();
        var gc = GameController.instance!;
        if (video) BridgeController.instance!.ShowRewardedAd(null, null);
        else
        {
            AdsClient.Instance!.settimeshowad(0f); // past the pacing gate: this test is about what the card does
            BridgeController.instance!.ShowIntersitialAd(null);
        }
        Assert.True(overlay.IsShowing);
        Assert.Equal(video, overlay.IsShowingRewardedVideo);
        Assert.Equal(0f, world.Time.timeScale);

        string before = Snapshot();
        Run(8f);
        Assert.Equal(before, Snapshot());
        // Presses meant for the game reach only the advertisement: neither the pause key nor a press on the pause control.
        PressKey(Key.Escape);
        Assert.False(UIManager.instance!.pausePanel2!.activeSelf);
        Click(Button(UIManager.instance.gameplayPanel!, "PauseButton"));
        Assert.False(UIManager.instance.pausePanel2.activeSelf);
        // A press that wrongly got through has another second to show an effect before the
        // snapshots are compared.
        Run(1f);
        Assert.Equal(before, Snapshot());
        Assert.Equal(StateGame.RunningGame, gc.stateGame);
        Assert.True(overlay.IsShowing);

        Click(overlay.CloseButton!);
        Assert.False(overlay.IsShowing);
        Assert.Equal(1f, world.Time.timeScale);
        // Read after the closing click, whose own two frames would otherwise count towards the
        // second measured next.
        float closedAt = world.Time.time;
        Run(1f);
        Assert.InRange(world.Time.time - closedAt, 0.95f, 1.05f);
        // The keys are the game's again.
        PressKey(Key.Escape);
        Assert.True(UIManager.instance.pausePanel2.activeSelf);
    }

    /// <summary>
    /// Time is already stopped when the advertisement opens here. If closing it set the scale to 1
    /// instead of giving back the earlier 0, the match would run on behind the open pause menu.
    /// </summary>
    [Fact]
    public void A_pause_menu_open_under_an_advertisement_is_still_open_and_paused_after_it()
    {
        StartMatch();
        Click(Button(UIManager.instance!.gameplayPanel!, "PauseButton"));
        Assert.True(UIManager.instance.pausePanel2!.activeSelf);
        Assert.Equal(0f, world.Time.timeScale);

        BridgeController.instance!.ShowRewardedAd(null, null);
        Assert.True(overlay.IsShowingRewardedVideo);
        Run(1f);
        Click(overlay.CloseButton!);

        Assert.False(overlay.IsShowing);
        Assert.Equal(0f, world.Time.timeScale);
        Assert.True(UIManager.instance.pausePanel2.activeSelf);
        Assert.Equal(StateGame.PauseGame, GameController.instance!.stateGame);
        // Exact equality is right here: with a scale of 0, sixty more frames add nothing to the
        // clock.
        float time = world.Time.time;
        Run(1f);
        Assert.Equal(time, world.Time.time);
    }
}
