/*
 * Checks how the game picks another application from a downloaded XML page and offers it behind an
 * icon and a link. Two tests drive Moregame.Pick directly with scripted draws. The others put a
 * page on the rig's local server, start the game on it, run until the icon or a log line appears,
 * and then look at the opened links, the icon, the log and the server's hit counts. A page has to
 * be registered before rig.Start, because starting the game is what leads to the request.
 */
using Fletchwood.Platform.Core;
using Fletchwood.Services;

namespace Fletchwood.Tests.Services;

public sealed class MoregameTests : IDisposable
{
    /// <summary>
    /// Pick recognises this game by the application id inside the link, so this address must
    /// contain it and the other one must not.
    /// </summary>
    private const string Own = "https://store.example/app?id=" + Moregame.ApplicationId;
    private const string Other = "https://store.example/app?id=org.example.other";

    private readonly ServicesRig rig = new();

    public MoregameTests()
    {
        // The two icons differ in width, 32 against 48, so the width of the loaded picture tells
        // which one was fetched.
        rig.server.Bytes("/own.png", TestImages.Png(32, 32, 10, 10, 10), "image/png");
        rig.server.Bytes("/other.png", TestImages.Png(48, 48, 90, 200, 90), "image/png");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Links go in unescaped, so they must be valid XML text. The sale element stands for content
    /// that is not an app entry.
    /// </summary>
    private string Page(params (string link, string icon)[] apps) =>
        "<moregames><sale>spring</sale>" +
        string.Concat(apps.Select(a => $"<app><link>{a.link}</link><icon>{rig.server.Url(a.icon)}</icon></app>")) +
        "</moregames>";

    /// <summary>
    /// Looked up afresh on each use, and valid only once rig.Start has set the game.
    /// </summary>
    private Moregame More => rig.game!.ui.mainPanel!.transform.FindDeep("MoreGames")!.gameObject.GetComponent<Moregame>()!;

    private GameObject Icon => rig.game!.ui.mainPanel!.transform.FindDeep("MoreGamesIcon")!.gameObject;

    /// <summary>
    /// Index 0 is this game and index 1 the other one. With draws 0, 0, 0, 1 the first three land
    /// on this game and are repeated, and the fourth is kept, so four draws are used.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 0, 0, 0, 1 }, 4)]
    public void The_pick_redraws_while_it_lands_on_this_game(int[] draws, int used)
    {
        var queue = new Queue<int>(draws);
        int chosen = Moregame.Pick([Own, Other], Moregame.ApplicationId, (min, max) =>
        {
            // The bounds are 0 and the number of links, with the upper one exclusive: two links
            // allow 0 and 1.
            Assert.Equal((0, 2), (min, max));
            return queue.Dequeue();
        });
        Assert.Equal(1, chosen);
        // A pick that stopped early would leave draws in the queue, and one that drew too often
        // would throw on the empty queue.
        Assert.Equal(draws.Length - used, queue.Count);
    }

    [Fact]
    public void After_21_draws_on_this_game_the_pick_keeps_it()
    {
        int calls = 0;
        // The draw returns 0 without end, so only the cap on draws can stop the loop.
        Assert.Equal(0, Moregame.Pick([Own, Other], Moregame.ApplicationId, (_, _) => { calls++; return 0; }));
        Assert.Equal(Moregame.MaxDraws, calls);
        calls = 0;
        // A list with a single link takes no shortcut: it also uses up all 21 draws before this
        // game is accepted.
        Assert.Equal(0, Moregame.Pick([Own], Moregame.ApplicationId, (_, _) => { calls++; return 0; }));
        Assert.Equal(21, calls);
    }

    [Fact]
    public void A_page_with_only_this_game_links_to_it()
    {
        rig.server.Text("/more.xml", Page((Own, "/own.png")), "application/xml");
        var game = rig.Start(pagePath: "/more.xml");
        // The page and the icon arrive over HTTP, so frames must run until the icon is switched on
        // before the button can be pressed.
        rig.Until(() => Icon.activeSelf, "the more-games icon");
        game.Click(game.ui.mainPanel!, "MoreGamesButton");
        Assert.Equal([Own], rig.links.opened);
    }

    [Fact]
    public void A_page_with_two_applications_links_to_the_other_one_and_shows_its_icon()
    {
        rig.server.Text("/more.xml", Page((Own, "/own.png"), (Other, "/other.png")), "application/xml");
        var game = rig.Start(pagePath: "/more.xml");
        rig.Until(() => Icon.activeSelf, "the more-games icon");
        Assert.Equal(Other, More.linkMoreGame);
        Assert.Equal(48, More.picture!.picture!.Width);
        // The choice is made before any icon is requested, so the icon of the rejected entry is
        // not downloaded.
        Assert.Equal(0, rig.server.Hits("/own.png"));
        game.Click(game.ui.mainPanel!, "MoreGamesButton");
        Assert.Equal([Other], rig.links.opened);
    }

    /// <summary>
    /// Each row holds a description, the page and a fragment of the expected log line. A readable
    /// page without a usable entry, a body that is no page at all, and XML the reader refuses are
    /// logged differently. In the nested entity case each level repeats the one below ten times, so
    /// lol9 would stand for 100 million copies of lol if it were expanded.
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        { "no app entry", "<moregames><sale>x</sale></moregames>", " something else!" },
        { "no page", "Page not found", "don't load!" },
        { "an empty page", "", "don't load!" },
        { "malformed XML", "<moregames><app><link>", "WARN More-games page ignored" },
        {
            "a DTD with an external entity",
            """<?xml version="1.0"?><!DOCTYPE moregames [<!ENTITY x SYSTEM "file:///etc/passwd">]><moregames><app><link>&x;</link><icon>&x;</icon></app></moregames>""",
            "WARN More-games page ignored"
        },
        {
            "a billion laughs",
            """<?xml version="1.0"?><!DOCTYPE lolz [<!ENTITY lol "lol"><!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;"><!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;"><!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;"><!ENTITY lol5 "&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;&lol4;"><!ENTITY lol6 "&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;&lol5;"><!ENTITY lol7 "&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;&lol6;"><!ENTITY lol8 "&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;&lol7;"><!ENTITY lol9 "&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;&lol8;">]><moregames><app><link>&lol9;</link><icon>&lol9;</icon></app></moregames>""",
            "WARN More-games page ignored"
        },
        { "an entry whose link is no web address", "<moregames><app><link>javascript:alert(1)</link><icon>http://127.0.0.1:1/x.png</icon></app></moregames>", " something else!" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_page_hides_the_icon_with_one_line(string what, string page, string logged)
    {
        rig.server.Text("/more.xml", page, "application/xml");
        var before = rig.Tree();
        var game = rig.Start(pagePath: "/more.xml");
        rig.Until(() => game.log.Lines.Any(l => l.Contains(logged)), what);
        // Running on after the first match gives a repeated line time to appear; without it the
        // single-line check could pass too early.
        rig.Settle();
        Assert.Single(game.log.Lines, l => l.Contains(logged));
        // The refused XML pages log one warning, while the other rows are allowed to log none.
        Assert.True(rig.Warnings.Count() <= 1, string.Join("\n", rig.Warnings));
        Assert.False(Icon.activeSelf);
        Assert.Empty(More.linkApp);
        Assert.Equal(before, rig.Tree());
        game.Play();
    }

    [Fact]
    public void A_page_larger_than_its_cap_is_refused_before_it_is_parsed()
    {
        // This answer carries no length header, so the cap can only be noticed while the body is
        // being read.
        rig.server.Endless("/more.xml");
        var game = rig.Start(pagePath: "/more.xml");
        rig.Until(() => rig.Warnings.Any(), "the refusal");
        rig.Settle();
        Assert.Contains("over the cap", Assert.Single(rig.Warnings));
        Assert.False(Icon.activeSelf);
    }

    [Fact]
    public void Without_an_address_nothing_is_asked_and_nothing_is_said()
    {
        var game = rig.Start();
        // There is no event to wait for when nothing should happen, so a short fixed time is run
        // instead.
        rig.Settle(0.1f);
        Assert.False(Icon.activeSelf);
        Assert.DoesNotContain(game.log.Lines, l => l.Contains("URL_MOREGAME") || l.Contains("Fetching data"));
        // The table is empty only if no path at all was requested, which covers more than checking
        // the page's own path.
        Assert.Empty(rig.server.hits);
    }
}
