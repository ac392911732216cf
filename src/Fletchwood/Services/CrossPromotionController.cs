using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Services;
using Fletchwood.Services;
using Tolvane.Services;

namespace Tolvane.CrossPromotion;

/// <summary>
/// The promotion of another of the operator's applications: its artwork, its store identifiers and
/// four switches kept in the store. Artwork is downloaded with a cap, checked to be an image and
/// kept in the cache folder under a name the game makes.
/// </summary>
public sealed class CrossPromotionController : Component
{
    public const string EnableVideoOnStartKey = "EnableVideoOnStart";
    public const string EnableIconOnMenuKey = "EnableIconOnMenu";
    public const string EnableBannerOnSettingKey = "EnableBannerOnSetting";
    public const string EnableVideoOnEndgameKey = "EnableVideoOnEndgame";

    public static CrossPromotionController? instance;

    public string iconURL = "", bannerURL = "", videoURL = "";
    public Picture? appIcon, appBanner;
    public bool EnableCrossPromotion;
    public List<string> AndroidAppToPromote = new(), IOSAppToPromote = new();
    public string AndroidAppPackage = "";
    public string IOSAppID = "";
    public string QuickLink = "";

    /// <summary>Raised on the frame loop when new artwork has arrived, so open slots can show it.</summary>
    public event Action? ArtworkChanged;

    public int EnableVideoOnStart { get => world.Prefs.GetInt(EnableVideoOnStartKey); set => world.Prefs.SetInt(EnableVideoOnStartKey, value); }
    public int EnableIconOnMenu { get => world.Prefs.GetInt(EnableIconOnMenuKey); set => world.Prefs.SetInt(EnableIconOnMenuKey, value); }
    public int EnableBannerOnSetting { get => world.Prefs.GetInt(EnableBannerOnSettingKey); set => world.Prefs.SetInt(EnableBannerOnSettingKey, value); }
    public int EnableVideoOnEndgame { get => world.Prefs.GetInt(EnableVideoOnEndgameKey); set => world.Prefs.SetInt(EnableVideoOnEndgameKey, value); }

    private static ServiceController Hub =>
        ServiceController.instance ?? throw new InvalidOperationException("The cross-promotion needs the services hub.");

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

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Supplies the promotion: addresses, store identifiers, the four switches, the master switch; the artwork downloads.</summary>
    public void SetUrl(string icon, string banner, string video, string android, string ios,
        int start, int menu, int setting, int endgame, int enable, string quicklink)
    {
        iconURL = icon;
        bannerURL = banner;
        videoURL = video;
        AndroidAppPackage = android;
        IOSAppID = ios;
        EnableVideoOnStart = start;
        EnableIconOnMenu = menu;
        EnableBannerOnSetting = setting;
        EnableVideoOnEndgame = endgame;
        GetImage(iconURL, "icon", p => { appIcon = p; ArtworkChanged?.Invoke(); });
        GetImage(bannerURL, "banner", p => { appBanner = p; ArtworkChanged?.Invoke(); });
        QuickLink = quicklink;
        EnableCrossPromotion = enable == 1;
        ArtworkChanged?.Invoke();
    }

    public string GetVideoURL() => videoURL;

    /// <summary>Downloads an image; only a real PNG or JPEG within the caps reaches <paramref name="callback"/>.</summary>
    public void GetImage(string url, string kind, Action<Picture> callback)
    {
        if (string.IsNullOrEmpty(url)) return;
        Loading(url);
        StartCoroutine(Hub.Download(url, Hub.limits.maxImageBytes, $"Promotion {kind}", body =>
        {
            var picture = Picture.TryRead(body, Hub.limits.maxImageSide, out var why);
            if (picture == null)
            {
                world.Log.Warning($"Promotion {kind} from {url} rejected: {why}.");
                return;
            }
            if (Cache() is { } cache) Keep(cache, cache.PathFor(kind, url, picture.Format), body);
            callback(picture);
        }));
    }

    public void GetText(string url, Action<string> callback)
    {
        if (string.IsNullOrEmpty(url)) return;
        Loading(url);
        StartCoroutine(Hub.DownloadText(url, Hub.limits.maxConfigBytes, "Promotion text", callback));
    }

    /// <summary>The video's file in the cache folder: reported at once when already there, else downloaded whole first.</summary>
    public void GetVideo(string url, Action<string> callback)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (Cache() is not { } cache)
        {
            world.Log.Warning($"Promotion video {url} not loaded: this platform has no cache folder.");
            return;
        }
        var path = cache.PathFor("video", url, CacheFiles.VideoExtension(url));
        if (File.Exists(path))
        {
            callback(path);
            return;
        }
        Loading(url);
        StartCoroutine(Hub.Download(url, Hub.limits.maxVideoBytes, "Promotion video", body =>
        {
            if (Keep(cache, path, body)) callback(path);
        }));
    }

    private void Loading(string url) => world.Log.Info("Loading: " + url);

    private CacheFiles? Cache() => world.Services.Get<CacheFolder>() is { } folder ? new CacheFiles(folder.Path) : null;

    private bool Keep(CacheFiles cache, string path, byte[] body)
    {
        try
        {
            cache.Write(path, body);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Promotion file {path} not kept: {e.Message}");
            return false;
        }
    }
}
