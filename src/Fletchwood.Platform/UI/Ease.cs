/*
 * Turns linear progress into eased progress with one stateless function that clamps its input
 * first.
 */
namespace Fletchwood.Platform.UI;

public enum Ease { Linear, OutQuad, OutBack, InOutSine }

public static class Easing
{
    /// <summary>Maps progress 0..1 onto the curve; every curve starts at 0 and ends at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.OutBack:
                const float overshoot = 1.70158f;
                float u = t - 1f;
                // Passes 1 before settling: t = 0.5 gives u = -0.5 and about 1.088, while t = 0
                // gives 1 - 1 = 0.
                return 1f + u * u * ((overshoot + 1f) * u + overshoot);
            case Ease.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            default:
                return t;
        }
    }
}
