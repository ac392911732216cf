using System.Collections;
using System.Numerics;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The diamond pop-up: diamonds grow out of the card's centre to their points, arc into the diamond
/// balance, and the diamonds are credited as the pop-up closes, 1.4 s after it started.
/// </summary>
public sealed class DiamondBonusEffect : Component
{
    public const float BurstSeconds = 0.4f;
    public const float JumpHeight = 200f;
    public const float JumpSeconds = 1f;
    /// <summary>Only the first diamonds have their grown size set here; later ones keep their tween's.</summary>
    public const int ScaledDiamonds = 5;

    /// <summary>The flying diamonds, each with a position and a scale tween.</summary>
    public CoinJump[] diamondJumps = [];
    /// <summary>Where each diamond bursts to; a diamond beyond the list keeps its tween's end point.</summary>
    public Vector3[] pos = [];
    public ParticleEffect? fx;
    public UILabel? amountTxt;

    private static readonly WaitForSeconds FlightWait = new(BurstSeconds);
    private static readonly WaitForSeconds JumpWait = new(JumpSeconds);

    // As in the gold pop-up: what a routine cut short by a hidden panel has not credited yet.
    private readonly List<int> uncredited = new();

    public void OnPreStart()
    {
        foreach (var d in diamondJumps)
        {
            d.transform.localPosition = Vector3.Zero;
            d.transform.localScale = Vector3.Zero;
        }
    }

    public void OnStart(int diamond)
    {
        uncredited.Add(diamond);
        if (amountTxt != null) amountTxt.text = diamond.ToString();
        StartCoroutine(Run(diamond));
    }

    private IEnumerator Run(int diamond)
    {
        for (int i = 0; i < diamondJumps.Length; i++)
        {
            var d = diamondJumps[i];
            if (d.GetComponent<TweenPosition>() is { } move)
            {
                move.from = Vector3.Zero;
                if (i < pos.Length) move.to = pos[i];
                move.duration = BurstSeconds;
                move.Play();
            }
            if (d.GetComponent<TweenScale>() is { } grow)
            {
                grow.from = Vector3.Zero;
                if (i < ScaledDiamonds) grow.to = Vector3.One;
                grow.duration = BurstSeconds;
                grow.Play();
            }
        }

        yield return FlightWait;
        var counter = UIManager.instance?.DiamondCounterPoint() ?? Vector3.Zero;
        foreach (var d in diamondJumps)
        {
            d.GetComponent<TweenPosition>()?.Stop();
            d.GetComponent<TweenScale>()?.Stop();
            d.Jump(counter, JumpHeight, JumpSeconds);
        }

        yield return JumpWait;
        fx?.Play();
        uncredited.Remove(diamond);
        gameObject.SetActive(false);
        UIManager.instance?.RunEffectDiamond(diamond, true);
    }

    protected override void OnDisable()
    {
        if (uncredited.Count == 0) return;
        var pending = uncredited.ToArray();
        uncredited.Clear();
        foreach (int amount in pending) UIManager.instance?.RunEffectDiamond(amount, true);
    }
}
