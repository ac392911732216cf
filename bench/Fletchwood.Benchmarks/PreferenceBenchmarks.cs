using BenchmarkDotNet.Attributes;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Benchmarks;

/// <summary>A committed write and a cached read on the real file store; the write is what a score save costs.</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private string folder = "";
    private SqlitePreferences prefs = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "fletchwood-bench-" + Guid.NewGuid().ToString("N"));
        prefs = new SqlitePreferences(folder, new MemoryLog());
        prefs.SetInt("best", 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        prefs.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // A changing value, so every call is a real update rather than rewriting the same bytes.
    [Benchmark]
    public void SetInt() => prefs.SetInt("best", next++);

    [Benchmark]
    public int GetInt() => prefs.GetInt("best");
}
