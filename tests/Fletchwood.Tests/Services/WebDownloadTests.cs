/*
 * Runs HttpWebDownload against a local server whose paths are set up in the constructor to answer
 * well, badly or not at all. Each test fetches an address with a byte cap and inspects the
 * answer's Ok, Body and Failure, because a failed download is expected to come back as a result
 * and not as an exception.
 */
using System.Diagnostics;
using Fletchwood.Platform.Services;

namespace Fletchwood.Tests.Services;

public sealed class WebDownloadTests : IDisposable
{
    private readonly LocalWebServer server = new();
    // Generous for answers that come, so a busy machine does not fail them; the silent server gets a short one of its own.
    private readonly HttpWebDownload web = new(TimeSpan.FromSeconds(3));
    private readonly HttpWebDownload quick = new(TimeSpan.FromSeconds(0.3));

    public WebDownloadTests()
    {
        server.Text("/good", "hello");
        server.Declared("/declared", 100L * 1024 * 1024);
        server.Endless("/endless");
        server.Silent("/silent");
        // The target is the same server under the name localhost, which the download must treat as
        // a different host from the one in server.Url.
        server.Redirect("/elsewhere", $"http://localhost:{server.Port}/good");
        server.Redirect("/here", "/good");
        server.Redirect("/loop", "/loop");
    }

    public void Dispose()
    {
        web.Dispose();
        quick.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData("/declared", "over the cap")]
    [InlineData("/endless", "over the cap")]
    [InlineData("/silent", "no answer within")]
    [InlineData("/elsewhere", "another host")]
    [InlineData("/loop", "too many redirects")]
    [InlineData("/missing", "HTTP 404")]
    public async Task A_hostile_answer_fails_quickly_with_its_reason(string path, string reason)
    {
        var clock = Stopwatch.StartNew();
        // The cap is 65,536 bytes, far below the 100 MiB that /declared announces, and /endless
        // must be cut off at it.
        var answer = await (path == "/silent" ? quick : web).Fetch(server.Url(path), 64 * 1024);
        Assert.False(answer.Ok);
        Assert.Empty(answer.Body);
        Assert.Contains(reason, answer.Failure);
        // This bound equals web's own time limit, so a case that merely ran into that limit would
        // not pass; /silent uses the 0.3 second client for this reason.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
        // The other host was never asked.
        if (path == "/elsewhere") Assert.Equal(0, server.Hits("/good"));
    }

    [Theory]
    [InlineData("/good")]
    [InlineData("/here")]
    public async Task A_good_answer_and_a_redirect_on_the_same_host_arrive_whole(string path)
    {
        // The cap of 5 is exactly the length of "hello", so a body that just fills the cap must
        // still be accepted.
        var answer = await web.Fetch(server.Url(path), 5);
        Assert.True(answer.Ok, answer.Failure);
        Assert.Equal("hello"u8.ToArray(), answer.Body);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        var answer = await web.Fetch(url, 1024);
        Assert.False(answer.Ok);
        Assert.Contains("not an http or https address", answer.Failure);
    }
}
