using System.Numerics;
using Fareway.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Fareway.Platform.Physics;

/// <summary>
/// The shape of an object for physics. A solid collider blocks other solids; a trigger only reports who
/// enters, stays in and leaves it. A collider belongs to the <see cref="RigidBody"/> on its own object or
/// the nearest parent that has one, and moves with it; without one it is static and follows its object's
/// transform when game code moves it. Sizes are multiplied by the object's scale.
/// A collider takes part in physics while it is live (enabled, on an active object).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Kept by the physics system.
    internal BodyEntry? Entry;
    internal RigidBodyShape? Shape;
    internal RigidBody? Attached;
    internal bool Registered;
    internal bool ShapeDirty = true;
    internal int Id;
    internal Vector3 BuiltScale;
    internal Vector3 LocalOffset;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal BodyEntry? Parked;
    internal RigidBodyShape? ParkedShape;
    internal bool ParkListed;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Attached;

    /// <summary>The world-space box around the shape as the physics engine last placed it (zero size when not in physics).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape is null)
            {
                var p = Transform.Position;
                return (p, p);
            }

            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    protected override void OnEnabled() => World.GetSystem<PhysicsSystem>().Add(this);

    protected override void OnDisabled() => World.GetSystem<PhysicsSystem>().Remove(this);

    protected override void OnRemoved() => World.GetSystem<PhysicsSystem>().Discard(this);

    /// <summary>Tells the physics engine the shape, its size or its trigger flag changed.</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        if (Registered)
        {
            World.GetSystem<PhysicsSystem>().MarkStructureDirty();
        }
    }

    /// <summary>Builds the engine shape for the current size at this scale, centred on the object's origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Sets a size field to a positive value, rebuilding the shape when it changed.</summary>
    private protected void SetSize(ref float field, float value, string name)
    {
        Positive(value, name);
        if (field != value)
        {
            field = value;
            ShapeChanged();
        }
    }

    protected static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Must be a positive size.");
}

/// <summary>A box, <see cref="Size"/> being its full extent along the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            Positive(value.X, nameof(Size));
            Positive(value.Y, nameof(Size));
            Positive(value.Z, nameof(Size));
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return new ColliderBoxShape(this, Vector3.Max(s, new Vector3(1e-3f)));
    }
}

/// <summary>A ball of <see cref="Radius"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, nameof(Radius));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new ColliderSphereShape(this, MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f));
    }
}

/// <summary>
/// A capsule standing along the object's own Y axis: <see cref="Height"/> is its full height, caps
/// included (at least twice the radius), the usual shape for people.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.3f;
    private float height = 1.8f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, nameof(Radius));
    }

    public float Height
    {
        get => height;
        set => SetSize(ref height, value, nameof(Height));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var r = MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-3f);
        var h = height * s.Y;
        return new ColliderCapsuleShape(this, r, MathF.Max(h - 2 * r, 0));
    }
}
