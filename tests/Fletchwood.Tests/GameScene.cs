using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Tests;

/// <summary>
/// The game as the program starts it: a world, the boot's three scenes from the real content, run
/// until the game scene has started. Integration tests begin here and act through the pointer, so a
/// hidden, covered or dead control fails them the way it would fail a player.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const float Frame = 1f / 60;

    public readonly World world;
    public readonly MemoryLog log = new();

    public GameScene(int seed = 1, int width = 1280, int height = 720, IPreferences? prefs = null,
        IAdNetwork? ads = null, IClock? clock = null, int? startLevel = null, Action<World>? before = null,
        string? content = null, string? screen = null, bool duel = false)
    {
        world = new World(new WorldOptions
        {
            Seed = seed, ScreenWidth = width, ScreenHeight = height, Prefs = prefs, Clock = clock, Log = log,
        });
        if (ads != null) world.Services.Set(ads);
        before?.Invoke(world);
        GameBoot.Install(world, content == null
            ? new BootOptions { StartLevel = startLevel, Screen = screen, StartDuel = duel }
            : new BootOptions { StartLevel = startLevel, Screen = screen, StartDuel = duel, ContentFolder = content });
        for (int i = 0; i < 600 && world.Scenes.ActiveScene.buildIndex != GameBoot.GameScene; i++) world.Frame(Frame);
        if (world.Scenes.ActiveScene.buildIndex != GameBoot.GameScene)
            throw new InvalidOperationException("The game scene did not load.");
        world.Frame(Frame); // the scene's starts
    }

    public GameController gc => GameController.instance ?? throw new InvalidOperationException("No game state.");
    public Manager manager => Manager.instance ?? throw new InvalidOperationException("No director.");
    public UIManager ui => UIManager.instance ?? throw new InvalidOperationException("No interface.");
    public float Now => world.Time.time;
    public int Pref(string key) => world.Prefs.GetInt(key, 0);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Frame(Frame);
    }

    /// <summary>Runs frames for this many seconds of real (unscaled) time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        int limit = (int)(maxSeconds / Frame);
        for (int i = 0; i < limit && !done(); i++) world.Frame(Frame);
        Assert.True(done(), $"Timed out after {maxSeconds} s waiting for {what}.");
    }

    /// <summary>A control by name under a panel, wherever it sits.</summary>
    public UIButton Button(GameObject panel, string name) =>
        panel.transform.FindDeep(name)?.gameObject.GetComponent<UIButton>()
        ?? throw new InvalidOperationException($"No button '{name}' under '{panel.name}'.");

    public Vector2 ScreenPointOf(UIButton button)
    {
        var p = button.transform.position;
        return UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y));
    }

    /// <summary>Presses and lifts the pointer at a screen point, a frame each, then lets the click land.</summary>
    public void ClickAt(Vector2 screen)
    {
        world.Input.FeedPointer(screen, true);
        world.Frame(Frame);
        world.Input.FeedPointer(screen, false);
        world.Frame(Frame);
        world.Frame(Frame);
    }

    /// <summary>Clicks a control where it is drawn, and fails when the press would not reach it.</summary>
    public void Click(UIButton button)
    {
        world.Frame(Frame); // a control shown this frame takes presses from the next one, as for a person
        var at = ScreenPointOf(button);
        var top = UIInputRouter.For(world).ButtonAt(at);
        Assert.True(top == button,
            $"'{button.name}' cannot be pressed: {(top == null ? "nothing live is there" : $"'{top.name}' is on top")}.");
        Assert.True(button.interactable, $"'{button.name}' is not interactable.");
        ClickAt(at);
    }

    public void Click(GameObject panel, string name) => Click(Button(panel, name));

    /// <summary>From the menu into a running match, through the play control.</summary>
    public void Play()
    {
        Click(ui.mainPanel!, "PlayButton");
        RunUntil(() => gc.stateGame == StateGame.RunningGame, 5f, "the match to start");
    }

    /// <summary>Waits until a control has grown in completely, as a person would, then clicks it.</summary>
    public void ClickWhenShown(GameObject panel, string name, float maxSeconds = 8f)
    {
        var button = Button(panel, name);
        RunUntil(() => button.isActiveAndEnabled && button.transform.lossyScale.X >= 0.999f, maxSeconds, $"'{name}' to show");
        Click(button);
    }

    /// <summary>Closes the notice a match end may have raised (a level's item gift, a new skin), as a player would first.</summary>
    public void CloseNotice()
    {
        if (ui.notiPanel is not { activeInHierarchy: true } notice) return;
        var buttons = new List<UIButton>();
        notice.GetComponentsInChildren(buttons);
        Click(buttons.First(b => b.isActiveAndEnabled && (b.name.EndsWith("OkButton", StringComparison.Ordinal) || b.name == "BackButton")));
    }

    /// <summary>Closes the rating prompt of a run's fifth match with its back control, which leaves it to come again.</summary>
    public void CloseRatePrompt()
    {
        if (RateManager.instance?.ratePanel is not { activeInHierarchy: true } rate) return;
        Click(rate, "BackButton");
    }

    /// <summary>
    /// Closes the daily bonus calendar that the first finished match of a run opens, without a claim,
    /// as a player keen to go on would, and lets the end of the match go on after it.
    /// </summary>
    public void CloseDailyBonus()
    {
        if (DailyBonusManager.instance?.dailyBonusPanel is not { activeInHierarchy: true } calendar) return;
        Click(calendar, "CloseButton");
        Run(DailyBonusManager.CloseDelay + 0.1f);
    }

    /// <summary>
    /// When a win has cleared a black-list window: claims it, lets the highlight stop on a prize, waits
    /// for the prize to land and closes the reward panel, as a player would.
    /// </summary>
    public void ClaimBlackListWindow()
    {
        if (ui.blackListPanel is not { activeInHierarchy: true } list) return;
        ClickWhenShown(list, "ClaimButton");
        var reward = ui.completeBlackListPanel!;
        var close = Button(reward, "BackCompleteBlackList");
        RunUntil(() => close.isActiveAndEnabled, 8f, "the black-list prize");
        RunUntil(() => !ui.getGoldBonusPanel!.activeInHierarchy && !ui.getDiamondBonusPanel!.activeInHierarchy, 8f, "the prize to land");
        Click(close);
    }

    /// <summary>Waits until an end screen's control has grown in, then clears the calendar and any notice over it.</summary>
    public UIButton WhenEndScreenShows(GameObject screen, string name)
    {
        var button = Button(screen, name);
        RunUntil(() => button.isActiveAndEnabled && button.transform.lossyScale.X >= 0.999f, 8f, $"'{name}' to show");
        // The first finished match of a run looks at the calendar a moment after it ends.
        if (gc.countPlay == 1) Run(DailyBonusManager.OfferDelay + 0.1f);
        CloseDailyBonus();
        ClaimBlackListWindow();
        CloseNotice();
        CloseRatePrompt();
        return button;
    }

    /// <summary>The win screen's continue control, once the won gold is credited and it has appeared.</summary>
    public void ContinueAfterWin()
    {
        Click(WhenEndScreenShows(ui.endWinPanel!, "ContinueWinGame"));
        RunUntil(() => gc.stateGame == StateGame.RunningGame, 5f, "the next match to start");
    }

    /// <summary>The lose screen's replay control.</summary>
    public void ReplayAfterLoss()
    {
        Click(WhenEndScreenShows(ui.endLosePanel!, "ContinueLoseGame"));
        RunUntil(() => gc.stateGame == StateGame.RunningGame, 5f, "the level to start again");
    }

    public void Key(Key key)
    {
        world.Input.FeedKey(key, true);
        world.Frame(Frame);
        world.Input.FeedKey(key, false);
        world.Frame(Frame);
    }

    /// <summary>The fighters standing in the arena now.</summary>
    public List<T> Living<T>() where T : StickManController
    {
        var list = new List<T>();
        var roots = manager.characterTF;
        if (roots == null) return list;
        foreach (var root in roots.Children)
            if (!root.gameObject.isDestroyed && root.childCount > 0
                && root.GetChild(0).gameObject.GetComponent<T>() is { isDestroyed: false, isDie: false } f)
                list.Add(f);
        return list;
    }

    /// <summary>For a <c>before</c> hook: today's daily bonus is taken, so no calendar opens over the end screens.</summary>
    public static void TodaysBonusTaken(World w)
    {
        w.Prefs.SetInt(GamePlayVariable.isFirstGetGift, 1);
        w.Prefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(w.Clock.Now));
    }

    /// <summary>
    /// For a <c>before</c> hook: the store has played the tutorial, so a match from the menu is an
    /// ordinary one, as for every player after their first.
    /// </summary>
    public static void TutorialPlayed(World w) => w.Prefs.SetInt(GamePlayVariable.isPlayTutorial, 1);

    /// <summary>Both of the above.</summary>
    public static void PlayedBefore(World w)
    {
        TutorialPlayed(w);
        TodaysBonusTaken(w);
    }

    public void Dispose() => world.Dispose();
}
