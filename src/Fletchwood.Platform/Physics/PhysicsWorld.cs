using System.Numerics;
using System.Runtime.CompilerServices;
using Fletchwood.Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ASettings = nkast.Aether.Physics2D.Settings;
using ABroadPhase = nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<nkast.Aether.Physics2D.Dynamics.FixtureProxy>;

namespace Fletchwood.Platform.Physics;

/// <summary>
/// One world's 2D simulation over Aether. Bodies, colliders and hinges register here as they are
/// enabled; the shapes are built lazily before the next step or query, so the order in which an
/// object's components wake does not matter.
/// Box2D's rule holds: a contact needs at least one dynamic body, so a kinematic body (an arrow)
/// never touches kinematic or static colliders, triggers included. Fast movers therefore find
/// what they strike with <see cref="SweepSegment"/> from their last position to the new one.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Replaced whole by Rebuild, so nothing of a world's past is left in the new one.
    internal AWorld aether;
    /// <summary>A fixed body with no shape: the far end of frozen axes and of hinges pinned to the world.</summary>
    internal readonly ABody anchor;
    // Null when its moves cannot be told apart (another Aether): every move is then searched.
    private ABroadPhase? broadPhase;
    private readonly World owner;
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> staticColliders = new();
    private readonly List<HingeJoint2D> hinges = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<HingeJoint2D> pendingHinges = new();
    private readonly List<Collider2D> scratchColliders = new();
    private readonly List<AShape> scratchShapes = new();
    // Touching fixture pairs per collider pair: a capsule's three fixtures make one enter, not three.
    private readonly Dictionary<long, int> touching = new();
    private readonly List<(Collider2D a, Collider2D b)> enters = new();
    private readonly Action<Component> deliverEnter;
    private Collider2D? enterOther;
    private int nextColliderId;
    // Pairs that touched before the last rebuild: met again in the next step, they are no new enter.
    private HashSet<long>? carriedPairs;

    internal PhysicsWorld(World owner)
    {
        this.owner = owner;
        ASettings.ContinuousPhysics = true; // Aether's only switch is process-wide; thick static shapes opt out (Build)
        aether = NewAether(new AVec(0, -9.81f));
        anchor = aether.CreateBody(AVec.Zero, 0, ABodyType.Static);
        broadPhase = BroadPhaseOf(aether);
        deliverEnter = c => c.RunOnTriggerEnter2D(enterOther!);
        collectFixture = CollectFixture;
        rayHit = OnRayHit;
    }

    private AWorld NewAether(AVec g)
    {
        var w = new AWorld(g);
        w.ContactManager.ContactFilter = ShouldCollide;
        w.ContactManager.BeginContact = OnBeginContact;
        w.ContactManager.EndContact = OnEndContact;
        return w;
    }

    /// <summary>
    /// Moves every body and joint into a new Aether world, bodies in the order they came into the
    /// simulation and joints in the order of their bodies. The solver's order, the broad phase's
    /// proxies and the contacts then depend only on what the world holds, not on what it held before
    /// (the pooled bodies, proxies and contacts of earlier matches): a world built fresh with the same
    /// objects steps exactly the same after its own rebuild. Contacts are found again in the next step.
    /// </summary>
    public void Rebuild()
    {
        ReadyForQuery();
        var old = aether;
        if (old.IsLocked) throw new InvalidOperationException("The physics world cannot be rebuilt inside a step.");
        var bodyList = new List<ABody>(old.BodyList);
        var jointList = new List<AJoint>(old.JointList);
        var carried = new HashSet<long>(touching.Keys);
        foreach (var j in jointList) old.Remove(j);
        // Aether gives every added body proxies, even a disabled one: a live body held out of the
        // simulation goes in bare and gets its fixtures back after.
        var held = new Dictionary<ABody, List<AFixture>>();
        foreach (var b in bodyList)
        {
            if (!b.Enabled)
            {
                // A parked body carries no fixtures into the new world: they go back on as it returns.
                if (b.Tag is not Rigidbody2D { body: not null }) StripFixtures(b);
                else if (b.FixtureList.Count > 0)
                {
                    var fs = new List<AFixture>(b.FixtureList);
                    for (int i = fs.Count - 1; i >= 0; i--) b.Remove(fs[i]);
                    held[b] = fs;
                }
            }
            old.Remove(b);
        }
        touching.Clear();
        var fresh = NewAether(old.Gravity);
        var place = new Dictionary<ABody, int>(bodyList.Count);
        foreach (var b in bodyList)
        {
            place[b] = place.Count;
            fresh.Add(b);
            if (held.TryGetValue(b, out var fs))
                foreach (var f in fs) b.Add(f);
        }
        // A stable sort: two joints on the same pair of bodies keep the order they had.
        var ordered = jointList
            .Select((j, i) => (j, i))
            .OrderBy(x => place[x.j.BodyB])
            .ThenBy(x => place[x.j.BodyA])
            .ThenBy(x => x.i);
        foreach (var (j, _) in ordered) fresh.Add(j);
        aether = fresh;
        broadPhase = BroadPhaseOf(fresh);
        carriedPairs = carried.Count > 0 ? carried : null;
    }

    // Aether's own defaults until the game sets its counts.
    private SolverIterations iterations = new()
    {
        VelocityIterations = ASettings.VelocityIterations,
        PositionIterations = ASettings.PositionIterations,
        TOIVelocityIterations = ASettings.TOIVelocityIterations,
        TOIPositionIterations = ASettings.TOIPositionIterations,
        AutoClearForces = ASettings.AutoClearForces,
    };

    /// <summary>The solver's velocity and position passes each step (Aether's 8 and 3 unless set).</summary>
    public (int velocity, int position) solverIterations
    {
        get => (iterations.VelocityIterations, iterations.PositionIterations);
        set
        {
            if (value.velocity < 1 || value.position < 1) throw new ArgumentOutOfRangeException(nameof(value), "Each solver count must be at least 1.");
            iterations.VelocityIterations = value.velocity;
            iterations.PositionIterations = value.position;
        }
    }

    public Vector2 gravity
    {
        get => aether.Gravity.ToNumerics();
        set => aether.Gravity = value.ToAether();
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        // Asked again at every ragdoll: the refilter below touches every fixture and wakes every body.
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
        // Contacts already made are filtered again on the next step (Aether refilters a fixture whose
        // categories change and has no public call for it otherwise); sleepers wake to notice.
        foreach (var body in aether.BodyList)
        {
            foreach (var f in body.FixtureList)
            {
                var categories = f.CollisionCategories;
                f.CollisionCategories = ACategory.None;
                f.CollisionCategories = categories;
            }
            if (body.BodyType != ABodyType.Static) body.Awake = true;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>
    /// One fixed step: moved transforms into the simulation, the simulation, the bodies' poses back
    /// into their transforms, then the trigger enters.
    /// </summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        Flush();
        SyncTransforms();
        var g = aether.Gravity;
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt, g);
        aether.Step(dt, ref iterations);
        carriedPairs = null;
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        DeliverEnters();
    }

    /// <summary>Moves bodies and static colliders whose transforms were moved from outside.</summary>
    public void SyncTransforms()
    {
        Flush();
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
        if (staticColliders.Count == 0) return;
        uint dynamicLayers = DynamicLayers();
        bool searched = false;
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.transform;
            var p = t.position;
            float r = t.rotation;
            bool moved = p.X != c.syncedPosition.X || p.Y != c.syncedPosition.Y || r != c.syncedRotation;
            // A fixed shape whose layer ignores every layer a dynamic body is on can start no contact
            // (two fixed bodies never do): only queries can meet it. Its pose is kept and handed to
            // Aether when a query or a change of the simulation needs it, which saves moving it
            // through the broad phase at every step of its bones' animation while nothing is looking.
            bool queryOnly = broadPhase != null && (ignoredLayers[c.gameObject.layer & 31] & dynamicLayers) == dynamicLayers;
            if (!moved && (queryOnly || !c.posePending)) continue;
            var at = new AVec(p.X, p.Y);
            float angle = r * AetherMath.Deg2Rad;
            if (queryOnly)
            {
                // Moves made before this loop are searched now, as the first such move's search was.
                if (!searched) FindNewContacts();
                searched = true;
                c.pendingAt = at;
                c.pendingAngle = angle;
                if (!c.posePending)
                {
                    c.posePending = true;
                    deferredShapes.Add(c);
                }
            }
            else
            {
                c.posePending = false;
                c.ownBody!.SetTransform(ref at, angle);
                searched = true;
            }
            c.syncedPosition = new Vector2(p.X, p.Y);
            c.syncedRotation = r;
        }
    }

    // Fixed shapes whose last pose waits for a query (see SyncTransforms).
    private readonly List<Collider2D> deferredShapes = new();

    /// <summary>
    /// Hands the kept poses of query-only fixed shapes to Aether, as each was at the last step. Their
    /// moves leave no pair search behind: no dynamic body's layer meets theirs.
    /// </summary>
    internal void PlaceDeferredShapes()
    {
        if (deferredShapes.Count == 0) return;
        ref int waiting = ref MovesWaiting(broadPhase!);
        int before = waiting;
        for (int i = 0; i < deferredShapes.Count; i++)
        {
            var c = deferredShapes[i];
            if (!c.posePending) continue;
            c.posePending = false;
            if (c.ownBody is { } body && body.World == aether) body.SetTransformIgnoreContacts(ref c.pendingAt, c.pendingAngle);
        }
        waiting = before;
        deferredShapes.Clear();
    }

    /// <summary>The layers of the colliders on dynamic bodies in the simulation.</summary>
    private uint DynamicLayers()
    {
        uint mask = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.bodyType != RigidbodyType2D.Dynamic || rb.body is not { Enabled: true }) continue;
            var cs = rb.colliders;
            for (int k = 0; k < cs.Count; k++) mask |= 1u << (cs[k].gameObject.layer & 31);
        }
        return mask;
    }

    // Aether's search for new pairs is internal; moving a body runs it, and the anchor has no shapes,
    // so setting it where it is runs only the search.
    private void FindNewContacts()
    {
        var zero = AVec.Zero;
        anchor.SetTransform(ref zero, 0f);
    }

    // The broad phase's count of moved shapes waiting for the next search: the moves are appended,
    // so putting the count back forgets the ones just made. Null for a broad phase of another kind.
    private static ABroadPhase? BroadPhaseOf(AWorld world)
    {
        if (world.ContactManager.BroadPhase is not ABroadPhase bp) return null;
        try
        {
            _ = MovesWaiting(bp);
        }
        catch (MissingFieldException e)
        {
            throw new InvalidOperationException(
                "This Aether's broad phase keeps no '_moveCount'; PhysicsWorld.SyncTransforms needs it.", e);
        }
        return bp;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int MovesWaiting(ABroadPhase broadPhase);

    internal void AddBody(Rigidbody2D rb)
    {
        rb.Create(aether);
        bodies.Add(rb);
        // Colliders below may have been built as static ones, or onto a body further up.
        scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders) Enqueue(c);
        scratchColliders.Clear();
        // Kept fixtures of colliders still disabled leave the body again at the flush.
        foreach (var c in rb.colliders) Enqueue(c);
        foreach (var h in hinges)
            if (h.connectedBody == rb || h.GetComponent<Rigidbody2D>() == rb) Enqueue(h);
    }

    /// <summary>Takes a body out of the simulation, keeping it and its colliders' fixtures for re-enabling.</summary>
    internal void RemoveBody(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body == null) return;
        // Still enabled ones become static colliders (or join a body above) at the flush.
        foreach (var c in rb.colliders) Enqueue(c);
        RemoveJoints(body);
        bodies.Remove(rb);
        rb.Park();
        // The fixtures come back through the flush when it returns, in the order a new body gets them.
        if (rb.keptBody != null) StripFixtures(rb.keptBody);
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        var body = rb.keptBody;
        if (body == null) return;
        foreach (var c in rb.colliders)
        {
            c.fixtures.Clear();
            c.spareFixtures.Clear();
            c.spareBuilt = false;
            c.host = null;
            c.attached = null;
            c.built = c.registered = false;
            Enqueue(c);
        }
        rb.colliders.Clear();
        RemoveJoints(body);
        rb.Discard(aether);
    }

    internal void Destroy(Collider2D c)
    {
        Unhost(c);
        c.fixtures.Clear();
        c.spareFixtures.Clear();
        c.spareBuilt = false;
        c.built = false;
        if (c.ownBody == null) return;
        if (c.ownBody.World == aether) aether.Remove(c.ownBody);
        c.ownBody = null;
    }

    /// <summary>Takes every fixture off a body out of the simulation; their colliders put them back.</summary>
    internal static void StripFixtures(ABody body)
    {
        var fs = body.FixtureList;
        for (int i = fs.Count - 1; i >= 0; i--)
        {
            var f = fs[i];
            body.Remove(f);
            // Not registered: the flush must put them back even if the collider was never out itself.
            if (f.Tag is Collider2D { host: var h } c && h == body) (c.host, c.registered) = (null, false);
        }
    }

    /// <summary>
    /// Puts a body that is out of the simulation at the end of Aether's body list, as a new body is
    /// put: the solver visits bodies in that order, and a world that never held it would have it there.
    /// </summary>
    internal void MoveToEnd(ABody body)
    {
        // Aether cannot move or change a body that is in no world, so it is out only in between.
        if (body.World == aether) aether.Remove(body);
        body.Enabled = true; // out of a world this only sets the flag; Aether gives every added body proxies
        aether.Add(body);
    }

    // A hinge to a body out of the simulation must not act; it is built again when the body returns.
    private void RemoveJoints(ABody body)
    {
        foreach (var h in hinges)
        {
            if (h.joint == null || (h.joint.BodyA != body && h.joint.BodyB != body)) continue;
            aether.Remove(h.joint);
            h.joint = null;
            Enqueue(h);
        }
    }

    internal void Enqueue(Collider2D c)
    {
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    internal void Enqueue(HingeJoint2D h)
    {
        if (h.queued) return;
        h.queued = true;
        pendingHinges.Add(h);
    }

    internal void AddHinge(HingeJoint2D h)
    {
        hinges.Add(h);
        Enqueue(h);
    }

    internal void RemoveHinge(HingeJoint2D h)
    {
        hinges.Remove(h);
        if (h.joint == null) return;
        aether.Remove(h.joint);
        h.joint = null;
    }

    /// <summary>Builds what was enabled or changed since the last step or query.</summary>
    internal void Flush()
    {
        if (pendingColliders.Count == 0 && pendingHinges.Count == 0) return;
        PlaceDeferredShapes();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.queued = false;
            if (c.isActiveAndEnabled) Build(c);
            else Park(c);
        }
        pendingColliders.Clear();
        for (int i = 0; i < pendingHinges.Count; i++)
        {
            var h = pendingHinges[i];
            h.queued = false;
            if (h.isActiveAndEnabled) Build(h);
        }
        pendingHinges.Clear();
    }

    /// <summary>
    /// Takes a disabled collider out of the simulation. On a body that is itself out, the fixtures
    /// stay put (the whole pooled object comes back as it was); on a live body they come off.
    /// </summary>
    private void Park(Collider2D c)
    {
        c.registered = false;
        if (c.attached is { body: not null }) Unhost(c);
        else if (c.listedStatic)
        {
            c.ownBody!.Enabled = false;
            staticColliders.Remove(c);
            c.listedStatic = false;
        }
    }

    /// <summary>Takes the fixtures off whatever body holds them, keeping them.</summary>
    private void Unhost(Collider2D c)
    {
        if (c.host != null)
            foreach (var f in c.fixtures) c.host.Remove(f);
        c.host = null;
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            rb.ApplyMass();
            c.attached = null;
        }
        if (c.listedStatic)
        {
            staticColliders.Remove(c);
            c.listedStatic = false;
        }
        if (c.ownBody != null) c.ownBody.Enabled = false;
        c.registered = false;
    }

    /// <summary>
    /// The collider-to-body mapping on a grid of 2^-16. It is worked out through world space, so its
    /// last bits depend on the pose the body has as its shapes are built (a collider on the body's
    /// own object comes out as the identity give or take a rounding): on the grid, shapes built at
    /// any pose are the same, and a body that comes back from the pool gets exactly the shapes a new
    /// one would.
    /// </summary>
    private static Matrix3x2 Snapped(in Matrix3x2 m) => new(Grid(m.M11), Grid(m.M12), Grid(m.M21), Grid(m.M22), Grid(m.M31), Grid(m.M32));

    // Plus zero: a rounding that ends at minus zero comes out as zero, so equal mappings have equal bits.
    private static float Grid(float v) => MathF.Round(v * 65536f) / 65536f + 0f;

    private static bool SameBits(in Matrix3x2 a, in Matrix3x2 b) =>
        BitConverter.SingleToInt32Bits(a.M11) == BitConverter.SingleToInt32Bits(b.M11) &&
        BitConverter.SingleToInt32Bits(a.M12) == BitConverter.SingleToInt32Bits(b.M12) &&
        BitConverter.SingleToInt32Bits(a.M21) == BitConverter.SingleToInt32Bits(b.M21) &&
        BitConverter.SingleToInt32Bits(a.M22) == BitConverter.SingleToInt32Bits(b.M22) &&
        BitConverter.SingleToInt32Bits(a.M31) == BitConverter.SingleToInt32Bits(b.M31) &&
        BitConverter.SingleToInt32Bits(a.M32) == BitConverter.SingleToInt32Bits(b.M32);

    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { body: not null } rb) return rb;
        }
        return null;
    }

    private void Build(Collider2D c)
    {
        var rb = FindRigidbody(c);
        if (c.registered && !c.dirty && c.attached == rb) return;
        if (c.id == 0) c.id = ++nextColliderId;

        var ct = c.transform;
        ABody body;
        Vector2 pos;
        float rot;
        if (rb != null)
        {
            rb.SyncFromTransform();
            body = rb.body!;
            var rp = rb.transform.position;
            pos = new Vector2(rp.X, rp.Y);
            rot = rb.transform.rotation;
        }
        else
        {
            var p = ct.position;
            pos = new Vector2(p.X, p.Y);
            rot = ct.rotation;
            if (c.ownBody == null)
            {
                c.ownBody = aether.CreateBody(pos.ToAether(), rot * AetherMath.Deg2Rad, ABodyType.Static);
                c.ownBody.Tag = c;
            }
            body = c.ownBody;
        }

        // Bodies carry no scale: the collider's whole local-to-world mapping is baked into the shape.
        Matrix3x2.Invert(AetherMath.Pose(pos, rot), out var worldToBody);
        var toBody = Snapped(ct.localToWorld2D * worldToBody);
        var s = ct.lossyScale;
        float radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        bool reuse = c.built && !c.dirty && c.builtFor == rb && radiusScale == c.builtRadiusScale &&
                     SameBits(toBody, c.builtToBody);
        if (!reuse || c.host != body) Unhost(c);
        if (!reuse)
        {
            bool spareFits = c.spareBuilt && !c.dirty && c.spareFor == rb && c.spareRadiusScale == radiusScale &&
                             SameBits(c.spareToBody, toBody);
            // The set going out becomes the spare (a spare that fits implies one was built), unless it
            // no longer matches the collider's values.
            if (c.built && !c.dirty)
            {
                (c.fixtures, c.spareFixtures) = (c.spareFixtures, c.fixtures);
                (c.spareFor, c.spareToBody, c.spareRadiusScale) = (c.builtFor, c.builtToBody, c.builtRadiusScale);
                c.spareBuilt = true;
            }
            else
            {
                c.spareFixtures.Clear();
                c.spareBuilt = false;
            }
            if (spareFits)
            {
                foreach (var f in c.fixtures)
                {
                    // Written only when they differ: Aether wakes the body at every sensor write.
                    if (f.IsSensor != c.isTrigger) f.IsSensor = c.isTrigger;
                    f.Friction = c.friction;
                    f.Restitution = c.bounciness;
                    body.Add(f);
                }
            }
            else
            {
                c.fixtures.Clear();
                scratchShapes.Clear();
                c.BuildShapes(toBody, radiusScale, scratchShapes);
                foreach (var shape in scratchShapes)
                {
                    var f = body.CreateFixture(shape);
                    f.Tag = c;
                    f.IsSensor = c.isTrigger;
                    f.Friction = c.friction;
                    f.Restitution = c.bounciness;
                    c.fixtures.Add(f);
                }
                scratchShapes.Clear();
            }
            c.host = body;
            c.built = true;
            c.builtFor = rb;
            c.builtToBody = toBody;
            c.builtRadiusScale = radiusScale;
        }
        else if (c.host != body)
        {
            foreach (var f in c.fixtures) body.Add(f);
            c.host = body;
        }
        c.registered = true;
        c.dirty = false;
        if (rb == null)
        {
            // No body moves more than Aether's MaxTranslation in a step, so none gets past the middle of
            // a static shape twice that thick and the contact pushes it back out the near side: only
            // thinner ones (platforms, edges) need the continuous solver, which costs a time-of-impact
            // search and fresh arrays for every contact it checks.
            body.IgnoreCCD = ShapeBuilder.Thickness(c.fixtures) >= 2f * ASettings.MaxTranslation;
            var at = pos.ToAether();
            body.SetTransform(ref at, rot * AetherMath.Deg2Rad);
            if (!body.Enabled)
            {
                // One coming back goes to the end of the body list, where a new one would be, and its
                // proxies are made where it now stands, as a new one's are.
                MoveToEnd(body);
                body.SetTransform(ref at, rot * AetherMath.Deg2Rad);
            }
            body.Enabled = true;
            c.syncedPosition = pos;
            c.syncedRotation = rot;
            if (!c.listedStatic)
            {
                staticColliders.Add(c);
                c.listedStatic = true;
            }
            return;
        }
        if (c.attached != rb)
        {
            rb.colliders.Add(c);
            c.attached = rb;
        }
        rb.ApplyMass();
    }

    private void Build(HingeJoint2D h)
    {
        if (h.joint != null)
        {
            aether.Remove(h.joint);
            h.joint = null;
        }
        var own = h.GetComponent<Rigidbody2D>();
        var other = h.connectedBody;
        // Without both bodies there is nothing to join yet; AddBody asks again when one arrives.
        if (own?.body == null || own == other || (other != null && other.body == null)) return;
        own.SyncFromTransform();
        other?.SyncFromTransform();

        var worldB = h.transform.TransformPoint(h.anchor);
        if (h.autoConfigureConnectedAnchor)
            h.SetAutoConnectedAnchor(other != null ? other.transform.InverseTransformPoint(worldB) : worldB);
        var worldA = other != null ? other.transform.TransformPoint(h.connectedAnchor) : h.connectedAnchor;
        var bodyA = other?.body ?? anchor;
        var bodyB = own.body;
        var joint = new ARevolute(bodyA, bodyB, bodyA.GetLocalPoint(worldA.ToAether()), bodyB.GetLocalPoint(worldB.ToAether()), false)
        {
            ReferenceAngle = bodyB.Rotation - bodyA.Rotation,
            CollideConnected = h.enableCollision,
        };
        aether.Add(joint);
        h.joint = joint;
        h.ApplyLimits();
    }

    private bool ShouldCollide(AFixture a, AFixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return (ignoredLayers[ca.gameObject.layer & 31] & (1u << cb.gameObject.layer)) == 0;
    }

    private static long PairKey(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            long key = PairKey(a, b);
            touching.TryGetValue(key, out int n);
            touching[key] = n + 1;
            if (n == 0 && (a.isTrigger || b.isTrigger) && carriedPairs?.Contains(key) != true) enters.Add((a, b));
        }
        return true;
    }

    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = PairKey(a, b);
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key);
        else touching[key] = n - 1;
    }

    private void DeliverEnters()
    {
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            if (!a.isActiveAndEnabled || !b.isActiveAndEnabled) continue;
            SendEnter(a, b);
            SendEnter(b, a);
        }
        enters.Clear();
    }

    // Both sides hear of it, and so does the body's object when the collider sits on a child.
    private void SendEnter(Collider2D receiver, Collider2D other)
    {
        var go = receiver.gameObject;
        Send(go, other);
        var bodyObject = receiver.attached?.gameObject;
        if (bodyObject != null && bodyObject != go) Send(bodyObject, other);
    }

    private void Send(GameObject go, Collider2D other)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            enterOther = other;
            owner.Invoke(c, deliverEnter);
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }
}
