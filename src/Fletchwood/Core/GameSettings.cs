using System.Text.Json;

namespace Fletchwood.Core;

/// <summary>
/// The player-editable settings file. Every field is optional; the advertising identifiers belong
/// to the operator's account, so none ship in the code and they stay empty until the file sets them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>How the desktop's own advertising overlay behaves.</summary>
    public sealed class AdSettings
    {
        public float loadDelaySeconds = 2f;
        public bool failToLoad;
        public bool noFill;
        public float videoSeconds = 5f;
        public float cardSeconds = 5f;
    }

    public AdSettings ads = new();
    public string android_appid = "";
    public string interadmob_android = "";
    public string rewardedvideo_android = "";
    public string interadmob = "";
    public string rewardedvideo = "";
    public string ios_appid = "";
    public string banneradmob = "";
    public string remoteConfigUrl = "";
    public string moreGamesUrl = "";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the file's text; a file that is not valid settings throws <see cref="InvalidDataException"/> saying why.</summary>
    public static GameSettings Parse(string json)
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
        s.android_appid ??= "";
        s.interadmob_android ??= "";
        s.rewardedvideo_android ??= "";
        s.interadmob ??= "";
        s.rewardedvideo ??= "";
        s.ios_appid ??= "";
        s.banneradmob ??= "";
        s.remoteConfigUrl ??= "";
        s.moreGamesUrl ??= "";
        return s;
    }
}
