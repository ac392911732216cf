using System.Globalization;
using System.Text.Json;
using Fletchwood.Core;
using Fletchwood.Desktop;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;
using Fletchwood.Services;

namespace Fletchwood.Tests.Services;

public sealed class SettingsAndAnalyticsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fletchwood-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, SettingsLoader.SettingsFile);

    [Fact]
    public void AMissingFileGivesTheDefaultsQuietly()
    {
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);
        Assert.Empty(log.Lines);
        Assert.Equal((2f, false, false, 5f, 5f), (s.ads.loadDelaySeconds, s.ads.failToLoad, s.ads.noFill, s.ads.videoSeconds, s.ads.cardSeconds));
        Assert.All(new[] { s.android_appid, s.interadmob_android, s.rewardedvideo_android, s.interadmob, s.rewardedvideo, s.ios_appid, s.banneradmob, s.remoteConfigUrl, s.moreGamesUrl },
            v => Assert.Equal("", v));
    }

    [Fact]
    public void FieldsThatAreGivenOverrideOnlyThemselves()
    {
        File.WriteAllText(SettingsPath, """
            {
              // the player's own overlay tuning
              "ads": { "noFill": true, "videoSeconds": 8 },
              "interadmob_android": "inter-7",
              "rewardedvideo_android": null,
              "moreGamesUrl": "https://example.org/more.xml",
            }
            """);
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);
        Assert.Empty(log.Lines);
        Assert.Equal((true, 8f, 2f), (s.ads.noFill, s.ads.videoSeconds, s.ads.loadDelaySeconds));
        Assert.Equal("inter-7", s.interadmob_android);
        Assert.Equal("", s.rewardedvideo_android);
        Assert.Equal("https://example.org/more.xml", s.moreGamesUrl);
    }

    [Theory]
    [InlineData("{ \"ads\": { \"noFill\": true ")]
    [InlineData("{ \"ads\": { \"videoSeconds\": \"five\" }, \"interadmob_android\": \"x\" }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void AMalformedFileIsOneLogLineAndTheDefaults(string text)
    {
        File.WriteAllText(SettingsPath, text);
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);
        var line = Assert.Single(log.Lines);
        Assert.Contains(SettingsPath, line);
        Assert.False(s.ads.noFill);
        Assert.Equal("", s.interadmob_android);
    }

    [Fact]
    public void InstallRegistersTheSettingsAndTheAnalyticsLog()
    {
        File.WriteAllText(SettingsPath, """{ "android_appid": "app-9" }""");
        using var w = new World(new WorldOptions { Seed = 1 });
        SettingsLoader.Install(w, new DesktopFolders(folder, Path.Combine(folder, "cache"), Path.Combine(folder, "log.txt")));

        Assert.Equal("app-9", w.Services.Require<GameSettings>().android_appid);
        w.Services.Require<IAnalytics>().LogEvent("Admod_Click_Interstitial");
        Assert.True(File.Exists(Path.Combine(folder, SettingsLoader.AnalyticsFile)));
    }

    [Fact]
    public void AnalyticsEventsAreOneJsonObjectPerLine()
    {
        var path = Path.Combine(folder, "sub", "analytics.jsonl");
        var clock = new DateTime(2024, 3, 5, 7, 8, 9, 123, DateTimeKind.Utc);
        var analytics = new FileAnalytics(path, new MemoryLog(), () => clock);
        analytics.LogEvent("Admod_Click_VideoRewarded");
        clock = clock.AddSeconds(1);
        analytics.LogEvent("a \"quoted\"\nname");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["time", "event"], events[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Admod_Click_VideoRewarded", events[0].GetProperty("event").GetString());
        Assert.Equal("a \"quoted\"\nname", events[1].GetProperty("event").GetString());
        var time = DateTime.Parse(events[1].GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(clock, time);
    }

    [Fact]
    public void AnUnwritableAnalyticsFileIsReportedOnceAndNeverThrows()
    {
        var log = new MemoryLog();
        var analytics = new FileAnalytics(folder, log); // a folder cannot be appended to
        analytics.LogEvent("one");
        analytics.LogEvent("two");
        Assert.Single(log.Lines);
    }
}
