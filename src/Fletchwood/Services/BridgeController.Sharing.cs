using Fletchwood.Platform.Core;
using Fletchwood.Services;
using Tolvane.Services;

namespace Tolvane.Bridge;

/// <summary>The store, sharing and social pages: each confirms in the log; only the rating opens anything.</summary>
public sealed partial class BridgeController
{
    public void RateGame(Event? onRateRewarded)
    {
        world.Log.Info("=====Rate Success=====");
        onRateRewarded?.Invoke();
        CommunityController.instance?.RateGame();
    }

    public void ShareGame(Event? onShareRewarded)
    {
        world.Log.Info("=====Share Success=====");
        onShareRewarded?.Invoke();
    }

    public void PublishHighScore(long score) => world.Log.Info("=====Publish Score:" + score + "Success=====");

    public void ShowLeaderBoard() => world.Log.Info("=====Show Leaderboard success!=====");

    public void ShowFacebook(Event? onOpenFBRewarded)
    {
        world.Log.Info("=====Show Facebook Success=====");
        onOpenFBRewarded?.Invoke();
    }

    /// <summary>There is no such page: the event is not invoked.</summary>
    public void ShowInstagram(Event? onInstaRewarded) { }

    /// <summary>There is no such page: the event is not invoked.</summary>
    public void ShowTwitter(Event? onTwitterRewarded) { }
}
