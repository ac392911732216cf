using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Core;

public class BootTests
{
    private static readonly string[] FirstRunKeys =
    {
        "SkinUnlocked", "IsFirstPlay", "Day", "LastOpenDay", "Sound", "Audio", "Level", "BestScore", "Gold",
        "Language", "TimeOfGift", "Heal",
    };

    private static readonly DateTime Today = new(2026, 12, 23, 15, 30, 0);

    /// <summary>Launches the game on a store and runs until the game scene is active.</summary>
    private static World Launch(IPreferences prefs, List<float>? fills = null, int seed = 1)
    {
        var w = new World(new WorldOptions { Prefs = prefs, Seed = seed, Clock = new ManualClock(Today) });
        GameBoot.Install(w, new BootOptions());
        for (int i = 0; i < 120 && w.Scenes.ActiveScene.buildIndex != GameBoot.GameScene; i++)
        {
            w.Frame(1f / 60);
            if (fills != null && w.Find("LoadingImg")?.GetComponent<UIImage>() is { } bar) fills.Add(bar.fillAmount);
        }
        Assert.Equal(GameBoot.GameScene, w.Scenes.ActiveScene.buildIndex);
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
            // the game scene's own start-up writes come after them
            Assert.DoesNotContain(prefs.writes.Skip(FirstRunKeys.Length), k => FirstRunKeys.Contains(k) && k != "Level");
            Assert.Equal(new[] { 0 }, prefs.GetIntArray("SkinUnlocked"));
            Assert.Equal("2026-12-23", prefs.GetString("LastOpenDay"));
            foreach (var (key, value) in new[] { ("IsFirstPlay", 1), ("Day", 0), ("Sound", 1), ("Audio", 1), ("Level", 1),
                         ("BestScore", 0), ("Gold", 0), ("Language", 0), ("TimeOfGift", 1), ("Heal", 1) })
                Assert.True(value == prefs.GetInt(key), $"{key} is {prefs.GetInt(key)}, expected {value}");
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
        Assert.Equal(1f, fills[^1]);
        Assert.Null(GameController.instance);
    }

    [Fact]
    public void A_second_launch_writes_no_first_run_key_and_a_cleared_store_starts_over()
    {
        var prefs = new RecordingPreferences();
        using (Launch(prefs)) { }
        prefs.SetInt("Gold", 250);
        prefs.writes.Clear();

        using (var w = Launch(prefs))
        {
            Assert.DoesNotContain(prefs.writes, k => FirstRunKeys.Contains(k));
            Assert.Equal(250, GameController.instance!.gold);
        }

        prefs.DeleteAll();
        prefs.writes.Clear();
        using (Launch(prefs))
            Assert.Equal(FirstRunKeys, prefs.writes.Take(FirstRunKeys.Length));
    }

    [Fact]
    public void The_game_state_survives_into_the_game_scene_as_the_only_instance()
    {
        var prefs = new RecordingPreferences();
        using var w = Launch(prefs);
        var gc = GameController.instance!;
        Assert.Same(w.Scenes.PersistentScene, gc.gameObject.scene);
        Assert.Equal("RandomBlackList", w.Log is MemoryLog log ? log.Lines.First(l => l.StartsWith("Random")) : "");
    }
}
