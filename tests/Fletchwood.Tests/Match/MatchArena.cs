using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Tests.Core;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

/// <summary>A director whose fighters are only written down, in call order.</summary>
public sealed class SpawnRecorder : Manager
{
    public readonly List<string> calls = new();

    public override void SpawnStickManPlayer(bool isSpawnShield) => calls.Add($"player({isSpawnShield})");

    public override int SpawnStickManEnemy()
    {
        calls.Add("enemy");
        return 0;
    }

    public override void RespawnStickManEnemy(DirectionFire directionPlayerFire) => calls.Add($"respawn({directionPlayerFire})");

    public override void SpawnStickManBoss(DirectionFire directionFire) => calls.Add($"boss({directionFire})");

    public int Respawns => calls.Count(c => c.StartsWith("respawn"));
}

public sealed class TintProbe : ITintable
{
    public Color color { get; set; } = Color.black;
}

/// <summary>The game scene's match pieces: camera, game state, screen hub and director, all started.</summary>
public sealed class MatchArena
{
    public const float Frame = 1f / 60;

    public required GameController gc;
    public required SpawnRecorder manager;
    public required UIManager ui;
    public required Camera cam;
    public required GameObject barrier;
    public required UIImage expBar;
    public required UILabel levelLabel;
    public required TintProbe bg;

    public static ArenaData Data() => ArenaData.Load(new GameContent(GameContent.LocateFolder()));

    public static MatchArena Build(World w)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<ArenaCamera>();

        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = GameControllerTests.Skins(12);

        var uiGo = new GameObject("UIManager");
        var ui = uiGo.AddComponent<UIManager>();
        var barrier = new GameObject("BarrierPanel");
        barrier.SetActive(false);
        ui.barrierPanel = barrier;
        ui.progressBarIngame = new GameObject("ProgressBar", uiGo.transform).AddComponent<UIImage>();
        ui.levelTxtIngame = new GameObject("LevelTxt", uiGo.transform).AddComponent<UILabel>();

        var manager = new GameObject("Manager").AddComponent<SpawnRecorder>();
        manager.ApplyArena(Data());
        var bg = new TintProbe();
        manager.bg = bg;

        w.Frame(Frame);
        return new MatchArena
        {
            gc = gc, manager = manager, ui = ui, cam = cam, barrier = barrier,
            expBar = ui.progressBarIngame, levelLabel = ui.levelTxtIngame, bg = bg,
        };
    }

    /// <summary>Starts a match at <paramref name="level"/> after ending whatever ran.</summary>
    public void Start(int level)
    {
        gc.stateGame = StateGame.EndGame;
        gc.level = level;
        manager.calls.Clear();
        manager.OnStartGame();
    }
}

/// <summary>
/// The director with the real fighter templates, as the game scene has them: a hero, creeps and
/// two boss variants, with the HUD pieces the fighters reach.
/// </summary>
public sealed class LiveArena : IDisposable
{
    public const float Frame = 1f / 60;

    public readonly World w;
    public readonly GameController gc;
    public readonly Manager manager;
    public readonly UIManager ui;
    public readonly FighterFactory factory;
    public readonly Camera cam;

    public LiveArena(int seed = 1, int screenW = 1920, int screenH = 1080, bool tutorialDone = true, Action<World>? before = null)
    {
        w = new World(new WorldOptions { Seed = seed, ScreenWidth = screenW, ScreenHeight = screenH });
        w.Prefs.SetInt(GamePlayVariable.isPlayTutorial, tutorialDone ? 1 : 0);
        before?.Invoke(w);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        cam = camGo.AddComponent<Camera>();
        var data = MatchArena.Data();
        camGo.AddComponent<ArenaCamera>().Apply(data);

        var content = new GameContent(GameContent.LocateFolder());
        gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = 30f;
        factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);

        var uiGo = new GameObject("UIManager");
        ui = uiGo.AddComponent<UIManager>();
        ui.poolUI = new GameObject("PoolUI", uiGo.transform).transform;
        ui.barrierPanel = new GameObject("BarrierPanel");
        ui.barrierPanel.SetActive(false);

        manager = new GameObject("Manager").AddComponent<Manager>();
        manager.ApplyArena(data);
        manager.hasTutorial = !tutorialDone;
        manager.characterTF = new GameObject("Characters").transform;
        manager.poolTF = new GameObject("Pool").transform;
        manager.hintFire = factory.hintFire;
        manager.fighterFactory = factory;
        int hero = factory.fighterData.playerID, enemy = factory.fighterData.enemyID;
        manager.playerPrefab = WithHealthBar<PlayerController>("Player", TypeStickMan.Player, hero, (f, bar) => f.healthBarTemplate = bar);
        manager.creepPrefab = WithHealthBar<CreepController>("Creep", TypeStickMan.Creep, enemy, (f, bar) => f.healthBarTemplate = bar);
        manager.bossPrefabs = [factory.Fighter<BossController>("Boss", TypeStickMan.Boss, enemy),
            factory.Fighter<BossController>("DarkBoss", TypeStickMan.Boss, enemy)];
        w.Frame(Frame);
    }

    private Prefab WithHealthBar<T>(string name, TypeStickMan type, int id, Action<T, Prefab> give) where T : StickManController, new()
    {
        var fighter = factory.Fighter<T>(name, type, id);
        return new Prefab(name, parent =>
        {
            var root = fighter.Instantiate(parent);
            give(root.transform.GetChild(0).gameObject.GetComponent<T>()!, factory.healthBar);
            return root;
        });
    }

    public void Start(int level)
    {
        gc.stateGame = StateGame.EndGame;
        gc.level = level;
        manager.OnStartGame();
    }

    /// <summary>Holds the fighters still (they act only in a running match) while routines go on.</summary>
    public void Hold() => manager.Pause();

    public List<T> Living<T>() where T : StickManController
    {
        var list = new List<T>();
        foreach (var root in manager.characterTF!.Children)
            if (!root.gameObject.isDestroyed && root.childCount > 0 && root.GetChild(0).gameObject.GetComponent<T>() is { isDestroyed: false, isDie: false } f)
                list.Add(f);
        return list;
    }

    /// <summary>A lethal body hit, as an arrow would land it.</summary>
    public static void Kill(StickManController f) => f.GetHit(f.curHp + 1f, false, null, null, Vector2.Zero, 0f);

    public void Seconds(float s)
    {
        int n = (int)MathF.Round(s / Frame);
        for (int i = 0; i < n; i++) w.Frame(Frame);
    }

    public void Dispose() => w.Dispose();
}
