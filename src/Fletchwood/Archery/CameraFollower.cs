using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.Archery;

/// <summary>
/// Glides the camera up after the hero's climb and lets play go on once it has arrived. It sits on
/// the camera itself: the camera is its own rig.
/// </summary>
public sealed class CameraFollower : Component
{
    /// <summary>The glide's end and the resume are this long apart, so the view has settled first.</summary>
    public const float ResumeAfterGlide = 0.2f;

    public static CameraFollower? instance => SingletonSlot<CameraFollower>.Current;

    public float timeTween = 1f;
    public Transform? cam;
    public TweenPosition? tweenPos;

    private Coroutine? endRoutine;

    /// <summary>A glide is under way and play has not resumed yet.</summary>
    public bool isGliding => endRoutine != null;

    protected override void OnCreated() => SingletonSlot<CameraFollower>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<CameraFollower>.Release(this);

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        cam ??= transform;
        tweenPos ??= GetComponent<TweenPosition>() ?? gameObject.AddComponent<TweenPosition>();
    }

    /// <summary>Follows the hero up to <paramref name="target"/>; play resumes at once when that is not above the camera.</summary>
    public void Follow(Vector3 target)
    {
        FindParts();
        var manager = Manager.instance;
        float y = target.Y + (manager?.diffYFromCam ?? 0f);
        if (y > cam!.position.Y)
        {
            if (manager?.player is { } hero) hero.canFire = false;
            Move(new Vector3(0f, y, cam.localPosition.Z), transform.localPosition);
            return;
        }
        manager?.OnResumeGame();
    }

    public void Move(Vector3 target, Vector3 origin)
    {
        FindParts();
        // The kick pulls toward the centre of the arena, which would drag a raised camera back down.
        if (GetComponent<ShakeCamera>() is { } shake) shake.enabled = false;
        var tween = tweenPos!;
        tween.from = origin;
        tween.to = target;
        tween.duration = timeTween;
        tween.Play();
        if (endRoutine != null) StopCoroutine(endRoutine);
        endRoutine = StartCoroutine(ResumeWhenArrived());
    }

    private IEnumerator ResumeWhenArrived()
    {
        yield return new WaitForSeconds(timeTween + ResumeAfterGlide);
        endRoutine = null;
        // A match left for the menu during the glide has nothing to resume.
        if (GameController.instance is { stateGame: not StateGame.EndGame }) Manager.instance?.OnResumeGame();
    }

    /// <summary>The camera back at the arena's centre, any glide dropped; the kick works again there.</summary>
    public void ResetCamera()
    {
        FindParts();
        tweenPos?.Stop();
        if (endRoutine != null) StopCoroutine(endRoutine);
        endRoutine = null;
        cam!.position = new Vector3(0f, 0f, cam.position.Z);
        if (GetComponent<ShakeCamera>() is { } shake)
        {
            shake.enabled = true;
            shake.Settle();
        }
    }
}
