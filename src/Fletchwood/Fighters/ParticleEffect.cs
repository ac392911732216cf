/*
 * Shows one of ten code-drawn effects at its object's position, with the look chosen by a field.
 * Play restarts the clock and changes the seed, Update advances the clock and ends a one-shot
 * effect, and Draw turns the elapsed time into shapes without changing any state. Until Play is
 * called nothing is drawn. Draw hands the shape methods the elapsed seconds, a scale and, for
 * looks that grow or fade, the played fraction.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Fighters;

/// <summary>What a burst of particles looks like.</summary>
public enum EffectLook { BloodBody, BloodHead, Spark, Explosion, SmallFire, DeadFire, Heal, Stun, Pierce, Crash }

/// <summary>
/// A cheap particle burst drawn by code: every particle's path is a function of its index and the
/// play count, so nothing is stored per particle and a replay looks fresh.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public EffectLook look;
    /// <summary>
    /// Seconds of one play, or of one cycle when looping. Draw divides by it, so it must be above
    /// zero.
    /// </summary>
    public float duration = 0.6f;
    /// <summary>
    /// A looping effect runs until Stop is called, so it never reaches the destroyOnFinish step.
    /// </summary>
    public bool loop;
    /// <summary>Degrees: the direction the burst is thrown in (a shield's spark faces the arrow).</summary>
    public float startRotation;
    /// <summary>Explosions are fresh objects each time and remove themselves once played.</summary>
    public bool destroyOnFinish;
    public float size = 1f;

    private float time;
    /// <summary>
    /// Seeds Hash, so raising it on each Play gives the particles new angles, speeds and sizes.
    /// </summary>
    private int plays;

    public bool isPlaying { get; private set; }

    public ParticleEffect() => sortingLayer = Archery.SortingLayers.Effects;

    public void Play()
    {
        time = 0f;
        plays++;
        isPlaying = true;
    }

    /// <summary>
    /// Ends the drawing at once but does not destroy the object, even with destroyOnFinish set;
    /// that happens when the time runs out in Update.
    /// </summary>
    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying) return;
        time += world.Time.deltaTime;
        if (loop || time < duration) return;
        isPlaying = false;
        if (destroyOnFinish) GameObject.Destroy(gameObject);
    }

    public override void Draw(ICanvas canvas)
    {
        if (!isPlaying) return;
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        // A loop wraps its time: with duration 0.6, a clock at 1.5 draws t = 0.3 and k = 0.5.
        float t = loop ? time % duration : time;
        float k = Math.Clamp(t / duration, 0f, 1f);
        // The absolute value keeps radii positive when a parent is flipped by a negative scale.
        float s = size * MathF.Abs(transform.lossyScale.Y);
        switch (look)
        {
            case EffectLook.BloodBody: Burst(canvas, o, s, t, 14, 360, 5f, 0.16f, -18f, new Color(0.62f, 0.04f, 0.06f), k); break;
            case EffectLook.BloodHead: Burst(canvas, o, s, t, 22, 360, 7f, 0.2f, -18f, new Color(0.72f, 0.05f, 0.07f), k); break;
            case EffectLook.Spark: Burst(canvas, o, s, t, 12, 70, 9f, 0.1f, -6f, new Color(1f, 0.93f, 0.55f), k); break;
            case EffectLook.Crash: Burst(canvas, o, s, t, 10, 360, 6f, 0.12f, -20f, new Color(0.75f, 0.78f, 0.82f), k); break;
            case EffectLook.Explosion: Explosion(canvas, o, s, t, k); break;
            case EffectLook.SmallFire: Flames(canvas, o, s * 0.7f, t, 7); break;
            case EffectLook.DeadFire: Flames(canvas, o, s * 1.3f, t, 12); break;
            case EffectLook.Heal: Heal(canvas, o, s, t, k); break;
            case EffectLook.Stun: Stars(canvas, o, s, t); break;
            case EffectLook.Pierce: Pierce(canvas, o, s, t); break;
        }
    }

    /// <summary>
    /// Repeatable pseudo-random value from 0 to 1 inclusive. Each salt gives a separate series, so
    /// a particle's angle does not dictate its speed or size. The integer products are meant to
    /// wrap on overflow.
    /// </summary>
    private float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + plays * 668265263 + salt * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private void Burst(ICanvas c, Vector2 o, float s, float t, int count, float spread, float speed, float radius,
        float gravity, Color color, float k)
    {
        float baseAngle = startRotation;
        for (int i = 0; i < count; i++)
        {
            // The spread is centred on startRotation: 70 degrees throws particles up to 35 to
            // either side, while 360 covers the full circle.
            float a = (baseAngle + (Hash(i, 1) - 0.5f) * spread) * (MathF.PI / 180f);
            float v = speed * (0.4f + 0.6f * Hash(i, 2)) * s;
            // Position comes straight from launch speed and gravity at time t. Both are scaled by
            // s, so a bigger effect keeps the same arc shape.
            var at = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * v * t + new Vector2(0, 0.5f * gravity * s * t * t);
            // Particles shrink to 30% of their starting radius, while the squared fade keeps them
            // fairly solid until late: alpha is still 0.75 at half time.
            float r = radius * s * (0.6f + 0.8f * Hash(i, 3)) * (1f - 0.7f * k);
            c.Circle(at, r, color.WithAlpha(1f - k * k));
        }
    }

    private void Explosion(ICanvas c, Vector2 o, float s, float t, float k)
    {
        c.Circle(o, s * (0.6f + 2.6f * k), new Color(1f, 0.55f, 0.1f, 0.55f * (1f - k)));
        c.Circle(o, s * (0.4f + 1.6f * k), new Color(1f, 0.85f, 0.35f, 0.8f * (1f - k)));
        c.Ring(o, s * 3.6f * k, s * (3.6f * k + 0.15f), new Color(1f, 1f, 0.9f, 0.7f * (1f - k)));
        Burst(c, o, s, t, 18, 360, 10f, 0.18f, -10f, new Color(0.35f, 0.3f, 0.28f), k);
    }

    private void Flames(ICanvas c, Vector2 o, float s, float t, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Each flame repeats its rise 1.8 times a second from its own offset, so they do not
            // climb in step. Radius and alpha reach zero at the top, which hides the jump back
            // down.
            float phase = (t * 1.8f + Hash(i, 4)) % 1f;
            float x = (Hash(i, 5) - 0.5f) * 0.9f * s + MathF.Sin((t + i) * 9f) * 0.06f * s;
            var at = o + new Vector2(x, phase * 1.2f * s);
            float r = s * 0.22f * (1f - phase);
            c.Circle(at, r * 1.4f, new Color(1f, 0.35f, 0.05f, 0.55f * (1f - phase)));
            c.Circle(at, r, new Color(1f, 0.8f, 0.25f, 0.9f * (1f - phase)));
        }
    }

    private void Heal(ICanvas c, Vector2 o, float s, float t, float k)
    {
        c.Ring(o, s * (0.3f + 1.4f * k), s * (0.38f + 1.4f * k), new Color(0.45f, 1f, 0.5f, 0.6f * (1f - k)));
        for (int i = 0; i < 8; i++)
        {
            float x = (Hash(i, 6) - 0.5f) * 1.8f * s;
            float y = (Hash(i, 7) * 0.6f + 2.2f * k) * s;
            var at = o + new Vector2(x, y);
            float a = 1f - k;
            float arm = 0.16f * s;
            var green = new Color(0.3f, 0.95f, 0.4f, a);
            // Two crossed bars form a plus sign.
            c.Rect(at, new Vector2(arm * 2f, arm * 0.7f), 0, green);
            c.Rect(at, new Vector2(arm * 0.7f, arm * 2f), 0, green);
        }
    }

    private void Stars(ICanvas c, Vector2 o, float s, float t)
    {
        for (int i = 0; i < 4; i++)
        {
            // Four stars sit a quarter turn apart on a flattened ellipse, which reads as a ring
            // seen from the side.
            float a = t * 4f + i * MathF.PI / 2f;
            var at = o + new Vector2(MathF.Cos(a) * 0.7f * s, MathF.Sin(a) * 0.22f * s);
            float r = 0.16f * s;
            var gold = new Color(1f, 0.9f, 0.3f);
            for (int j = 0; j < 2; j++)
            {
                // The second triangle is turned 60 degrees from the first, making a six-pointed
                // star; 2.094 and 4.189 are 120 and 240 degrees in radians.
                float b = j * MathF.PI / 3f + t * 3f;
                c.Triangle(at + Dir(b) * r, at + Dir(b + 2.094f) * r, at + Dir(b + 4.189f) * r, gold);
            }
        }
    }

    private void Pierce(ICanvas c, Vector2 o, float s, float t)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 12f);
        // Only the outer edge pulses, between 0.24 and 0.30 of the scale.
        c.Ring(o, 0.18f * s, (0.24f + 0.06f * pulse) * s, new Color(0.55f, 0.9f, 1f, 0.8f));
        c.Circle(o, 0.1f * s, new Color(0.9f, 1f, 1f, 0.9f));
    }

    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
}
