namespace Fletchwood.Platform.Services;

/// <summary>What a download brought: the body, or why there is none.</summary>
public sealed class WebAnswer
{
    public bool Ok { get; }
    public byte[] Body { get; }
    /// <summary>Why it failed, in words for the log; empty when it worked.</summary>
    public string Failure { get; }

    private WebAnswer(bool ok, byte[] body, string failure)
    {
        Ok = ok;
        Body = body;
        Failure = failure;
    }

    public static WebAnswer Success(byte[] body) => new(true, body, "");
    public static WebAnswer Failed(string why) => new(false, [], why);
}

/// <summary>
/// Downloads from the web. Every call has its own size cap, and an answer never exceeds it:
/// outside input must not be able to fill the memory or hold the game.
/// </summary>
public interface IWebDownload
{
    /// <summary>Never throws: a failure, a timeout or a body over <paramref name="maxBytes"/> comes back as a failed answer.</summary>
    Task<WebAnswer> Fetch(string url, long maxBytes);
}
