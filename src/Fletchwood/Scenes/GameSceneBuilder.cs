/*
 * Assembles the playing scene step by step, as an iterator that yields its progress between
 * stages. It loads the arena, key, skin, HUD and tutorial data, creates the objects that use them,
 * and connects them by hand, so the order of the statements is the order of their dependencies.
 * The game state, skins and camera come first, then scenery, fighters and services, then the
 * interface, and last the Manager, which receives what the earlier stages made. Some links run
 * through static instances, such as the services and the cross-promotion manager, and those must
 * exist before the interface is built.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Scenes;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;
using Tolvane.Bridge;
using Tolvane.CrossPromotion;
using Tolvane.Services;

namespace Fletchwood.Scenes;

/// <summary>
/// Scene 2 holds the whole game. The game state is built first, so it has loaded the player's
/// progress before any other part of the scene starts and reads it; the camera comes next, so
/// everything that measures the view finds it fitted.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// As an iterator, it does nothing until it is enumerated, and each step runs only when the
    /// next value is asked for. The caller must run it to the end, where it yields 1; stopping at
    /// 0.7, for instance, leaves a scene with an interface but no Manager.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, GameContent content, Theme theme, int? startLevel = null, string? screen = null,
        bool startDuel = false)
    {
        var arena = ArenaData.Load(content);
        // Before the game state, which reads the example player when the scene starts.
        if (screen != null) new GameObject("ScreenPreview").AddComponent<ScreenPreview>().screen = screen;
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.world.Physics.solverIterations = (arena.physics.velocityIterations, arena.physics.positionIterations);
        // Loaded early because it reports to the game world's log, but only handed on at the end,
        // when the Manager exists.
        var keys = KeyBindings.Load(content, gc.world.Log);
        // Must come before the fighter factory is loaded, which takes these skins.
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = arena.gravity;
        yield return 0.1f;

        var cam = SceneArt.MainCamera(Theme.C(theme.skyTop));
        cam.gameObject.AddComponent<ArenaCamera>().Apply(arena);
        var follower = cam.gameObject.AddComponent<CameraFollower>();
        follower.timeTween = arena.camera.timeTween;
        var shake = cam.gameObject.AddComponent<ShakeCamera>();
        (shake.smoothTimeX, shake.smoothTimeY) = (arena.camera.smoothTimeX, arena.camera.smoothTimeY);
        shake.headshotKick = (arena.camera.headshot.power, arena.camera.headshot.frames);
        shake.explosionKick = (arena.camera.explosion.power, arena.camera.explosion.frames);
        var bg = new GameObject("BG");
        var bgc = bg.AddComponent<BGController>();
        // Beside the background, not under it: both are stretched on wide screens, and a child
        // would be stretched twice.
        var follow = new GameObject("BGFollowCam");
        var backdrop = ArenaBackdrop.Create(follow.transform, theme);
        bgc.bgFollowCam = follow;
        // The climb's scenery: three pieces stacked up from the ground, leap-frogged as the camera climbs.
        bgc.bgUpdate1 = ClimbScenery.Create(bg.transform, theme, 0).gameObject;
        bgc.bgUpdate2 = ClimbScenery.Create(bg.transform, theme, 1).gameObject;
        bgc.bgUpdate3 = ClimbScenery.Create(bg.transform, theme, 2).gameObject;
        // Needs the three scenery pieces assigned just above, since it works on them.
        bgc.ResetPieces();
        new GameObject("Edges").AddComponent<CreateEdge>();
        yield return 0.25f;

        // One factory serves three users: it is installed into the game state here, lends its
        // skeleton to the interface, and goes to the Manager.
        var factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        new GameObject("DailyMissionManager").AddComponent<DailyMissionManager>();
        var sound = new GameObject("SoundAndAudioManager");
        // The audio source is added first, so it is already on the object when the sound manager
        // is added.
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundAndAudioManager>();
        var services = new GameObject("Services");
        services.AddComponent<AdsClient>();
        services.AddComponent<BridgeController>();
        services.AddComponent<LeaderboardManager>();
        services.AddComponent<Tolvane.Services.CommunityController>();
        var hub = new GameObject("ServiceController");
        // Has to exist before the canvas is made, where the icon size is read through
        // ServiceController.instance.
        hub.AddComponent<ServiceController>();
        new GameObject("CrossPromotion", hub.transform).AddComponent<CrossPromotionController>();
        new GameObject("RemoteConfig", hub.transform).AddComponent<RemoteConfigController>();
        yield return 0.45f;

        var hud = HudLayout.Load(content);
        var canvas = new GameObject("Canvas");
        // Added before HudBuilder.Build, because the revive panel looks up
        // CrossPromotionManager.instance while it is built and registers its icon there only if it
        // finds one.
        var promotion = canvas.AddComponent<CrossPromotionManager>();
        // Without a service controller, the promotion keeps its own default size.
        promotion.iconSize = ServiceController.instance?.limits.iconSize ?? promotion.iconSize;
        var ui = HudBuilder.Build(canvas.transform, hud, factory.skeleton);
        var tutorialData = TutorialData.Load(content);
        TutorialBuilder.Build(new UiKit(hud), ui, tutorialData);
        // The logo hangs from the main panel, so it shows and hides with the menu.
        if (ui.mainPanel != null) SceneArt.Logo(ui.mainPanel.transform, theme, new Vector2(0, 250), 1f);
        var barrier = BarrierController.Build();
        barrier.Apply(arena);
        ui.barrierPanel = barrier.gameObject;
        yield return 0.7f;

        var director = new GameObject("Manager");
        var manager = director.AddComponent<Manager>();
        manager.ApplyArena(arena);
        manager.keyBindings = keys;
        manager.bg = backdrop;
        manager.characterTF = new GameObject("Characters").transform;
        manager.poolTF = new GameObject("PoolTF").transform;
        manager.hintParentTutorial = new GameObject("HintParentTutorial").transform;
        manager.audioGold = director.AddComponent<AudioSource>();
        manager.fighterFactory = factory;
        manager.tutorialData = tutorialData;
        // Comes after the Manager has its fields filled in, and uses the same factory and HUD
        // layout as the rest of the scene.
        MatchTemplates.Install(manager, factory, content, hud);
        // A level takes precedence over a duel: startLevel 5 with startDuel true opens level 5.
        // With neither, no DirectStart is made and the scene stays on the menu.
        if (startLevel is int level) new GameObject("DirectStart").AddComponent<DirectStart>().level = level;
        else if (startDuel) new GameObject("DirectStart").AddComponent<DirectStart>().duel = true;
        yield return 1f;
    }
}
