using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Tolvane.Bridge;

namespace Fletchwood.UI;

/// <summary>
/// The one revive offer of a match: a countdown to the loss that a watched video turns into a
/// revive. It lives on the revive panel, so hiding the panel ends the countdown.
/// </summary>
public sealed class ReviveController : Component
{
    /// <summary>From this second on the player may decline instead of waiting.</summary>
    public const float DeclineShownAfter = 3f;

    public static ReviveController? instance => SingletonSlot<ReviveController>.Current;

    public GameObject? revivePanel;
    public GameObject? noThankBtn;
    public UILabel? time;
    public UIImage? progress;
    /// <summary>The cross-promotion icon's holder, shown by the panel's promotion slot.</summary>
    public GameObject? crossPromotionHolder;
    public bool isCountDown;
    public float timeCountDown = 5f;
    public float curTime;
    public Coroutine? continueCor;

    private static readonly WaitForSeconds ContinueDelay = new(0.5f);

    protected override void OnCreated() => SingletonSlot<ReviveController>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<ReviveController>.Release(this);

    public void OnStart()
    {
        noThankBtn?.SetActive(false);
        revivePanel?.SetActive(true);
        if (progress != null) progress.fillAmount = 1f;
        isCountDown = true;
        curTime = 0f;
        ShowRemaining();
        // The panel's promotion slot decides whether its holder shows; with no slot it stays hidden.
        if (revivePanel?.GetComponent<Tolvane.CrossPromotion.PromotionSlot>() is { } slot) slot.Apply();
        else crossPromotionHolder?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isCountDown) return;
        curTime += world.Time.deltaTime;
        if (curTime > timeCountDown)
        {
            isCountDown = false;
            Lose();
            return;
        }
        if (curTime >= DeclineShownAfter) noThankBtn?.SetActive(true);
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        if (progress != null) progress.fillAmount = (timeCountDown - curTime) / timeCountDown;
        if (time != null) time.text = ((int)MathF.Ceiling(timeCountDown - curTime)).ToString();
    }

    /// <summary>Asks for the video; the countdown waits until the video closes without a reward.</summary>
    public void PressedReviveBtn()
    {
        bool videoReady = AdsClient.Instance?.IsReady() == true;
        bool asked = BridgeController.instance?.ShowRewardedAd(new Event(OnRewarded), new Event(OnClosed)) ?? false;
        isCountDown = !asked;
        // With no video to show no callback will ever come and the countdown stays halted, so the
        // decline control must be there at once: otherwise a press in the first seconds traps the player.
        if (asked && !videoReady) noThankBtn?.SetActive(true);
    }

    public void PressedNoThanksBtn()
    {
        isCountDown = false;
        Lose();
    }

    private void OnClosed() => isCountDown = true;

    private void OnRewarded()
    {
        StopCoroutine(continueCor);
        continueCor = isActiveAndEnabled ? StartCoroutine(Continue()) : null;
    }

    private IEnumerator Continue()
    {
        yield return ContinueDelay;
        continueCor = null;
        var manager = Manager.instance;
        if (GameController.instance?.CountWatchedAd() == true && manager != null) manager.isSkinAdsUnlockedThisMatch = true;
        manager?.SpawnStickManPlayer(true);
        revivePanel?.SetActive(false);
    }

    private void Lose()
    {
        UIManager.instance?.OnLoseGame();
        Manager.instance?.OnLoseGame();
        revivePanel?.SetActive(false);
    }
}
