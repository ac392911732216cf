/*
 * Runs the game against a server that hands out a promotion config and artwork, then checks which
 * slots show, what a press opens, and how downloads are named, cached or rejected. Most tests
 * publish a config through StartWith, wait with rig.Until for the downloads, and read the holders
 * in the menu, revive and settings panels. Waiting for the artwork comes first, because a slot is
 * also hidden while its picture is missing, which would make a check for a hidden slot pass for
 * the wrong reason.
 */
using System.Text.RegularExpressions;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;
using Tolvane.CrossPromotion;

namespace Fletchwood.Tests.Services;

public sealed partial class CrossPromotionTests : IDisposable
{
    private readonly ServicesRig rig = new();
    private static readonly byte[] Icon = TestImages.Png(64, 64, 200, 40, 60);

    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own rig, and the icon is
    /// being served before any config can point to it.
    /// </summary>
    public CrossPromotionTests() => rig.server.Bytes("/icon.png", Icon, "image/png");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Icon and banner get the same address, so one config causes two downloads of it. The doubled
    /// dollar sign keeps single braces as plain JSON and fills in only the doubled ones.
    /// </summary>
    private string Promotion(string icon, int enable = 1, int menu = 1, int setting = 1) =>
        $$"""
        { "promotion": { "icon": "{{icon}}", "banner": "{{icon}}", "video": "", "android": "org.example.other",
          "start": 0, "menu": {{menu}}, "setting": {{setting}}, "endgame": 0, "enable": {{enable}}, "quicklink": "" } }
        """;

    private GameScene StartWith(string config)
    {
        rig.server.Text("/config.json", config, "application/json");
        var game = rig.Start("/config.json");
        // Two outcomes end the wait. With enable set to 0 the flag never turns true, so the log
        // line is then the only sign that the config has been handled.
        rig.Until(() => CrossPromotionController.instance is { } c && (c.EnableCrossPromotion || game.log.Lines.Contains("REMOVE_CONFIG text:promotion")),
            "the promotion");
        return game;
    }

    /// <summary>
    /// The game switches the button's parent on and off, so visibility is read there and not on the
    /// button itself.
    /// </summary>
    private static GameObject Holder(GameObject panel) => panel.transform.FindDeep("PromotionButton")!.Parent!.gameObject;

    private static GameObject OpenRevive(GameScene game)
    {
        ReviveController.instance!.OnStart();
        game.Frames(1);
        return game.ui.revivePanel!;
    }

    /// <summary>
    /// Goes through the real menu button, so tests that have opened the revive panel hide it first.
    /// </summary>
    private static GameObject OpenSettings(GameScene game)
    {
        game.Click(game.ui.mainPanel!, "SettingButton");
        return game.ui.settingPanel!;
    }

    [Fact]
    public void Promotion_off_hides_every_holder_even_with_artwork()
    {
        var game = StartWith(Promotion(rig.server.Url("/icon.png"), enable: 0));
        // The icon is downloaded even while the promotion is off, so the holders below are hidden
        // by the switch and not for want of a picture.
        rig.Until(() => CrossPromotionController.instance!.appIcon != null, "the icon");
        rig.Settle(0.05f);
        Assert.False(Holder(game.ui.mainPanel!).activeSelf);
        Assert.False(Holder(OpenRevive(game)).activeSelf);
        ReviveController.instance!.revivePanel!.SetActive(false);
        Assert.False(Holder(OpenSettings(game)).activeSelf);
    }

    [Fact]
    public void Promotion_on_without_an_icon_hides_the_revive_holder_after_no_icon()
    {
        var game = StartWith(Promotion(""));
        Assert.True(CrossPromotionController.instance!.EnableCrossPromotion);
        // Marks the end of the log, so that only lines written by opening the panel are searched.
        int before = game.log.Lines.Count;
        var panel = OpenRevive(game);
        Assert.False(Holder(panel).activeSelf);
        var said = game.log.Lines.Skip(before).ToList();
        // Requires the second line directly after the first. If both were missing, the comparison
        // would be 0 against -1 and still fail.
        Assert.Equal(said.IndexOf("Show Icon") + 1, said.IndexOf("No Icon"));
    }

    [Fact]
    public void An_icon_that_arrives_shows_in_every_open_slot_and_a_press_opens_the_store_page()
    {
        var game = StartWith(Promotion(rig.server.Url("/icon.png")));
        var menu = Holder(game.ui.mainPanel!);
        // The menu is already open when the icon arrives, so its slot has to appear without being
        // reopened.
        rig.Until(() => menu.activeSelf, "the menu icon");
        var picture = menu.GetComponentInChildren<UIPicture>()!;
        Assert.Equal(64, picture.picture!.Width);
        // The slot keeps its own size of 150 although the picture is 64 pixels wide.
        Assert.Equal(new System.Numerics.Vector2(150, 150), picture.size);
        game.Click(game.ui.mainPanel!, "PromotionButton");
        Assert.Equal(["https://store.example/app?id=org.example.other"], rig.links.opened);

        Assert.True(Holder(OpenRevive(game)).activeSelf);
        ReviveController.instance!.revivePanel!.SetActive(false);
        Assert.True(Holder(OpenSettings(game)).activeSelf);
    }

    /// <summary>
    /// One switch is off in each case while the master switch stays on, so a slot that read the
    /// wrong switch would fail. The revive slot has no switch of its own and shows in both.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_menu_and_settings_switches_gate_their_own_slot_and_the_revive_slot_follows_the_master_switch(int menu, int setting)
    {
        var game = StartWith(Promotion(rig.server.Url("/icon.png"), menu: menu, setting: setting));
        rig.Until(() => CrossPromotionController.instance!.appIcon != null && CrossPromotionController.instance.appBanner != null, "the artwork");
        rig.Settle(0.05f);
        Assert.Equal(menu == 1, Holder(game.ui.mainPanel!).activeSelf);
        Assert.True(Holder(OpenRevive(game)).activeSelf);
        ReviveController.instance!.revivePanel!.SetActive(false);
        Assert.Equal(setting == 1, Holder(OpenSettings(game)).activeSelf);
    }

    /// <summary>
    /// Besides the empty pattern, one is a web address with no place for the identifier, and two
    /// have the place but are not web addresses. None may open.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://store.example/app")]
    [InlineData("file:///tmp/{0}")]
    [InlineData("javascript:open('{0}')")]
    public void Without_a_web_store_page_the_slots_stay_hidden_and_nothing_opens(string pattern)
    {
        // StartWith takes no settings, so the config is published by hand and the store pattern is
        // edited as the game starts.
        rig.server.Text("/config.json", Promotion(rig.server.Url("/icon.png")), "application/json");
        var game = rig.Start("/config.json", edit: s => s.promotionStorePage = pattern);
        rig.Until(() => CrossPromotionController.instance!.appIcon != null, "the icon");
        rig.Settle(0.05f);
        Assert.False(Holder(game.ui.mainPanel!).activeSelf);
        // Called directly because the hidden button cannot be pressed; the click itself must
        // refuse too.
        CrossPromotionManager.instance!.clickCrossPromotionGame();
        Assert.Empty(rig.links.opened);
    }

    /// <summary>
    /// The whole relative path must fit: a fixed folder, the kind of artwork, 24 lowercase hex
    /// digits and a known extension. No part of an address can slip into such a name.
    /// </summary>
    [GeneratedRegex(@"^cache/promotion/(icon|banner|video)-[0-9a-f]{24}\.(png|jpg|mp4|webm|ogv|mov|m4v|video)$")]
    private static partial Regex CacheName();

    [Theory]
    [InlineData("/a/b/../../prefs.db")]
    [InlineData("/icons/%2Ftmp%2Fevil.png")]
    [InlineData("/icons/..%2F..%2Fprefs.db")]
    public void An_artwork_address_never_names_the_file_it_is_kept_in(string path)
    {
        // Answers any path with the icon, so the download succeeds in whatever form the address
        // reaches the server.
        rig.server.fallback = r =>
        {
            r.ContentType = "image/png";
            return r.OutputStream.WriteAsync(Icon).AsTask();
        };
        // Stands where a path taken from the address could lead, so an overwrite would change its
        // text.
        File.WriteAllText(Path.Combine(rig.root, "prefs.db"), "the player's progress");
        var before = rig.Tree();
        var game = StartWith(Promotion(rig.server.Url(path)));
        rig.Until(() => CrossPromotionController.instance!.appIcon != null, "the icon");
        string? video = null;
        CrossPromotionController.instance!.GetVideo(rig.server.Url(path), p => video = p);
        rig.Until(() => video != null, "the video");
        rig.Settle(0.05f);

        Assert.Equal("the player's progress", File.ReadAllText(Path.Combine(rig.root, "prefs.db")));
        var added = rig.Tree().Except(before).ToList();
        // Needed because Assert.All passes on an empty list, so a run that stored nothing would
        // look like a success.
        Assert.NotEmpty(added);
        Assert.All(added, f => Assert.Matches(CacheName(), f));
        Assert.StartsWith(Path.Combine(rig.Cache, "promotion") + "/", video);
        Assert.Empty(rig.Warnings);
        Assert.True(Holder(game.ui.mainPanel!).activeSelf);
    }

    [Theory]
    [InlineData("not an image at all")]
    [InlineData("\u0089PNG\r\n\u001a\n but then nothing")]
    public void An_image_that_is_not_an_image_is_rejected_in_one_line(string body)
    {
        // The content type claims PNG, so the rejection has to come from the bytes themselves.
        rig.server.Text("/fake.png", body, "image/png");
        var before = rig.Tree();
        var game = StartWith(Promotion(rig.server.Url("/fake.png"), setting: 0));
        rig.Until(() => rig.Warnings.Any(), "the rejection");
        // The wait above ends at the first warning; this gives the second download time to be
        // rejected as well.
        rig.Settle();
        // Icon and banner share the address: one line for each download.
        Assert.Equal(2, rig.Warnings.Count(w => w.Contains("rejected: not a PNG or JPEG image")));
        Assert.Null(CrossPromotionController.instance!.appIcon);
        Assert.False(Holder(game.ui.mainPanel!).activeSelf);
        // A rejected download must leave no file behind, not even a partial one.
        Assert.Equal(before, rig.Tree());
    }

    [Fact]
    public void A_video_already_cached_is_reported_without_a_download()
    {
        rig.server.Bytes("/clip.mp4", [1, 2, 3, 4]);
        StartWith(Promotion(""));
        var cross = CrossPromotionController.instance!;
        string? first = null, second = null;
        cross.GetVideo(rig.server.Url("/clip.mp4"), p => first = p);
        rig.Until(() => first != null, "the first video");
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(first!));
        cross.GetVideo(rig.server.Url("/clip.mp4"), p => second = p);
        // At once, in the same call, and the server asked only once.
        Assert.Equal(first, second);
        Assert.Equal(1, rig.server.Hits("/clip.mp4"));
        Assert.EndsWith(".mp4", first);
    }

    [Fact]
    public void The_switches_are_kept_in_the_store()
    {
        // The two switches differ, so keys stored the wrong way round would be noticed.
        var game = StartWith(Promotion("", menu: 1, setting: 0));
        Assert.Equal(1, game.Pref(CrossPromotionController.EnableIconOnMenuKey));
        Assert.Equal(0, game.Pref(CrossPromotionController.EnableBannerOnSettingKey));
    }
}
