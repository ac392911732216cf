using System.Numerics;

namespace Fletchwood.Fighters;

/// <summary>
/// The computer archers' numbers: how often they decide, how often they shoot and hit, and the
/// launch that brings an arrow to a point under the same fixed-step flight the arrows fly.
/// </summary>
public static class EnemyAim
{
    /// <summary>Where on the hero an enemy aims: this far above its feet, in the upper body.</summary>
    public const float TargetHeight = 4f;

    public static float WaitTime(int level) => 0.8f * Math.Clamp(0.25f * MathF.Pow(0.99f, level - 1) + 0.1f, 0.2f, 0.5f);

    /// <summary>Percent chance that a decision shoots.</summary>
    public static int ShootThreshold(int level) => Math.Clamp(level / 2 + 10, 10, 85);

    /// <summary>Percent chance that a boss raises its shield as it shoots (from level 11).</summary>
    public static float ShieldChance(int level) => Math.Clamp(0.05f * level + 5f, 5f, 20f);

    /// <summary>Chance that a shot is aimed true.</summary>
    public static float Accuracy(int level) => Math.Clamp(0.1f * MathF.Pow(1.01f, level) + 0.05f, 0.12f, 0.6f);

    /// <summary>Chance that a missed shot is a near miss rather than a wild one.</summary>
    public static float NearMissChance(int level) => Math.Clamp(0.09f * MathF.Pow(1.08f, level), 0.1f, 0.7f);

    /// <summary>Physics steps the arrow flies: fixed by the distance, so an aim changes speed, not duration.</summary>
    public static int FlightSteps(Vector3 from, Vector3 target) =>
        Math.Max(2, 2 * (int)MathF.Floor(Vector3.Distance(target, from)));

    /// <summary>
    /// The launch velocity that puts an arrow leaving <paramref name="from"/> at <paramref name="target"/>
    /// after <paramref name="steps"/> steps of length <paramref name="dt"/>, moving before gravity acts.
    /// </summary>
    public static Vector2 LaunchVelocity(Vector3 from, Vector3 target, int steps, float gravity, float dt)
    {
        float t = steps * dt;
        float vx = (target.X - from.X) / t;
        float vy = (target.Y - from.Y + gravity * (steps - 1) * steps * dt * dt / 2f) / t;
        return new Vector2(vx, vy);
    }

    /// <summary>
    /// The angle (radians) and the force component that the draw turns back into this velocity:
    /// the bow launches a drag of length |vx| ÷ ratio along the angle.
    /// </summary>
    public static (float angle, float force) AngleAndForce(Vector2 velocity, float ratioPerForce)
    {
        float angle = MathF.Atan2(velocity.Y, velocity.X);
        return (angle, MathF.Abs(velocity.X / ratioPerForce * MathF.Cos(angle)));
    }

    /// <summary>An angle for a shot to the right, turned to the same elevation to the left (degrees).</summary>
    public static float MirrorLeft(float degrees) => degrees >= 0f ? 180f - degrees : -180f - degrees;

    /// <summary>Where an arrow launched with <paramref name="velocity"/> is after <paramref name="steps"/> steps.</summary>
    public static Vector3 PointAfter(Vector3 from, Vector2 velocity, int steps, float gravity, float dt) =>
        new(from.X + velocity.X * steps * dt,
            from.Y + velocity.Y * steps * dt - gravity * dt * dt * steps * (steps - 1) / 2f, from.Z);
}
