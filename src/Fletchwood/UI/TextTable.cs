using Fletchwood.Core;

namespace Fletchwood.UI;

/// <summary>
/// The interface's words in one language, read from content/lang/CODE.json. A key the file lacks
/// shows the fallback language's word (English), or the key itself when that lacks it too, so a
/// missing translation is readable and visible and never crashes.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "lang";
    public const string DefaultCode = "en";
    /// <summary>The files of the three languages, in the order of the "Language" setting.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "ru", "de"];

    private readonly Dictionary<string, string> texts;
    private readonly TextTable? fallback;

    public string Code { get; }

    public TextTable(string code, IReadOnlyDictionary<string, string> texts, TextTable? fallback = null)
    {
        Code = code;
        this.texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        this.fallback = fallback;
    }

    public string this[string key] => texts.TryGetValue(key, out var t) ? t : fallback?[key] ?? key;

    public bool Has(string key) => texts.ContainsKey(key);

    public IEnumerable<string> Keys => texts.Keys;

    public static TextTable Load(GameContent content, string code = DefaultCode, TextTable? fallback = null)
    {
        var file = Path.Combine(Folder, code + ".json");
        var map = content.Load<Dictionary<string, string>>(file);
        return new TextTable(code, map, fallback);
    }

    /// <summary>
    /// Every language in setting order. English must be there; a missing or broken other file is one
    /// warning, and that language then shows English, so the game still starts.
    /// </summary>
    public static List<TextTable> LoadAll(GameContent content, Action<string> warn)
    {
        var english = Load(content);
        var all = new List<TextTable> { english };
        foreach (var code in Codes.Skip(1))
        {
            try
            {
                all.Add(Load(content, code, english));
            }
            catch (InvalidDataException e)
            {
                warn($"Language {code}: {e.Message} English is shown instead.");
                all.Add(new TextTable(code, new Dictionary<string, string>(), english));
            }
        }
        return all;
    }
}
