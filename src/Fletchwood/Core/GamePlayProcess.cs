using Fletchwood.Platform.Core;

namespace Fletchwood.Core;

public static class GamePlayProcess
{
    /// <summary>Shuffles in place with the world's random source, so a seed replays the same order.</summary>
    public static void Shuffle(IList<int> list)
    {
        int count = list.Count;
        for (int i = 0; i < count - 1; i++)
        {
            int j = Rng.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The positive root of a x² + b x + c = 0 (the lucky wheel's launch speed); −1 when the roots are not real.</summary>
    public static float giaiPT(float a, float b, float c)
    {
        float delta = b * b - 4f * a * c;
        if (delta < 0f) return -1f;
        if (delta == 0f)
        {
            float root = -b / (2f * a);
            return root > 0f ? root : -1f;
        }
        float sqrt = MathF.Sqrt(delta);
        float first = (sqrt - b) / (2f * a);
        return first > 0f ? first : (-b - sqrt) / (2f * a);
    }
}
