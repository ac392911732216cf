using System.Collections;
using System.Numerics;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The gold pop-up: the amount shows, the coins burst out of the big coin and arc into the gold
/// balance, and the gold is credited as the pop-up closes, 3 s after it started. This routine is
/// the pop-up's only ending: nothing else credits its gold.
/// </summary>
public sealed class GoldBonusEffect : Component
{
    public const float TextDelay = 0.3f;
    public const float BurstDelay = 1.5f;
    public const float BurstSeconds = 0.2f;
    public const float JumpHeight = 250f;
    public const float JumpSeconds = 1f;

    /// <summary>The flying coins; each has a position tween whose end is its burst point.</summary>
    public CoinJump[] coinJumps = [];
    /// <summary>Where the coins wait, stacked under the big coin.</summary>
    public Vector3 startPoint = new(136f, 2.6f, 0f);
    public UILabel? coinTxt;
    public UITweener? coinTxtTween;
    public ParticleEffect? fx;

    private static readonly WaitForSeconds TextWait = new(TextDelay);
    private static readonly WaitForSeconds BurstWait = new(BurstDelay);
    private static readonly WaitForSeconds FlightWait = new(BurstSeconds);
    private static readonly WaitForSeconds JumpWait = new(JumpSeconds);

    // Amounts whose routine has not credited them yet: if the pop-up is hidden under a running
    // routine (a second pop-up ending first hides the shared panel), they are credited then.
    private readonly List<int> uncredited = new();

    public void OnPreStart()
    {
        foreach (var coin in coinJumps) coin.transform.localPosition = startPoint;
        if (coinTxt == null) return;
        // The last pop-up's amount must not flash up before this one's.
        coinTxt.text = "";
        coinTxt.gameObject.SetActive(true);
    }

    public void OnStart(int coinAdd)
    {
        uncredited.Add(coinAdd);
        StartCoroutine(Run(coinAdd));
    }

    private IEnumerator Run(int coinAdd)
    {
        yield return TextWait;
        if (coinTxt != null) coinTxt.text = coinAdd.ToString();
        coinTxtTween?.Play();

        yield return BurstWait;
        coinTxt?.gameObject.SetActive(false);
        fx?.Play();
        foreach (var coin in coinJumps)
        {
            if (coin.GetComponent<TweenPosition>() is not { } burst) continue;
            burst.from = startPoint;
            burst.duration = BurstSeconds;
            burst.Play();
        }

        yield return FlightWait;
        var counter = UIManager.instance?.GoldCounterPoint() ?? Vector3.Zero;
        foreach (var coin in coinJumps)
        {
            coin.GetComponent<TweenPosition>()?.Stop();
            coin.Jump(counter, JumpHeight, JumpSeconds);
        }

        yield return JumpWait;
        uncredited.Remove(coinAdd);
        gameObject.SetActive(false);
        UIManager.instance?.RunEffectGold(coinAdd, true);
    }

    protected override void OnDisable()
    {
        if (uncredited.Count == 0) return;
        var pending = uncredited.ToArray();
        uncredited.Clear();
        foreach (int amount in pending) UIManager.instance?.RunEffectGold(amount, true);
    }
}
