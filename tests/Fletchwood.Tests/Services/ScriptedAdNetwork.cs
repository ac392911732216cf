/*
 * Stands in for the advertising and analytics services so that tests can drive the advertising
 * code without a real network. The ads raise their events synchronously, on the calling thread,
 * when a test calls FinishLoad, Close, Reward and the like. AdsRig registers the scripted services
 * in a World before it adds AdsClient and BridgeController, then steps that world in fixed frames.
 * A test then acts through the client or bridge, raises ad events through the network's lists and
 * video, and reads the counters, recorded names and log lines.
 */
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.Core;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.Tests.Services;

/// <summary>An advertising network whose every event the test raises by hand.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public readonly List<string> initialized = new();
    public readonly List<ScriptedInterstitial> interstitials = new();
    public readonly ScriptedRewardedVideo video = new();
    /// <summary>New full-screen advertisements report loaded as soon as they are asked to load.</summary>
    public bool interstitialsLoad = true;

    public bool PauseAppWhileShowing { get; set; }
    public void Initialize(string appId) => initialized.Add(appId);

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        // The ad keeps a reference to this network, so a later change of interstitialsLoad also
        // affects ads already created.
        var ad = new ScriptedInterstitial(adUnitId, this);
        interstitials.Add(ad);
        return ad;
    }

    public IRewardedVideoAd RewardedVideo => video;
    public int InterstitialShows => interstitials.Sum(i => i.shows);
}

public abstract class ScriptedAd : IFullScreenAd
{
    public bool loaded;
    public int shows;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    /// <summary>
    /// Uses up the loaded ad: loaded is cleared before OnAdOpening is raised, so a handler already
    /// sees the ad as spent, and a second Show without another FinishLoad throws.
    /// </summary>
    public void Show()
    {
        if (!loaded) throw new InvalidOperationException("shown while not loaded");
        loaded = false;
        shows++;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    public void FinishLoad()
    {
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Raises the event only; loaded keeps whatever value it had.
    /// </summary>
    public void FailLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void LeaveApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class ScriptedInterstitial(string adUnitId, ScriptedAdNetwork network) : ScriptedAd, IInterstitialAd
{
    public readonly string adUnitId = adUnitId;
    public int loads;

    public void Load()
    {
        loads++;
        // OnAdLoaded is raised inside Load itself, so a handler must be subscribed before the
        // call. With the flag off, the ad stays pending until the test calls FinishLoad or
        // FailLoad.
        if (network.interstitialsLoad) FinishLoad();
    }
}

public sealed class ScriptedRewardedVideo : ScriptedAd, IRewardedVideoAd
{
    public readonly List<string> loadRequests = new();

    public event EventHandler? OnAdStarted;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdCompleted;

    /// <summary>
    /// Records the request and loads nothing; the test decides the outcome with FinishLoad or
    /// FailLoad.
    /// </summary>
    public void Load(string adUnitId) => loadRequests.Add(adUnitId);

    public void Start() => OnAdStarted?.Invoke(this, EventArgs.Empty);
    public void Reward() => OnAdRewarded?.Invoke(this, new AdReward(10, "coins"));
    public void Complete() => OnAdCompleted?.Invoke(this, EventArgs.Empty);

    public override string ToString() => "scripted video";
}

public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public void LogEvent(string name) => events.Add(name);
}

/// <summary>Counts the calls of the two callbacks a rewarded request hands over.</summary>
public sealed class Callbacks
{
    public int rewarded, closed;
    public readonly Event onRewarded, onClosed;

    public Callbacks()
    {
        onRewarded = new Event(() => rewarded++);
        onClosed = new Event(() => closed++);
    }
}

/// <summary>A headless world with the advertising client and facade started on one surviving object.</summary>
public sealed class AdsRig : IDisposable
{
    public const float Step = 0.25f;

    public readonly World world;
    public readonly MemoryLog log = new();
    public readonly ScriptedAdNetwork network = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly AdsClient client;
    public readonly BridgeController bridge;

    /// <param name="createdAt">Game-clock seconds that pass before the client is created.</param>
    public AdsRig(float createdAt = 0f, bool withAnalytics = true, Action<World>? register = null)
    {
        world = new World(new WorldOptions { Seed = 1, Log = log });
        // Services go in before the components are added, and the register callback runs after the
        // defaults so that it can add to the world's services too.
        world.Services.Set<IAdNetwork>(network);
        if (withAnalytics) world.Services.Set<IAnalytics>(analytics);
        register?.Invoke(world);
        // With createdAt at 0 this runs no frame, because the clock is already at the target.
        Advance(createdAt);
        var go = new GameObject(world, "Services");
        client = go.AddComponent<AdsClient>();
        bridge = go.AddComponent<BridgeController>();
        world.Frame(Step);
    }

    /// <summary>Runs frames until the game clock has moved on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => AdvanceTo(world.Time.time + seconds);

    /// <summary>
    /// Runs whole frames of Step, so the clock stops at the first frame boundary at or past the
    /// time: from 0, a target of 0.6 takes three frames and ends at 0.75. The small tolerance keeps
    /// float rounding from costing an extra frame.
    /// </summary>
    public void AdvanceTo(float time)
    {
        while (world.Time.time + 1e-4f < time) world.Frame(Step);
    }

    public int Lines(string line) => log.Lines.Count(l => l == line);

    public void Dispose() => world.Dispose();
}
