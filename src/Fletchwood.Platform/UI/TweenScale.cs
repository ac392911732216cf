using System.Numerics;

namespace Fletchwood.Platform.UI;

/// <summary>Grows or shrinks its object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    protected override void Apply(float factor) => transform.localScale = Vector3.Lerp(from, to, factor);
}
