/*
 * Turns a fighter's game events into skeleton animations that replace one another on a single
 * track. Aiming, binding, jumping and dying each start a clip, and a random idle takes over on
 * reset. Every request does nothing while the skeleton is missing or not valid. StickManController
 * drives the freeze and death clips and reads the aiming state to decide whether its aim pose
 * still applies.
 */
using System.Collections;
using Fletchwood.Core;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;

namespace Fletchwood.Fighters;

/// <summary>Plays a fighter's named animations on track 0.</summary>
public sealed class SkeletonAnimController : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public StickManController? stickMan;
    public Coroutine? co;

    private const string Attack = "attack";
    private const string Idle = "idle";
    private const string Idle2 = "idle2";

    protected override void Awake()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
    }

    protected override void Start()
    {
        stickMan = GetComponent<StickManController>();
    }

    private AnimationState? State => skeletonAnimation is { valid: true } s ? s.state : null;

    /// <summary>The aim pose must snap in, or the first frames of a draw would blend from idle.</summary>
    public void OnAim()
    {
        var entry = State?.SetAnimation(0, Attack, false);
        if (entry == null) return;
        entry.AttachmentThreshold = 1f;
        entry.MixDuration = 0f;
    }

    /// <summary>
    /// A draw of 0 gives the first idle, anything else the second; either one loops until another
    /// call replaces it.
    /// </summary>
    public void OnReset() => State?.SetAnimation(0, Rng.Range(0, 2) == 0 ? Idle : Idle2, true);

    /// <summary>A cancelled draw falls back to plain idle.</summary>
    public void ResetAnim()
    {
        if (skeletonAnimation is not { valid: true } s) return;
        s.loop = true;
        s.AnimationName = Idle;
    }

    public void OnBind() => State?.SetAnimation(0, StateAnimation.cold_embrace.ToAnimationName(), false);

    public void OnDie() => State?.SetAnimation(0, StateAnimation.die.ToAnimationName(), false);

    public void OnJump()
    {
        var s = State;
        if (s == null) return;
        s.SetAnimation(0, StateAnimation.start_jump.ToAnimationName(), false);
        // Queued behind the take-off clip on the same track, so it follows that clip instead of
        // cutting it off.
        s.AddAnimation(0, StateAnimation.jump_idle.ToAnimationName(), false, 0f);
    }

    public void OnEndJunp()
    {
        if (State == null) return;
        State.SetAnimation(0, StateAnimation.end_jump.ToAnimationName(), false);
        // Only one landing may be pending: two would flip a player twice, leaving it facing the
        // old way.
        if (co != null) StopCoroutine(co);
        co = StartCoroutine(Landing());
    }

    private IEnumerator Landing()
    {
        var animations = skeletonAnimation!.skeletonData!.Animations;
        // The enum value doubles as an index into the skeleton's animation list, so the enum's
        // order must match the exported data.
        yield return new WaitForSeconds(animations[(int)StateAnimation.end_jump].Duration);
        OnReset();
        // Covers a landing that begins before Start has filled the field.
        var fighter = stickMan ?? GetComponent<StickManController>();
        if (fighter is { typeStickMan: TypeStickMan.Player })
        {
            skeletonAnimation.flipX = !skeletonAnimation.flipX;
            fighter.OnEndJump(fighter.transform.position);
        }
    }

    public void SetSkinAndWeapon(string idSkin)
    {
        if (skeletonAnimation is not { valid: true } s) return;
        s.skeleton.SetSkin(idSkin);
        s.skeleton.SetSlotsToSetupPose();
        s.Refresh();
    }

    /// <summary>Whether the figure is in its aim animation, the only one the aim pose applies to.</summary>
    public bool IsAiming => State?.GetCurrent(0)?.Animation.Name == Attack;
}
