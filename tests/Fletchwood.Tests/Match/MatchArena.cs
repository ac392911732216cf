using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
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
}

public sealed class TintProbe : ITintable
{
    public Color color { get; set; } = Color.black;
}

/// <summary>
/// The director's rules on their own, for the tests that start thousands of matches or read the
/// order of its spawn calls: the recording director over the game state, camera, barrier and
/// experience bar, each set up from the shipped content as the game scene sets it up.
/// </summary>
public sealed class MatchArena
{
    public const float Frame = 1f / 60;

    public required GameController gc;
    public required SpawnRecorder manager;
    public required UIManager ui;
    public required GameObject barrier;
    public required UIImage expBar;
    public required TintProbe bg;

    public static GameContent Content() => new(GameContent.LocateFolder());

    public static ArenaData Data() => ArenaData.Load(Content());

    public static MatchArena Build(World w)
    {
        var content = Content();
        var data = ArenaData.Load(content);
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = data.gravity;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        camGo.AddComponent<ArenaCamera>().Apply(data);

        var uiGo = new GameObject("UIManager");
        var ui = uiGo.AddComponent<UIManager>();
        var barrier = BarrierController.Build();
        barrier.Apply(data);
        ui.barrierPanel = barrier.gameObject;
        ui.progressBarIngame = new GameObject("ProgressBar", uiGo.transform).AddComponent<UIImage>();
        ui.levelTxtIngame = new GameObject("LevelTxt", uiGo.transform).AddComponent<UILabel>();

        var manager = new GameObject("Manager").AddComponent<SpawnRecorder>();
        manager.ApplyArena(data);
        var bg = new TintProbe();
        manager.bg = bg;

        w.Frame(Frame);
        return new MatchArena
        {
            gc = gc, manager = manager, ui = ui, barrier = barrier.gameObject,
            expBar = ui.progressBarIngame, bg = bg,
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
