/*
 * Appends Aether shapes to a list the caller owns, moving each outline from collider space to body
 * space with the matrix passed in. Box builds its corners and hands them to Convex, which cuts and
 * filters polygons. Input too small to form a shape leaves the list as it was. Thickness works the
 * other way, measuring shapes already attached to fixtures.
 */
using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Settings = nkast.Aether.Physics2D.Settings;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;

namespace Fletchwood.Platform.Physics;

/// <summary>Makes Aether shapes from collider-local outlines; degenerate outlines make nothing.</summary>
internal static class ShapeBuilder
{
    private const float MinArea = 1e-8f;

    public static void Circle(List<AShape> into, in Matrix3x2 toBody, Vector2 center, float radius)
    {
        if (radius <= 0) return;
        // Only the centre goes through the matrix; the radius is taken as already in body units.
        into.Add(new ACircle(radius, 1f) { Position = Vector2.Transform(center, toBody).ToAether() });
    }

    public static void Box(List<AShape> into, in Matrix3x2 toBody, Vector2 center, Vector2 size)
    {
        var h = size * 0.5f;
        Span<Vector2> corners =
        [
            center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y),
            center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y),
        ];
        Convex(into, toBody, corners);
    }

    /// <summary>A convex outline; one with more corners than Aether allows is cut into a fan.</summary>
    public static void Convex(List<AShape> into, in Matrix3x2 toBody, ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return;
        int max = Settings.MaxPolygonVertices;
        // With a limit of 8 and 10 corners, the pieces are corners 0 to 7, then 0, 7, 8, 9. Each
        // shares corner 0, so the outline must be convex and in order.
        for (int start = 1; start < n - 1;)
        {
            int end = Math.Min(start + max - 2, n - 1);
            var verts = new Vertices(end - start + 2) { Vector2.Transform(points[0], toBody).ToAether() };
            for (int i = start; i <= end; i++) verts.Add(Vector2.Transform(points[i], toBody).ToAether());
            // The winding may be either way here, so the sign is ignored. A sliver is dropped
            // alone; its neighbours are still added.
            if (MathF.Abs(verts.GetSignedArea()) > MinArea)
            {
                // A mirroring matrix reverses the winding, and outward normals depend on it.
                verts.ForceCounterClockWise();
                into.Add(new APolygon(verts, 1f));
            }
            // Starting at end + 1 would leave a triangle uncovered between pieces.
            start = end;
        }
    }

    /// <summary>The narrowest width across the fixtures' shapes, skins included; 0 for an edge or chain.</summary>
    public static float Thickness(List<nkast.Aether.Physics2D.Dynamics.Fixture> fixtures)
    {
        float thinnest = float.MaxValue;
        foreach (var f in fixtures)
        {
            // Stays 0 for other shapes, so a single edge or chain makes the whole result 0.
            float w = 0f;
            if (f.Shape is ACircle circle) w = 2f * circle.Radius;
            else if (f.Shape is APolygon poly)
            {
                var v = poly.Vertices;
                var n = poly.Normals;
                w = float.MaxValue;
                for (int i = 0; i < v.Count; i++)
                {
                    float across = 0f;
                    // Normals point outward, so the negated dot is a corner's depth behind edge i.
                    // A 2 by 1 box gives 1 and 2, and the smaller is kept.
                    for (int j = 0; j < v.Count; j++)
                        across = MathF.Max(across, -Vector2.Dot(n[i].ToNumerics(), (v[j] - v[i]).ToNumerics()));
                    w = MathF.Min(w, across);
                }
                w += 2f * poly.Radius;
            }
            thinnest = MathF.Min(thinnest, w);
        }
        // Without fixtures the loop would leave float.MaxValue.
        return fixtures.Count == 0 ? 0f : thinnest;
    }

    public static void Chain(List<AShape> into, in Matrix3x2 toBody, ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(Vector2.Transform(p, toBody).ToAether());
        // False keeps the chain open: the last point is not joined to the first.
        into.Add(new AChain(verts, false));
    }
}
