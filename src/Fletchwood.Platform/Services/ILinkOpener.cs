namespace Fletchwood.Platform.Services;

/// <summary>Opens a web address with the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the address to the system; false (and nothing started) when it is no web link or the system refused.</summary>
    bool Open(string url);
}

public static class WebLink
{
    /// <summary>
    /// Only absolute http and https addresses, with no spaces or control characters: anything else
    /// (a file, a program, a custom scheme) must never reach the system's opener.
    /// </summary>
    public static bool IsWebLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && uri.Host.Length > 0;
    }
}
