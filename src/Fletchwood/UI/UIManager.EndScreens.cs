using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.UI;

/// <summary>
/// The win and lose screens: the results counted up, the win's gold flown into the balance and
/// credited, an advertisement for extra gold, and the ways on: the next match or the main menu.
/// </summary>
public sealed partial class UIManager
{
    public static readonly Vector3 CoinStart = new(250f, -361.4f, 0f);
    public const float CoinFlightDelay = 0.3f;
    public const float CoinSpacing = 0.2f;
    public const float CoinFlightSeconds = 1f;
    public const float CoinFlightDepth = 250f;
    public const float CreditDelay = 1f;
    public const float GrowSeconds = 0.2f;
    public const float ContinueGrowDelay = 0.1f;
    public const int EndScreenAdGold = 350;

    // Win screen
    public GameObject? endWinPanel;
    public UILabel? scoreTxtEndWinGameModeCampain;
    public UILabel? levelTxtEndWinGameModeCampain;
    public UILabel? killTxtWinPanel;
    public UILabel? headshotTxtWinPanel;
    public UILabel? goldTxtWinPanel;
    public GameObject? goldWinGame;
    public GameObject? watchAdsWinGame;
    public GameObject? continueWinGame;
    public GameObject? backBtnWinGame;
    public SkeletonUIController? animWinGame;
    public CoinJump[] coinJumps = [];

    // Lose screen
    public GameObject? endLosePanel;
    public UILabel? scoreTxtLoseGame;
    public UILabel? levelTxtLoseGame;
    public UILabel? killTxtLosePanel;
    public UILabel? headshotTxtLosePanel;
    public GameObject? watchAdsLoseGame;
    public SkeletonUIController? animLoseGame;

    // Either screen: the match just finished, played again
    public GameObject? watchReplayWinGame;
    public GameObject? watchReplayLoseGame;

    /// <summary>The two-player end screen; absent until the duel mode is built.</summary>
    public GameObject? end2PlayerPanel;

    private Coroutine? killCount, headshotCount, goldCount, coinFlight;
    private static readonly WaitForSeconds FlightDelayWait = new(CoinFlightDelay);
    private static readonly WaitForSeconds CoinSpacingWait = new(CoinSpacing);
    private static readonly WaitForSeconds CreditWait = new(CreditDelay);

    /// <summary>The level is won (the director has raised it already): the win screen takes over.</summary>
    public void OnWinGame()
    {
        backBtnWinGame?.SetActive(false);
        // Shown with the way back, once the gold is in: watching leaves this screen.
        watchReplayWinGame?.SetActive(false);
        foreach (var coin in coinJumps)
        {
            coin.transform.localPosition = CoinStart;
            // Each coin appears as it sets off.
            coin.gameObject.SetActive(false);
        }
        SetText(killTxtWinPanel, "");
        SetText(headshotTxtWinPanel, "");
        SetText(goldTxtWinPanel, "");
        goldWinGame?.SetActive(false);
        watchAdsWinGame?.SetActive(true);
        Hide(watchAdsWinGame);
        Hide(continueWinGame);

        gameplayPanel?.SetActive(false);
        AddOne(GamePlayVariable.countPassLevel);
        StopMusicFor(SoundAndAudioManager.endGameWin);

        var gc = Game;
        gc.stateGame = StateGame.EndGame;
        SetText(scoreTxtEndWinGameModeCampain, gc.score.ToString());
        SetText(levelTxtEndWinGameModeCampain, levelWord + " " + (gc.level - 1));
        SetLevelTxtMainPanel();

        DressPreview(animWinGame, win: true);
        endWinPanel?.SetActive(true);
        AddOne(GamePlayVariable.playGameNTime);
    }

    /// <summary>The hero has fallen for good: the lose screen takes over, showing the run's score before it is reset.</summary>
    public void OnLoseGame()
    {
        SetText(killTxtLosePanel, "");
        SetText(headshotTxtLosePanel, "");
        StopMusicFor(SoundAndAudioManager.endGameLose);

        var gc = Game;
        watchAdsLoseGame?.SetActive(true);
        watchReplayLoseGame?.SetActive(CanWatchReplay());
        gc.stateGame = StateGame.EndGame;
        gameplayPanel?.SetActive(false);
        endLosePanel?.SetActive(true);

        SetText(scoreTxtLoseGame, gc.score.ToString());
        SetText(levelTxtLoseGame, levelWord + " " + gc.level);
        DressPreview(animLoseGame, win: false);
        AddOne(GamePlayVariable.playGameNTime);
    }

    /// <summary>The win screen has appeared: the results count up and, a moment later, the coins fly.</summary>
    public void OnWinScreenShown()
    {
        var manager = Manager.instance;
        goldWinGame?.SetActive(true);
        RunKillWinTxt(manager?.countKill ?? 0);
        RunHeadshotWinTxt(manager?.countHeadshot ?? 0);
        RunGoldWinTxt(manager?.countGoldBonus ?? 0);
        StopCoroutine(coinFlight);
        coinFlight = StartCoroutine(CoinFlight(manager?.countGoldBonus ?? 0));
    }

    public void OnLoseScreenShown()
    {
        var manager = Manager.instance;
        RunKillLoseTxt(manager?.countKill ?? 0);
        RunHeadshotLoseTxt(manager?.countHeadshot ?? 0);
    }

    public void RunKillWinTxt(int amount) => Restart(ref killCount, CountUp(killTxtWinPanel, amount, plusForm: true));

    public void RunHeadshotWinTxt(int amount) => Restart(ref headshotCount, CountUp(headshotTxtWinPanel, amount, plusForm: true));

    public void RunGoldWinTxt(int amount) => Restart(ref goldCount, CountUp(goldTxtWinPanel, amount, plusForm: false));

    public void RunKillLoseTxt(int amount) => Restart(ref killCount, CountUp(killTxtLosePanel, amount, plusForm: true));

    public void RunHeadshotLoseTxt(int amount) => Restart(ref headshotCount, CountUp(headshotTxtLosePanel, amount, plusForm: true));

    /// <summary>
    /// A result counting up from 0: a large one in ten steps, each with the coin sound and, for kills
    /// and headshots, a "+" in front; a small one a unit a step, bare and silent.
    /// </summary>
    private IEnumerator CountUp(UILabel? label, int amount, bool plusForm)
    {
        SetText(label, "0");
        bool large = amount > UnitCountLimit;
        foreach (int shown in CountSteps(0, amount, tenStepLosses: false, unitStepLosses: false))
        {
            yield return CountWait;
            if (large && plusForm)
            {
                SetText(label, "+" + shown);
                PlayCoinSound();
            }
            else SetText(label, shown.ToString());
        }
    }

    private IEnumerator CoinFlight(int goldWon)
    {
        yield return FlightDelayWait;
        var destination = GoldCounterPoint();
        foreach (var coin in coinJumps)
        {
            yield return CoinSpacingWait;
            coin.gameObject.SetActive(true);
            coin.OnStart(destination, CoinFlightSeconds, CoinFlightDepth);
        }
        yield return CreditWait;
        // The gold reaches the balance here, and the ways on appear only now, so no press can skip it.
        RunEffectGold(goldWon, true);
        Grow(watchAdsWinGame, 0f);
        Grow(continueWinGame, ContinueGrowDelay);
        backBtnWinGame?.SetActive(true);
        watchReplayWinGame?.SetActive(CanWatchReplay());
        coinFlight = null;
    }

    // ---- Controls ----

    public void PressedWatchAdsWinGame() => WatchEndScreenAd(watchAdsWinGame);

    public void PressedWatchAdsLoseGame() => WatchEndScreenAd(watchAdsLoseGame);

    private void WatchEndScreenAd(GameObject? control)
    {
        var onRewarded = new Event(() =>
        {
            OnStartGoldBonus(EndScreenAdGold);
            if (Game.CountWatchedAd()) OnShowCharWatchAdsBonus();
            // One reward per screen.
            control?.SetActive(false);
        });
        BridgeController.instance?.ShowRewardedAd(onRewarded, null);
    }

    /// <summary>Both end screens' "Watch replay": the match just finished, played by the program in a store of its own.</summary>
    public void PressedWatchReplay()
    {
        if (world.Services.Get<Replays.IReplayViewer>() is not { } viewer) return;
        if (Replays.MatchRecorder.Of(world)?.FinishForWatching() is { } file)
        {
            viewer.Watch(file);
            return;
        }
        // The replay could not be written (the log says why): nothing to watch, so the control goes.
        watchReplayWinGame?.SetActive(false);
        watchReplayLoseGame?.SetActive(false);
    }

    private bool CanWatchReplay() =>
        world.Services.Get<Replays.IReplayViewer>() != null && Replays.MatchRecorder.Of(world) is { CanWatch: true };

    public void PressedContinueWinGame()
    {
        scoreTxtIngame?.gameObject.SetActive(true);
        gameplayPanel?.SetActive(true);
        endWinPanel?.SetActive(false);
        StartMatchFromEndScreen();
        StartMusic();
    }

    /// <summary>The lost level again, from a score of 0.</summary>
    public void PressedContinueLoseGame()
    {
        StartMusic();
        scoreTxtIngame?.gameObject.SetActive(true);
        gameplayPanel?.SetActive(true);
        endLosePanel?.SetActive(false);
        StartMatchFromEndScreen();
    }

    public void PressedBackWinGame()
    {
        ToMenuFromEndScreen(endWinPanel);
        end2PlayerPanel?.SetActive(false);
        StartMusic();
    }

    public void PressedBackLoseGame()
    {
        StartMusic();
        ToMenuFromEndScreen(endLosePanel);
    }

    private void StartMatchFromEndScreen()
    {
        StopEndScreenRoutines();
        fxWin?.SetActive(false);
        Manager.instance?.OnStartGame();
        SetUpHudForMatch();
    }

    private void ToMenuFromEndScreen(GameObject? screen)
    {
        StopEndScreenRoutines();
        fxWin?.SetActive(false);
        if (Camera.main is { } cam) cam.transform.position = new Vector3(0f, 0f, -10f);
        screen?.SetActive(false);
        mainPanel?.SetActive(true);
        OnHome();
    }

    private void StopEndScreenRoutines()
    {
        StopCoroutine(killCount);
        StopCoroutine(headshotCount);
        StopCoroutine(goldCount);
        killCount = headshotCount = goldCount = null;
    }

    /// <summary>The skin just equipped, on the figure of the end screen that is showing.</summary>
    public void ShowEquippedOnEndScreen()
    {
        if (endLosePanel is { activeInHierarchy: true }) DressPreview(animLoseGame, win: false);
        else if (endWinPanel is { activeInHierarchy: true }) DressPreview(animWinGame, win: true);
    }

    // ---- Helpers ----

    private void DressPreview(SkeletonUIController? preview, bool win)
    {
        if (preview == null) return;
        var gc = Game;
        if (gc.skins.Length > 0) preview.SetSkinAndWeapon(gc.skins[gc.currentSkin].idAnim);
        if (win) preview.OnWin();
        else preview.OnLose();
    }

    private void StopMusicFor(string jingle)
    {
        if (SoundAndAudioManager.instance is { audioSourceBG: { } music } sound) sound.TurnOffSound(music);
        SoundAndAudioManager.SetAudioOther(jingle);
    }

    private void StartMusic()
    {
        if (Game.sound == 1 && SoundAndAudioManager.instance is { audioSourceBG: { } music } sound) sound.TurnOnSound(music);
    }

    private void Grow(GameObject? control, float delay)
    {
        if (control == null) return;
        var grow = control.GetComponent<TweenScale>() ?? control.AddComponent<TweenScale>();
        grow.from = Vector3.Zero;
        grow.to = Vector3.One;
        grow.duration = GrowSeconds;
        grow.delay = delay;
        grow.ease = Ease.OutBack;
        grow.Play();
    }

    /// <summary>
    /// Shrinks a control to nothing until its grow starts again. A grow cut short when the screen
    /// was left (home pressed as soon as it showed) would otherwise go on the next time the screen shows.
    /// </summary>
    private static void Hide(GameObject? control)
    {
        control?.GetComponent<TweenScale>()?.Stop();
        SetScale(control, Vector3.Zero);
    }

    private static void SetScale(GameObject? go, Vector3 scale)
    {
        if (go != null) go.transform.localScale = scale;
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label != null) label.text = text;
    }
}
