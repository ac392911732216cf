using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// The built-in player: called once a frame before the world's frame, it decides where the pointer
/// is and whether it is held, and feeds that through the same path as the mouse. It clicks through
/// the menu, the revive offer and advertisements, and shoots the nearest enemy's head with a drag,
/// missing more the lower its skill. Between matches it spends its gold as a sensible player would:
/// on the next step of its archer's bow or outfit, or on a better archer, whichever buys the most
/// strength for the gold. Its own random source leaves the game's replay untouched. In a duel it
/// plays one side or both (see <see cref="duelSides"/>).
/// </summary>
public sealed partial class AutoPlayer
{
    public const float DefaultSkill = 0.8f;
    /// <summary>Angular error (degrees, one standard deviation) of a player of skill 0.</summary>
    public const float MaxErrorDegrees = 4f;

    private const int MinDragFrames = 8, MaxDragFrames = 14;
    private const int HoldFrames = 2;
    private const float SlowReaction = 0.55f, FastReaction = 0.15f;
    private const float MinRest = 0.15f, MaxRest = 0.45f;

    private readonly World world;
    private readonly Rand rand;

    private Vector2 pointer;
    private UIButton? pressedButton;
    private Drag? drag;
    private float rest;
    private object? situation;
    private float situationAge, situationReaction;
    private int? matchLevel;

    public AutoPlayer(World world, float skill = DefaultSkill, int seed = 1, bool spending = true, DuelSide duelSides = DuelSide.None)
    {
        this.world = world;
        this.duelSides = duelSides;
        this.spending = spending;
        this.skill = Math.Clamp(skill, 0f, 1f);
        rand = new Rand(seed);
        pointer = new Vector2(world.Screen.width * 0.5f, world.Screen.height * 0.5f);
    }

    public float skill { get; }
    /// <summary>Whether it buys upgrades and skins; without, its gold only piles up.</summary>
    public bool spending { get; }
    public int wins { get; private set; }
    public int losses { get; private set; }
    /// <summary>Shots released with an arrow on the string.</summary>
    public int shots { get; private set; }

    private sealed class Drag
    {
        public required PlayerController hero;
        public required Vector2 start;
        public required float error;
        public required int frames;
        public int frame;
        public Vector2 end;
    }

    /// <summary>One frame of play: call before <see cref="World.Frame"/>.</summary>
    public void Feed()
    {
        float dt = world.Time.unscaledDeltaTime;
        rest -= dt;
        situationAge += dt;
        CountResults();
        if (duelSides != DuelSide.None)
        {
            FeedDuelKeys(dt);
            // Playing one side, it leaves the pointer to the person playing the other.
            if (!ownsPointer) return;
        }

        if (pressedButton != null)
        {
            // The second frame of a click: lift over the same button.
            var at = ScreenPointOf(pressedButton);
            pressedButton = null;
            Release(at);
            return;
        }

        var ads = world.Services.Get<IAdNetwork>() as OverlayAdNetwork;
        if (ads is { IsShowing: true })
        {
            if (drag != null) Abandon();
            // A video closed early forfeits its reward: it is watched to the end.
            if (ads.IsShowingRewardedVideo && !ads.IsVideoFinished) Hover();
            else ClickWhenNoticed(ads.CloseButton);
            return;
        }

        if (drag != null)
        {
            ContinueDrag(drag);
            return;
        }
        if (rest > 0f)
        {
            Hover();
            return;
        }

        var ui = UIManager.instance;
        if (ui?.revivePanel is { activeInHierarchy: true } revive)
        {
            var accept = Button(revive, "ReviveButton");
            // Asking for a video that has not loaded would only stop the countdown.
            if (accept is { isActiveAndEnabled: true, interactable: true } && AdsClient.Instance?.IsReady() == true)
                ClickWhenNoticed(accept);
            else ClickWhenNoticed(Button(revive, "NoThanks"));
            return;
        }
        if (Services.RateManager.instance?.ratePanel is { activeInHierarchy: true } rate)
        {
            // The built-in player leaves the rating for another time.
            ClickWhenNoticed(Visible(rate, "BackButton"));
            return;
        }
        if (ui?.notiPanel is { activeInHierarchy: true } notice)
        {
            // A new archer is worn at once; any other notice is read and closed.
            ClickWhenNoticed(Visible(notice, "EquipButton") ?? NoticeCloser(notice));
            return;
        }
        if (ui != null && StrayScreen(ui) is var (panel, exit))
        {
            ClickWhenNoticed(Visible(panel, exit));
            return;
        }
        if (Progression.DailyBonusManager.instance is { dailyBonusPanel.activeInHierarchy: true } bonus)
        {
            ClickWhenNoticed(DailyBonusChoice(bonus.dailyBonusPanel!));
            return;
        }
        if (ui is { getGoldBonusPanel.activeInHierarchy: true } or { getDiamondBonusPanel.activeInHierarchy: true })
        {
            // The reward flies in; it takes every press until it has.
            Hover();
            return;
        }
        if (ui?.completeBlackListPanel is { activeInHierarchy: true } prize)
        {
            ClickWhenNoticed(BlackListPrizeChoice(prize));
            return;
        }
        if (ui?.blackListPanel is { activeInHierarchy: true } list)
        {
            // A cleared window is claimed once its claim control is up; a look from the menu is closed.
            ClickWhenNoticed(Visible(list, "ClaimButton") ?? Visible(list, "BackButton"));
            return;
        }
        if (ui != null && EndScreen(ui) is { } end)
        {
            ActOnEndScreen(end.panel, end.ad, end.next);
            return;
        }
        endScreenSeen = null;
        if (ui?.transition is { activeInHierarchy: true })
        {
            Hover();
            return;
        }
        if (ui?.shopPanel is { activeInHierarchy: true } shop)
        {
            ClickWhenNoticed(ShopChoice(shop));
            return;
        }
        shopSeconds = 0f;
        if (ui?.luckySpinPanel is { activeInHierarchy: true } wheel)
        {
            ClickWhenNoticed(WheelChoice(wheel));
            return;
        }
        if (ui?.missionPanel is { activeInHierarchy: true } missions)
        {
            ClickWhenNoticed(MissionChoice(missions));
            return;
        }
        if (ui?.mainPanel is { activeInHierarchy: true } menu)
        {
            ClickWhenNoticed(MenuChoice(menu));
            return;
        }
        menuSeen = false;
        if (TutorialMove()) return;
        if (ItemToUse() is { } item)
        {
            ClickWhenNoticed(item);
            return;
        }
        if (ReadyHero() is { } hero && TargetOf(hero) != null)
        {
            if (Noticed(hero.bow!.currentArrow, Reaction())) BeginDrag(hero);
            else Hover();
            return;
        }
        situation = null;
        Hover();
    }

    // ---- Menu ----

    /// <summary>How often the player takes the menu's free gold for a video when it is there.</summary>
    public float freeGoldChance = 0.3f;
    private bool menuSeen, wantsFreeGold;

    /// <summary>An open gift is always taken; free gold now and then; otherwise play.</summary>
    private UIButton? MenuChoice(GameObject menu)
    {
        if (duelSides != DuelSide.None) return Button(menu, "TwoPlayerButton");
        if (!menuSeen)
        {
            menuSeen = true;
            wantsFreeGold = rand.Range(0f, 1f) < freeGoldChance;
        }
        if (Button(menu, "GiftButton") is { } gift && Usable(gift)) return gift;
        if (takesMissions && Visible(menu, "MissionButton") is { } mission
            && mission.transform.Children.Any(c => c.gameObject.name == "Badge" && c.gameObject.activeInHierarchy))
            return mission;
        // Today's free spin, while its badge says it is there.
        if (takesFreeSpin && Button(menu, "SpinLuckyButton") is { } spin && Usable(spin)
            && spin.transform.Children.Any(c => c.gameObject.name == "Badge" && c.gameObject.activeInHierarchy))
            return spin;
        if (WantsToShop() && Button(menu, "ShopButton") is { } shop && Usable(shop)) return shop;
        if (wantsFreeGold && Button(menu, "FreeGoldButton") is { } free && Usable(free))
        {
            wantsFreeGold = false;
            return free;
        }
        return Button(menu, "PlayButton");
    }

    // ---- Lucky spin and black list ----

    /// <summary>Whether the player takes the wheel's free spin each day.</summary>
    public bool takesFreeSpin = true;

    /// <summary>The free spin (or a ticket), then the prize; once the wheel rests with nothing to spend, home.</summary>
    private static UIButton? WheelChoice(GameObject panel)
    {
        if (Visible(panel, "OkGiftButton") is { } ok) return ok;
        // Nothing to press while the wheel turns or its bar slides.
        if (LuckySpin.instance is { isSpin: true } or { bottom.isPlaying: true }) return null;
        if (Visible(panel, "SpinButton") is { } free && Shown(free)) return free;
        return Visible(panel, "BackButton");
    }

    /// <summary>The prize is taken as it lands; the second run only when a video is ready, now and then.</summary>
    private UIButton? BlackListPrizeChoice(GameObject panel)
    {
        if (Visible(panel, "SpinAgain") is { } again && AdsClient.Instance?.IsReady() == true && rand.Range(0f, 1f) < endScreenAdChance)
            return again;
        return Visible(panel, "BackCompleteBlackList");
    }

    // ---- Missions ----

    /// <summary>Whether the player opens the missions panel when its badge lights, to claim all it can.</summary>
    public bool takesMissions = true;
    /// <summary>Every this many finished matches the player goes back to the menu instead of playing on; 0 never.</summary>
    public int missionVisitEvery = 5;

    /// <summary>Every claimable mission, then the day's reward, then every claimable achievement tier; then back.</summary>
    private static UIButton? MissionChoice(GameObject panel)
    {
        if (panel.transform.FindDeep("BoardMission") is { gameObject.activeInHierarchy: true } missions)
            return FirstUsable(missions.gameObject) ?? Button(panel, "AchievementTab");
        if (panel.transform.FindDeep("BoardAchievement") is { gameObject.activeInHierarchy: true } achievements
            && FirstUsable(achievements.gameObject) is { } tier)
            return tier;
        return Button(panel, "BackButton");
    }

    private static UIButton? FirstUsable(GameObject board)
    {
        var buttons = new List<UIButton>();
        board.GetComponentsInChildren(buttons);
        return buttons.FirstOrDefault(Usable);
    }

    private static UIButton? Visible(GameObject panel, string name) => Button(panel, name) is { } b && Usable(b) ? b : null;

    /// <summary>
    /// Screens it never opens itself but a slip of the hand can (a quit question, the currency shop, the settings,
    /// the controls card, the pause menu, a duel's end): it leaves each the way a person would, and carries on with the match it paused.
    /// </summary>
    private static (GameObject panel, string exit)? StrayScreen(UIManager ui)
    {
        if (ui.quitPanel is { activeInHierarchy: true } quit) return (quit, "QuitNo");
        if (ui.shopPurchasePanel is { activeInHierarchy: true } currency) return (currency, "BackButton");
        if (ui.settingPanel is { activeInHierarchy: true } settings) return (settings, "BackButton");
        // The controls card sits over the pause menu or a paused duel: closed, it goes back to where it came from.
        if (ui.controlsPanel is { activeInHierarchy: true } card) return (card, "CloseButton");
        if (ui.pausePanel2 is { activeInHierarchy: true } pause) return (pause, "ResumeButton");
        if (ui.end2PlayerPanel is { activeInHierarchy: true } duelEnd) return (duelEnd, "BackButton");
        return null;
    }

    private static UIButton? NoticeCloser(GameObject notice)
    {
        var buttons = new List<UIButton>();
        notice.GetComponentsInChildren(buttons);
        return buttons.FirstOrDefault(b => Usable(b) && (b.name.EndsWith("OkButton", StringComparison.Ordinal) || b.name == "BackButton"));
    }

    // ---- Shop ----

    /// <summary>How long a visit to the shop may last before the player gives up and leaves.</summary>
    private const float MaxShopSeconds = 40f;
    private float shopSeconds;

    public enum PurchaseKind { Equip, UpgradeBow, UpgradeOutfit, BuySkin }

    /// <summary>One thing the shop sells: what, for which skin, for how much, and whether it can be paid for now.</summary>
    public readonly record struct Purchase(PurchaseKind kind, int skin, int cost, bool affordable);

    private bool WantsToShop() => spending && NextPurchase() is { affordable: true };

    private static Purchase? NextPurchase() =>
        GameController.instance is { } gc && UpgradeManager.instance is { } levels ? NextPurchase(gc, levels) : null;

    /// <summary>
    /// A fighter's strength in a duel: the damage of a shot times the health that takes shots, so a
    /// step on either track counts for what it adds to the whole.
    /// </summary>
    public static float Strength(SkinController skin, int bowLevel, int outfitLevel) =>
        skin.damage * (1f + UpgradeManager.DamagePerBowLevel * bowLevel) * (6 + UpgradeManager.GetHealthBonus(skin.quality, outfitLevel));

    /// <summary>A skin's strength with both tracks at the top.</summary>
    public static float FullStrength(SkinController skin) => Strength(skin, UpgradeManager.MaxBowLevel, UpgradeManager.MaxOutfitLevel);

    /// <summary>Gold that takes both tracks of a skin from nothing to the top.</summary>
    public static int FullUpgradeCost(SkinController skin)
    {
        int sum = 0;
        for (int l = 0; l < UpgradeManager.MaxBowLevel; l++) sum += UpgradeManager.GetUpgradeCost(skin.quality, l);
        for (int l = 0; l < UpgradeManager.MaxOutfitLevel; l++) sum += UpgradeManager.GetUpgradeCost(skin.quality, l);
        return sum;
    }

    /// <summary>
    /// What the player wants next. It wears the strongest archer it owns, and puts its gold into the
    /// one that can become strongest (its main archer): the next bow or outfit step of that one, or a
    /// new archer that can grow stronger still, weighed by the strength it will reach for all the gold
    /// it will take; whichever adds the most per gold it saves up for when it cannot pay yet. A
    /// stronger archer for diamonds is taken whenever the diamonds are there.
    /// </summary>
    public static Purchase? NextPurchase(GameController gc, UpgradeManager levels)
    {
        var skins = gc.skins;
        int worn = gc.currentSkin;
        if (worn < 0 || worn >= skins.Length || levels.bowLevel.Length < skins.Length || levels.outfitLevel.Length < skins.Length) return null;
        float Now(int i) => Strength(skins[i], levels.bowLevel[i], levels.outfitLevel[i]);

        // Only an owned archer can be worn or upgraded: one worn but not owned (a tampered store) is changed first.
        var ownedSkins = gc.skinUnLock.Where(i => i >= 0 && i < skins.Length).ToList();
        if (ownedSkins.Count == 0) return null;
        int strongest = ownedSkins.Contains(worn) ? worn : ownedSkins[0], main = strongest;
        foreach (int owned in ownedSkins)
        {
            if (Now(owned) > Now(strongest)) strongest = owned;
            if (FullStrength(skins[owned]) > FullStrength(skins[main])) main = owned;
        }
        if (strongest != worn) return new Purchase(PurchaseKind.Equip, strongest, 0, true);

        Purchase? pick = null;
        float bestRate = 0f;
        void Consider(PurchaseKind kind, int skin, int cost, float gain, bool canPay)
        {
            if (cost <= 0 || gain <= 0f) return;
            float rate = gain / cost;
            if (rate > bestRate) (pick, bestRate) = (new Purchase(kind, skin, cost, canPay), rate);
        }
        var s = skins[main];
        int bow = levels.bowLevel[main], outfit = levels.outfitLevel[main];
        float current = Now(main);
        if (bow < UpgradeManager.MaxBowLevel)
        {
            int cost = UpgradeManager.GetUpgradeCost(s.quality, bow);
            Consider(PurchaseKind.UpgradeBow, main, cost, Strength(s, bow + 1, outfit) - current, gc.gold >= cost);
        }
        if (outfit < UpgradeManager.MaxOutfitLevel)
        {
            int cost = UpgradeManager.GetUpgradeCost(s.quality, outfit);
            Consider(PurchaseKind.UpgradeOutfit, main, cost, Strength(s, bow, outfit + 1) - current, gc.gold >= cost);
        }
        float mainFull = FullStrength(s);
        for (int i = 0; i < skins.Length; i++)
        {
            var other = skins[i];
            if (gc.skinUnLock.Contains(i) || other.isSpecial || other.isWatchAds || FullStrength(other) <= mainFull) continue;
            if (other.gold > 0)
                Consider(PurchaseKind.BuySkin, i, other.gold, (FullStrength(other) - current) * other.gold / (other.gold + FullUpgradeCost(other)),
                    gc.gold >= other.gold);
            else if (other.diamond > 0 && gc.diamond >= other.diamond) return new Purchase(PurchaseKind.BuySkin, i, 0, true);
        }
        return pick;
    }

    /// <summary>In the shop: step the carousel to the archer wanted, then press what buys it; leave when nothing more can be paid for.</summary>
    private UIButton? ShopChoice(GameObject panel)
    {
        shopSeconds += world.Time.unscaledDeltaTime;
        var shop = panel.GetComponent<ShopUIController>();
        var back = Button(panel, "BackButton");
        if (shop == null || !spending || shopSeconds > MaxShopSeconds || NextPurchase() is not { affordable: true } want) return back;
        if (shop.curChar is not { } shown) return null;
        if (shown.ID != want.skin) return Button(panel, want.skin > shown.ID ? "NextButton" : "PrevButton");
        string name = want.kind switch
        {
            PurchaseKind.Equip => "EquipButton",
            PurchaseKind.UpgradeBow => "UpgradeDamageBtn",
            PurchaseKind.UpgradeOutfit => "UpgradeHealthBtn",
            _ => "BuyButton",
        };
        // A step still landing keeps its button closed; a person waits for it.
        return Button(panel, name) is { } b && Usable(b) ? b : null;
    }

    // ---- Daily bonus ----

    /// <summary>How often the player doubles a day, or takes the next one early, for a video when one is ready.</summary>
    public float dailyBonusAdChance = 0.3f;
    private GameObject? dailyBonusSeen;
    private bool wantsDailyBonusAd;

    /// <summary>Today's day is always claimed, now and then doubled; the next day early now and then; then the calendar closes.</summary>
    private UIButton? DailyBonusChoice(GameObject panel)
    {
        var today = Visible(panel, "ClaimButton");
        var next = Visible(panel, "ClaimNextDayButton");
        // Decided afresh for each claim the calendar offers.
        var offer = today?.gameObject ?? next?.gameObject ?? panel;
        if (!ReferenceEquals(dailyBonusSeen, offer))
        {
            dailyBonusSeen = offer;
            wantsDailyBonusAd = rand.Range(0f, 1f) < dailyBonusAdChance;
        }
        bool video = wantsDailyBonusAd && AdsClient.Instance?.IsReady() == true;
        if (today != null) return video && Visible(panel, "Claimx2Button") is { } x2 ? x2 : today;
        if (next != null && video) return next;
        return Visible(panel, "CloseButton");
    }

    // ---- End screens ----

    /// <summary>How often the player takes an end screen's advertisement for extra gold.</summary>
    public float endScreenAdChance = 0.3f;
    private GameObject? endScreenSeen;
    private bool wantsEndScreenAd;

    private static (GameObject panel, UIButton? ad, UIButton? next)? EndScreen(UIManager ui)
    {
        if (ui.endWinPanel is { activeInHierarchy: true } win)
            return (win, Button(win, "WatchAds"), Button(win, "ContinueWinGame"));
        if (ui.endLosePanel is { activeInHierarchy: true } lose)
            return (lose, Button(lose, "WatchAds"), Button(lose, "ContinueLoseGame"));
        if (ui.end2PlayerPanel is { activeInHierarchy: true } duelEnd)
            return (duelEnd, null, Button(duelEnd, "Continue2PlayerGame"));
        return null;
    }

    /// <summary>Continue after a win, replay after a loss; now and then the advertisement first.</summary>
    private void ActOnEndScreen(GameObject panel, UIButton? ad, UIButton? next)
    {
        if (!ReferenceEquals(endScreenSeen, panel))
        {
            endScreenSeen = panel;
            wantsEndScreenAd = rand.Range(0f, 1f) < endScreenAdChance;
        }
        // Controls that are still growing in are not there yet for a person either.
        if (wantsEndScreenAd && Shown(ad) && ad!.interactable)
        {
            ClickWhenNoticed(ad);
            return;
        }
        // Gold enough for the next step: home, and on to the shop; or now and then back to the menu,
        // where a lit missions badge draws the player in.
        bool missionVisit = takesMissions && missionVisitEvery > 0 && (wins + losses) % missionVisitEvery == 0;
        // A duel player goes on to the next duel, and home to the menu now and then, to start one from there.
        bool goHome = duelSides != DuelSide.None ? missionVisitEvery > 0 && duels % missionVisitEvery == 0 : WantsToShop() || missionVisit;
        if (goHome && Button(panel, "BackButton") is { } home && Shown(home))
        {
            ClickWhenNoticed(home);
            return;
        }
        if (Shown(next)) ClickWhenNoticed(next);
        else Hover();
    }

    private static bool Shown(UIButton? button) =>
        button is { isActiveAndEnabled: true } && button.transform.lossyScale.X >= 0.999f;

    // ---- Results ----

    private void CountResults()
    {
        var gc = GameController.instance;
        if (gc == null) return;
        if (duelSides != DuelSide.None)
        {
            CountDuels();
            return;
        }
        if (gc.stateGame == StateGame.RunningGame && matchLevel == null) matchLevel = gc.level;
        if (gc.stateGame != StateGame.EndGame || matchLevel is not { } played) return;
        if (gc.level > played) wins++;
        else losses++;
        matchLevel = null;
    }

    // ---- Pointer ----

    private void Hover() => world.Input.FeedPointer(pointer, false);

    private void Press(Vector2 at)
    {
        pointer = at;
        world.Input.FeedPointer(at, true);
    }

    private void Release(Vector2 at)
    {
        pointer = at;
        world.Input.FeedPointer(at, false);
        rest = rand.Range(MinRest, MaxRest);
        situation = null;
    }

    // ---- Interface ----

    private static UIButton? Button(GameObject panel, string name) =>
        panel.transform.FindDeep(name)?.gameObject.GetComponent<UIButton>();

    /// <summary>Presses a button on screen once it has been seen for a moment; the release follows next frame.</summary>
    private void ClickWhenNoticed(UIButton? button)
    {
        if (button is not { isActiveAndEnabled: true } || !Noticed(button, Reaction()))
        {
            Hover();
            return;
        }
        pressedButton = button;
        Press(ScreenPointOf(button));
    }

    private Vector2 ScreenPointOf(UIButton button)
    {
        var p = button.transform.position;
        return UIScreen.ReferenceToScreen(world, new Vector2(p.X, p.Y));
    }

    // A person takes a moment to see what changed before acting on it.
    private bool Noticed(object? what, float reaction)
    {
        if (!ReferenceEquals(what, situation))
        {
            situation = what;
            situationAge = 0f;
            situationReaction = reaction;
        }
        return situationAge >= situationReaction;
    }

    private float Reaction() => (SlowReaction + (FastReaction - SlowReaction) * skill) * rand.Range(0.8f, 1.3f);

    // ---- Items ----

    /// <summary>The share of health below which an owned heal is used.</summary>
    private const float HealBelow = 0.5f;
    /// <summary>How often an arrow on the string is made piercing, when a pierce is owned.</summary>
    private const float PierceChance = 0.2f;
    private GameObject? pierceRolledFor;
    private bool pierceWanted;

    /// <summary>
    /// An owned item a person would reach for now: a heal when badly hurt, a shield while an enemy
    /// draws, the rain against two enemies or more or a landed boss, and now and then a pierce for the next shot.
    /// Items are only used from stock, never bought.
    /// </summary>
    private UIButton? ItemToUse()
    {
        var ui = UIManager.instance;
        var gc = GameController.instance;
        var hero = Manager.instance?.player;
        if (ui == null || gc is not { stateGame: StateGame.RunningGame } || Manager.instance is not { isPause: false }) return null;
        if (hero is not { isDestroyed: false, isDie: false }) return null;
        if (gc.heal > 0 && hero.curHp < HealBelow * hero.hp && Usable(ui.healCollider)) return ui.healCollider;
        var enemies = Enemies();
        if (gc.shield > 0 && !hero.isShield && AnyDrawing(enemies) && Usable(ui.shieldCollider)) return ui.shieldCollider;
        if (gc.buffArrow > 0 && (enemies.Count >= 2 || AnyLandedBoss(enemies)) && Usable(ui.buffArrowCollider)) return ui.buffArrowCollider;
        if (gc.pierce > 0 && hero.bow?.currentArrow is { } nocked && Usable(ui.pierceCollider))
        {
            // Decided once for each arrow, and kept until the press lands.
            if (nocked != pierceRolledFor)
            {
                pierceRolledFor = nocked;
                pierceWanted = rand.value < PierceChance;
            }
            if (pierceWanted && nocked.GetComponent<ArrowController>() is { isPierce: false }) return ui.pierceCollider;
        }
        return null;
    }

    private static bool Usable(UIButton? button) => button is { isActiveAndEnabled: true, interactable: true };

    private static bool AnyDrawing(List<EnemyController> enemies)
    {
        foreach (var e in enemies)
            if (e.isFiring) return true;
        return false;
    }

    private static bool AnyLandedBoss(List<EnemyController> enemies)
    {
        foreach (var e in enemies)
            if (e is BossController { isJump: false }) return true;
        return false;
    }

    // Filled afresh at each look, so the built-in player allocates nothing per frame.
    private readonly List<EnemyController> standing = new();

    /// <summary>The enemies alive in the arena now.</summary>
    private List<EnemyController> Enemies()
    {
        standing.Clear();
        var characters = Manager.instance?.characterTF;
        if (characters == null) return standing;
        foreach (var root in characters.Children)
            if (!root.gameObject.isDestroyed && root.childCount > 0
                && root.GetChild(0).gameObject.GetComponent<EnemyController>() is { isDestroyed: false, isDie: false } e)
                standing.Add(e);
        return standing;
    }

    // ---- Shooting ----

    private PlayerController? ReadyHero()
    {
        var manager = Manager.instance;
        // In a duel the pointer plays the left archer, on the left half.
        var hero = duelSides != DuelSide.None ? manager?.playerLeft : manager?.player;
        if (GameController.instance is not { stateGame: StateGame.RunningGame } || manager is not { isPause: false }) return null;
        if (hero is not { isDestroyed: false, isDie: false, canFire: true, isFreeze: false }) return null;
        // A draw the hero still holds although no finger does (it lifted while the hero was frozen)
        // is stale: a person simply presses again, and the new press starts a fresh draw.
        return hero.bow is { currentArrow: not null } bow && (bow.isInitial || hero.isClick) ? hero : null;
    }

    /// <summary>The nearest enemy that can be hit now: alive, landed and not behind a raised shield.</summary>
    private EnemyController? Nearest(PlayerController hero)
    {
        EnemyController? best = null;
        float bestDistance = float.MaxValue;
        var from = hero.transform.position;
        foreach (var enemy in Enemies())
        {
            if (enemy is BossController { isJump: true } || enemy.isShield || Head(enemy) == null) continue;
            float d = Vector3.DistanceSquared(enemy.transform.position, from);
            if (d < bestDistance) (best, bestDistance) = (enemy, d);
        }
        return best;
    }

    private static Vector2? Head(StickManController enemy) =>
        enemy.transform.Find(Tags.Head)?.gameObject.GetComponent<Collider2D>() is { } c ? c.bounds.center : null;

    private void BeginDrag(PlayerController hero)
    {
        float sigma = (1f - skill) * MaxErrorDegrees * (MathF.PI / 180f);
        var start = PressPoint(hero.directionFire);
        drag = new Drag
        {
            hero = hero,
            start = start,
            end = start,
            error = sigma * Normal(),
            frames = rand.Range(MinDragFrames, MaxDragFrames + 1),
        };
        Press(start);
    }

    private void ContinueDrag(Drag d)
    {
        var hero = d.hero;
        // The draw was taken away (a jump, a freeze, the end of the match): the finger simply lifts.
        if (hero.isDestroyed || hero.isDie || hero.isFreeze || !hero.canFire || hero.bow is not { isInitial: false } bow)
        {
            Abandon();
            return;
        }
        d.frame++;
        // The aim follows the target while the finger moves, as an eye would.
        if (Aim(hero, bow, d.error) is { } diff) d.end = EndPoint(bow, diff);
        else d.end = d.start;
        float t = MathF.Min(1f, d.frame / (float)d.frames);
        float eased = t * t * (3f - 2f * t);
        var at = Vector2.Lerp(d.start, d.end, eased);
        if (d.frame < d.frames + HoldFrames)
        {
            Press(at);
            return;
        }
        drag = null;
        if (bow.currentArrow != null && d.end != d.start) shots++;
        Release(d.end);
    }

    private void Abandon()
    {
        drag = null;
        Release(pointer);
    }

    /// <summary>The drag that lands the nocked arrow on the target's head, turned by the player's error.</summary>
    private Vector3? Aim(PlayerController hero, BowController bow, float error)
    {
        if (bow.currentArrow != null && GuideDrag(hero, bow) is { } guided) return guided;
        if (SolveElevation(hero, bow) is not { } elevation) return null;
        float max = (Manager.instance?.maxAngleFire ?? 60f) * (MathF.PI / 180f);
        return ShotSolver.DragFor(hero.directionFire, Math.Clamp(elevation + error, -max, max), bow.maxForce);
    }

    /// <summary>The elevation (radians) that lands the nocked arrow on the target's head, led by its drift as far as the skill sees it.</summary>
    private float? SolveElevation(PlayerController hero, BowController bow)
    {
        var target = TargetOf(hero);
        if (target == null || Head(target) is not { } head || bow.currentArrow == null) return null;
        float force = bow.maxForce;
        float gravity = GameController.instance?.gravity ?? 0f;
        float tip = bow.currentArrow.GetComponent<ArrowController>()?.tipLength ?? 0f;
        float max = (Manager.instance?.maxAngleFire ?? 60f) * (MathF.PI / 180f);
        var from = bow.currentArrow.transform.position;
        float dt = world.Time.fixedDeltaTime;
        var aimAt = head;
        float elevation = 0f;
        // Twice: the lead moves the point, which changes the flight time a little.
        for (int i = 0; i < 2; i++)
        {
            elevation = ShotSolver.Elevation(bow, hero.directionFire, from, aimAt, force, gravity, dt, tip, max);
            float seconds = ShotSolver.Crossing(bow, hero.directionFire, from, aimAt.X, elevation, force, gravity, dt, tip).seconds;
            aimAt = head + new Vector2(0f, skill * Drift(target, seconds));
        }
        return elevation;
    }

    /// <summary>How far a drifting enemy rises (or sinks) in this many seconds, turning at the edges of its band as it does.</summary>
    private float Drift(StickManController enemy, float seconds)
    {
        if (!enemy.isMove || enemy.isFreeze || enemy.speed <= 0f) return 0f;
        float cy = world.MainCamera?.transform.position.Y ?? 0f;
        float y = enemy.transform.position.Y, start = y, dir = enemy.dirMove.Y >= 0f ? 1f : -1f;
        const float step = 1f / 60f;
        for (float t = 0f; t < seconds; t += step)
        {
            if (y <= cy - enemy.maxMoveDistance) dir = 1f;
            else if (y >= cy + enemy.maxMoveDistance) dir = -1f;
            y += dir * enemy.speed * MathF.Min(step, seconds - t);
        }
        return y - start;
    }

    /// <summary>Open ground on the hero's own half, clear of every button.</summary>
    private Vector2 PressPoint(DirectionFire direction)
    {
        var s = world.Screen;
        float x = direction == DirectionFire.Left ? 0.7f : 0.3f;
        var router = UIInputRouter.For(world);
        var at = new Vector2(s.width * x, s.height * 0.55f);
        for (int i = 0; i < 8 && router.IsOverUI(at); i++) at.Y -= s.height * 0.05f;
        return at;
    }

    private Vector2 EndPoint(BowController bow, Vector3 diff)
    {
        var cam = world.MainCamera;
        if (cam == null) return pointer;
        var screen = cam.WorldToScreenPoint(bow.startPos + diff);
        var s = world.Screen;
        // A duel's drag that strays onto the other half would wait there for its lift: it stays on its own.
        float right = duelSides != DuelSide.None ? s.width / 2f - 1f : s.width - 1;
        return new Vector2(Math.Clamp(screen.X, 0f, right), Math.Clamp(screen.Y, 0f, s.height - 1));
    }

    // Box–Muller on the player's own source.
    private float Normal()
    {
        float u = MathF.Max(rand.value, 1e-7f);
        float v = rand.value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
