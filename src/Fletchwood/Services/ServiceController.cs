using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Services;
using Tolvane.CrossPromotion;

namespace Tolvane.Services;

/// <summary>
/// The services hub: one object for the whole run holding the remote configuration and the
/// cross-promotion, and the one place that downloads for them. Every download waits off the frame
/// loop and lands back on it, so nothing the services set is touched from another thread.
/// </summary>
public sealed class ServiceController : Component
{
    public static ServiceController? instance;

    /// <summary>The remote configuration's address, from the settings file.</summary>
    public string getURL = "";
    public ServiceLimits limits = new();
    public IWebDownload web = null!;

    public CrossPromotionController? CrossPromotion => GetComponentInChildren<CrossPromotionController>(true);
    public RemoteConfigController? RemoteConfig => GetComponentInChildren<RemoteConfigController>(true);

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

        var settings = world.Services.Get<GameSettings>() ?? new GameSettings();
        getURL = settings.remoteConfigUrl;
        limits = ServiceLimits.From(world.Services.Get<GameContent>(), world.Log);
        var registered = world.Services.Get<IWebDownload>();
        if (registered == null)
        {
            var http = new HttpWebDownload(TimeSpan.FromSeconds(settings.networkTimeoutSeconds));
            world.OnDispose(http.Dispose);
            world.Services.Set<IWebDownload>(http);
            registered = http;
        }
        web = registered;
    }

    protected override void Start()
    {
        if (instance != this) return;
        Time.targetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Downloads the text at <paramref name="url"/> and hands it to <paramref name="callback"/>; no address, no call.</summary>
    public void LoadAdsConfig(string url, Action<string> callback) =>
        StartCoroutine(DownloadText(url, limits.maxConfigBytes, "Remote configuration", callback));

    /// <summary>
    /// The shared download routine. An empty address ends it at once; a failure (network, size, a
    /// refused redirect) is one log line and no callback, so the callers only ever see a real body.
    /// </summary>
    public IEnumerator Download(string url, long maxBytes, string what, Action<byte[]> callback)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var task = web.Fetch(url, maxBytes);
        yield return task;
        var answer = task.Result;
        if (!answer.Ok)
        {
            world.Log.Warning($"{what} from {url} not loaded: {answer.Failure}.");
            yield break;
        }
        callback(answer.Body);
    }

    public IEnumerator DownloadText(string url, long maxBytes, string what, Action<string> callback) =>
        Download(url, maxBytes, what, body =>
        {
            if (WebText.TryDecode(body, out var text)) callback(text);
            else world.Log.Warning($"{what} from {url} ignored: the body is not UTF-8 text.");
        });
}
