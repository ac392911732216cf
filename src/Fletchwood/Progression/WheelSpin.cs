using Fletchwood.Core;

namespace Fletchwood.Progression;

/// <summary>
/// The lucky wheel's motion: a launch speed worked out so that the wheel, slowing at a constant rate
/// in fixed steps, comes to rest exactly on the drawn segment after the given number of full turns.
/// The wheel, the command-line check and the tests all step through <see cref="Step"/>.
/// </summary>
public static class WheelSpin
{
    /// <summary>Degrees per speed unit per second: the speeds are kept in sixteenths of a turn.</summary>
    public const float Unit = 22.5f;
    public const int Segments = 8;
    /// <summary>The step the launch speed is solved for; the physics step.</summary>
    public const float Step20ms = 0.02f;

    /// <summary>The wheel angle at which segment <paramref name="g"/> (1 to 8) sits under the pointer.</summary>
    public static float RestAngle(int g) => (17 - 2 * g) * Unit;

    /// <summary>The degrees to turn from <paramref name="fromAngle"/> to segment <paramref name="g"/> with <paramref name="turns"/> full turns on top.</summary>
    public static float Travel(int g, float fromAngle, int turns) => RestAngle(g) + 360f * turns - fromAngle;

    /// <summary>
    /// The launch speed (0.225 = 22.5 × half a step) that covers <paramref name="theta"/> degrees, stepping at <see cref="Step20ms"/>
    /// and slowing by <paramref name="decrease"/> speed units a second, before the speed reaches 0.
    /// </summary>
    public static float LaunchSpeed(float theta, float decrease) =>
        GamePlayProcess.giaiPT(0.225f, 0.225f * Step20ms * decrease, -Step20ms * decrease * theta);

    /// <summary>
    /// One physics step: turns the angle (kept within 0 to 360, where a float is finest) and slows the
    /// speed; true when the wheel has stopped.
    /// </summary>
    public static bool Step(ref float angle, ref float speed, float decrease, float dt)
    {
        angle = Normalise(angle + Unit * dt * speed);
        speed -= dt * decrease;
        return speed <= 0f;
    }

    /// <summary>An angle in degrees brought into 0 to 360.</summary>
    public static float Normalise(float degrees)
    {
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>The segment a draw of <paramref name="r"/> (0 to the weights' sum − 1) falls on, 1 to 8.</summary>
    public static int SegmentOf(int r, IReadOnlyList<int> weights)
    {
        for (int g = 0; g < weights.Count; g++)
        {
            if (r < weights[g]) return g + 1;
            r -= weights[g];
        }
        throw new ArgumentOutOfRangeException(nameof(r), "The draw is past the sum of the weights.");
    }

    /// <summary>A whole spin as the wheel runs it: the steps taken, the launch speed and the rest angle (0 to 360).</summary>
    public readonly record struct Run(int steps, float speed, float restAngle);

    public static Run Simulate(int g, float fromAngle, float decrease, int turns, float dt = Step20ms)
    {
        float speed = LaunchSpeed(Travel(g, fromAngle, turns), decrease);
        float angle = Normalise(fromAngle), current = speed;
        int steps = 0;
        bool stopped = false;
        while (!stopped)
        {
            stopped = Step(ref angle, ref current, decrease, dt);
            steps++;
        }
        return new Run(steps, speed, angle);
    }
}
