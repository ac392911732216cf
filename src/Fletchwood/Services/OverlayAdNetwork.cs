using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;

namespace Fletchwood.Services;

/// <summary>
/// The desktop's advertising network: advertisements are our own overlay, drawn above everything,
/// timed in real time and loaded after a short delay, so the whole advertising path runs with or
/// without a window. Asked to pause the application, it stops the game beneath an advertisement.
/// </summary>
public sealed class OverlayAdNetwork : IAdNetwork
{
    /// <summary>Above every interface layer the game uses, so the overlay draws and takes presses first.</summary>
    public const int SortingLayer = 1000;
    public const string NoFillMessage = "No fill";
    public const string NetworkErrorMessage = "Network error";

    private readonly OverlayRewardedVideo rewardedVideo;

    public OverlayAdNetwork(World world, GameSettings.AdSettings settings)
    {
        World = world;
        Settings = settings;
        var root = new GameObject(world, "AdOverlay");
        GameObject.DontDestroyOnLoad(root);
        View = root.AddComponent<OverlayAdView>();
        View.Build();
        rewardedVideo = new OverlayRewardedVideo(this);
    }

    internal World World { get; }
    /// <summary>Its timings are read through <see cref="SettingRanges"/>: settings made in code skip the file's checks.</summary>
    internal GameSettings.AdSettings Settings { get; }
    internal OverlayAdView View { get; }

    /// <summary>
    /// While an advertisement covers the screen the game stands still (no game time passes, the keys
    /// are held back) and it goes on as it was when the advertisement closes.
    /// </summary>
    public bool PauseAppWhileShowing
    {
        get => View.pausesGame;
        set => View.pausesGame = value;
    }

    public void Initialize(string appId) =>
        World.Log.Info($"Ad network: overlay advertising started for application '{appId}'.");

    public IInterstitialAd CreateInterstitial(string adUnitId) => new OverlayInterstitial(this, adUnitId);

    public IRewardedVideoAd RewardedVideo => rewardedVideo;

    public bool IsShowing => View.IsShowing;
    public bool IsShowingRewardedVideo => View.IsShowingVideo;
    /// <summary>The rewarded video has played to its end: closing it now keeps the reward.</summary>
    public bool IsVideoFinished => View.IsVideoFinished;
    /// <summary>Real seconds until the card closes itself or the video reaches its end.</summary>
    public float SecondsLeft => View.SecondsLeft;
    /// <summary>The close control on screen now, for a player driving the interface (null while nothing shows).</summary>
    public UIButton? CloseButton => View.CloseButton;
    /// <summary>The control that follows the advertisement out of the game.</summary>
    public UIButton? LearnMoreButton => View.LearnMoreButton;

    /// <summary>Closes whatever shows, as its close control would; a video closed before its end gives no reward.</summary>
    public void CloseCurrent() => View.Close();

    /// <summary>Why a load fails under the current settings, or null when it succeeds.</summary>
    internal string? LoadFailure =>
        Settings.failToLoad ? NetworkErrorMessage : Settings.noFill ? NoFillMessage : null;
}
