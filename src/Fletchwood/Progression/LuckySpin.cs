using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;
using Segment = Fletchwood.UI.HudLayout.WheelSegment;

namespace Fletchwood.Progression;

/// <summary>
/// The lucky wheel on <c>luckySpinPanel</c>. A spin is paid with a ticket, today's free spin, gold or a
/// watched video; the prize is drawn first and the wheel is then launched at exactly the speed that
/// brings it to rest on that segment, so the wheel only shows what was drawn. The prize is paid when
/// the player confirms its pop-up.
/// </summary>
public sealed class LuckySpin : Component
{
    public const string Diamond = "diamond", Gold = "gold", Shield = "shield", Heal = "heal", Pierce = "pierce", BuffArrow = "buffArrow";
    public static readonly IReadOnlyList<string> Rewards = [Diamond, Gold, Shield, Heal, Pierce, BuffArrow];
    /// <summary>Where the wheel stands when the panel opens: segment 8 under the pointer.</summary>
    public const float OpeningAngle = 22.5f;
    /// <summary>How far the bar of spin buttons drops out of view while the wheel turns, and how long it takes.</summary>
    public const float BarDrop = 1000f, BarSeconds = 1f;

    public static LuckySpin? instance => SingletonSlot<LuckySpin>.Current;

    public Transform? spin;
    public bool isSpin;
    public float speed = 6f;
    public float curSpeed;
    public float decreaseSpeed = 6f;
    public float lastAngle;
    public int turns = 9;
    public int goldPrice = 2500;
    public Segment[] segments = [];

    public UIButton? btnFreeSpin;
    public GameObject? maskFreeSkin;
    public GameObject? watchAdsBtn;
    public UILabel? amountTicketTxt;
    public GameObject? giftReward;
    public UILabel? amountGiftReward;
    public GameObject[] giftRewards = [];
    public int curGift = -1;
    public TweenPosition? bottom;
    public GameObject? backBtn;

    private int[] weights = [];

    protected override void OnCreated() => SingletonSlot<LuckySpin>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<LuckySpin>.Release(this);

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The lucky spin needs the game state.");

    /// <summary>The label of segment <paramref name="g"/>'s prize: "+5" for gold and diamonds, "x1" for an item.</summary>
    public string LabelOf(int g)
    {
        var s = segments[g - 1];
        return (s.reward is Gold or Diamond ? "+" : "x") + s.amount;
    }

    public void OnStartLuckySpin()
    {
        watchAdsBtn?.SetActive(true);
        if (bottom != null)
        {
            bottom.Stop();
            bottom.transform.localPosition = Vector3.Zero;
        }
        backBtn?.SetActive(true);
        giftReward?.SetActive(false);
        SetAmountTicketSpin();
        SetFreeSpinBtn();
        if (spin != null) spin.localRotation = OpeningAngle;
        lastAngle = OpeningAngle;
        isSpin = false;
        curSpeed = 0f;
        curGift = -1;
    }

    public void SetAmountTicketSpin()
    {
        if (amountTicketTxt != null) amountTicketTxt.text = Game.amountTicketSpin.ToString();
    }

    /// <summary>Tickets bought in the currency shop over the wheel: the count, and the button they make usable again.</summary>
    public void RefreshTickets()
    {
        SetAmountTicketSpin();
        SetFreeSpinBtn();
    }

    /// <summary>The ticket button counts today's free spin as a ticket while none is owned, and is covered once both are gone.</summary>
    public void SetFreeSpinBtn()
    {
        bool freeUsed = PlayerPrefs.GetInt(GamePlayVariable.isSpinFree) == 1;
        if (Game.amountTicketSpin <= 0 && freeUsed)
        {
            if (amountTicketTxt != null) amountTicketTxt.text = "0";
            maskFreeSkin?.SetActive(true);
            if (btnFreeSpin != null) btnFreeSpin.enabled = false;
            return;
        }
        if (Game.amountTicketSpin <= 0 && amountTicketTxt != null) amountTicketTxt.text = "1";
        maskFreeSkin?.SetActive(false);
        if (btnFreeSpin != null) btnFreeSpin.enabled = true;
    }

    /// <summary>Tickets go before the free spin.</summary>
    public void PressedSpinButtonLuckySpinPanel()
    {
        var gc = Game;
        if (gc.amountTicketSpin <= 0)
        {
            // A press queued before the cover came down must not spin a second free time.
            if (PlayerPrefs.GetInt(GamePlayVariable.isSpinFree) == 1) return;
            PlayerPrefs.SetInt(GamePlayVariable.isSpinFree, 1);
        }
        else
        {
            gc.amountTicketSpin--;
            PlayerPrefs.SetInt(GamePlayVariable.amountTicketSpin, gc.amountTicketSpin);
            SetAmountTicketSpin();
        }
        SetFreeSpinBtn();
        Spin();
    }

    public void PressedSpinByGoldBtn()
    {
        var ui = UIManager.instance;
        if (Game.gold < goldPrice)
        {
            ui?.OnStartNotEnoughCoin();
            return;
        }
        ui?.RunEffectGold(-goldPrice, true);
        Spin();
    }

    public void PressedWatchAdsSpinBtn() => BridgeController.instance?.ShowRewardedAd(new Event(OnAdSpinRewarded), null);

    private void OnAdSpinRewarded()
    {
        Spin();
        if (Game.CountWatchedAd()) UIManager.instance?.OnShowCharWatchAdsBonus();
    }

    /// <summary>Draws the prize, then launches the wheel at the speed that stops it there.</summary>
    public void Spin()
    {
        PlayerPrefs.SetInt(GamePlayVariable.spinLucky, PlayerPrefs.GetInt(GamePlayVariable.spinLucky) + 1);
        if (weights.Length != segments.Length) weights = segments.Select(s => s.weight).ToArray();
        curGift = WheelSpin.SegmentOf(Rng.Range(0, weights.Sum()), weights);
        float theta = WheelSpin.Travel(curGift, lastAngle, turns);
        speed = curSpeed = WheelSpin.LaunchSpeed(theta, decreaseSpeed);
        isSpin = true;
        giftReward?.SetActive(false);
        SlideBar(Vector3.Zero, new Vector3(0, -BarDrop, 0));
        backBtn?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!isSpin || spin == null) return;
        float angle = spin.localRotation;
        int before = SegmentUnderPointer(angle);
        bool stopped = WheelSpin.Step(ref angle, ref curSpeed, decreaseSpeed, world.Time.fixedDeltaTime);
        spin.localRotation = angle;
        // A tick for every segment edge that passes the pointer.
        if (SegmentUnderPointer(angle) != before) SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.spin);
        if (!stopped) return;
        lastAngle = spin.localRotation;
        isSpin = false;
        GetGiftLuckySpin();
        SlideBar(new Vector3(0, -BarDrop, 0), Vector3.Zero);
        backBtn?.SetActive(true);
    }

    // Segment edges sit half a segment either side of each rest angle.
    private static int SegmentUnderPointer(float angle) => (int)MathF.Floor((angle + WheelSpin.Unit) / 45f) % WheelSpin.Segments;

    private void SlideBar(Vector3 from, Vector3 to)
    {
        if (bottom == null) return;
        bottom.from = from;
        bottom.to = to;
        bottom.duration = BarSeconds;
        bottom.Play();
    }

    public void GetGiftLuckySpin()
    {
        if (curGift < 1) return;
        giftReward?.SetActive(true);
        for (int i = 0; i < giftRewards.Length; i++) giftRewards[i].SetActive(i == curGift - 1);
        if (amountGiftReward != null) amountGiftReward.text = LabelOf(curGift);
    }

    public void PressedOkGiftReward()
    {
        giftReward?.SetActive(false);
        if (curGift < 1) return;
        var gc = Game;
        var s = segments[curGift - 1];
        var ui = UIManager.instance;
        switch (s.reward)
        {
            case Diamond:
                ui?.RunEffectDiamond(s.amount, true);
                break;
            case Gold:
                ui?.RunEffectGold(s.amount, true);
                break;
            case Shield:
                gc.AddShield(s.amount);
                break;
            case Heal:
                gc.AddHeal(s.amount);
                break;
            case Pierce:
                gc.AddPierce(s.amount);
                break;
            case BuffArrow:
                gc.AddBuffArrow(s.amount);
                break;
        }
    }

    public void PressedBackBtn()
    {
        // The prize pop-up covers the back control for the mouse; a key must not leave with the prize unpaid either.
        if (giftReward is { activeSelf: true }) return;
        gameObject.SetActive(false);
        var ui = UIManager.instance;
        ui?.mainPanel?.SetActive(true);
        ui?.OnHome();
    }
}
