using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Tests.Match;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

/// <summary>
/// The game scene on its menu, with an advertising network the test drives by hand and the
/// interface's layout values at hand.
/// </summary>
public sealed class HudRig : IDisposable
{
    public const float Frame = GameScene.Frame;

    public readonly GameScene game;
    public readonly ScriptedAdNetwork ads = new();
    public readonly HudLayout layout = HudLayout.Load(MatchArena.Content());

    /// <param name="bonusTaken">Today's daily bonus is taken already, so its calendar (tested on its own) stays shut.</param>
    public HudRig(int screenWidth = 1280, int screenHeight = 720, bool bonusTaken = true)
    {
        game = new GameScene(width: screenWidth, height: screenHeight, ads: ads, before: bonusTaken ? GameScene.PlayedBefore : GameScene.TutorialPlayed);
    }

    public World world => game.world;
    public Camera cam => world.MainCamera ?? throw new InvalidOperationException("No main camera.");
    public GameController gc => game.gc;
    public Manager manager => game.manager;
    public UIManager ui => game.ui;
    public float Now => world.Time.time;

    /// <summary>Runs frames until this many seconds of game time have passed (at most as many frames as real time takes).</summary>
    public void Run(float seconds)
    {
        float end = world.Time.time + seconds;
        for (int i = 0, limit = (int)MathF.Ceiling(seconds / Frame) + 1; i < limit && world.Time.time + 1e-4f < end; i++)
            world.Frame(Frame);
    }

    public void Frames(int n) => game.Frames(n);

    public void Click(GameObject panel, string name) => game.Click(panel, name);

    /// <summary>A match under way, through the menu's play control.</summary>
    public void StartMatch() => game.Play();

    public int Pref(string key) => game.Pref(key);

    public void Dispose() => game.Dispose();
}
