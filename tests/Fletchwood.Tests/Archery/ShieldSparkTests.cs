/*
 * Shoots an arrow at a shielded fighter and checks that the shield's spark is thrown back the way
 * the arrow came. Each case gives a flight direction, which places the shot and also serves to
 * judge the burst. BurstDirection turns the effect's start rotation into a vector, so the two can
 * be compared as an angle.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class ShieldSparkTests
{
    /// <summary>The effect takes degrees, counter-clockwise from +x: the way its burst is thrown.</summary>
    private static Vector2 BurstDirection(ParticleEffect spark)
    {
        float a = spark.startRotation * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]   // from the left
    [InlineData(1f, -1f, 0f)]  // from the upper left, coming down
    [InlineData(-1f, 0f, 0f)]  // from the right
    [InlineData(-1f, -0.5f, 0f)]
    [InlineData(1f, -1f, 12f)] // a shield away from the middle
    [InlineData(-1f, 0.5f, -12f)]
    public void The_spark_bursts_back_toward_the_arrow_that_struck_the_shield(float towardX, float towardY, float x)
    {
        using var fx = new FightFixture();
        var target = fx.Fighter(new Vector2(x, -4), DirectionFire.Left, 2);
        target.GetShieldItem(5f, false);
        fx.Steps(1);
        var shield = target.effectShield!.transform.position;
        var flight = Vector2.Normalize(new Vector2(towardX, towardY));
        // The shot starts five units back along its flight, so at 50 units a second it needs about
        // 0.1 s to the shield's centre.
        var from = new Vector2(shield.X, shield.Y) - flight * 5f;
        fx.Shoot(from, flight * 50f, 1);
        fx.Steps(8);

        var spark = target.effectShield.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()!;
        Assert.True(spark.isPlaying);
        var burst = BurstDirection(spark);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        float off = MathF.Acos(Math.Clamp(Vector2.Dot(burst, -flight), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 10f, $"the burst is thrown at {spark.startRotation:0}°, {off:0}° away from where the arrow came from");
    }
}
