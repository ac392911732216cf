using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Fletchwood.Progression;

/// <summary>
/// Loads the skin catalogue. The game cannot run without it, so a missing or broken file stops the
/// start with the file's name and the first fault found, rather than failing later in a match.
/// </summary>
public static partial class SkinCatalog
{
    /// <summary>What the figure drawing knows how to put on a head.</summary>
    public static readonly IReadOnlyList<string> Accessories = ["hood", "crown", "bandana", "horns", "helm", "none"];

    /// <summary>Two boss variants: every per-variant array holds one entry for each.</summary>
    public const int Variants = 2;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        // A misspelt field would otherwise silently keep its default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static SkinController[] Load(string path)
    {
        SkinFile? file;
        try
        {
            using var stream = File.OpenRead(path);
            file = JsonSerializer.Deserialize<SkinFile>(stream, Options);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read the skin catalogue {path}: {e.Message}", e);
        }
        var skins = file?.skins ?? throw new InvalidDataException($"The skin catalogue {path} has no \"skins\" list.");
        var fault = FirstFault(skins);
        if (fault != null) throw new InvalidDataException($"The skin catalogue {path} is invalid: {fault}");
        return skins;
    }

    private static string? FirstFault(SkinController[] skins)
    {
        // The basic skin plus at least one boss: the black list's order is empty otherwise.
        if (skins.Length < 2) return $"it holds {skins.Length} skins, at least 2 are needed.";
        for (int i = 0; i < skins.Length; i++)
        {
            var fault = FaultOf(skins[i]);
            if (fault != null) return $"skin {i}: {fault}";
        }
        return null;
    }

    private static string? FaultOf(SkinController s)
    {
        if (string.IsNullOrWhiteSpace(s.idAnim)) return "idAnim is empty.";
        if (string.IsNullOrWhiteSpace(s.bow)) return "bow is empty.";
        if (string.IsNullOrWhiteSpace(s.arrow)) return "arrow is empty.";
        if (s.helmet is { } h && string.IsNullOrWhiteSpace(h)) return "helmet is blank (leave it out for none).";
        if (s.nameBoss.Length != Variants || s.nameBoss.Any(string.IsNullOrWhiteSpace))
            return $"nameBoss needs {Variants} names.";
        if (s.icon.Length != Variants || s.icon.Any(string.IsNullOrWhiteSpace))
            return $"icon needs {Variants} names.";
        if (s.quality is < 1 or > 5) return $"quality {s.quality} is not 1 to 5.";
        if (s.amountArrow is < 0 or > 3) return $"amountArrow {s.amountArrow} is not 0 to 3.";
        if (!(s.damage > 0) || !float.IsFinite(s.damage)) return $"damage {s.damage} is not positive.";
        if (!(s.health >= 0) || !float.IsFinite(s.health)) return $"health {s.health} is negative.";
        if (s.gold < 0 || s.diamond < 0) return "a price is negative.";
        if (!HexColour().IsMatch(s.bodyColor)) return $"bodyColor \"{s.bodyColor}\" is not #rrggbb.";
        if (!HexColour().IsMatch(s.accentColor)) return $"accentColor \"{s.accentColor}\" is not #rrggbb.";
        if (!Accessories.Contains(s.accessory))
            return $"accessory \"{s.accessory}\" is not one of {string.Join(", ", Accessories)}.";
        return null;
    }

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex HexColour();

    private sealed class SkinFile
    {
        public SkinController[]? skins { get; init; }
    }
}
