using System.Collections;
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>
/// A coin or diamond of a reward that arcs to a balance: the arc bows down and to the left of the
/// straight line, deepest halfway, and lands one frame after its progress passes 1. A new jump
/// replaces the running one.
/// </summary>
public sealed class CoinJump : Component
{
    /// <summary>How far along the arc the object is, 0 to just above 1.</summary>
    public float JumpProgress;

    private Coroutine? jump;

    /// <summary>The win screen's coin flight.</summary>
    public void OnStart(Vector3 dest, float timeTween, float depth) => Jump(dest, depth, timeTween);

    public void Jump(Vector3 destination, float maxHeight, float time)
    {
        StopCoroutine(jump);
        JumpProgress = 0f;
        jump = StartCoroutine(Arc(destination, maxHeight, time));
    }

    /// <summary>Where an arc from <paramref name="start"/> stands at <paramref name="progress"/>.</summary>
    public static Vector3 ArcPoint(Vector3 start, Vector3 destination, float progress, float maxHeight, Vector3 right, Vector3 up)
    {
        float h = MathF.Max(0f, MathF.Sin(progress * MathF.PI) * maxHeight);
        return Vector3.Lerp(start, destination, MathF.Min(progress, 1f)) - right * (1.5f * h) - up * (2f * h);
    }

    private IEnumerator Arc(Vector3 destination, float maxHeight, float time)
    {
        var start = transform.localPosition;
        while (true)
        {
            if (JumpProgress > 1f)
            {
                transform.localPosition = destination;
                jump = null;
                yield break;
            }
            JumpProgress += Time.deltaTime / time;
            float a = transform.localRotation * MathF.PI / 180f;
            var right = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
            transform.localPosition = ArcPoint(start, destination, JumpProgress, maxHeight, right, up);
            yield return null;
        }
    }
}
