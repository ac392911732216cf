namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>
/// Plays a track's parts over its chords, section after section of its form, until the track is
/// long enough, then closes on the tonic. A note of one instrument at one pitch and length sounds
/// the same each time, so it is synthesised once and mixed in wherever it falls.
/// </summary>
public static class MusicComposer
{
    private const int BeatsPerBar = 4;
    private const int EndingBars = 2;

    public static float[] Render(TrackRecipe track, MusicRecipes music, int rate)
    {
        double beat = 60.0 / track.tempo, bar = beat * BeatsPerBar;
        var sections = new List<SectionRecipe>();
        var names = new List<string>();
        double length = 0;
        while (length < track.minSeconds)
        {
            foreach (var name in track.form)
            {
                sections.Add(track.sections[name]);
                names.Add(name);
                length += track.sections[name].chords.Count * bar;
            }
        }
        double tailSeconds = music.instruments.Values.Max(i => i.env.Total) + 0.5;
        var mix = new float[(int)Math.Ceiling((length + (EndingBars + 1) * bar + tailSeconds) * rate)];
        var cache = new Dictionary<(string, double, int), float[]>();
        // An instrument's echo runs once over all its notes (its bus), not over each note: cheaper, and
        // the echoes of one phrase run into the next as in a room.
        var buses = music.instruments.Where(i => i.Value.echo != null).ToDictionary(i => i.Key, _ => new float[mix.Length]);
        var dry = music.instruments.ToDictionary(i => i.Key, i => i.Value.echo == null ? i.Value : Dry(i.Value));

        void Note(string instrument, double freq, double start, double seconds, double gain)
        {
            var layer = dry[instrument];
            int samples = (int)Math.Round(Math.Min(seconds, layer.env.Total) * rate);
            var key = (instrument, freq, samples);
            if (!cache.TryGetValue(key, out var voice))
            {
                // Noise instruments (drums) keep one seed: a drum sounds alike on every beat.
                voice = Synthesizer.RenderVoice(layer, freq, seconds, rate, layer.seed);
                cache[key] = voice;
            }
            Synthesizer.MixInto(buses.GetValueOrDefault(instrument, mix), voice, (int)Math.Round(start * rate), (float)(gain * layer.gain));
        }

        double t = 0;
        for (int s = 0; s < sections.Count; s++)
        {
            var section = sections[s];
            foreach (var part in track.parts)
            {
                if (part.restIn.Contains(names[s])) continue;
                var layer = music.instruments[part.instrument];
                switch (part.role)
                {
                    case "chord":
                        for (int b = 0; b < section.chords.Count; b++)
                            PlayChordBar(part, section.chords[b], t + b * bar, beat, layer, Note);
                        break;
                    case "drum":
                        for (int b = 0; b < section.chords.Count; b++)
                            PlayDrumBar(part, t + b * bar, beat, layer, Note);
                        break;
                    case "line" when section.lines.TryGetValue(part.line, out var text):
                        double at = t;
                        foreach (var (midi, step) in NoteText.ParseTimed(text))
                        {
                            if (midi is { } m) Note(part.instrument, NoteText.Frequency(m), at, layer.length ?? step * beat * 0.95 + layer.env.release, part.gain);
                            at += step * beat;
                        }
                        break;
                }
            }
            t += section.chords.Count * bar;
        }

        // The close: the chord and drum parts play two more bars on the home chord of the first
        // section, then every chord part strikes it once more and lets it ring.
        string home = sections[0].chords[0];
        foreach (var part in track.parts)
        {
            var layer = music.instruments[part.instrument];
            for (int b = 0; b < EndingBars; b++)
            {
                if (part.role == "chord") PlayChordBar(part, home, t + b * bar, beat, layer, Note);
                else if (part.role == "drum") PlayDrumBar(part, t + b * bar, beat, layer, Note);
            }
            if (part.role == "chord")
            {
                var tones = ChordTones(home, part.octave);
                for (int i = 0; i < 3; i++)
                    Note(part.instrument, NoteText.Frequency(tones[i]), t + EndingBars * bar + i * 0.03, layer.env.Total, part.gain);
            }
        }
        foreach (var (instrument, bus) in buses)
        {
            Synthesizer.ApplyEcho(music.instruments[instrument].echo!, rate, bus);
            for (int i = 0; i < mix.Length; i++) mix[i] += bus[i];
        }
        // The longest instrument tail was allowed for; what rings out below hearing is cut off.
        int end = mix.Length;
        while (end > 0 && Math.Abs(mix[end - 1]) < 1e-4f) end--;
        return mix[..end];
    }

    private static LayerRecipe Dry(LayerRecipe l) => new()
    {
        wave = l.wave, freq = l.freq, freqEnd = l.freqEnd, at = l.at, length = l.length, gain = l.gain, env = l.env,
        filters = l.filters, drive = l.drive, tremolo = l.tremolo, vibrato = l.vibrato, feedback = l.feedback, seed = l.seed,
    };

    private static void PlayChordBar(PartRecipe part, string chord, double barStart, double beat, LayerRecipe layer,
        Action<string, double, double, double, double> note)
    {
        var tones = ChordTones(chord, part.octave);
        var steps = part.pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double eighth = beat / 2;
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] == "-") continue;
            // "0+2" strikes two tones together.
            foreach (var tone in steps[i].Split('+'))
            {
                int index = int.Parse(tone, System.Globalization.CultureInfo.InvariantCulture);
                note(part.instrument, NoteText.Frequency(tones[index % tones.Length]), barStart + i * eighth,
                    layer.length ?? eighth, part.gain);
            }
        }
    }

    private static void PlayDrumBar(PartRecipe part, double barStart, double beat, LayerRecipe layer,
        Action<string, double, double, double, double> note)
    {
        double sixteenth = beat / 4;
        for (int i = 0; i < part.pattern.Length; i++)
        {
            char c = part.pattern[i];
            if (c is not ('x' or 'X')) continue;
            note(part.instrument, layer.freq, barStart + i * sixteenth, layer.length ?? layer.env.Total, c == 'X' ? part.gain : part.gain * 0.55);
        }
    }

    /// <summary>Root, third, fifth, octave and the octave's third, from the octave given.</summary>
    public static int[] ChordTones(string chord, int octave)
    {
        NoteText.TryChord(chord, out int root, out bool minor);
        int r = 12 * (octave + 1) + root;
        int third = minor ? 3 : 4;
        return [r, r + third, r + 7, r + 12, r + 12 + third];
    }
}
