using System.Text.Json;

namespace Fletchwood.Core;

/// <summary>Reads the game's JSON data files from the content folder.</summary>
public sealed class GameContent(string folder)
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string Folder { get; } = folder;

    public string PathOf(string file) => System.IO.Path.Combine(Folder, file);

    /// <summary>Loads one file; the game cannot run without its data, so a bad file stops it with its name.</summary>
    public T Load<T>(string file)
    {
        var path = PathOf(file);
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, Options)
                   ?? throw new InvalidDataException($"{path} is empty.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read game data {path}: {e.Message}", e);
        }
    }

    /// <summary>Finds the content folder next to the program, or in the source tree when run from it.</summary>
    public static string LocateFolder()
    {
        var here = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(here)) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Fletchwood.slnx")) && Directory.Exists(candidate))
                return candidate;
        }
        return here;
    }
}
