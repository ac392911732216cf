using Fletchwood.Platform.Core;
using Fletchwood.Scenes;
using Fletchwood.UI;

namespace Fletchwood.Core;

/// <summary>How the program asked the game to start.</summary>
public sealed class BootOptions
{
    /// <summary>Folder with the JSON content files (skins, texts, scene values).</summary>
    public string ContentFolder { get; init; } = GameContent.LocateFolder();
    /// <summary>Skip the menu and start a match at this level as soon as the game scene is up.</summary>
    public int? StartLevel { get; init; }
    /// <summary>Open this screen on an example player's state (see <see cref="UI.ScreenPreview.Names"/>).</summary>
    public string? Screen { get; init; }
    /// <summary>Skip the menu and start a two-player duel as soon as the game scene is up.</summary>
    public bool StartDuel { get; init; }
}

/// <summary>Registers the game's three scenes with a world and starts the splash scene.</summary>
public static class GameBoot
{
    public const int SplashScene = 0, LoadingScene = 1, GameScene = 2;

    public static void Install(World world, BootOptions options)
    {
        var content = new GameContent(options.ContentFolder);
        world.Services.Set(content);
        var theme = content.Load<Theme>("theme.json");
        world.Scenes.Register(SplashScene, "Splash", s => SplashSceneBuilder.Build(s, theme));
        world.Scenes.Register(LoadingScene, "Loading", s => LoadingSceneBuilder.Build(s, theme));
        world.Scenes.Register(GameScene, "Game", s => GameSceneBuilder.Build(s, content, theme, options.StartLevel, options.Screen, options.StartDuel));
        SaveProblemNotice.Create(world); // persistent, over every scene: the store can start failing at any time
        world.Scenes.LoadScene(SplashScene);
    }
}
