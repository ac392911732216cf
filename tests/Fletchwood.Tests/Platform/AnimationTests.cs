/*
 * Checks skeletal animation and ragdolls by playing them in a simulated world and comparing the
 * numbers that come out. Tests about data pose a bare Skeleton directly; tests about playback
 * create a World first, build objects with Figure or Fighter, and step time with Run or a single
 * w.Frame. Exact timing and angles are tested on the tiny figure in ProbeJson, while shapes, skins
 * and physics use the shipped stickman. Ragdoll tests let at least one frame pass before Apply, so
 * that the bodies start from an animated pose. What gets painted is measured by RecordingCanvas,
 * which stands in for the screen.
 */
using System.Numerics;
using System.Text.Json;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Tests.Platform;

public class AnimationTests
{
    /// <summary>
    /// Frame step used by Run and the single-frame tests. Some expected values and tolerances are
    /// written in terms of it, so changing it changes how late an event may be seen.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Order matters: the list is compared with the skeleton's animations element by element, and
    /// it also supplies the cases for the ground test.
    /// </summary>
    private static readonly string[] GameOrder =
    [
        "attack", "attack_idle", "cold_embrace", "dance", "dance2", "dance3", "die", "end_attack", "end_jump",
        "end_jump2", "get_hit", "health_upgrade", "idle", "idle2", "jump", "jump2", "jump_idle", "jump_idle2", "lose",
        "power_upgrade", "skins", "start_jump", "start_jump2", "win",
    ];

    /// <summary>
    /// Resolves against the folder the tests run from, not the current directory, so the content
    /// folder has to be present beside the test binaries.
    /// </summary>
    private static string ContentPath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so a test must not alter it.
    /// The test that adds a skin parses its own copy of ProbeJson for that reason.
    /// </summary>
    private static readonly Lazy<SkeletonData> Stickman = new(() => SkeletonData.Load(ContentPath("skeleton", "stickman.json")));

    // A one-bone figure whose numbers are easy to follow: "swing" turns the arm 0 → 90 over 1 s.
    private const string ProbeJson = """
        {
          "name": "probe", "mix": 0,
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "length": 1 } ],
          "slots": [ { "name": "arm", "bone": "arm", "attachment": "plain",
                       "attachments": { "plain": { "type": "line" }, "alt": { "type": "line", "color": "accent" } } } ],
          "skins": { "default": { "body": "#ffffff", "accent": "#000000" } },
          "animations": [
            { "name": "swing", "duration": 1, "rotate": { "arm": [[0, 0, "linear"], [1, 90]] }, "events": [[0.5, "mid"]] },
            { "name": "hold", "duration": 0.5, "rotate": { "arm": [[0, 180]] }, "slots": { "arm": [[0, "alt"]] } }
          ]
        }
        """;

    /// <summary>
    /// Leaves AnimationName null by default, for tests that start tracks themselves through
    /// fig.state and need the returned entry. A World must already exist when this is called.
    /// </summary>
    private static SkeletonAnimation Figure(SkeletonData data, string? animation = null, bool loop = false, Transform? parent = null)
    {
        var go = new GameObject("figure", parent);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonData = data;
        anim.loop = loop;
        anim.AnimationName = animation;
        return anim;
    }

    private static void Run(World w, float seconds)
    {
        // Rounds to whole frames, because the float quotient can land just under a whole number
        // and a plain cast would then drop a frame. 0.9 s gives 54 frames, and 0 s gives none.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) w.Frame(Dt);
    }

    // ---- the shipped skeleton ----

    [Fact]
    public void The_skeleton_provides_every_game_animation_in_order_with_a_positive_duration()
    {
        var data = Stickman.Value;
        Assert.Equal(GameOrder, data.Animations.Select(a => a.Name));
        Assert.All(data.Animations, a => Assert.True(a.Duration > 0, a.Name));
        // Pins two positions by number as well as by name, so that reordering GameOrder together
        // with the data still fails here.
        Assert.Equal("end_jump", data.Animations[8].Name);
        Assert.Equal("start_jump", data.Animations[21].Name);
    }

    [Theory]
    [InlineData("attack", "attack")]
    [InlineData("power_upgrade", "effectDamage")]
    [InlineData("power_upgrade", "dance")]
    [InlineData("health_upgrade", "effectHealth")]
    [InlineData("health_upgrade", "dance")]
    [InlineData("skins", "dance")]
    public void One_shot_animations_carry_the_events_the_game_listens_for(string animation, string eventName)
    {
        var a = Stickman.Value.FindAnimation(animation)!;
        Assert.Contains(a.Events, e => e.Name == eventName);
        // Single also demands that the event occurs just once. These two must sit exactly on the
        // animation's end, whereas the effect events only have to exist.
        if (eventName is "attack" or "dance") Assert.Equal(a.Duration, a.Events.Single(e => e.Name == eventName).Time);
    }

    [Fact]
    public void Every_skin_of_the_catalogue_dresses_the_figure()
    {
        // The catalogue may contain comments and trailing commas, both of which JsonDocument
        // rejects under its default options.
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentPath("skins.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = doc.RootElement.GetProperty("skins").EnumerateArray().Select(s => s.GetProperty("idAnim").GetString()!).ToList();
        // Without this an empty catalogue would pass, since the loop below would check nothing.
        Assert.NotEmpty(names);
        var skeleton = new Skeleton(Stickman.Value);
        foreach (var name in names)
        {
            // SetSkin throws on a name the skeleton lacks, so a catalogue entry without a matching
            // look fails here, before the comparison.
            skeleton.SetSkin(name);
            Assert.Equal(name, skeleton.SkinName);
        }
    }

    [Fact]
    public void The_setup_figure_stands_on_its_origin_and_four_units_up_is_head_or_chest()
    {
        var skeleton = new Skeleton(Stickman.Value);
        var (low, high) = VerticalExtent(skeleton);
        Assert.InRange(low, -0.1f, 0.1f);
        Assert.InRange(high, 4.45f, 4.75f);
        // The point lies in skeleton space, four units straight above the origin. Either slot will
        // do, so the proportions may shift a little without failing the test.
        Assert.True(Covers(skeleton, "head", new Vector2(0, 4)) || Covers(skeleton, "chest", new Vector2(0, 4)));
        foreach (var bone in new[] { "root", "hip", "torso", "chest", "neck", "head", "aim", "upper_arm_l", "lower_arm_l",
                     "upper_arm_r", "lower_arm_r", "upper_leg_l", "lower_leg_l", "upper_leg_r", "lower_leg_r" })
            Assert.NotNull(skeleton.FindBone(bone));
    }

    /// <summary>
    /// These are held to an upper limit as well as a lower one in the ground test. The rest, such
    /// as the jumps and die, may leave the ground and are only checked for sinking.
    /// </summary>
    private static readonly HashSet<string> Standing =
        ["idle", "idle2", "attack", "attack_idle", "end_attack", "get_hit", "cold_embrace", "lose", "dance", "dance2", "dance3"];

    public static TheoryData<string> AnimationNames => new(GameOrder);

    // Standing animations keep the soles on the ground; nothing ever sinks into it.
    [Theory]
    [MemberData(nameof(AnimationNames))]
    public void Animated_feet_meet_the_ground(string name)
    {
        bool standing = Standing.Contains(name);
        var animation = Stickman.Value.FindAnimation(name)!;
        for (float t = 0; t <= animation.Duration; t += 0.02f)
        {
            // A new skeleton for each sample keeps one pose from leaking into the next, so a
            // failure at some time depends on that time alone.
            var skeleton = new Skeleton(Stickman.Value);
            animation.Apply(skeleton, t, loop: false);
            // Apply changes local values only; the world matrices must be recomputed before the
            // figure is painted and measured.
            skeleton.UpdateWorldTransform();
            float low = VerticalExtent(skeleton).low;
            // The soles' outline may press a little into the ground in a crouch, no more.
            Assert.True(low > -0.14f, $"{name} at {t:0.00}: lowest point {low:0.00} is under the ground");
            if (standing) Assert.True(low < 0.12f, $"{name} at {t:0.00}: lowest point {low:0.00} floats");
        }
    }

    // ---- playing animations ----

    [Fact]
    public void A_queued_animation_follows_the_current_one_and_looping_repeats()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(SkeletonData.FromJson(ProbeJson));
        // Timeline of this test: swing fills the first second, so after 0.9 s it is still current,
        // and after 1.1 s hold has been running for 0.1 s.
        var first = fig.state.SetAnimation(0, "swing", false);
        int completes = 0, starts = 0;
        first.Complete += _ => completes++;
        var queued = fig.state.AddAnimation(0, "hold", true, 0);
        queued.Start += _ => starts++;

        Run(w, 0.9f);
        Assert.Same(first, fig.state.GetCurrent(0));
        Assert.Equal(0, starts);
        Run(w, 0.2f);
        Assert.Same(queued, fig.state.GetCurrent(0));
        Assert.Equal((1, 1), (completes, starts));
        Assert.Equal(180f, fig.skeleton.FindBone("arm")!.Rotation, 3);

        int loops = 0;
        queued.Complete += _ => loops++;
        // Takes hold from 0.1 s to 1.2 s of its own time. Its passes last 0.5 s, so the ends at
        // 0.5 and 1.0 are counted, which makes two.
        Run(w, 1.1f);
        Assert.Equal(2, loops);
        Assert.Same(queued, fig.state.GetCurrent(0));

        // Queued after a loop, an animation waits for the end of the pass in progress.
        var after = fig.state.AddAnimation(0, "swing", false, 0);
        Run(w, 0.2f);
        Assert.Same(queued, fig.state.GetCurrent(0));
        Run(w, 0.2f);
        Assert.Same(after, fig.state.GetCurrent(0));
        Assert.Equal(3, loops);
    }

    [Theory]
    [InlineData(null, "swing", 90f)]
    [InlineData("hold", "hold", 180f)]
    public void A_finished_one_shot_holds_its_last_pose_unless_a_default_animation_is_set(string? fallback, string expected, float armRotation)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(SkeletonData.FromJson(ProbeJson));
        fig.state.DefaultAnimation = fallback;
        fig.state.SetAnimation(0, "swing", false);

        // Half a second beyond the end of swing, long enough to tell holding the last pose from
        // moving on to the fallback.
        Run(w, 1.5f);
        var current = fig.state.GetCurrent(0)!;
        Assert.Equal(expected, current.Animation.Name);
        // The fallback is expected to loop, while a held one-shot remains the same unlooped entry.
        Assert.Equal(fallback != null, current.Loop);
        Assert.Equal(armRotation, fig.skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void An_event_fires_once_per_pass_at_its_time(bool loop, int expected)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        // The event sits at 0.5 in a pass of 1 s. In 2.6 s a looping track meets it at 0.5, 1.5
        // and 2.5, and a one-shot only at 0.5.
        var fig = Figure(SkeletonData.FromJson(ProbeJson), "swing", loop);
        var times = new List<float>();
        fig.state.Event += (entry, name) =>
        {
            Assert.Equal("mid", name);
            times.Add(entry.TrackTime);
        };

        Run(w, 2.6f);
        Assert.Equal(expected, times.Count);
        // TrackTime is expected to keep growing over the passes instead of wrapping, hence 0.5 +
        // i. An event is reported by the frame that reaches or crosses its time, so it may be up
        // to one step late but not early.
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i] - (0.5f + i), -1e-4f, Dt + 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void The_mix_duration_crossfades_and_zero_snaps(float mix)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(SkeletonData.FromJson(ProbeJson), "swing");
        var arm = fig.skeleton.FindBone("arm")!;
        Run(w, 0.5f);
        Assert.Equal(45f, arm.Rotation, 2);

        // The mix is set on the returned entry before the next frame, which is the first to use
        // it.
        fig.state.SetAnimation(0, "hold", true).MixDuration = mix;
        w.Frame(Dt);
        if (mix == 0) Assert.Equal(180f, arm.Rotation, 3);
        else Assert.Equal(45f + 135f * (Dt / mix), arm.Rotation, 2);
        // For the zero mix this runs no frames and the check below simply repeats.
        Run(w, mix);
        Assert.Equal(180f, arm.Rotation, 3);
    }

    [Theory]
    [InlineData(0f, "plain")]
    [InlineData(1f, "alt")]
    public void The_attachment_threshold_keeps_the_outgoing_slot_changes_during_a_crossfade(float threshold, string duringMix)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(SkeletonData.FromJson(ProbeJson));
        // The threshold belongs to the entry that will be faded out, so it goes on hold and not on
        // swing. Hold switches the slot to alt; swing has no slot keys and so falls back to the
        // setup attachment, plain.
        fig.state.SetAnimation(0, "hold", true).AttachmentThreshold = threshold;
        w.Frame(Dt);
        var slot = fig.skeleton.FindSlot("arm")!;
        Assert.Equal("alt", slot.Attachment!.Name);

        fig.state.SetAnimation(0, "swing", false).MixDuration = 0.2f;
        // Half of the 0.2 s crossfade, a point strictly between the two thresholds tried. The next
        // run passes the end of the mix, after which the outgoing entry no longer counts, whatever
        // its threshold.
        Run(w, 0.1f);
        Assert.Equal(duringMix, slot.Attachment!.Name);
        Run(w, 0.15f);
        Assert.Equal("plain", slot.Attachment!.Name);
    }

    [Fact]
    public void Unknown_names_are_refused_and_added_skins_are_worn()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var data = SkeletonData.FromJson(ProbeJson);
        var fig = Figure(data);
        Assert.Throws<ArgumentException>(() => fig.state.SetAnimation(0, "fly", true));
        Assert.Throws<ArgumentException>(() => fig.skeleton.SetSkin("ember"));

        var look = SkinLook.FromHex("#aa2200", "#ffcc00", "horns");
        // Added after the figure was built: the skeleton has to look skins up in the live data,
        // not in a list taken at construction.
        data.AddSkin("ember", look);
        fig.skeleton.SetSkin("ember");
        Assert.Same(look, fig.skeleton.Skin);
        Assert.Equal(Accessory.Horns, fig.skeleton.Skin.Accessory);
    }

    // ---- pose in the world ----

    [Fact]
    public void The_flip_mirrors_every_bone_about_the_objects_origin()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var holder = new GameObject("holder");
        holder.transform.localPosition = new Vector3(5, 1, 0);
        holder.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        // Both figures start together with the same animation under the same parent, so at any
        // frame their poses differ by the flip alone.
        var plain = Figure(Stickman.Value, "idle2", true, holder.transform);
        var flipped = Figure(Stickman.Value, "idle2", true, holder.transform);
        flipped.flipX = true;

        Run(w, 0.7f);
        Assert.True(flipped.flipX);
        // The flip must not be done through a negative transform scale, which would also affect
        // whatever else reads that transform.
        Assert.True(flipped.transform.lossyScale.X > 0);
        foreach (var bone in plain.skeleton.Bones)
        {
            var a = bone.GetWorldPosition(plain.transform);
            var b = flipped.skeleton.FindBone(bone.Name)!.GetWorldPosition(flipped.transform);
            // Mirrors about the holder's x of 5, which is the origin of both figures: a bone at
            // 5.9 must have its twin at 4.1.
            Assert.Equal(5 - (a.X - 5), b.X, 3);
            Assert.Equal(a.Y, b.Y, 3);
        }
    }

    // The game poses the aim bone in UpdateLocal, after "attack" is sampled and before world values
    // are computed: the bow arm must point at this frame's target, and other local changes must stick.
    [Theory]
    [InlineData(false, 9f, 7f, false)]
    [InlineData(false, 7f, 2f, true)]
    [InlineData(true, -6f, 6f, false)]
    [InlineData(true, -7f, 3f, true)]
    public void Pose_changes_made_in_UpdateLocal_survive_the_animation(bool flip, float x, float y, bool viaBone)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(Stickman.Value, "attack");
        fig.transform.localPosition = new Vector3(1, 0.5f, 0);
        fig.flipX = flip;
        var aim = fig.skeleton.FindBone("aim")!;
        var chest = fig.skeleton.FindBone("chest")!;
        var target = Vector3.Zero;
        fig.UpdateLocal += f =>
        {
            // A target that moves every frame: a pose one frame late would miss it.
            target = new Vector3(x, y + 0.05f * w.Time.frameCount, 0);
            var local = f.WorldToSkeleton(target);
            // WorldToSkeleton leaves the flip in its result. The bone's own conversion undoes it;
            // on the direct route X is negated by hand. With the figure at x 1 and flipped, a
            // target at -6 becomes -7 and then 7.
            if (viaBone) local = aim.WorldToLocal(local);
            else if (f.flipX) local.X = -local.X;
            (aim.X, aim.Y) = (local.X, local.Y);
            // Adds to the freshly sampled value. If the animation did not rewrite the chest before
            // each call, the 24 frames below would pile up 600 degrees instead of 25.
            chest.Rotation += 25;
        };

        Run(w, 0.4f);
        var at = aim.GetWorldPosition(fig.transform);
        Assert.Equal(target.X, at.X, 3);
        Assert.Equal(target.Y, at.Y, 3);
        var arm = fig.skeleton.FindBone("upper_arm_l")!;
        var shoulder = arm.GetWorldPosition(fig.transform);
        var tip = fig.SkeletonToWorld(arm.WorldTip);
        var along = Vector2.Normalize(new Vector2(tip.X - shoulder.X, tip.Y - shoulder.Y));
        var wanted = Vector2.Normalize(new Vector2(target.X - shoulder.X, target.Y - shoulder.Y));
        // A dot product above 0.9999 between unit vectors means the directions differ by less than
        // about 0.8 degrees.
        Assert.True(Vector2.Dot(along, wanted) > 0.9999f, $"arm points {along}, target lies {wanted}");

        // Samples the same entry at the same time on an untouched skeleton, giving the chest
        // rotation without the handler's 25. Rotation is a local value, so no world update is
        // needed.
        var sampled = new Skeleton(Stickman.Value);
        var entry = fig.state.GetCurrent(0)!;
        entry.Animation.Apply(sampled, entry.TrackTime, entry.Loop);
        Assert.Equal(sampled.FindBone("chest")!.Rotation + 25, chest.Rotation, 3);
    }

    [Fact]
    public void The_figure_is_drawn_in_world_units_in_its_skin_and_mirrored_by_the_flip()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var fig = Figure(Stickman.Value, "idle", true);
        fig.transform.localPosition = new Vector3(-4, 2, 0);
        fig.skeleton.SetSkin("bramble");
        fig.sortingOrder = 3;
        w.Frame(Dt);
        Assert.Contains(fig, w.Renderers.Sorted());

        var plain = new RecordingCanvas();
        fig.Draw(plain);
        // No frame runs between the two drawings, so both show the same pose and the flip has to
        // take effect in Draw itself.
        fig.flipX = true;
        var mirrored = new RecordingCanvas();
        fig.Draw(mirrored);

        var look = fig.skeleton.Skin;
        Assert.Contains(look.Body, plain.Colors);
        Assert.Contains(look.Accent, plain.Colors);
        // The origin is at y 2, so the soles are expected near there. The height is checked
        // separately and does not depend on the position.
        Assert.InRange(plain.MinY, 1.85f, 2.1f);
        Assert.InRange(plain.MaxY - plain.MinY, 4.4f, 4.9f);
        // Facing right the figure reaches further right than left of its origin (the bow arm); flipped, the reverse.
        Assert.True(plain.MaxX - -4 > -4 - plain.MinX);
        // Reflection about x -4 swaps the two sides: a right edge at -2.5 would become a left edge
        // at -5.5.
        Assert.Equal(-4 - (plain.MaxX - -4), mirrored.MinX, 2);
        Assert.Equal(-4 + (-4 - plain.MinX), mirrored.MaxX, 2);
    }

    // ---- ragdoll ----

    private const int RagdollLayer = 9;

    /// <summary>
    /// The ragdoll is attached but not started. Callers run a frame or more and then call Apply,
    /// which takes the pose of that moment.
    /// </summary>
    private static (SkeletonAnimation fig, SkeletonRagdoll2D ragdoll) Fighter(bool flip, string animation, float height)
    {
        var fig = Figure(Stickman.Value, animation, true);
        fig.transform.localPosition = new Vector3(2, height, 0);
        fig.flipX = flip;
        var ragdoll = fig.gameObject.AddComponent<SkeletonRagdoll2D>();
        ragdoll.colliderLayer = RagdollLayer;
        return (fig, ragdoll);
    }

    private static void Ground(float top)
    {
        var ground = new GameObject("ground");
        // The transform marks the centre of a box one unit high, so it sits half a unit under the
        // wanted surface. The box reaches 30 units to either side.
        ground.transform.localPosition = new Vector3(0, top - 0.5f, 0);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(60, 1);
    }

    [Theory]
    [InlineData(false, "attack_idle")]
    [InlineData(true, "attack_idle")]
    [InlineData(true, "dance2")]
    public void The_ragdoll_starts_as_the_skeleton_stands(bool flip, string animation)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (fig, ragdoll) = Fighter(flip, animation, 1);
        Run(w, 0.3f);
        // Recorded before Apply, because afterwards the bones follow the bodies and would be
        // compared with themselves.
        var before = fig.skeleton.Bones.ToDictionary(b => b.Name, b => (b.GetWorldPosition(fig.transform), fig.SkeletonToWorld(b.WorldTip)));

        ragdoll.Apply();
        Assert.True(ragdoll.IsActive);
        // Ten limbs with polygon shapes and one body with another kind of shape, as the limb test
        // below counts them.
        Assert.Equal(11, ragdoll.Bodies.Count);
        Assert.Same(ragdoll.GetRigidbody("torso"), ragdoll.RootRigidbody);
        foreach (var body in ragdoll.Bodies)
        {
            Assert.Equal(RagdollLayer, body.gameObject.layer);
            Assert.Null(body.transform.Parent!.Parent);
            var (origin, tip) = before[body.name];
            Assert.Equal(origin.X, body.position.X, 3);
            Assert.Equal(origin.Y, body.position.Y, 3);
            var axis = Vector2.Normalize(new Vector2(tip.X - origin.X, tip.Y - origin.Y));
            // Body rotation is in degrees. A body's local x axis must run along its bone, so a
            // bone pointing straight up needs 90, which gives (0, 1). The hip is checked for
            // position only.
            float r = body.rotation * MathF.PI / 180f;
            if (body.name != "hip") Assert.True(Vector2.Dot(axis, new Vector2(MathF.Cos(r), MathF.Sin(r))) > 0.9999f, body.name);
        }

        // Nothing moves it on the first step but gravity: the drawn figure is still the figure that stood there.
        w.Frame(Dt);
        foreach (var bone in fig.skeleton.Bones)
        {
            var (origin, _) = before[bone.Name];
            Assert.True(Vector2.Distance(new Vector2(origin.X, origin.Y), new Vector2(bone.GetWorldPosition(fig.transform).X,
                bone.GetWorldPosition(fig.transform).Y)) < 0.02f, bone.Name);
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 15f)]
    [InlineData(true, -15f)]
    public void The_ragdoll_falls_onto_the_ground_and_the_figure_follows_it(bool flip, float push)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        Ground(0);
        var (fig, ragdoll) = Fighter(flip, "idle", 2);
        Run(w, 0.1f);
        float startX = ragdoll.transform.position.X;
        ragdoll.Apply();
        // Impulses act at once, so one call is enough. A push of 15 gives (300, 80), a kick
        // sideways and slightly up.
        ragdoll.RootRigidbody!.AddForce(new Vector2(push, 4) * 20, ForceMode2D.Impulse);

        Run(w, 4f);
        foreach (var body in ragdoll.Bodies)
        {
            // Resting contacts may overlap the ground a little, so the limit is just under its
            // surface at 0.
            foreach (var c in body.gameObject.Components.OfType<Collider2D>())
                Assert.True(c.bounds.min.Y > -0.08f, $"{body.name} sank to {c.bounds.min.Y}");
            Assert.True(body.velocity.Length() < 0.3f, $"{body.name} still moves at {body.velocity}");
            var bone = fig.skeleton.FindBone(body.name)!.GetWorldPosition(fig.transform);
            Assert.Equal(body.position.X, bone.X, 3);
            Assert.Equal(body.position.Y, bone.Y, 3);
        }
        var head = ragdoll.GetRigidbody("head")!;
        Assert.True(head.position.Y < 1.2f, $"the head stayed up at {head.position.Y}");
        float moved = ragdoll.RootRigidbody.position.X - startX;
        // Multiplying by the sign makes one check serve both directions: -2 moved under a push of
        // -15 counts as 2. Without a push the fall may end on either side.
        if (push != 0) Assert.True(moved * MathF.Sign(push) > 1f, $"a push of {push} moved the body {moved}");
    }

    [Fact]
    public void Removing_the_ragdoll_or_destroying_the_fighter_takes_the_bodies_out_and_the_next_ragdoll_reuses_them()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        Ground(0);
        var (fig, ragdoll) = Fighter(false, "idle", 0);
        w.Frame(Dt);
        // Standing height of the hip, the yardstick both for having fallen and for being back on
        // its feet after Remove.
        float hipY = fig.skeleton.FindBone("hip")!.WorldY;
        ragdoll.Apply();
        var bodies = ragdoll.Bodies.ToList();
        Run(w, 1f);
        Assert.True(fig.skeleton.FindBone("hip")!.WorldY < hipY - 0.5f);

        ragdoll.Remove();
        Assert.False(ragdoll.IsActive);
        Assert.Null(ragdoll.RootRigidbody);
        w.Frame(Dt);
        Assert.All(bodies, b => Assert.False(b.isActiveAndEnabled, $"{b.name} is still in the simulation"));
        var torsoAt = bodies.First(b => b.name == "torso").position;
        // The mask admits the ragdoll's layer only, so the ground near the fallen torso cannot be
        // what is found.
        Assert.Null(Physics2D.OverlapCircle(torsoAt, 0.3f, 1 << RagdollLayer));
        Assert.InRange(fig.skeleton.FindBone("hip")!.WorldY, hipY - 0.1f, hipY + 0.1f);

        // Again, then the fighter goes with its ragdoll down: another fighter's ragdoll gets the same bodies.
        ragdoll.Apply();
        // Compares the sequence, so the same fighter must get the same bodies back in the same
        // order.
        Assert.Equal(bodies, ragdoll.Bodies);
        GameObject.Destroy(fig.gameObject);
        w.Frame(Dt);
        Assert.All(bodies, b => Assert.False(b.isActiveAndEnabled));
        var (other, next) = Fighter(true, "idle", 3);
        w.Frame(Dt);
        next.Apply();
        // Sorted by name, so only the set of bodies has to match here, not their order.
        Assert.Equal(bodies.OrderBy(b => b.name), next.Bodies.OrderBy(b => b.name));
        Assert.All(next.Bodies, b => Assert.True(b.isActiveAndEnabled));
        Assert.Same(next.GetRigidbody("torso"), next.RootRigidbody);
    }

    /// <summary>
    /// A ragdoll made of bodies an earlier fighter fell with falls exactly as one made new: the
    /// shapes come out of the pose's turned matrix, and a reused one must not keep the last pose's rounding.
    /// </summary>
    [Fact]
    public void A_reused_ragdoll_falls_exactly_as_a_new_one()
    {
        // Plays one fall in a world of its own with a fixed seed and returns the end state as
        // text. With reuse, another fighter falls first and is destroyed, and its bodies are free
        // again after the next frame.
        List<string> Fall(bool reuse)
        {
            using var w = new World(new WorldOptions { Seed = 1 });
            Ground(0);
            if (reuse)
            {
                var (first, before) = Fighter(false, "idle", 2);
                // A different angle and animation from the measured fighter's, so that shapes left
                // over from this pose would differ from those needed later.
                first.transform.localRotation = 11f;
                w.Frame(Dt);
                before.Apply();
                Run(w, 0.5f);
                GameObject.Destroy(first.gameObject);
                w.Frame(Dt);
            }
            var (fig, ragdoll) = Fighter(false, "attack_idle", 3);
            fig.transform.localRotation = 37f;
            w.Frame(Dt);
            ragdoll.Apply();
            ragdoll.RootRigidbody!.AddForce(new Vector2(3, 4) * 20, ForceMode2D.Impulse);
            Run(w, 1.5f);
            // The R format writes floats so that they read back exactly, which makes equal text
            // mean equal values with no tolerance. Sorting removes any difference in the order of
            // the bodies.
            return ragdoll.Bodies.OrderBy(b => b.name)
                .Select(b => $"{b.name} {b.position.X:R},{b.position.Y:R} {b.rotation:R}").ToList();
        }
        Assert.Equal(Fall(reuse: false), Fall(reuse: true));
    }

    /// <summary>Each limb is one shape along its bone, origin to tip, no wider than the limb drawn.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_limb_body_covers_its_bone_from_origin_to_tip(bool flip)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (fig, ragdoll) = Fighter(flip, "idle", 1);
        w.Frame(Dt);
        ragdoll.Apply();
        int limbs = 0;
        foreach (var body in ragdoll.Bodies)
        {
            var shapes = body.gameObject.Components.OfType<Collider2D>().ToList();
            Assert.Single(shapes);
            if (shapes[0] is not PolygonCollider2D limb) continue;
            limbs++;
            var bone = fig.skeleton.FindBone(body.name)!;
            var origin = fig.SkeletonToWorld(bone.WorldPosition);
            var tip = fig.SkeletonToWorld(bone.WorldTip);
            var a = new Vector2(origin.X, origin.Y);
            var b = new Vector2(tip.X, tip.Y);
            var along = Vector2.Normalize(b - a);
            // The bone's direction turned a quarter: (1, 0) becomes (0, 1).
            var across = new Vector2(-along.Y, along.X);
            foreach (float t in new[] { 0f, 0.5f, 1f })
                Assert.True(limb.OverlapPoint(Vector2.Lerp(a, b, t)), $"{body.name} misses its bone at {t}");
            // The shape may overshoot the bone's ends a little; 0.35 units is where it must have
            // stopped.
            Assert.False(limb.OverlapPoint(b + along * 0.35f), $"{body.name} reaches past its tip");
            Assert.False(limb.OverlapPoint(a - along * 0.35f), $"{body.name} reaches behind its origin");
            Assert.False(limb.OverlapPoint(Vector2.Lerp(a, b, 0.5f) + across * 0.35f), $"{body.name} is too wide");
        }
        // Guards the skip above: if limbs changed to another shape, the loop would pass over them
        // silently.
        Assert.Equal(10, limbs);
    }

    /// <summary>A reused ragdoll starts at rest where the new figure stands, not where or how the last one fell.</summary>
    [Fact]
    public void A_reused_ragdoll_starts_as_the_new_figure_stands()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        Ground(0);
        var (first, used) = Fighter(false, "idle", 0);
        w.Frame(Dt);
        used.Apply();
        // A strong kick, so that the bodies carry speed and turn when they are taken out of use
        // mid-fall.
        used.RootRigidbody!.AddForce(new Vector2(30, 10) * 20, ForceMode2D.Impulse);
        Run(w, 0.3f);
        // Copied before Remove, while the ragdoll still holds its bodies.
        var kept = used.Bodies.OrderBy(b => b.name).ToList();
        used.Remove();

        var (fig, ragdoll) = Fighter(true, "attack_idle", 1);
        Run(w, 0.3f);
        var before = fig.skeleton.Bones.ToDictionary(b => b.Name, b => b.GetWorldPosition(fig.transform));
        ragdoll.Apply();
        Assert.Equal(kept, ragdoll.Bodies.OrderBy(b => b.name));
        foreach (var body in ragdoll.Bodies)
        {
            Assert.Equal(before[body.name].X, body.position.X, 3);
            Assert.Equal(before[body.name].Y, body.position.Y, 3);
            // Read before any step has run, so gravity has added nothing and the velocity must be
            // exactly zero.
            Assert.Equal(Vector2.Zero, body.velocity);
        }
        w.Frame(Dt);
        foreach (var bone in fig.skeleton.Bones)
        {
            var now = bone.GetWorldPosition(fig.transform);
            // One frame is 1/60 s, so 0.02 units corresponds to about 1.2 units per second: enough
            // for the first step of falling, too little for speed kept from the kick.
            Assert.True(Vector2.Distance(new Vector2(before[bone.Name].X, before[bone.Name].Y), new Vector2(now.X, now.Y)) < 0.02f, bone.Name);
        }
    }

    // ---- helpers ----

    /// <summary>Lowest and highest painted point of a posed skeleton, in skeleton space.</summary>
    private static (float low, float high) VerticalExtent(Skeleton skeleton)
    {
        var canvas = new RecordingCanvas();
        // The identity matrix makes canvas coordinates equal skeleton coordinates. The world
        // matrices must be up to date.
        SkeletonPainter.Draw(canvas, skeleton, Matrix3x2.Identity);
        return (canvas.MinY, canvas.MaxY);
    }

    /// <summary>
    /// Tells whether a point in skeleton space lies on a slot's attachment. A head is a disc
    /// centred on the bone's x axis at From; other kinds are treated as a thick line with round
    /// ends. The slot must exist and have an attachment.
    /// </summary>
    private static bool Covers(Skeleton skeleton, string slotName, Vector2 p)
    {
        var slot = skeleton.FindSlot(slotName)!;
        var a = slot.Attachment!;
        var m = slot.Bone.WorldMatrix;
        if (a.Kind == AttachmentKind.Head)
            return Vector2.Distance(p, Vector2.Transform(new Vector2(a.From, 0), m)) <= a.Radius;
        var s = Vector2.Transform(new Vector2(a.From, 0), m);
        var e = Vector2.Transform(new Vector2(a.To, 0), m);
        // Projects the point on the segment and clamps to its ends. For s (0, 3), e (0, 5) and p
        // (0.1, 4) this is 2 / 4 = 0.5, so the nearest point is (0, 4), 0.1 away.
        float t = Math.Clamp(Vector2.Dot(p - s, e - s) / (e - s).LengthSquared(), 0, 1);
        return Vector2.Distance(p, s + (e - s) * t) <= a.Thickness / 2;
    }

    /// <summary>Keeps the extent and colours of what is drawn.</summary>
    private sealed class RecordingCanvas : ICanvas
    {
        /// <summary>
        /// Starts inside out, so the first point taken sets all four limits. Nothing resets them,
        /// hence a new canvas for each measurement.
        /// </summary>
        public float MinX = float.MaxValue, MaxX = float.MinValue, MinY = float.MaxValue, MaxY = float.MinValue;
        public readonly HashSet<Color> Colors = new();

        /// <summary>
        /// Grows the extent by a disc of radius r around p. Shapes below reduce to one or more such
        /// discs, so the extent can be larger than the shape but covers it.
        /// </summary>
        private void Take(Vector2 p, float r, Color c)
        {
            MinX = MathF.Min(MinX, p.X - r);
            MaxX = MathF.Max(MaxX, p.X + r);
            MinY = MathF.Min(MinY, p.Y - r);
            MaxY = MathF.Max(MaxY, p.Y + r);
            Colors.Add(c);
        }

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
            Take(a, thickness / 2, color);
            Take(b, thickness / 2, color);
        }

        public void Circle(Vector2 center, float radius, Color color) => Take(center, radius, color);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) => Take(center, outerRadius, color);
        /// <summary>
        /// Half the diagonal encloses the rectangle at any rotation, so the angle can be ignored: a
        /// size of (3, 4) gives a radius of 2.5.
        /// </summary>
        public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color) => Take(center, size.Length() / 2, color);
        public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) => Take(center, size.Length() / 2, color);
        public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) => Take(center, size.Length() / 2, color);

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            Take(a, 0, color);
            Take(b, 0, color);
            Take(c, 0, color);
        }

        public void Polygon(ReadOnlySpan<Vector2> points, Color color)
        {
            foreach (var p in points) Take(p, 0, color);
        }

        public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom) => Take(center, size.Length() / 2, top);
        /// <summary>
        /// Counts only the anchor point, in keeping with MeasureText, which reports no size.
        /// </summary>
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center) => Take(position, 0, color);
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    }
}
