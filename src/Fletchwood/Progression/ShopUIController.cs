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
/// The skins shop: browse the catalogue on the carousel, buy a skin for gold or diamonds, earn the
/// video skin, wear an owned one, and raise its bow and outfit with gold. Gold and diamonds change
/// only through the interface's counters; a purchase short of either opens the currency shop.
/// </summary>
public sealed class ShopUIController : Component
{
    /// <summary>Videos that earn the video skin.</summary>
    public const int AdsForSkin = GameController.AdsForSkin;
    /// <summary>The health and damage that fill the bars completely, and the scale of the damage label.</summary>
    public const float FullHealth = 120f, FullDamage = 50f, DamageLabelScale = 11f;

    public SuperScrollView? scrollCharacter;
    /// <summary>The card on show.</summary>
    public CharacterUI? curChar;
    public SkeletonUIController? skeletonUIController;

    // The four groups under the stats: owned (equip and upgrades), for sale, special, for videos.
    public GameObject? use, unUse, special, watchAds;
    public UILabel? specialTxt;
    public UILabel? progressTxtWatchAds;
    public UIImage? progressImgWatchAds;

    public UILabel? nameSkinTxt;
    public UILabel? costBuyGold;
    public GameObject? coinIcon, diamondIcon;
    /// <summary>Five stars and three arrow marks, shown up to the skin's quality and arrow count.</summary>
    public GameObject[] qualitys = [];
    public GameObject[] arrows = [];

    public UIImage? progressHealth, progressDamage;
    public UILabel? healthInfo, damageInfo;
    public GameObject? upgradeDamageBtn, upgradeHealthBtn;
    public UILabel? costUpgradeDamage, costUpgradeHealth;
    /// <summary>The upgrade buttons' press colliders: off from a press until its spark lands.</summary>
    public UIButton? maskDamageUpgrade, maskHealhUpgrade;

    public GameObject? equipObj;
    public UILabel? equipLabel;
    public UIButton? equipCollider;
    /// <summary>The cover over the equip button while the skin on show is the one worn.</summary>
    public GameObject? maskEquip;

    public ParticleEffect? fxUnlock, fxUpgradeDamage, fxUpgradeHealth;
    public EffectJump? fxJump;
    /// <summary>The badge on the menu's shop button.</summary>
    public GameObject? notice;
    public GameObject? choiceCharacter, unChoiceCharacter, choicePet, unChoicePet;

    /// <summary>The figure's bow, redrawn in each skin's colours.</summary>
    public BowArt? figureBow;
    /// <summary>The arrow marks, drawn in the skin's arrow colours.</summary>
    public ArrowArt[] arrowArts = [];

    public string equipShop = "Equip";
    public string equippedShop = "Equipped";

    /// <summary>What this session has spent here, for the headless summary.</summary>
    public int goldSpentOnUpgrades { get; private set; }
    public int goldSpentOnSkins { get; private set; }
    public int diamondsSpentOnSkins { get; private set; }

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The shop needs the game state.");

    private static SkinController[] Skins => GameController.instance?.skins ?? [];

    private CharacterUI[] Items => scrollCharacter?.characterUIs ?? [];

    // ---- Opening and leaving ----

    public void OnStart()
    {
        if (maskDamageUpgrade != null) maskDamageUpgrade.enabled = true;
        if (maskHealhUpgrade != null) maskHealhUpgrade.enabled = true;
        // A spark of an upgrade left half-way through is not resumed.
        fxJump?.gameObject.SetActive(false);
        RefreshOwned();
        if (scrollCharacter != null)
        {
            scrollCharacter.gameObject.SetActive(true);
            scrollCharacter.OnStart();
        }
        skeletonUIController?.OnStart();
    }

    /// <summary>Leaves for the menu at once; the back button goes through <see cref="UIManager.PressedBackBtnShopPanel"/>, which fades.</summary>
    public void PressedBackBtn()
    {
        var ui = UIManager.instance;
        skeletonUIController?.OnStop();
        ui?.shopPanel?.SetActive(false);
        ui?.mainPanel?.SetActive(true);
        ui?.OnHome();
    }

    public void PressedChoiceCharacterBtn()
    {
        choiceCharacter?.SetActive(true);
        unChoiceCharacter?.SetActive(false);
        choicePet?.SetActive(false);
        unChoicePet?.SetActive(true);
        if (scrollCharacter == null) return;
        scrollCharacter.gameObject.SetActive(true);
        scrollCharacter.OnStart();
    }

    public void PressedNextCharacter() => scrollCharacter?.Step(1);

    public void PressedPrevCharacter() => scrollCharacter?.Step(-1);

    // ---- Showing a skin ----

    public void SetInfoCharacter(CharacterUI item)
    {
        var gc = Game;
        if (item.ID < 0 || item.ID >= gc.skins.Length) return;
        var s = gc.skins[item.ID];
        skeletonUIController?.SetSkinAndWeapon(item.idAnim);
        DressWeapon(s);
        if (item.isUse)
        {
            use?.SetActive(true);
            unUse?.SetActive(false);
            special?.SetActive(false);
            watchAds?.SetActive(false);
            equipObj?.SetActive(true);
            bool worn = item.ID == gc.currentSkin;
            if (!worn) item.isPlaying?.SetActive(false);
            ShowEquipped(worn);
            SetCostUpgrade(item.ID, true, true);
        }
        else
        {
            equipObj?.SetActive(false);
            use?.SetActive(false);
            if (item.isSpecial)
            {
                if (specialTxt != null) specialTxt.text = item.specialStr;
                ShowOnlyGroup(special);
            }
            else if (item.isWatchAds)
            {
                ShowOnlyGroup(watchAds);
                SetCountWatchAds(PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds));
            }
            else
            {
                bool forGold = s.gold != 0;
                if (costBuyGold != null) costBuyGold.text = (forGold ? s.gold : s.diamond).ToString();
                coinIcon?.SetActive(forGold);
                diamondIcon?.SetActive(!forGold);
                ShowOnlyGroup(unUse);
            }
        }
        // A skin not owned shows its stats too: what it would bring is what the player weighs.
        ShowHealth(item.ID);
        ShowDamage(item.ID);
        for (int i = 0; i < qualitys.Length; i++) qualitys[i].SetActive(i < s.quality);
        for (int i = 0; i < arrows.Length; i++) arrows[i].SetActive(i < s.amountArrow);
    }

    private void ShowOnlyGroup(GameObject? group)
    {
        use?.SetActive(group == use);
        unUse?.SetActive(group == unUse);
        special?.SetActive(group == special);
        watchAds?.SetActive(group == watchAds);
    }

    private void ShowEquipped(bool worn)
    {
        if (equipCollider != null) equipCollider.enabled = !worn;
        maskEquip?.SetActive(worn);
        if (equipLabel != null) equipLabel.text = worn ? equippedShop : equipShop;
    }

    /// <summary>The bow in the figure's hand and the arrow beside the stats take the skin's own colours.</summary>
    private void DressWeapon(SkinController s)
    {
        var data = Manager.instance?.fighterFactory?.bowData;
        if (data == null || !data.bows.TryGetValue(s.bow, out var bow)) return;
        if (figureBow != null) figureBow.look = BowLook.Of(bow);
        if (!data.arrows.TryGetValue(bow.arrow, out var a)) return;
        var look = new ArrowLook(Color.FromHex(a.shaft), Color.FromHex(a.head), Color.FromHex(a.fletching), a.barbed);
        foreach (var art in arrowArts) art.look = look;
    }

    // ---- Stats ----

    /// <summary>Health of skin <paramref name="id"/>: the base of 6 and its outfit's bonus.</summary>
    public static int HealthOf(int id) => 6 + (UpgradeManager.instance?.GetHealthUpgrade(id) ?? 0);

    /// <summary>Damage of skin <paramref name="id"/>'s bow at its bow level.</summary>
    public static float DamageOf(int id) => Skins[id].damage + (UpgradeManager.instance?.GetDamageUpgrade(id) ?? 0f);

    public static string HealthText(int health) => health + "/" + (int)FullHealth;

    public static string DamageText(float damage) =>
        (int)MathF.Round(damage * DamageLabelScale, MidpointRounding.ToEven) + "/" + (int)(FullDamage * DamageLabelScale);

    private void ShowHealth(int id)
    {
        int h = HealthOf(id);
        if (progressHealth != null) progressHealth.fillAmount = h / FullHealth;
        if (healthInfo != null) healthInfo.text = HealthText(h);
    }

    private void ShowDamage(int id)
    {
        float d = DamageOf(id);
        if (progressDamage != null) progressDamage.fillAmount = d / FullDamage;
        if (damageInfo != null) damageInfo.text = DamageText(d);
    }

    public void SetCostUpgrade(int id, bool isDamage, bool isHealth)
    {
        var levels = UpgradeManager.instance;
        if (levels == null) return;
        if (isDamage)
        {
            bool more = levels.bowLevel[id] < UpgradeManager.MaxBowLevel;
            if (more && costUpgradeDamage != null) costUpgradeDamage.text = GetCostUpgradeDamage(id).ToString();
            upgradeDamageBtn?.SetActive(more);
        }
        if (isHealth)
        {
            bool more = levels.outfitLevel[id] < UpgradeManager.MaxOutfitLevel;
            if (more && costUpgradeHealth != null) costUpgradeHealth.text = GetCostUpgradeHealth(id).ToString();
            upgradeHealthBtn?.SetActive(more);
        }
    }

    public int GetCostUpgradeDamage(int id) =>
        UpgradeManager.GetUpgradeCost(Skins[id].quality, UpgradeManager.instance?.bowLevel[id] ?? 0);

    public int GetCostUpgradeHealth(int id) =>
        UpgradeManager.GetUpgradeCost(Skins[id].quality, UpgradeManager.instance?.outfitLevel[id] ?? 0);

    public void SetIcon(CharacterUI item) => SuperScrollView.MarkFrames(item, Game.currentSkin);

    public void SetCountWatchAds(int b)
    {
        if (progressImgWatchAds != null) progressImgWatchAds.fillAmount = Math.Clamp(b, 0, AdsForSkin) / (float)AdsForSkin;
        if (progressTxtWatchAds != null) progressTxtWatchAds.text = "(" + b + "/" + AdsForSkin + ")";
    }

    // ---- Buying, videos, equipping ----

    public void PressedBuyByGold()
    {
        if (curChar is not { isUse: false, isSpecial: false, isWatchAds: false } item) return;
        var gc = Game;
        var s = gc.skins[item.ID];
        var ui = UIManager.instance;
        bool forGold = s.gold != 0;
        if (forGold)
        {
            if (gc.gold < s.gold)
            {
                ui?.OnStartNotEnoughCoin();
                return;
            }
            Spend(ui, gold: s.gold, diamond: 0);
            goldSpentOnSkins += s.gold;
            Note($"bought skin {item.ID} ({s.nameBoss[0]}) for {s.gold} gold");
        }
        else
        {
            // Neither price: the skin is not for sale.
            if (s.diamond == 0) return;
            if (gc.diamond < s.diamond)
            {
                ui?.OnStartNotEnoughDiamond();
                return;
            }
            Spend(ui, gold: 0, diamond: s.diamond);
            diamondsSpentOnSkins += s.diamond;
            Note($"bought skin {item.ID} ({s.nameBoss[0]}) for {s.diamond} diamonds");
        }
        Unlock(item);
        ShowHealth(item.ID);
        ShowDamage(item.ID);
        SetCostUpgrade(item.ID, true, true);

        // A bought skin is worn at once.
        int previous = gc.currentSkin;
        item.own?.SetActive(true);
        item.unOwn?.SetActive(false);
        equipObj?.SetActive(true);
        Wear(item, previous);
        skeletonUIController?.OnUnlock();
        PlayUnlockOn(item);
    }

    private static void Spend(UIManager? ui, int gold, int diamond)
    {
        if (ui == null)
        {
            throw new InvalidOperationException("The shop spends through the interface's counters, and there is none.");
        }
        if (gold != 0) ui.RunEffectGold(-gold, true);
        if (diamond != 0) ui.RunEffectDiamond(-diamond, true);
    }

    /// <summary>The skin becomes the player's: on the unlocked list, stored whole, and shown as owned.</summary>
    private void Unlock(CharacterUI item)
    {
        var gc = Game;
        gc.skinUnLock.Add(item.ID);
        PlayerPrefs.SetIntArray(GamePlayVariable.skinUnlocked, gc.skinUnLock);
        MarkOwned(item);
    }

    private void MarkOwned(CharacterUI item)
    {
        item.isUse = true;
        use?.SetActive(true);
        unUse?.SetActive(false);
    }

    public void PressedWatchAds()
    {
        if (curChar is not { isUse: false, isWatchAds: true }) return;
        BridgeController.instance?.ShowRewardedAd(new Event(OnWatchAdsRewarded), null);
    }

    private void OnWatchAdsRewarded()
    {
        var gc = Game;
        int watched = PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds);
        // The counter rule every video follows; the fifth of all time puts the video skin on the list.
        bool unlocked = gc.CountWatchedAd();
        if (!unlocked)
        {
            SetCountWatchAds(watched + 1);
            return;
        }
        var items = Items;
        if (GameController.AdsSkin >= items.Length) return;
        var item = items[GameController.AdsSkin];
        MarkOwned(item);
        watchAds?.SetActive(false);
        ShowHealth(item.ID);
        ShowDamage(item.ID);
        SetCostUpgrade(item.ID, true, true);
        upgradeDamageBtn?.SetActive(UpgradeManager.instance?.bowLevel[item.ID] < UpgradeManager.MaxBowLevel);
        upgradeHealthBtn?.SetActive(UpgradeManager.instance?.outfitLevel[item.ID] < UpgradeManager.MaxOutfitLevel);
        item.own?.SetActive(true);
        item.unOwn?.SetActive(false);
        // Owned now, but not worn until the player says so.
        equipObj?.SetActive(true);
        ShowEquipped(worn: false);
        skeletonUIController?.OnUnlock();
        PlayUnlockOn(item);
        UIManager.instance?.OnShowCharWatchAdsBonus();
    }

    public void PressedEquipSkin()
    {
        if (curChar is not { isUse: true } item) return;
        Wear(item, Game.currentSkin);
        PlayUnlockOn(item);
    }

    private void Wear(CharacterUI item, int previous)
    {
        var gc = Game;
        ShowEquipped(worn: true);
        gc.currentSkin = item.ID;
        PlayerPrefs.SetInt(GamePlayVariable.curSkin, gc.currentSkin);
        SetIcon(item);
        var items = Items;
        if (previous >= 0 && previous < items.Length) SetIcon(items[previous]);
    }

    private void PlayUnlockOn(CharacterUI item)
    {
        if (fxUnlock == null) return;
        fxUnlock.transform.SetParent(item.transform, worldPositionStays: false);
        fxUnlock.transform.localPosition = default;
        fxUnlock.Play();
    }

    // ---- Upgrades ----

    public void PressedUpgradeDamage()
    {
        if (curChar is not { isUse: true } item || UpgradeManager.instance is not { } levels) return;
        if (levels.bowLevel[item.ID] >= UpgradeManager.MaxBowLevel) return;
        int cost = GetCostUpgradeDamage(item.ID);
        var ui = UIManager.instance;
        if (Game.gold < cost)
        {
            ui?.OnStartNotEnoughCoin();
            return;
        }
        Spend(ui, gold: cost, diamond: 0);
        goldSpentOnUpgrades += cost;
        AddOne(GamePlayVariable.upgradeDamage);
        levels.UpgradeBow(item.ID);
        Note($"bow of skin {item.ID} to level {levels.bowLevel[item.ID]} for {cost} gold");
        skeletonUIController?.OnUpgradeDamage();
        if (maskDamageUpgrade != null) maskDamageUpgrade.enabled = false;
        StartSpark(toDamage: true);
    }

    public void PressedUpgradeHealth()
    {
        if (curChar is not { isUse: true } item || UpgradeManager.instance is not { } levels) return;
        if (levels.outfitLevel[item.ID] >= UpgradeManager.MaxOutfitLevel) return;
        int cost = GetCostUpgradeHealth(item.ID);
        var ui = UIManager.instance;
        if (Game.gold < cost)
        {
            ui?.OnStartNotEnoughCoin();
            return;
        }
        Spend(ui, gold: cost, diamond: 0);
        goldSpentOnUpgrades += cost;
        levels.UpgradeOutfit(item.ID);
        Note($"outfit of skin {item.ID} to level {levels.outfitLevel[item.ID]} for {cost} gold");
        AddOne(GamePlayVariable.upgradeHealth);
        skeletonUIController?.OnUpgradeHealth();
        if (maskHealhUpgrade != null) maskHealhUpgrade.enabled = false;
        StartSpark(toDamage: false);
    }

    /// <summary>The spark waits at the figure for the swing's event; a figure without animations throws it at once.</summary>
    private void StartSpark(bool toDamage)
    {
        if (fxJump == null)
        {
            if (toDamage) OnEndUpgradeDamage();
            else OnEndUpgradeHealth();
            return;
        }
        fxJump.OnPreStart();
        if (skeletonUIController?.skeletonAnimation is not { valid: true }) fxJump.OnStart(toDamage);
    }

    /// <summary>The figure's swing reached the moment the spark leaves (its animation event).</summary>
    public void OnSparkEvent(bool toDamage) => fxJump?.OnStart(toDamage);

    public void OnEndUpgradeDamage()
    {
        fxUpgradeDamage?.Play();
        if (curChar is { } item)
        {
            ShowDamage(item.ID);
            SetCostUpgrade(item.ID, true, false);
        }
        if (maskDamageUpgrade != null) maskDamageUpgrade.enabled = true;
    }

    public void OnEndUpgradeHealth()
    {
        fxUpgradeHealth?.Play();
        if (curChar is { } item)
        {
            ShowHealth(item.ID);
            SetCostUpgrade(item.ID, false, true);
        }
        if (maskHealhUpgrade != null) maskHealhUpgrade.enabled = true;
    }

    /// <summary>Every purchase goes into the log with the game time, so a run's spending can be traced.</summary>
    private void Note(string what) =>
        world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Shop: {what} at {world.Time.time:0.0} s of game time."));

    private static void AddOne(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);

    // ---- The menu's badge ----

    /// <summary>Owned flags from the unlocked list, then the badge: lit when some step can be paid for now.</summary>
    public void SetNoticeCharacter()
    {
        RefreshOwned();
        notice?.SetActive(AnyAffordable());
    }

    private void RefreshOwned()
    {
        var unlocked = GameController.instance?.skinUnLock;
        if (unlocked == null) return;
        foreach (var item in Items) item.isUse = unlocked.Contains(item.ID);
    }

    private bool AnyAffordable()
    {
        var gc = GameController.instance;
        var levels = UpgradeManager.instance;
        if (gc == null) return false;
        foreach (var item in Items)
        {
            if (item.ID < 0 || item.ID >= gc.skins.Length) continue;
            var s = gc.skins[item.ID];
            if (item.isUse)
            {
                if (levels == null) continue;
                if (levels.bowLevel[item.ID] < UpgradeManager.MaxBowLevel && gc.gold >= GetCostUpgradeDamage(item.ID)) return true;
                if (levels.outfitLevel[item.ID] < UpgradeManager.MaxOutfitLevel && gc.gold >= GetCostUpgradeHealth(item.ID)) return true;
            }
            else if (s.gold != 0 ? gc.gold >= s.gold : s.diamond != 0 && gc.diamond >= s.diamond) return true;
        }
        return false;
    }
}

/// <summary>
/// Keeps the menu's shop badge true while the menu shows: worked out when the menu first appears
/// and again whenever a balance changes under it (a gift, free gold).
/// </summary>
public sealed class ShopBadge : Component
{
    public ShopUIController? shop;
    private int seenGold = -1, seenDiamond = -1;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || shop == null || (gc.gold == seenGold && gc.diamond == seenDiamond)) return;
        seenGold = gc.gold;
        seenDiamond = gc.diamond;
        shop.SetNoticeCharacter();
    }
}
