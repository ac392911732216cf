namespace Fletchwood.Platform.Animation;

/// <summary>A bone of the setup pose: where it sits on its parent and how long it is.</summary>
public sealed class BoneData
{
    public int Index { get; internal init; }
    public required string Name { get; init; }
    public BoneData? Parent { get; internal init; }
    public float Length { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    /// <summary>Degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation { get; init; }
}

public enum AttachmentKind { Line, Circle, Head }

/// <summary>Which colour of the skin a shape is painted in.</summary>
public enum PaintRole { Body, Accent, Outline, Face, Ink }

/// <summary>The faces a head attachment can show.</summary>
public enum Expression { Neutral, Blink, Focus, Hurt, Dead, Happy, Sad }

/// <summary>
/// One drawable piece of a slot, in its bone's space (x runs along the bone): a line from
/// <see cref="From"/> to <see cref="To"/>, a circle at <see cref="From"/>, or a head with a face.
/// </summary>
public sealed class AttachmentData
{
    public required string Name { get; init; }
    public AttachmentKind Kind { get; init; }
    public float From { get; init; }
    public float To { get; init; }
    public float Thickness { get; init; }
    public float Radius { get; init; }
    public PaintRole Role { get; init; }
    /// <summary>Multiplies the colour: the far-side limbs are a little darker.</summary>
    public float Shade { get; init; } = 1f;
    public bool Outlined { get; init; } = true;
    public Expression Face { get; init; }
}

/// <summary>A place in the draw order, bound to a bone, showing one of its attachments.</summary>
public sealed class SlotData
{
    public int Index { get; internal init; }
    public required string Name { get; init; }
    public required BoneData Bone { get; init; }
    /// <summary>Consecutive slots of one layer draw all their outlines before any fill.</summary>
    public int Layer { get; init; }
    public string? Attachment { get; init; }
    public required IReadOnlyDictionary<string, AttachmentData> Attachments { get; init; }
}

/// <summary>Turns a bone so it points at a target bone (the bow arm follows the aim bone).</summary>
public sealed class AimData
{
    public int Index { get; internal init; }
    public required string Name { get; init; }
    public required BoneData Bone { get; init; }
    public required BoneData Target { get; init; }
    /// <summary>Degrees added to the pointing direction, in the parent's space.</summary>
    public float Offset { get; init; }
    /// <summary>Setup strength, 0 (animation only) to 1 (fully aimed).</summary>
    public float Mix { get; init; }
}

/// <summary>A bone that becomes a physics body when the figure falls as a ragdoll.</summary>
public sealed class RagdollBoneData
{
    public required BoneData Bone { get; init; }
    /// <summary>
    /// How far the bone may turn against the body it hangs from, as offsets in degrees from the
    /// setup pose (counter-clockwise, figure facing +x); null leaves the joint free.
    /// </summary>
    public (float min, float max)? Limits { get; init; }
}

/// <summary>Which bones fall as bodies; <see cref="Root"/> is the one a push is given to.</summary>
public sealed class RagdollData
{
    public required BoneData Root { get; init; }
    public required IReadOnlyList<RagdollBoneData> Bones { get; init; }
}

/// <summary>
/// A whole figure as loaded from content: bones, slots, aims, skins and animations. Shared by
/// every figure that uses it; only the skin table grows at run time.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> bonesByName = new();
    private readonly Dictionary<string, Animation> animationsByName = new();
    private readonly Dictionary<string, SkinLook> skins = new();
    private readonly Dictionary<(string, string), float> mixes = new();

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<AimData> Aims { get; }
    /// <summary>In file order, so a position in this list names an animation.</summary>
    public IReadOnlyList<Animation> Animations { get; }
    public float DefaultMix { get; set; }
    public string DefaultSkin { get; }
    /// <summary>Height of the standing figure, feet to crown.</summary>
    public float Height { get; }
    public RagdollData? Ragdoll { get; }

    /// <summary>Which pose values and slots some animation keys; only those are reset as animations change.</summary>
    internal readonly bool[] animatedProperty;
    internal readonly bool[] animatedSlot;

    internal SkeletonData(string name, float height, float defaultMix, List<BoneData> bones, List<SlotData> slots,
        List<AimData> aims, List<Animation> animations, Dictionary<string, SkinLook> skinTable, string defaultSkin,
        Dictionary<(string, string), float> mixTable, RagdollData? ragdoll)
    {
        Ragdoll = ragdoll;
        Name = name;
        Height = height;
        DefaultMix = defaultMix;
        Bones = bones;
        Slots = slots;
        Aims = aims;
        Animations = animations;
        DefaultSkin = defaultSkin;
        foreach (var b in bones) bonesByName[b.Name] = b;
        foreach (var a in animations) animationsByName[a.Name] = a;
        foreach (var (k, v) in skinTable) skins[k] = v;
        foreach (var (k, v) in mixTable) mixes[k] = v;

        animatedProperty = new bool[PropertyCount];
        animatedSlot = new bool[slots.Count];
        foreach (var a in animations)
        {
            foreach (var t in a.floatTimelines) animatedProperty[t.Property] = true;
            foreach (var t in a.slotTimelines) animatedSlot[t.Slot] = true;
        }
    }

    /// <summary>Pose values are numbered: three per bone (rotation, x, y), then one mix per aim.</summary>
    internal int PropertyCount => Bones.Count * 3 + Aims.Count;

    public static SkeletonData Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read skeleton {path}: {e.Message}", e);
        }
        return SkeletonJson.Parse(text, path);
    }

    public static SkeletonData FromJson(string json) => SkeletonJson.Parse(json, "(inline)");

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    public IReadOnlyCollection<string> SkinNames => skins.Keys;
    public SkinLook? FindSkin(string name) => skins.GetValueOrDefault(name);

    /// <summary>Adds or replaces a skin; figures already wearing the name pick it up on their next SetSkin.</summary>
    public void AddSkin(string name, SkinLook look)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        skins[name] = look;
    }

    /// <summary>The crossfade from one animation to the next: a pair's own value, else the default.</summary>
    public float GetMix(Animation? from, Animation to) =>
        from != null && mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;

    public void SetMix(string from, string to, float duration) => mixes[(from, to)] = duration;
}
