/*
 * Checks how stored bow and outfit levels are loaded, raised and turned into damage, health and
 * prices. Tests that need a running manager go through Started, which sets up a controller with
 * skins, runs one frame and hands back the manager; they then compare its level arrays with the
 * preferences of the same World. The table test calls the static lookups directly and needs no
 * World.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;
using static Fletchwood.Tests.Core.GameControllerTests;

namespace Fletchwood.Tests.Progression;

public class UpgradeManagerTests
{
    private const int SkinCount = 12;

    /// <summary>
    /// The World must exist before this call, because the frame runs on it. Skins are assigned and
    /// dressed before that frame, so a quality or damage set by the test is in place when the
    /// levels are loaded.
    /// </summary>
    private static UpgradeManager Started(World w, Action<SkinController[]>? dress = null)
    {
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = Skins(SkinCount);
        dress?.Invoke(gc.skins);
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        w.Frame(1f / 60);
        return upgrades;
    }

    [Fact]
    public void A_new_player_gets_zero_levels_for_every_skin_and_they_are_saved()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var u = Started(w);

        Assert.Equal(new int[SkinCount], u.bowLevel);
        Assert.Equal(new int[SkinCount], u.outfitLevel);
        Assert.Equal(new int[SkinCount], w.Prefs.GetIntArray("BowLevel"));
        Assert.Equal(new int[SkinCount], w.Prefs.GetIntArray("OutfitLevel"));
    }

    [Fact]
    public void A_short_stored_array_keeps_its_levels_and_is_padded_and_saved_but_a_full_one_is_not_rewritten()
    {
        var prefs = new RecordingPreferences();
        prefs.SetIntArray("BowLevel", [2, 7, 1]);
        int[] outfit = [1, 2, 3, 4, 5, 6, 0, 1, 2, 3, 4, 5];
        prefs.SetIntArray("OutfitLevel", outfit);
        // Drops the record of the two seeding writes, so the list holds only what is written from
        // start-up on.
        prefs.writes.Clear();
        using var w = new World(new WorldOptions { Seed = 1, Prefs = prefs });
        var u = Started(w);

        int[] padded = [2, 7, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal(padded, u.bowLevel);
        Assert.Equal(padded, prefs.GetIntArray("BowLevel"));
        Assert.Equal(outfit, u.outfitLevel);
        // Other keys may be written during start-up, so they are filtered out; BowLevel must then
        // appear exactly once.
        Assert.Equal(["BowLevel"], prefs.writes.Where(k => k is "BowLevel" or "OutfitLevel"));
    }

    [Fact]
    public void Seven_bow_upgrades_of_a_quality_three_skin_cost_the_quality_three_row_and_triple_its_damage_and_a_tenth()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        const int skin = 4;
        var u = Started(w, s => (s[skin].quality, s[skin].damage) = (3, 7.5f));

        var costs = new List<int>();
        for (int i = 0; i < UpgradeManager.MaxBowLevel; i++)
        {
            // The price is read before the upgrade, so the list covers levels 0 to 6; at level 7
            // the lookup gives 0.
            costs.Add(UpgradeManager.GetUpgradeCost(3, u.bowLevel[skin]));
            u.UpgradeBow(skin);
            Assert.Equal(i + 1, w.Prefs.GetIntArray("BowLevel")[skin]);
        }

        Assert.Equal([5000, 10000, 20000, 30000, 50000, 80000, 120000], costs);
        Assert.Equal(0, UpgradeManager.GetUpgradeCost(3, u.bowLevel[skin]));
        // The upgrade is the added part only: 7.5 * 3.1 = 23.25, so GetDamageUpgrade must return
        // 15.75, compared to four decimals.
        Assert.Equal(7.5f * 3.1f, 7.5f + u.GetDamageUpgrade(skin), 4);
        Assert.Equal(0f, u.GetDamageUpgrade(skin + 1));
        Assert.Equal(6, u.GetHealthUpgrade(skin));
    }

    [Fact]
    public void Six_outfit_upgrades_of_a_quality_five_skin_raise_its_health_in_the_table_steps()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        const int skin = 9;
        var u = Started(w, s => s[skin].quality = 5);

        // Level 0 already carries a bonus of 10, so the list starts at 6 + 10 = 16 and ends up one
        // entry longer than the costs.
        var health = new List<int> { 6 + u.GetHealthUpgrade(skin) };
        var costs = new List<int>();
        for (int i = 0; i < UpgradeManager.MaxOutfitLevel; i++)
        {
            costs.Add(UpgradeManager.GetUpgradeCost(5, u.outfitLevel[skin]));
            u.UpgradeOutfit(skin);
            health.Add(6 + u.GetHealthUpgrade(skin));
        }

        Assert.Equal([16, 28, 42, 58, 76, 96, 118], health);
        Assert.Equal([20000, 40000, 80000, 120000, 200000, 320000], costs);
        Assert.Equal(6, w.Prefs.GetIntArray("OutfitLevel")[skin]);
        Assert.Equal(0, w.Prefs.GetIntArray("BowLevel")[skin]);
    }

    /// <summary>
    /// Qualities 1 to 5 and levels 0 to 6 have entries. The zero rows step just outside: level 7,
    /// level -1, quality 0 and quality 6.
    /// </summary>
    [Theory]
    // quality, level, health bonus, upgrade cost
    [InlineData(1, 0, 2, 1000)]
    [InlineData(2, 4, 22, 25000)]
    [InlineData(4, 6, 76, 240000)]
    [InlineData(5, 6, 112, 480000)]
    [InlineData(1, 7, 0, 0)]
    [InlineData(0, 2, 0, 0)]
    [InlineData(6, 2, 0, 0)]
    [InlineData(3, -1, 0, 0)]
    public void The_tables_answer_zero_outside_their_rows_and_columns(int quality, int level, int bonus, int cost)
    {
        Assert.Equal(bonus, UpgradeManager.GetHealthBonus(quality, level));
        Assert.Equal(cost, UpgradeManager.GetUpgradeCost(quality, level));
    }
}
