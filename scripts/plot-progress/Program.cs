/*
 * Draws one curve of level against game time per LABEL=LOG argument and saves them together as a
 * PNG. The logs are read in argument order, and a malformed argument (exit code 2) or a log
 * without a match (1) ends the run before the image is written.
 */
using System.Globalization;
using System.Text.RegularExpressions;

// Usage: PlotProgress OUT.png LABEL=LOG [LABEL=LOG ...]
// Each log is a headless run's log; its "Progress:" lines give the game time and the level reached.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PlotProgress OUT.png LABEL=LOG [LABEL=LOG ...]");
    return 2;
}
var line = new Regex(@"Progress: .*? time=(?<time>[0-9.]+) level=(?<level>[0-9]+)", RegexOptions.CultureInvariant);
var plot = new ScottPlot.Plot();
foreach (var run in args.Skip(1))
{
    // Splits at the first '=', so a=b=c gives label a and path b=c; an index of 0 is an empty
    // label, -1 no '=' at all.
    int eq = run.IndexOf('=');
    if (eq <= 0)
    {
        Console.Error.WriteLine($"'{run}' is not LABEL=LOG");
        return 2;
    }
    var (label, path) = (run[..eq], run[(eq + 1)..]);
    var minutes = new List<double>();
    var levels = new List<double>();
    foreach (var text in File.ReadLines(path))
    {
        var m = line.Match(text);
        if (!m.Success) continue;
        minutes.Add(double.Parse(m.Groups["time"].Value, CultureInfo.InvariantCulture) / 60.0);
        levels.Add(double.Parse(m.Groups["level"].Value, CultureInfo.InvariantCulture));
    }
    // An empty list has to stop here, since levels[^1] below would throw.
    if (minutes.Count == 0)
    {
        Console.Error.WriteLine($"{path} holds no Progress lines");
        return 1;
    }
    var scatter = plot.Add.ScatterLine(minutes.ToArray(), levels.ToArray());
    scatter.LegendText = label;
    scatter.LineWidth = 2;
    Console.WriteLine($"{label}: level {levels[^1]} after {minutes[^1]:0} minutes of game time");
}
plot.Title("Level reached against game time, built-in player at skill 0.8");
plot.XLabel("game time (minutes)");
plot.YLabel("level");
plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
plot.SavePng(args[0], 900, 540);
Console.WriteLine($"wrote {args[0]}");
return 0;
