using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.UI;
using Tolvane.Bridge;
using Tolvane.Services;

namespace Fletchwood.Services;

/// <summary>
/// The rating prompt: does the player like the game? Yes leads to the store page with gold for the
/// trouble, no to a feedback mail. Any final answer ("rate now", "feedback", "later") ends the asking
/// for good; the back control only closes it, so it may come back in a later run.
/// </summary>
public sealed class RateManager : Component
{
    public const int RateGold = 100;

    public static RateManager? instance => SingletonSlot<RateManager>.Current;

    public GameObject? ratePanel;
    public GameObject? PopupRate;
    public GameObject? RatingObj;
    public GameObject? FeedbackObj;
    /// <summary>The first question's two faces: with and without the promised gold.</summary>
    public GameObject? bonus;
    public GameObject? noBonus;
    /// <summary>Shown on a page whose address the settings leave empty.</summary>
    public GameObject? storePageMissing;
    public GameObject? feedbackMailMissing;

    protected override void OnCreated() => SingletonSlot<RateManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<RateManager>.Release(this);

    public void ShowRate()
    {
        bool reward = GameController.instance?.coThuong == 1;
        bonus?.SetActive(reward);
        noBonus?.SetActive(!reward);
        var community = CommunityController.instance;
        storePageMissing?.SetActive(community is not { HasStorePage: true });
        feedbackMailMissing?.SetActive(community is not { HasFeedbackMail: true });
        ratePanel?.SetActive(true);
        PopupRate?.SetActive(true);
        RatingObj?.SetActive(false);
        FeedbackObj?.SetActive(false);
    }

    public void PressedLoveItBtn()
    {
        PopupRate?.SetActive(false);
        RatingObj?.SetActive(true);
    }

    public void PressedDontLove()
    {
        PopupRate?.SetActive(false);
        FeedbackObj?.SetActive(true);
    }

    /// <summary>The gold is paid before the store opens, whether or not the player rates there.</summary>
    public void PressedRateNowBtn()
    {
        var rewarded = new Event(() =>
        {
            UIManager.instance?.RunEffectGold(RateGold, true);
            ratePanel?.SetActive(false);
            PlayerPrefs.SetInt(GamePlayVariable.isRate, 1);
        });
        if (BridgeController.instance is { } bridge) bridge.RateGame(rewarded);
        else rewarded.Invoke();
    }

    public void GiveMeFeedBack()
    {
        ratePanel?.SetActive(false);
        PlayerPrefs.SetInt(GamePlayVariable.isRate, 1);
        CommunityController.instance?.SendFeedback();
    }

    public void PressedLaterBtn()
    {
        PlayerPrefs.SetInt(GamePlayVariable.isRate, 1);
        ratePanel?.SetActive(false);
    }

    public void PressedBackBtn() => ratePanel?.SetActive(false);
}
