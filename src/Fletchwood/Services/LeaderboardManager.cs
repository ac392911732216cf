using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.UI;

namespace Fletchwood.Services;

/// <summary>
/// The game's door to the game services: sign-in, the two leaderboards and achievements. The newest
/// object always takes the slot. Only the sign-in tried when the scene starts makes <see cref="isAuth"/>
/// true; reports are sent only then, so a player who signs in later from the leaderboard control sees
/// the boards but reports nothing until the next run.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public static LeaderboardManager? Instance;

    public bool authOnStart = true;
    public bool isAuth;

    private IGameServices? Client => world.Services.Get<IGameServices>();

    protected override void Awake()
    {
        Instance = this;
        world.OnDispose(() => { if (Instance == this) Instance = null; });
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        world.Log.Info("Leaderboards: starting the game services.");
        // A brand-new player is not asked to sign in before the first match is behind them.
        if (PlayerPrefs.GetInt("firstTimePlay") <= 0 || !authOnStart) return;
        Authenticate(ok =>
        {
            world.Log.Info($"Leaderboards: sign-in success {ok}.");
            isAuth = ok;
        });
    }

    /// <summary>Opens the leaderboard screen, signing in first when needed; that sign-in leaves <see cref="isAuth"/> as it was.</summary>
    public void ShowLeaderBoard()
    {
        if (isAuth) { Open(); return; }
        Authenticate(ok =>
        {
            if (ok) Open();
            else UIManager.instance?.OnLeaderboardUnavailable();
        });
    }

    /// <summary>The same for the achievements, which the desktop shows on the game's own achievements tab.</summary>
    public void ShowAchievement()
    {
        if (isAuth) { OpenAchievements(); return; }
        Authenticate(ok =>
        {
            if (ok) OpenAchievements();
            else world.Log.Error("Sign in fail");
        });
    }

    public void ReportScore(string id, long score, Event? callback)
    {
        if (!isAuth || Client is not { } client) return;
        client.ReportScore(id, score, ok =>
        {
            if (ok) callback?.Invoke();
        });
    }

    public void UnlockAchievement(string id, Event? callback)
    {
        if (Client is not { } client) return;
        client.ReportProgress(id, 100.0, ok =>
        {
            if (ok) callback?.Invoke();
        });
    }

    private void Authenticate(Action<bool> done)
    {
        if (Client is not { } client)
        {
            world.Log.Info("Leaderboards: this run has no game services; not signed in.");
            done(false);
            return;
        }
        client.Authenticate(done);
    }

    private static void Open() => UIManager.instance?.OnShowLeaderboard();

    private static void OpenAchievements()
    {
        UIManager.instance?.PressedMissionBtnMainPanel();
        Progression.DailyMissionManager.instance?.OnStartAchievementTab();
    }
}
