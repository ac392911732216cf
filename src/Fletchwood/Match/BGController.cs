using System.Numerics;
using Fletchwood.Platform.Core;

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

    protected override void OnCreated() => SingletonSlot<BGController>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<BGController>.Release(this);

    private int fittedWidth, fittedHeight;

    protected override void Start() => Fit();

    // A window resized to another shape is fitted again, so the scenery always spans it.
    protected override void Update()
    {
        if (world.Screen.width != fittedWidth || world.Screen.height != fittedHeight) Fit();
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
        if (cy <= posYCam + 30f)
        {
            n.transform.position = new Vector3(0f, cy + 60f, 0f);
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
