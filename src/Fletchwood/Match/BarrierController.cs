using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Match;

/// <summary>
/// The moving barrier: a wooden board in the middle of the arena that sweeps up and down across
/// the camera's height and, after its tenth turn at the bottom, also spins.
/// </summary>
public sealed class BarrierController : Component
{
    /// <summary>The board child that arrows strike; it has its own tag so ground rules stay the ground's.</summary>
    public const string BoardName = "Barrier";
    /// <summary>Arrows of both sides stick into the board as they do into the ground.</summary>
    public const string BoardTag = Tags.Ground;

    private static readonly Vector3 Down = new(0, -1, 0);
    private static readonly Vector3 Up = new(0, 1, 0);

    public float speedMove;
    public float maxMoveDistance;
    public float speedRotate;
    public Vector3 dirMove;
    public int countMove;
    public bool isRotate;

    /// <summary>Width and height of the board in world units, for its drawing and its collider.</summary>
    public Vector2 boardSize = new(0.8f, 6f);

    /// <summary>Builds the barrier with its board, hidden until a match shows it.</summary>
    public static BarrierController Build(Transform? parent = null)
    {
        var root = new GameObject("BarrierPanel", parent);
        root.SetActive(false);
        var barrier = root.AddComponent<BarrierController>();
        var board = new GameObject(BoardName, root.transform) { tag = BoardTag, layer = Layers.Ground };
        var art = board.AddComponent<DrawnRenderer>();
        art.draw = (canvas, t) => DrawBoard(canvas, t, barrier.boardSize);
        // The board moves by its transform: a kinematic body keeps its collider with it for the arrows' sweeps.
        board.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        board.AddComponent<BoxCollider2D>().size = barrier.boardSize;
        return barrier;
    }

    public void Apply(ArenaData arena)
    {
        speedMove = arena.barrierSpeedMove;
        maxMoveDistance = arena.barrierMaxMoveDistance;
        speedRotate = arena.barrierSpeedRotate;
    }

    protected override void Awake()
    {
        dirMove = Down;
        countMove = 0;
    }

    protected override void OnEnable()
    {
        // Each showing starts downwards, as the first did, not the way the last match left it.
        dirMove = Down;
        isRotate = false;
        countMove = 0;
        if (Camera.main is { } cam) transform.position = cam.transform.position;
        transform.rotation = 0f;
    }

    protected override void Update()
    {
        if (GameController.instance is not { stateGame: StateGame.RunningGame }) return;
        var cam = Camera.main;
        if (cam == null) return;
        float camY = cam.transform.position.Y;
        var p = transform.position;
        if (p.Y <= camY - maxMoveDistance)
        {
            dirMove = Up;
            countMove++;
            if (countMove > 9) isRotate = true;
        }
        else if (p.Y >= camY + maxMoveDistance)
        {
            dirMove = Down;
        }
        p += dirMove * (Time.deltaTime * speedMove);
        p.Z = 0f;
        transform.position = p;
        if (isRotate) transform.rotation += Time.smoothDeltaTime * speedRotate;
    }

    private static readonly Color Frame = new(0.33f, 0.2f, 0.1f);
    private static readonly Color PlankLight = new(0.72f, 0.5f, 0.28f);
    private static readonly Color PlankDark = new(0.64f, 0.43f, 0.23f);
    private static readonly Color Grain = new(0.5f, 0.32f, 0.16f, 0.7f);
    private static readonly Color Batten = new(0.47f, 0.3f, 0.15f);
    private static readonly Color Nail = new(0.78f, 0.78f, 0.8f);

    /// <summary>Three planks held by two battens, turned with the board.</summary>
    private static void DrawBoard(ICanvas c, Transform t, Vector2 size)
    {
        float angle = t.rotation;
        Vector2 At(float x, float y) => t.TransformPoint(new Vector2(x, y));
        float halfW = size.X / 2, halfH = size.Y / 2;

        c.Rect(At(0, 0), size + new Vector2(0.12f, 0.12f), angle, Frame);
        const int planks = 3;
        float w = size.X / planks;
        for (int i = 0; i < planks; i++)
        {
            float x = -halfW + w * (i + 0.5f);
            c.Rect(At(x, 0), new Vector2(w * 0.92f, size.Y), angle, i % 2 == 0 ? PlankLight : PlankDark);
            c.Line(At(x - w * 0.15f, -halfH * 0.9f), At(x - w * 0.1f, halfH * 0.2f), 0.03f, Grain);
            c.Line(At(x + w * 0.18f, -halfH * 0.1f), At(x + w * 0.12f, halfH * 0.85f), 0.03f, Grain);
        }
        foreach (float y in (ReadOnlySpan<float>)[-halfH * 0.6f, halfH * 0.6f])
        {
            c.Rect(At(0, y), new Vector2(size.X * 1.08f, 0.32f), angle, Batten);
            c.Circle(At(-halfW * 0.7f, y), 0.06f, Nail);
            c.Circle(At(halfW * 0.7f, y), 0.06f, Nail);
        }
    }
}
