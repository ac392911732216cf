using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The countdown that hands a paused match back to the player, so play never resumes under a finger.</summary>
public sealed class PauseController : Component
{
    public static PauseController? instance;

    public GameObject? pausePanel;
    public UILabel? time;
    public bool isCountDown;
    public float timeCountDown = 3f;
    public float curTime;

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        world.OnDispose(() => { if (instance == this) instance = null; });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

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
        curTime += Time.deltaTime;
        if (curTime > timeCountDown)
        {
            isCountDown = false;
            Manager.instance?.Resume();
            UIManager.instance?.OnResumeGame();
            return;
        }
        ShowRemaining();
    }

    private void ShowRemaining()
    {
        if (time != null) time.text = ((int)MathF.Ceiling(timeCountDown - curTime)).ToString();
    }
}
