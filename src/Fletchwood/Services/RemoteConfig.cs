/*
 * Turns a JSON text into advertising settings and at most one promotion. Apply walks the top-level
 * entries in document order and sends each down one of three paths: the promotion object, the
 * number timeshowads, or a text key that Identifier maps to a field. Accepted values go through
 * RemoteValues, which applies them at once and keeps them for replay after a reset. The promotion
 * is not applied here but returned to the caller. It is all or nothing, while top-level values
 * stand or fall one by one.
 */
using System.Globalization;
using System.Text.Json;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;

namespace Fletchwood.Services;

/// <summary>What the remote configuration offers to promote, in the order <c>SetUrl</c> takes it.</summary>
public sealed record PromotionSupply(string icon, string banner, string video, string android, string ios,
    int start, int menu, int setting, int endgame, int enable, string quicklink);

/// <summary>
/// Reads the remote configuration, a JSON object (the README shows one): the advertising keys at
/// the top, each checked and copied into <see cref="GlobalVariable"/>, and an optional "promotion"
/// object with the cross-promotion. A value of the wrong type or out of range is logged and
/// skipped; the rest still applies. Unknown keys are logged.
/// </summary>
public static class RemoteConfig
{
    public const string PromotionKey = "promotion";

    /// <summary>
    /// Comments and trailing commas are accepted. Nesting deeper than 8 levels makes Parse throw,
    /// so the whole text is then ignored, even if the deep part sits under an unknown key.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Applies <paramref name="text"/>; returns the promotion it carries, if any and valid.</summary>
    public static PromotionSupply? Apply(string text, ServiceLimits limits, ILog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            log.Warning($"Remote configuration ignored: it is not JSON ({e.Message})");
            return null;
        }
        // The document owns the memory behind its elements, so they may be read only inside this
        // block; what outlives it is strings and numbers already taken out.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Remote configuration ignored: it is a JSON {doc.RootElement.ValueKind}, not an object.");
                return null;
            }
            PromotionSupply? promotion = null;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                string key = entry.Name;
                log.Info("REMOVE_CONFIG text:" + Printable(key, 64));
                if (key == PromotionKey)
                {
                    // If the key is repeated, the last one decides, even when it is invalid: its
                    // null replaces an earlier good promotion.
                    promotion = ReadPromotion(entry.Value, limits, log);
                    continue;
                }
                if (key == "timeshowads")
                {
                    // Both bounds are allowed: with the built-in limits 0 and 50 are taken, while
                    // 51 is logged and skipped.
                    if (Integer(entry.Value) is int n && n >= limits.timeshowadsMin && n <= limits.timeshowadsMax)
                        RemoteValues.Set(key, () => GlobalVariable.timeshowads = n);
                    else
                        log.Warning($"Remote configuration: timeshowads {Shown(entry.Value)} is not a whole number from {limits.timeshowadsMin} to {limits.timeshowadsMax}; ignored.");
                    continue;
                }
                if (Identifier(key) is not { } set)
                {
                    log.Warning($"Remote configuration: unknown key '{Printable(key, 64)}' ignored.");
                    continue;
                }
                if (Text(entry.Value, limits) is { } value)
                {
                    // The closure holds the checked value, so a replay works after the document is
                    // disposed. A repeated key replaces the kept action, so its last valid value
                    // wins.
                    RemoteValues.Set(key, () => set(value));
                    if (key == "interadmob") log.Info("REMOVE_CONFIG interadmob:" + value);
                }
                else log.Warning($"Remote configuration: {key} {Shown(entry.Value)} is not a text of at most {limits.maxTextLength} plain characters; ignored.");
            }
            return promotion;
        }
    }

    /// <summary>
    /// Gives the setter for a known text key and null for any other; the match is case-sensitive.
    /// The key and field names differ for the app ids: appid_ios sets ios_appid.
    /// </summary>
    private static Action<string>? Identifier(string key) => key switch
    {
        "interadmob" => v => GlobalVariable.interadmob = v,
        "rewardedvideo" => v => GlobalVariable.rewardedvideo = v,
        "appid_ios" => v => GlobalVariable.ios_appid = v,
        "appid_android" => v => GlobalVariable.android_appid = v,
        "interadmob_android" => v => GlobalVariable.interadmob_android = v,
        "rewardedvideo_android" => v => GlobalVariable.rewardedvideo_android = v,
        _ => null,
    };

    /// <summary>
    /// Serves only the unknown-key warning. A new field must be added here as well as to the reads
    /// in ReadPromotion, or it is reported as unknown although it is used.
    /// </summary>
    private static readonly string[] PromotionFields =
        ["icon", "banner", "video", "android", "ios", "start", "menu", "setting", "endgame", "enable", "quicklink"];

    private static PromotionSupply? ReadPromotion(JsonElement e, ServiceLimits limits, ILog log)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Remote configuration: promotion is a JSON {e.ValueKind}, not an object; ignored.");
            return null;
        }
        // An unknown field is only logged; it does not spoil the promotion.
        foreach (var p in e.EnumerateObject())
            if (!PromotionFields.Contains(p.Name)) log.Warning($"Remote configuration: unknown key 'promotion.{Printable(p.Name, 64)}' ignored.");

        // The readers below clear this flag and return a filler instead of stopping, so one pass
        // logs each bad field before the promotion is dropped as a whole.
        bool ok = true;
        string Link(string name)
        {
            // A missing field is no error: links and texts become empty and switches become 0. An
            // empty link that is present passes too.
            if (!e.TryGetProperty(name, out var v)) return "";
            if (Text(v, limits) is { } s && (s.Length == 0 || WebLink.IsWebLink(s))) return s;
            log.Warning($"Remote configuration: promotion.{name} {Shown(v)} is not an http or https address; the promotion is ignored.");
            ok = false;
            return "";
        }
        string Plain(string name)
        {
            if (!e.TryGetProperty(name, out var v)) return "";
            if (Text(v, limits) is { } s) return s;
            log.Warning($"Remote configuration: promotion.{name} {Shown(v)} is not a plain text; the promotion is ignored.");
            ok = false;
            return "";
        }
        int Switch(string name)
        {
            if (!e.TryGetProperty(name, out var v)) return 0;
            // The number 1 and the text "1" both switch on; a JSON true is refused, because
            // Integer takes no booleans.
            if (Integer(v) is int n and (0 or 1)) return n;
            log.Warning($"Remote configuration: promotion.{name} {Shown(v)} is not 0 or 1; the promotion is ignored.");
            ok = false;
            return 0;
        }
        var supply = new PromotionSupply(Link("icon"), Link("banner"), Link("video"), Plain("android"), Plain("ios"),
            Switch("start"), Switch("menu"), Switch("setting"), Switch("endgame"), Switch("enable"), Plain("quicklink"));
        return ok ? supply : null;
    }

    /// <summary>A whole number given as a JSON number or as its text.</summary>
    private static int? Integer(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt32(out int n) => n,
        JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) => n,
        _ => null,
    };

    /// <summary>
    /// Returns the string unchanged, or null if the value is not a JSON string, is over the cap or
    /// holds a control character such as a line break. With a cap of 512, 512 characters pass and
    /// 513 do not. Null alone means refused, so callers must accept an empty string as a valid
    /// result.
    /// </summary>
    private static string? Text(JsonElement v, ServiceLimits limits)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        var s = v.GetString() ?? "";
        return s.Length <= limits.maxTextLength && !s.Any(char.IsControl) ? s : null;
    }

    /// <summary>
    /// Uses the raw JSON, so quotes stay visible and a log reader can tell the text "60" from the
    /// number 60.
    /// </summary>
    private static string Shown(JsonElement v) => Printable(v.GetRawText(), 40);

    /// <summary>Outside text made safe for one log line: control characters out, long text cut.</summary>
    private static string Printable(string s, int max)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        // The cut comes on top of max: 70 characters with a max of 64 give the first 64 and the
        // ellipsis, 65 in all.
        return clean.Length <= max ? clean : clean[..max] + "…";
    }
}
