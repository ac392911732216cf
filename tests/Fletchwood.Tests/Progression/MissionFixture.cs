using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.Tests.Progression;

/// <summary>The shipped content with some files replaced, in a folder removed on dispose.</summary>
public sealed class ContentWith : IDisposable
{
    public readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-content-" + Guid.NewGuid().ToString("N"));

    public ContentWith(params (string file, string text)[] files)
    {
        var from = GameContent.LocateFolder();
        foreach (var path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to);
        }
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(folder, file), text);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

/// <summary>
/// The game on a returning player's store, on a clock the test sets, with the missions panel a
/// click away. Each slot of <see cref="OneRowPerSlot"/> has a single row, so the day's draw is known.
/// </summary>
public sealed class MissionGame : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 23, 23, 58, 0);

    public readonly MemoryPreferences prefs = new();
    public readonly ManualClock clock = new(Today);
    public GameScene game = null!;

    /// <summary>Slot rows as (kind, target, gold, diamond).</summary>
    public static string OneRowPerSlot(params (int kind, int count, int gold, int diamond)[] rows) =>
        "{ \"completeMissionDiamond\": 2, \"weekMissions\": [" + string.Join(", ", rows.Select(r =>
            $"{{ \"contentWeekMissions\": [ {{ \"dailyMission\": {r.kind}, \"countMission\": {r.count}, \"gold\": {r.gold}, \"diamond\": {r.diamond}, \"mission\": [\"Mission of kind {r.kind}\"] }} ] }}")) + "] }";

    /// <param name="newPlayer">An empty store, which the first start fills as for a new installation.</param>
    public MissionGame(bool newPlayer = false)
    {
        if (newPlayer) return;
        prefs.SetInt("IsFirstPlay", 1);
        prefs.SetInt("Level", 3);
        prefs.SetIntArray("SkinUnlocked", [0]);
        prefs.SetInt("IsPlayTutorial", 1);
        prefs.SetInt("TimeOfGift", 60);
    }

    /// <summary>Starts (or starts again) the game on the store, as a new launch would.</summary>
    public MissionGame Launch(string? content = null, int seed = 1)
    {
        game?.Dispose();
        game = new GameScene(seed: seed, prefs: prefs, clock: clock, content: content);
        return this;
    }

    public DailyMissionManager missions => DailyMissionManager.instance ?? throw new InvalidOperationException("No missions.");
    public AchievementManager achievements => AchievementManager.instance ?? throw new InvalidOperationException("No achievements.");
    public GameObject panel => game.ui.missionPanel!;
    public GameObject menu => game.ui.mainPanel!;

    public void OpenPanel()
    {
        game.Click(menu, "MissionButton");
        Assert.True(panel.activeInHierarchy, "The missions panel did not open.");
    }

    public void OpenAchievements()
    {
        OpenPanel();
        game.Click(panel, "AchievementTab");
        Assert.True(missions.boardAchievement!.activeInHierarchy);
    }

    public UIButton SlotButton(int slot) => game.Button(panel.transform.FindDeep("Mission" + (slot + 1))!.gameObject, "ClaimButton");

    public UIButton RowButton(int row) => game.Button(panel.transform.FindDeep("Achievement" + (row + 1))!.gameObject, "ClaimButton");

    public bool MenuBadge => missions.noti!.activeSelf || achievements.noti!.activeSelf;

    /// <summary>Lets a reward pop-up fly in and credit.</summary>
    public void LetRewardLand() => game.Run(4f);

    public void Dispose() => game?.Dispose();
}
