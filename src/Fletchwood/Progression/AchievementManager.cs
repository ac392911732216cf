using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Progression;

/// <summary>
/// The fifteen lifetime achievements, the second tab of the missions panel: each row climbs a ladder
/// of tiers whose thresholds its progress value reaches, and each tier is claimed for diamonds.
/// </summary>
public sealed class AchievementManager : Component
{
    public const int Rows = AchievementTable.Rows;

    public static AchievementManager? instance => SingletonSlot<AchievementManager>.Current;

    /// <summary>The achievement table; read from the content folder when the scene starts unless given.</summary>
    public AchievementTable? table;

    // One entry per row; the reserved row has none.
    public UILabel?[] progressTxt = new UILabel?[Rows];
    public UIImage?[] progressImg = new UIImage?[Rows];
    public UILabel?[] contentTxt = new UILabel?[Rows];
    public UIImage?[] btnBg = new UIImage?[Rows];
    public GameObject?[] checkMark = new GameObject?[Rows];
    public UILabel?[] bonusTxt = new UILabel?[Rows];
    public UIButton?[] btnCollider = new UIButton?[Rows];
    public Color claimable, unClaimable;
    public string claimWord = "Claim";

    // Badges: on the menu's missions button and on the achievement tab in its two states.
    public GameObject? noti, notiTabPickAchievement, notiTabUnPickAchievement;

    protected override void OnCreated() => SingletonSlot<AchievementManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<AchievementManager>.Release(this);

    /// <summary>
    /// Whether a row of this kind is shown. The reserved kind measures nothing the game raises, so its
    /// row could never be reached: it keeps its place in the table but is left off the panel.
    /// </summary>
    public static bool IsShown(int kind) => kind != (int)Achievement.Reserved;

    /// <summary>When the scene starts: a store without achievements gets fifteen rows at their first tier.</summary>
    public void OnStart()
    {
        table ??= world.Services.Get<GameContent>() is { } content ? AchievementTable.Load(content) : null;
        var stored = PlayerPrefs.GetIntArray(GamePlayVariable.achievement);
        if (stored.Length == Rows) return;
        // A short array (a foreign store) keeps its claimed tiers and is padded with first tiers.
        var tiers = new int[Rows];
        Array.Copy(stored, tiers, Math.Min(stored.Length, Rows));
        if (stored.Length > 0) world.Log.Warning($"Achievements: the store held {stored.Length} rows instead of {Rows}; kept the first {Math.Min(stored.Length, Rows)}.");
        PlayerPrefs.SetIntArray(GamePlayVariable.achievement, tiers);
    }

    /// <summary>Tiers claimed in each row, which is also the index of each row's current tier.</summary>
    public static int[] Tiers()
    {
        var stored = PlayerPrefs.GetIntArray(GamePlayVariable.achievement);
        var tiers = new int[Rows];
        for (int i = 0; i < Rows && i < stored.Length; i++) tiers[i] = Math.Max(0, stored[i]);
        return tiers;
    }

    /// <summary>How far the player is along what a kind measures; these only grow.</summary>
    public static int ProgressValue(int kind) => (Achievement)kind switch
    {
        Achievement.ReachLevels => GameController.instance?.level ?? PlayerPrefs.GetInt(GamePlayVariable.level),
        // Every entry counts, a skin listed twice twice over.
        Achievement.UnlockSkins => GameController.instance?.skinUnLock.Count ?? PlayerPrefs.GetIntArray(GamePlayVariable.skinUnlocked).Length,
        Achievement.CompleteBlackList => (GameController.instance?.indexBlackList ?? PlayerPrefs.GetInt(GamePlayVariable.indexBlackList)) - 1,
        Achievement.PlayGameNTime => PlayerPrefs.GetInt(GamePlayVariable.playGameNTime),
        Achievement.SpinLuckySpin => PlayerPrefs.GetInt(GamePlayVariable.spinLucky),
        Achievement.WatchAdsNTimes => PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds),
        Achievement.UseHealNTime => PlayerPrefs.GetInt(GamePlayVariable.useHealItem),
        Achievement.KillNEnemy => PlayerPrefs.GetInt(GamePlayVariable.killEnemy),
        Achievement.HeadshotNTime => PlayerPrefs.GetInt(GamePlayVariable.headShot),
        Achievement.UseShieldNTime => PlayerPrefs.GetInt(GamePlayVariable.useShieldItem),
        Achievement.UsePierceNTime => PlayerPrefs.GetInt(GamePlayVariable.usePierceItem),
        Achievement.UseBuffArrowNTime => PlayerPrefs.GetInt(GamePlayVariable.useBuffArrowItem),
        Achievement.UpgradeDamageNTime => PlayerPrefs.GetInt(GamePlayVariable.upgradeDamage),
        Achievement.UpgradeHealthNTime => PlayerPrefs.GetInt(GamePlayVariable.upgradeHealth),
        _ => 0,
    };

    /// <summary>The current tier of row <paramref name="i"/>, or none once the row is finished.</summary>
    public ContentAchievement? CurrentTier(int i, int[] tiers)
    {
        var ladder = table?.achievement[i].contentWeekMissions;
        return ladder != null && tiers[i] < ladder.Count ? ladder[tiers[i]] : null;
    }

    public bool IsClaimable(int i, int[] tiers) =>
        IsShown(i) && CurrentTier(i, tiers) is { } tier && ProgressValue(i) >= tier.countMission;

    /// <summary>Lays out every row from the stored tiers and the progress values.</summary>
    public void LoadDataAchievement()
    {
        var tiers = Tiers();
        for (int i = 0; i < Rows; i++) LayOut(i, tiers, table?.achievement[i].typeAchievement ?? i);
    }

    private void LayOut(int i, int[] tiers, int kind)
    {
        if (table == null) return;
        int language = GameController.instance?.language ?? 0;
        var ladder = table.achievement[i].contentWeekMissions;
        if (CurrentTier(i, tiers) is not { } tier)
        {
            bonusTxt[i]?.gameObject.SetActive(false);
            if (contentTxt[i] is { } last) last.text = ladder[^1].Text(language);
            SetColor(btnBg[i], unClaimable);
            progressTxt[i]?.gameObject.SetActive(false);
            checkMark[i]?.SetActive(true);
            if (progressImg[i] is { } full) full.fillAmount = 1f;
            SetCollider(i, false);
            return;
        }
        if (bonusTxt[i] is { } bonus)
        {
            bonus.gameObject.SetActive(true);
            bonus.text = tier.diamond.ToString();
        }
        progressTxt[i]?.gameObject.SetActive(true);
        if (contentTxt[i] is { } content) content.text = tier.Text(language);
        checkMark[i]?.SetActive(false);
        if (!Enum.IsDefined((Achievement)kind)) return;
        int v = ProgressValue(kind);
        if (progressImg[i] is { } fill) fill.fillAmount = Math.Clamp((float)v / tier.countMission, 0f, 1f);
        bool reached = v >= tier.countMission && IsShown(kind);
        if (progressTxt[i] is { } label) label.text = reached ? claimWord : Math.Max(0, v) + "/" + tier.countMission;
        SetColor(btnBg[i], reached ? claimable : unClaimable);
        SetCollider(i, reached);
    }

    /// <summary>Claims the current tier of row <paramref name="i"/>; a press that comes after the tier closed does nothing.</summary>
    public void GetDiamondBonus(int i)
    {
        if (i < 0 || i >= Rows) return;
        var tiers = Tiers();
        if (!IsClaimable(i, tiers) || CurrentTier(i, tiers) is not { } tier) return;
        UIManager.instance?.OnStartDiamondBonus(tier.diamond);
        tiers[i]++;
        PlayerPrefs.SetIntArray(GamePlayVariable.achievement, tiers);
        SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.openBox);
        LayOut(i, tiers, i);
        SetNoticeAchievement();
    }

    /// <summary>
    /// The achievement badges light while a row can be claimed; the kill, headshot and upgrade rows
    /// are left to the tab itself and never light them.
    /// </summary>
    public void SetNoticeAchievement()
    {
        bool on = HasNotice();
        noti?.SetActive(on);
        notiTabPickAchievement?.SetActive(on);
        notiTabUnPickAchievement?.SetActive(on);
    }

    public bool HasNotice()
    {
        if (table == null) return false;
        var tiers = Tiers();
        for (int i = 0; i < Rows; i++)
        {
            int kind = table.achievement[i].typeAchievement;
            if (kind is (>= 0 and <= 7) or (>= 10 and <= 12) && IsClaimable(i, tiers)) return true;
        }
        return false;
    }

    private void SetCollider(int i, bool on)
    {
        if (btnCollider[i] is { } b) b.interactable = on;
    }

    private static void SetColor(UIImage? image, Color color)
    {
        if (image != null) image.color = color;
    }
}
