using System.Runtime.CompilerServices;
using NWaves.Effects;
using NWaves.Filters;
using NWaves.Filters.Base;
using NWaves.Filters.BiQuad;
using NWaves.Signals.Builders;
using NWaves.Signals.Builders.Base;

namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>
/// Turns a layer into samples with NWaves: its oscillators, envelopes, filters and effects. The one
/// thing taken elsewhere is the noise: NWaves seeds its own noise from the clock, and a render must
/// be the same every time.
/// </summary>
public static class Synthesizer
{
    // Sample loops are marked for full optimisation at once: they run at start-up, before the
    // runtime would have recompiled them from its quick first tier.
    // Filter sweeps change their coefficients this often (samples): smooth to the ear, cheap to compute.
    private const int SweepBlock = 32;
    // The last few milliseconds of every voice fade out so that no voice ends on a click.
    private const double EndFade = 0.004;

    /// <summary>Mixes every layer of the clip into a buffer of the clip's length (not yet balanced).</summary>
    public static float[] RenderClip(ClipRecipe clip, int rate)
    {
        var mix = new float[(int)Math.Round(clip.length * rate)];
        foreach (var layer in clip.layers)
        {
            double voiceLength = layer.length ?? clip.length - layer.at;
            foreach (var (start, freq, gain, seed) in Voices(layer))
            {
                var voice = RenderVoice(layer, freq, voiceLength, rate, seed);
                MixInto(mix, voice, (int)Math.Round(start * rate), (float)(gain * layer.gain));
            }
        }
        return mix;
    }

    /// <summary>Where each voice of a layer starts, at what pitch and how loud: one, a tune, or repeats of either.</summary>
    private static IEnumerable<(double Start, double Freq, double Gain, int Seed)> Voices(LayerRecipe layer)
    {
        var notes = layer.notes is null
            ? [(layer.at, layer.freq)]
            : TimedNotes(layer);
        var repeat = layer.repeat ?? new RepeatRecipe();
        var jitter = new NoiseSource(layer.seed * 7919 + 17);
        int seed = layer.seed;
        double offset = 0, gain = 1, pitch = 1;
        for (int r = 0; r < repeat.count; r++)
        {
            foreach (var (start, freq) in notes)
                yield return (start + offset, freq * pitch, gain, seed++);
            offset += repeat.every + repeat.jitter * jitter.Next();
            gain *= repeat.gainStep;
            pitch *= repeat.pitchStep;
        }
    }

    private static List<(double, double)> TimedNotes(LayerRecipe layer)
    {
        var list = new List<(double, double)>();
        double t = layer.at;
        foreach (var (midi, step) in NoteText.ParseTimed(layer.notes!))
        {
            if (midi is { } m) list.Add((t, NoteText.Frequency(m)));
            t += step;
        }
        return list;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] mix, float[] voice, int offset, float gain)
    {
        int n = Math.Min(voice.Length, mix.Length - offset);
        for (int i = Math.Max(0, -offset); i < n; i++) mix[offset + i] += voice[i] * gain;
    }

    /// <summary>One voice of a layer: source, envelope, filters, drive, modulation and echo, in that order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RenderVoice(LayerRecipe layer, double freq, double length, int rate, int seed)
    {
        // A voice never outlasts its envelope, however long it may sound.
        int n = (int)Math.Ceiling(Math.Min(length, layer.env.Total) * rate);
        if (n <= 0) return [];
        // A voice shorter than its envelope holds for less, so it still ends on its release.
        var env = layer.env;
        if (length < env.Total)
            env = new EnvelopeRecipe { attack = env.attack, decay = env.decay, sustain = env.sustain, release = env.release,
                hold = Math.Max(0, length - env.attack - env.decay - env.release) };
        int tail = layer.echo is { } e ? (int)Math.Ceiling(e.delay * rate * EchoRepeats(e.feedback)) : 0;
        var s = new float[n + tail];
        FillSource(layer, freq, rate, seed, s.AsSpan(0, n));
        ApplyEnvelope(env, rate, s.AsSpan(0, n));
        FadeEnd(s.AsSpan(0, n), rate);
        foreach (var f in layer.filters) ApplyFilter(f, rate, s);
        if (layer.drive > 0)
        {
            var d = new DistortionEffect(DistortionMode.SoftClipping, (float)layer.drive, (float)-layer.drive * 0.5f);
            Process(d, s);
        }
        if (layer.tremolo is { } t) Process(new TremoloEffect(rate, (float)t.depth, (float)t.rate), s);
        if (layer.vibrato is { } v) Process(new VibratoEffect(rate, (float)v.rate, (float)v.width), s);
        if (layer.echo is { } echo)
        {
            ApplyEcho(echo, rate, s);
            FadeEnd(s, rate);
        }
        return s;
    }

    public static void ApplyEcho(EchoRecipe echo, int rate, float[] s) =>
        Process(new EchoEffect(rate, (float)echo.delay, (float)echo.feedback) { Wet = (float)echo.mix, Dry = 1f }, s);

    // Enough repeats for the echo to fall 40 dB.
    private static int EchoRepeats(double feedback) => feedback <= 0.01 ? 1 : Math.Clamp((int)Math.Ceiling(Math.Log(0.01) / Math.Log(feedback)), 1, 12);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillSource(LayerRecipe layer, double freq, int rate, int seed, Span<float> s)
    {
        switch (layer.wave)
        {
            case "noise":
                new NoiseSource(seed).Fill(s);
                return;
            case "pluck":
                Pluck(freq, layer.feedback, rate, seed, s);
                return;
        }
        if (layer.freqEnd is { } end)
        {
            Glide(freq, freq * end / layer.freq, rate, s);
            return;
        }
        SignalBuilder osc = layer.wave switch
        {
            "triangle" => new TriangleWaveBuilder(),
            "square" => new SquareWaveBuilder(),
            "saw" => new SawtoothBuilder(),
            _ => new SineBuilder(),
        };
        osc.SetParameter("freq", freq);
        osc.SampledAt(rate).OfLength(s.Length);
        for (int i = 0; i < s.Length; i++) s[i] = osc.NextSample();
    }

    /// <summary>
    /// A sine gliding exponentially from one pitch to another, as a struck drum or a falling whistle
    /// does. (NWaves's chirp sweeps linearly only, and 0.9.6 ignores its start frequency.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Glide(double from, double to, int rate, Span<float> s)
    {
        double phase = 0, ratio = Math.Log(to / from) / Math.Max(1, s.Length - 1);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)Math.Sin(phase);
            phase += 2 * Math.PI * from * Math.Exp(ratio * i) / rate;
        }
    }

    /// <summary>
    /// A plucked string: one period of seeded noise struck into a feedback comb tuned to the pitch;
    /// the recipe's filters then darken it as a real string does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(double freq, double feedback, int rate, int seed, Span<float> s)
    {
        int period = Math.Max(2, (int)Math.Round(rate / freq));
        var comb = new CombFeedbackFilter(period, 1.0, -feedback);
        var smooth = new LowPassFilter(Math.Min(0.45, 4.0 * freq / rate), 0.707);
        var noise = new NoiseSource(seed);
        for (int i = 0; i < s.Length; i++)
        {
            float x = i < period ? smooth.Process(noise.Next()) : 0f;
            s[i] = comb.Process(x);
        }
        var dc = new DcRemovalFilter(0.995);
        for (int i = 0; i < s.Length; i++) s[i] = dc.Process(s[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyEnvelope(EnvelopeRecipe env, int rate, Span<float> s)
    {
        // NWaves's envelope rises to attackAmp and settles on 1; scaled, the peak is 1 and the hold the sustain level.
        double peak = 1.0 / env.sustain;
        var adsr = new AdsrBuilder(env.attack, env.decay, env.hold, env.release).SampledAt(rate);
        adsr.SetParameter("attackAmp", peak);
        float scale = (float)(1.0 / peak);
        int total = (int)(env.Total * rate);
        for (int i = 0; i < s.Length; i++) s[i] *= i < total ? adsr.NextSample() * scale : 0f;
    }

    private static void FadeEnd(Span<float> s, int rate)
    {
        int fade = Math.Min(s.Length, (int)(EndFade * rate));
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ApplyFilter(FilterRecipe f, int rate, float[] s)
    {
        double at(int i) => f.to is { } to ? f.freq * Math.Pow(to / f.freq, (double)i / s.Length) : f.freq;
        double norm(double hz) => Math.Min(hz, rate * 0.49) / rate;
        switch (f.type)
        {
            case "lowpass": Sweep(new LowPassFilter(norm(f.freq), f.q), (x, i) => x.Change(norm(at(i)), f.q), s); break;
            case "highpass": Sweep(new HighPassFilter(norm(f.freq), f.q), (x, i) => x.Change(norm(at(i)), f.q), s); break;
            case "bandpass": Sweep(new BandPassFilter(norm(f.freq), f.q), (x, i) => x.Change(norm(at(i)), f.q), s); break;
            case "peak": Sweep(new PeakFilter(norm(f.freq), f.q, f.gainDb), (x, i) => x.Change(norm(at(i)), f.q, f.gainDb), s); break;
            case "notch": Sweep(new NotchFilter(norm(f.freq), f.q), (x, i) => x.Change(norm(at(i)), f.q), s); break;
        }
        void Sweep<T>(T filter, Action<T, int> retune, float[] samples) where T : IOnlineFilter
        {
            for (int i = 0; i < samples.Length; i++)
            {
                if (f.to is not null && i % SweepBlock == 0 && i > 0) retune(filter, i);
                samples[i] = filter.Process(samples[i]);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Process(IOnlineFilter fx, float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = fx.Process(s[i]);
    }
}

/// <summary>White noise from a seed (xorshift): the same seed gives the same noise on every machine.</summary>
public struct NoiseSource(int seed)
{
    private uint state = (uint)seed * 2654435761u | 1u;

    /// <summary>A value from -1 to 1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public void Fill(Span<float> s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Next();
    }
}
