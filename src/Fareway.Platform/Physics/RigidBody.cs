using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="RigidBody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next physics step.</summary>
    Force,

    /// <summary>An impulse in newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object move under physics. Dynamic by default: gravity, contacts and pushes move it, and its
/// transform follows the body after each physics step (moving the transform from game code teleports it).
/// Kinematic: the transform leads; the body follows it each step, pushing dynamic bodies out of the way and
/// never being pushed itself. The colliders of the object and of its children (down to the next rigid body)
/// make up its shape. The body turns about the object's origin, which is its centre of mass: put the origin
/// low on a car. Can be added and removed at run time; removing it leaves the colliders static.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool continuousCollision;
    private float drag;
    private float angularDrag;
    private RigidBodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal BodyEntry? Entry;
    internal bool Registered;

    /// <summary>
    /// Set by a vehicle whose controller is switched off: the physics step brakes the body's travel over
    /// the ground at this rate (m/s²), 0 for none.
    /// </summary>
    internal float HeldBrake;

    /// <summary>Contacts of this body get no friction (an arcade car steers itself; friction would fight it).</summary>
    internal bool Frictionless;

    /// <summary>Mass in kilograms (only dynamic bodies use it).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be positive.");
            }

            mass = value;
            Entry?.System.RefreshMass(Entry);
        }
    }

    /// <summary>Moved by its transform rather than by forces; pushes others and is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
            Entry?.System.ApplyMotionType(Entry);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Entry is { } e)
            {
                e.Body.AffectedByGravity = value;
                e.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Sweeps the body between steps so it cannot pass through thin walls at speed (cars).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Entry is { } e)
            {
                e.Body.EnableCcd = value;
            }
        }
    }

    /// <summary>Share of velocity lost per second (0 none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0, value);
            Entry?.System.ApplyDamping(Entry);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            Entry?.System.ApplyDamping(Entry);
        }
    }

    /// <summary>Frozen axes; <see cref="RigidBodyConstraints.FreezeAll"/> holds the body still whatever pushes it, <see cref="RigidBodyConstraints.None"/> clears them.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Entry?.System.ApplyConstraints(Entry);
        }
    }

    /// <summary>World velocity in metres per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? (Vector3)e.Body.Velocity : velocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            velocity = Filter(value, linear: true);
            if (Entry is { } e && !isKinematic)
            {
                e.Body.Velocity = velocity;
                if (velocity != Vector3.Zero)
                {
                    e.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? (Vector3)e.Body.AngularVelocity : angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            angularVelocity = Filter(value, linear: false);
            if (Entry is { } e && !isKinematic)
            {
                e.Body.AngularVelocity = angularVelocity;
                if (angularVelocity != Vector3.Zero)
                {
                    e.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body came to rest and the engine stopped simulating it until something touches it.</summary>
    public bool IsSleeping => Entry is { } e && !e.Body.IsActive;

    /// <summary>Where the body is in the physics world (its object's position as of the last physics step).</summary>
    public Vector3 Position => Entry is { } e ? e.Body.Position : Transform.Position;

    public Quaternion Rotation => Entry is { } e ? e.Body.Orientation : Transform.Rotation;

    public void WakeUp() => Entry?.Body.SetActivationState(true);

    public void Sleep() => Entry?.Body.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                if (Entry is { } e)
                {
                    Jitter2.LinearMath.JVector f = force;
                    e.Body.AddForce(f, true);
                }

                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    protected override void OnEnabled() => World.GetSystem<PhysicsSystem>().Add(this);

    protected override void OnDisabled()
    {
        if (Entry is { } e)
        {
            velocity = e.Body.Velocity;
            angularVelocity = e.Body.AngularVelocity;
        }

        World.GetSystem<PhysicsSystem>().Remove(this);
    }

    /// <summary>The velocity to give a freshly created engine body.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocity => (velocity, angularVelocity);

    private Vector3 Filter(Vector3 v, bool linear)
    {
        var x = linear ? RigidBodyConstraints.FreezePositionX : RigidBodyConstraints.FreezeRotationX;
        var y = linear ? RigidBodyConstraints.FreezePositionY : RigidBodyConstraints.FreezeRotationY;
        var z = linear ? RigidBodyConstraints.FreezePositionZ : RigidBodyConstraints.FreezeRotationZ;
        return new Vector3(
            (constraints & x) != 0 ? 0 : v.X,
            (constraints & y) != 0 ? 0 : v.Y,
            (constraints & z) != 0 ? 0 : v.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
