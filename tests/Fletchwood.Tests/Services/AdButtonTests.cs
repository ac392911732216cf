/*
 * Checks that a rewarded-video button can be pressed only while a video is loaded. AdsRig supplies
 * a world and an ad network whose loads finish when the test says so, and WatchButton builds a
 * button with its loading and ready icons and counts the clicks that get through. The state is
 * normally looked at after a world frame, which lets the AdButton component catch up with the ad
 * client.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Fletchwood.Tests.Services;

public class AdButtonTests
{
    private sealed class WatchButton
    {
        public readonly UIButton button;
        public readonly GameObject load, icon;
        public int clicks;

        public WatchButton(World w)
        {
            var go = new GameObject(w, "WatchAds");
            button = go.AddComponent<UIButton>();
            button.size = new Vector2(300, 120);
            button.onClick += () => clicks++;
            load = new GameObject(w, "Load", go.transform);
            icon = new GameObject(w, "Icon", go.transform);
            var ad = go.AddComponent<AdButton>();
            ad.Button = button;
            ad.Load = load;
            ad.Icon = icon;
        }

        /// <summary>A mouse click on the button's centre (the middle of the screen), one frame down, one up.</summary>
        public void Click(World w)
        {
            // The button is never moved from its default position, which lies at the middle of the
            // screen whatever its size.
            var centre = new Vector2(w.Screen.width / 2f, w.Screen.height / 2f);
            w.Input.FeedPointer(centre, true);
            w.Frame(AdsRig.Step);
            w.Input.FeedPointer(centre, false);
            w.Frame(AdsRig.Step);
        }
    }

    [Fact]
    public void TheButtonWaitsForALoadedVideo()
    {
        using var rig = new AdsRig();
        var b = new WatchButton(rig.world);
        rig.world.Frame(AdsRig.Step);

        Assert.False(rig.client.IsReady());
        Assert.True(b.load.activeSelf);
        Assert.False(b.icon.activeSelf);
        b.Click(rig.world);
        // Both ways in are tried, the pointer and a direct Press, and neither may raise onClick
        // while the button waits.
        Assert.False(b.button.Press());
        Assert.Equal(0, b.clicks);

        rig.network.video.FinishLoad();
        rig.world.Frame(AdsRig.Step);
        Assert.True(rig.client.IsReady());
        Assert.False(b.load.activeSelf);
        Assert.True(b.icon.activeSelf);
        b.Click(rig.world);
        // The count is 1 and not 2, so the click made while waiting was dropped and not kept for
        // later.
        Assert.Equal(1, b.clicks);

        // Shown: the object is used up, so the button waits again.
        rig.bridge.ShowRewardedAd(null, null);
        rig.world.Frame(AdsRig.Step);
        Assert.True(b.load.activeSelf);
        Assert.False(b.button.interactable);
    }

    [Fact]
    public void APanelThatOpensShowsTheCurrentStateAtOnce()
    {
        using var rig = new AdsRig();
        var b = new WatchButton(rig.world);
        rig.world.Frame(AdsRig.Step);
        b.button.gameObject.SetActive(false);
        // The load finishes while the button is inactive, so its icons still show the waiting
        // state from the frame before.
        rig.network.video.FinishLoad();

        b.button.gameObject.SetActive(true);
        // No frame runs after SetActive, so the component has to refresh as it is enabled; waiting
        // for its next update would show the old state first.
        Assert.True(b.icon.activeSelf);
        Assert.True(b.button.interactable);
    }
}
