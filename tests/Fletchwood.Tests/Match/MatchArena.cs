using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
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
