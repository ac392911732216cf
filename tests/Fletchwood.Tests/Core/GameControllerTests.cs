/*
 * Checks how GameController fills its fields from the preference store at start: the order of
 * reads, the key behind each field, the ranges, and what absent or mistyped keys give. The usual
 * path is to write the store first, then call Started, which adds the controller, hands it skins
 * and steps one frame, and to check the fields after that. LoadOrder fixes the sequence of keys,
 * while Backing pairs keys with fields. The controller's static slot and the animation names have
 * tests of their own.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Core;

public class GameControllerTests
{
    private const float Frame = 1f / 60;

    /// <summary>A catalogue of plain skins; the controller only needs its size.</summary>
    internal static SkinController[] Skins(int count) =>
        Enumerable.Range(0, count).Select(i => new SkinController
        {
            idAnim = "skin" + i, bow = "bow", arrow = "arrow", quality = 1, damage = 4,
            nameBoss = ["Skin " + i, "Dark skin " + i], icon = ["icon" + i, "icon" + i + "b"],
        }).ToArray();

    /// <summary>
    /// The skins must be set before the frame, because the controller starts in that frame and
    /// checks the stored skin against their number. With the default 12, skin 11 is kept and skin
    /// 12 becomes 0.
    /// </summary>
    internal static GameController Started(World world, int skinCount = 12)
    {
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = Skins(skinCount);
        world.Frame(Frame);
        return gc;
    }

    /// <summary>A current window covering levels 10 to 13, so starting at those levels cuts nothing.</summary>
    internal static void StoreWindow(IPreferences prefs, int startLv = 10, int endLv = 13, int[]? bosses = null)
    {
        // The boss list has one entry per level of the window: 10 to 13 takes four, and 1 to 3
        // takes three. A caller that changes the window must pass a list to match.
        prefs.SetInt(GamePlayVariable.startLv, startLv);
        prefs.SetInt(GamePlayVariable.endLv, endLv);
        prefs.SetIntArray(GamePlayVariable.skinBoss, bosses ?? [4, 6, 3, 7]);
    }

    /// <summary>
    /// Compared as an exact prefix of the recorded reads, so a key added, dropped or moved in the
    /// loading code must be changed here too.
    /// </summary>
    private static readonly string[] LoadOrder =
    [
        "StartLv", "EndLv", "IndexBlackList", "Level", "Gold", "Diamond", "Sound", "Audio", "Language",
        "BestScore", "CurScore", "Heal", "Shield", "Pierce", "BuffArrow", "IsPlayTutorial",
        "AmountTicketSpin", "CurSkin", "BossIndex", "SkinUnlocked",
    ];

    [Fact]
    public void Start_reads_the_keys_in_load_order_before_the_black_list()
    {
        var prefs = new ReadNotingPreferences();
        using var world = new World(new WorldOptions { Seed = 1, Prefs = prefs });
        Started(world);

        Assert.Equal(LoadOrder, prefs.Reads.Take(LoadOrder.Length));
        // The very next read must be the boss list, which shows that the fields are loaded before
        // the black list is worked on.
        Assert.Equal(GamePlayVariable.skinBoss, prefs.Reads[LoadOrder.Length]);
    }

    // Every key backs exactly one field: distinct values show a swapped or missing read.
    private static readonly (string Key, Func<GameController, int> Field)[] Backing =
    [
        ("StartLv", g => g.startLv), ("EndLv", g => g.endLv), ("IndexBlackList", g => g.indexBlackList),
        ("Level", g => g.level), ("Gold", g => g.gold), ("Diamond", g => g.diamond), ("Sound", g => g.sound),
        ("Audio", g => g.music), ("Language", g => g.language), ("BestScore", g => g.bestScore),
        ("CurScore", g => g.score), ("Heal", g => g.heal), ("Shield", g => g.shield), ("Pierce", g => g.pierce),
        ("BuffArrow", g => g.buffArrow), ("IsPlayTutorial", g => g.isPlayTutorial),
        ("AmountTicketSpin", g => g.amountTicketSpin), ("CurSkin", g => g.currentSkin), ("BossIndex", g => g.bossIndex),
    ];

    [Fact]
    public void Every_loaded_field_holds_its_own_key()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // The values lie inside the ranges the controller keeps, as loading would otherwise change
        // them: level 12 is in the window 10 to 13, skin 9 is below 12 and language 2 is allowed.
        var stored = new Dictionary<string, int>
        {
            ["StartLv"] = 10, ["EndLv"] = 13, ["IndexBlackList"] = 3, ["Level"] = 12, ["Gold"] = 1500,
            ["Diamond"] = 42, ["Sound"] = 1, ["Audio"] = 0, ["Language"] = 2, ["BestScore"] = 900,
            ["CurScore"] = 350, ["Heal"] = 4, ["Shield"] = 5, ["Pierce"] = 6, ["BuffArrow"] = 7,
            ["IsPlayTutorial"] = 1, ["AmountTicketSpin"] = 8, ["CurSkin"] = 9, ["BossIndex"] = 1,
        };
        foreach (var (key, value) in stored) world.Prefs.SetInt(key, value);
        // This stores the same 10 and 13 again and adds the boss list, so the window is complete.
        StoreWindow(world.Prefs);

        var gc = Started(world);

        // All mismatches are gathered before the check, so one failure names every swapped or
        // missing key together.
        var wrong = Backing.Where(b => b.Field(gc) != stored[b.Key])
            .Select(b => $"{b.Key}: {b.Field(gc)} instead of {stored[b.Key]}").ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_zero()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // Heal is stored as text, gold as a float and the skins as text. Each must read as absent
        // and not be converted, so "5" gives 0 and "[0]" gives an empty list.
        world.Prefs.SetString(GamePlayVariable.heal, "5");
        world.Prefs.SetFloat(GamePlayVariable.gold, 250f);
        world.Prefs.SetString(GamePlayVariable.skinUnlocked, "[0]");

        var gc = Started(world);

        Assert.Equal(0, gc.heal);
        Assert.Equal(0, gc.gold);
        Assert.Equal(0, gc.shield);
        Assert.Equal(0, gc.diamond);
        Assert.Equal(0, gc.currentSkin);
        Assert.Empty(gc.skinUnLock);
        // No stored level is not a playable level: the first one is.
        Assert.Equal(1, gc.level);
    }

    /// <summary>
    /// The cases sit on both sides of a limit: language 2 stays and 3 becomes 0, skin 11 of 12
    /// stays and 12 becomes 0. A level has 1 as its lowest value, so 0 and -4 both become 1.
    /// </summary>
    [Theory]
    [InlineData("Level", 0, 1)]
    [InlineData("Level", -4, 1)]
    [InlineData("Language", 2, 2)]
    [InlineData("Language", 3, 0)]
    [InlineData("CurSkin", 11, 11)]
    [InlineData("CurSkin", 12, 0)]
    [InlineData("CurSkin", -1, 0)]
    [InlineData("BossIndex", 2, 0)]
    public void Ranged_values_are_kept_in_range_when_loaded(string key, int stored, int loaded)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // The window starts at 1, so a level raised to 1 falls inside it.
        StoreWindow(world.Prefs, startLv: 1, endLv: 3, bosses: [4, 6, 3]);
        world.Prefs.SetInt(key, stored);

        var gc = Started(world);

        Assert.Equal(loaded, Backing.Single(b => b.Key == key).Field(gc));
    }

    /// <summary>
    /// The last level itself is valid and must not warn, while one past it must. int.MaxValue also
    /// catches any sum done on the level before it is cut, as that would overflow.
    /// </summary>
    [Theory]
    [InlineData(GameController.MaxLevel, false)]
    [InlineData(GameController.MaxLevel + 1, true)]
    [InlineData(int.MaxValue, true)]
    public void A_stored_level_past_the_last_is_played_at_the_last_with_a_window_of_its_own(int stored, bool warned)
    {
        var log = new MemoryLog();
        using var world = new World(new WorldOptions { Seed = 1, Log = log });
        // The stored window of 1 to 3 does not hold the last level, so a new one must be made from
        // that level to four above it: five levels, hence five black lists.
        StoreWindow(world.Prefs, startLv: 1, endLv: 3, bosses: [4, 6, 3]);
        world.Prefs.SetInt(GamePlayVariable.level, stored);

        var gc = Started(world);

        Assert.Equal(GameController.MaxLevel, gc.level);
        Assert.Equal((GameController.MaxLevel, GameController.MaxLevel + 4), (gc.startLv, gc.endLv));
        Assert.Equal(5, gc.blackLists.Count);
        // With 12 skins the indexes run from 0 to 11, and skin 0 is not accepted as a boss.
        Assert.InRange(gc.GetSkinBoss(gc.level), 1, 11);
        Assert.Equal(warned, log.Lines.Any(l => l.StartsWith("WARN Stored level") && l.Contains(stored.ToString())));
    }

    [Fact]
    public void Unlocked_skins_keep_their_order_and_duplicates()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Prefs.SetIntArray(GamePlayVariable.skinUnlocked, [0, 5, 5]);

        var gc = Started(world);

        Assert.Equal([0, 5, 5], gc.skinUnLock);
    }

    [Fact]
    public void The_match_count_restarts_at_zero_and_gravity_is_one()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = Skins(12);
        // A count of 3 before the first frame makes the later 0 proof of a reset; a fresh field
        // would be 0 anyway.
        gc.countPlay = 3;
        world.Frame(Frame);

        Assert.Equal(0, gc.countPlay);
        Assert.Equal(1f, gc.gravity);
    }

    [Fact]
    public void The_first_controller_keeps_the_slot_and_both_survive_scene_loads()
    {
        GameController first, second;
        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            // Both controllers start in the same world. The second must stay alive and active
            // without taking the slot from the first.
            first = Started(world);
            second = Started(world);
            world.Frame(Frame);

            Assert.Same(first, GameController.instance);
            Assert.False(second.isDestroyed);
            Assert.True(second.isActiveAndEnabled);
            Assert.Same(world.Scenes.PersistentScene, first.gameObject.scene);
            Assert.Same(world.Scenes.PersistentScene, second.gameObject.scene);
        }
        Assert.Null(GameController.instance);

        // A new world shows that the slot can be claimed again once the old world has released it.
        using var next = new World(new WorldOptions { Seed = 1 });
        var fresh = Started(next);
        Assert.Same(fresh, GameController.instance);
    }

    [Fact]
    public void Animation_names_follow_the_skeletons_list()
    {
        // GetValues returns the members sorted by numeric value, so the list below pins the order
        // of the enum as well as its names.
        var names = Enum.GetValues<StateAnimation>().Select(a => a.ToAnimationName());

        Assert.Equal(
            ["attack", "attack_idle", "cold_embrace", "dance", "dance2", "dance3", "die", "end_attack", "end_jump",
             "end_jump2", "get_hit", "health_upgrade", "idle", "idle2", "jump", "jump2", "jump_idle", "jump_idle2",
             "lose", "power_upgrade", "skins", "start_jump", "start_jump2", "win"],
            names);
    }

    /// <summary>An in-memory store that notes every key read, in order.</summary>
    private sealed class ReadNotingPreferences : IPreferences
    {
        private readonly MemoryPreferences inner = new();
        public List<string> Reads { get; } = new();

        /// <summary>
        /// The key is noted before the read is passed on, so keys with no stored value are listed
        /// too. HasKey and the writes are passed on without a note, which leaves Reads with value
        /// reads alone.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) { Reads.Add(key); return inner.GetInt(key, defaultValue); }
        public float GetFloat(string key, float defaultValue = 0f) { Reads.Add(key); return inner.GetFloat(key, defaultValue); }
        public string GetString(string key, string defaultValue = "") { Reads.Add(key); return inner.GetString(key, defaultValue); }
        public int[] GetIntArray(string key) { Reads.Add(key); return inner.GetIntArray(key); }
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void SetIntArray(string key, IReadOnlyList<int> values) => inner.SetIntArray(key, values);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Dispose() => inner.Dispose();
    }
}
