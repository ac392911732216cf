using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Fighters;

/// <summary>A crown that rides above a bone of a figure, upright whatever the bone does.</summary>
public sealed class CrownController : Component
{
    public Transform? target;
    public Vector3 startLocalScale;

    protected override void Start() => startLocalScale = transform.localScale;

    protected override void LateUpdate()
    {
        if (target == null) return;
        float theta = target.rotation * (MathF.PI / 180f);
        var t = target.position;
        transform.position = new Vector3(t.X + 0.48f * MathF.Cos(theta), t.Y + 0.48f * MathF.Sin(theta) + 1.5f, 0f);
        transform.rotation = 0f;
    }
}
