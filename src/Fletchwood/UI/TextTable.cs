using System.Text.Json;
using Fletchwood.Core;

namespace Fletchwood.UI;

/// <summary>
/// The interface's words in one language, read from content/lang/CODE.json. A key the file lacks
/// shows as the key itself, so a missing translation is visible on screen and never crashes.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "lang";
    public const string DefaultCode = "en";

    private readonly Dictionary<string, string> texts;

    public string Code { get; }

    public TextTable(string code, IReadOnlyDictionary<string, string> texts)
    {
        Code = code;
        this.texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    public string this[string key] => texts.TryGetValue(key, out var t) ? t : key;

    public bool Has(string key) => texts.ContainsKey(key);

    public static TextTable Load(GameContent content, string code = DefaultCode)
    {
        var file = Path.Combine(Folder, code + ".json");
        var map = content.Load<Dictionary<string, string>>(file);
        return new TextTable(code, map);
    }
}
