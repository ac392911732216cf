using System.Numerics;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Fighters;

/// <summary>Makes a figure aim where the pointer is while the button is held (menus, shop preview).</summary>
public sealed class CharacterTargetController : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "aim";
    public Bone? bone;
    public bool isClick;

    private Vector2? pointerInSkeleton;

    protected override void Start()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        if (skeletonAnimation is not { valid: true } s) return;
        bone = s.skeleton.FindBone(boneName);
        s.UpdateLocal += ApplyPose;
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null) skeletonAnimation.UpdateLocal -= ApplyPose;
    }

    protected override void Update()
    {
        if (skeletonAnimation is not { valid: true } s) return;
        var input = world.Input;
        if (input.GetMouseButton(0))
        {
            if (!isClick)
            {
                isClick = true;
                var entry = s.state.SetAnimation(0, "attack", false);
                entry.AttachmentThreshold = 1f;
                entry.MixDuration = 0f;
                return;
            }
            if (Camera.main is not { } cam) return;
            var w = cam.ScreenToWorldPoint(new Vector3(input.mousePosition, 0f));
            pointerInSkeleton = s.WorldToSkeleton(w);
        }
        else if (isClick)
        {
            s.state.SetAnimation(0, Rng.Range(0, 2) == 0 ? "idle" : "idle2", true);
            isClick = false;
            pointerInSkeleton = null;
        }
    }

    // Bones are posed by the animation every frame, so the pointer pose goes on top of it here.
    private void ApplyPose(SkeletonAnimation s)
    {
        if (bone == null) return;
        if (pointerInSkeleton is not { } p)
        {
            bone.X = bone.Data.X;
            bone.Y = bone.Data.Y;
            return;
        }
        // The bone's parent space carries the skeleton's flip, which mirrors x as a flipped figure needs.
        var local = bone.WorldToLocal(p);
        bone.X = local.X;
        bone.Y = local.Y;
    }
}
