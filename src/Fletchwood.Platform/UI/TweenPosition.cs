/*
 * Interpolates local position without clamping, so a factor above 1 carries it past to.
 */
using System.Numerics;

namespace Fletchwood.Platform.UI;

/// <summary>Moves its object's local position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;

    protected override void Apply(float factor) => transform.localPosition = Vector3.Lerp(from, to, factor);
}
