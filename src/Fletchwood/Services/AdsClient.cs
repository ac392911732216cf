using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;

namespace Fletchwood.Services;

/// <summary>
/// Drives the advertising network: the paced full-screen advertisement and the rewarded video
/// whose reward reaches the caller only when the video closes. One client lives for the whole run.
/// </summary>
public sealed class AdsClient : Component
{
    private static AdsClient? mInstance;
    private static readonly List<AdsClient> lookup = new();

    public bool isFinishShowAds;
    public bool rewardBasedEventHandlersSet;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;
    public float timecallshowinter;
    public Event? onSuccessEvent;
    public Event? onFailedEvent;
    public Action<bool>? onFinish;

    private IAdNetwork network = null!;

    /// <summary>The live client; found among the loaded objects when nothing has claimed the slot yet.</summary>
    public static AdsClient? Instance
    {
        get
        {
            if (mInstance == null && World.CurrentOrNull is { } w)
            {
                w.FindAll(lookup);
                if (lookup.Count > 0) Claim(lookup[0]);
                lookup.Clear();
            }
            return mInstance;
        }
    }

    private static void Claim(AdsClient client)
    {
        mInstance = client;
        client.world.OnDispose(() =>
        {
            mInstance = null;
            GlobalVariable.Reset(new GameSettings());
        });
    }

    protected override void Awake()
    {
        if (mInstance != null && mInstance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (mInstance == null) Claim(this);
        GameObject.DontDestroyOnLoad(gameObject);
        timecallshowinter = Time.time;

        var settings = world.Services.Get<GameSettings>() ?? new GameSettings();
        GlobalVariable.Reset(settings);
        var registered = world.Services.Get<IAdNetwork>();
        if (registered == null)
        {
            registered = new OverlayAdNetwork(world, settings.ads);
            world.Services.Set(registered);
        }
        network = registered;
    }

    protected override void Start()
    {
        // A duplicate still gets its Start before its destruction at the end of the frame.
        if (mInstance != this) return;
        network.PauseAppWhileShowing = true;
        network.Initialize(GlobalVariable.android_appid);
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>A full-screen advertisement, at most one attempt per <see cref="GlobalVariable.timerad"/> seconds of game clock.</summary>
    public void ShowInterstitial()
    {
        // A dropped attempt is not kept for later: the next chance is the next due match.
        if (timecallshowinter > 0 && Time.time - timecallshowinter < GlobalVariable.timerad) return;
        timecallshowinter = Time.time;
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Log("Interstitial is not ready yet.");
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        interstitial = network.CreateInterstitial(GlobalVariable.interadmob_android);
        interstitial.OnAdLoaded += (_, _) => Log("HandleInterstitialLoaded event received.");
        interstitial.OnAdLeavingApplication += (_, _) => SendAnalytics("Admod_Click_Interstitial");
        interstitial.Load();
    }

    /// <summary>Shows the rewarded video; <paramref name="onSuccessEvent"/> fires at close when it was watched to the reward, else <paramref name="onFailedEvent"/>.</summary>
    public void ShowAd(Event? onSuccessEvent, Event? onFailedEvent)
    {
        this.onSuccessEvent = onSuccessEvent;
        this.onFailedEvent = onFailedEvent;
        onFinish = null;
        ShowRewardedOrLoad();
    }

    /// <summary>Shows the rewarded video and reports the reward through <paramref name="onFinish"/> the moment it is granted.</summary>
    public void ShowAd(Event? onStart, Action<bool>? onFinish)
    {
        onSuccessEvent = null;
        onFailedEvent = null;
        this.onFinish = onFinish;
        ShowRewardedOrLoad();
    }

    private void ShowRewardedOrLoad()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
        {
            isFinishShowAds = false;
            rewardBasedVideo.Show();
            return;
        }
        // Nothing to show: the stored events wait for a video that is shown and closed later.
        RequestRewardBasedVideo();
    }

    public bool IsReady() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    public void settimeshowad(float time) => timecallshowinter = time;

    private void RequestRewardBasedVideo()
    {
        rewardBasedVideo = network.RewardedVideo;
        if (!rewardBasedEventHandlersSet)
        {
            rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdFailedToLoad += (sender, e) =>
                Log(e.Message + " HandleAdFailedToLoadVideoRewarded " + sender);
            rewardBasedVideo.OnAdLeavingApplication += (_, _) =>
            {
                Log("HandleAdLeavingApplicationVideoRewarded");
                SendAnalytics("Admod_Click_VideoRewarded");
            };
            rewardBasedVideo.OnAdLoaded += (_, _) => Log("HandleAdLoadedVideoRewarded");
            rewardBasedVideo.OnAdOpening += (_, _) => Log("HandleAdOpeningVideoRewarded");
            rewardBasedVideo.OnAdStarted += (_, _) => Log("HandleAdStartedVideoRewarded");
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdCompleted += (_, _) => Log("HandleCompleteVideoRewarded");
            rewardBasedEventHandlersSet = true;
        }
        rewardBasedVideo.Load(GlobalVariable.rewardedvideo_android);
    }

    private void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        Log("HandleRewardBasedVideoRewarded");
        isFinishShowAds = true;
        onFinish?.Invoke(true);
        rewardBasedVideo?.Load(GlobalVariable.rewardedvideo_android);
    }

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs e)
    {
        Log("HandleAdCloseVideoRewarded");
        // Exactly one of the two fires per shown video, and only now, when the player is back in the game.
        if (isFinishShowAds) onSuccessEvent?.Invoke();
        else onFailedEvent?.Invoke();
        isFinishShowAds = false;
        RequestRewardBasedVideo();
    }

    private void Log(string line) => world.Log.Info(line);

    private void SendAnalytics(string name) => world.Services.Get<IAnalytics>()?.LogEvent(name);
}
