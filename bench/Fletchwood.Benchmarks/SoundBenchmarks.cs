using BenchmarkDotNet.Attributes;
using Fletchwood.Core;
using Fletchwood.Platform.Audio.Synthesis;

namespace Fletchwood.Benchmarks;

/// <summary>
/// Start-up synthesis: every clip of the game's recipes, rendered and balanced as the program does
/// before its sounds can play. The budget is 300 ms for all of them together.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private SoundRecipes recipes = null!;

    [GlobalSetup]
    public void Setup() => recipes = SoundRecipes.Load(Path.Combine(GameContent.LocateFolder(), "sounds"));

    [Benchmark(Description = "render every clip")]
    public int RenderAll() => SoundBank.Render(recipes).Clips.Count;

    [Benchmark(Description = "render the effects only")]
    public int RenderEffects()
    {
        int n = 0;
        foreach (var name in recipes.effects.Keys) n += SoundBank.RenderOne(recipes, name).Samples.Length;
        return n;
    }
}
