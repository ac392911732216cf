/*
 * Covers how the GameController divides the levels into windows, each with one boss skin per level
 * taken in turn from a stored, shuffled order, and how SkinCatalog loads the skins behind it. The
 * window tests seed a World, store preferences, start a controller and compare its fields with
 * what was written back, because both must agree for a reload to continue where play stopped. The
 * world's log shows which steps ran and in what order. The catalogue tests load the shipped file
 * and then small temporary files, mostly broken in one place each.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Progression;
using static Fletchwood.Tests.Core.GameControllerTests;

namespace Fletchwood.Tests.Progression;

public class BlackListTests
{
    // A known boss order for a 12-skin catalogue (L = 11), so every window's bosses can be read off it.
    private static readonly int[] Order = [3, 7, 1, 11, 5, 9, 2, 8, 10, 4, 6];

    /// <summary>
    /// Works only while the world's log is a MemoryLog; any other kind makes the cast throw.
    /// </summary>
    private static IReadOnlyList<string> Log(World world) => ((MemoryLog)world.Log).Lines;

    /// <summary>
    /// Sorting and comparing with 1 to skinCount - 1 catches a missing skin, a repeated one, the
    /// basic skin 0 and an index past the catalogue in one check. Twelve skins must give exactly 1
    /// to 11.
    /// </summary>
    private static void AssertIsOrder(int skinCount, IEnumerable<int> order) =>
        Assert.Equal(Enumerable.Range(1, skinCount - 1), order.Order());

    [Fact]
    public void First_start_cuts_levels_one_to_three_from_a_fresh_order()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var gc = Started(world);
        var prefs = world.Prefs;

        Assert.Equal((1, 3), (gc.startLv, gc.endLv));
        Assert.Equal((1, 3), (prefs.GetInt("StartLv"), prefs.GetInt("EndLv")));
        Assert.Equal(1, gc.indexBlackList);
        Assert.Equal(1, prefs.GetInt("IndexBlackList"));
        var order = prefs.GetIntArray("BlackList");
        AssertIsOrder(12, order);
        Assert.Equal(order, gc.blackListSuffle);
        Assert.Equal(order.Take(3), prefs.GetIntArray("SkinBoss"));
        Assert.Equal(order.Take(3), gc.blackLists);
        Assert.Equal(gc.bossIndex, prefs.GetInt("BossIndex"));
        // The shuffle comes before the "blackListSuffle:" line here, because there is no order yet
        // to cut from. When a window wraps, the two are the other way round.
        Assert.Equal(["RandomBlackList", "bossIndex:" + gc.bossIndex, "SuffleSkin", "blackListSuffle:"], Log(world));
    }

    /// <summary>
    /// The first boss sits at (level - 1) % 11 in the order. Level 10 starts at position 9, takes 4
    /// and 6, then goes on from the start with 3 and 7. The windows are three levels long up to
    /// level 9, four from 10 to 21 and five from 22. Level 9 ends exactly on the last entry, which
    /// does not count as a wrap.
    /// </summary>
    public static TheoryData<int, int, int[], bool> Windows() => new()
    {
        // level cut at, last level, bosses, crossed the order's end
        { 1, 3, [3, 7, 1], false },
        { 4, 6, [11, 5, 9], false },
        { 9, 11, [10, 4, 6], false },
        { 10, 13, [4, 6, 3, 7], true },
        { 12, 15, [3, 7, 1, 11], false },
        { 21, 24, [4, 6, 3, 7], true },
        { 22, 26, [6, 3, 7, 1, 11], true },
        { 23, 27, [3, 7, 1, 11, 5], false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_walks_the_stored_order_and_a_wrap_draws_the_next_one(int level, int endLv, int[] bosses, bool wrapped)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var prefs = world.Prefs;
        prefs.SetInt("Level", level);
        // No window is stored, so the start has to cut one, and that moves the list number from 4
        // to 5.
        prefs.SetInt("IndexBlackList", 4);
        prefs.SetIntArray("BlackList", Order);

        var gc = Started(world);

        Assert.Equal((level, endLv), (gc.startLv, gc.endLv));
        Assert.Equal((level, endLv), (prefs.GetInt("StartLv"), prefs.GetInt("EndLv")));
        Assert.Equal(bosses, gc.blackLists);
        Assert.Equal(bosses, prefs.GetIntArray("SkinBoss"));
        Assert.Equal(5, prefs.GetInt("IndexBlackList"));
        // GetSkinBoss takes a level, not a position in the window: the first level gives the first
        // boss and endLv the last.
        Assert.Equal(bosses[0], gc.GetSkinBoss(level));
        Assert.Equal(bosses[^1], gc.GetSkinBoss(endLv));

        var next = prefs.GetIntArray("BlackList");
        Assert.Equal(next, gc.blackListSuffle);
        if (wrapped)
        {
            AssertIsOrder(12, next);
            // A shuffle could in principle return the same order, but the fixed seed makes the
            // outcome repeatable.
            Assert.NotEqual(Order, next);
            // The window is filled from the old order first and the new order is drawn after it,
            // which is why the wrapped bosses are still 3 and 7 from the old start.
            Assert.Equal(["RandomBlackList", "bossIndex:" + gc.bossIndex, "blackListSuffle:", "SuffleSkin"], Log(world));
        }
        else
        {
            Assert.Equal(Order, next);
            Assert.DoesNotContain("SuffleSkin", Log(world));
        }
    }

    /// <summary>
    /// A window is kept only if the level lies inside it, there is one boss per level, here four,
    /// and each boss is between 1 and 11. Each of the last four rows breaks one of these
    /// conditions.
    /// </summary>
    public static TheoryData<string, int, int[], bool> Reloads() => new()
    {
        // the stored window covers levels 10 to 13
        { "first level of the window", 10, [4, 6, 3, 7], false },
        { "last level of the window", 13, [4, 6, 3, 7], false },
        { "window already won", 14, [4, 6, 3, 7], true },
        { "bosses do not fill the window", 11, [4, 6, 3], true },
        { "a boss outside the catalogue", 11, [4, 6, 12, 7], true },
        { "the basic skin as a boss", 11, [4, 0, 3, 7], true },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_reload_keeps_a_stored_window_until_it_is_over(string why, int level, int[] stored, bool cut)
    {
        // The text only labels the case in the test report.
        _ = why;
        using var world = new World(new WorldOptions { Seed = 1 });
        var prefs = world.Prefs;
        StoreWindow(prefs, 10, 13, stored);
        prefs.SetInt("Level", level);
        prefs.SetInt("IndexBlackList", 3);
        prefs.SetInt("BossIndex", 1);
        prefs.SetIntArray("BlackList", Order);

        var gc = Started(world);

        if (!cut)
        {
            Assert.Equal(stored, gc.blackLists);
            Assert.Equal((10, 13, 3, 1), (gc.startLv, gc.endLv, gc.indexBlackList, gc.bossIndex));
            // An empty log shows that nothing was drawn or shuffled, so the kept values are not
            // the lucky result of a new cut.
            Assert.Empty(Log(world));
            return;
        }
        // The new window starts at the player's level, not at the stored start: a bad window from
        // 10 to 13 met at level 11 is replaced by one from 11.
        Assert.Equal(level, gc.startLv);
        Assert.Equal(level, prefs.GetInt("StartLv"));
        Assert.Equal(4, prefs.GetInt("IndexBlackList"));
        Assert.Equal(gc.blackLists, prefs.GetIntArray("SkinBoss"));
        Assert.Equal("RandomBlackList", Log(world)[0]);
    }

    /// <summary>
    /// Fourteen skins need thirteen entries, so an order of eleven is refused although its numbers
    /// are all valid there. The last two rows have the right length but a wrong final entry.
    /// </summary>
    public static TheoryData<string, int, int[], bool> StoredOrders() => new()
    {
        { "an order of this catalogue", 12, Order, true },
        { "an order of a smaller catalogue", 14, Order, false },
        { "a skin twice", 12, [3, 7, 1, 11, 5, 9, 2, 8, 10, 4, 4], false },
        { "the basic skin", 12, [3, 7, 1, 11, 5, 9, 2, 8, 10, 4, 0], false },
    };

    [Theory]
    [MemberData(nameof(StoredOrders))]
    public void Only_an_order_of_the_current_catalogue_is_reused(string why, int skinCount, int[] stored, bool reused)
    {
        _ = why;
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Prefs.SetIntArray("BlackList", stored);

        var gc = Started(world, skinCount);

        if (reused) Assert.Equal(stored, gc.blackListSuffle);
        else AssertIsOrder(skinCount, gc.blackListSuffle);
        // Holds in both cases: the first window is the start of whichever order is in force, so a
        // refused order must not leave its bosses behind.
        Assert.Equal(gc.blackListSuffle.Take(3), gc.blackLists);
    }

    /// <summary>
    /// Two skins are the smallest catalogue allowed and leave a single boss, so the shuffle has to
    /// cope with a list of one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(12)]
    public void A_fresh_order_holds_every_boss_skin_once(int skinCount)
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        var gc = Started(world, skinCount);

        gc.SuffleSkin();

        AssertIsOrder(skinCount, gc.blackListSuffle);
        Assert.Equal(gc.blackListSuffle, world.Prefs.GetIntArray("BlackList"));
    }

    [Fact]
    public void Shuffle_replays_with_a_seed_and_is_uniform()
    {
        // Shuffle is given no generator, so the seed can reach it only through the world alive at
        // the time. Each call therefore makes its own world and disposes of it before the next.
        int[] Shuffled(int seed)
        {
            using var world = new World(new WorldOptions { Seed = seed });
            var list = Enumerable.Range(1, 20).ToList();
            GamePlayProcess.Shuffle(list);
            return list.ToArray();
        }
        Assert.Equal(Shuffled(5), Shuffled(5));
        Assert.NotEqual(Shuffled(5), Shuffled(6));
        Assert.Equal(Enumerable.Range(1, 20), Shuffled(5).Order());

        // Each of the 6 orders of 3 items must come up about equally often: a swap with any
        // position (biased) or with a later one only (never the identity) fails this.
        using var w = new World(new WorldOptions { Seed = 1 });
        var counts = new Dictionary<string, int>();
        const int draws = 60_000;
        for (int i = 0; i < draws; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            GamePlayProcess.Shuffle(list);
            var key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // An even spread is 10,000 per order, with a standard deviation of about 91, so a margin
        // of 500 leaves ample room. Swapping with any position would give some orders about 8,900
        // and others about 11,100, both outside it.
        Assert.All(counts.Values, n => Assert.InRange(n, draws / 6 - 500, draws / 6 + 500));
    }

    [Fact]
    public void The_black_list_needs_at_least_two_skins()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // Built by hand so that the skins are in place before the first frame, where the
        // controller starts and the exception is raised.
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = Skins(1);

        var e = Assert.Throws<InvalidOperationException>(() => world.Frame(1f / 60));
        Assert.Contains("at least two skins", e.Message);
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, so it does not
    /// depend on how deep the build output lies. Past the drive's root the parent is null and the
    /// search ends in the exception.
    /// </summary>
    private static string ContentSkins()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fletchwood.slnx")))
                return Path.Combine(d.FullName, "content", "skins.json");
        throw new FileNotFoundException("No Fletchwood.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_catalogue_loads_with_its_fixed_skins_and_drives_the_black_list()
    {
        var skins = SkinCatalog.Load(ContentSkins());

        Assert.True(skins.Length >= 12, $"{skins.Length} skins");
        Assert.True(skins[0] is { gold: 0, diamond: 0, quality: 1, helmet: null }, "skin 0 is the plain starter");
        Assert.True(skins[5] is { isWatchAds: true, gold: 0, diamond: 0 }, "skin 5 is earned with videos");
        Assert.True(skins[9] is { isSpecial: true, gold: 0, diamond: 0 }, "skin 9 is the daily-bonus skin");
        Assert.NotEmpty(skins[9].specialStr);
        Assert.Equal(skins.Length, skins.Select(s => s.idAnim).Distinct().Count());
        Assert.Equal(skins.Length, skins.Select(s => s.nameBoss[0]).Distinct().Count());
        // Every other skin can be bought, and even fully upgraded (×3.1) fits the damage bar of 50.
        Assert.All(skins.Where((_, i) => i is not (0 or 5 or 9)), s => Assert.True(s.gold > 0 || s.diamond > 0, s.nameBoss[0]));
        // With the factor of 3.1, the upper bound allows a base damage of about 16.1 at most.
        Assert.All(skins, s => Assert.InRange(s.damage * 3.1f, 1f, 50f));

        using var world = new World(new WorldOptions { Seed = 1 });
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = skins;
        world.Frame(1f / 60);
        AssertIsOrder(skins.Length, gc.blackListSuffle);
        Assert.All(gc.blackLists, b => Assert.NotEmpty(skins[b].nameBoss[gc.bossIndex]));
    }

    /// <summary>
    /// One valid entry that the cases below damage by replacing text. The searched strings must
    /// match this spelling exactly, or the replacement changes nothing and the entry stays valid.
    /// </summary>
    private const string OneSkin =
        """{ "bow": "b", "arrow": "a", "icon": ["i", "j"], "idAnim": "x", "nameBoss": ["N", "M"], "quality": 1, "damage": 4, "bodyColor": "#112233", "accentColor": "#445566", "accessory": "hood" }""";

    public static TheoryData<string, string?> BrokenFiles() => new()
    {
        { "missing", null },
        { "not json", "{ skins: [" },
        { "no list", "{}" },
        { "one skin", $$"""{ "skins": [{{OneSkin}}] }""" },
        { "misspelt field", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("\"quality\"", "\"qualty\"")}}] }""" },
        { "quality 6", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("\"quality\": 1", "\"quality\": 6")}}] }""" },
        { "one name", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("[\"N\", \"M\"]", "[\"N\"]")}}] }""" },
        { "null names", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("[\"N\", \"M\"]", "null")}}] }""" },
        { "bad colour", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("#445566", "teal")}}] }""" },
        { "unknown accessory", $$"""{ "skins": [{{OneSkin}}, {{OneSkin.Replace("hood", "cape")}}] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_catalogue_stops_with_the_file_name(string why, string? text)
    {
        _ = why;
        // A fresh name for each case keeps runs from meeting each other's files, and gives the
        // message check a path that cannot appear by chance.
        var path = Path.Combine(Path.GetTempPath(), $"fletchwood-skins-{Guid.NewGuid():N}.json");
        try
        {
            // For null no file is written, which is the missing case. File.Delete below accepts
            // that, as it does not throw for an absent file.
            if (text != null) File.WriteAllText(path, text);
            var e = Assert.Throws<InvalidDataException>(() => SkinCatalog.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_well_formed_catalogue_of_two_skins_loads()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fletchwood-skins-{Guid.NewGuid():N}.json");
        try
        {
            // Counterpart to the broken files: the same entry twice is accepted, so those cases
            // fail because of their one change. It also shows that the loader does not ask for
            // distinct names or animation ids, which only the shipped catalogue is held to above.
            File.WriteAllText(path, $$"""{ "skins": [{{OneSkin}}, {{OneSkin}}] }""");
            var skins = SkinCatalog.Load(path);
            Assert.Equal(2, skins.Length);
            Assert.Equal(["N", "M"], skins[1].nameBoss);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
