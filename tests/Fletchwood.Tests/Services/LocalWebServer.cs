/*
 * Answers the game's web requests from inside the test process. The registration methods only
 * store a response writer under a path; a background loop accepts requests and gives each its own
 * task, which counts the hit, runs the writer found and closes the response. Writers run when a
 * request arrives, so a path can be registered or replaced while the server is already listening.
 * One cancellation source is shared by the accept loop and the writers that wait or stream, and
 * Dispose cancels it before closing the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fletchwood.Tests.Services;

/// <summary>
/// A real HTTP server on a free local port, answering from a table of paths. It listens under two
/// host names (127.0.0.1 and localhost), so a redirect from one to the other is a redirect to another host.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerResponse, Task>> routes = new();
    private readonly CancellationTokenSource stop = new();
    public readonly ConcurrentDictionary<string, int> hits = new();
    public int Port { get; }
    /// <summary>Answers every path the table does not name, when set.</summary>
    public Func<HttpListenerResponse, Task>? fallback;

    public LocalWebServer()
    {
        // FreePort lets go of the port before the listener takes it, so another process can grab
        // it in between. Attempts 0 to 4 swallow that failure and try a new port; the sixth
        // failure reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            listener.Prefixes.Add($"http://localhost:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A path that was not requested counts as 0. Requests that end in a 404 are counted too.
    /// </summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    public void Bytes(string path, byte[] body, string type = "application/octet-stream") => routes[path] = async r =>
    {
        r.ContentType = type;
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body);
    };

    public void Text(string path, string body, string type = "text/plain; charset=utf-8") => Bytes(path, Encoding.UTF8.GetBytes(body), type);

    /// <summary>Sends without end and without a length, until the client goes away.</summary>
    public void Endless(string path) => routes[path] = async r =>
    {
        r.SendChunked = true;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'{');
        // The loop stops at 100 MB, which is 1600 chunks of 64 KiB, so it ends even if the client
        // keeps reading.
        for (long sent = 0; sent < 100L * 1024 * 1024 && !stop.IsCancellationRequested; sent += chunk.Length)
            await r.OutputStream.WriteAsync(chunk, stop.Token);
    };

    /// <summary>Declares 100 MB and starts sending them.</summary>
    public void Declared(string path, long length) => routes[path] = async r =>
    {
        // The length comes from the argument and only whole chunks are written, so pass a multiple
        // of 64 KiB: 100 MB makes exactly 1600 chunks.
        r.ContentLength64 = length;
        var chunk = new byte[64 * 1024];
        for (long sent = 0; sent < length && !stop.IsCancellationRequested; sent += chunk.Length)
            await r.OutputStream.WriteAsync(chunk, stop.Token);
    };

    /// <summary>Takes the request and never answers.</summary>
    public void Silent(string path) => routes[path] = async _ => await Task.Delay(Timeout.Infinite, stop.Token);

    public void Redirect(string path, string location) => routes[path] = r =>
    {
        r.StatusCode = 302;
        r.RedirectLocation = location;
        return Task.CompletedTask;
    };

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // This call takes no cancellation token. Closing the listener makes the pending
                // call throw, and that is the normal way out of the loop.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a silent or endless path cannot hold up other requests.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query string, so routes and hit counts are keyed by the bare
        // path.
        var path = context.Request.Url!.AbsolutePath;
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        var response = context.Response;
        try
        {
            // The table wins over the fallback, and 404 is left for when neither exists.
            if (routes.TryGetValue(path, out var route) || (route = fallback) != null) await route(response);
            else response.StatusCode = 404;
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The client has gone or the server is stopping, so the connection is dropped without
            // completing the response.
            try { response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again on return.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); } catch (ObjectDisposedException) { }
        listener.Close();
    }
}
