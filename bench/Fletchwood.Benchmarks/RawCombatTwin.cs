using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVector2 = System.Numerics.Vector2;

namespace Fletchwood.Benchmarks;

/// <summary>
/// The combat benchmark's duel written straight on Aether, with none of the game's or the engine
/// layer's code: the same bodies, body types and fixtures, and per step the same Aether calls —
/// each arrow moved by hand, its point swept with a point test and a ray, every moved body
/// teleported, then one world step. What it costs is the floor the game's step is measured against.
/// </summary>
public sealed class RawCombatTwin
{
    // The arena's arrow gravity (content/arena.json) and the half view of the benchmark's camera
    // (orthographic size 11.5 on a 1280×720 screen); an arrow further out than the game's limits
    // (two view widths, four view heights) goes back to the pool.
    public const float ArrowGravity = 30f;
    private const float HalfHeight = 11.5f, HalfWidth = 11.5f * 1280f / 720f;
    private const float ArrowLength = 1.7f;

    private const int Ground = 8, StickMan = 9, Arrow = 10;
    private const int ArrowHits = 1 << Ground | 1 << StickMan | 1 << Arrow | 1 << 11 | 1 << 13;

    /// <summary>What the engine layer hangs on every fixture: the layer it filters and queries by.</summary>
    private sealed class LayerTag(int layer)
    {
        public readonly int layer = layer;
    }

    private sealed class Flier
    {
        public Body body = null!;
        public NVector2 position, velocity;
        public float angle;
        public bool flying;
    }

    private readonly AWorld world;
    private readonly uint[] ignored = new uint[32];
    private readonly List<Flier> arrows = new();
    private readonly List<(Body body, Vector2 at, float angle)> hitAreas = new();
    private readonly List<Fixture> candidates = new();
    private readonly List<(Fixture fixture, float fraction)> hits = new();
    private readonly QueryReportFixtureDelegate collect;
    private readonly RayCastReportFixtureDelegate report;
    private int steps;

    public int Struck { get; private set; }

    public RawCombatTwin()
    {
        // As the game's physics world runs it; only static shapes thinner than two steps' reach go
        // through it, and this duel's platforms are thin, so none opts out.
        Settings.ContinuousPhysics = true;
        world = new AWorld(new Vector2(0, -9.81f));
        world.ContactManager.ContactFilter = (a, b) =>
            a.Tag is not LayerTag pa || b.Tag is not LayerTag pb || (ignored[pa.layer] & (1u << pb.layer)) == 0;
        world.ContactManager.BeginContact = _ => true;
        world.ContactManager.EndContact = _ => { };
        world.CreateBody(Vector2.Zero, 0, BodyType.Static); // the anchor of frozen axes and world hinges
        // Loose things pass through fighters, shields and one another.
        foreach (int a in new[] { Arrow, 11, 14 })
            foreach (int b in new[] { 0, StickMan, 13, Arrow, 11, 14 })
            {
                ignored[a] |= 1u << b;
                ignored[b] |= 1u << a;
            }
        collect = f =>
        {
            if (!candidates.Contains(f)) candidates.Add(f);
            return true;
        };
        report = (f, point, normal, fraction) =>
        {
            if (Accepts(f)) hits.Add((f, fraction));
            return 1f;
        };

        foreach (var (_, spot, _) in CombatScene.Spots)
        {
            var at = new Vector2(spot.X, spot.Y);
            var platform = world.CreateBody(at, 0, BodyType.Static);
            Add(platform, Box(3.6f, 0.6f, new Vector2(0, -0.3f)), Ground, sensor: false);
            // Hit areas on the bones of the standing figure: head, torso capsule, legs capsule.
            HitArea(at + new Vector2(0.126f, 4.187f), -0.052f, new CircleShape(0.5f, 1f));
            HitArea(at + new Vector2(0.036f, 2.81f), -0.05f, Box(0.75f, 1.0f, Vector2.Zero),
                new CircleShape(0.375f, 1f) { Position = new Vector2(0, 0.5f) },
                new CircleShape(0.375f, 1f) { Position = new Vector2(0, -0.5f) });
            HitArea(at + new Vector2(0f, 1.09f), 0f, Box(0.95f, 1.15f, Vector2.Zero),
                new CircleShape(0.475f, 1f) { Position = new Vector2(0, 0.575f) },
                new CircleShape(0.475f, 1f) { Position = new Vector2(0, -0.575f) });
        }
        for (int i = 0; i < CombatScene.Arrows; i++)
        {
            var body = world.CreateBody(Vector2.Zero, 0, BodyType.Kinematic);
            Add(body, Box(ArrowLength, 0.14f, new Vector2(-ArrowLength / 2f, 0)), Arrow, sensor: true);
            var a = new Flier { body = body };
            arrows.Add(a);
            Launch(a, i);
        }
    }

    private void HitArea(Vector2 at, float angle, params Shape[] shapes)
    {
        var body = world.CreateBody(at, angle, BodyType.Static);
        foreach (var s in shapes) Add(body, s, StickMan, sensor: true);
        hitAreas.Add((body, at, angle));
    }

    private static void Add(Body body, Shape shape, int layer, bool sensor)
    {
        var f = body.CreateFixture(shape);
        f.Tag = new LayerTag(layer);
        f.IsSensor = sensor;
    }

    private static PolygonShape Box(float w, float h, Vector2 centre)
    {
        var v = new Vertices(4)
        {
            centre + new Vector2(-w / 2, -h / 2), centre + new Vector2(w / 2, -h / 2),
            centre + new Vector2(w / 2, h / 2), centre + new Vector2(-w / 2, h / 2),
        };
        return new PolygonShape(v, 1f);
    }

    private static void Launch(Flier a, int i)
    {
        a.position = CombatScene.ArrowStart(i);
        a.velocity = CombatScene.ArrowVelocity(i);
        a.angle = Facing(a.velocity);
        a.flying = true;
        a.body.Enabled = true;
        var p = new Vector2(a.position.X, a.position.Y);
        a.body.SetTransform(ref p, a.angle);
    }

    // The arrow's picture points along its flight; a left-flying one is mirrored, so it turns half a turn less.
    private static float Facing(NVector2 v)
    {
        float angle = MathF.Atan2(v.Y, v.X);
        return v.X < 0 ? angle + MathF.PI : angle;
    }

    private static bool Accepts(Fixture f) =>
        f.Tag is LayerTag p && f.Body.Enabled && (ArrowHits & (1 << p.layer)) != 0;

    public void Step()
    {
        const float dt = CombatScene.Step;
        Struck = 0;
        foreach (var a in arrows)
        {
            if (!a.flying) continue;
            if (MathF.Abs(a.position.X) > 2f * HalfWidth || MathF.Abs(a.position.Y) > 4f * HalfHeight)
            {
                a.flying = false;
                a.body.Enabled = false;
                continue;
            }
            var from = a.position;
            var v = a.velocity;
            a.position = from + v * dt;
            a.velocity.Y -= ArrowGravity * dt;
            Struck += Sweep(from, a.position, v);
        }

        // The bones sway a little in the idle pose, so the hit areas are moved every step.
        steps++;
        float sway = MathF.Sin(steps * 0.05f) * 0.01f;
        foreach (var (body, at, angle) in hitAreas)
        {
            var p = at + new Vector2(sway, sway);
            body.SetTransform(ref p, angle + sway);
        }
        foreach (var a in arrows)
        {
            if (!a.flying) continue;
            var p = new Vector2(a.position.X, a.position.Y);
            a.body.SetTransform(ref p, a.angle);
        }
        world.Step(dt);
        foreach (var a in arrows)
            if (a.flying) a.angle = Facing(a.velocity);

        for (int i = 0; i < arrows.Count; i++)
            if (!arrows[i].flying) Launch(arrows[i], i);
    }

    // The point travels the segment the arrow just moved along: what holds its start, then what the ray crosses.
    private int Sweep(NVector2 from, NVector2 to, NVector2 v)
    {
        var tip = NVector2.Normalize(v) * ArrowLength;
        var a = new Vector2(from.X + tip.X, from.Y + tip.Y);
        var b = new Vector2(to.X + tip.X, to.Y + tip.Y);
        hits.Clear();
        candidates.Clear();
        var box = new AABB(a, a);
        world.QueryAABB(collect, ref box);
        foreach (var f in candidates)
            if (Accepts(f) && f.TestPoint(ref a)) hits.Add((f, 0f));
        world.RayCast(report, a, b);
        return hits.Count;
    }

    public int Flying()
    {
        int n = 0;
        foreach (var a in arrows)
            if (a.flying && a.body.Enabled) n++;
        return n;
    }
}
