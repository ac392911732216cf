using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;

namespace Tolvane.Services;

/// <summary>
/// The store page, the feedback mail and the screen capture for sharing. Addresses come from the
/// settings file; an empty one is reported, never opened.
/// </summary>
public sealed class CommunityController : Component
{
    public const string CaptureFile = "shared img.png";
    public const string FeedbackSubject = "Feedback [Fletchwood]";

    public static CommunityController? instance;

    /// <summary>This game's page in the store.</summary>
    public string url = "";
    /// <summary>Where feedback mail goes.</summary>
    public string feedbackMail = "";

    protected override void Awake()
    {
        if (instance != null && instance != this) return;
        instance = this;
        world.OnDispose(() => { if (instance == this) instance = null; });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var settings = world.Services.Get<GameSettings>();
        url = settings?.storePageUrl.Trim() ?? "";
        feedbackMail = settings?.feedbackMail.Trim() ?? "";
    }

    public bool HasStorePage => WebLink.IsWebLink(url);

    public bool HasFeedbackMail => WebLink.IsMailLink(FeedbackLink(feedbackMail));

    /// <summary>The mail to the feedback address with its subject and no body.</summary>
    public static string FeedbackLink(string address) => "mailto:" + address + "?subject=" + Uri.EscapeDataString(FeedbackSubject);

    public bool RateGame() => OpenLink(url, url, "store page", "storePageUrl");

    public bool SendFeedback() => OpenLink(feedbackMail, FeedbackLink(feedbackMail), "feedback mail", "feedbackMail");

    private bool OpenLink(string setting, string link, string what, string field)
    {
        if (setting.Length == 0)
        {
            world.Log.Warning($"The {what} is not set (settings.json \"{field}\"); nothing opened.");
            return false;
        }
        if (!WebLink.CanOpen(link))
        {
            world.Log.Warning($"The {what} \"{setting}\" (settings.json \"{field}\") is no address that can be opened; nothing opened.");
            return false;
        }
        if (world.Services.Get<ILinkOpener>() is not { } opener)
        {
            world.Log.Warning($"This run cannot open links; the {what} stays closed.");
            return false;
        }
        return opener.Open(link);
    }

    /// <summary>
    /// Saves the finished frame as <see cref="CaptureFile"/>; <paramref name="done"/> gets its full path, or null
    /// with the reason when there is no picture. Nothing is shared.
    /// </summary>
    public IEnumerator TakeSSAndShare(Action<string?, string?> done)
    {
        yield return WaitForEndOfFrame.Instance;
        if (world.Services.Get<IScreenCapture>() is not { } capture)
        {
            world.Log.Info("Share: this run has no window, so there is no picture to save.");
            done(null, "headless");
            yield break;
        }
        capture.Capture(CaptureFile, path => done(path, path == null ? "failed" : null));
    }
}
