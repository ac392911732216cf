using NWaves.Filters.BiQuad;

namespace Fletchwood.Platform.Audio.Synthesis;

/// <summary>
/// How loud a clip is, measured the broadcast way: K-weighted (a shelf that counts the presence
/// band more and a high-pass that ignores rumble), then mean power over 400 ms windows every 100 ms.
/// Momentary is the loudest window (what a short effect is heard as); integrated gates out silence
/// and quiet passages (what a track is heard as). Both in LU below full scale (LUFS-like).
/// </summary>
public readonly record struct Loudness(double Momentary, double Integrated, double PeakDb, double RmsDb)
{
    private const double Window = 0.4, Hop = 0.1;
    private const double AbsoluteGate = -70, RelativeGate = -10;
    public const double Silent = -120;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Loudness Measure(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = new HighShelfFilter(1681.0 / rate, 0.707, 4.0);
        var rumble = new HighPassFilter(38.0 / rate, 0.5);
        int window = (int)(Window * rate), hop = (int)(Hop * rate);
        // Running sums of power per hop; a window is four hops. A short clip is one window padded with silence.
        int hops = Math.Max(1, (samples.Length + hop - 1) / hop);
        var hopPower = new double[hops];
        double peak = 0, sumSquares = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            double a = Math.Abs(x);
            if (a > peak) peak = a;
            sumSquares += (double)x * x;
            double k = rumble.Process(shelf.Process(x));
            hopPower[i / hop] += k * k;
        }
        int perWindow = window / hop;
        var blocks = new List<double>();
        for (int start = 0; start == 0 || start + perWindow <= hops; start++)
        {
            double p = 0;
            for (int j = start; j < Math.Min(hops, start + perWindow); j++) p += hopPower[j];
            blocks.Add(p / window);
        }
        double momentary = blocks.Max();
        double integrated = Gated(blocks);
        return new Loudness(Lufs(momentary), integrated, Db(peak), Db(Math.Sqrt(sumSquares / Math.Max(1, samples.Length))));
    }

    private static double Gated(List<double> blocks)
    {
        var loud = blocks.Where(b => Lufs(b) > AbsoluteGate).ToList();
        if (loud.Count == 0) return Silent;
        double gate = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(b => Lufs(b) > gate).ToList();
        return Lufs(kept.Average());
    }

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? Silent : Math.Max(Silent, -0.691 + 10 * Math.Log10(meanSquare));

    public static double Db(double amplitude) => amplitude <= 0 ? Silent : Math.Max(Silent, 20 * Math.Log10(amplitude));
}
