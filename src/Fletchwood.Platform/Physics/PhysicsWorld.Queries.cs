using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletchwood.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float Tie = 1e-5f;

    private readonly List<AFixture> candidates = new();
    private readonly QueryReportFixtureDelegate collectFixture;
    private readonly RayCastReportFixtureDelegate rayHit;
    private List<RaycastHit2D>? sweepHits;
    private int sweepMask;
    private float sweepLength;

    /// <summary>
    /// The collider within <paramref name="radius"/> of <paramref name="center"/> whose shape is
    /// nearest to it (0 when the centre is inside); equal distances go to the nearer collider centre.
    /// </summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask, Collider2D? ignore = null)
    {
        ReadyForQuery();
        Gather(center, MathF.Max(radius, 0f));
        Collider2D? best = null;
        float bestDistance = float.MaxValue;
        foreach (var f in candidates)
        {
            if (!Accepts(f, layerMask, out var c) || c == ignore) continue;
            float d = Collider2D.Distance(f, center);
            if (d > radius) continue;
            if (c == best)
            {
                bestDistance = MathF.Min(bestDistance, d);
                continue;
            }
            if (best == null || d < bestDistance - Tie ||
                (d <= bestDistance + Tie && Nearer(c, best, center)))
            {
                best = c;
                bestDistance = d;
            }
        }
        candidates.Clear();
        return best;
    }

    /// <summary>
    /// Every collider the segment crosses or starts inside, sensors included, each once and in order
    /// along the path (fraction 0 for one it starts inside). Returns the count written to <paramref name="results"/>.
    /// </summary>
    public int SweepSegment(Vector2 from, Vector2 to, int layerMask, List<RaycastHit2D> results)
    {
        ReadyForQuery();
        results.Clear();
        var delta = to - from;
        float length = delta.Length();
        var back = length > 0 ? -delta / length : Vector2.Zero;

        // Aether's ray skips shapes holding its start, so those come from a point test.
        Gather(from, 0f);
        var start = from.ToAether();
        foreach (var f in candidates)
            if (Accepts(f, layerMask, out var c) && f.TestPoint(ref start))
                AddHit(results, new RaycastHit2D(c, from, back, 0f, 0f));
        candidates.Clear();

        if (length > 1e-6f)
        {
            sweepHits = results;
            sweepMask = layerMask;
            sweepLength = length;
            aether.RayCast(rayHit, start, to.ToAether());
            sweepHits = null;
        }
        SortByFraction(results, from);
        return results.Count;
    }

    // What was switched on is built and every fixed shape stands where the last step left it.
    private void ReadyForQuery()
    {
        Flush();
        PlaceDeferredShapes();
    }

    private void Gather(Vector2 center, float radius)
    {
        candidates.Clear();
        var box = new AABB(new AVec(center.X - radius, center.Y - radius), new AVec(center.X + radius, center.Y + radius));
        aether.QueryAABB(collectFixture, ref box);
    }

    private bool CollectFixture(AFixture f)
    {
        // A chain reports once per segment it overlaps.
        if (!candidates.Contains(f)) candidates.Add(f);
        return true;
    }

    private float OnRayHit(AFixture f, AVec point, AVec normal, float fraction)
    {
        if (Accepts(f, sweepMask, out var c))
            AddHit(sweepHits!, new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction, fraction * sweepLength));
        return 1f; // never clip: every collider along the segment is wanted, and Aether reports them unordered
    }

    private static bool Accepts(AFixture f, int layerMask, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        return collider != null && collider.isActiveAndEnabled && f.Body.Enabled &&
               (layerMask & (1 << collider.gameObject.layer)) != 0;
    }

    private static float CentreDistance(Collider2D c, Vector2 point) => Vector2.Distance(c.bounds.center, point);

    private static void AddHit(List<RaycastHit2D> hits, in RaycastHit2D hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider != hit.collider) continue;
            if (hit.fraction < hits[i].fraction) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    // Insertion sort (a sweep meets a handful of colliders), along the path; colliders met at the same point (an arrow starting inside two at once) in the
    // order of their centres' distance from the segment's start, nearer first, then by name, so the
    // order is the scene's and not the broad phase's, which depends on how its tree was built up.
    private static void SortByFraction(List<RaycastHit2D> hits, Vector2 from)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, hits[j], from))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    private static bool Before(in RaycastHit2D a, in RaycastHit2D b, Vector2 from) =>
        a.fraction < b.fraction || (a.fraction == b.fraction && Nearer(a.collider, b.collider, from));

    // By the centres' distance from the point, then (shapes stacked on one spot, a fighter's hit areas
    // before its bones first place them) by name: never by the broad phase's order.
    private static bool Nearer(Collider2D a, Collider2D b, Vector2 point)
    {
        float da = CentreDistance(a, point), db = CentreDistance(b, point);
        return da < db || (da == db && string.CompareOrdinal(a.gameObject.name, b.gameObject.name) < 0);
    }
}
