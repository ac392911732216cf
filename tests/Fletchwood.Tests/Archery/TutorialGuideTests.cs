/*
 * Flies the tutorial's prepared headshot and checks that the arrow passes close to every point of
 * a fixed guide. The bow turns a drag into an angle and a force, these give the launch velocity,
 * and the fixture steps the shot while its positions are recorded. Guide points are measured
 * against the segments between positions, since the arrow moves in jumps and can step past a
 * point.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class TutorialGuideTests
{
    // The dotted guide of the headshot lesson, in world units.
    private static readonly Vector2[] Guide =
    {
        new(-9.2f, -0.6f), new(-8.2f, -0.4f), new(-7.2f, -0.3f), new(-6.2f, -0.2f), new(-5.2f, 0f), new(-4.2f, 0.1f),
        new(-3.2f, 0.2f), new(-2.2f, 0.2f), new(-1.2f, 0.3f), new(-0.2f, 0.4f), new(0.8f, 0.4f), new(1.8f, 0.4f),
        new(2.8f, 0.5f), new(3.8f, 0.5f), new(4.8f, 0.5f), new(5.8f, 0.5f), new(6.8f, 0.4f), new(7.8f, 0.4f),
        new(8.8f, 0.3f), new(9.9f, 0.3f), new(10.9f, 0.2f), new(11.9f, 0.1f), new(12.9f, 0f), new(13.9f, -0.1f),
        new(14.9f, -0.2f), new(15.9f, -0.4f), new(16.9f, -0.5f), new(17.9f, -0.7f), new(18.9f, -0.8f), new(19.9f, -1f),
    };

    [Fact]
    public void The_prepared_headshot_with_the_shipped_bow_and_gravity_follows_every_guide_point()
    {
        using var fx = new FightFixture();
        var hero = fx.Fighter(new Vector2(-14f, -5f), DirectionFire.Right, 0, type: Fletchwood.Core.TypeStickMan.Player,
            bow: fx.gc.skins[0].bow);
        var bow = hero.bow!;
        var diff = new Vector3(-12.9f, -2.4f, 0);
        var v = bow.LaunchVelocity(bow.AimAngle(diff), bow.Force(diff));
        var nock = new Vector2(-12.15f, -1.06f);
        var arrow = fx.Shoot(nock, v, id: 9);

        // The path opens with the nock, so the stretch flown in the first step is measured too.
        var path = new List<Vector2> { nock };
        for (int i = 0; i < 40 && arrow.isFly; i++)
        {
            fx.Steps(1);
            path.Add(new Vector2(arrow.transform.position.X, arrow.transform.position.Y));
        }
        foreach (var point in Guide)
        {
            float nearest = float.MaxValue;
            for (int i = 1; i < path.Count; i++) nearest = MathF.Min(nearest, DistanceToSegment(point, path[i - 1], path[i]));
            Assert.True(nearest < 0.2f, $"guide point {point} is {nearest:F3} from the arrow's path");
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment. For a = (0, 0), b = (2, 0) and p = (3,
        // 1), t is 1.5, cut to 1, and the distance is taken to b: about 1.41.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
