using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Fighters;

// Stand-in until the animation layer's ragdoll lands; removed then.
public sealed class SkeletonRagdoll2D : Component
{
    public Rigidbody2D? RootRigidbody { get; private set; }
    public void Apply() { }
}
