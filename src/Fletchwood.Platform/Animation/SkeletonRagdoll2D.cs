using System.Numerics;
using System.Runtime.CompilerServices;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// Turns the figure on the same object into falling bodies: one dynamic body per ragdoll bone,
/// posed exactly as the skeleton stands, pinned together by hinges at the bone origins. While it
/// is active the animation holds still and every bone follows its body, so the figure draws as
/// it falls. The bodies live in world space under a holder object of their own.
/// A removed ragdoll's bodies, shapes and hinges are switched off and kept in its world for the next
/// ragdoll of the same skeleton, so a death once warmed makes no new physics body (and Aether's
/// costly body insertion, a full pair search each, is paid once per ragdoll ever on screen at a time).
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
    private Rig? rig;
    // One delegate for every fall: a method group makes a new one at each subscription.
    private Action<SkeletonAnimation>? follow;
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
        if (restLocals.Length != bones.Count) restLocals = new (float, float, float)[bones.Count];
        for (int i = 0; i < bones.Count; i++) restLocals[i] = (bones[i].X, bones[i].Y, bones[i].Rotation);
        if (bodyByBone.Length != bones.Count) bodyByBone = new Rigidbody2D?[bones.Count];
        else Array.Clear(bodyByBone);
        var toWorld = transform.localToWorld2D;

        var r = rig = Rig.Take(world, skeleton.Data) ?? Rig.Build(world, skeleton);
        holder = r.holder;
        holder.name = name + " Ragdoll";
        holder.layer = colliderLayer;
        float totalLength = 0;
        foreach (var rb in ragdoll.Bones) totalLength += BodyLength(skeleton, rb.Bone);

        // Posed and shaped while switched off, so every body comes into the simulation where it belongs.
        for (int k = 0; k < r.pieces.Length; k++)
        {
            var piece = r.pieces[k];
            var rb = ragdoll.Bones[k];
            var bone = bones[rb.Bone.Index];
            var m = bone.WorldMatrix * toWorld;
            var axis = new Vector2(m.M11, m.M12);
            float stretch = axis.Length();
            float angle = MathF.Atan2(axis.Y, axis.X) * (180f / MathF.PI);

            var go = piece.body.gameObject;
            go.layer = colliderLayer;
            go.transform.localPosition = new Vector3(m.M31, m.M32, 0);
            go.transform.localRotation = angle;
            var body = piece.body;
            body.gravityScale = gravityScale;
            body.linearDamping = linearDamping;
            body.angularDamping = angularDamping;
            Shape(piece, skeleton, bone, stretch, m);
            body.mass = MathF.Max(0.05f, totalMass * BodyLength(skeleton, rb.Bone) / MathF.Max(totalLength, 1e-4f));
            bodyByBone[bone.Data.Index] = body;
            bodies.Add(body);

            if (piece.hinge is not { } hinge) continue;
            hinge.useLimits = rb.Limits != null;
            if (rb.Limits is { } limits)
                hinge.limits = JointLimits(bone, bones[piece.carrier], r.setup, limits, toWorld);
        }
        holder.SetActive(true);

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
        anim.UpdateWorld += follow ??= Follow;
    }

    public void Remove()
    {
        if (holder == null) return;
        PutAway();
        bodies.Clear();
        RootRigidbody = null;
        if (skeletonAnimation is { } anim)
        {
            anim.UpdateWorld -= follow;
            anim.freeze = wasFrozen;
            var bones = anim.skeleton.Bones;
            for (int i = 0; i < bones.Count && i < restLocals.Length; i++)
                (bones[i].X, bones[i].Y, bones[i].Rotation) = restLocals[i];
            anim.skeleton.UpdateWorldTransform();
        }
        Array.Clear(bodyByBone);
    }

    protected override void OnDestroy()
    {
        PutAway();
        if (skeletonAnimation != null) skeletonAnimation.UpdateWorld -= follow;
    }

    /// <summary>Takes the bodies out of the simulation and keeps them for the next ragdoll of this skeleton.</summary>
    private void PutAway()
    {
        if (rig != null && !rig.holder.isDestroyed)
        {
            rig.holder.SetActive(false);
            Rig.Give(world, rig);
        }
        rig = null;
        holder = null;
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
    private static Bone Carrier(Bone bone, BoneData root, Rigidbody2D?[] byBone)
    {
        for (var p = bone.Parent; p != null; p = p.Parent)
            if (byBone[p.Data.Index] != null) return p;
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

    /// <summary>The shape drawn for the bone becomes its collider: a capsule outline for a limb, a circle for the head.</summary>
    private static void Shape(Rig.Piece piece, Skeleton skeleton, Bone bone, float stretch, in Matrix3x2 m)
    {
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        var shape = DrawnShape(skeleton, bone.Data);
        if (piece.circle is { } circle)
        {
            // Set only on a real change: every new value rebuilds the shape.
            float radius = Snap(shape!.Radius * scale);
            var offset = new Vector2(Snap(shape.From * stretch), 0);
            if (circle.radius != radius) circle.radius = radius;
            if (circle.offset != offset) circle.offset = offset;
            return;
        }
        var limb = piece.limb!;
        float thickness = Snap((shape?.Thickness ?? 0.2f) * scale);
        float length = Snap(bone.Data.Length * stretch);
        if (limb.points.Length == LimbCorners && piece.builtLength == length && piece.builtThickness == thickness) return;
        piece.builtLength = length;
        piece.builtThickness = thickness;
        limb.points = LimbOutline(length, thickness / 2);
    }

    /// <summary>
    /// Sizes to a 4096th of a unit. The pose's scale comes out of a turned matrix, so it differs in its
    /// last bits from one death to the next: snapped, a reused body keeps its shape only when a new
    /// one would be built exactly alike, and a world that recycles bodies steps as one that does not.
    /// </summary>
    private static float Snap(float size) => MathF.Round(size * 4096f) / 4096f + 0f;

    private const int LimbCorners = 8;

    /// <summary>
    /// A limb's outline: the bone from its origin to its tip, with round ends of radius
    /// <paramref name="r"/> cut to four corners each, sides tangent to the true round. One convex
    /// shape where a capsule is three, so a falling ragdoll has a third of the broad-phase entries
    /// (whose pairs Aether sorts every step) and at most one contact per limb on the ground.
    /// </summary>
    private static Vector2[] LimbOutline(float length, float r)
    {
        var points = new Vector2[LimbCorners];
        float reach = r / MathF.Cos(MathF.PI / 8f);
        for (int i = 0; i < 4; i++)
        {
            float a = -3f * MathF.PI / 8f + i * MathF.PI / 4f; // -67.5, -22.5, 22.5, 67.5 degrees
            points[i] = new Vector2(length + reach * MathF.Cos(a), reach * MathF.Sin(a));
            points[4 + i] = new Vector2(-reach * MathF.Cos(a), -reach * MathF.Sin(a));
        }
        return points;
    }


    private static bool IsRound(AttachmentData? shape) => shape is { Kind: AttachmentKind.Head or AttachmentKind.Circle };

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

    /// <summary>
    /// One skeleton's ragdoll pieces: a body per ragdoll bone in the order the skeleton lists them,
    /// each with its collider and, but for the root, the hinge to the body it hangs from.
    /// </summary>
    private sealed class Rig
    {
        public sealed class Piece(Rigidbody2D body, CircleCollider2D? circle, PolygonCollider2D? limb, HingeJoint2D? hinge, int carrier)
        {
            public readonly Rigidbody2D body = body;
            public readonly CircleCollider2D? circle = circle;
            public readonly PolygonCollider2D? limb = limb;
            public readonly HingeJoint2D? hinge = hinge;
            public readonly int carrier = carrier;
            public float builtLength = float.NaN, builtThickness = float.NaN;
        }

        // Spare rigs per world and skeleton; they go with their world.
        private static readonly ConditionalWeakTable<World, Dictionary<SkeletonData, Stack<Rig>>> spare = new();

        public readonly GameObject holder;
        public readonly Piece[] pieces;
        public readonly SkeletonData data;
        /// <summary>The setup pose, which the joint limits are written against.</summary>
        public readonly Skeleton setup;

        private Rig(GameObject holder, Piece[] pieces, SkeletonData data)
        {
            this.holder = holder;
            this.pieces = pieces;
            this.data = data;
            setup = new Skeleton(data);
        }

        public static Rig? Take(World world, SkeletonData data)
        {
            if (!spare.TryGetValue(world, out var byData) || !byData.TryGetValue(data, out var stack)) return null;
            while (stack.Count > 0)
            {
                var r = stack.Pop();
                // The holder goes with the scene it was made in.
                if (!r.holder.isDestroyed && r.holder.scene == world.Scenes.SceneForNewObjects) return r;
                if (!r.holder.isDestroyed) GameObject.Destroy(r.holder);
            }
            return null;
        }

        public static void Give(World world, Rig r)
        {
            var byData = spare.GetOrCreateValue(world);
            if (!byData.TryGetValue(r.data, out var stack)) byData[r.data] = stack = new Stack<Rig>();
            if (!stack.Contains(r)) stack.Push(r);
        }

        /// <summary>Makes the pieces, switched off: shapes, poses and limits are set on each use.</summary>
        public static Rig Build(World world, Skeleton skeleton)
        {
            var ragdoll = skeleton.Data.Ragdoll!;
            var holder = new GameObject(world, "Ragdoll", null);
            holder.SetActive(false);
            var byBone = new Rigidbody2D?[skeleton.Bones.Count];
            var pieces = new Piece[ragdoll.Bones.Count];
            for (int k = 0; k < pieces.Length; k++)
            {
                var rb = ragdoll.Bones[k];
                var bone = skeleton.Bones[rb.Bone.Index];
                var go = new GameObject(world, bone.Name, holder.transform);
                var body = go.AddComponent<Rigidbody2D>();
                CircleCollider2D? circle = null;
                PolygonCollider2D? limb = null;
                if (IsRound(DrawnShape(skeleton, bone.Data))) circle = go.AddComponent<CircleCollider2D>();
                else limb = go.AddComponent<PolygonCollider2D>();
                byBone[bone.Data.Index] = body;
                HingeJoint2D? hinge = null;
                int carrier = -1;
                if (rb.Bone != ragdoll.Root)
                {
                    var parent = Carrier(bone, ragdoll.Root, byBone);
                    carrier = parent.Data.Index;
                    hinge = go.AddComponent<HingeJoint2D>();
                    hinge.connectedBody = byBone[carrier];
                    hinge.anchor = Vector2.Zero;
                }
                pieces[k] = new Piece(body, circle, limb, hinge, carrier);
            }
            return new Rig(holder, pieces, skeleton.Data);
        }
    }
}
