/*
 * Checks the numbers that a level turns into: experience needed, hit points and damage. One test
 * compares sample levels with known values. A second walks levels 2 to 400, each against the one
 * before, which catches a drop between the samples. A third fixes the text form of the table,
 * character by character.
 */
using Fletchwood.Match;

namespace Fletchwood.Tests.Match;

public class LevelDifficultyTests
{
    /// <summary>
    /// Several rows sit in pairs on both sides of a change of slope: hpBoss gains 3 a level up to
    /// 100 (307), then 5 from there to 101 (312).
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> Samples() => new()
    {
        // level, expEnough, hpEnemy, hpBoss, damageBoss, damageEnemy (damage to within 0.005)
        { 1, 8, 3, 10, 4f, 1f },
        { 10, 8, 3, 37, 4f, 1f },
        { 11, 8, 4, 40, 6.34f, 2.11f },
        { 50, 11, 8, 157, 9.26f, 3.09f },
        { 86, 19, 22, 265, 17.34f, 5.78f },
        { 87, 20, 22, 268, 17.71f, 5.90f },
        { 88, 20, 23, 271, 18.09f, 6.03f },
        { 100, 20, 33, 307, 23.66f, 7.89f },
        { 101, 20, 34, 312, 24.22f, 8.07f },
        { 150, 20, 58, 557, 86.80f, 28.93f },
        { 151, 20, 59, 562, 87.00f, 29.00f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_level_gets_its_parameters(int level, float expEnough, float hpEnemy, float hpBoss, float damageBoss, float damageEnemy)
    {
        var d = new LevelDifficulty(level);

        Assert.Equal((expEnough, hpEnemy, hpBoss), (d.expEnough, d.hpEnemy, d.hpBoss));
        Assert.InRange(d.damageBoss, damageBoss - 0.005f, damageBoss + 0.005f);
        Assert.InRange(d.damageEnemy, damageEnemy - 0.005f, damageEnemy + 0.005f);
    }

    [Fact]
    public void Every_parameter_grows_with_the_level_and_the_bands_join_without_a_drop()
    {
        var previous = new LevelDifficulty(1);
        for (int level = 2; level <= 400; level++)
        {
            var d = new LevelDifficulty(level);
            Assert.True(d.expEnough >= previous.expEnough, $"expEnough drops at {level}");
            Assert.True(d.hpEnemy >= previous.hpEnemy, $"hpEnemy drops at {level}");
            // The boss's hit points must rise at each level, while the other values may hold, as
            // hpEnemy does at 22 for levels 86 and 87.
            Assert.True(d.hpBoss > previous.hpBoss, $"hpBoss stalls at {level}");
            Assert.True(d.damageBoss >= previous.damageBoss, $"damageBoss drops at {level}");
            // Compared without tolerance: 1 through level 10, then a third of the boss's damage,
            // as 6.3439 / 3 = 2.1146 at level 11.
            Assert.Equal(level <= 10 ? 1f : d.damageBoss / 3f, d.damageEnemy);
            Assert.InRange(d.expEnough, 7f, 20f);
            // Band edges continue each other: no step larger than a regular one.
            if (level > 11) Assert.InRange(d.damageBoss - previous.damageBoss, 0f, 2.7f);
            previous = d;
        }
    }

    [Fact]
    public void The_csv_lists_each_level_under_its_header()
    {
        Assert.Equal(
            "level,expEnough,hpEnemy,hpBoss,damageBoss,damageEnemy\n" +
            "10,8,3,37,4.0000,1.0000\n" +
            "11,8,4,40,6.3439,2.1146\n" +
            "12,8,4,43,6.3842,2.1281\n",
            LevelDifficulty.Csv(10, 12));
        // A range that ends before it starts gives the header alone, still with its newline.
        Assert.Equal(LevelDifficulty.CsvHeader + "\n", LevelDifficulty.Csv(5, 4));
    }
}
