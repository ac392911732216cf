using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.UI;

namespace Fletchwood.Archery;

/// <summary>
/// An arrow: nocked on a bow, flown in fixed steps under the game's gravity, and on striking
/// something it applies the hit rules by what it struck, then sticks there or goes back to the pool.
/// </summary>
public sealed class ArrowController : Component
{
    public GameObject? particleObj;
    public int ID;
    /// <summary>A second team the arrow spares: the rain's arrows (team 0) spare the hero's side.</summary>
    public int allyID;
    public bool isFly;
    public bool isFree;
    public float damage;
    public float curTime;
    public float timeReset = 3f;
    public bool isReset;
    public bool isIceArrow;
    public bool isBindArrow;
    public bool isFireArrow;
    public bool isBombArrow;
    public bool isStun;
    public float timeFreeze;
    public float timeFire;
    public bool isPierce;
    public bool isRainChild;
    public int countCollider;
    public float verticalSpeed;
    public float horizontalSpeed;
    public Rigidbody2D? rigid;
    public ArrowTrail? trailRenderer;
    public GameObject? effectFireArrow;
    public GameObject? effectIce;
    public ParticleEffect? effectBloodBody;
    public ParticleEffect? effectBloodHead;
    public ParticleEffect? effectExplosion;
    public ParticleEffect? effectPierce;
    public int layerPlayerAndArrow = Layers.PlayerAndShield;

    /// <summary>How far ahead of the arrow's position its point is, along the flight.</summary>
    public float tipLength = 0.9f;
    /// <summary>
    /// The bow this arrow sits on, or fell with when its archer died; none once it is shot. A bow
    /// hands back only arrows that are still its own, never one the pool has since lent to another.
    /// </summary>
    public BowController? heldBy;

    private const float ExplosionRadius = 4f;
    private const float HelmetPush = 10f;
    private static readonly Vector3 FacingRight = new(-1f, 1f, 1f);

    private Collider2D? ownCollider;
    private Renderer? sprite;
    private AudioSource? audioSource;
    private readonly List<RaycastHit2D> hits = new();
    // Colliders the arrow is passing through: a piercing arrow strikes each once, as it enters.
    private HashSet<Collider2D> inside = new();
    private HashSet<Collider2D> insideNow = new();

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody2D>();
        ownCollider = GetComponent<Collider2D>();
        audioSource = GetComponent<AudioSource>();
        sprite = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Renderer>() : null;
    }

    public Vector2 velocity => new(horizontalSpeed, verticalSpeed);

    // ---- Life on the bow ----

    // An arrow is enabled when the pool lends it. Its kind is forgotten here rather than when it is
    // nocked, because the rain gives its arrows their kind before it loads them.
    protected override void OnEnable()
    {
        isFireArrow = isIceArrow = isBombArrow = isBindArrow = isStun = false;
        effectFireArrow?.SetActive(false);
        effectIce?.SetActive(false);
    }

    public void OnPreStart(int ID)
    {
        if (rigid != null)
        {
            rigid.simulated = false;
            rigid.bodyType = RigidbodyType2D.Kinematic;
        }
        if (ownCollider != null) ownCollider.isTrigger = true;
        SetSorting(SortingLayers.BowAndArrow, 0);
        isPierce = false;
        this.ID = ID;
        allyID = ID;
        effectPierce?.gameObject.SetActive(false);
        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.enabled = false;
        }
        isFly = false;
        countCollider = 0;
        verticalSpeed = horizontalSpeed = 0f;
        isReset = false;
        curTime = 0f;
        transform.localScale = FacingRight;
        particleObj?.SetActive(false);

        isFree = isRainChild = false;
        if (effectExplosion != null) GameObject.Destroy(effectExplosion.gameObject);
        effectExplosion = null;
        inside.Clear();
        heldBy = null;
    }

    public void OnStart(float damage, float timeFire, float timeFreeze, bool isRainChild)
    {
        this.damage = damage;
        this.timeFire = timeFire;
        this.timeFreeze = timeFreeze;
        this.isRainChild = isRainChild;
        transform.SetParent(null, true);
        transform.localScale = horizontalSpeed > 0 ? FacingRight : Vector3.One;
        FaceVelocity();
        isFly = true;
        if (rigid != null) rigid.simulated = true;
        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.enabled = true;
        }
        particleObj?.SetActive(true);
        inside.Clear();
        heldBy = null;
    }

    /// <summary>
    /// The arrow takes one kind from its bow, in this order of precedence: fire, ice, bomb, bind,
    /// stun. The bow's arrows and the rain's both get theirs here.
    /// </summary>
    public void TakeKind(bool isFire, bool isIce, bool isBomb, bool isBind, bool isStun)
    {
        if (isFire) { isFireArrow = true; OnAddItem(); }
        else if (isIce) { isIceArrow = true; OnAddItem(); }
        else if (isBomb) { isBombArrow = true; OnAddItem(); }
        else if (isBind) isBindArrow = true;
        else if (isStun) this.isStun = true;
    }

    public void OnAddItem()
    {
        if (isFireArrow)
        {
            effectFireArrow?.SetActive(true);
            effectFireArrow?.GetComponent<ParticleEffect>()?.Play();
        }
        else if (isIceArrow) effectIce?.SetActive(true);
    }

    public void OnAddPierce()
    {
        isPierce = true;
        if (effectPierce == null) return;
        effectPierce.gameObject.SetActive(true);
        effectPierce.Play();
    }

    /// <summary>Falls with a dead archer's bow: a solid body now, so it lands.</summary>
    public void OnDrop()
    {
        transform.SetParent(null, true);
        if (ownCollider != null) ownCollider.isTrigger = false;
        if (rigid == null) return;
        rigid.bodyType = RigidbodyType2D.Dynamic;
        rigid.simulated = true;
    }

    // ---- Flight ----

    protected override void FixedUpdate()
    {
        if (IsOutOfArena())
        {
            isFly = false;
            world.Pool.Recycle(gameObject);
            return;
        }
        float dt = world.Time.fixedDeltaTime;
        if (isFly) Fly(dt);
        if (isReset && gameObject.activeInHierarchy)
        {
            curTime += dt;
            if (curTime > timeReset) ReturnToPool();
        }
    }

    private bool IsOutOfArena()
    {
        var manager = Manager.instance;
        var cam = Camera.main;
        if (manager == null || cam == null) return false;
        var p = transform.position;
        var c = cam.transform.position;
        return MathF.Abs(p.X - c.X) > 2f * manager.width || MathF.Abs(p.Y - c.Y) > 4f * manager.height;
    }

    private void Fly(float dt)
    {
        transform.SetParent(null, true);
        var from = transform.position;
        var v = velocity;
        var to = from + new Vector3(v * dt, 0f);
        transform.position = to;
        if (!isRainChild) verticalSpeed -= (GameController.instance?.gravity ?? 0f) * dt;
        Strike(from, to, v);
    }

    // The point travels the same straight segment the arrow just moved along; what it meets is
    // struck in path order until something stops the arrow.
    private void Strike(Vector3 from, Vector3 to, Vector2 v)
    {
        if (v.LengthSquared() < 1e-12f) return;
        var tip = Vector2.Normalize(v) * tipLength;
        var a = new Vector2(from.X, from.Y) + tip;
        var b = new Vector2(to.X, to.Y) + tip;
        hits.Clear();
        Physics2D.SweepSegment(a, b, Layers.ArrowHits, hits);
        insideNow.Clear();
        foreach (var hit in hits)
        {
            var c = hit.collider;
            if (c == ownCollider || c.gameObject == gameObject) continue;
            insideNow.Add(c);
            if (inside.Contains(c)) continue;
            Hit(c, hit.point - tip);
            if (!isFly || !gameObject.activeInHierarchy) break;
        }
        // This step's set becomes the last one; copying it would box an enumerator each step an arrow is inside something.
        (inside, insideNow) = (insideNow, inside);
    }

    protected override void LateUpdate()
    {
        if (isFly) FaceVelocity();
    }

    private void FaceVelocity()
    {
        if (horizontalSpeed == 0f && verticalSpeed == 0f) return;
        float angle = MathF.Atan2(verticalSpeed, horizontalSpeed) * (180f / MathF.PI);
        transform.rotation = horizontalSpeed < 0f ? angle + 180f : angle;
    }

    // ---- Hits ----

    private bool IsOwnSide(int team) => team == ID || team == allyID;

    /// <summary>The hit rules for one collider met in flight; <paramref name="stickAt"/> is where the arrow would rest.</summary>
    private void Hit(Collider2D c, Vector2 stickAt)
    {
        if (countCollider == 0 && c.CompareTag(Tags.StickMan))
        {
            HitFighter(c, stickAt);
            return;
        }
        if (c.CompareTag(Tags.Arrow))
        {
            var other = c.GetComponent<ArrowController>();
            if (other != null && !IsOwnSide(other.ID))
            {
                if (isBombArrow) AffectBombArrow();
                return;
            }
        }
        if (c.CompareTag(Tags.Ground))
        {
            if (isPierce) countCollider = 0;
            else
            {
                if (isFly) SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.trungGo);
                Stick(c, stickAt);
            }
            HideKindVisual();
            if (isBombArrow) AffectBombArrow();
            return;
        }
        if (c.CompareTag(Tags.Shield))
        {
            HitShield(c);
            return;
        }
        if (c.CompareTag(Tags.Helmet)) HitHelmet(c, stickAt);
    }

    private void HitFighter(Collider2D c, Vector2 stickAt)
    {
        var fighter = c.GetComponent<BodyPart>()?.stickMan;
        if (fighter == null || IsOwnSide(fighter.ID)) return;
        if (!isPierce) Stick(c, stickAt);
        HideKindVisual();
        if (!fighter.isDie)
        {
            bool head = c.gameObject.name == Tags.Head;
            if (head)
            {
                effectBloodHead = TakeBlood(effectBloodHead, GameController.instance?.effectBloodHead);
                if (effectBloodHead != null)
                {
                    var t = effectBloodHead.transform;
                    t.SetParent(c.transform, true);
                    var centre = c.bounds.center;
                    t.position = new Vector3(centre, t.position.Z);
                }
            }
            else
            {
                effectBloodBody = TakeBlood(effectBloodBody, GameController.instance?.effectBloodBody);
                if (effectBloodBody != null)
                {
                    var at = sprite != null ? sprite.transform.position : transform.position;
                    effectBloodBody.transform.position = at;
                }
            }
            fighter.GetHit(isPierce ? damage * 2f : damage, head, effectBloodBody, effectBloodHead, velocity,
                transform.rotation);
            if (head) ShakeCamera.instance?.OnHeadshot(velocity);
            if (!fighter.isDie)
            {
                if (isFireArrow) fighter.GetFireArrow(damage);
                else if (isIceArrow) fighter.GetIceArrow(timeFreeze);
                else if (isBindArrow) fighter.GetBindArrow(timeFreeze);
                else if (isStun) fighter.GetStunArrow(timeFreeze);
            }
        }
        if (isBombArrow) AffectBombArrow();
    }

    private void HitShield(Collider2D c)
    {
        var owner = c.GetComponent<BodyPart>()?.stickMan;
        if (owner != null && IsOwnSide(owner.ID)) return;
        countCollider = 1;
        if (isPierce) return;
        var p = transform.position;
        var s = c.transform.position;
        float phi = MathF.Atan2(p.Y - s.Y, p.X - s.X);
        if (c.transform.childCount > 0 && c.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>() is { } spark)
        {
            // The effect's rotation is in degrees, counter-clockwise: the sparks fly back at the arrow.
            spark.startRotation = phi * (180f / MathF.PI);
            spark.Play();
        }
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.attackShield);
        isFly = false;
        world.Pool.Recycle(gameObject);
    }

    private void HitHelmet(Collider2D c, Vector2 stickAt)
    {
        var helmet = c.GetComponent<HelmetController>();
        if (helmet?.stickMan != null && IsOwnSide(helmet.stickMan.ID)) return;
        if (!isPierce) Stick(c, stickAt);
        HideKindVisual();
        if (isBombArrow) AffectBombArrow();
        if (helmet == null) return;
        if (helmet.countBlockArrow > 0)
        {
            helmet.countBlockArrow--;
            helmet.crashFx?.Play();
        }
        else
        {
            if (helmet.stickMan != null && helmet.stickMan.helmet == helmet.gameObject) helmet.stickMan.helmet = null;
            helmet.KnockOff(velocity * HelmetPush);
        }
    }

    private void Stick(Collider2D c, Vector2 at)
    {
        if (trailRenderer != null) trailRenderer.enabled = false;
        countCollider = 1;
        isReset = true;
        if (rigid != null) rigid.simulated = false;
        isFly = false;
        SetSorting(SortingLayers.SkeletonAnimUI, -1);
        transform.position = new Vector3(at, transform.position.Z);
        transform.SetParent(c.transform, true);
    }

    private void HideKindVisual()
    {
        if (isFireArrow) effectFireArrow?.SetActive(false);
        else if (isIceArrow) effectIce?.SetActive(false);
    }

    private ParticleEffect? TakeBlood(ParticleEffect? current, Prefab? template)
    {
        if (current != null && !current.isDestroyed && world.Pool.IsSpawned(current.gameObject)) return current;
        if (template == null) return null;
        return world.Pool.Spawn(template, transform).GetComponent<ParticleEffect>();
    }

    /// <summary>Back to the pool with its blood effects, as a stuck arrow goes once its time is up.</summary>
    public void ReturnToPool()
    {
        isFly = false;
        RecycleBlood();
        world.Pool.Recycle(gameObject);
    }

    private void RecycleBlood()
    {
        if (effectBloodBody != null) world.Pool.Recycle(effectBloodBody.gameObject);
        if (effectBloodHead != null) world.Pool.Recycle(effectBloodHead.gameObject);
        effectBloodBody = effectBloodHead = null;
    }

    public void AffectBombArrow()
    {
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.arrowExplosion);
        ShakeCamera.instance?.OnExplosion(velocity);
        var p = transform.position;
        var found = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), ExplosionRadius, layerPlayerAndArrow, ownCollider);
        if (GameController.instance?.effectExplosionArrow is { } template)
        {
            var fx = template.Instantiate(transform);
            fx.transform.localPosition = Vector3.Zero;
            effectExplosion = fx.GetComponent<ParticleEffect>();
            if (effectExplosion != null)
            {
                effectExplosion.destroyOnFinish = true;
                effectExplosion.Play();
            }
        }
        if (found == null || found.CompareTag(Tags.Shield)) return;
        if (found.GetComponent<BodyPart>()?.stickMan is { isDie: false } fighter) fighter.GetBomb(damage);
    }

    private void SetSorting(int layer, int order)
    {
        if (sprite == null) return;
        sprite.sortingLayer = layer;
        sprite.sortingOrder = order;
    }
}
