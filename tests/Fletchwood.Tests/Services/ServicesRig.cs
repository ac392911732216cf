using System.Diagnostics;
using Fletchwood.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Tests.UI;

namespace Fletchwood.Tests.Services;

/// <summary>
/// The game started against a local web server, with its cache in a temporary folder whose tree
/// the tests can check. Downloads that are meant to arrive get a generous time limit, so a busy
/// machine does not fail them; tests of a silent server pass a short one.
/// </summary>
public sealed class ServicesRig : IDisposable
{
    public const string StorePage = "https://store.example/app?id={0}";

    public readonly LocalWebServer server = new();
    public readonly string root = Directory.CreateTempSubdirectory("fletchwood-services-").FullName;
    public readonly RecordingLinks links = new();
    private readonly List<IDisposable> owned = new();
    public GameScene? game;

    public string Cache => Path.Combine(root, "cache");

    public GameScene Start(string configPath = "", string pagePath = "", float timeoutSeconds = 3f, Action<GameSettings>? edit = null)
    {
        var settings = new GameSettings
        {
            remoteConfigUrl = configPath.Length > 0 ? server.Url(configPath) : "",
            moreGamesUrl = pagePath.Length > 0 ? server.Url(pagePath) : "",
            promotionStorePage = StorePage,
        };
        edit?.Invoke(settings);
        var web = new HttpWebDownload(TimeSpan.FromSeconds(timeoutSeconds));
        owned.Add(web);
        game = new GameScene(before: w =>
        {
            w.Services.Set(settings);
            w.Services.Set<IWebDownload>(web);
            w.Services.Set(new CacheFolder(Cache));
            w.Services.Set<ILinkOpener>(links);
        });
        return game;
    }

    public IEnumerable<string> Warnings => game!.log.Lines.Where(l => l.StartsWith("WARN "));

    /// <summary>Steps frames in real time until the condition holds; downloads finish on other threads.</summary>
    public void Until(Func<bool> done, string what, float seconds = 5f)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            game!.world.Frame(GameScene.Frame);
            Thread.Sleep(2);
        }
        Assert.True(done(), $"Timed out after {seconds} s waiting for {what}.\n{string.Join("\n", game!.log.Lines.TakeLast(15))}");
    }

    /// <summary>Steps frames for a stretch of real time, for checking that nothing more happens.</summary>
    public void Settle(float seconds = 0.25f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            game!.world.Frame(GameScene.Frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Every file under the root, relative to it.</summary>
    public SortedSet<string> Tree() =>
        new(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)), StringComparer.Ordinal);

    public void Dispose()
    {
        game?.Dispose();
        foreach (var d in owned) d.Dispose();
        server.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
