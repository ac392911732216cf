/*
 * Checks the 2D physics layer: bodies at rest and asleep, layer filtering, constraints, joints,
 * triggers, sweeps, overlap queries, pooling and allocation. A test builds a small scene with the
 * helpers at the top, steps the world in frames of one fixed step, and compares positions, hits or
 * logged trigger entries with values worked out by hand. The static Physics2D calls and new
 * GameObjects name no world; they act on the one the test has just made. Several tests query
 * before a step has run, because a change must be visible to queries at once.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Tests.Platform;

public class PhysicsTests
{
    /// <summary>
    /// A frame of this length runs one fixed step, so the frame counts below are also step counts:
    /// 50 of them are one second.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// A layer number, not a bit mask; LayerMask.GetMask turns it into one where a query needs it.
    /// </summary>
    private const int Masked = 8;

    private static World NewWorld() => new(new WorldOptions { Seed = 1 });

    /// <summary>
    /// An edge along y = 0 with no Rigidbody2D, so it stays put. A box of height 1 comes to rest
    /// with its centre near 0.5, and a body beyond 30 on either side would fall past the end.
    /// </summary>
    private static EdgeCollider2D Ground()
    {
        var edge = new GameObject("ground").AddComponent<EdgeCollider2D>();
        edge.points = [new(-30, 0), new(30, 0)];
        return edge;
    }

    /// <summary>
    /// Makes a body that is dynamic unless the caller changes its type. The object is placed before
    /// the collider and body are added, so both start there. The position is the centre: a unit box
    /// at y = 0.6 starts 0.1 above the ground.
    /// </summary>
    private static Rigidbody2D Box(string name, Vector2 at, float width = 1, float height = 1)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, height);
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Makes a collider without a Rigidbody2D, which forces and contacts do not move. The shape
    /// keeps its default size unless the caller sets one: a box is then 1 by 1 and a circle has
    /// radius 0.5.
    /// </summary>
    private static T Fixed<T>(string name, Vector2 at, int layer = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        return go.AddComponent<T>();
    }

    private static string[] Names(List<RaycastHit2D> hits) => hits.Select(h => h.collider.name).ToArray();

    /// <summary>
    /// Keeps a list and not a set, so a second call for the same collider shows up as a second
    /// entry.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<Collider2D> entered = new();
        protected override void OnTriggerEnter2D(Collider2D other) => entered.Add(other);
    }

    /// <summary>Sweeps from where its body was to where it is, each fixed step, as arrows do.</summary>
    private sealed class Arrow : Component
    {
        /// <summary>
        /// Collects the hits of the whole flight, since the other list is emptied and refilled by
        /// each sweep.
        /// </summary>
        public readonly List<RaycastHit2D> struck = new();
        private readonly List<RaycastHit2D> hits = new();
        /// <summary>
        /// The end of the last sweep and the start of the next one. Because the segments join, the
        /// path has no gap between steps, however far the body moves in one.
        /// </summary>
        private Vector2 last;

        protected override void Start() => last = GetComponent<Rigidbody2D>()!.position;

        protected override void FixedUpdate()
        {
            var now = GetComponent<Rigidbody2D>()!.position;
            Physics2D.SweepSegment(last, now, Physics2D.AllLayers, hits);
            struck.AddRange(hits);
            last = now;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("before the drop")]
    [InlineData("after landing")]
    public void A_dropped_box_rests_on_edge_ground_unless_their_layers_ignore_each_other(string? ignoreWhen)
    {
        using var w = NewWorld();
        Ground().gameObject.layer = 3;
        var box = Box("box", new Vector2(0.3f, 4));
        box.gameObject.layer = 5;
        // The layers are given in one order here, in the other after landing, and are read back as
        // (3, 5), so a pair has to mean the same both ways.
        if (ignoreWhen == "before the drop") Physics2D.IgnoreLayerCollision(5, 3);
        Frames.Run(w, 150, Step);
        if (ignoreWhen == "after landing") Physics2D.IgnoreLayerCollision(3, 5);
        // The drop of 3.5 units takes about 0.85 s, so the box has been lying on the ground for
        // some time by now. In the late case the existing contact must be dropped as well, after
        // which 2 s of falling take it well below -5.
        Frames.Run(w, 100, Step);

        var p = box.transform.position;
        Assert.Equal(ignoreWhen != null, Physics2D.GetIgnoreLayerCollision(3, 5));
        if (ignoreWhen != null)
        {
            Assert.True(p.Y < -5, $"the box should fall through, it is at {p.Y}");
            return;
        }
        Assert.InRange(p.Y, 0.49f, 0.53f); // half its height, plus Aether's thin polygon skin
        Assert.Equal(0.3f, p.X, 2);
        Assert.InRange(box.rotation, -0.5f, 0.5f);
        Assert.True(box.velocity.Length() < 1e-3f, $"still moving at {box.velocity}");
        Assert.Equal(new Vector2(p.X, p.Y), box.position);
    }

    /// <summary>
    /// A fixed trigger moved onto a dynamic body meets it as soon as their layers may meet: the
    /// body's own object is on a layer the trigger ignores, its collider (on a child) on one it does not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_fixed_trigger_meets_a_dynamic_collider_once_their_layers_may(bool ignoredFirst)
    {
        using var w = NewWorld();
        var body = new GameObject("body") { layer = 7 };
        body.transform.position = new Vector3(0, 5, 0);
        var child = new GameObject("shape", body.transform) { layer = 5 };
        child.AddComponent<BoxCollider2D>();
        var rb = body.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.velocity = new Vector2(0.2f, 0); // awake throughout
        var trigger = Fixed<BoxCollider2D>("trigger", new Vector2(20, 5), layer: 6);
        trigger.isTrigger = true;
        var log = trigger.gameObject.AddComponent<TriggerLog>();
        // Layer 7 belongs to the object that holds the body but no collider. If filtering went by
        // that layer, the trigger would wrongly miss the child's shape on layer 5.
        Physics2D.IgnoreLayerCollision(6, 7);
        if (ignoredFirst) Physics2D.IgnoreLayerCollision(5, 6);
        Frames.Run(w, 5, Step);

        trigger.transform.position = new Vector3(rb.position, 0);
        Frames.Run(w, 3, Step);
        if (ignoredFirst)
        {
            Assert.Empty(log.entered);
            // The trigger is moved clear before the pair is allowed again, so the entry that
            // follows comes from moving onto the body and not from lifting the filter during an
            // overlap.
            trigger.transform.position = new Vector3(20, 5, 0);
            Frames.Run(w, 3, Step);
            Physics2D.IgnoreLayerCollision(5, 6, false);
            trigger.transform.position = new Vector3(rb.position, 0);
            Frames.Run(w, 3, Step);
        }
        Assert.Equal(["shape"], log.entered.Select(c => c.name));
    }

    /// <summary>Moving fixed shapes around leaves resting bodies asleep, one hinged to the world included.</summary>
    [Fact]
    public void Moving_fixed_shapes_about_leaves_resting_bodies_asleep()
    {
        using var w = NewWorld();
        Ground();
        var crate = Box("crate", new Vector2(-5, 0.6f));
        var pendulum = Box("pendulum", new Vector2(5, 3));
        // With no connected body the hinge holds to the world, at (5, 4), one unit above the box's
        // centre. The box hangs straight down from the start, so it can come to rest without
        // swinging.
        pendulum.gameObject.AddComponent<HingeJoint2D>().anchor = new Vector2(0, 1);
        var marker = Fixed<BoxCollider2D>("marker", new Vector2(0, 8), layer: 6);
        // The marker's layer now ignores all 32 layers, its own included, so nothing it passes can
        // have a reason to wake.
        for (int l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(6, l);
        Frames.Run(w, 300, Step);
        Assert.True(crate.IsSleeping() && pendulum.IsSleeping(), "both should have come to rest");

        for (int i = 0; i < 30; i++)
        {
            marker.transform.position = new Vector3(i * 0.5f, 8, 0);
            Frames.Run(w, 1, Step);
        }
        Assert.True(crate.IsSleeping(), "the crate woke");
        Assert.True(pendulum.IsSleeping(), "the hinged body woke");
        Assert.Equal(new Vector3(14.5f, 8, 0), marker.transform.position);
        // The last pass put the marker at 29 * 0.5 = 14.5. Leaving bodies asleep must not mean
        // that the move is lost: a query has to find the shape at its new place.
        Assert.Same(marker, Physics2D.OverlapCircle(new Vector2(14.5f, 8), 0.1f, 1 << 6));
    }

    /// <summary>
    /// A layer pair asked to be ignored again (every ragdoll asks for its own layer) leaves the world
    /// alone; a real change refilters every contact and so wakes every body.
    /// </summary>
    [Fact]
    public void Ignoring_a_pair_already_ignored_wakes_nothing()
    {
        using var w = NewWorld();
        Ground();
        Physics2D.IgnoreLayerCollision(5, 5);
        var box = Box("box", new Vector2(0, 0.6f));
        Frames.Run(w, 200, Step);
        Assert.True(box.IsSleeping(), "the box should have come to rest");

        Physics2D.IgnoreLayerCollision(5, 5);
        Assert.True(box.IsSleeping(), "asking for what holds already woke the box");
        // The box is on layer 0, in neither half of this pair, and still wakes, because a real
        // change affects contacts as a whole. There is no step before the check, so the waking
        // happens within the call.
        Physics2D.IgnoreLayerCollision(5, 6);
        Assert.False(box.IsSleeping());
    }

    /// <summary>
    /// A still kinematic body (a pooled arrow) left asleep stays asleep when its trigger flag is
    /// written again or its object comes back from the pool: awake it costs a solver island every step.
    /// A dynamic one comes back awake, or it would hang where it was put away.
    /// </summary>
    [Fact]
    public void Only_what_can_move_is_woken_by_a_repeated_trigger_flag_or_a_return_from_the_pool()
    {
        using var w = NewWorld();
        Ground();
        var arrow = Box("arrow", new Vector2(5, 3));
        // Being kinematic, the arrow is not pulled down by gravity and stays at y = 3 with no
        // velocity, while the crate drops 0.1 and settles.
        arrow.bodyType = RigidbodyType2D.Kinematic;
        var trigger = arrow.GetComponent<BoxCollider2D>()!;
        trigger.isTrigger = true;
        var crate = Box("crate", new Vector2(-5, 0.6f));
        Frames.Run(w, 100, Step);
        Assert.True(arrow.IsSleeping() && crate.IsSleeping(), "both should have come to rest");

        trigger.isTrigger = true;
        Assert.True(arrow.IsSleeping(), "writing the same trigger flag woke it");
        foreach (var body in new[] { arrow, crate })
        {
            body.gameObject.SetActive(false);
            body.gameObject.SetActive(true);
        }
        // One step is run before looking, so that waking put off until the next step would be
        // noticed as well.
        Frames.Run(w, 1, Step);
        Assert.True(arrow.IsSleeping(), "coming back woke the kinematic body");
        Assert.False(crate.IsSleeping(), "the dynamic body came back asleep");
        // This write really changes the flag, unlike the one above, so here the body has to wake.
        trigger.isTrigger = false;
        Assert.False(arrow.IsSleeping());
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.None, true, true, true)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, false, true, true)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, true, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, true, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, false, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezeAll, false, false, false)]
    public void Frozen_axes_hold_still_under_gravity_impulses_and_torque(RigidbodyConstraints2D frozen, bool movesX, bool movesY, bool turns)
    {
        using var w = NewWorld();
        var rb = Box("box", new Vector2(1, 10));
        rb.constraints = frozen;
        rb.AddForce(new Vector2(3, 4), ForceMode2D.Impulse);
        rb.AddTorque(2, ForceMode2D.Impulse);
        // Half a second at mass 1: X moves 3 * 0.5 = 1.5 to 2.5, and Y rises by 2 and loses about
        // 1.3 to gravity, ending near 10.7. A frozen coordinate is compared exactly, so even a
        // tiny drift fails.
        Frames.Run(w, 25, Step);

        var p = rb.transform.position;
        if (movesX) Assert.InRange(p.X, 2f, 3f); else Assert.Equal(1f, p.X);
        if (movesY) Assert.InRange(p.Y, 10.5f, 11f); else Assert.Equal(10f, p.Y);
        if (turns) Assert.True(MathF.Abs(rb.rotation) > 90, $"turned only {rb.rotation}"); else Assert.Equal(0f, rb.rotation);

        rb.position = new Vector2(-3, 2); // a teleport moves the held point along
        // If the held point were still the old one, the frozen axes would pull the body back
        // towards (1, 10) during these steps.
        Frames.Run(w, 10, Step);
        if (!movesX) Assert.Equal(-3f, rb.position.X);
        if (!movesY) Assert.Equal(2f, rb.position.Y);
    }

    [Fact]
    public void Frozen_axes_hold_under_contacts_and_joints()
    {
        using var w = NewWorld();
        var platform = Box("platform", new Vector2(0, 0), 4, 0.5f);
        // X stays free, so the platform is held by its constraints and not by being immovable. The
        // crate lands 0.2 off centre and would tip it if rotation were not held.
        platform.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        var crate = Box("crate", new Vector2(0.2f, 2));
        crate.mass = 10;

        var pin = Box("pin", new Vector2(6, 5), 0.2f, 0.2f);
        // Position is held but rotation is not, so the pin can turn while the hinge pulls at its
        // centre.
        pin.constraints = RigidbodyConstraints2D.FreezePosition;
        var bob = Box("bob", new Vector2(8, 5), 0.5f, 0.5f);
        bob.mass = 10;
        var hinge = bob.gameObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = pin;
        // The anchor is in the bob's own space: 2 to the left of (8, 5) is (6, 5), the centre of
        // the pin. The bob therefore starts level with the pin on an arm of length 2.
        hinge.anchor = new Vector2(-2, 0);

        float bobLowest = bob.position.Y;
        for (int i = 0; i < 100; i++)
        {
            w.Frame(Step);
            // The lowest point is tracked at each step because the bob swings on, and where it is
            // after the last step says nothing about how deep it went.
            bobLowest = MathF.Min(bobLowest, bob.position.Y);
        }

        Assert.Equal(0f, platform.position.Y);
        Assert.Equal(0f, platform.rotation);
        Assert.InRange(crate.position.Y, 0.74f, 0.78f); // resting on the platform's top at 0.25
        Assert.Equal(new Vector2(6, 5), pin.position);
        Assert.InRange(bobLowest, 2.9f, 3.1f); // swung through the bottom, two below the pin
        Assert.Equal(2f, Vector2.Distance(pin.position, bob.position), 1);
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 0.5f, 0.5f)] // 1 N·s on 2 kg, at once
    [InlineData(ForceMode2D.Force, 0f, 0.01f)] // 1 N on 2 kg for one 0.02 s step, then gone
    public void An_impulse_acts_at_once_and_a_force_over_the_next_step(ForceMode2D mode, float before, float after)
    {
        using var w = NewWorld();
        var rb = Box("box", Vector2.Zero);
        rb.gravityScale = 0;
        rb.mass = 2;
        rb.AddForce(Vector2.UnitX, mode);
        Assert.Equal(before, rb.velocity.X, 5);
        w.Frame(Step);
        Assert.Equal(after, rb.velocity.X, 5);
        w.Frame(Step);
        // The second step adds nothing: a force is used up by the step it acted in, and an impulse
        // was spent at once.
        Assert.Equal(after, rb.velocity.X, 5);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_is_scaled_per_body(float scale)
    {
        using var w = NewWorld();
        var rb = Box("box", Vector2.Zero);
        rb.gravityScale = scale;
        // There is nothing below the box, so it falls freely for 50 * 0.02 = 1 s and its speed
        // equals its share of gravity.
        Frames.Run(w, 50, Step);
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 2);
    }

    [Fact]
    public void A_dynamic_body_entering_a_trigger_tells_both_sides_once_per_entry()
    {
        using var w = NewWorld();
        var zone = Fixed<BoxCollider2D>("zone", Vector2.Zero);
        zone.size = new Vector2(4, 4);
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        // A second listener on the same object, switched off: it must stay empty while its enabled
        // neighbour is told.
        var mutedLog = zone.gameObject.AddComponent<TriggerLog>();
        mutedLog.enabled = false;

        // The shape is a capsule (three Aether fixtures) on a child of the body.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0, 3.5f, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        var bodyLog = ball.AddComponent<TriggerLog>();
        var part = new GameObject("part", ball.transform);
        var capsule = part.AddComponent<CapsuleCollider2D>();
        var partLog = part.AddComponent<TriggerLog>();

        // In 1.2 s the ball falls about 7 units, from 3.5 to below -3.5, past the zone's lower
        // edge at -2.
        Frames.Run(w, 60, Step); // falls into the zone and out of its bottom
        // Each side is told of the collider on the other side, and the capsule counts once
        // although it has three fixtures. The body's object hears of an entry made by its child's
        // collider, just as the child does.
        Assert.Equal(new Collider2D[] { capsule }, zoneLog.entered);
        Assert.Equal(new Collider2D[] { zone }, partLog.entered);
        Assert.Equal(new Collider2D[] { zone }, bodyLog.entered);
        Assert.Empty(mutedLog.entered);

        rb.gravityScale = 0;
        rb.velocity = Vector2.Zero;
        rb.position = Vector2.Zero; // back inside: a new entry
        w.Frame(Step);
        Frames.Run(w, 5, Step);
        ball.SetActive(false);
        // One step with the ball out of the simulation ends the overlap. Gravity is off and its
        // velocity is zero, so it comes back at the same spot inside the zone and the count goes
        // from two to three.
        w.Frame(Step);
        ball.SetActive(true); // out of the simulation and back while inside: another
        Frames.Run(w, 5, Step);

        Assert.Equal(3, zoneLog.entered.Count);
        Assert.Equal(3, partLog.entered.Count);
        Assert.Equal(3, bodyLog.entered.Count);
    }

    [Fact]
    public void A_sweep_reports_what_it_starts_in_and_sensors_in_path_order_and_skips_masked_layers()
    {
        using var w = NewWorld();
        var start = Fixed<BoxCollider2D>("start", Vector2.Zero);
        Fixed<CircleCollider2D>("masked", new Vector2(3, 0), Masked);
        var sensor = Fixed<BoxCollider2D>("sensor", new Vector2(6, 0));
        sensor.isTrigger = true;
        var hits = new List<RaycastHit2D>();

        // No frame has run yet, so newly made colliders must already be known to queries. The
        // complement of the mask lets all layers through but layer 8.
        int n = Physics2D.SweepSegment(Vector2.Zero, new Vector2(10, 0), ~LayerMask.GetMask(Masked), hits);

        Assert.Equal(2, n);
        Assert.Equal(new[] { "start", "sensor" }, Names(hits));
        // The sweep starts inside this box, so the hit is reported at the starting point itself,
        // with nothing travelled.
        Assert.Equal((0f, Vector2.Zero, 0f), (hits[0].fraction, hits[0].point, hits[0].distance));
        // The sensor's near face is at 6 - 0.5 = 5.5 on a path 10 long, which gives the fraction
        // 0.55. The normal points back against the sweep.
        Assert.Equal(0.55f, hits[1].fraction, 4);
        Assert.Equal(5.5f, hits[1].distance, 4);
        Assert.Equal(5.5f, hits[1].point.X, 4);
        Assert.Equal(-1f, hits[1].normal.X, 4);

        // The list is passed in again without clearing, and the three names below show that the
        // sweep empties it first.
        Physics2D.SweepSegment(Vector2.Zero, new Vector2(10, 0), Physics2D.AllLayers, hits);
        Assert.Equal(new[] { "start", "masked", "sensor" }, Names(hits));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sweep_reports_each_collider_once_sorted_along_the_path(bool backwards)
    {
        using var w = NewWorld();
        var zigzag = Fixed<EdgeCollider2D>("zigzag", Vector2.Zero); // crossed three times
        // Its segments cross y = 0 at x = 1.5, 2.5 and 3.5. A single hit is wanted, at whichever
        // crossing the sweep reaches first.
        zigzag.points = [new(1, -1), new(2, 1), new(3, -1), new(4, 1)];
        var capsule = Fixed<CapsuleCollider2D>("capsule", new Vector2(7, 0)); // box and two circles
        capsule.direction = CapsuleDirection2D.Horizontal;
        capsule.size = new Vector2(3, 1);
        var body = new GameObject("body").AddComponent<Rigidbody2D>(); // two colliders on one body
        body.bodyType = RigidbodyType2D.Kinematic;
        foreach (var x in new[] { 10f, 11.5f })
        {
            var part = new GameObject($"part {x}", body.transform);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider2D>();
        }
        var hits = new List<RaycastHit2D>();

        Vector2 a = new(-1, 0), b = new(13, 0);
        if (backwards) (a, b) = (b, a);
        w.Physics.SweepSegment(a, b, Physics2D.AllLayers, hits);

        var expected = new[] { "zigzag", "capsule", "part 10", "part 11.5" };
        if (backwards) Array.Reverse(expected);
        Assert.Equal(expected, Names(hits));
        // Going forwards from -1 the first entry is the zigzag at 1.5, a fraction of 2.5 / 14.
        // Going backwards from 13 it is the right face of the last part, 11.5 + 0.5 = 12, a
        // fraction of 1 / 14.
        float firstEntry = backwards ? 12f : 1.5f;
        Assert.Equal(firstEntry, hits[0].point.X, 3);
        Assert.Equal(MathF.Abs(firstEntry - a.X) / 14f, hits[0].fraction, 4);
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].fraction < hits[i].fraction);
    }

    /// <summary>
    /// A sweep starting inside two colliders meets both at the same point: the one whose centre is
    /// nearer the start comes first, whichever was made first or moved last.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Colliders_met_at_the_same_point_come_nearer_centre_first_whatever_their_history(bool shieldFirst, bool moveAbout)
    {
        using var w = NewWorld();
        // With a size of 2 by 2 the two boxes overlap between x = 0.5 and 1.5, and the sweep's
        // start at (0.8, 0.2) lies in both. The shield's centre is 0.36 from that start and the
        // legs' centre 0.73.
        BoxCollider2D Make(string name, Vector2 at)
        {
            var c = Fixed<BoxCollider2D>(name, at);
            c.size = new Vector2(2, 2);
            c.isTrigger = true;
            return c;
        }
        var made = shieldFirst
            ? new[] { Make("shield", new Vector2(0.5f, 0)), Make("legs", new Vector2(1.5f, 0)) }
            : new[] { Make("legs", new Vector2(1.5f, 0)), Make("shield", new Vector2(0.5f, 0)) };
        w.Frame(Step);
        if (moveAbout)
        {
            // Moves reshape the broad phase's tree without changing where anything ends up.
            foreach (var c in made)
            {
                var home = c.transform.position;
                c.transform.position = home + new Vector3(20, 7, 0);
                w.Frame(Step);
                c.transform.position = home;
                w.Frame(Step);
            }
        }
        var hits = new List<RaycastHit2D>();
        Physics2D.SweepSegment(new Vector2(0.8f, 0.2f), new Vector2(0.9f, -0.3f), Physics2D.AllLayers, hits);
        Assert.Equal(new[] { "shield", "legs" }, Names(hits));
        Assert.All(hits, h => Assert.Equal(0f, h.fraction));

        // Stacked on one spot (a fighter's hit areas before its bones first place them): by name.
        var stacked = shieldFirst ? new[] { "legs", "head", "body" } : new[] { "head", "body", "legs" };
        foreach (var name in stacked) Make(name, new Vector2(10, 0));
        w.Frame(Step);
        Physics2D.SweepSegment(new Vector2(10.2f, 0.1f), new Vector2(10.3f, -0.1f), Physics2D.AllLayers, hits);
        Assert.Equal(new[] { "body", "head", "legs" }, Names(hits));
        // The overlap query has to settle the same tie in the same way as the sweep.
        Assert.Equal("body", Physics2D.OverlapCircle(new Vector2(10, 0), 0.1f)?.name);
    }

    /// <summary>A body switched back on where its object has moved to meanwhile is found there at once, not where it was switched off.</summary>
    [Fact]
    public void A_body_switched_back_on_is_found_where_its_object_is_before_the_next_step()
    {
        using var w = NewWorld();
        var rb = Box("arrow", new Vector2(-6, 5));
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.GetComponent<BoxCollider2D>()!.isTrigger = true;
        // This step settles the body at its first place, so a stale entry there would be found by
        // the last check.
        w.Frame(Step);
        rb.simulated = false;
        Frames.Run(w, 3, Step);
        // Only the object moves here. The body is out of the simulation and has to take over this
        // position when it is switched back on.
        rb.transform.position = new Vector3(6, 5, 0); // carried on a bow, out of the simulation
        Frames.Run(w, 3, Step);

        rb.simulated = true;
        Assert.Same(rb.GetComponent<BoxCollider2D>(), Physics2D.OverlapCircle(new Vector2(6, 5), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-6, 5), 0.1f));
    }

    /// <summary>
    /// A fixed shape no dynamic body can touch (a fighter's hit area on its bone) may wait for a query to
    /// be moved: every query, its bounds and a point test still find it where it stood at the last step.
    /// </summary>
    [Fact]
    public void A_moving_fixed_shape_only_queries_can_meet_is_found_where_it_stood_at_the_last_step()
    {
        using var w = NewWorld();
        // Layer 0 holds the one dynamic body, so after this call no dynamic body can touch the
        // moving part.
        Physics2D.IgnoreLayerCollision(Masked, 0);
        Ground();
        Box("crate", new Vector2(-10, 0.6f)); // a dynamic body on layer 0, which the hit area's layer ignores
        var part = Fixed<CircleCollider2D>("part", new Vector2(0, 5), Masked);
        part.isTrigger = true;
        var hits = new List<RaycastHit2D>();
        w.Frame(Step);
        for (int i = 1; i <= 20; i++)
        {
            var at = new Vector2(i * 0.3f, 5 + 0.1f * i);
            part.transform.position = new Vector3(at, 0);
            // The checks run at different intervals, on multiples of 3, 2, 4 and 5, so the queries
            // come alone, together and after steps without them. Step 20 has a point test, an
            // overlap and a sweep; step 7 reads just the bounds.
            if (i % 3 == 0)
            {
                // Before the step it still stands where the last one left it.
                var before = new Vector2((i - 1) * 0.3f, 5 + 0.1f * (i - 1));
                Assert.Equal(before, part.bounds.center);
            }
            w.Frame(Step);
            Assert.Equal(at.X, part.bounds.center.X, 5);
            Assert.Equal(at.Y, part.bounds.center.Y, 5);
            if (i % 2 == 0) Assert.True(part.OverlapPoint(at));
            if (i % 4 == 0) Assert.Same(part, Physics2D.OverlapCircle(at, 0.05f, LayerMask.GetMask(Masked)));
            if (i % 5 == 0)
            {
                Physics2D.SweepSegment(at - new Vector2(2, 0), at + new Vector2(2, 0), LayerMask.GetMask(Masked), hits);
                Assert.Equal(new[] { "part" }, Names(hits));
                // The sweep comes from 2 units to the left at the height of the centre, so it
                // meets the circle one radius, 0.5, before that centre.
                Assert.Equal(at.X - 0.5f, hits[0].point.X, 3);
            }
        }
    }

    [Theory]
    [InlineData("unsimulated")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    [InlineData("destroyed")]
    public void A_collider_out_of_the_simulation_is_found_by_no_query(string how)
    {
        using var w = NewWorld();
        var rb = Box("box", new Vector2(0, 5));
        rb.gravityScale = 0;
        var col = rb.GetComponent<BoxCollider2D>()!;
        var hits = new List<RaycastHit2D>();
        w.Frame(Step);
        // True when at least one of the three queries finds the collider, so a false answer means
        // that all three missed it. The single | runs the later queries even after an earlier one
        // has succeeded.
        bool Found() =>
            Physics2D.OverlapCircle(new Vector2(0, 5), 1) != null |
            Physics2D.SweepSegment(new Vector2(-5, 5), new Vector2(5, 5), Physics2D.AllLayers, hits) > 0 |
            col.OverlapPoint(new Vector2(0, 5));
        Assert.True(Found());

        // The step that undoes the change made below. A destroyed object has none, and null ends
        // the test before the part on coming back.
        Action? putBack = how switch
        {
            "unsimulated" => () => rb.simulated = true,
            "deactivated" => () => rb.gameObject.SetActive(true),
            "collider disabled" => () => col.enabled = true,
            _ => null,
        };
        switch (how)
        {
            case "unsimulated": rb.simulated = false; break;
            case "deactivated": rb.gameObject.SetActive(false); break;
            case "collider disabled": col.enabled = false; break;
            default: GameObject.Destroy(rb.gameObject); break;
        }
        // Gravity is turned on so that a body still being simulated would give itself away by
        // falling during the ten steps.
        rb.gravityScale = 1;
        Frames.Run(w, 10, Step);
        Assert.False(Found());
        if (how == "unsimulated") Assert.Equal(5f, rb.transform.position.Y); // nor does it move

        if (putBack == null) return;
        putBack();
        // With its collider disabled the body itself went on falling, so speed and position are
        // reset before the query looks at (0, 5) again.
        rb.gravityScale = 0;
        rb.velocity = Vector2.Zero;
        rb.position = new Vector2(0, 5);
        Assert.True(Found());
    }

    /// <summary>
    /// From the origin the surfaces are 0.75 (masked), 1.2 (wide box) and 1.25 (near circle) away,
    /// so leaving out the nearest brings up the next, and a radius of 1.22 reaches neither once the
    /// wide box is ignored. From (0, -5) two boxes are at distance 0, with centres 0.2 and 1 away.
    /// The ledge is 0.6 below its point and the wedge 0.5 to the right of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, false, null, "masked")]
    [InlineData(0, 0, 2, true, null, "wide box")] // its surface is nearer though its centre is far
    [InlineData(0, 0, 2, true, "wide box", "near circle")]
    [InlineData(0, 0, 1.22f, true, "wide box", null)]
    [InlineData(0, -5, 1, true, null, "small")] // inside both: the nearer centre wins
    [InlineData(-2, -0.5f, 1, true, null, "ledge")]
    [InlineData(-2.5f, 3.3f, 1, true, null, "wedge")]
    public void OverlapCircle_returns_the_collider_nearest_the_centre(float x, float y, float radius, bool maskOut, string? ignore, string? expected)
    {
        using var w = NewWorld();
        Fixed<CircleCollider2D>("near circle", new Vector2(1.5f, 0)).radius = 0.25f; // surface 1.25 away
        Fixed<BoxCollider2D>("wide box", new Vector2(6.2f, 0)).size = new Vector2(10, 1); // surface 1.2 away
        Fixed<CircleCollider2D>("masked", new Vector2(0, 1), Masked).radius = 0.25f;
        Fixed<BoxCollider2D>("big", new Vector2(1, -5)).size = new Vector2(4, 4);
        Fixed<BoxCollider2D>("small", new Vector2(0.2f, -5));
        Fixed<EdgeCollider2D>("ledge", Vector2.Zero).points = [new(-3, -1.1f), new(-1, -1.1f)];
        Fixed<PolygonCollider2D>("wedge", new Vector2(-2, 3)).points = [new(0, 0), new(1, 0), new(0, 1)];
        int mask = maskOut ? ~LayerMask.GetMask(Masked) : Physics2D.AllLayers;
        var ignored = ignore == null ? null : GameObject.Find(ignore)!.GetComponent<Collider2D>();

        var found = Physics2D.OverlapCircle(new Vector2(x, y), radius, mask, ignored);

        Assert.Equal(expected, found?.name);
    }

    [Theory]
    // Up to Box2D's cap of 2 units a step; every speed jumps the wall between two steps.
    [InlineData(40f, false)]
    [InlineData(75f, true)]
    [InlineData(99f, false)]
    public void A_fast_sweep_never_passes_through_a_thin_collider(float speed, bool sensor)
    {
        using var w = NewWorld();
        // The wall spans 9.993 to 10.013. At speed 40 the arrow moves 0.8 a step, from 9.6 to
        // 10.4; at 75 it goes from 9 to 10.5, and at 99 from 9.9 to 11.88, so at no step is it
        // inside the wall.
        var wall = Fixed<BoxCollider2D>("wall", new Vector2(10.003f, 0));
        wall.size = new Vector2(0.02f, 4);
        wall.isTrigger = sensor;
        var arrow = new GameObject("arrow");
        // The arrow has no collider of its own, so its sweeps cannot hit it and the wall cannot
        // stop it; finding the wall is left to the sweep.
        var rb = arrow.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(speed, 0);
        var sweeper = arrow.AddComponent<Arrow>();

        while (arrow.transform.position.X < 60) w.Frame(Step);

        // A single entry for the whole flight also shows that the following segments do not report
        // the wall a second time.
        var hit = Assert.Single(sweeper.struck);
        Assert.Same(wall, hit.collider);
        Assert.Equal(9.993f, hit.point.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hinge_keeps_two_bodies_joined_and_within_its_limits(bool useLimits)
    {
        using var w = NewWorld();
        var upper = Box("upper", new Vector2(0, 4), 1.2f, 0.3f);
        var pin = upper.gameObject.AddComponent<HingeJoint2D>(); // to the world
        pin.anchor = new Vector2(-0.6f, 0);
        // Its left end, 1.2 - 0.6 = 0.6, coincides with the right end of the upper part, so the
        // joint starts closed and the expected connected anchor is (0.6, 0).
        var lower = Box("lower", new Vector2(1.2f, 4), 1.2f, 0.3f);
        var knee = lower.gameObject.AddComponent<HingeJoint2D>();
        knee.connectedBody = upper;
        knee.anchor = new Vector2(-0.6f, 0);
        knee.useLimits = useLimits;
        // Limits are set in both cases; with useLimits off they must have no effect.
        knee.limits = new JointAngleLimits2D(-15, 15);

        float widest = 0, lowest = 0;
        for (int i = 0; i < 150; i++)
        {
            w.Frame(Step);
            var upperEnd = upper.transform.TransformPoint(new Vector2(0.6f, 0));
            var lowerEnd = lower.transform.TransformPoint(new Vector2(-0.6f, 0));
            Assert.True(Vector2.Distance(upperEnd, lowerEnd) < 0.05f, $"frame {i}: the knee came apart ({upperEnd} vs {lowerEnd})");
            var top = upper.transform.TransformPoint(new Vector2(-0.6f, 0));
            Assert.True(Vector2.Distance(top, new Vector2(-0.6f, 4)) < 0.05f, $"frame {i}: the pin came apart ({top})");
            widest = MathF.Max(widest, MathF.Abs(knee.jointAngle));
            lowest = MathF.Min(lowest, upper.rotation);
            // Both parts start unrotated, so the joint angle is the difference of their rotations,
            // with the connected body subtracted.
            Assert.Equal(lower.rotation - upper.rotation, knee.jointAngle, 2);
        }

        Assert.Equal(new Vector2(0.6f, 0), knee.connectedAnchor);
        Assert.True(lowest < -45, $"the upper part should swing down, it reached {lowest}");
        // The lower bound makes sure the knee really bent towards its limit of 15 degrees; the
        // upper one allows 2 degrees of give. Without limits it has to go well past that.
        if (useLimits) Assert.InRange(widest, 10f, 17f);
        else Assert.True(widest > 25, $"a free knee should bend more, it bent {widest}");
    }

    [Fact]
    public void Outside_moves_compound_bodies_and_kinematic_moves_reach_the_simulation()
    {
        using var w = NewWorld();
        var hits = new List<RaycastHit2D>();
        var wall = Fixed<BoxCollider2D>("wall", Vector2.Zero);
        w.Frame(Step);
        wall.transform.position = new Vector3(5, 0, 0);
        w.Frame(Step);
        // The wall was moved through its transform alone. One step later it must be found at the
        // new place, and the next line checks that nothing is left at the old one.
        Assert.Equal(1, w.Physics.SweepSegment(new Vector2(5, -3), new Vector2(5, 3), Physics2D.AllLayers, hits));
        Assert.Equal(0, w.Physics.SweepSegment(new Vector2(0, -3), new Vector2(0, 3), Physics2D.AllLayers, hits));

        var mover = Box("mover", new Vector2(0, 10));
        mover.bodyType = RigidbodyType2D.Kinematic;
        mover.MovePosition(new Vector2(1.5f, 10));
        w.Frame(Step);
        Assert.Equal(1.5f, mover.transform.position.X, 4);
        // The move is made during one step and must not leave the body with a speed that would
        // carry it on.
        Assert.Equal(Vector2.Zero, mover.velocity);

        // A scaled child collider is part of its parent's body and turns with it.
        var body = new GameObject("body").AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        var part = new GameObject("part", body.transform);
        part.transform.localPosition = new Vector3(1, 0, 0);
        part.transform.localScale = new Vector3(2, 2, 1);
        var circle = part.AddComponent<CircleCollider2D>();
        body.MoveRotation(60);
        w.Frame(Step);

        Assert.Same(body, circle.attachedRigidbody);
        Assert.Equal(60f, body.transform.rotation, 3);
        var centre = new Vector2(MathF.Cos(MathF.PI / 3), MathF.Sin(MathF.PI / 3));
        // The part's centre has turned to (0.5, 0.87). This point lies 0.9 from it, inside the
        // scaled radius of 1 but outside an unscaled 0.5. The point (1.9, 0) below is 0.9 from
        // where the centre would be without the turn and about 1.65 from where it is.
        Assert.Same(circle, w.Physics.OverlapCircle(centre * 1.9f, 0, Physics2D.AllLayers)); // radius 0.5 scaled to 1
        Assert.Null(w.Physics.OverlapCircle(new Vector2(1.9f, 0), 0, Physics2D.AllLayers));
        Assert.Equal(2f, circle.bounds.size.X, 3);
    }

    [Fact]
    public void Steady_steps_and_queries_do_not_allocate()
    {
        using var w = NewWorld();
        Ground();
        for (int i = 0; i < 3; i++) Box($"box {i}", new Vector2(i * 2, 0.6f));
        var zone = Fixed<BoxCollider2D>("zone", new Vector2(-5, 3));
        zone.isTrigger = true;
        // It floats inside the zone, so an overlap with a trigger lasts through all the measured
        // steps, next to the resting contacts and the moving kinematic body.
        Box("floater", new Vector2(-5, 3)).gravityScale = 0;
        var drifter = Box("drifter", new Vector2(-20, 6));
        drifter.bodyType = RigidbodyType2D.Kinematic;
        drifter.velocity = new Vector2(0.5f, 0);
        // Room for 16 hits is made beforehand, more than these few colliders can give, so the list
        // does not grow while being measured.
        var hits = new List<RaycastHit2D>(16);
        void Tick()
        {
            w.Physics.Step(Step);
            w.Physics.SweepSegment(new Vector2(-10, 0.5f), new Vector2(10, 0.5f), Physics2D.AllLayers, hits);
            w.Physics.SweepSegment(new Vector2(-5, 3), new Vector2(-5, 10), Physics2D.AllLayers, hits);
            w.Physics.OverlapCircle(new Vector2(1, 1), 1, Physics2D.AllLayers);
        }
        // Warm-up: buffers reach their lasting size and the boxes settle before the count of
        // allocated bytes is read.
        for (int i = 0; i < 200; i++) Tick();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Recycling_a_pooled_body_allocates_nothing_once_warm()
    {
        using var w = NewWorld();
        var coin = new Prefab("coin", parent =>
        {
            var go = new GameObject("coin", parent);
            go.AddComponent<CircleCollider2D>().radius = 0.25f;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.2f);
            go.AddComponent<Rigidbody2D>();
            return go;
        });
        Rigidbody2D? first = null;
        bool cameBackAtRest = true;
        // One trip through the pool: spawn, one step in the world, recycle, one step put away.
        // Gravity gives the body some speed during the first step, so the check for zero velocity
        // shows that the pool or the body clears it.
        void Cycle(int i)
        {
            // A new place and angle each time: the kept shapes must still fit.
            var go = w.Pool.Spawn(coin, null, new Vector3(i % 7 - 3, 2 + i % 3, 0), i * 17f);
            var rb = go.GetComponent<Rigidbody2D>()!;
            first ??= rb;
            cameBackAtRest &= rb.velocity == Vector2.Zero;
            w.Frame(Step);
            w.Pool.Recycle(go);
            w.Frame(Step);
        }
        for (int i = 0; i < 20; i++) Cycle(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle(i);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(cameBackAtRest);
        // One free object after 220 trips: the same coin was reused throughout, as the comparison
        // with the first body confirms.
        Assert.Equal(1, w.Pool.FreeCount(coin));
        var back = w.Pool.Spawn(coin, null, new Vector3(5, 5, 0), 0).GetComponent<Rigidbody2D>()!;
        Assert.Same(first, back);
        // No step has run since the spawn, so both the body's position and the query must already
        // know the new place.
        Assert.Equal(new Vector2(5, 5), back.position);
        Assert.Same(back, Physics2D.OverlapCircle(new Vector2(5, 5), 0.1f)?.attachedRigidbody);
    }
    // A pooled thing comes back facing either way (arrows do at every other launch), and the shape
    // of each facing is kept for when it comes back: it must be that facing's shape, with the
    // collider's values as they are now, not as they were when that shape was made.
    [Fact]
    public void A_collider_mirrored_back_and_forth_between_uses_has_the_shape_and_values_of_each_use()
    {
        using var w = NewWorld();
        var go = new GameObject("pooled");
        var col = go.AddComponent<BoxCollider2D>();
        col.size = new Vector2(1, 1);
        col.offset = new Vector2(2, 0);
        col.isTrigger = true;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        Ground();
        w.Frame(Step);
        // Both facings come back after the other has been in use, and -2 adds a second size, so a
        // shape kept by facing alone would be wrong at some point.
        float[] scales = [-1, 1, -1, -2, 1, -1];
        for (int use = 0; use < scales.Length; use++)
        {
            go.SetActive(false);
            go.transform.localScale = new Vector3(scales[use], MathF.Abs(scales[use]), 1);
            w.Frame(Step); // back in the pool for a while
            go.SetActive(true);
            float centre = 2 * scales[use];
            Assert.True(col.OverlapPoint(new Vector2(centre, 0)), $"use {use}: not where its offset is");
            Assert.False(col.OverlapPoint(new Vector2(-centre, 0)), $"use {use}: on the other side");
            // The point where the other size would put the box. At scale 1 it is 2 * (3 - 1) = 4,
            // the centre for scale 2; at scale -2 it is -4 / 2 * (3 - 2) = -2, the centre for
            // scale -1.
            Assert.False(col.OverlapPoint(new Vector2(centre / MathF.Abs(scales[use]) * (3 - MathF.Abs(scales[use])), 0)), $"use {use}: at another size's place");
        }

        // Made solid while facing right; facing left again, the kept shape must be solid too.
        col.isTrigger = false;
        col.friction = 0.9f;
        go.SetActive(false);
        go.transform.localScale = new Vector3(-1, 1, 1);
        w.Frame(Step);
        go.SetActive(true);
        var faller = Box("faller", new Vector2(-2, 3), 0.5f, 0.5f);
        for (int i = 0; i < 120; i++) w.Frame(Step);
        // The box under it is centred at -2 with its top at 0.5, so the faller's centre rests near
        // 0.75. On the ground it would be near 0.25, below the range.
        Assert.InRange(faller.position.Y, 0.6f, 1.0f); // resting on the kept shape, not on the ground
    }

    /// <summary>
    /// After a rebuild, a world with a past (bodies made, put to rest, pooled) steps bit for bit as a new
    /// world with the same things does, the pooled bodies that come back moving as new ones would.
    /// </summary>
    [Fact]
    public void After_a_rebuild_a_world_with_a_past_steps_as_a_new_one_does()
    {
        // Builds the same final scene with or without earlier use of the world and returns the end
        // state as text, so the two runs can be compared as strings.
        static string Run(bool past)
        {
            using var w = NewWorld();
            Ground();
            var pooled = new List<Rigidbody2D>();
            if (past)
            {
                for (int i = 0; i < 10; i++) pooled.Add(Box("old" + i, new Vector2(i * 0.7f - 4, 1 + i * 1.1f)));
                Frames.Run(w, 80, Step);
                foreach (var b in pooled) b.gameObject.SetActive(false);
            }
            var stays = Box("stays", new Vector2(6, 0.5f));
            Frames.Run(w, 5, Step);
            // From this call on, the order of earlier contacts and bodies must have no influence.
            // The body already standing there goes through it in both runs.
            w.Physics.Rebuild();
            var pile = new List<Rigidbody2D> { stays };
            for (int i = 0; i < 8; i++)
            {
                var at = new Vector2(i * 0.45f - 2, 0.6f + i * 1.05f);
                if (!past)
                {
                    pile.Add(Box("new" + i, at));
                    continue;
                }
                // Taken from the end of the list, so the bodies come back in an order other than
                // that of their creation; two of the ten stay put away.
                var b = pooled[9 - i];
                b.transform.position = new Vector3(at, 0);
                b.transform.rotation = 0;
                // Velocity is not reset here, so a body that kept its old speed through
                // deactivation would make the runs differ.
                b.gameObject.SetActive(true);
                pile.Add(b);
            }
            // The boxes collide as they pile up, which makes even a tiny early difference grow
            // over 200 steps.
            Frames.Run(w, 200, Step);
            // The R format writes a float so that it reads back to the same value, which makes
            // equal text mean equal numbers and not just close ones.
            return string.Join(" ", pile.Select(b => $"{b.position.X:R},{b.position.Y:R},{b.rotation:R}"));
        }
        Assert.Equal(Run(past: false), Run(past: true));
    }
}
