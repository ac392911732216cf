using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>
/// Throws a floating text across the interface in reference pixels. The physics world works in
/// world units and caps a body's speed per step far below what a thrown number needs on screen,
/// so interface pieces fly with this instead.
/// </summary>
public sealed class FloatingTextBody : Component
{
    public float mass = 0.0025f;
    /// <summary>Reference pixels per second squared, downwards.</summary>
    public float gravity = 600f;
    public Vector2 velocity;

    protected override void OnEnable() => velocity = Vector2.Zero;

    /// <summary>A push as a physics force gives one step: the velocity changes by force ÷ mass × the fixed step.</summary>
    public void AddForce(Vector2 force) => velocity += force / mass * world.Time.fixedDeltaTime;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        velocity.Y -= gravity * dt;
        transform.localPosition += new Vector3(velocity * dt, 0f);
    }
}
