namespace Fletchwood.Platform.Persistence;

/// <summary>Keeps preferences in memory only, with the same type rules as the file store. For tests and headless runs.</summary>
public sealed class MemoryPreferences : IPreferences, IPreferenceRows
{
    private readonly PreferenceCache cache = new();

    /// <summary>
    /// A store holding rows as the file store keeps them (key, type name, value as text), read by the
    /// same rules: a row that does not parse as its type is left out, as it would read absent there.
    /// </summary>
    public static MemoryPreferences FromRows(IEnumerable<PreferenceRow> rows) =>
        FromRows(rows.Select(r => (r.Key, (string?)r.Type, (string?)r.Text)));

    public static MemoryPreferences FromRows(IEnumerable<(string Key, string? Type, string? Text)> rows)
    {
        var store = new MemoryPreferences();
        foreach (var (key, type, text) in rows)
            if (key is not null && PreferenceValue.TryParse(type, text, out var value)) store.cache.Set(key, value);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => cache.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => cache.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => cache.GetString(key, defaultValue);
    public int[] GetIntArray(string key) => cache.GetIntArray(key);
    public bool HasKey(string key) => cache.HasKey(key);
    public IReadOnlyList<PreferenceRow> Rows() => cache.Rows();
    /// <summary>Memory never fills up or locks.</summary>
    public SaveProblem SaveProblem => SaveProblem.None;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromString(value));
    }

    public void SetIntArray(string key, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Set(key, PreferenceValue.FromIntArray(values));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        cache.Remove(key);
    }

    public void DeleteAll() => cache.Clear();

    public void Dispose() { }

    // Loud on misuse: this store only runs under tests, where a null key is a bug to surface.
    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        cache.Set(key, value);
    }
}
