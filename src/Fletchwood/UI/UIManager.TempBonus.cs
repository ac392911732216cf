// TEMPORARY until the pop-ups land from the rewards branch.
namespace Fletchwood.UI;
public sealed partial class UIManager
{
    public Fletchwood.Platform.Core.GameObject? getGoldBonusPanel;
    public void OnStartGoldBonus(int amount) => RunEffectGold(amount, true);
    public void OnStartDiamondBonus(int amount) => RunEffectDiamond(amount, true);
}
