using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.UI;

namespace Fletchwood.Tests.Integration;

/// <summary>
/// Loose things stay inside the arena: whatever the game throws, at the fastest speed it can give
/// it, lands on the floor or bounces off the view-edge walls and never ends up beyond them. The
/// physics world runs without Aether's continuous solver, so this is what holds the floor and the
/// walls against fast bodies.
/// </summary>
public class ContainmentTests
{
    private const float Frame = GameScene.Frame;

    /// <summary>A dead archer that only falls, as any fighter does.</summary>
    private sealed class Faller : StickManController { }

    private sealed record Arena(Bounds2D floor, Bounds2D left, Bounds2D right)
    {
        public float FloorTop => floor.max.Y;
        public float LeftFace => left.max.X;
        public float RightFace => right.min.X;
        public float MidHeight => (FloorTop + left.max.Y) / 2f;
    }

    private enum Target { Floor, LeftWall, RightWall }

    private static Arena Measure(World world)
    {
        var edges = world.Find("Edges")?.GetComponent<CreateEdge>() ?? throw new InvalidOperationException("No arena edges.");
        Bounds2D Of(Transform? t) => t?.gameObject.GetComponent<BoxCollider2D>()?.bounds
                                     ?? throw new InvalidOperationException("An arena edge has no collider.");
        return new Arena(Of(edges.bottomCollider), Of(edges.leftCollider), Of(edges.rightCollider));
    }

    /// <summary>
    /// The fastest the game moves each kind. A knocked-off helmet takes the striking arrow's speed
    /// (a push of ten times its velocity for one step on 0.2 kg), and the fastest arrow is a full
    /// draw at the steepest aim; a ragdoll takes that arrow's push through the fall of death itself;
    /// coins are thrown slower than they later fly to the counter; a dead archer's bow and arrows
    /// only fall, at most from the top of the view.
    /// </summary>
    private static float Fastest(GameScene s, Arena a, string kind)
    {
        float arrow = s.manager.fighterFactory!.bowData.MaxLaunchSpeed / MathF.Cos(s.manager.maxAngleFire * MathF.PI / 180f);
        float fall = MathF.Sqrt(2f * MathF.Abs(s.world.Physics.gravity.Y) * (a.left.max.Y - a.FloorTop));
        return kind switch
        {
            "coin" => HudLayout.Load(new GameContent(GameContent.LocateFolder())).coins.maxSpeed,
            "bow" or "arrow" => fall,
            _ => arrow,
        };
    }

    // Starting points near the face and a little further, so a body meets it at every phase of a step.
    private static readonly float[] Gaps = [0.2f, 0.55f, 0.9f, 1.4f, 2.1f];

    private static (Vector2 at, Vector2 velocity) Throw(Arena a, Target target, float gap, float speed) => target switch
    {
        Target.Floor => (new Vector2(-6f + gap * 4f, a.FloorTop + gap + 0.6f), new Vector2(0.25f, -1f) * speed),
        Target.LeftWall => (new Vector2(a.LeftFace + gap + 0.6f, a.MidHeight + gap), new Vector2(-1f, -0.25f) * speed),
        _ => (new Vector2(a.RightFace - gap - 0.6f, a.MidHeight + gap), new Vector2(1f, -0.25f) * speed),
    };

    public static TheoryData<string> Kinds => new() { "coin", "bow", "arrow", "helmet", "ragdoll" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nothing_thrown_at_the_floor_or_the_walls_ends_up_beyond_them(string kind)
    {
        using var s = new GameScene();
        var arena = Measure(s.world);
        float speed = Fastest(s, arena, kind);
        var thrown = new List<(string what, Rigidbody2D body)>();
        foreach (var target in Enum.GetValues<Target>())
            foreach (float gap in Gaps)
            {
                var (at, v) = Throw(arena, target, gap, speed);
                foreach (var body in Spawn(s, kind, at, v))
                    thrown.Add(($"{kind} thrown at the {target} from {gap} away", body));
            }
        Assert.NotEmpty(thrown);

        for (int frame = 0; frame < 180; frame++)
        {
            s.world.Frame(Frame);
            foreach (var (what, body) in thrown)
            {
                var b = Extent(body);
                Assert.False(b.max.Y < arena.floor.min.Y, $"{what} went through the floor: {b}.");
                Assert.False(b.max.X < arena.left.min.X, $"{what} went through the left wall: {b}.");
                Assert.False(b.min.X > arena.right.max.X, $"{what} went through the right wall: {b}.");
            }
        }
        // Settled: everything rests inside, on the floor or against a wall (contacts overlap a hair).
        const float slop = 0.05f;
        foreach (var (what, body) in thrown)
        {
            var b = Extent(body);
            Assert.True(b.min.Y > arena.FloorTop - slop && b.min.X > arena.LeftFace - slop && b.max.X < arena.RightFace + slop,
                $"{what} ended up beyond the arena's edges: {b} (floor top {arena.FloorTop}, walls {arena.LeftFace} and {arena.RightFace}).");
        }
    }

    /// <summary>A fighter shot dead on its platform, by the hardest arrow straight down, falls onto it, not through it.</summary>
    [Fact]
    public void A_ragdoll_pushed_down_lands_on_its_platform()
    {
        using var s = new GameScene();
        var arena = Measure(s.world);
        float speed = Fastest(s, arena, "ragdoll");
        var root = s.manager.fighterFactory!.Fighter<Faller>("Faller", TypeStickMan.Creep, 1).Instantiate();
        root.transform.position = new Vector3(0f, arena.FloorTop + 6f, 0);
        var platform = root.transform.GetChild(1).gameObject.GetComponent<BoxCollider2D>()!;
        var fighter = root.transform.GetChild(0).gameObject.GetComponent<Faller>()!;
        s.world.Frame(Frame);
        fighter.OnDie(new Vector2(0.2f, -1f) * speed, false);
        s.Frames(180);
        float top = platform.bounds.max.Y;
        foreach (var body in fighter.ragdoll!.Bodies)
        {
            var b = Extent(body);
            Assert.True(b.min.Y > top - 0.05f || b.max.X < platform.bounds.min.X || b.min.X > platform.bounds.max.X,
                $"'{body.name}' went through the platform: {b}, platform top {top}.");
        }
    }

    /// <summary>The world box around a body's shapes.</summary>
    private static Bounds2D Extent(Rigidbody2D body)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in body.gameObject.Components.OfType<Collider2D>())
        {
            var b = c.bounds;
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
        }
        return Bounds2D.FromMinMax(min, max);
    }

    /// <summary>Builds one loose thing the way the game does and sets it moving; returns its bodies.</summary>
    private static IEnumerable<Rigidbody2D> Spawn(GameScene s, string kind, Vector2 at, Vector2 velocity)
    {
        var manager = s.manager;
        var factory = manager.fighterFactory!;
        var world = s.world;
        switch (kind)
        {
            case "coin":
            {
                var coin = world.Pool.Spawn(manager.coinPrefab!, manager.poolTF, new Vector3(at, 0), 0f);
                coin.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f); // the burst size a kill gives it
                return [Moving(coin.GetComponent<Rigidbody2D>()!, velocity)];
            }
            case "bow":
            {
                // As a dead archer's bow is let go.
                var bow = world.Pool.Spawn<BowController>(factory.bowEnemy);
                bow.transform.position = new Vector3(at, 0);
                var body = bow.GetComponent<Rigidbody2D>()!;
                body.bodyType = RigidbodyType2D.Dynamic;
                body.simulated = true;
                return [Moving(body, velocity)];
            }
            case "arrow":
            {
                var arrow = world.Pool.Spawn<ArrowController>(factory.arrows["arrow_plain"]);
                arrow.OnPreStart(0);
                arrow.transform.position = new Vector3(at, 0);
                arrow.OnDrop();
                return [Moving(arrow.GetComponent<Rigidbody2D>()!, velocity)];
            }
            case "helmet":
            {
                var helmet = factory.helmets.Values.First().Instantiate();
                helmet.transform.position = new Vector3(at, 0);
                var body = helmet.GetComponent<Rigidbody2D>()!;
                HelmetController.Loosen(body, Vector2.Zero);
                return [Moving(body, velocity)];
            }
            case "ragdoll":
            {
                // Feet at the point, no platform under them: the fall of death takes the arrow's push.
                var root = factory.Fighter<Faller>("Faller", TypeStickMan.Creep, 1).Instantiate();
                root.transform.position = new Vector3(at - new Vector2(0, 0.6f), 0);
                root.transform.GetChild(1).gameObject.SetActive(false);
                var fighter = root.transform.GetChild(0).gameObject.GetComponent<Faller>()!;
                world.Frame(Frame); // its starts
                fighter.OnDie(velocity, false);
                world.Frame(Frame); // the ragdoll comes at the end of this frame
                var ragdoll = fighter.ragdoll!;
                Assert.True(ragdoll.IsActive, "The ragdoll did not come.");
                return ragdoll.Bodies.ToArray();
            }
            default:
                throw new ArgumentException(kind);
        }
    }

    private static Rigidbody2D Moving(Rigidbody2D body, Vector2 velocity)
    {
        body.velocity = velocity;
        return body;
    }
}
