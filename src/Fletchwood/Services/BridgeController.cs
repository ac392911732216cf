using Fletchwood.Platform.Core;
using Fletchwood.Services;

namespace Tolvane.Bridge;

/// <summary>The one door through which the game asks for advertisements.</summary>
public sealed partial class BridgeController : Component
{
    public static BridgeController? instance;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        world.OnDispose(() => instance = null);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // A duplicate still gets its Start before its destruction at the end of the frame.
        if (instance != this) return;
        ShowBannerAd(null);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Asks for the paced full-screen advertisement; <paramref name="onClosed"/> is not called back.</summary>
    public bool ShowIntersitialAd(Event? onClosed)
    {
        world.Log.Info("=====Intersitial Show success!=====");
        AdsClient.Instance?.ShowInterstitial();
        return true;
    }

    /// <summary>True means the request was handed on, not that a video was shown.</summary>
    public bool ShowRewardedAd(Event? onRewarded, Event? onClosed)
    {
        AdsClient.Instance?.ShowAd(onRewarded, onClosed);
        return true;
    }

    /// <summary>The game shows no banner; the call is only logged.</summary>
    public void ShowBannerAd(Event? onBannerLoaded) => world.Log.Info("=====Banner Show success!=====");
}
