using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Match;

/// <summary>
/// The arena background: stretched sideways on screens wider than 16:9, and three stacked pieces
/// leap-frogged upward as the camera climbs after jumps.
/// </summary>
public sealed class BGController : Component
{
    public const float ReferenceAspect = 1.78f;
    public static BGController? instance => SingletonSlot<BGController>.Current;

    public GameObject? bgUpdate1, bgUpdate2, bgUpdate3;
    public GameObject? bgFollowCam;
    public int curBgUpdate = 1;
    public bool isLoadingScene;

    /// <summary>The height of each stacked piece, and so the step between them.</summary>
    public const float PieceHeight = 60f;
    /// <summary>The piece the camera starts in, from the scene; the others lie one above and one below it.</summary>
    private int startBgUpdate;

    protected override void OnCreated() => SingletonSlot<BGController>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<BGController>.Release(this);

    private int fittedWidth, fittedHeight;

    protected override void Start()
    {
        if (startBgUpdate == 0) startBgUpdate = curBgUpdate is >= 1 and <= 3 ? curBgUpdate : 1;
        Fit();
    }

    // A window resized to another shape is fitted again, so the scenery always spans it.
    protected override void Update()
    {
        if (world.Screen.width != fittedWidth || world.Screen.height != fittedHeight) Fit();
        // A camera sent back down (the menu, a new match) below the climbed pieces finds them laid out from the ground again.
        if (Camera.main is { } cam && LowestPieceBottom() is float bottom && cam.transform.position.Y - cam.orthographicSize < bottom)
            ResetPieces();
    }

    /// <summary>The pieces as a match starts: the starting one at the ground, the next above it and the last below.</summary>
    public void ResetPieces()
    {
        if (bgUpdate1 == null || bgUpdate2 == null || bgUpdate3 == null) return;
        if (startBgUpdate == 0) startBgUpdate = curBgUpdate is >= 1 and <= 3 ? curBgUpdate : 1;
        curBgUpdate = startBgUpdate;
        int above = curBgUpdate % 3 + 1, below = above % 3 + 1;
        Lay(Piece(curBgUpdate)!, 0f);
        Lay(Piece(above)!, PieceHeight);
        Lay(Piece(below)!, -PieceHeight);
    }

    private static void Lay(GameObject piece, float y)
    {
        piece.transform.position = new Vector3(0f, y, 0f);
        piece.SetActive(true);
    }

    private float? LowestPieceBottom()
    {
        float? low = null;
        foreach (var piece in (GameObject?[])[bgUpdate1, bgUpdate2, bgUpdate3])
        {
            if (piece is not { activeSelf: true }) return null;
            float y = piece.transform.position.Y - PieceHeight / 2f;
            low = low is float l ? MathF.Min(l, y) : y;
        }
        return low;
    }

    private void Fit()
    {
        fittedWidth = world.Screen.width;
        fittedHeight = world.Screen.height;
        float r = fittedWidth / (float)fittedHeight / ReferenceAspect;
        var scale = r > 1f ? new Vector3(r, 1f, 1f) : Vector3.One;
        transform.localScale = scale;
        if (!isLoadingScene && bgFollowCam != null) bgFollowCam.transform.localScale = scale;
    }

    public void ResetBGUpdate(float posYCam)
    {
        var c = Piece(curBgUpdate);
        int next = curBgUpdate % 3 + 1;
        var n = Piece(next);
        if (c == null || n == null) return;
        float cy = c.transform.position.Y;
        if (cy <= posYCam + PieceHeight / 2f)
        {
            n.transform.position = new Vector3(0f, cy + PieceHeight, 0f);
            n.SetActive(true);
        }
        if (posYCam > cy) curBgUpdate = next;
    }

    private GameObject? Piece(int number) => number switch
    {
        1 => bgUpdate1,
        2 => bgUpdate2,
        3 => bgUpdate3,
        _ => null,
    };
}
