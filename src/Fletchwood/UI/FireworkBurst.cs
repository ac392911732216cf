using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>
/// One volley of fireworks over the interface: a few shells burst into rings of falling sparks.
/// Every spark's path follows from its index and the volley number, so nothing is kept per spark.
/// </summary>
public sealed class FireworkBurst : Renderer
{
    private static readonly Color[] Colours =
    [
        new(1f, 0.82f, 0.25f), new(1f, 0.35f, 0.4f), new(0.4f, 0.9f, 1f), new(0.6f, 1f, 0.45f), new(0.95f, 0.55f, 1f),
    ];

    public int shells = 3;
    public int sparks = 22;
    public float duration = 1.4f;
    /// <summary>Half the area the shells burst in, reference pixels around the object.</summary>
    public Vector2 spread = new(700, 260);
    public float radius = 190f;

    private float time;
    private int volley;

    public bool isPlaying { get; private set; }

    public FireworkBurst() => space = RenderSpace.Interface;

    public void Play()
    {
        time = 0f;
        volley++;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        time += world.Time.deltaTime;
        if (time >= duration) isPlaying = false;
    }

    public override void Draw(ICanvas canvas)
    {
        if (!isPlaying) return;
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        for (int s = 0; s < shells; s++)
        {
            // Shells go off one after another within the volley.
            float t = time - s * 0.18f;
            if (t <= 0f) continue;
            float k = Math.Clamp(t / (duration - s * 0.18f), 0f, 1f);
            var centre = o + new Vector2((Hash(s, 1) * 2f - 1f) * spread.X, (Hash(s, 2) * 2f - 1f) * spread.Y);
            var colour = Colours[(int)(Hash(s, 3) * Colours.Length) % Colours.Length];
            float grow = 1f - (1f - k) * (1f - k);
            if (k < 0.12f) canvas.Circle(centre, 26f * (1f - k / 0.12f) + 6f, Color.white.WithAlpha(0.9f));
            for (int i = 0; i < sparks; i++)
            {
                float a = (i + Hash(s * 31 + i, 4) * 0.5f) * MathF.Tau / sparks;
                float r = radius * (0.75f + 0.35f * Hash(s * 31 + i, 5)) * grow;
                var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r - new Vector2(0, 90f * k * k);
                canvas.Circle(at, 7f * (1f - 0.6f * k), colour.WithAlpha(1f - k * k));
            }
        }
    }

    private float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + volley * 668265263 + salt * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
