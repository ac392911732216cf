using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Scenes;
using Fletchwood.Platform.UI;

namespace Fletchwood.Core;

/// <summary>
/// The loading scene: writes the first-run values into a store without progress, then loads the game
/// scene in the background with its activation held, filling the bar until the load waits at 0.9 and
/// releasing it.
/// </summary>
public sealed class LoadingManager : Component
{
    public UIImage? loadingImg;
    private AsyncOperation? operation;

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        // On the desktop the window keeps the mode the player or the command line chose.
        Screen.SetResolution(Screen.width, Screen.height, Screen.fullScreen);
        if (PlayerPrefs.GetInt(GamePlayVariable.isFirstPlay) != 0) return;
        if (HoldsProgress()) RepairFirstPlayMark();
        else WriteFirstRunValues();
    }

    // Keys only play writes; any one of them means the first-run values were written once already.
    private static readonly string[] ProgressKeys =
    [
        GamePlayVariable.level, GamePlayVariable.gold, GamePlayVariable.diamond, GamePlayVariable.bestScore,
        GamePlayVariable.skinUnlocked,
    ];

    private static bool HoldsProgress() => ProgressKeys.Any(PlayerPrefs.HasKey);

    // A lost or unreadable marker must not reset a player's level, gold and skins to a new game's.
    private void RepairFirstPlayMark()
    {
        string found = string.Join(", ", ProgressKeys.Where(PlayerPrefs.HasKey));
        world.Log.Warning($"Preferences: \"{GamePlayVariable.isFirstPlay}\" was missing or unreadable but the store holds "
            + $"progress ({found}); marked it and kept the progress instead of writing the first-run values.");
        PlayerPrefs.SetInt(GamePlayVariable.isFirstPlay, 1);
    }

    private void WriteFirstRunValues()
    {
        PlayerPrefs.SetIntArray(GamePlayVariable.skinUnlocked, new[] { 0 });
        PlayerPrefs.SetInt(GamePlayVariable.isFirstPlay, 1);
        PlayerPrefs.SetInt(GamePlayVariable.day, 0);
        PlayerPrefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(world.Clock.Now));
        PlayerPrefs.SetInt(GamePlayVariable.sound, 1);
        PlayerPrefs.SetInt(GamePlayVariable.music, 1);
        PlayerPrefs.SetInt(GamePlayVariable.level, 1);
        PlayerPrefs.SetInt(GamePlayVariable.bestScore, 0);
        PlayerPrefs.SetInt(GamePlayVariable.gold, 0);
        PlayerPrefs.SetInt(GamePlayVariable.language, 0);
        PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, 1);
        PlayerPrefs.SetInt(GamePlayVariable.heal, 1);
    }

    protected override void Start() => LoadLevel(GameBoot.GameScene);

    /// <summary>Loads any scene by index behind this screen's progress bar.</summary>
    public void LoadLevel(int scene)
    {
        operation = world.Scenes.LoadSceneAsync(scene);
        operation.allowSceneActivation = false;
    }

    protected override void Update()
    {
        var op = operation;
        if (op == null || op.isDone) return;
        if (loadingImg != null) loadingImg.fillAmount = op.progress;
        if (op.progress == 0.9f)
        {
            if (loadingImg != null) loadingImg.fillAmount = 1f;
            op.allowSceneActivation = true;
        }
    }
}
