using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Physics;

/// <summary>The shape a body collides or triggers with.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
