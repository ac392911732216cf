using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;

namespace Fletchwood.Replays;

/// <summary>A playback's analytics: its events were counted when the match was played, so none is counted twice.</summary>
public sealed class PlaybackAnalytics : IAnalytics
{
    public void LogEvent(string name) { }
}

/// <summary>
/// A playback's links: one the player opened while playing is not opened again by watching it. It
/// answers as the system did for a web link, so the game goes on the way it went.
/// </summary>
public sealed class PlaybackLinks(ILog log) : ILinkOpener
{
    public bool Open(string url)
    {
        log.Info($"A replay opens no links; not opening {url} again.");
        return WebLink.IsWebLink(url);
    }
}
