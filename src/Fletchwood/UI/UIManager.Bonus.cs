using System.Numerics;

namespace Fletchwood.UI;

/// <summary>The reward pop-ups: every gift of gold or diamonds that is not a kill coin arrives through one of them.</summary>
public sealed partial class UIManager
{
    public void OnStartGoldBonus(int amount)
    {
        if (getGoldBonusPanel?.GetComponent<GoldBonusEffect>() is not { } effect)
        {
            // Without the pop-up the gold still has to arrive.
            RunEffectGold(amount, true);
            return;
        }
        getGoldBonusPanel.SetActive(true);
        effect.OnPreStart();
        effect.OnStart(amount);
    }

    public void OnStartDiamondBonus(int amount)
    {
        if (getDiamondBonusPanel?.GetComponent<DiamondBonusEffect>() is not { } effect)
        {
            RunEffectDiamond(amount, true);
            return;
        }
        effect.OnPreStart();
        getDiamondBonusPanel.SetActive(true);
        effect.OnStart(amount);
    }

    /// <summary>Where coins land: the gold balance, in the interface's space.</summary>
    public Vector3 GoldCounterPoint() => CounterPoint(goldMainPanel);

    public Vector3 DiamondCounterPoint() => CounterPoint(diamondMainPanel);

    private Vector3 CounterPoint(Platform.Core.Transform? counter) =>
        (counter?.localPosition ?? Vector3.Zero) + (topRight?.localPosition ?? Vector3.Zero);
}
