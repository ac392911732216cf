using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Progression;

/// <summary>
/// The four daily missions and the daily reset: once when the game scene starts, a new calendar day
/// draws four new missions and clears the daily counters, the free lucky spin and the online gift.
/// It lays out the missions tab, pays the claims, sets the mission badges, and drives the online
/// gift's timer at every physics step.
/// </summary>
public sealed class DailyMissionManager : Component
{
    public const int Slots = 4;
    /// <summary>Stored slot states.</summary>
    public const int NotClaimed = 0, Claimable = 1, Claimed = 2;

    /// <summary>The counters a new day sets back to 0; the pierce and arrow-rain counters keep growing.</summary>
    public static readonly IReadOnlyList<string> DailyCounters =
    [
        GamePlayVariable.countUseHeal, GamePlayVariable.countUseShield, GamePlayVariable.countWinAbsolute,
        GamePlayVariable.countPassLevel, GamePlayVariable.countWatchAds, GamePlayVariable.isRewardCompleteMission,
        GamePlayVariable.isSpinFree,
    ];

    public static DailyMissionManager? instance => SingletonSlot<DailyMissionManager>.Current;

    /// <summary>The mission table; read from the content folder when the scene starts unless given.</summary>
    public MissionTable? table;

    // The missions tab, one entry per slot.
    public GameObject? missionPanel;
    public UIButton?[] btns = new UIButton?[Slots];
    public UIImage?[] btnImg = new UIImage?[Slots];
    public GameObject?[] checkMarks = new GameObject?[Slots];
    public UILabel?[] acceptTxt = new UILabel?[Slots];
    public UILabel?[] contentMissions = new UILabel?[Slots];
    public UILabel?[] goldMissions = new UILabel?[Slots];
    public GameObject?[] goldIcons = new GameObject?[Slots];
    public GameObject?[] diamondIcons = new GameObject?[Slots];
    public UIImage?[] progressMissionImg = new UIImage?[Slots];
    public Color claimableImg, claimedImg, claimableText, claimedText, claimableAllMissionImg, claimedAllMissionImg;
    /// <summary>The reward's amount in the colour of what it pays.</summary>
    public Color goldColor = Color.white, diamondColor = Color.white;
    /// <summary>The word on a claimable button.</summary>
    public string claimWord = "Claim";

    // The all-missions reward: pressable once a day, after all four are claimed.
    public UIButton? completeMissionBtn;
    public UIImage? completeMissionImg;
    /// <summary>Claimed missions out of four, or the claim word once the reward can be taken.</summary>
    public UILabel? completeMissionTxt;
    public GameObject? completeMissionCheck;

    // Badges: on the menu's missions button and on the mission tab in its two states.
    public GameObject? noti, notiTabPickMission, notiTabUnPickMission;
    public GameObject? pickMission, unPickMission, pickAchievement, unPickAchievement;
    public GameObject? boardMission, boardAchievement;

    protected override void OnCreated() => SingletonSlot<DailyMissionManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<DailyMissionManager>.Release(this);

    protected override void Start()
    {
        table ??= world.Services.Get<GameContent>() is { } content ? MissionTable.Load(content) : null;
        UpdateDateDataDailyMission();
        AchievementManager.instance?.OnStart();
        UIManager.instance?.OnHome();
    }

    protected override void FixedUpdate() => UIManager.instance?.SetTimeGiftTextMainPanel();

    /// <summary>The new-day test. A calendar day that changes while the game runs counts from the next start.</summary>
    public void UpdateDateDataDailyMission()
    {
        if (PlayerPrefs.GetInt(GamePlayVariable.isFirstMission) == 0)
        {
            PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, new int[Slots]);
            PlayerPrefs.SetInt(GamePlayVariable.isFirstMission, 1);
        }
        else if (DaysSinceLastMissionDay() <= 0)
        {
            KeepTodaysRows();
            LoadGiftStage();
            return;
        }

        PlayerPrefs.SetString(GamePlayVariable.lastOpenDayMission, DateText.ToText(world.Clock.Now));
        PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, new int[Slots]);
        SetNewMission();
        foreach (var key in DailyCounters) PlayerPrefs.SetInt(key, 0);
        PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, UIManager.GiftStages[0]);
        PlayerPrefs.SetFloat(GamePlayVariable.timeGift, 0f);
        LoadGiftStage();
    }

    /// <summary>Draws today's row of each slot from its list.</summary>
    public void SetNewMission()
    {
        if (table == null) return;
        var rows = new int[Slots];
        for (int i = 0; i < Slots; i++) rows[i] = Rng.Range(0, table.weekMissions[i].contentWeekMissions.Count);
        PlayerPrefs.SetIntArray(GamePlayVariable.contentMission, rows);
    }

    /// <summary>
    /// Today's rows stay, but a row the table no longer has (the table shrank, or a foreign store)
    /// would show nothing: that slot is drawn again, unclaimed, and the change is logged.
    /// </summary>
    private void KeepTodaysRows()
    {
        if (table == null) return;
        var rows = PlayerPrefs.GetIntArray(GamePlayVariable.contentMission);
        var states = States();
        bool changed = rows.Length != Slots;
        var kept = new int[Slots];
        for (int i = 0; i < Slots; i++)
        {
            int count = table.weekMissions[i].contentWeekMissions.Count;
            if (i < rows.Length && rows[i] >= 0 && rows[i] < count)
            {
                kept[i] = rows[i];
                continue;
            }
            kept[i] = Rng.Range(0, count);
            states[i] = NotClaimed;
            changed = true;
        }
        if (!changed) return;
        world.Log.Warning($"Daily missions: today's stored rows [{string.Join(", ", rows)}] do not fit the mission table; drew [{string.Join(", ", kept)}].");
        PlayerPrefs.SetIntArray(GamePlayVariable.contentMission, kept);
        PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, states);
    }

    /// <summary>
    /// Whole days from the stored mission day to today; a clock set back gives a negative count. An
    /// absent date counts as today; one that cannot be read, or lies far ahead, counts as yesterday,
    /// so the day starts afresh.
    /// </summary>
    private int DaysSinceLastMissionDay() =>
        DateText.DaysSinceStored(world.Prefs, GamePlayVariable.lastOpenDayMission, world.Clock.Now, world.Log, "Daily missions");

    private void LoadGiftStage()
    {
        int stored = PlayerPrefs.GetInt(GamePlayVariable.timeOfGift);
        int stage = UIManager.KnownGiftStage(stored, world.Log);
        // Stored back, so a damaged stage is reported once and not at every start.
        if (stage != stored) PlayerPrefs.SetInt(GamePlayVariable.timeOfGift, stage);
        if (UIManager.instance is { } ui) ui.timeGift = stage;
    }

    // ---- Today's missions ----

    /// <summary>The four stored slot states; a short or missing array reads as unclaimed slots.</summary>
    public static int[] States()
    {
        var stored = PlayerPrefs.GetIntArray(GamePlayVariable.dailyMission);
        var states = new int[Slots];
        for (int i = 0; i < Slots && i < stored.Length; i++) states[i] = stored[i];
        return states;
    }

    /// <summary>Today's row of slot <paramref name="i"/>.</summary>
    public ContentWeekMission? Row(int i)
    {
        if (table == null || i < 0 || i >= Slots) return null;
        var rows = PlayerPrefs.GetIntArray(GamePlayVariable.contentMission);
        var list = table.weekMissions[i].contentWeekMissions;
        return i < rows.Length && rows[i] >= 0 && rows[i] < list.Count ? list[rows[i]] : null;
    }

    /// <summary>The counter a kind reads; headshot and upgrade missions have counters nothing raises, and play missions none.</summary>
    public static string? CounterKey(int kind) => (DailyMission)kind switch
    {
        DailyMission.WinAbsoluteNTime => GamePlayVariable.countWinAbsolute,
        DailyMission.UseNShield => GamePlayVariable.countUseShield,
        DailyMission.UseNHeal => GamePlayVariable.countUseHeal,
        DailyMission.PassNLevel => GamePlayVariable.countPassLevel,
        DailyMission.WatchAdsNTimes => GamePlayVariable.countWatchAds,
        DailyMission.UseNBuffArrow => GamePlayVariable.countUseBuffArrow,
        DailyMission.UseNBreakShied => GamePlayVariable.countUsePierce,
        DailyMission.Headshot => GamePlayVariable.countHeadshot,
        DailyMission.UpgradeDamage => GamePlayVariable.countUpgradeDamage,
        DailyMission.UpgradeHealth => GamePlayVariable.countUpgradeHealth,
        _ => null,
    };

    /// <summary>Whether slot <paramref name="i"/> can be claimed now: unclaimed, and its count reached.</summary>
    public bool IsClaimable(int i, int[] states)
    {
        if (states[i] == Claimed || Row(i) is not { } row || CounterKey(row.dailyMission) is not { } key) return false;
        return PlayerPrefs.GetInt(key) >= row.countMission;
    }

    /// <summary>The missions button of the menu: the mission tab, laid out afresh.</summary>
    public void OnStart()
    {
        OnStartMissionTab();
        LoadDataMission();
    }

    public void OnStartMissionTab()
    {
        pickMission?.SetActive(true);
        unPickAchievement?.SetActive(true);
        unPickMission?.SetActive(false);
        pickAchievement?.SetActive(false);
        boardMission?.SetActive(true);
        boardAchievement?.SetActive(false);
    }

    public void OnStartAchievementTab()
    {
        pickAchievement?.SetActive(true);
        unPickMission?.SetActive(true);
        unPickAchievement?.SetActive(false);
        pickMission?.SetActive(false);
        boardMission?.SetActive(false);
        AchievementManager.instance?.LoadDataAchievement();
        boardAchievement?.SetActive(true);
    }

    /// <summary>Lays out the four slots from the stored states and today's counters.</summary>
    public void LoadDataMission()
    {
        var states = States();
        int language = GameController.instance?.language ?? 0;
        for (int i = 0; i < Slots; i++)
        {
            var row = Row(i);
            if (states[i] == Claimed) ShowClaimed(i);
            else
            {
                SetCollider(i, false);
                SetColor(btnImg[i], claimedImg);
                checkMarks[i]?.SetActive(false);
                if (acceptTxt[i] is { } label)
                {
                    label.gameObject.SetActive(true);
                    label.color = claimedText;
                }
            }
            if (row == null) continue;
            if (contentMissions[i] is { } content) content.text = row.Text(language);
            bool gold = row.gold >= 1;
            if (goldMissions[i] is { } amount)
            {
                amount.text = (gold ? row.gold : row.diamond).ToString();
                amount.color = gold ? goldColor : diamondColor;
            }
            goldIcons[i]?.SetActive(gold);
            diamondIcons[i]?.SetActive(!gold);

            if (CounterKey(row.dailyMission) is not { } key)
            {
                // Nothing measures this mission: no progress, and never a claim.
                if (acceptTxt[i] is { } none) none.text = "";
                if (progressMissionImg[i] is { } emptyFill) emptyFill.fillAmount = 0f;
                continue;
            }
            int c = PlayerPrefs.GetInt(key);
            if (progressMissionImg[i] is { } fill) fill.fillAmount = Math.Clamp((float)c / row.countMission, 0f, 1f);
            if (states[i] == Claimed) continue;
            if (acceptTxt[i] is { } progress) progress.text = c + "/" + row.countMission;
            if (c >= row.countMission)
            {
                SetCollider(i, true);
                SetColor(btnImg[i], claimableImg);
                if (acceptTxt[i] is { } claim)
                {
                    claim.color = claimableText;
                    claim.text = claimWord;
                }
            }
        }
        LayOutCompleteMission(states);
    }

    private void ShowClaimed(int i)
    {
        SetCollider(i, false);
        SetColor(btnImg[i], claimedImg);
        checkMarks[i]?.SetActive(true);
        acceptTxt[i]?.gameObject.SetActive(false);
    }

    /// <summary>The all-missions reward shows the claimed count; it lights once all four are claimed, until taken.</summary>
    private void LayOutCompleteMission(int[] states)
    {
        int claimed = states.Count(s => s == Claimed);
        bool taken = PlayerPrefs.GetInt(GamePlayVariable.isRewardCompleteMission) != 0;
        bool open = claimed == Slots && !taken;
        if (completeMissionBtn != null) completeMissionBtn.interactable = open;
        SetColor(completeMissionImg, open ? claimableAllMissionImg : claimedAllMissionImg);
        completeMissionCheck?.SetActive(taken);
        if (completeMissionTxt is { } label)
        {
            label.gameObject.SetActive(!taken);
            label.text = open ? claimWord : claimed + "/" + Slots;
            label.color = open ? claimableText : claimedText;
        }
    }

    public void PressedGetGoldMission1() => Claim(0);

    public void PressedGetGoldMission2() => Claim(1);

    public void PressedGetGoldMission3() => Claim(2);

    public void PressedGetGoldMission4() => Claim(3);

    /// <summary>Pays slot <paramref name="i"/> once; a press queued before the button closed does nothing.</summary>
    private void Claim(int i)
    {
        var states = States();
        if (!IsClaimable(i, states) || Row(i) is not { } row) return;
        ShowClaimed(i);
        states[i] = Claimed;
        PlayerPrefs.SetIntArray(GamePlayVariable.dailyMission, states);
        if (UIManager.instance is { } ui)
        {
            if (row.gold > 0) ui.OnStartGoldBonus(row.gold);
            else ui.OnStartDiamondBonus(row.diamond);
        }
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.openBox);
        LayOutCompleteMission(states);
        SetNoticeMission();
    }

    /// <summary>The reward for all four missions of the day, taken once that day.</summary>
    public void PressedBtnCompleteMission()
    {
        var states = States();
        if (states.Any(s => s != Claimed) || PlayerPrefs.GetInt(GamePlayVariable.isRewardCompleteMission) != 0) return;
        UIManager.instance?.OnStartDiamondBonus(table?.completeMissionDiamond ?? 0);
        PlayerPrefs.SetInt(GamePlayVariable.isRewardCompleteMission, 1);
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.openBox);
        LayOutCompleteMission(states);
        SetNoticeMission();
    }

    /// <summary>
    /// The mission badges light while a mission of the everyday kinds can be claimed, or all four are
    /// claimed and the day's reward waits. Headshot, play and upgrade missions never light them.
    /// </summary>
    public void SetNoticeMission()
    {
        bool on = HasNotice();
        noti?.SetActive(on);
        notiTabPickMission?.SetActive(on);
        notiTabUnPickMission?.SetActive(on);
    }

    public bool HasNotice()
    {
        var states = States();
        for (int i = 0; i < Slots; i++)
        {
            if (states[i] == Claimable) return true;
            if (states[i] == NotClaimed && Row(i) is { dailyMission: >= 0 and <= 6 } && IsClaimable(i, states)) return true;
        }
        return states.All(s => s == Claimed) && PlayerPrefs.GetInt(GamePlayVariable.isRewardCompleteMission) == 0;
    }

    public void PressedBackBtn()
    {
        missionPanel?.SetActive(false);
        if (UIManager.instance is { } ui)
        {
            ui.mainPanel?.SetActive(true);
            ui.OnHome();
        }
    }

    private void SetCollider(int i, bool on)
    {
        if (btns[i] is { } b) b.interactable = on;
    }

    private static void SetColor(UIImage? image, Color color)
    {
        if (image != null) image.color = color;
    }
}
