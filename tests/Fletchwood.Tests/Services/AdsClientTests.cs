/*
 * Checks when full-screen advertisements appear, which callback a rewarded video fires, and how
 * the advertisement singletons start, survive and end. AdsRig supplies the world, a fake network,
 * a log and a clock that tests move by hand, and the tests raise the video's events themselves. A
 * full-screen advertisement passes two gates: the match counter in GlobalVariable, then the time
 * gate in AdsClient. GlobalVariable and the two instances are static, so each test must dispose
 * its rig to leave the defaults for the next one.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.Tests.Services;

public class AdsClientTests
{
    /// <summary>Plays <paramref name="matches"/> matches of equal length and returns the matches whose end showed a full-screen advertisement.</summary>
    private static List<int> MatchesWithInterstitial(AdsRig rig, float createdAt, float secondsPerMatch, int matches)
    {
        var shownAfter = new List<int>();
        for (int countPlay = 1; countPlay <= matches; countPlay++)
        {
            // The target is worked out from the creation time on each pass: created at 10 with 5 s
            // matches, match 4 ends at 30.
            rig.AdvanceTo(createdAt + countPlay * secondsPerMatch);
            // A dropped request is told from a shown one only by the network's counter, so it is
            // read before and after.
            int before = rig.network.InterstitialShows;
            if (GlobalVariable.IsFullScreenAdDue(countPlay)) rig.bridge.ShowIntersitialAd(null);
            if (rig.network.InterstitialShows > before) shownAfter.Add(countPlay);
        }
        return shownAfter;
    }

    [Theory]
    // Long matches: only the match counter decides.
    [InlineData(0f, 40f, 12, new[] { 4, 8, 12 })]
    // A client made at clock 0 lets its first attempt through; match 8 comes 20 s later and is dropped.
    [InlineData(0f, 5f, 12, new[] { 4, 12 })]
    // Match 4 falls 20 s after the client's creation: dropped, not retried at match 5 (25 s) or 6 (30 s).
    [InlineData(10f, 5f, 12, new[] { 8 })]
    public void FullScreenAdvertisementNeedsTheMatchCounterAndThirtySeconds(float createdAt, float secondsPerMatch, int matches, int[] expected)
    {
        // Shows that a dropped attempt does not restart the time gate. In the second case match 4
        // shows at 20 s, match 8 is dropped at 40 s, and match 12 shows at 60 s, 40 s after the
        // last one shown. In the third case match 4 is dropped at 30 s, match 8 shows at 50 s, and
        // match 12 at 70 s comes only 20 s later and is dropped.
        using var rig = new AdsRig(createdAt);
        Assert.Equal(expected, MatchesWithInterstitial(rig, createdAt, secondsPerMatch, matches));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NoFullScreenAdvertisementIsAskedForWhenPacingIsOff(int timeshowads)
    {
        using var rig = new AdsRig();
        GlobalVariable.timeshowads = timeshowads;
        // Matches of 40 s always clear the time gate, so an empty list can only come from the
        // match counter.
        Assert.Empty(MatchesWithInterstitial(rig, 0f, 40f, 12));
        Assert.Equal(0, rig.Lines("=====Intersitial Show success!====="));
    }

    [Fact]
    public void AnAttemptThatFindsNothingLoadedStillCountsAndRequestsAFreshAdvertisement()
    {
        using var rig = new AdsRig();
        rig.network.interstitials[0].loaded = false;
        // Changed after start-up on purpose: the replacement request must carry the identifier in
        // force when it is made, not the one the client started with.
        GlobalVariable.interadmob_android = "unit-now";
        rig.client.ShowInterstitial();
        Assert.Equal(1, rig.Lines("Interstitial is not ready yet."));
        Assert.Equal(2, rig.network.interstitials.Count);
        Assert.Equal("unit-now", rig.network.interstitials[1].adUnitId);

        // Loaded now, but the failed attempt opened the 30 s gate.
        rig.Advance(29f);
        rig.client.ShowInterstitial();
        Assert.Equal(0, rig.network.InterstitialShows);
        // An attempt stopped by the time gate does nothing at all, so no further advertisement is
        // requested.
        Assert.Equal(2, rig.network.interstitials.Count);
        // Now 30.5 s after the failed attempt, so the gate is open. Showing the second
        // advertisement also requests a third, ready for next time.
        rig.Advance(1.5f);
        rig.client.ShowInterstitial();
        Assert.Equal(1, rig.network.interstitials[1].shows);
        Assert.Equal(3, rig.network.interstitials.Count);
    }

    /// <summary>
    /// A reward wins over the close: once it is earned only onRewarded fires, whether or not
    /// onClosed was given. A video closed early fires onClosed if there is one, and otherwise
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void OneEventFiresWhenTheVideoCloses(bool watchedToReward, bool withOnClosed, int rewards, int closes)
    {
        using var rig = new AdsRig();
        var video = rig.network.video;
        video.FinishLoad();
        var cb = new Callbacks();

        Assert.True(rig.bridge.ShowRewardedAd(cb.onRewarded, withOnClosed ? cb.onClosed : null));
        Assert.Equal(1, video.shows);
        video.Start();
        if (watchedToReward)
        {
            video.Reward();
            video.Complete();
        }
        Assert.Equal((0, 0), (cb.rewarded, cb.closed)); // nothing reaches the caller before the close

        // Counted before the close, because closing must start exactly one new load so that
        // another video is ready.
        int loadsBeforeClose = video.loadRequests.Count;
        video.Close();
        Assert.Equal((rewards, closes), (cb.rewarded, cb.closed));
        Assert.Equal(loadsBeforeClose + 1, video.loadRequests.Count);
    }

    /// <summary>
    /// The first video earns its reward and the second is closed early. If the earned state were
    /// not cleared at the first close, the second caller would be rewarded for nothing.
    /// </summary>
    [Fact]
    public void ARewardDoesNotCarryOverToTheNextVideo()
    {
        using var rig = new AdsRig();
        var video = rig.network.video;
        var first = new Callbacks();
        var second = new Callbacks();

        video.FinishLoad();
        rig.bridge.ShowRewardedAd(first.onRewarded, first.onClosed);
        video.Reward();
        video.Close();
        // Needed again because a video that has been shown must load anew before the next request
        // can show.
        video.FinishLoad();
        rig.bridge.ShowRewardedAd(second.onRewarded, second.onClosed);
        video.Close();

        Assert.Equal((1, 0), (first.rewarded, first.closed));
        Assert.Equal((0, 1), (second.rewarded, second.closed));
    }

    /// <summary>
    /// The return value is true even though nothing is shown, so callers cannot read it as proof of
    /// a video. Each request starts another load, and the second pair of callbacks replaces the
    /// first.
    /// </summary>
    [Fact]
    public void RequestsWhileNothingIsLoadedShowNothingAndTheLastOneKeepsItsEvents()
    {
        using var rig = new AdsRig();
        var video = rig.network.video;
        var first = new Callbacks();
        var second = new Callbacks();
        int loads = video.loadRequests.Count;

        Assert.True(rig.bridge.ShowRewardedAd(first.onRewarded, first.onClosed));
        Assert.True(rig.bridge.ShowRewardedAd(second.onRewarded, second.onClosed));
        Assert.Equal(0, video.shows);
        Assert.Equal(loads + 2, video.loadRequests.Count);
        Assert.Equal((0, 0, 0, 0), (first.rewarded, first.closed, second.rewarded, second.closed));

        // No video was shown, but raising its events by hand reveals whose callbacks the client
        // still holds.
        video.Reward();
        video.Close();
        Assert.Equal((0, 0), (first.rewarded, first.closed));
        Assert.Equal((1, 0), (second.rewarded, second.closed));
    }

    /// <summary>
    /// The second argument decides the form: finished.Add takes a bool, so this ShowAd reports the
    /// result at the reward instead of waiting for the close. The earlier request came before
    /// loading and showed nothing, yet it left callbacks behind, which the new request must clear.
    /// </summary>
    [Fact]
    public void TheFinishFormReportsAtTheRewardAndDropsEarlierEvents()
    {
        using var rig = new AdsRig();
        var video = rig.network.video;
        var earlier = new Callbacks();
        var finished = new List<bool>();

        rig.client.ShowAd(earlier.onRewarded, earlier.onClosed);
        video.FinishLoad();
        rig.client.ShowAd(null, finished.Add);
        video.Reward();
        Assert.Equal([true], finished);
        // The close must not add a second entry, or a caller would be paid twice.
        video.Close();
        Assert.Equal([true], finished);
        Assert.Equal((0, 0), (earlier.rewarded, earlier.closed));
    }

    [Fact]
    public void VideoEventsAreLoggedAndClicksOutSentToAnalytics()
    {
        using var rig = new AdsRig();
        var video = rig.network.video;
        video.FinishLoad();
        rig.bridge.ShowRewardedAd(new Callbacks().onRewarded, null);
        // The events are raised in the order in which the log lines are expected below, as the
        // comparison is sensitive to order.
        video.Start();
        video.LeaveApplication();
        video.Reward();
        video.Complete();
        video.Close();
        video.FailLoad("Timeout");
        rig.network.interstitials[0].LeaveApplication();

        string[] expected =
        [
            "HandleAdLoadedVideoRewarded", "HandleAdOpeningVideoRewarded", "HandleAdStartedVideoRewarded",
            "HandleAdLeavingApplicationVideoRewarded", "HandleRewardBasedVideoRewarded", "HandleCompleteVideoRewarded",
            "HandleAdCloseVideoRewarded", "Timeout HandleAdFailedToLoadVideoRewarded scripted video",
        ];
        Assert.Equal(expected, rig.log.Lines.Where(l => l.Contains("VideoRewarded") || l.Contains("Complete")));
        Assert.Equal(["Admod_Click_VideoRewarded", "Admod_Click_Interstitial"], rig.analytics.events);
    }

    [Fact]
    public void ClicksOutWithoutAnalyticsAreOnlyLogged()
    {
        // With no analytics service in the world, both clicks must still pass without an
        // exception.
        using var rig = new AdsRig(withAnalytics: false);
        rig.network.video.LeaveApplication();
        rig.network.interstitials[0].LeaveApplication();
        Assert.Equal(1, rig.Lines("HandleAdLeavingApplicationVideoRewarded"));
    }

    [Fact]
    public void StartUpUsesTheSettingsIdentifiersAndDuplicatesStandDown()
    {
        var settings = new GameSettings
        {
            android_appid = "app-1", interadmob_android = "inter-1", rewardedvideo_android = "video-1",
        };
        using var rig = new AdsRig(register: w => w.Services.Set(settings));
        Assert.True(rig.network.PauseAppWhileShowing);
        Assert.Equal(["app-1"], rig.network.initialized);
        Assert.Equal("inter-1", Assert.Single(rig.network.interstitials).adUnitId);
        Assert.Equal(["video-1"], rig.network.video.loadRequests);
        Assert.Equal(1, rig.network.interstitials[0].loads);

        // A second holder of both components must remove itself within a frame. It must not
        // replace the instances, initialise the network again or request another advertisement.
        var duplicate = new GameObject(rig.world, "Services");
        duplicate.AddComponent<AdsClient>();
        duplicate.AddComponent<BridgeController>();
        rig.world.Frame(AdsRig.Step);
        Assert.True(duplicate.isDestroyed);
        Assert.Same(rig.client, AdsClient.Instance);
        Assert.Same(rig.bridge, BridgeController.instance);
        Assert.Single(rig.network.initialized);
        Assert.Single(rig.network.interstitials);
        Assert.Equal(1, rig.Lines("=====Banner Show success!====="));

        // The new scene is empty, so nothing in it could create a client; the one still there must
        // have survived the change of scene.
        rig.world.Scenes.Register(5, "Next", _ => []);
        rig.world.Scenes.LoadScene(5);
        rig.world.Frame(AdsRig.Step);
        Assert.False(rig.client.isDestroyed);
        Assert.Same(rig.client, AdsClient.Instance);
    }

    /// <summary>
    /// Start-up copies the settings into static fields, and the test alters one more by hand.
    /// Disposing the rig must put back the defaults, 4 matches and 30 seconds, and clear both
    /// instances, or the results of later tests would depend on the order they run in.
    /// </summary>
    [Fact]
    public void SettingsChangedDuringARunAreUndoneWithItsWorld()
    {
        using (var rig = new AdsRig(register: w => w.Services.Set(new GameSettings { interadmob_android = "inter-1" })))
        {
            Assert.Equal("inter-1", GlobalVariable.interadmob_android);
            GlobalVariable.timeshowads = 0;
        }
        Assert.Equal(4, GlobalVariable.timeshowads);
        Assert.Equal(30f, GlobalVariable.timerad);
        Assert.Equal("", GlobalVariable.interadmob_android);
        Assert.Null(AdsClient.Instance);
        Assert.Null(BridgeController.instance);
    }
}
