/*
 * Exercises the built-in advertisement overlay through the same route the game uses:
 * BridgeController asks, AdsClient passes it on, and OverlayAdNetwork loads, shows and closes.
 * OverlayRig builds a small world with just those parts and a memory log, and time moves only when
 * a test runs frames. Most tests first run past the load delay, then show an advertisement, and
 * compare the callbacks, the log and the overlay's state. The timing theory repeats the whole
 * cycle with extreme settings and checks on each frame that the visible labels agree with the
 * overlay's flags.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.Tests.Services;

public class OverlayAdNetworkTests
{
    /// <summary>
    /// Seconds of real time per frame. Durations in these tests are turned into whole numbers of
    /// such frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>The game's own path to the overlay: the client registers it because nothing else is.</summary>
    private sealed class OverlayRig : IDisposable
    {
        public readonly World world;
        public readonly MemoryLog log = new();
        public readonly OverlayAdNetwork overlay;
        public readonly BridgeController bridge;

        public OverlayRig(GameSettings.AdSettings ads)
        {
            world = new World(new WorldOptions { Seed = 1, Log = log });
            // The settings go in before any component is added, so they are there when AdsClient
            // wakes.
            world.Services.Set(new GameSettings { ads = ads });
            var go = new GameObject(world, "Services");
            go.AddComponent<AdsClient>();
            bridge = go.AddComponent<BridgeController>();
            // No frame has run yet, so the network must have been registered while AdsClient was
            // being added. A different implementation fails here at once.
            overlay = Assert.IsType<OverlayAdNetwork>(world.Services.Get<IAdNetwork>());
            // This first frame already uses 0.1 s of real time, which tests close to a time limit
            // have to allow for.
            world.Frame(Frame);
        }

        public void RunReal(float seconds)
        {
            // Rounded, not truncated, because a float quotient can fall just under a whole number
            // and lose a frame. 5.2 s becomes 52 frames.
            for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Frame(Frame);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// The tests' running times are chosen around these values: 1 s to load, 5 s of video and 3 s
    /// of card. Changing one means rechecking the RunReal calls.
    /// </summary>
    private static GameSettings.AdSettings Ads(bool failToLoad = false, bool noFill = false) => new()
    {
        loadDelaySeconds = 1f, videoSeconds = 5f, cardSeconds = 3f, failToLoad = failToLoad, noFill = noFill,
    };

    [Fact]
    public void AdvertisementsLoadAfterTheirDelayInRealTime()
    {
        using var rig = new OverlayRig(Ads());
        rig.world.Time.timeScale = 0f; // a paused game does not hold up the network
        var video = rig.overlay.RewardedVideo;
        // With the rig's first frame this makes 0.8 s, still short of the 1 s delay; the 0.4 s
        // further down brings it to 1.2 s.
        rig.RunReal(0.7f);
        Assert.False(video.IsLoaded());
        Assert.False(AdsClient.Instance!.IsReady());
        rig.RunReal(0.4f);
        Assert.True(video.IsLoaded());
        Assert.True(AdsClient.Instance!.IsReady());
        // An exact count, so a loaded event raised again on later frames would fail.
        Assert.Equal(1, rig.log.Lines.Count(l => l == "HandleAdLoadedVideoRewarded"));
        Assert.Equal(1, rig.log.Lines.Count(l => l == "HandleInterstitialLoaded event received."));
    }

    [Theory]
    [InlineData(true, false, OverlayAdNetwork.NetworkErrorMessage)]
    [InlineData(false, true, OverlayAdNetwork.NoFillMessage)]
    public void AFailedLoadIsLoggedAndNothingEverShows(bool failToLoad, bool noFill, string message)
    {
        using var rig = new OverlayRig(Ads(failToLoad, noFill));
        // Twice the load delay, so both loads have certainly failed before anything is asked to
        // show.
        rig.RunReal(2f);
        var cb = new Callbacks();
        rig.bridge.ShowRewardedAd(cb.onRewarded, cb.onClosed);
        rig.bridge.ShowIntersitialAd(null);
        rig.RunReal(2f);

        Assert.False(rig.overlay.IsShowing);
        Assert.False(rig.overlay.RewardedVideo.IsLoaded());
        // A request that cannot be shown runs neither callback, so the caller does not see it as a
        // closed video.
        Assert.Equal((0, 0), (cb.rewarded, cb.closed));
        Assert.Contains($"{message} HandleAdFailedToLoadVideoRewarded overlay rewarded video ''", rig.log.Lines);
        Assert.Contains("Interstitial is not ready yet.", rig.log.Lines);
        Assert.Contains(rig.log.Lines, l => l.StartsWith("Ad network: overlay interstitial") && l.EndsWith($"failed to load: {message}."));
    }

    [Fact]
    public void ClosingTheVideoBeforeItsEndForfeitsTheReward()
    {
        using var rig = new OverlayRig(Ads());
        rig.RunReal(1.5f);
        var cb = new Callbacks();
        rig.bridge.ShowRewardedAd(cb.onRewarded, cb.onClosed);
        // Game time is frozen while the video plays, yet its countdown must go on. After 2 s of 5
        // about 3 s are left, and the range allows half a second either way.
        rig.world.Time.timeScale = 0f;
        rig.RunReal(2f);

        Assert.True(rig.overlay.IsShowingRewardedVideo);
        Assert.False(rig.overlay.IsVideoFinished);
        Assert.InRange(rig.overlay.SecondsLeft, 2.5f, 3.5f);
        Assert.True(rig.overlay.CloseButton!.Press());
        Assert.False(rig.overlay.IsShowing);
        // Leaving early reports closed and not rewarded; the two results exclude each other.
        Assert.Equal((0, 1), (cb.rewarded, cb.closed));
        Assert.DoesNotContain("HandleRewardBasedVideoRewarded", rig.log.Lines);
    }

    [Fact]
    public void AVideoWatchedToItsEndRewardsWhenClosed()
    {
        using var rig = new OverlayRig(Ads());
        rig.RunReal(1.5f);
        var cb = new Callbacks();
        rig.bridge.ShowRewardedAd(cb.onRewarded, cb.onClosed);
        // Slightly more than the 5 s of video, so the end is passed whatever frame it falls on.
        rig.RunReal(5.2f);

        Assert.True(rig.overlay.IsVideoFinished);
        Assert.Contains("HandleRewardBasedVideoRewarded", rig.log.Lines);
        Assert.Equal((0, 0), (cb.rewarded, cb.closed)); // still on screen: nothing yet
        rig.RunReal(3f);
        Assert.True(rig.overlay.IsShowing); // a finished video waits for the player

        rig.overlay.CloseButton!.Press();
        // Closing a finished video reports only the reward, and onClosed is not called as well.
        Assert.Equal((1, 0), (cb.rewarded, cb.closed));
        // The filter keeps the rewarded video's events and drops the interstitial's, whose lines
        // do not contain VideoRewarded. The order of what remains is then compared exactly.
        var lines = rig.log.Lines.Where(l => l.StartsWith("Handle") && l.Contains("VideoRewarded")).ToList();
        // The reward already asked for the next video, which loaded while this one waited to be closed.
        Assert.Equal(
            ["HandleAdLoadedVideoRewarded", "HandleAdOpeningVideoRewarded", "HandleAdStartedVideoRewarded",
             "HandleRewardBasedVideoRewarded", "HandleCompleteVideoRewarded", "HandleAdLoadedVideoRewarded",
             "HandleAdCloseVideoRewarded"],
            lines);
        Assert.True(AdsClient.Instance!.IsReady());
    }

    [Fact]
    public void TheCardClosesItselfAndTheOverlayTakesEveryPressMeanwhile()
    {
        using var rig = new OverlayRig(Ads());
        // This button lies under the centre of the screen, where Click presses. The last assertion
        // proves that the press reaches it once the card is gone, so the zero before that is the
        // overlay's doing.
        var gameButton = new GameObject(rig.world, "PlayAgain").AddComponent<UIButton>();
        gameButton.size = new Vector2(400, 200);
        int clicks = 0;
        gameButton.onClick += () => clicks++;
        rig.RunReal(1.5f);

        rig.bridge.ShowIntersitialAd(null);
        Assert.True(rig.overlay.IsShowing);
        Assert.False(rig.overlay.IsShowingRewardedVideo);
        Click(rig.world);
        Assert.Equal(0, clicks);
        Assert.True(UIInputRouter.For(rig.world).IsPointerOverUI);

        // The click above already took two frames, and 3.2 s more takes the card past its 3 s.
        rig.RunReal(3.2f);
        Assert.False(rig.overlay.IsShowing);
        Click(rig.world);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LearnMoreLeavesTheGameForAnalytics()
    {
        using var rig = new OverlayRig(Ads());
        // The recorder is registered after the client and the overlay exist, so its events arrive
        // only if the analytics service is looked up when the button is pressed.
        var analytics = new RecordingAnalytics();
        rig.world.Services.Set<IAnalytics>(analytics);
        rig.RunReal(1.5f);

        rig.bridge.ShowIntersitialAd(null);
        rig.overlay.LearnMoreButton!.Press();
        // Closed by hand rather than waiting out the card, so the video can be shown next. Null
        // callbacks must be accepted for both kinds.
        rig.overlay.CloseCurrent();
        rig.bridge.ShowRewardedAd(null, null);
        rig.overlay.LearnMoreButton!.Press();
        rig.overlay.CloseCurrent();

        Assert.Equal(["Admod_Click_Interstitial", "Admod_Click_VideoRewarded"], analytics.events);
        Assert.False(rig.overlay.IsShowing);
    }

    /// <summary>
    /// Three settings times six values gives 18 cases: negative, zero, shorter than a frame, not a
    /// number, infinite and huge.
    /// </summary>
    public static TheoryData<string, float> OddTimings()
    {
        var data = new TheoryData<string, float>();
        foreach (var field in new[] { "loadDelaySeconds", "videoSeconds", "cardSeconds" })
            foreach (var value in new[] { -5f, 0f, 0.001f, float.NaN, float.PositiveInfinity, 1e9f })
                data.Add(field, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddTimings))]
    public void Whatever_a_timing_is_set_to_the_overlay_loads_shows_one_state_at_a_time_can_be_closed_and_ends(string field, float value)
    {
        var ads = Ads();
        switch (field)
        {
            case "loadDelaySeconds": ads.loadDelaySeconds = value; break;
            case "videoSeconds": ads.videoSeconds = value; break;
            default: ads.cardSeconds = value; break;
        }
        using var rig = new OverlayRig(ads);
        var w = rig.world;
        // Nothing may take longer than the longest a setting allows, plus a little.
        int Limit(SettingRange r) => (int)((r.Max + 1f) / Frame);
        // Remembers the close button seen on the previous checked frame. AssertOneSoundState reads
        // and updates it, so the same variable must be passed each time.
        UIButton? close = null;

        // The frame limit turns a load that never finishes into a failed assertion instead of an
        // endless loop. A maximum of 60 s, for example, would allow about 610 frames.
        for (int i = 0; i < Limit(SettingRanges.AdLoadDelaySeconds) && !AdsClient.Instance!.IsReady(); i++) w.Frame(Frame);
        Assert.True(AdsClient.Instance!.IsReady(), "the video never loaded");

        rig.bridge.ShowIntersitialAd(null);
        Assert.True(rig.overlay.IsShowing, "the card did not show");
        for (int i = 0; i < Limit(SettingRanges.AdCardSeconds) && rig.overlay.IsShowing; i++)
        {
            w.Frame(Frame);
            AssertOneSoundState(rig, ref close);
        }
        Assert.False(rig.overlay.IsShowing, "the card never closed itself");

        var cb = new Callbacks();
        rig.bridge.ShowRewardedAd(cb.onRewarded, cb.onClosed);
        Assert.True(rig.overlay.IsShowingRewardedVideo, "the video did not show");
        for (int i = 0; i < Limit(SettingRanges.AdVideoSeconds) && !rig.overlay.IsVideoFinished; i++)
        {
            w.Frame(Frame);
            AssertOneSoundState(rig, ref close);
        }
        Assert.True(rig.overlay.IsVideoFinished, "the video never ended");
        // One frame beyond the end shows that the finished state holds, and gives a newly shown
        // close control the frame it needs before it takes presses.
        w.Frame(Frame);
        AssertOneSoundState(rig, ref close);

        // Pressed through pointer input, not by calling Press, so the control must really be
        // reachable on screen.
        PressAt(w, rig.overlay.CloseButton!);
        Assert.False(rig.overlay.IsShowing);
        Assert.Equal((1, 0), (cb.rewarded, cb.closed));
        // Whatever the overlay did to game time while showing, it must be back at normal speed.
        Assert.Equal(1f, w.Time.timeScale);
    }

    /// <summary>What the player sees agrees with itself: one advertisement, one moment of it, a close control on top.</summary>
    private static void AssertOneSoundState(OverlayRig rig, ref UIButton? lastClose)
    {
        var overlay = rig.overlay;
        var labels = new List<UILabel>();
        rig.world.Find("AdOverlay")!.GetComponentsInChildren(labels);
        // Only labels that are active count as seen by the player; hidden ones are collected too
        // and dropped here.
        var shown = labels.Where(l => l.isActiveAndEnabled).Select(l => l.text).ToList();
        bool card = overlay.IsShowing && !overlay.IsShowingRewardedVideo;
        bool counting = overlay.IsShowingRewardedVideo && !overlay.IsVideoFinished;
        string state = $"showing={overlay.IsShowing} video={overlay.IsShowingRewardedVideo} finished={overlay.IsVideoFinished}: [{string.Join(" | ", shown)}]";

        // Comparing with == checks both directions: the label must be there in its state and
        // absent in every other.
        Assert.True(card == shown.Contains("Advertisement"), state);
        Assert.True(overlay.IsShowingRewardedVideo == shown.Contains("Sponsored video"), state);
        Assert.True(counting == shown.Contains("Close now: no reward"), state);
        Assert.True(overlay.IsVideoFinished == shown.Contains("Reward earned!"), state);
        // SingleOrDefault throws when two countdowns are visible together, so that fails the test
        // as well.
        var countdown = shown.SingleOrDefault(t => t.StartsWith("Closes in ") || t.StartsWith("Reward in "));
        Assert.True((card || counting) == (countdown != null), state);
        // The number is whatever follows the last space: in "Closes in 3" that space is at index 9
        // and the text from index 10 is "3". Any suffix after the number would make the parse
        // throw.
        if (countdown != null)
            Assert.InRange(int.Parse(countdown[(countdown.LastIndexOf(' ') + 1)..]), 1, 60);

        // A hidden overlay must offer no close button. Forgetting the last one makes the button
        // count as new when the next advertisement opens.
        if (!overlay.IsShowing)
        {
            Assert.Null(overlay.CloseButton);
            lastClose = null;
            return;
        }
        var close = overlay.CloseButton;
        Assert.True(close is { isActiveAndEnabled: true, interactable: true }, state);
        // A control shown this frame takes presses from the next one on.
        if (close == lastClose)
        {
            // The position is in reference units and the router works in screen units, hence the
            // conversion. Getting the same button back proves that nothing lies on top of it.
            var p = close!.transform.position;
            Assert.Same(close, UIInputRouter.For(rig.world).ButtonAt(UIScreen.ReferenceToScreen(rig.world, new Vector2(p.X, p.Y))));
        }
        lastClose = close;
    }

    private static void PressAt(World w, UIButton button)
    {
        // Press and release are fed on separate frames, so the input system sees both changes and
        // registers a click.
        var p = button.transform.position;
        var at = UIScreen.ReferenceToScreen(w, new Vector2(p.X, p.Y));
        w.Input.FeedPointer(at, true);
        w.Frame(Frame);
        w.Input.FeedPointer(at, false);
        w.Frame(Frame);
    }

    private static void Click(World w)
    {
        // Already in screen units, so unlike PressAt it needs no conversion.
        var centre = new Vector2(w.Screen.width / 2f, w.Screen.height / 2f);
        w.Input.FeedPointer(centre, true);
        w.Frame(Frame);
        w.Input.FeedPointer(centre, false);
        w.Frame(Frame);
    }
}
