using System.Numerics;
using Fletchwood.Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AWheel = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletchwood.Platform.Physics;

/// <summary>
/// A body in the simulation. Its colliders are on its object or on children; its transform takes
/// the body's pose after each step, and a transform moved from outside moves the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private RigidbodyConstraints2D constraintsValue;
    private bool simulatedValue = true;
    private float massValue = 1f, gravityScaleValue = 1f, linearDampingValue, angularDampingValue = 0.05f;
    // Held while the body is out of the simulation.
    private Vector2 velocityValue;
    private float angularVelocityValue;

    private bool moving, turning;
    private Vector2 moveTarget;
    private float turnTarget;
    private AVec velocityBeforeMove;
    private float angularVelocityBeforeTurn;
    private AVec writtenPosition;
    private float writtenRotation;
    private AVec frozenAt;

    // Kept from the first enable to destroy, so a pooled object reuses its body and fixtures.
    private ABody? kept;
    private bool live;
    /// <summary>The body while it is in the simulation; null while the component is disabled.</summary>
    internal ABody? body => live ? kept : null;
    internal ABody? keptBody => kept;
    internal AJoint? freezeJoint;
    internal readonly List<Collider2D> colliders = new();
    internal Vector2 syncedPosition;
    internal float syncedRotation;

    private PhysicsWorld physics => world.Physics;
    private bool FreezesX => (constraintsValue & RigidbodyConstraints2D.FreezePositionX) != 0;
    private bool FreezesY => (constraintsValue & RigidbodyConstraints2D.FreezePositionY) != 0;
    private bool FreezesRotation => (constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyConstraints();
        }
    }

    /// <summary>False takes the body and its colliders out of contacts, joints and queries.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            bool back = value && !simulatedValue;
            simulatedValue = value;
            if (body == null) return;
            body.Enabled = value;
            // Switched off, the body stayed where it was while its object moved on (an arrow on the
            // bow): it comes back where the object is, so a query before the next step finds it there
            // and not where it was last simulated, or was made.
            if (back)
            {
                var t = transform;
                var p = t.position;
                Teleport(new AVec(p.X, p.Y), t.rotation * AetherMath.Deg2Rad);
            }
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            ApplyConstraints();
        }
    }

    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-4f);
            ApplyMass();
        }
    }

    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            gravityScaleValue = value;
            // Aether's own gravity is all or nothing; other scales are applied as a force each step.
            if (body != null) body.IgnoreGravity = value != 1f;
        }
    }

    public float linearDamping
    {
        get => linearDampingValue;
        set
        {
            linearDampingValue = value;
            if (body != null) body.LinearDamping = value;
        }
    }

    public float angularDamping
    {
        get => angularDampingValue;
        set
        {
            angularDampingValue = value;
            if (body != null) body.AngularDamping = value;
        }
    }

    public Vector2 velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocityValue;
        set
        {
            velocityValue = value;
            if (body != null) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * AetherMath.Rad2Deg : angularVelocityValue;
        set
        {
            // A fixed-rotation body still integrates its spin, so a frozen one must not get any.
            angularVelocityValue = FreezesRotation ? 0f : value;
            if (body != null) body.AngularVelocity = angularVelocityValue * AetherMath.Deg2Rad;
        }
    }

    public Vector2 position
    {
        get
        {
            if (body != null) return body.Position.ToNumerics();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (body == null)
            {
                transform.position = new Vector3(value, transform.position.Z);
                return;
            }
            Teleport(value.ToAether(), body.Rotation);
            WriteTransform();
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * AetherMath.Rad2Deg : transform.rotation;
        set
        {
            if (body == null)
            {
                transform.rotation = value;
                return;
            }
            Teleport(body.Position, value * AetherMath.Deg2Rad);
            WriteTransform();
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (body == null || type == RigidbodyType2D.Static)
        {
            position = target;
            return;
        }
        moving = true;
        moveTarget = target;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> over the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (body == null || type == RigidbodyType2D.Static)
        {
            rotation = degrees;
            return;
        }
        if (FreezesRotation) return;
        turning = true;
        turnTarget = degrees;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        physics.Flush(); // the shapes give the body its mass and inertia
        if (body == null || type != RigidbodyType2D.Dynamic || !body.Enabled) return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Force) body.ApplyForce(ref f);
        else body.ApplyLinearImpulse(ref f);
    }

    /// <summary>Torque in newton-metres (or an angular impulse), counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        physics.Flush();
        if (body == null || type != RigidbodyType2D.Dynamic || !body.Enabled) return;
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque);
        else body.ApplyAngularImpulse(torque);
    }

    public void WakeUp()
    {
        if (body != null) body.Awake = true;
    }

    /// <summary>At rest and left out of the solver until something touches or moves it; false out of the simulation.</summary>
    public bool IsSleeping() => body is { Enabled: true, Awake: false } && type != RigidbodyType2D.Static;

    internal override void OnEnabledInternal() => physics.AddBody(this);
    internal override void OnDisabledInternal() => physics.RemoveBody(this);
    internal override void OnDestroyedInternal() => physics.DestroyBody(this);

    internal void Create(nkast.Aether.Physics2D.Dynamics.World aether)
    {
        var t = transform;
        var p = t.position;
        var at = new AVec(p.X, p.Y);
        float angle = t.rotation * AetherMath.Deg2Rad;
        var b = kept;
        if (b == null)
        {
            b = aether.CreateBody(at, angle, ToAether(type));
            b.Tag = this;
            kept = b;
        }
        else
        {
            b.SetTransform(ref at, angle);
            // A parked body has no fixtures, contacts or proxies to lose: it goes to the end of the
            // body list, where a new one would be.
            physics.MoveToEnd(b);
            b.Enabled = false; // the simulated flag below decides
            var bt = ToAether(type);
            if (b.BodyType != bt) b.BodyType = bt;
            // A dynamic one may have been asleep when put away and would hang in the air; a kinematic one
            // only moves by its velocity, which wakes it, and awake it is an island of its own every step.
            if (bt == ABodyType.Dynamic) b.Awake = true;
        }
        b.LinearDamping = linearDampingValue;
        b.AngularDamping = angularDampingValue;
        b.IgnoreGravity = gravityScaleValue != 1f;
        b.LinearVelocity = velocityValue.ToAether();
        b.AngularVelocity = angularVelocityValue * AetherMath.Deg2Rad;
        b.Enabled = simulatedValue;
        live = true;
        MarkWritten();
        ApplyConstraints();
    }

    /// <summary>Takes the body out of the simulation but keeps it; a pooled object comes back at rest.</summary>
    internal void Park()
    {
        if (freezeJoint != null)
        {
            physics.aether.Remove(freezeJoint);
            freezeJoint = null;
        }
        if (kept != null)
        {
            kept.Enabled = false;
            kept.ResetDynamics();
        }
        live = false;
        moving = turning = false;
        velocityValue = Vector2.Zero;
        angularVelocityValue = 0;
    }

    /// <summary>Drops the kept body for good.</summary>
    internal void Discard(nkast.Aether.Physics2D.Dynamics.World aether)
    {
        if (kept == null) return;
        if (kept.World == aether) aether.Remove(kept); // takes its fixtures, contacts and joints along
        kept = null;
    }

    internal void ApplyMass()
    {
        if (body == null || type != RigidbodyType2D.Dynamic) return;
        // The mass is set, not derived from the shapes: spread it over their area so inertia follows the shape.
        float area = 0;
        foreach (var c in colliders)
            foreach (var f in c.fixtures) area += f.Shape.MassData.Area;
        if (area > 1e-6f)
        {
            float density = massValue / area;
            foreach (var c in colliders)
                foreach (var f in c.fixtures) f.Shape.Density = density;
            body.ResetMassData();
        }
        else
        {
            body.Mass = massValue;
        }
    }

    private void ApplyConstraints()
    {
        if (body == null) return;
        body.FixedRotation = FreezesRotation;
        if (FreezesRotation) body.AngularVelocity = 0;
        if (freezeJoint != null)
        {
            physics.aether.Remove(freezeJoint);
            freezeJoint = null;
        }
        if (type == RigidbodyType2D.Dynamic && (FreezesX || FreezesY))
        {
            // Aether has no per-axis mass, so a joint to a fixed anchor holds the axis: the solver
            // then shares contact and joint pushes properly. Very uneven masses (hundreds to one)
            // strain it as they strain any Box2D joint.
            frozenAt = body.Position;
            freezeJoint = FreezesX && FreezesY
                ? new ARevolute(physics.anchor, body, frozenAt, true)
                : new AWheel(physics.anchor, body, frozenAt, FreezesX ? new AVec(0, 1) : new AVec(1, 0), true) { Frequency = 0 };
            physics.aether.Add(freezeJoint);
        }
        ApplyMass();
    }

    /// <summary>A transform moved from outside (not by the last write-back) teleports the body.</summary>
    internal void SyncFromTransform()
    {
        if (body == null || !body.Enabled) return;
        var t = transform;
        var p = t.position;
        float r = t.rotation;
        if (p.X == syncedPosition.X && p.Y == syncedPosition.Y && r == syncedRotation) return;
        Teleport(new AVec(p.X, p.Y), r * AetherMath.Deg2Rad);
        syncedPosition = new Vector2(p.X, p.Y);
        syncedRotation = r;
    }

    internal void BeforeStep(float dt, AVec gravity)
    {
        if (body == null || !body.Enabled || type == RigidbodyType2D.Static) return;
        if (moving || turning) SetMoveVelocities(dt, gravity);
        if (type == RigidbodyType2D.Dynamic && gravityScaleValue != 1f && gravityScaleValue != 0f && body.Awake)
        {
            var g = gravity * (gravityScaleValue * body.Mass);
            body.ApplyForce(ref g);
        }
    }

    internal void AfterStep()
    {
        if (body == null || !body.Enabled || type == RigidbodyType2D.Static) return;
        if (moving || turning)
        {
            body.LinearVelocity = velocityBeforeMove;
            body.AngularVelocity = angularVelocityBeforeTurn;
            moving = turning = false;
        }
        if (body.Position == writtenPosition && body.Rotation == writtenRotation) return;
        WriteTransform();
    }

    /// <summary>
    /// Velocities that carry the body's origin to the move target and its angle to the turn target
    /// in one step. Aether moves the centre of mass, which swings around the origin as the body turns.
    /// </summary>
    private void SetMoveVelocities(float dt, AVec gravity)
    {
        var b = body!;
        velocityBeforeMove = b.LinearVelocity;
        angularVelocityBeforeTurn = b.AngularVelocity;
        var origin = moving ? moveTarget.ToAether() : b.Position;
        if (freezeJoint != null)
        {
            if (FreezesX) origin.X = frozenAt.X;
            if (FreezesY) origin.Y = frozenAt.Y;
        }
        float angle = turning ? turnTarget * AetherMath.Deg2Rad : b.Rotation;
        var lc = b.LocalCenter;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var centre = origin + new AVec(cos * lc.X - sin * lc.Y, sin * lc.X + cos * lc.Y);
        var v = (centre - b.WorldCenter) * (1f / dt);
        float w = (angle - b.Rotation) / dt;
        if (type == RigidbodyType2D.Dynamic)
        {
            // Inside the step a dynamic body gains gravity and then loses damping; set ahead of both.
            v = v * (1f + dt * linearDampingValue) - gravity * (dt * gravityScaleValue);
            w *= 1f + dt * angularDampingValue;
        }
        b.LinearVelocity = v;
        b.AngularVelocity = w;
    }

    private void Teleport(AVec p, float radians)
    {
        var b = body!;
        b.SetTransform(ref p, radians);
        if (type == RigidbodyType2D.Dynamic) b.Awake = true;
        if (freezeJoint != null) ApplyConstraints(); // the held point moves with the body
        MarkWritten();
    }

    private void WriteTransform()
    {
        var b = body!;
        var t = transform;
        var p = b.Position;
        t.position = new Vector3(p.X, p.Y, t.position.Z);
        t.rotation = b.Rotation * AetherMath.Rad2Deg;
        MarkWritten();
    }

    // Records the poses as they read back, so only outside moves count as teleports.
    private void MarkWritten()
    {
        var b = body!;
        writtenPosition = b.Position;
        writtenRotation = b.Rotation;
        var t = transform;
        var tp = t.position;
        syncedPosition = new Vector2(tp.X, tp.Y);
        syncedRotation = t.rotation;
    }

    private static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
