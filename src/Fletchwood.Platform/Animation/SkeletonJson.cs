/*
 * Turns skeleton JSON text into a SkeletonData, with names resolved to bone objects or list
 * indexes and the cross-references checked on the way. Parse owns the document and translates
 * errors, while Read walks the sections in dependency order: bones, aims, slots, skins, mixes,
 * animations, ragdoll. Later sections look names up in the lists filled by earlier ones, so that
 * order matters. ReadAnimation turns named tracks into timelines addressed by property number,
 * through ReadFloat and CheckTimes. The class keeps no state between calls.
 */
using System.Text.Json;

namespace Fletchwood.Platform.Animation;

/// <summary>
/// Reads the skeleton file. Keys are compact arrays: rotate [time, degrees, curve?],
/// translate [time, x, y, curve?], aim [time, mix, curve?], slots [time, attachment or null];
/// bone keys are offsets from the setup pose; a missing curve is smooth.
/// </summary>
internal static class SkeletonJson
{
    /// <summary>
    /// Without these two settings the parser rejects comments and trailing commas with a
    /// JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The source is used just to name the skeleton in error messages; nothing is read from it.
    /// </summary>
    public static SkeletonData Parse(string json, string source)
    {
        try
        {
            // JsonElements are views into this document and die with it, so Read must copy out
            // strings and numbers before returning and keep no element in the result.
            using var doc = JsonDocument.Parse(json, Options);
            return Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Load throws this same type for an unreadable file, so a caller can handle both
            // failures in one place. A mandatory key that is absent arrives here as the
            // KeyNotFoundException of GetProperty.
            throw new InvalidDataException($"Skeleton {source}: {e.Message}", e);
        }
    }

    private static SkeletonData Read(JsonElement root)
    {
        var bones = new List<BoneData>();
        var byName = new Dictionary<string, BoneData>();
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            string name = b.GetProperty("name").GetString()!;
            BoneData? parent = null;
            // The parent is sought among bones already read, so a forward reference, a bone naming
            // itself and a parent on the first bone all fail. Skeleton depends on this order: its
            // constructor and UpdateWorldTransform go through the bones once, from the front, and
            // need the parent done first.
            if (b.TryGetProperty("parent", out var p))
            {
                string pn = p.GetString()!;
                if (!byName.TryGetValue(pn, out parent))
                    throw new InvalidOperationException($"bone '{name}' names parent '{pn}', which must come before it");
            }
            else if (bones.Count > 0)
                throw new InvalidOperationException($"bone '{name}' has no parent; only the first bone is the root");
            // Index is the position in the list. Skeleton indexes its bone array with it, and the
            // property numbers are built from it.
            var data = new BoneData
            {
                Index = bones.Count, Name = name, Parent = parent,
                Length = Num(b, "length"), X = Num(b, "x"), Y = Num(b, "y"), Rotation = Num(b, "rotation"),
            };
            if (!byName.TryAdd(name, data)) throw new InvalidOperationException($"bone '{name}' is defined twice");
            bones.Add(data);
        }
        // Skeleton.RootBone reads bones[0], so an empty list must not get through.
        if (bones.Count == 0) throw new InvalidOperationException("a skeleton needs bones");

        BoneData Bone(string name) =>
            byName.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"no bone '{name}'");

        var aims = new List<AimData>();
        if (root.TryGetProperty("aims", out var aimList))
            foreach (var a in aimList.EnumerateArray())
            {
                // A missing mix becomes 0, which leaves the aim without effect until an animation
                // or other code raises it, because UpdateWorldTransform skips aims whose mix is
                // not above 0.
                var data = new AimData
                {
                    Index = aims.Count, Name = a.GetProperty("name").GetString()!,
                    Bone = Bone(a.GetProperty("bone").GetString()!), Target = Bone(a.GetProperty("target").GetString()!),
                    Offset = Num(a, "offset"), Mix = Num(a, "mix"),
                };
                // The target's world position must be known when the aimed bone is posed.
                if (data.Target.Index >= data.Bone.Index)
                    throw new InvalidOperationException($"aim '{data.Name}': target '{data.Target.Name}' must come before '{data.Bone.Name}'");
                aims.Add(data);
            }

        var slots = new List<SlotData>();
        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            string name = s.GetProperty("name").GetString()!;
            var bone = Bone(s.GetProperty("bone").GetString()!);
            var attachments = new Dictionary<string, AttachmentData>();
            foreach (var a in s.GetProperty("attachments").EnumerateObject())
                attachments[a.Name] = ReadAttachment(a.Name, a.Value, bone);
            // An absent key and an explicit null both give null, and the slot then starts hidden.
            string? setup = s.TryGetProperty("attachment", out var at) ? at.GetString() : null;
            // Slot.SetAttachment hides the slot on an unknown name without an error, so a misspelt
            // name has to be caught here.
            if (setup != null && !attachments.ContainsKey(setup))
                throw new InvalidOperationException($"slot '{name}' shows unknown attachment '{setup}'");
            slots.Add(new SlotData
            {
                Index = slots.Count, Name = name, Bone = bone, Layer = (int)Num(s, "layer"),
                Attachment = setup, Attachments = attachments,
            });
        }

        var skins = new Dictionary<string, SkinLook>();
        foreach (var s in root.GetProperty("skins").EnumerateObject())
        {
            var v = s.Value;
            // Body and accent fall back to white; the other three are passed on as null when
            // absent.
            skins[s.Name] = SkinLook.FromHex(Str(v, "body") ?? "#ffffff", Str(v, "accent") ?? "#ffffff",
                Str(v, "accessory"), Str(v, "outline"), Str(v, "face"));
        }
        string defaultSkin = Str(root, "defaultSkin") ?? "default";
        // The Skeleton constructor takes the result of FindSkin for this name as non-null, so the
        // skin has to exist.
        if (!skins.ContainsKey(defaultSkin)) throw new InvalidOperationException($"default skin '{defaultSkin}' is not defined");

        // Entries are [from, to, duration] and the pair is ordered: a mix for A to B says nothing
        // about B to A, which then uses the default. A repeated pair keeps its last duration.
        var mixes = new Dictionary<(string, string), float>();
        if (root.TryGetProperty("mixes", out var mixList))
            foreach (var m in mixList.EnumerateArray())
                mixes[(m[0].GetString()!, m[1].GetString()!)] = m[2].GetSingle();

        // Must agree with SkeletonData.PropertyCount, whose arrays are indexed by the same
        // numbers. With 10 bones and 2 aims there are 32: 0 to 29 for the bones, 30 and 31 for the
        // aims.
        int propertyCount = bones.Count * 3 + aims.Count;
        var animations = new List<Animation>();
        var seen = new HashSet<string>();
        foreach (var a in root.GetProperty("animations").EnumerateArray())
        {
            var anim = ReadAnimation(a, byName, aims, slots, propertyCount);
            // SkeletonData also keys animations by name, where a second one would replace the
            // first while both stayed in the list.
            if (!seen.Add(anim.Name)) throw new InvalidOperationException($"animation '{anim.Name}' is defined twice");
            animations.Add(anim);
        }

        RagdollData? ragdoll = null;
        if (root.TryGetProperty("ragdoll", out var rd))
        {
            var list = new List<RagdollBoneData>();
            foreach (var b in rd.GetProperty("bones").EnumerateArray())
            {
                (float, float)? limits = null;
                if (b.TryGetProperty("limits", out var l)) limits = (l[0].GetSingle(), l[1].GetSingle());
                list.Add(new RagdollBoneData { Bone = Bone(b.GetProperty("bone").GetString()!), Limits = limits });
            }
            // Parents first, so a body can always be joined to one already made.
            list.Sort((x, y) => x.Bone.Index.CompareTo(y.Bone.Index));
            var rootBone = Bone(rd.GetProperty("root").GetString()!);
            if (!list.Exists(x => x.Bone == rootBone))
                throw new InvalidOperationException($"ragdoll root '{rootBone.Name}' must be one of its bones");
            // Together with the sort and the check above, this puts the root at the front of the
            // list.
            if (list.Exists(x => x.Bone.Index < rootBone.Index))
                throw new InvalidOperationException($"ragdoll root '{rootBone.Name}' must come before the other ragdoll bones");
            ragdoll = new RagdollData { Root = rootBone, Bones = list };
        }

        return new SkeletonData(Str(root, "name") ?? "skeleton", Num(root, "height"), Num(root, "mix", 0.15f), bones, slots,
            aims, animations, skins, defaultSkin, mixes, ragdoll);
    }

    private static AttachmentData ReadAttachment(string name, JsonElement a, BoneData bone)
    {
        var kind = Enum.Parse<AttachmentKind>(Str(a, "type") ?? "line", ignoreCase: true);
        // With no colour given, a line takes the body colour, and a circle or head the face
        // colour.
        var role = Enum.Parse<PaintRole>(Str(a, "color") ?? (kind == AttachmentKind.Line ? "body" : "face"), ignoreCase: true);
        // With neither end given, a line covers its whole bone: on a bone of length 0.5 it runs
        // from 0 to 0.5.
        return new AttachmentData
        {
            Name = name, Kind = kind, Role = role,
            From = Num(a, "from"), To = Num(a, "to", bone.Length),
            Thickness = Num(a, "thickness", 0.2f), Radius = Num(a, "radius", 0.1f),
            Shade = Num(a, "shade", 1f),
            Outlined = !a.TryGetProperty("outline", out var o) || o.GetBoolean(),
            Face = Enum.Parse<Expression>(Str(a, "face") ?? "neutral", ignoreCase: true),
        };
    }

    private static Animation ReadAnimation(JsonElement a, Dictionary<string, BoneData> bones, List<AimData> aims,
        List<SlotData> slots, int propertyCount)
    {
        string name = a.GetProperty("name").GetString()!;
        float duration = Num(a, "duration");
        // A missing duration reads as 0 and is refused here too.
        if (!(duration > 0)) throw new InvalidOperationException($"animation '{name}' needs a positive duration");
        string Where(string what) => $"animation '{name}', {what}";

        var floats = new List<FloatTimeline>();
        // Rotation is the first of a bone's three numbers, so bone 4 is keyed as property 12.
        if (a.TryGetProperty("rotate", out var rot))
            foreach (var t in rot.EnumerateObject())
                floats.Add(ReadFloat(Where("rotate " + t.Name), t.Value, BoneIndex(bones, t.Name) * 3, relative: true, 0, 1, duration));
        if (a.TryGetProperty("translate", out var tr))
            foreach (var t in tr.EnumerateObject())
            {
                int b = BoneIndex(bones, t.Name);
                // The same key array is read twice, once for x and once for y, giving two
                // timelines with equal times and curves. For bone 4 they are properties 13 and 14.
                floats.Add(ReadFloat(Where("translate " + t.Name), t.Value, b * 3 + 1, relative: true, 0, 2, duration));
                floats.Add(ReadFloat(Where("translate " + t.Name), t.Value, b * 3 + 2, relative: true, 1, 2, duration));
            }
        if (a.TryGetProperty("aim", out var am))
            foreach (var t in am.EnumerateObject())
            {
                var aim = aims.Find(x => x.Name == t.Name) ?? throw new InvalidOperationException(Where($"no aim '{t.Name}'"));
                // Aim mixes are numbered after the bone values, and the dictionary's count equals
                // the bone list's because duplicate names were refused. Unlike bone keys, these
                // are absolute values, hence relative: false.
                floats.Add(ReadFloat(Where("aim " + t.Name), t.Value, bones.Count * 3 + aim.Index, relative: false, 0, 1, duration));
            }

        var slotTimelines = new List<SlotTimeline>();
        if (a.TryGetProperty("slots", out var sl))
            foreach (var t in sl.EnumerateObject())
            {
                var slot = slots.Find(x => x.Name == t.Name) ?? throw new InvalidOperationException(Where($"no slot '{t.Name}'"));
                var times = new List<float>();
                var names = new List<string?>();
                foreach (var k in t.Value.EnumerateArray())
                {
                    times.Add(k[0].GetSingle());
                    string? n = k[1].ValueKind == JsonValueKind.Null ? null : k[1].GetString();
                    if (n != null && !slot.Attachments.ContainsKey(n))
                        throw new InvalidOperationException(Where($"slot '{slot.Name}' has no attachment '{n}'"));
                    names.Add(n);
                }
                CheckTimes(Where("slot " + t.Name), times, duration);
                slotTimelines.Add(new SlotTimeline(slot.Index, times.ToArray(), names.ToArray()));
            }

        var events = new List<AnimationEvent>();
        if (a.TryGetProperty("events", out var ev))
            foreach (var e in ev.EnumerateArray())
            {
                float time = e[0].GetSingle();
                // Both ends are allowed, so an event may sit exactly at 0 or at the duration.
                if (time < 0 || time > duration) throw new InvalidOperationException(Where($"event at {time} lies outside the animation"));
                events.Add(new AnimationEvent(time, e[1].GetString()!));
            }
        // Events may be listed in any order in the file. List.Sort is not stable, so events with
        // equal times have no guaranteed order among themselves.
        events.Sort((x, y) => x.Time.CompareTo(y.Time));

        return new Animation(name, duration, floats.ToArray(), slotTimelines.ToArray(), events.ToArray(), propertyCount,
            slots.Count);
    }

    private static int BoneIndex(Dictionary<string, BoneData> bones, string name) =>
        bones.TryGetValue(name, out var b) ? b.Index : throw new InvalidOperationException($"no bone '{name}'");

    /// <summary>One value column of a key list: key[1 + column] is the value, the entry after the values the curve.</summary>
    private static FloatTimeline ReadFloat(string where, JsonElement keys, int property, bool relative, int column,
        int valueCount, float duration)
    {
        var times = new List<float>();
        var values = new List<float>();
        var curves = new List<CurveType>();
        foreach (var k in keys.EnumerateArray())
        {
            times.Add(k[0].GetSingle());
            values.Add(k[1 + column].GetSingle());
            // The curve is present when the key is longer than its time and values. A translate
            // key has valueCount 2, so [time, x, y] is smooth and a fourth entry, k[3], names the
            // curve.
            curves.Add(k.GetArrayLength() > 1 + valueCount
                ? Enum.Parse<CurveType>(k[1 + valueCount].GetString()!, ignoreCase: true)
                : CurveType.Smooth);
        }
        CheckTimes(where, times, duration);
        return new FloatTimeline(property, relative, times.ToArray(), values.ToArray(), curves.ToArray());
    }

    /// <summary>
    /// Refuses an empty key list, a time outside the animation and times that do not strictly rise,
    /// so neighbouring keys have a positive gap between them. The end has a tolerance of 0.0001:
    /// with a duration of 0.5, a key at 0.50005 passes and one at 0.501 fails.
    /// </summary>
    private static void CheckTimes(string where, List<float> times, float duration)
    {
        if (times.Count == 0) throw new InvalidOperationException($"{where}: no keys");
        for (int i = 0; i < times.Count; i++)
        {
            if (times[i] < 0 || times[i] > duration + 1e-4f) throw new InvalidOperationException($"{where}: key at {times[i]} lies outside the animation");
            if (i > 0 && times[i] <= times[i - 1]) throw new InvalidOperationException($"{where}: keys must rise in time");
        }
    }

    /// <summary>
    /// The fallback covers an absent key alone; a value of another kind, null included, makes
    /// GetSingle throw, which Parse reports.
    /// </summary>
    private static float Num(JsonElement e, string name, float fallback = 0f) =>
        e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    /// <summary>
    /// More lenient than Num: a value that is not a string counts as absent, so the caller's
    /// default applies instead of an error.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
