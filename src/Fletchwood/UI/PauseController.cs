/*
 * Runs the resume countdown: OnStart shows the panel and zeroes the clock, Update advances it each
 * frame, and once it passes the limit the match and then the interface are told to resume.
 */
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The countdown that hands a paused match back to the player, so play never resumes under a finger.</summary>
public sealed class PauseController : Component
{
    public static PauseController? instance => SingletonSlot<PauseController>.Current;

    public GameObject? pausePanel;
    public UILabel? time;
    public bool isCountDown;
    public float timeCountDown = 3f;
    public float curTime;

    protected override void OnCreated() => SingletonSlot<PauseController>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<PauseController>.Release(this);

    public void OnStart()
    {
        pausePanel?.SetActive(true);
        isCountDown = true;
        curTime = 0f;
        ShowRemaining();
    }

    protected override void Update()
    {
        if (!isCountDown) return;
        curTime += world.Time.deltaTime;
        if (curTime > timeCountDown)
        {
            // Cleared first, so later frames return early and the resume calls run once per
            // countdown.
            isCountDown = false;
            Manager.instance?.Resume();
            UIManager.instance?.OnResumeGame();
            return;
        }
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        // Rounds up: with a limit of 3, 0.4 seconds elapsed leaves 2.6 and reads "3".
        if (time != null) time.text = ((int)MathF.Ceiling(timeCountDown - curTime)).ToString();
    }
}
