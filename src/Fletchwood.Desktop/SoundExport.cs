/*
 * Renders the sound bank from the recipe folder, writes its clips as WAV files, then prints a
 * table measured from that same bank. Rendering finishes before the output folder is touched, so
 * bad recipes leave nothing on disk.
 */
using System.Globalization;
using Fletchwood.Core;
using Fletchwood.Platform.Audio.Synthesis;

namespace Fletchwood.Desktop;

/// <summary>
/// --export-sounds DIR: renders every clip as the game does at start-up, writes each as DIR/NAME.wav
/// and prints how long and loud each came out, so the sounds can be heard and checked by other tools.
/// </summary>
public static class SoundExport
{
    /// <summary>
    /// The windowed game's background render reads its recipes through this path too, so moving it
    /// moves both.
    /// </summary>
    public static string RecipeFolder(string? contentFolder = null) => Path.Combine(contentFolder ?? GameContent.LocateFolder(), "sounds");

    public static int Run(string dir, TextWriter output, TextWriter error)
    {
        SoundBank bank;
        try
        {
            bank = SoundBank.Render(SoundRecipes.Load(RecipeFolder()));
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"fletchwood: {e.Message}");
            return Program.Failed;
        }
        try
        {
            Directory.CreateDirectory(dir);
            // Clips are written one at a time: a failure midway leaves the earlier files in place
            // and skips the table.
            foreach (var clip in bank.Clips.Values) WaveExport.Write(clip, Path.Combine(dir, clip.Name + ".wav"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"fletchwood: cannot write the sounds to {dir}: {e.Message}");
            return Program.BadArguments;
        }
        output.WriteLine(Table(bank));
        return 0;
    }

    public static string Table(SoundBank bank)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"{"clip",-18} {"seconds",7} {"peak dB",8} {"rms dB",7} {"moment",7} {"integr",7} {"target",7}");
        foreach (var c in bank.Clips.Values)
        {
            var l = c.Loudness;
            // Widths match the header's and pad without cutting, so 1.5 seconds prints as three
            // spaces and 1.50, while a name over 18 characters pushes its row right.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name,-18} {c.Seconds,7:0.00} {l.PeakDb,8:0.0} {l.RmsDb,7:0.0} {l.Momentary,7:0.0} {l.Integrated,7:0.0} {c.TargetLoudness,7:0.0}{(c.Limited ? "  limited by the ceiling" : "")}"));
        }
        // No line break here, because Run's WriteLine adds it.
        w.Write(string.Create(CultureInfo.InvariantCulture, $"{bank.Clips.Count} clips rendered in {bank.RenderTime.TotalMilliseconds:0} ms"));
        return w.ToString();
    }
}
