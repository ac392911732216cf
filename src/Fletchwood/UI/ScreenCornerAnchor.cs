using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// Keeps its object on a corner of the visible interface: on screens wider or taller than 16:9 the
/// reference space shows more than 1920 × 1080, and the corner widgets must stay in the corners.
/// </summary>
public sealed class ScreenCornerAnchor : Component
{
    /// <summary>−1 or 1 per axis: (1, 1) is the top right.</summary>
    public Vector2 corner = new(1, 1);

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var half = UIScreen.VisibleSize(world) * 0.5f;
        transform.localPosition = new Vector3(half * corner, transform.localPosition.Z);
    }
}
