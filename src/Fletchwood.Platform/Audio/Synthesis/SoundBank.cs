using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>A finished clip: mono samples from -1 to 1 and how loud they came out.</summary>
public sealed record RenderedClip(string Name, float[] Samples, int SampleRate, Loudness Loudness, double TargetLoudness, bool Limited)
{
    public double Seconds => (double)Samples.Length / SampleRate;
    public bool IsMusic { get; init; }
}

/// <summary>
/// Every clip of the recipes, rendered at once (in parallel: clips are independent) and each
/// brought to its own loudness target, so that no clip is louder than the designer meant.
/// Effects are balanced on their loudest moment, music on its integrated loudness.
/// </summary>
public sealed class SoundBank
{
    public IReadOnlyDictionary<string, RenderedClip> Clips { get; }
    public TimeSpan RenderTime { get; }

    private SoundBank(IReadOnlyDictionary<string, RenderedClip> clips, TimeSpan time)
    {
        Clips = clips;
        RenderTime = time;
    }

    public static SoundBank Render(SoundRecipes recipes)
    {
        var clock = Stopwatch.StartNew();
        var jobs = recipes.ClipNames.ToList();
        var done = new ConcurrentDictionary<string, RenderedClip>();
        // Longest first (the music), so the many short effects fill the other cores meanwhile.
        var ordered = jobs.OrderBy(n => recipes.music.tracks.ContainsKey(n) ? 0 : 1).ToList();
        // One clip at a time to each worker: with chunks, two tracks could fall to the same one.
        Parallel.ForEach(Partitioner.Create(ordered, EnumerablePartitionerOptions.NoBuffering), name => done[name] = RenderOne(recipes, name));
        var clips = jobs.ToDictionary(n => n, n => done[n]);
        return new SoundBank(clips, clock.Elapsed);
    }

    public static RenderedClip RenderOne(SoundRecipes recipes, string name)
    {
        int rate = recipes.sampleRate;
        bool music = recipes.music.tracks.TryGetValue(name, out var track);
        float[] samples;
        double target;
        if (music)
        {
            samples = MusicComposer.Render(track!, recipes.music, rate);
            target = track!.loudness;
        }
        else
        {
            var clip = recipes.effects[name];
            samples = Synthesizer.RenderClip(clip, rate);
            target = clip.loudness;
        }
        var raw = Loudness.Measure(samples, rate);
        double measured = music ? raw.Integrated : raw.Momentary;
        if (measured <= Loudness.Silent) throw new InvalidDataException($"The sound '{name}' renders silent; its recipe makes no sound.");
        double gain = Math.Pow(10, (target - measured) / 20);
        double ceiling = Math.Pow(10, recipes.ceilingDb / 20);
        double peak = Math.Pow(10, raw.PeakDb / 20) * gain;
        bool limited = peak > ceiling;
        // A target the clip cannot reach without clipping is given up for headroom: quieter, never distorted.
        if (limited) gain *= ceiling / peak;
        float g = (float)gain;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
        // Loudness scales with the gain exactly: no second pass over the samples.
        double db = 20 * Math.Log10(gain);
        var final = new Loudness(raw.Momentary + db, raw.Integrated + db, raw.PeakDb + db, raw.RmsDb + db);
        return new RenderedClip(name, samples, rate, final, target, limited) { IsMusic = music };
    }
}

/// <summary>Writes clips as 16-bit mono WAV files, to listen to and look at outside the game.</summary>
public static class WaveExport
{
    public static void Write(RenderedClip clip, string path)
    {
        var wave = new NWaves.Audio.WaveFile(new NWaves.Signals.DiscreteSignal(clip.SampleRate, clip.Samples, allocateNew: false), 16);
        using var stream = File.Create(path);
        wave.SaveTo(stream);
    }
}
