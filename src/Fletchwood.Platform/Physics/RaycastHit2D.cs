using System.Numerics;

namespace Fletchwood.Platform.Physics;

/// <summary>One collider met by a swept segment.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D collider { get; }
    /// <summary>Where the segment enters the collider (its start when it starts inside).</summary>
    public Vector2 point { get; }
    public Vector2 normal { get; }
    /// <summary>0 at the segment's start, 1 at its end.</summary>
    public float fraction { get; }
    public float distance { get; }

    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float fraction, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.fraction = fraction;
        this.distance = distance;
    }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
