using System.Numerics;
using Fletchwood.Platform.Core;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Fletchwood.Platform.Physics;

/// <summary>
/// Pins this object's Rigidbody2D to <see cref="connectedBody"/> (or to a point in the world when
/// that is null) at a shared point, free to turn within optional limits.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private Rigidbody2D? connectedBodyValue;
    private Vector2 anchorValue, connectedAnchorValue;
    private bool autoConfigure = true, useLimitsValue, enableCollisionValue;
    private JointAngleLimits2D limitsValue;

    internal ARevolute? joint;
    internal bool queued;

    public Rigidbody2D? connectedBody
    {
        get => connectedBodyValue;
        set { connectedBodyValue = value; Rebuild(); }
    }

    /// <summary>The pin in this object's local space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Rebuild(); }
    }

    /// <summary>The pin in the connected body's local space, or in the world without one.</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set { connectedAnchorValue = value; autoConfigure = false; Rebuild(); }
    }

    /// <summary>Work out <see cref="connectedAnchor"/> so the joint holds the bodies as they stand.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; Rebuild(); }
    }

    public bool useLimits
    {
        get => useLimitsValue;
        set { useLimitsValue = value; ApplyLimits(); }
    }

    public JointAngleLimits2D limits
    {
        get => limitsValue;
        set { limitsValue = value; ApplyLimits(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => enableCollisionValue;
        set { enableCollisionValue = value; Rebuild(); }
    }

    /// <summary>This body's turn relative to the connected one since the joint was made, in degrees.</summary>
    public float jointAngle => joint != null ? joint.JointAngle * AetherMath.Rad2Deg : 0f;

    internal void SetAutoConnectedAnchor(Vector2 value) => connectedAnchorValue = value;

    internal void ApplyLimits()
    {
        if (joint == null) return;
        joint.LimitEnabled = useLimitsValue;
        joint.SetLimits(limitsValue.min * AetherMath.Deg2Rad, limitsValue.max * AetherMath.Deg2Rad);
    }

    private void Rebuild()
    {
        if (gameObject != null && isActiveAndEnabled) world.Physics.Enqueue(this);
    }

    internal override void OnEnabledInternal() => world.Physics.AddHinge(this);
    internal override void OnDisabledInternal() => world.Physics.RemoveHinge(this);
}
