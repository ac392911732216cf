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

namespace Fletchwood.Scenes;

/// <summary>
/// Scene 2 holds the whole game. The game state is built first, so it has loaded the player's
/// progress before any other part of the scene starts and reads it; the camera comes next, so
/// everything that measures the view finds it fitted.
/// </summary>
public static class GameSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene, GameContent content, Theme theme, int? startLevel = null, string? screen = null,
        bool startDuel = false)
    {
        var arena = ArenaData.Load(content);
        var keys = KeyBindings.Load(content);
        // Before the game state, which reads the example player when the scene starts.
        if (screen != null) new GameObject("ScreenPreview").AddComponent<ScreenPreview>().screen = screen;
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = arena.gravity;
        yield return 0.1f;

        var cam = SceneArt.MainCamera(Theme.C(theme.skyTop));
        cam.gameObject.AddComponent<ArenaCamera>().Apply(arena);
        var bg = new GameObject("BG");
        var bgc = bg.AddComponent<BGController>();
        // Beside the background, not under it: both are stretched on wide screens, and a child
        // would be stretched twice.
        var follow = new GameObject("BGFollowCam");
        var backdrop = ArenaBackdrop.Create(follow.transform, theme);
        bgc.bgFollowCam = follow;
        bgc.bgUpdate1 = follow;
        new GameObject("Edges").AddComponent<CreateEdge>();
        yield return 0.25f;

        var factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        new GameObject("DailyMissionManager").AddComponent<DailyMissionManager>();
        var sound = new GameObject("SoundAndAudioManager");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundAndAudioManager>();
        var services = new GameObject("Services");
        services.AddComponent<AdsClient>();
        services.AddComponent<BridgeController>();
        yield return 0.45f;

        var hud = HudLayout.Load(content);
        var canvas = new GameObject("Canvas");
        var ui = HudBuilder.Build(canvas.transform, hud, factory.skeleton);
        var tutorialData = TutorialData.Load(content);
        TutorialBuilder.Build(new UiKit(hud), ui, tutorialData);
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
        MatchTemplates.Install(manager, factory, content, hud);
        if (startLevel is int level) new GameObject("DirectStart").AddComponent<DirectStart>().level = level;
        else if (startDuel) new GameObject("DirectStart").AddComponent<DirectStart>().duel = true;
        yield return 1f;
    }
}
