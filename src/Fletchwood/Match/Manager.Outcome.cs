using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;

namespace Fletchwood.Match;

/// <summary>How a campaign match ends (win, loss), what the end writes, and pausing or leaving a match.</summary>
public partial class Manager
{
    private const int WinGoldBase = 300;
    private const int WinGoldPerLevel = 30;
    private const int ItemGift = 3;

    /// <summary>The boss has fallen and its end routine has run: the level is won.</summary>
    public void OnWinGame()
    {
        var gc = Game;
        var ui = UIManager.instance;
        int won = gc.level;

        HideAimLine(ui);
        AddToCounter(GamePlayVariable.playGameNTime);
        countGoldBonus = won * WinGoldPerLevel + WinGoldBase;
        gc.stateGame = StateGame.EndGame;
        ClearAimHintsAndBossBanner(ui);
        gc.countPlay++;
        StopAllCoroutines();

        bool unhurt = player != null && player.curHp == player.hp;
        if (unhurt) AddToCounter(GamePlayVariable.countWinAbsolute);
        ui?.fxWin?.SetActive(unhurt);

        ClearPlayerOnPlayingScene();
        // The last level is played again and again once it is won.
        gc.level = Math.Min(gc.level + 1, GameController.MaxLevel);

        PlayerPrefs.SetInt(GamePlayVariable.level, gc.level);
        ui?.SetLevelTxtMainPanel();
        OfferDailyBonusOrContinue(gc, isWin: true);

        ShowFullScreenAdWhenDue(gc);
        ui?.OnWinGame();
        LeaderboardManager.Instance?.ReportScore(LeaderboardIds.leaderboard_high_level, gc.level, null);
        EndOfMatch();
    }

    /// <summary>The gift of the level just reached: three items at levels 2, 4 and 7.</summary>
    public void BonusItem()
    {
        var gc = Game;
        var ui = UIManager.instance;
        switch (gc.level)
        {
            case 2:
                gc.AddPierce(ItemGift);
                ui?.OnShowItemBonus(1);
                break;
            case 4:
                gc.AddHeal(ItemGift);
                ui?.OnShowItemBonus(2);
                break;
            case 7:
                gc.AddShield(ItemGift);
                ui?.OnShowItemBonus(3);
                break;
            default:
                if (gc.countPlay == 5 && PlayerPrefs.GetInt(GamePlayVariable.isRate) == 0) ui?.OnShowRatePrompt();
                break;
        }
    }

    /// <summary>The hero has fallen for good: the level stays, the score of the run is gone.</summary>
    public void OnLoseGame()
    {
        var gc = Game;
        var ui = UIManager.instance;

        HideAimLine(ui);
        AddToCounter(GamePlayVariable.playGameNTime);
        gc.stateGame = StateGame.EndGame;
        gc.countPlay++;
        if (gc.countPlay == 1) OfferDailyBonusOrContinue(gc, isWin: false);

        StopAllCoroutines();
        ui?.animBoss?.SetActive(false);

        foreach (var (root, fighter) in Fighters())
        {
            if (fighter != null)
            {
                fighter.ReturnPooled();
                // A fallen fighter's end routine has already taken its bar back.
                if (!fighter.isDie && fighter.typeStickMan is TypeStickMan.Creep or TypeStickMan.Player)
                    HealthBarSpawner.Return(fighter);
            }
            GameObject.Destroy(root);
        }

        gc.score = 0;
        PlayerPrefs.SetInt(GamePlayVariable.curScore, gc.score);
        ShowFullScreenAdWhenDue(gc);
        EndOfMatch();
    }

    public void Pause()
    {
        isPause = true;
        Game.stateGame = StateGame.PauseGame;
    }

    public void Resume()
    {
        var gc = Game;
        isPause = false;
        Time.timeScale = 1f;
        // Mid-climb the match stays held, the hero's bow with it, until the camera has followed.
        if (isClimbing && countPlayerJump > 0)
        {
            gc.stateGame = StateGame.PauseGame;
            return;
        }
        gc.stateGame = StateGame.RunningGame;
        if (gc.modeGame == ModeGame.Single && player != null)
        {
            player.canFire = true;
            player.isMove = isMove;
        }
    }

    /// <summary>Leaves a running match for the main menu; nothing of the match is recorded.</summary>
    public void OnBackToMenuWhilePlaying()
    {
        var gc = Game;
        var ui = UIManager.instance;
        Time.timeScale = 1f;
        gc.stateGame = StateGame.EndGame;
        if (gc.modeGame == ModeGame.Single) ClearAimHintsAndBossBanner(ui);
        ClearPlayerOnPlayingScene();
        ui?.PressedPause2Home();
        StopAllCoroutines();
        // A climb left half-way is over: the menu shows the arena from the ground.
        ResetView();
    }

    // ---- The end of a match ----

    /// <summary>
    /// The first finished match of a run offers the daily bonus, which goes on with the rest of the
    /// match end when no day is due or once its calendar closes.
    /// </summary>
    private void OfferDailyBonusOrContinue(GameController gc, bool isWin)
    {
        if (gc.countPlay == 1 && DailyBonusManager.instance is { } bonus) bonus.OnStart(isWin);
        else ContinueMatchEnd(isWin);
    }

    /// <summary>
    /// What follows the end screen: a completed black-list window shows its completion screen, and a
    /// win hands out the level's gift.
    /// </summary>
    public void ContinueMatchEnd(bool isWin)
    {
        var gc = Game;
        if (gc.endLv < gc.level)
        {
            // The completion screen cuts the next window when its prize is claimed, and hands out the level's gift on closing.
            UIManager.instance?.OnCompleteBlackListPanel(true);
        }
        else if (isWin)
        {
            BonusItem();
        }
    }

    private static void ShowFullScreenAdWhenDue(GameController gc)
    {
        if (GlobalVariable.IsFullScreenAdDue(gc.countPlay)) BridgeController.instance?.ShowIntersitialAd(null);
    }

    private void EndOfMatch()
    {
        // The revive of this match unlocked the advertisement skin: announce it now, once.
        if (isSkinAdsUnlockedThisMatch)
        {
            isSkinAdsUnlockedThisMatch = false;
            UIManager.instance?.OnShowCharWatchAdsBonus();
        }
    }

    private void ClearAimHintsAndBossBanner(UIManager? ui)
    {
        player?.bow?.ClearHintFire();
        ui?.animBoss?.SetActive(false);
    }

    private static void HideAimLine(UIManager? ui)
    {
        if (ui == null) return;
        ui.linePoint?.gameObject.SetActive(false);
        ui.startPoint?.gameObject.SetActive(false);
        ui.endPoint?.gameObject.SetActive(false);
    }

    private static void AddToCounter(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);
}
