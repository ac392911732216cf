namespace Fletchwood.Platform.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D
{
    /// <summary>Spread over the next step (newtons).</summary>
    Force,
    /// <summary>Changes the velocity at once (newton-seconds).</summary>
    Impulse,
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>The turn a hinge allows, in degrees, of its body relative to the connected one.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
