using System.Net;
using System.Net.Http.Headers;

namespace Fletchwood.Platform.Services;

/// <summary>
/// Downloads over HTTP off the frame loop. Redirects are followed by hand, a few at most and only
/// on the same host, so a setting that names one server cannot be turned into a fetch from another.
/// The timeout covers the whole download, headers and body, so a server that trickles is cut off too.
/// </summary>
public sealed class HttpWebDownload : IWebDownload, IDisposable
{
    public const int MaxRedirects = 3;

    private readonly HttpClient client;
    private readonly TimeSpan timeout;

    public HttpWebDownload(TimeSpan timeout)
    {
        this.timeout = timeout;
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = timeout })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Fletchwood", "1.0"));
    }

    public Task<WebAnswer> Fetch(string url, long maxBytes) => Task.Run(() => FetchNow(url, maxBytes));

    private async Task<WebAnswer> FetchNow(string url, long maxBytes)
    {
        if (!WebLink.IsWebLink(url)) return WebAnswer.Failed("not an http or https address");
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var at = new Uri(url);
            for (int hop = 0; ; hop++)
            {
                using var response = await client.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
                int code = (int)response.StatusCode;
                if (code is >= 300 and < 400)
                {
                    var next = response.Headers.Location;
                    if (next == null) return WebAnswer.Failed($"redirect {code} without a location");
                    if (!next.IsAbsoluteUri) next = new Uri(at, next);
                    if (!string.Equals(next.Host, at.Host, StringComparison.OrdinalIgnoreCase) || !WebLink.IsWebLink(next.AbsoluteUri))
                        return WebAnswer.Failed($"redirect to another host ({next.GetLeftPart(UriPartial.Authority)}) refused");
                    if (hop >= MaxRedirects) return WebAnswer.Failed("too many redirects");
                    at = next;
                    continue;
                }
                if (response.StatusCode != HttpStatusCode.OK) return WebAnswer.Failed($"HTTP {code}");
                if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                    return WebAnswer.Failed($"{length} bytes is over the cap of {maxBytes}");
                return await ReadCapped(response.Content, maxBytes, cancel.Token);
            }
        }
        catch (OperationCanceledException)
        {
            return WebAnswer.Failed($"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The edge of the game: whatever the network or the server does comes back as a failed answer.
            return WebAnswer.Failed(e.Message);
        }
    }

    private static async Task<WebAnswer> ReadCapped(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel);
            if (n == 0) break;
            // Stop as soon as the cap is passed: a server may send without end.
            if (body.Length + n > maxBytes) return WebAnswer.Failed($"body is over the cap of {maxBytes} bytes");
            body.Write(buffer, 0, n);
        }
        return WebAnswer.Success(body.ToArray());
    }

    public void Dispose() => client.Dispose();
}
