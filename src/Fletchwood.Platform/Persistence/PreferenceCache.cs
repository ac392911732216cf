using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fletchwood.Platform.Persistence;

internal enum PreferenceType { Int, Float, String, IntArray }

/// <summary>One typed preference, plus its text form as kept in the database.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceType Type;
    private readonly int intValue;
    private readonly float floatValue;
    private readonly object? reference; // string or int[]

    private PreferenceValue(PreferenceType type, int i, float f, object? r)
    {
        Type = type;
        intValue = i;
        floatValue = f;
        reference = r;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue FromString(string value) => new(PreferenceType.String, 0, 0f, value);

    // Copied so a caller mutating its list later can't change what we hold.
    public static PreferenceValue FromIntArray(IReadOnlyList<int> values)
    {
        var copy = new int[values.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = values[i];
        return new(PreferenceType.IntArray, 0, 0f, copy);
    }

    public int Int => intValue;
    public float Float => floatValue;
    public string String => (string)reference!;

    // Handed out as a copy for the same reason it is copied in.
    public int[] IntArrayCopy() => reference is int[] { Length: > 0 } array ? (int[])array.Clone() : [];

    public string TypeName => Type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        PreferenceType.String => "string",
        _ => "intarray",
    };

    // Invariant culture throughout: a save written on a German machine must read back on any other.
    public string ToText() => Type switch
    {
        PreferenceType.Int => intValue.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => floatValue.ToString("R", CultureInfo.InvariantCulture),
        PreferenceType.String => (string)reference!,
        _ => FormatIntArray((int[])reference!),
    };

    /// <summary>
    /// False for an unknown type or a value that doesn't parse as its type; such rows read as absent.
    /// Common spellings of the type names ("integer", "real", "text") and a whole number stored in
    /// float form ("500.0" as an int) are accepted: hand edits and other tools write those.
    /// </summary>
    public static bool TryParse(string? typeName, string? text, out PreferenceValue value)
    {
        value = default;
        if (text is null || TypeOf(typeName) is not { } type) return false;
        return TryParse(type, text, out value);
    }

    /// <summary>The type a stored type name stands for, or null when it names none of ours.</summary>
    public static PreferenceType? TypeOf(string? typeName) => typeName?.Trim().ToLowerInvariant() switch
    {
        "int" or "integer" or "int32" or "long" or "bigint" => PreferenceType.Int,
        "float" or "real" or "double" or "single" => PreferenceType.Float,
        "string" or "text" or "str" => PreferenceType.String,
        "intarray" or "int[]" or "int_array" or "ints" => PreferenceType.IntArray,
        _ => null,
    };

    /// <summary>
    /// For rows salvaged from a table without a type column: numbers by their form, a flat JSON array
    /// of integers as an int array, anything else as a string.
    /// </summary>
    public static PreferenceValue Infer(string text)
    {
        // Only plain digits count as an int here: "500.0" without a type says float.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return FromInt(i);
        foreach (var type in new[] { PreferenceType.Float, PreferenceType.IntArray })
            if (TryParse(type, text, out var value)) return value;
        return FromString(text);
    }

    private static bool TryParse(PreferenceType type, string text, out PreferenceValue value)
    {
        value = default;
        switch (type)
        {
            case PreferenceType.Int when TryParseInt(text, out int i):
                value = FromInt(i);
                return true;
            case PreferenceType.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = FromFloat(f);
                return true;
            case PreferenceType.String:
                value = FromString(text);
                return true;
            case PreferenceType.IntArray when TryParseIntArray(text, out int[] array):
                value = new(PreferenceType.IntArray, 0, 0f, array);
                return true;
            default:
                return false;
        }
    }

    // A whole number in any numeric form fits; a fraction or an out-of-range number does not.
    private static bool TryParseInt(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        value = 0;
        return false;
    }

    private static string FormatIntArray(int[] values)
    {
        var text = new StringBuilder(2 + values.Length * 4).Append('[');
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append(']').ToString();
    }

    // Accepts exactly a flat JSON array of 32-bit integers.
    private static bool TryParseIntArray(string text, out int[] values)
    {
        values = [];
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return false;
            var list = new List<int>();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    if (reader.Read()) return false; // trailing content after the array
                    values = list.ToArray();
                    return true;
                }
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int item)) return false;
                list.Add(item);
            }
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>The typed key/value map both stores read from; a key of another type reads as absent.</summary>
internal sealed class PreferenceCache
{
    private readonly Dictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public int GetInt(string key, int defaultValue) =>
        Find(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Find(key, PreferenceType.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Find(key, PreferenceType.String, out var v) ? v.String : defaultValue;

    public int[] GetIntArray(string key) =>
        Find(key, PreferenceType.IntArray, out var v) ? v.IntArrayCopy() : [];

    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    public void Set(string key, PreferenceValue value) => entries[key] = value;
    public void Remove(string key) => entries.Remove(key);
    public void Clear() => entries.Clear();

    /// <summary>Every row as the file store keeps it (key, type name, text), in key order.</summary>
    public List<PreferenceRow> Rows()
    {
        var rows = new List<PreferenceRow>(entries.Count);
        foreach (var (key, value) in entries) rows.Add(new PreferenceRow(key, value.TypeName, value.ToText()));
        rows.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return rows;
    }

    private bool Find(string key, PreferenceType type, out PreferenceValue value)
    {
        if (key is not null && entries.TryGetValue(key, out value) && value.Type == type) return true;
        value = default;
        return false;
    }
}
