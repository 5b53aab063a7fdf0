using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>
/// Which colliders and rigid bodies take part in physics, and the engine bodies and shapes built for them.
/// Switching a component on or off only marks the structure dirty; <see cref="Flush"/> brings the engine up
/// to date before the next step or query, so a whole hierarchy built in one frame joins at once.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsSystem system;
    private readonly JWorld engine;
    private readonly Dictionary<ulong, Collider> shapeOwners;
    private readonly ContactTracker contacts;
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBody> rigidBodies = [];
    private readonly List<BodyEntry> entries = [];
    private readonly List<Collider> triggers = [];
    private readonly List<IDynamicTreeProxy> proxies = new(16);
    private readonly List<Collider> parked = [];

    // Entries whose body left play, kept with their engine body (stripped of shapes, static and asleep) for the
    // next body to join: a passenger taking a rigid body again when it steps out then builds nothing.
    private readonly Stack<BodyEntry> spare = new(16);
    private bool structureDirty;
    private int nextId;

    public BodyRegistry(PhysicsSystem system, JWorld engine, Dictionary<ulong, Collider> shapeOwners, ContactTracker contacts)
    {
        this.system = system;
        this.engine = engine;
        this.shapeOwners = shapeOwners;
        this.contacts = contacts;
    }

    public int ColliderCount => colliders.Count;

    /// <summary>Every engine body: one per rigid body, static collider and trigger.</summary>
    public List<BodyEntry> Entries => entries;

    /// <summary>Changes whenever an engine body is added or removed.</summary>
    public int EntriesVersion { get; private set; }

    public World World => system.World;

    /// <summary>The triggers that have a shape in the engine.</summary>
    public List<Collider> Triggers => triggers;

    public void MarkStructureDirty() => structureDirty = true;

    public void Add(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.Id = ++nextId;
        c.ShapeDirty |= c.Parked is null;
        colliders.Add(c);
        structureDirty = true;
    }

    public void Remove(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        colliders.Remove(c);
        triggers.Remove(c);
        if (c.Entry is { } e && e.OwnCollider == c && !c.ShapeDirty)
        {
            Park(c, e);
            contacts.ForgetPairs(e.Id);
        }
        else
        {
            Detach(c);
        }

        c.Attached = null;
        structureDirty = true;
    }

    /// <summary>Lets go of the engine body a collider kept while switched off, once the collider itself is gone.</summary>
    public void Discard(Collider c)
    {
        if (c.Parked is not { } parked)
        {
            return;
        }

        c.Parked = null;
        c.ParkedShape = null;
        RemoveShapes(parked.Body);
        Spare(parked);
    }

    // By index: the engine's shape list is searched through an enumerator otherwise, built on the heap.
    private static bool HasShape(Jitter2.Dynamics.RigidBody body, RigidBodyShape shape)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] == shape)
            {
                return true;
            }
        }

        return false;
    }

    // One at a time: the engine's call that clears them all copies the list first.
    private static void RemoveShapes(Jitter2.Dynamics.RigidBody body)
    {
        for (var i = body.Shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private void Spare(BodyEntry e)
    {
        var body = e.Body;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }

        body.Tag = null;
        engine.ForceSleepIsland(body.Island);
        e.Reuse(0, e.Owner);
        spare.Push(e);
    }

    /// <summary>A spare entry made new, or a new entry with a new engine body.</summary>
    private BodyEntry NewEntry(SceneObject owner)
    {
        if (spare.TryPop(out var e))
        {
            e.Reuse(++nextId, owner);
        }
        else
        {
            e = new BodyEntry(system, ++nextId, engine.CreateRigidBody(), owner);
            contacts.Listen(e.Body);
        }

        e.Body.Tag = e;
        return e;
    }

    /// <summary>
    /// Builds the engine body and shape of every collider of <paramref name="objects"/> that is switched off and
    /// would have a body of its own, and keeps them aside, with room in the lists they join: a zone switched on
    /// mid-level then only puts its shape back into the engine instead of building one.
    /// </summary>
    public void PrepareSwitchedOff(IReadOnlyList<SceneObject> objects)
    {
        PruneParked();
        var prepared = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].ComponentList;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is Collider { Registered: false, Parked: null, IsRemoved: false } c and not TerrainCollider
                    && (c.IsTrigger || ResolveRigidBody(c) is null))
                {
                    var entry = CreateOwnEntry(c);
                    Attach(c, entry);
                    engine.ForceSleepIsland(entry.Body.Island);
                    Park(c, entry);
                    prepared++;

                    // A collider that is never switched on never hears of its removal: these are let go
                    // of when the level unloads.
                    if (!c.ParkListed)
                    {
                        c.ParkListed = true;
                        parked.Add(c);
                    }
                }
            }
        }

        colliders.EnsureCapacity(colliders.Count + prepared);
        triggers.EnsureCapacity(triggers.Count + prepared);
        entries.EnsureCapacity(entries.Count + prepared);
    }

    /// <summary>Takes a collider's shape out of the engine but keeps its body and shape for when it is switched on again.</summary>
    private void Park(Collider c, BodyEntry e)
    {
        var shape = c.Shape!;
        shapeOwners.Remove(shape.ShapeId);
        if (HasShape(e.Body, shape))
        {
            e.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        e.Colliders.Remove(c);
        entries.Remove(e);
        EntriesVersion++;
        c.Shape = null;
        c.Entry = null;
        c.Parked = e;
        c.ParkedShape = shape;
    }

    /// <summary>Lets go of kept bodies whose colliders are gone without having been switched on (their object was destroyed while switched off).</summary>
    public void PruneParked()
    {
        for (var i = parked.Count - 1; i >= 0; i--)
        {
            var c = parked[i];
            var gone = c.IsRemoved || c.Object is not { Registered: true };
            if (gone)
            {
                Discard(c);
            }

            if (c.Parked is null)
            {
                c.ParkListed = false;
                parked.RemoveAt(i);
            }
        }
    }

    /// <summary>Puts a kept body and shape back where the collider now is; false when they no longer fit it.</summary>
    private bool Unpark(Collider c)
    {
        if (c.Parked is not { } e || c.ParkedShape is not { } shape)
        {
            return false;
        }

        var t = c.Transform;
        if (c.ShapeDirty || c.BuiltScale != t.LossyScale)
        {
            Discard(c);
            return false;
        }

        c.Parked = null;
        c.ParkedShape = null;
        e.Body.Position = t.Position;
        e.Body.Orientation = t.Rotation;
        e.SyncedVersion = t.Version;
        e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        e.Colliders.Add(c);
        entries.Add(e);
        EntriesVersion++;
        c.Shape = shape;
        c.Entry = e;
        shapeOwners[shape.ShapeId] = c;
        return true;
    }

    public void Add(RigidBody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        rb.Registered = true;
        rigidBodies.Add(rb);
        structureDirty = true;
    }

    public void Remove(RigidBody rb)
    {
        if (!rb.Registered)
        {
            return;
        }

        rb.Registered = false;
        rigidBodies.Remove(rb);
        if (rb.Entry is { } e)
        {
            DestroyEntry(e);
        }

        structureDirty = true;
    }

    /// <summary>Brings the engine up to date with colliders and bodies switched on, off or changed since the last step.</summary>
    public void Flush()
    {
        if (!structureDirty)
        {
            return;
        }

        structureDirty = false;
        foreach (var rb in rigidBodies)
        {
            rb.Entry ??= CreateBodyEntry(rb);
        }

        foreach (var c in colliders)
        {
            var rb = ResolveRigidBody(c);
            var own = c.IsTrigger || rb is null;
            var placed = c.Entry is { } e && (own ? e.OwnCollider == c : e == rb!.Entry);
            if (placed && !c.ShapeDirty && (c.Attached == rb || own))
            {
                // A body of its own does not depend on the rigid body the collider belongs to.
                c.Attached = rb;
                continue;
            }

            Detach(c);
            c.Attached = rb;
            BodyEntry entry;
            if (own && Unpark(c))
            {
                entry = c.Entry!;
            }
            else
            {
                Discard(c);
                entry = own ? CreateOwnEntry(c) : rb!.Entry!;
                Attach(c, entry);
            }

            if (own)
            {
                // The engine starts every body awake and lets a static one sleep only after it has rested for
                // a second, so a whole scene's statics fell asleep in one step a second into play, growing the
                // engine's list of islands to put to sleep there (32 KB for 550 bodies). A static body never
                // moves by itself: asleep from the start, it is still met by moving bodies and still follows
                // game code that moves it, and its box is not refitted every step of that first second.
                engine.ForceSleepIsland(entry.Body.Island);
                if (!c.IsTrigger)
                {
                    WakeSleepersInside(c.Shape!);
                }
            }
        }

        triggers.Clear();
        foreach (var c in colliders)
        {
            if (c.IsTrigger && c.Shape is not null)
            {
                triggers.Add(c);
            }
        }

        foreach (var e in entries)
        {
            if (e.MassDirty)
            {
                RefreshMass(e);
            }
        }
    }

    /// <summary>
    /// Two sleeping bodies never meet, so a solid that appears where a body sleeps wakes it: the body is
    /// then pushed out as it would be by a solid that was awake.
    /// </summary>
    private void WakeSleepersInside(RigidBodyShape shape)
    {
        proxies.Clear();
        engine.DynamicTree.Query(proxies, shape.WorldBoundingBox);
        foreach (var proxy in proxies)
        {
            if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } sleeper })
            {
                sleeper.SetActivationState(true);
            }
        }

        proxies.Clear();
    }

    /// <summary>The registered rigid body on the collider's object or its nearest parent that has one.</summary>
    public static RigidBody? ResolveRigidBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.Object.ComponentList)
            {
                if (component is RigidBody { Registered: true } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private BodyEntry CreateBodyEntry(RigidBody rb)
    {
        var t = rb.Transform;
        var e = NewEntry(rb.Object);
        var body = e.Body;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        e.Component = rb;
        e.SyncedVersion = t.Version;
        e.MassDirty = true;
        entries.Add(e);
        EntriesVersion++;
        rb.Entry = e;
        ApplyMotionType(e);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        ApplyDamping(e);
        ApplyConstraints(e);
        if (!rb.IsKinematic)
        {
            var (linear, angular) = rb.PendingVelocity;
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }

        return e;
    }

    private BodyEntry CreateOwnEntry(Collider c)
    {
        var t = c.Transform;
        var e = NewEntry(c.Object);
        var body = e.Body;
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        e.OwnCollider = c;
        e.SyncedVersion = t.Version;
        entries.Add(e);
        EntriesVersion++;
        return e;
    }

    private void Attach(Collider c, BodyEntry e)
    {
        var scale = c.Transform.LossyScale;
        c.BuiltScale = scale;
        var inner = c.CreateShape(scale);
        Vector3 offset;
        Quaternion rotation;
        if (c.Object == e.Owner)
        {
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
        }
        else
        {
            PoseSync.RelativePose(c, e.Owner, out offset, out rotation);
        }

        c.LocalOffset = offset;
        c.LocalRotation = rotation;
        RigidBodyShape shape = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f
            ? inner
            : new ColliderOffsetShape(c, inner, offset, JMatrix.CreateFromQuaternion(rotation));
        e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        e.Colliders.Add(c);
        if (c.Object != e.Owner)
        {
            e.HasChildColliders = true;
        }

        e.MassDirty = e.Component is not null;
        c.Shape = shape;
        c.Entry = e;
        c.ShapeDirty = false;
        shapeOwners[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        if (c.Entry is not { } e)
        {
            return;
        }

        if (c.Shape is { } shape)
        {
            shapeOwners.Remove(shape.ShapeId);
            if (HasShape(e.Body, shape))
            {
                e.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        e.Colliders.Remove(c);
        c.Shape = null;
        c.Entry = null;
        if (e.OwnCollider == c)
        {
            DestroyEntry(e);
        }
        else
        {
            e.MassDirty = true;
        }
    }

    private void DestroyEntry(BodyEntry e)
    {
        foreach (var c in e.Colliders)
        {
            if (c.Shape is { } shape)
            {
                shapeOwners.Remove(shape.ShapeId);
            }

            c.Shape = null;
            c.Entry = null;
            c.ShapeDirty = true;
        }

        e.Colliders.Clear();
        RemoveShapes(e.Body);
        entries.Remove(e);
        EntriesVersion++;
        if (e.Component is { } rb && rb.Entry == e)
        {
            rb.Entry = null;
        }

        contacts.ForgetPairs(e.Id);
        Spare(e);
        structureDirty = true;
    }

    public static void RefreshMass(BodyEntry e)
    {
        e.MassDirty = false;
        if (e.Component is not { } rb)
        {
            return;
        }

        try
        {
            e.Body.SetMassInertia(rb.Mass);
        }
        catch (InvalidOperationException)
        {
            e.Body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
    }

    public static void ApplyMotionType(BodyEntry e)
    {
        var rb = e.Component!;
        e.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.KinematicMoving = false;
        e.SyncedVersion = rb.Transform.Version - 1;
        e.Body.SetActivationState(true);
    }

    public static void ApplyDamping(BodyEntry e)
    {
        var rb = e.Component!;
        e.Body.Damping = (Math.Clamp(rb.Drag * GameTime.FixedStep, 0, 1), Math.Clamp(rb.AngularDrag * GameTime.FixedStep, 0, 1));
    }

    public static void ApplyConstraints(BodyEntry e)
    {
        var frozen = e.Component!.Constraints;
        var motion = MotionAxes.None;
        if ((frozen & RigidBodyConstraints.FreezePositionX) == 0)
        {
            motion |= MotionAxes.LinearX;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionY) == 0)
        {
            motion |= MotionAxes.LinearY;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionZ) == 0)
        {
            motion |= MotionAxes.LinearZ;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationX) == 0)
        {
            motion |= MotionAxes.AngularX;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationY) == 0)
        {
            motion |= MotionAxes.AngularY;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationZ) == 0)
        {
            motion |= MotionAxes.AngularZ;
        }

        e.Body.AllowedMotion = motion;
        e.Body.SetActivationState(true);
    }
}
