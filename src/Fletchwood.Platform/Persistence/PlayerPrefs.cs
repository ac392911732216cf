/*
 * Static front for the current world's preference store: each call passes its arguments straight
 * through, so type rules, saving and error handling are the store's own.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Persistence;

/// <summary>The current world's preference store, read and written the way the game expects.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, not cached, so a change of world takes effect at the next read or
    /// write.
    /// </summary>
    private static IPreferences P => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    /// <summary>
    /// Types are not converted: after SetInt("a", 3), GetFloat("a", 1f) gives 1.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    /// <summary>
    /// The memory and SQLite stores return a copy; edits last only if passed to SetIntArray.
    /// </summary>
    public static int[] GetIntArray(string key) => P.GetIntArray(key);
    public static void SetIntArray(string key, IReadOnlyList<int> values) => P.SetIntArray(key, values);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
}
