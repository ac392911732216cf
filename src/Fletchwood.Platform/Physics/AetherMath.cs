using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletchwood.Platform.Physics;

/// <summary>Conversions between the engine's numerics and Aether's own vector type.</summary>
internal static class AetherMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    /// <summary>A rigid pose (no scale) as a row-vector matrix, the way Transform builds its own.</summary>
    public static Matrix3x2 Pose(Vector2 position, float degrees) =>
        Matrix3x2.CreateRotation(degrees * Deg2Rad) * Matrix3x2.CreateTranslation(position);

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
