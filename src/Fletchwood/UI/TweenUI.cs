using System.Collections;
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>A floating text over a fighter (headshot banner, damage number) that goes back to its pool on its own.</summary>
public sealed class TweenUI : Component
{
    public const float RiseHeight = 200f;
    public const float DamageSeconds = 2f;

    public float timeTween = 0.35f;
    public TweenScale? tweenScale;
    public TweenPosition? tweenPos;

    private Coroutine? recycle;
    private static readonly WaitForSeconds DamageWait = new(DamageSeconds);

    /// <summary>Grows in while rising, then leaves after <paramref name="timeWait"/> seconds.</summary>
    public void OnStart(float timeWait)
    {
        var from = transform.localPosition;
        tweenScale = Tween.Scale(transform, Vector3.Zero, Vector3.One, timeTween).SetEase(Ease.OutBack);
        tweenPos = Tween.Position(transform, from, from + new Vector3(0, RiseHeight, 0), timeTween).SetEase(Ease.OutQuad);
        RecycleAfter(new WaitForSeconds(timeWait));
    }

    /// <summary>The spawner throws the number; it only has to leave in time.</summary>
    public void OnStartDamage() => RecycleAfter(DamageWait);

    private void RecycleAfter(WaitForSeconds wait)
    {
        StopCoroutine(recycle);
        recycle = StartCoroutine(Recycle(wait));
    }

    private IEnumerator Recycle(WaitForSeconds wait)
    {
        yield return wait;
        recycle = null;
        world.Pool.Recycle(gameObject);
    }
}
