namespace Fletchwood.Platform.Services;

/// <summary>Opens a web address with the system's browser, or a mail address with its mail program.</summary>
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

    /// <summary>A "mailto:" address with a recipient that has an @, and no spaces or control characters.</summary>
    public static bool IsMailLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return false;
        string to = url["mailto:".Length..].Split('?', 2)[0];
        int at = to.IndexOf('@');
        return at > 0 && at < to.Length - 1 && Uri.TryCreate(url, UriKind.Absolute, out _);
    }

    /// <summary>What the system's opener may be handed: web and mail addresses, nothing else.</summary>
    public static bool CanOpen(string? url) => IsWebLink(url) || IsMailLink(url);
}
