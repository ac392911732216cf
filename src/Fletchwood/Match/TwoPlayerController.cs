using System.Collections;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// The duel's escalation, on the two-player HUD: each time the HUD is shown, the barrier comes in
/// after <see cref="barrierDelay"/> seconds of play and the platforms start moving after
/// <see cref="moveDelay"/>.
/// </summary>
public sealed class TwoPlayerController : Component
{
    public ScoreBarController? scoreAObj;
    public ScoreBarController? scoreBObj;
    public GameObject? barrierPanel;
    public float barrierDelay = 30f;
    public float moveDelay = 60f;

    private Coroutine? barrier, move;

    protected override void OnEnable()
    {
        StopCoroutine(barrier);
        StopCoroutine(move);
        barrier = StartCoroutine(ShowBarrier());
        move = StartCoroutine(StartMoving());
    }

    protected override void OnDisable()
    {
        StopCoroutine(barrier);
        StopCoroutine(move);
        barrier = move = null;
    }

    private IEnumerator ShowBarrier()
    {
        yield return new WaitForSeconds(barrierDelay);
        (barrierPanel ?? UIManager.instance?.barrierPanel)?.SetActive(true);
        barrier = null;
    }

    private IEnumerator StartMoving()
    {
        yield return new WaitForSeconds(moveDelay);
        Manager.instance?.Set2PlayerMove();
        move = null;
    }
}
