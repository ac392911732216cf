using System.Collections;
using System.Xml;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Tolvane.Services;

namespace Fletchwood.Services;

/// <summary>
/// The more-games icon: downloads the operator's XML list of applications, picks one that is not
/// this game and shows its icon; a press opens its store page. The page is outside input: it is
/// parsed with DTDs refused, no entity resolved and a cap on its size.
/// </summary>
public sealed class Moregame : Component
{
    /// <summary>Draws of the pick before the last one is taken even when it is this game.</summary>
    public const int MaxDraws = 21;

    public string ANDROID_URL = "";
    public string URL_MOREGAME = "";
    /// <summary>The button that shows the chosen icon; hidden until one has arrived.</summary>
    public GameObject? icon;
    public UIPicture? picture;
    public string linkMoreGame = "";
    public List<string> linkApp = new(), linkIcon = new();
    public string IdGame = "";

    private Coroutine? routine;

    /// <summary>This game's own identifier, found in its store links.</summary>
    public const string ApplicationId = "fletchwood";

    protected override void Awake()
    {
        ANDROID_URL = world.Services.Get<GameSettings>()?.moreGamesUrl ?? "";
        icon?.SetActive(false);
    }

    protected override void OnEnable() => LoadXMLData();

    protected override void OnDisable()
    {
        if (routine != null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>Starts the page load again.</summary>
    public void LoadXMLData()
    {
        if (routine != null) StopCoroutine(routine);
        routine = null;
        if (ANDROID_URL.Length == 0)
        {
            icon?.SetActive(false);
            return;
        }
        if (ServiceController.instance == null) return;
        routine = StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        var hub = ServiceController.instance!;
        IdGame = ApplicationId;
        URL_MOREGAME = ANDROID_URL;
        world.Log.Info("URL_MOREGAME:" + URL_MOREGAME);
        string? text = null;
        yield return hub.DownloadText(URL_MOREGAME, hub.limits.maxPageBytes, "More-games page", t => text = t);
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "Page not found")
        {
            world.Log.Info("don't load!");
            icon?.SetActive(false);
            yield break;
        }
        if (!Read(text, hub.limits.maxPageBytes))
        {
            icon?.SetActive(false);
            yield break;
        }
        int chosen = Pick(linkApp, IdGame, world.Random.Range);
        linkMoreGame = linkApp[chosen];
        Picture? art = null;
        yield return hub.Download(linkIcon[chosen], hub.limits.maxImageBytes, "More-games icon", body =>
        {
            art = Picture.TryRead(body, hub.limits.maxImageSide, out var why);
            if (art == null) world.Log.Warning($"More-games icon from {linkIcon[chosen]} rejected: {why}.");
        });
        if (picture != null) picture.picture = art;
        // No icon, nothing to press: the control stays hidden.
        icon?.SetActive(art != null);
        routine = null;
    }

    /// <summary>Appends the page's applications to the lists; false (logged) when it is no usable page.</summary>
    public bool Read(string text, long maxChars)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = maxChars,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            world.Log.Warning($"More-games page ignored: {e.Message}");
            return false;
        }
        var apps = doc.SelectNodes("/moregames/app");
        int added = 0;
        if (apps != null)
        {
            foreach (XmlNode app in apps)
            {
                string link = app["link"]?.InnerText.Trim() ?? "", art = app["icon"]?.InnerText.Trim() ?? "";
                // An entry that could not be opened or shown would only ever put up a dead control.
                if (!WebLink.IsWebLink(link) || !WebLink.IsWebLink(art)) continue;
                linkApp.Add(link);
                linkIcon.Add(art);
                added++;
            }
        }
        if (added == 0)
        {
            world.Log.Info(" something else!");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Draws uniformly until the link is not this game's, at most <see cref="MaxDraws"/> times;
    /// the last draw is kept whatever it is.
    /// </summary>
    public static int Pick(IReadOnlyList<string> links, string ownId, Func<int, int, int> range)
    {
        int index = 0;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            index = range(0, links.Count);
            if (!links[index].Contains(ownId, StringComparison.Ordinal)) break;
        }
        return index;
    }

    /// <summary>Opens the chosen application's store page.</summary>
    public void onlcick()
    {
        if (world.Services.Get<ILinkOpener>() is { } opener) opener.Open(linkMoreGame);
        else world.Log.Warning($"More games: this platform opens no links; {linkMoreGame} not opened.");
    }
}
