using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The HUD's four combat items: each button shows the stock, or the gold price when none is owned,
/// and is greyed and shut when it cannot be used. A press spends one owned item or buys one with
/// gold, counts the use and applies the item to the hero.
/// </summary>
public sealed partial class UIManager
{
    public UILabel? healTxtModeCampainPanel, shieldTxtModeCampainPanel, pierceTxtModeCampainPanel, buffArrowTxtModeCampainPanel;
    /// <summary>Price tags, shown when the item would be bought with gold.</summary>
    public GameObject? valueHealModeCampain, valueShieldModeCampain, valuePierceModeCampain, valueBuffArrowModeCampain;
    public UIImage? healMaskImgModeCampainPanel, shieldMaskImgModeCampainPanel, pierceMaskImgModeCampainPanel, buffArrowMaskImgModeCampainPanel;
    public UIButton? healCollider, shieldCollider, pierceCollider, buffArrowCollider;

    /// <summary>Gold prices of one item when the player owns none.</summary>
    public int healPrice = 3000, shieldPrice = 3000, piercePrice = 1500, buffArrowPrice = 6000;

    public const float ShieldItemSeconds = 5f;

    // ---- Refresh ----

    public void SetShieldTxt() =>
        SetUsable(shieldMaskImgModeCampainPanel, shieldCollider,
            Affordable(Game.shield, shieldPrice, shieldTxtModeCampainPanel, valueShieldModeCampain));

    public void SetHealTxt()
    {
        // Healing a hero at full health would waste the item.
        bool hurt = Manager.instance?.player is { isDestroyed: false } hero && hero.curHp < hero.hp;
        bool affordable = Affordable(Game.heal, healPrice, healTxtModeCampainPanel, valueHealModeCampain);
        SetUsable(healMaskImgModeCampainPanel, healCollider, affordable && hurt);
    }

    public void SetPierceTxt() =>
        SetUsable(pierceMaskImgModeCampainPanel, pierceCollider,
            Affordable(Game.pierce, piercePrice, pierceTxtModeCampainPanel, valuePierceModeCampain));

    /// <summary>
    /// Right after a use (<paramref name="isUse"/>) the rain's cooldown takes the button over; while it
    /// runs, a refresh leaves the mask and the button as the cooldown set them.
    /// </summary>
    public void SetBuffArrowTxt(bool isUse)
    {
        if (!Affordable(Game.buffArrow, buffArrowPrice, buffArrowTxtModeCampainPanel, valueBuffArrowModeCampain))
        {
            SetUsable(buffArrowMaskImgModeCampainPanel, buffArrowCollider, false);
            return;
        }
        var rain = RainArrow.instance;
        if (isUse) rain?.Reset();
        else if (rain is not { isActive: true }) SetUsable(buffArrowMaskImgModeCampainPanel, buffArrowCollider, true);
    }

    /// <summary>Shows the stock and the price tag; true when the item is owned or can be bought.</summary>
    private static bool Affordable(int count, int price, UILabel? label, GameObject? priceTag)
    {
        if (label != null) label.text = count == 0 ? "" : count.ToString();
        // The price shows whenever a press would have to buy one.
        priceTag?.SetActive(count <= 0);
        return count != 0 || Game.gold >= price;
    }

    private static void SetUsable(UIImage? mask, UIButton? button, bool usable)
    {
        if (mask != null)
        {
            // The rain's cooldown drains its mask; a refresh that greys the button again shows it whole.
            if (!usable && mask.gameObject.GetComponent<TweenFill>() is not { isPlaying: true }) mask.fillAmount = 1f;
            mask.gameObject.SetActive(!usable);
        }
        if (button != null) button.interactable = usable;
    }

    private void RefreshItems(bool rainUsed)
    {
        SetShieldTxt();
        SetHealTxt();
        SetPierceTxt();
        SetBuffArrowTxt(rainUsed);
    }

    // ---- Presses ----

    public void PressedHealBtnModeCampain()
    {
        if (LivingHero() is not { } hero || !Take(ref Game.heal, GamePlayVariable.heal, healPrice)) return;
        // The item lesson ends with this press.
        if (IsTutorialItemShown) OnEndTutorialItem();
        CountUse(GamePlayVariable.useHealItem, GamePlayVariable.countUseHeal);
        hero.GetHealItem(false);
        RefreshItems(false);
    }

    public void PressedShieldBtnModeCampain()
    {
        if (LivingHero() is not { } hero || !Take(ref Game.shield, GamePlayVariable.shield, shieldPrice)) return;
        CountUse(GamePlayVariable.useShieldItem, GamePlayVariable.countUseShield);
        hero.GetShieldItem(ShieldItemSeconds, false);
        RefreshItems(false);
    }

    public void PressedPierceBtnModeCampain()
    {
        if (LivingHero() is not { } hero || !Take(ref Game.pierce, GamePlayVariable.pierce, piercePrice)) return;
        CountUse(GamePlayVariable.usePierceItem, GamePlayVariable.countUsePierce);
        hero.GetPierceItem();
        RefreshItems(false);
    }

    public void PressedBuffArrowBtn()
    {
        if (LivingHero() is not { } hero || !Take(ref Game.buffArrow, GamePlayVariable.buffArrow, buffArrowPrice)) return;
        CountUse(GamePlayVariable.useBuffArrowItem, GamePlayVariable.countUseBuffArrow);
        hero.GetBuffArrowItem();
        RefreshItems(true);
    }

    private static PlayerController? LivingHero() =>
        Manager.instance?.player is { isDestroyed: false, isDie: false } hero ? hero : null;

    /// <summary>Spends one owned item, or buys one through the gold counter; false when neither is possible.</summary>
    private bool Take(ref int count, string key, int price)
    {
        if (count <= 0)
        {
            if (Game.gold < price) return false;
            RunEffectGold(-price, true);
            return true;
        }
        count--;
        world.Prefs.SetInt(key, count);
        return true;
    }

    private void CountUse(string achievement, string daily)
    {
        AddOne(achievement);
        AddOne(daily);
    }
}
