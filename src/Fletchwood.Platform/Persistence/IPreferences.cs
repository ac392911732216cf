namespace Fletchwood.Platform.Persistence;

/// <summary>
/// The key/value store that holds the player's progress. Every Set is written through at once;
/// a key that holds a value of another type reads as absent. A write that cannot reach the disk is
/// held and retried; reads always see the latest value.
/// </summary>
public interface IPreferences : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>An absent key (or one of another type) reads as an empty array.</summary>
    int[] GetIntArray(string key);
    void SetIntArray(string key, IReadOnlyList<int> values);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Whether the latest write reached the disk. Stores that cannot fail keep the default; wrappers
    /// should forward it.
    /// </summary>
    SaveProblem SaveProblem => SaveProblem.None;
}
