using System.Collections;
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Fighters;

/// <summary>
/// Moves a fighter from where it stands to a destination over a given time while its skeleton
/// plays the take-off, airborne and landing animations.
/// </summary>
public sealed class JumpPerformer : Component
{
    /// <summary>0 at take-off, above 1 once the jump has landed.</summary>
    public float JumpProgress { get; private set; }
    public bool isStartJump;

    private Coroutine? jumpRoutine;
    private SkeletonAnimController? anim;

    protected override void Awake() => anim = GetComponent<SkeletonAnimController>();

    public void Jump(Vector3 destination, float maxHeight, float time)
    {
        if (jumpRoutine != null)
        {
            StopCoroutine(jumpRoutine);
            JumpProgress = 0f;
            jumpRoutine = null;
        }
        var routine = Jumping(destination, maxHeight, time);
        // A jump that replaces one in the air keeps its take-off: the figure is already airborne.
        if (!isStartJump)
        {
            isStartJump = true;
            anim?.OnJump();
        }
        jumpRoutine = StartCoroutine(routine);
    }

    private IEnumerator Jumping(Vector3 destination, float maxHeight, float time)
    {
        var start = transform.position;
        while (JumpProgress <= 1f)
        {
            // A jump of no duration arrives at once.
            JumpProgress += time > 0f ? Time.deltaTime / time : 2f;
            var p = Vector3.Lerp(start, destination, MathF.Min(JumpProgress, 1f));
            p.Y += MathF.Max(0f, MathF.Sin(JumpProgress * MathF.PI) * maxHeight);
            transform.position = p;
            yield return null;
        }
        isStartJump = false;
        anim?.OnEndJunp();
        transform.position = destination;
    }
}
