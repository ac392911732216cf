/*
 * Launches the whole game through GameBoot on a given preference store and checks what the boot
 * writes, keeps and loads. Launch steps frames until the game scene is active, then the tests read
 * the store and GameController.instance. RecordingPreferences lists the keys written, which
 * separates the boot's own writes and their order from values already stored. The controller sits
 * in a static slot, so one world is disposed before the next is launched.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Core;

public class BootTests
{
    /// <summary>
    /// The order matters: the list is compared item by item with the first writes of a fresh
    /// launch.
    /// </summary>
    private static readonly string[] FirstRunKeys =
    {
        "SkinUnlocked", "IsFirstPlay", "Day", "LastOpenDay", "Sound", "Audio", "Level", "BestScore", "Gold",
        "Language", "TimeOfGift", "Heal",
    };

    /// <summary>
    /// The clock is set to this moment, which is why the stored day can be compared with a literal
    /// date.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 15, 30, 0);

    /// <summary>Launches the game on a store and runs until the game scene is active.</summary>
    private static World Launch(IPreferences prefs, List<float>? fills = null, int seed = 1)
    {
        var w = new World(new WorldOptions { Prefs = prefs, Seed = seed, Clock = new ManualClock(Today) });
        GameBoot.Install(w, new BootOptions());
        // The limit of 120 frames is two seconds of game time; a boot that never reaches the game
        // scene fails the check below instead of looping forever.
        for (int i = 0; i < 120 && w.Scenes.ActiveScene.buildIndex != GameBoot.GameScene; i++)
        {
            w.Frame(1f / 60);
            // The bar is sampled only in frames where it exists, so the last entry is the last
            // fill seen before the scene changed.
            if (fills != null && w.Find("LoadingImg")?.GetComponent<UIImage>() is { } bar) fills.Add(bar.fillAmount);
        }
        Assert.Equal(GameBoot.GameScene, w.Scenes.ActiveScene.buildIndex);
        // One more frame lets the objects of the new scene start before a test reads them.
        w.Frame(1f / 60);
        return w;
    }

    [Fact]
    public void A_first_launch_writes_the_first_run_values_in_order_before_the_game_scene_exists()
    {
        var prefs = new RecordingPreferences();
        var fills = new List<float>();
        using (var w = Launch(prefs, fills))
        {
            Assert.Equal(FirstRunKeys, prefs.writes.Take(FirstRunKeys.Length));
            // the game scene's own start-up writes come after them; the first day's reset sets the gift's stage to 1 again
            Assert.DoesNotContain(prefs.writes.Skip(FirstRunKeys.Length), k => FirstRunKeys.Contains(k) && k is not ("Level" or "TimeOfGift"));
            Assert.Equal(new[] { 0 }, prefs.GetIntArray("SkinUnlocked"));
            Assert.Equal("2026-12-23", prefs.GetString("LastOpenDay"));
            foreach (var (key, value) in new[] { ("IsFirstPlay", 1), ("Day", 0), ("Sound", 1), ("Audio", 1), ("Level", 1),
                         ("BestScore", 0), ("Gold", 0), ("Language", 0), ("TimeOfGift", 1), ("Heal", 1) })
                Assert.True(value == prefs.GetInt(key), $"{key} is {prefs.GetInt(key)}, expected {value}");
            // A read of 0 is also what an absent key gives, so HasKey is needed to show that
            // Shield was not written at all.
            Assert.Equal(0, prefs.GetInt("Shield"));
            Assert.False(prefs.HasKey("Shield"));

            var gc = GameController.instance!;
            Assert.Equal(1, gc.level);
            Assert.Equal(0, gc.gold);
            Assert.Equal(0, gc.diamond);
            Assert.Equal(1, gc.heal);
            Assert.Equal(0, gc.currentSkin);
            Assert.Equal(new[] { 0 }, gc.skinUnLock);
            Assert.Equal(1, gc.sound);
            Assert.Equal(1, gc.music);
            Assert.Equal(0, gc.language);
            Assert.Equal(0, gc.isPlayTutorial);
            Assert.Equal(60, w.Time.targetFrameRate);
        }
        Assert.NotEmpty(fills);
        // The last sample must be a full bar, so the scene may not change while loading still
        // shows as partial.
        Assert.Equal(1f, fills[^1]);
        // Disposing the world must empty the static slot, or the next launch would meet a dead
        // controller.
        Assert.Null(GameController.instance);
    }

    [Fact]
    public void A_second_launch_writes_no_first_run_key_and_a_cleared_store_starts_over()
    {
        var prefs = new RecordingPreferences();
        using (Launch(prefs)) { }
        prefs.SetInt("Gold", 250);
        // Clearing the list drops the writes of the first launch and the change to Gold, so what
        // follows belongs to the second launch alone.
        prefs.writes.Clear();

        using (var w = Launch(prefs))
        {
            Assert.DoesNotContain(prefs.writes, k => FirstRunKeys.Contains(k));
            Assert.Equal(250, GameController.instance!.gold);
        }

        // DeleteAll removes the first-play marker along with the rest, so the third launch must
        // write the full list again from its first entry.
        prefs.DeleteAll();
        prefs.writes.Clear();
        using (Launch(prefs))
            Assert.Equal(FirstRunKeys, prefs.writes.Take(FirstRunKeys.Length));
    }

    [Theory]
    [InlineData("marker absent", "memory")]
    [InlineData("marker stored as text", "memory")]
    [InlineData("marker stored as 0", "memory")]
    [InlineData("marker row unreadable", "sqlite")]
    [InlineData("only skins unlocked, marker absent", "memory")]
    public void A_store_with_progress_but_no_first_play_marker_keeps_the_progress(string damage, string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "fletchwood-boot-" + Guid.NewGuid().ToString("N"));
        IPreferences inner = store == "sqlite" ? new SqlitePreferences(folder, new MemoryLog()) : new MemoryPreferences();
        try
        {
            bool onlySkins = damage.StartsWith("only skins");
            // The damage is set up on the inner store before the recorder wraps it, so none of
            // these writes show up in prefs.writes.
            inner.SetIntArray("SkinUnlocked", [0, 3, 7]);
            if (!onlySkins)
            {
                inner.SetInt("Level", 12);
                inner.SetInt("Gold", 480);
                inner.SetInt("BestScore", 90);
                inner.SetInt("Sound", 0);
            }
            if (damage == "marker stored as text") inner.SetString("IsFirstPlay", "1");
            if (damage == "marker stored as 0") inner.SetInt("IsFirstPlay", 0);
            if (store == "sqlite")
            {
                // SetInt cannot store a malformed number, so the row is put in by raw SQL with the
                // store closed. Pooling is off so that the connection lets go of the file when
                // disposed, before the store is opened again.
                inner.Dispose();
                using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False"))
                {
                    db.Open();
                    using var insert = db.CreateCommand();
                    insert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ('IsFirstPlay', 'int', 'not a number')";
                    insert.ExecuteNonQuery();
                }
                inner = new SqlitePreferences(folder, new MemoryLog());
            }

            var prefs = new RecordingPreferences(inner);
            using (var w = Launch(prefs))
            {
                Assert.Equal(1, prefs.GetInt("IsFirstPlay"));
                Assert.Equal(new[] { 0, 3, 7 }, GameController.instance!.skinUnLock);
                // The repair must be logged as a warning that names the marker, besides keeping
                // the values.
                Assert.Contains(((MemoryLog)w.Log).Lines, l => l.StartsWith("WARN ") && l.Contains("IsFirstPlay") && l.Contains("kept the progress"));
                // Level and TimeOfGift are not in this list because the game scene may write them
                // during its own start-up.
                Assert.DoesNotContain(prefs.writes, k => k is "SkinUnlocked" or "Gold" or "BestScore" or "Sound" or "Day" or "Heal");
                if (!onlySkins)
                {
                    Assert.Equal(12, GameController.instance.level);
                    Assert.Equal(480, GameController.instance.gold);
                    Assert.Equal(90, prefs.GetInt("BestScore"));
                    Assert.Equal(0, prefs.GetInt("Sound"));
                }
            }
            if (store == "sqlite")
            {
                // Opening the file anew shows that the repaired marker and the level reached the
                // disk and were not just held in memory.
                inner.Dispose();
                inner = new SqlitePreferences(folder, new MemoryLog());
                Assert.Equal(1, inner.GetInt("IsFirstPlay"));
                Assert.Equal(12, inner.GetInt("Level"));
            }
        }
        finally
        {
            // By now `inner` may be a reopened store. It is closed before the folder is deleted,
            // even when a check has failed.
            inner.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_game_state_survives_into_the_game_scene_as_the_only_instance()
    {
        var prefs = new RecordingPreferences();
        using var w = Launch(prefs);
        var gc = GameController.instance!;
        // Being in the persistent scene is what carries the controller over from the loading scene
        // to the game scene.
        Assert.Same(w.Scenes.PersistentScene, gc.gameObject.scene);
        Assert.Equal("RandomBlackList", w.Log is MemoryLog log ? log.Lines.First(l => l.StartsWith("Random")) : "");
    }
}
