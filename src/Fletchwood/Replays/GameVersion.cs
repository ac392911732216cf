using System.Reflection;
using System.Text;
using Fletchwood.Core;

namespace Fletchwood.Replays;

/// <summary>
/// Which build made a replay: the game's version, the identity of its two code assemblies (the build
/// is deterministic, so the same sources give the same identity) and a hash of the content data the
/// rules read. A replay plays back exactly only with the rules that recorded it.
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
        return $"{version} {Short(game)}{Short(platform)} {ContentHash(GameContent.LocateFolder())}";
    }

    private static string Short(Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..8];

    /// <summary>Every content file's name and bytes, in name order, folded into 32 bits of hex.</summary>
    public static string ContentHash(string folder)
    {
        if (!Directory.Exists(folder)) return "nocontent";
        ulong h = 14695981039346656037UL;
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            foreach (byte b in Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/'))) h = (h ^ b) * 1099511628211UL;
            foreach (byte b in File.ReadAllBytes(file)) h = (h ^ b) * 1099511628211UL;
        }
        return ((uint)(h ^ (h >> 32))).ToString("x8");
    }
}
