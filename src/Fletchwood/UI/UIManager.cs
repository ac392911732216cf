using System.Collections;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The screen hub: every panel and HUD element of the game scene is reached through it.</summary>
public sealed partial class UIManager : Component
{
    /// <summary>A word of the current language; its key while no language has loaded.</summary>
    private static string Word(string key) => LanguageManager.instance?.Current[key] ?? key;

    public const float ProgressStepSeconds = 0.02f;
    public const float ProgressStep = 0.1f;

    public static UIManager? instance => SingletonSlot<UIManager>.Current;

    // Panels
    public GameObject? mainPanel;
    public GameObject? gameplayPanel;
    /// <summary>The two-player HUD; absent until the duel mode is built.</summary>
    public GameObject? twoPlayerPanel;
    /// <summary>The pause menu.</summary>
    public GameObject? pausePanel2;
    /// <summary>The resume countdown.</summary>
    public GameObject? pausePanel;
    public GameObject? revivePanel;
    /// <summary>"Quit the game?", asked from the main menu.</summary>
    public GameObject? quitPanel;
    /// <summary>The moving barrier, shown in some campaign levels and late in a duel.</summary>
    public GameObject? barrierPanel;
    /// <summary>The notice of a reward (a new character, an online gift, an item bonus) or of a shortfall.</summary>
    public GameObject? notiPanel;
    /// <summary>The reward pop-ups whose coins and diamonds arc into the balances.</summary>
    public GameObject? getGoldBonusPanel;
    public GameObject? getDiamondBonusPanel;

    // Balances, shown in the menu and in a match; the kill coins fly to the gold counter.
    public UILabel? goldTxtMainPanel;
    public UILabel? diamondTxtMainPanel;
    public UILabel? bestScoreTxtMainPanel;
    public ParticleEffect? goldEffectMainPanel;
    public ParticleEffect? diamondEffectMainPanel;
    public Transform? goldMainPanel;
    public Transform? diamondMainPanel;
    public Transform? topRight;

    // HUD
    public UILabel? scoreTxtIngame;
    public UILabel? levelTxtIngame;
    /// <summary>The experience bar's fill; its parent is the bar's holder.</summary>
    public UIImage? progressBarIngame;
    /// <summary>Parent of pooled interface pieces: health bars and floating texts.</summary>
    public Transform? poolUI;
    /// <summary>The aim line between the drag markers.</summary>
    public UILine? linePoint;
    public Transform? startPoint;
    public Transform? endPoint;
    /// <summary>Fireworks of a win at full health.</summary>
    public GameObject? fxWin;

    /// <summary>The current language's word for "level".</summary>
    public string levelWord = "Level";
    /// <summary>The current language's word for "best".</summary>
    public string bestWord = "Best";

    private Coroutine? progressRoutine;
    private readonly WaitForSeconds progressWait = new(ProgressStepSeconds);

    protected override void OnCreated() => SingletonSlot<UIManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<UIManager>.Release(this);

    protected override void Start()
    {
        if (SoundAndAudioManager.instance is { } sound) sound.otherSource = GetComponent<AudioSource>();
        var gc = GameController.instance;
        if (gc == null) return;
        SetGoldTxtMainPanel(gc.gold);
        SetDiamondTxtMainPanel(gc.diamond);
        SetLevelTxtMainPanel();
        SetBestScoreTxtMainPanel();
    }

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The interface needs the game state.");

    // ---- Main menu ----

    public void PressedTapToPlayMainPanel() => OnStartGame();

    /// <summary>A campaign match from the menu: the HUD replaces the menu and the director starts the level.</summary>
    public void OnStartGame()
    {
        scoreTxtIngame?.gameObject.SetActive(true);
        mainPanel?.SetActive(false);
        gameplayPanel?.SetActive(true);
        // The fireworks of the last win belong to that match.
        fxWin?.SetActive(false);
        if (Game.sound == 1 && SoundAndAudioManager.instance is { audioSourceBG: { } music } sound) sound.TurnOnSound(music);

        Manager.instance?.OnStartGame();
        SetUpHudForMatch();
    }

    /// <summary>The HUD of a match the director has just started: level, score, bar and the four items.</summary>
    private void SetUpHudForMatch()
    {
        SetLeveltxtInGame();
        SetScoreTxtInGame(world.Prefs.GetInt(GamePlayVariable.curScore));
        progressBarIngame?.transform.Parent?.gameObject.SetActive(true);
        SetShieldTxt();
        SetHealTxt();
        SetPierceTxt();
        // A rain of the last match has nothing to do with this one's button.
        if (Archery.RainArrow.instance is { } rain) rain.isActive = false;
        SetBuffArrowTxt(false);
    }

    /// <summary>Any control: the click sound, when effects are on.</summary>
    public void PressedBtn() => SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.clickButton);

    /// <summary>The menu's quit control, and Esc on the menu: asks before the game closes.</summary>
    public void PressedQuitMainPanel() => quitPanel?.SetActive(true);

    public void PressedQuitYes() => world.Quit();

    public void PressedQuitNo() => quitPanel?.SetActive(false);

    /// <summary>Back on the main menu: the badges are worked out afresh.</summary>
    public void OnHome()
    {
        if (GameController.instance?.modeGame == ModeGame.TwoPlayer) Reset2Player();
        barrierPanel?.SetActive(false);
        SetNoticeShop();
        SetMissionBadges();
        SetNoticeLuckySpin();
    }

    // ---- Pause ----

    /// <summary>The HUD's pause control: the game stops and the pause menu opens.</summary>
    public void PressedPauseGame()
    {
        // Only a match under way pauses: an ended one shows its result, and a paused one is paused already.
        if (GameController.instance?.stateGame != StateGame.RunningGame) return;
        world.Time.timeScale = 0f;
        gameplayPanel?.SetActive(false);
        twoPlayerPanel?.SetActive(false);
        pausePanel2?.SetActive(true);
        Manager.instance?.Pause();
    }

    /// <summary>The pause menu's resume control: time runs again and the resume countdown hands play back.</summary>
    public void PressedResumeGame()
    {
        world.Time.timeScale = 1f;
        pausePanel2?.SetActive(false);
        PauseController.instance?.OnStart();
    }

    /// <summary>The pause menu's home control: the match is left without a result.</summary>
    public void PressedHomeGame() => Manager.instance?.OnBackToMenuWhilePlaying();

    public void PressedPause2Home()
    {
        mainPanel?.SetActive(true);
        pausePanel2?.SetActive(false);
        gameplayPanel?.SetActive(false);
        twoPlayerPanel?.SetActive(false);
        OnHome();
    }

    public void OnResumeGame()
    {
        bool duel = GameController.instance?.modeGame == ModeGame.TwoPlayer;
        (duel ? twoPlayerPanel : gameplayPanel)?.SetActive(true);
        pausePanel?.SetActive(false);
        pausePanel2?.SetActive(false);
    }

    private void AddOne(string key) => world.Prefs.SetInt(key, world.Prefs.GetInt(key) + 1);

    // ---- Labels ----

    public void SetGoldTxtMainPanel(int gold)
    {
        if (goldTxtMainPanel != null) goldTxtMainPanel.text = gold.ToString();
    }

    public void SetDiamondTxtMainPanel(int diamond)
    {
        if (diamondTxtMainPanel != null) diamondTxtMainPanel.text = diamond.ToString();
    }

    public void SetBestScoreTxtMainPanel()
    {
        if (bestScoreTxtMainPanel != null) bestScoreTxtMainPanel.text = bestWord + ": " + (GameController.instance?.bestScore ?? 0);
    }

    public void SetScoreTxtInGame(int score)
    {
        if (scoreTxtIngame != null) scoreTxtIngame.text = score.ToString();
    }

    public void SetLeveltxtInGame()
    {
        if (levelTxtIngame == null) return;
        levelTxtIngame.text = levelWord + " " + (GameController.instance?.level ?? 0);
    }

    // ---- Experience bar ----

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
}
