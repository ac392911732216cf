using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// A posed bone. X, Y and Rotation are local to the parent; the world values are in the
/// skeleton's space (the scene object's local space, flip included) after
/// <see cref="Skeleton.UpdateWorldTransform"/>.
/// </summary>
public sealed class Bone
{
    private Matrix3x2 world = Matrix3x2.Identity;

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X, Y;
    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation;
    public float ScaleX = 1, ScaleY = 1;

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    /// <summary>Bone space to skeleton space (row vectors: p * WorldMatrix).</summary>
    public Matrix3x2 WorldMatrix => world;
    public float WorldX => world.M31;
    public float WorldY => world.M32;
    public Vector2 WorldPosition => new(world.M31, world.M32);
    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
    /// <summary>Where the bone's tip is in skeleton space.</summary>
    public Vector2 WorldTip => Vector2.Transform(new Vector2(Data.Length, 0), world);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = ScaleY = 1;
    }

    /// <summary>The skeleton-space matrix this bone's local values hang from.</summary>
    internal Matrix3x2 ParentMatrix => Parent?.world ?? Skeleton.RootMatrix;

    /// <summary>Recomputes this bone's world values from its parent's; the parent must be up to date.</summary>
    public void UpdateWorldTransform() => UpdateWorldTransform(Rotation);

    internal void UpdateWorldTransform(float rotation)
    {
        // Scale, rotation and translation written out: the same values as their three matrices'
        // product, for one multiplication instead of three. CreateRotation keeps right angles exact.
        var r = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        var local = new Matrix3x2(ScaleX * r.M11, ScaleX * r.M12, ScaleY * r.M21, ScaleY * r.M22, X, Y);
        world = local * ParentMatrix;
    }

    /// <summary>The bone's origin in the world, for a skeleton drawn by <paramref name="skeletonTransform"/>.</summary>
    public Vector3 GetWorldPosition(Transform skeletonTransform)
    {
        var p = skeletonTransform.TransformPoint(WorldPosition);
        return new Vector3(p.X, p.Y, skeletonTransform.position.Z);
    }

    /// <summary>
    /// A skeleton-space point in the space this bone's X and Y live in (its parent's), so that
    /// setting X and Y to the result puts the bone's origin on the point.
    /// </summary>
    public Vector2 WorldToLocal(Vector2 skeletonPoint)
    {
        Matrix3x2.Invert(ParentMatrix, out var inv);
        return Vector2.Transform(skeletonPoint, inv);
    }

    /// <summary>The inverse of <see cref="WorldToLocal"/>: a point of the parent's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 parentPoint) => Vector2.Transform(parentPoint, ParentMatrix);

    /// <summary>
    /// Sets the local values so the bone lands on a skeleton-space pose (origin and x-axis
    /// direction), whatever the parent's rotation or flip; the ragdoll drives bones this way.
    /// </summary>
    public void SetWorldPose(Vector2 origin, Vector2 axis)
    {
        Matrix3x2.Invert(ParentMatrix, out var inv);
        var local = Vector2.Transform(origin, inv);
        var dir = Vector2.TransformNormal(axis, inv);
        X = local.X;
        Y = local.Y;
        Rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
    }

    public override string ToString() => Name;
}
