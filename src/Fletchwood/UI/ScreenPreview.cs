using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>
/// Opens one screen straight away on an example player's state, the same every time, so a screen
/// can be looked at (or pictured frame by frame) without playing up to it. The example is written
/// into the run's store before anything reads it; the desktop gives such a run a store of its own.
/// </summary>
public sealed class ScreenPreview : Component
{
    public const string Menu = "menu", Match = "match", Win = "win", Lose = "lose", GoldBonus = "gold-bonus", DiamondBonus = "diamond-bonus",
        Shop = "shop", CurrencyShop = "currency-shop", CurrencyItems = "currency-items", CurrencyDiamonds = "currency-diamonds",
        Missions = "missions", Achievements = "achievements", DailyBonus = "daily-bonus", Spin = "spin",
        BlackList = "black-list", BlackListComplete = "black-list-complete", Settings = "settings",
        Duel = "duel", DuelEnd = "duel-end", Leaderboard = "leaderboard", Rate = "rate", RateReward = "rate-reward", Jump = "jump",
        Controls = "controls", ControlsPause = "controls-pause",
        TutorialDemo = "tutorial-demo", TutorialHeadshot = "tutorial-headshot", TutorialItems = "tutorial-items";
    public static readonly IReadOnlyList<string> Names =
        [Menu, Match, Win, Lose, GoldBonus, DiamondBonus, Shop, CurrencyShop, CurrencyItems, CurrencyDiamonds, Missions, Achievements, DailyBonus, Spin, BlackList, BlackListComplete, Settings, Duel, DuelEnd,
         Leaderboard, Rate, RateReward, Jump, Controls, ControlsPause, TutorialDemo, TutorialHeadshot, TutorialItems];

    /// <summary>How long the example match runs before it ends, so the arena behind the end screen is alive.</summary>
    public const float MatchSeconds = 0.5f;
    /// <summary>The duel's end shows the left side ahead, one of its kills a headshot.</summary>
    public const int ExampleLeftScore = 5, ExampleRightScore = 3;
    public const int ExampleKills = 14, ExampleHeadshots = 5, ExampleScore = 380, ExampleBonus = 350, ExampleDiamonds = 3;

    /// <summary>How long the completed black list shows before its preview claims the prize.</summary>
    public const float ClaimAfterSeconds = 1.5f;

    /// <summary>The random seed of a preview that names none, so it shows the same every time.</summary>
    public const int Seed = 1;

    public string screen = Menu;

    /// <summary>The climb's example: level 6, the first to open with the hero's climb.</summary>
    public const int ExampleClimbLevel = 6;

    private bool IsTutorial => screen is TutorialDemo or TutorialHeadshot or TutorialItems;

    protected override void Awake()
    {
        if (IsTutorial)
        {
            WriteNewPlayerExample(world.Prefs, world.Clock.Now);
            return;
        }
        WriteExample(world.Prefs, world.Clock.Now);
        if (screen is Missions or Achievements) WriteMissionExample(world.Prefs);
        if (screen is BlackList or BlackListComplete) WriteBlackListExample(world.Prefs);
        if (screen == Jump) world.Prefs.SetInt(GamePlayVariable.level, ExampleClimbLevel);
        // The shop shows a second archer bought and the worn one part-way up both tracks.
        if (screen != Shop) return;
        world.Prefs.SetIntArray(GamePlayVariable.skinUnlocked, [0, 1]);
        world.Prefs.SetIntArray(GamePlayVariable.bowLevel, [2]);
        world.Prefs.SetIntArray(GamePlayVariable.outfitLevel, [1]);
        world.Prefs.SetInt(GamePlayVariable.amountWatchAds, 2);
    }

    /// <summary>The third window, levels 8 to 10, in the second boss variant, with level 10 to play: two bosses beaten.</summary>
    public static void WriteBlackListExample(IPreferences prefs)
    {
        prefs.SetInt(GamePlayVariable.level, 10);
        prefs.SetIntArray(GamePlayVariable.blackList, [4, 8, 2, 10, 6, 11, 1, 3, 9, 5, 7]);
        prefs.SetIntArray(GamePlayVariable.skinBoss, [3, 9, 5]);
        prefs.SetInt(GamePlayVariable.startLv, 8);
        prefs.SetInt(GamePlayVariable.endLv, 10);
        prefs.SetInt(GamePlayVariable.indexBlackList, 3);
        prefs.SetInt("BossIndex", 1);
    }

    /// <summary>Today's missions part done, one ready to claim and one claimed; achievements along the way, some ready.</summary>
    public static void WriteMissionExample(IPreferences prefs)
    {
        prefs.SetIntArray(GamePlayVariable.contentMission, [1, 1, 2, 0]);
        prefs.SetIntArray(GamePlayVariable.dailyMission, [0, 0, 2, 0]);
        prefs.SetInt(GamePlayVariable.countPassLevel, 5);
        prefs.SetInt(GamePlayVariable.countUseHeal, 1);
        prefs.SetInt(GamePlayVariable.countUsePierce, 2);
        prefs.SetIntArray(GamePlayVariable.achievement, [1, 0, 0, 0, 0, 4, 0, 1, 0, 0, 0, 0, 0, 0, 0]);
        prefs.SetInt(GamePlayVariable.amountWatchAds, 120);
        prefs.SetInt(GamePlayVariable.playGameNTime, 46);
        prefs.SetInt(GamePlayVariable.killEnemy, 260);
        prefs.SetInt(GamePlayVariable.headShot, 35);
        prefs.SetInt(GamePlayVariable.useHealItem, 12);
        prefs.SetInt(GamePlayVariable.useShieldItem, 3);
    }

    /// <summary>A player a few levels in, with some of everything to show; a win of this level brings no item gift over the screen.</summary>
    public static void WriteExample(IPreferences prefs, DateTime today)
    {
        prefs.SetInt(GamePlayVariable.isFirstPlay, 1);
        prefs.SetIntArray(GamePlayVariable.skinUnlocked, [0]);
        prefs.SetInt(GamePlayVariable.sound, 1);
        prefs.SetInt(GamePlayVariable.music, 1);
        prefs.SetInt(GamePlayVariable.level, 8);
        prefs.SetInt(GamePlayVariable.bestScore, 1240);
        prefs.SetInt(GamePlayVariable.curScore, ExampleScore);
        prefs.SetInt(GamePlayVariable.gold, 4250);
        prefs.SetInt(GamePlayVariable.diamond, 12);
        prefs.SetInt(GamePlayVariable.heal, 2);
        prefs.SetInt(GamePlayVariable.shield, 1);
        prefs.SetInt(GamePlayVariable.pierce, 3);
        prefs.SetInt(GamePlayVariable.buffArrow, 1);
        prefs.SetInt(GamePlayVariable.timeOfGift, 5);
        prefs.SetFloat(GamePlayVariable.timeGift, 200f);
        prefs.SetInt(GamePlayVariable.isFirstMission, 1);
        prefs.SetString(GamePlayVariable.lastOpenDayMission, DateText.ToText(today));
        // Today's missions are drawn already, as they are for a player who opened the game today.
        prefs.SetIntArray(GamePlayVariable.contentMission, [0, 0, 0, 0]);
        // Today's daily bonus is taken, so the end screens show without the calendar over them.
        prefs.SetInt(GamePlayVariable.isFirstGetGift, 1);
        prefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(today));
    }

    /// <summary>A week of the example player's boards: days back from today with the best score and the level reached that day.</summary>
    public static readonly IReadOnlyList<(int daysAgo, long score, long level)> ExampleBoards =
        [(0, 1240, 8), (1, 980, 7), (2, 1105, 7), (3, 620, 6), (5, 860, 5), (6, 410, 4), (9, 300, 3), (12, 150, 2)];

    /// <summary>A brand-new player, the tutorial to come; today's daily bonus taken so no calendar covers the lessons.</summary>
    public static void WriteNewPlayerExample(IPreferences prefs, DateTime today)
    {
        prefs.SetInt(GamePlayVariable.isFirstPlay, 1);
        prefs.SetIntArray(GamePlayVariable.skinUnlocked, [0]);
        prefs.SetInt(GamePlayVariable.sound, 1);
        prefs.SetInt(GamePlayVariable.music, 1);
        prefs.SetInt(GamePlayVariable.level, 1);
        prefs.SetInt(GamePlayVariable.heal, 1);
        prefs.SetInt(GamePlayVariable.isPlayTutorial, 0);
        prefs.SetInt(GamePlayVariable.isFirstGetGift, 1);
        prefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(today));
    }

    /// <summary>The headshot lesson's draw: from this world point, pulled back at the guide's green aim.</summary>
    private static readonly System.Numerics.Vector3 LessonPress = new(-6f, 2f, 0f);
    public const float LessonAngle = 0.1867f, LessonPull = 4f;

    /// <summary>The lessons as a new player takes them: a tap ends the demonstration, the first creep falls, the guide shows.</summary>
    private IEnumerator ToHeadshotLesson(UIManager ui, Manager manager)
    {
        ui.OnStartGame();
        yield return new WaitForSeconds(0.5f);
        manager.player?.EndTutorialDemo();
        foreach (var creep in Living(manager)) creep.GetHit(creep.curHp + 1f, false, null, null, default, 0f);
        while (!manager.isSpawnHintTutorial) yield return null;
        yield return new WaitForSeconds(0.3f);
        // The hero draws at the aim that turns the guide green.
        if (manager.player is { } hero && Camera.main is { } cam)
        {
            var pull = new System.Numerics.Vector3(-LessonPull * MathF.Cos(LessonAngle), -LessonPull * MathF.Sin(LessonAngle), 0f);
            hero.HandleTouch(0, cam.WorldToScreenPoint(LessonPress), Platform.Input.TouchPhase.Began);
            hero.HandleTouch(0, cam.WorldToScreenPoint(LessonPress + pull), Platform.Input.TouchPhase.Moved);
        }
    }

    private static List<Fighters.CreepController> Living(Manager manager)
    {
        var list = new List<Fighters.CreepController>();
        if (manager.characterTF == null) return list;
        foreach (var root in manager.characterTF.Children)
            if (root.childCount > 0 && root.GetChild(0).gameObject.GetComponent<Fighters.CreepController>() is { isDie: false } c) list.Add(c);
        return list;
    }

    /// <summary>The calendar mid-way: six days taken, the last of them yesterday.</summary>
    public const int ExampleBonusDay = 6;

    protected override void Start() => StartCoroutine(Open());

    /// <summary>An example match played a moment, so the arena behind an end screen is alive, with its results set.</summary>
    private static IEnumerator ExampleMatch(UIManager ui, Manager manager)
    {
        ui.OnStartGame();
        yield return new WaitForSeconds(MatchSeconds);
        manager.countKill = ExampleKills;
        manager.countHeadshot = ExampleHeadshots;
    }

    private IEnumerator Open()
    {
        // Every part of the scene has started and read the example first.
        yield return null;
        var ui = UIManager.instance;
        var manager = Manager.instance;
        if (ui == null || manager == null) yield break;
        switch (screen)
        {
            case Match:
            case Jump:
                ui.OnStartGame();
                break;
            case Win:
                yield return ExampleMatch(ui, manager);
                manager.OnWinGame();
                break;
            case Lose:
                yield return ExampleMatch(ui, manager);
                ui.OnLoseGame();
                manager.OnLoseGame();
                break;
            case GoldBonus:
                ui.OnStartGoldBonus(ExampleBonus);
                break;
            case DiamondBonus:
                ui.OnStartDiamondBonus(ExampleDiamonds);
                break;
            case Shop:
                ui.mainPanel?.SetActive(false);
                ui.shopPanel?.SetActive(true);
                ui.Shop?.OnStart();
                break;
            case CurrencyShop:
                ui.PressedCoinBtn();
                break;
            case CurrencyItems:
                ui.PressedCoinBtn();
                ui.CurrencyShop?.PressedTabItem();
                break;
            case CurrencyDiamonds:
                ui.PressedDiamonBtn();
                break;
            case Missions:
                ui.PressedMissionBtnMainPanel();
                break;
            case Achievements:
                ui.PressedMissionBtnMainPanel();
                Progression.DailyMissionManager.instance?.OnStartAchievementTab();
                break;
            case Spin:
                // Today's free spin, taken at once: the wheel turns for about seven seconds, then its prize shows.
                ui.mainPanel?.SetActive(false);
                ui.luckySpinPanel?.SetActive(true);
                ui.Wheel?.OnStartLuckySpin();
                ui.Wheel?.PressedSpinButtonLuckySpinPanel();
                break;
            case BlackList:
                ui.PressedBlackListMainPanel();
                break;
            case BlackListComplete:
                // Level 10 has just been won: the whole window is beaten.
                if (GameController.instance is { } gc) gc.level = 11;
                ui.OnCompleteBlackListPanel(true);
                // Once the rows are in, the claim: the highlight runs over the prizes.
                yield return new WaitForSeconds(ClaimAfterSeconds);
                ui.BlackList?.PressedClaimBtn();
                break;
            case Settings:
                ui.PressedSettingBtnMainPanel();
                break;
            case Duel:
                ui.OnStart2PlayerGame();
                break;
            case DuelEnd:
                ui.OnStart2PlayerGame();
                yield return new WaitForSeconds(MatchSeconds);
                ui.scoreA?.initValue(ExampleLeftScore);
                ui.scoreB?.initValue(ExampleRightScore);
                ui.OnEnd2PlayerGame();
                break;
            case Leaderboard:
                ui.OnShowLeaderboard();
                break;
            case Rate:
            case RateReward:
                if (GameController.instance is { } rated) rated.SetParameterCoThuong(screen == RateReward ? 1 : 0);
                ui.OnShowRatePrompt();
                break;
            case Controls:
                // Opened from the duel's HUD, a moment into a duel.
                ui.OnStart2PlayerGame();
                yield return new WaitForSeconds(MatchSeconds);
                ui.PressedControlsInDuel();
                break;
            case ControlsPause:
                // Opened from the pause menu of a campaign match.
                ui.OnStartGame();
                yield return new WaitForSeconds(MatchSeconds);
                ui.PressedPauseGame();
                ui.PressedControlsInPause();
                break;
            case TutorialDemo:
                ui.OnStartGame();
                break;
            case TutorialHeadshot:
                yield return ToHeadshotLesson(ui, manager);
                break;
            case TutorialItems:
                yield return ToHeadshotLesson(ui, manager);
                if (manager.player is { } shooter && Camera.main is { } view)
                {
                    var pull = new System.Numerics.Vector3(-LessonPull * MathF.Cos(LessonAngle), -LessonPull * MathF.Sin(LessonAngle), 0f);
                    shooter.HandleTouch(0, view.WorldToScreenPoint(LessonPress + pull), Platform.Input.TouchPhase.Ended);
                }
                break;
            case DailyBonus:
                world.Prefs.SetInt(GamePlayVariable.day, ExampleBonusDay);
                world.Prefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(DateText.DayBefore(world.Clock.Now)));
                yield return ExampleMatch(ui, manager);
                manager.OnWinGame();
                break;
        }
        GameObject.Destroy(gameObject);
    }
}
