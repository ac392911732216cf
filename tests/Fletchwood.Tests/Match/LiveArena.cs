using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

/// <summary>
/// A campaign match in the real game scene, started at a level the way the command line's
/// <c>--level</c> starts one, with an advertising network the test drives by hand.
/// </summary>
public sealed class LiveArena : IDisposable
{
    public const float Frame = GameScene.Frame;

    public readonly GameScene game;
    public readonly ScriptedAdNetwork ads = new();

    public LiveArena(int level = 1, int seed = 1, int screenW = 1920, int screenH = 1080)
    {
        // Today's daily bonus is taken already: its calendar has tests of its own.
        game = new GameScene(seed, screenW, screenH, ads: ads, startLevel: level, before: GameScene.PlayedBefore);
        if (gc.stateGame != StateGame.RunningGame) throw new InvalidOperationException($"No match started at level {level}.");
    }

    /// <summary>A match at <paramref name="level"/> whose platforms stand still, found by trying seeds.</summary>
    public static LiveArena Still(int level)
    {
        for (int seed = 1; ; seed++)
        {
            var a = new LiveArena(level, seed);
            if (!a.manager.isMove) return a;
            a.Dispose();
        }
    }

    public World w => game.world;
    public GameController gc => game.gc;
    public Manager manager => game.manager;
    public UIManager ui => game.ui;
    public Camera cam => w.MainCamera ?? throw new InvalidOperationException("No main camera.");

    /// <summary>Holds the fighters still (they act only in a running match) while routines go on.</summary>
    public void Hold() => manager.Pause();

    public List<T> Living<T>() where T : StickManController => game.Living<T>();

    /// <summary>A lethal body hit, as an arrow would land it.</summary>
    public static void Kill(StickManController f) => f.GetHit(f.curHp + 1f, false, null, null, Vector2.Zero, 0f);

    public void Seconds(float s) => game.Run(s);

    /// <summary>After the hero's first fall: a video watched to the end on the revive offer.</summary>
    public PlayerController ReviveByVideo()
    {
        game.RunUntil(() => ui.revivePanel!.activeInHierarchy, 6f, "the revive offer");
        ads.video.FinishLoad();
        game.Click(ui.revivePanel!, "ReviveButton");
        ads.video.Reward();
        ads.video.Close();
        game.RunUntil(() => game.Living<PlayerController>().Count == 1, 2f, "the revived hero");
        return game.Living<PlayerController>().Single();
    }

    public void Dispose() => game.Dispose();
}
