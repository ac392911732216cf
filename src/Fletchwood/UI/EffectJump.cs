using System.Collections;
using System.Numerics;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>
/// The spark of a shop upgrade: it leaves the figure, arcs upward and lands on the bar it raises,
/// where the shop finishes the upgrade's display. Only the latest arc runs.
/// </summary>
public sealed class EffectJump : Component
{
    public const float MaxHeight = 250f;
    public const float Seconds = 0.75f;

    /// <summary>How far along the arc the spark is, 0 to just above 1.</summary>
    public float JumpProgress;
    public ShopUIController? shop;
    public ParticleEffect? particles;
    /// <summary>Where the spark appears (by the figure) and where it lands (by each bar), in its parent's space.</summary>
    public Vector3 startPoint, damagePoint, healthPoint;

    private Coroutine? jump;

    public void OnPreStart()
    {
        transform.localPosition = startPoint;
        gameObject.SetActive(true);
    }

    public void OnStart(bool isUpgradeDamage)
    {
        // The shop may have been left while the figure was still swinging.
        if (!isActiveAndEnabled) return;
        particles?.Play();
        StopCoroutine(jump);
        JumpProgress = 0f;
        jump = StartCoroutine(Arc(isUpgradeDamage ? damagePoint : healthPoint, isUpgradeDamage));
    }

    /// <summary>Where the arc stands at <paramref name="progress"/>: it bows up and a little to the left of the straight line.</summary>
    public static Vector3 ArcPoint(Vector3 start, Vector3 destination, float progress, float maxHeight)
    {
        float h = MathF.Max(0f, MathF.Sin(progress * MathF.PI) * maxHeight);
        return Vector3.Lerp(start, destination, MathF.Min(progress, 1f)) - Vector3.UnitX * (0.5f * h) + Vector3.UnitY * (2.5f * h);
    }

    private IEnumerator Arc(Vector3 destination, bool isUpgradeDamage)
    {
        var start = transform.localPosition;
        while (JumpProgress <= 1f)
        {
            JumpProgress += Time.deltaTime / Seconds;
            transform.localPosition = ArcPoint(start, destination, JumpProgress, MaxHeight);
            yield return null;
        }
        transform.localPosition = destination;
        jump = null;
        if (isUpgradeDamage) shop?.OnEndUpgradeDamage();
        else shop?.OnEndUpgradeHealth();
        gameObject.SetActive(false);
    }
}
