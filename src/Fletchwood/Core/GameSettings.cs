using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fletchwood.Core;

/// <summary>The span a number of the settings file is kept in, and what stands in for a value that is no number.</summary>
public sealed record SettingRange(string Field, float Min, float Max, float Default)
{
    public float Clamp(float value) => float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
}

/// <summary>
/// Every number of the settings file with its range, in one place (the README's settings table
/// lists the same). Outside these the overlay stops making sense: a card gone before it is seen,
/// a video that never ends, an advertisement that never loads.
/// </summary>
public static class SettingRanges
{
    public static readonly SettingRange AdLoadDelaySeconds = new("ads.loadDelaySeconds", 0f, 30f, 2f);
    public static readonly SettingRange AdVideoSeconds = new("ads.videoSeconds", 1f, 60f, 5f);
    public static readonly SettingRange AdCardSeconds = new("ads.cardSeconds", 1f, 60f, 5f);
    public static readonly SettingRange NetworkTimeoutSeconds = new("networkTimeoutSeconds", 0.1f, 60f, 8f);
}

/// <summary>
/// The player-editable settings file. Every field is optional; the advertising identifiers belong
/// to the operator's account, so none ship in the code and they stay empty until the file sets them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>How the desktop's own advertising overlay behaves.</summary>
    public sealed class AdSettings
    {
        public float loadDelaySeconds = SettingRanges.AdLoadDelaySeconds.Default;
        public bool failToLoad;
        public bool noFill;
        public float videoSeconds = SettingRanges.AdVideoSeconds.Default;
        public float cardSeconds = SettingRanges.AdCardSeconds.Default;

        [JsonExtensionData, JsonInclude]
        internal Dictionary<string, JsonElement>? unknownFields;
    }

    /// <summary>How the window draws.</summary>
    public sealed class GraphicsSettings
    {
        public const string Auto = "auto", On = "on", Off = "off";

        /// <summary>
        /// Four-sample antialiasing: "on", "off", or "auto" (on unless the machine draws OpenGL in
        /// software, where it doubles the cost of every frame).
        /// </summary>
        public string antialiasing = Auto;

        [JsonExtensionData, JsonInclude]
        internal Dictionary<string, JsonElement>? unknownFields;
    }

    public AdSettings ads = new();
    public GraphicsSettings graphics = new();
    public string android_appid = "";
    public string interadmob_android = "";
    public string rewardedvideo_android = "";
    public string interadmob = "";
    public string rewardedvideo = "";
    public string ios_appid = "";
    public string banneradmob = "";
    /// <summary>The remote configuration (advertising values and the cross-promotion); empty: none is fetched.</summary>
    public string remoteConfigUrl = "";
    /// <summary>The more-games XML page; empty hides the more-games icon of the menu.</summary>
    public string moreGamesUrl = "";
    /// <summary>A promoted application's store page, "{0}" standing for its package; empty hides the promotion slots.</summary>
    public string promotionStorePage = "";
    /// <summary>Longest wait for any download, headers and body together.</summary>
    public float networkTimeoutSeconds = SettingRanges.NetworkTimeoutSeconds.Default;
    /// <summary>The store page of the maker's other games, opened from the settings; empty hides that control.</summary>
    public string moreGamePageUrl = "";
    /// <summary>This game's page in the store, opened by the rating prompt; empty says so on the prompt.</summary>
    public string storePageUrl = "";
    /// <summary>The address feedback mail goes to (a bare address, like someone@example.com); empty says so on the prompt.</summary>
    public string feedbackMail = "";

    [JsonExtensionData, JsonInclude]
    internal Dictionary<string, JsonElement>? unknownFields;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // "NaN" and "Infinity" read as numbers, so they meet the ranges instead of sinking the whole file.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Reads the file's text; a file that is not valid settings throws <see cref="InvalidDataException"/> saying why.
    /// A number outside its range is brought into it and an unknown field is dropped, each reported once through <paramref name="warn"/>.
    /// </summary>
    public static GameSettings Parse(string json, Action<string> warn)
    {
        GameSettings? s;
        try
        {
            s = JsonSerializer.Deserialize<GameSettings>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (s == null) throw new InvalidDataException("the file holds null instead of an object");
        // An explicit null in the file means "not set", like a missing field.
        s.ads ??= new AdSettings();
        s.graphics ??= new GraphicsSettings();
        s.android_appid ??= "";
        s.interadmob_android ??= "";
        s.rewardedvideo_android ??= "";
        s.interadmob ??= "";
        s.rewardedvideo ??= "";
        s.ios_appid ??= "";
        s.banneradmob ??= "";
        s.remoteConfigUrl ??= "";
        s.moreGamesUrl ??= "";
        s.moreGamePageUrl ??= "";
        s.storePageUrl ??= "";
        s.feedbackMail ??= "";
        s.promotionStorePage ??= "";

        // A misspelt field would otherwise leave its setting at the default without a word.
        ReportUnknown(s.unknownFields, "", warn);
        ReportUnknown(s.ads.unknownFields, "ads.", warn);
        ReportUnknown(s.graphics.unknownFields, "graphics.", warn);
        s.unknownFields = s.ads.unknownFields = s.graphics.unknownFields = null;
        var aa = (s.graphics.antialiasing ?? "").Trim().ToLowerInvariant();
        if (aa is not (GraphicsSettings.Auto or GraphicsSettings.On or GraphicsSettings.Off))
        {
            warn($"graphics.antialiasing \"{s.graphics.antialiasing}\" is not on, off or auto, auto used");
            aa = GraphicsSettings.Auto;
        }
        s.graphics.antialiasing = aa;

        s.ads.loadDelaySeconds = Keep(SettingRanges.AdLoadDelaySeconds, s.ads.loadDelaySeconds, warn);
        s.ads.videoSeconds = Keep(SettingRanges.AdVideoSeconds, s.ads.videoSeconds, warn);
        s.ads.cardSeconds = Keep(SettingRanges.AdCardSeconds, s.ads.cardSeconds, warn);
        s.networkTimeoutSeconds = Keep(SettingRanges.NetworkTimeoutSeconds, s.networkTimeoutSeconds, warn);
        return s;
    }

    private static void ReportUnknown(Dictionary<string, JsonElement>? fields, string prefix, Action<string> warn)
    {
        if (fields == null) return;
        foreach (var name in fields.Keys) warn($"unknown field '{prefix}{name}' ignored");
    }

    private static float Keep(SettingRange range, float value, Action<string> warn)
    {
        float kept = range.Clamp(value);
        if (kept.Equals(value)) return value;
        warn(float.IsNaN(value)
            ? string.Create(CultureInfo.InvariantCulture, $"{range.Field} is not a number, {kept} used")
            : string.Create(CultureInfo.InvariantCulture, $"{range.Field} {value} is outside {range.Min} to {range.Max}, {kept} used"));
        return kept;
    }
}
