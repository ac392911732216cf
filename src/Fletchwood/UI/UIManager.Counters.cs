using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Fletchwood.UI;

/// <summary>
/// The three counters every gain and cost goes through: the balance is stored at once, then the
/// label counts towards it, so a count cut short never loses what it was counting.
/// </summary>
public sealed partial class UIManager
{
    public const float CountStepSeconds = 0.025f;
    /// <summary>Amounts beyond this count in ten steps; smaller ones one unit a step.</summary>
    public const int UnitCountLimit = 9;
    public const int LargeCountSteps = 10;

    private static readonly WaitForSeconds CountWait = new(CountStepSeconds);

    // A new count of the same label stops the old one, whose store write is already done.
    private Coroutine? goldRoutine, diamondRoutine, scoreRoutine;

    public void RunEffectGold(int goldAdded, bool isSound) => Restart(ref goldRoutine, EffectCoinMoneyPanel(goldAdded));

    public void RunEffectDiamond(int goldAdded, bool isSound) => Restart(ref diamondRoutine, EffectDiamondPanel(goldAdded));

    public void RunEffectScoreInGame(int coinAdd) => Restart(ref scoreRoutine, EffectScoreIngame(coinAdd));

    private void Restart(ref Coroutine? handle, IEnumerator routine)
    {
        StopCoroutine(handle);
        if (isActiveAndEnabled)
        {
            handle = StartCoroutine(routine);
            return;
        }
        // Without a running hub the store still has to change: run the routine's first step only.
        handle = null;
        routine.MoveNext();
    }

    private IEnumerator EffectCoinMoneyPanel(int coinAdd)
    {
        var gc = Game;
        int from = gc.gold;
        gc.gold = GameController.Added(from, coinAdd);
        coinAdd = gc.gold - from;
        PlayerPrefs.SetInt(GamePlayVariable.gold, gc.gold);
        goldEffectMainPanel?.Play();
        foreach (int shown in CountSteps(from, coinAdd, tenStepLosses: true, unitStepLosses: false))
        {
            yield return CountWait;
            SetGoldTxtMainPanel(shown);
            PlayCoinSound();
        }
        goldRoutine = null;
    }

    private IEnumerator EffectDiamondPanel(int coinAdd)
    {
        var gc = Game;
        int from = gc.diamond;
        gc.diamond = GameController.Added(from, coinAdd);
        coinAdd = gc.diamond - from;
        PlayerPrefs.SetInt(GamePlayVariable.diamond, gc.diamond);
        foreach (int shown in CountSteps(from, coinAdd, tenStepLosses: true, unitStepLosses: true))
        {
            yield return CountWait;
            SetDiamondTxtMainPanel(shown);
            PlayCoinSound();
            diamondEffectMainPanel?.Play();
        }
        diamondRoutine = null;
    }

    private IEnumerator EffectScoreIngame(int coinAdd)
    {
        var gc = Game;
        int from = gc.score;
        gc.score = GameController.Added(from, coinAdd);
        coinAdd = gc.score - from;
        PlayerPrefs.SetInt(GamePlayVariable.curScore, gc.score);
        if (gc.bestScore < gc.score)
        {
            gc.bestScore = gc.score;
            PlayerPrefs.SetInt(GamePlayVariable.bestScore, gc.bestScore);
            SetBestScoreTxtMainPanel();
            LeaderboardManager.Instance?.ReportScore(LeaderboardIds.leaderboard_high_score, gc.bestScore, null);
        }
        foreach (int shown in CountSteps(from, coinAdd, tenStepLosses: false, unitStepLosses: false))
        {
            yield return CountWait;
            SetScoreTxtInGame(shown);
        }
        scoreRoutine = null;
    }

    /// <summary>
    /// The values a label shows on its way from <paramref name="from"/> by <paramref name="amount"/>:
    /// ten steps of a tenth with the rest in the last for a large amount, one unit a step for a small
    /// gain. Which losses are counted at all differs between the counters.
    /// </summary>
    public static IEnumerable<int> CountSteps(int from, int amount, bool tenStepLosses, bool unitStepLosses)
    {
        int shown = from;
        if (amount > UnitCountLimit || (tenStepLosses && amount < -UnitCountLimit))
        {
            int tenth = amount / LargeCountSteps;
            for (int i = 1; i < LargeCountSteps; i++) yield return shown += tenth;
            yield return shown += amount - (LargeCountSteps - 1) * tenth;
        }
        else if (amount > 0)
        {
            for (int i = 0; i < amount; i++) yield return ++shown;
        }
        else if (unitStepLosses)
        {
            for (int i = 0; i < -amount; i++) yield return --shown;
        }
    }

    private static void PlayCoinSound() =>
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.coinAdd, Manager.instance?.audioGold);
}
