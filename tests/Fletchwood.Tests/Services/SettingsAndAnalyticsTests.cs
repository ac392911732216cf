/*
 * Checks how SettingsLoader turns an optional JSON file into GameSettings, and how FileAnalytics
 * appends events to a file. The tests that call SettingsLoader.Load pass it a MemoryLog and check
 * both the resulting values and the logged lines, since a bad file is expected to be reported
 * there and not thrown. The install test goes through a World's services instead. xUnit creates a
 * new instance of the class for each test case, so each case works in a temporary folder of its
 * own, which Dispose deletes afterwards.
 */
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
        // Text settings default to empty strings and not to null, so code that reads them can test
        // the length directly.
        Assert.All(new[] { s.android_appid, s.interadmob_android, s.rewardedvideo_android, s.interadmob, s.rewardedvideo, s.ios_appid, s.banneradmob, s.remoteConfigUrl, s.moreGamesUrl, s.moreGamePageUrl },
            v => Assert.Equal("", v));
    }

    [Fact]
    public void FieldsThatAreGivenOverrideOnlyThemselves()
    {
        // The text also exercises leniency: a comment, trailing commas and explicit nulls must all
        // load without a log line. A null for a text field has to end as the empty default.
        File.WriteAllText(SettingsPath, """
            {
              // the player's own overlay tuning
              "ads": { "noFill": true, "videoSeconds": 8 },
              "interadmob_android": "inter-7",
              "rewardedvideo_android": null,
              "moreGamesUrl": "https://example.org/more.xml",
              "moreGamePageUrl": null,
            }
            """);
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);
        Assert.Empty(log.Lines);
        // loadDelaySeconds is absent from the given ads object, so its default of 2 shows that a
        // partial nested object does not wipe its other fields.
        Assert.Equal((true, 8f, 2f), (s.ads.noFill, s.ads.videoSeconds, s.ads.loadDelaySeconds));
        Assert.Equal("inter-7", s.interadmob_android);
        Assert.Equal("", s.rewardedvideo_android);
        Assert.Equal("https://example.org/more.xml", s.moreGamesUrl);
        Assert.Equal("", s.moreGamePageUrl);
    }

    /// <summary>
    /// A null kept marks a value that must come through unchanged and unlogged; otherwise kept is
    /// the corrected value. Numbers are clamped, as with videoSeconds, where -5 becomes 1 and 1e9
    /// becomes 60, while NaN has no nearest bound and gives the field's default. Infinity counts as
    /// too large and gives 60.
    /// </summary>
    [Theory]
    [InlineData("loadDelaySeconds", "-5", 0f)]
    [InlineData("loadDelaySeconds", "0", null)]
    [InlineData("loadDelaySeconds", "0.001", null)]
    [InlineData("loadDelaySeconds", "\"NaN\"", 2f)]
    [InlineData("loadDelaySeconds", "1e9", 30f)]
    [InlineData("videoSeconds", "-5", 1f)]
    [InlineData("videoSeconds", "0", 1f)]
    [InlineData("videoSeconds", "0.001", 1f)]
    [InlineData("videoSeconds", "\"NaN\"", 5f)]
    [InlineData("videoSeconds", "\"Infinity\"", 60f)]
    [InlineData("videoSeconds", "1e9", 60f)]
    [InlineData("videoSeconds", "60", null)]
    [InlineData("cardSeconds", "-5", 1f)]
    [InlineData("cardSeconds", "0", 1f)]
    [InlineData("cardSeconds", "\"NaN\"", 5f)]
    [InlineData("cardSeconds", "1e9", 60f)]
    [InlineData("cardSeconds", "1", null)]
    public void ATimingOutsideItsRangeIsBroughtIntoItWithOneWarningAndTheRestOfTheFileKept(string field, string json, float? kept)
    {
        // With two dollar signs only double braces interpolate, so the single ones stay JSON. The
        // json argument is inserted raw, which is why the NaN and Infinity rows carry their own
        // quotes.
        File.WriteAllText(SettingsPath, $$"""{ "ads": { "{{field}}": {{json}}, "noFill": true }, "android_appid": "app-1" }""");
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);

        float value = field switch
        {
            "loadDelaySeconds" => s.ads.loadDelaySeconds,
            "videoSeconds" => s.ads.videoSeconds,
            _ => s.ads.cardSeconds,
        };
        // The neighbouring field and the top-level one must survive, so a bad timing does not
        // discard the file.
        Assert.Equal((true, "app-1"), (s.ads.noFill, s.android_appid));
        if (kept is { } k)
        {
            Assert.Equal(k, value);
            // For loadDelaySeconds of -5 the single line starts with the path and
            // "ads.loadDelaySeconds" and ends with ", 0 used.". The invariant culture keeps the
            // expected number the same on any machine.
            var line = Assert.Single(log.Lines);
            Assert.StartsWith($"WARN Settings file {SettingsPath}: ads.{field} ", line);
            Assert.EndsWith($", {k.ToString(CultureInfo.InvariantCulture)} used.", line);
        }
        else
        {
            // The rows that reach this branch hold bare numbers, so the JSON text can be parsed
            // directly as the expected value.
            Assert.Equal(float.Parse(json, CultureInfo.InvariantCulture), value);
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void EveryUnknownFieldIsOneWarningAndTheKnownOnesStillCount()
    {
        File.WriteAllText(SettingsPath, """
            {
              "ads": { "videoSecond": 9, "cardSeconds": 7, "timings": { "load": 1 } },
              "moreGamesURL": "https://example.org/more.xml",
              "remoteConfigUri": "https://example.org/config.json",
            }
            """);
        var log = new MemoryLog();
        var s = SettingsLoader.Load(SettingsPath, log);

        Assert.Equal((5f, 7f), (s.ads.videoSeconds, s.ads.cardSeconds));
        Assert.Equal("https://example.org/more.xml", s.moreGamesUrl); // names match whatever their case
        Assert.Equal("", s.remoteConfigUrl);
        // The order matters in this comparison: the unknown top-level field comes first, then
        // those inside ads, although ads stands first in the file. An unknown object such as
        // timings gives one warning for itself and none for its contents.
        Assert.Equal(
            [$"WARN Settings file {SettingsPath}: unknown field 'remoteConfigUri' ignored.",
             $"WARN Settings file {SettingsPath}: unknown field 'ads.videoSecond' ignored.",
             $"WARN Settings file {SettingsPath}: unknown field 'ads.timings' ignored."],
            log.Lines);
    }

    /// <summary>
    /// The rows cover text cut off midway, a word where a number belongs, and valid JSON whose root
    /// is an array or null.
    /// </summary>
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
        // The first row sets noFill and the second interadmob_android before or after the broken
        // part, so these two checks show that nothing from a malformed file is kept.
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
        // The "sub" folder does not exist yet, so the first event can be written only if
        // FileAnalytics creates it.
        var path = Path.Combine(folder, "sub", "analytics.jsonl");
        var clock = new DateTime(2024, 3, 5, 7, 8, 9, 123, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so moving clock forward below
        // changes the time of the next event.
        var analytics = new FileAnalytics(path, new MemoryLog(), () => clock);
        analytics.LogEvent("Admod_Click_VideoRewarded");
        clock = clock.AddSeconds(1);
        analytics.LogEvent("a \"quoted\"\nname");

        var lines = File.ReadAllLines(path);
        // The second name contains a line break. It must be escaped in the JSON, or the file would
        // have three lines here and the parsing would fail.
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["time", "event"], events[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Admod_Click_VideoRewarded", events[0].GetProperty("event").GetString());
        Assert.Equal("a \"quoted\"\nname", events[1].GetProperty("event").GetString());
        // RoundtripKind keeps the UTC kind of the text; a plain parse would convert it to local
        // time. The comparison below then expects 07:08:10.123 exactly, milliseconds included.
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
        // Two failed writes must leave one line, so the failure is remembered between calls.
        Assert.Single(log.Lines);
    }
}
