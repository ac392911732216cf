using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// Turns the figure on the same object into falling bodies: one dynamic body per ragdoll bone,
/// posed exactly as the skeleton stands, pinned together by hinges at the bone origins. While it
/// is active the animation holds still and every bone follows its body, so the figure draws as
/// it falls. The bodies live in world space under a holder object of their own.
/// </summary>
public sealed class SkeletonRagdoll2D : Component
{
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>The physics layer of the bodies.</summary>
    public int colliderLayer;
    /// <summary>Limbs overlap at rest; without this the layer is told not to collide with itself.</summary>
    public bool selfCollision;
    /// <summary>Spread over the bodies by length: heavy enough that an arrow's push throws, not launches.</summary>
    public float totalMass = 150f;
    public float gravityScale = 1f;
    public float linearDamping = 0.2f;
    public float angularDamping = 2f;
    public float friction = 0.7f;

    private readonly List<Rigidbody2D> bodies = new();
    private Rigidbody2D?[] bodyByBone = [];
    // Bones between the skeleton's root and the root body's bone ride rigidly on that body.
    private readonly List<(Bone bone, Matrix3x2 toRoot)> carried = new();
    private (float x, float y, float rotation)[] restLocals = [];
    private GameObject? holder;
    private Bone? rootBone;
    private bool wasFrozen;

    public bool IsActive => holder != null;
    /// <summary>The body of the ragdoll's root bone (the torso), the one to push.</summary>
    public Rigidbody2D? RootRigidbody { get; private set; }
    public IReadOnlyList<Rigidbody2D> Bodies => bodies;

    public Rigidbody2D? GetRigidbody(string boneName)
    {
        var bone = skeletonAnimation?.skeleton.FindBone(boneName);
        return bone == null || bone.Data.Index >= bodyByBone.Length ? null : bodyByBone[bone.Data.Index];
    }

    protected override void Awake() => skeletonAnimation ??= GetComponent<SkeletonAnimation>();

    public void Apply()
    {
        if (IsActive) return;
        var anim = skeletonAnimation ??= GetComponent<SkeletonAnimation>()
                   ?? throw new InvalidOperationException($"'{name}': a ragdoll needs a SkeletonAnimation on its object.");
        var skeleton = anim.skeleton;
        var ragdoll = skeleton.Data.Ragdoll
                      ?? throw new InvalidOperationException($"Skeleton '{skeleton.Data.Name}' defines no ragdoll.");
        if (!selfCollision) world.Physics.IgnoreLayerCollision(colliderLayer, colliderLayer);

        var bones = skeleton.Bones;
        restLocals = new (float, float, float)[bones.Count];
        for (int i = 0; i < bones.Count; i++) restLocals[i] = (bones[i].X, bones[i].Y, bones[i].Rotation);
        bodyByBone = new Rigidbody2D?[bones.Count];
        var toWorld = transform.localToWorld2D;
        var setup = new Skeleton(skeleton.Data);

        holder = new GameObject(world, name + " Ragdoll", null) { layer = colliderLayer };
        float totalLength = 0;
        foreach (var rb in ragdoll.Bones) totalLength += BodyLength(skeleton, rb.Bone);

        foreach (var rb in ragdoll.Bones)
        {
            var bone = bones[rb.Bone.Index];
            var m = bone.WorldMatrix * toWorld;
            var axis = new Vector2(m.M11, m.M12);
            float stretch = axis.Length();
            float angle = MathF.Atan2(axis.Y, axis.X) * (180f / MathF.PI);

            var go = new GameObject(world, bone.Name, holder.transform) { layer = colliderLayer };
            go.transform.localPosition = new Vector3(m.M31, m.M32, 0);
            go.transform.localRotation = angle;
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = gravityScale;
            body.linearDamping = linearDamping;
            body.angularDamping = angularDamping;
            AddShape(go, skeleton, bone, stretch, m);
            body.mass = MathF.Max(0.05f, totalMass * BodyLength(skeleton, rb.Bone) / MathF.Max(totalLength, 1e-4f));
            bodyByBone[bone.Data.Index] = body;
            bodies.Add(body);

            if (rb.Bone == ragdoll.Root) continue;
            var parentBone = Carrier(bone, ragdoll.Root);
            var hinge = go.AddComponent<HingeJoint2D>();
            hinge.connectedBody = bodyByBone[parentBone.Data.Index];
            hinge.anchor = Vector2.Zero;
            if (rb.Limits is { } limits)
            {
                hinge.limits = JointLimits(bone, parentBone, setup, limits, toWorld);
                hinge.useLimits = true;
            }
        }

        rootBone = bones[ragdoll.Root.Index];
        RootRigidbody = bodyByBone[ragdoll.Root.Index];
        carried.Clear();
        Matrix3x2.Invert(rootBone.WorldMatrix, out var rootInverse);
        for (var b = rootBone.Parent; b != null && b.Parent != null; b = b.Parent)
            carried.Insert(0, (b, b.WorldMatrix * rootInverse));

        // Build the shapes and joints now, so the masses are right for a push given this frame.
        world.Physics.SyncTransforms();
        wasFrozen = anim.freeze;
        anim.freeze = true;
        anim.UpdateWorld += Follow;
    }

    public void Remove()
    {
        if (holder == null) return;
        GameObject.Destroy(holder);
        holder = null;
        bodies.Clear();
        RootRigidbody = null;
        if (skeletonAnimation is { } anim)
        {
            anim.UpdateWorld -= Follow;
            anim.freeze = wasFrozen;
            var bones = anim.skeleton.Bones;
            for (int i = 0; i < bones.Count && i < restLocals.Length; i++)
                (bones[i].X, bones[i].Y, bones[i].Rotation) = restLocals[i];
            anim.skeleton.UpdateWorldTransform();
        }
        bodyByBone = [];
    }

    protected override void OnDestroy()
    {
        if (holder != null) GameObject.Destroy(holder);
        holder = null;
        if (skeletonAnimation != null) skeletonAnimation.UpdateWorld -= Follow;
    }

    /// <summary>Puts every bone where its body is; bones without one hang from their parent as posed.</summary>
    private void Follow(SkeletonAnimation anim)
    {
        if (RootRigidbody == null || rootBone == null) return;
        var skeleton = anim.skeleton;
        Matrix3x2.Invert(transform.localToWorld2D, out var toSkeleton);
        // A flipped skeleton has mirrored bone frames; the bodies' frames are never mirrored.
        float hand = MathF.Sign(skeleton.RootMatrix.GetDeterminant());
        var rootWorld = Frame(RootRigidbody, toSkeleton, hand);
        foreach (var (bone, toRoot) in carried)
        {
            var w = toRoot * rootWorld;
            bone.SetWorldPose(new Vector2(w.M31, w.M32), new Vector2(w.M11, w.M12));
            bone.UpdateWorldTransform();
        }
        var bones = skeleton.Bones;
        for (int i = 1; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bodyByBone[i] is { } body)
            {
                var f = Frame(body, toSkeleton, hand);
                bone.SetWorldPose(new Vector2(f.M31, f.M32), new Vector2(f.M11, f.M12));
            }
            else if (IsCarried(bone)) continue;
            bone.UpdateWorldTransform();
        }
    }

    private bool IsCarried(Bone bone)
    {
        foreach (var (b, _) in carried)
            if (b == bone) return true;
        return false;
    }

    /// <summary>A body's pose as a bone frame in skeleton space.</summary>
    private static Matrix3x2 Frame(Rigidbody2D body, in Matrix3x2 toSkeleton, float hand)
    {
        float r = body.rotation * (MathF.PI / 180f);
        var origin = Vector2.Transform(body.position, toSkeleton);
        var x = Vector2.Normalize(Vector2.TransformNormal(new Vector2(MathF.Cos(r), MathF.Sin(r)), toSkeleton));
        var y = new Vector2(-x.Y, x.X) * hand;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, origin.X, origin.Y);
    }

    /// <summary>The nearest ancestor with a body; bones above the root body hang from the root.</summary>
    private Bone Carrier(Bone bone, BoneData root)
    {
        for (var p = bone.Parent; p != null; p = p.Parent)
            if (bodyByBone[p.Data.Index] != null) return p;
        return bone.Skeleton.Bones[root.Index];
    }

    /// <summary>The hinge's range of this body's turn against its carrier, widened to hold the pose it starts in.</summary>
    private static JointAngleLimits2D JointLimits(Bone bone, Bone carrier, Skeleton setup, (float min, float max) limits,
        in Matrix3x2 toWorld)
    {
        float setupRelative = Skeleton.WrapDegrees(setup.Bones[bone.Data.Index].WorldRotation - setup.Bones[carrier.Data.Index].WorldRotation);
        var mb = bone.WorldMatrix * toWorld;
        var mc = carrier.WorldMatrix * toWorld;
        float now = Skeleton.WrapDegrees(MathF.Atan2(mb.M12, mb.M11) * (180f / MathF.PI) - MathF.Atan2(mc.M12, mc.M11) * (180f / MathF.PI));
        bool mirrored = mb.GetDeterminant() < 0;
        // Work in the setup's facing, where the limits are written.
        float current = mirrored ? -now : now;
        float offset = Skeleton.WrapDegrees(current - setupRelative);
        float lo = MathF.Min(limits.min, offset - 1f) - offset;
        float hi = MathF.Max(limits.max, offset + 1f) - offset;
        return mirrored ? new JointAngleLimits2D(-hi, -lo) : new JointAngleLimits2D(lo, hi);
    }

    /// <summary>The shape drawn for the bone becomes its collider: a capsule for a limb, a circle for the head.</summary>
    private static void AddShape(GameObject go, Skeleton skeleton, Bone bone, float stretch, in Matrix3x2 m)
    {
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        var shape = DrawnShape(skeleton, bone.Data);
        if (shape is { Kind: AttachmentKind.Head or AttachmentKind.Circle } round)
        {
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = round.Radius * scale;
            circle.offset = new Vector2(round.From * stretch, 0);
            return;
        }
        float thickness = (shape?.Thickness ?? 0.2f) * scale;
        float length = bone.Data.Length * stretch;
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.direction = CapsuleDirection2D.Horizontal;
        capsule.size = new Vector2(length + thickness, thickness);
        capsule.offset = new Vector2(length / 2, 0);
    }

    private static float BodyLength(Skeleton skeleton, BoneData bone) =>
        DrawnShape(skeleton, bone) is { Kind: AttachmentKind.Head } head ? head.Radius * 2 : MathF.Max(bone.Length, 0.1f);

    /// <summary>The largest shape any slot of the bone shows in the setup pose.</summary>
    private static AttachmentData? DrawnShape(Skeleton skeleton, BoneData bone)
    {
        AttachmentData? best = null;
        foreach (var slot in skeleton.Data.Slots)
        {
            if (slot.Bone != bone || slot.Attachment == null) continue;
            var a = slot.Attachments[slot.Attachment];
            if (best == null || Extent(a) > Extent(best)) best = a;
        }
        return best;

        static float Extent(AttachmentData a) => a.Kind == AttachmentKind.Line ? a.To - a.From : a.Radius * 2;
    }
}
