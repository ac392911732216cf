using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.UI;

/// <summary>
/// The main menu's rewards: the online gift, which opens after a stage of play time (1, 5, 15, 30,
/// then every 60 minutes), and free gold for a watched video.
/// </summary>
public sealed partial class UIManager
{
    public const int GiftGold = 1000;
    public const int GiftDiamond = 1;
    /// <summary>Each item of the 15- and 30-minute gifts.</summary>
    public const int GiftItems = 1;
    /// <summary>The stages of the online gift in minutes; the last one repeats.</summary>
    public static readonly IReadOnlyList<int> GiftStages = [1, 5, 15, 30, 60];
    /// <summary>Free gold for a watched video: 200 to 399.</summary>
    public const int FreeGoldMin = 200;
    public const int FreeGoldMaxExclusive = 400;

    public UILabel? levelTxtMainPanel;

    // The online gift
    /// <summary>The gift button's collider: pressable only while the gift is open.</summary>
    public UIButton? giftMainPanel;
    public UILabel? timeGiftTxt;
    /// <summary>Minutes of the current gift stage.</summary>
    public int timeGift = 1;
    /// <summary>Seconds left until the gift opens.</summary>
    public int timeGiftCur;
    public StateGift stateGift;
    /// <summary>The tile behind the gift and its icon's pulse, which tell a waiting gift from an open one.</summary>
    public UIImage? giftTile;
    public UITweener? giftPulse;
    public Color giftWaitingColor, giftOpenColor;
    /// <summary>The gift box, faded while it waits.</summary>
    public HudIcon? giftIcon;
    public const float WaitingIconAlpha = 0.45f;

    /// <summary>One tick of the online gift, at every physics step: play time counts towards the stage, on the menu or not.</summary>
    private int shownGiftSeconds = -1;

    public void SetTimeGiftTextMainPanel()
    {
        float t = PlayerPrefs.GetFloat(GamePlayVariable.timeGift) + world.Time.fixedDeltaTime;
        PlayerPrefs.SetFloat(GamePlayVariable.timeGift, t);
        if (mainPanel == null || !mainPanel.activeInHierarchy) return;
        timeGiftCur = (int)MathF.Ceiling(timeGift * 60 - t);
        if (timeGiftCur <= 0)
        {
            ShowGiftState(StateGift.Open);
            if (timeGiftTxt != null) timeGiftTxt.text = "00 00";
            shownGiftSeconds = 0;
            return;
        }
        ShowGiftState(StateGift.Idle);
        // Fifty ticks a second show the same second: the text is made again only when it changes.
        if (timeGiftTxt != null && timeGiftCur != shownGiftSeconds) timeGiftTxt.text = GiftTimeText(timeGiftCur);
        shownGiftSeconds = timeGiftCur;
    }

    /// <summary>Minutes and seconds with a space between, both two digits below ten minutes: 65 s is "01 05".</summary>
    public static string GiftTimeText(int seconds)
    {
        int m = seconds / 60, s = seconds % 60;
        string text = m + (s < 10 ? " 0" : " ") + s;
        return seconds < 600 ? "0" + text : text;
    }

    private void ShowGiftState(StateGift state)
    {
        stateGift = state;
        bool open = state == StateGift.Open;
        if (giftMainPanel != null) giftMainPanel.enabled = open;
        if (giftTile != null) giftTile.color = open ? giftOpenColor : giftWaitingColor;
        if (giftIcon != null) giftIcon.color = giftIcon.color.WithAlpha(open ? 1f : WaitingIconAlpha);
        if (giftPulse == null || giftPulse.isPlaying == open) return;
        if (open) giftPulse.Play();
        else
        {
            giftPulse.Stop();
            giftPulse.Sample(0f);
        }
    }

    /// <summary>Opens the gift of the current stage and starts the wait for the next one from nothing.</summary>
    public void PressedGiftBtnMainPanel()
    {
        // A press queued before the collider closed must not open the same gift twice.
        if (stateGift != StateGift.Open) return;
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.openBox);
        var gc = Game;
        int next;
        switch (timeGift)
        {
            case 1:
                OnStartGoldBonus(GiftGold);
                next = 5;
                break;
            case 5:
                OnStartDiamondBonus(GiftDiamond);
                next = 15;
                break;
            case 15:
                gc.AddHeal(GiftItems);
                gc.AddShield(GiftItems);
                ShowNotice(n => n.OnShowOnlineGift1());
                next = 30;
                break;
            case 30:
                gc.AddBuffArrow(GiftItems);
                gc.AddPierce(GiftItems);
                ShowNotice(n => n.OnShowOnlineGift2());
                next = 60;
                break;
            default:
                OnStartDiamondBonus(GiftDiamond);
                next = 60;
                break;
        }
        timeGift = next;
        PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, next);
        PlayerPrefs.SetFloat(GamePlayVariable.timeGift, 0f);
        ShowGiftState(StateGift.Idle);
    }

    /// <summary>
    /// The gift stage a stored value stands for. Only the five stages exist; anything else (a foreign
    /// or damaged store) starts the gifts again from the first, and says so.
    /// </summary>
    public static int KnownGiftStage(int stored, Platform.Diagnostics.ILog log)
    {
        if (GiftStages.Contains(stored)) return stored;
        log.Warning($"Online gift: stored stage {stored} is not one of {string.Join(", ", GiftStages)} minutes; starting again from {GiftStages[0]}.");
        return GiftStages[0];
    }

    /// <summary>The menu's free gold: a rewarded video, paid when it closes after its reward.</summary>
    public void PressedWatchAdsBonusMainPanel() =>
        BridgeController.instance?.ShowRewardedAd(new Event(OnFreeGoldRewarded), null);

    private void OnFreeGoldRewarded()
    {
        int gold = Rng.Range(FreeGoldMin, FreeGoldMaxExclusive);
        if (Game.CountWatchedAd()) OnShowCharWatchAdsBonus();
        OnStartGoldBonus(gold);
    }

    public void SetLevelTxtMainPanel()
    {
        if (levelTxtMainPanel != null) levelTxtMainPanel.text = levelWord + " " + (GameController.instance?.level ?? 0);
    }
}
