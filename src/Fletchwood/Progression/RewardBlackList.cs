using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;
using Prize = Fletchwood.UI.HudLayout.BlackListPrize;

namespace Fletchwood.Progression;

/// <summary>
/// The prize of a cleared black-list window, on <c>completeBlackListPanel</c>: a highlight runs over
/// four prizes and stops on one. A watched video buys one more run, which never stops on the prize
/// already won. The next window is cut as the panel opens.
/// </summary>
public sealed class RewardBlackList : Component
{
    public const int PrizeCount = HudLayout.BlackListPrizeCount;
    /// <summary>The fewest steps a run takes; a run of this many plus k stops on prize k.</summary>
    public const int MinSteps = 20;
    public const float StepSeconds = 0.1f, FirstRunDelay = 0.25f, PrizeShowSeconds = 1f;

    public static RewardBlackList? instance => SingletonSlot<RewardBlackList>.Current;

    public GameObject[] rewardFrame = [];
    public UIImage?[] giftImg = [];
    public GameObject[] check = [];
    public UILabel?[] bonusTxt = [];
    public Color rewardedColor = Color.white;
    public Color unRewardedColor = Color.white;
    public GameObject? spinAgain;
    public GameObject? backCompleteBlackList;
    public Prize[] prizes = [];
    /// <summary>How often a run takes 20, 21, 22 or 23 steps.</summary>
    public int[] stepWeights = [45, 30, 20, 5];

    public bool isRandomGift;
    public int curGift;
    public float curTime;
    public int rd;
    public int giftRewarded = -1;

    private bool firstRun;

    protected override void OnCreated() => SingletonSlot<RewardBlackList>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<RewardBlackList>.Release(this);

    /// <summary>Cuts the next window and sets the four prizes back, none won.</summary>
    public void OnCompleteBlackListPanel(bool unused)
    {
        _ = unused;
        StopAllCoroutines();
        isRandomGift = false;
        giftRewarded = -1;
        curGift = 0;
        curTime = 0f;
        GameController.instance?.RandomBlackList();
        for (int i = 0; i < PrizeCount; i++)
        {
            if (giftImg[i] is { } img) img.color = unRewardedColor;
            if (bonusTxt[i] is { } txt) txt.color = rewardedColor;
            check[i].SetActive(false);
            SetFrame(i, false);
        }
        spinAgain?.SetActive(false);
        backCompleteBlackList?.SetActive(false);
    }

    /// <summary>The end of the panel's opening: the first run starts shortly after.</summary>
    public void EndCompleteBlackListAnim() => StartCoroutine(RandomGiftCompleteBlackList(FirstRunDelay));

    private IEnumerator RandomGiftCompleteBlackList(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        (rd, curGift) = Aim(MinSteps + WheelSpin.SegmentOf(Rng.Range(0, stepWeights.Sum()), stepWeights) - 1, giftRewarded);
        curTime = 0f;
        SetFrame(curGift % PrizeCount, true);
        isRandomGift = true;
    }

    /// <summary>
    /// The steps a run takes and the step it starts on, for a draw of <paramref name="drawn"/> steps with
    /// <paramref name="won"/> already won (−1 for none): one step short of the won prize, and never
    /// starting on it.
    /// </summary>
    public static (int steps, int start) Aim(int drawn, int won)
    {
        if (drawn % 5 == won && won != 0) return (drawn - 1, 0);
        return (drawn, won == 0 ? 1 : 0);
    }

    /// <summary>The highlight's next step, jumping over the prize already won.</summary>
    public static int Next(int step, int won)
    {
        step++;
        return step % PrizeCount == won ? step + 1 : step;
    }

    protected override void Update()
    {
        if (!isRandomGift) return;
        if (curGift >= rd)
        {
            isRandomGift = false;
            StartCoroutine(EndRun());
            return;
        }
        curTime += world.Time.deltaTime;
        if (curTime <= StepSeconds) return;
        curTime = 0f;
        int previous = curGift % PrizeCount;
        curGift = Next(curGift, giftRewarded);
        SetFrame(curGift % PrizeCount, true);
        SetFrame(previous, false);
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.spin);
    }

    private IEnumerator EndRun()
    {
        firstRun = giftRewarded == -1;
        giftRewarded = curGift % PrizeCount;
        var blink = rewardFrame[giftRewarded].GetComponent<TweenAlpha>();
        blink?.Play();
        yield return new WaitForSeconds(PrizeShowSeconds);
        if (blink != null)
        {
            blink.Stop();
            blink.Sample(0f);
        }
        if (rewardFrame[giftRewarded].GetComponent<UIImage>() is { } frame) frame.color = Color.white;
        Give(prizes[giftRewarded]);
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.openBox);
        if (firstRun) spinAgain?.SetActive(true);
        backCompleteBlackList?.SetActive(true);
    }

    private static void Give(Prize prize)
    {
        var ui = UIManager.instance;
        if (prize.reward == "diamond") ui?.OnStartDiamondBonus(prize.amount);
        else ui?.OnStartGoldBonus(prize.amount);
    }

    public void PressedSpinAgainCompleteBlackListPanel() =>
        BridgeController.instance?.ShowRewardedAd(new Event(OnSpinAgainRewarded), null);

    private void OnSpinAgainRewarded()
    {
        // Only after the first run, and only once.
        if (!firstRun || isRandomGift || giftRewarded < 0) return;
        firstRun = false;
        spinAgain?.SetActive(false);
        check[giftRewarded].SetActive(true);
        SetFrame(curGift % PrizeCount, false);
        if (giftImg[giftRewarded] is { } img) img.color = rewardedColor;
        if (bonusTxt[giftRewarded] is { } txt) txt.color = unRewardedColor;
        StartCoroutine(RandomGiftCompleteBlackList(FirstRunDelay));
        if (GameController.instance?.CountWatchedAd() == true) UIManager.instance?.OnShowCharWatchAdsBonus();
    }

    public void PressedBackBtn()
    {
        SetFrame(curGift % PrizeCount, false);
        gameObject.SetActive(false);
        Manager.instance?.BonusItem();
    }

    private void SetFrame(int i, bool on)
    {
        if (i >= 0 && i < rewardFrame.Length) rewardFrame[i].SetActive(on);
    }
}
