/*
 * Turns the loaded bow, fighter and skeleton data into Prefab objects, each wrapping a recipe that
 * builds a GameObject tree under a given parent. The constructor registers the skins and fills the
 * template tables, Install hands the shared templates to the game state and sets the layer rules,
 * and Fighter makes a template for a chosen controller type. The bigger recipes follow one
 * pattern: create the root inactive, add and fill the components, then activate it. Child,
 * Follower, HitArea and Status are the building steps they share. Recipes read the factory's
 * fields when they run, so those fields must stay filled for as long as the templates are in use.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.Fighters;

/// <summary>
/// Builds the templates of everything that fights: fighters, bows, arrows, helmets, aim dots,
/// blood and explosions, each a recipe that draws itself by code.
/// </summary>
public sealed class FighterFactory
{
    /// <summary>The aim pivot: the shoulders of the standing figure, feet at the origin.</summary>
    public static readonly Vector3 ChestPosition = new(0f, 3.42f, 0f);
    /// <summary>How far ahead of the pivot the bow arm points.</summary>
    public const float AimRadius = 3f;
    /// <summary>
    /// Shared by the arrow's collider, its drawing and its controller's tipLength, so that all
    /// three agree on where the tip is.
    /// </summary>
    public const float ArrowLength = 1.7f;

    public readonly BowFile bowData;
    public readonly FighterFile fighterData;
    /// <summary>
    /// May be null; BuildFighter then adds no SkeletonAnimation and passes null to the parts that
    /// would use one.
    /// </summary>
    public readonly SkeletonData? skeleton;
    public readonly Dictionary<string, Prefab> bows = new();
    public readonly Dictionary<string, Prefab> arrows = new();
    public readonly Dictionary<string, Prefab> helmets = new();
    public readonly Prefab hintFire;
    public readonly Prefab effectBloodBody;
    public readonly Prefab effectBloodHead;
    public readonly Prefab effectExplosionArrow;
    public readonly Prefab healthBar;

    /// <summary>
    /// Adds each skin to the given skeleton, which changes that object, then builds the template
    /// tables from the two data files. Without a skeleton the skins are skipped.
    /// </summary>
    public FighterFactory(BowFile bowData, FighterFile fighterData, SkeletonData? skeleton, IEnumerable<SkinController> skins)
    {
        this.bowData = bowData;
        this.fighterData = fighterData;
        this.skeleton = skeleton;
        if (skeleton != null)
            foreach (var s in skins)
                skeleton.AddSkin(s.idAnim, SkinLook.FromHex(s.bodyColor, s.accentColor, s.accessory));
        // Arrows come before bows because a bow's recipe reads this table for its arrow; in this
        // order the entry is there whenever the recipe runs.
        foreach (var (name, look) in bowData.arrows) arrows[name] = ArrowTemplate(name, look);
        foreach (var (name, b) in bowData.bows) bows[name] = BowTemplate(name, b);
        foreach (var (name, h) in fighterData.helmets) helmets[name] = HelmetTemplate(name, h);
        hintFire = new Prefab("HintFire", DotTemplate);
        effectBloodBody = Effect("BloodBody", EffectLook.BloodBody, 0.6f, 1f);
        effectBloodHead = Effect("BloodHead", EffectLook.BloodHead, 0.7f, 1f);
        effectExplosionArrow = Effect("Explosion", EffectLook.Explosion, 0.7f, 1.4f);
        healthBar = new Prefab("HealthBar", HealthBarTemplate);
    }

    /// <summary>
    /// Reads and checks both data files before the factory exists, so a fault in either one throws
    /// here and no half-built factory is left.
    /// </summary>
    public static FighterFactory Load(GameContent content, IEnumerable<SkinController> skins) =>
        new(BowFile.Load(content), FighterFile.Load(content), SkeletonData.Load(content.PathOf("skeleton/stickman.json")), skins);

    /// <summary>
    /// Throws if the key is missing, which BowFile.Load has already ruled out for loaded data.
    /// </summary>
    public Prefab bowEnemy => bows[BowFile.EnemyBow];

    /// <summary>Hands the game state its templates and sets which layers meet.</summary>
    public void Install(GameController gc)
    {
        gc.bowEnemy = bowEnemy;
        gc.effectBloodBody = effectBloodBody;
        gc.effectBloodHead = effectBloodHead;
        gc.effectExplosionArrow = effectExplosionArrow;
        ConfigureCollisions();
    }

    /// <summary>
    /// Loose things (dropped bows and arrows, helmets, limbs) land on the ground and the walls but
    /// pass through fighters, shields and one another, so nothing jams in a heap.
    /// </summary>
    public static void ConfigureCollisions()
    {
        // Every loose layer is paired with every passed layer, 3 x 6 = 18 calls. Some pairs come
        // up twice, such as Arrow with Helmet and Helmet with Arrow, which only repeats the same
        // setting. Ground is left out of the second list, which is why loose things still land on
        // it.
        int[] loose = [Layers.Arrow, Layers.Helmet, Layers.Debris];
        int[] passed = [Layers.Default, Layers.StickMan, Layers.Shield, Layers.Arrow, Layers.Helmet, Layers.Debris];
        foreach (int a in loose)
            foreach (int b in passed)
                Physics2D.IgnoreLayerCollision(a, b);
    }

    // ---- Arrows ----

    private Prefab ArrowTemplate(string name, ArrowData data)
    {
        // The colours are parsed once per template, and every arrow built from it is given the
        // same look.
        var look = new ArrowLook(Color.FromHex(data.shaft), Color.FromHex(data.head), Color.FromHex(data.fletching), data.barbed);
        float timeReset = fighterData.arrow.timeReset;
        return new Prefab(name, parent =>
        {
            var go = new GameObject(World.Current, name, parent) { tag = Tags.Arrow, layer = Layers.Arrow };
            // Stays inactive until the end of the recipe, so the arrow does not go live with its
            // fields half filled.
            go.SetActive(false);
            var body = go.AddComponent<Rigidbody2D>();
            // Kinematic and not simulated, so a new arrow neither falls nor takes part in physics
            // until other code changes that.
            body.bodyType = RigidbodyType2D.Kinematic;
            body.simulated = false;
            body.mass = 0.05f;
            var col = go.AddComponent<BoxCollider2D>();
            col.isTrigger = true;
            col.size = new Vector2(ArrowLength, 0.14f);
            // The root's origin is the nock: the box runs from x = -1.7 at the tip to x = 0. The
            // mirrored scale set at the end of the recipe turns this round, so the arrow points
            // along the parent's positive x.
            col.offset = new Vector2(-ArrowLength / 2f, 0f);
            go.AddComponent<AudioSource>();

            // The sprite is the first child, placed at the point, where body hits bleed.
            const float point = ArrowLength - 0.25f;
            var sprite = Child(go, "Sprite", new Vector3(-point, 0, 0));
            var art = sprite.AddComponent<ArrowArt>();
            art.look = look;
            art.length = ArrowLength;
            // The sprite sits at x = -1.45 (1.7 - 0.25), so a nock at +1.45 in its own space falls
            // back on the root's origin. Changing one without the other would draw the arrow away
            // from its collider.
            art.nockX = point;

            var fire = Child(go, "FireArrow", new Vector3(-point, 0, 0));
            var flames = fire.AddComponent<ParticleEffect>();
            flames.look = EffectLook.SmallFire;
            flames.loop = true;
            flames.duration = 0.6f;
            flames.size = 0.6f;
            // Fire, ice, pierce and trail all start switched off; the controller receives
            // references to them below and they have to be turned on for an arrow that uses them.
            fire.SetActive(false);
            var ice = Child(go, "Ice", new Vector3(-point, 0, 0));
            ice.AddComponent<IceTipArt>();
            ice.SetActive(false);
            var pierce = Child(go, "Pierce", new Vector3(-point, 0, 0));
            var pierceFx = pierce.AddComponent<ParticleEffect>();
            pierceFx.look = EffectLook.Pierce;
            pierceFx.loop = true;
            pierce.SetActive(false);
            // A little beyond the nock on the side away from the tip, so the streak starts behind
            // the arrow.
            var streak = Child(go, "Trail", new Vector3(0.1f, 0, 0));
            var trail = streak.AddComponent<ArrowTrail>();
            trail.enabled = false;
            streak.SetActive(false);

            var arrow = go.AddComponent<ArrowController>();
            arrow.timeReset = timeReset;
            arrow.tipLength = ArrowLength;
            // The streak object and the trail component on it are handed over separately, and both
            // start off: the object must be active and the component enabled before a trail can
            // show.
            arrow.particleObj = streak;
            arrow.trailRenderer = trail;
            arrow.effectFireArrow = fire;
            arrow.effectIce = ice;
            arrow.effectPierce = pierceFx;
            // ConfigureCollisions makes the Arrow layer ignore fighters and shields, so the arrow
            // is given the layers it is meant to strike as a separate value.
            arrow.layerPlayerAndArrow = Layers.PlayerAndShield;
            // Mirrors the whole arrow, children included: the tip at local x = -1.7 ends up at
            // +1.7 in the parent's space.
            go.transform.localScale = new Vector3(-1, 1, 1);
            go.SetActive(true);
            return go;
        });
    }

    // ---- Bows ----

    private Prefab BowTemplate(string name, BowData data)
    {
        var look = BowLook.Of(data);
        return new Prefab(name, parent =>
        {
            // Looked up when the recipe runs, not when the template is made, and throws if the
            // name is unknown; BowFile.Load checks that each bow's arrow exists.
            var arrowTemplate = arrows[data.arrow];
            var go = new GameObject(World.Current, name, parent) { layer = Layers.Debris };
            go.SetActive(false);
            var body = go.AddComponent<Rigidbody2D>();
            // The collider below is solid, not a trigger, but with the body unsimulated it touches
            // nothing while the bow is held. Simulation has to be switched on before a dropped bow
            // can fall and land.
            body.simulated = false;
            body.mass = 0.3f;
            var col = go.AddComponent<BoxCollider2D>();
            col.size = new Vector2(0.45f, 2.1f);
            col.offset = new Vector2(0.3f, 0f);
            var bow = go.AddComponent<BowController>();
            bow.ratioPerForce = data.ratioPerForce;
            bow.maxForce = data.maxForce;
            bow.Arrow = arrowTemplate;
            bow.diffYToTrippleArrow = data.diffYToTrippleArrow;
            bow.diffAngleToTrippleArrow = data.diffAngleToTrippleArrow;
            bow.isTrippleArrowTogether = data.isTrippleArrowTogether;
            bow.isDoubleArrowTogether = data.isDoubleArrowTogether;
            bow.isTrippleArrowDiscrete = data.isTrippleArrowDiscrete;
            bow.isDoubleArrowDiscrete = data.isDoubleArrowDiscrete;
            bow.isFireArrow = data.isFireArrow;
            bow.isIceArrow = data.isIceArrow;
            bow.isBombArrow = data.isBombArrow;
            bow.isBindArrow = data.isBindArrow;
            bow.isStunArrow = data.isStunArrow;
            bow.timeFire = data.timeFire;
            bow.timeFreeze = data.timeFreeze;
            var art = go.AddComponent<BowArt>();
            art.look = look;
            // The drawing is tied to this bow's own controller, so two bows from one template
            // share a look but not a state.
            art.bow = bow;
            go.SetActive(true);
            return go;
        });
    }

    // ---- Helmets ----

    private static Prefab HelmetTemplate(string name, HelmetData data) => new(name, parent =>
    {
        var go = new GameObject(World.Current, name, parent) { tag = Tags.Helmet, layer = Layers.Helmet };
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        // Held in place twice over, by the kinematic type and by FreezeAll. Both have to be lifted
        // before a helmet can fall or spin.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        body.mass = 0.2f;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = 0.55f;
        col.offset = new Vector2(0f, 0.12f);
        var art = go.AddComponent<HelmetArt>();
        art.metal = Color.FromHex(data.metal);
        art.trim = Color.FromHex(data.trim);
        art.plume = data.plume;
        art.horns = data.horns;
        // A child of the helmet, raised 0.3 above its origin, so it moves with the helmet; the
        // controller gets the reference below.
        var crash = Child(go, "CrashFx", new Vector3(0, 0.3f, 0)).AddComponent<ParticleEffect>();
        crash.look = EffectLook.Crash;
        crash.duration = 0.45f;
        var helmet = go.AddComponent<HelmetController>();
        helmet.countBlockArrow = data.countBlockArrow;
        helmet.diff = data.diff;
        helmet.crashFx = crash;
        go.SetActive(true);
        return go;
    });

    // ---- Small pieces ----

    private static GameObject DotTemplate(Transform? parent)
    {
        var go = new GameObject(World.Current, "HintFire", parent) { tag = Tags.HintFire };
        Child(go, "Dot", Vector3.Zero).AddComponent<HintDot>();
        return go;
    }

    /// <summary>
    /// Makes a one-object effect template whose duration and size are fixed here. Loop is left at
    /// the component's own default, unlike in Status, where the caller chooses.
    /// </summary>
    private static Prefab Effect(string name, EffectLook look, float duration, float size) => new(name, parent =>
    {
        var go = new GameObject(World.Current, name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.look = look;
        fx.duration = duration;
        fx.size = size;
        return go;
    });

    /// <summary>
    /// An instance method, unlike the other small recipes, because it reads healthBarDiff from the
    /// fighter data as the bar is built.
    /// </summary>
    private GameObject HealthBarTemplate(Transform? parent)
    {
        var go = new GameObject(World.Current, "HealthBar", parent);
        var frame = go.AddComponent<UIImage>();
        frame.size = new Vector2(150, 20);
        frame.color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        frame.roundness = 1f;
        var fill = Child(go, "Fill", Vector3.Zero).AddComponent<UIImage>();
        // The fill is 8 units smaller than the frame both ways, 142 against 150 and 12 against 20,
        // which leaves an even 4-unit border when both are centred.
        fill.size = new Vector2(142, 12);
        fill.color = new Color(0.9f, 0.22f, 0.2f);
        fill.fillMethod = FillMethod.Horizontal;
        // Puts the fill above the frame, which would otherwise have nothing here to order the two.
        fill.sortingOrder = 1;
        go.AddComponent<HealthBarController>().diff = fighterData.healthBarDiff;
        return go;
    }

    // ---- Fighters ----

    /// <summary>
    /// A fighter template of kind <typeparamref name="T"/>: a root whose first child is the fighter
    /// and whose second is the platform it stands on.
    /// </summary>
    public Prefab Fighter<T>(string name, TypeStickMan type, int id) where T : StickManController, new() =>
        new(name, parent => BuildFighter<T>(name, type, id, parent));

    /// <summary>
    /// Builds the whole tree in dependency order: skeleton first, since followers and the ragdoll
    /// refer to it, then the aim pivots, then the fighter component, and only then the hit areas
    /// and shield, whose BodyPart needs the fighter. The root is activated last.
    /// </summary>
    private GameObject BuildFighter<T>(string name, TypeStickMan type, int id, Transform? parent) where T : StickManController, new()
    {
        var w = World.Current;
        var root = new GameObject(w, name, parent);
        root.SetActive(false);
        // Created before the platform because callers find the two by child order.
        var go = new GameObject(w, "StickMan", root.transform);
        var platformGo = new GameObject(w, "Platform", root.transform) { tag = Tags.Ground, layer = Layers.Ground };
        platformGo.AddComponent<PlatformArt>();
        var ground = platformGo.AddComponent<BoxCollider2D>();
        ground.size = new Vector2(3.6f, 0.6f);
        // A box 0.6 high centred at y = -0.3 has its top at y = 0, level with the figure's feet.
        ground.offset = new Vector2(0f, -0.3f);

        SkeletonAnimation? anim = null;
        if (skeleton != null)
        {
            anim = go.AddComponent<SkeletonAnimation>();
            anim.skeletonData = skeleton;
            anim.loop = true;
            anim.AnimationName = "idle";
            anim.sortingLayer = SortingLayers.SkeletonAnimUI;
        }
        go.AddComponent<SkeletonAnimController>().skeletonAnimation = anim;
        go.AddComponent<AudioSource>();
        var ragdoll = go.AddComponent<SkeletonRagdoll2D>();
        ragdoll.skeletonAnimation = anim;
        // The ragdoll's limbs get the Debris layer, so ConfigureCollisions lets them pass through
        // fighters, shields and other loose things.
        ragdoll.colliderLayer = Layers.Debris;

        // Chest holds Centre, and Centre holds both TorsoTarget and ArrowParent, so turning Centre
        // swings the target and the arrow together about the shoulders. Unturned, the target is at
        // (3, 3.42) from the feet.
        var chest = Child(go, "Chest", ChestPosition);
        var centre = Child(chest, "Centre", Vector3.Zero);
        var torsoTarget = Child(centre, "TorsoTarget", new Vector3(AimRadius, 0, 0));
        var arrowParent = Child(centre, "ArrowParent", Vector3.Zero);
        var bowParent = Follower(go, anim, "BowParent", "hand_l", Vector2.Zero, 0f);
        // Uses the same bone, distance and turn as the head hit area below, so whatever is worn
        // here stays over the circle that takes head hits. Change the two together.
        var headParent = Follower(go, anim, "HeadParent", "head", new Vector2(0.46f, 0f), -90f);

        var fighter = go.AddComponent<T>();
        fighter.ID = id;
        fighter.typeStickMan = type;
        fighter.speed = fighterData.speed;
        fighter.maxMoveDistance = fighterData.maxMoveDistance;
        fighter.boneName = "aim";
        fighter.chest = chest.transform;
        fighter.centre = centre.transform;
        fighter.torso_target = torsoTarget.transform;
        fighter.arrowParent = arrowParent.transform;
        fighter.bowParent = bowParent.transform;
        fighter.headParent = headParent.transform;
        fighter.platform = platformGo.transform;

        // The head's object is named with Tags.Head but tagged StickMan like the other areas; what
        // sets it apart is its name and its TypeBodyPart.
        HitArea<CircleCollider2D>(go, anim, fighter, Tags.Head, TypeBodyPart.Head, "head", new Vector2(0.46f, 0f),
            c => c.radius = 0.5f);
        HitArea<CapsuleCollider2D>(go, anim, fighter, "Body", TypeBodyPart.Body, "torso", new Vector2(0.72f, 0f),
            c => c.size = new Vector2(0.75f, 1.75f));
        // Legs report as Body, so only the head is a separate part. The negative distance puts the
        // capsule on the opposite side of the hip bone's origin from the way the bone points.
        HitArea<CapsuleCollider2D>(go, anim, fighter, "Legs", TypeBodyPart.Body, "hip", new Vector2(-1.0f, 0f),
            c => c.size = new Vector2(0.95f, 2.1f));

        var shield = Child(go, "Shield", new Vector3(0, 2.3f, 0));
        shield.tag = Tags.Shield;
        shield.layer = Layers.Shield;
        var spark = Child(shield, "Spark", Vector3.Zero).AddComponent<ParticleEffect>();
        spark.look = EffectLook.Spark;
        spark.duration = 0.35f;
        shield.AddComponent<ShieldArt>();
        var shieldCol = shield.AddComponent<CircleCollider2D>();
        shieldCol.isTrigger = true;
        // Centred 2.3 above the feet with radius 2.1, the circle covers heights from 0.2 to 4.4.
        shieldCol.radius = 2.1f;
        var shieldPart = shield.AddComponent<BodyPart>();
        // Links the shield back to its owner, as for the hit areas. No typeBodyPart is set, so it
        // keeps the default value.
        shieldPart.stickMan = fighter;
        // Switched off with its Spark child, which cannot show until the shield is turned on.
        shield.SetActive(false);
        fighter.effectShield = shield;

        var freeze = Child(go, "Freeze", new Vector3(0, -0.1f, 0));
        freeze.AddComponent<FreezeArt>();
        freeze.SetActive(false);
        fighter.effectFreeze = freeze;
        var bind = Child(go, "Bind", new Vector3(0, 0.2f, 0));
        bind.AddComponent<BindArt>();
        bind.SetActive(false);
        fighter.effectBind = bind;
        fighter.effectSmallFire = Status(go, "SmallFire", EffectLook.SmallFire, new Vector3(0, 2.4f, 0), true, 1.2f);
        fighter.effectDeadFire = Status(go, "DeadFire", EffectLook.DeadFire, new Vector3(0, 1.2f, 0), true, 1.6f);
        // The only status effect here that does not loop: it plays for 1.4 and ends, while the
        // fires and the stun repeat until stopped.
        fighter.effectHeal = Status(go, "Heal", EffectLook.Heal, new Vector3(0, 1f, 0), false, 1.4f);
        fighter.effectStun = Status(go, "Stun", EffectLook.Stun, new Vector3(0, 4.95f, 0), true, 1f);

        // Comes after all wiring, so the fighter's components go live with every reference above
        // already set.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Makes a child that tracks a named bone. The child starts at the parent's origin because
    /// BoneFollower is what places it, by the distance along the bone and the added rotation. With
    /// no skeleton, anim is null and the follower has nothing to track.
    /// </summary>
    private static GameObject Follower(GameObject go, SkeletonAnimation? anim, string name, string bone, Vector2 along, float offset)
    {
        var child = Child(go, name, Vector3.Zero);
        var f = child.AddComponent<BoneFollower>();
        f.skeletonAnimation = anim;
        f.boneName = bone;
        f.along = along;
        f.rotationOffset = offset;
        return child;
    }

    /// <summary>
    /// Makes one trigger area that follows a bone and reports to the fighter through BodyPart. The
    /// collider type is generic, so its size is set by the shape callback, which runs once the
    /// collider exists.
    /// </summary>
    private static void HitArea<TCollider>(GameObject go, SkeletonAnimation? anim, StickManController fighter, string name,
        TypeBodyPart part, string bone, Vector2 along, Action<TCollider> shape) where TCollider : Collider2D, new()
    {
        // The quarter turn lays the area's local y along the bone, so a capsule's height follows
        // the limb. The torso's, 1.75 high and centred at 0.72, reaches from about -0.16 to 1.6
        // along its bone.
        var area = Follower(go, anim, name, bone, along, -90f);
        area.tag = Tags.StickMan;
        area.layer = Layers.StickMan;
        var col = area.AddComponent<TCollider>();
        col.isTrigger = true;
        shape(col);
        var bodyPart = area.AddComponent<BodyPart>();
        bodyPart.stickMan = fighter;
        bodyPart.typeBodyPart = part;
    }

    /// <summary>
    /// Returns the effect component, not its object, and leaves the object inactive, so whoever
    /// plays the effect must activate its GameObject first.
    /// </summary>
    private static ParticleEffect Status(GameObject go, string name, EffectLook look, Vector3 at, bool loop, float duration)
    {
        var child = Child(go, name, at);
        var fx = child.AddComponent<ParticleEffect>();
        fx.look = look;
        fx.loop = loop;
        fx.duration = duration;
        child.SetActive(false);
        return fx;
    }

    /// <summary>
    /// Takes the world from the parent rather than World.Current, so a child is always in the same
    /// world as its parent. The position is relative to the parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var c = new GameObject(parent.world, name, parent.transform);
        c.transform.localPosition = localPosition;
        return c;
    }
}
