/*
 * Checks the banner that tells the player when progress cannot be saved, and when it can again.
 * Watch steps the booted game and notes the text whenever the banner goes from hidden to shown, so
 * one long showing counts once. To make writes fail, a second SQLite connection holds the write
 * lock on the store's file and later lets it go. The file is then reopened to see that the changes
 * held back have arrived.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.UI;
using Microsoft.Data.Sqlite;

namespace Fletchwood.Tests.Core;

public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the file open after they are disposed, so the pools are
        // emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Steps frames, noting the text each time the banner comes up.</summary>
    private sealed class Watch(World world)
    {
        public readonly List<string> shown = new();
        private bool wasActive;
        /// <summary>
        /// The notice is looked up when the watch is made, so GameBoot.Install must have run on the
        /// world before.
        /// </summary>
        public readonly SaveProblemNotice notice = world.Find("SaveProblemNotice")!.GetComponent<SaveProblemNotice>()!;

        /// <summary>
        /// `eachFrame` runs only in a frame where the banner comes up, not in all of them.
        /// `wasActive` outlives the call, so a banner still up from an earlier call is not counted
        /// again.
        /// </summary>
        public void Frames(int count, Action? eachFrame = null)
        {
            for (int i = 0; i < count; i++)
            {
                world.Frame(1f / 60);
                bool active = notice.Banner.activeInHierarchy;
                if (active && !wasActive)
                {
                    shown.Add(notice.Showing!);
                    eachFrame?.Invoke();
                }
                wasActive = active;
            }
        }
    }

    [Fact]
    public void A_store_that_cannot_write_is_announced_once_over_the_game_and_again_when_it_saves()
    {
        var prefs = new SqlitePreferences(folder, new MemoryLog());
        // Written before the lock is taken, so this level is already in the file and must still be
        // there at the end.
        prefs.SetInt("Level", 4);
        using var other = new SqliteConnection($"Data Source={prefs.FilePath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once and keeps it until the transaction
            // ends. The store can still read, but its writes fail.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        using (var w = new World(new WorldOptions { Prefs = prefs, Seed = 1, Clock = new ManualClock(new DateTime(2026, 12, 23)) }))
        {
            GameBoot.Install(w, new BootOptions());
            var watch = new Watch(w);
            bool pressable = true;
            watch.Frames(10 * 60, () =>
            {
                // Taken while the banner is up: its position is turned into screen pixels, and no
                // UI there may claim the press.
                var centre = UIScreen.ReferenceToScreen(w, new System.Numerics.Vector2(watch.notice.transform.position.X, watch.notice.transform.position.Y));
                pressable = !UIInputRouter.For(w).IsOverUI(centre);
            });

            // A failed write after the notice went is no news: still the one notice.
            PlayerPrefs.SetInt("Heal", 2);
            watch.Frames(2 * 60);

            Assert.Equal(GameBoot.GameScene, w.Scenes.ActiveScene.buildIndex);
            Assert.True(prefs.PendingChanges > 3, $"only {prefs.PendingChanges} held change(s): the game should have tried several writes");
            string warning = Assert.Single(watch.shown);
            Assert.StartsWith(SaveProblemNotice.CannotSave, warning);
            Assert.Contains("another program", warning, StringComparison.OrdinalIgnoreCase);
            Assert.True(pressable, "the notice took presses meant for the screen under it");
            Assert.False(watch.notice.Banner.activeSelf); // gone after a few seconds
            Assert.Equal(SaveProblemNotice.SortingLayer, watch.notice.Banner.GetComponentInChildren<UILabel>(includeInactive: true)!.sortingLayer);

            using (var rollback = other.CreateCommand())
            {
                rollback.CommandText = "ROLLBACK";
                rollback.ExecuteNonQuery();
            }
            // Written after the lock is gone. The reopened file must hold this value and also the
            // first-play marker, which the boot wrote while the lock was held.
            PlayerPrefs.SetInt("Gold", 75);
            watch.Frames(5 * 60);
            Assert.Equal(2, watch.shown.Count);
            Assert.StartsWith(SaveProblemNotice.SavedAgain, watch.shown[1]);
            Assert.False(watch.notice.Banner.activeSelf);
        }
        prefs.Dispose();
        using var reopened = new SqlitePreferences(folder, new MemoryLog());
        Assert.Equal(75, reopened.GetInt("Gold"));
        Assert.Equal(1, reopened.GetInt("IsFirstPlay"));
        Assert.Equal(4, reopened.GetInt("Level"));
    }

    [Fact]
    public void A_store_that_saves_shows_nothing()
    {
        using var w = new World(new WorldOptions { Prefs = new MemoryPreferences(), Seed = 1 });
        GameBoot.Install(w, new BootOptions());
        var watch = new Watch(w);
        // Three seconds cover the boot and the first moments of the game scene, whose writes all
        // succeed here.
        watch.Frames(3 * 60);
        Assert.Equal(GameBoot.GameScene, w.Scenes.ActiveScene.buildIndex);
        Assert.Empty(watch.shown);
    }
}
