using System.Globalization;
using System.Text;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.UI;

namespace Fletchwood.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultHeadlessFrames = 600;

    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    public string? FontPath { get; init; }
    public bool Headless { get; init; }
    /// <summary>How many frames to run before exiting; unlimited when absent (headless: the default count).</summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Print the difficulty of these levels as CSV and exit (a designer's view).</summary>
    public (int From, int To)? Levels { get; init; }
    /// <summary>Print how the lucky wheel turns to this segment from this angle, and exit.</summary>
    public (int Segment, float FromAngle)? Wheel { get; init; }
    /// <summary>Start a match at this level instead of opening the menu.</summary>
    public int? Level { get; init; }
    /// <summary>Open this screen on an example player's state, in a store of its own.</summary>
    public string? Screen { get; init; }
    /// <summary>Start a two-player duel instead of opening the menu.</summary>
    public bool Duel { get; init; }
    /// <summary>The built-in player's skill, 0 to 1, when it drives the game instead of the mouse.</summary>
    public float? Autoplay { get; init; }
    /// <summary>The built-in player's skill when it plays only the left (or only the right) archer of a duel.</summary>
    public float? AutoplayLeft { get; init; }
    public float? AutoplayRight { get; init; }

    /// <summary>The built-in player asked for: its skill and the duel's sides it plays (none in the campaign).</summary>
    public (float Skill, DuelSide Sides)? Player =>
        Autoplay is { } both ? (both, Duel ? DuelSide.Both : DuelSide.None)
        : AutoplayLeft is { } left ? (left, DuelSide.Left)
        : AutoplayRight is { } right ? (right, DuelSide.Right)
        : null;

    /// <summary>The built-in player never buys upgrades or skins (a baseline to measure spending against).</summary>
    public bool NoSpending { get; init; }
    /// <summary>Write every synthesised sound as a WAV file into this folder and exit.</summary>
    public string? ExportSounds { get; init; }
    /// <summary>Whole days the game's clock is moved from the machine's, for playtesting the daily rewards.</summary>
    public int? ClockOffset { get; init; }
    /// <summary>The interface's language for this run, kept in the store as if chosen in the settings.</summary>
    public TypeLanguage? Language { get; init; }
    /// <summary>Play this recorded match back, in a store of its own, instead of the game.</summary>
    public string? Replay { get; init; }
    /// <summary>With a replay: write its frames from <see cref="GifFrom"/> to <see cref="GifTo"/> seconds as an animated GIF here.</summary>
    public string? ExportGif { get; init; }
    public float? GifFrom { get; init; }
    public float? GifTo { get; init; }
    /// <summary>Diagnostics: append a line to this file for every committed write of a balance, the level, items or skins.</summary>
    public string? ReportWrites { get; init; }
}

/// <summary>A bad argument: the message says which and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// One flag: a switch (<c>--fullscreen</c>), a flag with a value (<c>--size 800x600</c> or
/// <c>--size=800x600</c>), or one whose value is optional and can only be given with '='
/// (<c>--name</c> or <c>--name=VALUE</c>; <see cref="Apply"/> then sees null).
/// </summary>
public sealed record Flag(string Name, string? Value, bool ValueOptional, string Help,
    Func<DesktopOptions, string?, DesktopOptions> Apply)
{
    public static Flag Switch(string name, string help, Func<DesktopOptions, DesktopOptions> apply) =>
        new(name, null, false, help, (o, _) => apply(o));

    public static Flag With(string name, string value, string help, Func<DesktopOptions, string, DesktopOptions> apply) =>
        new(name, value, false, help, (o, v) => apply(o, v!));

    public static Flag Optional(string name, string value, string help, Func<DesktopOptions, string?, DesktopOptions> apply) =>
        new(name, value, true, help, apply);

    public string Usage => Value is null ? Name : ValueOptional ? $"{Name}[={Value}]" : $"{Name} {Value}";
}

/// <summary>Parses the program's arguments by hand against a table of flags: a new flag is one more row.</summary>
public static class CommandLine
{
    public static readonly IReadOnlyList<Flag> Flags =
    [
        Flag.With("--data-dir", "DIR", "keep preferences, cache and log in DIR", (o, v) => o with { DataDir = NonEmpty("--data-dir", v) }),
        Flag.With("--size", "WxH", "window size in pixels (default 1280x720)", (o, v) => ParseSize(o, v)),
        Flag.Switch("--fullscreen", "start in full screen (F11 toggles)", o => o with { FullScreen = true }),
        Flag.With("--font", "PATH", "TrueType font for all text (default: DejaVu Sans via fontconfig)", (o, v) => o with { FontPath = NonEmpty("--font", v) }),
        Flag.Switch("--headless", "no window, GPU or sound: step frames at 1/60 s and print a summary", o => o with { Headless = true }),
        Flag.With("--frames", "N", $"stop after N frames (headless default {DesktopOptions.DefaultHeadlessFrames})", (o, v) => o with { Frames = Positive("--frames", v) }),
        Flag.With("--seed", "S", "seed the random source so a run replays exactly", (o, v) => o with { Seed = Integer("--seed", v) }),
        Flag.With("--screenshot", "PATH", "with --frames N: save frame N as a PNG and exit", (o, v) => o with { ScreenshotPath = NonEmpty("--screenshot", v) }),
        Flag.With("--level", "N", $"practice match: skip the menu and play level N (1 to {GameController.MaxLevel}); progress is not saved",
            (o, v) => o with { Level = LevelNumber("--level", v) }),
        Flag.Switch("--duel", "two-player duel: skip the menu and start a duel on this machine", o => o with { Duel = true }),
        Flag.With("--levels", "FROM-TO", $"print the difficulty of levels FROM to TO (1 to {GameController.MaxLevel}) as CSV and exit",
            (o, v) => o with { Levels = ParseRange("--levels", v) }),
        Flag.With("--wheel", "SEGMENT FROM_ANGLE", "print the lucky wheel's steps, launch speed and rest angle for segment 1 to 8 from an angle in degrees, and exit",
            (o, v) => o with { Wheel = ParseWheel(v) }),
        Flag.With("--screen", "NAME", $"open one screen on an example player ({string.Join(", ", ScreenPreview.Names)}); the profile is not touched",
            (o, v) => o with { Screen = ScreenName(v) }),
        Flag.Optional("--autoplay", "SKILL", $"the built-in player drives the game (with --duel: both archers), skill 0 to 1 (default {AutoPlayer.DefaultSkill.ToString(CultureInfo.InvariantCulture)})",
            (o, v) => o with { Autoplay = v is null ? AutoPlayer.DefaultSkill : Fraction("--autoplay", v) }),
        Flag.Optional("--autoplay-left", "SKILL", "with --duel: the built-in player plays the left archer with its keys; a person plays the right",
            (o, v) => o with { AutoplayLeft = v is null ? AutoPlayer.DefaultSkill : Fraction("--autoplay-left", v) }),
        Flag.Optional("--autoplay-right", "SKILL", "with --duel: the built-in player plays the right archer with its keys; a person plays the left",
            (o, v) => o with { AutoplayRight = v is null ? AutoPlayer.DefaultSkill : Fraction("--autoplay-right", v) }),
        Flag.Switch("--no-spending", "with --autoplay: the built-in player never buys upgrades or skins", o => o with { NoSpending = true }),
        Flag.With("--export-sounds", "DIR", "write every sound as DIR/NAME.wav, print their loudness and exit",
            (o, v) => o with { ExportSounds = NonEmpty("--export-sounds", v) }),
        Flag.With("--clock-offset", "DAYS", "move the game's clock by DAYS whole days (negative: back) to playtest the daily rewards",
            (o, v) => o with { ClockOffset = Days("--clock-offset", v) }),
        Flag.With("--language", "CODE", $"the interface's language ({string.Join(", ", TextTable.Codes)}), kept like the settings' choice",
            (o, v) => o with { Language = LanguageCode(v) }),
        Flag.With("--replay", "FILE", "play a recorded match back exactly (with --headless: print its summary line), in a store of its own",
            (o, v) => o with { Replay = NonEmpty("--replay", v) }),
        Flag.With("--export-gif", "OUT.gif", "with --replay (windowed): write the match from --from to --to seconds as an animated GIF, and exit",
            (o, v) => o with { ExportGif = NonEmpty("--export-gif", v) }),
        Flag.With("--from", "S", "with --export-gif: the first second of game time to show (default 0)", (o, v) => o with { GifFrom = Seconds("--from", v) }),
        Flag.With("--to", "S", "with --export-gif: the last second of game time to show (default the end)", (o, v) => o with { GifTo = Seconds("--to", v) }),
        Flag.With("--report-writes", "FILE", "diagnostics: write a line to FILE for each committed save of gold, diamonds, level, items or skins",
            (o, v) => o with { ReportWrites = NonEmpty("--report-writes", v) }),
        Flag.Switch("--help", "show this help", o => o with { ShowHelp = true }),
    ];

    public static DesktopOptions Parse(IReadOnlyList<string> args) => Parse(args, Flags);

    public static DesktopOptions Parse(IReadOnlyList<string> args, IReadOnlyList<Flag> flags)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h") arg = "--help";
            int eq = arg.IndexOf('=');
            string name = eq >= 0 ? arg[..eq] : arg;
            string? inline = eq >= 0 ? arg[(eq + 1)..] : null;
            var flag = flags.FirstOrDefault(f => f.Name == name)
                ?? throw new CommandLineException(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");

            string? value = inline;
            if (flag.Value is null)
            {
                if (inline is not null) throw new CommandLineException($"{flag.Name} takes no value");
            }
            else if (inline is null && !flag.ValueOptional)
            {
                // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{flag.Name} needs a value: {flag.Usage}");
                value = args[++i];
                // A flag with two values ("SEGMENT FROM_ANGLE") takes the next argument too.
                if (flag.Value.Contains(' '))
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new CommandLineException($"{flag.Name} needs two values: {flag.Usage}");
                    value += " " + args[++i];
                }
            }
            options = flag.Apply(options, value);
        }
        return options.ShowHelp ? options : Validate(options);
    }

    private static DesktopOptions Validate(DesktopOptions o)
    {
        int players = (o.Autoplay is null ? 0 : 1) + (o.AutoplayLeft is null ? 0 : 1) + (o.AutoplayRight is null ? 0 : 1);
        if (players > 1)
            throw new CommandLineException("--autoplay, --autoplay-left and --autoplay-right each say which archers the built-in player plays; give one of them (--autoplay plays both sides of a --duel)");
        if ((o.AutoplayLeft ?? o.AutoplayRight) is not null && !o.Duel)
            throw new CommandLineException($"{(o.AutoplayLeft is null ? "--autoplay-right" : "--autoplay-left")} plays one side of a duel; it needs --duel");
        if (o.NoSpending && players == 0) throw new CommandLineException("--no-spending tells the built-in player how to play; it needs --autoplay");
        if (o.Screen is not null && o.Level is not null) throw new CommandLineException("--screen and --level each choose what to show; give one of them");
        if (o.Duel && (o.Screen is not null || o.Level is not null))
            throw new CommandLineException("--duel, --screen and --level each choose what to show; give one of them");
        if (o.Replay is not null && (o.Level is not null || o.Duel || o.Screen is not null || o.Player is not null))
            throw new CommandLineException("--replay plays what was recorded; it cannot be combined with --level, --duel, --screen or --autoplay");
        if (o.ExportGif is not null && o.Replay is null) throw new CommandLineException("--export-gif writes a replay's frames; it needs --replay FILE");
        if (o.ExportGif is not null && o.Headless) throw new CommandLineException("--export-gif draws the frames in a window; it cannot be combined with --headless");
        if ((o.GifFrom is not null || o.GifTo is not null) && o.ExportGif is null) throw new CommandLineException("--from and --to choose what --export-gif writes; they need it");
        if (o.GifFrom is { } from && o.GifTo is { } to && to <= from) throw new CommandLineException($"--to ({to}) must come after --from ({from})");
        if (o.ScreenshotPath is not null)
        {
            if (o.Headless) throw new CommandLineException("--screenshot needs a window; it cannot be combined with --headless");
            if (o.Frames is null) throw new CommandLineException("--screenshot needs --frames N to know which frame to save");
        }
        return o;
    }

    public static string Usage(IReadOnlyList<Flag>? flags = null)
    {
        flags ??= Flags;
        var text = new StringBuilder("Usage: fletchwood [options]\n\nOptions:\n");
        int width = flags.Max(f => f.Usage.Length) + 2;
        foreach (var f in flags) text.Append("  ").Append(f.Usage.PadRight(width)).Append(f.Help).Append('\n');
        text.Append("\nExit codes: 0 done, 1 the game failed or no display, 2 a bad argument or unusable data folder,\n")
            .Append("3 already running on that data folder, 4 a --replay that did not play back as recorded,\n")
            .Append("130/143 closed by Ctrl+C/SIGTERM.\n");
        return text.ToString();
    }

    private static string NonEmpty(string flag, string v) =>
        v.Length > 0 ? v : throw new CommandLineException($"{flag} needs a non-empty value");

    private static int Integer(string flag, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new CommandLineException($"{flag} expects a whole number, got '{v}'");

    private static float Fraction(string flag, string v) =>
        float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f is >= 0f and <= 1f
            ? f
            : throw new CommandLineException($"{flag} expects a number from 0 to 1, got '{v}'");

    private static float Seconds(string flag, string v) =>
        float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= 0f
            ? f
            : throw new CommandLineException($"{flag} expects seconds of game time, 0 or more, such as 2.5, got '{v}'");

    /// <summary>The calendar spans about 3.65 million days; a move beyond it could not show any date.</summary>
    public const int MaxClockOffsetDays = 3_650_000;

    private static int Days(string flag, string v)
    {
        int n = Integer(flag, v);
        return Math.Abs((long)n) <= MaxClockOffsetDays
            ? n
            : throw new CommandLineException($"{flag} {v} is out of range: from -{MaxClockOffsetDays} to {MaxClockOffsetDays} days");
    }

    private static int Positive(string flag, string v)
    {
        int n = Integer(flag, v);
        return n > 0 ? n : throw new CommandLineException($"{flag} must be at least 1, got '{v}'");
    }

    private static int LevelNumber(string flag, string v)
    {
        // However many digits: a number too big for an int is past the last level too, not malformed.
        int n = IsDigits(v) && !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? int.MaxValue : Positive(flag, v);
        return n <= GameController.MaxLevel ? n : throw new CommandLineException($"{flag} {v} is past the last level, {GameController.MaxLevel}");
    }

    private static (int, int) ParseRange(string flag, string v)
    {
        var parts = v.Split('-');
        if (parts.Length == 2 && parts.All(IsDigits))
        {
            if (!IsLevel(parts[0], out int from) || !IsLevel(parts[1], out int to))
                throw new CommandLineException($"{flag} {v} is out of range: levels go from 1 to {GameController.MaxLevel}");
            if (from <= to) return (from, to);
        }
        throw new CommandLineException($"{flag} expects FROM-TO with 1 <= FROM <= TO <= {GameController.MaxLevel}, such as 1-150, got '{v}'");
    }

    private static (int, float) ParseWheel(string v)
    {
        var parts = v.Split(' ', 2);
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int g) && g is >= 1 and <= Progression.WheelSpin.Segments
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float from) && float.IsFinite(from))
            return (g, from);
        throw new CommandLineException($"--wheel expects SEGMENT FROM_ANGLE with a segment from 1 to {Progression.WheelSpin.Segments} and an angle in degrees such as 22.5, got '{v}'");
    }

    private static string ScreenName(string v) =>
        ScreenPreview.Names.Contains(v)
            ? v
            : throw new CommandLineException($"--screen expects one of {string.Join(", ", ScreenPreview.Names)}, got '{v}'");

    private static TypeLanguage LanguageCode(string v)
    {
        int i = TextTable.Codes.ToList().IndexOf(v.ToLowerInvariant());
        return i >= 0
            ? (TypeLanguage)i
            : throw new CommandLineException($"--language expects one of {string.Join(", ", TextTable.Codes)}, got '{v}'");
    }

    private static bool IsDigits(string v) => v.Length > 0 && v.All(char.IsAsciiDigit);

    private static bool IsLevel(string digits, out int level) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 1 and <= GameController.MaxLevel;

    private static DesktopOptions ParseSize(DesktopOptions o, string v)
    {
        const int MinWidth = 320, MinHeight = 180, Max = 16384;
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w < MinWidth || h < MinHeight || w > Max || h > Max)
                throw new CommandLineException($"--size {v} is out of range ({MinWidth}x{MinHeight} to {Max}x{Max})");
            return o with { Width = w, Height = h };
        }
        throw new CommandLineException($"--size expects WIDTHxHEIGHT such as 1280x720, got '{v}'");
    }
}
