/*
 * Plays out full-screen advertisements without fetching one: loading is a timed wait, and showing
 * hands a card or video to the network's view. A subclass's Load reaches StartLoad, whose
 * coroutine waits and then either reports a failure or sets the loaded flag. Show spends that flag
 * and calls the subclass's Present, which passes the advertisement to the view and raises the
 * opening event. The closing, leaving and finished events are raised through the internal Raise
 * methods, so the code that runs the on-screen part has to call them.
 */
using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;

namespace Fletchwood.Services;

/// <summary>What both overlay advertisements share: loading after a delay and their events.</summary>
internal abstract class OverlayAd(OverlayAdNetwork network, string kind) : IFullScreenAd
{
    private bool loaded;
    private Coroutine? loading;

    protected OverlayAdNetwork Network { get; } = network;
    protected string AdUnitId { get; set; } = "";

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    protected void StartLoad()
    {
        // One load at a time; a loaded advertisement stays as it is until it is shown.
        if (loaded || loading is { isDone: false }) return;
        loading = Network.View.StartCoroutine(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSecondsRealtime(SettingRanges.AdLoadDelaySeconds.Clamp(Network.Settings.loadDelaySeconds));
        // Cleared before either event is raised, so a failure handler can call Load again at once;
        // with this coroutine still recorded as running, StartLoad would return without doing
        // anything.
        loading = null;
        // Read after the wait, so the failure state at the end of the delay decides, not the one
        // when the load began.
        if (Network.LoadFailure is { } failure)
        {
            Network.World.Log.Info($"Ad network: {this} failed to load: {failure}.");
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure));
            yield break;
        }
        // Set before the event, so a handler may call Show straight away.
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void Show()
    {
        if (!loaded)
        {
            Network.World.Log.Info($"Ad network: {this} asked to show before it loaded.");
            return;
        }
        if (Network.View.IsShowing)
        {
            Network.World.Log.Info($"Ad network: {this} not shown, another advertisement is on screen.");
            return;
        }
        // One load pays for one showing. The refusal for a busy screen returns before this, so
        // that advertisement stays loaded for a later try.
        loaded = false;
        Present();
    }

    /// <summary>Puts the advertisement on screen and raises its opening events.</summary>
    protected abstract void Present();

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

    public override string ToString() => $"overlay {kind} '{AdUnitId}'";
}

internal sealed class OverlayInterstitial : OverlayAd, IInterstitialAd
{
    public OverlayInterstitial(OverlayAdNetwork network, string adUnitId) : base(network, "interstitial") =>
        AdUnitId = adUnitId;

    public void Load() => StartLoad();

    protected override void Present()
    {
        Network.View.ShowCard(this, SettingRanges.AdCardSeconds.Clamp(Network.Settings.cardSeconds));
        RaiseOpening();
    }
}

internal sealed class OverlayRewardedVideo(OverlayAdNetwork network) : OverlayAd(network, "rewarded video"), IRewardedVideoAd
{
    public const string RewardType = "Reward";

    public event EventHandler? OnAdStarted;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdCompleted;

    public void Load(string adUnitId)
    {
        // The id changes even if StartLoad then returns early, so a video already loaded or
        // pending carries on under the new id.
        AdUnitId = adUnitId;
        StartLoad();
    }

    protected override void Present()
    {
        Network.View.ShowVideo(this, SettingRanges.AdVideoSeconds.Clamp(Network.Settings.videoSeconds));
        RaiseOpening();
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The video played to its end: the reward is granted now, the player closes it after.</summary>
    internal void RaiseFinished()
    {
        OnAdRewarded?.Invoke(this, new AdReward(1, RewardType));
        OnAdCompleted?.Invoke(this, EventArgs.Empty);
    }
}
