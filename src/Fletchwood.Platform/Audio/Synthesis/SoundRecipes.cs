using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>
/// Every sound of the game as a recipe: effects as layers of oscillators, noise and plucked strings
/// shaped by envelopes and filters, music as parts played over chords. Read from the JSON files of
/// the sounds folder; the synthesiser turns them into samples.
/// </summary>
public sealed class SoundRecipes
{
    public const string EffectsFile = "effects.json";
    public const string MusicFile = "music.json";

    public int sampleRate = 44100;
    /// <summary>No clip may peak above this after balancing (dBFS): headroom for voices that overlap.</summary>
    public double ceilingDb = -1.0;
    public Dictionary<string, ClipRecipe> effects = new();
    public MusicRecipes music = new();

    /// <summary>All clip names, effects first, in file order.</summary>
    public IEnumerable<string> ClipNames => effects.Keys.Concat(music.tracks.Keys);

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads both files of the folder; a bad file or value stops with the file's name and what is wrong.</summary>
    public static SoundRecipes Load(string folder)
    {
        var effectsFile = Read<EffectsRecipeFile>(Path.Combine(folder, EffectsFile));
        var recipes = new SoundRecipes
        {
            sampleRate = effectsFile.sampleRate,
            ceilingDb = effectsFile.ceilingDb,
            effects = effectsFile.clips,
            music = Read<MusicRecipes>(Path.Combine(folder, MusicFile)),
        };
        recipes.Validate();
        return recipes;
    }

    private static T Read<T>(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"{path} is empty.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read sound recipes {path}: {e.Message}", e);
        }
    }

    public void Validate()
    {
        var errors = new List<string>();
        if (sampleRate is < 8000 or > 96000) errors.Add($"sampleRate {sampleRate} is outside 8000 to 96000");
        if (ceilingDb is > 0 or < -24) errors.Add($"ceilingDb {ceilingDb} must be from -24 to 0");
        foreach (var (name, clip) in effects) clip.Validate(name, sampleRate, errors);
        foreach (var (name, instrument) in music.instruments) instrument.Validate($"instrument {name}", sampleRate, errors, requirePitch: false);
        foreach (var (name, track) in music.tracks) track.Validate(name, music, errors);
        foreach (var name in effects.Keys.Intersect(music.tracks.Keys)) errors.Add($"{name} is both an effect and a music track");
        if (errors.Count > 0) throw new InvalidDataException("Bad sound recipes: " + string.Join("; ", errors));
    }

    private sealed class EffectsRecipeFile
    {
        public int sampleRate = 44100;
        public double ceilingDb = -1.0;
        public Dictionary<string, ClipRecipe> clips = new();
    }
}

/// <summary>One effect: layers mixed into a clip of a fixed length, then brought to its loudness.</summary>
public sealed class ClipRecipe
{
    /// <summary>Seconds.</summary>
    public double length;
    /// <summary>Target loudness in LU below full scale (the loudest 400 ms of the clip, K-weighted).</summary>
    public double loudness = -18;
    public List<LayerRecipe> layers = new();

    internal void Validate(string name, int rate, List<string> errors)
    {
        if (length is <= 0 or > 30) errors.Add($"{name}: length {length} must be above 0 and at most 30 s");
        if (loudness is > 0 or < -60) errors.Add($"{name}: loudness {loudness} must be from -60 to 0");
        if (layers.Count == 0) errors.Add($"{name}: no layers");
        for (int i = 0; i < layers.Count; i++)
        {
            layers[i].Validate($"{name} layer {i + 1}", rate, errors, requirePitch: true);
            if (layers[i].at >= length) errors.Add($"{name} layer {i + 1}: starts at {layers[i].at} s, after the clip ends");
        }
    }
}

/// <summary>
/// A sound source and how it is shaped. With <see cref="notes"/> the layer plays a tune, each note
/// its own voice; with <see cref="repeat"/> it sounds again and again (clicks, ticks, crackle).
/// </summary>
public sealed class LayerRecipe
{
    /// <summary>sine, triangle, square, saw, noise or pluck.</summary>
    public string wave = "sine";
    /// <summary>Hz; a sine glides to <see cref="freqEnd"/> over the voice when that is set.</summary>
    public double freq;
    public double? freqEnd;
    /// <summary>Seconds into the clip.</summary>
    public double at;
    /// <summary>How long each voice sounds, seconds; absent: to the end of the clip (effects) or the note's length (music).</summary>
    public double? length;
    public double gain = 1;
    public EnvelopeRecipe env = new();
    public List<FilterRecipe> filters = new();
    /// <summary>Soft-clipping drive in dB (0: clean).</summary>
    public double drive;
    public TremoloRecipe? tremolo;
    public VibratoRecipe? vibrato;
    public EchoRecipe? echo;
    public RepeatRecipe? repeat;
    /// <summary>A tune: "C6:0.1 E6:0.1 G6:0.3", each note name and the seconds to the next one ("r" rests).</summary>
    public string? notes;
    /// <summary>Pluck: how much of the string's ring survives each period (below 1).</summary>
    public double feedback = 0.996;
    /// <summary>Noise and pluck draw from their own seeded source, so a render is the same every time.</summary>
    public int seed = 1;

    internal static readonly string[] Waves = ["sine", "triangle", "square", "saw", "noise", "pluck"];

    internal void Validate(string where, int rate, List<string> errors, bool requirePitch)
    {
        if (!Waves.Contains(wave)) errors.Add($"{where}: wave '{wave}' is not one of {string.Join(", ", Waves)}");
        bool pitched = wave != "noise";
        if (pitched && requirePitch && notes is null && (freq <= 0 || freq >= rate / 2.0)) errors.Add($"{where}: freq {freq} must be above 0 and below {rate / 2} Hz");
        if (freqEnd is { } end && (wave != "sine" || end <= 0 || end >= rate / 2.0)) errors.Add($"{where}: freqEnd needs a sine wave and a frequency below {rate / 2} Hz");
        if (at < 0) errors.Add($"{where}: at {at} is negative");
        if (length is <= 0) errors.Add($"{where}: length {length} must be above 0");
        if (gain is < 0 or > 10) errors.Add($"{where}: gain {gain} must be from 0 to 10");
        if (drive is < 0 or > 40) errors.Add($"{where}: drive {drive} must be from 0 to 40 dB");
        if (wave == "pluck" && feedback is <= 0 or >= 1) errors.Add($"{where}: feedback {feedback} must be between 0 and 1");
        env.Validate(where, errors);
        foreach (var f in filters) f.Validate(where, rate, errors);
        if (tremolo is { } t && (t.rate <= 0 || t.depth is < 0 or > 1)) errors.Add($"{where}: tremolo needs a rate above 0 and a depth from 0 to 1");
        if (vibrato is { } v && (v.rate <= 0 || v.width is <= 0 or > 0.01)) errors.Add($"{where}: vibrato needs a rate above 0 and a width above 0 and at most 0.01 s");
        if (echo is { } e && (e.delay is <= 0 or > 2 || e.feedback is < 0 or >= 1 || e.mix is < 0 or > 1)) errors.Add($"{where}: echo needs a delay up to 2 s, a feedback below 1 and a mix from 0 to 1");
        if (repeat is { } r && (r.count is < 1 or > 200 || r.every <= 0)) errors.Add($"{where}: repeat needs a count from 1 to 200 and an interval above 0");
        if (notes is not null)
        {
            try { _ = NoteText.ParseTimed(notes); }
            catch (FormatException x) { errors.Add($"{where}: notes: {x.Message}"); }
        }
    }
}

/// <summary>
/// Attack, decay, hold and release in seconds; the attack overshoots to 1 / sustain and settles
/// on the sustain level, so a low sustain makes a struck, quickly dying sound.
/// </summary>
public sealed class EnvelopeRecipe
{
    public double attack = 0.005;
    public double decay = 0.1;
    public double sustain = 0.5;
    public double hold;
    public double release = 0.1;

    public double Total => attack + decay + hold + release;

    internal void Validate(string where, List<string> errors)
    {
        if (attack < 0.0005 || decay < 0.0005 || release < 0.0005 || hold < 0)
            errors.Add($"{where}: envelope stages must be at least 0.0005 s (hold may be 0)");
        if (sustain is <= 0 or > 1) errors.Add($"{where}: envelope sustain {sustain} must be above 0 and at most 1");
    }
}

/// <summary>A biquad: lowpass, highpass, bandpass, peak or notch; its frequency may sweep to <see cref="to"/>.</summary>
public sealed class FilterRecipe
{
    public string type = "lowpass";
    public double freq = 1000;
    public double? to;
    public double q = 0.707;
    /// <summary>Peak filter only.</summary>
    public double gainDb;

    internal static readonly string[] Types = ["lowpass", "highpass", "bandpass", "peak", "notch"];

    internal void Validate(string where, int rate, List<string> errors)
    {
        if (!Types.Contains(type)) errors.Add($"{where}: filter '{type}' is not one of {string.Join(", ", Types)}");
        if (freq <= 0 || freq >= rate / 2.0 || to is <= 0 || to >= rate / 2.0) errors.Add($"{where}: filter frequencies must be above 0 and below {rate / 2} Hz");
        if (q is <= 0 or > 50) errors.Add($"{where}: filter q {q} must be above 0 and at most 50");
    }
}

public sealed class TremoloRecipe { public double rate = 6; public double depth = 0.5; }

public sealed class VibratoRecipe { public double rate = 5; public double width = 0.0015; }

public sealed class EchoRecipe { public double delay = 0.12; public double feedback = 0.3; public double mix = 0.35; }

/// <summary>The voice again <see cref="count"/> times in all, <see cref="every"/> seconds apart (± <see cref="jitter"/>), each a step louder and higher.</summary>
public sealed class RepeatRecipe
{
    public int count = 1;
    public double every = 0.05;
    public double jitter;
    public double gainStep = 1;
    public double pitchStep = 1;
}
