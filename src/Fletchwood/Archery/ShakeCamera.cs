using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Archery;

/// <summary>
/// Kicks the camera for a few frames and pulls it back to the arena's centre. It is enabled only
/// while the camera rests at the centre: the follower turns it off for a climb and back on when the
/// camera is reset.
/// </summary>
public sealed class ShakeCamera : Component
{
    public static ShakeCamera? instance => SingletonSlot<ShakeCamera>.Current;

    public Vector2 velocity;
    public float smoothTimeX = 0.1f;
    public float smoothTimeY = 0.1f;
    public Transform? cam;
    /// <summary>Frames of kick left.</summary>
    public float shakeTimer = -1f;
    /// <summary>The camera's move in each frame of the kick.</summary>
    public Vector2 shakeAmount;
    /// <summary>The kicks of a headshot and of an explosion: power a frame, frames.</summary>
    public (float power, int frames) headshotKick, explosionKick;

    protected override void OnCreated() => SingletonSlot<ShakeCamera>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<ShakeCamera>.Release(this);

    protected override void Awake() => cam ??= transform;

    /// <summary>A kick of <paramref name="shakePwr"/> a frame for <paramref name="shakeDur"/> frames, against <paramref name="angle"/> degrees.</summary>
    public void Shake(float shakePwr, float shakeDur, float angle)
    {
        float a = angle * MathF.PI / 180f;
        shakeAmount = -new Vector2(MathF.Cos(a), MathF.Sin(a)) * shakePwr;
        shakeTimer = shakeDur;
    }

    /// <summary>A heavy hit: an arrow in the head kicks the view along the arrow's flight.</summary>
    public void OnHeadshot(Vector2 arrowVelocity) => Kick(headshotKick, arrowVelocity);

    public void OnExplosion(Vector2 arrowVelocity) => Kick(explosionKick, arrowVelocity);

    // The camera moves against the angle, so the arena seems to jolt the way the arrow flew.
    private void Kick((float power, int frames) kick, Vector2 along)
    {
        if (!enabled || kick.frames <= 0 || kick.power <= 0f) return;
        float angle = along == Vector2.Zero ? -90f : MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        Shake(kick.power, kick.frames, angle);
    }

    protected override void OnEnable() => Settle();

    /// <summary>Drops what is left of a shake: the next match's view starts still, as the first one's does.</summary>
    public void Settle()
    {
        shakeTimer = -1f;
        velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (shakeTimer <= 0f || cam == null) return;
        cam.position += new Vector3(shakeAmount.X, shakeAmount.Y, 0f);
        shakeTimer -= 1f;
    }

    protected override void FixedUpdate()
    {
        if (cam == null) return;
        var p = cam.position;
        float dt = Time.fixedDeltaTime;
        float x = SmoothDamp(p.X, 0f, ref velocity.X, smoothTimeX, dt);
        float y = SmoothDamp(p.Y, 0f, ref velocity.Y, smoothTimeY, dt);
        cam.position = new Vector3(x, y, p.Z);
    }

    /// <summary>A critically damped spring toward <paramref name="target"/> that never overshoots it.</summary>
    public static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float next = target + (change + temp) * decay;
        if (target - current > 0f == next > target)
        {
            next = target;
            speed = (next - target) / dt;
        }
        return next;
    }
}
