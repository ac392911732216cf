using System.Reflection;

namespace Fletchwood.Replays;

/// <summary>
/// Which build made a replay: the game's version and the identity of its two code assemblies (the
/// build is deterministic, so the same sources give the same identity). A replay plays back exactly
/// only with the rules that recorded it.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Make();

    private static string Make()
    {
        var game = typeof(GameVersion).Assembly;
        var platform = typeof(Platform.Core.World).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? game.GetName().Version?.ToString() ?? "0";
        return $"{version} {Short(game)}{Short(platform)}";
    }

    private static string Short(Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..8];
}
