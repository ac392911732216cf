using System.Numerics;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;

namespace Fletchwood.Fighters;

/// <summary>
/// Keeps an object on a bone of a figure after each animation update (hit areas, the bow hand,
/// the helmet's head), so what hangs on it moves with the limb, ragdoll included.
/// </summary>
public sealed class BoneFollower : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";
    /// <summary>Where on the bone, in the bone's own space (x runs along it).</summary>
    public Vector2 along;
    public bool followRotation = true;
    /// <summary>Degrees added to the bone's direction.</summary>
    public float rotationOffset;

    private Bone? bone;

    protected override void Start()
    {
        if (skeletonAnimation is not { valid: true } s) return;
        bone = s.skeleton.FindBone(boneName);
        s.UpdateComplete += Follow;
        Follow(s);
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null) skeletonAnimation.UpdateComplete -= Follow;
    }

    private void Follow(SkeletonAnimation s)
    {
        if (bone == null || !isActiveAndEnabled) return;
        var local = Vector2.Transform(along, bone.WorldMatrix);
        float? turn = null;
        if (followRotation)
        {
            var axis = Vector2.TransformNormal(Vector2.UnitX, bone.WorldMatrix);
            var worldAxis = Vector2.TransformNormal(axis, s.SkeletonToWorldMatrix);
            turn = MathF.Atan2(worldAxis.Y, worldAxis.X) * (180f / MathF.PI) + rotationOffset;
        }
        // A follower on the figure itself (the hit areas, the head, the bow's hand) is placed in the
        // figure's space straight away; one elsewhere through its world pose.
        if (s.PlaceChild(transform, local, turn)) return;
        var p = s.SkeletonToWorld(local);
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        if (turn is { } t) transform.rotation = t;
    }
}
