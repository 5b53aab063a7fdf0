using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>
/// The world's rigid-body physics, on the Jitter2 engine: one fixed step of 0.02 s scaled time after the
/// behaviours' physics steps, solved in a repeatable order on one thread, so a seeded run replays exactly.
///
/// Each step: colliders and rigid bodies that were switched on or off join or leave the engine; static
/// colliders and kinematic bodies follow their transforms, dynamic bodies moved by game code are placed
/// where the code put them; the engine steps; dynamic bodies write their poses back to their transforms;
/// then every trigger is tested against the solids that overlap it, and the trigger and collision callbacks
/// are delivered to the behaviours of both objects, once per object pair.
///
/// Triggers meet solids when at least one of the two has a rigid body (dynamic, kinematic or sleeping);
/// a trigger reports "staying" on every physics step of the overlap, the step of entry included.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>A kinematic body whose transform jumped further than this in one step is placed rather than swept.</summary>
    public const float KinematicTeleportDistance = 4f;

    /// <summary>A pair that separates and touches again within this many steps does not report a second collision.</summary>
    private const int ReContactSteps = 3;

    private static readonly Dictionary<Type, bool> CollisionListeners = [];

    private readonly JWorld engine;
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBody> rigidBodies = [];
    private readonly List<BodyEntry> entries = [];
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly Dictionary<(ulong, ulong), long> touchingShapes = [];
    private readonly Dictionary<long, PairState> touchingObjects = [];
    private readonly List<ContactEvent> contactEvents = [];
    private readonly List<TriggerPair> triggerPairs = [];
    private readonly Dictionary<long, int> triggerPairIndex = [];
    private readonly List<TriggerDelivery> triggerDeliveries = [];
    private readonly List<Collision> collisionDeliveries = [];
    private readonly List<IDynamicTreeProxy> proxies = [];
    private readonly List<Component> receivers = [];
    private readonly List<long> staleKeys = [];
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private bool structureDirty;
    private int nextId;
    private long stepCount;
    private int rayMask;
    private Transform? rayIgnore;

    public PhysicsSystem()
    {
        engine = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new TriggerFilter(),
        };
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayPre = RayAccepts;
        rayPost = static result => result.Normal.LengthSquared() > 0;
    }

    /// <summary>Runs before the other systems' physics steps.</summary>
    public override int Order => -1000;

    public Vector3 Gravity
    {
        get => engine.Gravity;
        set => engine.Gravity = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount => stepCount;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Engine bodies now (one per rigid body, static collider and trigger).</summary>
    public int BodyCount => entries.Count;

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest solid collider along the ray, within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>. Triggers, colliders containing the origin and colliders of
    /// <paramref name="ignore"/> (and its children) are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.Default, SceneObject? ignore = null)
    {
        hit = default;
        Flush();
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0) || !IsFinite(origin))
        {
            return false;
        }

        var dir = direction / length;
        rayMask = layerMask;
        rayIgnore = ignore?.Transform;
        var limit = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        var found = engine.DynamicTree.RayCast(origin, dir, limit, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.Default, SceneObject? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, ignore);

    /// <summary>Adds to <paramref name="results"/> every collider that overlaps the ball; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        Flush();
        if (!(radius >= 0) || !IsFinite(center))
        {
            return 0;
        }

        var r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        proxies.Clear();
        engine.DynamicTree.Query(proxies, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        JVector position = center;
        var added = 0;
        foreach (var proxy in proxies)
        {
            if (proxy is not IColliderShape cs || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var c = cs.Collider;
            if ((!includeTriggers && c.IsTrigger) || ((1 << (c.Object.Layer & 31)) & layerMask) == 0)
            {
                continue;
            }

            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(c);
                added++;
            }
        }

        return added;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, includeTriggers);
        return results;
    }

    // ------------------------------------------------------------------ the step

    protected override void FixedStep(float dt)
    {
        Flush();
        PlaceBodies(dt);
        if (structureDirty)
        {
            Flush();
        }

        contactEvents.Clear();
        engine.Step(dt, false);
        stepCount++;
        WriteBackBodies();
        FindTriggerOverlaps();
        CountContacts();
        Deliver();
    }

    protected override void SceneUnloaded()
    {
        Flush();
        PruneEndedPairs();
    }

    private void PlaceBodies(float dt)
    {
        foreach (var e in entries)
        {
            var t = e.Owner.Transform;
            var body = e.Body;
            if (e.Component is not { } rb)
            {
                if (t.Version != e.SyncedVersion)
                {
                    PlaceOwnEntry(e);
                }

                continue;
            }

            if (rb.IsKinematic)
            {
                if (t.Version != e.SyncedVersion)
                {
                    e.SyncedVersion = t.Version;
                    JVector target = t.Position;
                    var delta = target - body.Position;
                    var rotation = t.Rotation;
                    if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
                    {
                        body.Position = target;
                        body.Orientation = rotation;
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    else
                    {
                        body.Velocity = delta * (1f / dt);
                        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
                        e.KinematicMoving = true;
                    }
                }
                else if (e.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    e.KinematicMoving = false;
                }
            }
            else
            {
                if (t.Version != e.SyncedVersion)
                {
                    e.SyncedVersion = t.Version;
                    Vector3 position = t.Position;
                    var rotation = t.Rotation;
                    if (Vector3.DistanceSquared(position, body.Position) > 1e-12f)
                    {
                        body.Position = position;
                    }

                    if (MathF.Abs(Quaternion.Dot(rotation, body.Orientation)) < 1f - 1e-7f)
                    {
                        body.Orientation = rotation;
                    }
                }

                if (rb.HeldBrake > 0 && body.IsActive)
                {
                    HoldBrake(body, rb.HeldBrake * dt);
                }
            }

            CheckChildColliders(e);
        }
    }

    private void PlaceOwnEntry(BodyEntry e)
    {
        var t = e.Owner.Transform;
        e.SyncedVersion = t.Version;
        var c = e.OwnCollider!;
        if (c.BuiltScale != t.LossyScale || ResolveRigidBody(c) != c.Attached)
        {
            c.ShapeDirty = true;
            structureDirty = true;
        }

        JVector position = t.Position;
        var rotation = t.Rotation;
        if ((position - e.Body.Position).LengthSquared() > 1e-12f)
        {
            e.Body.Position = position;
        }

        if (MathF.Abs(Quaternion.Dot(rotation, e.Body.Orientation)) < 1f - 1e-7f)
        {
            e.Body.Orientation = rotation;
        }
    }

    /// <summary>Colliders on children of a rigid body's object: they may have moved on the body or been moved to another parent.</summary>
    private void CheckChildColliders(BodyEntry e)
    {
        if (!e.HasChildColliders)
        {
            return;
        }

        foreach (var c in e.Colliders)
        {
            if (c.Object == e.Owner)
            {
                continue;
            }

            if (ResolveRigidBody(c) != c.Attached || c.BuiltScale != c.Transform.LossyScale)
            {
                c.ShapeDirty = true;
                structureDirty = true;
                continue;
            }

            RelativePose(c, e.Owner, out var offset, out var rotation);
            if (Vector3.DistanceSquared(offset, c.LocalOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.LocalRotation)) < 1f - 1e-7f)
            {
                c.ShapeDirty = true;
                structureDirty = true;
            }
        }
    }

    private static void HoldBrake(JRigidBody body, float amount)
    {
        var v = body.Velocity;
        var horizontal = new Vector3(v.X, 0, v.Z);
        var speed = horizontal.Length();
        var reduced = speed <= amount ? Vector3.Zero : horizontal * ((speed - amount) / speed);
        body.Velocity = new JVector(reduced.X, v.Y, reduced.Z);
        var w = body.AngularVelocity;
        body.AngularVelocity = new JVector(w.X, MathUtil.MoveTowards(w.Y, 0, amount), w.Z);
    }

    private void WriteBackBodies()
    {
        foreach (var e in entries)
        {
            if (e.Component is { IsKinematic: false } && e.Body.IsActive)
            {
                var t = e.Owner.Transform;
                t.Position = e.Body.Position;
                t.Rotation = e.Body.Orientation;
                e.SyncedVersion = t.Version;
            }
        }

        // Triggers riding on bodies that just moved follow them before the overlap test.
        foreach (var c in triggers)
        {
            if (c.Entry is { } e && e.Owner.Transform.Version != e.SyncedVersion)
            {
                PlaceOwnEntry(e);
            }
        }
    }

    // ------------------------------------------------------------------ triggers

    private void FindTriggerOverlaps()
    {
        foreach (var trigger in triggers)
        {
            if (trigger.Shape is not { RigidBody: { } triggerBody } triggerShape)
            {
                continue;
            }

            var triggerMoves = trigger.Attached is not null;
            var box = triggerShape.WorldBoundingBox;
            proxies.Clear();
            engine.DynamicTree.Query(proxies, box);
            var triggerOrientation = triggerBody.Orientation;
            var triggerPosition = triggerBody.Position;
            foreach (var proxy in proxies)
            {
                if (proxy is not IColliderShape cs || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
                {
                    continue;
                }

                var other = cs.Collider;
                if (other.IsTrigger || other.Entry is not { } otherEntry || !other.Registered)
                {
                    continue;
                }

                if (otherEntry.Component is null && !triggerMoves)
                {
                    continue;
                }

                if (otherEntry.Component is not null && otherEntry.Component == trigger.Attached)
                {
                    continue;
                }

                var orientation = body.Orientation;
                var position = body.Position;
                if (!NarrowPhase.Overlap(triggerShape, shape, triggerOrientation, orientation, triggerPosition, position))
                {
                    continue;
                }

                var key = PairKey(trigger.Id, otherEntry.Id);
                if (triggerPairIndex.TryGetValue(key, out var index))
                {
                    CollectionsMarshal.AsSpan(triggerPairs)[index].SeenStep = stepCount;
                }
                else
                {
                    triggerPairIndex[key] = triggerPairs.Count;
                    triggerPairs.Add(new TriggerPair(key, trigger, other, stepCount));
                    triggerDeliveries.Add(new TriggerDelivery(TriggerPhase.Enter, trigger, other));
                }
            }
        }

        for (var i = 0; i < triggerPairs.Count; i++)
        {
            var pair = triggerPairs[i];
            if (pair.SeenStep == stepCount)
            {
                triggerDeliveries.Add(new TriggerDelivery(TriggerPhase.Stay, pair.Trigger, pair.Other));
            }
        }

        for (var i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = triggerPairs[i];
            if (pair.SeenStep != stepCount)
            {
                triggerDeliveries.Add(new TriggerDelivery(TriggerPhase.Exit, pair.Trigger, pair.Other));
                RemoveTriggerPair(i);
            }
        }
    }

    private void RemoveTriggerPair(int index)
    {
        var pair = triggerPairs[index];
        triggerPairIndex.Remove(pair.Key);
        var last = triggerPairs.Count - 1;
        if (index != last)
        {
            var moved = triggerPairs[last];
            triggerPairs[index] = moved;
            triggerPairIndex[moved.Key] = index;
        }

        triggerPairs.RemoveAt(last);
    }

    // ------------------------------------------------------------------ contacts

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var shapes = (data.Key.Key1, data.Key.Key2);
        if (!shapeOwners.TryGetValue(shapes.Key1, out var a) || !shapeOwners.TryGetValue(shapes.Key2, out var b) || a.Entry is null || b.Entry is null)
        {
            return;
        }

        if (a.Attached is { Frictionless: true } || b.Attached is { Frictionless: true })
        {
            data.Friction = 0;
        }

        var objects = PairKey(a.Entry.Id, b.Entry.Id);
        if (!touchingShapes.TryAdd(shapes, objects))
        {
            // Raised once for each of the two bodies.
            return;
        }

        var bodyA = a.Entry.Body;
        var bodyB = b.Entry.Body;
        Vector3 posA = bodyA.Position;
        Vector3 posB = bodyB.Position;
        Vector3 point = (posA + posB) * 0.5f;
        Vector3 normal = Vector3.Zero;
        var contact = data.Contact0;
        Vector3 relative = contact.RelativePosition1;
        if (relative != Vector3.Zero)
        {
            point = (Vector3)arbiter.Body1.Position + relative;
            normal = contact.Normal;
        }

        if (normal == Vector3.Zero)
        {
            normal = posA - posB;
        }

        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (Vector3.Dot(normal, posA - posB) < 0)
        {
            normal = -normal;
        }

        Vector3 velocityA = bodyA.Velocity;
        Vector3 velocityB = bodyB.Velocity;
        contactEvents.Add(new ContactEvent(true, objects, a, b, point, normal, velocityA - velocityB));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (touchingShapes.Remove((data.Key.Key1, data.Key.Key2), out var objects))
        {
            contactEvents.Add(new ContactEvent(false, objects, null, null, default, default, default));
        }
    }

    private void CountContacts()
    {
        foreach (var ev in contactEvents)
        {
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(touchingObjects, ev.Objects, out _);
            if (ev.Began)
            {
                state.Count++;
                var recent = state.Ended && stepCount - state.LastEnd <= ReContactSteps;
                if (state.Count == 1 && !recent && ev.A is { } a && ev.B is { } b && (Listens(a) || Listens(b)))
                {
                    collisionDeliveries.Add(new Collision(a, b, ev.Point, ev.Normal, ev.RelativeVelocity));
                    collisionDeliveries.Add(new Collision(b, a, ev.Point, -ev.Normal, -ev.RelativeVelocity));
                }
            }
            else if (state.Count > 0)
            {
                state.Count--;
                if (state.Count == 0)
                {
                    state.Ended = true;
                    state.LastEnd = stepCount;
                }
            }
        }

        contactEvents.Clear();
        if ((stepCount & 255) == 0)
        {
            PruneEndedPairs();
        }
    }

    private void PruneEndedPairs()
    {
        foreach (var (key, state) in touchingObjects)
        {
            if (state.Count == 0 && stepCount - state.LastEnd > ReContactSteps)
            {
                touchingObjects.Remove(key);
            }
        }
    }

    // ------------------------------------------------------------------ delivery

    /// <summary>Whether a behaviour of the collider's object (or of its rigid body's) wants collision callbacks; nothing is built for nobody.</summary>
    private static bool Listens(Collider c) => HasCollisionListener(c.Object) || (c.Attached is { } rb && rb.Object != c.Object && HasCollisionListener(rb.Object));

    private static bool HasCollisionListener(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour b && OverridesCollision(b.GetType()))
            {
                return true;
            }
        }

        return false;
    }

    private static bool OverridesCollision(Type type)
    {
        lock (CollisionListeners)
        {
            if (!CollisionListeners.TryGetValue(type, out var listens))
            {
                var method = type.GetMethod("OnCollisionBegan", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Collision)]);
                listens = method is not null && method.DeclaringType != typeof(Behaviour);
                CollisionListeners[type] = listens;
            }

            return listens;
        }
    }

    private void Deliver()
    {
        for (var i = 0; i < triggerDeliveries.Count; i++)
        {
            var d = triggerDeliveries[i];
            DeliverTrigger(d.Phase, d.Trigger, d.Other);
            DeliverTrigger(d.Phase, d.Other, d.Trigger);
        }

        triggerDeliveries.Clear();
        for (var i = 0; i < collisionDeliveries.Count; i++)
        {
            var collision = collisionDeliveries[i];
            var own = collision.Collider;
            DeliverCollision(own.Object, collision);
            if (own.Attached is { } rb && rb.Object != own.Object)
            {
                DeliverCollision(rb.Object, collision);
            }
        }

        collisionDeliveries.Clear();
    }

    private void DeliverTrigger(TriggerPhase phase, Collider own, Collider other)
    {
        DeliverTrigger(own.Object, phase, other);
        if (own.Attached is { } rb && rb.Object != own.Object)
        {
            DeliverTrigger(rb.Object, phase, other);
        }
    }

    private void DeliverTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b)
            {
                World.RunTrigger(b, phase, other);
            }
        }

        receivers.Clear();
    }

    private void DeliverCollision(SceneObject target, Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b)
            {
                World.RunCollision(b, collision);
            }
        }

        receivers.Clear();
    }

    // ------------------------------------------------------------------ joining and leaving

    internal void Add(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.Id = ++nextId;
        c.ShapeDirty = true;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        colliders.Remove(c);
        triggers.Remove(c);
        Detach(c);
        c.Attached = null;
        structureDirty = true;
    }

    internal void Add(RigidBody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        rb.Registered = true;
        rigidBodies.Add(rb);
        structureDirty = true;
    }

    internal void Remove(RigidBody rb)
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

    internal void MarkStructureDirty() => structureDirty = true;

    /// <summary>Brings the engine up to date with colliders and bodies switched on, off or changed since the last step.</summary>
    private void Flush()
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
            if (placed && !c.ShapeDirty && c.Attached == rb)
            {
                continue;
            }

            Detach(c);
            c.Attached = rb;
            Attach(c, own ? CreateOwnEntry(c) : rb!.Entry!);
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

    private static RigidBody? ResolveRigidBody(Collider c)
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
        var body = engine.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var e = new BodyEntry(this, ++nextId, body, rb.Object) { Component = rb, SyncedVersion = t.Version, MassDirty = true };
        body.Tag = e;
        entries.Add(e);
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

        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        return e;
    }

    private BodyEntry CreateOwnEntry(Collider c)
    {
        var t = c.Transform;
        var body = engine.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        var e = new BodyEntry(this, ++nextId, body, c.Object) { OwnCollider = c, SyncedVersion = t.Version };
        body.Tag = e;
        entries.Add(e);
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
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
            RelativePose(c, e.Owner, out offset, out rotation);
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
            if (e.Body.Shapes.Contains(shape))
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
        e.Body.BeginCollide -= onBegin;
        e.Body.EndCollide -= onEnd;
        engine.Remove(e.Body);
        entries.Remove(e);
        if (e.Component is { } rb && rb.Entry == e)
        {
            rb.Entry = null;
        }

        ForgetPairs(e.Id);
        structureDirty = true;
    }

    /// <summary>The engine reports no end of contact for a removed body, so its pairs are forgotten here.</summary>
    private void ForgetPairs(int entryId)
    {
        staleKeys.Clear();
        foreach (var key in touchingObjects.Keys)
        {
            if (PairHas(key, entryId))
            {
                staleKeys.Add(key);
            }
        }

        foreach (var key in staleKeys)
        {
            touchingObjects.Remove(key);
        }

        foreach (var (shapes, objects) in touchingShapes)
        {
            if (PairHas(objects, entryId))
            {
                touchingShapes.Remove(shapes);
            }
        }

        staleKeys.Clear();
    }

    internal void RefreshMass(BodyEntry e)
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

    internal void ApplyMotionType(BodyEntry e)
    {
        var rb = e.Component!;
        e.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.KinematicMoving = false;
        e.SyncedVersion = rb.Transform.Version - 1;
        e.Body.SetActivationState(true);
    }

    internal void ApplyDamping(BodyEntry e)
    {
        var rb = e.Component!;
        e.Body.Damping = (Math.Clamp(rb.Drag * GameTime.FixedStep, 0, 1), Math.Clamp(rb.AngularDrag * GameTime.FixedStep, 0, 1));
    }

    internal void ApplyConstraints(BodyEntry e)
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

    // ------------------------------------------------------------------ helpers

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
        {
            return false;
        }

        var c = cs.Collider;
        return !c.IsTrigger
            && ((1 << (c.Object.Layer & 31)) & rayMask) != 0
            && (rayIgnore is null || !c.Transform.IsChildOf(rayIgnore));
    }

    private static void RelativePose(Collider c, SceneObject owner, out Vector3 offset, out Quaternion rotation)
    {
        var ownerTransform = owner.Transform;
        var inverse = Quaternion.Inverse(ownerTransform.Rotation);
        var t = c.Transform;
        var world = t.TransformPoint(c.Center);
        offset = Vector3.Transform(world - ownerTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    private static JVector AngularVelocityBetween(JQuaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return JVector.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool PairHas(long key, int id) => (int)(key >> 32) == id || (int)(key & 0xFFFFFFFF) == id;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is IColliderShape { Collider.IsTrigger: true } || proxyB is IColliderShape { Collider.IsTrigger: true });
    }

    private struct PairState
    {
        public int Count;
        public bool Ended;
        public long LastEnd;
    }

    private readonly record struct ContactEvent(bool Began, long Objects, Collider? A, Collider? B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly record struct TriggerDelivery(TriggerPhase Phase, Collider Trigger, Collider Other);

    private struct TriggerPair(long key, Collider trigger, Collider other, long seenStep)
    {
        public readonly long Key = key;
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public long SeenStep = seenStep;
    }
}

/// <summary>One engine body: a rigid body with the colliders attached to it, or one static collider or trigger.</summary>
internal sealed class BodyEntry(PhysicsSystem system, int id, JRigidBody body, SceneObject owner)
{
    public PhysicsSystem System { get; } = system;

    public int Id { get; } = id;

    public JRigidBody Body { get; } = body;

    /// <summary>The object whose transform the body follows or writes.</summary>
    public SceneObject Owner { get; } = owner;

    public RigidBody? Component { get; init; }

    /// <summary>For a static collider or a trigger: the collider that has this body to itself.</summary>
    public Collider? OwnCollider { get; init; }

    public List<Collider> Colliders { get; } = [];

    public int SyncedVersion { get; set; }

    public bool KinematicMoving { get; set; }

    public bool MassDirty { get; set; }

    public bool HasChildColliders { get; set; }
}
