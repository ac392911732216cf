using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;

namespace Fletchwood.Match;

/// <summary>
/// Finds the drag that puts a bow's arrow on a point: full force, then the elevation by bisection
/// on where the arrow's point crosses the target's x under the same fixed-step flight arrows fly.
/// </summary>
public static class ShotSolver
{
    private const int MaxSteps = 400;
    private const int Iterations = 32;

    /// <summary>The drag a hero facing <paramref name="direction"/> makes for a launch at this elevation (radians) and force.</summary>
    public static Vector3 DragFor(DirectionFire direction, float elevation, float force)
    {
        float side = direction == DirectionFire.Left ? -1f : 1f;
        // The hero pulls away from where the arrow goes.
        return -force * new Vector3(side * MathF.Cos(elevation), MathF.Sin(elevation), 0f);
    }

    /// <summary>
    /// The elevation (radians) whose arrow crosses <paramref name="target"/>'s x closest to its height,
    /// kept within ±<paramref name="maxElevation"/>.
    /// </summary>
    public static float Elevation(BowController bow, DirectionFire direction, Vector3 from, Vector2 target,
        float force, float gravity, float dt, float tipLength, float maxElevation)
    {
        float lo = -maxElevation, hi = maxElevation;
        if (HeightAt(bow, direction, from, target.X, lo, force, gravity, dt, tipLength) >= target.Y) return lo;
        if (HeightAt(bow, direction, from, target.X, hi, force, gravity, dt, tipLength) <= target.Y) return hi;
        for (int i = 0; i < Iterations; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (HeightAt(bow, direction, from, target.X, mid, force, gravity, dt, tipLength) < target.Y) lo = mid;
            else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    /// <summary>
    /// The height at which the arrow's point crosses <paramref name="x"/>, stepped as the arrow moves:
    /// position first, then gravity on the vertical speed; the point leads the arrow along its velocity.
    /// Never reaching x counts as far below.
    /// </summary>
    public static float HeightAt(BowController bow, DirectionFire direction, Vector3 from, float x, float elevation,
        float force, float gravity, float dt, float tipLength) =>
        Crossing(bow, direction, from, x, elevation, force, gravity, dt, tipLength).height;

    /// <summary>Where the arrow's point crosses <paramref name="x"/> and after how many seconds of flight.</summary>
    public static (float height, float seconds) Crossing(BowController bow, DirectionFire direction, Vector3 from, float x,
        float elevation, float force, float gravity, float dt, float tipLength)
    {
        var diff = DragFor(direction, elevation, force);
        var v = bow.LaunchVelocity(bow.AimAngle(diff), bow.Force(diff));
        var p = new Vector2(from.X, from.Y);
        for (int i = 0; i < MaxSteps; i++)
        {
            var tip = v.LengthSquared() > 0f ? Vector2.Normalize(v) * tipLength : Vector2.Zero;
            var a = p + tip;
            var b = p + v * dt + tip;
            if ((a.X - x) * (b.X - x) <= 0f && a.X != b.X)
            {
                float f = (x - a.X) / (b.X - a.X);
                return (a.Y + (b.Y - a.Y) * f, (i + f) * dt);
            }
            p += v * dt;
            v.Y -= gravity * dt;
        }
        return (float.NegativeInfinity, MaxSteps * dt);
    }
}
