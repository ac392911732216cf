using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The screen hub: every panel and HUD element of the game scene is reached through it.</summary>
public sealed class UIManager : Component
{
    public const float ProgressStepSeconds = 0.02f;
    public const float ProgressStep = 0.1f;

    public static UIManager? instance;

    /// <summary>The moving barrier, shown in some campaign levels and late in a duel.</summary>
    public GameObject? barrierPanel;
    /// <summary>The experience bar's fill; its parent is the bar's holder.</summary>
    public UIImage? progressBarIngame;
    public UILabel? levelTxtIngame;
    /// <summary>Parent of pooled interface pieces: health bars and floating texts.</summary>
    public Transform? poolUI;
    /// <summary>The current language's word for "level".</summary>
    public string levelWord = "Level";

    private Coroutine? progressRoutine;
    private readonly WaitForSeconds progressWait = new(ProgressStepSeconds);

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        world.OnDispose(() => instance = null);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills the experience bar towards exp ÷ <paramref name="expEnough"/>, a tenth at a time.</summary>
    public void SetProgressBarLevel(float expEnough)
    {
        if (progressBarIngame == null) return;
        // A fill still running from an earlier kill or match would fight the new one.
        StopCoroutine(progressRoutine);
        progressRoutine = null;
        int exp = GameController.instance?.exp ?? 0;
        if (exp == 0)
        {
            progressBarIngame.fillAmount = 0f;
            return;
        }
        progressRoutine = StartCoroutine(FillProgressBar(progressBarIngame, exp / expEnough));
    }

    private IEnumerator FillProgressBar(UIImage bar, float target)
    {
        while (bar.fillAmount < target)
        {
            yield return progressWait;
            bar.fillAmount = MathF.Min(bar.fillAmount + ProgressStep, target);
        }
        progressRoutine = null;
    }

    public void SetLeveltxtInGame()
    {
        if (levelTxtIngame == null) return;
        levelTxtIngame.text = levelWord + " " + (GameController.instance?.level ?? 0);
    }
}
