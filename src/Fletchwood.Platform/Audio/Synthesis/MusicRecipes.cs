namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>
/// The music: one set of instruments shared by every track, so the tracks sound of one hand, and
/// the tracks themselves as sections of chords and tunes played in a form until the track is long
/// enough.
/// </summary>
public sealed class MusicRecipes
{
    public Dictionary<string, LayerRecipe> instruments = new();
    public Dictionary<string, TrackRecipe> tracks = new();
}

public sealed class TrackRecipe
{
    /// <summary>Beats a minute; a bar is four beats.</summary>
    public double tempo = 100;
    /// <summary>The form repeats until the track lasts at least this long, then the tonic closes it.</summary>
    public double minSeconds = 81;
    /// <summary>Integrated loudness target, LU below full scale.</summary>
    public double loudness = -22;
    public Dictionary<string, SectionRecipe> sections = new();
    public List<string> form = new();
    public List<PartRecipe> parts = new();

    internal void Validate(string name, MusicRecipes music, List<string> errors)
    {
        if (tempo is < 40 or > 240) errors.Add($"{name}: tempo {tempo} must be from 40 to 240");
        if (minSeconds is < 1 or > 300) errors.Add($"{name}: minSeconds {minSeconds} must be from 1 to 300");
        if (loudness is > 0 or < -60) errors.Add($"{name}: loudness {loudness} must be from -60 to 0");
        if (form.Count == 0) errors.Add($"{name}: empty form");
        foreach (var s in form)
            if (!sections.ContainsKey(s)) errors.Add($"{name}: form names section '{s}', which does not exist");
        foreach (var (sName, section) in sections)
        {
            if (section.chords.Count == 0) errors.Add($"{name} section {sName}: no chords");
            foreach (var c in section.chords)
                if (!NoteText.TryChord(c, out _, out _)) errors.Add($"{name} section {sName}: chord '{c}' is not a chord such as D, Dm or F#m");
            foreach (var (part, line) in section.lines)
            {
                try { _ = NoteText.ParseTimed(line); }
                catch (FormatException x) { errors.Add($"{name} section {sName} line {part}: {x.Message}"); }
            }
        }
        foreach (var p in parts)
        {
            if (!music.instruments.ContainsKey(p.instrument)) errors.Add($"{name}: part plays instrument '{p.instrument}', which does not exist");
            if (!PartRecipe.Roles.Contains(p.role)) errors.Add($"{name}: part role '{p.role}' is not one of {string.Join(", ", PartRecipe.Roles)}");
            if (p.role is "chord" or "drum" && string.IsNullOrWhiteSpace(p.pattern)) errors.Add($"{name}: a {p.role} part needs a pattern");
            if (p.role == "chord" && p.pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Any(step => step != "-" && step.Split('+').Any(t => !int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) || i > 4)))
                errors.Add($"{name}: chord pattern '{p.pattern}' must hold tone numbers 0 to 4 (joined by + to strike together) or -");
            if (p.octave is < 0 or > 7) errors.Add($"{name}: part octave {p.octave} must be from 0 to 7");
            if (p.role == "line" && !sections.Values.Any(s => s.lines.ContainsKey(p.line))) errors.Add($"{name}: no section has the line '{p.line}'");
        }
    }
}

public sealed class SectionRecipe
{
    /// <summary>One chord a bar.</summary>
    public List<string> chords = new();
    /// <summary>Tunes by part name, in the note text with lengths in beats.</summary>
    public Dictionary<string, string> lines = new();
}

/// <summary>
/// One player: a "chord" part plays chord tones by a pattern of eighths ("0 1 2 -", tone indices,
/// "-" rests) an octave up from <see cref="octave"/>; a "drum" part strikes on the x of a pattern of
/// sixteenths (X loud, x soft); a "line" part plays the section's tune named <see cref="line"/>.
/// </summary>
public sealed class PartRecipe
{
    public string instrument = "";
    public string role = "chord";
    public string pattern = "";
    public int octave = 3;
    public string line = "";
    public double gain = 1;
    /// <summary>Sections this part sits out.</summary>
    public List<string> restIn = new();

    internal static readonly string[] Roles = ["chord", "drum", "line"];
}

/// <summary>Note names ("C#5"), timed note lists ("C5:0.5 r:0.5") and chord names ("F#m").</summary>
public static class NoteText
{
    private static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>MIDI number of a name such as "A4" (69) or "Bb3".</summary>
    public static int Midi(string note)
    {
        if (!TryPitchClass(note, out int pc, out int used) || used >= note.Length
            || !int.TryParse(note.AsSpan(used), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave is < 0 or > 9)
            throw new FormatException($"'{note}' is not a note such as A4 or C#5");
        return 12 * (octave + 1) + pc;
    }

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Notes (null pitch for a rest) with the time to the next note.</summary>
    public static List<(int? Midi, double Step)> ParseTimed(string text)
    {
        var list = new List<(int?, double)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double step) || step <= 0)
                throw new FormatException($"'{token}' is not NOTE:LENGTH such as C5:0.5 or r:1");
            string name = token[..colon];
            list.Add((name is "r" or "R" ? null : Midi(name), step));
        }
        if (list.Count == 0) throw new FormatException("no notes");
        return list;
    }

    /// <summary>A chord name: its root as a pitch class and whether it is minor.</summary>
    public static bool TryChord(string name, out int root, out bool minor)
    {
        minor = false;
        if (!TryPitchClass(name, out root, out int used)) return false;
        string rest = name[used..];
        if (rest == "m") minor = true;
        else if (rest.Length != 0) return false;
        return true;
    }

    private static bool TryPitchClass(string text, out int pc, out int used)
    {
        pc = 0; used = 0;
        if (text.Length == 0) return false;
        int i = Array.IndexOf(Names, text[..1].ToUpperInvariant());
        if (i < 0) return false;
        used = 1;
        if (text.Length > 1 && text[1] == '#') { i++; used = 2; }
        else if (text.Length > 1 && text[1] == 'b') { i--; used = 2; }
        pc = (i + 12) % 12;
        return true;
    }
}
