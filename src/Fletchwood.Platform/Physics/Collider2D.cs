using System.Numerics;
using Fletchwood.Platform.Core;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletchwood.Platform.Physics;

/// <summary>
/// The shape a body collides or triggers with. It joins the nearest enabled Rigidbody2D on its
/// object or a parent; with none it is a static collider that follows its own transform.
/// Shape values are baked with the transform's scale, and with its place under the body, when
/// built; changing a value rebuilds it, and <see cref="Refresh"/> does after a rescale or reparent.
/// </summary>
public abstract class Collider2D : Component
{
    private bool trigger;
    private Vector2 offsetValue;
    private float frictionValue = 0.4f, bouncinessValue;

    // Kept by PhysicsWorld. The fixtures outlive a disable so that re-enabling allocates nothing.
    internal List<AFixture> fixtures = new(1);
    // The set built before the current one, with what it was built for. A pooled arrow faces the
    // other way at every other launch, and making its shape afresh each time cost four new objects;
    // the spare is taken back only for exactly the mapping it was made for.
    internal List<AFixture> spareFixtures = new(1);
    internal Rigidbody2D? spareFor;
    internal Matrix3x2 spareToBody;
    internal float spareRadiusScale;
    internal bool spareBuilt;
    internal ABody? ownBody;
    /// <summary>The body the fixtures are added to, if any; it may be out of the simulation.</summary>
    internal ABody? host;
    /// <summary>The Rigidbody2D whose body is the host (listed in its colliders).</summary>
    internal Rigidbody2D? attached;
    /// <summary>What the shapes were baked for: the body (null for static) and the mapping into it.</summary>
    internal Rigidbody2D? builtFor;
    internal Matrix3x2 builtToBody;
    internal float builtRadiusScale;
    internal bool queued, registered, built, listedStatic, dirty = true;
    internal int id;
    internal Vector2 syncedPosition;
    internal float syncedRotation;
    // A fixed shape only queries can meet takes its last step's pose when a query needs it (see SyncTransforms).
    internal bool posePending;
    internal AVec pendingAt;
    internal float pendingAngle;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            // Aether wakes the body at every sensor write, so a pooled arrow made a trigger again
            // each launch would be a one-body island every step until it fell asleep again.
            if (trigger == value) return;
            trigger = value;
            foreach (var f in fixtures) f.IsSensor = value;
        }
    }

    public Vector2 offset
    {
        get => offsetValue;
        set { offsetValue = value; Refresh(); }
    }

    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = value;
            foreach (var f in fixtures) f.Friction = value;
        }
    }

    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            bouncinessValue = value;
            foreach (var f in fixtures) f.Restitution = value;
        }
    }

    /// <summary>The body this collider is part of; null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            FlushIfQueued();
            return registered ? attached : null;
        }
    }

    /// <summary>The world box around the shape as built; empty at the transform when not in the simulation.</summary>
    public Bounds2D bounds
    {
        get
        {
            FlushIfQueued();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            if (registered)
                foreach (var f in fixtures) ExtendBounds(f, PoseOf(f), ref min, ref max);
            if (min.X > max.X)
            {
                var p = transform.position;
                return new Bounds2D(new Vector2(p.X, p.Y), Vector2.Zero);
            }
            return Bounds2D.FromMinMax(min, max);
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        FlushIfQueued();
        if (!registered) return false;
        var p = point.ToAether();
        foreach (var f in fixtures)
        {
            var xf = PoseOf(f);
            if (f.Body.Enabled && f.Shape.TestPoint(ref xf, ref p)) return true;
        }
        return false;
    }

    /// <summary>Rebuilds the shape from the current values and scale before the next step or query.</summary>
    public void Refresh()
    {
        dirty = true;
        if (gameObject != null && isActiveAndEnabled) world.Physics.Enqueue(this);
    }

    /// <summary>Adds this collider's shapes, mapped from its local space into the body's by <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, float radiusScale, List<AShape> into);

    internal override void OnEnabledInternal() => world.Physics.Enqueue(this);
    // Parked at the next flush, once the rest of the object has settled whether its body goes too.
    internal override void OnDisabledInternal() => world.Physics.Enqueue(this);
    internal override void OnDestroyedInternal() => world.Physics.Destroy(this);

    private void FlushIfQueued()
    {
        if (queued) world.Physics.Flush();
    }

    /// <summary>Distance from a world point to the shape; 0 inside.</summary>
    internal static float Distance(AFixture f, Vector2 point)
    {
        f.Body.GetTransform(out AXf xf);
        var local = AXf.Divide(point.ToAether(), ref xf).ToNumerics();
        switch (f.Shape)
        {
            case ACircle c:
                return MathF.Max(0f, Vector2.Distance(local, c.Position.ToNumerics()) - c.Radius);
            case APolygon poly:
            {
                var v = poly.Vertices;
                var n = poly.Normals;
                bool inside = true;
                for (int i = 0; i < v.Count && inside; i++)
                    if (Vector2.Dot(n[i].ToNumerics(), local - v[i].ToNumerics()) > 0) inside = false;
                if (inside) return 0f;
                float best = float.MaxValue;
                for (int i = 0; i < v.Count; i++)
                    best = MathF.Min(best, AetherMath.SegmentDistance(local, v[i].ToNumerics(), v[(i + 1) % v.Count].ToNumerics()));
                return best;
            }
            case AEdge e:
                return AetherMath.SegmentDistance(local, e.Vertex1.ToNumerics(), e.Vertex2.ToNumerics());
            case AChain chain:
            {
                var v = chain.Vertices;
                float best = float.MaxValue;
                for (int i = 0; i + 1 < v.Count; i++)
                    best = MathF.Min(best, AetherMath.SegmentDistance(local, v[i].ToNumerics(), v[i + 1].ToNumerics()));
                return best;
            }
            default:
                return float.MaxValue;
        }
    }

    // A fixed shape only queries meet may hold its last step's pose back from Aether until a query
    // needs it (see PhysicsWorld.SyncTransforms); a look at it reads that pose and changes nothing.
    private AXf PoseOf(AFixture f)
    {
        if (posePending && f.Body == ownBody) return new AXf(pendingAt, pendingAngle);
        f.Body.GetTransform(out AXf xf);
        return xf;
    }

    private static void ExtendBounds(AFixture f, AXf xf, ref Vector2 min, ref Vector2 max)
    {
        switch (f.Shape)
        {
            case ACircle c:
            {
                var p = AXf.Multiply(c.Position, ref xf).ToNumerics();
                min = Vector2.Min(min, p - new Vector2(c.Radius));
                max = Vector2.Max(max, p + new Vector2(c.Radius));
                break;
            }
            case APolygon poly:
                foreach (var v in poly.Vertices) Extend(v, ref xf, ref min, ref max);
                break;
            case AEdge e:
                Extend(e.Vertex1, ref xf, ref min, ref max);
                Extend(e.Vertex2, ref xf, ref min, ref max);
                break;
            case AChain chain:
                foreach (var v in chain.Vertices) Extend(v, ref xf, ref min, ref max);
                break;
        }
    }

    private static void Extend(AVec local, ref AXf xf, ref Vector2 min, ref Vector2 max)
    {
        var p = AXf.Multiply(local, ref xf).ToNumerics();
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
