using System.Numerics;

namespace Fletchwood.Platform.Animation;

/// <summary>A slot's current attachment (none when hidden).</summary>
public sealed class Slot
{
    public SlotData Data { get; }
    public Bone Bone { get; }
    public AttachmentData? Attachment { get; private set; }

    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public void SetToSetupPose() => SetAttachment(Data.Attachment);

    /// <summary>Shows the named attachment of this slot; null or an unknown name hides the slot.</summary>
    public void SetAttachment(string? name) =>
        Attachment = name != null && Data.Attachments.TryGetValue(name, out var a) ? a : null;
}

/// <summary>A live aim: how strongly its bone points at the target right now.</summary>
public sealed class AimConstraint
{
    public AimData Data { get; }
    public Bone Bone { get; }
    public Bone Target { get; }
    public float Mix;

    internal AimConstraint(AimData data, Bone bone, Bone target)
    {
        Data = data;
        Bone = bone;
        Target = target;
        Mix = data.Mix;
    }
}

/// <summary>One figure's pose: bones, slots, aims and the skin it wears.</summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly AimConstraint[] aims;
    private readonly AimConstraint?[] aimByBone;
    private readonly Dictionary<string, Bone> bonesByName = new();

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    public IReadOnlyList<AimConstraint> Aims => aims;
    public Bone RootBone => bones[0];
    public string SkinName { get; private set; }
    public SkinLook Skin { get; private set; }
    /// <summary>−1 mirrors the figure about its origin: the skeleton's own flip.</summary>
    public float ScaleX = 1;
    public float ScaleY = 1;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = data.Bones[i];
            bones[i] = new Bone(b, this, b.Parent == null ? null : bones[b.Parent.Index]);
            bonesByName[b.Name] = bones[i];
        }
        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index]);
        aims = new AimConstraint[data.Aims.Count];
        aimByBone = new AimConstraint?[bones.Length];
        for (int i = 0; i < aims.Length; i++)
        {
            var a = data.Aims[i];
            aims[i] = new AimConstraint(a, bones[a.Bone.Index], bones[a.Target.Index]);
            aimByBone[a.Bone.Index] = aims[i];
        }
        SkinName = data.DefaultSkin;
        Skin = data.FindSkin(data.DefaultSkin)!;
        UpdateWorldTransform();
    }

    internal Matrix3x2 RootMatrix => Matrix3x2.CreateScale(ScaleX, ScaleY);

    public Bone? FindBone(string name) => bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots)
            if (s.Data.Name == name) return s;
        return null;
    }

    public AimConstraint? FindAim(string name)
    {
        foreach (var a in aims)
            if (a.Data.Name == name) return a;
        return null;
    }

    /// <summary>Dresses the figure in a skin of the data (inline or added at run time).</summary>
    public void SetSkin(string name)
    {
        Skin = Data.FindSkin(name) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no skin '{name}'.", nameof(name));
        SkinName = name;
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
        foreach (var a in aims) a.Mix = a.Data.Mix;
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in slots) s.SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>
    /// World values of every bone, parents first. An aimed bone turns toward its target by the
    /// aim's mix, on top of what the animation gave it, so animations can still sway an aimed arm.
    /// </summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            float rotation = bone.Rotation;
            if (aimByBone[i] is { Mix: > 0 } aim)
            {
                var parent = bone.ParentMatrix;
                var origin = Vector2.Transform(new Vector2(bone.X, bone.Y), parent);
                var toTarget = aim.Target.WorldPosition - origin;
                if (toTarget.LengthSquared() > 1e-8f && Matrix3x2.Invert(parent, out var inv))
                {
                    var d = Vector2.TransformNormal(toTarget, inv);
                    float desired = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + aim.Data.Offset;
                    rotation += aim.Mix * WrapDegrees(desired - bone.Data.Rotation);
                }
            }
            bone.UpdateWorldTransform(rotation);
        }
    }

    /// <summary>An angle brought into (−180, 180].</summary>
    public static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    // Pose values by number, so animations and crossfades treat bones and aims alike.
    internal float GetProperty(int p)
    {
        int n = bones.Length * 3;
        if (p >= n) return aims[p - n].Mix;
        var b = bones[p / 3];
        return (p % 3) switch { 0 => b.Rotation, 1 => b.X, _ => b.Y };
    }

    internal void SetProperty(int p, float v)
    {
        int n = bones.Length * 3;
        if (p >= n) { aims[p - n].Mix = v; return; }
        var b = bones[p / 3];
        switch (p % 3)
        {
            case 0: b.Rotation = v; break;
            case 1: b.X = v; break;
            default: b.Y = v; break;
        }
    }

    internal float SetupProperty(int p)
    {
        int n = bones.Length * 3;
        if (p >= n) return aims[p - n].Data.Mix;
        var b = bones[p / 3].Data;
        return (p % 3) switch { 0 => b.Rotation, 1 => b.X, _ => b.Y };
    }

    internal static bool IsRotation(int p, int boneCount) => p < boneCount * 3 && p % 3 == 0;
}
