using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Services;

namespace Tolvane.Services;

/// <summary>
/// Fetches the remote configuration once a launch, when its object is made. The values go into the
/// advertising settings and stay there for the run; a promotion in it goes to the cross-promotion.
/// </summary>
public sealed class RemoteConfigController : Component
{
    public static RemoteConfigController? mInstance;

    protected override void Awake()
    {
        if (mInstance != null && mInstance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        mInstance = this;
        world.OnDispose(() =>
        {
            mInstance = null;
            RemoteValues.Clear(new GameSettings());
        });
        FetchData();
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Starts a fetch; without an address the game quietly keeps its built-in values.</summary>
    public void FetchData()
    {
        var hub = ServiceController.instance;
        if (hub == null || hub.getURL.Length == 0) return;
        world.Log.Info("Fetching data...");
        hub.LoadAdsConfig(hub.getURL, OnFetched);
    }

    private void OnFetched(string text)
    {
        var hub = ServiceController.instance;
        if (hub == null) return;
        world.Log.Info("Fetch completed successfully!");
        var promotion = RemoteConfig.Apply(text, hub.limits, world.Log);
        if (promotion != null && hub.CrossPromotion is { } cross)
            cross.SetUrl(promotion.icon, promotion.banner, promotion.video, promotion.android, promotion.ios,
                promotion.start, promotion.menu, promotion.setting, promotion.endgame, promotion.enable, promotion.quicklink);
    }
}
