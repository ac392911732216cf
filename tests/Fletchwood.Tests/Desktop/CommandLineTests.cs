/*
 * Checks the command line at two levels: CommandLine.Parse turning arguments into a DesktopOptions
 * value, and Program.Main turning them into an exit code and console text. Tables pair arguments
 * with the options or the message they must produce, and Split cuts the one-line form into
 * arguments. Main runs inside the test process here, so Capture, or a writer swapped in by hand,
 * stands in for the console while it runs.
 */
using System.Text.RegularExpressions;
using Fletchwood.Desktop;

namespace Fletchwood.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Good rows are written as this value with changes. Comparing whole values therefore also
    /// catches an option that changed without being asked for.
    /// </summary>
    private static readonly DesktopOptions Defaults = new();

    /// <summary>
    /// Rules these rows pin down: a value may follow a space or an equals sign, a repeated flag
    /// keeps its last value (--frames 5 then --frames 9 gives 9), bare --autoplay means 0.8, a
    /// negative number such as -7 after --seed counts as its value and not as a flag, and letter
    /// case is ignored in 1920X1080 and DE.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodArguments() => new()
    {
        { [], Defaults },
        { ["--data-dir", "/tmp/a b"], Defaults with { DataDir = "/tmp/a b" } },
        { ["--data-dir=/tmp/x"], Defaults with { DataDir = "/tmp/x" } },
        { ["--size", "800x600"], Defaults with { Width = 800, Height = 600 } },
        { ["--size=1920X1080", "--fullscreen"], Defaults with { Width = 1920, Height = 1080, FullScreen = true } },
        { ["--font", "/f/DejaVuSans.ttf"], Defaults with { FontPath = "/f/DejaVuSans.ttf" } },
        { ["--headless"], Defaults with { Headless = true } },
        { ["--headless", "--frames", "30", "--seed", "-7"], Defaults with { Headless = true, Frames = 30, Seed = -7 } },
        { ["--seed=2147483647"], Defaults with { Seed = int.MaxValue } },
        { ["--screenshot", "/tmp/s.png", "--frames", "240"], Defaults with { ScreenshotPath = "/tmp/s.png", Frames = 240 } },
        { ["--frames", "5", "--frames", "9"], Defaults with { Frames = 9 } },
        { ["--levels", "1-150"], Defaults with { Levels = (1, 150) } },
        { ["--level", "60"], Defaults with { Level = 60 } },
        { ["--level", "9999", "--levels", "1-9999"], Defaults with { Level = 9999, Levels = (1, 9999) } },
        { ["--headless", "--autoplay"], Defaults with { Headless = true, Autoplay = 0.8f } },
        { ["--autoplay=0.35"], Defaults with { Autoplay = 0.35f } },
        { ["--autoplay=0", "--autoplay=1"], Defaults with { Autoplay = 1f } },
        { ["--levels=7-7"], Defaults with { Levels = (7, 7) } },
        { ["--duel", "--seed", "3"], Defaults with { Duel = true, Seed = 3 } },
        { ["--duel", "--autoplay=0.6"], Defaults with { Duel = true, Autoplay = 0.6f } },
        { ["--duel", "--autoplay-left"], Defaults with { Duel = true, AutoplayLeft = 0.8f } },
        { ["--autoplay-right=0.25", "--duel", "--no-spending"], Defaults with { Duel = true, AutoplayRight = 0.25f, NoSpending = true } },
        { ["--wheel", "8", "22.5"], Defaults with { Wheel = (8, 22.5f) } },
        { ["--wheel", "1", "-10"], Defaults with { Wheel = (1, -10f) } },
        { ["--clock-offset", "15"], Defaults with { ClockOffset = 15 } },
        { ["--clock-offset", "-3"], Defaults with { ClockOffset = -3 } },
        { ["--clock-offset=-3650000"], Defaults with { ClockOffset = -3_650_000 } },
        { ["--language", "ru"], Defaults with { Language = Fletchwood.Core.TypeLanguage.Russian } },
        { ["--language=DE"], Defaults with { Language = Fletchwood.Core.TypeLanguage.German } },
        { ["--replay", "m.fwreplay", "--headless"], Defaults with { Replay = "m.fwreplay", Headless = true } },
        { ["--replay", "m.fwreplay", "--export-gif", "o.gif", "--from", "1.5", "--to=4"],
            Defaults with { Replay = "m.fwreplay", ExportGif = "o.gif", GifFrom = 1.5f, GifTo = 4f } },
        { ["--help"], Defaults with { ShowHelp = true } },
        { ["-h"], Defaults with { ShowHelp = true } },
        // Asking for help skips the checks that combine flags.
        { ["--screenshot", "x.png", "--help"], Defaults with { ScreenshotPath = "x.png", ShowHelp = true } },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_set_exactly_their_options(string[] args, DesktopOptions expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args));
    }

    /// <summary>
    /// The line is cut at spaces, so an argument in these rows cannot contain one. The same
    /// oversized number can earn different messages: 99999999999 is not a whole number to --frames,
    /// but is past the last level to --level.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--wheel 8", "--wheel needs two values")]
    [InlineData("--wheel 0 22.5", "segment from 1 to 8")]
    [InlineData("--wheel 9 22.5", "segment from 1 to 8")]
    [InlineData("--wheel 3 north", "segment from 1 to 8")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--size 800", "WIDTHxHEIGHT")]
    [InlineData("--size 800x600x2", "WIDTHxHEIGHT")]
    [InlineData("--size -800x600", "WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "out of range")]
    [InlineData("--size 99999x600", "out of range")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames ten", "--frames expects a whole number")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--clock-offset 1.5", "--clock-offset expects a whole number")]
    [InlineData("--clock-offset 3650001", "--clock-offset 3650001 is out of range")]
    [InlineData("--clock-offset", "--clock-offset needs a value")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--levels 5-3", "--levels expects FROM-TO")]
    [InlineData("--levels 0-3", "--levels 0-3 is out of range: levels go from 1 to 9999")]
    [InlineData("--levels 1-10000", "is out of range")]
    [InlineData("--levels 1-100000000", "is out of range")]
    [InlineData("--levels 2147483647-2147483647", "is out of range")]
    [InlineData("--levels 1-99999999999", "is out of range")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--level 10000", "--level 10000 is past the last level, 9999")]
    [InlineData("--level 2147483647", "is past the last level")]
    [InlineData("--level 99999999999", "is past the last level")]
    [InlineData("--levels 3", "--levels expects FROM-TO")]
    [InlineData("--data-dir=", "--data-dir needs a non-empty value")]
    [InlineData("--autoplay 0.5", "unexpected argument '0.5'")]
    [InlineData("--autoplay=1.5", "--autoplay expects a number from 0 to 1")]
    [InlineData("--autoplay=-0.1", "--autoplay expects a number from 0 to 1")]
    [InlineData("--autoplay=0,5", "--autoplay expects a number from 0 to 1")]
    [InlineData("--autoplay=", "--autoplay expects a number from 0 to 1")]
    [InlineData("--screenshot /tmp/s.png", "--screenshot needs --frames")]
    [InlineData("--duel --level 3", "--duel, --screen and --level each choose what to show")]
    [InlineData("--duel --screen menu", "--duel, --screen and --level each choose what to show")]
    [InlineData("--autoplay-left", "--autoplay-left plays one side of a duel; it needs --duel")]
    [InlineData("--autoplay-right=0.5 --level 3", "--autoplay-right plays one side of a duel; it needs --duel")]
    [InlineData("--duel --autoplay-right=2", "--autoplay-right expects a number from 0 to 1")]
    [InlineData("--duel --autoplay --autoplay-right", "give one of them")]
    [InlineData("--duel --autoplay-left --autoplay-right", "give one of them")]
    [InlineData("--language fr", "--language expects one of en, ru, de, got 'fr'")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--screenshot /tmp/s.png --frames 5 --headless", "cannot be combined with --headless")]
    [InlineData("--replay m.fwreplay --level 3", "--replay plays what was recorded")]
    [InlineData("--replay m.fwreplay --autoplay", "--replay plays what was recorded")]
    [InlineData("--export-gif o.gif", "it needs --replay FILE")]
    [InlineData("--replay m.fwreplay --export-gif o.gif --headless", "cannot be combined with --headless")]
    [InlineData("--replay m.fwreplay --from 2", "they need it")]
    [InlineData("--replay m.fwreplay --export-gif o.gif --from 3 --to 2", "--to (2) must come after --from (3)")]
    [InlineData("--replay m.fwreplay --export-gif o.gif --from -1", "--from expects seconds")]
    public void Bad_arguments_exit_with_2_and_say_what_is_wrong(string line, string message)
    {
        // The expected text is a fragment, looked for first in the parser's exception and then on
        // the error stream, so Main has to carry it through. A row that parses without an
        // exception fails here, before Main could start anything with it.
        Assert.Contains(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line))).Message);

        var (code, _, error) = Capture(() => Program.Main(Split(line)));
        Assert.Equal(Program.BadArguments, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_0()
    {
        var (code, output, _) = Capture(() => Program.Main(["--help"]));
        Assert.Equal(0, code);
        // The usage texts come from the flag table itself, so a flag added there is covered
        // without a change to this test.
        Assert.All(CommandLine.Flags, f => Assert.Contains(f.Usage, output));
        Assert.Contains("--data-dir DIR", output);
        Assert.Contains("practice match", output);
        Assert.Contains("progress is not saved", output);
    }

    [Fact]
    public void Levels_prints_the_difficulty_table_as_csv_and_exits_0()
    {
        var (code, output, _) = Capture(() => Program.Main(["--levels", "10-11"]));
        Assert.Equal(0, code);
        // The whole text is compared, which fixes the header, the bare \n line ends, the four
        // decimals with a point, and that both ends of 10-11 are included.
        Assert.Equal("level,expEnough,hpEnemy,hpBoss,damageBoss,damageEnemy\n10,8,3,37,4.0000,1.0000\n11,8,4,40,6.3439,2.1146\n", output);
    }

    [Fact]
    public void Levels_writes_each_row_as_it_is_computed_through_the_last_level()
    {
        // Capture would join the writes into one string and lose the borders between them, so this
        // test swaps the console writer itself.
        var writes = new ChunkWriter();
        TextWriter output = Console.Out;
        Console.SetOut(writes);
        int code;
        try { code = Program.Main(["--levels", "1-9999"]); }
        finally { Console.SetOut(output); }

        Assert.Equal(0, code);
        // One chunk for the header plus one for each of the 9999 levels.
        Assert.Equal(1 + 9999, writes.Chunks.Count);
        // The first newline must also be the last character, so a chunk is one complete line; a
        // row split over two writes, or two rows in one write, fails.
        Assert.All(writes.Chunks, c => Assert.True(c.EndsWith('\n') && c.IndexOf('\n') == c.Length - 1, c));
        Assert.StartsWith("9999,", writes.Chunks[^1]);
    }

    /// <summary>Keeps each write apart, so a table built whole before writing shows as one chunk.</summary>
    private sealed class ChunkWriter : TextWriter
    {
        public List<string> Chunks { get; } = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The base class passes character buffers on through this overload one character at a
        /// time, so a row written as a buffer would fall apart into many chunks and fail the count.
        /// </summary>
        public override void Write(char value) => Chunks.Add(value.ToString());
        /// <summary>
        /// Empty writes are dropped because they would otherwise count as rows.
        /// </summary>
        public override void Write(string? value) { if (!string.IsNullOrEmpty(value)) Chunks.Add(value); }
    }

    [Theory]
    [InlineData("--skill=3", "3")]
    [InlineData("--skill", null)]
    [InlineData("--skill --headless", null)]
    public void A_flag_with_an_optional_value_takes_it_only_after_an_equals_sign(string line, string? expected)
    {
        // Starts as neither null nor a number, so an expected null proves that the flag's action
        // ran without a value and was not simply skipped.
        string? seen = "unset";
        // Append and ToList build a new list, so the shared table stays as it is, while --headless
        // in the third row is still a known flag.
        var flags = CommandLine.Flags.Append(Flag.Optional("--skill", "N", "test", (o, v) => { seen = v; return o; })).ToList();
        CommandLine.Parse(Split(line), flags);
        Assert.Equal(expected, seen);
        Assert.Contains("--skill[=N]", CommandLine.Usage(flags));
        // After a space the 3 is an argument of its own, which the parser refuses.
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--skill", "3"], flags));
    }

    [Fact]
    public void No_spending_needs_the_built_in_player()
    {
        Assert.True(CommandLine.Parse(["--autoplay", "--no-spending"]).NoSpending);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--no-spending"]));
        // The message has to name the flag that would make --no-spending acceptable.
        Assert.Contains("--autoplay", e.Message);
    }

    [Fact]
    public void A_headless_autoplay_run_plays_through_the_flag_and_reports_its_results()
    {
        // A new folder for each run keeps earlier progress out of the result and the run out of
        // any real profile.
        string folder = Path.Combine(Path.GetTempPath(), "fletchwood-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The level, seed and data folder are fixed so that the run starts from a known state;
            // the checks below need at least one win within the 4000 frames.
            var (code, output, error) = Capture(() => Program.Main(
                ["--headless", "--autoplay", "--level", "1", "--frames", "4000", "--seed", "2", "--data-dir", folder]));
            Assert.True(code == 0, error);
            // The groups are level, wins, losses and shots, in that order. The closing \z allows
            // nothing but white space after skinDiamonds.
            var m = Regex.Match(output, @" level=(\d+) gold=\d+ arrows=\d+ pooled=\d+ wins=(\d+) losses=(\d+) shots=(\d+) upgradeGold=\d+ skinGold=\d+ skinDiamonds=\d+\s*\z");
            Assert.True(m.Success, output);
            int level = int.Parse(m.Groups[1].Value), wins = int.Parse(m.Groups[2].Value), losses = int.Parse(m.Groups[3].Value);
            Assert.True(wins >= 1, output);
            // Play starts at level 1 and each win moves up by one while a loss leaves the level
            // alone, so 3 wins must end at level 4.
            Assert.Equal(1 + wins, level);
            // Shots must exceed finished matches: with 2 wins and 1 loss, 3 shots would not be
            // enough.
            Assert.True(int.Parse(m.Groups[4].Value) > wins + losses, output);
        }
        finally
        {
            // If Main failed early the folder may not exist, and a Delete that throws in this
            // block would hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Dropping empty entries means that a doubled space does not produce an empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Runs the function with both console streams replaced by buffers. The writers belong to the
    /// whole process, so output from any other thread lands in the buffers too, and they have to be
    /// put back even when run throws.
    /// </summary>
    private static (int Code, string Output, string Error) Capture(Func<int> run)
    {
        TextWriter output = Console.Out, error = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        // Tuple items are evaluated from left to right, so run() has finished before the buffers
        // are read; putting the code last would return empty texts.
        try { return (run(), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
    }
}
