using System.Collections;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// Carries the campaign from one match to the next: the result stays on screen for a moment, then
/// the next match starts. It lives on its own object because the director stops all of its own
/// routines when a match ends.
/// </summary>
public sealed class MatchFlow : Component
{
    public static MatchFlow? instance => SingletonSlot<MatchFlow>.Current;

    /// <summary>How long the result of a match is shown before the next one starts.</summary>
    public float resultSeconds = 2f;

    private Coroutine? next;

    protected override void OnCreated() => SingletonSlot<MatchFlow>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<MatchFlow>.Release(this);

    /// <summary>A campaign match has just ended.</summary>
    public void OnMatchEnd()
    {
        StopCoroutine(next);
        next = StartCoroutine(NextMatch());
    }

    /// <summary>The player left for the menu: the pending start is dropped.</summary>
    public void Cancel()
    {
        StopCoroutine(next);
        next = null;
    }

    private IEnumerator NextMatch()
    {
        yield return new WaitForSeconds(resultSeconds);
        next = null;
        // As a continue control would: the HUD is set up for the match the director starts.
        UIManager.instance?.OnStartGame();
    }
}
