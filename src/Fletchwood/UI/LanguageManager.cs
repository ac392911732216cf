using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>One language of the table: which it is and its interface words.</summary>
public sealed class DataLanguage
{
    public TypeLanguage typeLanguage;
    public TextTable contentLanguages = new(TextTable.DefaultCode, new Dictionary<string, string>());
}

/// <summary>The language table: one entry per language, in <see cref="TypeLanguage"/> order.</summary>
public sealed class LanguageData
{
    public List<DataLanguage> listLanguages = [];

    public static LanguageData From(IReadOnlyList<TextTable> tables) => new()
    {
        listLanguages = tables.Select((t, i) => new DataLanguage { typeLanguage = (TypeLanguage)i, contentLanguages = t }).ToList(),
    };
}

/// <summary>A language asked for on the command line: it is stored as if chosen in the settings, before anything reads it.</summary>
public sealed record LanguageChoice(TypeLanguage language);

/// <summary>
/// Fills the interface's words in the player's language: every label that knows its key, the named
/// labels of the screens that have them, and the words other parts compose labels with.
/// </summary>
public sealed class LanguageManager : Component
{
    public static LanguageManager? instance => SingletonSlot<LanguageManager>.Current;

    public LanguageData dataLanguage = new();
    /// <summary>The labels under it that carry a <see cref="LabelKey"/> follow the language.</summary>
    public Transform? root;

    // The current language's words that other parts compose with.
    public string level = "Level", best = "Best", score = "Score", replay = "Replay", day = "Day";
    public string equipShop = "Equip", equippedShop = "Equipped", listNO = "List";

    // Named labels of the screens that have them; each is filled only when its screen set it.
    public UILabel? continueTitle, continueBtn, noThankBtn, continueWinGame, claimBlackList, getAReward, spinAgain, dailyBonus,
        claimx2, claimReward, moreGame, free, ads, backLuckySpin, character, pet, upgradeDmg, upgradeHealth, coinPick, coinUnPick,
        itemPick, itemUnPick, bestDealCoin, hotCoin, dailyMissionPick, achievementUnPick;

    private readonly List<LabelKey> keyed = new();

    protected override void OnCreated() => SingletonSlot<LanguageManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<LanguageManager>.Release(this);

    protected override void Awake()
    {
        // Before the game state loads the store when the scene starts.
        if (world.Services.Get<LanguageChoice>() is { } choice)
            world.Prefs.SetInt(GamePlayVariable.language, (int)choice.language);
    }

    /// <summary>The scene's start of the language and of the settings' faces, which wait hidden until opened.</summary>
    protected override void Start()
    {
        UIManager.instance?.Settings?.OnStart();
        SetLanguageTxt();
        UIManager.instance?.SetLevelTxtMainPanel();
        UIManager.instance?.SetBestScoreTxtMainPanel();
    }

    /// <summary>The table of the player's language; English when the setting is out of the table's range.</summary>
    public TextTable Current
    {
        get
        {
            var list = dataLanguage.listLanguages;
            int language = GameController.instance?.language ?? 0;
            return list.Count == 0 ? new TextTable(TextTable.DefaultCode, new Dictionary<string, string>())
                : list[language >= 0 && language < list.Count ? language : 0].contentLanguages;
        }
    }

    public void SetLanguageTxt()
    {
        var t = Current;
        level = t["level"];
        best = t["best"];
        score = t["score"];
        replay = t["replay"];
        day = t["day"];
        equipShop = t["equipShop"];
        equippedShop = t["equippedShop"];
        listNO = t["listNo"];

        Set(continueTitle, t["continueTxt"] + "?");
        Set(continueBtn, t["continueTxt"]);
        Set(continueWinGame, t["continueTxt"]);
        Set(noThankBtn, t["noThanks"]);
        Set(claimBlackList, t["claim"]);
        Set(getAReward, t["getAReward"]);
        Set(spinAgain, t["spinAgain"]);
        Set(dailyBonus, t["dailybonus"]);
        Set(claimx2, t["claimx2"]);
        Set(claimReward, t["claimReward"]);
        Set(moreGame, t["moreGame"]);
        Set(free, t["free"]);
        Set(ads, t["ads"]);
        Set(backLuckySpin, t["back"]);
        Set(character, t["character"]);
        Set(pet, t["pet"]);
        Set(upgradeDmg, t["upgrade"]);
        Set(upgradeHealth, t["upgrade"]);
        Set(coinPick, t["coin"]);
        Set(coinUnPick, t["coin"]);
        Set(itemPick, t["item"]);
        Set(itemUnPick, t["item"]);
        Set(bestDealCoin, t["bestDeal"]);
        Set(hotCoin, t["hot"]);
        Set(dailyMissionPick, t["dailyMission"]);
        Set(achievementUnPick, t["achievement"]);

        if (root != null)
        {
            keyed.Clear();
            root.gameObject.GetComponentsInChildren(keyed, includeInactive: true);
            foreach (var k in keyed) k.Apply(t);
        }
        HandOutWords(t);
    }

    /// <summary>The words the other parts keep for the labels they compose at run time.</summary>
    private void HandOutWords(TextTable t)
    {
        if (UIManager.instance is { } ui)
        {
            ui.levelWord = level;
            ui.bestWord = best;
            ui.SetDuelWords(t);
            if (ui.Shop is { } shop)
            {
                shop.equipShop = equipShop;
                shop.equippedShop = equippedShop;
            }
            if (ui.CurrencyShop is { } currency) currency.ownedWord = t["owned"];
        }
        if (DailyBonusManager.instance is { } bonus)
        {
            bonus.dayWord = day;
            bonus.todayWord = t["today"];
            bonus.nextDayWord = t["nextDay"];
            bonus.claimedWord = t["claimed"];
        }
        if (DailyMissionManager.instance is { } missions) missions.claimWord = t["claim"];
        if (AchievementManager.instance is { } achievements) achievements.claimWord = t["claim"];
    }

    private static void Set(UILabel? label, string text)
    {
        if (label != null) label.text = text;
    }
}
