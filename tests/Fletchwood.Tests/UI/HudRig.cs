using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Scenes;
using Fletchwood.Services;
using Fletchwood.Tests.Core;
using Fletchwood.Tests.Match;
using Fletchwood.Tests.Services;
using Fletchwood.UI;
using Tolvane.Bridge;

namespace Fletchwood.Tests.UI;

/// <summary>
/// The game scene's interface as the game builds it, over a camera, the game state, a director
/// that only writes its fighters down, and an advertising network the test drives by hand.
/// </summary>
public sealed class HudRig : IDisposable
{
    public const float Frame = 1f / 60;

    public readonly World world;
    public readonly Camera cam;
    public readonly GameController gc;
    public readonly SpawnRecorder manager;
    public readonly UIManager ui;
    public readonly HudLayout layout;
    public readonly ScriptedAdNetwork ads = new();

    public HudRig(int screenWidth = 1280, int screenHeight = 720)
    {
        world = new World(new WorldOptions { Seed = 1, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        world.Services.Set<IAdNetwork>(ads);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        cam = camGo.AddComponent<Camera>();
        gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = GameControllerTests.Skins(12);
        var services = new GameObject("Services");
        services.AddComponent<AdsClient>();
        services.AddComponent<BridgeController>();
        manager = new GameObject("Manager").AddComponent<SpawnRecorder>();
        layout = HudLayout.Load(new GameContent(GameContent.LocateFolder()));
        ui = HudBuilder.Build(new GameObject("Canvas").transform, layout);
        world.Frame(Frame);
    }

    public float Now => world.Time.time;

    public void Run(float seconds)
    {
        float end = world.Time.time + seconds;
        while (world.Time.time + 1e-4f < end) world.Frame(Frame);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Frame(Frame);
    }

    public UIButton Button(GameObject panel, string name) =>
        panel.transform.FindDeep(name)?.gameObject.GetComponent<UIButton>()
        ?? throw new InvalidOperationException($"No button '{name}' under '{panel.name}'.");

    /// <summary>A match under way, as the play control leaves it.</summary>
    public void StartMatch()
    {
        Assert.True(Button(ui.mainPanel!, "PlayButton").Press());
        world.Frame(Frame);
    }

    public int Pref(string key) => world.Prefs.GetInt(key, 0);

    public void Dispose() => world.Dispose();
}
