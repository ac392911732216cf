/*
 * Checks the game's sound recipes by rendering them and measuring the samples, and checks the
 * loudness meter and the note and chord parsing against known values. One fixture loads and
 * renders the whole bank, and the tests only read it, so the costly render is shared. The refusal
 * tests work on an edited copy of the recipe folder in a temporary directory.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Audio.Synthesis;
using Fletchwood.UI;

namespace Fletchwood.Tests.Platform;

/// <summary>The game's own recipes, rendered once for the whole class (the render is what is checked).</summary>
public sealed class RenderedSounds
{
    public SoundRecipes Recipes { get; } = SoundRecipes.Load(Path.Combine(GameContent.LocateFolder(), "sounds"));
    public SoundBank Bank { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the recipes are loaded by the time
    /// the bank is rendered from them.
    /// </summary>
    public RenderedSounds() => Bank = SoundBank.Render(Recipes);
}

public class SoundSynthesisTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    /// <summary>
    /// Collects the values of the public string constants by reflection, so a newly added constant
    /// joins the check by itself.
    /// </summary>
    private static readonly string[] ClipNames = typeof(SoundAndAudioManager)
        .GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void Every_clip_the_game_names_has_a_recipe_and_no_recipe_is_stray()
    {
        // The fixed count catches a constant and its recipe being removed together, which the
        // comparison below would accept. Change it whenever a clip is added or dropped.
        Assert.Equal(28, ClipNames.Length);
        Assert.Equal(ClipNames.OrderBy(n => n), sounds.Bank.Clips.Keys.OrderBy(n => n));
    }

    [Fact]
    public void Every_clip_sounds_is_of_sane_length_never_clips_and_meets_its_loudness()
    {
        foreach (var clip in sounds.Bank.Clips.Values)
        {
            var s = clip.Samples;
            Assert.True(s.Length > 0, clip.Name);
            if (clip.IsMusic) Assert.InRange(clip.Seconds, 79.0, 90.0); // fills the 80 s playing phase
            else Assert.InRange(clip.Seconds, 0.03, 3.0);
            float peak = s.Max(Math.Abs);
            // Turns the ceiling from decibels into amplitude: -6 dB would give about 0.501. The
            // 1e-4 leaves room for rounding.
            Assert.True(peak < Math.Pow(10, sounds.Recipes.ceilingDb / 20) + 1e-4, $"{clip.Name} peaks at {peak}");
            Assert.False(clip.Limited, $"{clip.Name} cannot reach its loudness target below the ceiling");
            // Measured again from the samples, not taken from the bank's own figures.
            var l = Loudness.Measure(s, clip.SampleRate);
            // Music is judged by its integrated loudness, effects by their momentary loudness,
            // each within 0.5 of the clip's own target.
            Assert.InRange(clip.IsMusic ? l.Integrated : l.Momentary, clip.TargetLoudness - 0.5, clip.TargetLoudness + 0.5);
            Assert.True(l.RmsDb > -45, $"{clip.Name} is nearly silent ({l.RmsDb:0.0} dB RMS)");
            Assert.True(s.All(float.IsFinite), clip.Name);
        }
    }

    [Fact]
    public void Music_keeps_sounding_through_the_phase()
    {
        foreach (var clip in sounds.Bank.Clips.Values.Where(c => c.IsMusic))
        {
            // No second-long hole anywhere in the first 80 s.
            int second = clip.SampleRate;
            // Steps through 80 back-to-back windows, starting at 0 s to 79 s. Each window's mean
            // power becomes an RMS level, so one loud second cannot hide a silent one.
            for (int start = 0; start + second <= 80 * second; start += second)
            {
                double power = 0;
                for (int i = start; i < start + second; i++) power += clip.Samples[i] * clip.Samples[i];
                Assert.True(Loudness.Db(Math.Sqrt(power / second)) > -50, $"{clip.Name} is silent at {start / second} s");
            }
        }
    }

    [Fact]
    public void A_render_is_the_same_every_time()
    {
        // The bank's copy was rendered along with all the others and this one by itself, so exact
        // equality also shows that a clip does not depend on its neighbours.
        foreach (var name in new[] { "arrowExplosion", "fireGrowSmall", "keoCung", "bg1" })
            Assert.True(SoundBank.RenderOne(sounds.Recipes, name).Samples.AsSpan().SequenceEqual(sounds.Bank.Clips[name].Samples), name);
    }

    [Fact]
    public void Loudness_of_a_known_tone()
    {
        // A full-scale 1 kHz sine reads -3.0 LUFS under K-weighting (the broadcast reference), peak 0 dB, RMS -3 dB.
        var s = new float[44100];
        for (int i = 0; i < s.Length; i++) s[i] = (float)Math.Sin(2 * Math.PI * 1000 * i / 44100);
        var l = Loudness.Measure(s, 44100);
        Assert.InRange(l.Integrated, -3.3, -2.7);
        Assert.InRange(l.Momentary, -3.3, -2.7);
        Assert.InRange(l.RmsDb, -3.1, -2.9);
        // A 50 ms burst counts as a 400 ms window that holds it: 8 times less power, 9 dB quieter.
        var burst = s.AsSpan(0, 2205).ToArray();
        // 2205 samples are 50 ms at 44100 Hz, so the expected reading is -3 - 9 = -12, with 0.4
        // allowed either way.
        Assert.InRange(Loudness.Measure(burst, 44100).Momentary, -12.4, -11.6);
    }

    /// <summary>
    /// Each row swaps one fragment of the effects file and names text the error must contain: an
    /// unknown wave, a negative length, a bad note letter and an extra key.
    /// </summary>
    [Theory]
    [InlineData("\"wave\": \"sine\"", "\"wave\": \"sine2\"", "wave 'sine2'")]
    [InlineData("\"length\": 0.7", "\"length\": -1", "keoCung: length -1")]
    [InlineData("\"notes\": \"C6:0.09", "\"notes\": \"H6:0.09", "not a note")]
    [InlineData("\"freq\": 38,", "\"freq\": 38, \"pitch\": 2,", "pitch")]
    public void A_bad_recipe_is_refused_with_a_clear_message(string from, string to, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fletchwood-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string source = Path.Combine(GameContent.LocateFolder(), "sounds");
            // The music file is copied unchanged, so the edited effects file is the only source of
            // an error.
            File.Copy(Path.Combine(source, SoundRecipes.MusicFile), Path.Combine(dir, SoundRecipes.MusicFile));
            var text = File.ReadAllText(Path.Combine(source, SoundRecipes.EffectsFile));
            // Guards the rows against recipe edits: if the fragment were gone, IndexOf would
            // return -1 and the slicing would throw an unrelated exception.
            Assert.Contains(from, text);
            File.WriteAllText(Path.Combine(dir, SoundRecipes.EffectsFile), ReplaceFirst(text, from, to));
            var e = Assert.Throws<InvalidDataException>(() => SoundRecipes.Load(dir));
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Notes_and_chords_read_as_written()
    {
        Assert.Equal(69, NoteText.Midi("A4"));
        Assert.Equal(NoteText.Midi("A#3"), NoteText.Midi("Bb3"));
        Assert.Equal(440.0, NoteText.Frequency(69), 6);
        // A rest keeps its duration but has a null note; the last assertion shows that a note
        // without a duration is refused.
        Assert.Equal([(72, 0.5), (null, 1.0)], NoteText.ParseTimed("C5:0.5 r:1").Select(n => (n.Midi, n.Step)));
        // Five tones are expected: root, third and fifth, then root and third an octave up. D2 is
        // 38, its minor third 38 + 3 = 41; for B major the third is 59 + 4 = 63.
        Assert.Equal([38, 41, 45, 50, 53], MusicComposer.ChordTones("Dm", 2)); // D2 F2 A2 D3 F3
        Assert.Equal([59, 63, 66, 71, 75], MusicComposer.ChordTones("B", 3));
        Assert.Throws<FormatException>(() => NoteText.ParseTimed("C5"));
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        return text[..i] + to + text[(i + from.Length)..];
    }
}
