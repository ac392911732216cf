using System.Globalization;
using Fletchwood.Core;

namespace Fletchwood.Match;

/// <summary>
/// The fighting parameters of one campaign level. Everything is single precision so every
/// machine computes the same numbers, and each band continues the one below it.
/// </summary>
public readonly struct LevelDifficulty
{
    public const string CsvHeader = "level,expEnough,hpEnemy,hpBoss,damageBoss,damageEnemy";

    public readonly int level;
    public readonly float expEnough;
    public readonly float hpEnemy;
    public readonly float hpBoss;
    public readonly float damageBoss;
    public readonly float damageEnemy;

    public LevelDifficulty(int level)
    {
        this.level = level;
        int l = level;
        expEnough = R(Math.Clamp(MathF.Pow(1.03f, l - 1) + 7f, 7f, 20f));

        if (l <= 10) hpEnemy = 3f;
        else if (l <= 100) hpEnemy = R(MathF.Pow(1.035f, l - 1) + 3f);
        else hpEnemy = R((l - 100) * 0.5f + 33.136528f);

        hpBoss = l <= 100 ? 10f + 3f * (l - 1) : 307f + 5f * (l - 100);

        if (l <= 10) damageBoss = 4f;
        else if (l <= 150) damageBoss = MathF.Pow(1.03f, l - 1) + 5f;
        else damageBoss = (l - 150) * 0.2f + 86.79838f;

        damageEnemy = l <= 10 ? 1f : damageBoss / 3f;
    }

    private static float R(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>The table of levels <paramref name="from"/> to <paramref name="to"/>, for balancing by eye.</summary>
    public static string Csv(int from, int to)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        WriteCsv(text, from, to);
        return text.ToString();
    }

    /// <summary>
    /// Writes the table row by row as each is computed, so a long range never sits in memory.
    /// Both ends must be campaign levels (1 to <see cref="GameController.MaxLevel"/>); FROM past TO writes the header only.
    /// </summary>
    public static void WriteCsv(TextWriter output, int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(from, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(to, GameController.MaxLevel);
        var ci = CultureInfo.InvariantCulture;
        output.Write(CsvHeader + "\n");
        for (int l = from; l <= to; l++)
        {
            var d = new LevelDifficulty(l);
            output.Write(string.Concat(
                l.ToString(ci), ",",
                d.expEnough.ToString("F0", ci), ",",
                d.hpEnemy.ToString("F0", ci), ",",
                d.hpBoss.ToString("F0", ci), ",",
                d.damageBoss.ToString("F4", ci), ",",
                d.damageEnemy.ToString("F4", ci), "\n"));
        }
    }
}
