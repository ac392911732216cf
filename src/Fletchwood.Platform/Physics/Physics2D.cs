/*
 * Forwards to the PhysicsWorld of World.Current, looked up anew at each call, so no state is held
 * here.
 */
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Physics;

/// <summary>The running world's physics, reached the way components expect it.</summary>
public static class Physics2D
{
    /// <summary>
    /// All 32 bits are set, so the test against 1 &lt;&lt; layer passes for layers 0 to 31.
    /// </summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld W => World.Current.Physics;

    public static Vector2 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, Collider2D? ignore = null) =>
        W.OverlapCircle(center, radius, layerMask, ignore);

    public static int SweepSegment(Vector2 from, Vector2 to, int layerMask, List<RaycastHit2D> results) =>
        W.SweepSegment(from, to, layerMask, results);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// Queries build pending colliders but do not look for moved transforms; call this first when
    /// one must see a move made since the last step.
    /// </summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
