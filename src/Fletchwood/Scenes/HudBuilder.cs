/*
 * Builds the whole interface under one canvas and fills in the UIManager that drives it. Build is
 * the entry point: it sets the shared UiKit's layer, runs the builders for that layer, and moves
 * on from HUD to menus, overlays and the balances on top. Within the overlays, the order of calls
 * decides what covers what. The kit also carries buttons from one builder to another, and the back
 * buttons that builders return are collected for HudKeyboard, which is therefore connected near
 * the end. The templates at the bottom are separate: they describe coins and floating texts that
 * are created in the game world during play.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Platform.Animation;
using Fletchwood.Fighters;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.CrossPromotion;

namespace Fletchwood.Scenes;

/// <summary>
/// Lays out the interface of a campaign match on the canvas and wires every piece into the
/// <see cref="UIManager"/>: the HUD, the balances, the main menu (<see cref="MenuBuilder"/>), the pause
/// menu, the resume countdown, the revive offer, the reward pop-ups, the aim line and the win fireworks.
/// </summary>
public static class HudBuilder
{
    // Interface sorting layers, back to front.
    public const int HudLayer = 0;
    /// <summary>
    /// Holds the main menu and the screens opened from it, such as the shop, missions and settings,
    /// above the match HUD.
    /// </summary>
    public const int MenuLayer = 2;
    /// <summary>
    /// Holds what interrupts the game or the menus: pause, revive, end screens, notices and
    /// questions.
    /// </summary>
    public const int OverlayLayer = 3;
    /// <summary>Above every panel: the balances that rewards fly into.</summary>
    public const int TopLayer = 4;
    /// <summary>
    /// Shared by the headshot banner and the damage numbers, so neither kind is ranked above the
    /// other.
    /// </summary>
    private const int FloatingTextOrder = 40;

    /// <summary>
    /// The figure is the skeleton shown in the shop, end screens and daily bonus; with null, the
    /// end screens are built without a character.
    /// </summary>
    public static UIManager Build(Transform canvas, HudLayout layout, SkeletonData? figure = null)
    {
        // The interface's own sounds play from the canvas.
        canvas.gameObject.AddComponent<AudioSource>();
        // Reuses a UIManager that is already on the canvas. A second one would split the wiring,
        // with some fields set on one and some on the other.
        var ui = canvas.gameObject.GetComponent<UIManager>() ?? canvas.gameObject.AddComponent<UIManager>();
        var kit = new UiKit(layout);
        ui.levelWord = layout.texts["level"];
        ui.bestWord = layout.texts["best"];

        // The kit's layer is a running setting: what is built next takes the current value, so a
        // call moved past one of these assignments changes layer.
        kit.layer = HudLayer;
        ui.poolUI = new GameObject("PoolUI", canvas).transform;
        BuildGameplay(kit, canvas, ui);
        DuelBuilder.BuildHud(kit, canvas, ui);
        BuildAim(kit, canvas, ui);

        kit.layer = MenuLayer;
        MenuBuilder.BuildMainMenu(kit, canvas, ui);
        var skinsShopBack = ShopBuilder.Build(kit, canvas, ui, figure);
        var missionsBack = MissionBuilder.Build(kit, canvas, ui);
        var spinBack = LuckySpinBuilder.Build(kit, canvas, ui);
        var settingsBack = SettingBuilder.Build(kit, canvas, ui);
        BlackListBuilder.BuildMenuTile(kit, ui);
        RankingBuilder.BuildMenuButton(kit, ui);
        var leaderboardBack = RankingBuilder.BuildLeaderboard(kit, canvas, ui);

        // From here on, a later call is drawn over an earlier one in the same layer, so keep the
        // order when adding a panel.
        kit.layer = OverlayLayer;
        var resume = BuildPauseMenu(kit, canvas, ui);
        // Over the pause menu and the duel it pauses.
        var controlsClose = ControlsCardBuilder.Build(kit, canvas, ui);
        BuildResumeCountdown(kit, canvas, ui);
        BuildRevive(kit, canvas, ui);
        // The list is kept with the topmost screen first. It starts as win, lose; the duel's end
        // is appended, then daily bonus, black list and rating are put in front in turn, giving
        // rating, black list, daily bonus, win, lose, duel.
        var backs = EndScreenBuilder.Build(kit, canvas, ui, figure);
        backs = [.. backs, DuelBuilder.BuildEnd(kit, canvas, ui, figure)];
        // Over the win screen, under whatever opens over it.
        BuildFireworks(kit, canvas, ui);
        // Over the end screens it opens on; Esc closes it before it leaves the end screen.
        backs = [DailyBonusBuilder.Build(kit, canvas, ui, figure), .. backs];
        // Over the end screens a cleared window opens on; under the pop-ups of its prizes.
        backs = [BlackListBuilder.Build(kit, canvas, ui), .. backs];
        // Over the end screens, whose balances open it too; under the pop-ups its purchases raise.
        var currencyShopBack = CurrencyShopBuilder.Build(kit, canvas, ui);
        // Over the end screens, whose rewards and notices they show; below the quit question, which
        // Esc may raise over them.
        MenuBuilder.BuildNotice(kit, canvas, ui);
        MenuBuilder.BuildGoldBonus(kit, canvas, ui);
        MenuBuilder.BuildDiamondBonus(kit, canvas, ui);
        // Over the notice, whose closing may raise it.
        backs = [RankingBuilder.BuildRate(kit, canvas), .. backs];
        var stay = BuildQuitQuestion(kit, canvas, ui);

        // The balances are built last and on their own layer, so they stay visible over the end
        // screens and pop-ups that pay into them.
        kit.layer = TopLayer;
        BuildBalances(kit, canvas, ui);
        RankingBuilder.BuildShareNotice(kit, canvas, ui);

        // Can only be filled in now, since it needs buttons and panels from nearly all the
        // builders above.
        var keys = canvas.gameObject.AddComponent<HudKeyboard>();
        // The pause buttons were left on the kit by BuildGameplay and DuelBuilder.BuildHud; the
        // campaign and the duel have one each.
        keys.pauseButton = kit.pauseButton;
        keys.duelPauseButton = kit.duelPauseButton;
        keys.resumeButton = resume;
        keys.quitButton = kit.quitButton;
        keys.stayButton = stay;
        keys.controlsClose = controlsClose;
        // The overlays' back buttons come before those of the menu screens, which lie on a lower
        // layer.
        keys.backButtons = [.. backs, skinsShopBack, missionsBack, spinBack, settingsBack, leaderboardBack];
        // Stays null if no notice panel was stored, rather than failing here.
        keys.notice = ui.notiPanel?.GetComponent<NotiPanel>();
        keys.currencyShopBack = currencyShopBack;
        // The exclamation marks only quiet the compiler and check nothing at run time, so these
        // panels must have been built by now; a missing one would enter the list as null.
        keys.covers = [ui.revivePanel!, ui.pausePanel!, ui.mainPanel!, ui.notiPanel!, ui.getGoldBonusPanel!, ui.getDiamondBonusPanel!,
            ui.shopPurchasePanel!, ui.controlsPanel!];
        new GameObject("ShowFps", canvas).AddComponent<ShowFps>();
        // The scene opens on the main menu.
        ui.gameplayPanel?.SetActive(false);
        return ui;
    }

    // ---- HUD ----

    private static void BuildGameplay(UiKit k, Transform canvas, UIManager ui)
    {
        // The score, the experience bar, the boss banner and the item buttons hang from this one
        // panel, so switching it off hides the campaign HUD in one step.
        var panel = k.Node(canvas, "GameplayPanel", Vector2.Zero);
        ui.gameplayPanel = panel;

        var topLeft = k.Node(panel.transform, "TopLeft", Vector2.Zero);
        topLeft.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, 1);
        // Shared by the button and the level label. The button reaches 48 right of this point and
        // the label starts at 72, leaving a gap of 24.
        var pauseAt = HudLayout.V(k.layout.pauseButton);
        var pause = k.Button(topLeft.transform, "PauseButton", pauseAt, new Vector2(96, 96), k.C(p => p.panel), ui.PressedPauseGame);
        k.Icon(pause.transform, "Glyph", Vector2.Zero, IconKind.Pause, 50, Color.white);
        k.pauseButton = pause;
        ui.levelTxtIngame = k.Text(topLeft.transform, "LevelTxt", pauseAt + new Vector2(72, 0), "", 44, k.C(p => p.text), TextAlign.Left);

        ui.scoreTxtIngame = k.Text(panel.transform, "ScoreTxt", new Vector2(0, k.layout.scoreY), "0", 76, k.C(p => p.text));

        var barSize = HudLayout.V(k.layout.expBarSize);
        // The holder is 12 larger than the bar in both directions, which leaves a border of 6
        // round the fill.
        var holder = k.Box(panel.transform, "ExpBar", new Vector2(0, k.layout.expBarY), barSize + new Vector2(12, 12), k.C(p => p.barBack), 1f, shadow: true);
        ui.progressBarIngame = k.Fill(holder.transform, "Fill", barSize, k.C(p => p.expFill));
        ui.progressBarIngame.fillAmount = 0f;

        BuildBossBanner(k, panel.transform, ui);
        BuildItems(k, panel.transform, ui);
    }

    /// <summary>The four item buttons in the bottom-left corner, clear of where the hero's drag starts.</summary>
    private static void BuildItems(UiKit k, Transform panel, UIManager ui)
    {
        var items = k.layout.items;
        // UIManager gets the same layout prices that are printed on the buttons below, so the tag
        // and the price it works with come from one setting.
        ui.shieldPrice = items.shieldPrice;
        ui.healPrice = items.healPrice;
        ui.piercePrice = items.piercePrice;
        ui.buffArrowPrice = items.buffArrowPrice;

        var corner = k.Node(panel, "BottomLeftItems", Vector2.Zero);
        corner.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, -1);
        var first = HudLayout.V(items.first);
        // The buttons stand at first plus 0, 1, 2 and 3 steps: with a spacing of 130, they are 0,
        // 130, 260 and 390 to the right of the first.
        var step = new Vector2(items.spacing, 0);

        // ItemButton's tuple is unpacked by position as button, count label, price tag, mask. The
        // four assignments must keep that order, which is easy to upset because the names differ
        // only by item.
        var shield = ItemButton(k, corner.transform, "ShieldButton", first, IconKind.ShieldItem, HudLayout.C(items.shield),
            HudLayout.C(items.shieldFace), items.shieldPrice, ui.PressedShieldBtnModeCampain);
        (ui.shieldCollider, ui.shieldTxtModeCampainPanel, ui.valueShieldModeCampain, ui.shieldMaskImgModeCampainPanel) = shield;
        var heal = ItemButton(k, corner.transform, "HealButton", first + step, IconKind.HealItem, HudLayout.C(items.heal),
            Color.white, items.healPrice, ui.PressedHealBtnModeCampain);
        (ui.healCollider, ui.healTxtModeCampainPanel, ui.valueHealModeCampain, ui.healMaskImgModeCampainPanel) = heal;
        var pierce = ItemButton(k, corner.transform, "PierceButton", first + 2 * step, IconKind.PierceItem, HudLayout.C(items.pierce),
            HudLayout.C(items.piercePlate), items.piercePrice, ui.PressedPierceBtnModeCampain);
        (ui.pierceCollider, ui.pierceTxtModeCampainPanel, ui.valuePierceModeCampain, ui.pierceMaskImgModeCampainPanel) = pierce;
        var rain = ItemButton(k, corner.transform, "BuffArrowButton", first + 3 * step, IconKind.ArrowRain, HudLayout.C(items.buffArrow),
            Color.white, items.buffArrowPrice, ui.PressedBuffArrowBtn);
        (ui.buffArrowCollider, ui.buffArrowTxtModeCampainPanel, ui.valueBuffArrowModeCampain, ui.buffArrowMaskImgModeCampainPanel) = rain;

        // The rain's cooldown drains its grey from the top down.
        var drain = ui.buffArrowMaskImgModeCampainPanel.gameObject.AddComponent<TweenFill>();
        drain.image = ui.buffArrowMaskImgModeCampainPanel;
        drain.from = 1f;
        drain.to = 0f;
    }

    /// <summary>One item button: the icon, then the grey mask over it, the stock in the top-right corner and the price along the bottom.</summary>
    private static (UIButton, UILabel, GameObject, UIImage) ItemButton(UiKit k, Transform parent, string name, Vector2 at, IconKind icon,
        Color tint, Color detail, int price, Action onClick)
    {
        // The sizes and offsets below derive from this one value, apart from small fixed margins,
        // so the button can be resized from the layout.
        float size = k.layout.items.size;
        var button = k.Button(parent, name, at, new Vector2(size, size), k.C(p => p.panel), onClick);
        k.Icon(button.transform, "Icon", new Vector2(0, 6), icon, size * 0.62f, tint, detail);

        // Built after the icon and before the count and price, so it greys the icon while both
        // texts stay readable. It starts full, covering the whole button, and its vertical fill
        // lets it shrink along the height.
        var mask = k.Box(button.transform, "Mask", Vector2.Zero, new Vector2(size, size), HudLayout.C(k.layout.items.mask), 0.45f, shadow: false);
        mask.fillMethod = FillMethod.Vertical;
        mask.fillAmount = 1f;

        // With a size of 100, the text ends at (36, 34) from the centre, just inside the top-right
        // corner, and grows leftwards because it is right-aligned.
        var count = k.Text(button.transform, "Count", new Vector2(size * 0.5f - 14, size * 0.5f - 16), "", 34, k.C(p => p.text), TextAlign.Right);

        // With a size of 100, the tag's centre is at -34; its pill is 34 high and so spans -51 to
        // -17, overlapping the bottom edge slightly.
        var tag = k.Node(button.transform, "Price", new Vector2(0, -size * 0.5f + 16));
        k.Box(tag.transform, "Pill", Vector2.Zero, new Vector2(size - 8, 34), k.C(p => p.barBack), 1f, shadow: false);
        k.Icon(tag.transform, "Coin", new Vector2(-size * 0.5f + 24, 0), IconKind.Coin, 26, Color.white);
        k.Text(tag.transform, "Value", new Vector2(12, 0), price.ToString(), 26, k.C(p => p.gold));
        // Hidden at first. The tag is returned as a whole object, so pill, coin and number are
        // switched together.
        tag.SetActive(false);
        return (button, count, tag, mask);
    }

    private static void BuildBossBanner(UiKit k, Transform parent, UIManager ui)
    {
        var banner = k.Node(parent, "AnimBoss", Vector2.Zero);
        ui.animBoss = banner;

        // The first child is the entrance warning.
        var warning = k.Node(banner.transform, "Warning", new Vector2(0, 150));
        k.Box(warning.transform, "Strip", Vector2.Zero, new Vector2(4000, 170), new Color(0.35f, 0.03f, 0.06f, 0.82f), 0f, shadow: false);
        k.Icon(warning.transform, "SkullLeft", new Vector2(-250, 0), IconKind.Skull, 110, new Color(0.96f, 0.93f, 0.86f));
        k.Icon(warning.transform, "SkullRight", new Vector2(250, 0), IconKind.Skull, 110, new Color(0.96f, 0.93f, 0.86f));
        k.Text(warning.transform, "Title", Vector2.Zero, k.T("boss"), 120, k.C(p => p.bossFill));

        // Sits where the campaign score is, and its bar where the experience bar is, so the banner
        // is meant to take their place and not to be shown beside them.
        var bar = k.Node(banner.transform, "BossBar", new Vector2(0, k.layout.scoreY));
        ui.nameBoss = k.Text(bar.transform, "NameBoss", new Vector2(0, 12), "", 46, k.C(p => p.text));
        var size = HudLayout.V(k.layout.boss.barSize);
        // The parent is already at scoreY, so only the difference is added. With scoreY 460 and
        // expBarY 400, the offset is -60 and the bar lands at 400, level with the experience bar.
        var back = k.Box(bar.transform, "Back", new Vector2(0, k.layout.expBarY - k.layout.scoreY), size + new Vector2(12, 12), k.C(p => p.barBack), 1f, shadow: true);
        // Placed 40 beyond the bar's left end: a 600 wide bar puts it at -340.
        k.Icon(back.transform, "Skull", new Vector2(-size.X / 2 - 40, 0), IconKind.Skull, 56, new Color(0.96f, 0.93f, 0.86f));
        ui.healthBar = k.Fill(back.transform, "Fill", size, k.C(p => p.bossFill));

        var fill = ui.healthBar.gameObject.AddComponent<TweenFill>();
        fill.image = ui.healthBar;
        fill.from = 0f;
        fill.to = 1f;
        fill.duration = k.layout.boss.fillSeconds;
        fill.ease = Ease.OutQuad;
        // Disabled so that it does not run while the banner is built. UIManager holds it as
        // healthBoss and can enable it to fill the bar from empty to full.
        fill.enabled = false;
        ui.healthBoss = fill;

        var animator = banner.AddComponent<ClipAnimator>();
        animator.ignoreTimeScale = false;
        // One beat lasts 0.7 seconds. The last key equals the first, so the loop restarts without
        // a jump.
        var pulse = new UIClip(UIManager.BossAppearClip) { loop = true }
            .Scale("Warning", 0f, Vector3.One)
            .Scale("Warning", 0.35f, new Vector3(1.08f, 1.08f, 1f))
            .Scale("Warning", 0.7f, Vector3.One)
            .WithEase("Warning", ClipProperty.Scale, Ease.InOutSine);
        animator.AddClip(pulse);
        // The pulse waits until the animator is enabled, even if the banner itself is already
        // active.
        animator.enabled = false;
        banner.AddComponent<AudioSource>().clip = k.layout.boss.sound;
        banner.SetActive(false);
    }

    private static void BuildBalances(UiKit k, Transform canvas, UIManager ui)
    {
        // Anchored to the top-right corner, so the balances keep their distance from the edge on
        // wide and narrow views alike.
        var topRight = k.Node(canvas, "TopRight", Vector2.Zero);
        topRight.AddComponent<ScreenCornerAnchor>().corner = new Vector2(1, 1);
        ui.topRight = topRight.transform;

        // The returned transform is the icon's position, which is what a flying reward needs as
        // its target; the label and effect come back through the out arguments.
        ui.goldMainPanel = Counter(k, topRight.transform, "GoldMainPanel", HudLayout.V(k.layout.goldCounter), IconKind.Coin,
            k.C(p => p.gold), "CoinBtn", ui.PressedCoinBtn, out var goldTxt, out var goldFx);
        ui.goldTxtMainPanel = goldTxt;
        ui.goldEffectMainPanel = goldFx;
        ui.diamondMainPanel = Counter(k, topRight.transform, "DiamondMainPanel", HudLayout.V(k.layout.diamondCounter), IconKind.Diamond,
            k.C(p => p.diamond), "DiamonBtn", ui.PressedDiamonBtn, out var diamondTxt, out var diamondFx);
        ui.diamondTxtMainPanel = diamondTxt;
        ui.diamondEffectMainPanel = diamondFx;
    }

    /// <summary>
    /// A balance: the icon sits on the counter's own point, which is where coins land. The pill is a
    /// button that opens the currency shop; its press box takes in the icon too.
    /// </summary>
    private static Transform Counter(UiKit k, Transform parent, string name, Vector2 at, IconKind icon, Color tint,
        string buttonName, Action onClick, out UILabel label, out ParticleEffect fx)
    {
        var root = k.Node(parent, name, at);
        var pill = k.Button(root.transform, buttonName, new Vector2(92, 0), new Vector2(230, 62), k.C(p => p.barBack), onClick);
        // The pill's drawn box is the button's target, so the rounding is set there and not on the
        // button.
        pill.target!.roundness = 1f;
        // Set after creation so that only the press box grows. Centred on 92 and 250 wide, it
        // spans -33 to 217, and its left end meets the left edge of the 66 wide icon at 0; the
        // drawn pill starts at -23.
        pill.size = new Vector2(250, 70);
        k.Icon(root.transform, "Icon", Vector2.Zero, icon, 66, tint);
        label = k.Text(root.transform, "Txt", new Vector2(46, 0), "0", 40, k.C(p => p.text), TextAlign.Left);
        var fxGo = k.Node(root.transform, "Effect", Vector2.Zero);
        fx = fxGo.AddComponent<ParticleEffect>();
        fx.space = RenderSpace.Interface;
        // The effect is not made through the kit's drawing helpers, so it has to take the current
        // layer and the next order itself. Being last, it sparks over the icon and the number.
        fx.sortingLayer = k.layer;
        fx.sortingOrder = k.NextOrder();
        fx.look = EffectLook.Spark;
        fx.startRotation = 90f;
        fx.size = 36f;
        fx.duration = 0.5f;
        return root.transform;
    }

    private static void BuildAim(UiKit k, Transform canvas, UIManager ui)
    {
        var colour = k.C(p => p.aimLine);
        // A bare UILine, which must be given its layer and order by hand. It is built after the
        // gameplay and duel panels and outside both of them, so it does not depend on either being
        // active.
        var line = k.Node(canvas, "LinePoint", Vector2.Zero).AddComponent<UILine>();
        line.color = colour;
        line.thickness = 7f;
        line.sortingLayer = k.layer;
        line.sortingOrder = k.NextOrder();
        ui.linePoint = line;
        // The two ends are told apart by shape: the start is an open ring, the end a ring with a
        // filled centre.
        ui.startPoint = Marker(k, canvas, "StartPoint", colour, hollow: true);
        ui.endPoint = Marker(k, canvas, "EndPoint", colour, hollow: false);
        // Line and markers are separate objects that all start hidden, so showing the aim means
        // switching on all three.
        line.gameObject.SetActive(false);
    }

    private static Transform Marker(UiKit k, Transform parent, string name, Color colour, bool hollow)
    {
        var go = k.Node(parent, name, Vector2.Zero);
        var art = go.AddComponent<DrawnRenderer>();
        art.space = RenderSpace.Interface;
        art.sortingLayer = k.layer;
        art.sortingOrder = k.NextOrder();
        // Runs when the marker is drawn and reads the transform's position then, so moving the
        // transform is enough to move the marker. The colour and shape are captured once, when it
        // is built.
        art.draw = (c, t) =>
        {
            var o = new Vector2(t.position.X, t.position.Y);
            c.Ring(o, 26f, 34f, colour);
            // The disc is smaller than the ring, so a gap stays visible between the two.
            if (!hollow) c.Circle(o, 16f, colour);
        };
        go.SetActive(false);
        return go.transform;
    }

    private static void BuildFireworks(UiKit k, Transform canvas, UIManager ui)
    {
        var fx = k.Node(canvas, "FxWin", new Vector2(0, 180));
        var burst = k.Node(fx.transform, "FireWork1", Vector2.Zero).AddComponent<FireworkBurst>();
        burst.sortingLayer = k.layer;
        burst.sortingOrder = k.NextOrder();
        var bang = fx.AddComponent<AudioSource>();
        bang.clip = k.layout.fireworks.sound;
        bang.volume = k.layout.fireworks.volume;
        // Sits on the same object as the sound, with the burst as a child, so the one object
        // stored in fxWin turns the whole show on and off.
        var controller = fx.AddComponent<FireWorkController>();
        controller.fireWork1 = burst;
        controller.maxTimeSpawn = k.layout.fireworks.maxTimeSpawn;
        fx.SetActive(false);
        ui.fxWin = fx;
    }

    // ---- Overlays ----

    private static UIButton BuildPauseMenu(UiKit k, Transform canvas, UIManager ui)
    {
        var panel = k.Overlay(canvas, "PausePanel2");
        // Mind the names: pausePanel2 is this pause menu, while pausePanel is the "get ready"
        // countdown that BuildResumeCountdown makes.
        ui.pausePanel2 = panel;
        // Taller by the controls row at the bottom; everything else sits as before, raised by half of it.
        const float Lift = 60;
        // The card spans 310 above and below the centre. With Lift at 60, resume sits at 40, home
        // at -100 and the controls row at -220; that last one is 90 high and ends at -265, inside
        // the card.
        k.Card(panel.transform, new Vector2(620, 620));
        k.Icon(panel.transform, "Glyph", new Vector2(0, 165 + Lift), IconKind.Pause, 64, k.C(p => p.mutedText));
        k.Text(panel.transform, "Title", new Vector2(0, 95 + Lift), k.T("paused"), 66, k.C(p => p.text));
        var resume = k.Button(panel.transform, "ResumeButton", new Vector2(0, -20 + Lift), new Vector2(400, 110), k.C(p => p.accept), ui.PressedResumeGame);
        k.Icon(resume.transform, "Glyph", new Vector2(-110, 0), IconKind.Play, 50, Color.white);
        k.Text(resume.transform, "Label", new Vector2(30, 0), k.T("resume"), 52, Color.white);
        var home = k.Button(panel.transform, "HomeButton", new Vector2(0, -160 + Lift), new Vector2(400, 110), k.C(p => p.decline), ui.PressedHomeGame);
        k.Icon(home.transform, "Glyph", new Vector2(-110, 0), IconKind.Home, 54, Color.white, k.C(p => p.decline));
        k.Text(home.transform, "Label", new Vector2(30, 0), k.T("home"), 52, Color.white);
        ControlsCardBuilder.BuildPauseButton(k, panel.transform, new Vector2(0, -280 + Lift), new Vector2(400, 90), ui);
        panel.SetActive(false);
        // Returned so that the keyboard can press the same button as the player does, and resuming
        // has a single path.
        return resume;
    }

    private static void BuildResumeCountdown(UiKit k, Transform canvas, UIManager ui)
    {
        // Dimmed only lightly, so the player can see the match again before it goes on.
        var panel = k.Overlay(canvas, "PausePanel", dimAlpha: 0.35f);
        ui.pausePanel = panel;
        k.Text(panel.transform, "Title", new Vector2(0, 150), k.T("getReady"), 64, k.C(p => p.text));
        // The controller lives on the panel it is given, so it belongs to the panel's active state
        // and can close the panel itself.
        var controller = panel.AddComponent<PauseController>();
        controller.pausePanel = panel;
        controller.timeCountDown = k.layout.resume.timeCountDown;
        controller.time = k.Text(panel.transform, "Time", new Vector2(0, 10), "", 200, k.C(p => p.gold));
        panel.SetActive(false);
    }

    private static void BuildRevive(UiKit k, Transform canvas, UIManager ui)
    {
        var panel = k.Overlay(canvas, "RevivePanel");
        ui.revivePanel = panel;
        k.Card(panel.transform, new Vector2(760, 600));
        k.Icon(panel.transform, "Heart", new Vector2(0, 210), IconKind.Heart, 96, k.C(p => p.heart));
        k.Text(panel.transform, "Title", new Vector2(0, 120), k.T("reviveTitle"), 66, k.C(p => p.text));

        // Created before the buttons, because their handlers are its own methods and not
        // UIManager's, unlike the other overlays here.
        var controller = panel.AddComponent<ReviveController>();
        controller.revivePanel = panel;
        controller.timeCountDown = k.layout.revive.timeCountDown;
        controller.time = k.Text(panel.transform, "Time", new Vector2(0, 20), "", 110, k.C(p => p.gold));
        // The bar is 12 larger than its fill in both directions, leaving a border of 6 round it.
        var bar = k.Box(panel.transform, "Progress", new Vector2(0, -60), new Vector2(532, 40), k.C(p => p.barBack), 1f, shadow: false);
        controller.progress = k.Fill(bar.transform, "Fill", new Vector2(520, 28), k.C(p => p.heart));

        var revive = k.Button(panel.transform, "ReviveButton", new Vector2(0, -160), new Vector2(440, 110), k.C(p => p.accept),
            controller.PressedReviveBtn);
        // No advertisement-ready gate here: a press with no video loaded halts the countdown and
        // leaves the decline control as the way on, which must stay reachable.
        k.Icon(revive.transform, "Video", new Vector2(-125, 0), IconKind.Video, 46, Color.white, k.C(p => p.accept));
        k.Text(revive.transform, "Label", new Vector2(35, 0), k.T("revive"), 54, Color.white);

        // The box is clear, so only the words show, but the press area is still 300 by 64.
        var decline = k.Button(panel.transform, "NoThanks", new Vector2(0, -255), new Vector2(300, 64), Color.clear, controller.PressedNoThanksBtn);
        k.Text(decline.transform, "Label", Vector2.Zero, k.T("noThanks"), 40, k.C(p => p.mutedText));
        // The controller keeps the whole button object, so it can show or hide the decline option
        // on its own.
        controller.noThankBtn = decline.gameObject;
        controller.crossPromotionHolder = k.Node(panel.transform, "CrossPromotion", new Vector2(480, 150));
        var reviveIcon = PromotionBuilder.Slot(k, panel, controller.crossPromotionHolder, PromotionSlotKind.Revive, new Vector2(150, 150));
        // Without a promotion manager, the panel is still complete; the icon is just not
        // registered. The manager has to be on the canvas before Build runs for this to find it.
        if (CrossPromotionManager.instance is { } promotion) promotion.sprIconRevive = reviveIcon;
        panel.SetActive(false);
    }

    private static UIButton BuildQuitQuestion(UiKit k, Transform canvas, UIManager ui)
    {
        var panel = k.Overlay(canvas, "QuitPanel");
        ui.quitPanel = panel;
        k.Card(panel.transform, new Vector2(620, 420));
        k.Text(panel.transform, "Title", new Vector2(0, 100), k.T("quitTitle"), 60, k.C(p => p.text));
        var yes = k.Button(panel.transform, "QuitYes", new Vector2(-140, -60), new Vector2(240, 110), k.C(p => p.decline), ui.PressedQuitYes);
        k.Text(yes.transform, "Label", Vector2.Zero, k.T("quit"), 50, Color.white);
        var no = k.Button(panel.transform, "QuitNo", new Vector2(140, -60), new Vector2(240, 110), k.C(p => p.accept), ui.PressedQuitNo);
        k.Text(no.transform, "Label", Vector2.Zero, k.T("stay"), 50, Color.white);
        panel.SetActive(false);
        // The stay button is returned and not the quit one, so the keyboard's shortcut here is the
        // choice that keeps the game open.
        return no;
    }

    // ---- Templates ----

    /// <summary>A kill coin: it bounces on the arena's ground and walls and passes through fighters.</summary>
    public static Prefab CoinTemplate(HudLayout layout) => new("Coin", parent =>
    {
        // The body of this function makes one coin whenever the prefab is asked for a new object,
        // in the world that is current at that moment. The Debris layer is what lets the coin pass
        // through fighters.
        var go = new GameObject(World.Current, "Coin", parent) { layer = Layers.Debris };
        // Used for both the drawing and the collider, so the coin bounces where its edge is seen.
        float r = layout.coins.radius;
        var art = go.AddComponent<DrawnRenderer>();
        art.sortingLayer = SortingLayers.Effects;
        art.draw = (c, t) =>
        {
            var p = t.position;
            // Follows the object's scale, so the coin changes size as the tween runs. The absolute
            // value keeps the radius positive under a mirrored parent: a radius of 0.2 at scale
            // -0.5 is drawn as 0.1.
            HudArt.Coin(c, new Vector2(p.X, p.Y), r * MathF.Abs(t.lossyScale.Y));
        };
        var body = go.AddComponent<Rigidbody2D>();
        body.mass = layout.coins.mass;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = r;
        collider.bounciness = 0.35f;
        var shrink = go.AddComponent<TweenScale>();
        // Ends at scale 1, where the drawn radius equals the one set in the layout.
        shrink.to = Vector3.One;
        shrink.duration = 0.3f;
        // Added after the rigid body, so the body is already there for the effect that throws the
        // coin between these two speeds.
        var coin = go.AddComponent<CoinEffect>();
        coin.minSpeed = layout.coins.minSpeed;
        coin.maxSpeed = layout.coins.maxSpeed;
        return go;
    });

    /// <summary>The "HEADSHOT" banner over an enemy's head.</summary>
    public static Prefab HeadshotTextTemplate(HudLayout layout) => new("HeadShot", parent =>
    {
        // The wording, size and colour are fixed here, so a spawner only has to place the banner.
        var go = new GameObject(World.Current, "HeadShot", parent);
        var label = go.AddComponent<UILabel>();
        label.text = layout.texts["headshot"];
        label.fontSize = layout.floatingTexts.headshotSize;
        label.color = HudLayout.C(layout.floatingTexts.headshotColor);
        label.shadow = HudLayout.C(layout.palette.shadow);
        label.sortingOrder = FloatingTextOrder;
        go.AddComponent<TweenUI>().timeTween = layout.floatingTexts.timeTween;
        return go;
    });

    /// <summary>A damage number; its spawner writes the text and colour and throws it with its <see cref="FloatingTextBody"/>.</summary>
    public static Prefab DamageTextTemplate(HudLayout layout) => new("DamageTxt", parent =>
    {
        var go = new GameObject(World.Current, "DamageTxt", parent);
        var label = go.AddComponent<UILabel>();
        label.fontSize = layout.floatingTexts.damageSize;
        label.shadow = HudLayout.C(layout.palette.shadow);
        label.sortingOrder = FloatingTextOrder;
        // Moved by this light body with its own mass and gravity. No collider is added, so the
        // number does not bounce off the arena as a coin does.
        var body = go.AddComponent<FloatingTextBody>();
        body.mass = layout.floatingTexts.damageMass;
        body.gravity = layout.floatingTexts.damageGravity;
        // Takes the same tween time as the headshot banner, so one setting governs both kinds of
        // floating text.
        go.AddComponent<TweenUI>().timeTween = layout.floatingTexts.timeTween;
        return go;
    });
}
