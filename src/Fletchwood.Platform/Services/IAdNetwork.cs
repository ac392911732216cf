namespace Fletchwood.Platform.Services;

/// <summary>
/// An advertising network: a full-screen advertisement made fresh for each request and one
/// rewarded-video object that is loaded again after every use. Events are raised on the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Asks the network to pause the application while an advertisement covers it; networks may ignore it.</summary>
    bool PauseAppWhileShowing { get; set; }

    void Initialize(string appId);

    /// <summary>A new full-screen advertisement for one ad unit; it does nothing until loaded.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>What every advertisement reports, whichever kind it is.</summary>
public interface IFullScreenAd
{
    bool IsLoaded();
    /// <summary>Shows the advertisement if it is loaded; a shown advertisement has to be loaded again.</summary>
    void Show();

    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    /// <summary>The player followed the advertisement out of the game.</summary>
    event EventHandler? OnAdLeavingApplication;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Load();
}

public interface IRewardedVideoAd : IFullScreenAd
{
    void Load(string adUnitId);

    event EventHandler? OnAdStarted;
    event EventHandler<AdReward>? OnAdRewarded;
    event EventHandler? OnAdCompleted;
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdReward(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}
