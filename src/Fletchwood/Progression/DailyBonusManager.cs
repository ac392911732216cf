using System.Collections;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;

namespace Fletchwood.Progression;

/// <summary>
/// The daily bonus: a calendar of fifteen reward days that opens over the end screen of the first
/// finished match of a run, once a calendar day. Days are claimed in order and never skipped; a
/// claim can be doubled for a video, and once today's day is claimed the next one can be taken
/// early for another video.
/// </summary>
public sealed class DailyBonusManager : Component
{
    public const int Days = 15;
    public const float OfferDelay = 0.5f;
    public const float BoardPopSeconds = 0.15f;
    public const float CloseDelay = 0.5f;

    public static DailyBonusManager? instance => SingletonSlot<DailyBonusManager>.Current;

    /// <summary>One day of the calendar as it is drawn.</summary>
    public sealed class Day
    {
        public GameObject? claimed;
        public GameObject? claimable;
        public GameObject? unclaimable;
        /// <summary>The reward picture; the claim's sparkle plays on it.</summary>
        public Transform? gift;
        public UILabel? day;
    }

    public GameObject? dailyBonusPanel;
    /// <summary>The claim and doubled-claim controls.</summary>
    public GameObject? today;
    /// <summary>The early claim of the next day.</summary>
    public GameObject? nextDay;
    public Day[] days = [];
    /// <summary>Each tile's press; only today's is live, and it claims like the claim control.</summary>
    public UIButton?[] cols = [];
    public ParticleEffect? fxGold;
    public ParticleEffect? fxOther;
    public TweenScale? board;
    /// <summary>What each day gives, day 1 first (content/dailybonus.json).</summary>
    public DailyReward[] rewards = DailyBonusData.Standard;

    public string dayWord = "Day", todayWord = "Today", nextDayWord = "Next day", claimedWord = "Claimed";

    private Coroutine? routine;
    private static readonly WaitForSeconds OfferWait = new(OfferDelay);
    private static readonly WaitForSeconds CloseWait = new(CloseDelay);

    protected override void OnCreated() => SingletonSlot<DailyBonusManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<DailyBonusManager>.Release(this);

    /// <summary>The first finished match of a run has ended: the calendar opens if a day is due.</summary>
    public void OnStart(bool isWin)
    {
        StopCoroutine(routine);
        routine = StartCoroutine(Offer(isWin));
    }

    private IEnumerator Offer(bool isWin)
    {
        yield return OfferWait;
        routine = null;
        // A player who went straight on into the next match is not interrupted; the next run offers the day.
        if (GameController.instance?.stateGame is StateGame.RunningGame or StateGame.PauseGame) yield break;
        if (StoredDay() < Days && UpdateDateData() > 0)
        {
            if (board != null) board.transform.localScale = System.Numerics.Vector3.Zero;
            dailyBonusPanel?.SetActive(true);
            board?.Play();
            OnStartDailyBonus(isWin);
        }
        else Manager.instance?.ContinueMatchEnd(isWin);
    }

    /// <summary>
    /// Calendar days since the last claim; the very first offer never waits for a new day. A clock set
    /// back gives a negative count, so nothing is offered until the stored day comes round again.
    /// </summary>
    public int UpdateDateData()
    {
        if (PlayerPrefs.GetInt(GamePlayVariable.isFirstGetGift) == 0)
        {
            PlayerPrefs.SetInt(GamePlayVariable.isFirstGetGift, 1);
            return 1;
        }
        return DateText.DaysSinceStored(world.Prefs, GamePlayVariable.lastOpenDay, world.Clock.Now, world.Log, "Daily bonus");
    }

    /// <summary>Lays the calendar out for the next day to claim, with the end screen's figure out of its way.</summary>
    public void OnStartDailyBonus(bool isWin)
    {
        int a = StoredDay();
        today?.SetActive(true);
        nextDay?.SetActive(false);
        var ui = UIManager.instance;
        (isWin ? ui?.animWinGame : ui?.animLoseGame)?.gameObject.SetActive(false);
        for (int b = 0; b < days.Length; b++)
        {
            if (b == a) ShowClaimable(b, todayWord, live: true);
            else if (b < a) ShowClaimed(b);
            else
            {
                var d = days[b];
                d.claimed?.SetActive(false);
                d.claimable?.SetActive(true);
                d.unclaimable?.SetActive(true);
                SetLabel(d, dayWord + " " + (b + 1));
                SetCollider(b, false);
            }
        }
    }

    public void PressedClaim()
    {
        if (!CanClaimToday()) return;
        ClaimToday(doubled: false);
    }

    public void PressedClaimx2()
    {
        if (!CanClaimToday()) return;
        BridgeController.instance?.ShowRewardedAd(new Event(OnClaimx2Rewarded), null);
    }

    public void PressedClaimNextDay()
    {
        if (!CanClaimNextDay()) return;
        BridgeController.instance?.ShowRewardedAd(new Event(OnClaimNextDayRewarded), null);
    }

    /// <summary>Closes the calendar; after a win the end of the match goes on a moment later.</summary>
    public void PressedBackBtn()
    {
        dailyBonusPanel?.SetActive(false);
        var ui = UIManager.instance;
        if (ui?.endWinPanel is not { activeInHierarchy: true })
        {
            ui?.animLoseGame?.gameObject.SetActive(true);
            return;
        }
        ui.animWinGame?.gameObject.SetActive(true);
        StopCoroutine(routine);
        routine = StartCoroutine(ContinueAfterClose());
    }

    private IEnumerator ContinueAfterClose()
    {
        yield return CloseWait;
        routine = null;
        Manager.instance?.ContinueMatchEnd(true);
    }

    // A reward that arrives after its controls went away (the panel closed, the day already taken)
    // must not be paid twice.
    private bool CanClaimToday() => today is { activeInHierarchy: true } && StoredDay() < Days;

    private bool CanClaimNextDay() => nextDay is { activeInHierarchy: true } && StoredDay() < Days;

    private void OnClaimx2Rewarded()
    {
        if (!CanClaimToday()) return;
        ClaimToday(doubled: true);
        // Unlike the other videos, this one counts for all time only: no daily count, no skin step.
        PlayerPrefs.SetInt(GamePlayVariable.amountWatchAds, PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds) + 1);
    }

    private void ClaimToday(bool doubled)
    {
        int e = StoredDay();
        Grant(e, doubled);
        SaveToday();
        if (e < Days - 1)
        {
            SetCollider(e, false);
            PlayerPrefs.SetInt(GamePlayVariable.day, e + 1);
            ShowClaimable(e + 1, nextDayWord, live: false);
            nextDay?.SetActive(true);
        }
        else PlayerPrefs.SetInt(GamePlayVariable.day, Days);
        ShowClaimed(e);
        today?.SetActive(false);
    }

    private void OnClaimNextDayRewarded()
    {
        if (!CanClaimNextDay()) return;
        int a = StoredDay();
        Grant(a, doubled: false);
        SaveToday();
        if (a < Days - 1)
        {
            SetCollider(a, false);
            PlayerPrefs.SetInt(GamePlayVariable.day, a + 1);
            ShowClaimable(a + 1, nextDayWord, live: false);
        }
        else
        {
            PlayerPrefs.SetInt(GamePlayVariable.day, Days);
            today?.SetActive(false);
        }
        ShowClaimed(a);
        nextDay?.SetActive(false);
    }

    // ---- Rewards ----

    /// <summary>Pays day <paramref name="tile"/> (0-based) and plays its sparkle on the tile's picture.</summary>
    private void Grant(int tile, bool doubled)
    {
        var reward = tile < rewards.Length ? rewards[tile] : DailyBonusData.Standard[tile];
        var gc = GameController.instance;
        int n = reward.kind == DailyRewardKind.Skin || !doubled ? reward.amount : reward.amount * 2;
        string what = reward.kind == DailyRewardKind.Skin ? $"skin {n}" : $"{n} {reward.reward}";
        world.Log.Info($"Daily bonus: day {tile + 1} claimed{(doubled ? " doubled" : "")}: {what}.");
        if (gc != null)
        {
            switch (reward.kind)
            {
                case DailyRewardKind.Gold:
                    if (UIManager.instance is { } ui) ui.RunEffectGold(n, true);
                    else
                    {
                        gc.gold = GameController.Added(gc.gold, n);
                        PlayerPrefs.SetInt(GamePlayVariable.gold, gc.gold);
                    }
                    break;
                case DailyRewardKind.Heal:
                    gc.AddHeal(n);
                    break;
                case DailyRewardKind.Shield:
                    gc.AddShield(n);
                    break;
                case DailyRewardKind.Pierce:
                    gc.AddPierce(n);
                    break;
                case DailyRewardKind.BuffArrow:
                    gc.AddBuffArrow(n);
                    break;
                case DailyRewardKind.Ticket:
                    gc.AddTicketSpin(n);
                    break;
                case DailyRewardKind.Skin:
                    gc.skinUnLock.Add(n);
                    PlayerPrefs.SetIntArray(GamePlayVariable.skinUnlocked, gc.skinUnLock);
                    break;
            }
        }
        var fx = reward.kind == DailyRewardKind.Gold ? fxGold : fxOther;
        if (fx != null && tile < days.Length && days[tile].gift is { } gift)
        {
            fx.transform.SetParent(gift, false);
            fx.transform.localPosition = System.Numerics.Vector3.Zero;
            fx.gameObject.SetActive(true);
            fx.Play();
        }
        if (reward.kind == DailyRewardKind.Skin) StartCoroutine(AnnounceSkin(fx?.duration ?? 0f));
    }

    /// <summary>The new archer is announced once its sparkle has played.</summary>
    private IEnumerator AnnounceSkin(float after)
    {
        if (after > 0f) yield return new WaitForSeconds(after);
        var ui = UIManager.instance;
        if (ui?.notiPanel?.GetComponent<NotiPanel>() is not { } notice) yield break;
        notice.OnShowCharDailyBonus();
        ui.notiPanel.SetActive(true);
    }

    private void SaveToday() => PlayerPrefs.SetString(GamePlayVariable.lastOpenDay, DateText.ToText(world.Clock.Now));

    /// <summary>
    /// The next day to claim, 0 to 14, or 15 once the calendar is done. A stored value outside that
    /// (a foreign or damaged store) is read as the nearest end and said so; the store keeps it.
    /// </summary>
    public int StoredDay()
    {
        int stored = PlayerPrefs.GetInt(GamePlayVariable.day);
        if (stored is >= 0 and <= Days) return stored;
        int read = Math.Clamp(stored, 0, Days);
        if (stored != reportedDay)
        {
            reportedDay = stored;
            world.Log.Warning($"Daily bonus: stored day {stored} is outside 0 to {Days}; reading it as {read}.");
        }
        return read;
    }

    private int? reportedDay;

    // ---- Tiles ----

    private void ShowClaimable(int b, string label, bool live)
    {
        if (b >= days.Length) return;
        var d = days[b];
        d.claimed?.SetActive(false);
        d.claimable?.SetActive(true);
        d.unclaimable?.SetActive(false);
        SetLabel(d, label);
        SetCollider(b, live);
    }

    private void ShowClaimed(int b)
    {
        if (b >= days.Length) return;
        var d = days[b];
        d.claimed?.SetActive(true);
        d.claimable?.SetActive(false);
        d.unclaimable?.SetActive(false);
        SetLabel(d, claimedWord);
        SetCollider(b, false);
    }

    private static void SetLabel(Day d, string text)
    {
        if (d.day != null) d.day.text = text;
    }

    private void SetCollider(int b, bool on)
    {
        if (b < cols.Length && cols[b] is { } col) col.enabled = on;
    }
}

public enum DailyRewardKind { Gold, Heal, Shield, Pierce, BuffArrow, Ticket, Skin }

/// <summary>One day's reward as the content file gives it.</summary>
public sealed class DailyReward
{
    public string reward = "";
    public int amount;

    [System.Text.Json.Serialization.JsonIgnore]
    public DailyRewardKind kind;

    public static DailyReward Of(DailyRewardKind kind, int amount) =>
        new() { reward = DailyBonusData.NameOf(kind), amount = amount, kind = kind };
}

/// <summary>The calendar's content: the fifteen rewards and the board's layout (content/dailybonus.json).</summary>
public sealed class DailyBonusData
{
    public const string File = "dailybonus.json";

    public DailyReward[] days = [];
    public Layout layout = new();

    public sealed class Layout
    {
        public int columns = 5;
        public float[] tile = [236, 196];
        public float[] gap = [18, 18];
        public float gridY = 15;
        public float[] board = [1400, 880];
        public float boardY = -35;
        public float titleY = 385;
        public float buttonsY = -375;
        public string claimable = "#ffc93c";
        public string claimed = "#46c15a";
        public string ticket = "#ff8c2b";
        public float effectSize = 150;
    }

    private static readonly (string name, DailyRewardKind kind)[] Names =
    [
        ("gold", DailyRewardKind.Gold), ("heal", DailyRewardKind.Heal), ("shield", DailyRewardKind.Shield),
        ("pierce", DailyRewardKind.Pierce), ("buffArrow", DailyRewardKind.BuffArrow), ("ticket", DailyRewardKind.Ticket),
        ("skin", DailyRewardKind.Skin),
    ];

    public static string NameOf(DailyRewardKind kind) => Names.First(n => n.kind == kind).name;

    /// <summary>The calendar a build without its content file still plays with.</summary>
    public static readonly DailyReward[] Standard =
    [
        DailyReward.Of(DailyRewardKind.Gold, 100), DailyReward.Of(DailyRewardKind.Heal, 3), DailyReward.Of(DailyRewardKind.Gold, 150),
        DailyReward.Of(DailyRewardKind.Gold, 200), DailyReward.Of(DailyRewardKind.Ticket, 3), DailyReward.Of(DailyRewardKind.Shield, 3),
        DailyReward.Of(DailyRewardKind.Gold, 300), DailyReward.Of(DailyRewardKind.Gold, 350), DailyReward.Of(DailyRewardKind.Pierce, 5),
        DailyReward.Of(DailyRewardKind.Gold, 500), DailyReward.Of(DailyRewardKind.BuffArrow, 5), DailyReward.Of(DailyRewardKind.Ticket, 5),
        DailyReward.Of(DailyRewardKind.Gold, 750), DailyReward.Of(DailyRewardKind.Gold, 1000), DailyReward.Of(DailyRewardKind.Skin, NotiPanel.DailyBonusSkin),
    ];

    /// <summary>Loads and checks the file; a broken file stops the start with its name and the fault.</summary>
    public static DailyBonusData Load(GameContent content, int skinCount)
    {
        var data = content.Load<DailyBonusData>(File);
        string where = content.PathOf(File);
        if (data.days.Length != DailyBonusManager.Days)
            throw new InvalidDataException($"{where}: \"days\" lists {data.days.Length} days; the calendar has {DailyBonusManager.Days}.");
        for (int i = 0; i < data.days.Length; i++)
        {
            var d = data.days[i] ?? throw new InvalidDataException($"{where}: day {i + 1} is empty.");
            var match = Names.FirstOrDefault(n => n.name == d.reward);
            if (match.name == null)
                throw new InvalidDataException($"{where}: day {i + 1} gives \"{d.reward}\"; a reward is one of {string.Join(", ", Names.Select(n => n.name))}.");
            d.kind = match.kind;
            if (d.kind == DailyRewardKind.Skin ? d.amount < 0 || d.amount >= skinCount : d.amount <= 0)
                throw new InvalidDataException(d.kind == DailyRewardKind.Skin
                    ? $"{where}: day {i + 1} gives skin {d.amount}, which the catalogue of {skinCount} skins does not have."
                    : $"{where}: day {i + 1} gives {d.amount} {d.reward}; an amount is at least 1.");
        }
        if (data.layout.columns < 1) throw new InvalidDataException($"{where}: \"columns\" must be at least 1.");
        return data;
    }
}
