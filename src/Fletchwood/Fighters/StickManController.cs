using System.Collections;
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Fighters;

/// <summary>
/// Every archer in the arena: health and its bar, status effects from special arrows, item
/// effects, explosion damage and the fall of death. The kinds (hero, creep, boss) decide what a
/// hit means to them through the virtual operations.
/// </summary>
public class StickManController : Component
{
    public int ID;
    public bool isLeftPlayer;
    public DirectionFire directionFire;
    public TypeStickMan typeStickMan;
    public Transform? headParent;
    public GameObject? helmet;
    public Transform? platform;
    public float speed;
    public float hp;
    public float damage;
    public float maxMoveDistance;
    public GameObject? effectFreeze;
    public GameObject? effectBind;
    public ParticleEffect? effectSmallFire;
    public ParticleEffect? effectDeadFire;
    public ParticleEffect? effectHeal;
    public ParticleEffect? effectStun;
    public GameObject? effectShield;
    public string boneName = "aim";
    public Bone? bone;
    public Transform? chest;
    public Transform? torso_target;
    public Transform? arrowParent;
    public Transform? bowParent;
    public Transform? centre;
    public bool isMove;
    public bool isDie;
    public bool isShield;
    public bool isFreeze;
    public bool isStun;
    public bool canFire;
    public float curHp;
    public UIImage? healthBar;
    public SkeletonAnimController? skeletonAnimController;
    public BowController? bow;
    public float radiusBowRotate;
    public Vector3 dirMove;
    public Vector3 startPos;
    public SkeletonRagdoll2D? ragdoll;
    public AudioSource? audioSource;
    public Coroutine? effectItem;
    public Coroutine? effectArrow;
    public Coroutine? animHeathBar;

    private static readonly WaitForSeconds HealthBarStep = new(0.02f);
    private const float HealthBarDrop = 0.1f;
    private const float HealOthers = 5f;
    private const float RagdollImpulse = 20f;

    private Action? endArrowEffect;
    private bool isAimPose;
    private SkeletonAnimation? skeletonAnimation;

    protected override void Awake()
    {
        skeletonAnimController = GetComponent<SkeletonAnimController>();
        ragdoll = GetComponent<SkeletonRagdoll2D>();
        audioSource = GetComponent<AudioSource>();
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation != null) skeletonAnimation.UpdateLocal += ApplyAimPose;
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null) skeletonAnimation.UpdateLocal -= ApplyAimPose;
    }

    protected override void Start()
    {
        if (skeletonAnimation is { valid: true } s) bone = s.skeleton.FindBone(boneName);
        dirMove = Vector3.UnitY;
        canFire = true;
        OnStart();
        if (chest != null && torso_target != null)
            radiusBowRotate = Vector3.Distance(chest.position, torso_target.position);
    }

    public virtual void OnStart()
    {
        curHp = hp;
        startPos = transform.position;
    }

    // ---- Kind-specific reactions ----

    public virtual void GetHit(float damage, bool isHeadShot, ParticleEffect? effectBody, ParticleEffect? effectHead,
        Vector2 velocity, float angle) { }

    public virtual void CaculateBonus(bool isHeadShot) { }

    public virtual IEnumerator DestroyGameObject()
    {
        yield break;
    }

    public virtual void GetFireArrow(float timeDie)
    {
        Play(effectSmallFire);
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.fireGrowSmall);
    }

    public void GetBomb(float damage)
    {
        curHp -= damage;
        SetHealthBar(true);
        if (curHp <= 0 && !isDie)
        {
            OnDie(Vector2.Zero, false);
            CaculateBonus(false);
        }
    }

    /// <summary>The hero lets go of its drag when its bow is re-armed; other kinds have none.</summary>
    public virtual void OnBowRenock() { }

    /// <summary>The hero's landing hook after a jump; other kinds do nothing.</summary>
    public virtual void OnEndJump(Vector3 position) { }

    // ---- Drift ----

    /// <summary>One frame of the up-and-down platform drift inside the band around the camera.</summary>
    public void Drift()
    {
        if (!isMove || isDie) return;
        float cy = Camera.main?.transform.position.Y ?? 0f;
        float y = transform.position.Y;
        if (y <= cy - maxMoveDistance) dirMove = Vector3.UnitY;
        else if (y >= cy + maxMoveDistance) dirMove = -Vector3.UnitY;
        transform.position += dirMove * speed * Time.deltaTime;
    }

    // ---- Health bar ----

    public void SetHealthBar(bool isRunAnim)
    {
        if (healthBar == null) return;
        if (!isRunAnim)
        {
            healthBar.fillAmount = HealthFraction;
            return;
        }
        StopCoroutine(animHeathBar);
        animHeathBar = StartCoroutine(DrainHealthBar(healthBar));
    }

    private float HealthFraction => hp > 0 ? curHp / hp : 0f;

    private IEnumerator DrainHealthBar(UIImage bar)
    {
        while (bar.fillAmount > HealthFraction)
        {
            bar.fillAmount = MathF.Max(bar.fillAmount - HealthBarDrop, HealthFraction);
            yield return HealthBarStep;
        }
        animHeathBar = null;
    }

    // ---- Status effects from special arrows ----

    public void GetIceArrow(float timeFreeze)
    {
        ReplaceArrowEffect(EndIce);
        isFreeze = true;
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.ice);
        effectFreeze?.SetActive(true);
        skeletonAnimController?.OnBind();
        effectArrow = StartCoroutine(AfterSeconds(timeFreeze));
    }

    public void GetBindArrow(float timeFreeze)
    {
        ReplaceArrowEffect(EndBind);
        isFreeze = true;
        effectBind?.SetActive(true);
        skeletonAnimController?.OnBind();
        effectArrow = StartCoroutine(AfterSeconds(timeFreeze));
    }

    public void GetStunArrow(float timeFreeze)
    {
        ReplaceArrowEffect(EndStun);
        isStun = true;
        Play(effectStun);
        effectArrow = StartCoroutine(AfterSeconds(timeFreeze));
    }

    /// <summary>
    /// Puts a routine into the one status slot that ice, bind, stun and burns share. The effect that
    /// held the slot is ended on the spot, so it never keeps its flag or visual without a timer.
    /// </summary>
    protected void ReplaceArrowEffect(Action end)
    {
        if (effectArrow != null)
        {
            StopCoroutine(effectArrow);
            effectArrow = null;
            var previous = endArrowEffect;
            endArrowEffect = null;
            previous?.Invoke();
        }
        endArrowEffect = end;
    }

    /// <summary>Starts a burn (or any status routine) in the shared slot, ending what ran there.</summary>
    protected Coroutine StartArrowEffect(IEnumerator routine, Action end)
    {
        ReplaceArrowEffect(end);
        effectArrow = StartCoroutine(Finishing(routine));
        return effectArrow;
    }

    private IEnumerator Finishing(IEnumerator routine)
    {
        yield return routine;
        FinishArrowEffect();
    }

    private IEnumerator AfterSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        FinishArrowEffect();
    }

    private void FinishArrowEffect()
    {
        var end = endArrowEffect;
        endArrowEffect = null;
        effectArrow = null;
        end?.Invoke();
    }

    private void EndIce()
    {
        isFreeze = false;
        effectFreeze?.SetActive(false);
        if (!isDie) skeletonAnimController?.OnReset();
    }

    private void EndBind()
    {
        isFreeze = false;
        effectBind?.SetActive(false);
        if (!isDie) skeletonAnimController?.OnReset();
    }

    private void EndStun()
    {
        isStun = false;
        if (effectStun == null) return;
        effectStun.Stop();
        effectStun.gameObject.SetActive(false);
    }

    // ---- Items ----

    public void GetShieldItem(float timeActive, bool isRevive)
    {
        if (isDie) return;
        isShield = true;
        effectShield?.SetActive(true);
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.useShield);
        StopCoroutine(effectItem);
        effectItem = StartCoroutine(ShieldTimer(timeActive));
    }

    private IEnumerator ShieldTimer(float timeActive)
    {
        yield return new WaitForSeconds(timeActive);
        isShield = false;
        effectShield?.SetActive(false);
        effectItem = null;
    }

    public void GetHealItem(bool isRevive)
    {
        if (isDie) return;
        curHp = typeStickMan == TypeStickMan.Player ? hp : Math.Clamp(curHp + HealOthers, curHp, hp);
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.heal);
        SetHealthBar(false);
        Play(effectHeal);
    }

    /// <summary>Shows an effect and plays it from the start, when the fighter has one.</summary>
    protected static void Play(ParticleEffect? effect)
    {
        if (effect == null) return;
        effect.gameObject.SetActive(true);
        effect.Play();
    }

    /// <summary>Puts out the small flames of a burn.</summary>
    protected void StopSmallFire()
    {
        if (effectSmallFire == null) return;
        effectSmallFire.Stop();
        effectSmallFire.gameObject.SetActive(false);
    }

    public void GetPierceItem()
    {
        if (!isDie && bow != null)
        {
            Pierce(bow.currentArrow);
            Pierce(bow.currentArrow1);
            Pierce(bow.currentArrow2);
        }
        SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.xuyenGiap);
    }

    private static void Pierce(GameObject? arrow) => arrow?.GetComponent<ArrowController>()?.OnAddPierce();

    // ---- Death ----

    public void OnDie(Vector2 velocity, bool isHeadshot)
    {
        isDie = true;
        isAimPose = false;
        if (isFreeze)
        {
            isFreeze = false;
            effectBind?.SetActive(false);
            effectFreeze?.SetActive(false);
        }
        skeletonAnimController?.OnDie();
        if (bow != null && bow.isActiveAndEnabled) bow.StartCoroutine(bow.ReleaseBow());
        StartCoroutine(Impact(velocity));
    }

    private IEnumerator Impact(Vector2 velocity)
    {
        yield return WaitForEndOfFrame.Instance;
        if (ragdoll != null)
        {
            ragdoll.Apply();
            ragdoll.RootRigidbody?.AddForce(velocity * RagdollImpulse, ForceMode2D.Impulse);
        }
        if (helmet != null && !helmet.isDestroyed)
        {
            helmet.transform.SetParent(transform.Parent, true);
            var body = helmet.GetComponent<Rigidbody2D>();
            if (body != null) HelmetController.Loosen(body, velocity);
        }
    }

    /// <summary>
    /// Hands back what the pool lent the fighter before it is removed: the bow with the arrows on it
    /// or dropped with it, and the arrows stuck in the figure, its platform or its helmet.
    /// </summary>
    public void ReturnPooled()
    {
        bow?.OnEndGame();
        var stuck = StuckScratch;
        (transform.Parent?.gameObject ?? gameObject).GetComponentsInChildren(stuck, includeInactive: true);
        foreach (var arrow in stuck)
            if (arrow.isReset) arrow.ReturnToPool();
        stuck.Clear();
    }

    // Shared by every death (all on the main thread), so clearing a fighter allocates nothing.
    private static readonly List<ArrowController> StuckScratch = new();

    // ---- Aim pose ----

    /// <summary>Turns the aim pivot to the angle; the skeleton's aim bone follows it until the draw ends.</summary>
    public void SetAimPose(float angleDegrees)
    {
        if (centre != null) centre.localRotation = angleDegrees;
        isAimPose = true;
    }

    // The animation poses the bones every frame, so the aim goes on top of it here, before the
    // world values are computed; outside a draw the pivot and the bone return to rest.
    private void ApplyAimPose(SkeletonAnimation s)
    {
        if (bone == null) return;
        bool aiming = isAimPose && !isDie && skeletonAnimController is { IsAiming: true };
        if (!aiming)
        {
            isAimPose = false;
            if (centre != null && !isDie) centre.localRotation = directionFire == DirectionFire.Left ? 180f : 0f;
            bone.X = bone.Data.X;
            bone.Y = bone.Data.Y;
            return;
        }
        if (torso_target == null) return;
        // The bone's parent space carries the skeleton's flip, which mirrors x as a flipped figure needs.
        var local = bone.WorldToLocal(s.WorldToSkeleton(torso_target.position));
        bone.X = local.X;
        bone.Y = local.Y;
    }
}
