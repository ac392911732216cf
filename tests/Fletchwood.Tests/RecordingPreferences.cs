using Fletchwood.Platform.Persistence;

namespace Fletchwood.Tests;

/// <summary>A store that remembers every write, in order, so tests can check what a path wrote.</summary>
public sealed class RecordingPreferences(IPreferences inner) : IPreferences
{
    public readonly List<string> writes = new();

    public RecordingPreferences() : this(new MemoryPreferences()) { }

    public IPreferences Inner => inner;
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { writes.Add(key); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) { writes.Add(key); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { writes.Add(key); inner.SetString(key, value); }
    public int[] GetIntArray(string key) => inner.GetIntArray(key);
    public void SetIntArray(string key, IReadOnlyList<int> values) { writes.Add(key); inner.SetIntArray(key, values); }
    public bool HasKey(string key) => inner.HasKey(key);
    public SaveProblem SaveProblem => inner.SaveProblem;
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    // The wrapped store outlives each world so a test can launch the game twice on it.
    public void Dispose() { }
}
