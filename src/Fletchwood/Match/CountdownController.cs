using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Fletchwood.Match;

/// <summary>
/// The duel's match clock: it counts down while a match runs and says when the time is up. Its
/// label is refreshed five times a second in real time, so a paused clock still reads right.
/// </summary>
public sealed class CountdownController : Component
{
    private static readonly WaitForSecondsRealtime RefreshWait = new(0.2f);

    public float duration;
    public bool useTimeScale = true;
    public Event? onCountFinish;
    public float currentTime = float.NaN;
    /// <summary>Frames to let pass before counting, at every start of the clock: a match's first frames carry its start's long step.</summary>
    public int framesToJump = 2;
    /// <summary>Frames still to let pass before this run of the clock counts.</summary>
    public int jumpFrame = 2;
    public UILabel? timeText;
    public bool stop;

    private Coroutine? refresh;

    protected override void OnEnable()
    {
        timeText ??= GetComponent<UILabel>();
        StopCoroutine(refresh);
        refresh = StartCoroutine(Refresh());
        if (float.IsNaN(currentTime)) currentTime = duration;
        Show();
    }

    protected override void OnDisable()
    {
        StopCoroutine(refresh);
        refresh = null;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            if (!stop) Show();
            yield return RefreshWait;
        }
    }

    protected override void Update()
    {
        if (GameController.instance is not { stateGame: StateGame.RunningGame }) return;
        if (jumpFrame > 0)
        {
            jumpFrame--;
            return;
        }
        if (stop) return;
        currentTime -= useTimeScale ? Time.deltaTime : Time.unscaledDeltaTime;
        if (currentTime <= 0f)
        {
            // The clock reads 00:00 and raises the end once: the end takes the duel out of running.
            currentTime = 0f;
            Show();
            onCountFinish?.Invoke();
        }
    }

    /// <summary>Starts the clock again from its full duration, less <paramref name="latency"/>.</summary>
    public void resetTime(float latency)
    {
        currentTime = duration - latency;
        // Every duel waits out its first frames, not only the first duel of a run.
        jumpFrame = framesToJump;
        Show();
    }

    private void Show()
    {
        if (timeText != null) timeText.text = TimeText(currentTime);
    }

    /// <summary>Minutes and seconds ("01:30"), with hours in front once there are any ("01:02:03").</summary>
    public static string TimeText(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        var t = TimeSpan.FromSeconds(seconds);
        int hours = t.Days * 24 + t.Hours;
        return hours != 0
            ? string.Format("{0:D2}:{1:D2}:{2:D2}", hours, t.Minutes, t.Seconds)
            : string.Format("{0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }
}
