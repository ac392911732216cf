/*
 * Checks how a downloaded JSON configuration changes the advertising values in GlobalVariable, and
 * what is left alone when the download or its content is bad. Fetch serves a body, starts the game
 * on it and runs until the log reports an outcome; the last theory sets up troublesome answers on
 * the server itself. GlobalVariable and RemoteValues are static, so disposing of the game's world
 * must clear them, or one test's values would leak into the next.
 */
using System.Text;
using Fletchwood.Core;
using Fletchwood.Services;

namespace Fletchwood.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServicesRig rig = new();

    public void Dispose() => rig.Dispose();

    private GameScene Fetch(string body)
    {
        rig.server.Text("/config.json", body, "application/json");
        var game = rig.Start("/config.json");
        // Waits for either outcome, a REMOVE_CONFIG line for an accepted configuration or a
        // warning. The short settle afterwards lets any further warning show up before the tests
        // count them.
        rig.Until(() => game.log.Lines.Any(l => l.StartsWith("REMOVE_CONFIG") || l.StartsWith("WARN Remote configuration")), "the configuration");
        rig.Settle(0.05f);
        return game;
    }

    /// <summary>
    /// A number and the same number as a string are both accepted. With 2, matches 2 and 4 of the
    /// first four are due; with 0, none is.
    /// </summary>
    [Theory]
    [InlineData("\"2\"", 2, new[] { false, true, false, true })]
    [InlineData("2", 2, new[] { false, true, false, true })]
    [InlineData("0", 0, new[] { false, false, false, false })]
    [InlineData("\"0\"", 0, new[] { false, false, false, false })]
    public void A_remote_timeshowads_paces_the_full_screen_advertisement_and_outlives_the_clients_reset(string value, int expected, bool[] due)
    {
        // The double dollar keeps single braces as JSON text and fills in only {{value}},
        // unchanged, so quotes in the test data decide between a string and a number.
        Fetch($$"""{ "timeshowads": {{value}}, "interadmob_android": "unit-7" }""");
        Assert.Equal(expected, GlobalVariable.timeshowads);
        // The advertising client resets the settings when it wakes; a client that wakes after the fetch keeps the remote values.
        GlobalVariable.Reset(new GameSettings());
        Assert.Equal(expected, GlobalVariable.timeshowads);
        Assert.Equal("unit-7", GlobalVariable.interadmob_android);
        Assert.Equal(due, Enumerable.Range(1, 4).Select(GlobalVariable.IsFullScreenAdDue).ToArray());
        Assert.Empty(rig.Warnings);
    }

    /// <summary>
    /// The rows cover wrong types, a negative, a fraction and 9999999999, which is beyond the
    /// largest int of 2147483647. They also cover a control character, an unknown key, broken JSON
    /// and a top level that is an array.
    /// </summary>
    [Theory]
    [InlineData("""{ "timeshowads": "often" }""", "timeshowads \"often\"")]
    [InlineData("""{ "timeshowads": -1 }""", "timeshowads -1")]
    [InlineData("""{ "timeshowads": 9999999999 }""", "timeshowads 9999999999")]
    [InlineData("""{ "timeshowads": 2.5 }""", "timeshowads 2.5")]
    [InlineData("""{ "timeshowads": true }""", "timeshowads true")]
    [InlineData("""{ "interadmob_android": 5 }""", "interadmob_android 5")]
    [InlineData("""{ "interadmob_android": "a\u0000b" }""", "interadmob_android")]
    [InlineData("""{ "fancy_new_key": "x" }""", "unknown key 'fancy_new_key'")]
    [InlineData("""{ "timeshowads": """, "not JSON")]
    [InlineData("""[ 1, 2 ]""", "not an object")]
    public void A_bad_value_or_an_unknown_key_is_one_log_line_and_changes_nothing(string body, string logged)
    {
        Fetch(body);
        var warning = Assert.Single(rig.Warnings);
        Assert.Contains(logged, warning);
        Assert.Equal(4, GlobalVariable.timeshowads);
        Assert.Equal("", GlobalVariable.interadmob_android);
    }

    [Fact]
    public void A_bad_value_leaves_the_good_ones_of_the_same_configuration()
    {
        // Keys are judged one by one, so a refused value does not discard its neighbours. The key
        // appid_android ends up in the field android_appid.
        Fetch("""{ "timeshowads": "x", "rewardedvideo_android": "video-1", "appid_android": "app-1" }""");
        Assert.Single(rig.Warnings);
        Assert.Equal(4, GlobalVariable.timeshowads);
        Assert.Equal("video-1", GlobalVariable.rewardedvideo_android);
        Assert.Equal("app-1", GlobalVariable.android_appid);
    }

    [Fact]
    public void The_remote_values_end_with_their_world()
    {
        Fetch("""{ "timeshowads": 2 }""");
        rig.game!.Dispose();
        // Cleared because the game has already been disposed of here, ahead of the rig's own
        // Dispose.
        rig.game = null;
        Assert.Equal(4, GlobalVariable.timeshowads);
        Assert.Equal(0, RemoteValues.Count);
    }

    /// <summary>
    /// Each row carries an action instead of a finished answer, because the redirect needs the port
    /// of the server created for that test. In the Latin-1 row the accented letter becomes the
    /// single byte E9, which UTF-8 allows only with continuation bytes after it, and a quote
    /// follows instead.
    /// </summary>
    public static TheoryData<string, Action<LocalWebServer>, string> Hostile => new()
    {
        { "a 100 MB configuration", s => s.Endless("/config.json"), "over the cap" },
        { "a declared 100 MB configuration", s => s.Declared("/config.json", 100L * 1024 * 1024), "over the cap" },
        { "a server that never answers", s => s.Silent("/config.json"), "no answer within" },
        { "a redirect to another host", s => s.Redirect("/config.json", $"http://localhost:{s.Port}/good.json"), "another host" },
        { "a body that is not UTF-8", s => s.Bytes("/config.json", Encoding.Latin1.GetBytes("{ \"interadmob\": \"caf\u00e9\" }")), "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_server_is_one_log_line_and_the_game_plays_on(string what, Action<LocalWebServer> serve, string logged)
    {
        // The redirect's target is a valid configuration, so following it would show up both in
        // timeshowads and in the hit count.
        rig.server.Text("/good.json", """{ "timeshowads": 1 }""");
        serve(rig.server);
        var before = rig.Tree();
        // Only the silent server has to run into the timeout, so it gets a short one. The others
        // get 3 s, to keep a slow machine from logging a timeout instead of the expected reason.
        var game = rig.Start("/config.json", timeoutSeconds: what.Contains("never answers") ? 0.3f : 3f);
        rig.Until(() => rig.Warnings.Any(), what);
        rig.Settle();
        var warning = Assert.Single(rig.Warnings);
        Assert.Contains("Remote configuration", warning);
        Assert.Contains(logged, warning);
        Assert.Equal(4, GlobalVariable.timeshowads);
        Assert.Equal("", GlobalVariable.interadmob);
        Assert.Equal(0, rig.server.Hits("/good.json"));
        Assert.Equal(before, rig.Tree());
        // Still playing: the menu answers and a match starts.
        game.Play();
    }
}
