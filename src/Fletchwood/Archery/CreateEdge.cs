using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Archery;

/// <summary>
/// Invisible walls just outside the left and right edges of the view and a floor near its bottom,
/// so ragdolls, dropped bows and loose helmets stay in sight. There is no roof.
/// </summary>
public sealed class CreateEdge : Component
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Transform? bottomCollider;
    public Transform? leftCollider;
    public Transform? rightCollider;
    public Vector3 cameraPos;

    protected override void Awake()
    {
        var cam = Camera.main;
        if (cam == null) return;
        bottomCollider = Wall("BottomCollider");
        rightCollider = Wall("RightCollider");
        leftCollider = Wall("LeftCollider");

        cameraPos = cam.transform.position;
        float w = world.Screen.width, h = world.Screen.height;
        var origin = cam.ScreenToWorldPoint(Vector3.Zero);
        screenSize.X = Vector3.Distance(origin, cam.ScreenToWorldPoint(new Vector3(w, 0, 0))) * 0.5f;
        screenSize.Y = Vector3.Distance(origin, cam.ScreenToWorldPoint(new Vector3(0, h, 0))) * 0.5f;
        // The floor stands 200 reference pixels up, measured in the reference interface's scale.
        float d = Vector3.Distance(origin, cam.ScreenToWorldPoint(new Vector3(0, 200, 0)));
        float k = w / h <= 0.5625f ? w / 1080f : h / 1920f;

        var side = new Vector3(colDepth, 2f * screenSize.Y, colDepth);
        Place(rightCollider, side, new Vector3(cameraPos.X + screenSize.X + side.X / 2f, cameraPos.Y, zPosition));
        Place(leftCollider, side, new Vector3(cameraPos.X - screenSize.X - side.X / 2f, cameraPos.Y, zPosition));
        var floor = new Vector3(2f * screenSize.X, colDepth, colDepth);
        Place(bottomCollider, floor,
            new Vector3(cameraPos.X, cameraPos.Y - screenSize.Y + d * k - floor.Y / 2f, zPosition));
    }

    private Transform Wall(string name)
    {
        var go = new GameObject(world, name, transform) { layer = Layers.Edge };
        go.AddComponent<BoxCollider2D>();
        return go.transform;
    }

    private static void Place(Transform wall, Vector3 scale, Vector3 position)
    {
        wall.localScale = scale;
        wall.position = position;
        wall.gameObject.GetComponent<BoxCollider2D>()?.Refresh();
    }
}
